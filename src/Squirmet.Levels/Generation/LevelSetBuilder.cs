using System.Globalization;
using System.Text;
using Squirmet.Game.Data;
using Squirmet.Levels.Files;
using Squirmet.Levels.Model;
using Squirmet.Levels.Replay;
using Squirmet.Levels.Solving;
using Squirmet.Platform.Randomness;

namespace Squirmet.Levels.Generation;

/// <summary>
/// Builds a whole level file: the hand-made first lessons, then one generated level per index along
/// the <see cref="Curriculum"/>, none a copy of another up to mirroring and rotation; frames each in
/// the game's camera, gives it a par time, writes the file and its solutions, and proves the result
/// with the replay check.
/// </summary>
public static class LevelSetBuilder
{
    /// <summary>The first lessons, drawn by hand: one swipe, two, a turn; the gem build has its own.</summary>
    private static readonly string[][] Lessons =
    [
        [". #", ". #", "S #"],
        [". . .", ". # #", "S # #"],
        [". . . .", ". # # .", "S # # ."],
    ];

    private static readonly string[][] GemLessons =
    [
        [". #", ". #", ". #", "S #"],
        [". . . .", ". # # #", "S # # #"],
        [". . .", ". # .", ". # .", "S # ."],
    ];

    /// <summary>The hand-made first lessons each file begins with.</summary>
    public static int LessonCount => Lessons.Length;

    /// <summary>Whether the level is one of the hand-made first lessons of either build.</summary>
    public static bool IsLesson(LevelData level)
    {
        string key = Symmetry.Canonical(level);
        return Lessons.Concat(GemLessons).Any(l => Symmetry.Canonical(BoardText.Parse(l)) == key);
    }

    public static int Run(string file, ulong seed, int? count, TextWriter output)
    {
        int build = LevelCheck.BuildForFile(file);
        int total = count ?? (build == 15 ? 200 : 360);
        var rng = new SeededRandom(seed * 7919 + 17);
        var seen = SeenBeside(file, build);
        var levels = new List<LevelData>();
        var solutions = new List<string>();
        var grades = new List<double>();
        var finder = new Finder(total, seed, rng, seen, levels);

        foreach (var lesson in (build == 15 ? GemLessons : Lessons).Take(total))
        {
            var level = BoardText.Parse(lesson);
            var result = new Solver(new Rules(new Board(level))).Solve();
            Add(level, result, lesson: true);
            grades.Add(0);
        }
        for (int index = levels.Count; index < total; index++)
        {
            var found = finder.Find(index);
            if (found == null)
            {
                output.WriteLine($"level {index + 1}: no level found for its recipe ({Curriculum.For(index, total, new SeededRandom(seed))})");
                return 1;
            }
            Add(found.Level, found.Result);
            grades.Add(found.Grade.Value);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{index + 1,4}  {found.Level.cols}x{found.Level.rows}  difficulty {found.Result.Difficulty:0.0}  aim {Curriculum.Target(index, total):0.0}  {found.Grade}  {LevelCheck.KindsOf(found.Level)}"));
        }
        if (finder.Relaxed > 0) output.WriteLine($"{finder.Relaxed} levels were found only with the recipe's bounds widened");
        int swaps = Smooth(levels, solutions, grades);
        if (swaps > 0) output.WriteLine($"{swaps} pairs of levels swapped across tenths so that every tenth is harder than the one before");

        // Frame, write and prove; a pad level that does not fit the window beside its pad, or a level
        // the game does not win by its solution, is made anew.
        for (int round = 0; ; round++)
        {
            var unframed = new List<int>();
            using (var game = new GameReplay(levels, build))
            {
                for (int i = 0; i < levels.Count; i++)
                {
                    var size = Framing.CameraSize(game, i);
                    if (size == null) unframed.Add(i);
                    else levels[i] = levels[i] with { cameraSize = size.Value };
                }
            }
            if (unframed.Count > 0 && round < 6)
            {
                foreach (int i in unframed) Remake(i, "its board and snake do not fit the window above the pad");
                continue;
            }
            WriteLevels(file, levels);
            SolutionFile.Write(file, solutions);
            output.WriteLine($"wrote {levels.Count} levels to {file}");
            var failed = LevelCheck.CheckFile(file, withDifficulty: false).Where(r => !r.Won).ToList();
            if (failed.Count == 0 || round >= 8) break;
            foreach (var r in failed)
            {
                Remake(r.Index, $"the game and the model disagree: {r.Fault}");
                foreach (var line in BoardText.Format(levels[r.Index])) output.WriteLine("    " + line);
            }
        }
        return LevelCheck.Run(file, output);

        void Remake(int index, string why)
        {
            output.WriteLine($"level {index + 1} is made anew, {why}");
            foreach (var line in BoardText.Format(levels[index])) output.WriteLine("    " + line);
            output.WriteLine($"    snakeLength {levels[index].snakeLength}, moveCount {levels[index].moveCount}, solution {solutions[index]}");
            var again = finder.Find(index);
            if (again == null) return;
            var board = new Board(again.Level);
            solutions[index] = SolutionText.Format(board, again.Result.Steps);
            seen.Add($"level {index + 1}", again.Level, solutions[index]);
            levels[index] = again.Level with { duration = ParTime(board, again.Result) };
        }

        void Add(LevelData level, SolveResult result, bool lesson = false)
        {
            var board = new Board(level);
            string line = SolutionText.Format(board, result.Steps);
            if (!lesson) seen.Add($"level {levels.Count + 1}", level, line);
            levels.Add(level with { duration = ParTime(board, result) });
            solutions.Add(line);
        }
    }

