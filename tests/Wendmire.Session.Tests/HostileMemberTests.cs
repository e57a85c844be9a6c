using System.Globalization;
using System.Numerics;

namespace Wendmire.Session.Tests;

/// <summary>
/// One member of a room turns hostile beside an honest one: the master's answers stay at a client's pace, its
/// reach and its records hold, and the honest host's room goes on for everybody.
/// </summary>
public sealed class HostileMemberTests : IDisposable
{
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    // Beside the spawn points (0, 2, 5) and (10, 2, 5).
    private const float X = 4f, Y = 2.25f, Z = 6f;

    private IPeer Joined(string name, string room)
    {
        var peer = net.InLobby(name);
        net.Join(peer, room);
        net.StepUntil(() => peer.HasAvatar && peer.OwnInventory.FirstOrDefault() == "4x1 5000 0", $"{name} loaded");
        return peer;
    }

    private static int Count(IPeer peer, string text) => peer.LogLines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_hostile_member_gets_no_flood_of_answers_no_far_items_no_food_from_nothing_and_no_teleport_and_the_room_goes_on()
    {
        var host = net.InLobby("host");
        net.Host(host, "hostile");
        net.StepUntil(() => host.HasAvatar && host.OwnInventory.FirstOrDefault() == "4x1 5000 0", "host loaded");
        var alice = Joined("alice", "hostile");
        var mallory = Joined("mallory", "hostile");
        net.Step(90);
        for (int i = 0; i < 20; i++) host.SpawnItem(13001, 1, X + i * 0.1f, Y, Z);
        host.SpawnItem(15002, 1, 500f, Y, 500f);
        host.SpawnItem(15002, 1, -1000f, Y, -1000f);
        net.StepUntil(() => mallory.ShownItems.Count(s => s.StartsWith("13001 ", StringComparison.Ordinal)) == 20, "the items near the spawn shown to mallory");

        // A flood of region asks: for its own region, and for the far corner it cannot see.
        int spawnRegion = (int)((X + 1024) / 64), far = 0;
        for (int i = 0; i < 1500; i++)
        {
            mallory.CallItemsNaming("askAllItems", host.Actor, [spawnRegion, (int)((Z + 1024) / 64)], 0, mallory.Actor);
            if (i % 3 == 0) mallory.CallItemsNaming("askAllItems", host.Actor, [far, far], 0, mallory.Actor);
        }
        // And pick-ups 500 m away and in the far corner.
        mallory.CallItemsNaming("askItem", host.Actor, [new Vector3(500f, Y, 500f)], 1, mallory.Actor);
        mallory.CallItemsNaming("askItem", host.Actor, [new Vector3(-1000f, Y, -1000f)], 1, mallory.Actor);
        net.Step(120);
        Assert.True(host.InRoom && alice.InRoom && mallory.InRoom);
        // A few answers at the client's pace, not 1,500 copies of the region.
        Assert.InRange(mallory.ShownItems.Count(s => s.StartsWith("13001 ", StringComparison.Ordinal)), 20, 20 * 8);
        Assert.DoesNotContain(mallory.ShownItems, s => s.StartsWith("15002 -1000", StringComparison.Ordinal));
        Assert.Equal(["4x1 5000 0", "-", "-", "-", "-"], mallory.OwnInventory);
        // Both far items still lie where this test put them (the map's loot points may drop the same kind elsewhere).
        var ground = host.GroundItems;
        Assert.All((string[])["15002 1 500,2.25,500", "15002 1 -1000,2.25,-1000"], placed => Assert.Equal(1, ground.Count(g => g == placed)));

        // A chat flood reaches the others as a burst and then a line a second.
        int heard = Count(alice, "\"tellChat\" from");
        for (int i = 0; i < 200; i++) mallory.SendChat("flood " + i.ToString(CultureInfo.InvariantCulture), 0);
        // The marker follows the flood to the master: once it is there, the master has had every line. Only then
        // does alice speak, so her line is the newest of the five a peer keeps, and no burst of mallory's that the
        // transports happened to carry after it pushes it out of sight.
        mallory.SendProbe("others", "flooded");
        net.StepUntil(() => host.ProbeCalls.Any(c => c.StartsWith("flooded ", StringComparison.Ordinal)), "the flood on the master");
        alice.SendChat("still here", 0);
        net.StepUntil(() => alice.ChatLines.Any(l => l.StartsWith("alice|still here|", StringComparison.Ordinal)), "alice's own line after the flood");
        net.Step(30);
        Assert.InRange(Count(alice, "\"tellChat\" from") - heard, 2, 18);

        // Alice eats what she carries, and her meal counts on the master; mallory's forged meal does not.
        host.SpawnItem(14021, 1, X, Y, Z + 1);
        net.StepUntil(() => alice.ShownItems.Contains("14021 4,2.25,7"), "the can shown to alice");
        alice.PickUp(X, Y, Z + 1);
        net.StepUntil(() => alice.OwnInventory.Contains("14021 x 1"), "the can in alice's inventory");
        host.Starve(alice.Actor, 50);
        host.Starve(mallory.Actor, 50);
        int food = int.Parse(host.Vitals(alice.Actor).Split(' ')[1], CultureInfo.InvariantCulture);
        int malloryFood = int.Parse(host.Vitals(mallory.Actor).Split(' ')[1], CultureInfo.InvariantCulture);
        alice.Equip(0, 0);
        net.StepUntil(() => alice.HandsReady && host.HeldOnMaster(alice.Actor) == "Consumeable", "the can in alice's hands");
        alice.UseHeld();
        for (int i = 0; i < 20; i++) mallory.CallAvatar(mallory.Actor, "askConsume", host.Actor, []);
        net.StepUntil(() => int.Parse(host.Vitals(alice.Actor).Split(' ')[1], CultureInfo.InvariantCulture) > food, "alice fed on the master");
        net.Step(30);
        Assert.Equal(["4x1 5000 0", "-", "-", "-", "-"], alice.OwnInventory);
        Assert.True(int.Parse(host.Vitals(mallory.Actor).Split(' ')[1], CultureInfo.InvariantCulture) <= malloryFood);

        // Reports 425 m/s apart, each led by one from the origin: kicked all the same.
        var start = host.AvatarPlace(mallory.Actor);
        for (int i = 1; i <= 16 && mallory.InRoom; i++)
        {
            mallory.CallAvatar(mallory.Actor, "tellPosition", 0, [Vector3.Zero]);
            mallory.CallAvatar(mallory.Actor, "tellPosition", 0, [new Vector3(start[0] + i * 106f, start[1], start[2])]);
            var quarter = System.Diagnostics.Stopwatch.StartNew();
            while (quarter.ElapsedMilliseconds < 250) net.Step();
        }
        net.StepUntil(() => !mallory.InRoom, "mallory kicked");
        Assert.Contains(host.LogLines, l => l.Contains("for suspected teleport", StringComparison.Ordinal));
        Assert.True(host.InRoom && alice.InRoom);
        alice.SendChat("after", 0);
        net.StepUntil(() => host.ChatLines.Any(l => l.StartsWith("alice|after|", StringComparison.Ordinal)), "the room goes on");
    }
}
