namespace Wendmire.Engine;

/// <summary>A camera's image effect that is simply on or off.</summary>
public class ImageEffect
{
    public bool Enabled { get; set; }

    internal ImageEffect Copy() => (ImageEffect)MemberwiseClone();
}

/// <summary>
/// Colour grading of the finished picture: a tint and how far the colour is drained out of it, which the HUD
/// raises as health runs low. A grading that changes nothing costs nothing: no pass is run for it.
/// </summary>
public sealed class ColorGradingEffect : ImageEffect
{
    private float saturation;

    /// <summary>How far the picture is drained of colour: 0 leaves it as drawn, 1 turns it grey.</summary>
    public float Saturation
    {
        get => saturation;
        set => saturation = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    /// <summary>Multiplies the picture; white leaves it as it is.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether the grading would change any pixel.</summary>
    public bool ChangesPicture => Enabled && (saturation > 0.001f || Tint != Color.White);
}

/// <summary>Bright parts of the picture glow into their neighbours.</summary>
public sealed class BloomEffect : ImageEffect
{
    /// <summary>Brightness (0..1 per channel, after lighting) above which a pixel glows.</summary>
    public float Threshold { get; set; } = 0.8f;

    public float Intensity { get; set; } = 0.6f;
}

/// <summary>Shafts of light streaming from the sun where it shows between things.</summary>
public sealed class SunShaftsEffect : ImageEffect
{
    /// <summary>What the shafts stream from: a directional light shines along its forward, so the sun sits behind it.</summary>
    public Transform? Sun { get; set; }

    public float Intensity { get; set; } = 0.5f;

    /// <summary>The colour the shafts glow in; none: the sun light's own.</summary>
    public Color? Color { get; set; }
}

/// <summary>Fog that lies low, thickest at <see cref="BaseHeight"/> and thinning with height; its colour follows the day.</summary>
public sealed class HeightFogEffect : ImageEffect
{
    public Color Color { get; set; } = new(0.7f, 0.74f, 0.78f);

    /// <summary>World height of the fog's densest layer.</summary>
    public float BaseHeight { get; set; }

    /// <summary>How quickly it thins per metre above the base.</summary>
    public float Falloff { get; set; } = 0.035f;

    /// <summary>How much of a far-off point at the base height it hides, 0..1.</summary>
    public float Density { get; set; } = 0.75f;

    /// <summary>
    /// Metres from the eye where the fog begins and where it is full. With an end no further than the start it
    /// thickens smoothly with distance instead, as a fog without distances does.
    /// </summary>
    public float StartDistance { get; set; }

    public float EndDistance { get; set; }

    /// <summary>The colour the fog takes looking towards the sun (the strongest directional light); none: its own colour all round.</summary>
    public Color? DirectionalColor { get; set; }

    /// <summary>How much of a point <paramref name="depth"/> metres off at the base height the fog hides, before its density.</summary>
    public float DepthShare(float depth) => EndDistance > StartDistance
        ? Mathf.Clamp01((depth - StartDistance) / (EndDistance - StartDistance))
        : 1f - MathF.Exp(-MathF.Max(depth, 0f) * 0.006f);
}

/// <summary>The full-screen passes a camera's picture can go through after the scene is drawn, in the order they run.</summary>
public enum ImagePass { AmbientOcclusion, SunShafts, Bloom, ColorGrading, Antialiasing }

/// <summary>
/// The image effects of one camera. The backend draws the scene straight to the screen when no pass is needed,
/// so effects that are off cost nothing; height fog is not a pass but a variant of the scene's shading.
/// </summary>
public sealed class ImageEffects
{
    public ColorGradingEffect ColorGrading { get; private init; } = new();
    public ImageEffect AmbientOcclusion { get; private init; } = new();
    public BloomEffect Bloom { get; private init; } = new();
    public SunShaftsEffect SunShafts { get; private init; } = new();
    public ImageEffect Antialiasing { get; private init; } = new();
    public HeightFogEffect HeightFog { get; private init; } = new();

