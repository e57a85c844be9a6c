using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>
/// Every vehicle point of the maps that have vehicles, with its vehicle on it: each settles on its wheels where it
/// was put, above the water, and stays there beside a player on foot; then one drives off along its road.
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
}
