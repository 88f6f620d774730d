using System.Globalization;

namespace Squirmet.Platform.Diagnostics;

/// <summary>
/// A log sink that appends time-stamped lines to a file, each on disk when it is logged, so that a
/// crash loses nothing. A log that has grown past <see cref="MaxBytes"/> is kept once as
/// "&lt;name&gt;.old" and a new one is started. Only a regular file is opened. A line that cannot be
/// written (a full disk) is dropped, and standard error says so once.
/// </summary>
public sealed class FileLog : IDisposable
{
    public const long MaxBytes = 1 << 20;

    private readonly LineFile _file;
    private readonly IDisposable _sink;
    private readonly System.Text.StringBuilder _line = new();
    private byte[] _bytes = new byte[256];
    private bool _failureReported;

    public string FilePath { get; }

    private FileLog(string path, LineFile file)
    {
        FilePath = path;
        _file = file;
        _sink = Log.AddSink(Write);
    }

    /// <summary>
    /// Starts logging to <paramref name="path"/>. Returns null (and says why on standard error)
    /// when the file cannot be opened or the name is taken by something other than a file (a pipe,
    /// a device): the game runs on without a log file.
    /// </summary>
    public static FileLog? Open(string path)
    {
        try
        {
            var kind = Storage.FileKinds.Of(path);
            if (kind == Storage.FileKind.Regular && new FileInfo(path).Length > MaxBytes) File.Move(path, path + ".old", overwrite: true);
            var file = LineFile.Open(path, out string? refusal);
            if (file == null)
            {
                Console.Error.WriteLine($"The log file {path} is not written: {refusal}.");
                return null;
            }
            return new FileLog(Path.GetFullPath(path), file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file {path} could not be opened: {e.Message}");
            return null;
        }
    }

    // Called under the log's lock, one line at a time.
    private void Write(string line)
    {
        _line.Clear();
        _line.Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append("  ").Append(line).Append('\n');
        int length = System.Text.Encoding.UTF8.GetMaxByteCount(_line.Length);
        if (_bytes.Length < length) _bytes = new byte[length];
        int count = 0;
        foreach (var chunk in _line.GetChunks()) count += System.Text.Encoding.UTF8.GetBytes(chunk.Span, _bytes.AsSpan(count));
        try
        {
            _file.Append(_bytes.AsSpan(0, count));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A full disk must not take the game down with it; standard error still has every line.
            if (_failureReported) return;
            _failureReported = true;
            Console.Error.WriteLine($"The log file {FilePath} cannot be written ({e.Message}); lines are dropped from it while this lasts.");
        }
    }

    public void Dispose()
    {
        _sink.Dispose();
        _file.Dispose();
    }
}
