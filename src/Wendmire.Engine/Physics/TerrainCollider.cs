/*
 * Answers ray and nearest-surface queries against a grid of terrain heights, two triangles to a
 * cell. UpdateWorldShape caches the world origin, the bounds and the heights' version, and must
 * run after a move or a height edit, since both queries subtract that origin to work in terrain
 * space. RaycastShape walks the grid cell by cell along the ray, while Surface estimates depth
 * from the slope below ground and searches nearby triangles above it. Without height data neither
 * query reports anything.
 */
using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// Collision for a heightfield. It uses <see cref="Data"/>, or the data of the <see cref="Terrain"/> on the same
/// object when none is set. Solid below the surface: anything under it is pushed up, so nothing falls through.
/// Rays hit it only from above. Placed at the object's position; rotation and scale are ignored.
/// </summary>
public sealed class TerrainCollider : Collider
{
    // Scanning more cells than this for a nearest-point query falls back to the tangent plane.
    private const int MaxScanCells = 256;
    private TerrainData? data;
    private Vector3 origin;
    /// <summary>
    /// Version of the heights the bounds were built from; -1 stands for no data, here and in
    /// HeightsChangedSinceSync, so a collider without data doesn't count as changed.
    /// </summary>
    private int dataVersion = -1;

    public TerrainData? Data
    {
        get => data ?? GetComponent<Terrain>()?.Data;
        set
        {
            // Setting null goes back to the data of the Terrain on the same object.
            data = value;
            DataChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Terrain;

    internal void DataChanged() => ShapeChanged();

    internal override void UpdateWorldShape()
    {
        origin = Transform.Position;
        var d = Data;
        dataVersion = d?.HeightsVersion ?? -1;
        if (d is null)
        {
            // With no data the bounds shrink to a single point at the origin.
            bounds = Bounds.FromMinMax(origin, origin);
            return;
        }
        // Reach a little below the base so bodies pushed under it are still found and lifted.
        float depth = MathF.Max(10f, d.Size.Y);
        bounds = Bounds.FromMinMax(origin - new Vector3(0, depth, 0), origin + new Vector3(d.Size.X, d.MaxHeight, d.Size.Z));
    }

    /// <summary>Heights edited in place change the data's version; pick that up before a query.</summary>
    internal bool HeightsChangedSinceSync() => (Data?.HeightsVersion ?? -1) != dataVersion;

    internal override bool RaycastShape(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        var td = Data;
        if (td is null) return false;
        // Tighter than the collider's bounds, which also reach below the base. The small margins
        // keep a flat terrain's box from having no thickness.
        var top = Bounds.FromMinMax(origin with { Y = origin.Y - 1e-3f }, origin + new Vector3(td.Size.X, td.MaxHeight + 1e-3f, td.Size.Z));
        if (!top.IntersectRay(o, d, maxT, out float t0, out float t1)) return false;
        var lo = o - origin;
        float csx = td.CellSizeX, csz = td.CellSizeZ;
        // Cells lie between samples, so 129 samples a side make 128 cells, numbered 0 to 127.
        int last = td.HeightmapResolution - 2;
        var start = lo + d * t0;
        int ix = Math.Clamp((int)MathF.Floor(start.X / csx), 0, last);
        int iz = Math.Clamp((int)MathF.Floor(start.Z / csz), 0, last);
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int stepZ = d.Z > 0 ? 1 : d.Z < 0 ? -1 : 0;
        // Ray parameter at which the next X cell border is crossed. With cells 2 wide, lo.X = 3
        // and d.X = 0.5, the cell is 1, its far border is at 4 and tMaxX is 2. An axis the ray
        // doesn't move along gets infinity, so it never sets the cell's exit.
        float tMaxX = stepX == 0 ? float.PositiveInfinity : ((ix + (stepX > 0 ? 1 : 0)) * csx - lo.X) / d.X;
        float tMaxZ = stepZ == 0 ? float.PositiveInfinity : ((iz + (stepZ > 0 ? 1 : 0)) * csz - lo.Z) / d.Z;
        float tDeltaX = stepX == 0 ? float.PositiveInfinity : csx / MathF.Abs(d.X);
        float tDeltaZ = stepZ == 0 ? float.PositiveInfinity : csz / MathF.Abs(d.Z);
        Span<Vector3> tri = stackalloc Vector3[6];
        float cellEnter = t0;
        while (cellEnter <= t1)
        {
            float cellExit = MathF.Min(MathF.Min(tMaxX, tMaxZ), t1);
            // Height changes linearly along the ray, so its lowest point within the cell is at the
            // entry or the exit; if that clears the cell's highest point, the triangles needn't be
            // tested.
            float yLow = MathF.Min(lo.Y + d.Y * cellEnter, lo.Y + d.Y * cellExit);
            if (yLow <= td.CellMaxHeight(ix, iz) + 1e-4f)
            {
                td.CellTriangles(ix, iz, tri);
                bool found = false;
                // Shrinks with each hit, so the second triangle counts only if it is nearer. Cells
                // are visited in ray order, so the first cell with a hit ends the search.
                float best = maxT;
                for (int k = 0; k < 6; k += 3)
                {
                    if (Geometry.RayTriangle(lo, d, tri[k], tri[k + 1], tri[k + 2], false, best, out float th, out var nh))
                    {
                        best = th;
                        n = nh;
                        found = true;
                    }
                }
                if (found)
                {
                    t = best;
                    return true;
                }
            }
            // Step over whichever border comes first; its parameter becomes the entry to the next
            // cell.
            if (tMaxX < tMaxZ)
            {
                ix += stepX;
                cellEnter = tMaxX;
                tMaxX += tDeltaX;
            }
            else
            {
                iz += stepZ;
                cellEnter = tMaxZ;
                tMaxZ += tDeltaZ;
            }
            // A vertical ray stays in one cell, so it stops after a single test.
            if (ix < 0 || iz < 0 || ix > last || iz > last || stepX == 0 && stepZ == 0) break;
        }
        return false;
    }

    internal override bool Surface(Vector3 p, float maxDistance, out SurfacePoint s)
    {
        s = default;
        var td = Data;
        if (td is null) return false;
        var lp = p - origin;
        // Outside the terrain's outline there is no surface, above or below.
        if (lp.X < 0 || lp.Z < 0 || lp.X > td.Size.X || lp.Z > td.Size.Z) return false;
        float h = td.SampleHeight(lp.X, lp.Z);
        var normal = td.SampleNormal(lp.X, lp.Z);
        if (lp.Y <= h)
        {
            // Vertical depth times normal.Y is the distance to the tangent plane: 2 below the
            // surface with normal.Y = 0.8 gives 1.6, reported as -1.6.
            float depth = (h - lp.Y) * normal.Y;
            s = new SurfacePoint { Point = p + normal * depth, Normal = normal, Distance = -depth };
            return true;
        }
        // Above: the nearest point lies no further sideways than the point is above the surface.
        float vertical = lp.Y - h;
        float reach = MathF.Min(vertical, maxDistance);
        if (vertical * normal.Y > maxDistance) return false;
        float csx = td.CellSizeX, csz = td.CellSizeZ;
        int last = td.HeightmapResolution - 2;
        int x0 = Math.Clamp((int)MathF.Floor((lp.X - reach) / csx), 0, last), x1 = Math.Clamp((int)MathF.Floor((lp.X + reach) / csx), 0, last);
        int z0 = Math.Clamp((int)MathF.Floor((lp.Z - reach) / csz), 0, last), z1 = Math.Clamp((int)MathF.Floor((lp.Z + reach) / csz), 0, last);
        // A range of 17 by 16 cells is 272, over the limit, so the slope straight below stands in
        // for the triangles.
        if ((x1 - x0 + 1) * (z1 - z0 + 1) > MaxScanCells)
        {
            float dist = vertical * normal.Y;
            s = new SurfacePoint { Point = p - normal * dist, Normal = normal, Distance = dist };
            return dist <= maxDistance;
        }
        Span<Vector3> tri = stackalloc Vector3[6];
        float best = float.PositiveInfinity;
        var bestPoint = Vector3.Zero;
        for (int iz = z0; iz <= z1; iz++)
            for (int ix = x0; ix <= x1; ix++)
            {
                // The height above a cell's top is the least its distance can be, so a cell that
                // can't beat the best is skipped.
                if (lp.Y - td.CellMaxHeight(ix, iz) > best) continue;
                td.CellTriangles(ix, iz, tri);
                for (int k = 0; k < 6; k += 3)
                {
                    var c = Geometry.ClosestOnTriangle(lp, tri[k], tri[k + 1], tri[k + 2]);
                    float d2 = Vector3.DistanceSquared(c, lp);
                    if (d2 < best * best)
                    {
                        best = MathF.Sqrt(d2);
                        bestPoint = c;
                    }
                }
            }
        if (best > maxDistance) return false;
        // Almost on the surface the offset is too short to give a direction, so the sampled normal
        // is used.
        var n = best > 1e-6f ? (lp - bestPoint) / best : normal;
        s = new SurfacePoint { Point = bestPoint + origin, Normal = n, Distance = best };
        return true;
    }
}
