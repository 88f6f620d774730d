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

    /// <summary>How far the door's leaves are drawn across the passage: 1 shut, 0.08 open.</summary>
    private static float LeafWidth(GridPiece door) => door.door.children.Single(c => c.name == "LeafL").localScale.X;

    [Fact]
    public void A_door_that_will_be_shut_when_the_head_gets_there_stops_the_run_in_front_of_it_until_an_undo()
    {
        using var game = new TestGame(DoorRoom);
        var snake = game.Snake();
        var door = game.Cell(2, 2);

        // The door starts closing as the level starts (its cycle begins with closing) and is shut
        // from 0.3 s to 1.2 s into each 3.2 s cycle.
        Assert.True(game.RunUntil(() => door.doorAnimStartTime >= 0f, 600));
        WaitUntil(game, door.doorAnimStartTime + 0.6f);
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

        // The door halts shut, where its clip holds it closed, and stays so while the snake waits.
        Assert.True(game.RunUntil(() => !door.doorAnim.isPlaying, 300));
        game.StepFrames(200);
        Assert.False(door.doorAnim.isPlaying);
        Assert.Equal(1f, LeafWidth(door), 3);
        Assert.InRange(door.doorAnim.time, 0.3f, 1.2f);

        // The undo restarts the doors.
        game.Play(Direction.Bottom);
        Assert.Equal((2, -1), Key(snake.currentPiece!));
        Assert.Empty(snake.undoTriggerRegistrars);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_door_is_judged_by_its_state_when_the_head_gets_there_not_when_the_swipe_starts(int edge, bool stops)
    {
        // In the door's second cycle the swipe comes just before it starts closing (edge 0) or opening
        // (edge 1); the head needs about a tenth of a second to get there, by when the door has changed.
        using var game = new TestGame(DoorRoom);
        var snake = game.Snake();
        var door = game.Cell(2, 2);
        Assert.True(game.RunUntil(() => door.doorAnimStartTime >= 0f, 600));
        float change = door.doorAnimStartTime + Config.doorAnimDuration + Config.doorAnimClosedTimes[edge];
        WaitUntil(game, change - 0.05f - 2f / 60f);
        float inCycle = (game.Scene.clock.time + 2f / 60f - door.doorAnimStartTime) % Config.doorAnimDuration;
        bool shutAtSwipe = inCycle >= Config.doorAnimClosedTimes[0] && inCycle <= Config.doorAnimClosedTimes[1];
        Assert.Equal(!stops, shutAtSwipe);

        game.Swipe(Direction.Top, frames: 1);
        Assert.True(game.RunUntilResting());
        Assert.Equal(stops ? (2, 1) : (2, 2), Key(snake.currentPiece!));
        Assert.Equal(!stops, door.isAllocated);
        if (!stops) return;

        // The door the snake stopped at is closing as it gets there, and halts shut.
        Assert.True(LeafWidth(door) > 0.1f);
        Assert.True(game.RunUntil(() => !door.doorAnim.isPlaying, 300));
        Assert.Equal(1f, LeafWidth(door), 3);
    }

    [Fact]
    public void A_door_open_when_the_head_gets_there_lets_the_run_through()
    {
        using var game = new TestGame(DoorRoom);
        var snake = game.Snake();
        var door = game.Cell(2, 2);

        // At 1.6 s into the cycle the door has been open again for a while.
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

    [Fact]
    public void A_block_pushed_into_its_hole_opens_the_way_over_both_cells()
    {
        // Up the column, then right: the block drops into the hole beyond it, and the next swipe right
        // runs over the block's cell and the filled hole.
        using var game = new TestGame(new AsciiLevel(
                "####",
                "..H.",
                "#.##",
                "#.##")
            .Dir(1, 1, GridPieceDirection.Right));
        var snake = game.Snake();
        var block = game.Cell(1, 1);
        var hole = game.Cell(2, 1);
        Assert.True(hole.IsHole());
        game.Play(Direction.Top, Direction.Right);
        Assert.Equal((-1, 1), Key(snake.currentPiece!));
        Assert.False(hole.IsHole());

        game.Play(Direction.Right);
        Assert.Same(hole, snake.currentPiece);
        Assert.True(block.isAllocated);
        AssertBodyOnPath(snake);
    }

    [Fact]
    public void A_run_on_past_a_pushed_cube_is_walked_back_in_one_swipe_to_where_the_snake_last_came_from()
    {
        // Up the column: the snake stops under the cube, which slides to the top and becomes a block.
        using var game = new TestGame(new AsciiLevel(
            "#.#",
            "#..",
            "#C#",
            "#.#",
            "#.#",
            "#.#"));
        var snake = game.Snake();
        var entrance = snake.entrancePiece!;
        var landing = game.Cell(1, 3);
        game.Play(Direction.Top);
        Assert.Equal((1, -1), Key(snake.currentPiece!));
        Assert.Equal(GridPieceType.Default, landing.type);

        // On up through the cube's old cell to the cell below the block.
        game.Play(Direction.Top);
        Assert.Equal((1, 2), Key(snake.currentPiece!));
        Assert.Equal([entrance, game.Cell(1, 2)], snake.targetPieceHistory);
        var onBoard = snake.pathPieces.Where(c => c != null).ToList();
        Assert.Equal(onBoard.Count, onBoard.Distinct().Count());
        AssertBodyOnPath(snake);

        // One swipe back walks the joined run to the entrance; the landed block is no target.
        game.Play(Direction.Bottom);
        Assert.Same(entrance, snake.currentPiece);
        Assert.DoesNotContain(landing, entrance.targetPieces);
        Assert.All(new[] { (1, -2), (1, -1), (1, 1), (1, 2) }, k => Assert.False(game.Cell(k.Item1, k.Item2).isAllocated));
        AssertBodyOnPath(snake);
    }
}
