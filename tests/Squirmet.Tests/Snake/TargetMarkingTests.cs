using Squirmet.Game.Data;
using Squirmet.Platform.Haptics;
using Squirmet.Tests.Support;
using static Squirmet.Tests.Snakes.BodyChecks;

namespace Squirmet.Tests.Snakes;

/// <summary>Where a swipe would carry the head: allowed directions, paths and targets of a cell.</summary>
public sealed class TargetMarkingTests
{
    public sealed record Case(string name, AsciiLevel level, Direction[] swipes, (int x, int y) cell, Direction direction, (int x, int y)? target)
    {
        public override string ToString() => name;
    }

    public static TheoryData<Case> Cases() => new()
    {
        // A run from one side to the other passes the missing centre column and reaches the far wall.
        new Case("run across key 0",
            new AsciiLevel(
                "......",
                "......"),
            [], (3, -1), Direction.Left, (-3, -1)),
        // The snake never jumps a gap in the board.
        new Case("run stops at a missing cell",
            new AsciiLevel(
                ".. ..",
                ".....").Order((-2, -1)),
            [Direction.Top], (-2, 1), Direction.Right, (-1, 1)),
        // With 3 segments outside: blank, piece, blank, blank, blank keeps four cells (the piece brings its own segment).
        // (At the entrance the segment kept for the piece is still counted: it is hidden only after the first marking.)
        new Case("body-length cut with a piece",
            new AsciiLevel(
                "#######",
                "..P....",
                "#######").Order((-3, 1)).Length(4),
            [], (-3, 1), Direction.Right, (2, 1)),
        // Facing a push cube, the snake can only push: the heading is the only allowed direction.
        new Case("push cube ahead: push only",
            new AsciiLevel(
                "#####",
                "#...#",
                "#.C.#",
                "#...#").Order((1, -2)),
            [], (1, -2), Direction.Top, (1, 1)),
        // An arrow next to the cell that points elsewhere: allowed, but the run finds no cell.
        new Case("arrow pointing away",
            new AsciiLevel(
                "#####",
                "#...#",
                "#...#",
                "#.^.#",
                "#####").Order((2, -1)),
            [], (2, -1), Direction.Left, null),
        // An arrow is entered only along its direction, then the run goes on beyond it.
        new Case("arrow along its direction",
            new AsciiLevel(
                "#####",
                "#...#",
                "#.<.#",
                "#...#",
                "#####").Order((2, 1)),
            [], (2, 1), Direction.Left, (-1, 1)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_cell_knows_where_each_swipe_ends(Case c)
    {
        using var game = new TestGame(c.level);
        game.Play(c.swipes);
        var cell = game.Cell(c.cell.x, c.cell.y);

        Assert.Contains(c.direction, cell.allowedDirections);
        var path = cell.GetPathForDirection(c.direction);
        Assert.Equal(c.cell, Key(path[0]));
        if (c.target is { } t)
        {
            Assert.Equal(t, Key(path[^1]));
            Assert.Equal(cell.allowedDirections.Count, cell.targetPieces.Count);
            Assert.Equal(t, Key(cell.targetPieces[cell.allowedDirections.IndexOf(c.direction)]));
        }
        else
        {
            Assert.True(path.Count == 1, $"the run found {path.Count - 1} cells");
            Assert.NotEqual(cell.allowedDirections.Count, cell.targetPieces.Count);
        }
    }

    [Fact]
    public void Facing_a_push_cube_every_other_direction_is_dropped()
    {
        using var game = new TestGame(new AsciiLevel(
            "#####",
            "#...#",
            "#.C.#",
            "#...#").Order((1, -2)));
        var entrance = game.Cell(1, -2);
        Assert.Equal([Direction.Top], entrance.allowedDirections);
        Assert.Equal([(1, 1)], entrance.targetPieces.Select(Key));
    }

    [Fact]
    public void Beside_a_wrong_way_arrow_no_forward_move_starts_and_a_swipe_into_the_arrow_is_a_mistake()
    {
        using var game = new TestGame(new AsciiLevel(
            "#####",
            "#...#",
            "#...#",
            "#.^.#",
            "#####").Order((2, -1)));
        var snake = game.Snake();

        // Top has a target, but the arrow's direction without one blocks every forward move from here.
        game.Play(Direction.Top);
        Assert.Equal((2, -1), Key(snake.currentPiece!));
        Assert.Equal(0, game.Haptics.Notifications(NotificationFeedback.Error));

        game.Play(Direction.Left);
        Assert.Equal((2, -1), Key(snake.currentPiece!));
        Assert.Equal(1, game.Haptics.Notifications(NotificationFeedback.Error));
        // A refused swipe counts as a move, a mistake does not.
        Assert.Equal(1, snake.moveCount);
    }
}
