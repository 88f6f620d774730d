/*
 * Tests how Config chooses the next level or zone to play, and the counts, durations and tables
 * around that choice. Config is static and the tests write to it directly, so each one sets the
 * fields it depends on before it reads a result. Most tests put a level file in place through
 * DataFixture and call Config.Init, then read Config. The generated levels carry a duration of 10
 * plus their index, so a duration shows which level was picked. The fixture's key-value store
 * shows what was saved.
 */
using Squirmet.Game.Data;

namespace Squirmet.Tests.Data;

public sealed class SequencingTests : IDisposable
{
    private readonly DataFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The file is written first, under the name Config derives from the build, so that it is there
    /// for Init. A test that needs stored values from an earlier run sets them before calling this.
    /// </summary>
    private void Load(int build, int count)
    {
        _f.WriteLevels(Config.LevelFileNameForBuild(build), count);
        Config.Init(build);
    }

    /// <summary>
    /// The low bound is the list length less the pool size: 300 - 80 = 220 for build 13 and 300 -
    /// 50 = 250 for build 17. Six levels are fewer than 80, so the bound is 0.
    /// </summary>
    [Theory]
    [InlineData(13, 300, 220)]
    [InlineData(17, 300, 250)] // long-level builds draw from a smaller pool
    [InlineData(13, 6, 0)]     // a list shorter than the pool draws from the whole list
    public void A_bag_refill_holds_distinct_indexes_from_the_end_of_the_list(int build, int count, int low)
    {
        Load(build, count);
        int first = Config.GetRandomLevelIndex();
        var drawn = new List<int> { first };
        // The draw has already removed its index from the bag, so adding it to what is left
        // rebuilds the bag as it was filled.
        drawn.AddRange(Config.randomLevels);

        Assert.All(drawn, r => Assert.InRange(r, low, count - 1));
        Assert.Equal(drawn.Count, drawn.Distinct().Count());
        // A bag has at most 50 entries even when the pool is 80 wide, and no more than the pool
        // has: with six levels the limit is 6.
        Assert.InRange(drawn.Count, 2, Math.Min(50, count - low));
    }

    [Fact]
    public void An_empty_bag_is_refilled_at_the_next_draw()
    {
        Load(13, 300);
        Config.GetRandomLevelIndex();
        int left = Config.randomLevels.Count;
        // The first draw filled the bag and took one, so this many further draws use it up
        // exactly. The bag must then stay empty until another draw asks for an index.
        for (int i = 0; i < left; i++) Config.GetRandomLevelIndex();
        Assert.Empty(Config.randomLevels);
        Config.GetRandomLevelIndex();
        Assert.NotEmpty(Config.randomLevels);
    }

    [Fact]
    public void Past_the_end_of_the_list_the_current_level_is_the_stored_random_record()
    {
        Load(13, 300);
        // With 300 levels the last index is 299, so 300 is the first value past the end.
        Config.levelIndex = 300;
        Config.randomLevelIndex = Config.GetRandomLevelIndex();
        Assert.InRange(Config.randomLevelIndex, 220, 299);
        Assert.Equal(10 + Config.randomLevelIndex, Config.levelData.duration);
        // The key's spelling is part of the saved data: under another spelling, progress already
        // stored would not be found.
        Assert.Equal(Config.randomLevelIndex, _f.Store.GetInt("RandomLevelIdex"));
    }

    [Fact]
    public void Before_the_end_the_current_level_is_the_one_at_the_level_index()
    {
        Load(13, 300);
        Config.levelIndex = 42;
        Assert.Equal(52f, Config.levelData.duration);
    }

    [Fact]
    public void A_stored_random_level_the_list_does_not_hold_is_drawn_afresh()
    {
        // Drawn from a longer level file than the one now shipped.
        _f.Store.SetInt("LevelIndex", 500);
        _f.Store.SetInt("RandomLevelIdex", 480);
        Load(13, 100);
        // The level is read before the index, so this read alone has to replace 480, which a list
        // of 100 cannot hold. The new index comes from the last 80 levels, 20 to 99.
        float duration = Config.levelData.duration;
        Assert.InRange(Config.randomLevelIndex, 20, 99);
        Assert.Equal(10 + Config.randomLevelIndex, duration);
        Assert.Equal(Config.randomLevelIndex, _f.Store.GetInt("RandomLevelIdex"));
    }

    [Fact]
    public void A_stored_random_zone_outside_the_pool_is_repaired_and_stored()
    {
        Load(16, 40);
        Config.zoneIndex = 40;
        var seen = new HashSet<int>();
        // Over 500 even draws, missing any one of the 14 possible values is practically
        // impossible, so the set can be compared exactly.
        for (int i = 0; i < 500; i++)
        {
            // 10 lies below the pool, which starts at 40 - 15 = 25. It is set again on each pass
            // because reading the property replaces it with a valid zone.
            Config.randomZoneIndex = 10;
            int repaired = Config.randomZoneIndex;
            seen.Add(repaired);
            Assert.Equal(repaired, _f.Store.GetInt("RandomZoneIndex"));
        }
        // The repair draws 25..38: never the last zone.
        Assert.Equal(Enumerable.Range(25, 14), seen.Order());

        Config.randomZoneIndex = 39; // a stored last zone is accepted
        Assert.Equal(39, Config.randomZoneIndex);
        // Zone index 40 is past the end of 40 zones, so the level comes from the stored random
        // zone.
        Assert.Equal(10 + 39, Config.levelData.duration);
    }

