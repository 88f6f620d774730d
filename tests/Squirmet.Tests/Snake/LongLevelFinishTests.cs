/*
 * Plays one upward swipe through a one-column long level and checks the completed status, the
 * recorded snake length and the bonus bar marked for it.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Snakes;

/// <summary>The long-level variant's finish: the run up past the finish line and the bonus bar it earns.</summary>
public sealed class LongLevelFinishTests
{
    [Fact]
    public void Reaching_the_finish_line_marks_the_bonus_bar_of_the_snake_s_final_length()
    {
        using var game = new TestGame([new AsciiLevel(
            "#F##",
            "#.##",
            "#.##",
            "#E##").Length(4).Build()], build: 17);
        var lines = game.Engine.floor.bonusLines;
        Assert.All(lines, l => Assert.Equal(System.Numerics.Vector3.One, l.sideWalls[1].localScale));

        game.Play(Direction.Top);
        Assert.Equal(LevelStatus.Completed, game.Engine.levelStatus);
        Assert.Equal(4, Config.longLevelSnakeLength);
        // Bars are indexed from zero, so a final length of 4 marks index 3: its second side wall
        // narrows to 0.2 in x while the other bars keep scale one.
        for (int i = 0; i < lines.Count; i++)
        {
            var expected = i == 3 ? new System.Numerics.Vector3(0.2f, 1f, 1f) : System.Numerics.Vector3.One;
            Assert.Equal(expected, lines[i].sideWalls[1].localScale);
        }
    }
}
