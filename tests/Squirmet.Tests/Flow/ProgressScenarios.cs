/*
 * Drives a game through several levels with taps, swipes and videos, and checks which level comes
 * next and what is stored. The helpers wrap the repeated paths: Skip goes through start over and a
 * video, OpenList waits for the panel and returns its selector. Tests check Config for the running
 * state and the store for what would survive a restart, since the two must agree. The order of
 * steps matters, because a won level has to be left through continue or start over before the next
 * can be played.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Publisher;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>
/// The way through the levels as a player goes it, with the pointer: skips, the level list and the
/// furthest level, continuing after a replay, free-ride zone numbers, and build switches that must
/// keep the stored balances.
/// </summary>
public sealed class ProgressScenarios
{
    private static LevelData[] Hooks(int count) => Enumerable.Range(0, count).Select(_ => (LevelData)TestLevels.Hook()).ToArray();

    /// <summary>Records told apart by their size: record k is the hook under k more rows of wall.</summary>
    private static LevelData[] Distinct(int count) => Enumerable.Range(0, count)
        .Select(k => (LevelData)new AsciiLevel(Enumerable.Repeat("####", k).Concat(["####", "#...", "#.##", "#.##"]).ToArray()))
        .ToArray();

    private static void Win(TestGame game) => game.Play(Direction.Top, Direction.Right);

    private static UIController Hud(TestGame game) => game.Engine.uiController;

    private static void TapHeader(TestGame game, string name) =>
        game.Tap(Hud(game).headerButtons.Single(b => b.sceneObject.name == name).sceneObject);

    /// <summary>Starts the level over and skips it with a video watched to the end.</summary>
    private static void Skip(TestGame game)
    {
        // Start over has to come first, as it is what brings up the skip button tapped next; the
        // skip takes effect once the video has been watched.
        TapHeader(game, UIController.StartOverBtnName);
        game.Tap(Hud(game).skipLevelBtn!);
        game.WatchVideo();
    }

    private static LevelSelector OpenList(TestGame game)
    {
        game.Tap(PanelsLayout.LevelsBtnName);
        // Waits slightly longer than the slide so that the thumbs stand still before a test taps
        // one.
        game.Wait(Shop.SlideInTime + 0.05f);
        return game.Engine.levelSelector!;
    }

    [Fact]
    public void A_skipped_level_counts_as_reached_and_the_levels_won_after_it_open_in_the_list()
    {
        using var game = new TestGame(Hooks(5), publisher: PublisherOptions.Default);
        Skip(game);
        Assert.Equal(1, Config.levelIndex);
        Assert.Equal(1, game.Store.GetInt("MaxLevelIndex"));

        Win(game);
        Assert.Equal(2, game.Store.GetInt("MaxLevelIndex"));
        game.Tap(Hud(game).continueBtn);
        var thumbs = OpenList(game).thumbs;
        // The skip reached index 1 and the win index 2, so the first three thumbs are open and the
        // fourth is the first closed one.
        Assert.Equal([true, true, true, false], thumbs.Take(4).Select(t => t.isReached));
    }

    [Fact]
    public void A_skip_paid_out_after_a_drawn_programme_won_the_level_meanwhile_moves_on_once()
    {
        var pads = Enumerable.Range(0, 4).Select(_ =>
        {
            var level = TestLevels.Hook();
            // Two strokes make up a programme here, so the snake sets off only with both drawn,
            // and the same two moves win the level.
            level.moveCount = 2;
            return (LevelData)level;
        }).ToArray();
        using var game = new TestGame(pads, publisher: PublisherOptions.Default);
        TapHeader(game, UIController.StartOverBtnName);
        game.DrawStroke(Direction.Top);
        game.DrawStroke(Direction.Right);
        // Guards the scenario: the programme must still be running when the video starts, or the
        // win would not fall in the time it plays.
        Assert.True(game.Snake().isMoving);

        // The programme goes on playing under the video and wins the level before it ends.
        game.Tap(Hud(game).skipLevelBtn!);
        game.WatchVideo();

        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        // The win moves the level from 0 to 1; a skip paid out on top would make it 2 and pass
        // over a level never seen.
        Assert.Equal(1, Config.levelIndex);
        Assert.Equal(1, game.Store.GetInt("MaxLevelIndex"));
        Assert.True(Hud(game).continueBtn.activeSelf);
    }

    [Fact]
    public void A_store_whose_furthest_level_lies_behind_the_current_one_is_mended_to_the_current_one()
    {
        // Three stored against a current level of 5 is a contradictory state; loading raises the
        // furthest to 5 both in memory and in the store.
        using var game = new TestGame(Hooks(8), levelIndex: 5, prepareStore: s => s.SetInt("MaxLevelIndex", 3));
        Assert.Equal(5, Config.maxLevelIndex);
        Assert.Equal(5, game.Store.GetInt("MaxLevelIndex"));
        var thumbs = OpenList(game).thumbs;
        Assert.True(thumbs[5].isReached);
        Assert.False(thumbs[6].isReached);
    }

    [Fact]
    public void A_skip_past_the_end_of_the_list_plays_a_freshly_drawn_record_not_the_one_skipped()
    {
        const int skipped = 2;
        // Index 4 lies past the three records, so the stored random index chooses the one to play.
        using var game = new TestGame(Distinct(3), levelIndex: 4, publisher: PublisherOptions.Default,
            prepareStore: s => s.SetInt("RandomLevelIdex", skipped));
        // The piece count shows which record is on the board, because each has a different number
        // of rows: record 0 has four and record 2 has six.
        Assert.Equal(Config.levels[skipped].grid.Length, game.Engine.gridPieces.Count);

        Skip(game);
        Assert.Equal(5, Config.levelIndex);
        // A draw that could repeat the skipped record would hand the player the same level again.
        Assert.NotEqual(skipped, Config.randomLevelIndex);
        Assert.Equal(Config.randomLevelIndex, game.Store.GetInt("RandomLevelIdex"));
        Assert.Equal(Config.levels[Config.randomLevelIndex].grid.Length, game.Engine.gridPieces.Count);
    }

    [Fact]
    public void Free_ride_offers_no_skip_and_start_over_on_a_won_zone_numbers_the_next_zone_on()
    {
        using var game = new TestGame([TestLevels.FreeRideZone(), TestLevels.FreeRideZone()], build: 16, publisher: PublisherOptions.Default);
        // A local function, so each call reads the bar as it stands then; markers that are
        // switched off are left out.
        string[] Bar() => Hud(game).zoneLevelNums.Where(m => m.sceneObject.activeSelf).Select(m => m.levelNumTxt.text).ToArray();

        TapHeader(game, UIController.StartOverBtnName);
        game.StepFrames(2);
        Assert.False(Hud(game).skipLevelBtn!.activeSelf);
        Assert.Equal(["1", "2", "3"], Bar());

        // Nine swipes win the whole zone of three levels, which takes the level index from 0 to 3.
        // Any letter other than U or R goes left here.
        foreach (var m in "URUULUURU")
        {
            game.Swipe(m switch { 'U' => Direction.Top, 'R' => Direction.Right, _ => Direction.Left });
            Assert.True(game.RunUntilResting());
        }
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.Equal(3, Config.levelIndex);

        TapHeader(game, UIController.StartOverBtnName);
        game.StepFrames(2);
        // The numbers run on from the level index: with three levels won the next zone begins at 4
        // rather than at 1 again.
        Assert.Equal(["4", "5", "6"], Bar());
        Assert.False(Hud(game).skipLevelBtn!.activeSelf);
    }

    [Fact]
    public void A_player_past_the_list_s_first_360_levels_finds_the_furthest_one_in_the_list_while_replaying_an_early_one()
    {
        using var game = new TestGame(Hooks(3), levelIndex: 4, prepareStore: s => s.SetInt("MaxLevelIndex", 400));
        var selector = OpenList(game);
        // Index 400 needs 401 thumbs, as they count from zero. The list has to reach the furthest
        // level even though the current one is only 4.
        Assert.Equal(401, selector.thumbs.Count);
        var furthest = selector.thumbs[400];
        Assert.True(furthest.isReached);
        Assert.False(selector.thumbs[399].lockIcon!.activeSelf);

        game.Tap(furthest.button!.sceneObject);
        Assert.Equal(400, Config.levelIndex);
        Assert.Equal("LEVEL 401", Hud(game).levelTxt!.text);
    }

    [Fact]
    public void Continue_after_a_level_replayed_from_the_list_goes_back_to_the_furthest_level()
    {
        using var game = new TestGame(Hooks(8), levelIndex: 5);
        var selector = OpenList(game);
        game.Tap(selector.thumbs[1].button!.sceneObject);
        // Lets the list slide out of the way before the swipes that win the level.
        game.Wait(Shop.SlideOutTime + 0.05f);
        Win(game);
        Assert.Equal("LEVEL 2", Hud(game).levelCompleteNumTxt!.text);

        game.Tap(Hud(game).continueBtn);
        // Winning the replayed level 1 would lead to 2; continue returns to the furthest level, 5,
        // instead.
        Assert.Equal(5, Config.levelIndex);
        Assert.Equal(5, game.Store.GetInt("LevelIndex"));
        Assert.Equal("LEVEL 6", Hud(game).levelTxt!.text);

        // At the furthest level continue goes on to the next, as always.
        Win(game);
        // The level just won was the furthest, so the win raised that to 6 and continue has
        // nothing further ahead to return to.
        game.Tap(Hud(game).continueBtn);
        Assert.Equal(6, Config.levelIndex);
    }

    [Fact]
    public void A_developer_switch_from_the_gem_build_to_a_coin_build_keeps_the_stored_coins()
    {
        using var game = new TestGame(Hooks(3), build: 15, developer: true, prepareStore: s => s.SetInt("Coins", 500));
        // The level file for build 13 has to exist before the switch below, which starts that
        // build.
        game.WriteLevelFile("Levels-13", Hooks(3));
        // A won level's coins are credited in every build, the gem build too: on top of the stored ones.
        Win(game);
        game.Tap(Hud(game).continueBtn);
        // 500 stored coins plus 20 for the win. The amount is checked before the switch so that a
        // later difference can only come from the switch.
        Assert.Equal(520, game.Store.GetInt("Coins"));

        // The navigator must be shown before its build button can be tapped.
        game.Tap(LevelNavigator.ShowBtnName);
        game.Tap("b13");
        game.StepFrames(2);
        Assert.Equal(13, Config.build);
        Assert.Equal(520, Config.coins);
        // The store, Config and the HUD must show the same balance; a HUD left over from the gem
        // build would differ here.
        Assert.Equal("520", Hud(game).coinCountTxt!.txt!.text);

        Win(game);
        // One more win adds 20 to 520, which shows that the new build counts on from the kept
        // balance and does not overwrite it.
        Assert.Equal(540, game.Store.GetInt("Coins"));
    }
}
