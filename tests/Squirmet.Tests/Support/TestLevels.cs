namespace Squirmet.Tests.Support;

/// <summary>Small boards that many tests play.</summary>
public static class TestLevels
{
    /// <summary>
    /// An L of five cells in a 4 x 4 board of walls: the snake enters at the bottom of the stem,
    /// runs up, then right along the foot. Won with two swipes: up, then right.
    /// </summary>
    public static AsciiLevel Hook() => new(
        "####",
        "#...",
        "#.##",
        "#.##");
}
