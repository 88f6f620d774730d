using System.Numerics;
using System.Text;
using System.Text.Json;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Levels.Model;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;
using Squirmet.Platform.Storage;

namespace Squirmet.Levels.Replay;

/// <summary>
/// The real game on the headless host, fed a level file, and played the way a player plays it: swipes
/// dragged with the pointer in screen pixels, snake buttons pressed, pins dragged out, frames waited
/// for doors. After every action the snakes' cells are compared with the model's, so a disagreement
/// between the two rule sets is reported at the step where it shows.
/// </summary>
public sealed partial class GameReplay : IDisposable
{
    private const int ScreenWidth = 1080, ScreenHeight = 1920;
    /// <summary>Where swipes start: low on the screen, clear of the board's pins.</summary>
    private static readonly Vector2 FreePoint = new(540f, 120f);
    private const float SwipeLength = 80f;
    private const float PinDrag = 160f;
    private const float DoorMargin = 0.25f;

    private readonly string _root = Path.Combine(Path.GetTempPath(), $"squirmet-replay-{Guid.NewGuid():N}");
    private readonly HeadlessHost _host;
    private readonly Engine _engine;

    // Every static service the replay replaces, given back when it is disposed.
    private readonly GameStateScope _scope = new();

    public GameReplay(IReadOnlyList<LevelData> levels, int build)
    {
        string assets = Path.Combine(_root, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "levels"));
        Directory.CreateDirectory(Path.Combine(_root, "data"));
        var options = new JsonSerializerOptions { IncludeFields = true };
        File.WriteAllText(Path.Combine(assets, "levels", Config.LevelFileNameForBuild(build) + ".json"),
            JsonSerializer.Serialize(levels.ToList(), options), new UTF8Encoding(false));

        var store = new MemoryKeyValueStore();
        store.SetInt("Build", build);
        _scope.Install(store, assets, Path.Combine(_root, "data"), new CountingHaptics());

