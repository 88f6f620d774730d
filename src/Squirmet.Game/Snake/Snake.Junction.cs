using Squirmet.Game.Data;

namespace Squirmet.Game;

// Junctions.
//
// A junction cell is never the end of an ordinary run, yet it counts toward the fill goal and the
// snake's length, so the body has to pass through it. This is how it does:
//
// * Waiting. When a move ends on a cell A with no target of its own and the cell ahead (in the
//   heading) is a free junction J, the snake records J (junctionPiece, junctionDirection = the
//   heading), marks J's own moves and shows J's arrows. J's moves are runs along its arms only
//   (its dir), never back toward A, each cut to the body still outside like any run (J itself
//   costs one segment); an arm whose run finds no cell is not offered.
// * Passing through. A swipe d along an offered arm of J slides the head into J first
//   (movePath = [A, J], postJunctionDirection = d, the marker hidden). When that slide completes,
//   J is booked as a resting cell (history, allocation, heading) and the snake moves on in d at
//   once, all within the one swipe.
// * Stepping in. A swipe toward J (d = junctionDirection) that is not an offered arm moves the
//   head into J and leaves it there; from J the player swipes one of its arms as an ordinary move.
//   This is how a junction whose arms are all taken, or which is the last free cell, is filled.
// * Walking back. The slide into J is stored as A's path toward J, so an undo from J returns to A
//   like any undo. An undo from the far end of an arm first walks back into J; when the snake had
//   passed J in one swipe, it then walks on back to A at once, so one swipe back undoes one swipe
//   forward. Every undo that frees J puts its marker back; arriving again on a cell in front of a
//   junction waits there again. Pinball bounces are chained the same way (see chainedStops).
// * Any other accepted move from A (an undo, or a move that re-marking made possible) gives the
//   waiting junction up and clears J's marked moves.
// * Other snakes. J's moves are worked out again whenever the board changes under them: when
//   another snake's move ends (the Engine re-marks every resting snake) and at the swipe itself, so
//   an arm another snake has entered since is no longer offered. A snake placed with its entrance
//   right in front of a junction waits at it from the start.
public partial class Snake
{
    private enum JunctionEntry { None, Through, StepIn }

    // Resting cells the snake passed within one swipe, most recent last: junctions it went straight
    // through and pinballs it bounced off. An undo arriving on one walks on back through it, so one
    // swipe back always undoes exactly one swipe forward.
    private readonly List<GridPiece> chainedStops = new();
    private bool _enteringJunction;
    private bool _passingJunction;
    // A pinball's bounce is under way: the move it asks for goes the deflected way, not where a swipe along a junction's arm would.
    private bool _bouncing;

    private JunctionEntry ClassifyJunctionSwipe(Direction d)
    {
        var j = junctionPiece!;
        if (j.isAllocated) return JunctionEntry.None;
        // The board may have changed since the snake arrived (another snake moved, or waits at the
        // same junction from another side): the arms are judged as they are now.
        j.ClearTargetPieces();
        j.ClearAllowedDirections();
        MarkTargetsForPiece(j, false);
        if (j.allowedDirections.Contains(d) && j.targetPieces.Count == j.allowedDirections.Count
            && j.GetPathForDirection(d).Count > 1)
            return JunctionEntry.Through;
        if (d == junctionDirection) return JunctionEntry.StepIn;
        return JunctionEntry.None;
    }

