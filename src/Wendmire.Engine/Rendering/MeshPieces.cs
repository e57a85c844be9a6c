using System.Numerics;

namespace Wendmire.Engine;

/// <summary>A run of a mesh's triangle indices and the box (in the mesh's space) round the corners it draws.</summary>
public readonly record struct MeshPiece(int FirstIndex, int IndexCount, Bounds Box);

/// <summary>Cuts a mesh's triangles into runs by square cells across its ground plane.</summary>
public static class MeshPieces
{
    /// <summary>
    /// Orders <paramref name="mesh"/>'s triangles by the square of <paramref name="cell"/> metres (across x and z,
    /// from the mesh's box corner) their middle falls in, and sets its <see cref="Mesh.Pieces"/> to one run per
    /// square that holds any. The picture is unchanged: the same triangles, drawn in another order.
    /// </summary>
    public static void Split(Mesh mesh, float cell)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!(cell > 0)) throw new ArgumentOutOfRangeException(nameof(cell), "a piece needs a positive size");
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        int count = tris.Length / 3;
        if (count == 0 || !mesh.Validate(out _)) return;
        var min = mesh.Bounds.Min;
        var size = mesh.Bounds.Size;
        int nx = Math.Max(1, (int)MathF.Ceiling(size.X / cell)), nz = Math.Max(1, (int)MathF.Ceiling(size.Z / cell));
        var square = new int[count];
        var perSquare = new int[nx * nz + 1];
        for (int t = 0; t < count; t++)
        {
            var mid = (v[tris[t * 3]] + v[tris[t * 3 + 1]] + v[tris[t * 3 + 2]]) / 3f - min;
            int x = Math.Clamp((int)(mid.X / cell), 0, nx - 1), z = Math.Clamp((int)(mid.Z / cell), 0, nz - 1);
            square[t] = z * nx + x;
            perSquare[square[t] + 1]++;
        }
        for (int i = 1; i < perSquare.Length; i++) perSquare[i] += perSquare[i - 1];
        var firsts = (int[])perSquare.Clone();
        var sorted = new int[tris.Length];
        for (int t = 0; t < count; t++)
        {
            int at = firsts[square[t]]++ * 3;
            sorted[at] = tris[t * 3];
            sorted[at + 1] = tris[t * 3 + 1];
            sorted[at + 2] = tris[t * 3 + 2];
        }
        var pieces = new List<MeshPiece>();
        for (int s = 0; s < nx * nz; s++)
        {
            int first = perSquare[s] * 3, end = perSquare[s + 1] * 3;
            if (end == first) continue;
            var box = new Bounds(v[sorted[first]], Vector3.Zero);
            for (int i = first + 1; i < end; i++) box.Encapsulate(v[sorted[i]]);
            pieces.Add(new MeshPiece(first, end - first, box));
        }
        mesh.Triangles = sorted;
        mesh.Pieces = pieces;
    }
}
