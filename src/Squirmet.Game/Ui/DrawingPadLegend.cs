using System.Globalization;
using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Tweening;

namespace Squirmet.Game;

/// <summary>
/// One icon of the drawing pad's row: an empty slot numbered by its place in the programme until a
/// stroke is drawn for it, then the drawn direction as an arrow on a filled slot.
/// </summary>
public class DrawingPadLegend : Component
{
    public SceneObject arrow = null!;
    /// <summary>The slot behind the arrow, coloured element 0 of <see cref="slotColors"/> while empty, element 1 once drawn.</summary>
    public UiImage? slot;
    /// <summary>The slot's place in the programme, shown while it is empty.</summary>
    public UiText? number;
    public Color[] slotColors = [Color.white, Color.white];
    /// <summary>The slot's colour while it shows a fault: the first stroke not up, or the move that could not be played.</summary>
    public Color warningColor = new(0.85f, 0.28f, 0.23f);

    /// <summary>How much larger the slot starts a pulse, and how long it takes to settle.</summary>
    public const float PulseScale = 1.3f, PulseSeconds = 0.6f;

    public Direction direction
    {
        set
        {
            arrow.localEulerAngles = new Vector3(0f, 0f, -90f * (int)value);
            // The canvas does not turn its elements, so the arrow's picture is the one drawn for the direction.
            var image = arrow.GetComponent<UiImage>();
            if (image != null) image.texture = UiArt.Arrow(value);
            arrow.SetActive(true);
            if (slot != null) slot.color = slotColors[1];
            number?.sceneObject.SetActive(false);
        }
    }

    /// <summary>Shows the slot in the warning colour with a pulse: it swells and springs back.</summary>
    public void Warn()
    {
        if (slot != null) slot.color = warningColor;
        Tween.Stop(sceneObject);
        sceneObject.localScale = new Vector3(PulseScale, PulseScale, 1f);
        Tween.Scale(sceneObject, Vector3.One, PulseSeconds).Ease("easeOutElastic");
    }

    /// <summary>Empties the slot for the move at <paramref name="position"/> (0 = the first) of a new programme.</summary>
    public void Clear(int position)
    {
        Tween.Stop(sceneObject);
        sceneObject.localScale = Vector3.One;
        arrow.SetActive(false);
        if (slot != null) slot.color = slotColors[0];
        if (number == null) return;
        number.text = (position + 1).ToString(CultureInfo.InvariantCulture);
        number.sceneObject.SetActive(true);
    }
}
