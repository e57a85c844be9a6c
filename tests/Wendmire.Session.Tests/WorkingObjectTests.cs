using System.Globalization;
using System.Numerics;

namespace Wendmire.Session.Tests;

/// <summary>
/// The placed objects that work, between a host and two clients: power worked out on every peer, a crop planted by
/// a client and harvested once by two hands, a trap that hurts the client who walks in, and forged calls that
/// change nothing.
/// </summary>
public sealed class WorkingObjectTests : IDisposable
{
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    // Beside the spawn points (0, 2, 5) and (10, 2, 5), within reach of both.
    private const float X = 5f, Y = 2f, Z = 7f;

    private (IPeer Host, IPeer A, IPeer B) Room(string room)
    {
        var host = net.InLobby("host");
        net.Host(host, room, pvp: true);
        var a = net.InLobby("alice");
        net.Join(a, room);
        var b = net.InLobby("bob");
        net.Join(b, room);
        var all = new[] { host, a, b };
        net.StepUntil(() => all.All(p => p.HasAvatar && p.OwnInventory.FirstOrDefault() == "4x1 5000 0"), "every inventory loaded");
        net.Step(90);
        return (host, a, b);
    }

    private void Shows(string placed, float x, float y, float z, params IPeer[] peers)
    {
        try
        {
            net.StepUntil(() => peers.All(p => p.Placed(x, y, z) == placed), $"\"{placed}\" on {string.Join(", ", peers.Select(p => p.Name))}");
        }
        catch (Xunit.Sdk.XunitException e)
        {
            throw new Xunit.Sdk.XunitException($"It shows: {string.Join(" / ", peers.Select(p => p.Name + " \"" + p.Placed(x, y, z) + "\""))}", e);
        }
    }

    private static int Health(IPeer master, int actor) => int.Parse(master.Vitals(actor).Split(' ')[0], CultureInfo.InvariantCulture);

    [Fact]
    public void A_client_powers_the_lamps_near_a_generator_on_every_peer_plants_and_harvests_once_and_walks_into_a_trap()
    {
        var (host, alice, bob) = Room("working");
        var all = new[] { host, alice, bob };

        // A generator between two switched-on lamps, a third lamp out of its reach.
        host.PlaceBarricade(16007, X, Y, Z, "f", false);
        host.PlaceBarricade(16002, X + 3, Y, Z, "t", false);
        host.PlaceBarricade(16002, X - 3, Y, Z, "t", false);
        host.PlaceBarricade(16002, X + 14, Y, Z, "t", false);
        Shows("Turn On|False", X, Y, Z, all);
        Shows("|True False False", X + 3, Y, Z, all);

        // Bob tells everyone it runs: only the master's word counts.
        bob.CallHub("tellGeneratorState", 0, [new Vector3(X, Y, Z), true], -1, 0);
        net.Step(30);
        Assert.All(all, p => Assert.Equal("|True False False", p.Placed(X - 3, Y, Z)));

        alice.Use(X, Y, Z);
        Shows("Turn Off|True", X, Y, Z, all);
        Shows("Turn Off|True True True", X + 3, Y, Z, all);
        Shows("Turn Off|True True True", X - 3, Y, Z, all);
        Assert.All(all, p => Assert.Equal("|True False False", p.Placed(X + 14, Y, Z)));
        Assert.Contains("16007 " + At(X, Y, Z) + " t", host.BarricadeRecords);

        // Alice plants a seed; a dose of fertilizer makes it ripe by the master's clock; two hands pick it, once.
        host.SpawnItem(22000, 1, X, Y + 0.25f, Z + 2);
        net.StepUntil(() => alice.ShownItems.Length == 1, "the seed shown");
        alice.PickUp(X, Y + 0.25f, Z + 2);
        net.StepUntil(() => alice.OwnInventory.Contains("22000 x 1"), "the seed in Alice's inventory");
        alice.Equip(0, 0);
        net.StepUntil(() => host.HeldOnMaster(alice.Actor) == "Plant", "the master knows Alice holds a seed");
        var field = new Vector3(X, Y, Z + 3);
        alice.CallAvatar(alice.Actor, "askBuild", host.Actor, [0, 0, field, Vector3.Zero, "0"]);
        net.StepUntil(() => all.All(p => p.Placed(field.X, field.Y, field.Z).EndsWith(" False", StringComparison.Ordinal)
            && !p.Placed(field.X, field.Y, field.Z).Contains("2147483647", StringComparison.Ordinal)), "the crop's planting time on every peer");
        string planted = host.BarricadeRecords.Single(r => r.StartsWith("22000 ", StringComparison.Ordinal)).Split(' ')[2];
        Assert.NotEqual("0", planted);   // the master's clock, not the one the request named
        Assert.Equal("|" + planted + " False", bob.Placed(field.X, field.Y, field.Z));

        alice.Use(field.X, field.Y, field.Z);   // unripe: nothing happens
        alice.CallHub("askFertilize", host.Actor, [field], -1, 0);
        string dosed = (long.Parse(planted, CultureInfo.InvariantCulture) - 1000).ToString(CultureInfo.InvariantCulture);
        Shows("Harvest|" + dosed + " True", field.X, field.Y, field.Z, all);
        alice.Use(field.X, field.Y, field.Z);
        bob.Use(field.X, field.Y, field.Z);
        net.StepUntil(() => all.All(p => p.Placed(field.X, field.Y, field.Z) == ""), "the crop gone everywhere");
        net.Step(30);
        Assert.Single(host.GroundItems, r => r.StartsWith("14002 ", StringComparison.Ordinal));

        // A spike trap the host places hurts Alice once as she walks in; Bob cannot report her into it from afar.
        var spikes = new Vector3(X - 3, Y, Z + 4);
        host.PlaceBarricade(16005, spikes.X, spikes.Y, spikes.Z, "", false);
        net.StepUntil(() => alice.ShownBarricades.Contains("16005 " + At(spikes.X, spikes.Y, spikes.Z)), "the trap shown to Alice");
        int before = Health(host, alice.Actor), bobBefore = Health(host, bob.Actor);
        bob.CallHub("askTrap", host.Actor, [spikes], 0, alice.Actor);
        bob.CallHub("askTrap", host.Actor, [new Vector3(X, Y, Z)], 0, bob.Actor);     // a generator is no trap
        net.Step(30);
        Assert.Equal(before, Health(host, alice.Actor));
        Assert.Equal(bobBefore, Health(host, bob.Actor));
        // She walks up to it first, so the master has her beside it when she steps in.
        alice.MoveOwn(spikes.X, spikes.Y, spikes.Z - 1.6f);
        net.StepUntil(() => host.AvatarPlace(alice.Actor) is { Length: 4 } p && Math.Abs(p[2] - (spikes.Z - 1.6f)) < 0.3f, "Alice beside the trap on the master");
        alice.MoveOwn(spikes.X, spikes.Y, spikes.Z);
        // The spikes cut deep enough to bleed, so her health goes on falling after the hit: the trap's wear shows the one contact.
        net.StepUntil(() => Health(host, alice.Actor) <= before - 40, "Alice hurt by the spikes");
        net.Step(60);
        Assert.Equal(190, host.BarricadeHealth(spikes.X, spikes.Y, spikes.Z));
    }

    private static string At(float x, float y, float z) => string.Create(CultureInfo.InvariantCulture, $"{x:0.##},{y:0.##},{z:0.##}");
}
