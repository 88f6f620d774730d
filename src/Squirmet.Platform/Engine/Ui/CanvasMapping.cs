using System.Numerics;

namespace Squirmet.Platform.Engine;

/// <summary>An axis-aligned rectangle; <see cref="x"/>, <see cref="y"/> is the lower-left corner (y up).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(xMax, yMax);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 size => new(width, height);

    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
}

/// <summary>
/// How the 1080 x 1920 reference canvas sits on the screen: scaled uniformly to fit inside it and
/// centred, leaving bars on the two sides that are too long (letterbox). Both hosts use this one
/// mapping, for drawing and for hit tests. Canvas units have their origin at the canvas' lower-left
/// corner with y up; so do screen pixels.
/// </summary>
public readonly record struct CanvasMapping(float scale, Vector2 offset)
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public static CanvasMapping For(int screenWidth, int screenHeight)
    {
        float s = Math.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
        var offset = new Vector2((screenWidth - ReferenceWidth * s) * 0.5f, (screenHeight - ReferenceHeight * s) * 0.5f);
        return new CanvasMapping(s, offset);
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - offset) / scale;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * scale + offset;
    public Rect CanvasToScreen(Rect r) => new(r.x * scale + offset.X, r.y * scale + offset.Y, r.width * scale, r.height * scale);

    /// <summary>The canvas' own rectangle on the screen.</summary>
    public Rect canvasOnScreen => new(offset.X, offset.Y, ReferenceWidth * scale, ReferenceHeight * scale);
}
