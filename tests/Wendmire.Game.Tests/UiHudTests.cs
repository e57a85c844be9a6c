/*
 * Exercises the heads-up display and the pause, players and sub-windows opened from it. The
 * constructor gives the static Player a bare avatar with a Life component, and a test then calls
 * Build, which fills the static element fields that the assertions read. From there a test either
 * calls an update method directly after changing Life, or drives HUDGame.frame with key presses
 * and looks at which window is open. Pure helpers such as barFor, countdown and page are checked
 * as tables of values. Since the state is static, switches like touchInput are put back after use.
 */
using Wendmire.Engine;

namespace Wendmire.Game.Tests;

/// <summary>The heads-up display: its tree in both layouts, the vitals, the death panel and the window keys.</summary>
public class UiHudTests : UiSleekFixture
{
    private readonly Life life;

    public UiHudTests()
    {
        var avatar = new GameObject("avatar");
        life = avatar.AddComponent<Life>();
        // Switched off so that the component's own frame updates don't compete with the vitals a
        // test assigns by hand.
        life.Enabled = false;
        Player.life = life;
        Player.model = avatar;
        Movement.isGrounded = true;
        life.loadAllVitalityFromSerial("");
    }

    /// <summary>
    /// Has to run before a test touches HUDGame's boxes or the pause window's buttons, because
    /// those fields are filled by the build. The screen size must already be set when the layout
    /// depends on it.
    /// </summary>
    private static void Build(bool compact, bool hardcore = false)
    {
        HUDGame.build(compact, hardcore);
        Assert.NotNull(HUDGame.window);
    }

    [Theory]
    [InlineData(false, 1280, 720)]
    [InlineData(true, 1280, 720)]
    [InlineData(false, 1920, 1080)]
    [InlineData(true, 1920, 1080)]
    public void Both_layouts_keep_the_vitals_on_screen_where_they_belong(bool compact, int width, int height)
    {
        // The size is set before the build, and the expected rectangles follow from it. At
        // 1280x720 the classic health box starts at 640 - 395 = 245 and the stamina box ends at
        // 640 + 245 + 150 = 1035, leaving 245 free on either side. The compact box starts at 720 -
        // 150 = 570 and ends at 696.
        Host.Runtime.Platform.ScreenWidth = width;
        Host.Runtime.Platform.ScreenHeight = height;
        Build(compact);
        // The compact layout has no separate food box, so a null here tells the two layouts apart.
        Assert.Equal(compact, HUDGame.foodBox is null);
        var health = HUDGame.healthBox!.getRect();
        if (compact) Assert.Equal(new Rect(25, height - 150, 300, 126), health);
        else
        {
            Assert.Equal(new Rect(width / 2 - 395, height - 100, 150, 40), health);
            Assert.Equal(new Rect(width / 2 + 245, height - 100, 150, 40), HUDGame.staminaBox!.getRect());
        }
        foreach (var box in new SleekElement?[] { HUDGame.healthBox, HUDGame.foodBox, HUDGame.staminaBox, HUDGame.bonesBox, HUDGame.hintBox })
        {
            // Boxes that the current layout leaves out are null and have nothing to measure.
            if (box is null) continue;
            var r = box.getRect();
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{r} leaves {width}x{height}");
        }
        Assert.Equal(new Rect(width / 2 - HUDGame.DOT_SIZE / 2, height / 2 - HUDGame.DOT_SIZE / 2, HUDGame.DOT_SIZE, HUDGame.DOT_SIZE), HUDGame.dot!.getRect());
    }

    [Fact]
    public void Hardcore_has_no_percentages_message_box_or_chat_but_keeps_bars_hint_and_marks()
    {
        // Hardcore takes away the exact numbers and the messages but leaves the bars, and it
        // reaches into the pause window too, which loses its suicide button.
        Build(false, hardcore: true);
        Assert.Null(HUDGame.healthLabel);
        Assert.Null(HUDGame.errorBox);
        Assert.Null(HUDGame.chatBox);
        Assert.NotNull(HUDGame.healthBar);
        Assert.NotNull(HUDGame.hintBox);
        Assert.NotNull(HUDGame.hitmarker);
        Assert.Null(PauseMenu.suicideButton);
    }

