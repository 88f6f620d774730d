/*
 * Checks the bar that shows how far the player is from the next puzzle in the gem build. One test
 * plays a level from its gem to the continue button and follows the bar through it. The theories
 * set Config.levelIndex and open the banner directly, which allows milestones far beyond the few
 * levels loaded. The bar reads the index of the level that comes next, so winning index 3 shows
 * the milestone at 4.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Ui;

/// <summary>The gem build's bar on the level-complete banner that counts down to the next puzzle.</summary>
public sealed class PuzzleUnlockBarTests
{
    private static List<LevelData> Hooks(int count) => Enumerable.Range(0, count).Select(_ => TestLevels.Hook().Build()).ToList();

    [Fact]
    public void A_gem_is_collected_and_winning_the_milestone_level_names_the_puzzle_it_unlocks()
    {
        // Level index 3 lays one gem, on the corner at the top of the hook's stem.
        using var game = new TestGame(Hooks(6), build: 15, levelIndex: 3, prepareStore: s => s.SetInt("LevelGemCount", -1));
        var corner = game.Cell(-1, 1);
        Assert.NotNull(corner.gem);
        var ui = game.Engine.uiController;
        Assert.False(ui.puzzleUnlockBar!.activeSelf);

        // The first swipe reaches the corner, and the gem is counted and stored at once, before
        // the level is won.
        game.Play(Direction.Top);
        Assert.Null(corner.gem);
        Assert.Equal(1, Config.gems);
        Assert.Equal(1, game.Store.GetInt("Gems"));

        game.Play(Direction.Right);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.Equal(4, Config.levelIndex);
        Assert.True(ui.puzzleUnlockBar.activeSelf);
        Assert.Equal("BRIDGES UNLOCKED", ui.puzzleUnlockBarTxt!.text);
        Assert.Equal(ui.puzzleUnlockBarFillMax, ui.puzzleUnlockBarFill!.sizeDelta.X, 3);
        // The gem build shows no coins: the banner has no "+" line and the header no coin box.
        Assert.False(ui.levelCompleteEarningTxt!.sceneObject.activeInHierarchy);

        game.Tap(ui.continueBtn);
        Assert.False(ui.puzzleUnlockBar.activeSelf);
        // Neither the win nor continuing adds to the gems; the count is still the one collected on
        // the board.
        Assert.Equal(1, Config.gems);
        Assert.True(ui.gemBox!.activeSelf);
        Assert.False(ui.coinBox!.activeSelf);
    }

    /// <summary>
    /// The fill is the share of the way between two milestones: 5 is one step of seven from 4 to
    /// 11, and 23 and 25 are one and three steps of eight after 22. Halves round to the even
    /// number, so 12.5 shows as 12% and 37.5 as 38%. On a milestone the bar is full and names the
    /// puzzle.
    /// </summary>
    [Theory]
    [InlineData(5, 1f / 7f, "14% COMPLETE FOR NEW PUZZLE")]
    [InlineData(11, 1f, "ARROWS UNLOCKED")]
    [InlineData(23, 0.125f, "12% COMPLETE FOR NEW PUZZLE")]
    [InlineData(25, 0.375f, "38% COMPLETE FOR NEW PUZZLE")]
    [InlineData(165, 1f, "DOORS UNLOCKED")]
    public void The_banner_shows_the_way_from_one_milestone_to_the_next(int levelIndex, float fill, string caption)
    {
        using var game = new TestGame(Hooks(2), build: 15);
        var ui = game.Engine.uiController;
        Config.levelIndex = levelIndex;
        ui.SwitchLevelCompleteBanner(true);
        Assert.Equal(caption, ui.puzzleUnlockBarTxt!.text);
        Assert.Equal(fill * ui.puzzleUnlockBarFillMax, ui.puzzleUnlockBarFill!.sizeDelta.X, 2);
        Assert.True(ui.puzzleUnlockBar!.activeSelf);
    }

    /// <summary>
    /// Index 166 is one past the last milestone, 165. Index 5 would show 14% in build 15, so in
    /// build 13 it is the build alone that keeps the bar away.
    /// </summary>
    [Theory]
    [InlineData(15, 166)]
    [InlineData(13, 5)]
    public void Past_the_last_milestone_or_outside_the_gem_build_the_bar_is_left_alone(int build, int levelIndex)
    {
        using var game = new TestGame(Hooks(2), build);
        var ui = game.Engine.uiController;
        // A marker text, so that the check below can tell an untouched bar from one rewritten and
        // then hidden.
        ui.puzzleUnlockBarTxt!.text = "before";
        Config.levelIndex = levelIndex;
        ui.SwitchLevelCompleteBanner(true);
        Assert.Equal("before", ui.puzzleUnlockBarTxt.text);
        Assert.False(ui.puzzleUnlockBar!.activeSelf);
    }
}
