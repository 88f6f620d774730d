using System.Globalization;

namespace Squirmet.Platform.Diagnostics;

/// <summary>
/// A log sink that appends time-stamped lines to a file, flushed line by line so that a crash
/// loses nothing. A log that has grown past <see cref="MaxBytes"/> is kept once as "&lt;name&gt;.old"
/// and a new one is started.
/// </summary>
public sealed class FileLog : IDisposable
{
    public const long MaxBytes = 1 << 20;

    private readonly StreamWriter _writer;
    private readonly IDisposable _sink;

    public string FilePath { get; }

    private FileLog(string path, StreamWriter writer)
    {
        FilePath = path;
        _writer = writer;
        _sink = Log.AddSink(Write);
    }

    /// <summary>
    /// Starts logging to <paramref name="path"/>. Returns null (and says why on standard error)
    /// when the file cannot be opened: the game runs on without a log file.
    /// </summary>
    public static FileLog? Open(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxBytes) File.Move(path, path + ".old", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return new FileLog(Path.GetFullPath(path), new StreamWriter(stream) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file {path} could not be opened: {e.Message}");
            return null;
        }
    }

    private void Write(string line)
    {
        try
        {
            _writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
            _writer.Write("  ");
            _writer.WriteLine(line);
        }
        catch (IOException)
        {
            // A full disk must not take the game down with it; standard error still has the line.
        }
    }

    public void Dispose()
    {
        _sink.Dispose();
        _writer.Dispose();
    }
}

/// <summary>A log sink that writes each line to standard error.</summary>
public static class StandardErrorLog
{
    public static IDisposable Attach() => Log.AddSink(static line => Console.Error.WriteLine(line));
}
