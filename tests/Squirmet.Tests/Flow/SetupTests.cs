/*
 * Checks what the engine builds from level data under different build numbers. Most boards are
 * drawn as text, top row first, and loaded by constructing a TestGame; a few tests then load or
 * restart a level to see what is carried over. Keys skip 0, and an axis with an odd number of
 * cells has its extra one on the positive side, so three cells are -1, 1, 2. The order of cells in
 * the level matters throughout, since it decides the entrance, the corners and which cells get
 * gems.
 */
using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>How a level record becomes a board: entrance, lengths, long cats, corners, gems, camera, finish rows, the pool.</summary>
public sealed class SetupTests
{
    private static readonly string[] SixBySix =
    [
        "######",
        "######",
        "######",
        "######",
        "######",
        "######",
    ];

    // A 6 x 6 board of walls with an interior Blank listed first and the probed Blank listed last.
    [Theory]
    [InlineData(-3, 1, true)]
    [InlineData(3, -2, true)]
    [InlineData(1, -3, true)]
    [InlineData(-2, 3, true)]
    [InlineData(2, 2, false)]
    [InlineData(-1, -2, false)]
    public void On_a_six_column_board_a_blank_cell_on_column_or_row_three_is_the_entrance(int x, int y, bool qualifies)
    {
        var level = new AsciiLevel(SixBySix).Build();
        // Both the probed cell and (-3, -3) are taken out first, so that adding them as Blank
        // leaves no two cells with the same key.
        var grid = level.grid.Where(c => !(c.x == x && c.y == y) && !(c.x == -3 && c.y == -3)).ToList();
        grid.Insert(0, new GridPieceData(GridPieceType.Blank, GridPieceDirection.None, -3, -3));
        grid.Add(new GridPieceData(GridPieceType.Blank, GridPieceDirection.None, x, y));
        level.grid = grid.ToArray();

        using var game = new TestGame(level);

        // The cell at (-3, -3) also lies on column and row -3. A probed cell that qualifies wins
        // by coming later in the list; one that does not leaves (-3, -3) as the entrance.
        var expected = qualifies ? game.Cell(x, y) : game.Cell(-3, -3);
        Assert.Same(expected, game.Snake().entrancePiece);
        // The history starts with the entrance alone, and that cell counts as taken before any
        // move.
        Assert.Equal([expected], game.Snake().targetPieceHistory);
        Assert.True(expected.isAllocated);
    }

    [Fact]
    public void The_entrance_rule_compares_rows_with_half_the_column_count()
    {
        // 4 columns and 8 rows: the border rows are 4 and -4, yet row 2 (half of 4 columns) qualifies.
        using var game = new TestGame(new AsciiLevel(
            "####",
            "####",
            "##.#",
            "####",
            "####",
            "####",
            "#.##",
            "####"));
        // Half of 4 columns is 2, which row 2 matches. The other blank, (-1, -3), comes later in
        // the file but matches on neither axis, so it does not take over.
        Assert.Same(game.Cell(1, 2), game.Snake().entrancePiece);
    }

    [Fact]
    public void Of_several_qualifying_cells_the_last_in_the_file_wins_and_the_snake_enters_toward_a_blank_neighbour()
    {
        // Order moves the named cell to the end of the list; in reading order the last border cell
        // would be (2, -2).
        using var game = new TestGame(new AsciiLevel(
            "....",
            "....",
            "....",
            "....").Order((-1, -2)));
        var snake = game.Snake();
        Assert.Same(game.Cell(-1, -2), snake.entrancePiece);
        Assert.Equal(Direction.Top, snake.startDirection);
    }

