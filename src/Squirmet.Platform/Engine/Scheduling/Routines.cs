using System.Collections;

namespace Squirmet.Platform.Engine;

/// <summary>Yield this from a routine to wait the given number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> condition { get; } = condition;
}

/// <summary>A running routine; pass it to <see cref="Component.StopRoutine"/> to stop it.</summary>
public sealed class Routine
{
    internal Component owner = null!;
    internal readonly Stack<IEnumerator> stack = new();
    internal double resumeAt;
    internal WaitUntil? waitUntil;
    internal int resumeFrame;

    public bool isRunning { get; internal set; }
}

/// <summary>Runs the scene's routines in the timed phase of each frame.</summary>
public sealed class RoutineRunner
{
    private const double DueEpsilon = 1e-5;
    private readonly Scene _scene;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _batch = new();

    internal RoutineRunner(Scene scene) => _scene = scene;

    public int runningCount => _running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine { owner = owner, isRunning = true };
        r.stack.Push(body);
        _running.Add(r);
        Advance(r); // runs up to the first yield at once
        return r;
    }

    internal void Stop(Routine r)
    {
        if (!r.isRunning) return;
        r.isRunning = false;
        _running.Remove(r);
    }

    internal void StopAll(Component owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].owner != owner) continue;
            _running[i].isRunning = false;
            _running.RemoveAt(i);
        }
    }

    internal void Step()
    {
        if (_running.Count == 0) return;
        double now = _scene.clock.timeAsDouble + DueEpsilon;
        _batch.Clear();
        _batch.AddRange(_running);
        for (int i = 0; i < _batch.Count; i++)
        {
            var r = _batch[i];
            if (!r.isRunning) continue;
            if (!r.owner.isActiveAndEnabled && (r.owner.isDestroyed || !r.owner.sceneObject.activeInHierarchy))
            {
                Stop(r); // routines end with their object's activity
                continue;
            }
            if (_scene.clock.frameCount < r.resumeFrame || r.resumeAt > now) continue;
            if (r.waitUntil != null) { if (!r.waitUntil.condition()) continue; r.waitUntil = null; }
            Advance(r);
        }
        _batch.Clear();
    }

    private void Advance(Routine r)
    {
        while (r.isRunning)
        {
            var top = r.stack.Peek();
            if (!top.MoveNext())
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Stop(r); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.resumeAt = 0;
                    r.resumeFrame = _scene.clock.frameCount + 1;
                    return; // resume in the next frame's timed phase
                case WaitForSeconds w:
                    r.resumeAt = _scene.clock.timeAsDouble + w.seconds;
                    r.resumeFrame = _scene.clock.frameCount + 1;
                    return;
                case WaitUntil u:
                    r.resumeAt = 0;
                    r.resumeFrame = 0;
                    r.waitUntil = u;
                    if (u.condition()) { r.waitUntil = null; continue; }
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    r.resumeAt = 0;
                    r.resumeFrame = _scene.clock.frameCount + 1;
                    return; // anything else waits one frame
            }
        }
    }
}
