/*
 * Starts a game on small text boards and checks where the head, segments, path lists and tail
 * stand, mostly before the first move. The expected counts follow from the boards: when no length
 * is given, a snake gets one segment fewer than the board has cells other than walls. Segments are
 * indexed from the head backwards, while the path lists run the other way, from the tail end to
 * the head. Board keys skip 0, so a board 6 wide has columns -3 to -1 and 1 to 3.
 */
using Squirmet.Game.Data;
using Squirmet.Tests.Support;
using static Squirmet.Tests.Snakes.BodyChecks;

namespace Squirmet.Tests.Snakes;

/// <summary>How a snake is laid out at level start: the head outside its entrance, the body curled below the board.</summary>
public sealed class PlacementTests
{
    /// <summary>
    /// Fills the board with blank cells only, so a snake without a set length gets cols * rows - 1
    /// segments.
    /// </summary>
    private static AsciiLevel OpenBoard(int cols, int rows)
    {
        var lines = new string[rows];
        for (int r = 0; r < rows; r++) lines[r] = new string('.', cols);
        return new AsciiLevel(lines);
    }

    /// <summary>
    /// Entrances 3, -4 and -2 lie in an outermost column, so the curl must come in from there; -1
    /// and 2 start it further inside.
    /// </summary>
    [Theory]
    [InlineData(6, -1)]
    [InlineData(6, 3)]
    [InlineData(8, -4)]
    [InlineData(8, 2)]
    [InlineData(4, -2)]
    public void The_curl_runs_in_rows_below_the_entrance_without_gaps_and_turns_short_of_the_outer_columns(int cols, int entranceX)
    {
        // The entrance is a cell of the bottom row, listed last so that it wins.
        int bottom = -(cols / 2);
        var level = OpenBoard(cols, cols).Order((entranceX, bottom));
        using var game = new TestGame(level);
        var snake = game.Snake();
        Assert.Equal((entranceX, bottom), Key(snake.entrancePiece!));

        var pieces = snake.snakePieces;
        Assert.Equal(cols * cols - 1, pieces.Count);
        var entrance = snake.entrancePiece!.transform.position;
        AssertNear(entrance + new System.Numerics.Vector3(0f, -1f, 0f), snake.snakeHead.position);
        AssertNear(snake.snakeHead.position + new System.Numerics.Vector3(0f, -1f, 0f), pieces[0].transform.position);

        // Centre of the last column before the outer one: 6 columns have centres at 0.5, 1.5 and
        // 2.5 on either side of the middle, which gives 3 - 1 - 0.5 = 1.5.
        float innerEdge = cols / 2 - 1 - 0.5f;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i].transform.position;
            // The head is 1 below the entrance and the first segment 2 below, so 1.5 separates the
            // head's row from the curl.
            Assert.True(p.Y < entrance.Y - 1.5f, $"segment {i} is not below the head");
            if (i > 0)
            {
                // A distance of exactly one cell rules out gaps, overlapping neighbours and
                // diagonal steps at the turns.
                float step = System.Numerics.Vector3.Distance(pieces[i - 1].transform.position, p);
                Assert.True(MathF.Abs(step - 1f) < 1e-4f, $"segments {i - 1} and {i} are {step} apart");
                // Only the first column of the curl may lie outside the turning columns (it starts under the entrance).
                if (MathF.Abs(p.X - entrance.X) > 1e-4f)
                    Assert.True(MathF.Abs(p.X) <= innerEdge + 1e-4f, $"segment {i} at x {p.X} reaches an outer column");
            }
            // Each segment faces the one before it.
            var front = i == 0 ? snake.snakeHead.position : pieces[i - 1].transform.position;
            Assert.Equal(Utilities.TargetDirection(p, front), pieces[i].currentDirection);
        }
        // The path: one entry per segment and one for the head, all outside the board, head last.
        Assert.Equal(pieces.Count + 1, snake.pathPieces.Count);
        Assert.All(snake.pathPieces, Assert.Null);
        AssertNear(snake.snakeHead.position, snake.pathPositions[^1]);
        AssertNear(pieces[0].transform.position, snake.pathPositions[^2]);
        AssertNear(pieces[^1].transform.position, snake.pathPositions[0]);
    }

    /// <summary>A walled 4 x 4 room with a long cat in its top-left corner.</summary>
    internal static readonly AsciiLevel LongCatBoard = new(
        "######",
        "#L...#",
        "#....#",
        "#....#",
        "#....#",
        "######");

    /// <summary>
    /// The room has 16 open cells, hence 15 segments. The cat's key is (-2, 2): column 1 gives 1 -
    /// 3 = -2, and its row, index 4 from the bottom, gives 4 - 3 = 1, moved up to 2 because 0 is
    /// skipped.
    /// </summary>
    [Fact]
    public void A_long_cat_starts_folded_on_its_cell_with_its_own_eyes()
    {
        using var game = new TestGame(LongCatBoard);
        var snake = game.Snake();
        Assert.True(snake.isLongCat);
        var cell = game.Cell(-2, 2).transform.position;
        AssertNear(cell, snake.snakeHead.position);
        Assert.Equal(15, snake.snakePieces.Count);
        foreach (var piece in snake.snakePieces)
        {
            AssertNear(cell, piece.transform.position);
            Assert.Equal(Direction.Top, piece.currentDirection);
            // Only the body inside the segment is switched off; this says nothing about the
            // segment's own scene object.
            Assert.False(piece.body.activeSelf);
        }
        Assert.All(snake.pathPositions, p => AssertNear(cell, p));
        Assert.False(snake.eyes[0].activeSelf);
        Assert.True(snake.eyes[1].activeSelf);
    }

    /// <summary>
    /// The board always has 5 * 3 = 15 cells, so the length stays 14 however many of them are
    /// pieces; only the split between visible and hidden segments changes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Segments_for_the_pieces_on_the_board_stay_hidden_and_the_tail_sits_under_the_last_visible_one(int pieces)
    {
        string top = new string('P', pieces) + new string('.', 5 - pieces);
        using var game = new TestGame(new AsciiLevel(top, ".....", "....."));
        var snake = game.Snake();
        int length = snake.snakePieces.Count;
        Assert.Equal(14, length);
        Assert.Equal(pieces, snake.hiddenPieces.Count);
        for (int i = 0; i < length; i++)
        {
            // The hidden ones are the last in the body: with 3 pieces, indexes 11 to 13 are
            // hidden, the tail hangs under index 10 and 11 segments count as outside. With none,
            // the tail is under index 13.
            bool hidden = i >= length - pieces;
            Assert.Equal(!hidden, snake.snakePieces[i].sceneObject.activeSelf);
            // The hidden list keeps body order, so its first entry is the segment nearest the
            // head.
            if (hidden) Assert.Same(snake.snakePieces[i], snake.hiddenPieces[i - (length - pieces)]);
        }
        Assert.Same(snake.snakePieces[length - pieces - 1].body, snake.tail.parent);
        Assert.Equal(length - pieces, snake.outsideCount);
    }

    /// <summary>
    /// The first board needs 16 - 1 = 15 segments and the second 4 - 1 = 3, so 12 must end up in
    /// the pool.
    /// </summary>
    [Fact]
    public void A_smaller_next_level_takes_segments_from_the_pool_and_leaves_the_rest_there_inactive()
    {
        var big = new AsciiLevel("....", "....", "....", "....");
        var small = new AsciiLevel("..", "..");
        using var game = new TestGame([big, small]);
        var snake = game.Snake();
        Assert.Equal(15, snake.snakePieces.Count);
        // A copy is needed because the snake's own list has other contents after the next level
        // loads.
        var first = snake.snakePieces.ToList();

        game.Engine.LoadLevel(1);
        game.StepFrames(1);

        Assert.Equal(3, snake.snakePieces.Count);
        Assert.Equal(12, snake.snakePiecePool.Count);
        Assert.All(snake.snakePieces, p => Assert.Contains(p, first));
        Assert.All(snake.snakePiecePool, p => Assert.False(p.sceneObject.activeSelf));
        // A pooled segment must hold no cells of the old level, or they would come back with it
        // when it is used again.
        Assert.All(snake.snakePiecePool, p => Assert.Empty(p.pathPieces));
        // Three segments and the head; entries left from the first level would make this larger.
        Assert.Equal(4, snake.pathPieces.Count);
        Assert.Single(snake.targetPieceHistory);
    }

    /// <summary>
    /// While undoing, the heading is the way the snake travels, so the head must face the opposite
    /// way: travelling Right it looks Left.
    /// </summary>
    [Theory]
    [InlineData(false, Direction.Right, Direction.Right)]
    [InlineData(true, Direction.Right, Direction.Left)]
    [InlineData(true, Direction.Top, Direction.Bottom)]
    public void The_head_keeps_facing_forward_while_walking_back(bool undo, Direction heading, Direction facing)
    {
        using var game = new TestGame(new AsciiLevel("...", "..."));
        var snake = game.Snake();
        snake.isUndo = undo;
        snake.currentDirection = heading;
        // No frame runs between setting the heading and this check, so the head's turn must be in
        // place at once.
        Assert.Equal(facing, Facing(snake.headBody));
        snake.isUndo = false;
    }

    /// <summary>
    /// Each board is a corridor open at one end only. Its middle row has key 1, since index 1 of 3
    /// gives 1 - 1 = 0, which is moved up to 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "####", "...#", "####" }, -2, 1, Direction.Right)]
    [InlineData(new[] { "####", "#...", "####" }, 2, 1, Direction.Left)]
    public void A_sideways_entrance_keeps_the_head_outside_the_board_on_the_side_it_comes_from(
        string[] rows, int entranceX, int entranceY, Direction startDirection)
    {
        // The head waits one cell back from the way in, off the board, so the first swipe brings it on.
        using var game = new TestGame(new AsciiLevel(rows));
        var snake = game.Snake();
        Assert.Equal((entranceX, entranceY), Key(snake.entrancePiece!));
        Assert.Equal(startDirection, snake.startDirection);
        var entrance = snake.entrancePiece!.transform.position;
        float away = startDirection == Direction.Right ? -1f : 1f;
        AssertNear(entrance + new System.Numerics.Vector3(away, 0f, 0f), snake.snakeHead.position);

        game.Play(startDirection);
        // The run stops at the cell before the wall at the far end: from -2 over -1 to 1, or from
        // 2 over 1 to -1, which is -entranceX / 2 in both cases.
        Assert.Equal((-entranceX / 2, entranceY), Key(snake.currentPiece!));
        AssertBodyOnPath(snake);
    }

    /// <summary>
    /// These widths need a case of their own: the inner edge used for wider boards would be 1 - 1 -
    /// 0.5 = -0.5, leaving no column to turn in.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void On_a_board_of_two_or_three_columns_the_curl_turns_between_the_two_centre_columns(int cols)
    {
        using var game = new TestGame(OpenBoard(cols, 4).Order((1, -2)));
        var pieces = game.Snake().snakePieces;
        // Two columns of four cells give 7 segments and three columns give 11, enough for the curl
        // to turn several times.
        Assert.True(pieces.Count >= 7);
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i].transform.position;
            Assert.True(MathF.Abs(p.X) == 0.5f, $"segment {i} at x {p.X} is outside the two centre columns");
            if (i > 0)
                Assert.Equal(1f, System.Numerics.Vector3.Distance(pieces[i - 1].transform.position, p), 4);
        }
    }
}
