/*
 * Replays each level's stored swipes twice in step, once through VariantRules and once as pointer
 * drags in the game run by GameReplay, and reports the first point where the two disagree. Check
 * parses a level's solution line, Play runs it, and a null fault from Play means that both sides
 * ended in a win on the last swipe. A free-ride level that passes is then graded by ZoneForesight,
 * and DescribeZones sums up those grades. Directions are 0 to 3 for up, right, down and left
 * throughout, the numbering VariantRules uses too.
 */
using System.Globalization;
using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Levels.Replay;

namespace Squirmet.Levels.Variants;

/// <summary>
/// The proof of a long-level (17) or free-ride (16) file: each level's stored swipes must win it in
/// the variant model and, swiped with the pointer, in the real game, the head resting on the same
/// cell after every swipe.
/// </summary>
public static class VariantCheck
{
    /// <summary>
    /// Every swipe is pressed here and released SwipeLength away, so up drags from (540, 120) to
    /// (540, 200) and left to (460, 120).
    /// </summary>
    private static readonly Vector2 FreePoint = new(540f, 120f);
    private const float SwipeLength = 80f;

    public static bool IsVariantBuild(int build) => build is 16 or 17;

    /// <summary>The directions of a solution line ("U R U L"); letters only, one snake.</summary>
    public static List<int> Parse(string solution)
    {
        var moves = new List<int>();
        foreach (var word in solution.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The whole word must match, in upper case: "UR" or "u" throws, while doubled spaces
            // are dropped by the split.
            int d = word switch { "U" => 0, "R" => 1, "D" => 2, "L" => 3, _ => -1 };
            if (d < 0) throw new FormatException($"\"{word}\" is not a swipe (U, R, D or L)");
            moves.Add(d);
        }
        return moves;
    }

