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

    // Bits per arm: Top 1, Right 2, Bottom 4, Left 8. Every shape shows exactly the arms a snake may
    // leave it by, so a lone Right, Bottom or Left arm and the full cross show theirs too.
    private const int T = 1, R = 2, B = 4, L = 8;

    private static readonly int[] Arms =
    [
        0,         // None
        T,         // Top
        R,         // Right
        B,         // Bottom
        L,         // Left
        T | R,     // TopRight
        R | B,     // BottomRight
        B | L,     // BottomLeft
        T | L,     // TopLeft
        T | B,     // Vertical
        R | L,     // Horizontal
        T | R | L, // HorizontalTop
        R | B | L, // HorizontalBottom
        T | R | B, // VerticalRight
        T | B | L, // VerticalLeft
        T | R | B | L, // All
    ];

    /// <summary>The arms of a junction shape, one bit per <see cref="Direction"/> (Top = bit 0).</summary>
    public static int ArmsOf(GridPieceDirection shape) => (uint)shape < (uint)Arms.Length ? Arms[(int)shape] : 0;

    /// <summary>Whether a junction of this shape opens toward <paramref name="d"/>.</summary>
    public static bool HasArm(GridPieceDirection shape, Direction d) => (ArmsOf(shape) & (1 << (int)d)) != 0;
}
