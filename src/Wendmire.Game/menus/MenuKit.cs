using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// What every menu window is made of: frames that slide along the menu's strip, 200 × 40 buttons with a 32 × 32
/// icon, fields and sliders with their label to the right, and the game-mode look shared by the host, single-player
/// and server windows.
/// </summary>
internal static class MenuKit
{
    public const float SPEED = 4f;
    public const string BACK_ICON = "Textures/Icons/back";
    public const string GO_ICON = "Textures/Icons/go";

    /// <summary>Not a UI text of the table: the Gold mode's description is the same in every language.</summary>
    public const string GOLD_HINT = "Gold members enjoy double experience and better loot.";

    public static readonly SleekCoord FULL = new(0, 0, 1f, 1f);
    public static readonly SleekCoord RIGHT = new(0, 0, 1f, 0f);
    public static readonly SleekCoord LEFT = new(0, 0, -1f, 0f);
    public static readonly SleekCoord PARKED = new(0, 0, 0f, 2f);

    public static SleekFrame window(SleekElement parent, SleekCoord position, bool visible)
    {
        var frame = new SleekFrame { position = position, size = FULL, visible = visible };
        parent.addChild(frame);
        return frame;
    }

    public static SleekButton button(SleekElement parent, SleekCoord position, int width, string text, string? icon, Action<SleekElement>? click, int height = 40)
    {
        var b = new SleekButton { position = position, size = new SleekCoord(width, height), text = text };
        if (click is not null) b.onClicked.add(click);
        parent.addChild(b);
        if (icon is not null) MenuKit.icon(b, icon);
        return b;
    }

    /// <summary>A button's icon: 32 × 32 at (4, 4).</summary>
    public static SleekImage icon(SleekElement parent, string? path)
    {
        var image = new SleekImage { position = new SleekCoord(4, 4), size = new SleekCoord(32, 32) };
        image.setImage(path);
        parent.addChild(image);
        return image;
    }

    /// <summary>The label that stands to the right of a field or slider.</summary>
    public static SleekLabel sideLabel(SleekElement control, string text)
    {
        var label = new SleekLabel { position = new SleekCoord(10, -20, 1f, 0.5f), size = new SleekCoord(200, 40), text = text, alignment = TextAnchor.MiddleLeft };
        control.addChild(label);
        return label;
    }

    public static SleekField field(SleekElement parent, SleekCoord position, int width, string text, string label, Action<SleekElement> typed, char mask = SleekField.PLAIN)
    {
        var f = new SleekField { position = position, size = new SleekCoord(width, 40), mask = mask };
        f.setText(text);
        f.onTyped.add(typed);
        parent.addChild(f);
        if (label.Length > 0) sideLabel(f, label);
        return f;
    }

    public static SleekSlider slider(SleekElement parent, SleekCoord position, int height, float value, Action<SleekElement> changed, out SleekLabel label)
    {
        var s = new SleekSlider { position = position, size = new SleekCoord(200, height), handleSize = 0.2f };
        s.setValue(value);
        s.onChanged.add(changed);
        parent.addChild(s);
        label = sideLabel(s, "");
        return s;
    }

    public static SleekButton back(SleekElement parent, Action<SleekElement> click) =>
        button(parent, new SleekCoord(10, -50, 0f, 1f), 200, LocalizedText.backButton, BACK_ICON, click);

    /// <summary>A window of the strip comes in from the right.</summary>
    public static void slideIn(SleekElement container)
    {
        // The standing note that the service does not answer would lie over the window's controls; the menu keeps
        // trying, and says so again if a session start gives up.
        if (NetworkManager.serviceUnreachable && MenuRegister.statusShown) MenuRegister.closeInfo();
        container.visible = true;
        container.position = RIGHT;
        container.lerp(LEFT, FULL, SPEED);
    }

    /// <summary>A window of the strip leaves to the right; hidden at the end unless it stays where it is put.</summary>
    public static void slideOut(SleekElement container, bool hide)
    {
        container.position = LEFT;
        container.lerp(RIGHT, FULL, SPEED, hide);
    }

    /// <summary>The click under way came from the first mouse button; a call from code counts as one.</summary>
    public static bool leftClick => Gui.CurrentEvent is not { } e || e.Button == 0;

    /// <summary>One step forward or back through min..max, wrapping at both ends.</summary>
    public static int cycle(int value, int min, int max, bool forward)
    {
        int next = forward ? value + 1 : value - 1;
        if (next > max) return min;
        if (next < min) return max;
        return next;
    }

    /// <summary>The menu scene is up: it is the active scene, or its root lives (a map scene has none).</summary>
    public static bool inMenuScene =>
        MenuRegister.live is { IsDestroyed: false } || EngineRuntime.Current.Scenes.ActiveScene?.Name == MenuNames.SCENE;

    public static void flag(string key, bool value) => SettingsValues.writeBool(key, value);

    public static (string text, string tooltip, string icon) modeLook(int mode) => mode switch
    {
        0 => (LocalizedText.get(TextKey.modeNormal), LocalizedText.get(TextKey.modeNormalHint), "Textures/Icons/normal"),
        1 => (LocalizedText.get(TextKey.modeEasy), LocalizedText.get(TextKey.modeEasyHint), "Textures/Icons/bambi"),
        2 => (LocalizedText.get(TextKey.modeHardcore), LocalizedText.get(TextKey.modeHardcoreHint), "Textures/Icons/hardcore"),
        _ => (LocalizedText.get(TextKey.modeGold), GOLD_HINT, "Textures/Icons/gold"),
    };

    /// <summary>A mode button shows its mode: text, tooltip and icon, in gold only for exactly the Gold mode.</summary>
    public static void showMode(SleekButton button, SleekImage icon, int mode)
    {
        (button.text, button.tooltip, string path) = modeLook(mode);
        icon.setImage(path);
        button.color = button.textColor = mode == 3 ? SleekColors.gold : Color.White;
    }

    /// <summary>A remembered password: kept only in its protected form, shown back as text.</summary>
    public static string readSecret(string key) => PasswordVault.unprotect(Preferences.GetString(key, ""));

    public static void writeSecret(string key, string value) => Preferences.SetString(key, PasswordVault.protect(value));
}
