/*
 * Assembles the shop's object tree and wires it to the Shop component that runs it. Build makes
 * the root, registers the opening and closing handlers with the UIController, then adds the
 * header, the tabs and two departments inside one sheet. Both departments are given the same
 * hidden tile from ThumbTemplate, whose picture arrays come from ShopCatalog.Pictures and are
 * painted later through shop.paintPictures. The tab arrays and shop.departments run in the same
 * order, skins at 0 and backgrounds at 1. The floor's background textures must exist before Build
 * is called, since the pictures are sized from them.
 */
using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using static Squirmet.Game.PanelKit;

namespace Squirmet.Game;

/// <summary>
/// The shop panel on the reference canvas: a header with the back button, the title and the shop's
/// coin box; two tabs with their underline; per department a scrolling grid of tiles and, at the
/// bottom, the spend button (price) and the earn button (video reward).
/// </summary>
public static class ShopLayout
{
    /// <summary>
    /// Runs parallel to TabCaptions and TabTextIds: index 0 is the skins tab, 1 the backgrounds
    /// tab. TabCaptions also names the tab objects, while TabTextIds holds the ids passed to
    /// Localized.
    /// </summary>
    public static readonly Color[] TabColors = [Accent, Teal];
    private static readonly string[] TabCaptions = ["SKINS", "BACKGROUNDS"];
    private static readonly string[] TabTextIds = ["Skins", "Backgrounds"];
    /// <summary>The spend and earn buttons stand clear of the ad banner along the bottom edge.</summary>
    /// <summary>Half the title's width: it ends 20 short of the coin box on the right, and as far from the centre on the left.</summary>
    private const float TitleHalfWidth = 180f;

    private static readonly float ButtonRowY = Squirmet.Platform.Publisher.AdLayout.BannerHeight + 50f;

