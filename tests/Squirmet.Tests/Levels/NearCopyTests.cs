using Squirmet.Game.Data;
using Squirmet.Levels.Files;
using Squirmet.Levels.Generation;

namespace Squirmet.Tests.Levels;

public sealed class NearCopyTests
{
    private static readonly string[] Hook = [". . . .", ". # # .", "S . # ."];

    public static TheoryData<string[], string?> Boards => new()
    {
        // The same open cells, padded with walls and shifted.
        { ["# # # # #", "# . . . .", "# . # # .", "# S . # .", "# # # # #"], "is the board of first" },
        // Turned a quarter and mirrored.
        { [". . .", ". # .", "# # .", "S . ."], "is the board of first" },
        { [". . . .", ". # # .", ". # . S"], "is the board of first" },
        // Three cells more below it: the first board lies inside.
        { [". . . .", ". # # .", "S . # .", ". . . #"], "holds first, with 3 cells more" },
        // Five cells more: another board.
        { [". . . .", ". # # .", "S . # .", ". . . .", "# # . #"], null },
        // The same cells with a body piece where the first has a blank: another board.
        { [". . . .", ". # # P", "S . # ."], null },
        // One cell fewer: it lies inside the first.
        { [". . . .", ". # # .", "S . # #"], "lies inside first, which has 1 cell more" },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Boards_are_compared_by_their_open_cells_and_kinds_up_to_shift_turns_and_flips(string[] rows, string? copy)
    {
        var seen = new NearCopies();
        seen.Add("first", BoardText.Parse(Hook), "");

        Assert.Equal(copy, seen.CopyOf(BoardText.Parse(rows), ""));
    }

    [Theory]
    [InlineData("U R D L U", "R D L U R", true)]   // turned a quarter
    [InlineData("U R D L U", "U L D R U", true)]   // mirrored
    [InlineData("U R D L U", "D L U R D", true)]   // turned half
    [InlineData("U R D L U", "U R D R U", false)]
    [InlineData("U 1R P(2,3) D L", "R 1D P(-1,1) L U", true)]
    [InlineData("U 1R P(2,3) D L", "U R P(2,3) D L", false)]
    public void Solution_lines_are_one_up_to_turns_and_flips(string a, string b, bool same)
    {
        Assert.Equal(same, NearCopies.LineKey(a) == NearCopies.LineKey(b));
    }

    [Fact]
    public void Lines_shorter_than_an_idea_and_the_first_lessons_are_left_out()
    {
        Assert.Null(NearCopies.LineKey("U R D L"));
        Assert.NotNull(NearCopies.LineKey("U R D L U"));
        var lesson = BoardText.Parse([". . .", ". # #", "S # #"]);
        var again = BoardText.Parse([". . . .", ". # # #", "S # # #"]);

        var found = NearCopies.Find([("lesson", lesson, "U R"), ("gem lesson", again, "U R"), ("level", BoardText.Parse(Hook), "U R D"), ("copy", BoardText.Parse(Hook), "U R D")]);

        Assert.Equal(["copy is the board of level"], found);
    }

    [Fact]
    public void A_level_that_plays_the_line_of_another_turned_is_a_near_copy_whatever_its_board()
    {
        var seen = new NearCopies();
        seen.Add("first", BoardText.Parse(Hook), "U R D L U");

        Assert.Equal("plays the same line as first", seen.CopyOf(BoardText.Parse([". . .", "S . ."]) with { moveCount = 5 }, "R D L U R"));
    }
}
