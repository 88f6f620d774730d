using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>How the keyboard's focus moves between buttons on the reference canvas: to the nearest one in a direction, or along the reading order.</summary>
public static class FocusNavigation
{
    /// <summary>Rows closer than this (canvas units) read as one row.</summary>
    private const float RowHeight = 40f;

    /// <summary>
    /// The button nearest to <paramref name="from"/> in <paramref name="direction"/>: of those whose
    /// centre lies that way, within 45 degrees of it (or, when none does, anywhere on that side), the
    /// one with the least distance along it plus twice the distance across it, so the next one in the
    /// same row or column wins over a nearer one off to the side. Null when nothing lies that way.
    /// </summary>
    public static UiButton? Nearest(List<UiButton> candidates, UiButton from, Direction direction) =>
        Nearest(candidates, from, direction, true) ?? Nearest(candidates, from, direction, false);

    private static UiButton? Nearest(List<UiButton> candidates, UiButton from, Direction direction, bool withinCone)
    {
        var start = Centre(from);
        var axis = direction switch
        {
            Direction.Top => Vector2.UnitY,
            Direction.Right => Vector2.UnitX,
            Direction.Bottom => -Vector2.UnitY,
            _ => -Vector2.UnitX,
        };
        UiButton? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var b = candidates[i];
            if (b == from) continue;
            var d = Centre(b) - start;
            float along = Vector2.Dot(d, axis);
            if (along < 1f) continue;
            float across = MathF.Abs(d.X * axis.Y - d.Y * axis.X);
            if (withinCone && across > along) continue;
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    /// <summary>Sorts the buttons as a page is read: rows from the top, each from the left.</summary>
    public static void SortReadingOrder(List<UiButton> buttons) => buttons.Sort(ReadingOrder);

    private static readonly Comparison<UiButton> ReadingOrder = (a, b) =>
    {
        var ca = Centre(a);
        var cb = Centre(b);
        int rows = MathF.Round(-ca.Y / RowHeight).CompareTo(MathF.Round(-cb.Y / RowHeight));
        return rows != 0 ? rows : ca.X.CompareTo(cb.X);
    };

    private static Vector2 Centre(UiButton button) => button.GetComponent<RectTransform>()?.canvasRect.center ?? Vector2.Zero;
}
