using Squirmet.Game.Data;
using Squirmet.Platform;

namespace Squirmet.Tests.Data;

/// <summary>
/// The built-in level files load, give the snake a sensible entrance and can be filled. The filling
/// check follows the swipe rules for boards of blank and solid cells: the head runs until a solid cell,
/// a taken cell or the board's edge, over at most max(cols, rows) - 1 keys (key 0 holds no cell and is
/// passed over), and never turns straight back.
/// </summary>
public sealed class ShippedLevelTests : IDisposable
{
    private readonly DataFixture _f = new();

    public ShippedLevelTests() => GameServices.AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets");

    public void Dispose() => _f.Dispose();

    public static TheoryData<string> Files => new() { "Levels-13", "Levels-9" };

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_built_in_level_has_a_bottom_entrance_and_can_be_filled(string file)
    {
        Config.LoadJson(file);
        Assert.InRange(Config.levelCount, 5, 10);

        for (int i = 0; i < Config.levelCount; i++)
        {
            var level = Config.levels[i];
            var cells = new Dictionary<GridPieceKey, GridPieceType>();
            foreach (var cell in level.grid) cells[new GridPieceKey(cell)] = cell.type;
            Assert.True(cells.Count == level.cols * level.rows, $"level {i}: the board is not a full rectangle");

            var entrance = FindEntrance(level);
            Assert.True(entrance.HasValue, $"level {i}: no entrance");
            // The head waits below the board and enters upwards.
            Assert.Equal(-level.rows / 2, entrance.Value.y);
            Assert.Equal(GridPieceType.Blank,
                cells.GetValueOrDefault(Utilities.GetNeighbourKeyAtDirection(entrance.Value, Direction.Top), GridPieceType.Default));

            int blanks = cells.Values.Count(t => t == GridPieceType.Blank);
            var taken = new HashSet<GridPieceKey> { entrance.Value };
            Assert.True(CanFill(cells, Math.Max(level.cols, level.rows), entrance.Value, Direction.Top, taken, blanks, new List<Direction>()),
                $"level {i} of {file} cannot be filled");
        }
    }

    // The last blank cell in file order on an outer column or row (both measured by half the column count).
    private static GridPieceKey? FindEntrance(LevelData level)
    {
        int half = level.cols / 2;
        GridPieceKey? entrance = null;
        foreach (var cell in level.grid)
            if (cell.type == GridPieceType.Blank && (Math.Abs(cell.x) == half || Math.Abs(cell.y) == half))
                entrance = new GridPieceKey(cell);
        return entrance;
    }

    /// <summary>A way to fill the level's board, as the swipes that do it, or null when there is none.</summary>
    public static List<Direction>? Solve(LevelData level)
    {
        var cells = new Dictionary<GridPieceKey, GridPieceType>();
        foreach (var cell in level.grid) cells[new GridPieceKey(cell)] = cell.type;
        var entrance = FindEntrance(level);
        if (!entrance.HasValue) return null;
        int blanks = cells.Values.Count(t => t == GridPieceType.Blank);
        var moves = new List<Direction>();
        return CanFill(cells, Math.Max(level.cols, level.rows), entrance.Value, Direction.Top,
            new HashSet<GridPieceKey> { entrance.Value }, blanks, moves) ? moves : null;
    }

    private static bool CanFill(Dictionary<GridPieceKey, GridPieceType> cells, int span, GridPieceKey head, Direction heading,
        HashSet<GridPieceKey> taken, int goal, List<Direction> moves)
    {
        if (taken.Count == goal) return true;
        foreach (Direction d in Enum.GetValues<Direction>())
        {
            if (d != heading && Utilities.IsDirectionsLinear(d, heading)) continue;
            var first = Utilities.GetNeighbourKeyAtDirection(head, d);
            if (!IsOpen(cells, taken, first)) continue;

            var run = new List<GridPieceKey>();
            int i = 1;
            for (; i < span; i++)
            {
                var key = new GridPieceKey(head.x + i * Config.directionLocateDifs[(int)d, 0], head.y + i * Config.directionLocateDifs[(int)d, 1]);
                if (!cells.ContainsKey(key)) continue;
                if (!IsOpen(cells, taken, key)) break;
                run.Add(key);
            }
            // A run cut short by the key limit rather than by the board would make the level depend on it.
            var beyond = new GridPieceKey(head.x + i * Config.directionLocateDifs[(int)d, 0], head.y + i * Config.directionLocateDifs[(int)d, 1]);
            Assert.False(i == span && IsOpen(cells, taken, beyond), "a straight run is longer than the board allows");

            foreach (var key in run) taken.Add(key);
            moves.Add(d);
            if (CanFill(cells, span, run[^1], d, taken, goal, moves)) return true;
            moves.RemoveAt(moves.Count - 1);
            foreach (var key in run) taken.Remove(key);
        }
        return false;
    }

    private static bool IsOpen(Dictionary<GridPieceKey, GridPieceType> cells, HashSet<GridPieceKey> taken, GridPieceKey key) =>
        cells.TryGetValue(key, out var type) && type == GridPieceType.Blank && !taken.Contains(key);
}
