/*
 * Checks the list of players a room keeps on its peers, and the rules by which the host refuses or
 * removes somebody: bans, a second login, offline logins and forged calls. The tests put peers
 * into the lobby through one shared harness, let one host and the others join, then step the
 * network until lists, scenes or log lines match. Expected lists are built by Entry and compared
 * as sequences, so the order in which peers join is part of what is tested. Where nothing should
 * happen, extra steps are run first so that a late effect would still show.
 */
namespace Wendmire.Session.Tests;

/// <summary>The room's players as every peer knows them.</summary>
public sealed class UserTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no peers or rooms carry over from
    /// one test to the next, and Dispose ends this one's harness.
    /// </summary>
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    /// <summary>
    /// The room must exist before the guest joins, and the host therefore stands first in the
    /// expected lists. It does not wait for the records to spread; a test that needs them waits for
    /// them itself.
    /// </summary>
    private (IPeer Host, IPeer Guest) HostAndGuest(string room)
    {
        var host = net.InLobby("host");
        net.Host(host, room);
        var guest = net.InLobby("guest");
        net.Join(guest, room);
        return (host, guest);
    }

    /// <summary>A host and two guests, each holding all three records; the records in their order.</summary>
    private (IPeer Host, IPeer Guest, IPeer Third, string[] All) ThreeRegistered(string room)
    {
        var (host, guest) = HostAndGuest(room);
        var third = net.InLobby("third");
        net.Join(third, room);
        string[] all = [Entry(host), Entry(guest), Entry(third)];
        // SequenceEqual makes a missing, doubled or misplaced record on any of the three peers
        // keep the wait going.
        net.StepUntil(() => new[] { host, guest, third }.All(p => p.Users.SequenceEqual(all)), "everybody registered everywhere");
        return (host, guest, third, all);
    }

    /// <summary>
    /// The text a peer should show for a player: name, id, actor and a closing 0, so name "ann", id
    /// "x1" and actor 2 give "ann x1 2 0". Tests that split it on spaces take the name from index 0
    /// and the actor from index 2.
    /// </summary>
    private static string Entry(IPeer peer) => $"{peer.UserName} {peer.UserId} {peer.Actor} 0";

    [Fact]
    public void Every_peer_holds_every_player_once_in_the_order_they_came_and_forgets_a_leaver()
    {
        var (host, b, c, all) = ThreeRegistered("Users");
        Assert.Equal(["host", "guest", "third"], all.Select(e => e.Split(' ')[0]));
        Assert.Equal(3, all.Select(e => e.Split(' ')[2]).Distinct().Count());
        // The wait in ThreeRegistered ends at the first match. These steps give a repeated record
        // time to arrive before the lists are compared again.
        net.Step(20);
        Assert.All(new[] { host, b, c }, p => Assert.Equal(all, p.Users));
        Assert.Contains(host.LogLines, l => l.Contains($"{c.UserName} connected.", StringComparison.Ordinal));

        b.Leave();
        // The remaining two keep their order: the leaver's record drops out of the middle and
        // nothing else changes.
        string[] rest = [Entry(host), Entry(c)];
        net.StepUntil(() => host.Users.SequenceEqual(rest) && c.Users.SequenceEqual(rest), "the leaver removed everywhere");
        Assert.Contains(host.LogLines, l => l.Contains($"{b.UserName} disconnected.", StringComparison.Ordinal));
        // The leaver's own list is looked at only once it has reached the menu, as leaving takes
        // some steps.
        net.StepUntil(() => b.Scene == "menu", "the leaver back in the menu");
        Assert.Empty(b.Users);
    }

    [Fact]
    public void A_banned_player_who_comes_back_is_kicked_by_the_join_checks()
    {
        var (host, guest) = HostAndGuest("Bans");
        host.Ban(guest.Actor, guest.UserName, guest.UserId, $"Kicking {guest.UserName} for cheating.");
        net.StepUntil(() => guest.InLobby && guest.Scene == "menu", "the banned guest back in the lobby");

        // The room still exists and the guest may ask to join; the refusal comes from the host,
        // which is why the kick is awaited in its log first.
        guest.Join("Bans", "");
        string rejoin = $"Kicking {guest.UserName} for attempting to rejoin.";
        net.StepUntil(() => host.LogLines.Any(l => l.EndsWith("Server: " + rejoin, StringComparison.Ordinal)), "the rejoin kick");
        // The guest sees the bare reason, while the host's log line carries "Server: " before it.
        net.StepUntil(() => guest.Scene == "menu" && guest.StatusText == rejoin, "the guest back in the menu with the reason");
        net.StepUntil(() => host.Users.SequenceEqual([Entry(host)]), "the kicked guest's record gone");
        Assert.True(host.InRoom);

        // The same player started without a window to join: turned away, its game ends as one that could not start.
        var script = net.Start(new PeerSettings { Name = "guest", StartWith = "join:Bans" });
        script.QuitWhenOver();
        // ExitCode stays null while the scripted game runs, so a value means it has ended by
        // itself.
        net.StepUntil(() => script.ExitCode is not null, "the scripted join ended");
        Assert.Equal(1, script.ExitCode);

        // The banned player's own room: its list holds its own id (a host on this machine banned it), and still
        // it hosts and stays.
        guest.StoreBan(guest.UserName, guest.UserId);
        net.StepUntil(() => guest.InLobby && guest.HasRoomList, "the guest in the lobby again");
        net.Host(guest, "Own Room");
        // Time for a kick to take effect, if the stored ban were applied to the room's own host.
        net.Step(30);
        Assert.True(guest.InRoom);
        Assert.Equal([Entry(guest)], guest.Users);
    }

    [Fact]
    public void A_second_game_on_the_same_device_is_kicked_for_multiple_logins()
    {
        var (host, first) = HostAndGuest("Twice");
        // The same account from a second game.
        var second = net.InLobby("guest");
        // Guards the premise: with differing ids the kick below would not be about a second login.
        Assert.Equal(first.UserId, second.UserId);
        second.Join("Twice", "");

        string twice = $"Kicking {second.UserName} for multiple logins.";
        net.StepUntil(() => second.Scene == "menu" && second.StatusText == twice, "the second login kicked");
        // The newcomer goes and the earlier login stays, with its record unchanged.
        net.StepUntil(() => host.Users.SequenceEqual([Entry(host), Entry(first)]), "only the first login kept");
        Assert.True(first.InRoom);
    }

    [Fact]
    public async Task Accounts_logged_in_at_the_web_service_share_a_room_and_a_second_login_of_one_is_kicked()
    {
        string folder = Path.Combine(Path.GetTempPath(), "wendmire-session-web-" + Guid.NewGuid().ToString("N"));
        await using var web = new Wendmire.Web.WebService(new Wendmire.Web.WebServiceOptions
        {
            DataDirectory = folder, Port = 0, ClanSecret = "secret", HashIterations = 1000,
        });
        // Port 0 lets the system pick a free port, so BaseAddress is used only after the start.
        await web.StartAsync();
        using (var http = new HttpClient())
        {
            foreach (var (email, name) in new[] { ("host@example.org", "Hosta"), ("ann@example.org", "Annie") })
            {
                using var form = new FormUrlEncodedContent([new("email", email), new("username", name), new("password1", "pass-word"), new("password2", "pass-word")]);
                // The address and the page name are joined without a separator, so BaseAddress has
                // to end in a slash.
                Assert.Equal("Success", await (await http.PostAsync(web.BaseAddress + "register.php", form)).Content.ReadAsStringAsync());
            }
        }
        // The first argument only names the peer; the player's name comes from the account, as the
        // check for "Annie" on the peer "first" shows. WebLogin holds address, email and password
        // on three lines.
        IPeer SignedIn(string peer, string email)
        {
            var p = net.Start(new PeerSettings { Name = peer, WebLogin = $"{web.BaseAddress}\n{email}\npass-word" });
            net.StepUntil(() => p.InLobby && p.HasRoomList, $"{peer} in the lobby");
            return p;
        }

        var host = SignedIn("host", "host@example.org");
        net.Host(host, "Accounts");
        var first = SignedIn("first", "ann@example.org");
        net.Join(first, "Accounts");
        Assert.Equal("Annie", first.UserName);
        Assert.Matches("^[0-9a-f]{32}$", first.UserId);
        Assert.NotEqual(host.UserId, first.UserId);
        net.StepUntil(() => host.Users.SequenceEqual([Entry(host), Entry(first)]), "both accounts in the room");

        var second = SignedIn("second", "ann@example.org");
        Assert.Equal(first.UserId, second.UserId);
        second.Join("Accounts", "");
        string twice = $"Kicking {second.UserName} for multiple logins.";
        net.StepUntil(() => second.Scene == "menu" && second.StatusText == twice, "the second login kicked");
        Assert.True(first.InRoom);
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }

    [Fact]
    public void Records_and_reputation_are_taken_from_the_master_only_and_a_join_only_for_the_sender()
    {
        var (host, guest, third, all) = ThreeRegistered("Trust");

        // A member announces a record under its own actor, which only the master may do.
        guest.CallNetworkNaming("addNetworkUser", 0, ["Eve", "", "", "666", 5], 5, guest.Actor);
        guest.CallNetworkNaming("setReputation", 0, [99], 0, third.Actor);
        guest.CallNetworkNaming("removeNetworkUser", 0, [], 0, third.Actor);
        // This join names the third player and carries its id. Were it believed, the third could
        // be taken for a second login and kicked, hence the later check that it is still in the
        // room.
        guest.CallNetworkNaming("joinNetworkUser", host.Actor, ["Eve", "", "", third.UserId], 4, third.Actor);
        // Here the sender names itself, but with a name of 5,000 letters. The log is searched for
        // "EEEE" as well because "Eve" would not find it.
        guest.CallNetworkNaming("joinNetworkUser", host.Actor, [new string('E', 5000), "", "", "Eve"], 4, guest.Actor);
        // The marker passes behind the others: once it is there, they are too.
        guest.SendProbe("others", "after");
        net.StepUntil(() => third.ProbeCalls.Length == 1 && host.ProbeCalls.Length == 1, "the marker call");
        net.Step(5);

        Assert.All(new[] { host, guest, third }, p => Assert.Equal(all, p.Users));
        Assert.True(third.InRoom);
        Assert.DoesNotContain(host.LogLines, l => l.Contains("Eve", StringComparison.Ordinal) || l.Contains("EEEE", StringComparison.Ordinal));
    }

    [Fact]
    public void A_service_that_checks_no_logins_takes_each_claim_and_tells_every_member_so_on_joining()
    {
        var (host, guest) = HostAndGuest("Unchecked");
        net.StepUntil(() => host.Users.SequenceEqual([Entry(host), Entry(guest)]), "both registered as they claim");
        const string notice = "Console: Server: This service does not check logins";
        net.StepUntil(() => guest.LogLines.Any(l => l.Contains(notice, StringComparison.Ordinal)), "the notice to the joiner");
        // The host joined its own room: told as well.
        Assert.Contains(host.LogLines, l => l.Contains("This service does not check logins", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dedicated_host_has_no_record_and_saves_the_world_each_time_a_player_leaves()
    {
        var host = net.InLobby("host");
        host.Host("Dedicated", 1, "", 8, true, 0, dedicated: true, saves: false);
        // A dedicated host gets no record to wait for, so the loaded scene is the sign that others
        // can join.
        net.StepUntil(() => host.ReadyScenes.Length == 1, "the dedicated host ready");
        var guest = net.InLobby("guest");
        net.Join(guest, "Dedicated");
        var third = net.InLobby("third");
        net.Join(third, "Dedicated");
        string[] players = [Entry(guest), Entry(third)];
        net.StepUntil(() => new[] { host, guest, third }.All(p => p.Users.SequenceEqual(players)), "the players registered");

        // Counts over the whole log, so the totals run on: 1 after the first leaver, 2 after the
        // second. The exact 1 also shows that the joins saved nothing.
        int Saves() => host.LogLines.Count(l => l.EndsWith("Saving data...", StringComparison.Ordinal));
        guest.Leave();
        net.StepUntil(() => host.Users.SequenceEqual([Entry(third)]), "the first leaver removed");
        Assert.Equal(1, Saves());
        third.Leave();
        net.StepUntil(() => host.Users.Length == 0, "the second leaver removed");
        Assert.Equal(2, Saves());
    }

    [Fact]
    public void A_guest_may_play_alone_on_a_dedicated_host_but_not_in_a_room_with_others()
    {
        var host = net.InLobby("host");
        host.Host("Dedicated", 1, "", 8, true, 0, dedicated: true, saves: false);
        net.StepUntil(() => host.ReadyScenes.Length == 1, "the dedicated host ready");
        var alone = net.InLobby("alone", guest: true);
        net.Join(alone, "Dedicated");
        // The first guest has to be in play before the second comes, otherwise it would be unclear
        // which one is alone.
        net.StepUntil(() => alone.HasAvatar, "the first guest playing");

        var second = net.InLobby("second", guest: true);
        // Confirms that the second peer really has an offline id, the ground for the kick that
        // follows.
        Assert.StartsWith("Offline_", second.UserId, StringComparison.Ordinal);
        second.Join("Dedicated", "");
        string kick = $"Kicking {second.UserName} for offline login.";
        net.StepUntil(() => second.Scene == "menu" && second.StatusText == kick, "the second guest kicked");
        net.StepUntil(() => host.Users.SequenceEqual([Entry(alone)]), "only the first guest kept");
        Assert.True(alone.InRoom);
    }
}
