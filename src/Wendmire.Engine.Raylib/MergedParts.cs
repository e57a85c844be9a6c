using System.Numerics;
using Raylib_cs;
using EngineMesh = Wendmire.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// Small meshes with one material (items on the ground, the boxes of creatures' bodies, a town's crates) as one
/// mesh in world space, drawn in one plain call. A software rasteriser runs its whole vertex pipeline once per
/// draw or per instance, which for a box of 24 corners costs far more than the corners themselves; placing the
/// corners here is a few microseconds. The meshes may differ from each other (a body's pieces differ in colour
/// only by their vertices), and a piece that stands where it stood last frame is not placed again: a crowd of
/// still items costs nothing, and a walking creature only its own corners.
/// </summary>
internal sealed unsafe class MergedParts : IDisposable
{
    /// <summary>Meshes with more corners than this are drawn on their own or instanced.</summary>
    public const int MaxSourceVertices = 128;

    /// <summary>Corners one merged mesh holds: its triangle list is 16-bit.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private RlMesh mesh;
    private int vertexCapacity, indexCapacity;
    private EngineMesh[] meshes = [];
    private int[] versions = [];
    private Matrix4x4[] placed = [];
    /// <summary>Each piece's material colour, as multiplied into its corners' colours.</summary>
    private Color[] laidTints = [];
    /// <summary>Each piece's world matrix inverted, as last placed (where it could be), for bringing the eye into its space.</summary>
    private Matrix4x4[] inverses = [];
    private bool[] invertible = [];
    /// <summary>Each piece's corners, and where its triangles start in <see cref="laidIndices"/> (one past the last piece too).</summary>
    private int[] laidCorners = [], laidTriangleStart = [];
    /// <summary>Whether each piece has normals of its own; one without faces straight up wherever it stands.</summary>
    private bool[] laidHasNormals = [];
    /// <summary>The pieces' own corners and normals, one piece after another as the merged mesh holds them.</summary>
    private Vector3[] laidPositions = [], laidNormals = [];
    /// <summary>The pieces' triangles, counted from the merged mesh's first corner, and each one's plane in its piece's space.</summary>
    private ushort[] laidIndices = [];
    private Vector4[] laidPlanes = [];
    private int placedCount = -1;

    /// <summary>Whether <paramref name="m"/> is small enough to be merged with others.</summary>
    public static bool Suits(EngineMesh m) => m.VertexCount is > 0 and <= MaxSourceVertices && m.TriangleCount > 0;

    /// <summary>
    /// Meshes up to this many corners are merged too where no lamp reaches them: each draw of its own costs the
    /// driver as much as a thousand corners, while a mesh that stands still is placed only when what is in view
    /// changes, and one that moves costs its corners. Under lamps they go out alone, lit by their own lamps. A
    /// vehicle's trim and a house's smaller parts are up to a thousand corners: at half that, the town and its
    /// parked vehicles went out in half again as many draws.
    /// </summary>
    public const int MaxUnlitVertices = 1024;

    /// <summary>Whether <paramref name="m"/> is small enough to be merged with others, where a lamp reaches it or not.</summary>
    public static bool Suits(EngineMesh m, bool lit) => Suits(m) || !lit && m.VertexCount <= MaxUnlitVertices && m.TriangleCount > 0;

    /// <summary>
    /// The merged mesh of <paramref name="count"/> pieces from <paramref name="start"/>, each a mesh that
    /// <see cref="Suits"/> at its world matrix, their corners together at most <see cref="MaxVertices"/>. Given
    /// an <paramref name="eye"/>, only the triangles that face it are drawn (for a view that culls back faces).
    /// </summary>
    public RlMesh For(List<EngineMesh> sources, List<Matrix4x4> worlds, List<Color> tints, int start, int count, Vector3? eye = null)
    {
        int vertices = 0, indices = 0;
        for (int i = 0; i < count; i++)
        {
            vertices += sources[start + i].VertexCount;
            indices += sources[start + i].TriangleCount * 3;
        }
        bool layout = placedCount == count;
        if (vertices > vertexCapacity || indices > indexCapacity)
        {
            Allocate(Math.Min(MaxVertices, Math.Max(vertices, vertexCapacity * 2)), Math.Max(indices, indexCapacity * 2));
            layout = false;
        }
        for (int i = 0; layout && i < count; i++)
            layout = meshes[i] == sources[start + i] && versions[i] == sources[start + i].Version && laidTints[i] == tints[start + i];
        if (!layout) Lay(sources, tints, start, count);
        bool moved = Place(worlds, start, count, everything: !layout);
        if (eye is { } e)
        {
            if (!layout || moved || facedFrom != e) WriteTriangles(count, e);
        }
        else if (facedFrom is not null) WriteTriangles(count, null);
        var m = mesh;
        m.VertexCount = vertices;
        m.TriangleCount = written / 3;
        return m;
    }

