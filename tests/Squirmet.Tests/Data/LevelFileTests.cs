using Squirmet.Game.Data;
using Squirmet.Platform;
using Squirmet.Platform.Diagnostics;

namespace Squirmet.Tests.Data;

public sealed class LevelFileTests : IDisposable
{
    private readonly DataFixture _f = new();

    public void Dispose() => _f.Dispose();

    private const string Cell = "{\"type\":1,\"dir\":0,\"x\":1,\"y\":1}";

    public static TheoryData<string, string?, string> BadFiles => new()
    {
        { "missing", null, "was not found" },
        { "empty", "", "is empty" },
        { "blank", "  \n\t ", "is empty" },
        { "not JSON", "[{\"cols\": 2,,}]", "is not valid JSON: " },
        { "cut short", "[{\"cols\": 2,\n\"rows\": 2", "is not valid JSON: " },
        { "object at the top", "{\"cols\": 2}", "is not an array of level records: its top level is an object" },
        { "number in the list", "[3]", "is not an array of level records: the level at index 0 is a number, not an object" },
        { "null in the list", "[{\"grid\":[" + Cell + "],\"cols\":2,\"rows\":2}, null]", "the level at index 1 is null, not an object" },
        { "wrong value type", "[{\"cols\":\"wide\",\"rows\":2,\"grid\":[]}]", "is not an array of level records: the value at $[0].cols (line 1) is not a whole number" },
        { "grid not a list", "[{\"cols\":2,\"rows\":2,\"grid\":{}}]", "the value at $[0].grid (line 1) is not an array of cells" },
        { "fractional type", "[{\"cols\":2,\"rows\":2,\"grid\":[{\"type\":1.5}]}]", "the value at $[0].grid[0].type (line 1) is not a cell type number" },
        { "cell not an object", "[{\"cols\":2,\"rows\":2,\"grid\":[7]}]", "the value at $[0].grid[0] (line 1) is not a cell object" },
        { "no level", "[]", "holds no level" },
        { "grid missing", "[{\"cols\":2,\"rows\":2,\"grid\":[" + Cell + "]},{\"cols\":2,\"rows\":2}]", "has a malformed level at index 1: its grid is missing" },
        { "grid null", "[{\"cols\":2,\"rows\":2,\"grid\":null}]", "has a malformed level at index 0: its grid is missing" },
        { "no cells", "[{\"cols\":2,\"rows\":2,\"grid\":[]}]", "has a malformed level at index 0: its grid has no cell" },
        { "no size", "[{\"grid\":[" + Cell + "]}]", "has a malformed level at index 0: its size 0 x 0 is not a board" },
        { "coordinate 0", "[{\"cols\":2,\"rows\":2,\"grid\":[" + Cell + ",{\"type\":1,\"dir\":0,\"x\":0,\"y\":1}]}]", "cell 1 is at (0, 1); board coordinates skip 0" },
        { "unknown type", "[{\"cols\":2,\"rows\":2,\"grid\":[{\"type\":14,\"dir\":0,\"x\":1,\"y\":1}]}]", "cell 0 at (1, 1) has unknown type 14" },
        { "unknown dir", "[{\"cols\":2,\"rows\":2,\"grid\":[{\"type\":5,\"dir\":16,\"x\":1,\"y\":1}]}]", "cell 0 at (1, 1) has unknown dir 16" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_level_file_stops_start_up_with_one_clear_message(string label, string? text, string fault)
    {
        _ = label;
        string path = Path.Combine(_f.LevelsFolder, "Levels-13.json");
        if (text != null) _f.WriteLevelFile("Levels-13", text);
        using var log = new Log.Capture();

        var e = Assert.Throws<StartupException>(() => Config.Init(13));

        Assert.StartsWith($"Level file 'Levels-13.json' ({path}) ", e.Message);
        Assert.Contains(fault, e.Message);
        Assert.Contains(e.Message, log.Lines);
        // Nothing past the level file was written, and no level was kept.
        Assert.Equal(new[] { "Build", "HapticFeedback", "InitialVersion", "SoundOn" }, _f.Store.Keys.Order());
        Assert.Equal(0, Config.levelCount);
        Assert.False(Config.isInited);
    }

    [Theory]
    [InlineData("[{\"cols\": 2,,}]", "at line 1, column 13")]
    [InlineData("[\n  {\"cols\": 2},\n  {\"cols\" 3}\n]", "at line 3, column 11")]
    public void A_syntax_fault_names_where_it_is(string text, string where)
    {
        _f.WriteLevelFile("Levels-13", text);
        var e = Assert.Throws<StartupException>(() => Config.LoadJson("Levels-13"));
        Assert.EndsWith(where, e.Message);
        Assert.DoesNotContain("LineNumber", e.Message);
    }

    [Fact]
    public void A_wrong_value_names_the_level_and_field()
    {
        _f.WriteLevelFile("Levels-13", "[{\"cols\":2,\"rows\":2,\"grid\":[" + Cell + "]},\n{\"cols\":\"wide\"}]");
        var e = Assert.Throws<StartupException>(() => Config.LoadJson("Levels-13"));
        Assert.EndsWith("the value at $[1].cols (line 2) is not a whole number", e.Message);
    }

    [Fact]
    public void A_bad_file_loaded_later_keeps_the_levels_already_loaded()
    {
        _f.WriteLevels("Levels-13", 4);
        Config.Init(13);
        _f.WriteLevelFile("Levels-17", "[]");
        Assert.Throws<StartupException>(() => Config.LoadJson("Levels-17"));
        Assert.Equal(4, Config.levelCount);
    }

    [Fact]
    public void Level_fields_map_by_name_in_any_order_and_enumerations_read_from_integers()
    {
        _f.WriteLevelFile("Levels-13", "\uFEFF[{\"grid\":[{\"y\":-2,\"x\":-3,\"dir\":9,\"type\":12},{\"type\":1,\"dir\":0,\"x\":3,\"y\":2}]," +
                                       "\"duration\":12.5,\"moveCount\":3,\"cameraSize\":57.5,\"snakeLength\":4,\"rows\":4,\"cols\":6,\"extra\":true}]");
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
        GameServices.DataFolder = Path.Combine(Path.GetDirectoryName(_f.DataFolder)!, "blocker");
        using var log = new Log.Capture();

        Config.LoadJson("Levels-13");

        Assert.Equal(2, Config.levelCount);
        Assert.True(log.Contains("Could not copy the level file"));
    }
}
