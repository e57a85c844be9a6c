/*
 * Puts vehicles through driving, braking, steering, parking, collisions and saving in a simulated
 * world, and checks where they end up. The constructor builds a level plain and one car for each
 * test; the tests then push that car through the drive helper, or swap it for a parked one with
 * parkedOnSlope. They advance time by stepping the host, and a driven car is given its input again
 * before each frame. The limits are tolerances on positions, speeds and angles, so a change in the
 * physics can fail a test without any exception being thrown.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>
/// The ray-cast wheels on the engine's rigid bodies, stepped on the headless host: a car on a flat plain reaches its
/// top speed and no more, turns the way it is steered, stops by its brake and reverses at half speed; a parked one
/// rolls down a slope; one whose wheels hang in the air only falls.
/// </summary>
public class VehiclesWheelTests : SessionTestBase
{
    /// <summary>
    /// The vehicle that the drive helper and speed work on. parkedOnSlope destroys it, so tests
    /// that call that method must use the vehicle it returns.
    /// </summary>
    private readonly Vehicle car;

    public VehiclesWheelTests()
    {
        GamePrefabs.registerAll(Host.Runtime.Resources);
        OfflineRoom();
        ground(Quaternion.Identity);
        car = spawn("car_0", new Vector3(0, 0.1f, 0), 0);
    }

    /// <summary>
    /// The box is 1 m thick and centred at y = -0.5, so its top lies at y = 0 when level. A tilt
    /// turns it about that centre: at 30 degrees the surface at the origin is at -0.5 + 0.5 / cos
    /// 30, about 0.08 m.
    /// </summary>
    private static void ground(Quaternion tilt)
    {
        var plain = new GameObject("plain");
        plain.Transform.SetPositionAndRotation(new Vector3(0, -0.5f, 0), tilt);
        plain.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
    }

    private Vehicle spawn(string name, Vector3 at, float yaw)
    {
        // The right-hand rotation applies first: -90 degrees about x stands the model's z axis
        // upright, then the yaw turns it about the world's vertical. In the other order a yaw
        // would tip the car over.
        var go = Resources.Instantiate("Prefabs/Vehicles/" + name, at, VectorMath.Euler(0, yaw, 0) * VectorMath.Euler(-90, 0, 0));
        Host.StepFrame();
        var v = go.GetComponent<Vehicle>()!;
        Assert.True(v.active);
        Assert.False(v.body!.IsKinematic);
        return v;
    }

    private void drive(float seconds, float steer, float throttle)
    {
        // Counts 60 frames to the second and drops any fraction: 0.4 s gives 24 frames, 0.5 s
        // gives 30.
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            car.drive(steer, throttle);
            Host.StepFrame();
        }
    }

    /// <summary>
    /// A length has no sign and includes sideways and vertical motion, so tests read lastSpeed
    /// where the direction matters.
    /// </summary>
    private float speed => car.body!.Velocity.Length();

    [Fact]
    public void Driving_over_rough_ground_rocks_the_car_a_little_and_the_rocking_dies_away()
    {
        var along = car.Transform.Right with { Y = 0 };
        along = Vector3.Normalize(along);
        var across = Vector3.Cross(Vector3.UnitY, along);
        // Ridges a hand high every metre and a half, as a meadow's ground rolls under the grass.
        for (int i = 0; i < 60; i++)
        {
            var ridge = new GameObject("ridge");
            // LookRotation lays the ridge's 20 m length across the path. The row runs from 6 m to
            // 6 + 1.5 * 59 = 94.5 m ahead, and each top is 0.02 + 0.06 = 0.08 m above the car's
            // origin.
            ridge.Transform.SetPositionAndRotation(car.Transform.Position + along * (6f + 1.5f * i) + new Vector3(0, 0.02f, 0), VectorMath.LookRotation(across));
            ridge.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.12f, 20f);
        }
        float worst = 0f;
        for (int i = 0; i < 6 * 60; i++)
        {
            car.drive(0, 1);
            Host.StepFrame();
            var roof = Vector3.Transform(Vector3.UnitZ, car.Transform.Rotation);
            // The angle between the roof axis and straight up. Rounding can push the component
            // just past 1, where Acos would give NaN, hence the clamp.
            worst = MathF.Max(worst, MathF.Acos(Math.Clamp(roof.Y, -1f, 1f)) * 180f / MathF.PI);
        }
        Assert.True(worst < 12f, $"the car rocked {worst} degrees off upright");
        // Past the ridges, on the flat again, it settles.
        drive(3, 0, 1);
        Assert.InRange(Vector3.Transform(Vector3.UnitZ, car.Transform.Rotation).Y, MathF.Cos(2f * MathF.PI / 180f), 1f);
        var spin = car.body!.AngularVelocity;
        Assert.True(spin.Length() < 0.2f, $"still spinning at {spin}");
    }

    [Fact]
    public void Full_throttle_reaches_the_top_speed_and_holds_it_then_the_brake_stops_the_car()
    {
        var start = car.Transform.Position;
        drive(6, 0, 1);
        Assert.InRange(speed, car.maxSpeed - 1.5f, car.maxSpeed + 0.5f);
        Assert.InRange(car.lastSpeed, car.maxSpeed - 2, car.maxSpeed);
        var heading = car.Transform.Position - start;
        // Straight ahead along the driving axis, and still on its wheels.
        Assert.True(heading.X > 50, $"moved {heading}");
        Assert.InRange(MathF.Abs(heading.Z), 0, 1f);
        Assert.InRange(car.Transform.Position.Y, -0.1f, 0.3f);

        // The sign is read after 30 frames of braking, ahead of the longer stretch that must bring
        // the car to rest.
        drive(0.5f, 0, Vehicle.BRAKE);
        Assert.True(car.lastSpeed < 0, "braking reports a negative speed");
        drive(4, 0, Vehicle.BRAKE);
        Assert.True(speed < 0.5f, $"still at {speed} m/s");
    }

    [Fact]
    public void Reverse_is_capped_at_half_the_top_speed()
    {
        drive(6, 0, -1);
        Assert.InRange(speed, car.maxSpeed / 2 - 1.5f, car.maxSpeed / 2 + 1f);
        Assert.True(car.lastSpeed < 0);
        Assert.True(car.Transform.Position.X < -20);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_turns_the_car_toward_that_side(float steer)
    {
        // Taken before the turn, because the car's own side axis swings with it.
        var side = car.side;
        drive(1, 0, 1);
        drive(0.4f, steer, 1);
        // The driving axis has swung toward the steered side: right is the body's +y.
        float toward = Vector3.Dot(car.ahead, side) * steer;
        // Multiplying by steer makes both cases positive; 0.2 is a swing of about 11.5 degrees.
        Assert.True(toward > 0.2f, $"ahead {car.ahead}, side {side}");
        Assert.InRange(Vector3.Dot(car.roof, Vector3.UnitY), 0.95f, 1f);
    }

    [Fact]
    public void A_stopped_car_does_not_turn_however_it_is_steered()
    {
        var before = car.Transform.Rotation;
        drive(2, 1, 0);
        // A quaternion and its negative are the same rotation, hence the absolute value. A product
        // of 0.9999 allows a turn of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(before, car.Transform.Rotation)) > 0.9999f);
    }

    /// <summary>A car dropped onto a tilted plain, with a player on foot nearby: the wheels of parked vehicles rest, and the body rolls on its spheres.</summary>
    private Vehicle parkedOnSlope(float slope, float yaw, float height, bool dedicated)
    {
        ServerConfig.dedicated = dedicated;
        EngineObject.Destroy(car.GameObject);
        // The level plain is looked up before the tilted one is made, since both carry the same
        // name.
        EngineObject.Destroy(EngineObject.FindObjectsOfType<BoxCollider>().First(c => c.GameObject.Name == "plain").GameObject);
        Player.model = new GameObject("me");
        ground(VectorMath.Euler(0, 0, slope));
        return spawn("car_0", new Vector3(0, height, 0), yaw);
    }

    [Theory]
    [InlineData(30f, true, false)]
    [InlineData(12f, false, false)]
    [InlineData(12f, false, true)]
    public void A_parked_car_rolls_down_a_steep_slope_and_stays_on_a_gentle_one(float slope, bool rolls, bool dedicated)
    {
        var parked = parkedOnSlope(slope, 0, 2.2f, dedicated);
        // The drop from 2.2 m and the settling belong to these three seconds, so they do not count
        // as rolling.
        Host.StepSeconds(3);
        var start = parked.Transform.Position;
        Host.StepSeconds(5);
        var moved = parked.Transform.Position - start;
        if (rolls) Assert.True(moved.Y < -1f && MathF.Abs(moved.X) > 2f, $"moved {moved}");
        else Assert.True(moved.Length() < 0.1f, $"moved {moved}");
    }

    [Theory]
    [InlineData("driven")]
    [InlineData("thrown up")]
    [InlineData("hit by a crate")]
    public void A_parked_car_rests_out_of_the_physics_and_wakes_when_driven_thrown_or_hit(string wake)
    {
        var parked = parkedOnSlope(0f, 30f, 1.2f, false);
        Host.StepSeconds(4);
        var body = parked.body!;
        // Without this check a body that had never rested would pass the wake test at once.
        Assert.True(body.IsResting, "a parked car on flat ground should rest");
        var start = parked.Transform.Position;
        bool woke = false;
        switch (wake)
        {
            case "driven":
                Player.model = null;
                for (int i = 0; i < 60; i++)
                {
                    parked.drive(0, 1);
                    Host.StepFrame();
                    // Gathered after each frame, so a body that wakes and rests again before the
                    // loop ends still counts.
                    woke |= !body.IsResting;
                }
                Assert.True(Vector3.Distance(parked.Transform.Position, start) > 1f, $"drove only to {parked.Transform.Position} from {start}");
                break;
            case "thrown up":
                Vehicle.throwUp(body, 20, 5);
                for (int i = 0; i < 30; i++)
                {
                    Host.StepFrame();
                    woke |= !body.IsResting;
                }
                Assert.True(parked.Transform.Position.Y > start.Y + 1f, $"only at {parked.Transform.Position} from {start}");
                break;
            default:
                var crate = new GameObject("crate");
                // Starts 4 m away along z and flies level because its gravity is off. At 12 m/s it
                // covers that distance in about a third of a second, well inside the 60 frames.
                crate.Transform.Position = start + new Vector3(0, 0.6f, -4f);
                crate.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
                var cb = crate.AddComponent<Rigidbody>();
                cb.Mass = 200;
                cb.UseGravity = false;
                cb.Velocity = new Vector3(0, 0, 12);
                for (int i = 0; i < 60; i++)
                {
                    Host.StepFrame();
                    woke |= !body.IsResting;
                }
                // The crate met the car and shoved it along, as it did before cars rested.
                Assert.True(parked.Transform.Position.Z > start.Z + 1f, $"the car stayed at {parked.Transform.Position}, the crate went to {cb.Position}");
                break;
        }
        Assert.True(woke, $"the car went on resting when {wake}");
    }

    [Theory]
    [InlineData(0f, 37.6f, true)]
    [InlineData(3f, 300.5f, true)]
    [InlineData(8f, 123.4f, true)]
    [InlineData(8f, 203f, false)]
    public void A_parked_vehicle_comes_back_from_three_restarts_where_it_stood_and_facing_as_it_did(float slope, float yaw, bool dedicated)
    {
        var parked = parkedOnSlope(slope, yaw, 2f, dedicated);
        Host.StepSeconds(10);
        // Reassigns the captured parked variable, so the checks below read the reloaded vehicle.
        // The old one is destroyed immediately, before its successor is put in the same place. A
        // record that does not parse gives null, and the test fails at Value.
        void restart()
        {
            // The save, and the load that puts the vehicle back 0.1 m above its saved place.
            var saved = SpawnVehicles.parseRecord(SpawnVehicles.record(parked).TrimEnd(';'))!.Value;
            EngineObject.DestroyImmediate(parked.GameObject);
            var go = Resources.Instantiate("Prefabs/Vehicles/car_0", saved.position + new Vector3(0, 0.1f, 0), saved.rotation);
            Host.StepSeconds(10);
            parked = go.GetComponent<Vehicle>()!;
        }
        // The first save keeps whole degrees only; from then on each comes back as it was saved.
        restart();
        // Measured only after the first restart, because a yaw of 37.6 is saved as 37 and the lost
        // fraction would look like a turn.
        var first = parked.Transform.Position;
        var heading = parked.ahead;
        for (int i = 0; i < 3; i++) restart();
        var moved = parked.Transform.Position - first;
        Assert.True(MathF.Abs(moved.Y) < 0.05f && moved.Length() < 0.1f, $"moved {moved}");
        // Both headings are flattened first, so pitch on the slope does not count as turning.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(heading with { Y = 0 }), Vector3.Normalize(parked.ahead with { Y = 0 })), -1f, 1f)) * Mathf.Rad2Deg;
        Assert.True(turned < 1f, $"turned {turned} degrees");
    }

    [Theory]
    [InlineData(202.99997f, "203")]   // a saved 203 read back from the rotation
    [InlineData(202.99f, "202")]
    [InlineData(359.9999f, "0")]
    [InlineData(37.6f, "37")]
    [InlineData(-0.4f, "0")]
    [InlineData(float.NaN, "0")]
    public void A_saved_angle_is_whole_degrees_truncated_without_losing_one_to_float_noise(float angle, string written)
    {
        // Noise just under a whole number is forgiven, while a real fraction is cut: 202.99997
        // gives 203 but 202.99 gives 202. What comes to 360 is written as 0, and so are -0.4 and
        // NaN.
        Assert.Equal(written, SpawnVehicles.wholeDegrees(angle));
    }

    [Fact]
    public void Wheels_in_the_air_only_let_the_body_fall()
    {
        car.Transform.Position = new Vector3(0, 20, 0);
        car.body!.Velocity = new Vector3(5, 0, 0);
        // Ten frames of falling from 20 m leave the wheels far above the ground, so nothing but
        // the fall should change the body's motion.
        Host.StepFrames(10);
        Assert.All([car.frontLeftWheel!, car.backRightWheel!], w => Assert.False(w.grounded));
        Assert.InRange(car.body.Velocity.X, 4.5f, 5f);
        Assert.True(car.body.Velocity.Y < -1f);
    }
}

