using System.Diagnostics;
using System.Globalization;
using System.Text;
using static Squirmet.Bench.BenchPrograms;

namespace Squirmet.Bench;

/// <summary>
/// What a frame costs in the window: the game against a bare Raylib-cs board of the same size (six by
/// six cubes, the game's window size and flags, 60 frames a second), both drawn by whatever OpenGL the
/// display has (Mesa's software renderer under Xvfb). The game plays a six by six open board, first at
/// rest (the snake curled at its entrance, nothing touched), then in motion (Up and Down pressed in
/// turn, so the snake runs up the board and back without end). The processor time of a frame is the
/// difference between a long run and a short one, divided by the frames between, so start-up drops
/// out. <c>dotnet run -c Release --project bench/Squirmet.Bench -- --render [--runs N]</c>.
/// </summary>
internal static class RenderBenchmark
{
    private const int ShortRun = 60, LongRun = 420;

    public static int Run(string[] args)
    {
        int runs = 3;
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--runs") runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);

        var root = RepositoryRoot();
        var output = Directory.CreateTempSubdirectory("squirmet-render-").FullName;
        try
        {
            var game = Publish(root, "src/Squirmet.Desktop", Path.Combine(output, "game"), "Squirmet", readyToRun: true);
            var bare = Publish(root, "bench/Squirmet.BareWindow", Path.Combine(output, "bare"), "Squirmet.BareWindow", readyToRun: true);
            File.WriteAllText(Path.Combine(output, "game", "assets", "levels", "Levels-13.json"), OpenBoard(6, 6));
            var data = Path.Combine(output, "data");

            using var display = XDisplay.Open();
            Console.WriteLine($"display {display.Name}, {runs} runs of each, frames {ShortRun} and {LongRun}");
            Measure(game, ["--data-dir", data, "--build", "13", "--no-ads", "--quit-after-frames", "1"], display.Name);

            var bareFrames = new List<double>();
            var restFrames = new List<double>();
            var motionFrames = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                bareFrames.Add(PerFrame(n => Measure(bare, ["--board", "6", "6", "--frames", N(n)], display.Name)));
                restFrames.Add(PerFrame(n => Measure(game, ["--data-dir", data, "--no-ads", "--quit-after-frames", N(n)], display.Name)));
                motionFrames.Add(PerFrame(n => Measure(game, ["--data-dir", data, "--no-ads", "--quit-after-frames", N(n)], display.Name,
                    process => Swipe(process, display.Name))));
            }

            double bareFrame = Median(bareFrames);
            Console.WriteLine($"bare board      processor per frame median {Us(bareFrame)} us");
            Console.WriteLine($"game at rest    processor per frame median {Us(Median(restFrames))} us, against the bare board {Ratio(Median(restFrames), bareFrame)}");
            Console.WriteLine($"game in motion  processor per frame median {Us(Median(motionFrames))} us, against the bare board {Ratio(Median(motionFrames), bareFrame)}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(output, recursive: true); } catch (IOException) { }
        }
    }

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
