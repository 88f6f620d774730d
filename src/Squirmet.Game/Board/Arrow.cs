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

    public GridPieceDirection typeDirection { set { /* TODO */ } }

    public void SwitchFx(bool state) { if (fx != null) fx.SetActive(state); }
}
