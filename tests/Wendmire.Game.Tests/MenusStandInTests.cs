/*
 * Checks the static menu, HUD, input-button and settings classes by calling them directly and
 * reading their public fields back. Tests that need a live component add it to a new GameObject,
 * then advance the headless host by frames or seconds, because timers move only when the host
 * steps. Preferences serve as the device's store: a test writes keys and then calls initialise, or
 * acts first and reads the keys back. As nearly all of this state is static, the tests count on
 * finding it fresh when they begin.
 */
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>The menu, HUD and account pieces the session stands on, as far as they hold logic today.</summary>
public class MenusStandInTests : SessionTestBase
{
    [Fact]
    public void Building_the_menu_drops_old_subscribers_and_keeps_a_pending_notification_on_screen_once()
    {
        bool oldHandlerRan = false;
        // Subscribed before the menu exists, so this handler plays the leftover of an earlier
        // session. Building the menu has to empty the subscriber list, or fireReady below would
        // set the flag.
        NetworkEvents.addReady(() => oldHandlerRan = true);
        NetworkChat.notification = "Kicking Bob for spam.";

        new GameObject("menu camera").AddComponent<MenuRegister>();
        NetworkEvents.fireReady();

        Assert.False(oldHandlerRan);
        Assert.Equal(("Kicking Bob for spam.", "Textures/Icons/error"), (MenuRegister.statusText, MenuRegister.statusIcon));
        Assert.True(MenuRegister.statusShown);
        // The text is moved into the status box, not copied: with the source emptied, a later
        // build of the menu does not show it a second time.
        Assert.Equal("", NetworkChat.notification);
        // Why the session ended stays on screen, past the error boxes' timer.
        Host.StepSeconds(3.0);
        Assert.True(MenuRegister.statusShown);
        Assert.Equal("Kicking Bob for spam.", MenuRegister.statusText);
    }

    [Fact]
    public void The_unreachable_service_note_gives_way_to_a_window_that_opens()
    {
        new GameObject("menu camera").AddComponent<MenuRegister>();
        Host.StepFrame();
        NetworkManager.serviceUnreachable = true;
        // Info boxes carry no timer and no frame is stepped after this, so only the slide-in of
        // the next frame can have hidden the box.
        MenuRegister.openInfo("Cannot reach the networking service at 127.0.0.1:9.", MenuRegister.ERROR_ICON);
        MenuKit.slideIn(new SleekFrame());
        Assert.False(MenuRegister.statusShown);
    }

    [Fact]
    public void An_error_box_closes_on_the_first_frame_more_than_two_seconds_after_it_opened()
    {
        new GameObject("menu camera").AddComponent<MenuRegister>();
        Host.StepFrame();
        MenuRegister.openError("Welcome to Wendmire!", "Textures/Icons/go");
        // The limit itself does not close the box: at 2.0 seconds it still stands, and within two
        // more frames it is gone.
        Host.StepSeconds(2.0);
        Assert.True(MenuRegister.statusShown);
        Host.StepFrames(2);
        Assert.False(MenuRegister.statusShown);
        Assert.True(MenuRegister.menusVisible);
        // A closed box parks errorTime at float.MaxValue, a time the clock does not reach, so the
        // timer stays quiet until another error box sets it.
        Assert.Equal(float.MaxValue, MenuRegister.errorTime);
    }

    [Fact]
    public void An_info_box_opened_after_an_error_is_not_closed_by_the_errors_timer()
    {
        new GameObject("menu camera").AddComponent<MenuRegister>();
        MenuRegister.openError("Sorry: Timed Out", MenuRegister.ERROR_ICON);
        // The info box opens one second into the error's two. If openInfo left the error's
        // deadline standing, the five seconds that follow would run past it and close the wrong
        // box.
        Host.StepSeconds(1);
        MenuRegister.openInfo("Connecting...", "Textures/Icons/refresh");
        Host.StepSeconds(5);
        Assert.True(MenuRegister.statusShown);
        Assert.Equal("Connecting...", MenuRegister.statusText);
        MenuRegister.closeInfo();
        Assert.False(MenuRegister.statusShown);
    }

    [Fact]
    public void A_touch_press_is_reported_once_to_the_first_query_within_its_window()
    {
        // This flag decides where the queries look: with it set they answer from pressButton,
        // holdButton and releaseButton instead of the physical keys.
        InputButtons.touchInput = true;
        InputButtons.pressButton(102);
        InputButtons.pressButton(102); // still pending: ignored
        Assert.True(InputButtons.getButtonDown(102));
        // The first query consumes the press, so a second one gets false even though no frame has
        // passed.
        Assert.False(InputButtons.getButtonDown(102));

        InputButtons.pressButton(102);
        // A press older than the window is thrown away by the query that finds it. That also frees
        // the slot, which is why the next pressButton is accepted and not ignored as still
        // pending.
        Host.StepSeconds(0.2);
        Assert.False(InputButtons.getButtonDown(102)); // too old: dropped unreported
        InputButtons.pressButton(102);
        Assert.True(InputButtons.getButtonDown(102));

        InputButtons.holdButton(102);
        Assert.True(InputButtons.getButton(102));
        // Being held and having been released are kept apart: after these two calls getButton is
        // false, while getButtonUp still reports the release.
        InputButtons.clearButton(102);
        InputButtons.releaseButton(102);
        Assert.False(InputButtons.getButton(102));
        Assert.True(InputButtons.getButtonUp(102));
    }

