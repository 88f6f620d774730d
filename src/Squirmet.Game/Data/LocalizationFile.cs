using System.Text.Json;
using System.Text.Json.Serialization;
using Squirmet.Platform;
using Squirmet.Platform.Diagnostics;

namespace Squirmet.Game.Data;

/// <summary>
/// Reads the localization asset, assets/localization.json: an object with "fonts" (language,
/// regular, tmp) and "localizedItems" (id and the eleven translations). A file that is missing or
/// unreadable leaves the game without translations: its texts then show as they were designed.
/// </summary>
public static class LocalizationFile
{
    public const string FileName = "localization.json";

    // Made on first use, by whoever reads the asset first (the preloading worker in the desktop program).
    private static JsonSerializerOptions? _options;

    private static JsonSerializerOptions Options => LazyInitializer.EnsureInitialized(ref _options, () => new()
    {
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    });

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

    private static Localizer? Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Line($"{FileName} : not found in {Path.GetDirectoryName(path)}; texts show as designed");
            return null;
        }
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Line($"{FileName} : {e.Message}; texts show as designed");
            return null;
        }
    }

    /// <summary>Parses the asset's text; a text that is not such an object throws a <see cref="FormatException"/> that says where.</summary>
    public static Localizer Parse(string json)
    {
        Localizer? localizer;
        try
        {
            localizer = JsonSerializer.Deserialize<Localizer>(json, Options);
        }
        catch (JsonException e)
        {
            var where = (e.LineNumber is { } line ? $" at line {line + 1}" : "") + (e.Path is { } path ? $" ({path})" : "");
            throw new FormatException($"not a valid localization file{where}: {e.Message}", e);
        }
        if (localizer == null) throw new FormatException("not a valid localization file: it holds null");
        // Entries written as null in the file count as absent.
        localizer.fonts.RemoveAll(f => f == null);
        localizer.localizedItems.RemoveAll(i => i == null || i.id == null);
        return localizer;
    }
}
