namespace Squirmet.Levels.Model;

/// <summary>What a swipe did.</summary>
public enum SwipeOutcome { Refused, Forward, Undo }

/// <summary>
/// A level played the way a player plays it, swipe by swipe, undos included: a swipe back toward the
/// snake's previous resting cell walks back the whole swipe that brought it here (bounces and
/// junction passages with it), freeing the cells it took; pins stay pulled, blocks stay pushed, cubes'
/// walls stay, shut doors stay shut. An undo after a door stopped the snake restarts every door.
/// </summary>
public sealed class Play
{
    /// <param name="LastWalked">The way the walk back goes on its last stretch: back along the swipe's first slide.</param>
    /// <param name="NewPieces">Pieces the swipe collected for the first time: their segments stay when it is walked back.</param>
    private sealed record Step(State Before, UInt128 Took, ulong Axes, UInt128 Holders, uint Twice, int Covered, int UndoDirection, int LastWalked, int NewPieces);

    private readonly List<Step>[] _steps;
    private readonly bool[] _doorsToRestart;
    /// <summary>Doors (by door bit) whose door is hidden: a body came onto their cell since the doors last restarted.</summary>
    private uint _hidden;

    /// <summary>The piece cells, and those whose piece a swipe has collected (walking back does not give it back).</summary>
    private readonly UInt128 _pieceCells;
    private UInt128 _collected;

    public Play(Rules rules)
    {
        Rules = rules;
        for (int cell = 0; cell < rules.Board.Count; cell++)
            if (rules.Board.Exists[cell] && rules.Board.Kind[cell] == Squirmet.Game.Data.GridPieceType.SnakePiece) _pieceCells |= State.Bit(cell);
        Now = rules.Start();
        _steps = new List<Step>[Math.Max(1, rules.Snakes)];
        _doorsToRestart = new bool[_steps.Length];
        _snakeMarks = new Rules.Marking?[_steps.Length];
        for (int i = 0; i < _steps.Length; i++) _steps[i] = new List<Step>();
    }

    public Rules Rules { get; }
    public State Now { get; private set; }
    public bool IsWon => Rules.IsWon(Now);

    /// <summary>The direction that walks snake <paramref name="snake"/> back one swipe, or -1 when it has none to walk back.</summary>
    public int UndoDirection(int snake) => _steps[snake].Count == 0 ? -1 : _steps[snake][^1].UndoDirection;

    /// <summary>
    /// What a forward swipe would do with every door open, judged by the moves its resting cell keeps,
    /// as the swipe itself is: the slides it would make, for a look at the doors before it. False when
    /// the swipe would be refused or is a walk back.
    /// </summary>
    public bool Preview(int snake, int d, Trace trace)
    {
        if (!Rules.CanSelect(snake)) snake = 0;
        trace.Clear();
        if (d == UndoDirection(snake)) return false;
        var plan = DoorPlan.AllOpen;
        plan.Marked = MarkedAt(snake, Now.Head(snake));
        plan.MarkedSnake = snake;
        return Rules.Apply(Now, Act.Move(snake, d), plan, out _, trace);
    }

