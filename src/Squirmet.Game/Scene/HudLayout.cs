using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// Lays out the HUD on the 1080 x 1920 reference canvas and the drawing pad's surface in the world,
/// and wires them to the engine. The header runs along the top (settings, start over, the level,
/// coins or gems, the shop), the banner and its offer sit over the board's upper part, and the
/// continue, restart and skip buttons share one place above the snake tappers. Call it after the
/// engine's object joined the scene, so the engine starts (and loads progress) before the HUD.
/// </summary>
public static class HudLayout
{
    public static readonly Color ButtonColor = HudKit.ButtonColor;
    public static readonly Color PanelColor = HudKit.PanelColor;
    public static readonly Color TextColor = HudKit.TextColor;
    public static readonly Color LockerColor = new(0f, 0f, 0f, 0.35f);

    /// <summary>Side of a header button; the header's first row sits this far below the top edge, centre to edge.</summary>
    public const float HeaderButtonSize = 130f;
    public const float HeaderRowY = -95f;
    public const float HeaderSecondRowY = -245f;
    /// <summary>
    /// The slim buttons at the right end of the header's second row (the level list, the hint) and the
    /// height of their centre: the boards are framed up to just below them.
    /// </summary>
    public static readonly Vector2 SecondRowButtonSize = new(HeaderButtonSize, 78f);
    public const float SecondRowButtonY = -222f;
    /// <summary>
    /// Where the continue, restart and skip buttons sit, above the bottom edge: just above the banner
    /// strip, below the lowest the boards' curled snakes reach, so that skip, offered while the snake
    /// lies curled, covers none of it.
    /// </summary>
    public static readonly Vector2 ActionButtonPosition = new(0f, 256f);
    public static readonly Vector2 ActionButtonSize = new(560f, 136f);

    /// <summary>The centre height and the height of the drawing pad's row of strokes, just above the banner strip.</summary>
    public const float LegendRowY = Squirmet.Platform.Publisher.AdLayout.BannerHeight + 90f;
    public const float LegendRowHeight = 120f;

    /// <summary>
    /// On a drawing-pad level the row of strokes lies where the action buttons do. Continue and
    /// restart come once the pad has gone, but skip is offered while the pad waits for strokes: there
    /// it shows smaller, between the row and the pad. The levels are framed with the pad above the
    /// row, so with the banner strip showing (as it does whenever a video can skip) the band holds it.
    /// </summary>
    public const float PadSkipButtonScale = 0.75f;
    public static readonly Vector2 PadSkipButtonPosition = new(0f,
        LegendRowY + LegendRowHeight * 0.5f + 12f + (HudKit.LipHeight + ActionButtonSize.Y * 0.5f) * PadSkipButtonScale);

    /// <summary>
    /// The builds the developer loader offers: those with a level file of their own number among the
    /// packaged levels, since it loads "Levels-" and the number as it is.
    /// </summary>
    public static int[] DeveloperBuilds()
    {
        var builds = new List<int>();
        if (Directory.Exists(Config.levelsFolder))
            foreach (var file in Directory.GetFiles(Config.levelsFolder, "Levels-*.json"))
                if (int.TryParse(Path.GetFileNameWithoutExtension(file).AsSpan("Levels-".Length), System.Globalization.NumberStyles.None,
                        System.Globalization.CultureInfo.InvariantCulture, out int build)) builds.Add(build);
        builds.Sort();
        return builds.ToArray();
    }

    /// <summary>Tapper k wears the colour of snake k (tapper 0 follows the main snake's skin instead).</summary>
    public static Color[] TapperColors()
    {
        var snakes = Palette.extraSnakes;
        var colors = new Color[snakes.Length];
        for (int i = 0; i < snakes.Length; i++) colors[i] = snakes[i].head;
        return colors;
    }

