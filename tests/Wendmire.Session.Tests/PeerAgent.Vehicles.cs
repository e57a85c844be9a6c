/*
 * Describes and drives vehicles by their index in a sorted list, and sends calls on their network
 * views. The same part sets keys and lays a bumpy track for driving tests. An index holds only
 * while the set of active vehicles stays the same, so take it from a current Vehicles list.
 */
using System.Globalization;
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.Session.Tests;

public sealed partial class PeerAgent
{
    /// <summary>
    /// Name and then view id give a repeatable order that does not depend on how the engine finds
    /// objects.
    /// </summary>
    private static Vehicle[] vehicles() => EngineObject.FindObjectsOfType<Vehicle>()
        .Where(v => v.active && !v.IsDestroyed).OrderBy(v => v.GameObject.Name).ThenBy(v => v.netView?.ViewId ?? 0).ToArray();

    /// <summary>
    /// The seats list comes from the passenger array, with 0 for an empty seat. The "actor@seat"
    /// entries come from where avatars hang in the scene, two levels below the vehicle, so a
    /// mismatch between the two shows.
    /// </summary>
    public string[] Vehicles => vehicles().Select(v =>
    {
        var at = v.Transform.Position;
        string seats = string.Join(",", v.passengers.Select(p => p?.player.ActorNumber ?? 0));
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{v.GameObject.Name} {v.health} {v.fuel} {(int)MathF.Round(at.X)},{(int)MathF.Round(at.Y)},{(int)MathF.Round(at.Z)} seats={seats}");
        foreach (var p in players())
            if (p.Transform.Parent is { } seat && seat.Parent?.Parent == v.Transform) text += $" {p.network!.ActorNumber}@{seat.GameObject.Name}";
        return text;
    }).ToArray();

    public void UseVehicle(int index) => vehicles()[index].trigger();

    public void FillVehicle(int index, int amount) => vehicles()[index].fill(amount);

    /// <summary>
    /// Asks for the largest amount, so the test need not know how much fuel is left.
    /// </summary>
    public void DrainVehicle(int index) => vehicles()[index].burn(int.MaxValue);

    public int[] VehicleSpeed(int index) => [vehicles()[index].lastSpeed, vehicles()[index].maxSpeed];

    public string SavedVehicles => SaveStorage.loadVehicles();

    /// <summary>
    /// The stride must be above zero, or the loop never ends when z0 is not beyond z1.
    /// </summary>
    public void LayBumps(float x, float z0, float z1, float stride, float height)
    {
        // Each bump a ramp up from the floor (its top at y = 2) to the bump's height, and a drop back down.
        const float length = 2.5f;
        // A height of 0.5 gives asin(0.2), about 0.201 radians; the clamp stops at 30 degrees,
        // reached at height 1.25.
        float slope = MathF.Asin(Math.Clamp(height / length, 0f, 0.5f));
        var bumps = new GameObject("bumps");
        for (float z = z0; z <= z1; z += stride)
        {
            var bump = new GameObject("bump");
            bump.Transform.SetParent(bumps.Transform, false);
            // The centre is set so the low edge of the top face meets y = 2: for height 0.5 it
            // lies at about 1.76, and the far edge, towards +Z, reaches 2.5.
            bump.Transform.SetPositionAndRotation(new System.Numerics.Vector3(x, 2f - 0.5f * MathF.Cos(slope) + length / 2 * MathF.Sin(slope), z),
                System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, -slope));
            bump.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(12f, 1f, length);
        }
    }

    public void HoldKey(string key, bool down) => EngineRuntime.Current.Input.SetKey(Enum.Parse<KeyCode>(key), down);

    public void CallVehicleNaming(int index, string method, object[] args, int at, int named)
    {
        var all = args.ToList();
        all.Insert(at, playerOf(named));
        vehicles()[index].netView!.Call(method, Wendmire.Net.RpcTarget.MasterClient, all.ToArray());
    }

    public void CallVehicleOthers(int index, string method, object[] args) =>
        vehicles()[index].netView!.Call(method, Wendmire.Net.RpcTarget.Others, args);

    /// <summary>The kicks this peer's game wrote to its log since it booted.</summary>
    public int KickCount => LogLines.Count(l => l.Contains("Kicking ", StringComparison.Ordinal));
}
