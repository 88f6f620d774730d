using System.Numerics;
using Raylib_cs;
using Squirmet.Platform.Engine;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// Draws the UI canvas over the scene: images (colour, texture, fill, rounded corners) and texts,
/// in the canvas's draw order, placed by the platform's canvas mapping so that what is drawn is
/// exactly what the hit tests see. A text is laid out (measured, wrapped, fitted) only when its string,
/// font, size or box changed since it was last drawn.
/// </summary>
public sealed class UiRenderer(LanguageFonts fonts, TextureCache textures)
{
    private const int MaxLines = 64;

    /// <summary>
    /// A text's layout as last drawn: its lines and their widths, kept while its string, font, size,
    /// wrapping, alignment and box stay the same, so an unchanged text is not measured again every frame.
    /// </summary>
    private sealed class Layout
    {
        public string? Content;
        public Font Font;
        public float AskedSize;
        public bool Wrap;
        public TextAlignment Alignment;
        public Rectangle Box;
        public FittedText Fit;
        public readonly Range[] Lines = new Range[MaxLines];
        public readonly float[] Widths = new float[MaxLines];

        public bool Matches(string content, Font font, float size, bool wrap, TextAlignment alignment, Rectangle box) =>
            string.Equals(Content, content, StringComparison.Ordinal) && SameFont(Font, font) && AskedSize == size && Wrap == wrap
            && Alignment == alignment && Box.X == box.X && Box.Y == box.Y && Box.Width == box.Width && Box.Height == box.Height;

        private static unsafe bool SameFont(Font a, Font b) =>
            a.Texture.Id == b.Texture.Id && a.BaseSize == b.BaseSize && a.GlyphCount == b.GlyphCount && a.Glyphs == b.Glyphs;
    }

    private readonly List<UiGraphic> _graphics = new();
    private readonly RecentlyUsed<UiText, Layout> _layouts = new();

    public void Draw(UiCanvas canvas)
    {
        _layouts.BeginFrame();
        var mapping = canvas.mapping;
        var screenHeight = Raylib.GetScreenHeight();
        canvas.CollectGraphics(_graphics);
        foreach (var graphic in _graphics)
        {
            var rt = graphic.rectTransform;
            if (rt == null || graphic.color.a <= 0.001f) continue;
            switch (graphic)
            {
                case UiImage image:
                    DrawImage(image, rt, mapping, screenHeight);
                    break;
                case UiText text:
                    DrawText(text, rt, mapping, screenHeight);
                    break;
            }
        }
    }

    /// <summary>A rectangle in screen pixels (origin bottom-left, y up) in raylib's top-left form.</summary>
    public static Rectangle ToRaylib(Rect r, int screenHeight) => new(r.x, screenHeight - r.yMax, r.width, r.height);

    private void DrawImage(UiImage image, RectTransform rt, CanvasMapping mapping, int screenHeight)
    {
        var full = rt.canvasRect;
        var filled = image.FilledRect(full);
        if (filled.width <= 0 || filled.height <= 0) return;
        var color = image.color;
        var button = image.sceneObject.GetComponent<UiButton>();
        if (button is { isPressed: true }) color *= button.pressedTint;
        if (button is { interactable: false }) color = color.WithAlpha(color.a * 0.5f);
        var tint = Mirror.ToRaylib(color);
        var dest = ToRaylib(mapping.CanvasToScreen(filled), screenHeight);

        if (image.texture is { } texture)
        {
            var gpu = textures.Get(texture);
            // The part of the picture the fill shows, in the picture's top-down pixels.
            var u0 = (filled.x - full.x) / full.width;
            var u1 = (filled.xMax - full.x) / full.width;
            var v0 = (full.yMax - filled.yMax) / full.height;
            var v1 = (full.yMax - filled.y) / full.height;
            var source = new Rectangle(u0 * gpu.Width, v0 * gpu.Height, (u1 - u0) * gpu.Width, (v1 - v0) * gpu.Height);
            Raylib.DrawTexturePro(gpu, source, dest, Vector2.Zero, 0f, tint);
            return;
        }

        var radius = image.cornerRadius * mapping.scale * MathF.Min(rt.canvasScale.X, rt.canvasScale.Y);
        var shortest = MathF.Min(dest.Width, dest.Height);
        if (radius > 0.5f && shortest > 1f)
            Raylib.DrawRectangleRounded(dest, Math.Min(1f, 2f * radius / shortest), 12, tint);
        else
            Raylib.DrawRectangleRec(dest, tint);
    }

    private void DrawText(UiText text, RectTransform rt, CanvasMapping mapping, int screenHeight)
    {
        var content = text.text;
        if (string.IsNullOrEmpty(content)) return;
        var box = ToRaylib(rt.ScreenRect(mapping), screenHeight);
        var size = text.fontSize * mapping.scale * MathF.Abs(rt.canvasScale.Y);
        if (size < 2f) return;

        var f = fonts.For(text.font);
        var layout = LayoutOf(text, content, f, size, box);
        var fit = layout.Fit;
        size = fit.size;
        var lineHeight = fit.lineHeight;
        var fx = SceneRenderer.AlignmentFractions(text.alignment).x;

        var shadowOffset = new Vector2(text.shadowOffset.X, -text.shadowOffset.Y) * mapping.scale;
        var color = Mirror.ToRaylib(text.color);
        var shadow = Mirror.ToRaylib(text.shadowColor.WithAlpha(text.shadowColor.a * text.color.a));
        for (var i = 0; i < fit.lineCount; i++)
        {
            var (start, end) = (layout.Lines[i].Start.Value, layout.Lines[i].End.Value);
            var width = layout.Widths[i];
            // Line boxes are a little taller than the glyphs; centre the glyphs in them.
            var at = new Vector2(TextLayout.LineX(box, width, fx), fit.top + i * lineHeight + (lineHeight - size) * 0.5f);
            if (text.shadow) TextPainter.Draw(f, content, start, end, at + shadowOffset, size, shadow);
            TextPainter.Draw(f, content, start, end, at, size, color);
        }
    }

    /// <summary>The text's layout, measured again only when something it depends on changed.</summary>
    private Layout LayoutOf(UiText text, string content, Font font, float size, Rectangle box)
    {
        var layout = _layouts.Use(text, out _);
        if (layout.Matches(content, font, size, text.wrap, text.alignment, box)) return layout;

        layout.Fit = TextLayout.Fit(font, content, size, text.wrap, text.alignment, box, layout.Lines);
        for (var i = 0; i < layout.Fit.lineCount; i++)
            layout.Widths[i] = TextPainter.Measure(font, content, layout.Lines[i].Start.Value, layout.Lines[i].End.Value, layout.Fit.size);
        (layout.Content, layout.Font, layout.AskedSize, layout.Wrap, layout.Alignment, layout.Box) = (content, font, size, text.wrap, text.alignment, box);
        return layout;
    }
}
