/*
 * Checks vehicle rules at two levels. Parsing, spawn choice, display text and repainting are
 * called as plain functions with fixed inputs, while seats, damage, fuel, movement reports and
 * tools run on a real vehicle in a stepped engine host. The second kind starts from parkedCar,
 * carWithPassenger or toolBench, which open an offline room and lay a floor, then adds players
 * through avatar, calls the vehicle's request methods and steps frames where a rule runs over
 * time. Order matters there: a player needs an avatar before asking for a seat, and some outcomes
 * are read only after a frame. Tests also write static state such as Ocean.level,
 * ServerConfig.pvp, Player.model, NetworkUserList.users and SpawnVehicles.models.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Net;

namespace Wendmire.Game.Tests;

/// <summary>
/// The vehicle rules as tables: the save text both ways, the speed and fuel displays, the spawn table from a seeded
/// draw, the rolled condition, paint, and the master's seat, condition and bumper rules on an offline room.
/// </summary>
public class VehiclesRulesTests : SessionTestBase
{
    /// <summary>
    /// The templates have to be registered before a test instantiates a vehicle by its prefab path.
    /// The expected texts below use a point for decimals, whatever culture is set here.
    /// </summary>
    public VehiclesRulesTests()
    {
        GamePrefabs.registerAll(Host.Runtime.Resources);
        UseAwkwardCulture();
    }

    // ---- the save text ----------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(12.349f, "12.34")]
    [InlineData(-3.001f, "-3.01")]
    [InlineData(100.25f, "100.25")]
    [InlineData(0.21f, "0.21")]
    [InlineData(-0.21f, "-0.21")]
    [InlineData(7f, "7")]
    [InlineData(0.9f, "0.9")]
    public void Numbers_are_floored_to_hundredths_in_the_invariant_culture(float value, string written) =>
        Assert.Equal(written, SpawnVehicles.floor2(value));

    /// <summary>
    /// A record is twelve fields, each closed by a colon, and a semicolon ends it; parseRecord
    /// takes it without the semicolon. Angles lose their fraction on writing (270.9 becomes 270,
    /// 90.2 becomes 90), so the rotation is compared with the whole degrees, not with what was
    /// passed in. A null colour is written as three zeros.
    /// </summary>
    [Fact]
    public void A_record_is_written_and_read_back()
    {
        string text = SpawnVehicles.record("car_1", 37, 5, new Vector3(100.25f, 12.5f, -40.75f), new Vector3(270.9f, 90.2f, 0), new Color(0.5f, 0.21f, 0.9f));
        Assert.Equal("car_1:37:5:100.25:12.5:-40.75:270:90:0:0.5:0.21:0.9:;", text);
        Assert.Equal("policeCar_0:3:4:1:2:3:0:0:0:0:0:0:;", SpawnVehicles.record("policeCar_0", 3, 4, new Vector3(1, 2, 3), Vector3.Zero, null));
        var r = SpawnVehicles.parseRecord(text.TrimEnd(';'))!.Value;
        Assert.Equal(("car_1", 37, 5), (r.name, r.health, r.fuel));
        Assert.Equal(new Vector3(100.25f, 12.5f, -40.75f), r.position);
        Assert.Equal(new Color(0.5f, 0.21f, 0.9f, 1f), r.color);
        var e = VectorMath.ToEuler(r.rotation);
        Assert.InRange(e.X, 269.9f, 270.1f);
        Assert.InRange(e.Y, 89.9f, 90.1f);
    }

    /// <summary>
    /// Each case breaks one thing: no text, too few fields, an unknown name, a word for health, a
    /// comma as decimal sign, a position that is not a number, a negative health, and a path in
    /// front of a valid name. A health above the maximum is not among them: the parser lets it
    /// through, and fill brings it down to the limit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("car_1:37:5:100.25:12.5")]
    [InlineData("rocket_9:37:5:1:2:3:0:0:0:0:0:0:")]
    [InlineData("car_1:lots:5:1:2:3:0:0:0:0:0:0:")]
    [InlineData("car_1:37:5:1,5:2:3:0:0:0:0:0:0:")]
    [InlineData("car_1:37:5:NaN:2:3:0:0:0:0:0:0:")]
    [InlineData("car_1:-4:5:1:2:3:0:0:0:0:0:0:")]
    [InlineData("../../car_1:37:5:1:2:3:0:0:0:0:0:0:")]
    public void A_malformed_record_is_refused(string record) => Assert.Null(SpawnVehicles.parseRecord(record));

    /// <summary>
    /// Five slots meet three saved records. The unreadable middle one uses up its slot without
    /// giving a vehicle, so the saved ones come out as two, and 5 - 3 = 2 slots are left for new
    /// vehicles. A saved vehicle is put 0.1 above its written height, hence 12.6 for 12.5.
    /// </summary>
    [Fact]
    public void Saved_vehicles_fill_their_slots_bad_ones_leave_theirs_empty_and_the_rest_are_new()
    {
        OfflineRoom();
        string saved = "car_1:37:5:100.25:12.5:-40.75:270:90:0:0.5:0.21:0.9:;bogus;van_0:500:3:1:2:3:270:0:0:0:0:0:;";
        var points = new List<Transform> { point("policeCar", 10), point("nowhere", 20), point("fireCar", 30) };
        SpawnVehicles.fill(5, saved, points, new Seeded(1));
        var made = SpawnVehicles.models.Select(g => g.GetComponent<Vehicle>()!).ToList();
        Assert.Equal(["car_1", "van_0"], made.Take(2).Select(v => v.GameObject.Name));
        var car = made[0];
        Assert.Equal((37, 5), (car.health, car.fuel));
        Assert.Equal(new Vector3(100.25f, 12.6f, -40.75f), car.Transform.Position);
        Host.StepFrame();
        Assert.Equal(new Color(0.5f, 0.21f, 0.9f, 1f), car.GetComponent<Painter>()!.color);
        // Out-of-range numbers are held to the template's limits.
        Assert.Equal((made[1].maxHealth, 3), (made[1].health, made[1].fuel));
        // Two slots were new: the unknown point yields nothing, so of three points at most two vehicles came.
        var fresh = made.Skip(2).Select(v => v.GameObject.Name).ToArray();
        // Two draws from three points, none drawn twice, can meet the unknown point once at most,
        // so at least one new vehicle must appear.
        Assert.InRange(fresh.Length, 1, 2);
        Assert.All(fresh, n => Assert.Contains(n, (string[])["policeCar_0", "fireTruck_0"]));
    }

    /// <summary>
    /// Position and rotation must both be zero for a record to count as lost. Such a vehicle keeps
    /// its saved health and fuel and only its place is chosen anew, at a point whose name yields
    /// its kind.
    /// </summary>
    [Fact]
    public void A_vehicle_saved_at_the_origin_with_no_turn_goes_back_to_a_spawn_point_of_its_kind()
    {
        // What a build that wrote a pose which was not a number as zeros left behind: two such, one sound.
        OfflineRoom();
        // The first and third records have six zeros for their pose; the second has a real one and
        // must stay where it was saved.
        string saved = "policeCar_0:80:9:0:0:0:0:0:0:0.1:0.2:0.3:;car_1:37:5:100.25:12.5:-40.75:270:90:0:0.5:0.21:0.9:;fireTruck_0:60:4:0:0:0:0:0:0:0:0:0:;";
        // Each point has its own X, so the X of a vehicle tells which point it was given: 20 is
        // the only police point, 30 the only fire point, and 10 or 40 are civilian.
        var points = new List<Transform> { point("civilianCar", 10), point("policeCar", 20), point("fireCar", 30), point("civilianCar", 40) };
        SpawnVehicles.fill(4, saved, points, new Seeded(3));
        var made = SpawnVehicles.models.Select(g => g.GetComponent<Vehicle>()!).ToList();
        Assert.Equal(["policeCar_0", "car_1", "fireTruck_0"], made.Take(3).Select(v => v.GameObject.Name));
        Assert.Equal(20f, made[0].Transform.Position.X, 3);
        Assert.Equal((80, 9), (made[0].health, made[0].fuel));
        Assert.Equal(new Vector3(100.25f, 12.6f, -40.75f), made[1].Transform.Position);
        Assert.Equal(30f, made[2].Transform.Position.X, 3);
        // The points the lost ones took are not drawn again: the one new vehicle stands at a civilian point.
        Assert.Equal(4, made.Count);
        // With 20 and 30 taken by the relocated vehicles, the fourth slot can only draw 10 or 40.
        // A point handed out twice would put two vehicles inside each other.
        Assert.Contains(made[3].Transform.Position.X, (float[])[10f, 40f]);
        Assert.All(made, v => Assert.NotEqual(Vector3.Zero, v.Transform.Position));
    }

    /// <summary>
    /// Makes a bare spawn point. Its name decides which vehicle it yields, and its X serves as the
    /// mark by which a test recognises it.
    /// </summary>
    private static Transform point(string name, float x)
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(new Vector3(x, 0, 0), Quaternion.Identity);
        return go.Transform;
    }

    /// <summary>A seeded draw, so the spawn table is checked without luck.</summary>
    private sealed class Seeded(int seed) : SpawnVehicles.RandomDraw
    {
        private readonly Random random = new(seed);
        public override float value() => (float)random.NextDouble();
        /// <summary>
        /// Random.Next throws when the minimum is above the maximum, so an empty or reversed range
        /// gives min here instead.
        /// </summary>
        public override int range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);
    }

    /// <summary>
    /// Columns are point name, a draw u, a variant n and the expected vehicle. The rows sit on both
    /// sides of each threshold: for a civilian point 0.33 still gives the van, 0.34 and 0.66 a car,
    /// 0.67 the truck; for a military one 0.9 gives a humvee and 0.91 the apc. The variant becomes
    /// the suffix for cars and humvees only, so the truck stays truck_0 with n at 1. An unknown
    /// name gives null.
    /// </summary>
    public static readonly TheoryData<string, float, int, string?> spawnTable = new()
    {
        { "civilianCar", 0.9f, 0, "truck_0" },
        { "civilianCar", 0.67f, 1, "truck_0" },
        { "civilianCar", 0.66f, 1, "car_1" },
        { "civilianCar", 0.34f, 0, "car_0" },
        { "civilianCar", 0.33f, 1, "van_0" },
        { "policeCar", 0.99f, 1, "policeCar_0" },
        { "fireCar", 0f, 0, "fireTruck_0" },
        { "militaryCar", 0.9f, 1, "humvee_1" },
        { "militaryCar", 0.91f, 0, "apc_0" },
        { "medicalCar", 0.5f, 0, "medic_0" },
        { "boat", 0.5f, 0, null },
    };

    [Theory]
    [MemberData(nameof(spawnTable))]
    public void Each_spawn_point_name_yields_its_vehicle(string point, float u, int n, string? vehicle) =>
        Assert.Equal(vehicle, SpawnVehicles.vehicleFor(point, u, n));

    /// <summary>
    /// The vehicle code finds its parts by these child paths, so a template that lacks one would
    /// fail only when that vehicle is spawned or used. Looping over NAMES means a newly added name
    /// is checked as well.
    /// </summary>
    [Fact]
    public void Every_name_the_points_yield_has_a_template_with_the_children_the_vehicle_needs()
    {
        foreach (string name in SpawnVehicles.NAMES)
        {
            var go = Resources.Instantiate("Prefabs/Vehicles/" + name, Vector3.Zero, Quaternion.Identity);
            Assert.NotNull(go.GetComponent<Vehicle>());
            Assert.Equal(Vehicle.TAG, go.Tag);
            foreach (string child in (string[])["seats/0", "wheels/wheelFrontLeft/wheel", "wheels/wheelBackRight/wheel", "steerer", "light_0",
                         "light_2", "lightSmoke", "darkSmoke", "fire", "bumper"])
                Assert.True(go.Transform.Find(child) is not null, $"{name} has no {child}");
            // Checked both ways: the three emergency vehicles must have a siren, and the others
            // must not.
            Assert.Equal(name is "policeCar_0" or "fireTruck_0" or "medic_0", go.Transform.Find("siren") is not null);
            EngineObject.Destroy(go);
        }
    }

    /// <summary>
    /// v decides the health and w the fuel, independently of each other. A fuel of -1 in a row is a
    /// marker, not a result: it says that the amount is itself drawn, and the test then accepts 5
    /// to 19.
    /// </summary>
    [Theory]
    [InlineData(0.96f, 0.96f, 10, 100)]
    [InlineData(0.9f, 0.8f, 25, 0)]
    [InlineData(0.6f, 0.2f, 50, -1)]
    [InlineData(0.5f, 0.7f, 100, -1)]
    public void A_new_vehicle_rolls_its_health_and_fuel(float v, float w, int health, int fuel)
    {
        var (h, f) = SpawnVehicles.rollCondition(100, 100, v, w, new Seeded(3));
        Assert.Equal(health, h);
        if (fuel >= 0) Assert.Equal(fuel, f);
        else Assert.InRange(f, 5, 19);
    }

    // ---- the displays ---------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(10, true, "36km/h")]
    [InlineData(10, false, "22mi/h")]
    [InlineData(-10, true, "36km/h")]
    [InlineData(0, false, "0mi/h")]
    [InlineData(22, true, "79km/h")]
    public void The_speed_reads_in_the_players_unit(int speed, bool metric, string text) =>
        Assert.Equal(text, Vehicle.speedText(speed, metric));

    /// <summary>
    /// Both values are rounded down, and a full bar is 90 wide. For 1 of 150 the share is 0.67% and
    /// the bar 0.6, and both read 0; for 149 of 150 they are 99.3% and 89.4, giving 99% and 89. So
    /// 100% shows only for a full tank.
    /// </summary>
    [Theory]
    [InlineData(37, 100, "37%", 33)]
    [InlineData(100, 100, "100%", 90)]
    [InlineData(0, 150, "0%", 0)]
    [InlineData(1, 150, "0%", 0)]
    [InlineData(149, 150, "99%", 89)]
    public void The_fuel_reads_as_a_share_and_a_bar(int fuel, int maxFuel, string text, int bar)
    {
        Assert.Equal(text, Vehicle.fuelText(fuel, maxFuel));
        Assert.Equal(bar, Vehicle.fuelBarWidth(fuel, maxFuel));
    }

    // ---- paint ---------------------------------------------------------------------------------------------------

    [Fact]
    public void Only_opaque_white_takes_the_paint_and_a_repaint_starts_from_the_source()
    {
        var source = new Texture2D(64, 64);
        source.Fill(new Color32(255, 255, 255));
        // Alpha 252 is just short of opaque, so this white pixel must keep its colour; the next
        // one is opaque but not white and must keep its own too.
        source.SetPixel(1, 1, new Color32(255, 255, 255, 252));
        source.SetPixel(2, 2, new Color32(10, 20, 30));
        var red = Painter.repaint(source, new Color(1, 0, 0));
        // Painted from the same source after the red one. Had the first repaint written into the
        // source, no white would be left here and the result would stay red.
        var blue = Painter.repaint(source, new Color(0, 0, 1));
        // The result is 32 by 32 although the source is 64 by 64, and the pixels set at (1, 1) and
        // (2, 2) are found at the same coordinates below, so a corner is taken over rather than
        // the whole picture shrunk.
        Assert.Equal((32, 32), (blue.Width, blue.Height));
        Assert.Equal(new Color32(255, 0, 0), red.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 0, 255), blue.GetPixel(5, 5));
        Assert.Equal(new Color32(255, 255, 255, 252), blue.GetPixel(1, 1));
        Assert.Equal(new Color32(10, 20, 30), blue.GetPixel(2, 2));
    }

    // ---- the master's rules, offline --------------------------------------------------------------------------------

    private (Vehicle car, NetPlayer me) parkedCar()
    {
        // The floor is 1 thick and centred at -0.5, so its top lies at height 0 and the car starts
        // 0.1 above it. The turn of -90 degrees stands the model upright, since its third axis is
        // its up. A frame is stepped before the vehicle is handed to the test.
        var client = OfflineRoom();
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(500, 1, 500);
        var go = Resources.Instantiate("Prefabs/Vehicles/car_0", new Vector3(0, 0.1f, 0), VectorMath.Euler(-90, 0, 0));
        Host.StepFrame();
        return (go.GetComponent<Vehicle>()!, client.LocalPlayer);
    }

    /// <summary>
    /// Gives a network player a body and enters both in NetworkUserList, which is how the rules get
    /// from a NetPlayer to where that player stands. Users are appended, so the first avatar made
    /// in a test is users[0] if the list was empty. The position matters: a seat is refused from 40
    /// m away.
    /// </summary>
    private GameObject avatar(NetPlayer player, Vector3 at)
    {
        var go = new GameObject("walker") { Tag = Player.TAG_PLAYER };
        go.Transform.Position = at;
        go.AddComponent<Life>();
        go.AddComponent<Player>().network = player;
        NetworkUserList.users.Add(new NetworkUser("walker", "", "", "id", 0, player) { avatar = go });
        return go;
    }

    /// <summary>The parked car with another player in its first seat.</summary>
    private (Vehicle car, NetPlayer passenger) carWithPassenger()
    {
        var (car, _) = parkedCar();
        var other = Remote(2);
        avatar(other, new Vector3(2, 0, 2));
        // With nobody else aboard the request gives seat 0, so the passenger is in fact the
        // driver.
        car.askEnter(other);
        return (car, other);
    }

    /// <summary>
    /// A driver's reports one after another along a straight road: each waits so many seconds after the one before
    /// (0: bunched, as after a stall) and goes on so many metres; the number the vehicle takes.
    /// </summary>
    private int reportsTaken(Vehicle car, IEnumerable<(float wait, float metres)> reports)
    {
        // Plays the receiver's part: mayMoveTo only judges a claim, and the caller must store
        // targetPosition when it is taken. After a refusal z keeps growing while targetPosition
        // stays, so the next claim is measured over the whole gap. Each run starts again from the
        // origin.
        float z = 0f;
        int taken = 0;
        car.targetPosition = Vector3.Zero;
        foreach (var (wait, metres) in reports)
        {
            reportClock += wait;
            z += metres;
            var claim = new Vector3(0, 0, z);
            if (!car.mayMoveTo(claim, reportClock)) continue;
            car.targetPosition = claim;
            taken++;
        }
        return taken;
    }

    /// <summary>
    /// A made-up clock in seconds, kept in a field so that it runs on from one reportsTaken call to
    /// the next. Starting again would give the same vehicle reports from its own past.
    /// </summary>
    private float reportClock = 100f;

    private static IEnumerable<(float, float)> repeat(int count, float wait, float metres) => Enumerable.Repeat((wait, metres), count);

    /// <summary>
    /// Fuel has to follow the distance reported, not the claimed speed; otherwise a driver could
    /// claim 0 and travel for free.
    /// </summary>
    [Fact]
    public void The_way_a_drivers_reports_carry_the_vehicle_burns_fuel_even_while_it_claims_to_stand_still()
    {
        var (car, _) = parkedCar();
        car.fuel = 50;
        car.updateSpeed(0);
        // Parked for 20 s: nothing burns.
        Host.StepSeconds(20);
        Assert.Equal(50, car.fuel);
        // 20 s of reports 3 m apart every 0.2 s with the speed claimed 0: it burns about as if it owned to it.
        var at = car.targetPosition;
        // 100 reports of 3 m, one each 0.2 s, make 300 m in 20 s, or 15 m/s. The host is stepped
        // between them so that time passes for the vehicle and it can burn.
        for (int i = 0; i < 100; i++)
        {
            at += new Vector3(0, 0, 3f);
            Assert.True(car.mayMoveTo(at, Time.RealtimeSinceStartup));
            car.targetPosition = at;
            Host.StepSeconds(0.2f);
        }
        // The range leaves room for when in the 20 s the burning falls; its lower end still proves
        // that at least 4 units went.
        Assert.InRange(car.fuel, 50 - 7, 50 - 4);
    }

    /// <summary>
    /// The check works like an allowance that grows with time at motionSpeed and is capped at
    /// MOTION_WINDOW seconds. In the stall run one report comes after 5 s and 24 more with no wait,
    /// so 25 reports of 0.2 s each bring exactly the 5 s of travel that were missed, and all 10 + 1
    /// + 24 + 25 = 60 count. In the parked run 400 m after 30 s would average only 13.3 m/s, yet it
    /// is refused because waiting longer than the window saves up nothing more.
    /// </summary>
    [Fact]
    public void A_drivers_reports_move_the_vehicle_only_as_fast_as_it_goes_and_a_stall_costs_an_honest_driver_nothing()
    {
        var (car, _) = parkedCar();
        float top = car.maxSpeed;
        // The tank must not be empty here: a dry vehicle is held to ROLL_SPEED, which the last
        // part of the test covers.
        car.fuel = car.maxFuel;
        // Flat out for a minute, and half as fast again down a hill or over bumps: every report counts.
        Assert.Equal(300, reportsTaken(car, repeat(300, 0.2f, top * 0.2f)));
        // A whole minute at this pace cannot be carried by saved-up seconds alone, so this pins
        // the lasting limit, not the window.
        Assert.Equal(300, reportsTaken(car, repeat(300, 0.2f, top * 1.5f * 0.2f)));
        // A five-second stall, then its reports all at once, and on as before.
        Assert.Equal(60, reportsTaken(car, repeat(10, 0.2f, top * 0.2f).Append((5f, top * 0.2f)).Concat(repeat(24, 0f, top * 0.2f)).Concat(repeat(25, 0.2f, top * 0.2f))));
        // Parked for a while, then a jump of 400 m: refused, and the next honest report is measured from where it stood.
        Assert.Equal(1, reportsTaken(car, [(30f, 400f), (0.2f, -400f + top * 0.2f)]));
        // Hops of 30 m in one go: no further than a few seconds of its speed take it.
        int hops = reportsTaken(car, [(30f, 0f), .. repeat(40, 0f, 30f)]);
        // The first report stands still and only fills the allowance, so it is subtracted. The 40
        // hops would make 1200 m; after the first refusal each later claim is farther from
        // targetPosition with no time gained, so the rest fail as well. The lower bound keeps the
        // window from shrinking below what a stall needs.
        Assert.InRange((hops - 1) * 30f, top * 3f, car.motionSpeed * Vehicle.MOTION_WINDOW + 1f);
        // Four times its speed for a minute: taken only while the unused seconds last, then held.
        int fast = reportsTaken(car, [(30f, 0f), .. repeat(300, 0.2f, top * 4f * 0.2f)]) - 1;
        // Each taken report stands for 0.8 s of travel at top speed but brings only 0.2 s of time,
        // so the allowance drains. The upper bound is the window plus the time that passed while
        // reports were still taken; the 1 is slack for rounding.
        Assert.InRange(fast * top * 4f * 0.2f, top, car.motionSpeed * (Vehicle.MOTION_WINDOW + fast * 0.2f) + 1f);

        // A dry tank falls but barely rolls: never on its own power.
        car.fuel = 0;
        Assert.Equal(0, reportsTaken(car, [(30f, 400f)]));
        // Rolling at exactly ROLL_SPEED for 20 s must pass whole, so an honest car that has run
        // dry is not frozen while it coasts.
        Assert.Equal(100, reportsTaken(car, repeat(100, 0.2f, Vehicle.ROLL_SPEED * 0.2f)));
        int rolled = reportsTaken(car, [(30f, 0f), .. repeat(300, 0.2f, top * 0.2f)]) - 1;
        // Top speed on a dry tank for 60 s: the distance is bounded by what rolling allows in that
        // minute plus the saved window. Zero is allowed, as the very first step may already be too
        // long.
        Assert.InRange(rolled * top * 0.2f, 0f, Vehicle.ROLL_SPEED * (Vehicle.MOTION_WINDOW + 60f) + 1f);
        float fell = 0f;
        car.targetPosition = Vector3.Zero;
        for (int i = 1; i <= 25; i++)
        {
            reportClock += 0.2f;
            // Depth is counted from i, not from the last place taken, so a refused report leaves a
            // larger step for the next. After 25 reports of 0.2 s the last one lies FALL_SPEED * 5
            // down, and it must be taken for the sum to match.
            var below = new Vector3(0, -Vehicle.FALL_SPEED * 0.2f * i, 0);
            if (!car.mayMoveTo(below, reportClock)) continue;
            car.targetPosition = below;
            fell = -below.Y;
        }
        Assert.Equal(Vehicle.FALL_SPEED * 5f, fell, 0.01f);
        // Nor does it rise faster than it rolls: a climb at a fall's pace is held after the unused seconds.
        float rose = 0f;
        car.targetPosition = Vector3.Zero;
        reportClock += 30f;
        for (int i = 1; i <= 100; i++)
        {
            reportClock += 0.2f;
            // Unlike the fall above, each step starts from the last height taken, so a refused
            // climb is tried again with the same small step as time goes by. That gets out of the
            // rule as much height as it will give in 20 s.
            var above = new Vector3(0, rose + Vehicle.FALL_SPEED * 0.2f, 0);
            if (!car.mayMoveTo(above, reportClock)) continue;
            car.targetPosition = above;
            rose = above.Y;
        }
        // 100 tries of 0.2 s are 20 s, to which the 30 s wait before them adds no more than one
        // full window.
        Assert.InRange(rose, 0f, Vehicle.ROLL_SPEED * (Vehicle.MOTION_WINDOW + 20f) + 1f);
    }

    /// <summary>
    /// The limit is on the size of the speed, so reversing at 5 refuses a player just as driving at
    /// 5 does. The hint is checked along with the request because the two must agree: an offer to
    /// enter that is then refused would mislead the player.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(-5, false)]
    public void The_master_seats_a_player_only_in_a_vehicle_slower_than_5(int speed, bool seated)
    {
        var (car, me) = parkedCar();
        avatar(me, new Vector3(0, 0, 3));
        car.updateSpeed(speed);
        Assert.Equal(speed is > -5 and < 5 ? "Enter" : "", car.hint());
        car.askEnter(me);
        Assert.Equal(seated ? 0 : -1, car.seatOf(me));
    }

    /// <summary>
    /// The keys count from F1 for seat 0, so seat 1 is F2 and seat 3 is F4. The press is fed in
    /// through the touch input and read by control. Leaving seat 0 must also clear
    /// Movement.isDriving and point Movement.seat at the new seat, or the player would go on
    /// steering from the back.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_seat_key_moves_the_seated_player_to_that_seat_and_out_of_the_driver_s(int seat)
    {
        var (car, me) = parkedCar();
        avatar(me, new Vector3(0, 0, 3));
        car.askEnter(me);
        Assert.Equal(0, car.seatOf(me));
        Assert.True(Movement.isDriving);
        InputButtons.touchInput = true;
        InputButtons.pressButton((int)KeyCode.F1 + seat);
        car.control();
        Assert.Equal(seat, car.seatOf(me));
        Assert.False(Movement.isDriving);
        Assert.Equal(car.Transform.Find(Vehicle.SEATS)!.Find(seat.ToString(System.Globalization.CultureInfo.InvariantCulture)), Movement.seat);
    }

    [Fact]
    public void A_seat_is_refused_from_afar_a_second_player_gets_the_next_one_and_a_swap_to_a_taken_seat_fails()
    {
        var (car, me) = parkedCar();
        avatar(me, new Vector3(0, 0, 40));
        car.askEnter(me);
        Assert.Equal(-1, car.seatOf(me));
        var other = Remote(2);
        avatar(other, new Vector3(2, 0, 2));
        car.askEnter(other);
        Assert.Equal(0, car.seatOf(other));
        // A player who has no seat in this vehicle cannot get one by asking for a swap; that would
        // get round the distance check of askEnter.
        car.askSwap(me, 1);
        Assert.Equal(-1, car.seatOf(me));
        // Seat 0 is taken, by the asker, and there is no seat 9: both requests must leave the
        // player where it sits, without failing on the index.
        car.askSwap(other, 0);
        car.askSwap(other, 9);
        Assert.Equal(0, car.seatOf(other));
        car.askSwap(other, 3);
        Assert.Equal(3, car.seatOf(other));
        // A swap has to free the old seat too, otherwise one player would hold two.
        Assert.Null(car.passengers[0]);
        car.eject(other);
        Assert.All(car.passengers, p => Assert.Null(p));
    }

    /// <summary>
    /// All three ways out of the driver's seat must end alike. The vehicle becomes an ordinary
    /// simulated body here and takes over the last claimed speed, 12 m/s along its ahead direction,
    /// instead of stopping dead. The speed shown by lastSpeed drops to 0 at once, as no driver is
    /// left to report it.
    /// </summary>
    [Theory]
    [InlineData("eject")]
    [InlineData("disconnect")]
    [InlineData("swap")]
    public void A_driver_who_leaves_the_seat_leaves_the_vehicle_rolling_on_at_its_speed_and_read_as_stopped(string how)
    {
        var (car, _) = parkedCar();
        var driver = Remote(2);
        avatar(driver, new Vector3(2, 0, 2));
        car.askEnter(driver);
        Assert.Equal(0, car.seatOf(driver));
        car.updateSpeed(12);
        switch (how)
        {
            case "eject": car.eject(driver); break;
            case "disconnect": car.onPlayerDisconnected(driver); break;
            default: car.askSwap(driver, 1); break;
        }
        Assert.Null(car.passengers[0]);
        Assert.Equal(0, car.lastSpeed);
        Assert.False(car.body!.IsKinematic);
        Assert.Equal(12f, Vector3.Dot(car.body.Velocity, car.ahead), 2);
        // Nobody drives: the tank holds however long it rolls and stands.
        int fuel = car.fuel;
        // Eight seconds cover both the rolling and the standing; fuel is burned for a driver's
        // travel, not for mere motion.
        Host.StepSeconds(8);
        Assert.Equal(fuel, car.fuel);
    }

    /// <summary>
    /// Wrecking and mending have different limits: 10 is still whole and 9 is a wreck, but a wreck
    /// needs 30 to be mended, so 29 is not enough. The gap stops a vehicle near the limit from
    /// flipping back and forth. The last steps show that health and fuel stop at 0 and fuel at its
    /// maximum, however large the amount.
    /// </summary>
    [Fact]
    public void Damage_wrecks_at_9_ejects_everybody_and_a_repair_above_29_mends_it()
    {
        var (car, other) = carWithPassenger();
        car.damage(car.health - 10);
        Host.StepFrame();
        Assert.False(car.wrecked);
        car.damage(1);
        Host.StepFrame();
        Assert.True(car.wrecked);
        // The step after the damage matters: the test reads the wreck and the emptied seats only
        // once a frame has run, while heal is read back at once.
        Assert.Equal(-1, car.seatOf(other));
        Assert.Equal("", car.hint());
        car.heal(20);
        Assert.Equal(29, car.health);
        Assert.True(car.wrecked);
        car.heal(1);
        Assert.False(car.wrecked);
        car.damage(500);
        Assert.Equal(0, car.health);
        car.fill(1000);
        Assert.Equal(car.maxFuel, car.fuel);
        car.burn(1000);
        Assert.Equal(0, car.fuel);
    }

    [Theory]
    // walls beside the car, on its left (-side) and right (+side) -> where a player steps out
    [InlineData(false, false, "left")]
    [InlineData(true, false, "right")]
    [InlineData(false, true, "left")]
    [InlineData(true, true, "roof")]
    public void A_player_steps_out_on_the_left_else_on_the_right_else_onto_the_roof(bool leftWall, bool rightWall, string exit)
    {
        var (car, _) = parkedCar();
        Host.StepSeconds(0.5f);
        var at = car.Transform.Position;
        var (side, roof) = (car.side, car.roof);
        // Puts a wall on one side, -1 for left and 1 for right. Its centre is 2 m out and 1 m up,
        // by the spot 2.5 m out and 1 m up where a player would step out, and it takes the car's
        // rotation so that it stands with the model.
        void Wall(float towards)
        {
            var wall = new GameObject("wall");
            wall.Transform.Position = at + roof + side * towards * 2f;
            wall.Transform.Rotation = car.Transform.Rotation;
            wall.AddComponent<BoxCollider>().Size = new Vector3(4, 0.2f, 3);
        }
        if (leftWall) Wall(-1);
        if (rightWall) Wall(1);
        Host.StepFrame();
        // The left is preferred, so with both sides free the answer is still left, and the 2 m
        // above the car is used only when both are blocked.
        var expected = exit switch
        {
            "left" => at - side * 2.5f + Vector3.UnitY,
            "right" => at + side * 2.5f + Vector3.UnitY,
            _ => at + new Vector3(0, 2, 0),
        };
        Assert.True(Vector3.Distance(expected, car.getPosition()) < 0.05f, $"{car.getPosition()} for {expected}");
    }

    [Fact]
    public void A_player_who_steps_out_under_water_comes_up_five_metres_over_the_surface()
    {
        var (car, me) = parkedCar();
        var walker = avatar(me, new Vector3(0, 0, 3));
        Player.model = walker;
        car.askEnter(me);
        Assert.Equal(0, car.seatOf(me));
        // The sea is raised only after the player is seated, and no frame is stepped before the
        // eject, so it is the eject that moves the player and not the rule for sinking vehicles.
        // The exit lies about 1 m above the car and so some 2 m under this surface.
        Ocean.level = car.Transform.Position.Y + 3f;
        // Taken before the eject as the spot to compare with: the player keeps its X and Z, and
        // only the height is replaced.
        var beside = car.getPosition();
        car.eject(me);
        Assert.Equal(-1, car.seatOf(me));
        var at = walker.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(beside.X, beside.Z), new Vector2(at.X, at.Z)) < 0.05f, $"{at} for {beside}");
        Assert.Equal(Ocean.level + 5f, at.Y, 3);
    }

    [Fact]
    public void A_vehicle_that_sinks_is_wrecked_throws_everyone_out_shows_no_smoke_never_blows_up_and_is_not_saved()
    {
        var (car, other) = carWithPassenger();
        Assert.Equal(0, car.seatOf(other));
        car.damage(car.health - 20);
        Host.StepFrame();
        Assert.False(car.wrecked);

        // The sea comes up over the car: under the water line, a metre below the surface.
        Ocean.level = car.Transform.Position.Y + 1.1f;
        Host.StepFrame();
        Assert.True(car.wrecked);
        Assert.Equal(-1, car.seatOf(other));
        // The vehicle had 20 health left, yet sinking sets it to the maximum. It is a wreck
        // because of the water and not because of damage.
        Assert.Equal(car.maxHealth, car.health);
        // Waits 2 s past the normal delay, so the missing explosion is due to the water and not to
        // the time.
        Host.StepSeconds(Vehicle.EXPLODE_DELAY + 2);
        Assert.False(car.exploded);

        // The save skips it; once the sea is back below it, a wreck goes off as any other.
        SpawnVehicles.models.Add(car.GameObject);
        SpawnVehicles.spawned = true;
        SpawnVehicles.save();
        Assert.Equal("", SaveStorage.loadVehicles());
        // The two saves differ only in the sea level: the same wreck is left out while under water
        // and written once it is clear of it.
        Ocean.level = car.Transform.Position.Y - 5f;
        SpawnVehicles.save();
        Assert.NotEqual("", SaveStorage.loadVehicles());
        // One frame is enough, because the delay already ran out while the wreck lay under water.
        Host.StepFrame();
        Assert.True(car.exploded);
    }

    /// <summary>
    /// Sharing one material object is what lets tyres of different vehicles be drawn together. A
    /// wreck therefore has to be given its own material for charring; recolouring the shared one
    /// would blacken the tyres of all the others, which the checks on the truck and on the old
    /// colour would catch.
    /// </summary>
    [Fact]
    public void Every_vehicle_s_tyres_share_one_paint_and_a_wreck_chars_only_its_own()
    {
        var (car, _) = parkedCar();
        var truck = Resources.Instantiate("Prefabs/Vehicles/fireTruck_0", new Vector3(20, 0.1f, 0), VectorMath.Euler(-90, 0, 0));
        MeshRenderer[] Tyres(GameObject v) => v.Transform.Find("wheels")!.GetComponentsInChildren<MeshRenderer>();
        var paint = Tyres(car.GameObject)[0].Material!;
        var before = paint.Color;
        Assert.All(Tyres(car.GameObject).Concat(Tyres(truck)), r => Assert.Same(paint, r.Material));
        Assert.Equal(4 + 4, Tyres(car.GameObject).Length + Tyres(truck).Length);

        car.damage(car.health);
        Host.StepSeconds(Vehicle.EXPLODE_DELAY + 1);
        Assert.True(car.exploded);
        Assert.All(Tyres(car.GameObject), r => Assert.NotSame(paint, r.Material));
        Assert.All(Tyres(truck), r => Assert.Same(paint, r.Material));
        Assert.Equal(before, paint.Color);
    }

    /// <summary>
    /// MeshAt gives the mesh drawn at a distance, or null for nothing. Both reaches are tested 0.1
    /// to either side, so the switch must happen at the constant itself.
    /// </summary>
    [Fact]
    public void From_across_the_street_the_steering_wheel_is_not_drawn_and_the_tyres_are_small_enough_to_merge()
    {
        var (car, _) = parkedCar();
        var wheel = car.Transform.Find("steerer")!.GetComponent<MeshRenderer>()!;
        Assert.Same(wheel.Mesh, wheel.MeshAt(0));
        Assert.Same(wheel.Mesh, wheel.MeshAt(VehicleModels.STEERER_REACH - 0.1f));
        Assert.Null(wheel.MeshAt(VehicleModels.STEERER_REACH + 0.1f));

        var tyre = car.Transform.Find("wheels")!.GetComponentsInChildren<MeshRenderer>()[0];
        var near = tyre.MeshAt(VehicleModels.TYRE_FAR_REACH - 0.1f)!;
        var far = tyre.MeshAt(VehicleModels.TYRE_FAR_REACH + 0.1f)!;
        Assert.Same(tyre.Mesh, near);
        // The renderer merges meshes of up to 128 corners; the far tyre is the same size in fewer faces.
        Assert.InRange(far.VertexCount, 1, 128);
        Assert.True(far.TriangleCount < near.TriangleCount * 2 / 3);
        // The far tyre may be up to 5% smaller than the near one but not larger, so the switch is
        // not seen as a jump in size.
        Assert.InRange(far.Bounds.Size.X, near.Bounds.Size.X * 0.95f, near.Bounds.Size.X);
        Assert.InRange(far.Bounds.Size.Y, near.Bounds.Size.Y * 0.95f, near.Bounds.Size.Y);
    }

    /// <summary>
    /// Nine seconds are too early and 10.5 are enough. After the explosion heal must do nothing, so
    /// the health stays at 0 instead of bringing the vehicle back.
    /// </summary>
    [Fact]
    public void A_wreck_explodes_ten_seconds_later_and_takes_no_more_damage_or_repair()
    {
        var (car, _) = parkedCar();
        car.damage(car.health);
        Host.StepSeconds(9);
        Assert.False(car.exploded);
        Host.StepSeconds(1.5f);
        Assert.True(car.exploded);
        car.heal(100);
        Assert.Equal(0, car.health);
    }

    /// <summary>
    /// The first row is the limit itself, which spares the player; the others take away one
    /// condition each from the killing case. The speed keeps its sign, so reversing at 8 harms
    /// nobody.
    /// </summary>
    [Theory]
    [InlineData(5, true, "", 0, false)]
    [InlineData(6, true, "", 0, true)]
    [InlineData(6, false, "", 0, false)]
    [InlineData(6, true, "wolves", 0, false)]
    [InlineData(-8, true, "", 0, false)]
    public void The_bumper_kills_players_in_pvp_at_more_than_5_unless_they_share_the_drivers_clan(int speed, bool pvp, string victimClan, int _, bool killed)
    {
        var (car, me) = parkedCar();
        ServerConfig.pvp = pvp;
        avatar(me, new Vector3(2, 0, 2));
        car.askEnter(me);
        // The driver was the first avatar made, hence users[0].
        NetworkUserList.users[0].clan = "wolves";
        var victim = Remote(2);
        var body = avatar(victim, new Vector3(5, 0, 0));
        NetworkUserList.findUser(victim)!.clan = victimClan;
        NetworkUserList.findUser(victim)!.reputation = -3;
        // The hit starts from a collider, so the body needs its owner set for the clan and
        // reputation of the victim to be found.
        body.GetComponent<Player>()!.owner = NetworkUserList.findUser(victim);
        var hitbox = body.AddComponent<CapsuleCollider>();
        car.updateSpeed(speed);
        Assert.Equal(killed, Bumper.hit(car, hitbox));
        Assert.Equal(killed, body.GetComponent<Life>()!.dead);
        // The victim's reputation is negative, and killing such a player raises the driver's from
        // 0 to 1.
        if (killed) Assert.Equal(1, NetworkUserList.findUser(me)!.reputation);
    }

    [Theory]
    // A driver elsewhere whose reports carry the car at 20 m/s: the claimed speed counts.
    [InlineData(20f, 0f, true)]
    // One whose car stands (or whose last report is older than a second) claims speed in vain.
    [InlineData(0f, 0f, false)]
    [InlineData(20f, 1.5f, false)]
    // Reports at a walking pace do not make 20 m/s of a claim.
    [InlineData(2f, 0f, false)]
    public void A_drivers_claimed_speed_runs_nobody_over_unless_its_reports_show_the_car_going(float metresPerSecond, float silence, bool killed)
    {
        var (car, _) = parkedCar();
        ServerConfig.pvp = true;
        var driver = Remote(2);
        avatar(driver, new Vector3(2, 0, 2));
        car.askEnter(driver);
        Assert.Equal(driver, car.driver);
        var victim = Remote(3);
        var body = avatar(victim, new Vector3(5, 0, 0));
        body.GetComponent<Player>()!.owner = NetworkUserList.findUser(victim);
        var hitbox = body.AddComponent<CapsuleCollider>();
        var at = car.targetPosition;
        // Ten reports at the vehicle's own sending period build up a measured speed of
        // metresPerSecond. The collider is handed to Bumper.hit directly, so it does not matter
        // that the car moves along Z and away from the victim.
        for (int i = 0; i < 10; i++)
        {
            at += new Vector3(0, 0, metresPerSecond * Vehicle.SEND_PERIOD);
            car.updatePosition(at, car.targetRotation);
            Host.StepSeconds(Vehicle.SEND_PERIOD);
        }
        if (silence > 0) Host.StepSeconds(silence);
        // The claim is 20 in each row and comes last, so only the reports before it, and how old
        // they are, can make the outcomes differ.
        car.updateSpeed(20);
        Assert.Equal(killed, Bumper.hit(car, hitbox));
        Assert.Equal(killed, body.GetComponent<Life>()!.dead);
    }

    // ---- the fuel can and the jack ---------------------------------------------------------------------------------

    private (Vehicle car, GameObject holder, Inventory bag) toolBench()
    {
        // Unlike parkedCar, this makes the vehicle through the network client, which gives it a
        // netView: the tools name their target by view id. The bag is two cells wide and one high,
        // so the cells are [0, 0] and [1, 0].
        var client = OfflineRoom();
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(500, 1, 500);
        var go = (GameObject)client.Instantiate("Prefabs/Vehicles/car_0", new Vector3(0, 0.1f, 0), VectorMath.Euler(-90, 0, 0))!.Root!;
        Host.StepFrames(5);
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(0, 0, 3);
        holder.AddComponent<Life>();
        var bag = holder.AddComponent<Inventory>();
        bag.resize(2, 1, 5000);
        holder.AddComponent<Player>().network = client.LocalPlayer;
        return (go.GetComponent<Vehicle>()!, holder, bag);
    }

    [Fact]
    public void A_full_can_fills_the_tank_an_empty_one_siphons_a_load_and_a_pump_fills_the_can()
    {
        var (car, holder, bag) = toolBench();
        var can = holder.AddComponent<Gas>();
        int view = car.netView!.ViewId;
        bag.items[0, 0] = new ItemStack(Gas.ID, 1, Gas.FULL);
        car.tellFuel_Pizza(90);
        can.useVehicle(view, 0, 0);
        // Only 10 units were missing, but the whole can is used up: it knows just full and empty,
        // and the rest is lost.
        Assert.Equal((100, Gas.EMPTY), (car.fuel, bag.items[0, 0].getState()));

        // 100 - 51 leaves 49, one short of a load, so the empty can takes nothing. With 1 more
        // there are exactly 50, and the siphon empties the tank and fills the can.
        car.burn(51);
        can.useVehicle(view, 0, 0);
        Assert.Equal((49, Gas.EMPTY), (car.fuel, bag.items[0, 0].getState()));
        car.fill(1);
        can.useVehicle(view, 0, 0);
        Assert.Equal((0, Gas.FULL), (car.fuel, bag.items[0, 0].getState()));

        // Another item in the cell, or a vehicle out of reach, takes nothing.
        bag.items[1, 0] = new ItemStack(Jack.ID, 1, Gas.FULL);
        // This cell holds a jack whose state equals that of a full can, so the item's id has to be
        // checked and not just its state. The second try uses a real full can from 40 m away. The
        // tank is at 0, so any fuel let through would show.
        can.useVehicle(view, 1, 0);
        holder.Transform.Position = new Vector3(0, 0, 40);
        can.useVehicle(view, 0, 0);
        Assert.Equal(0, car.fuel);

        bag.items[0, 0] = new ItemStack(Gas.ID, 1, Gas.EMPTY);
        // There is no pump yet, so the can must stay empty; the pump added next makes the
        // difference. It is recognised by its name and stands about 1 m from the holder, who is
        // still at Z 40.
        can.useTank(0, 0);
        Assert.Equal(Gas.EMPTY, bag.items[0, 0].getState());
        var pump = new GameObject(Gas.PUMP);
        pump.Transform.Position = new Vector3(1, 0.8f, 40);
        pump.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 1.6f, 0.5f);
        Host.StepFrame();
        can.useTank(0, 0);
        Assert.Equal(Gas.FULL, bag.items[0, 0].getState());
    }

    /// <summary>
    /// Two refusals are tried one at a time: first somebody aboard, then a speed of 3 with the
    /// seats empty. Only with both out of the way does the same call throw the vehicle up, at 10 to
    /// 12 m/s.
    /// </summary>
    [Fact]
    public void The_jack_throws_up_an_empty_vehicle_at_rest_and_nothing_else()
    {
        var (car, holder, _) = toolBench();
        var jack = holder.AddComponent<Jack>();
        int view = car.netView!.ViewId;
        var other = Remote(2);
        avatar(other, new Vector3(2, 0, 2));
        car.askEnter(other);
        jack.useVehicle(view);
        // With a remote driver the body may be kinematic, which counts as not thrown; otherwise it
        // must have no real upward speed.
        Assert.True(car.body!.IsKinematic || car.body.Velocity.Y < 1f);
        car.eject(other);
        car.updateSpeed(3);
        jack.useVehicle(view);
        Assert.True(car.body.Velocity.Y < 1f);
        car.updateSpeed(0);
        jack.useVehicle(view);
        Assert.InRange(car.body.Velocity.Y, 10f, 12f);
    }

    /// <summary>
    /// Two faces at the same height and facing the same way have equal depth, so which one shows
    /// would hang on the draw order and could flicker.
    /// </summary>
    [Fact]
    public void No_trim_face_lies_flush_on_a_face_of_the_body_where_the_draw_order_would_pick_which_shows()
    {
        foreach (var shape in VehicleModels.shapes)
        {
            var root = new GameObject(shape.name);
            VehicleModels.build(root, shape);
            var body = root.GetComponent<MeshRenderer>()!.Mesh!;
            var trim = root.Transform.Find(VehicleModels.TRIM)!.GetComponent<MeshRenderer>()!.Mesh!;
            var bodyTops = TopFaces(body).ToList();
            foreach (var (height, up, min, max) in TopFaces(trim))
                foreach (var (h, bodyUp, bmin, bmax) in bodyTops)
                {
                    // The footprints must overlap by more than a millimetre on both axes, so faces
                    // that merely share an edge are not reported. A face turned the other way is
                    // no conflict either, as the two are not seen from the same side.
                    bool overlaps = Math.Min(max.X, bmax.X) - Math.Max(min.X, bmin.X) > 1e-3f && Math.Min(max.Y, bmax.Y) - Math.Max(min.Y, bmin.Y) > 1e-3f;
                    Assert.False(overlaps && up == bodyUp && MathF.Abs(height - h) < 1e-3f, $"{shape.name}: a trim face at {height} m lies on the body's");
                }
            EngineObject.DestroyImmediate(root);
        }

        // The level faces (the model's up is its third axis), each as its height, which way it faces and its footprint.
        static IEnumerable<(float Height, bool Up, Vector2 Min, Vector2 Max)> TopFaces(Mesh m)
        {
            // Goes through the triangles, three indices at a time, and returns one entry for each
            // level one. The footprint is the triangle's bounding box, so half of a rectangle
            // stands for the whole of it: the check can report too much for slanted shapes, but
            // does not miss an overlap.
            var v = m.Vertices;
            var t = m.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
                var n = Vector3.Cross(b - a, c - a);
                // Triangles without area are dropped before Normalize, which would divide by zero.
                // The heights must also be exactly equal, since a single height is returned for
                // the face.
                if (n.LengthSquared() < 1e-12f || MathF.Abs(Vector3.Normalize(n).Z) < 0.999f || a.Z != b.Z || b.Z != c.Z) continue;
                var lo = Vector2.Min(new Vector2(a.X, a.Y), Vector2.Min(new Vector2(b.X, b.Y), new Vector2(c.X, c.Y)));
                var hi = Vector2.Max(new Vector2(a.X, a.Y), Vector2.Max(new Vector2(b.X, b.Y), new Vector2(c.X, c.Y)));
                yield return (a.Z, n.Z > 0, lo, hi);
            }
        }
    }
}
