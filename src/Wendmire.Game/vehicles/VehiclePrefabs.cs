using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game;

/// <summary>The vehicle templates: the content's shapes with the vehicle's behaviours and body on them.</summary>
public static class VehiclePrefabs
{
    /// <summary>
    /// Heavy enough that the wheels' down force (a fixed 20 N each) presses it to the road without its contact
    /// friction eating the speed the wheels set; the jack and the blast scale their throws by the mass.
    /// </summary>
    public const float MASS = 12f;

    public static void registerAll(ResourceRegistry resources)
    {
        VehicleSounds.registerAll(resources);
        foreach (var shape in VehicleModels.shapes)
        {
            var s = shape;
            resources.RegisterPrefab(VehicleModels.FOLDER + "/" + s.name, root => build(root, s));
        }
    }

    private static void build(GameObject root, VehicleModels.Shape s)
    {
        root.Tag = Vehicle.TAG;
        VehicleModels.build(root, s);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = MASS;
        body.Drag = 0.3f;
        body.AngularDrag = 0.8f;
        // Copies stay still until a seating says who moves them.
        body.IsKinematic = true;
        body.UseGravity = false;
        var vehicle = root.AddComponent<Vehicle>();
        vehicle.maxHealth = vehicle.health = s.health;
        vehicle.maxFuel = vehicle.fuel = s.fuel;
        vehicle.maxSpeed = s.speed;
        vehicle.maxTurn = s.turn;
        if (s.paint) root.AddComponent<Painter>();
        if (root.Transform.Find(VehicleModels.BUMPER) is { } bumper) bumper.GameObject.AddComponent<Bumper>();
    }
}
