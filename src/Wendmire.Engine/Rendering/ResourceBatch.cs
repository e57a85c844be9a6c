using System.Numerics;
using System.Runtime.CompilerServices;

namespace Wendmire.Engine;

/// <summary>
/// Draws the trees and rocks (or any repeated standing models) of one square of the map as a single mesh, since
/// a software renderer pays for every draw and every face: the near mesh while the camera is within
/// <see cref="Near"/> metres of the square, the few-faced far one beyond. Each model object still stands in its
/// slot with its collider; when one is taken away (felled and replaced by its stump, or switched off) the
/// meshes are rebuilt without it on the next frame.
/// </summary>
public sealed class ResourceBatch : Behaviour
{
    public const float Near = 75f;

    /// <summary>Squares (metres a side) the near mesh is cut into, for leaving out what is out of view.</summary>
    public const float PieceMetres = 16f;

    private readonly List<(GameObject Model, Mesh[] Levels)> members = new();
    private Mesh[] merged = [];
    private int drawn = -1;
    /// <summary>The <see cref="GameObject.StandingEpoch"/> the members were last counted at.</summary>
    private int counted = -1;

    public int MemberCount => members.Count;

    /// <summary>The model objects it draws (standing or not).</summary>
    public IEnumerable<GameObject> Models => members.Select(m => m.Model);

    /// <summary>The merged meshes, near first.</summary>
    public IReadOnlyList<Mesh> Levels => merged;

    /// <summary>A model and its meshes (full detail first) as they look in the model's own space.</summary>
    public void Add(GameObject model, Mesh[] levels)
    {
        if (levels.Length == 0) throw new ArgumentException("a batched model needs at least one mesh", nameof(levels));
        members.Add((model, levels));
        drawn = -1;
        counted = -1;
    }

    /// <summary>How many of the members are still standing and drawn.</summary>
    public int Standing
    {
        get
        {
            int n = 0;
            foreach (var (model, _) in members)
                if (IsStanding(model)) n++;
            return n;
        }
    }

    private static bool IsStanding(GameObject model) => !model.IsDestroyed && !model.IsPendingDestroy && model.ActiveInHierarchy;

    protected internal override void LateUpdate()
    {
        // Nothing anywhere was destroyed or switched off or on since the last count: the same members stand.
        int epoch = GameObject.StandingEpoch;
        if (epoch == counted) return;
        counted = epoch;
        if (Standing != drawn) Rebuild();
    }

    /// <summary>Merges the standing members' meshes, each placed as its model stands, one mesh per level.</summary>
    public void Rebuild()
    {
        var renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        int levelCount = members.Count == 0 ? 0 : members.Min(m => m.Levels.Length);
        merged = new Mesh[levelCount];
        for (int level = 0; level < levelCount; level++) merged[level] = Merge(level);
        // The eye stands among the near trees, and most of the square round it is out of view: in pieces, only
        // the trees in view go out.
        if (levelCount > 0) MeshPieces.Split(merged[0], PieceMetres);
        drawn = Standing;
        renderer.Mesh = merged.Length > 0 ? merged[0] : null;
        // The far level takes over past the near reach; levels in between, if a model has them, are skipped.
        renderer.Lod = merged.Length > 1 ? new MeshLod([merged[0], merged[^1]], [Near]) : null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Mesh Merge(int level)
    {
        var toLocal = Transform.WorldToLocalMatrix;
        int vertexCount = 0, indexCount = 0;
        foreach (var (model, levels) in members)
        {
            if (!IsStanding(model)) continue;
            vertexCount += levels[level].VertexCount;
            indexCount += levels[level].Triangles.Length;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var colors = new Color32[vertexCount];
        var triangles = new int[indexCount];
        int v = 0, t = 0;
        foreach (var (model, levels) in members)
        {
            if (!IsStanding(model)) continue;
            var mesh = levels[level];
            var m = model.Transform.LocalToWorldMatrix * toLocal;
            var src = mesh.Vertices;
            var srcNormals = mesh.Normals;
            bool hasNormals = srcNormals.Length == src.Length;
            for (int i = 0; i < src.Length; i++)
            {
                vertices[v + i] = Vector3.Transform(src[i], m);
                normals[v + i] = hasNormals ? Vector3.Normalize(Vector3.TransformNormal(srcNormals[i], m)) : VectorMath.Up;
            }
            if (mesh.Uv.Length == src.Length) mesh.Uv.CopyTo(uv, v);
            if (mesh.Colors.Length == src.Length) mesh.Colors.CopyTo(colors, v);
            else Array.Fill(colors, new Color32(255, 255, 255), v, src.Length);
            foreach (int index in mesh.Triangles) triangles[t++] = v + index;
            v += src.Length;
        }
        return new Mesh($"{Name} {level}") { Vertices = vertices, Normals = normals, Uv = uv, Colors = colors, Triangles = triangles };
    }
}
