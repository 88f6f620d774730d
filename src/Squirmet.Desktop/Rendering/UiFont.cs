using System.Diagnostics;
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

    /// <summary>Loads the interface font with glyphs for ASCII, Latin-1 and every character of <paramref name="texts"/>.</summary>
    public static UiFont Load(IEnumerable<string> texts)
    {
        var font = new UiFont();
        font.Reload(texts);
        return font;
    }

    /// <summary>Loads the font again over a new set of texts, e.g. when the language changes.</summary>
    public void Reload(IEnumerable<string> texts)
    {
        var codepoints = Codepoints(texts);
        var path = FindFontFile();
        Unload();
        if (path == null)
        {
            Log.Line("No .ttf or .otf font was found through fontconfig; texts use raylib's built-in font.");
            return;
        }

        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id || font.GlyphCount <= 0)
        {
            Log.Line($"The font {path} could not be loaded; texts use raylib's built-in font.");
            return;
        }
        if (font.GlyphCount != codepoints.Length)
            Log.Line($"The font {path} gave {font.GlyphCount} of {codepoints.Length} glyphs.");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _font = font;
        _owned = true;
        FilePath = path;
    }

    /// <summary>ASCII, Latin-1 and the characters of the texts, sorted and without repeats.</summary>
    public static int[] Codepoints(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        for (var c = 0x20; c <= 0x7E; c++) set.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) set.Add(c);
        foreach (var text in texts)
        {
            for (var i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    cp = char.ConvertToUtf32(text[i], text[++i]);
                if (cp >= 0x20) set.Add(cp);
            }
        }
        return [.. set];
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

    private static string? FontconfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            return process.WaitForExit(5000) && process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // no fontconfig on this machine
        }
    }

    private void Unload()
    {
        if (_owned) Raylib.UnloadFont(_font);
        _font = Raylib.GetFontDefault();
        _owned = false;
        FilePath = null;
    }

    public void Dispose() => Unload();
}
