using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>Levels with several snakes, each picked with its tapper and swiped in turn.</summary>
public sealed class MultiSnakeScenarios
{
    private static Vector2 TapperPoint(TestGame game, int index)
    {
        var rect = game.Engine.uiController.snakeTappers[index].GetComponent<RectTransform>()!;
        return game.Scene.canvas!.mapping.CanvasToScreen(rect.canvasRect.center);
    }

    /// <summary>
    /// Two long cats on two rows, the main one top left. Their cells are listed last: a border cell
    /// listed after a long cat's cell would take the main snake's entrance over.
    /// </summary>
    private static LevelData TwoLongCats() => new AsciiLevel(
            "L...",
            "...L")
        .Order((-2, 1), (2, -1));

    [Fact]
    public void Two_long_cats_fill_the_board_together()
    {
        using var game = new TestGame(TwoLongCats());
        var ui = game.Engine.uiController;
        Assert.Equal(2, ui.snakeTappers.Count);
        Assert.True(ui.snakeTappers[1].sceneObject.activeSelf);

        game.Swipe(TapperPoint(game, 1), Direction.Left);
        Assert.True(game.RunUntilResting());
        ScenarioAsserts.HeadAt(game.Snake(1), -2, -1);
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);

        // The second snake's row is taken, so the main snake can only run along its own.
        Assert.DoesNotContain("(-2, -1)", game.Cell(-2, 1).targetPieces.Select(t => t.key.ToString()));

        game.Swipe(TapperPoint(game, 0), Direction.Right);
        Assert.True(game.RunUntilResting());
        ScenarioAsserts.HeadAt(game.Snake(0), 2, 1);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.False(ui.snakeTappers[0].sceneObject.activeSelf);
        Assert.False(ui.snakeTappers[1].sceneObject.activeSelf);
    }

    [Fact]
    public void A_level_with_one_snake_after_one_with_two_shows_no_tappers()
    {
        using var game = new TestGame([
            TwoLongCats(),
            TestLevels.Hook(),
        ]);
        var ui = game.Engine.uiController;
        game.Engine.LoadLevel(1);
        game.StepFrames(1);

        Assert.Single(game.Engine.snakes);
        Assert.All(ui.snakeTappers, t => Assert.False(t.sceneObject.activeInHierarchy));
        game.Play(Direction.Top, Direction.Right);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
    }
}
