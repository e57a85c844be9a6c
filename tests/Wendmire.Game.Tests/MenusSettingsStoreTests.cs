/*
 * Checks that game, input and graphics settings survive a relaunch through Preferences, and how
 * odd stored values are read. The three settings classes keep static values, which Relaunch reads
 * anew, so a change not stored by then is lost. GameSettings and InputSettings store on save(),
 * while the GraphicsOptions setters store by themselves. The cull distance test uses no storage
 * and works from the draw distance alone.
 */
using Wendmire.Engine;

namespace Wendmire.Game.Tests;

public class MenusSettingsStoreTests : SessionTestBase
{
    /// <summary>
    /// Restarts the host first and then resets the three classes, so that they read the restarted
    /// host's Preferences. Without the resets the old static values would remain and the tests
    /// would prove nothing about storage.
    /// </summary>
    private void Relaunch()
    {
        Restart();
        GameSettings.resetStatics();
        InputSettings.resetStatics();
        GraphicsOptions.resetStatics();
    }

    [Fact]
    public void Saved_settings_come_back_at_the_next_launch_and_unsaved_changes_do_not()
    {
        Relaunch();
        GameSettings.metric = false;
        // Values are chosen to differ from the defaults, such as 72.5 against 90 here and 99
        // against 120 for crouch, so a setting that was not stored would show.
        GameSettings.fov = 72.5f;
        GameSettings.fps = true;
        GameSettings.volume = 0.25f;
        InputSettings.crouch = 99;
        InputSettings.shoot = 325;
        InputSettings.lookInvert = true;
        InputSettings.aimToggle = false;
        InputSettings.mouseSensitivity = 7.5f;
        GameSettings.save();
        InputSettings.save();
        GameSettings.music = false; // never saved
        Relaunch();
        Assert.Equal((false, 72.5f, true, 0.25f, true), (GameSettings.metric, GameSettings.fov, GameSettings.fps, GameSettings.volume, GameSettings.music));
        Assert.Equal((99, 325, true, false, 7.5f),
            (InputSettings.crouch, InputSettings.shoot, InputSettings.lookInvert, InputSettings.aimToggle, InputSettings.mouseSensitivity));
        // Untouched bindings keep their defaults through the save.
        Assert.Equal(Enumerable.Range(0, 28).Select(i => Preferences.GetInt("inputSettings_" + InputSettings.bindingKeys[i], -1)),
            Enumerable.Range(0, 28).Select(InputSettings.getBinding));
    }

    [Fact]
    public void A_stored_two_reads_false_and_is_written_back_as_zero_and_stored_voice_stays_off()
    {
        Preferences.SetInt("gameSettings_Gore", 2);
        Preferences.SetInt("gameSettings_Voice", 1);
        Relaunch();
        Assert.False(GameSettings.gore);
        Assert.False(GameSettings.voice);
        // Reading alone does not correct storage: the voice value stays 1 until save writes the 0
        // that is in force.
        Assert.Equal(1, Preferences.GetInt("gameSettings_Voice", -1));
        GameSettings.save();
        Assert.Equal(0, Preferences.GetInt("gameSettings_Gore", -1));
        Assert.Equal(0, Preferences.GetInt("gameSettings_Voice", -1));
    }

    // A value of the wrong kind, or a float that is no number, reads as the default with one log line.
    [Theory]
    [InlineData("gameSettings_FOV", "text")]
    [InlineData("gameSettings_FOV", "nan")]
    [InlineData("inputSettings_Crouch", "text")]
    [InlineData("inputSettings_Crouch", "float")]
    [InlineData("graphicsSettings_Shadows", "text")]
    [InlineData("graphicsSettings_SSAO", "float")]
    [InlineData("inputSettings_MouseSensitivity", "infinity")]
    public void A_garbled_stored_value_reads_as_the_default_with_one_log_line(string key, string garble)
    {
        // Stores a value of the wrong kind or one that is not finite. The default branch serves
        // "infinity".
        switch (garble)
        {
            case "text": Preferences.SetString(key, "9x;@"); break;
            case "float": Preferences.SetFloat(key, 1.5f); break;
            case "nan": Preferences.SetFloat(key, float.NaN); break;
            default: Preferences.SetFloat(key, float.PositiveInfinity); break;
        }
        Relaunch();
        // Read a second time in the same run: still one line.
        GameSettings.resetStatics();
        InputSettings.resetStatics();
        GraphicsOptions.resetStatics();
        // Each case garbles one key, yet all five defaults are compared, so the others must stay
        // unaffected. A float under a whole-number key is not rounded: 1.5 for crouch gives 120
        // and not 1.
        Assert.Equal((90f, 120, 0, false, 4f),
            (GameSettings.fov, InputSettings.crouch, GraphicsOptions.shadows, GraphicsOptions.ssao, InputSettings.mouseSensitivity));
        Assert.Single(LogLines, l => l.Message.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void A_graphics_change_is_written_at_once()
    {
        Relaunch();
        GraphicsOptions.setShadows(2);
        GraphicsOptions.setBloom(true);
        GraphicsOptions.setDistance(0.5f);
        // No save is called before this. The fallback of -1 would reveal a key that was not
        // written, and ColorGrading is expected as 1 although its own setter is not called here.
        Assert.Equal((2, 1, 0.5f, 1), (Preferences.GetInt("graphicsSettings_Shadows", -1), Preferences.GetInt("graphicsSettings_Bloom", -1),
            Preferences.GetFloat("graphicsSettings_Distance", -1), Preferences.GetInt("graphicsSettings_ColorGrading", -1)));
        Relaunch();
        Assert.Equal((2, true, 0.5f), (GraphicsOptions.shadows, GraphicsOptions.bloom, GraphicsOptions.distance));
    }

    [Fact]
    public void Cull_distances_follow_the_draw_distance()
    {
        GraphicsOptions.distance = 1f;
        var d = GraphicsOptions.cullDistances();
        // The array is indexed by layer. At draw distance 1 the groups get 900, a quarter of that
        // (225) and a fifteenth (60), while float.MaxValue leaves a layer without a practical
        // limit.
        Assert.All((int[])[8, 9, 13, 14, 15, 16, 18, 19, 21], l => Assert.Equal(900f, d[l]));
        Assert.All((int[])[11, 17, 20, 24, 26], l => Assert.Equal(225f, d[l]));
        Assert.All((int[])[12, 22], l => Assert.Equal(60f, d[l]));
        Assert.All((int[])[0, 7, 10, 23, 25, 31], l => Assert.Equal(float.MaxValue, d[l]));
    }
}
