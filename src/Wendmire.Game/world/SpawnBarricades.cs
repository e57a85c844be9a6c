using System.Globalization;
using System.Numerics;
using System.Text;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// Every placed barricade, door, crate, lamp, trap, charge and crop. The master keeps the only records, one list per
/// region, loads them when the map is ready and saves them with the world. Each peer shows the objects of the 9 x 9
/// regions round its player, fetching a region from the master as the player comes near and dropping the far ones;
/// new placements reach the peers near them at once.
/// </summary>
/// <remarks>
/// Entry points for the rest of the game, all on the master: <see cref="placeBarricade"/> (after the placing
/// tool's checks), <see cref="damage"/> (weapons, creatures, explosions, traps; the barricade of a hit collider is
/// found with <see cref="rootOf"/>), <see cref="remove"/> (a harvest, a charge going off) and the lookups
/// <see cref="findRecord"/> and <see cref="getBarricades"/>.
/// </remarks>
public partial class SpawnBarricades : Behaviour
{
    private const string LOG = "SpawnBarricades";

    public const string PREFAB_FOLDER = "Prefabs/Barricades/";

    /// <summary>Regions within this many of the player's on both axes are shown.</summary>
    public const int NEAR = BarricadeRegion.NEAR;

    /// <summary>A region is asked for at most this often, in real seconds.</summary>
    public const float REQUEST_INTERVAL = 1f;

    /// <summary>
    /// A region that still shows nothing is asked again this many times, each after twice the wait of the one
    /// before: an ask the master refused (it did not know yet where a joiner or a fast traveller stands) gets no
    /// answer, just as an empty region does, so a missing answer is asked for again, but not for ever.
    /// </summary>
    public const int RETRIES = 5;

    /// <summary>
    /// Objects a client builds per frame: a region change can bring hundreds, built over a few frames so the frame
    /// that crosses the border is as short as any other. The master builds its own at once.
    /// </summary>
    public static int createBudget = 64;

    /// <summary>The map's live store; its view carries the calls.</summary>
    public static SpawnBarricades? instance;

    /// <summary>The level's "barricades" container, the parent of every barricade object.</summary>
    public static GameObject? model;

    /// <summary>Indexed [region x, region y].</summary>
    public static BarricadeRegion[,] regions = newRegions();

    /// <summary>Regions with objects waiting for their frame, oldest first (clients only).</summary>
    private static readonly List<BarricadeRegion> waiting = new();

    /// <summary>
    /// Master: what a destroyed placed charge does once its record is gone (the blast); set by the explosives.
    /// Crates spill their contents here in the store itself.
    /// </summary>
    public static Action<BarricadeRecord>? chargeDestroyed;

    /// <summary>A client asks for at most so many regions a second, beyond a first burst of two blocks.</summary>
    private static readonly SenderBudget regionAsks = new("askAllBarricades", 2 * 81, 81);

    public NetView? view { get; private set; }

    private static NetClient client => NetworkManager.client;

    public static BarricadeRegion[,] newRegions() => RegionGrid.create<BarricadeRegion>();

    private float retryAt = float.MaxValue;

    protected override void Awake()
    {
        waiting.Clear();
        NetworkEvents.addReady(onReady);
        NetworkEvents.addRegionChanged(onRegionUpdate);
        view = NetworkViews.registerScene(NetworkViews.BARRICADES, this);
    }

    protected override void OnDestroy()
    {
        NetworkViews.unregister(view);
        if (instance != this) return;
        instance = null;
        model = null;
    }

    protected override void Update()
    {
        if (instance != this) return;
        showWaiting(createBudget);
        if (Time.RealtimeSinceStartup < retryAt) return;
        retryAt = float.MaxValue;
        requestBlock();
    }

    // ---- ready and load ----------------------------------------------------------------------------------------

    public void onReady()
    {
        if (IsDestroyed) return;
        instance = this;
        model = SpawnPlayers.levelChild(Content.LevelNames.BARRICADES) ?? GameObject;
        regions = newRegions();
        waiting.Clear();
        regionAsks.clear();
        if (NetworkManager.isMaster) load();
    }

