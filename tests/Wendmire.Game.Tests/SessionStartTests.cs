/*
 * Covers the steps before a room is joined: naming the player, fitting the display, the loading
 * cover, and reading maps, modes and addresses from text. The scene tests write their statics,
 * preferences or platform values first, then add a component to a new GameObject and step frames
 * so that it acts on them. State lives in process-wide statics, which SessionTestBase resets
 * around each test. The table tests call static functions directly and need no scene.
 */
using Wendmire.Engine;
using Wendmire.Game.Morvane;

namespace Wendmire.Game.Tests;

/// <summary>The session start in the menu, the display set-up, the loading cover, and reading the app's session options.</summary>
public class SessionStartTests : SessionTestBase
{
    private void StartMenu()
    {
        new GameObject("menu").AddComponent<Database>();
        Host.StepFrame();
    }

    [Fact]
    public void A_guest_is_named_after_the_device_and_welcomed_once_per_run()
    {
        // Offline has to be set before the menu starts. Without it, and with no account, the start
        // leaves userId empty, as the next test shows.
        Launcher.Offline = true;
        StartMenu();
        string device = DeviceIdentity.get();
        // The name takes the last five characters of the device id, so an id ending in 9f3c2 gives
        // "Guest 9f3c2". The userId keeps the whole id, so two devices with the same ending still
        // differ there.
        Assert.Equal("Guest " + device[^5..], PlayerSettings.userName);
        Assert.Equal("Offline_" + device, PlayerSettings.userId);
        Assert.Equal("Welcome to Wendmire!", MenuRegister.statusText);
        Assert.Equal(Database.GO_ICON, MenuRegister.statusIcon);
        Assert.True(MenuRegister.mainMenuOpen);

        // The menu built again in the same run: nothing more.
        MenuRegister.resetStatics();
        StartMenu();
        Assert.False(MenuRegister.statusShown);

        // The next run of the game on this device.
        Restart();
        // Restart replaces the engine but not the statics of this process, so the flag is cleared
        // by hand. The stored data survives because both hosts share DataDir, and that turns the
        // greeting into "Welcome back".
        Database.started = false;
        StartMenu();
        Assert.Equal("Welcome back to Wendmire!", MenuRegister.statusText);
        Assert.Equal("Offline_" + device, PlayerSettings.userId);
    }

    [Fact]
    public void Without_an_account_or_guest_play_there_is_no_session_to_start()
    {
        Preferences.SetString(PlayerSettings.NAME_KEY, "Stored Name");
        StartMenu();
        Host.StepFrames(30);
        Assert.Equal("Stored Name", PlayerSettings.userName);
        Assert.Equal("", PlayerSettings.userId);
        Assert.Equal("Sorry: No Internet", MenuRegister.statusText);
        Assert.Equal(MenuRegister.ERROR_ICON, MenuRegister.statusIcon);
        Assert.Equal(float.MaxValue, MenuRegister.errorTime);
        Assert.Equal(-1, ServerConfig.worldTime);
        // A missing key reads as 0 too, so this holds whether the start wrote nothing or wrote 0.
        Assert.Equal(0, Preferences.GetInt(Database.PLAYED_KEY, 0));
    }

    [Fact]
    public void Offline_play_without_an_id_plays_as_the_guest()
    {
        StartMenu();
        Assert.Equal("", PlayerSettings.userId);
        // Fills in the guest's id and name only while userId is empty, and switches
        // Launcher.Offline on itself, since nothing in this test set it.
        Database.ensurePlayerId();
        Assert.True(Launcher.Offline);
        Assert.Equal("Offline_" + DeviceIdentity.get(), PlayerSettings.userId);
        Assert.Equal("Guest " + DeviceIdentity.shortForm(), PlayerSettings.userName);

        // An account's id stays as it is.
        PlayerSettings.userId = "4711";
        Database.ensurePlayerId();
        Assert.Equal("4711", PlayerSettings.userId);
    }

    [Fact]
    public void A_logged_in_player_has_the_accounts_id_and_the_stored_name_wins()
    {
        Preferences.SetString(PlayerSettings.NAME_KEY, "Shown Name");
        // The fourth field of the reply becomes the userId. The second, the account's name, gives
        // way to the name stored in the preferences.
        new GameObject("login").AddComponent<LoginData>().keepAccount(["Success", "AccountName", "a@b.c", "4711"]);
        PlayerSettings.clan = "k3y";
        StartMenu();
        Assert.Equal("Shown Name", PlayerSettings.userName);
        Assert.Equal("4711", PlayerSettings.userId);
        Assert.Equal(Md5Tool.md5Hex("k3y"), PlayerSettings.clanHash); // ready for the handshake of the first room
    }

    /// <summary>
    /// A height takes the factor of the highest band it reaches, lower edge included: 1499 still
    /// gives 1.5 and 1500 gives 1.75. Below 500 the result is null, meaning no scaling at all,
    /// rather than a factor of 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1.5f)]
    [InlineData(1500, 1.75f)]
    [InlineData(2160, 1.75f)]
    [InlineData(1499, 1.5f)]
    [InlineData(1000, 1.5f)]
    [InlineData(999, 1.35f)]
    [InlineData(810, 1.35f)]
    [InlineData(720, 1.2f)]
    [InlineData(600, 1f)]
    [InlineData(500, 1f)]
    [InlineData(499, null)]
    [InlineData(480, null)]
    public void The_screen_height_picks_the_scale_factor(int height, float? factor)
    {
        Assert.Equal(factor, DataSceneTransfer.scaleFactor(height));
    }

