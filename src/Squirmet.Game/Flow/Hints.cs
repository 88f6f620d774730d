using Squirmet.Game.Data;

namespace Squirmet.Game;

/// <summary>
/// Works out the next step towards winning from a copy of the board. The game asks for one when the
/// player wants a hint and reads the answer between frames; the provider does its thinking off the
/// main thread and never touches the game's objects. The desktop host plugs in the level solver.
/// </summary>
public interface IHintProvider
{
    Task<Hint> FindHint(BoardSnapshot board, CancellationToken cancel);
}

public enum HintKind
{
    /// <summary>Nothing to hint: the level is won or the snakes are busy.</summary>
    None,
    /// <summary>Swipe <see cref="Hint.direction"/> with snake <see cref="Hint.snake"/>.</summary>
    Move,
    /// <summary>Pull the pin on <see cref="Hint.pin"/>.</summary>
    PullPin,
    /// <summary>No way on from here: an undo is needed first.</summary>
    StepBack,
    /// <summary>The strokes drawn on the pad so far lead nowhere: the level has to be started over.</summary>
    StartOver,
    /// <summary>The provider could not tell within its bounds.</summary>
    Unknown,
}

public readonly record struct Hint(HintKind kind, int snake = 0, Direction direction = Direction.Top, GridPieceKey pin = default);

/// <summary>
/// A cell as it is now: its kind (a cube's landing cell has become a wall), whether a snake holds it,
/// whether it blocks (a door: shut for good since it stopped a snake), how often the snakes' paths
/// hold it, and for a door whether it is hidden (no obstacle: a snake took the cell since the doors
/// last restarted); on a bridge also which ways a body lies on it (bit 0 up-down, bit 1 left-right)
/// and which snakes' paths hold it (bit i for snake i); on a piece cell whether its piece was collected
/// (a walk back leaves the segment with the snake and the cell without its piece).
/// </summary>
public readonly record struct CellSnapshot(GridPieceKey key, GridPieceType type, bool allocated, bool blocked, int pathCount, bool doorHidden = false, int bridgeWays = 0, int holders = 0,
    bool pieceCollected = false);

/// <summary>
/// A resting snake: where its head is, its heading, how many resting cells it has passed, its body
/// still outside; the moves its cell is marked with now (the allowed directions and their targets, in
/// the cell's own order: a cell keeps them from when the snake came to rest there until the game
/// clears them) and the direction of a swipe that walks it back, if any.
/// </summary>
public readonly record struct SnakeSnapshot(GridPieceKey head, Direction heading, int historyCount, int outsideCount,
    IReadOnlyList<Direction>? allowed = null, IReadOnlyList<GridPieceKey>? targets = null, Direction? undo = null);

/// <summary>
/// What the long-level and free-ride builds add to a board copy: which build, the zone level being
/// ridden, the head's path (oldest first, null for a place outside the board) and the beads collected.
/// </summary>
public sealed record VariantSnapshot(int build, int zoneLevel, IReadOnlyList<GridPieceKey?> path, IReadOnlyList<GridPieceKey> collected);

/// <summary>
/// A copy of the board taken on the main thread, for a hint provider to read on any thread; on a
/// drawing-pad level also the strokes drawn so far (<see cref="drawn"/>), which the snake has not played yet;
/// in the long-level and free-ride builds what their rules read besides (<see cref="variant"/>).
/// </summary>
public sealed record BoardSnapshot(LevelData level, IReadOnlyList<CellSnapshot> cells, IReadOnlyList<SnakeSnapshot> snakes, IReadOnlyList<Direction>? drawn = null,
    VariantSnapshot? variant = null)
{
    public static BoardSnapshot Of(Engine engine)
    {
        var cells = new List<CellSnapshot>(engine.gridPieces.Count);
        var counts = new Dictionary<GridPiece, int>();
        foreach (var snake in engine.snakes)
        {
            foreach (var cell in snake.pathPieces)
                if (cell != null) counts[cell] = counts.GetValueOrDefault(cell) + 1;
        }
        foreach (var cell in engine.gridPieces)
        {
            int ways = 0, holders = 0;
            if (cell.type == GridPieceType.Bridge)
            {
                if (engine.IsBridgeTakenAlong(cell, Direction.Top)) ways |= 1;
                if (engine.IsBridgeTakenAlong(cell, Direction.Right)) ways |= 2;
                for (int s = 0; s < engine.snakes.Count; s++)
                    if (engine.snakes[s].pathPieceAddCount.ContainsKey(cell)) holders |= 1 << s;
            }
            cells.Add(new CellSnapshot(cell.key, cell.type, cell.isAllocated, cell.state == GridPieceState.Blocked, counts.GetValueOrDefault(cell),
                cell.type == GridPieceType.Door && cell.door != null && !cell.door.activeSelf, ways, holders, cell.type == GridPieceType.SnakePiece && cell.pieceCollected));
        }
        var snakes = new List<SnakeSnapshot>(engine.snakes.Count);
        foreach (var snake in engine.snakes)
        {
            var cell = snake.currentPiece;
            var history = snake.targetPieceHistory;
            Direction? undo = history.Count > 1 ? Utilities.DirectionBetweenGridPieces(history[^1].data, history[^2].data) : null;
            snakes.Add(new SnakeSnapshot(cell?.key ?? default, snake.currentDirection, history.Count, snake.outsideCount,
                cell?.allowedDirections.ToList(), cell?.targetPieces.Select(t => t.key).ToList(), undo));
        }
        var drawn = engine.isDrawingPad && engine.drawPad != null ? engine.drawPad.directions.ToList() : null;
        return new BoardSnapshot(Config.levelData, cells, snakes, drawn, VariantOf(engine));
    }

    private static VariantSnapshot? VariantOf(Engine engine)
    {
        if (!Config.isFreeRide && !Config.isLongLevel || engine.snakes.Count == 0) return null;
        var path = engine.snakes[0].pathPieces.Select(c => c?.key).ToList();
        var collected = engine.gridPieces.Where(c => c.type == GridPieceType.SnakePiece && c.pieceCollected).Select(c => c.key).ToList();
        return new VariantSnapshot(Config.build, Config.zoneLevelIndex, path, collected);
    }
}
