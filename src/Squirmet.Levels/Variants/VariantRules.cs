using Squirmet.Game.Data;

namespace Squirmet.Levels.Variants;

/// <summary>What a swipe did in the variant model.</summary>
public enum VariantOutcome { Refused, Moved, ZoneLevelWon, Won, GameOver, Undone }

/// <summary>
/// A second, independent statement of the long-level (build 17) and free-ride (build 16) rules, for
/// boards of plain cells, blocks, body pieces, one Entry and finish rows: the snake enters upwards
/// from the Entry; a swipe runs the head straight on until a block, the edge, a cell under the body
/// or (free ride) a finish line, which a climb stops on and a descent stops before; only the cells
/// under the body and those of the last run stay taken. A long level is won on reaching the finish
/// row; in free ride each finish line ends a zone level, the last zone level is won where the snake
/// settles with nowhere to go, and a run off the side or into a taken cell ends the game. A swipe
/// straight back walks the last swipe back (pieces stay collected), except past a finish line.
/// </summary>
public sealed class VariantRules
{
    private readonly Dictionary<(int x, int y), GridPieceType> _cells = new();
    private readonly HashSet<int> _finishRows = new();
    // The FinishLine cells themselves: each is finish line, and so is its row from -cols/2 to cols/2.
    private readonly HashSet<(int x, int y)> _finishPoints = new();
    private readonly bool _freeRide;
    private readonly int _halfCols;
    private readonly int _pieces;
    private readonly int _segments;
    private readonly int _snakeLength;
    private readonly (int x, int y) _entry;

    // The head's path, oldest first; null stands for a place outside the board.
    private readonly List<(int x, int y)?> _path = new();
    private readonly HashSet<(int x, int y)> _taken = new();
    private readonly HashSet<(int x, int y)> _collected = new();
    private (int x, int y) _head;
    private int _heading;
    // Per swipe that can be walked back: the path's length before it (after its start cell), the cell and heading it left.
    private readonly Stack<(int pathCount, (int x, int y) head, int heading)> _back = new();

    public VariantRules(LevelData level, bool freeRide)
    {
        _freeRide = freeRide;
        _halfCols = level.cols / 2;
        _snakeLength = level.snakeLength;
        (int, int)? entry = null;
        foreach (var c in level.grid)
        {
            _cells[(c.x, c.y)] = c.type;
            if (c.type == GridPieceType.FinishLine)
            {
                _finishRows.Add(c.y);
                _finishPoints.Add((c.x, c.y));
            }
            if (c.type == GridPieceType.Entry) entry = (c.x, c.y);
            if (c.type == GridPieceType.SnakePiece) _pieces++;
            if (c.type is not (GridPieceType.Default or GridPieceType.Blank or GridPieceType.SnakePiece or GridPieceType.Entry or GridPieceType.FinishLine))
                Unsupported ??= $"the variant model knows no {c.type} cell";
        }
        if (entry == null) Unsupported ??= "no Entry cell";
        if (level.snakeLength < 1) Unsupported ??= "a snake length must be given";
        if (freeRide && _pieces > 0) Unsupported ??= "body pieces in free ride";
        _entry = entry ?? (0, 0);
        _segments = level.snakeLength - 1 + (freeRide ? 0 : _pieces);
        for (int i = 0; i <= _segments; i++) _path.Add(null);
        _head = _entry;
        _heading = 0;
        _taken.Add(_entry);
    }

    public string? Unsupported { get; }
    public (int x, int y) head => _head;
    /// <summary>The cells the body holds now.</summary>
    public IReadOnlyCollection<(int x, int y)> taken => _taken;
    public int zoneLevel { get; private set; }
    public int zoneLevelCount => _finishRows.Count + 1;
    /// <summary>Long levels: the snake's length as it crosses the finish row.</summary>
    public int finalLength { get; private set; }

    private int visibleSegments => _segments - _pieces + _collected.Count;

