/*
 * Turns a local centre and radius into a world-space sphere: the setters pass edits to SetShape,
 * and UpdateWorldShape derives the world centre, radius and enclosing box from the transform.
 */
using System.Numerics;

namespace Wendmire.Engine;

/// <summary>A sphere; under non-uniform scale its radius takes the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, MathF.Max(0, value));
    }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        wCenter = t.TransformPoint(center);
        // Absolute scales keep a mirrored sphere's radius positive: radius 0.5 under scale (1, -3,
        // 2) gives 1.5.
        wRadius = radius * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z));
        bounds = new Bounds(wCenter, new Vector3(wRadius * 2));
    }
}
