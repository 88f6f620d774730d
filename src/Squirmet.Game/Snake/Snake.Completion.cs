using Squirmet.Game.Data;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Haptics;

namespace Squirmet.Game;

// What happens when a move has ended.
public partial class Snake
{
    // Cells an undo frees; reused.
    private readonly List<GridPiece> _freedCells = new();

    /// <summary>
    /// Completion of the move tween: settles the snake on its new cell, books or cuts back the path,
    /// marks the next moves, chains bounces and junction passages, starts pushes and tests the outcome.
    /// </summary>
    public void DidCompleteMove()
    {
        isMoving = false;
        bool wasUndo = isUndo;
        currentPieceIndex = moveIndexes[1];
        if (!wasUndo)
        {
            if (CompleteForward()) return;
        }
        else
        {
            CompleteUndo();
        }
        CompleteCommonEnd(wasUndo);
    }

    /// <summary>The forward completion; true when a chained move took over and the rest is skipped.</summary>
    private bool CompleteForward()
    {
        // Pieces the per-step handler did not reach.
        for (int i = 0; i < pathPieces.Count; i++)
        {
            var cell = pathPieces[i];
            if (cell != null && cell.type == GridPieceType.SnakePiece && !cell.pieceCollected)
            {
                collectedPieceCountForMove += 1;
                cell.HidePiece(true);
            }
        }

        // The slide into a junction: pass on through it at once when that was the swipe.
        if (_enteringJunction && CompleteJunctionEntry()) return true;

        var target = currenTargetPiece!;
        var heading = currentDirection;

        // Whether the cell ahead was already taken when the head arrived (free ride ends on it).
        var aheadKey = Utilities.GetNeighbourKeyAtDirection(target.key, heading);
        bool aheadExists = engine.DoesPieceExistWithKey(aheadKey);
        GridPiece? ahead = aheadExists ? engine.GetPieceWithKey(aheadKey) : null;
        bool aheadTaken = ahead != null && ahead.isAllocated;

        // The snake rests here now; a finish line ends the level.
        AddTargetPieceHistory(target);
        currentPiece = target;
        if ((Config.isFreeRide || Config.isLongLevel) && currentPiece.isFinishLine) DidArriveAtFinishLine();

        // Book the cells, the heading the head arrived with and the pieces collected.
        MarkAllocations(false);
        currentPiece.snakeHeadDirection = heading;
        if (collectedPieceCountForMove > 0)
        {
            DidCollectPiece(collectedPieceCountForMove);
            collectedPieceCountForMove = 0;
        }

        // The next moves, or a junction ahead to wait at.
        MarkTargetsForPiece(currentPiece, Config.isLongLevel);
        CheckJunctionAhead();

        if (Config.hasGemSystem && currentPiece.gem != null)
        {
            currentPiece.gem.Collect();
            currentPiece.gem = null;
        }

        engine.SnakeDidCompleteMove();

        // What lies ahead: a block to push, or something the player should see cannot be passed.
        if (ahead != null && ahead.type != GridPieceType.Junction)
        {
            if (ahead.CheckPushability(heading))
            {
                ahead.pusher = this;
                isMoving = true;
                Shake();
            }
            else if ((ahead.type == GridPieceType.Arrow && ahead.arrow != null && ahead.arrow.direction == Utilities.OppositeDirection(heading))
                     || ahead.IsHole() || ahead.type == GridPieceType.PullPin || ahead.type == GridPieceType.Door)
            {
                MistakeAction();
                Log.Line("THOU SHALL NOT PASS!!! : " + heading);
            }
        }

        DecideOutcome(aheadTaken);
        return false;
    }

    private void DecideOutcome(bool aheadTaken)
    {
        var cur = currentPiece!;
        bool freeRide = Config.isFreeRide;
        bool lastZone = freeRide && Config.isLastZoneLevel;
        bool noWayOn = cur.allowedDirections.Count == 0;
        int outside = outsideCount;
        bool settled = noWayOn && outside == 0 && (!freeRide || lastZone);

        if (engine.multipleSnakesExist)
        {
            if (engine.DidMultipleSnakesFillTheGrid()) engine.DidCompleteLevel();
        }
        else if (noWayOn && !Config.isLongLevel && (!freeRide || settled))
        {
            if (outside > 0)
            {
                // Stuck with body still outside: the player must undo. A junction waiting ahead is
                // the way on, not a dead end.
                if (junctionPiece == null) MistakeAction();
            }
            else if (freeRide) engine.DidCompleteZone();
            else engine.DidCompleteLevel();
        }

        if (!freeRide) return;
        var heading = currentDirection;
        bool offSide = Utilities.IsDirectionHorizontal(heading)
                       && !engine.DoesPieceExistWithKey(Utilities.GetNeighbourKeyAtDirection(cur.key, heading));
        if (offSide)
        {
            MistakeAction();
            Shake();
            engine.GameOver("Lost.OffTheEdge", BoardCaption.OffTheEdgeText);
            // Over the edge the snake does not stop: it slides off the board sideways.
            Dive();
        }
        else if (aheadTaken && (!lastZone || (!settled && gameOverForMazeTailHit)))
        {
            MistakeAction();
            engine.GameOver("Lost.RanIntoItself", BoardCaption.RanIntoItselfText);
        }
    }

