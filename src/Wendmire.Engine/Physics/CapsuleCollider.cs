/*
 * Turns a capsule set in local space into a world segment from wA to wB with radius wRadius, plus
 * the bounds the broad phase files it by.
 */
using System.Numerics;

namespace Wendmire.Engine;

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
        set => SetShape(ref center, value);
    }

    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, MathF.Max(0, value));
    }

    public float Height
    {
        get => height;
        set => SetShape(ref height, MathF.Max(0, value));
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set => SetShape(ref direction, value);
    }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        // The enum's numbers serve as component indices, so they must stay 0, 1 and 2.
        int axis = (int)direction;
        float axisScale = Geometry.Get(s, axis);
        // The larger cross scale wins, keeping the section round: scale (2, 1, 3) along Y gives 3.
        float radiusScale = axis switch
        {
            0 => MathF.Max(s.Y, s.Z),
            1 => MathF.Max(s.X, s.Z),
            _ => MathF.Max(s.X, s.Y),
        };
        var localAxis = Vector3.Zero;
        Geometry.Set(ref localAxis, axis, 1);
        wRadius = radius * radiusScale;
        // Defaults at unit scale give 1 - 0.5 = 0.5; a height below the diameter clamps to 0,
        // leaving a sphere.
        float halfSegment = MathF.Max(0, height * axisScale * 0.5f - wRadius);
        wCenter = t.TransformPoint(center);
        // Rotated but not scaled, as halfSegment already holds the scale.
        var dir = Vector3.Transform(localAxis, t.Rotation);
        wA = wCenter - dir * halfSegment;
        wB = wCenter + dir * halfSegment;
        bounds = CapsuleBounds(wA, wB, wRadius);
    }

    /// <summary>
    /// The ends may come in either order; CharacterController shares this, adding its skin to r
    /// when querying.
    /// </summary>
    internal static Bounds CapsuleBounds(Vector3 a, Vector3 b, float r)
    {
        var bb = Bounds.FromMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
        bb.Expand(r);
        return bb;
    }
}
