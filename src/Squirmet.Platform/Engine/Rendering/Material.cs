namespace Squirmet.Platform.Engine;

/// <summary>
/// Surface look of a mesh: main colour ("_Color"), an optional top-face colour ("_TopColor") for
/// blocks whose top is tinted differently, an optional main texture ("_MainTex") with tiling, and
/// an emissive switch for unlit surfaces. Materials are shared assets: a renderer's
/// <see cref="MeshRenderer.material"/> makes a private copy on first use.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string TopColorProperty = "_TopColor";
    public const string MainTexProperty = "_MainTex";

    public Material(string name = "Material") => this.name = name;

    public Material(Color color, string name = "Material") : this(name) => this.color = color;

    /// <summary>A copy of <paramref name="source"/> (textures are shared).</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        topColor = source.topColor;
        mainTexture = source.mainTexture;
        textureScale = source.textureScale;
        textureOffset = source.textureOffset;
        unlit = source.unlit;
    }

    public string name;
    public Color color = Color.white;

    /// <summary>Colour of the top face of a block; null: same as <see cref="color"/>.</summary>
    public Color? topColor;

    public Texture? mainTexture;
    public System.Numerics.Vector2 textureScale = System.Numerics.Vector2.One;
    public System.Numerics.Vector2 textureOffset;

    /// <summary>Drawn without lighting (flat colour).</summary>
    public bool unlit;

    public bool HasProperty(string property) => property is ColorProperty or TopColorProperty or MainTexProperty;

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case ColorProperty: color = value; break;
            case TopColorProperty: topColor = value; break;
            default: throw new ArgumentException($"Material has no colour property '{property}'.", nameof(property));
        }
    }

    public Color GetColor(string property) => property switch
    {
        ColorProperty => color,
        TopColorProperty => topColor ?? color,
        _ => throw new ArgumentException($"Material has no colour property '{property}'.", nameof(property)),
    };

    public void SetTexture(string property, Texture? texture)
    {
        if (property != MainTexProperty) throw new ArgumentException($"Material has no texture property '{property}'.", nameof(property));
        mainTexture = texture;
    }

    public Texture? GetTexture(string property) =>
        property == MainTexProperty ? mainTexture : throw new ArgumentException($"Material has no texture property '{property}'.", nameof(property));

    public override string ToString() => name;
}
