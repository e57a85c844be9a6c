using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The menu scene's root: its status box (one message with an icon, shown by every menu and by the session
/// start) and the hub reset that each build of the menu scene begins with. Until the widget kit draws the box,
/// its text, icon and visibility are kept here and each message is logged.
/// </summary>
public partial class MenuRegister : Behaviour
{
    private const string LOG = "Menu";

    /// <summary>Seconds after which a box opened by <see cref="openError"/> closes by itself.</summary>
    public const int ERROR_TIMEOUT = 2;

    public const string ERROR_ICON = "Textures/Icons/error";

    /// <summary>Real time at which the running error timer started; the largest float when none runs.</summary>
    public static float errorTime = float.MaxValue;

    /// <summary>The status box's text and icon, and whether it is on screen.</summary>
    public static string statusText = "", statusIcon = "";
    public static bool statusShown;

    /// <summary>The menu windows are shown; an error box hides them while it is up.</summary>
    public static bool menusVisible = true;

    /// <summary>The start page has given way to the main menu.</summary>
    public static bool mainMenuOpen;

    /// <summary>The Cancel button under the status box: shown while a host or join is under way.</summary>
    public static bool cancelVisible;

    protected override void Awake()
    {
        // Every subscriber of the scene that was left is dropped; this scene's windows subscribe again.
        NetworkEvents.clearAll();
        AudioListener.Volume = GameSettings.volume;
        // The box is this scene's: whatever the last menu scene showed in it is gone.
        statusShown = false;
        errorTime = float.MaxValue;
        menusVisible = true;
        cancelVisible = false;
        if (NetworkChat.notification.Length > 0)
        {
            openError(NetworkChat.notification, ERROR_ICON);
            NetworkChat.notification = "";
        }
    }

    protected override void Update()
    {
        ControlsVisible.flag = false;
        // The widget kit will draw its own pointer; until then the menu needs the system's.
        Input.CursorVisible = true;
        if (Time.RealtimeSinceStartup - errorTime > ERROR_TIMEOUT)
        {
            errorTime = float.MaxValue;
            closeError();
        }
    }

    // Until the widget kit draws the menus, a plain box shows the status and the Cancel button sits under it.
    protected override void OnGUI()
    {
        float width = Math.Min(480f, Screen.Width - 20f);
        float x = (Screen.Width - width) / 2f;
        if (statusShown) Gui.Box(new Rect(x, 20f, width, 40f), statusText);
        if (cancelVisible && Gui.Button(new Rect(x + (width - 200f) / 2f, 70f, 200f, 40f), Data.LocalizedText.cancelButton))
            buttonCancel();
    }

    /// <summary>
    /// Shows the box until it is closed. It also stops a running error timer, so an error shown a moment before
    /// cannot close this message early.
    /// </summary>
    public static void openInfo(string text, string icon)
    {
        errorTime = float.MaxValue;
        Show(text, icon);
    }

    /// <summary>Shows the box, hides the menus, and closes both after <see cref="ERROR_TIMEOUT"/> seconds.</summary>
    public static void openError(string text, string icon)
    {
        Show(text, icon);
        errorTime = Time.RealtimeSinceStartup;
        menusVisible = false;
    }

    public static void closeInfo() => statusShown = false;

    public static void closeError()
    {
        statusShown = false;
        menusVisible = true;
    }

    public static void showCancel(bool shown) => cancelVisible = shown;

    /// <summary>The Cancel button: gives up the host or join under way.</summary>
    public static void buttonCancel()
    {
        cancelVisible = false;
        RoomControl.disconnect();
    }

    /// <summary>Brings back the start page.</summary>
    public static void open() => mainMenuOpen = false;

    /// <summary>Leaves the start page for the main menu.</summary>
    public static void close() => mainMenuOpen = true;

    private static void Show(string text, string icon)
    {
        statusText = text;
        statusIcon = icon;
        statusShown = true;
        Log.Info(LOG, text);
    }

    internal static void resetStatics()
    {
        errorTime = float.MaxValue;
        statusText = statusIcon = "";
        statusShown = false;
        menusVisible = true;
        mainMenuOpen = false;
        cancelVisible = false;
    }
}
