/*
 * Builds the arena level in steps, from one height function and one fixed seed. The build iterator
 * first fills a plan with plateaus, roads, lots and paint, levels it, and only then raises land,
 * setting, props, spawn points and plants, which read the finished ground. The valley's curving
 * centre line ties it together: terrain, forest, track, camps and spawn tests all measure from it.
 * Random draws come from shared streams, so the order of the placing calls is part of the result.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// "arena": a wild valley between snowy ridges, far from anyone. A lake lies in its south end; a dirt track runs
/// up the valley floor past a ranger's cabin with a fire lookout, a hunting camp, a militia camp in the western
/// woods, an abandoned homestead in the north and a helicopter that came down on the eastern slope. At the
/// centre, a ring of standing stones round a clearing holds the valley's best finds.
/// </summary>
public static class ArenaMap
{
    public const string NAME = "arena";
    /// <summary>
    /// Each noise adds its own offset so that their patterns do not line up: 0 to 2 shape the land,
    /// 3 the forest, 9 the mottling. Changing the seed moves the terrain and everything placed by
    /// it.
    /// </summary>
    public const int SEED = 2202;
    /// <summary>
    /// The map is centred on the origin, so coordinates run from -256 to 256; the end walls in
    /// height, rising between 205 and 255, depend on this.
    /// </summary>
    public const float SIZE = 512f;
    private const int RESOLUTION = 257;
    internal const float MAX_HEIGHT = 110f;

    public static readonly MapAtmosphere atmosphere = new()
    {
        azimuth = 120f,
        startElevation = 40f,
        skyMidday = new Color(0.5f, 0.62f, 0.78f),
        fogMidday = new Color(0.66f, 0.71f, 0.75f),
        ambientMidday = new Color(0.42f, 0.45f, 0.5f),
        colorMidday = new Color(0.98f, 0.95f, 0.9f),
        intensityMidday = 0.95f,
        rangeMidday = 340f,
        rangeDawn = 240f,
        rangeDusk = 220f,
        rangeMidnight = 120f,
        fogStartFraction = 0.12f,
    };

    /// <summary>
    /// Colours go by position, one for each terrain layer, so the order has to match the indexes
    /// that paint and the roads use. The track, laid as GRAVEL, takes the dirt colour.
    /// </summary>
    private static readonly Color[] palette =
    [
        new(0.4f, 0.52f, 0.28f),   // grass
        new(0.74f, 0.68f, 0.54f),  // lake sand
        new(0.5f, 0.48f, 0.46f),   // granite
        new(0.7f, 0.64f, 0.5f),    // dry sand
        new(0.3f, 0.3f, 0.32f),    // road
        new(0.52f, 0.46f, 0.38f),  // dirt track
        new(0.6f, 0.6f, 0.58f),    // pavement
        new(0.44f, 0.34f, 0.24f),  // tilled soil
        new(0.26f, 0.36f, 0.2f),   // forest floor
        new(0.93f, 0.94f, 0.97f),  // snow
        new(0.46f, 0.42f, 0.34f),  // lake bed
    ];

    /// <summary>The valley floor's centre line (x) at a distance z along it.</summary>
    private static float valleyX(float z) => 28f * MathF.Sin(z / 120f) + 10f * MathF.Sin(z / 47f + 1f);

    /// <summary>
    /// Taken from the centre line, so the lake stays on the valley floor if the curve changes; it
    /// now lies near x = -33.
    /// </summary>
    private static readonly Vector2 lake = new(valleyX(-170), -170);

    /// <summary>
    /// Ground height at a world position, summed from valley floor, side walls, bumps and end
    /// walls. The lake is cut last, so that no later term fills it in.
    /// </summary>
    internal static float height(float x, float z)
    {
        float d = MathF.Abs(x - valleyX(z));
        // Climbs northward from 5 at z = -150 to 16 at z = 230, which leaves the lake's end the
        // lowest.
        float floor = 5f + 11f * Mathf.SmoothStep(0, 1, (z + 150) / 380f);
        float ridge = MapNoise.ridged(x / 140f, z / 140f, SEED, 4);
        // Walls begin 45 m from the centre line and reach full height at 195 m. At 120 m the step
        // gives 0.5, so the wall is 31 plus 19 times the ridge noise.
        float walls = Mathf.SmoothStep(0, 1, (d - 45) / 150f) * (62f + 38f * ridge);
        float bumps = 5f * (MapNoise.fbm(x / 60f, z / 60f, SEED + 1, 4) - 0.5f);
        // The bumps count 0.4 on the centre line and 1.4 from 80 m out, which keeps the floor
        // smoother than the slopes.
        float h = floor + walls + bumps * (0.4f + Mathf.SmoothStep(0, 1, d / 80f));
        // The valley's ends close in too, so nowhere does the land fall away at the edge.
        h += Mathf.SmoothStep(0, 1, (MathF.Abs(z) - 205) / 50f) * (30f + 20f * ridge);
        // The lake: a shallow bowl at the water's depth in the south.
        return MapKit.basin(h, x, z, lake, 0.8f + 0.6f * MapNoise.value(x / 9f, z / 9f, SEED + 2), 34, 50);
    }

    /// <summary>
    /// Forest density from 0 to 1, shared by ground paint, trees, bushes and loot so that they
    /// agree.
    /// </summary>
    private static float forest(float x, float z)
    {
        float n = MapNoise.fbm(x / 90f, z / 90f, SEED + 3, 4);
        float d = MathF.Abs(x - valleyX(z));
        // A belt that thickens from 40 to 100 m off the centre line and thins out from 175 to 215
        // m, short of the high walls.
        float slopes = Mathf.SmoothStep(0, 1, (d - 40) / 60f) * (1 - Mathf.SmoothStep(0, 1, (d - 175) / 40f));
        // Noise alone gives at most 0.5, so a value above 0.5 needs the slope belt. Both together
        // could reach 1.1, hence the clamp.
        return Mathf.Clamp01(Mathf.SmoothStep(0, 1, (n - 0.42f) / 0.14f) * 0.5f + slopes * 0.6f);
    }

    /// <summary>
    /// Yields progress from 0.1 to 1. As an iterator it runs only while it is enumerated, and
    /// b.finish comes after the 0.85 step, so a caller must go on to the end.
    /// </summary>
    public static IEnumerable<float> build(Scene scene)
    {
        _ = scene;
        var b = LevelBuild.begin(NAME, SEED, RESOLUTION, SIZE, MAX_HEIGHT, height);
        var plan = b.plan!;
        var rng = b.rng.fork("layout");
        yield return 0.1f;

        var centre = new Vector2(valleyX(10), 10);
        plan.plateaus.Add(new Plateau(new Footprint(centre.X, centre.Y, 26, 0), Plateau.MEAN, 20, circle: true));
        var trackPoints = new List<Vector2>();
        // Thirteen points, 25 m apart. Those at z = 5 and z = 30 shift 32 m east, which bends the
        // track round the standing stones, 15 m from the centre.
        for (float z = -95; z <= 215; z += 25) trackPoints.Add(new Vector2(valleyX(z) + (z > -20 && z < 40 ? 32 : 0), z));
        var track = new Road(TerrainLayers.GRAVEL, 4.5f, trackPoints.ToArray()) { blend = 5f };
        plan.roads.Add(track);

        // The lookout and shed are set from this point, and the car wreck and garage loot from the
        // shed, so moving the cabin moves the whole group.
        var cabin = new Vector2(valleyX(-112) - 28, -112);
        plan.lot(Buildings.CABIN, cabin.X, cabin.Y, 90, 0).loot = ["police", "medical", "food"];
        var lookout = cabin + new Vector2(-14, 16);
        plan.lot(Buildings.LOOKOUT, lookout.X, lookout.Y, 90, 0);
        var shed = cabin + new Vector2(4, 14);
        plan.lot(Buildings.SHED, shed.X, shed.Y, 180, 1).loot = ["garage"];
        var hunters = new Vector2(valleyX(-40) + 36, -40);
        Places.camp(plan, hunters, 3, 8, "butcher", "gear");
        var militia = new Vector2(valleyX(90) - 70, 90);
        Places.camp(plan, militia, 4, 9, "militia", "militia");
        var home = new Vector2(valleyX(175) + 18, 175);
        plan.paints.Add(new Paint(new Footprint(home.X, home.Y, 20, 18), TerrainLayers.GRAVEL, 3f));
        plan.lot(Buildings.FARMHOUSE, home.X - 14, home.Y, 90, 2).loot = ["food", "clothes", "civilian", "construction"];
        plan.lot(Buildings.BARN, home.X + 16, home.Y + 4, -90, 2);
        plan.lot(Buildings.GREENHOUSE, home.X - 6, home.Y + 22, 180, 2);
        plan.lot(Buildings.SHED, home.X + 2, home.Y - 16, 0, 2).loot = ["construction", "fire"];
        // Centred 44 m south of the homestead, midway between the fence's sides at 26 and 62 m, so
        // field and fence have to move together.
        var field = new Footprint(home.X + 2, home.Y - 44, 24, 14, 5);
        plan.paints.Add(new Paint(field, TerrainLayers.FARMLAND, 2f));
        // The plan's roads, lots and paints are all added before this, because the land raised
        // next is built from the levelled plan.
        plan.level();
        yield return 0.3f;

        b.raiseLand(palette, paint, MapKit.mottle(SEED + 9, 17f, 0.86f, 0.24f));
        yield return 0.5f;

        b.raiseSetting(atmosphere, new Color(0.16f, 0.3f, 0.34f, 0.78f), inland: true);
        yield return 0.65f;

        dressCentre(b, centre);
        Places.dressCamp(b, hunters, rng, "butcher", "animal");
        Places.dressCamp(b, militia, rng, "militia", "civilianZombie");
        b.well(home.X, home.Y + 4);
        Props.cropRows(b, field, 1.8f, new Color(0.5f, 0.48f, 0.28f));
        b.keepClear(field.grown(2));
        b.creature("farmerZombie", b.onGround(home.X + 4, home.Y - 6));
        b.creature("farmerZombie", b.onGround(field.x, field.z));
        Props.carWreck(b, shed.X + 5, shed.Y + 3, 40, new Color(0.3f, 0.4f, 0.55f));
        b.loot("garage", b.onGround(shed.X + 8.5f, shed.Y + 3));
        Places.crashSite(b, new Vector2(valleyX(40) + 84, 40), -20);
        // The first corner is repeated at the end to close the loop.
        Props.fence(b, [new(home.X - 30, home.Y - 26), new(home.X + 30, home.Y - 26), new(home.X + 30, home.Y - 62), new(home.X - 30, home.Y - 62), new(home.X - 30, home.Y - 26)], 1.1f, null, 0);
        yield return 0.75f;

        placePoints(b, rng);
        yield return 0.85f;

        var trees = b.rng.fork("trees");
        // Reserved before the plants are scattered, so none grows among the stones or over the
        // loot.
        b.keepClear(centre.X, centre.Y, 24);
        // Picks no tree above 72 m, around where snow sets in. Below 16 m 45 in 100 are pines,
        // higher up 85. Trees, rocks and bushes draw from one stream, so a change here also shifts
        // the later two.
        Vegetation.resources(b, LevelBuild.playableHalf(SIZE), 7.5f, (x, z) => forest(x, z) * 0.8f + 0.02f,
            (x, z, r) => b.groundAt(x, z) > 72 ? null : r.chance(b.groundAt(x, z) < 16 ? 0.45f : 0.85f) ? ResourceModels.PINE : ResourceModels.BIRCH, trees, maxSlope: 36f);
        Vegetation.resources(b, LevelBuild.playableHalf(SIZE), 26f, (x, z) => 0.45f, (_, _, r) => r.chance(0.5f) ? ResourceModels.BOULDER : ResourceModels.ROCK, trees, maxSlope: 42f);
        Vegetation.bushes(b, LevelBuild.playableHalf(SIZE), 7f, (x, z) => 0.04f + forest(x, z) * 0.12f, new Color(0.28f, 0.4f, 0.2f), trees);
        foreach (var p in new[] { centre, cabin, hunters, home }) b.cubemapNode(b.onGround(p.X, p.Y));
        b.finish();
        yield return 1f;
    }

    /// <summary>
    /// Sets the layer weights of one ground cell. Grass and forest are assigned first and sum to 1,
    /// since a plain assignment after the blends would overwrite them.
    /// </summary>
    private static void paint(PaintCell c, float[] w)
    {
        float f = forest(c.x, c.z);
        w[TerrainLayers.GRASS] = 1 - f * 0.8f;
        w[TerrainLayers.FOREST] = f * 0.8f;
        // Snow fades in from 68 to 76 m and fades out on slopes from 42 to 50 degrees. At 72 m on
        // gentle ground it gets 0.5.
        TerrainPlan.blendInto(w, TerrainLayers.SNOW, Mathf.SmoothStep(0, 1, (c.height - 68f) / 8f) * (1 - Mathf.SmoothStep(0, 1, (c.slope - 42f) / 8f)));
        MapKit.shores(c, w, 0.6f, 28f);
    }

    /// <summary>Standing stones round the central clearing, and the valley's best loot between them.</summary>
    private static void dressCentre(LevelBuild b, Vector2 centre)
    {
        var stone = new Color(0.52f, 0.5f, 0.47f);
        for (int i = 0; i < 9; i++)
        {
            // Nine stones stand 40 degrees apart; 57.3 turns the radians into degrees for the
            // footprint. Each base is sunk 0.3 m so that uneven ground leaves no gap beneath it.
            float a = i * MathF.Tau / 9;
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 15;
            var go = b.place("standingStone", new Footprint(p.X, p.Y, 0.6f, 0.4f, a * 57.3f), b.groundAt(p.X, p.Y) - 0.3f, b.props, LevelLayers.PROPS);
            float high = 2.4f + (i % 3) * 0.5f;
            b.box(go, b.materials.concrete, new Vector3(0, high / 2, 0), new Vector3(1.1f, high, 0.7f), stone, SurfaceNames.ROCK);
        }
        // Inside the ring and between its stones: the arena's prize is worth the walk to its middle.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8 + 0.4f;
            // Radii alternate between 6 and 11 m, both inside the 15 m ring.
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? 6 : 11);
            b.loot("arenaCenter", b.onGround(p.X, p.Y));
        }
        b.loot("rare", b.onGround(centre.X, centre.Y));
    }

    /// <summary>
    /// Places spawns, loot and creatures. Player spawns come before the civilian zombies: they
    /// avoid the zombies already placed by the dressing, and the later zombies then avoid the
    /// players.
    /// </summary>
    private static void placePoints(LevelBuild b, MapRandom rng)
    {
        var floor = MapKit.spots(b, rng, new Vector2(0, 20), 200, 12, 40, (x, z) => MathF.Abs(x - valleyX(z)) < 110 && b.groundAt(x, z) < 40 && b.awayFromZombies(x, z), 3000);
        // The vector's second part holds z and cancels to zero, so each player faces due east or
        // west, towards the valley's centre line.
        foreach (var p in floor) b.playerSpawn(b.onGround(p.X, p.Y), MapKit.yawOf(new Vector2(valleyX(p.Y), p.Y) - p), "nature", "civilian");
        foreach (var p in MapKit.spots(b, rng, Vector2.Zero, 230, 10, 45, (x, z) => forest(x, z) > 0.5f, 3000))
            b.loot("nature", b.onGround(p.X, p.Y));
        foreach (var p in MapKit.spots(b, rng, Vector2.Zero, 230, 16, 35, null, 3000))
            b.creature("animal", b.onGround(p.X, p.Y));
        foreach (var p in MapKit.spots(b, rng, new Vector2(0, 60), 120, 4, 50, (x, z) => MathF.Abs(x - valleyX(z)) < 80 && b.awayFromPlayers(x, z), 2000))
            b.creature("civilianZombie", b.onGround(p.X, p.Y));
        // More finds in the woods, drawn apart from the rest so the points above stay where they are.
        foreach (var p in MapKit.spots(b, new MapRandom(SEED + 1), Vector2.Zero, 230, 16, 30, (x, z) => forest(x, z) > 0.5f, 3000))
            b.loot("nature", b.onGround(p.X, p.Y));
    }
}