    /// <summary>Where the drawing pad's surface lies: below the board, in front of the curled snake (world units).</summary>
    public static readonly System.Numerics.Vector3 DrawPadPosition = new(0f, -6.4f, -0.8f);
    public static readonly System.Numerics.Vector3 DrawPadSize = new(7f, 3.4f, 0.1f);

    /// <summary>Builds the HUD and the drawing pad, and gives the engine its references to them.</summary>
    /// <param name="developer">Adds the developer loader's button.</param>
    public static UIController Build(Scene scene, Engine engine, bool developer = false)
    {
        var canvasRoot = new SceneObject("Canvas", scene);
        var canvas = canvasRoot.AddComponent<UiCanvas>();
        var ui = canvasRoot.AddComponent<UIController>();
        ui.engine = engine;
        engine.uiController = ui;
        canvas.onButtonClick = ui.ButtonHandler;
        engine.levelScope.AddPart(ui.EndLevel);

        BuildHeader(canvasRoot, ui);
        BuildBanner(canvasRoot, ui);

        ui.continueBtn = HudKit.CaptionButton(canvasRoot, UIController.ContinueBtnName, "CONTINUE", HudKit.Bottom, ActionButtonPosition,
            ActionButtonSize, ButtonColor, HudIcon.Play);
        ui.restartBtn = HudKit.CaptionButton(canvasRoot, UIController.RestartBtnName, "RESTART", HudKit.Bottom, ActionButtonPosition,
            ActionButtonSize, ButtonColor, HudIcon.Restart);
        ui.skipLevelBtn = HudKit.CaptionButton(canvasRoot, UIController.SkipLevelBtnName, "SKIP LEVEL", HudKit.Bottom, ActionButtonPosition,
            ActionButtonSize, HudKit.SkipColor, HudIcon.Video, 58f);
        Localized.Add(Caption(ui.continueBtn), "Continue");
        Localized.Add(Caption(ui.restartBtn), "Restart");
        Localized.Add(Caption(ui.skipLevelBtn), "SkipLevel");
        ui.continueBtn.SetActive(false);
        ui.restartBtn.SetActive(false);
        ui.skipLevelBtn.SetActive(false);

        BuildSnakeTappers(canvasRoot, ui);
        ProgressBarsLayout.Build(canvasRoot, ui);
        var legendContainer = BuildDrawPad(scene, canvasRoot, engine);
        BuildSettings(canvasRoot, ui);
        if (developer) BuildDeveloperLoader(canvasRoot, ui);

        // Last child of the canvas, so it lies over every button while touch is locked.
        var locker = new SceneObject("ScreenLocker", canvasRoot);
        locker.AddComponent<RectTransform>().Stretch();
        locker.AddComponent<UiImage>().color = LockerColor;
        locker.SetActive(false);
        ui.screenLocker = locker;
        legendContainer.sceneObject.SetActive(false);
        return ui;
    }

