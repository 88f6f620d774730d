/*
 * Pins how Config.Init turns a store and a folder of level files into the game's settings: which
 * build is played, which level file is loaded and copied, and which stored values are read,
 * repaired or left as they are. A test first fills the fixture's store and level folder and then
 * calls Init, which works only once, so a later change to either needs LoadJson or a property
 * instead. Tests of values that depend on the build alone skip Init and set Config.build. Config
 * is static, so the tests rely on the fixture to give each one a fresh start.
 */
using Squirmet.Game.Data;
using Squirmet.Platform.Diagnostics;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Data;

public sealed class ConfigInitTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test case, so each case has its own fixture, and Dispose
    /// runs after the case even when it fails.
    /// </summary>
    private readonly DataFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void First_start_in_the_long_level_build_writes_exactly_its_keys_with_their_types()
    {
        _f.WriteLevels("Levels-17", 3);
        Config.Init(17);

        // The boxed values carry the expected type as well as the number: PlayTime is a float,
        // while the indexes and the two switches are ints.
        var expected = new Dictionary<string, object>
        {
            ["InitialVersion"] = "1.0.2",
            ["Build"] = 17,
            ["LevelIndex"] = 0,
            ["MaxLevelIndex"] = 0,
            ["Coins"] = 0,
            ["SkinIndex"] = 0,
            ["BackgroundIndex"] = 0,
            ["PlayTime"] = 0f,
            ["SoundOn"] = 1,
            ["HapticFeedback"] = 1,
        };
        // Comparing the sorted key sets fails on an extra key as well as on a missing one, so a
        // key newly written at first start needs an entry above.
        Assert.Equal(expected.Keys.Order(), _f.Store.Keys.Order());
        foreach (var (key, value) in expected)
        {
            var raw = _f.Store.RawValue(key);
            Assert.NotNull(raw);
            Assert.Equal(value.GetType(), raw.GetType());
            Assert.Equal(value, raw);
        }
        Assert.True(Config.isLongLevel && Config.hasCoinSystem && Config.isCameraOrtographic);
        Assert.Equal(3, Config.levelCount);
    }

    [Fact]
    public void A_stored_build_wins_over_the_one_start_up_passes()
    {
        // The stored build 16 and the passed build 18 differ, and only the file for 16 is written
        // here, so the assertions show which of the two was used.
        _f.Store.SetInt("Build", 16);
        _f.WriteLevels("Levels-16", 2);
        Config.Init(18);
        Assert.Equal(16, Config.build);
        Assert.True(Config.isFreeRide);
        Assert.Equal(16, _f.Store.GetInt("Build"));
    }

    /// <summary>
    /// Builds may share a file: 15 and 9 both read Levels-9, and 13 and 18 both read Levels-13.
    /// </summary>
    [Theory]
    [InlineData(13, "Levels-13")]
    [InlineData(15, "Levels-9")]
    [InlineData(16, "Levels-16")]
    [InlineData(17, "Levels-17")]
    [InlineData(18, "Levels-13")]
    [InlineData(9, "Levels-9")]
    [InlineData(7, "Levels-7")]
    public void Each_build_reads_its_level_file_and_keeps_a_copy_without_extension(int build, string file)
    {
        _f.WriteLevels(file, 2);
        using var log = new Log.Capture();
        Config.Init(build);

        Assert.Equal(file, Config.LevelFileNameForBuild(build));
        // Joined with a plain slash because the logged line is compared as text below;
        // Path.Combine would give another separator on Windows and the comparison would fail.
        string copy = _f.DataFolder + "/" + file;
        Assert.True(File.Exists(copy));
        Assert.Equal(File.ReadAllText(Path.Combine(_f.LevelsFolder, file + ".json")), File.ReadAllText(copy));
        Assert.Contains("path : " + copy, log.Lines);
    }

    [Fact]
    public void The_copy_is_brought_up_to_date_at_every_start_and_left_alone_when_it_is()
    {
        string copy = Path.Combine(_f.DataFolder, "Levels-13");
        Directory.CreateDirectory(_f.DataFolder);
        // The outdated copy has to exist before Init, so that start-up finds a file to replace
        // instead of creating one.
        File.WriteAllText(copy, "stale copy from an older version");
        _f.WriteLevels("Levels-13", 1);
        Config.Init(13);
        var packaged = File.ReadAllBytes(Path.Combine(_f.LevelsFolder, "Levels-13.json"));
        Assert.Equal(packaged, File.ReadAllBytes(copy));

        // A copy that holds the packaged bytes is not written again.
        var longAgo = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The old time serves as a marker: any write would move it to the present, so finding it
        // unchanged proves that the file was not written.
        File.SetLastWriteTimeUtc(copy, longAgo);
        // LoadJson is called directly because a second Init would return without doing anything.
        Config.LoadJson("Levels-13");
        Assert.Equal(longAgo, File.GetLastWriteTimeUtc(copy));

        // One changed in a single byte, its length kept, is replaced.
        var changed = (byte[])packaged.Clone();
        // Flips the lowest bit of the last byte but one, which always changes that byte and keeps
        // the length, so a comparison of lengths alone would miss it.
        changed[^2] ^= 1;
        File.WriteAllBytes(copy, changed);
        Config.LoadJson("Levels-13");
        Assert.Equal(packaged, File.ReadAllBytes(copy));
    }

    [Fact]
    public void A_link_named_like_the_copy_is_replaced_and_the_file_it_points_to_is_left_alone()
    {
        Directory.CreateDirectory(_f.DataFolder);
        using var elsewhere = new TempFolder();
        var target = elsewhere.File("notes.txt");
        File.WriteAllText(target, "the player's own file");
        var copy = Path.Combine(_f.DataFolder, "Levels-13");
        // The link is in place before start-up. Writing through it would overwrite the target, so
        // the copy has to take the link's place.
        File.CreateSymbolicLink(copy, target);
        _f.WriteLevels("Levels-13", 1);

        Config.Init(13);

        Assert.Equal("the player's own file", File.ReadAllText(target));
        // LinkTarget is null for an ordinary file, so this shows that the link itself is gone and
        // that the text read next is the copy's own.
        Assert.Null(new FileInfo(copy).LinkTarget);
        Assert.StartsWith("[{", File.ReadAllText(copy));
        // The full listing also catches a temporary file left beside the copy.
        Assert.Equal(["Levels-13"], Directory.GetFileSystemEntries(_f.DataFolder).Select(Path.GetFileName));
    }

    [FifoFact]
    public void A_pipe_named_like_the_copy_is_left_alone_and_start_up_goes_on()
    {
        Directory.CreateDirectory(_f.DataFolder);
        var copy = Path.Combine(_f.DataFolder, "Levels-13");
        Fifo.Make(copy);
        _f.WriteLevels("Levels-13", 2);
        using var log = new Log.Capture();

        // Opening a pipe to write to it can block until a reader opens it. Init therefore runs on
        // another task with a limited wait, so that a blocked start fails this test instead of
        // hanging the run.
        var start = Task.Run(() => Config.Init(13));

        Assert.True(start.Wait(TimeSpan.FromSeconds(10)), "start-up waits for a reader of the pipe");
        // The levels are loaded even though no copy could be made, so the copy is not a condition
        // for starting.
        Assert.Equal(2, Config.levelCount);
        Assert.Equal(Squirmet.Platform.Storage.FileKind.Other, Squirmet.Platform.Storage.FileKinds.Of(copy));
        Assert.True(log.Contains($"The level file is not copied to '{copy}': it is a device, a pipe or a socket"));
    }

    [Fact]
    public void Without_a_stored_or_passed_build_the_first_build_is_drawn_from_0_to_14()
    {
        var seen = new HashSet<int>();
        // With an even draw, the chance that 2000 tries miss a given one of the 15 values is
        // (14/15)^2000, about 1 in 10^60, so the test does not fail by chance. Comparing the
        // sorted set also catches a value outside 0 to 14.
        for (int i = 0; i < 2000; i++) seen.Add(Config.DrawFirstBuild());
        Assert.Equal(Enumerable.Range(0, 15), seen.Order());
    }

    [Fact]
    public void Stored_progress_is_read_only_for_the_builds_that_use_it_and_the_balances_in_every_build()
    {
        // The key RandomLevelIdex must be spelled exactly like this, since Config reads and writes
        // its random level index under that name.
        foreach (var (key, value) in new[] { ("LevelIndex", 7), ("ZoneIndex", 2), ("ZoneLevelIndex", 1), ("Gems", 30),
                     ("LevelGemCount", -1), ("Coins", 450), ("SkinIndex", 3), ("BackgroundIndex", 2), ("RandomLevelIdex", 5), ("RandomZoneIndex", 1) })
            _f.Store.SetInt(key, value);
        _f.Store.SetFloat("PlayTime", 123f);
        _f.Store.SetString("SkinStoreReceipt", "[1,0,0,1]");
        // Ten levels keep the stored random index 5 within 0 to 9, so the value checked below is
        // the one read and not a repaired one.
        _f.WriteLevels("Levels-13", 10);

        Config.Init(13);

        Assert.Equal(7, Config.levelIndex);
        Assert.Equal(7, Config.maxLevelIndex); // absent: the loaded level index
        Assert.Equal(450, Config.coins);
        Assert.Equal(30, Config.gems);         // held for a switch to the gem build, though this build never shows them
        Assert.Equal(0, Config.zoneIndex);     // not a free-ride build
        Assert.Equal(30, _f.Store.GetInt("Gems")); // left in the store untouched
        Assert.Equal(3, Config.skinIndex);
        Assert.Equal(2, Config.backgroundIndex);
        Assert.Equal(5, Config.randomLevelIndex);
        Assert.Equal(123f, Config.playTime);
        Assert.Equal(new[] { 1, 0, 0, 1 }, Config.skinStoreReceipt);
        // An absent receipt reads as an empty array, not as null.
        Assert.Empty(Config.backgroundStoreReceipt);
        // The maximum was absent from the store, so Init derives it from the level index 7 and
        // also writes it back.
        Assert.Equal(7, _f.Store.GetInt("MaxLevelIndex"));
    }

    [Theory]
    [InlineData(15, "Levels-9", "Gems", 30)]
    [InlineData(16, "Levels-16", "ZoneIndex", 2)]
    public void Variant_counters_are_read_in_their_build(int build, string file, string key, int value)
    {
        _f.Store.SetInt(key, value);
        _f.WriteLevels(file, 20);
        Config.Init(build);
        // One assertion serves both rows: the key selects the property that has to show the stored
        // value.
        Assert.Equal(value, key == "Gems" ? Config.gems : Config.zoneIndex);
        Assert.False(Config.hasCoinSystem);
    }

    [Fact]
    public void Init_runs_once()
    {
        _f.WriteLevels("Levels-13", 2);
        _f.WriteLevels("Levels-17", 5);
        Config.Init(13);
        // The setter also stores 17, so a second Init that did its work would load the five levels
        // of Levels-17. A count of 2 shows that it returned early.
        Config.build = 17;
        Config.Init(17);
        Assert.Equal(2, Config.levelCount);
    }

    [Fact]
    public void A_star_build_starts_its_records_as_empty_stored_lists()
    {
        // The switch has to be set before Init, which creates the three lists only in a star
        // build; a plain first start writes none of them. The first start also stores version
        // 1.0.2, which is recent enough for the star system.
        Config.isStarSystemActivated = true;
        _f.WriteLevels("Levels-13", 2);
        Config.Init(13);
        Assert.True(Config.hasStarSystem);
        Assert.Equal("[]", _f.Store.GetString("StarsForLevels"));
        Assert.Equal("[]", _f.Store.GetString("AttemptsForLevels"));
        Assert.Equal("[]", _f.Store.GetString("LevelDurations"));
    }

    [Fact]
    public void A_star_build_reads_its_stored_records()
    {
        Config.isStarSystemActivated = true;
        _f.Store.SetString("StarsForLevels", "[3,2]");
        _f.Store.SetString("AttemptsForLevels", "[1,4]");
        _f.Store.SetString("LevelDurations", "[14.0,37.5]");
        _f.WriteLevels("Levels-13", 2);
        Config.Init(13);
        Assert.Equal(new[] { 3, 2 }, Config.starsForLevels);
        Assert.Equal(new[] { 1, 4 }, Config.attemptsForLevels);
        Assert.Equal(new[] { 14f, 37.5f }, Config.levelDurations);
    }

    /// <summary>
    /// The rows fit weights of 100, 10 and 1 for the parts, with missing parts adding nothing:
    /// 1.2.3 gives 100 + 20 + 3 = 123. A part above 9 carries over, so 1.10.0 gives 100 + 100 + 0 =
    /// 200, the same number as 2.0.0.
    /// </summary>
    [Theory]
    [InlineData("1.0.2", 102)]
    [InlineData("1.2.3", 123)]
    [InlineData("2.0.0", 200)]
    [InlineData("1.10.0", 200)]
    [InlineData("1..0.1", 101)] // empty parts are dropped
    [InlineData("1.0", 100)]
    [InlineData("", 0)]
    public void Initial_version_number(string version, int expected)
    {
        _f.Store.SetString("InitialVersion", version);
        Assert.Equal(expected, Config.initialVersionNum);
    }

    [Fact]
    public void The_initial_version_is_kept_from_the_first_start()
    {
        _f.Store.SetString("InitialVersion", "1.0.0");
        _f.WriteLevels("Levels-13", 1);
        Config.Init(13);
        Assert.Equal("1.0.0", Config.initialVersion);
        // So a player who started before 1.0.2 never gets the star system, even with its switch on.
        Config.isStarSystemActivated = true;
        // Version 1.0.0 gives 100, which is below the 102 of version 1.0.2, so the switch alone
        // does not turn the stars on.
        Assert.False(Config.hasStarSystem);
    }

    /// <summary>
    /// A null input leaves the key out of the store, and both settings then default to on.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(5, 5, false, false)] // only 1 means on
    public void Settings_are_read_and_written_back(int? sound, int? haptics, bool soundOn, bool hapticsOn)
    {
        if (sound is int s) _f.Store.SetInt("SoundOn", s);
        if (haptics is int h) _f.Store.SetInt("HapticFeedback", h);
        Utilities.Init();
        Assert.Equal(soundOn, Utilities.soundOn);
        Assert.Equal(hapticsOn, Utilities.isHapticFeedbackEnabled);
        // The store ends up with exactly 0 or 1: a stored 5 reads as off and is written back as 0,
        // and an absent key is written as 1.
        Assert.Equal(soundOn ? 1 : 0, _f.Store.RawValue("SoundOn"));
        Assert.Equal(hapticsOn ? 1 : 0, _f.Store.RawValue("HapticFeedback"));
    }

    /// <summary>
    /// Each row holds a key, an action that sets one property, and the raw value the store must
    /// then hold. The negative LevelGemCount and Coins show that these setters do not clamp, and
    /// the two switches are stored as 1 or 0. A new persisted property needs a row here to be
    /// covered.
    /// </summary>
    public static TheoryData<string, Action, object> Setters => new()
    {
        { "LevelIndex", () => Config.levelIndex = 4, 4 },
        { "ZoneIndex", () => Config.zoneIndex = 4, 4 },
        { "ZoneLevelIndex", () => Config.zoneLevelIndex = 4, 4 },
        { "MaxLevelIndex", () => Config.maxLevelIndex = 4, 4 },
        { "RandomLevelIdex", () => Config.randomLevelIndex = 4, 4 },
        { "RandomZoneIndex", () => Config.randomZoneIndex = 4, 4 },
        { "Gems", () => Config.gems = 4, 4 },
        { "LevelGemCount", () => Config.levelGemCount = -1, -1 },
        { "Coins", () => Config.coins = -150, -150 },
        { "SkinIndex", () => Config.skinIndex = 4, 4 },
        { "BackgroundIndex", () => Config.backgroundIndex = 4, 4 },
        { "Build", () => Config.build = 15, 15 },
        { "PlayTime", () => Config.playTime = 61f, 61f },
        { "SoundOn", () => Utilities.soundOn = true, 1 },
        { "HapticFeedback", () => Utilities.isHapticFeedbackEnabled = false, 0 },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void Every_persisted_setter_writes_its_key_at_once(string key, Action set, object stored)
    {
        set();
        Assert.Equal(stored, _f.Store.RawValue(key));
        // A single key in the store shows that a setter writes nothing beside its own key. It also
        // shows that setters work without Init.
        Assert.Single(_f.Store.Keys);
    }

    [Fact]
    public void Zone_level_log_round_trips_and_is_none_when_absent_or_damaged()
    {
        Assert.Null(Config.zoneLevelLog);
        // The value is itself JSON text held in a string, so its quotes must survive being escaped
        // inside the outer map.
        Config.zoneLevelLog = new Dictionary<string, string> { ["Snake"] = "{\"pathKeys\":[[1,-3]]}" };
        Assert.Equal("{\"pathKeys\":[[1,-3]]}", Config.zoneLevelLog!["Snake"]);

        // Written past the setter so that the getter meets broken text. The null below also shows
        // that the getter reads the store again instead of returning the map assigned earlier.
        _f.Store.SetString("ZoneLevelLog", "{not json");
        using var log = new Log.Capture();
        Assert.Null(Config.zoneLevelLog);
        Assert.True(log.Contains("ZoneLevelLog"));

        // Assigning null removes the key, which leaves the store as it was before any log existed.
        Config.zoneLevelLog = null;
        Assert.False(_f.Store.HasKey("ZoneLevelLog"));
    }

    [Theory]
    [InlineData(13, false, true, false, false, false)]
    [InlineData(15, true, false, false, false, false)]
    [InlineData(16, false, false, true, false, true)]
    [InlineData(17, false, true, false, true, true)]
    [InlineData(18, false, true, false, false, false)]
    [InlineData(9, false, false, false, false, false)]
    public void Build_switches(int build, bool gems, bool coins, bool freeRide, bool longLevel, bool ortho)
    {
        // Setting the build is enough to change the switches, so they are worked out from it on
        // reading and need no Init.
        Config.build = build;
        Assert.Equal(gems, Config.hasGemSystem);
        Assert.Equal(coins, Config.hasCoinSystem);
        Assert.Equal(freeRide, Config.isFreeRide);
        Assert.Equal(longLevel, Config.isLongLevel);
        Assert.Equal(ortho, Config.isCameraOrtographic);
        Assert.False(Config.hasStarSystem);
    }

    /// <summary>
    /// Build 15 moves faster only while the level has no pieces: 0.03 per cell without them and
    /// 0.05 with them.
    /// </summary>
    [Theory]
    [InlineData(15, false, 0.03f)]
    [InlineData(15, true, 0.05f)]
    [InlineData(13, false, 0.05f)]
    public void Move_time_per_cell(int build, bool pieces, float expected)
    {
        Config.build = build;
        Config.doesLevelHavePieces = pieces;
        Assert.Equal(expected, Config.snakeMoveDurationPerPiece);
    }

    /// <summary>
    /// Both rows use length 12, so the difference between 60 and 20 comes from the build alone.
    /// </summary>
    [Theory]
    [InlineData(17, 12, 60)]
    [InlineData(13, 12, 20)]
    public void Coin_gain(int build, int length, int expected)
    {
        Config.build = build;
        Config.longLevelSnakeLength = length;
        Assert.Equal(expected, Config.coinGain);
    }
    /// <summary>
    /// Each row holds a key, a value of the wrong type for it, and a fragment of the expected log
    /// line. The default differs by key: 0 for the numbers, on for the sound.
    /// </summary>
    public static TheoryData<string, object, string> UnreadableValues => new()
    {
        { "LevelIndex", "3", "LevelIndex : stored value cannot be read as a whole number; 0 is used this run and the stored value is kept" },
        { "Coins", 80f, "Coins : stored value cannot be read as a whole number; 0 is used this run" },
        { "MaxLevelIndex", "x", "MaxLevelIndex : stored value cannot be read as a whole number" },
        { "PlayTime", "long", "PlayTime : stored value cannot be read as a number; 0 is used this run" },
        { "SoundOn", "yes", "SoundOn : stored value cannot be read as a whole number; on is used this run" },
    };

    [Theory]
    [MemberData(nameof(UnreadableValues))]
    public void A_stored_value_of_the_wrong_type_is_kept_and_the_default_used_for_this_run(string key, object stored, string logged)
    {
        _f.WriteLevels("Levels-13", 5);
        // A readable level index goes in first and is overwritten only in the LevelIndex row. The
        // last assertion thus expects 0 in that row and 2 in the others, where one unreadable
        // value must not disturb another key.
        _f.Store.SetInt("LevelIndex", 2);
        // The store keeps the type of each value, so the setter is chosen by the runtime type. A
        // row with any other type would store nothing and needs a case of its own.
        switch (stored)
        {
            case string text: _f.Store.SetString(key, text); break;
            case float number: _f.Store.SetFloat(key, number); break;
        }
        using var log = new Log.Capture();

        Config.Init(13);

        Assert.Equal(stored, _f.Store.RawValue(key));
        Assert.True(log.Contains(logged), string.Join("\n", log.Lines));
        Assert.Equal(key == "LevelIndex" ? 0 : 2, Config.levelIndex);
    }

    /// <summary>
    /// A stored build needs both a level file and a place among the accepted builds. 16 is accepted
    /// elsewhere but has no file in this test, while 9 has its file written here and is still
    /// refused.
    /// </summary>
    public static TheoryData<string, object> BuildsNoFileServes => new() { { "99", 99 }, { "-1", -1 }, { "16, not shipped", 16 }, { "a text", "seventeen" }, { "9, a level file but no variant", 9 } };

    [Theory]
    [MemberData(nameof(BuildsNoFileServes))]
    public void A_stored_build_no_level_file_serves_falls_back_to_the_default_build_and_is_kept(string label, object stored)
    {
        _f.WriteLevels("Levels-13", 4);
        _f.WriteLevels("Levels-9", 2);
        if (stored is int number) _f.Store.SetInt("Build", number);
        else _f.Store.SetString("Build", (string)stored);
        _f.Store.SetInt("LevelIndex", 3);
        using var log = new Log.Capture();

        Config.Init(13);

        Assert.True(Config.build == 13, label);
        Assert.Equal(4, Config.levelCount);
        Assert.Equal(3, Config.levelIndex);
        // The fallback sets the build for this run without writing it, unlike an assignment to
        // Config.build, which stores the value at once.
        Assert.Equal(stored, _f.Store.RawValue("Build"));
        Assert.True(log.Contains("Build : ") && log.Contains("build 13 is played this run and the stored value is kept"), string.Join("\n", log.Lines));
    }

    /// <summary>
    /// A stored MaxLevelIndex of 7 is raised to the current level 20, and a random index of 500
    /// falls to 9, the last of ten levels. LevelIndex itself may exceed the level count: it is held
    /// between 0 and LevelIndexLimit.
    /// </summary>
    [Theory]
    [InlineData("LevelIndex", -5, 0)]
    [InlineData("LevelIndex", int.MaxValue, Config.LevelIndexLimit)]
    [InlineData("MaxLevelIndex", -1, 20)]  // and never behind the current level
    [InlineData("MaxLevelIndex", 7, 20)]
    [InlineData("RandomLevelIdex", 500, 9)]
    [InlineData("RandomLevelIdex", -3, 0)]
    public void A_stored_index_out_of_range_is_brought_into_range_and_logged(string key, int stored, int repaired)
    {
        _f.WriteLevels("Levels-13", 10);
        _f.Store.SetInt("LevelIndex", 20);
        _f.Store.SetInt("MaxLevelIndex", 20);
        // Written last so that it replaces one of the two valid values of 20 and only the key
        // under test is out of range.
        _f.Store.SetInt(key, stored);
        using var log = new Log.Capture();

        Config.Init(13);

        // Unlike a value of the wrong type, an index out of range is corrected in the store too.
        Assert.Equal(repaired, _f.Store.GetInt(key));
        Assert.True(log.Contains($"{key} : stored value {stored} is outside"), string.Join("\n", log.Lines));
        Assert.True(Config.levelNum > 0);
        // Reading the level data shows that a level is still found when the index lies beyond the
        // ten that exist.
        Assert.Equal(2, Config.levelData.grid.Length);
    }
}

