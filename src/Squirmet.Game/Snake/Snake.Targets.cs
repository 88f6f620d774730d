using Squirmet.Game.Data;

namespace Squirmet.Game;

// Target marking, allocation and the history of resting cells.
public partial class Snake
{
    // Cells of the run being marked; reused for every direction and every marking.
    private readonly List<GridPiece> _runCells = new();

    /// <summary>
    /// Works out, from the board as it is now, where a swipe from <paramref name="checkPiece"/> in each
    /// direction would carry the head: the allowed directions, the path per direction and the target
    /// at its end. A cell is marked once until its targets are cleared (<paramref name="forceMark"/>
    /// clears them first).
    /// </summary>
    public void MarkTargetsForPiece(GridPiece checkPiece, bool forceMark)
    {
        var c = checkPiece;
        if (forceMark)
        {
            c.ClearTargetPieces();
            if (Config.isLongLevel) c.ClearAllowedDirections();
        }
        if (c.targetPieces.Count > 0) return;

        bool freeRide = Config.isFreeRide;
        bool longLevel = Config.isLongLevel;
        bool isJunction = c.type == GridPieceType.Junction;
        bool pushAhead = false;
        var level = Config.levelData;
        int runLength = Math.Max(level.cols, level.rows);

        for (int di = 0; di < 4; di++)
        {
            var d = (Direction)di;
            // No reverse moves: the body lies behind the head.
            if (!isLongCat && d != currentDirection && Utilities.IsDirectionsLinear(d, currentDirection)) continue;
            if (freeRide && c.isFinishLine && d != currentDirection) continue;
            // A junction lets the snake out only along its arms.
            if (isJunction && !Junction.HasArm(c.data.dir, d)) continue;

            var nKey = Utilities.GetNeighbourKeyAtDirection(c.key, d);
            if (!engine.DoesPieceExistWithKey(nKey)) continue;
            var n = engine.GetPieceWithKey(nKey);
            // Nor back into the cell the snake waits on in front of it.
            if (isJunction && n == currentPiece) continue;
            if (!Utilities.IsGridPieceTargetable(n.type)) continue;
            if (n.isAllocated && (n.type != GridPieceType.Bridge || engine.IsBridgeTakenAlong(n, d))) continue;
            if ((freeRide || longLevel) && c == entrancePiece && d != Direction.Top) continue;
            if (n.type == GridPieceType.PushCube && d == currentDirection) pushAhead = true;

            c.AddAllowedDirection(d);
            CollectRun(c, d, runLength);
            CutRunToBodyLength(isJunction);
            // A run that could only end on a bridge another snake lies on leads nowhere.
            if (EndRunOffSharedBridge())
            {
                c.allowedDirections.Remove(d);
                continue;
            }

            var path = new List<GridPiece>(_runCells.Count + 1) { c };
            for (int i = 0; i < _runCells.Count; i++)
            {
                if (!path.Contains(_runCells[i])) path.Add(_runCells[i]);
            }
            c.AddPathForDirection(d, path);
            if (_runCells.Count > 0) c.AddTargetPiece(_runCells[^1]);
        }

        if (isJunction) DropExitsWithoutTarget(c);

        // Facing a push cube, the snake can only push.
        if (pushAhead && currentPiece != null)
        {
            var cur = currentPiece;
            for (int i = cur.allowedDirections.Count - 1; i >= 0; i--)
            {
                if (cur.allowedDirections[i] != currentDirection) cur.allowedDirections.RemoveAt(i);
            }
            for (int i = cur.targetPieces.Count - 1; i >= 0; i--)
            {
                if (Utilities.DirectionBetweenGridPieces(cur.data, cur.targetPieces[i].data) != currentDirection)
                    cur.targetPieces.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// The straight run from <paramref name="c"/> in direction <paramref name="d"/> into
    /// <see cref="_runCells"/>: every cell the head would cross, up to the first cell it cannot enter.
    /// The run steps over the missing centre line (coordinate 0) but not over a missing cell: the
    /// snake never jumps a gap in the board.
    /// </summary>
    private void CollectRun(GridPiece c, Direction d, int runLength)
    {
        _runCells.Clear();
        bool freeRide = Config.isFreeRide;
        var key = c.key;
        for (int i = 1; i <= runLength; i++)
        {
            key = Utilities.GetNeighbourKeyAtDirection(key, d);
            if (!engine.DoesPieceExistWithKey(key)) break;
            var p = engine.GetPieceWithKey(key);

            bool arrowOk = p.type == GridPieceType.Arrow && p.arrow != null && p.arrow.direction == d;
            bool open = !p.IsHole() || p.state == GridPieceState.Passable;
            bool rampBlock = freeRide && p.isBridgeRamp && IsBridgeAcross(p.GetBridgeForRamp(), d);
            bool finishBlock = freeRide && !c.isFinishLine && IsFinishBlock(p, d);

            if (rampBlock || finishBlock) break;
            if (!(open && (arrowOk || Utilities.CanPassGridPiece(p.type)))) break;
            if (p.isAllocated && (p.type != GridPieceType.Bridge || engine.IsBridgeTakenAlong(p, d))) break;
            _runCells.Add(p);
        }
    }

    /// <summary>
    /// A run never ends on a bridge that another snake's body lies on: two snakes would rest on one
    /// cell, and a cell keeps one set of moves. Such cells are dropped from the run's end; true when
    /// that leaves nothing of it.
    /// </summary>
    private bool EndRunOffSharedBridge()
    {
        if (_runCells.Count == 0) return false;
        while (_runCells.Count > 0 && IsSharedBridge(_runCells[^1])) _runCells.RemoveAt(_runCells.Count - 1);
        return _runCells.Count == 0;
    }

    private bool IsSharedBridge(GridPiece cell) => cell.type == GridPieceType.Bridge && engine.IsHeldByAnotherSnake(cell, this);

    /// <summary>
    /// Whether this snake's body lies on the bridge the way a run heading <paramref name="d"/> would
    /// cross it (over the deck or under it), judged by the cells before and after it on the body's
    /// path; a body that turns on the bridge lies both ways. In the free-ride and long-level builds
    /// the path keeps cells the tail has left, and only allocation tells what is taken.
    /// </summary>
    public bool LiesOnBridgeAlong(GridPiece bridge, Direction d)
    {
        if (Config.isFreeRide || Config.isLongLevel) return false;
        bool vertical = Utilities.IsDirectionVertical(d);
        for (int k = 0; k < pathPieces.Count; k++)
        {
            if (pathPieces[k] != bridge) continue;
            if (k > 0 && pathPieces[k - 1] is { } before && (before.key.x == bridge.key.x) == vertical) return true;
            if (k + 1 < pathPieces.Count && pathPieces[k + 1] is { } after && (after.key.x == bridge.key.x) == vertical) return true;
        }
        return false;
    }

    private static bool IsBridgeAcross(GridPiece? bridge, Direction d)
    {
        if (bridge == null) return false;
        bool horizontalDeck = bridge.data.dir != GridPieceDirection.Vertical;
        return horizontalDeck ? Utilities.IsDirectionVertical(d) : Utilities.IsDirectionHorizontal(d);
    }

    /// <summary>Free-ride rule: a run down stops before a finish line, a run up stops on it.</summary>
    private bool IsFinishBlock(GridPiece p, Direction d)
    {
        if (d == Direction.Bottom)
        {
            if (!p.isFinishLine) return false;
            if (currentPiece != null)
            {
                var below = Utilities.GetNeighbourKeyAtDirection(currentPiece.key, Direction.Bottom);
                if (engine.DoesPieceExistWithKey(below) && engine.GetPieceWithKey(below).isFinishLine)
                    currentPiece.RemoveAllowedDirection(Direction.Bottom);
            }
            return true;
        }
        if (d == Direction.Top)
        {
            var below = Utilities.GetNeighbourKeyAtDirection(p.key, Direction.Bottom);
            return engine.DoesPieceExistWithKey(below) && engine.GetPieceWithKey(below).isFinishLine;
        }
        return false;
    }

    /// <summary>
    /// On boards with piece cells a run is as long as the body still outside can cover: each cell
    /// entered pulls one outside segment onto the board, a piece cell brings its own. A junction's run
    /// starts one cell further on, so the junction cell itself is paid for first.
    /// </summary>
    private void CutRunToBodyLength(bool fromJunction)
    {
        if (!engine.gridHasPiece || Config.isLongLevel) return;
        int budget = outsideCount;
        if (fromJunction)
        {
            budget -= 1;
            if (budget == 0) { _runCells.Clear(); return; }
        }
        for (int i = 0; i < _runCells.Count; i++)
        {
            if (_runCells[i].type != GridPieceType.SnakePiece) budget--;
            if (budget == 0)
            {
                _runCells.RemoveRange(i + 1, _runCells.Count - i - 1);
                return;
            }
        }
    }

    /// <summary>
    /// Marks the moves from the cell the snake rests on. Forced, they are worked out afresh, directions
    /// and all: the board changed under the snake (a push landed, another snake moved), and a
    /// direction kept from before without its target would refuse every forward swipe from here.
    /// </summary>
    public void MarkTargetsForCurrentPiece(bool forceMark)
    {
        if (currentPiece == null) return;
        if (forceMark)
        {
            currentPiece.ClearAllowedDirections();
            currentPiece.ClearTargetPieces();
        }
        MarkTargetsForPiece(currentPiece, forceMark);
        if (forceMark) RefreshWaitingJunction();
    }

    public void MarkTargetsForTargetPieceHistory(bool forceMark)
    {
        for (int i = 0; i < targetPieceHistory.Count; i++)
        {
            var cell = targetPieceHistory[i];
            if (forceMark && engine.multipleSnakesExist)
            {
                cell.ClearAllowedDirections();
                cell.ClearTargetPieces();
            }
            MarkTargetsForPiece(cell, forceMark);
        }
    }

    public void AddTargetPieceHistory(GridPiece cell)
    {
        if (targetPieceHistory.Count == 0 || targetPieceHistory[^1] != cell) targetPieceHistory.Add(cell);
    }

    /// <summary>
    /// Marks the cells the snake occupies after a move. In the ordinary game allocation only
    /// accumulates (an undo frees what it walks back over); in the free-ride and long-level variants
    /// only the cells under the body stay taken.
    /// </summary>
    public void MarkAllocations(bool forUndo)
    {
        if (Config.isFreeRide || Config.isLongLevel)
        {
            engine.ClearAllocations();
            if (currentPiece != null) currentPiece.isAllocated = true;
            for (int i = 0; i < snakePieces.Count; i++)
            {
                var piece = snakePieces[i];
                if (piece.sceneObject.activeSelf && piece.currentPiece != null) piece.currentPiece.isAllocated = true;
            }
        }
        for (int i = 0; i < movePath.Count; i++)
        {
            var cell = movePath[i];
            if (!forUndo) cell.isAllocated = true;
            else if (cell != currentPiece) cell.isAllocated = false;
        }
        if (currentPiece != null) currentPiece.isAllocated = true;
    }

    public void UpdatePathPieceAddCounts()
    {
        pathPieceAddCount.Clear();
        for (int i = 0; i < pathPieces.Count; i++)
        {
            var cell = pathPieces[i];
            if (cell == null) continue;
            pathPieceAddCount.TryGetValue(cell, out int count);
            pathPieceAddCount[cell] = count + 1;
        }
    }
}
