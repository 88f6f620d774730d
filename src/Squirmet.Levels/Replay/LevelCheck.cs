using System.Diagnostics;
using System.Globalization;
using Squirmet.Game.Data;
using Squirmet.Levels.Files;
using Squirmet.Levels.Model;
using Squirmet.Levels.Solving;

namespace Squirmet.Levels.Replay;

/// <summary>One level's line in a check report.</summary>
public sealed record LevelReport(int Index, int Cols, int Rows, string Kinds, int Steps, double Difficulty, string? Fault)
{
    public bool Won => Fault == null;

    public override string ToString()
    {
        string difficulty = double.IsFinite(Difficulty) ? Difficulty.ToString("0.0", CultureInfo.InvariantCulture) : "?";
        string outcome = Fault == null ? "won" : "FAILED: " + Fault;
        return string.Create(CultureInfo.InvariantCulture,
            $"{Index + 1,4}  {Cols}x{Rows,-3} {Steps,3} steps  difficulty {difficulty,5}  {Kinds,-40} {outcome}");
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
            fault ??= ModelFault(rules, actions) ?? replay.Play(i, rules, actions);
            double difficulty = double.NaN;
            if (withDifficulty && board.Unsupported == null)
                difficulty = new Solver(rules, DifficultyBound).Solve().Difficulty;
            reports.Add(new LevelReport(i, board.Cols, board.Rows, kinds, actions.Count, difficulty, fault));
        }
        return reports;
    }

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
        return kinds.Count == 0 ? "plain" : string.Join(",", kinds);
    }

    /// <summary>Runs the check of one file, prints the report and a summary; the exit code is 0 when every level is won.</summary>
    public static int Run(string levelFile, TextWriter output)
    {
        var watch = Stopwatch.StartNew();
        var reports = CheckFile(levelFile);
        foreach (var r in reports) output.WriteLine(r);
        int failed = reports.Count(r => !r.Won);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Path.GetFileName(levelFile)}: {reports.Count - failed} of {reports.Count} levels won by replay in {watch.Elapsed.TotalSeconds:0.0} s"));
        return failed == 0 && reports.Count > 0 ? 0 : 1;
    }
}
