using System.Numerics;

namespace Wendmire.Engine.Tests;

/// <summary>Leaving out, before the graphics API sees them, the faces of a mesh that turn their backs on the eye.</summary>
public class RenderingFacingTests
{
    /// <summary>A small town of boxes in one mesh: houses square to the axes and some turned, of several sizes.</summary>
    private static Mesh Town()
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var cube = MeshFactory.Cube();
        var rng = new Random(3);
        for (int i = 0; i < 40; i++)
        {
            var size = new Vector3(2 + rng.NextSingle() * 8, 1 + rng.NextSingle() * 6, 2 + rng.NextSingle() * 8);
            float yaw = i % 3 == 0 ? 0.6f : 0f;
            var at = new Vector3(rng.NextSingle() * 120 - 60, size.Y / 2, rng.NextSingle() * 120 - 60);
            var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
            int first = vertices.Count;
            vertices.AddRange(cube.Vertices.Select(v => Vector3.Transform(v, m)));
            triangles.AddRange(cube.Triangles.Select(t => first + t));
        }
        return new Mesh("town") { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
    }

    private static IEnumerable<(int, int, int)> Triangles(Mesh m)
    {
        for (int i = 0; i < m.Triangles.Length; i += 3) yield return (m.Triangles[i], m.Triangles[i + 1], m.Triangles[i + 2]);
    }

    /// <summary>Whether the eye sees a triangle's front: it stands on the side the corners run clockwise on.</summary>
    private static bool Fronts(Mesh m, int firstIndex, Vector3 eye)
    {
        var v = m.Vertices;
        var t = m.Triangles;
        var a = v[t[firstIndex]];
        return Vector3.Dot(Vector3.Cross(v[t[firstIndex + 1]] - a, v[t[firstIndex + 2]] - a), eye - a) > 0;
    }

