using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>
/// Honest play never trips the master's movement checks on these maps: there is terrain under every spot a
/// player can stand on, no standing spot lies more than 1 m under it or 3 m under the water, the edge is walled,
/// ladders stay short, and every point stands on dry, gentle ground inside the walls.
/// </summary>
[Collection(ContentCollection.NAME)]
public class ContentSafetyTests(BuiltScenes built)
{
    [Fact]
    public void TheLimitsLeaveRoomUnderTheChecks()
    {
        // The deepest ground is the terrain's base, 0: a swimmer on the bottom is that far under the water.
        Assert.True(MapLimits.MAX_WATER_DEPTH < MapLimits.NOCLIP_BELOW_WATER - 0.5f);
        // A sprinting climber (5.6 m/s) tops the tallest ladder well inside the teleport check's window.
        Assert.True(MapLimits.MAX_LADDER_HEIGHT < MapLimits.CLIMB_LIMIT - 4f);
        Assert.True(MapLimits.MAX_LADDER_HEIGHT / 5.6f < MapLimits.CHECK_WINDOW);
        Assert.True(MapLimits.MAX_POINT_SLOPE < 70f); // the character's slope limit
    }

    public static readonly TheoryData<string, string> pointSets = new()
    {
        { PeiMap.NAME, LevelNames.PLAYERS }, { PeiMap.NAME, LevelNames.ITEMS }, { PeiMap.NAME, LevelNames.ANIMALS }, { PeiMap.NAME, LevelNames.VEHICLES },
        { ArenaMap.NAME, LevelNames.PLAYERS }, { ArenaMap.NAME, LevelNames.ITEMS }, { ArenaMap.NAME, LevelNames.ANIMALS },
        { ArizonaMap.NAME, LevelNames.PLAYERS }, { ArizonaMap.NAME, LevelNames.ITEMS }, { ArizonaMap.NAME, LevelNames.ANIMALS }, { ArizonaMap.NAME, LevelNames.VEHICLES },
        { TutorialMap.NAME, LevelNames.PLAYERS }, { TutorialMap.NAME, LevelNames.ITEMS }, { TutorialMap.NAME, LevelNames.ANIMALS }, { TutorialMap.NAME, LevelNames.VEHICLES },
    };

