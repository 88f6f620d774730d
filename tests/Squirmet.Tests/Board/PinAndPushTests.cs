/*
 * Checks the obstacles a player or a snake can act on: pins, pinballs, cubes and hole blocks. For
 * a pin, MovePin follows the drag and sets the state, and CheckPin then snaps it according to that
 * state. For a block, CheckPushability decides whether the push may happen and starts it, and the
 * movement runs as frames pass. Most tests call these methods directly on a cell, while one plays
 * whole swipes through the game. Tests of a finished push set the snake's isMoving first, because
 * the end of the push has to clear it.
 */
using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Board;

/// <summary>Pulling pins, deflecting off pinballs and pushing cubes and hole blocks.</summary>
public sealed class PinAndPushTests
{
    /// <summary>
    /// A drag of 100 units moves the pin by 1, measured along its facing and held between 0 and
    /// 1.5. So 130 gives 1.3, 900 stops at 1.5, and a drag backwards or sideways leaves it at 0.
    /// The way is clear at 1.25 but still blocked at 1.2, so the switch lies between those two.
    /// </summary>
    [Theory]
    [InlineData(GridPieceDirection.Top, 0f, 130f, 0f, 1.3f, GridPieceState.Passable)]
    [InlineData(GridPieceDirection.Top, 0f, -500f, 0f, 0f, GridPieceState.Blocked)]
    [InlineData(GridPieceDirection.Top, 300f, 0f, 0f, 0f, GridPieceState.Blocked)]
    [InlineData(GridPieceDirection.Top, 0f, 900f, 0f, 1.5f, GridPieceState.Passable)]
    [InlineData(GridPieceDirection.Right, 120f, 0f, 1.2f, 0f, GridPieceState.Blocked)]
    [InlineData(GridPieceDirection.Bottom, 0f, -125f, 0f, -1.25f, GridPieceState.Passable)]
    [InlineData(GridPieceDirection.Left, -140f, 40f, -1.4f, 0f, GridPieceState.Passable)]
    [InlineData(GridPieceDirection.Left, 140f, 0f, 0f, 0f, GridPieceState.Blocked)]
    public void A_pin_follows_the_finger_along_its_axis_only(GridPieceDirection dir, float dx, float dy, float px, float py, GridPieceState state)
    {
        using var game = new TestGame(new AsciiLevel(".I..").Dir(-1, 1, dir));
        var cell = game.Cell(-1, 1);
        var tap = new Vector2(300f, 400f);
        Assert.Equal(state, cell.MovePin(tap, tap + new Vector2(dx, dy)));
        Assert.Equal(px, cell.pullPin.localPosition.X, 4);
        Assert.Equal(py, cell.pullPin.localPosition.Y, 4);
    }