    private static void BuildHeader(SceneObject canvasRoot, UIController ui)
    {
        float half = HeaderButtonSize * 0.5f + 30f;
        var settings = HudKit.IconButton(canvasRoot, UIController.SettingsBtnName, HudIcon.Gear, HudKit.TopLeft,
            new Vector2(half, HeaderRowY), HeaderButtonSize, out var gearIcon);
        var startOver = HudKit.IconButton(canvasRoot, UIController.StartOverBtnName, HudIcon.Restart, HudKit.TopLeft,
            new Vector2(half + HeaderButtonSize + 24f, HeaderRowY), HeaderButtonSize, out var restartIcon);
        var shop = HudKit.IconButton(canvasRoot, UIController.ShopBtnName, HudIcon.Shop, HudKit.TopRight,
            new Vector2(-half, HeaderRowY), HeaderButtonSize, out var shopIcon);
        ui.headerButtons = [Rect(settings), Rect(startOver), Rect(shop)];
        ui.menuIcons = [gearIcon, restartIcon, shopIcon];
        ui.menuIconColors = [Color.FromHex("#2C7DA0"), TextColor];

        var badge = HudKit.Element(shop, "SkinBadge", HudKit.TopRight, new Vector2(-6f, -6f), new Vector2(56f, 56f));
        HudKit.Image(badge, Color.FromHex("#E5484D"), 28f);
        ui.skinBadgeTxt = HudKit.Text(badge, "SkinBadgeTxt", "1", HudKit.Centre, Vector2.Zero, new Vector2(56f, 56f), 38f, Color.white);
        badge.SetActive(false);
        ui.skinBadge = badge;

        // The label takes the room between the start-over button and the coin box.
        float labelLeft = 30f + 2f * HeaderButtonSize + 24f + 20f;
        float labelRight = CanvasMapping.ReferenceWidth - CounterBoxRight - CounterBoxSize.X - 20f;
        ui.levelTxt = HudKit.Text(canvasRoot, "LevelTxt", "LEVEL 1", HudKit.TopLeft, new Vector2((labelLeft + labelRight) * 0.5f, HeaderRowY),
            new Vector2(labelRight - labelLeft, 100f), 64f);
        ui.levelTxt.shadow = true;
        ui.levelTxt.shadowColor = new Color(1f, 1f, 1f, 0.8f);

        ui.coinBox = CounterBox(canvasRoot, "CoinBox", HudIcon.Coin, out var coinLabel);
        var coinNumber = coinLabel.sceneObject.AddComponent<AnimatedNumber>();
        coinNumber.txt = coinLabel;
        ui.coinCountTxt = coinNumber;
        ui.gemBox = CounterBox(canvasRoot, "GemBox", HudIcon.Gem, out var gemLabel);
        ui.gemCountTxt = gemLabel;
        ui.gemBox.SetActive(false);
    }

    private static readonly Vector2 CounterBoxSize = new(250f, 104f);
    /// <summary>Distance of the coin box's right edge from the canvas' right edge: the shop button sits beyond it.</summary>
    private const float CounterBoxRight = 30f + HeaderButtonSize + 20f;

    /// <summary>A white pill in the header, left of the shop button: an icon and a count beside it.</summary>
    private static SceneObject CounterBox(SceneObject canvasRoot, string name, HudIcon icon, out UiText count)
    {
        var size = CounterBoxSize;
        var box = HudKit.Panel(canvasRoot, name, HudKit.TopRight, new Vector2(-CounterBoxRight - size.X * 0.5f, HeaderRowY), size, HudKit.TileColor, 52f);
        HudKit.Icon(box, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(54f, 0f), 80f, Color.white);
        count = HudKit.Text(box, "Count", "0", new Vector2(0f, 0.5f), new Vector2(104f + 70f, 0f), new Vector2(140f, 96f), 56f);
        count.alignment = TextAlignment.MiddleLeft;
        return box;
    }

