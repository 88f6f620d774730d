using System.Numerics;
using Raylib_cs;

namespace Squirmet.Desktop.Rendering;

/// <summary>
/// The surface shader of every mesh: one directional light with ambient, a main colour times an
/// optional texture (with tiling and offset), and a separate colour for faces that point to the
/// viewer in the mesh's own space (a block's top). Unlit materials skip the light.
/// </summary>
public sealed class LitShader : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out float facing;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            facing = vertexNormal.z;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in float facing;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 topColor;
        uniform vec4 texTransform;
        uniform vec3 lightDirection;
        uniform float ambient;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = facing > 0.7 ? topColor : colDiffuse;
            vec4 texel = texture(texture0, fragTexCoord * texTransform.xy + texTransform.zw);
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            float light = unlit > 0.5 ? 1.0 : ambient + (1.0 - ambient) * diffuse;
            finalColor = vec4(base.rgb * texel.rgb * light, base.a * texel.a);
        }
        """;

    /// <summary>Light from the upper left, in front of the board, in raylib's world space.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -0.55f, -0.76f));
    public const float Ambient = 0.55f;

    private readonly int _topColor, _texTransform, _unlit;

    public Shader Shader { get; }
    public bool IsReady { get; }

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsReady = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _topColor = Raylib.GetShaderLocation(Shader, "topColor");
        _texTransform = Raylib.GetShaderLocation(Shader, "texTransform");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "lightDirection"), LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "ambient"), Ambient, ShaderUniformDataType.Float);
    }

    /// <summary>Sets the per-draw values that raylib's material does not carry.</summary>
    public void SetSurface(Vector4 topColor, Vector4 textureTransform, bool unlit)
    {
        Raylib.SetShaderValue(Shader, _topColor, topColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _texTransform, textureTransform, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
