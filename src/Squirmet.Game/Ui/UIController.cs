using System.Globalization;
using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;
using Squirmet.Platform.Publisher;

namespace Squirmet.Game;

/// <summary>
/// The HUD: the level label, the coin and gem boxes, the header buttons, the settings drop-down,
/// the level-complete banner with its earnings and coin-multiplier offer, the continue, restart,
/// start-over and skip-level buttons, the screen locker, the snake tappers and the developer
/// loader. Every HUD button reports to <see cref="ButtonHandler"/>, which dispatches on the
/// button's object name.
/// </summary>
public partial class UIController : Component
{
    public const string ContinueBtnName = "ContinueBtn";
    public const string RestartBtnName = "RestartBtn";
    public const string StartOverBtnName = "StartOverBtn";
    public const string SkipLevelBtnName = "SkipLevelBtn";
    public const string EarnMoreBtnName = "LevelCompleteEarnCoinBtn";
    public const string ShopBtnName = Shop.ShopBtnName;
    public const string ShopBackBtnName = Shop.ShopBackBtnName;
    public const string SettingsBtnName = "SettingsBtn";
    public const string HapticBtnName = "HapticBtn";
    public const string SoundBtnName = "SoundBtn";
    public const string PrivacyPolicyBtnName = "PrivacyPolicyBtn";
    public const string BuildLoaderBtnName = "BuildLoaderBtn";
    public const string BuildLoaderCloseBtnName = "BuildLoaderCloseBtn";
    public const string SnakeTapperTag = "SnakeTapper";
    public const string SnakeTapperNamePrefix = "SnakeTapper#";
    /// <summary>The localized "LEVEL " before a level number.</summary>
    public const string LevelTextId = "Level";
    /// <summary>Distance between neighbouring tappers on the reference canvas.</summary>
    public const float SnakeTapperSpacing = 210f;
    /// <summary>Seconds the coin box takes to count up to a new total.</summary>
    public const float CoinCountDuration = 0.5f;
    /// <summary>Seconds the banner's earnings take to count up to a multiplied gain.</summary>
    public const float MultiplyDuration = 2.5f;

    public Engine engine = null!;
    public UiText? levelTxt;
    public SceneObject continueBtn = null!;
    public SceneObject restartBtn = null!;
    public SceneObject? levelCompleteEarnMoreBtn;
    public SceneObject? background;
    public SceneObject? screenLocker;
    public RectTransform[] headerButtons = [];
    public SceneObject[] settingsButtons = [];
    public SceneObject? skipLevelBtn;
    public SceneObject? gemBox;
    public UiText? gemCountTxt;
    public SceneObject? coinBox;
    public AnimatedNumber? coinCountTxt;
    public SceneObject? skinBadge;
    public UiText? skinBadgeTxt;
    public SceneObject? levelCompleteBanner;
    public UiText? levelCompleteNumTxt;
    public AnimatedNumber? levelCompleteEarningTxt;
    public UiText? levelCompleteEarnMoreTxt;
    public SnakeTapper snakeTapperTemplate = null!;
    public RectTransform snakeTapperContainer = null!;
    public Color[] snakeTapperColors = [];
    public readonly List<SnakeTapper> snakeTappers = new();
    public readonly List<string> snakeTapperNames = new();
    public int activeSnakeTapperIndex = -1;
    public UiImage? hapticIcon;
    public RectTransform? privacyBtn;
    public Color settingsIconColor = HudKit.TextColor;
    public Color offColor = HudKit.MutedColor;
    public Color[] menuIconColors = [HudKit.TextColor, HudKit.TextColor];
    public UiImage[] menuIcons = [];
    public int levelResetCount;
    public int levelCompleteEarningMultiplier;
    public readonly int[] levelCompleteEarningMultiplierLimits = [3, 10];
    public SceneObject? buildLoader;

    /// <summary>The sound button's icon: a speaker, crossed out while sound is off.</summary>
    public UiImage? soundIcon;

    /// <summary>How many shop items the player could unlock now; the shop sets it when it exists.</summary>
    public Func<int>? unlockableItemCount;

    protected override void Awake()
    {
        if (screenLocker != null) Utilities.screenLocker = screenLocker;
    }

    // Runs after the engine's start-up (the engine comes first in the scene), so progress is loaded.
    protected override void Start()
    {
        if (Config.hasGemSystem || Config.hasCoinSystem)
        {
            gemBox?.SetActive(Config.hasGemSystem);
            coinBox?.SetActive(Config.hasCoinSystem);
            var tint = menuIconColors[Config.hasGemSystem ? 0 : 1];
            for (int i = 0; i < menuIcons.Length; i++) menuIcons[i].color = tint;
        }
        else
        {
            if (headerButtons.Length > 2) headerButtons[2].sceneObject.SetActive(false);
            gemBox?.SetActive(false);
            coinBox?.SetActive(false);
        }
        SwitchSettings(false);
        SwitchHapticBtn(true);
        SwitchSoundBtn(true);
        Refresh();
        UpdateCoins(false);
        MakeRoomForZoneBar();
    }

