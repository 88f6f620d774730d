using System.Diagnostics;
using System.Globalization;
using Squirmet.Game.Data;
using Squirmet.Levels.Files;
using Squirmet.Levels.Model;
using Squirmet.Levels.Solving;

namespace Squirmet.Levels.Replay;

/// <summary>One level's line in a check report.</summary>
public sealed record LevelReport(int Index, int Cols, int Rows, string Kinds, int Steps, double Difficulty, string? Fault, Grade? Grade = null)
{
    /// <summary>A free-ride zone's choices along its route.</summary>
    public Variants.ZoneForks? Choices { get; init; }

    public bool Won => Fault == null;

    /// <summary>Past the first lessons a level that the player who never looks ahead wins is too easy.</summary>
    public bool TooEasy => Grade is { Known: true, GreedyWins: true } && Index >= LevelCheck.FirstLessons;

    public override string ToString()
    {
        string difficulty = double.IsFinite(Difficulty) ? Difficulty.ToString("0.0", CultureInfo.InvariantCulture) : "?";
        string outcome = Fault == null ? "won" : "FAILED: " + Fault;
        string grade = Grade == null ? "" : Grade + (TooEasy ? " (too easy)" : "") + "  ";
        if (Choices != null) grade += Choices + "  ";
        return string.Create(CultureInfo.InvariantCulture,
            $"{Index + 1,4}  {Cols}x{Rows,-3} {Steps,3} steps  difficulty {difficulty,5}  {Kinds,-40} {grade}{outcome}");
    }
}

/// <summary>
/// The proof of a level file: every level's stored solution must win in the model and, replayed as a
/// player's input, in the real game. Reports each level's size, cell kinds, solution length and difficulty.
/// </summary>
public static class LevelCheck
{
    /// <summary>Positions the difficulty search may visit per level; a level beyond it reports "?".</summary>
    public const int DifficultyBound = 300_000;

    /// <summary>The first levels teach a swipe at a time; from here on a level should ask for some foresight.</summary>
    public const int FirstLessons = 9;

    public static int BuildForFile(string levelFile)
    {
        string name = Path.GetFileNameWithoutExtension(levelFile);
        if (name == "Levels-9") return 15;
        return int.TryParse(name.Replace("Levels-", "", StringComparison.Ordinal), NumberStyles.None, CultureInfo.InvariantCulture, out int b) ? b : 13;
    }

    public static List<LevelReport> CheckFile(string levelFile, bool withDifficulty = true)
    {
        var levels = LevelFile.Read(levelFile);
        var solutions = SolutionFile.Read(levelFile);
        int build = BuildForFile(levelFile);
        if (Variants.VariantCheck.IsVariantBuild(build)) return Variants.VariantCheck.Check(levels, solutions, build);
        return Check(levels, solutions, build, withDifficulty);
    }

    public static List<LevelReport> Check(IReadOnlyList<LevelData> levels, IReadOnlyList<string> solutions, int build, bool withDifficulty = true)
    {
        var reports = new List<LevelReport>(levels.Count);
        using var replay = new GameReplay(levels, build);
        for (int i = 0; i < levels.Count; i++)
        {
            var board = new Board(levels[i]);
            var rules = new Rules(board);
            string kinds = KindsOf(levels[i]);
            if (i >= solutions.Count)
            {
                reports.Add(new LevelReport(i, board.Cols, board.Rows, kinds, 0, double.NaN, "no solution stored"));
                continue;
            }
            string? fault = board.Unsupported;
            List<int> actions = [];
            if (fault == null)
            {
                try { actions = SolutionText.Parse(board, solutions[i]); }
                catch (FormatException e) { fault = e.Message; }
            }
            fault ??= PadFault(board, actions) ?? ModelFault(rules, actions) ?? replay.Play(i, rules, actions);
            double difficulty = double.NaN;
            Grade? grade = null;
            if (withDifficulty && board.Unsupported == null)
            {
                difficulty = new Solver(rules, DifficultyBound).Solve().Difficulty;
                grade = fault == null ? new Foresight(rules, DifficultyBound).Of(actions) : Grade.Unknown;
            }
            reports.Add(new LevelReport(i, board.Cols, board.Rows, kinds, actions.Count, difficulty, fault, grade));
        }
        return reports;
    }