    /// <summary>
    /// First row: 10 blank cells and 2 for the bridge, less 1, make 11. Second: 12 blank cells less
    /// 1 make 11, the C cell adding nothing. A set length of 5 gives 4 in build 13, and 7 in build
    /// 17, where the 3 pieces are added. In build 17 a length of 0 stays 0 and nothing is counted.
    /// </summary>
    public static TheoryData<string[], int, int, int, int> Lengths => new()
    {
        // board, snakeLength field, build, expected length, expected piece count
        { ["#...", "..B.", "#...", ".   "], 0, 13, 11, 0 },
        { ["#....", "..C..", "#...."], 0, 13, 11, 0 },
        { ["PP...", "....P"], 5, 13, 4, 3 },
        { ["PP...", "E...P"], 5, 17, 7, 3 },
        { ["PP...", "E...P"], 0, 17, 0, 3 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void The_snake_length_counts_fillable_cells_and_bridges_twice_unless_the_level_sets_it(
        string[] rows, int snakeLength, int build, int expected, int pieces)
    {
        var level = new AsciiLevel(rows) { snakeLength = snakeLength };
        using var game = new TestGame([level.Build()], build);
        Assert.Equal(expected, game.Engine.levelSnakeLength);
        Assert.Equal(pieces, game.Engine.levelPieceCount);
        Assert.Equal(pieces > 0, game.Engine.gridHasPiece);
    }

    [Fact]
    public void Three_long_cat_cells_give_three_long_snakes_in_file_order()
    {
        var longCats = new AsciiLevel(
            "L..L",
            "....",
            "...L").Build();
        using var game = new TestGame([longCats, new AsciiLevel("....", "....").Build()]);
        // A copy, so that all three snakes can still be examined after the next load has taken two
        // of them out of the engine's list.
        var snakes = game.Engine.snakes.ToList();
        Assert.Equal(3, snakes.Count);
        Assert.All(snakes, s => Assert.True(s.isLongCat));
        Assert.Same(game.Cell(-2, 2), snakes[0].entrancePiece);
        Assert.Same(game.Cell(2, 2), snakes[1].entrancePiece);
        Assert.Same(game.Cell(2, -1), snakes[2].entrancePiece);
        Assert.All(snakes, s => Assert.True(s.entrancePiece!.isAllocated));

        // The next level keeps the main snake only; the added ones are gone.
        game.Engine.LoadLevel(1);
        game.StepFrames(1);
        // The main snake is the same object in both levels, not a new one in its place.
        Assert.Equal([snakes[0]], game.Engine.snakes);
        Assert.True(snakes[1].sceneObject.isDestroyed && snakes[2].sceneObject.isDestroyed);
    }

    /// <summary>
    /// The centre cell needs exactly two walls, one above or below and one to the left or right.
    /// Opposite walls fail, and so does a third wall.
    /// </summary>
    [Theory]
    [InlineData(new[] { "#.#", "#.#", "#.#" }, false)] // walls on the left and right only
    [InlineData(new[] { ".#.", "...", ".#." }, false)] // walls on the top and bottom only
    [InlineData(new[] { ".#.", "#..", "..." }, true)]  // walls on the top and left
    [InlineData(new[] { "...", "..#", ".#." }, true)]  // walls on the right and bottom
    [InlineData(new[] { ".#.", "#.#", "..." }, false)] // three walls
    [InlineData(new[] { "...", "...", "..." }, false)]
    public void A_cell_is_a_corner_when_two_walls_meet_on_adjacent_sides(string[] rows, bool corner)
    {
        using var game = new TestGame(new AsciiLevel(rows));
        Assert.Equal(corner, game.Cell(1, 1).isCorner);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_bridge_ramp_is_no_corner_unless_its_bridge_comes_later_in_the_file(bool bridgeFirst, bool corner)
    {
        var level = new AsciiLevel(
            ".#..",
            "#.B.",
            "....");
        // The ramp (-1, 1) has walls above and to its left; its bridge is (1, 1).
        level.Order(bridgeFirst ? (-1, 1) : (1, 1));
        // Order puts its cell last: naming the ramp has the bridge mark it before it is judged as
        // a corner, naming the bridge has it judged while still unmarked.
        using var game = new TestGame(level);
        Assert.True(game.Cell(-1, 1).isBridgeRamp);
        Assert.Equal(corner, game.Cell(-1, 1).isCorner);
    }

    // Corners in file order: (-2, 2), (2, 2), (-2, -1), (2, -1).
    private static readonly AsciiLevel FourCorners = new(
        "######",
        "#....#",
        "#....#",
        "######");

    /// <summary>
    /// A stored count of 0 or more is used as it stands; -1 takes the number for the level index
    /// instead. Either way only as many gems are placed as there are corners.
    /// </summary>
    [Theory]
    [InlineData(-1, 6, 2)]  // taken from the table: entry 6 is 2
    [InlineData(-1, 1, 1)]
    [InlineData(-1, 0, 0)]
    [InlineData(3, 6, 3)]   // gems left from an earlier attempt
    [InlineData(9, 0, 4)]   // never more than the corners
    public void Gem_builds_put_the_level_s_gems_on_its_first_corners(int storedCount, int levelIndex, int expected)
    {
        var levels = Enumerable.Repeat(FourCorners.Build(), 100);
        using var game = new TestGame(levels, build: 15, levelIndex: levelIndex,
            prepareStore: s => s.SetInt("LevelGemCount", storedCount));

        var corners = game.Engine.gridPieces.Where(c => c.isCorner).ToList();
        // Four rows have keys 2, 1, -1, -2, so the open rows are 1 and -1 and the corners are
        // their ends.
        Assert.Equal([game.Cell(-2, 1), game.Cell(2, 1), game.Cell(-2, -1), game.Cell(2, -1)], corners);
        Assert.Equal(expected, game.Engine.gems.Count);
        for (int i = 0; i < corners.Count; i++)
        {
            var gem = corners[i].gem;
            Assert.Equal(i < expected, gem != null);
            if (gem != null) Assert.Same(corners[i].sceneObject, gem.sceneObject.parent);
        }
        // The stored number is not cut down to what was placed: 9 stays 9 with four gems on the
        // board. Only -1 is replaced, by the number looked up.
        Assert.Equal(storedCount >= 0 ? storedCount : expected, Config.levelGemCount);
    }

    [Fact]
    public void Builds_without_gems_place_none()
    {
        // With no build given the game runs as build 13. The board has four corners, so the
        // missing gems are due to the build.
        using var game = new TestGame(FourCorners);
        Assert.Empty(game.Engine.gems);
        Assert.All(game.Engine.gridPieces, c => Assert.Null(c.gem));
    }

    /// <summary>
    /// For 5 x 9 the limit is 4.5 - 2.5 = 2. A board wider than tall gives a negative limit, as 2 -
    /// 3 = -1 shows, and build 17 has 1000 where the formula would give -1.
    /// </summary>
    [Theory]
    [InlineData(5, 9, 13, 2f)]
    [InlineData(6, 4, 13, -1f)]
    [InlineData(6, 20, 16, 7f)]
    [InlineData(6, 4, 17, 1000f)]
    public void The_camera_travel_limit_is_half_the_height_less_half_the_width(int cols, int rows, int build, float limit)
    {
        var lines = Enumerable.Range(0, rows).Select(r => new string('.', cols)).ToArray();
        // The E replaces the first dot of the bottom row, so the width the limit depends on is
        // unchanged.
        if (build is 16 or 17) lines[^1] = "E" + lines[^1][1..];
        using var game = new TestGame([new AsciiLevel(lines).Build()], build);
        Assert.Equal(limit, game.Engine.mainCamera.moveLimit);
    }

    [Theory]
    [InlineData(13, 72f)]
    [InlineData(17, 9f)]
    public void The_camera_takes_the_level_s_size_as_field_of_view_or_orthographic_size(int build, float cameraSize)
    {
        var level = new AsciiLevel("E...", "....") { cameraSize = cameraSize };
        using var game = new TestGame([level.Build()], build);
        var camera = game.Engine.mainCamera.mainCam;
        // Build 17 uses an orthographic camera and build 13 a perspective one, so the same level
        // field is read back from a different property.
        Assert.Equal(build == 17, camera.orthographic);
        Assert.Equal(cameraSize, build == 17 ? camera.orthographicSize : camera.fieldOfView);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(3, -2.5f)]
    public void A_drawing_pad_level_lowers_the_camera_rig(int moveCount, float y)
    {
        var level = new AsciiLevel("....", "....") { moveCount = moveCount };
        using var game = new TestGame(level);
        // Any move count above 0 makes the level a drawing pad, and the rig then sits 2.5 lower.
        Assert.Equal(moveCount > 0, game.Engine.isDrawingPad);
        Assert.Equal(new Vector3(0f, y, 0f), game.Engine.mainCamera.container.localPosition);
    }

    [Fact]
    public void Each_finish_row_has_one_finish_point_listed_first_and_its_whole_row_is_finish_line()
    {
        using var game = new TestGame([new AsciiLevel(
            "..F.",
            "F..F",
            "....",
            "E...").Build()], build: 17);
        // Row 1 has two F cells but only its first, (-2, 1), becomes a finish point. Row 2 comes
        // first in the file yet is listed last, because each new point goes to the front.
        Assert.Equal([game.Cell(-2, 1), game.Cell(1, 2)], game.Engine.finishPoints);
        foreach (var cell in game.Engine.gridPieces)
            Assert.Equal(cell.key.y is 1 or 2, cell.isFinishLine);
        Assert.Same(game.Cell(-2, -2), game.Snake().entrancePiece);
        Assert.Equal(4, Config.zoneLevelCount);
    }

    [Fact]
    public void Default_cells_are_pooled_between_levels_and_all_other_cells_are_made_anew()
    {
        using var game = new TestGame(new AsciiLevel(
            "#..#",
            "#.B#",
            "#..#"));
        var walls = game.Engine.gridPieces.Where(c => c.type == GridPieceType.Default).ToList();
        var others = game.Engine.gridPieces.Where(c => c.type != GridPieceType.Default).ToList();

        game.Engine.StartLevel(false);
        game.StepFrames(1);

        var wallsAfter = game.Engine.gridPieces.Where(c => c.type == GridPieceType.Default).ToList();
        Assert.Equal(walls.Count, wallsAfter.Count);
        Assert.All(wallsAfter, w => Assert.Contains(w, walls));
        // The restart needs as many walls as it gave back, so the pool is drained again.
        Assert.Empty(game.Engine.defaultGridPiecesPool);
        Assert.All(others, c => Assert.True(c.sceneObject.isDestroyed));
        Assert.DoesNotContain(game.Engine.gridPieces, c => others.Contains(c));
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
    }

    [Fact]
    public void A_smaller_next_level_leaves_spare_walls_hidden_in_the_pool()
    {
        var big = new AsciiLevel("####", "#..#", "####").Build();
        var small = new AsciiLevel("#..#").Build();
        using var game = new TestGame([big, small]);
        game.Engine.LoadLevel(1);
        game.StepFrames(1);

        Assert.Equal(1, Config.levelIndex);
        // The first level has 4 + 2 + 4 = 10 walls and the second takes 2 of them, which leaves 8.
        Assert.Equal(8, game.Engine.defaultGridPiecesPool.Count);
        Assert.All(game.Engine.defaultGridPiecesPool, c => Assert.False(c.sceneObject.activeSelf));
        Assert.Equal(4, game.Engine.gridPieces.Count);
    }

    [Fact]
    public void Start_up_logs_the_build_and_version_and_enables_swiping()
    {
        // The capture is opened before the game is made, as the lines it looks for are written
        // during start-up.
        using var log = new Squirmet.Platform.Diagnostics.Log.Capture();
        using var game = new TestGame(new AsciiLevel("#..#", "#..#"));
        Assert.True(log.Contains("vsBuild : 13"));
        Assert.True(log.Contains("initialVersionNum : 102 build :13"));
        Assert.True(Utilities.swipeEnabled);
        Assert.Equal(0, game.Scene.vSyncCount);
        Assert.Equal(60, game.Scene.targetFrameRate);
    }

    /// <summary>
    /// A missing or empty cohort counts as Control, whereas a name that is not recognised gets
    /// build 18 and not the default 13.
    /// </summary>
    [Theory]
    [InlineData(null, 13)]
    [InlineData("", 13)]
    [InlineData("Control", 13)]
    [InlineData("Long Level", 17)]
    [InlineData("Anything else", 18)]
    public void A_cohort_maps_to_a_build(string? cohort, int build) => Assert.Equal(build, Engine.BuildForCohort(cohort));
}
