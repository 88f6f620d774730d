using System.Globalization;
using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Publisher;

namespace Squirmet.Game;

// What the HUD's buttons do, dispatched by the pressed button's object name, and the presses the
// input owner makes for the keys.
public partial class UIController
{
    private readonly Dictionary<string, Action<UiButton>> _buttonActions = new(StringComparer.Ordinal);

    /// <summary>
    /// Gives a button of another panel (the shop, the level list, ...) its action; <see cref="ButtonHandler"/>
    /// runs it when a button of that name is pressed, and reports the press like any other.
    /// </summary>
    public void RegisterButton(string buttonName, Action<UiButton> action) => _buttonActions[buttonName] = action;

    /// <summary>Every HUD button lands here; the press is reported to analytics whatever it did.</summary>
    public void ButtonHandler(UiButton sender)
    {
        string buttonName = sender.sceneObject.name;
        switch (buttonName)
        {
            case ContinueBtnName:
            case RestartBtnName:
                // After a win the level index has moved on, after a loss it has not: the same steps
                // start the next level or replay the lost one.
                using (Config.Commit())
                {
                    CreditEarnings();
                    ReturnToFurthestLevel();
                    UpdateCoins(true);
                    engine.StartLevel(false);
                }
                sender.sceneObject.SetActive(false);
                Haptic();
                break;
            case StartOverBtnName:
                if (engine.movingSnakeExists) break;
                using (Config.Commit()) engine.LoadLevel(StartOverLevelIndex());
                engine.ShowInterstitial(InterstitialType.RestertLevel);
                // A free ride goes on from zone to zone: there is no level to skip to.
                if (Pellora.IsRewardedVideoAvailable() && !Config.isFreeRide) OfferSkipLevel();
                Haptic();
                break;
            case SkipLevelBtnName:
                engine.ShowRewardedVideo(RewardVideoType.SkipLevel);
                skipLevelBtn?.SetActive(false);
                break;
            case EarnMoreBtnName:
                CancelInvoke(nameof(EarningMultiplierCountDownHandler));
                Config.coinEarningMultiplier = levelCompleteEarningMultiplier;
                engine.ShowRewardedVideo(RewardVideoType.CoinEarningMultiplier);
                skipLevelBtn?.SetActive(false);
                levelCompleteEarnMoreBtn?.SetActive(false);
                Log.Line("Config.coinEarningMultiplier : " + Config.coinEarningMultiplier.ToString(CultureInfo.InvariantCulture));
                break;
            case ShopBtnName:
            case ShopBackBtnName:
                RunRegistered(sender, buttonName);
                Haptic();
                break;
            case SettingsBtnName:
                SwitchSettings(settingsButtons.Length > 0 && !settingsButtons[0].activeSelf);
                Haptic();
                break;
            case HapticBtnName:
                SwitchHapticBtn(false);
                Haptic();
                break;
            case SoundBtnName:
                SwitchSoundBtn(false);
                Haptic();
                break;
            case PrivacyPolicyBtnName:
                Haptic();
                Pellora.ShowGDPRBanner();
                break;
            case BuildLoaderBtnName:
                buildLoader?.SetActive(true);
                break;
            default:
                RunRegistered(sender, buttonName);
                break;
        }
        engine.LogUIAction(buttonName);
    }

    /// <summary>Shows skip in the action buttons' place, or on a drawing-pad level smaller between the pad's row and the pad.</summary>
    private void OfferSkipLevel()
    {
        if (skipLevelBtn == null) return;
        var rect = skipLevelBtn.GetComponent<RectTransform>();
        if (rect != null)
        {
            bool pad = engine.isDrawingPad;
            rect.anchoredPosition = pad ? HudLayout.PadSkipButtonPosition : HudLayout.ActionButtonPosition;
            float scale = pad ? HudLayout.PadSkipButtonScale : 1f;
            skipLevelBtn.localScale = new Vector3(scale, scale, 1f);
        }
        skipLevelBtn.SetActive(true);
    }

    private void RunRegistered(UiButton sender, string buttonName)
    {
        if (_buttonActions.TryGetValue(buttonName, out var action)) action(sender);
    }

    /// <summary>
    /// The level start-over plays: after a win the level just won, otherwise the one in play. A free
    /// ride's won zone is not ridden again (its zone levels are counted and the next zone is drawn), so
    /// start over on its banner begins the next zone, numbered on from the one just won.
    /// </summary>
    private int StartOverLevelIndex()
    {
        bool won = engine.levelStatus == LevelStatus.Completed && !Config.isFreeRide;
        return Math.Max(0, won ? Config.levelIndex - 1 : Config.levelIndex);
    }

    /// <summary>
    /// A level replayed from the list and won continues at the furthest level reached, not at the one
    /// after the replayed level: the list is for looking back, and continuing is the way on.
    /// </summary>
    private void ReturnToFurthestLevel()
    {
        if (engine.levelStatus == LevelStatus.Completed && Config.levelIndex < Config.maxLevelIndex)
            Config.levelIndex = Config.maxLevelIndex;
    }

    /// <summary>
    /// Credits a level's coins. A won level's gain was credited with its progress when it was won,
    /// and a watched multiplier video's extra when it paid out, so that closing the game on the banner
    /// loses nothing; what is left to credit here is the gain of a level that was not won.
    /// </summary>
    private void CreditEarnings()
    {
        if (engine.levelStatus == LevelStatus.Completed) return;
        Config.AddCoins(Config.SaturatingProduct(Config.coinGain, Config.coinEarningMultiplier));
    }

    /// <summary>Presses the button on offer (Enter, Space, the pad's A): continue, else restart. False when neither is shown.</summary>
    public bool PressOffered() => PressIfShown(continueBtn) || PressIfShown(restartBtn);

    /// <summary>Presses the start-over button (R).</summary>
    public void PressStartOver()
    {
        var startOver = StartOverButton();
        if (startOver != null) PressIfShown(startOver.sceneObject);
    }

    /// <summary>Presses the settings button (the pad's Start): it opens the drop-down as a click does.</summary>
    public void PressSettings()
    {
        for (int i = 0; i < headerButtons.Length; i++)
            if (headerButtons[i].sceneObject.name == SettingsBtnName) PressIfShown(headerButtons[i].sceneObject);
    }

    private RectTransform? StartOverButton()
    {
        for (int i = 0; i < headerButtons.Length; i++)
            if (headerButtons[i].sceneObject.name == StartOverBtnName) return headerButtons[i];
        return null;
    }

    private static bool PressIfShown(SceneObject? buttonObject)
    {
        var button = buttonObject?.GetComponent<UiButton>();
        if (button == null || !button.isActiveAndEnabled || !button.interactable) return false;
        button.Click();
        return true;
    }
}