    public static TheoryData<float, float, float> Eyes => new()
    {
        { 0, 40, -90 },   // above the town, looking on from one side
        { 0, 1.7f, 0 },   // standing in a street among the houses
        { 70, 3, 65 },    // at a corner, low
        { 0, -5, 0 },     // under the ground
        { 1000, 200, -700 },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void Every_face_the_eye_sees_is_drawn_and_some_it_cannot_are_left_out(float x, float y, float z)
    {
        var mesh = Town();
        var eye = new Vector3(x, y, z);
        int seenBefore = Enumerable.Range(0, mesh.TriangleCount).Count(t => Fronts(mesh, t * 3, eye));

        MeshFacings.Sort(mesh);
        var runs = new List<(int First, int Count)>();
        MeshFacings.Runs(mesh, eye, runs, gapTriangles: 0, mostRuns: int.MaxValue);

        var drawn = new bool[mesh.TriangleCount];
        int end = 0;
        foreach (var (first, count) in runs)
        {
            Assert.True(first >= end && count > 0 && first % 3 == 0 && count % 3 == 0, $"run {first}+{count} out of order");
            for (int i = first; i < first + count; i += 3) drawn[i / 3] = true;
            end = first + count;
        }
        for (int t = 0; t < mesh.TriangleCount; t++)
            if (Fronts(mesh, t * 3, eye)) Assert.True(drawn[t], $"triangle {t} faces the eye but is left out");
        Assert.Equal(seenBefore, Enumerable.Range(0, mesh.TriangleCount).Count(t => Fronts(mesh, t * 3, eye)));
        // Boxes show at most three of their six sides: well over a third of the faces go.
        Assert.True(drawn.Count(d => !d) > mesh.TriangleCount / 3, $"only {drawn.Count(d => !d)} of {mesh.TriangleCount} left out");
    }

    [Fact]
    public void The_runs_follow_each_other_over_every_triangle_and_setting_the_triangles_forgets_them()
    {
        var mesh = Town();

        MeshFacings.Sort(mesh);

        int next = 0;
        foreach (var f in mesh.Facings!)
        {
            Assert.Equal(next, f.FirstIndex);
            next += f.IndexCount;
        }
        Assert.Equal(mesh.Triangles.Length, next);

        mesh.Triangles = mesh.Triangles.ToArray();
        Assert.Null(mesh.Facings);
    }

    [Fact]
    public void Each_run_of_faces_uses_a_stretch_of_corners_of_its_own_and_every_face_keeps_its_place()
    {
        var mesh = Town();
        var before = Triangles(mesh).Select(t => Corners(mesh, t)).OrderBy(c => c.ToString()).ToList();

        MeshFacings.Sort(mesh);

        Assert.Equal(before, Triangles(mesh).Select(t => Corners(mesh, t)).OrderBy(c => c.ToString()));
        // A software driver works out every corner from the lowest a draw uses to the highest.
        foreach (var f in mesh.Facings!)
        {
            var used = mesh.Triangles.Skip(f.FirstIndex).Take(f.IndexCount).Distinct().ToList();
            Assert.Equal(used.Count, used.Max() - used.Min() + 1);
        }
    }

    private static (Vector3, Vector3, Vector3) Corners(Mesh m, (int A, int B, int C) t)
    {
        // Turned to start at the corner that sorts first, so the same face with the same winding compares equal.
        var v = new[] { m.Vertices[t.A], m.Vertices[t.B], m.Vertices[t.C] };
        int first = Enumerable.Range(0, 3).OrderBy(i => v[i].X).ThenBy(i => v[i].Y).ThenBy(i => v[i].Z).First();
        return (v[first], v[(first + 1) % 3], v[(first + 2) % 3]);
    }

    [Fact]
    public void A_mesh_too_small_to_gain_or_with_faces_in_every_direction_is_drawn_whole()
    {
        var cube = MeshFactory.Cube();
        MeshFacings.Sort(cube);
        Assert.Null(cube.Facings);

        // A ball has no two faces alike: all of it is the run that is always drawn, whatever the eye.
        var ball = MeshFactory.Sphere(1, 24, 16);
        MeshFacings.Sort(ball);
        var runs = new List<(int First, int Count)>();
        MeshFacings.Runs(ball, new Vector3(0, 0, -10), runs, 0, int.MaxValue);
        Assert.Equal([(0, ball.Triangles.Length)], runs);
    }

    [Fact]
    public void At_most_the_runs_asked_for_go_out_and_still_hold_every_face_the_eye_sees()
    {
        var mesh = Town();
        MeshFacings.Sort(mesh);
        var eye = new Vector3(5, 1.7f, -3);
        var runs = new List<(int First, int Count)>();

        MeshFacings.Runs(mesh, eye, runs, gapTriangles: 0, mostRuns: 2);

        Assert.InRange(runs.Count, 1, 2);
        for (int t = 0; t < mesh.TriangleCount; t++)
            if (Fronts(mesh, t * 3, eye)) Assert.Contains(runs, r => t * 3 >= r.First && t * 3 < r.First + r.Count);
    }

    public static TheoryData<(int, int)[], int, int, (int, int)[]> Joins => new()
    {
        // Runs far apart stay apart; close ones join over the gap.
        { [(0, 30), (600, 30)], 64, 9, [(0, 30), (600, 30)] },
        { [(0, 30), (90, 30)], 64, 9, [(0, 120)] },
        // Over the most allowed, the shortest gaps close first.
        { [(0, 3), (300, 3), (1200, 3), (1260, 3)], 0, 2, [(0, 303), (1200, 63)] },
        { [(0, 3), (300, 3), (1200, 3)], 0, 1, [(0, 1203)] },
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public void Runs_join_over_short_gaps_and_down_to_the_most_allowed((int, int)[] added, int gapTriangles, int most, (int, int)[] expected)
    {
        var runs = new List<(int First, int Count)>();
        foreach (var (first, count) in added) IndexRuns.Add(runs, first, count, gapTriangles);
        IndexRuns.Limit(runs, most);

        Assert.Equal(expected, runs.Select(r => (r.First, r.Count)));
    }
}
