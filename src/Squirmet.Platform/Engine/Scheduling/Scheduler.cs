namespace Squirmet.Platform.Engine;

/// <summary>
/// Calls of a component's method by name after a delay, optionally repeating. Due calls run in the
/// timed phase of the frame, earliest due first (ties in the order they were scheduled); a call
/// scheduled while calls are running waits at least until the next frame. Records are pooled.
/// </summary>
public sealed class Scheduler
{
    private sealed class Call
    {
        public Component target = null!;
        public string name = "";
        public Action<Component> action = null!;
        public double due;
        public float rate; // below 0: once
        public long sequence;
        public bool cancelled;
    }

    // Due times within this margin of the clock count as reached, so that 0.1 s steps meet 0.1 s delays.
    private const double DueEpsilon = 1e-5;

    private readonly Scene _scene;
    private readonly List<Call> _calls = new();
    private readonly List<Call> _due = new();
    private readonly Stack<Call> _pool = new();
    private long _sequence;
    private static readonly Comparison<Call> ByDue = (a, b) =>
    {
        int c = a.due.CompareTo(b.due);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    };

    internal Scheduler(Scene scene) => _scene = scene;

    /// <summary>Pending calls in the scene (for diagnostics and tests).</summary>
    public int pendingCount => _calls.Count;

    internal void Add(Component target, string name, Action<Component> action, float delay, float rate)
    {
        var call = _pool.Count > 0 ? _pool.Pop() : new Call();
        call.target = target;
        call.name = name;
        call.action = action;
        call.due = _scene.clock.timeAsDouble + Math.Max(0f, delay);
        call.rate = rate;
        call.sequence = _sequence++;
        call.cancelled = false;
        _calls.Add(call);
    }

    internal void Cancel(Component target, string? name)
    {
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            var c = _calls[i];
            if (c.target == target && (name == null || c.name == name))
            {
                c.cancelled = true;
                _calls.RemoveAt(i);
                if (!_due.Contains(c)) Recycle(c);
            }
        }
    }

    internal bool IsPending(Component target, string? name)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.target == target && (name == null || c.name == name)) return true;
        }
        return false;
    }

    internal void Step()
    {
        double now = _scene.clock.timeAsDouble + DueEpsilon;
        _due.Clear();
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].due <= now) _due.Add(_calls[i]);
        if (_due.Count == 0) return;
        _due.Sort(ByDue);
        for (int i = 0; i < _due.Count; i++)
        {
            var c = _due[i];
            if (c.cancelled) continue;
            if (c.target.isDestroyed)
            {
                c.cancelled = true;
                _calls.Remove(c);
                continue;
            }
            if (c.rate < 0)
            {
                c.cancelled = true; // done: a cancel from inside the call must not touch it
                _calls.Remove(c);
            }
            else
            {
                c.due += c.rate;
                if (c.due <= now) c.due = _scene.clock.timeAsDouble + Math.Max(c.rate, 1e-4f); // at most once per frame
            }
            c.action(c.target);
        }
        for (int i = 0; i < _due.Count; i++)
            if (_due[i].cancelled) Recycle(_due[i]);
        _due.Clear();
    }

    private void Recycle(Call c)
    {
        c.target = null!;
        c.action = null!;
        _pool.Push(c);
    }
}
