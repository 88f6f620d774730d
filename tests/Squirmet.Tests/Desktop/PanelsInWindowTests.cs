using System.Diagnostics;
using System.Numerics;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform.Storage;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Desktop;

/// <summary>
/// The shop, the level list and the drawing pad used with a real mouse in the real window: a roulette
/// wins a skin, the list replays an earlier level, strokes on the pad win a level. Where to click is
/// read from the same scene built headless, so the test follows the layout.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class PanelsInWindowTests(Display display) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // The window is 540 x 960: half the reference canvas, with y from the top.
    private static (string X, string Y) WindowPoint(Vector2 canvasPoint) =>
        (((int)(canvasPoint.X / 2f)).ToString(), ((int)(960f - canvasPoint.Y / 2f)).ToString());

    private sealed record Targets(Vector2 ShopBtn, Vector2 Spend, Vector2 ShopBack, Vector2 LevelsBtn, Vector2 SecondLevel);

    /// <summary>The centres of the buttons to press, on the reference canvas, as the headless game lays them out.</summary>
    private static Targets FindTargets()
    {
        using var game = new TestGame([TestLevels.Hook(), TestLevels.Hook()], prepareStore: store =>
        {
            store.SetInt("Coins", 200);
            store.SetInt("MaxLevelIndex", 1);
        });
        var shopBtn = game.CentreOf(game.Element(Shop.ShopBtnName));
        var levelsBtn = game.CentreOf(game.Element(PanelsLayout.LevelsBtnName));
        game.Tap(Shop.ShopBtnName);
        game.Wait(0.3f);
        var spend = game.CentreOf(game.Element(ShopDepartment.SpendCoinBtnName));
        var back = game.CentreOf(game.Element(Shop.ShopBackBtnName));
        game.Tap(Shop.ShopBackBtnName);
        game.Wait(0.3f);
        game.Tap(PanelsLayout.LevelsBtnName);
        game.Wait(0.3f);
        var second = game.CentreOf(game.Engine.levelSelector!.thumbs[1].sceneObject);
        return new Targets(shopBtn, spend, back, levelsBtn, second);
    }

    /// <summary>Starts the program over the data folder and waits for its window.</summary>
    private Process Start(string data, string shot, int frames, out Task<string> errors, out string window, params string[] extra)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in new[] { GameProcess.ProgramPath, "--quit-after-frames", frames.ToString(), "--screenshot", shot, "--data-dir", data }.Concat(extra))
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display.Name;
        var game = Process.Start(start)!;
        errors = game.StandardError.ReadToEndAsync();
        window = Xdotool.Run(display.Name, "search", "--sync", "--name", "^Squirmet$").Split('\n')[0];
        GameProcess.WaitForTheLevel(data);
        Thread.Sleep(800);
        return game;
    }

    [DrivenDisplayFact]
    public void A_drawing_pad_level_is_won_with_strokes_of_the_mouse()
    {
        // Level 21 is played by drawing its programme on the pad (five or six strokes, the first up,
        // kept beside the level file); where the pad lies comes from the same level built headless.
        string file = Path.Combine(AppContext.BaseDirectory, "assets", "levels", "Levels-13.json");
        var levels = LevelFileReader.Parse(File.ReadAllText(file));
        Assert.True(levels[20].moveCount > 0, "level 21 is no drawing-pad level");
        var programme = Squirmet.Levels.Files.SolutionFile.Read(file)[20].Split(' ').Select(w => (Direction)"URDL".IndexOf(w[0])).ToList();
        Assert.InRange(programme.Count, 5, 6);
        Vector2 pad;
        using (var headless = new TestGame(levels, levelIndex: 20)) pad = headless.ScreenPointOf(headless.Engine.drawPad.transform.position);

        var data = _folder.File("data");
        Directory.CreateDirectory(data);
        using (var store = new SqliteKeyValueStore(Path.Combine(data, "progress.db")))
        {
            store.SetInt("Build", 13);
            store.SetInt("LevelIndex", 20);
            store.SetInt("MaxLevelIndex", 20);
        }
        using var game = Start(data, _folder.File("pad.png"), 700, out var errors, out var window, "--no-ads");

        foreach (var direction in programme)
        {
            var from = pad - TestGame.Offset(direction) * 120f;
            var (x, y) = WindowPoint(from);
            Xdotool.Run(display.Name, "mousemove", "--window", window, x, y, "mousedown", "1");
            for (int step = 1; step <= 8; step++)
            {
                var (sx, sy) = WindowPoint(from + TestGame.Offset(direction) * (240f * step / 8f));
                Xdotool.Run(display.Name, "mousemove", "--window", window, sx, sy);
                Thread.Sleep(30);
            }
            Xdotool.Run(display.Name, "mouseup", "1");
            Thread.Sleep(250);
        }

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not quit after its frames");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; standard error:\n{errors.Result}");
        using (var store = new SqliteKeyValueStore(Path.Combine(data, "progress.db")))
        {
            Assert.Equal(21, store.GetInt("LevelIndex"));
            Assert.Equal(21, store.GetInt("MaxLevelIndex"));
        }
    }

    [DrivenDisplayFact]
    public void A_roulette_wins_a_skin_and_the_level_list_replays_an_earlier_level_with_the_mouse()
    {
        var targets = FindTargets();
        var data = _folder.File("data");
        Directory.CreateDirectory(data);
        using (var store = new SqliteKeyValueStore(Path.Combine(data, "progress.db")))
        {
            store.SetInt("Build", 13);
            store.SetInt("Coins", 200);
            store.SetInt("LevelIndex", 2);
            store.SetInt("MaxLevelIndex", 2);
        }

        var shot = _folder.File("after.png");
        using var game = Start(data, shot, 600, out var errors, out var window);

        void Click(Vector2 at, int waitMs)
        {
            var (x, y) = WindowPoint(at);
            Xdotool.Run(display.Name, "mousemove", "--window", window, x, y, "mousedown", "1");
            Thread.Sleep(60);
            Xdotool.Run(display.Name, "mouseup", "1");
            Thread.Sleep(waitMs);
        }

        Click(targets.ShopBtn, 1000);
        Click(targets.Spend, 2600);   // ten marks, 0.175 s apart, then the prize
        Click(targets.ShopBack, 600);
        Click(targets.LevelsBtn, 600);
        Click(targets.SecondLevel, 600);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not quit after its frames");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; standard error:\n{errors.Result}");
        using (var store = new SqliteKeyValueStore(Path.Combine(data, "progress.db")))
        {
            Assert.Equal(0, store.GetInt("Coins"));
            var receipt = store.GetString("SkinStoreReceipt");
            Assert.Equal(2, receipt.Count(c => c == '1'));
            Assert.NotEqual(0, store.GetInt("SkinIndex"));
            Assert.Equal(1, store.GetInt("LevelIndex"));
            Assert.Equal(2, store.GetInt("MaxLevelIndex"));
        }

        // The list has slid away: the last frame shows the board, not the list's panel colour all over.
        var picture = PngImage.Load(shot);
        int panel = 0;
        for (int y = 0; y < picture.Height; y += 4)
        for (int x = 0; x < picture.Width; x += 4)
            if (picture.Rgb(x, y) == 0xF7F1E8) panel++;
        Assert.True(panel < picture.Width * picture.Height / 16 / 4, $"the list's panel still covers the screen ({panel} samples)");
    }
}