    [Fact]
    public void A_phone_would_shrink_its_resolution_by_the_factor_and_the_desktop_scales_its_gui()
    {
        // 1080 gives the factor 1.5, so 1920 / 1.5 = 1280 and 1080 / 1.5 = 720. A height of 480
        // has no factor and the size comes back unchanged.
        Assert.Equal((1280, 720), DataSceneTransfer.scaledResolution(1920, 1080));
        Assert.Equal((800, 480), DataSceneTransfer.scaledResolution(800, 480));
        Host.Runtime.Platform.ScreenHeight = 1080;
        Host.Runtime.Platform.RefreshRate = 144;
        new GameObject("display").AddComponent<DataSceneTransfer>();
        Host.StepFrame();
        Assert.Equal(1.5f, DataSceneTransfer.guiScale);
        Assert.Equal(1280, Screen.Width);
        Assert.Equal(144, Application.TargetFrameRate); // the screen's own rate
    }

    [Fact]
    public void A_map_looked_at_without_a_session_asks_no_master_for_what_is_built_on_it()
    {
        new GameObject("structures").AddComponent<SpawnStructures>();
        new GameObject("barricades").AddComponent<SpawnBarricades>();
        Host.StepFrame();
        // The frame before lets both components start, so they are in place when the ready event
        // fires. A request made without a room would show up as a "not sent" log line.
        NetworkEvents.fireReady();
        Host.StepFrames(3);
        Assert.DoesNotContain(LogLines, l => l.Message.Contains("not sent", StringComparison.Ordinal));
        Assert.Empty(SpawnStructures.structures);
    }

    [Fact]
    public void One_loading_cover_lives_through_every_scene_load()
    {
        Host.Runtime.Scenes.Register("plain", (Scene _) => { });
        for (int i = 0; i < 3; i++)
        {
            // Pass 0 creates the cover, pass 1 finds it by the name it took on and adds none, and
            // pass 2 adds a second on purpose. Just one may be left after the last load.
            if (GameObject.Find(LoadingScreen.OBJECT_NAME) is null || i == 2)
                new GameObject("cover " + i).AddComponent<LoadingScreen>();
            Host.Runtime.Scenes.LoadScene("plain");
            Host.StepFrames(2);
        }
        var covers = EngineObject.FindObjectsOfType<LoadingScreen>();
        Assert.Single(covers);
        Assert.Equal(LoadingScreen.OBJECT_NAME, covers[0].GameObject.Name);
        // Out of any room: not shown.
        Assert.False(LoadingScreen.loading);
    }

    /// <summary>
    /// Matching ignores case, and a text that is not recognised, the empty one included, falls back
    /// to 0.
    /// </summary>
    [Theory]
    [InlineData("toomanyconnectedplayers", 2)]
    [InlineData("TooManyConnectedPlayers", 2)]
    [InlineData("INVALIDPASSWORD", 1)]
    [InlineData("heldback", 3)]
    [InlineData("gamedoesnotexist", 0)]
    [InlineData("gameclosed", 0)]
    [InlineData("", 0)]
    public void A_refusal_message_in_any_case_names_its_reason(string message, int reason)
    {
        Assert.Equal(reason, NetworkManager.failureReason(message));
    }

    /// <summary>
    /// A map of -1 marks text that must be refused; it is not a value the parser returns. Indexes
    /// run from 0 to 3, so "4" and "-1" fail although they are numbers.
    /// </summary>
    [Theory]
    [InlineData("pei", 1)]
    [InlineData("PEI", 1)]
    [InlineData("arena", 2)]
    [InlineData("Arizona Testing", 3)]
    [InlineData("arizona", 3)]
    [InlineData("tutorial", 0)]
    [InlineData("2", 2)]
    [InlineData("4", -1)]
    [InlineData("-1", -1)]
    [InlineData("", -1)]
    [InlineData("moon", -1)]
    public void Maps_are_named_by_scene_display_name_or_index(string text, int map)
    {
        Assert.Equal(map >= 0, SessionRequest.tryParseMap(text, out int found));
        if (map >= 0) Assert.Equal(map, found);
    }

    [Theory]
    [InlineData("normal", 0)]
    [InlineData("Easy", 1)]
    [InlineData("HARDCORE", 2)]
    [InlineData("gold", 3)]
    [InlineData("3", 3)]
    [InlineData("4", -1)]
    [InlineData("silver", -1)]
    public void Modes_are_named_or_numbered(string text, int mode)
    {
        Assert.Equal(mode >= 0, SessionRequest.tryParseMode(text, out int found));
        if (mode >= 0) Assert.Equal(mode, found);
    }

    /// <summary>
    /// Without a port 25444 is used, and spaces around the text are dropped. An IPv6 address needs
    /// brackets to carry a port; a bare "::1" is read whole as the host. A null host marks a
    /// refusal, which must come with an error text.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1", 25444)]
    [InlineData("play.example:4000", "play.example", 4000)]
    [InlineData(" 10.0.0.2:25444 ", "10.0.0.2", 25444)]
    [InlineData("[::1]:30000", "::1", 30000)]
    [InlineData("::1", "::1", 25444)]
    [InlineData("host:0", null, 0)]
    [InlineData("host:70000", null, 0)]
    [InlineData("host:abc", null, 0)]
    [InlineData(":4000", null, 0)]
    [InlineData("[::1", null, 0)]
    [InlineData("", null, 0)]
    public void Service_addresses_are_read_with_an_optional_port(string text, string? host, int port)
    {
        bool ok = ServiceRegions.tryParseAddress(text, out string h, out int p, out string error);
        Assert.Equal(host is not null, ok);
        if (ok) Assert.Equal((host, port), (h, p));
        else Assert.NotEqual("", error);
    }
}
