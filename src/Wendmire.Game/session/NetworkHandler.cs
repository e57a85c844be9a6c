using System.Globalization;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// Keeps every peer's list of the room's players the same. A newcomer announces itself to the master
/// ("joinNetworkUser"); the master checks it, announces it to all ("addNetworkUser"), and every peer already in the
/// room tells the newcomer who it knows. A leaver is removed everywhere ("removeNetworkUser"). The master keeps
/// each player's reputation, stores it per user id and tells everybody ("setReputation").
/// </summary>
public class NetworkHandler : Behaviour
{
    private const string LOG = "NetworkHandler";

    /// <summary>Guest ids are this and the device id.</summary>
    public const string GUEST_PREFIX = "Offline_";

    /// <summary>The longest name, nickname, clan or id a join may carry; profiles stay far below it.</summary>
    public const int MAX_TEXT = 128;

    public const int HERO = 70;
    public const int BANDIT = -70;
    public const string ACHIEVEMENT_ICON = "Textures/Icons/experience";

    /// <summary>The live handler, from ready on.</summary>
    public static NetworkHandler? tool;

    /// <summary>Seconds a newcomer has to announce itself before the master kicks it.</summary>
    public const float ANNOUNCE_TIMEOUT = 8f;

    /// <summary>Master: the players who have announced themselves; a second announcement is ignored.</summary>
    private static readonly HashSet<NetPlayer> announced = new();

    /// <summary>Master: newcomers who have not announced themselves yet, with the time they joined.</summary>
    private static readonly Dictionary<NetPlayer, float> unannounced = new();

    protected override void Start()
    {
        NetworkEvents.addConnected(onConnected);
        NetworkEvents.addHosted(onConnected);
        NetworkEvents.addDisconnected(onDisconnected);
        NetworkEvents.addPlayerConnected(onPlayerConnected);
        NetworkEvents.addPlayerDisconnected(onPlayerDisconnected);
        NetworkEvents.addReady(onReady);
    }

    private static NetView? view => NetworkManager.tool?.view;

    /// <summary>A guest's id, or the id reserved for guests.</summary>
    public static bool isGuest(string id) => id == "Offline" || id.StartsWith(GUEST_PREFIX, StringComparison.Ordinal);

    public void onConnected()
    {
        var client = NetworkManager.client;
        string id = PlayerSettings.userId;
        if (client.IsMasterClient)
            join(PlayerSettings.userName, PlayerSettings.nickname, PlayerSettings.clanHash, id, client.LocalPlayer);
        else
            view?.Call(nameof(joinNetworkUser), RpcTarget.MasterClient,
                PlayerSettings.userName, PlayerSettings.nickname, PlayerSettings.clanHash, id, client.LocalPlayer);
    }

