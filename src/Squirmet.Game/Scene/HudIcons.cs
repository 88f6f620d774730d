using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>The HUD's pictures, painted in code.</summary>
public enum HudIcon
{
    Coin,
    Gem,
    Gear,
    Restart,
    Skip,
    Video,
    Shop,
    Vibrate,
    VibrateOff,
    Sound,
    SoundOff,
    Shield,
    Play,
}

/// <summary>
/// Paints the HUD's icons into textures from signed distance shapes (negative inside), smoothed over
/// one pixel at the edge, so they stay crisp when the canvas scales them. White icons are tinted by
/// the image that shows them; the coin and the gem carry their own colours. Each icon is painted
/// at most once per run, when it is first shown, and shared.
/// </summary>
public static class HudIcons
{
    public const int Size = 128;

    // One slot per icon, made on first use; its pixels are painted when something first reads them (the
    // renderer, for an icon on screen), so an icon of a panel nobody opens is never painted.
    private static readonly Lazy<Texture>[] Painted = MakeSlots();

    private static Lazy<Texture>[] MakeSlots()
    {
        var slots = new Lazy<Texture>[(int)HudIcon.Play + 1];
        for (int i = 0; i < slots.Length; i++)
        {
            var icon = (HudIcon)i;
            slots[i] = new Lazy<Texture>(() => Texture.PaintedOnUse(Size, Size, "Icon " + icon, pixels => Paint(icon, pixels)));
        }
        return slots;
    }

    /// <summary>The icon's texture, the same one for every caller; its pixels are painted on first read.</summary>
    public static Texture Get(HudIcon icon) => Painted[(int)icon].Value;

    private delegate float Shape(Vector2 p);

    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color GoldDark = Color.FromHex("#E0951F");
    private static readonly Color GoldLight = Color.FromHex("#FFE58A");

