using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Levels.Files;
using Squirmet.Levels.Hints;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Localization;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Ui;

/// <summary>
/// The hint as a player meets it: H or the hint button asks the solver about the board as it is, and
/// the answer shows as an arrow or a message without changing the game.
/// </summary>
public sealed class HintTests
{
    // Up first wins; right first runs into dead ends.
    private static readonly LevelData Board = BoardText.Parse([". . # #", ". . . .", ". . . .", "S . . ."]);

    private static HintController Hints(TestGame game) => game.Scene.Find("Hint")!.GetComponent<HintController>()!;

    private static Hint AskWithKey(TestGame game)
    {
        var hints = Hints(game);
        game.Scene.keyboard.Press(Key.Hint);
        Assert.True(WaitForAnswer(game, () => hints.shown != null || hints.message.sceneObject.activeSelf), "no hint came");
        return hints.shown ?? new Hint(HintKind.StepBack);
    }

    /// <summary>The solver thinks on a worker thread in real time while the headless frames fly by: step frames until the answer is shown.</summary>
    private static bool WaitForAnswer(TestGame game, Func<bool> shown)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            game.StepFrames(1);
            if (shown()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    [Fact]
    public void H_shows_the_next_swipe_as_an_arrow_and_leaves_the_board_as_it_was()
    {
        using var game = new TestGame([Board], hints: new SolverHints());
        var snake = game.Snake();
        var before = (snake.currentPiece, snake.moveCount, game.Engine.gridPieces.Count(c => c.isAllocated));

        var hint = AskWithKey(game);

        Assert.Equal(new Hint(HintKind.Move, 0, Direction.Top), hint);
        var arrow = Hints(game).arrow;
        Assert.True(arrow.activeSelf);
        var entrance = snake.currentPiece!.transform.position;
        Assert.True(arrow.position.Y > entrance.Y && MathF.Abs(arrow.position.X - entrance.X) < 0.01f, "the arrow does not point up from the snake");
        Assert.Equal(before, (snake.currentPiece, snake.moveCount, game.Engine.gridPieces.Count(c => c.isAllocated)));
    }

    [Theory]
    [InlineData(null, HintController.StepBackText)]
    [InlineData(SystemLanguage.Spanish, "RETROCEDE PRIMERO")]
    public void After_a_swipe_into_a_dead_end_the_hint_says_to_step_back_and_the_arrow_is_gone(SystemLanguage? language, string message)
    {
        using var game = new TestGame([Board], hints: new SolverHints(), language: language);
        AskWithKey(game);

        game.Play(Direction.Right, Direction.Top);

        Assert.False(Hints(game).arrow.activeSelf);
        AskWithKey(game);
        Assert.True(Hints(game).message.sceneObject.activeSelf);
        Assert.Equal(message, Hints(game).message.text);
    }

    [Fact]
    public void The_hint_button_asks_as_H_does_and_shows_only_with_a_provider()
    {
        using var game = new TestGame([Board], hints: new SolverHints());
        var hints = Hints(game);
        var rect = hints.button.GetComponent<RectTransform>()!;
        var at = game.Scene.canvas!.mapping.CanvasToScreen(rect.canvasRect.center);

        game.Host.Tap(at.X, at.Y);

        Assert.True(WaitForAnswer(game, () => hints.shown != null));
        Assert.Equal(HintKind.Move, hints.shown!.Value.kind);
        using var plain = new TestGame([Board]);
        plain.StepFrames(1);
        Assert.False(Hints(plain).button.activeSelf);
    }

    /// <summary>A 3 x 3 room with a door in its top-right cell, two cells up from the entrance below it.</summary>
    private static readonly LevelData DoorRoom = new AsciiLevel("#####", "#..D#", "#...#", "#...#", "#####").Build();

    [Fact]
    public void Once_a_shut_door_has_stopped_the_snake_the_hint_says_to_step_back()
    {
        using var game = new TestGame([DoorRoom], hints: new SolverHints());
        var door = game.Cell(2, 2);
        // The door is shut from 0 to 1.2 s into its cycle: swiped up in the middle of that, the head
        // stops in front of it and every forward swipe is refused from then on.
        Assert.True(game.RunUntil(() => door.doorAnimStartTime >= 0f, 600));
        Assert.True(game.RunUntil(() => game.Scene.clock.time >= door.doorAnimStartTime + 0.5f, 600));
        game.Play(Direction.Top);
        Assert.Equal(new GridPieceKey(2, 1), game.Snake().currentPiece!.key);
        Assert.Equal(GridPieceState.Blocked, door.state);

        Assert.Equal(new Hint(HintKind.StepBack), AskWithKey(game));
        Assert.Equal(HintController.StepBackText, Hints(game).message.text);
    }

    private static List<LevelData> Shipped(string file) =>
        LevelFileReader.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "levels", file + ".json")));

    [Theory]
    [InlineData(17, "Levels-17", 0)]
    [InlineData(17, "Levels-17", 59)]
    [InlineData(16, "Levels-16", 0)]
    [InlineData(16, "Levels-16", 19)]
    public void In_the_long_level_and_free_ride_builds_the_hints_followed_from_the_start_win_the_level(int build, string file, int index)
    {
        var levels = Shipped(file);
        using var game = new TestGame(levels, build: build, levelIndex: index,
            prepareStore: store => { if (build == 16) store.SetInt("ZoneIndex", index); }, hints: new SolverHints());
        var swipes = new List<Direction>();
        for (int step = 0; step < 200 && game.Engine.levelStatus == LevelStatus.Started; step++)
        {
            var hint = AskWithKey(game);
            Assert.True(hint.kind == HintKind.Move, $"after {string.Join(" ", swipes)} the hint was {hint.kind}");
            Assert.True(Hints(game).arrow.activeSelf);
            swipes.Add(hint.direction);
            game.Play(hint.direction);
        }
        Assert.True(game.RunUntil(() => game.Engine.levelStatus == LevelStatus.Completed, 600), $"the swipes {string.Join(" ", swipes)} did not win");
    }

    /// <summary>Answers every question with the same hint.</summary>
    private sealed class Answer(Hint hint) : IHintProvider
    {
        public Task<Hint> FindHint(BoardSnapshot board, CancellationToken cancel) => Task.FromResult(hint);
    }

    [Fact]
    public void In_free_ride_the_hint_message_stays_clear_of_the_zone_bar()
    {
        using var game = new TestGame(Shipped("Levels-16"), build: 16, hints: new Answer(new Hint(HintKind.StepBack)));
        AskWithKey(game);

        var message = Hints(game).message.sceneObject;
        Assert.True(message.activeSelf);
        var text = message.GetComponent<RectTransform>()!.canvasRect;
        var markers = game.Engine.uiController.zoneLevelNums.Where(m => m.sceneObject.activeSelf).ToList();
        Assert.NotEmpty(markers);
        foreach (var marker in markers)
        {
            var ring = marker.sceneObject.GetComponent<RectTransform>()!.canvasRect;
            Assert.True(text.yMax < ring.y || text.y > ring.yMax, $"the message {text} lies over the zone marker {ring}");
        }
    }

    // The first door level of an earlier Levels-13: the door stands right beside the entrance.
    private static readonly LevelData DoorBesideEntrance = BoardText.Parse(["# # . . . .", "# # . # # #", "# # . # . .", "# # . . D|S"]);

    [Fact]
    public void A_snake_that_a_shut_door_stopped_on_its_entrance_gets_start_over_as_it_has_nothing_to_undo()
    {
        // The door stands right beside the entrance; swiped toward it while it is shut, the snake
        // does not move, and every swipe after that is refused.
        using var game = new TestGame([DoorBesideEntrance], hints: new SolverHints());
        var door = game.Cell(2, -2);
        Assert.True(game.RunUntil(() => door.doorAnimStartTime >= 0f, 600));
        game.Play(Direction.Left);
        Assert.Equal(GridPieceState.Blocked, door.state);
        game.Play(Direction.Top);
        Assert.Equal(new GridPieceKey(3, -2), game.Snake().currentPiece!.key);

        Assert.Equal(new Hint(HintKind.StartOver), AskWithKey(game));
    }

    [Fact]
    public void Where_only_a_turn_toward_the_block_beside_the_head_pushes_it_on_the_hint_shows_that_turn()
    {
        // The last open cells lie beyond a push hole's block right above the head: swiped up, the
        // snake turns in place, pushes the block into its hole, and the next swipe up fills the board.
        using var game = new TestGame([BoardText.Parse([". . . # # #", ". . . # # #", ". H^. # # #", ". . . # # #", "S . . # # #"])], hints: new SolverHints());
        game.Play(Direction.Right, Direction.Top, Direction.Left, Direction.Bottom, Direction.Right);
        Assert.Equal(new GridPieceKey(-2, -1), game.Snake().currentPiece!.key);

        Assert.Equal(new Hint(HintKind.Move, 0, Direction.Top), AskWithKey(game));
        game.Play(Direction.Top);
        Assert.Equal(new Hint(HintKind.Move, 0, Direction.Top), AskWithKey(game));
        game.Play(Direction.Top);
        Assert.True(game.RunUntil(() => game.Engine.levelStatus == LevelStatus.Completed, 300));
    }

    [Fact]
    public void Along_a_win_that_ends_on_a_bridge_crossed_before_every_hint_is_a_move()
    {
        // Won by R U L U R D: the last run comes to rest on the bridge it crossed on the way up. At
        // every resting cell on the way the hint has a way on.
        using var game = new TestGame([BoardText.Parse([". . . # # #", ". # . # # #", ". P B|. . .", "S . . . . ."])], hints: new SolverHints());
        var line = new[] { Direction.Right, Direction.Top, Direction.Left, Direction.Top, Direction.Right, Direction.Bottom };
        foreach (var d in line)
        {
            Assert.Equal(HintKind.Move, AskWithKey(game).kind);
            game.Play(d);
        }
        Assert.True(game.RunUntil(() => game.Engine.levelStatus == LevelStatus.Completed, 300));
    }

    /// <summary>
    /// Positions where the hint once answered wrong, each on a small board (or a shipped level where
    /// only its size shows the fault) after the swipes that lead there: the hint must be
    /// <c>expected</c>, and a move hint taken hint after hint must win.
    /// </summary>
    public static TheoryData<string, int, string[], int, Direction[], HintKind> Faults() => new()
    {
        // Walked back over, the piece stays collected and its segment waits outside with the body:
        // the cell takes a segment like any other now. R D L fills the rest.
        { "a piece collected and walked back over", 13, [". . .", "S P ."], 0, [Direction.Right, Direction.Left, Direction.Top], HintKind.Move },
        // The run up from the entrance ended on the block, which dropped into its hole above: it is
        // nobody's target any more, and the entrance, walked back to, keeps its moves with that run
        // missing, so the game refuses every forward swipe there.
        { "a walk back to a cell whose run ended on a dropped block", 13, [". . .", "H^# .", ". # .", "S . ."], 0, [Direction.Top, Direction.Bottom], HintKind.StartOver },
        // Four strokes of the five fill the board: the level ends there, so the fifth can be any.
        { "a programme that wins before its last stroke", 13, [". . .", ". # .", "S . ."], 5, [Direction.Top, Direction.Right, Direction.Bottom, Direction.Left], HintKind.Move },
        // A long level where the hints once went round a ring of four swipes for ever.
        { "Levels-17 56", 17, [], 0, [Direction.Bottom, Direction.Top, Direction.Bottom, Direction.Top, Direction.Top, Direction.Right, Direction.Top, Direction.Right], HintKind.Move },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Where_the_hint_once_went_wrong_it_holds_in_the_game(string name, int build, string[] rows, int strokes, Direction[] swipes, HintKind expected)
    {
        using var game = rows.Length > 0
            ? new TestGame([BoardText.Parse(rows) with { moveCount = strokes }], build: build, hints: new SolverHints())
            : new TestGame(Shipped(name.Split(' ')[0]), build: build, levelIndex: int.Parse(name.Split(' ')[1]) - 1, hints: new SolverHints());
        void Take(Direction d)
        {
            if (strokes > 0) game.DrawStroke(d);
            else game.Play(d);
        }
        foreach (var d in swipes) Take(d);

        var hint = AskWithKey(game);
        Assert.Equal(expected, hint.kind);
        var taken = new List<Direction>();
        for (int step = 0; hint.kind == HintKind.Move && step < 200; step++)
        {
            taken.Add(hint.direction);
            Take(hint.direction);
            if (strokes > 0 && game.Engine.drawPad.isPlaying) break;
            if (game.RunUntil(() => game.Engine.levelStatus != LevelStatus.Started, 5)) break;
            hint = AskWithKey(game);
            Assert.True(hint.kind == HintKind.Move, $"{name}: after the hints {string.Join(" ", taken)} the hint was {hint.kind}");
        }
        if (expected == HintKind.Move)
            Assert.True(game.RunUntil(() => game.Engine.levelStatus == LevelStatus.Completed, 600), $"{name}: the hints {string.Join(" ", taken)} did not win");
    }

    // Drawn, the board is won only by going up first and round: U R D L.
    private static readonly LevelData PadBoard = BoardText.Parse([". . .", ". # .", "S . ."]) with { moveCount = 4 };

    [Fact]
    public void On_a_drawing_pad_level_the_hint_shows_the_next_stroke_over_the_pad()
    {
        using var game = new TestGame([PadBoard], hints: new SolverHints());
        var pad = game.Engine.drawPad.transform.position;

        Assert.Equal(new Hint(HintKind.Move, 0, Direction.Top), AskWithKey(game));
        game.DrawStroke(Direction.Top);
        Assert.False(Hints(game).arrow.activeSelf);

        Assert.Equal(new Hint(HintKind.Move, 0, Direction.Right), AskWithKey(game));
        var arrow = Hints(game).arrow.position;
        Assert.True(MathF.Abs(arrow.X - pad.X) < 0.01f && MathF.Abs(arrow.Y - pad.Y) < 0.01f, $"the arrow at {arrow} is not on the pad at {pad}");
        Assert.Equal(0, game.Snake().moveCount);
    }

    [Fact]
    public void On_a_pad_whose_programme_must_undo_a_stroke_the_hints_drawn_one_by_one_win()
    {
        // Six strokes for a ring that four fill: only a programme that walks a stroke back wins.
        using var game = new TestGame([PadBoard with { moveCount = 6 }], hints: new SolverHints());
        var drawn = new List<Direction>();
        for (int k = 0; k < 6; k++)
        {
            var hint = AskWithKey(game);
            Assert.True(hint.kind == HintKind.Move, $"after {string.Join(" ", drawn)} the hint was {hint.kind}");
            drawn.Add(hint.direction);
            game.DrawStroke(hint.direction);
        }

        Assert.True(game.RunUntil(() => game.Engine.levelStatus == LevelStatus.Completed, 1200), $"the programme {string.Join(" ", drawn)} did not win");
    }

    [Fact]
    public void Strokes_that_lead_nowhere_make_the_hint_say_to_start_over()
    {
        using var game = new TestGame([PadBoard], hints: new SolverHints());
        game.DrawStroke(Direction.Top);
        game.DrawStroke(Direction.Left);

        AskWithKey(game);

        Assert.Equal(HintController.StartOverText, Hints(game).message.text);
        Assert.Equal([Direction.Top, Direction.Left], game.Engine.drawPad.directions);
    }
}
