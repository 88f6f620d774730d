using Squirmet.Levels.Model;
using Squirmet.Levels.Solving;

namespace Squirmet.Levels.Hints;

/// <summary>
/// The search behind a hint: depth first over the model from where the snakes rest, stopping at the
/// first win found, and remembering the positions already searched so that none is searched twice.
/// Unlike the solver it neither counts chances nor searches past the first win: a hint needs
/// only one winning line, and "step back" needs only to know that none starts here.
/// </summary>
public sealed class HintSearch
{
    /// <summary>Positions a hint may search before it gives up.</summary>
    public const int DefaultBound = 1_000_000;

    private readonly Rules _rules;
    private readonly int _bound;
    private readonly HashSet<State> _seen = new();
    private readonly Trace _trace = new();
    private int _searched;
    private bool _overflow;

    public HintSearch(Rules rules, int bound = DefaultBound)
    {
        _rules = rules;
        _bound = bound;
    }

    public Rules Rules => _rules;

    /// <summary>Positions searched by the last question.</summary>
    public int Searched => _searched;

    /// <summary>
    /// The first action of a winning line from <paramref name="start"/>: Solved with the action,
    /// NoSolution when every line from here loses, Unknown when the bound was reached first.
    /// </summary>
    public SolveStatus Next(in State start, out int action)
    {
        Reset();
        action = -1;
        int count = _rules.Snakes * 4 + _rules.Board.Pins.Length;
        for (int a = 0; a < count; a++)
        {
            int act = a < _rules.Snakes * 4 ? a : Act.Pull(a - _rules.Snakes * 4);
            if (!_rules.Apply(start, act, out var next)) continue;
            if (Wins(next))
            {
                action = act;
                return SolveStatus.Solved;
            }
            if (_overflow) return SolveStatus.Unknown;
        }
        return _overflow ? SolveStatus.Unknown : SolveStatus.NoSolution;
    }

    private void Reset()
    {
        _seen.Clear();
        _searched = 0;
        _overflow = false;
    }

    private bool Wins(in State s)
    {
        if (_rules.IsWon(s)) return true;
        // Marked on entry: a position met again while its own search runs adds nothing.
        if (!_seen.Add(s)) return false;
        if (++_searched > _bound) { _overflow = true; return false; }
        int moves = _rules.Snakes * 4;
        for (int a = 0; a < moves; a++)
        {
            if (_rules.Apply(s, a, out var next) && Wins(next)) return true;
            if (_overflow) return false;
        }
        for (int b = 0; b < _rules.Board.Pins.Length; b++)
        {
            if (_rules.Apply(s, Act.Pull(b), out var next) && Wins(next)) return true;
            if (_overflow) return false;
        }
        return false;
    }

    /// <summary>
    /// On a drawing-pad level: the next stroke of a programme that wins after the strokes drawn so
    /// far, or NoSolution when none does (the level has to be started over). A stroke back the way
    /// the last move came is an undo, as the snake plays it: it takes the snake back to where that
    /// move started, and may be followed by any stroke (only the first stroke must point up). A
    /// programme that wins before its last stroke wins: the level ends there and the strokes left
    /// are never played, so any stroke will do for them.
    /// </summary>
    public SolveStatus NextStroke(IReadOnlyList<int> drawn, out int stroke)
    {
        Reset();
        stroke = -1;
        int total = _rules.Board.MoveCount;
        if (drawn.Count >= total) return SolveStatus.NoSolution;
        var history = new List<Step>(total + 1) { new(_rules.Start(), -1) };
        for (int k = 0; k < drawn.Count && !_rules.IsWon(history[^1].State); k++)
        {
            if (!Play(history, drawn[k], k == 0)) return SolveStatus.NoSolution;
        }
        if (_rules.IsWon(history[^1].State))
        {
            stroke = 0;
            return SolveStatus.Solved;
        }
        for (int d = 0; d < 4; d++)
        {
            int depth = history.Count;
            var saved = Saved(history);
            if (Play(history, d, drawn.Count == 0) && Programme(history, total - drawn.Count - 1))
            {
                stroke = d;
                return SolveStatus.Solved;
            }
            Restore(history, depth, saved);
            if (_overflow) return SolveStatus.Unknown;
        }
        return _overflow ? SolveStatus.Unknown : SolveStatus.NoSolution;
    }

    /// <summary>A resting position of the programme and the swipe that undoes the move that led there (-1: none).</summary>
    private readonly record struct Step(State State, int Undo);

    /// <summary>Whether some <paramref name="left"/> more strokes win from the position at the end of <paramref name="history"/>.</summary>
    private bool Programme(List<Step> history, int left)
    {
        var s = history[^1].State;
        if (left == 0 || _rules.IsWon(s)) return _rules.IsWon(s);
        if (++_searched > _bound) { _overflow = true; return false; }
        for (int d = 0; d < 4; d++)
        {
            int depth = history.Count;
            var saved = Saved(history);
            if (Play(history, d, first: false) && Programme(history, left - 1)) return true;
            Restore(history, depth, saved);
            if (_overflow) return false;
        }
        return false;
    }

    private static Step? Saved(List<Step> history) => history.Count > 1 ? history[^1] : null;

    private static void Restore(List<Step> history, int depth, Step? saved)
    {
        while (history.Count > depth) history.RemoveAt(history.Count - 1);
        if (history.Count < depth && saved is { } top) history.Add(top);
    }

    private bool CrossesPiece(Slide slide)
    {
        foreach (int cell in slide.Cells)
            if (_rules.Board.Kind[cell] == Squirmet.Game.Data.GridPieceType.SnakePiece) return true;
        return false;
    }

    /// <summary>Plays one stroke on the history: an undo pops it, a forward move pushes its position; false when the snake refuses it.</summary>
    private bool Play(List<Step> history, int d, bool first)
    {
        var top = history[^1];
        if (history.Count > 1 && d == top.Undo)
        {
            history.RemoveAt(history.Count - 1);
            return true;
        }
        _trace.Clear();
        if (!_rules.ApplyStroke(top.State, d, first, out var next, _trace)) return false;
        // Only a plain straight move is walked back by the opposite stroke to exactly where it
        // started. After a bounce, a push or a piece picked up, the model does not say what the walk
        // back leaves, so no undo is offered there.
        bool plain = _trace.Slides.Count == 1 && next.Pushed == top.State.Pushed && next.Walls == top.State.Walls
            && !CrossesPiece(_trace.Slides[0]);
        history.Add(new Step(next, plain ? CellKinds.Opposite(d) : -1));
        return true;
    }
}
