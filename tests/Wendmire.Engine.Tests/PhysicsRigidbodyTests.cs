/*
 * Puts rigidbodies through simulated scenes and checks where they end up: rest, bounces, stacking,
 * force modes, kinematic motion and refused input. A test builds a PhysicsScene, places colliders,
 * adds a Rigidbody and sets its state, then advances s.Host by frames or seconds before reading
 * pose and velocity back. Contact solving is approximate, so settled poses are compared with
 * ranges, while speeds that follow from a plain force or impulse are compared to a few decimals.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

public class PhysicsRigidbodyTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// The size is the edge of a cube, so a crate of size 1 on ground whose top is at y 0 rests
    /// with its centre at 0.5. That figure is behind most of the height ranges below.
    /// </summary>
    private static Rigidbody Crate(PhysicsScene s, Vector3 at, Quaternion? rotation = null, float size = 1f)
    {
        var box = s.Box("crate", at, new Vector3(size), rotation);
        return box.GameObject.AddComponent<Rigidbody>();
    }

    [Fact]
    public void ADroppedCrateComesToRestOnTheGround()
    {
        using var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = Crate(s, new Vector3(0, 3, 0));
        s.Host.StepSeconds(3);
        Assert.Equal(0.5f, crate.Position.Y, 1);
        Assert.InRange(crate.Position.Y, 0.47f, 0.52f);
        Assert.True(crate.Velocity.Length() < 0.05f, $"still moving at {crate.Velocity}");
        Assert.True(crate.AngularVelocity.Length() < 0.05f);
        Assert.InRange(MathF.Abs(crate.Position.X) + MathF.Abs(crate.Position.Z), 0, 0.01f);
    }

    [Fact]
    public void ABodyAtRestWithAVanishingTurnStaysSoundForMinutes()
    {
        // A turn whose length squares to zero in single precision while the vector itself does not: its axis is
        // 0/0 unless the body comes to rest first. Two minutes of steps, with drag dividing it down each one.
        using var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = Crate(s, new Vector3(2, 0.5f, 1));
        crate.AngularDrag = 0.05f;
        // 1e-23 squared is 1e-46, under the smallest single of about 1.4e-45, so the squared
        // length comes out as zero while two components do not.
        crate.AngularVelocity = new Vector3(1e-23f, 0, 1e-23f);
        crate.Velocity = new Vector3(1e-24f, 0, 0);
        var probe = s.Box("wall", new Vector3(2, 0.5f, 3), new Vector3(1, 1, 1));
        s.Host.StepSeconds(120);
        var p = crate.Position;
        var q = crate.Rotation;
        // A NaN or an infinity in one term makes the whole sum non-finite, so one check covers all
        // seven components.
        Assert.True(float.IsFinite(p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W), $"pose went bad: {p} {q}");
        Assert.InRange(crate.AngularVelocity.Length(), 0, 0.05f);
        Assert.InRange(Vector3.Distance(p, new Vector3(2, 0.5f, 1)), 0, 0.05f);
        // Queries beside it still answer.
        Assert.True(s.World.Raycast(new Vector3(2, 0.5f, -3), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(crate.GameObject, hit.Collider!.GameObject);
        Assert.True(s.World.Raycast(new Vector3(2, 0.5f, 6), -Vector3.UnitZ, out hit, 10f));
        Assert.Same(probe.GameObject, hit.Collider!.GameObject);
    }

    [Fact]
    public void APoseThatIsNotANumberIsRefusedAndTheObjectStaysWhereItWas()
    {
        using var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = Crate(s, new Vector3(0, 0.5f, 0));
        s.Host.StepSeconds(1);
        var before = crate.Position;
        var t = crate.Transform;
        // Bad values go in through the transform as well as the body, since either could carry a
        // NaN into the simulation. One bad component must refuse the whole call: the good 1s
        // beside a NaN may not move the crate either.
        t.Position = new Vector3(float.NaN, 0, 0);
        t.Rotation = new Quaternion(float.NaN, 0, 0, 1);
        t.LocalPosition = new Vector3(0, float.PositiveInfinity, 0);
        t.SetPositionAndRotation(new Vector3(1, 1, float.NaN), Quaternion.Identity);
        crate.MovePosition(new Vector3(float.NaN, 1, 1));
        // An all-zero quaternion is finite but has no length to normalise by, so a finiteness
        // check alone would let it through.
        crate.MoveRotation(new Quaternion(0, 0, 0, 0));
        crate.AddForce(new Vector3(float.NaN, 0, 0));
        crate.AddTorque(new Vector3(0, float.PositiveInfinity, 0));
        s.Host.StepSeconds(1);
        Assert.InRange(Vector3.Distance(crate.Position, before), 0, 0.01f);
        Assert.True(float.IsFinite(crate.Rotation.W));
        Assert.True(s.World.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 5f));
        Assert.Same(crate.GameObject, hit.Collider!.GameObject);
    }

    [Fact]
    public void ATiltedCrateTipsOverAndLiesFlat()
    {
        using var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = Crate(s, new Vector3(0, 2, 0), VectorMath.Euler(0, 0, 25));
        s.Host.StepSeconds(5);
        // Lying on a face: one of its axes points straight up and its centre sits half a side up.
        var up = crate.Transform.Up;
        // The starting tilt is about Z, so whichever way the crate falls, its local up or local
        // right ends up vertical. The 0.99 limit is the cosine of about 8 degrees.
        var right = crate.Transform.Right;
        float alignment = MathF.Max(MathF.Abs(up.Y), MathF.Abs(right.Y));
        Assert.True(alignment > 0.99f, $"not flat: up {up}, right {right}");
        Assert.InRange(crate.Position.Y, 0.46f, 0.53f);
        Assert.True(crate.Velocity.Length() < 0.05f, $"still moving at {crate.Velocity}");
    }

    [Fact]
    public void ABouncyBallBouncesOnTerrainThenSettlesOnIt()
    {
        using var s = new PhysicsScene();
        var t = s.Terrain(new Vector3(-50, 0, -50), new Vector3(100, 20, 100), 33, (_, _) => 2f);
        var ball = s.Sphere("grenade", new Vector3(0, 6, 0), 0.1f);
        ball.Bounciness = 0.5f;
        var body = ball.GameObject.AddComponent<Rigidbody>();
        // Highest centre since the first landing; collected any earlier, the starting height of 6
        // would win. If a bounce kept half the speed, the ball would regain a quarter of its 3.9 m
        // fall, from 2.1 to about 3.1, inside the range checked below.
        float top = 0;
        bool landed = false;
        for (int i = 0; i < 400; i++)
        {
            s.Host.StepFrame(Step);
            if (body.Position.Y < 2.2f) landed = true;
            if (landed) top = MathF.Max(top, body.Position.Y);
        }
        Assert.InRange(top, 2.5f, 4f); // came back up a fair part of the 4 m drop
        Assert.Equal(t.SampleHeight(body.Position) + 0.1f, body.Position.Y, 1);
        Assert.True(body.Velocity.Length() < 0.1f);
    }

    [Fact]
    public void AFastProjectileDoesNotPassAThinWall()
    {
        using var s = new PhysicsScene();
        // The wall fills z 9.9 to 10.1. Steps of 4 m would put the bullet at 8 and then 12, so
        // testing end positions alone would miss the hit.
        s.Box("wall", new Vector3(0, 0, 10), new Vector3(4, 4, 0.2f));
        var bullet = s.Sphere("projectile", Vector3.Zero, 0.05f).GameObject.AddComponent<Rigidbody>();
        bullet.UseGravity = false;
        bullet.Velocity = new Vector3(0, 0, 200); // 4 m per step
        s.Host.StepFrames(10, Step);
        Assert.True(bullet.Position.Z < 9.9f, $"went through to {bullet.Position}");
    }

    /// <summary>
    /// Force and Acceleration are multiplied by the step length; Force and Impulse are divided by
    /// the mass. So 1500 * 0.02 / 3 gives 10, 100 * 0.02 gives 2 whatever the mass, 10 / 2 gives 5,
    /// and VelocityChange stays 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1500f, 1f, 30f)] // 1500 N for one 0.02 s step on 1 kg
    [InlineData(ForceMode.Force, 1500f, 3f, 10f)]
    [InlineData(ForceMode.Acceleration, 100f, 3f, 2f)]
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f)]
    public void ForceModesChangeVelocityAsNamed(ForceMode mode, float amount, float mass, float speed)
    {
        using var s = new PhysicsScene();
        var body = s.Sphere("ball", Vector3.Zero, 0.1f).GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = mass;
        body.AddForce(new Vector3(amount, 0, 0), mode);
        s.Host.StepFrame(Step);
        Assert.Equal(speed, body.Velocity.X, 3);
        s.Host.StepFrame(Step);
        Assert.Equal(speed, body.Velocity.X, 3); // a force lasts one step only
    }

    [Fact]
    public void GravityDragAndTorqueIntegrate()
    {
        using var s = new PhysicsScene();
        var body = Crate(s, new Vector3(0, 100, 0), size: 2f);
        s.Host.StepFrames(50, Step);
        Assert.Equal(-9.81f, body.Velocity.Y, 2);
        Assert.Equal(100 - 0.5f * 9.81f, body.Position.Y, 0);
        // A cube of side 2 and mass 1 has inertia 2/3 about each axis.
        body.AngularDrag = 0;
        // An impulse of 2 over an inertia of 2/3 gives 3 rad/s. It is read back with no step in
        // between, so the impulse must act during the call.
        body.AddTorque(new Vector3(0, 2, 0), ForceMode.Impulse);
        Assert.Equal(3f, body.AngularVelocity.Y, 3);
        // Drag times step is 20 here; a plain factor of 1 - 20 would reverse and enlarge the
        // velocity, yet the body has to slow down.
        body.Drag = 1000;
        s.Host.StepFrames(5, Step);
        Assert.True(body.Velocity.Length() < 0.1f);
        Physics.Gravity = Vector3.Zero;
        body.Drag = 0;
        body.Velocity = Vector3.Zero;
        s.Host.StepFrames(5, Step);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void KinematicBodiesIgnoreGravityAndMoveWhereTold()
    {
        using var s = new PhysicsScene();
        var body = Crate(s, new Vector3(0, 5, 0));
        body.IsKinematic = true;
        s.Host.StepFrames(10, Step);
        Assert.Equal(5f, body.Position.Y, 4);
        body.MovePosition(new Vector3(1, 5, 0));
        body.MoveRotation(VectorMath.Euler(0, 90, 0));
        s.Host.StepFrame(Step);
        Assert.Equal(new Vector3(1, 5, 0), body.Position);
        // The reported velocity is the move divided by the step: 1 m in 0.02 s is 50 m/s.
        Assert.Equal(50f, body.Velocity.X, 2);
        // A falling crate lands on the kinematic one.
        var top = Crate(s, new Vector3(1, 7, 0));
        s.Host.StepSeconds(2);
        Assert.InRange(top.Position.Y, 5.95f, 6.05f);
    }

    [Fact]
    public void TwoCratesStackAndAHitPushesTheOther()
    {
        using var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var low = Crate(s, new Vector3(0, 0.5f, 0));
        var high = Crate(s, new Vector3(0, 2, 0));
        s.Host.StepSeconds(3);
        Assert.InRange(low.Position.Y, 0.45f, 0.53f);
        Assert.InRange(high.Position.Y, 1.42f, 1.55f);
        // A ball rolled into a crate moves it.
        var ball = s.Sphere("ball", new Vector3(-5, 0.5f, 5), 0.5f).GameObject.AddComponent<Rigidbody>();
        var lone = Crate(s, new Vector3(0, 0.5f, 5));
        // The ball starts 4 m from the crate's face, half a second away at 8 m/s, which leaves
        // about a second for the push.
        ball.Velocity = new Vector3(8, 0, 0);
        s.Host.StepSeconds(1.5);
        Assert.True(lone.Position.X > 0.2f, $"crate at {lone.Position}");
        Assert.True(ball.Position.X < lone.Position.X);
    }

    [Fact]
    public void CompoundBodiesMoveTheirChildColliders()
    {
        using var s = new PhysicsScene();
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(0, 3, 0);
        var body = car.AddComponent<Rigidbody>();
        foreach (var x in new[] { -1f, 1f })
        {
            var wheel = s.Sphere("wheel", new Vector3(x, 2.6f, 0), 0.4f);
            wheel.Friction = 0;
            // Passing true keeps the world pose, so the wheel's centre stays 0.4 below the car's
            // origin. With the 0.4 radius its bottom is 0.8 below, hence the resting height of
            // about 0.8.
            wheel.Transform.SetParent(car.Transform, true);
        }
        car.AddComponent<BoxCollider>().Size = new Vector3(3, 0.5f, 1);
        s.Host.StepSeconds(3);
        // Resting on the wheels: their bottoms touch the ground.
        Assert.InRange(car.Transform.Position.Y, 0.75f, 0.85f);
        // At rest the box top is near 1.05 and the wheel tops near 0.8, so this ray meets the
        // car's own box first, and the hit must name the body that carries it.
        Assert.True(Physics.Raycast(new Vector3(1, 5, 0), -VectorMath.Up, out var hit));
        Assert.Same(body, hit.Rigidbody);
    }
}
