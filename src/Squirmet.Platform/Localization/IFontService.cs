namespace Squirmet.Platform.Localization;

/// <summary>
/// What the host tells the game about its fonts. A font key names a font the way the localization
/// data does (for the desktop, a fontconfig pattern such as "sans-serif:bold:lang=ja"); the empty key
/// is the interface's default font.
/// </summary>
public interface IFontService
{
    /// <summary>Makes the font of <paramref name="fontKey"/> ready to draw <paramref name="texts"/>, learning only their characters.</summary>
    void Prepare(string fontKey, IEnumerable<string> texts);

    /// <summary>True when the font of <paramref name="fontKey"/> has a glyph for every character of <paramref name="text"/>.</summary>
    bool CanShow(string fontKey, string text);
}

/// <summary>A host that draws nothing: every font shows every text.</summary>
public sealed class AnyGlyphFonts : IFontService
{
    public void Prepare(string fontKey, IEnumerable<string> texts) { }

    public bool CanShow(string fontKey, string text) => true;
}
