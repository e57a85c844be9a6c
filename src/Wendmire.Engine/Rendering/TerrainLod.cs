namespace Wendmire.Engine;

/// <summary>
/// Draws each terrain chunk at the detail its distance from the camera deserves: every sample close by, every
/// second and every fourth further out. Collision always uses the full terrain; only the picture thins out,
/// where fog softens it anyway. The skirts of the chunks hide the seams between levels. Past the last reach a
/// square of <see cref="FarBlockChunks"/> by <see cref="FarBlockChunks"/> chunks is drawn as one mesh at the
/// coarsest step: the same triangles in one draw call instead of sixteen.
/// </summary>
public sealed class TerrainLod : Behaviour
{
    /// <summary>The sampling steps of the levels.</summary>
    public static readonly int[] Steps = [1, 2, 4, 8];

    /// <summary>How far (metres, to the chunk's nearest edge) each level but the last reaches.</summary>
    public static readonly float[] Reach = [35f, 100f, 250f];

    /// <summary>
    /// Past this far (metres to a far block's nearest edge) a block takes a quarter of its faces: there a hill's
    /// shape is a few pixels high and fogged, while every face still costs the rasteriser its corners.
    /// </summary>
    public const float CoarserFrom = 450f;

    /// <summary>Chunks along one side of a far block.</summary>
    public const int FarBlockChunks = 4;

    private readonly List<MeshRenderer> chunks = new();

    public int ChunkCount => chunks.Count;

    /// <summary>
    /// Squares (metres a side) the near levels are cut into, so that where lamps stand each square takes only the
    /// lamps that reach it: a whole chunk would add up every lamp of a field at each of its corners.
    /// </summary>
    public const float PieceMetres = 16f;

    /// <summary>The levels cut into pieces: the finer ones, which have corners enough to be worth more draws.</summary>
    public const int PiecedLevels = 2;

    /// <summary>A chunk's renderer and its meshes, one per step of <see cref="Steps"/>, full detail first.</summary>
    public void Add(MeshRenderer renderer, IReadOnlyList<Mesh> levels)
    {
        for (int i = 0; i < levels.Count && i < PiecedLevels; i++)
            if (levels[i].Pieces is null) MeshPieces.Split(levels[i], PieceMetres);
        renderer.Mesh = levels[0];
        renderer.Lod = levels.Count > 1 ? new MeshLod(levels, Reach) : null;
        chunks.Add(renderer);
    }

    /// <summary>
    /// A far block's renderer and its mesh (the coarsest step over the block), and the chunk renderers it stands
    /// in for: it draws once its own box is past the last reach, and they then draw nothing.
    /// </summary>
    /// <param name="coarser">The block at twice the coarsest step, drawn past <see cref="CoarserFrom"/>, or null.</param>
    public void AddFarBlock(MeshRenderer block, Mesh mesh, IEnumerable<MeshRenderer> parts, Mesh? coarser = null)
    {
        block.Mesh = mesh;
        block.Lod = coarser is null ? new MeshLod([null, mesh], [Reach[^1]]) : new MeshLod([null, mesh, coarser], [Reach[^1], CoarserFrom]);
        foreach (var p in parts) p.MergedInto = block;
    }

    /// <summary>The level for a chunk whose box is <paramref name="distance"/> metres away.</summary>
    public static int LevelFor(float distance) => MeshLod.LevelFor(Reach, distance);
}
