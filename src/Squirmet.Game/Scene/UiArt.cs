using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// Pictures of the shop and the level list drawn in code: white icons that an image tints (tick,
/// lock, star, coin, play, back arrow), the skin pictures (a small curled snake in the skin's colours)
/// and the background pictures (a corner of a board on the background). Shapes are tested per pixel
/// with a few samples each, so edges come out smooth.
/// </summary>
public static class UiArt
{
    private const int Samples = 2;

    /// <summary>
    /// A picture whose pixel colour comes from <paramref name="shade"/> over [-1, 1] x [-1, 1] (y up); null is
    /// transparent. It is painted when its pixels are first read (when it is first shown), not before.
    /// </summary>
    public static Texture Paint(int size, string name, Func<float, float, Color?> shade) =>
        Texture.PaintedOnUse(size, size, name, pixels => Paint(pixels, size, shade));

    /// <summary>Paints into a square texture made earlier (pictures made blank at start-up and painted when first needed).</summary>
    public static Texture Paint(Texture t, Func<float, float, Color?> shade)
    {
        Paint(t.pixels, t.width, shade);
        t.Apply();
        return t;
    }

    /// <summary>Paints <paramref name="size"/> x <paramref name="size"/> RGBA8 pixels, bottom row first; a transparent pixel is left as it is.</summary>
    private static void Paint(byte[] pixels, int size, Func<float, float, Color?> shade)
    {
        float step = 2f / size;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float x = -1f + (px + (sx + 0.5f) / Samples) * step;
                        float y = -1f + (py + (sy + 0.5f) / Samples) * step;
                        if (shade(x, y) is not { } c) continue;
                        r += c.r * c.a;
                        g += c.g * c.a;
                        b += c.b * c.a;
                        a += c.a;
                    }
                if (a <= 0f) continue;
                var color = new Color(r / a, g / a, b / a, a / (Samples * Samples));
                int at = (py * size + px) * 4;
                pixels[at] = color.r8;
                pixels[at + 1] = color.g8;
                pixels[at + 2] = color.b8;
                pixels[at + 3] = color.a8;
            }
    }

    /// <summary>A white shape on transparency, to be tinted by the image that shows it.</summary>
    public static Texture Mask(int size, string name, Func<float, float, bool> inside) =>
        Paint(size, name, (x, y) => inside(x, y) ? Color.white : null);

    // ---- shapes over [-1, 1] ----

    public static bool Disc(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    public static bool Box(float x, float y, float cx, float cy, float hw, float hh, float radius = 0f)
    {
        float dx = MathF.Max(MathF.Abs(x - cx) - (hw - radius), 0f);
        float dy = MathF.Max(MathF.Abs(y - cy) - (hh - radius), 0f);
        return MathF.Abs(x - cx) <= hw && MathF.Abs(y - cy) <= hh && dx * dx + dy * dy <= radius * radius;
    }

    /// <summary>Within <paramref name="halfWidth"/> of the segment from a to b (round caps).</summary>
    public static bool Segment(float x, float y, Vector2 a, Vector2 b, float halfWidth)
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t) <= halfWidth * halfWidth;
    }

    /// <summary>Inside a polygon (even-odd rule).</summary>
    public static bool Polygon(float x, float y, Vector2[] points)
    {
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var pi = points[i];
            var pj = points[j];
            if ((pi.Y > y) != (pj.Y > y) && x < (pj.X - pi.X) * (y - pi.Y) / (pj.Y - pi.Y) + pi.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>The ten corners of a five-pointed star, one point straight up.</summary>
    public static Vector2[] StarPoints(float outer, float inner, float cy = 0f)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = (i & 1) == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(angle) * r, cy + MathF.Sin(angle) * r);
        }
        return points;
    }

    // The icons are made once per run and shared, and painted when first shown: nothing draws into them afterwards.
    private static readonly Lazy<Texture> tick = new(PaintTick), lockIcon = new(PaintLock), star = new(PaintStar),
        coin = new(PaintCoin), play = new(PaintPlay), back = new(PaintBack), question = new(PaintQuestion);

    public static Texture Tick() => tick.Value;
    public static Texture Lock() => lockIcon.Value;
    public static Texture Star() => star.Value;
    public static Texture Coin() => coin.Value;
    public static Texture Play() => play.Value;
    public static Texture Back() => back.Value;
    public static Texture Question() => question.Value;

    private static readonly Lazy<Texture> levelPicture = new(() => MiniBoard(Palette.tile, Palette.checker, Palette.wall));
    private static readonly Lazy<Texture> levelsIcon = new(() => MiniBoard(Color.white, Color.white.WithAlpha(0.6f), Color.white.WithAlpha(0f)));

    /// <summary>The level list's picture of a level that has none stored: a small board.</summary>
    public static Texture LevelPicture() => levelPicture.Value;

    /// <summary>The icon of the button that opens the level list.</summary>
    public static Texture LevelsIcon() => levelsIcon.Value;

    private static readonly Lazy<Texture>[] arrows =
        [new(() => PaintArrow(0)), new(() => PaintArrow(1)), new(() => PaintArrow(2)), new(() => PaintArrow(3))];

    /// <summary>A thick arrow pointing in <paramref name="direction"/> (Top, Right, Bottom, Left): the drawing pad's legend of a drawn move.</summary>
    public static Texture Arrow(Squirmet.Game.Data.Direction direction) => arrows[(int)direction & 3].Value;

    // ---- icons ----

    private static readonly Vector2[] ArrowHead = [new(-0.62f, 0.02f), new(0f, 0.72f), new(0.62f, 0.02f)];

    /// <summary>The up arrow turned a quarter clockwise <paramref name="quarters"/> times.</summary>
    private static Texture PaintArrow(int quarters) => Mask(96, "Arrow" + quarters, (x, y) =>
    {
        // Turn the pixel back into the up arrow's frame: a quarter counter-clockwise per quarter.
        for (int i = 0; i < quarters; i++) (x, y) = (-y, x);
        return Box(x, y, 0f, -0.3f, 0.17f, 0.42f, 0.08f) || Polygon(x, y, ArrowHead);
    });

    private static Texture PaintTick() => Mask(96, "Tick", (x, y) =>
        Segment(x, y, new Vector2(-0.55f, 0.02f), new Vector2(-0.15f, -0.4f), 0.14f)
        || Segment(x, y, new Vector2(-0.15f, -0.4f), new Vector2(0.6f, 0.45f), 0.14f));

    private static Texture PaintLock() => Mask(96, "Lock", (x, y) =>
    {
        bool body = Box(x, y, 0f, -0.28f, 0.62f, 0.5f, 0.14f);
        bool keyhole = Disc(x, y, 0f, -0.18f, 0.13f) || Box(x, y, 0f, -0.42f, 0.06f, 0.18f);
        float d = MathF.Sqrt(x * x + (y - 0.22f) * (y - 0.22f));
        bool shackle = y >= 0.22f ? d <= 0.45f && d >= 0.27f : MathF.Abs(MathF.Abs(x) - 0.36f) <= 0.09f && y > -0.1f;
        return (body && !keyhole) || shackle;
    });

    private static readonly Vector2[] StarShape = StarPoints(0.95f, 0.42f, -0.06f);

    private static Texture PaintStar() => Mask(96, "Star", (x, y) => Polygon(x, y, StarShape));

    /// <summary>A gold coin with a rim and a stamped centre, in its own colours.</summary>
    private static Texture PaintCoin()
    {
        var gold = Color.FromHex("#F4C542");
        var rim = Color.FromHex("#D79A1E");
        var shine = Color.FromHex("#FFE28A");
        return Paint(96, "Coin", (x, y) =>
        {
            float d = MathF.Sqrt(x * x + y * y);
            if (d > 0.95f) return null;
            if (d > 0.8f) return rim;
            if (Box(x, y, 0f, 0f, 0.14f, 0.45f, 0.12f)) return rim;
            return y > 0.25f && x < -0.2f && d > 0.5f ? shine : gold;
        });
    }

    private static Texture PaintPlay() => Mask(96, "Play", (x, y) =>
    {
        bool frame = Box(x, y, 0f, 0f, 0.9f, 0.65f, 0.22f);
        bool triangle = Polygon(x, y, [new Vector2(-0.22f, -0.34f), new Vector2(-0.22f, 0.34f), new Vector2(0.36f, 0f)]);
        return frame && !triangle;
    });

    private static Texture PaintBack() => Mask(96, "Back", (x, y) =>
        Segment(x, y, new Vector2(0.25f, 0.55f), new Vector2(-0.3f, 0f), 0.13f)
        || Segment(x, y, new Vector2(-0.3f, 0f), new Vector2(0.25f, -0.55f), 0.13f));

    private static Texture PaintQuestion() => Mask(96, "Question", (x, y) =>
    {
        float d = MathF.Sqrt(x * x + (y - 0.3f) * (y - 0.3f));
        bool hook = d <= 0.45f && d >= 0.22f && !(y < 0.3f && x < 0.05f);
        bool stem = Box(x, y, 0.06f, -0.12f, 0.11f, 0.2f, 0.05f);
        bool dot = Disc(x, y, 0.06f, -0.62f, 0.14f);
        return hook || stem || dot;
    });

    /// <summary>Grid lines of the level list's tiles: a small board outline, drawn when a level has no stored picture.</summary>
    private static Texture MiniBoard(Color cell, Color checker, Color wall) => Paint(96, "MiniBoard", (x, y) =>
    {
        if (!Box(x, y, 0f, 0f, 0.92f, 0.92f, 0.16f)) return null;
        if (!Box(x, y, 0f, 0f, 0.78f, 0.78f, 0.08f)) return wall;
        int cx = (int)MathF.Floor((x + 0.78f) / 0.39f);
        int cy = (int)MathF.Floor((y + 0.78f) / 0.39f);
        return ((cx + cy) & 1) == 0 ? cell : checker;
    });

    // ---- shop pictures ----

    /// <summary>A curled snake in a skin's colours: segments alternating light and dark, a head with eyes.</summary>
    public static Texture SkinPicture(Palette.Skin skin) => SkinPicture(skin, new Texture(PictureSize, PictureSize, "Skin_" + skin.name));

    /// <summary>Side of the shop's pictures, in pixels.</summary>
    public const int PictureSize = 128;

    public static Texture SkinPicture(Palette.Skin skin, Texture target)
    {
        // The body's centre line: a hook from the lower left round to the head at the upper right.
        var path = new Vector2[]
        {
            new(-0.62f, -0.62f), new(-0.2f, -0.62f), new(0.22f, -0.62f), new(0.58f, -0.5f),
            new(0.62f, -0.12f), new(0.3f, 0.06f), new(-0.1f, 0.06f), new(-0.45f, 0.2f),
            new(-0.42f, 0.56f),
        };
        var head = new Vector2(0.02f, 0.62f);
        const float segment = 0.24f;
        return Paint(target, (x, y) =>
        {
            var p = new Vector2(x, y);
            // Eyes and the head lie over the body.
            var eyeA = head + new Vector2(0.08f, 0.1f);
            var eyeB = head + new Vector2(0.08f, -0.12f);
            foreach (var eye in (ReadOnlySpan<Vector2>)[eyeA, eyeB])
            {
                if (Vector2.DistanceSquared(p, eye + new Vector2(0.03f, 0f)) <= 0.045f * 0.045f) return Palette.pupil;
                if (Vector2.DistanceSquared(p, eye) <= 0.085f * 0.085f) return Palette.eyeWhite;
            }
            if (Vector2.DistanceSquared(p, head) <= 0.27f * 0.27f) return skin.head;
            for (int i = path.Length - 1; i >= 0; i--)
            {
                if (Vector2.DistanceSquared(p, path[i]) <= segment * segment) return (i & 1) == 0 ? skin.light : skin.dark;
                if (i > 0 && Segment(x, y, path[i - 1], path[i], 0.12f)) return skin.connector;
            }
            if (Segment(x, y, path[^1], head, 0.12f)) return skin.connector;
            return null;
        });
    }

    /// <summary>The background behind a corner of a board, as the floor shows it; null paints the plain floor.</summary>
    public static Texture BackgroundPicture(Texture? background, Color plain, float span, Texture target) => Paint(target, (x, y) =>
    {
        if (!Box(x, y, 0f, 0f, 0.98f, 0.98f, 0.2f)) return null;
        if (Box(x, y, 0.35f, -0.35f, 0.75f, 0.75f, 0.08f))
        {
            int cx = (int)MathF.Floor((x + 0.4f) / 0.36f);
            int cy = (int)MathF.Floor((y + 1.1f) / 0.36f);
            return ((cx + cy) & 1) == 0 ? Palette.tile : Palette.checker;
        }
        if (background == null) return plain;
        return background.GetPixelBilinear((x + 1f) * 0.5f * span, (y + 1f) * 0.5f * span);
    });
}
