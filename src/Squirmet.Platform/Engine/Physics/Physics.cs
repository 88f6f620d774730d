using System.Numerics;

namespace Squirmet.Platform.Engine;

/// <summary>An oriented box in the object's local space (scaled, turned and moved with the object), on the object's layer.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
}

public struct RaycastHit
{
    public BoxCollider collider;
    public Vector3 point;
    public float distance;
    public readonly SceneObject sceneObject => collider.sceneObject;
}

/// <summary>Ray casts against the scene's active box colliders.</summary>
public sealed class Physics
{
    public const int AllLayers = ~0;
    private readonly Scene _scene;

    internal Physics(Scene scene) => _scene = scene;

    /// <summary>
    /// The nearest active collider hit by <paramref name="ray"/> within <paramref name="maxDistance"/>
    /// whose object's layer is in <paramref name="layerMask"/> (bit n = layer n). A ray starting inside
    /// a box hits it at distance 0.
    /// </summary>
    public bool Raycast(Ray ray, int layerMask, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        var list = _scene.colliderList;
        for (int i = 0; i < list.Count; i++)
        {
            var box = list[i];
            if (!box.isActiveAndEnabled) continue;
            int layer = box.sceneObject.layer;
            if (layer < 0 || layer > 31 || (layerMask & (1 << layer)) == 0) continue;
            if (IntersectBox(box, ray, out float dist, out var point) && dist <= best)
            {
                best = dist;
                hit = new RaycastHit { collider = box, point = point, distance = dist };
                found = true;
            }
        }
        return found;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) => Raycast(ray, AllLayers, out hit, maxDistance);

    private static bool IntersectBox(BoxCollider box, Ray ray, out float distance, out Vector3 point)
    {
        distance = 0;
        point = default;
        var toLocal = box.sceneObject.worldToLocalMatrix;
        var o = Vector3.Transform(ray.origin, toLocal);
        var d = Vector3.TransformNormal(ray.direction, toLocal);
        var min = box.center - box.size * 0.5f;
        var max = box.center + box.size * 0.5f;
        float tMin = 0f, tMax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = Math.Max(tMin, t1);
            tMax = Math.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        // The local parameter t is the same along the world ray because the mapping is affine.
        var localHit = o + d * tMin;
        point = box.sceneObject.TransformPoint(localHit);
        distance = Vector3.Distance(ray.origin, point);
        return true;
    }
}
