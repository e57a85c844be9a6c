using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>The connect-by-name window: here, what it shows when a host or join fails.</summary>
public static partial class ConnectMenu
{
    /// <summary>Subscribes the failure handler; the menu's windows do so each time the menu scene is built.</summary>
    public static void build() => NetworkEvents.addConnectFailed(onConnectFailed);

    /// <summary>Brings the play window back and, for a known reason, tells the player why.</summary>
    public static void onConnectFailed(int code)
    {
        PlayMenu.open();
        TextKey? message = code switch
        {
            NetworkEvents.FAILED_OTHER => TextKey.errorJoinTimedOut,
            NetworkEvents.FAILED_PASSWORD => TextKey.errorJoinWrongPassword,
            NetworkEvents.FAILED_FULL => TextKey.errorJoinServerFull,
            _ => null,
        };
        if (message is { } key) MenuRegister.openError(LocalizedText.get(key), MenuRegister.ERROR_ICON);
    }
}
