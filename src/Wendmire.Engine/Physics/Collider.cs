using System.Numerics;

namespace Wendmire.Engine;

internal enum ShapeKind { Sphere, Capsule, Box, Terrain, Mesh }

/// <summary>
/// A shape the physics world knows about: queries hit it, triggers report it, bodies and the character motor
/// collide with it. It takes part only while enabled on an active object. Boxes follow the object's rotation;
/// scale multiplies sizes (spheres and capsule radii take the largest scale of their axes).
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private string materialName = "";

    // World pose of the shape, rebuilt when the transform's pose version moves.
    internal Vector3 wCenter;
    internal Quaternion wRot = Quaternion.Identity;
    internal Vector3 wHalf;
    internal Vector3 wA, wB;
    internal float wRadius;
    internal Bounds bounds;

    // Bookkeeping of the world that holds it.
    internal PhysicsWorld? world;
    internal int liveIndex = -1;

    /// <summary>Waiting in its world's list of colliders moved since the last sync.</summary>
    internal bool movedQueued;
    /// <summary>The group whose moves this one is filed with, if any (see <see cref="ColliderGroup"/>).</summary>
    internal ColliderGroup? group;
    internal int syncedPose = int.MinValue;
    internal bool shapeDirty = true;
    internal int shapeVersion;
    // What the spatial hash last filed it under; shape reads elsewhere must not hide a move from it.
    internal int cellPose = int.MinValue;
    internal int cellShape = -1;
    // The world's filing count when it was last filed: a resting body near it wakes when this passes its own.
    internal long filedAt;
    internal int queryStamp;
    internal BroadPhase.Slot slot;
    internal Rigidbody? attachedBody;
    internal int bodyEpochSeen = -1;

    internal Collider() { }

    internal abstract ShapeKind Kind { get; }

    /// <summary>Terrain and meshes are surfaces: overlap tests against them sample points instead of solving exactly.</summary>
    internal bool IsConvex => Kind is ShapeKind.Sphere or ShapeKind.Capsule or ShapeKind.Box;

    /// <summary>A trigger reports contacts through the trigger callbacks and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            if (value && group is { } g) g.hasTriggers = true;
        }
    }

    /// <summary>Physics material name read from hits (footstep surfaces): "wood (instance)", "rock", "ground"...</summary>
    public string MaterialName
    {
        get => materialName;
        set => materialName = value ?? "";
    }

    /// <summary>Friction of the surface, 0 (ice) to 1; two surfaces in contact use the average unless one says otherwise.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>How this surface's friction meets another's; of two surfaces, the later mode in the list wins.</summary>
    public FrictionCombine FrictionCombine { get; set; } = FrictionCombine.Average;

    /// <summary>The friction of two surfaces in contact.</summary>
    public static float CombineFriction(Collider a, Collider b) => (FrictionCombine)Math.Max((int)a.FrictionCombine, (int)b.FrictionCombine) switch
    {
        FrictionCombine.Minimum => MathF.Min(a.Friction, b.Friction),
        FrictionCombine.Multiply => a.Friction * b.Friction,
        FrictionCombine.Maximum => MathF.Max(a.Friction, b.Friction),
        _ => (a.Friction + b.Friction) * 0.5f,
    };

    /// <summary>Bounciness, 0 (no bounce) to 1; two surfaces in contact use the larger one.</summary>
    public float Bounciness { get; set; }

    /// <summary>World-space bounds of the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            EnsureWorldShape();
            return bounds;
        }
    }

    /// <summary>The rigid body on this object or the nearest ancestor, whose colliders move with it.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            var w = world ?? (IsDestroyed ? null : GameObject.Runtime.Physics);
            if (w is null) return null;
            if (bodyEpochSeen != w.BodyEpoch || attachedBody is { IsDestroyed: true })
            {
                attachedBody = GetComponentInParent<Rigidbody>();
                bodyEpochSeen = w.BodyEpoch;
            }
            return attachedBody;
        }
    }

    /// <summary>A ray against this collider alone (enabled or not).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        EnsureWorldShape();
        if (!RaycastShape(ray.Origin, ray.Direction, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit { Point = ray.GetPoint(t), Normal = n, Distance = t, Collider = this };
        return true;
    }

    /// <summary>The point of this collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        EnsureWorldShape();
        if (!Surface(position, float.PositiveInfinity, out var s)) return position;
        return s.Distance <= 0 ? position : s.Point;
    }

    /// <summary>Sets a size or centre field and tells the world.</summary>
    protected void SetShape<T>(ref T field, T value)
    {
        field = value;
        ShapeChanged();
    }

    /// <summary>Call after changing a size or centre so the world picks it up.</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        shapeVersion++;
        world?.MarkShapeDirty();
    }

    /// <summary>True when the spatial hash has not seen the current pose or shape.</summary>
    internal bool CellsStale => cellPose != Transform.PoseVersion || cellShape != shapeVersion;

    internal void MarkFiled()
    {
        cellPose = Transform.PoseVersion;
        cellShape = shapeVersion;
        if (world is not null) filedAt = ++world.fileStamp;
    }

    internal void EnsureWorldShape()
    {
        if (!shapeDirty && syncedPose == Transform.PoseVersion) return;
        UpdateWorldShape();
        syncedPose = Transform.PoseVersion;
        shapeDirty = false;
    }

    /// <summary>Fills the world shape fields and <see cref="bounds"/> from the transform and the shape's settings.</summary>
    internal abstract void UpdateWorldShape();

    internal virtual bool RaycastShape(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere: return Geometry.RaySphere(o, d, wCenter, wRadius, maxT, out t, out n);
            case ShapeKind.Capsule: return Geometry.RayCapsule(o, d, wA, wB, wRadius, maxT, out t, out n);
            case ShapeKind.Box: return Geometry.RayObb(o, d, wCenter, wRot, wHalf, maxT, out t, out n);
            default:
                t = 0;
                n = default;
                return false;
        }
    }

    /// <summary>
    /// Nearest surface point to <paramref name="p"/>. Solid shapes answer always; surfaces (terrain, meshes)
    /// may answer false when nothing lies within <paramref name="maxDistance"/>.
    /// </summary>
    internal virtual bool Surface(Vector3 p, float maxDistance, out SurfacePoint s)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                s = Geometry.SphereSurface(p, wCenter, wRadius);
                return true;
            case ShapeKind.Capsule:
                s = Geometry.SphereSurface(p, Geometry.ClosestOnSegment(p, wA, wB, out _), wRadius);
                return true;
            case ShapeKind.Box:
                s = Geometry.ObbSurface(p, wCenter, wRot, wHalf);
                return true;
            default:
                s = default;
                return false;
        }
    }

    protected internal override void OnEnable()
    {
        world = GameObject.Runtime.Physics;
        world.AddLive(this);
    }

    protected internal override void OnDisable() => world?.RemoveLive(this);

    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        world = null;
        liveIndex = -1;
        movedQueued = false;
        group = null;
        syncedPose = int.MinValue;
        shapeDirty = true;
        cellPose = int.MinValue;
        cellShape = -1;
        filedAt = 0;
        queryStamp = 0;
        slot = default;
        attachedBody = null;
        bodyEpochSeen = -1;
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
