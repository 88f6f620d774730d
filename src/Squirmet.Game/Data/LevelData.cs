namespace Squirmet.Game.Data;

// The level records are plain structs with public lower-case fields so that the level file's keys
// map onto them by name (the reader includes fields). Their field order is the file's documented order.

/// <summary>One level of the level file.</summary>
public struct LevelData
{
    /// <summary>Board width in cells; half of it (truncated) is the coordinate of the outermost columns.</summary>
    public int cols;

    /// <summary>Board height in cells.</summary>
    public int rows;

    /// <summary>Length of the snake; 0 or less means "as many as the board has fillable cells".</summary>
    public int snakeLength;

    /// <summary>Field of view in degrees (perspective builds) or orthographic size (orthographic builds).</summary>
    public float cameraSize;

    /// <summary>Above 0: a drawing-pad level played with exactly this many moves; 0: an ordinary swipe level.</summary>
    public int moveCount;

    /// <summary>Base time of the level in seconds for the star timer.</summary>
    public float duration;

    /// <summary>The board's cells in file order. The reader never leaves it null.</summary>
    public GridPieceData[] grid;
}

/// <summary>One board cell of a level.</summary>
public struct GridPieceData
{
    public GridPieceType type;
    public GridPieceDirection dir;

    /// <summary>Column: ..., -2, -1, 1, 2, ... (there is no column 0).</summary>
    public int x;

    /// <summary>Row: ..., -2, -1, 1, 2, ... (there is no row 0).</summary>
    public int y;

    public GridPieceData(GridPieceType type, GridPieceDirection dir, int x, int y)
    {
        this.type = type;
        this.dir = dir;
        this.x = x;
        this.y = y;
    }
}

/// <summary>
/// A board coordinate. Used as the key of the board's cell dictionary on hot paths, so it is a readonly
/// struct with its own equality: dictionary lookups never box.
/// </summary>
public readonly struct GridPieceKey : IEquatable<GridPieceKey>
{
    public readonly int x;
    public readonly int y;

    public GridPieceKey(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public GridPieceKey(GridPieceData data) : this(data.x, data.y) { }

    public bool Equals(GridPieceKey other) => x == other.x && y == other.y;

    public override bool Equals(object? obj) => obj is GridPieceKey other && Equals(other);

    // Boards are small (coordinates well inside ±32768), so packing both halves gives distinct hashes.
    public override int GetHashCode() => unchecked((x << 16) ^ (y & 0xFFFF));

    public static bool operator ==(GridPieceKey a, GridPieceKey b) => a.Equals(b);
    public static bool operator !=(GridPieceKey a, GridPieceKey b) => !a.Equals(b);

    public override string ToString() => $"({x}, {y})";
}
