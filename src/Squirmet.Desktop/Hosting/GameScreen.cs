using Raylib_cs;
using Squirmet.Desktop.Input;
using Squirmet.Desktop.Rendering;
using Squirmet.Platform;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Publisher;

namespace Squirmet.Desktop.Hosting;

/// <summary>
/// The game in the window: the platform's frame loop over a scene filled by <c>build</c>, fed with
/// the window's input and drawn by the scene renderer.
/// </summary>
public sealed class GameScreen : IScreen
{
    /// <summary>A frame longer than this (a stalled window, a debugger) advances the game by this much only.</summary>
    public const float LongestFrame = 0.1f;

    private readonly SceneRunner _runner;
    private readonly LanguageFonts _fonts;
    private readonly SceneRenderer _renderer;
    private readonly PublisherPainter _publisher;
    private int _appliedFrameRate;

    public int ExitCode => 0;

    /// <summary>
    /// Builds the scene with <paramref name="build"/> and runs its start-up (the game settles its
    /// variant, reads its level file and lays out the first level) in a frame of no length. Touches
    /// nothing of the window, so the desktop host runs it while the window opens.
    /// </summary>
    public static SceneRunner Prepare(Action<Scene> build, int width, int height)
    {
        var scene = new Scene(width, height, GameServices.Random.NextULong())
        {
            screenReadback = new WindowReadback(),
        };
        build(scene);
        var runner = new SceneRunner(scene, build);
        runner.RunFrame(0f);
        PaintShownPictures(scene);
        return runner;
    }

    /// <summary>
    /// Reads the pixels of every picture the interface shows now, so that pictures painted on first use
    /// (the HUD's icons) are painted here, beside the window's opening, and not in the first frame.
    /// </summary>
    private static void PaintShownPictures(Scene scene)
    {
        if (scene.canvas is not { } canvas) return;
        var graphics = new List<UiGraphic>();
        canvas.CollectGraphics(graphics);
        foreach (var graphic in graphics)
            if (graphic is UiImage { texture: { } texture }) _ = texture.pixels;
    }

    /// <summary>Shows a scene made by <see cref="Prepare"/>; needs the window.</summary>
    /// <param name="fonts">The language fonts the game prepares (<see cref="GameServices.Fonts"/>); drawn with <paramref name="font"/> where a language has none.</param>
    public GameScreen(UiFont font, LanguageFonts fonts, SceneRunner runner)
    {
        _runner = runner;
        _fonts = fonts;
        _fonts.Attach(font);
        _renderer = new SceneRenderer(_fonts);
        _publisher = new PublisherPainter(_fonts);
    }

    public Scene scene => _runner.scene;

    public void Update(float deltaSeconds)
    {
        var s = _runner.scene;
        s.SetScreenSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        if (s.targetFrameRate > 0 && s.targetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = s.targetFrameRate;
            Raylib.SetTargetFPS(_appliedFrameRate);
        }
        DesktopInput.Read(s);
        _runner.RunFrame(Math.Clamp(deltaSeconds, 0f, LongestFrame));
    }

    /// <summary>The scene, then the publisher's banner and full-screen ad over everything.</summary>
    public void Draw()
    {
        _renderer.Draw(_runner.scene);
        _publisher.Draw(Pellora.publisher, _runner.scene.clock.time);
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _fonts.Dispose();
    }
}
