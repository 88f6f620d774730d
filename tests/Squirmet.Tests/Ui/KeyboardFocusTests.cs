/*
 * Plays whole games with keys in KeyboardFocusTests and with pad buttons and the stick in
 * GamepadPlayTests, and checks which button has the focus, which panel is on top and what the
 * press did. Focus, panel and input layer are read from the engine's InputOwner, while consent and
 * video screens belong to the static Pellora.overlay, which keeps a focused button of its own. A
 * typical scenario moves the focus to a HUD button, opens its panel, acts there and goes back. The
 * helpers Key_ and Push let 0.3 seconds pass after a press, so that the next check meets a settled
 * state.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Publisher;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Ui;

/// <summary>
/// Every button from the keyboard: Tab reaches the HUD's buttons, the arrows move the focus on a
/// panel, Enter presses the focused button, Esc closes the panel and gives the focus back where it
/// was; the ring is drawn around the focused button.
/// </summary>
public sealed class KeyboardFocusTests
{
    /// <summary>
    /// Builds four levels, so levelIndex may run from 0 to 3. A level above 0 is stored as the
    /// furthest one too, and a zero for coins or level writes nothing to the store.
    /// </summary>
    private static TestGame Game(int levelIndex = 0, int coins = 0, PublisherOptions? publisher = null) =>
        new([TestLevels.Hook(), TestLevels.Hook(), TestLevels.Hook(), TestLevels.Hook()], levelIndex: levelIndex,
            prepareStore: store =>
            {
                if (coins > 0) store.SetInt("Coins", coins);
                if (levelIndex > 0) store.SetInt("MaxLevelIndex", levelIndex);
            }, publisher: publisher);

    private static InputOwner Owner(TestGame game) => game.Engine.input;

    private static string? Focused(TestGame game) => Owner(game).focused?.sceneObject.name;

    /// <summary>Presses Tab until the named button has the focus; fails when a round of the HUD does not reach it.</summary>
    private static void TabTo(TestGame game, string name)
    {
        // Looks before it presses, so a button that already has the focus costs no key. The limit
        // of 30 turns an unreachable button into a failed check instead of an endless loop.
        for (int i = 0; i < 30 && Focused(game) != name; i++) game.PressKey(Key.Next);
        Assert.Equal(name, Focused(game));
    }

    /// <summary>
    /// The underscore keeps the name apart from the Key type, which a method called Key would hide
    /// inside this class.
    /// </summary>
    private static void Key_(TestGame game, Key key)
    {
        game.PressKey(key);
        game.Wait(0.3f);
    }

    [Fact]
    public void Tab_shows_a_ring_around_the_focused_button_and_a_press_of_the_pointer_hides_it()
    {
        using var game = Game();
        Assert.Null(Owner(game).ring.around);

        game.PressKey(Key.Next);
        game.StepFrames(1);
        var focused = Owner(game).focused;
        Assert.NotNull(focused);
        // The ring has to match the button's rectangle in canvas coordinates, the space in which
        // both are compared.
        Assert.Equal(focused.GetComponent<RectTransform>()!.canvasRect, Owner(game).ring.around);
        Assert.True(Owner(game).ring.sceneObject.activeInHierarchy);

        game.Swipe(Direction.Top);
        Assert.Null(Owner(game).ring.around);
    }

    [Fact]
    public void The_shop_is_used_from_the_keyboard_alone_and_Esc_gives_the_focus_back_to_the_cart()
    {
        // The balance is exactly one spin, so it is 0 afterwards.
        using var game = Game(coins: 200);
        TabTo(game, Shop.ShopBtnName);
        Key_(game, Key.Confirm);
        Assert.Equal("Shop", Owner(game).topPanel?.name);
        Assert.NotNull(Owner(game).focused);

        // WIN ONE is at the bottom of the page: Down goes there, Enter spins the roulette.
        for (int i = 0; i < 8; i++) game.PressKey(Key.Down);
        Assert.Equal(ShopDepartment.SpendCoinBtnName, Focused(game));
        Key_(game, Key.Confirm);
        // The roulette locks touch while it turns; the wait below lets it finish before Esc is
        // pressed.
        Assert.True(Utilities.touchDisabled);
        game.Wait(2.5f);
        Assert.Equal(0, Config.coins);

        Key_(game, Key.Back);
        Assert.Null(Owner(game).topPanel);
        Assert.Equal(InputLayer.Board, Owner(game).top);
        Assert.Equal(Shop.ShopBtnName, Focused(game));
    }

    [Fact]
    public void The_level_list_starts_on_the_furthest_level_and_Enter_plays_the_focused_one()
    {
        using var game = Game(levelIndex: 3);
        TabTo(game, PanelsLayout.LevelsBtnName);
        Key_(game, Key.Confirm);
        var selector = game.Engine.levelSelector!;
        // Thumbs are indexed like the levels, so the furthest level, index 3, is thumbs[3]; two
        // steps left then lead to thumbs[1].
        Assert.Equal(selector.thumbs[3].button, Owner(game).focused);

        game.PressKey(Key.Left);
        game.PressKey(Key.Left);
        Assert.Equal(selector.thumbs[1].button, Owner(game).focused);
        Key_(game, Key.Confirm);

        Assert.Equal(1, Config.levelIndex);
        Assert.Null(Owner(game).topPanel);
        Assert.Equal(InputLayer.Board, Owner(game).top);
        // Playing an earlier level does not lower the furthest one.
        Assert.Equal(3, Config.maxLevelIndex);
    }

    [Fact]
    public void Moving_the_focus_down_the_level_list_scrolls_it_to_the_focused_tile()
    {
        var levels = Enumerable.Range(0, 40).Select(_ => (LevelData)TestLevels.Hook()).ToList();
        // The level being played (0) and the furthest one (39) differ, so the check below shows
        // which of them the focus starts on.
        using var game = new TestGame(levels, levelIndex: 0, prepareStore: store => store.SetInt("MaxLevelIndex", 39));
        game.Tap(PanelsLayout.LevelsBtnName);
        game.Wait(0.3f);
        var selector = game.Engine.levelSelector!;
        // The first key shows the ring on the furthest level; nine rows up is the first row, at the top of the list.
        game.PressKey(Key.Up);
        Assert.Equal(selector.thumbs[39].button, Owner(game).focused);
        for (int i = 0; i < 9; i++) game.PressKey(Key.Up);

        var focused = Owner(game).focused!;
        // A tile scrolled out of view is not active, so this fails if the focus moves without the
        // list following it.
        Assert.True(focused.isActiveAndEnabled, "the focused tile is scrolled out of view");
        // Each row up takes 4 from the index: 39 - 9 * 4 = 3, the last tile of the first row.
        Assert.Equal(selector.thumbs[3].button, focused);
        Assert.Equal(0f, selector.scroll);
        // Above the first row is the back button.
        game.PressKey(Key.Up);
        Assert.Equal(PanelsLayout.LevelSelectorBackBtnName, Focused(game));
    }

    [Fact]
    public void The_settings_switch_from_the_keyboard_and_Esc_closes_them_without_leaving_the_game()
    {
        using var game = Game();
        // The switch is compared with its state at the start, so the scenario does not depend on
        // sound being on by default.
        bool sound = Utilities.soundOn;
        TabTo(game, UIController.SettingsBtnName);
        Key_(game, Key.Confirm);
        Assert.Equal("Settings", Owner(game).topPanel?.name);

        game.PressKey(Key.Down);
        Assert.Equal(UIController.SoundBtnName, Focused(game));
        game.PressKey(Key.Confirm);
        Assert.NotEqual(sound, Utilities.soundOn);

        Key_(game, Key.Back);
        Assert.Null(Owner(game).topPanel);
        Assert.Equal(InputLayer.Board, Owner(game).top);
        // With no panel left to close, a second Esc takes the focus off the HUD.
        Key_(game, Key.Back);
        Assert.Null(Owner(game).focused);
    }

    [Fact]
    public void On_the_banner_the_arrows_reach_the_multiplier_offer_and_Enter_presses_it()
    {
        using var game = Game(publisher: PublisherOptions.Default);
        game.Play(Direction.Top, Direction.Right);
        // An interstitial may come before the offer, so the wait ends at whichever appears first.
        Assert.True(game.RunUntil(() => Pellora.overlay.isOpen || game.Engine.uiController.levelCompleteEarnMoreBtn!.activeInHierarchy));
        if (Pellora.overlay.isOpen)
        {
            // The ad can be closed once its delay is over; the extra 0.1 seconds keeps Enter clear
            // of that moment.
            game.Wait(AdOverlay.InterstitialCloseDelay + 0.1f);
            game.PressKey(Key.Confirm);
        }
        Assert.True(game.RunUntil(() => game.Engine.uiController.levelCompleteEarnMoreBtn!.activeInHierarchy));

        // The first arrow puts the focus on continue, and the second moves up to the offer.
        game.PressKey(Key.Up);
        Assert.Equal(UIController.ContinueBtnName, Focused(game));
        game.PressKey(Key.Up);
        Assert.Equal(UIController.EarnMoreBtnName, Focused(game));
        game.PressKey(Key.Confirm);
        game.StepFrames(2);

        Assert.Equal(AdOverlayKind.RewardedVideo, Pellora.overlay.kind);
    }

    [Fact]
    public void On_the_consent_screen_the_arrows_move_between_the_answers_and_Enter_gives_the_focused_one()
    {
        // Copies the options without ads and changes the preview alone, which opens the consent
        // screen as the game starts.
        using var game = Game(publisher: PublisherOptions.NoAds with { preview = AdOverlayKind.Consent });
        game.StepFrames(1);
        Assert.Equal(OverlayButton.Close, Pellora.overlay.focusedButton);

        game.PressKey(Key.Right);
        Assert.Equal(OverlayButton.AllowAds, Pellora.overlay.focusedButton);
        // Tab goes on where the arrow stopped: Close, then AllowAds by Right, then NoAds by Tab.
        // Enter then gives that answer, which is stored as 0.
        game.PressKey(Key.Next);
        Assert.Equal(OverlayButton.NoAds, Pellora.overlay.focusedButton);
        game.PressKey(Key.Confirm);
        game.StepFrames(1);

        Assert.False(Pellora.overlay.isOpen);
        Assert.Equal(0, game.Store.GetInt(LocalPublisher.AdConsentKey));
    }

    [Fact]
    public void A_press_outside_the_settings_closes_them_and_moves_nothing()
    {
        using var game = Game();
        game.Tap(UIController.SettingsBtnName);
        Assert.Equal("Settings", Owner(game).topPanel?.name);

        // The pointer comes down outside the open panel. That closes the panel and uses up the
        // gesture, so the head is still at the entrance once everything rests.
        game.Swipe(Direction.Top);
        game.RunUntilResting();

        Assert.Null(Owner(game).topPanel);
        ScenarioAsserts.HeadAtEntrance(game.Snake());
        game.Play(Direction.Top);
        // The history of a snake that has not moved holds one entry, so any other count shows that
        // the same swipe works again with the panel gone.
        Assert.NotEqual(1, game.Snake().targetPieceHistory.Count);
    }
}

/// <summary>The game played with a gamepad, fed to the scene's pad as the window's pad would be.</summary>
public sealed class GamepadPlayTests
{
    /// <summary>
    /// Holds the button for one frame and releases it for one, so the game sees both changes and
    /// the next call counts as a new press. It then waits for the snake to rest and for panels to
    /// settle.
    /// </summary>
    private static void Push(TestGame game, PadButton button)
    {
        game.Scene.gamepad.SetButton(button, true);
        game.StepFrames(1);
        game.Scene.gamepad.SetButton(button, false);
        game.StepFrames(1);
        game.RunUntilResting();
        game.Wait(0.3f);
    }

    [Fact]
    public void The_stick_swipes_once_per_push_and_A_continues_from_the_banner()
    {
        using var game = new TestGame([TestLevels.Hook(), TestLevels.Hook()]);
        game.Scene.gamepad.SetStick(new System.Numerics.Vector2(0f, 1f));
        // The stick stays up for 20 frames, yet the history holds 2 entries: the starting one and
        // a single move.
        game.StepFrames(20);
        game.RunUntilResting();
        Assert.Equal(2, game.Snake().targetPieceHistory.Count);

        // The stick is centred for a frame first, so the button press that follows is the sole
        // direction given.
        game.Scene.gamepad.SetStick(System.Numerics.Vector2.Zero);
        game.StepFrames(1);
        Push(game, PadButton.Right);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);

        Push(game, PadButton.A);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
        Assert.Equal(1, Config.levelIndex);
        ScenarioAsserts.HeadAtEntrance(game.Snake());
    }

    [Fact]
    public void Start_opens_the_settings_B_closes_the_shop_and_Y_asks_for_a_hint()
    {
        // Counts the requests for a hint, so the last check can tell that Y asked exactly once and
        // that none of the presses before it did.
        var hints = new Squirmet.Tests.Flow.InputUnderLayersTests.CountingHints();
        using var game = new TestGame([TestLevels.Hook()], hints: hints);

        Push(game, PadButton.Start);
        Assert.Equal("Settings", game.Engine.input.topPanel?.name);
        Push(game, PadButton.Start);
        Assert.Null(game.Engine.input.topPanel);

        Push(game, PadButton.RightShoulder);
        // The right shoulder moves the focus along as Tab does. At most 20 further pushes are
        // made; if the cart is not reached, the check for the shop panel fails.
        for (int i = 0; i < 20 && game.Engine.input.focused?.sceneObject.name != Shop.ShopBtnName; i++) Push(game, PadButton.RightShoulder);
        Push(game, PadButton.A);
        Assert.Equal("Shop", game.Engine.input.topPanel?.name);
        Push(game, PadButton.B);
        Assert.Null(game.Engine.input.topPanel);

        Push(game, PadButton.Y);
        Assert.Equal(1, hints.asks);
    }
}
