using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Ui;

/// <summary>The free-ride zone bar: one numbered marker per zone level, centred across the top.</summary>
public sealed class ZoneProgressBarTests
{
    /// <summary>A zone whose four finish cells make five zone levels.</summary>
    private static LevelData FiveLevelZone() => new AsciiLevel(
        "......",
        "F.....",
        "......",
        "F.....",
        "......",
        "F.....",
        "......",
        "F.....",
        "......",
        "##E###").Length(2).Build();

    [Fact]
    public void A_zone_of_five_levels_numbers_its_markers_from_its_first_level_and_styles_them_by_progress()
    {
        using var game = new TestGame([FiveLevelZone()], build: 16, levelIndex: 20, prepareStore: s => s.SetInt("ZoneLevelIndex", 2));
        var ui = game.Engine.uiController;
        var markers = ui.zoneLevelNums.Take(5).ToList();
        Assert.Equal(5, ui.zoneLevelNums.Count(m => m.sceneObject.activeSelf));
        Assert.Equal(["19", "20", "21", "22", "23"], markers.Select(m => m.levelNumTxt.text));
        Assert.Equal([ZoneLevelState.Complete, ZoneLevelState.Complete, ZoneLevelState.Active, ZoneLevelState.Inactive, ZoneLevelState.Inactive],
            markers.Select(m => m.state));

        // Outer lines hidden, the last marker larger, the row centred on the 1080-wide canvas.
        Assert.False(markers[0].connectors[0].sceneObject.activeSelf);
        Assert.True(markers[0].connectors[1].sceneObject.activeSelf);
        Assert.False(markers[4].connectors[1].sceneObject.activeSelf);
        Assert.Equal([1f, 1f, 1f, 1f, 1.25f], markers.Select(m => m.transform.localScale.X));
        float right = 4 * UIController.ZoneLevelNumSpacing + 1.25f * ProgressBarsLayout.MarkerSize;
        Assert.Equal((1080f - right) / 2f, ui.zoneLevelNumContainer.anchoredPosition.X, 3);

        // Looks follow the state: a done marker is filled, the current one ringed, the ones ahead plain.
        Assert.Equal(markers[0].lightColor, markers[0].fill.color);
        Assert.True(markers[2].frame.sceneObject.activeSelf);
        Assert.False(markers[3].frame.sceneObject.activeSelf);
        Assert.Equal(markers[3].lightColor, markers[3].levelNumTxt.color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zone_of_one_level_shows_a_single_marker_without_lines(bool afterALongerZone)
    {
        var single = new AsciiLevel("......", "......", "......", "##E###").Length(2).Build();
        using var game = new TestGame(afterALongerZone ? [FiveLevelZone(), single] : [single], build: 16);
        if (afterALongerZone)
        {
            // The next zone reuses the first marker and hides the four it no longer needs.
            Assert.Equal(5, game.Engine.uiController.zoneLevelNums.Count(m => m.sceneObject.activeSelf));
            Config.zoneIndex = 1;
            game.Engine.StartLevel(false);
        }
        var marker = game.Engine.uiController.zoneLevelNums[0];
        Assert.Single(game.Engine.uiController.zoneLevelNums, m => m.sceneObject.activeSelf);
        Assert.False(marker.connectors[0].sceneObject.activeSelf);
        Assert.False(marker.connectors[1].sceneObject.activeSelf);
        Assert.Equal(1.25f, marker.transform.localScale.X);
        Assert.Equal(ZoneLevelState.Active, marker.state);
    }

    /// <summary>A hint provider that never answers: it only makes the hint button show.</summary>
    private sealed class SilentHints : IHintProvider
    {
        public Task<Hint> FindHint(BoardSnapshot board, CancellationToken cancel) => new TaskCompletionSource<Hint>().Task;
    }

    [Fact]
    public void The_row_of_a_five_level_zone_lies_clear_of_every_button_and_of_the_banner()
    {
        using var game = new TestGame([FiveLevelZone()], build: 16, developer: true, hints: new SilentHints());
        game.StepFrames(2);
        var buttons = new List<UiButton>();
        game.Scene.canvas!.sceneObject.GetComponentsInChildren(buttons);
        var shown = buttons.Where(b => b.sceneObject.activeInHierarchy && b.sceneObject.name != "ScreenLocker").ToList();
        Assert.Contains(shown, b => b.sceneObject.name == HintController.HintBtnName);

        var ui = game.Engine.uiController;
        var markers = ui.zoneLevelNums.Where(m => m.sceneObject.activeSelf).ToList();
        Assert.Equal(5, markers.Count);
        // The banner of a won zone comes up under the bar, which shows the zone done.
        ui.SwitchLevelCompleteBanner(true);
        var bannerRect = ui.levelCompleteBanner!.GetComponent<RectTransform>()!.canvasRect;
        foreach (var marker in markers)
        {
            var m = marker.GetComponent<RectTransform>()!.canvasRect;
            Assert.True(m.y >= bannerRect.yMax, $"marker {marker.levelNumTxt.text} at {m} lies over the banner at {bannerRect}");
            foreach (var button in shown)
            {
                var r = button.GetComponent<RectTransform>()!.canvasRect;
                var b = new Rect(r.x, r.y - HudKit.LipHeight, r.width, r.height + HudKit.LipHeight);
                Assert.False(m.x < b.xMax && b.x < m.xMax && m.y < b.yMax && b.y < m.yMax,
                    $"marker {marker.levelNumTxt.text} at {m} overlaps {button.sceneObject.name} at {b}");
            }
        }
    }
}
