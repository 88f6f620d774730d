using System.Collections;

namespace Squirmet.Platform.Engine;

/// <summary>
/// Base of everything that lives on a <see cref="SceneObject"/>.
/// <para>
/// Lifecycle: <see cref="Awake"/> once, when the component is first in a scene on an active object
/// (at creation for objects made active in a scene, after all fields are copied for
/// <see cref="SceneObject.Instantiate(SceneObject, SceneObject?)"/>); <see cref="OnEnable"/> /
/// <see cref="OnDisable"/> whenever it becomes active-and-enabled or stops being so;
/// <see cref="Start"/> once, at the start of the first frame in which it is active and enabled, before
/// its first <see cref="Update"/>; <see cref="Update"/> and <see cref="LateUpdate"/> once per frame;
/// <see cref="OnDestroy"/> at the end of the frame it was destroyed in.
/// </para>
/// <para>
/// Order: within each phase components run in scene order: the depth-first order of the scene tree
/// (roots in the order they joined the scene, children in sibling order, components in the order they
/// were added). A game controller created before the HUD therefore starts and updates before it.
/// </para>
/// </summary>
public abstract class Component
{
    [NotCopied] private SceneObject? _sceneObject;
    [NotCopied] internal bool awoken;
    [NotCopied] internal bool started;
    [NotCopied] internal bool enabledInScene;
    [NotCopied] internal int orderIndex;
    [NotCopied] private bool _destroyed;
    private bool _enabled = true;

    /// <summary>The object this component lives on.</summary>
    public SceneObject sceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not on an object.");

    /// <summary>The object's transform (the transform lives on the object itself).</summary>
    public SceneObject transform => sceneObject;

    public Scene? scene => _sceneObject?.scene;
    public string name => sceneObject.name;
    public string tag => sceneObject.tag;

    /// <summary>The scene's clock; throws when the object is not in a scene.</summary>
    public Clock clock => RequireScene().clock;

    public bool isDestroyed => _destroyed;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshLifecycle();
        }
    }

    /// <summary>Enabled, on an object active in a scene, and not destroyed.</summary>
    public bool isActiveAndEnabled => !_destroyed && _enabled && _sceneObject != null && _sceneObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => sceneObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Copy of <paramref name="template"/> under <paramref name="parent"/>; with no parent, a root of this component's scene.</summary>
    protected SceneObject Instantiate(SceneObject template, SceneObject? parent = null) =>
        parent != null ? SceneObject.Instantiate(template, parent) : SceneObject.Instantiate(template, RequireScene());

    /// <summary>Copy of the template component's object; returns the copy's matching component.</summary>
    protected T Instantiate<T>(T template, SceneObject? parent = null) where T : Component =>
        SceneObject.Instantiate(template, parent ?? throw new ArgumentNullException(nameof(parent), "Give the copy a parent object."));

    protected static void Destroy(SceneObject? obj) => SceneObject.Destroy(obj);

    // ------------------------------------------------------------------ scheduled calls by name

    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> of this component after
    /// <paramref name="delay"/> seconds. Pass the name with nameof(...). An unknown name throws at once.
    /// </summary>
    public void Invoke(string methodName, float delay)
    {
        var call = MethodCache.GetParameterless(GetType(), methodName);
        RequireScene().scheduler.Add(this, methodName, call, delay, -1f);
    }

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        var call = MethodCache.GetParameterless(GetType(), methodName);
        RequireScene().scheduler.Add(this, methodName, call, delay, Math.Max(0f, rate));
    }

    /// <summary>Cancels every pending call of <paramref name="methodName"/> on this component.</summary>
    public void CancelInvoke(string methodName) => scene?.scheduler.Cancel(this, methodName);

    /// <summary>Cancels every pending call on this component.</summary>
    public void CancelInvoke() => scene?.scheduler.Cancel(this, null);

    public bool IsInvoking(string methodName) => scene?.scheduler.IsPending(this, methodName) ?? false;

    public bool IsInvoking() => scene?.scheduler.IsPending(this, null) ?? false;

    // ------------------------------------------------------------------ routines

    /// <summary>
    /// Runs <paramref name="routine"/> at once up to its first yield, then resumes it in later frames:
    /// yield null waits one frame, <see cref="WaitForSeconds"/> waits that long, a nested IEnumerator
    /// runs to its end first. Stops when the component is destroyed or its object deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => RequireScene().routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) scene?.routines.Stop(routine);
    }

    public void StopAllRoutines() => scene?.routines.StopAll(this);

    // ------------------------------------------------------------------ internals

    internal Scene RequireScene() =>
        _sceneObject?.scene ?? throw new InvalidOperationException($"{GetType().Name} on '{_sceneObject?.name}' is not in a scene.");

    internal void Bind(SceneObject owner)
    {
        if (_sceneObject != null) throw new InvalidOperationException("A component belongs to one object only.");
        _sceneObject = owner;
    }

    /// <summary>Brings Awake/OnEnable/OnDisable up to date with the object's activation.</summary>
    internal void RefreshLifecycle()
    {
        if (_destroyed || _sceneObject == null) return;
        var s = _sceneObject.scene;
        if (s == null) return;
        if (_sceneObject.activeInHierarchy && !awoken)
        {
            awoken = true;
            s.RegisterComponent(this);
            Awake();
        }
        bool shouldBeEnabled = awoken && isActiveAndEnabled;
        if (shouldBeEnabled == enabledInScene) return;
        enabledInScene = shouldBeEnabled;
        if (shouldBeEnabled) OnEnable();
        else OnDisable();
    }

    internal void DestroyedBySceneObject()
    {
        if (_destroyed) return;
        var s = _sceneObject?.scene;
        if (enabledInScene)
        {
            enabledInScene = false;
            OnDisable();
        }
        _destroyed = true;
        if (awoken)
        {
            OnDestroy();
            s?.UnregisterComponent(this);
        }
    }

    internal void MarkDestroyedFlag() => _destroyed = true;
}
