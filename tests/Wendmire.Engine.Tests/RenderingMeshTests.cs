/*
 * Checks the shapes that MeshFactory builds, and what Mesh, FacingPlanes and Bounds work out from
 * corners and triangles. Most tests build a mesh, then recompute areas, normals or facings from
 * its raw arrays and compare those with what the engine reports. The shared convention is the
 * winding: the cross product of a triangle's first two edges, taken from its first corner, points
 * to the side it is seen from. Theories draw their cases from the static data properties, and no
 * state passes from one test to another.
 */
using System.Numerics;

namespace Wendmire.Engine.Tests;

public class RenderingMeshTests
{
    public static TheoryData<PrimitiveType, Vector3> PrimitiveSizes => new()
    {
        { PrimitiveType.Cube, new Vector3(1, 1, 1) },
        { PrimitiveType.Sphere, new Vector3(1, 1, 1) },
        { PrimitiveType.Cylinder, new Vector3(1, 2, 1) },
        { PrimitiveType.Capsule, new Vector3(1, 2, 1) },
        { PrimitiveType.Plane, new Vector3(10, 0, 10) },
        { PrimitiveType.Quad, new Vector3(1, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(PrimitiveSizes))]
    public void Primitives_are_valid_centred_and_sized(PrimitiveType type, Vector3 size)
    {
        // The bounds centre must sit at the origin, which the tests of outward facing rely on when
        // they use a triangle's centroid as the outward direction.
        var m = MeshFactory.Create(type);

        Assert.True(m.Validate(out var problem), problem);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Uv.Length);
        Assert.True(m.TriangleCount > 0);
        AssertNear(Vector3.Zero, m.Bounds.Center, 1e-4f);
        // Round primitives are polygons inside their circle, so their width may fall a little short.
        var tolerance = type is PrimitiveType.Cylinder or PrimitiveType.Capsule or PrimitiveType.Sphere ? 0.02f : 1e-4f;
        // The tolerance limits the length of the whole difference, not each axis: a width short by
        // 0.01 on both x and z is off by about 0.014, still under 0.02.
        AssertNear(size, m.Bounds.Size, tolerance);
        foreach (var n in m.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    public void Closed_primitives_face_outward_everywhere(PrimitiveType type)
    {
        var m = MeshFactory.Create(type);
        var v = m.Vertices;
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // For a convex shape round the origin, the vector to a triangle's centroid leads
            // outward, so a positive dot product means that the front is outside. A triangle
            // without area has a zero cross product and fails as well.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0, $"triangle {i / 3} of the {type} faces inward");
            Assert.True(Vector3.Dot(face, m.Normals[t[i]]) > 0, $"triangle {i / 3} of the {type} disagrees with its normals");
        }
    }

    /// <summary>
    /// These points lie outside the box used below, some beyond one side and some beyond two or
    /// three. Scaled by 0.01 they fall inside it: the largest height, 9, becomes 0.09 against a
    /// half height of 0.2.
    /// </summary>
    public static TheoryData<float, float, float> Eyes => new()
    {
        { 5, 0, 0 }, { -5, 0.15f, 0.1f }, { 3, 4, -6 }, { -2, -3, 7 }, { 0.1f, 9, 0.2f }, { 0.4f, 0.1f, 0.9f },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void A_box_keeps_the_faces_that_turn_to_the_eye_in_any_pose_and_none_from_inside(float x, float y, float z)
    {
        var eye = new Vector3(x, y, z);
        var half = new Vector3(0.3f, 0.2f, 0.35f);
        foreach (var box in new[] { MeshFactory.Box(half * 2), MeshFactory.CornerBox(half * 2) })
        {
            // Planes are asked for by triangle number, so t here matches the indices from t * 3 in
            // the box's list.
            var planes = FacingPlanes.Of(box);
            var tris = box.Triangles;
            // Unposed: a face is kept exactly when the eye is beyond it along its own axis; at most three faces.
            int kept = 0;
            for (int t = 0; t < planes.Count; t++)
            {
                var v = box.Vertices;
                var centre = (v[tris[t * 3]] + v[tris[t * 3 + 1]] + v[tris[t * 3 + 2]]) / 3;
                var axis = Vector3.Normalize(Vector3.Cross(v[tris[t * 3 + 1]] - v[tris[t * 3]], v[tris[t * 3 + 2]] - v[tris[t * 3]]));
                // Both points are measured along the triangle's normal, so the eye is beyond the
                // plane when it lies further out. For the side at x = 0.3, an eye at x = 5 is
                // beyond and one at x = -5 is not.
                bool beyond = Vector3.Dot(axis, eye) > Vector3.Dot(axis, centre);
                Assert.True(Vector3.Dot(axis, centre) > 0, "the box's fronts face outward");
                Assert.Equal(beyond, planes.Faces(t, eye));
                if (planes.Faces(t, eye)) kept++;
            }
            // Triangles are counted, two to a side: (5, 0, 0) is beyond one side and keeps 2,
            // while (3, 4, -6) is beyond three and keeps 6.
            Assert.InRange(kept, 2, 6);

            // Squashed, sheared by a turned parent and moved: the eye brought into the box's space keeps what the
            // triangles placed in the world turn to it.
            var world = Matrix4x4.CreateScale(1.5f, 0.4f, 2f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateScale(1f, 2.5f, 0.6f) *
                        Matrix4x4.CreateRotationX(-0.4f) * Matrix4x4.CreateTranslation(10, -3, 4);
            // The scales multiply to a determinant of 1.8. As it is positive, the pose keeps the
            // winding; a mirroring pose would swap fronts and backs between the two spaces.
            Assert.True(Matrix4x4.Invert(world, out var inverse));
            var worldEye = new Vector3(10, -3, 4) + eye * 3;
            // Moving one eye into the box's space lets the unposed planes be reused, instead of
            // placing each of them in the world.
            var local = Vector3.Transform(worldEye, inverse);
            for (int t = 0; t < planes.Count; t++)
            {
                var a = Vector3.Transform(box.Vertices[tris[t * 3]], world);
                var b = Vector3.Transform(box.Vertices[tris[t * 3 + 1]], world);
                var c = Vector3.Transform(box.Vertices[tris[t * 3 + 2]], world);
                // The value on the left is the local one multiplied by the determinant, so its
                // sign must agree with the local answer even under shear.
                Assert.Equal(Vector3.Dot(Vector3.Cross(b - a, c - a), worldEye - a) > 0, planes.Faces(t, local));
            }

            // From inside every face turns its back.
            Assert.All(Enumerable.Range(0, planes.Count), t => Assert.False(planes.Faces(t, eye * 0.01f)));
        }
    }

    [Fact]
    public void A_mesh_s_planes_follow_its_edits_and_a_triangle_without_area_is_always_kept()
    {
        // The first triangle lies in the plane z = 0 with its normal along -z, so the eyes at z =
        // -1 and z = 1 are on opposite sides. The second repeats one corner and has no normal to
        // judge by.
        var m = new Mesh("flat")
        {
            Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(2, 2, 2)],
            Triangles = [0, 1, 2, 3, 3, 3],
        };
        var planes = FacingPlanes.Of(m);
        bool front = planes.Faces(0, new Vector3(0.2f, 0.2f, -1));
        Assert.NotEqual(front, planes.Faces(0, new Vector3(0.2f, 0.2f, 1)));
        Assert.True(planes.Faces(1, new Vector3(0.2f, 0.2f, 1)) && planes.Faces(1, new Vector3(0.2f, 0.2f, -1)));
        // While the mesh is unchanged, asking again must return the very same object rather than
        // work the planes out anew.
        Assert.Same(planes, FacingPlanes.Of(m));

        // Turned over, the triangle faces the other way.
        m.Triangles = [0, 2, 1, 3, 3, 3];
        // Setting Triangles must make the remembered planes stale. Swapping the last two corners
        // turns the normal from -z to +z, so the answer for the same eye flips.
        var turned = FacingPlanes.Of(m);
        Assert.NotSame(planes, turned);
        Assert.Equal(!front, turned.Faces(0, new Vector3(0.2f, 0.2f, -1)));
    }

    [Fact]
    public void A_mesh_s_counts_follow_its_arrays_as_they_are_set_and_copied()
    {
        var m = new Mesh("strip");
        Assert.Equal((0, 0), (m.VertexCount, m.TriangleCount));
        m.Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(1, 1, 0)];
        m.Triangles = [0, 1, 2, 2, 1, 3];
        Assert.Equal((4, 2), (m.VertexCount, m.TriangleCount));

        // Copied before the arrays are replaced, so the copy must still report 4 corners and 2
        // triangles once the source has gone down to 3 and 1.
        var copy = m.Copy();
        m.Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)];
        m.Triangles = [0, 1, 2, 0];
        // A list cut short counts its whole triangles only.
        Assert.Equal((3, 1), (m.VertexCount, m.TriangleCount));
        Assert.Equal((4, 2), (copy.VertexCount, copy.TriangleCount));
        // A missing array counts as empty instead of throwing.
        m.Vertices = null!;
        Assert.Equal(0, m.VertexCount);
    }

    [Fact]
    public void A_corner_box_is_the_same_box_in_eight_corners_facing_outward()
    {
        var size = new Vector3(0.4f, 1.2f, 0.2f);
        var m = MeshFactory.CornerBox(size);
        var v = m.Vertices;
        var t = m.Triangles;

        Assert.True(m.Validate(out var problem), problem);
        Assert.Equal(8, m.VertexCount);
        Assert.Equal(MeshFactory.Box(size).TriangleCount, m.TriangleCount);
        AssertNear(size, m.Bounds.Size, 1e-5f);
        float area = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0, $"triangle {i / 3} faces inward");
            // Half the cross product's length is the triangle's area. For this size the sum must
            // be 2 * (0.48 + 0.24 + 0.08) = 1.6, so a single missing or doubled triangle shows.
            area += face.Length() / 2;
        }
        // Every face once: the triangles cover the box's surface, no more.
        Assert.Equal(2 * (size.X * size.Y + size.Y * size.Z + size.Z * size.X), area, 4);
        // Three sides share each corner, so its normal is the diagonal of the signs, about 0.577
        // on each axis in size, whatever the box's proportions.
        for (int i = 0; i < 8; i++) AssertNear(Vector3.Normalize(new Vector3(MathF.Sign(v[i].X), MathF.Sign(v[i].Y), MathF.Sign(v[i].Z))), m.Normals[i], 1e-5f);
    }

    [Fact]
    public void A_dome_is_the_top_of_the_sphere_of_as_many_rings_down_to_its_lowest_latitude()
    {
        // The step of 180 / 48 = 3.75 degrees matches the rings of the sphere below; with another
        // step the corners would not coincide.
        var dome = MeshFactory.Dome(1f, 32, 180f / 48, -15f);
        var sphere = MeshFactory.Sphere(1f, 32, 48);

        Assert.True(dome.Validate(out var problem), problem);
        float lowest = dome.Vertices.Min(v => v.Y);
        // The limit of -15 degrees is four steps below the horizon. The range also admits the next
        // ring, at -18.75 degrees, in case rounding carries the dome one step further.
        Assert.InRange(lowest, -MathF.Sin(18.75f * Mathf.Deg2Rad) - 1e-4f, -MathF.Sin(15f * Mathf.Deg2Rad) + 1e-4f);
        // The sphere's corners down to that ring, and no others: the same sky where the dome reaches.
        var above = sphere.Vertices.Where(v => v.Y >= lowest - 1e-4f).ToList();
        Assert.Equal(above.Count, dome.VertexCount);
        Assert.All(above, v => Assert.Contains(dome.Vertices, d => Vector3.DistanceSquared(d, v) < 1e-8f));
        // From the top down to -15 degrees is 28 of the sphere's 48 rings, about 0.58 of them,
        // which leaves some room under two thirds.
        Assert.InRange(dome.TriangleCount, 1, sphere.TriangleCount * 2 / 3);
    }

    [Theory]
    [InlineData(PrimitiveType.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveType.Quad, 0f, 0f, -1f)]
    public void Flat_primitives_face_their_documented_side(PrimitiveType type, float nx, float ny, float nz)
    {
        var m = MeshFactory.Create(type);
        var want = new Vector3(nx, ny, nz);
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var v = m.Vertices;
            var face = Vector3.Cross(v[m.Triangles[i + 1]] - v[m.Triangles[i]], v[m.Triangles[i + 2]] - v[m.Triangles[i]]);
            // A triangle without area normalizes to NaN, which fails the comparison too.
            AssertNear(want, Vector3.Normalize(face), 1e-5f);
        }
    }

    [Fact]
    public void Heightfield_has_the_grid_counts_the_heights_and_the_slopes_of_its_function()
    {
        // A ramp rising half a metre per metre of x: 26.57 degrees everywhere.
        var samples = new List<HeightfieldSample>();
        // Eight by four cells need nine by five corners. The height function gets x measured from
        // the grid's own corner, before the origin is added: heights run from 0 to 10 while the
        // placed x runs from -10 to 10.
        var m = MeshFactory.Heightfield(20, 10, 8, 4, (x, _) => 0.5f * x, s =>
        {
            samples.Add(s);
            return Color.White;
        }, origin: new Vector3(-10, 0, 0));

        Assert.Equal(9 * 5, m.VertexCount);
        Assert.Equal(8 * 4 * 2, m.TriangleCount);
        Assert.True(m.Validate(out var problem), problem);
        Assert.Equal(m.VertexCount, m.Colors.Length);
        AssertNear(new Vector3(-10, 0, 0), m.Bounds.Min, 1e-4f);
        AssertNear(new Vector3(10, 10, 10), m.Bounds.Max, 1e-4f);
        // The normal of a height function is (-dh/dx, 1, -dh/dz) normalized, here with dh/dx = 0.5
        // and no slope along z.
        var slope = Vector3.Normalize(new Vector3(-0.5f, 1, 0));
        foreach (var n in m.Normals) AssertNear(slope, n, 1e-4f);
        Assert.All(samples, s => Assert.InRange(s.SlopeDegrees, 26.5f, 26.6f));
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var v = m.Vertices;
            var face = Vector3.Cross(v[m.Triangles[i + 1]] - v[m.Triangles[i]], v[m.Triangles[i + 2]] - v[m.Triangles[i]]);
            Assert.True(face.Y > 0, "a heightfield triangle faces down");
        }
    }

    [Fact]
    public void Recalculated_normals_match_the_generated_ones_on_a_smooth_surface()
    {
        // Ten cells a side give 11 corners a row, hence the index i * 11 + j below. The dot
        // product limit of 0.995 allows about 5.7 degrees between the two normals.
        var m = MeshFactory.Heightfield(10, 10, 10, 10, (x, z) => MathF.Sin(x * 0.3f) + MathF.Cos(z * 0.2f));
        // Copied so that the comparison holds even if the normals are rewritten in place.
        var generated = m.Normals.ToArray();
        int version = m.Version;

        m.RecalculateNormals();

        Assert.NotEqual(version, m.Version);
        // Inner vertices only: the border ones see faces on one side, so they lean.
        for (int i = 1; i < 10; i++)
            for (int j = 1; j < 10; j++)
                Assert.True(Vector3.Dot(generated[i * 11 + j], m.Normals[i * 11 + j]) > 0.995f);
    }

    /// <summary>
    /// Each case pairs a word the message must contain with an edit that spoils a valid triangle of
    /// three corners: an index of 3 is one past the last, and the other arrays get lengths that do
    /// not fit.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> BrokenMeshes => new()
    {
        { "outside", m => m.Triangles = new[] { 0, 1, 3 } },
        { "whole number", m => m.Triangles = new[] { 0, 1 } },
        { "normals", m => m.Normals = new Vector3[2] },
        { "texture", m => m.Uv = new Vector2[1] },
        { "colours", m => m.Colors = new Color32[4] },
    };

    [Theory]
    [MemberData(nameof(BrokenMeshes))]
    public void Validate_names_what_a_backend_could_not_draw(string expected, Action<Mesh> breakIt)
    {
        var m = new Mesh("tri") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 1, 2 } };
        // Valid before the edit, so the failure that follows can come only from it.
        Assert.True(m.Validate(out _));

        breakIt(m);

        Assert.False(m.Validate(out var problem));
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void Bounds_transform_follows_rotation_scale_and_translation()
    {
        var b = new Bounds(new Vector3(1, 0, 0), new Vector3(2, 1, 4));
        // With row vectors the leftmost matrix applies first: scale, then turn, then move. Put
        // first, the move would itself be doubled and turned.
        var m = Matrix4x4.CreateScale(2) * Matrix4x4.CreateFromQuaternion(VectorMath.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(10, 0, 0);

        var w = b.Transformed(m);

        // The centre (1, 0, 0) doubles to x = 2, then turns to -z; the long z side turns onto x.
        AssertNear(new Vector3(10, 0, -2), w.Center, 1e-4f);
        // Bounds takes a full size but Extents is half of it: (2, 1, 4) gives (1, 0.5, 2), doubled
        // to (2, 1, 4), and the quarter turn swaps x and z.
        AssertNear(new Vector3(4, 1, 2), w.Extents, 1e-4f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
