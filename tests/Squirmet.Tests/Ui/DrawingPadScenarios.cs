/*
 * Plays levels whose moveCount is two or three in a running TestGame and checks what the pad, the
 * snake, the caption and the buttons do. Strokes gather in drawPad.directions while the snake
 * rests; the one that brings the count up to moveCount sets the snake going through them in order.
 * A stroke the pad refuses is left out of the list, so it uses up no move. Each test owns and
 * disposes its game, and steps frames before reading whatever takes time to change. The last tests
 * check where the pad lies relative to the snake.
 */
using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Ui;

/// <summary>Drawing-pad levels: the moves are drawn as strokes on the pad, then played in order.</summary>
public sealed class DrawingPadScenarios
{
    /// <summary>The L-shaped level, played with two drawn moves: up, then right.</summary>
    private static AsciiLevel Hook(int moveCount)
    {
        // Up and right win this level, so a count of 2 is an exact programme. A count of 3 leaves
        // one stroke to spare, which keeps the pad open after a second stroke or leaves a move
        // over once the level is won.
        var level = TestLevels.Hook();
        level.moveCount = moveCount;
        return level;
    }

    private static void Stroke(TestGame game, Direction direction, int frames = 8) => game.DrawStroke(direction, frames);

    [Fact]
    public void Drawn_moves_are_played_in_order_once_all_are_drawn()
    {
        using var game = new TestGame(Hook(2));
        var pad = game.Engine.drawPad;
        Assert.True(pad.sceneObject.activeSelf);

        Stroke(game, Direction.Top);
        Assert.Equal([Direction.Top], pad.directions);
        Assert.False(game.Snake().isMoving);

        // The second of two strokes fills the programme, so the snake must set off with no further
        // input.
        Stroke(game, Direction.Right);
        Assert.True(game.Snake().isMoving);
        // The limit of 300 turns a programme that stalls into a failed assertion instead of an
        // endless run.
        Assert.True(game.RunUntil(() => game.Engine.levelStatus == LevelStatus.Completed, 300));
        ScenarioAsserts.HeadAt(game.Snake(), 2, 1);
        game.StepFrames(5);
        Assert.False(pad.sceneObject.activeSelf);
        Assert.False(game.Engine.uiController.restartBtn.activeSelf);
    }

    [Fact]
    public void A_drawn_programme_of_three_strokes_plays_and_wins()
    {
        // A ring around a block, entered at the bottom left: up, right along the top, down the right side.
        var level = new AsciiLevel(
            "....",
            ".##.",
            ".##.")
            .Order((-2, -1));
        level.moveCount = 3;
        using var game = new TestGame(level);
        var pad = game.Engine.drawPad;
        // One slot shows per move of the level. Until a stroke is taken a slot has its number but
        // no arrow.
        Assert.Equal(3, pad.legends.Count(l => l.sceneObject.activeSelf));
        Assert.All(pad.legends, l => Assert.False(l.arrow.activeSelf));
        Assert.Equal(["1", "2", "3"], pad.legends.Select(l => l.number!.text));

        Stroke(game, Direction.Top);
        Stroke(game, Direction.Right);
        Assert.False(game.Snake().isMoving);
        Stroke(game, Direction.Bottom);
        Assert.Equal([UiArt.Arrow(Direction.Top), UiArt.Arrow(Direction.Right), UiArt.Arrow(Direction.Bottom)],
            pad.legends.Select(l => l.arrow.GetComponent<UiImage>()!.texture));
        // The second slot colour marks a slot that holds a move; after three strokes no slot may
        // be left in another colour.
        Assert.All(pad.legends, l => Assert.Equal(l.slotColors[1], l.slot!.color));

        Assert.True(game.RunUntil(() => game.Engine.levelStatus == LevelStatus.Completed, 400));
        ScenarioAsserts.HeadAt(game.Snake(), 2, -1);
        game.StepFrames(30);
        Assert.False(pad.sceneObject.activeSelf);
        Assert.True(game.Engine.uiController.continueBtn.activeSelf);
        Assert.False(game.Engine.uiController.restartBtn.activeSelf);
    }

