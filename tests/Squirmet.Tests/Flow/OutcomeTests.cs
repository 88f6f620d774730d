/*
 * Wins or loses small levels and checks what follows in Config, the store, the HUD and the camera.
 * Most tests build a game from the two-swipe Hook level, play it, and step a number of frames
 * where an animation has to finish. Config is static and read directly after a game has been
 * built, so its values are those of the game most recently set up. Level indices count from zero
 * while the HUD's labels count from one.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Haptics;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>What a won or lost level leaves behind: progress, the HUD's state, the camera ending.</summary>
public sealed class OutcomeTests
{
    /// <summary>Won with two swipes: up, then right.</summary>
    private static AsciiLevel Hook(float cameraSize = 60f)
    {
        var level = TestLevels.Hook();
        // The tests read this value back as the camera's field of view, so it is the starting
        // point for the widening at the end.
        level.cameraSize = cameraSize;
        return level;
    }

    private static LevelData[] Levels(int count) => Enumerable.Range(0, count).Select(_ => (LevelData)Hook()).ToArray();

    [Theory]
    [InlineData(4, 4, 5)]  // the furthest level reached: the furthest moves on
    [InlineData(4, 7, 7)]  // a level replayed from further on: the furthest stays
    public void Winning_a_level_moves_the_level_on_and_the_furthest_level_when_it_was_the_furthest(
        int levelIndex, int maxLevelIndex, int expectedMax)
    {
        // The furthest level is seeded through the store. With 4 and 4, the win moves both to 5;
        // with 4 and 7, the level moves to 5 and the furthest stays at 7.
        using var game = new TestGame(Levels(10), levelIndex: levelIndex,
            prepareStore: store => store.SetInt("MaxLevelIndex", maxLevelIndex));
        game.Play(Direction.Top, Direction.Right);

        Assert.Equal(levelIndex + 1, Config.levelIndex);
        Assert.Equal(expectedMax, Config.maxLevelIndex);
        Assert.Equal(expectedMax, game.Store.GetInt("MaxLevelIndex"));
        // The banner names the level just won, not the next one: index 4 reads "LEVEL 5" although
        // Config.levelIndex is already 5.
        Assert.Equal("LEVEL " + (levelIndex + 1), game.Engine.uiController.levelCompleteNumTxt!.text);
    }

    [Fact]
    public void Each_win_past_the_end_of_the_list_stores_the_next_random_record_which_the_next_level_plays()
    {
        // Records told apart by their par times: record i lasts 10 + i seconds.
        var levels = Enumerable.Range(0, 3).Select(i => { var l = Hook(); l.duration = 10 + i; return (LevelData)l; }).ToArray();
        // Index 2 is the last of the three records, so the very first win moves to index 3, past
        // the end, where a drawn record is needed.
        using var game = new TestGame(levels, levelIndex: 2);
        var drawn = new List<int>();
        for (int win = 0; win < 2; win++)
        {
            game.Play(Direction.Top, Direction.Right);
            Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
            Assert.True(game.Store.HasKey("RandomLevelIdex"), $"win {win}");
            // Read before continue is tapped, since the record for the next level is drawn and
            // stored at the win.
            drawn.Add(game.Store.GetInt("RandomLevelIdex"));
            game.Tap(game.Engine.uiController.continueBtn);
            // The duration identifies the record being played: a draw of 1 must give 11 seconds.
            Assert.Equal(10f + drawn[^1], Config.levelData.duration);
        }
        Assert.Equal(4, Config.levelIndex);
        // The bag holds each record once: two draws in a row differ.
        Assert.NotEqual(drawn[0], drawn[1]);
    }

    [Theory]
    [InlineData(90f, 5f)]
    [InlineData(120f, 10f)]
    [InlineData(150f, 15f)]
    [InlineData(60f, 0f)]
    public void The_confetti_grows_with_the_field_of_view_and_the_view_widens_at_the_end(float fov, float scale)
    {
        // The four cases fit (fov - 60) / 6: 90 gives 5, 120 gives 10, 150 gives 15, and 60 gives
        // no size at all.
        using var game = new TestGame(Hook(fov));
        Assert.Equal(fov, game.Engine.mainCamera.fov);
        game.Play(Direction.Top, Direction.Right);

        var confetti = game.Engine.confetti!;
        Assert.True(confetti.activeSelf);
        Assert.Equal(scale, confetti.localScale.X, 3);
        Assert.Equal(scale, confetti.localScale.Y, 3);
        Assert.True(game.Engine.mainCamera.levelCompleteFader.activeSelf);

        // Enough frames for the widening to end, for example from 60 to 70; the comparison allows
        // for rounding to two decimals.
        game.StepFrames(45);
        Assert.Equal(fov + 10f, game.Engine.mainCamera.fov, 2);
    }

    [Fact]
    public void The_next_level_puts_the_view_back_and_hides_the_celebration()
    {
        using var game = new TestGame(Levels(2));
        game.Play(Direction.Top, Direction.Right);
        // Only ten frames pass before the next level starts, fewer than the 45 used to see the
        // widening finished. The 45 after it would reveal a widening that carried on into the new
        // level.
        game.StepFrames(10);
        game.Engine.StartLevel(false);
        game.StepFrames(45);

        Assert.Equal(60f, game.Engine.mainCamera.fov);
        Assert.False(game.Engine.confetti!.activeSelf);
        Assert.False(game.Engine.mainCamera.levelCompleteFader.activeSelf);
    }

    [Fact]
    public void In_the_gem_build_the_view_does_not_widen_and_the_next_level_draws_its_gems_afresh()
    {
        using var game = new TestGame([Hook(), Hook()], build: 15);
        game.Play(Direction.Top, Direction.Right);
        game.StepFrames(45);

        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.Equal(60f, game.Engine.mainCamera.fov);
        // The win leaves -1 here, so no gem count from the finished level carries over.
        Assert.Equal(-1, Config.levelGemCount);
    }

    [Fact]
    public void A_lost_level_offers_the_restart_which_plays_the_same_level_again()
    {
        // Declared before the game so that it captures from the start and, as usings end in
        // reverse order, outlives the game.
        using var log = new Log.Capture();
        using var game = new TestGame(Levels(3), levelIndex: 1);
        game.Play(Direction.Top);
        // Ends the level directly, after one swipe has put it in play, so the test needs no losing
        // layout.
        game.Engine.GameOver();

        Assert.True(log.Contains("GAME OVER"));
        Assert.Equal(LevelStatus.Failed, game.Engine.levelStatus);
        Assert.False(Utilities.swipeEnabled);
        Assert.Equal(1, Config.levelIndex);
        Assert.Equal(1, game.Haptics.Notifications(NotificationFeedback.Error));
        var ui = game.Engine.uiController;
        Assert.True(ui.restartBtn.activeSelf);
        Assert.False(ui.continueBtn.activeSelf);

        ui.restartBtn.GetComponent<Squirmet.Platform.Engine.UiButton>()!.Click();
        game.StepFrames(1);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
        Assert.Equal(1, Config.levelIndex);
        Assert.False(ui.restartBtn.activeSelf);
        Assert.Equal("LEVEL 2", ui.levelTxt!.text);
        // The level was never won, yet the balance is exactly one coinGain: the loss and its
        // restart together pay once, not twice.
        Assert.Equal(Config.coinGain, Config.coins);
    }
}
