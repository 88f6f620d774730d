using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Haptics;
using Squirmet.Platform.Tweening;
using Squirmet.Tests.Support;
using static Squirmet.Tests.Snakes.BodyChecks;

namespace Squirmet.Tests.Snakes;

/// <summary>Doors judged at the head's arrival, push cubes, pinballs: cells that stop, shove or turn a run.</summary>
public sealed class ObstacleTests
{
    /// <summary>A 3 x 3 room with a door in its top-right cell, two cells up from the entrance.</summary>
    private static AsciiLevel DoorRoom => new(
        "#####",
        "#..D#",
        "#...#",
        "#...#",
        "#####");

    private static void WaitUntil(TestGame game, float seconds) =>
        Assert.True(game.RunUntil(() => game.Scene.clock.time >= seconds, 1000));

    [Fact]
    public void A_door_that_will_be_shut_when_the_head_gets_there_stops_the_run_in_front_of_it_until_an_undo()
    {
        using var game = new TestGame(DoorRoom);
        var snake = game.Snake();
        var door = game.Cell(2, 2);

        // The door closes 1.4 s into its cycle, first seen 1.4 s after the level starts: shut from about 2.8 s to 4 s.
        WaitUntil(game, 3.1f);
        using var log = new Log.Capture();
        game.Play(Direction.Top);
        Assert.Equal((2, 1), Key(snake.currentPiece!));
        // Stopping in front of a shut door is told at once.
        Assert.True(log.Contains("THOU SHALL NOT PASS!!! : Top"));
        Assert.Equal(1, game.Haptics.Notifications(NotificationFeedback.Error));
        Assert.Equal(GridPieceState.Blocked, door.state);
        Assert.False(door.isAllocated);
        Assert.Contains(door, snake.undoTriggerRegistrars);
        AssertBodyOnPath(snake);

        // Shut for good: every forward swipe from here is refused, as a mistake (a blocked cell is next door).
        game.Play(Direction.Left);
        Assert.Equal((2, 1), Key(snake.currentPiece!));
        Assert.Equal(2, game.Haptics.Notifications(NotificationFeedback.Error));

        // The undo restarts the doors.
        game.Play(Direction.Bottom);
        Assert.Equal((2, -1), Key(snake.currentPiece!));
        Assert.Empty(snake.undoTriggerRegistrars);
    }

    [Fact]
    public void A_door_open_when_the_head_gets_there_lets_the_run_through()
    {
        using var game = new TestGame(DoorRoom);
        var snake = game.Snake();
        var door = game.Cell(2, 2);

        WaitUntil(game, 1.6f);
        game.Play(Direction.Top);
        Assert.Same(door, snake.currentPiece);
        Assert.True(door.isAllocated);
        Assert.False(door.door.activeSelf);
        AssertBodyOnPath(snake);
    }

    [Fact]
    public void Facing_a_push_cube_a_swipe_shoves_it_to_the_far_end_and_the_snake_stays_busy_until_it_lands()
    {
        using var game = new TestGame(new AsciiLevel(
            "#####",
            "#...#",
            "#...#",
            "#..C#",
            "#...#").Order((2, -2)));
        var snake = game.Snake();
        var cube = game.Cell(2, -1);
        var far = game.Cell(2, 2);
        Assert.Equal((2, -2), Key(snake.entrancePiece!));
        Assert.Equal([Direction.Top], snake.entrancePiece!.allowedDirections);

        game.Swipe(Direction.Top);
        Assert.True(game.RunUntil(() => cube.pushCubeTarget != null && !Tween.IsTweening(snake.sceneObject)));
        Assert.Same(far, cube.pushCubeTarget);
        Assert.Equal(GridPieceType.Default, far.type);
        Assert.True(snake.isMoving);
        game.RunUntilResting();

        Assert.Equal(GridPieceState.Passable, cube.state);
        Assert.False(cube.body.activeSelf);
        Assert.True(far.body.activeSelf);
        Assert.Equal((2, -2), Key(snake.currentPiece!));

        // The cube's old cell is open now; the run stops in front of the landed block.
        game.Play(Direction.Top);
        Assert.Equal((2, 1), Key(snake.currentPiece!));
        Assert.True(cube.isAllocated);
        Assert.False(far.isAllocated);
        AssertBodyOnPath(snake);
    }

    [Theory]
    [InlineData(GridPieceDirection.Top, -1, 2)]
    [InlineData(GridPieceDirection.Bottom, 2, 2)]
    public void A_run_ending_on_a_pinball_bounces_on_at_once(GridPieceDirection deflector, int restX, int restY)
    {
        using var game = new TestGame(new AsciiLevel(
            "#####",
            "#..O#",
            "#...#",
            "#...#",
            "#####").Dir(2, 2, deflector));
        var snake = game.Snake();
        var pinball = game.Cell(2, 2);

        // Arriving moving up: a Top deflector sends the snake left; a Bottom one sends it right, into the wall.
        game.Play(Direction.Top);
        Assert.Equal((restX, restY), Key(snake.currentPiece!));
        Assert.True(pinball.isAllocated);
        Assert.True(pinball.fx[0].activeSelf);
        AssertBodyOnPath(snake);
    }

    [Fact]
    public void A_snake_that_turned_to_push_walks_back_to_where_it_pushed()
    {
        // The long cat comes down beside the block, turns and shoves it, then runs into the freed cell.
        // Its cell has a run of its own along the top row, which must not be joined to the push. (The
        // missing cell on the left keeps the cell beside the block from counting as a corner.)
        using var game = new TestGame(new AsciiLevel(
            "#L..",
            " .C.",
            "####",
            "####"));
        var snake = game.Snake();
        game.Play(Direction.Bottom, Direction.Right);
        Assert.Equal((-1, 1), Key(snake.currentPiece!));
        game.Play(Direction.Right);
        Assert.Equal((1, 1), Key(snake.currentPiece!));

        game.Play(Direction.Left);
        Assert.Equal((-1, 1), Key(snake.currentPiece!));
        Assert.False(game.Cell(1, 1).isAllocated);
        AssertBodyOnPath(snake);
        game.Play(Direction.Top);
        Assert.Same(snake.entrancePiece, snake.currentPiece);
        Assert.False(game.Cell(-1, 1).isAllocated);
    }
}
