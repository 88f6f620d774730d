using System.Numerics;
using Squirmet.Game.Data;

namespace Squirmet.Game;

// Pull pins and pinballs.
public partial class GridPiece
{
    public GridPieceState MovePin(Vector2 tapPos, Vector2 currentPos) => state; // TODO
    public void CheckPin() { /* TODO */ }
    public Direction GetPinBallDirection(Direction arriveDirection) => arriveDirection; // TODO
}