    [Theory]
    [InlineData(GridPieceDirection.Top, 0f, 130f, GridPieceState.Passable, 0f, 1.5f)]
    [InlineData(GridPieceDirection.Right, 120f, 0f, GridPieceState.Blocked, 0f, 0f)]
    [InlineData(GridPieceDirection.Left, -200f, 0f, GridPieceState.Passable, -1.5f, 0f)]
    public void Letting_go_of_a_pin_snaps_it_out_or_back_in(GridPieceDirection dir, float dx, float dy, GridPieceState state, float px, float py)
    {
        using var game = new TestGame(new AsciiLevel(".I..").Dir(-1, 1, dir));
        var cell = game.Cell(-1, 1);
        cell.MovePin(Vector2.Zero, new Vector2(dx, dy));
        // The count is taken after the drag, so just the impact made by letting go is measured.
        int heavy = game.Haptics.Impacts(ImpactFeedback.Heavy);
        cell.CheckPin();
        Assert.Equal(state, cell.state);
        // The state left by the drag decides the snap: Passable goes to the full 1.5, Blocked goes
        // back to 0. A pin at 1.2 returns, although it was most of the way out.
        Assert.Equal(new Vector3(px, py, 0f), cell.pullPin.localPosition);
        // A pin that is out loses its collider and can't be grabbed again; one that snapped back
        // keeps it.
        Assert.Equal(state == GridPieceState.Blocked, cell.pullPin.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(heavy + 1, game.Haptics.Impacts(ImpactFeedback.Heavy));
    }

    [Fact]
    public void Pins_are_registered_for_picking_and_carry_the_pin_tag()
    {
        using var game = new TestGame(new AsciiLevel(".I.I").Dir(-1, 1, GridPieceDirection.Top).Dir(2, 1, GridPieceDirection.Left));
        Assert.Equal(2, game.Engine.pinGridPieces.Count);
        // The dictionary leads from the pin object to its cell, so an object hit by picking can be
        // turned into the cell to move.
        foreach (var (pin, cell) in game.Engine.pinGridPieces)
        {
            Assert.Same(cell.pullPin, pin);
            Assert.Equal("PullPin", pin.tag);
            Assert.Equal(8, pin.layer);
        }
    }

    /// <summary>
    /// The result depends on facing and arrival together. Facing Top, an arrival of Right leaves
    /// toward Bottom and the other three leave toward Left. None and Horizontal are not one of the
    /// four facings, and in the cases here they send the snake to Top.
    /// </summary>
    [Theory]
    [InlineData(GridPieceDirection.Top, Direction.Top, Direction.Left)]
    [InlineData(GridPieceDirection.Top, Direction.Right, Direction.Bottom)]
    [InlineData(GridPieceDirection.Top, Direction.Bottom, Direction.Left)]
    [InlineData(GridPieceDirection.Top, Direction.Left, Direction.Left)]
    [InlineData(GridPieceDirection.Right, Direction.Top, Direction.Top)]
    [InlineData(GridPieceDirection.Right, Direction.Bottom, Direction.Left)]
    [InlineData(GridPieceDirection.Bottom, Direction.Left, Direction.Top)]
    [InlineData(GridPieceDirection.Bottom, Direction.Top, Direction.Right)]
    [InlineData(GridPieceDirection.Left, Direction.Top, Direction.Right)]
    [InlineData(GridPieceDirection.Left, Direction.Left, Direction.Bottom)]
    [InlineData(GridPieceDirection.None, Direction.Left, Direction.Top)]
    [InlineData(GridPieceDirection.Horizontal, Direction.Right, Direction.Top)]
    public void A_pinball_sends_a_snake_on_by_its_facing_and_the_arrival(GridPieceDirection dir, Direction arrive, Direction leave)
    {
        using var game = new TestGame(new AsciiLevel(".O..").Dir(-1, 1, dir));
        Assert.Equal(leave, game.Cell(-1, 1).GetPinBallDirection(arrive));
    }

    /// <summary>
    /// The first 0.7 of the progress covers the one-unit slide, and the remaining 0.3 covers the
    /// drop to a depth of 0.98. At 0.85 half of the drop is done, since 0.15 / 0.3 * 0.98 is 0.49.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 0.5f, 0f)]
    [InlineData(0.7f, 1f, 0f)]
    [InlineData(0.85f, 1f, 0.49f)]
    [InlineData(1f, 1f, 0.98f)]
    public void A_hole_block_slides_across_then_drops_in(float value, float across, float depth)
    {
        using var game = new TestGame(new AsciiLevel("#H..").Dir(-1, 1, GridPieceDirection.Right));
        var block = game.Cell(-1, 1);
        Assert.True(block.CheckPushability(Direction.Right));
        // No frames are run, so the position comes from this one call with the chosen progress.
        block.PushHandler(value);
        var p = block.body.localPosition;
        Assert.Equal(across, p.X, 3);
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(depth, p.Z, 3);
    }

    [Fact]
    public void A_hole_block_push_fills_the_hole_and_frees_both_cells()
    {
        using var game = new TestGame(new AsciiLevel("#H..").Dir(-1, 1, GridPieceDirection.Right));
        var block = game.Cell(-1, 1);
        var hole = game.Cell(1, 1);
        // A neighbour that lists the block as a target has to lose that entry once the block is
        // gone.
        game.Cell(2, 1).AddTargetPiece(block);
        game.Snake().isMoving = true;

        Assert.True(block.CheckPushability(Direction.Right));
        game.StepFrames(30);

        Assert.False(hole.IsHole());
        Assert.Equal(GridPieceState.Passable, hole.state);
        Assert.Equal(GridPieceState.Passable, block.state);
        Assert.DoesNotContain(block, game.Cell(2, 1).targetPieces);
        Assert.False(game.Snake().isMoving);
        // The body stays down in the hole at the full depth instead of returning to its start.
        Assert.Equal(0.98f, block.body.localPosition.Z, 3);
    }

    [Fact]
    public void Walked_back_over_runs_joined_across_a_dropped_block_the_swipe_up_takes_the_joined_run()
    {
        // The entrance's run up ended on the push hole. Swiped up, the snake stops below it and the
        // block drops into the hole above; the swipe on up joins the two runs. Walked back to the
        // entrance, a swipe up takes the joined run again, not the run to the right.
        using var game = new TestGame(Squirmet.Levels.Files.BoardText.Parse([". # #", "H^# #", ". # #", "S . ."]));
        // Three columns and four rows put the entrance at (-1, -2) and the push hole at (-1, 1),
        // pointing up at (-1, 2). The first swipe drops the block, and the second reaches the top
        // cell.
        game.Play(Direction.Top, Direction.Top);
        Assert.Equal(new GridPieceKey(-1, 2), game.Snake().currentPiece!.key);
        game.Play(Direction.Bottom);
        Assert.Equal(new GridPieceKey(-1, -2), game.Snake().currentPiece!.key);

        game.Play(Direction.Top);

        Assert.Equal(new GridPieceKey(-1, 2), game.Snake().currentPiece!.key);
        Assert.Equal(Direction.Top, game.Snake().currentDirection);
    }

    [Fact]
    public void A_cube_slides_to_its_landing_cell_at_the_snake_s_pace_and_still_looks_like_a_cube_there()
    {
        using var game = new TestGame(new AsciiLevel("C..."));
        var cube = game.Cell(-2, 1);
        var landing = game.Cell(2, 1);
        landing.ConvertToDefault();
        // The landing cell looks like a wall after the conversion. Its material is kept here to
        // show later that the cube's look replaced it.
        var wallLook = landing.bodyRenderer!.sharedMaterial;
        cube.pushCubeTarget = landing;
        game.Snake().isMoving = true;

        Assert.True(cube.CheckPushability(Direction.Right));
        // From x key -2 to 2 is three steps, because there is no key 0.
        float duration = 3f * Config.snakeMoveDurationPerPiece;
        // The two runs stop 0.02 before and 0.02 after the expected end, which pins the duration
        // down from both sides.
        game.Host.Run(duration - 0.02f);
        Assert.True(game.Snake().isMoving);
        game.Host.Run(0.04f);

        Assert.False(game.Snake().isMoving);
        Assert.True(landing.body.activeSelf);
        Assert.False(cube.body.activeSelf);
        Assert.Equal(GridPieceState.Passable, cube.state);
        Assert.Equal(GridPieceState.Blocked, landing.state);
        // The cube's cell hides its body and the landing cell shows its own, so that one must wear
        // the cube's material for the swap to go unnoticed.
        Assert.Same(cube.bodyRenderer!.sharedMaterial, landing.bodyRenderer.sharedMaterial);
        Assert.NotSame(wallLook, landing.bodyRenderer.sharedMaterial);
    }

    [Fact]
    public void Cells_that_are_no_push_blocks_refuse_a_push()
    {
        using var game = new TestGame(new AsciiLevel(".D#."));
        foreach (var cell in new[] { game.Cell(-2, 1), game.Cell(-1, 1), game.Cell(1, 1) })
        {
            var before = cell.body.localPosition;
            Assert.False(cell.CheckPushability(Direction.Right));
            Assert.Equal(before, cell.body.localPosition);
        }
        // A refused push must not leave an animation running, which would move the body in later
        // frames even though nothing has moved yet.
        Assert.Equal(0, game.Scene.tweens.activeCount);
    }
}
