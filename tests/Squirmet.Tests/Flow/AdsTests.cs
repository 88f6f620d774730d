/*
 * Plays whole games against the local publisher and checks what interstitials and rewarded videos
 * do to touch, level progress and coins, and what the analytics file records. A test builds a
 * TestGame, lets time pass with Host.Run, and taps through the same pointer path as a player, so a
 * locked screen or an open card can swallow the tap. Results are read from the engine and from
 * static state in Config, Utilities and Pellora. An interstitial needs 30 seconds of play first
 * under the default options, which is why several tests run that long before the action they
 * check.
 */
using System.Numerics;
using System.Text.Json;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Publisher;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>
/// The engine's advertisement wrappers with the local publisher behind them, played as a player
/// plays: swipes win the level, the ad's buttons and the HUD's are tapped in screen pixels, time
/// passes frame by frame.
/// </summary>
public sealed class AdsTests
{
    private static readonly PublisherOptions WithAds = PublisherOptions.Default;

    /// <summary>
    /// Each entry is a separately built Hook board, won by swiping Top and then Right. The count
    /// must leave a board to move on to when a test continues past a win.
    /// </summary>
    private static LevelData[] Levels(int count) => Enumerable.Range(0, count).Select(_ => (LevelData)TestLevels.Hook()).ToArray();

    /// <summary>
    /// Layout rectangles are in canvas units while the host takes screen pixels, so the centre is
    /// mapped through the current screen size first.
    /// </summary>
    private static void Tap(TestGame game, Rect canvasRect)
    {
        var p = CanvasMapping.For(game.Scene.screenWidth, game.Scene.screenHeight).CanvasToScreen(canvasRect.center);
        game.Host.Tap(p.X, p.Y);
    }

    /// <summary>
    /// Presses the button by position instead of calling its handler. That lets the tests use the
    /// same call to show that a press does nothing while an ad or the touch lock is in the way.
    /// </summary>
    private static void TapContinue(TestGame game)
    {
        var rect = game.Engine.uiController.continueBtn.GetComponent<RectTransform>()!.canvasRect;
        Tap(game, rect);
    }

    [Theory]
    [InlineData(null, 30, 30)]
    [InlineData("Control", 30, 30)]
    [InlineData("Long Level", 30, 30)]
    [InlineData("Beta", 60, 45)]  // the cohort of build 18 decides, though the stored build is 13
    public void Start_up_gives_the_publisher_the_spacing_of_the_players_cohort_and_asks_for_the_banner(
        string? cohort, int beforeFirst, int between)
    {
        using var game = new TestGame(Levels(2), publisher: WithAds with { cohort = cohort });
        // Just the first two numbers depend on the cohort, 30 and 30 or, for Beta, 60 and 45; the
        // other two are expected to be 3 and -1 in every case.
        Assert.Equal(new InterstitialConditions(beforeFirst, between, 3, -1), game.Publisher.conditions);
        Assert.True(game.Publisher.bannerShown);
        Assert.Equal(13, Config.build);
    }

    [Fact]
    public void A_win_before_the_first_interstitial_is_due_offers_no_ad_and_leaves_touch_unlocked()
    {
        using var game = new TestGame(Levels(3), publisher: WithAds);
        // No waiting comes before the win, so only the time of two swipes has passed, short of the
        // 30 seconds the first interstitial needs.
        game.Play(Direction.Top, Direction.Right);

        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.False(Pellora.overlay.isOpen);
        Assert.False(Utilities.touchDisabled);
        Assert.Equal(InterstitialType.None, game.Engine.interstitialType);
    }

    [Fact]
    public void An_interstitial_after_a_win_keeps_touch_locked_until_its_close_button_is_pressed()
    {
        using var log = new Log.Capture();
        using var game = new TestGame(Levels(3), publisher: WithAds);
        game.Host.Run(30f);
        game.Play(Direction.Top, Direction.Right);
        // The win does not open the card at once; it appears when the celebration delay has run
        // out, so the overlay can be checked only after this.
        game.Host.Run(LocalPublisher.CelebrationDelay);

        Assert.Equal(AdOverlayKind.Interstitial, Pellora.overlay.kind);
        Assert.True(Utilities.touchDisabled);
        Assert.Equal(InterstitialType.LevelComplete, game.Engine.interstitialType);

        TapContinue(game); // under the card: nothing happens
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);

        game.Host.Run(AdOverlay.InterstitialCloseDelay);
        Tap(game, AdLayout.CardClose);
        Assert.False(Pellora.overlay.isOpen);
        Assert.False(Utilities.touchDisabled);
        Assert.Equal(InterstitialType.None, game.Engine.interstitialType);
        Assert.True(log.Contains("MyInterstitialCompleteCallback : "));
        // The coin multiplier is offered once the ad is gone, counting down from x10.
        Assert.True(game.Engine.uiController.levelCompleteEarnMoreBtn!.activeSelf);
        Assert.Equal("x10", game.Engine.uiController.levelCompleteEarnMoreTxt!.text);

