using System.Globalization;
using System.Text;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;
using Squirmet.Platform.Randomness;
using Squirmet.Platform.Storage;

namespace Squirmet.Bench;

/// <summary>
/// One game on the headless host, started on a level written for the occasion: the same scene, frame
/// loop and snake logic as the desktop program, without a window. One per process: the game's
/// settings and progress are static.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    public const int Build = 13;
    private readonly string _folder;

    public HeadlessHost host { get; }
    public Engine engine { get; }
    public Snake snake => engine.snakes[0];

    public BenchGame(int cols, int rows)
    {
        _folder = Path.Combine(Path.GetTempPath(), "squirmet-bench-" + Guid.NewGuid().ToString("N"));
        var levels = Path.Combine(_folder, "assets", "levels");
        Directory.CreateDirectory(levels);
        Directory.CreateDirectory(Path.Combine(_folder, "data"));
        File.WriteAllText(Path.Combine(levels, "Levels-" + Build.ToString(CultureInfo.InvariantCulture) + ".json"), OpenBoard(cols, rows));

        GameServices.Store = new MemoryKeyValueStore();
        GameServices.Store.SetInt("Build", Build);
        GameServices.AssetsFolder = Path.Combine(_folder, "assets");
        GameServices.DataFolder = Path.Combine(_folder, "data");
        GameServices.Random = new SeededRandom(7);
        GameServices.Haptics = new CountingHaptics();

        Engine? built = null;
        host = new HeadlessHost(1080, 1920, 7, scene => built = GameSceneBuilder.Build(scene));
        host.Step();
        engine = built ?? throw new InvalidOperationException("The scene builder gave no engine.");
    }

    /// <summary>Starts a move of the main snake when it rests (forward, then back), then runs one frame.</summary>
    public void FrameOfAMove(ref bool forward)
    {
        if (!snake.isMoving)
        {
            snake.Move(forward ? Direction.Top : Direction.Bottom);
            forward = !forward;
        }
        host.Step();
    }

    /// <summary>
    /// A board of open cells, <paramref name="cols"/> wide and <paramref name="rows"/> tall, with its
    /// entrance at the bottom of the rightmost column (the last border cell in file order): the
    /// snake's first move runs the whole column up.
    /// </summary>
    public static string OpenBoard(int cols, int rows)
    {
        var text = new StringBuilder();
        text.Append("[{\"cols\":").Append(cols).Append(",\"rows\":").Append(rows)
            .Append(",\"snakeLength\":0,\"cameraSize\":90.0,\"moveCount\":0,\"duration\":60.0,\"grid\":[");
        bool first = true;
        for (int y = rows / 2; y >= -(rows / 2); y--)
        {
            if (y == 0) continue;
            for (int x = -(cols / 2); x <= cols / 2; x++)
            {
                if (x == 0) continue;
                if (!first) text.Append(',');
                first = false;
                text.Append("{\"type\":1,\"dir\":0,\"x\":").Append(x).Append(",\"y\":").Append(y).Append('}');
            }
        }
        return text.Append("]}]").ToString();
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
