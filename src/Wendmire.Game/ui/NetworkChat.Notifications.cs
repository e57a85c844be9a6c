using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

public partial class NetworkChat
{
    private const string LOG = "Chat";

    /// <summary>
    /// Master only: a line from "Server" on the alert channel to everybody, the text whole. The master's log (a
    /// headless host's terminal) carries it too.
    /// </summary>
    public static void sendAlert(string text)
    {
        if (!NetworkManager.isMaster) return;
        Log.Info(NetworkManager.CONSOLE, "Server: " + printable(text));
        var client = NetworkManager.client;
        // Without a room there is nobody to tell but ourselves.
        if (view is { } v && client.InRoom) v.Call(nameof(tellChat), RpcTarget.All, SERVER_NAME, "", "", text, SERVER_STATUS, ALERT, -1);
        else tellChat_Pizza(SERVER_NAME, "", "", bound(text), SERVER_STATUS, ALERT, -1);
    }

    /// <summary>Master only: the same alert to one player alone.</summary>
    public static void sendAlert(string text, NetPlayer to)
    {
        if (!NetworkManager.isMaster) return;
        Log.Info(NetworkManager.CONSOLE, $"Server to {to}: " + printable(text));
        if (!to.IsLocal && view is { } v && NetworkManager.client.InRoom) v.Call(nameof(tellChat), to, SERVER_NAME, "", "", text, SERVER_STATUS, ALERT, -1);
        else if (to.IsLocal) tellChat_Pizza(SERVER_NAME, "", "", bound(text), SERVER_STATUS, ALERT, -1);
    }

    /// <summary>A text safe for one log line: control characters become blanks.</summary>
    public static string printable(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        return new string(text.Select(c => char.IsControl(c) ? ' ' : c).ToArray());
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
        view?.Call(nameof(tellNotification), player, text);
    }

    [RemoteCallable]
    public void tellNotification(string text, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(tellNotification))) return;
        notification = bound(text);
        QuickStart.removedByMaster = true;
    }
}
