using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Haptics;
using Squirmet.Platform.Tweening;

namespace Squirmet.Game;

// Accepting or refusing a swipe, building the path and sliding the head.
public partial class Snake
{
    // The tween handlers, bound once so that starting a move allocates no delegates.
    private Action<float>? _moveHandler;
    private Action? _didCompleteMove;

    // Before its first move the head waits one cell outside the entrance, not necessarily in line with
    // the run: it then slides onto the entrance first (the lead-in) and turns into the run there.
    private Vector3 _runStart;
    private float _leadInLength;
    private float _moveLength;
    private int _leadInSteps;

    /// <summary>
    /// One swipe. Checks the direction against the moves marked on the snake's cell, recognises an undo
    /// (a swipe back toward the previous resting cell) and refuses the rest, as a mistake when the
    /// snake is boxed in by something the player should notice. True when a move started.
    /// </summary>
    public bool Move(Direction direction)
    {
        var d = direction;
        var cur = currentPiece;
        if (cur == null) return false;
        _joinedRunStart = null;

        // A swipe along one of the cell's marked moves, each of which found a target.
        bool junctionWaiting = junctionPiece != null;
        bool valid = cur.allowedDirections.Contains(d) && cur.targetPieces.Count == cur.allowedDirections.Count;

        // The cell ahead in the present heading.
        var aheadKey = Utilities.GetNeighbourKeyAtDirection(cur.key, currentDirection);
        if (engine.DoesPieceExistWithKey(aheadKey))
        {
            var ahead = engine.GetPieceWithKey(aheadKey);
            // Only a swipe on through the pushed cell joins the runs: after a turn the cell stays a
            // resting cell, or the next forward swipe would count as a walk back to the one before.
            // A block not pushed yet has no run beyond it to join.
            if ((ahead.type == GridPieceType.PushHole || ahead.type == GridPieceType.PushCube)
                && ahead.state == GridPieceState.Passable
                && d == currentDirection && !_chaining
                && !cur.isCorner && targetPieceHistory.Count >= 2 && targetPieceHistory.Contains(cur))
            {
                JoinRunsAcrossPush(cur, ahead);
            }
            else if (ahead.type == GridPieceType.Door && ahead.state == GridPieceState.Blocked)
            {
                valid = false;
            }
        }

        // A swipe back toward the previous resting cell walks back. Kept local until the move
        // really starts: a swipe refused while another move runs must not touch that move's flag.
        bool undo = targetPieceHistory.Count > 1
            && d == Utilities.DirectionBetweenGridPieces(targetPieceHistory[^1].data, targetPieceHistory[^2].data);

        // A pinball throws the head one way only: into a junction waiting ahead only when it throws it straight on.
        var junctionEntry = junctionWaiting && !undo && (!_bouncing || d == junctionDirection) ? ClassifyJunctionSwipe(d) : JunctionEntry.None;
        bool accepted = valid || undo || junctionEntry != JunctionEntry.None;

        // Refused: a mistake when a blocked cell or a wrong-way arrow is next to the snake.
        bool mistake = !accepted && HasBlockingNeighbour(cur, d);

        // With the whole visible body on the board only an undo can move it.
        bool stuck = moveCount >= 1 && outsideCount == 0 && !Config.isFreeRide && !Config.isLongLevel && !undo;

        if (stuck || mistake)
        {
            MistakeAction();
            return false;
        }

        moveCount += 1;
        if (isMoving) return false;
        if (!accepted) return false;
        // Another snake's running move has booked the very next cell, or a body lies there now: there
        // is nowhere to go yet.
        if (!undo && IsTakenSinceMarked(FirstCellOfMove(cur, d, junctionEntry), d)) return false;

        StartMove(d, undo, junctionEntry);
        return true;
    }

    /// <summary>
    /// A move the snake makes on its own within a swipe: a bounce, the way on out of a junction, the
    /// walk back through a stop passed within the swipe. Such a move joins no runs across a push:
    /// the swipe's resting cells stay as they are, so one swipe back undoes the one swipe.
    /// </summary>
    private bool ChainMove(Direction d)
    {
        _chaining = true;
        try { return Move(d); }
        finally { _chaining = false; }
    }

    private bool _chaining;

    private GridPiece FirstCellOfMove(GridPiece cur, Direction d, JunctionEntry junctionEntry)
    {
        if (junctionEntry != JunctionEntry.None) return junctionPiece!;
        var run = cur.GetPathForDirection(d);
        return run.Count >= 2 ? run[1] : cur;
    }

