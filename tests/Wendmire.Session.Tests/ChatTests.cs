/*
 * Drives chat and a dedicated host's console with whole game peers sharing one room, and checks
 * which lines arrive where. Room() seats host, alice and bob in that order; the console test
 * builds a dedicated room of its own. A test sends, then steps the harness until the line shows in
 * ChatLines, which runs newest first as speaker|text|channel|number. For a line that must not
 * arrive, a later marker line is sent and awaited before its absence is checked.
 */
namespace Wendmire.Session.Tests;

public sealed class ChatTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test, so no test inherits peers or rooms
    /// from another.
    /// </summary>
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    /// <summary>
    /// With clans set, host and alice share one clan and bob stays without, which makes him the
    /// outsider for clan lines. Bob joins last, so his join notice is the newest line when the room
    /// is ready.
    /// </summary>
    private (IPeer host, IPeer a, IPeer b) Room(string room, bool clans = false)
    {
        var host = net.InLobby("host");
        if (clans) host.SetClan("Wolves");
        net.Host(host, room);
        var a = net.InLobby("alice");
        if (clans) a.SetClan("Wolves");
        net.Join(a, room);
        var b = net.InLobby("bob");
        net.Join(b, room);
        // A joined peer may not yet be known to the others; a line sent before all three lists are
        // full could miss somebody.
        net.StepUntil(() => host.Users.Length == 3 && a.Users.Length == 3 && b.Users.Length == 3, "everyone registered");
        return (host, a, b);
    }

    /// <summary>
    /// The closing bar makes the text match whole: a 76-character line does not pass for its first
    /// 75.
    /// </summary>
    private static bool Has(IPeer peer, string speaker, string text) => peer.ChatLines.Any(l => l.StartsWith($"{speaker}|{text}|", StringComparison.Ordinal));

    [Fact]
    public void Join_notices_and_a_global_line_reach_every_peer_and_the_line_is_cut_to_75()
    {
        var (host, a, b) = Room("Chat");
        net.StepUntil(() => Has(host, "Server", "bob connected.") && Has(a, "Server", "bob connected.") && Has(b, "Server", "bob connected."), "the join notice everywhere");
        // Index 0 is the newest line. Server notices show channel 3 and int.MaxValue, where a
        // player's global line below ends in 0 and 0.
        Assert.EndsWith("|3|2147483647", b.ChatLines[0]);
        Assert.Contains(a.LogLines, l => l.EndsWith("Console: Server: bob connected.", StringComparison.Ordinal));

        // 70 + 6 = 76 characters, one over the limit, so just the final "f" is lost.
        string longLine = new string('x', 70) + "abcdef";
        a.SendChat(longLine, 0);
        string cut = longLine[..75];
        net.StepUntil(() => Has(host, "alice", cut) && Has(a, "alice", cut) && Has(b, "alice", cut), "the global line everywhere");
        Assert.Equal($"alice|{cut}|0|0", b.ChatLines[0]);
        host.SendChat("from the master", 0);
        net.StepUntil(() => Has(host, "host", "from the master") && Has(b, "host", "from the master"), "the master's line, on the master too");
    }

    [Fact]
    public void Local_lines_reach_avatars_nearer_than_48_m_and_clan_lines_only_the_clan()
    {
        var (host, a, b) = Room("Near", clans: true);
        net.StepUntil(() => host.HasAvatar && a.HasAvatar && b.HasAvatar, "everyone's avatar");
        // The master speaks from 47.5 m behind alice on the line from bob through her: alice hears it, bob does not.
        net.StepUntil(() => host.AvatarPlace(a.Actor).Length > 0 && host.AvatarPlace(b.Actor).Length > 0, "the others' avatars on the master");
        net.Step(30); // the copies settle on their owners' places
        // Places are read from the master's copies, so both distances are measured in one peer's
        // view.
        System.Numerics.Vector3 At(IPeer who) => new(host.AvatarPlace(who.Actor)[0], host.AvatarPlace(who.Actor)[1], host.AvatarPlace(who.Actor)[2]);
        var pa = At(a);
        if (System.Numerics.Vector3.Distance(pa, At(b)) < 1f)
        {
            // Both took the same spawn point: bob steps aside.
            var own = b.AvatarPlace(b.Actor);
            // At one shared point pa - pb would be zero and have no direction. Bob steps 3 m, and
            // 2.5 m is enough to wait for because a copy may rest short of its owner.
            b.MoveOwn(own[0] + 3f, own[1], own[2]);
            net.StepUntil(() => System.Numerics.Vector3.Distance(pa, At(b)) > 2.5f, "bob stepping aside");
        }
        var pb = At(b);
        // Unit vector from bob towards alice, so the speaker stands 47.5 m beyond her and bob is
        // farther off by their whole separation: at least 1 m, hence 48.5 m or more, past the 48 m
        // range.
        var away = System.Numerics.Vector3.Normalize(pa - pb);
        var speaker = pa + away * 47.5f;
        host.MoveOwn(speaker.X, speaker.Y, speaker.Z);
        net.Step();
        host.SendChat("near", 1);
        net.StepUntil(() => Has(host, "host", "near") && Has(a, "host", "near"), "the local line nearby");
        a.SendChat("wolves only", 2);
        net.StepUntil(() => Has(host, "alice", "wolves only") && Has(a, "alice", "wolves only"), "the clan line");
        b.SendChat("no clan", 2);
        // Sent once "near" and "wolves only" have shown on host and alice, so when bob has the
        // marker their absence from his chat means something.
        a.SendChat("marker", 0);
        net.StepUntil(() => Has(b, "alice", "marker"), "a later line");
        Assert.False(Has(b, "host", "near"));
        Assert.False(Has(b, "alice", "wolves only"));
        Assert.Contains("alice|wolves only|2|0", host.ChatLines);
        Assert.DoesNotContain(host.ChatLines, l => l.Contains("no clan", StringComparison.Ordinal));
    }

    [Fact]
    public void The_history_keeps_the_last_five_and_nobody_takes_lines_or_alerts_from_a_client()
    {
        var (host, a, b) = Room("Five");
        for (int i = 1; i <= 6; i++) a.SendChat("line " + i, 0);
        net.StepUntil(() => Has(b, "alice", "line 6") && Has(host, "alice", "line 6"), "the sixth line");
        Assert.Equal(["line 6", "line 5", "line 4", "line 3", "line 2"], b.ChatLines.Select(l => l.Split('|')[1]));

        // A client posing as the server, or sending in another's name, reaches nobody.
        a.CallNetwork("tellChat", 0, ["Server", "", "", "fake alert", int.MaxValue, 3, -1]);
        // Alice makes the call but names bob's actor as its sender.
        a.CallNetworkNaming("askChat", host.Actor, ["in bob's name", 0, null!], 2, b.Actor);
        // With one line after the two forgeries, neither could have been pushed out of the
        // five-line history before the check.
        a.SendChat("after", 0);
        net.StepUntil(() => Has(b, "alice", "after") && Has(host, "alice", "after"), "the marker line");
        foreach (var peer in new[] { host, a, b })
        {
            Assert.DoesNotContain(peer.ChatLines, l => l.Contains("fake alert", StringComparison.Ordinal));
            Assert.DoesNotContain(peer.ChatLines, l => l.Contains("bob's name", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_console_kicks_and_bans_and_every_peer_hears_of_it()
    {
        var host = net.InLobby("host");
        net.Host(host, "Dedi", dedicated: true);
        var a = net.InLobby("alice");
        net.Join(a, "Dedi");
        var b = net.InLobby("bob");
        net.Join(b, "Dedi");
        // The dedicated host has no row of its own; the rows follow the order of joining.
        net.StepUntil(() => host.HasConsole && host.ConsoleRows.Length == 2, "two rows on the console");
        Assert.All(host.ConsoleRows, r => Assert.Contains("Connection", r));
        Assert.Equal(["alice", "bob"], host.ConsoleRows.Select(r => r.Split('|')[0]));

        // An operator's alert reaches everyone whole, however long the line typed.
        string alert = "Restart at noon: " + string.Join(" ", Enumerable.Repeat("save your things and find a bed", 30));
        // Text that is no command goes out as a Server line. This one is 17 + 30 * 31 + 29 = 976
        // characters, far past the 75 a player's line keeps.
        host.ConsoleCommand(alert);
        net.StepUntil(() => Has(a, "Server", alert) && Has(b, "Server", alert), "the whole alert everywhere");

        // The kicked player's own notice races the closing of its connection (the room control's matter), so
        // what is checked here is the console's part: the reason, told to everyone who stays.
        host.ConsoleCommand("kick alice");
        net.StepUntil(() => a.Scene == "menu", "alice back in the menu");
        net.StepUntil(() => Has(b, "Server", "Host kicking alice.") && Has(host, "Server", "Host kicking alice."), "the kick notice");
        net.StepUntil(() => Has(b, "Server", "alice disconnected."), "the leave notice");

        // Rows are clicked by index: until alice's row is gone, index 0 would still be hers and
        // not bob's.
        net.StepUntil(() => host.ConsoleRows.Length == 1, "one row left");
        // A first click selects the row and a second on the same row clears it, so the ban below
        // starts with nothing selected.
        host.ConsoleClick(0, "");
        Assert.True(host.ConsoleSelection);
        host.ConsoleClick(0, "");
        Assert.False(host.ConsoleSelection);
        host.ConsoleClick(0, "ban");
        net.StepUntil(() => b.Scene == "menu", "bob banned");
        Assert.Contains("bob:", host.BanText);
        Assert.Contains(host.LogLines, l => l.EndsWith("Console: Server: Host banning bob.", StringComparison.Ordinal));
    }
}
