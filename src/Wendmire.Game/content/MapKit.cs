using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>Helpers the map builders share: terrain palettes, lots beside roads, finding open ground.</summary>
public static class MapKit
{
    /// <summary>The eleven terrain layers in their fixed order, tinted by the map's palette (one colour per layer).</summary>
    public static TerrainLayer[] layers(params Color[] tints)
    {
        if (tints.Length != TerrainLayers.COUNT) throw new ArgumentException($"a palette has {TerrainLayers.COUNT} colours", nameof(tints));
        var texture = ContentTextures.get(ContentTextures.GROUND);
        var result = new TerrainLayer[TerrainLayers.COUNT];
        for (int i = 0; i < result.Length; i++)
            result[i] = new TerrainLayer { Name = TerrainLayers.names[i], Tint = tints[i], Texture = texture, TileSize = 8f };
        return result;
    }

    /// <summary>
    /// Land with a bowl pressed into it: flat at <paramref name="bed"/> within <paramref name="radius"/> of the
    /// centre, rising back to the land over <paramref name="banks"/> metres. Under the sea level it holds water.
    /// </summary>
    public static float basin(float land, float x, float z, Vector2 centre, float bed, float radius, float banks) =>
        Mathf.LerpUnclamped(bed, land, Mathf.SmoothStep(0, 1, (Vector2.Distance(new Vector2(x, z), centre) - radius) / banks));

    /// <summary>Large soft patches of lighter and darker ground over a terrain's colours (alpha kept).</summary>
    public static Func<Vector3, Color, Color> mottle(int seed, float scale, float low, float span) =>
        (p, c) => c.dim(low + span * MapNoise.fbm(p.X / scale, p.Z / scale, seed, 3));

    /// <summary>The paint every map's rule ends with: sand up from the water's edge, rock on the steep, wet ground under the water.</summary>
    public static void shores(PaintCell c, float[] w, float sandTop, float rockFrom, float rockSpan = 10f)
    {
        TerrainPlan.blendInto(w, TerrainLayers.SAND, 1 - Mathf.SmoothStep(0, 1, (c.height - MapLimits.SEA_LEVEL - sandTop) / 0.9f));
        TerrainPlan.blendInto(w, TerrainLayers.ROCK, Mathf.SmoothStep(0, 1, (c.slope - rockFrom) / rockSpan));
        TerrainPlan.blendInto(w, TerrainLayers.SHORE, 1 - Mathf.SmoothStep(0, 1, (c.height - MapLimits.SEA_LEVEL + 0.4f) / 0.8f));
    }

    /// <summary>Unit vector to the right of a heading (yaw in degrees), in world x and z.</summary>
    public static Vector2 right(float yaw)
    {
        float r = yaw * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(r), -MathF.Sin(r));
    }

    public static Vector2 ahead(float yaw)
    {
        float r = yaw * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>Heading (yaw, degrees) of a direction in world x and z.</summary>
    public static float yawOf(Vector2 d) => MathF.Atan2(d.X, d.Y) * (180f / MathF.PI);

    /// <summary>The distance along a road nearest to a point.</summary>
    public static float nearest(Road road, Vector2 p)
    {
        float best = float.MaxValue, bestS = 0;
        for (float s = 0; s <= road.length; s += 2f)
        {
            float d = Vector2.DistanceSquared(road.at(s).point, p);
            if (d < best) { best = d; bestS = s; }
        }
        return bestS;
    }

    /// <summary>
    /// A lot beside a road at distance <paramref name="s"/> along it, on its right (side 1) or left (side -1),
    /// <paramref name="gap"/> metres back from the edge, its door towards the road.
    /// </summary>
    public static Lot beside(TerrainPlan plan, Road road, float s, int side, BuildingKind kind, float gap = 2f, int variant = 0)
    {
        var (p, yaw) = road.at(s);
        var normal = right(yaw) * side;
        float distance = road.width / 2 + gap + kind.apron + kind.depth / 2;
        var c = p + normal * distance;
        return plan.lot(kind, c.X, c.Y, yawOf(-normal), variant);
    }

    /// <summary>
    /// Lots one after another along a side of a road from <paramref name="from"/>, each kind's width apart plus
    /// <paramref name="spacing"/>; returns the distance where the row ends.
    /// </summary>
    public static float row(TerrainPlan plan, Road road, float from, int side, IEnumerable<BuildingKind> kinds, float spacing, int variant,
        float gap = 2f, List<Lot>? made = null)
    {
        float s = from;
        foreach (var kind in kinds)
        {
            s += kind.width / 2;
            var lot = beside(plan, road, s, side, kind, gap, variant++);
            made?.Add(lot);
            s += kind.width / 2 + spacing;
        }
        return s;
    }

    /// <summary>Whether ground at a point is fine to stand a point on: dry, gentle, off the lots.</summary>
    public static bool openGround(LevelBuild b, float x, float z, float clearance = 2f)
    {
        var plan = b.plan!;
        if (plan.heightAt(x, z) < MapLimits.SEA_LEVEL + MapLimits.DRY_MARGIN + 0.4f) return false;
        if (Vegetation.slopeAt(plan, x, z) > MapLimits.MAX_POINT_SLOPE - 8f) return false;
        if (MathF.Abs(x) > LevelBuild.playableHalf(plan.size) - 6 || MathF.Abs(z) > LevelBuild.playableHalf(plan.size) - 6) return false;
        foreach (var lot in plan.lots)
            if (lot.padArea.contains(x, z, clearance)) return false;
        return true;
    }

    /// <summary>
    /// Up to <paramref name="count"/> spots of open ground drawn round a centre within a radius, at least
    /// <paramref name="apart"/> from each other, where <paramref name="accept"/> agrees.
    /// </summary>
    public static List<Vector2> spots(LevelBuild b, MapRandom rng, Vector2 centre, float radius, int count, float apart,
        Func<float, float, bool>? accept = null, int tries = 400)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < tries && list.Count < count; i++)
        {
            float a = rng.range(0f, MathF.Tau), d = radius * MathF.Sqrt(rng.value());
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
            if (!openGround(b, p.X, p.Y) || accept?.Invoke(p.X, p.Y) == false) continue;
            if (b.plan!.roadEdgeAt(p.X, p.Y) < 1f) continue;
            if (list.Exists(q => Vector2.Distance(q, p) < apart)) continue;
            list.Add(p);
        }
        return list;
    }
}
