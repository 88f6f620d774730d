using System.Diagnostics;
using Squirmet.Game.Data;
using Squirmet.Levels.Files;
using Squirmet.Levels.Replay;
using Squirmet.Platform.Storage;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Desktop;

/// <summary>
/// The first drawing-pad level of a shipped file, played in the real window as a player plays it:
/// its stored programme drawn stroke by stroke on the pad with the mouse, then the snake plays it.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class PadInWindowTests(Display display) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [DrivenDisplayTheory]
    [InlineData(13)]
    [InlineData(15)]
    public void The_first_pad_level_is_won_by_drawing_its_programme_with_the_mouse(int build)
    {
        string file = Path.Combine(AppContext.BaseDirectory, "assets", "levels", Config.LevelFileNameForBuild(build) + ".json");
        var levels = LevelFile.Read(file);
        int index = levels.FindIndex(l => l.moveCount > 0);
        string programme = SolutionFile.Read(file)[index].Replace(" ", "");
        Assert.Equal(levels[index].moveCount, programme.Length);

        // Where the pad shows, read from the same level set up headless on a screen twice the window's size.
        (System.Numerics.Vector2 centre, System.Numerics.Vector2 size) pad;
        using (var headless = new GameReplay(levels, build))
        {
            headless.Engine.LoadLevel(index);
            headless.Host.Step();
            pad = headless.PadOnScreen();
        }
        int x = (int)(pad.centre.X / 2f), y = (int)(960f - pad.centre.Y / 2f);
        int reach = (int)(MathF.Min(pad.size.X, pad.size.Y) / 2f * 0.3f);

        var data = _folder.File("data");
        Directory.CreateDirectory(data);
        using (var store = new SqliteKeyValueStore(Path.Combine(data, "progress.db")))
        {
            store.SetInt("Build", build);
            store.SetInt("LevelIndex", index);
            store.SetInt("MaxLevelIndex", index);
        }
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, WorkingDirectory = _folder.Path };
        foreach (var arg in new[] { GameProcess.ProgramPath, "--no-ads", "--quit-after-frames", (300 + programme.Length * 60).ToString(), "--data-dir", data })
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display.Name;
        using var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();
        var window = Xdotool.Run(display.Name, "search", "--sync", "--name", "^Squirmet$").Split('\n')[0];
        Thread.Sleep(700);

        // Each stroke crosses the pad's middle: pressed short of it, dragged in eight steps past it, let go.
        foreach (char move in programme)
        {
            var (dx, dy) = move switch { 'U' => (0, -1), 'R' => (1, 0), 'D' => (0, 1), _ => (-1, 0) };
            Xdotool.Run(display.Name, "mousemove", "--window", window, (x - dx * reach).ToString(), (y - dy * reach).ToString(), "mousedown", "1");
            for (int step = 0; step < 8; step++)
            {
                Xdotool.Run(display.Name, "mousemove_relative", "--", (dx * reach / 4).ToString(), (dy * reach / 4).ToString());
                Thread.Sleep(30);
            }
            Xdotool.Run(display.Name, "mouseup", "1");
            Thread.Sleep(200);
        }

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not quit after its frames");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; standard error:\n{errors.Result}");
        Assert.Contains("LEVEL COMPLETE", File.ReadAllText(Path.Combine(data, "squirmet.log")));
        using (var store = new SqliteKeyValueStore(Path.Combine(data, "progress.db")))
            Assert.Equal(index + 1, store.GetInt("LevelIndex"));
    }
}
