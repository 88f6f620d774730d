using System.Globalization;
using Squirmet.Game.Data;
using Squirmet.Levels.Hints;
using Squirmet.Levels.Solving;

namespace Squirmet.Levels.Variants;

/// <summary>
/// The choices a free-ride zone offers along its route: at each landing, the swipes that do not end
/// the game at once (safe swipes), how many of them still lead on to the zone's end, and for a safe
/// swipe that does not, how many swipes the rider lasts before the game ends or the snake is stuck.
/// </summary>
/// <param name="Landings">Positions along the route, the start included, each one swipe of the route.</param>
/// <param name="SafeSwipes">Safe swipes summed over the landings.</param>
/// <param name="Choices">Landings with two or more safe swipes.</param>
/// <param name="TwoWays">Landings with two or more swipes that each lead on to the zone's end.</param>
/// <param name="LostFinishes">
/// Places on a finish line, reached some way from the start, from which the zone cannot be ridden
/// to its end: there is no walking back over a finish line, so a rider there can only lose.
/// </param>
public sealed record ZoneForks(int Landings, int SafeSwipes, int Choices, int TwoWays, int LostFinishes)
{
    public double SafePerLanding => Landings == 0 ? 0 : SafeSwipes / (double)Landings;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"safe {SafePerLanding:0.0} a landing  choices {Choices,2}  two ways {TwoWays,2}{(LostFinishes > 0 ? $"  {LostFinishes} lost finishes" : "")}");
}

/// <summary>
/// Grades a free-ride zone by the foresight it asks for, as <see cref="Foresight"/> grades a level:
/// a fork is a landing of the route where some offered swipe loses, its trap depth how many swipes
/// the deepest losing one lasts (itself included: a run off the side or into the body is 1, a swipe
/// that leaves only such runs is 2), a real fork one of depth <see cref="Foresight.RealTrap"/> or
/// more. Walking back is the rider's undo and is not offered. The whole zone is searched first,
/// every zone level of it, so that "leads on" means on to the end of the zone.
/// </summary>
public sealed class ZoneForesight
{
    /// <summary>Positions the search may visit per zone; a zone beyond it grades unknown.</summary>
    public const int DefaultBound = 200_000;

    private readonly VariantSearch _rules;
    private readonly int _bound;
    private readonly Dictionary<VariantSearch.Position, int> _index = new();
    private readonly List<Node> _nodes = new();
    private int _deadEnds;

    /// <summary>
    /// A position and the four swipes from it: for each, the outcome and the position it leads to
    /// (-1 for a swipe that is refused, ends the game or wins).
    /// </summary>
    private sealed class Node(VariantSearch.Position position)
    {
        public readonly VariantSearch.Position Position = position;
        public readonly VariantOutcome[] Outcomes = new VariantOutcome[4];
        public readonly int[] Next = [-1, -1, -1, -1];
        public bool Wins;
        public int Trap = -1;
    }

    public ZoneForesight(LevelData zone, int bound = DefaultBound)
    {
        _rules = new VariantSearch(zone, freeRide: true);
        _bound = bound;
    }

    /// <summary>Positions the last grade searched.</summary>
    public int Positions => _nodes.Count;

    /// <summary>
    /// The grade along <paramref name="route"/> and the choices on its way; <see cref="Grade.Unknown"/>
    /// when the route does not win with its last swipe or the search passes its bound.
    /// </summary>
    public (Grade grade, ZoneForks forks) Of(IReadOnlyList<int> route)
    {
        var none = (Grade.Unknown, new ZoneForks(0, 0, 0, 0, 0));
        if (_rules.Unsupported != null || !Search()) return none;
        Settle();

        int at = 0, forks = 0, real = 0, deepest = 0, safe = 0, choices = 0, twoWays = 0, landings = 0;
        double value = 0;
        for (int k = 0; k < route.Count; k++)
        {
            int step = route[k];
            var node = _nodes[at];
            landings++;
            int trap = 0, safeHere = 0, winsHere = 0;
            for (int d = 0; d < 4; d++)
            {
                var outcome = node.Outcomes[d];
                if (outcome == VariantOutcome.Refused) continue;
                if (outcome != VariantOutcome.GameOver) safeHere++;
                bool wins = outcome == VariantOutcome.Won || (node.Next[d] >= 0 && _nodes[node.Next[d]].Wins);
                if (wins) winsHere++;
                else trap = Math.Max(trap, outcome == VariantOutcome.GameOver ? 1 : 1 + _nodes[node.Next[d]].Trap);
            }
            safe += safeHere;
            if (safeHere >= 2) choices++;
            if (winsHere >= 2) twoWays++;
            if (trap > 0)
            {
                forks++;
                if (trap >= Foresight.RealTrap) real++;
                deepest = Math.Max(deepest, trap);
                value += Math.Log2(1 + trap);
            }
            var taken = node.Outcomes[step];
            if (taken == VariantOutcome.Won && k == route.Count - 1) return (new Grade(forks, real, deepest, value, GreedyWins(), _nodes.Count, _deadEnds), new ZoneForks(landings, safe, choices, twoWays, LostFinishes()));
            if (node.Next[step] < 0) return none;
            at = node.Next[step];
        }
        return none;
    }

    /// <summary>Every swipe that ends the game from a position the zone reaches, after <see cref="Of"/>: the head's cell and the swipe.</summary>
    public List<(int cell, int d)> FatalSwipes()
    {
        var found = new HashSet<(int, int)>();
        foreach (var node in _nodes)
            for (int d = 0; d < 4; d++)
                if (node.Outcomes[d] == VariantOutcome.GameOver) found.Add((node.Position.Head, d));
        return found.OrderBy(f => f).ToList();
    }

