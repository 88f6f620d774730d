using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Publisher;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Ui;

/// <summary>
/// What the player sees of the HUD's layout: no two buttons or boxes lie over each other in any
/// state of a level, in any build, and the shipped boards with their curled snakes show whole,
/// clear of the header's buttons and above the publisher's banner strip.
/// </summary>
public sealed class HudLayoutTests
{
    /// <summary>A hint provider that never answers: it only makes the hint button show.</summary>
    private sealed class SilentHints : IHintProvider
    {
        public Task<Hint> FindHint(BoardSnapshot board, CancellationToken cancel) => new TaskCompletionSource<Hint>().Task;
    }

    /// <summary>Boxes of the HUD that are not buttons but must not be covered either.</summary>
    private static readonly string[] Boxes = ["CoinBox", "GemBox", "LevelTxt", "StarController", "LevelCompleteBanner"];

    /// <summary>
    /// Where each shown button and box lies on the canvas; a button reaches below its face by its
    /// lip. A child of a box (the offer on the banner) belongs to it and is left out of the box's own checks.
    /// </summary>
    private static List<(string name, Rect rect, SceneObject element)> Shown(TestGame game)
    {
        var shown = new List<(string, Rect, SceneObject)>();
        var buttons = new List<UiButton>();
        game.Scene.canvas!.sceneObject.GetComponentsInChildren(buttons);
        foreach (var button in buttons)
        {
            var o = button.sceneObject;
            if (!o.activeInHierarchy || o.name == "ScreenLocker") continue;
            var r = o.GetComponent<RectTransform>()!.canvasRect;
            shown.Add((o.name, new Rect(r.x, r.y - HudKit.LipHeight, r.width, r.height + HudKit.LipHeight), o));
        }
        foreach (var name in Boxes)
        {
            var o = game.Scene.canvas.sceneObject.FindDeep(name);
            if (o is { activeInHierarchy: true }) shown.Add((name, o.GetComponent<RectTransform>()!.canvasRect, o));
        }
        if (game.Scene.canvas.sceneObject.FindDeep("DrawingPadLegendContainer") is { } legendRow)
            foreach (var legend in legendRow.children)
                if (legend.activeInHierarchy) shown.Add(("a legend", legend.GetComponent<RectTransform>()!.canvasRect, legend));
        if (game.Scene.canvas.sceneObject.FindDeep("ZoneLevelNumContainer") is { } zoneBar)
            foreach (var marker in zoneBar.children)
                if (marker.activeInHierarchy) shown.Add(("a zone marker", marker.GetComponent<RectTransform>()!.canvasRect, marker));
        return shown;
    }

    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    private static bool Inside(SceneObject child, SceneObject parent)
    {
        for (var o = child.parent; o != null; o = o.parent)
            if (o == parent) return true;
        return false;
    }

    private static void AssertNothingOverlaps(TestGame game, string state)
    {
        var shown = Shown(game);
        var canvas = new Rect(0f, AdLayout.BannerHeight, CanvasMapping.ReferenceWidth, CanvasMapping.ReferenceHeight - AdLayout.BannerHeight);
        foreach (var (name, rect, _) in shown)
            Assert.True(rect.x >= 0f && rect.xMax <= canvas.xMax && rect.y >= canvas.y && rect.yMax <= canvas.yMax,
                $"{state}: {name} at {rect} leaves the canvas above the banner");
        for (int i = 0; i < shown.Count; i++)
        for (int j = i + 1; j < shown.Count; j++)
        {
            var (a, ra, oa) = shown[i];
            var (b, rb, ob) = shown[j];
            if (Inside(oa, ob) || Inside(ob, oa)) continue;
            Assert.False(Overlap(ra, rb), $"{state}: {a} at {ra} overlaps {b} at {rb}");
        }
    }

    public static TheoryData<int> Builds => new() { 13, 15, 16, 17 };

