using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Morvane.MobileController;
using Wendmire.Game.Content;

namespace Wendmire.Game.Morvane.MobileController;

/// <summary>
/// The on-screen controls the game ships with, on the canvas "Canvas": the floating stick at the lower left, the
/// look pad over the right half, and the action buttons around the right thumb and along the top, each in the
/// group of the situation it belongs to.
/// </summary>
public static class TouchControls
{
    public const string RESIZE_SLIDER = "ResizeSlider";
    public const string JOYSTICK = "Joystick";

    /// <summary>Where a corner anchor puts a button: the screen corner it keeps its distance to.</summary>
    private static readonly Vector2 LOWER_RIGHT = new(1, 1), UPPER_RIGHT = new(1, 0), LOWER_LEFT = new(0, 1);

    /// <summary>One button of the default layout: its object's name, picture, action, group, corner, place and size.</summary>
    public readonly record struct ButtonLayout(string name, string icon, Func<int> key, int pattern, Vector2 corner, Vector2 position, float size, bool look = false);

    public static readonly ButtonLayout[] buttons =
    [
        new("Fire", "fire", () => InputSettings.shoot, Patterns.HOLDING, LOWER_RIGHT, new(-150, -330), 132, look: true),
        new("Aim", "aim", () => InputSettings.aim, Patterns.HOLDING, LOWER_RIGHT, new(-310, -380), 100, look: true),
        new("Reload", "reload", () => InputSettings.reload, Patterns.HOLDING, LOWER_RIGHT, new(-70, -450), 80),
        new("Firemode", "firemode", () => InputSettings.firemode, Patterns.HOLDING, LOWER_RIGHT, new(-170, -480), 72),
        new("Attachment", "attachment", () => InputSettings.attachment, Patterns.HOLDING, LOWER_RIGHT, new(-270, -500), 72),
        new("Drop", "drop", () => InputSettings.drop, Patterns.HOLDING, LOWER_RIGHT, new(-470, -470), 72),
        new("Item", "holster", () => InputSettings.item, Patterns.HOLDING, LOWER_RIGHT, new(-470, -370), 72),
        new("Jump", "jump", () => InputSettings.space, Patterns.ALWAYS, LOWER_RIGHT, new(-80, -210), 104),
        new("Crouch", "crouch", () => InputSettings.crouch, Patterns.ALWAYS, LOWER_RIGHT, new(-200, -205), 86),
        new("Prone", "prone", () => InputSettings.prone, Patterns.ALWAYS, LOWER_RIGHT, new(-305, -200), 80),
        new("Sprint", "sprint", () => InputSettings.sprint, Patterns.ALWAYS, LOWER_RIGHT, new(-410, -210), 80),
        new("Interact", "interact", () => InputSettings.interact, Patterns.ALWAYS, LOWER_RIGHT, new(-560, -240), 92),
        new("Other", "other", () => InputSettings.other, Patterns.IN_VEHICLE, LOWER_RIGHT, new(-390, -290), 80),
        // A driver's hands are empty, so the held item's Fire and Aim are away: the horn and the lights have their own.
        new("Horn", "horn", () => InputSettings.shoot, Patterns.IN_VEHICLE, LOWER_RIGHT, new(-560, -360), 80),
        new("Lights", "lights", () => InputSettings.aim, Patterns.IN_VEHICLE, LOWER_RIGHT, new(-560, -460), 80),
        .. Enumerable.Range(0, SEATS).Select(n => new ButtonLayout("Seat" + (n + 1), "seat" + (n + 1), () => (int)KeyCode.F1 + n,
            Patterns.IN_VEHICLE, LOWER_RIGHT, new(-70 - 84 * n, -570), 68)),
        new("Inventory", "inventory", () => InputSettings.inventory, Patterns.ALWAYS, UPPER_RIGHT, new(-60, 60), 80),
        new("Pause", "pause", () => HUDGame.ESCAPE, Patterns.ALWAYS, UPPER_RIGHT, new(-160, 60), 72),
        new("Players", "players", () => InputSettings.players, Patterns.ALWAYS, UPPER_RIGHT, new(-250, 60), 72),
        new("Emote", "emote", () => InputSettings.emote, Patterns.ALWAYS, UPPER_RIGHT, new(-340, 60), 72),
        new("Chat", "chat", () => HUDGame.RETURN, Patterns.ALWAYS, UPPER_RIGHT, new(-430, 60), 72),
        new("Voice", "voice", () => InputSettings.voice, Patterns.ALWAYS, UPPER_RIGHT, new(-520, 60), 72),
        new("NVG", "nvg", () => InputSettings.nvg, Patterns.ALWAYS, UPPER_RIGHT, new(-610, 60), 72),
        new("Hud", "hud", () => InputSettings.hud, Patterns.ALWAYS, UPPER_RIGHT, new(-700, 60), 72),
        new("LeanLeft", "leanLeft", () => InputSettings.leanLeft, Patterns.ALWAYS, LOWER_LEFT, new(390, -520), 80),
        new("LeanRight", "leanRight", () => InputSettings.leanRight, Patterns.ALWAYS, LOWER_LEFT, new(500, -520), 80),
    ];

