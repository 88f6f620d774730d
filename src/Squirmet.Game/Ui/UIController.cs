using System.Globalization;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;

namespace Squirmet.Game;

/// <summary>
/// The HUD: the level label, the continue and restart buttons, the level-complete banner, the
/// screen locker and the snake tappers. Every HUD button reports to <see cref="ButtonHandler"/>,
/// which dispatches on the button's object name.
/// </summary>
public partial class UIController : Component
{
    public const string ContinueBtnName = "ContinueBtn";
    public const string RestartBtnName = "RestartBtn";
    public const string SnakeTapperTag = "SnakeTapper";
    public const string SnakeTapperNamePrefix = "SnakeTapper#";
    /// <summary>Distance between neighbouring tappers on the reference canvas.</summary>
    public const float SnakeTapperSpacing = 210f;

    public Engine engine = null!;
    public UiText? levelTxt;
    public SceneObject continueBtn = null!;
    public SceneObject restartBtn = null!;
    public SceneObject? levelCompleteEarnMoreBtn;
    public SceneObject? screenLocker;
    public SceneObject? skipLevelBtn;
    public SceneObject? coinBox;
    public UiText? coinCountTxt;
    public SceneObject? levelCompleteBanner;
    public UiText? levelCompleteNumTxt;
    public SnakeTapper snakeTapperTemplate = null!;
    public RectTransform snakeTapperContainer = null!;
    public Color[] snakeTapperColors = [];
    public readonly List<SnakeTapper> snakeTappers = new();
    public readonly List<string> snakeTapperNames = new();
    public int activeSnakeTapperIndex = -1;

    protected override void Awake()
    {
        if (screenLocker != null) Utilities.screenLocker = screenLocker;
    }

    // Runs after the engine's start-up (the engine comes first in the scene), so progress is loaded.
    protected override void Start()
    {
        Refresh();
        UpdateCoins(false);
    }

    /// <summary>Redraws the level label and hides the skip button.</summary>
    public void Refresh()
    {
        if (levelTxt != null)
        {
            levelTxt.sceneObject.SetActive(!Config.isFreeRide);
            levelTxt.text = "LEVEL " + (Config.levelIndex + 1).ToString(CultureInfo.InvariantCulture);
        }
        skipLevelBtn?.SetActive(false);
        // Between levels the extra snakes are gone: tappers left from a level that was restarted or
        // skipped rather than won must not offer snakes that no longer exist.
        if (!engine.multipleSnakesExist) HideSnakeTappers();
    }

    public void UpdateCoins(bool animated)
    {
        if (coinBox == null) return;
        if (Config.coins == 0)
        {
            coinBox.SetActive(false);
            return;
        }
        coinBox.SetActive(true);
        if (coinCountTxt != null) coinCountTxt.text = Config.coins.ToString(CultureInfo.InvariantCulture);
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

    public void SwitchLevelCompleteBanner(bool state)
    {
        if (levelCompleteNumTxt != null)
            levelCompleteNumTxt.text = Config.isFreeRide ? "BOARD" : "LEVEL " + Config.levelIndex.ToString(CultureInfo.InvariantCulture);
        levelCompleteBanner?.SetActive(state);
        skipLevelBtn?.SetActive(false);
    }

    /// <summary>The coin-multiplier offer needs a rewarded video; without one the offer button stays hidden.</summary>
    public void ShowCoinMultiplier() => levelCompleteEarnMoreBtn?.SetActive(false);

    /// <summary>A watched earn-more video: the banner's earnings are multiplied (counted up by the HUD).</summary>
    public void MultiplyEarnings() { }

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
                Config.coins += Config.coinGain * Config.coinEarningMultiplier;
                UpdateCoins(true);
                engine.StartLevel(false);
                sender.sceneObject.SetActive(false);
                Utilities.Impact(ImpactFeedback.Medium);
                break;
        }
        engine.LogUIAction(buttonName);
    }

    public void UpdateZoneLevelStates() { }

    public void CreateZoneLevels() { }

    public void UpdateSkin()
    {
        if (snakeTappers.Count > 0) snakeTappers[0].color = FirstSnakeColor();
    }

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
            if (rect != null) rect.anchoredPosition = new System.Numerics.Vector2(k * SnakeTapperSpacing, 0f);
        }
        var container = snakeTapperContainer.anchoredPosition;
        // Tappers sit on their centres, one spacing apart: the row is centred under the board.
        snakeTapperContainer.anchoredPosition = new System.Numerics.Vector2(-(count - 1) * SnakeTapperSpacing / 2f, container.Y);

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
        Utilities.Impact(ImpactFeedback.Medium);
        return activeSnakeTapperIndex;
    }

    private Color TapperColor(int k) => k < snakeTapperColors.Length ? snakeTapperColors[k] : Color.white;

    /// <summary>Tapper 0 wears the main snake's colour, which follows the applied skin.</summary>
    private Color FirstSnakeColor() => engine.snakes.Count > 0 ? engine.snakes[0].headColor : TapperColor(0);
}
