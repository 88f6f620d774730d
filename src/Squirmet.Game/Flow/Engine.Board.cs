using Squirmet.Game.Data;

namespace Squirmet.Game;

// The board's registries and the bookkeeping that keeps several snakes consistent.
public partial class Engine
{
    public bool DoesPieceExistWithKey(GridPieceKey key) => pieceLocations.ContainsKey(key);
    public GridPiece GetPieceWithKey(GridPieceKey key) => pieceLocations[key];

    /// <summary>Marks the two cells that lead onto a bridge as its ramps: above and below a vertical bridge, else left and right.</summary>
    public void RegisterBridge(GridPiece bridgePiece)
    {
        if (bridgePiece.data.dir == GridPieceDirection.Vertical)
        {
            MarkBridgeRamp(bridgePiece.key, Direction.Top);
            MarkBridgeRamp(bridgePiece.key, Direction.Bottom);
        }
        else
        {
            MarkBridgeRamp(bridgePiece.key, Direction.Left);
            MarkBridgeRamp(bridgePiece.key, Direction.Right);
        }
    }

    private void MarkBridgeRamp(GridPieceKey bridgeKey, Direction direction)
    {
        var rampKey = Utilities.GetNeighbourKeyAtDirection(bridgeKey, direction);
        if (DoesPieceExistWithKey(rampKey)) GetPieceWithKey(rampKey).isBridgeRamp = true;
    }

    public void RegisterDoorPiece(GridPieceKey doorKey) { if (!doorPieceKeys.Contains(doorKey)) doorPieceKeys.Add(doorKey); }

    /// <summary>Restarts every door's cycle together (after an undo that a door had stopped).</summary>
    public void RewindAllDoors()
    {
        for (int i = 0; i < doorPieceKeys.Count; i++)
        {
            var doorKey = doorPieceKeys[i];
            if (DoesPieceExistWithKey(doorKey)) levelScope.StartRoutine(this, GetPieceWithKey(doorKey).ResumeDoor());
        }
    }

    public void RegisterPushHolePiece(GridPieceKey key) { if (!pushHolePieceKeys.Contains(key)) pushHolePieceKeys.Add(key); }

    public void AllocateGridPiece(GridPiece gridPiece) { if (!allocations.Contains(gridPiece)) allocations.Add(gridPiece); }

    /// <summary>Clears every allocation flag at once (free-ride and long-level builds), then forgets them.</summary>
    public void ClearAllocations()
    {
        for (int i = 0; i < allocations.Count; i++) allocations[i].isAllocated = false;
        allocations.Clear();
    }

    /// <summary>Takes one occurrence of the cell out of every cell's move targets.</summary>
    public void TerminateTargetPiece(GridPiece targetPiece)
    {
        for (int i = 0; i < gridPieces.Count; i++) gridPieces[i].targetPieces.Remove(targetPiece);
    }

    /// <summary>Every snake but (optionally) the sender recomputes the moves from the cell where it rests.</summary>
    public void MarkTargetsForSnakes(Snake sender, bool excludeSender, bool forceMark)
    {
        for (int i = 0; i < snakes.Count; i++)
        {
            var snake = snakes[i];
            if (excludeSender && snake == sender) continue;
            snake.MarkTargetsForCurrentPiece(forceMark);
        }
    }

    /// <summary>Every snake but (optionally) the sender recomputes the targets of all the cells where it has rested.</summary>
    public void UpdateTargetPieceHistoriesForSnakes(Snake sender, bool excludeSender, bool forceMark)
    {
        for (int i = 0; i < snakes.Count; i++)
        {
            var snake = snakes[i];
            if (excludeSender && snake == sender) continue;
            snake.MarkTargetsForTargetPieceHistory(forceMark);
        }
    }

    /// <summary>Whether some snake's body lies on the cell, or its running move has booked it.</summary>
    public bool IsHeldBySnake(GridPiece cell)
    {
        for (int i = 0; i < snakes.Count; i++)
        {
            if (snakes[i].pathPieceAddCount.ContainsKey(cell)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a move that another snake is running will cross the cell, heading
    /// <paramref name="d"/>. Cells count as taken only once a move ends, so a run started meanwhile
    /// must not enter these. A bridge is claimed only along the way that move crosses it: one snake
    /// may pass over it while another passes under.
    /// </summary>
    public bool IsClaimedByRunningMove(GridPiece cell, Direction d, Snake asker)
    {
        bool bridge = cell.type == GridPieceType.Bridge;
        for (int i = 0; i < movingSnakes.Count; i++)
        {
            var snake = movingSnakes[i];
            if (snake == asker || snake.isUndo) continue;
            if (bridge ? snake.LiesOnBridgeAlong(cell, d) : snake.movePath.Contains(cell)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether some body, the runner's own too, already lies on the bridge the way a run heading
    /// <paramref name="d"/> would cross it. A bridge takes one body over its deck and one under it,
    /// never two the same way.
    /// </summary>
    public bool IsBridgeTakenAlong(GridPiece bridge, Direction d)
    {
        for (int i = 0; i < snakes.Count; i++)
        {
            if (snakes[i].LiesOnBridgeAlong(bridge, d)) return true;
        }
        return false;
    }

    /// <summary>Whether the body of some snake other than <paramref name="asker"/> lies on the cell, or its running move has booked it.</summary>
    public bool IsHeldByAnotherSnake(GridPiece cell, Snake asker)
    {
        for (int i = 0; i < snakes.Count; i++)
        {
            if (snakes[i] != asker && snakes[i].pathPieceAddCount.ContainsKey(cell)) return true;
        }
        return false;
    }

    /// <summary>True when every cell is taken by a snake or is a Default block.</summary>
    public bool DidMultipleSnakesFillTheGrid()
    {
        int open = gridPieces.Count;
        for (int i = 0; i < gridPieces.Count; i++)
        {
            var cell = gridPieces[i];
            if (cell.isAllocated || cell.type == GridPieceType.Default) open--;
        }
        return open == 0;
    }
}
