using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>The marker of a one-way arrow cell.</summary>
public class Arrow : Component
{
    public SceneObject arrowContainer = null!;
    public SceneObject[] arrows = new SceneObject[4];
    public SceneObject fx = null!;
    public Direction direction;

    /// <summary>Shows the one arrow of a single side and points <see cref="direction"/> that way.</summary>
    public GridPieceDirection typeDirection
    {
        set
        {
            for (int i = 0; i < arrows.Length && i < 4; i++) arrows[i]?.SetActive((int)value == i + 1);
            direction = (Direction)((int)value - 1);
        }
    }

    public void SwitchFx(bool state) { if (fx != null) fx.SetActive(state); }
}
