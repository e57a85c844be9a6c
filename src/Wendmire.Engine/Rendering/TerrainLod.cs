namespace Wendmire.Engine;

/// <summary>
/// Draws each terrain chunk at the detail its distance from the camera deserves: every sample close by, every
/// second and every fourth further out. Collision always uses the full terrain; only the picture thins out,
/// where fog softens it anyway. The skirts of the chunks hide the seams between levels.
/// </summary>
public sealed class TerrainLod : Behaviour
{
    /// <summary>The sampling steps of the levels.</summary>
    public static readonly int[] Steps = [1, 2, 4, 8];

    /// <summary>How far (metres, to the chunk's nearest edge) each level but the last reaches.</summary>
    public static readonly float[] Reach = [35f, 100f, 250f];

    private readonly List<MeshRenderer> chunks = new();

    public int ChunkCount => chunks.Count;

    /// <summary>A chunk's renderer and its meshes, one per step of <see cref="Steps"/>, full detail first.</summary>
    public void Add(MeshRenderer renderer, IReadOnlyList<Mesh> levels)
    {
        renderer.Mesh = levels[0];
        renderer.Lod = levels.Count > 1 ? new MeshLod(levels, Reach) : null;
        chunks.Add(renderer);
    }

    /// <summary>The level for a chunk whose box is <paramref name="distance"/> metres away.</summary>
    public static int LevelFor(float distance) => MeshLod.LevelFor(Reach, distance);
}