    /// <summary>
    /// A full bar is 90 wide in the classic layout and 270 in the compact one, with fractions cut
    /// off: 75 of 100 gives 67.5, so 67. The complement counts only in the classic layout, where 30
    /// becomes 70% and 63 wide; the compact row with value 100 still shows 100%.
    /// </summary>
    [Theory]
    [InlineData(false, false, 75, 67, "75%")]
    [InlineData(false, true, 100, 0, "0%")]
    [InlineData(false, true, 30, 63, "70%")]
    [InlineData(true, true, 100, 270, "100%")]
    [InlineData(true, false, 0, 0, "0%")]
    public void A_bar_shows_its_vital_and_food_water_and_sickness_show_the_complement_in_the_classic_layout(bool compact, bool complement, int value, int width, string label)
    {
        var (w, _, text) = HUDGame.barFor(compact, complement, value);
        Assert.Equal(width, w);
        Assert.Equal(label, text);
    }

    [Fact]
    public void The_bars_follow_the_players_life()
    {
        Build(false);
        // Health is shown as it is, 90 * 40 / 100 = 36, while food is shown as its complement, so
        // a value of 100 gives an empty bar.
        life.health = 40;
        life.food = 100;
        HUDGame.updateHealth();
        HUDGame.updateFood();
        Assert.Equal(36, HUDGame.healthBar!.size.offsetX);
        Assert.Equal("40%", HUDGame.healthLabel!.text);
        Assert.Equal(0, HUDGame.foodBar!.size.offsetX);
        Assert.Equal("0%", HUDGame.foodLabel!.text);
        life.bleeding = true;
        HUDGame.updateBleeding();
        Assert.True(HUDGame.bleedingBox!.visible);
    }

    /// <summary>
    /// Nothing happens from 50 upwards; below that the result is the missing share of 50, so 49
    /// gives 1 / 50 = 0.02 and 0 gives 1. A painkiller forces it to 0 whatever the health.
    /// </summary>
    [Theory]
    [InlineData(50, false, 0f)]
    [InlineData(49, false, 0.02f)]
    [InlineData(0, false, 1f)]
    [InlineData(0, true, 0f)]
    public void Low_health_drains_the_colour_unless_a_painkiller_runs(int health, bool painkiller, float expected) =>
        Assert.Equal(expected, HUDGame.saturationFor(health, painkiller), 3);

    [Fact]
    public void Two_deaths_slide_the_panel_in_once_and_an_alive_update_before_any_death_does_nothing()
    {
        Build(false);
        // The player is alive and hasn't died yet, so the panel must stay parked at -1, off the
        // left edge.
        HUDGame.updateDead();
        Assert.Equal(-1f, HUDGame.respawnInfo!.position.scaleX);
        life.dead = true;
        life.death = "eaten";
        HUDGame.updateDead();
        // A death puts the panel one screen width to the right at once; the slide to 0 then needs
        // time to pass.
        Assert.Equal(1f, HUDGame.respawnInfo.position.scaleX);
        Assert.Equal("eaten", HUDGame.respawnInfo.text);
        // The window is made the screen's root before the host steps, so that the slide runs on it
        // as it would in play.
        Screen.root = HUDGame.window!;
        Host.StepSeconds(1);
        Assert.Equal(0f, HUDGame.respawnInfo.position.scaleX);
        // Still dead, so a repeated update must not throw the panel back to 1 and slide it in
        // again.
        HUDGame.updateDead();
        Assert.Equal(0f, HUDGame.respawnInfo.position.scaleX);
    }

    /// <summary>
    /// The remaining time is rounded up: 20 - 2.5 = 17.5 shows 18, and the last half second still
    /// shows 1. Once the wait is over, or where none applies, the bare caption is left.
    /// </summary>
    [Theory]
    [InlineData("Home", 20, 2.5f, true, "Home 18")]
    [InlineData("Home", 20, 19.5f, true, "Home 1")]
    [InlineData("Home", 20, 20.5f, true, "Home")]
    [InlineData("Disconnect", 10, 9.5f, true, "Disconnect 1")]
    [InlineData("Disconnect", 10, 0f, false, "Disconnect")]
    public void A_countdown_shows_the_seconds_left_only_while_the_wait_applies(string caption, int length, float elapsed, bool waits, string expected) =>
        Assert.Equal(expected, HUDGame.countdown(caption, length, elapsed, waits));

    public enum Open { None, Inventory, Pause, Emotes, Players }

    /// <summary>
    /// The windows are asked in a fixed order, so if two were open at once only the first would be
    /// reported.
    /// </summary>
    private static Open opened() =>
        HUDInventory.isOpen ? Open.Inventory : PauseMenu.isOpen ? Open.Pause : HUDEmotes.isOpen ? Open.Emotes : PlayersMenu.isOpen ? Open.Players : Open.None;