    [Fact]
    public void The_first_stroke_on_the_pad_starts_the_star_timer()
    {
        var level = Hook(2);
        level.duration = 4f;
        // The star switch is a static, so it is set in the callback that runs while the game is
        // being prepared, not after the level has begun.
        using var game = new TestGame([level], prepareStore: _ => Config.isStarSystemActivated = true);
        var third = game.Engine.starController.starImages[2];
        // A full star after a second of waiting shows that time spent before the first stroke is
        // not counted.
        game.Wait(1f);
        Assert.Equal(1f, third.fillAmount);

        Stroke(game, Direction.Top);
        game.Wait(2f);
        // Two of the four seconds have gone, so the range is centred on a half. Had the idle
        // second counted too, an even drain would leave about a quarter, below the range.
        Assert.InRange(third.fillAmount, 0.3f, 0.7f);
    }

    [Theory]
    [InlineData(Direction.Top)]
    [InlineData(Direction.Right)]
    [InlineData(Direction.Left)]
    public void The_drawn_line_lies_under_the_pointer(Direction direction)
    {
        using var game = new TestGame(Hook(2));
        var line = game.Engine.drawPad.lineRenderer;
        // The stroke runs 100 before the pad's centre to 100 beyond it, so its whole length of 200
        // is centred on the pad.
        var from = game.ScreenPointOf(game.Engine.drawPad.transform.position) - TestGame.Offset(direction) * 100f;
        var to = from + TestGame.Offset(direction) * 200f;
        game.Press(from);
        game.DragTo(to, 8);

        // With a single point, first and last would be the same and the two distance checks could
        // not both describe a stroke.
        Assert.True(line.points.Count >= 2);
        // Each point of the line, seen through the camera, is where the pointer was when it was taken.
        var first = game.ScreenPointOf(line.transform.TransformPoint(line.points[0]));
        var last = game.ScreenPointOf(line.transform.TransformPoint(line.points[^1]));
        Assert.True(Vector2.Distance(last, to) < 2f, $"the line ends at {last}, the pointer is at {to}");
        // Eight steps over 200 move the pointer 25 at a time, and the first point may be taken
        // only after the first step. The check is therefore centred 25 along the stroke, with 30
        // of slack either way.
        Assert.True(Vector2.Distance(first, from + TestGame.Offset(direction) * 25f) < 30f, $"the line starts at {first}, the stroke at {from}");
        // The line is measured with the pointer still down; the release comes only after the
        // checks.
        game.Release();
    }

    [Fact]
    public void A_swipe_off_the_pad_moves_nothing_on_a_drawing_pad_level()
    {
        using var game = new TestGame(Hook(2));
        // High on the screen, far from the pad.
        game.Swipe(new Vector2(540f, 1750f), Direction.Top, 150f);
        game.StepFrames(10);
        Assert.False(game.Engine.isTapDown);
        Assert.Equal(0, game.Snake().moveCount);
        Assert.Empty(game.Engine.drawPad.directions);
    }

    [Fact]
    public void A_first_stroke_that_does_not_point_up_is_refused_with_a_shake_a_pulse_of_the_first_slot_and_a_caption()
    {
        using var game = new TestGame(Hook(2));
        var first = game.Engine.drawPad.legends[0];
        Stroke(game, Direction.Right);
        Assert.Empty(game.Engine.drawPad.directions);
        // The shake, the warning colour and the swelling are passing effects, so they are read
        // straight after the stroke, before any wait.
        Assert.True(game.Engine.mainCamera.shakeDuration > 0f);
        Assert.Equal(BoardCaption.FirstMoveUpText, game.Engine.boardCaption!.shown);
        Assert.Equal(first.warningColor, first.slot!.color);
        Assert.True(first.sceneObject.localScale.X > 1.05f, "the first slot swells");
        // The extra tenth of a second puts the check past the end of the pulse, when the slot must
        // be back at its normal size.
        game.Wait(DrawingPadLegend.PulseSeconds + 0.1f);
        Assert.Equal(1f, first.sceneObject.localScale.X, 3);

        // Up is taken: the slot shows it and the caption goes.
        Stroke(game, Direction.Top);
        Assert.Equal([Direction.Top], game.Engine.drawPad.directions);
        Assert.Null(game.Engine.boardCaption.shown);
        Assert.NotEqual(first.warningColor, first.slot.color);
    }

