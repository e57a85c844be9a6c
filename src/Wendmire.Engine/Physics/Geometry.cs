/*
 * Answers the geometric questions the colliders ask, with no state of its own.
 * Collider.RaycastShape calls the ray tests for spheres, capsules and boxes, and Collider.Surface
 * calls the surface functions, which return a signed distance that is negative inside the shape.
 * MeshCollider's triangle tree uses the triangle functions and Get. The sphere and capsule rays
 * solve quadratics that take the direction to be of unit length; the box and triangle rays give t
 * in multiples of whatever direction they get. Oriented boxes are handled by turning the point or
 * ray into the box's own axes and turning the result back.
 */
using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// Shape tests in world space. Rays report only surfaces they enter from outside: a ray that starts inside a
/// solid shape does not hit that shape (a camera ray from inside the player's own capsule passes through it).
/// </summary>
internal static class Geometry
{
    /// <summary>
    /// Compared with squared lengths as well as plain values: a segment shorter than about 0.001
    /// counts as a point, which turns a capsule that short into a sphere.
    /// </summary>
    public const float Epsilon = 1e-6f;

    /// <summary>
    /// Slab test: clips the span 0..maxT by each axis in turn and misses once the span is empty.
    /// Unlike the solid shape rays, an origin inside the box is accepted, with tEnter 0.
    /// </summary>
    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxT, out float tEnter, out float tExit)
    {
        tEnter = 0;
        tExit = maxT;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), lo = Get(min, i), hi = Get(max, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                // Parallel to this slab: dividing would give infinities or NaN, so the origin has
                // to lie between the planes already, and the axis then limits nothing.
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (lo - oi) * inv, t2 = (hi - oi) * inv;
            // A negative direction meets the high plane first. With a slab 2..4, origin 0 and
            // direction -1, the pair -2, -4 becomes -4, -2; tExit drops to -2 below tEnter 0, so a
            // box behind the ray misses.
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) tEnter = t1;
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        return true;
    }

    /// <summary>
    /// Solves |m + d*t| = r for the nearer root, which needs d of unit length. With the centre 5
    /// ahead and r = 1: b = -5, cc = 24, disc = 1, so t = 5 - 1 = 4.
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        var m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc < 0) return false; // starts inside
        float b = Vector3.Dot(m, d);
        if (b > 0) return false; // pointing away
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        // An origin on the surface can give a tiny negative root through rounding; it counts as a
        // hit at 0.
        if (t < 0) t = 0;
        if (t > maxT) return false;
        n = VectorMath.SafeNormalize(o + d * t - c);
        return true;
    }

    /// <summary>
    /// Takes the nearest entry among the side wall and the two end spheres, for a unit direction d.
    /// The start-inside test has to cover the whole capsule first, because an origin between the
    /// ends may be outside both spheres.
    /// </summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        if (Vector3.DistanceSquared(ClosestOnSegment(o, a, b, out _), o) < r * r) return false;
        float best = float.PositiveInfinity;
        var ab = b - a;
        float abab = Vector3.Dot(ab, ab);
        if (abab > Epsilon)
        {
            // Infinite cylinder around the axis, kept only where it lies between the caps.
            var ao = o - a;
            float abd = Vector3.Dot(ab, d), abao = Vector3.Dot(ab, ao);
            // Coefficients of qa*t*t + 2*qb*t + qc = 0, scaled by abab to avoid a division. For an
            // axis from (0,0,0) to (0,2,0), r = 0.5 and a ray from (3,1,0) along -X: qa = 4, qb =
            // -12, qc = 35, disc = 4, tc = 2.5.
            float qa = abab - abd * abd;
            float qb = abab * Vector3.Dot(ao, d) - abao * abd;
            float qc = abab * Vector3.Dot(ao, ao) - abao * abao - r * r * abab;
            // Near zero when the ray runs along the axis; it can then only enter through an end
            // sphere, and dividing by qa would blow up.
            if (qa > Epsilon)
            {
                float disc = qb * qb - qa * qc;
                if (disc >= 0)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    // Position along the axis scaled by abab, so 0 is at a and abab is at b.
                    float y = abao + tc * abd;
                    if (tc >= 0 && y >= 0 && y <= abab) best = tc;
                }
            }
        }
        // Whole spheres are tested, yet the halves buried in the cylinder do no harm: a ray from
        // outside meets the wall before them, and the smaller t wins.
        if (RaySphere(o, d, a, r, maxT, out float ta, out _) && ta < best) best = ta;
        if (RaySphere(o, d, b, r, maxT, out float tb, out _) && tb < best) best = tb;
        if (best > maxT) return false;
        t = best;
        var p = o + d * t;
        n = VectorMath.SafeNormalize(p - ClosestOnSegment(p, a, b, out _));
        return true;
    }

    /// <summary>
    /// Slab test in the box's own axes that also remembers which face was entered. The conjugate
    /// undoes the rotation only for a unit quaternion.
    /// </summary>
    public static bool RayObb(Vector3 o, Vector3 d, Vector3 center, Quaternion rot, Vector3 half, float maxT, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        var inv = Quaternion.Conjugate(rot);
        var lo = Vector3.Transform(o - center, inv);
        var ld = Vector3.Transform(d, inv);
        if (MathF.Abs(lo.X) < half.X && MathF.Abs(lo.Y) < half.Y && MathF.Abs(lo.Z) < half.Z) return false;
        // Starts at minus infinity, not 0 as in RayAabb, so axis and sign name the face really
        // crossed even when it lies behind the origin; such hits are dropped after the loop.
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(lo, i), di = Get(ld, i), h = Get(half, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            float inv1 = 1f / di;
            float t1 = (-h - oi) * inv1, t2 = (h - oi) * inv1;
            float s = -1;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                // Entry is through the high face. With half 1, origin 5 and direction -1 the pair
                // 6, 4 is swapped, giving t = 4 and a normal along the positive axis.
                s = 1;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axis < 0 || tMin < 0 || tMin > maxT) return false;
        t = tMin;
        var ln = Vector3.Zero;
        Set(ref ln, axis, sign);
        n = Vector3.Transform(ln, rot);
        return true;
    }

    /// <summary>Ray against a triangle; one-sided triangles are hit only from the side their normal faces.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 v0, Vector3 v1, Vector3 v2, bool twoSided, float maxT, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        var e1 = v1 - v0;
        var e2 = v2 - v0;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // det is the negated dot product of face and d, so near zero the ray runs in the
        // triangle's plane, or the triangle has no area.
        if (MathF.Abs(det) < 1e-12f) return false;
        var face = Vector3.Cross(e1, e2);
        bool front = Vector3.Dot(face, d) < 0;
        if (!front && !twoSided) return false;
        float invDet = 1f / det;
        var s = o - v0;
        float u = Vector3.Dot(s, p) * invDet;
        // u and v are the weights of v1 and v2. The small margin keeps a ray aimed at an edge
        // shared by two triangles from slipping between them through rounding.
        if (u < -1e-6f || u > 1 + 1e-6f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * invDet;
        if (v < -1e-6f || u + v > 1 + 1e-6f) return false;
        t = Vector3.Dot(e2, q) * invDet;
        if (t < 0 || t > maxT) return false;
        // The back of a two-sided triangle reports the flipped normal, so the normal faces the
        // ray's origin.
        n = VectorMath.SafeNormalize(front ? face : -face);
        return true;
    }

    /// <summary>
    /// t is the fraction along a..b, clamped to the ends; a segment of almost no length gives a
    /// with t = 0 instead of dividing by zero.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        t = len2 < Epsilon ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1);
        return a + ab * t;
    }

    /// <summary>Closest point of a triangle to a point (by Voronoi regions of the vertices and edges).</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        // vc, vb and va are the unscaled weights of c, b and a. One that is not positive puts the
        // point beyond the opposite edge, and the dot products then check that it projects between
        // that edge's ends.
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        // d4 - d3 and d5 - d6 measure the projection from b and from c along edge bc; their sum is
        // the edge's squared length.
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>
    /// Also serves capsules, with the nearest axis point as c. At the centre no direction exists,
    /// so up is used. With r = 0.5 and p 0.2 from c, Distance is -0.3 and Point still lies on the
    /// surface.
    /// </summary>
    public static SurfacePoint SphereSurface(Vector3 p, Vector3 c, float r)
    {
        var d = p - c;
        float len = d.Length();
        var n = len > 1e-7f ? d / len : VectorMath.Up;
        return new SurfacePoint { Point = c + n * r, Normal = n, Distance = len - r };
    }

    public static SurfacePoint ObbSurface(Vector3 p, Vector3 center, Quaternion rot, Vector3 half)
    {
        var lp = Vector3.Transform(p - center, Quaternion.Conjugate(rot));
        var clamped = Vector3.Clamp(lp, -half, half);
        // Clamping changed something, so the point is outside and the clamped point is the nearest
        // one, on a face, edge or corner.
        if (clamped != lp)
        {
            var dl = lp - clamped;
            float len = dl.Length();
            return new SurfacePoint
            {
                Point = center + Vector3.Transform(clamped, rot),
                Normal = Vector3.Transform(dl / len, rot),
                Distance = len,
            };
        }
        // Inside: leave through the nearest face.
        int axis = 0;
        float best = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            // Depth below the nearer face on this axis. For half (1,2,3) and local point (0.9,0,0)
            // the gaps are 0.1, 2 and 3, so the exit is through +X with Distance -0.1.
            float gap = Get(half, i) - MathF.Abs(Get(lp, i));
            if (gap < best)
            {
                best = gap;
                axis = i;
            }
        }
        float s = Get(lp, axis) >= 0 ? 1 : -1;
        var ln = Vector3.Zero;
        Set(ref ln, axis, s);
        var onFace = lp;
        Set(ref onFace, axis, s * Get(half, axis));
        return new SurfacePoint
        {
            Point = center + Vector3.Transform(onFace, rot),
            Normal = Vector3.Transform(ln, rot),
            Distance = -best,
        };
    }

    /// <summary>Separating-axis test of two oriented boxes (face axes and the nine edge cross products).</summary>
    public static bool ObbOverlap(Vector3 ca, Quaternion ra, Vector3 ha, Vector3 cb, Quaternion rb, Vector3 hb)
    {
        Span<Vector3> a = stackalloc Vector3[3];
        Span<Vector3> b = stackalloc Vector3[3];
        Axes(ra, a);
        Axes(rb, b);
        var t = cb - ca;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(a, b, ha, hb, t, a[i])) return false;
            if (Separated(a, b, ha, hb, t, b[i])) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a[i], b[j]);
                // Parallel edges give a cross product near zero that would compare only rounding
                // noise; the face axes already cover that case.
                if (axis.LengthSquared() < 1e-10f) continue;
                if (Separated(a, b, ha, hb, t, axis)) return false;
            }
        return true;
    }

    /// <summary>
    /// Compares the gap between centres with the summed half widths along axis. The axis needs no
    /// normalizing, as both sides scale with it, and boxes that just touch are not separated.
    /// </summary>
    private static bool Separated(ReadOnlySpan<Vector3> a, ReadOnlySpan<Vector3> b, Vector3 ha, Vector3 hb, Vector3 t, Vector3 axis)
    {
        float pa = ha.X * MathF.Abs(Vector3.Dot(a[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(a[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(a[2], axis));
        float pb = hb.X * MathF.Abs(Vector3.Dot(b[0], axis)) + hb.Y * MathF.Abs(Vector3.Dot(b[1], axis)) + hb.Z * MathF.Abs(Vector3.Dot(b[2], axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > pa + pb;
    }

    public static void Axes(Quaternion r, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, r);
        axes[1] = Vector3.Transform(Vector3.UnitY, r);
        axes[2] = Vector3.Transform(Vector3.UnitZ, r);
    }

    /// <summary>World bounds of an oriented box.</summary>
    public static Bounds ObbBounds(Vector3 center, Quaternion rot, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(rot);
        // Each matrix row is a rotated local axis, so a column's absolute values weight the half
        // sizes on one world axis. Half (1,2,3) turned 90 degrees about Z gives (2,1,3).
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return Bounds.FromMinMax(center - e, center + e);
    }

    /// <summary>
    /// An index other than 0 or 1 means Z, here and in Set.
    /// </summary>
    public static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    public static void Set(ref Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else if (i == 1) v.Y = value;
        else v.Z = value;
    }
}
