using System.Globalization;
using System.Numerics;

namespace Wendmire.Session.Tests;

/// <summary>Zombies and animals between a host and its clients: hearing and the chase, forged requests, late joiners, death and respawn.</summary>
public sealed class CreatureTests : IDisposable
{
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    private static string[]? Fields(IPeer p, string name) => p.Creatures.Select(l => l.Split(' ')).FirstOrDefault(f => f[1] == name);

    private static Vector3 Place(string[] f)
    {
        var xyz = f[2].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    private static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    [Fact]
    public void A_zombie_chases_the_client_it_heard_on_every_peer_forged_mauls_change_nothing_and_deaths_bring_loot_and_new_creatures()
    {
        var host = net.InLobby("host");
        net.Host(host, "creatures");
        var alice = net.InLobby("alice");
        net.Join(alice, "creatures");
        var bob = net.InLobby("bob");
        net.Join(bob, "creatures");
        IPeer[] room = [host, alice, bob];
        net.StepUntil(() => room.All(p => p.HasAvatar), "every avatar");
        host.AddCreatureGround();
        host.AddCreaturePoint("civilianZombie", 80, 2, 80);
        host.MoveOwn(-80, 2, -80);
        alice.MoveOwn(-60, 2, 5);
        bob.MoveOwn(40, 2, 5);
        net.Step(30);

        // 12 m from Bob, who stands still (a noise range of 16), and far from the others.
        host.SpawnCreature("Prefabs/Game/civilianZombie_0", 40, 2, 17);
        host.SpawnCreature("Prefabs/Game/deer", -40, 2, -60);
        net.StepUntil(() => room.All(p => Fields(p, "zombie") is not null && Fields(p, "animal") is not null), "the creatures on every peer");
        net.StepUntil(() => room.All(p => Fields(p, "zombie")![3] == "True"), "the zombie chasing on every peer");
        int zombie = int.Parse(Fields(host, "zombie")![0], CultureInfo.InvariantCulture);

        // Alice asks for a maul in Bob's name; Bob asks for one from well out of the zombie's reach.
        alice.CallCreatureNaming(zombie, "askMaul", host.Actor, [], 0, bob.Actor);
        bob.CallCreatureNaming(zombie, "askMaul", host.Actor, [], 0, bob.Actor);
        net.Step(10);
        Assert.StartsWith("100 ", host.Vitals(bob.Actor));

        var bobAt = new Vector3(40, 2, 5);
        net.StepUntil(() => room.All(p => Flat(Place(Fields(p, "zombie")!), bobAt) < 2.5f), "the zombie at Bob on every peer");
        net.StepUntil(() => host.Vitals(bob.Actor).StartsWith("90 ", StringComparison.Ordinal), "Bob mauled");
        Assert.StartsWith("100 ", host.Vitals(alice.Actor));

        // A late joiner sees every creature where the master has it, chasing or not.
        var carol = net.InLobby("carol");
        net.Join(carol, "creatures");
        net.StepUntil(() => carol.Creatures.Length == 2, "the creatures for Carol");
        net.Step(20);
        foreach (var name in (string[])["zombie", "animal"])
            Assert.True(Flat(Place(Fields(carol, name)!), Place(Fields(host, name)!)) < 1f, $"{name} where the master has it");
        Assert.Equal("True", Fields(carol, "zombie")![3]);

        // The deer dies: its meat or hide lies where it fell, and 100 to 139 s later a new creature stands at the point.
        var deerAt = Place(Fields(host, "animal")!);
        host.HurtCreature(int.Parse(Fields(host, "animal")![0], CultureInfo.InvariantCulture), 1000);
        IPeer[] everyone = [host, alice, bob, carol];
        net.StepUntil(() => everyone.All(p => Fields(p, "animal")![6] == "True"), "the deer dead on every peer");
        Assert.Contains(host.GroundItems, r => Flat(Place(["", "", r.Split(' ')[2]]), deerAt) < 2f);
        host.Advance(140);
        net.StepUntil(() => everyone.All(p => Fields(p, "animal") is null && p.Creatures.Length == 2), "the body gone and a new zombie on every peer");
        Assert.All(everyone, p => Assert.Contains(p.Creatures, l => Flat(Place(l.Split(' ')), new Vector3(80, 0, 80)) < 1f));
    }
}