    private static void Paint(HudIcon icon, byte[] pixels)
    {
        var layers = new List<(Shape shape, Color color)>();
        var white = Color.white;
        switch (icon)
        {
            case HudIcon.Coin:
                layers.Add((p => Circle(p, 0.92f), GoldDark));
                layers.Add((p => Circle(p - new Vector2(0f, 0.05f), 0.8f), Gold));
                layers.Add((p => Ring(p - new Vector2(0f, 0.05f), 0.52f, 0.06f), GoldDark));
                layers.Add((p => Star(p - new Vector2(0f, 0.05f), 0.3f, 0.13f), GoldDark));
                layers.Add((p => Circle(p - new Vector2(-0.38f, 0.42f), 0.12f), GoldLight));
                break;
            case HudIcon.Gem:
                layers.Add((p => Polygon(p, new(0f, -0.9f), new(0.9f, 0.2f), new(0.55f, 0.7f), new(-0.55f, 0.7f), new(-0.9f, 0.2f)), Color.FromHex("#2BB3E8")));
                layers.Add((p => Polygon(p, new(0f, -0.9f), new(0.35f, 0.2f), new(-0.35f, 0.2f)), Color.FromHex("#7FDBFF")));
                layers.Add((p => Polygon(p, new(-0.55f, 0.7f), new(0.55f, 0.7f), new(0.35f, 0.2f), new(-0.35f, 0.2f)), Color.FromHex("#B5ECFF")));
                break;
            case HudIcon.Gear:
                layers.Add((p => Subtract(Union(Circle(p, 0.62f), Teeth(p, 8, 0.9f, 0.2f)), Circle(p, 0.28f)), white));
                break;
            case HudIcon.Restart:
                layers.Add((p => Arc(p, 0.58f, 0.14f, 40f, 320f), white));
                layers.Add((p => Polygon(p, new(0.2f, 0.95f), new(0.78f, 0.42f), new(0.05f, 0.3f)), white));
                break;
            case HudIcon.Skip:
                layers.Add((p => Polygon(p, new(-0.85f, -0.6f), new(-0.05f, 0f), new(-0.85f, 0.6f)), white));
                layers.Add((p => Polygon(p, new(-0.1f, -0.6f), new(0.7f, 0f), new(-0.1f, 0.6f)), white));
                layers.Add((p => Box(p - new Vector2(0.8f, 0f), new Vector2(0.09f, 0.6f), 0.05f), white));
                break;
            case HudIcon.Video:
                layers.Add((p => Subtract(Box(p, new Vector2(0.88f, 0.62f), 0.22f),
                    Polygon(p, new(-0.22f, -0.32f), new(0.36f, 0f), new(-0.22f, 0.32f))), white));
                break;
            case HudIcon.Shop:
                // A shopping cart: handle, basket, wheels.
                layers.Add((p => Union(Capsule(p, new(-0.92f, 0.62f), new(-0.66f, 0.62f), 0.09f),
                    Capsule(p, new(-0.66f, 0.62f), new(-0.42f, -0.3f), 0.09f)), white));
                layers.Add((p => Polygon(p, new(-0.56f, 0.38f), new(0.9f, 0.38f), new(0.7f, -0.3f), new(-0.38f, -0.3f)), white));
                layers.Add((p => Union(Circle(p - new Vector2(-0.3f, -0.66f), 0.16f), Circle(p - new Vector2(0.58f, -0.66f), 0.16f)), white));
                break;
            case HudIcon.Vibrate:
                layers.Add((p => Subtract(Box(p, new Vector2(0.36f, 0.72f), 0.14f), Box(p, new Vector2(0.22f, 0.52f), 0.04f)), white));
                layers.Add((p => Union(Capsule(p, new(-0.62f, -0.35f), new(-0.62f, 0.35f), 0.07f),
                    Capsule(p, new(0.62f, -0.35f), new(0.62f, 0.35f), 0.07f)), white));
                layers.Add((p => Union(Capsule(p, new(-0.86f, -0.2f), new(-0.86f, 0.2f), 0.07f),
                    Capsule(p, new(0.86f, -0.2f), new(0.86f, 0.2f), 0.07f)), white));
                break;
            case HudIcon.VibrateOff:
                // The phone without its waves, struck through, with a gap around the stroke so it reads.
                layers.Add((p => Subtract(Subtract(Box(p, new Vector2(0.36f, 0.72f), 0.14f), Box(p, new Vector2(0.22f, 0.52f), 0.04f)),
                    Capsule(p, new(-0.7f, 0.75f), new(0.7f, -0.75f), 0.17f)), white));
                layers.Add((p => Capsule(p, new(-0.7f, 0.75f), new(0.7f, -0.75f), 0.08f), white));
                break;
            case HudIcon.Sound:
                layers.Add((Speaker, white));
                layers.Add((p => Arc(p - new Vector2(0.05f, 0f), 0.42f, 0.08f, -50f, 50f), white));
                layers.Add((p => Arc(p - new Vector2(0.05f, 0f), 0.72f, 0.08f, -50f, 50f), white));
                break;
            case HudIcon.SoundOff:
                layers.Add((Speaker, white));
                layers.Add((p => Union(Capsule(p, new(0.3f, -0.3f), new(0.85f, 0.3f), 0.08f),
                    Capsule(p, new(0.3f, 0.3f), new(0.85f, -0.3f), 0.08f)), white));
                break;
            case HudIcon.Shield:
                layers.Add((p => Subtract(Union(Box(p - new Vector2(0f, 0.25f), new Vector2(0.66f, 0.55f), 0.12f),
                        Polygon(p, new(-0.66f, 0.1f), new(0f, -0.92f), new(0.66f, 0.1f))),
                    Union(Capsule(p, new(-0.3f, 0.05f), new(-0.06f, -0.2f), 0.09f), Capsule(p, new(-0.06f, -0.2f), new(0.34f, 0.36f), 0.09f))), white));
                break;
            case HudIcon.Play:
                layers.Add((p => Polygon(p, new(-0.5f, -0.72f), new(0.72f, 0f), new(-0.5f, 0.72f)), white));
                break;
        }
        Rasterize(layers, pixels);
    }

    private static float Speaker(Vector2 p) => Union(Box(p - new Vector2(-0.6f, 0f), new Vector2(0.18f, 0.24f), 0.04f),
        Polygon(p, new(-0.5f, -0.24f), new(0.05f, -0.68f), new(0.05f, 0.68f), new(-0.5f, 0.24f)));

