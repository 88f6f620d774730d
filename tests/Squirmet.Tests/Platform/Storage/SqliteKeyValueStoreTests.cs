/*
 * Tests the progress store on real SQLite files, and the rules that choose the folder it lives in.
 * Most store tests write through one SqliteKeyValueStore and read through another on the same
 * path, so they check what reached the file and not what one instance remembers. The fault tests
 * damage, lock or replace the file with the private helpers, then look at the values, SetAsidePath
 * and the captured log. Several make writes fail by putting a folder at the "-journal" path, where
 * SQLite creates its rollback journal. The folder tests hand Resolve its environment and existence
 * check as arguments.
 */
using Microsoft.Data.Sqlite;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Storage;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Platform.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private string StorePath => _folder.File(DataFolder.StoreFileName);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The writing store is disposed before the second one opens, so the value that is read can
    /// only have come from the file.
    /// </summary>
    private T Reopened<T>(Action<SqliteKeyValueStore> write, Func<SqliteKeyValueStore, T> read)
    {
        using (var store = new SqliteKeyValueStore(StorePath)) write(store);
        using var again = new SqliteKeyValueStore(StorePath);
        return read(again);
    }

    [Fact]
    public void A_batch_reaches_the_file_whole_when_it_ends_and_not_before()
    {
        using var store = new SqliteKeyValueStore(StorePath);
        // Committed on its own before the batch, so the second reader has an old value, 4, to see
        // while the batch is open.
        store.SetInt("LevelIndex", 4);
        using (store.BeginBatch())
        {
            store.SetInt("MaxLevelIndex", 5);
            // The inner batch ends here, before the reader below looks. If it committed by itself,
            // that reader would see 5.
            using (store.BeginBatch()) store.SetInt("LevelIndex", 5); // a nested batch commits with the outer one
            store.SetFloat("PlayTime", 12f);
            Assert.Equal(5, store.GetInt("LevelIndex")); // the game reads its writes at once

            // A process killed now leaves the file as it was before the batch.
            using var meanwhile = new SqliteKeyValueStore(StorePath);
            Assert.Equal(4, meanwhile.GetInt("LevelIndex"));
            Assert.False(meanwhile.HasKey("MaxLevelIndex"));
            Assert.False(meanwhile.HasKey("PlayTime"));
        }
        using var after = new SqliteKeyValueStore(StorePath);
        Assert.Equal(5, after.GetInt("LevelIndex"));
        Assert.Equal(5, after.GetInt("MaxLevelIndex"));
        Assert.Equal(12f, after.GetFloat("PlayTime"));

        store.SetInt("Coins", 20); // outside a batch each write is its own commit again
        using var last = new SqliteKeyValueStore(StorePath);
        Assert.Equal(20, last.GetInt("Coins"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Ints_survive_a_reopen(int value)
    {
        // The default 42 is none of the tested values, so a lost write cannot pass as a stored
        // one.
        Assert.Equal(value, Reopened(s => s.SetInt("LevelIndex", value), s => s.GetInt("LevelIndex", 42)));
    }

    /// <summary>
    /// Covers both zeros, the smallest and largest magnitudes, the infinities and NaN, which SQLite
    /// cannot hold as a REAL and which therefore needs care in the store.
    /// </summary>
    public static TheoryData<float> Floats =>
    [
        0f, -0f, 0.1f, 14f, -1234.5678f, float.Epsilon, float.MaxValue, float.MinValue,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN,
    ];

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_survive_a_reopen_bit_for_bit(float value)
    {
        var read = Reopened(s => s.SetFloat("PlayTime", value), s => s.GetFloat("PlayTime", 42f));
        // Bits are compared because 0f equals -0f, so an ordinary comparison would miss a lost
        // sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    /// <summary>
    /// The empty string must come back as itself and not as the default "absent". The quotes and
    /// SQL text must be stored as data, and the text after the NUL character must not be cut off.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1.0.2")]
    [InlineData("[1,0,0,1]")]
    [InlineData("{\"a\":\"b\"}")]
    [InlineData("it's \"quoted\"; DROP TABLE kv; --")]
    [InlineData("Grüße, 你好, 🐍")]
    [InlineData("line\nbreak\0nul")]
    public void Strings_survive_a_reopen(string value)
    {
        Assert.Equal(value, Reopened(s => s.SetString("ZoneLevelLog", value), s => s.GetString("ZoneLevelLog", "absent")));
    }

    [Fact]
    public void A_long_string_survives_a_reopen()
    {
        // 12 characters repeated 20,000 times make 240,000, far more than one database page holds.
        var value = string.Concat(Enumerable.Repeat("[14.0,37.0],", 20_000));
        Assert.Equal(value, Reopened(s => s.SetString("LevelDurations", value), s => s.GetString("LevelDurations")));
    }

    [Fact]
    public void Reading_with_another_type_gives_the_default_and_the_last_write_sets_the_type()
    {
        using var store = new SqliteKeyValueStore(StorePath);
        store.SetInt("SoundOn", 1);
        // There is no conversion between types: the stored int 1 is not read as 1f or "1", and the
        // caller's default comes back instead.
        Assert.Equal(7f, store.GetFloat("SoundOn", 7f));
        Assert.Equal("x", store.GetString("SoundOn", "x"));
        Assert.Equal(9, store.GetInt("Missing", 9));

        store.SetString("SoundOn", "yes");
        Assert.Equal(5, store.GetInt("SoundOn", 5));
        // Closed here so the reopen below reads the file. The using disposes the store once more
        // at the end of the method, so Dispose has to accept a second call.
        store.Dispose();

        using var again = new SqliteKeyValueStore(StorePath);
        Assert.Equal("yes", again.GetString("SoundOn"));
        Assert.Equal(5, again.GetInt("SoundOn", 5));
    }

    [Fact]
    public void Keys_and_deletes_survive_a_reopen()
    {
        using (var store = new SqliteKeyValueStore(StorePath))
        {
            store.SetInt("Build", 17);
            store.SetFloat("PlayTime", 3f);
            store.SetString("InitialVersion", "1.0.2");
            store.DeleteKey("PlayTime");
            // Deleting a key that does not exist must pass without an exception.
            store.DeleteKey("NeverWritten");
            Assert.False(store.HasKey("PlayTime"));
            Assert.True(store.HasKey("Build"));
        }
        using var again = new SqliteKeyValueStore(StorePath);
        // Sorted before comparing, so the test does not depend on the order in which Keys lists
        // them.
        Assert.Equal(["Build", "InitialVersion"], again.Keys.Order(StringComparer.Ordinal));
        Assert.False(again.HasKey("PlayTime"));
        Assert.Equal(0f, again.GetFloat("PlayTime"));
        Assert.Equal(17, again.GetInt("Build"));
    }

    [Fact]
    public void Each_write_is_on_disk_before_the_store_is_closed()
    {
        using var store = new SqliteKeyValueStore(StorePath);
        store.SetInt("Coins", 250);
        // A second, independent reader sees the value while the first store is still open,
        // as it would after the game was killed right after the write.
        using var reader = new SqliteKeyValueStore(StorePath);
        Assert.Equal(250, reader.GetInt("Coins"));
    }

    /// <summary>
    /// Each action leaves a file at the path that cannot serve as a store. The garbage follows a
    /// fixed formula, so a failure repeats. The text file begins like an SQLite header but has a
    /// space where the real one has a NUL byte. 1,500 bytes is less than one 4,096-byte page. The
    /// last case writes 64 bytes starting 8 bytes into the second page, so the first page stays
    /// whole and the damage shows only when the later page is read.
    /// </summary>
    public static TheoryData<string, Action<string>> BadFiles => new()
    {
        { "garbage bytes", path => File.WriteAllBytes(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 + 11)).ToArray()) },
        { "a text file", path => File.WriteAllText(path, "SQLite format 3 but not really\n") },
        { "SQLite with another program's tables", path => MakeDatabase(path, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1);") },
        { "SQLite with a kv table of other columns", path => MakeDatabase(path, "CREATE TABLE kv (k TEXT, v TEXT); PRAGMA application_id = 1397837140;") },
        { "a store cut short", path => { MakeValidStore(path); Truncate(path, 1500); } },
        { "a store with a damaged page", path => { MakeValidStore(path); Scribble(path, 4096 + 8, 64); } },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_set_aside_and_a_fresh_store_started(string what, Action<string> makeBadFile)
    {
        makeBadFile(StorePath);
        // Taken before the store opens the file, to prove below that the copy set aside is the
        // same byte for byte and that the failed open changed nothing in it.
        var original = File.ReadAllBytes(StorePath);

        using var log = new Log.Capture();
        using var store = new SqliteKeyValueStore(StorePath);

        Assert.True(store.SetAsidePath != null, $"{what}: not set aside");
        // The pattern ends right after the time, so the first file set aside in a second carries
        // no further suffix.
        Assert.Matches(@"\.corrupt-\d{8}-\d{6}$", store.SetAsidePath);
        Assert.Equal(original, File.ReadAllBytes(store.SetAsidePath!));
        Assert.Empty(store.Keys);
        var line = Assert.Single(log.Lines, l => l.Contains(store.SetAsidePath!, StringComparison.Ordinal));
        // The new name can contain StorePath, so it is taken out of the line first. What remains
        // must still name the store's own path.
        Assert.Contains(StorePath, line.Replace(store.SetAsidePath!, "", StringComparison.Ordinal), StringComparison.Ordinal);

        store.SetInt("LevelIndex", 3);
        store.Dispose();
        // Opening once more shows that the replacement is a sound store: it is not set aside in
        // turn, and it kept the write.
        using var again = new SqliteKeyValueStore(StorePath);
        Assert.Null(again.SetAsidePath);
        Assert.Equal(3, again.GetInt("LevelIndex"));
    }

    [Fact]
    public void An_empty_file_as_a_start_stopped_while_creating_the_store_leaves_becomes_the_store_quietly()
    {
        // SQLite takes a file of zero bytes as an empty database, so there is nothing to rescue
        // and no reason to log or set anything aside.
        File.WriteAllBytes(StorePath, []);
        using var log = new Log.Capture();
        using (var store = new SqliteKeyValueStore(StorePath))
        {
            Assert.Null(store.SetAsidePath);
            Assert.Empty(store.Keys);
            store.SetInt("LevelIndex", 3);
        }
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
        using var again = new SqliteKeyValueStore(StorePath);
        Assert.Equal(3, again.GetInt("LevelIndex"));
    }

    [Fact]
    public void Files_set_aside_within_the_same_second_get_distinct_names()
    {
        var asides = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Replaces the store that the previous round left with text that cannot be read,
            // numbered so that each file set aside can be recognised.
            File.WriteAllText(StorePath, $"not a store {i}");
            using var store = new SqliteKeyValueStore(StorePath);
            asides.Add(store.SetAsidePath!);
        }
        Assert.Equal(3, asides.Distinct().Count());
        // Checking the contents as well as the names shows that no later file was moved over an
        // earlier one.
        for (var i = 0; i < 3; i++) Assert.Equal($"not a store {i}", File.ReadAllText(asides[i]));
    }

    [Fact]
    public void A_store_that_cannot_be_opened_is_a_start_up_fault_naming_the_file()
    {
        // A folder at the store's path cannot be opened as a database, and unlike a bad file it
        // must end in an exception, not a fresh store.
        Directory.CreateDirectory(StorePath);
        var fault = Assert.Throws<Squirmet.Platform.StartupException>(() => new SqliteKeyValueStore(StorePath));
        Assert.Contains(StorePath, fault.Message);
    }

    [Fact]
    public void A_sound_store_is_not_set_aside()
    {
        // The same undamaged store that two of the bad files start from. It must be accepted with
        // its 500 keys, so in those cases the damage is what causes the rejection.
        MakeValidStore(StorePath);
        using var log = new Log.Capture();
        using var store = new SqliteKeyValueStore(StorePath);
        Assert.Null(store.SetAsidePath);
        Assert.Empty(log.Lines);
        Assert.Equal(500, store.Keys.Count);
    }

    /// <summary>
    /// Changes that leave all values readable. The reordered columns need reads by column name and
    /// not by position. Cutting 200 bytes leaves a file that is not a whole number of pages.
    /// Dropping the scratch table, whose 9,000-byte blob needs several pages, leaves free pages at
    /// the end of the file, so writing over the last page touches no live row. The empty journal
    /// holds nothing to roll back.
    /// </summary>
    public static TheoryData<string, Action<string>> ReadableButOdd => new()
    {
        { "an extra column", path => Sql(path, "ALTER TABLE kv ADD COLUMN note TEXT DEFAULT 'x'") },
        { "columns in another order", path => Sql(path,
            "CREATE TABLE kv2 (value NOT NULL, type INTEGER NOT NULL, key TEXT PRIMARY KEY NOT NULL); " +
            "INSERT INTO kv2 SELECT value, type, key FROM kv; DROP TABLE kv; ALTER TABLE kv2 RENAME TO kv;") },
        { "the last bytes cut off", path => Truncate(path, (int)new FileInfo(path).Length - 200) },
        { "a damaged free page", path => { Sql(path, "CREATE TABLE scratch (x); INSERT INTO scratch VALUES (zeroblob(9000)); DROP TABLE scratch;"); Scribble(path, (int)new FileInfo(path).Length - 4096 + 8, 64); } },
        { "a left-over journal of a finished write", path => File.WriteAllBytes(path + "-journal", []) },
    };

    [Theory]
    [MemberData(nameof(ReadableButOdd))]
    public void A_store_that_still_reads_keeps_its_progress(string what, Action<string> damage)
    {
        using (var store = new SqliteKeyValueStore(StorePath))
        {
            store.SetInt("LevelIndex", 3);
            store.SetInt("Coins", 80);
            store.SetString("SkinStoreReceipt", "[1,0,1]");
        }
        damage(StorePath);

        using var log = new Log.Capture();
        using (var again = new SqliteKeyValueStore(StorePath))
        {
            // Compared as one tuple inside Assert.True so that a failure can name the case.
            Assert.True((3, 80, "[1,0,1]") == (again.GetInt("LevelIndex"), again.GetInt("Coins"), again.GetString("SkinStoreReceipt")), what);
            // Moved aside only with its values carried over, and then the log says where the old file is.
            if (again.SetAsidePath != null) Assert.Contains(log.Lines, l => l.Contains(again.SetAsidePath, StringComparison.Ordinal) && l.Contains("carried"));
            again.SetInt("LevelIndex", 4);
        }
        using var third = new SqliteKeyValueStore(StorePath);
        // Whether the file was kept or replaced, the store in place afterwards must open cleanly
        // and hold the new write.
        Assert.Null(third.SetAsidePath);
        Assert.Equal(4, third.GetInt("LevelIndex"));
    }

    [Fact]
    public void Values_read_before_a_damaged_page_are_carried_into_the_fresh_store()
    {
        using (var store = new SqliteKeyValueStore(StorePath))
        {
            // Written first, and it also sorts before the other keys because upper case precedes
            // lower case in byte order, so it sits well away from the damaged pages.
            store.SetInt("LevelIndex", 7);
            for (var i = 0; i < 400; i++) store.SetString($"key{i:D3}", new string('x', 100));
        }
        // The table's pages run in key order; the last ones are damaged, the first still read.
        Scribble(StorePath, (int)new FileInfo(StorePath).Length - 4096 * 3, 4096);

        using var store2 = new SqliteKeyValueStore(StorePath);
        Assert.NotNull(store2.SetAsidePath);
        Assert.Equal(7, store2.GetInt("LevelIndex"));
        // 401 keys were written. At least 2 means more than LevelIndex was rescued, and at most
        // 400 means the damage really cost something.
        Assert.InRange(store2.Keys.Count, 2, 400);
    }

    [Fact]
    public void A_store_locked_by_another_program_is_waited_for_then_reported_and_left_alone()
    {
        using (var store = new SqliteKeyValueStore(StorePath)) store.SetInt("LevelIndex", 3);
        // Kept to show that the refused open altered nothing: a locked store is healthy and must
        // not be treated as corrupt.
        var before = File.ReadAllBytes(StorePath);

        using (var holder = Lock(StorePath))
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var fault = Assert.Throws<Squirmet.Platform.StartupException>(() => new SqliteKeyValueStore(StorePath, openWaitSeconds: 1));
            Assert.Contains("is in use by another program", fault.Message);
            // A little under the full second, to leave room for timer inaccuracy.
            Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.9), "gave up without waiting");
        }
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
        Assert.Equal(before, File.ReadAllBytes(StorePath));

        // A lock that ends within the wait is simply waited out.
        var holder2 = Lock(StorePath);
        // The constructor blocks this thread while it waits, so the lock has to be released from
        // another one. 300 ms is well within the ten-second wait.
        var release = Task.Delay(300).ContinueWith(_ => holder2.Dispose(), TaskScheduler.Default);
        using var opened = new SqliteKeyValueStore(StorePath, openWaitSeconds: 10);
        Assert.Equal(3, opened.GetInt("LevelIndex"));
        Assert.Null(opened.SetAsidePath);
    }

    [Fact]
    public void A_store_path_that_names_a_device_is_a_clear_start_up_fault()
    {
        // The device reads as empty, and an empty file is otherwise accepted as a new store. The
        // kind of file must therefore be checked, or progress would be written to nowhere.
        File.CreateSymbolicLink(StorePath, "/dev/null");
        var fault = Assert.Throws<Squirmet.Platform.StartupException>(() => new SqliteKeyValueStore(StorePath));
        Assert.Equal($"The progress store {StorePath} is a device, a pipe or a socket, not a file, so progress cannot be kept there.", fault.Message);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// Each statement adds a LevelIndex row whose type and value do not fit together. The columns
    /// are key, type and value; in these rows 0 marks an int and 1 a float.
    /// </summary>
    public static TheoryData<string, string> UnreadableRows => new()
    {
        { "a type this version does not know", "INSERT INTO kv VALUES ('LevelIndex', 7, 3)" },
        { "an int that is text", "INSERT INTO kv VALUES ('LevelIndex', 0, 'three')" },
        { "an int with a fraction", "INSERT INTO kv VALUES ('LevelIndex', 0, 3.5)" },
        { "a float that is a blob", "INSERT INTO kv VALUES ('LevelIndex', 1, x'00ff')" },
        { "no type at all", "INSERT INTO kv VALUES ('LevelIndex', NULL, 3)" },
    };

    [Theory]
    [MemberData(nameof(UnreadableRows))]
    public void A_value_that_cannot_be_read_is_present_reads_as_the_default_and_stays_in_the_file(string what, string insert)
    {
        using (var store = new SqliteKeyValueStore(StorePath)) store.SetInt("Coins", 80);
        // Rebuilds the table without NOT NULL on type, since the last case inserts a NULL there.
        // SELECT * copies by position, so the new table keeps the column order of the old one.
        Sql(StorePath, "CREATE TABLE kv2 (key TEXT PRIMARY KEY NOT NULL, type INTEGER, value); INSERT INTO kv2 SELECT * FROM kv; DROP TABLE kv; ALTER TABLE kv2 RENAME TO kv; " + insert);
        var row = Row(StorePath, "LevelIndex");

        using (var store = new SqliteKeyValueStore(StorePath))
        {
            // The key counts as present although no getter can read it, so a caller can tell a
            // damaged value from one that was never written.
            Assert.True(store.HasKey("LevelIndex"), what);
            Assert.Equal(5, store.GetInt("LevelIndex", 5));
            Assert.False(store.TryGetInt("LevelIndex", out _));
            Assert.False(store.TryGetFloat("LevelIndex", out _));
            Assert.True(store.TryGetInt("Coins", out var coins) && coins == 80);
            // A real write to another key gives the store a chance to touch the file, which makes
            // the unchanged row below meaningful.
            store.SetInt("Coins", 90);
        }
        Assert.Equal(row, Row(StorePath, "LevelIndex"));
    }

    /// <summary>
    /// An int ends at 2,147,483,647, so 3,000,000,000 must be held at that limit. A plain cast
    /// would wrap it to -1,294,967,296.
    /// </summary>
    [Theory]
    [InlineData(3_000_000_000L, int.MaxValue)]
    [InlineData(-3_000_000_000L, int.MinValue)]
    public void An_int_beyond_the_range_reads_as_the_nearest_int_and_is_logged(long stored, int read)
    {
        using (var store = new SqliteKeyValueStore(StorePath)) store.SetInt("LevelIndex", 0);
        // SQLite integers are 64 bits wide, so the file takes a value that SetInt could not have
        // written.
        Sql(StorePath, $"UPDATE kv SET value = {stored} WHERE key = 'LevelIndex'");
        using var log = new Log.Capture();
        using var again = new SqliteKeyValueStore(StorePath);
        Assert.Equal(read, again.GetInt("LevelIndex"));
        Assert.True(log.Contains($"LevelIndex : stored value {stored} is beyond"));
    }

    [Fact]
    public void Setting_a_key_to_the_value_the_file_holds_writes_nothing()
    {
        using var log = new Log.Capture();
        using (var store = new SqliteKeyValueStore(StorePath))
        {
            store.SetInt("LevelIndex", 3);
            store.SetFloat("PlayTime", -0f);
            store.SetString("Receipt", "[1,0]");
            // With the journal's place taken by a folder, any write that reaches the file fails and is logged.
            Directory.CreateDirectory(StorePath + "-journal");
            // The same three values again. Each must be recognised as unchanged and skipped, or it
            // would hit the blocked journal and log a failure.
            store.SetInt("LevelIndex", 3);
            store.SetFloat("PlayTime", -0f);
            store.SetString("Receipt", "[1,0]");
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("Could not save", StringComparison.Ordinal));
            // A float that differs only in its sign bit is a new value, and is written.
            store.SetFloat("PlayTime", 0f);
            // 0f == -0f is true, so the store's check for an unchanged float has to look at the
            // bits to notice this one.
            Assert.Single(log.Lines, l => l.StartsWith("Could not save \"PlayTime\"", StringComparison.Ordinal));
            // Unblocks writing before the store is disposed at the end of the using.
            Directory.Delete(StorePath + "-journal");
        }
    }

    [Fact]
    public void Saving_is_said_to_work_again_only_when_the_values_kept_meanwhile_are_on_disk()
    {
        using var log = new Log.Capture();
        using (var store = new SqliteKeyValueStore(StorePath))
        {
            store.SetInt("LevelIndex", 3);
            // A folder where SQLite wants its journal makes every write that changes the file fail.
            Directory.CreateDirectory(StorePath + "-journal");
            store.SetInt("Coins", 80);
            Assert.Single(log.Lines, l => l.StartsWith("Could not save \"Coins\"", StringComparison.Ordinal));
            // Rewriting an unchanged value writes nothing; it proves nothing.
            store.SetInt("LevelIndex", 3);
            // This write fails too, but the failure has already been reported, so the count of
            // messages stays at one while the value is kept in memory.
            store.SetInt("Gems", 2);
            Assert.DoesNotContain(log.Lines, l => l.Contains("works again"));
            Assert.Single(log.Lines, l => l.StartsWith("Could not save", StringComparison.Ordinal));

            Directory.Delete(StorePath + "-journal");
            // The first write that can succeed must take the waiting Coins and Gems with it, and
            // only then may the log say that saving works again.
            store.SetInt("LevelIndex", 4);
            Assert.Single(log.Lines, l => l.Contains("works again"));
        }
        using var again = new SqliteKeyValueStore(StorePath);
        // 4 is the last write, while 80 and 2 were set while the file could not be written. All
        // three must have reached the disk.
        Assert.Equal((4, 80, 2), (again.GetInt("LevelIndex"), again.GetInt("Coins"), again.GetInt("Gems")));
    }

    [Fact]
    public void A_store_that_cannot_be_created_keeps_progress_in_memory_and_saves_it_once_there_is_room()
    {
        using var log = new Log.Capture();
        // A folder where SQLite wants its journal: the table of a fresh store cannot be written, as on a full disk.
        Directory.CreateDirectory(StorePath + "-journal");
        using (var store = new SqliteKeyValueStore(StorePath))
        {
            // Only the start and end of the message are fixed; the text between them is left open.
            Assert.Single(log.Lines, l => l.StartsWith($"The progress store {StorePath} could not be created", StringComparison.Ordinal)
                && l.EndsWith("Progress is kept in memory until it can be saved.", StringComparison.Ordinal));
            store.SetInt("LevelIndex", 3);
            store.SetString("Receipt", "[1,0]");
            // Reads are served from memory, so the game can go on although the file has no table
            // yet.
            Assert.Equal(3, store.GetInt("LevelIndex"));
            Assert.DoesNotContain(log.Lines, l => l.Contains("works again"));

            Directory.Delete(StorePath + "-journal");
            // Now that the journal can be created, this one write has to create the table and save
            // the two earlier values along with its own.
            store.SetInt("Coins", 80);
            Assert.Single(log.Lines, l => l.Contains("works again"));
        }
        using var again = new SqliteKeyValueStore(StorePath);
        Assert.Equal((3, 80, "[1,0]"), (again.GetInt("LevelIndex"), again.GetInt("Coins"), again.GetString("Receipt")));
    }

    /// <summary>
    /// Returns an open connection that holds the lock; the caller owns it and releases the lock by
    /// disposing it.
    /// </summary>
    private static SqliteConnection Lock(string path)
    {
        // Without pooling, Dispose really closes the file. A pooled connection would stay open and
        // could interfere with later opens.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var begin = connection.CreateCommand();
        // In rollback-journal mode an exclusive transaction keeps out readers as well as writers.
        // It is never committed, so closing the connection rolls it back and changes nothing.
        begin.CommandText = "BEGIN EXCLUSIVE";
        begin.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Opening creates the file only if it is missing, so MakeDatabase also serves to alter an
    /// existing store.
    /// </summary>
    private static void Sql(string path, string sql) => MakeDatabase(path, sql);

    /// <summary>
    /// Gives the raw type and value of a row as text, bypassing the store. The read-only mode
    /// ensures that looking does not alter the file.
    /// </summary>
    private static string Row(string path, string key)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // quote() writes each value as an SQL literal, so 3 and '3' stay distinct and a NULL type
        // becomes the word NULL. Joining a bare NULL with || would make the whole result NULL.
        command.CommandText = "SELECT quote(type) || ' ' || quote(value) FROM kv WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return (string)command.ExecuteScalar()!;
    }

    /// <summary>
    /// 500 values of 100 characters take at least 50,000 bytes, so the file spans many pages and
    /// both the cut and the damage hit a store with real content.
    /// </summary>
    private static void MakeValidStore(string path)
    {
        using var store = new SqliteKeyValueStore(path);
        for (var i = 0; i < 500; i++) store.SetString($"key{i}", new string('x', 100));
    }

    private static void MakeDatabase(string path, string sql)
    {
        // Pooling is off so that the file is closed on return, and the callers can then cut,
        // overwrite or reopen it.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void Truncate(string path, int length)
    {
        // OpenWrite keeps the existing content; SetLength then drops what lies beyond the given
        // length. The callers pass a length shorter than the file.
        using var stream = File.OpenWrite(path);
        stream.SetLength(length);
    }

    /// <summary>
    /// Overwrites count bytes in place from offset and leaves the rest of the file alone. Callers
    /// keep the range inside the file so that its length does not change.
    /// </summary>
    private static void Scribble(string path, int offset, int count)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Write);
        stream.Position = offset;
        stream.Write(Enumerable.Repeat((byte)0xA5, count).ToArray());
    }
}

