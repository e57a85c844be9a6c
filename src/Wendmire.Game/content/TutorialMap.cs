using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// "tutorial": a small safe yard in a wooded hollow. Inside the fence: a cabin with the first food, clothes and
/// bandages, a tool shed, a greenhouse and a garden bed, a well, a campfire, a short tower to practise the ladder
/// on, a car by the gate. No zombies, a few animals outside; trees and rocks to fell. Walking out through the gate
/// ends the lesson.
/// </summary>
public static class TutorialMap
{
    public const string NAME = "tutorial";
    public const int SEED = 404;
    public const float SIZE = 256f;
    private const int RESOLUTION = 129;
    internal const float MAX_HEIGHT = 40f;

    public static readonly MapAtmosphere atmosphere = new()
    {
        azimuth = 60f,
        startElevation = 50f,
        skyMidday = new Color(0.45f, 0.65f, 0.92f),
        fogMidday = new Color(0.72f, 0.8f, 0.88f),
        rangeMidday = 380f,
        fogStartFraction = 0.3f,
    };

    private static readonly Color[] palette =
    [
        new(0.42f, 0.58f, 0.28f), new(0.82f, 0.74f, 0.56f), new(0.52f, 0.5f, 0.47f), new(0.78f, 0.7f, 0.52f),
        new(0.3f, 0.3f, 0.32f), new(0.58f, 0.52f, 0.42f), new(0.62f, 0.62f, 0.6f), new(0.42f, 0.3f, 0.2f),
        new(0.28f, 0.42f, 0.2f), new(0.94f, 0.95f, 0.97f), new(0.5f, 0.44f, 0.36f),
    ];

    private static readonly Vector2 yard = new(8, -6);
    /// <summary>The pond's middle.</summary>
    public static readonly Vector2 pond = new(-48, 30);

    /// <summary>The way out of the yard: the gate in its north fence.</summary>
    public static readonly Vector2 gate = yard + new Vector2(0, 32);

    /// <summary>The way a new player is led: from the yard's middle out of the gate and along the track beyond it.</summary>
    public static readonly Vector2[] path = [yard, gate - new Vector2(0, 12), gate + new Vector2(6, 40), gate + new Vector2(-10, 85)];

    internal static float height(float x, float z)
    {
        float r = Vector2.Distance(new Vector2(x, z), yard);
        float hills = 18f * Mathf.SmoothStep(0, 1, (r - 55) / 70f) * (0.6f + 0.5f * MapNoise.fbm(x / 60f, z / 60f, SEED, 3));
        float h = 6f + hills + 1.5f * (MapNoise.fbm(x / 30f, z / 30f, SEED + 1, 3) - 0.5f);
        return MapKit.basin(h, x, z, pond, 0.8f, 11, 26);
    }

