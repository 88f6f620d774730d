using Squirmet.Game.Data;
using Squirmet.Levels.Hints;
using Squirmet.Levels.Solving;
using Squirmet.Platform.Randomness;

namespace Squirmet.Levels.Variants;

/// <summary>
/// Turns a zone laid around its route into one with choices: a few blocks at a time, beside the
/// route, it stops runs that went off the side or into the body so that they become safe swipes,
/// sets a block over the landing such a run reaches so that the way on from there goes somewhere,
/// and sets or clears blocks where those ways lead, keeping each change that makes the zone ask for
/// more looking ahead (<see cref="ZoneForesight"/>): deeper traps, landings with two ways on and
/// with two safe swipes, no win for the rider who never looks ahead. A way that crosses a finish line
/// where the rest of the zone cannot be ridden is barred below that line, or the change is dropped.
/// The route's cells and the blocks that stop its runs are never touched, so the route rides the
/// zone as before.
/// </summary>
internal static class ZoneShaper
{
    /// <summary>Positions a zone may reach at most, so that the hint's search stays small.</summary>
    public const int PositionCap = 4_000;

    private const int RepairRounds = 3;

    private sealed record Shaped(Grade grade, ZoneForks forks, ZoneForesight foresight);

    /// <summary>The zone's grade once shaped, or null when its route does not ride it or a lost finish line cannot be barred.</summary>
    public static (Grade grade, ZoneForks forks)? Shape(RouteBoard board, SeededRandom random, int snakeLength, IReadOnlyList<int> route, int tries)
    {
        var start = new List<(int x, int y)>();
        var now = Repaired(board, random, snakeLength, route, start);
        if (now == null)
        {
            Flip(board, start);
            return null;
        }
        double score = Score(now);
        for (int t = 0; t < tries; t++)
        {
            var toggles = Propose(board, random, snakeLength, route, now.foresight);
            if (toggles.Count == 0) continue;
            Flip(board, toggles);
            var graded = Repaired(board, random, snakeLength, route, toggles);
            if (graded != null && Score(graded) > score)
            {
                now = graded;
                score = Score(graded);
            }
            else Flip(board, toggles);
        }
        return (now.grade, now.forks);
    }

    /// <summary>What the shaping seeks: deep traps first, then landings with two ways on and with two safe swipes; a zone the greedy rider wins is worth less.</summary>
    private static double Score(Shaped g) =>
        g.grade.Value + 2 * g.forks.TwoWays + 0.5 * g.forks.Choices - (g.grade.GreedyWins ? 2 : 0);

    /// <summary>
    /// The board's grade, once every finish line that some way crosses where the zone cannot go on is
    /// barred by a block one to three cells below it in that column (the blocks set are added to
    /// <paramref name="toggles"/>); null when the route does not ride the zone or a bar cannot be set.
    /// </summary>
    private static Shaped? Repaired(RouteBoard board, SeededRandom random, int snakeLength, IReadOnlyList<int> route, List<(int x, int y)> toggles)
    {
        for (int round = 0; ; round++)
        {
            var foresight = new ZoneForesight(board.ToLevel(snakeLength, 1f, 1f), PositionCap);
            var (grade, forks) = foresight.Of(route);
            if (!grade.Known) return null;
            if (forks.LostFinishes == 0) return new Shaped(grade, forks, foresight);
            if (round == RepairRounds) return null;
            foreach (int cell in foresight.LostFinishCells().Order())
            {
                int x = cell % board.cols, y = cell / board.cols;
                var bars = Enumerable.Range(1, 3).Where(k => board.IsFree(x, y - k) && board[x, y - k] == GridPieceType.Blank).ToList();
                if (bars.Count == 0) return null;
                int below = y - bars[random.Range(0, bars.Count)];
                board[x, below] = GridPieceType.Default;
                toggles.Add((x, below));
            }
        }
    }

    /// <summary>Turns blocks into open cells and open cells into blocks.</summary>
    private static void Flip(RouteBoard board, List<(int x, int y)> toggles)
    {
        foreach (var (x, y) in Enumerable.Reverse(toggles))
            board[x, y] = board[x, y] == GridPieceType.Blank ? GridPieceType.Default : GridPieceType.Blank;
    }

    /// <summary>
    /// One change to try, as the cells to flip: a block on the way of a run that ends the game (off
    /// the side or into the body) from a landing of the route or, less often, from anywhere the zone
    /// reaches, a cell or more from the head, sometimes with a block over the landing it then stops
    /// on; otherwise one block set or cleared anywhere beside the route.
    /// </summary>
    private static List<(int x, int y)> Propose(RouteBoard board, SeededRandom random, int snakeLength, IReadOnlyList<int> route, ZoneForesight foresight)
    {
        var toggles = new List<(int x, int y)>();
        float pick = random.Value();
        if (pick < 0.65f)
        {
            var fatal = pick < 0.45f ? RouteFatalRuns(board, snakeLength, route) : foresight.FatalSwipes();
            if (fatal.Count == 0) return toggles;
            var (cell, d) = fatal[random.Range(0, fatal.Count)];
            int x = cell % board.cols, y = cell / board.cols;
            var (dx, dy) = Offset(d);
            var along = new List<int>();
            for (int i = 1; board.Inside(x + dx * i, y + dy * i) && board[x + dx * i, y + dy * i] == GridPieceType.Blank; i++)
                if (i >= 2 && board.IsFree(x + dx * i, y + dy * i)) along.Add(i);
            if (along.Count == 0) return toggles;
            int at = along[random.Range(0, along.Count)];
            toggles.Add((x + dx * at, y + dy * at));
            // The landing before the new block, and a block some cells over it: a climb from there ends short of the next line.
            var (lx, ly) = (x + dx * (at - 1), y + dy * (at - 1));
            if (dy == 0 && random.Value() < 0.5f)
            {
                int rise = random.Range(1, 4);
                bool open = Enumerable.Range(1, rise).All(k => board.Inside(lx, ly + k) && board[lx, ly + k] == GridPieceType.Blank && !board.IsFinishRow(ly + k));
                if (open && board.IsFree(lx, ly + rise + 1) && board[lx, ly + rise + 1] == GridPieceType.Blank) toggles.Add((lx, ly + rise + 1));
            }
        }
        else
        {
            int cx = random.Range(0, board.cols), cy = random.Range(1, board.rows);
            bool block = pick < 0.88f;
            if (board.IsFree(cx, cy) && board[cx, cy] == (block ? GridPieceType.Blank : GridPieceType.Default)) toggles.Add((cx, cy));
        }
        return toggles;
    }

    /// <summary>Every landing of the route with a swipe from it that ends the game: the head's cell and the swipe.</summary>
    private static List<(int cell, int d)> RouteFatalRuns(RouteBoard board, int snakeLength, IReadOnlyList<int> route)
    {
        var rules = new VariantSearch(board.ToLevel(snakeLength, 1f, 1f), freeRide: true);
        var found = new List<(int, int)>();
        var p = rules.Start();
        foreach (int step in route)
        {
            for (int d = 0; d < 4; d++)
                if (d != step && rules.Apply(p, d, out _) == VariantOutcome.GameOver) found.Add((p.Head, d));
            rules.Apply(p, step, out p);
        }
        return found;
    }

    private static (int dx, int dy) Offset(int d) => d switch
    {
        0 => (0, 1),
        1 => (1, 0),
        2 => (0, -1),
        _ => (-1, 0),
    };
}