    private void CompleteUndo()
    {
        int from = moveIndexes[1] + 1;
        int to = Math.Min(moveIndexes[0], pathPieces.Count - 1);

        // The cells walked back over are free again and forget their moves.
        _freedCells.Clear();
        for (int i = from; i <= to; i++)
        {
            var cell = pathPieces[i];
            if (cell == null) continue;
            cell.isAllocated = false;
            cell.ClearAllowedDirections();
            cell.ClearTargetPieces();
            _freedCells.Add(cell);
            // A junction or pinball walked back off is no longer a stop passed within the swipe that
            // is being undone: arriving there later, by a swipe of its own, an undo stops there.
            chainedStops.Remove(cell);
            if (cell.type == GridPieceType.Junction) RestoreJunctionMarker(cell);
        }

        if (to >= from)
        {
            pathPieces.RemoveRange(from, to - from + 1);
            pathPositions.RemoveRange(from, to - from + 1);
        }
        UpdatePathPieceAddCounts();
        currentPiece = currenTargetPiece;

        // A bridge some body still lies on (this one's other crossing, or another snake's) stays taken.
        // Where the tail frees cells behind it the path keeps cells no body lies on any more: there
        // the allocation is made afresh from the body alone.
        MarkAllocations(true);
        if (!Config.isFreeRide && !Config.isLongLevel)
        {
            KeepTakenWhereBodiesLie(_freedCells);
            KeepTakenWhereBodiesLie(movePath);
        }
        else
        {
            // The walk back freed the cells of its run, but the tail has come back onto some of them.
            KeepTakenUnderSegments();
        }
        if (currentPiece != null) MarkTargetsForPiece(currentPiece, false);

        engine.SnakeDidCompleteMove();

        // Steps beyond the head's new place belong to a path that no longer exists.
        TrimRotationLog(currentPieceIndex);
    }

    private void KeepTakenUnderSegments()
    {
        for (int i = 0; i < snakePieces.Count; i++)
        {
            var piece = snakePieces[i];
            if (piece.sceneObject.activeSelf && piece.currentPiece != null) piece.currentPiece.isAllocated = true;
        }
    }

    private void KeepTakenWhereBodiesLie(List<GridPiece> cells)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            if (engine.IsHeldBySnake(cells[i])) cells[i].isAllocated = true;
        }
    }

    private void CompleteCommonEnd(bool wasUndo)
    {
        // The head turns back to the heading it first arrived here with; the body squares up.
        var arrival = currentDirection;
        FixSnakePieceRotations();
        var cur = currentPiece!;
        if (wasUndo && (Config.isFreeRide || Config.isLongLevel))
        {
            // The body has moved on since the snake last rested here, so the moves this cell was
            // marked with may run over it: they are worked out afresh, for the heading it rests with.
            cur.ClearAllowedDirections();
            MarkTargetsForPiece(cur, true);
        }

        // Chained moves. Walking back retraces one swipe: it goes on through a junction or pinball
        // that the swipe passed, and never bounces. Forward, a pinball bounces the snake on at once.
        if (wasUndo)
        {
            if (TryWalkBackThroughChainedStop(out var back)) ChainMove(back);
            else CheckJunctionAhead();
        }
        else if (!isMoving && cur.type == GridPieceType.PinBall && movePath.Count > 1)
        {
            // A move that went nowhere (a pin or block right beside the pinball stopped it) does not
            // bounce again: the same bounce would follow for ever and the snake never come to rest.
            _bouncing = true;
            bool bounced = ChainMove(cur.GetPinBallDirection(arrival));
            _bouncing = false;
            // A bounce that only turned the head (to push the block beside the pinball) passed
            // nothing: the snake rests on the pinball, and a walk back to it stops there.
            if (bounced && movePath.Count > 1) chainedStops.Add(cur);
            if (cur.fx.Length > 0 && cur.fx[0] != null) cur.fx[0].SetActive(true);
            Utilities.Impact(ImpactFeedback.Heavy);
        }

        // Resting cells that stopped being ones.
        if (targetPieceHistoryGarbage.Count > 0)
        {
            for (int i = 0; i < targetPieceHistoryGarbage.Count; i++)
            {
                var entry = targetPieceHistoryGarbage[i];
                engine.TerminateTargetPiece(entry);
                targetPieceHistory.Remove(entry);
            }
            targetPieceHistoryGarbage.Clear();
            MarkTargetsForCurrentPiece(true);
        }

        // The other snakes recompute their moves over the changed board.
        if (engine.multipleSnakesExist)
        {
            engine.MarkTargetsForSnakes(this, true, true);
            engine.UpdateTargetPieceHistoriesForSnakes(this, !wasUndo, true);
        }

        Utilities.Impact(ImpactFeedback.Heavy);
    }
}