    private static void BuildBanner(SceneObject canvasRoot, UIController ui)
    {
        var banner = HudKit.Panel(canvasRoot, "LevelCompleteBanner", HudKit.Top, new Vector2(0f, -560f), new Vector2(820f, 400f), PanelColor, 56f);
        ui.levelCompleteBanner = banner;
        ui.levelCompleteNumTxt = HudKit.Text(banner, "LevelCompleteNumTxt", "LEVEL 1", HudKit.Top, new Vector2(0f, -80f), new Vector2(760f, 110f), 92f);
        Localized.Add(HudKit.Text(banner, "LevelCompleteTxt", "COMPLETE!", HudKit.Top, new Vector2(0f, -170f), new Vector2(760f, 80f), 66f, ButtonColor),
            "Complete");

        var earnings = HudKit.Element(banner, "Earnings", HudKit.Top, new Vector2(0f, -262f), new Vector2(360f, 96f));
        HudKit.Icon(earnings, "Coin", HudIcon.Coin, new Vector2(0f, 0.5f), new Vector2(48f, 0f), 84f, Color.white);
        var earningText = HudKit.Text(earnings, "LevelCompleteEarningTxt", "+20", new Vector2(0f, 0.5f), new Vector2(205f, 0f), new Vector2(230f, 96f), 78f);
        earningText.alignment = TextAlignment.MiddleLeft;
        var earningNumber = earningText.sceneObject.AddComponent<AnimatedNumber>();
        earningNumber.txt = earningText;
        ui.levelCompleteEarningTxt = earningNumber;

        // The offer hangs on the banner's lower edge.
        var offer = HudKit.Button(banner, UIController.EarnMoreBtnName, HudKit.Bottom, new Vector2(0f, -30f), new Vector2(440f, 130f), HudKit.OfferColor, 65f, out var face);
        HudKit.Icon(face, "Icon", HudIcon.Video, HudKit.Centre, new Vector2(-130f, 0f), 76f, Color.white);
        var multiplier = HudKit.Text(face, "LevelCompleteEarnMoreTxt", "x10", HudKit.Centre, new Vector2(40f, 0f), new Vector2(240f, 120f), 72f, Color.white);
        multiplier.shadow = true;
        multiplier.shadowColor = new Color(0f, 0f, 0f, 0.22f);
        ui.levelCompleteEarnMoreTxt = multiplier;
        ui.levelCompleteEarnMoreBtn = offer;
        offer.SetActive(false);
        banner.SetActive(false);
    }

    /// <summary>The settings drop-down under the gear: the haptics and sound switches, and the privacy button below them.</summary>
    private static void BuildSettings(SceneObject canvasRoot, UIController ui)
    {
        float x = HeaderButtonSize * 0.5f + 30f;
        var list = HudKit.Element(canvasRoot, "SettingsButtons", HudKit.TopLeft, new Vector2(x, HeaderSecondRowY - 95f), new Vector2(HeaderButtonSize, 300f));
        var haptic = HudKit.IconButton(list, UIController.HapticBtnName, HudIcon.Vibrate, HudKit.Top, new Vector2(0f, -65f), HeaderButtonSize, out var hapticIcon);
        var sound = HudKit.IconButton(list, UIController.SoundBtnName, HudIcon.Sound, HudKit.Top, new Vector2(0f, -215f), HeaderButtonSize, out var soundIcon);
        var privacy = HudKit.IconButton(list, UIController.PrivacyPolicyBtnName, HudIcon.Shield, HudKit.Bottom, new Vector2(0f, -80f), HeaderButtonSize, out _);
        ui.settingsButtons = [haptic, sound];
        ui.hapticIcon = hapticIcon;
        ui.soundIcon = soundIcon;
        ui.privacyBtn = Rect(privacy);
        privacy.SetActive(false);
    }

