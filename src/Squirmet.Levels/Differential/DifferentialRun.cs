using System.Globalization;
using System.Text;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Levels.Files;
using Squirmet.Levels.Model;
using Squirmet.Levels.Replay;
using Squirmet.Levels.Variants;
using Squirmet.Platform.Randomness;

namespace Squirmet.Levels.Differential;

/// <summary>Where the model and the game parted: the board, the seed that made it and the actions up to the one where they differ.</summary>
public sealed record Disagreement(int Build, ulong Seed, LevelData Level, IReadOnlyList<string> Actions, string What)
{
    public override string ToString()
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"build {Build}, seed {Seed}: {What}");
        foreach (var line in BoardText.Format(Level)) text.AppendLine("    " + line);
        if (Level.snakeLength > 0 || Level.moveCount > 0)
            text.AppendLine(CultureInfo.InvariantCulture, $"    snake length {Level.snakeLength}, pad strokes {Level.moveCount}");
        text.Append("    actions: ").Append(string.Join(' ', Actions));
        return text.ToString();
    }
}

/// <summary>
/// Random play through the model and the real game side by side. Each board comes from its own seed;
/// the player swipes at random moments (sometimes back, to undo), picks among the snakes, pulls pins,
/// waits for doors, draws pad programmes, and the two are compared after every action: the heads,
/// every taken cell, doors, pins, cubes and holes, and whether the level is won or lost.
/// </summary>
public static class DifferentialRun
{
    /// <summary>Plays <paramref name="boards"/> random boards of build <paramref name="build"/>, seeds <paramref name="seed"/> onward.</summary>
    public static List<Disagreement> Run(int build, ulong seed, int boards, int actions, TextWriter? trace = null)
    {
        _trace = trace;
        bool variant = VariantCheck.IsVariantBuild(build);
        var levels = new List<(ulong seed, LevelData level)>();
        for (ulong k = 0; levels.Count < boards && k < (ulong)boards * 20; k++)
        {
            var random = new SeededRandom(seed + k);
            var level = variant ? RandomBoards.NextVariant(random, build == 16) : RandomBoards.Next(random);
            bool playable = variant ? new VariantRules(level, build == 16).Unsupported == null : new Board(level).Unsupported == null;
            if (playable) levels.Add((seed + k, level));
        }
        var found = new List<Disagreement>();
        for (int i = 0; i < levels.Count; i++)
        {
            var (boardSeed, level) = levels[i];
            // A game of its own for every board, so that a disagreement replays from its seed alone.
            using var replay = new GameReplay([level], build);
            var random = new SeededRandom(boardSeed ^ 0xD1FFul);
            var done = new List<string>();
            string? what = variant
                ? PlayVariant(replay, 0, level, build == 16, random, actions, done)
                : PlayBoard(replay, 0, level, random, actions, done);
            if (what != null) found.Add(new Disagreement(build, boardSeed, level, done, what));
        }
        return found;
    }

    /// <summary>Replays fixed actions on one board (words as a disagreement prints them); null when the two agree throughout.</summary>
    public static string? Replay(LevelData level, int build, IReadOnlyList<string> words, TextWriter? trace = null)
    {
        _trace = trace;
        using var replay = new GameReplay([level], build);
        return PlayBoard(replay, 0, level, null, words.Count, new List<string>(), words);
    }

    /// <summary>Where each action's outcome goes, action by action, when a run is traced.</summary>
    [ThreadStatic] private static TextWriter? _trace;

    private static string? PlayBoard(GameReplay replay, int index, LevelData level, SeededRandom? random, int actions, List<string> done, IReadOnlyList<string>? fixedWords = null)
    {
        var board = new Board(level);
        var play = new Play(new Rules(board));
        var engine = replay.Engine;
        var host = replay.Host;
        engine.LoadLevel(index);
        host.Step();
        string? differs = Compare(replay, board, play);
        if (differs != null) return "at the start: " + differs;
        if (board.IsPad) return PlayPad(replay, board, play, random, fixedWords, done);

        for (int k = 0; k < actions; k++)
        {
            if (play.IsWon || engine.levelStatus != LevelStatus.Started) break;
            string word = fixedWords != null ? fixedWords[k] : PickAction(board, play, random!);
            done.Add(word);
            string? fault = Perform(replay, board, play, word);
            _trace?.WriteLine($"  {word,-10} model: heads {string.Join(" ", Enumerable.Range(0, board.Entrances.Length).Select(sn => board.Describe(play.Now.Head(sn))))}, doors shut {play.Now.DoorsShut:x} hidden {play.Now.DoorsGone:x}");
            if (fault != null) return fault;
            if (!replay.Settle()) return "the snakes did not come to rest";
            if (_trace != null) TraceGame(replay, board, play);
            differs = Compare(replay, board, play);
            if (differs != null) return differs;
        }
        return null;
    }

