using Squirmet.Game;
using Squirmet.Game.Data;

namespace Squirmet.Levels.Model;

// Junctions: a snake that stops in front of one with nowhere else to go passes through it along an
// arm in one swipe, or steps into it and leaves along an arm with the next.
public sealed partial class Rules
{
    /// <summary>
    /// The moves out of junction <paramref name="j"/>: along its arms only, never straight back, each
    /// run cut to <paramref name="budget"/> segments; an arm whose run finds no cell is not offered.
    /// </summary>
    private Marking MarkJunction(in State s, int snake, int j, int heading, int budget)
    {
        var m = new Marking();
        int waitingOn = s.Head(snake);
        for (int d = 0; d < 4; d++)
        {
            if (d == CellKinds.Opposite(heading) || !Junction.HasArm(Board.Dir[j], (Direction)d)) continue;
            int n = Board.Neighbour(j, d);
            if (n < 0 || n == waitingOn) continue;
            var kind = KindNow(s, n);
            if (!CellKinds.IsTargetable(kind) || IsTakenFor(s, n, kind, d)) continue;
            int length = RunFrom(s, j, d, _run);
            if (Board.HasPieces && budget <= 0) length = 0;
            length = DropSharedBridgeEnd(s, snake, _run, CutToBudget(_run, length, budget));
            if (length == 0) continue;
            m.AllowedMask |= 1 << d;
            m.SetTarget(d, _run[length - 1]);
        }
        return m;
    }

    /// <summary>The free junction right ahead of a snake whose cell (its entrance, facing up, or a junction it stepped into) has no move of its own, or -1.</summary>
    /// <remarks>Whether the cell has moves is read from the ones it keeps (<paramref name="keptTargets"/>) where there are such, else marked now.</remarks>
    private int WaitingJunction(in State s, int snake, int keptTargets = -1)
    {
        int head = s.Head(snake);
        if (head == State.NoCell) return -1;
        if ((keptTargets >= 0 ? keptTargets : Mark(s, snake).TargetMask) != 0) return -1;
        int j = Board.Neighbour(head, s.Heading(snake));
        return j >= 0 && Board.Kind[j] == GridPieceType.Junction && !s.IsTaken(j) ? j : -1;
    }

    /// <summary>
    /// A swipe while a junction waits ahead: along one of its offered arms the head slides into it and
    /// on at once; straight ahead (not an offered arm) it steps in and rests there.
    /// </summary>
    private bool TryJunction(in State s, int snake, int d, out State next, Trace? trace, int keptTargets = -1)
    {
        next = s;
        int j = WaitingJunction(s, snake, keptTargets);
        if (j < 0 || Outside(s, snake) == 0) return false;
        int heading = s.Heading(snake);
        var arms = MarkJunction(s, snake, j, heading, Outside(s, snake) - 1);
        bool through = arms.Allowed(d);
        if (!through && d != heading) return false;

        _runB[0] = j;
        TakeCells(ref next, _runB, 1);
        LayOnBridges(ref next, snake, s.Head(snake), _runB, 1, heading);
        next = next.WithHead(snake, j, heading) with { Terminated = -1 };
        trace?.Slides.Add(new Slide(snake, heading, s.Head(snake), [j], []));
        // The way on out of the junction is a move of its own: a door shut for good ahead of the
        // junction, or a body now wholly on the board, refuses it and leaves the head in the junction.
        if (!through || FacesShutDoor(next, snake) || Outside(next, snake) == 0)
        {
            PushAhead(ref next, snake, j, heading, -1);
            return true;
        }
        return Slide(next, snake, d, arms.Target(d), out next, trace, bounces: 0);
    }

    /// <summary>The straight run from a cell, before any cut to the body.</summary>
    private int RunFrom(in State s, int from, int d, int[] cells)
    {
        int length = 0, p = from;
        for (int i = 1; i <= _span; i++)
        {
            p = Board.Neighbour(p, d);
            if (p < 0) break;
            var kind = KindNow(s, p);
            bool arrowOk = kind == GridPieceType.Arrow && CellKinds.SingleDirection(Board.Dir[p]) == d;
            bool open = Board.HoleBit[p] < 0 || s.IsPushed(Board.HoleBit[p]);
            if (!(open && (arrowOk || CellKinds.IsPassable(kind)))) break;
            if (IsTakenFor(s, p, kind, d)) break;
            cells[length++] = p;
        }
        return length;
    }
}
