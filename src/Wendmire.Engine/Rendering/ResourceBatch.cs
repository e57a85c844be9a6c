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

    /// <summary>
    /// The ground the members stand in, if any: faces whose every corner lies at least <see cref="Buried"/> under
    /// it (the underside of a rock sunk into the earth) are left out of the meshes, as no eye above it sees them.
    /// </summary>
    public Terrain? Ground
    {
        get => ground;
        set
        {
            ground = value;
            buriedOf.Clear();
        }
    }

    private Terrain? ground;

    /// <summary>
    /// Each member's buried corners per level, worked out once: a felled tree's square is built again without it,
    /// and its neighbours still stand where they stood.
    /// </summary>
    private readonly Dictionary<(GameObject, int), bool[]?> buriedOf = new();

    /// <summary>
    /// Metres under the ground a face's corners must all lie to be left out: room for the coarser levels of the
    /// ground, which may pass a little below its true height between their corners.
    /// </summary>
    public const float Buried = 0.25f;

    /// <summary>How high above its model's origin a corner can still be under the ground, on the steepest slope trees and rocks stand on.</summary>
    private const float BuriedReach = 1.5f;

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
        // First which faces and corners each standing member keeps (each corner once, in the order its faces use it),
        // then the corners placed as the member stands.
        var parts = new List<(Mesh Mesh, Matrix4x4 Place, int[] Remap, bool[]? Buried)>();
        int vertexCount = 0, indexCount = 0;
        foreach (var (model, levels) in members)
        {
            if (!IsStanding(model)) continue;
            var mesh = levels[level];
            var toWorld = model.Transform.LocalToWorldMatrix;
            if (!buriedOf.TryGetValue((model, level), out var buried)) buriedOf[(model, level)] = buried = BuriedCorners(mesh.Vertices, toWorld);
            var remap = new int[mesh.Vertices.Length];
            Array.Fill(remap, -1);
            int corners = 0;
            var tris = mesh.Triangles;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                if (Sunk(tris, t, buried)) continue;
                for (int k = 0; k < 3; k++)
                    if (remap[tris[t + k]] < 0) remap[tris[t + k]] = corners++;
                indexCount += 3;
            }
            parts.Add((mesh, toWorld * toLocal, remap, buried));
            vertexCount += corners;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var colors = new Color32[vertexCount];
        var triangles = new int[indexCount];
        int v = 0, at = 0;
        foreach (var (mesh, m, remap, buried) in parts)
        {
            var src = mesh.Vertices;
            var srcNormals = mesh.Normals;
            bool hasNormals = srcNormals.Length == src.Length, hasUv = mesh.Uv.Length == src.Length, hasColors = mesh.Colors.Length == src.Length;
            int corners = 0;
            for (int i = 0; i < src.Length; i++)
            {
                int to = remap[i];
                if (to < 0) continue;
                corners++;
                vertices[v + to] = Vector3.Transform(src[i], m);
                normals[v + to] = hasNormals ? Vector3.Normalize(Vector3.TransformNormal(srcNormals[i], m)) : VectorMath.Up;
                uv[v + to] = hasUv ? mesh.Uv[i] : default;
                colors[v + to] = hasColors ? mesh.Colors[i] : new Color32(255, 255, 255);
            }
            var tris = mesh.Triangles;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                if (Sunk(tris, t, buried)) continue;
                for (int k = 0; k < 3; k++) triangles[at++] = v + remap[tris[t + k]];
            }
            v += corners;
        }
        return new Mesh($"{Name} {level}") { Vertices = vertices, Normals = normals, Uv = uv, Colors = colors, Triangles = triangles };
    }

    /// <summary>Whether the triangle from index <paramref name="t"/> has all three corners under the ground.</summary>
    private static bool Sunk(int[] tris, int t, bool[]? buried) => buried is not null && buried[tris[t]] && buried[tris[t + 1]] && buried[tris[t + 2]];

    /// <summary>Which of a model's corners lie <see cref="Buried"/> under the ground as the model stands; null without a ground.</summary>
    private bool[]? BuriedCorners(Vector3[] corners, Matrix4x4 toWorld)
    {
        if (ground is null) return null;
        float origin = toWorld.Translation.Y;
        var buried = new bool[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var p = Vector3.Transform(corners[i], toWorld);
            buried[i] = p.Y < origin + BuriedReach && ground.Covers(p) && p.Y < ground.SampleHeight(p) - Buried;
        }
        return buried;
    }
}