    /// <summary>The eye the triangle list was last cut down for, null while it holds every triangle.</summary>
    private Vector3? facedFrom;
    /// <summary>How many triangle indices the list holds as last written.</summary>
    private int written;

    /// <summary>
    /// Writes the triangle list anew: with an <paramref name="eye"/>, only the triangles that face it (all of a
    /// piece whose matrix cannot be inverted), otherwise every triangle.
    /// </summary>
    private void WriteTriangles(int count, Vector3? eye)
    {
        var idx = mesh.IndicesAs<ushort>();
        int ti = 0;
        for (int p = 0; p < count; p++)
        {
            int first = laidTriangleStart[p], triangles = laidTriangleStart[p + 1] - first;
            if (eye is not { } e || !invertible[p])
            {
                laidIndices.AsSpan(first * 3, triangles * 3).CopyTo(idx[ti..]);
                ti += triangles * 3;
                continue;
            }
            var local = Vector3.Transform(e, inverses[p]);
            var planes = laidPlanes.AsSpan(first, triangles);
            var corners = laidIndices.AsSpan(first * 3, triangles * 3);
            // Every triangle is written and only those that face the eye are kept: whether one faces is as good
            // as a coin toss, and a branch on it was mispredicted about every other triangle.
            for (int t = 0; t < planes.Length; t++)
            {
                idx[ti] = corners[t * 3];
                idx[ti + 1] = corners[t * 3 + 1];
                idx[ti + 2] = corners[t * 3 + 2];
                ti += FacingPlanes.Faces(planes[t], local) ? 3 : 0;
            }
        }
        UploadIndices(ti);
        facedFrom = eye;
        written = ti;
    }

    /// <summary>Hands the first <paramref name="count"/> triangle indices to the driver.</summary>
    private void UploadIndices(int count)
    {
        // Binding a triangle list binds it into whatever vertex array is bound, and the renderer leaves the last
        // mesh it drew bound: that mesh (an arm's capsule, drawn just before the hands) would then draw with these
        // triangles over its own corners, as scribbles.
        Rlgl.DisableVertexArray();
        if (count > 0) Rlgl.UpdateVertexBufferElements(mesh.VboId[RlMesh.VboIdIndexIndices], mesh.Indices, count * sizeof(ushort), 0);
    }

    /// <summary>
    /// Writes what only changes with the pieces themselves: texture coordinates, colours and the whole triangle
    /// list; and keeps beside them, one after another, the pieces' own corners, normals, triangles (counted from
    /// where each piece starts) and their planes, which every frame's placing and facing then read in one sweep
    /// instead of from each piece's own arrays, wherever those lie.
    /// </summary>
    private void Lay(List<EngineMesh> sources, List<Color> tints, int start, int count)
    {
        if (meshes.Length < count)
        {
            int size = Math.Max(count, meshes.Length * 2);
            meshes = new EngineMesh[size];
            versions = new int[size];
            placed = new Matrix4x4[size];
            laidTints = new Color[size];
            inverses = new Matrix4x4[size];
            invertible = new bool[size];
            laidCorners = new int[size];
            laidHasNormals = new bool[size];
            laidTriangleStart = new int[size + 1];
        }
        var uv = mesh.TexCoordsAs<Vector2>();
        var col = mesh.ColorsAs<Color32>();
        int at = 0, triangle = 0;
        for (int p = 0; p < count; p++)
        {
            var src = sources[start + p];
            meshes[p] = src;
            versions[p] = src.Version;
            var tint = laidTints[p] = tints[start + p];
            int v = laidCorners[p] = src.VertexCount;
            bool hasUv = src.Uv.Length == v, hasColors = src.Colors.Length == v, hasNormals = src.Normals.Length == v, white = tint == Color.White;
            var plain = tint.ToColor32();
            src.Vertices.AsSpan(0, v).CopyTo(laidPositions.AsSpan(at));
            if (laidHasNormals[p] = hasNormals) src.Normals.AsSpan(0, v).CopyTo(laidNormals.AsSpan(at));
            for (int i = 0; i < v; i++)
            {
                uv[at + i] = hasUv ? src.Uv[i] : default;
                col[at + i] = !hasColors ? plain : white ? src.Colors[i] : (src.Colors[i].ToColor() * tint).ToColor32();
            }
            laidTriangleStart[p] = triangle;
            var planes = FacingPlanes.Of(src);
            var tris = src.Triangles;
            int whole = src.TriangleCount;
            for (int i = 0; i < whole * 3; i++) laidIndices[triangle * 3 + i] = (ushort)(at + tris[i]);
            for (int t = 0; t < whole; t++) laidPlanes[triangle + t] = planes.Plane(t);
            triangle += whole;
            at += v;
        }
        laidTriangleStart[count] = triangle;
        Rlgl.UpdateVertexBuffer(mesh.VboId[RlMesh.VboIdIndexTexCoords], mesh.TexCoords, at * sizeof(Vector2), 0);
        Rlgl.UpdateVertexBuffer(mesh.VboId[RlMesh.VboIdIndexColors], mesh.Colors, at * 4, 0);
        WriteTriangles(count, null);
        placedCount = -1;
    }

