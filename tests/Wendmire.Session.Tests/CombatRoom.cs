using System.Globalization;

namespace Wendmire.Session.Tests;

/// <summary>What the weapon tests share: rooms of named peers on one host, places every peer agrees on, and hands the master fills.</summary>
internal sealed class CombatRoom(PeerHarness net)
{
    /// <summary>Hosts a room (the host booted once) and joins the named peers, booting those not yet there.</summary>
    public IPeer[] Open(string room, bool pvp, IPeer? host, params string[] names)
    {
        host ??= net.InLobby("host");
        net.Host(host, room, pvp: pvp);
        var all = new List<IPeer> { host };
        foreach (var name in names)
        {
            var peer = net.Peers.FirstOrDefault(p => p.Name == name) ?? net.InLobby(name);
            net.Join(peer, room);
            all.Add(peer);
        }
        net.StepUntil(() => all.All(p => p.HasAvatar && p.OwnInventory.FirstOrDefault()?.StartsWith("4x1 ", StringComparison.Ordinal) == true),
            "every inventory loaded");
        net.Step(60);
        return all.ToArray();
    }

    /// <summary>The host ends the room; everyone is back in the lobby.</summary>
    public void Close(IPeer host)
    {
        host.Leave();
        net.StepUntil(() => net.Peers.All(p => p.InLobby), "everyone back in the lobby");
    }

    /// <summary>Puts the peer at a place on the floor and waits until every other peer shows it there.</summary>
    public void Stand(IPeer peer, float x, float z, params IPeer[] others)
    {
        peer.MoveOwn(x, 2, z);
        try
        {
            net.StepUntil(() => others.All(o => o.AvatarPlace(peer.Actor) is { Length: 4 } p && MathF.Abs(p[0] - x) < 0.3f && MathF.Abs(p[2] - z) < 0.3f),
                $"{peer.Name} at {x}, {z} for the others");
        }
        catch (Xunit.Sdk.XunitException e)
        {
            // Where each peer has the avatar, its own peer first, tells a move that never went out from one that went astray.
            string Place(IPeer on) => on.AvatarPlace(peer.Actor) is { Length: 4 } p ? string.Join(", ", p.Select(v => v.ToString("0.##", CultureInfo.InvariantCulture))) : "none";
            throw new Xunit.Sdk.XunitException($"{peer.Name} on its own peer at {Place(peer)}; {string.Join("; ", others.Select(o => $"on {o.Name} at {Place(o)}"))}\n{e.Message}");
        }
    }

    /// <summary>The master hands a peer an item, which it takes in hand; the top-row cell it went to.</summary>
    public int Hold(IPeer master, IPeer peer, int id, string state, string behaviour)
    {
        string carried = id.ToString(CultureInfo.InvariantCulture) + " x 1";
        int before = peer.OwnInventory.Count(c => c == carried);
        master.GiveItem(peer.Actor, id, 1, state);
        net.StepUntil(() => peer.OwnInventory.Count(c => c == carried) > before, $"{id} with {peer.Name}");
        int x = Enumerable.Range(0, 4).First(i => master.CellOnMaster(peer.Actor, i, 0) == $"{id} 1 {state}");
        peer.Equip(x, 0);
        net.StepUntil(() => peer.HandsReady && master.HeldOnMaster(peer.Actor) == behaviour, $"{id} in {peer.Name}'s hands");
        return x;
    }

    public static int Health(IPeer on, IPeer whose) =>
        on.Vitals(whose.Actor) is { Length: > 0 } v ? int.Parse(v.Split(' ')[0], CultureInfo.InvariantCulture) : -1;
}
