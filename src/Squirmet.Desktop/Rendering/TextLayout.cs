using Raylib_cs;
using Squirmet.Platform.Engine;
using Rectangle = Raylib_cs.Rectangle;

namespace Squirmet.Desktop.Rendering;

/// <summary>A UI text laid out in its box: the size it is drawn at, its lines and where their glyphs lie.</summary>
/// <param name="size">The font size drawn, in pixels (smaller than asked where the text had to shrink to fit).</param>
/// <param name="lineCount">Lines written to the caller's line buffer.</param>
/// <param name="top">Top of the first line box, in raylib's top-down pixels.</param>
/// <param name="ink">The rectangle the lines' glyphs cover (their advances across, the glyph size down), top-down pixels.</param>
public readonly record struct FittedText(float size, int lineCount, float top, Rectangle ink)
{
    public float lineHeight => TextPainter.LineHeight(size);
}

/// <summary>
/// How the window lays a UI text out in its box, measured glyph by glyph in the font it is drawn with:
/// wrapped at its box's width (or not at all), drawn smaller where a word or an unwrapped line is wider
/// than the box, aligned in the box. The renderer draws what this gives, and the layout tests measure it.
/// </summary>
public static class TextLayout
{
    public static FittedText Fit(Font font, string content, float size, bool wrap, TextAlignment alignment, Rectangle box, Span<Range> lines)
    {
        // A word wider than the box (a long word in some languages) would be cut: the text is drawn smaller so it fits.
        if (wrap && box.Width > 0f)
        {
            var widest = WidestWord(font, content, size);
            if (widest > box.Width) size *= box.Width / widest;
        }
        var lineCount = wrap
            ? TextPainter.Wrap(font, content, size, MathF.Max(box.Width, size), lines)
            : TextPainter.Wrap(font, content, size, float.PositiveInfinity, lines);
        // A line that does not wrap and is wider than its box is drawn smaller to fit, rather than spilling over its button.
        if (!wrap && box.Width > 0f)
        {
            var widest = 0f;
            for (var i = 0; i < lineCount; i++)
                widest = MathF.Max(widest, TextPainter.Measure(font, content, lines[i].Start.Value, lines[i].End.Value, size));
            if (widest > box.Width) size *= box.Width / widest;
        }
        var lineHeight = TextPainter.LineHeight(size);
        var (fx, fy) = SceneRenderer.AlignmentFractions(alignment);
        var top = box.Y + (box.Height - lineCount * lineHeight) * fy;
        float left = float.MaxValue, right = float.MinValue;
        for (var i = 0; i < lineCount; i++)
        {
            var width = TextPainter.Measure(font, content, lines[i].Start.Value, lines[i].End.Value, size);
            var x = LineX(box, width, fx);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + width);
        }
        var ink = lineCount == 0 || right < left
            ? new Rectangle(box.X, top, 0f, 0f)
            : new Rectangle(left, top + (lineHeight - size) * 0.5f, right - left, (lineCount - 1) * lineHeight + size);
        return new FittedText(size, lineCount, top, ink);
    }

    /// <summary>Left edge of a line <paramref name="width"/> wide, aligned in the box (0 left, 0.5 centre, 1 right).</summary>
    public static float LineX(Rectangle box, float width, float alignX) => box.X + (box.Width - width) * alignX;

    /// <summary>
    /// The width of the widest run between spaces and line breaks. Chinese, Japanese and Korean
    /// characters count one by one, since lines may break between any two of them.
    /// </summary>
    private static float WidestWord(Font font, string text, float size)
    {
        float widest = 0f, width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is ' ' or '\n')
            {
                width = 0f;
                continue;
            }
            if (TextPainter.BreaksAround(c)) width = 0f;
            width += TextPainter.Measure(font, text, i, char.IsHighSurrogate(c) && i + 1 < text.Length ? i + 2 : i + 1, size);
            if (char.IsHighSurrogate(c)) i++;
            widest = MathF.Max(widest, width);
            if (TextPainter.BreaksAround(c)) width = 0f;
        }
        return widest;
    }
}