    /// <summary>
    /// Whether a cell of a marked run may not be entered any more: another snake's running move will
    /// cross it, or a body has come to lie on it since. (The way on through a junction is marked as
    /// the swipe starts; another snake may get there while the head slides into the junction.)
    /// </summary>
    private bool IsTakenSinceMarked(GridPiece cell, Direction d)
    {
        bool bodyThere = cell.isAllocated && cell.type != GridPieceType.Bridge && !Config.isFreeRide && !Config.isLongLevel;
        return bodyThere || engine.IsClaimedByRunningMove(cell, d, this);
    }

    /// <summary>
    /// Ends the forward run in front of the first cell it may not enter any more: the cells were free
    /// when this snake's moves were marked, but they are not free now. Nor does it end on a bridge
    /// another snake lies on.
    /// </summary>
    private void StopAtTakenCell(Direction d)
    {
        for (int i = 1; i < movePath.Count; i++)
        {
            if (!IsTakenSinceMarked(movePath[i], d)) continue;
            int stop = i - 1;
            while (stop > 0 && IsSharedBridge(movePath[stop])) stop--;
            currenTargetPiece = movePath[stop];
            movePath.RemoveRange(stop + 1, movePath.Count - stop - 1);
            return;
        }
    }

    private bool HasBlockingNeighbour(GridPiece cur, Direction d)
    {
        for (int di = 0; di < 4; di++)
        {
            var key = Utilities.GetNeighbourKeyAtDirection(cur.key, (Direction)di);
            if (!engine.DoesPieceExistWithKey(key)) continue;
            var n = engine.GetPieceWithKey(key);
            if (n.state == GridPieceState.Blocked) return true;
            if (n.type == GridPieceType.Arrow && !Utilities.CompareTypeDirections(n.data.dir, d)) return true;
        }
        return false;
    }

    /// <summary>
    /// Joins the two straight runs on either side of a push into one, so that an undo from beyond the
    /// pushed block returns to the cell before it in a single move.
    /// </summary>
    private void JoinRunsAcrossPush(GridPiece cur, GridPiece pushed)
    {
        int at = targetPieceHistory.IndexOf(cur);
        if (at < 1) return;
        var prev = targetPieceHistory[at - 1];
        var heading = currentDirection;
        var prevPath = prev.GetPathForDirection(heading);
        var curPath = cur.GetPathForDirection(heading);
        if (prevPath.Count == 0 || curPath.Count == 0) return;

        // Only a run that brought the snake here in this heading can be joined: a snake that turned
        // here to push (its move toward the block went nowhere) has nothing to join.
        int curAt = prevPath.IndexOf(cur);
        if (curAt < 0) return;

        // prev's run up to this cell, then this cell's run beyond it (without repeating this cell).
        var joined = new List<GridPiece>(prevPath.Count + curPath.Count);
        for (int i = 0; i <= curAt; i++) joined.Add(prevPath[i]);
        for (int i = 0; i < curPath.Count; i++)
        {
            if (!joined.Contains(curPath[i])) joined.Add(curPath[i]);
        }
        prev.AddPathForDirection(heading, joined);
        SetTargetAlong(prev, heading, curPath[^1]);
        _joinedRunStart = prev;
        if (currenTargetPiece != null && !targetPieceHistoryGarbage.Contains(currenTargetPiece))
            targetPieceHistoryGarbage.Add(currenTargetPiece);
    }

    /// <summary>
    /// The cell the runs were joined into by this swipe: a cube landing at the far end of the joined
    /// run makes a wall there, which that run must end before as well.
    /// </summary>
    private GridPiece? _joinedRunStart;

    /// <summary>
    /// Makes <paramref name="target"/> the target of the move from <paramref name="cell"/> in
    /// <paramref name="d"/>, keeping each target at the place of its direction among the allowed
    /// ones. (A target the cell lost, such as a block that dropped into its hole, or one set back
    /// before a cube's landing, would otherwise leave the targets out of step with the directions.)
    /// </summary>
    private static void SetTargetAlong(GridPiece cell, Direction d, GridPiece target)
    {
        var kept = new List<GridPiece>(cell.targetPieces);
        cell.ClearTargetPieces();
        for (int i = 0; i < cell.allowedDirections.Count; i++)
        {
            var a = cell.allowedDirections[i];
            if (a == d)
            {
                cell.AddTargetPiece(target);
                continue;
            }
            var along = kept.Find(t => t != target && Utilities.DirectionBetweenGridPieces(cell.data, t.data) == a);
            if (along != null) cell.AddTargetPiece(along);
        }
    }

