using System.Numerics;

namespace Squirmet.Platform.Engine;

/// <summary>Something drawn on the UI canvas over its object's <see cref="RectTransform"/>.</summary>
public abstract class UiGraphic : Component
{
    public Color color = Color.white;

    /// <summary>Takes part in pointer hit tests (and blocks what lies under it).</summary>
    public bool raycastTarget = true;

    public RectTransform? rectTransform => sceneObject.GetComponent<RectTransform>();
}

public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,
    Horizontal,
    Vertical,
}

public enum FillOrigin { LeftOrBottom, RightOrTop }

/// <summary>A coloured (optionally textured) rectangle; the fill amount shows a part of it.</summary>
public sealed class UiImage : UiGraphic
{
    public Texture? texture;

    /// <summary>Part of the image shown, 0..1, along <see cref="fillMethod"/> from <see cref="fillOrigin"/>.</summary>
    public float fillAmount = 1f;

    public FillMethod fillMethod = FillMethod.None;
    public FillOrigin fillOrigin = FillOrigin.LeftOrBottom;

    /// <summary>Corner radius in canvas units (before scaling); 0 for square corners.</summary>
    public float cornerRadius;

    /// <summary>The part of <paramref name="full"/> that the fill shows.</summary>
    public Rect FilledRect(Rect full)
    {
        float f = Math.Clamp(fillAmount, 0f, 1f);
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                float w = full.width * f;
                return fillOrigin == FillOrigin.LeftOrBottom ? full with { width = w } : new Rect(full.xMax - w, full.y, w, full.height);
            case FillMethod.Vertical:
                float h = full.height * f;
                return fillOrigin == FillOrigin.LeftOrBottom ? full with { height = h } : new Rect(full.x, full.yMax - h, full.width, h);
            default:
                return full;
        }
    }
}

/// <summary>Text on the canvas; font size in canvas units.</summary>
public sealed class UiText : UiGraphic
{
    public UiText() => raycastTarget = false;

    public string text = "";
    public float fontSize = 48f;
    public TextAlignment alignment = TextAlignment.MiddleCenter;

    /// <summary>Font key; the host maps it to a loaded font (empty: the default font).</summary>
    public string font = "";

    public bool shadow;
    public Color shadowColor = new(0, 0, 0, 0.5f);
    public Vector2 shadowOffset = new(3, -3);

    /// <summary>Wrap lines at the rectangle's width.</summary>
    public bool wrap = true;
}

/// <summary>
/// A button: a press and a release over the same interactable button clicks it. The click reports
/// the button object's name to <see cref="onClick"/> and to the canvas' <see cref="UiCanvas.onButtonClick"/>.
/// </summary>
public sealed class UiButton : Component
{
    public bool interactable = true;
    public Action<string>? onClick;

    /// <summary>Tint a host may apply to the button's image while it is pressed.</summary>
    public Color pressedTint = new(0.85f, 0.85f, 0.85f);

    /// <summary>True while the pointer that pressed this button is still down.</summary>
    public bool isPressed { get; internal set; }

    /// <summary>Clicks the button as the pointer would (if interactable and active).</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        onClick?.Invoke(sceneObject.name);
        scene?.canvas?.onButtonClick?.Invoke(this);
    }
}
