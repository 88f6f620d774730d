using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Haptics;
using Squirmet.Tests.Support;
using static Squirmet.Tests.Snakes.BodyChecks;

namespace Squirmet.Tests.Snakes;

/// <summary>A junction is entered from the cell in front of it and left along the arm the player swipes.</summary>
public sealed class JunctionTests
{
    /// <summary>A corridor up into a junction with arms left, right and up, and a loop of cells round it.</summary>
    private static AsciiLevel Crossroads => new AsciiLevel(
        "#####",
        "#...#",
        "#.J.#",
        "##.##",
        "##.##").Dir(1, 1, GridPieceDirection.HorizontalTop);

    [Fact]
    public void The_snake_waits_in_front_of_a_junction_and_a_swipe_along_an_arm_takes_it_through()
    {
        using var game = new TestGame(Crossroads);
        var snake = game.Snake();
        var junction = game.Cell(1, 1);
        Assert.Equal(7, snake.snakePieces.Count);

        game.Play(Direction.Top);
        Assert.Equal((1, -1), Key(snake.currentPiece!));
        Assert.Same(junction, snake.junctionPiece);
        Assert.True(junction.junction!.arrowContainer.activeSelf);
        Assert.Equal([Direction.Top, Direction.Right, Direction.Left], junction.allowedDirections);
        // Waiting in front of a junction is not a dead end.
        Assert.Equal(0, game.Haptics.Notifications(NotificationFeedback.Error));

        game.Play(Direction.Left);
        Assert.Equal((-1, 1), Key(snake.currentPiece!));
        Assert.True(junction.isAllocated);
        Assert.False(junction.junction.sceneObject.activeSelf);
        Assert.Null(snake.junctionPiece);
        Assert.Equal([(1, 1), (1, -1), (1, -2)], snake.snakePieces.Take(3).Select(p => Key(p.currentPiece!)));
        AssertBodyOnPath(snake);

        game.Play(Direction.Top, Direction.Right, Direction.Bottom);
        Assert.Equal((2, 1), Key(snake.currentPiece!));
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        AssertBodyOnPath(snake);
        Assert.Equal(0, game.Haptics.Notifications(NotificationFeedback.Error));
    }

    [Fact]
    public void An_undo_from_the_end_of_an_arm_walks_back_through_the_junction_to_the_cell_before_it()
    {
        using var game = new TestGame(Crossroads);
        var snake = game.Snake();
        var junction = game.Cell(1, 1);
        game.Play(Direction.Top, Direction.Left);
        Assert.Equal((-1, 1), Key(snake.currentPiece!));

        // One swipe back undoes the one swipe that went through.
        game.Play(Direction.Right);
        Assert.Equal((1, -1), Key(snake.currentPiece!));
        Assert.False(junction.isAllocated);
        Assert.False(game.Cell(-1, 1).isAllocated);
        Assert.True(junction.junction!.sceneObject.activeSelf);
        Assert.Same(junction, snake.junctionPiece);
        Assert.Equal(Direction.Top, Facing(snake.headBody));
        AssertBodyOnPath(snake);

        // Another arm now.
        game.Play(Direction.Top);
        Assert.Equal((1, 2), Key(snake.currentPiece!));
        AssertBodyOnPath(snake);
        game.Play(Direction.Left, Direction.Bottom);
        Assert.Equal((-1, 1), Key(snake.currentPiece!));
        // From here the last cell (2, 1) is out of reach: undo twice, back in front of the junction.
        game.Play(Direction.Top, Direction.Right, Direction.Bottom);
        Assert.Equal((1, -1), Key(snake.currentPiece!));
        Assert.Same(junction, snake.junctionPiece);
        Assert.Equal(2, snake.targetPieceHistory.Count);
        AssertBodyOnPath(snake);
    }

    [Fact]
    public void A_swipe_toward_a_junction_whose_arms_are_closed_steps_into_it_and_can_fill_the_board()
    {
        using var game = new TestGame(new AsciiLevel(
            "#####",
            "#..J#",
            "#.###",
            "#.###",
            "#.###").Dir(2, 2, GridPieceDirection.Bottom));
        var snake = game.Snake();
        var junction = game.Cell(2, 2);

        game.Play(Direction.Top, Direction.Right);
        Assert.Equal((1, 2), Key(snake.currentPiece!));
        Assert.Same(junction, snake.junctionPiece);
        Assert.Empty(junction.allowedDirections);

        // A swipe along no arm is refused.
        game.Play(Direction.Bottom);
        Assert.Equal((1, 2), Key(snake.currentPiece!));

        game.Play(Direction.Right);
        Assert.Same(junction, snake.currentPiece);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        AssertBodyOnPath(snake);
        Assert.Equal(0, game.Haptics.Notifications(NotificationFeedback.Error));
    }

    [Fact]
    public void A_junction_passed_straight_on_is_walked_back_in_one_swipe()
    {
        using var game = new TestGame(Crossroads.Dir(1, 1, GridPieceDirection.Vertical));
        var snake = game.Snake();
        var junction = game.Cell(1, 1);

        game.Play(Direction.Top, Direction.Top);
        Assert.Equal((1, 2), Key(snake.currentPiece!));
        AssertBodyOnPath(snake);
        game.Play(Direction.Bottom);
        Assert.Equal((1, -1), Key(snake.currentPiece!));
        Assert.False(junction.isAllocated);
        AssertBodyOnPath(snake);
    }

