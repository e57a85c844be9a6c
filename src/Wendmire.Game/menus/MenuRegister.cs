using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// The menu scene's root: the screen root and the strip every menu window hangs in, the camera's glide to the view
/// the open window asks for, the music, the status box (one message with an icon, shown by every menu and by the
/// session start) with its Cancel button, the start page's Quit, and the version line of the main menu.
/// </summary>
public partial class MenuRegister : Behaviour
{
    private const string LOG = "Menu";

    /// <summary>Seconds after which a box opened by <see cref="openError"/> closes by itself.</summary>
    public const int ERROR_TIMEOUT = 2;

    public const string ERROR_ICON = "Textures/Icons/error";

    /// <summary>Each frame the camera covers this share of the rest of its way, per second of frame time.</summary>
    public const float GLIDE = 0.66f;

    /// <summary>The view the camera glides to; none, or one of a scene that is gone, means no glide.</summary>
    public static Transform? lerpTo;

    public static SleekOverlay? window;
    public static SleekFrame? container;
    public static SleekBox? boxConnection;
    public static SleekImage? iconConnection;
    public static SleekButton? buttonCancel;
    public static SleekButton? buttonQuit;

    /// <summary>Real time at which the running error timer started; the largest float when none runs.</summary>
    public static float errorTime = float.MaxValue;

    /// <summary>The camera has been put at the first view once in this run.</summary>
    public static bool cameraPlaced;

    /// <summary>The status box's text and icon, and whether it is on screen (or sliding onto it).</summary>
    public static string statusText = "", statusIcon = "";
    public static bool statusShown;

    /// <summary>The menu windows are shown; an error box hides them while it is up.</summary>
    public static bool menusVisible = true;

    /// <summary>The start page has given way to the main menu.</summary>
    public static bool mainMenuOpen;

    /// <summary>The Cancel button under the status box: shown while a host or join is under way.</summary>
    public static bool cancelVisible;

    private static Camera? camera;

    /// <summary>The menu root of the loaded menu scene; none while a map is played.</summary>
    public static MenuRegister? live;

    protected override void Awake()
    {
        live = this;
        camera = Transform.Find(MenuNames.CAMERA)?.GetComponent<Camera>() ?? Camera.Main;
        if (!cameraPlaced && camera is not null && camera.Transform.Parent?.Find(MenuNames.VIEW_START) is { } start)
        {
            cameraPlaced = true;
            camera.Transform.SetPositionAndRotation(start.Position, start.Rotation);
            lerpTo = start;
        }
        AudioListener.Volume = GameSettings.volume;
        // Every subscriber of the scene that was left is dropped; this scene's windows subscribe again.
        NetworkEvents.clearAll();
        statusText = statusIcon = "";
        statusShown = false;
        errorTime = float.MaxValue;
        cancelVisible = false;
        mainMenuOpen = false;
        build();
        open();
        if (PlayerSettings.userId.Length > 0) close();
        GraphicsOptions.apply();
        GraphicsOptions.applyCullDistances();
        if (Sun.tool is { } sun && !sun.IsDestroyed) sun.cycle();
        if (GameSettings.music) musicSource()?.Play();
        if (NetworkChat.notification.Length > 0)
        {
            // The reason the session ended stays on screen until the player's next step replaces it.
            openInfo(NetworkChat.notification, ERROR_ICON);
            NetworkChat.notification = "";
        }
    }

    private static void build()
    {
        window = new SleekOverlay();
        container = new SleekFrame { size = MenuKit.FULL };
        window.addChild(container);
        boxConnection = new SleekBox { position = new SleekCoord(-200, -20, 1.5f, 0.5f), size = new SleekCoord(310, 40) };
        window.addChild(boxConnection);
        iconConnection = MenuKit.icon(boxConnection, null);
        buttonCancel = MenuKit.button(boxConnection, new SleekCoord(0, 10, 0f, 1f), 0, LocalizedText.cancelButton, "Textures/Icons/back", usedCancel);
        buttonCancel.size = new SleekCoord(0, 40, 1f, 0f);
        buttonCancel.visible = false;
        buttonQuit = MenuKit.button(container, new SleekCoord(10, -50, 0f, 1f), 200, LocalizedText.quitButton, "Textures/Icons/quit", usedQuit);
        menusVisible = true;
    }

    /// <summary>The audio source that plays the menu's music: on the camera.</summary>
    public static AudioSource? musicSource() => camera is { IsDestroyed: false } c ? c.GetComponent<AudioSource>() : null;

    /// <summary>The menu's camera, while its scene lives.</summary>
    public static Camera? menuCamera => camera is { IsDestroyed: false } c ? c : null;

    /// <summary>A view of the camera rig by name ("viewPlay", …), or none outside the menu scene.</summary>
    public static Transform? view(string name) => menuCamera?.Transform.Parent?.Find(name);

    /// <summary>Glides the camera to the named view.</summary>
    public static void glideTo(string name)
    {
        if (view(name) is { } target) lerpTo = target;
    }

    protected override void Update()
    {
        ControlsVisible.flag = false;
        if (Time.RealtimeSinceStartup - errorTime > ERROR_TIMEOUT)
        {
            errorTime = float.MaxValue;
            closeError();
        }
        glide();
        if (MainMenu.versionLabel is { } label) label.text = versionLine(Application.Version);
    }

