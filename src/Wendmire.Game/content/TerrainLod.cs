using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// Draws each terrain chunk at the detail its distance from the camera deserves: every sample close by, every
/// second and every fourth further out. Collision always uses the full terrain; only the picture thins out,
/// where fog softens it anyway. The skirts of the chunks hide the seams between levels.
/// </summary>
public sealed class TerrainLod : Behaviour
{
    /// <summary>The sampling steps of the levels and how far (metres, to the chunk's nearest edge) each reaches.</summary>
    public static readonly int[] steps = [1, 2, 4];
    public static readonly float[] reach = [120f, 280f];

    private readonly List<(MeshRenderer renderer, Mesh[] levels, Vector3 min, Vector3 max)> chunks = new();

    public int chunkCount => chunks.Count;

    public void add(MeshRenderer renderer, Mesh[] levels)
    {
        var b = renderer.WorldBounds;
        chunks.Add((renderer, levels, b.Min, b.Max));
    }

    /// <summary>The level for a chunk whose box is <paramref name="distance"/> metres away.</summary>
    public static int levelFor(float distance)
    {
        for (int i = 0; i < reach.Length; i++)
            if (distance < reach[i]) return i;
        return reach.Length;
    }

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam is null)
        {
            var all = Camera.AllCameras;
            if (all.Count == 0) return;
            cam = all[0];
        }
        var eye = cam.Transform.Position;
        foreach (var (renderer, levels, min, max) in chunks)
        {
            var nearest = Vector3.Clamp(eye, min, max);
            var mesh = levels[Math.Min(levelFor(Vector3.Distance(eye, nearest)), levels.Length - 1)];
            if (!ReferenceEquals(renderer.Mesh, mesh)) renderer.Mesh = mesh;
        }
    }
}
