namespace Squirmet.Levels.Model;

/// <summary>
/// One resting position of a level: the cells taken, the cells turned into walls by cubes landing on
/// them, pins pulled, pushes done, the ways the bodies lie on bridges, and per snake its head, heading
/// and whether it has moved yet; of the doors (by door bit) those shut for good in front of a snake and
/// those hidden while their cell is free again. Small and compared by value, so that the solver can
/// hash every position it meets.
/// </summary>
public readonly record struct State(
    UInt128 Taken,
    UInt128 Walls,
    uint Pulled,
    uint Pushed,
    uint BridgesTwice,
    ulong BridgeAxes,
    UInt128 BridgeHolders,
    int Heads,
    int Headings,
    short Covered,
    sbyte Terminated,
    uint DoorsShut = 0,
    uint DoorsGone = 0)
{
    public const int NoCell = 0xFF;

    public int Head(int snake) => (Heads >> (snake * 8)) & 0xFF;

    public int Heading(int snake) => (Headings >> (snake * 3)) & 3;

    public bool HasMoved(int snake) => ((Headings >> (snake * 3)) & 4) != 0;

    public bool IsTaken(int cell) => ((Taken >> cell) & UInt128.One) != UInt128.Zero;

    public bool IsWall(int cell) => ((Walls >> cell) & UInt128.One) != UInt128.Zero;

    public bool IsPulled(int bit) => (Pulled & (1u << bit)) != 0;

    public bool IsPushed(int bit) => (Pushed & (1u << bit)) != 0;

    /// <summary>A body has crossed bridge <paramref name="bit"/> twice: once over the deck and once under it.</summary>
    public bool IsTwice(int bit) => (BridgesTwice & (1u << bit)) != 0;

    public bool IsShut(int doorBit) => (DoorsShut & (1u << doorBit)) != 0;

    public bool IsGone(int doorBit) => (DoorsGone & (1u << doorBit)) != 0;

    /// <summary>A body lies on bridge <paramref name="bit"/> along the axis of direction <paramref name="d"/> (over the deck or under it).</summary>
    public bool IsBridgeTakenAlong(int bit, int d) => (BridgeAxes & AxisBit(bit, d)) != 0;

    /// <summary>Both ways over bridge <paramref name="bit"/> are taken: no snake can cross it any more.</summary>
    public bool IsBridgeFull(int bit) => IsBridgeTakenAlong(bit, 0) && IsBridgeTakenAlong(bit, 1);

    /// <summary>Snake <paramref name="snake"/>'s body lies on bridge <paramref name="bit"/>.</summary>
    public bool HoldsBridge(int snake, int bit) => ((BridgeHolders >> (bit * Board.MaxSnakes + snake)) & UInt128.One) != UInt128.Zero;

    /// <summary>The bit of bridge <paramref name="bit"/> along the axis of <paramref name="d"/>: vertical ones low, horizontal ones high.</summary>
    public static ulong AxisBit(int bit, int d) => 1ul << (bit + ((d & 1) == 1 ? 32 : 0));

    public static UInt128 HolderBit(int snake, int bit) => UInt128.One << (bit * Board.MaxSnakes + snake);

    public State WithHead(int snake, int cell, int heading)
    {
        int heads = (Heads & ~(0xFF << (snake * 8))) | (cell << (snake * 8));
        int headings = (Headings & ~(7 << (snake * 3))) | ((heading | 4) << (snake * 3));
        return this with { Heads = heads, Headings = headings };
    }

    /// <summary>A snake turned to <paramref name="heading"/> without having moved: a shut door cut its first swipe to nothing.</summary>
    public State Frozen(int snake, int heading) => this with { Headings = (Headings & ~(7 << (snake * 3))) | (heading << (snake * 3)) };

    public static UInt128 Bit(int cell) => UInt128.One << cell;

    /// <summary>The position before the first move: every snake on its entrance, facing up, the entrances taken.</summary>
    public static State Start(Board board)
    {
        int heads = 0;
        UInt128 taken = UInt128.Zero;
        for (int s = 0; s < Board.MaxSnakes; s++)
        {
            int cell = s < board.Entrances.Length ? board.Entrances[s] : NoCell;
            heads |= cell << (s * 8);
            if (cell != NoCell) taken |= Bit(cell);
        }
        return new State(taken, UInt128.Zero, 0, 0, 0, 0, UInt128.Zero, heads, 0, 0, -1);
    }
}