    /// <summary>Master: the saved records of every region, with their objects.</summary>
    public static void load()
    {
        int count = 0;
        for (int x = 0; x < NetworkRegions.REGION_X; x++)
            for (int y = 0; y < NetworkRegions.REGION_Y; y++)
            {
                string text = SaveStorage.loadBarricades(x, y);
                if (text.Length == 0) continue;
                foreach (var record in BarricadeSave.read(text, FormattableString.Invariant($"region {x},{y}")))
                {
                    // Filed by where it stands, which is how every lookup finds it.
                    var at = NetworkRegions.getRegion(record.position);
                    regions[at.x, at.y].barricades.Add(record);
                    // Built over the frames to come: a long game's thousands would stall the first frame of the map.
                    queue(record.id, record.position, record.rotation);
                    count++;
                }
                regions[x, y].loaded = true;
            }
        if (count > 0) Log.Info(LOG, $"Loaded {count} barricades.");
    }

    /// <summary>
    /// Master: writes one region's records to the save store. A region that never had any writes nothing; one whose
    /// records were all destroyed since the load writes the empty text, which clears its save.
    /// </summary>
    public static void save(int x, int y)
    {
        if (!inRegions(x, y)) return;
        var region = regions[x, y];
        if (region.barricades.Count == 0 && !region.loaded) return;
        string text = BarricadeSave.write(region.barricades);
        if (Log.For(LOG).IsEnabled(Microsoft.Extensions.Logging.LogLevel.Debug)) Log.Debug(LOG, "Saved: " + text);
        SaveStorage.saveBarricades(x, y, text);
    }

    // ---- objects -----------------------------------------------------------------------------------------------

    /// <summary>
    /// Builds the object of a barricade here at once, named by its id, and files it in its region. An id without a
    /// template builds nothing (a log line says so).
    /// </summary>
    public static GameObject? createBarricadeLocal(int id, Vector3 position, Vector3 rotation)
    {
        string name = id.ToString(CultureInfo.InvariantCulture);
        if (!BarricadeInfo.isBarricade(id) || !Resources.Contains(PREFAB_FOLDER + name))
        {
            Log.Warn(LOG, $"no template for barricade {name}; nothing shown");
            return null;
        }
        var go = Resources.Instantiate(PREFAB_FOLDER + name, position, VectorMath.Euler(rotation), model?.Transform);
        go.Name = name;
        // The creatures path round what blocks the way; only the master walks them.
        if (NetworkManager.isMaster && BarricadeInfo.isSolid(id) && go.Transform.Find(Content.BarricadeModels.MODEL) is { } body)
            body.GameObject.AddComponent<NavObstacle>();
        var at = NetworkRegions.getRegion(position);
        regions[at.x, at.y].models.Add(go);
        return go;
    }

    /// <summary>
    /// Shows a barricade on this peer: the master builds it at once, a client in a frame to come. A client already
    /// showing one at that place keeps it: two region answers that crossed bring no double.
    /// </summary>
    public static void show(int id, Vector3 position, Vector3 rotation)
    {
        if (NetworkManager.isMaster) createBarricadeLocal(id, position, rotation);
        else queue(id, position, rotation);
    }

    /// <summary>Files a barricade to be built within the next frames' budget, unless the same already stands or waits there.</summary>
    private static void queue(int id, Vector3 position, Vector3 rotation)
    {
        var at = NetworkRegions.getRegion(position);
        var region = regions[at.x, at.y];
        if (getIndexFromPositionClient(at.x, at.y, position) >= 0 || region.pending.Exists(p => samePlace(p.position, position) && p.id == id)) return;
        if (region.pending.Count == 0) waiting.Add(region);
        region.pending.Add((id, position, rotation));
    }

    /// <summary>Builds up to <paramref name="budget"/> waiting objects, oldest first.</summary>
    public static void showWaiting(int budget)
    {
        while (budget > 0 && waiting.Count > 0)
        {
            var region = waiting[0];
            int n = Math.Min(budget, region.pending.Count);
            for (int i = 0; i < n; i++)
            {
                var (id, position, rotation) = region.pending[i];
                createBarricadeLocal(id, position, rotation);
            }
            region.pending.RemoveRange(0, n);
            budget -= n;
            if (region.pending.Count == 0) waiting.RemoveAt(0);
        }
    }

    // ---- lookups -----------------------------------------------------------------------------------------------

    public static bool inRegions(int x, int y) => (uint)x < NetworkRegions.REGION_X && (uint)y < NetworkRegions.REGION_Y;

