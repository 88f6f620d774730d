using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Levels.Hints;
using Squirmet.Levels.Model;
using Squirmet.Levels.Replay;
using Squirmet.Platform.Randomness;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Ui;

/// <summary>
/// The hint held to the game itself, on shipped levels of every kind in every build: from positions
/// reached by seeded random play (swipes at random moments, refused ones and dead ends included, pins
/// pulled, strokes drawn), a move hint followed to the end, always taking the next hint, must win the
/// level in the game; a STEP BACK must meet no forward win in an exhaustive search played in the
/// game, and a START OVER no winning programme of the strokes left. CI runs a few positions per level;
/// SQUIRMET_HARNESS=full (bench/harness) runs many more.
/// </summary>
[Trait("Category", "Harness")]
public sealed class HintPlayTests
{
    private static readonly Dictionary<string, List<LevelData>> Files = new();

    private static List<LevelData> Shipped(string file)
    {
        lock (Files)
        {
            if (!Files.TryGetValue(file, out var levels))
                Files[file] = levels = LevelFileReader.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "levels", file + ".json")));
            return levels;
        }
    }

    /// <summary>
    /// For each build, the first level with each kind of cell its file holds, the first drawing-pad
    /// level and the first with several snakes (the two builds of one file share them out); at full
    /// size every fifth level besides.
    /// </summary>
    public static TheoryData<int, string, int> Cases()
    {
        var data = new TheoryData<int, string, int>();
        foreach (var (build, file) in new[] { (13, "Levels-13"), (18, "Levels-13"), (15, "Levels-9"), (16, "Levels-16"), (17, "Levels-17") })
        {
            var levels = Shipped(file);
            var seen = new HashSet<string>();
            for (int i = 0; i < levels.Count; i++)
            {
                var kinds = levels[i].grid.Select(c => c.type.ToString()).ToHashSet();
                if (levels[i].moveCount > 0) kinds.Add("pad");
                if (levels[i].grid.Count(c => c.type == GridPieceType.LongCat) > 1) kinds.Add("snakes");
                int fresh = kinds.Count(k => seen.Add(k));
                bool mine = build switch { 13 => seen.Count % 2 == 1, 18 => seen.Count % 2 == 0, _ => true };
                if (fresh > 0 && mine || HarnessSize.Full && i % 5 == 0) data.Add(build, file, i);
            }
            if (build is 16 or 17) data.Add(build, file, levels.Count - 1);
        }
        return data;
    }

    /// <summary>One thing a player does: a swipe (of a snake), a pin pulled or a stroke drawn, after some frames of waiting.</summary>
    private sealed record Action(char Kind, int Snake, Direction Direction, GridPieceKey Pin, int Wait)
    {
        public override string ToString() => (Kind switch { 'p' => $"pull {Pin}", 's' => $"stroke {Direction}", _ => $"snake {Snake} {Direction}" }) + (Wait > 0 ? $" after {Wait} frames" : "");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hints_asked_from_random_positions_hold_in_the_game(int build, string file, int level)
    {
        int positions = HarnessSize.Pick(ci: 8, full: 12);
        for (int p = 0; p < positions; p++)
        {
            var random = new SeededRandom(0x5EEDUL * (ulong)(build * 1000 + level + 1) + (ulong)p);
            var played = new List<Action>();
            Hint hint;
            string where;
            bool stuckOnEntrances;
            // Each game is disposed before the next starts: a game sets the statics the next one finds.
            using (var game = Start(build, file, level))
            {
                try { RandomPlay(game, random, played); }
                catch (Exception e) when (e is not Xunit.Sdk.XunitException)
                {
                    throw new InvalidOperationException($"build {build}, {file} level {level + 1}: the game failed on [{string.Join(", ", played)}]", e);
                }
                if (game.Engine.levelStatus != LevelStatus.Started) continue;
                hint = Ask(game);
                where = $"build {build}, {file} level {level + 1}, after [{string.Join(", ", played)}]";
                stuckOnEntrances = game.Engine.snakes.All(s => s.targetPieceHistory.Count <= 1);
                if (hint.kind is HintKind.Move or HintKind.PullPin)
                {
                    FollowToWin(game, hint, where);
                    continue;
                }
                if (hint.kind == HintKind.None)
                {
                    Assert.True(IsBusyOrWon(game), $"{where}: the hint has nothing to say on a level still to win");
                    continue;
                }
            }
            bool pad = Shipped(file)[level].moveCount > 0;
            switch (hint.kind)
            {
                case HintKind.StepBack:
                    Assert.True(HasForwardWin(build, file, level, played, out var line) is not true, $"{where}: the hint says STEP BACK, but the game wins from there with [{string.Join(", ", line)}]");
                    break;
                case HintKind.StartOver when pad:
                    Assert.True(HasProgramme(build, file, level, played, out var strokes) is not true, $"{where}: the hint says START OVER, but [{string.Join(", ", strokes)}] drawn on win");
                    break;
                case HintKind.StartOver:
                    Assert.True(stuckOnEntrances, $"{where}: the hint says START OVER where a snake can step back");
                    Assert.True(HasForwardWin(build, file, level, played, out var way) is not true, $"{where}: the hint says START OVER, but the game wins from there with [{string.Join(", ", way)}]");
                    break;
                default:
                    Assert.Fail($"{where}: the hint was {hint.kind}");
                    break;
            }
        }
    }

    private static bool IsBusyOrWon(TestGame game) => game.Engine.levelStatus != LevelStatus.Started || game.Engine.movingSnakes.Count > 0;

    private static TestGame Start(int build, string file, int level) =>
        new(Shipped(file), build: build, levelIndex: level, prepareStore: store => { if (build == 16) store.SetInt("ZoneIndex", level); });

    private static Hint Ask(TestGame game) => SolverHints.Find(BoardSnapshot.Of(game.Engine));

    private static void RandomPlay(TestGame game, SeededRandom random, List<Action> played)
    {
        var engine = game.Engine;
        int steps = random.Range(0, 9);
        // Waits matter where doors turn; elsewhere a few frames do.
        int longestWait = engine.doorPieceKeys.Count > 0 ? 200 : 4;
        for (int k = 0; k < steps && engine.levelStatus == LevelStatus.Started; k++)
        {
            Action action;
            if (engine.isDrawingPad)
            {
                if (engine.drawPad.directions.Count + 1 >= Config.levelData.moveCount) return;
                action = new Action('s', 0, (Direction)random.Range(0, 4), default, 0);
            }
            else
            {
                var pins = engine.gridPieces.Where(c => c.type == GridPieceType.PullPin && c.state == GridPieceState.Blocked).ToList();
                if (pins.Count > 0 && random.Range(0, 5) == 0)
                    action = new Action('p', 0, Direction.Top, pins[random.Range(0, pins.Count)].key, random.Range(0, longestWait));
                else
                    action = new Action('m', random.Range(0, engine.snakes.Count), (Direction)random.Range(0, 4), default, random.Range(0, longestWait));
            }
            int drawn = engine.isDrawingPad ? engine.drawPad.directions.Count : 0;
            // Kept before it is played, so that a game that fails on it names it.
            played.Add(action);
            Perform(game, action);
            // A stroke the pad refuses (the first one not up) leaves nothing drawn.
            if (engine.isDrawingPad && engine.drawPad.directions.Count == drawn) played.RemoveAt(played.Count - 1);
        }
    }

    private static void Perform(TestGame game, Action action)
    {
        game.StepFrames(action.Wait);
        switch (action.Kind)
        {
            case 's':
                game.DrawStroke(action.Direction);
                if (game.Engine.drawPad.isPlaying)
                    game.RunUntil(() => !game.Engine.drawPad.isPlaying && game.Engine.movingSnakes.Count == 0, 3000);
                return;
            case 'p':
                var pin = game.Cell(action.Pin.x, action.Pin.y);
                var at = game.ScreenPointOf(pin.pullPin.position);
                var dir = TestGame.Offset(Utilities.GridDirectionToDirection(pin.data.dir));
                game.Press(at);
                game.DragTo(at + dir * 160f, 6);
                game.Release();
                break;
            default:
                var from = game.Engine.snakes.Count > 1 ? game.TapperPoint(action.Snake) : TestGame.BoardFreePoint;
                game.Swipe(from, action.Direction);
                break;
        }
        Assert.True(game.RunUntilResting(1200), "the snakes did not come to rest");
        game.StepFrames(2);
    }

    /// <summary>Takes every hint in turn until the level is won; fails on any other answer or a long detour.</summary>
    private static void FollowToWin(TestGame game, Hint hint, string where)
    {
        var taken = new List<string>();
        for (int step = 0; step < 300; step++)
        {
            if (game.Engine.levelStatus == LevelStatus.Completed) return;
            if (hint.kind is not (HintKind.Move or HintKind.PullPin))
                Assert.Fail($"{where}: following the hints [{string.Join(", ", taken)}] came to {hint.kind}");
            taken.Add(hint.kind == HintKind.PullPin ? $"pull {hint.pin}" : $"snake {hint.snake} {hint.direction}");
            Take(game, hint);
            if (game.Engine.isDrawingPad && game.Engine.drawPad.isPlaying || game.Engine.isDrawingPad && game.Engine.drawPad.directions.Count == 0 && taken.Count > 0)
            {
                Assert.True(game.RunUntil(() => game.Engine.levelStatus == LevelStatus.Completed, 3000), $"{where}: the programme of the hints [{string.Join(", ", taken)}] did not win");
                return;
            }
            if (game.Engine.levelStatus == LevelStatus.Completed || game.RunUntil(() => game.Engine.levelStatus == LevelStatus.Completed, 5)) return;
            Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
            hint = Ask(game);
        }
        Assert.Fail($"{where}: the hints [{string.Join(", ", taken)}] did not win");
    }

    /// <summary>One hint taken as a player would: a move timed for the doors on its way, a pin pulled, a stroke drawn.</summary>
    private static void Take(TestGame game, Hint hint)
    {
        var engine = game.Engine;
        if (engine.isDrawingPad)
        {
            game.DrawStroke(hint.direction);
            return;
        }
        if (hint.kind == HintKind.PullPin)
        {
            Perform(game, new Action('p', 0, Direction.Top, hint.pin, 0));
            return;
        }
        var snapshot = BoardSnapshot.Of(engine);
        var board = SolverHints.BoardOf(snapshot);
        if (board.Unsupported == null && SolverHints.TryRead(board, snapshot, out var state))
        {
            var trace = new Trace();
            new Rules(board) { Read = SolverHints.ReadPosition(board, snapshot, state) }.Apply(state, Act.Move(hint.snake, (int)hint.direction), out _, trace);
            GameReplay.WaitForDoors(game.Host, engine, board, engine.snakes[hint.snake], trace);
        }
        Perform(game, new Action('m', hint.snake, hint.direction, default, 0));
    }

    /// <summary>
    /// Whether some forward play from where the game stands wins the level, searched in the game
    /// itself, depth first: each forward swipe of each snake (timed to doors that have just opened)
    /// and each pin, walked back by the game's own undo, or where that cannot restore the position
    /// (a pin pulled, a door shut) by a new game replaying the line from the level's start; positions
    /// are told apart by the board copy. Null when the search did not finish within its budget.
    /// </summary>
    private static bool? HasForwardWin(int build, string file, int level, List<Action> played, out List<Action> win)
    {
        int budget = HarnessSize.Pick(ci: 40, full: 600);
        var line = new List<Action>(played);
        var game = Replay(build, file, level, line);
        try
        {
            var found = Search(ref game, build, file, level, line, new HashSet<string>(), ref budget);
            win = found == true ? line.Skip(played.Count).ToList() : [];
            return found;
        }
        finally
        {
            game.Dispose();
        }
    }

    private static bool? Search(ref TestGame game, int build, string file, int level, List<Action> line, HashSet<string> seen, ref int budget)
    {
        string here = Position(game);
        seen.Add(here);
        foreach (var action in ForwardActions(game))
        {
            if (--budget < 0) return null;
            Perform(game, action);
            line.Add(action);
            if (game.Engine.levelStatus == LevelStatus.Completed) return true;
            string now = Position(game);
            if (game.Engine.levelStatus == LevelStatus.Started && now != here && !seen.Contains(now))
            {
                var deeper = Search(ref game, build, file, level, line, seen, ref budget);
                if (deeper != false) return deeper;
            }
            line.RemoveAt(line.Count - 1);
            if (game.Engine.levelStatus != LevelStatus.Started || Position(game) != here) Restore(ref game, build, file, level, line, action, here);
        }
        return false;
    }

    /// <summary>Back to the position before <paramref name="undone"/>: by the game's undo when that gets there, else by a replay.</summary>
    private static void Restore(ref TestGame game, int build, string file, int level, List<Action> line, Action undone, string here)
    {
        if (game.Engine.levelStatus == LevelStatus.Started && undone.Kind == 'm')
        {
            var history = game.Engine.snakes[undone.Snake].targetPieceHistory;
            if (history.Count > 1)
            {
                Perform(game, undone with { Direction = Utilities.DirectionBetweenGridPieces(history[^1].data, history[^2].data), Wait = 0 });
                if (game.Engine.levelStatus == LevelStatus.Started && Position(game) == here) return;
            }
        }
        game.Dispose();
        game = Replay(build, file, level, line);
    }

    /// <summary>Whether some strokes drawn on, as many as the pad still takes, win; null when there are too many to try.</summary>
    private static bool? HasProgramme(int build, string file, int level, List<Action> played, out List<Action> win)
    {
        win = [];
        int left = Shipped(file)[level].moveCount - played.Count;
        if (left <= 0 || left > HarnessSize.Pick(ci: 2, full: 4)) return null;
        int count = 1 << (2 * left);
        for (int code = 0; code < count; code++)
        {
            var line = new List<Action>(played);
            for (int k = 0; k < left; k++) line.Add(new Action('s', 0, (Direction)((code >> (2 * k)) & 3), default, 0));
            using var game = Replay(build, file, level, line);
            if (game.RunUntil(() => game.Engine.levelStatus == LevelStatus.Completed, 600))
            {
                win = line.Skip(played.Count).ToList();
                return true;
            }
        }
        return false;
    }

    private static TestGame Replay(int build, string file, int level, List<Action> line)
    {
        var game = Start(build, file, level);
        foreach (var action in line)
        {
            if (game.Engine.levelStatus != LevelStatus.Started) break;
            Perform(game, action);
        }
        return game;
    }

    /// <summary>
    /// The swipes that are not an undo, for every snake a press can pick, each timed to doors that
    /// have just opened, and the pins still in. On a board with pins every press picks a pin or the
    /// main snake, so only the main snake is swiped.
    /// </summary>
    private static IEnumerable<Action> ForwardActions(TestGame game)
    {
        var engine = game.Engine;
        int wait = FramesToDoorsOpening(game);
        var actions = new List<Action>();
        int pickable = engine.gridPieces.Any(c => c.type == GridPieceType.PullPin) ? 1 : engine.snakes.Count;
        for (int s = 0; s < pickable; s++)
        {
            var history = engine.snakes[s].targetPieceHistory;
            Direction? undo = history.Count > 1 ? Utilities.DirectionBetweenGridPieces(history[^1].data, history[^2].data) : null;
            for (int d = 0; d < 4; d++)
                if ((Direction)d != undo) actions.Add(new Action('m', s, (Direction)d, default, wait));
        }
        foreach (var pin in engine.gridPieces.Where(c => c.type == GridPieceType.PullPin && c.state == GridPieceState.Blocked))
            actions.Add(new Action('p', 0, Direction.Top, pin.key, 0));
        return actions;
    }

    /// <summary>Frames until the doors have just opened (a little after the end of their closed time), 0 without doors.</summary>
    private static int FramesToDoorsOpening(TestGame game)
    {
        var door = game.Engine.gridPieces.FirstOrDefault(c => c.type == GridPieceType.Door && c.door.activeSelf && c.doorAnimStartTime >= 0f);
        if (door == null || Config.doorAnimDuration <= 0f) return 0;
        float cycle = Config.doorAnimDuration;
        float inCycle = (game.Scene.clock.time - door.doorAnimStartTime) % cycle;
        float wanted = Config.doorAnimClosedTimes[1] + 0.1f;
        float wait = wanted - inCycle;
        if (wait < 0f) wait += cycle;
        return (int)MathF.Ceiling(wait / HeadlessHostFrame);
    }

    private const float HeadlessHostFrame = Squirmet.Platform.Engine.HeadlessHost.FrameTime;

    /// <summary>The position as the board copy tells it: heads, headings, taken cells, blocked cells, paths, the zone level.</summary>
    private static string Position(TestGame game)
    {
        var snapshot = BoardSnapshot.Of(game.Engine);
        var text = new System.Text.StringBuilder();
        foreach (var s in snapshot.snakes) text.Append(s.head).Append(s.heading).Append(s.outsideCount).Append(';');
        foreach (var c in snapshot.cells) text.Append(c.allocated ? 'a' : '-').Append(c.blocked ? 'b' : '-').Append(c.pathCount).Append(c.type == GridPieceType.Default ? '#' : '.');
        if (snapshot.variant != null) text.Append(snapshot.variant.zoneLevel).Append(string.Join(",", snapshot.variant.path.TakeLast(30)));
        return text.ToString();
    }
}
