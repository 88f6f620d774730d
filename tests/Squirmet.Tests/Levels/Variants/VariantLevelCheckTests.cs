/*
 * Holds the shipped long levels (Levels-17) and free-ride zones (Levels-16) to their promises, and
 * tests the model and the checker behind those proofs on small boards. The file tests load levels,
 * and where needed their stored routes, from the assets folder beside the test assembly, then
 * check wins, grades, generator output and board contents. The board tests feed swipes straight to
 * VariantRules or pass route text to VariantCheck. Routes are written U, R, D, L, which the model
 * takes as 0, 1, 2, 3. VariantRules carries the snake's state from swipe to swipe, so swipes must
 * be applied in order from a fresh instance.
 */
using Squirmet.Game.Data;
using Squirmet.Levels.Replay;
using Squirmet.Levels.Variants;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Levels.Variants;

/// <summary>
/// The check of the long-level and free-ride files: each level's solution must win in the variant
/// model and in the game, swipe by swipe on the same cells; a solution that fails in either says where.
/// </summary>
public sealed class VariantLevelCheckTests
{
    [Theory]
    [InlineData("Levels-17", 60)]
    [InlineData("Levels-16", 20)]
    public void The_check_proves_every_shipped_level_of_the_variant_files(string file, int atLeast)
    {
        // Only the wins matter here, so the grading is left out; the count is a floor, which keeps
        // an empty or shortened file from passing.
        var reports = LevelCheck.CheckFile(Path.Combine(AppContext.BaseDirectory, "assets", "levels", file + ".json"), withDifficulty: false);
        Assert.True(reports.Count >= atLeast, $"{file} holds {reports.Count} levels");
        Assert.All(reports, r => Assert.True(r.Won, r.ToString()));
    }

    [Fact]
    public void Every_shipped_zone_asks_the_rider_to_look_ahead_and_every_way_over_a_finish_line_rides_on()
    {
        // Difficulty is not switched off here, because the assertions below read Grade and
        // Choices.
        var reports = LevelCheck.CheckFile(Path.Combine(AppContext.BaseDirectory, "assets", "levels", "Levels-16.json"));
        Assert.All(reports, r =>
        {
            Assert.True(r.Won, r.ToString());
            Assert.False(r.Grade!.GreedyWins, r.ToString());
            // The minimums are the generator's own constants, so raising one fails this test until
            // the shipped zones meet it.
            Assert.True(r.Grade.RealForks >= VariantLevelGenerator.MinRealForks, r.ToString());
            Assert.True(r.Grade.DeepestTrap >= VariantLevelGenerator.MinDeepestTrap, r.ToString());
            Assert.Equal(0, r.Choices!.LostFinishes);
        });
        // Besides the traps, some landings offer two ways that both lead on.
        Assert.True(reports.Count(r => r.Choices!.TwoWays > 0) >= reports.Count / 2, string.Join("\n", reports));
    }

