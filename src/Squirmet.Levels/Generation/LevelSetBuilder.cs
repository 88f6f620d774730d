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
        var generator = new Generator(seed);
        var seen = new HashSet<string>();
        var levels = new List<LevelData>();
        var solutions = new List<string>();
        var grades = new List<double>();

        foreach (var lesson in (build == 15 ? GemLessons : Lessons).Take(total))
        {
            var level = BoardText.Parse(lesson);
            var result = new Solver(new Rules(new Board(level))).Solve();
            Add(level, result);
        }
        for (int index = levels.Count; index < total; index++)
        {
            var found = Find(index);
            if (found == null)
            {
                output.WriteLine($"level {index + 1}: no level found for its recipe");
                return 1;
            }
            Add(found.Level, found.Result);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{index + 1,4}  {found.Level.cols}x{found.Level.rows}  difficulty {found.Result.Difficulty:0.0}  {LevelCheck.KindsOf(found.Level)}"));
        }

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
            var again = Find(index);
            if (again == null) return;
            var board = new Board(again.Level);
            seen.Add(Symmetry.Canonical(again.Level));
            levels[index] = again.Level with { duration = ParTime(board, again.Result) };
            solutions[index] = SolutionText.Format(board, again.Result.Steps);
        }

        Candidate? Find(int index)
        {
            for (int round = 0; round < 40; round++)
            {
                var recipe = Curriculum.For(index, rng);
                // Several snakes now and then, not level after level.
                bool recentSquirmets = index >= 2 && levels.Skip(Math.Max(0, Math.Min(index, levels.Count) - 3)).Take(3)
                    .Any(l => l.grid.Count(c => c.type == GridPieceType.LongCat) > 1);
                if (recipe.LongCats > 1 && recentSquirmets && index != Curriculum.TrippleSquirmet) continue;
                if (round >= 25) recipe = recipe with { MinDifficulty = recipe.MinDifficulty * 0.6, MaxDifficulty = recipe.MaxDifficulty * 1.5 + 1 };
                // Of a few boards that fit, the one nearest the difficulty aimed at.
                Candidate? best = null;
                for (int k = 0; k < 3; k++)
                {
                    var c = generator.Make(recipe, 150);
                    if (c == null || seen.Contains(Symmetry.Canonical(c.Level))) continue;
                    if (best == null || Math.Abs(c.Result.Difficulty - Curriculum.Target(index)) < Math.Abs(best.Result.Difficulty - Curriculum.Target(index)))
                        best = c;
                }
                if (best != null) return best;
            }
            return null;
        }

        void Add(LevelData level, SolveResult result)
        {
            var board = new Board(level);
            seen.Add(Symmetry.Canonical(level));
            levels.Add(level with { duration = ParTime(board, result) });
            solutions.Add(SolutionText.Format(board, result.Steps));
            grades.Add(result.Difficulty);
        }
    }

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
