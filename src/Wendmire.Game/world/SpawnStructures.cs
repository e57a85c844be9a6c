using System.Globalization;
using System.Numerics;
using System.Text;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The structures built on the map's grid. The master keeps one flat list of records with their health, saves and
/// loads it with the world and hands it to every joiner; every peer holds one local object per structure. A
/// structure is addressed on the wire by where it stands, never by its place in a list: a join that crosses a
/// build would shift a list, and the wrong wall would fall.
/// </summary>
public partial class SpawnStructures : Behaviour
{
    private const string LOG = "SpawnStructures";

    public const string PREFAB = "Prefabs/Structures/";
    public const string TAG = "Structure";
    public const int LAYER = 16;
    public const int FIRST_ID = 17000, LAST_ID = 17021;

    /// <summary>No coordinate of a map reaches this far; a save that says otherwise is not one of ours.</summary>
    public const float MAX_COORDINATE = 10000f;

    /// <summary>Records a save may hold; a text past it is read up to there.</summary>
    public const int MAX_RECORDS = 20000;

    public static SpawnStructures? tool;
    public static GameObject? model;

    /// <summary>The records, master only, in build and load order.</summary>
    public static readonly List<StructureRecord> structures = new();

    /// <summary>The structure objects on this peer.</summary>
    public static readonly List<GameObject> models = new();

    private NetView? view;

    /// <summary>A client asks for the whole list at most this often (it asks once per map).</summary>
    private static readonly AskLimit<int> asks = new(1f, 2f);

    internal static void resetStatics()
    {
        tool = null;
        model = null;
        structures.Clear();
        models.Clear();
    }

    public static bool isStructure(int id) => id >= FIRST_ID && id <= LAST_ID;

    protected override void Awake()
    {
        NetworkEvents.addReady(onReady);
        view = NetworkViews.registerScene(NetworkViews.STRUCTURES, this);
    }

    protected override void OnDestroy()
    {
        NetworkViews.unregister(view);
        if (tool != this) return;
        tool = null;
        model = null;
        structures.Clear();
        models.Clear();
    }

    public void onReady()
    {
        if (IsDestroyed) return;
        tool = this;
        model = SpawnPlayers.levelChild(LevelNames.STRUCTURES) ?? GameObject;
        structures.Clear();
        models.Clear();
        if (!NetworkManager.isMaster)
        {
            // A map looked at without a session has no master to ask, and nothing built to show.
            if (NetworkManager.client.InRoom) view?.Call(nameof(askAllStructures), RpcTarget.MasterClient, NetworkManager.client.LocalPlayer);
            return;
        }
        foreach (var record in parse(SaveStorage.loadStructures()))
        {
            structures.Add(record);
            spawnStructureModel(record.id, record.position, record.rotation);
        }
    }

    // ---- the save text ---------------------------------------------------------------------------------------