    private static void glide()
    {
        if (PlayerSettings.userId.Length == 0 || lerpTo is not { IsDestroyed: false } target || menuCamera is not { } cam) return;
        float t = Math.Clamp(GLIDE * Time.DeltaTime, 0f, 1f);
        var from = cam.Transform;
        from.SetPositionAndRotation(Vector3.Lerp(from.Position, target.Position, t), Quaternion.Lerp(from.Rotation, target.Rotation, t));
    }

    /// <summary>
    /// The main menu's version line: the version with every "0" dropped, "(" read as " - " and ")" dropped, the
    /// time of day, and the credits under them.
    /// </summary>
    public static string versionLine(string version)
    {
        string shown = version.Replace("0", "").Replace("(", " - ").Replace(")", "");
        return LocalizedText.get(TextKey.versionLabel) + ": " + shown + "    " + LocalizedText.get(TextKey.timeLabel) + ": " + clockText() + "\n" + MainMenu.CREDITS;
    }

    /// <summary>The day cycle's clock text (hours 1 to 12, as the players know it).</summary>
    public static string clockText() => Sun.getTime();

    protected override void OnGUI()
    {
        if (LoadingScreen.loading) return;
        window?.draw();
    }

    protected override void OnDestroy()
    {
        if (live == this) live = null;
    }

    // The menu goes every time a map loads; that is how a session starts, not a fault worth a warning.
    protected override void OnDisable() => Log.Info(LOG, "MenuRegister Is DISABLED!");

    /// <summary>Shows the box until it is closed. It also stops a running error timer, so an error shown a moment before cannot close this message early.</summary>
    public static void openInfo(string text, string icon)
    {
        errorTime = float.MaxValue;
        show(text, icon);
    }

    /// <summary>Shows the box, hides the menus, and closes both after <see cref="ERROR_TIMEOUT"/> seconds.</summary>
    public static void openError(string text, string icon)
    {
        errorTime = Time.RealtimeSinceStartup;
        show(text, icon);
        menusVisible = false;
        if (container is not null) container.visible = false;
    }

    public static void closeInfo()
    {
        bool shown = statusShown;
        statusShown = false;
        // A box that is not up does not sweep an empty one across the screen.
        if (boxConnection is null || !shown) return;
        int half = boxConnection.size.offsetX / 2;
        boxConnection.position = new SleekCoord(-half, -20, 0.5f, 0.5f);
        boxConnection.lerp(new SleekCoord(-half, -20, -0.5f, 0.5f), boxConnection.size, MenuKit.SPEED);
    }

    public static void closeError()
    {
        closeInfo();
        menusVisible = true;
        if (container is not null) container.visible = true;
    }

    public static void showCancel(bool shown)
    {
        cancelVisible = shown;
        if (buttonCancel is not null) buttonCancel.visible = shown;
    }

    /// <summary>The Cancel button: gives up the host or join under way and goes back to the play window.</summary>
    public static void usedCancel(SleekElement? sender)
    {
        RoomControl.disconnect();
        showCancel(false);
        PlayMenu.open();
        closeError();
    }

    public static void usedQuit(SleekElement? sender) => Application.Quit();

    /// <summary>Brings back the start page: it slides in from the right.</summary>
    public static void open()
    {
        mainMenuOpen = false;
        if (container is null) return;
        container.position = MenuKit.RIGHT;
        container.lerp(SleekCoord.zero, MenuKit.FULL, MenuKit.SPEED);
    }

    /// <summary>Leaves the start page for the main menu, which is built with every window behind it.</summary>
    public static void close()
    {
        mainMenuOpen = true;
        if (container is null) return;
        container.position = SleekCoord.zero;
        container.lerp(MenuKit.LEFT, MenuKit.FULL, MenuKit.SPEED);
        MainMenu.build(container);
        MainMenu.open();
    }

    private static void show(string text, string icon)
    {
        statusText = text;
        statusIcon = icon;
        statusShown = true;
        Log.Info(LOG, text);
        if (boxConnection is null) return;
        boxConnection.text = text;
        iconConnection?.setImage(icon);
        // As wide as the text and its icon need (310 at least), so no message is cut at its ends.
        int width = boxWidth(text);
        boxConnection.size = new SleekCoord(width, 40);
        boxConnection.position = new SleekCoord(-width / 2, -20, -0.5f, 0.5f);
        boxConnection.lerp(new SleekCoord(-width / 2, -20, 0.5f, 0.5f), boxConnection.size, MenuKit.SPEED);
    }

    /// <summary>The status box's width for a text: its usual 310, or more for a longer text, within the screen.</summary>
    public static int boxWidth(string text)
    {
        float needed = Gui.CalcSize(SleekRender.skin.Label, new GuiContent(text)).X + 110f;
        return (int)Math.Clamp(needed, 310f, MathF.Max(310f, SleekElement.screenWidth - 20f));
    }

    internal static void resetStatics()
    {
        lerpTo = null;
        window = null;
        container = null;
        boxConnection = null;
        iconConnection = null;
        buttonCancel = buttonQuit = null;
        camera = null;
        live = null;
        errorTime = float.MaxValue;
        cameraPlaced = false;
        statusText = statusIcon = "";
        statusShown = false;
        menusVisible = true;
        mainMenuOpen = false;
        cancelVisible = false;
    }
}
