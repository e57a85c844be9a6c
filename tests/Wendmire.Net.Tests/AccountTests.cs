using Microsoft.Extensions.Logging;

namespace Wendmire.Net.Tests;

/// <summary>
/// Who plays, as the service vouches for it: the login token a client presents at connect is checked once, the
/// account it stands for goes to the room's master only, and a service without a check says it vouches for nobody.
/// </summary>
public sealed class AccountTests
{
    private static readonly Dictionary<string, string> Accounts = new()
    {
        ["token-of-ann"] = "ann-account",
        ["token-of-ben"] = "ben-account",
    };

    private static NetClient Connected(Harness h, string name, string token)
    {
        var client = h.NewClient(name);
        client.AccountToken = token;
        Assert.True(client.Connect("127.0.0.1", h.Port));
        h.PumpUntil(() => client.State == ClientState.Connected, "connect " + name);
        return client;
    }

    private static NetClient Entered(Harness h, string name, string token, bool create)
    {
        var client = Connected(h, name, token);
        Assert.True(create ? client.CreateRoom("room", new RoomOptions()) : client.JoinRoom("room"));
        h.PumpUntil(() => client.InRoom, name + " in the room");
        return client;
    }

    [Fact]
    public void Only_the_master_learns_each_players_checked_account_and_a_wrong_slow_or_missing_token_is_vouched_for_by_nobody()
    {
        var checks = new List<string>();
        using var h = new Harness(o =>
        {
            o.AccountCheckTimeoutMs = 300;
            o.AccountCheck = async (token, cancel) =>
            {
                lock (checks) checks.Add(token);
                if (token == "slow") await Task.Delay(TimeSpan.FromSeconds(5), cancel);
                if (token == "broken") throw new InvalidOperationException("the web service is down");
                return Accounts.GetValueOrDefault(token);
            };
        });
        var host = Entered(h, "host", "token-of-ann", create: true);
        var ben = Entered(h, "ben", "token-of-ben", create: false);
        // Another's account as a name, a made-up token, one that takes too long, one whose check fails, and none.
        var forger = Entered(h, "ann-account", "token-of-nobody", create: false);
        var slow = Entered(h, "slow", "slow", create: false);
        var broken = Entered(h, "broken", "broken", create: false);
        var guest = Entered(h, "guest", "", create: false);
        var all = new[] { host, ben, forger, slow, broken, guest };
        h.PumpUntil(() => all.All(c => c.CurrentRoom!.Players.Count == all.Length), "everybody known everywhere");

        Assert.All(all, c => Assert.True(c.ServiceVouches));
        Assert.Equal("ann-account", host.LocalPlayer.Account);
        Assert.Equal(["ann-account", "ben-account", "", "", "", ""], all.Select(c => Harness.PlayerOf(host, c).Account));
        // Nobody but the master is told another's account, nor its own.
        foreach (var member in all.Skip(1))
            Assert.All(all, c => Assert.Equal("", Harness.PlayerOf(member, c).Account));
        // No token, no check; and no token in the service's log.
        Assert.DoesNotContain("", checks);
        Assert.DoesNotContain(h.ServiceLog.Lines, l => l.Text.Contains("token-of", StringComparison.Ordinal));
    }

    [Fact]
    public void A_service_without_a_check_vouches_for_nobody_and_says_so()
    {
        using var h = new Harness();
        var host = Entered(h, "host", "token-of-ann", create: true);
        var ben = Entered(h, "ben", "token-of-ben", create: false);
        h.PumpUntil(() => host.CurrentRoom!.Players.Count == 2, "ben known to the host");
        Assert.False(host.ServiceVouches);
        Assert.False(ben.ServiceVouches);
        Assert.Equal("", Harness.PlayerOf(host, ben).Account);
        Assert.Equal("", host.LocalPlayer.Account);
    }

    [Fact]
    public void A_burst_of_connections_beyond_the_checks_under_way_waits_its_turn_and_is_vouched_for()
    {
        using var h = new Harness(o =>
        {
            o.MaxAccountChecks = 1;
            // Waiting a turn is under test, not the time allowed for it: a loaded machine stretches six 50 ms turns.
            o.AccountCheckTimeoutMs = 60_000;
            o.AccountCheck = async (token, cancel) =>
            {
                await Task.Delay(50, cancel);
                return Accounts.GetValueOrDefault(token);
            };
        });
        var clients = Enumerable.Range(0, 6).Select(i => h.NewClient("c" + i)).ToArray();
        foreach (var c in clients)
        {
            c.AccountToken = "token-of-ann";
            Assert.True(c.Connect("127.0.0.1", h.Port));
        }
        h.PumpUntil(() => clients.All(c => c.State == ClientState.Connected), "all connected");
        Assert.True(clients[0].CreateRoom("room", new RoomOptions()));
        h.PumpUntil(() => clients[0].InRoom, "the room");
        foreach (var c in clients.Skip(1)) Assert.True(c.JoinRoom("room"));
        // The master can hear of a joiner before the joiner has its own answer: each must know its place too.
        h.PumpUntil(() => clients.All(c => c.InRoom) && clients[0].CurrentRoom!.Players.Count == clients.Length, "all in the room");
        Assert.All(clients, c => Assert.Equal("ann-account", Harness.PlayerOf(clients[0], c).Account));
    }

    [Fact]
    public void A_login_whose_check_could_not_be_made_is_checked_again_and_vouched_for_from_its_next_room()
    {
        int bensChecks = 0;
        // The second check waits until the host has seen Ben unvouched: on a loaded machine his entry can take
        // longer than the wait before the check is made again.
        var webBack = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var h = new Harness(o =>
        {
            o.AccountRecheckMs = 50;
            o.AccountCheck = async (token, cancel) =>
            {
                if (token == "token-of-ben")
                {
                    // The web service is away for Ben's first check.
                    if (Interlocked.Increment(ref bensChecks) == 1) throw new HttpRequestException("unreachable");
                    await webBack.Task.WaitAsync(cancel);
                }
                return Accounts.GetValueOrDefault(token);
            };
        });
        var host = Entered(h, "host", "token-of-ann", create: true);
        var ben = Entered(h, "ben", "token-of-ben", create: false);
        h.PumpUntil(() => host.CurrentRoom!.Players.Count == 2, "ben known to the host");
        Assert.Equal("", Harness.PlayerOf(host, ben).Account);
        webBack.SetResult();
        // Checked again, and the answer taken, before he goes: a room he enters while it is on its way is one early.
        h.PumpUntil(() => h.ServiceLog.Count(LogLevel.Information, "vouched for from its next room") == 1, "ben checked again");
        // Back in the lobby and in again: now the host is told his account.
        Assert.True(ben.LeaveRoom());
        h.PumpUntil(() => !ben.InRoom && ben.State == ClientState.Connected && host.CurrentRoom!.Players.Count == 1, "ben out");
        Assert.True(ben.JoinRoom("room"));
        // Ben's own game learns his new place in the room a moment after the host does.
        h.PumpUntil(() => ben.InRoom && host.CurrentRoom!.GetPlayer(ben.LocalPlayer.ActorNumber) is { Account.Length: > 0 }, "ben back, vouched");
        Assert.Equal("ben-account", Harness.PlayerOf(host, ben).Account);
    }
}
