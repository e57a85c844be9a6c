using System.Runtime.CompilerServices;
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>A road, track or street: a centre line the terrain is levelled along and painted with a layer.</summary>
public sealed class Road
{
    public Road(int layer, float width, params Vector2[] points)
    {
        if (points.Length < 2) throw new ArgumentException("a road needs two points at least", nameof(points));
        this.layer = layer;
        this.width = width;
        this.points = points;
    }

    public readonly int layer;
    public readonly float width;
    public readonly Vector2[] points;

    /// <summary>Metres either side of the edge over which the levelled bed blends into the land.</summary>
    public float blend = 7f;

    /// <summary>The bed never dips lower than this, so roads stay dry by the shore.</summary>
    public float minHeight = MapLimits.SEA_LEVEL + 1.3f;

    /// <summary>Stretches between two distances along the road (metres) that a bridge carries: left as they are.</summary>
    public readonly List<(float from, float to)> bridges = new();

    /// <summary>The levelled centre line, sampled every few metres; filled when the plan is finished.</summary>
    internal List<(Vector2 p, float s, float h)> profile = new();

    public float length
    {
        get
        {
            float l = 0;
            for (int i = 1; i < points.Length; i++) l += Vector2.Distance(points[i - 1], points[i]);
            return l;
        }
    }

    /// <summary>The point and heading (yaw, degrees) at a distance along the centre line.</summary>
    public (Vector2 point, float yaw) at(float s)
    {
        for (int i = 1; i < points.Length; i++)
        {
            float seg = Vector2.Distance(points[i - 1], points[i]);
            if (s <= seg || i == points.Length - 1)
            {
                var d = Vector2.Normalize(points[i] - points[i - 1]);
                var p = points[i - 1] + d * MathF.Min(s, seg);
                return (p, MathF.Atan2(d.X, d.Y) * (180f / MathF.PI));
            }
            s -= seg;
        }
        return (points[^1], 0);
    }

    /// <summary>Height of the levelled bed at a distance along the road.</summary>
    public float heightAt(float s)
    {
        if (profile.Count == 0) return 0;
        for (int i = 1; i < profile.Count; i++)
            if (profile[i].s >= s)
            {
                var (_, s0, h0) = profile[i - 1];
                var (_, s1, h1) = profile[i];
                return h0 + (h1 - h0) * Mathf.Clamp01((s - s0) / MathF.Max(1e-3f, s1 - s0));
            }
        return profile[^1].h;
    }

    internal bool onBridge(float s)
    {
        foreach (var (a, b) in bridges)
            if (s >= a && s <= b) return true;
        return false;
    }
}

/// <summary>A levelled area: a rectangle (or a circle, when the half depth is 0) brought to one height.</summary>
public sealed record Plateau(Footprint area, float height, float blend, bool circle = false)
{
    /// <summary>A plateau at the mean height of the land it covers.</summary>
    public const float MEAN = float.NaN;
}

/// <summary>A rectangle painted with a terrain layer, its edge softened over a few metres.</summary>
public sealed record Paint(Footprint area, int layer, float edge = 2.5f);

/// <summary>
/// The land of a map before it becomes terrain data: a height grid in metres filled from the map's shape, then
/// levelled for plateaus, roads and building lots (in that order, so a lot keeps its pad flat whatever came
/// before), and painted from the map's rule with fields, yards and roads laid over it.
/// </summary>
public sealed class TerrainPlan
{
    public TerrainPlan(int resolution, float size, float maxHeight)
    {
        this.resolution = resolution;
        this.size = size;
        this.maxHeight = maxHeight;
        cell = size / (resolution - 1);
        corner = new Vector2(-size / 2, -size / 2);
        heights = new float[resolution * resolution];
    }

    public readonly int resolution;
    public readonly float size, maxHeight, cell;

    /// <summary>World x and z of the terrain's corner; the terrain is centred on the origin.</summary>
    public readonly Vector2 corner;

    public readonly float[] heights;
    public readonly List<Plateau> plateaus = new();
    public readonly List<Road> roads = new();
    public readonly List<Lot> lots = new();
    public readonly List<Paint> paints = new();

    private float[]? roadEdge;
    private int[]? roadLayer;

    public float worldX(int x) => corner.X + x * cell;
    public float worldZ(int z) => corner.Y + z * cell;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void fill(Func<float, float, float> worldHeight)
    {
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                heights[z * resolution + x] = Math.Clamp(worldHeight(worldX(x), worldZ(z)), 0, maxHeight);
    }

