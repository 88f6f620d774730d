using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>Sizing of the full-screen panels to the screen's height.</summary>
internal static class PanelHeight
{
    /// <summary>
    /// Makes the rectangle <paramref name="height"/> canvas units tall, whether it has one anchor height
    /// (then the size is its own) or is stretched over its parent (then the size adds to the parent's).
    /// </summary>
    public static void Set(RectTransform rect, float height) =>
        rect.sizeDelta = new Vector2(rect.sizeDelta.X, rect.sizeDelta.Y + height - rect.size.Y);
}
