using Squirmet.Game.Data;

namespace Squirmet.Levels.Model;

// Accepting a swipe and playing it out: the slide, what it takes, and what follows on arrival.
public sealed partial class Rules
{
    /// <summary>Whether <paramref name="snake"/> may start a forward move in <paramref name="d"/> now.</summary>
    public bool CanMove(in State s, int snake, int d, out Marking m)
    {
        m = default;
        if (s.Head(snake) == State.NoCell || !CanSelect(snake)) return false;
        // A swipe straight back toward the last resting cell is an undo, never a forward move. (A
        // player's play tells undos by the resting cells walked back to: there a turn in place
        // changes the heading but not the way back.)
        if (_plan == null && s.HasMoved(snake) && d == s.Back(snake)) return false;
        // With the whole visible body on the board only an undo can move the snake.
        if (s.HasMoved(snake) && Outside(s, snake) == 0) return false;
        if (FacesShutDoor(s, snake)) return false;
        m = Mark(s, snake);
        return m.Complete && m.Allowed(d);
    }

    /// <summary>The tests of <see cref="CanMove"/> that come before the cell's moves are read.</summary>
    private bool CanMoveBeforeMarking(in State s, int snake) =>
        s.Head(snake) != State.NoCell && CanSelect(snake) && !(s.HasMoved(snake) && Outside(s, snake) == 0) && !FacesShutDoor(s, snake);

    /// <summary>
    /// Whether a press can pick snake <paramref name="snake"/> to swipe: on a board with pull pins
    /// every press is read as a pick on the board (a pin or the main snake), so the snake buttons are
    /// never consulted and only the main snake moves.
    /// </summary>
    public bool CanSelect(int snake) => snake == 0 || Board.Pins.Length == 0;

    private bool TryMove(in State s, int snake, int d, out State next, Trace? trace) =>
        TryMove(s, snake, d, out next, trace, firstStroke: Board.IsPad && !s.HasMoved(0) && _plan == null);

    /// <summary>
    /// A stroke of a drawing-pad programme played forward. Only the programme's first stroke must
    /// point up: a later one may start from the entrance too, after an undo took the snake back there.
    /// </summary>
    public bool ApplyStroke(in State s, int d, bool first, out State next, Trace? trace = null) =>
        TryMove(s, 0, d, out next, trace, first);

    private bool TryMove(in State s, int snake, int d, out State next, Trace? trace, bool firstStroke)
    {
        next = s;
        if (!CanSelect(snake)) return false;
        // The pad refuses a programme whose first stroke does not point up.
        if (firstStroke && d != 0) return false;
        bool can;
        Marking m;
        int keptTargets = -1;
        Marking? kept = _plan?.Marked is { } marked && snake == _plan.MarkedSnake ? marked : null;
        if (kept == null && _plan == null)
        {
            kept = ReadMoves(s, snake, d, out bool walksBack);
            if (walksBack) return false;
        }
        if (kept is { } k)
        {
            m = k;
            keptTargets = m.TargetMask;
            can = CanMoveBeforeMarking(s, snake) && m.Complete && m.Allowed(d);
        }
        else can = CanMove(s, snake, d, out m);
        if (can) return Slide(s, snake, d, m.Target(d), out next, trace, bounces: 0);
        return TryJunction(s, snake, d, out next, trace, keptTargets);
    }

