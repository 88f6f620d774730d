using System.Diagnostics;
using System.Reflection;

namespace Squirmet.Tests.Desktop;

/// <summary>Runs the built desktop program (Squirmet.dll) through dotnet and collects what it did.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string StandardOutput, string StandardError);

    /// <summary>The Squirmet.dll built beside this test assembly's configuration.</summary>
    public static string ProgramPath
    {
        get
        {
            var configuration = typeof(GameProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            var root = RepositoryRoot();
            var path = Path.Combine(root, "src", "Squirmet.Desktop", "bin", configuration, "net10.0", "Squirmet.dll");
            if (!File.Exists(path)) throw new FileNotFoundException($"The desktop program was not built at {path}.");
            return path;
        }
    }

    /// <summary>A copy of the built program's folder, so a test can damage its packaged assets.</summary>
    public static string CopyProgramTo(string folder)
    {
        var source = Path.GetDirectoryName(ProgramPath)!;
        foreach (var dir in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(folder, Path.GetRelativePath(source, dir)));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(folder, Path.GetRelativePath(source, file)));
        return Path.Combine(folder, Path.GetFileName(ProgramPath));
    }

    /// <param name="configure">Changes the start further, e.g. the environment.</param>
    public static Result Run(IEnumerable<string> args, string? display, TimeSpan? timeout = null, string? programPath = null,
        Action<ProcessStartInfo>? configure = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(programPath ?? ProgramPath);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        if (display != null) start.Environment["DISPLAY"] = display;
        else start.Environment.Remove("DISPLAY");
        configure?.Invoke(start);

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Squirmet did not quit in time. Standard error:\n{error.Result}");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Squirmet.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Squirmet.slnx was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Waits until the level has started (its analytics line is written), so the first click does not
    /// arrive while a slow machine is still preparing the scene behind the open window.
    /// </summary>
    public static void WaitForTheLevel(string data)
    {
        var analytics = Path.Combine(data, "analytics.jsonl");
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < until)
        {
            try
            {
                if (File.Exists(analytics) && File.ReadAllText(analytics).Contains("\"game_started\"")) return;
            }
            catch (IOException)
            {
                // Being written just now: look again.
            }
            Thread.Sleep(50);
        }
    }
}
