using System.Globalization;
using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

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

    /// <summary>Empties the slot for the move at <paramref name="position"/> (0 = the first) of a new programme.</summary>
    public void Clear(int position)
    {
        arrow.SetActive(false);
        if (slot != null) slot.color = slotColors[0];
        if (number == null) return;
        number.text = (position + 1).ToString(CultureInfo.InvariantCulture);
        number.sceneObject.SetActive(true);
    }
}
