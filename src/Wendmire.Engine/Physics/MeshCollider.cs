/*
 * Keeps a local triangle mesh, bakes it into world space and answers rays and nearest-point
 * queries through a tree of boxes. SetMesh stores copies and marks the shape dirty; the next
 * EnsureWorldShape calls UpdateWorldShape, which rewrites the world corners and builds a new
 * TriangleTree over them. RaycastShape and Surface only read that tree, so EnsureWorldShape has to
 * run before them. The tree shares the corner array with the collider, so the two must be renewed
 * together. Its queries are structs that narrow their own search distance while Walk visits the
 * nodes.
 */
using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// A triangle mesh in the object's local space (for buildings and rocks). A triangle (v0, v1, v2) faces along
/// (v1 - v0) x (v2 - v0); rays hit only front faces unless <see cref="TwoSided"/>. Overlap tests treat the mesh as a surface: a point counts as inside only when it lies
/// just behind the nearest face. On a moving body the mesh collides as its bounding box.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();
    private Vector3[] worldVertices = Array.Empty<Vector3>();
    private TriangleTree? tree;

    /// <summary>
    /// Read at query time and not baked into the tree, so changing it needs no rebuild.
    /// </summary>
    public bool TwoSided { get; set; }

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<int> Triangles => triangles;

    /// <summary>Sets the mesh: local vertex positions and three vertex indices per triangle.</summary>
    public void SetMesh(Vector3[] localVertices, int[] triangleIndices)
    {
        // Both checks run before anything is stored, so a rejected mesh leaves the former one in
        // place.
        if (triangleIndices.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes", nameof(triangleIndices));
        foreach (int i in triangleIndices)
            if ((uint)i >= (uint)localVertices.Length) throw new ArgumentException($"triangle index {i} is past the {localVertices.Length} vertices", nameof(triangleIndices));
        // Copies keep later edits by the caller from changing the mesh without ShapeChanged, or
        // from bringing in unchecked indices.
        vertices = (Vector3[])localVertices.Clone();
        triangles = (int[])triangleIndices.Clone();
        ShapeChanged();
    }

    internal override ShapeKind Kind => ShapeKind.Mesh;

    /// <summary>
    /// Runs again after a move as well as a shape change, so moving a large mesh costs a full bake
    /// and tree build.
    /// </summary>
    internal override void UpdateWorldShape()
    {
        var m = Transform.LocalToWorldMatrix;
        int count = triangles.Length;
        // Three corners per triangle with nothing shared: a quad of 4 vertices and 6 indices takes
        // 6 entries. The array is reused while the count stays the same.
        if (worldVertices.Length != count) worldVertices = new Vector3[count];
        // A mirrored object turns its faces inside out; swap the winding back.
        bool mirrored = m.GetDeterminant() < 0;
        for (int i = 0; i < count; i += 3)
        {
            worldVertices[i] = Vector3.Transform(vertices[triangles[i]], m);
            worldVertices[i + 1] = Vector3.Transform(vertices[triangles[mirrored ? i + 2 : i + 1]], m);
            worldVertices[i + 2] = Vector3.Transform(vertices[triangles[mirrored ? i + 1 : i + 2]], m);
        }
        // The constructor reads the corners to sort and box them, so the loop above must have
        // finished.
        tree = new TriangleTree(worldVertices);
        bounds = tree.Bounds;
        // The box in the object's own axes, for when the mesh has to act as a box. It covers
        // vertices no triangle uses, unlike bounds, and has no size for an empty mesh.
        var local = Bounds.FromMinMax(Vector3.Zero, Vector3.Zero);
        if (vertices.Length > 0)
        {
            local = Bounds.FromMinMax(vertices[0], vertices[0]);
            foreach (var v in vertices) local.Encapsulate(v);
        }
        wCenter = Transform.TransformPoint(local.Center);
        wRot = Transform.Rotation;
        // A mirrored axis has a negative scale; Abs keeps the half sizes positive.
        wHalf = Vector3.Abs(local.Extents * Transform.LossyScale);
    }

    internal override bool RaycastShape(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        return tree is not null && tree.Raycast(o, d, maxT, TwoSided, out t, out n);
    }

    /// <summary>
    /// Gets the nearest triangle from the tree, then signs the distance by the side of that
    /// triangle's plane the point is on.
    /// </summary>
    internal override bool Surface(Vector3 p, float maxDistance, out SurfacePoint s)
    {
        s = default;
        if (tree is null || !tree.Nearest(p, maxDistance, out var point, out int tri)) return false;
        var face = VectorMath.SafeNormalize(Vector3.Cross(worldVertices[tri + 1] - worldVertices[tri], worldVertices[tri + 2] - worldVertices[tri]));
        var delta = p - point;
        float dist = delta.Length();
        // For a point 0.2 below an upward face, delta is (0,-0.2,0): Distance becomes -0.2 and the
        // normal is turned to (0,1,0), out of the surface. A two-sided mesh has no inside, so its
        // distance is not negative.
        bool behind = Vector3.Dot(delta, face) < 0 && !TwoSided;
        s = new SurfacePoint
        {
            Point = point,
            Normal = dist > 1e-6f ? (behind ? -delta / dist : delta / dist) : face,
            Distance = behind ? -dist : dist,
        };
        return true;
    }

    /// <summary>
    /// A copy starts with the source's references, and UpdateWorldShape writes worldVertices in
    /// place, so sharing it would overwrite the source's corners. The local arrays can stay shared
    /// because SetMesh replaces them and does not write into them.
    /// </summary>
    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        worldVertices = Array.Empty<Vector3>();
        tree = null;
    }
}

