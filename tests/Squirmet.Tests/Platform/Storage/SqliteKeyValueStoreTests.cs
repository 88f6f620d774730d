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
        store.SetInt("LevelIndex", 4);
        using (store.BeginBatch())
        {
            store.SetInt("MaxLevelIndex", 5);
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
        Assert.Equal(value, Reopened(s => s.SetInt("LevelIndex", value), s => s.GetInt("LevelIndex", 42)));
    }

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
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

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
        var value = string.Concat(Enumerable.Repeat("[14.0,37.0],", 20_000));
        Assert.Equal(value, Reopened(s => s.SetString("LevelDurations", value), s => s.GetString("LevelDurations")));
    }

    [Fact]
    public void Reading_with_another_type_gives_the_default_and_the_last_write_sets_the_type()
    {
        using var store = new SqliteKeyValueStore(StorePath);
        store.SetInt("SoundOn", 1);
        Assert.Equal(7f, store.GetFloat("SoundOn", 7f));
        Assert.Equal("x", store.GetString("SoundOn", "x"));
        Assert.Equal(9, store.GetInt("Missing", 9));

        store.SetString("SoundOn", "yes");
        Assert.Equal(5, store.GetInt("SoundOn", 5));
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
            store.DeleteKey("NeverWritten");
            Assert.False(store.HasKey("PlayTime"));
            Assert.True(store.HasKey("Build"));
        }
        using var again = new SqliteKeyValueStore(StorePath);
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

    public static TheoryData<string, Action<string>> BadFiles => new()
    {
        { "garbage bytes", path => File.WriteAllBytes(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 + 11)).ToArray()) },
        { "an empty file", path => File.WriteAllBytes(path, []) },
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
        var original = File.ReadAllBytes(StorePath);

        using var log = new Log.Capture();
        using var store = new SqliteKeyValueStore(StorePath);

        Assert.True(store.SetAsidePath != null, $"{what}: not set aside");
        Assert.Matches(@"\.corrupt-\d{8}-\d{6}$", store.SetAsidePath);
        Assert.Equal(original, File.ReadAllBytes(store.SetAsidePath!));
        Assert.Empty(store.Keys);
        var line = Assert.Single(log.Lines, l => l.Contains(store.SetAsidePath!, StringComparison.Ordinal));
        Assert.Contains(StorePath, line.Replace(store.SetAsidePath!, "", StringComparison.Ordinal), StringComparison.Ordinal);

        store.SetInt("LevelIndex", 3);
        store.Dispose();
        using var again = new SqliteKeyValueStore(StorePath);
        Assert.Null(again.SetAsidePath);
        Assert.Equal(3, again.GetInt("LevelIndex"));
    }

    [Fact]
    public void Files_set_aside_within_the_same_second_get_distinct_names()
    {
        var asides = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(StorePath, $"not a store {i}");
            using var store = new SqliteKeyValueStore(StorePath);
            asides.Add(store.SetAsidePath!);
        }
        Assert.Equal(3, asides.Distinct().Count());
        for (var i = 0; i < 3; i++) Assert.Equal($"not a store {i}", File.ReadAllText(asides[i]));
    }

    [Fact]
    public void A_store_that_cannot_be_opened_is_a_start_up_fault_naming_the_file()
    {
        Directory.CreateDirectory(StorePath);
        var fault = Assert.Throws<Squirmet.Platform.StartupException>(() => new SqliteKeyValueStore(StorePath));
        Assert.Contains(StorePath, fault.Message);
    }

    [Fact]
    public void A_sound_store_is_not_set_aside()
    {
        MakeValidStore(StorePath);
        using var log = new Log.Capture();
        using var store = new SqliteKeyValueStore(StorePath);
        Assert.Null(store.SetAsidePath);
        Assert.Empty(log.Lines);
        Assert.Equal(500, store.Keys.Count);
    }

    private static void MakeValidStore(string path)
    {
        using var store = new SqliteKeyValueStore(path);
        for (var i = 0; i < 500; i++) store.SetString($"key{i}", new string('x', 100));
    }

    private static void MakeDatabase(string path, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void Truncate(string path, int length)
    {
        using var stream = File.OpenWrite(path);
        stream.SetLength(length);
    }

    private static void Scribble(string path, int offset, int count)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Write);
        stream.Position = offset;
        stream.Write(Enumerable.Repeat((byte)0xA5, count).ToArray());
    }
}

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/saves", true, "/xdg", "/saves")]
    [InlineData(null, true, "/xdg", "/xdg/squirmet")]
    [InlineData(null, true, "", "/home/p/.local/share/squirmet")]
    [InlineData(null, true, null, "/home/p/.local/share/squirmet")]
    [InlineData(null, true, "relative/dir", "/home/p/.local/share/squirmet")]
    [InlineData(null, false, "/xdg", "/appdata/Squirmet")]
    public void The_folder_follows_the_override_then_the_platform_rules(
        string? overrideFolder, bool isLinux, string? xdg, string expected)
    {
        var folder = DataFolder.Resolve(overrideFolder, name => name == "XDG_DATA_HOME" ? xdg : null, isLinux, "/home/p", "/appdata");
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void Prepare_creates_a_missing_folder()
    {
        using var temp = new TempFolder();
        var folder = System.IO.Path.Combine(temp.Path, "a", "b");
        Assert.Equal(folder, DataFolder.Prepare(folder));
        Assert.True(Directory.Exists(folder));
    }
}