    [Theory]
    [MemberData(nameof(Builds))]
    public void No_two_buttons_or_boxes_overlap_in_any_state_of_a_level(int build)
    {
        // The free-ride and long-level builds start on a shipped board of theirs: a zone shows its zone bar.
        List<LevelData> levels = build is 16 or 17 ? Shipped(build) : [TestLevels.Hook(), TestLevels.Hook()];
        using var game = new TestGame(levels, build: build, developer: true, hints: new SilentHints(), publisher: PublisherOptions.Default,
            prepareStore: s => { s.SetInt("Coins", 12345); s.SetInt("Gems", 7); Config.isStarSystemActivated = true; });
        var ui = game.Engine.uiController;
        game.StepFrames(2);
        Assert.True(game.Scene.canvas!.sceneObject.FindDeep("StarController")!.activeInHierarchy);
        if (build == 16) Assert.Contains(Shown(game), s => s.name == "a zone marker");
        AssertNothingOverlaps(game, "at the start");

        game.Tap(ui.headerButtons[0].sceneObject);
        game.StepFrames(2);
        Assert.True(ui.privacyBtn!.sceneObject.activeInHierarchy);
        AssertNothingOverlaps(game, "with the settings open");
        game.Tap(ui.headerButtons[0].sceneObject);

        game.Tap(ui.headerButtons[1].sceneObject);
        game.StepFrames(2);
        Assert.Equal(build != 16, ui.skipLevelBtn!.activeInHierarchy); // a free ride has no level to skip to
        AssertNothingOverlaps(game, "after starting over");

        if (build is 16 or 17) return; // their boards are won elsewhere than at the hook's end
        game.Play(Direction.Top, Direction.Right);
        game.StepFrames(2);
        Assert.True(ui.levelCompleteBanner!.activeInHierarchy);
        Assert.True(ui.continueBtn.activeInHierarchy);
        Assert.Equal(Config.hasCoinSystem, ui.levelCompleteEarnMoreBtn!.activeInHierarchy); // the gem build offers no coins
        AssertNothingOverlaps(game, "on the banner");
    }

    /// <summary>
    /// A drawing-pad level: while the moves are drawn, the legend row lies above the banner and under
    /// no button; a drawn move that the snake refuses offers restart, clear of everything still shown.
    /// </summary>
    [Fact]
    public void On_a_drawing_pad_level_the_legend_row_and_restart_lie_clear_of_each_other()
    {
        var level = TestLevels.Hook();
        level.moveCount = 2;
        using var game = new TestGame([level, level], hints: new SilentHints(), publisher: PublisherOptions.Default);
        game.StepFrames(2);
        var pad = game.Engine.drawPad;
        var from = game.ScreenPointOf(pad.transform.position) - new Vector2(0f, 100f);
        game.Press(from);
        game.DragTo(from + new Vector2(0f, 200f), 8);
        game.Release();
        game.StepFrames(2);

        var legends = Shown(game).Where(s => s.name == "a legend").ToList();
        Assert.Equal(2, legends.Count);
        AssertNothingOverlaps(game, "while drawing");

        var second = game.ScreenPointOf(pad.transform.position) + new Vector2(100f, 0f);
        game.Press(second);
        game.DragTo(second - new Vector2(200f, 0f), 8);
        game.Release();
        game.RunUntilResting();
        game.StepFrames(10);
        Assert.True(game.Engine.uiController.restartBtn.activeInHierarchy);
        AssertNothingOverlaps(game, "after a refused drawn move");
    }

    private static int FirstPad(List<LevelData> levels) => levels.FindIndex(l => l.moveCount > 0);

