using System.Text.Json;
using Squirmet.Platform;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Storage;

namespace Squirmet.Game.Data;

/// <summary>
/// Reads the localization asset, assets/localization.json: an object with "fonts" (language,
/// regular, tmp) and "localizedItems" (id and the eleven translations). A file that is missing,
/// unreadable, not a regular file, too large or of the wrong shape leaves the game without
/// translations, with a log line: its texts then show as they were designed, in English. The limits
/// are far beyond the shipped file and keep a damaged one from costing time at start-up.
/// </summary>
public static class LocalizationFile
{
    public const string FileName = "localization.json";

    /// <summary>Largest localization file read, in bytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Longest translation, id or font pattern, in characters.</summary>
    public const int MaxTextLength = 500;

    /// <summary>Most texts and most font entries a file may list.</summary>
    public const int MaxEntries = 5000;

    private static Task<Localizer?>? _preloading;
    private static string? _preloadingPath;

    /// <summary>
    /// Starts reading the packaged asset on a worker thread; the next <see cref="LoadPackaged"/> of the
    /// same assets folder takes its result. The desktop calls this as it starts, beside its other start-up work.
    /// </summary>
    public static void Preload()
    {
        var path = Path.Combine(GameServices.AssetsFolder, FileName);
        _preloadingPath = path;
        _preloading = Task.Run(() => Load(path));
    }

    /// <summary>The localization asset of the packaged assets, or null (with a log line) when it cannot be read.</summary>
    public static Localizer? LoadPackaged()
    {
        var path = Path.Combine(GameServices.AssetsFolder, FileName);
        var preloading = Interlocked.Exchange(ref _preloading, null);
        if (preloading != null && _preloadingPath == path) return preloading.GetAwaiter().GetResult();
        return Load(path);
    }

    // Only a regular file is read, and only up to the limit: a pipe would block start-up and a device
    // would be read for ever.
    private static Localizer? Load(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing)
        {
            Log.Line($"{FileName} : not found in {Path.GetDirectoryName(path)}; texts show as designed");
            return null;
        }
        try
        {
            if (kind != FileKind.Regular) throw new FormatException($"{path} is {FileKinds.Describe(kind)}, not a file");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
                throw new FormatException($"{path} is {stream.Length} bytes long; a localization file may have at most {MaxFileBytes} bytes");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return Parse(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Line($"{FileName} : {e.Message}; texts show as designed");
            return null;
        }
    }

    /// <summary>Parses the asset's text; a text that is not such an object throws a <see cref="FormatException"/> that says where.</summary>
    public static Localizer Parse(string json) => Parse(System.Text.Encoding.UTF8.GetBytes(json));

    /// <summary>Parses the asset's UTF-8 bytes; see <see cref="Parse(string)"/>.</summary>
    public static Localizer Parse(ReadOnlySpan<byte> json)
    {
        Localizer? localizer;
        try
        {
            localizer = LocalizationReader.Read(json);
        }
        catch (JsonException e)
        {
            var where = (e.LineNumber is { } line ? $" at line {line + 1}" : "") + (e.Path is { } path ? $" ({path})" : "");
            throw new FormatException($"not a valid localization file{where}: {e.Message}", e);
        }
        if (localizer == null) throw new FormatException("not a valid localization file: it holds null");
        // The tables may be left out, but not written as null.
        if (localizer.fonts == null) throw new FormatException("not a valid localization file: \"fonts\" is null");
        if (localizer.localizedItems == null) throw new FormatException("not a valid localization file: \"localizedItems\" is null");
        CheckSizes(localizer);
        return localizer;
    }

    private static void CheckSizes(Localizer localizer)
    {
        if (localizer.fonts.Count > MaxEntries || localizer.localizedItems.Count > MaxEntries)
            throw new FormatException($"not a valid localization file: it lists more than {MaxEntries} fonts or texts");
        foreach (var font in localizer.fonts)
        {
            if (font.regular == null || font.tmp == null)
                throw new FormatException($"not a valid localization file: the font of {font.language} names no pattern");
            CheckLength(font.regular, $"the font of {font.language}");
            CheckLength(font.tmp, $"the font of {font.language}");
        }
        foreach (var item in localizer.localizedItems)
        {
            CheckLength(item.id, "an id");
            if (item.translations == null) continue;
            foreach (var text in item.translations.All()) CheckLength(text, $"the text \"{item.id}\"");
        }
    }

    private static void CheckLength(string text, string what)
    {
        if (text.Length > MaxTextLength)
            throw new FormatException($"not a valid localization file: {what} is {text.Length} characters long; at most {MaxTextLength} are read");
    }
}
