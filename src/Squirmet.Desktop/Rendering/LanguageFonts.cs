using Raylib_cs;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Localization;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// The fonts of the localized texts, by font key (a fontconfig pattern such as
/// "sans-serif:bold:lang=ja"), beside the interface's default font (the empty key). A language
/// font learns only the characters of the texts it is prepared for: each from the font file that
/// fontconfig picks for the pattern and those characters, or, where that file lacks it (CJK fonts
/// often have no Latin letters or digits), from the default font's file. What neither file has is
/// reported by <see cref="CanShow"/>, so the game shows English instead of empty boxes.
/// <para>
/// Preparing needs no window (the game may start while the window opens, on another thread): the
/// glyphs are rasterised then, and the texture is made at the first draw, on the window's thread,
/// after the window's font is given with <see cref="Attach"/>.
/// </para>
/// </summary>
public sealed unsafe class LanguageFonts : IFontService, IDisposable
{
    private sealed class Entry
    {
        public Font font;
        public bool owned;
        public Image atlas;
        public bool atlasPending;
        public readonly HashSet<int> glyphs = new();
        public readonly HashSet<int> asked = new();
    }

    private readonly Dictionary<string, Entry> _fonts = new();
    private UiFont? _default;
    private string? _interfaceFile;
    private bool _interfaceFileFound;

    /// <summary>Gives the window's interface font, drawn for the empty key and wherever a language has no font of its own.</summary>
    public void Attach(UiFont interfaceFont) => _default = interfaceFont;

    /// <summary>The font to draw texts of <paramref name="key"/> with (the interface font for the empty key or a key not prepared).</summary>
    public Font For(string key)
    {
        var fallback = _default?.Font ?? Raylib.GetFontDefault();
        if (key.Length == 0 || !_fonts.TryGetValue(key, out var entry)) return fallback;
        if (entry.atlasPending) Upload(entry);
        return entry.owned ? entry.font : fallback;
    }

    /// <summary>
    /// The font that <see cref="For"/> draws <paramref name="key"/> with, for measuring only, without the
    /// window: its glyph metrics are those drawn, its texture is not there. Where the key draws with the
    /// interface font, that font's file is read over ASCII and Latin-1, as the window loads it.
    /// </summary>
    public Font Measuring(string key)
    {
        if (key.Length > 0 && _fonts.TryGetValue(key, out var entry) && (entry.owned || entry.atlasPending)) return entry.font;
        if (_measuring == null)
        {
            _measuring = UiFont.Rasterize(InterfaceFile(), UiFont.Codepoints([]))
                ?? throw new InvalidOperationException("No interface font was found through fontconfig.");
            _measuringFont = new Font { BaseSize = UiFont.BaseSize, GlyphCount = _measuring.Count, Glyphs = _measuring.Infos, Recs = _measuring.Recs };
        }
        return _measuringFont;
    }

    private UiFont.Glyphs? _measuring;
    private Font _measuringFont;

    public void Prepare(string fontKey, IEnumerable<string> texts)
    {
        if (fontKey.Length == 0) return;
        var codepoints = UiFont.Codepoints(texts);
        if (_fonts.TryGetValue(fontKey, out var known) && codepoints.All(known.asked.Contains)) return;
        var entry = Build(fontKey, codepoints);
        if (known != null) Release(known);
        _fonts[fontKey] = entry;
    }

