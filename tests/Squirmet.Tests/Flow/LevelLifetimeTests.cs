using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Publisher;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>
/// A level owns what it starts: whatever is still pending when a level is left, and whichever way it
/// is left, the next level starts clean and plays to its win. The levels alternate a drawing-pad hook
/// (two strokes: up, right) and the same hook swiped.
/// </summary>
public sealed class LevelLifetimeTests
{
    /// <summary>Answers every hint at once with "start over first", as the solver does for strokes that lead nowhere.</summary>
    private sealed class StartOverHints : IHintProvider
    {
        public Task<Hint> FindHint(BoardSnapshot board, CancellationToken cancel) => Task.FromResult(new Hint(HintKind.StartOver));
    }

    private static LevelData Pad()
    {
        var level = TestLevels.Hook();
        level.moveCount = 2;
        return level;
    }

    /// <summary>Pad, swipe, pad, swipe, pad: the first level is a pad level, the second a swipe level.</summary>
    private static LevelData[] Levels() => [Pad(), TestLevels.Hook(), Pad(), TestLevels.Hook(), Pad()];

    private static TestGame Game(int levelIndex)
    {
        var game = new TestGame(Levels(), levelIndex: levelIndex, developer: true, hints: new StartOverHints(),
            publisher: PublisherOptions.Default, prepareStore: s => s.SetInt("MaxLevelIndex", 3));
        // The navigator's build button needs a level file for the build it switches to.
        File.Copy(Path.Combine(game.AssetsFolder, "levels", "Levels-13.json"), Path.Combine(game.AssetsFolder, "levels", Config.LevelFileNameForBuild(15) + ".json"));
        game.StepFrames(2);
        return game;
    }

    private static UIController Hud(TestGame game) => game.Engine.uiController;

    private static HintController Hints(TestGame game) => game.Scene.Find("Hint")!.GetComponent<HintController>()!;

    /// <summary>Plays the level now shown to its win, as a player would: two strokes on the pad, or two swipes.</summary>
    private static void Win(TestGame game)
    {
        if (game.Engine.isDrawingPad)
        {
            game.DrawStroke(Direction.Top);
            game.DrawStroke(Direction.Right);
            game.RunUntil(() => game.Engine.levelStatus != LevelStatus.Started, 300);
        }
        else
        {
            game.Play(Direction.Top, Direction.Right);
        }
        game.StepFrames(2);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
    }

    private static void TapCanvas(TestGame game, Rect rect)
    {
        var p = game.Scene.canvas!.mapping.CanvasToScreen(rect.center);
        game.Host.Tap(p.X, p.Y);
    }

    /// <summary>The state of the level when the pending thing is set up, and so the ways it can be left.</summary>
    private enum From { Won, Playing, Failed }

    /// <summary>Something a level started that is still going when the level is left.</summary>
    private sealed record Pending(string name, From from, int levelIndex, Action<TestGame> setUp);

    /// <summary>A way to leave a level: what it takes first (skip is offered only after starting over), and the leaving.</summary>
    private sealed record Way(string name, From[] from, Action<TestGame>? before, Action<TestGame> leave);

    private static readonly Pending[] Pendings =
    [
        new("the multiplier offer counting down", From.Won, 1, game =>
        {
            Win(game);
            Assert.True(Hud(game).levelCompleteEarnMoreBtn!.activeSelf);
            game.Wait(0.8f);
            Assert.True(Hud(game).IsInvoking(nameof(UIController.EarningMultiplierCountDownHandler)));
        }),
        new("a drawn move waiting to play", From.Playing, 0, game =>
        {
            game.DrawStroke(Direction.Top);
            game.DrawStroke(Direction.Right);
            Assert.True(game.RunUntil(() => game.Engine.IsInvoking(nameof(Engine.DrewMove)), 120), "the first drawn move never ended");
        }),
        new("a stroke drawn in the row", From.Playing, 0, game =>
        {
            game.DrawStroke(Direction.Top);
            Assert.Single(game.Engine.drawPad.directions);
        }),
        new("the hint's message", From.Playing, 0, game =>
        {
            game.DrawStroke(Direction.Top);
            game.PressKey(Key.Hint);
            game.StepFrames(2);
            Assert.True(Hints(game).message.sceneObject.activeSelf);
            Assert.Equal(HintController.StartOverText, Hints(game).message.text);
        }),
        new("a refused programme", From.Failed, 0, game =>
        {
            game.DrawStroke(Direction.Top);
            game.DrawStroke(Direction.Left);
            game.RunUntilResting();
            game.StepFrames(5);
            Assert.True(Hud(game).restartBtn.activeSelf);
            Assert.False(game.Engine.drawPad.sceneObject.activeSelf);
        }),
    ];

