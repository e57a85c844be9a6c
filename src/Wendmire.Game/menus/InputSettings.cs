using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The key binding of every action (a key code, stored as an int under "inputSettings_…") and the control
/// options, read from the preference store on first use. Stored values are used as they are.
/// </summary>
public static class InputSettings
{
    public static int space, sprint, prone, crouch, inventory, reload, leanLeft, leanRight, emote, firemode,
        attachment, global, local, clan, interact, players, voice, other, up, left, right, down, shoot, aim, hud,
        nvg, drop, item;

    public static bool lookInvert, inventoryToggle, proneToggle, crouchToggle, aimToggle;
    public static float mouseSensitivity;

    static InputSettings() => initialise();

    internal static void initialise()
    {
        aimToggle = true;
        space = Binding("Space", 32);
        sprint = Binding("Sprint", 304);
        prone = Binding("Prone", 122);
        crouch = Binding("Crouch", 120);
        inventory = Binding("Inventory", 9);
        reload = Binding("Reload", 114);
        leanLeft = Binding("LeanLeft", 113);
        leanRight = Binding("LeanRight", 101);
        emote = Binding("Emote", 103);
        firemode = Binding("Firemode", 118);
        attachment = Binding("Attachment", 116);
        global = Binding("Global", 106);
        local = Binding("Local", 107);
        clan = Binding("Clan", 108);
        interact = Binding("Interact", 102);
        players = Binding("Players", 112);
        voice = Binding("Voice", 308);
        other = Binding("Other", 306);
        up = Binding("Up", 119);
        left = Binding("Left", 97);
        right = Binding("Right", 100);
        down = Binding("Down", 115);
        shoot = Binding("Shoot", 323);
        aim = Binding("Aim", 324);
        hud = Binding("HUD", 278);
        nvg = Binding("NVG", 110);
        drop = Binding("Drop", 43);
        item = Binding("Item", 8);
        lookInvert = SettingsValues.readBool("inputSettings_LookInvert", false);
        inventoryToggle = SettingsValues.readBool("inputSettings_InventoryToggle", true);
        proneToggle = SettingsValues.readBool("inputSettings_ProneToggle", true);
        crouchToggle = SettingsValues.readBool("inputSettings_CrouchToggle", true);
        aimToggle = SettingsValues.readBool("inputSettings_AimToggle", true);
        mouseSensitivity = Preferences.GetFloat("inputSettings_MouseSensitivity", 4f);
    }

    /// <summary>The movement axis across, -1 (left) to 1 (right); from the movement keys on a desktop.</summary>
    public static float getJoystickHorizontal() => Axis(right, left);

    /// <summary>The movement axis along, -1 (back) to 1 (forward).</summary>
    public static float getJoystickVertical() => Axis(up, down);

    private static float Axis(int positive, int negative) =>
        (InputButtons.getButton(positive) ? 1f : 0f) - (InputButtons.getButton(negative) ? 1f : 0f);

    private static int Binding(string name, int defaultCode) => Preferences.GetInt("inputSettings_" + name, defaultCode);

    /// <summary>Reads the settings again as at the game's start (the tests call this through the game's one reset).</summary>
    internal static void resetStatics() => initialise();
}
