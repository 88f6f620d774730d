using System.Numerics;

namespace Squirmet.Platform.Engine;

/// <summary>
/// One object of the scene tree: name, tag, layer, activation, parent and children, a transform
/// and a list of components.
/// <para>
/// Transform: local position, local Euler angles in degrees and local scale. Euler angles turn the
/// object about Z first, then X, then Y (the order a common phone engine uses); world values are
/// derived through the parents. Matrices follow System.Numerics' row-vector convention:
/// <c>Vector3.Transform(local, localToWorldMatrix)</c> gives the world point.
/// </para>
/// <para>
/// An object created without a scene is a template: its components get no Awake/Start/Update
/// until a copy (or the object itself) joins a scene through <see cref="SetParent"/> or
/// <see cref="Scene.AddRoot"/>.
/// </para>
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;

    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public string name;
    public string tag = "Untagged";
    public int layer;

    public SceneObject(string name = "Object") => this.name = name;

    /// <summary>Creates an object directly under <paramref name="parent"/> (in its scene, if any).</summary>
    public SceneObject(string name, SceneObject parent) : this(name) => SetParent(parent, false);

    /// <summary>Creates a root object of <paramref name="scene"/>.</summary>
    public SceneObject(string name, Scene scene) : this(name) => scene.AddRoot(this);

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? scene { get; private set; }

    public SceneObject? parent => _parent;
    public int childCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    public IReadOnlyList<SceneObject> children => _children;
    public int componentCount => _components.Count;
    public Component GetComponentAt(int index) => _components[index];

    /// <summary>Set by <see cref="Destroy"/>; the object leaves the scene at the end of the frame.</summary>
    public bool isDestroyed { get; private set; }

    // ------------------------------------------------------------------ activation

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself, all parents active, in a scene and not destroyed.</summary>
    public bool activeInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActivation();
    }

    private void RefreshActivation()
    {
        bool now = scene != null && !isDestroyed && _activeSelf && (_parent == null || _parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (int i = 0; i < _components.Count; i++) _components[i].RefreshLifecycle();
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActivation();
    }

    // ------------------------------------------------------------------ hierarchy

    public SceneObject root
    {
        get
        {
            var o = this;
            while (o._parent != null) o = o._parent;
            return o;
        }
    }

    public bool IsChildOf(SceneObject other)
    {
        for (var o = this; o != null; o = o._parent)
            if (o == other) return true;
        return false;
    }

    public int GetSiblingIndex() =>
        _parent != null ? _parent._children.IndexOf(this) : scene?.IndexOfRoot(this) ?? 0;

    /// <summary>Moves the object to the end of its parent's children, so that it draws over its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    /// <summary>
    /// Moves the object under <paramref name="newParent"/> (null: a root of its current scene).
    /// With <paramref name="keepWorldPosition"/> the world position, rotation and (approximately) scale stay as they were.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPosition = true)
    {
        if (newParent == _parent && (newParent != null || scene == null || scene.IndexOfRoot(this) >= 0)) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent.name}'.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorldPosition)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        var oldScene = scene;
        if (_parent != null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(this);

        _parent = newParent;
        var newScene = newParent != null ? newParent.scene : oldScene;
        if (newParent != null) newParent._children.Add(this);
        else newScene?.InsertRoot(this);

        if (newScene != oldScene) SetSceneRecursive(newScene);
        scene?.MarkStructureChanged();
        oldScene?.MarkStructureChanged();

        if (keepWorldPosition)
        {
            rotation = worldRot;
            var parentScale = _parent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
            position = worldPos;
        }
        MarkWorldDirty();
        RefreshActivation();
    }

    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    internal void AttachToScene(Scene newScene)
    {
        SetSceneRecursive(newScene);
        RefreshActivation();
    }

    internal void DetachFromScene() => SetSceneRecursive(null);

    private void SetSceneRecursive(Scene? newScene)
    {
        scene = newScene;
        for (int i = 0; i < _children.Count; i++) _children[i].SetSceneRecursive(newScene);
    }

    /// <summary>Direct child by name, or a path of names separated by '/' ("Door/Leaf").</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            SceneObject? next = null;
            for (int i = 0; i < current._children.Count; i++)
            {
                if (part.SequenceEqual(current._children[i].name)) { next = current._children[i]; break; }
            }
            if (next == null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>First object named <paramref name="childName"/> in the subtree (depth first, this object included).</summary>
    public SceneObject? FindDeep(string childName)
    {
        if (name == childName) return this;
        for (int i = 0; i < _children.Count; i++)
        {
            var hit = _children[i].FindDeep(childName);
            if (hit != null) return hit;
        }
        return null;
    }

    // ------------------------------------------------------------------ components

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Bind(this);
        _components.Add(c);
        scene?.MarkStructureChanged();
        c.RefreshLifecycle();
    }

    internal void RemoveComponentRecord(Component c)
    {
        _components.Remove(c);
        scene?.MarkStructureChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].isDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    /// <summary>Adds every component of type T on this object to <paramref name="results"/> (not cleared).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].isDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (!includeInactive && !c._activeSelf) continue;
            var hit = c.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Adds every T of the subtree, depth first, to <paramref name="results"/> (not cleared).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ------------------------------------------------------------------ transform

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkWorldDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (Z applied first, then X, then Y).</summary>
    public Vector3 localEulerAngles
    {
        get => _localEuler;
        set
        {
            _localEuler = value;
            _localRotation = EulerMath.FromEuler(value);
            MarkWorldDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            _localEuler = EulerMath.ToEuler(_localRotation);
            MarkWorldDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkWorldDirty(); }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { EnsureWorld(); return _localToWorld; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 position
    {
        get { EnsureWorld(); return _localToWorld.Translation; }
        set
        {
            if (_parent == null) localPosition = value;
            else localPosition = Vector3.Transform(value, _parent.worldToLocalMatrix);
        }
    }

    public Quaternion rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set
        {
            if (_parent == null) localRotation = value;
            else localRotation = Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 eulerAngles
    {
        get => EulerMath.ToEuler(rotation);
        set => rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring shear from rotated parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    /// <summary>Turns the object by Euler angles (degrees) in its own space.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * EulerMath.FromEuler(eulerDegrees);

    private void MarkWorldDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldDirty();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _worldDirty = false;
    }

    // ------------------------------------------------------------------ copying and destruction

    /// <summary>
    /// Deep copy of <paramref name="template"/> with its children and components, placed under
    /// <paramref name="parent"/> with the template's local transform. Without a parent the copy becomes
    /// a root of the template's scene, or another template when the template is in no scene.
    /// See <see cref="ObjectCopier"/> for how component fields are copied.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent) =>
        ObjectCopier.Copy(template, parent, parent == null ? template.scene : null);

    /// <summary>Deep copy placed as a root of <paramref name="scene"/>.</summary>
    public static SceneObject Instantiate(SceneObject template, Scene scene) => ObjectCopier.Copy(template, null, scene);

    /// <summary>Copy of the component's object; returns the copy's matching component.</summary>
    public static T Instantiate<T>(T templateComponent, SceneObject? parent) where T : Component
    {
        ObjectCopier.Copy(templateComponent.sceneObject, parent, parent == null ? templateComponent.scene : null, out var map);
        return (T)map[templateComponent];
    }

    /// <summary>
    /// A fresh copy of a template component's object, placed at the origin of <paramref name="parent"/>
    /// (or of the world, as a root of the template's scene) with no rotation: how the game makes the
    /// objects it creates while it plays.
    /// </summary>
    public static T InstantiateAtOrigin<T>(T templateComponent, SceneObject? parent) where T : Component
    {
        var copy = Instantiate(templateComponent, parent);
        copy.sceneObject.localPosition = Vector3.Zero;
        copy.sceneObject.localEulerAngles = Vector3.Zero;
        return copy;
    }

    /// <summary>
    /// Marks the object and its subtree destroyed; it stops updating at once and leaves the scene at
    /// the end of the frame, after LateUpdate. A template (no scene) is dropped at once.
    /// </summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.isDestroyed) return;
        obj.MarkDestroyed();
        if (obj.scene != null) obj.scene.QueueDestroy(obj);
        else obj.FinishDestroy();
    }

    private void MarkDestroyed()
    {
        isDestroyed = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDestroyed();
        RefreshActivation();
    }

    /// <summary>Runs OnDestroy on the subtree and takes it out of the tree.</summary>
    internal void FinishDestroy()
    {
        CallOnDestroy();
        var oldScene = scene;
        if (_parent != null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(this);
        _parent = null;
        SetSceneRecursive(null);
        oldScene?.MarkStructureChanged();
    }

    private void CallOnDestroy()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].CallOnDestroy();
        for (int i = 0; i < _components.Count; i++) _components[i].DestroyedBySceneObject();
    }

    internal List<Component> ComponentList => _components;
    internal List<SceneObject> ChildList => _children;

    /// <summary>Raw transform copy used by the copier (keeps the stored Euler hint).</summary>
    internal void CopyTransformFrom(SceneObject other)
    {
        _localPosition = other._localPosition;
        _localEuler = other._localEuler;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _activeSelf = other._activeSelf;
        MarkWorldDirty();
    }

    internal void AddChildRaw(SceneObject child)
    {
        child._parent = this;
        _children.Add(child);
    }

    internal void ClearParentRaw() => _parent = null;

    public override string ToString() => name;
}
