/*
 * Builds the arizona level in steps from one height function, a fixed seed and a few fixed sites.
 * The build iterator plans the highway first, then branches the side tracks off it and lines up
 * the town by distance along it. Once the plan is levelled and the land raised, it dresses the
 * sites, places spawn points and scatters plants. The mesa table and the wash feed both the
 * terrain and the later choices of paint, rocks and spawns, so those follow when a mesa or the
 * wash moves.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// "arizona": a dry testing range. Red mesas stand over an orange basin cut by a dry wash; a highway crosses it
/// through a half-empty roadside town; north of the road lie the fenced test base and the bombing range with its
/// targets, wrecks and observation bunker; to the south-west a ranch keeps a stock pond under a few palms, and a
/// militia holds a camp among the mesas in the south-east.
/// </summary>
public static class ArizonaMap
{
    public const string NAME = "arizona";
    public const int SEED = 3303;
    /// <summary>
    /// Coordinates run from -384 to 384, so the highway's ends at x = -380 and 380 stop just inside
    /// the edge.
    /// </summary>
    public const float SIZE = 768f;
    private const int RESOLUTION = 385;
    internal const float MAX_HEIGHT = 80f;

    public static readonly MapAtmosphere atmosphere = new()
    {
        azimuth = -30f,
        startElevation = 55f,
        skyMidday = new Color(0.5f, 0.67f, 0.92f),
        fogMidday = new Color(0.86f, 0.8f, 0.72f),
        ambientMidday = new Color(0.5f, 0.47f, 0.44f),
        colorMidday = new Color(1f, 0.95f, 0.84f),
        intensityMidday = 1.15f,
        rangeMidday = 720f,
        rangeDawn = 500f,
        rangeDusk = 480f,
        rangeMidnight = 220f,
        fogStartFraction = 0.3f,
    };

    private static readonly Color[] palette =
    [
        new(0.62f, 0.6f, 0.36f),   // dry grass
        new(0.88f, 0.78f, 0.58f),  // pale sand
        new(0.74f, 0.44f, 0.3f),   // red rock
        new(0.9f, 0.7f, 0.5f),     // desert
        new(0.3f, 0.3f, 0.31f),    // road
        new(0.72f, 0.62f, 0.5f),   // gravel
        new(0.68f, 0.64f, 0.6f),   // pavement
        new(0.56f, 0.4f, 0.28f),   // irrigated soil
        new(0.5f, 0.5f, 0.32f),    // scrub
        new(0.94f, 0.95f, 0.97f),  // snow
        new(0.58f, 0.47f, 0.36f),  // pond bed
    ];

    /// <summary>
    /// The height is added to the ground already there, not measured from zero. The radius is
    /// nominal: noise shifts the real rim by up to 7 m either way.
    /// </summary>
    private static readonly (Vector2 at, float radius, float height)[] mesas =
    [
        (new(265, -10), 70, 38), (new(-40, 240), 58, 32), (new(-300, 60), 50, 28), (new(90, -300), 46, 24), (new(300, -230), 34, 30),
        (new(190, -300), 30, 26),
    ];

    private static readonly Vector2 pond = new(-150, -250);
    private static readonly Vector2 ranch = new(-235, -255);
    private static readonly Vector2 militia = new(245, -290);

    /// <summary>
    /// Distance from the wash's winding centre line, measured along x only. At z = 0 the line lies
    /// at x = -60; the two sines keep it between -160 and 40.
    /// </summary>
    private static float wash(float x, float z) => MathF.Abs(x - (-60 + 70 * MathF.Sin(z / 110f) + 30 * MathF.Sin(z / 41f)));

    /// <summary>
    /// Ground height at a world position: rolling desert, then mesas, wash, border ridges and pond.
    /// Each step works on the result of the one before, so the pond is cut into finished ground.
    /// </summary>
    internal static float height(float x, float z)
    {
        float h = 9f + 7f * MapNoise.fbm(x / 210f, z / 210f, SEED, 4) + 1.5f * MapNoise.fbm(x / 25f, z / 25f, SEED + 1, 2);
        foreach (var (at, radius, top) in mesas)
        {
            float d = Vector2.Distance(new Vector2(x, z), at);
            // Nothing is lost by skipping here: the rim reaches radius + 7 at most and its talus
            // 40 m more, which ends at radius + 47.
            if (d > radius + 48) continue;
            float edge = radius + 14 * (MapNoise.value(x / 30f, z / 30f, SEED + 2) - 0.5f);
            // The cliff climbs over 14 m, from 8 m outside the rim to 6 m inside it. With radius
            // 70 and middling noise, a point 71 m out gets half the mesa's height.
            float rise = Mathf.SmoothStep(0, 1, (edge + 8 - d) / 14f);
            float talus = Mathf.SmoothStep(0, 1, (edge + 40 - d) / 40f) * 4f;
            // Builds on the running height, so where two mesas overlap the second stands on the
            // first.
            h = MathF.Max(h, h + talus + rise * (top + 2f * MapNoise.value(x / 12f, z / 12f, SEED + 3)));
        }
        // Cuts the bed 2.2 m deep within 4 m of the line and fades to nothing at 14 m.
        h -= 2.2f * (1 - Mathf.SmoothStep(0, 1, (wash(x, z) - 4) / 10f));
        // Broken ridges close the basin in, so its edge meets the sky rather than falling away.
        float border = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        // The border distance is the larger of the two axes, so the ridges follow the square map.
        // They start at 290 and are full at 370; at 330 they stand at half height.
        if (border > 290) h += Mathf.SmoothStep(0, 1, (border - 290) / 80f) * (26f + 18f * MapNoise.ridged(x / 60f, z / 60f, SEED + 4, 3));
        return MapKit.basin(h, x, z, pond, 0.9f, 18, 26);
    }

    /// <summary>
    /// Yields progress up to 1 and does its work only as it is enumerated; b.finish runs after the
    /// 0.85 step, so stopping early leaves the level unfinished. Most placing shares the layout
    /// stream, so an added draw moves what is placed after it.
    /// </summary>
    public static IEnumerable<float> build(Scene scene)
    {
        _ = scene;
        var b = LevelBuild.begin(NAME, SEED, RESOLUTION, SIZE, MAX_HEIGHT, height);
        var plan = b.plan!;
        var rng = b.rng.fork("layout");
        yield return 0.1f;

        var highway = new Road(TerrainLayers.ROAD, 8f, new(-380, -150), new(-150, -126), new(0, -120), new(150, -110), new(380, -88)) { blend = 9f };
        // The town centre as a distance along the highway, about 341 m from its western end.
        // Building rows, wrecks and zombies are offsets from it and follow the road's bends.
        float townS = MapKit.nearest(highway, new Vector2(-40, -120));
        plan.plateaus.Add(new Plateau(new Footprint(-40, -120, 110, 0), Plateau.MEAN, 40, circle: true));
        var baseArea = new Footprint(165, 150, 62, 46, 180);
        // Each side road starts at a point looked up on the highway itself, so the junctions still
        // meet if the highway is moved.
        var baseRoad = new Road(TerrainLayers.ROAD, 6f, highway.at(MapKit.nearest(highway, new Vector2(160, -110))).point, new(165, 20), new(165, 98));
        var rangeTrack = new Road(TerrainLayers.GRAVEL, 4.5f, highway.at(MapKit.nearest(highway, new Vector2(-150, -126))).point, new(-170, 0), new(-180, 120));
        var ranchTrack = new Road(TerrainLayers.GRAVEL, 4.5f, highway.at(MapKit.nearest(highway, new Vector2(-250, -138))).point, new(-240, -200), ranch);
        // Stops 12 m north of the militia's centre instead of running through the camp.
        var campTrack = new Road(TerrainLayers.GRAVEL, 4f, highway.at(MapKit.nearest(highway, new Vector2(230, -100))).point, new(235, -200), militia + new Vector2(0, 12));
        plan.roads.AddRange([highway, baseRoad, rangeTrack, ranchTrack, campTrack]);

        MapKit.row(plan, highway, townS - 70, -1, [Buildings.STORE, Buildings.DINER, Buildings.POLICE, Buildings.CLINIC, Buildings.HARDWARE], 6, 1);
        MapKit.row(plan, highway, townS - 75, 1, [Buildings.GARAGE, Buildings.FIRE_STATION, Buildings.CLOTHING, Buildings.BUTCHER, Buildings.HOUSE, Buildings.HOUSE], 6, 2);
        for (int i = 0; i < 3; i++) plan.lot(Buildings.HOUSE, -90 + i * 18, -72, 180, i + 3);
        Places.militaryBase(plan, baseArea);
        var bunker = new Vector2(-150, 90);
        plan.lot(Buildings.BUNKER, bunker.X, bunker.Y, 30, 0);
        plan.lot(Buildings.WATCH_TOWER, bunker.X + 14, bunker.Y - 6, 30, 0);
        // The vector from the track's last point but one to the ranch is the track's direction on
        // arrival, so the farm is turned to suit its approach.
        Places.farm(plan, ranch, MapKit.yawOf(ranch - ranchTrack.points[^2]), 4, waterTower: true);
        // The fields join the plan before it is levelled, and are kept because dressFarm needs the
        // same ones later.
        var ranchFields = Places.fields(plan, ranch, 200, rng, 2, 66);
        Places.camp(plan, militia, 4, 9, "militia", "militia");
        plan.level();
        yield return 0.3f;

        b.raiseLand(palette, paint, shade);
        yield return 0.5f;

        b.raiseSetting(atmosphere, new Color(0.2f, 0.36f, 0.38f, 0.8f), inland: true);
        yield return 0.65f;

        Places.dressBase(b, baseArea, rng);
        Places.dressFarm(b, ranch, ranchFields, rng, new Color(0.4f, 0.5f, 0.22f));
        Places.dressCamp(b, militia, rng, "militia", "militaryZombie");
        dressRange(b, rng);
        // Palms keep more than 26 m from the pond's centre, out of the basin. Each then reserves 3
        // m, so that later plants do not crowd it.
        foreach (var p in MapKit.spots(b, rng, pond, 40, 5, 9, (x, z) => Vector2.Distance(new(x, z), pond) > 26))
        {
            b.resource(ResourceModels.PALM, b.onGround(p.X, p.Y) - new Vector3(0, 0.05f, 0), rng.range(0f, 360f), rng.range(0.9f, 1.2f));
            b.keepClear(p.X, p.Y, 3);
        }
        foreach (var (ds, side) in new[] { (-120f, 1), (-60f, -1), (40f, 1), (110f, -1) })
        {
            var (p, yaw) = highway.at(townS + ds);
            // Puts the wreck 5.5 m to one side of the highway's centre line, with the side's sign
            // choosing which.
            var q = p + MapKit.right(yaw) * (side * 5.5f);
            Props.carWreck(b, q.X, q.Y, yaw + rng.range(-10f, 10f), new Color(rng.value(), rng.value(), rng.value()));
        }
        foreach (float ds in (float[])[-50f, 0f, 50f])
        {
            var (p, _) = highway.at(townS + ds);
            // Placed before placePoints, so that the player spawns can keep away from them.
            b.creature("civilianZombie", b.onGround(p.X, p.Y + 2));
        }
        Props.powerPoles(b, highway, 50f, 7f, p => !b.isClear(p.X, p.Y, 1.5f));
        yield return 0.75f;

        placePoints(b, rng);
        yield return 0.85f;

        var plants = b.rng.fork("plants");
        Vegetation.resources(b, LevelBuild.playableHalf(SIZE), 14f, (x, z) => 0.07f, (_, _, _) => ResourceModels.JUNIPER, plants, maxSlope: 25f);
        // Rocks are thickest by the cliffs: 0.53 beside a mesa against 0.03 in open desert.
        Vegetation.resources(b, LevelBuild.playableHalf(SIZE), 12f, (x, z) => nearMesa(x, z) * 0.5f + 0.03f,
            (_, _, r) => r.chance(0.6f) ? ResourceModels.BOULDER : ResourceModels.ROCK, plants, maxSlope: 40f);
        Vegetation.bushes(b, LevelBuild.playableHalf(SIZE), 9f, (x, z) => 0.05f, new Color(0.5f, 0.5f, 0.32f), plants);
        foreach (var p in new[] { new Vector2(-40, -120), new Vector2(165, 150), ranch, bunker }) b.cubemapNode(b.onGround(p.X, p.Y));
        b.finish();
        yield return 1f;
    }

    /// <summary>
    /// Closeness to the nearest mesa: 1 on it and up to 8 m beyond its nominal radius, 0.5 at 28 m
    /// and 0 from 48 m. Taking the greatest value keeps overlapping mesas from adding up past 1.
    /// </summary>
    private static float nearMesa(float x, float z)
    {
        float best = 0;
        foreach (var (at, radius, _) in mesas)
        {
            float d = Vector2.Distance(new Vector2(x, z), at) - radius;
            best = MathF.Max(best, 1 - Mathf.SmoothStep(0, 1, (d - 8) / 40f));
        }
        return best;
    }

    /// <summary>
    /// Sets the layer weights of one ground cell. Sand and gravel are assigned first and sum to 1;
    /// the wash, the pond's green and the shores are then blended over them, so the order decides
    /// which shows.
    /// </summary>
    private static void paint(PaintCell c, float[] w)
    {
        float gravel = Mathf.SmoothStep(0, 1, (MapNoise.fbm(c.x / 70f, c.z / 70f, SEED + 5, 3) - 0.55f) / 0.08f);
        w[TerrainLayers.DRY_SAND] = 1 - gravel * 0.7f;
        w[TerrainLayers.GRAVEL] = gravel * 0.7f;
        // Full gravel within 5 m of the wash's line, gone at 10 m, so the stripe stays inside the
        // 14 m cut that height makes.
        TerrainPlan.blendInto(w, TerrainLayers.GRAVEL, 1 - Mathf.SmoothStep(0, 1, (wash(c.x, c.z) - 5) / 5f));
        // Grass is strongest within 30 m of the pond's centre and ends at 75 m.
        float green = 1 - Mathf.SmoothStep(0, 1, (Vector2.Distance(new(c.x, c.z), pond) - 30) / 45f);
        TerrainPlan.blendInto(w, TerrainLayers.GRASS, green * 0.8f);
        MapKit.shores(c, w, 0.5f, 26f);
    }

    private static Color shade(Vector3 local, Color c)
    {
        float n = MapNoise.fbm(local.X / 31f, local.Z / 31f, SEED + 9, 3);
        // Depends on height alone, so it draws level stripes across the cliffs, repeating about
        // every 3.7 m.
        float bands = 0.04f * MathF.Sin(local.Y * 1.7f);
        return c.dim(0.9f + 0.18f * n + bands);
    }

    /// <summary>The bombing range: rows of targets, wrecks on the aim point, a crashed helicopter, and the range's best finds.</summary>
    private static void dressRange(LevelBuild b, MapRandom rng)
    {
        // Targets, wrecks, crash site and loot are all offsets from this point, so the range moves
        // as one.
        var aim = new Vector2(-200, 175);
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 5; i++)
            {
                // Three rows of five, 12 m apart along x and 20 to 40 m south of the aim point.
                var p = aim + new Vector2(-24 + i * 12, -40 + row * 10);
                if (MapKit.openGround(b, p.X, p.Y)) Props.target(b, p.X, p.Y, 200);
            }
        for (int i = 0; i < 4; i++)
        {
            var p = aim + new Vector2(rng.range(-14f, 14f), rng.range(-4f, 18f));
            // The heading is drawn only if the spot is open, so a change in the ground here can
            // shift the later draws from the shared stream.
            if (MapKit.openGround(b, p.X, p.Y)) Props.carWreck(b, p.X, p.Y, rng.range(0f, 360f), new Color(0.35f, 0.38f, 0.3f));
        }
        Places.crashSite(b, aim + new Vector2(40, 30), 75);
        b.loot("arenaCenter", b.onGround(aim.X, aim.Y - 8));
        b.loot("arenaCenter", b.onGround(aim.X + 6, aim.Y - 14));
        // Holds the range free of the plants scattered later, which would otherwise grow among the
        // targets.
        b.keepClear(new Footprint(aim.X, aim.Y, 40, 50));
    }

    private static void placePoints(LevelBuild b, MapRandom rng)
    {
        // A closeness under 0.2 means about 36 m or more beyond a mesa's radius, so players start
        // clear of the cliffs. Each one faces the town.
        foreach (var p in MapKit.spots(b, rng, new Vector2(-40, -120), 330, 14, 70, (x, z) => nearMesa(x, z) < 0.2f && b.awayFromZombies(x, z), 4000))
            b.playerSpawn(b.onGround(p.X, p.Y), MapKit.yawOf(new Vector2(-40, -120) - p), "civilian", "nature");
        foreach (var p in MapKit.spots(b, rng, pond, 120, 16, 18, null, 2000)) b.loot("nature", b.onGround(p.X, p.Y));
        foreach (var p in MapKit.spots(b, rng, Vector2.Zero, 350, 10, 70, null, 3000)) b.creature("animal", b.onGround(p.X, p.Y));
    }
}
