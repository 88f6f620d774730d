using System.Numerics;
using System.Runtime.CompilerServices;
using Squirmet.Game.Data;
using Squirmet.Levels.Variants;

namespace Squirmet.Levels.Hints;

/// <summary>
/// The long-level and free-ride rules of <see cref="VariantRules"/> over plain arrays and a small
/// position value, for the hint's search: where the head rests and its heading, the cells taken,
/// the beads collected, the zone level, and the last cells the head crossed (the body's cells, as
/// many as the body is long, plus the head's). From a position it searches, breadth first:
/// on a long level the shortest route to the finish row that collects the most beads; in free ride a way to
/// the next finish line, or on the last zone level to the pocket where the snake settles, that
/// never ends the game. Held equal to <see cref="VariantRules"/> by the tests.
/// </summary>
public sealed class VariantSearch
{
    public const int MaxCells = 320;
    public const int MaxTail = 24;
    /// <summary>Positions a hint may search before it gives up.</summary>
    public const int DefaultBound = 15_000;

    private const short Outside = -1;

    private readonly int _cols, _rows;
    private readonly GridPieceType[] _kind;
    private readonly bool[] _exists;
    private readonly bool[] _finish;
    private readonly int[] _beadBit;
    private readonly int _entry;
    private readonly int _segments, _pieces;
    private readonly int _bound;
    private readonly int[] _run;

    public VariantSearch(LevelData level, bool freeRide, int bound = DefaultBound)
    {
        FreeRide = freeRide;
        _bound = bound;
        _cols = Math.Max(1, level.cols);
        _rows = Math.Max(1, level.rows);
        int n = _cols * _rows;
        if (level.cols <= 0 || level.rows <= 0 || n > MaxCells) Unsupported = $"a board of {level.cols} x {level.rows} cells is outside the hint's {MaxCells}";
        n = Math.Min(n, MaxCells);
        _kind = new GridPieceType[n];
        _exists = new bool[n];
        _finish = new bool[n];
        _beadBit = new int[n];
        Array.Fill(_beadBit, -1);
        _run = new int[Math.Max(_cols, _rows) + 1];
        var finishRows = new HashSet<int>();
        int half = level.cols / 2;
        _entry = -1;
        foreach (var c in level.grid ?? [])
        {
            int i = IndexOf(c.x, c.y);
            if (i < 0) { Unsupported ??= $"cell ({c.x}, {c.y}) lies outside the board"; continue; }
            _kind[i] = c.type;
            _exists[i] = true;
            if (c.type == GridPieceType.FinishLine) finishRows.Add(c.y);
            if (c.type == GridPieceType.Entry) _entry = i;
            if (c.type == GridPieceType.SnakePiece) _beadBit[i] = _pieces++;
        }
        foreach (var c in level.grid ?? [])
        {
            int i = IndexOf(c.x, c.y);
            if (i >= 0) _finish[i] = finishRows.Contains(c.y) && Math.Abs(c.x) <= half;
        }
        ZoneLevelCount = finishRows.Count + 1;
        _segments = level.snakeLength - 1 + (freeRide ? 0 : _pieces);
        Unsupported ??= new VariantRules(level, freeRide).Unsupported;
        if (_pieces > 64) Unsupported ??= "more than 64 beads";
        if (_segments + 1 > MaxTail) Unsupported ??= $"a snake longer than {MaxTail} cells";
    }

    public bool FreeRide { get; }
    public string? Unsupported { get; }
    public int ZoneLevelCount { get; }
    /// <summary>Positions searched by the last question.</summary>
    public int Searched { get; private set; }

    public int IndexOf(int x, int y)
    {
        int c = Model.Board.IndexOfKey(x, _cols), r = Model.Board.IndexOfKey(y, _rows);
        if (x == 0 || y == 0 || c < 0 || r < 0 || c >= _cols || r >= _rows) return -1;
        int i = r * _cols + c;
        return i < _kind.Length ? i : -1;
    }

