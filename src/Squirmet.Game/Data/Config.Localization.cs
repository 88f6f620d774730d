using Squirmet.Platform;
using Squirmet.Platform.Localization;

namespace Squirmet.Game.Data;

// Texts per system language.
public static partial class Config
{
    /// <summary>Translations by text id, filled from the localization asset at the game's start.</summary>
    public static Dictionary<string, LocalizedLanguages> localizations { get; } = new();

    /// <summary>Fonts by system language, filled with <see cref="localizations"/>.</summary>
    public static Dictionary<SystemLanguage, LocalizedFont> localizationFonts { get; } = new();

    /// <summary>The device's system language as the platform reports it.</summary>
    public static SystemLanguage currentLanguage => GameServices.SystemLanguage;

    /// <summary>The text of <paramref name="key"/> in the current language; empty when there is no such text.</summary>
    public static string GetLocalization(string key) =>
        localizations.TryGetValue(key, out var translations) ? translations.For(currentLanguage) : "";

    /// <summary>
    /// Adds the asset's texts and fonts to the tables. An id or a language listed twice keeps its
    /// first entry, and one already in the tables (from an earlier scene start) is kept as it is.
    /// </summary>
    public static void AddLocalizations(Localizer localizer)
    {
        foreach (var item in localizer.localizedItems)
            localizations.TryAdd(item.id, item.translations ?? new LocalizedLanguages());
        foreach (var font in localizer.fonts)
            localizationFonts.TryAdd(font.language, font);
    }
}
