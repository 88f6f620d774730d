using System.Numerics;

namespace Squirmet.Game;

/// <summary>
/// The grid of tiles that scrolls under a full-screen panel's header: the level list's levels and
/// each shop department's items, laid out alike.
/// </summary>
public static class TileGrid
{
    public const int TilesPerRow = 4;
    /// <summary>Column pitch, row pitch and the margin around the grid, in canvas units.</summary>
    public const float PitchX = 260f, PitchY = 370f, Margin = 30f;
    public const float TileWidth = 230f, TileHeight = 340f;
    /// <summary>The panel's header, over the top of the grid; the grid's view is the rest of the screen.</summary>
    public const float HeaderHeight = 320f;

    /// <summary>Where tile <paramref name="index"/> sits in the grid's content, its top-left corner from the content's.</summary>
    public static Vector3 Position(int index, float z) =>
        new(index % TilesPerRow * PitchX + Margin, -(index / TilesPerRow * PitchY + Margin), z);
}
