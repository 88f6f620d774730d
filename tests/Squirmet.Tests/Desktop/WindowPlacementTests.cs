/*
 * Tests how the window's position, size and full-screen state are kept in a JSON file and used at
 * the next start. WindowPlacementTests needs no window: it runs Save and Load on a temporary
 * folder and FitTo on two made-up monitors. WindowKeptInWindowTests writes a placement, starts the
 * real program on it, drives the window with xdotool and loads the file again once the program has
 * quit. xUnit builds a new instance for each case, so no case sees another's folder.
 */
using System.Diagnostics;
using Squirmet.Desktop.Hosting;
using Squirmet.Platform.Diagnostics;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Desktop;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Two monitors side by side: the right one runs from x 1920 to 3200 and is only 1024 high. The
    /// expected values in Fits are worked out from these edges.
    /// </summary>
    private static readonly DesktopRect Left = new(0, 0, 1920, 1080);
    private static readonly DesktopRect Right = new(1920, 0, 1280, 1024);

    [Fact]
    public void A_placement_written_is_read_back_as_it_was()
    {
        var path = _folder.File(WindowPlacement.FileName);
        var placement = new WindowPlacement(120, 80, 450, 800, true);
        Assert.True(placement.Save(path));
        Assert.Equal(placement, WindowPlacement.Load(path));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    [Fact]
    public void A_link_named_like_the_placement_is_replaced_and_what_it_points_at_is_left_alone()
    {
        var path = _folder.File(WindowPlacement.FileName);
        var elsewhere = _folder.File("notes.txt");
        File.WriteAllText(elsewhere, "the player's own file");
        // The link stands before Save runs. Save has to replace the link itself, because writing
        // through it would overwrite notes.txt.
        File.CreateSymbolicLink(path, elsewhere);

        Assert.True(new WindowPlacement(120, 80, 450, 800, false).Save(path));

        Assert.Equal("the player's own file", File.ReadAllText(elsewhere));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(new WindowPlacement(120, 80, 450, 800, false), WindowPlacement.Load(path));
    }

    /// <summary>
    /// The first case leaves out y and fullScreen, which become 0 and false. The second starts with
    /// a byte order mark and holds an unknown nested "monitor" field, and neither may stop the
    /// known fields from being read.
    /// </summary>
    [Theory]
    [InlineData("{\"x\": 5, \"width\": 300, \"height\": 600}", 5, 0, 300, 600, false)]
    [InlineData("\uFEFF{\"x\": -20, \"y\": 10, \"width\": 300, \"height\": 600, \"fullScreen\": true, \"monitor\": {\"name\": [1]}}", -20, 10, 300, 600, true)]
    public void A_placement_with_fields_left_out_or_added_by_hand_is_read(string content, int x, int y, int width, int height, bool fullScreen)
    {
        var path = _folder.File(WindowPlacement.FileName);
        File.WriteAllText(path, content);
        Assert.Equal(new WindowPlacement(x, y, width, height, fullScreen), WindowPlacement.Load(path));
    }

    /// <summary>
    /// Each content fails in its own way, such as a fraction for x, a number for fullScreen, a
    /// second object after the first, or a size of zero. All must give null and a log line, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("{\"x\": 1.5, \"width\": 300, \"height\": 600}")]
    [InlineData("{\"width\": 300, \"height\": 600, \"fullScreen\": 1}")]
    [InlineData("{\"width\": 300, \"height\": 600} {}")]
    [InlineData("null")]
    [InlineData("not json at all")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 0, \"fullScreen\": false}")]
    [InlineData("{\"x\": \"left\"}")]
    [InlineData("[]")]
    public void A_placement_that_cannot_be_read_opens_the_window_at_its_usual_size_and_says_so(string content)
    {
        var path = _folder.File(WindowPlacement.FileName);
        File.WriteAllText(path, content);
        using var log = new Log.Capture();
        Assert.Null(WindowPlacement.Load(path));
        Assert.True(log.Contains("the window opens at its usual size"));
    }

    [FifoFact]
    public void A_pipe_named_like_the_placement_is_not_opened()
    {
        var path = _folder.File(WindowPlacement.FileName);
        Fifo.Make(path);
        using var log = new Log.Capture();
        // Opening a pipe to read blocks until something opens it to write, and nothing here does.
        // Loading on a task turns such a hang into a failed assertion after 10 seconds.
        var load = Task.Run(() => WindowPlacement.Load(path));
        Assert.True(load.Wait(TimeSpan.FromSeconds(10)), "reading the placement waits for a writer of the pipe");
        Assert.Null(load.Result);
        Assert.True(log.Contains("the window opens at its usual size"));
    }

    [Fact]
    public void No_placement_kept_yet_is_no_placement()
    {
        Assert.Null(WindowPlacement.Load(_folder.File(WindowPlacement.FileName)));
    }

    /// <summary>
    /// Pairs of kept and fitted placement. In the third, 3000 + 540 passes the right edge at 3200
    /// and 100 + 960 passes the bottom at 1024, so x becomes 2660 and y 64. In the fourth, 1440
    /// shrinks to 1080, a factor of 0.75, and 810 becomes 607.5, cut to 607.
    /// </summary>
    public static TheoryData<WindowPlacement, WindowPlacement> Fits => new()
    {
        // Where it fits, it stays as it was.
        { new(100, 50, 540, 960, false), new(100, 50, 540, 960, false) },
        { new(2000, 10, 450, 800, true), new(2000, 10, 450, 800, true) },
        // Hanging off the right edge of the right monitor: pulled back onto it.
        { new(3000, 100, 540, 960, false), new(3200 - 540, 64, 540, 960, false) },
        // Taller than the monitor it is on: shrunk keeping its shape, then put on it.
        { new(0, 0, 810, 1440, false), new(0, 0, 607, 1080, false) },
        // On a monitor unplugged since: centred on the first.
        { new(-5000, 300, 540, 960, false), new((1920 - 540) / 2, (1080 - 960) / 2, 540, 960, false) },
        // Smaller than the game allows: raised to the smallest window.
        { new(10, 10, 100, 100, false), new(10, 10, WindowPlacement.MinWidth, WindowPlacement.MinHeight, false) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_kept_placement_is_fitted_to_the_monitors_there_are_now(WindowPlacement kept, WindowPlacement fitted)
    {
        Assert.Equal(fitted, kept.FitTo([Left, Right]));
    }
}

/// <summary>The real window: it opens where it was left, and F11 fills the screen and comes back.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowKeptInWindowTests(Display display) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static (int x, int y, int width, int height) Geometry(string display, string window)
    {
        // With --shell, xdotool prints lines such as WIDTH=360. The length check drops the empty
        // piece after the last line break, and every value left must be a whole number.
        var shape = Xdotool.Run(display, "getwindowgeometry", "--shell", window).Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1]));
        return (shape["X"], shape["Y"], shape["WIDTH"], shape["HEIGHT"]);
    }

    [DrivenDisplayFact]
    public void The_window_opens_where_it_was_left_and_F11_fills_the_screen_and_gives_it_back()
    {
        var path = _folder.File(WindowPlacement.FileName);
        new WindowPlacement(60, 40, 360, 640, false).Save(path);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in new[] { GameProcess.ProgramPath, "--quit-after-frames", "600", "--data-dir", _folder.Path }) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display.Name;
        using var game = Process.Start(start)!;
        // Standard error is drained while the game runs, since a full pipe would block the game
        // before it could quit.
        var errors = game.StandardError.ReadToEndAsync();
        var window = Xdotool.Run(display.Name, "search", "--sync", "--name", "^Squirmet$").Split('\n')[0];
        Thread.Sleep(1000);
        Assert.Equal((60, 40, 360, 640), Geometry(display.Name, window));

        // The window is resized before F11, so coming back from full screen must give 450 by 800
        // and not the 360 by 640 it was opened with.
        Xdotool.Run(display.Name, "windowsize", window, "450", "800");
        Xdotool.Run(display.Name, "key", "--window", window, "F11");
        Thread.Sleep(1000);
        var full = Geometry(display.Name, window);
        Assert.True(full.width > 450 && full.height > 800, $"F11 left the window at {full}");
        Xdotool.Run(display.Name, "key", "--window", window, "F11");
        Thread.Sleep(1000);
        Assert.Equal((60, 40, 450, 800), Geometry(display.Name, window));

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit after its frames");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; standard error:\n{errors.Result}");
        // The file now holds the resized window, not the one written at the start.
        Assert.Equal(new WindowPlacement(60, 40, 450, 800, false), WindowPlacement.Load(path));
    }
}
