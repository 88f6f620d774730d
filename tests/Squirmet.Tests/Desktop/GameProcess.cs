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

    public static Result Run(IEnumerable<string> args, string? display, TimeSpan? timeout = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProgramPath);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        if (display != null) start.Environment["DISPLAY"] = display;
        else start.Environment.Remove("DISPLAY");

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
}
