using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// Puts the local player into the map once it is ready: where the player was when last saved on this map, else at
/// a bed the player has claimed, else at a random spawn point. The master chooses the place for everyone; each peer
/// then creates its own avatar as a networked object. Also raises the corpse a player leaves behind, and carries the
/// pause menu's suicide to the master. A dedicated master gets the host console instead of an avatar.
/// </summary>
public partial class SpawnPlayers : Behaviour
{
    private const string LOG = "SpawnPlayers";

    public const string CORPSE = "Prefabs/Game/corpse";
    public const string DEDICATED = "Prefabs/Game/dedicated";
    public const string MODELS = LevelNames.MODELS;
    public const string SPAWNS = LevelNames.SPAWNS;

    public const string SUICIDE = "You died at your own hand. Everyone is disappointed.";
    public const int SUICIDE_DAMAGE = 1000;

    /// <summary>Seconds after ready before the avatar appears.</summary>
    public const float SPAWN_DELAY = 0.25f;

    /// <summary>Seconds a corpse lies.</summary>
    public const float CORPSE_LIFE = 100f;

    /// <summary>The beds, whose state is the claimer's user id.</summary>
    public static readonly int[] BEDS = [16011, 16012];

    /// <summary>The service of the loaded map.</summary>
    public static SpawnPlayers? tool;

    /// <summary>The level's "players" object, holding "spawns" and "models".</summary>
    public static GameObject? model;

    /// <summary>The service's view, the same scene view on every peer.</summary>
    public NetView? view { get; private set; }

    private static NetClient client => NetworkManager.client;

    /// <summary>The master's corpses that still lie, with what raised them, so a newcomer sees them too.</summary>
    private static readonly List<(GameObject corpse, object[] body)> corpses = new();

    protected override void Awake()
    {
        corpses.Clear();
        NetworkEvents.addReady(onReady);
        NetworkEvents.addPlayerConnected(onPlayerConnected);
        view = NetworkViews.registerScene(NetworkViews.SPAWN, this);
    }

    protected override void OnDestroy()
    {
        NetworkViews.unregister(view);
        if (tool == this) tool = null;
    }

    public void onReady()
    {
        if (IsDestroyed) return;
        tool = this;
        model = levelChild("players");
        if (!client.InRoom) return;
        if (client.IsMasterClient && ServerConfig.dedicated)
        {
            var console = Resources.Instantiate(DEDICATED, Vector3.Zero, Quaternion.Identity, model?.Transform);
            console.Name = "dedicated";
            return;
        }
        Invoke(nameof(spawn), SPAWN_DELAY);
    }

    /// <summary>Asks for the local player's place: the master looks it up itself, a client asks the master.</summary>
    public void spawn()
    {
        if (!client.InRoom) return;
        var local = client.LocalPlayer;
        if (client.IsMasterClient) loadPositionFromSerial(local, SaveStorage.loadPosition(PlayerSettings.userId));
        else if (ServerConfig.clientSaves)
            view?.Call(nameof(loadPositionFromSerial), RpcTarget.MasterClient, local, SaveStorage.loadPosition(PlayerSettings.userId));
        else view?.Call(nameof(loadPosition), RpcTarget.MasterClient, local, PlayerSettings.userId);
    }

