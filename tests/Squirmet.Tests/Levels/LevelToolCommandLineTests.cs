/*
 * Runs the built level tool as a separate process, once for each row of a table of bad commands,
 * and checks its exit code and both output streams. A row names the damage to do to the input
 * files, the arguments, the expected exit code and a fragment of the error line. When damage is
 * named, a small valid pair of level and solutions files is written first and then spoiled, so
 * that the named fault is the one the tool meets. Rows with no damage name run without any files
 * on disk, because the arguments alone must be refused.
 */
using System.Diagnostics;
using System.Text.Json;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Levels;

/// <summary>
/// The level tool's command line given bad arguments and bad files: each gets one line that says what
/// is wrong and exit code 1 (a bad file) or 2 (a bad argument), never a stack trace, a hang or a run
/// that goes ahead anyway.
/// </summary>
public sealed class LevelToolCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each row, so each case gets its own folder, and
    /// a file spoiled by one row can't reach another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string LevelPath => _folder.File("Levels-13.json");
    private string SolutionsPath => _folder.File("Levels-13.solutions.json");

    /// <summary>The first two shipped levels of build 13 and their solutions.</summary>
    private void WriteSmallFile()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "levels");
        // The levels stay raw JSON elements, so the copy doesn't depend on the tool's own level
        // types. Two levels are enough for the rows that expect a fault at level 2 or ask for
        // level 5 of 2.
        var levels = JsonSerializer.Deserialize<JsonElement[]>(File.ReadAllText(Path.Combine(shipped, "Levels-13.json")))!;
        var solutions = JsonSerializer.Deserialize<string[]>(File.ReadAllText(Path.Combine(shipped, "Levels-13.solutions.json")))!;
        File.WriteAllText(LevelPath, JsonSerializer.Serialize(levels.Take(2)));
        File.WriteAllText(SolutionsPath, JsonSerializer.Serialize(solutions.Take(2)));
    }

    public static TheoryData<string, string, int, string> BadCommands => new()
    {
        // what, arguments (LEVELS is the level file), exit code, part of the one line
        { "a truncated solutions file", "check LEVELS", 1, "is not a JSON array of solution lines" },
        { "a solutions file holding null", "check LEVELS", 1, "holds null instead of the solution of level 2" },
        { "a solutions file that is an object", "check LEVELS", 1, "is not a JSON array of solution lines" },
        { "a pipe for solutions", "check LEVELS", 1, "is a device, a pipe or a socket, not a solutions file" },
        { "a link to an endless device", "check LEVELS", 1, "is a device, a pipe or a socket, not a level file" },
        { "a pipe for levels", "check LEVELS", 1, "is a device, a pipe or a socket, not a level file" },
        { "a pipe for levels", "show LEVELS 1", 1, "is a device, a pipe or a socket, not a level file" },
        { "", "generate LEVELS --seed -1", 2, "--seed needs a whole number from 0 to 18446744073709551615, not \"-1\"" },
        { "", "generate LEVELS --seed 18446744073709551616", 2, "--seed needs a whole number" },
        { "", "generate LEVELS --count 0", 2, "--count needs a number of levels from 1 to 360, not \"0\"" },
        { "", "generate LEVELS --count -5", 2, "--count needs a number of levels from 1 to 360, not \"-5\"" },
        { "", "generate LEVELS --count 2147483647", 2, "--count needs a number of levels from 1 to 360" },
        { "", "generate LEVELS --seed", 2, "--seed needs a value" },
        { "", "generate LEVELS --seed 3 --count", 2, "--count needs a value" },
        { "", "generate LEVELS --fast", 2, "unknown option \"--fast\" for generate" },
        { "", "generate LEVELS --fast 1", 2, "unknown option \"--fast\" for generate" },
        { "", "differ --seed -1", 2, "--seed needs a whole number from 0 to 18446744073709551615, not \"-1\"" },
        { "", "differ --boards 0", 2, "--boards needs a number of boards from 1 to 1000000, not \"0\"" },
        { "", "differ --actions 2147483647", 2, "--actions needs a number of actions from 1 to 10000" },
        { "", "differ --builds 13,9", 2, "--builds needs builds from 13, 15, 16, 17 separated by commas, not \"13,9\"" },
        { "", "differ --boards", 2, "--boards needs a value" },
        { "", "remake LEVELS 0", 2, "INDEX needs a level number from 1, not \"0\"" },
        { "", "remake LEVELS 5 --seed x", 2, "--seed needs a whole number" },
        { "", "remake LEVELS 5 --count 3", 2, "unknown option \"--count\" for remake" },
        { "a pipe for levels", "remake LEVELS 5", 1, "is a device, a pipe or a socket, not a level file" },
        { "the first two levels", "remake LEVELS 2", 2, "level 2 is one of the hand-made first lessons, which are not generated" },
        { "the first two levels", "remake LEVELS 5", 2, "Levels-13.json has 2 levels, not 5" },
    };

    [Theory]
    [MemberData(nameof(BadCommands))]
    public void A_bad_file_or_argument_gets_one_line_and_an_exit_code(string what, string arguments, int exitCode, string message)
    {
        // Points into a subfolder that the test itself does not fill, so finding that folder at
        // the end means the tool started writing.
        string levels = _folder.File("generated/Levels-13.json");
        if (what != "")
        {
            WriteSmallFile();
            levels = LevelPath;
            // "the first two levels" matches no case on purpose: those rows need the small file
            // intact.
            switch (what)
            {
                // Ten characters cut the array off before its closing bracket. The range would
                // throw if the file were shorter than that.
                case "a truncated solutions file": File.WriteAllText(SolutionsPath, File.ReadAllText(SolutionsPath)[..10]); break;
                case "a solutions file holding null": File.WriteAllText(SolutionsPath, "[\"U\", null]"); break;
                case "a solutions file that is an object": File.WriteAllText(SolutionsPath, "{\"1\": \"U\"}"); break;
                // The regular file has to go first, since the pipe takes over its path. Nothing
                // ever writes to the pipe, so a tool that opened it for reading would wait until
                // the timeout.
                case "a pipe for solutions": File.Delete(SolutionsPath); Fifo.Make(SolutionsPath); break;
                case "a link to an endless device": File.Delete(LevelPath); File.CreateSymbolicLink(LevelPath, "/dev/zero"); break;
                case "a pipe for levels": File.Delete(LevelPath); Fifo.Make(LevelPath); break;
            }
        }

        // LEVELS is replaced before the split, so the path must hold no spaces to remain one
        // argument: "generate LEVELS --count 0" gives four.
        var (code, output, error) = RunTool(arguments.Replace("LEVELS", levels, StringComparison.Ordinal).Split(' '));

        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A stack trace would span several lines and fail here, with the whole error text shown.
        Assert.True(lines.Length == 1, $"{what} {arguments}: {error}");
        Assert.StartsWith("levels: ", lines[0]);
        Assert.Contains(message, lines[0]);
        Assert.Equal(exitCode, code);
        Assert.Equal("", output);
        Assert.False(Directory.Exists(_folder.File("generated")), "generate went ahead");
    }

    private static (int Code, string Output, string Error) RunTool(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Squirmet.Levels.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var tool = Process.Start(start)!;
        // Both reads start before the wait: a tool that filled one redirected pipe while nobody
        // emptied it would block and never exit.
        var output = tool.StandardOutput.ReadToEndAsync();
        var error = tool.StandardError.ReadToEndAsync();
        if (!tool.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // Killed before failing, so a hung tool and its children don't outlive the test.
            tool.Kill(entireProcessTree: true);
            Assert.Fail($"levels {string.Join(' ', args)} did not end within a minute");
        }
        return (tool.ExitCode, output.Result, error.Result);
    }
}
