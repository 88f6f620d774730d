using Squirmet.Game.Data;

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

    /// <summary>
    /// A free-ride zone of three zone levels: from the Entry at (-1, -7) up, right and up onto the finish row -2; up,
    /// left and up onto the finish row 4; up, right and up into the pocket at (1, 7), where the snake
    /// has nowhere left to go.
    /// </summary>
    public static LevelData FreeRideZone() => new AsciiLevel(
        ".##.#.",
        "....#.",
        "......",
        ".F....",
        "....#.",
        "#.....",
        "......",
        "......",
        "....F.",
        "......",
        "..#...",
        ".....#",
        "......",
        "##E###").Length(4).Build();

    /// <summary>A free-ride board four wide and twenty tall: the snake that runs right off its side loses.</summary>
    public static AsciiLevel FreeRideSideRun()
    {
        var lines = new string[20];
        lines[0] = "####";
        for (int i = 1; i < 19; i++) lines[i] = "....";
        lines[19] = "E...";
        return new AsciiLevel(lines);
    }

    /// <summary>
    /// Two long cats on two rows, the main one top left. Their cells are listed last: a border cell
    /// listed after a long cat's cell would take the main snake's entrance over.
    /// </summary>
    public static LevelData TwoLongCats() => new AsciiLevel(
            "L...",
            "...L")
        .Order((-2, 1), (2, -1));
}