    [Theory]
    [MemberData(nameof(pointSets))]
    public void PointsStandOnDryWalkableGroundInsideTheMap(string name, string container)
    {
        var map = built[name];
        float half = map.info.playableHalf - 0.5f;
        float steepest = MathF.Cos(MapLimits.MAX_POINT_SLOPE * Mathf.Deg2Rad);
        foreach (var point in map.points(container))
        {
            var p = point.Position;
            string at = $"{point.Name} at {p}";
            Assert.True(MathF.Abs(p.X) <= half && MathF.Abs(p.Z) <= half, at + " is outside the walls");
            Assert.True(ContentCases.surfaceUnder(p, 0.6f, 0.8f, out var hit), at + " has nothing under it");
            Assert.InRange(p.Y - hit.Point.Y, -0.1f, 0.35f);
            Assert.True(hit.Normal.Y >= steepest, $"{at} stands on a slope of {MathF.Acos(hit.Normal.Y) * Mathf.Rad2Deg:0} degrees");
            Assert.True(hit.Point.Y >= MapLimits.SEA_LEVEL + MapLimits.DRY_MARGIN - 0.01f, at + " is in the water");
            Assert.True(hit.Point.Y >= Ground.height(p.X, p.Y, p.Z) - 0.05f, at + " is under the terrain");
            Assert.False(Physics.CheckSphere(p + new Vector3(0, 0.5f, 0), 0.3f, ContentCases.SOLID & ~(1 << LevelLayers.GROUND)),
                at + " is inside something solid");
        }
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void EveryStandingSpotIsAboveTheTerrainAndNeverDeepUnderWater(string name)
    {
        var map = built[name];
        float half = map.info.playableHalf;
        float step = map.info.size > 800 ? 6f : 4f;
        float walkable = MathF.Cos(70f * Mathf.Deg2Rad);
        int spots = 0;
        for (float z = -half + step / 2; z < half; z += step)
            for (float x = -half + step / 2; x < half; x += step)
            {
                float ground = Ground.height(x, 0, z);
                Assert.True(ground != -1f, $"no terrain under ({x}, {z})");
                Assert.True(ground >= MapLimits.SEA_LEVEL - MapLimits.NOCLIP_BELOW_WATER + 0.5f, $"the water at ({x}, {z}) is too deep");
                foreach (var hit in Physics.RaycastAll(new Vector3(x, 400, z), -VectorMath.Up, 500, ContentCases.SOLID))
                {
                    if (hit.Normal.Y < walkable || hit.Collider!.GameObject.Layer == LevelLayers.CLIP) continue;
                    spots++;
                    Assert.True(hit.Point.Y >= ground - MapLimits.NOCLIP_BELOW_GROUND + 0.5f,
                        $"a spot on {hit.Collider.Name} at ({x}, {hit.Point.Y}, {z}) lies {ground - hit.Point.Y:0.00} m under the terrain");
                }
            }
        Assert.True(spots > (2 * half / step) * (2 * half / step));
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void WallsStandAllRoundInsideTheTerrain(string name)
    {
        var map = built[name];
        float half = map.info.playableHalf, edge = map.info.size / 2;
        var rng = new Random(5);
        for (int i = 0; i < 40; i++)
        {
            float along = (float)(rng.NextDouble() * 2 - 1) * (half - 1);
            var dir = (i % 4) switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitZ };
            var start = new Vector3(dir.X == 0 ? along : 0, 0, dir.Z == 0 ? along : 0) + dir * (half - 30);
            start.Y = Ground.height(start.X, 0, start.Z) + 1f;
            Assert.True(Physics.Raycast(start, dir, out var hit, 60, 1 << LevelLayers.CLIP), $"no wall beyond {start} along {dir}");
            float reached = MathF.Abs(Vector3.Dot(hit.Point, dir));
            Assert.InRange(reached, half - 0.01f, edge - 1f);
        }
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void LaddersAreClimbableStayShortAndArriveOnAFloor(string name)
    {
        var map = built[name];
        var ladders = map.environment(LevelNames.LADDERS);
        Assert.NotEmpty(ladders);
        foreach (var ladder in ladders)
        {
            var go = ladder.GameObject;
            Assert.Equal(LevelLayers.CLIMB, go.Layer);
            float height = LevelBuild.ladderHeight(go);
            Assert.InRange(height, 2f, MapLimits.MAX_LADDER_HEIGHT);
            var foot = ladder.Position;
            Assert.InRange(foot.Y - Ground.height(foot.X, 0, foot.Z), -0.05f, 0.3f);
            // A climber facing the ladder (towards -forward of its front) steps off its top onto a floor.
            var top = foot + new Vector3(0, height, 0) - ladder.Forward * 0.6f;
            Assert.True(ContentCases.surfaceUnder(top, 0.1f, 0.6f, out var floor), $"nothing to step onto at the top of the ladder at {foot}");
            Assert.True(floor.Normal.Y > 0.9f);
            // The climbing ray, from 0.5 m up the body along its forward, meets the ladder within its 0.5 m.
            var body = foot + ladder.Forward * 0.45f + new Vector3(0, 0.5f + height / 2, 0);
            Assert.True(Physics.Raycast(body, -ladder.Forward, out var rung, 0.5f, 1 << LevelLayers.CLIMB));
            Assert.Same(go, rung.Collider!.GameObject);
        }
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void FloorsStandOnOrAboveTheGroundUnderThem(string name)
    {
        var map = built[name];
        foreach (var building in map.environment(LevelNames.BUILDINGS))
        {
            var floor = building.GetComponent<BoxCollider>();
            if (floor is null) continue;
            var b = floor.Bounds;
            for (float fx = 0.1f; fx < 1; fx += 0.2f)
                for (float fz = 0.1f; fz < 1; fz += 0.2f)
                {
                    float x = b.Min.X + (b.Max.X - b.Min.X) * fx, z = b.Min.Z + (b.Max.Z - b.Min.Z) * fz;
                    if (!ContentCases.surfaceUnder(new Vector3(x, b.Max.Y, z), 0.05f, 0.1f, out var hit) || hit.Collider != floor) continue;
                    Assert.True(hit.Point.Y >= Ground.height(x, 0, z) - 0.02f, $"the ground rises through the floor of {building.Name} at ({x}, {z})");
                }
        }
    }

    /// <summary>Where a new player stands at first: every player spawn, and on the tutorial each few metres of its way out.</summary>
    private static List<Vector3> startPlaces(BuiltScene map)
    {
        var places = map.points(LevelNames.PLAYERS).Select(t => t.Position).ToList();
        if (map.name != TutorialMap.NAME) return places;
        var path = TutorialMap.path;
        for (int i = 1; i < path.Length; i++)
            for (float f = 0; f <= 1; f += 0.05f)
            {
                var p = Vector2.Lerp(path[i - 1], path[i], f);
                places.Add(new Vector3(p.X, Ground.height(p.X, 100, p.Y), p.Y));
            }
        return places;
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void NoZombiePointIsNearOrInSightOfWhereANewPlayerStarts(string name)
    {
        var map = built[name];
        var zombies = map.points(LevelNames.ANIMALS).Where(t => SpawnAnimals.zombieKinds.ContainsKey(t.Name)).Select(t => t.Position).ToList();
        // The land and the buildings hide a zombie; trees and fences do not count, as they can be felled or seen through.
        const int hides = (1 << LevelLayers.GROUND) | (1 << LevelLayers.BUILDINGS);
        var faults = new List<string>();
        foreach (var start in startPlaces(map))
            foreach (var zombie in zombies)
            {
                float across = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(zombie.X, zombie.Z));
                var eye = start + new Vector3(0, Look.eyeHeight(false, Stance.STANDING), 0);
                var head = zombie + new Vector3(0, 1.7f, 0);
                if (across < 40f) faults.Add($"{zombie} is {across:0.0} m from {start}");
                else if (across <= SpawnSight.OUT_OF_SIGHT && !Physics.Linecast(eye, head, hides)) faults.Add($"{zombie} is in sight of {start}, {across:0.0} m away");
            }
        Assert.True(faults.Count == 0, $"{faults.Count} faults: " + string.Join("; ", faults.Take(12)));
        // The rule keeps the playable maps' dead; it does not empty them.
        if (name != TutorialMap.NAME) Assert.True(zombies.Count >= 5, $"{zombies.Count} zombie points left on {name}");
    }

    [Fact]
    public void A_zombie_stays_out_of_sight_beyond_the_farthest_any_zombie_notices_a_player()
    {
        // Noticed only within the noise range on both x and z: the loudest is a driver's.
        int loudest = Stance.noise(driving: true, sprinting: false, moving: true, Stance.STANDING, 0).range;
        Assert.True(SpawnSight.OUT_OF_SIGHT > loudest * MathF.Sqrt(2), "the bound lies beyond the loudest player's hearing box");
        Assert.True(SpawnSight.CLEARANCE > Stance.noise(false, true, true, Stance.STANDING, 0).range, "a sprint starting at a spawn is out of the clearance");
    }
}
