using System.Runtime.CompilerServices;
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// Spreads trees, rocks and bushes over a map: one candidate per cell of a jittered grid, kept by the map's
/// density at that spot, away from lots, roads, points and steep or wet ground.
/// </summary>
public static class Vegetation
{
    /// <summary>
    /// The steepest slope of the planned land's triangles at a point and just round it (a creature or a shell may
    /// land a little off its point), degrees.
    /// </summary>
    public static float slopeAt(TerrainPlan plan, float x, float z)
    {
        float up = 1;
        foreach (var (dx, dz) in (ReadOnlySpan<(float, float)>)[(0, 0), (0.6f, 0), (-0.6f, 0), (0, 0.6f), (0, -0.6f)])
            up = MathF.Min(up, plan.normalAt(x + dx, z + dz).Y);
        return MathF.Acos(Math.Clamp(up, -1, 1)) * (180f / MathF.PI);
    }

    /// <summary>
    /// Places resource slots (trees and rocks) over the square of <paramref name="half"/> round the origin, one try
    /// per <paramref name="cell"/>; <paramref name="density"/> (0..1) says how likely a try is kept and
    /// <paramref name="kind"/> what grows there (null: nothing). Returns how many were placed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int resources(LevelBuild b, float half, float cell, Func<float, float, float> density,
        Func<float, float, MapRandom, string?> kind, MapRandom rng, float maxSlope = 32f, float minScale = 0.8f, float maxScale = 1.3f)
    {
        var plan = b.plan!;
        int placed = 0;
        for (float z = -half; z < half; z += cell)
            for (float x = -half; x < half; x += cell)
            {
                float px = x + rng.range(0.15f, 0.85f) * cell, pz = z + rng.range(0.15f, 0.85f) * cell;
                float keep = rng.value(), turn = rng.range(0f, 360f), scale = rng.range(minScale, maxScale);
                if (keep >= density(px, pz)) continue;
                if (!b.isClear(px, pz, 3f) || plan.roadEdgeAt(px, pz) < 3.5f) continue;
                float h = plan.heightAt(px, pz);
                if (h < MapLimits.SEA_LEVEL + 1.2f || slopeAt(plan, px, pz) > maxSlope) continue;
                var k = kind(px, pz, rng);
                if (k is null) continue;
                b.resource(k, new Vector3(px, h - (ResourceModels.isRock(k) ? 0.3f : 0.05f), pz), turn, scale);
                placed++;
            }
        return placed;
    }

    /// <summary>Bushes drawn in the batch (nothing to fell or bump into), by the same rules.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int bushes(LevelBuild b, float half, float cell, Func<float, float, float> density, Color leaf, MapRandom rng)
    {
        var plan = b.plan!;
        int placed = 0;
        for (float z = -half; z < half; z += cell)
            for (float x = -half; x < half; x += cell)
            {
                float px = x + rng.range(0.1f, 0.9f) * cell, pz = z + rng.range(0.1f, 0.9f) * cell;
                float keep = rng.value(), size = rng.range(0.5f, 1.1f), tint = rng.range(0.85f, 1.1f);
                if (keep >= density(px, pz)) continue;
                if (!b.isClear(px, pz, 1.5f) || plan.roadEdgeAt(px, pz) < 2f) continue;
                float h = plan.heightAt(px, pz);
                if (h < MapLimits.SEA_LEVEL + 0.8f || slopeAt(plan, px, pz) > 35f) continue;
                var m = Matrix4x4.CreateTranslation(px, h + size * 0.35f, pz);
                b.batch.At(b.materials.plain, m.Translation).lump(m, new Vector3(size, size * 0.7f, size), leaf.dim(tint), rng, 0.3f, 1, plan.heightAt);
                placed++;
            }
        return placed;
    }
}
