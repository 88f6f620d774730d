using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Publisher;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Ui;

/// <summary>
/// The HUD's rewarded videos with the local publisher behind them, played with the pointer: the
/// coin-multiplier offer on the banner, watched to the end or closed early, and the skip-level button.
/// A win within the first half minute meets no interstitial, so the offer follows the win at once.
/// </summary>
public sealed class HudOfferScenarios
{
    private static LevelData[] Hooks(int count) => Enumerable.Range(0, count).Select(_ => (LevelData)TestLevels.Hook()).ToArray();

    private static TestGame Game(int levels = 3) => new(Hooks(levels), publisher: PublisherOptions.Default);

    private static UIController Hud(TestGame game) => game.Engine.uiController;

    private static void Win(TestGame game) => game.Play(Direction.Top, Direction.Right);

    private static void TapCanvas(TestGame game, Rect rect)
    {
        var p = game.Scene.canvas!.mapping.CanvasToScreen(rect.center);
        game.Host.Tap(p.X, p.Y);
    }

    private static string Offered(TestGame game) => Hud(game).levelCompleteEarnMoreTxt!.text;

    [Fact]
    public void The_offer_counts_down_from_x10_to_x3_ever_slower()
    {
        using var game = Game();
        Win(game);
        Assert.True(Hud(game).levelCompleteEarnMoreBtn!.activeSelf);

        // Read halfway between the changes at 0.5, 1.05, 1.65, 2.3, 3.0, 3.75 and 4.55 seconds.
        float[] at = [0.25f, 0.8f, 1.35f, 1.95f, 2.65f, 3.4f, 4.15f, 5f, 7f];
        string[] shown = ["x10", "x9", "x8", "x7", "x6", "x5", "x4", "x3", "x3"];
        float elapsed = 0f;
        for (int i = 0; i < at.Length; i++)
        {
            game.Host.Run(at[i] - elapsed, 0.005f);
            elapsed = at[i];
            Assert.Equal(shown[i], Offered(game));
        }
        Assert.False(Hud(game).IsInvoking(nameof(UIController.EarningMultiplierCountDownHandler)));

        // The next level's offer starts afresh.
        game.Tap(Hud(game).continueBtn);
        Win(game);
        Assert.Equal("x10", Offered(game));
    }

    public static TheoryData<float, int, string> Videos => new()
    {
        { AdOverlay.RewardedVideoLength + 0.2f, 7, "+140" }, // watched to the end at x7: seven times the gain
        { 2f, 1, "+20" },                                    // closed early: the plain gain
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void Taking_the_offer_multiplies_the_coins_only_for_a_video_watched_to_the_end(float watched, int multiplier, string earnings)
    {
        using var game = Game();
        Win(game);
        var ui = Hud(game);
        game.Host.Run(1.95f, 0.005f);
        Assert.Equal("x7", Offered(game));

        game.Tap(ui.levelCompleteEarnMoreBtn!);
        Assert.False(ui.levelCompleteEarnMoreBtn!.activeSelf);
        game.WatchVideo(watched);
        Assert.Equal(multiplier, Config.coinEarningMultiplier);

        game.Host.Run(3f);
        Assert.Equal(earnings, ui.levelCompleteEarningTxt!.txt!.text);
        // The coins are stored as soon as they are earned: closing the game now keeps them.
        int expected = multiplier * Config.coinGain;
        Assert.Equal(expected, game.Store.GetInt("Coins"));

        game.Tap(ui.continueBtn);
        game.Host.Run(1.5f);
        Assert.Equal(expected, Config.coins);
        Assert.Equal(expected.ToString(), ui.coinCountTxt!.txt!.text);
        Assert.Equal("LEVEL 2", ui.levelTxt!.text);
        Assert.Equal(1, Config.coinEarningMultiplier);
    }

    [Theory]
    [InlineData(13, true)]
    [InlineData(18, true)]   // the ordinary game with other ad spacing
    [InlineData(15, false)]  // the gem build pays gems, not coins
    public void The_offer_follows_a_win_only_in_the_builds_that_pay_coins(int build, bool offered)
    {
        using var game = new TestGame(Hooks(3), build: build, publisher: PublisherOptions.Default);
        Win(game);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.Equal(offered, Hud(game).levelCompleteEarnMoreBtn!.activeSelf);
        Assert.Equal(offered, Hud(game).IsInvoking(nameof(UIController.EarningMultiplierCountDownHandler)));
    }

    [Fact]
    public void The_offer_does_not_follow_a_lost_level()
    {
        using var game = Game();
        game.Play(Direction.Top);
        game.Engine.GameOver();
        game.StepFrames(2);
        Assert.False(Hud(game).levelCompleteEarnMoreBtn!.activeSelf);
        Assert.True(Hud(game).restartBtn.activeSelf);
    }

    public static TheoryData<float, int> SkipVideos => new()
    {
        { AdOverlay.RewardedVideoLength + 0.2f, 1 }, // watched: the next level
        { 2f, 0 },                                   // closed early: the same level
    };

    [Theory]
    [MemberData(nameof(SkipVideos))]
    public void Start_over_offers_the_skip_button_which_skips_the_level_for_a_watched_video(float watched, int levelIndex)
    {
        using var game = Game();
        var ui = Hud(game);
        Assert.False(ui.skipLevelBtn!.activeSelf);
        game.Play(Direction.Top);

        game.Tap(ui.headerButtons.Single(b => b.sceneObject.name == UIController.StartOverBtnName).sceneObject);
        Assert.True(ui.skipLevelBtn.activeSelf);

        game.Tap(ui.skipLevelBtn);
        Assert.False(ui.skipLevelBtn.activeSelf);
        game.WatchVideo(watched);
        Assert.Equal(levelIndex, Config.levelIndex);
        Assert.Equal(levelIndex, game.Store.GetInt("LevelIndex"));
        Assert.Equal("LEVEL " + (levelIndex + 1), ui.levelTxt!.text);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
    }

    [Fact]
    public void Enter_collects_a_finished_video_but_does_not_stop_one_early()
    {
        using var game = Game();
        Win(game);
        game.Tap(Hud(game).levelCompleteEarnMoreBtn!);
        game.Host.Run(2f);
        game.PressKey(Key.Confirm);
        Assert.True(Pellora.overlay.isOpen);

        game.Host.Run(AdOverlay.RewardedVideoLength);
        game.PressKey(Key.Confirm);
        game.StepFrames(2);
        Assert.False(Pellora.overlay.isOpen);
        Assert.Equal(10, Config.coinEarningMultiplier);
        // The banner's continue is still on offer, not pressed by the same key.
        Assert.True(Hud(game).continueBtn.activeSelf);
    }
}
