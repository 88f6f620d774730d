using System.Diagnostics;
using System.Globalization;
using System.Text;
using static Squirmet.Bench.BenchPrograms;

namespace Squirmet.Bench;

/// <summary>
/// What a frame costs in the window: the game against a bare Raylib-cs board of the same size (six by
/// six cubes), both drawn by whatever OpenGL the display has (Mesa's software renderer under Xvfb).
/// Like is compared with like: both open a 540 x 960 window with the same flags (resizable, 4x
/// multisampling asked for), both cap their frames at 60 a second with no vertical sync, and both run
/// with the same number of software-rasteriser threads (LP_NUM_THREADS, one per core unless
/// <c>--threads N</c> says otherwise). The game plays a six by six open board, first at rest (the
/// snake curled at its entrance, nothing touched), then in motion (Up and Down pressed in turn, so the
/// snake runs up the board and back without end). The processor time of a frame is the difference
/// between a long run and a short one, divided by the frames between, so start-up drops out. Runs of
/// the programs alternate, so a busy machine slows them alike.
/// <c>dotnet run -c Release --project bench/Squirmet.Bench -- --render [--runs N] [--threads N] [--compare DIR]</c>;
/// <c>--compare</c> names another checkout of the game (e.g. the commit before a change), measured beside it.
/// </summary>
internal static class RenderBenchmark
{
    private const int ShortRun = 60, LongRun = 420;

    public static int Run(string[] args)
    {
        int runs = 3;
        int threads = Environment.ProcessorCount;
        string? compare = null;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--runs") runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--threads") threads = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--compare") compare = Path.GetFullPath(args[i + 1]);
        }
        var environment = new Dictionary<string, string> { ["LP_NUM_THREADS"] = threads.ToString(CultureInfo.InvariantCulture) };

        var root = RepositoryRoot();
        var output = Directory.CreateTempSubdirectory("squirmet-render-").FullName;
        try
        {
            var bare = Publish(root, "bench/Squirmet.BareWindow", Path.Combine(output, "bare"), "Squirmet.BareWindow", readyToRun: true);
            var games = new List<(string name, string executable, string data)> { ("game", PublishGame(root, Path.Combine(output, "game")), Path.Combine(output, "data")) };
            if (compare != null) games.Add(("compared", PublishGame(compare, Path.Combine(output, "other")), Path.Combine(output, "other-data")));

            using var display = XDisplay.Open();
            Console.WriteLine($"display {display.Name}, {runs} runs of each, alternating, frames {ShortRun} and {LongRun}, " +
                              $"LP_NUM_THREADS={threads} for both, 540 x 960, resizable, 4x multisampling, 60 frames a second");
            foreach (var (_, executable, data) in games)
                Measure(executable, ["--data-dir", data, "--build", "13", "--no-ads", "--quit-after-frames", "1"], display.Name, environment: environment);

            var bareFrames = new List<double>();
            var restFrames = games.Select(_ => new List<double>()).ToList();
            var motionFrames = games.Select(_ => new List<double>()).ToList();
            for (int i = 0; i < runs; i++)
            {
                bareFrames.Add(PerFrame(n => Measure(bare, ["--board", "6", "6", "--frames", N(n)], display.Name, environment: environment)));
                for (int g = 0; g < games.Count; g++)
                {
                    var (_, executable, data) = games[g];
                    restFrames[g].Add(PerFrame(n => Measure(executable, ["--data-dir", data, "--no-ads", "--quit-after-frames", N(n)], display.Name,
                        environment: environment)));
                    motionFrames[g].Add(PerFrame(n => Measure(executable, ["--data-dir", data, "--no-ads", "--quit-after-frames", N(n)], display.Name,
                        process => Swipe(process, display.Name), environment)));
                }
            }

            double bareFrame = Median(bareFrames);
            Console.WriteLine($"bare board          processor per frame median {Us(bareFrame)} us ({Spread(bareFrames)})");
            for (int g = 0; g < games.Count; g++)
            {
                var name = games[g].name;
                Console.WriteLine($"{name + " at rest",-19} processor per frame median {Us(Median(restFrames[g]))} us ({Spread(restFrames[g])}), " +
                                  $"against the bare board {Ratio(Median(restFrames[g]), bareFrame)}");
                Console.WriteLine($"{name + " in motion",-19} processor per frame median {Us(Median(motionFrames[g]))} us ({Spread(motionFrames[g])}), " +
                                  $"against the bare board {Ratio(Median(motionFrames[g]), bareFrame)}");
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(output, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The game of the checkout at <paramref name="root"/>, its first level file replaced by the open board.</summary>
    private static string PublishGame(string root, string folder)
    {
        var game = Publish(root, "src/Squirmet.Desktop", folder, "Squirmet", readyToRun: true);
        File.WriteAllText(Path.Combine(folder, "assets", "levels", "Levels-13.json"), OpenBoard(6, 6));
        return game;
    }

    private static string Spread(List<double> frames) => $"min {Us(frames.Min())}, max {Us(frames.Max())}";

    private static string N(int frames) => frames.ToString(CultureInfo.InvariantCulture);

    private static string Us(double seconds) => (seconds * 1e6).ToString("F0", CultureInfo.InvariantCulture);

    private static double PerFrame(Func<int, ProgramRun> run) =>
        (run(LongRun).CpuSeconds - run(ShortRun).CpuSeconds) / (LongRun - ShortRun);

    /// <summary>Presses Up and Down in turn while the game runs, a key every 0.4 s, through xdotool.</summary>
    private static void Swipe(Process game, string display)
    {
        _ = Task.Run(() =>
        {
            Thread.Sleep(600);
            for (int i = 0; !game.HasExited && i < 100; i++)
            {
                var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
                foreach (var a in new[] { "key", i % 2 == 0 ? "Up" : "Down" }) start.ArgumentList.Add(a);
                start.Environment["DISPLAY"] = display;
                try
                {
                    using var key = Process.Start(start)!;
                    key.WaitForExit(5000);
                }
                catch (System.ComponentModel.Win32Exception)
                {
                    return; // no xdotool: the run measures the board at rest
                }
                Thread.Sleep(400);
            }
        });
    }

    /// <summary>A level file of one open board, every cell blank; cells are numbered from the middle, skipping 0.</summary>
    private static string OpenBoard(int cols, int rows)
    {
        static IEnumerable<int> Axis(int n) => Enumerable.Range(0, n).Select(i => i - n / 2).Select(v => v >= 0 ? v + 1 : v);
        var cells = new StringBuilder();
        foreach (var y in Axis(rows).Reverse())
        foreach (var x in Axis(cols))
            cells.Append(cells.Length == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $"{{\"type\":1,\"dir\":0,\"x\":{x},\"y\":{y}}}");
        return $"[{{\"cols\":{cols},\"rows\":{rows},\"snakeLength\":0,\"cameraSize\":60,\"moveCount\":0,\"duration\":20,\"grid\":[{cells}]}}]";
    }
}
