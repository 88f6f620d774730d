using Squirmet.Levels.Files;
using Squirmet.Levels.Replay;

namespace Squirmet.Tests.Levels;

/// <summary>
/// The check on boards where the model and the game could part ways: each board's solution must win
/// both, and a solution that does not win is reported at the step where it goes wrong.
/// </summary>
public sealed class LevelCheckTests
{
    public static TheoryData<string, string[], string> WonBoards => new()
    {
        // The block drops into its hole, then the snake turns away from the freed cells: the next
        // swipe is a forward move, not a walk back.
        { "push into a hole, then a turn", [". . > . .", ". . . P .", ". . # ^ .", ". . . . .", "S . . H>."], "R U L U R D L U L D" },
        // Over the bridge once, round, and under it the other way.
        { "bridge crossed twice", ["# # . .", "# # . .", "# # . #", ". . B-.", ". . . S"], "U L D R U R D" },
        // The door is passed only when the swipe is timed so that it is open at the head's arrival.
        { "door open at arrival", [". . . .", "D|# # .", "D|# # .", "S . . ."], "U R D L" },
        // Stopped in front of a junction with nowhere else to go, one swipe up passes through it.
        { "junction passed in one swipe", ["# # # . # #", "# # # Je. .", "# # # # # P", "# # # # # .", "# # # # # .", "# # # # # S"], "U L U" },
        // A cube in the run stops the head and lands at the run's far end.
        { "cube pushed to the end of the run", [". . . . .", ". # # # .", ". # # # C", ". . . . .", "S . . . ."], "U R D D L D R" },
    };

    [Theory]
    [MemberData(nameof(WonBoards))]
    public void A_board_the_two_rule_sets_could_disagree_on_is_won_by_both(string name, string[] rows, string solution)
    {
        var level = BoardText.Parse(rows);

        var report = Assert.Single(LevelCheck.Check([level], [solution], build: 13));

        Assert.True(report.Won, $"{name}: {report.Fault}");
    }

    [Theory]
    [InlineData("U", "the solution does not win the level")]
    [InlineData("U L", "step 2 (L): the model does not allow it")]
    [InlineData("U X", "\"X\" is not a move")]
    public void A_solution_that_does_not_win_is_reported_at_its_fault(string solution, string fault)
    {
        var level = BoardText.Parse([". . .", ". # #", "S # #"]);

        var report = Assert.Single(LevelCheck.Check([level], [solution], build: 13));

        Assert.False(report.Won);
        Assert.StartsWith(fault, report.Fault);
    }
}
