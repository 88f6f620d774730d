using System.Globalization;
using Squirmet.Platform.Localization;

namespace Squirmet.Desktop;

/// <summary>What the player (or a test) asked for on the command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>Folder for the store and the log; null means the platform's usual place.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Quit after this many frames (0: run until the window is closed).</summary>
    public int QuitAfterFrames { get; init; }

    /// <summary>Full path of a PNG to write from the last frame before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The build variant to start (0: the stored build, or the one the player's cohort gives).</summary>
    public int Build { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Switch the star timer on (per-level stars, shown in the level list).</summary>
    public bool Stars { get; init; }

    /// <summary>The language to show instead of the system's (null: the system's).</summary>
    public SystemLanguage? Language { get; init; }

    /// <summary>Show the developer loader (reload on another build or level).</summary>
    public bool Developer { get; init; }

    /// <summary>The player's test cohort (--cohort); null: none.</summary>
    public string? Cohort { get; init; }

    /// <summary>--no-ads: no advertisement is ever shown.</summary>
    public bool NoAds { get; init; }

    /// <summary>--show-ad: an advertisement (or the consent screen) to open over the first level, to look at it.</summary>
    public Platform.Publisher.AdOverlayKind ShowAd { get; init; }
}

/// <summary>Parses the options of the desktop program.</summary>
public static class CommandLine
{
    public const string Usage =
        """
        Usage: Squirmet [options]

        Options:
          --data-dir DIR           keep progress and the log in DIR instead of the usual data folder
          --quit-after-frames N    quit after N frames (N > 0)
          --screenshot FILE        save the last frame as a PNG at FILE before quitting
          --language NAME          show the game in this language instead of the system's
                                   (a code such as ja or pt_BR, or a name such as Japanese)
          --build N                play build variant N (13 ordinary, 15 gems, 16 free ride,
                                   17 long levels, 18 ordinary with other ads); another build
                                   than last time starts from its first level
          --developer              show the developer panels: the loader (DEV) and the level navigator (NAV)
          --stars                  play with the star timer: a fast solution keeps three stars
          --cohort NAME            play as a member of the test cohort NAME ("Long Level", ...)
          --no-ads                 show no advertisements at all
          --show-ad KIND           open an ad or the consent screen over the first level, to look at it:
                                   interstitial, rewarded or consent
          --help                   show this text and quit
        """;

    /// <summary>Returns the options, or null with a one-line reason in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    options = options with { ShowHelp = true };
                    break;
                case "--stars":
                    options = options with { Stars = true };
                    break;
                case "--developer":
                    options = options with { Developer = true };
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, arg, out var folder, out error)) return null;
                    options = options with { DataFolder = folder };
                    break;
                case "--quit-after-frames":
                    if (!TakeValue(args, ref i, arg, out var text, out error)) return null;
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = $"--quit-after-frames needs a whole number of frames above 0, not \"{text}\".";
                        return null;
                    }
                    options = options with { QuitAfterFrames = frames };
                    break;
                case "--build":
                    if (!TakeValue(args, ref i, arg, out var buildText, out error)) return null;
                    if (!int.TryParse(buildText, NumberStyles.None, CultureInfo.InvariantCulture, out var build) || build <= 0)
                    {
                        error = $"--build needs a build number such as 13 or 17, not \"{buildText}\".";
                        return null;
                    }
                    options = options with { Build = build };
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, arg, out var file, out error)) return null;
                    options = options with { ScreenshotPath = Path.GetFullPath(file) };
                    break;
                case "--language":
                    if (!TakeValue(args, ref i, arg, out var name, out error)) return null;
                    if (SystemLanguages.Parse(name) is not { } language)
                    {
                        error = $"--language does not know \"{name}\"; give a code such as ja or pt_BR, or a name such as Japanese.";
                        return null;
                    }
                    options = options with { Language = language };
                    break;
                case "--cohort":
                    if (!TakeValue(args, ref i, arg, out var cohort, out error)) return null;
                    options = options with { Cohort = cohort };
                    break;
                case "--no-ads":
                    options = options with { NoAds = true };
                    break;
                case "--show-ad":
                    if (!TakeValue(args, ref i, arg, out var kind, out error)) return null;
                    var ad = kind switch
                    {
                        "interstitial" => Platform.Publisher.AdOverlayKind.Interstitial,
                        "rewarded" => Platform.Publisher.AdOverlayKind.RewardedVideo,
                        "consent" => Platform.Publisher.AdOverlayKind.Consent,
                        _ => Platform.Publisher.AdOverlayKind.None,
                    };
                    if (ad == Platform.Publisher.AdOverlayKind.None)
                    {
                        error = $"--show-ad needs interstitial, rewarded or consent, not \"{kind}\".";
                        return null;
                    }
                    options = options with { ShowAd = ad };
                    break;
                default:
                    error = $"Unknown option \"{arg}\".";
                    return null;
            }
        }
        return options;
    }

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string option, out string value, out string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{option} needs a value.";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }
}
