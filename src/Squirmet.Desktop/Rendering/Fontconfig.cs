using System.Runtime.InteropServices;
using System.Text;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// Asks fontconfig which font files fit a pattern, through its library in this process, the same calls
/// the fc-match tool makes (the pattern parsed, the configuration's and the default substitutions made,
/// then the best match, or the sorted list that <c>fc-match -s</c> prints). Needs no window. Without
/// fontconfig on the machine every answer is empty.
/// </summary>
public static unsafe partial class Fontconfig
{
    /// <summary>The font file that fontconfig picks for <paramref name="pattern"/>, as <c>fc-match</c> answers; null when none.</summary>
    public static string? Match(string pattern) => Ask(pattern, sorted: false) is [var file, ..] ? file : null;

    /// <summary>
    /// The font files that fit <paramref name="pattern"/>, best first, that raylib can load: single-font
    /// TrueType or OpenType files (.ttc collections are left out). Empty without fontconfig.
    /// </summary>
    public static List<string> LoadableMatches(string pattern)
    {
        var files = new List<string>();
        foreach (var file in Ask(pattern, sorted: true))
        {
            if (IsLoadable(file) && !files.Contains(file) && File.Exists(file)) files.Add(file);
        }
        return files;
    }

    /// <summary>A pattern that also asks for the given characters, so that fontconfig prefers a font that has them.</summary>
    public static string WithCharacters(string pattern, IEnumerable<int> codepoints)
    {
        var hex = new StringBuilder();
        foreach (var c in codepoints)
        {
            if (hex.Length > 0) hex.Append(' ');
            hex.Append(c.ToString("x", System.Globalization.CultureInfo.InvariantCulture));
        }
        return hex.Length == 0 ? pattern : pattern + ":charset=" + hex;
    }

    public static bool IsLoadable(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    // The library's configuration is loaded by the first question and shared; one question at a time.
    private static readonly object Gate = new();
    private static bool _missing;

    /// <summary>The files of the best match, or of the sorted matches; empty when the pattern cannot be parsed or there is no fontconfig.</summary>
    private static List<string> Ask(string pattern, bool sorted)
    {
        var files = new List<string>();
        lock (Gate)
        {
            if (_missing) return files;
            try
            {
                AskLibrary(pattern, sorted, files);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _missing = true; // no fontconfig on this machine
            }
        }
        return files;
    }

    private static void AskLibrary(string pattern, bool sorted, List<string> files)
    {
        var name = Encoding.UTF8.GetBytes(pattern + "\0");
        nint query;
        fixed (byte* text = name) query = FcNameParse(text);
        if (query == 0) return;
        try
        {
            if (FcConfigSubstitute(0, query, MatchPattern) == 0) return;
            FcDefaultSubstitute(query);
            if (!sorted)
            {
                var match = FcFontMatch(0, query, out _);
                if (match == 0) return;
                AddFile(match, files);
                FcPatternDestroy(match);
                return;
            }
            var set = FcFontSort(0, query, trim: 1, 0, out _);
            if (set == null) return;
            for (int i = 0; i < set->count; i++) AddFile(set->fonts[i], files);
            FcFontSetDestroy(set);
        }
        finally
        {
            FcPatternDestroy(query);
        }
    }

    private static void AddFile(nint font, List<string> files)
    {
        fixed (byte* key = "file\0"u8)
        {
            if (FcPatternGetString(font, key, 0, out var file) == ResultMatch && file != 0 && Marshal.PtrToStringUTF8(file) is { Length: > 0 } path)
                files.Add(path);
        }
    }

    private const int MatchPattern = 0;
    private const int ResultMatch = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct FontSet
    {
        public int count;
        public int size;
        public nint* fonts;
    }

    private const string Library = "libfontconfig.so.1";

    [LibraryImport(Library)]
    private static partial nint FcNameParse(byte* name);

    [LibraryImport(Library)]
    private static partial int FcConfigSubstitute(nint config, nint pattern, int kind);

    [LibraryImport(Library)]
    private static partial void FcDefaultSubstitute(nint pattern);

    [LibraryImport(Library)]
    private static partial nint FcFontMatch(nint config, nint pattern, out int result);

    [LibraryImport(Library)]
    private static partial FontSet* FcFontSort(nint config, nint pattern, int trim, nint charsets, out int result);

    [LibraryImport(Library)]
    private static partial int FcPatternGetString(nint pattern, byte* name, int index, out nint value);

    [LibraryImport(Library)]
    private static partial void FcPatternDestroy(nint pattern);

    [LibraryImport(Library)]
    private static partial void FcFontSetDestroy(FontSet* set);
}
