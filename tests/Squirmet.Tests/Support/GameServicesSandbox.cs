using Squirmet.Game.Data;
using Squirmet.Platform;
using Squirmet.Platform.Audio;
using Squirmet.Platform.Haptics;
using Squirmet.Platform.Localization;
using Squirmet.Platform.Publisher;
using Squirmet.Platform.Randomness;
using Squirmet.Platform.Storage;

namespace Squirmet.Tests.Support;

/// <summary>
/// A temporary assets and data folder for one test, and the promise to put the game's static state
/// back as it was: on Dispose the settings and progress holders and the publisher facade are reset, the services a test set
/// are restored and the folders are deleted.
/// </summary>
public sealed class GameServicesSandbox : IDisposable
{
    private readonly IKeyValueStore _oldStore = GameServices.Store;
    private readonly string _oldAssets = GameServices.AssetsFolder;
    private readonly string _oldData = GameServices.DataFolder;
    private readonly string _oldVersion = GameServices.Version;
    private readonly SeededRandom _oldRandom = GameServices.Random;
    private readonly IHaptics _oldHaptics = GameServices.Haptics;
    private readonly SystemLanguage _oldLanguage = GameServices.SystemLanguage;
    private readonly IFontService _oldFonts = GameServices.Fonts;
    private readonly IFeedbackSounds _oldSounds = GameServices.Sounds;
    private readonly string _root;

    public GameServicesSandbox(string purpose) =>
        _root = Path.Combine(Path.GetTempPath(), $"squirmet-{purpose}-{Guid.NewGuid():N}");

    public string AssetsFolder => Path.Combine(_root, "assets");
    public string DataFolder => Path.Combine(_root, "data");

    /// <summary>
    /// Hands the game the test's store, haptics and sounds, these folders, a fixed version and a seeded random
    /// source, and starts its settings and progress holders afresh.
    /// </summary>
    public void Install(IKeyValueStore store, IHaptics haptics, IFeedbackSounds? sounds = null)
    {
        GameServices.Sounds = sounds ?? new SilentFeedbackSounds();
        GameServices.Store = store;
        GameServices.AssetsFolder = AssetsFolder;
        GameServices.DataFolder = DataFolder;
        GameServices.Version = "1.0.2";
        GameServices.Random = new SeededRandom(1234);
        GameServices.Haptics = haptics;
        GameServices.SystemLanguage = SystemLanguage.English;
        GameServices.Fonts = new AnyGlyphFonts();
        Config.ResetForTests();
        Utilities.ResetForTests();
        Pellora.Reset();
    }

    public void Dispose()
    {
        Config.ResetForTests();
        Utilities.ResetForTests();
        Pellora.Reset();
        GameServices.Store = _oldStore;
        GameServices.AssetsFolder = _oldAssets;
        GameServices.DataFolder = _oldData;
        GameServices.Version = _oldVersion;
        GameServices.Random = _oldRandom;
        GameServices.Haptics = _oldHaptics;
        GameServices.SystemLanguage = _oldLanguage;
        GameServices.Fonts = _oldFonts;
        GameServices.Sounds = _oldSounds;
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
