using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// A panel as the <see cref="InputOwner"/> sees it: whether it is open, what belongs to it (its body
/// and the button that opens it, which closes it again), the button that Esc presses to close it,
/// and where the keyboard's focus starts on it.
/// </summary>
public sealed class InputPanel(string name, SceneObject body, UiButton closer, UiButton? opener = null)
{
    public string name { get; } = name;

    /// <summary>The panel's own objects; its buttons are the ones the focus moves over.</summary>
    public SceneObject body { get; } = body;

    /// <summary>What Esc (the pad's B) presses: the back or close button, or the opener of a drop-down.</summary>
    public UiButton closer { get; } = closer;

    /// <summary>The HUD button that opens (and closes) a drop-down; it belongs to the panel while the panel is open.</summary>
    public UiButton? opener { get; } = opener;

    /// <summary>Whether the panel is open; by default while its body is on screen (sliding out included).</summary>
    public Func<bool>? open { get; init; }

    /// <summary>The button the focus starts on; null, or a button not on offer: the first in reading order after the closer.</summary>
    public Func<UiButton?>? firstFocus { get; init; }

    /// <summary>Puts the buttons the focus can reach into the list, for a panel whose buttons are not all on screen at once.</summary>
    public Action<List<UiButton>>? collectButtons { get; init; }

    /// <summary>Brings the focused button into view (a list scrolled to it).</summary>
    public Action<UiButton>? reveal { get; init; }

    public bool isOpen => open?.Invoke() ?? body.activeInHierarchy;

    public void Close() => closer.Click();

    /// <summary>The object is part of the panel: under its body, or its opener.</summary>
    public bool Holds(SceneObject o)
    {
        for (var p = o; p != null; p = p.parent)
            if (p == body || p == opener?.sceneObject) return true;
        return false;
    }

    /// <summary>The canvas point lies on the panel: on its body, on one of its buttons, or on its opener.</summary>
    public bool Covers(Vector2 canvasPoint)
    {
        if (opener?.GetComponent<RectTransform>() is { } o && o.canvasRect.Contains(canvasPoint)) return true;
        return Covers(body, canvasPoint);
    }

    private static bool Covers(SceneObject o, Vector2 p)
    {
        if (!o.activeInHierarchy) return false;
        if (o.GetComponent<RectTransform>() is { } rect && (o.GetComponent<UiGraphic>() != null || o.GetComponent<UiButton>() != null || o.childCount == 0)
            && rect.canvasRect.Contains(p)) return true;
        for (int i = 0; i < o.childCount; i++) if (Covers(o.GetChild(i), p)) return true;
        return false;
    }

    public void CollectButtons(List<UiButton> results)
    {
        if (collectButtons != null) collectButtons(results);
        else CollectUsable(body, results);
        if (opener != null && opener.isActiveAndEnabled && opener.interactable && !results.Contains(opener)) results.Add(opener);
    }

    /// <summary>Every button on screen and pressable under <paramref name="root"/>.</summary>
    public static void CollectUsable(SceneObject root, List<UiButton> results)
    {
        if (!root.activeInHierarchy) return;
        if (root.GetComponent<UiButton>() is { } button && button.enabled && button.interactable) results.Add(button);
        for (int i = 0; i < root.childCount; i++) CollectUsable(root.GetChild(i), results);
    }
}
