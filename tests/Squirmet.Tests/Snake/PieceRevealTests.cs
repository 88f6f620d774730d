using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Tests.Support;
using static Squirmet.Tests.Snakes.BodyChecks;

namespace Squirmet.Tests.Snakes;

/// <summary>Segments earned by collecting pieces: when they appear and where the tail tip goes.</summary>
public sealed class PieceRevealTests
{
    [Fact]
    public void Two_pieces_collected_in_one_run_appear_one_after_the_other_and_the_tail_moves_under_the_second()
    {
        using var game = new TestGame(new AsciiLevel(
            "#.#",
            "#P#",
            "#P#",
            "#.#"));
        var snake = game.Snake();
        var first = snake.hiddenPieces[0];
        var second = snake.hiddenPieces[1];

        game.Play(Direction.Top);
        Assert.Equal((1, 2), Key(snake.currentPiece!));
        Assert.Empty(snake.hiddenPieces);
        Assert.True(first.sceneObject.activeSelf);
        Assert.False(second.sceneObject.activeSelf);
        Assert.Same(second.body, snake.tail.parent);

        // The second shows an eighth of a second after the first began to appear.
        float firstAppeared = game.Scene.clock.time;
        Assert.True(game.RunUntil(() => second.sceneObject.activeSelf, 60));
        Assert.InRange(game.Scene.clock.time - firstAppeared, 0.1f, 0.17f);
        game.StepFrames(30);
        Assert.Equal(second.bodyDefaultSize, second.body.localScale.X, 3);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
    }
}
