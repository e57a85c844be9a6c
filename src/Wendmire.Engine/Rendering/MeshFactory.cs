using System.Numerics;

namespace Wendmire.Engine;

public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Quad }

/// <summary>What a heightfield's colour function is told about one vertex.</summary>
public readonly record struct HeightfieldSample(float X, float Z, float Height, Vector3 Normal)
{
    /// <summary>Angle between the surface and the horizontal, in degrees (0 flat, 90 a wall).</summary>
    public float SlopeDegrees => MathF.Acos(Math.Clamp(Normal.Y, -1f, 1f)) * Mathf.Rad2Deg;
}

/// <summary>
/// Primitive and generated meshes with the sizes the rest of the engine assumes: a unit cube, a sphere of diameter
/// 1, a cylinder and a capsule 2 tall and 1 wide, a 10 x 10 plane facing up and a unit quad facing -z, all centred
/// on the origin. Every triangle's front face points outward.
/// </summary>
public static class MeshFactory
{
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown primitive"),
    };

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder("Cube");
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two axes across the face; which way round they go does not matter, the builder orients the triangles.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(VectorMath.Up, n);
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            b.Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n);
        }
        return b.Build();
    }

    /// <summary>
    /// A box of eight shared corners, each corner's normal along its diagonal: the same twelve triangles as
    /// <see cref="Box"/> from a third of its corners, its faces shaded smoothly instead of flat. For boxes too far
    /// off for their faces' shading to show, where the corners are what a software rasteriser pays for.
    /// </summary>
    public static Mesh CornerBox(Vector3 size)
    {
        var b = new MeshBuilder("Corner box");
        var h = size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var sign = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            b.Vertex(sign * h, Vector3.Normalize(sign), Vector2.Zero);
        }
        // Each face as the two triangles of its four corners, the corners that share the face's sign on its axis.
        for (int axis = 0; axis < 3; axis++)
        {
            int bit = 1 << axis, u = 1 << ((axis + 1) % 3), v = 1 << ((axis + 2) % 3);
            foreach (int side in (int[])[0, bit])
            {
                b.Triangle(side, side | u, side | u | v);
                b.Triangle(side, side | u | v, side | v);
            }
        }
        return b.Build();
    }

    /// <summary>
    /// The top of a sphere, from its pole down past its equator to the first ring at or below
    /// <paramref name="lowestDegrees"/> of latitude, its rings <paramref name="ringDegrees"/> apart as in a
    /// <see cref="Sphere"/> of as many rings; open at the bottom.
    /// </summary>
    public static Mesh Dome(float radius, int segments, float ringDegrees, float lowestDegrees)
    {
        if (!(ringDegrees > 0)) throw new ArgumentOutOfRangeException(nameof(ringDegrees), "the rings need a spacing");
        int rings = Math.Clamp((int)MathF.Ceiling((90f - lowestDegrees) / ringDegrees - 1e-4f), 1, (int)MathF.Ceiling(180f / ringDegrees));
        return Rings("Dome", radius, segments, rings, ringDegrees * Mathf.Deg2Rad);
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        rings = Math.Max(2, rings);
        return Rings("Sphere", radius, segments, rings, MathF.PI / rings);
    }

    /// <summary>Rings of latitude from the top pole down, <paramref name="ringRadians"/> apart (never past the bottom pole).</summary>
    private static Mesh Rings(string name, float radius, int segments, int rings, float ringRadians)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder(name);
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.Min(MathF.PI, i * ringRadians);
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2 * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * radius, n, new Vector2((float)j / segments, 1f - (float)i / rings));
            }
        }
        b.Grid(0, rings, segments);
        return b.Build();
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder("Cylinder");
        float hy = height * 0.5f;
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? hy : -hy;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2 * MathF.PI * j / segments;
                var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                b.Vertex(n * radius + new Vector3(0, y, 0), n, new Vector2((float)j / segments, row == 0 ? 1 : 0));
            }
        }
        b.Grid(0, 1, segments);
        b.Disc(new Vector3(0, hy, 0), VectorMath.Up, radius, segments);
        b.Disc(new Vector3(0, -hy, 0), -VectorMath.Up, radius, segments);
        return b.Build();
    }

    /// <summary>A capsule standing on y: two half spheres joined by a cylinder, <paramref name="height"/> tip to tip.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int ringsPerCap = 8)
    {
        segments = Math.Max(3, segments);
        ringsPerCap = Math.Max(1, ringsPerCap);
        height = MathF.Max(height, radius * 2);
        float half = height * 0.5f - radius;
        var b = new MeshBuilder("Capsule");
        int rows = 0;
        for (int cap = 0; cap < 2; cap++)
        {
            for (int k = 0; k <= ringsPerCap; k++)
            {
                float theta = MathF.PI * 0.5f * (cap + (float)k / ringsPerCap);
                float yOffset = cap == 0 ? half : -half;
                for (int j = 0; j <= segments; j++)
                {
                    float phi = 2 * MathF.PI * j / segments;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    var p = n * radius + new Vector3(0, yOffset, 0);
                    b.Vertex(p, n, new Vector2((float)j / segments, (p.Y + height * 0.5f) / height));
                }
                rows++;
            }
        }
        b.Grid(0, rows - 1, segments);
        return b.Build();
    }

    /// <summary>A flat grid facing up, centred on the origin.</summary>
    public static Mesh Plane(float size = 10f, int subdivisions = 10) =>
        Heightfield(size, size, subdivisions, subdivisions, static (_, _) => 0f, origin: new Vector3(-size / 2, 0, -size / 2), name: "Plane");

    /// <summary>A unit square in the xy plane whose front faces -z (towards a camera looking along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder("Quad");
        float hx = width / 2, hy = height / 2;
        b.Quad(new(-hx, -hy, 0), new(hx, -hy, 0), new(hx, hy, 0), new(-hx, hy, 0), -Vector3.UnitZ);
        return b.Build();
    }

    /// <summary>
    /// A grid of <paramref name="cellsX"/> x <paramref name="cellsZ"/> cells over <paramref name="sizeX"/> x
    /// <paramref name="sizeZ"/> metres from <paramref name="origin"/>, raised by <paramref name="height"/>(x, z) in
    /// local coordinates. Normals come from the height function itself, so neighbouring tiles built from the same
    /// function meet without a seam. <paramref name="color"/> paints each vertex (by height and slope, say).
    /// </summary>
    public static Mesh Heightfield(float sizeX, float sizeZ, int cellsX, int cellsZ, Func<float, float, float> height,
        Func<HeightfieldSample, Color>? color = null, Vector3 origin = default, string name = "Heightfield")
    {
        if (sizeX <= 0 || sizeZ <= 0) throw new ArgumentOutOfRangeException(nameof(sizeX), "heightfield size must be positive");
        cellsX = Math.Clamp(cellsX, 1, 2048);
        cellsZ = Math.Clamp(cellsZ, 1, 2048);
        float dx = sizeX / cellsX, dz = sizeZ / cellsZ;
        var b = new MeshBuilder(name);
        for (int i = 0; i <= cellsZ; i++)
        {
            for (int j = 0; j <= cellsX; j++)
            {
                float x = j * dx, z = i * dz;
                float y = height(x, z);
                float hx = (height(x + dx * 0.5f, z) - height(x - dx * 0.5f, z)) / dx;
                float hz = (height(x, z + dz * 0.5f) - height(x, z - dz * 0.5f)) / dz;
                var n = Vector3.Normalize(new Vector3(-hx, 1, -hz));
                Color32? c = color?.Invoke(new HeightfieldSample(x, z, y, n)).ToColor32();
                b.Vertex(origin + new Vector3(x, y, z), n, new Vector2((float)j / cellsX, (float)i / cellsZ), c);
            }
        }
        b.Grid(0, cellsZ, cellsX);
        return b.Build();
    }

    /// <summary>Collects vertices and triangles, turning every triangle so its front face agrees with its normals.</summary>
    private sealed class MeshBuilder(string name)
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<Color32> colors = new();
        private readonly List<int> indices = new();
        private bool anyColor;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color32? color = null)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            colors.Add(color ?? new Color32(255, 255, 255));
            anyColor |= color is not null;
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0) (b, c) = (c, b);
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        /// <summary>Four corners in order round the face; texture coordinates run with them from (0, 0).</summary>
        public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n)
        {
            int a = Vertex(p0, n, new Vector2(0, 0));
            int b = Vertex(p1, n, new Vector2(1, 0));
            int c = Vertex(p2, n, new Vector2(1, 1));
            int d = Vertex(p3, n, new Vector2(0, 1));
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Joins rows <paramref name="firstRow"/>..<paramref name="lastRow"/> of (columns + 1) vertices each.</summary>
        public void Grid(int firstRow, int lastRow, int columns)
        {
            int stride = columns + 1;
            for (int i = firstRow; i < lastRow; i++)
            {
                for (int j = 0; j < columns; j++)
                {
                    int a = i * stride + j, b = a + 1, c = a + stride, d = c + 1;
                    if (Area(a, b, d) > 1e-12f) Triangle(a, b, d);
                    if (Area(a, d, c) > 1e-12f) Triangle(a, d, c);
                }
            }
        }

        public void Disc(Vector3 center, Vector3 n, float radius, int segments)
        {
            int mid = Vertex(center, n, new Vector2(0.5f, 0.5f));
            int first = positions.Count;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2 * MathF.PI * j / segments;
                var d = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                Vertex(center + d * radius, n, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
            }
            for (int j = 0; j < segments; j++) Triangle(mid, first + j, first + j + 1);
        }

        private float Area(int a, int b, int c) =>
            Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]).LengthSquared();

        public Mesh Build()
        {
            var m = new Mesh(name)
            {
                Vertices = positions.ToArray(),
                Normals = normals.ToArray(),
                Uv = uvs.ToArray(),
                Triangles = indices.ToArray(),
            };
            if (anyColor) m.Colors = colors.ToArray();
            return m;
        }
    }
}
