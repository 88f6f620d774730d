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

    /// <param name="fonts">The language fonts the game prepares (<see cref="GameServices.Fonts"/>); drawn with <paramref name="font"/> where a language has none.</param>
    public GameScreen(UiFont font, LanguageFonts fonts, Action<Scene> build)
    {
        _fonts = fonts;
        _fonts.Attach(font);
        _renderer = new SceneRenderer(_fonts);
        _publisher = new PublisherPainter(_fonts);
        try
        {
            var scene = new Scene(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), GameServices.Random.NextULong())
            {
                screenReadback = new WindowReadback(),
            };
            build(scene);
            _runner = new SceneRunner(scene, build);
        }
        catch
        {
            _renderer.Dispose();
            _fonts.Dispose();
            throw;
        }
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
