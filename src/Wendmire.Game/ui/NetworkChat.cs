using System.Numerics;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>One line of the chat history, as the master delivered it.</summary>
public readonly record struct ChatLine(string speaker, string nickname, string friend, string text, int status, int type, int reputation)
{
    public static readonly ChatLine empty = new("", "", "", "", 0, 0, 0);
}

/// <summary>
/// Text chat. A typed line goes to the master ("askChat"), which routes it by channel to its receivers
/// ("tellChat"); every receiver keeps the last five lines for its HUD or host console. The master also posts
/// server alerts to everybody (channel 3, from "Server") and leaves one-line notifications for players it removes.
/// </summary>
public partial class NetworkChat : Behaviour
{
    public const int MAX_CHARACTERS = 75;
    public const int HISTORY = 5;

    /// <summary>The status number of a server alert: the largest int.</summary>
    public const int SERVER_STATUS = int.MaxValue;
    public const string SERVER_NAME = "Server";

    public const int GLOBAL = 0, LOCAL = 1, CLAN = 2, ALERT = 3;

    /// <summary>A local line reaches avatars nearer than this, in metres.</summary>
    public const float LOCAL_RANGE = 48f;

    /// <summary>Players carry no status number of their own yet; every player line carries this one.</summary>
    public const int PLAYER_STATUS = 0;

    public static NetworkChat? tool;

    /// <summary>The chat line is open for typing.</summary>
    public static bool chatting;

    /// <summary>The channel of the next line: 0 global, 1 local, 2 clan.</summary>
    public static int mode;

    /// <summary>The pending notification; the menu root shows it when it is built, then empties it.</summary>
    public static string notification = "";

    /// <summary>The last five lines, slot 0 the newest. It outlives a change of map.</summary>
    public static readonly ChatLine[] history = newHistory();

    private static ChatLine[] newHistory()
    {
        var h = new ChatLine[HISTORY];
        Array.Fill(h, ChatLine.empty);
        return h;
    }

    private static NetView? view => NetworkManager.tool?.view;

    protected override void Start()
    {
        tool = this;
        chatting = false;
        mode = GLOBAL;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(tool, this)) tool = null;
    }

    // The channel keys, while the chat line is closed.
    protected override void Update()
    {
        if (chatting) return;
        bool changed = false;
        if (InputButtons.getButtonDown(InputSettings.global))
        {
            mode = GLOBAL;
            changed = true;
        }
        else if (InputButtons.getButtonDown(InputSettings.local))
        {
            mode = LOCAL;
            changed = true;
        }
        else if (InputButtons.getButtonDown(InputSettings.clan) && PlayerSettings.clan.Length > 0)
        {
            mode = CLAN;
            changed = true;
        }
        if (changed) refreshDisplay();
    }

    /// <summary>Sends a typed line on the current channel; an empty one sends nothing. The chat line closes either way.</summary>
    public static void sendChat(string text)
    {
        if (text.Length > 0)
        {
            var client = NetworkManager.client;
            if (client.IsMasterClient) route(text, mode, client.LocalPlayer);
            else view?.Call(nameof(askChat), RpcTarget.MasterClient, text, mode, client.LocalPlayer);
        }
        chatting = false;
    }

    /// <summary>
    /// Master: chat lines per sender. A few in a row pass at once, then one a second: faster than anyone types
    /// a line, far slower than a flood every player would have to read.
    /// </summary>
    public static readonly AskLimit<int> lines = new(1f, 10f);

    [RemoteCallable]
    public void askChat(string text, int mode, NetPlayer sender, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !NetworkTrust.namesSender(sender, info, nameof(askChat))) return;
        if (!lines.allow(info.Sender, 0, nameof(askChat))) return;
        route(text, mode, sender);
    }

    /// <summary>The master's routing of a line from a registered sender.</summary>
    private static void route(string text, int channel, NetPlayer sender)
    {
        if (NetworkUserList.findUser(sender) is not { } from) return;
        text = cut(text);
        object?[] line = [from.name, from.nickname, from.clan, text, PLAYER_STATUS, channel, from.reputation];
        switch (channel)
        {
            case GLOBAL:
                view?.Call(nameof(tellChat), RpcTarget.All, line);
                break;
            case LOCAL:
                if (!EngineObject.IsAlive(from.avatar)) return;
                Vector3 here = from.avatar!.Transform.Position;
                foreach (var user in NetworkUserList.users.ToArray())
                    if (EngineObject.IsAlive(user.avatar) && Vector3.Distance(user.avatar!.Transform.Position, here) < LOCAL_RANGE)
                        deliver(user, line, channel);
                break;
            case CLAN:
                if (from.clan.Length == 0) return;
                foreach (var user in NetworkUserList.users.ToArray())
                    if (user.clan == from.clan) deliver(user, line, channel);
                break;
        }
    }

    private static void deliver(NetworkUser user, object?[] line, int channel)
    {
        if (user.player.IsLocal)
            tellChat_Pizza((string)line[0]!, (string)line[1]!, (string)line[2]!, (string)line[3]!, PLAYER_STATUS, channel, (int)line[6]!);
        else
            view?.Call(nameof(tellChat), user.player, line);
    }

    /// <summary>A text longer than the limit keeps its first <see cref="MAX_CHARACTERS"/> characters.</summary>
    public static string cut(string text) => text.Length > MAX_CHARACTERS ? text[..MAX_CHARACTERS] : text;

    [RemoteCallable]
    public void tellChat(string name, string nickname, string friend, string text, int status, int channel, int reputation, RemoteCallInfo info)
    {
        Log.Debug(LOG, $"\"tellChat\" from {info.Sender}");
        if (!NetworkTrust.fromMaster(info, nameof(tellChat))) return;
        if (!fits(name) || !fits(nickname) || !fits(friend))
        {
            Log.Debug(LOG, $"A chat line from {info.Sender} with an overlong name; dropped");
            return;
        }
        // The master wrote its own alerts to its log as it sent them; every other peer's log gets them here.
        if (channel == ALERT && !NetworkManager.isMaster) Log.Info(NetworkManager.CONSOLE, "Server: " + printable(bound(text)));
        // Player lines were cut by the master; alerts are whole, but no peer keeps an unbounded text.
        tellChat_Pizza(name, nickname, friend, channel == ALERT ? bound(text) : cut(text), status, channel, reputation);
    }

    private static bool fits(string s) => s.Length <= NetworkHandler.MAX_TEXT;

    /// <summary>The longest alert text a peer keeps: far past any line an operator types or a kick writes.</summary>
    public const int MAX_ALERT = 4096;

    private static string bound(string text) => text.Length > MAX_ALERT ? text[..MAX_ALERT] : text;

    /// <summary>Stores a line as the newest of the history and redraws the display.</summary>
    public static void tellChat_Pizza(string name, string nickname, string friend, string text, int status, int channel, int reputation)
    {
        for (int k = HISTORY - 1; k > 0; k--) history[k] = history[k - 1];
        history[0] = new ChatLine(name, nickname, friend, text, status, channel, reputation);
        refreshDisplay();
    }

    /// <summary>The master's own console on a dedicated host, everywhere else the HUD.</summary>
    private static void refreshDisplay()
    {
        if (NetworkManager.isMaster && ServerConfig.dedicated) HUDDedicated.updateChat();
        else HUDGame.updateChat();
    }

    internal static void resetStatics()
    {
        tool = null;
        chatting = false;
        mode = GLOBAL;
        notification = "";
        Array.Fill(history, ChatLine.empty);
        lines.clear();
    }
}
