using Squirmet.Game.Data;

namespace Squirmet.Levels.Model;

/// <summary>
/// The game's rules over a <see cref="Board"/>, for forward play: which actions a position offers and
/// where each leads. Split by concern (runs and stop rules, bridges, pushes, doors, pins, pinballs,
/// several snakes, outcome) so that each file reads beside the game's code for the same thing.
/// Undo is not an action here: a search simply goes back to an earlier position.
/// </summary>
public sealed partial class Rules
{
    /// <summary>How far a run looks: the longer side of the board.</summary>
    private readonly int _span;
    private readonly int[] _run;
    private readonly int[] _runB;

    public Board Board { get; }
    public int Snakes => Board.Entrances.Length;

    public Rules(Board board)
    {
        Board = board;
        _span = Math.Max(board.Cols, board.Rows);
        _run = new int[_span + 1];
        _runB = new int[_span + 1];
    }

    public State Start() => State.Start(Board);

    /// <summary>The kind a cell has now: a cube's landing cell has become a wall.</summary>
    public GridPieceType KindNow(in State s, int cell) => s.IsWall(cell) ? GridPieceType.Default : Board.Kind[cell];

    /// <summary>
    /// Every action the position offers, in a fixed order: moves of each snake by direction, then pin
    /// pulls. Only actions that change the position and keep to what the model proves are listed.
    /// </summary>
    public int Actions(in State s, Span<int> into)
    {
        int count = 0;
        if (IsWon(s)) return 0;
        for (int snake = 0; snake < Snakes; snake++)
        {
            for (int d = 0; d < 4; d++)
            {
                if (TryMove(s, snake, d, out _, null)) into[count++] = Act.Move(snake, d);
            }
        }
        for (int b = 0; b < Board.Pins.Length; b++)
        {
            if (!s.IsPulled(b) && !s.IsTaken(Board.Pins[b])) into[count++] = Act.Pull(b);
        }
        return count;
    }

    /// <summary>Plays an action; false when the position does not allow it.</summary>
    public bool Apply(in State s, int action, out State next, Trace? trace = null)
    {
        if (Act.IsPull(action)) return TryPull(s, Act.PinOf(action), out next, trace);
        return TryMove(s, Act.SnakeOf(action), Act.DirOf(action), out next, trace);
    }

    /// <summary>
    /// Plays an action the way a player's swipe plays out at one moment: the doors are open or shut
    /// at the head's arrival as <paramref name="plan"/> says, however far apart they stand, and a slide
    /// stopped at its very first cell turns the head there. False when the position refuses it.
    /// </summary>
    public bool Apply(in State s, int action, DoorPlan plan, out State next, Trace? trace = null)
    {
        _plan = plan;
        plan.Begin();
        try { return Apply(s, action, out next, trace); }
        finally { _plan = null; }
    }

    private DoorPlan? _plan;

    /// <summary>
    /// The position play was read at from the game, with what the game has there that a position does
    /// not hold (see <see cref="ReadPosition"/>); null for play from the level's start.
    /// </summary>
    public ReadPosition? Read { get; set; }

    /// <summary>
    /// The moves the game has for snake <paramref name="snake"/> at <paramref name="s"/> when it is the
    /// position read from the game; <paramref name="walksBack"/> when a swipe in <paramref name="d"/>
    /// is the game's walk back there, not a forward move.
    /// </summary>
    private Marking? ReadMoves(in State s, int snake, int d, out bool walksBack)
    {
        walksBack = false;
        if (Read is not { } read || s != read.At) return null;
        walksBack = d == read.Undo[snake];
        return read.Moves[snake];
    }
}

/// <summary>
/// A position read from the game, with what the game keeps there besides: the moves each snake's
/// resting cell is marked with (a cell keeps them from when a snake came to rest on it until the game
/// clears them, so they may differ from a fresh marking; null to mark afresh) and the direction of
/// the swipe that walks each snake back (-1 for none).
/// </summary>
public sealed record ReadPosition(State At, Rules.Marking?[] Moves, int[] Undo);

/// <summary>Actions (Act for short) packed in an int: moves are snake * 4 + direction, pin pulls 64 + pin.</summary>
public static class Act
{
    public static int Move(int snake, int d) => snake * 4 + d;
    public static int Pull(int pin) => 64 + pin;
    public static bool IsPull(int a) => a >= 64;
    public static int PinOf(int a) => a - 64;
    public static int SnakeOf(int a) => a / 4;
    public static int DirOf(int a) => a & 3;
}

/// <summary>What one action did, for replay and hints: every slide of the head (bounces included) and the doors crossed.</summary>
public sealed class Trace
{
    public readonly List<Slide> Slides = new();
    public int PulledPin = -1;
    public void Clear() { Slides.Clear(); PulledPin = -1; }
}

/// <param name="Cells">The cells the head enters, in order, ending on the target.</param>
/// <param name="DoorSteps">For each door crossed while still standing, its step along the slide (1 = the first cell entered).</param>
public sealed record Slide(int Snake, int Direction, int From, int[] Cells, int[] DoorSteps);

/// <summary>
/// What a player's timing does to the doors of one action: every door open at the head's arrival, or
/// the first <see cref="ShutAt"/> doors open and the next one shut (counted over all the action's
/// slides, in the order the head reaches them).
/// </summary>
public sealed class DoorPlan
{
    public static DoorPlan AllOpen => new(-1);

    public DoorPlan(int shutAt) => ShutAt = shutAt;

    /// <summary>
    /// The moves the resting cell of snake <see cref="MarkedSnake"/> was marked with when the snake
    /// came to rest there, if they are to be used instead of marking it afresh.
    /// </summary>
    public Rules.Marking? Marked { get; set; }

    public int MarkedSnake { get; set; }

    /// <summary>How many of the action's doors the head passes before one is shut; -1 when none is.</summary>
    public int ShutAt { get; }

    private int _seen;

    /// <summary>A door the action met shut stopped the head.</summary>
    public bool Stopped { get; private set; }

    internal void Begin()
    {
        _seen = 0;
        Stopped = false;
    }

    /// <summary>The step of the shut door among one slide's standing doors, or 0 when the head passes them all.</summary>
    internal int ShutStep(int[] doorSteps)
    {
        foreach (int step in doorSteps)
        {
            if (_seen++ == ShutAt)
            {
                Stopped = true;
                return step;
            }
        }
        return 0;
    }
}