    /// <summary>A swipe of <paramref name="snake"/> in <paramref name="d"/>, with the doors as <paramref name="plan"/> has them.</summary>
    public SwipeOutcome Swipe(int snake, int d, DoorPlan plan, Trace? trace = null)
    {
        // Where the press cannot pick the snake, the swipe moves the main snake.
        if (!Rules.CanSelect(snake)) snake = 0;
        if (d == UndoDirection(snake))
        {
            Undo(snake);
            return SwipeOutcome.Undo;
        }
        var before = Now;
        var local = trace ?? new Trace();
        local.Clear();
        int from = before.Head(snake);
        plan.Marked = MarkedAt(snake, from);
        plan.MarkedSnake = snake;
        // The swipe on toward a pushed block joins the runs on either side of it as the swipe is
        // read, before it is known whether the snake can go.
        bool joins = JoinsAcrossPush(snake, d);
        if (joins) JoinMarks(snake, d, from);
        if (!Rules.Apply(before, Act.Move(snake, d), plan, out var next, local)) return SwipeOutcome.Refused;
        // A piece collected before brings no segment of its own when the body crosses its cell again:
        // the body covers the cell like any other.
        var again = next.Taken & ~before.Taken & _pieceCells & _collected;
        if (again != UInt128.Zero) next = next with { Covered = (short)(next.Covered + (int)UInt128.PopCount(again)) };
        Now = next;
        KeepMarks(snake, d, from, before, next, ArrivalHeading(local));
        // A door that stopped the head, shut before or not, has the next walk back restart the doors.
        if (plan.Stopped) _doorsToRestart[snake] = true;
        _hidden |= DoorsIn(next.Taken & ~before.Taken);
        // A slide that went nowhere (it turned the head) leaves no resting cell to walk back to.
        var moved = local.Slides.Where(sl => sl.Cells.Length > 0).ToList();
        var collected = next.Taken & ~before.Taken & _pieceCells & ~_collected;
        _collected |= collected;
        int newPieces = (int)UInt128.PopCount(collected);
        if (moved.Count > 0)
        {
            var step = new Step(before, next.Taken & ~before.Taken, next.BridgeAxes & ~before.BridgeAxes,
                next.BridgeHolders & ~before.BridgeHolders, next.BridgesTwice & ~before.BridgesTwice,
                next.Covered - before.Covered, CellKinds.Opposite(moved[^1].Direction), CellKinds.Opposite(moved[0].Direction), newPieces);
            if (joins)
            {
                // The swipe on through a pushed block joins the run that led up to it: walking back
                // returns to where that run started, in one swipe, freeing what both runs took (and
                // nothing another snake took meanwhile).
                var led = _steps[snake][^1];
                _steps[snake].RemoveAt(_steps[snake].Count - 1);
                // A cube landing at the far end of the joined run makes a wall there, which that run ends before.
                int prev = led.Before.Head(snake);
                if (_marks.TryGetValue(prev, out var joined) && EndBeforeLanding(ref joined, d, prev, before, next)) _marks[prev] = joined;
                step = step with
                {
                    Before = led.Before, Took = led.Took | step.Took, Axes = led.Axes | step.Axes, Holders = led.Holders | step.Holders,
                    Twice = led.Twice | step.Twice, Covered = led.Covered + step.Covered, NewPieces = led.NewPieces + step.NewPieces,
                };
            }
            _steps[snake].Add(step);
        }
        return SwipeOutcome.Forward;
    }

    /// <summary>
    /// The moves a snake's resting cell was marked with: the game marks a cell when a snake comes to
    /// rest on it and keeps them until they are cleared (an undo walks back over the cell, a block
    /// drops into its hole, runs are joined across a push). With several snakes see <see cref="_snakeMarks"/>.
    /// </summary>
    private readonly Dictionary<int, Rules.Marking> _marks = new();

    /// <summary>
    /// Several snakes: the moves each snake's resting cell has now. Every move that ends has the other
    /// snakes marked afresh from the board as it is then, before a block the mover pushes has dropped
    /// into its hole; walking back has every snake marked afresh. A snake's own cell keeps its moves
    /// when the snake only turned on it, until the block it pushed there drops.
    /// </summary>
    private readonly Rules.Marking?[] _snakeMarks;

    /// <summary>The moves snake <paramref name="snake"/>'s resting cell has now, as its next swipe reads them.</summary>
    public Rules.Marking MovesOf(int snake) => MarkedAt(snake, Now.Head(snake)) ?? Rules.Mark(Now, snake);

    private Rules.Marking? MarkedAt(int snake, int cell)
    {
        if (Rules.Snakes > 1) return _snakeMarks[snake] ??= Rules.Mark(Now, snake);
        if (!_marks.TryGetValue(cell, out var m))
        {
            m = Rules.Mark(Now, snake);
            _marks[cell] = m;
        }
        return m;
    }

    /// <summary>
    /// A cube that landed at the far end of the run from <paramref name="from"/> in <paramref name="d"/>:
    /// that run ends before it now. True when the moves changed.
    /// </summary>
    private bool EndBeforeLanding(ref Rules.Marking m, int d, int from, in State before, in State next)
    {
        var landed = next.Walls & ~before.Walls;
        if (landed == UInt128.Zero || !m.Allowed(d) || (m.TargetMask & (1 << d)) == 0 || (landed & State.Bit(m.Target(d))) == UInt128.Zero) return false;
        int back = Rules.Board.Neighbour(m.Target(d), CellKinds.Opposite(d));
        if (back >= 0 && back != from) m.SetTarget(d, back);
        return true;
    }

