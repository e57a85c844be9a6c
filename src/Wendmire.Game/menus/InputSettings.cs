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

    /// <summary>The preference key of each binding, by action index 0..27.</summary>
    public static readonly string[] bindingKeys =
    [
        "Space", "Sprint", "Prone", "Crouch", "Inventory", "Reload", "LeanLeft", "LeanRight", "Emote", "Firemode",
        "Attachment", "Global", "Local", "Clan", "Interact", "Players", "Voice", "Other", "Up", "Left", "Right", "Down",
        "Shoot", "Aim", "HUD", "NVG", "Drop", "Item",
    ];

    static InputSettings() => initialise();

    /// <summary>The binding of an action by its index 0..27.</summary>
    public static int getBinding(int index) => index switch
    {
        0 => space, 1 => sprint, 2 => prone, 3 => crouch, 4 => inventory, 5 => reload, 6 => leanLeft, 7 => leanRight,
        8 => emote, 9 => firemode, 10 => attachment, 11 => global, 12 => local, 13 => clan, 14 => interact, 15 => players,
        16 => voice, 17 => other, 18 => up, 19 => left, 20 => right, 21 => down, 22 => shoot, 23 => aim, 24 => hud,
        25 => nvg, 26 => drop, 27 => item,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>A binding's display name ("Space", "LeftShift", "Mouse0", "Z"); "None" for a code outside the numbering.</summary>
    public static string getName(int code) => KeyCodes.GetName(KeyCodes.FromCode(code));

    /// <summary>Writes the 28 bindings in index order, then the five options, then the sensitivity.</summary>
    public static void save()
    {
        for (int i = 0; i < bindingKeys.Length; i++) Preferences.SetInt("inputSettings_" + bindingKeys[i], getBinding(i));
        SettingsValues.writeBool("inputSettings_LookInvert", lookInvert);
        SettingsValues.writeBool("inputSettings_InventoryToggle", inventoryToggle);
        SettingsValues.writeBool("inputSettings_ProneToggle", proneToggle);
        SettingsValues.writeBool("inputSettings_CrouchToggle", crouchToggle);
        SettingsValues.writeBool("inputSettings_AimToggle", aimToggle);
        Preferences.SetFloat("inputSettings_MouseSensitivity", mouseSensitivity);
    }

    /// <summary>Reads the store again from the current preferences, as a fresh run of the game would.</summary>
    internal static void resetStatics() => initialise();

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
        mouseSensitivity = SettingsValues.readFloat("inputSettings_MouseSensitivity", 4f);
    }

    /// <summary>The movement axis across, -1 (left) to 1 (right); from the movement keys on a desktop.</summary>
    public static float getJoystickHorizontal() => Math.Clamp(Axis(right, left) + stick().X, -1f, 1f);

    /// <summary>The movement axis along, -1 (back) to 1 (forward); the on-screen stick adds to the keys.</summary>
    public static float getJoystickVertical() => Math.Clamp(Axis(up, down) + stick().Y, -1f, 1f);

    private static System.Numerics.Vector2 stick() =>
        InputButtons.touchInput && Morvane.MobileController.FloatingJoyStick.Instance is { } joystick ? joystick.GetHorizontalAndVerticalValue() : default;

    private static float Axis(int positive, int negative) =>
        (InputButtons.getButton(positive) ? 1f : 0f) - (InputButtons.getButton(negative) ? 1f : 0f);

    private static int Binding(string name, int defaultCode) => SettingsValues.readInt("inputSettings_" + name, defaultCode);
}