    private int LostFinishes() => LostFinishCells().Count;

    /// <summary>The cells (as <see cref="VariantSearch"/> numbers them) of the places over a finish line that cannot be ridden on, after <see cref="Of"/>.</summary>
    public HashSet<int> LostFinishCells()
    {
        var lost = new HashSet<int>();
        foreach (var node in _nodes)
            for (int d = 0; d < 4; d++)
                if (node.Outcomes[d] == VariantOutcome.ZoneLevelWon && !_nodes[node.Next[d]].Wins) lost.Add(_nodes[node.Next[d]].Position.Head);
        return lost;
    }

    /// <summary>Every position the zone reaches from its start, with its swipes; false past the bound.</summary>
    private bool Search()
    {
        _index.Clear();
        _nodes.Clear();
        _deadEnds = 0;
        var queue = new Queue<int>();
        Add(_rules.Start(), queue);
        while (queue.Count > 0)
        {
            var node = _nodes[queue.Dequeue()];
            bool any = false;
            for (int d = 0; d < 4; d++)
            {
                var outcome = _rules.Apply(node.Position, d, out var next);
                node.Outcomes[d] = outcome;
                if (outcome != VariantOutcome.Refused) any = true;
                if (outcome is VariantOutcome.Refused or VariantOutcome.GameOver or VariantOutcome.Won) continue;
                if (!_index.TryGetValue(next, out int i))
                {
                    if (_nodes.Count >= _bound) return false;
                    i = Add(next, queue);
                }
                node.Next[d] = i;
            }
            if (!any) _deadEnds++;
        }
        return true;
    }

    private int Add(in VariantSearch.Position p, Queue<int> queue)
    {
        int i = _nodes.Count;
        _nodes.Add(new Node(p));
        _index[p] = i;
        queue.Enqueue(i);
        return i;
    }

    /// <summary>
    /// Which positions lead on to the zone's end (back from the winning swipes over the swipes that
    /// reach them), then for each one that does not the longest play from it, never counting a
    /// position twice on one play.
    /// </summary>
    private void Settle()
    {
        var from = new List<int>[_nodes.Count];
        var queue = new Queue<int>();
        for (int i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            for (int d = 0; d < 4; d++)
            {
                if (node.Next[d] >= 0) (from[node.Next[d]] ??= new List<int>()).Add(i);
                if (node.Outcomes[d] == VariantOutcome.Won && !node.Wins)
                {
                    node.Wins = true;
                    queue.Enqueue(i);
                }
            }
        }
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            foreach (int j in from[i] ?? [])
                if (!_nodes[j].Wins)
                {
                    _nodes[j].Wins = true;
                    queue.Enqueue(j);
                }
        }
        for (int i = 0; i < _nodes.Count; i++)
            if (!_nodes[i].Wins) TrapOf(i);
    }

    /// <summary>The longest play from a losing position until the game ends or the snake is stuck, searched without recursion.</summary>
    private void TrapOf(int root)
    {
        if (_nodes[root].Trap >= 0) return;
        const int OnStack = -2;
        var stack = new Stack<(int node, int d)>();
        _nodes[root].Trap = OnStack;
        stack.Push((root, 0));
        while (stack.Count > 0)
        {
            var (i, d) = stack.Pop();
            var node = _nodes[i];
            if (d < 4)
            {
                stack.Push((i, d + 1));
                int next = node.Next[d];
                if (next >= 0 && _nodes[next].Trap == -1 && !_nodes[next].Wins)
                {
                    _nodes[next].Trap = OnStack;
                    stack.Push((next, 0));
                }
                continue;
            }
            int trap = 0;
            for (int k = 0; k < 4; k++)
            {
                if (node.Outcomes[k] == VariantOutcome.GameOver) trap = Math.Max(trap, 1);
                int next = node.Next[k];
                // A position still on the stack is on this very play: going round to it adds nothing.
                if (next >= 0 && _nodes[next].Trap >= 0) trap = Math.Max(trap, 1 + _nodes[next].Trap);
            }
            node.Trap = trap;
        }
    }

    /// <summary>
    /// Whether a rider who never looks ahead rides through: one who always takes the longest swipe
    /// that does not end the game at once (the first of equals) and never walks back.
    /// </summary>
    private bool GreedyWins()
    {
        int at = 0;
        var seen = new HashSet<int>();
        while (seen.Add(at))
        {
            var node = _nodes[at];
            int best = -1, longest = -1;
            for (int d = 0; d < 4; d++)
            {
                var outcome = node.Outcomes[d];
                if (outcome is VariantOutcome.Refused or VariantOutcome.GameOver) continue;
                _rules.Apply(node.Position, d, out var next);
                var (hx, hy) = _rules.KeyOf(node.Position.Head);
                var (nx, ny) = _rules.KeyOf(next.Head);
                int length = Math.Abs(Gap(hx, nx)) + Math.Abs(Gap(hy, ny));
                if (length > longest) { longest = length; best = d; }
            }
            if (best < 0) return false;
            if (node.Outcomes[best] == VariantOutcome.Won) return true;
            at = node.Next[best];
        }
        return false;
    }

    /// <summary>Cells between two keys of one line (keys skip 0).</summary>
    private static int Gap(int a, int b) => (b - a) - (a < 0 && b > 0 ? 1 : 0) + (a > 0 && b < 0 ? 1 : 0);
}
