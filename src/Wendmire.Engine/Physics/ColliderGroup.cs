using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// Marks the colliders under an object as one body's parts (a creature's bones) that never reach farther than
/// <see cref="Radius"/> from the object. Their moves are filed in the physics world's cells only when a query,
/// a body's contacts or a trigger could meet them: when what it looks through reaches the sphere about the
/// object, or where the parts were last filed, on one of their layers. A crowd walking and swinging its limbs
/// where nothing looks costs no re-filing, and every query still meets each part where it is.
/// </summary>
public sealed class ColliderGroup : Behaviour
{
    private float radius = 3f;

    /// <summary>
    /// How far from the object's position any part reaches, in metres. A part found farther out when the parts
    /// are filed widens it (with a warning), so a wrong value costs time, never a missed hit.
    /// </summary>
    public float Radius
    {
        get => radius;
        set => radius = float.IsFinite(value) && value > 0 ? value : radius;
    }

    internal List<Collider> members = new();
    internal PhysicsWorld? world;
    // Index in the world's list of groups with unfiled moves, or -1.
    internal int pendingIndex = -1;
    // The layers of the members (a superset between filings).
    internal int layers;
    // Whether a member is a trigger (a superset between filings): only then can a body's plain collider pair with one.
    internal bool hasTriggers;
    // Covers every place a member is filed at now.
    internal Bounds filed;
    internal bool anyFiled;
    private bool warned;

    /// <summary>Parts in the group now (for tests and benches).</summary>
    public int MemberCount => members.Count;

    /// <summary>Whether a part moved since the parts were last filed.</summary>
    public bool HasUnfiledMoves => pendingIndex >= 0;

    protected internal override void OnEnable() => (world = GameObject.Runtime.Physics).AdoptGroup(this);

    protected internal override void OnDisable() => world?.ReleaseGroup(this);

    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        // The copy's fields are the source's: it takes a list of its own, not the source's emptied.
        (members, world, pendingIndex, layers, hasTriggers, anyFiled, warned) = (new List<Collider>(), null, -1, 0, false, false, false);
    }

    internal void NoteFiled(in Bounds b)
    {
        if (!anyFiled)
        {
            filed = b;
            anyFiled = true;
        }
        else filed.Encapsulate(b);
    }

    /// <summary>Whether a box could hold a part now or where one is filed.</summary>
    internal bool Reaches(in Bounds box)
    {
        if (anyFiled && filed.Intersects(box)) return true;
        var c = Transform.Position;
        if (!float.IsFinite(c.X + c.Y + c.Z)) return true;
        return box.SqrDistance(c) <= radius * radius;
    }

    /// <summary>Whether a ray (a sweep of <paramref name="sweep"/> metres about it) could meet a part now or where one is filed.</summary>
    internal bool Reaches(Vector3 origin, Vector3 direction, float maxDistance, float sweep)
    {
        if (anyFiled)
        {
            var box = filed;
            box.Expand(sweep);
            if (box.Contains(origin) || box.IntersectRay(origin, direction, maxDistance, out _, out _)) return true;
        }
        var c = Transform.Position;
        if (!float.IsFinite(c.X + c.Y + c.Z)) return true;
        float t = Math.Clamp(Vector3.Dot(c - origin, direction), 0, maxDistance);
        float reach = radius + sweep;
        return Vector3.DistanceSquared(c, origin + direction * t) <= reach * reach;
    }

    /// <summary>After every part was filed where it is: the place they cover, and the reach checked.</summary>
    internal void Refiled()
    {
        anyFiled = false;
        layers = 0;
        hasTriggers = false;
        var c = Transform.Position;
        float most = 0;
        foreach (var m in members)
        {
            layers |= 1 << m.GameObject.Layer;
            hasTriggers |= m.IsTrigger;
            var b = m.bounds;
            if (!float.IsFinite(b.Min.X + b.Min.Y + b.Min.Z + b.Max.X + b.Max.Y + b.Max.Z)) continue;
            NoteFiled(b);
            var far = Vector3.Max(Vector3.Abs(b.Min - c), Vector3.Abs(b.Max - c));
            most = MathF.Max(most, far.Length());
        }
        if (most > radius && float.IsFinite(most))
        {
            if (!warned) Log.Warn("Physics", $"A part of '{GameObject.Name}' reaches {most:0.00} m, beyond its group's {radius:0.00} m; the reach is widened.");
            warned = true;
            radius = most * 1.25f;
        }
    }
}
