using System.Runtime.InteropServices;
using Raylib_cs;
using Squirmet.Platform.Diagnostics;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// The one TTF/OTF font of the interface, found through fontconfig and loaded over the codepoints
/// the game shows (ASCII and Latin-1, plus whatever the given texts add), with raylib's own font
/// as the last resort.
/// </summary>
public sealed class UiFont : IDisposable
{
    /// <summary>Glyphs are rasterised this large and scaled down with bilinear filtering.</summary>
    public const int BaseSize = 96;

    private static readonly string[] Patterns = ["sans-serif:bold", "sans-serif", "DejaVu Sans:bold"];

    private Font _font;
    private bool _owned;

    public Font Font => _font;
    public string? FilePath { get; private set; }
    public bool IsFallback => !_owned;

    private UiFont() => _font = Raylib.GetFontDefault();

    /// <summary>
    /// Loads the interface font with glyphs for ASCII, Latin-1 and every character of <paramref name="texts"/>.
    /// Needs the window; <see cref="Rasterize"/> and <see cref="Load(Glyphs?)"/> split the work so that the
    /// glyphs can be drawn while the window opens.
    /// </summary>
    public static UiFont Load(IEnumerable<string> texts) => Load(Rasterize(FindFontFile(), Codepoints(texts)));

    /// <summary>Makes the font from glyphs rasterised beforehand (null: raylib's built-in font). Needs the window.</summary>
    public static UiFont Load(Glyphs? glyphs)
    {
        var font = new UiFont();
        font.Take(glyphs);
        return font;
    }

    /// <summary>Loads the font again over a new set of texts, e.g. when the language changes.</summary>
    public void Reload(IEnumerable<string> texts) => Take(Rasterize(FindFontFile(), Codepoints(texts)));

    /// <summary>
    /// A font's glyphs drawn into an atlas image, in memory: the part of loading a font that needs no
    /// window (reading the file, rasterising every glyph), so that it can run on another thread.
    /// </summary>
    public sealed unsafe class Glyphs : IDisposable
    {
        internal GlyphInfo* Infos;
        internal Rectangle* Recs;
        internal Image Atlas;
        internal int Count;
        internal string Path = "";

        /// <summary>Frees what was not handed to a font.</summary>
        public void Dispose()
        {
            if (Infos != null)
            {
                for (var i = 0; i < Count; i++) Raylib.UnloadImage(Infos[i].Image);
                Raylib.MemFree(Infos);
                Raylib.MemFree(Recs);
                Raylib.UnloadImage(Atlas);
            }
            Infos = null;
            Recs = null;
        }
    }

    /// <summary>
    /// Reads the font file and rasterises the given codepoints, as raylib's own font loading does, without
    /// touching the window. Null (and a log line) when there is no file or it cannot be read.
    /// </summary>
    public static unsafe Glyphs? Rasterize(string? path, int[] codepoints)
    {
        if (path == null)
        {
            Log.Line("No .ttf or .otf font was found through fontconfig; texts use raylib's built-in font.");
            return null;
        }
        GlyphInfo* infos;
        try
        {
            infos = LoadGlyphs(path, codepoints);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line($"The font {path} could not be read ({e.Message}); texts use raylib's built-in font.");
            return null;
        }
        if (infos == null)
        {
            Log.Line($"The font {path} could not be loaded; texts use raylib's built-in font.");
            return null;
        }
        var atlas = GlyphAtlas.Pack(infos, codepoints.Length, out var recs);
        // Texts are drawn from the atlas and the glyphs' rectangles; the glyphs' own images, copies of
        // what the atlas holds, are freed (raylib's loader would keep them, for drawing text into images).
        ReleaseGlyphImages(infos, codepoints.Length);
        return new Glyphs { Infos = infos, Recs = recs, Atlas = atlas, Count = codepoints.Length, Path = path };
    }

    /// <summary>
    /// Rasterises <paramref name="codepoints"/> from the font file at <paramref name="path"/> with raylib's
    /// loader (null when the file is no font it can read). The file is held in native memory only while its
    /// glyphs are drawn: read into the collector's heap, its bytes (several hundred kilobytes) would stay
    /// there until a collection, which start-up does not reach.
    /// </summary>
    internal static unsafe GlyphInfo* LoadGlyphs(string path, int[] codepoints)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        if (file.Length is 0 or > int.MaxValue) return null;
        using var bytes = Squirmet.Platform.Storage.NativeBytes.ReadAll(file);
        fixed (byte* data = bytes.Span)
        fixed (int* points = codepoints)
            return Raylib.LoadFontData(data, bytes.Length, BaseSize, points, codepoints.Length, FontType.Default);
    }

    /// <summary>Frees the image of each of <paramref name="count"/> glyphs, once the atlas holds them.</summary>
    internal static unsafe void ReleaseGlyphImages(GlyphInfo* glyphs, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (glyphs[i].Image.Data != null) Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
    }

    private unsafe void Take(Glyphs? glyphs)
    {
        Unload();
        if (glyphs == null) return;
        var texture = GlyphAtlas.Upload(glyphs.Atlas);
        if (texture.Id == 0)
        {
            Log.Line($"The font {glyphs.Path} could not be loaded; texts use raylib's built-in font.");
            glyphs.Dispose();
            return;
        }
        _font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = glyphs.Count,
            GlyphPadding = GlyphAtlas.Padding,
            Texture = texture,
            Recs = glyphs.Recs,
            Glyphs = glyphs.Infos,
        };
        Raylib.UnloadImage(glyphs.Atlas);
        glyphs.Infos = null;
        glyphs.Recs = null;
        _owned = true;
        FilePath = glyphs.Path;
    }

    /// <summary>ASCII, Latin-1 and the characters of the texts, sorted and without repeats.</summary>
    public static int[] Codepoints(IEnumerable<string> texts)
    {
        var all = new List<int>(256);
        for (var c = 0x20; c <= 0x7E; c++) all.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) all.Add(c);
        foreach (var text in texts)
        {
            for (var i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    cp = char.ConvertToUtf32(text[i], text[++i]);
                if (cp >= 0x20) all.Add(cp);
            }
        }
        all.Sort();
        // Repeats stand side by side once sorted.
        int kept = 0;
        for (int i = 0; i < all.Count; i++)
            if (kept == 0 || all[i] != all[kept - 1]) all[kept++] = all[i];
        var codepoints = new int[kept];
        all.CopyTo(0, codepoints, 0, kept);
        return codepoints;
    }

    /// <summary>The interface font's file, asked of fontconfig; null when none is found. Needs no window.</summary>
    public static string? FindFontFile()
    {
        foreach (var pattern in Patterns)
        {
            var file = FontconfigMatch(pattern);
            if (file != null && File.Exists(file) &&
                (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                return file;
        }
        return null;
    }

    private static string? FontconfigMatch(string pattern) => Fontconfig.Match(pattern)?.Trim() is { Length: > 0 } file ? file : null;

    private void Unload()
    {
        if (_owned) Raylib.UnloadFont(_font);
        _font = Raylib.GetFontDefault();
        _owned = false;
        FilePath = null;
    }

    public void Dispose() => Unload();
}
