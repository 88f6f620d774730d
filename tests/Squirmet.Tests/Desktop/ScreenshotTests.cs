/*
 * Checks where the game puts its screenshots and how it names them, first as plain rules and then
 * in the running program. The rule tests pass lookups for variables, files and folders as
 * delegates, so their results do not depend on the machine's own settings. The window test starts
 * the game with a temporary pictures folder, presses F12 through xdotool, waits for the game to
 * quit by itself, and only then reads the pictures and the log.
 */
using System.Diagnostics;
using Squirmet.Platform.Storage;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Desktop;

public sealed class ScreenshotFolderTests
{
    private const string Home = "/home/p";
    private const string Data = "/home/p/.local/share/squirmet";

    /// <summary>
    /// The cases follow the order of precedence: an absolute variable, then the user-dirs entry,
    /// then an existing Pictures folder under home, then the data folder. An entry of "$HOME/"
    /// names home itself and is passed over, as is a relative path.
    /// </summary>
    [Theory]
    [InlineData("/pics", null, false, "/pics")]
    [InlineData("$HOME/Bilder", null, false, "/home/p/Bilder")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/Images\"", false, "/home/p/Images")]
    [InlineData(null, "# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/\"", true, "/home/p/Pictures")]
    [InlineData(null, null, true, "/home/p/Pictures")]
    [InlineData(null, null, false, Data)]
    [InlineData("relative/pics", null, false, Data)]
    public void Pictures_go_to_the_desktop_s_pictures_folder_else_the_data_folder(
        string? variable, string? userDirs, bool picturesExists, string expected)
    {
        // Each lookup answers for one exact name or path, so asking for any other finds nothing.
        var folder = ScreenshotFolder.Resolve(Data, name => name == "XDG_PICTURES_DIR" ? variable : null, Home,
            file => userDirs != null && file == "/home/p/.config/user-dirs.dirs",
            dir => picturesExists && dir == "/home/p/Pictures",
            _ => userDirs!);
        Assert.Equal(expected, folder);
    }

    [Fact]
    public void Pictures_taken_in_the_same_second_get_a_number_and_replace_nothing()
    {
        var taken = new List<string>();
        var now = new DateTime(2026, 3, 4, 5, 6, 7);
        // Each name joins the list before the next call, so the second call finds the plain name
        // taken and gets (2), and the third gets (3).
        for (var i = 0; i < 3; i++) taken.Add(ScreenshotFolder.NextName("/pics", now, taken.Contains));
        Assert.Equal(["/pics/Squirmet 2026-03-04 05-06-07.png", "/pics/Squirmet 2026-03-04 05-06-07 (2).png", "/pics/Squirmet 2026-03-04 05-06-07 (3).png"], taken);
    }
}

[Collection(DisplayCollection.Name)]
public sealed class ScreenshotKeyTests(Display display) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [DrivenDisplayFact]
    public void Every_tap_of_F12_keeps_a_picture_named_by_time_in_the_pictures_folder()
    {
        var pictures = _folder.File("pictures");
        var startedIn = Directory.CreateDirectory(_folder.File("started-in")).FullName;
        var data = _folder.File("data");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, WorkingDirectory = startedIn };
        foreach (var arg in new[] { GameProcess.ProgramPath, "--quit-after-frames", "240", "--data-dir", data }) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["XDG_PICTURES_DIR"] = pictures;
        using var game = Process.Start(start)!;
        // Reading starts at once, so a full error pipe cannot block the game while the test waits
        // for its exit.
        var errors = game.StandardError.ReadToEndAsync();

        var window = Xdotool.Run(display.Name, "search", "--sync", "--name", "^Squirmet$").Split('\n')[0];
        Thread.Sleep(500);
        // Three taps, the last two quicker than a frame: each press and release arrive together.
        Xdotool.Run(display.Name, "key", "--window", window, "F12");
        Thread.Sleep(200);
        Xdotool.Run(display.Name, "key", "--window", window, "--delay", "1", "F12", "F12");

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit after its frames");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; standard error:\n{errors.Result}");
        var saved = Directory.GetFiles(pictures).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(3, saved.Count);
        // The number is optional because the taps may fall in the same second or in different
        // ones.
        Assert.All(saved, path => Assert.Matches(@"/Squirmet \d{4}-\d\d-\d\d \d\d-\d\d-\d\d( \(\d\))?\.png$", path));
        Assert.All(saved, path => Assert.Equal(540, PngImage.Load(path).Width));
        var log = File.ReadAllText(Path.Combine(data, "squirmet.log"));
        Assert.All(saved, path => Assert.Contains("Screenshot saved to " + path, log));
        Assert.Empty(Directory.GetFileSystemEntries(startedIn));
    }
}
