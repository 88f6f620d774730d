using System.Numerics;

namespace Squirmet.Platform.Engine;

/// <summary>
/// A rectangle anchored in its parent's rectangle (or in the whole canvas), in canvas units with y up.
/// Anchors are fractions of the parent rectangle; <see cref="sizeDelta"/> is what the rectangle adds to
/// the distance between its anchors; <see cref="anchoredPosition"/> places the pivot relative to the
/// anchor point (the anchors' lerp by the pivot). The anchored position IS the object's local x and y,
/// so move tweens of the object move the element; the object's local scale scales the element and
/// its children about the pivot. Rotation is not applied to UI elements.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);

    public Vector2 anchoredPosition
    {
        get
        {
            var p = sceneObject.localPosition;
            return new Vector2(p.X, p.Y);
        }
        set => sceneObject.localPosition = new Vector3(value, sceneObject.localPosition.Z);
    }

    /// <summary>Convenience: anchors and pivot at one point (fractions of the parent).</summary>
    public void SetAnchor(Vector2 anchorAndPivot)
    {
        anchorMin = anchorMax = pivot = anchorAndPivot;
    }

    /// <summary>Stretch over the whole parent rectangle with the given insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>The rectangle's size in its own (unscaled) units.</summary>
    public Vector2 size
    {
        get
        {
            Resolve(out _, out _, out var s);
            return s;
        }
    }

    /// <summary>The rectangle on the reference canvas, with all parent scales applied.</summary>
    public Rect canvasRect
    {
        get
        {
            Resolve(out var pivotCanvas, out var scale, out var s);
            var scaled = s * scale;
            var min = pivotCanvas - pivot * scaled;
            return new Rect(min.X, min.Y, scaled.X, scaled.Y);
        }
    }

    /// <summary>Accumulated scale from the canvas to this element's local units.</summary>
    public Vector2 canvasScale
    {
        get
        {
            Resolve(out _, out var scale, out _);
            return scale;
        }
    }

    public Rect ScreenRect(CanvasMapping mapping) => mapping.CanvasToScreen(canvasRect);

    /// <summary>Pivot position on the canvas, accumulated scale (including this object's) and own size.</summary>
    internal void Resolve(out Vector2 pivotCanvas, out Vector2 scale, out Vector2 ownSize)
    {
        Vector2 parentPivot, parentScale, parentSize, parentPivotFraction;
        var parentRect = FindParentRect();
        if (parentRect != null)
        {
            parentRect.Resolve(out parentPivot, out parentScale, out parentSize);
            parentPivotFraction = parentRect.pivot;
        }
        else
        {
            parentPivot = new Vector2(CanvasMapping.ReferenceWidth * 0.5f, CanvasMapping.ReferenceHeight * 0.5f);
            parentScale = Vector2.One;
            parentSize = new Vector2(CanvasMapping.ReferenceWidth, CanvasMapping.ReferenceHeight);
            parentPivotFraction = new Vector2(0.5f, 0.5f);
        }
        var parentMin = -parentPivotFraction * parentSize;
        var anchorMinPos = parentMin + anchorMin * parentSize;
        var anchorMaxPos = parentMin + anchorMax * parentSize;
        ownSize = anchorMaxPos - anchorMinPos + sizeDelta;
        var reference = Vector2.Lerp(anchorMinPos, anchorMaxPos, pivot);
        var pivotLocal = reference + anchoredPosition;
        pivotCanvas = parentPivot + parentScale * pivotLocal;
        var ls = sceneObject.localScale;
        scale = parentScale * new Vector2(ls.X, ls.Y);
    }

    private RectTransform? FindParentRect()
    {
        for (var p = sceneObject.parent; p != null; p = p.parent)
        {
            var rt = p.GetComponent<RectTransform>();
            if (rt != null) return rt;
            if (p.GetComponent<UiCanvas>() != null) return null;
        }
        return null;
    }
}