    /// <summary>
    /// A cube's landing, now a wall, leaves the run from <paramref name="cell"/> in <paramref name="d"/>:
    /// the run ends before it, and so does its target.
    /// </summary>
    private static void EndRunBeforeLanding(GridPiece cell, Direction d, GridPiece landing)
    {
        var stored = cell.GetPathForDirection(d);
        if (stored != Config.blankGridPieceList) stored.Remove(landing);
        int at = cell.targetPieces.IndexOf(landing);
        if (at >= 0 && stored.Count > 1) cell.targetPieces[at] = stored[^1];
    }

    private void StartMove(Direction d, bool undo, JunctionEntry junctionEntry)
    {
        var cur = currentPiece!;

        isMoving = true;
        isUndo = undo;
        if (junctionEntry != JunctionEntry.None)
        {
            // The head first slides into the junction along its heading; the way out comes after.
            postJunctionDirection = d;
            currentDirection = junctionDirection;
        }
        else
        {
            currentDirection = d;
        }

        // Where the move ends: the junction, the previous resting cell, or the marked target.
        GridPiece target;
        if (junctionEntry != JunctionEntry.None) target = junctionPiece!;
        else if (undo) target = targetPieceHistory[^2];
        else target = cur.targetPieces[cur.allowedDirections.IndexOf(d)];
        currenTargetPiece = target;

        // Start index: the head's own entry in the path.
        moveIndexes[0] = StartIndexOfHead(cur);

        // The cells of this move.
        movePath.Clear();
        if (junctionEntry != JunctionEntry.None)
        {
            EnterJunction(cur, junctionEntry);
        }
        else if (undo)
        {
            targetPieceHistory.RemoveAt(targetPieceHistory.Count - 1);
            AbandonWaitingJunction();
            var run = target.GetPathForDirection(Utilities.OppositeDirection(d));
            for (int i = run.Count - 1; i >= 0; i--) movePath.Add(run[i]);
            if (undoTriggerRegistrars.Count > 0) UndoTrigger();
        }
        else
        {
            AbandonWaitingJunction();
            var run = cur.GetPathForDirection(d);
            movePath.AddRange(run);
            StopAtTakenCell(d);
            StopAtBlockedCell(cur, d);
            if (Config.isLongLevel && currenTargetPiece!.isFinishLine) ExtendRunUpDiveLane();
        }

        // Where the head goes and how long it takes.
        PrepareHeadRun(snakeHead.position, currenTargetPiece!.transform.position, undo);
        float duration = CalculateDuration(_leadInLength + _moveLength);
        currentMovePieceIndex = 0;

        // Forward cells join the snake's path.
        if (!undo) AppendMoveToPath();

        // Where the head stops in the path, and each segment's slice of it.
        moveIndexes[1] = GetLastIndexOfPathPiece(currenTargetPiece!);
        for (int i = 0; i < snakePieces.Count; i++) snakePieces[i].UpdatePath(undo);
        lastPassedPieceIndex = -1;

        _moveHandler ??= MoveHandler;
        _didCompleteMove ??= DidCompleteMove;
        Tween.Value(sceneObject, 0f, 1f, duration).OnStep(_moveHandler).OnComplete(_didCompleteMove);
        Utilities.Impact(ImpactFeedback.Medium);
    }

    /// <summary>
    /// Index of the head's entry in the path when a move starts. From the entrance before the first
    /// move that is the head's own entry outside the board, unless the head already stands on the
    /// entrance (a long cat, an Entry cell): then the entrance is about to be appended and its index is
    /// the path's length.
    /// </summary>
    private int StartIndexOfHead(GridPiece cur)
    {
        if (cur != entrancePiece) return GetLastIndexOfPathPiece(cur);
        bool headOnEntrance = isLongCat
            || Vector3.DistanceSquared(snakeHead.position, cur.transform.position) < 1e-6f;
        if (headOnEntrance && !pathPieces.Contains(cur)) return pathPieces.Count;
        return pathPieces.Count - 1;
    }

