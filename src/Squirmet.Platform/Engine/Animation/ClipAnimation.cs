namespace Squirmet.Platform.Engine;

/// <summary>
/// Plays named <see cref="AnimationClip"/>s on its object: each frame the clip time advances, the
/// tracks set the local poses of the object and its named descendants, and events whose time was
/// passed fire in time order (an event at the clip's end fires before a loop wraps; one at 0 fires
/// at each start). With <see cref="playAutomatically"/> the first clip plays from its start every
/// time the object becomes active. <see cref="Stop"/> halts where it is and keeps the pose;
/// stopping from inside an event handler fires no further events.
/// </summary>
public sealed class ClipAnimation : Component
{
    public List<AnimationClip> clips = new();
    public bool playAutomatically = true;

    /// <summary>Receives each event's string parameter.</summary>
    public Action<string>? onEvent;

    [NotCopied] private AnimationClip? _current;
    [NotCopied] private float _time;
    [NotCopied] private bool _playing;
    [NotCopied] private bool _firedStart;
    [NotCopied] private readonly Dictionary<AnimationClip, SceneObject?[]> _targets = new();

    public AnimationClip? currentClip => _current;
    public bool isPlaying => _playing;

    /// <summary>Seconds into the current clip.</summary>
    public float time
    {
        get => _time;
        set
        {
            _time = Math.Max(0f, value);
            _firedStart = _time > 0;
            ApplyPose();
        }
    }

    /// <summary>Position in the current clip, 0 at its start and 1 at its end.</summary>
    public float normalizedTime
    {
        get => _current == null ? 0f : _time / _current.length;
        set { if (_current != null) time = value * _current.length; }
    }

    public AnimationClip? GetClip(string clipName)
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].name == clipName) return clips[i];
        return null;
    }

    public void AddClip(AnimationClip clip) => clips.Add(clip);

    /// <summary>Plays <paramref name="clipName"/> from its start.</summary>
    /// <exception cref="ArgumentException">No clip of that name.</exception>
    public void Play(string clipName)
    {
        _current = GetClip(clipName) ?? throw new ArgumentException($"'{sceneObject.name}' has no clip named '{clipName}'.", nameof(clipName));
        _time = 0;
        _firedStart = false;
        _playing = true;
        ApplyPose();
    }

    /// <summary>Plays the current clip (or the first) from where it is.</summary>
    public void Play()
    {
        if (_current == null)
        {
            if (clips.Count == 0) return;
            _current = clips[0];
            _time = 0;
            _firedStart = false;
        }
        _playing = true;
    }

    /// <summary>Halts where it is; the pose stays.</summary>
    public void Stop() => _playing = false;

    /// <summary>Back to the start of the current clip (pose included); playing or not stays as it is.</summary>
    public void Rewind()
    {
        _time = 0;
        _firedStart = false;
        ApplyPose();
    }

    protected internal override void OnEnable()
    {
        if (playAutomatically && clips.Count > 0) Play(clips[0].name);
    }

    protected internal override void OnDisable() => _playing = false;

    internal void Step(float dt)
    {
        if (!_playing || _current == null) return;
        var clip = _current;
        float from = _time, to = _time + dt;
        if (!_firedStart)
        {
            _firedStart = true;
            if (!FireEvents(clip, -1f, Math.Min(to, clip.length))) return;
            from = Math.Min(to, clip.length);
        }
        // Loops may wrap several times in a long frame; each wrap fires the events of the rest of the cycle.
        for (int guard = 0; guard < 1000; guard++)
        {
            if (to < clip.length || (!clip.loop && to <= clip.length))
            {
                if (!FireEvents(clip, from, to)) return;
                _time = to;
                break;
            }
            if (!FireEvents(clip, from, clip.length)) return;
            if (!clip.loop)
            {
                _time = clip.length;
                _playing = false;
                break;
            }
            to -= clip.length;
            from = -1f; // events at time 0 fire again at the start of each cycle
            if (!FireEvents(clip, from, Math.Min(to, clip.length))) return;
            from = Math.Min(to, clip.length);
        }
        if (_current == clip) ApplyPose();
    }

    /// <summary>Fires events in (from, to]; false when a handler stopped or changed the animation.</summary>
    private bool FireEvents(AnimationClip clip, float from, float to)
    {
        var events = clip.events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.time <= from || e.time > to) continue;
            _time = e.time;
            ApplyPose();
            Dispatch(e);
            if (!_playing || _current != clip || isDestroyed) return false;
        }
        return true;
    }

    private void Dispatch(ClipEvent e)
    {
        onEvent?.Invoke(e.stringParameter);
        if (string.IsNullOrEmpty(e.functionName)) return;
        var o = sceneObject;
        for (int i = 0; i < o.componentCount; i++)
        {
            var c = o.GetComponentAt(i);
            var call = MethodCache.GetWithString(c.GetType(), e.functionName);
            call?.Invoke(c, e.stringParameter);
        }
    }

    private void ApplyPose()
    {
        var clip = _current;
        if (clip == null || clip.tracks.Count == 0) return;
        if (!_targets.TryGetValue(clip, out var targets))
        {
            targets = new SceneObject?[clip.tracks.Count];
            for (int i = 0; i < targets.Length; i++)
            {
                var path = clip.tracks[i].path;
                targets[i] = string.IsNullOrEmpty(path) ? sceneObject : sceneObject.Find(path);
            }
            _targets[clip] = targets;
        }
        for (int i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            if (target == null) continue;
            var track = clip.tracks[i];
            var v = track.Sample(_time);
            switch (track.property)
            {
                case ClipProperty.LocalPosition: target.localPosition = v; break;
                case ClipProperty.LocalEulerAngles: target.localEulerAngles = v; break;
                case ClipProperty.LocalScale: target.localScale = v; break;
            }
        }
    }
}
