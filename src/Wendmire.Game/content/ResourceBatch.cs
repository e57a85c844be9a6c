using System.Runtime.CompilerServices;
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// Draws the trees and rocks of one square of the map as a single mesh, since a software renderer pays for every
/// draw and every face: the near mesh while the camera is within <see cref="NEAR"/> metres of the square, the
/// few-faced far one beyond. Each tree's model object still stands in its slot with its collider; when one is
/// taken away (felled and replaced by its stump, or switched off) the meshes are rebuilt without it on the next
/// frame.
/// </summary>
public sealed class ResourceBatch : Behaviour
{
    public const float NEAR = 150f;

    private readonly List<(GameObject model, Mesh[] levels)> members = new();
    private Mesh[] merged = [];
    private Bounds box;
    private int drawn = -1;

    public int memberCount => members.Count;

    /// <summary>The model objects it draws (standing or not).</summary>
    public IEnumerable<GameObject> models => members.Select(m => m.model);

    /// <summary>The merged meshes, near first.</summary>
    public IReadOnlyList<Mesh> levels => merged;

    public void add(GameObject model, Mesh[] levels)
    {
        members.Add((model, levels));
        drawn = -1;
    }

    /// <summary>How many of the members are still standing and drawn.</summary>
    public int standing
    {
        get
        {
            int n = 0;
            foreach (var (model, _) in members)
                if (isStanding(model)) n++;
            return n;
        }
    }

    private static bool isStanding(GameObject model) => !model.IsDestroyed && !model.IsPendingDestroy && model.ActiveInHierarchy;

    protected override void LateUpdate()
    {
        if (standing != drawn) rebuild();
        var renderer = GetComponent<MeshRenderer>();
        var cam = Camera.Main;
        if (renderer is null || cam is null || merged.Length == 0) return;
        var eye = cam.Transform.Position;
        float distance = Vector3.Distance(eye, Vector3.Clamp(eye, box.Min, box.Max));
        var mesh = merged[distance < NEAR ? 0 : merged.Length - 1];
        if (!ReferenceEquals(renderer.Mesh, mesh)) renderer.Mesh = mesh;
    }

    /// <summary>Merges the standing members' meshes, each placed as its model stands, one mesh per level.</summary>
    public void rebuild()
    {
        var renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        int levelCount = members.Count == 0 ? 0 : members.Min(m => m.levels.Length);
        merged = new Mesh[levelCount];
        for (int level = 0; level < levelCount; level++) merged[level] = merge(level);
        drawn = standing;
        renderer.Mesh = merged.Length > 0 ? merged[0] : null;
        box = renderer.WorldBounds;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Mesh merge(int level)
    {
        var toLocal = Transform.WorldToLocalMatrix;
        int vertexCount = 0, indexCount = 0;
        foreach (var (model, levels) in members)
        {
            if (!isStanding(model)) continue;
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
            if (!isStanding(model)) continue;
            var mesh = levels[level];
            var m = model.Transform.LocalToWorldMatrix * toLocal;
            var src = mesh.Vertices;
            var srcNormals = mesh.Normals;
            for (int i = 0; i < src.Length; i++)
            {
                vertices[v + i] = Vector3.Transform(src[i], m);
                normals[v + i] = Vector3.Normalize(Vector3.TransformNormal(srcNormals[i], m));
            }
            mesh.Uv.CopyTo(uv, v);
            mesh.Colors.CopyTo(colors, v);
            foreach (int index in mesh.Triangles) triangles[t++] = v + index;
            v += src.Length;
        }
        return new Mesh($"{Name} {level}") { Vertices = vertices, Normals = normals, Uv = uv, Colors = colors, Triangles = triangles };
    }
}