    [Fact]
    public void A_tap_on_the_pad_is_too_short_to_read_and_says_so()
    {
        using var game = new TestGame(Hook(2));
        var centre = game.ScreenPointOf(game.Engine.drawPad.transform.position);
        // Press and release fall on the same point, so the stroke has no length to take a
        // direction from.
        game.Host.Tap(centre.X, centre.Y);
        game.StepFrames(2);
        Assert.Empty(game.Engine.drawPad.directions);
        Assert.Equal(BoardCaption.TooShortText, game.Engine.boardCaption!.shown);
        game.Wait(BoardCaption.StrokeSeconds + 0.1f);
        Assert.Null(game.Engine.boardCaption.shown);
    }

    [Theory]
    [InlineData(200f, 190f, true)]   // two degrees off the diagonal: either way
    [InlineData(200f, 120f, false)]  // clearly across: right
    [InlineData(120f, 200f, false)]  // clearly up
    public void A_stroke_near_a_diagonal_is_too_slanted_to_read_and_says_so(float dx, float dy, bool slanted)
    {
        // The first stroke has to be up, so one is drawn before the slanted one; otherwise the
        // rightward case would be refused for its direction. Three moves keep the programme from
        // starting when the second stroke is accepted.
        using var game = new TestGame(Hook(3));
        Stroke(game, Direction.Top);
        var from = game.ScreenPointOf(game.Engine.drawPad.transform.position) - new Vector2(dx, dy) * 0.5f;
        game.Press(from);
        game.DragTo(from + new Vector2(dx, dy), 8);
        game.Release();
        game.StepFrames(2);
        // The count alone tells the cases apart: a slanted stroke leaves only the opening one, a
        // readable stroke makes two.
        Assert.Equal(slanted ? 1 : 2, game.Engine.drawPad.directions.Count);
        Assert.Equal(slanted ? BoardCaption.TooSlantedText : null, game.Engine.boardCaption!.shown);
    }

    [Fact]
    public void A_press_beside_the_pad_does_not_read_the_last_stroke_again()
    {
        using var game = new TestGame(Hook(3));
        Stroke(game, Direction.Top);
        // The earlier upward stroke is finished but was the last one drawn. Reading it again on
        // this release would add a second Top to the list.
        game.Host.Tap(540f, 1750f);
        game.StepFrames(2);
        Assert.Equal([Direction.Top], game.Engine.drawPad.directions);
        Assert.Null(game.Engine.boardCaption!.shown);
    }

    [Fact]
    public void A_drawn_move_the_snake_refuses_offers_the_restart_and_marks_its_slot_in_the_row_until_played_again()
    {
        using var game = new TestGame(Hook(2));
        Stroke(game, Direction.Top);
        Stroke(game, Direction.Left);
        // Up is played and left is refused, so the snake comes to rest without winning; the
        // further frames let the pad give way to the restart button.
        game.RunUntilResting();
        game.StepFrames(10);

        ScenarioAsserts.HeadAt(game.Snake(), -1, 1);
        Assert.True(game.Engine.uiController.restartBtn.activeSelf);
        var pad = game.Engine.drawPad;
        Assert.False(pad.sceneObject.activeSelf);
        // A refused move does not end the level: the status stays Started, and the restart is the
        // way back to an empty programme.
        Assert.Equal(LevelStatus.Started, game.Engine.levelStatus);
        // The row stays with the second slot, the move that could not be played, marked.
        Assert.True(pad.drawingPadLegendContainer.sceneObject.activeInHierarchy);
        Assert.Equal(pad.legends[1].warningColor, pad.legends[1].slot!.color);
        Assert.NotEqual(pad.legends[0].warningColor, pad.legends[0].slot!.color);
        Assert.Equal("Move 2 can't be played", game.Engine.boardCaption!.shown);

        game.Tap(game.Engine.uiController.restartBtn);
        game.StepFrames(2);
        Assert.Null(game.Engine.boardCaption.shown);
        Assert.True(pad.sceneObject.activeSelf);
        // The restart reuses the same pad and slots, so the warning left on the second slot has to
        // be cleared.
        Assert.All(pad.legends, l => Assert.NotEqual(l.warningColor, l.slot!.color));
    }

