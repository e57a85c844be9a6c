using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game;

/// <summary>
/// What the graphics settings do to a scene: the engine's quality level, the cameras' image effects and
/// per-layer cull distances, the terrain's detail objects and the ocean's quality. Objects a setting acts on may
/// be missing (no terrain "ground", no object "water", no scope camera); that part is then skipped.
/// </summary>
public static class GraphicsApply
{
    /// <summary>Name of the scope camera under the main camera.</summary>
    public const string SCOPE_CAMERA = "scopecamera";

    /// <summary>An int setting other than 0 and 1 counts as 2.</summary>
    public static int level(int setting) => setting is 0 or 1 ? setting : 2;

    /// <summary>Terrain detail density, distance and waving-grass amount of a foliage setting.</summary>
    public static (float density, float distance, float waving) foliageRule(int foliage) => level(foliage) switch
    {
        0 => (0.1f, 50f, 0f),
        1 => (0.5f, 100f, 0f),
        _ => (1f, 250f, 0.3f),
    };

    /// <summary>
    /// A camera's image effects from the settings: colour grading always on, ambient occlusion, bloom and sun
    /// shafts (aimed at the day's sun) as set, anti-aliasing always off, height fog as set.
    /// </summary>
    public static void effects(Camera camera)
    {
        var e = camera.Effects;
        e.ColorGrading.Enabled = true;
        e.AmbientOcclusion.Enabled = GraphicsOptions.ssao;
        e.Bloom.Enabled = GraphicsOptions.bloom;
        e.Antialiasing.Enabled = false;
        e.SunShafts.Enabled = GraphicsOptions.streaks;
        e.SunShafts.Sun = sun();
        e.HeightFog.Enabled = GraphicsOptions.fog;
        var settings = EngineRuntime.Current.Rendering.Settings;
        e.HeightFog.Color = settings.Fog ? settings.FogColor : Color.Lerp(settings.SkyColor, Color.White, 0.5f);
        e.HeightFog.BaseHeight = Ocean.level;
    }

    /// <summary>The image effects on the main camera, when there is one.</summary>
    public static void mainEffects()
    {
        if (Camera.Main is { } main) effects(main);
    }

    /// <summary>The day's sun light, which the sun shafts stream from: the light under the object "day", or on it.</summary>
    public static Transform? sun()
    {
        var day = GameObject.Find(LevelNames.DAY);
        if (day is null) return null;
        return (day.GetComponent<Light>() ?? day.GetComponentInChildren<Light>())?.Transform;
    }

    /// <summary>The per-layer cull distances of the draw distance, spherical, on the main camera and the scope camera.</summary>
    public static void cullDistances()
    {
        if (Camera.Main is not { } main) return;
        main.LayerCullDistances = GraphicsOptions.cullDistances();
        main.LayerCullSpherical = true;
        if (main.Transform.Find(SCOPE_CAMERA)?.GetComponent<Camera>() is { } scope)
        {
            scope.LayerCullDistances = GraphicsOptions.cullDistances();
            scope.LayerCullSpherical = true;
        }
    }

    /// <summary>The foliage rule on the terrain "ground", when there is one.</summary>
    public static void foliage()
    {
        if (GameObject.Find(LevelNames.GROUND)?.GetComponent<Terrain>() is not { } ground) return;
        var (density, distance, waving) = foliageRule(GraphicsOptions.foliage);
        ground.DetailObjectDensity = density;
        ground.DetailObjectDistance = distance;
        ground.WavingGrassAmount = waving;
    }

    /// <summary>The water quality on the object "water", when there is one.</summary>
    public static void water() => GameObject.Find(LevelNames.WATER)?.GetComponent<Ocean>()?.apply();

    /// <summary>What the day cycle reads of the settings: the cloud layer (colour grading's toggle) and the height fog.</summary>
    public static void atmosphere()
    {
        var settings = EngineRuntime.Current.Rendering.Settings;
        settings.Clouds = GraphicsOptions.colorGrading;
        foreach (var camera in Camera.AllCameras) camera.Effects.HeightFog.Enabled = GraphicsOptions.fog;
    }
}

/// <summary>The graphics window's settings as they act on the scene.</summary>
public static partial class GraphicsMenu
{
    /// <summary>
    /// Applies every graphics setting to the current scene, in this order: the quality level, the main camera's
    /// image effects, the foliage rule, the water quality (and what the day cycle reads: clouds and height fog).
    /// </summary>
    public static void load()
    {
        EngineRuntime.Current.Rendering.Settings.QualityLevel = GraphicsApply.level(GraphicsOptions.shadows);
        if (Camera.Main is { } main) GraphicsApply.effects(main);
        GraphicsApply.foliage();
        GraphicsApply.water();
        GraphicsApply.atmosphere();
    }
}
