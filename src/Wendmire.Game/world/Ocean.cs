using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The map's water: it publishes the height of the surface that swimming, tools, placement, vehicles and
/// fleeing animals compare with, shows the pieces the water-quality setting asks for, and is tinted along the
/// day from its midday colours to its midnight ones, each change centred on sunrise and sunset.
/// </summary>
public partial class Ocean : Behaviour
{
    /// <summary>World height of the water surface in metres: the height of the water object last created.</summary>
    public static float level;

    /// <summary>The water object last created, which the day cycle tints.</summary>
    public static Ocean? live;

    public const string BASE_COLOR = "_BaseColor", REFRACTION = "_RefractionColor", REFLECTION = "_ReflectionColor", FOAM = "_Foam";

    /// <summary>The water surface's shared material.</summary>
    public Material? water;

    public Color colorMidday = new(0.13f, 0.33f, 0.42f, 0.72f), refractionMidday = new(0.2f, 0.4f, 0.45f), reflectionMidday = new(0.7f, 0.8f, 0.9f);
    public Color colorMidnight = new(0.03f, 0.06f, 0.1f, 0.8f), refractionMidnight = new(0.04f, 0.07f, 0.1f), reflectionMidnight = new(0.1f, 0.12f, 0.18f);

    protected override void Awake()
    {
        level = Transform.Position.Y;
        live = this;
        water ??= GetComponentInChildren<MeshRenderer>(true)?.Material;
        apply();
    }

    protected override void OnDestroy()
    {
        if (live == this) live = null;
    }

    /// <summary>The tint's blend towards midday and the foam for a day fraction (1 at midday, 0 at midnight).</summary>
    public static (float towardsDay, float foam) tintAt(float d)
    {
        const float w = Sun.WEIGHT;
        float t;
        if (d < 0.05f) t = Mathf.Clamp01(d / 0.1f + 0.5f);
        else if (d < w - 0.05f) t = 1f;
        else if (d < w + 0.05f) t = 1f - Mathf.Clamp01((d - w + 0.05f) / 0.1f);
        else if (d < 0.95f) t = 0f;
        else t = Mathf.Clamp01((d - 0.95f) / 0.1f);
        return (t, 0.25f * t);
    }

    /// <summary>Tints the water for the day fraction the clock last stood at.</summary>
    public void cycle()
    {
        if (water is null) return;
        var (t, f) = tintAt(Sun.day);
        water.Color = Color.Lerp(colorMidnight, colorMidday, t);
        water.SetColor(BASE_COLOR, water.Color);
        water.SetColor(REFRACTION, Color.Lerp(refractionMidnight, refractionMidday, t));
        water.SetColor(REFLECTION, Color.Lerp(reflectionMidnight, reflectionMidday, t));
        water.SetColor(FOAM, new Color(0.33f, f, f, 0.4f));
    }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        level = 0f;
        live = null;
    }
}
