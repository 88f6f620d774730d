using System.Numerics;

namespace Squirmet.Platform.Engine;

/// <summary>The unit shapes a mesh renderer draws, scaled by the object's world transform.</summary>
public enum MeshShape
{
    /// <summary>A 1 x 1 x 1 cube centred on the object.</summary>
    Cube,
    /// <summary>A 1 x 1 x 1 block with rounded vertical edges (<see cref="MeshRenderer.cornerRadius"/>).</summary>
    RoundedBlock,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>A cylinder of diameter 1 and height 1 along the object's local Y axis.</summary>
    Cylinder,
    /// <summary>A 1 x 1 square in the local X-Y plane, facing -Z (toward a camera looking along +Z).</summary>
    Quad,
}

/// <summary>Draws a unit <see cref="MeshShape"/> with a material.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape shape = MeshShape.Cube;

    /// <summary>Corner radius of a <see cref="MeshShape.RoundedBlock"/>, in the unit shape's units (0 to 0.5).</summary>
    public float cornerRadius = 0.15f;

    private Material? _sharedMaterial;
    [NotCopied] private bool _ownsMaterial;

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: the first read copies the shared one, so changes touch this renderer only.</summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _sharedMaterial = _sharedMaterial != null ? new Material(_sharedMaterial) : new Material();
                _ownsMaterial = true;
            }
            return _sharedMaterial!;
        }
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = true;
        }
    }
}

/// <summary>A flat picture in the object's local X-Y plane, facing -Z, centred on the object.</summary>
public sealed class SpriteRenderer : Component
{
    public Texture? texture;
    public Color color = Color.white;

    /// <summary>Size in local units before the object's scale.</summary>
    public Vector2 size = Vector2.One;

    public bool flipX;
    public bool flipY;

    /// <summary>
    /// Copies of the texture per local unit of <see cref="size"/>, per axis, so that a strip shows a
    /// repeating pattern whatever its length; 0 on an axis stretches the texture once over it.
    /// </summary>
    public Vector2 tilesPerUnit;

    /// <summary>Higher draws later (on top) among sprites.</summary>
    public int sortingOrder;
}

/// <summary>A polyline of constant width, drawn as a flat ribbon facing the camera.</summary>
public sealed class LineRenderer : Component
{
    /// <summary>The points, in world space when <see cref="useWorldSpace"/> is set, else in the object's local space.</summary>
    public List<Vector3> points = new();

    public float width = 0.1f;
    public Color color = Color.white;
    public bool useWorldSpace = true;

    /// <summary>Connect the last point back to the first.</summary>
    public bool loop;

    public int positionCount
    {
        get => points.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (points.Count > value) points.RemoveAt(points.Count - 1);
            while (points.Count < value) points.Add(points.Count > 0 ? points[^1] : Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 point) => points[index] = point;
    public Vector3 GetPosition(int index) => points[index];

    /// <summary>A point in world space, whatever <see cref="useWorldSpace"/> says.</summary>
    public Vector3 GetWorldPosition(int index) => useWorldSpace ? points[index] : sceneObject.TransformPoint(points[index]);
}

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Text placed in the 3D scene, in the object's local X-Y plane facing -Z.</summary>
public sealed class TextLabel : Component
{
    public string text = "";
    public Color color = Color.white;

    /// <summary>Line height in local units before the object's scale.</summary>
    public float fontSize = 1f;

    public TextAlignment alignment = TextAlignment.MiddleCenter;

    /// <summary>Font key; the host maps it to a loaded font (empty: the default font).</summary>
    public string font = "";
}