    /// <summary>
    /// The master takes one announcement per player: the join checks run from it, so a peer cannot skip them by
    /// staying silent (it is kicked, see <see cref="Update"/>) nor be welcomed again by repeating itself.
    /// </summary>
    [RemoteCallable]
    public void joinNetworkUser(string name, string nickname, string clan, string id, NetPlayer player, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !NetworkTrust.namesSender(player, info, nameof(joinNetworkUser))) return;
        if (name.Length > MAX_TEXT || nickname.Length > MAX_TEXT || clan.Length > MAX_TEXT || id.Length > MAX_TEXT)
        {
            Log.Info(LOG, $"A join from {info.Sender} with a text longer than {MAX_TEXT} characters; ignored.");
            return;
        }
        if (!announced.Add(player))
        {
            Log.Debug(LOG, $"{info.Sender} announced itself again; ignored.");
            return;
        }
        unannounced.Remove(player);
        if (vouchedId(name, id, player) is not { } own)
        {
            // A guest hears the usual words; a login the service could not check is told so, and may try again.
            kick(player, isGuest(id) ? $"Kicking {name} for offline login." : $"Kicking {name}: the service could not check the login.");
            return;
        }
        join(name, nickname, clan, own, player);
    }

    /// <summary>What every member is told on joining a room whose service checks nobody's login.</summary>
    public const string UNVOUCHED = "This service does not check logins: anyone here may be playing as someone else.";

    /// <summary>
    /// Master: the id a joining player plays as. Where the service checks logins, that is the account it vouched
    /// for, whatever the player claims; a player it does not vouch for (a guest, whose device id anyone can make
    /// up, or a login it could not check) gets none and may not play here (null). Where it checks nobody, the
    /// claim is all there is.
    /// </summary>
    public static string? vouchedId(string name, string claimed, NetPlayer player)
    {
        var client = NetworkManager.client;
        if (player.IsLocal || client.OfflineMode || !client.ServiceVouches) return claimed;
        if (player.Account.Length == 0)
        {
            Log.Info(LOG, $"The service does not vouch for {name}.");
            return null;
        }
        if (player.Account != claimed) Log.Info(LOG, $"{name} claimed a character that is not its account's; it plays its own.");
        return player.Account;
    }

    private static void join(string name, string nickname, string clan, string id, NetPlayer player)
    {
        if (player.IsLocal && ServerConfig.dedicated) return;
        // Never the ids with the clan: who joined, and how many are here.
        Log.Debug(LOG, $"{name} joins; {NetworkUserList.users.Count} players and {BanList.bans.Count} bans before.");
        if (comings.allow(0, id, "connected", Time.RealtimeSinceStartup)) NetworkChat.sendAlert(name + " connected.");
        if (!NetworkManager.client.OfflineMode && !NetworkManager.client.ServiceVouches) NetworkChat.sendAlert(UNVOUCHED, player);
        string stored = id.Length > 0 ? SaveStorage.loadReputation(id) : "";
        int reputation = 0;
        if (stored.Length > 0 && !int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out reputation))
        {
            Log.Warn(LOG, $"The stored reputation of a player is not a number; starting from 0.");
            reputation = 0;
        }
        if (view is { } v) v.Call(nameof(addNetworkUser), RpcTarget.All, name, nickname, clan, id, reputation, player);
        else add(name, nickname, clan, id, reputation, player);
        validateJoin(name, id, player);
    }

    /// <summary>
    /// The master's checks of a newcomer, all of them: each failed one kicks, so one player can be kicked more
    /// than once, and a failed check never stops the others.
    /// </summary>
    public static void validateJoin(string name, string id, NetPlayer player)
    {
        if (name.Length == 0 || id.Length == 0) kick(player, $"Kicking {name} for invalid join data.");
        // Bans are the host's own list: a master whose own id is on it (banned once by another host that kept its
        // list in this data folder) still hosts; the list turns others away.
        if (!player.IsLocal && BanList.isBanned(id)) kick(player, $"Kicking {name} for attempting to rejoin.");
        if (NetworkUserList.users.Count(u => u.id == id) > 1) kick(player, $"Kicking {name} for multiple logins.");
        // Guests play alone: their id is the prefix and the device id, which anyone can make up, so a guest
        // holds no account that could be banned or kept apart from another's.
        if (isGuest(id) && NetworkUserList.users.Count > 1)
            kick(player, $"Kicking {name} for offline login.");
    }

    private static void kick(NetPlayer player, string reason)
    {
        try
        {
            RoomControl.kickPlayer(player, reason);
        }
        catch (Exception e)
        {
            Log.Warn(LOG, $"{reason} The kick failed: {e.Message}");
        }
    }

    [RemoteCallable]
    public void addNetworkUser(string name, string nickname, string clan, string id, int reputation, NetPlayer player, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(addNetworkUser))) return;
        add(name, nickname, clan, id, reputation, player);
    }

    public static void add(string name, string nickname, string clan, string id, int reputation, NetPlayer player)
    {
        if (NetworkUserList.findUserIndex(player) >= 0) return;
        NetworkUserList.users.Add(new NetworkUser(name, nickname, clan, id, reputation, player));
        NetworkEvents.fireUsersChanged();
    }

    /// <summary>
    /// The master tells the newcomer every record it holds. It holds them all, and records are taken from the
    /// master only, so no other peer needs to answer.
    /// </summary>
    public void onPlayerConnected(NetPlayer newcomer)
    {
        if (!NetworkManager.isMaster) return;
        unannounced[newcomer] = Time.RealtimeSinceStartup;
        foreach (var user in NetworkUserList.users.ToArray())
            view?.Call(nameof(addNetworkUser), newcomer, user.name, user.nickname, user.clan, user.id, user.reputation, user.player);
    }

    /// <summary>The master kicks a newcomer that has not announced itself in time: it would play unchecked.</summary>
    protected override void Update()
    {
        kickUnannounced(Time.RealtimeSinceStartup);
        RoomControl.keepWorldSaved(Time.UnscaledTime);
    }

    /// <summary>Master: kicks every newcomer that joined more than <see cref="ANNOUNCE_TIMEOUT"/> before <paramref name="now"/> and is still silent.</summary>
    public static void kickUnannounced(float now)
    {
        if (unannounced.Count == 0 || !NetworkManager.isMaster) return;
        foreach (var (player, since) in unannounced.ToArray())
        {
            if (now - since < ANNOUNCE_TIMEOUT) continue;
            unannounced.Remove(player);
            if (!announced.Contains(player)) kick(player, $"Kicking {player} for not announcing itself.");
        }
    }

    public void onPlayerDisconnected(NetPlayer player)
    {
        announced.Remove(player);
        unannounced.Remove(player);
        // Only the master clears what a leaver left behind and removes its record; the others' word is not taken.
        var client = NetworkManager.client;
        if (!client.IsMasterClient) return;
        RoomControl.saveLeaver(player);
        RoomControl.forgetKick(player);
        client.RemoveBufferedCalls(player);
        client.DestroyPlayerObjects(player);
        AskLimits.forget(player.ActorNumber);
        if (view is { } v) v.Call(nameof(removeNetworkUser), RpcTarget.All, player);
        else remove(player);
    }

    [RemoteCallable]
    public void removeNetworkUser(NetPlayer player, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(removeNetworkUser))) return;
        remove(player);
    }

    public static void remove(NetPlayer player)
    {
        int index = NetworkUserList.findUserIndex(player);
        if (index < 0) return;
        var leaver = NetworkUserList.users[index];
        if (NetworkManager.isMaster && comings.allow(0, leaver.id, "disconnected", Time.RealtimeSinceStartup))
            NetworkChat.sendAlert(leaver.name + " disconnected.");
        NetworkUserList.users.RemoveAt(index);
        NetworkEvents.fireUsersChanged();
    }

    public void onDisconnected()
    {
        NetworkUserList.users.Clear();
        announced.Clear();
        unannounced.Clear();
    }

    public void onReady() => tool = this;

    /// <summary>Master only: moves a player's reputation by a step, tells everybody, shows it to the player and stores it.</summary>
    public static void offsetReputation(NetPlayer player, int change)
    {
        if (!NetworkManager.isMaster) return;
        if (NetworkUserList.findUser(player) is not { } user) return;
        int value = user.reputation + change;
        if (view is { } v) v.Call(nameof(setReputation), RpcTarget.All, player, value);
        else applyReputation(player, value);
        string message = (change < 0 ? change.ToString(CultureInfo.InvariantCulture) : "+" + change.ToString(CultureInfo.InvariantCulture)) + " Reputation";
        NetworkManager.error(message, ReputationRank.getReputationIcon(value), player);
        SaveStorage.saveReputation(user.id, value.ToString(CultureInfo.InvariantCulture));
    }

    [RemoteCallable]
    public void setReputation(NetPlayer player, int value, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(setReputation))) return;
        applyReputation(player, value);
    }

    public static void applyReputation(NetPlayer player, int value)
    {
        if (NetworkUserList.findUser(player) is not { } user) return;
        user.reputation = value;
        if (!player.IsLocal) return;
        if (value > HERO) HUDGame.setAchievement("hero", ACHIEVEMENT_ICON);
        else if (value < BANDIT) HUDGame.setAchievement("bandit", ACHIEVEMENT_ICON);
    }

    /// <summary>
    /// Master: the join and leave alerts of one account. A player who comes and goes a few times is announced each
    /// time; one who cycles faster is let in and out without telling everybody again.
    /// </summary>
    public static readonly AskLimit<string> comings = new(1f / 30f, 6f);

    internal static void resetStatics()
    {
        tool = null;
        announced.Clear();
        unannounced.Clear();
        comings.clear();
    }
}