    /// <summary>
    /// Cuts the forward run at the first door, pin, push hole or push cube that will be blocked when
    /// the head gets there, or at a cell turned into a block by a cube. A door is judged by its state
    /// at the head's arrival.
    /// </summary>
    private void StopAtBlockedCell(GridPiece cur, Direction d)
    {
        if (movePath.Count < 2) return;
        var last = movePath[^1];
        var head = snakeHead.position;
        float fullDuration = CalculateDuration(HeadRunLength(head, currenTargetPiece!.transform.position, cur));
        float now = clock.time;

        for (int i = 1; i < movePath.Count; i++)
        {
            var p = movePath[i];
            bool blocked;
            switch (p.type)
            {
                case GridPieceType.Door:
                    blocked = p.GetStateAtTime(now + fullDuration * i / movePath.Count) == GridPieceState.Blocked;
                    break;
                case GridPieceType.PullPin:
                case GridPieceType.PushHole:
                case GridPieceType.PushCube:
                    blocked = p.state == GridPieceState.Blocked;
                    break;
                case GridPieceType.Default:
                    // A cell a cube has turned into a block since this run was marked: a wall now.
                    blocked = p.state == GridPieceState.Blocked;
                    break;
                default:
                    blocked = false;
                    break;
            }
            if (!blocked) continue;

            currenTargetPiece = movePath[i - 1];
            movePath.RemoveRange(i, movePath.Count - i);
            if (p.type == GridPieceType.PushCube)
            {
                // The cube will slide to the far end of the run, which becomes a block for it to land on.
                p.pushCubeTarget = last;
                last.ConvertToDefault();
                // The far end is a block now: the run from here ends in front of it, and so does
                // the run joined into the cell before across a push. A target left on the block
                // would carry the head into it on the next swipe this way.
                EndRunBeforeLanding(cur, d, last);
                if (_joinedRunStart != null) EndRunBeforeLanding(_joinedRunStart, d, last);
            }
            else if (p.type == GridPieceType.Door)
            {
                RegisterForUndoTrigger(p);
                p.state = GridPieceState.Blocked;
            }
            return;
        }
    }

    /// <summary>
    /// Long levels: the run onto the finish line carries on up a lane of extra cells until the whole
    /// body, grown by every piece collected, has crossed the line.
    /// </summary>
    private void ExtendRunUpDiveLane()
    {
        var finish = currenTargetPiece!;
        var dives = engine.divePieces;
        for (int k = 0; k < dives.Count; k++)
        {
            var cell = dives[k];
            cell.sceneObject.SetActive(true);
            cell.data = new GridPieceData(GridPieceType.Blank, GridPieceDirection.None, finish.key.x, finish.key.y + k + 1);
            cell.Locate();
        }

        int uncollected = 0;
        for (int i = 0; i < movePath.Count; i++)
        {
            var cell = movePath[i];
            if (cell.type == GridPieceType.SnakePiece && !cell.pieceCollected) uncollected++;
        }
        int finalLength = Config.levelData.snakeLength + collectedPieceCountForLevel + uncollected;
        Log.Line("snakeFinalLength : " + finalLength);
        Config.longLevelSnakeLength = finalLength;

        int lane = Math.Min(finalLength, dives.Count);
        for (int k = 0; k < lane; k++) movePath.Add(dives[k]);
        finish.isFinishLine = false;
        currenTargetPiece = movePath[^1];
        currenTargetPiece.isFinishLine = true;
    }

    /// <summary>
    /// Appends the forward cells to the snake's path. The head's own cell is never repeated; a cell
    /// can occur twice only as a bridge (once over, once under), or, where the tail frees cells
    /// behind it, as often as the board allows.
    /// </summary>
    private void AppendMoveToPath()
    {
        bool openBoard = Config.isFreeRide || Config.isLongLevel;
        var level = Config.levelData;
        int limit = openBoard ? level.cols * level.rows : 2;
        for (int i = 0; i < movePath.Count; i++)
        {
            var c = movePath[i];
            if (i == 0 && pathPieces.Count > 0 && pathPieces[^1] == c) continue;
            pathPieceAddCount.TryGetValue(c, out int count);
            if (count > 0)
            {
                if (count >= limit) continue;
                count += 1;
            }
            else
            {
                count = 1;
            }
            pathPieceAddCount[c] = count;
            if (count == 1 || c.type == GridPieceType.Bridge || (openBoard && c != currentPiece))
            {
                pathPieces.Add(c);
                pathPositions.Add(c.transform.position);
            }
        }
    }

    /// <summary>Sets up the head's slide: an optional lead-in onto the first cell, then the straight run.</summary>
    private void PrepareHeadRun(Vector3 head, Vector3 target, bool undo)
    {
        moveValues[0] = head;
        moveValues[1] = target;
        _runStart = head;
        _leadInLength = 0f;
        _leadInSteps = 0;
        if (!undo && movePath.Count > 0 && pathPieces.Count > moveIndexes[0] && pathPieces[moveIndexes[0]] == null)
        {
            // The head waits outside the board: it slides onto the entrance first.
            _runStart = movePath[0].transform.position;
            _leadInLength = Vector3.Distance(head, _runStart);
            _leadInSteps = 1;
        }
        _moveLength = Vector3.Distance(_runStart, target);
    }

