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

    /// <summary>Bits per snake in <see cref="Headings"/>: the heading, whether it has moved, the way back.</summary>
    private const int HeadingBits = 5;

    public int Heading(int snake) => (Headings >> (snake * HeadingBits)) & 3;

    public bool HasMoved(int snake) => ((Headings >> (snake * HeadingBits)) & 4) != 0;

    /// <summary>
    /// The swipe that walks a snake that has moved back to its last resting cell: against the run that
    /// brought it there, also when it has turned in place since.
    /// </summary>
    public int Back(int snake) => (Headings >> (snake * HeadingBits + 3)) & 3;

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

    /// <summary>The snake come to rest on <paramref name="cell"/> after a run in <paramref name="heading"/> (walked back by <paramref name="back"/>; by default the opposite way).</summary>
    public State WithHead(int snake, int cell, int heading, int back = -1)
    {
        if (back < 0) back = CellKinds.Opposite(heading);
        int heads = (Heads & ~(0xFF << (snake * 8))) | (cell << (snake * 8));
        int shift = snake * HeadingBits;
        int headings = (Headings & ~(31 << shift)) | ((heading | 4 | (back << 3)) << shift);
        return this with { Heads = heads, Headings = headings };
    }

    /// <summary>
    /// The snake turned to <paramref name="heading"/> on its cell: its swipe went nowhere (the block
    /// it faces or a shut door stopped it at once). It keeps its way back, and one that had not moved
    /// has not moved yet.
    /// </summary>
    public State Turned(int snake, int heading) => this with { Headings = (Headings & ~(3 << (snake * HeadingBits))) | (heading << (snake * HeadingBits)) };

    /// <summary>Snake <paramref name="snake"/> as it was in <paramref name="earlier"/>: its head, heading and way back.</summary>
    public State WithSnakeFrom(in State earlier, int snake)
    {
        int heads = 0xFF << (snake * 8), headings = 31 << (snake * HeadingBits);
        return this with { Heads = (Heads & ~heads) | (earlier.Heads & heads), Headings = (Headings & ~headings) | (earlier.Headings & headings) };
    }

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