    /// <summary>
    /// The head slides from its cell toward <paramref name="target"/>; the first pin, push hole or push
    /// cube still in place stops it in front, and so does a door shut at the head's arrival. Then the
    /// arrival: a push, the outcome, a pinball's bounce.
    /// </summary>
    private bool Slide(in State s, int snake, int d, int target, out State next, Trace? trace, int bounces)
    {
        next = s;
        int from = s.Head(snake);
        int length = PathTo(from, d, target, _runB);
        if (length == 0) return false;

        int stop = FirstStopper(s, _runB, length);
        int cube = -1, landing = -1;
        if (stop >= 0)
        {
            // Stopped in front of the blocker. A slide that goes nowhere only turns the head: a
            // player's play follows every such turn, a search only the turns toward a block right
            // beside the head (not a wall a cube made), which push it.
            int blocker = _runB[stop];
            bool wall = s.IsWall(blocker);
            if (stop == 0 && _plan == null && (wall || Board.PushBitOfCell[blocker] < 0)) return false;
            if (!wall && Board.Kind[blocker] == GridPieceType.PushCube)
            {
                CubeLanding(_runB, length, out landing);
                cube = blocker;
            }
            length = stop;
        }
        int[] doorSteps;
        if (_plan == null)
        {
            if (!DoorsCanBeTimed(s, _runB, length, out doorSteps)) return false;
        }
        else
        {
            doorSteps = StandingDoorSteps(s, _runB, length);
            int shut = _plan.ShutStep(doorSteps);
            if (shut > 0)
            {
                // The door is shut when the head gets there: the head stops in front of it, and the
                // door stays shut for good. The cube beyond it is never reached.
                length = shut - 1;
                next = next with { DoorsShut = next.DoorsShut | (1u << Board.DoorBitOfCell[_runB[length]]) };
                cube = landing = -1;
            }
        }
        if (landing >= 0)
        {
            // The cube's landing is a wall from the swipe on; a cube that is its own landing is a
            // wall now, with nothing left to push.
            next = next with { Walls = next.Walls | State.Bit(landing) };
            if (landing == cube) cube = -1;
        }
        TakeCells(ref next, _runB, length);
        LayOnBridges(ref next, snake, from, _runB, length, d);

        int head = length > 0 ? _runB[length - 1] : from;
        next = (length > 0 ? next.WithHead(snake, head, d) : next.Turned(snake, d)) with { Terminated = -1 };
        trace?.Slides.Add(new Slide(snake, d, from, _runB.AsSpan(0, length).ToArray(), doorSteps));

        bool pushed = PushAhead(ref next, snake, head, d, cube);
        // A slide that went nowhere does not bounce off the pinball it started on.
        if (IsWon(next) || pushed || length == 0) return true;
        return Bounce(ref next, snake, head, d, trace, bounces);
    }

    /// <summary>The steps (1 = the first cell entered) of the doors still standing along a slide.</summary>
    private int[] StandingDoorSteps(in State s, int[] cells, int length)
    {
        int count = 0;
        for (int i = 0; i < length; i++) if (DoorStands(s, cells[i])) count++;
        if (count == 0) return [];
        var steps = new int[count];
        int k = 0;
        for (int i = 0; i < length; i++) if (DoorStands(s, cells[i])) steps[k++] = i + 1;
        return steps;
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

    /// <summary>
    /// Marks the entered cells taken and counts the body they cover (a bridge crossed again is taken
    /// already): a piece cell brings its own segment until its piece has been collected.
    /// </summary>
    private void TakeCells(ref State s, int[] cells, int length)
    {
        var taken = s.Taken;
        uint twice = s.BridgesTwice;
        int covered = s.Covered;
        for (int i = 0; i < length; i++)
        {
            int c = cells[i];
            if (Board.Kind[c] != GridPieceType.SnakePiece || Board.Collected[c]) covered++;
            if ((taken & State.Bit(c)) != UInt128.Zero && Board.BridgeBitOfCell[c] >= 0) twice |= 1u << Board.BridgeBitOfCell[c];
            taken |= State.Bit(c);
        }
        // A hidden door counts as gone only while its cell is free.
        uint gone = s.DoorsGone;
        if (gone != 0)
        {
            for (int i = 0; i < length; i++)
                if (Board.DoorBitOfCell[cells[i]] is int bit && bit >= 0) gone &= ~(1u << bit);
        }
        s = s with { Taken = taken, BridgesTwice = twice, Covered = (short)covered, DoorsGone = gone };
    }
}
