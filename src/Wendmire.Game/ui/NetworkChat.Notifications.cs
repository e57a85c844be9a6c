using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

public partial class NetworkChat
{
    private const string LOG = "Chat";

    /// <summary>Longest alert a peer takes from the wire; the master's own alerts (names, reasons) are far shorter.</summary>
    public const int MAX_ALERT = 1024;

    /// <summary>
    /// Master only: posts a line from "Server" on the alert channel to every peer. Until chat lines travel, each
    /// peer's log (a dedicated host's console) carries it: the master's at once, the others' when it arrives.
    /// </summary>
    public static void sendAlert(string text)
    {
        if (!NetworkManager.isMaster) return;
        if (NetworkManager.tool?.view is { } view) view.Call(nameof(tellAlert), RpcTarget.All, text);
        else logAlert(text);
    }

    [RemoteCallable]
    public void tellAlert(string text, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(tellAlert))) return;
        if (text.Length > MAX_ALERT)
        {
            Log.Info(LOG, $"An alert of {text.Length} characters from {info.Sender}; ignored.");
            return;
        }
        logAlert(text);
    }

    private static void logAlert(string text) => Log.Info(NetworkManager.CONSOLE, "Server: " + text);

    /// <summary>Leaves a player the text to see when its menu scene loads: here at once, or sent to that player.</summary>
    public static void sendNotification(NetPlayer player, string text)
    {
        if (player.IsLocal)
        {
            notification = text;
            return;
        }
        if (!NetworkManager.isMaster) return;
        NetworkManager.tool?.view?.Call("tellNotification", player, text);
    }

    [RemoteCallable]
    public void tellNotification(string text, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(tellNotification))) return;
        notification = text;
    }
}
