/*
 * Plays whole games built by TestGame and checks what the HUD then shows, together with the static
 * Config and Utilities state and the values left in the store. A scenario prepares the store or
 * picks a build, wins or loses a level by swipes, presses buttons with the pointer, a key or a
 * direct call of the handler, and lets frames pass where a change takes time. The helpers at the
 * top supply the levels, the winning swipes and the way to the HUD's objects. Where one scenario
 * compares several games, they run one after another, each disposed before the next is built.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Audio;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;
using Squirmet.Platform.Publisher;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Ui;

/// <summary>The HUD around a level, played with the pointer and the keys: banner, coins, continue, restart, start over, settings.</summary>
public sealed class HudScenarios
{
    /// <summary>
    /// Calls TestLevels.Hook() once per level; the cast gives the sequence the element type
    /// LevelData that the returned array needs.
    /// </summary>
    private static LevelData[] Hooks(int count) => Enumerable.Range(0, count).Select(_ => (LevelData)TestLevels.Hook()).ToArray();

    /// <summary>
    /// A hook level takes both swipes: after Top alone it is still being played, which the
    /// start-over and loss scenarios rely on.
    /// </summary>
    private static void Win(TestGame game) => game.Play(Direction.Top, Direction.Right);

    private static UIController Hud(TestGame game) => game.Engine.uiController;

    /// <summary>
    /// Single throws when no header button or more than one has the name, so a renamed button fails
    /// here and not at a later check.
    /// </summary>
    private static SceneObject Header(TestGame game, string name) =>
        Hud(game).headerButtons.Single(b => b.sceneObject.name == name).sceneObject;

    [Fact]
    public void A_won_level_shows_its_banner_and_continue_counts_the_coins_up_while_the_next_level_starts()
    {
        // The second level gives continue somewhere to go. No publisher is passed, which is why
        // the banner below comes without the multiplier offer.
        using var game = new TestGame(Hooks(2));
        var ui = Hud(game);
        Assert.False(ui.coinBox!.activeSelf); // no coins yet

        Win(game);
        Assert.True(ui.levelCompleteBanner!.activeSelf);
        Assert.Equal("LEVEL 1", ui.levelCompleteNumTxt!.text);
        Assert.Equal("+20", ui.levelCompleteEarningTxt!.txt!.text);
        Assert.True(ui.continueBtn.activeSelf);
        Assert.False(ui.restartBtn.activeSelf);
        Assert.False(ui.levelCompleteEarnMoreBtn!.activeSelf); // no rewarded video to offer

        game.Tap(ui.continueBtn);
        Assert.False(ui.levelCompleteBanner.activeSelf);
        Assert.False(ui.continueBtn.activeSelf);
        Assert.Equal("LEVEL 2", ui.levelTxt!.text);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
        Assert.True(ui.coinBox.activeSelf);
        // Read right after the tap, while the count is still running: 1 to 19 proves that it has
        // begun and has not jumped straight to 20. The second that runs below lets it finish.
        var counting = ui.coinCountTxt!.txt!.text;
        Assert.InRange(int.Parse(counting), 1, 19);

        game.Host.Run(1f);
        Assert.Equal("20", ui.coinCountTxt.txt.text);
        Assert.Equal(20, game.Store.GetInt("Coins"));
        // The stored index counts from 0 while the label counts from 1, so index 1 is the level
        // shown as LEVEL 2.
        Assert.Equal(1, game.Store.GetInt("LevelIndex"));
    }

    [Fact]
    public void Continue_counts_the_coin_box_up_from_the_coins_it_showed()
    {
        // A balance well above one gain tells the two cases apart: a count that restarted from 0
        // would fall below 300 in some frame.
        using var game = new TestGame(Hooks(2), prepareStore: s => s.SetInt("Coins", 300));
        var box = Hud(game).coinCountTxt!.txt!;
        Assert.Equal("300", box.text);
        Win(game);
        game.Tap(Hud(game).continueBtn);
        // The text is checked before each step, so the first look comes straight after the tap.
        // The state after the fortieth step is checked by the final comparison with 300 + 20.
        for (int frame = 0; frame < 40; frame++)
        {
            Assert.InRange(int.Parse(box.text), 300, 320);
            game.StepFrames(1);
        }
        Assert.Equal("320", box.text);
    }

    [Fact]
    public void A_won_level_keeps_its_coins_when_the_game_closes_on_the_banner_and_continue_does_not_pay_them_again()
    {
        using var game = new TestGame(Hooks(2));
        Win(game);
        // The window could close now: the coins are stored with the level that moved on.
        Assert.Equal(20, game.Store.GetInt("Coins"));
        Assert.Equal(1, game.Store.GetInt("LevelIndex"));

        game.Tap(Hud(game).continueBtn);
        game.Host.Run(1f);
        // Still 20 and not 40: the win has paid already, and continue merely brings the coin box
        // up to date.
        Assert.Equal(20, game.Store.GetInt("Coins"));
        Assert.Equal("20", Hud(game).coinCountTxt!.txt!.text);
    }

    [Fact]
    public void The_progress_of_a_win_is_one_commit_of_the_store()
    {
        using var game = new TestGame(Hooks(2));
        game.Play(Direction.Top);
        // Counted between the two swipes, so that commits made by the start of the game and by the
        // first swipe are skipped below.
        int before = game.Store.Commits.Count;
        game.Play(Direction.Right);

        var commits = game.Store.Commits.Skip(before).Where(c => c.Contains("LevelIndex")).ToList();
        var win = Assert.Single(commits);
        // The first set is the required minimum: the commit may hold further keys, but none of
        // these four may be missing, or closing the game could leave a half-stored win.
        Assert.Superset(new HashSet<string> { "LevelIndex", "MaxLevelIndex", "PlayTime", "Coins" }, win.ToHashSet());
        // No other commit after the first swipe may carry the furthest level or the play time.
        // Single above has already ruled out a second one with LevelIndex; a separate commit of
        // Coins alone would pass.
        Assert.DoesNotContain(game.Store.Commits.Skip(before), c => c != win && (c.Contains("MaxLevelIndex") || c.Contains("PlayTime")));
    }

    [Fact]
    public void A_lost_level_shows_restart_which_plays_it_again_and_credits_the_coin_gain()
    {
        // In build 16 this level is lost by the same two swipes that win a hook level.
        using var game = new TestGame([TestLevels.FreeRideSideRun(), TestLevels.FreeRideSideRun()], build: 16);
        game.Play(Direction.Top, Direction.Right);
        Assert.Equal(LevelStatus.Failed, game.Engine.levelStatus);

        var ui = Hud(game);
        Assert.True(ui.restartBtn.activeSelf);
        Assert.False(ui.continueBtn.activeSelf);
        Assert.False(ui.levelCompleteBanner!.activeSelf);
        // Read after the loss and before the press, so the difference checked below is what
        // restart itself credits.
        int coins = Config.coins;

        game.Tap(ui.restartBtn);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
        Assert.Equal(0, Config.levelIndex);
        Assert.False(ui.restartBtn.activeSelf);
        Assert.Equal(coins + Config.coinGain, Config.coins);
        Assert.True(Utilities.swipeEnabled);
    }

    [Fact]
    public void Start_over_on_the_banner_replays_the_level_just_won_and_keeps_its_coins()
    {
        using var game = new TestGame(Hooks(3), levelIndex: 1);
        Win(game);
        // The win has moved the index from 1 to 2, so start over has to step back by one to reach
        // the level just won, which the label shows as LEVEL 2.
        Assert.Equal(2, Config.levelIndex);

        game.Tap(Header(game, UIController.StartOverBtnName));
        var ui = Hud(game);
        Assert.Equal(1, Config.levelIndex);
        Assert.Equal("LEVEL 2", ui.levelTxt!.text);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
        Assert.False(ui.levelCompleteBanner!.activeSelf);
        Assert.False(ui.continueBtn.activeSelf);
        Assert.False(ui.skipLevelBtn!.activeSelf); // no rewarded video to skip with
        Assert.Equal(20, Config.coins);
        // Going back changes the level being played but not the furthest one reached, which stays
        // at 2.
        Assert.Equal(2, game.Store.GetInt("MaxLevelIndex"));
    }

    [Fact]
    public void Start_over_during_a_level_puts_the_snake_back_and_is_ignored_while_it_moves()
    {
        using var game = new TestGame(Hooks(3), levelIndex: 1);
        var head = game.Snake().snakeHead;
        var atStart = head.position;

        game.Swipe(Direction.Top);
        // Makes sure that the tap below falls into the move. Once the snake rests, its head being
        // away from the start shows that this press did nothing; the same press at rest puts it
        // back.
        Assert.True(game.Engine.movingSnakeExists);
        game.Tap(Header(game, UIController.StartOverBtnName));
        game.RunUntilResting();
        Assert.NotEqual(atStart, head.position);

        game.Tap(Header(game, UIController.StartOverBtnName));
        game.StepFrames(2);
        Assert.Equal(atStart, head.position);
        Assert.Equal(1, Config.levelIndex); // the level being played, not the one before it
    }

    /// <summary>
    /// The bool says whether a press of the button with that name must give an impact.
    /// </summary>
    public static TheoryData<string, bool> Presses => new()
    {
        { UIController.SettingsBtnName, true },
        { UIController.StartOverBtnName, true },
        { UIController.SoundBtnName, true },
        { UIController.ContinueBtnName, true },
        { UIController.PrivacyPolicyBtnName, true },
        { UIController.SkipLevelBtnName, false },
        { UIController.EarnMoreBtnName, false },
        { "LevelResetBtn", false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_HUD_press_gives_a_medium_impact_except_for_the_reward_buttons(string buttonName, bool impact)
    {
        using var game = new TestGame(Hooks(2));
        // A fresh button that merely bears the name goes straight to the handler, so the outcome
        // rests on the name and the real button need not be on screen.
        var button = new SceneObject(buttonName, game.Scene.canvas!.sceneObject).AddComponent<UiButton>();
        int before = game.Haptics.Impacts(ImpactFeedback.Medium);
        Hud(game).ButtonHandler(button);
        Assert.Equal(impact ? before + 1 : before, game.Haptics.Impacts(ImpactFeedback.Medium));
    }

    /// <summary>
    /// The string is the level label expected after the key. The win has already moved the index
    /// on, so continue shows LEVEL 2 and start over goes back to LEVEL 1.
    /// </summary>
    public static TheoryData<Key, string> KeysOnTheBanner => new()
    {
        { Key.Confirm, "LEVEL 2" },  // Enter or Space: continue
        { Key.Restart, "LEVEL 1" },  // R: start over, the level just won again
    };

    [Theory]
    [MemberData(nameof(KeysOnTheBanner))]
    public void Keys_press_the_button_on_offer(Key key, string levelLabel)
    {
        using var game = new TestGame(Hooks(2));
        Win(game);
        game.PressKey(key);
        game.StepFrames(1);
        Assert.Equal(levelLabel, Hud(game).levelTxt!.text);
        Assert.False(Hud(game).levelCompleteBanner!.activeSelf);
    }

    [Fact]
    public void Enter_presses_restart_after_a_loss_and_nothing_while_touch_is_locked()
    {
        using var game = new TestGame(Hooks(2));
        game.Play(Direction.Top);
        game.Engine.GameOver();
        // The lock is static state set by hand; it has to be lifted again below before the same
        // key can press restart.
        Utilities.touchDisabled = true;
        game.PressKey(Key.Confirm);
        Assert.True(Hud(game).restartBtn.activeSelf);

        Utilities.touchDisabled = false;
        game.PressKey(Key.Confirm);
        Assert.False(Hud(game).restartBtn.activeSelf);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
    }

    [Fact]
    public void The_settings_open_with_the_haptics_and_sound_switches_which_are_stored()
    {
        using var game = new TestGame(Hooks(1));
        var ui = Hud(game);
        // The order in settingsButtons matters here: haptics first, sound second.
        var haptic = ui.settingsButtons[0];
        var sound = ui.settingsButtons[1];
        Assert.False(haptic.activeSelf);

        game.Tap(Header(game, UIController.SettingsBtnName));
        Assert.True(haptic.activeSelf);
        Assert.True(sound.activeSelf);
        // The privacy button does not open together with the switches: it is still hidden right
        // after the tap and appears one frame later.
        Assert.False(ui.privacyBtn!.sceneObject.activeSelf);
        game.StepFrames(1); // the publisher answers between frames: consent rules apply to this player
        Assert.True(ui.privacyBtn.sceneObject.activeSelf);

        // Taken after the press on the settings button, which gives an impact of its own.
        int impacts = game.Haptics.Impacts(ImpactFeedback.Medium);
        game.Tap(haptic);
        Assert.False(Utilities.isHapticFeedbackEnabled);
        Assert.Equal(0, game.Store.GetInt("HapticFeedback"));
        Assert.Equal(ui.offColor, ui.hapticIcon!.color);
        Assert.Same(HudIcons.Get(HudIcon.VibrateOff), ui.hapticIcon.texture);
        Assert.Equal(impacts, game.Haptics.Impacts(ImpactFeedback.Medium)); // switched off: no impact
        int ticks = game.Sounds.Played(FeedbackSound.Tick);
        Assert.True(ticks > 0); // sound is still on: the press ticks

        game.Tap(sound);
        Assert.False(Utilities.soundOn);
        Assert.Equal(0, game.Store.GetInt("SoundOn"));
        Assert.Same(HudIcons.Get(HudIcon.SoundOff), ui.soundIcon!.texture);
        // The press that turns sound off adds no tick, and neither does the haptics press below,
        // made while sound is still off.
        Assert.Equal(ticks, game.Sounds.Played(FeedbackSound.Tick));

        game.Tap(haptic);
        Assert.True(Utilities.isHapticFeedbackEnabled);
        // Exactly one more than the count taken before haptics went off: neither the press that
        // switched them off nor the sound press in between added any.
        Assert.Equal(impacts + 1, game.Haptics.Impacts(ImpactFeedback.Medium)); // switched on: it plays
        Assert.Same(HudIcons.Get(HudIcon.Vibrate), ui.hapticIcon.texture);
        Assert.Equal(ticks, game.Sounds.Played(FeedbackSound.Tick));

        game.Tap(ui.privacyBtn.sceneObject);
        Assert.Equal(AdOverlayKind.Consent, Pellora.overlay.kind);
        game.PressKey(Key.Confirm);
        game.StepFrames(1);
        Assert.False(Pellora.overlay.isOpen);

        game.Tap(Header(game, UIController.SettingsBtnName));
        Assert.False(haptic.activeSelf);
        Assert.False(ui.privacyBtn.sceneObject.activeSelf);
    }

    [Fact]
    public void Where_consent_rules_do_not_apply_the_settings_show_no_privacy_button()
    {
        using var game = new TestGame(Hooks(1), prepareStore: s => s.SetInt(LocalPublisher.GdprAppliesKey, 0));
        game.Tap(Header(game, UIController.SettingsBtnName));
        // Where consent rules apply, the button is there after one frame. Two frames pass here, so
        // its absence is not just a check made too early.
        game.StepFrames(2);
        Assert.True(Hud(game).settingsButtons[0].activeSelf);
        Assert.False(Hud(game).privacyBtn!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_won_level_chimes_and_a_refused_swipe_buzzes_while_sound_is_on()
    {
        using (var won = new TestGame(Hooks(1)))
        {
            Win(won);
            Assert.Equal(1, won.Sounds.Played(FeedbackSound.Chime));
            Assert.Equal(0, won.Sounds.Played(FeedbackSound.Buzz));
        }
        // A short snake lies wholly on the board after one run: a further swipe is a mistake.
        using var stuck = new TestGame(TestLevels.Hook().Length(3));
        // Top is the run that brings the whole snake onto the board, so Right is the one refused
        // swipe and gives the single buzz.
        stuck.Play(Direction.Top, Direction.Right);
        Assert.Equal(1, stuck.Sounds.Played(FeedbackSound.Buzz));
    }

    [Fact]
    public void The_coin_and_gem_boxes_follow_the_build()
    {
        using (var coins = new TestGame(Hooks(1), prepareStore: s => s.SetInt("Coins", 35)))
        {
            Assert.True(Hud(coins).coinBox!.activeSelf);
            Assert.Equal("35", Hud(coins).coinCountTxt!.txt!.text);
            Assert.False(Hud(coins).gemBox!.activeSelf);
        }
        using (var gems = new TestGame(Hooks(1), build: 15, prepareStore: s => s.SetInt("Gems", 4)))
        {
            Assert.False(Hud(gems).coinBox!.activeSelf);
            Assert.True(Hud(gems).gemBox!.activeSelf);
            Assert.Equal("4", Hud(gems).gemCountTxt!.text);
        }
        // Besides the coin box, build 16 hides the header button at index 2 and the level label.
        using (var plain = new TestGame(Hooks(1), build: 16))
        {
            Assert.False(Hud(plain).coinBox!.activeSelf);
            Assert.False(Hud(plain).headerButtons[2].sceneObject.activeSelf);
            Assert.False(Hud(plain).levelTxt!.sceneObject.activeSelf);
        }
    }

    /// <summary>
    /// Both cases would overflow with a plain addition: 2147483642 + 20 passes the largest int by
    /// 15 and would wrap round to a negative balance. The sum has to stop at 2147483647 in the
    /// store, in Config and in the text the count-up ends on.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5)]
    [InlineData(int.MaxValue)]
    public void Coins_at_the_limit_of_an_int_stay_there_when_a_level_pays_more(int stored)
    {
        using var game = new TestGame(Hooks(2), prepareStore: s => s.SetInt("Coins", stored));
        var ui = game.Engine.uiController;
        Win(game);
        Assert.Equal(int.MaxValue, game.Store.GetInt("Coins"));

        game.Tap(ui.continueBtn);
        game.Host.Run(1f);
        Assert.Equal(int.MaxValue, Config.coins);
        Assert.Equal("2147483647", ui.coinCountTxt!.txt!.text);
    }

    [Theory]
    [InlineData(13, "Coins", -50)]
    [InlineData(13, "Coins", int.MinValue)]
    [InlineData(15, "Gems", -3)]
    public void A_negative_balance_is_read_as_none(int build, string key, int stored)
    {
        // Opened before the game, because the stored balance is read and the message logged while
        // the game is being built.
        using var log = new Squirmet.Platform.Diagnostics.Log.Capture();
        using var game = new TestGame(Hooks(2), build: build, prepareStore: s => s.SetInt(key, stored));
        Assert.Equal(0, key == "Coins" ? Config.coins : Config.gems);
        // The store gives 0 as well, so the negative number is not left behind for the next start.
        Assert.Equal(0, game.Store.GetInt(key));
        // The text stops before the upper limit, so the check does not depend on that number.
        Assert.True(log.Contains($"{key} : stored value {stored} is outside 0 to"));
    }
}