    private void KeepSnakeMarks(int snake, int d, int from, in State before, in State next)
    {
        // A snake that only turned keeps its cell's moves, the run toward a cube it hit ending before the cube's landing.
        if (next.Head(snake) == from && _snakeMarks[snake] is { } kept && EndBeforeLanding(ref kept, d, from, before, next)) _snakeMarks[snake] = kept;
        // Every snake's moves as the move's end marks them, with the pushed block still in place.
        var ended = next with { Pushed = before.Pushed, Terminated = -1 };
        for (int q = 0; q < Rules.Snakes; q++)
        {
            if (q != snake || next.Head(snake) != from) _snakeMarks[q] = Rules.Mark(ended, q);
        }
        uint pushed = next.Pushed & ~before.Pushed;
        for (int b = 0; b < Rules.Board.Pushers.Length; b++)
        {
            if ((pushed & (1u << b)) == 0 || Rules.Board.HoleOf[b] < 0) continue;
            // The block has dropped: the pusher is marked afresh, and the pushed cell is nobody's target.
            _snakeMarks[snake] = Rules.Mark(next, snake);
            for (int q = 0; q < Rules.Snakes; q++)
            {
                var m = _snakeMarks[q]!.Value;
                m.DropTarget(Rules.Board.Pushers[b]);
                _snakeMarks[q] = m;
            }
        }
    }

    /// <summary>
    /// A resting cell whose runs were joined across a push: it stops being a resting cell when the
    /// next move of the snake ends, and the cell the snake then rests on is marked afresh.
    /// </summary>
    private int _joinedAway = -1;

    /// <summary>
    /// The run from the resting cell before <paramref name="from"/> now goes on across the pushed
    /// block to where <paramref name="from"/>'s run in <paramref name="d"/> ends (at
    /// <paramref name="from"/> itself when that run found no cell).
    /// </summary>
    private void JoinMarks(int snake, int d, int from)
    {
        if (Rules.Snakes > 1) return;
        int prev = _steps[snake][^1].Before.Head(snake);
        var here = MarkedAt(snake, from)!.Value;
        int end = (here.EndMask & (1 << d)) != 0 ? here.Target(d) : from;
        if (_marks.TryGetValue(prev, out var m) && m.Allowed(d))
        {
            m.SetTarget(d, end);
            _marks[prev] = m;
        }
        _joinedAway = from;
    }

    /// <summary>The cell is nobody's target any more.</summary>
    private void Terminate(int cell)
    {
        foreach (var key in _marks.Keys.ToList())
        {
            var m = _marks[key];
            m.DropTarget(cell);
            _marks[key] = m;
        }
    }

    /// <summary>
    /// The moves of the cell the snake has come to rest on: those it was marked with, unless none of
    /// them found a target (then they are worked out again, the directions allowed before kept), or
    /// a join across a push makes them be worked out afresh.
    /// </summary>
    /// <remarks>
    /// A cell is marked with the heading the snake has as it arrives (<paramref name="heading"/>, -1
    /// for the present one), so that way's reverse is left out: a walk back marks its cell while the
    /// snake still heads the way it walked, a pinball is marked before its bounce turns the head. The
    /// marking afresh after a join comes once the head has turned back. Every marking cuts the runs to
    /// the body outside now, entrance or not.
    /// </remarks>
    private void MarkArrival(int snake, bool afresh, int heading = -1)
    {
        int head = Now.Head(snake);
        if (_joinedAway >= 0)
        {
            Terminate(_joinedAway);
            _joinedAway = -1;
            afresh = true;
        }
        if (afresh) _marks[head] = Rules.Mark(Now.WithHead(snake, head, Now.Heading(snake)), snake);
        else if (!_marks.TryGetValue(head, out var kept) || kept.TargetMask == 0)
        {
            var m = Rules.Mark(Now.WithHead(snake, head, heading >= 0 ? heading : Now.Heading(snake)), snake);
            m.AllowedMask |= kept.AllowedMask;
            _marks[head] = m;
        }
    }

    /// <summary>
    /// The heading the head came to rest with, as its cell is marked: where the swipe ended in a
    /// bounce that only turned the head, the way it arrived on the pinball; -1 for its heading now.
    /// </summary>
    private static int ArrivalHeading(Trace trace)
    {
        var slides = trace.Slides;
        if (slides.Count < 2 || slides[^1].Cells.Length > 0) return -1;
        for (int i = slides.Count - 2; i >= 0; i--)
            if (slides[i].Cells.Length > 0) return slides[i].Direction;
        return -1;
    }

