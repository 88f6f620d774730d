using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>
/// The long-level variant (build 17) played with the pointer: the snake grows by the pieces it
/// crosses, runs up the dive lane at the finish line, marks the bonus line of its length and earns
/// the coins written on it.
/// </summary>
public sealed class LongLevelScenarios
{
    /// <summary>
    /// A climb from the Entry at (-1, -4): up to (-1, 1) over a piece, left to the edge over a second
    /// piece, and up onto the finish row.
    /// </summary>
    private static LevelData Climb() => new AsciiLevel(
        "F.....",
        "......",
        "..#...",
        "P.....",
        "......",
        "..P.#.",
        "......",
        "##E###").Length(3).Build();

    [Fact]
    public void A_long_level_is_won_at_the_finish_line_with_the_bonus_line_of_the_snake_s_length_marked()
    {
        using var game = new TestGame([Climb(), Climb()], build: 17);
        var snake = game.Snake();
        var floor = game.Engine.floor;
        // Two visible segments; one hidden per piece on the board, and the tail tip hidden until one appears.
        Assert.Equal(4, snake.snakePieces.Count);
        Assert.Equal(2, snake.hiddenPieces.Count);
        Assert.False(snake.tail.activeSelf);
        Assert.Equal(Config.bonusLinesCount, floor.bonusLines.Count);
        Assert.Equal(["5", "10", "15"], floor.bonusLines.Take(3).Select(l => l.numTxt.text));

        game.Play(Direction.Top);
        Assert.Equal(1, snake.collectedPieceCountForLevel);
        var revealed = snake.snakePieces[2];
        Assert.True(revealed.sceneObject.activeSelf);
        Assert.Same(revealed.body, snake.tail.parent);
        Assert.Same(revealed.bodyRenderer!.sharedMaterial, snake.tailRenderer.sharedMaterial);
        Assert.Equal(Vector3.Zero, snake.tail.localScale);
        game.StepFrames(30);
        Assert.Equal(revealed.bodyDefaultSize, revealed.body.localScale.X, 3);
        // The tip regrew at the end of its new segment.
        Assert.True(Vector3.Distance(snake.tailDefaultScale / revealed.bodyDefaultSize, snake.tail.localScale) < 1e-3f, $"tail at {snake.tail.localScale}");
        Assert.True(snake.tail.activeSelf, "the tail tip shows once the first revealed segment has appeared");

        game.Play(Direction.Left, Direction.Top);

        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.Equal(5, Config.longLevelSnakeLength);
        // The whole body crossed the line: the head stands on the fifth lane cell above the finish row.
        var lane = game.Engine.divePieces;
        Assert.Equal(new GridPieceKey(-3, 9), lane[4].key);
        Assert.Same(lane[4], snake.currentPiece);
        Assert.True(Vector3.Distance(lane[4].transform.position, snake.snakeHead.position) < 1e-3f);
        for (int i = 0; i < floor.bonusLines.Count; i++)
            Assert.Equal(i == 4 ? 0.2f : 1f, floor.bonusLines[i].sideWalls[1].localScale.X);
        Assert.Equal("25", floor.bonusLines[4].numTxt.text);
        Assert.Single(snake.targetPieceHistory);

        var earnings = game.Engine.uiController.levelCompleteEarningTxt!;
        Assert.True(earnings.sceneObject.activeInHierarchy);
        Assert.Equal("+25", earnings.txt!.text);

        game.Tap(game.Engine.uiController.continueBtn);
        Assert.Equal(25, Config.coins);
        Assert.Equal(25, game.Store.GetInt("Coins"));
        Assert.Equal(1, Config.levelIndex);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
        Assert.All(floor.bonusLines, l => Assert.Equal(1f, l.sideWalls[1].localScale.X));
    }

    [Fact]
    public void Two_pieces_crossed_in_one_move_appear_one_after_the_other_and_the_tail_ends_under_the_second()
    {
        var level = new AsciiLevel(
            "F...",
            "....",
            "..#.",
            "P...",
            "P...",
            ".#..",
            "....",
            "#E##").Length(2).Build();
        using var game = new TestGame([level], build: 17);
        var snake = game.Snake();
        game.Play(Direction.Top, Direction.Left);
        Assert.Equal(0, snake.collectedPieceCountForLevel);

        game.Swipe(Direction.Top);
        Assert.True(game.RunUntil(() => snake.collectedPieceCountForLevel == 2 || game.Engine.levelStatus != LevelStatus.Started, 200));
        var first = snake.snakePieces[1];
        var second = snake.snakePieces[2];
        Assert.Same(second.body, snake.tail.parent);
        Assert.True(first.sceneObject.activeSelf);
        Assert.False(second.sceneObject.activeSelf);
        game.StepFrames(8);
        Assert.True(second.sceneObject.activeSelf, "the second piece follows 0.125 s after the first");
        Assert.Equal(Vector3.Zero, second.body.localScale);
    }
}
