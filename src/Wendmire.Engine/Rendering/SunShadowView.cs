using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// The sun's view for a shadow map around a camera: a square, looking along the sun, over the ground in front of
/// the eye out to the shadow reach, deep enough to hold whatever stands between the sun and that ground. The
/// square moves in whole texels of the map, so shadow edges stay still while the camera walks.
/// </summary>
public readonly struct SunShadowView
{
    /// <summary>How far behind the covered ground, towards the sun, casters are still caught (metres).</summary>
    public const float CasterDepth = 250f;

    /// <summary>How far past the reach, as a share of it, the map's square goes ahead of the eye (its far edge).</summary>
    public const float AheadOfReach = 1.2f;

    /// <summary>World to the sun's view (row-vector form, like <see cref="Camera.WorldToCameraMatrix"/>).</summary>
    public Matrix4x4 View { get; }

    /// <summary>The sun's view to clip space: orthographic, depth -1 nearest the sun.</summary>
    public Matrix4x4 Projection { get; }

    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>Half the side of the covered square, metres.</summary>
    public float HalfSize { get; }

    /// <summary>The sun's depth range, metres (what one unit of the map's depth spans, times two).</summary>
    public float Depth { get; }

    public int MapSize { get; }

    /// <summary>One texel of the map in metres.</summary>
    public float TexelMetres => 2f * HalfSize / MapSize;

    private SunShadowView(Matrix4x4 view, Matrix4x4 projection, float halfSize, float depth, int mapSize)
    {
        View = view;
        Projection = projection;
        HalfSize = halfSize;
        Depth = depth;
        MapSize = mapSize;
    }

    /// <param name="sunForward">The direction the sun's light travels.</param>
    /// <param name="reach">How far in front of the eye shadows are wanted (metres).</param>
    public static SunShadowView For(Vector3 eye, Vector3 viewForward, Vector3 sunForward, float reach, int mapSize)
    {
        var dir = VectorMath.SafeNormalize(sunForward);
        if (dir == Vector3.Zero) dir = -Vector3.UnitY;
        mapSize = Math.Max(16, mapSize);
        reach = MathF.Max(1f, reach);
        // The ground a wide view sees within its reach fits a circle this big, set this far ahead of the eye.
        float half = reach * 0.75f;
        var centre = eye + VectorMath.SafeNormalize(viewForward) * (reach * (AheadOfReach - 0.75f));

        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = VectorMath.LookRotation(dir, up);
        var pose = Matrix4x4.CreateFromQuaternion(rotation);
        Matrix4x4.Invert(pose, out var turn);
        // Snap the centre to the map's texel grid in the sun's plane.
        var local = Vector3.Transform(centre, turn);
        float texel = 2f * half / mapSize;
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        var view = turn * Matrix4x4.CreateTranslation(-local);

        float n = -half - CasterDepth, f = half;
        var projection = new Matrix4x4(
            1f / half, 0, 0, 0,
            0, 1f / half, 0, 0,
            0, 0, 2f / (f - n), 0,
            0, 0, -(f + n) / (f - n), 1);
        return new SunShadowView(view, projection, half, f - n, mapSize);
    }

    /// <summary>
    /// Whether this view, drawn into a map earlier, still serves where <paramref name="fresh"/> is wanted: the same
    /// sun and the same map, its square at most <see cref="KeptSlack"/> of its half-side from the fresh one. The
    /// map's margin past the reach and its faded rim take up that much, and a map kept while the eye walks a
    /// little need not be drawn again.
    /// </summary>
    public bool StillServes(in SunShadowView fresh)
    {
        if (MapSize != fresh.MapSize || HalfSize != fresh.HalfSize || Depth != fresh.Depth || Projection != fresh.Projection) return false;
        var (a, b) = (View, fresh.View);
        if (a.M11 != b.M11 || a.M12 != b.M12 || a.M13 != b.M13 || a.M21 != b.M21 || a.M22 != b.M22 || a.M23 != b.M23
            || a.M31 != b.M31 || a.M32 != b.M32 || a.M33 != b.M33) return false;
        float slack = HalfSize * KeptSlack;
        return MathF.Abs(a.M41 - b.M41) <= slack && MathF.Abs(a.M42 - b.M42) <= slack && MathF.Abs(a.M43 - b.M43) <= slack;
    }

    /// <summary>How far a kept view's square may lie from the wanted one, as a share of its half-side (about two metres at the highest level).</summary>
    public const float KeptSlack = 1f / 32f;

    /// <summary>Whether any part of a world box falls in the map's square and depth, so it may cast into it.</summary>
    public bool Covers(Bounds box)
    {
        var c = Vector3.Transform(box.Center, View);
        var e = box.Extents;
        // The box's extent along each of the sun view's axes.
        var m = View;
        float ex = MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z;
        float ey = MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
        float ez = MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z;
        return MathF.Abs(c.X) - ex <= HalfSize && MathF.Abs(c.Y) - ey <= HalfSize
            && c.Z + ez >= -HalfSize - CasterDepth && c.Z - ez <= HalfSize;
    }
}