    public VariantOutcome Apply(int d)
    {
        if (_back.Count > 0 && d == (_heading + 2) % 4) return WalkBack();
        var run = Run(_head, d);
        if (run == null) return VariantOutcome.Refused;

        var start = _head;
        var target = run[^1];
        // The body is booked before the pieces of this swipe show: their segments lie on the board from the next swipe on.
        int booked = visibleSegments;
        var ahead = Step(target, d);
        bool aheadTaken = _cells.ContainsKey(ahead) && _taken.Contains(ahead);

        if (_path[^1] != start) _path.Add(start);
        _back.Push((_path.Count, start, _heading));
        _path.AddRange(run.Select(c => ((int, int)?)c));
        foreach (var c in run)
            if (_cells[c] == GridPieceType.SnakePiece) _collected.Add(c);
        _head = target;
        _heading = d;

        _taken.Clear();
        _taken.Add(start);
        foreach (var c in run) _taken.Add(c);
        TakeBody(booked);
        // No walking back past a finish line.
        if (IsFinish(target)) _back.Clear();

        if (!_freeRide)
        {
            if (!IsFinish(target)) return VariantOutcome.Moved;
            finalLength = _snakeLength + _collected.Count;
            return VariantOutcome.Won;
        }

        bool zoneLevelWon = IsFinish(target);
        if (zoneLevelWon) zoneLevel++;
        bool lastZone = zoneLevel == zoneLevelCount - 1;
        bool offSide = d % 2 == 1 && !_cells.ContainsKey(Step(target, d));
        if (offSide) return VariantOutcome.GameOver;
        bool outside = false;
        for (int k = 0; k < visibleSegments; k++)
            if (_path[_path.Count - 2 - k] == null) outside = true;
        if (lastZone && !outside && !Enumerable.Range(0, 4).Any(next => Run(_head, next) != null)) return VariantOutcome.Won;
        if (aheadTaken && !lastZone) return VariantOutcome.GameOver;
        return zoneLevelWon ? VariantOutcome.ZoneLevelWon : VariantOutcome.Moved;
    }

    /// <summary>The cells under the body behind the head.</summary>
    private void TakeBody(int segments)
    {
        for (int k = 0; k < segments && _path.Count - 2 - k >= 0; k++)
        {
            var at = _path[_path.Count - 2 - k];
            if (at != null) _taken.Add(at.Value);
        }
    }

    /// <summary>The last swipe walked back: the head on the cell it left, the body behind it on the path, the cells beyond free again.</summary>
    private VariantOutcome WalkBack()
    {
        var (count, head, heading) = _back.Pop();
        _path.RemoveRange(count, _path.Count - count);
        _head = head;
        _heading = heading;
        _taken.Clear();
        _taken.Add(head);
        TakeBody(visibleSegments);
        return VariantOutcome.Undone;
    }

    /// <summary>The cells a swipe in <paramref name="d"/> from <paramref name="from"/> crosses, or null when it is not allowed.</summary>
    private List<(int x, int y)>? Run((int x, int y) from, int d)
    {
        if (d != _heading && d % 2 == _heading % 2) return null;
        bool fromFinish = IsFinish(from);
        if (_freeRide && fromFinish && d != _heading) return null;
        if (from == _entry && d != 0) return null;
        var first = Step(from, d);
        if (!_cells.TryGetValue(first, out var kind) || kind is not (GridPieceType.Blank or GridPieceType.SnakePiece) || _taken.Contains(first))
            return null;

        var run = new List<(int x, int y)>();
        for (var p = first; _cells.TryGetValue(p, out var type); p = Step(p, d))
        {
            if (_freeRide && !fromFinish)
            {
                if (d == 2 && IsFinish(p)) break;
                if (d == 0 && IsFinish(Step(p, 2))) break;
            }
            if (type is not (GridPieceType.Blank or GridPieceType.SnakePiece or GridPieceType.FinishLine) || _taken.Contains(p)) break;
            run.Add(p);
        }
        return run.Count > 0 ? run : null;
    }

    private bool IsFinish((int x, int y) c) =>
        _finishPoints.Contains(c) || (_finishRows.Contains(c.y) && Math.Abs(c.x) <= _halfCols && _cells.ContainsKey(c));

    /// <summary>The neighbouring key in direction <paramref name="d"/> (0 up, 1 right, 2 down, 3 left); keys skip 0.</summary>
    private static (int x, int y) Step((int x, int y) c, int d)
    {
        static int Next(int v, int by) { int n = v + by; return n == 0 ? n + by : n; }
        return d switch
        {
            0 => (c.x, Next(c.y, 1)),
            1 => (Next(c.x, 1), c.y),
            2 => (c.x, Next(c.y, -1)),
            _ => (Next(c.x, -1), c.y),
        };
    }
}
