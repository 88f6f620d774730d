using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>The marker of a junction cell: one arrow per arm.</summary>
public class Junction : Component
{
    public SceneObject arrowContainer = null!;
    public SceneObject[] arrows = new SceneObject[4];

    public GridPieceDirection typeDirection { set { /* TODO */ } }
}
