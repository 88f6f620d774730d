using Squirmet.Game.Data;

namespace Squirmet.Levels.Model;

/// <summary>
/// A level's board as plain arrays for fast search: cells by index (row-major from the bottom-left),
/// their kinds and marker directions, each cell's four neighbours, the snakes' entrances and the
/// numbers the rules need (segments, pieces, pins, pushes). Built once per level; never changed by
/// play, which lives in <see cref="State"/>.
/// </summary>
public sealed class Board
{
    public const int MaxCells = 128;
    public const int MaxSnakes = 3;

    public int Cols { get; }
    public int Rows { get; }
    public int Count => Cols * Rows;
    public GridPieceType[] Kind { get; }
    public GridPieceDirection[] Dir { get; }
    /// <summary>Neighbour index per cell and direction (cell * 4 + direction), -1 off the board or where no cell is listed.</summary>
    public int[] Next { get; }
    public bool[] Exists { get; }

    /// <summary>Each snake's entrance cell; the first is the main snake.</summary>
    public int[] Entrances { get; }
    public bool LongCats { get; }
    public bool HasPieces { get; }
    /// <summary>Body segments that start visible and outside the board (hidden ones come with pieces).</summary>
    public int VisibleSegments { get; }
    /// <summary>Every body segment, the hidden ones of the pieces included.</summary>
    public int Segments { get; }

    /// <summary>
    /// Piece cells whose piece a snake collected before play is read from the game: a walk back keeps
    /// the segment with the snake and leaves the cell without its piece, so entered again the cell
    /// pulls a segment from outside like any other.
    /// </summary>
    public bool[] Collected { get; }

    /// <summary>The cells of pins, push cubes and push holes: their index in these lists is their bit in the state.</summary>
    public int[] Pins { get; }
    public int[] Pushers { get; }
    /// <summary>For each push hole (by pusher bit), the cell with its hole; -1 for cubes.</summary>
    public int[] HoleOf { get; }
    /// <summary>For each cell, the pusher bit of the hole lying in it, or -1.</summary>
    public int[] HoleBit { get; }
    public int[] PushBitOfCell { get; }
    public int[] PinBitOfCell { get; }
    public int[] Bridges { get; }
    public int[] BridgeBitOfCell { get; }
    public int Doors { get; }
    /// <summary>For each cell, the bit of the door standing in it, or -1.</summary>
    public int[] DoorBitOfCell { get; }
    public int Junctions { get; }

    /// <summary>Strokes a drawing-pad level asks for; 0 on a swipe level.</summary>
    public int MoveCount { get; }
    /// <summary>The level is played by a programme drawn on the pad: the main snake plays it stroke by stroke.</summary>
    public bool IsPad => MoveCount > 0;

    /// <summary>Why the board cannot be played by the model, or null.</summary>
    public string? Unsupported { get; }

    public Board(LevelData level) : this(level, []) { }

