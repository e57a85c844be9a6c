using System.Numerics;

namespace Wendmire.Engine;

/// <summary>A box in the object's local space: turns with the object and scales with it.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => size;
        set { size = Vector3.Abs(value); ShapeChanged(); }
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        wCenter = t.TransformPoint(center);
        wRot = t.Rotation;
        wHalf = Vector3.Abs(size * t.LossyScale) * 0.5f;
        bounds = Geometry.ObbBounds(wCenter, wRot, wHalf);
    }
}

/// <summary>A sphere; under non-uniform scale its radius takes the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = MathF.Max(0, value); ShapeChanged(); }
    }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        wCenter = t.TransformPoint(center);
        wRadius = radius * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z));
        bounds = new Bounds(wCenter, new Vector3(wRadius * 2));
    }
}

/// <summary>The axis a capsule's length runs along, in the object's local space.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule: a segment along one local axis swept by a sphere. Height counts the round ends.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = MathF.Max(0, value); ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { height = MathF.Max(0, value); ShapeChanged(); }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set { direction = value; ShapeChanged(); }
    }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        int axis = (int)direction;
        float axisScale = Geometry.Get(s, axis);
        float radiusScale = axis switch
        {
            0 => MathF.Max(s.Y, s.Z),
            1 => MathF.Max(s.X, s.Z),
            _ => MathF.Max(s.X, s.Y),
        };
        var localAxis = Vector3.Zero;
        Geometry.Set(ref localAxis, axis, 1);
        wRadius = radius * radiusScale;
        float halfSegment = MathF.Max(0, height * axisScale * 0.5f - wRadius);
        wCenter = t.TransformPoint(center);
        var dir = Vector3.Transform(localAxis, t.Rotation);
        wA = wCenter - dir * halfSegment;
        wB = wCenter + dir * halfSegment;
        bounds = CapsuleBounds(wA, wB, wRadius);
    }

    internal static Bounds CapsuleBounds(Vector3 a, Vector3 b, float r)
    {
        var bb = Bounds.FromMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
        bb.Expand(r);
        return bb;
    }
}
