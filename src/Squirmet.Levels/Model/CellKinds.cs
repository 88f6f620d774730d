using Squirmet.Game.Data;

namespace Squirmet.Levels.Model;

/// <summary>What each kind of cell lets a snake do, written out on its own so it can be read beside the game's.</summary>
public static class CellKinds
{
    /// <summary>A first step onto this kind is a possible move (the run may still be empty).</summary>
    public static bool IsTargetable(GridPieceType t) => t is GridPieceType.Blank or GridPieceType.Bridge
        or GridPieceType.SnakePiece or GridPieceType.Arrow or GridPieceType.Door or GridPieceType.PinBall
        or GridPieceType.PullPin or GridPieceType.PushHole or GridPieceType.PushCube;

    /// <summary>A run carries the head over this kind (arrows only along their direction).</summary>
    public static bool IsPassable(GridPieceType t) => t is GridPieceType.Blank or GridPieceType.Bridge
        or GridPieceType.SnakePiece or GridPieceType.Door or GridPieceType.PinBall or GridPieceType.PullPin
        or GridPieceType.PushHole or GridPieceType.PushCube or GridPieceType.FinishLine;

    /// <summary>The single direction an arrow, pin or hole marker names; -1 for none.</summary>
    public static int SingleDirection(GridPieceDirection d) => d switch
    {
        GridPieceDirection.Top => 0,
        GridPieceDirection.Right => 1,
        GridPieceDirection.Bottom => 2,
        GridPieceDirection.Left => 3,
        _ => -1,
    };

    /// <summary>Where a snake leaves a pinball: by the deflector's orientation and the heading it arrived with.</summary>
    public static int PinBallExit(GridPieceDirection deflector, int arrive)
    {
        // Rows: deflector Top, Right, Bottom, Left; columns: arriving Top, Right, Bottom, Left.
        ReadOnlySpan<byte> table = [3, 2, 3, 3, 0, 0, 3, 0, 1, 1, 1, 0, 1, 2, 2, 2];
        int row = SingleDirection(deflector);
        return row < 0 ? 0 : table[row * 4 + arrive];
    }

    public static int Opposite(int d) => (d + 2) & 3;

    public static char Letter(int d) => "URDL"[d];

    public static int FromLetter(char c) => c switch { 'U' => 0, 'R' => 1, 'D' => 2, 'L' => 3, _ => -1 };
}
