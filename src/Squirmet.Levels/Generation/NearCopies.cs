using Squirmet.Game.Data;

namespace Squirmet.Levels.Generation;

/// <summary>
/// A board as a player sees its puzzle: its open cells and their kinds, walls and padding left out,
/// in each of its eight turns and flips, moved to the origin. Markers' directions are left out too, so
/// two boards that differ only in where an arrow points count as one board.
/// </summary>
public sealed class BoardShape
{
    /// <summary>Per turn or flip: the cells as (x, y, kind), sorted, with the width and height they span.</summary>
    private readonly (int X, int Y, GridPieceType Kind)[][] _turns = new (int, int, GridPieceType)[8][];
    private readonly (int W, int H)[] _spans = new (int, int)[8];
    private readonly HashSet<(int, int, GridPieceType)> _cells;

    public int Count { get; }
    /// <summary>The same for every board equal up to shift, turning and mirroring.</summary>
    public string Key { get; }

    public BoardShape(LevelData level)
    {
        var open = new List<(int X, int Y, GridPieceType Kind)>();
        foreach (var c in level.grid)
        {
            if (c.type == GridPieceType.Default) continue;
            open.Add((Model.Board.IndexOfKey(c.x, level.cols), Model.Board.IndexOfKey(c.y, level.rows), c.type));
        }
        Count = open.Count;
        string? key = null;
        for (int t = 0; t < 8; t++)
        {
            var turned = open.Select(c => Turn(t, c.X, c.Y, c.Kind)).ToList();
            int minX = turned.Count == 0 ? 0 : turned.Min(c => c.X), minY = turned.Count == 0 ? 0 : turned.Min(c => c.Y);
            var cells = turned.Select(c => (c.X - minX, c.Y - minY, c.Kind)).OrderBy(c => c.Item2).ThenBy(c => c.Item1).ToArray();
            _turns[t] = cells;
            _spans[t] = cells.Length == 0 ? (0, 0) : (cells.Max(c => c.Item1) + 1, cells.Max(c => c.Item2) + 1);
            string text = string.Join(";", cells.Select(c => $"{c.Item1},{c.Item2},{(int)c.Kind}"));
            if (key == null || string.CompareOrdinal(text, key) < 0) key = text;
        }
        Key = key ?? "";
        _cells = [.. _turns[0]];
    }

    private static (int X, int Y, GridPieceType Kind) Turn(int t, int x, int y, GridPieceType kind)
    {
        if ((t & 4) != 0) (x, y) = (y, x);
        if ((t & 1) != 0) x = -x;
        if ((t & 2) != 0) y = -y;
        return (x, y, kind);
    }

    /// <summary>Whether this board, turned, flipped and shifted some way, lies wholly on <paramref name="other"/>'s open cells, kind for kind.</summary>
    public bool FitsInside(BoardShape other)
    {
        if (Count > other.Count) return false;
        var (ow, oh) = other._spans[0];
        for (int t = 0; t < 8; t++)
        {
            var (w, h) = _spans[t];
            for (int dx = 0; dx + w <= ow; dx++)
            for (int dy = 0; dy + h <= oh; dy++)
            {
                bool all = true;
                foreach (var (x, y, kind) in _turns[t])
                {
                    if (!other._cells.Contains((x + dx, y + dy, kind))) { all = false; break; }
                }
                if (all) return true;
            }
        }
        return false;
    }
}

/// <summary>
/// Near-copies among levels: two boards that are one up to shift, turning and mirroring, or one board
/// lying inside another that has at most <see cref="MaxExtraCells"/> cells more; and two solution
/// lines that are one up to the same turns and flips. Lines shorter than <see cref="ShortestIdea"/>
/// moves are too short to be an idea of their own: there are only fourteen lines of four moves up to
/// turns and flips.
/// </summary>
public sealed class NearCopies
{
    public const int MaxExtraCells = 4;
    public const int ShortestIdea = 5;

    private readonly List<(string Name, BoardShape Shape)> _boards = [];
    private readonly Dictionary<string, string> _lines = new(StringComparer.Ordinal);

    /// <summary>Why a level is a near-copy of one already added, or null when it is its own.</summary>
    public string? CopyOf(LevelData level, string solution)
    {
        var shape = new BoardShape(level);
        string? line = LineKey(solution);
        if (line != null && _lines.TryGetValue(line, out var same)) return $"plays the same line as {same}";
        return BoardCopyOf(shape);
    }

    private string? BoardCopyOf(BoardShape shape)
    {
        foreach (var (name, other) in _boards)
        {
            if (Math.Abs(other.Count - shape.Count) > MaxExtraCells) continue;
            if (other.Key == shape.Key) return $"is the board of {name}";
            if (shape.FitsInside(other)) return $"lies inside {name}, which has {Cells(other.Count - shape.Count)} more";
            if (other.FitsInside(shape)) return $"holds {name}, with {Cells(shape.Count - other.Count)} more";
        }
        return null;
    }

    private static string Cells(int n) => n == 1 ? "1 cell" : $"{n} cells";

    public void Add(string name, LevelData level, string solution)
    {
        _boards.Add((name, new BoardShape(level)));
        string? line = LineKey(solution);
        if (line != null) _lines.TryAdd(line, name);
    }

    /// <summary>
    /// Every near-copy in the named levels, each against the first level it copies, in order. The
    /// hand-made first lessons of a file build one on the other by design (one swipe, then two, then a
    /// turn) and are left out.
    /// </summary>
    public static List<string> Find(IEnumerable<(string Name, LevelData Level, string Solution)> levels)
    {
        var seen = new NearCopies();
        var found = new List<string>();
        foreach (var (name, level, solution) in levels)
        {
            if (LevelSetBuilder.IsLesson(level)) continue;
            string? why = seen.CopyOf(level, solution);
            if (why != null) found.Add($"{name} {why}");
            seen.Add(name, level, solution);
        }
        return found;
    }

    /// <summary>
    /// The solution line the same for all its turns and flips: each move's direction mapped the way
    /// that makes the line least, snake numbers and pin pulls kept; null for a line too short to count.
    /// </summary>
    public static string? LineKey(string solution)
    {
        var words = solution.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < ShortestIdea) return null;
        string? best = null;
        for (int t = 0; t < 8; t++)
        {
            var mapped = words.Select(w => MapWord(w, t));
            string text = string.Join(" ", mapped);
            if (best == null || string.CompareOrdinal(text, best) < 0) best = text;
        }
        return best;
    }

    /// <summary>Turns the direction of one word by t quarter turns (t mod 4), mirrored left to right when t is 4 or more; a pin pull is just a pull.</summary>
    private static string MapWord(string word, int t)
    {
        if (word.StartsWith('P')) return "P";
        int d = "URDL".IndexOf(word[^1]);
        if (d < 0) return word;
        if (t >= 4) d = (4 - d) & 3;
        d = (d + t) & 3;
        return word[..^1] + "URDL"[d];
    }
}
