using System.Numerics;

namespace Squirmet.Platform.Engine;

/// <summary>
/// The frame loop without a window, for tests and tools: the clock advances exactly by the steps
/// given, the random source is seeded, and the pointer is driven in screen pixels (origin bottom-left).
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>One frame at 60 frames per second.</summary>
    public const float FrameTime = 1f / 60f;

    private readonly SceneRunner _runner;

    public HeadlessHost(int screenWidth = 1080, int screenHeight = 1920, ulong seed = 0x5EED, Action<Scene>? build = null)
    {
        var scene = new Scene(screenWidth, screenHeight, seed) { screenReadback = new BlankScreen() };
        _runner = new SceneRunner(scene, build);
        build?.Invoke(scene);
    }

    public Scene scene => _runner.scene;
    public SceneRunner runner => _runner;
    public Pointer pointer => scene.pointer;
    public Clock clock => scene.clock;

    /// <summary>Runs one frame covering <paramref name="seconds"/>.</summary>
    public void Step(float seconds = FrameTime)
    {
        _runner.RunFrame(seconds);
        _runner.RunPostRender();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void StepFrames(int frames, float seconds = FrameTime)
    {
        for (int i = 0; i < frames; i++) Step(seconds);
    }

    /// <summary>Runs frames for at least <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds, float frameTime = FrameTime)
    {
        double end = clock.timeAsDouble + seconds - 1e-6;
        while (clock.timeAsDouble < end) Step(frameTime);
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds (tested before each frame); returns whether
    /// it held within <paramref name="maxFrames"/> frames.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, float frameTime = FrameTime)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(frameTime);
        }
        return condition();
    }

    /// <summary>Presses at (x, y) and runs the press frame.</summary>
    public void PressAt(float x, float y)
    {
        pointer.Press(x, y);
        Step();
    }

    /// <summary>Drags the held pointer to (x, y) over <paramref name="frames"/> frames in equal steps.</summary>
    public void DragTo(float x, float y, int frames = 6)
    {
        var start = pointer.position;
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(start, new Vector2(x, y), i / (float)frames);
            pointer.MoveTo(p.X, p.Y);
            Step();
        }
    }

    /// <summary>Releases the pointer and runs the release frame.</summary>
    public void Release()
    {
        pointer.Release();
        Step();
    }

    /// <summary>Press, drag and release: a whole swipe.</summary>
    public void Swipe(Vector2 from, Vector2 to, int frames = 6)
    {
        PressAt(from.X, from.Y);
        DragTo(to.X, to.Y, frames);
        Release();
    }

    /// <summary>Press and release at one point: a tap.</summary>
    public void Tap(float x, float y)
    {
        PressAt(x, y);
        Release();
    }

    /// <summary>A headless screen: read-back gives a transparent black picture of the asked size.</summary>
    private sealed class BlankScreen : IScreenReadback
    {
        public Texture ReadPixels(int x, int y, int width, int height) => new(width, height, "Screen");
    }
}
