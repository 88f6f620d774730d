using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// Lays out, on the HUD's reference canvas, the free-ride zone bar across the top (its marker
/// template waits hidden in the container) and the gem build's puzzle-unlock bar hung under the
/// level-complete banner (build the banner first).
/// </summary>
public static class ProgressBarsLayout
{
    public static readonly Color MarkerLight = Color.FromHex("#FFB37A");
    public static readonly Color MarkerDark = Color.FromHex("#3B3355");
    public const float MarkerSize = 92f;

    /// <summary>Height of the zone bar's middle on the canvas, from its top edge.</summary>
    public const float ZoneBarY = -375f;
    public const float PuzzleBarWidth = 720f;

    public static void Build(SceneObject canvasRoot, UIController ui)
    {
        BuildZoneBar(canvasRoot, ui);
        BuildPuzzleBar(canvasRoot, ui);
    }

    private static void BuildZoneBar(SceneObject canvasRoot, UIController ui)
    {
        var container = new SceneObject("ZoneLevelNumContainer", canvasRoot);
        var rect = container.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(0f, 1f);
        rect.pivot = new Vector2(0f, 0.5f);
        rect.sizeDelta = new Vector2(0f, MarkerSize);
        // Below both header rows (the round buttons, then the hint and the level list), so that a
        // zone of five levels, wider than the gap between the header's buttons, stays clear of them.
        rect.anchoredPosition = new Vector2(0f, ZoneBarY);
        ui.zoneLevelNumContainer = rect;

        var template = new SceneObject("ZoneLevelNumTemplate", container);
        var markerRect = template.AddComponent<RectTransform>();
        markerRect.anchorMin = markerRect.anchorMax = new Vector2(0f, 0.5f);
        markerRect.pivot = new Vector2(0f, 0.5f);
        markerRect.sizeDelta = new Vector2(MarkerSize, MarkerSize);
        var marker = template.AddComponent<ZoneLevelNum>();
        marker.lightColor = MarkerLight;
        marker.darkColor = MarkerDark;

        // Lines first, so the rings lie over their ends.
        float gap = UIController.ZoneLevelNumSpacing - MarkerSize;
        marker.connectors[0] = Line(template, "ConnectorPrevious", new Vector2(0f, 0.5f), new Vector2(-gap / 2f - 6f, 0f), gap + 12f);
        marker.connectors[1] = Line(template, "ConnectorNext", new Vector2(1f, 0.5f), new Vector2(gap / 2f + 6f, 0f), gap + 12f);

        var frame = new SceneObject("Frame", template);
        frame.AddComponent<RectTransform>().Stretch();
        marker.frame = frame.AddComponent<UiImage>();
        marker.frame.color = MarkerDark;
        marker.frame.cornerRadius = MarkerSize / 2f;
        marker.frame.raycastTarget = false;

        var fill = new SceneObject("Fill", template);
        fill.AddComponent<RectTransform>().Stretch(8f, 8f, 8f, 8f);
        marker.fill = fill.AddComponent<UiImage>();
        marker.fill.cornerRadius = MarkerSize / 2f - 8f;
        marker.fill.raycastTarget = false;

        var number = new SceneObject("LevelNumTxt", template);
        number.AddComponent<RectTransform>().Stretch();
        marker.levelNumTxt = number.AddComponent<UiText>();
        marker.levelNumTxt.fontSize = 44f;
        marker.levelNumTxt.wrap = false;
        template.SetActive(false);
        ui.zoneLevelNumTemplate = marker;
    }

    private static UiImage Line(SceneObject parent, string name, Vector2 anchor, Vector2 position, float width)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = anchor;
        rect.sizeDelta = new Vector2(width, 12f);
        rect.anchoredPosition = position;
        var image = o.AddComponent<UiImage>();
        image.raycastTarget = false;
        return image;
    }

    private static void BuildPuzzleBar(SceneObject canvasRoot, UIController ui)
    {
        // A child of the level-complete banner, so it comes and goes with it wherever the HUD puts it;
        // it fills the banner's lower half, where the gem build has no coin line.
        var bar = new SceneObject("PuzzleUnlockBar", ui.levelCompleteBanner ?? canvasRoot);
        var rect = bar.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0f);
        rect.sizeDelta = new Vector2(PuzzleBarWidth + 40f, 150f);
        rect.anchoredPosition = new Vector2(0f, 105f);
        var panel = bar.AddComponent<UiImage>();
        panel.color = HudLayout.PanelColor;
        panel.cornerRadius = 36f;
        panel.raycastTarget = false;

        var track = new SceneObject("Track", bar);
        var trackRect = track.AddComponent<RectTransform>();
        trackRect.anchorMin = trackRect.anchorMax = new Vector2(0.5f, 0f);
        trackRect.sizeDelta = new Vector2(PuzzleBarWidth, 40f);
        trackRect.anchoredPosition = new Vector2(0f, 42f);
        var trackImage = track.AddComponent<UiImage>();
        trackImage.color = Color.FromHex("#E6DDF0");
        trackImage.cornerRadius = 20f;
        trackImage.raycastTarget = false;

        var fill = new SceneObject("Fill", track);
        var fillRect = fill.AddComponent<RectTransform>();
        fillRect.anchorMin = fillRect.anchorMax = new Vector2(0f, 0.5f);
        fillRect.pivot = new Vector2(0f, 0.5f);
        fillRect.sizeDelta = new Vector2(0f, 40f);
        var fillImage = fill.AddComponent<UiImage>();
        fillImage.color = Palette.gem;
        fillImage.cornerRadius = 20f;
        fillImage.raycastTarget = false;

        var caption = new SceneObject("PuzzleUnlockBarTxt", bar);
        var captionRect = caption.AddComponent<RectTransform>();
        captionRect.anchorMin = captionRect.anchorMax = new Vector2(0.5f, 1f);
        captionRect.sizeDelta = new Vector2(PuzzleBarWidth, 70f);
        captionRect.anchoredPosition = new Vector2(0f, -45f);
        var text = caption.AddComponent<UiText>();
        text.fontSize = 40f;
        text.color = HudLayout.TextColor;
        text.wrap = false;

        ui.puzzleUnlockBar = bar;
        ui.puzzleUnlockBarFill = fillRect;
        ui.puzzleUnlockBarTxt = text;
        ui.puzzleUnlockBarFillMax = PuzzleBarWidth;
        bar.SetActive(false);
    }
}