    private static readonly Way[] Ways =
    [
        new("CONTINUE", [From.Won], null, game => game.Tap(Hud(game).continueBtn)),
        new("RESTART", [From.Failed], null, game => game.Tap(Hud(game).restartBtn)),
        new("start over", [From.Won, From.Playing, From.Failed], null, game => game.PressKey(Key.Restart)),
        new("a level from the list", [From.Won, From.Playing, From.Failed], null, game =>
        {
            game.Tap(PanelsLayout.LevelsBtnName);
            game.Wait(Shop.SlideInTime + 0.05f);
            game.Tap(game.Engine.levelSelector!.thumbs[1].button!.sceneObject);
            game.Wait(Shop.SlideOutTime + 0.05f);
        }),
        new("skip", [From.Playing], game =>
        {
            game.PressKey(Key.Restart);
            Assert.True(Hud(game).skipLevelBtn!.activeSelf);
        }, game =>
        {
            game.Tap(Hud(game).skipLevelBtn!);
            game.Host.Run(AdOverlay.RewardedVideoLength + 0.2f);
            TapCanvas(game, AdLayout.VideoClose);
            game.StepFrames(2);
        }),
        new("the navigator", [From.Won, From.Playing, From.Failed], null, game =>
        {
            game.Tap(LevelNavigator.ShowBtnName);
            game.Tap("Level+1");
        }),
        new("a build switch", [From.Won, From.Playing, From.Failed], null, game =>
        {
            game.Tap(LevelNavigator.ShowBtnName);
            Assert.True(game.Element("b15").GetComponent<UiButton>()!.interactable, "b15 is off");
            game.Tap("b15");
            Assert.Equal(15, Config.build);
        }),
    ];

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var pending in Pendings)
        foreach (var way in Ways)
        {
            if (!way.from.Contains(pending.from)) continue;
            // The programme plays on under the skip's video, so the level is not left with a move pending.
            if (way.name == "skip" && pending.name == "a drawn move waiting to play") continue;
            cases.Add(pending.name, way.name);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_next_level_starts_clean_whatever_was_pending_and_however_the_level_was_left(string pendingName, string wayName)
    {
        var pending = Pendings.Single(p => p.name == pendingName);
        var way = Ways.Single(w => w.name == wayName);
        using var game = Game(pending.levelIndex);
        way.before?.Invoke(game);
        pending.setUp(game);
        way.leave(game);
        game.StepFrames(3);

        var engine = game.Engine;
        var ui = Hud(game);
        var pad = engine.drawPad;
        Assert.Equal(LevelStatus.Started, engine.levelStatus);
        Assert.False(ui.levelCompleteBanner!.activeSelf);
        Assert.False(ui.levelCompleteEarnMoreBtn!.activeSelf);
        Assert.False(ui.restartBtn.activeSelf);
        Assert.False(ui.continueBtn.activeSelf);
        Assert.False(Hints(game).message.sceneObject.activeSelf, $"the hint still says {Hints(game).message.text}");
        Assert.False(Hints(game).arrow.activeSelf);
        Assert.False(ui.IsInvoking(nameof(UIController.EarningMultiplierCountDownHandler)));
        Assert.False(engine.IsInvoking(nameof(Engine.DrewMove)));

        // The pad and its row show on a drawing-pad level only, empty.
        Assert.Equal(engine.isDrawingPad, pad.sceneObject.activeSelf);
        Assert.Equal(engine.isDrawingPad, pad.drawingPadLegendContainer.sceneObject.activeInHierarchy);
        Assert.Empty(pad.directions);
        Assert.Empty(pad.positions);
        Assert.All(pad.legends, legend => Assert.False(legend.arrow.activeInHierarchy));

        Win(game);
        // The offer of this win counts down at its own pace: one step in its first 0.8 seconds.
        if (ui.levelCompleteEarnMoreBtn.activeSelf)
        {
            game.Wait(0.8f);
            Assert.Equal("x9", ui.levelCompleteEarnMoreTxt!.text);
        }
    }

    /// <summary>
    /// A programme that ends neither won nor lost (up, then back down) leaves the snake where a new
    /// programme cannot begin: the pad goes and restart is offered, which brings a fresh pad back.
    /// </summary>
    [Fact]
    public void A_programme_that_runs_out_without_winning_offers_restart_and_restart_brings_the_pad_back()
    {
        using var game = Game(0);
        game.DrawStroke(Direction.Top);
        game.DrawStroke(Direction.Bottom);
        game.RunUntilResting();
        game.StepFrames(10);

        var ui = Hud(game);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
        Assert.False(game.Engine.drawPad.sceneObject.activeSelf);
        Assert.True(ui.restartBtn.activeSelf);

        game.PressKey(Key.Confirm);
        game.StepFrames(2);
        Assert.True(game.Engine.drawPad.sceneObject.activeSelf);
        Assert.Empty(game.Engine.drawPad.directions);
        Win(game);
    }

    /// <summary>A level's end ends what it started through the scope, and leaves nothing remembered for the next.</summary>
    [Fact]
    public void The_level_scope_forgets_what_it_ended()
    {
        using var game = Game(0);
        game.DrawStroke(Direction.Top);
        game.DrawStroke(Direction.Right);
        Assert.True(game.RunUntil(() => game.Engine.IsInvoking(nameof(Engine.DrewMove)), 120));
        Assert.True(game.Engine.levelScope.startedCount > 0);

        game.PressKey(Key.Restart);
        Assert.Equal(0, game.Engine.levelScope.startedCount);
    }
}
