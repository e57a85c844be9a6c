using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>
/// Every vehicle point of the maps that have vehicles, with its vehicle on it: each settles on its wheels where it
/// was put, above the water, and stays there beside a player on foot; and cars driven hard across the island
/// and over bumps have every report taken by the master's check of what a vehicle can go, even after a stall.
/// </summary>
[Collection(ContentCollection.NAME)]
public class VehiclesMapTests(BuiltScenes built)
{
    [Theory]
    [InlineData("pei")]
    [InlineData("tutorial")]
    public void Each_point_holds_its_vehicle_upright_and_dry(string name)
    {
        var map = built[name];
        var resources = map.host.Runtime.Resources;
        if (!resources.Contains("Prefabs/Vehicles/car_0")) GamePrefabs.registerAll(resources);
        Ocean.level = MapLimits.SEA_LEVEL;
        var me = new GameObject("on foot");
        Player.model = me;
        var placed = new List<(Vehicle v, Vector3 at, string point)>();
        // The map is shared with the tests of what a fresh map holds: its day must not pass while the cars settle.
        var day = map.root.GetComponentsInChildren<Sun>(true);
        foreach (var sun in day) sun.Enabled = false;
        try
        {
            foreach (var p in map.points(LevelNames.VEHICLES))
            {
                string vehicle = SpawnVehicles.vehicleFor(p.Name, 0.5f, 0)!;
                var go = resources.Instantiate("Prefabs/Vehicles/" + vehicle, p.Position + new Vector3(0, 0.1f, 0), p.Rotation * VectorMath.Euler(-90, 0, 0));
                placed.Add((go.GetComponent<Vehicle>()!, p.Position, $"{p.Name} at {p.Position}"));
            }
            map.host.StepFrame();
            foreach (var (v, _, _) in placed) v.makeDynamic();
            map.host.StepSeconds(6);
            foreach (var (v, at, point) in placed)
            {
                var now = v.Transform.Position;
                Assert.True(Vector3.Distance(now, at) < 1.5f, $"{v.GameObject.Name} on {point} went to {now}");
                Assert.True(v.roof.Y > 0.9f, $"{v.GameObject.Name} on {point} tipped to {v.roof}");
                Assert.True(now.Y > Vehicle.waterLine, $"{v.GameObject.Name} on {point} stands in the water");
            }
        }
        finally
        {
            foreach (var (v, _, _) in placed) EngineObject.Destroy(v.GameObject);
            EngineObject.Destroy(me);
            Player.model = null;
            map.host.StepFrame();
            foreach (var sun in day) sun.Enabled = true;
        }
    }

    /// <summary>
    /// A copy of the vehicle as the master holds it for a remote driver: never simulated here, far off, told only
    /// the reports it takes.
    /// </summary>
    private static Vehicle masterCopy(ResourceRegistry resources, string vehicle, Vector3 from)
    {
        var go = resources.Instantiate("Prefabs/Vehicles/" + vehicle, new Vector3(0, -5000, 0), Quaternion.Identity);
        var copy = go.GetComponent<Vehicle>()!;
        copy.Enabled = false;
        copy.setup();
        if (copy.body is { } body) body.IsKinematic = true;
        copy.fuel = copy.maxFuel;
        copy.health = copy.maxHealth;
        copy.targetPosition = from;
        return copy;
    }

    /// <summary>How far the way is clear of anything a car would hit, a metre above the ground ahead, up to 400 m.</summary>
    private static float clearRun(Vehicle car, Vector3 toward)
    {
        float nearest = 400f;
        foreach (var hit in Physics.RaycastAll(car.Transform.Position + new Vector3(0, 1.2f, 0), toward, 400f))
            if (hit.Transform is { } t && !t.IsChildOf(car.Transform)) nearest = Math.Min(nearest, hit.Distance);
        return nearest;
    }