    /// <summary>A board whose piece cells <paramref name="collected"/> have given up their pieces already.</summary>
    public Board(LevelData level, IEnumerable<GridPieceKey> collected)
    {
        Cols = level.cols;
        Rows = level.rows;
        if (Cols <= 0 || Rows <= 0 || Cols * Rows > MaxCells)
        {
            Unsupported = $"a board of {Cols} x {Rows} cells is outside the model's {MaxCells}";
            Cols = Math.Max(Cols, 1); Rows = Math.Max(Rows, 1);
        }
        int n = Count;
        Kind = new GridPieceType[n];
        Dir = new GridPieceDirection[n];
        Exists = new bool[n];
        Next = new int[n * 4];
        PushBitOfCell = Filled(n, -1);
        PinBitOfCell = Filled(n, -1);
        BridgeBitOfCell = Filled(n, -1);
        DoorBitOfCell = Filled(n, -1);
        HoleBit = Filled(n, -1);
        Collected = new bool[n];

        int halfCols = level.cols / 2;
        int entrance = -1;
        var longCats = new List<int>();
        var pins = new List<int>();
        var pushers = new List<int>();
        var bridges = new List<int>();
        int lengthCount = -1, pieces = 0;
        foreach (var cell in level.grid ?? [])
        {
            int i = IndexOf(cell.x, cell.y);
            if (i < 0) { Unsupported ??= $"cell ({cell.x}, {cell.y}) lies outside the board"; continue; }
            Kind[i] = cell.type;
            Dir[i] = cell.dir;
            Exists[i] = true;
            if (cell.type is not (GridPieceType.Default or GridPieceType.PushCube))
            {
                lengthCount++;
                if (cell.type == GridPieceType.Blank && (Math.Abs(cell.x) == halfCols || Math.Abs(cell.y) == halfCols)) entrance = i;
            }
            switch (cell.type)
            {
                case GridPieceType.Bridge: lengthCount++; bridges.Add(i); break;
                case GridPieceType.SnakePiece: pieces++; break;
                case GridPieceType.LongCat: longCats.Add(i); break;
                case GridPieceType.PullPin: pins.Add(i); break;
                case GridPieceType.PushCube:
                case GridPieceType.PushHole: pushers.Add(i); break;
                case GridPieceType.Door: DoorBitOfCell[i] = Doors++; break;
                case GridPieceType.Junction: Junctions++; break;
                case GridPieceType.FinishLine:
                case GridPieceType.Entry: Unsupported ??= "finish lines and entries belong to other variants"; break;
            }
        }

        for (int i = 0; i < n; i++)
        {
            int c = i % Cols, r = i / Cols;
            Next[i * 4 + 0] = Link(c, r + 1);
            Next[i * 4 + 1] = Link(c + 1, r);
            Next[i * 4 + 2] = Link(c, r - 1);
            Next[i * 4 + 3] = Link(c - 1, r);
        }

        IsCorner = new bool[n];
        MarkCorners(level);
        foreach (var key in collected)
        {
            int i = IndexOf(key.x, key.y);
            if (i >= 0 && Kind[i] == GridPieceType.SnakePiece) Collected[i] = true;
        }

        LongCats = longCats.Count > 0;
        Entrances = LongCats ? longCats.Take(MaxSnakes).ToArray() : entrance >= 0 ? [entrance] : [];
        if (longCats.Count > MaxSnakes) Unsupported ??= $"more than {MaxSnakes} snakes";
        if (Entrances.Length == 0) Unsupported ??= "the board has no entrance";
        HasPieces = pieces > 0;
        int segments = level.snakeLength >= 1 ? level.snakeLength - 1 : lengthCount;
        Segments = segments;
        VisibleSegments = segments - pieces;
        MoveCount = Math.Max(0, level.moveCount);
        // The pad plays its moves one after another without a pause, with the main snake only, and
        // takes strokes, not pin drags: a programme cannot wait for a door, pick a snake or pull a pin.
        if (IsPad && longCats.Count > 1) Unsupported ??= "a drawing-pad level moves only the main snake, not several";
        if (IsPad && Doors > 0) Unsupported ??= "a drawing-pad level cannot wait for doors";
        if (IsPad && pins.Count > 0) Unsupported ??= "a drawing-pad level takes strokes, not pins";

        Pins = pins.ToArray();
        Pushers = pushers.ToArray();
        Bridges = bridges.ToArray();
        HoleOf = new int[Pushers.Length];
        for (int b = 0; b < Pins.Length; b++) PinBitOfCell[Pins[b]] = b;
        for (int b = 0; b < Bridges.Length; b++) BridgeBitOfCell[Bridges[b]] = b;
        for (int b = 0; b < Pushers.Length; b++)
        {
            int cell = Pushers[b];
            PushBitOfCell[cell] = b;
            HoleOf[b] = -1;
            if (Kind[cell] != GridPieceType.PushHole) continue;
            int side = CellKinds.SingleDirection(Dir[cell]);
            int hole = side < 0 ? -1 : Next[cell * 4 + side];
            HoleOf[b] = hole;
            if (hole >= 0) HoleBit[hole] = b;
        }
        if (Pins.Length > 32 || Pushers.Length > 32 || Bridges.Length > 32 || Doors > 32) Unsupported ??= "more than 32 pins, pushers, bridges or doors";
    }

    /// <summary>
    /// The cells the game counts as corners of the path: a blank or piece cell, not beside a bridge's
    /// end, with walls on exactly two neighbouring sides. Worked out in the level's cell order, as the
    /// game does: a bridge marks the cells at its ends only when its turn comes.
    /// </summary>
    public bool[] IsCorner { get; }

    private void MarkCorners(LevelData level)
    {
        var ramp = new bool[Count];
        foreach (var cell in level.grid ?? [])
        {
            int i = IndexOf(cell.x, cell.y);
            if (i < 0) continue;
            if (cell.type == GridPieceType.Bridge)
            {
                int[] ends = cell.dir == GridPieceDirection.Vertical ? [0, 2] : [3, 1];
                foreach (int d in ends) if (Next[i * 4 + d] >= 0) ramp[Next[i * 4 + d]] = true;
                continue;
            }
            if (cell.type is not (GridPieceType.Blank or GridPieceType.SnakePiece) || ramp[i]) continue;
            int walls = 0, count = 0;
            for (int d = 0; d < 4; d++)
            {
                int nb = Next[i * 4 + d];
                if (nb >= 0 && Kind[nb] == GridPieceType.Default) { walls |= 1 << d; count++; }
            }
            IsCorner[i] = count == 2 && walls is 0b0011 or 0b0110 or 0b1100 or 0b1001;
        }
    }

    private int Link(int c, int r) => c >= 0 && r >= 0 && c < Cols && r < Rows && Exists[r * Cols + c] ? r * Cols + c : -1;

    private static int[] Filled(int n, int v)
    {
        var a = new int[n];
        Array.Fill(a, v);
        return a;
    }

    /// <summary>The key of column or row index <paramref name="index"/> on a side of <paramref name="count"/> cells (no key 0).</summary>
    public static int KeyOf(int index, int count)
    {
        int k = index - count / 2;
        return k >= 0 ? k + 1 : k;
    }

    public static int IndexOfKey(int key, int count) => key > 0 ? key - 1 + count / 2 : key + count / 2;

    public int IndexOf(int x, int y)
    {
        int c = IndexOfKey(x, Cols), r = IndexOfKey(y, Rows);
        if (x == 0 || y == 0 || c < 0 || r < 0 || c >= Cols || r >= Rows) return -1;
        return r * Cols + c;
    }

    public (int x, int y) KeyOf(int cell) => (KeyOf(cell % Cols, Cols), KeyOf(cell / Cols, Rows));

    public int Neighbour(int cell, int d) => Next[cell * 4 + d];

    public string Describe(int cell)
    {
        var (x, y) = KeyOf(cell);
        return $"({x}, {y})";
    }
}
