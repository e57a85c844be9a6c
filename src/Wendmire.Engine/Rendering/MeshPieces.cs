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
        for (int t = 0; t < count; t++)
        {
            var mid = (v[tris[t * 3]] + v[tris[t * 3 + 1]] + v[tris[t * 3 + 2]]) / 3f - min;
            int x = Math.Clamp((int)(mid.X / cell), 0, nx - 1), z = Math.Clamp((int)(mid.Z / cell), 0, nz - 1);
            square[t] = z * nx + x;
        }
        Reorder(mesh, square, nx * nz);
    }

    /// <summary>
    /// Orders the triangles of a mesh round its origin (a dome or a ball seen from its middle) by where their middle
    /// lies: first those below <paramref name="splitDegrees"/> of elevation, then those above, each of the two round
    /// the compass in <paramref name="sectors"/> sectors; one piece per sector of each band that holds any. An eye
    /// at the middle then finds what it looks at in a few runs: a stretch of the compass in one band or both.
    /// </summary>
    public static void SplitAround(Mesh mesh, int sectors, float splitDegrees)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (sectors < 1) throw new ArgumentOutOfRangeException(nameof(sectors), "the compass needs at least one sector");
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        int count = tris.Length / 3;
        if (count == 0 || !mesh.Validate(out _)) return;
        float split = MathF.Sin(splitDegrees * Mathf.Deg2Rad);
        var key = new int[count];
        for (int t = 0; t < count; t++)
        {
            var mid = (v[tris[t * 3]] + v[tris[t * 3 + 1]] + v[tris[t * 3 + 2]]) / 3f;
            float length = mid.Length();
            int band = length > 0 && mid.Y / length > split ? 1 : 0;
            float compass = MathF.Atan2(mid.Z, mid.X) / (2 * MathF.PI) + 0.5f; // 0 to 1
            key[t] = band * sectors + Math.Clamp((int)(compass * sectors), 0, sectors - 1);
        }
        Reorder(mesh, key, 2 * sectors);
    }

    /// <summary>Sorts the triangles by their key (stable) and sets one piece per key that holds any, in key order.</summary>
    private static void Reorder(Mesh mesh, int[] keyOf, int keys)
    {
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        int count = keyOf.Length;
        var perKey = new int[keys + 1];
        foreach (int k in keyOf) perKey[k + 1]++;
        for (int i = 1; i < perKey.Length; i++) perKey[i] += perKey[i - 1];
        var firsts = (int[])perKey.Clone();
        var sorted = new int[tris.Length];
        for (int t = 0; t < count; t++)
        {
            int at = firsts[keyOf[t]]++ * 3;
            sorted[at] = tris[t * 3];
            sorted[at + 1] = tris[t * 3 + 1];
            sorted[at + 2] = tris[t * 3 + 2];
        }
        var pieces = new List<MeshPiece>();
        for (int s = 0; s < keys; s++)
        {
            int first = perKey[s] * 3, end = perKey[s + 1] * 3;
            if (end == first) continue;
            var box = new Bounds(v[sorted[first]], Vector3.Zero);
            for (int i = first + 1; i < end; i++) box.Encapsulate(v[sorted[i]]);
            pieces.Add(new MeshPiece(first, end - first, box));
        }
        SetInOrderOfUse(mesh, sorted);
        mesh.Pieces = pieces;
    }

    /// <summary>
    /// Sets a mesh's triangles to <paramref name="triangles"/> (the same ones, reordered) and numbers its corners
    /// afresh in the order those first use them (any unused ones last), so that each run of the triangles uses a
    /// short stretch of the corners: a software driver works out every corner between the lowest and the highest
    /// a draw uses, used or not.
    /// </summary>
    public static void SetInOrderOfUse(Mesh mesh, int[] triangles)
    {
        int n = mesh.VertexCount;
        var newIndex = new int[n];
        Array.Fill(newIndex, -1);
        var order = new int[n];
        int next = 0;
        var reindexed = new int[triangles.Length];
        for (int i = 0; i < triangles.Length; i++)
        {
            int old = triangles[i];
            if (newIndex[old] < 0)
            {
                newIndex[old] = next;
                order[next++] = old;
            }
            reindexed[i] = newIndex[old];
        }
        for (int old = 0; old < n; old++)
            if (newIndex[old] < 0) order[next++] = old;
        static T[] Reordered<T>(T[] a, int[] order) => a.Length == order.Length ? Array.ConvertAll(order, i => a[i]) : a;
        mesh.Normals = Reordered(mesh.Normals, order);
        mesh.Uv = Reordered(mesh.Uv, order);
        mesh.Colors = Reordered(mesh.Colors, order);
        mesh.Vertices = Reordered(mesh.Vertices, order);
        mesh.Triangles = reindexed;
    }
}