    [Fact]
    public void Without_touch_the_physical_keys_answer()
    {
        var input = Host.Runtime.Input;
        input.SetKey(KeyCode.Mouse0, true);
        Assert.True(InputButtons.getButtonDown(InputSettings.shoot));
        Assert.True(InputButtons.getButton(InputSettings.shoot));
        // Bindings are stored as plain ints and cast back to KeyCode. One direction key gives the
        // full 1 on its own axis and leaves the other at 0.
        input.SetKey((KeyCode)InputSettings.right, true);
        Assert.Equal(1f, InputSettings.getJoystickHorizontal());
        Assert.Equal(0f, InputSettings.getJoystickVertical());
    }

    [Fact]
    public void Settings_stores_start_from_their_defaults_on_an_empty_store()
    {
        GameSettings.initialise();
        InputSettings.initialise();
        GraphicsOptions.initialise();
        // The tuples are matched by position, so a setting added to one side needs its value at
        // the same place on the other.
        Assert.Equal((true, 90f, true, true, false, false, 1f, false),
            (GameSettings.metric, GameSettings.fov, GameSettings.music, GameSettings.gore, GameSettings.fps,
             GameSettings.voice, GameSettings.volume, GameSettings.newUI));
        Assert.Equal((32, 304, 323, 324, 43, 306, 8, 102),
            (InputSettings.space, InputSettings.sprint, InputSettings.shoot, InputSettings.aim, InputSettings.drop,
             InputSettings.other, InputSettings.item, InputSettings.interact));
        Assert.Equal((false, true, true, true, true, 4f),
            (InputSettings.lookInvert, InputSettings.inventoryToggle, InputSettings.proneToggle,
             InputSettings.crouchToggle, InputSettings.aimToggle, InputSettings.mouseSensitivity));
        Assert.Equal((true, false, 0f, false),
            (GraphicsOptions.colorGrading, GraphicsOptions.blur, GraphicsOptions.distance, GraphicsOptions.dof));
    }

    [Fact]
    public void Stored_settings_are_read_with_booleans_true_only_for_one_and_voice_always_off()
    {
        // The default for metric is true, so false proves that the stored 2 was read and that a
        // test for "not zero" would be wrong.
        Preferences.SetInt("gameSettings_Metric", 2);
        Preferences.SetInt("gameSettings_Voice", 1);
        Preferences.SetFloat("gameSettings_FOV", 75f);
        Preferences.SetInt("inputSettings_Interact", 101);
        Preferences.SetInt("graphicsSettings_Blur", 1);
        GameSettings.initialise();
        InputSettings.initialise();
        GraphicsOptions.initialise();
        Assert.False(GameSettings.metric);
        Assert.False(GameSettings.voice);
        Assert.Equal(75f, GameSettings.fov);
        Assert.Equal(101, InputSettings.interact);
        Assert.True(GraphicsOptions.blur);
    }

    [Fact]
    public void Cull_distances_grow_with_the_draw_distance_by_layer_group()
    {
        GraphicsOptions.distance = 0.5f;
        // The array has one entry per layer. Layers outside the distance groups hold
        // float.MaxValue, so the draw distance does not cut them.
        var d = GraphicsOptions.cullDistances();
        Assert.Equal(32, d.Length);
        Assert.Equal((float.MaxValue, 600f, 150f, 40f, float.MaxValue), (d[0], d[9], d[17], d[22], d[31]));
    }

    /// <summary>
    /// The rows sit on the edges of the bands: 5 is still hero_0 and 6 is hero_1, 70 is hero_4 and
    /// 71 is hero_5. int.MinValue has no positive counterpart, so a lookup that negates the value
    /// first would break on it.
    /// </summary>
    [Theory]
    [InlineData(0, "Textures/Icons/neutral")]
    [InlineData(1, "Textures/Icons/hero_0")]
    [InlineData(5, "Textures/Icons/hero_0")]
    [InlineData(6, "Textures/Icons/hero_1")]
    [InlineData(20, "Textures/Icons/hero_2")]
    [InlineData(21, "Textures/Icons/hero_3")]
    [InlineData(70, "Textures/Icons/hero_4")]
    [InlineData(71, "Textures/Icons/hero_5")]
    [InlineData(int.MaxValue, "Textures/Icons/hero_5")]
    [InlineData(-1, "Textures/Icons/bandit_0")]
    [InlineData(-6, "Textures/Icons/bandit_1")]
    [InlineData(-11, "Textures/Icons/bandit_2")]
    [InlineData(-40, "Textures/Icons/bandit_3")]
    [InlineData(-41, "Textures/Icons/bandit_4")]
    [InlineData(-71, "Textures/Icons/bandit_5")]
    [InlineData(int.MinValue, "Textures/Icons/bandit_5")]
    public void Reputation_icons_by_rank(int reputation, string icon)
    {
        Assert.Equal(icon, ReputationRank.getIcon(reputation));
        Assert.Equal(icon, ReputationRank.getReputationIcon(reputation));
    }

