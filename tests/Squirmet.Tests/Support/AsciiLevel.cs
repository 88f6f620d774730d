using Squirmet.Game.Data;

namespace Squirmet.Tests.Support;

/// <summary>
/// Draws a level as rows of characters, top row first, and turns it into a <see cref="LevelData"/>.
/// <list type="bullet">
/// <item>'#' Default wall, '.' Blank, 'P' SnakePiece, ' ' no cell</item>
/// <item>'^' '&gt;' 'v' '&lt;' Arrow pointing Top, Right, Bottom, Left</item>
/// <item>'B' Bridge running left-right (Horizontal), 'b' Bridge running up-down (Vertical)</item>
/// <item>'J' Junction, 'O' PinBall, 'I' PullPin, 'H' PushHole (their dir is given with <see cref="Dir"/>; default None)</item>
/// <item>'D' Door (Vertical), 'd' Door (Horizontal), 'C' PushCube, 'L' LongCat, 'E' Entry, 'F' FinishLine</item>
/// </list>
/// Columns and rows map to keys without 0: on a board 6 wide the columns are -3, -2, -1, 1, 2, 3 from the
/// left; on a board 6 high the rows are 3 down to -3 from the top. Cells are listed in reading order
/// (top row first, left to right) unless <see cref="Order"/> moves some to the end.
/// </summary>
public sealed class AsciiLevel
{
    private readonly string[] _rows;
    private readonly Dictionary<(int x, int y), GridPieceDirection> _dirs = new();
    private readonly List<(int x, int y)> _last = new();

    public AsciiLevel(params string[] rows)
    {
        if (rows.Length == 0) throw new ArgumentException("A level needs at least one row.", nameof(rows));
        _rows = rows;
        cols = rows.Max(r => r.Length);
    }

    public int cols { get; }
    public int rows => _rows.Length;
    public int snakeLength { get; set; }
    public float cameraSize { get; set; } = 60f;
    public int moveCount { get; set; }
    public float duration { get; set; } = 30f;

    /// <summary>The key of the column with index <paramref name="column"/> (0 = leftmost) on a board <paramref name="width"/> wide.</summary>
    public static int KeyOf(int index, int count)
    {
        int k = index - count / 2;
        return k >= 0 ? k + 1 : k;
    }

    /// <summary>The key (x, y) of the character at <paramref name="column"/> in <paramref name="row"/> (row 0 = top).</summary>
    public (int x, int y) KeyAt(int column, int row) => (KeyOf(column, cols), KeyOf(rows - 1 - row, rows));

    /// <summary>Gives the cell at key (x, y) its dir.</summary>
    public AsciiLevel Dir(int x, int y, GridPieceDirection dir)
    {
        _dirs[(x, y)] = dir;
        return this;
    }

    /// <summary>Lists the cells at these keys after all others, in the order given (file order decides entrances, finish points, gems).</summary>
    public AsciiLevel Order(params (int x, int y)[] last)
    {
        _last.AddRange(last);
        return this;
    }

    public AsciiLevel Length(int length)
    {
        snakeLength = length;
        return this;
    }

    public LevelData Build()
    {
        var cells = new List<GridPieceData>();
        var deferred = new Dictionary<(int, int), GridPieceData>();
        for (int r = 0; r < _rows.Length; r++)
        {
            string line = _rows[r];
            for (int c = 0; c < line.Length; c++)
            {
                char ch = line[c];
                if (ch == ' ') continue;
                var (type, dir) = Decode(ch, r, c);
                var (x, y) = KeyAt(c, r);
                if (_dirs.TryGetValue((x, y), out var given)) dir = given;
                var data = new GridPieceData(type, dir, x, y);
                if (_last.Contains((x, y))) deferred[(x, y)] = data;
                else cells.Add(data);
            }
        }
        foreach (var key in _last)
        {
            if (!deferred.TryGetValue(key, out var data)) throw new ArgumentException($"No cell at {key} to list last.");
            cells.Add(data);
        }
        return new LevelData
        {
            cols = cols,
            rows = rows,
            snakeLength = snakeLength,
            cameraSize = cameraSize,
            moveCount = moveCount,
            duration = duration,
            grid = cells.ToArray(),
        };
    }

    public static implicit operator LevelData(AsciiLevel level) => level.Build();

    private static (GridPieceType, GridPieceDirection) Decode(char ch, int row, int column) => ch switch
    {
        '#' => (GridPieceType.Default, GridPieceDirection.None),
        '.' => (GridPieceType.Blank, GridPieceDirection.None),
        'P' => (GridPieceType.SnakePiece, GridPieceDirection.None),
        '^' => (GridPieceType.Arrow, GridPieceDirection.Top),
        '>' => (GridPieceType.Arrow, GridPieceDirection.Right),
        'v' => (GridPieceType.Arrow, GridPieceDirection.Bottom),
        '<' => (GridPieceType.Arrow, GridPieceDirection.Left),
        'B' => (GridPieceType.Bridge, GridPieceDirection.Horizontal),
        'b' => (GridPieceType.Bridge, GridPieceDirection.Vertical),
        'J' => (GridPieceType.Junction, GridPieceDirection.None),
        'O' => (GridPieceType.PinBall, GridPieceDirection.None),
        'I' => (GridPieceType.PullPin, GridPieceDirection.None),
        'H' => (GridPieceType.PushHole, GridPieceDirection.None),
        'D' => (GridPieceType.Door, GridPieceDirection.Vertical),
        'd' => (GridPieceType.Door, GridPieceDirection.Horizontal),
        'C' => (GridPieceType.PushCube, GridPieceDirection.None),
        'L' => (GridPieceType.LongCat, GridPieceDirection.None),
        'E' => (GridPieceType.Entry, GridPieceDirection.None),
        'F' => (GridPieceType.FinishLine, GridPieceDirection.None),
        _ => throw new ArgumentException($"Unknown level character '{ch}' at row {row}, column {column}."),
    };
}
