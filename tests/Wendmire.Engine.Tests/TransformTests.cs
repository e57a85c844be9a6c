/*
 * Checks Transform: world poses derived from a chain of parents, Euler angles, reparenting,
 * mirrored scale, LookAt and lookup by name or path. World poses are cached, so several tests read
 * a pose, move something above it and read again, which a stale cache would fail. Poses are
 * compared by distance through Near, because rotations leave small rounding errors. The fixture is
 * created anew for each test case and disposed after it.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

public class TransformTests : IDisposable
{
    private readonly EngineFixture f = new();
    public void Dispose() => f.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// What the test reads between two moves. Each kind of read may bring a different part of the
    /// chain up to date, and the next move must still reach the leaf from whatever state that left.
    /// </summary>
    public enum Look { Nothing, LeafVersion, MiddlePose, LeafPose, RootVersion }

    /// <summary>
    /// Built from the enum itself, so a value added to Look becomes a test case without further
    /// work.
    /// </summary>
    public static TheoryData<Look> EveryLook => new(Enum.GetValues<Look>());

    [Theory]
    [MemberData(nameof(EveryLook))]
    public void A_leaf_s_pose_and_version_follow_every_move_above_it_whatever_was_read_between_them(Look look)
    {
        var root = new GameObject("root").Transform;
        var middle = new GameObject("middle").Transform;
        middle.SetParent(root, false);
        middle.LocalPosition = new Vector3(0, 1, 0);
        var leaf = new GameObject("leaf").Transform;
        leaf.SetParent(middle, false);
        leaf.LocalPosition = new Vector3(0, 0, 2);
        // Read before the first move, so later versions have something to differ from. Only a
        // change of the number is relied on, not its size.
        int seen = leaf.PoseVersion;
        for (int i = 1; i <= 6; i++)
        {
            // Moves of the root and the middle in turn, some twice with nothing read between.
            if (i % 2 == 1) root.Position = new Vector3(10 * i, 0, 0);
            else middle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.3f);
            if (i % 3 == 0) root.Position += new Vector3(0, 5, 0);
            switch (look)
            {
                // Arguments are evaluated from left to right: the old value of seen is taken
                // first, then the new version is stored in it and compared. The version must
                // therefore change on each round, and the check after the loop leaves this case
                // out because seen is already current.
                case Look.LeafVersion: Assert.NotEqual(seen, seen = leaf.PoseVersion); break;
                case Look.MiddlePose: _ = middle.Position; break;
                case Look.LeafPose: _ = leaf.Position; break;
                case Look.RootVersion: _ = root.PoseVersion; break;
            }
        }
        // The root only moves and never turns, so its position is simply added. After six rounds
        // it stands at (50, 5, 0) and the middle is turned by 1.8 radians, which puts the leaf
        // near (51.95, 6, -0.45).
        var expected = root.Position + new Vector3(0, 1, 0) + Vector3.Transform(new Vector3(0, 0, 2), middle.LocalRotation);
        Near(expected, leaf.Position);
        // Read only before the moves, the version still tells of them.
        if (look != Look.LeafVersion) Assert.NotEqual(seen, leaf.PoseVersion);
        // A subtree nobody read, moved under another parent, is posed from there.
        var other = new GameObject("other").Transform;
        other.Position = new Vector3(-50, 0, 0);
        // Moves the old root without reading anything below it, so the subtree is out of date when
        // it changes parents. With worldPositionStays false the middle keeps its local pose, and
        // the leaf must land near (-48.05, 1, -0.45), with nothing left of the root.
        root.Position = new Vector3(1, 1, 1);
        middle.SetParent(other, false);
        Near(other.Position + new Vector3(0, 1, 0) + Vector3.Transform(new Vector3(0, 0, 2), middle.LocalRotation), leaf.Position);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1)]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right turns forward to +x
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 270, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]    // pitch up looks at the sky
    [InlineData(90, 0, 0, 0, -1, 0)]
    public void Euler_angles_point_forward_the_left_handed_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var go = new GameObject("t");
        go.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), go.Transform.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 359, 180)]
    [InlineData(89, 10, 0)]
    public void Euler_round_trips_within_0_to_360(float x, float y, float z)
    {
        var q = VectorMath.Euler(x, y, z);
        var e = VectorMath.ToEuler(q);
        Assert.All(new[] { e.X, e.Y, e.Z }, v => Assert.InRange(v, 0f, 360f));
        // Compares the rotations and not the three angles, since different angle triples can
        // describe the same rotation. Near a pitch of 90, as in the case of 89, the angles are
        // also the most sensitive to rounding.
        Assert.True(VectorMath.Angle(q, VectorMath.Euler(e)) < 0.05f);
    }

    [Fact]
    public void Child_world_pose_follows_parent_translation_rotation_and_scale()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Worked from the inside out: local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw of
        // 90 to (2, 0, 0) and moved by 10 to x = 12. Another order of the steps gives another
        // point.
        Near(new Vector3(12, 0, 0), child.Transform.Position); // local +z is world +x, doubled
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(Vector3.Zero, child.Transform.InverseTransformPoint(child.Transform.Position));
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));

        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position); // cached world pose is refreshed
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_pose_as_asked()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(5, 5, 5);

        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector3(5, 5, 5), b.Transform.Position);
        Assert.Same(a.Transform, b.Transform.Parent);

        var c = new GameObject("c");
        c.Transform.Position = new Vector3(5, 5, 5);
        // With false the numbers of the local pose stay, so (5, 5, 5) is now measured from the
        // parent and the object moves in the world. With true, as for b above, the world position
        // stays and the local one is worked out anew.
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector3(5, 5, 5), c.Transform.LocalPosition);
    }

    [Fact]
    public void Mirrored_scale_flips_points_but_not_rotation()
    {
        var go = new GameObject("m");
        go.Transform.LocalScale = new Vector3(-1, 1, 1);
        Near(new Vector3(-2, 0, 0), go.Transform.TransformPoint(new Vector3(2, 0, 0)));
        // TransformPoint applies the scale of -1 and gives x = -2, while TransformDirection only
        // rotates and leaves the vector and its length alone.
        Near(new Vector3(2, 0, 0), go.Transform.TransformDirection(new Vector3(2, 0, 0)));
    }

    [Fact]
    public void LookAt_faces_the_target_and_stays_upright()
    {
        var go = new GameObject("eye");
        go.Transform.Position = new Vector3(0, 0, 0);
        go.Transform.LookAt(new Vector3(3, 0, 3));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), go.Transform.Forward);
        Near(Vector3.UnitY, go.Transform.Up);
        // The target lies equally far along x and z, so the yaw is 45 degrees, counted from +z
        // towards +x.
        Assert.Equal(45f, go.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Find_by_name_and_path_and_refuses_cycles()
    {
        var level = new GameObject("pei");
        var players = new GameObject("players");
        players.Transform.SetParent(level.Transform);
        var spawns = new GameObject("spawns");
        spawns.Transform.SetParent(players.Transform);

        // Transform.Find starts at the children of the transform, so its path leaves out the
        // transform's own name. GameObject.Find takes a path from a root or a bare name at any
        // depth.
        Assert.Same(spawns.Transform, level.Transform.Find("players/spawns"));
        Assert.Null(level.Transform.Find("players/nothing"));
        Assert.Same(spawns, GameObject.Find("pei/players/spawns"));
        Assert.Same(spawns, GameObject.Find("spawns"));
        Assert.Null(GameObject.Find("/players/spawns")); // rooted path must start at a root

        // The spawns already sit below the level. The call is ignored without an exception, so a
        // caller has to look at Parent to learn that nothing changed.
        level.Transform.SetParent(spawns.Transform); // would make a loop
        Assert.Null(level.Transform.Parent);
    }
}
