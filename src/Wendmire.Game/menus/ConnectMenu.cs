using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// The connect-by-name window: a room's name and password, both remembered, and Connect. It is also where every
/// failed host or join of the menu ends: the play window comes back with the reason.
/// </summary>
public static partial class ConnectMenu
{
    public static string password = "", serverName = "localhost";
    public static SleekFrame? container;

    static ConnectMenu() => initialise();

    internal static void initialise()
    {
        password = MenuKit.readSecret("connectPass");
        serverName = Preferences.GetString("connectIP", "localhost");
    }

    /// <summary>Subscribes the failure handler; the menu scene does so once each time it is built.</summary>
    public static void build() => NetworkEvents.addConnectFailed(onConnectFailed);

    public static void buildWindow(SleekElement parent)
    {
        container = MenuKit.window(parent, MenuKit.PARKED, false);
        MenuKit.field(container, new SleekCoord(10, -45, 0f, 0.5f), 200, password, LocalizedText.get(TextKey.passwordLabel), onTypedPassword, '#');
        MenuKit.field(container, new SleekCoord(10, 5, 0f, 0.5f), 200, serverName, LocalizedText.get(TextKey.serverNameLabel), onTypedServerName);
        MenuKit.button(container, new SleekCoord(10, -95, 0f, 0.5f), 200, LocalizedText.get(TextKey.joinButton), MenuKit.GO_ICON, onClickedConnect);
        MenuKit.back(container, onClickedBack);
    }

    public static void open()
    {
        if (container is not null) MenuKit.slideIn(container);
    }

    public static void close()
    {
        if (container is not null) MenuKit.slideOut(container, true);
    }

    public static void onTypedPassword(SleekElement sender)
    {
        password = ((SleekField)sender).text;
        MenuKit.writeSecret("connectPass", password);
    }

    public static void onTypedServerName(SleekElement sender)
    {
        serverName = ((SleekField)sender).text;
        Preferences.SetString("connectIP", serverName);
    }

    public static void onClickedConnect(SleekElement _)
    {
        close();
        connect(serverName, password);
    }

    public static void onClickedBack(SleekElement _)
    {
        close();
        PlayMenu.open();
    }

    /// <summary>Connect: says so in the status box and joins the room by name.</summary>
    public static void connect(string roomName, string password)
    {
        MenuRegister.openInfo(LocalizedText.connectingInfo, MenuKit.GO_ICON);
        RoomControl.joinRoom(roomName, ServerEntry.PORT, password);
    }

    /// <summary>Brings the play window back and, for a known reason, tells the player why.</summary>
    public static void onConnectFailed(int code)
    {
        PlayMenu.open();
        TextKey? message = code switch
        {
            NetworkEvents.FAILED_OTHER => TextKey.errorJoinTimedOut,
            NetworkEvents.FAILED_PASSWORD => TextKey.errorJoinWrongPassword,
            NetworkEvents.FAILED_FULL => TextKey.errorJoinServerFull,
            NetworkEvents.FAILED_HELD_BACK => TextKey.errorJoinHeldBack,
            _ => null,
        };
        if (message is { } key) MenuRegister.openError(LocalizedText.get(key), MenuRegister.ERROR_ICON);
    }

    internal static void resetStatics()
    {
        initialise();
        container = null;
    }
}
