using Squirmet.Game.Data;
using Squirmet.Platform.Audio;
using Squirmet.Platform.Haptics;
using Squirmet.Platform.Storage;

namespace Squirmet.Tests.Support;

/// <summary>
/// A temporary assets and data folder for one test, run inside a <see cref="GameStateScope"/>: on
/// Dispose every static service is put back as it was and the folders are deleted.
/// </summary>
public sealed class GameServicesSandbox : IDisposable
{
    private readonly GameStateScope _scope = new();
    private readonly string _root;

    public GameServicesSandbox(string purpose) =>
        _root = Path.Combine(Path.GetTempPath(), $"squirmet-{purpose}-{Guid.NewGuid():N}");

    public string AssetsFolder => Path.Combine(_root, "assets");
    public string DataFolder => Path.Combine(_root, "data");

    /// <summary>
    /// Hands the game the test's store, haptics and sounds, these folders and the scope's fixed
    /// version, seeded random source, language and fonts, and starts its settings and progress afresh.
    /// </summary>
    public void Install(IKeyValueStore store, IHaptics haptics, IFeedbackSounds? sounds = null) =>
        _scope.Install(store, AssetsFolder, DataFolder, haptics, sounds);

    public void Dispose()
    {
        _scope.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
