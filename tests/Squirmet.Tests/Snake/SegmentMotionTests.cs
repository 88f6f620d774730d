/*
 * Drives single segments by hand, setting directions, path and value ranges directly, and reads
 * back the resulting angle, position and height. Only the shake test lets frames run, because
 * there the timing between segments is what counts. Angles grow anticlockwise from Top at 0,
 * through Left at 90 and Bottom at 180, to Right at 270.
 */
using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Snakes;

/// <summary>How one body segment turns, rises and wobbles as it follows the head.</summary>
public sealed class SegmentMotionTests
{
    /// <summary>
    /// Builds a new level on each use, since Order, Dir and Length change the level they are called
    /// on.
    /// </summary>
    private static AsciiLevel Room => new(
        "#####",
        "#...#",
        "#...#",
        "#...#",
        "#####");

    /// <summary>
    /// End angles may leave the range 0 to 360 so that the turn stays 90 degrees: Right to Top goes
    /// from 270 up to 360, as ending at 0 would swing back through 270 degrees.
    /// </summary>
    [Theory]
    [InlineData(Direction.Top, Direction.Right, -90f)]
    [InlineData(Direction.Top, Direction.Left, 90f)]
    [InlineData(Direction.Right, Direction.Bottom, 180f)]
    [InlineData(Direction.Right, Direction.Top, 360f)]
    [InlineData(Direction.Bottom, Direction.Left, 90f)]
    [InlineData(Direction.Bottom, Direction.Right, 270f)]
    [InlineData(Direction.Left, Direction.Top, 0f)]
    [InlineData(Direction.Left, Direction.Bottom, 180f)]
    public void A_turn_ends_at_the_angle_a_quarter_turn_away_the_short_way(Direction from, Direction to, float endAngle)
    {
        using var game = new TestGame(Room);
        var piece = game.Snake().snakePieces[0];
        piece.currentDirection = from;
        piece.targetDirection = to;
        Assert.Equal(endAngle, piece.GetAngleForDirection());
    }

    /// <summary>
    /// The turn runs from 0.2 to 0.8 of the step, so 0.5 gives (0.5 - 0.2) / 0.6 * 90 = 45. Height
    /// uses the whole step: -0.5 - 0.5 * 0.75 = -0.875.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, -0.575f)]
    [InlineData(0.2f, 0f, -0.65f)]
    [InlineData(0.5f, 45f, -0.875f)]
    [InlineData(0.8f, 90f, -1.1f)]
    [InlineData(0.9f, 90f, -1.175f)]
    public void A_segment_turns_over_the_middle_of_its_step_and_rises_over_the_whole_of_it(float value, float z, float height)
    {
        // A quarter turn from 0 to 90 degrees and a climb from -0.5 to -1.25, as onto a bridge deck.
        using var game = new TestGame(Room);
        var piece = game.Snake().snakePieces[0];
        // The path left by the level start must go first, so that the step runs from x 0 to x 1
        // and x equals the value.
        piece.pathPositions.Clear();
        piece.pathPositions.AddRange([Vector3.Zero, Vector3.UnitX]);
        piece.rotationValues[0] = Vector3.Zero;
        piece.rotationValues[1] = new Vector3(0f, 0f, 90f);
        piece.heightValues[0] = -0.5f;
        piece.heightValues[1] = -1.25f;

        piece.MoveHandler(value);
        Assert.Equal(z, piece.body.localEulerAngles.Z, 3);
        Assert.Equal(height, piece.body.localPosition.Z, 3);
        Assert.Equal(value, piece.transform.position.X, 4);
    }

    [Fact]
    public void A_shake_runs_down_the_body_one_segment_every_four_hundredths_of_a_second()
    {
        using var game = new TestGame(Room);
        var snake = game.Snake();
        snake.Shake();
        // Looks at the segments anew on each call and returns the indexes of those shaking at that
        // moment.
        int[] Shaking() => snake.snakePieces.Select((p, i) => (p, i)).Where(x => x.p.shakeAnim.isPlaying).Select(x => x.i).ToArray();

        game.StepFrames(3);
        Assert.Equal([0, 1], Shaking());
        game.StepFrames(3);
        Assert.Equal([0, 1, 2], Shaking());
        // At sixty frames a second, 11 frames are about 0.183 s: segment 4 starts at 0.16, segment
        // 5 only at 0.2.
        game.StepFrames(5);
        Assert.Equal([0, 1, 2, 3, 4], Shaking());
    }
}