    /// <summary>Seat buttons, one for each of the keys that change seats (F1 to F6).</summary>
    public const int SEATS = 6;

    /// <summary>The stick's base rests here until a thumb lands, in the lower-left corner's reference pixels.</summary>
    public static readonly Vector2 STICK_HOME = new(200, -330);
    public const float STICK_SIZE = 230f, KNOB_SIZE = 104f;

    public static void registerAll(ResourceRegistry resources)
    {
        TouchIcons.registerAll(resources);
        resources.RegisterLazy(ControllerSavePaths.resourcePath, shippedLayout);
    }

    /// <summary>The layout the game ships with: every button where <see cref="buttons"/> puts it, at its own size.</summary>
    public static ButtonsData shippedLayout()
    {
        var data = new ButtonsData();
        foreach (var b in buttons)
        {
            data.knownNames.Add(b.name);
            data.customizableButtonsList.Add(new CustomizableButtons { buttonName = b.name, buttonPosX = b.position.X, buttonPosY = b.position.Y });
        }
        return data;
    }

    /// <summary>Puts the controls on the canvas object (the menu's, or a map's new one).</summary>
    public static void build(GameObject root)
    {
        var canvas = root.GetComponent<Canvas>() ?? root.AddComponent<Canvas>();
        canvas.SortOrder = 0;
        canvas.Enabled = InputButtons.touchInput;

        var pad = root.Transform.Find(MenuNames.LOOK_PAD)?.GameObject ?? child(root, MenuNames.LOOK_PAD);
        pad.AddComponent<RectElement>().Stretch(new Vector2(0.5f, 0f), new Vector2(1f, 1f));
        pad.AddComponent<CanvasImage>().Color = Color.Clear;
        pad.AddComponent<CanvasTouchPad>();
        pad.AddComponent<SpecialTouchPad>();
        pad.AddComponent<Patterns>().m_ButtonPattern = Patterns.ALWAYS;

        var zone = child(root, JOYSTICK);
        zone.AddComponent<RectElement>().Stretch(new Vector2(0f, 0.3f), new Vector2(0.45f, 1f));
        zone.AddComponent<CanvasImage>().Color = Color.Clear;
        var stickBase = child(zone, "background");
        var baseRect = stickBase.AddComponent<RectElement>().Place(LOWER_LEFT, STICK_HOME, new Vector2(STICK_SIZE, STICK_SIZE), new Vector2(0.5f, 0.5f));
        picture(stickBase, TouchIcons.STICK_BASE);
        var knob = child(stickBase, "knob");
        var knobRect = knob.AddComponent<RectElement>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(KNOB_SIZE, KNOB_SIZE));
        picture(knob, TouchIcons.STICK_KNOB);
        var stick = zone.AddComponent<FloatingJoyStick>();
        stick.joystickBackground = baseRect;
        stick.joyStick = knobRect;
        stick.pressedColor = new Color(1f, 1f, 1f, 0.75f);
        zone.AddComponent<Patterns>().m_ButtonPattern = Patterns.ALWAYS;

        foreach (var layout in buttons) button(root, layout);

        var slider = child(root, RESIZE_SLIDER);
        // Left of the middle, between the top row and the lean buttons: a driver's seat buttons take the right.
        slider.AddComponent<RectElement>().Place(new Vector2(0.5f, 0f), new Vector2(-200, 120), new Vector2(420, 36), new Vector2(0.5f, 0.5f));
        slider.AddComponent<CanvasImage>().Color = new Color(0f, 0f, 0f, 0.35f);
        var s = slider.AddComponent<CanvasSlider>();
        s.MinValue = SaveManager.MIN_SCALE;
        s.MaxValue = 2f;
        s.Value = 1f;
        s.FillColor = KitArt.gold;

        var manager = root.GetComponent<ControllerManager>() ?? root.AddComponent<ControllerManager>();
        manager.resizeSlider = slider;
        if (root.GetComponent<SaveManager>() is null) root.AddComponent<SaveManager>();
        if (root.GetComponent<LimitFrameRate>() is null) root.AddComponent<LimitFrameRate>().limitFrameRate = Screen.RefreshRate;
    }

    private static void button(GameObject root, ButtonLayout layout)
    {
        var go = child(root, layout.name);
        go.AddComponent<RectElement>().Place(layout.corner, layout.position, new Vector2(layout.size, layout.size), new Vector2(0.5f, 0.5f));
        picture(go, layout.icon);
        go.AddComponent<CanvasGroup>();
        var b = go.AddComponent<SpecialButton>();
        b.keySimulate = layout.key();
        b.lookSimulate = layout.look;
        go.AddComponent<Patterns>().m_ButtonPattern = layout.pattern;
        go.AddComponent<MobileUIButton>().resizeSliderName = RESIZE_SLIDER;
    }

    private static GameObject child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>An image of one picture of the controls' sheet.</summary>
    private static void picture(GameObject go, string name)
    {
        var image = go.AddComponent<CanvasImage>();
        image.Texture = Resources.Load<Texture>(TouchIcons.ATLAS);
        image.Uv = TouchIcons.uv(name);
    }
}