    public (int x, int y) KeyOf(int cell) => (Model.Board.KeyOf(cell % _cols, _cols), Model.Board.KeyOf(cell / _cols, _rows));

    private int Step(int cell, int d)
    {
        if (cell < 0) return -1;
        int c = cell % _cols, r = cell / _cols;
        switch (d)
        {
            case 0: r++; break;
            case 1: c++; break;
            case 2: r--; break;
            default: c--; break;
        }
        if (c < 0 || r < 0 || c >= _cols || r >= _rows) return -1;
        int i = r * _cols + c;
        return i < _kind.Length && _exists[i] ? i : -1;
    }

    private int Visible(in Position p) => _segments - _pieces + BitOperations.PopCount(p.Collected);

    /// <summary>The position before the first swipe: the head on the Entry, facing up, the Entry taken.</summary>
    public Position Start()
    {
        var tail = new Tail();
        int count = Math.Min(MaxTail, _segments + 1);
        for (int i = 0; i < count; i++) tail[i] = Outside;
        var taken = new Cells();
        if (_entry >= 0) taken.Set(_entry);
        return new Position(taken, 0, (short)_entry, 0, 0, tail, (byte)count);
    }

    /// <summary>
    /// A live position: the head, its heading, the cells taken, the beads collected, the zone level,
    /// and the head's path, oldest first, -1 for a place outside the board (only its last cells count).
    /// </summary>
    public Position Read(int head, int heading, IEnumerable<int> taken, IEnumerable<int> collected, int zoneLevel, IReadOnlyList<int> path)
    {
        var cells = new Cells();
        foreach (int c in taken) cells.Set(c);
        ulong beads = 0;
        foreach (int c in collected)
            if (_beadBit[c] >= 0) beads |= 1UL << _beadBit[c];
        var p = new Position(cells, beads, (short)head, (sbyte)heading, (sbyte)zoneLevel, default, 0);
        int count = Math.Min(MaxTail, Visible(p) + 1);
        var tail = new Tail();
        for (int i = 0; i < count; i++)
        {
            int at = path.Count - count + i;
            tail[i] = (short)(at >= 0 ? path[at] : Outside);
        }
        return p with { Path = tail, PathCount = (byte)count };
    }

    /// <summary>One swipe in direction <paramref name="d"/> (0 up, 1 right, 2 down, 3 left), as <see cref="VariantRules.Apply"/> plays it.</summary>
    public VariantOutcome Apply(in Position p, int d, out Position next)
    {
        next = p;
        int length = Run(p, p.Head, d);
        if (length == 0) return VariantOutcome.Refused;
        int start = p.Head;
        int target = _run[length - 1];
        int ahead = Step(target, d);
        bool aheadTaken = ahead >= 0 && p.Taken.Has(ahead);

        // The path grows by the start (before the first swipe the head is not on it yet) and the run.
        Span<short> path = stackalloc short[MaxTail + _run.Length + 1];
        int n = 0;
        for (int i = 0; i < p.PathCount; i++) path[n++] = p.Path[i];
        if (n == 0 || path[n - 1] != start) path[n++] = (short)start;
        ulong collected = p.Collected;
        for (int i = 0; i < length; i++)
        {
            path[n++] = (short)_run[i];
            if (_beadBit[_run[i]] >= 0) collected |= 1UL << _beadBit[_run[i]];
        }
        var grown = p with { Collected = collected };
        int visible = Visible(grown);

        var taken = new Cells();
        taken.Set(start);
        for (int i = 0; i < length; i++) taken.Set(_run[i]);
        bool outside = false;
        for (int k = 0; k < visible; k++)
        {
            int at = n - 2 - k;
            int cell = at >= 0 ? path[at] : Outside;
            if (cell >= 0) taken.Set(cell); else outside = true;
        }
        int keep = Math.Min(Math.Min(MaxTail, visible + 1), n);
        var tail = new Tail();
        for (int i = 0; i < keep; i++) tail[i] = path[n - keep + i];
        next = new Position(taken, collected, (short)target, (sbyte)d, p.Zone, tail, (byte)keep);

        if (!FreeRide) return _finish[target] ? VariantOutcome.Won : VariantOutcome.Moved;

        bool zoneLevelWon = _finish[target];
        if (zoneLevelWon) next = next with { Zone = (sbyte)(p.Zone + 1) };
        bool lastZone = next.Zone == ZoneLevelCount - 1;
        if (d % 2 == 1 && Step(target, d) < 0) return VariantOutcome.GameOver;
        if (lastZone && !outside && !CanSwipe(next)) return VariantOutcome.Won;
        if (aheadTaken && !lastZone) return VariantOutcome.GameOver;
        return zoneLevelWon ? VariantOutcome.ZoneLevelWon : VariantOutcome.Moved;
    }