    public static IEnumerable<float> build(Scene scene)
    {
        _ = scene;
        var b = LevelBuild.begin(NAME, SEED, RESOLUTION, SIZE, MAX_HEIGHT, height);
        var plan = b.plan!;
        var rng = b.rng.fork("layout");
        yield return 0.15f;

        plan.plateaus.Add(new Plateau(new Footprint(yard.X, yard.Y, 34, 0), Plateau.MEAN, 16, circle: true));
        var track = new Road(TerrainLayers.GRAVEL, 4f, path[1..]) { blend = 5f };
        plan.roads.Add(track);
        plan.lot(Buildings.CABIN, yard.X, yard.Y - 14, 0, 0).loot = ["food", "clothes", "medical"];
        plan.lot(Buildings.SHED, yard.X + 20, yard.Y - 14, 0, 1).loot = ["construction"];
        plan.lot(Buildings.GREENHOUSE, yard.X - 20, yard.Y - 12, 0, 0);
        plan.lot(Buildings.WATCH_TOWER, yard.X + 22, yard.Y + 14, -90, 0).loot = ["gear"];
        var garden = new Footprint(yard.X - 14, yard.Y + 12, 8, 5);
        plan.paints.Add(new Paint(garden, TerrainLayers.FARMLAND, 1.5f));
        plan.paints.Add(new Paint(new Footprint(yard.X, yard.Y + 2, 10, 8), TerrainLayers.GRAVEL, 2f));
        plan.level();
        yield return 0.35f;

        b.raiseLand(palette, paint, MapKit.mottle(SEED + 9, 11f, 0.9f, 0.18f));
        yield return 0.55f;

        b.raiseSetting(atmosphere);
        yield return 0.7f;

        // The fence round the yard, open at the gate.
        var corners = new List<Vector2> { gate + new Vector2(-3, 0), yard + new Vector2(-30, 32), yard + new Vector2(-30, -30),
            yard + new Vector2(30, -30), yard + new Vector2(30, 32), gate + new Vector2(3, 0) };
        Props.fence(b, corners, 1.2f);
        b.zone(LevelNames.ZONE_GRADUATE, new Vector3(gate.X, b.groundAt(gate.X, gate.Y) + 1.5f, gate.Y + 3), new Vector3(8, 3, 3));
        Props.cropRows(b, garden, 1.2f, new Color(0.36f, 0.52f, 0.22f));
        b.keepClear(new Footprint(yard.X, yard.Y, 34, 34));
        b.well(yard.X - 10, yard.Y + 2);
        var fire = yard + new Vector2(6, 4);
        Props.campfire(b, fire.X, fire.Y, rng);
        b.loot("fire", b.onGround(fire.X + 2.8f, fire.Y - 1.5f));
        b.loot("farm", b.onGround(garden.x + 10, garden.z));
        b.loot("botanist", b.onGround(garden.x + 10, garden.z - 3.5f));
        b.loot("civilian", b.onGround(yard.X + 12, yard.Y + 4));
        Props.crates(b, yard.X + 24, yard.Y - 2, 90, 3, rng);
        b.vehicle("civilianCar", b.onGround(gate.X + 8, gate.Y - 8), 0);
        yield return 0.8f;

        for (int i = 1; i < path.Length; i++)
            for (float d = 0, length = Vector2.Distance(path[i - 1], path[i]); d <= length; d += 5f)
            {
                var p = Vector2.Lerp(path[i - 1], path[i], d / length);
                b.keepSafe(b.onGround(p.X, p.Y));
            }
        foreach (var (x, z) in new[] { (-4f, 2f), (4f, -2f), (-8f, -4f), (10f, 10f) })
            b.playerSpawn(b.onGround(yard.X + x, yard.Y + z), 0);
        foreach (var p in MapKit.spots(b, rng, Vector2.Zero, 100, 3, 30, (x, z) => Vector2.Distance(new(x, z), yard) > 50))
            b.loot("nature", b.onGround(p.X, p.Y));
        foreach (var p in MapKit.spots(b, rng, Vector2.Zero, 100, 4, 30, (x, z) => Vector2.Distance(new(x, z), yard) > 45))
            b.creature("animal", b.onGround(p.X, p.Y));
        // A few trees and rocks inside reach for the first axe and pickaxe.
        b.resource(ResourceModels.OAK, b.onGround(yard.X + 40, yard.Y - 8), 0, 1f);
        b.resource(ResourceModels.BIRCH, b.onGround(yard.X + 44, yard.Y + 4), 40, 1f);
        b.resource(ResourceModels.ROCK, b.onGround(yard.X - 40, yard.Y - 14) - new Vector3(0, 0.3f, 0), 10, 1f);
        var trees = b.rng.fork("trees");
        Vegetation.resources(b, LevelBuild.playableHalf(SIZE), 7f,
            (x, z) => Mathf.SmoothStep(0, 1, (Vector2.Distance(new(x, z), yard) - 50) / 30f) * 0.7f,
            (_, _, r) => r.chance(0.5f) ? ResourceModels.PINE : r.chance(0.5f) ? ResourceModels.OAK : ResourceModels.BIRCH, trees);
        Vegetation.bushes(b, LevelBuild.playableHalf(SIZE), 6f, (x, z) => 0.06f, new Color(0.3f, 0.46f, 0.2f), trees);
        b.cubemapNode(b.onGround(yard.X, yard.Y));
        b.finish();
        yield return 1f;
    }

    private static void paint(PaintCell c, float[] w)
    {
        float wood = Mathf.SmoothStep(0, 1, (Vector2.Distance(new(c.x, c.z), yard) - 55) / 30f);
        w[TerrainLayers.GRASS] = 1 - wood * 0.7f;
        w[TerrainLayers.FOREST] = wood * 0.7f;
        MapKit.shores(c, w, 0.6f, 36f);
    }
}
