using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

public partial class NetworkChat
{
    private const string LOG = "Chat";

    /// <summary>
    /// Master only: posts a line from "Server" on the alert channel. Until chat lines travel, the master's log
    /// (a dedicated host's console) carries it.
    /// </summary>
    public static void sendAlert(string text)
    {
        if (!NetworkManager.isMaster) return;
        Log.Info(NetworkManager.CONSOLE, "Server: " + text);
    }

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
