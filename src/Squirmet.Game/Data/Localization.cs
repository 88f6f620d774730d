using Squirmet.Platform.Localization;

namespace Squirmet.Game.Data;

/// <summary>The fonts of one system language: <see cref="regular"/> for UI texts, <see cref="tmp"/> for text labels in the world.</summary>
public sealed record LocalizedFont
{
    public SystemLanguage language { get; init; }

    /// <summary>Font key of the plain UI texts (for the desktop, a fontconfig pattern).</summary>
    public string regular { get; init; } = "";

    /// <summary>Font key of the text labels drawn in the world.</summary>
    public string tmp { get; init; } = "";
}

/// <summary>One interface text and its translations.</summary>
public sealed record LocalizedItem
{
    public string id { get; init; } = "";
    public LocalizedLanguages translations { get; init; } = new();
}

/// <summary>One text in the eleven languages of the game.</summary>
public sealed record LocalizedLanguages
{
    public string english { get; init; } = "";
    public string japanese { get; init; } = "";
    public string french { get; init; } = "";
    public string chinese { get; init; } = "";
    public string german { get; init; } = "";
    public string portuguese { get; init; } = "";
    public string spanish { get; init; } = "";
    public string italian { get; init; } = "";
    public string russian { get; init; } = "";
    public string korean { get; init; } = "";
    public string indonesian { get; init; } = "";

    /// <summary>The language whose texts a device in <paramref name="language"/> is shown: its own for the ten translated languages, English for every other.</summary>
    public static SystemLanguage ShownLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.French or SystemLanguage.German or SystemLanguage.Indonesian or SystemLanguage.Italian
            or SystemLanguage.Japanese or SystemLanguage.Korean or SystemLanguage.Portuguese or SystemLanguage.Russian
            or SystemLanguage.Spanish or SystemLanguage.ChineseSimplified => language,
        _ => SystemLanguage.English,
    };

    /// <summary>
    /// The field shown to a device in <paramref name="language"/>: its own for the ten translated
    /// languages (simplified Chinese for <c>chinese</c>), English for every other, plain and
    /// traditional Chinese included. A field left empty (or null in the file) gives the empty text.
    /// </summary>
    public string For(SystemLanguage language) => (language switch
    {
        SystemLanguage.French => french,
        SystemLanguage.German => german,
        SystemLanguage.Indonesian => indonesian,
        SystemLanguage.Italian => italian,
        SystemLanguage.Japanese => japanese,
        SystemLanguage.Korean => korean,
        SystemLanguage.Portuguese => portuguese,
        SystemLanguage.Russian => russian,
        SystemLanguage.Spanish => spanish,
        SystemLanguage.ChineseSimplified => chinese,
        _ => english,
    }) ?? "";

    /// <summary>Every field, in the order of the record.</summary>
    public IEnumerable<string> All()
    {
        yield return english ?? "";
        yield return japanese ?? "";
        yield return french ?? "";
        yield return chinese ?? "";
        yield return german ?? "";
        yield return portuguese ?? "";
        yield return spanish ?? "";
        yield return italian ?? "";
        yield return russian ?? "";
        yield return korean ?? "";
        yield return indonesian ?? "";
    }
}

/// <summary>The translations and the fonts per language, as the localization asset holds them.</summary>
public sealed class Localizer
{
    public List<LocalizedFont> fonts { get; init; } = new();
    public List<LocalizedItem> localizedItems { get; init; } = new();
}
