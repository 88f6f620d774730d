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

        var template = HudKit.Element(container, "ZoneLevelNumTemplate", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(MarkerSize, MarkerSize),
            new Vector2(0f, 0.5f));
        var marker = template.AddComponent<ZoneLevelNum>();
        marker.lightColor = MarkerLight;
        marker.darkColor = MarkerDark;

        // Lines first, so the rings lie over their ends.
        float gap = UIController.ZoneLevelNumSpacing - MarkerSize;
        marker.connectors[0] = Line(template, "ConnectorPrevious", new Vector2(0f, 0.5f), new Vector2(-gap / 2f - 6f, 0f), gap + 12f);
        marker.connectors[1] = Line(template, "ConnectorNext", new Vector2(1f, 0.5f), new Vector2(gap / 2f + 6f, 0f), gap + 12f);

        marker.frame = HudKit.Fill(template, "Frame", MarkerDark, 0f, MarkerSize / 2f);
        marker.fill = HudKit.Fill(template, "Fill", Color.white, 8f, MarkerSize / 2f - 8f);

        var number = new SceneObject("LevelNumTxt", template);
        number.AddComponent<RectTransform>().Stretch();
        marker.levelNumTxt = number.AddComponent<UiText>();
        marker.levelNumTxt.fontSize = 44f;
        marker.levelNumTxt.wrap = false;
        template.SetActive(false);
        ui.zoneLevelNumTemplate = marker;
    }

    private static UiImage Line(SceneObject parent, string name, Vector2 anchor, Vector2 position, float width) =>
        HudKit.Image(HudKit.Element(parent, name, anchor, position, new Vector2(width, 12f)), Color.white);

    private static void BuildPuzzleBar(SceneObject canvasRoot, UIController ui)
    {
        // A child of the level-complete banner, so it comes and goes with it wherever the HUD puts it;
        // it fills the banner's lower half, where the gem build has no coin line.
        var bar = HudKit.Element(ui.levelCompleteBanner ?? canvasRoot, "PuzzleUnlockBar", HudKit.Bottom, new Vector2(0f, 105f),
            new Vector2(PuzzleBarWidth + 40f, 150f));
        HudKit.Image(bar, HudLayout.PanelColor, 36f);

        var track = HudKit.Element(bar, "Track", HudKit.Bottom, new Vector2(0f, 42f), new Vector2(PuzzleBarWidth, 40f));
        HudKit.Image(track, Color.FromHex("#E6DDF0"), 20f);

        var fill = HudKit.Element(track, "Fill", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 40f), new Vector2(0f, 0.5f));
        HudKit.Image(fill, Palette.gem, 20f);
        var fillRect = fill.GetComponent<RectTransform>()!;

        var text = HudKit.Text(bar, "PuzzleUnlockBarTxt", "", HudKit.Top, new Vector2(0f, -45f), new Vector2(PuzzleBarWidth, 70f), 40f,
            HudLayout.TextColor);

        ui.puzzleUnlockBar = bar;
        ui.puzzleUnlockBarFill = fillRect;
        ui.puzzleUnlockBarTxt = text;
        ui.puzzleUnlockBarFillMax = PuzzleBarWidth;
        bar.SetActive(false);
    }
}
