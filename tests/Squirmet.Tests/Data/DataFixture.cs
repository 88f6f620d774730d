using System.Text;
using Squirmet.Game.Data;
using Squirmet.Platform;
using Squirmet.Platform.Haptics;
using Squirmet.Platform.Randomness;
using Squirmet.Platform.Storage;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Data;

/// <summary>
/// Fresh static game state for one test: an in-memory store, temporary asset and data folders,
/// a seeded random source and counting haptics. Everything it sets is put back on dispose.
/// </summary>
public sealed class DataFixture : IDisposable
{
    private readonly GameServicesSandbox _sandbox = new("data-tests");

    public MemoryKeyValueStore Store { get; } = new();
    public CountingHaptics Haptics { get; } = new();
    public string AssetsFolder => _sandbox.AssetsFolder;
    public string DataFolder => _sandbox.DataFolder;
    public string LevelsFolder => Path.Combine(AssetsFolder, "levels");

    public DataFixture()
    {
        Directory.CreateDirectory(LevelsFolder);
        _sandbox.Install(Store, Haptics);
    }

    /// <summary>Writes a packaged level file (name without extension) and returns its full path.</summary>
    public string WriteLevelFile(string name, string text)
    {
        string path = Path.Combine(LevelsFolder, name + ".json");
        File.WriteAllText(path, text, new UTF8Encoding(false));
        return path;
    }

    /// <summary>A level file of <paramref name="count"/> small levels; level i has duration 10 + i.</summary>
    public string WriteLevels(string name, int count) => WriteLevelFile(name, LevelsJson(count));

    public static string LevelsJson(int count, Func<int, string>? grid = null, int cols = 2, int rows = 2)
    {
        var text = new StringBuilder("[");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append($"{{\"cols\":{cols},\"rows\":{rows},\"snakeLength\":0,\"cameraSize\":60,\"moveCount\":0,\"duration\":")
                .Append(10 + i)
                .Append(",\"grid\":")
                .Append(grid?.Invoke(i) ?? "[{\"type\":1,\"dir\":0,\"x\":1,\"y\":-1},{\"type\":1,\"dir\":0,\"x\":1,\"y\":1}]")
                .Append('}');
        }
        return text.Append(']').ToString();
    }

    public void Dispose()
    {
        _sandbox.Dispose();
    }
}
