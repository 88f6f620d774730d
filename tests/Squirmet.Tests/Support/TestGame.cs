using System.Numerics;
using System.Text;
using System.Text.Json;
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Platform;
using Squirmet.Platform.Audio;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Haptics;
using Squirmet.Platform.Localization;
using Squirmet.Platform.Publisher;
using Squirmet.Platform.Randomness;
using Squirmet.Platform.Storage;

namespace Squirmet.Tests.Support;

/// <summary>
/// The whole game on the headless host, as a player meets it. Given level records (and a build), it
/// writes them as that build's level file into a temporary assets folder, sets the game services
/// (memory store, temporary data folder, seeded random, counting haptics), builds the scene and runs
/// the first frame, in which the engine starts and lays out the first level. The pointer is driven
/// in screen pixels (origin bottom-left, y up) on a 1080 x 1920 screen. Dispose puts every static it
/// touched back.
/// </summary>
public sealed class TestGame : IDisposable
{
    /// <summary>Where swipes start: low on the screen, clear of the board and of anything a touch can pick.</summary>
    public static readonly Vector2 BoardFreePoint = new(540f, 120f);

    /// <summary>How far a swipe drags, in pixels (the game moves the snake from 50).</summary>
    public const float SwipeLength = 60f;

    private readonly GameServicesSandbox _sandbox = new("game-tests");

    public MemoryKeyValueStore Store { get; }
    public CountingHaptics Haptics { get; } = new();
    public SilentFeedbackSounds Sounds { get; } = new();
    public HeadlessHost Host { get; }
    public Engine Engine { get; private set; } = null!;
    public Scene Scene => Host.scene;
    public string AssetsFolder => _sandbox.AssetsFolder;
    public string DataFolder => _sandbox.DataFolder;

    /// <summary>The publisher behind the facade: ads as the test asked (none by default), analytics into <see cref="AnalyticsPath"/>.</summary>
    public LocalPublisher Publisher { get; private set; } = null!;
    public string AnalyticsPath => Path.Combine(DataFolder, AnalyticsLog.FileName);

