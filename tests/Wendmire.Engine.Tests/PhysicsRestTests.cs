/*
 * Checks that a body whose forces cancel out leaves the simulation step, and that outside changes
 * bring it back. Park builds the common start: a crate on the ground with a Brake that cancels
 * gravity, stepped until it can rest. One test then confirms that resting leaves the pose
 * untouched; the other applies one named change, steps 30 frames and checks both that the crate
 * woke and, for most changes, that it moved as physics demands.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

/// <summary>Bodies held exactly still rest out of the step, and every kind of change brings them back.</summary>
public class PhysicsRestTests
{
    /// <summary>Holds its body against gravity each step, as a parked vehicle's brakes do.</summary>
    private sealed class Brake : Behaviour
    {
        /// <summary>
        /// Cleared by the tests to let gravity act on the body again.
        /// </summary>
        public bool Holding = true;

        protected internal override void FixedUpdate()
        {
            // Needs a Rigidbody on the same object, which Park adds before the Brake.
            var b = GameObject.GetComponent<Rigidbody>()!;
            // A force of mass times reversed gravity, renewed each fixed step, leaves a net force
            // of zero.
            if (Holding) b.AddForce(-Physics.Gravity * b.Mass);
        }
    }

    private sealed class Parked
    {
        public required PhysicsScene Scene;
        public required BoxCollider Ground;
        public required Rigidbody Crate;
        public required Brake Brake;
    }

    private static Parked Park(PhysicsScene s)
    {
        // The top of the ground is at -0.5 + 0.5 = 0, exactly where the crate's underside is, so
        // the crate starts in contact without overlap.
        var ground = s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Made before anything that meets it, so between it and a later body it is the one that resolves the pair.
        var crate = s.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One).GameObject;
        var body = crate.AddComponent<Rigidbody>();
        var brake = crate.AddComponent<Brake>();
        // Gives the crate time to come to rest; callers assert IsResting before they rely on it.
        s.Host.StepSeconds(0.5);
        return new Parked { Scene = s, Ground = ground, Crate = body, Brake = brake };
    }

    [Fact]
    public void AHeldBodyRestsAndItsPoseIsLeftAlone()
    {
        using var s = new PhysicsScene();
        var p = Park(s);
        Assert.True(p.Crate.IsResting);
        // The version tells whether the pose was written at all, which equal positions alone could
        // not show.
        int pose = p.Crate.Transform.PoseVersion;
        var at = p.Crate.Position;
        s.Host.StepSeconds(2);
        Assert.True(p.Crate.IsResting);
        Assert.Equal(pose, p.Crate.Transform.PoseVersion);
        Assert.Equal(at, p.Crate.Position);
        // A crate under plain gravity is never held exactly still by this solver: it is stepped as before.
        var loose = s.Box("loose", new Vector3(5, 0.5f, 0), Vector3.One).GameObject.AddComponent<Rigidbody>();
        s.Host.StepSeconds(1);
        Assert.False(loose.IsResting);
    }

    /// <summary>
    /// Each name selects the change in the test's first switch and, where a result is checked, the
    /// expectation in the second, so a new name needs its cases there.
    /// </summary>
    public static TheoryData<string> Wakes => new()
    {
        "impulse", "velocity", "transform", "brake off", "falling crate", "wall moved in", "ground gone", "collider added",
    };

    [Theory]
    [MemberData(nameof(Wakes))]
    public void EachKindOfChangeWakesARestingBody(string wake)
    {
        using var s = new PhysicsScene();
        var p = Park(s);
        Assert.True(p.Crate.IsResting);
        var at = p.Crate.Position;
        Rigidbody? other = null;
        BoxCollider? wall = null;
        switch (wake)
        {
            case "impulse": p.Crate.AddForce(new Vector3(3, 0, 0), ForceMode.Impulse); break;
            case "velocity": p.Crate.Velocity = new Vector3(0, 0, 2); break;
            case "transform": p.Crate.Transform.Position = at + new Vector3(0, 0, 0.5f); break;
            case "brake off": p.Brake.Holding = false; break;
            case "falling crate":
                // The falling crate's underside starts 1.5 above the resting one, and at a speed
                // of 8 it arrives well within the 0.6 seconds stepped below.
                other = s.Box("falling", new Vector3(0.3f, 3f, 0), Vector3.One).GameObject.AddComponent<Rigidbody>();
                other.Velocity = new Vector3(0, -8, 0);
                break;
            case "wall moved in":
                wall = s.Box("wall", new Vector3(3, 0.5f, 0), new Vector3(1, 3, 3));
                // At x = 3 the wall is clear of the crate, which must still be resting after this;
                // only the move to 0.8, where the wall overlaps it by 0.2, may wake it.
                s.Host.StepSeconds(0.2);
                Assert.True(p.Crate.IsResting);
                wall.Transform.Position = new Vector3(0.8f, 0.5f, 0);
                break;
            // The brake has to go as well, since it would otherwise hold the crate in the air
            // without any ground.
            case "ground gone": p.Ground.Enabled = false; p.Brake.Holding = false; break;
            // The top of the step is at 0.2, inside the crate's lower part, so the crate should be
            // pushed up by more than 0.1.
            case "collider added": s.Box("step", new Vector3(0, 0.1f, 0), new Vector3(0.5f, 0.2f, 0.5f)); break;
        }
        bool woke = false;
        for (int i = 0; i < 30; i++)
        {
            s.Host.StepFrame(0.02);
            // Collected over all frames because the crate may wake and come to rest again before
            // the loop ends.
            woke |= !p.Crate.IsResting;
        }
        Assert.True(woke, $"still resting after '{wake}'");
        var now = p.Crate.Position;
        switch (wake)
        {
            case "impulse": Assert.True(now.X > at.X + 0.1f, $"not pushed: {now}"); break;
            case "velocity": Assert.True(now.Z > at.Z + 0.1f, $"not moved: {now}"); break;
            case "brake off": Assert.InRange(now.Y, 0.45f, 0.53f); break; // it was on the ground: it stays there
            case "falling crate":
                // Two unit boxes overlap well before their centres come this close.
                Assert.True(Vector3.Distance(other!.Position, now) > 0.9f, $"the falling crate went into it: {other.Position} and {now}");
                break;
            case "wall moved in": Assert.True(now.X < at.X - 0.15f, $"not pushed out of the wall: {now}"); break;
            case "ground gone": Assert.True(now.Y < at.Y - 0.5f, $"did not fall: {now}"); break;
            case "collider added": Assert.True(now.Y > at.Y + 0.1f, $"not pushed up by the step: {now}"); break;
        }
    }
}
