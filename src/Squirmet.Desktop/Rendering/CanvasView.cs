using System.Numerics;
using Raylib_cs;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// The 1080 x 1920 reference canvas fitted into the window (scaled, centred, letterboxed),
/// in raylib's screen convention (origin top-left, y down) for drawing.
/// </summary>
public readonly struct CanvasView(float scale, float offsetX, float offsetY)
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public float Scale { get; } = scale;
    public float OffsetX { get; } = offsetX;
    public float OffsetY { get; } = offsetY;

    public static CanvasView Fit(int screenWidth, int screenHeight)
    {
        var scale = MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
        return new CanvasView(scale, (screenWidth - ReferenceWidth * scale) / 2, (screenHeight - ReferenceHeight * scale) / 2);
    }

    public static CanvasView Current() => Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>A canvas point measured from the canvas's top-left corner, y down.</summary>
    public Vector2 ToScreen(Vector2 canvasTopDown) => new(OffsetX + canvasTopDown.X * Scale, OffsetY + canvasTopDown.Y * Scale);

    public Rectangle ToScreen(Rectangle canvasTopDown) =>
        new(OffsetX + canvasTopDown.X * Scale, OffsetY + canvasTopDown.Y * Scale, canvasTopDown.Width * Scale, canvasTopDown.Height * Scale);
}
