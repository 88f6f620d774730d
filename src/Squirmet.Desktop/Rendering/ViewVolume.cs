using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// What a camera sees, in the game's space, so that a frame can leave out what the picture does not
/// need: a shape wholly outside the view, and a flat backdrop that fills the whole view behind
/// everything (the window is cleared to its colour instead). The projection is the one the scene
/// renderer gives raylib: the camera's field of view (or size) over its pixel rectangle's aspect.
/// </summary>
public readonly struct ViewVolume
{
    /// <summary>How far past the view's edge (a share of its half size) a shape must lie to be left out.</summary>
    private const float EdgeMargin = 0.01f;

    private readonly Vector3 _eye, _right, _up, _forward;
    private readonly float _scaleX, _scaleY, _near, _far;
    private readonly bool _orthographic;

    private ViewVolume(Camera camera, float near, float far)
    {
        var o = camera.sceneObject;
        _eye = o.position;
        var rotation = o.rotation;
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var rect = camera.pixelRect;
        var aspect = rect.height > 0 ? rect.width / rect.height : 1f;
        _orthographic = camera.orthographic;
        var halfHeight = _orthographic ? camera.orthographicSize : MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f);
        _scaleX = 1f / (halfHeight * aspect);
        _scaleY = 1f / halfHeight;
        (_near, _far) = (near, far);
    }

    public static ViewVolume Of(Camera camera, float near, float far) => new(camera, near, far);

    /// <summary>A point in the camera's space: across, up, and ahead along its view.</summary>
    private Vector3 ToCamera(Vector3 world)
    {
        var d = world - _eye;
        return new Vector3(Vector3.Dot(d, _right), Vector3.Dot(d, _up), Vector3.Dot(d, _forward));
    }

    /// <summary>
    /// Whether the box of half size <paramref name="half"/> about the origin of <paramref name="world"/>
    /// lies wholly outside the view: all its corners beyond one edge, or before the near or past the far plane.
    /// </summary>
    public bool Outside(in Matrix4x4 world, Vector3 half)
    {
        var outside = 0b111111;
        for (var corner = 0; corner < 8 && outside != 0; corner++)
        {
            var local = new Vector3((corner & 1) != 0 ? half.X : -half.X, (corner & 2) != 0 ? half.Y : -half.Y, (corner & 4) != 0 ? half.Z : -half.Z);
            var p = ToCamera(Vector3.Transform(local, world));
            var w = (_orthographic ? 1f : p.Z) * (1f + EdgeMargin);
            var x = p.X * _scaleX;
            var y = p.Y * _scaleY;
            var code = (x < -w ? 1 : 0) | (x > w ? 2 : 0) | (y < -w ? 4 : 0) | (y > w ? 8 : 0) | (p.Z < _near ? 16 : 0) | (p.Z > _far ? 32 : 0);
            outside &= code;
        }
        return outside != 0;
    }

    /// <summary>
    /// Whether the flat rectangle of half size <paramref name="half"/> in the X-Y plane of
    /// <paramref name="world"/>, with its face to the camera, covers the whole view: the ray through each
    /// corner of the view (a little beyond it) meets the rectangle inside its edges, ahead of the near plane.
    /// </summary>
    public bool Fills(in Matrix4x4 world, Vector2 half)
    {
        var centre = ToCamera(world.Translation);
        var across = ToCamera(world.Translation + new Vector3(world.M11, world.M12, world.M13)) - centre;
        var along = ToCamera(world.Translation + new Vector3(world.M21, world.M22, world.M23)) - centre;
        for (var corner = 0; corner < 4; corner++)
        {
            var nx = ((corner & 1) != 0 ? 1f : -1f) * (1f + EdgeMargin) / _scaleX;
            var ny = ((corner & 2) != 0 ? 1f : -1f) * (1f + EdgeMargin) / _scaleY;
            var origin = _orthographic ? new Vector3(nx, ny, 0f) : Vector3.Zero;
            var direction = _orthographic ? Vector3.UnitZ : new Vector3(nx, ny, 1f);
            // origin + t·direction = centre + u·across + v·along, by Cramer's rule.
            var rhs = origin - centre;
            var det = Determinant(across, along, -direction);
            if (MathF.Abs(det) < 1e-12f) return false;
            var u = Determinant(rhs, along, -direction) / det;
            var v = Determinant(across, rhs, -direction) / det;
            var t = Determinant(across, along, rhs) / det;
            if (t < _near || MathF.Abs(u) > half.X || MathF.Abs(v) > half.Y) return false;
        }
        return true;
    }

    /// <summary>The way from <paramref name="point"/> to the camera: to its eye, or against its view when orthographic.</summary>
    public Vector3 TowardCamera(Vector3 point) => _orthographic ? -_forward : _eye - point;

    private static float Determinant(Vector3 a, Vector3 b, Vector3 c) => Vector3.Dot(a, Vector3.Cross(b, c));
}

/// <summary>
/// The plane of a backdrop, its front toward the camera, to tell whether a shape lies wholly in front
/// of it (on the camera's side, by a little more than rounding).
/// </summary>
public readonly struct BackdropPlane
{
    private const float Clearance = 1e-4f;

    private readonly Vector3 _point, _normal;

    private BackdropPlane(Vector3 point, Vector3 normal) => (_point, _normal) = (point, normal);

    /// <summary>
    /// The plane of the unit square of <paramref name="world"/>, when the square shows the camera its
    /// face (raylib draws its front only) and fills the whole view.
    /// </summary>
    public static bool Facing(ViewVolume volume, in Matrix4x4 world, out BackdropPlane plane)
    {
        plane = default;
        var across = new Vector3(world.M11, world.M12, world.M13);
        var along = new Vector3(world.M21, world.M22, world.M23);
        // The unit square's face looks along its local -Z, which in the game's space is against across × along.
        var front = -Vector3.Cross(across, along);
        var length = front.Length();
        if (length < 1e-12f) return false;
        front /= length;
        if (Vector3.Dot(front, volume.TowardCamera(world.Translation)) <= 0f) return false;
        if (!volume.Fills(world, new Vector2(0.5f))) return false;
        plane = new BackdropPlane(world.Translation, front);
        return true;
    }

    /// <summary>Whether the box of half size <paramref name="half"/> about the origin of <paramref name="world"/> lies wholly in front.</summary>
    public bool InFront(in Matrix4x4 world, Vector3 half)
    {
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) != 0 ? half.X : -half.X, (corner & 2) != 0 ? half.Y : -half.Y, (corner & 4) != 0 ? half.Z : -half.Z);
            if (Vector3.Dot(Vector3.Transform(local, world) - _point, _normal) <= Clearance) return false;
        }
        return true;
    }

    /// <summary>Whether everything within <paramref name="radius"/> of <paramref name="point"/> lies in front.</summary>
    public bool InFront(Vector3 point, float radius) => Vector3.Dot(point - _point, _normal) > radius + Clearance;
}
