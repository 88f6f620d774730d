using System.Diagnostics;

namespace Squirmet.Tests.Desktop;

/// <summary>
/// A fact that needs an X display: $DISPLAY, or an Xvfb this test run starts. Without either it is
/// skipped on a developer's machine, but runs (and fails) on CI, where a display must be had.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.CanBeHad && !Display.IsCi)
            Skip = "No display: DISPLAY is not set and Xvfb is not installed.";
    }
}

/// <summary>A theory that needs an X display, skipped and failed as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Display.CanBeHad && !Display.IsCi)
            Skip = "No display: DISPLAY is not set and Xvfb is not installed.";
    }
}

/// <summary>A fact that needs an Xvfb of its own, skipped and failed as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!Display.HasXvfb && !Display.IsCi)
            Skip = "Xvfb is not installed.";
    }
}

/// <summary>Gives the tests a display, starting Xvfb on a free display number when none is set.</summary>
public sealed class Display : IDisposable
{
    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static bool CanBeHad => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || XvfbPath != null;

    public static bool HasXvfb => XvfbPath != null;

    private static string? XvfbPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);

    private readonly Process? _xvfb;
    private readonly Lazy<string> _name;

    public Display() : this(ownServer: false) { }

    /// <summary>
    /// A display of its own: an Xvfb started with <paramref name="serverArguments"/> added, e.g.
    /// "-extension", "GLX" for a display without OpenGL.
    /// </summary>
    public static Display OwnXvfb(params string[] serverArguments) => new(ownServer: true, serverArguments);

    private Display(bool ownServer, params string[] serverArguments)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!ownServer && !string.IsNullOrEmpty(existing))
        {
            _name = new Lazy<string>(existing);
            return;
        }
        var xvfb = XvfbPath;
        if (xvfb == null)
        {
            _name = new Lazy<string>(() => throw new InvalidOperationException(
                "No display can be had: DISPLAY is not set and Xvfb is not installed."));
            return;
        }

        // -displayfd makes Xvfb pick a free display number and print it once it accepts clients; -noreset
        // keeps it from resetting each time its last client (a game, an xdotool call) leaves, when the
        // next one to connect is turned away.
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-noreset", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }.Concat(serverArguments))
            start.ArgumentList.Add(arg);
        _xvfb = Process.Start(start)!;
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var number = _xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            _name = new Lazy<string>(() => throw new InvalidOperationException("Xvfb did not start."));
            return;
        }
        _name = new Lazy<string>(":" + number.Result.Trim());
    }

    /// <summary>The display to run the game on (throws when none can be had).</summary>
    public string Name => _name.Value;

    public void Dispose()
    {
        if (_xvfb == null) return;
        try
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<Display>
{
    public const string Name = "display";
}
