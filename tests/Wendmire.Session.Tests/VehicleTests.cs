using System.Globalization;

namespace Wendmire.Session.Tests;

/// <summary>
/// A vehicle across the network: a client gets in and drives, everyone sees the car move with him in it, a second
/// client gets a seat and swaps, forged drive calls and an entry from afar change nothing, a late joiner sees who
/// sits where and how much fuel is left, and nobody is kicked for riding or for stepping out of a moving car.
/// </summary>
public sealed class VehicleTests : IDisposable
{
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    private static string[] Fields(IPeer on) => on.Vehicles.Single().Split(' ');

    private static float Z(IPeer on) => float.Parse(Fields(on)[3].Split(',')[2], CultureInfo.InvariantCulture);

    /// <summary>A host and two members in a room of this name, the members joined in order.</summary>
    private (IPeer host, IPeer first, IPeer second) roomOfThree(string room, string first, string second)
    {
        var host = net.InLobby("host");
        net.Host(host, room);
        var a = net.InLobby(first);
        net.Join(a, room);
        var b = net.InLobby(second);
        net.Join(b, room);
        return (host, a, b);
    }

    [Fact]
    public void Clients_drive_and_ride_together_and_a_late_joiner_sees_the_seats_and_the_fuel()
    {
        var (host, ann, ben) = roomOfThree("Motorway", "ann", "ben");
        net.StepUntil(() => host.Vehicles.Length == 1 && ann.Vehicles.Length == 1 && ben.Vehicles.Length == 1, "the police car everywhere");
        Assert.StartsWith("policeCar_0 ", host.Vehicles[0], StringComparison.Ordinal);
        net.StepUntil(() => ann.AvatarPlace(ann.Actor).Length > 0 && ben.AvatarPlace(ben.Actor).Length > 0, "the avatars");

        // Ben, 50 m off, asks for a seat in his own name: refused.
        // Walked there in two strides the teleport check lets pass.
        ben.MoveOwn(30, 2.1f, 30);
        net.Step(240);
        ben.MoveOwn(30, 2.1f, 55);
        net.Step(40);
        ben.CallVehicleNaming(0, "askEnter", [], 0, ben.Actor);
        // Ann, beside the car, asks in Ben's name: refused too.
        ann.MoveOwn(27, 2.1f, 6);
        net.Step(40);
        ann.CallVehicleNaming(0, "askEnter", [], 0, ben.Actor);
        net.Step(40);
        Assert.EndsWith("seats=0,0,0,0", host.Vehicles[0], StringComparison.Ordinal);

        // A spawned car may stand dry; the master tops it up, and every peer hears the new fuel.
        host.FillVehicle(0, 40);
        net.StepUntil(() => Fields(ann)[2] == Fields(host)[2] && int.Parse(Fields(host)[2], CultureInfo.InvariantCulture) >= 40, "the fuel everywhere");

        // Ann gets in: she drives, and every peer puts her avatar in the driver's seat.
        ann.UseVehicle(0);
        net.StepUntil(() => host.Vehicles[0].EndsWith($"seats={ann.Actor},0,0,0 {ann.Actor}@0", StringComparison.Ordinal)
                            && ben.Vehicles[0].EndsWith($" {ann.Actor}@0", StringComparison.Ordinal)
                            && ann.Vehicles[0].EndsWith($" {ann.Actor}@0", StringComparison.Ordinal), "Ann at the wheel everywhere");
        float start = Z(host);
        ann.HoldKey("W", true);
        net.StepUntil(() => Z(host) > start + 25 && Z(ben) > start + 25, "the car driven away on every peer");
        ann.HoldKey("W", false);
        ann.HoldKey("Space", true);
        net.Step(180);
        ann.HoldKey("Space", false);
        net.StepUntil(() => Fields(ann)[3] == Fields(host)[3] && Fields(ben)[3] == Fields(host)[3], "the car at rest in the same place everywhere");

        // Ben walks up and takes the next seat, then swaps to the back.
        var car = Fields(host)[3].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        ben.MoveOwn(car[0] - 3, 2.1f, car[2]);
        net.Step(40);
        ben.UseVehicle(0);
        // His own game must know he sits there before his key can ask to move on: the master knows it first.
        net.StepUntil(() => host.Vehicles[0].Contains($"seats={ann.Actor},{ben.Actor},0,0", StringComparison.Ordinal)
                            && ben.Vehicles[0].Contains($" {ben.Actor}@1", StringComparison.Ordinal), "Ben in seat 1");
        ben.HoldKey("F4", true);
        net.Step(2);
        ben.HoldKey("F4", false);
        net.StepUntil(() => host.Vehicles[0].Contains($"seats={ann.Actor},0,0,{ben.Actor}", StringComparison.Ordinal)
                            && ann.Vehicles[0].Contains($" {ben.Actor}@3", StringComparison.Ordinal), "Ben swapped to seat 3");

        // The passenger forges the driver's updates and a seat for himself in front: nothing moves.
        var before = Fields(host)[3];
        ben.CallVehicleOthers(0, "updatePosition", [new System.Numerics.Vector3(500, 50, 500), System.Numerics.Quaternion.Identity]);
        ben.CallVehicleOthers(0, "tellFuel", [0]);
        ben.CallVehicleNaming(0, "askSwap", [0], 0, ann.Actor);
        net.Step(60);
        Assert.Equal(before, Fields(host)[3]);
        Assert.Equal(before, Fields(ann)[3]);
        Assert.Contains($"seats={ann.Actor},0,0,{ben.Actor}", host.Vehicles[0], StringComparison.Ordinal);
        Assert.Equal(Fields(host)[2], Fields(ann)[2]);

        // A late joiner sees both seated and the fuel the master holds.
        var cid = net.InLobby("cid");
        net.Join(cid, "Motorway");
        net.StepUntil(() => cid.Vehicles.Length == 1 && cid.Vehicles[0].EndsWith($" {ann.Actor}@0 {ben.Actor}@3", StringComparison.Ordinal)
                            || cid.Vehicles.Length == 1 && cid.Vehicles[0].EndsWith($" {ben.Actor}@3 {ann.Actor}@0", StringComparison.Ordinal),
            "the seated avatars for the late joiner");
        net.StepUntil(() => Fields(cid)[2] == Fields(host)[2] && Fields(cid)[3] == Fields(host)[3], "the fuel and the place for the late joiner");

        // Ann drives off again and jumps out at speed: the car rolls on, and nobody is kicked.
        ann.HoldKey("W", true);
        net.Step(150);
        ann.UseVehicle(0);
        ann.HoldKey("W", false);
        net.StepUntil(() => host.Vehicles[0].Contains($"seats=0,0,0,{ben.Actor}", StringComparison.Ordinal)
                            && !ann.Vehicles[0].Contains($" {ann.Actor}@", StringComparison.Ordinal), "Ann out");
        net.Step(400);
        Assert.Equal(0, host.KickCount);
        Assert.True(host.InRoom && ann.InRoom && ben.InRoom && cid.InRoom);
    }