    /// <summary>Height at a world point on the terrain's own triangles, as the terrain will report it.</summary>
    public float heightAt(float wx, float wz)
    {
        var (fx, fz, h00, h10, h01, h11) = cellAt(wx, wz);
        return fx >= fz ? h00 + (h10 - h00) * fx + (h11 - h10) * fz : h00 + (h11 - h01) * fx + (h01 - h00) * fz;
    }

    /// <summary>Upward normal of the terrain triangle under a world point, as the terrain's collision will have it.</summary>
    public Vector3 normalAt(float wx, float wz)
    {
        var (fx, fz, h00, h10, h01, h11) = cellAt(wx, wz);
        float dx = fx >= fz ? (h10 - h00) / cell : (h11 - h01) / cell;
        float dz = fx >= fz ? (h11 - h10) / cell : (h01 - h00) / cell;
        return Vector3.Normalize(new Vector3(-dx, 1, -dz));
    }

    /// <summary>Where in its cell a world point falls (clamped to the edges), and the cell's four corner heights.</summary>
    private (float fx, float fz, float h00, float h10, float h01, float h11) cellAt(float wx, float wz)
    {
        float gx = Math.Clamp((wx - corner.X) / cell, 0, resolution - 1);
        float gz = Math.Clamp((wz - corner.Y) / cell, 0, resolution - 1);
        int ix = Math.Min((int)gx, resolution - 2), iz = Math.Min((int)gz, resolution - 2);
        return (gx - ix, gz - iz, H(ix, iz), H(ix + 1, iz), H(ix, iz + 1), H(ix + 1, iz + 1));
    }

    private float H(int x, int z) => heights[z * resolution + x];

    public Lot lot(BuildingKind kind, float x, float z, float yaw, int variant = 0)
    {
        var l = new Lot(kind, new Footprint(x, z, kind.width / 2, kind.depth / 2, yaw), variant);
        lots.Add(l);
        return l;
    }

    /// <summary>Applies every levelling in order and the safety pass that keeps each lot's ground under its floor.</summary>
    public void level()
    {
        foreach (var p in plateaus)
        {
            float h = float.IsNaN(p.height) ? MathF.Max(meanHeight(p.area, p.circle), MapLimits.SEA_LEVEL + 2f) : p.height;
            flatten(p.area, _ => h, p.blend, p.circle);
        }
        levelRoads();
        foreach (var l in lots)
        {
            if (float.IsNaN(l.padHeight)) l.padHeight = MathF.Max(heightAt(l.area.x, l.area.z), MapLimits.SEA_LEVEL + 0.8f);
            flatten(l.padArea.grown(cell * 1.5f), _ => l.padHeight, l.kind.blend, false);
        }
        // Later pads and roads may have lifted a neighbour's ground: no floor may have ground above it.
        foreach (var l in lots)
            visit(l.padArea.grown(cell * 1.5f), 0, (i, _) => heights[i] = MathF.Min(heights[i], l.padHeight));
    }

    private float meanHeight(Footprint area, bool circle)
    {
        float sum = 0;
        int count = 0;
        visit(area, 0, (i, _) => { sum += heights[i]; count++; }, circle);
        return count == 0 ? heightAt(area.x, area.z) : sum / count;
    }

    private void flatten(Footprint area, Func<int, float> target, float blend, bool circle)
    {
        visit(area, blend, (i, outside) =>
        {
            float t = Mathf.SmoothStep(0, 1, outside / MathF.Max(blend, 1e-3f));
            heights[i] = Mathf.LerpUnclamped(target(i), heights[i], t);
        }, circle);
    }

