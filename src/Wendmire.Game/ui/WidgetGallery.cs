/*
 * Registers a scene whose builder makes a camera and one object carrying this behaviour. Awake
 * builds a retained widget tree once under the overlay: a fixed-width panel of controls on the
 * left and an icon box filling the rest. After that OnGUI only draws the tree, and Update holds
 * the shared ControlsVisible flag down so the overlay keeps drawing its cursor and tooltips.
 */
using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game;

/// <summary>
/// The scene "widgets": one of every widget kind and every generated icon on one screen, so the skin can be
/// looked at as a whole (the window test photographs it).
/// </summary>
public sealed class WidgetGallery : Behaviour
{
    public const string SCENE = "widgets";

    public SleekOverlay window = new();
    /// <summary>
    /// Null until Awake assigns them, so code that reads these five fields must wait for it.
    /// </summary>
    public SleekButton button = null!;
    public SleekField field = null!;
    public SleekToggle toggle = null!;
    public SleekSlider slider = null!;
    public SleekLabel status = null!;

    public static void register(SceneManager scenes) => scenes.Register(SCENE, (Scene _) => build());

    private static void build()
    {
        // SleekRender.playSound puts its audio source on the main camera and returns silently when
        // there is none, so the button's click sound depends on this object.
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.16f, 0.2f, 0.24f);
        new GameObject("gallery").AddComponent<WidgetGallery>();
    }

    protected override void Awake()
    {
        // A scale of 1 with an offset of -40 makes the height the screen's less 40, which leaves
        // 20 units free above and below.
        var panel = new SleekBox { position = new SleekCoord(20, 20), size = new SleekCoord(440, -40, 0, 1), text = "" };
        window.addChild(panel);
        var title = new SleekLabel { position = new SleekCoord(10, 8), size = new SleekCoord(-20, 30, 1, 0), text = "Widgets", fontSize = 20, textColor = SleekColors.gold };
        panel.addChild(title);

        status = label(panel, 46, "Label: Привет, 你好, a line far too long to fit inside this label is cut at its edge");
        button = new SleekButton { position = new SleekCoord(10, 84), size = new SleekCoord(200, 40), text = "Button", tooltip = "A button" };
        // The handler reads status when the click comes, not now, so it writes to whatever label
        // the field holds then.
        button.onClicked.add(_ => status.text = "Clicked");
        panel.addChild(button);
        var icon = new SleekImage { position = new SleekCoord(4, 4), size = new SleekCoord(32, 32) };
        icon.setImage("Textures/Icons/go");
        // As a child of the button, the icon is placed from the button's corner: its x is 4 + 10 +
        // 20 = 34 on screen.
        button.addChild(icon);
        var box = new SleekBox { position = new SleekCoord(220, 84), size = new SleekCoord(200, 40), text = "Box", color = SleekColors.gold, textColor = SleekColors.gold };
        panel.addChild(box);

        field = new SleekField { position = new SleekCoord(10, 134), size = new SleekCoord(200, 40), text = "Field", tooltip = "Type here" };
        panel.addChild(field);
        var password = new SleekField { position = new SleekCoord(220, 134), size = new SleekCoord(200, 40), text = "secret", mask = '#' };
        panel.addChild(password);
        var area = new SleekTextArea { position = new SleekCoord(10, 184), size = new SleekCoord(410, 80), text = "Text area\nwith two lines", alignment = TextAnchor.UpperLeft };
        panel.addChild(area);

        toggle = new SleekToggle { position = new SleekCoord(10, 274), size = new SleekCoord(40, 40), state = true, lastState = true, tooltip = "A toggle" };
        panel.addChild(toggle);
        var off = new SleekToggle { position = new SleekCoord(60, 274), size = new SleekCoord(40, 40) };
        panel.addChild(off);
        label(panel, 274, "Toggles", 110);

        slider = new SleekSlider { position = new SleekCoord(10, 324), size = new SleekCoord(360, 20), handleSize = 0.25f };
        slider.setValue(0.4f);
        panel.addChild(slider);
        // Stands at x 390 to 410, clear of the slider and the chat box, which both end at 370.
        var vertical = new SleekSlider { position = new SleekCoord(390, 274), size = new SleekCoord(20, 120), orientation = SleekOrientation.VERTICAL, handleSize = 0.5f };
        panel.addChild(vertical);

        var chat = new SleekBox { position = new SleekCoord(10, 354), size = new SleekCoord(360, 40), text = "Server: an alert line", color = Color.Green, textColor = Color.Green };
        panel.addChild(chat);

        // Every icon, in rows, with its name as the tooltip.
        var icons = new SleekBox { position = new SleekCoord(480, 20), size = new SleekCoord(-500, -40, 1, 1) };
        window.addChild(icons);
        int i = 0;
        foreach (var name in SleekIcons.iconNames)
        {
            // Twelve icons to a row in steps of 50: i = 13 gives column 1, row 1, so (60, 60).
            var image = new SleekImage { position = new SleekCoord(10 + i % 12 * 50, 10 + i / 12 * 50), size = new SleekCoord(40, 40), tooltip = name };
            image.setImage(SleekTextures.ICON_FOLDER + name);
            icons.addChild(image);
            i++;
        }
    }

    private static SleekLabel label(SleekElement parent, int y, string text, int x = 10)
    {
        // The width is the parent's less x and a right margin of 10: in the 440 panel, x = 110
        // leaves 320.
        var l = new SleekLabel { position = new SleekCoord(x, y), size = new SleekCoord(-x - 10, 30, 1, 0), text = text, alignment = TextAnchor.MiddleLeft };
        parent.addChild(l);
        return l;
    }

    /// <summary>
    /// Set again each frame because the flag is static and other code may raise it.
    /// </summary>
    protected override void Update() => ControlsVisible.flag = false;

    protected override void OnGUI() => window.draw();
}
