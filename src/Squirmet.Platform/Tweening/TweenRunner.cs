/*
 * Drives a scene's tweens from pooled records. Start fills a record and lists it as active; Step
 * then walks a snapshot of that list, works out progress from the scene clock and passes it to
 * Apply, which writes the owner's transform or calls the step handler. Stopping and finishing both
 * go through Retire. Handlers may start or stop tweens during a step, so the snapshot, the
 * generation number and the delayed return to the pool keep a reused record from passing for its
 * earlier tween.
 */
using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Platform.Tweening;

internal enum TweenKind { Value, Move, MoveLocal, Scale }

/// <summary>A pooled tween record; reached through <see cref="TweenHandle"/>.</summary>
internal sealed class TweenRecord
{
    /// <summary>
    /// Raised at each Start, so a handle kept from the record's earlier use no longer matches it.
    /// </summary>
    public int generation;
    public TweenKind kind;
    public SceneObject owner = null!;
    public string? name;
    public float from, to;
    public Vector3 fromV, toV;
    public bool fromCaptured;
    public float duration;
    public float delay;
    public Ease ease;
    public Action<float>? onStep;
    public Action? onComplete;
    public double startTime;
    public bool active;
}

/// <summary>
/// Runs the scene's tweens in the timed phase of each frame. A tween's clock starts at the frame time
/// it was created; each frame it delivers the eased value for the time elapsed after its delay, and
/// once delay + time have passed it delivers exactly <c>to</c> and then runs its completion. Records
/// are pooled: a running tween allocates nothing per frame.
/// </summary>
public sealed class TweenRunner
{
    /// <summary>
    /// Tolerance in seconds for clock rounding: a one-second tween with 0.999995 s elapsed finishes
    /// now instead of waiting another frame.
    /// </summary>
    private const double DueEpsilon = 1e-5;
    private readonly Scene _scene;
    private readonly List<TweenRecord> _active = new();
    private readonly List<TweenRecord> _batch = new();
    private readonly Stack<TweenRecord> _pool = new();

    internal TweenRunner(Scene scene) => _scene = scene;

    public int activeCount => _active.Count;

    /// <summary>
    /// Resets the record's settings because a pooled one still carries values from its last tween.
    /// A delay set later through the handle still counts, since Step reads it on each pass.
    /// </summary>
    internal TweenHandle Start(TweenKind kind, SceneObject owner, float from, float to, Vector3 toV, float time)
    {
        if (owner.scene != _scene) throw new InvalidOperationException($"'{owner.name}' is not in this scene; tweens run on scene objects.");
        var r = _pool.Count > 0 ? _pool.Pop() : new TweenRecord();
        r.generation++;
        r.kind = kind;
        r.owner = owner;
        r.name = null;
        r.from = from;
        r.to = to;
        r.toV = toV;
        r.fromV = default;
        r.fromCaptured = false;
        r.duration = Math.Max(0f, time);
        r.delay = 0;
        r.ease = Ease.EaseOutExpo;
        r.onStep = null;
        r.onComplete = null;
        r.startTime = _scene.clock.timeAsDouble;
        r.active = true;
        _active.Add(r);
        return new TweenHandle(r, r.generation, this);
    }

    /// <summary>Stops every tween of <paramref name="owner"/> without running completions.</summary>
    public void Stop(SceneObject owner)
    {
        // Walks backwards because Retire removes the entry, which shifts only those already
        // checked.
        for (int i = _active.Count - 1; i >= 0; i--)
            if (_active[i].owner == owner) Retire(i);
    }

    /// <summary>Stops every tween carrying <paramref name="name"/> without running completions.</summary>
    public void Stop(string name)
    {
        for (int i = _active.Count - 1; i >= 0; i--)
            if (_active[i].name == name) Retire(i);
    }

    public bool IsTweening(SceneObject owner)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].owner == owner) return true;
        return false;
    }

    public bool IsRunning(string name)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].name == name) return true;
        return false;
    }

    internal void Stop(TweenRecord r)
    {
        int i = _active.IndexOf(r);
        if (i >= 0) Retire(i);
    }

    private void Retire(int index)
    {
        var r = _active[index];
        _active.RemoveAt(index);
        r.active = false;
        r.onStep = null;
        r.onComplete = null;
        r.owner = null!;
        // A record in the current snapshot stays out of the pool; otherwise a handler's Start
        // could reuse it and Step would reach the new tween in this same pass.
        if (!_batch.Contains(r)) _pool.Push(r);
    }

    internal void Step()
    {
        if (_active.Count == 0) return;
        double now = _scene.clock.timeAsDouble;
        // Walking a copy lets handlers change the active list. A tween they start is not in the
        // copy, so it waits for the next call.
        _batch.Clear();
        _batch.AddRange(_active);
        for (int i = 0; i < _batch.Count; i++)
        {
            var r = _batch[i];
            if (!r.active) continue;
            if (r.owner.isDestroyed) { Stop(r); continue; }
            // Started at 10 with delay 0.5 and duration 2, a tween at time 11.5 has elapsed 1 and
            // t = 0.5. Before 10.5 the value is negative and the tween waits.
            double elapsed = now - r.startTime - r.delay;
            if (elapsed < -DueEpsilon) continue;
            int gen = r.generation;
            bool done = elapsed + DueEpsilon >= r.duration;
            float t = done || r.duration <= 0 ? 1f : (float)(Math.Max(0, elapsed) / r.duration);
            Apply(r, done ? 1f : Easing.Evaluate(r.ease, t), done);
            // The step handler may have stopped this tween, and then its completion must not run.
            if (!r.active || r.generation != gen) continue;
            if (done)
            {
                // Read before Stop, which clears it. Retiring first also means the completion sees
                // this tween as ended.
                var complete = r.onComplete;
                Stop(r);
                complete?.Invoke();
            }
        }
        // Records retired during the batch were kept out of the pool until now.
        for (int i = 0; i < _batch.Count; i++)
            if (!_batch[i].active && !_pool.Contains(_batch[i])) _pool.Push(_batch[i]);
        _batch.Clear();
    }

    private static void Apply(TweenRecord r, float eased, bool done)
    {
        switch (r.kind)
        {
            case TweenKind.Value:
                r.onStep?.Invoke(done ? r.to : r.from + (r.to - r.from) * eased);
                return;
            case TweenKind.Move:
            case TweenKind.MoveLocal:
            case TweenKind.Scale:
                if (!r.fromCaptured)
                {
                    // The starting vector is read once, at the first applied step, so movement
                    // during the delay counts and later steps do not take the tween's own output
                    // as their start.
                    r.fromCaptured = true;
                    r.fromV = r.kind switch
                    {
                        TweenKind.Move => r.owner.position,
                        TweenKind.MoveLocal => r.owner.localPosition,
                        _ => r.owner.localScale,
                    };
                }
                var v = done ? r.toV : Vector3.Lerp(r.fromV, r.toV, eased);
                if (r.kind == TweenKind.Move) r.owner.position = v;
                else if (r.kind == TweenKind.MoveLocal) r.owner.localPosition = v;
                else r.owner.localScale = v;
                r.onStep?.Invoke(done ? 1f : eased);
                return;
        }
    }
}
