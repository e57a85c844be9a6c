using System.Numerics;

namespace Wendmire.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a scene object and its place in the hierarchy. The world is left-handed with
/// y up and +z forward; rotations compose as parent * local, like the numerics types they are made of.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    // World pose caches, rebuilt lazily after any change to this transform or an ancestor.
    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;

    /// <summary>Bumped on every pose change of this transform or an ancestor; physics and renderers watch it.</summary>
    public int PoseVersion
    {
        get
        {
            // Read: the next change bumps it again, and every ancestor's with it.
            for (var t = this; t is not null && !t.versionSeen; t = t.parent) t.versionSeen = true;
            return poseVersion;
        }
    }

    private int poseVersion;
    // Whether anyone read the version since its last bump. While a transform's world pose is stale and nobody
    // read its version, the same holds for all below it: a change above it need not walk down there again.
    private bool versionSeen;

    /// <summary>Bumped on every pose change of any transform, so a watcher can skip its scan when nothing moved.</summary>
    internal static int PoseEpoch;

    /// <summary>The colliders on this object that take part in a physics world, told when the pose changes.</summary>
    internal List<Collider>? liveColliders;

    /// <summary>The renderers on this object whose boxes a <see cref="RendererBoxes"/> keeps, told when the pose changes.</summary>
    internal List<MeshRenderer>? watchingRenderers;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (!Refuse(value)) { localPosition = value; MarkDirty(); }
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (!Refuse(value)) { localRotation = Quaternion.Normalize(value); MarkDirty(); }
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (!Refuse(value)) { localScale = value; MarkDirty(); }
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => VectorMath.ToEuler(localRotation);
        set => LocalRotation = VectorMath.Euler(value);
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return localToWorld.Translation; }
        set
        {
            var local = parent is null ? value : parent.InverseTransformPoint(value);
            if (Refuse(local)) return;
            localPosition = local;
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            var local = parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            if (Refuse(local)) return;
            localRotation = local;
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => VectorMath.ToEuler(Rotation);
        set => Rotation = VectorMath.Euler(value);
    }

    /// <summary>World scale as far as it can be expressed without shear.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { EnsureWorld(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            return Matrix4x4.Invert(localToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(VectorMath.Forward, Rotation);
        set => Rotation = VectorMath.LookRotation(value, VectorMath.Up);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(VectorMath.Right, Rotation);
        set => Rotation = FromToRotation(VectorMath.Right, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(VectorMath.Up, Rotation);
        set => Rotation = FromToRotation(VectorMath.Up, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (Refuse(position) || Refuse(q)) return;
        localPosition = position;
        localRotation = q;
        MarkDirty();
    }

    private bool refusedOnce;

    // A pose that is not a number would spread to every child, collider and query that reads it, and from there
    // into saves and onto the wire: it is refused where it is set, and the object stays where it was.
    private bool Refuse(Vector3 v)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return false;
        NoteRefused();
        return true;
    }

    private bool Refuse(Quaternion q)
    {
        if (float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)) return false;
        NoteRefused();
        return true;
    }

    private void NoteRefused()
    {
        if (refusedOnce) return;
        refusedOnce = true;
        Log.Warn("Engine", $"A pose that is not a number was refused for '{GameObject.Name}'; it stays where it was.");
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    public void Translate(Vector3 delta, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = VectorMath.Euler(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = VectorMath.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = VectorMath.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget, Vector3? worldUp = null)
    {
        var d = worldTarget - Position;
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = VectorMath.LookRotation(d, worldUp ?? VectorMath.Up);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: to the root of its scene).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Log.Warn("Engine", $"Cannot parent '{GameObject.Name}' under its own descendant '{newParent.GameObject.Name}'.");
            return;
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        bool wasActive = GameObject.ActiveInHierarchy;
        var oldScene = GameObject.Scene;
        if (parent is not null) parent.children.Remove(this);
        else oldScene?.RemoveRoot(GameObject);

        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            if (!ReferenceEquals(newParent.GameObject.Scene, oldScene)) GameObject.MoveToScene(newParent.GameObject.Scene);
        }
        else
        {
            oldScene?.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();
        GameObject.Runtime.Physics.Reparented(this);
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Finds a descendant by a name ("arm") or a path of names ("model/character/skeleton/spine").</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t!.children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of every descendant for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public int GetSiblingIndex() => parent is null
        ? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0
        : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void DetachChildren()
    {
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    internal void RemoveChildForDestroy(Transform child) => children.Remove(child);

    private void MarkDirty()
    {
        PoseEpoch++;
        Invalidate();
    }

    private void Invalidate()
    {
        // Every change bumps the version of the whole subtree, so a watcher never misses a second move between
        // two of its reads. A part still stale and unread since its last bump is passed over with all below it:
        // their versions were bumped and their colliders told then, and no one has looked since (reading a
        // version marks it and every ancestor read; a world pose worked out cleans every ancestor's). A crowd's
        // bones nobody looks at are walked once, not at every step of their creature.
        if (worldDirty && !versionSeen) return;
        worldDirty = true;
        versionSeen = false;
        poseVersion++;
        if (liveColliders is { } moved)
            foreach (var c in moved) c.world?.NoteMoved(c);
        if (watchingRenderers is { } drawn)
            foreach (var r in drawn) r.NoteMoved();
        foreach (var c in children) c.Invalidate();
    }

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                    Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        from = VectorMath.SafeNormalize(from);
        to = VectorMath.SafeNormalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(VectorMath.Right, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(VectorMath.Up, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }
}
