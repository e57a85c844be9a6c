/*
 * Builds the menu windows through MenuRegister on a headless host and checks them by clicks at
 * screen positions, by direct calls to their handlers and by reading labels, static fields and
 * stored preferences back. BuildMenu is the usual way in: it sets the player's id before adding
 * the component, because the main menu is built only for a known player. The clan test runs a
 * small web server on another thread, and StepUntil keeps the game's frames going until a reply
 * has had its effect. Other tests call the windows' calculations directly, with no menu built.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Wendmire.Engine;
using Wendmire.Game.Morvane.MobileController;
using Wendmire.Game.Data;
using Wendmire.Game.Morvane.MySQL;

namespace Wendmire.Game.Tests;

/// <summary>The menu windows built by the menu root as the menu scene builds them, driven by clicks and by their handlers.</summary>
public class MenusWindowTests : UiSleekFixture
{
    private void BuildMenu(string userId = "Tester_1")
    {
        // The id must be set before the component is added. Passing an empty one builds the root
        // without a main menu.
        PlayerSettings.userId = userId;
        new GameObject("menu").AddComponent<MenuRegister>();
        Host.StepSeconds(0.5);
    }

    private void ClickOn(SleekElement element, int button = 0)
    {
        // The rectangle is where the element is at this moment. Open its window and step until the
        // slide is over before clicking, or the click lands somewhere else.
        var r = element.getRect();
        Click(r.X + r.Width / 2, r.Y + r.Height / 2, button);
    }

    /// <summary>
    /// The third value is the text to put back into the field, and null leaves it as typed. Numbers
    /// are held between 1 and 12, so 25 becomes 12 and -4 becomes 1. Text that does not fit an int
    /// reads as 8, and an empty field also counts as 8 but is left empty, so it can be cleared
    /// while typing.
    /// </summary>
    [Theory]
    [InlineData("0", 1, "1")]
    [InlineData("25", 12, "12")]
    [InlineData("abc", 8, "8")]
    [InlineData("", 8, null)]
    [InlineData("7", 7, null)]
    [InlineData("-4", 1, "1")]
    [InlineData("99999999999", 8, "8")]
    public void The_host_windows_player_limit_is_corrected_as_typed(string typed, int players, string? shown)
    {
        Assert.Equal((players, shown), HostMenu.parsePlayers(typed));
    }

    [Fact]
    public void Every_zero_goes_from_the_version_and_brackets_read_as_a_dash()
    {
        using var text = LanguageScope.fill("EN");
        // Traced: dropping the zeros turns "2.0.1(7)" into "2..1(7)", then the opening bracket
        // becomes " - " and the closing one goes, giving "2..1 - 7".
        string line = MenuRegister.versionLine("2.0.1(7)");
        Assert.StartsWith("Version: 2..1 - 7    Time: ", line);
        Assert.EndsWith("\n" + MainMenu.CREDITS, line);
    }

    /// <summary>
    /// With 25 entries in 10 slots there are 15 rows to scroll, so the value 1 makes row 15 the
    /// first. The handle is 0.2 as soon as the slots are full, even with nothing to scroll, and
    /// fills the bar below that.
    /// </summary>
    [Theory]
    [InlineData(25, 10, 1f, 15, 0.2f)]
    [InlineData(25, 10, 0f, 0, 0.2f)]
    [InlineData(10, 10, 0.5f, 0, 0.2f)]
    [InlineData(9, 10, 1f, 0, 1f)]
    public void The_server_list_scrolls_through_its_row_slots(int entries, int slots, float value, int first, float handle)
    {
        Assert.Equal((first, handle), ServerBrowserMenu.scrollWindow(entries, slots, value));
    }

    /// <summary>
    /// Ten clans less the seven on show leave three to scroll, and the handle is 7 / 10. From seven
    /// clans down the offset stays 0 and the handle is full.
    /// </summary>
    [Theory]
    [InlineData(10, 1f, 3, 0.7f)]
    [InlineData(10, 0f, 0, 0.7f)]
    [InlineData(7, 1f, 0, 1f)]
    [InlineData(2, 1f, 0, 1f)]
    public void The_clan_list_shows_seven_and_scrolls_beyond_six(int clans, float value, int first, float handle)
    {
        var (offset, size) = CharacterMenu.clanWindow(clans, value);
        Assert.Equal(first, offset);
        Assert.Equal(handle, size, 3);
    }

    /// <summary>
    /// The bows 7004 and 7014 share their thousand with the gun 7001, so the range alone does not
    /// settle the stance.
    /// </summary>
    [Theory]
    [InlineData(8001, "standIdleFlashlight")]
    [InlineData(8008, "standIdleFlashlight")]
    [InlineData(-1, "standIdleBasic")]
    [InlineData(7014, "standFriendlyBow")]
    [InlineData(7004, "standFriendlyBow")]
    [InlineData(7001, "standFriendlyGun")]
    [InlineData(13001, "standIdleItem")]
    public void The_preview_stands_as_its_held_item_asks(int item, string stance) => Assert.Equal(stance, CharacterMenu.stanceFor(item));

    [Fact]
    public void A_stored_rotation_turns_the_preview_and_reads_in_whole_degrees()
    {
        // Stored as a fraction of a full turn: 0.25 times 360 is the 90 in the label. It is
        // written before the menu is built, which reads it. The preview's yaw for the same turn is
        // 192, so the two figures must not be mixed.
        Preferences.SetFloat("mRot", 0.25f);
        BuildMenu();
        Assert.Equal("Rotation: 90°", CharacterMenu.rotationLabel!.text);
        Assert.Equal(192f, CharacterMenu.previewYaw(CharacterMenu.rotation));
    }

    [Fact]
    public void The_menu_root_builds_the_main_menu_once_the_player_is_known_and_a_row_of_windows_behind_it()
    {
        BuildMenu("");
        Assert.False(MenuRegister.mainMenuOpen);
        Assert.Null(MainMenu.container);
        // The first build left its traces in static fields. They have to be cleared before a
        // second root is built in the same test.
        MenuRegister.resetStatics();
        BuildMenu();
        Assert.True(MenuRegister.mainMenuOpen);
        Assert.NotNull(MainMenu.versionLabel);
        // The windows exist before they are first opened, so handlers may use their containers as
        // soon as the root is built.
        Assert.All(new SleekElement?[] { PlayMenu.container, SingleplayerMenu.container, ConnectMenu.container, HostMenu.container,
            ServerBrowserMenu.container, CharacterMenu.container, OptionsMenu.container, SettingsMenu.container, ControlsMenu.container,
            GraphicsMenu.container, LanguageMenu.container }, Assert.NotNull);
        Assert.StartsWith("Version: ", MainMenu.versionLabel!.text);
    }

    [Fact]
    public void Host_choices_are_remembered_and_a_garbled_value_reads_as_its_default()
    {
        BuildMenu();
        // Both switches toggle: the result below, no pvp and saving on, comes from one click each.
        // The switches do not need their sender, while the typing handlers read the text from the
        // field they are given.
        HostMenu.onClickedPvp(null!);
        HostMenu.onClickedSave(null!);
        HostMenu.onTypedRoomName(new SleekField { text = "Night Raid" });
        HostMenu.onTypedPassword(new SleekField { text = "hunter22" });
        HostMenu.onClickedPlayers(new SleekField { text = "5" });
        // The stored form hides the password but can be turned back, as initialise reads
        // "hunter22" from it below.
        Assert.DoesNotContain("hunter22", Preferences.GetString("multiplayerPass", ""));

        // Text that is no number makes only this setting fall back to 0. The others keep their
        // stored values, and the log names the key.
        Preferences.SetString("multiplayerMode", "not a number");
        HostMenu.initialise();
        Assert.Equal((false, true, "Night Raid", "hunter22", 5, 0),
            (HostMenu.pvp, HostMenu.save, HostMenu.roomName, HostMenu.password, HostMenu.maxPlayers, HostMenu.mode));
        Assert.Contains(LogLines, l => l.Message.Contains("multiplayerMode", StringComparison.Ordinal));
    }

    [Fact]
    public void Remembered_passwords_are_never_stored_as_typed_and_a_hand_typed_value_is_forgotten()
    {
        BuildMenu();
        ConnectMenu.onTypedPassword(new SleekField { text = "open sesame" });
        ServerBrowserMenu.onTypedPassword(new SleekField { text = "letmein" });
        Assert.DoesNotContain("sesame", Preferences.GetString("connectPass", ""));
        Assert.DoesNotContain("letmein", Preferences.GetString("serversPass", ""));
        ConnectMenu.initialise();
        ServerBrowserMenu.initialise();
        Assert.Equal(("open sesame", "letmein"), (ConnectMenu.password, ServerBrowserMenu.password));

        // A value the menu did not write itself is not taken for a password; it reads as empty.
        Preferences.SetString("connectPass", "plain text");
        ConnectMenu.initialise();
        Assert.Equal("", ConnectMenu.password);
        // Neither the typed password nor the rejected value may turn up in the log.
        Assert.DoesNotContain(LogLines, l => l.Message.Contains("sesame", StringComparison.Ordinal) || l.Message.Contains("plain text", StringComparison.Ordinal));
    }

    [Fact]
    public void Single_player_play_starts_the_session_the_command_line_starts()
    {
        BuildMenu();
        SingleplayerMenu.map = 2;
        SingleplayerMenu.mode = 3;
        // Set to true before each of the two starts, so that false afterwards proves that the
        // start itself wrote it.
        ServerConfig.clientSaves = true;
        SingleplayerMenu.onClickedHost(null!);
        var fromMenu = (ServerConfig.serverName, ServerConfig.map, ServerConfig.pvp, ServerConfig.mode, ServerConfig.dedicated, ServerConfig.clientSaves);
        ServerConfig.clientSaves = true;
        SingleplayerMenu.play(2, 3);
        Assert.Equal(fromMenu, (ServerConfig.serverName, ServerConfig.map, ServerConfig.pvp, ServerConfig.mode, ServerConfig.dedicated, ServerConfig.clientSaves));
        // The comparison above would also pass if both ways were wrong alike, so the values
        // themselves are pinned here.
        Assert.Equal(("singleplayer", 2, true, 3, false, false), fromMenu);
    }

    /// <summary>
    /// Code 9 is not a known reason: no box opens, yet the play window has to come back just the
    /// same.
    /// </summary>
    [Theory]
    [InlineData(0, "Sorry: Timed Out")]
    [InlineData(1, "Sorry: Wrong Password")]
    [InlineData(2, "Sorry: Server Full")]
    [InlineData(9, null)]
    public void A_refused_join_brings_back_the_play_window_with_its_reason(int code, string? message)
    {
        using var text = LanguageScope.fill("EN");
        BuildMenu();
        Host.StepSeconds(3);
        MainMenu.onClickedPlay(null!);
        PlayMenu.onClickedConnect(null!);
        Host.StepSeconds(0.5);
        ConnectMenu.build();
        NetworkEvents.fireConnectFailed(code);
        Assert.Equal(message is not null, MenuRegister.statusShown);
        if (message is not null) Assert.Equal(message, MenuRegister.statusText);
        // The menus wait behind the message, then the play window is back on screen.
        Host.StepSeconds(3);
        // The wait is longer than the two seconds an error box stays, so the window must have slid
        // back to x = 0 by now.
        Assert.Equal(0, PlayMenu.container!.getX());
        Assert.True(PlayMenu.container.visible && MenuRegister.container!.visible);
    }

    [Fact]
    public void Leaving_the_menu_for_a_map_warns_of_nothing()
    {
        PlayerSettings.userId = "Tester_1";
        Host.Runtime.Scenes.Register("menu", _ => new GameObject("menu").AddComponent<MenuRegister>());
        Host.Runtime.Scenes.Register("pei", _ => { });
        Host.Runtime.Scenes.LoadScene("menu");
        Host.StepSeconds(0.5);
        Assert.True(MenuRegister.mainMenuOpen);
        Host.Runtime.Scenes.LoadScene("pei");
        Host.StepSeconds(0.5);
        // This line proves that the menu was really torn down. Without it, the absence of warnings
        // checked next would mean little.
        Assert.Contains(LogLines, l => l.Message == "MenuRegister Is DISABLED!");
        Assert.DoesNotContain(LogLines, l => l.Category == "Menu" && l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
    }

    [Theory]
    [InlineData("singleplayer")]
    [InlineData("host")]
    [InlineData("servers")]
    [InlineData("back")]
    public void The_id_panel_shows_with_the_play_window_only(string next)
    {
        BuildMenu();
        var panel = new GameObject("ids").AddComponent<CCUerUI>();
        // The panel needs a frame to start before a window can show or hide it.
        Host.StepFrame();
        MainMenu.onClickedPlay(null!);
        Assert.True(panel.visible);
        Action<SleekElement> leave = next switch
        {
            "singleplayer" => PlayMenu.onClickedSingleplayer,
            "host" => PlayMenu.onClickedHost,
            "servers" => PlayMenu.onClickedServers,
            _ => PlayMenu.onClickedBack,
        };
        leave(null!);
        // Hidden by the handler itself: no frame is stepped between the click and this check.
        Assert.False(panel.visible);
        MainMenu.onClickedPlay(null!);
        Assert.True(panel.visible);
    }

    [Fact]
    public void The_server_browser_refuses_full_and_protected_rooms_before_sending_anything()
    {
        using var text = LanguageScope.fill("EN");
        // Only rooms whose "v" entry equals this text are listed, which is what keeps Elsewhere
        // out of the rows.
        LocalizedText.versionText = "1.0";
        NetworkManager.roomInfos =
        [
            new Wendmire.Net.RoomInfo("Full", 8, 8, true, true, new Dictionary<string, string> { ["v"] = "1.0", ["p"] = "f" }),
            new Wendmire.Net.RoomInfo("Locked", 1, 8, true, true, new Dictionary<string, string> { ["v"] = "1.0", ["p"] = "t" }),
            new Wendmire.Net.RoomInfo("Golden", 7, 8, true, true, new Dictionary<string, string> { ["v"] = "1.0", ["p"] = "f", ["mode"] = "3" }),
            new Wendmire.Net.RoomInfo("Elsewhere", 1, 8, true, true, new Dictionary<string, string> { ["v"] = "0.9", ["p"] = "f" }),
        ];
        BuildMenu();
        // The entries are filled in by hand where a refresh would do it. Rows appear only with the
        // search below.
        RoomControl.entries = RoomControl.sortedEntries(NetworkManager.roomInfos);
        ServerBrowserMenu.hidePassworded = true;
        ServerBrowserMenu.onClickedSearch(null!);
        // One is taken off both counts, so the room with 8 of 8 reads 7/7 and the one with 7 of 8
        // reads 6/7. Locked is left out by the password filter.
        Assert.Equal(["   Full with 7/7 players on ", "   Golden with 6/7 players on "], ServerBrowserMenu.rows.Where(r => r is not null).Select(r => r.text));
        Assert.Equal(SleekColors.gold, ServerBrowserMenu.rows[1].color);

        ServerBrowserMenu.onClickedServer(ServerBrowserMenu.rows[0]);
        Assert.Equal("Sorry: Server Full", MenuRegister.statusText);

        ServerBrowserMenu.hidePassworded = false;
        ServerBrowserMenu.password = "";
        ServerBrowserMenu.onClickedSearch(null!);
        // With the filter off the protected room takes the first row, and an empty password is
        // refused here without asking the server.
        ServerBrowserMenu.onClickedServer(ServerBrowserMenu.rows[0]);
        Assert.Equal("Sorry: Server Protected", MenuRegister.statusText);
        // No server has been remembered as the last one joined, so both refusals came before the
        // join began.
        Assert.Equal("", Preferences.GetString("lastsv", ""));
    }

    [Fact]
    public void Before_any_refresh_the_list_is_empty_and_a_search_without_rooms_says_so()
    {
        BuildMenu();
        Assert.Empty(ServerBrowserMenu.rowFrame!.children);
        ServerBrowserMenu.onClickedSearch(null!);
        // Single also fails on a second child, so the notice must be the only thing in the frame.
        Assert.Equal(ServerBrowserMenu.NO_SERVERS, ((SleekButton)ServerBrowserMenu.rowFrame.children.Single()).text);
    }

    [Fact]
    public void Filter_buttons_cycle_both_ways_from_a_stored_value_and_are_kept()
    {
        using var text = LanguageScope.fill("EN");
        BuildMenu();
        MainMenu.onClickedPlay(null!);
        PlayMenu.onClickedServers(null!);
        Host.StepSeconds(0.5);
        // Found by its first label and then kept, because the label changes with the clicks.
        var players = ServerBrowserMenu.container!.children.OfType<SleekButton>().First(b => b.text == "Any Space");
        ClickOn(players, 1);
        // The right click leaves the filter at 2, which reads the same as before. The left click
        // then steps up from 2 and wraps round to 0, which reads "Spare".
        Assert.Equal(("Any Space", 2), (players.text, ServerBrowserMenu.playersFilter));
        ClickOn(players, 0);
        Assert.Equal(("Spare", 0), (players.text, ServerBrowserMenu.playersFilter));
        // The fallback 3 differs from the expected 0, so a key that was never written would fail
        // the test.
        Assert.Equal(0, Preferences.GetInt("serversPlayers", 3));
        var mode = ServerBrowserMenu.container.children.OfType<SleekButton>().First(b => b.text == "Any Mode");
        ClickOn(mode, 1);
        Assert.Equal(("Gold", 3), (mode.text, ServerBrowserMenu.typeFilter));
        Assert.Equal(SleekColors.gold, mode.textColor);
    }

    [Fact]
    public void The_graphics_window_shows_a_fresh_install_and_applies_and_saves_each_click_at_once()
    {
        using var text = LanguageScope.fill("EN");
        BuildMenu();
        MainMenu.onClickedOptions(null!);
        OptionsMenu.close();
        GraphicsMenu.open();
        // Clicks go to screen positions, so the window gets time to slide in first.
        Host.StepSeconds(0.5);
        Assert.Equal(("New clouds Enabled", "Shameful Lighting", "Shameful Foliage", "Shameful Water", "Shading Disabled", "Potato Disabled"),
            (GraphicsMenu.colorGradingButton!.text, GraphicsMenu.shadowsButton!.text, GraphicsMenu.foliageButton!.text, GraphicsMenu.waterButton!.text,
             GraphicsMenu.ssaoButton!.text, GraphicsMenu.blurButton!.text));
        // The label is the slider's value in percent plus 50: a fresh install's 0 reads 50%, and 1
        // reads 150%.
        Assert.Equal("Draw Distance: 50%", GraphicsMenu.distanceLabel!.text);

        ClickOn(GraphicsMenu.shadowsButton, 1);
        // A right click steps down and wraps from 0 to the top value 2. The label, the engine's
        // quality level and the stored key change with the same click.
        Assert.Equal(("Proud Lighting", 2, 2), (GraphicsMenu.shadowsButton.text, Application.QualityLevel, Preferences.GetInt("graphicsSettings_Shadows", 0)));
        ClickOn(GraphicsMenu.shadowsButton, 0);
        Assert.Equal("Shameful Lighting", GraphicsMenu.shadowsButton.text);
        ClickOn(GraphicsMenu.ssaoButton);
        Assert.Equal(("Shading Enabled", 1), (GraphicsMenu.ssaoButton.text, Preferences.GetInt("graphicsSettings_SSAO", 0)));

        GraphicsMenu.distanceSlider!.value = 1f;
        // The value is assigned without a handler call, so a frame has to pass before the label
        // and the stored key follow.
        Frame();
        Assert.Equal("Draw Distance: 150%", GraphicsMenu.distanceLabel.text);
        Assert.Equal(1f, Preferences.GetFloat("graphicsSettings_Distance", 0f));
    }

    /// <summary>
    /// Up from the top value 2 wraps to 0. A stored 5 is beyond the cycle and is treated as the
    /// top, so it also leads to 0 and not to 6.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    [InlineData(5, 0)]
    public void A_left_click_steps_a_graphics_cycle_up_and_counts_odd_values_as_the_top(int stored, int next) =>
        Assert.Equal(next, GraphicsMenu.step(stored));

    [Fact]
    public void The_settings_window_shows_the_defaults_and_its_sliders_reach_their_ends()
    {
        using var text = LanguageScope.fill("EN");
        BuildMenu();
        Assert.Equal(("FPS Disabled", "Metric", "Music Enabled", "Interact Screen", "Prone Toggle", "Crouch Toggle", "Bloody", "Classic HUD"),
            (SettingsMenu.fpsButton!.text, SettingsMenu.metricButton!.text, SettingsMenu.musicButton!.text, SettingsMenu.interactButton!.text,
             SettingsMenu.proneButton!.text, SettingsMenu.crouchButton!.text, SettingsMenu.goreButton!.text, SettingsMenu.hudButton!.text));
        // The field of view starts at 60, so 90 at three quarters puts the far end at 100: (90 -
        // 60) / 40 = 0.75. The sensitivity runs from 1 to 10, and its default 4 sits at (4 - 1) /
        // 9, one third.
        Assert.Equal((0.75f, 1f), (SettingsMenu.fovSlider!.value, SettingsMenu.volumeSlider!.value));
        Assert.Equal(1f / 3f, SettingsMenu.sensitivitySlider!.value, 4);

        SettingsMenu.sensitivitySlider.setValue(1f);
        // setValue only moves the slider. The handler behind onChanged is what writes the setting,
        // so the test invokes it by hand.
        SettingsMenu.sensitivitySlider.onChanged.invoke(SettingsMenu.sensitivitySlider);
        SettingsMenu.fovSlider.setValue(0f);
        SettingsMenu.fovSlider.onChanged.invoke(SettingsMenu.fovSlider);
        Assert.Equal((10f, 60f), (InputSettings.mouseSensitivity, GameSettings.fov));
        Assert.Equal(60f, Preferences.GetFloat("gameSettings_FOV", 0f));

        SettingsMenu.interactButton.onClicked.invoke(SettingsMenu.interactButton);
        Assert.Equal(("Interact Button", 0), (SettingsMenu.interactButton.text, Preferences.GetInt(ControllerManager.INTERACT_MODE_KEY, 1)));
    }

    [Fact]
    public void The_look_switch_of_the_controls_window_covers_no_touch_button_being_placed()
    {
        using var text = LanguageScope.fill("EN");
        BuildMenu();
        var canvas = new GameObject("Canvas");
        TouchControls.build(canvas);
        ControlsMenu.open();
        Host.StepSeconds(1.0);
        // Open, the window fills the screen (as it stands in the pause window, which shows it without a slide).
        ControlsMenu.container!.position = SleekCoord.zero;
        // Marks the slide as finished, so that getRect gives the resting place and not a point on
        // the way.
        ControlsMenu.container.lerpProgress = 1f;
        var look = ControlsMenu.lookButton!.getRect();
        // A switch off the screen would overlap nothing and pass the loop below, so its place is
        // checked first.
        Assert.InRange(look.X, 0, SleekElement.screenWidth - look.Width);
        foreach (var b in TouchControls.buttons.Select(b => b.name).Append(TouchControls.RESIZE_SLIDER))
        {
            var r = canvas.Transform.Find(b)!.GetComponent<RectElement>()!.ScreenRect();
            Assert.False(look.Overlaps(r), $"the look switch at {look} covers {b} at {r}");
        }
        // Edit mode is static and stays on until the window closes.
        ControlsMenu.close();
    }

    [Fact]
    public void The_controls_window_holds_edit_mode_exactly_while_open_and_the_look_switch_round_trips()
    {
        using var text = LanguageScope.fill("EN");
        BuildMenu();
        ControlsMenu.open();
        // Opened twice but closed once: edit mode is a plain switch and not a count, so one close
        // has to end it.
        ControlsMenu.open();
        Assert.True(ControllerManager.editMode);
        ControlsMenu.close();
        Assert.False(ControllerManager.editMode);

        ControlsMenu.onClickedLook(null!);
        // The fallback given to GetInt is the opposite of the expected value in both checks, so a
        // missing key cannot pass.
        Assert.Equal(("Look Inverted", 1), (ControlsMenu.lookButton!.text, Preferences.GetInt("inputSettings_LookInvert", 0)));
        ControlsMenu.onClickedLook(null!);
        Assert.Equal(("Look Normal", 0), (ControlsMenu.lookButton.text, Preferences.GetInt("inputSettings_LookInvert", 1)));
    }

    [Fact]
    public void Choosing_a_language_outside_the_menu_stores_it_and_makes_it_current_without_a_notice()
    {
        using var text = LanguageScope.fill("EN");
        LanguageMenu.setLanguage("ES");
        Assert.Equal(("ES", "ES"), (Preferences.GetString(LocalizedText.LANGUAGE_PREFERENCE, ""), LocalizedText.languageCode));
        Assert.False(MenuRegister.statusShown);
        Assert.Equal("Reiniciar el juego!", LanguageMenu.restartNotice("ES"));
        Assert.Equal("Restart game!", LanguageMenu.restartNotice("XX"));
    }

    [Fact]
    public void Appearance_choices_are_saved_under_the_player_and_tint_the_faces()
    {
        BuildMenu();
        // The slot's index is stored as the choice, but the first hair slot stores -1, so the hair
        // numbering starts one lower. The keys carry the player's id, which keeps the choices of
        // two players apart.
        CharacterMenu.onClickedSkinColor(CharacterMenu.faceButtons[4]); // the fifth slot
        CharacterMenu.onClickedHair(CharacterMenu.hairButtons[0]);
        CharacterMenu.onClickedArm(null!);
        Assert.Equal((4, -1, 1), (Preferences.GetInt("playerSettings_Tester_1_SkinColor", 0), Preferences.GetInt("playerSettings_Tester_1_Hair", 0),
            Preferences.GetInt("playerSettings_Tester_1_Arm", 0)));
        Assert.Equal("Left Handed", CharacterMenu.armButton!.text);
        Assert.Equal(2, CharacterMenu.choiceOf(new SleekButton { position = new SleekCoord(120, 50) }));
        // The choice is read from the button's position: 60 units to the right count one, and a
        // row 60 units lower counts nine. So (60, 110) is 9 + 1 = 10.
        Assert.Equal(10, CharacterMenu.choiceOf(new SleekButton { position = new SleekCoord(60, 110) }));
    }

    /// <summary>A web server on loopback that answers every clan request with the next reply.</summary>
    private sealed class FakeWeb : IDisposable
    {
        private readonly HttpListener listener = new();
        public readonly Queue<string> replies = new();
        public readonly List<string> forms = [];
        public string address { get; }

        public FakeWeb()
        {
            // Port 0 lets the system pick a free port. The probe only learns the number and is
            // stopped before the web listener takes it over.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            address = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Add(address);
            listener.Start();
            // Runs beside the test's thread, so the server can answer while the test steps frames.
            _ = Task.Run(serve);
        }

        private async Task serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext c;
                // Closing the listener makes the pending wait throw, and that is how the loop ends
                // on Dispose.
                try { c = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                // Recorded before the reply is sent, so once a reply has reached the game its
                // request is in the list.
                using (var r = new StreamReader(c.Request.InputStream)) lock (forms) forms.Add(c.Request.Url!.AbsolutePath + "?" + r.ReadToEnd());
                string reply;
                // With no reply queued it answers "Error", so a request is not left hanging.
                lock (replies) reply = replies.Count > 0 ? replies.Dequeue() : "Error";
                byte[] body = Encoding.UTF8.GetBytes(reply);
                c.Response.OutputStream.Write(body);
                c.Response.Close();
            }
        }

        public void Dispose() => listener.Close();
    }

    private void StepUntil(Func<bool> done)
    {
        for (int i = 0; i < 2000 && !done(); i++)
        {
            Frame();
            // Frames advance only the game's time. The sleep gives the server thread real time, so
            // the loop waits at least four seconds before it gives up. The condition is called
            // once more afterwards, so it must not change anything.
            Thread.Sleep(2);
        }
        Assert.True(done());
    }

    [Fact]
    public void A_found_clan_joins_the_list_once_and_a_refused_find_leaves_no_handler_behind()
    {
        using var web = new FakeWeb();
        WebSettings.baseAddress = web.address;
        BuildMenu();
        var service = CharacterMenu.clanService();
        CharacterMenu.clanIdField!.setText("abc");
        CharacterMenu.onClickedAddClan(null!);
        // "abc" is refused by the window itself, so no request may reach the server.
        Assert.Empty(web.forms);

        // The reply is queued before the click, as the server takes the next one the moment a
        // request arrives.
        web.replies.Enqueue("Refused");
        CharacterMenu.clanIdField.setText("WXYZ");
        CharacterMenu.onClickedAddClan(null!);
        StepUntil(() => LogLines.Any(l => l.Message == "Clan not found!"));

        // A find that the window did not start now succeeds: the window's handler must no longer be listening.
        web.replies.Enqueue("Success|Wolves|wolves-key");
        var request = service.FindClanRequest("WXYZ");
        // The request is a coroutine: it does nothing until the service starts it, and it moves on
        // only as frames are stepped.
        service.StartCoroutine(request);
        StepUntil(() => ClansManager.clans.Contains("wolves-key"));
        // A handler left over from the refused find would have opened the "Clan added!" box here.
        // The clan itself is kept either way, under the third part of the reply.
        Assert.False(MenuRegister.statusShown);

        web.replies.Enqueue("Success|Bears|bears-key");
        CharacterMenu.clanIdField!.setText("BEAR");
        CharacterMenu.onClickedAddClan(null!);
        StepUntil(() => MenuRegister.statusShown);
        Assert.Equal("Clan added!", MenuRegister.statusText);
        Assert.Equal(["wolves-key", "bears-key"], ClansManager.clans);
        Assert.Equal("wolves-key|bears-key", Preferences.GetString(ClansManager.KEY, ""));
        // The window was built again, so its list shows both.
        Assert.Equal(["wolves-key", "bears-key"], CharacterMenu.clanButtons.Where(b => b.visible).Select(b => b.text));
        Assert.All(web.forms, f => Assert.Contains("SEKZYJRVILXPXKP=", f));
    }

    [Fact]
    public void Picking_a_clan_hashes_it_and_no_group_clears_it_but_keeps_the_nickname()
    {
        // Empty parts between the bars are dropped, so this text holds two clans and button 1 is
        // beta. The list is loaded before the menu is built, because the buttons are made from it.
        Preferences.SetString(ClansManager.KEY, "alpha||beta|");
        ClansManager.LoadClans();
        BuildMenu();
        CharacterMenu.onClickedClan(CharacterMenu.clanButtons[1]);
        Assert.Equal(("beta", "beta", Md5Tool.md5Hex("beta")), (PlayerSettings.clan, PlayerSettings.nickname, PlayerSettings.clanHash));
        CharacterMenu.onClickedNoGroup(null!);
        // Without a clan the hash is empty text, not the hash of empty text.
        Assert.Equal(("", "beta", ""), (PlayerSettings.clan, PlayerSettings.nickname, PlayerSettings.clanHash));
        // The fallback "x" shows that an empty value was really stored and that the key is not
        // merely missing.
        Assert.Equal("", Preferences.GetString("playerSettings_Clan", "x"));
    }

    [Fact]
    public void A_slideshow_of_one_picture_fades_it_onto_itself_after_each_stay_and_its_one_second_fade()
    {
        var picture = Texture2D.Solid(Color.White, 1, "slide");
        var show = new GameObject("slides").AddComponent<ImageTransition>();
        show.m_Sprites = [picture];
        show.m_Timer = 2f;
        // Just short of the two-second stay, so no second picture may be set yet.
        Host.StepSeconds(1.9);
        Assert.Same(picture, show.m_FirstImage);
        Assert.Null(show.m_SecondImage);

        Host.StepSeconds(0.3);
        Assert.Same(picture, show.m_SecondImage);
        // The fade began at 2.0 seconds and runs from one down to zero in a second, so at 2.2 the
        // alpha is near 0.8.
        Assert.InRange(show.secondAlpha, 0.5f, 1f);
        Host.StepSeconds(1.0);
        Assert.Equal(0f, show.secondAlpha);
        Host.StepSeconds(1.5);
        // At 4.7 seconds the next fade has not begun: the stay counts from the end of the last
        // fade, about 3.0, and not from its start. It is due at 5.0, and by 5.4 the alpha is near
        // 0.6.
        Assert.Equal(0f, show.secondAlpha);
        Host.StepSeconds(0.7);
        Assert.InRange(show.secondAlpha, 0.5f, 1f);
    }
}