    public static Shop Build(SceneObject canvasRoot, UIController ui)
    {
        var root = new SceneObject("ShopRoot", canvasRoot);
        root.AddComponent<RectTransform>().Stretch();
        var shop = root.AddComponent<Shop>();
        shop.uiController = ui;
        // Handlers are tied to button names, so the back button made below must carry the same
        // ShopBackBtnName. The button that opens the shop is not built here.
        ui.RegisterButton(Shop.ShopBtnName, _ => shop.Show());
        ui.RegisterButton(Shop.ShopBackBtnName, _ => shop.Hide());
        ui.unlockableItemCount = shop.UnlockableItemCount;

        var panelRect = Sheet(root, "Shop");
        var panel = panelRect.sceneObject;
        // The shop's rectTransform is the sheet inside the root, not the stretched root itself.
        shop.rectTransform = panelRect;

        PanelsLayout.BackButton(panel, Shop.ShopBackBtnName, Accent);
        // The title stays centred and clear of the coin box (which starts 340 right of the centre); a longer word is drawn smaller.
        Localized.Add(Text(panel, "Title", "SHOP", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(2f * TitleHalfWidth, 120f), 96f, Ink), "Shop");

        var coinBox = Image(panel, "CoinBox", new Vector2(1f, 1f), new Vector2(-40f, -65f), new Vector2(300f, 110f), Card, 55f);
        // The coin keeps its own colours, hence the white tint; the gem is a white mask and takes
        // its colour from the tint. The two icons overlap at the left of the box, so whoever shows
        // one has to hide the other.
        shop.coinIcon = Image(coinBox.sceneObject, "Coin", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(84f, 84f), Color.white, 0f, UiArt.Coin()).sceneObject;
        shop.gemIcon = Image(coinBox.sceneObject, "Gem", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(72f, 72f), Palette.gem, 0f, GemIcon()).sceneObject;
        var coinText = Text(coinBox.sceneObject, "CoinCount", "0", new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(180f, 100f), 64f, Ink,
            TextAlignment.MiddleRight);
        shop.coinBoxTxt = coinText.sceneObject.AddComponent<AnimatedNumber>();
        shop.coinBoxTxt.txt = coinText;

        shop.tabButtons = new UiButton[2];
        shop.tabButtonColors = TabColors;
        for (int i = 0; i < 2; i++)
        {
            // Centred 255 either side of the middle and 500 wide, the tabs span -505 to -5 and 5
            // to 505. That leaves a gap of 10, and the line of 1020 below reaches 5 past each
            // outer edge.
            var tab = Button(panel, TabCaptions[i] + "Tab", new Vector2(0.5f, 1f), new Vector2(i == 0 ? -255f : 255f, -280f),
                new Vector2(500f, 80f), TabColors[i], 24f);
            // The tab grows upwards from its foot when selected.
            var rect = tab.GetComponent<RectTransform>()!;
            rect.pivot = new Vector2(0.5f, 0f);
            // The position has to be set again after the pivot, because it now measures the tab's
            // foot. At -290 the foot meets the height given to TabLine; change the two together.
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, -290f);
            var caption = Text(tab.sceneObject, "Caption", TabCaptions[i], new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480f, 70f), 48f, Color.white);
            caption.rectTransform!.Stretch();
            Localized.Add(caption, TabTextIds[i]);
            // The lambda captures tab, which is declared inside the loop and so is separate for
            // each pass. Capturing i instead would give both handlers the value 2, since a for
            // loop has one shared counter.
            tab.onClick = _ => shop.TabButtonHandler(tab);
            shop.tabButtons[i] = tab;
        }
        shop.tabLine = Image(panel, "TabLine", new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(1020f, 10f), Accent, 5f);

        var pictures = new ShopCatalog.Pictures(ui.engine.floor.backgrounds);
        // The tiles are handed these same texture objects while they are still blank, so a later
        // Paint fills in what they already refer to.
        shop.paintPictures = pictures.Paint;
        var template = ThumbTemplate(pictures.skins, pictures.backgrounds);
        // Must stay in the order of the tabs.
        shop.departments = [Department(panel, shop, template, ShopType.Skin), Department(panel, shop, template, ShopType.Background)];
        return shop;
    }

    /// <summary>
    /// Builds one department stretched over the panel. Both departments cover the same area, so
    /// showing one at a time is left to the shop. The object's name comes from the enum value, for
    /// example "SkinDepartment".
    /// </summary>
    private static ShopDepartment Department(SceneObject panel, Shop shop, ShopThumb template, ShopType type)
    {
        var o = new SceneObject(type + "Department", panel);
        var rect = o.AddComponent<RectTransform>();
        rect.Stretch();
        var department = o.AddComponent<ShopDepartment>();
        department.shop = shop;
        department.type = type;
        department.shopThumbTemplate = template;
        department.rectTransform = rect;

        department.levelThumbContainer = TileView(o, out var scroller);
        department.scrollerRt = scroller;

        // At 250 either side of the middle and 440 wide, the two buttons leave 60 between them:
        // this one ends at -30 and the other starts at 30.
        var spend = Button(o, ShopDepartment.SpendCoinBtnName, new Vector2(0.5f, 0f), new Vector2(-250f, ButtonRowY), new Vector2(440f, 160f), Accent, 80f);
        Localized.Add(Text(spend.sceneObject, "Caption", "WIN ONE", new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(400f, 70f), 44f, Color.white), "WinOne");
        Image(spend.sceneObject, "Coin", new Vector2(0.5f, 0f), new Vector2(-85f, 18f), new Vector2(70f, 70f), Color.white, 0f, UiArt.Coin());
        // Unlike the caption, the amount is not registered with Localized; the department receives
        // the label through buttonLabels.
        var spendLabel = Text(spend.sceneObject, "Price", "200", new Vector2(0.5f, 0f), new Vector2(45f, 14f), new Vector2(150f, 80f), 60f, Color.white,
            TextAlignment.MiddleLeft);

        var earn = Button(o, ShopDepartment.EarnCoinBtnName, new Vector2(0.5f, 0f), new Vector2(250f, ButtonRowY), new Vector2(440f, 160f), Green, 80f);
        Image(earn.sceneObject, "Play", new Vector2(0.5f, 1f), new Vector2(-110f, -14f), new Vector2(70f, 60f), Color.white, 0f, UiArt.Play());
        // The caption starts 10 right of the play icon, which ends 75 left of the button's middle.
        Localized.Add(Text(earn.sceneObject, "Caption", "WATCH", new Vector2(0.5f, 1f), new Vector2(60f, -8f), new Vector2(250f, 70f), 44f, Color.white), "Watch");
        Image(earn.sceneObject, "Coin", new Vector2(0.5f, 0f), new Vector2(-100f, 18f), new Vector2(70f, 70f), Color.white, 0f, UiArt.Coin());
        var earnLabel = Text(earn.sceneObject, "Reward", "+100", new Vector2(0.5f, 0f), new Vector2(45f, 14f), new Vector2(190f, 80f), 60f, Color.white,
            TextAlignment.MiddleLeft);

        // Both arrays use index 0 for spend and 1 for earn, so a button and its label share an
        // index.
        department.buttons = [spend, earn];
        department.buttonLabels = [spendLabel, earnLabel];
        spend.onClick = _ => department.ButtonHandler(spend);
        earn.onClick = _ => department.ButtonHandler(earn);
        return department;
    }

    /// <summary>
    /// In each of these pairs entry 0 is the colour the template is built with. ShopThumb gets the
    /// whole pair, so the order matters.
    /// </summary>
    private static readonly Color[] QuestionColors = [Color.FromHex("#D6CBBB"), Accent];
    private static readonly Color[] CheckColors = [Muted, Green];
    private static readonly Color[] PriceColors = [Muted, Palette.gem];

    /// <summary>One tile, hidden; departments copy it under their grid.</summary>
    private static ShopThumb ThumbTemplate(Texture[] skinPictures, Texture[] backgroundPictures)
    {
        var root = Tile("ShopThumb", out var uiButton);

        var thumbnail = Image(root, "Thumbnail", new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(196f, 196f), Placeholder, 30f);

        // Added after the thumbnail so that it is drawn over it.
        var question = Image(root, "QuestionMark", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(120f, 120f), QuestionColors[0], 60f);
        Image(question.sceneObject, "Glyph", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f), Color.white, 0f, UiArt.Question());

        var check = Image(root, "Check", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(76f, 76f), CheckColors[0], 38f);
        Image(check.sceneObject, "Tick", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f), Color.white, 0f, UiArt.Tick());

        var lockIcon = Image(root, "Lock", new Vector2(0.5f, 1f), new Vector2(0f, -65f), new Vector2(110f, 110f), Muted, 0f, UiArt.Lock());

        // The price takes the same place at the tile's foot as the check mark, so the two are
        // alternatives.
        var price = Element(root, "Price", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(200f, 80f)).sceneObject;
        var gem = Image(price, "Gem", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(60f, 60f), PriceColors[0], 0f, GemIcon());
        var priceTxt = Text(price, "PriceTxt", "10", new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(110f, 76f), 56f, PriceColors[0],
            TextAlignment.MiddleLeft);

        var thumb = root.AddComponent<ShopThumb>();
        thumb.button = uiButton;
        thumb.thumbnail = thumbnail;
        thumb.questionMark = question;
        thumb.questionColors = QuestionColors;
        thumb.check = check;
        thumb.checkColors = CheckColors;
        // The lock and the price are passed as scene objects, to be handled whole; the question
        // mark and the check are passed as images, each with its colour pair.
        thumb.lockIcon = lockIcon.sceneObject;
        thumb.price = price;
        thumb.priceTxt = priceTxt;
        thumb.priceImages = [gem];
        thumb.priceColors = PriceColors;
        // Indexed like the catalogue: skins by their place in Palette.skins, backgrounds with the
        // plain floor at 0 and floor texture i at i + 1.
        thumb.skinThumbnailSprites = skinPictures;
        thumb.backgroundThumbnailSprites = backgroundPictures;
        root.SetActive(false);
        return thumb;
    }

    /// <summary>
    /// A white pentagon with y pointing up: flat top edge at 0.7, point at the bottom at -0.9. Each
    /// call makes a new texture, unlike the cached icons of UiArt, so the coin box and the tile
    /// template hold one each.
    /// </summary>
    private static Texture GemIcon() => UiArt.Mask(64, "Gem", (x, y) =>
        UiArt.Polygon(x, y, [new Vector2(0f, -0.9f), new Vector2(0.85f, 0.2f), new Vector2(0.5f, 0.7f), new Vector2(-0.5f, 0.7f), new Vector2(-0.85f, 0.2f)]));
}