    [Fact]
    public void The_shipped_variant_files_are_what_the_generator_makes_from_their_seeds()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
        var longLevels = VariantLevelGenerator.LongLevels(VariantLevelFiles.LongLevelCount, VariantLevelFiles.LongLevelSeed);
        var zones = VariantLevelGenerator.Zones(VariantLevelFiles.ZoneCount, VariantLevelFiles.ZoneSeed);
        // The comparison is of the whole text, so a change to the generator, a seed, a count or
        // the way the file is written fails here until the shipped files are written anew.
        Assert.Equal(File.ReadAllText(Path.Combine(folder, "Levels-17.json")), VariantLevelFiles.LevelFileText(longLevels.Select(l => l.level)));
        Assert.Equal(File.ReadAllText(Path.Combine(folder, "Levels-16.json")), VariantLevelFiles.LevelFileText(zones.Select(l => l.level)));
    }

    [Fact]
    public void Most_long_levels_also_go_down_to_a_bead_and_no_variant_level_is_a_near_copy_of_another()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
        var routes = Squirmet.Levels.Files.SolutionFile.Read(Path.Combine(folder, "Levels-17.json"));
        var levels = Squirmet.Levels.Files.LevelFile.Read(Path.Combine(folder, "Levels-17.json"));

        // Integer arithmetic rounds the three quarters down: 60 routes need 45 with a D, 61 also
        // 45.
        Assert.True(routes.Count(r => r.Contains('D')) >= routes.Count * 3 / 4, string.Join(" | ", routes));
        // Where a route dips, the cell it dips to holds a bead.
        for (int i = 0; i < levels.Count; i++)
        {
            // Routes and levels are paired by index; a route with no D has no dip to check.
            if (!routes[i].Contains('D')) continue;
            var rules = new VariantRules(levels[i], freeRide: false);
            var moves = VariantCheck.Parse(routes[i]);
            bool bead = false;
            for (int k = 0; k < moves.Count; k++)
            {
                rules.Apply(moves[k]);
                // The head is read after the swipe, so it stands where the dip stopped. One dip
                // ending on a bead is enough for the level.
                if (moves[k] == 2 && levels[i].grid.Any(c => c.type == GridPieceType.SnakePiece && c.x == rules.head.x && c.y == rules.head.y)) bead = true;
            }
            Assert.True(bead, $"level {i + 1}: {routes[i]}");
        }
        // Both files go into one search, so a zone resembling a long level would be found as well.
        Assert.Empty(Squirmet.Levels.Generation.NearCopies.Find(Squirmet.Levels.Program.Shipped(
            [Path.Combine(folder, "Levels-16.json"), Path.Combine(folder, "Levels-17.json")])));
    }

    [Fact]
    public void Every_shipped_long_level_grows_the_snake_within_the_bonus_ladder_and_every_zone_has_several_zone_levels()
    {
        var longLevels = LevelFileReader.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "levels", "Levels-17.json")));
        Assert.All(longLevels, l =>
        {
            int pieces = l.grid.Count(c => c.type == GridPieceType.SnakePiece);
            // Starting length plus all pieces must not exceed bonusLinesCount, and at least one
            // piece must be there to make the snake grow.
            Assert.InRange(pieces, 1, Config.bonusLinesCount - l.snakeLength);
            Assert.Single(l.grid, c => c.type == GridPieceType.Entry);
        });
        var zones = LevelFileReader.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "levels", "Levels-16.json")));
        Assert.All(zones, z => Assert.InRange(z.grid.Count(c => c.type == GridPieceType.FinishLine), 2, 4));
    }

    /// <summary>
    /// A null fault means the route wins. Steps are counted from one, and the fault tells a swipe
    /// that ends the game from one the model refuses. The second row stops after the first zone
    /// level is won, which does not yet win the zone.
    /// </summary>
    [Theory]
    [InlineData("U R U U L U U R U", null)]
    [InlineData("U R U U L U", "the solution does not win the level")]
    [InlineData("U L", "step 2 (L): the model ends the game")]
    [InlineData("U U", "step 2 (U): the model does not allow it")]
    // A swipe straight back walks the last swipe back, in the model as in the game.
    [InlineData("U R L", "the solution does not win the level")]
    [InlineData("U R U X", "\"X\" is not a swipe (U, R, D or L)")]
    public void A_zone_s_solution_is_judged_by_the_model_and_the_game(string solution, string? fault)
    {
        var report = Assert.Single(VariantCheck.Check([TestLevels.FreeRideZone()], [solution], build: 16));
        Assert.Equal(fault, report.Fault);
    }

    /// <summary>
    /// Only the last swipe's outcome is compared, so each row stops at the event it tests. The
    /// first row is the opening of the last one: U R U wins a zone level, and six more swipes win
    /// the whole zone.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 0 }, VariantOutcome.ZoneLevelWon)]
    [InlineData(new[] { 0, 3 }, VariantOutcome.GameOver)]
    [InlineData(new[] { 0, 1, 0, 0, 1 }, VariantOutcome.GameOver)]
    [InlineData(new[] { 0, 1, 0, 0, 3, 0, 0, 1, 0 }, VariantOutcome.Won)]
    public void The_variant_model_ends_zone_levels_zones_and_games_where_the_game_does(int[] moves, VariantOutcome last)
    {
        var rules = new VariantRules(TestLevels.FreeRideZone(), freeRide: true);
        // Guards the precondition: the outcomes below mean something only if the model can play
        // everything on this board.
        Assert.Null(rules.Unsupported);
        VariantOutcome outcome = VariantOutcome.Moved;
        foreach (int d in moves) outcome = rules.Apply(d);
        Assert.Equal(last, outcome);
    }

    [Fact]
    public void A_long_level_is_won_in_the_model_with_the_length_its_pieces_give()
    {
        // Up from E takes the piece in the third column and stops under the wall at the fourth
        // row; left takes the piece at the edge; up then reaches F. Two pieces on a starting
        // length of 3 give 5.
        var level = new AsciiLevel(
            "F.....",
            "......",
            "..#...",
            "P.....",
            "......",
            "..P.#.",
            "......",
            "##E###").Length(3).Build();
        var rules = new VariantRules(level, freeRide: false);
        Assert.Equal(VariantOutcome.Moved, rules.Apply(0));
        Assert.Equal(VariantOutcome.Moved, rules.Apply(3));
        Assert.Equal(VariantOutcome.Won, rules.Apply(0));
        Assert.Equal(5, rules.finalLength);
        // The same three swipes, now as route text, must also pass the check that replays them in
        // the game.
        Assert.Single(VariantCheck.Check([level], ["U L U"], build: 17), r => r.Won);
    }
}
