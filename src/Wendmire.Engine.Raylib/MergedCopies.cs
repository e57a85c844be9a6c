using System.Numerics;
using Raylib_cs;
using EngineMesh = Wendmire.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// Many copies of one small mesh (items on the ground, boxes, bodies of stand-ins) as one mesh in world space,
/// drawn in one plain call. A software rasteriser runs its whole vertex pipeline once per instance of an
/// instanced draw, which for a box of 24 corners costs far more than the corners themselves; placing the copies
/// here is a few microseconds, and is skipped altogether while they stand where they stood last frame. Texture
/// coordinates, colours and the triangle list repeat the source and are written once.
/// </summary>
internal sealed unsafe class MergedCopies : IDisposable
{
    /// <summary>Meshes with more corners than this are drawn instanced.</summary>
    public const int MaxSourceVertices = 128;

    private RlMesh mesh;
    private int capacity;
    private EngineMesh? source;
    private int sourceVersion = -1;
    private Matrix4x4[] placed = [];
    private int placedCount = -1;

    /// <summary>Whether copies of <paramref name="m"/> can be merged: small, and this many fit one part's 16-bit indices.</summary>
    public static bool Suits(EngineMesh m, int copies) =>
        m.VertexCount is > 0 and <= MaxSourceVertices && m.TriangleCount > 0 && (long)m.VertexCount * copies <= ushort.MaxValue;

    /// <summary>The merged mesh of the copies at <paramref name="worlds"/>, its counts set to them.</summary>
    public RlMesh For(EngineMesh src, List<Matrix4x4> worlds)
    {
        int n = worlds.Count, v = src.VertexCount;
        if (source != src || sourceVersion != src.Version || capacity < n)
        {
            Allocate(src, Math.Min(Math.Max(n, capacity * 2), ushort.MaxValue / v));
            placedCount = -1;
        }
        if (!SameAsPlaced(worlds)) Place(src, worlds);
        var m = mesh;
        m.VertexCount = n * v;
        m.TriangleCount = n * src.TriangleCount;
        return m;
    }

    private bool SameAsPlaced(List<Matrix4x4> worlds)
    {
        if (placedCount != worlds.Count) return false;
        for (int i = 0; i < worlds.Count; i++)
            if (placed[i] != worlds[i]) return false;
        return true;
    }

    private void Place(EngineMesh src, List<Matrix4x4> worlds)
    {
        int n = worlds.Count, v = src.VertexCount;
        var positions = new Span<Vector3>(mesh.Vertices, capacity * v);
        var normals = new Span<Vector3>(mesh.Normals, capacity * v);
        var srcPositions = src.Vertices;
        var srcNormals = src.Normals;
        bool hasNormals = srcNormals.Length == v;
        if (placed.Length < n) placed = new Matrix4x4[Math.Max(n, placed.Length * 2)];
        for (int c = 0; c < n; c++)
        {
            var world = worlds[c];
            placed[c] = world;
            // Normals go by the inverse transpose, so squashed copies still light right.
            var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
            int at = c * v;
            for (int i = 0; i < v; i++)
            {
                positions[at + i] = Vector3.Transform(srcPositions[i], world);
                normals[at + i] = hasNormals ? VectorMath.SafeNormalize(Vector3.TransformNormal(srcNormals[i], normalMatrix)) : VectorMath.Up;
            }
        }
        placedCount = n;
        int bytes = n * v * sizeof(Vector3);
        Rlgl.UpdateVertexBuffer(mesh.VboId[RlMesh.VboIdIndexVertices], mesh.Vertices, bytes, 0);
        Rlgl.UpdateVertexBuffer(mesh.VboId[RlMesh.VboIdIndexNormals], mesh.Normals, bytes, 0);
    }

    /// <summary>Room for <paramref name="copies"/> copies, with everything but the placed corners written.</summary>
    private void Allocate(EngineMesh src, int copies)
    {
        Release();
        int v = src.VertexCount, t = src.Triangles.Length;
        var rl = new RlMesh { VertexCount = copies * v, TriangleCount = copies * src.TriangleCount };
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        rl.AllocColors();
        rl.AllocIndices();
        var uv = rl.TexCoordsAs<Vector2>();
        var col = rl.ColorsAs<Color32>();
        var idx = rl.IndicesAs<ushort>();
        bool hasUv = src.Uv.Length == v, hasColors = src.Colors.Length == v;
        for (int c = 0; c < copies; c++)
        {
            for (int i = 0; i < v; i++)
            {
                uv[c * v + i] = hasUv ? src.Uv[i] : default;
                col[c * v + i] = hasColors ? src.Colors[i] : new Color32(255, 255, 255);
            }
            for (int i = 0; i < t; i++) idx[c * t + i] = (ushort)(c * v + src.Triangles[i]);
        }
        Raylib.UploadMesh(ref rl, true);
        mesh = rl;
        capacity = copies;
        source = src;
        sourceVersion = src.Version;
    }

    private void Release()
    {
        if (mesh.VaoId != 0 || mesh.Vertices != null) Raylib.UnloadMesh(mesh);
        mesh = default;
        capacity = 0;
        source = null;
    }

    public void Dispose() => Release();
}
