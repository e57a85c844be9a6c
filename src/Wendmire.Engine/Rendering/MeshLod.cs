namespace Wendmire.Engine;

/// <summary>
/// Levels of detail of a renderer's mesh: the first is its full mesh, each further one is drawn once the camera
/// is at least as far from the renderer's box as the matching reach. Each camera picks the level for its own
/// distance, so a scope or a minimap never sees a level meant for another view. A level may be null: nothing is
/// drawn at that distance (a merged mesh that only stands in for its pieces far away).
/// </summary>
public sealed class MeshLod
{
    /// <param name="meshes">Full detail first; at least one; null where nothing is drawn.</param>
    /// <param name="reach">How far (metres, to the nearest point of the box) each level but the last reaches, nearest first.</param>
    public MeshLod(IReadOnlyList<Mesh?> meshes, IReadOnlyList<float> reach)
    {
        if (meshes.Count == 0) throw new ArgumentException("a level of detail needs at least one mesh", nameof(meshes));
        if (reach.Count < meshes.Count - 1) throw new ArgumentException("every level but the last needs its reach", nameof(reach));
        Meshes = meshes.ToArray();
        Reach = reach.Take(meshes.Count - 1).ToArray();
        for (int i = 1; i < Reach.Length; i++)
            if (Reach[i] < Reach[i - 1]) throw new ArgumentException("the reaches must grow with the level", nameof(reach));
    }

    public Mesh?[] Meshes { get; }
    public float[] Reach { get; }

    /// <summary>The level drawn at <paramref name="distance"/> metres from the box.</summary>
    public int LevelFor(float distance) => LevelFor(Reach, distance);

    /// <summary>The level that <paramref name="reach"/> gives at <paramref name="distance"/>: the first whose reach is beyond it.</summary>
    public static int LevelFor(IReadOnlyList<float> reach, float distance)
    {
        for (int i = 0; i < reach.Count; i++)
            if (distance < reach[i]) return i;
        return reach.Count;
    }

    public Mesh? For(float distance) => Meshes[LevelFor(distance)];
}
