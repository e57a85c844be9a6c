using System.Globalization;
using System.Numerics;

namespace Wendmire.Session.Tests;

/// <summary>
/// Striking tools, lamps and throws between a host and its clients: a tree a client's axe fells for everyone, a
/// lamp switched through the master, a grenade's blast by the room's rule, and blows the master cannot back.
/// </summary>
public sealed class MeleeTests : IDisposable
{
    private readonly PeerHarness net = new();
    private readonly CombatRoom room;

    public MeleeTests() => room = new CombatRoom(net);

    public void Dispose() => net.Dispose();

    private const int AXE = 8000, BAT = 8006, LAMP = 8008, GRENADE = 23007;

    // The stand-in map's first slot holds an oak at (-12, 2, -10), the second a pine at (-6, 2, -10).
    private const int OAK = 0, PINE = 1;

    private static float Flat(string place, float x, float z)
    {
        var p = place.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return MathF.Sqrt((p[0] - x) * (p[0] - x) + (p[2] - z) * (p[2] - z));
    }

    /// <summary>
    /// The peer throws the grenade of a cell at its own feet: it leaves the master's record of the hands as it
    /// flies on every peer, and every copy is gone a second later.
    /// </summary>
    private void ThrowDown(IPeer master, IPeer thrower, int cell, params IPeer[] all)
    {
        var at = thrower.AvatarPlace(thrower.Actor);
        thrower.LookAtPoint(at[0] + 0.01f, 0f, at[2]);
        thrower.UseHeld();
        net.StepUntil(() => all.All(p => p.Projectiles == 1), "the grenade thrown on every peer");
        Assert.Equal("-", master.CellOnMaster(thrower.Actor, cell, 0));
        net.StepUntil(() => all.All(p => p.Projectiles == 0), "the grenade gone on every peer");
        net.Step(10);
    }

    [Fact]
    public void A_client_s_grenade_hurts_by_the_room_s_rule_its_axe_fells_a_tree_for_all_its_lamp_shines_on_every_copy_and_forged_blows_do_nothing()
    {
        // Without PvP a grenade at Alice's feet hurts nobody, the host 2 m away included.
        var peers = room.Open("tools-pve", false, null, "alice");
        var (host, alice) = (peers[0], peers[1]);
        room.Stand(alice, 10, -20, host);
        room.Stand(host, 12, -20, alice);
        ThrowDown(host, alice, room.Hold(host, alice, GRENADE, "", "Throw"), peers);
        Assert.Equal(100, CombatRoom.Health(host, host));
        Assert.Equal(100, CombatRoom.Health(host, alice));
        // A grenade Alice tells everyone about, with none in her hands, flies nowhere.
        alice.CallProjectiles("createProjectile", 0, [GRENADE, new System.Numerics.Vector3(12, 3, -20), new System.Numerics.Vector3(0, 0, 1)]);
        net.Step(30);
        Assert.Equal(0, host.Projectiles);
        room.Close(host);

        peers = room.Open("tools", true, host, "alice", "bob");
        alice = peers[1];
        var bob = peers[2];
        room.Stand(bob, 20, 5, host, alice);

        // A lamp that starts lit, switched off and on again through the master: every copy of Alice shows it.
        int lamp = room.Hold(host, alice, LAMP, "b", "Flashlight");
        net.StepUntil(() => peers.All(p => p.HeldLamp(alice.Actor) == "lit"), "the lamp lit on every peer");
        alice.UseHeldSecondary();
        net.StepUntil(() => peers.All(p => p.HeldLamp(alice.Actor) == "dark"), "the lamp dark on every peer");
        Assert.Equal($"{LAMP} 1 d", host.CellOnMaster(alice.Actor, lamp, 0));
        alice.UseHeldSecondary();
        net.StepUntil(() => peers.All(p => p.HeldLamp(alice.Actor) == "lit"), "the lamp lit again on every peer");

        // Alice swings the axe at the oak until it falls: a stump on every peer and wood round it.
        room.Stand(alice, -12, -9, host, bob);
        room.Hold(host, alice, AXE, "", "Axe");
        alice.LookAtPoint(-12, 2.3f, -10);
        for (int swing = 0; swing < 20 && host.Slots[OAK] != "stump"; swing++)
        {
            alice.UseHeld();
            net.Step(60);
        }
        net.StepUntil(() => peers.All(p => p.Slots[OAK] == "stump"), "the oak a stump on every peer");
        Assert.InRange(host.GroundItems.Count(i => i.Split(' ')[0] is "18003" or "18004" or "8018" && Flat(i.Split(' ')[2], -12, -10) < 4f), 6, 9);
        net.StepUntil(() => alice.ShownItems.Count(i => Flat(i.Split(' ')[1], -12, -10) < 4f) >= 6, "the wood shown to Alice");

        // Blows on the pine reported every frame for two seconds: the master takes them at the pace a swing
        // plays (one a half-second clip, a second's worth bunched), a few blows, not a felled tree.
        room.Stand(alice, -6, -9, host);
        int pine = host.ResourceHealth(PINE);
        for (int frame = 0; frame < 120; frame++)
        {
            alice.CallAvatar(alice.Actor, "swingResource", host.Actor, [PINE, false]);
            net.Step();
        }
        net.Step(10);
        Assert.Equal("pine_0", host.Slots[PINE]);
        Assert.InRange(pine - host.ResourceHealth(PINE), 10, 10 * (2 * 2 + 3));

        // From 10 m the axe reaches neither the pine nor the host.
        pine = host.ResourceHealth(PINE);
        room.Stand(host, 0, 5, alice);
        room.Stand(alice, -6, 5, host);
        alice.CallAvatar(alice.Actor, "swingResource", host.Actor, [PINE, true]);
        net.Step(30);
        alice.CallAvatar(alice.Actor, "swingPlayer", host.Actor, [host.UserId, 4, true]);
        net.Step(30);
        Assert.Equal(pine, host.ResourceHealth(PINE));
        Assert.Equal(100, CombatRoom.Health(host, host));

        // Beside them, blows of a tool not in hand: a bat cannot chop, and empty hands strike nothing.
        room.Stand(alice, -6, -9, host);
        room.Hold(host, alice, BAT, "", "Melee");
        alice.CallAvatar(alice.Actor, "swingResource", host.Actor, [PINE, true]);
        net.Step(30);
        Assert.Equal(pine, host.ResourceHealth(PINE));
        room.Stand(host, -5, -9, alice);
        alice.Equip(-1, -1);
        net.StepUntil(() => host.HeldOnMaster(alice.Actor) == "", "Alice's hands empty on the master");
        alice.CallAvatar(alice.Actor, "swingPlayer", host.Actor, [host.UserId, 4, true]);
        alice.CallAvatar(alice.Actor, "swingPlayer", host.Actor, [host.UserId, 4]);
        net.Step(30);
        Assert.Equal(100, CombatRoom.Health(host, host));
        Assert.True(alice.InRoom);

        // Her grenade at her feet blows up the host 2 m away, and her with him.
        room.Stand(alice, 10, -20, host, bob);
        room.Stand(host, 12, -20, alice, bob);
        int cell = room.Hold(host, alice, GRENADE, "", "Throw");
        ThrowDown(host, alice, cell, peers);
        Assert.InRange(CombatRoom.Health(host, host), 0, 100 - 80);
        Assert.EndsWith("True You were blown up by an explosion.", alice.Vitals(alice.Actor));
        Assert.Equal(100, CombatRoom.Health(host, bob));
    }
}
