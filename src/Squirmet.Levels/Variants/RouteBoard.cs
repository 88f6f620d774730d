using Squirmet.Game.Data;
using Squirmet.Platform.Randomness;

namespace Squirmet.Levels.Variants;

/// <summary>
/// A board under construction for the long-level and free-ride variants, laid out around one route
/// the snake can take: cells the route crosses stay open, the cell after each run's end becomes a
/// block that stops the run there. Columns and rows count from the bottom-left corner (0, 0); keys
/// follow the game's coordinates without 0.
/// </summary>
internal sealed class RouteBoard
{
    private readonly GridPieceType[,] _cells;
    private readonly bool[,] _route;
    private readonly bool[,] _stopper;
    private readonly System.Text.StringBuilder _moves = new();
    private readonly HashSet<int> _finishRows = new();

    public RouteBoard(int cols, int rows)
    {
        this.cols = cols;
        this.rows = rows;
        _cells = new GridPieceType[cols, rows];
        _route = new bool[cols, rows];
        _stopper = new bool[cols, rows];
        for (int x = 0; x < cols; x++)
            for (int y = 0; y < rows; y++) _cells[x, y] = GridPieceType.Blank;
    }

    public int cols { get; }
    public int rows { get; }

    /// <summary>The swipes of the route so far, one letter each: U, R, D, L.</summary>
    public string moves => _moves.ToString();

    public int headX { get; private set; }
    public int headY { get; private set; }

    public bool Inside(int x, int y) => x >= 0 && x < cols && y >= 0 && y < rows;

    public GridPieceType this[int x, int y]
    {
        get => _cells[x, y];
        set => _cells[x, y] = value;
    }

    public bool IsRoute(int x, int y) => _route[x, y];
    public bool IsStopper(int x, int y) => _stopper[x, y];

    /// <summary>Puts the snake's entrance at (x, y) and the head on it.</summary>
    public void PlaceEntry(int x, int y)
    {
        _cells[x, y] = GridPieceType.Entry;
        _route[x, y] = true;
        headX = x;
        headY = y;
    }

    /// <summary>
    /// Whether a straight run of <paramref name="length"/> cells from the head in direction
    /// (<paramref name="dx"/>, <paramref name="dy"/>) fits: every cell crossed is free of blocks and of
    /// the route, and the cell after the end can become a block (or is beyond the board's edge, when
    /// <paramref name="edgeStops"/>).
    /// </summary>
    public bool CanRun(int dx, int dy, int length, bool edgeStops, int stopRow = -1)
    {
        if (length < 1) return false;
        for (int i = 1; i <= length; i++)
        {
            int x = headX + dx * i, y = headY + dy * i;
            if (!Inside(x, y) || _stopper[x, y] || _route[x, y]) return false;
        }
        int sx = headX + dx * (length + 1), sy = headY + dy * (length + 1);
        if (sy == stopRow) return true;
        if (!Inside(sx, sy)) return edgeStops;
        return !_route[sx, sy];
    }

    /// <summary><see cref="CanRun"/> from another cell than the head's.</summary>
    public bool CanRunFrom(int x, int y, int dx, int dy, int length, bool edgeStops)
    {
        var (hx, hy) = (headX, headY);
        (headX, headY) = (x, y);
        bool can = CanRun(dx, dy, length, edgeStops);
        (headX, headY) = (hx, hy);
        return can;
    }

    /// <summary>The lowest cell of the last dip of the route.</summary>
    public int dipX { get; private set; }
    public int dipY { get; private set; }

    public void NoteDip() => (dipX, dipY) = (headX, headY);

    /// <summary>Runs the head <paramref name="length"/> cells on and blocks the cell after the end.</summary>
    public void Run(int dx, int dy, int length, char letter, bool blockAfter = true)
    {
        for (int i = 1; i <= length; i++) _route[headX + dx * i, headY + dy * i] = true;
        headX += dx * length;
        headY += dy * length;
        int sx = headX + dx, sy = headY + dy;
        if (blockAfter && Inside(sx, sy)) Block(sx, sy);
        _moves.Append(letter);
    }

    public void Block(int x, int y)
    {
        _cells[x, y] = GridPieceType.Default;
        _stopper[x, y] = true;
    }

    /// <summary>A copy of the cells' kinds, to go back to with <see cref="Restore"/>.</summary>
    public GridPieceType[,] Snapshot() => (GridPieceType[,])_cells.Clone();

    public void Restore(GridPieceType[,] cells) => Array.Copy(cells, _cells, _cells.Length);

    public bool IsFinishRow(int y) => _finishRows.Contains(y);

    /// <summary>Whether (x, y) may be blocked or opened without touching the route: off it, off its stops, off the finish rows and the entry row.</summary>
    public bool IsFree(int x, int y) => Inside(x, y) && y > 0 && !_route[x, y] && !_stopper[x, y] && !_finishRows.Contains(y);

    /// <summary>
    /// Makes row <paramref name="y"/> a finish line where the head stands on it: one FinishLine cell
    /// stands for its row (the game marks the whole row), so a zone's zone levels are counted right.
    /// </summary>
    public void MarkFinish(int y)
    {
        _cells[headX, y] = GridPieceType.FinishLine;
        _finishRows.Add(y);
    }

    /// <summary>Sprinkles blocks over cells that neither the route nor its stops use; finish rows stay whole.</summary>
    public void Scatter(SeededRandom random, float chance, int fromRow, int toRow)
    {
        for (int y = fromRow; y <= toRow; y++)
        {
            if (_finishRows.Contains(y)) continue;
            for (int x = 0; x < cols; x++)
                if (!_route[x, y] && _cells[x, y] == GridPieceType.Blank && random.Value() < chance) _cells[x, y] = GridPieceType.Default;
        }
    }

    /// <summary>The key of column or row <paramref name="index"/> on a side of <paramref name="count"/> cells.</summary>
    public static int KeyOf(int index, int count)
    {
        int k = index - count / 2;
        return k >= 0 ? k + 1 : k;
    }

    /// <summary>The level record, cells listed top row first, left to right.</summary>
    public LevelData ToLevel(int snakeLength, float cameraSize, float duration)
    {
        var grid = new List<GridPieceData>(cols * rows);
        for (int y = rows - 1; y >= 0; y--)
            for (int x = 0; x < cols; x++)
                grid.Add(new GridPieceData(_cells[x, y], GridPieceDirection.None, KeyOf(x, cols), KeyOf(y, rows)));
        return new LevelData
        {
            cols = cols,
            rows = rows,
            snakeLength = snakeLength,
            cameraSize = cameraSize,
            moveCount = 0,
            duration = duration,
            grid = grid.ToArray(),
        };
    }
}
