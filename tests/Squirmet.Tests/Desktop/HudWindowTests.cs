using System.Diagnostics;
using Squirmet.Platform.Storage;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Desktop;

/// <summary>
/// A new player in the real window wins the first level, sees the banner with its earnings and the
/// multiplier offer counting down, and goes on to level 2 with the coins in the coin box: once all
/// with the mouse (swipes and a quick click on CONTINUE), once with the arrow keys and Enter. Pictures are taken with F12 while the banner
/// shows and with --screenshot at the end.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class HudWindowTests(Display display) : IDisposable
{
    // Colours of the HUD: the CONTINUE face, the offer's face, the coin's gold, the banner's panel.
    private const int ContinueFace = 0xFF8A3D;
    private const int OfferFace = 0x42B96A;
    private const int CoinGold = 0xFFC83D;

    // At 540 x 960 the canvas is drawn at half size, without bars: areas in screenshot pixels.
    private static readonly (int x0, int y0, int x1, int y1) Banner = (65, 180, 475, 380);
    private static readonly (int x0, int y0, int x1, int y1) Offer = (160, 362, 380, 428);
    private static readonly (int x0, int y0, int x1, int y1) CoinBox = (325, 20, 450, 75);
    // Above the publisher's banner strip, whose badge wears the same orange.
    private static readonly (int x0, int y0, int x1, int y1) LowerThird = (0, 640, 540, 880);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static int Count(PngImage picture, (int x0, int y0, int x1, int y1) area, int rgb) => Count(picture, area, c => c == rgb);

    private static int Count(PngImage picture, (int x0, int y0, int x1, int y1) area, Func<int, bool> match)
    {
        int n = 0;
        for (int y = area.y0; y < area.y1; y++)
        for (int x = area.x0; x < area.x1; x++)
            if (match(picture.Rgb(x, y))) n++;
        return n;
    }

    /// <summary>The banner's panel: white, a little see-through over the board.</summary>
    private static bool NearWhite(int rgb) => (rgb >> 16 & 0xFF) >= 0xF0 && (rgb >> 8 & 0xFF) >= 0xF0 && (rgb & 0xFF) >= 0xF0;

    private static bool Differ(PngImage a, PngImage b, (int x0, int y0, int x1, int y1) area)
    {
        for (int y = area.y0; y < area.y1; y++)
        for (int x = area.x0; x < area.x1; x++)
            if (a.Rgb(x, y) != b.Rgb(x, y)) return true;
        return false;
    }

    /// <summary>F12 saves a picture in the pictures folder; held for a moment so the window sees the key.</summary>
    private void PressF12(string window)
    {
        Xdotool.Run(display.Name, "keydown", "--window", window, "F12");
        Thread.Sleep(120);
        Xdotool.Run(display.Name, "keyup", "--window", window, "F12");
    }

    /// <summary>Presses at a window point, drags six small steps of (dx, dy) and lets go.</summary>
    private void MouseSwipe(string window, int x, int y, string dx, string dy)
    {
        Xdotool.Run(display.Name, "mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1");
        for (int i = 0; i < 6; i++)
        {
            Xdotool.Run(display.Name, "mousemove_relative", "--", dx, dy);
            Thread.Sleep(30);
        }
        Xdotool.Run(display.Name, "mouseup", "1");
    }

    [DrivenDisplayFact]
    public void A_new_player_wins_the_first_level_and_continues_with_a_quick_click() => PlayFirstLevel(continueWithEnter: false);

    [DrivenDisplayFact]
    public void A_new_player_wins_the_first_level_with_the_keys_and_continues_with_Enter() => PlayFirstLevel(continueWithEnter: true);

    private void PlayFirstLevel(bool continueWithEnter)
    {
        var program = GameProcess.CopyProgramTo(_folder.File("program"));
        var record = PlayInWindowTests.LLevel.Trim()[1..^1];
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(program)!, "assets", "levels", "Levels-13.json"), $"[{record},{record}]");
        var data = _folder.File("data");
        var pictures = _folder.File("pictures");
        Directory.CreateDirectory(pictures);
        var last = _folder.File("level2.png");

        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, WorkingDirectory = pictures };
        foreach (var arg in new[] { program, "--quit-after-frames", "1500", "--screenshot", last, "--data-dir", data })
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["XDG_PICTURES_DIR"] = pictures;
        using var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            var window = Xdotool.Run(display.Name, "search", "--sync", "--name", "^Squirmet$").Split('\n')[0];
            Thread.Sleep(500);

            // Up the L's stem, then along its foot: with mouse swipes, or with the arrow keys.
            if (continueWithEnter)
            {
                Xdotool.Run(display.Name, "key", "--window", window, "Up");
                Thread.Sleep(800);
                Xdotool.Run(display.Name, "key", "--window", window, "Right");
            }
            else
            {
                MouseSwipe(window, 270, 800, "0", "-15");
                Thread.Sleep(800);
                MouseSwipe(window, 200, 700, "15", "0");
            }

            Thread.Sleep(700);
            PressF12(window);
            Thread.Sleep(1800);
            PressF12(window);
            Thread.Sleep(300);

            // A press and a release in one go, as a quick click or a touchpad tap makes them.
            if (continueWithEnter) Xdotool.Run(display.Name, "key", "--window", window, "Return");
            else Xdotool.Run(display.Name, "mousemove", "--window", window, "270", "815", "click", "1");
            Thread.Sleep(1500);
        }
        finally
        {
            if (!game.WaitForExit(TimeSpan.FromSeconds(90))) game.Kill(entireProcessTree: true);
        }
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; standard error:\n{errors.Result}");

        // Named by date and time, taken seconds apart: in name order is in time order.
        var taken = Directory.GetFiles(pictures, "Squirmet *.png").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, taken.Length);
        var early = PngImage.Load(taken[0]);
        var later = PngImage.Load(taken[1]);
        foreach (var banner in new[] { early, later })
        {
            Assert.True(Count(banner, Banner, NearWhite) > 40000, "the level-complete banner is not on the screen");
            Assert.True(Count(banner, Offer, OfferFace) > 4000, "the multiplier offer is not on the banner");
            Assert.True(Count(banner, LowerThird, ContinueFace) > 2000, "CONTINUE is not on the screen");
        }
        Assert.True(Differ(early, later, Offer), "the offer's multiplier did not count down");

        var level2 = PngImage.Load(last);
        Assert.Equal(0, Count(level2, LowerThird, ContinueFace));
        Assert.True(Count(level2, CoinBox, CoinGold) > 300, "the coin box does not show its coin");
        using var store = new SqliteKeyValueStore(Path.Combine(data, "progress.db"));
        Assert.Equal(1, store.GetInt("LevelIndex"));
        Assert.Equal(20, store.GetInt("Coins"));
    }

    /// <summary>
    /// A window narrower than the canvas' shape: the free-ride board, which fills the canvas' width,
    /// and the HUD are both drawn in the canvas' letterboxed rectangle, the bars above and below it stay
    /// empty, and the snake shows inside it.
    /// </summary>
    [DrivenDisplayFact]
    public void In_a_narrow_window_the_board_is_letterboxed_with_the_HUD()
    {
        var shot = _folder.File("narrow.png");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in new[] { GameProcess.ProgramPath, "--build", "16", "--quit-after-frames", "150", "--screenshot", shot, "--data-dir", _folder.File("data") })
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display.Name;
        using var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();
        var window = Xdotool.Run(display.Name, "search", "--sync", "--name", "^Squirmet$").Split('\n')[0];
        Thread.Sleep(500);
        Xdotool.Run(display.Name, "windowsize", window, "300", "900");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not quit after its frames");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; standard error:\n{errors.Result}");

        var picture = PngImage.Load(shot);
        Assert.Equal((300, 900), (picture.Width, picture.Height));
        // The canvas is 300 x 533 there, 183 pixels below the top edge.
        int bar = picture.Rgb(150, 5);
        Assert.Equal(0, Count(picture, (0, 0, 300, 180), c => c != bar));
        Assert.Equal(0, Count(picture, (0, 720, 300, 900), c => c != bar));
        Assert.True(Count(picture, (0, 186, 300, 714), c => c != bar) > 100000, "nothing drawn on the canvas");
        Assert.True(Count(picture, (40, 186, 260, 670), SnakeGreen) > 300, "no snake on the canvas");
    }

    private static bool SnakeGreen(int rgb)
    {
        int r = rgb >> 16, g = (rgb >> 8) & 255, b = rgb & 255;
        return g > r + 30 && g > b + 30;
    }
}
