/*
 * Follows voice from key to screen: Voice.step decides from the setting and the key whether to
 * send, the HUD shows an icon for that state, and the settings window switches the setting. The
 * sending flag and the settings are static, so the tests set or reset them before relying on them.
 */
using Wendmire.Engine;

namespace Wendmire.Game.Tests;

/// <summary>Push-to-talk, the HUD's voice icon and the settings window's voice toggle.</summary>
public class UiVoiceTests : UiSleekFixture
{
    [Theory]
    // enabled, pressed, held, sending before, sending after
    [InlineData(false, true, true, false, false)]
    [InlineData(false, false, true, true, false)] // the setting turned off while talking
    [InlineData(true, true, true, false, true)]
    [InlineData(true, false, true, true, true)] // held: nothing changes
    [InlineData(true, false, false, true, false)] // released
    [InlineData(true, true, false, true, false)] // a new press while talking, not held: released
    [InlineData(true, false, false, false, false)]
    public void Push_to_talk_follows_the_voice_key_and_the_setting(bool enabled, bool pressed, bool held, bool before, bool after)
    {
        // Written directly so that each row starts from its own state, without needing earlier
        // steps to reach it.
        Voice.sending = before;
        Voice.step(enabled, pressed, held);
        Assert.Equal(after, Voice.sending);
        Assert.Equal(after, Voice.ShouldSend());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_voice_icon_shows_exactly_while_the_key_is_held_with_voice_on(bool voiceOn)
    {
        HUDGame.build(false, false);
        GameSettings.voice = voiceOn;
        var avatar = new GameObject("avatar");
        avatar.AddComponent<Voice>();
        Frame();
        // The test presses LeftAlt itself, so it holds just as long as voice is bound to that key.
        Assert.Equal(308, InputSettings.voice);

        In.SetKey(KeyCode.LeftAlt, true);
        // The first pass sees a new press, the later two a key that is merely held, and sending
        // must last through them.
        for (int i = 0; i < 3; i++)
        {
            Frame();
            // Has to follow Frame, which updates the sending state that the icon is then set from.
            HUDGame.frame(Time.RealtimeSinceStartup, 0.01f, false);
            Assert.Equal(voiceOn, Voice.sending);
            Assert.Equal(voiceOn, HUDGame.voice!.visible);
        }
        In.SetKey(KeyCode.LeftAlt, false);
        Frame();
        HUDGame.frame(Time.RealtimeSinceStartup, 0.01f, false);
        Assert.False(Voice.sending);
        Assert.False(HUDGame.voice!.visible);
    }

    [Fact]
    public void The_settings_window_turns_voice_on_and_off_and_it_starts_off_again_at_the_next_launch()
    {
        SettingsMenu.build(Root);
        Assert.False(GameSettings.voice);
        Assert.Equal("Voice Disabled", SettingsMenu.voiceButton!.text);
        // Raises the event directly, so no pointer or layout is involved.
        SettingsMenu.voiceButton.onClicked.invoke(SettingsMenu.voiceButton);
        Assert.True(GameSettings.voice);
        Assert.Equal("Voice Enabled", SettingsMenu.voiceButton.text);
        Assert.Equal(1, Preferences.GetInt("gameSettings_Voice", 0));
        // Stands for the next launch: voice is off again although 1 was stored above.
        GameSettings.resetStatics();
        Assert.False(GameSettings.voice);
    }
}
