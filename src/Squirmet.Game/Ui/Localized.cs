using Squirmet.Game.Data;
using Squirmet.Platform;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// Shows the text <see cref="id"/> in the device's language on its object's UI text (or, without
/// one, its text label) when the object starts, in that language's font. A language without a font
/// entry leaves the text and its font as designed.
/// </summary>
public sealed class Localized : Component
{
    public string id = "";

    protected override void Start() => Apply();

    /// <summary>Gives <paramref name="text"/>'s object a <see cref="Localized"/> component showing <paramref name="textId"/>.</summary>
    public static Localized Add(UiText text, string textId)
    {
        var localized = text.sceneObject.AddComponent<Localized>();
        localized.id = textId;
        return localized;
    }

    /// <summary>Sets the font and the content of the object's text from the localization tables.</summary>
    public void Apply()
    {
        if (!Config.localizationFonts.TryGetValue(Config.currentLanguage, out var font)) return;
        var uiText = GetComponent<UiText>();
        if (uiText != null)
        {
            uiText.font = font.regular ?? "";
            uiText.text = LocalizedText.Showable(id, uiText.font);
            return;
        }
        var label = GetComponent<TextLabel>();
        if (label != null)
        {
            label.font = font.tmp ?? "";
            label.text = LocalizedText.Showable(id, label.font);
        }
    }
}

/// <summary>
/// Localized texts for code that writes texts itself (a level number after "LEVEL ", a praise word
/// picked at random), with the same rules as <see cref="Localized"/>.
/// </summary>
public static class LocalizedText
{
    /// <summary>
    /// The text of <paramref name="id"/> in the current language, or <paramref name="designed"/> when the
    /// language has no font entry or the tables have no such id.
    /// </summary>
    public static string Get(string id, string designed)
    {
        if (!Config.localizationFonts.TryGetValue(Config.currentLanguage, out var font)) return designed;
        if (!Config.localizations.ContainsKey(id)) return designed;
        return Showable(id, font.regular ?? "");
    }

    /// <summary>The current language's UI font key; the empty (default) key when the language has no font entry.</summary>
    public static string FontKey =>
        Config.localizationFonts.TryGetValue(Config.currentLanguage, out var font) ? font.regular ?? "" : "";

    /// <summary>Gives <paramref name="text"/> the current language's UI font, when the language has a font entry.</summary>
    public static void ApplyFont(UiText text)
    {
        if (Config.localizationFonts.TryGetValue(Config.currentLanguage, out var font)) text.font = font.regular ?? "";
    }

    /// <summary>
    /// <see cref="Config.GetLocalization"/> of <paramref name="id"/>, unless the font lacks a glyph of
    /// it: then the English text, so that a player sees words rather than empty boxes.
    /// </summary>
    public static string Showable(string id, string fontKey)
    {
        var text = Config.GetLocalization(id);
        if (text.Length == 0 || GameServices.Fonts.CanShow(fontKey, text)) return text;
        return Config.localizations[id].english ?? "";
    }

    /// <summary>
    /// Lets the host's fonts of the current language learn the characters of that language's texts (and
    /// of the English ones, which stand in where a glyph is missing), and nothing more, so that loading
    /// them stays quick.
    /// </summary>
    public static void PrepareFonts()
    {
        if (!Config.localizationFonts.TryGetValue(Config.currentLanguage, out var font)) return;
        var texts = new List<string>(Config.localizations.Count * 2);
        foreach (var translations in Config.localizations.Values)
        {
            texts.Add(translations.For(Config.currentLanguage));
            texts.Add(translations.english ?? "");
        }
        var regular = font.regular ?? "";
        var tmp = font.tmp ?? "";
        GameServices.Fonts.Prepare(regular, texts);
        if (tmp != regular) GameServices.Fonts.Prepare(tmp, texts);
    }
}