    /// <summary>A copy with effects of its own (a cloned camera must not switch its original's effects).</summary>
    public ImageEffects Copy() => new()
    {
        ColorGrading = (ColorGradingEffect)ColorGrading.Copy(),
        AmbientOcclusion = AmbientOcclusion.Copy(),
        Bloom = (BloomEffect)Bloom.Copy(),
        SunShafts = (SunShaftsEffect)SunShafts.Copy(),
        Antialiasing = Antialiasing.Copy(),
        HeightFog = (HeightFogEffect)HeightFog.Copy(),
    };

    /// <summary>The passes to run for this camera, in order; the quality level adds edge smoothing at its top.</summary>
    public List<ImagePass> Passes(int qualityLevel = 0)
    {
        var passes = new List<ImagePass>(5);
        if (AmbientOcclusion.Enabled) passes.Add(ImagePass.AmbientOcclusion);
        if (SunShafts.Enabled && SunShafts.Sun is not null && SunShafts.Intensity > 0) passes.Add(ImagePass.SunShafts);
        if (Bloom.Enabled && Bloom.Intensity > 0) passes.Add(ImagePass.Bloom);
        if (ColorGrading.ChangesPicture) passes.Add(ImagePass.ColorGrading);
        if (Antialiasing.Enabled || qualityLevel >= RenderQuality.SmoothEdgesFrom) passes.Add(ImagePass.Antialiasing);
        return passes;
    }
}

/// <summary>What each of the engine's quality levels (0, 1, 2) draws beyond the basic picture.</summary>
public static class RenderQuality
{
    public const int Lowest = 0, Highest = 2;

    /// <summary>From this level on every camera's edges are smoothed, whatever its anti-aliasing effect says.</summary>
    public const int SmoothEdgesFrom = 2;

    /// <summary>From this level on a sun whose light has <see cref="Light.Shadows"/> casts shadows.</summary>
    public const int SunShadowsFrom = 1;

    public static int Clamp(int level) => Math.Clamp(level, Lowest, Highest);

    /// <summary>How far from the eye (metres) the sun's shadows are drawn; 0 where the level draws none.</summary>
    public static float ShadowReach(int level) => Clamp(level) switch
    {
        0 => 0f,
        1 => 50f,
        _ => 90f,
    };

    /// <summary>Texels along each side of the sun's shadow map at a level that draws shadows.</summary>
    public static int ShadowMapSize(int level) => Clamp(level) >= Highest ? 2048 : 1024;

    /// <summary>
    /// How much further each level of detail reaches, and how much smaller a thing may look before it is left out:
    /// 1 at the lowest level, 1.5 and 2 above it.
    /// </summary>
    public static float DetailScale(int level) => Clamp(level) switch
    {
        0 => 1f,
        1 => 1.5f,
        _ => 2f,
    };

    /// <summary>Metres from the eye within which a level's whole detail scale holds for levels of detail.</summary>
    public const float FullDetailReach = 30f;

    /// <summary>The detail scale levels of detail take beyond <see cref="FullDetailReach"/>, where the finer ones are lost on a few pixels.</summary>
    public const float FarDetailScale = 1.5f;

    /// <summary>
    /// The distance a level of detail is picked at for something <paramref name="toBox"/> metres off, under
    /// <paramref name="detail"/> (<see cref="DetailScale"/>): the distance over the scale near the eye, and
    /// beyond <see cref="FullDetailReach"/> growing at most as fast as under <see cref="FarDetailScale"/>, so
    /// the highest level spends its triangles where they show. Never falls as the distance grows.
    /// </summary>
    public static float LodDistance(float toBox, float detail)
    {
        detail = MathF.Max(1f, detail);
        if (detail <= FarDetailScale || toBox <= FullDetailReach) return toBox / detail;
        return FullDetailReach / detail + (toBox - FullDetailReach) / FarDetailScale;
    }
}
