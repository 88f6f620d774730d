namespace Squirmet.Platform.Engine;

/// <summary>
/// The scene's time, advanced by the host once per frame. Nothing reads wall time: the desktop host
/// passes the measured frame time, tests pass whatever step they like.
/// </summary>
public sealed class Clock
{
    /// <summary>Seconds since the scene started, as of the current frame (kept in double so long runs do not drift).</summary>
    public double timeAsDouble { get; private set; }

    public float time => (float)timeAsDouble;

    /// <summary>Seconds covered by the current frame.</summary>
    public float deltaTime { get; private set; }

    /// <summary>Frames run so far; 1 during the first frame.</summary>
    public int frameCount { get; private set; }

    internal void Advance(float seconds)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A frame must cover a finite, non-negative time.");
        deltaTime = seconds;
        timeAsDouble += seconds;
        frameCount++;
    }
}