    /// <summary>Whether some move of the line is no quarter turn from the move before it: it goes the same way again, or back, after a bounce.</summary>
    private static bool RepeatsAStroke(string line)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 1; i < words.Length; i++)
        {
            int a = "URDL".IndexOf(words[i - 1][^1]), b = "URDL".IndexOf(words[i][^1]);
            if (a >= 0 && b >= 0 && (a - b) % 2 == 0) return true;
        }
        return false;
    }

    /// <summary>
    /// Evens out the climb: while a tenth of the file is on average less than <see cref="SmoothStep"/>
    /// harder than the one before, swaps the hardest plain level of the earlier tenth with the easiest of the later one. Plain
    /// levels are those that are no kind's first level, no pad level and no breather, and a level only
    /// moves earlier when every kind on it is known by then. Returns the swaps made.
    /// </summary>
    public static int Smooth(List<LevelData> levels, List<string> solutions, List<double> grades)
    {
        int n = levels.Count, swaps = 0;
        if (n < 20) return 0;
        int Start(int t) => n * t / 10;
        double Mean(int t) => Enumerable.Range(Start(t), Start(t + 1) - Start(t)).Average(i => grades[i]);
        bool Plain(int i) => i >= Curriculum.Lessons && !Curriculum.FirstLevels.Contains(i) && !Curriculum.IsPad(i) && !Curriculum.IsBreather(i);
        bool KnownBy(LevelData level, int index) => FirstNeeded(level) < index;
        for (int pass = 0; pass < n; pass++)
        {
            bool changed = false;
            for (int t = 1; t < 10; t++)
            {
                if (Mean(t) >= Mean(t - 1) + SmoothStep) continue;
                var earlier = Enumerable.Range(Start(t - 1), Start(t) - Start(t - 1)).Where(Plain).OrderByDescending(i => grades[i]).ToList();
                var later = Enumerable.Range(Start(t), Start(t + 1) - Start(t)).Where(Plain).OrderBy(i => grades[i]).ToList();
                foreach (int a in earlier)
                {
                    int b = later.FirstOrDefault(b => grades[b] < grades[a] && KnownBy(levels[b], a), -1);
                    if (b < 0) continue;
                    Swap(a, b);
                    changed = true;
                    break;
                }
                if (changed || t == 9) continue;
                // No easier level to bring forward: a harder one from the tenth after, where that
                // tenth stays above this one.
                int size = Start(t + 1) - Start(t), nextSize = Start(t + 2) - Start(t + 1);
                var after = Enumerable.Range(Start(t + 1), nextSize).Where(Plain).OrderByDescending(i => grades[i]).ToList();
                foreach (int a in later)
                {
                    int b = after.FirstOrDefault(b => grades[b] > grades[a] && KnownBy(levels[b], a)
                        && Mean(t + 1) - (grades[b] - grades[a]) / nextSize >= Mean(t) + (grades[b] - grades[a]) / size + SmoothStep, -1);
                    if (b < 0) continue;
                    Swap(a, b);
                    changed = true;
                    break;
                }
            }
            if (!changed) break;
        }
        return swaps;

        void Swap(int a, int b)
        {
            (levels[a], levels[b]) = (levels[b], levels[a]);
            (solutions[a], solutions[b]) = (solutions[b], solutions[a]);
            (grades[a], grades[b]) = (grades[b], grades[a]);
            swaps++;
        }
    }

    /// <summary>The latest first level among the kinds a level shows: it may come only after that one.</summary>
    private static int FirstNeeded(LevelData level)
    {
        int first = 0;
        void Needs(bool has, int at) { if (has) first = Math.Max(first, at); }
        int cats = level.grid.Count(c => c.type == GridPieceType.LongCat);
        Needs(level.grid.Any(c => c.type == GridPieceType.Bridge), Curriculum.Bridges);
        Needs(level.grid.Any(c => c.type == GridPieceType.Arrow), Curriculum.Arrows);
        Needs(level.grid.Any(c => c.type == GridPieceType.SnakePiece), Curriculum.Pieces);
        Needs(cats >= 1, Curriculum.TinySquirmet);
        Needs(cats == 2, Curriculum.TwoSquirmets);
        Needs(cats >= 3, Curriculum.TrippleSquirmet);
        Needs(level.snakeLength > 0, Curriculum.ShortTail);
        Needs(level.grid.Any(c => c.type == GridPieceType.PinBall), Curriculum.PinBall);
        Needs(level.grid.Any(c => c.type == GridPieceType.PushCube), Curriculum.PushCubes);
        Needs(level.grid.Any(c => c.type == GridPieceType.PushHole), Curriculum.PushHoles);
        Needs(level.grid.Any(c => c.type == GridPieceType.PullPin), Curriculum.Pins);
        Needs(level.grid.Any(c => c.type == GridPieceType.Junction), Curriculum.Junctions);
        Needs(level.grid.Any(c => c.type == GridPieceType.Door), Curriculum.Doors);
        return first;
    }

    /// <summary>How much harder on average each tenth is made than the one before, where swaps can do it.</summary>
    /// <summary>
    /// The near-copies a file keeps clear of: the long levels and zones beside it, and for the gem
    /// build's file, made after the coin build's, the coin build's levels too.
    /// </summary>
    private static NearCopies SeenBeside(string file, int build)
    {
        var seen = new NearCopies();
        string folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".";
        string[] others = build == 15 ? ["Levels-13", "Levels-16", "Levels-17"] : ["Levels-16", "Levels-17"];
        foreach (string name in others)
        {
            string other = Path.Combine(folder, name + ".json");
            if (!File.Exists(other)) continue;
            var otherLevels = LevelFile.Read(other);
            var otherSolutions = SolutionFile.Read(other);
            for (int i = 0; i < otherLevels.Count; i++)
            {
                if (!IsLesson(otherLevels[i])) seen.Add($"{name} level {i + 1}", otherLevels[i], i < otherSolutions.Count ? otherSolutions[i] : "");
            }
        }
        return seen;
    }

    /// <summary>
    /// Makes level <paramref name="index"/> (0 = first) of a file anew to its place's recipe, with the
    /// model as it is now, and keeps every other level: for a level the mended model finds too easy.
    /// The new level is no near-copy of another in the file or beside it; it is framed, timed, written
    /// with its solution and the file proven like a generated one.
    /// </summary>
    public static int Remake(string file, int index, ulong seed, TextWriter output)
    {
        int build = LevelCheck.BuildForFile(file);
        var levels = LevelFile.Read(file).ToList();
        var solutions = SolutionFile.Read(file).ToList();
        while (solutions.Count < levels.Count) solutions.Add("");
        var seen = SeenBeside(file, build);
        for (int i = 0; i < levels.Count; i++)
            if (i != index && !IsLesson(levels[i])) seen.Add($"level {i + 1}", levels[i], solutions[i]);
        var others = levels.Where((_, i) => i != index).ToList();
        // Every other level of the file is there to be no near-copy of: it takes more boards to find one.
        var found = new Finder(levels.Count, seed, new SeededRandom(seed * 7919 + 17), seen, others, effort: 20).Find(index);
        if (found == null)
        {
            output.WriteLine($"level {index + 1}: no level found for its recipe");
            return 1;
        }
        var board = new Board(found.Level);
        levels[index] = found.Level with { duration = ParTime(board, found.Result) };
        solutions[index] = SolutionText.Format(board, found.Result.Steps);
        using (var game = new GameReplay(levels, build))
        {
            var size = Framing.CameraSize(game, index);
            if (size == null)
            {
                output.WriteLine($"level {index + 1}: the new board and snake do not fit the window");
                return 1;
            }
            levels[index] = levels[index] with { cameraSize = size.Value };
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{index + 1,4}  {found.Level.cols}x{found.Level.rows}  difficulty {found.Result.Difficulty:0.0}  aim {Curriculum.Target(index, levels.Count):0.0}  {found.Grade}  {LevelCheck.KindsOf(found.Level)}"));
        foreach (var line in BoardText.Format(levels[index])) output.WriteLine("    " + line);
        WriteLevels(file, levels);
        SolutionFile.Write(file, solutions);
        return LevelCheck.Run(file, output);
    }

    /// <summary>Finds a level for a place in the file along its recipe, widening the recipe's bounds round by round.</summary>
    private sealed class Finder(int total, ulong seed, SeededRandom rng, NearCopies seen, List<LevelData> levels, int effort = 1)
    {
        private readonly Generator generator = new(seed);

        /// <summary>Levels found only with the recipe's bounds widened.</summary>
        public int Relaxed { get; private set; }

        public Candidate? Find(int index)
        {
            double aim = Curriculum.Target(index, total);
            // A pad, whose bounds never drop the greedy player, has rounds more with its widest bounds.
            int rounds = Curriculum.IsPad(index) ? 80 : 60;
            for (int round = 0; round < rounds; round++)
            {
                var recipe = Curriculum.For(index, total, rng);
                // Past the rounds that keep to the recipe, any board of its kinds that is no near-copy.
                if (round >= 40) recipe = recipe with { MinGrade = 0, MaxGrade = double.PositiveInfinity, MinRealForks = 0, RejectGreedy = false };
                // Several snakes now and then, not level after level.
                bool recentSquirmets = index >= 2 && levels.Skip(Math.Max(0, Math.Min(index, levels.Count) - 3)).Take(3)
                    .Any(l => l.grid.Count(c => c.type == GridPieceType.LongCat) > 1);
                if (recipe.LongCats > 1 && recentSquirmets && !Curriculum.FirstLevels.Contains(index)) continue;
                // Late rounds widen the grade's bounds, and at the last take one real fork fewer.
                if (round >= 20) recipe = recipe with { MinGrade = recipe.MinGrade * 0.7, MaxGrade = recipe.MaxGrade * 1.4 + 1 };
                if (round >= 32) recipe = recipe with { MinRealForks = Math.Max(0, recipe.MinRealForks - 1) };
                if (round >= 37) recipe = recipe with { MinGrade = 0, RejectGreedy = false };
                // A pad level the greedy player wins is no puzzle: a pad keeps that bound to the last
                // round and widens its board and programme instead.
                if (recipe.IsPad)
                {
                    recipe = recipe with { RejectGreedy = true, MinGrade = Math.Max(1, recipe.MinGrade) };
                    if (round >= 20) recipe = recipe with { Rows = recipe.Rows + 1, MaxStrokes = Generator.MaxPadStrokes, MaxDifficulty = double.PositiveInfinity };
                    if (round >= 30) recipe = recipe with { Cols = recipe.Cols + 1, MinStrokes = Math.Min(recipe.MinStrokes, 5) };
                    if (round >= 45) recipe = recipe with { Rows = recipe.Rows + 1 };
                    // A short programme seldom crosses a bridge twice, and a bridge crossed once is cut
                    // away: later rounds do without one.
                    if (round >= 20) recipe = recipe with { Bridges = 0 };
                    // Plain pads have few programmes that defeat the greedy player, and the files may
                    // have used them all: an arrow makes new ones.
                    if (round >= 30 && recipe.PinBalls == 0) recipe = recipe with { Arrows = 1 };
                }
                // Of a few boards that fit, the one nearest the grade aimed at.
                Candidate? best = null;
                for (int k = 0; k < 4; k++)
                {
                    // Pad boards are small and cheap to try, and few come out with a programme the pad's row shows.
                    var c = generator.Make(recipe, effort * (recipe.IsPad ? 4000 : 150));
                    if (c == null) continue;
                    // A pad with a pinball keeps the plain programmes of quarter turns, which are few,
                    // for the pads that have nothing else: its own has a stroke the pinball lets repeat.
                    c = OwnLine(c, recipe.IsPad && recipe.PinBalls > 0 && round < 50);
                    if (c == null) continue;
                    if (best == null || Math.Abs(c.Grade.Value - aim) < Math.Abs(best.Grade.Value - aim)) best = c;
                }
                if (best != null)
                {
                    if (round >= 20) Relaxed++;
                    // Walls opened keep the level near its aim, and a breather no harder than it was.
                    var keep = recipe with
                    {
                        MaxGrade = Math.Min(recipe.MaxGrade, Math.Max(best.Grade.Value, aim) * 1.2),
                        MaxDifficulty = Math.Min(recipe.MaxDifficulty, best.Result.Difficulty + (Curriculum.IsBreather(index) ? 0 : 0.5)),
                    };
                    return OwnLine(generator.Fill(best, keep), recipe.IsPad && recipe.PinBalls > 0 && round < 50) ?? best;
                }
            }
            return null;
        }

        // A candidate that is no near-copy, on a pad with another of its winning programmes when the
        // solver's is taken (a pad's programmes are short, and a board often has several); or null.
        private Candidate? OwnLine(Candidate c, bool repeatedStroke = false)
        {
            var board = new Board(c.Level);
            string line = SolutionText.Format(board, c.Result.Steps);
            if (seen.CopyOf(c.Level, line) == null && (!repeatedStroke || RepeatsAStroke(line))) return c;
            if (!board.IsPad) return null;
            var rules = new Rules(board);
            foreach (var programme in Generator.Programmes(rules))
            {
                string other = SolutionText.Format(board, programme);
                if (seen.CopyOf(c.Level, other) != null || (repeatedStroke && !RepeatsAStroke(other))) continue;
                var grade = new Foresight(rules, Generator.SearchBound).Of(programme);
                if (!grade.Known) continue;
                return c with { Result = c.Result with { Steps = programme }, Grade = grade };
            }
            return null;
        }
    }

    public const double SmoothStep = 0.2;

    /// <summary>
    /// A fair par time: a few seconds to look, then per step the move and a moment's thought, more for
    /// harder levels, and a door's full cycle for every slide that has to wait for doors. A programme
    /// on the pad is thought through whole before the first stroke, each stroke is drawn, and then the
    /// snake plays them all: two seconds more per stroke.
    /// </summary>
    public static float ParTime(Board board, SolveResult result)
    {
        double seconds = 6 + 2.5 * result.Steps.Count + 3 * result.Difficulty + 3.2 * Math.Min(board.Doors, result.Steps.Count)
            + (board.IsPad ? 2.0 * board.MoveCount : 0);
        return (float)Math.Round(seconds);
    }

    /// <summary>Writes the levels in the game's format, one level per block and one cell object per row of the board.</summary>
    public static void WriteLevels(string file, IReadOnlyList<LevelData> levels)
    {
        var sb = new StringBuilder("[\n");
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            sb.Append(CultureInfo.InvariantCulture,
                $"  {{\n    \"cols\": {l.cols}, \"rows\": {l.rows}, \"snakeLength\": {l.snakeLength}, \"cameraSize\": {l.cameraSize:0.0}, \"moveCount\": {l.moveCount}, \"duration\": {l.duration:0.0},\n    \"grid\": [\n");
            for (int k = 0; k < l.grid.Length; k++)
            {
                var c = l.grid[k];
                bool rowEnd = k == l.grid.Length - 1 || k % l.cols == l.cols - 1;
                sb.Append(k % l.cols == 0 ? "      " : " ");
                sb.Append(CultureInfo.InvariantCulture, $"{{\"type\":{(int)c.type},\"dir\":{(int)c.dir},\"x\":{c.x},\"y\":{c.y}}}");
                if (k < l.grid.Length - 1) sb.Append(',');
                if (rowEnd) sb.Append('\n');
            }
            sb.Append("    ]\n  }");
            sb.Append(i < levels.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("]\n");
        File.WriteAllText(file, sb.ToString(), new UTF8Encoding(false));
    }
}
