/*
 * Feeds good and broken level files to Config and checks what reaches the caller, the log and the
 * static level list. Level, Levels and CellAt build the JSON text, the fixture's levels folder
 * holds the file, and Config.Init or Config.LoadJson reads it from there. A refused file must
 * throw StartupException with a message that names the file and the fault, and must leave Config's
 * levels as they were. Config and GameServices are static and outlive a test, so the fixture is
 * made anew for each test case and disposed after it.
 */
using Squirmet.Game.Data;
using Squirmet.Platform;
using Squirmet.Platform.Diagnostics;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Data;

public sealed class LevelFileTests : IDisposable
{
    private readonly DataFixture _f = new();

    public void Dispose() => _f.Dispose();

    private const string Cell = "{\"type\":1,\"dir\":0,\"x\":1,\"y\":1}";

    /// <summary>A complete, playable 2 x 2 level; <paramref name="fields"/> replaces or adds keys, <paramref name="grid"/> the cells.</summary>
    private static string Level(string? fields = null, string? grid = null)
    {
        // Values are raw JSON text, not C# strings: a string value has to bring its own quotes, as
        // in cols="wide", and null or {} can be put in as they stand.
        var keys = new Dictionary<string, string>
        {
            ["cols"] = "2", ["rows"] = "2", ["snakeLength"] = "0", ["cameraSize"] = "60", ["moveCount"] = "0", ["duration"] = "10",
            ["grid"] = grid ?? "[" + Cell + ",{\"type\":1,\"dir\":0,\"x\":1,\"y\":-1}]",
        };
        // Fields are cut at each comma, so a value with a comma inside would be torn apart; a list
        // of cells has to come through the grid parameter instead.
        foreach (var pair in (fields ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            // A lone - takes the key out, which is how a case says missing, while null keeps the
            // key with a JSON null. "cols=-,rows=-" leaves a level with neither size.
            if (value == "-") keys.Remove(key);
            else keys[key] = value;
        }
        return "{" + string.Join(",", keys.Select(k => $"\"{k.Key}\":{k.Value}")) + "}";
    }

    /// <summary>
    /// The newline between levels puts the level at index i on line i + 1, as a level is one line
    /// itself; the expected line numbers rest on this.
    /// </summary>
    private static string Levels(params string[] levels) => "[" + string.Join(",\n", levels) + "]";

    private static string CellAt(int type, int x, int y, int dir = 0) => $"{{\"type\":{type},\"dir\":{dir},\"x\":{x},\"y\":{y}}}";

    /// <summary>
    /// Rows hold a label, the file text (null for no file) and a piece of the expected message.
    /// Some values test a limit: 4097 cells against 4096, 1e39 beyond the largest float,
    /// int.MinValue, whose negation overflows. The 4097 cells also share one place, yet the count
    /// is what gets reported, so it is checked first. Columns -2 and 2 span four, not five, because
    /// 0 is skipped, and cols 3 is too few.
    /// </summary>
    public static TheoryData<string, string?, string> BadFiles => new()
    {
        { "missing", null, "was not found" },
        { "empty", "", "is empty" },
        { "blank", "  \n\t ", "is empty" },
        { "not JSON", "[{\"cols\": 2,,}]", "is not valid JSON: " },
        { "cut short", "[{\"cols\": 2,\n\"rows\": 2", "is not valid JSON: " },
        { "nested too deep", new string('[', 100) + new string(']', 100), "is not valid JSON: " },
        { "object at the top", "{\"cols\": 2}", "is not an array of level records: its top level is an object" },
        { "number in the list", "[3]", "is not an array of level records: the level at index 0 is a number, not an object" },
        { "null in the list", Levels(Level(), "null"), "the level at index 1 is null, not an object" },
        { "wrong value type", Levels(Level("cols=\"wide\"")), "is not an array of level records: the value at $[0].cols (line 1) is not a whole number" },
        { "grid not a list", Levels(Level("grid={}")), "the value at $[0].grid (line 1) is not an array of cells" },
        { "fractional type", Levels(Level(grid: "[{\"type\":1.5}]")), "the value at $[0].grid[0].type (line 1) is not a cell type number" },
        { "lone surrogate as a type", Levels(Level(grid: "[{\"type\":\"\\ud800\"}]")), "the value at $[0].grid[0].type (line 1) is not a cell type number" },
        { "cell not an object", Levels(Level(grid: "[7]")), "the value at $[0].grid[0] (line 1) is not a cell object" },
        { "camera size too large for a float", Levels(Level("cameraSize=1e39")), "the value at $[0].cameraSize (line 1) is not a number" },
        { "no level", "[]", "holds no level" },
        { "grid missing", Levels(Level(), Level("grid=-")), "has a malformed level at index 1: its grid is missing" },
        { "grid null", Levels(Level("grid=null")), "has a malformed level at index 0: its grid is missing" },
        { "no cells", Levels(Level(grid: "[]")), "has a malformed level at index 0: its grid has no cell" },
        { "no size", Levels(Level("cols=-,rows=-")), "has a malformed level at index 0: its cols is missing" },
        { "no camera size", Levels(Level("cameraSize=-")), "has a malformed level at index 0: its cameraSize is missing" },
        { "misspelled key", Levels(Level("camerSize=60")), "has a malformed level at index 0: its key \"camerSize\" is not a level field (cols, rows," },
        { "lone surrogate as a key", Levels(Level("\\ud800=1")), "its key \"\\ud800\" is not a level field" },
        { "repeated key", "[{\"cols\":2,\"cols\":3}]", "has a malformed level at index 0: its key \"cols\" appears twice" },
        { "misspelled cell key", Levels(Level(grid: "[{\"tpye\":1,\"x\":1,\"y\":1}]")), "cell 0 has the key \"tpye\", which is not a cell field (type, dir, x, y)" },
        { "cell without a row", Levels(Level(grid: "[{\"type\":1,\"x\":1}]")), "cell 0 has no y" },
        { "zero size", Levels(Level("cols=0")), "its size 0 x 2 is not a board (cols must be 1 to 48, rows 1 to 256)" },
        { "a huge board", Levels(Level("cols=1000,rows=500")), "its size 1000 x 500 is not a board" },
        { "too many cells", Levels(Level("cols=48,rows=256", "[" + string.Join(",", Enumerable.Repeat(Cell, 4097)) + "]")), "its grid has more than 4096 cells" },
        { "a huge snake", Levels(Level("snakeLength=100000")), "its snakeLength 100000 is longer than its 2 x 2 board has cells" },
        { "a huge move count", Levels(Level("moveCount=100000")), "its moveCount 100000 is not 0 to 32" },
        { "a negative move count", Levels(Level("moveCount=-1")), "its moveCount -1 is not 0 to 32" },
        { "camera size 0", Levels(Level("cameraSize=0")), "its cameraSize 0 is not from 1 to below 180" },
        { "camera size too small to see the board", Levels(Level("cameraSize=1e-45")), "its cameraSize 1E-45 is not from 1 to below 180" },
        { "camera size out of range", Levels(Level("cameraSize=720")), "its cameraSize 720 is not from 1 to below 180" },
        { "negative duration", Levels(Level("duration=-5")), "its duration -5 is below 0" },
        { "coordinate 0", Levels(Level(grid: "[" + Cell + "," + CellAt(1, 0, 1) + "]")), "cell 1 is at (0, 1); board coordinates skip 0" },
        { "unknown type", Levels(Level(grid: "[" + CellAt(14, 1, 1) + "]")), "cell 0 at (1, 1) has unknown type 14" },
        { "unknown dir", Levels(Level(grid: "[" + CellAt(5, 1, 1, 16) + "]")), "cell 0 at (1, 1) has unknown dir 16" },
        { "an arrow pointing nowhere", Levels(Level(grid: "[" + Cell + "," + CellAt(5, -1, 1, 0) + "]")), "cell 1 at (-1, 1) is an arrow with dir 0 (None); it needs 1 to 4" },
        { "an arrow pointing everywhere", Levels(Level(grid: "[" + Cell + "," + CellAt(5, -1, 1, 15) + "]")), "cell 1 at (-1, 1) is an arrow with dir 15 (All); it needs 1 to 4" },
        { "a push hole on no side", Levels(Level(grid: "[" + Cell + "," + CellAt(10, -1, 1, 0) + "]")), "cell 1 at (-1, 1) is a push hole with dir 0 (None); it needs 1 to 4" },
        { "a push hole on every side", Levels(Level(grid: "[" + Cell + "," + CellAt(10, -1, 1, 15) + "]")), "cell 1 at (-1, 1) is a push hole with dir 15 (All); it needs 1 to 4" },
        { "cell beyond the columns", Levels(Level(grid: "[" + Cell + "," + CellAt(1, 5, 1) + "]")), "cell 1 at (5, 1) lies outside its 2 x 2 board" },
        { "the smallest coordinate", Levels(Level(grid: "[" + Cell + "," + CellAt(1, 1, int.MinValue) + "]")), "cell 1 at (1, -2147483648) lies outside its 2 x 2 board" },
        { "more columns than cols", Levels(Level("cols=3", "[" + CellAt(1, -2, 1) + "," + CellAt(1, 2, 1) + "]")), "its cells span 4 columns, more than its cols 3" },
        { "two cells in one place", Levels(Level(grid: "[" + Cell + "," + CellAt(1, -1, 1) + "," + CellAt(3, 1, 1) + "]")), "cell 2 at (1, 1) is in the same place as cell 0" },
        { "nothing to fill", Levels(Level(grid: "[" + CellAt(0, 1, 1) + "," + CellAt(11, -1, 1) + "]")), "its board has nothing to fill" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_level_file_stops_start_up_with_one_clear_message(string label, string? text, string fault)
    {
        string path = Path.Combine(_f.LevelsFolder, "Levels-13.json");
        if (text != null) _f.WriteLevelFile("Levels-13", text);
        using var log = new Log.Capture();

        var e = Assert.Throws<StartupException>(() => Config.Init(13));

        Assert.StartsWith($"Level file 'Levels-13.json' ({path}) ", e.Message);
        // Assert.True is used instead of Assert.Contains so that a failure prints the row's label
        // beside the message received.
        Assert.True(e.Message.Contains(fault, StringComparison.Ordinal), $"{label}: {e.Message}");
        // The JSON library's conversion errors name .NET types such as System.Int32; the message
        // has to say "not a whole number" or the like instead.
        Assert.DoesNotContain("System.", e.Message);
        // The collection form of Contains compares whole lines, so the log must hold the message
        // as one line with nothing added.
        Assert.Contains(e.Message, log.Lines);
        // Nothing past the level file was written, and no level was kept.
        Assert.Equal(new[] { "Build", "HapticFeedback", "InitialVersion", "SoundOn" }, _f.Store.Keys.Order());
        Assert.Equal(0, Config.levelCount);
        Assert.False(Config.isInited);
    }

    /// <summary>
    /// Rows hold a label, an action that puts something at the level file's path, and the whole
    /// text expected after the path. SetLength makes the large file one byte too long without
    /// writing any content.
    /// </summary>
    public static TheoryData<string, Action<string>, string> NotLevelFiles => new()
    {
        { "a folder", path => Directory.CreateDirectory(path), "is a folder, not a level file" },
        { "a pipe", path => Fifo.Make(path), "is a device, a pipe or a socket, not a level file" },
        { "a link to a device", path => System.IO.File.CreateSymbolicLink(path, "/dev/zero"), "is a device, a pipe or a socket, not a level file" },
        { "a file too large", path => { using var f = System.IO.File.Create(path); f.SetLength(LevelFileReader.MaxFileBytes + 1L); },
            $"is {LevelFileReader.MaxFileBytes + 1L} bytes long; a level file may have at most {LevelFileReader.MaxFileBytes} bytes" },
    };

    [Theory]
    [MemberData(nameof(NotLevelFiles))]
    public async Task Only_a_regular_file_of_a_sane_size_is_read(string label, Action<string> make, string fault)
    {
        string path = Path.Combine(_f.LevelsFolder, "Levels-13.json");
        make(path);
        // A pipe blocks whoever opens it and a device never ends: the check must not read either.
        var load = Task.Run(() => Assert.Throws<StartupException>(() => Config.LoadJson("Levels-13")));
        // The load runs in a task so that the wait can give up: a read stuck on the pipe would
        // hang the test run, but here it ends in a TimeoutException after 30 seconds.
        var e = await load.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(e.Message == $"Level file 'Levels-13.json' ({path}) {fault}", $"{label}: {e.Message}");
    }

    [Fact]
    public void Invalid_utf8_is_named_by_the_byte_where_it_is()
    {
        var bytes = new List<byte>(System.Text.Encoding.UTF8.GetBytes("[\n  {\"cols\": \"Grüße"));
        // 0xC3 opens a two-byte character and needs a byte from 0x80 to 0xBF next, which 0x28 is
        // not. Raw bytes are needed because encoding a string could not produce this pair.
        bytes.AddRange([0xC3, 0x28]);
        bytes.AddRange(System.Text.Encoding.UTF8.GetBytes("\"}]"));
        System.IO.File.WriteAllBytes(Path.Combine(_f.LevelsFolder, "Levels-13.json"), bytes.ToArray());
        var e = Assert.Throws<StartupException>(() => Config.LoadJson("Levels-13"));
        Assert.EndsWith("is not valid UTF-8: the byte 0xC3 at line 2, column 20 does not begin a character", e.Message);
    }

    [Theory]
    [InlineData("[{\"cols\": 2,,}]", "at line 1, column 13")]
    [InlineData("[\n  {\"cols\": 2},\n  {\"cols\" 3}\n]", "at line 3, column 11")]
    public void A_syntax_fault_names_where_it_is(string text, string where)
    {
        _f.WriteLevelFile("Levels-13", text);
        var e = Assert.Throws<StartupException>(() => Config.LoadJson("Levels-13"));
        Assert.EndsWith(where, e.Message);
        // JsonException adds its own LineNumber counted from 0, which would contradict the
        // position just checked.
        Assert.DoesNotContain("LineNumber", e.Message);
    }

    [Fact]
    public void A_wrong_value_names_the_level_and_field()
    {
        _f.WriteLevelFile("Levels-13", Levels(Level(), Level("cols=\"wide\"")));
        var e = Assert.Throws<StartupException>(() => Config.LoadJson("Levels-13"));
        Assert.EndsWith("the value at $[1].cols (line 2) is not a whole number", e.Message);
    }

    [Fact]
    public void A_bad_file_loaded_later_keeps_the_levels_already_loaded()
    {
        _f.WriteLevels("Levels-13", 4);
        Config.Init(13);
        // An empty list is valid JSON and is refused only for holding no level; the four levels
        // must not have been cleared or replaced by then.
        _f.WriteLevelFile("Levels-17", "[]");
        Assert.Throws<StartupException>(() => Config.LoadJson("Levels-17"));
        Assert.Equal(4, Config.levelCount);
    }

    [Fact]
    public void Level_fields_map_by_name_in_any_order_and_enumerations_read_from_integers()
    {
        // Keys run backwards and a byte order mark comes first, which the reader has to skip. On a
        // 6 x 4 board x runs from -3 to 3 and y from -2 to 2 without 0, so the two cells are
        // opposite corners, the outermost places allowed.
        _f.WriteLevelFile("Levels-13", "\uFEFF[{\"grid\":[{\"y\":-2,\"x\":-3,\"dir\":9,\"type\":12},{\"type\":1,\"dir\":0,\"x\":3,\"y\":2}]," +
                                       "\"duration\":12.5,\"moveCount\":3,\"cameraSize\":57.5,\"snakeLength\":4,\"rows\":4,\"cols\":6}]");
        Config.LoadJson("Levels-13");

        var level = Assert.Single(Config.levels);
        Assert.Equal((6, 4, 4, 57.5f, 3, 12.5f), (level.cols, level.rows, level.snakeLength, level.cameraSize, level.moveCount, level.duration));
        Assert.Equal(new GridPieceData(GridPieceType.FinishLine, GridPieceDirection.Vertical, -3, -2), level.grid[0]);
        Assert.Equal(new GridPieceData(GridPieceType.Blank, GridPieceDirection.None, 3, 2), level.grid[1]);
    }

    [Fact]
    public void An_unwritable_data_folder_is_logged_and_the_levels_still_load()
    {
        _f.WriteLevels("Levels-13", 2);
        // A file where the data folder should be makes the copy impossible.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_f.DataFolder)!, "blocker"), "");
        // Set after the level files are written and before the load, so only the copy made by
        // LoadJson meets the blocked folder.
        GameServices.DataFolder = Path.Combine(Path.GetDirectoryName(_f.DataFolder)!, "blocker");
        using var log = new Log.Capture();

        Config.LoadJson("Levels-13");

        Assert.Equal(2, Config.levelCount);
        // A failed copy becomes a log line, unlike a fault in the level file itself, which throws.
        Assert.True(log.Contains("Could not copy the level file"));
    }
}