    [Fact]
    public void A_snake_that_stepped_into_a_junction_leaves_along_an_arm_and_walks_back_one_swipe_at_a_time()
    {
        // Arms left and right only: arriving from below, a swipe up steps in and stops on the junction.
        using var game = new TestGame(Crossroads.Dir(1, 1, GridPieceDirection.Horizontal));
        var snake = game.Snake();
        var junction = game.Cell(1, 1);

        game.Play(Direction.Top, Direction.Top);
        Assert.Same(junction, snake.currentPiece);
        Assert.Equal([Direction.Right, Direction.Left], junction.allowedDirections);
        AssertBodyOnPath(snake);

        game.Play(Direction.Left);
        Assert.Equal((-1, 1), Key(snake.currentPiece!));
        AssertBodyOnPath(snake);

        game.Play(Direction.Right);
        Assert.Same(junction, snake.currentPiece);
        Assert.False(game.Cell(-1, 1).isAllocated);
        AssertBodyOnPath(snake);

        game.Play(Direction.Bottom);
        Assert.Equal((1, -1), Key(snake.currentPiece!));
        Assert.False(junction.isAllocated);
        Assert.Same(junction, snake.junctionPiece);
        AssertBodyOnPath(snake);

        game.Play(Direction.Top, Direction.Right, Direction.Top, Direction.Left, Direction.Bottom);
        Assert.Equal((-1, 1), Key(snake.currentPiece!));
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
    }

    [Fact]
    public void A_junction_arm_another_snake_has_entered_since_is_no_longer_offered()
    {
        // Snake 0 waits in front of the junction; snake 1 then stretches into the junction's one arm.
        using var game = new TestGame(new AsciiLevel(
                "#L.",
                "L.J")
            .Dir(2, -1, GridPieceDirection.Top)
            .Order((-1, -1), (1, 1)));
        var waiting = game.Snake(0);
        var junction = game.Cell(2, -1);
        game.PlaySnake(0, Direction.Right);
        Assert.Same(junction, waiting.junctionPiece);
        game.PlaySnake(1, Direction.Right);
        Assert.True(game.Cell(2, 1).isAllocated);

        // Along the taken arm: refused, and nobody lies on anybody.
        game.PlaySnake(0, Direction.Top);
        Assert.Equal((1, -1), Key(waiting.currentPiece!));
        Assert.Null(SeveralSnakes.CellHeldTwice(game.Engine));

        // Stepping into the junction fills the board.
        game.PlaySnake(0, Direction.Right);
        Assert.Same(junction, waiting.currentPiece);
        Assert.Null(SeveralSnakes.CellHeldTwice(game.Engine));
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
    }

    [Fact]
    public void A_swipe_through_a_junction_leaves_it_by_the_arm_as_it_is_when_the_head_gets_there()
    {
        // Snake 1 waits in front of the junction, whose arm leads up across snake 0's row. Snake 0 is
        // swiped along its row, and snake 1 through the junction while snake 0 is still on its way.
        using var game = new TestGame(new AsciiLevel(
                "#L..",
                "##.#",
                "L.J#")
            .Dir(1, -1, GridPieceDirection.Top));
        var through = game.Snake(1);
        var junction = game.Cell(1, -1);
        game.PlaySnake(1, Direction.Right);
        Assert.Same(junction, through.junctionPiece);

        game.Swipe(game.TapperPoint(0), Direction.Right, frames: 1);
        game.Swipe(game.TapperPoint(1), Direction.Top, frames: 1);
        Assert.True(through.isMoving);
        Assert.True(game.RunUntilResting());

        // Snake 0 got across first: snake 1 leaves the junction only as far as the row it took.
        ScenarioAsserts.HeadAt(game.Snake(0), 2, 2);
        ScenarioAsserts.HeadAt(through, 1, 1);
        Assert.Null(SeveralSnakes.CellHeldTwice(game.Engine));
    }

    [Fact]
    public void A_bounce_off_a_pinball_through_a_junction_is_walked_back_in_one_swipe()
    {
        // The pinball right below the junction sends a snake arriving upward straight on, up through it.
        using var game = new TestGame(new AsciiLevel(
                "#..",
                "#J#",
                "#O#",
                "#.#")
            .Dir(1, 1, GridPieceDirection.Vertical)
            .Dir(1, -1, GridPieceDirection.Right));
        var snake = game.Snake();
        var junction = game.Cell(1, 1);
        var pinball = game.Cell(1, -1);

        game.Play(Direction.Top);
        Assert.Equal((1, 2), Key(snake.currentPiece!));
        AssertBodyOnPath(snake);

        // One swipe back: through the junction, off the pinball without bouncing, back to the entrance.
        game.Play(Direction.Bottom);
        Assert.Same(snake.entrancePiece, snake.currentPiece);
        Assert.Single(snake.targetPieceHistory);
        Assert.False(junction.isAllocated);
        Assert.False(pinball.isAllocated);
        Assert.True(junction.junction!.sceneObject.activeSelf);
        AssertBodyOnPath(snake);

        game.Play(Direction.Top, Direction.Right);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
    }

    [Fact]
    public void An_entrance_right_in_front_of_a_junction_waits_at_it_from_the_start()
    {
        using var game = new TestGame(new AsciiLevel(
                "#..",
                "#J#",
                "#.#")
            .Dir(1, 1, GridPieceDirection.Vertical));
        var snake = game.Snake();
        var junction = game.Cell(1, 1);
        Assert.Same(junction, snake.junctionPiece);
        Assert.True(junction.junction!.arrowContainer.activeSelf);

        game.Play(Direction.Top);
        Assert.Equal((1, 2), Key(snake.currentPiece!));
        AssertBodyOnPath(snake);
        game.Play(Direction.Right);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.Equal(0, game.Haptics.Notifications(NotificationFeedback.Error));
    }
}
