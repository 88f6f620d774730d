using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>Levels with several snakes, each picked with its tapper and swiped in turn.</summary>
public sealed class MultiSnakeScenarios
{
    [Fact]
    public void Two_long_cats_fill_the_board_together()
    {
        using var game = new TestGame(TestLevels.TwoLongCats());
        var ui = game.Engine.uiController;
        Assert.Equal(2, ui.snakeTappers.Count);
        Assert.True(ui.snakeTappers[1].sceneObject.activeSelf);

        game.Swipe(game.TapperPoint(1), Direction.Left);
        Assert.True(game.RunUntilResting());
        ScenarioAsserts.HeadAt(game.Snake(1), -2, -1);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);

        // The second snake's row is taken, so the main snake can only run along its own.
        Assert.DoesNotContain("(-2, -1)", game.Cell(-2, 1).targetPieces.Select(t => t.key.ToString()));

        game.Swipe(game.TapperPoint(0), Direction.Right);
        Assert.True(game.RunUntilResting());
        ScenarioAsserts.HeadAt(game.Snake(0), 2, 1);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.False(ui.snakeTappers[0].sceneObject.activeSelf);
        Assert.False(ui.snakeTappers[1].sceneObject.activeSelf);
    }

    [Fact]
    public void A_level_with_one_snake_after_one_with_two_shows_no_tappers()
    {
        using var game = new TestGame([
            TestLevels.TwoLongCats(),
            TestLevels.Hook(),
        ]);
        var ui = game.Engine.uiController;
        game.Engine.LoadLevel(1);
        game.StepFrames(1);

        Assert.Single(game.Engine.snakes);
        Assert.All(ui.snakeTappers, t => Assert.False(t.sceneObject.activeInHierarchy));
        game.Play(Direction.Top, Direction.Right);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
    }

    [Fact]
    public void An_undo_keeps_a_bridge_taken_while_another_snake_lies_on_it()
    {
        // Snake 0 crosses the bridge's deck, snake 1 passes under it, then snake 0 walks back.
        using var game = new TestGame(new AsciiLevel(
                "#L.",
                "LB.",
                "#.#")
            .Order((-1, 1), (1, 2)));
        var bridge = game.Cell(1, 1);
        game.PlaySnake(0, Direction.Right);
        game.PlaySnake(1, Direction.Bottom);
        ScenarioAsserts.HeadAt(game.Snake(1), 1, -1);

        game.PlaySnake(0, Direction.Left);
        ScenarioAsserts.HeadAtEntrance(game.Snake(0));
        Assert.True(bridge.isAllocated);
        Assert.False(game.Cell(2, 1).isAllocated);

        game.PlaySnake(0, Direction.Right, Direction.Top);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
    }

    [Theory]
    // Snake 1 crosses onto the deck and rests there; snake 0 may not follow it onto the deck.
    [InlineData(new[] { "LBL", "  ." }, Direction.Left, Direction.Right, false)]
    // The same while snake 1 is still on its way onto the deck.
    [InlineData(new[] { "LBL", "  ." }, Direction.Left, Direction.Right, true)]
    // Snake 0 passes under and rests there; snake 1 may not pass under too.
    [InlineData(new[] { "L ", "B.", "L " }, Direction.Bottom, Direction.Top, false)]
    public void A_bridge_takes_one_body_over_its_deck_and_one_under_it(string[] rows, Direction first, Direction second, bool whileRunning)
    {
        // (The cell off to the side keeps the board from filling.)
        using var game = new TestGame(new AsciiLevel(rows));
        var bridge = game.Engine.gridPieces.Single(c => c.type == GridPieceType.Bridge);
        int mover = first == Direction.Left ? 1 : 0, follower = 1 - mover;
        if (whileRunning)
        {
            game.Swipe(game.TapperPoint(mover), first, frames: 1);
            Assert.True(game.Snake(mover).isMoving);
            game.Swipe(game.TapperPoint(follower), second, frames: 1);
            Assert.True(game.RunUntilResting());
        }
        else
        {
            game.PlaySnake(mover, first);
            game.PlaySnake(follower, second);
        }

        Assert.Same(bridge, game.Snake(mover).currentPiece);
        ScenarioAsserts.HeadAtEntrance(game.Snake(follower));
        Assert.Null(SeveralSnakes.CellHeldTwice(game.Engine));
    }

    [Theory]
    // Beyond the bridge is free: snake 1 passes under snake 0, who rests on the deck.
    [InlineData(new[] { "#.#", "LB#", "#L." }, true)]
    // Beyond the bridge is a wall: snake 1 would come to rest on snake 0's cell, so it stays put.
    [InlineData(new[] { "###", "LB#", "#L." }, false)]
    public void A_run_passes_a_bridge_another_snake_rests_on_but_never_ends_there(string[] rows, bool passes)
    {
        using var game = new TestGame(new AsciiLevel(rows));
        var bridge = game.Cell(1, 1);
        game.PlaySnake(0, Direction.Right);
        Assert.Same(bridge, game.Snake(0).currentPiece);

        game.PlaySnake(1, Direction.Top);
        if (passes) ScenarioAsserts.HeadAt(game.Snake(1), 1, 2);
        else ScenarioAsserts.HeadAtEntrance(game.Snake(1));
        Assert.Null(SeveralSnakes.CellHeldTwice(game.Engine));

        // Snake 0 still has its own moves from the bridge: back the way it came.
        game.PlaySnake(0, Direction.Left);
        ScenarioAsserts.HeadAtEntrance(game.Snake(0));
        Assert.Equal(passes, bridge.isAllocated);
    }

    [Fact]
    public void A_run_never_goes_onto_a_bridge_deck_its_own_body_already_lies_along()
    {
        // Snake 1 comes over the deck from the right, stopped there by snake 0, and turns down off it.
        // (The cell bottom right keeps the board from filling.)
        using var game = new TestGame(new AsciiLevel(
            "#L##",
            "..BL",
            ".#.#",
            "...."));
        var snake = game.Snake(1);
        var bridge = game.Cell(1, 1);
        game.PlaySnake(0, Direction.Bottom);
        game.PlaySnake(1, Direction.Left);
        Assert.Same(bridge, snake.currentPiece);
        game.PlaySnake(1, Direction.Bottom, Direction.Left, Direction.Top);
        ScenarioAsserts.HeadAt(snake, -2, 1);

        // Snake 0 walks back; snake 1, round on the left, runs up to the deck its own body lies on.
        game.PlaySnake(0, Direction.Top);
        game.PlaySnake(1, Direction.Right);
        ScenarioAsserts.HeadAt(snake, -1, 1);
        Assert.Equal(1, snake.pathPieces.Count(c => c == bridge));
        Assert.Null(SeveralSnakes.CellHeldTwice(game.Engine));
    }

    [Theory]
    [InlineData(new[] { "##L##", "##.##", "L....", "##.##" }, -1, 1, 1)]
    // The crossing is the very next cell: the swipe finds nowhere to go and the snake stays put.
    [InlineData(new[] { "##L##", "L....", "##.##" }, 1, 1, 2)]
    public void A_snake_swiped_while_another_runs_stops_in_front_of_the_cells_that_run_crosses(
        string[] rows, int crossingRow, int restX, int restY)
    {
        // Snake 1's column crosses snake 0's row; snake 1 is swiped while snake 0 is still on its way.
        using var game = new TestGame(new AsciiLevel(rows).Order((-2, crossingRow), (1, 2)));
        game.Swipe(game.TapperPoint(0), Direction.Right);
        Assert.True(game.Snake(0).isMoving);
        game.Swipe(game.TapperPoint(1), Direction.Bottom, frames: 1);
        Assert.True(game.Snake(0).isMoving);
        Assert.True(game.RunUntilResting());

        ScenarioAsserts.HeadAt(game.Snake(0), 3, crossingRow);
        ScenarioAsserts.HeadAt(game.Snake(1), restX, restY);
        Assert.Null(SeveralSnakes.CellHeldTwice(game.Engine));
        Assert.Equal(restY == 2 ? 1 : 2, game.Snake(1).targetPieceHistory.Count);
    }

    [Fact]
    public void An_undo_onto_a_pinball_the_snake_rested_on_rests_there_though_its_exit_has_come_free()
    {
        // Snake 1 runs up onto the pinball, whose exit to the left snake 0 blocks, and rests there.
        // (The cell bottom right keeps the board from filling.)
        using var game = new TestGame(new AsciiLevel(
                "#L##",
                "#.O.",
                "##L.")
            .Dir(1, 1, GridPieceDirection.Top));
        var bouncer = game.Snake(1);
        var pinball = game.Cell(1, 1);
        game.PlaySnake(0, Direction.Bottom);
        game.PlaySnake(1, Direction.Top);
        Assert.Same(pinball, bouncer.currentPiece);

        // It moves on, snake 0 walks back and frees the exit; walking back onto the pinball is not a bounce.
        game.PlaySnake(1, Direction.Right);
        game.PlaySnake(0, Direction.Top);
        game.PlaySnake(1, Direction.Left);
        Assert.Same(pinball, bouncer.currentPiece);
        Assert.Equal(2, bouncer.targetPieceHistory.Count);
        Assert.False(game.Cell(-1, 1).isAllocated);
        Assert.Null(SeveralSnakes.CellHeldTwice(game.Engine));
    }

    [Fact]
    public void A_push_by_the_second_snake_frees_that_snake_when_the_block_lands()
    {
        using var game = new TestGame(new AsciiLevel(
                "L.C.",
                "L...")
            .Order((-2, -1), (-2, 1)));
        var pusher = game.Snake(1);
        game.Swipe(game.TapperPoint(1), Direction.Right);
        Assert.True(game.RunUntilResting());
        Assert.False(pusher.isMoving);
        Assert.Equal(GridPieceType.Default, game.Cell(2, 1).type);

        // Free again, it moves on into the cell the block left.
        game.PlaySnake(1, Direction.Right);
        ScenarioAsserts.HeadAt(pusher, 1, 1);
    }

    [Fact]
    public void After_its_own_undo_a_snake_may_make_again_the_move_it_took_back()
    {
        // Snake 0 runs right; snake 1's move then re-marks snake 0's resting cells while its row is
        // taken, leaving its cell only the move up. Walked back, snake 0 finds its row free again.
        using var game = new TestGame(new AsciiLevel(
                ".##",
                "L..",
                "L..",
                "#..")
            .Order((-1, 1), (-1, -1)));
        game.PlaySnake(0, Direction.Right);
        game.PlaySnake(1, Direction.Right);
        game.PlaySnake(0, Direction.Left);
        ScenarioAsserts.HeadAtEntrance(game.Snake(0));

        game.PlaySnake(0, Direction.Right);
        ScenarioAsserts.HeadAt(game.Snake(0), 2, 1);
        Assert.Null(SeveralSnakes.CellHeldTwice(game.Engine));
    }
}
