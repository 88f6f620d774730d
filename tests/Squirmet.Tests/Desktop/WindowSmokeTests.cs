/*
 * Runs the built program as a separate process and judges it from outside, by its exit code,
 * output, screenshot and the files in its data folder. WindowSmokeTests needs a display: it checks
 * a normal start, then starts with something broken beforehand, where the program must either
 * carry on or end with code 1 and a readable message. CommandLineTests covers refused options,
 * which end with code 2, and starts that cannot get a display, OpenGL or a data folder. Each test
 * prepares its temporary folder before the run, because the program meets the files there as it
 * starts.
 */
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Desktop;

/// <summary>Starts the real program in a window, lets it draw, and reads back its screenshot.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowSmokeTests(Display display) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The data folder is the test's own folder, so a progress.db put there beforehand is the one
    /// the program opens. The picture is null when no screenshot was written, which lets a test
    /// report the exit code and standard error before it misses the picture.
    /// </summary>
    private (GameProcess.Result Result, PngImage? Picture) RunFrames(int frames, params string[] extra)
    {
        var shot = _folder.File("shot.png");
        var args = new List<string> { "--quit-after-frames", frames.ToString(), "--screenshot", shot, "--data-dir", _folder.Path };
        args.AddRange(extra);
        var result = GameProcess.Run(args, display.Name);
        return (result, File.Exists(shot) ? PngImage.Load(shot) : null);
    }

    [DisplayFact]
    public void The_game_draws_its_scene_and_quits_after_the_frames()
    {
        var (result, picture) = RunFrames(30);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}; standard error:\n{result.StandardError}");
        Assert.NotNull(picture);
        // The fresh folder holds no window placement, so this is the size the window has by
        // default.
        Assert.Equal((540, 960), (picture.Width, picture.Height));

        var colours = ColourCounts(picture, 0, 0, picture.Width, picture.Height);
        // The most common colour is taken as the background. It must cover over a quarter of the
        // picture, which is 129,600 of its 518,400 pixels.
        var (background, backgroundCount) = colours.MaxBy(c => c.Value);
        Assert.True(backgroundCount > picture.Width * picture.Height / 4,
            $"no colour dominates: the most common, {background:X6}, covers {backgroundCount} pixels");

        // The board region, the middle of the window, shows several distinct colours that are
        // clearly not the background: the scene was drawn, not just cleared.
        var board = ColourCounts(picture, picture.Width / 8, picture.Height / 4, picture.Width * 7 / 8, picture.Height * 3 / 4);
        // A colour counts only with at least 40 pixels and a clear distance from the background,
        // which leaves out stray pixels and faint shades of it.
        var distinct = board.Where(c => c.Value >= 40 && Distance(c.Key, background) > 60).Select(c => c.Key).ToList();
        // Near shades are merged: a colour is kept only if it is more than 40 away from each one
        // kept so far. After 0xFF0000, for example, 0xF00000 is only 15 away and adds nothing.
        var separated = new List<int>();
        foreach (var colour in distinct)
            if (separated.TrueForAll(other => Distance(colour, other) > 40)) separated.Add(colour);
        Assert.True(separated.Count >= 3, $"only {separated.Count} distinct colours in the board region");

        Assert.True(File.Exists(_folder.File("progress.db")), "no store in the data folder");
        Assert.True(File.Exists(_folder.File("squirmet.log")), "no log in the data folder");
    }

    [DisplayFact]
    public void A_font_lookup_that_never_ends_does_not_hold_the_start()
    {
        // An fc-match that answers and then never ends, first on the PATH.
        var bin = Directory.CreateDirectory(_folder.File("stuck-fontconfig")).FullName;
        var stuck = Path.Combine(bin, "fc-match");
        // The script prints an answer and then becomes the sleep through exec, so its output stays
        // open for 600 seconds. A program that waits for the end of the output, or for the process
        // to exit, would be held that long.
        File.WriteAllText(stuck, "#!/bin/sh\necho /nowhere/font.ttf\nexec sleep 600\n");
        // A file written by WriteAllText is not executable, and without that right the script
        // could not be run in place of the real fc-match.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stuck, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        // The limit of 80 seconds is far below the script's 600, so a start that waits for the
        // script cannot finish in time.
        var result = GameProcess.Run(["--quit-after-frames", "5", "--data-dir", _folder.File("data")], display.Name, TimeSpan.FromSeconds(80), configure:
            start => start.Environment["PATH"] = bin + Path.PathSeparator + start.Environment["PATH"]);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}; standard error:\n{result.StandardError}");
    }

    [DisplayFact]
    public void A_screenshot_asked_for_that_cannot_be_written_fails_the_run()
    {
        // A plain file stands where the screenshot's folder would have to be, so the path cannot
        // be created whoever runs the test.
        File.WriteAllText(_folder.File("a-file"), "");
        var result = GameProcess.Run(["--quit-after-frames", "2", "--screenshot", _folder.File("a-file/shot.png"), "--data-dir", _folder.Path], display.Name);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains($"The screenshot {_folder.File("a-file/shot.png")} could not be written", result.StandardError);
    }

    [DisplayFact]
    public void An_unreadable_store_is_set_aside_and_the_game_starts_anyway()
    {
        File.WriteAllText(_folder.File("progress.db"), "this is not a database");

        var (result, picture) = RunFrames(3);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}; standard error:\n{result.StandardError}");
        Assert.NotNull(picture);
        // The damaged store must be kept whole under a new name, and both the log and standard
        // error must give that name so that the player can find it.
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "progress.db.corrupt-*"));
        Assert.Equal("this is not a database", File.ReadAllText(aside));
        Assert.Contains(aside, File.ReadAllText(_folder.File("squirmet.log")));
        Assert.Contains(aside, result.StandardError);
    }

    [DisplayFact]
    public void A_start_up_fault_shows_the_error_screen_and_exits_1()
    {
        // A folder where the progress file should be: the store cannot open, the game cannot start.
        Directory.CreateDirectory(_folder.File("progress.db"));

        // Unlike a file with damaged content, which is set aside, a folder under this name ends
        // the start. The error screen is still drawn for the given frames, so there is a picture
        // to check.
        var (result, picture) = RunFrames(10);

        Assert.True(result.ExitCode == 1, $"exit code {result.ExitCode}; standard error:\n{result.StandardError}");
        Assert.NotNull(picture);
        var colours = ColourCounts(picture, 0, 0, picture.Width, picture.Height);
        Assert.Equal(ErrorBackground, colours.MaxBy(c => c.Value).Key);
        // One colour near the title's must fill over 100 pixels, which shows that text was drawn
        // and not just the background.
        Assert.Contains(colours, c => c.Value > 100 && Distance(c.Key, ErrorTitle) < 30);
        var log = File.ReadAllText(_folder.File("squirmet.log"));
        Assert.Contains("could not be opened", log);
        Assert.DoesNotContain("   at ", result.StandardError); // no stack trace for the player
    }

    // The error screen's background and title colours.
    private const int ErrorBackground = 0x262A3A;
    /// <summary>
    /// The title is matched within a distance of 30, while the background must match exactly. A
    /// change to the error screen's colours has to be repeated here.
    /// </summary>
    private const int ErrorTitle = 0xFFD678;

    [DisplayFact]
    public void A_broken_level_file_shows_the_error_screen_and_exits_1()
    {
        // The packaged level file of the first build, damaged in a copy of the program.
        var program = GameProcess.CopyProgramTo(_folder.File("program"));
        var levelFile = Path.Combine(Path.GetDirectoryName(program)!, "assets", "levels", "Levels-13.json");
        // The JSON breaks off inside its first object, so the parser itself fails before any level
        // can be checked. Only the copied program is damaged, and other tests keep the good file.
        File.WriteAllText(levelFile, "[ { \"cols\": 4, ");
        var data = _folder.File("data");
        var shot = _folder.File("broken.png");

        var result = GameProcess.Run(
            ["--quit-after-frames", "10", "--screenshot", shot, "--data-dir", data], display.Name, programPath: program);

        Assert.True(result.ExitCode == 1, $"exit code {result.ExitCode}; standard error:\n{result.StandardError}");
        var colours = ColourCounts(PngImage.Load(shot), 0, 0, 540, 960);
        Assert.Equal(ErrorBackground, colours.MaxBy(c => c.Value).Key);
        var log = File.ReadAllText(Path.Combine(data, "squirmet.log"));
        Assert.Contains("Levels-13.json", log);
        Assert.Contains("not valid JSON", log);
        Assert.DoesNotContain("   at ", result.StandardError);
    }

    [DisplayTheory]
    [InlineData("a-file")]
    [InlineData("eine Datei, übrigens")] // standard error carries the path in UTF-8
    public void A_data_folder_that_cannot_be_made_fails_with_its_message_while_the_window_opens(string fileName)
    {
        // The parent of the wanted data folder is a plain file, so creating the folder must fail.
        File.WriteAllText(_folder.File(fileName), "");
        var data = _folder.File(fileName + "/data");
        var result = GameProcess.Run(["--quit-after-frames", "1", "--data-dir", data], display.Name);
        Assert.True(result.ExitCode == 1, $"exit code {result.ExitCode}; standard error:\n{result.StandardError}");
        Assert.Contains($"The data folder {data} could not be created", result.StandardError);
        Assert.DoesNotContain("   at ", result.StandardError);
    }

    /// <summary>
    /// Counts the pixels of each colour, packed as 0xRRGGBB. The region includes x0 and y0 but
    /// stops before x1 and y1, so a picture's width and height can be passed as they are.
    /// </summary>
    private static Dictionary<int, int> ColourCounts(PngImage picture, int x0, int y0, int x1, int y1)
    {
        var counts = new Dictionary<int, int>();
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var rgb = picture.Rgb(x, y);
            counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
        }
        return counts;
    }

    /// <summary>
    /// Sum of the differences in red, green and blue, from 0 to 765. From 0x262A3A to 0xFFD678 it
    /// is 217 + 172 + 62 = 451. The red part is not masked, so both colours must have nothing above
    /// their 24 bits.
    /// </summary>
    private static int Distance(int a, int b) =>
        Math.Abs((a >> 16) - (b >> 16)) + Math.Abs(((a >> 8) & 255) - ((b >> 8) & 255)) + Math.Abs((a & 255) - (b & 255));
}

