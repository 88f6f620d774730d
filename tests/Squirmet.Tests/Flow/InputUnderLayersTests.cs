using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Publisher;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>
/// Keys, swipes and the hint under something that lies over the board: a panel (the shop, the level
/// list, the settings), the won level's banner, an advertisement or the consent screen. What lies
/// under never acts, and closing what lay over it gives the board back as it was.
/// </summary>
public sealed class InputUnderLayersTests
{
    /// <summary>Answers every hint with "no hint here" at once, and counts the questions.</summary>
    internal sealed class CountingHints : IHintProvider
    {
        public int asks;

        public Task<Hint> FindHint(BoardSnapshot board, CancellationToken cancel)
        {
            asks++;
            return Task.FromResult(new Hint(HintKind.Unknown));
        }
    }

    /// <summary>Two hooks: each is won by a swipe up, then right.</summary>
    private static TestGame Game(PublisherOptions? publisher = null, IHintProvider? hints = null) =>
        new([TestLevels.Hook(), TestLevels.Hook()], publisher: publisher, hints: hints);

    /// <summary>What a player would see change: the level, its outcome, the snake, the coins.</summary>
    private static (int level, LevelStatus status, GridPiece? head, int moves, int coins) Progress(TestGame game) =>
        (Config.levelIndex, game.Engine.levelStatus, game.Snake().currentPiece, game.Snake().targetPieceHistory.Count, game.Store.GetInt("Coins"));

    private static void Open(TestGame game, string button)
    {
        game.Tap(button);
        game.Wait(0.3f);
    }

    [Theory]
    [InlineData(Shop.ShopBtnName, false, Key.Confirm)]
    [InlineData(Shop.ShopBtnName, false, Key.Restart)]
    [InlineData(Shop.ShopBtnName, true, Key.Confirm)]
    [InlineData(Shop.ShopBtnName, true, Key.Restart)]
    [InlineData(PanelsLayout.LevelsBtnName, false, Key.Confirm)]
    [InlineData(PanelsLayout.LevelsBtnName, false, Key.Restart)]
    [InlineData(PanelsLayout.LevelsBtnName, true, Key.Confirm)]
    [InlineData(PanelsLayout.LevelsBtnName, true, Key.Restart)]
    public void Enter_and_R_under_an_open_panel_do_nothing_and_leave_the_board_dead_under_it(string panelButton, bool won, Key key)
    {
        using var game = Game();
        if (won) game.Play(Direction.Top, Direction.Right);
        else game.Play(Direction.Top);
        Open(game, panelButton);
        var before = Progress(game);

        game.PressKey(key);
        game.Wait(0.3f);
        // A drag to scroll the panel and the arrow keys then reach nothing under it either.
        game.Swipe(Direction.Bottom);
        game.PressKey(Key.Down);
        game.PressKey(Key.Right);
        game.RunUntilResting();

        Assert.Equal(before, Progress(game));
    }

    [Fact]
    public void A_swipe_with_the_settings_open_does_not_move_the_snake()
    {
        using var game = Game();
        Open(game, UIController.SettingsBtnName);
        game.Swipe(Direction.Top);
        game.RunUntilResting();

        ScenarioAsserts.HeadAtEntrance(game.Snake());
    }

    [Theory]
    [InlineData(AdOverlayKind.Consent)]
    [InlineData(AdOverlayKind.Interstitial)]
    public void The_arrow_keys_and_H_do_nothing_under_the_publishers_screen(AdOverlayKind screen)
    {
        var hints = new CountingHints();
        using var game = Game(new PublisherOptions { preview = screen }, hints);
        game.StepFrames(2);
        Assert.Equal(screen, Pellora.overlay.kind);

        game.PressKey(Key.Up);
        game.RunUntilResting();
        game.PressKey(Key.Right);
        game.RunUntilResting();
        game.PressKey(Key.Hint);
        game.StepFrames(3);

        ScenarioAsserts.HeadAtEntrance(game.Snake());
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
        Assert.Equal(0, hints.asks);
    }

    [Fact]
    public void Closing_the_level_list_over_a_won_level_keeps_the_banner_so_the_level_is_not_won_twice()
    {
        using var game = Game();
        game.Play(Direction.Top, Direction.Right);
        Assert.Equal(20, game.Store.GetInt("Coins"));

        Open(game, PanelsLayout.LevelsBtnName);
        game.Tap(PanelsLayout.LevelSelectorBackBtnName);
        game.Wait(0.3f);
        // Back the way the snake came, and on again.
        game.Play(Direction.Left, Direction.Right);

        Assert.Equal(20, game.Store.GetInt("Coins"));
        Assert.Equal(1, Config.levelIndex);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.True(game.Engine.uiController.continueBtn.activeSelf);
    }
}
