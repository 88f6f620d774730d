using System.Globalization;
using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;
using Squirmet.Platform.Tweening;

namespace Squirmet.Game;

/// <summary>
/// The shop: a full-screen panel that slides in from the right, with one tab per department (skins,
/// backgrounds). Items are won by the departments' roulette, and applied by tapping their tiles.
/// </summary>
public class Shop : Component
{
    public const string ShopBtnName = "ShopBtn";
    public const string ShopBackBtnName = "ShopBackBtn";
    public const float SlideInTime = 0.2f;
    public const float SlideOutTime = 0.15f;
    /// <summary>Coins a watched shop video pays, counted up on the shop's own coin box over this long.</summary>
    public const float RewardCountTime = 1.5f;

    public UIController uiController = null!;
    public RectTransform rectTransform = null!;
    public ShopDepartment[] departments = [];
    public UiButton[] tabButtons = [];
    public Color[] tabButtonColors = [];
    public UiImage? tabLine;
    public AnimatedNumber coinBoxTxt = null!;
    /// <summary>The balance box's icons: the coin in the coin builds, the gem in the gem build.</summary>
    public SceneObject? coinIcon;
    public SceneObject? gemIcon;
    /// <summary>Paints the tiles' pictures; run once, when the shop first opens, so that a scene starts quickly.</summary>
    public Action? paintPictures;
    private int _activeTabIndex;

    /// <summary>The panel is on screen or sliding in (not sliding out or hidden).</summary>
    public bool isShown { get; private set; }

    private int activeTabIndex
    {
        get => _activeTabIndex;
        set
        {
            _activeTabIndex = value;
            if (tabLine != null && value < tabButtonColors.Length) tabLine.color = tabButtonColors[value];
            for (int i = 0; i < tabButtons.Length; i++)
            {
                var rect = tabButtons[i].GetComponent<RectTransform>();
                if (rect != null) rect.sizeDelta = new Vector2(rect.sizeDelta.X, i == value ? 80f : 70f);
            }
            for (int i = 0; i < departments.Length; i++) departments[i].sceneObject.SetActive(i == value);
        }
    }

    /// <summary>The index of the tab on show.</summary>
    public int shownTabIndex => _activeTabIndex;

    // Runs after the engine's start-up, so the receipts are loaded: the departments make theirs whole first.
    protected override void Start()
    {
        for (int i = 0; i < departments.Length; i++) departments[i].Prepare();
        activeTabIndex = 0;
        rectTransform.sceneObject.SetActive(false);
    }

    public void Show()
    {
        paintPictures?.Invoke();
        paintPictures = null;
        isShown = true;
        var panel = rectTransform.sceneObject;
        Tween.Stop(panel);
        panel.localPosition = new Vector3(ScreenWidth, panel.localPosition.Y, panel.localPosition.Z);
        panel.SetActive(true);
        Tween.MoveLocal(panel, new Vector3(0f, panel.localPosition.Y, panel.localPosition.Z), SlideInTime).Ease(Ease.Linear);
        RefreshDepartments();
        ShowBalance();
    }

    /// <summary>
    /// The header's box shows what this build pays with: coins, or in the gem build gems, which buy
    /// the items there (the gem build has no coins to win items or to earn by video).
    /// </summary>
    public void ShowBalance()
    {
        bool gems = Config.hasGemSystem;
        coinIcon?.SetActive(!gems);
        gemIcon?.SetActive(gems);
        int balance = gems ? Config.gems : Config.coins;
        coinBoxTxt.UpdateText(balance.ToString(CultureInfo.InvariantCulture), -1);
    }

    public void Hide()
    {
        isShown = false;
        var panel = rectTransform.sceneObject;
        Tween.Stop(panel);
        Tween.MoveLocal(panel, new Vector3(ScreenWidth, panel.localPosition.Y, panel.localPosition.Z), SlideOutTime)
            .Ease(Ease.Linear)
            .OnComplete(DidHide);
        uiController.UpdateCoins(false);
    }

    // The input goes back to what lies under the shop as it was: the shop never touches the board's state.
    private void DidHide() => rectTransform.sceneObject.SetActive(false);

    public void TabButtonHandler(UiButton sender)
    {
        int index = Array.IndexOf(tabButtons, sender);
        if (index < 0) return;
        activeTabIndex = index;
        RefreshDepartments();
        Utilities.Impact(ImpactFeedback.Medium);
    }

    public void RefreshDepartments()
    {
        for (int i = 0; i < departments.Length; i++) departments[i].RefreshAll();
    }

    /// <summary>A shop video paid out: the shop's counter counts the reward up; the HUD's catches up when the shop closes.</summary>
    public void DidWatchRewardVideo()
    {
        uiController.UpdateCoins(false);
        int before = Config.coins;
        Config.AddCoins(Config.rewardVideoCoinGain);
        coinBoxTxt.Count(before, Config.coins, RewardCountTime, "");
        RefreshDepartments();
    }

    /// <summary>Items the HUD's badge announces; the shop announces none.</summary>
    public int UnlockableItemCount() => 0;

    /// <summary>The panel slides by the canvas' width, which is the screen's width at any window size.</summary>
    private static float ScreenWidth => CanvasMapping.ReferenceWidth;
}
