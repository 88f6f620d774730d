using System.Globalization;
using Squirmet.Levels.Model;

namespace Squirmet.Levels.Solving;

/// <summary>
/// How much looking ahead a level asks for, along one winning line: at each position of the line the
/// wrong moves on offer and how long the deepest of them lasts before the player is stuck (its trap
/// depth, the wrong move included), the positions and dead ends of the whole level, and whether a
/// player who never looks ahead wins: one who always takes the first move that fills most cells and
/// never undoes.
/// </summary>
/// <param name="Forks">Positions along the line where some offered move loses.</param>
/// <param name="RealForks">Forks whose deepest trap lasts at least <see cref="Foresight.RealTrap"/> moves: the wrong way is not seen at once.</param>
/// <param name="DeepestTrap">The longest trap along the line, in moves.</param>
/// <param name="Value">The grade: for each fork the bits of its deepest trap, log2(1 + depth), summed along the line.</param>
/// <param name="GreedyWins">Always taking the move that fills most cells, without undoing, wins the level.</param>
public sealed record Grade(int Forks, int RealForks, int DeepestTrap, double Value, bool GreedyWins, int Positions, int DeadEnds)
{
    public static readonly Grade Unknown = new(0, 0, 0, double.NaN, false, 0, 0);

    public bool Known => double.IsFinite(Value);

    public override string ToString() => !Known ? "grade ?" : string.Create(CultureInfo.InvariantCulture,
        $"grade {Value,4:0.0}  forks {Forks,2} ({RealForks,2} real, trap {DeepestTrap,2})  {Positions,6} positions {DeadEnds,5} dead ends{(GreedyWins ? "  greedy wins" : "")}");
}

/// <summary>Grades a level by the foresight it asks for (<see cref="Grade"/>).</summary>
public sealed class Foresight
{
    /// <summary>A wrong move that leaves the player stuck at once is seen; one that lasts this many moves is a real fork.</summary>
    public const int RealTrap = 2;

    private readonly Rules _rules;
    private readonly int _bound;
    private readonly Dictionary<(State, int), Node> _nodes = new();
    private bool _overflow;
    private int _deadEnds;

    /// <summary>Whether a position can still be won, and for a losing one the longest play from it until stuck.</summary>
    private readonly record struct Node(bool Wins, int Trap);

    public Foresight(Rules rules, int bound = Solver.DefaultBound)
    {
        _rules = rules;
        _bound = bound;
    }

    private bool IsPad => _rules.Board.IsPad;
    private int Less(int left) => IsPad ? left - 1 : 0;
    private bool Won(in State s, int left) => _rules.IsWon(s) && (!IsPad || left == 0);

    /// <summary>Grades the level along <paramref name="line"/>, a winning line from the start; <see cref="Grade.Unknown"/> past the bound or when the line does not win.</summary>
    public Grade Of(IReadOnlyList<int> line)
    {
        _nodes.Clear();
        _overflow = false;
        _deadEnds = 0;
        int left = IsPad ? _rules.Board.MoveCount : 0;
        var s = _rules.Start();
        Explore(s, left);
        if (_overflow) return Grade.Unknown;

        int forks = 0, real = 0, deepest = 0;
        double value = 0;
        Span<int> actions = stackalloc int[48];
        foreach (int step in line)
        {
            int count = Offered(s, left, actions);
            int trap = 0;
            for (int i = 0; i < count; i++)
            {
                if (!_rules.Apply(s, actions[i], out var next)) continue;
                var n = Explore(next, Less(left));
                if (!n.Wins) trap = Math.Max(trap, 1 + n.Trap);
            }
            if (trap > 0)
            {
                forks++;
                if (trap >= RealTrap) real++;
                deepest = Math.Max(deepest, trap);
                value += Math.Log2(1 + trap);
            }
            if (!_rules.Apply(s, step, out s)) return Grade.Unknown;
            left = Less(left);
        }
        if (!Won(s, left)) return Grade.Unknown;
        return new Grade(forks, real, deepest, value, GreedyWins(), _nodes.Count, _deadEnds);
    }

    private int Offered(in State s, int left, Span<int> into) => IsPad && left <= 0 ? 0 : _rules.Actions(s, into);

    private Node Explore(in State s, int left)
    {
        var key = (s, left);
        if (_nodes.TryGetValue(key, out var known)) return known;
        if (_overflow || _nodes.Count >= _bound)
        {
            _overflow = true;
            return new Node(false, 0);
        }
        if (Won(s, left)) return _nodes[key] = new Node(true, 0);
        Span<int> actions = stackalloc int[48];
        int count = Offered(s, left, actions);
        // Reserved, so a position met again during its own search is not searched twice.
        _nodes[key] = new Node(false, 0);
        if (count == 0) _deadEnds++;
        bool wins = false;
        int trap = 0;
        var list = actions[..count].ToArray();
        foreach (int a in list)
        {
            if (!_rules.Apply(s, a, out var next)) continue;
            var n = Explore(next, Less(left));
            wins |= n.Wins;
            if (!n.Wins) trap = Math.Max(trap, 1 + n.Trap);
        }
        return _nodes[key] = new Node(wins, wins ? 0 : trap);
    }

    /// <summary>Plays the move that fills most cells (the first of equals) until none is left; whether that wins.</summary>
    private bool GreedyWins()
    {
        var s = _rules.Start();
        int left = IsPad ? _rules.Board.MoveCount : 0;
        Span<int> actions = stackalloc int[48];
        while (true)
        {
            int count = Offered(s, left, actions);
            if (count == 0) return Won(s, left);
            int best = -1, most = -1;
            var bestState = s;
            for (int i = 0; i < count; i++)
            {
                if (!_rules.Apply(s, actions[i], out var next)) continue;
                int filled = (int)UInt128.PopCount(next.Taken & ~s.Taken);
                if (filled > most) { most = filled; best = actions[i]; bestState = next; }
            }
            if (best < 0) return false;
            s = bestState;
            left = Less(left);
        }
    }
}