    [Fact]
    public void Free_ride_plays_zones_in_order_then_random_zones()
    {
        Load(16, 40);
        Config.zoneIndex = 3;
        Config.levelIndex = 77; // the level index does not choose zones
        Assert.Equal(13f, Config.levelData.duration);

        Config.zoneIndex = 40;
        int zone = Config.GetRandomZoneIndex();
        Assert.InRange(zone, 25, 39);
        // The pool has 15 zones and one has just been drawn, which leaves at most 14.
        Assert.InRange(Config.randomZones.Count, 1, 14);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    public void A_zone_has_one_more_level_than_finish_lines(int finishLines, int expected)
    {
        // The index is ignored, so both zones get the same grid. Each finish line is a cell of
        // type 12 on its own row, from y = 1 upwards.
        string Grid(int _)
        {
            var cells = new List<string> { "{\"type\":13,\"dir\":0,\"x\":1,\"y\":-3}", "{\"type\":1,\"dir\":0,\"x\":1,\"y\":-2}" };
            for (int i = 0; i < finishLines; i++) cells.Add($"{{\"type\":12,\"dir\":0,\"x\":-1,\"y\":{i + 1}}}");
            return "[" + string.Join(",", cells) + "]";
        }
        _f.WriteLevelFile("Levels-16", DataFixture.LevelsJson(2, Grid, rows: 6));
        Config.Init(16);
        Config.zoneLevelCount = Config.CalculateZoneLevelCount();
        Assert.Equal(expected, Config.zoneLevelCount);

        Config.zoneLevelIndex = expected - 1;
        Assert.True(Config.isLastZoneLevel);
        // With no finish lines this is -1, which must not count as the last level either.
        Config.zoneLevelIndex = expected - 2;
        Assert.False(Config.isLastZoneLevel);
    }

    /// <summary>
    /// The total is the larger of 360 and the level index plus one: 359 still gives 360, and 360
    /// gives 361. No level file is loaded for this.
    /// </summary>
    [Theory]
    [InlineData(0, 360)]
    [InlineData(359, 360)]
    [InlineData(360, 361)]
    [InlineData(1000, 1001)]
    public void Total_level_count(int levelIndex, int expected)
    {
        Config.levelIndex = levelIndex;
        Assert.Equal(expected, Config.totalLevelCount);
    }

    /// <summary>
    /// Two attempts give 40 * 1.10 = 44. Nine would give 45 %, but the cap holds it at 40 * 1.25 =
    /// 50. A negative count or an index outside the list leaves 40 unchanged.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0, 40f)]
    [InlineData(new[] { 2 }, 0, 44f)]
    [InlineData(new[] { 9 }, 0, 50f)] // stretched by at most 25 %
    [InlineData(new[] { -3 }, 0, 40f)]
    [InlineData(new[] { 2 }, 1, 40f)] // no attempts recorded at that index
    [InlineData(new[] { 2 }, -1, 40f)]
    public void Level_duration_stretches_five_percent_per_attempt(int[] attempts, int index, float expected)
    {
        // The replacement matches the fixture's JSON text exactly, so a change in how it writes
        // durations would leave this level at 10.
        _f.WriteLevelFile("Levels-13", DataFixture.LevelsJson(1).Replace("\"duration\":10", "\"duration\":40"));
        Config.Init(13);
        Config.attemptsForLevels.AddRange(attempts);
        Assert.Equal(expected, Config.CalculateLevelDuration(index), 4);
    }

    [Fact]
    public void Puzzle_milestones_pair_with_their_names()
    {
        Assert.Equal(12, Config.puzzleUnlockLevels.Length);
        // The first and last milestones, 0 and 1000, have no name, so name i belongs to milestone
        // i + 1.
        Assert.Equal(Config.puzzleUnlockLevels.Length - 2, Config.puzzleUnlockLevelNames.Length);
        Assert.Equal((4, "BRIDGES"), (Config.puzzleUnlockLevels[1], Config.puzzleUnlockLevelNames[0]));
        Assert.Equal((165, "DOORS"), (Config.puzzleUnlockLevels[10], Config.puzzleUnlockLevelNames[9]));
        Assert.Equal((0, 1000), (Config.puzzleUnlockLevels[0], Config.puzzleUnlockLevels[11]));
    }

    [Fact]
    public void Gem_table_gives_each_of_200_levels_its_number_of_gems()
    {
        // Twenty levels a row.
        string[] rows =
        [
            "0 1 0 1 0 0 2 0 0 1 0 0 2 0 0 1 0 0 2 0",
            "1 0 0 2 0 1 0 0 1 0 2 0 1 0 0 1 0 0 0 1",
            "0 0 2 0 1 0 0 1 0 0 2 0 0 1 0 2 0 1 0 0",
            "2 0 1 0 0 1 0 0 2 0 0 1 0 1 0 0 0 2 0 0",
            "1 0 1 0 1 0 0 0 2 0 0 1 0 1 0 0 2 0 1 0",
            "0 0 1 0 2 0 1 0 0 2 0 0 1 0 0 1 0 2 0 0",
            "0 1 0 2 0 0 1 0 1 0 0 2 0 0 0 1 0 1 0 1",
            "0 0 2 0 0 0 1 0 1 0 0 2 0 0 1 0 0 1 0 2",
            "0 1 0 1 0 0 2 0 0 1 0 0 2 0 0 1 0 0 2 0",
            "1 0 0 0 1 0 0 1 0 2 0 1 0 0 1 0 2 0 0 1",
        ];
        // The position in the flattened list is the level's index. Comparing whole arrays also
        // pins the length at 200.
        var expected = rows.SelectMany(r => r.Split(' ')).Select(int.Parse).ToArray();
        Assert.Equal(expected, Config.gemLocationKeys);
    }
}