    /// <summary>Redraws the level label, the gem box and the skin badge, and hides the skip button.</summary>
    public void Refresh()
    {
        if (levelTxt != null)
        {
            levelTxt.sceneObject.SetActive(!Config.isFreeRide);
            LocalizedText.ApplyFont(levelTxt);
            levelTxt.text = LocalizedText.Get(LevelTextId, "LEVEL ") + (Config.levelIndex + 1).ToString(CultureInfo.InvariantCulture);
        }
        // Free ride shows no level label but a zone bar under the header: the star timer takes the label's place.
        if (engine.starController?.sceneObject.GetComponent<RectTransform>() is { } stars)
            stars.anchoredPosition = new Vector2(0f, Config.isFreeRide ? PanelsLayout.StarRowFreeRideY : PanelsLayout.StarRowY);
        // Between levels the extra snakes are gone: tappers left from a level that was restarted or
        // skipped rather than won must not offer snakes that no longer exist.
        if (!engine.multipleSnakesExist) HideSnakeTappers();
        skipLevelBtn?.SetActive(false);
        if (!Config.hasGemSystem && !Config.hasCoinSystem) return;

        if (!Config.hasGemSystem)
        {
            levelCompleteEarnMoreBtn?.SetActive(false);
        }
        else
        {
            gemBox?.SetActive(Config.gems > 0);
            if (gemCountTxt != null && Config.gems > 0) gemCountTxt.text = Config.gems.ToString(CultureInfo.InvariantCulture);
        }

        int unlockable = unlockableItemCount?.Invoke() ?? 0;
        skinBadge?.SetActive(unlockable > 0);
        if (skinBadgeTxt != null && unlockable > 0) skinBadgeTxt.text = unlockable.ToString(CultureInfo.InvariantCulture);

        if (privacyBtn != null) privacyBtn.anchoredPosition = new Vector2(privacyBtn.anchoredPosition.X, -80f);
    }

    /// <summary>Redraws the coin box; animated, it counts up from what it shows to the total.</summary>
    public void UpdateCoins(bool animated)
    {
        if (coinBox == null) return;
        // A build without coins never shows the box, whatever an earlier build left in the store.
        if (Config.coins == 0 || !Config.hasCoinSystem)
        {
            coinBox.SetActive(false);
            return;
        }
        coinBox.SetActive(true);
        if (coinCountTxt == null) return;
        if (animated) coinCountTxt.Count(coinCountTxt.currentValue, Config.coins, CoinCountDuration, "");
        else coinCountTxt.UpdateText(Config.coins.ToString(CultureInfo.InvariantCulture), Config.coins);
    }

    /// <summary>Shows the continue button (0) or the restart button (1).</summary>
    public void ShowButton(int buttonIndex)
    {
        continueBtn.SetActive(buttonIndex == 0);
        restartBtn.SetActive(buttonIndex == 1);
    }

    public void HideButtons()
    {
        continueBtn.SetActive(false);
        restartBtn.SetActive(false);
    }

    /// <summary>Shows or hides the level-complete banner; shown, it names the level just won and, in coin builds, its coin gain.</summary>
    public void SwitchLevelCompleteBanner(bool state)
    {
        if (levelCompleteNumTxt != null)
        {
            LocalizedText.ApplyFont(levelCompleteNumTxt);
            levelCompleteNumTxt.text = Config.isFreeRide
                ? LocalizedText.Get("Board", "BOARD")
                : LocalizedText.Get(LevelTextId, "LEVEL ") + Config.levelIndex.ToString(CultureInfo.InvariantCulture);
        }
        levelCompleteBanner?.SetActive(state);
        if (state && levelCompleteEarningTxt != null)
        {
            levelCompleteEarningTxt.UpdateText("+" + Config.coinGain.ToString(CultureInfo.InvariantCulture), -1);
            // The coin and its "+" line belong to the builds that pay coins.
            levelCompleteEarningTxt.sceneObject.parent?.SetActive(Config.hasCoinSystem);
        }
        skipLevelBtn?.SetActive(false);
        UpdatePuzzleUnlockBar(state);
    }

    /// <summary>Flips the haptics setting (unless <paramref name="justSetColor"/>) and colours its icon by it, struck through while off.</summary>
    public void SwitchHapticBtn(bool justSetColor)
    {
        if (!justSetColor) Utilities.isHapticFeedbackEnabled = !Utilities.isHapticFeedbackEnabled;
        if (hapticIcon == null) return;
        hapticIcon.color = Utilities.isHapticFeedbackEnabled ? settingsIconColor : offColor;
        hapticIcon.texture = HudIcons.Get(Utilities.isHapticFeedbackEnabled ? HudIcon.Vibrate : HudIcon.VibrateOff);
    }

