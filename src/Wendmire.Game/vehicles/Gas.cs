using System.Numerics;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>What both vehicle tools share: the use ray, and the master's check that the holder stands at the target.</summary>
public abstract class VehicleTool : TimedUse
{
    public const float USE_REACH = 5f;
    public const int USE_MASK = unchecked((int)0xFE3FEAF9);

    /// <summary>The master accepts a use this far from the target's nearest surface: the ray's reach and a margin for lag.</summary>
    public const float MASTER_REACH = USE_REACH + 3f;

    public GameObject? useTarget;

    /// <summary>What the use ray meets: from half a metre behind the eyes, 5 m along the view.</summary>
    protected static bool aim(out RaycastHit hit)
    {
        hit = default;
        if (Camera.Main is not { } camera) return false;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        return Physics.Raycast(new Ray(eye - forward * 0.5f, forward), out hit, USE_REACH, USE_MASK) && hit.Collider is not null;
    }

    /// <summary>The vehicle a collider tagged "Vehicle" belongs to.</summary>
    public static Vehicle? vehicleOf(Collider c) => c.CompareTag(Vehicle.TAG) ? c.GetComponentInParent<Vehicle>() : null;

    /// <summary>Master: the vehicle behind a view id, when the holder stands at it.</summary>
    protected Vehicle? vehicleAt(int viewId)
    {
        if (NetworkManager.client.FindView(viewId) is not { Object.Root: GameObject go } || go.GetComponent<Vehicle>() is not { } vehicle) return null;
        var at = Transform.Position + Vector3.UnitY;
        foreach (var c in vehicle.GetComponentsInChildren<Collider>())
            if (!c.IsTrigger && Vector3.Distance(at, c.ClosestPoint(at)) <= MASTER_REACH) return vehicle;
        Log.Debug("Vehicle", $"a tool was used on {go.Name} from afar; ignored");
        return null;
    }

    protected void startUse(RaycastHit hit)
    {
        useTarget = hit.Collider!.GameObject;
        useSound(Equipment.id);
        begin("use");
    }

    public override void tick()
    {
        if (done || useStart == float.MaxValue || !over("use")) return;
        done = true;
        complete();
        Equipment.dequip();
    }
}

/// <summary>
/// The fuel can: full or empty ("f" or "e" in its cell's state). It pours its 50 units into a vehicle, siphons 50
/// out of one, or is filled at a fuel tank or pump.
/// </summary>
public class Gas : VehicleTool
{
    public const int ID = 20000;
    public const int LOAD = 50;
    public const string FULL = "f", EMPTY = "e";
    public const string TANK = "gasTank", PUMP = "gasPump";

    private static string heldState =>
        Player.inventory is { } bag && bag.inGrid(Equipment.equipped.x, Equipment.equipped.y)
            ? bag.items[Equipment.equipped.x, Equipment.equipped.y].getState() : "";

    public override void dequip() => Interact.hint = "";

    public override void tick()
    {
        Interact.hint = heldState == FULL ? "Full" : "Empty";
        base.tick();
    }

    public override void startPrimary()
    {
        if (!aim(out var hit)) return;
        string s = heldState;
        var vehicle = vehicleOf(hit.Collider!);
        bool pour = s == FULL && vehicle is not null && vehicle.fuel < vehicle.maxFuel;
        bool siphon = s == EMPTY && vehicle is not null && vehicle.fuel >= LOAD;
        bool refill = s == EMPTY && isTank(hit.Collider!.GameObject.Name);
        if (pour || siphon || refill) startUse(hit);
    }

    public static bool isTank(string name) => name is TANK or PUMP;

    protected override void complete()
    {
        var at = Equipment.equipped;
        if (useTarget is null) return;
        if (useTarget.CompareTag(Vehicle.TAG) && useTarget.GetComponentInParent<Vehicle>()?.netView is { } v)
        {
            int id = v.ViewId;
            toMaster(nameof(useVehicle), () => useVehicle(id, at.x, at.y), id, at.x, at.y);
        }
        else if (isTank(useTarget.Name))
        {
            toMaster(nameof(useTank), () => useTank(at.x, at.y), at.x, at.y);
        }
    }

    [RemoteCallable]
    public void useVehicle(int viewId, int x, int y, RemoteCallInfo info)
    {
        if (fromHolder(info, nameof(useVehicle)) && heldUse(x, y, "use", info, nameof(useVehicle))) useVehicle(viewId, x, y);
    }

    /// <summary>Master: pours a full can into the vehicle or siphons a load into an empty one.</summary>
    public void useVehicle(int viewId, int x, int y)
    {
        if (GetComponent<Life>() is { dead: true } || GetComponent<Inventory>() is not { } bag || !bag.inGrid(x, y)) return;
        ref var cell = ref bag.items[x, y];
        if (cell.getId() != ID) return;
        string state = cell.getState();
        if (state != FULL && state != EMPTY) return;
        if (vehicleAt(viewId) is not { } vehicle) return;
        if (state == FULL)
        {
            vehicle.fill(LOAD);
            cell.setState(EMPTY);
        }
        else
        {
            if (vehicle.fuel < LOAD) return;
            vehicle.burn(LOAD);
            cell.setState(FULL);
        }
        bag.syncItem(x, y);
    }

    [RemoteCallable]
    public void useTank(int x, int y, RemoteCallInfo info)
    {
        if (fromHolder(info, nameof(useTank)) && heldUse(x, y, "use", info, nameof(useTank))) useTank(x, y);
    }

    /// <summary>Master: an empty can in the holder's cell is filled, when a tank or pump stands within reach.</summary>
    public void useTank(int x, int y)
    {
        if (GetComponent<Life>() is { dead: true } || GetComponent<Inventory>() is not { } bag || !bag.inGrid(x, y)) return;
        ref var cell = ref bag.items[x, y];
        if (cell.getId() != ID || cell.getState() != EMPTY || !tankNear(Transform.Position + Vector3.UnitY)) return;
        cell.setState(FULL);
        bag.syncItem(x, y);
    }

    private static bool tankNear(Vector3 at)
    {
        foreach (var c in Physics.OverlapSphere(at, MASTER_REACH, Physics.AllLayers, TriggerInteraction.Collide))
            if (isTank(c.GameObject.Name)) return true;
        return false;
    }
}

/// <summary>The car jack: throws an empty, standing vehicle up with a random roll, to put it back on its wheels.</summary>
public class Jack : VehicleTool
{
    public const int ID = 20001;

    public override void startPrimary()
    {
        if (!aim(out var hit) || vehicleOf(hit.Collider!) is not { lastSpeed: 0 }) return;
        startUse(hit);
    }

    protected override void complete()
    {
        if (useTarget?.GetComponentInParent<Vehicle>()?.netView is not { } v) return;
        int id = v.ViewId;
        toMaster(nameof(useVehicle), () => useVehicle(id), id);
    }

    [RemoteCallable]
    public void useVehicle(int viewId, RemoteCallInfo info)
    {
        if (fromHolder(info, nameof(useVehicle)) && heldUse(serverCell.x, serverCell.y, "use", info, nameof(useVehicle))) useVehicle(viewId);
    }

    /// <summary>Master: an empty vehicle at rest is thrown up and rolled.</summary>
    public void useVehicle(int viewId)
    {
        if (GetComponent<Life>() is { dead: true } || vehicleAt(viewId) is not { } vehicle) return;
        if (vehicle.lastSpeed != 0 || vehicle.passengers.Any(p => p is not null) || vehicle.body is not { IsKinematic: false } body) return;
        Vehicle.throwUp(body, 11, GameRandom.Range(-11, 11));
    }
}
