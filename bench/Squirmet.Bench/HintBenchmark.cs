using System.Diagnostics;
using System.Globalization;
using Squirmet.Levels.Files;
using Squirmet.Levels.Hints;
using Squirmet.Levels.Model;
using Squirmet.Levels.Solving;
using Squirmet.Platform.Randomness;

namespace Squirmet.Bench;

/// <summary>
/// What a hint costs, at worst, on every shipped level: from positions reached by seeded random play
/// (the start, every resting position along each walk, dead ends included; on a drawing pad every
/// prefix of randomly drawn strokes), the hint is asked once each and timed from the level's record
/// to the answer. The old hint (the solver's full search, which also counts every chance) is timed
/// beside it on the swipe levels. The long levels and free-ride zones are walked with their own rules.
/// <c>dotnet run -c Release --project bench/Squirmet.Bench -- --hints [--walks N] [--old]</c>.
/// </summary>
internal static class HintBenchmark
{
    private static readonly string[] Files = ["Levels-9", "Levels-13"];

    public static int Run(string[] args)
    {
        int walks = 3;
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--walks") walks = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        bool old = args.Contains("--old");

        // The first questions pay for the code's compilation; those are not what a player waits for.
        WarmUp();
        Console.WriteLine($"{walks} random walks per level; times in milliseconds from the level record to the answer");
        Console.WriteLine($"{"file",-12} {"hint",-10} {"asked",6} {"median",8} {"p99",8} {"worst",8}  worst at");
        foreach (var file in Files)
        {
            var levels = LevelFile.Read(Path.Combine(AppContext.BaseDirectory, "assets", "levels", file + ".json"));
            var now = new List<(double ms, string at)>();
            var before = new List<(double ms, string at)>();
            for (int i = 0; i < levels.Count; i++)
            {
                var board = new Board(levels[i]);
                if (board.Unsupported != null) continue;
                var random = new SeededRandom(0xC0FFEEUL + (ulong)i);
                foreach (var position in Positions(new Rules(board), random, walks))
                {
                    string at = $"level {i + 1}, {position.Describe()}";
                    now.Add((Time(() => Ask(levels[i], position)), at));
                    if (old && !board.IsPad) before.Add((Time(() => AskSolver(levels[i], position.State)), at));
                }
            }
            Report(file, "now", now);
            if (old) Report(file, "solver", before);
        }
        foreach (var (file, freeRide) in new[] { ("Levels-16", true), ("Levels-17", false) })
        {
            var levels = LevelFile.Read(Path.Combine(AppContext.BaseDirectory, "assets", "levels", file + ".json"));
            var now = new List<(double ms, string at)>();
            for (int i = 0; i < levels.Count; i++)
            {
                var random = new SeededRandom(0xBEADUL + (ulong)i);
                foreach (var position in VariantPositions(new VariantSearch(levels[i], freeRide), random, walks))
                    now.Add((Time(() => { new VariantSearch(levels[i], freeRide).Next(position, out _); return SolveStatus.Solved; }), $"level {i + 1}, after a random walk"));
            }
            Report(file, "now", now);
        }
        return 0;
    }

    /// <summary>The start and every position along random walks of the long-level or free-ride rules, up to the game's end.</summary>
    private static IEnumerable<VariantSearch.Position> VariantPositions(VariantSearch rules, SeededRandom random, int walks)
    {
        yield return rules.Start();
        for (int w = 0; w < walks; w++)
        {
            var p = rules.Start();
            for (int step = 0; step < 60; step++)
            {
                int d = random.Range(0, 4);
                var outcome = rules.Apply(p, d, out var next);
                if (outcome == Levels.Variants.VariantOutcome.Refused) continue;
                if (outcome is Levels.Variants.VariantOutcome.Won or Levels.Variants.VariantOutcome.GameOver) break;
                p = next;
                yield return p;
            }
        }
    }

    private static void WarmUp()
    {
        var levels = LevelFile.Read(Path.Combine(AppContext.BaseDirectory, "assets", "levels", "Levels-13.json"));
        for (int i = 0; i < 40; i++)
        {
            var rules = new Rules(new Board(levels[i]));
            foreach (var p in Positions(rules, new SeededRandom(7), 1)) Ask(levels[i], p);
        }
    }

    /// <summary>A position to ask about: a resting position, or on a pad the strokes drawn so far.</summary>
    private sealed record Position(State State, IReadOnlyList<int>? Drawn)
    {
        public string Describe() => Drawn == null ? "after a random walk" : $"strokes {string.Join(" ", Drawn.Select(d => "URDL"[d]))}";
    }

    private static IEnumerable<Position> Positions(Rules rules, SeededRandom random, int walks)
    {
        if (rules.Board.IsPad)
        {
            for (int w = 0; w < walks; w++)
            {
                var drawn = new List<int>();
                yield return new Position(rules.Start(), drawn.ToArray());
                for (int k = 0; k < rules.Board.MoveCount - 1; k++)
                {
                    drawn.Add(k == 0 ? 0 : random.Range(0, 4));
                    yield return new Position(rules.Start(), drawn.ToArray());
                }
            }
            yield break;
        }
        yield return new Position(rules.Start(), null);
        var actions = new int[48];
        for (int w = 0; w < walks; w++)
        {
            var s = rules.Start();
            while (true)
            {
                int count = rules.Actions(s, actions);
                if (count == 0) break;
                rules.Apply(s, actions[random.Range(0, count)], out s);
                yield return new Position(s, null);
            }
        }
    }

    private static SolveStatus Ask(Game.Data.LevelData level, Position position)
    {
        var search = new HintSearch(new Rules(new Board(level)));
        return position.Drawn != null ? search.NextStroke(position.Drawn, out _) : search.Next(position.State, out _);
    }

    private static SolveStatus AskSolver(Game.Data.LevelData level, State state) =>
        new Solver(new Rules(new Board(level)), HintSearch.DefaultBound).SolveFrom(state).Status;

    private static double Time(Func<SolveStatus> ask)
    {
        long start = Stopwatch.GetTimestamp();
        ask();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static void Report(string file, string hint, List<(double ms, string at)> times)
    {
        if (times.Count == 0) return;
        var sorted = times.OrderBy(t => t.ms).ToList();
        double Pick(double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))].ms;
        var worst = sorted[^1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{file,-12} {hint,-10} {times.Count,6} {Pick(0.5),8:0.000} {Pick(0.99),8:0.000} {worst.ms,8:0.000}  {worst.at}"));
    }
}
