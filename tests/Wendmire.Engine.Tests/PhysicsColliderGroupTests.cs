using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

/// <summary>
/// A group's parts are filed only when something could meet them, and every query, contact and trigger that
/// could still meets each part where it stands, never where it was.
/// </summary>
public class PhysicsColliderGroupTests
{
    private const int BodyLayer = 14;
    private const int OtherLayer = 3;
    private static readonly Vector3 Forward = new(0, 0, 1);

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Met = new();
        protected internal override void OnTriggerEnter(Collider other) => Met.Add(other.Name);
    }

    /// <summary>A figure: a root with a group, a torso box a metre up and an arm box swung out to one side.</summary>
    private static (GameObject Root, ColliderGroup Group, BoxCollider Torso, BoxCollider Arm) Figure(PhysicsScene s, Vector3 at)
    {
        var root = GameObject.Create("figure", at, Quaternion.Identity);
        root.Layer = BodyLayer;
        var group = root.AddComponent<ColliderGroup>();
        group.Radius = 2f;
        var torso = s.Box("torso", Vector3.Zero, new Vector3(0.5f, 0.8f, 0.3f), layer: BodyLayer);
        torso.Transform.SetParent(root.Transform, false);
        torso.Transform.LocalPosition = new Vector3(0, 1, 0);
        var shoulder = new GameObject("shoulder") { Layer = BodyLayer };
        shoulder.Transform.SetParent(torso.Transform, false);
        shoulder.Transform.LocalPosition = new Vector3(0.3f, 0.3f, 0);
        var arm = s.Box("arm", Vector3.Zero, new Vector3(0.6f, 0.15f, 0.15f), layer: BodyLayer);
        arm.Transform.SetParent(shoulder.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0.3f, 0, 0);
        return (root, group, torso, arm);
    }

    public enum Look { Raycast, SphereCast, RaycastAll, Linecast, OverlapSphere, CheckSphere, LineBlockers }

    /// <summary>Whether a look from 10 m in front of a point, or at it, on the body's layer meets the collider.</summary>
    private static bool Meets(Look look, Vector3 point, Collider c)
    {
        var from = point - Forward * 10;
        int mask = 1 << BodyLayer;
        switch (look)
        {
            case Look.Raycast:
                return Physics.Raycast(from, Forward, out var hit, 20, mask) && hit.Collider == c && MathF.Abs(hit.Point.Z - c.Bounds.Min.Z) < 0.05f;
            case Look.SphereCast:
                return Physics.SphereCast(from, 0.05f, Forward, out var swept, 20, mask) && swept.Collider == c;
            case Look.RaycastAll:
                return Physics.RaycastAll(from, Forward, 20, mask).Any(h => h.Collider == c);
            case Look.Linecast:
                return Physics.Linecast(from, point + Forward * 10, out var line, mask) && line.Collider == c;
            case Look.OverlapSphere:
                return Physics.OverlapSphere(point, 0.05f, mask).Contains(c);
            case Look.CheckSphere:
                return Physics.CheckSphere(point, 0.05f, mask);
            default:
                var blockers = new List<Collider>();
                Physics.LineBlockers(from, 20, mask, blockers);
                return blockers.Contains(c) && PhysicsWorld.LineBlocked(blockers, from, point + Forward * 10);
        }
    }

    public static TheoryData<Look> EveryLook => new(Enum.GetValues<Look>());

    [Theory]
    [MemberData(nameof(EveryLook))]
    public void A_part_left_unfiled_while_nothing_could_meet_it_is_met_where_it_stands_and_not_where_it_was(Look look)
    {
        using var s = new PhysicsScene();
        var (root, group, _, arm) = Figure(s, Vector3.Zero);
        s.Box("post", new Vector3(100, 0, 0), Vector3.One, layer: OtherLayer);
        Assert.True(Meets(look, arm.Bounds.Center, arm));
        var was = arm.Bounds.Center;
        for (int step = 1; step <= 6; step++)
        {
            // The figure walks off across several cells and swings its arm up; meanwhile only looks that
            // could not meet it run: on another layer, or on its layer far from it.
            root.Transform.Position = new Vector3(step * 7f, 0, step * 3f);
            arm.Transform.Parent!.LocalRotation = Quaternion.CreateFromAxisAngle(Forward, step * 0.25f);
            Assert.True(Physics.Raycast(new Vector3(100, 0, -5), Forward, out _, 20, 1 << OtherLayer));
            Assert.False(Physics.Raycast(new Vector3(-200, 1, -5), Forward, out _, 20, 1 << BodyLayer));
            Assert.True(group.HasUnfiledMoves);
        }
        var now = arm.Transform.Parent!.Position + Vector3.Transform(new Vector3(0.3f, 0, 0), arm.Transform.Parent.Rotation);
        Assert.True(Meets(look, now, arm), $"{look} at the arm's place now");
        Assert.False(Meets(look, was, arm), $"{look} at the arm's first place");
    }

    [Fact]
    public void A_body_s_trigger_meets_the_parts_of_a_group_nothing_else_looked_at()
    {
        using var s = new PhysicsScene();
        var (root, group, torso, _) = Figure(s, new Vector3(0, 0, 0));
        var bumper = s.Box("bumper", new Vector3(30, 1, 0), new Vector3(1, 1, 1));
        bumper.IsTrigger = true;
        bumper.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var seen = bumper.GameObject.AddComponent<Recorder>();
        s.Host.StepFrame(0.02);
        // The figure walks up to the bumper between steps; the bumper is the only thing that looks.
        for (int i = 1; i <= 30 && seen.Met.Count == 0; i++)
        {
            root.Transform.Position = new Vector3(i, 0, 0);
            s.Host.StepFrame(0.02);
        }
        // The arm, out 0.9 m in front, is met at the first step that takes it past the bumper's face (29.5 m).
        Assert.Equal(["arm"], seen.Met);
        Assert.Equal(29f, root.Transform.Position.X);
        Assert.Same(group, torso.group);
    }

    [Fact]
    public void A_walker_s_capsule_meets_a_group_s_trigger_part_where_it_is_and_leaves_plain_parts_unfiled()
    {
        using var s = new PhysicsScene();
        var walker = s.Character(new Vector3(0, 0, 0));
        var seen = walker.GameObject.AddComponent<Recorder>();
        var (ghost, _, ghostTorso, ghostArm) = Figure(s, new Vector3(-6, 0, 0));
        ghostTorso.IsTrigger = true;
        ghostArm.IsTrigger = true;
        // A crowd of plain bodies jostling round the walker: its capsule pairs only with triggers.
        var (crowd, crowdGroup, _, _) = Figure(s, new Vector3(0.2f, 0, 0.2f));
        s.Host.StepFrame(0.02);
        for (int i = 1; i <= 12 && seen.Met.Count == 0; i++)
        {
            ghost.Transform.Position = new Vector3(-6 + i * 0.5f, 0, 0);
            crowd.Transform.Position = new Vector3(0.2f, 0, 0.2f + 0.01f * i);
            s.Host.StepFrame(0.02);
            Assert.True(crowdGroup.HasUnfiledMoves, $"step {i}");
        }
        // The ghost's arm reaches 0.9 m out and the capsule 0.3 m: they meet at the first step within 1.2 m.
        Assert.Equal(["arm"], seen.Met);
        Assert.Equal(-1f, ghost.Transform.Position.X);
    }

    [Fact]
    public void Parts_that_came_before_their_group_join_it_and_parts_of_a_group_that_went_move_on_their_own()
    {
        using var s = new PhysicsScene();
        var root = GameObject.Create("figure", Vector3.Zero, Quaternion.Identity);
        var bone = s.Box("bone", Vector3.Zero, Vector3.One, layer: BodyLayer);
        bone.Transform.SetParent(root.Transform, false);
        var group = root.AddComponent<ColliderGroup>();
        Assert.Equal(1, group.MemberCount);
        root.Transform.Position = new Vector3(0, 0, 40);
        Assert.True(group.HasUnfiledMoves);
        Assert.True(Physics.Raycast(new Vector3(0, 0, 30), Forward, out var hit, 20, 1 << BodyLayer));
        Assert.Same(bone, hit.Collider);

        group.Enabled = false;
        Assert.Equal(0, group.MemberCount);
        root.Transform.Position = new Vector3(0, 0, 80);
        Assert.False(group.HasUnfiledMoves);
        Assert.False(Physics.Raycast(new Vector3(0, 0, 30), Forward, out _, 20, 1 << BodyLayer));
        Assert.True(Physics.Raycast(new Vector3(0, 0, 70), Forward, out hit, 20, 1 << BodyLayer));
        Assert.Same(bone, hit.Collider);

        // A part destroyed leaves the group and is met nowhere.
        group.Enabled = true;
        Assert.Equal(1, group.MemberCount);
        EngineObject.DestroyImmediate(bone);
        Assert.Equal(0, group.MemberCount);
        Assert.False(Physics.Raycast(new Vector3(0, 0, 70), Forward, out _, 20, 1 << BodyLayer));
    }

    [Fact]
    public void A_part_that_reaches_past_its_group_s_radius_widens_it_and_is_then_met_where_it_goes()
    {
        using var s = new PhysicsScene();
        var (root, group, _, arm) = Figure(s, Vector3.Zero);
        group.Radius = 0.5f;
        // The first filing finds the arm out past half a metre.
        Assert.True(Physics.Raycast(arm.Bounds.Center - Forward * 5, Forward, out _, 10, 1 << BodyLayer));
        Assert.True(group.Radius > 1.2f);
        root.Transform.Position = new Vector3(20, 0, 0);
        var at = arm.Bounds.Center;
        Assert.True(Meets(Look.Raycast, at, arm));
    }
}