    [Fact]
    public void Strokes_drawn_while_the_programme_plays_change_nothing()
    {
        using var game = new TestGame(Hook(2));
        Stroke(game, Direction.Top);
        Stroke(game, Direction.Right);
        // The first move is under way; a quick further stroke must not slip into the queue.
        Assert.True(game.Snake().isMoving);
        // Two frames keep this stroke short enough to end while the first move is still running.
        Stroke(game, Direction.Bottom, 2);
        Assert.True(game.Snake().isMoving);
        Assert.True(game.RunUntil(() => game.Engine.levelStatus == LevelStatus.Completed, 300));
        // The snake ends where up and right alone take it, so the extra stroke was neither queued
        // nor put in place of a drawn one.
        ScenarioAsserts.HeadAt(game.Snake(), 2, 1);
    }

    [Fact]
    public void A_level_won_before_its_last_drawn_move_does_not_offer_the_restart()
    {
        using var game = new TestGame(Hook(3));
        Stroke(game, Direction.Top);
        Stroke(game, Direction.Right);
        // The win comes after two moves with Left still to play. Trying it would risk a refusal,
        // and with it the restart button on a level already won.
        Stroke(game, Direction.Left);
        Assert.True(game.RunUntil(() => game.Engine.levelStatus == LevelStatus.Completed, 300));
        game.StepFrames(30);

        ScenarioAsserts.HeadAt(game.Snake(), 2, 1);
        Assert.False(game.Engine.uiController.restartBtn.activeSelf);
        Assert.True(game.Engine.uiController.continueBtn.activeSelf);
        Assert.False(game.Engine.drawPad.sceneObject.activeSelf);
    }

    [Fact]
    public void A_drawn_move_waits_for_a_pinball_bounce_to_end()
    {
        // Up the column onto the pinball, which throws the snake right; then up, and left along the top.
        var level = new AsciiLevel(
                "##..",
                "#O..",
                "#.##",
                "#.##")
            .Dir(-1, 1, GridPieceDirection.Bottom);
        level.moveCount = 3;
        using var game = new TestGame(level);
        Stroke(game, Direction.Top);
        Stroke(game, Direction.Top);
        // Three strokes cover four legs: the throw to the right is the pinball's own and uses
        // none. The second Top must wait until that throw ends, or it would be tried from the
        // wrong cell.
        Stroke(game, Direction.Left);

        Assert.True(game.RunUntil(() => game.Engine.levelStatus == LevelStatus.Completed, 400));
        ScenarioAsserts.HeadAt(game.Snake(), 1, 2);
        Assert.False(game.Engine.uiController.restartBtn.activeSelf);
    }

    public static TheoryData<string, string[]> PadBoards => new()
    {
        // Twenty-three segments curl in several rows under the board: the pad moves down clear of them.
        { "long body", ["......", "......", "......", "......"] },
        { "short body", ["####", "#...", "#.##", "#.##"] },
    };

    [Theory]
    [MemberData(nameof(PadBoards))]
    public void The_pad_lies_below_the_snake_curled_under_the_board(string name, string[] rows)
    {
        using var game = new TestGame(new AsciiLevel(rows) { moveCount = 3 });

        // Segments that are switched off are skipped, since their positions say nothing about what
        // is seen.
        float lowest = game.Snake().snakePieces.Where(p => p.sceneObject.activeSelf).Min(p => p.transform.position.Y);
        var pad = game.Engine.drawPad.transform.position;
        // The pad's position is its centre, so half its height gives the top edge. That edge must
        // lie more than half a unit below the centre of the lowest segment.
        Assert.True(pad.Y + HudLayout.DrawPadSize.Y / 2f < lowest - 0.5f, $"{name}: the pad's top edge reaches the segment at {lowest}");
        // The usual place is an upper limit: the pad may move down for a long body but not up for
        // a short one.
        Assert.True(pad.Y <= HudLayout.DrawPadPosition.Y, $"{name}: the pad rose to {pad.Y}");
    }

    [Fact]
    public void A_snake_waiting_on_the_board_leaves_the_pad_where_it_usually_is()
    {
        // A long cat waits folded on its own cell: nothing hangs below the board.
        using var game = new TestGame(new AsciiLevel("....", "....", "L...") { moveCount = 3 });

        Assert.Equal(HudLayout.DrawPadPosition, game.Engine.drawPad.transform.position);
    }
}
