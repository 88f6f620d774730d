namespace Squirmet.Platform.Haptics;

public enum ImpactFeedback { Light = 0, Medium = 1, Heavy = 2 }

public enum NotificationFeedback { Success = 0, Warning = 1, Error = 2 }

/// <summary>The device's haptic motor. The game reaches it only through its own settings gate.</summary>
public interface IHaptics
{
    void Impact(ImpactFeedback strength);
    void Notify(NotificationFeedback kind);
}

/// <summary>
/// Desktop machines have no motor: this backend counts the requests (tests read the counts)
/// and can log them.
/// </summary>
public sealed class CountingHaptics : IHaptics
{
    private readonly int[] _impacts = new int[3];
    private readonly int[] _notifications = new int[3];

    public int Impacts(ImpactFeedback strength) => _impacts[(int)strength];
    public int Notifications(NotificationFeedback kind) => _notifications[(int)kind];
    public int Total => _impacts.Sum() + _notifications.Sum();

    public void Impact(ImpactFeedback strength) => _impacts[(int)strength]++;
    public void Notify(NotificationFeedback kind) => _notifications[(int)kind]++;
}
