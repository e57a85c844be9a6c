using System.Numerics;

namespace Wendmire.Engine;

/// <summary>How a backend shades a surface.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the scene's lights, ambient and fog; opaque.</summary>
    Lit,
    /// <summary>Colour and texture as they are, no lighting (fog still applies).</summary>
    Unlit,
    /// <summary>Lit and blended by alpha, drawn after the opaque surfaces, far to near.</summary>
    Transparent,
    /// <summary>Lit, blended, with a highlight from the sun; for water surfaces.</summary>
    Water,
    /// <summary>Lit, coloured by the mesh's vertex colours (terrain painted by height and slope).</summary>
    TerrainVertexColor,
}

/// <summary>
/// How a renderer's surface looks: a colour, an optional main texture and a shader kind, plus named float,
/// colour and texture properties for what a particular shader reads. Materials are shared by reference; copy one before
/// changing it for a single object.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";

    /// <summary>Float property: how far the tips of a mesh (vertices with texture v = 1) sway in the wind, 0..1.</summary>
    public const string SwayProperty = "_Sway";

    /// <summary>Float property of water surfaces: 1 makes them ripple, at a cost per pixel.</summary>
    public const string WavesProperty = "_Waves";

    /// <summary>Float property: 1 draws both faces of each triangle, so a single sheet shows from either side.</summary>
    public const string TwoSidedProperty = "_TwoSided";

    /// <summary>Texture property: the <see cref="Cubemap"/> a shiny surface reflects.</summary>
    public const string CubeProperty = "_Cube";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public Material(ShaderKind shader = ShaderKind.Lit, Color? color = null, string name = "")
    {
        Shader = shader;
        Color = color ?? Color.White;
        Name = name;
    }

    /// <summary>A copy with its own property tables (the textures are shared).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        Color = source.Color;
        MainTexture = source.MainTexture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        Sways = source.Sways;
        TwoSided = source.TwoSided;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
    }

    public string Name { get; set; }
    public ShaderKind Shader { get; set; }

    /// <summary>The <see cref="ColorProperty"/> colour, kept beside the table: the renderer reads it for every piece it draws.</summary>
    public Color Color
    {
        get => color;
        set => SetColor(ColorProperty, value);
    }

    private Color color;

    public Texture? MainTexture { get; set; }

    /// <summary>Tiling of the main texture (2, 2 repeats it twice each way).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    /// <summary>Blended by alpha rather than drawn opaque.</summary>
    public bool IsTransparent => Shader is ShaderKind.Transparent or ShaderKind.Water;

    public Material Copy() => new(this);

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        if (name == SwayProperty) Sways = value > 0;
        else if (name == TwoSidedProperty) TwoSided = value > 0.5f;
    }

    /// <summary>Whether it draws both faces (<see cref="TwoSidedProperty"/>), kept as it is set like <see cref="Sways"/>.</summary>
    public bool TwoSided { get; private set; }

    /// <summary>Whether its sway (<see cref="SwayProperty"/>) is above nothing; kept as it is set, for what asks it of every piece a frame.</summary>
    public bool Sways { get; private set; }
    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var v) ? v : fallback;
    public void SetColor(string name, Color value)
    {
        colors[name] = value;
        if (name == ColorProperty) color = value;
    }
    public Color GetColor(string name, Color? fallback = null) => colors.TryGetValue(name, out var v) ? v : fallback ?? Color.White;
    /// <summary>A named texture beside the main one (a reflection's cube); none clears the slot's content but keeps it set.</summary>
    public void SetTexture(string name, Texture? value) => textures[name] = value;
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;
    public bool HasProperty(string name) => floats.ContainsKey(name) || colors.ContainsKey(name) || textures.ContainsKey(name);

    public override string ToString() => $"Material({Name}, {Shader})";
}
