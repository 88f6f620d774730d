using Squirmet.Levels.Files;
using Squirmet.Levels.Replay;
using Squirmet.Levels.Solving;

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
        // The last swipe comes to rest on the bridge the body crossed two swipes before.
        { "rest on a bridge crossed before", [". . . # # #", ". # . # # #", ". P B|. . .", "S . . . . ."], "R U L U R D" },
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

    /// <summary>Drawing-pad levels: the solution is the programme, drawn stroke by stroke on the pad, then played by the snake.</summary>
    public static TheoryData<string, string[], string> PadBoards => new()
    {
        { "up, then right", [". . .", ". # #", "S # #"], "U R" },
        // The pinball throws the snake right; the next drawn move waits for the bounce to end.
        { "a pinball's bounce between strokes", ["# # . .", "# Ov. .", "# . # #", "# S # #"], "U U L" },
        // Pushing the cube keeps the snake busy after its move; the next drawn move starts as soon as
        // it is done, within the same frame.
        { "a cube pushed along the top row", [". . . C . .", ". # # # . .", "S # # # v ."], "U R R D R U" },
    };

    [Theory]
    [MemberData(nameof(PadBoards))]
    public void A_drawing_pad_level_is_won_by_drawing_its_programme(string name, string[] rows, string programme)
    {
        var level = BoardText.Parse(rows) with { moveCount = programme.Split(' ').Length };

        var report = Assert.Single(LevelCheck.Check([level], [programme], build: 13));

        Assert.True(report.Won, $"{name}: {report.Fault}");
        Assert.StartsWith("pad ", report.Kinds);
    }

    [Fact]
    public void In_the_gem_build_a_pad_level_after_a_won_level_takes_its_sideways_strokes()
    {
        // The won level's camera pull-back must not carry the pad away under the strokes.
        var swipe = BoardText.Parse([". . . # # #", ". # . # # #", ". # ^ # # #", "S . . # # #"], cameraSize: 67f);
        var pad = BoardText.Parse(["# # # . . .", "# # # . # .", "# # # . # S"], cameraSize: 85f) with { moveCount = 3 };

        var reports = LevelCheck.Check([swipe, pad], ["R U L D", "U L D"], build: 15);

        Assert.All(reports, r => Assert.True(r.Won, r.ToString()));
    }

    public static TheoryData<string[], int, string, string> PadFaults => new()
    {
        { [". . .", ". # #", "S # #"], 3, "U R", "the programme has 2 strokes, the level asks for 3 strokes" },
        { [". . .", ". # #", "S # #"], 1, "U R", "the programme has 2 strokes, the level asks for 1 stroke" },
        { ["# # .", "S . ."], 2, "R U", "stroke 1 (R): the pad refuses a first stroke that does not point up" },
        { [". . . .", "D|# # .", "D|# # .", "S . . ."], 4, "U R D L", "a drawing-pad level cannot wait for doors" },
        { [". . .", ". # I>", "S # ."], 3, "U R D", "a drawing-pad level takes strokes, not pins" },
        { [". . .", ". # #", "L # L"], 2, "U R", "a drawing-pad level moves only the main snake, not several" },
    };

    [Theory]
    [MemberData(nameof(PadFaults))]
    public void A_programme_the_pad_cannot_play_is_reported(string[] rows, int moveCount, string programme, string fault)
    {
        var level = BoardText.Parse(rows) with { moveCount = moveCount };

        var report = Assert.Single(LevelCheck.Check([level], [programme], build: 13));

        Assert.False(report.Won);
        Assert.Equal(fault, report.Fault);
    }

    [Fact]
    public void A_report_line_gives_the_level_its_size_steps_difficulty_kinds_and_outcome()
    {
        var won = new LevelReport(20, 6, 3, "pad 4", 4, 0, null);
        var lost = new LevelReport(4, 6, 5, "Bridge", 8, double.NaN, "step 2 (R): the model does not allow it");

        Assert.Equal("  21  6x3     4 steps  difficulty   0.0  pad 4                                    won", won.ToString());
        Assert.EndsWith("difficulty     ?  Bridge                                   FAILED: step 2 (R): the model does not allow it", lost.ToString());
    }

    [Theory]
    // Past the first lessons a level the greedy player wins is too easy; among them it is a lesson.
    [InlineData(20, true, "grade  2.0  forks  1 ( 1 real, trap  3)      12 positions     2 dead ends  greedy wins (too easy)  won")]
    [InlineData(3, true, "grade  2.0  forks  1 ( 1 real, trap  3)      12 positions     2 dead ends  greedy wins  won")]
    [InlineData(20, false, "grade  2.0  forks  1 ( 1 real, trap  3)      12 positions     2 dead ends  won")]
    public void A_report_line_gives_the_grade_and_calls_a_level_won_without_looking_ahead_too_easy(int index, bool greedy, string end)
    {
        var report = new LevelReport(index, 6, 4, "plain", 7, 1, null, new Grade(1, 1, 3, 2, greedy, 12, 2));

        Assert.EndsWith(end, report.ToString());
        Assert.Equal(greedy && index >= LevelCheck.FirstLessons, report.TooEasy);
    }

    [Fact]
    public void The_trend_gives_the_mean_grade_and_real_forks_of_each_tenth_and_counts_the_levels_too_easy()
    {
        var reports = Enumerable.Range(0, 20).Select(i => new LevelReport(i, 6, 4, "plain", 5, 1, null,
            new Grade(i / 2, i / 6, 2, i, GreedyWins: i % 5 == 0, 10, 1))).ToList();

        var trend = DifficultyTrend.Of(reports);

        Assert.NotNull(trend);
        Assert.Equal([0.5, 2.5, 4.5, 6.5, 8.5, 10.5, 12.5, 14.5, 16.5, 18.5], trend.GradeTenths!);
        Assert.Equal([0, 0, 0, 1, 1, 1, 2, 2, 2, 3], trend.ForkTenths!);
        // Past the lessons (from level 10) levels 11 and 16 are won greedily, and levels 10 to 12 have fewer than two real forks.
        Assert.Equal((2, 3), (trend.TooEasy, trend.FewForks));
        // Level 12 is a breather and the arrows' first level.
        Assert.Equal(1, trend.FewForksByDesign);
        Assert.Contains("grade by tenth of the file: 0.5 2.5 4.5 6.5 8.5 10.5 12.5 14.5 16.5 18.5", trend.Describe());
    }

    private static List<LevelReport> Reports(params double[] difficulties) =>
        difficulties.Select((d, i) => new LevelReport(i, 6, 4, i == 3 ? "pad 5" : "plain", 5, d, null)).ToList();

    public static TheoryData<double[], bool, int, int> Trends => new()
    {
        // Rising, with one breather at the seventh level: the climbs before and after it are six and five long.
        { [1, 1, 2, 2, 3, 3, 1, 3, 3, 4, 4, 4], true, 1, 6 },
        // Falling: no third is harder than the one before, and every level after the first four is a breather.
        { [4, 4, 4, 4, 3, 3, 3, 3, 2, 2, 2, 2], false, 8, 4 },
        // Flat: neither rising nor a breather anywhere.
        { [2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2], false, 0, 12 },
    };

    [Theory]
    [MemberData(nameof(Trends))]
    public void The_difficulty_trend_tells_a_rising_file_and_counts_its_breathers(double[] difficulties, bool rises, int breathers, int longestClimb)
    {
        var trend = DifficultyTrend.Of(Reports(difficulties));

        Assert.NotNull(trend);
        Assert.Equal(rises, trend.Rises);
        Assert.Equal(breathers, trend.Breathers);
        Assert.Equal(longestClimb, trend.LongestClimb);
        Assert.Equal((1, 3), (trend.Pads, trend.FirstPad));
        Assert.Contains("drawing-pad levels: 1, the first at level 4", trend.Describe());
    }

    [Fact]
    public void Fewer_than_ten_levels_of_known_difficulty_give_no_trend()
    {
        Assert.Null(DifficultyTrend.Of(Reports(1, 2, 3, double.NaN, 4, 5, 6, 7, 8, 9)));
    }
}
