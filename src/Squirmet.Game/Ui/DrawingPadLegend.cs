using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>One icon of the drawing pad's row: an arrow showing a drawn direction, hidden until drawn.</summary>
public class DrawingPadLegend : Component
{
    /// <summary>Arrow glyphs by direction, for an arrow drawn as text (the canvas does not turn its elements).</summary>
    private static readonly string[] Glyphs = ["^", ">", "v", "<"];

    public SceneObject arrow = null!;

    public Direction direction
    {
        set
        {
            arrow.localEulerAngles = new Vector3(0f, 0f, -90f * (int)value);
            var glyph = arrow.GetComponent<UiText>();
            if (glyph != null) glyph.text = Glyphs[(int)value & 3];
            arrow.SetActive(true);
        }
    }
}
