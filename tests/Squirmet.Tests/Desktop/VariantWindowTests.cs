using System.Diagnostics;
using Squirmet.Game.Data;
using Squirmet.Platform.Storage;
using Squirmet.Tests.Data;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Desktop;

/// <summary>A window theory that needs xdotool, like <see cref="DrivenDisplayFactAttribute"/>.</summary>
public sealed class DrivenDisplayTheoryAttribute : TheoryAttribute
{
    public DrivenDisplayTheoryAttribute()
    {
        if ((!Display.CanBeHad || Xdotool.Path == null) && !Display.IsCi)
            Skip = "No display, or xdotool is not installed.";
    }
}

/// <summary>
/// Each build variant started from the command line with --build is played from its first level in
/// the window with mouse swipes along a way through, and F12 takes a picture half-way. The store then
/// shows the level (or zone) won.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class VariantWindowTests(Display display) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>The swipes that win the first level (or, in free ride, the first zone) of a build's shipped file.</summary>
    private static string FirstWin(int build)
    {
        string file = Config.LevelFileNameForBuild(build);
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "levels", file + ".json");
        return Squirmet.Levels.Files.SolutionFile.Read(path)[0].Replace(" ", "");
    }

    [DrivenDisplayTheory]
    [InlineData(13)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    public void A_build_started_from_the_command_line_is_played_from_its_first_level(int build)
    {
        string moves = FirstWin(build);
        Assert.Equal('U', moves[0]);
        var data = _folder.File("data");
        var shot = _folder.File("end.png");
        int frames = 240 + moves.Length * 90;
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, WorkingDirectory = _folder.Path };
        foreach (var arg in new[] { GameProcess.ProgramPath, "--build", build.ToString(), "--quit-after-frames", frames.ToString(), "--screenshot", shot, "--data-dir", data })
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["XDG_PICTURES_DIR"] = _folder.File("pictures");
        using var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();

        var window = Xdotool.Run(display.Name, "search", "--sync", "--name", "^Squirmet$").Split('\n')[0];
        Thread.Sleep(700);

        // The snake comes in with a mouse swipe up from below the board; every later swipe starts on the board.
        for (int i = 0; i < moves.Length; i++)
        {
            if (i == moves.Length / 2 && moves.Length > 1) Xdotool.Run(display.Name, "key", "--window", window, "F12");
            Swipe(window, moves[i], i == 0 ? 900 : 560);
            Thread.Sleep(800);
        }
        // A first level of a single swipe is already won here: its picture shows the snake that won it.
        if (moves.Length == 1) Xdotool.Run(display.Name, "key", "--window", window, "F12");

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not quit after its frames");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; standard error:\n{errors.Result}");
        Assert.Contains("LEVEL COMPLETE", File.ReadAllText(Path.Combine(data, "squirmet.log")));
        using (var store = new SqliteKeyValueStore(Path.Combine(data, "progress.db")))
        {
            Assert.Equal(build, store.GetInt("Build"));
            if (build == 16) Assert.Equal(1, store.GetInt("ZoneIndex"));
            else Assert.Equal(1, store.GetInt("LevelIndex"));
        }

        var midLevel = Assert.Single(Directory.GetFiles(_folder.File("pictures"), "Squirmet *.png"));
        Assert.True(SnakeGreen(PngImage.Load(midLevel)) > 1500, "no snake on the mid-level picture");
        // At the end the snake lies at the top of a tall board (or over the bonus lines): the camera came with it.
        Assert.True(SnakeGreen(PngImage.Load(shot)) > 1500, "the snake is not in view at the end");
    }

    [DisplayTheory]
    [InlineData("Long Level", 17)]
    [InlineData("Control", 13)]
    [InlineData("Autumn", 18)]
    public void A_cohort_given_on_the_command_line_starts_its_build(string cohort, int build)
    {
        var data = _folder.File("data");
        var result = GameProcess.Run(["--cohort", cohort, "--quit-after-frames", "20", "--data-dir", data], display.Name);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}; standard error:\n{result.StandardError}");
        Assert.Contains($"build :{build}", result.StandardError);
        using var store = new SqliteKeyValueStore(Path.Combine(data, "progress.db"));
        Assert.Equal(build, store.GetInt("Build"));
        Assert.Equal(0, store.GetInt("LevelIndex"));
    }

    /// <summary>How many swipes of a free-ride zone's way through reach its first finish line, counted headless.</summary>
    private static int SwipesToFirstFinish(string moves)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "levels", "Levels-16.json");
        using var game = new TestGame(LevelFileReader.Parse(File.ReadAllText(path)), build: 16);
        for (int i = 0; i < moves.Length; i++)
        {
            game.Swipe(moves[i] switch { 'U' => Direction.Top, 'R' => Direction.Right, 'D' => Direction.Bottom, _ => Direction.Left });
            game.RunUntilResting();
            if (Config.zoneLevelIndex == 1) return i + 1;
        }
        throw new InvalidOperationException("the way through never reaches a finish line");
    }

    /// <summary>Starts the program on <paramref name="build"/> for a number of frames and waits for its window.</summary>
    private (Process game, Task<string> errors, string window) Launch(int build, int frames, string data)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, WorkingDirectory = _folder.Path };
        foreach (var arg in new[] { GameProcess.ProgramPath, "--build", build.ToString(), "--quit-after-frames", frames.ToString(), "--data-dir", data })
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display.Name;
        var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();
        var window = Xdotool.Run(display.Name, "search", "--sync", "--name", "^Squirmet$").Split('\n')[0];
        Thread.Sleep(700);
        return (game, errors, window);
    }

    [DrivenDisplayFact]
    public void A_free_ride_zone_goes_on_where_the_snake_stopped_after_the_program_is_closed_and_started_again()
    {
        string moves = FirstWin(16);
        int split = SwipesToFirstFinish(moves);
        var data = _folder.File("data");

        // The first zone level, up to its finish line; then the program quits.
        var (first, firstErrors, firstWindow) = Launch(16, 240 + split * 90, data);
        using (first)
        {
            for (int i = 0; i < split; i++)
            {
                Swipe(firstWindow, moves[i], i == 0 ? 900 : 560);
                Thread.Sleep(800);
            }
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not quit after its frames");
            Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}; standard error:\n{firstErrors.Result}");
        }
        using (var store = new SqliteKeyValueStore(Path.Combine(data, "progress.db")))
        {
            Assert.Equal(1, store.GetInt("ZoneLevelIndex"));
            Assert.True(store.HasKey("ZoneLevelLog"));
        }

        // Started again, the snake lies on the finish line it reached: the rest of the way wins the zone.
        var (again, errors, window) = Launch(16, 240 + (moves.Length - split) * 90, data);
        using (again)
        {
            for (int i = split; i < moves.Length; i++)
            {
                Swipe(window, moves[i], 560);
                Thread.Sleep(800);
            }
            Assert.True(again.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not quit after its frames");
            Assert.True(again.ExitCode == 0, $"exit code {again.ExitCode}; standard error:\n{errors.Result}");
        }
        Assert.DoesNotContain("GAME OVER", File.ReadAllText(Path.Combine(data, "squirmet.log")));
        using (var store = new SqliteKeyValueStore(Path.Combine(data, "progress.db")))
        {
            Assert.Equal(1, store.GetInt("ZoneIndex"));
            Assert.Equal(0, store.GetInt("ZoneLevelIndex"));
        }
    }

    /// <summary>A mouse swipe of 90 pixels in the direction of a solution's letter, pressed at (270, y).</summary>
    private void Swipe(string window, char move, int y)
    {
        var (dx, dy) = move switch { 'U' => (0, -15), 'R' => (15, 0), 'D' => (0, 15), _ => (-15, 0) };
        Xdotool.Run(display.Name, "mousemove", "--window", window, "270", y.ToString(), "mousedown", "1");
        for (int step = 0; step < 6; step++)
        {
            Xdotool.Run(display.Name, "mousemove_relative", "--", dx.ToString(), dy.ToString());
            Thread.Sleep(30);
        }
        Xdotool.Run(display.Name, "mouseup", "1");
    }

    /// <summary>
    /// Pixels in the greens of the first skin's snake, bright or paled under the veil of the panel that
    /// ends a level, which nothing else on the board wears in quantity. The bottom tenth of the window
    /// is left out: the banner there shows a green snake of its own.
    /// </summary>
    private static int SnakeGreen(PngImage picture)
    {
        int count = 0;
        for (int y = 0; y < picture.Height * 9 / 10; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                int rgb = picture.Rgb(x, y);
                int r = rgb >> 16, g = (rgb >> 8) & 255, b = rgb & 255;
                if (g > r + 20 && g > b + 15) count++;
            }
        return count;
    }
}