    /// <summary>Paints the layers, bottom first, into RGBA8 pixels of <see cref="Size"/> x <see cref="Size"/>, bottom row first.</summary>
    private static void Rasterize(List<(Shape shape, Color color)> layers, byte[] pixels)
    {
        // Plain arrays in the pixel loop: the list's enumerator, made for this tuple at run time, is far slower.
        var shapes = new Shape[layers.Count];
        var colors = new Color[layers.Count];
        for (int i = 0; i < shapes.Length; i++) (shapes[i], colors[i]) = layers[i];
        float unitsPerPixel = 2f / Size;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var p = new Vector2((x + 0.5f) * unitsPerPixel - 1f, (y + 0.5f) * unitsPerPixel - 1f);
            Vector4 sum = Vector4.Zero;
            for (int i = 0; i < shapes.Length; i++)
            {
                var color = colors[i];
                float coverage = Math.Clamp(0.5f - shapes[i](p) / unitsPerPixel, 0f, 1f) * color.a;
                if (coverage <= 0f) continue;
                // Straight-alpha "over" compositing.
                var c = new Vector4(color.r, color.g, color.b, 1f) * coverage;
                sum = c + sum * (1f - coverage);
            }
            var straight = sum.W > 0f ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : new Color(1f, 1f, 1f, 0f);
            int at = (y * Size + x) * 4;
            pixels[at] = straight.r8;
            pixels[at + 1] = straight.g8;
            pixels[at + 2] = straight.b8;
            pixels[at + 3] = straight.a8;
        }
    }

    // ---- signed distance shapes, in icon units (-1..1, y up) ----

    private static float Circle(Vector2 p, float r) => p.Length() - r;

    private static float Ring(Vector2 p, float r, float halfWidth) => MathF.Abs(p.Length() - r) - halfWidth;

    private static float Box(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>A ring between two angles (degrees, counter-clockwise from +x), with round ends.</summary>
    private static float Arc(Vector2 p, float r, float halfWidth, float fromDegrees, float toDegrees)
    {
        float angle = MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
        if (angle < fromDegrees) angle += 360f;
        if (angle >= fromDegrees && angle <= toDegrees) return Ring(p, r, halfWidth);
        float a = fromDegrees * MathF.PI / 180f, b = toDegrees * MathF.PI / 180f;
        var ea = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        var eb = new Vector2(MathF.Cos(b), MathF.Sin(b)) * r;
        return MathF.Min((p - ea).Length(), (p - eb).Length()) - halfWidth;
    }

    /// <summary>
    /// A simple polygon with its corners in either winding (even-odd inside test). The corners come as a
    /// span, so that the many calls of a painting (one per pixel) make no garbage.
    /// </summary>
    private static float Polygon(Vector2 p, params ReadOnlySpan<Vector2> corners)
    {
        float distance = float.MaxValue;
        int crossings = 0;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var a = corners[j];
            var b = corners[i];
            var e = b - a;
            var w = p - a;
            var nearest = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            distance = MathF.Min(distance, nearest.Length());
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) crossings++;
        }
        return (crossings & 1) == 1 ? -distance : distance;
    }

    private static float Teeth(Vector2 p, int count, float outer, float halfWidth)
    {
        float step = MathF.PI * 2f / count;
        float angle = MathF.Atan2(p.Y, p.X);
        float nearest = MathF.Round(angle / step) * step;
        var local = Vector2.Transform(p, Matrix3x2.CreateRotation(-nearest));
        return Box(local - new Vector2(outer * 0.5f, 0f), new Vector2(outer * 0.5f, halfWidth), 0.06f);
    }

    /// <summary>A five-pointed star, one point up.</summary>
    private static float Star(Vector2 p, float outer, float inner)
    {
        Span<Vector2> corners = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            corners[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return Polygon(p, corners);
    }

    private static float Union(float a, float b) => MathF.Min(a, b);

    private static float Subtract(float a, float b) => MathF.Max(a, -b);
}