    /// <summary>Calls back every sample within <paramref name="reach"/> of the area, with its distance outside it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void visit(Footprint area, float reach, Action<int, float> each, bool circle = false)
    {
        float r = (circle ? area.halfWidth : area.radius) + reach + cell;
        int x0 = Math.Max(0, (int)((area.x - r - corner.X) / cell)), x1 = Math.Min(resolution - 1, (int)((area.x + r - corner.X) / cell) + 1);
        int z0 = Math.Max(0, (int)((area.z - r - corner.Y) / cell)), z1 = Math.Min(resolution - 1, (int)((area.z + r - corner.Y) / cell) + 1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float wx = worldX(x), wz = worldZ(z);
                float outside = circle ? MathF.Max(0, Vector2.Distance(new Vector2(wx, wz), area.center) - area.halfWidth) : area.outside(wx, wz);
                if (outside <= reach) each(z * resolution + x, outside);
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void levelRoads()
    {
        int n = resolution * resolution;
        var edge = new float[n];
        var bedHeight = new float[n];
        var blend = new float[n];
        var layer = new int[n];
        Array.Fill(edge, float.MaxValue);
        foreach (var road in roads)
        {
            buildProfile(road);
            var prof = road.profile;
            for (int k = 1; k < prof.Count; k++)
            {
                var (a, sa, ha) = prof[k - 1];
                var (b, sb, hb) = prof[k];
                float reach = road.width / 2 + road.blend + cell;
                int x0 = Math.Max(0, (int)((MathF.Min(a.X, b.X) - reach - corner.X) / cell));
                int x1 = Math.Min(resolution - 1, (int)((MathF.Max(a.X, b.X) + reach - corner.X) / cell) + 1);
                int z0 = Math.Max(0, (int)((MathF.Min(a.Y, b.Y) - reach - corner.Y) / cell));
                int z1 = Math.Min(resolution - 1, (int)((MathF.Max(a.Y, b.Y) + reach - corner.Y) / cell) + 1);
                var ab = b - a;
                float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        var p = new Vector2(worldX(x), worldZ(z));
                        float t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / len2);
                        float e = Vector2.Distance(p, a + ab * t) - road.width / 2;
                        int i = z * resolution + x;
                        if (e >= edge[i] || road.onBridge(sa + (sb - sa) * t)) continue;
                        edge[i] = e;
                        bedHeight[i] = ha + (hb - ha) * t;
                        blend[i] = road.blend;
                        layer[i] = road.layer;
                    }
            }
        }
        for (int i = 0; i < n; i++)
        {
            if (edge[i] >= blend[i] || edge[i] == float.MaxValue) continue;
            float t = Mathf.SmoothStep(0, 1, MathF.Max(0, edge[i]) / blend[i]);
            heights[i] = Mathf.LerpUnclamped(bedHeight[i], heights[i], t);
        }
        roadEdge = edge;
        roadLayer = layer;
    }

    /// <summary>The road's bed along its length: the land's heights, bridged over, kept dry and smoothed twice.</summary>
    private void buildProfile(Road road)
    {
        var samples = new List<(Vector2 p, float s, float h)>();
        float total = road.length;
        for (float s = 0; ; s += 3f)
        {
            s = MathF.Min(s, total);
            var (p, _) = road.at(s);
            samples.Add((p, s, MathF.Max(heightAt(p.X, p.Y), road.minHeight)));
            if (s >= total) break;
        }
        // Across a bridge the bed runs straight from one abutment to the other.
        for (int i = 0; i < samples.Count; i++)
        {
            if (!road.onBridge(samples[i].s)) continue;
            int j = i;
            while (j < samples.Count && road.onBridge(samples[j].s)) j++;
            float h0 = samples[Math.Max(0, i - 1)].h, h1 = samples[Math.Min(samples.Count - 1, j)].h;
            float deck = MathF.Max(h0, h1);
            for (int k = i; k < j; k++) samples[k] = samples[k] with { h = deck };
            i = j;
        }
        for (int pass = 0; pass < 2; pass++)
        {
            var smooth = new List<(Vector2 p, float s, float h)>(samples.Count);
            for (int i = 0; i < samples.Count; i++)
            {
                float sum = 0;
                int count = 0;
                for (int k = Math.Max(0, i - 8); k <= Math.Min(samples.Count - 1, i + 8); k++)
                {
                    sum += samples[k].h;
                    count++;
                }
                smooth.Add(samples[i] with { h = MathF.Max(sum / count, road.minHeight) });
            }
            samples = smooth;
        }
        road.profile = samples;
    }

