/*
 * Checks where the camera container stands under three builds: it trails the head smoothly in
 * build 17, follows it within a limit of 7 in build 16, and stays fixed in TestGame's default
 * build. The tests either step frames and read the container's local position, or ask the engine
 * for its follow target directly.
 */
using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Flow;

/// <summary>Where the camera rig stands while the snake moves, per variant.</summary>
public sealed class CameraFollowTests
{
    /// <summary>A one-cell-wide column, the entrance at the bottom and a finish line at the top.</summary>
    private static AsciiLevel TallColumn(int rows, char entrance)
    {
        var lines = new string[rows];
        lines[0] = "#F##";
        for (int i = 1; i < rows - 1; i++) lines[i] = "#.##";
        lines[rows - 1] = "#" + entrance + "##";
        return new AsciiLevel(lines);
    }

    [Fact]
    public void In_the_long_level_variant_the_rig_follows_the_head_up_the_board_smoothly()
    {
        using var game = new TestGame([TallColumn(20, 'E')], build: 17);
        var rig = game.Engine.mainCamera.container;
        var head = game.Snake().snakeHead;
        Assert.Equal(1000f, game.Engine.mainCamera.moveLimit);
        // The rig must be level with the head before the swipe, or a gap left from start-up would
        // be counted in framesBehind.
        game.RunUntil(() => MathF.Abs(rig.localPosition.Y - head.localPosition.Y) < 0.01f, 120);

        game.Swipe(Direction.Top);
        float lastRig = rig.localPosition.Y;
        int framesBehind = 0;
        while (game.Snake().isMoving)
        {
            game.StepFrames(1);
            float y = rig.localPosition.Y;
            if (head.localPosition.Y - y > 0.5f) framesBehind++;
            // The bound is the higher of the rig's last height and the head's, so a rig already
            // above the head may stay there but not climb further. The small tolerance absorbs
            // float rounding.
            Assert.True(y <= MathF.Max(lastRig, head.localPosition.Y) + 1e-4f, "the rig never passes the head");
            lastRig = y;
        }
        // The head shot ahead and the rig caught up over several frames, not at once.
        Assert.True(framesBehind >= 5, $"the rig was behind the head for {framesBehind} frames");

        game.StepFrames(90);
        Assert.Equal(head.localPosition.Y, rig.localPosition.Y, 2);
        Assert.Equal(0f, rig.localPosition.X);
        Assert.Equal(0f, rig.localPosition.Z);
    }

    [Theory]
    [InlineData(9f, 7f)]
    [InlineData(-3f, -3f)]
    [InlineData(-12f, -7f)]
    public void On_a_free_ride_board_the_follow_target_stays_within_the_travel_limit(float headY, float expected)
    {
        var lines = new string[20];
        lines[0] = "######";
        for (int i = 1; i < 19; i++) lines[i] = "#....#";
        lines[19] = "#E...#";
        using var game = new TestGame([new AsciiLevel(lines)], build: 16);
        Assert.Equal(7f, game.Engine.mainCamera.moveLimit);

        var head = game.Snake().snakeHead;
        // Placing the head by hand and asking for the target skips the smoothing: 9 is cut to 7,
        // -12 to -7, and -3 passes unchanged.
        head.localPosition = head.localPosition with { Y = headY };
        Assert.Equal(expected, game.Engine.CalculateCamPos().Y);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, -2.5f)]
    public void In_a_perspective_build_the_rig_stays_where_the_level_start_put_it(int moveCount, float rigY)
    {
        var level = TestLevels.Hook();
        // Has to be set before the game is built, because the level start places the rig by it: 0
        // leaves it at height 0, and 2 puts it at -2.5.
        level.moveCount = moveCount;
        using var game = new TestGame(level);
        var rig = game.Engine.mainCamera.container;
        Assert.Equal(new Vector3(0f, rigY, 0f), rig.localPosition);

        game.Snake().Move(Direction.Top);
        game.RunUntilResting();
        game.StepFrames(30);
        Assert.Equal(new Vector3(0f, rigY, 0f), rig.localPosition);
    }
}
