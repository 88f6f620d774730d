using System.Numerics;
using Raylib_cs;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// Opaque quads of one plain colour each (the unit square of a world matrix), gathered into raylib's
/// batch and drawn in one call, in the order they were added, with a shader that only passes the
/// colour on. Each separate mesh draw makes the software renderer set up its state and matrices
/// anew, which costs more than the few pixels of a board's tile; the pixels come out the same as the
/// surface shader's plain-colour variant gives them.
/// </summary>
public sealed class PlainQuadBatch : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private Shader? _shader;
    private bool _open;

    /// <summary>
    /// Adds the unit square of <paramref name="world"/> (the game's space) in <paramref name="color"/>;
    /// the first quad of a run switches blending off (<paramref name="blending"/> follows it).
    /// </summary>
    public void Add(in Matrix4x4 world, Color color, ref bool blending)
    {
        if (!_open)
        {
            Rlgl.DrawRenderBatchActive();
            if (blending) Rlgl.DisableColorBlend();
            blending = false;
            Raylib.BeginShaderMode(_shader ??= Raylib.LoadShaderFromMemory(VertexSource, FragmentSource));
            _open = true;
        }
        // The corners and the two triangles of the quad mesh, counter-clockwise seen from its face.
        var a = Corner(-0.5f, -0.5f, world);
        var b = Corner(0.5f, -0.5f, world);
        var c = Corner(0.5f, 0.5f, world);
        var d = Corner(-0.5f, 0.5f, world);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(a); Vertex(b); Vertex(c);
        Vertex(a); Vertex(c); Vertex(d);
        Rlgl.End();
    }

    /// <summary>Draws what was gathered and gives the batch back its own shader.</summary>
    public void Flush()
    {
        if (!_open) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        _open = false;
    }

    private static Vector3 Corner(float x, float y, in Matrix4x4 world) => Mirror.Point(Vector3.Transform(new Vector3(x, y, 0f), world));

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    public void Dispose()
    {
        if (_shader is { } shader) Raylib.UnloadShader(shader);
    }
}
