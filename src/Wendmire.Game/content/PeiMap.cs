using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// "pei": a green island in a shallow sea. Red beaches and low sandstone cliffs round a rolling interior; a
/// ring road joins a harbour town on the south coast (shops, the police and fire stations, a clinic, a little
/// park with a chess table), two potato farms with red fields, a golf course, a fenced military base on the north
/// heights, a militia camp in the north-west woods and a helicopter wreck in the forest. A creek cuts in from the
/// east coast under a bridge.
/// </summary>
public static class PeiMap
{
    public const string NAME = "pei";
    public const int SEED = 1101;
    public const float SIZE = 1024f;
    private const int RESOLUTION = 513;
    internal const float MAX_HEIGHT = 60f;

    private const float TOWN_ANGLE = -90f, WEST_FARM = 180f, EAST_FARM = 32f, BASE_ANGLE = 96f, CAMP_ANGLE = 142f;
    private const float CREEK_ANGLE = -18f, BEACH_ANGLE = 218f, GOLF_ANGLE = -52f, CRASH_ANGLE = 62f;

    public static readonly MapAtmosphere atmosphere = new()
    {
        azimuth = 35f,
        startElevation = 46f,
        skyMidday = new Color(0.42f, 0.62f, 0.9f),
        fogMidday = new Color(0.7f, 0.78f, 0.86f),
        rangeMidday = 560f,
        fogStartFraction = 0.25f,
        ambientMidday = new Color(0.46f, 0.49f, 0.54f),
    };

    private static readonly Color[] palette =
    [
        new(0.4f, 0.56f, 0.26f),   // grass
        new(0.92f, 0.68f, 0.52f),  // red beach sand
        new(0.66f, 0.38f, 0.28f),  // sandstone
        new(0.85f, 0.74f, 0.55f),  // dry sand
        new(0.3f, 0.3f, 0.32f),    // road
        new(0.64f, 0.58f, 0.5f),   // gravel
        new(0.66f, 0.65f, 0.63f),  // pavement
        new(0.6f, 0.34f, 0.24f),   // red farmland
        new(0.27f, 0.41f, 0.2f),   // forest floor
        new(0.94f, 0.95f, 0.97f),  // snow
        new(0.66f, 0.48f, 0.38f),  // wet shore
    ];

    // ---- the island's shape ----

    private static float coastRadiusAt(float angleRadians)
    {
        float c = MathF.Cos(angleRadians), s = MathF.Sin(angleRadians);
        float broad = (MapNoise.fbm(c * 1.3f + 5, s * 1.3f + 5, SEED, 3) - 0.5f) * 2;
        float fine = (MapNoise.value(c * 4f + 9, s * 4f + 9, SEED + 1) - 0.5f) * 2;
        return 352 + 44 * broad + 16 * fine;
    }

    private static float cliffsAt(float angleRadians)
    {
        float n = MapNoise.fbm(MathF.Cos(angleRadians) * 2 + 11, MathF.Sin(angleRadians) * 2 + 11, SEED + 3, 2);
        float north = Mathf.SmoothStep(0, 1, (MathF.Sin(angleRadians) + 0.1f) / 0.5f);
        return Mathf.SmoothStep(0, 1, (n - 0.42f) / 0.14f) * north;
    }

    // The coast and its cliffs depend on the bearing only: read them from a table round the circle.
    private const int BEARINGS = 4096;
    private static readonly float[] coastTable = bearingTable(coastRadiusAt);
    private static readonly float[] cliffTable = bearingTable(cliffsAt);

    private static float[] bearingTable(Func<float, float> f)
    {
        var t = new float[BEARINGS + 1];
        for (int i = 0; i <= BEARINGS; i++) t[i] = f(i * MathF.Tau / BEARINGS - MathF.PI);
        return t;
    }

    private static float bearing(float[] table, float angleRadians)
    {
        float u = (angleRadians + MathF.PI) / MathF.Tau * BEARINGS;
        u -= MathF.Floor(u / BEARINGS) * BEARINGS;
        int i = Math.Min((int)u, BEARINGS - 1);
        return table[i] + (table[i + 1] - table[i]) * (u - i);
    }

    private static float coastRadius(float angleRadians) => bearing(coastTable, angleRadians);