    private bool CanSwipe(in Position p)
    {
        for (int d = 0; d < 4; d++)
            if (Run(p, p.Head, d) > 0) return true;
        return false;
    }

    /// <summary>The cells a swipe crosses into <see cref="_run"/>; 0 when the swipe is not allowed.</summary>
    private int Run(in Position p, int from, int d)
    {
        if (from < 0) return 0;
        if (d != p.Heading && d % 2 == p.Heading % 2) return 0;
        bool fromFinish = _finish[from];
        if (FreeRide && fromFinish && d != p.Heading) return 0;
        if (from == _entry && d != 0) return 0;
        int first = Step(from, d);
        if (first < 0 || _kind[first] is not (GridPieceType.Blank or GridPieceType.SnakePiece) || p.Taken.Has(first)) return 0;
        int length = 0;
        for (int c = first; c >= 0; c = Step(c, d))
        {
            if (FreeRide && !fromFinish)
            {
                if (d == 2 && _finish[c]) break;
                if (d == 0 && Step(c, 2) is int below && below >= 0 && _finish[below]) break;
            }
            if (_kind[c] is not (GridPieceType.Blank or GridPieceType.SnakePiece or GridPieceType.FinishLine) || p.Taken.Has(c)) break;
            _run[length++] = c;
        }
        return length;
    }

    /// <summary>
    /// The next swipe of the hint from <paramref name="start"/>, or -1 when no way on starts there;
    /// <paramref name="complete"/> is false when the search reached its bound first (a swipe found
    /// by then still leads to a finish).
    /// </summary>
    public int Next(in Position start, out bool complete)
    {
        Searched = 0;
        _overflow = false;
        _seen.Clear();
        if (FreeRide)
        {
            int way = Reaches(start);
            complete = !_overflow;
            return way;
        }
        int swipe = Richest(start);
        complete = !_overflow;
        return swipe;
    }

    private readonly HashSet<Position> _seen = new();
    private bool _overflow;

    /// <summary>
    /// Long levels: the first swipe of the shortest of the routes to the finish row that end with the
    /// most beads, or -1 when none gets there. Searched breadth first over every position the snake
    /// can reach, so that the answer depends on the position alone: a route followed hint by hint
    /// keeps to the same finish and comes a swipe closer to it each time, never going round in a ring.
    /// Past the bound it keeps the best route found so far.
    /// </summary>
    private int Richest(in Position start)
    {
        var queue = new Queue<(Position at, int first)>();
        _seen.Add(start);
        int bestSwipe = -1, bestBeads = -1;
        if (Expand(queue, start, -1, ref bestSwipe, ref bestBeads)) return bestSwipe;
        while (queue.Count > 0)
        {
            var (at, first) = queue.Dequeue();
            if (++Searched > _bound) { _overflow = true; break; }
            if (Expand(queue, at, first, ref bestSwipe, ref bestBeads)) break;
        }
        return bestSwipe;
    }