    [Theory]
    [InlineData(150, -215)]
    [InlineData(-161, -201)]
    [InlineData(33, -240)]
    public void A_car_driven_hard_across_pei_and_over_bumps_has_every_report_taken_even_bunched_after_a_stall(float x, float z)
    {
        var map = built["pei"];
        var resources = map.host.Runtime.Resources;
        if (!resources.Contains("Prefabs/Vehicles/car_0")) GamePrefabs.registerAll(resources);
        Ocean.level = MapLimits.SEA_LEVEL;
        var points = map.points(LevelNames.VEHICLES);
        // The vehicle point nearest the place named: two on the island's roads, one in the town.
        var p = points.MinBy(t => new Vector2(t.Position.X - x, t.Position.Z - z).Length())!;
        string vehicle = SpawnVehicles.vehicleFor(p.Name, 0.5f, 0)!;
        var made = new List<GameObject>();
        var day = map.root.GetComponentsInChildren<Sun>(true);
        foreach (var sun in day) sun.Enabled = false;
        try
        {
            var go = resources.Instantiate("Prefabs/Vehicles/" + vehicle, p.Position + new Vector3(0, 0.1f, 0), p.Rotation * VectorMath.Euler(-90, 0, 0));
            made.Add(go);
            var car = go.GetComponent<Vehicle>()!;
            map.host.StepFrame();
            // Headed the way with the longest clear run from its point: a driver in a hurry leaves the town by it.
            float bestRun = -1f;
            var bestTurn = go.Transform.Rotation;
            for (int yaw = 0; yaw < 360; yaw += 15)
            {
                go.Transform.Rotation = VectorMath.Euler(0, yaw, 0) * VectorMath.Euler(-90, 0, 0);
                float run = clearRun(car, Vector3.Normalize(car.ahead with { Y = 0 }));
                if (run <= bestRun) continue;
                bestRun = run;
                bestTurn = go.Transform.Rotation;
            }
            go.Transform.Rotation = bestTurn;
            car.targetRotation = bestTurn;
            map.host.StepFrame();
            car.makeDynamic();
            car.fuel = car.maxFuel;
            car.health = car.maxHealth;
            map.host.StepSeconds(1);

            // Bumps across the way ahead: each a ramp from the ground up to a hand's height over 2.5 m, then a drop.
            var bumps = new GameObject("bumps");
            made.Add(bumps);
            var ahead = Vector3.Normalize(car.ahead with { Y = 0 });
            const float rise = 0.2f, length = 2.5f;
            float slope = MathF.Asin(rise / length);
            var across = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(ahead.X, ahead.Z));
            float ground = car.Transform.Position.Y;
            for (float d = 12f; d < 160f; d += 7f)
            {
                var over = car.Transform.Position + ahead * d + new Vector3(0, 50, 0);
                // Only on the ground: not on a roof or a tree the way passes beside.
                if (!Physics.Raycast(over, -Vector3.UnitY, out var hit, 100f) || MathF.Abs(hit.Point.Y - ground) > 6f) continue;
                ground = hit.Point.Y;
                var bump = new GameObject("bump");
                bump.Transform.SetParent(bumps.Transform, false);
                bump.Transform.SetPositionAndRotation(hit.Point + new Vector3(0, rise / 2 - 0.5f * MathF.Cos(slope), 0),
                    across * Quaternion.CreateFromAxisAngle(Vector3.UnitX, slope));
                bump.AddComponent<BoxCollider>().Size = new Vector3(12f, 1f, length);
            }

            // One copy takes each report as it comes, the other the same reports bunched, as a stalled link delivers them.
            var live = masterCopy(resources, vehicle, car.targetPosition);
            var stalled = masterCopy(resources, vehicle, car.targetPosition);
            made.Add(live.GameObject);
            made.Add(stalled.GameObject);
            var pending = new List<Vector3>();
            var start = car.Transform.Position;
            var lastReport = car.targetPosition;
            int reports = 0, refusedLive = 0, refusedStalled = 0;
            float flush = Time.RealtimeSinceStartup + 3f;
            float fastest = 0f, path = 0f;
            for (int frame = 0; frame < 60 * 40; frame++)
            {
                float t = frame / 60f;
                // Flat out, weaving, with a hard brake now and then.
                bool braking = frame % 600 > 540;
                car.drive(0.2f * MathF.Sin(t * 0.9f), braking ? Vehicle.BRAKE : 1f);
                map.host.StepFrame();
                fastest = Math.Max(fastest, car.body!.Velocity.Length());
                float now = Time.RealtimeSinceStartup;
                if (car.targetPosition != lastReport)
                {
                    path += Vector3.Distance(lastReport, car.targetPosition);
                    lastReport = car.targetPosition;
                    reports++;
                    if (live.mayMoveTo(lastReport, now)) live.targetPosition = lastReport;
                    else refusedLive++;
                    pending.Add(lastReport);
                }
                if (now >= flush)
                {
                    foreach (var r in pending)
                    {
                        if (stalled.mayMoveTo(r, now)) stalled.targetPosition = r;
                        else refusedStalled++;
                    }
                    pending.Clear();
                    flush = now + 3f;
                }
            }
            string what = $"{vehicle} from {p.Name} at {p.Position}: {reports} reports, {path:0} m driven, {Vector3.Distance(start, car.Transform.Position):0} m off, fastest {fastest:0.0} m/s of {car.maxSpeed}";
            Assert.True(refusedLive == 0 && refusedStalled == 0, $"refused {refusedLive} live and {refusedStalled} after stalls: " + what);
            Assert.True(path > 150f && fastest > car.maxSpeed * 0.8f, "not driven hard: " + what);
            Assert.Equal(lastReport, live.targetPosition);
        }
        finally
        {
            foreach (var go in made) EngineObject.Destroy(go);
            map.host.StepFrame();
            foreach (var sun in day) sun.Enabled = true;
        }
    }
}