    /// <summary>The engine's vector equality: closer than 0.00001 m.</summary>
    public static bool samePlace(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>The first record at the position in the region; -1 when none (master).</summary>
    public static int getIndexFromPositionServer(int x, int y, Vector3 position)
    {
        if (!inRegions(x, y)) return -1;
        var list = regions[x, y].barricades;
        for (int i = 0; i < list.Count; i++)
            if (samePlace(list[i].position, position)) return i;
        return -1;
    }

    /// <summary>The first object shown at the position in the region; -1 when none.</summary>
    public static int getIndexFromPositionClient(int x, int y, Vector3 position)
    {
        if (!inRegions(x, y)) return -1;
        var list = regions[x, y].models;
        for (int i = 0; i < list.Count; i++)
            if (EngineObject.IsAlive(list[i]) && samePlace(list[i].Transform.Position, position)) return i;
        return -1;
    }

    /// <summary>Master: the record at the position, or none.</summary>
    public static BarricadeRecord? findRecord(Vector3 position)
    {
        var at = NetworkRegions.getRegion(position);
        int index = getIndexFromPositionServer(at.x, at.y, position);
        return index < 0 ? null : regions[at.x, at.y].barricades[index];
    }

    /// <summary>The object shown at the position on this peer, or none.</summary>
    public static GameObject? findObject(Vector3 position)
    {
        var at = NetworkRegions.getRegion(position);
        int index = getIndexFromPositionClient(at.x, at.y, position);
        return index < 0 ? null : regions[at.x, at.y].models[index];
    }

    /// <summary>
    /// The barricade object a part of it belongs to (a ray or a blast finds the collider of its "model"): the ancestor
    /// filed directly under the container, whose position is the barricade's address. None for anything else.
    /// </summary>
    public static GameObject? rootOf(Transform? part)
    {
        var container = model?.Transform;
        for (var t = part; t is not null && container is not null; t = t.Parent)
            if (t.Parent == container) return t.GameObject;
        return null;
    }

    /// <summary>
    /// Master: the records of the centre's region (only that one) lying within <paramref name="distance"/> of it on
    /// each axis, in list order.
    /// </summary>
    public static BarricadeRecord[] getBarricades(Vector3 center, float distance)
    {
        var at = NetworkRegions.getRegion(center);
        return regions[at.x, at.y].barricades.Where(r =>
            MathF.Abs(r.position.X - center.X) < distance && MathF.Abs(r.position.Y - center.Y) < distance &&
            MathF.Abs(r.position.Z - center.Z) < distance).ToArray();
    }

    /// <summary>Master: every record in scan order (regions x outer, y inner, then list order).</summary>
    public static IEnumerable<BarricadeRecord> allRecords()
    {
        for (int x = 0; x < NetworkRegions.REGION_X; x++)
            for (int y = 0; y < NetworkRegions.REGION_Y; y++)
                foreach (var record in regions[x, y].barricades)
                    yield return record;
    }

    // ---- place, damage, destroy --------------------------------------------------------------------------------

    /// <summary>
    /// Master: a new record, shown at once by every peer near it. The placing tools check the place before they call
    /// it; only a place that is no number is refused here, as it could never be shown nor saved.
    /// </summary>
    public static BarricadeRecord? placeBarricade(int id, Vector3 position, Vector3 rotation, string state)
    {
        if (!WorldCalls.finite(position) || !WorldCalls.finite(rotation))
        {
            Log.Warn(LOG, $"barricade {id} at a place that is no number is not built");
            return null;
        }
        var record = new BarricadeRecord(id, BarricadeInfo.getHealth(id), state, position, rotation);
        var at = NetworkRegions.getRegion(position);
        regions[at.x, at.y].barricades.Add(record);
        createBarricadeLocal(id, position, rotation);
        instance?.view?.Call(nameof(testBarricade), RpcTarget.Others, id, at.x, at.y, position, rotation);
        return record;
    }

    /// <summary>
    /// Master: wears the barricade at the position down by <paramref name="amount"/>; at 0 health or less it breaks
    /// with its debris effect and sound, everywhere. Returns true when it broke. A place without a record does
    /// nothing.
    /// </summary>
    public static bool damage(Vector3 position, int amount)
    {
        if (!NetworkManager.isMaster || findRecord(position) is not { } record) return false;
        record.health -= amount;
        if (record.health > 0) return false;
        NetworkEffects.askEffect(BarricadeInfo.getDestroyEffect(record.id), position, VectorMath.Euler(-90f, 0f, 0f), -1f);
        NetworkSounds.askSound(BarricadeInfo.getDestroySound(record.id), position, 1f, GameRandom.Range(0.9f, 1.1f), 1f);
        destroyEverywhere(position);
        return true;
    }

    /// <summary>Master: takes the barricade at the position away everywhere, without debris (a harvest, a charge going off).</summary>
    public static void remove(Vector3 position)
    {
        if (NetworkManager.isMaster && findRecord(position) is not null) destroyEverywhere(position);
    }

    private static void destroyEverywhere(Vector3 position)
    {
        destroyBarricade(position);
        instance?.view?.Call(nameof(destroyBarricade), RpcTarget.Others, position);
    }

    /// <summary>
    /// Removes the barricade at the position: on the master its record (a crate spills what it held first, a charge
    /// goes off after), and its object on every peer.
    /// </summary>
    public static void destroyBarricade(Vector3 position)
    {
        var at = NetworkRegions.getRegion(position);
        var region = regions[at.x, at.y];
        BarricadeRecord? charge = null;
        if (NetworkManager.isMaster)
        {
            int index = getIndexFromPositionServer(at.x, at.y, position);
            if (index >= 0)
            {
                var record = region.barricades[index];
                switch (BarricadeInfo.getKind(record.id))
                {
                    case BarricadeKind.Crate or BarricadeKind.LockedCrate:
                        CrateStore.spill(record);
                        break;
                    case BarricadeKind.Explosive when ExplosiveStats.getDamage(record.id) != 0:
                        charge = record;
                        break;
                }
                region.barricades.RemoveAt(index);
            }
        }
        int shown = getIndexFromPositionClient(at.x, at.y, position);
        if (shown >= 0)
        {
            Destroy(region.models[shown]);
            region.models.RemoveAt(shown);
        }
        else
        {
            int pending = region.pending.FindIndex(p => samePlace(p.position, position));
            if (pending >= 0)
            {
                region.pending.RemoveAt(pending);
                if (region.pending.Count == 0) waiting.Remove(region);
            }
        }
        if (charge is not null) chargeDestroyed?.Invoke(charge);
    }

    // ---- streaming ---------------------------------------------------------------------------------------------

    /// <summary>
    /// A client's player entered another region: regions outside the 9 x 9 block round it lose their objects, and
    /// those inside that show nothing are asked for, each at most once a second. The master holds everything.
    /// </summary>
    public void onRegionUpdate()
    {
        if (IsDestroyed || NetworkManager.isMaster || client.State == ClientState.Disconnected) return;
        var here = NetworkRegions.region;
        if (NetworkRegions.lastRegion != GridPoint.Invalid)
        {
            for (int x = 0; x < NetworkRegions.REGION_X; x++)
                for (int y = 0; y < NetworkRegions.REGION_Y; y++)
                {
                    var region = regions[x, y];
                    region.asks = 0;
                    if (!region.shows || (BarricadeRegion.isNearRegion(x, here.x) && BarricadeRegion.isNearRegion(y, here.y))) continue;
                    foreach (var go in region.models)
                        if (EngineObject.IsAlive(go)) Destroy(go);
                    region.models.Clear();
                    region.pending.Clear();
                    waiting.Remove(region);
                }
        }
        requestBlock();
    }

    /// <summary>
    /// Asks for the regions of the block that show nothing. One asked for less than a second ago is asked again when
    /// its second is up, so walking back and forth over a border leaves no region bare.
    /// </summary>
    private void requestBlock()
    {
        if (NetworkManager.isMaster || client.State == ClientState.Disconnected || !client.InRoom) return;
        var here = NetworkRegions.region;
        float now = Time.RealtimeSinceStartup;
        for (int x = here.x - NEAR; x <= here.x + NEAR; x++)
            for (int y = here.y - NEAR; y <= here.y + NEAR; y++)
            {
                if (!inRegions(x, y)) continue;
                var region = regions[x, y];
                if (region.shows) continue;
                if (!region.askNow(now, out float later))
                {
                    retryAt = MathF.Min(retryAt, later);
                    continue;
                }
                view?.Call(nameof(askAllBarricades), RpcTarget.MasterClient, client.LocalPlayer, x, y);
            }
    }

    // ---- the calls ---------------------------------------------------------------------------------------------

    [RemoteCallable]
    public void askAllBarricades(NetPlayer player, int x, int y, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !NetworkTrust.namesSender(player, info, nameof(askAllBarricades))) return;
        if (!inRegions(x, y) || !PlacedReach.nearRegion(player, x, y, nameof(askAllBarricades)) || !regionAsks.take(info.Sender)) return;
        askAllBarricades(player, x, y);
    }