    [RemoteCallable]
    public void loadPosition(NetPlayer player, string id, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !NetworkTrust.namesSender(player, info, nameof(loadPosition))) return;
        // The id is the client's word; the place comes from the id the master holds for it, or none at all.
        string own = NetworkUserList.findUser(player)?.id ?? "";
        if (id != own) Log.Debug(LOG, $"\"{nameof(loadPosition)}\" from {info.Sender} names an id that is not its own; placing it by its own.");
        loadPositionFromSerial(player, own.Length > 0 ? SaveStorage.loadPosition(own) : "");
    }

    /// <summary>
    /// A client's own position text counts only in a room that keeps client saves; elsewhere the master places the
    /// player from its own save of that player's id, as for "loadPosition".
    /// </summary>
    [RemoteCallable]
    public void loadPositionFromSerial(NetPlayer player, string text, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !NetworkTrust.namesSender(player, info, nameof(loadPositionFromSerial))) return;
        if (!ServerConfig.clientSaves)
        {
            Log.Debug(LOG, $"{info.Sender} sent its own position, but this room keeps no client saves; using the host's.");
            text = NetworkUserList.findUser(player) is { } user ? SaveStorage.loadPosition(user.id) : "";
        }
        loadPositionFromSerial(player, text);
    }

    /// <summary>Master: chooses the player's place from a position text and tells the player.</summary>
    public void loadPositionFromSerial(NetPlayer player, string text)
    {
        Vector3 position;
        float yaw;
        if (!parsePosition(text, out position, out yaw))
        {
            var point = getSpawnPoint(player, true);
            position = point?.Position ?? Vector3.Zero;
            yaw = (point?.EulerAngles.Y ?? 0f) + 90f;
        }
        if (player.IsLocal) tellPosition(position, yaw);
        else view?.Call(nameof(tellPosition), player, position, yaw);
    }

    /// <summary>
    /// Reads a saved position text. False when the text is empty or not a whole record (fewer than four pieces or
    /// a yaw that is no number): the place is then chosen afresh. Coordinates that are no numbers give (0, 100, 0).
    /// </summary>
    public static bool parsePosition(string text, out Vector3 position, out float yaw)
    {
        position = new Vector3(0, 100, 0);
        yaw = 0f;
        if (text.Length == 0) return false;
        var pieces = StringSplitter.split(text, ';');
        if (pieces.Length < 4 || !number(pieces[3], out yaw))
        {
            Log.Warn(LOG, "A saved position is not a whole record; choosing a spawn point instead.");
            return false;
        }
        if (number(pieces[0], out float x) && number(pieces[1], out float y) && number(pieces[2], out float z))
            position = new Vector3(x, y, z);
        return true;
    }

    private static bool number(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>
    /// Where a player starts afresh: the first bed the player has claimed (regions x outer, y inner, in list order)
    /// when beds count, else a random spawn point. None when the map has no spawn point.
    /// </summary>
    public static Transform? getSpawnPoint(NetPlayer player, bool useBed)
    {
        if (useBed && NetworkUserList.findUser(player) is { } user && findBed(user.id) is { } bed && tool is not null)
        {
            tool.Transform.SetPositionAndRotation(bed.position + new Vector3(0, 0.5f, 0), VectorMath.Euler(0, bed.rotation.Y, 0));
            return tool.Transform;
        }
        var spawns = model?.Transform.Find(SPAWNS);
        if (spawns is null || spawns.ChildCount == 0)
        {
            Log.Warn(LOG, "The map has no player spawn points; spawning at the origin.");
            return null;
        }
        return pickSpawn(spawns, player);
    }

    /// <summary>The first bed whose state is this user id, in the regions' scan order.</summary>
    public static BarricadeRecord? findBed(string id)
    {
        var regions = SpawnBarricades.regions;
        for (int x = 0; x < NetworkRegions.REGION_X; x++)
            for (int y = 0; y < NetworkRegions.REGION_Y; y++)
                foreach (var record in regions[x, y].barricades)
                    if (record.state == id && Array.IndexOf(BEDS, record.id) >= 0) return record;
        return null;
    }

    [RemoteCallable]
    public void tellPosition(Vector3 position, float yaw, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(tellPosition))) return;
        tellPosition(position, yaw);
    }

    /// <summary>Creates the local player's avatar 1 m above the place, facing the yaw.</summary>
    public void tellPosition(Vector3 position, float yaw)
    {
        if (EngineObject.IsAlive(Player.model))
        {
            Log.Warn(LOG, "A second place for the local player; the avatar stays where it is.");
            return;
        }
        var avatar = client.Instantiate(Player.PREFAB, position + new Vector3(0, 1, 0), VectorMath.Euler(0, yaw, 0));
        if (avatar?.Root is not GameObject go)
        {
            Log.Error(LOG, "The avatar could not be created.");
            return;
        }
        Player.model = go;
        Log.Info(LOG, FormattableString.Invariant($"Spawned at {position} facing {yaw}."));
    }

    // ---- corpses -------------------------------------------------------------------------------------------

    /// <summary>Raises a dead player's corpse on every peer.</summary>
    public static void die(Vector3 position, int yaw, int face, int hair, int skinColor, int hairColor)
    {
        if (tool?.view is { } v) v.Call(nameof(createBody), RpcTarget.All, position, yaw, face, hair, skinColor, hairColor);
    }

    [RemoteCallable]
    public void createBody(Vector3 position, int yaw, int face, int hair, int skinColor, int hairColor, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(createBody))) return;
        raiseCorpse(position, yaw, face, hair, skinColor, hairColor);
    }

    /// <summary>The master tells a newcomer of the corpses that still lie.</summary>
    public void onPlayerConnected(NetPlayer newcomer)
    {
        if (!NetworkManager.isMaster || view is null || IsDestroyed) return;
        corpses.RemoveAll(c => !EngineObject.IsAlive(c.corpse));
        foreach (var (_, body) in corpses) view.Call(nameof(createBody), newcomer, body);
    }

    public static GameObject raiseCorpse(Vector3 position, int yaw, int face, int hair, int skinColor, int hairColor)
    {
        var corpse = Resources.Instantiate(CORPSE, position, VectorMath.Euler(0, yaw + 90f, 0), model?.Transform.Parent);
        corpse.Name = "corpse";
        if (corpse.GetComponentInChildren<Character>() is { } character)
        {
            character.hair = hair;
            character.face = face;
            character.skinColor = skinColor;
            character.hairColor = hairColor;
            character.wear();
        }
        Destroy(corpse, CORPSE_LIFE);
        if (NetworkManager.isMaster) corpses.Add((corpse, [position, yaw, face, hair, skinColor, hairColor]));
        return corpse;
    }

    // ---- suicide -------------------------------------------------------------------------------------------

    /// <summary>The local player dies by his own hand: on the master at once, from a client through the master.</summary>
    public static void reset()
    {
        if (!client.InRoom) return;
        if (client.IsMasterClient) suicide(Player.model);
        else tool?.view?.Call(nameof(suicideNetworkEvent), RpcTarget.MasterClient);
    }

    [RemoteCallable]
    public void suicideNetworkEvent(RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster) return;
        suicide(NetworkUserList.findUserModel(info.Sender));
    }

    private static void suicide(GameObject? avatar)
    {
        if (EngineObject.IsAlive(avatar) && avatar!.GetComponent<Life>() is { } life) life.damage(SUICIDE_DAMAGE, SUICIDE);
    }

    /// <summary>A child of the level root (the root object named after the loaded scene).</summary>
    public static GameObject? levelChild(string name)
    {
        var scene = EngineRuntime.Current.Scenes.ActiveScene;
        return scene.FindRoot(scene.Name)?.Transform.Find(name)?.GameObject;
    }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        tool = null;
        model = null;
        corpses.Clear();
        handedOut.Clear();
    }
}
