/*
 * Starts the built desktop program with an ad on the screen and judges it by a screenshot and the
 * files it leaves behind. Shoot runs the game for a number of frames and loads the picture. Pixels
 * turns a layout rectangle into screenshot coordinates, and Count finds how many pixels there have
 * a given colour. The click test starts the process itself, since it has to act while the game is
 * running. All tests share the collection's display.
 */
using System.Diagnostics;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Publisher;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Desktop;

/// <summary>The publisher's screens in the real window: what they look like, and closing one with the mouse.</summary>
[Collection(DisplayCollection.Name)]
public sealed class AdWindowTests(Display display) : IDisposable
{
    // Colours the painter uses: the card, the house ad's title, the video's black and sky, the banner.
    private const int Card = 0xFFFBF5;
    /// <summary>
    /// Also the colour of the filled part of the video's progress bar.
    /// </summary>
    private const int Title = 0xFF8A3D;
    private const int VideoBlack = 0x0C0C12;
    private const int Sky = 0xCDE8F0;
    private const int Banner = 0x2C3E50;

    // The window opens at 540 x 960: half the reference canvas, no bars.
    private const float Scale = 0.5f;

    /// <summary>
    /// Serves as the game's data folder and holds the screenshots. Each test gets a new one, so the
    /// game starts without saved progress.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A canvas rectangle in the screenshot's pixels (origin top-left, y down).</summary>
    private static (int x0, int y0, int x1, int y1) Pixels(Rect r) =>
        ((int)(r.x * Scale), (int)((CanvasMapping.ReferenceHeight - r.yMax) * Scale), (int)(r.xMax * Scale), (int)((CanvasMapping.ReferenceHeight - r.y) * Scale));

    /// <summary>
    /// Only exact matches count, so blended edges of text and shapes are left out. The callers
    /// therefore compare against a share of the area, not all of it.
    /// </summary>
    private static int Count(PngImage picture, (int x0, int y0, int x1, int y1) area, int rgb)
    {
        int n = 0;
        for (int y = area.y0; y < area.y1; y++)
        for (int x = area.x0; x < area.x1; x++)
            if (picture.Rgb(x, y) == rgb) n++;
        return n;
    }

    /// <summary>
    /// The right and bottom edges are exclusive, as in Count, so a fully covered area gives equal
    /// numbers.
    /// </summary>
    private static int AreaOf((int x0, int y0, int x1, int y1) a) => (a.x1 - a.x0) * (a.y1 - a.y0);

