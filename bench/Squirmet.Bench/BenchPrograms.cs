using System.Diagnostics;
using System.Globalization;

namespace Squirmet.Bench;

/// <summary>One run of a program: wall time from start to exit, processor time (user and system, its
/// children included) and peak resident memory. Processor time and memory are 0 without GNU time.</summary>
internal readonly record struct ProgramRun(double Seconds, double CpuSeconds, long PeakKib);

/// <summary>
/// What the process benchmarks share: publishing the game and the bare window the way the README's
/// player build is made, timing a run of either through GNU time, a display to run them on, and a
/// busy machine to run them under.
/// </summary>
internal static class BenchPrograms
{
    public static string Publish(string root, string project, string folder, string executable, bool readyToRun)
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

    /// <summary>
    /// Runs <paramref name="executable"/> to its exit; <paramref name="whileRunning"/> is called once it has started;
    /// <paramref name="environment"/> adds variables to the program's environment.
    /// </summary>
    public static ProgramRun Measure(string executable, string[] args, string display, Action<Process>? whileRunning = null,
        IReadOnlyDictionary<string, string>? environment = null)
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
            foreach (var a in new[] { "-f", "%U %S %M", "-o", report, executable }) start.ArgumentList.Add(a);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(process);
        process.WaitForExit();
        clock.Stop();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(executable)} exited with {process.ExitCode}:\n{stderr.Result}");
        _ = stdout.Result;

        double cpu = 0;
        long kib = 0;
        if (withTime)
        {
            var fields = File.ReadAllText(report).Trim().Split('\n')[^1].Split(' ');
            if (fields.Length == 3)
            {
                cpu = double.Parse(fields[0], CultureInfo.InvariantCulture) + double.Parse(fields[1], CultureInfo.InvariantCulture);
                long.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out kib);
            }
        }
        File.Delete(report);
        return new ProgramRun(clock.Elapsed.TotalSeconds, cpu, kib);
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    public static string Ms(double seconds) => (seconds * 1000).ToString("F0", CultureInfo.InvariantCulture);

    public static string Ratio(double of, double against) => (of / against).ToString("F2", CultureInfo.InvariantCulture);

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Squirmet.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Squirmet.slnx was not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>$DISPLAY, or an Xvfb of our own on a free display number.</summary>
internal sealed class XDisplay : IDisposable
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

/// <summary>
/// A busy machine: one spinning process per core, for as long as it is held, so that a benchmark can
/// show how start-up fares when the processor is shared. Each spinner also ends by itself after ten
/// minutes, should this program die without disposing it.
/// </summary>
internal sealed class MachineLoad : IDisposable
{
    private readonly List<Process> _spinners = new();

    public MachineLoad(int processes)
    {
        for (int i = 0; i < processes; i++)
        {
            var start = new ProcessStartInfo("timeout") { UseShellExecute = false };
            foreach (var a in new[] { "600", "sh", "-c", "while :; do :; done" }) start.ArgumentList.Add(a);
            _spinners.Add(Process.Start(start)!);
        }
    }

    public void Dispose()
    {
        foreach (var spinner in _spinners)
        {
            try { if (!spinner.HasExited) spinner.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            spinner.Dispose();
        }
        _spinners.Clear();
    }
}