    /// <summary>Both sides' snakes after an action: where each rests, its heading and its moves.</summary>
    private static void TraceGame(GameReplay replay, Board board, Play play)
    {
        var line = new StringBuilder("             game: ");
        for (int sn = 0; sn < board.Entrances.Length && sn < replay.Engine.snakes.Count; sn++)
        {
            var snake = replay.Engine.snakes[sn];
            var cell = snake.currentPiece;
            line.Append(CultureInfo.InvariantCulture, $"{cell?.key.ToString() ?? "nowhere"} {CellKinds.Letter((int)snake.currentDirection)} h{string.Join(",", snake.targetPieceHistory.Select(c => c.key.ToString()))} [");
            if (cell != null)
                for (int k = 0; k < cell.allowedDirections.Count; k++)
                {
                    var target = k < cell.targetPieces.Count ? cell.targetPieces[k].key.ToString() : "-";
                    line.Append(CultureInfo.InvariantCulture, $"{CellKinds.Letter((int)cell.allowedDirections[k])}{target} ");
                }
            var m = play.MovesOf(sn);
            line.Append("] model ").Append(CellKinds.Letter(play.Now.Heading(sn))).Append(" [");
            for (int d = 0; d < 4; d++)
                if (m.Allowed(d)) line.Append(CellKinds.Letter(d)).Append((m.TargetMask & (1 << d)) != 0 ? board.Describe(m.Target(d)) : "-").Append(' ');
            line.Append("]  ");
        }
        _trace!.WriteLine(line.ToString());
    }

    /// <summary>
    /// A random action as a word: "wN" waits N frames, "P(x,y)" pulls a pin, otherwise a swipe ("2U"
    /// for the third snake) after "~N" frames of wandering, now and then the swipe that undoes.
    /// </summary>
    private static string PickAction(Board board, Play play, SeededRandom random)
    {
        float r = random.Value();
        var pins = Enumerable.Range(0, board.Pins.Length).Where(p => !play.Now.IsPulled(p) && CellKinds.SingleDirection(board.Dir[board.Pins[p]]) >= 0).ToList();
        if (r < 0.12f && pins.Count > 0) return SolutionText.Word(board, Act.Pull(pins[random.Range(0, pins.Count)]));
        if (r < 0.2f) return "w" + random.Range(1, 150).ToString(CultureInfo.InvariantCulture);
        int snake = random.Range(0, board.Entrances.Length);
        int undo = play.UndoDirection(snake);
        int d = undo >= 0 && random.Value() < 0.2f ? undo : random.Range(0, 4);
        int wander = random.Range(0, 40);
        return SolutionText.Word(board, Act.Move(snake, d)) + "~" + wander.ToString(CultureInfo.InvariantCulture);
    }

    private static string? Perform(GameReplay replay, Board board, Play play, string word)
    {
        var host = replay.Host;
        if (word.StartsWith('w'))
        {
            host.StepFrames(int.Parse(word[1..], CultureInfo.InvariantCulture));
            return null;
        }
        if (word.StartsWith("P(", StringComparison.Ordinal))
        {
            int pin = Act.PinOf(SolutionText.Parse(board, word)[0]);
            play.Pull(pin);
            replay.DragPin(board, pin);
            return null;
        }
        var parts = word.Split('~');
        int action = SolutionText.Parse(board, parts[0])[0];
        if (parts.Length > 1) host.StepFrames(int.Parse(parts[1], CultureInfo.InvariantCulture));
        int snake = Act.SnakeOf(action), d = Act.DirOf(action);

        // Where the press cannot pick the snake, the swipe moves the main snake.
        if (!play.Rules.CanSelect(snake)) { snake = 0; action = Act.Move(0, d); }
        // A player looks at the doors before swiping and waits while one is about to open or shut.
        var plan = DoorPlan.AllOpen;
        if (board.Doors > 0 && d != play.UndoDirection(snake))
        {
            var trace = new Trace();
            if (play.Preview(snake, d, trace) && trace.Slides.Any(s => s.DoorSteps.Length > 0))
            {
                var look = GameReplay.DoorLook.Unsure;
                int shutAt = -1;
                for (int wait = 0; wait < 240; wait++)
                {
                    look = replay.LookAtDoors(board, replay.Engine.snakes[snake], trace, out shutAt);
                    if (look != GameReplay.DoorLook.Unsure) break;
                    host.Step();
                }
                if (look == GameReplay.DoorLook.Unsure) return "the doors never showed clearly open or shut";
                if (look == GameReplay.DoorLook.Shut) plan = new DoorPlan(shutAt);
            }
        }
        play.Swipe(snake, d, plan);
        replay.SwipeNow(board, snake, d);
        return null;
    }

