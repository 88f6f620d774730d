/*
 * Checks single board cells, from their placement and looks to their state and their return to the
 * pool. Each test draws a small board as text, starts a TestGame on it and fetches cells by key
 * through game.Cell. Keys skip zero on both axes, so a row of four has x keys -2, -1, 1 and 2, and
 * a board of one row has y key 1. Some tests then change a cell through its properties or methods
 * and compare its child objects, materials and state. The build number matters too, because piece
 * size, finish-line paint and the allocation list differ between builds.
 */
using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Board;

/// <summary>A cell's record, placement, looks per type and housekeeping.</summary>
public sealed class GridPieceTests
{
    [Theory]
    [InlineData(1, 1, 0.5f, 0.5f)]
    [InlineData(-1, -1, -0.5f, -0.5f)]
    [InlineData(-3, 2, -2.5f, 1.5f)]
    [InlineData(3, -3, 2.5f, -2.5f)]
    public void A_cell_sits_half_a_unit_toward_the_centre_from_its_key(int x, int y, float px, float py)
    {
        // Six by six gives keys from -3 to 3 without zero, enough for all the cases. The position
        // is the key moved 0.5 toward zero, so -3 becomes -2.5 and the cells at -1 and 1 end up
        // exactly one unit apart.
        using var game = new TestGame(new AsciiLevel("......", "......", "......", "......", "......", "......"));
        Assert.Equal(new Vector3(px, py, 0f), game.Cell(x, y).transform.localPosition);
    }

    /// <summary>
    /// Taking one off positive keys closes the gap at zero, and a square shows where the sum is
    /// then odd. (-1, 1) counts as -1 + 0, odd, so it has one; (1, 1) counts as 0 + 0, so it has
    /// none. Adding the raw keys would give both an even sum, and two neighbours across the centre
    /// would look alike.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(2, 1, true)]
    [InlineData(-1, 1, true)]
    [InlineData(-1, -1, false)]
    [InlineData(2, 2, false)]
    [InlineData(-2, 1, false)]
    public void Every_second_cell_counted_without_the_gap_at_zero_has_a_checker_square(int x, int y, bool square) =>
        Assert.Equal(square, GridPiece.HasCheckerSquare(x, y));

    [Fact]
    public void Checker_squares_and_blocks_show_by_type()
    {
        // Row 1 (keys y = 1): Blank, Junction, Door, Entry, Arrow, Bridge; row -1: Default, PushCube, PushHole(top), SnakePiece, PinBall, PullPin.
        var level = new AsciiLevel(
            ".JDE>B",
            "#CHPOI").Dir(-1, -1, GridPieceDirection.Top).Dir(2, -1, GridPieceDirection.Top).Dir(3, -1, GridPieceDirection.Top);
        using var game = new TestGame(level);
        foreach (var cell in game.Engine.gridPieces)
        {
            bool checkerType = cell.type is GridPieceType.Blank or GridPieceType.Junction or GridPieceType.Door or GridPieceType.Entry;
            // Both conditions are needed: an Arrow or a Bridge on an odd cell still gets the light
            // tile instead of the square.
            Assert.Equal(checkerType && GridPiece.HasCheckerSquare(cell.key.x, cell.key.y), cell.bottomRenderer.sceneObject.activeSelf);
            // The light tile shows wherever the checker square does not, and only there: no cell is left bare.
            Assert.NotEqual(cell.bottomRenderer.sceneObject.activeSelf, cell.tileRenderer.sceneObject.activeSelf);
            bool block = cell.type is GridPieceType.Default or GridPieceType.PushCube or GridPieceType.PushHole;
            Assert.Equal(block, cell.body.activeSelf);
        }
        Assert.NotNull(game.Cell(-2, 1).junction);
        Assert.True(game.Cell(-1, 1).door.activeSelf);
        Assert.NotNull(game.Cell(2, 1).arrow);
        Assert.NotNull(game.Cell(3, 1).bridge);
        Assert.True(game.Cell(1, -1).snakePiece.activeSelf);
        Assert.True(game.Cell(2, -1).pinBall.activeSelf);
        Assert.True(game.Cell(3, -1).pullPin.activeSelf);
        // The pin and both kinds of push block start as obstacles, and become passable when pulled
        // out or pushed away.
        Assert.Equal(GridPieceState.Blocked, game.Cell(3, -1).state);
        Assert.Equal(GridPieceState.Blocked, game.Cell(-2, -1).state);
        Assert.Equal(GridPieceState.Blocked, game.Cell(-1, -1).state);
    }