    /// <summary>
    /// Places the corners of the pieces that moved (all of them with <paramref name="everything"/>) and uploads
    /// that span; whether any moved.
    /// </summary>
    private bool Place(List<Matrix4x4> worlds, int start, int count, bool everything)
    {
        var positions = new Span<Vector3>(mesh.Vertices, vertexCapacity);
        var normals = new Span<Vector3>(mesh.Normals, vertexCapacity);
        int at = 0, first = int.MaxValue, end = 0;
        for (int p = 0; p < count; p++)
        {
            int v = laidCorners[p];
            var world = worlds[start + p];
            if (everything || placed[p] != world)
            {
                placed[p] = world;
                // Normals go by the inverse transpose, so squashed pieces still light right. Every shader that
                // reads them makes them unit length again per corner, so they go up at whatever length the matrix
                // gives them; only a matrix that cannot be inverted (a piece squashed flat) is evened here.
                bool canInvert = invertible[p] = Matrix4x4.Invert(world, out var inverse);
                inverses[p] = inverse;
                var normalMatrix = canInvert ? Matrix4x4.Transpose(inverse) : world;
                var from = laidPositions.AsSpan(at, v);
                var to = positions.Slice(at, v);
                for (int i = 0; i < from.Length; i++) to[i] = Vector3.Transform(from[i], world);
                var fromNormals = laidNormals.AsSpan(at, v);
                var toNormals = normals.Slice(at, v);
                if (!laidHasNormals[p]) toNormals.Fill(VectorMath.Up);
                else if (canInvert)
                    for (int i = 0; i < fromNormals.Length; i++) toNormals[i] = Vector3.TransformNormal(fromNormals[i], normalMatrix);
                else
                    for (int i = 0; i < fromNormals.Length; i++) toNormals[i] = VectorMath.SafeNormalize(Vector3.TransformNormal(fromNormals[i], normalMatrix));
                first = Math.Min(first, at);
                end = at + v;
            }
            at += v;
        }
        placedCount = count;
        if (end <= first) return false;
        int offset = first * sizeof(Vector3), bytes = (end - first) * sizeof(Vector3);
        Rlgl.UpdateVertexBuffer(mesh.VboId[RlMesh.VboIdIndexVertices], (byte*)mesh.Vertices + offset, bytes, offset);
        Rlgl.UpdateVertexBuffer(mesh.VboId[RlMesh.VboIdIndexNormals], (byte*)mesh.Normals + offset, bytes, offset);
        return true;
    }

    /// <summary>Room for this many corners and triangle indices, in buffers the driver expects to change.</summary>
    private void Allocate(int vertices, int indices)
    {
        Release();
        var rl = new RlMesh { VertexCount = vertices, TriangleCount = (indices + 2) / 3 };
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        rl.AllocColors();
        rl.AllocIndices();
        Raylib.UploadMesh(ref rl, true);
        mesh = rl;
        vertexCapacity = vertices;
        indexCapacity = rl.TriangleCount * 3;
        laidPositions = new Vector3[vertices];
        laidNormals = new Vector3[vertices];
        laidIndices = new ushort[indexCapacity];
        laidPlanes = new Vector4[rl.TriangleCount];
    }

    private void Release()
    {
        if (mesh.VaoId != 0 || mesh.Vertices != null) Raylib.UnloadMesh(mesh);
        mesh = default;
        vertexCapacity = indexCapacity = 0;
        placedCount = -1;
        facedFrom = null;
        written = 0;
    }

    public void Dispose() => Release();
}
