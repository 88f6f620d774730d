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
        // 1. Pieces the per-step handler did not reach.
        for (int i = 0; i < pathPieces.Count; i++)
        {
            var cell = pathPieces[i];
            if (cell != null && cell.type == GridPieceType.SnakePiece && !cell.pieceCollected)
            {
                collectedPieceCountForMove += 1;
                cell.HidePiece(true);
            }
        }

        // 2. The slide into a junction: pass on through it at once when that was the swipe.
        if (_enteringJunction && CompleteJunctionEntry()) return true;

        var target = currenTargetPiece!;
        var heading = currentDirection;

        // 3.
        var aheadKey = Utilities.GetNeighbourKeyAtDirection(target.key, heading);
        bool aheadExists = engine.DoesPieceExistWithKey(aheadKey);
        GridPiece? ahead = aheadExists ? engine.GetPieceWithKey(aheadKey) : null;
        bool aheadTaken = ahead != null && ahead.isAllocated;

        // 4-5.
        AddTargetPieceHistory(target);
        currentPiece = target;
        if ((Config.isFreeRide || Config.isLongLevel) && currentPiece.isFinishLine) DidArriveAtFinishLine();

        // 6-8.
        MarkAllocations(false);
        currentPiece.snakeHeadDirection = heading;
        if (collectedPieceCountForMove > 0)
        {
            DidCollectPiece(collectedPieceCountForMove);
            collectedPieceCountForMove = 0;
        }

        // 9-10.
        MarkTargetsForPiece(currentPiece, Config.isLongLevel);
        CheckJunctionAhead();

        // 11.
        if (Config.hasGemSystem && currentPiece.gem != null)
        {
            currentPiece.gem.Collect();
            currentPiece.gem = null;
        }

        // 12.
        engine.SnakeDidCompleteMove();

        // 13 (the junction's arrows were shown when it was recorded), 14.
        if (ahead != null && ahead.type != GridPieceType.Junction)
        {
            if (ahead.CheckPushability(heading))
            {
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

        // 15.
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
            engine.GameOver();
        }
        else if (aheadTaken && (!lastZone || (!settled && gameOverForMazeTailHit)))
        {
            MistakeAction();
            engine.GameOver();
        }
    }

    private void CompleteUndo()
    {
        int from = moveIndexes[1] + 1;
        int to = Math.Min(moveIndexes[0], pathPieces.Count - 1);

        // 1. The cells walked back over are free again and forget their moves.
        _freedCells.Clear();
        for (int i = from; i <= to; i++)
        {
            var cell = pathPieces[i];
            if (cell == null) continue;
            cell.isAllocated = false;
            cell.ClearAllowedDirections();
            cell.ClearTargetPieces();
            _freedCells.Add(cell);
            if (cell.type == GridPieceType.Junction) RestoreJunctionMarker(cell);
        }

        // 2-3.
        if (to >= from)
        {
            pathPieces.RemoveRange(from, to - from + 1);
            pathPositions.RemoveRange(from, to - from + 1);
        }
        UpdatePathPieceAddCounts();
        currentPiece = currenTargetPiece;

        // A bridge some body still lies on (this one's other crossing, or another snake's) stays taken.
        MarkAllocations(true);
        for (int i = 0; i < _freedCells.Count; i++)
        {
            var cell = _freedCells[i];
            if (engine.IsHeldBySnake(cell)) cell.isAllocated = true;
        }
        for (int i = 0; i < movePath.Count; i++)
        {
            var cell = movePath[i];
            if (engine.IsHeldBySnake(cell)) cell.isAllocated = true;
        }
        if (currentPiece != null) MarkTargetsForPiece(currentPiece, false);

        // 5.
        engine.SnakeDidCompleteMove();

        // 6. Steps beyond the head's new place belong to a path that no longer exists.
        TrimRotationLog(currentPieceIndex);
    }

    private void CompleteCommonEnd(bool wasUndo)
    {
        // 1.
        var arrival = currentDirection;
        FixSnakePieceRotations();
        var cur = currentPiece!;

        // Chained moves. Walking back retraces one swipe: it goes on through a junction or pinball
        // that the swipe passed, and never bounces. Forward, a pinball bounces the snake on at once.
        if (wasUndo)
        {
            if (TryWalkBackThroughChainedStop(out var back)) Move(back);
            else CheckJunctionAhead();
        }
        else if (!isMoving && cur.type == GridPieceType.PinBall)
        {
            if (Move(cur.GetPinBallDirection(arrival))) chainedStops.Add(cur);
            if (cur.fx.Length > 0 && cur.fx[0] != null) cur.fx[0].SetActive(true);
            Utilities.Impact(ImpactFeedback.Heavy);
        }

        // 3. Resting cells that stopped being ones.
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

        // 4.
        if (engine.multipleSnakesExist)
        {
            engine.MarkTargetsForSnakes(this, true, true);
            engine.UpdateTargetPieceHistoriesForSnakes(this, !wasUndo, true);
        }

        // 5.
        Utilities.Impact(ImpactFeedback.Heavy);
    }
}