    [Fact]
    public void An_achievement_is_shown_once_per_device_and_only_while_the_hud_is_up()
    {
        HUDGame.setAchievement("First Blood", "Textures/Icons/experience");
        // Without a HUD the key must stay unset, otherwise the achievement would count as shown
        // though nobody saw it.
        Assert.False(Preferences.HasKey("First_Blood_achievement"));

        new GameObject("hud").AddComponent<HUDGame>();
        HUDGame.setAchievement("First Blood", "Textures/Icons/experience");
        Assert.Equal(1, Preferences.GetInt("First_Blood_achievement"));
        Assert.Equal("First Blood", HUDGame.messageText);

        // Closing empties the message, so the empty text after the second call shows that the
        // stored key stopped it.
        HUDGame.closeError();
        HUDGame.setAchievement("First Blood", "Textures/Icons/experience");
        Assert.Equal("", HUDGame.messageText);
        // Spaces and underscores name one achievement.
        HUDGame.setAchievement("First_Blood", "Textures/Icons/experience");
        Assert.Equal("", HUDGame.messageText);
    }

    [Fact]
    public void A_login_reply_with_too_few_parts_keeps_no_account()
    {
        var account = new GameObject("login").AddComponent<LoginData>();
        Assert.False(account.keepAccount(["Success", "Mira"]));
        Assert.Equal("", LoginData.accountName());
        // The reply is read by position: name at index 1, id at index 3. Two parts cannot hold an
        // id, so the short reply is refused whole and not even its name is kept.
        Assert.True(account.keepAccount(["Success", "Mira", "m@mail.test", "1007"]));
        Assert.Equal(("Mira", "1007"), (LoginData.accountName(), LoginData.accountId()));
    }

    [Theory]
    [InlineData(NetworkEvents.FAILED_OTHER, "Sorry: Timed Out")]
    [InlineData(NetworkEvents.FAILED_PASSWORD, "Sorry: Wrong Password")]
    [InlineData(NetworkEvents.FAILED_FULL, "Sorry: Server Full")]
    [InlineData(NetworkEvents.FAILED_HELD_BACK, "Sorry: Too Many Tries, Wait A Moment")]
    [InlineData(4, "")]
    [InlineData(-1, "")]
    public void A_failed_join_tells_why_for_the_known_reasons(int reason, string message)
    {
        using var _ = LanguageScope.fill("EN");
        // The window has to be built before the event fires, since nothing else in this test could
        // answer it.
        ConnectMenu.build();
        NetworkEvents.fireConnectFailed(reason);
        Assert.Equal(message, MenuRegister.statusText);
        Assert.Equal(message.Length > 0, MenuRegister.statusShown);
    }

    /// <summary>
    /// The notice is in the language just chosen, not the one in force before. An unknown code is
    /// stored as it is, but its notice falls back to English.
    /// </summary>
    [Theory]
    [InlineData("ES", "Reiniciar el juego!")]
    [InlineData("RU", "Перезапусти игру!")]
    [InlineData("EN", "Restart game!")]
    [InlineData("XX", "Restart game!")]
    public void Choosing_a_language_in_the_menu_stores_it_and_asks_for_a_restart_in_it(string code, string notice)
    {
        using var _ = LanguageScope.fill("EN");
        // The scene's builder is empty because only its name matters: the notice appears in "menu"
        // and not in the map scene of the next test.
        Host.Runtime.Scenes.Register("menu", _ => { });
        Host.Runtime.Scenes.LoadScene("menu");
        Host.StepFrame();

        LanguageMenu.setLanguage(code);
        Assert.Equal(code, Preferences.GetString(LocalizedText.LANGUAGE_PREFERENCE));
        Assert.Equal(code, LocalizedText.languageCode);
        Assert.Equal((notice, "Textures/Icons/refresh"), (MenuRegister.statusText, MenuRegister.statusIcon));
    }

    [Fact]
    public void Choosing_a_language_in_a_game_stores_it_without_a_notice()
    {
        using var _ = LanguageScope.fill("EN");
        Host.Runtime.Scenes.Register("pei", _ => { });
        Host.Runtime.Scenes.LoadScene("pei");
        Host.StepFrame();

        LanguageMenu.setLanguage("PT");
        Assert.Equal("PT", Preferences.GetString(LocalizedText.LANGUAGE_PREFERENCE));
        Assert.False(MenuRegister.statusShown);
    }
}
