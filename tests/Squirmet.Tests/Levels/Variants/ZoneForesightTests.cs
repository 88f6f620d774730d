using Squirmet.Game.Data;
using Squirmet.Levels.Files;
using Squirmet.Levels.Replay;
using Squirmet.Levels.Variants;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Levels.Variants;

/// <summary>
/// The grade of a free-ride zone along its route: the landings where a safe swipe fails later, how
/// long the deepest of those lasts, the landings with two safe swipes or two ways on, the rider who
/// never looks ahead, and the ways over a finish line from which the zone cannot be ridden on.
/// </summary>
public sealed class ZoneForesightTests
{
    // Two zone levels, the finish row in the middle. The snake climbs from the Entry to a landing
    // with a block on either side at a distance: left leads up over the finish line to the pocket
    // at the top, right runs to a block and then down, where both side runs go off the board.
    private static readonly string[] Fork =
    [
        "#.#...",
        "......",
        "......",
        ".F....",
        "..#.#.",
        "#....#",
        "......",
        "......",
        "##E###",
    ];

    // The same without the block over the right-hand landing: its climb crosses the finish line in
    // another column, and from there every way ends off the board.
    private static readonly string[] LostFinish =
    [
        "#.#...",
        "......",
        "......",
        ".F....",
        "..#...",
        "#....#",
        "......",
        "......",
        "##E###",
    ];

    // The same with a second pocket at the top over the right-hand column: both ways lead on.
    private static readonly string[] TwoWays =
    [
        "#.##.#",
        "......",
        "......",
        ".F....",
        "..#...",
        "#....#",
        "......",
        "......",
        "##E###",
    ];

    public static TheoryData<string, string[], int, int, int, int, int, int, bool> Zones() => new()
    {
        // Right at the first landing lasts three swipes (right, down, off the side); down after the
        // left run two (down, off the side).
        { "a fork with a trap", Fork, 2, 2, 3, 2, 0, 0, false },
        { "a trap over a finish line", LostFinish, 2, 2, 6, 2, 0, 1, false },
        // The longest swipe is right, and the climb after it is as long as the way down: it wins.
        { "two ways", TwoWays, 1, 1, 2, 2, 1, 0, true },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void A_zone_is_graded_by_the_choices_along_its_route(string what, string[] rows, int forks, int real, int deepest, int choices, int twoWays, int lost, bool greedyWins)
    {
        var (grade, found) = new ZoneForesight(new AsciiLevel(rows).Length(4).Build()).Of(VariantCheck.Parse("U L U U"));

        Assert.True(grade.Known, what);
        Assert.Equal((forks, real, deepest, greedyWins), (grade.Forks, grade.RealForks, grade.DeepestTrap, grade.GreedyWins));
        Assert.Equal((4, choices, twoWays, lost), (found.Landings, found.Choices, found.TwoWays, found.LostFinishes));
    }

    [Theory]
    [InlineData("U L U")]
    [InlineData("U R D L")]
    public void A_route_that_does_not_ride_the_zone_to_its_end_grades_unknown(string route)
    {
        var (grade, _) = new ZoneForesight(new AsciiLevel(Fork).Length(4).Build()).Of(VariantCheck.Parse(route));
        Assert.False(grade.Known);
    }

    [Fact]
    public void The_check_of_a_zone_file_reports_each_zone_s_choices_and_sums_them_up_per_zone()
    {
        using var folder = new TempFolder();
        string file = folder.File("Levels-16.json");
        var zones = new[] { Fork, LostFinish }.Select(rows => new AsciiLevel(rows).Length(4).Build()).ToList();
        File.WriteAllText(file, VariantLevelFiles.LevelFileText(zones));
        SolutionFile.Write(file, ["U L U U", "U L U U"]);

        var output = new StringWriter();
        Assert.Equal(0, LevelCheck.Run(file, output));

        var lines = output.ToString().Split('\n');
        Assert.Contains("forks  2 ( 2 real, trap  3)", lines[0]);
        Assert.Contains("choices  2  two ways  0  won", lines[0]);
        Assert.Contains("1 lost finishes", lines[1]);
        Assert.Contains(lines, l => l.StartsWith("forks per zone: 2.0, 2.0 of them real; deepest trap 4.5 swipes on average", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("landings per zone with two safe swipes: 2.0, with two ways on: 0.0; safe swipes per landing: 1.5", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("0 zones won without looking ahead, 1 with a finish line", StringComparison.Ordinal));
    }
}
