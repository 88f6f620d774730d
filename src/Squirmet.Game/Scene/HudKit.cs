using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// Building blocks of the HUD on the 1080 x 1920 reference canvas: anchored elements, panels, texts,
/// icons and buttons that look pressable (a face over a darker lip, sinking onto it while pressed).
/// Every panel of the game builds its elements with these, so they look alike.
/// </summary>
public static class HudKit
{
    public static readonly Color ButtonColor = Color.FromHex("#FF8A3D");
    public static readonly Color OfferColor = Color.FromHex("#42B96A");
    public static readonly Color SkipColor = Color.FromHex("#8A67C4");
    public static readonly Color PanelColor = Color.FromHex("#FFFFFFF2");
    public static readonly Color TileColor = Color.FromHex("#FFFFFF");
    public static readonly Color TextColor = Color.FromHex("#3B3355");
    public static readonly Color MutedColor = Color.FromHex("#B9B2C9");
    public static readonly Color ShadowColor = new(0.23f, 0.2f, 0.33f, 0.25f);

    /// <summary>How far a button's face stands above its lip, in canvas units; a press sinks it by this.</summary>
    public const float LipHeight = 14f;

    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);

    /// <summary>
    /// A new element anchored at one point of its parent, its pivot (its centre unless given) at the
    /// given offset from it.
    /// </summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = pivot ?? Centre;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return o;
    }

    /// <summary>A rounded panel with a soft shadow under it; pointer presses pass through it. Content added to it is drawn over its face.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 40f)
    {
        var o = Element(parent, name, anchor, position, size);
        var shadow = new SceneObject("Shadow", o);
        shadow.AddComponent<RectTransform>().Stretch(-4f, -14f, -4f, 6f);
        Image(shadow, ShadowColor, radius + 4f);
        var face = new SceneObject("Face", o);
        face.AddComponent<RectTransform>().Stretch();
        Image(face, color, radius);
        return o;
    }

    public static UiImage Image(SceneObject o, Color color, float radius = 0f)
    {
        var image = o.AddComponent<UiImage>();
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>An image covering its parent with the given inset; pointer presses pass through it.</summary>
    public static UiImage Fill(SceneObject parent, string name, Color color, float inset = 0f, float radius = 0f)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Stretch(inset, inset, inset, inset);
        return Image(o, color, radius);
    }

    public static UiText Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color? color = null)
    {
        var label = Element(parent, name, anchor, position, size).AddComponent<UiText>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color ?? TextColor;
        label.wrap = false;
        return label;
    }

    /// <summary>An icon painted in code, tinted with <paramref name="tint"/> (white keeps its own colours).</summary>
    public static UiImage Icon(SceneObject parent, string name, HudIcon icon, Vector2 anchor, Vector2 position, float size, Color tint)
    {
        var o = Element(parent, name, anchor, position, new Vector2(size, size));
        var image = Image(o, tint);
        image.texture = HudIcons.Get(icon);
        return image;
    }

    /// <summary>
    /// A pressable button named <paramref name="name"/>: the button object is the hit area, with a
    /// darker lip and a face on it. Content (captions, icons) goes on the returned face.
    /// </summary>
    public static SceneObject Button(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius, out SceneObject face)
    {
        var o = Element(parent, name, anchor, position, size);
        o.AddComponent<UiButton>();

        var shadow = new SceneObject("Shadow", o);
        shadow.AddComponent<RectTransform>().Stretch(-2f, -LipHeight - 8f, -2f, LipHeight - 4f);
        Image(shadow, ShadowColor, radius + 2f);
        var lip = new SceneObject("Lip", o);
        lip.AddComponent<RectTransform>().Stretch(0f, -LipHeight, 0f, LipHeight);
        Image(lip, Shade(color, 0.72f), radius);

        face = new SceneObject("Face", o);
        face.AddComponent<RectTransform>().Stretch();
        var faceImage = Image(face, color, radius);
        var highlight = new SceneObject("Highlight", face);
        var highlightRect = highlight.AddComponent<RectTransform>();
        highlightRect.Stretch(radius * 0.5f, 0f, radius * 0.5f, 10f);
        highlightRect.anchorMin = new Vector2(0f, 0.62f);
        Image(highlight, new Color(1f, 1f, 1f, 0.22f), MathF.Min(radius, size.Y * 0.18f));
        var sink = face.AddComponent<PressedFace>();
        sink.button = o.GetComponent<UiButton>()!;
        sink.image = faceImage;
        return o;
    }

    /// <summary>A pill button with a white caption and an optional icon before it.</summary>
    public static SceneObject CaptionButton(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, HudIcon? icon = null, float fontSize = 64f)
    {
        var o = Button(parent, name, anchor, position, size, color, size.Y * 0.5f, out var face);
        float iconSize = size.Y * 0.56f;
        float textShift = icon == null ? 0f : iconSize * 0.6f;
        var label = Text(face, "Caption", caption, Centre, new Vector2(textShift, 0f), new Vector2(size.X - 40f - textShift * 2f, size.Y), fontSize, Color.white);
        label.shadow = true;
        label.shadowColor = new Color(0f, 0f, 0f, 0.22f);
        if (icon is { } i)
        {
            float width = size.X - 60f;
            Icon(face, "Icon", i, Centre, new Vector2(-width * 0.5f + iconSize * 0.6f, 0f), iconSize, Color.white);
        }
        return o;
    }

    /// <summary>A square header button with an icon in the ink colour.</summary>
    public static SceneObject IconButton(SceneObject parent, string name, HudIcon icon, Vector2 anchor, Vector2 position, float size, out UiImage iconImage)
    {
        var o = Button(parent, name, anchor, position, new Vector2(size, size), TileColor, size * 0.3f, out var face);
        iconImage = Icon(face, "Icon", icon, Centre, Vector2.Zero, size * 0.62f, TextColor);
        return o;
    }

    public static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}

/// <summary>The face of a <see cref="HudKit.Button"/>: sinks onto its lip and darkens a little while the button is held.</summary>
public sealed class PressedFace : Component
{
    public UiButton button = null!;
    public UiImage image = null!;
    private Color _color;
    private bool _sunk;

    protected override void Start() => _color = image.color;

    protected override void LateUpdate()
    {
        bool pressed = button.isPressed;
        if (pressed == _sunk) return;
        _sunk = pressed;
        var rect = sceneObject.GetComponent<RectTransform>()!;
        rect.anchoredPosition = pressed ? new Vector2(0f, -HudKit.LipHeight * 0.8f) : Vector2.Zero;
        image.color = pressed ? HudKit.Shade(_color, 0.92f) : _color;
    }
}