        Engine? engine = null;
        _host = new HeadlessHost(ScreenWidth, ScreenHeight, 0x5EED, scene => engine = GameSceneBuilder.Build(scene));
        _host.Step();
        _engine = engine ?? throw new InvalidOperationException("the game scene did not build");
    }

    public Engine Engine => _engine;
    public HeadlessHost Host => _host;

    /// <summary>
    /// Starts level <paramref name="index"/> of a long-level or free-ride file in the game, as a player
    /// reaches it; a free-ride zone level is started as the first level of zone <paramref name="index"/>.
    /// </summary>
    public void StartVariantLevel(int index, bool freeRide)
    {
        if (freeRide)
        {
            Config.zoneIndex = index;
            Config.zoneLevelIndex = 0;
        }
        _engine.LoadLevel(index);
        _host.Step();
    }

    /// <summary>Plays <paramref name="actions"/> on level <paramref name="index"/>; null when the level is won, else what went wrong.</summary>
    public string? Play(int index, Rules rules, IReadOnlyList<int> actions)
    {
        _engine.LoadLevel(index);
        _host.Step();
        if (rules.Board.IsPad) return PlayPad(rules, actions);
        var state = rules.Start();
        var trace = new Trace();
        for (int k = 0; k < actions.Count; k++)
        {
            int action = actions[k];
            string word = Files.SolutionText.Word(rules.Board, action);
            trace.Clear();
            if (!rules.Apply(state, action, out var next, trace))
                return $"step {k + 1} ({word}): the model does not allow it";
            if (_engine.levelStatus == LevelStatus.Completed)
                return $"step {k + 1} ({word}): the game ended the level early";

            if (Act.IsPull(action)) PullPin(rules.Board, Act.PinOf(action));
            else Swipe(rules.Board, trace, Act.SnakeOf(action), Act.DirOf(action));

            if (!_host.RunUntil(() => _engine.movingSnakes.Count == 0, 1200))
                return $"step {k + 1} ({word}): the snakes did not come to rest";
            string? differs = Compare(rules.Board, next);
            if (differs != null) return $"step {k + 1} ({word}): {differs}";
            state = next;
        }
        if (_engine.levelStatus != LevelStatus.Completed)
            return rules.IsWon(state) ? "the model counts the level won, the game does not" : "the solution does not win the level";
        return null;
    }

    /// <summary>
    /// A drawing-pad level: every stroke of the programme drawn on the pad with the pointer, then the
    /// snake plays them on its own. Each move's resting cell is compared with the model's.
    /// </summary>
    private string? PlayPad(Rules rules, IReadOnlyList<int> actions)
    {
        var board = rules.Board;
        var expected = new List<State>(actions.Count);
        var state = rules.Start();
        for (int k = 0; k < actions.Count; k++)
        {
            if (!rules.Apply(state, actions[k], out state))
                return $"stroke {k + 1} ({Files.SolutionText.Word(board, actions[k])}): the model does not allow it";
            expected.Add(state);
        }

        var pad = _engine.drawPad;
        if (!pad.sceneObject.activeSelf) return "the game shows no drawing pad";
        for (int k = 0; k < actions.Count; k++)
        {
            Stroke(Act.DirOf(actions[k]));
            bool last = k == actions.Count - 1;
            if (!last && pad.directions.Count != k + 1)
                return $"stroke {k + 1} ({Files.SolutionText.Word(board, actions[k])}): the pad did not take it";
        }
        if (!pad.isPlaying && actions.Count > 0) return $"the pad did not start the programme after {actions.Count} strokes";

        // Where the snake rested after each move: its cell as the next drawn move starts (the head
        // still rests there; the pause between the two may fall between frames), and for the last
        // move where it came to rest.
        var rests = new string?[actions.Count + 1];
        var snake = _engine.snakes[0];
        int seen = 0;
        for (int frame = 0; frame < 60 * 120; frame++)
        {
            int started = actions.Count - pad.directions.Count;
            string at = snake.currentPiece?.key.ToString() ?? "nowhere";
            if (started > seen)
            {
                if (seen >= 1) rests[seen] = at;
                seen = started;
            }
            if (_engine.movingSnakes.Count == 0 && !snake.isMoving) rests[started] = at;
            if (_engine.levelStatus == LevelStatus.Completed || _engine.uiController.restartBtn.activeSelf) break;
            if (started == actions.Count && rests[started] != null && !pad.sceneObject.activeSelf) break;
            _host.Step();
        }
        for (int k = 0; k < actions.Count; k++)
        {
            string word = Files.SolutionText.Word(board, actions[k]);
            string want = board.Describe(expected[k].Head(0));
            if (rests[k + 1] == null)
                return _engine.uiController.restartBtn.activeSelf
                    ? $"stroke {k + 1} ({word}): the game refused the drawn move"
                    : $"stroke {k + 1} ({word}): the snake did not come to rest";
            if (rests[k + 1] != want) return $"stroke {k + 1} ({word}): snake 0 should rest on {want}, the game has it on {rests[k + 1]}";
        }
        if (_engine.levelStatus != LevelStatus.Completed)
            return rules.IsWon(state) ? "the model counts the level won, the game does not" : "the programme does not win the level";
        return null;
    }

    /// <summary>One straight stroke across the middle of the pad, dragged in screen pixels.</summary>
    private void Stroke(int direction)
    {
        var (centre, size) = PadOnScreen();
        float half = MathF.Min(size.X, size.Y) * 0.3f;
        var from = centre - Offset(direction) * half;
        var to = centre + Offset(direction) * half;
        _host.PressAt(from.X, from.Y);
        _host.DragTo(to.X, to.Y, 8);
        _host.Release();
    }

    /// <summary>The pad's centre and size on the screen, in pixels.</summary>
    public (Vector2 centre, Vector2 size) PadOnScreen()
    {
        var pad = _engine.drawPad.transform.position;
        var half = Game.HudLayout.DrawPadSize / 2f;
        var a = ScreenPoint(pad - new Vector3(half.X, half.Y, 0f));
        var b = ScreenPoint(pad + new Vector3(half.X, half.Y, 0f));
        return ((a + b) / 2f, Vector2.Abs(b - a));
    }

    /// <summary>
    /// Where the game differs from the model's position: each snake's resting cell, then every cell's
    /// taken flag, pins, pushes and the walls cubes made. Null when they agree.
    /// </summary>
    public string? Compare(Board board, in State expected)
    {
        for (int s = 0; s < board.Entrances.Length; s++)
        {
            if (s >= _engine.snakes.Count) return $"the game has no snake {s}";
            var piece = _engine.snakes[s].currentPiece;
            string want = board.Describe(expected.Head(s));
            string got = piece == null ? "nowhere" : piece.key.ToString();
            if (want != got) return $"snake {s} should rest on {want}, the game has it on {got}";
        }
        var differs = new List<string>();
        for (int cell = 0; cell < board.Count; cell++)
        {
            if (!board.Exists[cell]) continue;
            var piece = Cell(board, cell);
            string at = board.Describe(cell);
            if (piece.isAllocated != expected.IsTaken(cell))
                differs.Add(expected.IsTaken(cell) ? $"{at} should be taken" : $"{at} should be free");
            bool wall = piece.type == GridPieceType.Default && board.Kind[cell] != GridPieceType.Default;
            if (wall != expected.IsWall(cell)) differs.Add(expected.IsWall(cell) ? $"{at} should be a wall" : $"{at} should not be a wall");
            // A pin or block a cube landed on is a wall now, whatever became of the pin or block before.
            if (expected.IsWall(cell)) continue;
            int pin = board.PinBitOfCell[cell];
            if (pin >= 0 && (piece.state == GridPieceState.Passable) != expected.IsPulled(pin))
                differs.Add(expected.IsPulled(pin) ? $"the pin on {at} should be out" : $"the pin on {at} should be in");
            int push = board.PushBitOfCell[cell];
            if (push >= 0 && (piece.state == GridPieceState.Passable) != expected.IsPushed(push))
                differs.Add(expected.IsPushed(push) ? $"the block on {at} should be pushed" : $"the block on {at} should be in place");
        }
        return differs.Count == 0 ? null : string.Join("; ", differs);
    }

    /// <summary>The swipe of one move (the direction swiped, which a junction passage differs from its first slide in).</summary>
    private void Swipe(Board board, Trace trace, int snakeIndex, int direction)
    {
        var snake = _engine.snakes[snakeIndex];
        WaitForDoors(_host, _engine, board, snake, trace);
        var from = board.Entrances.Length > 1 ? TapperPoint(snakeIndex) : FreePoint;
        _host.PressAt(from.X, from.Y);
        var to = from + Offset(direction) * SwipeLength;
        _host.DragTo(to.X, to.Y, 2);
        _host.Release();
    }

    /// <summary>
    /// Waits until every door on the action's slides (a bounce's slides start when the one before
    /// ends) will be open, with a margin, when the head reaches it.
    /// </summary>
    public static void WaitForDoors(HeadlessHost host, Engine engine, Board board, Snake snake, Trace trace)
    {
        GridPiece Cell(Board board, int cell)
        {
            var (x, y) = board.KeyOf(cell);
            return engine.GetPieceWithKey(new GridPieceKey(x, y));
        }

        if (trace.Slides.All(s => s.DoorSteps.Length == 0)) return;
        var doors = new List<(GridPiece door, float offset)>();
        float dt = HeadlessHost.FrameTime;
        float offset = 0f;
        var from = snake.snakeHead.position;
        foreach (var slide in trace.Slides)
        {
            var target = Cell(board, slide.Cells[^1]).transform.position;
            float duration = snake.CalculateDuration(Vector3.Distance(from, target));
            int count = slide.Cells.Length + 1;
            foreach (int step in slide.DoorSteps)
                doors.Add((Cell(board, slide.Cells[step - 1]), offset + duration * step / count));
            offset += MathF.Ceiling(duration / dt) * dt;
            from = target;
        }
        // A door's cycle is timed from its first close; wait until every door has been seen closing.
        host.RunUntil(() => doors.All(d => d.door.doorAnimStartTime >= 0f), 600);
        for (int wait = 0; wait < 600; wait++)
        {
            float start = host.clock.time + (wait + 2) * dt;
            if (doors.All(d => IsSafelyOpen(d.door, start + d.offset)))
            {
                host.StepFrames(wait);
                return;
            }
        }
    }

    private static bool IsSafelyOpen(GridPiece door, float arrival)
    {
        float cycle = Config.doorAnimDuration;
        var closed = Config.doorAnimClosedTimes;
        float t = arrival - door.doorAnimStartTime;
        if (cycle > 0f) while (t > cycle) t -= cycle;
        if (t < 0f) return false;
        return t < closed[0] - DoorMargin || (t > closed[1] + DoorMargin && t < cycle + closed[0] - DoorMargin);
    }

    private void PullPin(Board board, int pin)
    {
        int cell = board.Pins[pin];
        var piece = Cell(board, cell);
        var at = ScreenPoint(piece.pullPin.position);
        var dir = Offset(CellKinds.SingleDirection(board.Dir[cell]));
        _host.PressAt(at.X, at.Y);
        var to = at + dir * PinDrag;
        _host.DragTo(to.X, to.Y, 6);
        _host.Release();
    }

    private GridPiece Cell(Board board, int cell)
    {
        var (x, y) = board.KeyOf(cell);
        return _engine.GetPieceWithKey(new GridPieceKey(x, y));
    }

    private Vector2 ScreenPoint(Vector3 world)
    {
        var p = _engine.mainCamera.mainCam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private Vector2 TapperPoint(int snake)
    {
        var rect = _engine.uiController.snakeTappers[snake].GetComponent<RectTransform>()!;
        return _host.scene.canvas!.mapping.CanvasToScreen(rect.canvasRect.center);
    }

    private static Vector2 Offset(int d) => d switch
    {
        0 => new Vector2(0f, 1f),
        1 => new Vector2(1f, 0f),
        2 => new Vector2(0f, -1f),
        _ => new Vector2(-1f, 0f),
    };

    public void Dispose()
    {
        _scope.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
