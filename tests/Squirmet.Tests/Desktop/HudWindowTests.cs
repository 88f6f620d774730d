using System.Diagnostics;
using Squirmet.Platform.Storage;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Desktop;

/// <summary>
/// A new player in the real window wins the first level, sees the banner with its earnings and the
/// multiplier offer counting down, and goes on to level 2 with the coins in the coin box: once with
/// a quick mouse click on CONTINUE, once with Enter. Pictures are taken with F12 while the banner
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

    [DrivenDisplayFact]
    public void A_new_player_wins_the_first_level_and_continues_with_a_quick_click() => PlayFirstLevel(continueWithEnter: false);

    [DrivenDisplayFact]
    public void A_new_player_wins_the_first_level_and_continues_with_Enter() => PlayFirstLevel(continueWithEnter: true);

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

            // Up the L's stem with the mouse, then along its foot with the arrow key: the level is won.
            Xdotool.Run(display.Name, "mousemove", "--window", window, "270", "800", "mousedown", "1");
            for (int i = 0; i < 6; i++)
            {
                Xdotool.Run(display.Name, "mousemove_relative", "--", "0", "-15");
                Thread.Sleep(30);
            }
            Xdotool.Run(display.Name, "mouseup", "1");
            Thread.Sleep(800);
            Xdotool.Run(display.Name, "key", "--window", window, "Right");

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
}
