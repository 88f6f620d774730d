using System.Diagnostics;
using Squirmet.Platform.Storage;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Desktop;

/// <summary>A window test that also needs xdotool, which sends real mouse and key events to the window.</summary>
public sealed class DrivenDisplayFactAttribute : FactAttribute
{
    public DrivenDisplayFactAttribute()
    {
        if ((!Display.CanBeHad || Xdotool.Path == null) && !Display.IsCi)
            Skip = "No display, or xdotool is not installed.";
    }
}

/// <summary>Runs xdotool commands against a display.</summary>
public static class Xdotool
{
    public static string? Path =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator)
            .Select(dir => System.IO.Path.Combine(dir, "xdotool")).FirstOrDefault(File.Exists);

    public static string Run(string display, params string[] args)
    {
        var start = new ProcessStartInfo(Path ?? throw new InvalidOperationException("xdotool is not installed."))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)) || process.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {process.StandardError.ReadToEnd()}");
        return output.Trim();
    }
}

/// <summary>
/// The real program played in its window the way a player plays: a mouse swipe and an arrow key win
/// a level whose board is an L of five cells entered from below (up, then right).
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class PlayInWindowTests(Display display) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // The CONTINUE button of the level-complete banner.
    private const int ContinueButton = 0xFF8A3D;

    // A 4 x 4 board of walls around an L: the stem at column -1 from row -2 up to row 1, the foot
    // along row 1 to column 2. The snake enters at (-1, -2), the last blank cell on the border.
    internal const string LLevel =
        """
        [{"cols":4,"rows":4,"snakeLength":0,"cameraSize":60,"moveCount":0,"duration":20,"grid":[
          {"type":0,"dir":0,"x":-2,"y":2},{"type":0,"dir":0,"x":-1,"y":2},{"type":0,"dir":0,"x":1,"y":2},{"type":0,"dir":0,"x":2,"y":2},
          {"type":0,"dir":0,"x":-2,"y":1},{"type":1,"dir":0,"x":-1,"y":1},{"type":1,"dir":0,"x":1,"y":1},{"type":1,"dir":0,"x":2,"y":1},
          {"type":0,"dir":0,"x":-2,"y":-1},{"type":1,"dir":0,"x":-1,"y":-1},{"type":0,"dir":0,"x":1,"y":-1},{"type":0,"dir":0,"x":2,"y":-1},
          {"type":0,"dir":0,"x":-2,"y":-2},{"type":1,"dir":0,"x":-1,"y":-2},{"type":0,"dir":0,"x":1,"y":-2},{"type":0,"dir":0,"x":2,"y":-2}]}]
        """;

    [DrivenDisplayFact]
    public void A_mouse_swipe_and_an_arrow_key_win_the_first_level()
    {
        // A copy of the program whose first level is the L, whatever the shipped levels become.
        var program = GameProcess.CopyProgramTo(_folder.File("program"));
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(program)!, "assets", "levels", "Levels-13.json"), LLevel);
        var data = _folder.File("data");
        var shot = _folder.File("won.png");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in new[] { program, "--quit-after-frames", "360", "--screenshot", shot, "--data-dir", data })
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display.Name;
        using var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();

        var window = Xdotool.Run(display.Name, "search", "--sync", "--name", "^Squirmet$").Split('\n')[0];
        Thread.Sleep(500); // the first frames build the level

        // Press below the board, drag 90 pixels up in steps, let go: the snake runs up the L's stem.
        Xdotool.Run(display.Name, "mousemove", "--window", window, "270", "800", "mousedown", "1");
        for (int i = 0; i < 6; i++)
        {
            Xdotool.Run(display.Name, "mousemove_relative", "--", "0", "-15");
            Thread.Sleep(30);
        }
        Xdotool.Run(display.Name, "mouseup", "1");
        Thread.Sleep(800);
        // The right arrow key: the snake turns into the L's foot and fills the board.
        Xdotool.Run(display.Name, "key", "--window", window, "Right");

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit after its frames");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; standard error:\n{errors.Result}");
        Assert.Contains("LEVEL COMPLETE", File.ReadAllText(Path.Combine(data, "squirmet.log")));

        using (var store = new SqliteKeyValueStore(Path.Combine(data, "progress.db")))
            Assert.Equal(1, store.GetInt("LevelIndex"));

        // The banner's CONTINUE button is on the last frame.
        var picture = PngImage.Load(shot);
        int buttonPixels = 0;
        for (int y = picture.Height * 2 / 3; y < picture.Height; y++)
        for (int x = 0; x < picture.Width; x++)
            if (picture.Rgb(x, y) == ContinueButton) buttonPixels++;
        Assert.True(buttonPixels > 2000, $"the CONTINUE button is not on the screenshot ({buttonPixels} pixels of its colour)");
    }
}
