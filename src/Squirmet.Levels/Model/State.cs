namespace Squirmet.Levels.Model;

/// <summary>
/// One resting position of a level: the cells taken, the cells turned into walls by cubes landing on
/// them, pins pulled, pushes done, bridges crossed twice, and per snake its head, heading and whether
/// it has moved yet; of the doors (by door bit) those shut for good in front of a snake and those
/// hidden while their cell is free again. Small and compared by value, so that the solver can hash
/// every position it meets.
/// </summary>
public readonly record struct State(
    UInt128 Taken,
    UInt128 Walls,
    uint Pulled,
    uint Pushed,
    uint BridgesTwice,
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

    public bool IsTwice(int bit) => (BridgesTwice & (1u << bit)) != 0;

    public bool IsShut(int doorBit) => (DoorsShut & (1u << doorBit)) != 0;

    public bool IsGone(int doorBit) => (DoorsGone & (1u << doorBit)) != 0;

    public State WithHead(int snake, int cell, int heading)
    {
        int heads = (Heads & ~(0xFF << (snake * 8))) | (cell << (snake * 8));
        int headings = (Headings & ~(7 << (snake * 3))) | ((heading | 4) << (snake * 3));
        return this with { Heads = heads, Headings = headings };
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
        return new State(taken, UInt128.Zero, 0, 0, 0, heads, 0, 0, -1);
    }
}