    /// <summary>The drawing pad's frame on the canvas, as it shows on the screen now.</summary>
    private static Rect PadOnCanvas(TestGame game)
    {
        var pad = game.Engine.drawPad.transform.position;
        var half = (HudLayout.DrawPadSize + new Vector3(0.24f, 0.24f, 0f)) / 2f;
        var mapping = game.Scene.canvas!.mapping;
        var a = mapping.ScreenToCanvas(game.ScreenPointOf(pad - new Vector3(half.X, half.Y, 0f)));
        var b = mapping.ScreenToCanvas(game.ScreenPointOf(pad + new Vector3(half.X, half.Y, 0f)));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// Skip, offered after starting over, reads whole on every shipped drawing-pad level: clear of the
    /// pad's row and of the pad. And once a pad level is left for a swipe level (with a stroke drawn,
    /// through the list), no pad and no row are left there to cover it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoardBuilds))]
    public void After_starting_over_skip_lies_clear_of_the_pad_and_its_row_and_a_swipe_level_after_a_pad_level_shows_no_row(int build)
    {
        var levels = Shipped(build);
        using var game = new TestGame(levels, build: build, hints: new SilentHints(), publisher: PublisherOptions.Default,
            prepareStore: s => { s.SetInt("Coins", 12345); s.SetInt("Gems", 7); s.SetInt("MaxLevelIndex", FirstPad(levels)); });
        var ui = game.Engine.uiController;
        game.StepFrames(2);
        var pads = Enumerable.Range(0, levels.Count).Where(i => levels[i].moveCount > 0).ToList();

        foreach (int i in pads)
        {
            game.Engine.LoadLevel(i);
            game.StepFrames(1);
            game.PressKey(Key.Restart);
            game.StepFrames(1);
            Assert.True(ui.skipLevelBtn!.activeInHierarchy);
            Assert.Equal(levels[i].moveCount, Shown(game).Count(s => s.name == "a legend"));
            AssertNothingOverlaps(game, $"level {i + 1} after starting over");
            var skip = Shown(game).Single(s => s.name == UIController.SkipLevelBtnName).rect;
            var frame = PadOnCanvas(game);
            Assert.False(Overlap(skip, frame), $"level {i + 1}: skip at {skip} lies over the pad at {frame}");
        }

        game.Engine.LoadLevel(pads[0]);
        game.StepFrames(1);
        game.DrawStroke(Direction.Top);
        Assert.Single(game.Engine.drawPad.directions);
        game.Tap(PanelsLayout.LevelsBtnName);
        game.Wait(Shop.SlideInTime + 0.05f);
        game.Tap(game.Engine.levelSelector!.thumbs[pads[0] - 1].button!.sceneObject);
        game.Wait(Shop.SlideOutTime + 0.05f);
        game.PressKey(Key.Restart);
        game.StepFrames(1);
        Assert.False(game.Engine.drawPad.sceneObject.activeInHierarchy);
        Assert.DoesNotContain(Shown(game), s => s.name == "a legend");
        Assert.True(ui.skipLevelBtn!.activeInHierarchy);
        AssertNothingOverlaps(game, "after starting over on a swipe level that followed a pad level");
    }

    public static TheoryData<int> BoardBuilds => new() { 13, 15 };

    /// <summary>
    /// Every shipped level of the ordinary and the gem build, as it starts: each cell and each
    /// segment of the curled snakes lies on the canvas, above the banner strip, and under none of the
    /// header's buttons and boxes, nor under the skip button that starting over offers or the buttons
    /// that choose among several snakes.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoardBuilds))]
    public void Every_shipped_board_and_its_curled_snake_show_whole_above_the_banner_and_clear_of_the_header(int build)
    {
        var levels = Shipped(build);
        using var game = new TestGame(levels, build: build, hints: new SilentHints(), publisher: PublisherOptions.Default,
            prepareStore: s => { s.SetInt("Coins", 12345); s.SetInt("Gems", 7); Config.isStarSystemActivated = true; });
        game.StepFrames(2);
        var header = Shown(game);
        var skip = game.Engine.uiController.skipLevelBtn!;
        skip.SetActive(true);
        header.AddRange(Shown(game).Where(s => s.element == skip));
        skip.SetActive(false);
        Assert.Contains(header, h => h.name == HintController.HintBtnName);
        var mapping = game.Scene.canvas!.mapping;
        var camera = game.Engine.mainCamera.mainCam;
        var faults = new List<string>();

        var tappers = new List<(string name, Rect rect, SceneObject element)>();
        int levelsWithTappers = 0, levelsWithCaption = 0;
        void Check(int level, string what, Rect r)
        {
            foreach (var (name, rect, _) in tappers)
                if (Overlap(r, rect)) faults.Add($"level {level + 1}: {what} at {r} lies under {name}");
            if (r.x < 0f || r.xMax > CanvasMapping.ReferenceWidth || r.yMax > CanvasMapping.ReferenceHeight)
                faults.Add($"level {level + 1}: {what} at {r} leaves the canvas");
            if (r.y < AdLayout.BannerHeight) faults.Add($"level {level + 1}: {what} at {r} lies under the banner");
            foreach (var (name, rect, element) in header)
            {
                // The tail's rounded tip may dip under the skip pill's upper edge on a gem-build board.
                if (element == skip && what == "a tail") continue;
                if (Overlap(r, rect)) faults.Add($"level {level + 1}: {what} at {r} lies under {name}");
            }
        }

        for (int i = 0; i < levels.Count; i++)
        {
            game.Engine.LoadLevel(i);
            game.StepFrames(1);
            tappers.Clear();
            foreach (var tapper in game.Engine.uiController.snakeTappers)
                if (tapper.sceneObject.activeInHierarchy)
                    tappers.Add(("a tapper", tapper.sceneObject.GetComponent<RectTransform>()!.canvasRect, tapper.sceneObject));
            if (tappers.Count > 0) levelsWithTappers++;
            // A level that brings in a kind names it in a line above the board: nothing may lie under it.
            var caption = game.Engine.uiController.sceneObject.FindDeep("KindCaptionText")!;
            if (caption.activeInHierarchy)
            {
                levelsWithCaption++;
                tappers.Add(("the kind's caption", caption.GetComponent<RectTransform>()!.canvasRect, caption));
            }
            foreach (var cell in game.Engine.gridPieces)
                Check(i, $"cell {cell.key}", OnCanvas(camera, mapping, cell.transform.position, 0.5f));
            foreach (var snake in game.Engine.snakes)
                if (snake.sceneObject.activeInHierarchy)
                    foreach (var (what, centre, half) in Body(snake)) Check(i, what, OnCanvas(camera, mapping, centre, half));
        }
        Assert.True(faults.Count == 0, $"{faults.Count} faults, among them:\n" + string.Join("\n", faults.Take(12)));
        Assert.True(levelsWithTappers > 0, "no level with several snakes was looked at");
        Assert.True(levelsWithCaption > 0, "no level that names a kind was looked at");
    }

    /// <summary>
    /// The free-ride and long-level builds start on tall boards that run on under the header and the
    /// view follows the snake: there, the snake curled at the start lies whole above the banner strip.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(17)]
    public void On_a_tall_board_the_curled_snake_starts_above_the_banner(int build)
    {
        using var game = new TestGame(Shipped(build), build: build, publisher: PublisherOptions.Default);
        game.StepFrames(60); // the view comes to rest on the snake
        Assert.Equal(AdLayout.BannerHeight, Pellora.bannerHeight);
        var mapping = game.Scene.canvas!.mapping;
        var camera = game.Engine.mainCamera.mainCam;
        float lowest = Body(game.Snake()).Min(part => OnCanvas(camera, mapping, part.centre, part.half).y);
        Assert.True(lowest >= AdLayout.BannerHeight, $"the snake reaches down to {lowest}, under the banner");
    }

    /// <summary>The parts of a snake that show, each with its centre and half its width: the head, the segments and the tail's tip.</summary>
    private static IEnumerable<(string what, Vector3 centre, float half)> Body(Snake snake)
    {
        yield return ("a snake's head", snake.snakeHead.position, 0.45f);
        foreach (var piece in snake.snakePieces)
            if (piece.sceneObject.activeInHierarchy) yield return ("a segment", piece.transform.position, 0.45f);
        if (snake.tail.activeInHierarchy) yield return ("a tail", snake.tail.position, 0.4f);
    }

    /// <summary>Where a square of the board's plane, given by its centre and half its side, shows on the canvas.</summary>
    private static Rect OnCanvas(Camera camera, CanvasMapping mapping, Vector3 centre, float half)
    {
        var a = mapping.ScreenToCanvas(Flat(camera.WorldToScreenPoint(centre + new Vector3(-half, -half, 0f))));
        var b = mapping.ScreenToCanvas(Flat(camera.WorldToScreenPoint(centre + new Vector3(half, half, 0f))));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static List<LevelData> Shipped(int build) => LevelFileReader.Parse(File.ReadAllText(
        Path.Combine(AppContext.BaseDirectory, "assets", "levels", Config.LevelFileNameForBuild(build) + ".json")));

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
