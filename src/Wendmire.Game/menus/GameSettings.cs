using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The game options, read from the preference store ("gameSettings_…") on first use.</summary>
public static class GameSettings
{
    /// <summary>Weights in kilograms and speeds in km/h; false for pounds and mi/h.</summary>
    public static bool metric;

    /// <summary>The main camera's field of view in degrees.</summary>
    public static float fov;

    public static bool music, gore, fps, voice, newUI;
    public static float volume;

    static GameSettings() => initialise();

    internal static void initialise()
    {
        metric = SettingsValues.readBool("gameSettings_Metric", true);
        fov = Preferences.GetFloat("gameSettings_FOV", 90f);
        music = SettingsValues.readBool("gameSettings_Music", true);
        gore = SettingsValues.readBool("gameSettings_Gore", true);
        fps = SettingsValues.readBool("gameSettings_FPS", false);
        // Voice chat starts off at every launch, whatever was stored.
        voice = false;
        volume = Preferences.GetFloat("gameSettings_Volume", 1f);
        newUI = SettingsValues.readBool("gameSettings_NewUI", false);
    }

    /// <summary>Reads the settings again as at the game's start (the tests call this through the game's one reset).</summary>
    internal static void resetStatics() => initialise();
}