        // The tap that had no effect under the card now starts the next level, which shows that
        // the earlier one was blocked and did not simply miss the button.
        TapContinue(game);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
        Assert.Equal(1, Config.levelIndex);
    }

    [Fact]
    public void The_card_after_a_win_waits_for_the_celebration_with_the_won_board_and_its_banner_in_view()
    {
        using var game = new TestGame(Levels(3), publisher: WithAds);
        game.Host.Run(30f);
        game.Play(Direction.Top, Direction.Right);

        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.True(game.Engine.uiController.levelCompleteBanner!.activeInHierarchy);
        Assert.False(Pellora.overlay.isOpen);
        // Between the win and the card the interstitial is pending: touch is already locked
        // although no overlay is open yet.
        Assert.True(game.Publisher.interstitialPending);
        Assert.True(Utilities.touchDisabled);
        TapContinue(game); // touch stays locked while the celebration plays
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);

        // The two runs bracket the delay. At 0.2 seconds before its end the card must still be
        // closed, and 0.3 seconds more lands 0.1 seconds past it.
        game.Host.Run(LocalPublisher.CelebrationDelay - 0.2f);
        Assert.False(Pellora.overlay.isOpen);
        game.Host.Run(0.3f);
        Assert.Equal(AdOverlayKind.Interstitial, Pellora.overlay.kind);
        Assert.False(game.Publisher.interstitialPending);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
    }

    [Fact]
    public void A_zone_level_won_half_a_minute_in_meets_an_interstitial_and_the_ride_goes_on_after_it()
    {
        using var game = new TestGame([TestLevels.FreeRideZone()], build: 16, publisher: WithAds);
        game.Host.Run(30f);
        // These three swipes cross the first finish line of the zone. Winning a zone level here
        // leaves the level status at Started, so the win is read from zoneLevelIndex.
        foreach (var d in new[] { Direction.Top, Direction.Right, Direction.Top })
        {
            game.Swipe(d);
            game.RunUntilResting();
        }
        Assert.Equal(1, Config.zoneLevelIndex);
        game.Host.Run(LocalPublisher.CelebrationDelay);
        Assert.Equal(AdOverlayKind.Interstitial, Pellora.overlay.kind);
        Assert.Equal(InterstitialType.LevelComplete, game.Engine.interstitialType);
        Assert.True(Utilities.touchDisabled);

        game.Host.Run(AdOverlay.InterstitialCloseDelay);
        Tap(game, AdLayout.CardClose);
        Assert.False(Utilities.touchDisabled);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
        // The ride resumes without a Continue press: closing the card is enough to give swiping
        // back.
        Assert.True(Utilities.swipeEnabled);
    }

    [Fact]
    public void Start_over_half_a_minute_in_meets_an_interstitial_over_the_level_put_back()
    {
        using var game = new TestGame(Levels(2), publisher: WithAds);
        game.Play(Direction.Top);
        game.Host.Run(30f);
        // The header button is found by its scene object's name, and Single fails if none or
        // several carry it.
        var startOver = game.Engine.uiController.headerButtons.Single(b => b.sceneObject.name == UIController.StartOverBtnName);
        Tap(game, startOver.canvasRect);

        // No celebration delay is run here, unlike after a win: the card must be open as soon as
        // the tap returns.
        Assert.Equal(AdOverlayKind.Interstitial, Pellora.overlay.kind);
        Assert.Equal(InterstitialType.RestertLevel, game.Engine.interstitialType);
        Assert.True(Utilities.touchDisabled);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
    }

    [Theory]
    [InlineData(InterstitialType.RestertLevel)]
    [InlineData(InterstitialType.GameOver)]
    public void Any_interstitial_releases_touch_and_forgets_its_occasion_when_it_closes(InterstitialType occasion)
    {
        using var game = new TestGame(Levels(2), publisher: WithAds);
        game.Host.Run(30f);
        // Asks the engine for the ad directly, so the release of touch is tested apart from the
        // game events that normally lead to it.
        game.Engine.ShowInterstitial(occasion);
        Assert.True(Utilities.touchDisabled);
        Assert.Equal(occasion, game.Engine.interstitialType);

        game.Host.Run(AdOverlay.InterstitialCloseDelay);
        // PressClose acts on the overlay without pointer input, so a frame is stepped before the
        // engine's state is read.
        Assert.True(Pellora.overlay.PressClose());
        game.StepFrames(1);
        Assert.False(Utilities.touchDisabled);
        Assert.Equal(InterstitialType.None, game.Engine.interstitialType);
    }

    [Theory]
    [InlineData(10.5f, 1)]  // watched to the end: the next level
    [InlineData(3f, 0)]     // closed early: nothing changes
    public void A_skip_level_video_moves_on_only_when_watched_to_the_end(float watched, int levelIndex)
    {
        using var game = new TestGame(Levels(3), publisher: WithAds);
        var entrance = game.Snake().currentPiece;
        Assert.NotNull(entrance);
        game.Play(Direction.Top);
        // Both the entrance cell and the cell after one swipe are known to differ, so the last
        // assertion can tell a level started afresh from one left untouched.
        var moved = game.Snake().currentPiece;
        Assert.NotSame(entrance, moved);

        game.Engine.ShowRewardedVideo(RewardVideoType.SkipLevel);
        Assert.True(Utilities.touchDisabled);
        Assert.Equal(RewardVideoType.SkipLevel, game.Engine.rewardVideoType);
        // Both cases end with the same tap on the close button, so the seconds watched are all
        // that decides whether the level is skipped.
        game.Host.Run(watched);
        Tap(game, AdLayout.VideoClose);

        Assert.False(Utilities.touchDisabled);
        Assert.Equal(RewardVideoType.None, game.Engine.rewardVideoType);
        Assert.Equal(levelIndex, Config.levelIndex);
        Assert.Equal(levelIndex, game.Store.GetInt("LevelIndex"));
        // The label counts from one while the index counts from zero, so index 1 reads "LEVEL 2".
        Assert.Equal("LEVEL " + (levelIndex + 1), game.Engine.uiController.levelTxt!.text);
        // A skipped level starts afresh; one that was not skipped keeps the swipe already made.
        Assert.Equal(levelIndex == 0, game.Snake().currentPiece == moved);
    }

    /// <summary>
    /// Each row gives a description, the publisher options, the seconds watched and the multiplier
    /// left afterwards: 7 when the video paid out, otherwise back to 1.
    /// </summary>
    public static TheoryData<string, PublisherOptions, float, int> EarnMore => new()
    {
        { "watched to the end", WithAds, 10.5f, 7 },
        { "closed early", WithAds, 2f, 1 },
        { "no video to show", PublisherOptions.NoAds, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(EarnMore))]
    public void The_earn_more_multiplier_stays_only_when_its_video_paid_out(string how, PublisherOptions ads, float watched, int multiplier)
    {
        using var game = new TestGame(Levels(3), publisher: ads);
        game.Play(Direction.Top, Direction.Right);
        // The offer button sets the shown multiplier before it asks for the video.
        Config.coinEarningMultiplier = 7;
        game.Engine.ShowRewardedVideo(RewardVideoType.CoinEarningMultiplier);
        // With NoAds nothing opens, so there is nothing to watch or close, and the multiplier must
        // already be back at 1 when ShowRewardedVideo returns.
        if (Pellora.overlay.isOpen)
        {
            game.Host.Run(watched);
            Tap(game, AdLayout.VideoClose);
        }
        Assert.False(Utilities.touchDisabled, how);
        Assert.Equal(multiplier, Config.coinEarningMultiplier);

        TapContinue(game);
        // The coins are checked after Continue. A multiplier of 7 must give exactly seven times
        // coinGain, so the reward is neither lost nor paid twice.
        Assert.Equal(Config.coinGain * multiplier, Config.coins);
    }

    [Fact]
    public void The_analytics_file_holds_the_games_and_the_button_presses_in_order()
    {
        // Level index 2 is the third level, hence the number 003 in the events; the next level is
        // 004.
        using var game = new TestGame(Levels(5), levelIndex: 2);
        game.Play(Direction.Top, Direction.Right);
        TapContinue(game);

        // The file holds one JSON object per line. An event without a levelNumber is shown by its
        // name instead, which turns a button press into "custom UIAction".
        var events = File.ReadAllLines(game.AnalyticsPath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(
            // The press is reported after its action, which starts the next level.
            ["game_started 003", "game_finished 003", "game_started 004", "custom UIAction"],
            events.Select(e => e.GetProperty("event").GetString() + " "
                + (e.TryGetProperty("levelNumber", out var n) ? n.GetString() : e.GetProperty("name").GetString())));
        Assert.True(events[1].GetProperty("levelComplete").GetBoolean());
        Assert.Equal(0, events[1].GetProperty("score").GetSingle());
        Assert.Equal("ContinueBtn", events[3].GetProperty("properties").GetProperty("action").GetString());
    }

    [Fact]
    public void A_lost_level_is_reported_as_a_game_not_completed_at_its_own_level_number_and_restart_as_its_press()
    {
        // On this build the two swipes run off the board's side and lose the level. The index
        // stays at 0, so the restart reports 001 again where a win would move on to 002.
        using var game = new TestGame([TestLevels.FreeRideSideRun(), TestLevels.FreeRideSideRun()], build: 16);
        game.Play(Direction.Top, Direction.Right);
        Assert.Equal(LevelStatus.Failed, game.Engine.levelStatus);
        Tap(game, game.Engine.uiController.restartBtn.GetComponent<RectTransform>()!.canvasRect);

        var events = File.ReadAllLines(game.AnalyticsPath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(
            ["game_started 001", "game_finished 001", "game_started 001", "custom UIAction"],
            events.Select(e => e.GetProperty("event").GetString() + " "
                + (e.TryGetProperty("levelNumber", out var n) ? n.GetString() : e.GetProperty("name").GetString())));
        Assert.False(events[1].GetProperty("levelComplete").GetBoolean());
        Assert.Equal("RestartBtn", events[3].GetProperty("properties").GetProperty("action").GetString());
    }
}
