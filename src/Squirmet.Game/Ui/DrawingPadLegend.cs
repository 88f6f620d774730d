using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>One icon of the drawing pad's row: an arrow showing a drawn direction, hidden until drawn.</summary>
public class DrawingPadLegend : Component
{
    public SceneObject arrow = null!;

    public Direction direction
    {
        set
        {
            arrow.localEulerAngles = new Vector3(0f, 0f, -90f * (int)value);
            arrow.SetActive(true);
        }
    }
}
