using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>Ordinary levels played with the pointer: winning, going on, undoing, refused swipes, a held finger.</summary>
public sealed class SwipeLevelScenarios
{
    private static AsciiLevel Hook() => TestLevels.Hook();

    /// <summary>A second level, to see that winning the first leads to it.</summary>
    private static AsciiLevel Column() => new(
        "#.##",
        "#.##",
        "#.##",
        "#.##");

    private static Vector2 ScreenPointOfUi(TestGame game, SceneObject element)
    {
        var rect = element.GetComponent<RectTransform>()!;
        return game.Scene.canvas!.mapping.CanvasToScreen(rect.canvasRect.center);
    }

    [Fact]
    public void A_small_level_is_won_by_swipes_and_the_continue_button_starts_the_next()
    {
        using var log = new Log.Capture();
        using var game = new TestGame([Hook(), Column()]);
        var ui = game.Engine.uiController;
        Assert.Equal("LEVEL 1", ui.levelTxt!.text);

        game.Play(Direction.Top);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
        game.Play(Direction.Right);

        ScenarioAsserts.HeadAt(game.Snake(), 2, 1);
        Assert.True(log.Contains("LEVEL COMPLETE"));
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.False(Utilities.swipeEnabled);
        Assert.Equal(1, Config.levelIndex);
        Assert.Equal(1, Config.maxLevelIndex);
        Assert.Equal(1, game.Store.GetInt("LevelIndex"));
        Assert.Equal(1, game.Haptics.Notifications(NotificationFeedback.Success));
        Assert.True(ui.continueBtn.activeSelf);
        Assert.False(ui.restartBtn.activeSelf);
        Assert.True(ui.levelCompleteBanner!.activeSelf);
        Assert.Equal("LEVEL 1", ui.levelCompleteNumTxt!.text);

        // The board no longer answers swipes.
        int moves = game.Snake().moveCount;
        game.Swipe(Direction.Left);
        game.StepFrames(20);
        Assert.Equal(moves, game.Snake().moveCount);

        // A press on the continue button starts the next level.
        var onContinue = ScreenPointOfUi(game, ui.continueBtn);
        game.Press(onContinue);
        game.Release();
        game.StepFrames(2);

        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
        Assert.True(Utilities.swipeEnabled);
        Assert.False(ui.continueBtn.activeSelf);
        Assert.False(ui.levelCompleteBanner.activeSelf);
        Assert.Equal("LEVEL 2", ui.levelTxt.text);
        Assert.Equal(Config.coinGain, Config.coins);
        ScenarioAsserts.HeadAt(game.Snake(), -1, -2);
        Assert.False(game.Cell(-1, 1).isAllocated);

        game.Play(Direction.Top);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.Equal(2, Config.levelIndex);
    }

    [Fact]
    public void The_stored_play_time_adds_up_the_time_played_in_each_won_level()
    {
        using var game = new TestGame([Hook(), Column()]);
        game.Play(Direction.Top);
        game.StepFrames(150);
        game.Play(Direction.Right);
        float first = Config.playTime;
        Assert.InRange(first, 2f, 3f);

        // Time spent before the first swipe of the next level is not play.
        game.Engine.StartLevel(false);
        game.StepFrames(300);
        game.Play(Direction.Top);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.Equal(first, Config.playTime);
        Assert.Equal(first, game.Store.GetFloat("PlayTime"));
    }

    [Fact]
    public void An_undo_walks_the_snake_back_and_frees_the_cells_it_left()
    {
        using var game = new TestGame(Hook());
        var snake = game.Snake();
        game.Play(Direction.Top);
        Assert.True(game.Cell(-1, -1).isAllocated);
        Assert.True(game.Cell(-1, 1).isAllocated);

        game.Play(Direction.Bottom);

        ScenarioAsserts.HeadAtEntrance(snake);
        Assert.False(game.Cell(-1, -1).isAllocated);
        Assert.False(game.Cell(-1, 1).isAllocated);
        Assert.Single(snake.targetPieceHistory);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);

        // The board plays on as if the move had never been made.
        game.Play(Direction.Top, Direction.Right);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
    }

    [Fact]
    public void A_swipe_toward_a_wall_is_refused_quietly()
    {
        using var game = new TestGame(Hook());
        var snake = game.Snake();
        game.Swipe(Direction.Left);
        game.StepFrames(10);

        ScenarioAsserts.HeadAtEntrance(snake);
        Assert.False(snake.isMoving);
        Assert.Equal(1, snake.moveCount);
        Assert.Equal(0, game.Haptics.Notifications(NotificationFeedback.Error));
    }

    [Fact]
    public void A_swipe_once_the_whole_body_is_on_the_board_is_a_mistake()
    {
        // A short snake: after its first run its whole body lies on the board, so only an undo can move it.
        using var game = new TestGame(Hook().Length(3));
        var snake = game.Snake();
        game.Play(Direction.Top);
        Assert.Equal(0, snake.outsideCount);

        game.Swipe(Direction.Right);
        game.StepFrames(2);

        Assert.False(snake.isMoving);
        ScenarioAsserts.HeadAt(snake, -1, 1);
        Assert.Equal(1, game.Haptics.Notifications(NotificationFeedback.Error));
        Assert.True(game.Engine.mainCamera.shakeDuration > 0f);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);

        // The shake settles and the camera comes back to rest.
        game.StepFrames(20);
        Assert.Equal(Vector3.Zero, game.Engine.mainCamera.cameraShaker.localPosition);
    }

    [Fact]
    public void A_held_finger_chains_two_moves_without_lifting()
    {
        using var game = new TestGame(Hook());
        var snake = game.Snake();
        var start = TestGame.BoardFreePoint;

        game.Press(start);
        game.DragTo(start + new Vector2(0f, 60f));
        Assert.True(game.RunUntilResting());
        ScenarioAsserts.HeadAt(snake, -1, 1);

        // The finger has not moved since the move ended: nothing more happens until it does.
        game.StepFrames(10);
        Assert.False(snake.isMoving);
        Assert.Equal(1, snake.moveCount);

        // Measured from where the finger rests the drag goes right, though from where it first
        // pressed it goes mostly up.
        game.DragTo(start + new Vector2(60f, 100f));
        Assert.True(game.RunUntilResting());
        ScenarioAsserts.HeadAt(snake, 2, 1);
        Assert.Equal(2, snake.moveCount);
        Assert.True(game.Engine.isTapDown);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        game.Release();
    }
}
