using System.Numerics;

namespace Wendmire.Engine;

/// <summary>Box helpers the renderers need: the box around a mesh's points, and a box carried into world space.</summary>
public static class BoundsMath
{
    /// <summary>The smallest box around the points; no points give an empty box at the origin.</summary>
    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty) return default;
        var b = Bounds.FromMinMax(points[0], points[0]);
        foreach (var p in points) b.Encapsulate(p);
        return b;
    }

    /// <summary>The box around <paramref name="b"/> after <paramref name="m"/> (a local-to-world matrix).</summary>
    public static Bounds Transformed(this Bounds b, Matrix4x4 m)
    {
        var c = Vector3.Transform(b.Center, m);
        var e = b.Extents;
        // Each world extent is the sum of the absolute projections of the local axes.
        var we = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return Bounds.FromMinMax(c - we, c + we);
    }
}
