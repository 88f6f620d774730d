using System.Numerics;

namespace Squirmet.Platform.Engine;

/// <summary>The pose channel a clip track drives.</summary>
public enum ClipProperty { LocalPosition, LocalEulerAngles, LocalScale }

public readonly record struct Keyframe(float time, Vector3 value);

/// <summary>Keyframes of one channel of one object: the animated object itself (empty path) or a descendant ("Door/Leaf").</summary>
public sealed class ClipTrack
{
    public ClipTrack(string path, ClipProperty property, params Keyframe[] keys)
    {
        this.path = path;
        this.property = property;
        this.keys = keys.OrderBy(k => k.time).ToArray();
    }

    public string path { get; }
    public ClipProperty property { get; }
    public Keyframe[] keys { get; }

    /// <summary>Linear interpolation between the keys around <paramref name="t"/>, held at the ends.</summary>
    public Vector3 Sample(float t)
    {
        var k = keys;
        if (k.Length == 0) return Vector3.Zero;
        if (t <= k[0].time) return k[0].value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                float f = span <= 0 ? 1f : (t - k[i - 1].time) / span;
                return Vector3.Lerp(k[i - 1].value, k[i].value, f);
            }
        }
        return k[^1].value;
    }
}

/// <summary>
/// An event at a time inside a clip. When the clip passes it, the animation calls its handler with
/// <see cref="stringParameter"/>, and every component on the animated object that has a method named
/// <see cref="functionName"/> taking one string gets that call too.
/// </summary>
public readonly record struct ClipEvent(float time, string stringParameter, string functionName = "");

/// <summary>A named clip: keyframed tracks and events over <see cref="length"/> seconds, played once or in a loop.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' must last longer than 0 seconds.");
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; set; }
    public List<ClipTrack> tracks { get; } = new();

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> events => _events;

    private readonly List<ClipEvent> _events = new();

    public AnimationClip AddTrack(string path, ClipProperty property, params Keyframe[] keys)
    {
        tracks.Add(new ClipTrack(path, property, keys));
        return this;
    }

    public AnimationClip AddEvent(float time, string stringParameter, string functionName = "")
    {
        if (time < 0 || time > length) throw new ArgumentOutOfRangeException(nameof(time), time, $"Event '{stringParameter}' lies outside clip '{name}' (0 to {length} s).");
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > time) i--;
        _events.Insert(i, new ClipEvent(time, stringParameter, functionName));
        return this;
    }
}
