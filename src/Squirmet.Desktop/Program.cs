using Squirmet.Desktop.Hosting;
using Squirmet.Desktop.Rendering;
using Squirmet.Platform;
using Squirmet.Platform.Diagnostics;
using Squirmet.Platform.Localization;
using Squirmet.Platform.Publisher;
using Squirmet.Platform.Randomness;
using Squirmet.Platform.Storage;

namespace Squirmet.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.Build > 0)
        {
            GameServices.AssetsFolder = PackagedAssets;
            if (!Squirmet.Game.Data.Config.IsPlayableBuild(options.Build))
            {
                Console.Error.WriteLine($"There is no build {options.Build} to play; the builds to play are "
                    + string.Join(", ", Squirmet.Game.Data.Config.PlayableBuilds()) + ".");
                return 2;
            }
        }

        using var standardError = StandardErrorLog.Attach();
        // The window opens on this thread at once; all else the game needs starts beside it, on a thread of
        // its own (so that the thread pool's own start-up is that thread's work too, not the window's).
        var starting = Task.Factory.StartNew(() => Start(options), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        SqliteKeyValueStore? store = null;
        try
        {
            return new DesktopHost(options).Run(starting, start =>
            {
                store = new SqliteKeyValueStore(Path.Combine(start.DataFolder, DataFolder.StoreFileName));
                GameServices.Store = store;
                if (options.Build > 0) Squirmet.Game.Data.Config.ChooseBuild(store, options.Build);
                return PrepareScreen(start.Fonts, options);
            });
        }
        finally
        {
            store?.Dispose();
            if (starting.IsCompletedSuccessfully) starting.Result?.Dispose();
        }
    }

    /// <summary>
    /// What the game needs before its scene, none of it the window: the data folder, the file log and its
    /// first line, the player's language, the publisher and the fonts. Null when the data folder cannot be
    /// made (said on standard error, as the file log is not open then).
    /// </summary>
    private static GameStart? Start(DesktopOptions options)
    {
        string dataFolder;
        try
        {
            dataFolder = DataFolder.Prepare(options.DataFolder);
        }
        catch (StartupException)
        {
            return null;
        }

        var logPath = Path.Combine(dataFolder, DataFolder.LogFileName);
        GameServices.AssetsFolder = PackagedAssets;
        var fileLog = FileLog.Open(logPath);
        GameServices.DataFolder = dataFolder;
        GameServices.Version = VersionString();
        GameServices.SystemLanguage = options.Language ?? SystemLanguages.FromPlatform();
        // Each run of the real game draws differently; tests seed their own hosts.
        GameServices.Random = new SeededRandom((ulong)DateTime.UtcNow.Ticks ^ ((ulong)Environment.ProcessId << 32));
        string language = SystemLanguages.DescribeChoice(GameServices.SystemLanguage,
            Squirmet.Game.Data.LocalizedLanguages.ShownLanguage(GameServices.SystemLanguage), options.Language != null, SystemLanguages.PlatformLocale());
        Log.Line($"Squirmet {GameServices.Version} starting; data folder {dataFolder}; language {language}");

        Squirmet.Game.Data.Config.isStarSystemActivated = options.Stars;
        var publisher = new LocalPublisher(
            new PublisherOptions { cohort = options.Cohort, adsEnabled = !options.NoAds, preview = options.ShowAd },
            new AnalyticsLog(Path.Combine(dataFolder, AnalyticsLog.FileName)));
        Pellora.Install(publisher);

        // The game asks these fonts which characters its localized texts can show, from its first frame on.
        var fonts = new LanguageFonts();
        GameServices.Fonts = fonts;

        // Work of the first scene that needs neither the store nor the window starts at once, beside both.
        Squirmet.Game.Data.LocalizationFile.Preload();
        return new GameStart(dataFolder, logPath, fileLog, publisher, fonts);
    }

    private static string PackagedAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>"major.minor.patch" from the assembly version (set once for the whole solution).</summary>
    private static string VersionString()
    {
        var v = typeof(Program).Assembly.GetName().Version;
        return v == null ? GameServices.Version : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }

    /// <summary>
    /// The one place that decides which scene the window runs: the scene is built and started here,
    /// while the window opens, and shown once the window's font is there.
    /// </summary>
    private static Func<UiFont, IScreen> PrepareScreen(LanguageFonts fonts, DesktopOptions options)
    {
        var runner = GameScreen.Prepare(
            scene => Squirmet.Game.GameSceneBuilder.Build(scene, options.Developer, new DeferredHints(static () => new Squirmet.Levels.Hints.SolverHints())),
            DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
        return font => new GameScreen(font, fonts, runner);
    }
}
