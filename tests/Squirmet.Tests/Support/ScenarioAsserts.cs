using Squirmet.Game;
using Squirmet.Game.Data;

namespace Squirmet.Tests.Support;

/// <summary>
/// Checks that name cells by their keys: a failing check then prints "(2, 1)" rather than trying to
/// print a whole cell object with its links to the board.
/// </summary>
internal static class ScenarioAsserts
{
    public static void HeadAt(Snake snake, int x, int y) =>
        Assert.Equal(new GridPieceKey(x, y).ToString(), snake.currentPiece?.key.ToString() ?? "nowhere");

    public static void HeadAtEntrance(Snake snake) =>
        Assert.Equal(snake.entrancePiece?.key.ToString(), snake.currentPiece?.key.ToString());

    public static void SameCell(GridPiece? expected, GridPiece? actual) =>
        Assert.Equal(expected?.key.ToString() ?? "none", actual?.key.ToString() ?? "none");
}
