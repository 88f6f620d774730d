using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>The marker of a junction cell: one arrow per arm.</summary>
public class Junction : Component
{
    public SceneObject arrowContainer = null!;
    public SceneObject[] arrows = new SceneObject[4];

    /// <summary>Shows the arms of the junction's shape; the container itself is shown by the snake.</summary>
    public GridPieceDirection typeDirection
    {
        set
        {
            int arms = ArmsOf(value);
            for (int i = 0; i < arrows.Length && i < 4; i++) arrows[i]?.SetActive((arms & (1 << i)) != 0);
        }
    }

    /// <summary>The arms a junction shape shows, one bit per <see cref="Direction"/> (Top = bit 0).</summary>
    public static int ArmsOf(GridPieceDirection shape) => shape switch
    {
        GridPieceDirection.Top => Bits(Direction.Top),
        GridPieceDirection.TopRight => Bits(Direction.Top, Direction.Right),
        GridPieceDirection.BottomRight => Bits(Direction.Right, Direction.Bottom),
        GridPieceDirection.BottomLeft => Bits(Direction.Bottom, Direction.Left),
        GridPieceDirection.TopLeft => Bits(Direction.Top, Direction.Left),
        GridPieceDirection.Vertical => Bits(Direction.Top, Direction.Bottom),
        GridPieceDirection.Horizontal => Bits(Direction.Right, Direction.Left),
        GridPieceDirection.HorizontalTop => Bits(Direction.Top, Direction.Right, Direction.Left),
        GridPieceDirection.HorizontalBottom => Bits(Direction.Right, Direction.Bottom, Direction.Left),
        GridPieceDirection.VerticalRight => Bits(Direction.Top, Direction.Right, Direction.Bottom),
        GridPieceDirection.VerticalLeft => Bits(Direction.Top, Direction.Bottom, Direction.Left),
        // A lone Right, Bottom or Left arm and the full cross show nothing.
        _ => 0,
    };

    private static int Bits(params Direction[] directions)
    {
        int bits = 0;
        foreach (var d in directions) bits |= 1 << (int)d;
        return bits;
    }
}