    [Theory]
    [InlineData(GridPieceDirection.Top, 0f)]
    [InlineData(GridPieceDirection.Right, -90f)]
    [InlineData(GridPieceDirection.Bottom, -180f)]
    [InlineData(GridPieceDirection.Left, -270f)]
    [InlineData(GridPieceDirection.Vertical, 0f)]
    public void Pins_and_deflectors_turn_to_their_direction(GridPieceDirection dir, float z)
    {
        using var game = new TestGame(new AsciiLevel("IO..").Dir(-2, 1, dir).Dir(-1, 1, dir));
        var pin = game.Cell(-2, 1).pullPin;
        var deflector = game.Cell(-1, 1).pinBall;
        // Angles run clockwise as negative turns about z, from Top at 0 to Left at -270. Vertical
        // is no single side and gets no turn.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. For Left, -270 degrees and 90 degrees give a dot product of -1 although they
        // look identical. The threshold leaves a tolerance of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, pin.localRotation)) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, deflector.localRotation)) > 0.9999f);
    }

    [Theory]
    [InlineData(GridPieceDirection.Horizontal, 0f)]
    [InlineData(GridPieceDirection.Vertical, 90f)]
    public void A_bridge_is_turned_across_vertical_passages(GridPieceDirection dir, float z)
    {
        // An odd number of rows puts the extra one on the positive side: the y keys here are 2, 1
        // and -1 from the top, so the B in the middle row is at (1, 1).
        using var game = new TestGame(new AsciiLevel("..", ".B", "..").Dir(1, 1, dir));
        Assert.Equal(new Vector3(0f, 0f, z), game.Cell(1, 1).bridge!.localEulerAngles);
        Assert.Same(game.Cell(1, 1).sceneObject, game.Cell(1, 1).bridge!.parent);
    }

    [Fact]
    public void Setting_the_record_twice_leaves_type_key_and_material_of_the_last()
    {
        using var game = new TestGame(new AsciiLevel("#..."));
        var cell = game.Cell(-1, 1);
        // The keys in these records need not match the cell's place on the board. The second
        // assignment has to replace everything the first one set, as happens when a cell is used
        // again for another record.
        cell.data = new GridPieceData(GridPieceType.PushCube, GridPieceDirection.None, 5, -4);
        cell.data = new GridPieceData(GridPieceType.PushHole, GridPieceDirection.Left, -2, 3);
        Assert.Equal(GridPieceType.PushHole, cell.type);
        Assert.Equal(new GridPieceKey(-2, 3), cell.key);
        // Body materials are indexed by the numeric value of the cell type, so the order of the
        // enum and of this array must stay in step.
        Assert.Same(cell.bodyMaterials[(int)GridPieceType.PushHole], cell.bodyRenderer!.sharedMaterial);
    }

