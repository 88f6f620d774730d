using Squirmet.Game.Data;
using Squirmet.Levels.Generation;
using Squirmet.Levels.Replay;

namespace Squirmet.Tests.Levels;

/// <summary>
/// Every shipped level file is proven: each level's stored solution, replayed in the game as a
/// player's input, wins it; the kinds of cell come in at their milestones; no level repeats another.
/// </summary>
public sealed class ShippedLevelCheckTests
{
    private static string FileOf(string name) => Path.Combine(AppContext.BaseDirectory, "assets", "levels", name + ".json");

    public static TheoryData<string, int> Files => new() { { "Levels-13", 360 }, { "Levels-9", 200 } };

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_shipped_level_is_won_by_replaying_its_solution(string file, int atLeast)
    {
        var reports = LevelCheck.CheckFile(FileOf(file), withDifficulty: false);

        Assert.True(reports.Count >= atLeast, $"{file} has {reports.Count} levels");
        Assert.Empty(reports.Where(r => !r.Won).Select(r => r.ToString()));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Difficulty_rises_through_the_file_with_breathers(string file, int _)
    {
        var trend = DifficultyTrend.Of(LevelCheck.CheckFile(FileOf(file)));

        Assert.NotNull(trend);
        Assert.True(trend.Rises, string.Join("; ", trend.Describe()));
        Assert.True(trend.Tenths[^1] >= trend.Tenths[0] + 1, string.Join("; ", trend.Describe()));
        Assert.InRange(trend.LongestClimb, 1, 25);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_grade_climbs_through_every_tenth_to_the_last_and_past_the_lessons_every_level_asks_for_foresight(string file, int _)
    {
        var reports = LevelCheck.CheckFile(FileOf(file));
        var trend = DifficultyTrend.Of(reports);

        Assert.NotNull(trend?.GradeTenths);
        var tenths = trend.GradeTenths;
        string described = string.Join("; ", trend.Describe());
        Assert.All(tenths.Zip(tenths.Skip(1)), p => Assert.True(p.Second > p.First, described));
        Assert.True(tenths[^1] >= 1.3 * (tenths[4] + tenths[5]) / 2, described);
        // Breathers, a kind's first level and the pad levels are easier by design; every other level
        // past the lessons has two forks whose wrong way lasts, and no level, pad or swipe, is won greedily.
        var past = reports.Where(r => r.Index >= Curriculum.Lessons).ToList();
        Assert.Empty(past.Where(r => !Curriculum.EasyByDesign(r.Index) && r.Grade!.RealForks < 2).Select(r => r.ToString()));
        Assert.Empty(past.Where(r => r.TooEasy).Select(r => r.ToString()));
    }

    [Fact]
    public void No_shipped_level_is_a_near_copy_of_another_within_or_across_the_files()
    {
        var files = new[] { "Levels-13", "Levels-9", "Levels-16", "Levels-17" }.Select(FileOf);

        Assert.Empty(NearCopies.Find(Squirmet.Levels.Program.Shipped(files)));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Each_kind_first_shows_at_its_milestone_and_no_level_repeats_another(string file, int _)
    {
        var levels = LevelFileReader.Parse(File.ReadAllText(FileOf(file)));
        int FirstWith(Func<LevelData, bool> has) => levels.FindIndex(l => has(l));
        int FirstOf(GridPieceType t) => FirstWith(l => l.grid.Any(c => c.type == t));

        Assert.Equal(Curriculum.Bridges, FirstOf(GridPieceType.Bridge));
        Assert.Equal(Curriculum.Arrows, FirstOf(GridPieceType.Arrow));
        Assert.Equal(Curriculum.Pieces, FirstOf(GridPieceType.SnakePiece));
        Assert.Equal(Curriculum.TinySquirmet, FirstOf(GridPieceType.LongCat));
        Assert.Equal(Curriculum.ShortTail, FirstWith(l => l.snakeLength > 0));
        Assert.Equal(Curriculum.PinBall, FirstOf(GridPieceType.PinBall));
        Assert.Equal(Curriculum.PushCubes, FirstOf(GridPieceType.PushCube));
        Assert.Equal(Curriculum.PushHoles, FirstOf(GridPieceType.PushHole));
        Assert.Equal(Curriculum.TrippleSquirmet, FirstWith(l => l.grid.Count(c => c.type == GridPieceType.LongCat) == 3));
        Assert.Equal(Curriculum.Doors, FirstOf(GridPieceType.Door));
        Assert.Equal(Curriculum.Pins, FirstOf(GridPieceType.PullPin));
        Assert.Equal(Curriculum.TwoSquirmets, FirstWith(l => l.grid.Count(c => c.type == GridPieceType.LongCat) == 2));
        Assert.Equal(Curriculum.Junctions, FirstOf(GridPieceType.Junction));
        // Each kind's first level shows it alone, and the first pinball level is won only by its bounce.
        Assert.All(Curriculum.FirstLevels, i => Assert.True(KindsOn(levels[i]).Count() == 1, $"level {i + 1}: {LevelCheck.KindsOf(levels[i])}"));
        Assert.Contains(levels.Skip(Curriculum.Junctions + 1), l => l.grid.Any(c => c.type == GridPieceType.Junction));
        var pinball = new Squirmet.Levels.Model.Board(levels[Curriculum.PinBall]);
        var line = Squirmet.Levels.Files.SolutionText.Parse(pinball, Squirmet.Levels.Files.SolutionFile.Read(FileOf(file))[Curriculum.PinBall]);
        Assert.True(Generator.Bounces(new Squirmet.Levels.Model.Rules(pinball), line));

        // Drawing-pad levels come every so often once the basics are known, never on a milestone, with
        // a programme the row of stroke icons shows whole.
        var pads = Enumerable.Range(0, levels.Count).Where(i => levels[i].moveCount > 0).ToList();
        Assert.True(pads.Count >= levels.Count / 15, $"{file} has {pads.Count} pad levels");
        Assert.Equal(Curriculum.FirstPad, pads[0]);
        Assert.All(pads, i => Assert.True(Curriculum.IsPad(i), $"level {i + 1} is a pad level out of turn"));
        Assert.All(pads, i => Assert.InRange(levels[i].moveCount, 3, Generator.MaxPadStrokes));
        Assert.DoesNotContain(pads, Curriculum.Milestones.Contains);

        Assert.Equal(levels.Count, levels.Select(Symmetry.Canonical).Distinct().Count());
        Assert.All(levels, l => Assert.InRange(l.cameraSize, 20f, 150f));
        Assert.All(levels, l => Assert.True(l.duration > 0f));
    }

    /// <summary>The kinds a level shows, as its first level teaches them: several snakes and a short tail count as kinds.</summary>
    private static IEnumerable<string> KindsOn(LevelData level)
    {
        var kinds = level.grid.Select(c => c.type).Where(t => t is not (GridPieceType.Default or GridPieceType.Blank)).Distinct().Select(t => t.ToString());
        return level.snakeLength > 0 ? kinds.Append("ShortTail") : kinds;
    }

    [Theory]
    // One in twelve from index 20; the one due at 56 (beside the push cubes at 55 and the push holes
    // at 58) moves on to 60, the one due at 164 (beside the doors at 165) to 167.
    [InlineData(20, true)]
    [InlineData(32, true)]
    [InlineData(21, false)]
    [InlineData(56, false)]
    [InlineData(60, true)]
    [InlineData(164, false)]
    [InlineData(167, true)]
    [InlineData(8, false)]
    public void A_pad_level_due_beside_a_milestone_moves_on_past_it(int index, bool pad)
    {
        Assert.Equal(pad, Curriculum.IsPad(index));
    }
}
