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
        set => SetShape(ref center, value);
    }

    public Vector3 Size
    {
        get => size;
        set => SetShape(ref size, Vector3.Abs(value));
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
