using Squirmet.Game.Data;

namespace Squirmet.Game;

// Accepting or refusing a swipe, building the path and sliding the head.
public partial class Snake
{
    /// <summary>Tries a move in the given direction; true when a move started.</summary>
    public bool Move(Direction direction) => false; // TODO
    public void MoveHandler(float value) { /* TODO */ }
    public float CalculateDuration(float moveDistance) => 0f; // TODO
    public int GetLastIndexOfPathPiece(GridPiece cell) => pathPieces.LastIndexOf(cell);
    public void MistakeAction() { /* TODO */ }
    public void Shake() { /* TODO */ }
}
