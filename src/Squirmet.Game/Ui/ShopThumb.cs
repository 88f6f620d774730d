using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;

namespace Squirmet.Game;

/// <summary>
/// One shop tile: the item's picture once it is owned, a tick (in the applied colour for the item in
/// use), and over a locked item a question mark (coin builds) or a lock with a gem price (gem builds).
/// </summary>
public class ShopThumb : Component
{
    public ShopDepartment shopDepartment = null!;
    public UiButton? button;
    public UiImage? thumbnail;
    public SceneObject? lockIcon;
    public UiImage? questionMark;
    public UiImage? check;
    public Color[] checkColors = [Color.white, Color.white];
    public SceneObject? price;
    public UiText? priceTxt;
    public UiImage[] priceImages = [];
    public Color[] priceColors = [Color.white, Color.white];
    public Texture[] skinThumbnailSprites = [];
    public Texture[] backgroundThumbnailSprites = [];
    public Color[] questionColors = [Color.white, Color.white];
    private int _index;
    public Color color;

    private ShopType type => shopDepartment.type;

    public int index
    {
        get => _index;
        set
        {
            _index = value;
            SetThumbnail();
        }
    }

    public bool isUnlocked
    {
        get
        {
            var receipt = Config.GetStoreReceipt(type);
            return _index < receipt.Length && receipt[_index] != 0;
        }
    }

    /// <summary>The roulette's mark: the question mark lights up while the tile is marked.</summary>
    public bool markSelected
    {
        set
        {
            if (questionMark != null) questionMark.color = questionColors[value ? 1 : 0];
        }
    }

    /// <summary>This tile's item is the one in use in its department.</summary>
    public bool isApplied => _index == (type == ShopType.Skin ? Config.skinIndex : Config.backgroundIndex);

    protected override void Start() => Refresh();

    /// <summary>Wins the item (the roulette's prize): pays the coin price, then applies it.</summary>
    public void Unlock()
    {
        // The price, the receipt and the item put on are one commit: never coins spent without the item.
        using (Config.Commit())
        {
            if (!isUnlocked)
            {
                Config.UnlockShopItem(type, _index);
                shopDepartment.shop.uiController.Refresh();
                LogUIAction("Unlock" + type);
            }
            if (isUnlocked) Apply();
        }
        shopDepartment.RefreshAll();
    }

    /// <summary>A tap on the tile: in gem builds a locked item is bought for gems; an owned item is applied.</summary>
    public void ButtonHandler()
    {
        using (Config.Commit())
        {
            if (!isUnlocked && Config.hasGemSystem && Config.gems >= Config.unlockGemCount)
            {
                Config.UnlockShopItem(type, _index, payWithGems: true);
                shopDepartment.shop.uiController.Refresh();
                shopDepartment.shop.ShowBalance();
                LogUIAction("UnlockSkin");
            }
            if (isUnlocked) Apply();
        }
        shopDepartment.RefreshAll();
    }

    private void Apply()
    {
        Utilities.Impact(ImpactFeedback.Medium);
        LogUIAction("Select" + type);
        SetThumbnail();
        var engine = shopDepartment.shop.uiController.engine;
        if (type == ShopType.Background)
        {
            Config.backgroundIndex = _index;
            engine.floor.UpdateBackground();
        }
        else
        {
            Config.skinIndex = _index;
            engine.UpdateSkin();
        }
    }

    public void Refresh()
    {
        bool owned = isUnlocked;
        bool gems = Config.hasGemSystem;
        bool canBuy = gems && Config.gems >= Config.unlockGemCount;
        button?.sceneObject.SetActive(owned || canBuy);
        lockIcon?.SetActive(gems && !owned);
        price?.SetActive(gems && !owned);
        questionMark?.sceneObject.SetActive(Config.hasCoinSystem && !owned);
        check?.sceneObject.SetActive(owned);
        if (owned)
        {
            if (check != null) check.color = checkColors[isApplied ? 1 : 0];
            return;
        }
        if (priceTxt != null) priceTxt.text = Config.unlockGemCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < priceImages.Length; i++) priceImages[i].color = priceColors[canBuy ? 1 : 0];
        if (priceTxt != null && priceImages.Length > 0) priceTxt.color = priceImages[0].color;
    }

    /// <summary>An owned item shows its picture; a locked one keeps the template's.</summary>
    private void SetThumbnail()
    {
        if (thumbnail == null || shopDepartment == null || !isUnlocked) return;
        var sprites = type == ShopType.Skin ? skinThumbnailSprites : backgroundThumbnailSprites;
        if (_index >= sprites.Length) return;
        thumbnail.texture = sprites[_index];
        thumbnail.color = Color.white;
    }

    private void LogUIAction(string action) => shopDepartment.shop.uiController.engine.LogUIAction(action);
}