    /// <summary>
    /// Gives one report per level, in level order; solutions beyond the last level are ignored. A
    /// build other than 16 is played by the long-level rules.
    /// </summary>
    public static List<LevelReport> Check(IReadOnlyList<LevelData> levels, IReadOnlyList<string> solutions, int build)
    {
        bool freeRide = build == 16;
        var reports = new List<LevelReport>(levels.Count);
        using var replay = new GameReplay(levels, build);
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            string kinds = LevelCheck.KindsOf(level);
            if (i >= solutions.Count)
            {
                reports.Add(new LevelReport(i, level.cols, level.rows, kinds, 0, double.NaN, "no solution stored"));
                continue;
            }
            List<int> moves = [];
            string? fault = null;
            try { moves = Parse(solutions[i]); }
            catch (FormatException e) { fault = e.Message; }
            // A line that failed to parse keeps its message and is not played; its report counts 0
            // moves.
            fault ??= Play(replay, level, i, freeRide, moves);
            if (!freeRide || fault != null)
            {
                reports.Add(new LevelReport(i, level.cols, level.rows, kinds, moves.Count, double.NaN, fault));
                continue;
            }
            var (grade, choices) = new ZoneForesight(level).Of(moves);
            reports.Add(new LevelReport(i, level.cols, level.rows, kinds, moves.Count, double.NaN, fault, grade) { Choices = choices });
        }
        return reports;
    }

    /// <summary>The summary of a zone file's grades: forks, choices and traps per zone, or nothing when no zone was graded.</summary>
    public static IEnumerable<string> DescribeZones(IReadOnlyList<LevelReport> reports)
    {
        // Average throws on an empty sequence, so the early exit below must stay ahead of the
        // means.
        var graded = reports.Where(r => r.Grade is { Known: true } && r.Choices != null).ToList();
        if (graded.Count == 0) yield break;
        string F(double d) => d.ToString("0.0", CultureInfo.InvariantCulture);
        double Mean(Func<LevelReport, double> of) => graded.Average(of);
        yield return $"forks per zone: {F(Mean(r => r.Grade!.Forks))}, {F(Mean(r => r.Grade!.RealForks))} of them real; "
            + $"deepest trap {F(Mean(r => r.Grade!.DeepestTrap))} swipes on average; grade {F(Mean(r => r.Grade!.Value))}";
        // The last figure divides total safe swipes by total landings, so longer zones weigh more:
        // 10 over 5 and 2 over 2 give 12 / 7 = 1.7, not the 1.5 of averaging 2.0 and 1.0.
        yield return $"landings per zone with two safe swipes: {F(Mean(r => r.Choices!.Choices))}, with two ways on: {F(Mean(r => r.Choices!.TwoWays))}; "
            + $"safe swipes per landing: {F(graded.Sum(r => r.Choices!.SafeSwipes) / (double)graded.Sum(r => r.Choices!.Landings))}";
        yield return $"{graded.Count(r => r.Grade!.GreedyWins)} zones won without looking ahead, "
            + $"{graded.Count(r => r.Choices!.LostFinishes > 0)} with a finish line some way reaches where the zone cannot go on";
    }

    /// <summary>
    /// Returns null when the level is won on both sides, else the first fault. An empty move list
    /// falls through the loop and counts as not winning.
    /// </summary>
    private static string? Play(GameReplay replay, LevelData level, int index, bool freeRide, List<int> moves)
    {
        var rules = new VariantRules(level, freeRide);
        if (rules.Unsupported != null) return "outside the variant model: " + rules.Unsupported;

        var engine = replay.Engine;
        var host = replay.Host;
        replay.StartVariantLevel(index, freeRide);

        for (int k = 0; k < moves.Count; k++)
        {
            string word = "URDL"[moves[k]].ToString();
            // The model moves first, so a swipe it refuses or loses on never reaches the game. An
            // Undone outcome passes on and is compared like a move.
            var outcome = rules.Apply(moves[k]);
            if (outcome == VariantOutcome.Refused) return $"step {k + 1} ({word}): the model does not allow it";
            if (outcome == VariantOutcome.GameOver) return $"step {k + 1} ({word}): the model ends the game";
            // Looks at the state left by the swipes before this one, so an early end shows up
            // under the step after it.
            if (engine.levelStatus != LevelStatus.Started) return $"step {k + 1} ({word}): the game ended the level early";

            host.PressAt(FreePoint.X, FreePoint.Y);
            var to = FreePoint + Offset(moves[k]) * SwipeLength;
            host.DragTo(to.X, to.Y, 2);
            host.Release();
            // The head's cell can be compared only once no snake is moving.
            if (!host.RunUntil(() => engine.movingSnakes.Count == 0, 1200))
                return $"step {k + 1} ({word}): the snake did not come to rest";

            var piece = engine.snakes[0].currentPiece;
            var want = rules.head;
            // At a long level's finish the game carries the head on up the dive lane, off the board.
            bool lane = outcome == VariantOutcome.Won && !freeRide;
            if (!lane && (piece == null || piece.key.x != want.x || piece.key.y != want.y))
                return $"step {k + 1} ({word}): the model rests the head on ({want.x}, {want.y}), the game on {piece?.key.ToString() ?? "nowhere"}";
            // Both indexes count from 0: two finish rows make three zone levels, 0 to 2. The
            // winning swipe is exempt.
            if (freeRide && Config.zoneLevelIndex != rules.zoneLevel % rules.zoneLevelCount && outcome != VariantOutcome.Won)
                return $"step {k + 1} ({word}): the model is in zone level {rules.zoneLevel + 1}, the game in {Config.zoneLevelIndex + 1}";
            if (outcome == VariantOutcome.Won)
            {
                // Swipes left over after the win are a fault: a win at k = 2 of five moves is
                // reported as step 3.
                if (k != moves.Count - 1) return $"step {k + 1} ({word}): the model wins before the last step";
                if (engine.levelStatus != LevelStatus.Completed) return "the model counts the level won, the game does not";
                if (!freeRide && Config.longLevelSnakeLength != rules.finalLength)
                    return $"the model finishes with a snake of {rules.finalLength}, the game with {Config.longLevelSnakeLength}";
                return null;
            }
        }
        return "the solution does not win the level";
    }

    private static Vector2 Offset(int d) => d switch
    {
        0 => new Vector2(0f, 1f),
        1 => new Vector2(1f, 0f),
        2 => new Vector2(0f, -1f),
        _ => new Vector2(-1f, 0f),
    };
}