    private void KeepMarks(int snake, int d, int from, in State before, in State next, int arrived)
    {
        if (Rules.Snakes > 1)
        {
            KeepSnakeMarks(snake, d, from, before, next);
            return;
        }
        var board = Rules.Board;
        if (_marks.TryGetValue(from, out var start) && EndBeforeLanding(ref start, d, from, before, next)) _marks[from] = start;
        // A block dropped into its hole: nobody's target any more, and the pusher's cell is marked afresh.
        uint holes = next.Pushed & ~before.Pushed;
        bool holeFilled = false;
        for (int b = 0; b < board.Pushers.Length; b++)
        {
            if ((holes & (1u << b)) == 0 || board.HoleOf[b] < 0) continue;
            holeFilled = true;
            Terminate(board.Pushers[b]);
        }
        MarkArrival(snake, holeFilled, arrived);
    }

    /// <summary>
    /// A swipe on in the heading, from a resting cell (not a corner) that a straight run led to, toward
    /// a push hole or push cube right ahead: the game joins the two runs into one.
    /// </summary>
    private bool JoinsAcrossPush(int snake, int d)
    {
        var s = Now;
        var board = Rules.Board;
        if (_steps[snake].Count == 0 || !s.HasMoved(snake) || d != s.Heading(snake)) return false;
        int head = s.Head(snake);
        int ahead = board.Neighbour(head, d);
        if (ahead < 0 || Rules.KindNow(s, ahead) is not (Squirmet.Game.Data.GridPieceType.PushHole or Squirmet.Game.Data.GridPieceType.PushCube)) return false;
        // A block not pushed yet has no run beyond it to join.
        if (board.IsCorner[head] || !s.IsPushed(board.PushBitOfCell[ahead])) return false;
        // The cell has a run that way to join on, and the run that led here went the same way.
        if (Rules.Snakes == 1 && !MarkedAt(snake, head)!.Value.Allowed(d)) return false;
        return _steps[snake][^1].UndoDirection == CellKinds.Opposite(d);
    }

    public bool Pull(int pin)
    {
        if (!Rules.Apply(Now, Act.Pull(pin), out var next)) return false;
        Now = next;
        return true;
    }

    private uint DoorsIn(UInt128 cells)
    {
        uint doors = 0;
        var board = Rules.Board;
        if (board.Doors == 0) return 0;
        for (int cell = 0; cell < board.Count; cell++)
        {
            int bit = board.DoorBitOfCell[cell];
            if (bit >= 0 && (cells & State.Bit(cell)) != UInt128.Zero) doors |= 1u << bit;
        }
        return doors;
    }

    private void Undo(int snake)
    {
        var step = _steps[snake][^1];
        // A walk back has every snake's moves marked afresh.
        Array.Clear(_snakeMarks);
        foreach (var cell in _marks.Keys.ToList())
            if ((step.Took & State.Bit(cell)) != UInt128.Zero) _marks.Remove(cell);
        _steps[snake].RemoveAt(_steps[snake].Count - 1);
        var s = Now;
        var board = Rules.Board;
        if (_doorsToRestart[snake])
        {
            // Every door starts its cycle again, shown, even where a body lies.
            _hidden = 0;
            _doorsToRestart[snake] = false;
        }
        var back = step.Before;
        // The head comes to rest on its old cell again, which hides a door there.
        int rest = back.Head(snake);
        if (rest != State.NoCell && board.DoorBitOfCell[rest] >= 0) _hidden |= 1u << board.DoorBitOfCell[rest];
        // A door the walk back frees and that stays hidden is no obstacle until the doors restart.
        uint gone = (s.DoorsGone | DoorsIn(step.Took)) & _hidden;
        s = s with
        {
            Taken = s.Taken & ~step.Took,
            BridgeAxes = s.BridgeAxes & ~step.Axes,
            BridgeHolders = s.BridgeHolders & ~step.Holders,
            BridgesTwice = s.BridgesTwice & ~step.Twice,
            // A piece stays collected: its segment, shown now, is one more outside the board.
            Covered = (short)(s.Covered - step.Covered - step.NewPieces),
            DoorsGone = gone,
            Terminated = -1,
        };
        // A bridge stays taken while some body still lies on it, another snake's or this one's own
        // earlier crossing, and is free once none does.
        var taken = s.Taken;
        for (int b = 0; b < board.Bridges.Length; b++)
        {
            bool held = false;
            for (int q = 0; q < Rules.Snakes; q++) held |= s.HoldsBridge(q, b);
            taken = held ? taken | State.Bit(board.Bridges[b]) : taken & ~State.Bit(board.Bridges[b]);
        }
        s = s with { Taken = taken };
        Now = s.WithSnakeFrom(back, snake);
        if (Rules.Snakes == 1) MarkArrival(snake, afresh: false, heading: step.LastWalked);
    }
}
