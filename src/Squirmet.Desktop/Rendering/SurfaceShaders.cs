using System.Numerics;
using Raylib_cs;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// The surface shader of every mesh and sprite, in the variants a surface needs: one directional
/// light with ambient (lit surfaces only), a main colour times a texture with tiling and offset
/// (textured surfaces only), and a separate colour for faces that point to the viewer in the mesh's
/// own space (a block's top). Each variant gives the same pixels the full shader gives with a white
/// texture or without light; the software renderer runs each fragment's shader, so a flat colour
/// that skips the texture and the light costs far less per pixel.
/// </summary>
public sealed class SurfaceShaders : IDisposable
{
    /// <summary>Light from the upper left, in front of the board, in raylib's world space.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -0.55f, -0.76f));
    public const float Ambient = 0.55f;

    private readonly SurfaceShader?[] _variants = new SurfaceShader?[4];

    /// <summary>Whether the shader compiles here (the full variant, which every other one is a part of).</summary>
    public bool IsReady => For(lit: true, textured: true).IsReady;

    /// <summary>The variant, compiled the first time a surface needs it.</summary>
    public SurfaceShader For(bool lit, bool textured) =>
        _variants[(lit ? 1 : 0) | (textured ? 2 : 0)] ??= new SurfaceShader(lit, textured);

    public void Dispose()
    {
        foreach (var variant in _variants) variant?.Dispose();
    }
}

/// <summary>One variant of the surface shader, and the values it was last given.</summary>
public sealed class SurfaceShader : IDisposable
{
    // Only what a variant reads is passed on to its fragments: every value handed from the vertices to
    // the pixels is interpolated at every pixel by the software renderer.
    private const string VertexSource =
        """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out float facing;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        #ifdef LIT
        uniform mat4 matNormal;
        out vec3 fragNormal;
        #endif
        void main()
        {
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
        #ifdef LIT
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
            facing = vertexNormal.z;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        in float facing;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        #endif
        #ifdef LIT
        in vec3 fragNormal;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 topColor;
        uniform vec4 texTransform;
        uniform vec3 lightDirection;
        uniform float ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 base = facing > 0.7 ? topColor : colDiffuse;
        #ifdef TEXTURED
            vec4 texel = texture(texture0, fragTexCoord * texTransform.xy + texTransform.zw);
            base = vec4(base.rgb * texel.rgb, base.a * texel.a);
        #endif
        #ifdef LIT
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            base.rgb *= ambient + (1.0 - ambient) * diffuse;
        #endif
            finalColor = base;
        }
        """;

    private readonly int _topColor, _texTransform;
    private Vector4 _lastTopColor = new(float.NaN), _lastTexTransform = new(float.NaN);

    public Shader Shader { get; }
    public bool IsReady { get; }
    public bool Lit { get; }
    public bool Textured { get; }

    public SurfaceShader(bool lit, bool textured)
    {
        (Lit, Textured) = (lit, textured);
        var defines = "#version 330\n" + (lit ? "#define LIT\n" : "") + (textured ? "#define TEXTURED\n" : "");
        Shader = Raylib.LoadShaderFromMemory(defines + VertexSource, defines + FragmentSource);
        IsReady = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _topColor = Raylib.GetShaderLocation(Shader, "topColor");
        _texTransform = Raylib.GetShaderLocation(Shader, "texTransform");
        if (lit)
        {
            Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "lightDirection"), SurfaceShaders.LightDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "ambient"), SurfaceShaders.Ambient, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Sets the per-draw values that raylib's material does not carry, where they changed.</summary>
    public void SetSurface(Vector4 topColor, Vector4 textureTransform)
    {
        if (topColor != _lastTopColor)
        {
            Raylib.SetShaderValue(Shader, _topColor, topColor, ShaderUniformDataType.Vec4);
            _lastTopColor = topColor;
        }
        if (Textured && textureTransform != _lastTexTransform)
        {
            Raylib.SetShaderValue(Shader, _texTransform, textureTransform, ShaderUniformDataType.Vec4);
            _lastTexTransform = textureTransform;
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