/// <summary>A bounding-volume tree over world-space triangles (three consecutive vertices each).</summary>
internal sealed class TriangleTree
{
    private const int LeafSize = 4;
    private readonly Vector3[] v;
    /// <summary>
    /// Triangle numbers, sorted so that each leaf owns a consecutive run. The vertices themselves
    /// stay put, so a number times 3 still indexes the collider's array.
    /// </summary>
    private readonly int[] order;
    private readonly List<Node> nodes = new();

    /// <summary>
    /// Leaves use Start and Count, a range in order; inner nodes have Count 0 and use Left and
    /// Right, indices in nodes.
    /// </summary>
    private struct Node
    {
        public Bounds Box;
        public int Start, Count; // leaf when Count > 0
        public int Left, Right;
    }

    public TriangleTree(Vector3[] vertices)
    {
        v = vertices;
        int triCount = vertices.Length / 3;
        order = new int[triCount];
        for (int i = 0; i < triCount; i++) order[i] = i;
        if (triCount > 0) Build(0, triCount);
        else nodes.Add(new Node { Box = Bounds.FromMinMax(Vector3.Zero, Vector3.Zero) });
    }

    public Bounds Bounds => nodes[0].Box;

    private Bounds TriBounds(int tri)
    {
        var b = Bounds.FromMinMax(v[tri * 3], v[tri * 3]);
        b.Encapsulate(v[tri * 3 + 1]);
        b.Encapsulate(v[tri * 3 + 2]);
        return b;
    }

    /// <summary>
    /// Boxes a range of order, then splits it in two until it fits a leaf; returns the node's
    /// index. Count must be at least 1.
    /// </summary>
    private int Build(int start, int count)
    {
        var box = TriBounds(order[start]);
        for (int i = 1; i < count; i++) box.Encapsulate(TriBounds(order[start + i]));
        int index = nodes.Count;
        // Takes the slot before the children are added, which puts the root at index 0, where
        // Bounds and Walk expect it.
        nodes.Add(default);
        if (count <= LeafSize)
        {
            nodes[index] = new Node { Box = box, Start = start, Count = count };
            return index;
        }
        var size = box.Size;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        Array.Sort(order, start, count, Comparer<int>.Create((a, b) =>
            Centroid(a, axis).CompareTo(Centroid(b, axis))));
        // Splitting by count leaves neither half empty, even when the centroids coincide, and
        // keeps the tree shallow: 5 triangles become 2 and 3.
        int half = count / 2;
        int left = Build(start, half);
        int right = Build(start + half, count - half);
        nodes[index] = new Node { Box = box, Left = left, Right = right };
        return index;
    }

