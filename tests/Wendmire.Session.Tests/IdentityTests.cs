namespace Wendmire.Session.Tests;

/// <summary>
/// Who plays which character where the services vouch for it: a web service in process, and a networking service
/// that checks the token each game logged in with. A member who claims another's id plays its own character; a
/// game the service does not vouch for (a guest, a login it could not check) is turned away from another's room.
/// </summary>
public sealed class IdentityTests : IDisposable
{
    private const string Password = "pass-word";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "wendmire-session-web-" + Guid.NewGuid().ToString("N"));
    private readonly Wendmire.Web.WebService web;
    private readonly PeerHarness net;

    public IdentityTests()
    {
        web = new Wendmire.Web.WebService(new Wendmire.Web.WebServiceOptions { DataDirectory = folder, Port = 0, ClanSecret = "secret", HashIterations = 1000 });
        web.StartAsync().GetAwaiter().GetResult();
        net = new PeerHarness(accountCheck: (token, _) => Task.FromResult(web.AccountOfToken(token)));
        using var http = new HttpClient();
        foreach (var name in new[] { "Hosta", "Annie", "Mallo" })
        {
            using var form = new FormUrlEncodedContent([new("email", Email(name)), new("username", name), new("password1", Password), new("password2", Password)]);
            Assert.Equal("Success", http.PostAsync(web.BaseAddress + "register.php", form).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult());
        }
    }

    public void Dispose()
    {
        net.Dispose();
        web.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }

    private static string Email(string name) => name.ToLowerInvariant() + "@example.org";

    private IPeer SignedIn(string name)
    {
        var peer = net.Start(new PeerSettings { Name = name, WebLogin = $"{web.BaseAddress}\n{Email(name)}\n{Password}" });
        net.StepUntil(() => peer.InLobby && peer.HasRoomList, $"{name} in the lobby");
        return peer;
    }

    private static string Spawned(IPeer peer) =>
        peer.LogLines.Last(l => l.Contains("SpawnPlayers: Spawned at", StringComparison.Ordinal)).Split("Spawned at ")[1];

    private void TurnedAway(IPeer peer, string room, bool guest)
    {
        peer.Join(room, "");
        string kick = guest ? $"Kicking {peer.UserName} for offline login." : $"Kicking {peer.UserName}: the service could not check the login.";
        net.StepUntil(() => peer.Scene == "menu" && peer.StatusText == kick, $"{peer.Name} turned away");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_member_who_claims_anothers_character_plays_its_own_and_nobody_the_service_does_not_vouch_for_joins(bool dedicated)
    {
        var host = SignedIn("Hosta");
        if (dedicated)
        {
            host.Host("Vouched", 1, "", 8, true, 0, dedicated: true, saves: false);
            net.StepUntil(() => host.ReadyScenes.Length == 1, "the dedicated host ready");
        }
        else net.Host(host, "Vouched");
        // Annie's character was left at a place of its own; she is not playing now.
        var ann = SignedIn("Annie");
        string annId = ann.UserId;
        const string annsPlace = "40;5;40;180;";
        host.SetSavedPosition(annId, annsPlace);

        // Mallo, logged in as herself, announces Annie's id: she plays her own character, under her own id.
        var mallory = SignedIn("Mallo");
        string malloryId = mallory.UserId;
        Assert.NotEqual(annId, malloryId);
        mallory.ClaimId(annId);
        net.Join(mallory, "Vouched");
        net.StepUntil(() => host.Users.Contains($"Mallo {malloryId} {mallory.Actor} 0") && mallory.HasAvatar, "mallory in the room as herself");
        Assert.DoesNotContain(host.Users, u => u.Contains(annId, StringComparison.Ordinal));
        Assert.NotEqual("<40, 5, 40> facing 180.", Spawned(mallory));
        Assert.Contains(host.LogLines, l => l.Contains("claimed a character that is not its account's", StringComparison.Ordinal));

        // A game with no login the service could check announces Annie's id; a guest comes as itself: both turned away.
        var eve = net.InLobby("eve");
        eve.ClaimId(annId);
        TurnedAway(eve, "Vouched", guest: false);
        var guest = net.InLobby("guest", guest: true);
        TurnedAway(guest, "Vouched", guest: true);
        net.StepUntil(() => host.Users.Length == (dedicated ? 1 : 2), "only the host and mallory kept");
        host.SaveWorld();
        Assert.Equal(annsPlace, host.SavedPosition(annId));

        // Annie herself comes back where she was, and nobody here was told the service checks no logins.
        net.Join(ann, "Vouched");
        net.StepUntil(() => host.Users.Contains($"Annie {annId} {ann.Actor} 0") && ann.HasAvatar, "annie in the room");
        Assert.Equal("<40, 5, 40> facing 180.", Spawned(ann));
        Assert.All(new[] { host, ann, mallory }, p => Assert.DoesNotContain(p.LogLines, l => l.Contains("does not check logins", StringComparison.Ordinal)));
        Assert.True(host.InRoom && mallory.InRoom && ann.InRoom);
    }

    [Fact]
    public void A_game_that_runs_the_service_itself_checks_logins_with_the_web_service_and_plays_each_member_as_its_account()
    {
        using var local = new PeerHarness(withService: false);
        IPeer signedIn(string name, bool guest = false)
        {
            var peer = local.Start(new PeerSettings { Name = name, EmbedService = true, Guest = guest, WebLogin = guest ? null : $"{web.BaseAddress}\n{Email(name)}\n{Password}" });
            local.StepUntil(() => peer.InLobby && peer.HasRoomList, $"{name} in the lobby");
            return peer;
        }
        var host = signedIn("Hosta");
        Assert.True(host.RunsLocalService);
        local.Host(host, "Home");
        var ann = signedIn("Annie");
        Assert.False(ann.RunsLocalService);
        string annId = ann.UserId;

        var mallory = signedIn("Mallo");
        mallory.ClaimId(annId);
        local.Join(mallory, "Home");
        local.StepUntil(() => host.Users.Any(u => u.StartsWith("Mallo ", StringComparison.Ordinal)) && mallory.HasAvatar, "mallory in the room");
        Assert.DoesNotContain(host.Users, u => u.Contains(annId, StringComparison.Ordinal));
        local.Join(ann, "Home");
        local.StepUntil(() => host.Users.Contains($"Annie {annId} {ann.Actor} 0"), "annie in the room as herself");

        var guest = signedIn("guest", guest: true);
        guest.Join("Home", "");
        local.StepUntil(() => guest.Scene == "menu" && guest.StatusText == $"Kicking {guest.UserName} for offline login.", "the guest turned away");
        Assert.All(new[] { host, ann, mallory }, p => Assert.DoesNotContain(p.LogLines, l => l.Contains("does not check logins", StringComparison.Ordinal)));
        Assert.True(host.InRoom && ann.InRoom && mallory.InRoom);
    }
}
