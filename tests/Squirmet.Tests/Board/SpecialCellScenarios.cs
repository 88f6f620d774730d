using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Haptics;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Board;

/// <summary>Levels with special cells, played with the pointer to the end.</summary>
public sealed class SpecialCellScenarios
{
    [Fact]
    public void A_bridge_is_crossed_once_over_and_once_under_and_the_level_is_won()
    {
        // The snake enters at the bottom, runs up across the bridge, goes round the left side and
        // comes back along the bottom row, crossing the bridge the other way.
        using var game = new TestGame(new AsciiLevel(
            "...#",
            ".#.#",
            "..B.",
            "##.#"));
        var snake = game.Snake();
        var bridge = game.Cell(1, -1);

        game.Play(Direction.Top);
        ScenarioAsserts.HeadAt(snake, 1, 2);
        Assert.True(bridge.isAllocated);

        game.Play(Direction.Left, Direction.Bottom);
        ScenarioAsserts.HeadAt(snake, -2, -1);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);

        game.Play(Direction.Right);
        ScenarioAsserts.HeadAt(snake, 2, -1);
        Assert.Equal(2, CountInPath(snake, bridge));
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
    }

    private static int CountInPath(Snake snake, GridPiece cell)
    {
        int n = 0;
        foreach (var p in snake.pathPieces) if (p == cell) n++;
        return n;
    }

    [Fact]
    public void An_arrow_along_the_run_lets_the_snake_through()
    {
        using var game = new TestGame(new AsciiLevel(
            "#.##",
            "#^##",
            "#.##",
            "#.##"));
        game.Play(Direction.Top);
        ScenarioAsserts.HeadAt(game.Snake(), -1, 2);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
    }

    [Fact]
    public void An_arrow_against_the_run_stops_the_snake_and_swiping_into_it_is_a_mistake()
    {
        using var game = new TestGame(new AsciiLevel(
            "#.##",
            "#v##",
            "#.##",
            "#.##"));
        var snake = game.Snake();
        game.Play(Direction.Top);
        ScenarioAsserts.HeadAt(snake, -1, -1);
        Assert.False(game.Cell(-1, 1).isAllocated);
        // Coming to rest in front of an arrow that points back at the snake already says "not this way".
        Assert.Equal(1, game.Haptics.Notifications(NotificationFeedback.Error));

        game.Swipe(Direction.Top);
        game.StepFrames(5);
        ScenarioAsserts.HeadAt(snake, -1, -1);
        Assert.Equal(2, game.Haptics.Notifications(NotificationFeedback.Error));
    }

    [Fact]
    public void Piece_cells_on_the_way_grow_the_snake()
    {
        using var game = new TestGame(new AsciiLevel(
            "####",
            "#P..",
            "#P##",
            "#.##"));
        var snake = game.Snake();
        int hiddenAtStart = snake.hiddenPieces.Count;
        Assert.Equal(2, hiddenAtStart);
        Assert.True(game.Cell(-1, 1).snakePiece.activeSelf);

        game.Play(Direction.Top);
        Assert.Equal(2, snake.collectedPieceCountForLevel);
        Assert.Empty(snake.hiddenPieces);
        Assert.False(game.Cell(-1, -1).snakePiece.activeSelf);
        Assert.False(game.Cell(-1, 1).snakePiece.activeSelf);

        game.Play(Direction.Right);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
    }

    [Fact]
    public void A_junction_turns_the_snake_along_its_free_arm_and_the_level_is_won()
    {
        // The column ends below a junction whose arms run left and right; only the right arm has cells.
        using var game = new TestGame(new AsciiLevel(
                " J..",
                "#.##",
                "#.##",
                "#.##")
            .Dir(-1, 2, GridPieceDirection.Horizontal));
        var snake = game.Snake();

        game.Play(Direction.Top);
        ScenarioAsserts.HeadAt(snake, -1, 1);
        ScenarioAsserts.SameCell(game.Cell(-1, 2), snake.junctionPiece);

        // The arm without cells goes nowhere.
        game.Play(Direction.Left);
        ScenarioAsserts.HeadAt(snake, -1, 1);

        game.Play(Direction.Right);
        ScenarioAsserts.HeadAt(snake, 2, 2);
        Assert.True(game.Cell(-1, 2).isAllocated);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
    }
}
