using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>The drawing pad of drawing-pad levels.</summary>
public class DrawPad : Component
{
    public int moveCount;
    public bool didCompleteDrawing;
    public bool didCompleteMoves;

    public void Reset() { /* TODO */ }
    public void Deactivate() { /* TODO */ }
    public Direction GetNextDirection() => Direction.Top; // TODO
}
