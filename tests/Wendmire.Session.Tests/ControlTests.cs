/*
 * Checks who may end a player's stay or change the session, and what each side sees afterwards:
 * kicks, bans, forged session calls and the host leaving. HostAndGuest opens the room; a test then
 * acts on one peer and steps the harness until the effect shows on another. Status texts, log
 * lines and the order of events serve as evidence.
 */
namespace Wendmire.Session.Tests;

public sealed class ControlTests : IDisposable
{
    private readonly PeerHarness net = new();

    public void Dispose() => net.Dispose();

    /// <summary>
    /// The default name has to match the literal "Control" with which the third peer joins in the
    /// test of the master's rights.
    /// </summary>
    private (IPeer host, IPeer guest) HostAndGuest(string room = "Control")
    {
        var host = net.InLobby("host");
        net.Host(host, room);
        var guest = net.InLobby("guest");
        net.Join(guest, room);
        return (host, guest);
    }

    [Fact]
    public void A_kicked_player_is_sent_back_to_the_menu_with_the_reason()
    {
        var (host, guest) = HostAndGuest();
        const string reason = "Kicking Guest for testing.";
        host.Kick(guest.Actor, reason);
        net.StepUntil(() => guest.Scene == "menu" && guest.StatusText.Length > 0, "the guest back in the menu");

        Assert.Equal(reason, guest.StatusText);
        Assert.Equal("", guest.Notification);
        Assert.Contains(host.LogLines, l => l.EndsWith("Console: Server: " + reason, StringComparison.Ordinal));
        Assert.True(host.InRoom);
        // The kicked game connects again on its own and can play on.
        net.StepUntil(() => guest.InLobby, "the guest in the lobby again");
        // An object left over from the session the guest was kicked out of would make this more
        // than one.
        Assert.Equal(1, guest.NetworkObjects);
    }

    [Fact]
    public void A_ban_is_kept_in_the_hosts_list_and_the_player_is_kicked()
    {
        var (host, guest) = HostAndGuest();
        // The name carries ':' and ';', the marks that separate fields and end a record in the
        // stored list. They are kept as the full-width U+FF1A and U+FF1B, while the quotes stay as
        // they are.
        host.Ban(guest.Actor, "Guest: the \"bad\"; one", "Offline_abc", "Kicking Guest for cheating.");
        net.StepUntil(() => guest.Scene == "menu" && guest.StatusText.Length > 0, "the guest back in the menu");

        Assert.Equal("Kicking Guest for cheating.", guest.StatusText);
        // A name cannot add records or fields of its own to the stored list.
        Assert.Equal("Guest\uFF1A the \"bad\"\uFF1B one:Offline_abc:;", host.BanText);
    }

    [Fact]
    public void Only_the_master_kicks_bans_or_sends_the_session_state_and_notices()
    {
        var (host, guest) = HostAndGuest();
        var third = net.InLobby("third");
        net.Join(third, "Control");
        // The master's genuine clock must arrive before 5 is set below; a late one could overwrite
        // it and be mistaken for an effect of the forged 999.
        net.StepUntil(() => third.SpyCalls.Contains("tellTick 0 from 1"), "the master's clock");
        third.SunTick = 5f;
        string thirdConfig = third.Config;

        guest.Kick(host.Actor, "Kicking Host for nothing.");
        guest.Ban(third.Actor, "Third", "id-3", "Kicking Third for nothing.");
        guest.CallNetwork("tellTick", 0, [999f]);
        guest.CallNetwork("tellState", third.Actor, [2, false, true, third.Version, 5, 6, 3]);
        guest.CallNetwork("tellNotification", third.Actor, ["Kicking Third for nothing."]);
        // The last call passes behind the others: once it is there, they are too.
        guest.SendProbe("others", "after");
        net.StepUntil(() => third.ProbeCalls.Length == 1 && host.ProbeCalls.Length == 1, "the marker call");
        net.Step(5);

        Assert.True(host.InRoom);
        Assert.True(third.InRoom);
        Assert.Equal("pei", third.Scene);
        Assert.Equal(5f, third.SunTick);
        Assert.Equal(thirdConfig, third.Config);
        Assert.False(third.DispatchPaused);
        Assert.Equal("", third.Notification);
        // The refused ban must not reach the guest's own list either.
        Assert.Equal("", guest.BanText);
        Assert.Contains(guest.LogLines, l => l.Contains("Only the master can kick", StringComparison.Ordinal));
    }

    [Fact]
    public void The_master_leaving_saves_the_world_and_ends_the_room_for_everyone()
    {
        var (host, guest) = HostAndGuest();
        host.Leave();
        net.StepUntil(() => host.Scene == "menu" && guest.Scene == "menu" && guest.StatusText.Length > 0, "both back in the menu");
        // The guest is told why: its menu shows that the host left, while the host, who chose to leave, sees nothing.
        Assert.Equal("The host left the game.", guest.StatusText);
        Assert.Equal("", host.StatusText);

        var lines = host.LogLines.ToList();
        int leaving = lines.FindIndex(l => l.EndsWith("Disconnecting...", StringComparison.Ordinal));
        int saved = lines.FindIndex(l => l.EndsWith("Saving data...", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line. Without this check, a missing leaving line and a
        // save at index 0 would still pass the next assertion, as 0 > -1.
        Assert.InRange(leaving, 0, int.MaxValue);
        Assert.True(saved > leaving, "the world is saved while leaving");
        // Skips the events before the disconnect, then demands exactly these two in this order; a
        // host that never disconnected would yield an empty array and fail.
        Assert.Equal(["disconnected", "scene:menu"], host.Events.SkipWhile(e => e != "disconnected").ToArray());
        Assert.Contains("disconnected", guest.Events);
        Assert.DoesNotContain(guest.LogLines, l => l.EndsWith("Saving data...", StringComparison.Ordinal));
        net.StepUntil(() => host.InLobby && guest.InLobby, "both in the lobby again");
        Assert.Empty(host.ListedRooms);
    }
}
