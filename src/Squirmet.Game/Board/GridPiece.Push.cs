using Squirmet.Game.Data;

namespace Squirmet.Game;

// Push cubes and push holes.
public partial class GridPiece
{
    /// <summary>Starts a push when this cell is a push cube or push hole; false for every other cell.</summary>
    public bool CheckPushability(Direction pushDirection) => false; // TODO
    public void PushHandler(float value) { /* TODO */ }
    public void DidCompletePush() { /* TODO */ }
}
