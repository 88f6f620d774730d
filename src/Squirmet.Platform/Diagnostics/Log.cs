namespace Squirmet.Platform.Diagnostics;

/// <summary>
/// Plain-line log. The host decides where lines go (standard error and a file on the desktop);
/// tests attach a capture to read what was logged.
/// </summary>
public static class Log
{
    private static readonly List<Action<string>> Sinks = new();

    public static void Line(string text)
    {
        lock (Sinks)
        {
            foreach (var sink in Sinks) sink(text);
        }
    }

    public static IDisposable AddSink(Action<string> sink)
    {
        lock (Sinks) Sinks.Add(sink);
        return new Detach(sink);
    }

    /// <summary>Collects every line logged until disposed.</summary>
    public sealed class Capture : IDisposable
    {
        private readonly IDisposable _detach;
        public List<string> Lines { get; } = new();
        public Capture() => _detach = AddSink(l => { lock (Lines) Lines.Add(l); });
        public bool Contains(string fragment) { lock (Lines) return Lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal)); }
        public void Dispose() => _detach.Dispose();
    }

    private sealed class Detach(Action<string> sink) : IDisposable
    {
        public void Dispose() { lock (Sinks) Sinks.Remove(sink); }
    }
}