    private PngImage Shoot(int frames, string ad)
    {
        var shot = _folder.File(ad + ".png");
        var result = GameProcess.Run(
            ["--quit-after-frames", frames.ToString(), "--screenshot", shot, "--data-dir", _folder.Path, "--show-ad", ad], display.Name);
        // Checked before the picture is loaded, so a crash is reported with the game's own error
        // output and not as a missing file.
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}; standard error:\n{result.StandardError}");
        return PngImage.Load(shot);
    }

    [DisplayFact]
    public void An_interstitial_is_a_card_with_the_house_ad_and_its_countdown()
    {
        // Thirty frames are about half a second, well before the close button is due.
        var picture = Shoot(30, "interstitial");

        var card = Pixels(AdLayout.Card);
        Assert.True(Count(picture, card, Card) > AreaOf(card) / 3, "the card is not on the screen");
        // The canvas has y pointing up, so yMax is the card's top edge. The band runs from 160 to
        // 320 units below it, which is 80 to 160 pixels in the picture.
        var titleBand = Pixels(AdLayout.Card with { y = AdLayout.Card.yMax - 320f, height = 160f });
        Assert.True(Count(picture, titleBand, Title) > 1500, "the house ad's title is missing");
        // The close button waits: its place shows the countdown, not the dark round button.
        var close = Pixels(AdLayout.CardClose);
        Assert.True(Count(picture, close, Card) > AreaOf(close) / 2, "the close button shows before the countdown is over");
    }

    [DisplayFact]
    public void A_rewarded_video_plays_with_a_progress_bar()
    {
        var picture = Shoot(120, "rewarded");

        // A strip 200 units high directly above the video's picture, where only the black backdrop
        // should show.
        var above = Pixels(new Rect(0f, AdLayout.Video.yMax, CanvasMapping.ReferenceWidth, 200f));
        Assert.True(Count(picture, above, VideoBlack) > AreaOf(above) * 3 / 4, "the video does not fill the screen");
        var video = Pixels(AdLayout.Video);
        Assert.True(Count(picture, video, Sky) > AreaOf(video) / 3, "the video's picture is missing");

        // About two seconds of ten have played: the bar is partly filled, from the left.
        var bar = Pixels(AdLayout.VideoProgress);
        int row = (bar.y0 + bar.y1) / 2, filled = 0;
        for (int x = bar.x0; x < bar.x1; x++) if (picture.Rgb(x, row) == Title) filled++;
        int width = bar.x1 - bar.x0;
        // About a fifth of the bar is expected. The wide limits, a twentieth to three quarters,
        // allow for uneven frame times: on a bar 400 pixels wide, anything from 21 to 299 passes.
        Assert.True(filled > width / 20 && filled < width * 3 / 4, $"{filled} of {width} pixels of the bar are filled");
    }

    [DisplayFact]
    public void The_cohort_on_the_command_line_settles_the_build_and_the_first_game_is_in_the_analytics_file()
    {
        var result = GameProcess.Run(["--quit-after-frames", "3", "--data-dir", _folder.Path, "--cohort", "Beta"], display.Name);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}; standard error:\n{result.StandardError}");
        Assert.Contains("vsBuild : 18", result.StandardError);
        // Opened only after the game has quit, so the test reads what was actually saved to disk.
        using var store = new Squirmet.Platform.Storage.SqliteKeyValueStore(_folder.File("progress.db"));
        Assert.Equal(18, store.GetInt("Build"));

        // Exactly one event may be in the file after three frames, so a start logged twice fails
        // as well.
        var line = Assert.Single(File.ReadAllLines(_folder.File(AnalyticsLog.FileName)));
        var started = System.Text.Json.JsonDocument.Parse(line).RootElement;
        Assert.Equal("game_started", started.GetProperty("event").GetString());
        Assert.Equal("001", started.GetProperty("levelNumber").GetString());
    }

    private void Click(string window, int x, int y)
    {
        // The coordinates count from the window's corner, not the screen's, so they match the
        // screenshot's pixels wherever the window is placed.
        Xdotool.Run(display.Name, "mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1");
        // Holds the button for several frames, so that the game can see the press and the release
        // as separate states.
        Thread.Sleep(120);
        Xdotool.Run(display.Name, "mouseup", "1");
    }

    [DrivenDisplayFact]
    public void A_mouse_click_on_the_close_button_closes_the_card_once_its_countdown_is_over()
    {
        var shot = _folder.File("closed.png");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true };
        // 540 frames are about nine seconds. The run has to outlast the countdown, the extra wait
        // and the click, with time left to draw the board again.
        foreach (var arg in new[] { GameProcess.ProgramPath, "--quit-after-frames", "540", "--screenshot", shot, "--data-dir", _folder.Path, "--show-ad", "interstitial" })
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display.Name;
        using var game = Process.Start(start)!;
        // Reading starts at once, because a full error pipe would block the game and it would
        // never reach its last frame.
        var errors = game.StandardError.ReadToEndAsync();

        // Waits until the window exists. The search may print several ids, one per line, and the
        // first is used.
        var window = Xdotool.Run(display.Name, "search", "--sync", "--name", "^Squirmet$").Split('\n')[0];
        var close = Pixels(AdLayout.CardClose);
        var (x, y) = ((close.x0 + close.x1) / 2, (close.y0 + close.y1) / 2);
        // The close button comes once the countdown is over.
        Thread.Sleep((int)(AdOverlay.InterstitialCloseDelay * 1000) + 2000);
        Click(window, x, y);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit after its frames");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; standard error:\n{errors.Result}");
        var log = File.ReadAllLines(_folder.File("squirmet.log"));
        // One line exactly: it shows that the click closed the card, and closed it once.
        Assert.Single(log, l => l.Contains("Pellora : interstitial closed", StringComparison.Ordinal));

        // The board is back, with the banner along the bottom edge.
        var picture = PngImage.Load(shot);
        var card = Pixels(AdLayout.Card);
        // The board may contain a few pixels of the card's colour, so a small share is allowed.
        Assert.True(Count(picture, card, Card) < AreaOf(card) / 10, "the card is still on the screen");
        var banner = Pixels(AdLayout.Banner);
        Assert.True(Count(picture, banner, Banner) > AreaOf(banner) / 2, "no banner at the bottom edge");
    }
}
