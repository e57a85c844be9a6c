/*
 * Checks which objects hear trigger enter, stay and exit, in what order, and what starts or ends a
 * contact. Most tests call ZoneAndBall for a trigger box and a distant kinematic ball, move or
 * change one of them, run physics steps, and compare the text that Recorder components left in a
 * shared log. That log is static and outlives a test, so it has to be cleared before a scene is
 * used. Later tests cover layers, throwing callbacks and exact shape overlap.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

public class PhysicsTriggerTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// One list for all recorders, so the order of callbacks across different objects can be
        /// compared as well as their content. An entry reads listener, event, other collider.
        /// </summary>
        public static readonly List<string> Log = new();

        protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{Name}:enter:{other.Name}");
        protected internal override void OnTriggerStay(Collider other) => Log.Add($"{Name}:stay:{other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Log.Add($"{Name}:exit:{other.Name}");
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    /// <summary>A trigger box at the origin and a kinematic ball 5 m away, both recording.</summary>
    private static (BoxCollider Zone, SphereCollider Ball) ZoneAndBall(PhysicsScene s)
    {
        Recorder.Log.Clear();
        var zone = s.Box("zone", Vector3.Zero, new Vector3(2));
        zone.IsTrigger = true;
        zone.GameObject.AddComponent<Recorder>();
        var ball = s.Sphere("ball", new Vector3(5, 0, 0), 0.5f);
        // Kinematic, so gravity leaves the ball where a test puts it. This body is also what lets
        // the pair trigger at all, as the zone has none.
        ball.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        ball.GameObject.AddComponent<Recorder>();
        return (zone, ball);
    }

    private static void Physics1(PhysicsScene s) => s.Host.StepFrame(0.02);

    [Fact]
    public void EnterOnceThenStayEachStepThenExitOnBothSides()
    {
        using var s = new PhysicsScene();
        var (_, ball) = ZoneAndBall(s);
        Physics1(s);
        Assert.Empty(Recorder.Log);
        ball.Transform.Position = new Vector3(1.4f, 0, 0); // reaches 0.1 m into the zone
        Physics1(s);
        Physics1(s);
        // Three steps inside give one enter and two stays: the step that reports the enter does
        // not report a stay as well.
        Physics1(s);
        ball.Transform.Position = new Vector3(1.6f, 0, 0); // 0.1 m clear
        Physics1(s);
        Physics1(s);
        Assert.Equal(new[]
        {
            "zone:enter:ball", "ball:enter:zone",
            "zone:stay:ball", "ball:stay:zone",
            "zone:stay:ball", "ball:stay:zone",
            "zone:exit:ball", "ball:exit:zone",
        }, Recorder.Log);
    }

    [Fact]
    public void CollidersWithoutABodyNeverTrigger()
    {
        using var s = new PhysicsScene();
        var (_, ball) = ZoneAndBall(s);
        EngineObject.DestroyImmediate(ball.GetComponent<Rigidbody>());
        ball.Transform.Position = Vector3.Zero;
        s.Host.StepFrames(3);
        Assert.Empty(Recorder.Log);
        // A character motor counts as a body.
        s.Character(new Vector3(0, -1, 0)).GameObject.AddComponent<Recorder>();
        Physics1(s);
        // The ball still sits in the zone without a body, so the exact list shows both that the
        // character is heard and that the ball stays silent.
        Assert.Equal(new[] { "zone:enter:player", "player:enter:zone" }, Recorder.Log);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter, and C# does not allow a
    /// parameter type less accessible than its method.
    /// </summary>
    public enum Ending { DestroyBall, DestroyZone, DeactivateBall, DisableBallCollider, DisableZoneCollider }

    /// <summary>
    /// An object that was destroyed or deactivated gets no exit itself; the surviving side does.
    /// Disabling just a collider leaves both objects active, so both are told.
    /// </summary>
    [Theory]
    // A destroy lands at the end of the frame, after that frame's physics step still saw the pair.
    [InlineData(Ending.DestroyBall, new[] { "zone:stay:ball", "ball:stay:zone", "zone:exit:ball" })]
    [InlineData(Ending.DestroyZone, new[] { "zone:stay:ball", "ball:stay:zone", "ball:exit:zone" })]
    [InlineData(Ending.DeactivateBall, new[] { "zone:exit:ball" })]
    [InlineData(Ending.DisableBallCollider, new[] { "zone:exit:ball", "ball:exit:zone" })]
    [InlineData(Ending.DisableZoneCollider, new[] { "zone:exit:ball", "ball:exit:zone" })]
    public void ContactEndsWhenASideGoesAway(Ending ending, string[] expected)
    {
        using var s = new PhysicsScene();
        var (zone, ball) = ZoneAndBall(s);
        ball.Transform.Position = Vector3.Zero;
        Physics1(s);
        Recorder.Log.Clear();
        switch (ending)
        {
            case Ending.DestroyBall: EngineObject.Destroy(ball.GameObject); break;
            case Ending.DestroyZone: EngineObject.Destroy(zone.GameObject); break;
            case Ending.DeactivateBall: ball.GameObject.SetActive(false); break;
            case Ending.DisableBallCollider: ball.Enabled = false; break;
            case Ending.DisableZoneCollider: zone.Enabled = false; break;
        }
        // For the destroy cases the first step still reports a stay and the exit follows later.
        // The remaining steps show that an ended contact is not reported again.
        Physics1(s);
        Physics1(s);
        Physics1(s);
        Assert.Equal(expected, Recorder.Log);
    }

    [Fact]
    public void AColliderPutUnderABodyTriggersAndTakenOffItStops()
    {
        using var s = new PhysicsScene();
        var (_, ball) = ZoneAndBall(s);
        // A plain box in the zone: no body, so no contact, and the world has looked it up as such.
        var crate = s.Box("crate", new Vector3(0.5f, 0, 0), new Vector3(0.5f));
        crate.GameObject.AddComponent<Recorder>();
        Physics1(s);
        Assert.Null(crate.AttachedRigidbody);
        Assert.Empty(Recorder.Log);
        // Carried by the ball's body: now it has one and the zone hears it.
        crate.Transform.SetParent(ball.Transform, true);
        // The null answer given above must not be kept: the new parent's body has to be found at
        // once, before another step runs.
        Assert.Same(ball.GetComponent<Rigidbody>(), crate.AttachedRigidbody);
        Physics1(s);
        Assert.Contains("zone:enter:crate", Recorder.Log);
        Recorder.Log.Clear();
        crate.Transform.SetParent(null, true);
        Physics1(s);
        // The ball's recorder is missing from this list: once detached, the crate no longer
        // reports to the body that carried it.
        Assert.Equal(new[] { "zone:exit:crate", "crate:exit:zone" }, Recorder.Log);
    }

    [Fact]
    public void TwoTriggersPairOnlyWhenOneHasABody()
    {
        using var s = new PhysicsScene();
        var (zone, ball) = ZoneAndBall(s);
        ball.IsTrigger = true;
        ball.Transform.Position = Vector3.Zero;
        Physics1(s);
        Assert.Equal(new[] { "zone:enter:ball", "ball:enter:zone" }, Recorder.Log);
        Recorder.Log.Clear();
        EngineObject.DestroyImmediate(ball.GetComponent<Rigidbody>());
        Physics1(s);
        // The shapes still overlap here; losing the one body is enough to end the pair, and both
        // sides hear it.
        Assert.Equal(new[] { "zone:exit:ball", "ball:exit:zone" }, Recorder.Log);
        _ = zone;
    }

    [Fact]
    public void ManyPairsComeInAFixedOrderAndTheBodyObjectHearsItsChildren()
    {
        using var s = new PhysicsScene();
        Recorder.Log.Clear();
        var a = s.Box("zoneA", Vector3.Zero, new Vector3(2));
        var b = s.Box("zoneB", new Vector3(0.5f, 0, 0), new Vector3(2));
        a.IsTrigger = b.IsTrigger = true;
        a.GameObject.AddComponent<Recorder>();
        b.GameObject.AddComponent<Recorder>();
        // A body whose collider sits on a child: the body's object is told too.
        var car = new GameObject("car");
        car.AddComponent<Rigidbody>().IsKinematic = true;
        car.AddComponent<Recorder>();
        var bumper = s.Sphere("bumper", new Vector3(30, 0, 0), 0.5f);
        bumper.Transform.SetParent(car.Transform, true);
        bumper.GameObject.AddComponent<Recorder>();
        // The bumper sits 30 m along X from the car, so moving the car to -30 brings it to the
        // origin, inside both zones. The zones overlap each other too, but neither has a body, so
        // they form no pair.
        car.Transform.Position = new Vector3(-30, 0, 0);
        Physics1(s);
        Assert.Equal(new[]
        {
            "zoneA:enter:bumper", "bumper:enter:zoneA", "car:enter:zoneA",
            "zoneB:enter:bumper", "bumper:enter:zoneB", "car:enter:zoneB",
        }, Recorder.Log);
    }

    [Fact]
    public void IgnoredLayersAndThrowingCallbacksDoNotStopTheOthers()
    {
        using var s = new PhysicsScene();
        var (zone, ball) = ZoneAndBall(s);
        ball.GameObject.Layer = 9;
        zone.GameObject.Layer = 20;
        Physics.IgnoreLayerCollision(9, 20);
        ball.Transform.Position = Vector3.Zero;
        Physics1(s);
        Assert.Empty(Recorder.Log);
        Physics.IgnoreLayerCollision(9, 20, false);
        var thrower = zone.GameObject.AddComponent<Thrower>();
        Physics1(s);
        // The thrower shares the zone's object, yet the ball's entry still follows and the
        // exception does not escape the step, which would fail the test here.
        Assert.Equal(new[] { "zone:enter:ball", "ball:enter:zone" }, Recorder.Log);
        Assert.True(thrower.Enabled);
    }

    [Fact]
    public void ShapesOverlapExactlyNotByBounds()
    {
        using var s = new PhysicsScene();
        var (zone, ball) = ZoneAndBall(s);
        // Near the zone's corner but outside it: the bounds overlap, the shapes do not.
        ball.Transform.Position = new Vector3(1.4f, 1.4f, 0);
        // The zone's corner is at (1, 1), about 0.57 from the ball's centre and so beyond its 0.5
        // radius, though the ball's bounds begin at 0.9.
        Physics1(s);
        Assert.Empty(Recorder.Log);
        // Turned 45 degrees, the zone's corner reaches a ball its face would miss.
        ball.Transform.Position = new Vector3(1.85f, 0, 0);
        Physics1(s);
        Assert.Empty(Recorder.Log);
        // The ball's near side is at 1.35. The face stops at 1, but the turned corner reaches the
        // square root of 2, about 1.41.
        zone.Transform.Rotation = VectorMath.Euler(0, 0, 45);
        Physics1(s);
        Assert.Contains("zone:enter:ball", Recorder.Log);
        // A box body against a box zone, crossed like a plus sign (no corner of either inside the other).
        Recorder.Log.Clear();
        var plank = s.Box("plank", new Vector3(50, 0, 0), new Vector3(6, 0.2f, 0.2f));
        plank.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        plank.GameObject.AddComponent<Recorder>();
        var bar = s.Box("bar", new Vector3(50, 0, 0), new Vector3(0.2f, 6, 0.2f));
        bar.IsTrigger = true;
        Physics1(s);
        // Filtered by listener because the ball is still inside the turned zone and goes on
        // logging.
        Assert.Equal(new[] { "plank:enter:bar" }, Recorder.Log.Where(l => l.StartsWith("plank")));
        // A capsule body crossing a trigger's edge.
        var pill = s.Add<CapsuleCollider>("pill", new Vector3(100, 0, 0), c => { c.Direction = CapsuleDirection.X; c.Height = 10; c.Radius = 0.3f; });
        pill.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        pill.GameObject.AddComponent<Recorder>();
        // The post's underside is at y 0.3, level with the top of the pill's 0.3 radius, so the
        // two barely touch. An overlap test with a stricter margin would lose this contact.
        var post = s.Box("post", new Vector3(104.5f, 0.5f, 0), new Vector3(0.2f, 0.4f, 0.2f));
        post.IsTrigger = true;
        Physics1(s);
        Assert.Contains("pill:enter:post", Recorder.Log);
    }
}
