using System.Reflection;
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

    /// <summary>Every service as it stands now, to be put back by <see cref="Saved.Restore"/>.</summary>
    public static Saved Save() => new();

    /// <summary>
    /// The services of <see cref="GameServices"/> at one moment. They are read as this class's public
    /// static properties, so a service added here is saved and restored with the others.
    /// </summary>
    public sealed class Saved
    {
        private static readonly PropertyInfo[] Services = typeof(GameServices).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.CanRead && p.CanWrite).ToArray();

        private readonly object?[] _values;

        internal Saved() => _values = Array.ConvertAll(Services, p => p.GetValue(null));

        /// <summary>The names of the services saved, in the order they are restored.</summary>
        public static IReadOnlyList<string> names => Array.ConvertAll(Services, p => p.Name);

        /// <summary>Puts every service back as it was when this was saved.</summary>
        public void Restore()
        {
            for (int i = 0; i < Services.Length; i++) Services[i].SetValue(null, _values[i]);
        }
    }
}
