using System.Numerics;

namespace Wendmire.Game.Content;

/// <summary>
/// A rectangle on the ground turned by a yaw: a building's lot, a field, a plaza. Local +z is the front (a
/// building's door side) and turns with the yaw as the engine turns an object's forward.
/// </summary>
public readonly record struct Footprint
{
    private readonly float yawDegrees, cos, sin;

    public Footprint(float x, float z, float halfWidth, float halfDepth, float yaw = 0)
    {
        this.x = x;
        this.z = z;
        this.halfWidth = halfWidth;
        this.halfDepth = halfDepth;
        this.yaw = yaw;
    }

    public float x { get; init; }
    public float z { get; init; }
    public float halfWidth { get; init; }
    public float halfDepth { get; init; }

    /// <summary>Degrees; the turn's sine and cosine are kept with it, since every test of a point needs them.</summary>
    public float yaw
    {
        get => yawDegrees;
        init
        {
            yawDegrees = value;
            float r = value * (MathF.PI / 180f);
            cos = MathF.Cos(r);
            sin = MathF.Sin(r);
        }
    }

    public Vector2 center => new(x, z);

    /// <summary>A point given in the footprint's frame, in world x and z.</summary>
    public Vector2 toWorld(float lx, float lz) => new(x + lx * cos + lz * sin, z - lx * sin + lz * cos);

    public Vector2 toLocal(float wx, float wz)
    {
        float dx = wx - x, dz = wz - z;
        return new Vector2(dx * cos - dz * sin, dx * sin + dz * cos);
    }

    /// <summary>How far a world point lies outside the rectangle (0 inside).</summary>
    public float outside(float wx, float wz)
    {
        var l = toLocal(wx, wz);
        float dx = MathF.Max(MathF.Abs(l.X) - halfWidth, 0), dz = MathF.Max(MathF.Abs(l.Y) - halfDepth, 0);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Whether a point lies within <paramref name="margin"/> of the rectangle.</summary>
    public bool contains(float wx, float wz, float margin = 0)
    {
        float dx = wx - x, dz = wz - z, reach = radius + margin;
        if (dx * dx + dz * dz > reach * reach) return false;
        return outside(wx, wz) <= margin;
    }

    /// <summary>Radius of the circle round the centre that holds the whole rectangle.</summary>
    public float radius => MathF.Sqrt(halfWidth * halfWidth + halfDepth * halfDepth);

    public Quaternion rotation => Wendmire.Engine.VectorMath.Euler(0, yaw, 0);

    public Footprint grown(float margin) => this with { halfWidth = halfWidth + margin, halfDepth = halfDepth + margin };
}
