using System.Numerics;

namespace Squirmet.Platform.Engine;

/// <summary>
/// The UI canvas: its object's subtree holds the UI elements, drawn in depth-first order (later on
/// top) over the 3D scene. Each frame, before any component's Update, the canvas turns the pointer
/// into button clicks: a press over an interactable button arms it, a release over the same button
/// clicks it. Hit tests go topmost first; an element with <see cref="UiGraphic.raycastTarget"/> set
/// stops the test, so a full-screen blocker shields the buttons under it.
/// </summary>
public sealed class UiCanvas : Component
{
    [NotCopied] private readonly List<Component> _targets = new();
    [NotCopied] private UiButton? _armed;

    /// <summary>Called with each clicked button, after the button's own handler.</summary>
    public Action<UiButton>? onButtonClick;

    /// <summary>
    /// Asked at every press, with the press's screen point and the button under it (null: none):
    /// false keeps that button from being armed. The game answers it with whatever owns the input,
    /// so a press reaches only what is on top. Null: every press may arm its button.
    /// </summary>
    public Func<Vector2, UiButton?, bool>? pressGate;

    /// <summary>The letterbox mapping for the scene's current screen size.</summary>
    public CanvasMapping mapping
    {
        get
        {
            var s = RequireScene();
            return CanvasMapping.For(s.screenWidth, s.screenHeight);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screenPx) => mapping.ScreenToCanvas(screenPx);

    /// <summary>The graphics to draw, in draw order, into <paramref name="results"/> (cleared first). Allocates nothing once grown.</summary>
    public void CollectGraphics(List<UiGraphic> results)
    {
        results.Clear();
        Collect(sceneObject, results);
    }

    private static void Collect(SceneObject o, List<UiGraphic> results)
    {
        if (!o.activeInHierarchy) return;
        for (int i = 0; i < o.componentCount; i++)
            if (o.GetComponentAt(i) is UiGraphic g && g.enabled && !g.isDestroyed) results.Add(g);
        for (int i = 0; i < o.childCount; i++) Collect(o.GetChild(i), results);
    }

    /// <summary>The topmost hit-testable element under the screen point (a raycast-target graphic or a button), or null.</summary>
    public SceneObject? RaycastTop(Vector2 screenPx)
    {
        var p = mapping.ScreenToCanvas(screenPx);
        GatherTargets();
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var rt = _targets[i].sceneObject.GetComponent<RectTransform>();
            if (rt != null && rt.canvasRect.Contains(p)) return _targets[i].sceneObject;
        }
        return null;
    }

    /// <summary>The interactable button that a press at the screen point would reach, or null (nothing there, or blocked).</summary>
    public UiButton? ButtonAt(Vector2 screenPx)
    {
        var top = RaycastTop(screenPx);
        if (top == null) return null;
        var button = top.GetComponentInParent<UiButton>();
        return button != null && button.interactable && button.isActiveAndEnabled ? button : null;
    }

    /// <summary>
    /// The topmost active UI object carrying <paramref name="tagName"/> whose rectangle contains the
    /// screen point, whether or not something covers it; null when none does.
    /// </summary>
    public SceneObject? FindTaggedAt(Vector2 screenPx, string tagName)
    {
        var p = mapping.ScreenToCanvas(screenPx);
        return FindTagged(sceneObject, p, tagName);
    }

    private static SceneObject? FindTagged(SceneObject o, Vector2 p, string tagName)
    {
        if (!o.activeInHierarchy) return null;
        for (int i = o.childCount - 1; i >= 0; i--)
        {
            var hit = FindTagged(o.GetChild(i), p, tagName);
            if (hit != null) return hit;
        }
        if (o.tag != tagName) return null;
        var rt = o.GetComponent<RectTransform>();
        return rt != null && rt.canvasRect.Contains(p) ? o : null;
    }

    private void GatherTargets()
    {
        _targets.Clear();
        GatherTargets(sceneObject);
    }

    private void GatherTargets(SceneObject o)
    {
        if (!o.activeInHierarchy) return;
        for (int i = 0; i < o.componentCount; i++)
        {
            var c = o.GetComponentAt(i);
            if (!c.enabled || c.isDestroyed) continue;
            if ((c is UiGraphic g && g.raycastTarget) || c is UiButton)
            {
                _targets.Add(c);
                break;
            }
        }
        for (int i = 0; i < o.childCount; i++) GatherTargets(o.GetChild(i));
    }

    protected internal override void Awake()
    {
        var s = RequireScene();
        s.canvas ??= this;
    }

    /// <summary>Turns this frame's pointer edges into clicks; run by the frame loop before the updates.</summary>
    internal void ProcessPointer(Pointer pointer)
    {
        if (_armed != null && (!_armed.isActiveAndEnabled || !_armed.interactable))
        {
            _armed.isPressed = false;
            _armed = null;
        }
        if (pointer.pressed)
        {
            var button = ButtonAt(pointer.position);
            if (pressGate != null && !pressGate(pointer.position, button)) button = null;
            _armed = button;
            if (_armed != null) _armed.isPressed = true;
        }
        else if (pointer.released)
        {
            var armed = _armed;
            _armed = null;
            if (armed == null) return;
            armed.isPressed = false;
            if (ButtonAt(pointer.position) == armed) armed.Click();
        }
    }
}