    /// <summary>
    /// The swipes from one position of the long level's search: a finish reached with more beads than
    /// any before it is the best so far (found breadth first, it is the shortest with as many); true
    /// once a finish holds every bead, which nothing can beat.
    /// </summary>
    private bool Expand(Queue<(Position, int)> queue, in Position at, int first, ref int bestSwipe, ref int bestBeads)
    {
        for (int d = 0; d < 4; d++)
        {
            var outcome = Apply(at, d, out var next);
            if (outcome == VariantOutcome.Refused) continue;
            int way = first < 0 ? d : first;
            if (outcome == VariantOutcome.Won)
            {
                int beads = BitOperations.PopCount(next.Collected);
                if (beads > bestBeads) { bestBeads = beads; bestSwipe = way; }
                if (bestBeads == _pieces) return true;
                continue;
            }
            if (_seen.Add(next)) queue.Enqueue((next, way));
        }
        return false;
    }

    /// <summary>
    /// Free ride: the first swipe of the shortest way from here over the next finish line and those
    /// after it to the pocket where the snake settles on the last zone level, never ending the game
    /// (a way only to the next line could leave the snake where the next zone level has none), or -1.
    /// Searched breadth first, so that each hint followed brings the snake a swipe closer.
    /// </summary>
    private int Reaches(in Position start)
    {
        var queue = new Queue<(Position at, int first)>();
        _seen.Add(start);
        for (int d = 0; d < 4; d++)
        {
            if (Enqueue(queue, start, d, d, out bool reached) && reached) return d;
        }
        while (queue.Count > 0)
        {
            var (at, first) = queue.Dequeue();
            if (++Searched > _bound) { _overflow = true; return -1; }
            for (int d = 0; d < 4; d++)
            {
                if (Enqueue(queue, at, d, first, out bool reached) && reached) return first;
            }
        }
        return -1;
    }

    private bool Enqueue(Queue<(Position, int)> queue, in Position from, int d, int first, out bool reached)
    {
        reached = false;
        var outcome = Apply(from, d, out var next);
        switch (outcome)
        {
            case VariantOutcome.Refused:
            case VariantOutcome.GameOver:
                return false;
            case VariantOutcome.Won:
                reached = true;
                return true;
        }
        if (!_seen.Add(next)) return false;
        queue.Enqueue((next, first));
        return true;
    }

    /// <summary>A set of cells by index, as bits.</summary>
    public struct Cells : IEquatable<Cells>
    {
        private ulong _a, _b, _c, _d, _e;

        public void Set(int cell)
        {
            ulong bit = 1UL << (cell & 63);
            switch (cell >> 6)
            {
                case 0: _a |= bit; break;
                case 1: _b |= bit; break;
                case 2: _c |= bit; break;
                case 3: _d |= bit; break;
                default: _e |= bit; break;
            }
        }

        public readonly bool Has(int cell)
        {
            ulong word = (cell >> 6) switch { 0 => _a, 1 => _b, 2 => _c, 3 => _d, _ => _e };
            return (word & (1UL << (cell & 63))) != 0;
        }

        public readonly bool Equals(Cells o) => _a == o._a && _b == o._b && _c == o._c && _d == o._d && _e == o._e;
        public override readonly bool Equals(object? obj) => obj is Cells o && Equals(o);
        public override readonly int GetHashCode() => HashCode.Combine(_a, _b, _c, _d, _e);
    }

    /// <summary>The last cells of the head's path, oldest first.</summary>
    [InlineArray(MaxTail)]
    public struct Tail
    {
        private short _first;
    }

    /// <summary>A resting position of the variant game.</summary>
    public readonly record struct Position(Cells Taken, ulong Collected, short Head, sbyte Heading, sbyte Zone, Tail Path, byte PathCount)
    {
        public bool Equals(Position o)
        {
            if (Head != o.Head || Heading != o.Heading || Zone != o.Zone || Collected != o.Collected || PathCount != o.PathCount || !Taken.Equals(o.Taken)) return false;
            for (int i = 0; i < PathCount; i++)
                if (Path[i] != o.Path[i]) return false;
            return true;
        }

        public override int GetHashCode()
        {
            var h = new HashCode();
            h.Add(Taken);
            h.Add(Collected);
            h.Add(Head);
            h.Add(Heading);
            h.Add(Zone);
            for (int i = 0; i < PathCount; i++) h.Add(Path[i]);
            return h.ToHashCode();
        }
    }
}