    /// <summary>
    /// Opens the one window and closes nothing, so it relies on a fresh build with no window open;
    /// None leaves it that way.
    /// </summary>
    private static void openOnly(Open w)
    {
        switch (w)
        {
            case Open.Inventory: HUDInventory.open(); break;
            case Open.Pause: PauseMenu.open(); break;
            case Open.Emotes: HUDEmotes.open(); break;
            case Open.Players: PlayersMenu.open(); break;
        }
    }

    /// <summary>
    /// A key closes its own window when that is open, and Escape also closes the inventory. The
    /// dead player's rows differ: Escape still opens the pause window, but key 9 opens nothing, and
    /// key 112 pressed over an open inventory ends with no window at all.
    /// </summary>
    [Theory]
    [InlineData(HUDGame.ESCAPE, Open.None, false, Open.Pause)]
    [InlineData(HUDGame.ESCAPE, Open.Pause, false, Open.None)]
    [InlineData(HUDGame.ESCAPE, Open.Inventory, false, Open.None)]
    [InlineData(HUDGame.ESCAPE, Open.None, true, Open.Pause)]
    [InlineData(9, Open.None, false, Open.Inventory)]
    [InlineData(9, Open.Inventory, false, Open.None)]
    [InlineData(9, Open.None, true, Open.None)]
    [InlineData(112, Open.None, false, Open.Players)]
    [InlineData(112, Open.Players, false, Open.None)]
    [InlineData(112, Open.Inventory, true, Open.None)]
    [InlineData(103, Open.None, false, Open.Emotes)]
    [InlineData(103, Open.Emotes, false, Open.None)]
    public void A_key_opens_or_closes_its_window(int key, Open before, bool isDead, Open after)
    {
        Build(false);
        // Makes pressButton count as input. The flag is static, so the finally block resets it
        // even when an assertion fails; otherwise it would leak into later tests.
        InputButtons.touchInput = true;
        try
        {
            openOnly(before);
            life.dead = isDead;
            // One frame settles the window and the dead state before the press, and the next one
            // acts on the key.
            HUDGame.frame(Time.RealtimeSinceStartup, 0.01f, false);
            InputButtons.pressButton(key);
            HUDGame.frame(Time.RealtimeSinceStartup, 0.01f, false);
            Assert.Equal(after, opened());
        }
        finally
        {
            InputButtons.touchInput = false;
        }
    }

    [Fact]
    public void Prone_keeps_the_inventory_shut_and_an_open_window_takes_the_controls()
    {
        Build(false);
        InputButtons.touchInput = true;
        try
        {
            HUDGame.frame(Time.RealtimeSinceStartup, 0.01f, false);
            Assert.True(ControlsVisible.flag);
            // The same key is pressed twice and only the stance differs, so the stance alone must
            // be what kept the inventory shut.
            Stance.state = Stance.PRONE;
            InputButtons.pressButton(InputSettings.inventory);
            HUDGame.frame(Time.RealtimeSinceStartup, 0.01f, false);
            Assert.Equal(Open.None, opened());
            Stance.state = Stance.STANDING;
            InputButtons.pressButton(InputSettings.inventory);
            HUDGame.frame(Time.RealtimeSinceStartup, 0.01f, false);
            Assert.Equal(Open.Inventory, opened());
            // The window opened during the previous frame; one more is run before checking that
            // the controls and the dot have gone.
            HUDGame.frame(Time.RealtimeSinceStartup, 0.01f, false);
            Assert.False(ControlsVisible.flag);
            Assert.False(HUDGame.dot!.visible);
        }
        finally
        {
            InputButtons.touchInput = false;
        }
    }

    [Fact]
    public void The_same_hint_again_does_not_reload_its_icon()
    {
        Build(false);
        var target = new GameObject("door");
        HUDGame.setHint("Open", target, Color.White, Color.White, "Textures/Icons/door");
        // A marker path: if the repeated hint loaded its icon again, this value would be
        // overwritten.
        HUDGame.hintIcon!.path = "changed";
        HUDGame.setHint("Open", target, Color.White, Color.White, "Textures/Icons/door");
        Assert.Equal("changed", HUDGame.hintIcon.path);
        // Only the text differs, yet that is enough to count as a new hint, and the marker is
        // replaced by the real path.
        HUDGame.setHint("Close", target, Color.White, Color.White, "Textures/Icons/door");
        Assert.Equal("Textures/Icons/door", HUDGame.hintIcon.path);
    }

