using Squirmet.Platform.Randomness;
using Squirmet.Platform.Tweening;

namespace Squirmet.Platform.Engine;

/// <summary>
/// The scene: root objects, the clock, the pointer, the screen size, the scheduler, routines, tweens,
/// clip animations, particles, cameras, colliders and the UI canvas. A <see cref="SceneRunner"/> runs
/// its frames; the scene itself never reads wall time.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _ordered = new();
    // Scene order, kept only of the components whose type has an Update or a LateUpdate of its own:
    // most components (renderers, colliders, UI graphics) have neither, and a frame need not visit them.
    private readonly List<Component> _updateOrder = new();
    private readonly List<Component> _lateUpdateOrder = new();
    private bool _orderDirty = true;
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<SceneObject> _destroyBatch = new();

    internal readonly List<Camera> cameraList = new();
    internal readonly List<ClipAnimation> clipList = new();
    internal readonly List<ParticleBurst> particleList = new();
    internal readonly List<BoxCollider> colliderList = new();

    private static readonly Comparison<Component> ByOrder = (a, b) => a.orderIndex.CompareTo(b.orderIndex);

    public Scene(int screenWidth = 1080, int screenHeight = 1920, ulong seed = 0x5EED, string name = "Main")
    {
        this.name = name;
        SetScreenSize(screenWidth, screenHeight);
        random = new SeededRandom(seed);
        scheduler = new Scheduler(this);
        routines = new RoutineRunner(this);
        tweens = new TweenRunner(this);
        physics = new Physics(this);
    }

    public string name { get; }
    public Clock clock { get; } = new();
    public Pointer pointer { get; } = new();
    public Keyboard keyboard { get; } = new();
    /// <summary>The first gamepad; its presses reach the game as <see cref="keyboard"/> keys.</summary>
    public Gamepad gamepad { get; } = new();
    /// <summary>The stream for effects (particle bursts, camera shake), apart from the game's own random source.</summary>
    public SeededRandom random { get; set; }
    public Scheduler scheduler { get; }
    public RoutineRunner routines { get; }
    public TweenRunner tweens { get; }
    public Physics physics { get; }

    /// <summary>The UI canvas: the first <see cref="UiCanvas"/> to wake in this scene.</summary>
    public UiCanvas? canvas { get; internal set; }

    public int screenWidth { get; private set; }
    public int screenHeight { get; private set; }

    /// <summary>The frame rate the game asks for; hosts with a window honour it, the headless host ignores it.</summary>
    public int targetFrameRate { get; set; } = -1;

    /// <summary>Vertical sync request (0 = off), as asked by the game.</summary>
    public int vSyncCount { get; set; } = 1;

    /// <summary>Screen pixel read-back, supplied by the host (the headless host gives a blank screen).</summary>
    public IScreenReadback? screenReadback { get; set; }

    /// <summary>Set by <see cref="LoadScene"/>; the runner rebuilds the scene at the end of the frame.</summary>
    public string? pendingSceneLoad { get; private set; }

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Screen size {width} x {height} must be positive.");
        screenWidth = width;
        screenHeight = height;
    }

    /// <summary>Asks the host to rebuild the scene named <paramref name="sceneName"/> after this frame.</summary>
    public void LoadScene(string sceneName) => pendingSceneLoad = sceneName;

    internal void ClearPendingSceneLoad() => pendingSceneLoad = null;

    // ------------------------------------------------------------------ roots and lookup

    public int rootCount => _roots.Count;
    public SceneObject GetRoot(int index) => _roots[index];
    public IReadOnlyList<SceneObject> rootObjects => _roots;

    /// <summary>Creates an empty object as a root of this scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string objectName, SceneObject? parent = null)
    {
        var o = new SceneObject(objectName);
        if (parent != null)
        {
            if (parent.scene != this) throw new ArgumentException($"'{parent.name}' is not in scene '{name}'.", nameof(parent));
            o.SetParent(parent, false);
        }
        else AddRoot(o);
        return o;
    }

    /// <summary>Makes a parentless, scene-less object (for example a template) a root of this scene.</summary>
    public void AddRoot(SceneObject obj)
    {
        if (obj.parent != null) throw new ArgumentException($"'{obj.name}' has a parent; use SetParent.", nameof(obj));
        if (obj.scene != null) throw new ArgumentException($"'{obj.name}' is already in a scene.", nameof(obj));
        _roots.Add(obj);
        MarkStructureChanged();
        obj.AttachToScene(this);
    }

    internal void InsertRoot(SceneObject obj) => _roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    /// <summary>First active object named <paramref name="objectName"/>, depth first.</summary>
    public SceneObject? Find(string objectName)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var hit = FindActive(_roots[i], objectName, null);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>First active object carrying <paramref name="tagName"/>, depth first.</summary>
    public SceneObject? FindWithTag(string tagName)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var hit = FindActive(_roots[i], null, tagName);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Adds every active object carrying <paramref name="tagName"/> to <paramref name="results"/> (cleared first).</summary>
    public void FindAllWithTag(string tagName, List<SceneObject> results)
    {
        results.Clear();
        for (int i = 0; i < _roots.Count; i++) CollectTagged(_roots[i], tagName, results);
    }

    private static SceneObject? FindActive(SceneObject o, string? objectName, string? tagName)
    {
        if (!o.activeInHierarchy) return null;
        if ((objectName != null && o.name == objectName) || (tagName != null && o.tag == tagName)) return o;
        for (int i = 0; i < o.childCount; i++)
        {
            var hit = FindActive(o.GetChild(i), objectName, tagName);
            if (hit != null) return hit;
        }
        return null;
    }

    private static void CollectTagged(SceneObject o, string tagName, List<SceneObject> results)
    {
        if (!o.activeInHierarchy) return;
        if (o.tag == tagName) results.Add(o);
        for (int i = 0; i < o.childCount; i++) CollectTagged(o.GetChild(i), tagName, results);
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every active and enabled T in scene order.
    /// Allocates nothing once the list has grown to size: renderers call it every frame.
    /// </summary>
    public void CollectActive<T>(List<T> results) where T : Component
    {
        results.Clear();
        for (int i = 0; i < _roots.Count; i++) CollectActive(_roots[i], results);
    }

    private static void CollectActive<T>(SceneObject o, List<T> results) where T : Component
    {
        if (!o.activeInHierarchy) return;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && t.enabled && !t.isDestroyed) results.Add(t);
        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++) CollectActive(kids[i], results);
    }

    /// <summary>The camera tagged "MainCamera", else the first active camera.</summary>
    public Camera? mainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < cameraList.Count; i++)
            {
                var c = cameraList[i];
                if (!c.isActiveAndEnabled) continue;
                if (c.sceneObject.tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Active cameras, in the order they joined the scene, into <paramref name="results"/> (cleared first).</summary>
    public void GetCameras(List<Camera> results)
    {
        results.Clear();
        for (int i = 0; i < cameraList.Count; i++)
            if (cameraList[i].isActiveAndEnabled) results.Add(cameraList[i]);
    }

    // ------------------------------------------------------------------ registration

    internal void MarkStructureChanged() => _orderDirty = true;

    internal void RegisterComponent(Component c)
    {
        _pendingStart.Add(c);
        _orderDirty = true;
        switch (c)
        {
            case Camera cam: cameraList.Add(cam); break;
            case ClipAnimation clip: clipList.Add(clip); break;
            case ParticleBurst burst: particleList.Add(burst); break;
            case BoxCollider box: colliderList.Add(box); break;
            case UiCanvas ui: canvas ??= ui; break;
        }
    }

    internal void UnregisterComponent(Component c)
    {
        _pendingStart.Remove(c);
        switch (c)
        {
            case Camera cam: cameraList.Remove(cam); break;
            case ClipAnimation clip: clipList.Remove(clip); break;
            case ParticleBurst burst: particleList.Remove(burst); break;
            case BoxCollider box: colliderList.Remove(box); break;
            case UiCanvas ui when canvas == ui: canvas = null; break;
        }
        scheduler.Cancel(c, null);
        routines.StopAll(c);
    }

    internal void QueueDestroy(SceneObject obj) => _destroyQueue.Add(obj);

    private void EnsureOrder()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        _ordered.Clear();
        for (int i = 0; i < _roots.Count; i++) AppendOrder(_roots[i]);
        _updateOrder.Clear();
        _lateUpdateOrder.Clear();
        for (int i = 0; i < _ordered.Count; i++)
        {
            var c = _ordered[i];
            c.orderIndex = i;
            var overrides = FrameMethods.Of(c.GetType());
            if (overrides.update) _updateOrder.Add(c);
            if (overrides.lateUpdate) _lateUpdateOrder.Add(c);
        }
    }

    private void AppendOrder(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) _ordered.Add(comps[i]);
        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++) AppendOrder(kids[i]);
    }

    // ------------------------------------------------------------------ frame phases (run by SceneRunner)

    /// <summary>Start of every component that is active and enabled and has not started yet, in scene order.
    /// Components created by a Start are started in the same phase.</summary>
    internal void RunStarts()
    {
        for (int round = 0; round < 64 && _pendingStart.Count > 0; round++)
        {
            EnsureOrder();
            _startBatch.Clear();
            for (int i = _pendingStart.Count - 1; i >= 0; i--)
            {
                var c = _pendingStart[i];
                if (c.isDestroyed || c.started) { _pendingStart.RemoveAt(i); continue; }
                if (!c.isActiveAndEnabled) continue;
                _startBatch.Add(c);
                _pendingStart.RemoveAt(i);
            }
            if (_startBatch.Count == 0) return;
            _startBatch.Sort(ByOrder);
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                if (c.started || c.isDestroyed) continue;
                if (!c.isActiveAndEnabled) { _pendingStart.Add(c); continue; }
                c.started = true;
                c.Start();
            }
        }
    }

    internal void RunUpdates()
    {
        EnsureOrder();
        // A component added during this phase changes the order; it starts, and updates, next frame.
        var order = _updateOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (c.started && c.isActiveAndEnabled) c.Update();
        }
    }

    /// <summary>Tween steps and completions, due calls, due routines, clip animation steps and events, particles.</summary>
    internal void RunTimed()
    {
        float dt = clock.deltaTime;
        tweens.Step();
        scheduler.Step();
        routines.Step();
        for (int i = 0; i < clipList.Count; i++)
        {
            var clip = clipList[i];
            if (clip.isActiveAndEnabled) clip.Step(dt);
        }
        for (int i = 0; i < particleList.Count; i++)
        {
            var p = particleList[i];
            if (!p.isDestroyed) p.Step(dt);
        }
    }

    internal void RunLateUpdates()
    {
        EnsureOrder();
        var order = _lateUpdateOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (c.started && c.isActiveAndEnabled) c.LateUpdate();
        }
    }

    /// <summary>Takes the objects destroyed during this frame out of the scene.</summary>
    internal void RunDestroys()
    {
        for (int round = 0; round < 16 && _destroyQueue.Count > 0; round++)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (int i = 0; i < _destroyBatch.Count; i++)
            {
                var o = _destroyBatch[i];
                if (o.scene == this) o.FinishDestroy();
            }
        }
        _destroyBatch.Clear();
    }
}

/// <summary>Reads screen pixels after a frame was drawn (bottom-left origin).</summary>
public interface IScreenReadback
{
    Texture ReadPixels(int x, int y, int width, int height);
}

/// <summary>Which of the per-frame methods a component type overrides; looked up once per type.</summary>
internal static class FrameMethods
{
    private static readonly Dictionary<Type, (bool update, bool lateUpdate)> Known = new();

    public static (bool update, bool lateUpdate) Of(Type type)
    {
        lock (Known)
        {
            if (Known.TryGetValue(type, out var found)) return found;
            found = (Overrides(type, nameof(Component.Update)), Overrides(type, nameof(Component.LateUpdate)));
            Known[type] = found;
            return found;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                          System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return method != null && method.DeclaringType != typeof(Component);
    }
}
