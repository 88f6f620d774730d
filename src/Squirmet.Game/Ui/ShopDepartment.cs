using System.Globalization;
using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// One tab of the shop: a grid of tiles, one per item, with the spend button (a roulette over the
/// locked tiles that unlocks and applies one of them) and the earn button (a rewarded video that pays coins).
/// </summary>
public class ShopDepartment : Component
{
    public const string SpendCoinBtnName = "SpendCoinBtn";
    public const string EarnCoinBtnName = "EarnCoinBtn";
    public const int RouletteSteps = 10;

    public Shop shop = null!;
    public ShopThumb shopThumbTemplate = null!;
    public SceneObject levelThumbContainer = null!;
    public RectTransform? scrollerRt;
    public UiButton[] buttons = [];
    public UiText[] buttonLabels = [];
    public ShopType type;
    public RectTransform? rectTransform;
    public int itemCount;
    public readonly List<ShopThumb> thumbs = new();
    public int cycleCount = RouletteSteps;
    public int markedThumbIndex;
    public float cycleInterval = 0.175f;
    private bool _prepared;
    private bool _sized;
    private int _coinsBeforeUnlock;

    /// <summary>The roulette is spinning.</summary>
    public bool isCycling => IsInvoking(nameof(Cycle));

    protected override void Start() => Prepare();

    /// <summary>
    /// Makes the receipt fit the items on sale and lays out one tile per item. The shop calls it when
    /// the scene starts, so the receipts are whole before anything reads them; later calls do nothing.
    /// </summary>
    public void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        itemCount = type == ShopType.Skin ? shopThumbTemplate.skinThumbnailSprites.Length : shopThumbTemplate.backgroundThumbnailSprites.Length;
        ReconcileReceipt(type, itemCount);

        for (int i = 0; i < itemCount; i++)
        {
            var thumb = Instantiate(shopThumbTemplate, levelThumbContainer);
            thumb.sceneObject.name = "ShopThumb" + i.ToString(CultureInfo.InvariantCulture);
            thumb.sceneObject.SetActive(true);
            thumb.shopDepartment = this;
            if (thumb.button != null) thumb.button.onClick = _ => thumb.ButtonHandler();
            thumb.index = i;
            thumb.transform.localPosition = TileGrid.Position(i, thumb.transform.localPosition.Z);
            thumbs.Add(thumb);
        }
        var content = levelThumbContainer.GetComponent<RectTransform>();
        if (content != null) content.sizeDelta = new Vector2(content.sizeDelta.X, itemCount / TileGrid.TilesPerRow * 340f + 30f);
        RefreshAll();
    }

    /// <summary>Fits the receipt to the items on sale (see <see cref="Config.FitStoreReceipt"/>); an applied item that is not on sale falls back to item 0.</summary>
    public static void ReconcileReceipt(ShopType type, int count)
    {
        Config.FitStoreReceipt(type, count);
        if (type == ShopType.Skin)
        {
            if (Config.skinIndex >= count) Config.skinIndex = 0;
        }
        else if (Config.backgroundIndex >= count) Config.backgroundIndex = 0;
    }

    /// <summary>Sizes the department to the screen on its first showing, then redraws it.</summary>
    public void Show()
    {
        if (!_sized)
        {
            _sized = true;
            rectTransform ??= GetComponent<RectTransform>();
            if (rectTransform != null) PanelHeight.Set(rectTransform, CanvasMapping.ReferenceHeight);
            if (scrollerRt != null) PanelHeight.Set(scrollerRt, CanvasMapping.ReferenceHeight - TileGrid.HeaderHeight);
        }
        RefreshAll();
    }

    public void RefreshAll()
    {
        for (int i = 0; i < thumbs.Count; i++) thumbs[i].Refresh();
        // Winning an item and earning by video are paid in coins: a build without coins offers neither.
        for (int i = 0; i < buttons.Length; i++) buttons[i].sceneObject.SetActive(Config.hasCoinSystem);
        if (buttons.Length > 0)
            buttons[0].interactable = Config.coins >= Config.unlockCoinCount && !Config.isWholeShopUnlocked(type);
        if (buttonLabels.Length > 0) buttonLabels[0].text = Config.unlockCoinCount.ToString(CultureInfo.InvariantCulture);
        if (buttons.Length > 1) buttons[1].interactable = Squirmet.Platform.Publisher.Pellora.IsRewardedVideoAvailable();
        if (buttonLabels.Length > 1) buttonLabels[1].text = Config.rewardVideoCoinGain.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The spend and earn buttons; neither plays a haptic nor reports to analytics.</summary>
    public void ButtonHandler(UiButton sender)
    {
        switch (sender.sceneObject.name)
        {
            case SpendCoinBtnName:
                StartCycle();
                break;
            case EarnCoinBtnName:
                shop.uiController.engine.ShowRewardedVideo(RewardVideoType.ShopCoinEarning);
                break;
        }
    }

    /// <summary>Starts the roulette: ten marks, one every <see cref="cycleInterval"/> seconds, the last one unlocked.</summary>
    public void StartCycle()
    {
        Utilities.touchDisabled = true;
        cycleCount = RouletteSteps;
        CancelInvoke(nameof(Cycle));
        InvokeRepeating(nameof(Cycle), cycleInterval, cycleInterval);
    }

    /// <summary>One step of the roulette: marks a locked tile at random; the tenth step unlocks it.</summary>
    public void Cycle()
    {
        if (Config.isWholeShopUnlocked(type))
        {
            // Nothing is left to win (the button is off then, so only a stray call lands here).
            CancelInvoke(nameof(Cycle));
            Utilities.touchDisabled = false;
            return;
        }
        var random = GameServices.Random;
        int chosen = 0;
        while (thumbs[chosen].isUnlocked) chosen = random.Range(0, thumbs.Count);

        thumbs[markedThumbIndex].markSelected = false;
        thumbs[chosen].markSelected = true;
        markedThumbIndex = chosen;

        cycleCount -= 1;
        if (cycleCount > 0) return;
        _coinsBeforeUnlock = Config.coins;
        CancelInvoke(nameof(Cycle));
        thumbs[markedThumbIndex].Unlock();
        RefreshAll();
        shop.coinBoxTxt.Count(_coinsBeforeUnlock, Config.coins, 0.5f, "");
        Utilities.touchDisabled = false;
    }
}