    private static string? PlayPad(GameReplay replay, Board board, Play play, SeededRandom? random, IReadOnlyList<string>? fixedWords, List<string> done)
    {
        var engine = replay.Engine;
        var strokes = new List<int>();
        int count = fixedWords?.Count ?? board.MoveCount + (random!.Value() < 0.3f ? 1 : 0);
        for (int k = 0; k < count; k++)
        {
            int d = fixedWords != null ? CellKinds.FromLetter(fixedWords[k][0]) : k == 0 && random!.Value() < 0.8f ? 0 : random!.Range(0, 4);
            strokes.Add(d);
            done.Add(CellKinds.Letter(d).ToString());
        }
        // The pad takes no first stroke but an upward one, and plays the programme once it is full.
        var programme = new List<int>();
        foreach (int d in strokes)
        {
            if (programme.Count == board.MoveCount) break;
            if (programme.Count == 0 && d != 0) continue;
            programme.Add(d);
        }
        foreach (int d in strokes)
        {
            if (engine.drawPad.isPlaying || !engine.drawPad.sceneObject.activeSelf) break;
            replay.DrawStroke(d);
        }
        if (programme.Count == board.MoveCount)
        {
            // A move that wins the level ends the programme there.
            foreach (int d in programme)
                if (play.IsWon || play.Swipe(0, d, DoorPlan.AllOpen) == SwipeOutcome.Refused) break;
        }
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            bool over = engine.levelStatus != LevelStatus.Started || engine.uiController.restartBtn.activeSelf;
            if ((over || !engine.drawPad.isPlaying) && engine.movingSnakes.Count == 0 && !engine.snakes[0].isMoving) break;
            replay.Host.Step();
        }
        replay.Settle();
        return Compare(replay, board, play);
    }

    private static string? Compare(GameReplay replay, Board board, Play play)
    {
        var engine = replay.Engine;
        string? differs = replay.Compare(board, play.Now) ?? replay.CompareDoors(board, play.Now);
        if (differs != null) return differs;
        bool won = engine.levelStatus == LevelStatus.Completed;
        if (won != play.IsWon) return play.IsWon ? "the model counts the level won, the game does not" : "the game counts the level won, the model does not";
        if (engine.levelStatus == LevelStatus.Failed) return "the game ended the level lost";
        return null;
    }

    /// <summary>Replays fixed swipes ("U R D") on a long-level or free-ride board; null when the two agree throughout.</summary>
    public static string? ReplayVariant(LevelData level, int build, IReadOnlyList<string> words)
    {
        using var replay = new GameReplay([level], build);
        return PlayVariant(replay, 0, level, build == 16, null, words.Count, new List<string>(), words);
    }

    private static string? PlayVariant(GameReplay replay, int index, LevelData level, bool freeRide, SeededRandom? random, int actions, List<string> done, IReadOnlyList<string>? fixedWords = null)
    {
        var rules = new VariantRules(level, freeRide);
        var engine = replay.Engine;
        var host = replay.Host;
        replay.StartVariantLevel(index, freeRide);
        var over = VariantOutcome.Moved;
        for (int k = 0; k < actions; k++)
        {
            int d = fixedWords != null ? CellKinds.FromLetter(fixedWords[k][0]) : random!.Range(0, 4);
            done.Add(CellKinds.Letter(d).ToString());
            var before = rules.head;
            var outcome = rules.Apply(d);
            replay.SwipeNow(d);
            if (!replay.Settle()) return "the snake did not come to rest";
            if (outcome is VariantOutcome.Won or VariantOutcome.GameOver) over = outcome;
            bool gameWon = engine.levelStatus == LevelStatus.Completed, gameLost = engine.levelStatus == LevelStatus.Failed;
            if (gameWon != (over == VariantOutcome.Won)) return over == VariantOutcome.Won ? "the model counts the level won, the game does not" : "the game counts the level won, the model does not";
            if (gameLost != (over == VariantOutcome.GameOver)) return over == VariantOutcome.GameOver ? "the model ends the game, the game does not" : "the game ends the game, the model does not";
            if (gameWon || gameLost) return null;
            var piece = engine.snakes[0].currentPiece;
            var want = outcome == VariantOutcome.Refused ? before : rules.head;
            if (piece == null || piece.key.x != want.x || piece.key.y != want.y)
                return $"the model rests the head on ({want.x}, {want.y}), the game on {piece?.key.ToString() ?? "nowhere"}";
            if (!freeRide)
            {
                var taken = engine.gridPieces.Where(c => c.isAllocated).Select(c => (c.key.x, c.key.y)).ToHashSet();
                if (!taken.SetEquals(rules.taken))
                    return $"the model's body holds {string.Join(" ", rules.taken.OrderBy(c => c))}, the game's {string.Join(" ", taken.OrderBy(c => c))}";
            }
            else if (Config.zoneLevelIndex != rules.zoneLevel % rules.zoneLevelCount)
                return $"the model is in zone level {rules.zoneLevel + 1}, the game in {Config.zoneLevelIndex + 1}";
        }
        return null;
    }
}
