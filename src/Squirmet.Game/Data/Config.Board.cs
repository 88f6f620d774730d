namespace Squirmet.Game.Data;

public static partial class Config
{
    /// <summary>
    /// The one shared empty path that a cell returns for a direction it has no path for.
    /// Callers never add to it, so it stays empty.
    /// </summary>
    public static readonly List<GridPiece> blankGridPieceList = new();
}