/// <summary>
/// Calls Resolve with made-up paths and a made-up environment, so the results do not depend on the
/// machine that runs the tests.
/// </summary>
public sealed class DataFolderTests
{
    /// <summary>
    /// The override wins over everything. On Linux an absolute XDG_DATA_HOME comes next; an empty,
    /// missing or relative one is passed over for HOME, and a HOME that is unset, relative or not
    /// an existing folder gives way to the account's home. Off Linux both variables are ignored and
    /// the application data folder is used.
    /// </summary>
    [Theory]
    [InlineData("/saves", true, "/xdg", "/home/p", "/saves")]
    [InlineData(null, true, "/xdg", "/home/p", "/xdg/squirmet")]
    [InlineData(null, true, "", "/home/p", "/home/p/.local/share/squirmet")]
    [InlineData(null, true, null, "/home/p", "/home/p/.local/share/squirmet")]
    [InlineData(null, true, "relative/dir", "/home/p", "/home/p/.local/share/squirmet")]
    [InlineData(null, true, null, null, "/home/account/.local/share/squirmet")]
    [InlineData(null, true, null, "/gone", "/home/account/.local/share/squirmet")]
    [InlineData(null, true, null, "relative", "/home/account/.local/share/squirmet")]
    [InlineData(null, false, "/xdg", "/home/p", "/appdata/Squirmet")]
    public void The_folder_follows_the_override_then_the_platform_rules(
        string? overrideFolder, bool isLinux, string? xdg, string? homeVariable, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = homeVariable };
        // Only the two homes count as existing. "/xdg" does not, yet it is accepted above, so
        // XDG_DATA_HOME need not exist beforehand, whereas "/gone" is turned down as a home.
        var folder = DataFolder.Resolve(overrideFolder, name => environment.GetValueOrDefault(name), isLinux,
            "/home/account", "/appdata", f => f is "/home/p" or "/home/account");
        Assert.Equal(expected, folder);
    }

    /// <summary>
    /// The existence check says no to everything and XDG_DATA_HOME is unset, so no candidate is
    /// left. The second row shows that a path that is named but missing is no better than an empty
    /// one.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("/gone", "/gone")]
    [InlineData("", "")]
    public void Without_a_home_or_data_home_start_up_stops_with_a_clear_message(string? homeVariable, string accountHome)
    {
        using var log = new Log.Capture();
        var fault = Assert.Throws<Squirmet.Platform.StartupException>(() => DataFolder.Resolve(null,
            name => name == "HOME" ? homeVariable : null, true, accountHome, "/appdata", _ => false));
        Assert.Contains("--data-dir DIR", fault.Message);
        // The whole message must also be a line of the log, so the reason is kept there as well as
        // in the exception.
        Assert.Contains(fault.Message, log.Lines);
    }

    [Fact]
    public void Prepare_creates_a_missing_folder()
    {
        using var temp = new TempFolder();
        // Neither "a" nor "b" exists yet, so Prepare has to create both levels, and it returns the
        // path it was given.
        var folder = System.IO.Path.Combine(temp.Path, "a", "b");
        Assert.Equal(folder, DataFolder.Prepare(folder));
        Assert.True(Directory.Exists(folder));
    }
}