    private static float[] Place(IPeer on) => Fields(on)[3].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();

    private static int Refusals(IPeer on) => on.LogLines.Count(l => l.Contains("beyond the", StringComparison.Ordinal) && l.Contains("drive report", StringComparison.Ordinal));

    [Fact]
    public void A_driver_moves_the_car_only_as_far_as_it_goes_and_an_honest_drive_over_bumps_is_never_held_back()
    {
        var (host, ann, mallory) = roomOfThree("Roads", "ann", "mallory");
        var everyone = new[] { host, ann, mallory };
        net.StepUntil(() => everyone.All(p => p.Vehicles.Length == 1) && ann.AvatarPlace(ann.Actor).Length > 0 && mallory.AvatarPlace(mallory.Actor).Length > 0,
            "the car and the avatars");
        host.FillVehicle(0, 100);
        net.StepUntil(() => everyone.All(p => Fields(p)[2] == Fields(host)[2]) && int.Parse(Fields(host)[2], CultureInfo.InvariantCulture) > 0, "a full tank");
        ann.MoveOwn(27, 2.1f, 6);
        mallory.MoveOwn(27, 2.1f, 4);
        net.Step(40);
        ann.UseVehicle(0);
        net.StepUntil(() => host.Vehicles[0].Contains($"seats={ann.Actor},0,0,0", StringComparison.Ordinal), "ann at the wheel");
        net.Step(10);
        mallory.UseVehicle(0);
        net.StepUntil(() => host.Vehicles[0].Contains($"seats={ann.Actor},{mallory.Actor},0,0", StringComparison.Ordinal), "mallory beside her");

        // Ann drives flat out over a road of bumps: every peer follows her all the way.
        foreach (var p in everyone) p.LayBumps(30, 20, 150, 6f, 0.2f);
        float start = Z(host);
        ann.HoldKey("W", true);
        net.StepUntil(() => Z(ann) > start + 100, "the car driven over the bumps");
        ann.HoldKey("W", false);
        ann.HoldKey("Space", true);
        net.Step(180);
        ann.HoldKey("Space", false);
        net.StepUntil(() => everyone.All(p => Fields(p)[3] == Fields(ann)[3]), "the car at rest in the same place everywhere");
        Assert.All(everyone, p => Assert.Equal(0, Refusals(p)));

        // Ann moves to the back, and mallory takes the wheel of the parked car.
        ann.HoldKey("F3", true);
        net.Step(2);
        ann.HoldKey("F3", false);
        net.StepUntil(() => host.Vehicles[0].Contains($"seats=0,{mallory.Actor},{ann.Actor},0", StringComparison.Ordinal)
                            && mallory.Vehicles[0].Contains($" {ann.Actor}@2", StringComparison.Ordinal), "ann in the back");
        mallory.HoldKey("F1", true);
        net.Step(2);
        mallory.HoldKey("F1", false);
        net.StepUntil(() => host.Vehicles[0].Contains($"seats={mallory.Actor},0,{ann.Actor},0", StringComparison.Ordinal), "mallory at the wheel");
        net.Step(30);
        var parked = Place(host);
        string at = Fields(host)[3];

        // A dry tank: a jump of 400 m and a claimed speed of 1,000 are refused by the master and by ann.
        host.DrainVehicle(0);
        net.StepUntil(() => everyone.All(p => Fields(p)[2] == "0"), "the tank empty everywhere");
        var far = new System.Numerics.Vector3(parked[0], parked[1], parked[2] + 400);
        mallory.CallVehicleOthers(0, "updatePosition", [far, System.Numerics.Quaternion.Identity]);
        mallory.CallVehicleOthers(0, "updateSpeed", [1000]);
        net.Step(60);
        Assert.Equal(at, Fields(host)[3]);
        Assert.Equal(at, Fields(ann)[3]);
        // Refused, and said so: the honest drive above would have shown the same words.
        Assert.True(Refusals(host) > 0 && Refusals(ann) > 0);
        var speed = host.VehicleSpeed(0);
        Assert.Equal(speed[1], speed[0]);
        Assert.InRange(speed[1], 1, 40);
        host.SaveWorld();
        Assert.DoesNotContain(host.SavedVehicles.Split(';'), r => r.Split(':').Length > 5 && float.Parse(r.Split(':')[5], CultureInfo.InvariantCulture) > parked[2] + 50);
        foreach (var seated in new[] { mallory, ann })
            Assert.InRange(float.Parse(host.SavedPosition(seated.UserId).Split(';')[2], CultureInfo.InvariantCulture), parked[2] - 5, parked[2] + 5);

        // With fuel, a run of hops 30 m apart in one go takes the car no further than it can go in a few seconds.
        host.FillVehicle(0, 100);
        net.StepUntil(() => everyone.All(p => Fields(p)[2] == Fields(host)[2]) && Fields(host)[2] != "0", "the tank full again");
        for (int i = 1; i <= 20; i++)
            mallory.CallVehicleOthers(0, "updatePosition", [new System.Numerics.Vector3(parked[0], parked[1], parked[2] + 30 * i), System.Numerics.Quaternion.Identity]);
        net.Step(120);
        float moved = Z(host) - parked[2];
        Assert.InRange(moved, 0, 250);
        Assert.InRange(Z(ann) - parked[2], 0, 250);
        Assert.True(host.InRoom && ann.InRoom);
    }

    [Fact]
    public void An_honest_driver_runs_over_a_member_in_its_way()
    {
        var (host, ann, ben) = roomOfThree("Crossing", "ann", "ben");
        net.StepUntil(() => host.Vehicles.Length == 1 && ann.AvatarPlace(ann.Actor).Length > 0 && ben.AvatarPlace(ben.Actor).Length > 0, "the car and the avatars");
        host.FillVehicle(0, 100);
        net.StepUntil(() => Fields(ann)[2] == Fields(host)[2] && Fields(host)[2] != "0", "a full tank");
        ann.MoveOwn(27, 2.1f, 6);
        ben.MoveOwn(30, 2.1f, 40);
        net.Step(240);
        ann.UseVehicle(0);
        net.StepUntil(() => host.Vehicles[0].Contains($"seats={ann.Actor},0,0,0", StringComparison.Ordinal), "ann at the wheel");
        ann.HoldKey("W", true);
        net.StepUntil(() => host.Vitals(ben.Actor).Contains("run over", StringComparison.Ordinal) || Z(host) > 80, "the car at ben or past him");
        ann.HoldKey("W", false);
        Assert.Contains("True You were run over by ann!", host.Vitals(ben.Actor), StringComparison.Ordinal);
    }
}
