using Squirmet.Game;
using Squirmet.Game.Data;

namespace Squirmet.Levels.Model;

/// <summary>
/// What each kind of cell lets a snake do, in the model's integer directions (0 up, 1 right, 2 down,
/// 3 left, as <see cref="Direction"/>). The tables themselves are the game's: the model asks them.
/// </summary>
public static class CellKinds
{
    /// <summary>A first step onto this kind is a possible move (the run may still be empty).</summary>
    public static bool IsTargetable(GridPieceType t) => Utilities.IsGridPieceTargetable(t);

    /// <summary>A run carries the head over this kind (arrows only along their direction).</summary>
    public static bool IsPassable(GridPieceType t) => Utilities.CanPassGridPiece(t);

    /// <summary>The single direction an arrow, pin or hole marker names; -1 for none.</summary>
    public static int SingleDirection(GridPieceDirection d) =>
        d is >= GridPieceDirection.Top and <= GridPieceDirection.Left ? (int)Utilities.GridDirectionToDirection(d) : -1;

    /// <summary>Where a snake leaves a pinball: by the deflector's orientation and the heading it arrived with.</summary>
    public static int PinBallExit(GridPieceDirection deflector, int arrive) => (int)GridPiece.PinBallExit(deflector, (Direction)arrive);

    public static int Opposite(int d) => (int)Utilities.OppositeDirection((Direction)d);

    public static char Letter(int d) => "URDL"[d];

    public static int FromLetter(char c) => c switch { 'U' => 0, 'R' => 1, 'D' => 2, 'L' => 3, _ => -1 };
}