    /// <summary>
    /// Replaces the user list with n entries named p0, p1 and so on. They share one NetPlayer, so
    /// only name and id tell them apart.
    /// </summary>
    private static void Users(int n, Wendmire.Net.NetPlayer player)
    {
        NetworkUserList.users.Clear();
        for (int i = 0; i < n; i++) NetworkUserList.users.Add(new NetworkUser("p" + i, "", "", i.ToString(System.Globalization.CultureInfo.InvariantCulture), 0, player));
    }

    /// <summary>
    /// Disconnect waits 10 seconds and suicide 5, so after 2.5 seconds they show 8 and 3, and after
    /// 9.5 only disconnect is still counting. A lone player, or a server without pvp, has no wait
    /// at all.
    /// </summary>
    [Theory]
    [InlineData(2, true, 2.5f, "Disconnect 8", "Suicide 3")]
    [InlineData(2, true, 9.5f, "Disconnect 1", "Suicide")]
    [InlineData(1, true, 0.5f, "Disconnect", "Suicide")]
    [InlineData(3, false, 0.5f, "Disconnect", "Suicide")]
    public void The_pause_window_counts_down_only_in_pvp_with_others(int users, bool pvp, float elapsed, string disconnect, string suicide)
    {
        Users(users, OfflineRoom().LocalPlayer);
        ServerConfig.pvp = pvp;
        Build(false);
        PauseMenu.open();
        // The time is passed in relative to openTime, so no real waiting is needed.
        PauseMenu.showCountdown(PauseMenu.openTime + elapsed);
        Assert.Equal(disconnect, PauseMenu.disconnectButton!.text);
        Assert.Equal(suicide, PauseMenu.suicideButton!.text);
        Assert.False(HUDGame.container!.visible);
    }

    [Fact]
    public void Leaving_and_suicide_wait_in_pvp_and_a_sub_window_goes_with_the_pause_window()
    {
        Users(2, OfflineRoom().LocalPlayer);
        ServerConfig.pvp = true;
        Build(false);
        PauseMenu.open();
        // Both clicks come right after opening, inside the wait, so they must have no effect: the
        // window stays open and its button stays in place.
        PauseMenu.onClickedDisconnect(PauseMenu.disconnectButton!);
        PauseMenu.onClickedSuicide(PauseMenu.suicideButton!);
        Assert.True(PauseMenu.isOpen);
        Assert.True(PauseMenu.suicideButton!.visible);

        PauseMenu.onClickedGraphics(PauseMenu.graphicsButton!);
        Assert.True(GraphicsMenu.container!.visible);
        // The graphics window is never closed directly here. Closing the pause window has to take
        // it along, or it would reappear at the next opening.
        PauseMenu.close();
        PauseMenu.open();
        Assert.False(GraphicsMenu.container.visible);
        Assert.False(HUDGame.container!.visible);
        PauseMenu.close();
        Assert.True(HUDGame.container.visible);
    }

    public static TheoryData<string> SubWindows => new() { "controls", "graphics", "settings" };

    [Theory]
    [MemberData(nameof(SubWindows))]
    public void After_back_from_a_sub_window_one_escape_closes_the_pause_window_and_the_next_opens_it(string which)
    {
        OfflineRoom();
        Build(false);
        // Pairs the button's handler with the window it should open. The cast in the first arm
        // gives the method groups a common delegate type.
        var (open, window) = which switch
        {
            "controls" => ((Action<SleekElement>)PauseMenu.onClickedControls, ControlsMenu.container!),
            "graphics" => (PauseMenu.onClickedGraphics, GraphicsMenu.container!),
            _ => (PauseMenu.onClickedSettings, SettingsMenu.container!),
        };
        // The last argument stands for the Escape press, which here opens the pause window without
        // going through the button input.
        HUDGame.frame(1f, 0.016f, true);
        Assert.True(PauseMenu.isOpen);
        open(null!);
        // Thirty steps of 0.05 make 1.5 seconds, time for the slides to finish before visibility
        // is checked.
        for (int i = 0; i < 30; i++) Frame(0.05);
        Assert.True(window.visible);
        // Single also fails if a window has no back button or more than one.
        var back = window.children.OfType<SleekButton>().Single(b => b.text == Wendmire.Game.Data.LocalizedText.backButton);
        back.onClicked.invoke(back);
        Frame();
        Assert.False(window.visible);
        Assert.True(PauseMenu.isOpen);
        // This Escape must reach the pause window itself; if the sub-window still counted as open,
        // the press would be spent on it.
        HUDGame.frame(2f, 0.016f, true);
        Assert.False(PauseMenu.isOpen);
        HUDGame.frame(3f, 0.016f, true);
        Assert.True(PauseMenu.isOpen);
    }

