using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>The pointer turned into game actions: swipe threshold and direction, the input gates, pins, tappers.</summary>
public sealed class InputHandlerTests
{
    /// <summary>
    /// Four open rows of four. The snake enters at the bottom-right cell heading up, so from there it
    /// can run up the right column or left along the bottom row.
    /// </summary>
    private static AsciiLevel OpenBoard() => new(
        "....",
        "....",
        "....",
        "....");

    private static readonly Vector2 Start = TestGame.BoardFreePoint;

    [Theory]
    [InlineData(49f, false)]
    [InlineData(50f, true)]
    [InlineData(120f, true)]
    public void A_drag_moves_the_snake_from_fifty_pixels(float distance, bool moves)
    {
        using var game = new TestGame(OpenBoard());
        game.Press(Start);
        game.DragTo(Start + new Vector2(0f, distance));

        Assert.Equal(moves, game.Snake().isMoving);
        Assert.Equal(moves ? 1 : 0, game.Snake().moveCount);
    }

    [Theory]
    [InlineData(60f, 60f, Direction.Right)]  // a tie counts as horizontal
    [InlineData(-60f, -60f, Direction.Left)]
    [InlineData(-60f, 60f, Direction.Left)]
    [InlineData(40f, 60f, Direction.Top)]
    [InlineData(40f, -60f, Direction.Bottom)]
    [InlineData(-61f, 60f, Direction.Left)]
    [InlineData(0f, -50f, Direction.Bottom)]
    public void The_axis_that_changed_more_gives_the_direction(float dx, float dy, Direction expected)
    {
        Assert.Equal(expected, Engine.SwipeDirection(Start, Start + new Vector2(dx, dy)));
    }

    [Theory]
    [InlineData(-60f, 60f, Direction.Left)]  // the tie goes sideways, along the bottom row
    [InlineData(-40f, 60f, Direction.Top)]   // up the right column
    public void A_diagonal_drag_moves_the_snake_along_its_dominant_axis(float dx, float dy, Direction expected)
    {
        using var game = new TestGame(OpenBoard());
        game.Press(Start);
        game.DragTo(Start + new Vector2(dx, dy));
        game.Release();
        game.RunUntilResting();

        if (expected == Direction.Left) ScenarioAsserts.HeadAt(game.Snake(), -2, -2);
        else ScenarioAsserts.HeadAt(game.Snake(), 2, 2);
    }

    [Theory]
    [InlineData(true, true)]   // an advertisement is open
    [InlineData(false, false)] // the level is over
    public void While_input_is_locked_presses_and_drags_do_nothing(bool touchDisabled, bool swipeEnabled)
    {
        using var game = new TestGame(OpenBoard());
        Utilities.touchDisabled = touchDisabled;
        Utilities.swipeEnabled = swipeEnabled;

        game.Press(Start);
        game.DragTo(Start + new Vector2(0f, 200f));
        Assert.False(game.Engine.isTapDown);
        game.Release();
        game.StepFrames(30);

        Assert.False(game.Snake().isMoving);
        Assert.Equal(0, game.Snake().moveCount);
        ScenarioAsserts.HeadAtEntrance(game.Snake());
    }

    [Fact]
    public void Unlocking_touch_lets_the_next_swipe_through()
    {
        using var game = new TestGame(OpenBoard());
        Utilities.touchDisabled = true;
        game.Swipe(Direction.Top);
        Utilities.touchDisabled = false;
        game.Swipe(Direction.Top);
        Assert.True(game.RunUntilResting());
        ScenarioAsserts.HeadAt(game.Snake(), 2, 2);
    }

    /// <summary>A pin in the way of the snake's first run, pulled to the right.</summary>
    private static LevelData PinLevel() => new AsciiLevel(
            "..",
            "I.",
            "..",
            "..")
        .Dir(-1, 1, GridPieceDirection.Right);

    [Theory]
    [InlineData(0f, 400f)]    // across the pin's axis: the pin stays in
    [InlineData(400f, 0f)]    // along it: the pin comes out on the way
    [InlineData(-300f, -300f)]
    public void Grabbing_a_pin_never_swipes_however_far_the_finger_goes(float dx, float dy)
    {
        using var game = new TestGame(PinLevel());
        var pinCell = game.Cell(-1, 1);
        var onPin = game.ScreenPointOf(pinCell.pullPin.position);

        game.Press(onPin);
        ScenarioAsserts.SameCell(pinCell, game.Engine.selectedPinGridPiece);
        Assert.False(game.Engine.isTapDown);
        game.DragTo(onPin + new Vector2(dx, dy), 12);
        game.Release();
        game.StepFrames(30);

        Assert.False(game.Snake().isMoving);
        Assert.Equal(0, game.Snake().moveCount);
        Assert.True(game.Engine.selectedPinGridPiece == null);
    }