    /// <summary>A drawing-pad level's solution is its programme: exactly its stroke count, the first one up.</summary>
    private static string? PadFault(Board board, List<int> actions)
    {
        if (!board.IsPad) return null;
        if (actions.Count != board.MoveCount)
            return $"the programme has {Strokes(actions.Count)}, the level asks for {Strokes(board.MoveCount)}";
        if (actions.Count > 0 && actions[0] != Act.Move(0, 0))
            return $"stroke 1 ({SolutionText.Word(board, actions[0])}): the pad refuses a first stroke that does not point up";
        return null;
    }

    private static string Strokes(int n) => n == 1 ? "1 stroke" : $"{n} strokes";

    private static string? ModelFault(Rules rules, List<int> actions)
    {
        var s = rules.Start();
        for (int k = 0; k < actions.Count; k++)
        {
            if (!rules.Apply(s, actions[k], out s))
                return $"step {k + 1} ({SolutionText.Word(rules.Board, actions[k])}): the model does not allow it";
        }
        return rules.IsWon(s) ? null : "the solution does not win the level in the model";
    }

    public static string KindsOf(LevelData level)
    {
        var kinds = level.grid.Select(c => c.type).Where(t => t is not (GridPieceType.Default or GridPieceType.Blank)).Distinct().OrderBy(t => t).Select(t => t.ToString()).ToList();
        int cats = level.grid.Count(c => c.type == GridPieceType.LongCat);
        if (cats > 1) kinds[kinds.IndexOf("LongCat")] = $"LongCat x{cats}";
        if (level.snakeLength > 0) kinds.Add($"length {level.snakeLength}");
        if (level.moveCount > 0) kinds.Insert(0, $"pad {level.moveCount}");
        return kinds.Count == 0 ? "plain" : string.Join(",", kinds);
    }

    /// <summary>Runs the check of one file, prints the report and a summary; the exit code is 0 when every level is won.</summary>
    public static int Run(string levelFile, TextWriter output)
    {
        var watch = Stopwatch.StartNew();
        var reports = CheckFile(levelFile);
        foreach (var r in reports) output.WriteLine(r);
        var trend = DifficultyTrend.Of(reports);
        if (trend != null) foreach (var line in trend.Describe()) output.WriteLine(line);
        foreach (var line in Variants.VariantCheck.DescribeZones(reports)) output.WriteLine(line);
        int failed = reports.Count(r => !r.Won);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Path.GetFileName(levelFile)}: {reports.Count - failed} of {reports.Count} levels won by replay in {watch.Elapsed.TotalSeconds:0.0} s"));
        return failed == 0 && reports.Count > 0 ? 0 : 1;
    }
}

/// <summary>
/// How the difficulty runs through a file: the mean of each tenth of it, whether it rises from third
/// to third, and its breathers, levels at least <see cref="BreatherDrop"/> bit easier than the hardest
/// of the <see cref="BreatherWindow"/> levels before them.
/// </summary>
public sealed record DifficultyTrend(double[] Tenths, double[] Thirds, int Breathers, int LongestClimb, int Pads, int FirstPad)
{
    /// <summary>The mean foresight grade of each tenth of the levels graded, or null when fewer than ten are.</summary>
    public double[]? GradeTenths { get; init; }
    /// <summary>The mean number of real forks of each tenth of the levels graded.</summary>
    public double[]? ForkTenths { get; init; }
    /// <summary>Levels past the first lessons that a player who never looks ahead wins.</summary>
    public int TooEasy { get; init; }
    /// <summary>Levels past the first lessons with fewer than two real forks.</summary>
    public int FewForks { get; init; }
    /// <summary>Of those, the ones easier by design: breathers, a kind's first level and the pad levels.</summary>
    public int FewForksByDesign { get; init; }

