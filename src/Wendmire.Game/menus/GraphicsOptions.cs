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
        resolution = Preferences.GetFloat("graphicsSettings_Resolution", 1f);
        distance = Preferences.GetFloat("graphicsSettings_Distance", 0f);
        shadows = Preferences.GetInt("graphicsSettings_Shadows", 0);
        ssao = SettingsValues.readBool("graphicsSettings_SSAO", false);
        bloom = SettingsValues.readBool("graphicsSettings_Bloom", false);
        blur = SettingsValues.readBool("graphicsSettings_Blur", false);
        streaks = SettingsValues.readBool("graphicsSettings_Streaks", false);
        fog = SettingsValues.readBool("graphicsSettings_Fog", false);
        foliage = Preferences.GetInt("graphicsSettings_Foliage", 0);
        water = Preferences.GetInt("graphicsSettings_Water", 0);
        dof = SettingsValues.readBool("graphicsSettings_Dof", false);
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

    /// <summary>Gives the cameras their per-layer cull distances; cameras have none to take yet.</summary>
    public static void applyCullDistances() => _ = cullDistances();

    /// <summary>The options' apply step: nothing to do.</summary>
    public static void apply() { }

    /// <summary>Reads the settings again as at the game's start (the tests call this through the game's one reset).</summary>
    internal static void resetStatics() => initialise();
}
