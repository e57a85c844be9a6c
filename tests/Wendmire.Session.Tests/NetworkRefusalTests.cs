/*
 * Sends, from a guest, creations and calls that the other peers must not act on, then checks that
 * their state is unchanged. Each test first waits for a settled room, since its later counts are
 * compared with that state. Something that does not happen cannot be waited for, so a probe is
 * sent last as a marker. Messages from one sender arrive in order, so once the probe is in, those
 * before it have arrived too.
 */
namespace Wendmire.Session.Tests;

/// <summary>What the game's receivers refuse from a peer, whatever the peer sends.</summary>
public sealed class NetworkRefusalTests : IDisposable
{
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    [Fact]
    public void Peers_build_only_network_templates_each_from_the_peers_allowed_to_create_it()
    {
        var host = net.InLobby("host");
        net.Host(host, "Templates");
        var guest = net.InLobby("guest");
        net.Join(guest, "Templates");
        var third = net.InLobby("third");
        net.Join(third, "Templates");
        // With three avatars on each peer before the attempts, a fourth one later could only be an
        // extra.
        net.StepUntil(() => new[] { host, guest, third }.All(p => p.Avatars.Length == 3), "every avatar everywhere");

        // The host console would take over every window; a corpse is the master's to raise; a vehicle is the
        // master's; a second avatar is one too many.
        foreach (var path in new[] { "Prefabs/Game/dedicated", "Prefabs/Game/corpse", "Prefabs/Vehicles/jeep", "Prefabs/Game/player" })
            guest.InstantiateAnything(path);
        guest.SendProbe("others", "after");
        net.StepUntil(() => host.ProbeCalls.Length == 1 && third.ProbeCalls.Length == 1, "the marker behind them");

        foreach (var peer in new[] { host, third })
        {
            Assert.Equal(3, peer.Avatars.Length);
            // The guest must own exactly one object, its first avatar, which also covers the jeep,
            // for which there is no check of its own. The space after the number keeps actor 1
            // from matching actor 10.
            Assert.Equal([$"{guest.Actor} Prefabs/Game/player"], peer.NetworkObjectPaths.Where(p => p.StartsWith($"{guest.Actor} ", StringComparison.Ordinal)));
            Assert.False(peer.HasConsole);
            Assert.Empty(peer.Corpses);
            Assert.DoesNotContain(peer.LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
        }
        Assert.True(guest.InRoom && third.InRoom);
    }

    [Fact]
    public void The_master_welcomes_a_player_once_however_often_it_announces_itself_and_ignores_nulls()
    {
        var host = net.InLobby("host");
        net.Host(host, "Once");
        var guest = net.InLobby("guest");
        net.Join(guest, "Once");
        net.StepUntil(() => host.Users.Length == 2, "the guest registered");
        string[] users = host.Users;

        for (int i = 0; i < 5; i++)
            guest.CallNetworkNaming("joinNetworkUser", host.Actor, [guest.UserName, "", "", guest.UserId], 4, guest.Actor);
        // A wire null where a text or a player belongs reaches no receiver.
        guest.CallNetwork("joinNetworkUser", host.Actor, [null!, "", "", guest.UserId, null!]);
        guest.SendProbe("others", "after");
        net.StepUntil(() => host.ProbeCalls.Length == 1, "the marker behind them");
        // Extra steps after the marker give a late effect of the calls time to show before the log
        // is counted.
        net.Step(5);

        // The single line comes from the real join, so the five repeats must have added none.
        Assert.Single(host.LogLines, l => l.EndsWith($"Server: {guest.UserName} connected.", StringComparison.Ordinal));
        Assert.Equal(users, host.Users);
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.True(guest.InRoom);
    }
}
