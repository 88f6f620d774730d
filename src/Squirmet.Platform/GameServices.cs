using Squirmet.Platform.Localization;
using Squirmet.Platform.Randomness;
using Squirmet.Platform.Storage;

namespace Squirmet.Platform;

/// <summary>
/// What the platform hands the game's static state holders: the store, the folders, the version
/// and the random source. A host sets these once before the scene starts; tests set their own.
/// </summary>
public static class GameServices
{
    public static IKeyValueStore Store { get; set; } = new MemoryKeyValueStore();

    /// <summary>Read-only assets packaged beside the program (levels, localization).</summary>
    public static string AssetsFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The player's writable data folder (store, log, copies of level files).</summary>
    public static string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "squirmet");

    /// <summary>The application's version string, "major.minor.patch".</summary>
    public static string Version { get; set; } = "1.0.2";

    public static SeededRandom Random { get; set; } = new(0x5EED);

    public static Haptics.IHaptics Haptics { get; set; } = new Haptics.CountingHaptics();

    /// <summary>The device's system language (the desktop reads the locale or takes --language).</summary>
    public static SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;

    /// <summary>Which characters the host's fonts can draw; a headless host draws them all.</summary>
    public static IFontService Fonts { get; set; } = new AnyGlyphFonts();
    /// <summary>The sounds played for haptic requests while sound is on; silent unless a host has audio.</summary>
    public static Audio.IFeedbackSounds Sounds { get; set; } = new Audio.SilentFeedbackSounds();
}
