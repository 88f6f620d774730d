/*
 * Builds the scene's basic solids as indexed triangle meshes and sends them to the graphics card.
 * Each method in Shapes makes its own MeshBuilder, adds vertices, keeps the indices it gets back,
 * hands them on with a rough outward direction, and ends with Upload. MeshBuilder settles the
 * winding from that direction, so shape code only has to list corners in order around a face. The
 * shapes are centred on the origin and span -0.5 to 0.5, so a world matrix's scale is directly
 * their size. Upload needs the window's graphics context, and its caller owns the returned mesh.
 */
using System.Numerics;
using Raylib_cs;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// Collects vertices (position, normal, texture coordinate) and triangles, then uploads them as a
/// raylib mesh. Meshes are built in raylib's right-handed local space: the face a block shows the
/// viewer (the game's -Z) is +Z here, and triangles wind counter-clockwise seen from outside.
/// </summary>
public sealed unsafe class MeshBuilder
{
    /// <summary>
    /// The first three lists grow together: entry i of each describes vertex i. Indices are 16-bit,
    /// so a mesh can address at most 65,536 vertices.
    /// </summary>
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();

    /// <summary>
    /// Returns the new vertex's index, for use in Triangle and Quad. The normal may have any length
    /// but zero, which cannot be normalised.
    /// </summary>
    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>A triangle, turned if needed so that it faces along <paramref name="outward"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        // The cross product points to the side from which a-b-c runs counter-clockwise. Only its
        // sign against outward counts, so outward need not be a unit vector. With a (0,0,0), b
        // (1,0,0), c (0,1,0) it is +Z; for an outward of -Z the dot product is -1 and the triangle
        // is stored as a, c, b. A wrong winding would be culled.
        var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>A quad a-b-c-d (in order around its edge) facing along <paramref name="outward"/>.</summary>
    public void Quad(int a, int b, int c, int d, Vector3 outward)
    {
        // Splits along the diagonal a-c; corners given out of edge order would make the halves
        // overlap or leave a gap.
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    public Mesh Upload()
    {
        // The counts must be set first, because the Alloc calls size their buffers from them.
        var mesh = new Mesh(_positions.Count, _indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < _positions.Count; i++)
        {
            vertices[i] = _positions[i];
            normals[i] = _normals[i];
            uvs[i] = _uvs[i];
        }
        for (var i = 0; i < _indices.Count; i++) indices[i] = _indices[i];
        // Runs after the arrays are filled, since it copies them to the graphics card, and takes
        // the mesh by reference to store the buffer ids in it. False asks for static buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}

/// <summary>The unit shapes the scene draws, built once.</summary>
public static class Shapes
{
    /// <summary>Depth of the soft bevel around a block's viewer-facing top.</summary>
    public const float TopBevel = 0.06f;

    /// <summary>
    /// A 1 x 1 x 1 block whose edges along Z are rounded with <paramref name="radius"/>, and whose top
    /// (+Z) edge is bevelled so the block reads as solid under the light.
    /// </summary>
    public static Mesh RoundedBlock(float radius, int segments = 6)
    {
        // Keeps r - b at 0.005 or more, so the inset corners of the top never shrink to a point or
        // turn inside out. At 0.5 the four centres meet and the outline is a circle.
        var r = Math.Clamp(radius, TopBevel + 0.005f, 0.5f);
        var b = TopBevel;
        var builder = new MeshBuilder();

        // The outline of the rounded rectangle, counter-clockwise, with its outward normals.
        var outline = new List<(Vector2 point, Vector2 normal, Vector2 centre)>();
        Vector2[] centres = [new(0.5f - r, 0.5f - r), new(-0.5f + r, 0.5f - r), new(-0.5f + r, -0.5f + r), new(0.5f - r, -0.5f + r)];
        for (var corner = 0; corner < 4; corner++)
        {
            for (var s = 0; s <= segments; s++)
            {
                // Each corner sweeps 90 degrees, both ends included: corner 1 with s = 3 of 6
                // gives 135 degrees, the upper left. A corner's last point and the next one's
                // first share a normal but not a centre, which leaves the straight edge between
                // them. Six segments give 4 * 7 = 28 points.
                var angle = (corner + s / (float)segments) * MathF.PI / 2;
                var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                outline.Add((centres[corner] + dir * r, dir, centres[corner]));
            }
        }

        var n = outline.Count;
        var zBottom = -0.5f;
        var zShoulder = 0.5f - b;
        var zTop = 0.5f;
        // Projects along Z, with v = 0 at y = 0.5; a side's lower and upper vertices therefore get
        // the same coordinate.
        Vector2 Uv(Vector2 p) => new(p.X + 0.5f, 0.5f - p.Y);

        // Sides.
        for (var i = 0; i < n; i++)
        {
            var (p0, n0, _) = outline[i];
            var (p1, n1, _) = outline[(i + 1) % n];
            var a = builder.Add(new Vector3(p0, zBottom), new Vector3(n0, 0), Uv(p0));
            var c = builder.Add(new Vector3(p1, zBottom), new Vector3(n1, 0), Uv(p1));
            var d = builder.Add(new Vector3(p1, zShoulder), new Vector3(n1, 0), Uv(p1));
            var e = builder.Add(new Vector3(p0, zShoulder), new Vector3(n0, 0), Uv(p0));
            builder.Quad(a, c, d, e, new Vector3((n0 + n1) / 2, 0));
        }

        // The bevel from the shoulder to the inset top.
        for (var i = 0; i < n; i++)
        {
            var (p0, n0, c0) = outline[i];
            var (p1, n1, c1) = outline[(i + 1) % n];
            var q0 = c0 + n0 * (r - b);
            var q1 = c1 + n1 * (r - b);
            // The bevel goes in by b and up by b, a 45 degree slope. The normalised z is about
            // 0.707, just above the 0.7 at which LitShader switches to topColor, so the bevel
            // takes the top's colour; a steeper bevel would lose it.
            var m0 = Vector3.Normalize(new Vector3(n0, 1));
            var m1 = Vector3.Normalize(new Vector3(n1, 1));
            var a = builder.Add(new Vector3(p0, zShoulder), m0, Uv(p0));
            var c = builder.Add(new Vector3(p1, zShoulder), m1, Uv(p1));
            var d = builder.Add(new Vector3(q1, zTop), m1, Uv(q1));
            var e = builder.Add(new Vector3(q0, zTop), m0, Uv(q0));
            builder.Quad(a, c, d, e, (m0 + m1) / 2);
        }

        // Top and bottom faces as fans.
        Fan(builder, outline.ConvertAll(o => o.centre + o.normal * (r - b)), zTop, Vector3.UnitZ, Uv);
        Fan(builder, outline.ConvertAll(o => o.point), zBottom, -Vector3.UnitZ, Uv);
        return builder.Upload();
    }

    /// <summary>A 1 x 1 square in the X-Y plane facing +Z, texture v running down the picture.</summary>
    public static Mesh Quad()
    {
        // PlainQuadBatch.Add repeats these corners and triangles, so the two must stay in step.
        var builder = new MeshBuilder();
        var a = builder.Add(new Vector3(-0.5f, -0.5f, 0), Vector3.UnitZ, new Vector2(0, 1));
        var b = builder.Add(new Vector3(0.5f, -0.5f, 0), Vector3.UnitZ, new Vector2(1, 1));
        var c = builder.Add(new Vector3(0.5f, 0.5f, 0), Vector3.UnitZ, new Vector2(1, 0));
        var d = builder.Add(new Vector3(-0.5f, 0.5f, 0), Vector3.UnitZ, new Vector2(0, 0));
        builder.Quad(a, b, c, d, Vector3.UnitZ);
        return builder.Upload();
    }

    /// <summary>A cylinder of diameter 1 and height 1 along Y, centred on the origin.</summary>
    public static Mesh Cylinder(int segments = 32)
    {
        var builder = new MeshBuilder();
        var top = new List<Vector2>();
        for (var i = 0; i < segments; i++)
        {
            var angle = i * MathF.Tau / segments;
            top.Add(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.5f);
        }
        for (var i = 0; i < segments; i++)
        {
            var p0 = top[i];
            var p1 = top[(i + 1) % segments];
            var n0 = new Vector3(p0.X, 0, p0.Y);
            var n1 = new Vector3(p1.X, 0, p1.Y);
            var u0 = i / (float)segments;
            // Not wrapped like p1: the last quad ends at u = 1 instead of running back to 0 across
            // the whole texture.
            var u1 = (i + 1) / (float)segments;
            var a = builder.Add(new Vector3(p0.X, -0.5f, p0.Y), n0, new Vector2(u0, 1));
            var b = builder.Add(new Vector3(p1.X, -0.5f, p1.Y), n1, new Vector2(u1, 1));
            var c = builder.Add(new Vector3(p1.X, 0.5f, p1.Y), n1, new Vector2(u1, 0));
            var d = builder.Add(new Vector3(p0.X, 0.5f, p0.Y), n0, new Vector2(u0, 0));
            builder.Quad(a, b, c, d, n0 + n1);
        }
        // The caps get their own vertices with flat normals, which keeps the rim sharp. The ring
        // runs from +X towards +Z, so Triangle reverses the upper cap and leaves the lower one.
        foreach (var (y, normal) in new[] { (0.5f, Vector3.UnitY), (-0.5f, -Vector3.UnitY) })
        {
            var centre = builder.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
            var first = -1;
            var previous = -1;
            foreach (var p in top)
            {
                var v = builder.Add(new Vector3(p.X, y, p.Y), normal, new Vector2(p.X + 0.5f, p.Y + 0.5f));
                if (previous >= 0) builder.Triangle(centre, previous, v, normal);
                else first = v;
                previous = v;
            }
            builder.Triangle(centre, previous, first, normal);
        }
        return builder.Upload();
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere(int rings = 16, int slices = 24)
    {
        var builder = new MeshBuilder();
        // Neighbouring cells share vertices, for smooth shading. The extra column repeats the
        // first one's positions with u = 1, to close the texture seam.
        var grid = new int[rings + 1, slices + 1];
        for (var ring = 0; ring <= rings; ring++)
        {
            var phi = MathF.PI * ring / rings;
            for (var slice = 0; slice <= slices; slice++)
            {
                var theta = MathF.Tau * slice / slices;
                var normal = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                grid[ring, slice] = builder.Add(normal * 0.5f, normal, new Vector2(slice / (float)slices, ring / (float)rings));
            }
        }
        for (var ring = 0; ring < rings; ring++)
        {
            for (var slice = 0; slice < slices; slice++)
            {
                var phi = MathF.PI * (ring + 0.5f) / rings;
                var theta = MathF.Tau * (slice + 0.5f) / slices;
                var outward = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var (a, b, c, d) = (grid[ring, slice], grid[ring, slice + 1], grid[ring + 1, slice + 1], grid[ring + 1, slice]);
                // At the first ring a and b are both the pole, and at the last ring c and d are,
                // so the triangle using both would have no area and is left out.
                if (ring > 0) builder.Triangle(a, b, c, outward);
                if (ring < rings - 1) builder.Triangle(a, c, d, outward);
            }
        }
        return builder.Upload();
    }

    /// <summary>A 1 x 1 x 1 cube with flat faces.</summary>
    public static Mesh Cube()
    {
        var builder = new MeshBuilder();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in normals)
        {
            // Two axes across the face.
            var u = MathF.Abs(normal.X) > 0 ? Vector3.UnitY : Vector3.UnitX;
            // Makes u x v equal the normal, so a-b-c-d runs counter-clockwise from outside. It
            // needs u across the normal, hence Y for the X faces; a parallel u would give a zero v
            // and a collapsed face.
            var v = Vector3.Cross(normal, u);
            var centre = normal * 0.5f;
            var a = builder.Add(centre - u * 0.5f - v * 0.5f, normal, new Vector2(0, 1));
            var b = builder.Add(centre + u * 0.5f - v * 0.5f, normal, new Vector2(1, 1));
            var c = builder.Add(centre + u * 0.5f + v * 0.5f, normal, new Vector2(1, 0));
            var d = builder.Add(centre - u * 0.5f + v * 0.5f, normal, new Vector2(0, 0));
            builder.Quad(a, b, c, d, normal);
        }
        return builder.Upload();
    }

    /// <summary>
    /// Joins a ring to a centre vertex on the Z axis, so the ring must be non-empty, convex and
    /// around that axis. The last triangle, after the loop, closes it back to the first point.
    /// </summary>
    private static void Fan(MeshBuilder builder, List<Vector2> ring, float z, Vector3 normal, Func<Vector2, Vector2> uv)
    {
        var centre = builder.Add(new Vector3(0, 0, z), normal, uv(Vector2.Zero));
        var first = -1;
        var previous = -1;
        foreach (var p in ring)
        {
            var v = builder.Add(new Vector3(p, z), normal, uv(p));
            if (previous >= 0) builder.Triangle(centre, previous, v, normal);
            else first = v;
            previous = v;
        }
        builder.Triangle(centre, previous, first, normal);
    }
}
