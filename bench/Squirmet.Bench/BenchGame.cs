using System.Globalization;
using System.Numerics;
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

    /// <summary>Where the benchmark's finger presses: low on the screen, clear of the board.</summary>
    private static readonly Vector2 FingerStart = new(540f, 120f);
    private const float SwipeLength = 60f;

    private enum Finger { Up, Pressed, Dragged, Moving }
    private Finger _finger = Finger.Up;
    private bool _forward = true;

    /// <summary>
    /// Runs one frame of a player swiping the main snake up the board and back (an undo) with the
    /// real pointer: press, drag 60 pixels, hold while the snake moves, release once it rests.
    /// </summary>
    public void FrameOfAMove()
    {
        var pointer = host.pointer;
        switch (_finger)
        {
            case Finger.Up:
                pointer.Press(FingerStart.X, FingerStart.Y);
                _finger = Finger.Pressed;
                break;
            case Finger.Pressed:
                pointer.MoveTo(FingerStart.X, FingerStart.Y + (_forward ? SwipeLength : -SwipeLength));
                _finger = Finger.Dragged;
                break;
            case Finger.Dragged:
                if (snake.isMoving) _finger = Finger.Moving;
                break;
            case Finger.Moving:
                if (!snake.isMoving)
                {
                    pointer.Release();
                    _forward = !_forward;
                    _finger = Finger.Up;
                }
                break;
        }
        host.Step();
    }

    /// <summary>Runs one frame with nothing happening: the snake rests and the pointer is up.</summary>
    public void IdleFrame() => host.Step();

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
