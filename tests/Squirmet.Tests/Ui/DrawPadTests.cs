/*
 * Feeds points and directions straight into a drawing pad, without a pointer or a running game.
 * NewPad wires the pad to its line renderer and legend template. Stroke clears the pad and adds
 * points, which the pad filters before Process reads a direction from those it kept. The later
 * tests skip strokes and use AddDirection to record moves, which GetNextDirection then hands out
 * in order.
 */
using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;

namespace Squirmet.Tests.Ui;

public class DrawPadTests
{
    private static DrawPad NewPad(int moveCount = 3)
    {
        var scene = new Scene();
        var container = new SceneObject("Legends", scene).AddComponent<RectTransform>();
        var legendObject = new SceneObject("Legend", scene);
        legendObject.AddComponent<RectTransform>();
        var legend = legendObject.AddComponent<DrawingPadLegend>();
        legend.arrow = new SceneObject("Arrow", legendObject);
        var padObject = new SceneObject("Pad", scene);
        var pad = padObject.AddComponent<DrawPad>();
        pad.lineRenderer = padObject.AddComponent<LineRenderer>();
        pad.drawingPadLegendContainer = container;
        pad.drawingPadLegendTemplate = legend;
        // Assigned after the container and the template, because setting the count is what brings
        // the legends into being.
        pad.moveCount = moveCount;
        return pad;
    }

    private static void Stroke(DrawPad pad, params (float x, float y)[] points)
    {
        // Each stroke starts empty; otherwise points of an earlier one would count in the repeat
        // and line checks.
        pad.Reset();
        foreach (var (x, y) in points) pad.AddPosition(new Vector3(x, y, 0f));
    }

    [Theory]
    [InlineData(1f, 1f, GridPieceDirection.Right)]    // an exact diagonal counts as horizontal
    [InlineData(-1f, -1f, GridPieceDirection.Left)]
    [InlineData(0.2f, 1f, GridPieceDirection.Top)]
    [InlineData(0.2f, -1f, GridPieceDirection.Bottom)]
    [InlineData(-1f, 0.5f, GridPieceDirection.Left)]
    public void A_stroke_points_from_its_first_to_its_last_point(float dx, float dy, GridPieceDirection expected)
    {
        var pad = NewPad();
        // Only the larger of the two differences decides: (0.2, 1) is Top, (-1, 0.5) is Left, and
        // a tie goes to the horizontal.
        Stroke(pad, (0f, 0f), (dx, dy));
        Assert.Equal(expected, pad.Process());
    }

    [Fact]
    public void A_stroke_that_goes_up_and_comes_back_below_its_start_points_down()
    {
        var pad = NewPad();
        // The net movement is (0, -1), so the peak at 2 has no say. Coming back along the same
        // line is allowed, and all five points are kept.
        Stroke(pad, (0f, 0f), (0f, 1f), (0f, 2f), (0f, 0.5f), (0f, -1f));
        Assert.Equal(5, pad.positions.Count);
        Assert.Equal(GridPieceDirection.Bottom, pad.Process());
    }

    [Fact]
    public void Fewer_than_two_points_make_no_stroke()
    {
        var pad = NewPad();
        // The second point lies only 0.05 from the first and is dropped, which leaves one.
        Stroke(pad, (0f, 0f), (0f, 0.05f));
        Assert.Single(pad.positions);
        Assert.Equal(GridPieceDirection.None, pad.Process());
    }

    [Fact]
    public void Points_too_close_to_the_last_one_or_repeating_an_earlier_one_are_dropped()
    {
        var pad = NewPad();
        // (0.05, 0) is too close to the start, and the last two points repeat earlier ones, so 0,
        // 1 and 2 remain.
        Stroke(pad, (0f, 0f), (0.05f, 0f), (1f, 0f), (2f, 0f), (1f, 0f), (0f, 0f));
        Assert.Equal(new[] { 0f, 1f, 2f }, pad.positions.Select(p => p.X));
        Assert.Equal(3, pad.lineRenderer.positionCount);
    }

    [Theory]
    [InlineData(2f, 1f, false)]   // a right angle off the line
    [InlineData(1.5f, 0.6f, false)] // a sharp turn to the side
    [InlineData(3f, 0.2f, true)]  // straight on, a little drift
    [InlineData(0.5f, 0f, true)]  // folding straight back
    public void A_stroke_keeps_its_line(float x, float y, bool accepted)
    {
        var pad = NewPad();
        // The line runs right up to (2, 0). From there (3, 0.2) bends about 11 degrees and (0.5,
        // 0) turns 180, and both pass; (2, 1) bends 90 and (1.5, 0.6) about 130, and both are
        // refused.
        Stroke(pad, (0f, 0f), (1f, 0f), (2f, 0f), (x, y));
        Assert.Equal(accepted ? 4 : 3, pad.positions.Count);
    }

    [Fact]
    public void The_first_drawn_move_must_point_up_and_fills_the_legends_in_order()
    {
        var pad = NewPad(2);
        Assert.False(pad.AddDirection(Direction.Right));
        // The refused move was not recorded, so no move is waiting to be played.
        Assert.True(pad.didCompleteMoves);

        Assert.True(pad.AddDirection(Direction.Top));
        Assert.False(pad.didCompleteDrawing);
        Assert.True(pad.AddDirection(Direction.Right));
        Assert.True(pad.didCompleteDrawing);
        Assert.True(pad.legends[1].arrow.activeSelf);
        // Right is a quarter turn clockwise, hence the negative angle.
        Assert.Equal(-90f, pad.legends[1].arrow.localEulerAngles.Z, 3);

        Assert.Equal(Direction.Top, pad.GetNextDirection());
        Assert.Equal(Direction.Right, pad.GetNextDirection());
        Assert.True(pad.didCompleteMoves);
    }

    [Fact]
    public void A_level_with_fewer_moves_shows_only_its_own_legends()
    {
        var pad = NewPad(4);
        // Lowering the count hides the surplus legends rather than removing them, so four still
        // exist.
        pad.moveCount = 2;
        Assert.Equal(4, pad.legends.Count);
        Assert.Equal(new[] { true, true, false, false }, pad.legends.Select(l => l.sceneObject.activeSelf));
        Assert.All(pad.legends.Take(2), l => Assert.False(l.arrow.activeSelf));
    }
}
