using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// Lays out the HUD on the 1080 x 1920 reference canvas (level label, level-complete banner,
/// continue and restart buttons, snake tappers, the drawing pad's legend row, the screen locker)
/// and the drawing pad's surface in the world, and wires them to the engine. Call it after the
/// engine's object joined the scene, so the engine starts (and loads progress) before the HUD.
/// </summary>
public static class HudLayout
{
    public static readonly Color ButtonColor = Color.FromHex("#FF8A3D");
    public static readonly Color PanelColor = Color.FromHex("#FFFFFFE6");
    public static readonly Color TextColor = Color.FromHex("#3B3355");
    public static readonly Color LockerColor = new(0f, 0f, 0f, 0.35f);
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
    public static UIController Build(Scene scene, Engine engine)
    {
        var canvasRoot = new SceneObject("Canvas", scene);
        var canvas = canvasRoot.AddComponent<UiCanvas>();
        var ui = canvasRoot.AddComponent<UIController>();
        ui.engine = engine;
        engine.uiController = ui;
        canvas.onButtonClick = ui.ButtonHandler;

        ui.levelTxt = Text(canvasRoot, "LevelTxt", "LEVEL 1", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(700f, 110f), 72f);

        var banner = Panel(canvasRoot, "LevelCompleteBanner", new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(760f, 260f), PanelColor);
        ui.levelCompleteBanner = banner;
        ui.levelCompleteNumTxt = Text(banner, "LevelCompleteNumTxt", "LEVEL 1", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(700f, 100f), 80f);
        Localized.Add(Text(banner, "LevelCompleteTxt", "COMPLETE!", new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(700f, 90f), 64f), "Complete");
        banner.SetActive(false);

        ui.continueBtn = Button(canvasRoot, UIController.ContinueBtnName, "CONTINUE", "Continue", new Vector2(0f, 260f));
        ui.restartBtn = Button(canvasRoot, UIController.RestartBtnName, "RESTART", "Restart", new Vector2(0f, 260f));
        ui.continueBtn.SetActive(false);
        ui.restartBtn.SetActive(false);

        BuildSnakeTappers(canvasRoot, ui);
        var legendContainer = BuildDrawPad(scene, canvasRoot, engine);

        // Last child of the canvas, so it lies over every button while touch is locked.
        var locker = new SceneObject("ScreenLocker", canvasRoot);
        locker.AddComponent<RectTransform>().Stretch();
        locker.AddComponent<UiImage>().color = LockerColor;
        locker.SetActive(false);
        ui.screenLocker = locker;
        legendContainer.sceneObject.SetActive(false);
        return ui;
    }

    private static void BuildSnakeTappers(SceneObject canvasRoot, UIController ui)
    {
        var container = new SceneObject("SnakeTapperContainer", canvasRoot);
        var rect = container.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0f);
        rect.pivot = new Vector2(0f, 0.5f);
        rect.sizeDelta = new Vector2(0f, 160f);
        rect.anchoredPosition = new Vector2(0f, 470f);
        ui.snakeTapperContainer = rect;
        ui.snakeTapperColors = TapperColors();

        // The template waits, hidden, inside the container; copies are made beside it.
        var template = new SceneObject("SnakeTapperTemplate", container) { tag = UIController.SnakeTapperTag };
        var tapperRect = template.AddComponent<RectTransform>();
        tapperRect.anchorMin = tapperRect.anchorMax = new Vector2(0f, 0.5f);
        tapperRect.sizeDelta = new Vector2(160f, 160f);
        var image = template.AddComponent<UiImage>();
        image.cornerRadius = 80f;
        var dim = new SceneObject("Inactive", template);
        dim.AddComponent<RectTransform>().Stretch(14f, 14f, 14f, 14f);
        var dimImage = dim.AddComponent<UiImage>();
        dimImage.color = new Color(1f, 1f, 1f, 0.6f);
        dimImage.cornerRadius = 66f;
        dimImage.raycastTarget = false;
        var tapper = template.AddComponent<SnakeTapper>();
        tapper.colorImage = image;
        tapper.activeIndicator = dim;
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
        var surface = new SceneObject("Surface", pad) { localScale = DrawPadSize };
        var surfaceRenderer = surface.AddComponent<MeshRenderer>();
        surfaceRenderer.shape = MeshShape.Cube;
        surfaceRenderer.sharedMaterial = new Material(Color.FromHex("#FFF9F0"), "DrawPad") { unlit = true };
        var collider = pad.AddComponent<BoxCollider>();
        collider.size = DrawPadSize;

        var line = new SceneObject("Stroke", pad);
        var lineRenderer = line.AddComponent<LineRenderer>();
        lineRenderer.width = 0.15f;
        // The pad hands its points over relative to its own height.
        lineRenderer.useWorldSpace = false;
        lineRenderer.color = ButtonColor;

        var legendContainer = new SceneObject("DrawingPadLegendContainer", canvasRoot);
        var containerRect = legendContainer.AddComponent<RectTransform>();
        containerRect.anchorMin = containerRect.anchorMax = new Vector2(0.5f, 0f);
        containerRect.pivot = new Vector2(0f, 0.5f);
        containerRect.sizeDelta = new Vector2(0f, 120f);
        containerRect.anchoredPosition = new Vector2(0f, 120f);

        var legendObject = new SceneObject("DrawingPadLegend", legendContainer);
        var legendRect = legendObject.AddComponent<RectTransform>();
        legendRect.anchorMin = legendRect.anchorMax = new Vector2(0f, 0.5f);
        legendRect.sizeDelta = new Vector2(120f, 120f);
        var legendImage = legendObject.AddComponent<UiImage>();
        legendImage.color = PanelColor;
        legendImage.cornerRadius = 24f;
        legendImage.raycastTarget = false;
        var arrow = new SceneObject("Arrow", legendObject);
        arrow.AddComponent<RectTransform>().Stretch(20f, 20f, 20f, 20f);
        var arrowText = arrow.AddComponent<UiText>();
        arrowText.text = "^";
        arrowText.fontSize = 90f;
        arrowText.color = TextColor;
        var legend = legendObject.AddComponent<DrawingPadLegend>();
        legend.arrow = arrow;
        legendObject.SetActive(false);

        var drawPad = pad.AddComponent<DrawPad>();
        drawPad.lineRenderer = lineRenderer;
        drawPad.drawingPadLegendContainer = containerRect;
        drawPad.drawingPadLegendTemplate = legend;
        engine.drawPad = drawPad;
        pad.SetActive(false);
        return containerRect;
    }

    /// <summary>A new element anchored at one point of its parent, centred on the given offset from it.</summary>
    private static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return o;
    }

    private static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var o = Element(parent, name, anchor, position, size);
        var image = o.AddComponent<UiImage>();
        image.color = color;
        image.cornerRadius = 40f;
        image.raycastTarget = false;
        return o;
    }

    private static UiText Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var label = Element(parent, name, anchor, position, size).AddComponent<UiText>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = TextColor;
        return label;
    }

    private static SceneObject Button(SceneObject parent, string name, string caption, string captionId, Vector2 position)
    {
        var o = Element(parent, name, new Vector2(0.5f, 0f), position, new Vector2(520f, 150f));
        var image = o.AddComponent<UiImage>();
        image.color = ButtonColor;
        image.cornerRadius = 75f;
        o.AddComponent<UiButton>();
        var label = Text(o, "Caption", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 130f), 64f);
        label.color = Color.white;
        Localized.Add(label, captionId);
        return o;
    }
}
