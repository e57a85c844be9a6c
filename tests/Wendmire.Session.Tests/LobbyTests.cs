/*
 * Covers what a player meets before and around a room: the list with its filters and pings,
 * refused hosting, the choice of region, and the loss and return of the networking service. Each
 * test starts its own peers on the harness, steps until the list or the lobby state is reached,
 * and then asserts. Filtering fills the rows that ping and display work on, so it has to run
 * before either is looked at.
 */
namespace Wendmire.Session.Tests;

public sealed class LobbyTests : IDisposable
{
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    [Fact]
    public void Hosted_rooms_are_listed_with_their_settings_and_filtered_and_the_password_is_never_shown()
    {
        // An unusual word, so that finding it in a log can only mean the password leaked.
        const string secret = "s3cret-word";
        var open = net.InLobby("open");
        net.Host(open, "Open Fields", map: 1, maxPlayers: 4, pvp: true, mode: 2);
        var locked = net.InLobby("locked");
        net.Host(locked, "Locked Arena", map: 2, password: secret, pvp: false, dedicated: true, saves: true);

        var browser = net.InLobby("browser");
        net.StepUntil(() => browser.ListedRooms.Length == 2, "both rooms listed");

        string version = browser.Version;
        // A listed room tells whether it has a password, p=t or p=f, but not the password itself.
        // The version is the browser's own because no peer here changes its version.
        Assert.Equal(["pvp=t", "mode=2", "d=f", "s=f", "m=1", "v=" + version, "p=f", "r="], browser.ListedProperties("Open Fields"));
        Assert.Equal(["pvp=f", "mode=0", "d=t", "s=t", "m=2", "v=" + version, "p=t", "r="], browser.ListedProperties("Locked Arena"));

        // The flag picks one kind or the other: true gives only rooms without a password, false
        // only rooms with one, never both together.
        Assert.Equal(["Open Fields"], browser.SortAndFilter("", 0, 0, 0, 3, 0, -1, 0, noPassword: true));
        Assert.Equal(["Locked Arena"], browser.SortAndFilter("", 0, 0, 0, 3, 0, -1, 0, noPassword: false));
        // Lower-case text still finds "Locked Arena", so the search ignores case.
        Assert.Equal(["Locked Arena"], browser.SortAndFilter("arena", 2, 1, 2, 0, 0, 0, 2, noPassword: false));
        // Only the second argument differs from the second call, 1 instead of 0, and that alone
        // drops the locked room.
        Assert.Empty(browser.SortAndFilter("", 1, 0, 0, 3, 0, -1, 0, noPassword: false));

        // The peers include the host that set the password, so its own log is searched too.
        foreach (var peer in net.Peers)
            Assert.DoesNotContain(peer.LogLines, l => l.Contains(secret, StringComparison.Ordinal));
        Assert.DoesNotContain(net.ServiceLog.Lines, l => l.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void Hosting_a_name_that_is_already_listed_fails_at_once()
    {
        var first = net.InLobby("first");
        net.Host(first, "Taken");
        var second = net.InLobby("second");
        // The name is refused on the strength of the room list, so the second peer must have
        // received the listing first.
        net.StepUntil(() => second.ListedRooms.Contains("Taken"), "the room listed");

        second.Host("Taken", 1, "", 8, true, 0, false, false);

        // Nothing is stepped after Host, so the refusal has to be raised within the call itself,
        // and just once.
        Assert.Equal(["connectFailed:0"], second.Events.Where(e => e.StartsWith("connectFailed", StringComparison.Ordinal)).ToArray());
        Assert.Equal("Sorry: Timed Out", second.StatusText);
        net.Step(10);
        Assert.False(second.InRoom);
        Assert.Equal(1, net.Service!.RoomCount);
    }

    [Fact]
    public void A_listed_room_is_pinged_through_its_regions_service()
    {
        var host = net.InLobby("host");
        net.Host(host, "Pinged");
        var browser = net.InLobby("browser");
        net.StepUntil(() => browser.ListedRooms.Contains("Pinged"), "the room listed");
        // Makes the room row 0, the index that Ping and RowPing take.
        Assert.Equal(["Pinged"], browser.SortAndFilter("", 0, 0, 0, 3, 0, -1, 0, true));
        // int.MaxValue marks a row that has no measured ping yet.
        Assert.Equal(int.MaxValue, browser.RowPing(0));

        browser.Ping(0);
        net.StepUntil(() => browser.RowPing(0) != int.MaxValue, "the ping");
        Assert.InRange(browser.RowPing(0), 0, 2000);
    }

    [Fact]
    public void The_region_dropdown_offers_every_code_but_none_and_connects_by_the_codes_token()
    {
        var peer = net.Start(new PeerSettings { Name = "peer", WithRegionIn = true });
        net.StepUntil(() => peer.InLobby && peer.RegionOptions.Length > 0, "the dropdown filled");
        Assert.Equal(15, peer.RegionOptions.Length);
        Assert.Equal("asia", peer.RegionOptions[0]);
        Assert.DoesNotContain("none", peer.RegionOptions);
        Assert.Equal("local", peer.Region);

        // The option's text has a leading underscore that the region's token lacks: "_in" connects
        // to "in".
        peer.SelectRegion("_in");
        net.StepUntil(() => peer.InLobby && peer.Region == "in", "connected to region in");

        // A region without a service: the player stays where it is.
        peer.SelectRegion("eu");
        net.Step(20);
        Assert.True(peer.InLobby);
        Assert.Equal("in", peer.Region);
    }

    [Fact]
    public void A_menu_whose_service_stops_says_so_and_is_back_in_the_lobby_with_its_rooms_when_the_service_returns()
    {
        const string closed = "The networking service closed.";
        var browser = net.InLobby("browser");
        var first = net.InLobby("first");
        net.Host(first, "Gone Soon");
        net.StepUntil(() => browser.ListedRooms.Contains("Gone Soon"), "the room listed");
        // Fills the shown list first; without this the later check that it is empty would prove
        // nothing.
        Assert.Equal(["Gone Soon"], browser.SortAndFilter("", 0, 0, 0, 3, 0, -1, 0, true));

        net.StopService();
        net.StepUntil(() => !browser.InLobby && browser.StatusText == closed, "the browser told the service closed");
        // The rooms went with their service: the list does not wait for a Refresh to say so.
        Assert.Empty(browser.ShownRooms);

        // The browser is given no command from here on: it has to find its way back to the lobby
        // by itself.
        net.StartService();
        var host = net.InLobby("host");
        net.Host(host, "Back Again");
        net.StepUntil(() => browser.InLobby && browser.ListedRooms.Contains("Back Again"), "the browser back in the lobby");
        Assert.NotEqual(closed, browser.StatusText);
    }

    [Fact]
    public void A_dedicated_host_whose_service_stops_saves_first_keeps_running_and_opens_its_room_again_when_it_returns()
    {
        var host = net.InLobby("host");
        host.QuitWhenOver();
        // A short wait, so that the two seconds spent below without a service clearly outlast it.
        host.ServiceWait = 1f;
        net.Host(host, "Standing", dedicated: true);
        // Marks the log's end, so that only lines written after the service stops are searched.
        int before = host.LogLines.Length;

        net.StopService();
        net.StepUntil(() => host.Scene == "menu", "the host back on the menu");
        var lines = host.LogLines[before..];
        int saved = Array.FindIndex(lines, l => l.EndsWith("Saving data...", StringComparison.Ordinal));
        int gone = Array.FindIndex(lines, l => l.Contains("Disconnected from the service", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line, so this fails if either line is absent: with gone
        // at -1, no saved index of 0 or more is below it.
        Assert.True(saved >= 0 && saved < gone, "the world saved before the room was given up:\n" + string.Join("\n", lines));

        // Longer than the wait after which the service counts as unreachable: a dedicated host does not give up.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(2)) net.Step();
        // QuitWhenOver was set, so an exit code would appear here had the host given up.
        Assert.Null(host.ExitCode);
        Assert.False(host.InRoom);

        net.StartService();
        net.StepUntil(() => host.InRoom && host.IsMaster && host.Scene == "pei", "the room open again");
        var joiner = net.InLobby("joiner");
        // A join from outside shows that the reopened room is really reachable under its old name,
        // not only open in the host's own view.
        net.Join(joiner, "Standing");
        Assert.Contains("dedicated=True", host.Config);
        Assert.Null(host.ExitCode);
    }
}
