using static Squirmet.Bench.BenchPrograms;

namespace Squirmet.Bench;

/// <summary>
/// Start-up of the game against a bare Raylib-cs window, in one run: both are published the way the
/// README's player build is (Release, ReadyToRun, for this machine's runtime), both are started the
/// same way (their own executable, through GNU time when it is there, on the same display), and
/// runs alternate so that a busy machine slows both alike. A run lasts from the start of the process
/// to its exit: the game opens its window, starts the first level, draws one frame and quits
/// (<c>--quit-after-frames 1</c>); the bare window opens, draws one frame and closes. Each program's
/// wall time, processor time (all its threads and children) and peak memory are reported, with the
/// game's ratio to the bare window for each.
/// <c>dotnet run -c Release --project bench/Squirmet.Bench -- --startup [--runs N] [--compare DIR] [--jit] [--load]</c>;
/// <c>--jit</c> publishes both without ReadyToRun (all code compiled as it first runs);
/// <c>--compare</c> names another checkout of the game (its src/Squirmet.Desktop is published and
/// measured too, e.g. the commit before a change); <c>--load</c> keeps one spinning process per core
/// busy during the runs.
/// </summary>
internal static class StartupBenchmark
{
    public static int Run(string[] args)
    {
        int runs = 15;
        string? compare = null;
        bool readyToRun = !args.Contains("--jit");
        bool loaded = args.Contains("--load");
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--runs") runs = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (args[i] == "--compare") compare = Path.GetFullPath(args[i + 1]);
        }

        var root = RepositoryRoot();
        var output = Directory.CreateTempSubdirectory("squirmet-startup-").FullName;
        try
        {
            var game = Publish(root, "src/Squirmet.Desktop", Path.Combine(output, "game"), "Squirmet", readyToRun);
            var bare = Publish(root, "bench/Squirmet.BareWindow", Path.Combine(output, "bare"), "Squirmet.BareWindow", readyToRun);
            var data = Path.Combine(output, "data");
            var other = compare == null ? null : Publish(compare, "src/Squirmet.Desktop", Path.Combine(output, "other"), "Squirmet", readyToRun);
            var otherData = Path.Combine(output, "other-data");

            using var display = XDisplay.Open();
            Console.WriteLine($"display {display.Name}, {runs} runs of each, alternating, {(readyToRun ? "ReadyToRun" : "no ReadyToRun")}" +
                              (loaded ? $", machine loaded ({Environment.ProcessorCount} spinning processes)" : ""));

            // The first start creates the store; players start on one that exists.
            Measure(game, ["--data-dir", data, "--quit-after-frames", "1"], display.Name);
            Measure(bare, [], display.Name);
            if (other != null) Measure(other, ["--data-dir", otherData, "--quit-after-frames", "1"], display.Name);

            var gameRuns = new List<ProgramRun>();
            var bareRuns = new List<ProgramRun>();
            var otherRuns = new List<ProgramRun>();
            using (loaded ? new MachineLoad(Environment.ProcessorCount) : null)
            {
                for (int i = 0; i < runs; i++)
                {
                    bareRuns.Add(Measure(bare, [], display.Name));
                    gameRuns.Add(Measure(game, ["--data-dir", data, "--quit-after-frames", "1"], display.Name));
                    if (other != null) otherRuns.Add(Measure(other, ["--data-dir", otherData, "--quit-after-frames", "1"], display.Name));
                }
            }

            Report("bare window", bareRuns, bareRuns);
            Report("game", gameRuns, bareRuns);
            if (other != null) Report("compared", otherRuns, bareRuns);
            return 0;
        }
        finally
        {
            try { Directory.Delete(output, recursive: true); } catch (IOException) { }
        }
    }

    private static void Report(string what, List<ProgramRun> runs, List<ProgramRun> bare)
    {
        var times = runs.Select(r => r.Seconds).Order().ToList();
        double wall = Median(times), cpu = Median(runs.Select(r => r.CpuSeconds)), kib = Median(runs.Select(r => (double)r.PeakKib));
        double bareWall = Median(bare.Select(r => r.Seconds)), bareCpu = Median(bare.Select(r => r.CpuSeconds));
        double bareKib = Median(bare.Select(r => (double)r.PeakKib));
        Console.WriteLine($"{what,-12} wall median {Ms(wall)} ms (min {Ms(times[0])}, max {Ms(times[^1])}), " +
                          $"processor median {Ms(cpu)} ms, peak memory median {(kib / 1024).ToString("F0", System.Globalization.CultureInfo.InvariantCulture)} MiB; " +
                          $"against the bare window: wall {Ratio(wall, bareWall)}, processor {(bareCpu > 0 ? Ratio(cpu, bareCpu) : "-")}, " +
                          $"memory {(bareKib > 0 ? Ratio(kib, bareKib) : "-")}");
    }
}