    [Fact]
    public void A_direction_without_a_path_gives_the_one_shared_empty_list()
    {
        using var game = new TestGame(new AsciiLevel("#..#"));
        // Different cells and different directions are asked on purpose, to show that the empty
        // list is shared between cells and not kept per cell.
        var a = game.Cell(-2, 1).GetPathForDirection(Direction.Top);
        var b = game.Cell(2, 1).GetPathForDirection(Direction.Left);
        Assert.Empty(a);
        Assert.Same(a, b);
        // Since this one list stands for every missing path asked for here, adding to a returned
        // list would make a path appear in all those places. Callers must treat it as read-only.
        Assert.Same(Config.blankGridPieceList, a);

        var path = new List<GridPiece> { game.Cell(-1, 1) };
        game.Cell(-2, 1).AddPathForDirection(Direction.Right, path);
        // Adding a path for a direction that already has one must not throw. The list is kept by
        // reference, so the getter hands back the same instance.
        game.Cell(-2, 1).AddPathForDirection(Direction.Right, path);
        Assert.Same(path, game.Cell(-2, 1).GetPathForDirection(Direction.Right));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_push_hole_opens_the_hole_in_the_blank_cell_beside_it_whichever_is_listed_first(bool holeCellFirst)
    {
        // The push hole at (-1, 1) points Right at the Blank (1, 1).
        var level = new AsciiLevel("#H..").Dir(-1, 1, GridPieceDirection.Right).Order(holeCellFirst ? (-1, 1) : (1, 1));
        using var game = new TestGame(level);
        var hole = game.Cell(1, 1);
        Assert.True(hole.IsHole());
        Assert.Equal(GridPieceState.Blocked, hole.state);
        // The two orders end with the same open hole but different bookkeeping. With the push hole
        // first, no key is left in pushHolePieceKeys and the block already knows its holePiece.
        // With the blank first, the key stays in the set and holePiece is still null.
        Assert.Equal(!holeCellFirst, game.Engine.pushHolePieceKeys.Contains(new GridPieceKey(1, 1)));
        Assert.Equal(holeCellFirst ? hole : null, game.Cell(-1, 1).holePiece);
        Assert.False(game.Cell(2, 1).IsHole());
    }

    [Fact]
    public void Converting_to_a_block_switches_the_material_and_blocks_but_shows_nothing_yet()
    {
        using var game = new TestGame(new AsciiLevel("...."));
        var cell = game.Cell(1, 1);
        cell.ConvertToDefault();
        Assert.Equal(GridPieceType.Default, cell.type);
        Assert.Equal(GridPieceState.Blocked, cell.state);
        Assert.Same(cell.bodyMaterials[0], cell.bodyRenderer!.sharedMaterial);
        // The cell blocks before it looks like a block. A sliding cube needs this: its landing
        // cell is converted ahead of time, and its body appears when the cube arrives.
        Assert.False(cell.body.activeSelf);
        Assert.Equal(new GridPieceKey(1, 1), cell.key);
    }

    /// <summary>
    /// The flags stand for the top, right, bottom and left arms, in the order of junction.arrows.
    /// HorizontalTop, for example, is the left and right arms plus the top one, so just the third
    /// flag is false.
    /// </summary>
    public static TheoryData<GridPieceDirection, bool[]> JunctionArms => new()
    {
        { GridPieceDirection.None, [false, false, false, false] },
        { GridPieceDirection.Top, [true, false, false, false] },
        { GridPieceDirection.Right, [false, true, false, false] },
        { GridPieceDirection.Bottom, [false, false, true, false] },
        { GridPieceDirection.Left, [false, false, false, true] },
        { GridPieceDirection.TopRight, [true, true, false, false] },
        { GridPieceDirection.BottomRight, [false, true, true, false] },
        { GridPieceDirection.BottomLeft, [false, false, true, true] },
        { GridPieceDirection.TopLeft, [true, false, false, true] },
        { GridPieceDirection.Vertical, [true, false, true, false] },
        { GridPieceDirection.Horizontal, [false, true, false, true] },
        { GridPieceDirection.HorizontalTop, [true, true, false, true] },
        { GridPieceDirection.HorizontalBottom, [false, true, true, true] },
        { GridPieceDirection.VerticalRight, [true, true, true, false] },
        { GridPieceDirection.VerticalLeft, [true, false, true, true] },
        { GridPieceDirection.All, [true, true, true, true] },
    };

    [Theory]
    [MemberData(nameof(JunctionArms))]
    public void A_junction_shows_the_arms_of_its_shape(GridPieceDirection dir, bool[] shown)
    {
        using var game = new TestGame(new AsciiLevel("..", "J.").Dir(-1, -1, dir));
        var junction = game.Cell(-1, -1).junction!;
        // Comparing whole arrays also checks that the junction has exactly four arms and that no
        // extra one is lit.
        Assert.Equal(shown, junction.arrows.Select(a => a.activeSelf).ToArray());
        Assert.True(junction.arrowContainer.activeSelf);
        Assert.Equal(Vector3.Zero, junction.transform.localPosition);
    }

    [Theory]
    [InlineData('^', Direction.Top)]
    [InlineData('>', Direction.Right)]
    [InlineData('v', Direction.Bottom)]
    [InlineData('<', Direction.Left)]
    public void An_arrow_shows_its_one_arrow_and_points_its_way(char glyph, Direction direction)
    {
        using var game = new TestGame(new AsciiLevel("." + glyph + ".."));
        var arrow = game.Cell(-1, 1).arrow!;
        Assert.Equal(direction, arrow.direction);
        // The arrows are indexed by the numeric value of Direction, so reordering that enum would
        // light the wrong one.
        for (int i = 0; i < 4; i++) Assert.Equal(i == (int)direction, arrow.arrows[i].activeSelf);
        Assert.False(arrow.fx.activeSelf);
        arrow.SwitchFx(true);
        Assert.True(arrow.fx.activeSelf);
    }

    [Fact]
    public void A_ramp_finds_its_bridge_and_other_cells_find_none()
    {
        // Three columns have x keys -1, 1 and 2, and three rows have y keys 2, 1 and -1 from the
        // top. The bridge in the middle is therefore (1, 1), with ramps at (1, 2) above and (1,
        // -1) below.
        using var game = new TestGame(new AsciiLevel(
            "...",
            ".b.",
            "..."));
        Assert.Same(game.Cell(1, 1), game.Cell(1, 2).GetBridgeForRamp());
        Assert.Same(game.Cell(1, 1), game.Cell(1, -1).GetBridgeForRamp());
        // The cell beside the bridge lies off its ramps, and the bridge is not a ramp of its own,
        // so both lookups give null.
        Assert.Null(game.Cell(-1, 1).GetBridgeForRamp());
        Assert.Null(game.Cell(1, 1).GetBridgeForRamp());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hiding_a_collectable_piece_plays_the_effect_only_when_asked(bool withFx)
    {
        using var game = new TestGame(new AsciiLevel("P..."));
        var cell = game.Cell(-2, 1);
        Assert.False(cell.pieceCollected);
        cell.HidePiece(withFx);
        // The piece counts as collected either way; the flag decides just whether the effect
        // object fx[1] is switched on.
        Assert.True(cell.pieceCollected);
        Assert.Equal(withFx, cell.fx[1].activeSelf);
    }

    [Theory]
    [InlineData(13, 1f)]
    [InlineData(17, 0.6f)]
    public void Long_levels_show_smaller_pieces(int build, float scale)
    {
        using var game = new TestGame([new AsciiLevel("EP..").Build()], build);
        Assert.Equal(new Vector3(scale, scale, scale), game.Cell(-1, 1).snakePiece.localScale);
    }

    [Fact]
    public void In_gem_builds_pieces_wear_the_chosen_skin_s_head_colour()
    {
        using var game = new TestGame([new AsciiLevel("P...").Build()], build: 15, prepareStore: s => s.SetInt("SkinIndex", 2));
        var cell = game.Cell(-2, 1);
        // The piece takes its material from the snake's own list, at the stored skin index, so the
        // two match by instance and not merely by colour.
        var expected = game.Snake().skinHeadMaterials[2];
        // The argument true makes the search include inactive objects, so the check does not
        // depend on the piece being visible.
        Assert.Same(expected, cell.snakePiece.GetComponentInChildren<MeshRenderer>(true)!.sharedMaterial);
    }

    [Theory]
    [InlineData(16, true)]
    [InlineData(17, false)]
    public void Only_free_ride_builds_paint_finish_lines(int build, bool painted)
    {
        using var game = new TestGame([new AsciiLevel("F...", "E...").Build()], build);
        // By the checker rule (-2, 1) has no square of its own, so a square seen here comes from
        // the finish line.
        var finish = game.Cell(-2, 1);
        var plain = game.Cell(-1, -1);
        // The flag is set in both builds, and only the painting depends on the build. Code that
        // needs to know where the finish is can read the flag without looking at the visuals.
        Assert.True(finish.isFinishLine);
        Assert.Equal(painted, finish.finishLineBody.activeSelf);
        if (painted) Assert.Equal(finish.bottomColors[1], finish.bottomRenderer.color);

        finish.isFinishLine = false;
        Assert.False(finish.finishLineBody.activeSelf);
        if (painted)
        {
            // Switching the flag off still shows the square, in the normal colour.
            Assert.True(finish.bottomRenderer.sceneObject.activeSelf);
            Assert.False(finish.tileRenderer.sceneObject.activeSelf);
            Assert.Equal(finish.bottomColors[0], finish.bottomRenderer.color);
        }
        Assert.False(plain.isFinishLine);
    }

    [Theory]
    [InlineData(13, false)]
    [InlineData(16, true)]
    [InlineData(17, true)]
    public void Allocations_are_listed_only_in_free_ride_and_long_level_builds(int build, bool listed)
    {
        using var game = new TestGame([new AsciiLevel("....", "E...").Build()], build);
        var cell = game.Cell(2, 1);
        // Taking the cell puts it in the list and letting it go does not remove it, so the list
        // records cells that have been taken, not those taken now.
        cell.isAllocated = true;
        cell.isAllocated = false;
        Assert.Equal(listed, game.Engine.allocations.Contains(cell));
        // Counting the entries shows that the second assignment did not list the cell again.
        Assert.Equal(listed ? 1 : 0, game.Engine.allocations.Count(c => c == cell));
    }

    [Fact]
    public void Taking_a_door_cell_hides_its_door()
    {
        using var game = new TestGame(new AsciiLevel("..D."));
        var door = game.Cell(1, 1);
        // Setting isAllocated is enough to open the door: the setter hides the door object, and
        // the cell then reports itself passable.
        door.isAllocated = true;
        Assert.False(door.door.activeSelf);
        Assert.Equal(GridPieceState.Passable, door.GetStateAtTime(123f));
    }

    [Fact]
    public void Reset_readies_a_cell_for_the_pool()
    {
        using var game = new TestGame([new AsciiLevel(".I..").Dir(-1, 1, GridPieceDirection.Top).Build()], build: 17);
        // A pin cell starts Blocked, so the Passable state after the reset is a real change. The
        // lines below dirty flags, lists, child positions and effects first, because a reset of an
        // untouched cell would prove little.
        var cell = game.Cell(-1, 1);
        cell.isBridgeRamp = true;
        cell.isCorner = true;
        cell.isAllocated = true;
        cell.AddAllowedDirection(Direction.Top);
        cell.AddTargetPiece(game.Cell(1, 1));
        cell.AddPathForDirection(Direction.Top, [game.Cell(1, 1)]);
        // This imitates a pin that was dragged out and let go: moved off its place, with its
        // collider disabled so that it can't be picked. Left like that, a later pin in this cell
        // would start displaced and could not be grabbed.
        cell.pullPin.localPosition = new Vector3(0f, 0.7f, 0f);
        cell.pullPin.GetComponent<BoxCollider>()!.enabled = false;
        cell.body.localPosition = new Vector3(1f, 0f, 0.5f);
        cell.fx[0].SetActive(true);

        cell.Reset();

        Assert.False(cell.sceneObject.activeSelf);
        Assert.False(cell.isAllocated || cell.isBridgeRamp || cell.isCorner || cell.isFinishLine);
        Assert.Equal(GridPieceState.Passable, cell.state);
        Assert.Empty(cell.allowedDirections);
        Assert.Empty(cell.targetPieces);
        Assert.Empty(cell.pathsForDirections);
        Assert.False(cell.pullPin.activeSelf);
        Assert.Equal(Vector3.Zero, cell.pullPin.localPosition);
        Assert.True(cell.pullPin.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(Vector3.Zero, cell.body.localPosition);
        Assert.All(cell.fx, f => Assert.False(f.activeSelf));
        // A cell without a piece counts as collected, whereas one set up with a piece starts at
        // false.
        Assert.True(cell.pieceCollected);
    }

    [Fact]
    public void Reset_destroys_the_markers_the_cell_made()
    {
        using var game = new TestGame(new AsciiLevel("J>B."));
        var cells = new[] { game.Cell(-2, 1), game.Cell(-1, 1), game.Cell(1, 1) };
        // The marker objects are fetched before the reset, because the cells' references to them
        // are null afterwards.
        var markers = new[] { cells[0].junction!.sceneObject, cells[1].arrow!.sceneObject, cells[2].bridge! };
        foreach (var c in cells) c.Reset();
        // No frame is run in between, so the markers must be marked as destroyed as soon as Reset
        // returns.
        Assert.All(markers, m => Assert.True(m.isDestroyed));
        Assert.Null(cells[0].junction);
        Assert.Null(cells[1].arrow);
        Assert.Null(cells[2].bridge);
    }
}
