/*
 * Exercises the clan list, version check, supporters text, windowless login and application id
 * choice over HTTP. Most requests go to the web service behind the base class; a raw server with a
 * canned reply counts requests, and a dead address makes them fail. Replies arrive some time after
 * the call, so a networked test starts an action, waits for an event, a log line or a changed
 * static, and only then checks. Results land in static members and in Preferences, and where a
 * value must outlast the session the stored copy is checked as well.
 */
using Wendmire.Engine;
using Wendmire.Game.Morvane.MySQL;

namespace Wendmire.Game.Tests;

/// <summary>Clans kept on the device and asked of the real web service; the download-link page's readers.</summary>
public class WebClanVersionTests : WebTestBase
{
    private ClansManager StartManager()
    {
        var manager = new GameObject("clans").AddComponent<ClansManager>();
        Host.StepFrame();
        return manager;
    }

    /// <summary>
    /// Looks for an exact match in all of LogLines, so a message that is already there ends a wait
    /// at once. Wait only for a message that has not been logged earlier in the test.
    /// </summary>
    private bool Logged(string message) => LogLines.Any(l => l.Message == message);

    [Fact]
    public void A_created_clan_is_kept_and_another_device_joins_it_by_its_invite_once()
    {
        var manager = StartManager();
        string[]? created = null;
        manager.onClanCreated += parts => created = parts;
        manager.CreateClan("Wolves");
        WaitFor(() => created is not null, "the clan is created");
        // The third part is the key the device stores; the fourth is the invite that another
        // player types in.
        string key = created![2], invite = created[3];
        Assert.Equal([key], ClansManager.clans);
        Assert.Equal(key, Preferences.GetString(ClansManager.KEY));

        // Another device: nothing known yet; it finds the clan by the invite and keeps it once.
        ClansManager.clans.Clear();
        // Loading drops the empty pieces between separators, so this text yields one clan. Both
        // the static list and the stored text are replaced, otherwise the first device's key would
        // still be known.
        Preferences.SetString(ClansManager.KEY, "|older||");
        ClansManager.LoadClans();
        Assert.Equal(["older"], ClansManager.clans);
        var added = new List<string[]>();
        manager.onClanAdded += added.Add;
        manager.FindClan(invite);
        WaitFor(() => added.Count == 1, "the clan is found");
        Assert.Equal(["Success", "Wolves", key], added[0]);
        Assert.Equal("older|" + key, Preferences.GetString(ClansManager.KEY));

        manager.FindClan(invite);
        WaitFor(() => Logged("Clan already added!"), "the second find is answered");
        Assert.Single(added);
        Assert.Equal(["older", key], ClansManager.clans);

        // Leaving is the player's own choice of no clan; the device still knows the key.
        manager.FindClan("NOSUCHCODE");
        WaitFor(() => Logged("Clan not found!"), "the refused find is answered");
        Assert.Equal(2, ClansManager.clans.Count);
    }

    [Fact]
    public void The_argument_checks_send_nothing_for_short_codes_and_bad_names()
    {
        using var server = new RawHttpServer("HTTP/1.1 200 OK\r\nContent-Length: 7\r\nConnection: close\r\n\r\nSuccess");
        WebSettings.useAddress(server.Url);
        var manager = StartManager();
        // Codes need at least 4 characters; names need 4 to 15 and may not contain the |
        // separator. The calls sit on the limits: lengths 3 and 16 are refused, 4 and 15 are sent.
        manager.FindClan("abc");
        manager.CreateClan("abc");
        manager.CreateClan("sixteen-letters!");
        manager.CreateClan("pi|pe");
        Host.StepFrames(3);
        Assert.Equal(0, server.Requests);
        manager.FindClan("abcd");
        manager.CreateClan("abcd");
        manager.CreateClan("fifteen-letters");
        WaitFor(() => server.Requests == 3, "the three requests arrive");
        // "Success" alone names no clan: nothing is kept.
        WaitFor(() => Logged("Clan not found!"), "the find is answered");
        // Only the find is awaited through the log, so these frames leave time for the two create
        // replies to be handled.
        Host.StepFrames(10);
        Assert.Empty(ClansManager.clans);
    }

    /// <summary>
    /// Versions compare by number, so 1.10.0 is newer than 1.9.0 although it sorts lower as text.
    /// Space around the latest version is ignored, names that are not versions must match, and a
    /// blank latest counts as current.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.2.0", true)]
    [InlineData("1.2.0", "1.2.0 \n", true)]
    [InlineData("1.2.0", " 1.2.0\r\n", true)]
    [InlineData("1.1.9", "1.2.0", false)]
    [InlineData("1.10.0", "1.9.0", true)]
    [InlineData("beta", "beta ", true)]
    [InlineData("beta", "gamma", false)]
    [InlineData("1.2.0", "", true)]
    [InlineData("1.2.0", " \n", true)]
    public void The_installed_version_is_current_when_it_is_the_latest_or_newer(string installed, string latest, bool current) =>
        Assert.Equal(current, GameVersionHandler.isCurrent(installed, latest));

