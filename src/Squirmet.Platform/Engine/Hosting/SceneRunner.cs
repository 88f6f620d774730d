namespace Squirmet.Platform.Engine;

/// <summary>
/// The one frame loop, shared by the desktop and the headless host. A host writes the pointer (device
/// state or queued test input), then calls <see cref="RunFrame"/>, then draws if it has a window:
/// <list type="number">
/// <item>the clock advances and the pointer's and keys' edges for this frame are settled (the gamepad's as keys);</item>
/// <item>the publisher's full-screen ad takes the pointer while it is open, and its callbacks that are due run;</item>
/// <item>Start of components that have not started yet, in scene order;</item>
/// <item>the UI canvas turns the pointer into button clicks (each press asked of its <see cref="UiCanvas.pressGate"/>);</item>
/// <item>Update of every active, enabled component, in scene order;</item>
/// <item>tween steps and completions, due scheduled calls, due routines, clip animation steps and events, particles;</item>
/// <item>LateUpdate, in scene order;</item>
/// <item>objects destroyed during the frame leave the scene;</item>
/// <item>a scene load asked for during the frame rebuilds the scene.</item>
/// </list>
/// After drawing, the host calls <see cref="RunPostRender"/>.
/// </summary>
public sealed class SceneRunner
{
    private readonly Action<Scene>? _build;

    /// <param name="scene">The scene to run.</param>
    /// <param name="build">Fills a fresh scene when the game asks for a scene load; null: loads are ignored.</param>
    public SceneRunner(Scene scene, Action<Scene>? build = null)
    {
        this.scene = scene;
        _build = build;
    }

    public Scene scene { get; private set; }

    /// <summary>Raised after a scene load replaced <see cref="scene"/>.</summary>
    public event Action<Scene>? SceneLoaded;

    public void RunFrame(float deltaTime)
    {
        var s = scene;
        s.clock.Advance(deltaTime);
        s.pointer.BeginFrame();
        s.gamepad.BeginFrame(s.keyboard);
        s.keyboard.BeginFrame();
        Publisher.Pellora.BeginFrame(s, deltaTime);
        s.RunStarts();
        s.canvas?.ProcessPointer(s.pointer);
        s.RunUpdates();
        s.RunTimed();
        s.RunLateUpdates();
        s.RunDestroys();
        if (s.pendingSceneLoad is { } sceneName)
        {
            s.ClearPendingSceneLoad();
            if (_build != null) Reload(sceneName);
        }
    }

    /// <summary>
    /// Calls the after-render hook of every active camera, lowest depth first. The desktop host calls
    /// it after drawing a frame; the headless host after every frame, as if it had drawn one.
    /// </summary>
    public void RunPostRender()
    {
        var s = scene;
        s.GetCameras(_cameras);
        _cameras.Sort(ByDepth);
        for (int i = 0; i < _cameras.Count; i++) _cameras[i].onPostRender?.Invoke();
        _cameras.Clear();
    }

    private readonly List<Camera> _cameras = new();
    private static readonly Comparison<Camera> ByDepth = (a, b) => a.depth.CompareTo(b.depth);

    private void Reload(string sceneName)
    {
        var old = scene;
        for (int i = old.rootCount - 1; i >= 0; i--) SceneObject.Destroy(old.GetRoot(i));
        old.RunDestroys();
        var fresh = new Scene(old.screenWidth, old.screenHeight, old.random.NextULong(), sceneName)
        {
            screenReadback = old.screenReadback,
        };
        scene = fresh;
        _build!(fresh);
        SceneLoaded?.Invoke(fresh);
    }
}
