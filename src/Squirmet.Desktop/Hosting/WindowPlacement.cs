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
            var placement = Parse(File.ReadAllBytes(path));
            if (placement is { width: > 0, height: > 0 }) return placement;
            Log.Line($"The window placement in {path} has no size; the window opens at its usual size.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Line($"The window placement in {path} could not be read ({e.Message}); the window opens at its usual size.");
        }
        return null;
    }

    /// <summary>
    /// The placement in the file's JSON: an object of the five fields, each optional (0 or false when left
    /// out), names matched exactly, other names skipped; a value of the wrong kind throws a <see cref="JsonException"/>.
    /// </summary>
    internal static WindowPlacement Parse(ReadOnlySpan<byte> json)
    {
        // A text editor may have put a byte order mark in front.
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        var reader = new Utf8JsonReader(json);
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a placement is a JSON object");
        int px = 0, py = 0, pw = 0, ph = 0;
        bool full = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("x"u8)) px = Whole(ref reader);
            else if (reader.ValueTextEquals("y"u8)) py = Whole(ref reader);
            else if (reader.ValueTextEquals("width"u8)) pw = Whole(ref reader);
            else if (reader.ValueTextEquals("height"u8)) ph = Whole(ref reader);
            else if (reader.ValueTextEquals("fullScreen"u8))
            {
                reader.Read();
                if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False))
                    throw new JsonException("fullScreen is true or false");
                full = reader.GetBoolean();
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        if (reader.Read()) throw new JsonException("the placement goes on after its object");
        return new WindowPlacement(px, py, pw, ph, full);
    }

    private static int Whole(ref Utf8JsonReader reader)
    {
        reader.Read();
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
            throw new JsonException("a position or a size is a whole number of pixels");
        return value;
    }

    /// <summary>The placement as the file keeps it, indented.</summary>
    internal byte[] ToJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("x"u8, x);
            writer.WriteNumber("y"u8, y);
            writer.WriteNumber("width"u8, width);
            writer.WriteNumber("height"u8, height);
            writer.WriteBoolean("fullScreen"u8, fullScreen);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Writes the placement to <paramref name="path"/> (through a temporary file renamed over it, so a cut leaves the old one and a link is replaced, not written through); returns whether it was written.</summary>
    public bool Save(string path)
    {
        try
        {
            FileReplacer.Replace(path, ToJson());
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
    public WindowPlacement FitTo(ReadOnlySpan<DesktopRect> monitors)
    {
        int w = Math.Max(MinWidth, width), h = Math.Max(MinHeight, height);
        if (monitors.Length == 0) return this with { width = w, height = h };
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
