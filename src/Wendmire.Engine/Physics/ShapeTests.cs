using System.Numerics;

namespace Wendmire.Engine;

/// <summary>One point where a moving shape presses into another.</summary>
internal struct Contact
{
    public Vector3 Point;
    /// <summary>The way the moving shape must go to get out.</summary>
    public Vector3 Normal;
    public float Depth;
    public Collider Other;
    public Rigidbody? OtherBody;
    public float Friction, Bounce;
    // Solver working values.
    public float Jn, MassN, BounceTarget;
    public Vector3 Ra, Rb;
}

/// <summary>
/// Overlap and contact tests between collider pairs. Sphere, capsule and box pairs are exact (boxes by separating
/// axes). A box against terrain or a mesh tests its corners, face centres and centre; a capsule against them tests
/// spheres spaced half a radius apart along its axis; mesh against mesh or terrain compares bounds only.
/// </summary>
internal static class ShapeTests
{
    private static int Rank(ShapeKind k) => k switch
    {
        ShapeKind.Sphere => 0,
        ShapeKind.Capsule => 1,
        ShapeKind.Box => 2,
        ShapeKind.Mesh => 3,
        _ => 4,
    };

    public static bool Overlaps(Collider a, Collider b)
    {
        if (!a.bounds.Intersects(b.bounds)) return false;
        if (Rank(a.Kind) > Rank(b.Kind)) (a, b) = (b, a);
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                return b.Surface(a.wCenter, a.wRadius, out var s) && s.Distance <= a.wRadius;
            case ShapeKind.Capsule:
                return CapsuleNearest(b, a.wA, a.wB, a.wRadius, out var cs, out _) && cs.Distance <= a.wRadius;
            case ShapeKind.Box:
                if (b.Kind == ShapeKind.Box) return Geometry.ObbOverlap(a.wCenter, a.wRot, a.wHalf, b.wCenter, b.wRot, b.wHalf);
                return BoxSamplesInside(a, b);
            default:
                return true; // mesh or terrain against mesh or terrain: bounds only
        }
    }

    /// <summary>Signed distance of a sphere centre to a collider, true when the collider answered within reach.</summary>
    public static bool SphereDistance(Collider b, Vector3 center, float reach, out SurfacePoint s) => b.Surface(center, reach, out s);

    /// <summary>
    /// The point of a capsule's axis nearest to collider <paramref name="b"/>, with the surface point it is nearest
    /// to. Exact for spheres, capsules and boxes; sampled for terrain and meshes.
    /// </summary>
    public static bool CapsuleNearest(Collider b, Vector3 a0, Vector3 a1, float r, out SurfacePoint s, out Vector3 axisPoint)
    {
        switch (b.Kind)
        {
            case ShapeKind.Sphere:
                axisPoint = Geometry.ClosestOnSegment(b.wCenter, a0, a1, out _);
                s = Geometry.SphereSurface(axisPoint, b.wCenter, b.wRadius);
                return true;
            case ShapeKind.Capsule:
                SegmentSegment(a0, a1, b.wA, b.wB, out axisPoint, out var onB);
                s = Geometry.SphereSurface(axisPoint, onB, b.wRadius);
                return true;
            case ShapeKind.Box:
                return ConvexAlongSegment(b, a0, a1, out s, out axisPoint);
            default:
                return SampledAlongSegment(b, a0, a1, r, out s, out axisPoint);
        }
    }

    /// <summary>Golden-section search of the signed distance along a segment; the distance to a convex shape is convex along it.</summary>
    private static bool ConvexAlongSegment(Collider b, Vector3 a0, Vector3 a1, out SurfacePoint s, out Vector3 axisPoint)
    {
        const float g = 0.618034f;
        float lo = 0, hi = 1;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        b.Surface(Vector3.Lerp(a0, a1, x1), float.PositiveInfinity, out var s1);
        b.Surface(Vector3.Lerp(a0, a1, x2), float.PositiveInfinity, out var s2);
        for (int i = 0; i < 24 && hi - lo > 1e-4f; i++)
        {
            if (s1.Distance < s2.Distance)
            {
                hi = x2;
                x2 = x1;
                s2 = s1;
                x1 = hi - g * (hi - lo);
                b.Surface(Vector3.Lerp(a0, a1, x1), float.PositiveInfinity, out s1);
            }
            else
            {
                lo = x1;
                x1 = x2;
                s1 = s2;
                x2 = lo + g * (hi - lo);
                b.Surface(Vector3.Lerp(a0, a1, x2), float.PositiveInfinity, out s2);
            }
        }
        // The ends can beat the interior when the minimum sits on them.
        float t = s1.Distance < s2.Distance ? x1 : x2;
        s = s1.Distance < s2.Distance ? s1 : s2;
        b.Surface(a0, float.PositiveInfinity, out var e0);
        b.Surface(a1, float.PositiveInfinity, out var e1);
        if (e0.Distance < s.Distance) { s = e0; t = 0; }
        if (e1.Distance < s.Distance) { s = e1; t = 1; }
        axisPoint = Vector3.Lerp(a0, a1, t);
        return true;
    }

    private static bool SampledAlongSegment(Collider b, Vector3 a0, Vector3 a1, float r, out SurfacePoint best, out Vector3 axisPoint)
    {
        best = default;
        axisPoint = a0;
        float len = Vector3.Distance(a0, a1);
        int n = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(r * 0.5f, 1e-3f)), 1, 32);
        bool any = false;
        for (int i = 0; i <= n; i++)
        {
            var p = Vector3.Lerp(a0, a1, (float)i / n);
            if (!b.Surface(p, r + 0.05f, out var s)) continue;
            if (!any || s.Distance < best.Distance)
            {
                best = s;
                axisPoint = p;
                any = true;
            }
        }
        return any;
    }

    private static bool BoxSamplesInside(Collider box, Collider b)
    {
        Span<Vector3> pts = stackalloc Vector3[15];
        int n = BoxSamples(box, pts);
        for (int i = 0; i < n; i++)
            if (b.Surface(pts[i], 0.01f, out var s) && s.Distance <= 0) return true;
        return false;
    }

    /// <summary>Eight corners, six face centres and the centre of a box shape.</summary>
    public static int BoxSamples(Collider box, Span<Vector3> pts)
    {
        int n = BoxCorners(box.wCenter, box.wRot, box.wHalf, pts);
        var h = box.wHalf;
        pts[n++] = box.wCenter;
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var l = Vector3.Zero;
                Geometry.Set(ref l, axis, sign * Geometry.Get(h, axis));
                pts[n++] = box.wCenter + Vector3.Transform(l, box.wRot);
            }
        return n;
    }

    public static int BoxCorners(Vector3 c, Quaternion r, Vector3 h, Span<Vector3> pts)
    {
        int n = 0;
        for (int i = 0; i < 8; i++)
        {
            var l = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            pts[n++] = c + Vector3.Transform(l, r);
        }
        return n;
    }

    /// <summary>
    /// Contacts of the shape <paramref name="a"/> of a moving body against <paramref name="b"/>. A box (or a mesh,
    /// taken as its box) touches with its corners, plus the other box's corners inside it; spheres and capsules
    /// touch at their deepest points.
    /// </summary>
    public static void CollectContacts(Collider a, Collider b, List<Contact> into)
    {
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                SphereContact(b, a.wCenter, a.wRadius, into);
                break;
            case ShapeKind.Capsule:
                CapsuleContacts(b, a.wA, a.wB, a.wRadius, into);
                break;
            case ShapeKind.Box:
            case ShapeKind.Mesh:
                BoxContacts(a, b, into);
                break;
        }
    }

    private static void SphereContact(Collider b, Vector3 center, float r, List<Contact> into)
    {
        if (!b.Surface(center, r, out var s) || s.Distance >= r) return;
        into.Add(new Contact { Point = s.Point, Normal = s.Normal, Depth = r - s.Distance, Other = b });
    }

    private static void CapsuleContacts(Collider b, Vector3 a0, Vector3 a1, float r, List<Contact> into)
    {
        if (b.Kind is ShapeKind.Sphere or ShapeKind.Capsule or ShapeKind.Box)
        {
            CapsuleNearest(b, a0, a1, r, out var s, out _);
            if (s.Distance < r) into.Add(new Contact { Point = s.Point, Normal = s.Normal, Depth = r - s.Distance, Other = b });
            // Lying on a box or the ground, both ends bear weight.
            if (b.Kind == ShapeKind.Box)
            {
                SphereContact(b, a0, r, into);
                SphereContact(b, a1, r, into);
            }
            return;
        }
        float len = Vector3.Distance(a0, a1);
        int n = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(r, 1e-3f)), 1, 8);
        for (int i = 0; i <= n; i++) SphereContact(b, Vector3.Lerp(a0, a1, (float)i / n), r, into);
    }

    private static void BoxContacts(Collider a, Collider b, List<Contact> into)
    {
        Span<Vector3> pts = stackalloc Vector3[8];
        switch (b.Kind)
        {
            case ShapeKind.Sphere:
                ReverseSphere(a, b.wCenter, b.wRadius, b, into);
                return;
            case ShapeKind.Capsule:
            {
                var s0 = Geometry.ObbSurface(b.wA, a.wCenter, a.wRot, a.wHalf);
                var s1 = Geometry.ObbSurface(b.wB, a.wCenter, a.wRot, a.wHalf);
                ReverseSphere(a, b.wA, b.wRadius, b, into);
                ReverseSphere(a, b.wB, b.wRadius, b, into);
                if (s0.Distance >= b.wRadius && s1.Distance >= b.wRadius)
                {
                    // The middle of the capsule can still reach into the box.
                    var mid = Geometry.ClosestOnSegment(a.wCenter, b.wA, b.wB, out _);
                    ReverseSphere(a, mid, b.wRadius, b, into);
                }
                return;
            }
        }
        if (b.Kind == ShapeKind.Box)
        {
            BoxBoxContacts(a, b, into);
            return;
        }
        int n = BoxCorners(a.wCenter, a.wRot, a.wHalf, pts);
        for (int i = 0; i < n; i++)
        {
            if (!b.Surface(pts[i], 0.05f, out var s) || s.Distance >= 0) continue;
            into.Add(new Contact { Point = pts[i], Normal = s.Normal, Depth = -s.Distance, Other = b });
        }
    }

    /// <summary>
    /// Box on box: the separating axis of least overlap gives the normal; on a face axis the other box's corners
    /// that reach past that face (within its outline) are the contacts, so equal boxes stacked edge to edge still
    /// stand on four points. An edge-on-edge touch gives one contact between the two boxes' deepest points.
    /// </summary>
    private static void BoxBoxContacts(Collider a, Collider b, List<Contact> into)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        Geometry.Axes(a.wRot, ax);
        Geometry.Axes(b.wRot, bx);
        var t = a.wCenter - b.wCenter;
        float bestDepth = float.PositiveInfinity;
        var bestAxis = Vector3.Zero;
        int bestKind = -1; // 0: face of b, 1: face of a, 2: edges
        for (int k = 0; k < 15; k++)
        {
            Vector3 axis;
            int kind;
            if (k < 3) { axis = bx[k]; kind = 0; }
            else if (k < 6) { axis = ax[k - 3]; kind = 1; }
            else
            {
                axis = Vector3.Cross(ax[(k - 6) / 3], bx[(k - 6) % 3]);
                float len = axis.Length();
                if (len < 1e-4f) continue;
                axis /= len;
                kind = 2;
            }
            float ra = Project(ax, a.wHalf, axis), rb = Project(bx, b.wHalf, axis);
            float dist = Vector3.Dot(t, axis);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap < 0) return;
            // Prefer face axes over edge axes that are barely better, as resting boxes meet face to face.
            float score = kind == 2 ? overlap + 1e-3f : overlap;
            if (score < bestDepth)
            {
                bestDepth = score;
                bestAxis = dist < 0 ? -axis : axis; // from b toward a
                bestKind = kind;
            }
        }
        if (bestKind < 0) return;
        var n = bestAxis;
        int before = into.Count;
        if (bestKind == 0) FaceContacts(b, bx, n, a, n, b, into);
        else if (bestKind == 1) FaceContacts(a, ax, -n, b, n, b, into);
        if (into.Count > before) return;
        // Edge on edge, or nothing inside the outline: one contact between the deepest points.
        var pa = Support(a, ax, -n);
        var pb = Support(b, bx, n);
        float depth = Vector3.Dot(pb - pa, n);
        if (depth > 0) into.Add(new Contact { Point = (pa + pb) * 0.5f, Normal = n, Depth = depth, Other = b });
    }

    /// <summary>Corners of the incident box that reach past the reference box's face (normal <paramref name="face"/>).</summary>
    private static void FaceContacts(Collider reference, ReadOnlySpan<Vector3> refAxes, Vector3 face, Collider incident, Vector3 normalForA, Collider other, List<Contact> into)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        BoxCorners(incident.wCenter, incident.wRot, incident.wHalf, corners);
        float faceReach = Project(refAxes, reference.wHalf, face);
        var faceCenter = reference.wCenter + face * faceReach;
        const float tolerance = 0.02f;
        for (int i = 0; i < 8; i++)
        {
            var p = corners[i];
            float depth = Vector3.Dot(faceCenter - p, face);
            if (depth <= 0) continue;
            // Within the face's outline (the face's own axis is the one the corner is measured along).
            var local = p - reference.wCenter;
            bool inside = true;
            for (int k = 0; k < 3 && inside; k++)
            {
                if (MathF.Abs(Vector3.Dot(refAxes[k], face)) > 0.999f) continue;
                inside = MathF.Abs(Vector3.Dot(local, refAxes[k])) <= Geometry.Get(reference.wHalf, k) + tolerance;
            }
            if (!inside || depth > 2 * faceReach + tolerance) continue;
            into.Add(new Contact { Point = p, Normal = normalForA, Depth = depth, Other = other });
        }
    }

    private static float Project(ReadOnlySpan<Vector3> axes, Vector3 half, Vector3 dir) =>
        half.X * MathF.Abs(Vector3.Dot(axes[0], dir)) + half.Y * MathF.Abs(Vector3.Dot(axes[1], dir)) + half.Z * MathF.Abs(Vector3.Dot(axes[2], dir));

    private static Vector3 Support(Collider box, ReadOnlySpan<Vector3> axes, Vector3 dir)
    {
        var p = box.wCenter;
        for (int k = 0; k < 3; k++)
            p += axes[k] * (Geometry.Get(box.wHalf, k) * MathF.Sign(Vector3.Dot(axes[k], dir)));
        return p;
    }

    private static void ReverseSphere(Collider box, Vector3 center, float r, Collider b, List<Contact> into)
    {
        var s = Geometry.ObbSurface(center, box.wCenter, box.wRot, box.wHalf);
        if (s.Distance >= r) return;
        into.Add(new Contact { Point = s.Point, Normal = -s.Normal, Depth = r - s.Distance, Other = b });
    }

    /// <summary>Closest points of two segments.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Geometry.Epsilon && e <= Geometry.Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Geometry.Epsilon)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Geometry.Epsilon)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Geometry.Epsilon ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0, 1);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0, 1);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