    /// <summary>Master: sends one region's barricades to a player, id, position and rotation each.</summary>
    public void askAllBarricades(NetPlayer player, int x, int y)
    {
        if (!inRegions(x, y)) return;
        foreach (var record in regions[x, y].barricades)
        {
            if (player.IsLocal) createBarricadeLocal(record.id, record.position, record.rotation);
            else view?.Call(nameof(createBarricade), player, record.id, record.position, record.rotation);
        }
    }

    [RemoteCallable]
    public void createBarricade(int id, Vector3 position, Vector3 rotation, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(createBarricade))) show(id, position, rotation);
    }

    [RemoteCallable]
    public void testBarricade(int id, int x, int y, Vector3 position, Vector3 rotation, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(testBarricade)) || NetworkManager.isMaster) return;
        // Before its first region report this peer does not know where its player is; the fetch brings it all.
        if (NetworkRegions.lastRegion == GridPoint.Invalid) return;
        var here = NetworkRegions.region;
        if (BarricadeRegion.isNearRegion(x, here.x) && BarricadeRegion.isNearRegion(y, here.y)) show(id, position, rotation);
    }

    [RemoteCallable]
    public void destroyBarricade(Vector3 position, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(destroyBarricade)) && !NetworkManager.isMaster) destroyBarricade(position);
    }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        instance = null;
        model = null;
        regions = newRegions();
        waiting.Clear();
        chargeDestroyed = null;
        createBudget = 64;
        regionAsks.clear();
    }
}

