using Squirmet.Levels.Model;

namespace Squirmet.Levels.Solving;

/// <summary>
/// Searches every position a level can reach by forward play, within a bound on positions. For each
/// it knows whether the level can still be won from there and the chance that a player choosing
/// each offered action at random wins from there; from the start it gives a solution (at each step
/// the winning action most likely to be chosen) and the measures the difficulty is made of.
/// On a drawing-pad level a position also counts the strokes left, and only a programme of exactly
/// the level's stroke count wins: the player draws them all before the snake plays any.
/// </summary>
public sealed class Solver
{
    public const int DefaultBound = 2_000_000;

    private readonly Rules _rules;
    private readonly int _bound;
    /// <summary>Positions by state and strokes left (always 0 on a swipe level).</summary>
    private readonly Dictionary<(State, int), Node> _nodes = new();
    private bool _overflow;

    private readonly record struct Node(double Chance, int Best, bool Dead);

    public Solver(Rules rules, int bound = DefaultBound)
    {
        _rules = rules;
        _bound = bound;
    }

    public Rules Rules => _rules;

    /// <summary>Solves from the level's start.</summary>
    public SolveResult Solve() => SolveFrom(_rules.Start());

    /// <summary>
    /// Solves from <paramref name="start"/>; on a drawing-pad level <paramref name="strokesLeft"/> is
    /// the number of strokes still to play (by default all of the level's).
    /// </summary>
    public SolveResult SolveFrom(State start, int? strokesLeft = null)
    {
        _nodes.Clear();
        _overflow = false;
        int left = _rules.Board.IsPad ? strokesLeft ?? _rules.Board.MoveCount : 0;
        Explore(start, left);
        if (_overflow) return SolveResult.Unknown(_bound);

        var steps = new List<int>();
        var s = start;
        int leftAtStart = left;
        var root = _nodes[(start, left)];
        if (root.Chance <= 0 && !_rules.IsWon(start))
            return SolveResult.NoSolution(_nodes.Count, CountDeadEnds());
        while (!_rules.IsWon(s))
        {
            int best = _nodes[(s, left)].Best;
            steps.Add(best);
            _rules.Apply(s, best, out s);
            left = Less(left);
        }
        return SolveResult.Solved(steps, root.Chance, _nodes.Count, CountDeadEnds(), ChoicePoints(start, steps, leftAtStart));
    }

    /// <summary>Strokes left after one more action: counted down on a pad, always 0 elsewhere.</summary>
    private int Less(int left) => _rules.Board.IsPad ? left - 1 : 0;

    private double Explore(State s, int left)
    {
        var key = (s, left);
        if (_nodes.TryGetValue(key, out var known)) return known.Chance;
        if (_overflow) return 0;
        if (_nodes.Count >= _bound) { _overflow = true; return 0; }
        bool padDone = _rules.Board.IsPad && left <= 0;
        if (_rules.IsWon(s) && (!_rules.Board.IsPad || left == 0))
        {
            _nodes[key] = new Node(1, -1, false);
            return 1;
        }
        Span<int> actions = stackalloc int[16 + 32];
        int count = padDone ? 0 : _rules.Actions(s, actions);
        // Reserve the slot so that a position met again during its own search is not searched twice.
        _nodes[key] = new Node(0, -1, count == 0);
        double sum = 0, bestChance = 0;
        int best = -1;
        var list = actions[..count].ToArray();
        foreach (int a in list)
        {
            if (!_rules.Apply(s, a, out var next)) continue;
            double c = Explore(next, Less(left));
            sum += c;
            if (c > bestChance) { bestChance = c; best = a; }
        }
        double chance = count == 0 ? 0 : sum / count;
        _nodes[key] = new Node(chance, best, count == 0);
        return chance;
    }

    private int CountDeadEnds()
    {
        int dead = 0;
        foreach (var n in _nodes.Values) if (n.Dead) dead++;
        return dead;
    }

    /// <summary>Positions along the solution where some offered action loses.</summary>
    private int ChoicePoints(State start, List<int> steps, int left)
    {
        int points = 0;
        var s = start;
        Span<int> actions = stackalloc int[48];
        foreach (int step in steps)
        {
            int count = _rules.Actions(s, actions);
            for (int i = 0; i < count; i++)
            {
                if (_rules.Apply(s, actions[i], out var next) && _nodes.TryGetValue((next, Less(left)), out var n) && n.Chance == 0)
                {
                    points++;
                    break;
                }
            }
            _rules.Apply(s, step, out s);
            left = Less(left);
        }
        return points;
    }
}

public enum SolveStatus { Solved, NoSolution, Unknown }

public sealed record SolveResult(SolveStatus Status, IReadOnlyList<int> Steps, double Chance, int Positions, int DeadEnds, int ChoicePoints, int Bound)
{
    public static SolveResult Solved(List<int> steps, double chance, int positions, int deadEnds, int choices) =>
        new(SolveStatus.Solved, steps, chance, positions, deadEnds, choices, 0);
    public static SolveResult NoSolution(int positions, int deadEnds) => new(SolveStatus.NoSolution, [], 0, positions, deadEnds, 0, 0);
    public static SolveResult Unknown(int bound) => new(SolveStatus.Unknown, [], 0, bound, 0, 0, bound);

    /// <summary>
    /// Bits of luck a player needs who picks each offered action at random: -log2 of the chance to
    /// win that way. 0 means every choice wins; each bit halves the chance.
    /// </summary>
    public double Difficulty => Status == SolveStatus.Solved ? Math.Max(0, -Math.Log2(Chance)) : double.PositiveInfinity;
}
