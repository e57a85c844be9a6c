using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// A run of a mesh's triangle indices whose fronts all look within <see cref="Spread"/> radians of
/// <see cref="Axis"/>, and the box (in the mesh's space) round their corners. The triangles go in the order of
/// <see cref="Offsets"/>: how far along the axis each one's nearest corner stands, so those an eye stands
/// behind are the run's tail.
/// </summary>
public readonly record struct MeshFacing(int FirstIndex, int IndexCount, Vector3 Axis, float Spread, Bounds Box, float[] Offsets);

/// <summary>
/// Sorts a mesh's triangles by the way they face, so that a renderer can leave out, before the graphics API
/// sees them, the runs whose every face turns its back on the eye: of a town of boxes seen from anywhere, the
/// bottoms and the far sides of every house, about half its faces. The API would cull the same faces, but only
/// after it had worked out their corners and set them up, which on a software rasteriser is the frame's cost.
/// </summary>
public static class MeshFacings
{
    /// <summary>Runs with fewer triangles than this are not worth a test of their own and join the run that is never left out.</summary>
    public const int MinTriangles = 8;

    /// <summary>
    /// Orders <paramref name="mesh"/>'s triangles by the direction their fronts face (the side their corners run
    /// clockwise on) and sets its <see cref="Mesh.Facings"/>: down-facing runs first, then the sideways ones
    /// round the compass, then the upward ones, so those turned from an eye lie mostly side by side. The
    /// picture is unchanged: the same triangles, drawn in another order. A mesh too small to gain is left as it is.
    /// </summary>
    public static void Sort(Mesh mesh, int minTriangles = 64)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        int count = tris.Length / 3;
        if (count < minTriangles || !mesh.Validate(out _)) return;
        var keyOf = new (int, int, int)[count];
        var normals = new Vector3[count];
        var perKey = new Dictionary<(int, int, int), int>();
        for (int t = 0; t < count; t++)
        {
            var a = v[tris[t * 3]];
            var n = Vector3.Cross(v[tris[t * 3 + 1]] - a, v[tris[t * 3 + 2]] - a);
            float length = n.Length();
            // A face without area has no front; it goes with the run that is always drawn.
            normals[t] = length > 1e-12f ? n / length : Vector3.Zero;
            keyOf[t] = length > 1e-12f ? Key(normals[t]) : Always;
            perKey[keyOf[t]] = perKey.GetValueOrDefault(keyOf[t]) + 1;
        }
        foreach (var (key, n) in perKey.ToList())
            if (n < MinTriangles) perKey.Remove(key);
        for (int t = 0; t < count; t++)
            if (!perKey.ContainsKey(keyOf[t])) keyOf[t] = Always;
        var members = new Dictionary<(int, int, int), List<int>>();
        for (int t = 0; t < count; t++)
        {
            if (!members.TryGetValue(keyOf[t], out var list)) members[keyOf[t]] = list = new List<int>();
            list.Add(t);
        }
        // The always-drawn run last, beside the upward faces an eye above sees anyway.
        var order = members.Keys.Where(k => k != Always).OrderBy(k => Order(KeyDirection(k))).ToList();
        if (members.ContainsKey(Always)) order.Add(Always);
        var sorted = new int[tris.Length];
        var facings = new List<MeshFacing>(order.Count);
        int at = 0;
        foreach (var key in order)
        {
            var list = members[key];
            var axis = Vector3.Zero;
            foreach (int t in list) axis += normals[t];
            float spread = MathF.PI;
            if (key != Always && axis.LengthSquared() > 1e-12f)
            {
                axis = Vector3.Normalize(axis);
                float least = 1f;
                foreach (int t in list) least = MathF.Min(least, Vector3.Dot(axis, normals[t]));
                spread = MathF.Acos(Math.Clamp(least, -1f, 1f));
            }
            else axis = Vector3.Zero;
            var offsets = new float[list.Count];
            for (int i = 0; i < list.Count; i++)
            {
                int t = list[i];
                offsets[i] = MathF.Min(Vector3.Dot(axis, v[tris[t * 3]]), MathF.Min(Vector3.Dot(axis, v[tris[t * 3 + 1]]), Vector3.Dot(axis, v[tris[t * 3 + 2]])));
            }
            var byOffset = list.ToArray();
            Array.Sort(offsets, byOffset);
            int first = at;
            foreach (int t in byOffset)
            {
                sorted[at++] = tris[t * 3];
                sorted[at++] = tris[t * 3 + 1];
                sorted[at++] = tris[t * 3 + 2];
            }
            var box = new Bounds(v[sorted[first]], Vector3.Zero);
            for (int i = first + 1; i < at; i++) box.Encapsulate(v[sorted[i]]);
            facings.Add(new MeshFacing(first, at - first, axis, spread, box, offsets));
        }
        MeshPieces.SetInOrderOfUse(mesh, sorted);
        mesh.Facings = facings;
    }

    /// <summary>
    /// How many of <paramref name="facing"/>'s triangles, from its start, an eye at <paramref name="eye"/> (in the
    /// mesh's space) may see: the rest stand with the eye behind their planes, with room to spare for how far
    /// their directions spread. All of them for the run that is always drawn.
    /// </summary>
    public static int Seen(in MeshFacing facing, Vector3 eye)
    {
        int count = facing.IndexCount / 3;
        if (facing.Spread >= MathF.PI / 2) return count;
        // A face within the spread of the axis leans towards the eye by at most this much more than the axis does.
        var b = facing.Box;
        float farthest = Vector3.Distance(eye, Vector3.Clamp(eye, b.Min, b.Max)) + b.Size.Length();
        float lean = 2f * MathF.Sin(facing.Spread / 2) * farthest + 1e-4f * MathF.Max(1f, farthest);
        // The eye is behind a face when its nearest corner stands further along the axis than the eye does.
        float reach = Vector3.Dot(facing.Axis, eye) + lean;
        int low = 0, high = count;
        while (low < high)
        {
            int mid = (low + high) >> 1;
            if (facing.Offsets[mid] <= reach) low = mid + 1;
            else high = mid;
        }
        return low;
    }

    /// <summary>
    /// The runs of <paramref name="mesh"/> (which has <see cref="Mesh.Facings"/>) to draw for an eye at
    /// <paramref name="eye"/> in the mesh's space, as (first index, index count), joined where what lies between
    /// them is shorter than <paramref name="gapTriangles"/> triangles, and never more than
    /// <paramref name="mostRuns"/> of them (the shortest gaps are drawn first). Empty when every face turns away.
    /// </summary>
    public static void Runs(Mesh mesh, Vector3 eye, List<(int First, int Count)> runs, int gapTriangles = 64, int mostRuns = 2)
    {
        runs.Clear();
        var facings = mesh.Facings;
        if (facings is null)
        {
            runs.Add((0, mesh.Triangles.Length));
            return;
        }
        foreach (var f in facings)
        {
            int seen = Seen(f, eye) * 3;
            if (seen > 0) IndexRuns.Add(runs, f.FirstIndex, seen, gapTriangles);
        }
        IndexRuns.Limit(runs, mostRuns);
    }

    /// <summary>The key of the run that is always drawn.</summary>
    private static readonly (int, int, int) Always = (int.MinValue, 0, 0);

    /// <summary>Directions closer than about this (radians) share a run: the faces of one house, and of houses standing square to it.</summary>
    private const float KeyStep = 1e-3f;

    private static (int, int, int) Key(Vector3 n) =>
        ((int)MathF.Round(n.X / KeyStep), (int)MathF.Round(n.Y / KeyStep), (int)MathF.Round(n.Z / KeyStep));

    private static Vector3 KeyDirection((int X, int Y, int Z) k) => Vector3.Normalize(new Vector3(k.X, k.Y, k.Z));

    /// <summary>Down-facing first, then sideways round the compass, then up: the order of the runs.</summary>
    private static float Order(Vector3 d)
    {
        int band = d.Y < -0.5f ? 0 : d.Y > 0.5f ? 2 : 1;
        float compass = MathF.Atan2(d.Z, d.X) + MathF.PI; // 0 to 2 pi
        return band * 10f + compass;
    }
}
