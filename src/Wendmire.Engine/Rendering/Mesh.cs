using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// Triangles in the object's local space, kept on the CPU; a backend uploads a copy and uploads again when
/// <see cref="Version"/> changes. A triangle's front face is the side its vertices run clockwise on, which in the
/// engine's left-handed space is the side <c>Cross(b - a, c - a)</c> points to.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Color32[] colors = Array.Empty<Color32>();
    private int[] triangles = Array.Empty<int>();

    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }

    /// <summary>Setting the positions recalculates <see cref="Bounds"/>.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? Array.Empty<Vector3>();
            vertexCount = vertices.Length;
            RecalculateBounds();
        }
    }

    /// <summary>One per vertex, or empty (the backend then shades the mesh flat up).</summary>
    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? Array.Empty<Vector3>(); MarkModified(); }
    }

    /// <summary>Texture coordinates, one per vertex or empty; (0, 0) is the bottom-left of a texture.</summary>
    public Vector2[] Uv
    {
        get => uv;
        set { uv = value ?? Array.Empty<Vector2>(); MarkModified(); }
    }

    /// <summary>Vertex colours multiplied into the material colour, one per vertex or empty (white).</summary>
    public Color32[] Colors
    {
        get => colors;
        set { colors = value ?? Array.Empty<Color32>(); MarkModified(); }
    }

    /// <summary>Three vertex indices per triangle. Setting them drops <see cref="Pieces"/> and <see cref="Facings"/>.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            triangles = value ?? Array.Empty<int>();
            triangleCount = triangles.Length / 3;
            Pieces = null;
            Facings = null;
            MarkModified();
        }
    }

    /// <summary>
    /// Runs of <see cref="Triangles"/> that each cover one small square of the mesh, in order and together all of
    /// them, so a renderer can draw a large mesh in pieces where each piece needs lights of its own (see
    /// <see cref="MeshPieces"/>); null when the mesh is drawn whole.
    /// </summary>
    public IReadOnlyList<MeshPiece>? Pieces { get; set; }

    /// <summary>
    /// Runs of <see cref="Triangles"/> whose faces look the same way, in order and together all of them, so a
    /// renderer can leave out the runs that turn their backs on the eye (see <see cref="MeshFacings"/>); null
    /// when the mesh is drawn whole.
    /// </summary>
    public IReadOnlyList<MeshFacing>? Facings { get; set; }

    // Kept beside the arrays: a renderer asks every piece it draws each frame, and the arrays' own lengths lie
    // wherever the arrays do, each a read from memory of its own.
    private int vertexCount, triangleCount;

    public int VertexCount => vertexCount;
    public int TriangleCount => triangleCount;

    public Bounds Bounds { get; private set; }

    /// <summary>Bumped on every change, so a backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Backend's handle for the uploaded copy; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkModified() => Version++;

    public void RecalculateBounds()
    {
        var bounds = BoundsMath.FromPoints(vertices);
        if (bounds != Bounds) MeshRenderer.CullEpoch++;
        Bounds = bounds;
        MarkModified();
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            var len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : VectorMath.Up;
        }
        Normals = n;
    }

    /// <summary>Checks what a backend relies on; false with a reason when the mesh cannot be drawn as it is.</summary>
    public bool Validate(out string problem)
    {
        if (triangles.Length % 3 != 0)
        {
            problem = $"{triangles.Length} indices is not a whole number of triangles";
            return false;
        }
        foreach (int t in triangles)
        {
            if ((uint)t >= (uint)vertices.Length)
            {
                problem = $"index {t} is outside the {vertices.Length} vertices";
                return false;
            }
        }
        if (normals.Length != 0 && normals.Length != vertices.Length) { problem = "normals do not match the vertices"; return false; }
        if (uv.Length != 0 && uv.Length != vertices.Length) { problem = "texture coordinates do not match the vertices"; return false; }
        if (colors.Length != 0 && colors.Length != vertices.Length) { problem = "colours do not match the vertices"; return false; }
        problem = "";
        return true;
    }

    /// <summary>A copy with its own arrays (and no backend handle).</summary>
    public Mesh Copy()
    {
        var m = new Mesh(Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            colors = (Color32[])colors.Clone(),
            triangles = (int[])triangles.Clone(),
            vertexCount = vertexCount,
            triangleCount = triangleCount,
        };
        m.RecalculateBounds();
        return m;
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";
}
