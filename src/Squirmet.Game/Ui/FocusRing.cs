using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>The ring drawn around the button that has the keyboard's focus: four bars just outside its edges, over everything on the canvas.</summary>
public sealed class FocusRing : Component
{
    public static readonly Color RingColor = Color.FromHex("#1F6FEB");

    /// <summary>How far the ring stands outside the button, and how thick it is, in canvas units.</summary>
    public const float Gap = 8f, Thickness = 12f;

    public RectTransform rect = null!;

    /// <summary>The canvas rectangle the ring is around, while shown.</summary>
    public Rect? around { get; private set; }

    public void Show(Rect button)
    {
        float outset = Gap + Thickness;
        rect.anchoredPosition = new Vector2(button.x - outset, button.y - outset);
        rect.sizeDelta = new Vector2(button.width + 2f * outset, button.height + 2f * outset);
        around = button;
        if (!sceneObject.activeSelf) sceneObject.SetActive(true);
    }

    public void Hide()
    {
        around = null;
        if (sceneObject.activeSelf) sceneObject.SetActive(false);
    }

    /// <summary>The ring as the canvas' last child, so it draws over the panels.</summary>
    public static FocusRing Build(SceneObject canvasRoot)
    {
        var root = new SceneObject("FocusRing", canvasRoot);
        var rect = root.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        var ring = root.AddComponent<FocusRing>();
        ring.rect = rect;
        Bar(root, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, Thickness));
        Bar(root, "Bottom", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, Thickness));
        Bar(root, "Left", Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(Thickness, 0f));
        Bar(root, "Right", new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), new Vector2(Thickness, 0f));
        root.SetActive(false);
        return ring;
    }

    private static void Bar(SceneObject ring, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var o = new SceneObject(name, ring);
        var r = o.AddComponent<RectTransform>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.pivot = pivot;
        r.sizeDelta = size;
        var image = o.AddComponent<UiImage>();
        image.color = RingColor;
        image.cornerRadius = Thickness * 0.5f;
        image.raycastTarget = false;
    }
}
