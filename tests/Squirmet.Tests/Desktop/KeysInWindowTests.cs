using System.Diagnostics;
using System.Numerics;
using Squirmet.Game;
using Squirmet.Levels.Hints;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Storage;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Desktop;

/// <summary>
/// Real keys in the real window: under the shop and the level list Enter, R and the arrows reach
/// nothing, mid-level or over a won level's banner, Esc closes them and never quits; and the shop,
/// the list and the settings are used from the keyboard alone. Where to click and how often to press
/// Tab is read from the same scene built headless, so the test follows the layout.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class KeysInWindowTests(Display display) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // The CONTINUE button of the level-complete banner, and the panels' background.
    private const int ContinueButton = 0xFF8A3D;
    private const int PanelColour = 0xF7F1E8;

    // The window is 540 x 960: half the reference canvas, with y from the top.
    private static (string X, string Y) WindowPoint(Vector2 canvasPoint) =>
        (((int)(canvasPoint.X / 2f)).ToString(), ((int)(960f - canvasPoint.Y / 2f)).ToString());

    /// <summary>Three L levels, each won by up, then right.</summary>
    private static string ThreeLs()
    {
        var one = PlayInWindowTests.LLevel.Trim()[1..^1];
        return "[" + one + "," + one + "," + one + "]";
    }

    private sealed record Window(Process Game, Task<string> Errors, string Id, string Data, string Pictures);

    private Window Start(string shot, int frames, Action<SqliteKeyValueStore> prepare)
    {
        var program = GameProcess.CopyProgramTo(_folder.File("program"));
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(program)!, "assets", "levels", "Levels-13.json"), ThreeLs());
        var data = _folder.File("data");
        Directory.CreateDirectory(data);
        using (var store = new SqliteKeyValueStore(Path.Combine(data, "progress.db")))
        {
            store.SetInt("Build", 13);
            prepare(store);
        }
        var pictures = _folder.File("pictures");
        Directory.CreateDirectory(pictures);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in new[] { program, "--quit-after-frames", frames.ToString(), "--screenshot", shot, "--data-dir", data, "--no-ads" })
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["XDG_PICTURES_DIR"] = pictures;
        var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();
        var window = Xdotool.Run(display.Name, "search", "--sync", "--name", "^Squirmet$").Split('\n')[0];
        GameProcess.WaitForTheLevel(data);
        Thread.Sleep(800);
        return new Window(game, errors, window, data, pictures);
    }

    private void Keys(Window w, int waitMs, params string[] keys)
    {
        foreach (var key in keys)
        {
            Xdotool.Run(display.Name, "key", "--window", w.Id, key);
            Thread.Sleep(150);
        }
        Thread.Sleep(waitMs);
    }

    private void Click(Window w, Vector2 at, int waitMs)
    {
        var (x, y) = WindowPoint(at);
        Xdotool.Run(display.Name, "mousemove", "--window", w.Id, x, y, "mousedown", "1");
        Thread.Sleep(60);
        Xdotool.Run(display.Name, "mouseup", "1");
        Thread.Sleep(waitMs);
    }

    private static void Finish(Window w)
    {
        Assert.True(w.Game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not quit after its frames");
        Assert.True(w.Game.ExitCode == 0, $"exit code {w.Game.ExitCode}; standard error:\n{w.Errors.Result}");
    }

    private static int Count(string shot, int colour)
    {
        var picture = PngImage.Load(shot);
        int n = 0;
        for (int y = 0; y < picture.Height; y += 2)
        for (int x = 0; x < picture.Width; x += 2)
            if (picture.Rgb(x, y) == colour) n++;
        return n;
    }

    [DrivenDisplayFact]
    public void Enter_R_and_the_arrows_do_nothing_under_the_shop_and_the_list_and_Esc_closes_them_without_quitting()
    {
        Vector2 shopBtn, levelsBtn;
        using (var headless = new TestGame([TestLevels.Hook()]))
        {
            shopBtn = headless.CentreOf(headless.Element(Shop.ShopBtnName));
            levelsBtn = headless.CentreOf(headless.Element(PanelsLayout.LevelsBtnName));
        }
        var shot = _folder.File("last.png");
        var w = Start(shot, 1800, _ => { });
        using var game = w.Game;

        // Mid-level: one move up the stem; a restart under a panel would undo it, and Right under it
        // would win. On a panel opened with the mouse the first Enter (or Space) only shows the ring.
        Keys(w, 600, "Up");
        foreach (var (panel, confirm) in new[] { (shopBtn, "Return"), (levelsBtn, "space") })
        {
            Click(w, panel, 700);
            Keys(w, 300, confirm, "r", "Right");
            Keys(w, 700, "Escape");
        }
        Assert.False(game.HasExited, "Esc quit the game");

        // The board is back as it was: Right wins the level.
        Keys(w, 2500, "Right");
        foreach (var (panel, confirm) in new[] { (shopBtn, "Return"), (levelsBtn, "space") })
        {
            Click(w, panel, 700);
            Keys(w, 300, confirm, "r", "Left");
            if (panel == shopBtn) Keys(w, 400, "F12");
            Keys(w, 700, "Escape");
        }
        Assert.False(game.HasExited, "Esc quit the game");
        Finish(w);

        var log = File.ReadAllText(Path.Combine(w.Data, "squirmet.log"));
        Assert.Single(log.Split('\n'), line => line.Contains("LEVEL COMPLETE"));
        using (var store = new SqliteKeyValueStore(Path.Combine(w.Data, "progress.db")))
        {
            Assert.Equal(1, store.GetInt("LevelIndex"));
            Assert.Equal(20, store.GetInt("Coins"));
        }
        // The won level's banner is still up at the end, and F12 took its picture of the shop over it.
        Assert.True(Count(shot, ContinueButton) > 500, "the CONTINUE button is not on the last frame");
        var taken = Assert.Single(Directory.GetFiles(w.Pictures, "*.png"));
        Assert.True(Count(taken, PanelColour) > 540 * 960 / 4 / 3, "F12's picture does not show the shop");
    }

    /// <summary>The key presses of the keyboard-alone test, and how many Tabs each move of the ring takes, found headless.</summary>
    private sealed record TabCounts(int ToShop, int ShopToList, int ListToSettings);

    private static TabCounts CountTabs()
    {
        using var game = new TestGame([TestLevels.Hook(), TestLevels.Hook(), TestLevels.Hook()], levelIndex: 2,
            prepareStore: store =>
            {
                store.SetInt("Coins", 200);
                store.SetInt("MaxLevelIndex", 2);
            }, hints: new SolverHints());
        int TabTo(string name)
        {
            int tabs = 0;
            for (; tabs < 30 && game.Engine.input.focused?.sceneObject.name != name; tabs++) game.PressKey(Key.Next);
            Assert.Equal(name, game.Engine.input.focused?.sceneObject.name);
            return tabs;
        }
        // The ring comes back to the cart when the shop closes.
        int toShop = TabTo(Shop.ShopBtnName);
        int shopToList = TabTo(PanelsLayout.LevelsBtnName);
        int listToSettings = TabTo(UIController.SettingsBtnName);
        return new TabCounts(toShop, shopToList, listToSettings);
    }

    private static string[] Tabs(int n) => Enumerable.Repeat("Tab", n).ToArray();

    [DrivenDisplayFact]
    public void The_shop_the_level_list_and_the_settings_are_used_from_the_keyboard_alone()
    {
        var tabs = CountTabs();
        var w = Start(_folder.File("last.png"), 1800, store =>
        {
            store.SetInt("Coins", 200);
            store.SetInt("LevelIndex", 2);
            store.SetInt("MaxLevelIndex", 2);
        });
        using var game = w.Game;

        // The shop: the ring to the cart, Enter; down to WIN ONE, Enter; the roulette spins; Esc goes back.
        Keys(w, 700, Tabs(tabs.ToShop).Append("Return").ToArray());
        Keys(w, 2800, Enumerable.Repeat("Down", 8).Append("Return").ToArray());
        Keys(w, 700, "Escape");
        // The list: its ring starts on the furthest level, level 3; Left is level 2, Enter plays it.
        Keys(w, 700, Tabs(tabs.ShopToList).Append("Return").ToArray());
        Keys(w, 800, "Left", "Return");
        // The settings: the second switch is the sound; Enter turns it off, Esc closes the drop-down.
        Keys(w, 500, Tabs(tabs.ListToSettings).Append("Return").ToArray());
        Keys(w, 500, "Down", "Return", "Escape");
        Assert.False(game.HasExited, "Esc quit the game");
        Finish(w);

        using var store = new SqliteKeyValueStore(Path.Combine(w.Data, "progress.db"));
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(2, store.GetString("SkinStoreReceipt").Count(c => c == '1'));
        Assert.Equal(1, store.GetInt("LevelIndex"));
        Assert.Equal(2, store.GetInt("MaxLevelIndex"));
        Assert.Equal(0, store.GetInt("SoundOn"));
    }
}
