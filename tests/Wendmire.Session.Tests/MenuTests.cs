/*
 * Runs the host window and the server browser against each other: three peers open rooms, and a
 * fourth lists, filters and clicks them. One guest goes through all the outcomes in turn, full,
 * protected, wrong password and joined, each read from its status text or room state. A click
 * names a row of the list that the latest BrowseRooms call showed, so every click needs its own
 * browse, with the right password and filter, before it.
 */
namespace Wendmire.Session.Tests;

/// <summary>Rooms hosted from the host window and found, refused and joined from another game's server browser.</summary>
public sealed class MenuTests : IDisposable
{
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    [Fact]
    public void A_room_hosted_from_the_window_is_listed_and_joined_by_a_click_with_its_password()
    {
        var host = net.InLobby("host");
        host.HostFromWindow("Harbour Watch", "tide", "25");
        var open = net.InLobby("open");
        open.HostFromWindow("Open Shore", "", "6");
        var tiny = net.InLobby("tiny");
        tiny.HostFromWindow("Lonely Point", "", "0");

        var guest = net.InLobby("guest");
        net.StepUntil(() => guest.ListedRooms.Length == 3 && host.InRoom, "the rooms listed");

        // Passworded rooms only, then the others: each list holds its kind; counts leave one slot out.
        Assert.Equal(["Harbour Watch with 0/11 players on PEI"], guest.BrowseRooms("", hidePassworded: false));
        // The counts follow from the slots typed in: "6" shows 5, "0" shows 0, and "25" showed 11
        // above, as a limit of twelve slots would give. Sorting keeps the check free of listing
        // order.
        Assert.Equal(["Lonely Point with 0/0 players on PEI", "Open Shore with 0/5 players on PEI"],
            guest.BrowseRooms("", hidePassworded: true).Order().ToArray());

        // The row is looked up in the unsorted list, because a click goes by position there and
        // not in the sorted copy above.
        int full = Array.IndexOf(guest.BrowseRooms("", true), "Lonely Point with 0/0 players on PEI");
        guest.ClickRoom(full);
        // No step runs between click and check, so the guest refuses by itself; the wrong password
        // further down needs steps before its refusal shows.
        Assert.Equal("Sorry: Server Full", guest.StatusText);

        guest.BrowseRooms("", hidePassworded: false);
        guest.ClickRoom(0);
        Assert.Equal("Sorry: Server Protected", guest.StatusText);
        Assert.False(guest.InRoom);

        guest.BrowseRooms("wrong", hidePassworded: false);
        guest.ClickRoom(0);
        net.StepUntil(() => guest.StatusText == "Sorry: Wrong Password", "the refusal");

        guest.BrowseRooms("tide", hidePassworded: false);
        guest.ClickRoom(0);
        net.StepUntil(() => guest.InRoom && guest.ReadyScenes.Length > 0, "the join");
        Assert.DoesNotContain(guest.LogLines, l => l.Contains("tide", StringComparison.Ordinal));
        Assert.DoesNotContain(host.LogLines, l => l.Contains("tide", StringComparison.Ordinal));
    }
}
