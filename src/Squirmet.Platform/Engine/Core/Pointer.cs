using System.Numerics;

namespace Squirmet.Platform.Engine;

/// <summary>
/// The primary pointer (mouse button or first touch) in screen pixels, origin at the bottom-left
/// corner and y growing up. <see cref="pressed"/> and <see cref="released"/> are true for exactly
/// one frame; <see cref="held"/> is true from the press frame until the release frame (exclusive).
/// <para>
/// Two ways to feed it: a host with a device calls <see cref="SetDeviceState"/> once per frame; a host
/// that hears every button event, and tests, queue <see cref="Press"/>, <see cref="MoveTo"/>,
/// <see cref="EndFrame"/> and <see cref="Release"/>, which take effect at the start of the next frames,
/// one press or release edge per frame, so that a press and a release that came within one frame
/// both reach the game, in order.
/// </para>
/// </summary>
public sealed class Pointer
{
    private enum EventKind { Press, Move, Release, EndFrame }
    private readonly Queue<(EventKind kind, Vector2 pos)> _queued = new();
    private bool _deviceDown;
    private bool _deviceFed;

    public bool pressed { get; private set; }
    public bool held { get; private set; }
    public bool released { get; private set; }
    public Vector2 position { get; private set; }

    /// <summary>Queues a press at (x, y) for the next frame.</summary>
    public void Press(float x, float y) => _queued.Enqueue((EventKind.Press, new Vector2(x, y)));

    /// <summary>Queues a move to (x, y); moves queued before an edge apply in the same frame as it.</summary>
    public void MoveTo(float x, float y) => _queued.Enqueue((EventKind.Move, new Vector2(x, y)));

    /// <summary>
    /// Queues the end of a frame: what is queued after it takes effect one frame later. Between a
    /// move and a release it gives the game a held frame at the moved-to point (a quick flick).
    /// </summary>
    public void EndFrame() => _queued.Enqueue((EventKind.EndFrame, default));

    /// <summary>Queues a release at the current position.</summary>
    public void Release() => _queued.Enqueue((EventKind.Release, default));

    /// <summary>True while queued test input has not been applied yet.</summary>
    public bool hasQueuedInput => _queued.Count > 0;

    /// <summary>A device host reports the button state and position (bottom-left origin) for this frame.</summary>
    public void SetDeviceState(bool down, Vector2 screenPosition)
    {
        _deviceFed = true;
        _deviceDown = down;
        position = screenPosition;
    }

    /// <summary>Turns queued input or the device state into this frame's edges. Called by the frame loop.</summary>
    internal void BeginFrame()
    {
        pressed = false;
        released = false;
        if (_deviceFed)
        {
            _deviceFed = false;
            if (_deviceDown && !held) { pressed = true; held = true; }
            else if (!_deviceDown && held) { released = true; held = false; }
            if (_queued.Count == 0) return;
        }
        while (_queued.Count > 0)
        {
            var (kind, pos) = _queued.Peek();
            if (kind == EventKind.Move)
            {
                _queued.Dequeue();
                position = pos;
                continue;
            }
            if (pressed || released) break; // one edge per frame
            if (kind == EventKind.EndFrame)
            {
                _queued.Dequeue();
                break;
            }
            _queued.Dequeue();
            if (kind == EventKind.Press)
            {
                position = pos;
                if (!held) { pressed = true; held = true; }
            }
            else if (held)
            {
                released = true;
                held = false;
            }
            // A move queued after the edge waits for the next frame so the edge frame has the edge position.
            break;
        }
    }

    /// <summary>Hides this frame's press and release from everything after the caller (something on top took them).</summary>
    internal void Swallow()
    {
        pressed = false;
        released = false;
    }

    /// <summary>Forgets all pointer state (used when a scene is reloaded).</summary>
    public void Reset()
    {
        _queued.Clear();
        pressed = held = released = false;
        _deviceFed = false;
    }
}
