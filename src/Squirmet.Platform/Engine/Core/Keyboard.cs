namespace Squirmet.Platform.Engine;

/// <summary>
/// The keys the game listens to, from the keyboard or the gamepad (see <see cref="Gamepad"/>): arrow
/// keys and W A S D map onto the four directions, Enter and Space onto <see cref="Confirm"/>, R onto
/// <see cref="Restart"/>, H onto <see cref="Hint"/>, Esc onto <see cref="Back"/>, Tab onto
/// <see cref="Next"/> and Shift+Tab onto <see cref="Previous"/>.
/// </summary>
public enum Key
{
    Up,
    Right,
    Down,
    Left,
    /// <summary>Presses the button that is on offer.</summary>
    Confirm,
    /// <summary>Starts the level over.</summary>
    Restart,
    /// <summary>Asks for a hint.</summary>
    Hint,
    /// <summary>Goes back: closes the panel on top, or takes the focus away.</summary>
    Back,
    /// <summary>Moves the focus to the next button.</summary>
    Next,
    /// <summary>Moves the focus to the button before.</summary>
    Previous,
    /// <summary>Opens the settings (the gamepad's Start).</summary>
    Settings,
}

/// <summary>
/// Keys pressed this frame (an edge, true for exactly one frame per press). A device host reports
/// presses with <see cref="SetDevicePressed"/> before the frame, the gamepad adds its own at the
/// frame's start; tests queue <see cref="Press"/>, which takes effect at the start of the next frame.
/// </summary>
public sealed class Keyboard
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _incoming = new bool[KeyCount];

    /// <summary>True in the frame the key went down.</summary>
    public bool WasPressed(Key key) => _pressed[(int)key];

    /// <summary>True when any key went down this frame.</summary>
    public bool anyKeyPressed
    {
        get
        {
            for (var i = 0; i < KeyCount; i++) if (_pressed[i]) return true;
            return false;
        }
    }

    /// <summary>True when any direction key went down this frame.</summary>
    public bool anyPressed
    {
        get
        {
            for (var i = 0; i <= (int)Key.Left; i++) if (_pressed[i]) return true;
            return false;
        }
    }

    /// <summary>A device host reports a key that went down since the last frame.</summary>
    public void SetDevicePressed(Key key) => _incoming[(int)key] = true;

    /// <summary>Queues a press of <paramref name="key"/> for the next frame (tests).</summary>
    public void Press(Key key) => _incoming[(int)key] = true;

    /// <summary>Turns the reported presses into this frame's edges. Called by the frame loop.</summary>
    internal void BeginFrame()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            _pressed[i] = _incoming[i];
            _incoming[i] = false;
        }
    }

    public void Reset()
    {
        Array.Clear(_pressed);
        Array.Clear(_incoming);
    }
}
