namespace Squirmet.Platform.Audio;

/// <summary>The short sounds that stand in for a phone's haptic feedback on a desktop.</summary>
public enum FeedbackSound
{
    /// <summary>An impact: a button press, a snake's move.</summary>
    Tick,
    /// <summary>A success: a level won.</summary>
    Chime,
    /// <summary>An error: a refused move, a level lost.</summary>
    Buzz,
}

/// <summary>Plays feedback sounds; the game reaches it only through its sound setting.</summary>
public interface IFeedbackSounds
{
    void Play(FeedbackSound sound);
}

/// <summary>No audio device (tests, a machine without sound): counts the sounds asked for and plays nothing.</summary>
public sealed class SilentFeedbackSounds : IFeedbackSounds
{
    private readonly int[] _played = new int[Enum.GetValues<FeedbackSound>().Length];

    public int Played(FeedbackSound sound) => _played[(int)sound];

    public void Play(FeedbackSound sound) => _played[(int)sound]++;
}