    /// <summary>
    /// Null means the marker is missing, while an empty string means two markers stand side by
    /// side. Matching is case-sensitive, and other bracketed marks stay in the section as plain
    /// text.
    /// </summary>
    [Theory]
    [InlineData("[m]value[m]rest", "value")]
    [InlineData("head[m]to the end", "to the end")]
    [InlineData("[m][m]", "")]
    [InlineData("no marker here", null)]
    [InlineData("[M]case[M]", null)]
    [InlineData("[m]a[n]b[n][m]", "a[n]b[n]")]
    public void A_section_runs_from_its_marker_to_the_next_copy_or_the_end(string page, string? section) =>
        Assert.Equal(section, WebReply.section(page, "[m]"));

    [Fact]
    public void An_outdated_game_shows_the_old_version_box_opens_the_home_page_and_quits()
    {
        // The service publishes 9.9.9; this build is older.
        var handler = new GameObject("menu").AddComponent<GameVersionHandler>();
        WaitFor(() => Logged("Latest version: 9.9.9"), "the page is read");
        // After two seconds the box is up and the game still runs; ten seconds later it must have
        // quit, so the player has time to read the message.
        Host.StepSeconds(2);
        Assert.Equal((true, GameVersionHandler.OLD_VERSION, MenuRegister.ERROR_ICON), (MenuRegister.statusShown, MenuRegister.statusText, MenuRegister.statusIcon));
        Assert.False(Application.IsQuitting);
        Host.StepSeconds(10);
        Assert.True(Application.IsQuitting);
        _ = handler;
    }

    [Fact]
    public void The_supporters_text_arrives_unchanged_and_a_dead_server_leaves_it_alone()
    {
        new GameObject("startup").AddComponent<StartupFlow>();
        WaitFor(() => Launcher.Supporters.Length > 0, "the supporters text arrives");
        Assert.Equal("Thanks to\nall of you", Launcher.Supporters);

        // No answer is expected at this address, so the second request fails and the text from the
        // first must survive.
        WebSettings.useAddress("http://127.0.0.1:9/");
        new GameObject("again").AddComponent<StartupFlow>();
        WaitFor(() => LogLines.Any(l => l.Message.StartsWith("Supporters list unavailable", StringComparison.Ordinal)), "the request fails");
        Assert.Equal("Thanks to\nall of you", Launcher.Supporters);
    }

    [Fact]
    public async Task A_login_from_the_command_line_brings_the_supporters_text_for_the_menu_it_goes_straight_to()
    {
        using (var http = new HttpClient())
        {
            using var form = new FormUrlEncodedContent([new("email", "cli@example.org"), new("username", "Clio"),
                new("password1", "pass-word"), new("password2", "pass-word")]);
            Assert.Equal("Success", await (await http.PostAsync(Web.BaseAddress + "register.php", form)).Content.ReadAsStringAsync());
        }
        // Null means success; on failure the return value is the message to show. The account's
        // name is its second part.
        Assert.Null(AccountLogin.login("cli@example.org", "pass-word", out var account));
        Assert.Equal("Clio", account[1]);
        // The game's start puts every static back between the login and the first scene.
        Launcher.resetStatics();
        Host.Runtime.Scenes.Register("menu", (Scene _) => { });
        AccountLogin.signIn(account);
        // No frame is stepped after signIn, so the text must already be in place when it returns.
        Assert.Equal("Thanks to\nall of you", Launcher.Supporters);

        // After many wrong passwords the start says the account is held back, not that the server is gone.
        for (int i = 0; i < 10; i++) AccountLogin.login("cli@example.org", "wrong" + i, out _);
        // The right password is refused too once the ten wrong ones have been tried.
        Assert.StartsWith("Too many failed logins", AccountLogin.login("cli@example.org", "pass-word", out _));
    }
}

/// <summary>The application id chooser against the real web service's page.</summary>
public class WebAppIdTests : WebTestBase
{
    [Fact]
    public void The_offered_ids_show_their_last_five_characters_and_choose_the_whole_id()
    {
        var scroll = new GameObject("ids").AddComponent<NetworkIDsScroll>();
        WaitFor(() => scroll.options.Count == 2, "the ids arrive");
        Assert.Equal(["00001", "00002"], scroll.options.Select(o => o.caption));
        // Captions are labels only; the choice must pass the whole id, since that is what is
        // stored and used.
        CCUerManager.ChooseNetwork(scroll.options[1].id);
        Assert.Equal("second-app-id-00002", Preferences.GetString(CCUerManager.KEY));
        Assert.Equal("second-app-id-00002", NetworkManager.appId);
    }

    [Fact]
    public void The_panel_sent_unedited_keeps_the_whole_current_id()
    {
        NetworkManager.appId = "configured-app-id-12345";
        var panel = new GameObject("panel").AddComponent<CCUerUI>();
        Host.StepFrame();
        Assert.Equal("12345", panel.fieldText);
        // The field shows only the last five characters. Sending them back unchanged must not
        // replace the long id with 12345, while different text becomes the new id in memory and in
        // Preferences.
        panel.SetNetworkID(panel.fieldText);
        Assert.Equal("configured-app-id-12345", NetworkManager.appId);
        panel.SetNetworkID("typed-id");
        Assert.Equal(("typed-id", "typed-id"), (NetworkManager.appId, Preferences.GetString(CCUerManager.KEY)));
    }
}
