/*
 * Drives a CharacterController through small scenes of boxes and terrain and checks where it ends
 * up and which contacts it reports. Each test builds its own PhysicsScene, released by using, and
 * most add the floor and then call Walk, which alternates one Move with one frame step. Expected
 * positions follow from the geometry: the character's position is at its feet, and unless resized
 * it is 2 m tall with a 0.3 m radius.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

public class PhysicsCharacterTests
{
    private static readonly Vector3 Gravity = new(0, -9.81f, 0);
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Centred half a metre down and 1 m thick, so its top lies at y = 0.
    /// </summary>
    private static void Floor(PhysicsScene s) => s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));

    /// <summary>Walks at <paramref name="speed"/> along <paramref name="direction"/> with gravity, as the game's movement does.</summary>
    private static void Walk(PhysicsScene s, CharacterController c, Vector3 direction, float speed, float seconds)
    {
        // The direction must not be zero, since normalizing it would give NaN.
        var d = Vector3.Normalize(direction);
        for (int i = 0; i < (int)(seconds / Frame); i++)
        {
            // Gravity is used as a steady falling speed, not built up: about 0.16 m down per
            // frame, which also keeps the character pressed to the ground.
            c.Move((d * speed + Gravity) * Frame);
            s.Host.StepFrame(Frame);
        }
    }

    [Fact]
    public void StandsOnTheFloorAndIsGrounded()
    {
        using var s = new PhysicsScene();
        Floor(s);
        var c = s.Character(new Vector3(0, 1, 0));
        // Almost no sideways speed, but a real direction for Walk to normalize. The 1 m drop takes
        // about 7 of the frames.
        Walk(s, c, Vector3.UnitX, 0.001f, 1f);
        Assert.Equal(0f, c.Transform.Position.Y, 2);
        Assert.True(c.IsGrounded);
        Assert.True((c.CollisionFlags & CollisionFlags.Below) != 0);
    }

    [Fact]
    public void WalkingIntoAWallStopsAtItAndSlidesAlongIt()
    {
        using var s = new PhysicsScene();
        Floor(s);
        s.Box("wall", new Vector3(0, 1.5f, 5), new Vector3(20, 3, 0.5f));
        var c = s.Character(Vector3.Zero);
        Walk(s, c, Vector3.UnitZ, 4, 3f);
        // The wall is 0.5 m thick around z = 5, so its near face is at 4.75 and the capsule's
        // middle stops a radius earlier, at 4.45.
        float face = 5 - 0.25f;
        Assert.InRange(c.Transform.Position.Z, face - 0.3f - 0.01f, face - 0.3f + 0.01f);
        Assert.True((c.CollisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(c.IsGrounded);
        // Diagonally into it: the sideways part of the walk goes on.
        float x0 = c.Transform.Position.X;
        Walk(s, c, new Vector3(1, 0, 1), 4, 1f);
        // A diagonal at 4 m/s has 4 / √2, about 2.83 m/s, along the wall, so one second must keep
        // nearly all of that.
        Assert.InRange(c.Transform.Position.X - x0, 2.5f, 2.9f);
        Assert.True(c.Transform.Position.Z < face - 0.29f);
        // Even one huge move does not pass through it.
        c.Move(new Vector3(0, 0, 30));
        Assert.True(c.Transform.Position.Z < face);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.39f, true)]
    [InlineData(0.6f, false)]
    [InlineData(1.0f, false)]
    public void ClimbsLedgesUpToTheStepOffsetOnly(float ledge, bool climbs)
    {
        using var s = new PhysicsScene();
        Floor(s);
        // The box is 20 m deep around z = 13, so its front edge is at z = 3; half the ledge as its
        // centre height puts the top at exactly the ledge height.
        s.Box("step", new Vector3(0, ledge / 2, 13), new Vector3(10, ledge, 20));
        var c = s.Character(Vector3.Zero, stepOffset: 0.4f);
        Walk(s, c, Vector3.UnitZ, 4, 2.5f);
        var p = c.Transform.Position;
        if (climbs)
        {
            Assert.Equal(ledge, p.Y, 2);
            Assert.True(p.Z > 4, $"stopped at {p}");
            Assert.True(c.IsGrounded);
        }
        else
        {
            Assert.Equal(0f, p.Y, 2);
            // Blocked at the edge, the capsule's middle stays a radius short of it: 3 - 0.3 = 2.7.
            Assert.InRange(p.Z, 3 - 0.3f - 0.02f, 3 - 0.3f + 0.01f);
        }
    }

    [Fact]
    public void FollowsATerrainSlopeUpAndDownAndNeverFallsThrough()
    {
        using var s = new PhysicsScene();
        // Rises 0.5 m per metre of x (26.6 degrees), with bumps.
        var t = s.Terrain(new Vector3(-50, 0, -50), new Vector3(100, 80, 100), 65, (x, z) => 0.5f * x + 0.5f * MathF.Sin(z * 0.7f));
        var start = new Vector3(-40, 0, 0);
        // Even with the bumps the ground is at most about 31 degrees steep, well under the limit
        // of 45.
        var c = s.Character(start with { Y = t.SampleHeight(start) + 0.5f }, slopeLimit: 45);
        for (int i = 0; i < 300; i++)
        {
            c.Move((new Vector3(4, 0, 1) + Gravity) * Frame);
            s.Host.StepFrame(Frame);
            if (i < 20) continue; // settling after the drop
            var p = c.Transform.Position;
            Assert.True(c.IsGrounded, $"airborne at {p} on step {i}");
            // A round base touches a slope beside its lowest point, so the feet hover a little:
            // 0.3 * (1 / cos 26.6° - 1) is about 0.035 m.
            Assert.InRange(p.Y - t.SampleHeight(p), -0.02f, 0.12f);
        }
        // 300 frames at 4 m/s along x make 20 m, so 2 m may be lost to the drop and the climb.
        Assert.True(c.Transform.Position.X > -40 + 18, $"only got to {c.Transform.Position}");
        // Down again, then a fall much faster than a frame should ever bring.
        Walk(s, c, -Vector3.UnitX, 4, 2f);
        var q = c.Transform.Position;
        Assert.InRange(q.Y - t.SampleHeight(q), -0.02f, 0.12f);
        c.Move(new Vector3(0, -500, 0));
        Assert.InRange(c.Transform.Position.Y - t.SampleHeight(c.Transform.Position), -0.02f, 0.12f);
    }

    [Fact]
    public void TooSteepGroundCannotBeWalkedUp()
    {
        using var s = new PhysicsScene();
        Floor(s);
        s.Box("ramp 60", new Vector3(0, 0, 6), new Vector3(6, 0.5f, 8), VectorMath.Euler(-60, 0, 0));
        s.Box("ramp 30", new Vector3(20, 0, 6), new Vector3(6, 0.5f, 8), VectorMath.Euler(-30, 0, 0));
        var steep = s.Character(Vector3.Zero, slopeLimit: 45);
        Walk(s, steep, Vector3.UnitZ, 4, 3f);
        Assert.True(steep.Transform.Position.Y < 0.5f, $"climbed to {steep.Transform.Position}");
        // The 30 degree ramp meets the floor at z = 5.5 and tops out at 2.3 m.
        var gentle = s.Character(new Vector3(20, 0, 3), slopeLimit: 45);
        // 1.4 s at 4 m/s is 5.6 m, reaching z = 8.6 at most, before the ramp's upper end near 9.3,
        // so the walker is still on it when measured.
        Walk(s, gentle, Vector3.UnitZ, 4, 1.4f);
        Assert.True(gentle.Transform.Position.Y > 1.5f, $"stuck at {gentle.Transform.Position}");
    }

    [Fact]
    public void CeilingsStopAJumpAndRaiseAbove()
    {
        using var s = new PhysicsScene();
        Floor(s);
        s.Box("ceiling", new Vector3(0, 2.6f, 0), new Vector3(10, 0.2f, 10));
        var c = s.Character(Vector3.Zero);
        var flags = c.Move(new Vector3(0, 1, 0));
        Assert.True((flags & CollisionFlags.Above) != 0);
        // The ceiling's underside is at 2.5 m, which leaves a 2 m character 0.5 m of the 1 m asked
        // for.
        Assert.InRange(c.Transform.Position.Y, 0.48f, 0.51f);
        Assert.False(c.IsGrounded);
    }

    [Fact]
    public void ResizingChangesTheCapsuleAndDisablingTurnsItOff()
    {
        using var s = new PhysicsScene();
        Floor(s);
        var c = s.Character(Vector3.Zero);
        Assert.True(Physics.Raycast(new Vector3(0, 1.8f, -5), Vector3.UnitZ, out var hit));
        Assert.Same(c, hit.Collider);
        c.Height = 1.1f;
        // Height and centre change together: half of 1.1 keeps the feet at 0 and puts the top at
        // 1.1, under the ray at 1.8 but above the one at 1.0. No frame is stepped, so queries must
        // see the new shape at once.
        c.Center = new Vector3(0, 0.55f, 0);
        Assert.False(Physics.Raycast(new Vector3(0, 1.8f, -5), Vector3.UnitZ, out _));
        Assert.True(Physics.Raycast(new Vector3(0, 1.0f, -5), Vector3.UnitZ, out _));
        c.Enabled = false;
        Assert.False(Physics.Raycast(new Vector3(0, 1.0f, -5), Vector3.UnitZ, out _));
        // A disabled controller neither moves nor reports contacts.
        Assert.Equal(CollisionFlags.None, c.Move(new Vector3(0, 0, 3)));
        Assert.Equal(Vector3.Zero, c.Transform.Position);
    }

    [Fact]
    public void OwnChildCollidersAndTriggersDoNotBlock()
    {
        using var s = new PhysicsScene();
        Floor(s);
        var c = s.Character(Vector3.Zero);
        var hitZone = s.Box("hit zone", new Vector3(0, 1, 0.5f), new Vector3(0.6f, 0.6f, 0.6f));
        // Keeps its world place, z from 0.2 to 0.8, which overlaps the capsule and would hold it
        // back if a character's own children counted as obstacles.
        hitZone.Transform.SetParent(c.Transform, true);
        var zone = s.Box("zone", new Vector3(0, 1, 3), new Vector3(4, 2, 1));
        zone.IsTrigger = true;
        Walk(s, c, Vector3.UnitZ, 4, 1.5f);
        // The walk covers 6 m, right through the trigger between z = 2.5 and 3.5.
        Assert.True(c.Transform.Position.Z > 5, $"blocked at {c.Transform.Position}");
        Assert.Equal(c.Transform.Position.Z + 0.5f, hitZone.Transform.Position.Z, 3);
    }

    [Fact]
    public void VelocityReportsTheLastMove()
    {
        using var s = new PhysicsScene();
        Floor(s);
        var c = s.Character(Vector3.Zero);
        s.Host.StepFrame(Frame);
        Walk(s, c, Vector3.UnitX, 3, 0.5f);
        Assert.Equal(3f, c.Velocity.X, 1);
    }
}
