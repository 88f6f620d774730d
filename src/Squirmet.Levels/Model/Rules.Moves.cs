using Squirmet.Game.Data;

namespace Squirmet.Levels.Model;

// Accepting a swipe and playing it out: the slide, what it takes, and what follows on arrival.
public sealed partial class Rules
{
    /// <summary>Whether <paramref name="snake"/> may start a forward move in <paramref name="d"/> now.</summary>
    public bool CanMove(in State s, int snake, int d, out Marking m)
    {
        m = default;
        if (s.Head(snake) == State.NoCell) return false;
        // A swipe straight back toward the last resting cell is an undo, never a forward move.
        if (s.HasMoved(snake) && d == CellKinds.Opposite(s.Heading(snake))) return false;
        // With the whole visible body on the board only an undo can move the snake.
        if (s.HasMoved(snake) && Outside(s, snake) == 0) return false;
        if (FacesShutDoor(s, snake)) return false;
        m = Mark(s, snake);
        return m.Complete && m.Allowed(d);
    }

    private bool TryMove(in State s, int snake, int d, out State next, Trace? trace) =>
        TryMove(s, snake, d, out next, trace, firstStroke: Board.IsPad && !s.HasMoved(0));

    /// <summary>
    /// A stroke of a drawing-pad programme played forward. Only the programme's first stroke must
    /// point up: a later one may start from the entrance too, after an undo took the snake back there.
    /// </summary>
    public bool ApplyStroke(in State s, int d, bool first, out State next, Trace? trace = null) =>
        TryMove(s, 0, d, out next, trace, first);

    private bool TryMove(in State s, int snake, int d, out State next, Trace? trace, bool firstStroke)
    {
        next = s;
        // The pad refuses a programme whose first stroke does not point up.
        if (firstStroke && d != 0) return false;
        if (CanMove(s, snake, d, out var m)) return Slide(s, snake, d, m.Target(d), out next, trace, bounces: 0);
        return TryJunction(s, snake, d, out next, trace);
    }

    /// <summary>
    /// The head slides from its cell toward <paramref name="target"/>; the first pin, push hole or push
    /// cube still in place stops it in front. Then the arrival: a push, the outcome, a pinball's bounce.
    /// </summary>
    private bool Slide(in State s, int snake, int d, int target, out State next, Trace? trace, int bounces)
    {
        next = s;
        int from = s.Head(snake);
        int length = PathTo(from, d, target, _runB);
        if (length == 0) return false;

        int stop = FirstStopper(s, _runB, length);
        int cube = -1;
        if (stop >= 0)
        {
            // Stopped in front of the blocker; a slide that goes nowhere is left out of the model.
            if (stop == 0) return false;
            int blocker = _runB[stop];
            if (Board.Kind[blocker] == GridPieceType.PushCube)
            {
                if (!CubeLanding(s, _runB, length, stop, out int landing)) return false;
                next = next with { Walls = next.Walls | State.Bit(landing) };
                cube = blocker;
            }
            length = stop;
        }
        if (!DoorsCanBeTimed(s, _runB, length, out var doorSteps)) return false;
        TakeCells(ref next, _runB, length);
        LayOnBridges(ref next, snake, from, _runB, length, d);

        int head = _runB[length - 1];
        next = next.WithHead(snake, head, d) with { Terminated = -1 };
        trace?.Slides.Add(new Slide(snake, d, from, _runB.AsSpan(0, length).ToArray(), doorSteps));

        bool pushed = PushAhead(ref next, snake, head, d, cube);
        if (IsWon(next) || pushed) return true;
        return Bounce(ref next, snake, head, d, trace, bounces);
    }

    /// <summary>The cells from <paramref name="from"/> up to and including <paramref name="target"/> in a straight line.</summary>
    private int PathTo(int from, int d, int target, int[] cells)
    {
        int length = 0, p = from;
        for (int i = 0; i < _span; i++)
        {
            p = Board.Neighbour(p, d);
            if (p < 0) return 0;
            cells[length++] = p;
            if (p == target) return length;
        }
        return 0;
    }

    /// <summary>Marks the entered cells taken and counts the body they cover (a bridge crossed again is taken already).</summary>
    private void TakeCells(ref State s, int[] cells, int length)
    {
        var taken = s.Taken;
        uint twice = s.BridgesTwice;
        int covered = s.Covered;
        for (int i = 0; i < length; i++)
        {
            int c = cells[i];
            if (Board.Kind[c] != GridPieceType.SnakePiece) covered++;
            if ((taken & State.Bit(c)) != UInt128.Zero && Board.BridgeBitOfCell[c] >= 0) twice |= 1u << Board.BridgeBitOfCell[c];
            taken |= State.Bit(c);
        }
        s = s with { Taken = taken, BridgesTwice = twice, Covered = (short)covered };
    }
}
