using System.Numerics;
using Raylib_cs;
using Squirmet.Platform.Engine;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// The 1080 x 1920 reference canvas fitted into the window (scaled, centred, letterboxed),
/// in raylib's screen convention (origin top-left, y down) for drawing.
/// </summary>
public readonly struct CanvasView(float scale, float offsetX, float offsetY)
{
    public const float ReferenceWidth = CanvasMapping.ReferenceWidth;
    public const float ReferenceHeight = CanvasMapping.ReferenceHeight;

    public float Scale { get; } = scale;
    public float OffsetX { get; } = offsetX;
    public float OffsetY { get; } = offsetY;

    /// <summary>The platform's letterbox mapping, seen from the top-left corner: the canvas is centred, so the offsets are the same.</summary>
    public static CanvasView Fit(int screenWidth, int screenHeight)
    {
        var mapping = CanvasMapping.For(screenWidth, screenHeight);
        return new CanvasView(mapping.scale, mapping.offset.X, mapping.offset.Y);
    }

    public static CanvasView Current() => Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>A canvas point measured from the canvas's top-left corner, y down.</summary>
    public Vector2 ToScreen(Vector2 canvasTopDown) => new(OffsetX + canvasTopDown.X * Scale, OffsetY + canvasTopDown.Y * Scale);

    public Rectangle ToScreen(Rectangle canvasTopDown) =>
        new(OffsetX + canvasTopDown.X * Scale, OffsetY + canvasTopDown.Y * Scale, canvasTopDown.Width * Scale, canvasTopDown.Height * Scale);
}
