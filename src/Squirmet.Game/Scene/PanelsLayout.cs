using System.Numerics;
using Squirmet.Platform.Engine;
using static Squirmet.Game.PanelKit;

namespace Squirmet.Game;

/// <summary>
/// The panels over the HUD: the star timer under the level label, the shop, the level list and, for
/// developers, the level navigator. Built after the HUD, on its canvas. Buttons bound to a handler of
/// their own (tiles, tabs, the roulette) answer only to it; the others reach the HUD's dispatch.
/// </summary>
public static class PanelsLayout
{
    public const string LevelsBtnName = "LevelsBtn";
    public const string LevelSelectorBackBtnName = "LevelSelectorBackBtn";
    public static readonly Color StarGold = Color.FromHex("#F4C542");
    public static readonly Color StarEmpty = Color.FromHex("#DCD2C3");
    private static readonly Vector2 HeaderButtonSize = new(140f, 140f);
    /// <summary>The star timer's row, under the level label (its top edge, from the canvas' top).</summary>
    public const float StarRowY = -150f;
    /// <summary>The star timer's row in free ride, which has no level label: in the label's place, above the zone bar.</summary>
    public const float StarRowFreeRideY = -35f;

    public static void Build(Engine engine, bool developer)
    {
        var ui = engine.uiController;
        var canvasRoot = ui.sceneObject;
        var canvas = canvasRoot.GetComponent<UiCanvas>()!;

        engine.starController = StarTimer(canvasRoot);
        // The navigator lies over the board and under the panels.
        if (developer) Navigator(canvasRoot, engine);
        var selector = LevelList(canvasRoot, ui);
        engine.levelSelector = selector;

        // The list opens from a header button under the shop's (the settings drop down on the left), in the HUD's style.
        float half = HudLayout.HeaderButtonSize * 0.5f + 30f;
        var levelsBtn = HudKit.Button(canvasRoot, LevelsBtnName, HudKit.TopRight,
            new Vector2(-half, HudLayout.SecondRowButtonY),
            HudLayout.SecondRowButtonSize, HudKit.TileColor, HudLayout.HeaderButtonSize * 0.3f, out var levelsFace);
        Image(levelsFace, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f), HudKit.TextColor, 0f, UiArt.LevelsIcon());
        levelsBtn.GetComponent<UiButton>()!.onClick = _ => selector.Show();
        selector.openButton = levelsBtn;
        selector.hintButton = canvasRoot.FindDeep(HintController.HintBtnName)?.GetComponent<RectTransform>();

        // The panels lie over the header; the shop last, over the list.
        selector.transform.SetAsLastSibling();
        engine.shop = ShopLayout.Build(canvasRoot, ui);