    /// <summary>The head's slide from the cell in front into the junction.</summary>
    private void EnterJunction(GridPiece from, JunctionEntry entry)
    {
        var j = junctionPiece!;
        movePath.Add(from);
        movePath.Add(j);
        from.AddPathForDirection(junctionDirection, new List<GridPiece>(2) { from, j });
        _enteringJunction = true;
        _passingJunction = entry == JunctionEntry.Through;
        if (j.junction != null) j.junction.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Forward completion of the slide into a junction. True when the snake moved on through it at
    /// once; false when it stays on the junction and the ordinary completion follows.
    /// </summary>
    private bool CompleteJunctionEntry()
    {
        var j = junctionPiece!;
        _enteringJunction = false;
        junctionPiece = null;
        if (!_passingJunction) return false;

        AddTargetPieceHistory(j);
        currentPiece = j;
        MarkAllocations(false);
        j.snakeHeadDirection = currentDirection;
        FixSnakePieceRotations();
        if (!ChainMove(postJunctionDirection)) return false;
        // Stopped at once on the way out (a door shut right beyond it), the snake rests on the junction.
        if (currenTargetPiece != j) chainedStops.Add(j);
        return true;
    }

    /// <summary>Records a free junction right ahead of a cell without targets and offers its arms.</summary>
    private void CheckJunctionAhead()
    {
        junctionPiece = null;
        if (currentPiece == null || currentPiece.targetPieces.Count > 0) return;
        var key = Utilities.GetNeighbourKeyAtDirection(currentPiece.key, currentDirection);
        if (!engine.DoesPieceExistWithKey(key)) return;
        var ahead = engine.GetPieceWithKey(key);
        if (ahead.type != GridPieceType.Junction || ahead.isAllocated) return;

        junctionPiece = ahead;
        junctionDirection = currentDirection;
        ahead.ClearTargetPieces();
        ahead.ClearAllowedDirections();
        MarkTargetsForPiece(ahead, false);
        if (ahead.junction != null && ahead.junction.arrowContainer != null) ahead.junction.arrowContainer.SetActive(true);
    }

    /// <summary>
    /// Another snake's move changed the board: the snake at rest looks again whether it still waits
    /// at a free junction ahead, and with what arms.
    /// </summary>
    private void RefreshWaitingJunction()
    {
        if (isMoving) return;
        var had = junctionPiece;
        CheckJunctionAhead();
        if (had != null && had != junctionPiece) HideJunctionArrows(had);
    }

    /// <summary>Gives a waiting junction up when the snake moves some other way.</summary>
    private void AbandonWaitingJunction()
    {
        var j = junctionPiece;
        if (j == null || _enteringJunction) return;
        junctionPiece = null;
        j.ClearTargetPieces();
        j.ClearAllowedDirections();
        HideJunctionArrows(j);
    }

    /// <summary>An undo walked off a junction: its marker shows again, its arrows wait for the next approach.</summary>
    private void RestoreJunctionMarker(GridPiece j)
    {
        if (j.junction == null) return;
        j.junction.sceneObject.SetActive(true);
        HideJunctionArrows(j);
    }

    private static void HideJunctionArrows(GridPiece j)
    {
        if (j.junction != null && j.junction.arrowContainer != null) j.junction.arrowContainer.SetActive(false);
    }

    /// <summary>
    /// After an undo onto a cell the snake had passed within one swipe (a junction, a pinball): the
    /// direction back to the cell before it.
    /// </summary>
    private bool TryWalkBackThroughChainedStop(out Direction back)
    {
        back = Direction.Top;
        var cur = currentPiece;
        if (cur == null || chainedStops.Count == 0 || chainedStops[^1] != cur) return false;
        chainedStops.RemoveAt(chainedStops.Count - 1);
        if (targetPieceHistory.Count < 2 || targetPieceHistory[^1] != cur) return false;
        back = Utilities.DirectionBetweenGridPieces(cur.data, targetPieceHistory[^2].data);
        return true;
    }

    /// <summary>A junction offers only arms that lead somewhere, each with its own target, in order.</summary>
    private static void DropExitsWithoutTarget(GridPiece j)
    {
        for (int i = j.allowedDirections.Count - 1; i >= 0; i--)
        {
            if (j.GetPathForDirection(j.allowedDirections[i]).Count < 2) j.allowedDirections.RemoveAt(i);
        }
        j.ClearTargetPieces();
        for (int i = 0; i < j.allowedDirections.Count; i++)
        {
            var path = j.GetPathForDirection(j.allowedDirections[i]);
            j.AddTargetPiece(path[^1]);
        }
    }
}
