using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// Collects the faces of simple shapes (boxes, triangles, cylinders, cones, lumpy spheres) into one mesh, each
/// shape placed by a matrix and painted with a vertex colour. Texture coordinates run in metres divided by
/// <see cref="tile"/>, so a texture keeps its scale on large and small faces alike. Every face's front points
/// outward.
/// </summary>
public sealed class PropMesh : IMeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color32> colors = new();
    private readonly List<int> indices = new();

    /// <param name="origin">Subtracted from every position, so far-off geometry keeps its precision.</param>
    public PropMesh(Vector3 origin = default, float tile = 2f)
    {
        this.origin = origin;
        this.tile = tile;
    }

    public readonly Vector3 origin;
    public float tile;

    /// <summary>Shapes thinner than this (metres, across their middle dimension) are left out of the far mesh.</summary>
    public const float FAR_DETAIL = 0.3f;

    /// <summary>Metres from the batch square within which the full mesh is drawn; the far one beyond.</summary>
    public const float FAR_REACH = 60f;

    /// <summary>
    /// Past <see cref="FARTHER_REACH"/> shapes thinner than this are left out too: there a metre is two or three
    /// pixels in the haze, and the posts, steps and crates of a town would only cost their triangles.
    /// </summary>
    public const float FARTHER_DETAIL = 0.8f;

    public const float FARTHER_REACH = 200f;

    /// <summary>
    /// Flat faces narrower than this (metres) are left out of the far mesh even where their shape stays: the
    /// edges of a window pane, a few centimetres proud of its wall, are a third of a pixel wide there, yet each
    /// costs the rasteriser its corners.
    /// </summary>
    public const float FAR_FACE = 0.05f;

    /// <summary>Past <see cref="FARTHER_REACH"/> flat faces narrower than this go too: the edges of boards and slabs, half a pixel there.</summary>
    public const float FARTHER_FACE = 0.15f;

    // Index ranges and sizes of the thin shapes, which the far meshes leave out; only the outermost shape of a nest counts.
    private readonly List<(int start, int end, float size)> thin = new();
    // Index ranges and widths of the narrow flat faces, which the far meshes leave out whatever shape they belong to.
    private readonly List<(int start, int end, float size)> narrow = new();
    private int nesting;
    private float[] levelReach = [FAR_REACH];

    private int begin()
    {
        nesting++;
        return indices.Count;
    }

    private void end(int start, float size)
    {
        if (--nesting == 0 && size < FARTHER_DETAIL && indices.Count > start) thin.Add((start, indices.Count, size));
    }

    private static float middle(float a, float b, float c) => MathF.Max(MathF.Min(a, b), MathF.Min(MathF.Max(a, b), c));

    public int vertexCount => positions.Count;
    public bool isEmpty => indices.Count == 0;

    /// <summary>
    /// A flat four-cornered face, corners in order round it, in world space. It faces <paramref name="outward"/>
    /// when given, else the side its corners run clockwise on.
    /// </summary>
    public void quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color color, Vector3? outward = null)
    {
        int start = begin();
        quadFaces(p0, p1, p2, p3, color, outward);
        end(start, MathF.Min(Vector3.Distance(p0, p1), Vector3.Distance(p1, p2)));
    }

    private void quadFaces(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color color, Vector3? outward)
    {
        var n = VectorMath.SafeNormalize(Vector3.Cross(p1 - p0, p2 - p0));
        if (n == Vector3.Zero) return;
        float width = MathF.Min(Vector3.Distance(p0, p1), Vector3.Distance(p1, p2));
        if (width < FARTHER_FACE) narrow.Add((indices.Count, indices.Count + 6, width));
        if (outward is { } o && Vector3.Dot(n, o) < 0) n = -n;
        float w = Vector3.Distance(p0, p1) / tile, h = Vector3.Distance(p1, p2) / tile;
        var c = color.ToColor32();
        int a = vertex(p0, n, new Vector2(0, 0), c), b = vertex(p1, n, new Vector2(w, 0), c);
        int d = vertex(p2, n, new Vector2(w, h), c), e = vertex(p3, n, new Vector2(0, h), c);
        triangle(a, b, d, n);
        triangle(a, d, e, n);
    }

    /// <summary>
    /// A box of <paramref name="size"/> centred on the matrix's origin. <paramref name="against"/>, when given, is
    /// the side (an axis of the box's own frame, such as -z) that lies within another solid: its face, which no
    /// eye can see, is left out.
    /// </summary>
    public void box(Matrix4x4 m, Vector3 size, Color color, bool bottom = true, Vector3? against = null)
    {
        int start = begin();
        var h = size * 0.5f;
        var c = new Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), m);
        var mid = Vector3.Transform(Vector3.Zero, m);
        void Face(int a, int b, int d, int e, Vector3 side)
        {
            if (against is { } hidden && Vector3.Dot(hidden, side) > 0.99f * hidden.Length()) return;
            quad(c[a], c[b], c[d], c[e], color, (c[a] + c[d]) * 0.5f - mid);
        }
        Face(0, 1, 3, 2, -Vector3.UnitZ); // back
        Face(5, 4, 6, 7, Vector3.UnitZ); // front
        Face(4, 0, 2, 6, -Vector3.UnitX); // left
        Face(1, 5, 7, 3, Vector3.UnitX); // right
        Face(2, 3, 7, 6, Vector3.UnitY); // top
        if (bottom) Face(4, 5, 1, 0, -Vector3.UnitY);
        end(start, middle(MathF.Abs(size.X), MathF.Abs(size.Y), MathF.Abs(size.Z)));
    }

    /// <summary>A cylinder standing on the matrix's origin, <paramref name="height"/> tall.</summary>
    public void cylinder(Matrix4x4 m, float radius, float height, int segments, Color color, bool caps = true, float topRadius = -1)
    {
        if (topRadius < 0) topRadius = radius;
        int start = begin();
        cylinderFaces(m, radius, height, segments, color, caps, topRadius);
        end(start, middle(2 * MathF.Max(radius, topRadius), 2 * MathF.Max(radius, topRadius), height));
    }

    private void cylinderFaces(Matrix4x4 m, float radius, float height, int segments, Color color, bool caps, float topRadius)
    {
        var c = color.ToColor32();
        int first = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = 2 * MathF.PI * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var slopeN = Vector3.Normalize(dir * height + new Vector3(0, radius - topRadius, 0));
            var n = Vector3.Normalize(Vector3.TransformNormal(slopeN, m));
            float u = (2 * MathF.PI * radius) * i / segments / tile;
            vertex(Vector3.Transform(dir * radius, m), n, new Vector2(u, 0), c);
            vertex(Vector3.Transform(dir * topRadius + new Vector3(0, height, 0), m), n, new Vector2(u, height / tile), c);
        }
        for (int i = 0; i < segments; i++)
        {
            int a = first + i * 2, b = a + 1, d = a + 2, e = a + 3;
            var n = normals[a] + normals[d];
            triangle(a, d, e, n);
            triangle(a, e, b, n);
        }
        if (!caps) return;
        disc(m, new Vector3(0, height, 0), topRadius, segments, Vector3.UnitY, color);
        disc(m, Vector3.Zero, radius, segments, -Vector3.UnitY, color);
    }

    /// <summary>A cone standing on the matrix's origin, its sides only (and its base when asked).</summary>
    public void cone(Matrix4x4 m, float radius, float height, int segments, Color color, bool bottom = false)
    {
        int start = begin();
        coneFaces(m, radius, height, segments, color, bottom);
        end(start, middle(2 * radius, 2 * radius, height));
    }

    private void coneFaces(Matrix4x4 m, float radius, float height, int segments, Color color, bool bottom)
    {
        var c = color.ToColor32();
        var apex = Vector3.Transform(new Vector3(0, height, 0), m);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments, am = (a0 + a1) / 2;
            Vector3 Rim(float a) => new(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            Vector3 Normal(float a) => Vector3.Normalize(Vector3.TransformNormal(Vector3.Normalize(new Vector3(MathF.Cos(a) * height, radius, MathF.Sin(a) * height)), m));
            int p0 = vertex(Vector3.Transform(Rim(a0), m), Normal(a0), new Vector2(a0 * radius / tile, 0), c);
            int p1 = vertex(Vector3.Transform(Rim(a1), m), Normal(a1), new Vector2(a1 * radius / tile, 0), c);
            int top = vertex(apex, Normal(am), new Vector2(am * radius / tile, height / tile), c);
            triangle(p0, p1, top, Normal(am));
        }
        if (bottom) disc(m, Vector3.Zero, radius, segments, -Vector3.UnitY, color);
    }

    /// <summary>
    /// A rounded lump (a subdivided octahedron pushed out to a sphere, each corner moved by
    /// <paramref name="roughness"/> of the radius); crowns of trees and boulders. Flat shaded, for a faceted look.
    /// Given the height of the <paramref name="ground"/> at a world (x, z), the faces with every corner
    /// <see cref="BURIED"/> under it are left out: a bush sunk into the earth shows only its top.
    /// </summary>
    public void lump(Matrix4x4 m, Vector3 radii, Color color, MapRandom rng, float roughness, int detail = 2, Func<float, float, float>? ground = null)
    {
        int start = begin();
        lumpFaces(m, radii, color, rng, roughness, detail, ground);
        end(start, 2 * middle(radii.X, radii.Y, radii.Z));
        if (indices.Count > start) lumps.Add((start, indices.Count));
    }

    // Index ranges of the lumps' faces: where lumps overlap (a tree's crown), the faces of one within another are never seen.
    private readonly List<(int start, int end)> lumps = new();

    /// <summary>
    /// Per triangle, whether it lies wholly within another lump: every corner behind every face of that lump, so
    /// inside it however the lump's corners were moved. Such faces show to no eye outside the lumps.
    /// </summary>
    private bool[]? enclosed()
    {
        if (lumps.Count < 2) return null;
        if (enclosedFor == indices.Count) return enclosedFaces;
        var hidden = new bool[indices.Count / 3];
        bool any = false;
        var boxes = lumps.Select(l =>
        {
            var box = new Bounds(positions[indices[l.start]], Vector3.Zero);
            for (int i = l.start; i < l.end; i++) box.Encapsulate(positions[indices[i]]);
            return box;
        }).ToList();
        for (int i = 0; i < lumps.Count; i++)
            for (int j = 0; j < lumps.Count; j++)
            {
                if (i == j || !boxes[i].Intersects(boxes[j])) continue;
                var (start, stop) = lumps[i];
                var (otherStart, otherStop) = lumps[j];
                for (int t = start; t < stop; t += 3)
                    if (!hidden[t / 3] && within(indices[t], otherStart, otherStop) && within(indices[t + 1], otherStart, otherStop) && within(indices[t + 2], otherStart, otherStop))
                        any = hidden[t / 3] = true;
            }
        enclosedFor = indices.Count;
        return enclosedFaces = any ? hidden : null;
    }

    private int enclosedFor = -1;
    private bool[]? enclosedFaces;

    /// <summary>Whether corner <paramref name="corner"/> stands behind every face of the triangles from <paramref name="start"/> to <paramref name="stop"/>.</summary>
    private bool within(int corner, int start, int stop)
    {
        var p = positions[corner];
        for (int t = start; t < stop; t += 3)
        {
            var a = positions[indices[t]];
            var n = VectorMath.SafeNormalize(Vector3.Cross(positions[indices[t + 1]] - a, positions[indices[t + 2]] - a));
            if (Vector3.Dot(n, p - a) > -1e-3f) return false;
        }
        return true;
    }

    /// <summary>Metres under the ground a face's corners must all lie to be left out: the same room as the trees and rocks leave.</summary>
    public const float BURIED = ResourceBatch.Buried;

    private void lumpFaces(Matrix4x4 m, Vector3 radii, Color color, MapRandom rng, float roughness, int detail, Func<float, float, float>? ground)
    {
        var verts = new List<Vector3> { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        var faces = new List<(int, int, int)> { (0, 2, 4), (4, 2, 1), (1, 2, 5), (5, 2, 0), (0, 4, 3), (4, 1, 3), (1, 5, 3), (5, 0, 3) };
        var mids = new Dictionary<(int, int), int>();
        for (int d = 0; d < detail; d++)
        {
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = mid(a, b), bc = mid(b, c), ca = mid(c, a);
                next.Add((a, ab, ca)); next.Add((ab, b, bc)); next.Add((ca, bc, c)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var placed = new Vector3[verts.Count];
        for (int i = 0; i < verts.Count; i++)
        {
            var dir = Vector3.Normalize(verts[i]);
            float k = 1 + roughness * (rng.value() * 2 - 1);
            placed[i] = Vector3.Transform(dir * radii * k, m);
        }
        var centre = Vector3.Transform(Vector3.Zero, m);
        var buried = ground is null ? null : placed.Select(p => p.Y < ground(p.X, p.Z) - BURIED).ToArray();
        foreach (var (a, b, c) in faces)
        {
            var n = VectorMath.SafeNormalize(Vector3.Cross(placed[b] - placed[a], placed[c] - placed[a]));
            if (Vector3.Dot(n, (placed[a] + placed[b] + placed[c]) / 3 - centre) < 0) n = -n;
            // A little light and dark per face reads as foliage or stone.
            var shaded = color.dim(0.88f + 0.2f * rng.value()).ToColor32();
            // Drawn or not, each face takes its draw of the random numbers, so the rest of the map comes out the same.
            if (buried is not null && buried[a] && buried[b] && buried[c]) continue;
            int i0 = vertex(placed[a], n, uvOf(placed[a], n), shaded), i1 = vertex(placed[b], n, uvOf(placed[b], n), shaded);
            int i2 = vertex(placed[c], n, uvOf(placed[c], n), shaded);
            triangle(i0, i1, i2, n);
        }

        int mid(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (mids.TryGetValue(key, out int i)) return i;
            verts.Add(Vector3.Normalize(verts[a] + verts[b]));
            mids[key] = verts.Count - 1;
            return verts.Count - 1;
        }
    }

    /// <summary>Adds a copy of another collection placed by a matrix.</summary>
    public void append(PropMesh other, Matrix4x4 m)
    {
        int first = positions.Count;
        for (int i = 0; i < other.positions.Count; i++)
        {
            positions.Add(Vector3.Transform(other.positions[i] + other.origin, m) - origin);
            normals.Add(Vector3.Normalize(Vector3.TransformNormal(other.normals[i], m)));
            uvs.Add(other.uvs[i]);
            colors.Add(other.colors[i]);
        }
        foreach (int i in other.indices) indices.Add(first + i);
    }

    bool IMeshBuilder.IsEmpty => isEmpty;
    Vector3 IMeshBuilder.Origin => origin;
    float[] IMeshBuilder.LevelReach => levelReach;

    /// <summary>
    /// The full mesh, then for each distance a lighter one without the shapes too thin to show there, as long as
    /// each leaves out more than the one before and not everything (<see cref="IMeshBuilder.LevelReach"/> tells
    /// where each takes over).
    /// </summary>
    public Mesh[] BuildLevels(string name)
    {
        var levels = new List<Mesh> { build(name) };
        var reach = new List<float>();
        // What no eye sees is out of the full mesh already; the far ones start from it.
        int dropped = (enclosed()?.Count(h => h) ?? 0) * 3;
        foreach (var (detail, face, at, suffix) in (ReadOnlySpan<(float, float, float, string)>)
                 [(FAR_DETAIL, FAR_FACE, FAR_REACH, " far"), (FARTHER_DETAIL, FARTHER_FACE, FARTHER_REACH, " farther")])
        {
            var keep = kept(detail, face);
            int now = indices.Count - keep.Count;
            if (keep.Count == 0) break;
            if (now == dropped) continue;
            dropped = now;
            levels.Add(without(keep, name + suffix));
            reach.Add(at);
        }
        levelReach = reach.Count > 0 ? reach.ToArray() : [FAR_REACH];
        return levels.ToArray();
    }

    /// <summary>The triangle indices left once the shapes thinner than <paramref name="detail"/> and the flat faces narrower than <paramref name="face"/> are out.</summary>
    private List<int> kept(float detail, float face)
    {
        var drop = enclosed() ?? new bool[indices.Count / 3];
        foreach (var (start, stop, size) in thin)
            if (size < detail) Array.Fill(drop, true, start / 3, (stop - start) / 3);
        foreach (var (start, stop, size) in narrow)
            if (size < face) Array.Fill(drop, true, start / 3, (stop - start) / 3);
        var keep = new List<int>(indices.Count);
        for (int t = 0; t < drop.Length; t++)
        {
            if (drop[t]) continue;
            keep.Add(indices[t * 3]);
            keep.Add(indices[t * 3 + 1]);
            keep.Add(indices[t * 3 + 2]);
        }
        return keep;
    }

    /// <summary>A mesh of the triangles <paramref name="keep"/> alone, its corners renumbered.</summary>
    private Mesh without(List<int> keep, string name)
    {
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        var far = new int[keep.Count];
        for (int i = 0; i < keep.Count; i++)
        {
            if (!remap.TryGetValue(keep[i], out int local))
            {
                local = order.Count;
                remap[keep[i]] = local;
                order.Add(keep[i]);
            }
            far[i] = local;
        }
        return new Mesh(name)
        {
            Vertices = order.Select(i => positions[i]).ToArray(),
            Normals = order.Select(i => normals[i]).ToArray(),
            Uv = order.Select(i => uvs[i]).ToArray(),
            Colors = order.Select(i => colors[i]).ToArray(),
            Triangles = far,
        };
    }

    Mesh[] IMeshBuilder.BuildLevels(string name) => BuildLevels(name);

    public Mesh build(string name)
    {
        if (enclosed() is not null) return without(kept(0, 0), name);
        var mesh = new Mesh(name)
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Uv = uvs.ToArray(),
            Colors = colors.ToArray(),
            Triangles = indices.ToArray(),
        };
        return mesh;
    }

    /// <summary>A flat three-cornered face, in world space, facing <paramref name="outward"/>.</summary>
    public void face3(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 outward)
    {
        int start = begin();
        face3Faces(a, b, c, color, outward);
        end(start, MathF.Min(Vector3.Distance(a, b), MathF.Min(Vector3.Distance(b, c), Vector3.Distance(c, a))));
    }

    private void face3Faces(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 outward)
    {
        var n = VectorMath.SafeNormalize(Vector3.Cross(b - a, c - a));
        if (n == Vector3.Zero) return;
        if (Vector3.Dot(n, outward) < 0) n = -n;
        var c32 = color.ToColor32();
        int i0 = vertex(a, n, uvOf(a, n), c32), i1 = vertex(b, n, uvOf(b, n), c32), i2 = vertex(c, n, uvOf(c, n), c32);
        triangle(i0, i1, i2, n);
    }

    private void disc(Matrix4x4 m, Vector3 centre, float radius, int segments, Vector3 up, Color color)
    {
        if (radius < 0.01f) return;
        var c = color.ToColor32();
        var n = Vector3.Normalize(Vector3.TransformNormal(up, m));
        int mid = vertex(Vector3.Transform(centre, m), n, Vector2.Zero, c);
        int first = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = 2 * MathF.PI * i / segments;
            var p = centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius;
            vertex(Vector3.Transform(p, m), n, new Vector2(p.X, p.Z) / tile, c);
        }
        for (int i = 0; i < segments; i++) triangle(mid, first + i, first + i + 1, n);
    }

    /// <summary>Texture coordinates of a point on a face, projected along the face's main axis (height runs up the texture on walls).</summary>
    private Vector2 uvOf(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        var uv = a.Y >= a.X && a.Y >= a.Z ? new Vector2(p.X, p.Z) : a.X >= a.Z ? new Vector2(p.Z, p.Y) : new Vector2(p.X, p.Y);
        return uv / tile;
    }

    private int vertex(Vector3 p, Vector3 n, Vector2 uv, Color32 c)
    {
        positions.Add(p - origin);
        normals.Add(n);
        uvs.Add(uv);
        colors.Add(c);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle turned so its front (the side its corners run clockwise on) faces <paramref name="outward"/>.</summary>
    private void triangle(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
