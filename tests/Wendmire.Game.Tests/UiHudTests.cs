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
        life.Enabled = false;
        Player.life = life;
        Player.model = avatar;
        Movement.isGrounded = true;
        life.loadAllVitalityFromSerial("");
    }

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
        Host.Runtime.Platform.ScreenWidth = width;
        Host.Runtime.Platform.ScreenHeight = height;
        Build(compact);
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
            if (box is null) continue;
            var r = box.getRect();
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{r} leaves {width}x{height}");
        }
        Assert.Equal(new Rect(width / 2 - 2, height / 2 - 2, 4, 4), HUDGame.dot!.getRect());
    }

    [Fact]
    public void Hardcore_has_no_percentages_message_box_or_chat_but_keeps_bars_hint_and_marks()
    {
        Build(false, hardcore: true);
        Assert.Null(HUDGame.healthLabel);
        Assert.Null(HUDGame.errorBox);
        Assert.Null(HUDGame.chatBox);
        Assert.NotNull(HUDGame.healthBar);
        Assert.NotNull(HUDGame.hintBox);
        Assert.NotNull(HUDGame.hitmarker);
        Assert.Null(PauseMenu.suicideButton);
    }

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
        HUDGame.updateDead();
        Assert.Equal(-1f, HUDGame.respawnInfo!.position.scaleX);
        life.dead = true;
        life.death = "eaten";
        HUDGame.updateDead();
        Assert.Equal(1f, HUDGame.respawnInfo.position.scaleX);
        Assert.Equal("eaten", HUDGame.respawnInfo.text);
        Screen.root = HUDGame.window!;
        Host.StepSeconds(1);
        Assert.Equal(0f, HUDGame.respawnInfo.position.scaleX);
        HUDGame.updateDead();
        Assert.Equal(0f, HUDGame.respawnInfo.position.scaleX);
    }

    [Theory]
    [InlineData("Home", 20, 2.5f, true, "Home 18")]
    [InlineData("Home", 20, 19.5f, true, "Home 1")]
    [InlineData("Home", 20, 20.5f, true, "Home")]
    [InlineData("Disconnect", 10, 9.5f, true, "Disconnect 1")]
    [InlineData("Disconnect", 10, 0f, false, "Disconnect")]
    public void A_countdown_shows_the_seconds_left_only_while_the_wait_applies(string caption, int length, float elapsed, bool waits, string expected) =>
        Assert.Equal(expected, HUDGame.countdown(caption, length, elapsed, waits));

    public enum Open { None, Inventory, Pause, Emotes, Players }

    private static Open opened() =>
        HUDInventory.isOpen ? Open.Inventory : PauseMenu.isOpen ? Open.Pause : HUDEmotes.isOpen ? Open.Emotes : PlayersMenu.isOpen ? Open.Players : Open.None;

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
        InputButtons.touchInput = true;
        try
        {
            openOnly(before);
            life.dead = isDead;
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
            Stance.state = Stance.PRONE;
            InputButtons.pressButton(InputSettings.inventory);
            HUDGame.frame(Time.RealtimeSinceStartup, 0.01f, false);
            Assert.Equal(Open.None, opened());
            Stance.state = Stance.STANDING;
            InputButtons.pressButton(InputSettings.inventory);
            HUDGame.frame(Time.RealtimeSinceStartup, 0.01f, false);
            Assert.Equal(Open.Inventory, opened());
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
        HUDGame.hintIcon!.path = "changed";
        HUDGame.setHint("Open", target, Color.White, Color.White, "Textures/Icons/door");
        Assert.Equal("changed", HUDGame.hintIcon.path);
        HUDGame.setHint("Close", target, Color.White, Color.White, "Textures/Icons/door");
        Assert.Equal("Textures/Icons/door", HUDGame.hintIcon.path);
    }
}
