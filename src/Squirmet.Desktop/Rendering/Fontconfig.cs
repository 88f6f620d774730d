using System.Diagnostics;

namespace Squirmet.Desktop.Rendering;

/// <summary>Asks fontconfig (the fc-match tool) which font files fit a pattern. Needs no window.</summary>
public static class Fontconfig
{
    /// <summary>
    /// The font files that fit <paramref name="pattern"/>, best first, that raylib can load: single-font
    /// TrueType or OpenType files (.ttc collections are left out). Empty without fontconfig.
    /// </summary>
    public static List<string> LoadableMatches(string pattern)
    {
        var files = new List<string>();
        var output = Run("-s", "-f", "%{file}\n", pattern);
        if (output == null) return files;
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (IsLoadable(line) && !files.Contains(line) && File.Exists(line)) files.Add(line);
        }
        return files;
    }

    /// <summary>A pattern that also asks for the given characters, so that fontconfig prefers a font that has them.</summary>
    public static string WithCharacters(string pattern, IEnumerable<int> codepoints)
    {
        var hex = string.Join(' ', codepoints.Select(c => c.ToString("x", System.Globalization.CultureInfo.InvariantCulture)));
        return hex.Length == 0 ? pattern : pattern + ":charset=" + hex;
    }

    public static bool IsLoadable(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>How long fc-match may take before the game goes on without its answer.</summary>
    internal static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>fc-match's output for <paramref name="args"/>, or null when it fails, takes too long or there is no fontconfig.</summary>
    internal static string? Run(params string[] args) => Run("fc-match", Timeout, args);

    /// <summary>
    /// The output of <paramref name="program"/>, or null when it fails or has not ended within
    /// <paramref name="timeout"/> (it is then killed): the output is read while the clock runs, so a
    /// child that never ends, or never closes its output, cannot hold the start-up.
    /// </summary>
    internal static string? Run(string program, TimeSpan timeout, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in args) start.ArgumentList.Add(arg);
            using var process = Process.Start(start);
            if (process == null) return null;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var output = process.StandardOutput.ReadToEndAsync();
            if (!output.Wait(timeout) || !process.WaitForExit(timeout))
            {
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return null;
            }
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // no fontconfig on this machine
        }
    }
}
