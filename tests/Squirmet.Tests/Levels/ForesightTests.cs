using Squirmet.Levels.Files;
using Squirmet.Levels.Model;
using Squirmet.Levels.Solving;

namespace Squirmet.Tests.Levels;

public sealed class ForesightTests
{
    public static TheoryData<string[], string, int, int, int, bool> Boards => new()
    {
        // One way on at every step: nothing to foresee, and the player who never looks ahead wins.
        { [". . .", ". # #", "S # #"], "U R", 0, 0, 0, true },
        // Two ways round the wall, both winning: a choice, but no wrong one.
        { [". . .", ". # .", "S . ."], "U R D L", 0, 0, 0, true },
        // Going up first fills most and strands the right column; the wrong way lasts five moves.
        { ["# . .", ". . .", ". . .", "S . ."], "R U L D L U", 1, 1, 5, false },
        // Going up first leaves no way on at once (a wrong move seen at once), and the long slide right
        // that fills most is the winning one: too easy.
        { [". < . . . .", "S . . . . ."], "R U L", 1, 0, 1, true },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_level_is_graded_by_its_forks_the_depth_of_their_traps_and_the_player_who_never_looks_ahead(
        string[] rows, string line, int forks, int realForks, int deepestTrap, bool greedyWins)
    {
        var board = new Squirmet.Levels.Model.Board(BoardText.Parse(rows));

        var grade = new Foresight(new Rules(board)).Of(SolutionText.Parse(board, line));

        Assert.Equal((forks, realForks, deepestTrap, greedyWins), (grade.Forks, grade.RealForks, grade.DeepestTrap, grade.GreedyWins));
        Assert.Equal(deepestTrap == 0 ? 0 : Math.Log2(1 + deepestTrap), grade.Value, 6);
    }

    [Fact]
    public void A_line_that_does_not_win_or_a_level_past_the_bound_has_no_grade()
    {
        var board = new Squirmet.Levels.Model.Board(BoardText.Parse([". . # #", ". . . .", ". . . .", "S . . ."]));
        var rules = new Rules(board);

        Assert.False(new Foresight(rules).Of(SolutionText.Parse(board, "U R")).Known);
        Assert.False(new Foresight(rules, bound: 5).Of(SolutionText.Parse(board, "U R D R U L D")).Known);
        Assert.True(new Foresight(rules).Of(SolutionText.Parse(board, "U R D R U L D")).Known);
    }

    [Fact]
    public void On_a_drawing_pad_only_a_programme_of_the_levels_stroke_count_is_graded()
    {
        var board = new Squirmet.Levels.Model.Board(BoardText.Parse([". . . .", ". # # .", "S . . ."]) with { moveCount = 4 });
        var rules = new Rules(board);

        Assert.True(new Foresight(rules).Of(SolutionText.Parse(board, "U R D L")).Known);
        Assert.False(new Foresight(rules).Of(SolutionText.Parse(board, "U R D")).Known);
    }
}
