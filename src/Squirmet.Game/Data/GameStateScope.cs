using Squirmet.Platform;
using Squirmet.Platform.Audio;
using Squirmet.Platform.Haptics;
using Squirmet.Platform.Localization;
using Squirmet.Platform.Publisher;
using Squirmet.Platform.Randomness;
using Squirmet.Platform.Storage;

namespace Squirmet.Game.Data;

/// <summary>
/// Keeps one run of the game on a headless host apart from whatever ran before and after it. Made, it
/// saves every static service (each of <see cref="GameServices"/> and the publisher behind
/// <see cref="Pellora"/>); <see cref="Install"/> hands the run a whole set of its own and starts the
/// game's static settings and progress afresh; <see cref="Dispose"/> clears those again and puts
/// every service back. The tests' games and the level replay both run inside one, so neither sees
/// what the other left, and a service added to <see cref="GameServices"/> is saved with the rest.
/// </summary>
public sealed class GameStateScope : IDisposable
{
    /// <summary>The version every run in a scope reports, so stored "InitialVersion" values are the same on every machine.</summary>
    public const string Version = "1.0.2";

    /// <summary>The seed of the run's random source.</summary>
    public const ulong Seed = 1234;

    private readonly GameServices.Saved _services = GameServices.Save();
    private readonly LocalPublisher _publisher = Pellora.publisher;
    private bool _disposed;

    /// <summary>
    /// Gives the run its store, haptics and sounds (silent when none), these folders, a fixed version,
    /// a seeded random source, English, fonts that show every character and a publisher without ads
    /// (the run may install another), and starts the settings and progress holders afresh.
    /// </summary>
    public void Install(IKeyValueStore store, string assetsFolder, string dataFolder, IHaptics haptics, IFeedbackSounds? sounds = null)
    {
        GameServices.Store = store;
        GameServices.AssetsFolder = assetsFolder;
        GameServices.DataFolder = dataFolder;
        GameServices.Version = Version;
        GameServices.Random = new SeededRandom(Seed);
        GameServices.Haptics = haptics;
        GameServices.SystemLanguage = SystemLanguage.English;
        GameServices.Fonts = new AnyGlyphFonts();
        GameServices.Sounds = sounds ?? new SilentFeedbackSounds();
        Pellora.Reset();
        Config.ResetState();
        Utilities.ResetState();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Config.ResetState();
        Utilities.ResetState();
        Pellora.Install(_publisher);
        _services.Restore();
    }
}