    /// <summary>
    /// Three times the true centroid, which sorts the same without a division.
    /// </summary>
    private float Centroid(int tri, int axis) =>
        Geometry.Get(v[tri * 3], axis) + Geometry.Get(v[tri * 3 + 1], axis) + Geometry.Get(v[tri * 3 + 2], axis);

    private interface IQuery
    {
        bool Enter(in Bounds box);
        /// <summary>
        /// Receives the index of the triangle's first corner in the vertex array, not the
        /// triangle's number.
        /// </summary>
        void Leaf(int firstVertex);
    }

    /// <summary>Depth-first walk: nodes the query declines are skipped with their subtrees.</summary>
    private void Walk<T>(ref T query) where T : struct, IQuery
    {
        if (order.Length == 0) return;
        // Halving keeps the depth near 30 even for the largest arrays, and each level leaves one
        // more node waiting at most, so 64 entries are enough.
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            var node = nodes[stack[--sp]];
            if (!query.Enter(node.Box)) continue;
            if (node.Count > 0)
            {
                for (int i = 0; i < node.Count; i++) query.Leaf(order[node.Start + i] * 3);
            }
            else if (sp < stack.Length - 1)
            {
                stack[sp++] = node.Left;
                stack[sp++] = node.Right;
            }
        }
    }

    private struct RayQuery : IQuery
    {
        public Vector3[] V;
        public Vector3 O, D, N;
        public float T;
        public bool TwoSided, Hit;

        /// <summary>
        /// T shrinks with each hit, so boxes beyond the nearest hit so far are skipped.
        /// </summary>
        public readonly bool Enter(in Bounds box) => box.IntersectRay(O, D, T, out _, out _);

        public void Leaf(int tri)
        {
            if (!Geometry.RayTriangle(O, D, V[tri], V[tri + 1], V[tri + 2], TwoSided, T, out float th, out var nh)) return;
            T = th;
            N = nh;
            Hit = true;
        }
    }

    private struct NearestQuery : IQuery
    {
        public Vector3[] V;
        public Vector3 P, Point;
        public float Best2;
        public int Triangle;

        /// <summary>
        /// Best2 is a squared distance that starts at the search limit and shrinks as nearer
        /// triangles turn up.
        /// </summary>
        public readonly bool Enter(in Bounds box) => box.SqrDistance(P) <= Best2;

        public void Leaf(int tri)
        {
            var c = Geometry.ClosestOnTriangle(P, V[tri], V[tri + 1], V[tri + 2]);
            float d2 = Vector3.DistanceSquared(c, P);
            if (d2 > Best2) return;
            Best2 = d2;
            Point = c;
            Triangle = tri;
        }
    }

    /// <summary>
    /// On a miss t comes back as maxT and n as zero, so only the return value tells the two cases
    /// apart.
    /// </summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxT, bool twoSided, out float t, out Vector3 n)
    {
        var q = new RayQuery { V = v, O = o, D = d, T = maxT, TwoSided = twoSided };
        Walk(ref q);
        t = q.T;
        n = q.N;
        return q.Hit;
    }

    /// <summary>
    /// Finds the nearest point within maxDistance, limit included. triangle is a first corner
    /// index, so the eighth triangle gives 21, and it stays -1 when nothing is in reach.
    /// </summary>
    public bool Nearest(Vector3 p, float maxDistance, out Vector3 point, out int triangle)
    {
        var q = new NearestQuery { V = v, P = p, Best2 = maxDistance >= float.MaxValue ? float.PositiveInfinity : maxDistance * maxDistance, Triangle = -1 };
        Walk(ref q);
        point = q.Point;
        triangle = q.Triangle;
        return triangle >= 0;
    }
}
