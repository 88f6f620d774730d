/*
 * Runs whole levels on small ASCII boards and checks where the snake rests, what its path and logs
 * hold and which cells stay taken. Each test builds its own game, sends swipes and reads the state
 * of the snake, the cells and the engine afterwards. Play returns with the snake at rest, while
 * Swipe leaves the run in progress, so tests that look at a moving snake use Swipe and then
 * RunUntilResting. A swipe back toward the previous resting cell is an undo, so the order of
 * swipes decides whether the same direction extends the path or shortens it.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Haptics;
using Squirmet.Tests.Support;
using static Squirmet.Tests.Snakes.BodyChecks;

namespace Squirmet.Tests.Snakes;

/// <summary>Swipes played as a player plays them: the head's runs, the body following, undo, refusals.</summary>
public sealed class MoveTests
{
    /// <summary>A walled 3 x 3 room whose entrance is its bottom-right cell.</summary>
    private static AsciiLevel Room => new(
        "#####",
        "#...#",
        "#...#",
        "#...#",
        "#####");

    [Fact]
    public void A_small_level_is_filled_and_won_by_swipes_with_the_body_on_its_path_after_every_move()
    {
        using var game = new TestGame(Room);
        var snake = game.Snake();
        // Keys are (x, y) pairs that skip zero: the room's three columns are -1, 1 and 2, and so
        // are its rows from the bottom up.
        Assert.Equal((2, -1), Key(snake.entrancePiece!));

        // Up the right column, along the top, down the left, right along the bottom, into the middle.
        var moves = new (Direction d, (int, int) rest)[]
        {
            (Direction.Top, (2, 2)), (Direction.Left, (-1, 2)), (Direction.Bottom, (-1, -1)),
            (Direction.Right, (1, -1)), (Direction.Top, (1, 1)),
        };
        // Runs end at taken cells as well as at walls: the fourth stops at (1, -1) because the
        // entrance (2, -1) is occupied, and the fifth stops at (1, 1) below the taken (1, 2).
        foreach (var (d, rest) in moves)
        {
            // Checked before each swipe, so a level that completes before the fifth run fails
            // here.
            Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
            game.Play(d);
            Assert.Equal(rest, Key(snake.currentPiece!));
            AssertBodyOnPath(snake);
        }
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.Equal(0, snake.outsideCount);
        // Winning needs the blank cells filled as well as the body drawn in, so both are checked
        // beside the status.
        Assert.All(game.Engine.gridPieces.Where(c => c.type == GridPieceType.Blank), c => Assert.True(c.isAllocated));
        Assert.Equal(0, game.Haptics.Notifications(NotificationFeedback.Error));
        AssertSegmentsFaceForward(snake);
    }

    [Fact]
    public void The_first_move_may_leave_the_entrance_sideways_and_the_body_still_follows_cell_by_cell()
    {
        using var game = new TestGame(new AsciiLevel(
            "######",
            "......",
            "......"));
        var snake = game.Snake();
        // The start direction is Top although the first run goes left, so the body has to turn a
        // corner right at the entrance.
        Assert.Equal(Direction.Top, snake.startDirection);

        // The head waits below the entrance; the swipe sends it along the bottom row.
        game.Play(Direction.Left);
        Assert.Equal((-3, -1), Key(snake.currentPiece!));
        AssertBodyOnPath(snake);
        // The row is six cells long: the head and five segments fill it, and six segments are
        // still waiting outside.
        Assert.Equal(6, snake.outsideCount);
    }

    [Fact]
    public void An_undo_walks_back_to_the_previous_resting_cell_and_frees_the_cells_behind()
    {
        using var game = new TestGame(Room);
        var snake = game.Snake();
        game.Play(Direction.Top, Direction.Left);
        Assert.Equal((-1, 2), Key(snake.currentPiece!));
        // Taken before the undo, because the path list itself is shortened by it.
        int pathBefore = snake.pathPieces.Count;

        // Back toward the previous resting cell: the head keeps facing forward while the body crawls back.
        game.Swipe(Direction.Right);
        // Stops in the middle of the undo, since the facing checked next only tells something
        // while the body is crawling back.
        game.RunUntil(() => snake.isUndo);
        Assert.Equal(Direction.Left, Facing(snake.headBody));
        game.RunUntilResting();

        Assert.Equal((2, 2), Key(snake.currentPiece!));
        // The undone run covered (1, 2) and (-1, 2), so both are released, while (2, 2), where the
        // head now rests, stays taken. The abandoned resting cell must also lose its targets.
        Assert.False(game.Cell(1, 2).isAllocated);
        Assert.False(game.Cell(-1, 2).isAllocated);
        Assert.Empty(game.Cell(-1, 2).targetPieces);
        Assert.True(game.Cell(2, 2).isAllocated);
        // Two cells were crossed after (2, 2), so exactly two entries leave the path.
        Assert.Equal(pathBefore - 2, snake.pathPieces.Count);
        // At (2, 2) the head takes the facing of the run that first brought it there, which was
        // upward.
        Assert.Equal(Direction.Top, Facing(snake.headBody));
        // The entrance and (2, 2) remain; the history keeps resting cells, not the cells crossed
        // between them.
        Assert.Equal(2, snake.targetPieceHistory.Count);
        AssertBodyOnPath(snake);
        // Nothing of the cut-off part of the path stays in the rotation log.
        Assert.All(snake.rotationLog.Keys, key => Assert.True(key / 10000 < snake.currentPieceIndex, $"stale step {key}"));

        // The board is as before the undone move: the same swipe goes the same way again.
        game.Play(Direction.Left);
        Assert.Equal((-1, 2), Key(snake.currentPiece!));
        AssertBodyOnPath(snake);

        // Undo all the way to the entrance, then leave it another way.
        game.Play(Direction.Right, Direction.Bottom);
        // Right undoes the top run and Bottom undoes the first one, which leaves only the entrance
        // in the history.
        Assert.Equal((2, -1), Key(snake.currentPiece!));
        Assert.Single(snake.targetPieceHistory);
        game.Play(Direction.Left);
        Assert.Equal((-1, -1), Key(snake.currentPiece!));
        AssertBodyOnPath(snake);
    }

    [Fact]
    public void A_move_asked_for_while_an_undo_runs_is_refused_and_the_undo_completes_as_an_undo()
    {
        using var game = new TestGame(Room);
        var snake = game.Snake();
        game.Play(Direction.Top, Direction.Left);

        game.Swipe(Direction.Right);
        // The undo must still be running here, or the refusal below would say nothing about
        // interrupting it.
        Assert.True(snake.isMoving && snake.isUndo);
        // A drawn move played late, say: refused, and the running undo is left alone.
        Assert.False(snake.Move(Direction.Top));
        game.RunUntilResting();

        // The end state is that of an undisturbed undo: one resting cell back, the far cell free
        // and two history entries.
        Assert.Equal((2, 2), Key(snake.currentPiece!));
        Assert.False(game.Cell(-1, 2).isAllocated);
        Assert.Equal(2, snake.targetPieceHistory.Count);
        AssertBodyOnPath(snake);
    }

    [Theory]
    [InlineData(Direction.Right)]
    [InlineData(Direction.Bottom)]
    public void A_long_cat_s_body_lies_straight_along_its_first_run(Direction run)
    {
        using var game = new TestGame(PlacementTests.LongCatBoard);
        var snake = game.Snake();
        game.Play(run);
        Assert.Equal(4, snake.longCatLength);
        AssertSegmentsFaceForward(snake);
        // A length of 4 counts the head, so three segments lie behind it on the run.
        Assert.All(snake.snakePieces.Take(3), p => Assert.Equal(run, Facing(p.body)));
    }

    [Fact]
    public void A_long_cat_stretches_out_of_its_cell_showing_one_segment_fewer_than_the_cells_it_crossed()
    {
        using var game = new TestGame(PlacementTests.LongCatBoard);
        var snake = game.Snake();

        game.Play(Direction.Right);
        Assert.Equal((2, 2), Key(snake.currentPiece!));
        Assert.Equal(4, snake.longCatLength);
        // Four cells crossed show three segments; the fourth is still hidden until a later run
        // draws it out.
        Assert.Equal([true, true, true, false], snake.snakePieces.Take(4).Select(p => p.body.activeSelf));
        AssertBodyOnPath(snake);
        // Out of its fold the body lies straight along the run, every segment facing the one in front.
        AssertSegmentsFaceForward(snake);

        game.Play(Direction.Bottom);
        AssertSegmentsFaceForward(snake);
        // The remaining runs turn clockwise and spiral inward until the last segment is out and
        // the level is won.
        game.Play(Direction.Left, Direction.Top, Direction.Right, Direction.Bottom, Direction.Left);
        Assert.Equal((-1, -1), Key(snake.currentPiece!));
        Assert.All(snake.snakePieces, p => Assert.True(p.body.activeSelf));
        Assert.Equal(0, snake.outsideCount);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        AssertBodyOnPath(snake);
    }

    [Fact]
    public void A_swipe_into_a_wall_is_refused_quietly_but_a_swipe_with_the_whole_body_on_the_board_is_a_mistake()
    {
        // Length 3: two segments, which are both on the board after the first move.
        using var game = new TestGame(Room.Length(3));
        var snake = game.Snake();
        var camera = game.Engine.mainCamera;

        game.Play(Direction.Top);
        Assert.Equal((2, 2), Key(snake.currentPiece!));
        // The head is on (2, 2) with its two segments behind it down the column, so nothing is
        // left outside to draw in.
        Assert.Equal(0, snake.outsideCount);
        Assert.Equal(0, game.Haptics.Notifications(NotificationFeedback.Error));

        // The cell to the left is free, so it is the used-up body that refuses this swipe, not a
        // wall. Press and DragTo are used in place of Play so that the shake can be read before
        // the finger is lifted.
        game.Press(TestGame.BoardFreePoint);
        game.DragTo(TestGame.BoardFreePoint + TestGame.Offset(Direction.Left) * 60f, 1);
        Assert.True(camera.shakeDuration > 0f);
        game.Release();
        game.RunUntilResting();
        Assert.Equal((2, 2), Key(snake.currentPiece!));
        Assert.Equal(1, game.Haptics.Notifications(NotificationFeedback.Error));
        Assert.True(snake.eyesRoll[0].isPlaying);

        // An undo is still possible.
        game.Play(Direction.Bottom);
        // Walking back needs no spare body, so it works even with nothing left outside.
        Assert.Equal((2, -1), Key(snake.currentPiece!));
    }

    [Fact]
    public void A_swipe_that_no_run_allows_is_refused_quietly()
    {
        using var game = new TestGame(Room);
        var snake = game.Snake();
        game.StepFrames(30);
        // Kept as a baseline, so the test needs no particular resting value for the shake, only
        // that the refused swipe leaves it alone.
        float shakeBefore = game.Engine.mainCamera.shakeDuration;

        game.Play(Direction.Right);
        Assert.Equal((2, -1), Key(snake.currentPiece!));
        Assert.Equal(0, game.Haptics.Notifications(NotificationFeedback.Error));
        Assert.Equal(shakeBefore, game.Engine.mainCamera.shakeDuration);
        // The count reads 1 although the head never left the entrance, so it can't be taken as the
        // number of completed runs.
        Assert.Equal(1, snake.moveCount);
    }

    /// <summary>A bridge in the middle of a loop: the column from the entrance passes under it, the loop's bottom row over it.</summary>
    private static AsciiLevel BridgeLoop => new(
        "#######",
        "#.....#",
        "#.#.#.#",
        "#..B..#",
        "###.###",
        "###.###",
        "###.###");

    [Fact]
    public void A_bridge_is_crossed_under_and_later_over_its_deck()
    {
        using var game = new TestGame(BridgeLoop);
        var snake = game.Snake();
        var bridge = game.Cell(1, 1);
        Assert.Equal((1, -3), Key(snake.entrancePiece!));
        // Fifteen plain cells crossed once and the bridge crossed twice make 17 steps; the head
        // takes one, which leaves 16 segments.
        Assert.Equal(16, snake.snakePieces.Count);

        // Up the middle column: under the bridge. The segment on the bridge cell is hidden under it.
        game.Play(Direction.Top);
        Assert.Equal((1, 3), Key(snake.currentPiece!));
        // Single also checks that only one segment is on the bridge at this point, as the path has
        // crossed it just once.
        var under = snake.snakePieces.Single(p => p.currentPiece == bridge);
        Assert.False(under.bodyRenderer.enabled);
        AssertBodyOnPath(snake);

        // Round the left side and along the bridge's row: over the deck, raised and tilted on the ramps.
        game.Play(Direction.Left, Direction.Bottom, Direction.Right);
        Assert.Equal((3, 1), Key(snake.currentPiece!));
        AssertBodyOnPath(snake);
        // The bridge is the one cell the path may hold twice, once for each level, so code that
        // looks up a cell's place in the path can't rely on a single match.
        Assert.Equal(2, snake.pathPieces.Count(c => c == bridge));
        // With the head at (3, 1), segment 0 is on (2, 1) and segment 1 on the bridge. Height runs
        // toward negative Z, so the deck segment sits at minus its bridge height and the one ahead
        // is already back at the default.
        var onDeck = snake.snakePieces[1];
        Assert.Same(bridge, onDeck.currentPiece);
        Assert.True(onDeck.bodyRenderer.enabled);
        Assert.Equal(-onDeck.bridgeHeight, onDeck.body.localPosition.Z, 3);
        Assert.Equal(-onDeck.defaultHeight, snake.snakePieces[0].body.localPosition.Z, 3);
        // Ramps are logged as a Y tilt of 30 degrees either way in the step's second rotation.
        Assert.Contains(snake.rotationLog.Values, r => MathF.Abs(MathF.Abs(r[1].Y) - 30f) < 1e-3f);

        // Up the right side and along the top: the board is filled.
        game.Play(Direction.Top, Direction.Left);
        // The run left from the corner (3, 3) covers one cell only, since (1, 3) was taken by the
        // first run.
        Assert.Equal((2, 3), Key(snake.currentPiece!));
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        AssertBodyOnPath(snake);
    }

    [Fact]
    public void Walking_back_over_a_bridge_keeps_it_taken_while_the_body_still_lies_under_it()
    {
        using var game = new TestGame(BridgeLoop);
        var snake = game.Snake();
        var bridge = game.Cell(1, 1);
        game.Play(Direction.Top, Direction.Left, Direction.Bottom, Direction.Right);
        Assert.Equal((3, 1), Key(snake.currentPiece!));

        // Back off the deck: the cells beyond it are free again, the bridge is not.
        game.Play(Direction.Left);
        Assert.Equal((-2, 1), Key(snake.currentPiece!));
        // The undo removes the deck crossing, but the column's crossing underneath is still in the
        // path. Freeing the bridge with its neighbours would let a later run go through the body.
        Assert.True(bridge.isAllocated);
        Assert.False(game.Cell(-1, 1).isAllocated);
        Assert.False(game.Cell(2, 1).isAllocated);
        Assert.Equal(1, snake.pathPieces.Count(c => c == bridge));
        AssertBodyOnPath(snake);
    }

    [Fact]
    public void A_snake_resting_on_a_bridge_moves_on_without_counting_the_bridge_again()
    {
        // The column ends on the bridge (passing under its deck); from there the deck leads left.
        using var game = new TestGame(new AsciiLevel(
            "#####",
            "#.B.#",
            "##.##",
            "##.##"));
        var snake = game.Snake();
        var bridge = game.Cell(1, 1);
        game.Play(Direction.Top);
        Assert.Same(bridge, snake.currentPiece);

        game.Play(Direction.Left);
        Assert.Equal((-1, 1), Key(snake.currentPiece!));
        // The run left starts on the bridge, which is already the last path entry; adding it again
        // would look like a second crossing.
        Assert.Equal(1, snake.pathPieces.Count(c => c == bridge));
        AssertBodyOnPath(snake);

        game.Play(Direction.Right);
        Assert.Same(bridge, snake.currentPiece);
        // The undone run began here, so the bridge is where the head rests and must stay taken.
        Assert.True(bridge.isAllocated);
        Assert.False(game.Cell(-1, 1).isAllocated);
        AssertBodyOnPath(snake);
    }

    [Theory]
    [InlineData('<', Direction.Left, true)]
    [InlineData('>', Direction.Left, false)]
    public void An_arrow_cell_is_passed_only_along_its_direction(char arrow, Direction swipe, bool passes)
    {
        // The snake starts beside the arrow at (2, 1) and swipes left: '<' lets it through to (-1,
        // 1), while '>' points against the run and holds it where it is.
        using var game = new TestGame(new AsciiLevel(
            "#####",
            "#...#",
            $"#.{arrow}.#",
            "#...#",
            "#####").Order((2, 1)));
        var snake = game.Snake();
        Assert.Equal((2, 1), Key(snake.currentPiece!));
        game.Play(swipe);
        if (passes)
        {
            Assert.Equal((-1, 1), Key(snake.currentPiece!));
            Assert.True(game.Cell(1, 1).isAllocated);
            AssertBodyOnPath(snake);
        }
        else
        {
            Assert.Equal((2, 1), Key(snake.currentPiece!));
            // Unlike a swipe from the entrance into a wall, this refusal counts as a mistake and
            // gives one error notification.
            Assert.Equal(1, game.Haptics.Notifications(NotificationFeedback.Error));
        }
    }

    [Fact]
    public void Piece_cells_on_the_way_grow_the_snake_one_segment_each()
    {
        using var game = new TestGame(new AsciiLevel(
            "#####",
            "#P..#",
            "#..P#",
            "#...#",
            "#####"));
        var snake = game.Snake();
        // This count already includes the two hidden segments, which is why the final number of
        // active segments is compared with it unchanged.
        int length = snake.snakePieces.Count;
        Assert.Equal(2, snake.hiddenPieces.Count);
        var firstHidden = snake.hiddenPieces[0];

        // Left along the bottom row: over no piece. Up the left column: onto the top-left piece.
        game.Play(Direction.Left);
        Assert.Equal(2, snake.hiddenPieces.Count);
        game.Play(Direction.Top);
        Assert.Equal((-1, 2), Key(snake.currentPiece!));
        Assert.True(game.Cell(-1, 2).pieceCollected);
        Assert.Single(snake.hiddenPieces);
        Assert.Equal(1, snake.collectedPieceCountForLevel);
        Assert.True(firstHidden.sceneObject.activeSelf);
        // The tail hangs on the last visible segment, so it has to move to the new one as soon as
        // that is collected.
        Assert.Same(firstHidden.body, snake.tail.parent);
        // The new segment is active at once but reaches its full size and connector over time,
        // hence the wait before they are checked.
        game.StepFrames(30);
        Assert.Equal(firstHidden.bodyDefaultSize, firstHidden.body.localScale.X, 3);
        Assert.True(firstHidden.connector.activeSelf);
        AssertBodyOnPath(snake);

        // Right ends in the corner (2, 2), and Bottom stops on the second piece at (2, 1) because
        // the entrance below it is taken.
        game.Play(Direction.Right, Direction.Bottom);
        Assert.Equal((2, 1), Key(snake.currentPiece!));
        Assert.Empty(snake.hiddenPieces);
        game.Play(Direction.Left);
        Assert.Equal(length, snake.snakePieces.Count(p => p.sceneObject.activeSelf));
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        AssertBodyOnPath(snake);
    }

    [Theory]
    [InlineData(4, 5, 40005)]
    [InlineData(5, 4, 50004)]
    [InlineData(2, 9, 80009)]
    [InlineData(9, 2, 90010)]
    [InlineData(7, 8, 70008)]
    public void A_step_of_the_path_has_a_key_even_when_its_ends_are_far_apart(int from, int to, int key)
    {
        // The key is the start index times 10000 plus the end index. For ends more than one apart,
        // the larger index is kept and the other is replaced by a neighbour: 2 to 9 is keyed as 8
        // to 9, giving 80009, and 9 to 2 as 9 to 10, giving 90010.
        Assert.Equal(key, Game.Snake.RotationLogKey(from, to));
    }

    [Fact]
    public void A_logged_step_keeps_its_first_values_and_hands_out_copies()
    {
        using var game = new TestGame(Room);
        var snake = game.Snake();
        // Both logs are emptied so that no entry made earlier can stand in for step 3 to 4, as the
        // first logged values win.
        snake.rotationLog.Clear();
        snake.heightLog.Clear();
        var turn = new[] { new System.Numerics.Vector3(0, 0, 0), new System.Numerics.Vector3(0, 0, -90) };
        var heights = new[] { -0.5f, -0.5f };
        snake.LogGridPiecePass(3, 4, turn, heights);
        // Changing the caller's array after logging shows that the log holds its own copy, and
        // logging the step again with other heights shows that the second call is ignored.
        turn[1].Z = 90;
        snake.LogGridPiecePass(3, 4, turn, new[] { -1.25f, -1.25f });

        Assert.True(snake.IsRotationLogged(3, 4));
        // Direction is part of the key, so logging 3 to 4 says nothing about 4 to 3.
        Assert.False(snake.IsRotationLogged(4, 3));
        var logged = snake.GetLoggedRotation(3, 4);
        Assert.Equal(-90f, logged[1].Z);
        // A change to the returned array must not reach the log, so a second read still gives -90.
        logged[1].Z = 45f;
        Assert.Equal(-90f, snake.GetLoggedRotation(3, 4)[1].Z);
        Assert.Equal([-0.5f, -0.5f], snake.GetLoggedHeight(3, 4));
        // A step that was never logged gives two zero heights instead of failing, so a caller
        // can't tell it from a step logged at zero.
        Assert.Equal([0f, 0f], snake.GetLoggedHeight(8, 9));
    }
}
