using System.Globalization;
using System.Text.Json;
using Squirmet.Platform.Diagnostics;

namespace Squirmet.Platform.Publisher;

/// <summary>
/// Analytics events appended as JSON lines to one file, one object per line, flushed per line so a
/// crash loses nothing already reported. A write that fails is logged once and the event dropped;
/// the game never notices. Only a regular file is opened: anything else by that name is left alone
/// and the events are dropped. Every line has "time" (UTC, ISO 8601) and "event" ("game_started",
/// "game_finished" or "custom"), then the event's own fields.
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly Func<DateTimeOffset> _now;
    private readonly MemoryStream _line = new();
    private LineFile? _file;
    private bool _failureLogged;

    public AnalyticsLog(string path, Func<DateTimeOffset>? now = null)
    {
        this.path = path;
        _now = now ?? (() => DateTimeOffset.UtcNow);
    }

    public string path { get; }

    public void GameStarted(string levelNumber) => Append("game_started", w => w.WriteString("levelNumber", levelNumber));

    public void GameFinished(bool levelComplete, float score, string levelNumber, IReadOnlyDictionary<string, object>? properties) =>
        Append("game_finished", w =>
        {
            w.WriteString("levelNumber", levelNumber);
            w.WriteBoolean("levelComplete", levelComplete);
            w.WriteNumber("score", score);
            if (properties != null) WriteProperties(w, properties);
        });

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object>? properties, string? type) =>
        Append("custom", w =>
        {
            w.WriteString("name", eventName);
            if (type != null) w.WriteString("type", type);
            if (properties != null) WriteProperties(w, properties);
        });

    private static void WriteProperties(Utf8JsonWriter w, IReadOnlyDictionary<string, object> properties)
    {
        w.WriteStartObject("properties");
        foreach (var (key, value) in properties)
        {
            w.WritePropertyName(key);
            WriteValue(w, value);
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case IFormattable f: w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }

    private void Append(string kind, Action<Utf8JsonWriter> fields)
    {
        _line.SetLength(0);
        using (var w = new Utf8JsonWriter(_line))
        {
            w.WriteStartObject();
            w.WriteString("time", _now().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("event", kind);
            fields(w);
            w.WriteEndObject();
        }
        _line.WriteByte((byte)'\n');

        if (_refused) return;
        try
        {
            _file ??= OpenFile();
            _file?.Append(_line.GetBuffer().AsSpan(0, (int)_line.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _file?.Dispose();
            _file = null;
            if (_failureLogged) return;
            _failureLogged = true;
            Log.Line($"Analytics could not be written to {path}: {e.Message} Events are dropped while this lasts.");
        }
    }

    // Set when the path names something other than a regular file: it is never opened.
    private bool _refused;

    private LineFile? OpenFile()
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var file = LineFile.Open(path, out string? refusal);
        if (file == null)
        {
            _refused = true;
            Log.Line($"Analytics could not be written to {path}: {refusal}. Events are dropped.");
        }
        return file;
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