    /// <param name="levels">The level file's records, in playing order.</param>
    /// <param name="build">The build variant; stored before start-up, so it wins over the cohort's build.</param>
    /// <param name="levelIndex">The stored level index to start at.</param>
    /// <param name="prepareStore">Writes further stored progress before start-up (skin, gems, ...).</param>
    /// <param name="start">False: build the scene but run no frame yet.</param>
    /// <param name="publisher">Cohort and ads of the publisher; null: no cohort, no ads.</param>
    /// <param name="developer">The HUD carries the developer loader, as with --developer.</param>
    /// <param name="store">The store of an earlier game, to start the program again over the same progress.</param>
    /// <param name="hints">What answers the hint (none: no hint button).</param>
    /// <param name="language">A device language: the game then also gets the shipped localization asset.</param>
    /// <param name="fonts">What the host's fonts can show (all characters when not given).</param>
    public TestGame(IEnumerable<LevelData> levels, int build = 13, int levelIndex = 0,
        Action<MemoryKeyValueStore>? prepareStore = null, bool start = true, PublisherOptions? publisher = null,
        bool developer = false, MemoryKeyValueStore? store = null, IHintProvider? hints = null,
        SystemLanguage? language = null, IFontService? fonts = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        Directory.CreateDirectory(Path.Combine(AssetsFolder, "levels"));
        Directory.CreateDirectory(DataFolder);
        WriteLevelFile(Config.LevelFileNameForBuild(build), levels);

        _sandbox.Install(Store, Haptics, Sounds);
        if (language is { } deviceLanguage)
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", LocalizationFile.FileName),
                Path.Combine(AssetsFolder, LocalizationFile.FileName));
            GameServices.SystemLanguage = deviceLanguage;
        }
        if (fonts != null) GameServices.Fonts = fonts;

        Store.SetInt("Build", build);
        if (levelIndex != 0) Store.SetInt("LevelIndex", levelIndex);
        prepareStore?.Invoke(Store);
        Publisher = new LocalPublisher(publisher ?? PublisherOptions.NoAds, new AnalyticsLog(AnalyticsPath));
        Pellora.Install(Publisher);

        Host = new HeadlessHost(1080, 1920, 0x5EED, scene => Engine = GameSceneBuilder.Build(scene, developer, hints));
        if (start) Host.Step();
    }

    /// <summary>One level, ordinary build 13.</summary>
    public TestGame(LevelData level, int build = 13) : this([level], build) { }

    /// <summary>Writes a level file (named without extension) into the packaged assets.</summary>
    public void WriteLevelFile(string name, IEnumerable<LevelData> levels)
    {
        var options = new JsonSerializerOptions { IncludeFields = true };
        string text = JsonSerializer.Serialize(levels.ToList(), options);
        File.WriteAllText(Path.Combine(AssetsFolder, "levels", name + ".json"), text, new UTF8Encoding(false));
    }

    // ------------------------------------------------------------------ reading the game

    public Snake Snake(int index = 0) => Engine.snakes[index];

    public bool HasCell(int x, int y) => Engine.DoesPieceExistWithKey(new GridPieceKey(x, y));

    /// <summary>The cell at key (x, y); fails the test when there is none.</summary>
    public GridPiece Cell(int x, int y)
    {
        var key = new GridPieceKey(x, y);
        Assert.True(Engine.DoesPieceExistWithKey(key), $"no cell at {key}");
        return Engine.GetPieceWithKey(key);
    }

    /// <summary>The screen pixel where a world point shows.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Engine.mainCamera.mainCam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen pixel of the centre of the cell at key (x, y).</summary>
    public Vector2 ScreenPointOfCell(int x, int y) => ScreenPointOf(Cell(x, y).transform.position);

    // ------------------------------------------------------------------ playing

    /// <summary>Press at a board-free point, drag <see cref="SwipeLength"/> pixels in the direction over a few frames, release.</summary>
    public void Swipe(Direction direction, float length = SwipeLength, int frames = 4) => Swipe(BoardFreePoint, direction, length, frames);

    public void Swipe(Vector2 from, Direction direction, float length = SwipeLength, int frames = 4)
    {
        Press(from);
        DragTo(from + Offset(direction) * length, frames);
        Release();
    }

    /// <summary>Swipes each direction in turn, letting the snakes come to rest after each.</summary>
    public void Play(params Direction[] directions)
    {
        foreach (var d in directions)
        {
            Swipe(d);
            RunUntilResting();
        }
    }

    public static Vector2 Offset(Direction direction) => direction switch
    {
        Direction.Top => new Vector2(0f, 1f),
        Direction.Right => new Vector2(1f, 0f),
        Direction.Bottom => new Vector2(0f, -1f),
        _ => new Vector2(-1f, 0f),
    };

    public void Press(Vector2 at) => Host.PressAt(at.X, at.Y);

    public void DragTo(Vector2 to, int frames = 4) => Host.DragTo(to.X, to.Y, frames);

    public void Release() => Host.Release();

    /// <summary>One straight stroke across the middle of the drawing pad, pressed, dragged and released in screen pixels.</summary>
    public void DrawStroke(Direction direction, int frames = 8)
    {
        var from = ScreenPointOf(Engine.drawPad.transform.position) - Offset(direction) * 100f;
        Press(from);
        DragTo(from + Offset(direction) * 200f, frames);
        Release();
    }

    public void StepFrames(int frames) => Host.StepFrames(frames);

    /// <summary>Presses and releases the pointer on the middle of a UI element, as a finger taps a button.</summary>
    public void Tap(SceneObject element)
    {
        var rect = element.GetComponent<RectTransform>();
        Assert.NotNull(rect);
        Assert.True(element.activeInHierarchy, $"{element.name} is not on the screen");
        var at = Scene.canvas!.mapping.CanvasToScreen(rect.canvasRect.center);
        Host.Tap(at.X, at.Y);
    }

    /// <summary>Presses a key for one frame.</summary>
    public void PressKey(Key key)
    {
        Scene.keyboard.Press(key);
        Host.Step();
    }

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames);

    /// <summary>Runs frames until no snake is moving (a move, its chained bounces and pushes all done).</summary>
    public bool RunUntilResting(int maxFrames = 600) => Host.RunUntil(() => Engine.movingSnakes.Count == 0, maxFrames);

    public void Dispose()
    {
        Publisher.Dispose();
        _sandbox.Dispose();
    }
}
