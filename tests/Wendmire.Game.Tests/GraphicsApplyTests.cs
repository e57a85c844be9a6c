/*
 * Checks that the graphics options reach the rendering settings, the main camera's effects, the
 * terrain and the water of a loaded tutorial map. Each test gets a fresh map with a main camera
 * and a scope camera beneath it, changes the static GraphicsOptions, and reads the outcome back
 * from the scene. Fields set directly on GraphicsOptions need a following GraphicsMenu.load() or
 * applyCullDistances() to take effect, while the set methods act by themselves. The options
 * outlive a test, so they are initialised both before and after it.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>What the graphics settings do to a loaded map's cameras, terrain and water.</summary>
public sealed class GraphicsApplyTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so the map is already loaded when the
    /// cameras are created in it.
    /// </summary>
    private readonly BuiltScene map = BuiltScene.load(TutorialMap.NAME);
    private readonly Camera main, scope;

    public GraphicsApplyTests()
    {
        // Must come before the test body: A_fresh_install_draws_with_no_pass_at_the_lowest_quality
        // sets no option and reads only what this leaves.
        GraphicsOptions.initialise();
        var eye = new GameObject("eye") { Tag = Camera.MainCameraTag };
        main = eye.AddComponent<Camera>();
        // The scope camera carries the name GraphicsApply declares for it, and the cull distance
        // test expects it to receive the same limits as its parent.
        var scopeObject = new GameObject(GraphicsApply.SCOPE_CAMERA);
        scopeObject.Transform.SetParent(eye.Transform, false);
        scope = scopeObject.AddComponent<Camera>();
    }

    public void Dispose()
    {
        map.Dispose();
        GraphicsOptions.initialise();
    }

    [Fact]
    public void A_fresh_install_draws_with_no_pass_at_the_lowest_quality()
    {
        GraphicsMenu.load();
        Assert.True(main.Effects.ColorGrading.Enabled);
        // Colour grading is enabled and still gives no pass here. The list is asked for at the
        // current quality level, unlike the calls without an argument in the tests below.
        Assert.Empty(main.Effects.Passes(map.host.Runtime.Rendering.Settings.QualityLevel));
        Assert.Equal(0, map.host.Runtime.Rendering.Settings.QualityLevel);
        Assert.True(map.host.Runtime.Rendering.Settings.Clouds); // the colour-grading toggle's cloud layer
        Assert.False(main.Effects.HeightFog.Enabled);
    }

    [Fact]
    public void Each_toggle_switches_its_effect_on_the_main_camera()
    {
        (GraphicsOptions.ssao, GraphicsOptions.bloom, GraphicsOptions.streaks, GraphicsOptions.fog) = (true, true, true, true);
        GraphicsMenu.load();
        // The order counts as well as the content: shafts come before bloom although bloom is set
        // first above. Streaks is the option behind SunShafts.
        Assert.Equal([ImagePass.AmbientOcclusion, ImagePass.SunShafts, ImagePass.Bloom], main.Effects.Passes());
        // The shafts also need a source, so switching them on must have found a sun object in the
        // map, one that carries a Light.
        Assert.NotNull(main.Effects.SunShafts.Sun);
        Assert.NotNull(main.Effects.SunShafts.Sun!.GetComponent<Light>());
        Assert.True(main.Effects.HeightFog.Enabled);

        (GraphicsOptions.ssao, GraphicsOptions.bloom, GraphicsOptions.streaks, GraphicsOptions.fog, GraphicsOptions.colorGrading) = (false, false, false, false, false);
        // A second load on the same scene must undo the first, not only add to it. Colour grading
        // goes off here too, which takes the clouds with it.
        GraphicsMenu.load();
        Assert.Empty(main.Effects.Passes());
        Assert.False(main.Effects.HeightFog.Enabled);
        Assert.False(map.host.Runtime.Rendering.Settings.Clouds);
        // Anti-aliasing stays off whatever was set before.
        main.Effects.Antialiasing.Enabled = true;
        GraphicsMenu.load();
        Assert.False(main.Effects.Antialiasing.Enabled);
    }

    [Fact]
    public void The_windows_toggles_and_cycles_act_on_the_scene_at_once()
    {
        // The only load in this test. The changes after it go through the set methods, so the
        // asserts fail if a setter merely stores its value.
        GraphicsMenu.load();
        GraphicsOptions.setSsao(true);
        GraphicsOptions.setBloom(true);
        GraphicsOptions.setStreaks(true);
        Assert.Equal([ImagePass.AmbientOcclusion, ImagePass.SunShafts, ImagePass.Bloom], main.Effects.Passes());
        GraphicsOptions.setBloom(false);
        Assert.Equal([ImagePass.AmbientOcclusion, ImagePass.SunShafts], main.Effects.Passes());

        GraphicsOptions.setFoliage(2);
        Assert.Equal(1f, map.terrain.DetailObjectDensity);
        GraphicsOptions.setWater(1);
        Assert.True(map.find(LevelNames.WATER).Find(LevelNames.WATER_SURFACE)!.GameObject.ActiveSelf);
        GraphicsOptions.setWater(0);
        Assert.False(map.find(LevelNames.WATER).Find(LevelNames.WATER_SURFACE)!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Values 0 to 2 pass straight through, and the tested values outside that range give 2. This
    /// is no clamp to the nearest end: -3 becomes 2, not 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    [InlineData(-3, 2)]
    public void The_lighting_setting_is_the_quality_level(int stored, int level)
    {
        GraphicsOptions.shadows = stored;
        GraphicsMenu.load();
        Assert.Equal(level, map.host.Runtime.Rendering.Settings.QualityLevel);
    }

    /// <summary>
    /// Foliage 5 gives the same row as 2, the fullest detail: density 1, distance 250, waving 0.3.
    /// Grass waves at neither 0 nor 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f, 50f, 0f)]
    [InlineData(1, 0.5f, 100f, 0f)]
    [InlineData(2, 1f, 250f, 0.3f)]
    [InlineData(5, 1f, 250f, 0.3f)]
    public void Foliage_sets_the_ground_detail(int foliage, float density, float distance, float waving)
    {
        GraphicsOptions.foliage = foliage;
        GraphicsMenu.load();
        var ground = map.terrain;
        Assert.Equal((density, distance, waving), (ground.DetailObjectDensity, ground.DetailObjectDistance, ground.WavingGrassAmount));
    }

    /// <summary>
    /// An unknown value falls the other way from lighting and foliage: 9 behaves like 0, the plain
    /// water. Ripples need exactly the setting 2, since 1 shows the full surface without them.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    [InlineData(9, false, false)]
    public void Water_quality_picks_the_surface_and_its_ripples(int water, bool full, bool waves)
    {
        GraphicsOptions.water = water;
        GraphicsMenu.load();
        var w = map.find(LevelNames.WATER);
        Assert.Equal(full, w.Find(LevelNames.WATER_SURFACE)!.GameObject.ActiveSelf);
        // The low quality pieces and the full surface exclude each other, so one of the two is
        // shown at each tested setting. The sand below stays active in both cases.
        Assert.All(LevelNames.lowQualityWater, n => Assert.Equal(!full, w.Find(n)!.GameObject.ActiveSelf));
        Assert.True(w.Find(LevelNames.WATER_SAND)!.GameObject.ActiveSelf);
        var surface = w.Find(LevelNames.WATER_SURFACE)!.GetComponent<MeshRenderer>()!.Material!;
        // The shader switch is stored as a float, so it is read as on above one half. It is
        // checked even while the surface object is inactive.
        Assert.Equal(waves, surface.GetFloat(Material.WavesProperty) > 0.5f);
    }

    [Fact]
    public void The_draw_distance_gives_both_cameras_their_layer_distances()
    {
        GraphicsOptions.distance = 1f;
        GraphicsOptions.applyCullDistances();
        foreach (var cam in new[] { main, scope })
        {
            Assert.True(cam.LayerCullSpherical);
            // Indexes are layer numbers. At distance 1, layers 8, 11 and 12 end at 900, 225 and
            // 60, while layer 0 keeps float.MaxValue and so has no practical limit.
            Assert.Equal((900f, 225f, 60f, float.MaxValue), (cam.LayerCullDistances[8], cam.LayerCullDistances[11], cam.LayerCullDistances[12], cam.LayerCullDistances[0]));
        }
        // A tree batch 1 km off is past the resources layer's 900 m; the same batch nearby is drawn.
        var view = new ViewCulling(main, 720, float.PositiveInfinity);
        Assert.False(view.Draws(LevelLayers.RESOURCES, new Bounds(new Vector3(0, 0, 1000), new Vector3(40)), out _, out _));
        Assert.True(view.Draws(LevelLayers.RESOURCES, new Bounds(new Vector3(0, 0, 500), new Vector3(40)), out _, out _));
    }

    [Fact]
    public void A_scene_without_ground_water_or_cameras_is_left_alone()
    {
        // Loading another scene takes the map's terrain, water and both cameras away, so the calls
        // below find nothing to act on.
        map.host.Runtime.Scenes.LoadScene(EmptyScene.register(map.host.Runtime.Scenes));
        map.host.StepFrame();
        GraphicsOptions.foliage = 2;
        GraphicsOptions.water = 2;
        GraphicsMenu.load();
        GraphicsOptions.applyCullDistances();
        // Confirms that the cameras really were gone. The main check is that the two calls above
        // returned without throwing.
        Assert.Null(Camera.Main);
    }

    private static class EmptyScene
    {
        public static string register(SceneManager scenes)
        {
            // The name is registered once per scene manager, and the callback builds nothing,
            // which leaves the scene empty.
            if (!scenes.IsRegistered("empty")) scenes.Register("empty", (Scene _) => { });
            return "empty";
        }
    }
}