    /// <summary>
    /// The records of a save text: id, health, state, x, y, z and yaw, each ending in ":", each record in ";". A
    /// record that does not read (a field that is no number, an id that is no structure, a position that is not
    /// a place) is skipped with a log line; the rest still load.
    /// </summary>
    public static List<StructureRecord> parse(string text)
    {
        var list = new List<StructureRecord>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (string record in StringSplitter.split(text, ';'))
        {
            if (list.Count >= MAX_RECORDS)
            {
                Log.Warn(LOG, $"the structures' save holds more than {MAX_RECORDS} records; the rest are left out");
                break;
            }
            var f = StringSplitter.split(record, ':');
            if (f.Length < 7 || !int.TryParse(f[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id) || !isStructure(id)
                || !int.TryParse(f[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int health)
                || !float.TryParse(f[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                || !float.TryParse(f[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                || !float.TryParse(f[5], NumberStyles.Float, CultureInfo.InvariantCulture, out float z)
                || !int.TryParse(f[6], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int rotation)
                || !float.IsFinite(x + y + z) || MathF.Abs(x) > MAX_COORDINATE || MathF.Abs(z) > MAX_COORDINATE
                || MathF.Abs(y) > MAX_COORDINATE)
            {
                Log.Warn(LOG, $"a structure record \"{clip(record)}\" does not read; it is skipped");
                continue;
            }
            list.Add(new StructureRecord(id, Math.Max(1, health), f[2], new Vector3(x, y, z), ((rotation % 360) + 360) % 360));
        }
        return list;
    }

    private static string clip(string s) => s.Length > 80 ? s[..80] + "…" : s;

    /// <summary>The save text of the records: positions floored to the centimetre in 32-bit float arithmetic.</summary>
    public static string serialize(IEnumerable<StructureRecord> records)
    {
        var text = new StringBuilder();
        foreach (var r in records)
        {
            if (!WorldCalls.finite(r.position))
            {
                Log.Warn(LOG, $"structure {r.id} at a place that is no number is not saved");
                continue;
            }
            text.Append(r.id.ToString(CultureInfo.InvariantCulture)).Append(':')
                .Append(r.health.ToString(CultureInfo.InvariantCulture)).Append(':')
                .Append(r.state).Append(':')
                .Append(floor(r.position.X)).Append(':')
                .Append(floor(r.position.Y)).Append(':')
                .Append(floor(r.position.Z)).Append(':')
                .Append(r.rotation.ToString(CultureInfo.InvariantCulture)).Append(":;");
        }
        return text.ToString();
    }

    /// <summary>
    /// A coordinate floored to two decimals. The floor works on the float's own shortest digits, not on its binary
    /// value: -4.01 read back from a save is a hair below -4.01 as a float, and flooring that would walk a
    /// structure a centimetre further at every save.
    /// </summary>
    public static string floor(float v)
    {
        if (!float.IsFinite(v)) return "0";
        decimal exact = decimal.Parse(v.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
        return ((float)(decimal.Floor(exact * 100m) / 100m)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Master: writes the map's structures to the save store.</summary>
    public static void save()
    {
        if (!NetworkManager.isMaster || tool is null) return;
        string text = serialize(structures);
        Log.Debug(LOG, "Saved: " + text);
        SaveStorage.saveStructures(text);
    }

    // ---- objects -------------------------------------------------------------------------------------------

    /// <summary>Puts a structure's object up on this peer; one already standing there with the same id is not doubled.</summary>
    public static GameObject? spawnStructureModel(int id, Vector3 position, int rotation)
    {
        if (findModel(position) is { } standing && standing.Name == name(id)) return standing;
        if (Resources.Load<Prefab>(PREFAB + name(id)) is not { } prefab) return null;
        var made = Instantiate(prefab, position, VectorMath.Euler(0f, rotation, 0f), model?.Transform);
        made.Name = name(id);
        made.Transform.Position = position;
        models.Add(made);
        // The creatures path round walls and pillars; only the master walks them.
        if (NetworkManager.isMaster && made.Transform.Find("model") is { } body) body.GameObject.AddComponent<NavObstacle>();
        if (StructureStats.isFoundation(id)) Ground.clear(position.X, position.Y, position.Z, 5);
        return made;
    }

    private static string name(int id) => id.ToString(CultureInfo.InvariantCulture);

    public static GameObject? findModel(Vector3 position)
    {
        foreach (var m in models)
            if (EngineObject.IsAlive(m) && SpawnBarricades.samePlace(m.Transform.Position, position)) return m;
        return null;
    }

    public static int findRecord(Vector3 position) => structures.FindIndex(r => SpawnBarricades.samePlace(r.position, position));

    // ---- the master's changes ------------------------------------------------------------------------------

    /// <summary>Master: a new structure in the list and on every peer.</summary>
    public static void placeStructure(int id, Vector3 position, int rotation, string state)
    {
        if (!NetworkManager.isMaster || !isStructure(id)) return;
        if (!WorldCalls.finite(position))
        {
            Log.Warn(LOG, $"structure {id} at a place that is no number is not built");
            return;
        }
        structures.Add(new StructureRecord(id, StructureStats.getHealth(id), state, position, rotation));
        tool?.view?.Call(nameof(createStructure), RpcTarget.All, id, position, rotation);
        if (tool?.view is null) spawnStructureModel(id, position, rotation);
    }

    /// <summary>Master: wear on the structure standing at the position; at 0 it falls on every peer.</summary>
    public static void damage(Vector3 position, int amount)
    {
        if (!NetworkManager.isMaster || amount <= 0) return;
        int index = findRecord(position);
        if (index < 0) return;
        var record = structures[index];
        record.health -= amount;
        if (record.health > 0) return;
        NetworkEffects.askEffect("Effects/debrisWood", position, VectorMath.Euler(-90f, 0f, 0f), -1f);
        NetworkSounds.askSound("Sounds/Barricades/debrisWood", position, 1f, GameRandom.Range(0.9f, 1.1f), 1f);
        if (tool?.view is { } v) v.Call(nameof(destroyStructure), RpcTarget.All, record.position);
        else destroyStructure(record.position);
    }

    // ---- calls ---------------------------------------------------------------------------------------------

    [RemoteCallable]
    public void askAllStructures(NetPlayer asker, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !NetworkTrust.namesSender(asker, info, nameof(askAllStructures))) return;
        if (!asker.IsLocal && !asks.allow(info.Sender, 0, nameof(askAllStructures))) return;
        foreach (var r in structures.ToArray())
        {
            if (asker.IsLocal) spawnStructureModel(r.id, r.position, r.rotation);
            else view?.Call(nameof(createStructure), asker, r.id, r.position, r.rotation);
        }
    }

    [RemoteCallable]
    public void createStructure(int id, Vector3 position, int rotation, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(createStructure))) return;
        if (!isStructure(id) || !float.IsFinite(position.X + position.Y + position.Z)) return;
        spawnStructureModel(id, position, rotation);
    }

    [RemoteCallable]
    public void destroyStructure(Vector3 position, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(destroyStructure))) destroyStructure(position);
    }

    /// <summary>The structure standing at the position goes: its object here, and its record on the master.</summary>
    public static void destroyStructure(Vector3 position)
    {
        if (findModel(position) is { } m)
        {
            models.Remove(m);
            Destroy(m);
        }
        if (NetworkManager.isMaster && findRecord(position) is var i and >= 0) structures.RemoveAt(i);
    }
}

/// <summary>One built structure, on the master.</summary>
public sealed class StructureRecord
{
    public StructureRecord(int id, int health, string state, Vector3 position, int rotation)
    {
        this.id = id;
        this.health = health;
        this.state = state;
        this.position = position;
        this.rotation = rotation;
    }

    public int id;
    public int health;
    public string state;
    public Vector3 position;

    /// <summary>Yaw in whole degrees.</summary>
    public int rotation;
}