    private static float cliffs(float angleRadians) => bearing(cliffTable, angleRadians);

    /// <summary>A point <paramref name="inset"/> metres inland from the coast, at an angle (degrees, from +x towards +z).</summary>
    public static Vector2 coastPoint(float angle, float inset)
    {
        float a = angle * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * (coastRadius(a) - inset);
    }

    private static readonly Vector2[] creek = [coastPoint(CREEK_ANGLE + 1, -40), coastPoint(CREEK_ANGLE, 60), coastPoint(CREEK_ANGLE - 2, 125)];


    internal static float height(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z), angle = MathF.Atan2(z, x);
        float inland = coastRadius(angle) - r;
        float seabed = 0.15f + 0.55f * MapNoise.fbm(x / 90f, z / 90f, SEED + 4, 3);
        // Most of the square is open sea: the hills' noise is only worked out where there is land for it.
        if (inland < -52) return seabed;
        float beachTop = MapLimits.SEA_LEVEL + 1.7f;
        float shore = Mathf.SmoothStep(0, 1, (inland + 50) / 80f);
        float hills = 0;
        if (inland > 5)
        {
            float rolling = (MapNoise.fbm(x / 250f, z / 250f, SEED + 5, 5) - 0.5f) * 2.5f;
            hills = MathF.Max(0, 12f + 26f * rolling) + 8f * MapNoise.ridged(x / 320f, z / 320f, SEED + 6);
        }
        float gentle = Mathf.LerpUnclamped(seabed, beachTop, shore) + Mathf.SmoothStep(0, 1, (inland - 20) / 130f) * hills;
        float steep = Mathf.LerpUnclamped(seabed, 15f, Mathf.SmoothStep(0, 1, (inland + 5) / 16f)) + Mathf.SmoothStep(0, 1, (inland - 5) / 140f) * hills;
        float h = Mathf.LerpUnclamped(gentle, steep, cliffs(angle));
        // The creek: a tidal channel at the sea's depth with sloping banks, rising to meet the land at its head.
        var (d, along) = distanceToLine(creek, new Vector2(x, z));
        if (d > 40) return h;
        float head = Mathf.SmoothStep(0, 1, (along - 0.75f) / 0.25f);
        float bed = Mathf.LerpUnclamped(0.5f, MapLimits.SEA_LEVEL + 0.6f, head);
        float width = Mathf.LerpUnclamped(6f, 1f, head), banks = Mathf.LerpUnclamped(16f, 26f, head);
        return MathF.Min(h, Mathf.LerpUnclamped(bed, h, Mathf.SmoothStep(0, 1, (d - width) / banks)));
    }

    /// <summary>Distance from a point to a polyline, and how far along the line (0..1, by segment) its nearest point lies.</summary>
    private static (float distance, float along) distanceToLine(Vector2[] line, Vector2 p)
    {
        float best = float.MaxValue, along = 0;
        for (int i = 1; i < line.Length; i++)
        {
            var ab = line[i] - line[i - 1];
            float t = Mathf.Clamp01(Vector2.Dot(p - line[i - 1], ab) / ab.LengthSquared());
            float d = Vector2.Distance(p, line[i - 1] + ab * t);
            if (d < best)
            {
                best = d;
                along = (i - 1 + t) / (line.Length - 1);
            }
        }
        return (best, along);
    }

    private static float forest(float x, float z)
    {
        float n = MapNoise.fbm(x / 170f, z / 170f, SEED + 7, 4);
        float north = Mathf.SmoothStep(0, 1, (z + 60) / 260f) * 0.12f;
        return Mathf.SmoothStep(0, 1, (n + north - 0.5f) / 0.1f);
    }

    // ---- the build ----

    public static IEnumerable<float> build(Scene scene)
    {
        _ = scene;
        var b = LevelBuild.begin(NAME, SEED, RESOLUTION, SIZE, MAX_HEIGHT, height);
        var plan = b.plan!;
        var rng = b.rng.fork("layout");
        yield return 0.1f;

        var town = coastPoint(TOWN_ANGLE, 130);
        var basePoint = coastPoint(BASE_ANGLE, 192);
        var baseArea = new Footprint(basePoint.X, basePoint.Y, 62, 46, MapKit.yawOf(basePoint));

        // The ring road, with a bridge where it crosses the creek.
        var ringPoints = new List<Vector2>();
        for (float a = TOWN_ANGLE; a <= TOWN_ANGLE + 360.01f; a += 6f) ringPoints.Add(coastPoint(a, 100));
        var ring = new Road(TerrainLayers.ROAD, 7f, ringPoints.ToArray());
        float bridgeAt = MapKit.nearest(ring, coastPoint(CREEK_ANGLE - 1, 100));
        ring.bridges.Add((bridgeAt - 24, bridgeAt + 24));
        plan.roads.Add(ring);
        float townS = MapKit.nearest(ring, coastPoint(TOWN_ANGLE, 100));
        // The town stands on level ground along its main street and up its side street.
        var (mainStreet, mainYaw) = ring.at(townS);
        plan.plateaus.Add(new Plateau(new Footprint(mainStreet.X, mainStreet.Y, 135, 42, mainYaw + 90), Plateau.MEAN, 40));

        var crossStreet = new Road(TerrainLayers.PAVEMENT, 6f, ring.at(townS + 20).point, coastPoint(TOWN_ANGLE + 4, 230));

        var harbourStreet = new Road(TerrainLayers.PAVEMENT, 6f, ring.at(townS - 25).point, coastPoint(TOWN_ANGLE - 5, 28));
        // The inland road skirts the base's west fence on its way north.
        var inland = new Road(TerrainLayers.ROAD, 6f, coastPoint(TOWN_ANGLE + 4, 230), new Vector2(-10, -40), new Vector2(-50, 70),
            baseArea.toWorld(-78, -20), baseArea.toWorld(-78, 40), coastPoint(BASE_ANGLE + 24, 100));
        var baseRoad = new Road(TerrainLayers.ROAD, 6f, coastPoint(BASE_ANGLE, 100), coastPoint(BASE_ANGLE, 140));
        var campTrack = new Road(TerrainLayers.GRAVEL, 4f, coastPoint(CAMP_ANGLE - 6, 100), coastPoint(CAMP_ANGLE, 58));
        var westDrive = new Road(TerrainLayers.GRAVEL, 4.5f, coastPoint(WEST_FARM, 100), coastPoint(WEST_FARM, 150));
        var eastDrive = new Road(TerrainLayers.GRAVEL, 4.5f, coastPoint(EAST_FARM, 100), coastPoint(EAST_FARM, 145));
        var beachTrack = new Road(TerrainLayers.GRAVEL, 4f, coastPoint(BEACH_ANGLE, 100), coastPoint(BEACH_ANGLE, 48));
        var golfDrive = new Road(TerrainLayers.GRAVEL, 4f, coastPoint(GOLF_ANGLE, 100), coastPoint(GOLF_ANGLE, 135));
        plan.roads.AddRange([crossStreet, harbourStreet, inland, baseRoad, campTrack, westDrive, eastDrive, beachTrack, golfDrive]);

        var park = planTown(plan, ring, townS, crossStreet).Find(l => l.kind == parkKind);
        if (park is not null) plan.paints.Add(new Paint(park.area, TerrainLayers.PAVEMENT, 1.5f));
        var (westYard, westYaw) = westDrive.at(westDrive.length);
        var (eastYard, eastYaw) = eastDrive.at(eastDrive.length);
        Places.farm(plan, westYard, westYaw, 0, waterTower: false);
        Places.farm(plan, eastYard, eastYaw, 3, waterTower: true);
        var westFields = Places.fields(plan, westYard, westYaw, rng, 3);
        var eastFields = Places.fields(plan, eastYard, eastYaw, rng, 2);
        Places.militaryBase(plan, baseArea);
        var camp = coastPoint(CAMP_ANGLE, 62);
        Places.camp(plan, camp, 4, 9, "militia", "militia");

        // Houses and sheds along the ring road between the places.
        int variant = 5;
        foreach (float a in (float[])[-150f, -125f, -40f, 8f, 70f, 125f, 160f, 200f])
        {
            float s = MapKit.nearest(ring, coastPoint(a, 100));
            MapKit.beside(plan, ring, s, 1, Buildings.HOUSE, 4, variant++);
            MapKit.beside(plan, ring, s + 14, 1, Buildings.SHED, 6, variant);
        }
        MapKit.beside(plan, ring, MapKit.nearest(ring, coastPoint(-135f, 100)) + 30, -1, Buildings.GARAGE, 3, 1);
        var golfClub = plan.lot(Buildings.HOUSE, coastPoint(GOLF_ANGLE, 142).X, coastPoint(GOLF_ANGLE, 142).Y, MapKit.yawOf(-coastPoint(GOLF_ANGLE, 0)) + 180, 2);
        golfClub.loot = ["food", "civilian", "arenaCenter", "civilian"];
        var lifeguard = coastPoint(BEACH_ANGLE, 44);
        plan.lot(Buildings.WATCH_TOWER, lifeguard.X, lifeguard.Y, MapKit.yawOf(-lifeguard), 0).loot = ["medical"];
        plan.level();
        yield return 0.3f;

        b.raiseLand(palette, paint, MapKit.mottle(SEED + 9, 23f, 0.88f, 0.22f));
        yield return 0.5f;

        b.raiseSetting(atmosphere);
        yield return 0.65f;

        var potatoes = new Color(0.32f, 0.5f, 0.2f);
        dressTown(b, ring, townS);
        Places.dressFarm(b, westYard, westFields, rng, potatoes);
        Places.dressFarm(b, eastYard, eastFields, rng, potatoes);
        Places.dressBase(b, baseArea, rng);
        Places.dressCamp(b, camp, rng, "militia", "civilianZombie");

        var deck = Props.bridge(b, ring, bridgeAt - 24, bridgeAt + 24);
        b.zone(LevelNames.ZONE_BRIDGE, deck + new Vector3(0, 1.5f, 0), new Vector3(8, 3, 10), ring.at(bridgeAt).yaw);
        var (streetEnd, harbourYaw) = harbourStreet.at(harbourStreet.length);
        var pierStart = streetEnd;
        for (float d = 0; d < 120 && b.groundAt(pierStart.X, pierStart.Y) > MapLimits.SEA_LEVEL + 1.1f; d += 1f)
            pierStart = streetEnd + MapKit.ahead(harbourYaw) * d;
        Props.pier(b, pierStart, harbourYaw, 46);
        Props.shippingContainer(b, pierStart.X + 9, pierStart.Y + 4, 80, new Color(0.2f, 0.4f, 0.6f));
        Props.crates(b, pierStart.X - 7, pierStart.Y + 3, -15, 5, rng);
        b.loot("food", b.onGround(pierStart.X - 7, pierStart.Y + 6));
        var beach = coastPoint(BEACH_ANGLE, 18);
        b.zone(LevelNames.ZONE_SUN, new Vector3(beach.X, MapLimits.SEA_LEVEL + 2, beach.Y), new Vector3(70, 6, 36), MapKit.yawOf(beach) + 90);
        foreach (int i in (int[])[-1, 1])
        {
            var p = beach + MapKit.right(MapKit.yawOf(-beach)) * (i * 14);
            if (MapKit.openGround(b, p.X, p.Y)) Props.bench(b, p.X, p.Y, MapKit.yawOf(-p) + 180);
        }
        var radio = beach + MapKit.right(MapKit.yawOf(-beach)) * 3;
        if (MapKit.openGround(b, radio.X, radio.Y)) Props.boombox(b, radio.X, radio.Y, MapKit.yawOf(-radio) + 180);
        Places.crashSite(b, coastPoint(CRASH_ANGLE, 175), 30);
        var light = coastPoint(45f, 14);
        if (MapKit.openGround(b, light.X, light.Y, 3)) Props.lighthouse(b, light.X, light.Y);
        else Props.lighthouse(b, coastPoint(45f, 24).X, coastPoint(45f, 24).Y);
        dressGolf(b, rng);
        Props.powerPoles(b, ring, 48f, 6f, p => !b.isClear(p.X, p.Y, 1.5f) || b.plan!.roadEdgeAt(p.X, p.Y) < 1.5f);
        yield return 0.75f;

        placePoints(b, ring, rng);
        yield return 0.85f;

        var trees = b.rng.fork("trees");
        b.keepClear(deck.X, deck.Z, 14);
        Vegetation.resources(b, LevelBuild.playableHalf(SIZE), 8.5f, (x, z) => forest(x, z) * 0.85f + 0.015f, treeKind, trees);
        Vegetation.resources(b, LevelBuild.playableHalf(SIZE), 46f, (x, z) => 0.35f, (_, _, r) => r.chance(0.6f) ? ResourceModels.ROCK : ResourceModels.BOULDER, trees);
        Vegetation.bushes(b, LevelBuild.playableHalf(SIZE), 8f, (x, z) => 0.03f + forest(x, z) * 0.16f, new Color(0.3f, 0.46f, 0.2f), trees);
        foreach (var p in new[] { town, coastPoint(WEST_FARM, 150), coastPoint(EAST_FARM, 145), basePoint, coastPoint(TOWN_ANGLE - 5, 28) })
            b.cubemapNode(b.onGround(p.X, p.Y));
        b.finish();
        yield return 1f;
    }

    private static string? treeKind(float x, float z, MapRandom r)
    {
        float f = forest(x, z);
        if (z > 40 && r.chance(0.75f)) return ResourceModels.PINE;
        if (f > 0.5f && r.chance(0.45f)) return ResourceModels.PINE;
        return r.chance(0.6f) ? ResourceModels.OAK : ResourceModels.BIRCH;
    }

    private static void paint(PaintCell c, float[] w)
    {
        float f = forest(c.x, c.z);
        w[TerrainLayers.GRASS] = 1 - f * 0.85f;
        w[TerrainLayers.FOREST] = f * 0.85f;
        MapKit.shores(c, w, 1.2f, 33f, 9f);
    }

    // ---- town ----

    private static readonly BuildingKind parkKind = new("park", 20, 18, buildPark);

    private static void buildPark(LevelBuild b, Lot lot)
    {
        var go = b.place("park", lot.area, lot.padHeight, b.props, LevelLayers.PROPS);
        lot.built = go;
        var centre = go.Transform.TransformPoint(new Vector3(0, 0, 0));
        Props.chessTable(b, centre.X, centre.Z);
        b.zone(LevelNames.ZONE_CHESS, centre + new Vector3(0, 1.2f, 0), new Vector3(4, 2.5f, 4));
        foreach (var (lx, lz, turn) in new[] { (-6f, 5f, 180f), (6f, 5f, 180f), (-6f, -5f, 0f), (6f, -5f, 0f) })
        {
            var p = go.Transform.TransformPoint(new Vector3(lx, 0, lz));
            Props.bench(b, p.X, p.Z, lot.area.yaw + turn);
        }
        b.well(go.Transform.TransformPoint(new Vector3(-7, 0, 0)).X, go.Transform.TransformPoint(new Vector3(-7, 0, 0)).Z);
        b.loot("arenaCenter", go.Transform.TransformPoint(new Vector3(3.5f, 0.05f, 2.5f)));
        b.loot("civilian", go.Transform.TransformPoint(new Vector3(-3.5f, 0.05f, -2.5f)));
        b.creature("civilianZombie", go.Transform.TransformPoint(new Vector3(5, 0, -2)));
    }

    private static List<Lot> planTown(TerrainPlan plan, Road ring, float townS, Road crossStreet)
    {
        var made = new List<Lot>();
        // The main street: shops and services inland, houses and the harbour side towards the sea.
        MapKit.row(plan, ring, townS - 120, -1,
            [Buildings.HOUSE, Buildings.STORE, Buildings.PHARMACY, Buildings.CLOTHING, Buildings.DINER], 5, 1, made: made);
        MapKit.row(plan, ring, townS + 26, -1, [parkKind, Buildings.POLICE, Buildings.CLINIC, Buildings.HARDWARE], 5, 2, made: made);
        MapKit.row(plan, ring, townS - 120, 1, [Buildings.HOUSE, Buildings.HOUSE, Buildings.BUTCHER, Buildings.HOUSE], 6, 3, made: made);
        MapKit.row(plan, ring, townS + 4, 1, [Buildings.FIRE_STATION, Buildings.GARAGE, Buildings.HOUSE, Buildings.HOUSE], 6, 4, made: made);
        // A street of houses up from the main street.
        MapKit.row(plan, crossStreet, 36, 1, [Buildings.HOUSE, Buildings.HOUSE, Buildings.HOUSE, Buildings.HOUSE], 7, 6, made: made);
        MapKit.row(plan, crossStreet, 36, -1, [Buildings.HOUSE, Buildings.HOUSE, Buildings.HOUSE, Buildings.HOUSE], 7, 9, made: made);
        return made;
    }

    private static void dressTown(LevelBuild b, Road ring, float townS)
    {
        Props.streetLamps(b, ring, townS - 110, townS + 110);
        foreach (float ds in (float[])[-90f, -40f, 15f, 70f])
        {
            var (p, _) = ring.at(townS + ds);
            b.creature("civilianZombie", b.onGround(p.X + 2, p.Y));
        }
        // The town's dead walk its streets and yards: a crowd of points on open ground round the main street,
        // drawn from their own stream so the rest of the layout stays as it was.
        var crowd = b.rng.fork("townCreatures");
        var (centre, _) = ring.at(townS);
        int n = 0;
        foreach (var p in MapKit.spots(b, crowd, centre, 150, 90, 7, (x, z) => MapKit.openGround(b, x, z, 1.5f), 6000))
            b.creature((n++ % 9) switch { 3 => "policeZombie", 6 => "firemanZombie", _ => "civilianZombie" }, b.onGround(p.X, p.Y));
    }

    // ---- golf ----

    private static void dressGolf(LevelBuild b, MapRandom rng)
    {
        var centre = coastPoint(GOLF_ANGLE, 190);
        var flags = new Color(0.9f, 0.2f, 0.15f);
        foreach (var p in MapKit.spots(b, rng, centre, 60, 4, 30))
        {
            Props.flag(b, p.X, p.Y, flags);
            b.keepClear(p.X, p.Y, 10);
        }
    }

    // ---- points ----

    private static void placePoints(LevelBuild b, Road ring, MapRandom rng)
    {
        // Player spawns: round the ring road, on its shoulders, facing along it, and out of the zombies' reach:
        // the first place that will do every few metres along the road, kept apart from the last ones.
        var placed = new List<Vector2>();
        float apart = ring.length / 18 * 0.85f;
        for (float s = 30; s < ring.length && placed.Count < 18; s += 6f)
        {
            var (p, yaw) = ring.at(s);
            foreach (float off in (float[])[10, -10, 15, -15, 20, -20, 25, -25, 30, -30, 40, -40])
            {
                var q = p + MapKit.right(yaw) * off;
                if (!MapKit.openGround(b, q.X, q.Y, 4) || b.plan!.roadEdgeAt(q.X, q.Y) < 2) continue;
                if (placed.Exists(o => Vector2.Distance(o, q) < apart) || !b.awayFromZombies(q.X, q.Y)) continue;
                b.playerSpawn(b.onGround(q.X, q.Y), yaw, "civilian", "food");
                placed.Add(q);
                break;
            }
        }
        // Cars parked on the shoulder of the ring road, where the ground is gentle enough for a parked car's brake.
        int cars = 0;
        for (float s = 60; s < ring.length && cars < 16; s += ring.length / 17)
        {
            // A little further along the road, or on the other shoulder, when the first place is too steep.
            foreach (var (along, side) in (ReadOnlySpan<(float, float)>)[(0, 5.2f), (0, -5.2f), (12, 5.2f), (12, -5.2f), (-12, 5.2f), (-12, -5.2f)])
            {
                var (p, yaw) = ring.at(s + along);
                var q = p + MapKit.right(yaw) * side;
                if (!MapKit.openGround(b, q.X, q.Y, 1.5f) || ring.onBridge(s + along)) continue;
                if (Vegetation.slopeAt(b.plan!, q.X, q.Y) > WheelPhysics.PARK_SLOPE - 5f) continue;
                b.vehicle("civilianCar", b.onGround(q.X, q.Y), yaw);
                cars++;
                break;
            }
        }
        // Forage in the woods, animals in the meadows and woods.
        var woods = MapKit.spots(b, rng, Vector2.Zero, LevelBuild.playableHalf(SIZE), 12, 60, (x, z) => forest(x, z) > 0.6f, 3000);
        foreach (var p in woods) b.loot("nature", b.onGround(p.X, p.Y));
        var wild = MapKit.spots(b, rng, Vector2.Zero, LevelBuild.playableHalf(SIZE), 14, 70, (x, z) => x * x + z * z < 300 * 300, 3000);
        foreach (var p in wild) b.creature("animal", b.onGround(p.X, p.Y));
    }
}
