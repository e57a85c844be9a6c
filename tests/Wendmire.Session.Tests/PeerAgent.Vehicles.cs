using System.Globalization;
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.Session.Tests;

public sealed partial class PeerAgent
{
    private static Vehicle[] vehicles() => EngineObject.FindObjectsOfType<Vehicle>()
        .Where(v => v.active && !v.IsDestroyed).OrderBy(v => v.GameObject.Name).ThenBy(v => v.netView?.ViewId ?? 0).ToArray();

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