    [Fact]
    public void A_finger_held_through_the_end_of_a_level_does_not_make_the_next_pin_grab_a_swipe()
    {
        using var game = new TestGame([
            TestLevels.Hook(),
            PinLevel(),
        ]);
        game.Play(Direction.Top);
        // The winning swipe's finger is lifted only once the level is over, while input is locked.
        game.Press(TestGame.BoardFreePoint);
        game.DragTo(TestGame.BoardFreePoint + new Vector2(60f, 0f));
        Assert.True(game.RunUntil(() => game.Engine.levelStatus == LevelStatus.Completed));
        game.Release();

        game.Engine.uiController.continueBtn.GetComponent<UiButton>()!.Click();
        game.StepFrames(1);
        var onPin = game.ScreenPointOf(game.Cell(-1, 1).pullPin.position);
        game.Press(onPin);
        game.DragTo(onPin + new Vector2(0f, 300f), 8);

        Assert.False(game.Snake().isMoving);
        Assert.Equal(0, game.Snake().moveCount);
        game.Release();
    }

    [Fact]
    public void A_pin_pulled_out_along_its_axis_frees_its_cell()
    {
        using var game = new TestGame(PinLevel());
        var pinCell = game.Cell(-1, 1);
        var onPin = game.ScreenPointOf(pinCell.pullPin.position);

        game.Press(onPin);
        game.DragTo(onPin + new Vector2(200f, 0f), 8);
        // Out far enough: the pin lets go of the finger before the release.
        Assert.True(game.Engine.selectedPinGridPiece == null);
        Assert.Equal(GridPieceState.Passable, pinCell.state);
        game.Release();
    }

    [Fact]
    public void A_press_beside_the_pin_on_a_pin_level_still_swipes()
    {
        using var game = new TestGame(PinLevel());
        game.Swipe(Direction.Top);
        Assert.True(game.Snake().isMoving);
    }

    [Fact]
    public void A_tapper_selects_the_snake_that_swipes_move_until_another_tapper_is_pressed()
    {
        using var game = new TestGame(TestLevels.TwoLongCats());
        var ui = game.Engine.uiController;
        Assert.Equal(2, game.Engine.snakes.Count);
        Assert.True(ui.snakeTappers[0].active);

        // A swipe that starts on the second tapper moves the second snake.
        game.Swipe(game.TapperPoint(1), Direction.Left);
        Assert.True(game.Snake(1).isMoving);
        Assert.False(game.Snake(0).isMoving);
        Assert.True(ui.snakeTappers[1].active);
        Assert.False(ui.snakeTappers[0].active);
        game.RunUntilResting();
        ScenarioAsserts.HeadAt(game.Snake(1), -2, -1);

        // A press elsewhere keeps the selection: swiping back undoes the second snake's move.
        game.Swipe(Direction.Right);
        Assert.True(game.Snake(1).isMoving);
        Assert.False(game.Snake(0).isMoving);
        game.RunUntilResting();
        ScenarioAsserts.HeadAtEntrance(game.Snake(1));
        Assert.Equal(1, ui.activeSnakeTapperIndex);
    }

    [Fact]
    public void The_first_press_of_a_level_with_two_snakes_moves_the_main_snake()
    {
        using var game = new TestGame(TestLevels.TwoLongCats());
        game.Swipe(Direction.Right);
        Assert.True(game.Snake(0).isMoving);
        Assert.False(game.Snake(1).isMoving);
    }

    [Fact]
    public void On_a_level_with_a_pin_every_press_selects_the_main_snake()
    {
        using var game = new TestGame(new AsciiLevel(
                "L..I",
                "...L")
            .Dir(2, 1, GridPieceDirection.Top)
            .Order((-2, 1), (2, -1)));
        game.Swipe(game.TapperPoint(1), Direction.Left);
        Assert.True(game.Snake(0) == game.Engine.selectedSnake);
    }

    [Theory]
    [InlineData(Key.Up, 2, 2)]
    [InlineData(Key.Left, -2, -2)]
    public void A_direction_key_moves_the_snake_as_a_swipe_would(Key key, int x, int y)
    {
        using var game = new TestGame(OpenBoard());
        game.Scene.keyboard.Press(key);
        game.StepFrames(1);
        Assert.True(game.RunUntilResting());
        ScenarioAsserts.HeadAt(game.Snake(), x, y);
    }

    [Fact]
    public void A_direction_key_does_nothing_while_input_is_locked()
    {
        using var game = new TestGame(OpenBoard());
        Utilities.touchDisabled = true;
        game.Scene.keyboard.Press(Key.Up);
        game.StepFrames(10);
        Assert.Equal(0, game.Snake().moveCount);
    }

    [Fact]
    public void A_refused_swipe_with_the_finger_held_gives_its_feedback_once_until_the_finger_moves_on()
    {
        // A short snake whose whole body lies on the board after one run: every further swipe is a mistake.
        using var game = new TestGame(TestLevels.Hook().Length(3));
        game.Play(Direction.Top);
        var snake = game.Snake();

        game.Press(Start);
        game.DragTo(Start + new Vector2(60f, 0f));
        game.StepFrames(30);
        Assert.Equal(1, game.Haptics.Notifications(Squirmet.Platform.Haptics.NotificationFeedback.Error));

        // Another 50 pixels from where it was refused: asked, and refused, once more.
        game.DragTo(Start + new Vector2(120f, 0f));
        game.StepFrames(30);
        game.Release();
        Assert.Equal(2, game.Haptics.Notifications(Squirmet.Platform.Haptics.NotificationFeedback.Error));
        Assert.Equal(1, snake.moveCount);
    }
}
