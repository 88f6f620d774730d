using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Squirmet.Platform.Engine;

/// <summary>A component field that a copy does not take from its template: it keeps the value its own initializer gave it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;

/// <summary>
/// Deep copies of object subtrees (<see cref="SceneObject.Instantiate(SceneObject, SceneObject?)"/>).
/// <para>
/// Each component of the copy is a new instance (so field initializers run), then every instance
/// field declared by its class and its bases up to <see cref="Component"/> is taken from the template,
/// through reflection cached per type:
/// references to objects or components inside the copied subtree point to their copies; references
/// outside it (other scene objects, materials, textures, clips) are shared; arrays and List&lt;T&gt;
/// are copied with their elements remapped the same way, so a copy never shares a list with its
/// template; single-target delegates whose target lies inside the subtree are rebound to the copy.
/// Other collections (dictionaries, sets, queues) and fields marked <see cref="NotCopiedAttribute"/>
/// keep the copy's own fresh value. Awake runs on the copies after all fields are set, in scene order.
/// </para>
/// </summary>
internal static class ObjectCopier
{
    private enum FieldKind { Plain, SceneRef, ArrayCopy, ListCopy, DelegateRef, KeepFresh }

    private sealed record FieldPlan(FieldInfo field, FieldKind kind);

    private static readonly ConcurrentDictionary<Type, FieldPlan[]> Plans = new();

    public static SceneObject Copy(SceneObject template, SceneObject? parent, Scene? scene) => Copy(template, parent, scene, out _);

    public static SceneObject Copy(SceneObject template, SceneObject? parent, Scene? scene, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, map);
        foreach (var pair in map)
        {
            if (pair.Key is Component source) CopyFields(source, (Component)pair.Value, map);
        }

        // Joining the scene wakes the copies, with all fields already in place.
        if (parent != null) copy.SetParent(parent, false);
        else if (scene != null) scene.AddRoot(copy);
        return copy;
    }

    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.name) { tag = source.tag, layer = source.layer };
        copy.CopyTransformFrom(source);
        map[source] = copy;
        var comps = source.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.isDestroyed) continue;
            var clone = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"{c.GetType().Name} cannot be created."));
            clone.Bind(copy);
            copy.ComponentList.Add(clone);
            map[c] = clone;
        }
        var kids = source.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i].isDestroyed) continue;
            copy.AddChildRaw(CloneTree(kids[i], map));
        }
        return copy;
    }

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        target.enabled = source.enabled; // no lifecycle yet: the copy is not in a scene
        foreach (var plan in PlanFor(source.GetType()))
        {
            var f = plan.field;
            switch (plan.kind)
            {
                case FieldKind.Plain:
                    f.SetValue(target, f.GetValue(source));
                    break;
                case FieldKind.SceneRef:
                    f.SetValue(target, Remap(f.GetValue(source), map));
                    break;
                case FieldKind.ArrayCopy:
                    if (f.GetValue(source) is Array array)
                    {
                        var copy = (Array)array.Clone();
                        if (MayHoldSceneRefs(array.GetType().GetElementType()!))
                            for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                        f.SetValue(target, copy);
                    }
                    else f.SetValue(target, null);
                    break;
                case FieldKind.ListCopy:
                    if (f.GetValue(source) is IList list)
                    {
                        var copy = (IList)Activator.CreateInstance(list.GetType())!;
                        for (int i = 0; i < list.Count; i++) copy.Add(Remap(list[i], map));
                        f.SetValue(target, copy);
                    }
                    else f.SetValue(target, null);
                    break;
                case FieldKind.DelegateRef:
                    f.SetValue(target, RemapDelegate(f.GetValue(source) as Delegate, map));
                    break;
                case FieldKind.KeepFresh:
                    break;
            }
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map) =>
        value != null && map.TryGetValue(value, out var mapped) ? mapped : value;

    private static Delegate? RemapDelegate(Delegate? d, Dictionary<object, object> map)
    {
        if (d == null) return null;
        var list = d.GetInvocationList();
        if (list.Length == 1)
        {
            return d.Target != null && map.TryGetValue(d.Target, out var newTarget)
                ? Delegate.CreateDelegate(d.GetType(), newTarget, d.Method)
                : d;
        }
        Delegate? combined = null;
        foreach (var part in list) combined = Delegate.Combine(combined, RemapDelegate(part, map));
        return combined;
    }

    private static bool MayHoldSceneRefs(Type t) => !t.IsValueType && t != typeof(string);

    private static FieldPlan[] PlanFor(Type type) => Plans.GetOrAdd(type, static t =>
    {
        var plans = new List<FieldPlan>();
        for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                plans.Add(new FieldPlan(f, Classify(f)));
            }
        }
        return plans.ToArray();
    });

    private static FieldKind Classify(FieldInfo f)
    {
        if (f.IsDefined(typeof(NotCopiedAttribute))) return FieldKind.KeepFresh;
        var t = f.FieldType;
        if (t.IsValueType || t == typeof(string)) return FieldKind.Plain;
        if (typeof(Delegate).IsAssignableFrom(t)) return FieldKind.DelegateRef;
        if (t.IsArray) return FieldKind.ArrayCopy;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return FieldKind.ListCopy;
        if (typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject)) return FieldKind.SceneRef;
        if (typeof(IEnumerable).IsAssignableFrom(t)) return FieldKind.KeepFresh;
        // Any other reference (object, interfaces, assets) is shared unless it points into the subtree.
        return FieldKind.SceneRef;
    }
}