    /// <summary>The developer loader: a small button in the lower left corner opens a panel of builds and levels.</summary>
    private static void BuildDeveloperLoader(SceneObject canvasRoot, UIController ui)
    {
        HudKit.CaptionButton(canvasRoot, UIController.BuildLoaderBtnName, "DEV", HudKit.BottomLeft, new Vector2(110f, 240f),
            new Vector2(160f, 90f), HudKit.SkipColor, null, 44f);

        var panel = HudKit.Panel(canvasRoot, "BuildLoader", HudKit.Centre, Vector2.Zero, new Vector2(900f, 760f), HudKit.TileColor, 48f);
        HudKit.Text(panel, "Title", "DEVELOPER", HudKit.Top, new Vector2(0f, -70f), new Vector2(800f, 90f), 64f);
        HudKit.Text(panel, "Builds", "BUILD", HudKit.Top, new Vector2(0f, -160f), new Vector2(800f, 60f), 44f, HudKit.MutedColor);
        var builds = DeveloperBuilds();
        for (int i = 0; i < builds.Length && i < 5; i++)
        {
            string number = builds[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            var button = HudKit.CaptionButton(panel, UIController.BuildButtonPrefix + number, number, HudKit.Top,
                new Vector2((i - (Math.Min(builds.Length, 5) - 1) * 0.5f) * 160f, -250f), new Vector2(140f, 100f), ButtonColor, null, 52f);
            var uiButton = button.GetComponent<UiButton>()!;
            uiButton.onClick = _ => ui.LoadBuild(uiButton);
        }
        HudKit.Text(panel, "Levels", "LEVEL", HudKit.Top, new Vector2(0f, -360f), new Vector2(800f, 60f), 44f, HudKit.MutedColor);
        string[] levelButtons = [UIController.LevelLeftName, UIController.LevelButtonPrefix + "1", UIController.LevelButtonPrefix + "10", UIController.LevelRightName];
        string[] captions = ["<", "1", "10", ">"];
        for (int i = 0; i < levelButtons.Length; i++)
        {
            var button = HudKit.CaptionButton(panel, levelButtons[i], captions[i], HudKit.Top,
                new Vector2((i - 1.5f) * 180f, -450f), new Vector2(150f, 100f), ButtonColor, null, 52f);
            var uiButton = button.GetComponent<UiButton>()!;
            uiButton.onClick = _ => ui.LoadLevel(uiButton);
        }
        HudKit.CaptionButton(panel, UIController.BuildLoaderCloseBtnName, "CLOSE", HudKit.Bottom, new Vector2(0f, 100f), new Vector2(360f, 120f), HudKit.SkipColor, null, 56f);
        ui.RegisterButton(UIController.BuildLoaderCloseBtnName, _ => panel.SetActive(false));
        panel.SetActive(false);
        ui.buildLoader = panel;
    }

    private static RectTransform Rect(SceneObject o) => o.GetComponent<RectTransform>()!;

    private static void BuildSnakeTappers(SceneObject canvasRoot, UIController ui)
    {
        var container = HudKit.Element(canvasRoot, "SnakeTapperContainer", HudKit.Bottom, new Vector2(0f, 470f), new Vector2(0f, 160f),
            new Vector2(0f, 0.5f));
        ui.snakeTapperContainer = Rect(container);
        ui.snakeTapperColors = TapperColors();

        // The template waits, hidden, inside the container; copies are made beside it.
        var template = HudKit.Element(container, "SnakeTapperTemplate", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(160f, 160f));
        template.tag = UIController.SnakeTapperTag;
        var image = template.AddComponent<UiImage>();
        image.cornerRadius = 80f;
        var dim = HudKit.Fill(template, "Inactive", new Color(1f, 1f, 1f, 0.6f), 14f, 66f);
        var tapper = template.AddComponent<SnakeTapper>();
        tapper.colorImage = image;
        tapper.activeIndicator = dim.sceneObject;
        template.SetActive(false);
        ui.snakeTapperTemplate = tapper;
    }

    /// <summary>The pad's surface below the board (layer 8, tag "DrawPad") and its legend row on the canvas.</summary>
    private static RectTransform BuildDrawPad(Scene scene, SceneObject canvasRoot, Engine engine)
    {
        var pad = new SceneObject("DrawPad", scene)
        {
            tag = Engine.DrawPadTag,
            layer = Engine.PickLayer,
            localPosition = DrawPadPosition,
        };
        // A sheet of dotted paper in a darker frame, with a caption that says what to do.
        var frame = new SceneObject("Frame", pad) { localPosition = new Vector3(0f, 0f, 0.03f), localScale = DrawPadSize + new Vector3(0.24f, 0.24f, 0f) };
        var frameRenderer = frame.AddComponent<MeshRenderer>();
        frameRenderer.shape = MeshShape.RoundedBlock;
        frameRenderer.cornerRadius = 0.2f;
        frameRenderer.sharedMaterial = new Material(Color.FromHex("#E7DAC7"), "DrawPadFrame") { unlit = true };
        var surface = new SceneObject("Surface", pad) { localScale = DrawPadSize };
        var surfaceRenderer = surface.AddComponent<MeshRenderer>();
        surfaceRenderer.shape = MeshShape.Cube;
        surfaceRenderer.sharedMaterial = new Material(Color.white, "DrawPad")
        {
            unlit = true,
            mainTexture = DottedPaper(),
            textureScale = new Vector2(DrawPadSize.X * 2f, DrawPadSize.Y * 2f),
        };
        var caption = new SceneObject("Caption", pad) { localPosition = new Vector3(0f, DrawPadSize.Y * 0.5f - 0.38f, -0.1f) };
        var captionText = caption.AddComponent<TextLabel>();
        captionText.text = "DRAW YOUR MOVES";
        captionText.fontSize = 0.36f;
        captionText.color = Color.FromHex("#B3A28A");
        caption.AddComponent<Localized>().id = "DrawPad.Caption";
        var collider = pad.AddComponent<BoxCollider>();
        collider.size = DrawPadSize;

        var line = new SceneObject("Stroke", pad);
        var lineRenderer = line.AddComponent<LineRenderer>();
        lineRenderer.width = 0.15f;
        // The pad hands its points over relative to its own height.
        lineRenderer.useWorldSpace = false;
        lineRenderer.color = ButtonColor;

        // Above the publisher's banner strip along the bottom edge.
        var legendContainer = HudKit.Element(canvasRoot, "DrawingPadLegendContainer", HudKit.Bottom,
            new Vector2(0f, LegendRowY), new Vector2(0f, LegendRowHeight), new Vector2(0f, 0.5f));
        var containerRect = Rect(legendContainer);

        var legendObject = HudKit.Element(legendContainer, "DrawingPadLegend", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        var legendImage = HudKit.Image(legendObject, LegendSlotColors[0], 30f);
        var number = HudKit.Text(legendObject, "Number", "1", HudKit.Centre, Vector2.Zero, new Vector2(120f, 120f), 56f, Color.FromHex("#B3A28A"));
        var arrowImage = HudKit.Fill(legendObject, "Arrow", Color.white, 22f);
        arrowImage.texture = UiArt.Arrow(Direction.Top);
        var legend = legendObject.AddComponent<DrawingPadLegend>();
        legend.arrow = arrowImage.sceneObject;
        legend.slot = legendImage;
        legend.number = number;
        legend.slotColors = LegendSlotColors;
        legendObject.SetActive(false);

        var drawPad = pad.AddComponent<DrawPad>();
        drawPad.lineRenderer = lineRenderer;
        drawPad.drawingPadLegendContainer = containerRect;
        drawPad.drawingPadLegendTemplate = legend;
        engine.drawPad = drawPad;
        engine.levelScope.AddPart(drawPad.EndLevel);
        pad.SetActive(false);
        return containerRect;
    }

    /// <summary>A drawing pad's slot: a pale sunken square while empty, the buttons' orange once a move is drawn in it.</summary>
    private static readonly Color[] LegendSlotColors = [Color.FromHex("#EFE4D3"), ButtonColor];

    /// <summary>One tile of the pad's paper: cream with a soft dot in the middle.</summary>
    private static Texture DottedPaper()
    {
        var paper = Color.FromHex("#FFF9F0");
        var dot = Color.FromHex("#F1E8DB");
        var t = UiArt.Paint(32, "DrawPadPaper", (x, y) => x * x + y * y <= 0.16f * 0.16f * 4f ? dot : paper);
        t.repeat = true;
        return t;
    }

    /// <summary>The caption text of a button made by <see cref="HudKit.CaptionButton"/>.</summary>
    private static UiText Caption(SceneObject button) => button.FindDeep("Caption")!.GetComponent<UiText>()!;
}