    private float HeadRunLength(Vector3 head, Vector3 target, GridPiece start)
    {
        if (pathPieces.Count > moveIndexes[0] && pathPieces[moveIndexes[0]] == null)
        {
            var first = start.transform.position;
            return Vector3.Distance(head, first) + Vector3.Distance(first, target);
        }
        return Vector3.Distance(head, target);
    }

    /// <summary>Per-step handler of the move tween: slides the head and lets every segment follow.</summary>
    public void MoveHandler(float value)
    {
        // The head's place and how many whole cells it has advanced.
        float total = _leadInLength + _moveLength;
        float dist = value * total;
        Vector3 head;
        if (dist < _leadInLength)
            head = moveValues[0] + (_runStart - moveValues[0]) * (dist / _leadInLength);
        else if (_moveLength > 0f)
            head = _runStart + (moveValues[1] - _runStart) * ((dist - _leadInLength) / _moveLength);
        else
            head = _runStart;
        snakeHead.position = head;

        // A tiny allowance keeps float rounding at the end of a run from losing the last cell.
        int e = (int)MathF.Floor(dist + 1e-3f);

        // Cells reached this frame: collect pieces, light arrows.
        if (e != lastPassedPieceIndex && e >= 0)
        {
            for (int i = lastPassedPieceIndex + 1; i <= e; i++)
            {
                int at = i - _leadInSteps;
                if (at < 0 || at >= movePath.Count) continue;
                var cell = movePath[at];
                if (cell.type == GridPieceType.SnakePiece && !cell.pieceCollected)
                {
                    collectedPieceCountForMove += 1;
                    cell.HidePiece(true);
                }
                else if (cell.type == GridPieceType.Arrow && cell.arrow != null)
                {
                    cell.arrow.SwitchFx(true);
                    Utilities.Impact(ImpactFeedback.Medium);
                }
            }
        }

        // Every whole cell the head passed moves each segment on by one path entry, however many
        // cells a long frame skipped.
        lastPassedPieceIndex = e;
        int passed = e - currentMovePieceIndex;
        if (passed > 0)
        {
            currentMovePieceIndex = e;
            Utilities.Impact(ImpactFeedback.Medium);
        }
        float fraction = dist - e;
        if (fraction < 0f) fraction = 0f;
        for (int i = 0; i < snakePieces.Count; i++)
        {
            var piece = snakePieces[i];
            for (int k = 0; k < passed; k++) piece.HeadDidPassPiece();
            piece.MoveHandler(fraction);
        }

        currentPieceIndex = isUndo ? moveIndexes[0] - e : moveIndexes[0] + e;
    }

    /// <summary>Seconds a move over the given distance takes.</summary>
    public float CalculateDuration(float moveDistance)
    {
        float perUnit = Config.snakeMoveDurationPerPiece;
        if (Config.build == 15 && !Config.doesLevelHavePieces)
            return Math.Clamp(perUnit * moveDistance, perUnit, 5f * perUnit);
        return perUnit * moveDistance;
    }

    public int GetLastIndexOfPathPiece(GridPiece cell) => pathPieces.LastIndexOf(cell);

    /// <summary>Feedback for a refused swipe: the eyes roll, the camera shakes, an error buzz.</summary>
    public void MistakeAction()
    {
        var roll = ItemAt(eyesRoll, isLongCat ? 1 : 0);
        if (roll != null && !roll.isPlaying)
        {
            roll.Rewind();
            roll.Play();
        }
        if (engine.mainCamera != null) engine.mainCamera.Shake();
        Utilities.Notify(NotificationFeedback.Error);
    }

    /// <summary>Every segment wobbles, one after the other from the head.</summary>
    public void Shake()
    {
        for (int i = 0; i < snakePieces.Count; i++)
            snakePieces[i].Invoke(nameof(SnakePiece.Shake), 0.04f * i);
    }

    /// <summary>A door shut in front of the snake; the next undo restarts every door's cycle.</summary>
    public void RegisterForUndoTrigger(GridPiece cell)
    {
        if (!undoTriggerRegistrars.Contains(cell)) undoTriggerRegistrars.Add(cell);
    }

    public void UndoTrigger()
    {
        engine.RewindAllDoors();
        undoTriggerRegistrars.Clear();
    }
}
