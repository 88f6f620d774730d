using System.Numerics;

namespace Squirmet.Game.Data;

// Direction arithmetic over the board. Board coordinates have no 0: one step across a centre line
// jumps from -1 to 1. Everything here is branch-only arithmetic: it runs many times per move and frame.
public static partial class Utilities
{
    public static Direction OppositeDirection(Direction direction) => (Direction)(((int)direction + 2) & 3);

    /// <summary>The key one step away in <paramref name="direction"/>, skipping coordinate 0. Never consults the board.</summary>
    public static GridPieceKey GetNeighbourKeyAtDirection(GridPieceKey key, Direction direction)
    {
        switch (direction)
        {
            case Direction.Right: return new GridPieceKey(StepOverZero(key.x, key.x + 1), key.y);
            case Direction.Left: return new GridPieceKey(StepOverZero(key.x, key.x - 1), key.y);
            case Direction.Top: return new GridPieceKey(key.x, StepOverZero(key.y, key.y + 1));
            default: return new GridPieceKey(key.x, StepOverZero(key.y, key.y - 1));
        }
    }

    // A step that lands on 0 goes on to the cell on the far side of the centre line.
    private static int StepOverZero(int from, int to) => to != 0 ? to : (from == -1 ? 1 : -1);

    /// <summary>Direction from one cell to another on the same row or column (Bottom for the same cell).</summary>
    public static Direction DirectionBetweenGridPieces(GridPieceData from, GridPieceData to)
    {
        if (from.x == to.x) return from.y < to.y ? Direction.Top : Direction.Bottom;
        return from.x < to.x ? Direction.Right : Direction.Left;
    }

    /// <summary>Direction from a position towards a target; x decides first, z is ignored (Bottom for the same point).</summary>
    public static Direction TargetDirection(Vector3 current, Vector3 target)
    {
        if (current.X != target.X) return current.X < target.X ? Direction.Right : Direction.Left;
        return current.Y < target.Y ? Direction.Top : Direction.Bottom;
    }

    /// <summary>True only when a single-side marker points the same way as the direction.</summary>
    public static bool CompareTypeDirections(GridPieceDirection typeDirection, Direction direction) =>
        typeDirection >= GridPieceDirection.Top && typeDirection <= GridPieceDirection.Left
        && (int)typeDirection - 1 == (int)direction;

    /// <summary>The direction of a single-side marker (Top, Right, Bottom or Left); meaningless for the others.</summary>
    public static Direction GridDirectionToDirection(GridPieceDirection direction) => (Direction)((int)direction - 1);

    /// <summary>Both directions on the same axis.</summary>
    public static bool IsDirectionsLinear(Direction a, Direction b) => ((int)a & 1) == ((int)b & 1);

    public static bool IsDirectionHorizontal(Direction direction) => ((int)direction & 1) == 1;

    public static bool IsDirectionVertical(Direction direction) => ((int)direction & 1) == 0;

    // Bit i set: GridPieceType i. Targetable: a neighbour that may become a move target.
    private const int TargetableTypes =
        1 << (int)GridPieceType.Blank | 1 << (int)GridPieceType.Bridge | 1 << (int)GridPieceType.SnakePiece
        | 1 << (int)GridPieceType.Arrow | 1 << (int)GridPieceType.Door | 1 << (int)GridPieceType.PinBall
        | 1 << (int)GridPieceType.PullPin | 1 << (int)GridPieceType.PushHole | 1 << (int)GridPieceType.PushCube;

    // Passable: a cell a run may carry the head across.
    private const int PassableTypes =
        1 << (int)GridPieceType.Blank | 1 << (int)GridPieceType.Bridge | 1 << (int)GridPieceType.SnakePiece
        | 1 << (int)GridPieceType.Door | 1 << (int)GridPieceType.PinBall | 1 << (int)GridPieceType.PullPin
        | 1 << (int)GridPieceType.PushHole | 1 << (int)GridPieceType.PushCube | 1 << (int)GridPieceType.FinishLine;

    public static bool IsGridPieceTargetable(GridPieceType type) => HasTypeBit(TargetableTypes, type);

    public static bool CanPassGridPiece(GridPieceType type) => HasTypeBit(PassableTypes, type);

    private static bool HasTypeBit(int mask, GridPieceType type) =>
        (uint)type < 32 && (mask & (1 << (int)type)) != 0;

    /// <summary>
    /// The direction an object turned by <paramref name="angle"/> degrees faces (facing d is a turn of
    /// -90 × d): Top for 0..45 and 315..360, Left above 45 and below 135, Bottom for 135..225, Right above
    /// 225 and below 315. Band edges round to even, which is what puts 45, 135, 225 and 315 where they are.
    /// </summary>
    public static Direction GetDirectionForAngle(float angle)
    {
        if (!float.IsFinite(angle)) return Direction.Top;
        // Full turns change nothing; 0 and 360 both land on Top below, so a modulo is as good as unwinding.
        angle %= 360f;
        if (angle < 0f) angle += 360f;
        int q = (int)MathF.Round(angle / 90f, MidpointRounding.ToEven);
        if (q == 0) q = 4;
        return (Direction)(4 - q);
    }

    /// <summary>The unsigned angle in degrees (0..180) at b between a - b and c - b, in the x-y plane.</summary>
    public static float AngleBetweenPoints(Vector3 a, Vector3 b, Vector3 c)
    {
        float ux = a.X - b.X, uy = a.Y - b.Y;
        float vx = c.X - b.X, vy = c.Y - b.Y;
        // atan2 of |cross| and dot stays exact near 0 and 180 and gives 0 for a zero-length arm.
        float cross = ux * vy - uy * vx;
        float dot = ux * vx + uy * vy;
        return MathF.Atan2(MathF.Abs(cross), dot) * (180f / MathF.PI);
    }

    /// <summary>Distance between two positions in the x-y plane.</summary>
    public static float Calculate2Distance(Vector3 p1, Vector3 p2)
    {
        float dx = p2.X - p1.X, dy = p2.Y - p1.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>Whether index is below count. There is deliberately no lower bound test.</summary>
    public static bool ListHasIndex(int count, int index) => index < count;
}
