using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// Small helpers for the full-screen panels (shop, level list, navigator) on the reference canvas,
/// made of the HUD's elements (<see cref="HudKit"/>) but placed by the point that sits at their anchor.
/// </summary>
internal static class PanelKit
{
    public static readonly Color PanelBackground = Color.FromHex("#F7F1E8");
    public static readonly Color Card = HudKit.TileColor;
    public static readonly Color CardShadow = Color.FromHex("#E2D6C4");
    public static readonly Color Placeholder = Color.FromHex("#EFE6DA");
    public static readonly Color Muted = Color.FromHex("#B9AE9F");
    public static readonly Color Accent = HudKit.ButtonColor;
    public static readonly Color Teal = Color.FromHex("#3FA596");
    public static readonly Color Green = Color.FromHex("#4FA865");
    public static readonly Color Ink = HudKit.TextColor;

    /// <summary>A rectangle whose pivot sits at <paramref name="pivot"/>, anchored at the same point of its parent, offset by <paramref name="position"/>.</summary>
    public static RectTransform Element(SceneObject parent, string name, Vector2 pivot, Vector2 position, Vector2 size) =>
        HudKit.Element(parent, name, pivot, position, size, pivot).GetComponent<RectTransform>()!;

    public static UiImage Image(SceneObject parent, string name, Vector2 pivot, Vector2 position, Vector2 size, Color color,
        float cornerRadius = 0f, Texture? texture = null)
    {
        var image = HudKit.Image(Element(parent, name, pivot, position, size).sceneObject, color, cornerRadius);
        image.texture = texture;
        return image;
    }

    public static UiText Text(SceneObject parent, string name, string text, Vector2 pivot, Vector2 position, Vector2 size,
        float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = HudKit.Text(parent, name, text, pivot, position, size, fontSize, color);
        label.rectTransform!.pivot = pivot;
        label.alignment = alignment;
        return label;
    }

    /// <summary>
    /// A full-screen panel under <paramref name="parent"/>: the panel's own colour over the whole canvas,
    /// shielding what lies under it from the pointer.
    /// </summary>
    public static RectTransform Sheet(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<RectTransform>();
        rect.Stretch();
        o.AddComponent<UiImage>().color = PanelBackground;
        return rect;
    }

    /// <summary>The view of a panel's tile grid, under its header, and the content inside it that holds the tiles.</summary>
    public static SceneObject TileView(SceneObject panel, out RectTransform scroller)
    {
        scroller = Element(panel, "Scroller", new Vector2(0.5f, 1f), new Vector2(0f, -TileGrid.HeaderHeight),
            new Vector2(1080f, CanvasMapping.ReferenceHeight - TileGrid.HeaderHeight));
        return Element(scroller.sceneObject, "Content", new Vector2(0f, 1f), new Vector2(5f, 0f), new Vector2(1080f, 0f)).sceneObject;
    }

    /// <summary>
    /// A tile template for a panel's grid, anchored by its top-left corner: a white card, which is the
    /// tile's button, standing on a darker frame. The tile's pictures and labels go on the root, over the card.
    /// </summary>
    public static SceneObject Tile(string name, out UiButton button)
    {
        var root = new SceneObject(name);
        var rect = root.AddComponent<RectTransform>();
        rect.SetAnchor(new Vector2(0f, 1f));
        rect.sizeDelta = new Vector2(TileGrid.TileWidth, TileGrid.TileHeight);
        HudKit.Image(root, CardShadow, 36f);

        var face = new SceneObject("Button", root);
        face.AddComponent<RectTransform>().Stretch(0f, 10f, 0f, 0f);
        var card = face.AddComponent<UiImage>();
        card.color = Card;
        card.cornerRadius = 36f;
        button = face.AddComponent<UiButton>();
        return root;
    }

    /// <summary>A rounded, coloured button (the renderer shades it while pressed and fades it while not interactable).</summary>
    public static UiButton Button(SceneObject parent, string name, Vector2 pivot, Vector2 position, Vector2 size, Color color,
        float cornerRadius)
    {
        var rect = Element(parent, name, pivot, position, size);
        var face = rect.sceneObject.AddComponent<UiImage>();
        face.color = color;
        face.cornerRadius = cornerRadius;
        return rect.sceneObject.AddComponent<UiButton>();
    }
}
