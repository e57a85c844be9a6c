using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The graphics settings, read from the preference store ("graphicsSettings_…") on first use.</summary>
public static class GraphicsOptions
{
    public static bool colorGrading, fullscreen, ssao, bloom, blur, streaks, fog, dof;
    public static float resolution, distance;
    public static int shadows, foliage, water;

    /// <summary>The HUD is drawn; not stored.</summary>
    public static bool hudVisible = true;

    private const int LAYERS = 32;

    static GraphicsOptions() => initialise();

    internal static void initialise()
    {
        colorGrading = SettingsValues.readBool("graphicsSettings_ColorGrading", true);
        fullscreen = SettingsValues.readBool("graphicsSettings_Fullscreen", false);
        resolution = SettingsValues.readFloat("graphicsSettings_Resolution", 1f);
        distance = SettingsValues.readFloat("graphicsSettings_Distance", 0f);
        shadows = SettingsValues.readInt("graphicsSettings_Shadows", 0);
        ssao = SettingsValues.readBool("graphicsSettings_SSAO", false);
        bloom = SettingsValues.readBool("graphicsSettings_Bloom", false);
        blur = SettingsValues.readBool("graphicsSettings_Blur", false);
        streaks = SettingsValues.readBool("graphicsSettings_Streaks", false);
        fog = SettingsValues.readBool("graphicsSettings_Fog", false);
        foliage = SettingsValues.readInt("graphicsSettings_Foliage", 0);
        water = SettingsValues.readInt("graphicsSettings_Water", 0);
        dof = SettingsValues.readBool("graphicsSettings_Dof", false);
    }

    /// <summary>Writes all thirteen stored keys, in table order.</summary>
    public static void save()
    {
        SettingsValues.writeBool("graphicsSettings_ColorGrading", colorGrading);
        SettingsValues.writeBool("graphicsSettings_Fullscreen", fullscreen);
        Preferences.SetFloat("graphicsSettings_Resolution", resolution);
        Preferences.SetFloat("graphicsSettings_Distance", distance);
        Preferences.SetInt("graphicsSettings_Shadows", shadows);
        SettingsValues.writeBool("graphicsSettings_SSAO", ssao);
        SettingsValues.writeBool("graphicsSettings_Bloom", bloom);
        SettingsValues.writeBool("graphicsSettings_Blur", blur);
        SettingsValues.writeBool("graphicsSettings_Streaks", streaks);
        SettingsValues.writeBool("graphicsSettings_Fog", fog);
        Preferences.SetInt("graphicsSettings_Foliage", foliage);
        Preferences.SetInt("graphicsSettings_Water", water);
        SettingsValues.writeBool("graphicsSettings_Dof", dof);
    }

    // Each setter of the graphics window: the value, written at once and applied at once.
    public static void setColorGrading(bool v) => changed(colorGrading = v);
    public static void setFullscreen(bool v) => changed(fullscreen = v);
    public static void setResolution(float v) => changed(resolution = v);
    public static void setShadows(int v) => changed(shadows = v);
    // Shading, highlights and rays switch the main camera's effects at once, foliage and water their objects: not
    // only at the next scene load.
    public static void setSsao(bool v) { changed(ssao = v); GraphicsApply.mainEffects(); }
    public static void setBloom(bool v) { changed(bloom = v); GraphicsApply.mainEffects(); }
    public static void setBlur(bool v) => changed(blur = v);
    public static void setStreaks(bool v) { changed(streaks = v); GraphicsApply.mainEffects(); }
    public static void setFog(bool v) => changed(fog = v);
    public static void setFoliage(int v) { changed(foliage = v); GraphicsApply.foliage(); }
    public static void setWater(int v) { changed(water = v); GraphicsApply.water(); }
    public static void setDof(bool v) => changed(dof = v);

    public static void setDistance(float v)
    {
        changed(distance = v);
        applyCullDistances();
    }

    private static void changed<T>(T _)
    {
        save();
        apply();
    }

    /// <summary>Reads the store again from the current preferences, as a fresh run of the game would.</summary>
    internal static void resetStatics()
    {
        initialise();
        hudVisible = true;
    }

    /// <summary>
    /// The camera's cull distance of each of the 32 layers for the current draw distance; the largest float means
    /// the layer has none of its own.
    /// </summary>
    public static float[] cullDistances()
    {
        var d = new float[LAYERS];
        Array.Fill(d, float.MaxValue);
        foreach (int layer in (int[])[8, 9, 13, 14, 15, 16, 18, 19, 21]) d[layer] = 300f + 600f * distance;
        foreach (int layer in (int[])[11, 17, 20, 24, 26]) d[layer] = 75f + 150f * distance;
        foreach (int layer in (int[])[12, 22]) d[layer] = 20f + 40f * distance;
        return d;
    }

    /// <summary>Gives the main camera (and the scope camera, when there is one) the per-layer cull distances, spherical.</summary>
    public static void applyCullDistances() => GraphicsApply.cullDistances();

    /// <summary>The options' apply step: what the day cycle reads of them, the cloud layer and the height fog.</summary>
    public static void apply() => GraphicsApply.atmosphere();
}