    /// <summary>Flips the sound setting (unless <paramref name="justSetIcon"/>) and shows it on its icon.</summary>
    public void SwitchSoundBtn(bool justSetIcon)
    {
        if (!justSetIcon) Utilities.soundOn = !Utilities.soundOn;
        if (soundIcon == null) return;
        soundIcon.texture = HudIcons.Get(Utilities.soundOn ? HudIcon.Sound : HudIcon.SoundOff);
        soundIcon.color = Utilities.soundOn ? settingsIconColor : offColor;
    }

    /// <summary>Opens or closes the settings drop-down; opened, it shows the privacy button where consent rules apply.</summary>
    public void SwitchSettings(bool state)
    {
        for (int i = 0; i < settingsButtons.Length; i++) settingsButtons[i].SetActive(state);
        if (!state)
        {
            privacyBtn?.sceneObject.SetActive(false);
            return;
        }
        Pellora.RequestGdprApplicability(DidRequestGdprApplicability);
    }

    private void DidRequestGdprApplicability(bool applies)
    {
        // The answer may come after the drop-down was closed again: it then shows nothing.
        bool open = settingsButtons.Length > 0 && settingsButtons[0].activeSelf;
        privacyBtn?.sceneObject.SetActive(applies && open);
    }

    public void UpdateSkin()
    {
        if (snakeTappers.Count > 0) snakeTappers[0].color = FirstSnakeColor();
    }

    /// <summary>A medium impact for a UI press, played only while haptics are on (the gate drops it otherwise).</summary>
    private static void Haptic() => Utilities.Impact(ImpactFeedback.Medium);

    // ---- Snake tappers ----

    public void ShowSnakeTappers() => ShowSnakeTappers(engine.snakes.Count);

    /// <summary>Shows one tapper per snake, the first one selected.</summary>
    public void ShowSnakeTappers(int count)
    {
        while (snakeTappers.Count < count)
        {
            int k = snakeTappers.Count;
            var tapper = Instantiate(snakeTapperTemplate, snakeTapperContainer.sceneObject);
            tapper.sceneObject.name = SnakeTapperNamePrefix + k.ToString(CultureInfo.InvariantCulture);
            snakeTapperNames.Add(tapper.sceneObject.name);
            snakeTappers.Add(tapper);
            tapper.color = k == 0 ? FirstSnakeColor() : TapperColor(k);
            var rect = tapper.GetComponent<RectTransform>();
            if (rect != null) rect.anchoredPosition = new Vector2(k * SnakeTapperSpacing, 0f);
        }
        var container = snakeTapperContainer.anchoredPosition;
        // Tappers sit on their centres, one spacing apart: the row is centred under the board.
        snakeTapperContainer.anchoredPosition = new Vector2(-(count - 1) * SnakeTapperSpacing / 2f, container.Y);

        // Tappers left over from a level with more snakes are hidden, so none selects a missing snake.
        for (int i = 0; i < snakeTappers.Count; i++)
        {
            bool shown = i < count;
            snakeTappers[i].sceneObject.SetActive(shown);
            if (shown) snakeTappers[i].active = i == 0;
        }
        activeSnakeTapperIndex = 0;
    }

    public void HideSnakeTappers()
    {
        for (int i = 0; i < snakeTappers.Count; i++)
        {
            snakeTappers[i].active = false;
            snakeTappers[i].sceneObject.SetActive(false);
        }
    }

    /// <summary>Selects the tapper under the pointer, if any; returns the selected tapper's index.</summary>
    public int CheckSnakeTapper()
    {
        var currentScene = scene;
        var hit = currentScene?.canvas?.FindTaggedAt(currentScene.pointer.position, SnakeTapperTag);
        if (hit == null) return activeSnakeTapperIndex;
        int index = snakeTapperNames.IndexOf(hit.name);
        if (index < 0) return activeSnakeTapperIndex;
        if (activeSnakeTapperIndex >= 0) snakeTappers[activeSnakeTapperIndex].active = false;
        activeSnakeTapperIndex = index;
        snakeTappers[index].active = true;
        Haptic();
        return activeSnakeTapperIndex;
    }

    private Color TapperColor(int k) => k < snakeTapperColors.Length ? snakeTapperColors[k] : Color.white;

    /// <summary>Tapper 0 wears the main snake's colour, which follows the applied skin.</summary>
    private Color FirstSnakeColor() => engine.snakes.Count > 0 ? engine.snakes[0].headColor : TapperColor(0);
}
