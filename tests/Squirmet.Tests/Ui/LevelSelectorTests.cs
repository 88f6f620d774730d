/*
 * Drives the level list and the developer's navigator through taps, drags and key presses, then
 * reads the outcome from the panel, Config and the key-value store. The levels are copies of one
 * hook board, won by swiping Top and then Right, so tests differ by level index and stored
 * progress rather than by puzzle. Progress is written to the store before the game starts. Tests
 * that use the list open it and wait out the slide before touching a tile. Level indexes count
 * from zero while the labels count from one.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Storage;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Ui;

/// <summary>The level list and the developer's navigator, driven with the pointer.</summary>
public sealed class LevelSelectorTests
{
    private static LevelData[] Levels(int count) => Enumerable.Range(0, count).Select(_ => (LevelData)TestLevels.Hook()).ToArray();

    /// <summary>
    /// Starts a game of eight levels with the furthest reached index already stored. The callback
    /// runs before start-up, so the game finds these values as if an earlier session had left them;
    /// prepare can add more and runs last.
    /// </summary>
    private static TestGame Game(int levelIndex, int maxLevelIndex, bool stars = false, Action<MemoryKeyValueStore>? prepare = null)
    {
        return new TestGame(Levels(8), levelIndex: levelIndex, prepareStore: store =>
        {
            // The star timer's master switch is set before start-up, as the --stars option sets it.
            if (stars) Config.isStarSystemActivated = true;
            store.SetInt("MaxLevelIndex", maxLevelIndex);
            prepare?.Invoke(store);
        });
    }

    private static LevelSelector Selector(TestGame game) => game.Engine.levelSelector!;

    /// <summary>
    /// Waits slightly longer than the slide-in, so that tiles are at their final positions when a
    /// test taps or measures them.
    /// </summary>
    private static void OpenList(TestGame game)
    {
        game.Tap(PanelsLayout.LevelsBtnName);
        game.Wait(Shop.SlideInTime + 0.05f);
    }

    [Fact]
    public void The_list_opens_on_the_reached_levels_and_replays_an_earlier_one_without_moving_the_furthest()
    {
        using var game = Game(levelIndex: 3, maxLevelIndex: 3);
        OpenList(game);
        var thumbs = Selector(game).thumbs;
        // The list has a tile for each level of the configured total, not just for the eight
        // levels loaded here.
        Assert.Equal(Config.totalLevelCount, thumbs.Count);
        Assert.Equal("LEVEL 2", thumbs[1].levelNumTxt!.text);
        // With index 3 as the furthest, tiles 0 to 3 show their button and tiles 4 and 5 show the
        // lock, never both. The loop covers both sides of that border.
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(i <= 3, thumbs[i].button!.sceneObject.activeSelf);
            Assert.Equal(i > 3, thumbs[i].lockIcon!.activeSelf);
        }
        Assert.Equal(InputLayer.Panel, game.Engine.input.top);

        // A locked tile does nothing; a reached one plays its level.
        game.Tap(thumbs[5].sceneObject);
        Assert.Equal(3, Config.levelIndex);
        game.Tap(thumbs[1].button!.sceneObject);
        Assert.Equal(1, game.Store.GetInt("LevelIndex"));
        game.Wait(Shop.SlideOutTime + 0.05f);
        Assert.False(Selector(game).panel.activeSelf);
        Assert.True(Utilities.swipeEnabled);

        // Winning the replayed level 1 moves the current index on to 2, while the stored furthest
        // index stays at 3. Progress must not fall back when an early level is replayed.
        game.Play(Direction.Top, Direction.Right);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.Equal(2, Config.levelIndex);
        Assert.Equal(3, game.Store.GetInt("MaxLevelIndex"));
    }

    [Fact]
    public void A_level_picked_from_the_list_over_a_won_banner_leaves_no_continue_behind()
    {
        using var game = Game(levelIndex: 3, maxLevelIndex: 3);
        game.Play(Direction.Top, Direction.Right);
        var ui = game.Engine.uiController;
        // The win leaves the continue button up. This is the state that picking another level has
        // to clear.
        Assert.True(ui.continueBtn.activeSelf);

        OpenList(game);
        game.Tap(Selector(game).thumbs[1].button!.sceneObject);
        game.Wait(Shop.SlideOutTime + 0.05f);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
        Assert.False(ui.continueBtn.activeSelf);
        Assert.False(ui.restartBtn.activeSelf);

        // Enter has no continue to press: the level picked stays in play.
        game.PressKey(Squirmet.Platform.Engine.Key.Confirm);
        Assert.Equal(1, Config.levelIndex);
        Assert.Equal("LEVEL 2", ui.levelTxt!.text);
    }

    /// <summary>
    /// Reads the analytics file as one JSON object per line and keeps the action of the custom
    /// events. Both a locked and a reached tile are tapped, so a single SelectLevel proves that the
    /// locked one sent nothing.
    /// </summary>
    [Fact]
    public void Analytics_hear_of_a_level_picked_from_the_list_but_not_of_a_locked_tile_tapped()
    {
        using var game = Game(levelIndex: 3, maxLevelIndex: 3);
        OpenList(game);
        game.Tap(Selector(game).thumbs[5].sceneObject);
        game.Tap(Selector(game).thumbs[1].button!.sceneObject);

        var actions = File.ReadAllLines(game.AnalyticsPath)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "custom")
            .Select(e => e.GetProperty("properties").GetProperty("action").GetString());
        // The list's own opening button is no HUD button: it reports nothing.
        Assert.Equal(["SelectLevel"], actions);
    }

    /// <summary>
    /// The cases are an early level, one in the middle and the last of 200, where the list can
    /// scroll no further. The current level is 0 each time, so it is the furthest level, not the
    /// current one, that decides the scroll position.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(100)]
    [InlineData(199)]
    public void The_list_opens_with_the_furthest_level_in_view_and_no_row_cut_at_the_top(int maxLevelIndex)
    {
        using var game = new TestGame(Levels(200), levelIndex: 0, prepareStore: store => store.SetInt("MaxLevelIndex", maxLevelIndex));
        OpenList(game);
        var selector = Selector(game);
        var view = selector.scrollerRt!.canvasRect;
        var furthest = selector.thumbs[maxLevelIndex].GetComponent<Squirmet.Platform.Engine.RectTransform>()!.canvasRect;
        // The tile must lie wholly inside the view: both its near and far edges are checked, so a
        // half-hidden tile fails.
        Assert.True(furthest.y >= view.y && furthest.y + furthest.height <= view.y + view.height, $"level {maxLevelIndex + 1} is out of view");
        // A whole row at the top unless the list is scrolled to its end.
        bool atEnd = selector.thumbs[^1].GetComponent<Squirmet.Platform.Engine.RectTransform>()!.canvasRect.y > view.y;
        // The remainder is compared with exactly zero, so away from the end the scroll must be a
        // whole number of tile pitches. At the end the list's own length sets the position, and a
        // row may be cut.
        Assert.True(atEnd || selector.scroll % LevelSelector.TilePitchY == 0f, $"scrolled to {selector.scroll}");
    }

    [Fact]
    public void Dragging_the_list_scrolls_it_and_the_release_plays_no_level()
    {
        using var game = Game(levelIndex: 0, maxLevelIndex: 40);
        OpenList(game);
        var selector = Selector(game);
        float before = selector.scroll;
        var view = selector.scrollerRt!.canvasRect;
        // Picks a tile that would play its level if tapped: active, reached and with its centre
        // inside the view. A press on a locked or hidden tile would let the test pass without
        // proving anything about the drag.
        var tile = selector.thumbs.First(t => t.sceneObject.activeSelf && t.isReached && view.Contains(game.CentreOf(t.sceneObject)));
        var from = game.CentreOf(tile.sceneObject);

        game.Press(from);
        game.DragTo(from + new System.Numerics.Vector2(0f, 300f), 6);
        game.Release();
        // The list follows the pointer one to one, so a drag of 300 adds 300 to the scroll. The
        // pointer therefore is still over the same tile at the release, and only the drag keeps
        // that from counting as a tap.
        Assert.Equal(before + 300f, selector.scroll, 1);
        Assert.Equal(0, Config.levelIndex);
        Assert.True(selector.panel.activeSelf);
        // Rows far below the view are not drawn.
        Assert.False(selector.thumbs[^1].sceneObject.activeSelf);
    }

    [Fact]
    public void A_level_won_with_the_star_timer_on_stores_its_stars_and_a_slower_replay_keeps_the_best()
    {
        using var game = Game(levelIndex: 2, maxLevelIndex: 2, stars: true);
        Assert.True(game.Engine.starController.sceneObject.activeSelf);
        game.Play(Direction.Top, Direction.Right);
        // The stored list is indexed by level. Levels 0 and 1 were not played in this game, so
        // they are filled with 0 ahead of the three stars for level 2.
        Assert.Equal("[0,0,3]", game.Store.GetString("StarsForLevels"));
        Assert.Equal("[0,0,1]", game.Store.GetString("AttemptsForLevels"));
        var praise = game.Engine.starController.successTxt!;
        Assert.True(praise.enabled);
        Assert.Contains(praise.text, new[] { "PERFECT!", "WONDERFUL!", "AWESOME!", "FANTASTIC!", "FABULOUS!" });

        // The same level again, slowly: its par time runs out, the stored best stays.
        game.Engine.LoadLevel(2);
        Assert.False(praise.enabled);
        game.Swipe(Direction.Top);
        // Waits between the two swipes for well over the level's duration, so the second swipe
        // wins the level late.
        game.Wait(Config.CalculateLevelDuration(2) * 1.3f + 2.5f);
        game.Swipe(Direction.Right);
        game.RunUntilResting();
        Assert.Contains(praise.text, new[] { "OK!", "NOT BAD!", "SO, SO!" });
        Assert.Equal("[0,0,3]", game.Store.GetString("StarsForLevels"));
        // The attempt count rises from 1 to 2 with the slower win although the stars stay at 3:
        // attempts add up, stars keep their best.
        Assert.Equal("[0,0,2]", game.Store.GetString("AttemptsForLevels"));

        OpenList(game);
        var tile = Selector(game).thumbs[2];
        Assert.Equal(3, tile.starCount);
        // Colour 1 marks an earned star and colour 0 one not earned, as the tile of level 1,
        // without stars, shows below.
        Assert.All(tile.stars, s => Assert.Equal(tile.starColors[1], s.color));
        Assert.All(tile.starShadows, s => Assert.True(s.enabled));
        Assert.Equal(tile.starColors[0], Selector(game).thumbs[1].stars[0].color);
    }

    /// <summary>
    /// The won level has index 0, so a stored list has exactly one entry when the timer is on. With
    /// it off, the lists in the store and the durations in Config must all stay empty.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]   // the star builds keep the time, stars and attempts of each won level
    [InlineData(false, 0)]
    public void A_won_level_stores_its_time_and_stars_only_where_the_star_timer_is_on(bool stars, int records)
    {
        using var game = Game(levelIndex: 0, maxLevelIndex: 0, stars: stars);
        game.Play(Direction.Top, Direction.Right);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.Equal(records, Utilities.DeserializeFloat("LevelDurations").Length);
        Assert.Equal(records, Config.levelDurations.Count);
        Assert.Equal(records, Utilities.DeserializeInt("StarsForLevels").Length);
        Assert.Equal(records, Utilities.DeserializeInt("AttemptsForLevels").Length);
    }

    [Fact]
    public void Without_the_star_timer_the_list_shows_no_stars_and_the_timer_is_off()
    {
        using var game = Game(levelIndex: 0, maxLevelIndex: 0);
        Assert.False(game.Engine.starController.sceneObject.activeSelf);
        OpenList(game);
        Assert.False(Selector(game).thumbs[0].starRow!.activeSelf);
    }

    /// <summary>
    /// Backward jumps stop at 0: 20 - 50 and 3 - 5 would both be negative. Forward jumps are not
    /// held to the eight levels loaded: 20 + 25 is stored as 45, and a level still starts.
    /// </summary>
    [Theory]
    [InlineData(20, "Level-50", 0)]
    [InlineData(20, "Level+25", 45)]
    [InlineData(3, "Level-5", 0)]
    [InlineData(3, "Level+1", 4)]
    public void The_navigators_level_buttons_jump_by_their_step_never_below_the_first_level(int from, string button, int expected)
    {
        using var game = new TestGame(Levels(8), levelIndex: from, developer: true);
        game.Tap(LevelNavigator.ShowBtnName);
        Assert.True(game.Element("ButtonContainer").activeSelf);
        game.Tap(button);
        Assert.Equal(expected, game.Store.GetInt("LevelIndex"));
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
    }

    /// <summary>
    /// Starts at index 5 so that the stored 0 afterwards shows a real reset. The gem system being
    /// on is the sign that the settings of build 15 were applied, and not just its number stored.
    /// </summary>
    [Fact]
    public void A_navigator_build_button_restarts_the_scene_on_that_build_from_its_first_level_and_one_without_levels_is_off()
    {
        using var game = new TestGame(Levels(8), levelIndex: 5, developer: true);
        File.Copy(Path.Combine(game.AssetsFolder, "levels", "Levels-13.json"), Path.Combine(game.AssetsFolder, "levels", "Levels-9.json"));
        game.Tap(LevelNavigator.ShowBtnName);
        Assert.False(game.Element("b13").GetComponent<Squirmet.Platform.Engine.UiButton>()!.interactable);
        Assert.False(game.Element("b10").GetComponent<Squirmet.Platform.Engine.UiButton>()!.interactable);

        game.Tap("b15");
        // The restart is given two frames to take place before the store and the new scene's state
        // are read.
        game.StepFrames(2);
        Assert.Equal(15, game.Store.GetInt("Build"));
        Assert.Equal(0, game.Store.GetInt("LevelIndex"));
        Assert.True(Config.hasGemSystem);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
    }
}
