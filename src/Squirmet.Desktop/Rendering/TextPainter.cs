using System.Numerics;
using Raylib_cs;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// Measures, wraps and draws strings glyph by glyph, so that drawing a text every frame
/// allocates nothing (raylib's DrawTextEx would marshal the string each call).
/// </summary>
public static unsafe class TextPainter
{
    public const float Spacing = 0f;

    public static float LineHeight(float size) => size * 1.2f;

    public static float Advance(Font font, int codepoint, float size)
    {
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var scale = size / font.BaseSize;
        var advance = font.Glyphs[index].AdvanceX;
        return (advance == 0 ? font.Recs[index].Width : advance) * scale + Spacing;
    }

    /// <summary>Width of text[start..end) drawn at <paramref name="size"/>.</summary>
    public static float Measure(Font font, string text, int start, int end, float size)
    {
        var width = 0f;
        for (var i = start; i < end; i++) width += Advance(font, CodepointAt(text, ref i), size);
        return width;
    }

    public static void Draw(Font font, string text, int start, int end, Vector2 topLeft, float size, Color color)
    {
        var x = topLeft.X;
        for (var i = start; i < end; i++)
        {
            var cp = CodepointAt(text, ref i);
            if (cp != ' ') Raylib.DrawTextCodepoint(font, cp, new Vector2(x, topLeft.Y), size, color);
            x += Advance(font, cp, size);
        }
    }

    /// <summary>
    /// Breaks text into lines no wider than <paramref name="maxWidth"/> at spaces, after slashes and hyphens,
    /// between Chinese and Japanese characters, and at line breaks (a word longer than a line is cut). Writes (start, end) pairs into <paramref name="lines"/>
    /// and returns how many it wrote.
    /// </summary>
    public static int Wrap(Font font, string text, float size, float maxWidth, Span<Range> lines)
    {
        var count = 0;
        var lineStart = 0;
        while (lineStart <= text.Length && count < lines.Length)
        {
            int breakEnd = -1, breakNext = -1;
            var width = 0f;
            var i = lineStart;
            var end = text.Length;
            var next = text.Length + 1;
            for (; i < text.Length; i++)
            {
                var c = text[i];
                if (c == '\n') { end = i; next = i + 1; break; }
                if (c == ' ') { breakEnd = i; breakNext = i + 1; }
                // Chinese and Japanese break between any two characters, but not before closing punctuation.
                else if (i > lineStart && BreaksAround(c) && !NoBreakBefore.Contains(c)) { breakEnd = i; breakNext = i; }
                var j = i;
                var w = Advance(font, CodepointAt(text, ref j), size);
                if (width + w > maxWidth && i > lineStart)
                {
                    if (breakEnd > lineStart) { end = breakEnd; next = breakNext; }
                    else { end = i; next = i; }
                    break;
                }
                width += w;
                if (c is '/' or '\\' or '-') { breakEnd = i + 1; breakNext = i + 1; }
                i = j;
            }
            lines[count++] = new Range(lineStart, end);
            if (next > text.Length) break;
            lineStart = next;
        }
        return count;
    }

    /// <summary>Characters a line may not begin with: closing punctuation of Chinese and Japanese.</summary>
    private const string NoBreakBefore = "，。、：；！？）」』】〕〉》…・ー々ぁぃぅぇぉっゃゅょァィゥェォッャュョ！），．：；？］｝";

    /// <summary>
    /// Chinese and Japanese characters (ideographs, kana, their punctuation and full-width forms): a line
    /// may break before or after each of them. Korean, which puts spaces between words, breaks at spaces.
    /// </summary>
    public static bool BreaksAround(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    private static int CodepointAt(string text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return c;
    }
}