/// <summary>One region's barricades.</summary>
public sealed class BarricadeRegion
{
    public const int NEAR = 4;

    /// <summary>The records, in placement and load order (master only).</summary>
    public readonly List<BarricadeRecord> barricades = new();

    /// <summary>The barricade objects of this region that exist on this peer.</summary>
    public readonly List<GameObject> models = new();

    /// <summary>Objects to show that wait for their frame (clients only).</summary>
    public readonly List<(int id, Vector3 position, Vector3 rotation)> pending = new();

    /// <summary>Real time this peer last asked the master for the region.</summary>
    public float lastAsk;

    /// <summary>Asks for the region since the player last changed regions.</summary>
    public int asks;

    /// <summary>
    /// Whether a region that shows nothing is asked for now (and the ask counted); if not, when it is next due
    /// (never, once its retries are spent). The first ask after a region change waits only for the last ask's
    /// second to be up; each retry waits twice as long as the one before.
    /// </summary>
    public bool askNow(float now, out float later)
    {
        later = float.MaxValue;
        if (asks > SpawnBarricades.RETRIES) return false;
        float gap = SpawnBarricades.REQUEST_INTERVAL * (1 << Math.Max(0, asks - 1));
        if (lastAsk > 0f && now - lastAsk <= gap)
        {
            later = lastAsk + gap + 0.01f;
            return false;
        }
        lastAsk = now;
        asks++;
        return true;
    }

    /// <summary>The master found a saved text for this region when the map was ready.</summary>
    public bool loaded;

    /// <summary>This peer shows or is about to show something here.</summary>
    public bool shows => models.Count > 0 || pending.Count > 0;

    /// <summary>Two region coordinates on one axis lie within <see cref="NEAR"/> of each other.</summary>
    public static bool isNearRegion(int a, int b) => a >= b - NEAR && a <= b + NEAR;
}

/// <summary>One placed barricade (master only).</summary>
public sealed class BarricadeRecord
{
    public BarricadeRecord(int id, int health, string state, Vector3 position, Vector3 rotation)
    {
        this.id = id;
        this.health = health;
        this.state = state;
        this.position = position;
        this.rotation = rotation;
    }

    public int id;
    public int health;

    /// <summary>Kind-specific state; never holds ':' or ';', which the save text uses.</summary>
    public string state;

    public Vector3 position;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;
}