    /// <summary>
    /// Whether the font of <paramref name="fontKey"/> has every character of <paramref name="text"/>. The
    /// interface font (the empty key, or a key not prepared) is taken to show what it was designed to.
    /// </summary>
    public bool CanShow(string fontKey, string text)
    {
        if (fontKey.Length == 0 || !_fonts.TryGetValue(fontKey, out var entry)) return true;
        var glyphs = entry.glyphs;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp <= 0x20 || char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF))) continue;
            if (!glyphs.Contains(cp)) return false;
        }
        return true;
    }

    /// <summary>The interface font's file, asked of fontconfig once.</summary>
    private string? InterfaceFile()
    {
        if (!_interfaceFileFound)
        {
            _interfaceFile = UiFont.FindFontFile();
            _interfaceFileFound = true;
        }
        return _interfaceFile;
    }

    private static bool HasGlyph(GlyphInfo glyph) => glyph.AdvanceX > 0 || glyph.Image.Data != null;

    private Entry Build(string key, int[] codepoints)
    {
        var entry = new Entry();
        entry.asked.UnionWith(codepoints);
        var beyondLatin1 = codepoints.Where(c => c > 0xFF).ToArray();
        var files = Fontconfig.LoadableMatches(Fontconfig.WithCharacters(key, beyondLatin1));
        var file = files.Count > 0 ? files[0] : null;
        var fallbackFile = InterfaceFile();

        // A language whose font is the interface font's file, and whose characters that font always
        // learns (ASCII and Latin-1), draws with the interface font: nothing more to load.
        if (file == null || (file == fallbackFile && beyondLatin1.Length == 0))
        {
            if (file == null) Log.Line($"No .ttf or .otf font fits \"{key}\"; its texts use the interface font.");
            entry.glyphs.UnionWith(codepoints.Where(c => c <= 0xFF));
            return entry;
        }

        var chosen = new List<GlyphInfo>(codepoints.Length);
        var missing = Load(file, codepoints, chosen);
        if (missing.Count > 0 && fallbackFile != null && fallbackFile != file)
            missing = Load(fallbackFile, [.. missing], chosen);
        if (chosen.Count == 0)
        {
            Log.Line($"The font {file} gave no glyphs for \"{key}\"; its texts use the interface font.");
            entry.glyphs.UnionWith(codepoints.Where(c => c <= 0xFF));
            return entry;
        }
        foreach (var glyph in chosen) entry.glyphs.Add(glyph.Value);
        missing.RemoveAll(c => c <= 0xFFFF && char.IsWhiteSpace((char)c));
        if (missing.Count > 0)
            Log.Line($"The font {file} for \"{key}\" lacks {missing.Count} of {codepoints.Length} characters ("
                + string.Join(' ', missing.Select(c => "U+" + c.ToString("X4", System.Globalization.CultureInfo.InvariantCulture)))
                + "); texts that use them show in English.");

        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(chosen.Count * sizeof(GlyphInfo)));
        for (var i = 0; i < chosen.Count; i++) glyphs[i] = chosen[i];
        entry.atlas = GlyphAtlas.Pack(glyphs, chosen.Count, out var recs);
        UiFont.ReleaseGlyphImages(glyphs, chosen.Count);
        entry.font = new Font
        {
            BaseSize = UiFont.BaseSize,
            GlyphCount = chosen.Count,
            GlyphPadding = GlyphAtlas.Padding,
            Glyphs = glyphs,
            Recs = recs,
        };
        // The texture is made at the first draw, where the window's graphics context is sure to be current.
        entry.atlasPending = true;
        return entry;
    }

    /// <summary>Rasterises <paramref name="codepoints"/> from <paramref name="file"/>, adds the glyphs it has to <paramref name="into"/> and returns the rest.</summary>
    private static List<int> Load(string file, int[] codepoints, List<GlyphInfo> into)
    {
        var missing = new List<int>();
        GlyphInfo* loaded;
        try
        {
            loaded = UiFont.LoadGlyphs(file, codepoints);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line($"The font {file} could not be read: {e.Message}");
            return [.. codepoints];
        }
        if (loaded == null) return [.. codepoints];
        for (var i = 0; i < codepoints.Length; i++)
        {
            var glyph = loaded[i];
            if (HasGlyph(glyph))
            {
                into.Add(glyph);
                continue;
            }
            missing.Add(codepoints[i]);
            if (glyph.Image.Data != null) Raylib.UnloadImage(glyph.Image);
        }
        Raylib.MemFree(loaded);
        return missing;
    }

    private static void Upload(Entry entry)
    {
        entry.atlasPending = false;
        entry.font.Texture = GlyphAtlas.Upload(entry.atlas);
        Raylib.UnloadImage(entry.atlas);
        if (entry.font.Texture.Id == 0)
        {
            Log.Line("A language font's atlas could not be made into a texture; its texts use the interface font.");
            Raylib.UnloadFontData(entry.font.Glyphs, entry.font.GlyphCount);
            Raylib.MemFree(entry.font.Recs);
            return;
        }
        entry.owned = true;
    }

    private static void Release(Entry entry)
    {
        if (entry.owned) Raylib.UnloadFont(entry.font);
        else if (entry.atlasPending)
        {
            Raylib.UnloadImage(entry.atlas);
            Raylib.UnloadFontData(entry.font.Glyphs, entry.font.GlyphCount);
            Raylib.MemFree(entry.font.Recs);
        }
        entry.owned = entry.atlasPending = false;
    }

    public void Dispose()
    {
        _measuring?.Dispose();
        _measuring = null;
        foreach (var entry in _fonts.Values) Release(entry);
        _fonts.Clear();
    }
}
