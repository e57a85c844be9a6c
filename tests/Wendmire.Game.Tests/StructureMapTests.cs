using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>
/// A foundation held over the open ground of every map, as a builder looks at it from standing height: the
/// building ray finds the terrain itself, and the foundation may stand where it hits.
/// </summary>
[Collection(ContentCollection.NAME)]
public class StructureMapTests(BuiltScenes built)
{
    private const int FOUNDATION = 17000;

    /// <summary>Open grass of the island's forest, where a builder once met "No Base" in every direction.</summary>
    private static readonly Vector2 peiForest = new(202.6f, 180.3f);

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void A_foundation_stands_on_the_open_ground_round_every_spawn(string name)
    {
        var map = built[name];
        Physics.SyncTransforms();
        var places = map.points(LevelNames.PLAYERS).Select(p => new Vector2(p.Position.X, p.Position.Z)).ToList();
        int onGround = 0, rays = 0;
        var refused = new List<string>();
        foreach (var at in places)
        {
            var eye = new Vector3(at.X, Ground.height(at.X, 0f, at.Y) + 1.7f, at.Y);
            for (int yaw = 0; yaw < 360; yaw += 45)
                foreach (float pitch in (float[])[20f, 35f, 50f])
                {
                    rays++;
                    var look = VectorMath.Euler(pitch, yaw, 0f);
                    if (!Physics.Raycast(new Ray(eye, Vector3.Transform(Vector3.UnitZ, look)), out var hit, StructureRules.RAY, LayerMasks.barricadeRayMask))
                        continue;
                    // Open ground only: a building, a prop or a tree in the way has its own rule.
                    if (hit.Collider!.GameObject.Name != LevelNames.GROUND || hit.Normal.Y <= 0.5f || hit.Point.Y <= MapLimits.SEA_LEVEL) continue;
                    onGround++;
                    var verdict = StructureRules.judge(FOUNDATION, hit, 0f, MapLimits.SEA_LEVEL, _ => true);
                    if (!verdict.ok || Vector3.Distance(verdict.position, hit.Point + new Vector3(0f, 0.3f, 0f)) > 1e-3f)
                        refused.Add($"{verdict.hint} at {hit.Point} from {eye} (yaw {yaw}, pitch {pitch})");
                }
        }
        Assert.Empty(refused);
        // Most of what a builder looks at round a spawn is open ground; a map where it is not would test nothing.
        Assert.True(onGround > rays / 2, $"{onGround} of {rays} rays met open ground on {name}");
    }

    [Fact]
    public void In_the_island_forest_the_building_ray_meets_the_terrain_in_every_direction()
    {
        _ = built["pei"];
        Physics.SyncTransforms();
        var eye = new Vector3(peiForest.X, Ground.height(peiForest.X, 0f, peiForest.Y) + 1.7f, peiForest.Y);
        int onGround = 0;
        for (int yaw = 0; yaw < 360; yaw += 30)
        {
            var look = VectorMath.Euler(35f, yaw, 0f);
            Assert.True(Physics.Raycast(new Ray(eye, Vector3.Transform(Vector3.UnitZ, look)), out var hit, StructureRules.RAY, LayerMasks.barricadeRayMask),
                $"nothing within reach at yaw {yaw}");
            // A trunk in the way is a real one; anything else the ray meets must be the ground, and it must take a foundation.
            if (hit.Collider!.GameObject.Name != LevelNames.GROUND) continue;
            onGround++;
            Assert.True(StructureRules.judge(FOUNDATION, hit, 0f, MapLimits.SEA_LEVEL, _ => true).ok, $"refused at yaw {yaw}");
        }
        Assert.True(onGround >= 9, $"only {onGround} of 12 directions met the ground");
    }
}