    /// <summary>
    /// The terrain data: the levelled heights and a splat map with one cell per heightmap cell, painted by
    /// <paramref name="rule"/> (which sees a cell's centre, height and slope and writes layer weights), then the
    /// paints and roads over it. A one-layer grass detail map marks where grass would grow.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public TerrainData build(IReadOnlyList<TerrainLayer> layers, Action<PaintCell, float[]> rule)
    {
        if (roadEdge is null) level();
        var data = new TerrainData(resolution, new Vector3(size, maxHeight, size));
        var h01 = new float[resolution, resolution];
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                h01[z, x] = heights[z * resolution + x] / maxHeight;
        data.SetHeights01(h01);

        int cells = resolution - 1;
        data.SetLayers(layers, cells, cells);
        data.SetDetailResolution(cells, cells, 1);
        var w = new float[layers.Count];
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                float wx = corner.X + (x + 0.5f) * cell, wz = corner.Y + (z + 0.5f) * cell;
                float h = heightAt(wx, wz);
                var n = data.SampleNormal((x + 0.5f) * cell, (z + 0.5f) * cell);
                float slope = MathF.Acos(Math.Clamp(n.Y, -1, 1)) * (180f / MathF.PI);
                Array.Clear(w);
                rule(new PaintCell(wx, wz, h, slope), w);
                foreach (var p in paints)
                {
                    if (!p.area.contains(wx, wz, p.edge)) continue;
                    float outside = p.area.outside(wx, wz);
                    if (outside < p.edge) blendInto(w, p.layer, 1 - outside / p.edge);
                }
                float e = cellRoadEdge(x, z, out int layer);
                if (e < 1.5f) blendInto(w, layer, Mathf.Clamp01(1 - e / 1.5f));
                float total = 0;
                foreach (var v in w) total += v;
                if (total <= 1e-6f) { w[0] = 1; total = 1; }
                for (int i = 0; i < w.Length; i++) data.SetAlphamap(x, z, i, w[i] / total);
                int dominant = data.GetDominantLayer(x, z);
                if (dominant is TerrainLayers.GRASS or TerrainLayers.FOREST or TerrainLayers.FARMLAND)
                    data.SetDetail(0, x, z, dominant == TerrainLayers.FARMLAND ? 2 : 6);
            }
        }
        // Blades land anywhere in their cell, so a cell whose centre is within half a diagonal of a building
        // would push grass up through its floor.
        foreach (var l in lots) clearDetails(data, l.area.grown(cell * 0.71f));
        return data;
    }

    /// <summary>Takes the grass off every detail cell whose centre lies in the area.</summary>
    private void clearDetails(TerrainData data, Footprint area)
    {
        int cells = resolution - 1;
        float r = area.radius;
        int x0 = Math.Max(0, (int)((area.x - r - corner.X) / cell)), x1 = Math.Min(cells - 1, (int)((area.x + r - corner.X) / cell));
        int z0 = Math.Max(0, (int)((area.z - r - corner.Y) / cell)), z1 = Math.Min(cells - 1, (int)((area.z + r - corner.Y) / cell));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                if (area.contains(corner.X + (x + 0.5f) * cell, corner.Y + (z + 0.5f) * cell)) data.SetDetail(0, x, z, 0);
    }

    private float cellRoadEdge(int x, int z, out int layer)
    {
        layer = 0;
        if (roadEdge is null || roadLayer is null) return float.MaxValue;
        int i = z * resolution + x;
        float e = 0.25f * (roadEdge[i] + roadEdge[i + 1] + roadEdge[i + resolution] + roadEdge[i + resolution + 1]);
        float best = float.MaxValue;
        for (int c = 0; c < 4; c++)
        {
            int k = i + (c & 1) + (c >> 1) * resolution;
            if (roadEdge[k] < best) { best = roadEdge[k]; layer = roadLayer[k]; }
        }
        return best == float.MaxValue ? best : e;
    }

    /// <summary>Lays <paramref name="amount"/> (0..1) of a layer over the weights, scaling the others down.</summary>
    public static void blendInto(float[] w, int layer, float amount)
    {
        amount = Mathf.Clamp01(amount);
        for (int i = 0; i < w.Length; i++) w[i] *= 1 - amount;
        w[layer] += amount;
    }

    /// <summary>Edge distance of the nearest road at a world point (negative on the road); large far from any.</summary>
    public float roadEdgeAt(float wx, float wz)
    {
        if (roadEdge is null) return float.MaxValue;
        int x = Math.Clamp((int)MathF.Round((wx - corner.X) / cell), 0, resolution - 1);
        int z = Math.Clamp((int)MathF.Round((wz - corner.Y) / cell), 0, resolution - 1);
        return roadEdge[z * resolution + x];
    }
}

/// <summary>What a paint rule is told about one splat cell.</summary>
public readonly record struct PaintCell(float x, float z, float height, float slope);
