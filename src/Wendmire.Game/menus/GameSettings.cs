using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The game options, read from the preference store ("gameSettings_…") the first time any is used. The settings
/// windows change the fields and call <see cref="save"/>; a change that is not saved is gone at the next launch.
/// </summary>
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
        fov = SettingsValues.readFloat("gameSettings_FOV", 90f);
        music = SettingsValues.readBool("gameSettings_Music", true);
        gore = SettingsValues.readBool("gameSettings_Gore", true);
        fps = SettingsValues.readBool("gameSettings_FPS", false);
        // Voice chat starts off at every launch, whatever was stored; the key keeps its value until the next save.
        voice = false;
        volume = SettingsValues.readFloat("gameSettings_Volume", 1f);
        newUI = SettingsValues.readBool("gameSettings_NewUI", false);
    }

    public static void save()
    {
        SettingsValues.writeBool("gameSettings_Metric", metric);
        Preferences.SetFloat("gameSettings_FOV", fov);
        SettingsValues.writeBool("gameSettings_Music", music);
        SettingsValues.writeBool("gameSettings_Gore", gore);
        SettingsValues.writeBool("gameSettings_FPS", fps);
        SettingsValues.writeBool("gameSettings_Voice", voice);
        Preferences.SetFloat("gameSettings_Volume", volume);
        SettingsValues.writeBool("gameSettings_NewUI", newUI);
    }

    /// <summary>Reads the store again from the current preferences, as a fresh run of the game would.</summary>
    internal static void resetStatics() => initialise();
}
