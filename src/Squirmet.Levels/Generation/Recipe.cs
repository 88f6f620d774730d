using Squirmet.Game.Data;

namespace Squirmet.Levels.Generation;

/// <summary>
/// What one level of the set is made of: board size, how many of each special cell, and the
/// difficulty wanted. <c>MaxStrokes</c> above 0 makes a drawing-pad level whose programme has
/// <c>MinStrokes</c> to <c>MaxStrokes</c> strokes.
/// </summary>
public sealed record Recipe(
    int Cols,
    int Rows,
    double MinDifficulty,
    double MaxDifficulty,
    int Bridges = 0,
    int Arrows = 0,
    int Pieces = 0,
    int PinBalls = 0,
    int Pins = 0,
    int Cubes = 0,
    int PushHoles = 0,
    int Doors = 0,
    int LongCats = 0,
    bool ShortTail = false,
    int Junctions = 0,
    double WallShare = 0.2,
    int MinStrokes = 0,
    int MaxStrokes = 0)
{
    /// <summary>The foresight grade wanted (see <see cref="Solving.Grade"/>); the default takes any.</summary>
    public double MinGrade { get; init; }
    public double MaxGrade { get; init; } = double.PositiveInfinity;
    /// <summary>Forks along the solution whose wrong way is not seen at once.</summary>
    public int MinRealForks { get; init; }
    /// <summary>Drop a board that a player who always fills most and never undoes wins.</summary>
    public bool RejectGreedy { get; init; }

    public bool IsPad => MaxStrokes > 0;

    /// <summary>The special kinds a level of this recipe must show.</summary>
    public IEnumerable<GridPieceType> Required()
    {
        if (Bridges > 0) yield return GridPieceType.Bridge;
        if (Arrows > 0) yield return GridPieceType.Arrow;
        if (Pieces > 0) yield return GridPieceType.SnakePiece;
        if (PinBalls > 0) yield return GridPieceType.PinBall;
        if (Pins > 0) yield return GridPieceType.PullPin;
        if (Cubes > 0) yield return GridPieceType.PushCube;
        if (PushHoles > 0) yield return GridPieceType.PushHole;
        if (Doors > 0) yield return GridPieceType.Door;
        if (LongCats > 0) yield return GridPieceType.LongCat;
        if (Junctions > 0) yield return GridPieceType.Junction;
    }
}
