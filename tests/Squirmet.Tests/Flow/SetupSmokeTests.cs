/*
 * Loads one walled 4 x 4 board and checks that the gap in its bottom row becomes a Blank cell and
 * the entrance, then runs ten frames.
 */
using Squirmet.Game.Data;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

public sealed class SetupSmokeTests
{
    [Fact]
    public void A_level_is_laid_out_at_start()
    {
        using var game = new TestGame(new AsciiLevel(
            "####",
            "#..#",
            "#..#",
            "#.##"));
        Assert.Equal(16, game.Engine.gridPieces.Count);
        Assert.Equal(GridPieceType.Blank, game.Cell(-1, -2).type);
        Assert.Same(game.Cell(-1, -2), game.Snake().entrancePiece);
        game.StepFrames(10);
    }
}
