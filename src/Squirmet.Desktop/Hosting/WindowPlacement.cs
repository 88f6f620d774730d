using System.Globalization;
using System.Text.Json;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Storage;

namespace Squirmet.Desktop.Hosting;

/// <summary>A rectangle of the desktop in pixels, origin top-left, as the windowing system counts.</summary>
public readonly record struct DesktopRect(int x, int y, int width, int height)
{
    public int right => x + width;
    public int bottom => y + height;

    /// <summary>How many pixels this and <paramref name="other"/> have in common.</summary>
    public long Overlap(DesktopRect other)
    {
        long w = Math.Min(right, other.right) - Math.Max(x, other.x);
        long h = Math.Min(bottom, other.bottom) - Math.Max(y, other.y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window stood and how large it was when the player last left it, and whether it filled the
/// screen, kept as a small JSON file beside the progress store. The placement is the windowed one (size and
/// position before full screen), so leaving full screen goes back to it.
/// </summary>
public readonly record struct WindowPlacement(int x, int y, int width, int height, bool fullScreen)
{
    public const string FileName = "window.json";

    /// <summary>The smallest window the game allows, in pixels; a smaller stored size is raised to it.</summary>
    public const int MinWidth = 270, MinHeight = 480;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private const int MaxFileBytes = 64 << 10;

    /// <summary>The placement kept at <paramref name="path"/>; null when there is none or it cannot be read (the log says why).</summary>
    public static WindowPlacement? Load(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing) return null;
        try
        {
            // Only a small regular file is read: a pipe would hold the start until someone writes to it.
            if (kind != FileKind.Regular || new FileInfo(path).Length > MaxFileBytes)
                throw new IOException($"it is {(kind == FileKind.Regular ? "too large" : FileKinds.Describe(kind))}, not a placement");
            var placement = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path), Json);
            if (placement is { width: > 0, height: > 0 }) return placement;
            Log.Line($"The window placement in {path} has no size; the window opens at its usual size.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Line($"The window placement in {path} could not be read ({e.Message}); the window opens at its usual size.");
        }
        return null;
    }

    /// <summary>Writes the placement to <paramref name="path"/> (through a temporary file renamed over it, so a cut leaves the old one and a link is replaced, not written through); returns whether it was written.</summary>
    public bool Save(string path)
    {
        try
        {
            FileReplacer.Replace(path, JsonSerializer.SerializeToUtf8Bytes(this, Json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line($"The window placement could not be saved to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The placement made to fit the monitors there are now: no smaller than the smallest window, no larger
    /// than the monitor it mostly lies on (shrunk keeping its shape), and moved onto that monitor where part
    /// of it would be off it; a window on no monitor at all (one unplugged since) is centred on the first.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<DesktopRect> monitors)
    {
        int w = Math.Max(MinWidth, width), h = Math.Max(MinHeight, height);
        if (monitors.Count == 0) return this with { width = w, height = h };
        var wanted = new DesktopRect(x, y, w, h);
        var monitor = monitors[0];
        long best = 0;
        foreach (var m in monitors)
        {
            var overlap = wanted.Overlap(m);
            if (overlap > best) (best, monitor) = (overlap, m);
        }
        if (w > monitor.width || h > monitor.height)
        {
            var shrink = Math.Min((double)monitor.width / w, (double)monitor.height / h);
            w = Math.Max(MinWidth, (int)(w * shrink));
            h = Math.Max(MinHeight, (int)(h * shrink));
        }
        int px = x, py = y;
        if (best == 0)
        {
            px = monitor.x + (monitor.width - w) / 2;
            py = monitor.y + (monitor.height - h) / 2;
        }
        px = Math.Clamp(px, monitor.x, Math.Max(monitor.x, monitor.right - w));
        py = Math.Clamp(py, monitor.y, Math.Max(monitor.y, monitor.bottom - h));
        return new WindowPlacement(px, py, w, h, fullScreen);
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{width}x{height} at ({x}, {y}){(fullScreen ? ", full screen" : "")}");
}
