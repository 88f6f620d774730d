using System.Numerics;

namespace Squirmet.Platform.Engine;

/// <summary>The gamepad's buttons the game listens to, by their place on an Xbox-style pad.</summary>
public enum PadButton
{
    Up,
    Right,
    Down,
    Left,
    /// <summary>The lower face button: presses the offered or focused button.</summary>
    A,
    /// <summary>The right face button: goes back.</summary>
    B,
    /// <summary>The upper face button: asks for a hint.</summary>
    Y,
    Start,
    LeftShoulder,
    RightShoulder,
}

/// <summary>
/// The first gamepad, turned into the game's keys at the start of each frame: the d-pad and the left
/// stick are the four directions, A is <see cref="Key.Confirm"/>, B <see cref="Key.Back"/>, Y
/// <see cref="Key.Hint"/>, Start <see cref="Key.Settings"/>, the shoulders <see cref="Key.Previous"/>
/// and <see cref="Key.Next"/>. A button counts when it goes down; the stick counts once per push
/// past <see cref="StickPush"/> along its stronger axis, and again only after it came back within
/// <see cref="StickRest"/> of the middle, so one push is one swipe. A host with a pad writes its
/// state with <see cref="SetButton"/> and <see cref="SetStick"/>; tests do the same.
/// </summary>
public sealed class Gamepad
{
    /// <summary>How far the stick must lean (0 to 1) to count as a push.</summary>
    public const float StickPush = 0.6f;

    /// <summary>How near the middle the stick must come back before it can push again.</summary>
    public const float StickRest = 0.3f;

    private static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;
    private static readonly Key[] ButtonKeys =
        [Key.Up, Key.Right, Key.Down, Key.Left, Key.Confirm, Key.Back, Key.Hint, Key.Settings, Key.Previous, Key.Next];

    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _wasDown = new bool[ButtonCount];
    private Vector2 _stick;
    private bool _stickArmed = true;

    /// <summary>The button is held down (from now until it is let go).</summary>
    public void SetButton(PadButton button, bool down) => _down[(int)button] = down;

    /// <summary>Where the left stick leans: x to the right, y up, each from -1 to 1.</summary>
    public void SetStick(Vector2 lean) => _stick = lean;

    /// <summary>Adds this frame's presses to the keyboard's incoming keys. Called by the frame loop.</summary>
    internal void BeginFrame(Keyboard keyboard)
    {
        for (int i = 0; i < ButtonCount; i++)
        {
            if (_down[i] && !_wasDown[i]) keyboard.SetDevicePressed(ButtonKeys[i]);
            _wasDown[i] = _down[i];
        }
        float ax = MathF.Abs(_stick.X), ay = MathF.Abs(_stick.Y);
        if (ax < StickRest && ay < StickRest)
        {
            _stickArmed = true;
            return;
        }
        if (!_stickArmed || MathF.Max(ax, ay) < StickPush) return;
        _stickArmed = false;
        keyboard.SetDevicePressed(ay > ax ? (_stick.Y > 0f ? Key.Up : Key.Down) : (_stick.X > 0f ? Key.Right : Key.Left));
    }
}
