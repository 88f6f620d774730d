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

    private static readonly JsonSerializerOptions Options = new()
    {
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The localization asset of the packaged assets, or null (with a log line) when it cannot be read.</summary>
    public static Localizer? LoadPackaged()
    {
        var path = Path.Combine(GameServices.AssetsFolder, FileName);
        if (!File.Exists(path))
        {
            Log.Line($"{FileName} : not found in {GameServices.AssetsFolder}; texts show as designed");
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
