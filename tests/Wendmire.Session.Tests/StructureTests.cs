using System.Globalization;
using System.Numerics;

namespace Wendmire.Session.Tests;

/// <summary>
/// Structures between a host and its clients: built through the master from the hands it knows, seen on every
/// peer and by a late joiner, broken one at a time by where they stand, and forged builds that change nothing.
/// </summary>
public sealed class StructureTests : IDisposable
{
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    // Beside the spawn points (0, 2, 5) and (10, 2, 5), within reach of both.
    private const float X = 5f, Y = 2f, Z = 8f;

    private static string At(float x, float y, float z) => string.Create(CultureInfo.InvariantCulture, $"{x:0.##},{y:0.##},{z:0.##}");

    /// <summary>Three of a structure item dropped beside the spawn, picked up by the builder and held.</summary>
    private void HoldThree(IPeer host, IPeer builder, int id)
    {
        host.SpawnItem(id, 3, X, Y + 0.25f, Z);
        net.StepUntil(() => builder.ShownItems.Length == 1, "the items shown");
        builder.PickUp(X, Y + 0.25f, Z);
        net.StepUntil(() => builder.OwnInventory.Contains(id + " x 3"), "the items in the builder's inventory");
        builder.Equip(0, 0);
        net.StepUntil(() => host.HeldOnMaster(builder.Actor) == "Structure", "the master knows the builder holds a structure");
    }

    [Fact]
    public void A_client_s_walls_stand_on_every_peer_and_a_late_joiner_one_falls_alone_and_forged_builds_change_nothing()
    {
        var host = net.InLobby("host");
        net.Host(host, "walls");
        var alice = net.InLobby("alice");
        net.Join(alice, "walls");
        var bob = net.InLobby("bob");
        net.Join(bob, "walls");
        net.StepUntil(() => new[] { host, alice, bob }.All(p => p.HasAvatar && p.OwnInventory.FirstOrDefault() == "4x1 5000 0"), "every inventory loaded");
        net.Step(90);

        HoldThree(host, alice, 17001);

        // Bob cannot build with Alice's hands, and Alice cannot build across the map.
        var first = new Vector3(X, Y, Z + 2);
        var second = new Vector3(X + 6, Y, Z + 2);
        bob.CallAvatar(alice.Actor, "askBuild", host.Actor, [0, 0, first, 0, ""]);
        alice.CallAvatar(alice.Actor, "askBuild", host.Actor, [0, 0, new Vector3(300, 2, 300), 0, ""]);
        net.Step(30);
        Assert.Empty(host.StructureRecords);

        alice.CallAvatar(alice.Actor, "askBuild", host.Actor, [0, 0, first, 90, "forged"]);
        net.StepUntil(() => host.StructureRecords.Length == 1, "the first wall on the master");
        net.Step(60);
        alice.CallAvatar(alice.Actor, "askBuild", host.Actor, [0, 0, second, 90, ""]);
        string a = "17001 " + At(first.X, first.Y, first.Z), b = "17001 " + At(second.X, second.Y, second.Z);
        net.StepUntil(() => new[] { host, alice, bob }.All(p => p.ShownStructures.Contains(a) && p.ShownStructures.Contains(b)), "both walls on every peer");
        Assert.Equal([a + " 90 500", b + " 90 500"], host.StructureRecords);
        net.StepUntil(() => alice.OwnInventory.Contains("17001 x 1"), "two walls taken out of Alice's inventory by the master");

        // The first one falls; the one beside it stays everywhere, whatever order the lists hold them in.
        host.DamageStructure(first.X, first.Y, first.Z, 499);
        net.Step(10);
        Assert.Equal(2, host.StructureRecords.Length);
        host.DamageStructure(first.X, first.Y, first.Z, 1);
        net.StepUntil(() => new[] { host, alice, bob }.All(p => !p.ShownStructures.Contains(a) && p.ShownStructures.Contains(b)), "the first wall gone and the second standing");
        Assert.Equal([b + " 90 500"], host.StructureRecords);

        // Only the master puts up or takes down a structure: Bob's word to everyone changes nothing.
        bob.CallStructures("destroyStructure", 0, [second]);
        bob.CallStructures("createStructure", 0, [17015, new Vector3(X, Y, Z + 8), 0]);
        net.Step(30);
        Assert.All(new[] { host, alice }, p => Assert.Equal([b], p.ShownStructures));
        Assert.Equal([b + " 90 500"], host.StructureRecords);

        var carol = net.InLobby("carol");
        net.Join(carol, "walls");
        net.StepUntil(() => carol.HasAvatar && carol.ShownStructures.Contains(b), "the standing wall for a late joiner");
        net.Step(30);
        Assert.Equal([b], carol.ShownStructures);
    }

    [Fact]
    public void The_master_builds_a_neighbour_foundation_as_far_out_as_the_builders_ray_and_its_snap_reach()
    {
        var host = net.InLobby("host");
        net.Host(host, "reach");
        var alice = net.InLobby("alice");
        net.Join(alice, "reach");
        net.StepUntil(() => alice.HasAvatar && alice.OwnInventory.FirstOrDefault() == "4x1 5000 0", "Alice's inventory loaded");
        net.Step(90);
        HoldThree(host, alice, 17000);
        var at = host.AvatarPlace(alice.Actor);
        var from = new Vector3(at[0], at[1], at[2]);

        // A ray's 10 m hit near a foundation's far edge puts the next foundation 4 m further; the margin covers the rest.
        var far = from + new Vector3(0, 0, 19.5f);
        alice.CallAvatar(alice.Actor, "askBuild", host.Actor, [0, 0, from + new Vector3(0, 0, 21f), 0, ""]);
        net.Step(60);
        Assert.Empty(host.StructureRecords);
        alice.CallAvatar(alice.Actor, "askBuild", host.Actor, [0, 0, far, 0, ""]);
        net.StepUntil(() => host.StructureRecords.Length == 1, "the far foundation on the master");
    }
}