    /// <summary>
    /// The handle is the visible share, 6 / 8 = 0.75, and at most 1. The offset goes up to n - 6,
    /// so eight names scroll by two.
    /// </summary>
    [Theory]
    [InlineData(6, 1f, 0, 1f)]
    [InlineData(8, 1f, 2, 0.75f)]
    [InlineData(8, 0f, 0, 0.75f)]
    [InlineData(3, 0.5f, 0, 1f)]
    public void A_list_of_players_or_bans_pages_six_rows_at_a_time(int n, float value, int offset, float handle)
    {
        var (o, h) = PlayersMenu.page(n, value);
        Assert.Equal(offset, o);
        Assert.Equal(handle, h, 3);
    }

    [Fact]
    public void The_players_window_keeps_clear_of_the_chat_and_shows_the_ping()
    {
        // In an offline room the local player is the master, which is why the kick button appears
        // once a user is selected.
        var host = OfflineRoom();
        Build(false);
        Users(3, host.LocalPlayer);
        PlayersMenu.open();
        for (int i = 0; i < 30; i++) Frame(0.05);
        PlayersMenu.onClickedUser(PlayersMenu.userRows[1]!);
        Assert.True(PlayersMenu.kickButton!.visible);
        var window = new SleekElement?[] { PlayersMenu.playersTab, PlayersMenu.bansTab, PlayersMenu.kickButton, PlayersMenu.banButton, PlayersMenu.muteButton, PlayersMenu.pingLabel }
            .Concat(PlayersMenu.userRows).Where(e => e is { visible: true }).Select(e => e!.getRect()).ToList();
        // Six controls and three user rows. The count keeps the overlap check below from passing
        // merely because hidden elements were filtered out.
        Assert.Equal(6 + 3, window.Count);
        var chat = HUDGame.labelChat.Select(l => l!.getRect()).Append(HUDGame.chatBox!.getRect());
        foreach (var c in chat)
            foreach (var w in window)
                Assert.False(w.Overlaps(c), $"the players window's {w} covers the chat's {c}");
        Assert.Equal("Ping: -", PlayersMenu.pingText(-1));
        Assert.Equal("Ping: 42 ms", PlayersMenu.pingText(42));
        Assert.StartsWith("Ping: ", PlayersMenu.pingLabel!.text);
    }

    [Fact]
    public void A_client_sees_only_mute_and_a_changed_list_drops_the_selection()
    {
        Build(false);
        var client = OfflineRoom();
        Users(3, client.LocalPlayer);
        // Leaving the room ends the local player's role as master. The list is filled first,
        // because Users needs the room's LocalPlayer.
        client.LeaveRoom();
        PlayersMenu.open();
        Assert.Equal(["p0", "p1", "p2"], PlayersMenu.userRows.Where(r => r!.visible).Select(r => r!.text));
        Assert.All(PlayersMenu.userRows.Where(r => r!.visible), r => Assert.Equal(SleekColors.gold, r!.textColor));
        PlayersMenu.onClickedUser(PlayersMenu.userRows[1]!);
        Assert.Equal(1, PlayersMenu.selectedUser);
        Assert.False(PlayersMenu.kickButton!.visible);
        Assert.Equal("Mute p1", PlayersMenu.muteButton!.text);
        // A second click on the selected row deselects it, and -1 stands for no selection.
        PlayersMenu.onClickedUser(PlayersMenu.userRows[1]!);
        Assert.Equal(-1, PlayersMenu.selectedUser);
        Assert.False(PlayersMenu.muteButton.visible);

        PlayersMenu.onClickedUser(PlayersMenu.userRows[2]!);
        // The selection is an index, and removing p0 shifts p2 from 2 to 1. Keeping the old index
        // would point at the wrong user or past the end, so a refresh drops it, and the mute click
        // that follows must hit nobody.
        NetworkUserList.users.RemoveAt(0);
        PlayersMenu.refreshUsers();
        Assert.Equal(-1, PlayersMenu.selectedUser);
        PlayersMenu.onClickedMute(PlayersMenu.muteButton);
        Assert.DoesNotContain(NetworkUserList.users, u => u.muted);
    }

    [Fact]
    public void An_empty_ban_list_shows_one_row_that_does_nothing()
    {
        Build(false);
        PlayersMenu.open();
        Assert.Equal("Sorry: No Bans", PlayersMenu.banRows[0]!.text);
        Assert.Single(PlayersMenu.banRows, r => r!.visible);
        // The row is only a notice with no ban behind it, so the click must not look one up.
        PlayersMenu.onClickedUnban(PlayersMenu.banRows[0]!);
        Assert.Empty(BanList.bans);
    }
}