        var hud = canvas.onButtonClick;
        canvas.onButtonClick = button =>
        {
            if (button.onClick == null) hud?.Invoke(button);
        };
        // The screen locker lies over every panel while touch is locked (the roulette, a video). The HUD
        // woke before its locker was set, so the locker is handed to the touch lock here.
        if (ui.screenLocker != null)
        {
            ui.screenLocker.SetAsLastSibling();
            Squirmet.Game.Data.Utilities.screenLocker = ui.screenLocker;
        }
    }

    /// <summary>The round back button in a panel's top-left corner, in the HUD's button style.</summary>
    internal static UiButton BackButton(SceneObject panel, string name, Color color)
    {
        var back = HudKit.Button(panel, name, HudKit.TopLeft, new Vector2(105f, -105f), HeaderButtonSize, color, 70f, out var face);
        Image(face, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f), Color.white, 0f, UiArt.Back());
        return back.GetComponent<UiButton>()!;
    }

    /// <summary>Three stars under the level label, each a grey star with a gold one over it that drains from the top, and the praise.</summary>
    private static StarController StarTimer(SceneObject canvasRoot)
    {
        var root = Element(canvasRoot, "StarController", new Vector2(0.5f, 1f), new Vector2(0f, StarRowY), new Vector2(390f, 110f)).sceneObject;
        var timer = root.AddComponent<StarController>();
        var starTexture = UiArt.Star();
        timer.stars = new SceneObject[3];
        timer.starImages = new UiImage[3];
        timer.starAnims = new ClipAnimation?[3];
        for (int i = 0; i < 3; i++)
        {
            var star = Element(root, "Star" + i, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 130f, 0f), new Vector2(110f, 110f)).sceneObject;
            HudKit.Fill(star, "Empty", StarEmpty).texture = starTexture;
            var full = HudKit.Fill(star, "Full", StarGold);
            full.texture = starTexture;
            full.fillMethod = FillMethod.Vertical;
            full.fillOrigin = FillOrigin.LeftOrBottom;
            var anim = star.AddComponent<ClipAnimation>();
            anim.playAutomatically = false;
            anim.clips.Add(new AnimationClip("StarOut", 0.35f)
                .AddTrack("", ClipProperty.LocalScale,
                    new Keyframe(0f, Vector3.One),
                    new Keyframe(0.12f, new Vector3(1.3f, 1.3f, 1f)),
                    new Keyframe(0.35f, Vector3.One)));
            timer.stars[i] = star;
            timer.starImages[i] = full;
            timer.starAnims[i] = anim;
        }
        // The praise shows with the level-complete banner, so it sits clear of it: just above the continue button.
        float praiseY = HudLayout.ActionButtonPosition.Y + 230f - (CanvasMapping.ReferenceHeight + StarRowY);
        var praise = Text(root, "SuccessTxt", "", new Vector2(0.5f, 0.5f), new Vector2(0f, praiseY), new Vector2(900f, 110f), 88f, Accent);
        praise.shadow = true;
        praise.shadowColor = Color.FromHex("#7A3A10").WithAlpha(0.35f);
        praise.enabled = false;
        timer.successTxt = praise;
        return timer;
    }

    private static LevelSelector LevelList(SceneObject canvasRoot, UIController ui)
    {
        var root = new SceneObject("LevelSelectorRoot", canvasRoot);
        root.AddComponent<RectTransform>().Stretch();
        var selector = root.AddComponent<LevelSelector>();
        selector.uiController = ui;

        var panelRect = Sheet(root, "LevelSelector");
        var panel = panelRect.sceneObject;
        selector.panel = panel;
        selector.rectTransform = panelRect;

        selector.levelThumbContainer = TileView(panel, out var scroller);
        selector.scrollerRt = scroller;
        selector.levelThumbTemplate = LevelThumbTemplate();

        // The header lies over the list, so rows scrolled up under it are hidden and cannot be tapped.
        var header = Image(panel, "Header", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080f, TileGrid.HeaderHeight), PanelBackground);
        header.raycastTarget = true;
        var back = BackButton(panel, LevelSelectorBackBtnName, Teal);
        back.onClick = _ => selector.Hide();
        Localized.Add(Text(panel, "Title", "LEVELS", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(600f, 120f), 96f, Ink), "Levels");
        Image(panel, "HeaderLine", new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(1020f, 10f), Teal, 5f);
        return selector;
    }

    private static LevelThumb LevelThumbTemplate()
    {
        var root = Tile("LevelThumb", out var uiButton);

        var picture = Image(root, "ThumbImage", new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(170f, 170f), Color.white, 0f,
            UiArt.LevelPicture());
        var number = Text(root, "LevelNumTxt", "LEVEL 1", new Vector2(0.5f, 0f), new Vector2(0f, 92f), new Vector2(220f, 60f), 40f, Ink);
        var lockIcon = Image(root, "Lock", new Vector2(0.5f, 1f), new Vector2(0f, -55f), new Vector2(104f, 104f), Ink.WithAlpha(0.75f), 0f, UiArt.Lock());

        var starRow = Element(root, "Stars", new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(200f, 64f)).sceneObject;
        var starTexture = UiArt.Star();
        var stars = new UiImage[3];
        var shadows = new UiImage[3];
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector2((i - 1) * 66f, i == 1 ? 6f : 0f);
            shadows[i] = Image(starRow, "Shadow" + i, new Vector2(0.5f, 0.5f), at + new Vector2(3f, -4f), new Vector2(60f, 60f),
                Color.FromHex("#B7862A"), 0f, starTexture);
            shadows[i].enabled = false;
            stars[i] = Image(starRow, "Star" + i, new Vector2(0.5f, 0.5f), at, new Vector2(60f, 60f), StarEmpty, 0f, starTexture);
        }

        var thumb = root.AddComponent<LevelThumb>();
        thumb.button = uiButton;
        thumb.thumbImage = picture;
        thumb.lockIcon = lockIcon.sceneObject;
        thumb.levelNumTxt = number;
        thumb.starRow = starRow;
        thumb.stars = stars;
        thumb.starShadows = shadows;
        thumb.starColors = [StarEmpty, StarGold];
        return thumb;
    }

    /// <summary>The developer's navigator: a "NAV" button in the lower right opens build and level jumps.</summary>
    /// <summary>The navigator's button stands clear of the ad banner, level with the loader's DEV button.</summary>
    private const float NavButtonY = Squirmet.Platform.Publisher.AdLayout.BannerHeight + 45f;

    private static void Navigator(SceneObject canvasRoot, Engine engine)
    {
        var root = Element(canvasRoot, "LevelNavigator", new Vector2(1f, 0f), Vector2.Zero, new Vector2(1080f, 1920f)).sceneObject;
        var navigator = root.AddComponent<LevelNavigator>();
        navigator.engine = engine;

        var container = Image(root, "ButtonContainer", new Vector2(1f, 0f), new Vector2(-30f, NavButtonY + 130f), new Vector2(760f, 700f), PanelBackground.WithAlpha(0.96f), 40f);
        container.raycastTarget = true;
        navigator.buttonContainer = container.sceneObject;
        Text(container.sceneObject, "Builds", "BUILD", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(700f, 60f), 44f, Ink);
        navigator.buildButtons = new UiButton[12];
        for (int i = 0; i < 12; i++)
        {
            int build = i + LevelNavigator.FirstBuild;
            var b = Button(container.sceneObject, "b" + build, new Vector2(0f, 1f), new Vector2(30f + i % 6 * 118f, -90f - i / 6 * 110f), new Vector2(104f, 96f), Teal, 24f);
            Text(b.sceneObject, "Caption", build.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), Vector2.Zero,
                new Vector2(100f, 90f), 44f, Color.white);
            b.onClick = _ => navigator.ButtonHandler(b);
            navigator.buildButtons[i] = b;
        }
        Text(container.sceneObject, "Levels", "LEVEL", new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(700f, 60f), 44f, Ink);
        navigator.levelButtons = new SceneObject[navigator.levelDif.Length];
        for (int i = 0; i < navigator.levelDif.Length; i++)
        {
            int step = navigator.levelDif[i];
            string caption = (step > 0 ? "+" : "") + step.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var b = Button(container.sceneObject, "Level" + caption, new Vector2(0f, 1f), new Vector2(30f + i / 2 * 142f, -400f - i % 2 * 130f),
                new Vector2(128f, 110f), Accent, 24f);
            Text(b.sceneObject, "Caption", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(124f, 100f), 44f, Color.white);
            b.onClick = _ => navigator.ButtonHandler(b);
            navigator.levelButtons[i] = b.sceneObject;
        }
        container.sceneObject.SetActive(false);

        // In the lower right corner, above the publisher's banner strip.
        var show = Button(root, LevelNavigator.ShowBtnName, new Vector2(1f, 0f), new Vector2(-30f, NavButtonY), new Vector2(200f, 110f), Ink, 55f);
        Text(show.sceneObject, "Caption", "NAV", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 100f), 48f, Color.white);
        show.onClick = _ => navigator.ButtonHandler(show);
    }
}