/// <summary>Command-line handling that needs no window.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// The options run without a display, so a check made too late would end in the display error
    /// with code 1 instead. The case of --data-dir followed by --help shows that an option's name
    /// is not taken as a value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0, "Usage: Squirmet")]
    [InlineData(new[] { "--frobnicate" }, 2, "Unknown option \"--frobnicate\".")]
    [InlineData(new[] { "--quit-after-frames" }, 2, "--quit-after-frames needs a value.")]
    [InlineData(new[] { "--quit-after-frames", "ten" }, 2, "--quit-after-frames needs a whole number of frames above 0, not \"ten\".")]
    [InlineData(new[] { "--quit-after-frames", "0" }, 2, "--quit-after-frames needs a whole number of frames above 0, not \"0\".")]
    [InlineData(new[] { "--data-dir", "--help" }, 2, "--data-dir needs a value.")]
    [InlineData(new[] { "--screenshot" }, 2, "--screenshot needs a value.")]
    [InlineData(new[] { "--language" }, 2, "--language needs a value.")]
    [InlineData(new[] { "--language", "klingon" }, 2, "--language does not know \"klingon\"; give a code such as ja or pt_BR, or a name such as Japanese.")]
    [InlineData(new[] { "--build", "ten" }, 2, "--build needs a build number such as 13 or 17, not \"ten\".")]
    [InlineData(new[] { "--cohort" }, 2, "--cohort needs a value.")]
    [InlineData(new[] { "--show-ad", "banner" }, 2, "--show-ad needs interstitial, rewarded or consent, not \"banner\".")]
    public void Options_are_checked_before_any_window_opens(string[] args, int exitCode, string expected)
    {
        var result = GameProcess.Run(args, display: null);
        Assert.Equal(exitCode, result.ExitCode);
        // Help that was asked for goes to standard output, while a refused option is reported on
        // standard error.
        if (exitCode == 0)
        {
            Assert.Contains(expected, result.StandardOutput);
            return;
        }
        // One line that says what is wrong, then the usage.
        var lines = result.StandardError.Split('\n');
        Assert.Equal(expected, lines[0].TrimEnd());
        Assert.Equal("Usage: Squirmet [options]", lines[1].TrimEnd());
    }

    [Theory]
    [InlineData("14")] // no level file
    [InlineData("9")]  // a level file, but the one of build 15: no build of its own
    public void A_build_that_is_no_variant_is_refused_with_the_builds_there_are(string build)
    {
        var result = GameProcess.Run(["--build", build], display: null);
        Assert.Equal(2, result.ExitCode);
        // The whole of standard error is compared, so this refusal comes without the usage lines
        // that follow other option errors.
        Assert.Equal($"There is no build {build} to play; the builds to play are 13, 15, 16, 17, 18.", result.StandardError.Trim());
    }

    /// <summary>
    /// Covers DISPLAY not set, a well-formed name with no server behind it, and a name that is no
    /// display at all. UnusedDisplay is worked out once, so the name passed to the program and the
    /// one in the expected message agree.
    /// </summary>
    public static TheoryData<string?, string> NoDisplays => new()
    {
        { null, "Squirmet needs a graphical display, and DISPLAY is not set." },
        { UnusedDisplay, $"Squirmet needs a graphical display, and the display \"{UnusedDisplay}\" that DISPLAY names could not be opened." },
        { "foo", "Squirmet needs a graphical display, and the display \"foo\" that DISPLAY names could not be opened." },
    };

    // A display number no X server on this machine has taken.
    private static string UnusedDisplay { get; } = ":" + Enumerable.Range(4700, 300)
        .First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void Without_a_display_the_program_says_so_in_the_log_and_fails(string? display, string message)
    {
        using var folder = new TempFolder();
        var result = GameProcess.Run(["--quit-after-frames", "1", "--data-dir", folder.Path], display);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains(message, result.StandardError);
        AssertLoggedAfterTheFirstLine(folder.File("squirmet.log"), message);
    }

    /// <summary>The log's first line is the start's own, whatever else was quicker; <paramref name="message"/> comes after it.</summary>
    internal static void AssertLoggedAfterTheFirstLine(string logFile, string message)
    {
        // The message may stand on any line but the first. Comparing line by line means it must
        // not be broken across two.
        var lines = File.ReadAllLines(logFile);
        Assert.Contains(" starting; data folder ", lines[0]);
        Assert.Contains(lines.Skip(1), line => line.Contains(message, StringComparison.Ordinal));
    }

    [XvfbFact]
    public void On_a_display_without_OpenGL_the_program_says_so_in_the_log_and_fails()
    {
        // raylib goes on after its window failed and dies in its first drawing call; the program ends first.
        using var noOpenGl = Display.OwnXvfb("-extension", "GLX");
        using var folder = new TempFolder();
        var result = GameProcess.Run(["--quit-after-frames", "1", "--data-dir", folder.Path], noOpenGl.Name);
        Assert.True(result.ExitCode == 1, $"exit code {result.ExitCode}; standard error:\n{result.StandardError}");
        const string message = "The window could not be opened. Squirmet needs a graphical display with OpenGL 3.3.";
        Assert.Contains(message, result.StandardError);
        AssertLoggedAfterTheFirstLine(folder.File("squirmet.log"), message);
        // The store must exist even though the window failed, so the program may not end before
        // its store has been made.
        Assert.True(File.Exists(folder.File("progress.db")), "the store was not made before the program ended");
    }

    [Fact]
    public void Without_a_home_folder_the_program_says_where_progress_could_go_and_fails()
    {
        // No --data-dir is given, so the program must find a folder itself. XDG_DATA_HOME is
        // removed because it would name one directly, and HOME points to a folder that does not
        // exist.
        var result = GameProcess.Run(["--quit-after-frames", "1"], display: null, configure: start =>
        {
            start.Environment.Remove("XDG_DATA_HOME");
            start.Environment["HOME"] = "/nonexistent-home-of-squirmet";
        });
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Squirmet could not find a folder for your progress", result.StandardError);
    }
}
