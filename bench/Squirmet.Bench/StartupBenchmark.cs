using System.Diagnostics;
using System.Globalization;

namespace Squirmet.Bench;

/// <summary>
/// Start-up of the game against a bare Raylib-cs window, in one run: both are published the way the
/// README's player build is (Release, ReadyToRun, for this machine's runtime), both are started the
/// same way (their own executable, through GNU time when it is there, on the same display), and
/// runs alternate so that a busy machine slows both alike. A run lasts from the start of the process
/// to its exit: the game opens its window, starts the first level, draws one frame and quits
/// (<c>--quit-after-frames 1</c>); the bare window opens, draws one frame and closes.
/// <c>dotnet run -c Release --project bench/Squirmet.Bench -- --startup [--runs N] [--compare DIR] [--jit]</c>;
/// <c>--jit</c> publishes both without ReadyToRun (all code compiled as it first runs);
/// <c>--compare</c> names another checkout of the game (its src/Squirmet.Desktop is published and
/// measured too, e.g. the commit before a change).
/// </summary>
internal static class StartupBenchmark
{
    public static int Run(string[] args)
    {
        int runs = 15;
        string? compare = null;
        bool readyToRun = !args.Contains("--jit");
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--runs") runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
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
            Console.WriteLine($"display {display.Name}, {runs} runs of each, alternating, {(readyToRun ? "ReadyToRun" : "no ReadyToRun")}");

            // The first start creates the store; players start on one that exists.
            Measure(game, ["--data-dir", data, "--quit-after-frames", "1"], display.Name);
            Measure(bare, [], display.Name);
            if (other != null) Measure(other, ["--data-dir", otherData, "--quit-after-frames", "1"], display.Name);

            var gameRuns = new List<(double seconds, long kib)>();
            var bareRuns = new List<(double seconds, long kib)>();
            var otherRuns = new List<(double seconds, long kib)>();
            for (int i = 0; i < runs; i++)
            {
                bareRuns.Add(Measure(bare, [], display.Name));
                gameRuns.Add(Measure(game, ["--data-dir", data, "--quit-after-frames", "1"], display.Name));
                if (other != null) otherRuns.Add(Measure(other, ["--data-dir", otherData, "--quit-after-frames", "1"], display.Name));
            }

            Report("bare window", bareRuns);
            Report("game", gameRuns);
            if (other != null) Report("compared", otherRuns);
            string Ratio(List<(double seconds, long kib)> of) =>
                (Median(of.Select(r => r.seconds)) / Median(bareRuns.Select(r => r.seconds))).ToString("F2", CultureInfo.InvariantCulture);
            Console.WriteLine($"game / bare window, median time: {Ratio(gameRuns)}");
            if (other != null) Console.WriteLine($"compared / bare window, median time: {Ratio(otherRuns)}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(output, recursive: true); } catch (IOException) { }
        }
    }

    private static string Publish(string root, string project, string folder, string executable, bool readyToRun)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "publish", Path.Combine(root, project), "-c", "Release", "-r", RuntimeId(), "--self-contained", "false",
                     $"-p:PublishReadyToRun={(readyToRun ? "true" : "false")}", "-o", folder, "--nologo", "-v", "quiet" })
            start.ArgumentList.Add(a);
        using var publish = Process.Start(start)!;
        publish.StandardOutput.ReadToEnd();
        publish.WaitForExit();
        if (publish.ExitCode != 0) throw new InvalidOperationException($"dotnet publish {project} failed");
        return Path.Combine(folder, executable);
    }

    private static string RuntimeId() =>
        System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier.StartsWith("linux-arm64", StringComparison.Ordinal)
            ? "linux-arm64" : "linux-x64";

    /// <summary>Seconds from start to exit, and the peak resident memory in KiB (0 without GNU time).</summary>
    private static (double seconds, long kib) Measure(string executable, string[] args, string display)
    {
        const string time = "/usr/bin/time";
        bool withTime = File.Exists(time);
        var report = Path.GetTempFileName();
        var start = new ProcessStartInfo(withTime ? time : executable)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (withTime)
        {
            foreach (var a in new[] { "-f", "%M", "-o", report, executable }) start.ArgumentList.Add(a);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        clock.Stop();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(executable)} exited with {process.ExitCode}:\n{stderr.Result}");
        _ = stdout.Result;

        long kib = 0;
        if (withTime) long.TryParse(File.ReadAllText(report).Trim().Split('\n')[^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out kib);
        File.Delete(report);
        return (clock.Elapsed.TotalSeconds, kib);
    }

    private static void Report(string what, List<(double seconds, long kib)> runs)
    {
        var times = runs.Select(r => r.seconds).Order().ToList();
        string F(double s) => (s * 1000).ToString("F0", CultureInfo.InvariantCulture);
        Console.WriteLine($"{what,-12} median {F(Median(times))} ms, min {F(times[0])} ms, max {F(times[^1])} ms, " +
                          $"peak memory median {(Median(runs.Select(r => (double)r.kib)) / 1024).ToString("F0", CultureInfo.InvariantCulture)} MiB");
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Squirmet.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Squirmet.slnx was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>$DISPLAY, or an Xvfb of our own on a free display number.</summary>
    private sealed class XDisplay : IDisposable
    {
        private readonly Process? _xvfb;
        public string Name { get; }

        private XDisplay(string name, Process? xvfb) => (Name, _xvfb) = (name, xvfb);

        public static XDisplay Open()
        {
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing)) return new XDisplay(existing, null);
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var xvfb = Process.Start(start)!;
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            var number = xvfb.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(number)) throw new InvalidOperationException("Xvfb did not start.");
            return new XDisplay(":" + number.Trim(), xvfb);
        }

        public void Dispose()
        {
            if (_xvfb is { HasExited: false }) _xvfb.Kill();
            _xvfb?.Dispose();
        }
    }
}