    public const double BreatherDrop = 1.0;
    public const int BreatherWindow = 5;

    /// <summary>Each third harder on average than the one before.</summary>
    public bool Rises => Thirds.Zip(Thirds.Skip(1)).All(p => p.Second > p.First);

    /// <summary>The trend of the levels whose difficulty is known, or null for fewer than ten.</summary>
    public static DifficultyTrend? Of(IReadOnlyList<LevelReport> reports)
    {
        var known = reports.Where(r => double.IsFinite(r.Difficulty)).ToList();
        if (known.Count < 10) return null;
        double[] Means(int parts) => Enumerable.Range(0, parts)
            .Select(p => known.Skip(known.Count * p / parts).Take(known.Count * (p + 1) / parts - known.Count * p / parts).Average(r => r.Difficulty))
            .ToArray();
        int breathers = 0, climb = 0, longest = 0;
        for (int i = 0; i < known.Count; i++)
        {
            double hardest = known.Skip(Math.Max(0, i - BreatherWindow)).Take(Math.Min(i, BreatherWindow)).Select(r => r.Difficulty).DefaultIfEmpty(0).Max();
            if (i > 0 && known[i].Difficulty <= hardest - BreatherDrop) { breathers++; climb = 0; }
            else longest = Math.Max(longest, ++climb);
        }
        var pads = reports.Where(r => r.Kinds.StartsWith("pad ", StringComparison.Ordinal)).ToList();
        var graded = reports.Where(r => r.Grade is { Known: true }).ToList();
        return new DifficultyTrend(Means(10), Means(3), breathers, longest, pads.Count, pads.Count > 0 ? pads[0].Index : -1)
        {
            GradeTenths = graded.Count < 10 ? null : MeansByTenth(graded, r => r.Grade!.Value),
            ForkTenths = graded.Count < 10 ? null : MeansByTenth(graded, r => r.Grade!.RealForks),
            TooEasy = reports.Count(r => r.TooEasy),
            FewForks = graded.Count(r => r.Index >= LevelCheck.FirstLessons && r.Grade!.RealForks < 2),
            FewForksByDesign = graded.Count(r => r.Index >= LevelCheck.FirstLessons && r.Grade!.RealForks < 2 && Generation.Curriculum.EasyByDesign(r.Index)),
        };
    }

    private static double[] MeansByTenth(List<LevelReport> reports, Func<LevelReport, double> of) => Enumerable.Range(0, 10)
        .Select(p => reports.Skip(reports.Count * p / 10).Take(reports.Count * (p + 1) / 10 - reports.Count * p / 10).Average(of))
        .ToArray();

    public IEnumerable<string> Describe()
    {
        string F(double d) => d.ToString("0.0", CultureInfo.InvariantCulture);
        yield return $"difficulty by tenth of the file: {string.Join(" ", Tenths.Select(F))} ({(Rises ? "rising" : "NOT rising")} by thirds: {string.Join(" ", Thirds.Select(F))})";
        yield return $"breathers: {Breathers} levels at least {F(BreatherDrop)} bit easier than the hardest of the {BreatherWindow} before them; the longest climb without one is {LongestClimb} levels";
        if (Pads > 0) yield return $"drawing-pad levels: {Pads}, the first at level {FirstPad + 1}";
        if (GradeTenths != null) yield return $"grade by tenth of the file: {string.Join(" ", GradeTenths.Select(F))}";
        if (ForkTenths != null) yield return $"real forks by tenth of the file: {string.Join(" ", ForkTenths.Select(F))}";
        if (GradeTenths != null)
            yield return $"past level {LevelCheck.FirstLessons}: {TooEasy} levels won without looking ahead (too easy), {FewForks} with fewer than two real forks ({FewForksByDesign} of them breathers, first levels of a kind or pad levels)";
    }
}
