/*
 * Loads the content maps and compares the objects in them with the tables the game looks them up
 * by, such as LevelNames, LootTables and MapNames. Tests that only read a map take it from the
 * shared BuiltScenes, whose indexer loads it on first use and makes its engine current, so static
 * lookups like Terrain.Active answer for that map. Tests that need a fresh build or an empty
 * engine create their own and dispose of it. A shared map outlives the test that asked for it, so
 * nothing here may change or dispose of one.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>What each map holds: the containers and named objects the world services look for, and its points.</summary>
[Collection(ContentCollection.NAME)]
public class ContentMapTests(BuiltScenes built)
{
    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void EveryMapHasTheLevelRootWithEveryContainer(string name)
    {
        var map = built[name];
        // The root carries the scene's own name; map.root throws when there is none.
        Assert.Same(map.root, map.scene.FindRoot(name));
        foreach (var c in LevelNames.containers) Assert.NotNull(map.root.Transform.Find(c));
        foreach (var c in LevelNames.pointContainers)
        {
            Assert.NotNull(map.root.Transform.Find(c + "/spawns"));
            // find throws on a missing path, so this asks for a models node that exists and is
            // empty, beside the spawns node holding the points.
            Assert.Equal(0, map.find(c + "/models").ChildCount);
        }
        // What players build, fire and hear starts empty.
        foreach (var c in new[] { LevelNames.BARRICADES, LevelNames.STRUCTURES, LevelNames.PROJECTILES, LevelNames.EFFECTS, LevelNames.SOUNDS })
            Assert.Equal(0, map.find(c).ChildCount);
        Assert.True(map.find(LevelNames.CUBEMAPS).ChildCount > 0);
        // A map without player points would also slip through the loot-in-sight test below, where
        // zero of zero spawns passes.
        Assert.NotEmpty(map.points(LevelNames.PLAYERS));
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void GroundWaterAndDayAreWhereTheServicesLook(string name)
    {
        // Fetching the map through the indexer also makes its engine current, which the
        // Terrain.Active check below depends on.
        var map = built[name];
        var ground = map.find(LevelNames.GROUND);
        Assert.Equal(LevelLayers.GROUND, ground.GameObject.Layer);
        var terrain = ground.GetComponent<Terrain>()!;
        Assert.NotNull(ground.GetComponent<TerrainCollider>());
        Assert.Equal(0f, ground.Position.Y);
        Assert.Equal(map.info.size, terrain.Data!.Size.X);
        // The order counts as well as the names: layers are handled as indices, so a swapped pair
        // would make Ground.material report the wrong kind of ground.
        Assert.Equal(TerrainLayers.names, terrain.Data.Layers.Select(l => l.Name));
        Assert.Same(terrain, Terrain.Active);

        var water = map.find(LevelNames.WATER);
        Assert.Equal(MapLimits.SEA_LEVEL, water.Position.Y);
        Assert.NotNull(water.GetComponent<Ocean>());
        // The variants are looked up as children of the water object itself, the low quality ones
        // together with the sand and the surface.
        foreach (var variant in LevelNames.lowQualityWater.Append(LevelNames.WATER_SAND).Append(LevelNames.WATER_SURFACE))
            Assert.NotNull(water.Find(variant));

        var sun = map.find(LevelNames.DAY + "/" + LevelNames.SUN);
        var light = sun.GetComponent<Light>()!;
        Assert.Equal(LightType.Directional, light.Type);
        // The day clock is the process's: the sun shines down whenever the clock the map was built at is day.
        float pitch = Sun.pitchAt(Sun.day);
        // Near sunrise and sunset the light is almost level, so those pitches are left out. At 15
        // degrees its downward part is sin 15, about 0.26, which still clears the 0.2 asked for.
        if (pitch is > 15f and < 165f) Assert.True(light.Direction.Y < -0.2f, "the sun shines down by day");
        Assert.NotNull(sun.GetComponent<Sun>());
        Assert.NotNull(sun.GetComponent<AudioSource>());
        Assert.NotNull(sun.Parent!.Find(LevelNames.SKY)!.GetComponent<MeshRenderer>());
        Assert.True(RenderSettings.Fog);
    }

    [Fact]
    public void TheWaterSetsTheOceanLevelAndGroundAnswersFromTheTerrain()
    {
        // This map is loaded privately because it is disposed halfway through; doing that to the
        // shared one would break the tests that use it later.
        var map = BuiltScene.load(TutorialMap.NAME);
        try
        {
            Assert.Equal(MapLimits.SEA_LEVEL, Ocean.level);
            var t = map.terrain;
            // The origin, the middle of the pond and a spot away from both. The pond is a flat
            // vector, so its Y is the world's Z.
            foreach (var (x, z) in new[] { (0f, 0f), (TutorialMap.pond.X, TutorialMap.pond.Y), (60f, -90f) })
            {
                // The two calls pass different heights, 0 and 50, and must still agree: the answer
                // depends on x and z only.
                Assert.Equal(t.SampleHeight(new Vector3(x, 0, z)), Ground.height(x, 50, z), 4);
                Assert.Equal(t.GetDominantLayer(new Vector3(x, 0, z)), Ground.material(x, 0, z));
            }
            Assert.Equal(TerrainLayers.SHORE, Ground.material(TutorialMap.pond.X, 0, TutorialMap.pond.Y)); // the pond's bed
        }
        finally
        {
            map.Dispose();
        }
        // Created after the map is gone and given no scene, so there is no terrain to ask. Ground
        // must then fall back to -1 for the height and 0 for the layer instead of throwing.
        using var empty = new HeadlessHost(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "wendmire-empty-" + Guid.NewGuid().ToString("N")) });
        Assert.Equal(-1f, Ground.height(0, 0, 0));
        Assert.Equal(0, Ground.material(0, 0, 0));
    }

    [Fact]
    public void TheMapScenesAreTheMapTablesScenes()
    {
        // The counts are compared first, because the loop below runs to the table's count and
        // would not notice a surplus map scene.
        Assert.Equal(MapNames.count, ContentScenes.maps.Length);
        for (int i = 0; i < MapNames.count; i++)
        {
            // Position, scene name and index must agree, so both lists have to keep the same
            // order.
            Assert.Equal(MapNames.getSceneName(i), ContentScenes.maps[i].name);
            Assert.Equal(i, ContentScenes.maps[i].index);
        }
        var map = built[TutorialMap.NAME];
        var registered = map.host.Runtime.Scenes.RegisteredNames.ToArray();
        Assert.Contains("menu", registered);
        // Only presence is asked for, so further scenes may be registered without touching this
        // test.
        foreach (var m in ContentScenes.maps) Assert.Contains(m.name, registered);
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void AMapBuildsInStepsThatReportRisingProgress(string name)
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "wendmire-steps-" + Guid.NewGuid().ToString("N")) });
        // The build is run directly on the active scene of a new engine, without the scene loader.
        // ToList drives it to its end and keeps each progress value it yields.
        var steps = ContentScenes.map(name)!.build(host.Runtime.Scenes.ActiveScene).ToList();
        Assert.True(steps.Count >= 5, $"{steps.Count} steps");
        // Comparing with a sorted copy allows equal neighbours but no step back: 0.2, 0.2, 0.5
        // passes, 0.5, 0.4 does not.
        Assert.Equal(steps.OrderBy(p => p), steps);
        Assert.All(steps, p => Assert.InRange(p, 0f, 1f));
        // The last step must report exactly 1, with no tolerance.
        Assert.Equal(1f, steps[^1]);
    }

    [Fact]
    public void AnAsynchronousLoadReportsProgressOverSeveralFrames()
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "wendmire-async-" + Guid.NewGuid().ToString("N")) });
        ContentScenes.registerAll(host.Runtime.Scenes);
        var load = host.Runtime.Scenes.LoadSceneAsync(TutorialMap.NAME)!;
        var seen = new List<float>();
        // The condition also serves as the recorder. It notes the progress before it looks at
        // IsDone, so the value at completion is kept too.
        Assert.True(host.StepUntil(() =>
        {
            seen.Add(load.Progress);
            return load.IsDone;
        }, 100));
        // Four different values show that the work was spread out; a load finished in one go would
        // give fewer.
        Assert.True(seen.Distinct().Count() >= 4, string.Join(", ", seen));
        Assert.NotNull(host.Runtime.Scenes.ActiveScene.FindRoot(TutorialMap.NAME));
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void TheSameSeedBuildsTheSameMap(string name)
    {
        // The shared build is compared with a second one in its own engine. The fingerprint reads
        // only objects reached from the map passed in, so it does not matter which engine is
        // current.
        string first = fingerprint(built[name]);
        using var again = BuiltScene.load(name);
        Assert.Equal(first, fingerprint(again));
    }

    /// <summary>Every object's path and pose, every collider's box, the terrain's heights and splat weights.</summary>
    private static string fingerprint(BuiltScene map)
    {
        var text = new System.Text.StringBuilder();
        foreach (var t in map.root.GetComponentsInChildren<Transform>(true))
        {
            // Each object adds its name and its world position, rounded to three decimals so that
            // tiny float differences do not count. A changed rotation or scale shows up only where
            // it moves a child.
            var p = t.Position;
            text.Append(t.Name).Append(' ').Append(MathF.Round(p.X, 3)).Append(',').Append(MathF.Round(p.Y, 3)).Append(',').Append(MathF.Round(p.Z, 3));
            foreach (var c in t.GetComponents<BoxCollider>()) text.Append(" box ").Append(c.Center).Append(c.Size);
            var r = t.GetComponent<MeshRenderer>();
            // The vertex count stands for the whole mesh, so a shape altered with the same number
            // of vertices goes unseen.
            if (r?.Mesh is { } mesh) text.Append(" mesh ").Append(mesh.VertexCount);
            text.Append('\n');
        }
        var data = map.terrain.Data!;
        // The weights tie each height to its cell, so moved terrain changes the sum. Cell (1, 0)
        // weighs 8 and cell (0, 1) weighs 14, so swapping two different heights there does not
        // cancel out.
        double sum = 0;
        for (int z = 0; z < data.HeightmapResolution; z++)
            for (int x = 0; x < data.HeightmapResolution; x++)
                sum += data.GetHeight01(x, z) * (1 + x * 7 + z * 13);
        // Every third cell in both directions is read, about one in nine, which keeps the walk
        // over the layers short.
        for (int z = 0; z < data.AlphamapHeight; z += 3)
            for (int x = 0; x < data.AlphamapWidth; x += 3)
                sum += data.GetDominantLayer(x, z) * (x + 3 * z);
        // The "R" format writes enough digits to give back the same double, so even a slight
        // change of the terrain alters the text.
        return text.Append(sum.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).ToString();
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void EveryLootCategoryTheMapNeedsHasItsPoints(string name)
    {
        var map = built[name];
        // A set is enough here, as the checks below ask which categories occur and not how often.
        var names = map.points(LevelNames.ITEMS).Select(t => t.Name).ToHashSet();
        Assert.All(names, n => Assert.Contains(n, LootTables.categories));
        // Only what is missing counts: the map may have points of categories it does not list, as
        // long as LootTables knows them.
        Assert.Empty(map.info.lootCategories.Except(names));
        Assert.Empty(names.Intersect(ContentScenes.creatureCategories)); // a killed deer or pig drops its own
        // Categories are split in two without a gap or an overlap: what creatures drop and what
        // lies at points. A new category in LootTables has to join one side.
        Assert.Equal(LootTables.categories.Except(ContentScenes.creatureCategories).Order(), ContentScenes.pointCategories.Order());
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void CreatureAndVehiclePointsAreNamedByWhatTheySpawn(string name)
    {
        var map = built[name];
        var creatures = map.points(LevelNames.ANIMALS).Select(t => t.Name).ToList();
        // Point names act as keys for what appears there, so a misspelt name fails here.
        Assert.All(creatures, n => Assert.Contains(n, LevelNames.creatureKinds));
        Assert.Contains("animal", creatures); // deer and pigs, whose kills drop their own loot
        if (name == TutorialMap.NAME) Assert.Equal(["animal"], creatures.Distinct());
        var vehicles = map.points(LevelNames.VEHICLES).Select(t => t.Name).ToList();
        Assert.All(vehicles, n => Assert.Contains(n, LevelNames.vehicleKinds));
        // There must be at least as many points as the map's vehicle limit; equality is enough.
        Assert.True(vehicles.Count >= LootTables.getVehicleLimit(map.info.index), $"{vehicles.Count} vehicle points");
        foreach (var v in map.points(LevelNames.VEHICLES))
        {
            // The Y of the turned up vector is the cosine of the tilt, so 0.999 allows about 2.5
            // degrees. Turning about the vertical leaves it at 1.
            var up = Vector3.Transform(Vector3.UnitY, v.Rotation);
            Assert.True(up.Y > 0.999f, "vehicle points stand upright and only turn about the vertical");
        }
    }

    [Fact]
    public void ThePlayableMapsSpawnEnoughOfEverything()
    {
        var pei = built[PeiMap.NAME];
        Assert.True(pei.points(LevelNames.PLAYERS).Count >= 12);
        Assert.True(pei.points(LevelNames.ITEMS).Count >= 150);
        var kinds = pei.points(LevelNames.ANIMALS).Select(t => t.Name).ToHashSet();
        // Here the kinds must match the full list, while the test for all maps only rejects
        // unknown names.
        Assert.Equal(LevelNames.creatureKinds.Order(), kinds.Order());
        // Strictly more than the limit, so at least one point is left over when the limit is
        // reached.
        Assert.True(pei.points(LevelNames.VEHICLES).Count > LootTables.getVehicleLimit(1));
        foreach (var name in new[] { ArenaMap.NAME, ArizonaMap.NAME })
        {
            Assert.True(built[name].points(LevelNames.PLAYERS).Count >= 10);
            Assert.True(built[name].points(LevelNames.ITEMS).Count >= 40);
        }
    }

    [Theory]
    [MemberData(nameof(ContentCases.playable), MemberType = typeof(ContentCases))]
    public void Most_spawn_points_of_a_playable_map_have_loot_in_sight(string name)
    {
        var map = built[name];
        var items = map.points(LevelNames.ITEMS);
        var spawns = map.points(LevelNames.PLAYERS);
        // Nearness is the straight distance to the point; walls between the two are not
        // considered. A spawn counts once two items are closer than 15.
        int seeing = spawns.Count(s => items.Count(i => System.Numerics.Vector3.Distance(i.Position, s.Position) < 15f) >= 2);
        // Three quarters, written as a product to stay in whole numbers. Of 12 spawns 9 are
        // needed, since 9 * 4 equals 12 * 3, while 8 give only 32 against 36.
        Assert.True(seeing * 4 >= spawns.Count * 3, $"{seeing} of {spawns.Count} spawn points have two loot points within 15 m");
    }

    /// <summary>
    /// A row requires at least one point of its category on that map, and each such point must lie
    /// in one of the listed places. Not all listed places need to be used. The names are those of
    /// the children of the buildings container.
    /// </summary>
    public static readonly TheoryData<string, string, string[]> sensiblePlaces = new()
    {
        // category, map, the buildings it may lie in ("" = in the open: camps, wrecks, woods, yards)
        { "police", PeiMap.NAME, ["police"] },
        { "fire", PeiMap.NAME, ["fireStation"] },
        { "medical", PeiMap.NAME, ["pharmacy", "clinic", "watchTower"] },
        { "butcher", PeiMap.NAME, ["butcher"] },
        { "garage", PeiMap.NAME, ["garage", "hangar"] },
        { "botanist", PeiMap.NAME, ["greenhouse"] },
        { "farm", PeiMap.NAME, ["barn", "shed", "waterTower"] },
        { "military", PeiMap.NAME, ["barracks", "bunker", "hangar", "tent", "watchTower", ""] },
        { "rare", PeiMap.NAME, ["bunker", ""] },
        { "militia", PeiMap.NAME, ["tent", ""] },
        { "food", PeiMap.NAME, ["house", "farmhouse", "store", "diner", "butcher", ""] },
        { "clothes", PeiMap.NAME, ["house", "farmhouse", "clothing"] },
        { "nature", PeiMap.NAME, [""] },
        { "police", ArizonaMap.NAME, ["police"] },
        { "military", ArizonaMap.NAME, ["barracks", "bunker", "hangar", "tent", "watchTower", ""] },
        { "police", ArenaMap.NAME, ["cabin"] },
        { "butcher", ArenaMap.NAME, ["tent", ""] },
        { "arenaCenter", ArenaMap.NAME, [""] },
        { "medical", TutorialMap.NAME, ["cabin"] },
    };

    [Theory]
    [MemberData(nameof(sensiblePlaces))]
    public void LootLiesWhereItBelongs(string category, string name, string[] buildings)
    {
        var map = built[name];
        var container = map.find(LevelNames.ENVIRONMENT + "/" + LevelNames.BUILDINGS);
        var points = map.points(LevelNames.ITEMS).Where(t => t.Name == category).ToList();
        // Without this, a category with no points would pass, as the loop would have nothing to
        // check.
        Assert.NotEmpty(points);
        foreach (var point in points)
        {
            // The ray starts 0.3 above the point and ends 0.5 below it. What it hits, not the
            // point's own parent, decides where the loot lies.
            Assert.True(ContentCases.surfaceUnder(point.Position, 0.3f, 0.5f, out var hit), $"{category} at {point.Position} floats");
            // Terrain or a loose prop belongs to no building and gives the empty name, the one the
            // table uses for the open.
            string where = buildingOf(hit.Collider!.Transform, container)?.Name ?? "";
            Assert.True(buildings.Contains(where), $"{category} at {point.Position} lies in '{where}'");
        }
    }

    /// <summary>The building (a child of the buildings container) a collider belongs to, or none.</summary>
    private static Transform? buildingOf(Transform t, Transform container)
    {
        // Climbs from the collider until the parent is the container, so a table top inside a
        // house yields the house. A collider outside the container runs out of parents and yields
        // null.
        for (var at = t; at is not null; at = at.Parent)
            if (at.Parent == container) return at;
        return null;
    }
}
