/*
 * Checks what the engine records about its board: ramp flags, push-hole and door keys, allocated
 * cells, target lists and gems. Constructing a TestGame from a small text board loads the level,
 * so a test can read or change the engine's state straight away. Keys skip 0 on both axes, which
 * makes -1 the neighbour of 1.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>The board's registries: ramps, door and hole keys, allocations, targets and the shared fill test.</summary>
public sealed class SetupRegistryTests
{
    [Fact]
    public void A_vertical_bridge_marks_the_cells_above_and_below_and_a_horizontal_one_those_beside_it()
    {
        // Keys: columns -2, -1, 1, 2; rows 4, 3, 2, 1, -1, ... from the top. The bridge at (-2, 1) has no cell above it.
        var level = new AsciiLevel(
            "   .",
            ".B.b",
            "   .",
            "b   ",
            ".   ",
            "    ",
            "    ",
            "    ");
        using var game = new TestGame(level);
        var ramps = game.Engine.gridPieces.Where(c => c.isBridgeRamp).Select(c => c.key).ToHashSet();
        // B at (-1, 3) marks (-2, 3) and (1, 3), stepping over the missing column 0. The b at (2,
        // 3) marks (2, 4) and (2, 2), and the b at (-2, 1) marks only (-2, -1).
        Assert.Equal(new HashSet<GridPieceKey> { new(-2, 3), new(1, 3), new(2, 4), new(2, 2), new(-2, -1) }, ramps);
    }

    [Fact]
    public void Push_hole_and_door_keys_are_kept_once_in_file_order()
    {
        using var game = new TestGame(new AsciiLevel("...."));
        var engine = game.Engine;
        engine.RegisterPushHolePiece(new GridPieceKey(2, 1));
        engine.RegisterPushHolePiece(new GridPieceKey(-1, 1));
        engine.RegisterPushHolePiece(new GridPieceKey(2, 1));
        engine.RegisterDoorPiece(new GridPieceKey(1, 1));
        engine.RegisterDoorPiece(new GridPieceKey(1, 1));
        // The second (2, 1) is dropped and the first keeps its place, so the order is that of
        // first registration and not sorted.
        Assert.Equal([new GridPieceKey(2, 1), new GridPieceKey(-1, 1)], engine.pushHolePieceKeys);
        Assert.Equal([new GridPieceKey(1, 1)], engine.doorPieceKeys);

        // Building the level again resets both lists, and this board has no hole or door to fill
        // them anew.
        engine.StartLevel(false);
        Assert.Empty(engine.pushHolePieceKeys);
        Assert.Empty(engine.doorPieceKeys);
    }

    [Fact]
    public void Clearing_allocations_drops_every_flag_and_the_list()
    {
        using var game = new TestGame([new AsciiLevel("....", "E...").Build()], build: 17);
        var cells = new[] { game.Cell(1, 1), game.Cell(2, 1), game.Cell(-1, 1) };
        foreach (var c in cells) c.isAllocated = true;
        // Setting isAllocated also enters the cell in the engine's list. Only a superset is asked
        // for, since loading the level may have allocated other cells.
        Assert.Superset(cells.ToHashSet(), game.Engine.allocations.ToHashSet());

        game.Engine.ClearAllocations();
        Assert.Empty(game.Engine.allocations);
        Assert.All(cells, c => Assert.False(c.isAllocated));
    }

    [Fact]
    public void Terminating_a_target_takes_one_occurrence_out_of_each_cell()
    {
        using var game = new TestGame(new AsciiLevel("...."));
        var target = game.Cell(2, 1);
        var twice = game.Cell(-2, 1);
        twice.targetPieces.Add(target);
        twice.targetPieces.Add(game.Cell(1, 1));
        twice.targetPieces.Add(target);
        var once = game.Cell(-1, 1);
        once.AddTargetPiece(target);

        game.Engine.TerminateTargetPiece(target);

        // The list was target, (1, 1), target: the first occurrence goes and the later one stays.
        Assert.Equal([game.Cell(1, 1), target], twice.targetPieces);
        Assert.Empty(once.targetPieces);
    }

    // 20 cells, 6 of them walls.
    private static readonly AsciiLevel TwentyCells = new(
        "#...#",
        ".....",
        "#...#",
        "#...#");

    /// <summary>
    /// Wall flags do not count: the board is full with the walls free or taken, while one open cell
    /// among the 14 is enough to make it not full.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, false)]
    [InlineData(0, true, true)]
    public void Several_snakes_fill_the_board_when_every_cell_but_the_walls_is_taken(int leftOpen, bool wallsTaken, bool filled)
    {
        using var game = new TestGame(TwentyCells);
        var cells = game.Engine.gridPieces;
        Assert.Equal(20, cells.Count);
        Assert.Equal(6, cells.Count(c => c.type == GridPieceType.Default));
        int open = leftOpen;
        foreach (var c in cells)
        {
            if (c.type == GridPieceType.Default) c.isAllocated = wallsTaken;
            else if (open-- > 0) c.isAllocated = false;
            else c.isAllocated = true;
        }
        Assert.Equal(filled, game.Engine.DidMultipleSnakesFillTheGrid());
    }

    [Fact]
    public void A_gem_removed_after_collection_leaves_the_level()
    {
        var levels = Enumerable.Repeat(new AsciiLevel("####", "#..#", "#..#", "####").Build(), 3);
        // A stored count of -1 means none is saved yet, so the level's own number is used, which
        // is one gem for index 1.
        using var game = new TestGame(levels, build: 15, levelIndex: 1, prepareStore: s => s.SetInt("LevelGemCount", -1));
        var gem = Assert.Single(game.Engine.gems);
        int owned = Config.gems;

        gem.Collect();
        Assert.Equal(owned + 1, Config.gems);
        Assert.Equal(0, Config.levelGemCount);
        Assert.False(gem.body.activeSelf);
        Assert.True(gem.fx.activeSelf);
        // The gem is counted at once but stays listed while its effect shows; it goes between 0.9
        // and 1.1 of run time after collection.
        game.Host.Run(0.9f);
        Assert.Contains(gem, game.Engine.gems);
        game.Host.Run(0.2f);
        Assert.Empty(game.Engine.gems);
        Assert.True(gem.sceneObject.isDestroyed);

        // A restart shows only the gems not yet collected.
        game.Engine.StartLevel(false);
        Assert.Empty(game.Engine.gems);
    }
}
