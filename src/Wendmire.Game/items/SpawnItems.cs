using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The items lying on the map. The master keeps the only records, one list per region, fills them from the
/// loot points when the map is ready and tops them up on a timer. Every peer shows item objects only in the
/// 3 x 3 regions around its player, fetching a region's items from the master as the player comes near; new
/// items reach the peers near them at once.
/// </summary>
public partial class SpawnItems : Behaviour
{
    private const string LOG = "SpawnItems";

    public const string PREFAB_FOLDER = "Prefabs/Items/";
    public const string SPAWNS = "spawns";
    public const string MODELS = "models";

    /// <summary>A region is asked for at most this often, in real seconds.</summary>
    public const float REQUEST_INTERVAL = 1f;

    /// <summary>The first respawn pass runs this long after the map is ready.</summary>
    public const float RESPAWN_DELAY = 5f;

    /// <summary>A respawn finds its loot point taken when a record lies this close on every axis.</summary>
    public const float RESPAWN_CLEARANCE = 2f;

    /// <summary>
    /// Item objects built per frame. A region change can bring hundreds; building them over a few frames keeps
    /// the frame that crosses the border as short as any other.
    /// </summary>
    public static int createBudget = 48;

    /// <summary>The map's live instance; it sends and receives the item calls.</summary>
    public static SpawnItems? instance;

    /// <summary>The level's "items" container.</summary>
    public static GameObject? model;

    /// <summary>Indexed [region x, region y].</summary>
    public static ItemRegion[,] regions = newRegions();

    /// <summary>Regions with items waiting to be shown, oldest first.</summary>
    private static readonly List<ItemRegion> waiting = new();

    public NetView? view { get; private set; }

    private static NetClient client => NetworkManager.client;

    public static ItemRegion[,] newRegions() => RegionGrid.create<ItemRegion>();

    protected override void Awake()
    {
        dropQueue.Clear();
        waiting.Clear();
        InvokeRepeating(nameof(dropExpiry), EXPIRY_PERIOD, EXPIRY_PERIOD);
        // The ready event can fire in the frame this component is added, before its Start.
        NetworkEvents.addReady(onReady);
        NetworkEvents.addRegionChanged(onRegionUpdate);
        view = NetworkViews.registerScene(NetworkViews.ITEMS, this);
    }

    protected override void OnDestroy()
    {
        NetworkViews.unregister(view);
        if (instance == this)
        {
            instance = null;
            model = null;
        }
    }

    /// <summary>Real time at which regions of the block that were asked for too recently are asked again.</summary>
    private float retryAt = float.MaxValue;

    protected override void Update()
    {
        if (instance != this) return;
        showWaiting(createBudget);
        if (Time.RealtimeSinceStartup >= retryAt)
        {
            retryAt = float.MaxValue;
            requestBlock();
        }
    }

    // ---- the map's loot ----------------------------------------------------------------------------------------

    public void onReady()
    {
        if (IsDestroyed) return;
        instance = this;
        model = SpawnPlayers.levelChild(Content.LevelNames.ITEMS) ?? GameObject;
        regions = newRegions();
        waiting.Clear();
        if (!NetworkManager.isMaster) return;
        fillAll(lootPoints(), ServerConfig.mode);
        if (ServerConfig.map != 0)
        {
            float interval = LootTables.getRespawnInterval(ServerConfig.map);
            if (ServerConfig.mode == 3) interval *= 0.5f;
            InvokeRepeating(nameof(respawn), RESPAWN_DELAY, interval);
        }
    }

    /// <summary>The level's loot points, in child order.</summary>
    public static Transform[] lootPoints()
    {
        if (model?.Transform.Find(SPAWNS) is not { } spawns) return [];
        var points = new Transform[spawns.ChildCount];
        for (int i = 0; i < points.Length; i++) points[i] = spawns.GetChild(i);
        return points;
    }

    /// <summary>The draw a loot point must beat in a game mode; no draw beats it in an unknown mode.</summary>
    public static float lootThreshold(int mode) => mode switch
    {
        0 => LootTables.lootChances[0],
        1 => LootTables.lootChances[1],
        2 => LootTables.lootChances[3],
        3 => LootTables.lootChances[2],
        _ => float.PositiveInfinity,
    };

    /// <summary>
    /// Master: the map-ready pass. Each point that wins its chance draw gets its category's loot: one record, a
    /// magazine of random fill, three to five scattered shells, or an outfit's three pieces. Only the records
    /// are made; peers fetch them by region.
    /// </summary>
    public static void fillAll(IReadOnlyList<Transform> points, int mode)
    {
        float threshold = lootThreshold(mode);
        foreach (var point in points)
        {
            if (!(GameRandom.Value > threshold)) continue;
            fill(point.GameObject.Name, point.Position, false);
        }
    }

    /// <summary>
    /// The loot of one point: through the network when <paramref name="announce"/> (the respawn), else records
    /// only (the map pass, whose shells come three to five, the respawn's one to three).
    /// </summary>
    private static void fill(string category, Vector3 at, bool announce)
    {
        int id = LootTables.getLootItem(category);
        int kind = ItemCategory.getCategory(id);
        bool carried = ItemWeights.getWeight(id) != Inventory.NO_ITEM_WEIGHT;
        if (kind != 30 && !carried) return;
        void make(int item, int amount, string state, Vector3 position)
        {
            if (announce) spawn(item, amount, state, position);
            else addRecord(new WorldItem(item, amount, state, position));
        }
        if (id == LootTables.NINJA_OUTFIT || id == LootTables.GHILLIE_OUTFIT)
        {
            int[] outfit = id == LootTables.NINJA_OUTFIT ? [12, 4018, 5018] : [11, 4017, 5017];
            foreach (int piece in outfit) make(piece, 1, ItemStates.getDefaultState(piece), at);
        }
        else if (!carried)
        {
            // another marker of the bundle kind: nothing lies there
        }
        else if (kind == 10)
        {
            make(id, GameRandom.Range(1, MagazineCapacity.getMagazineCapacity(id) + 1), ItemStates.getDefaultState(id), at);
        }
        else if (kind == 25 && announce)
        {
            spawnShells(id, at);
        }
        else if (kind == 25)
        {
            int made = 0, bound = GameRandom.Range(3, 6);
            while (made < bound)
            {
                make(id, MagazineCapacity.getMagazineCapacity(id), ItemStates.getDefaultState(id), at + shellOffset());
                made++;
                bound = GameRandom.Range(3, 6);
            }
        }
        else
        {
            make(id, MagazineCapacity.getMagazineCapacity(id), ItemStates.getDefaultState(id), at);
        }
    }

    /// <summary>Master, on the timer: one random loot point gets loot again unless something lies at it.</summary>
    public void respawn() => respawnOnce(lootPoints());

    public static void respawnOnce(IReadOnlyList<Transform> points)
    {
        if (points.Count == 0) return;
        var point = points[GameRandom.Range(0, points.Count)];
        if (getItems(point.Position, RESPAWN_CLEARANCE).Length > 0) return;
        fill(point.GameObject.Name, point.Position, true);
    }

    // ---- records -----------------------------------------------------------------------------------------------

    /// <summary>Master: a fresh item of the id with its default state.</summary>
    public static void spawnItem(int id, int amount, Vector3 position) => spawn(id, amount, ItemStates.getDefaultState(id), position);

    /// <summary>Master: a new record in its region, shown at once by every peer near it.</summary>
    public static void spawn(int id, int amount, string state, Vector3 position)
    {
        addRecord(new WorldItem(id, amount, state, position));
        var region = NetworkRegions.getRegion(position);
        showIfNear(id, region.x, region.y, position);
        instance?.view?.Call(nameof(testItem), RpcTarget.Others, id, region.x, region.y, position);
    }

    private static void addRecord(WorldItem item)
    {
        var region = NetworkRegions.getRegion(item.position);
        regions[region.x, region.y].items.Add(item);
    }

    /// <summary>The records of the position's region within <paramref name="range"/> of it on every axis.</summary>
    public static WorldItem[] getItems(Vector3 position, float range)
    {
        var region = NetworkRegions.getRegion(position);
        return regions[region.x, region.y].items.Where(i =>
            MathF.Abs(i.position.X - position.X) < range && MathF.Abs(i.position.Y - position.Y) < range &&
            MathF.Abs(i.position.Z - position.Z) < range).ToArray();
    }

    private static bool inRegions(int x, int y) => (uint)x < NetworkRegions.REGION_X && (uint)y < NetworkRegions.REGION_Y;

    private static bool samePlace(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>The first record at exactly this position in the region; -1 when none.</summary>
    public static int getIndexFromPositionServer(int x, int y, Vector3 position)
    {
        if (!inRegions(x, y)) return -1;
        var items = regions[x, y].items;
        for (int i = 0; i < items.Count; i++)
            if (samePlace(items[i].position, position)) return i;
        return -1;
    }

    /// <summary>The first item object shown at exactly this position in the region; -1 when none.</summary>
    public static int getIndexFromPositionClient(int x, int y, Vector3 position)
    {
        if (!inRegions(x, y)) return -1;
        var objects = regions[x, y].objects;
        for (int i = 0; i < objects.Count; i++)
            if (EngineObject.IsAlive(objects[i]) && samePlace(objects[i].Transform.Position, position)) return i;
        return -1;
    }

    /// <summary>Master: takes the first record at the position out of its region.</summary>
    private static WorldItem? removeRecord(Vector3 position)
    {
        var region = NetworkRegions.getRegion(position);
        int index = getIndexFromPositionServer(region.x, region.y, position);
        if (index < 0) return null;
        var items = regions[region.x, region.y].items;
        var item = items[index];
        items.RemoveAt(index);
        return item;
    }

    // ---- showing -----------------------------------------------------------------------------------------------

    /// <summary>Shows one item object here, in the frames to come; ids that are no item are never shown.</summary>
    public static void createItemNotRPC(int id, Vector3 position)
    {
        if (ItemWeights.getWeight(id) == Inventory.NO_ITEM_WEIGHT) return;
        var at = NetworkRegions.getRegion(position);
        var region = regions[at.x, at.y];
        if (region.pending.Count == 0) waiting.Add(region);
        region.pending.Add((id, position));
    }

    /// <summary>Builds up to <paramref name="budget"/> waiting item objects, oldest first.</summary>
    public static void showWaiting(int budget)
    {
        while (budget > 0 && waiting.Count > 0)
        {
            var region = waiting[0];
            int n = Math.Min(budget, region.pending.Count);
            for (int i = 0; i < n; i++)
            {
                var (id, position) = region.pending[i];
                region.objects.Add(build(id, position));
            }
            region.pending.RemoveRange(0, n);
            budget -= n;
            if (region.pending.Count == 0) waiting.RemoveAt(0);
        }
    }

    private static GameObject build(int id, Vector3 position)
    {
        string name = id.ToString(CultureInfo.InvariantCulture);
        // Items are picked up, not walked into: a drop lands inside its dropper's own body, which would be shoved
        // aside by it, and a walker would climb every stack of loot in its way.
        Physics.IgnoreLayerCollision(Content.LevelLayers.ITEMS, Content.LevelLayers.PLAYER);
        var parent = model?.Transform.Find(MODELS) ?? model?.Transform;
        var go = Resources.Instantiate(PREFAB_FOLDER + name, position, VectorMath.Euler(-90f, GameRandom.Range(0, 360), 0f), parent);
        go.Name = name;
        return go;
    }

    private static void showIfNear(int id, int x, int y, Vector3 position)
    {
        // Before the first region report this peer does not know where its player is; the fetch brings it all.
        if (NetworkRegions.lastRegion == GridPoint.Invalid) return;
        var here = NetworkRegions.region;
        if (ItemRegion.isNearRegion(x, here.x) && ItemRegion.isNearRegion(y, here.y)) createItemNotRPC(id, position);
    }

    /// <summary>Removes the item object shown at the position, or the one about to be.</summary>
    private static void removeObject(Vector3 position)
    {
        var at = NetworkRegions.getRegion(position);
        var region = regions[at.x, at.y];
        int index = getIndexFromPositionClient(at.x, at.y, position);
        if (index >= 0)
        {
            Destroy(region.objects[index]);
            region.objects.RemoveAt(index);
            return;
        }
        index = region.pending.FindIndex(p => samePlace(p.position, position));
        if (index < 0) return;
        region.pending.RemoveAt(index);
        if (region.pending.Count == 0) waiting.Remove(region);
    }

    /// <summary>
    /// The local player entered another region: regions out of the 3 x 3 block around it are cleared, and those
    /// inside that show nothing are asked for, each at most once a second.
    /// </summary>
    public void onRegionUpdate()
    {
        if (IsDestroyed || client.State == ClientState.Disconnected) return;
        var here = NetworkRegions.region;
        if (NetworkRegions.lastRegion.x != -1)
        {
            for (int x = 0; x < NetworkRegions.REGION_X; x++)
                for (int y = 0; y < NetworkRegions.REGION_Y; y++)
                {
                    var region = regions[x, y];
                    if (!region.shows || (ItemRegion.isNearRegion(x, here.x) && ItemRegion.isNearRegion(y, here.y))) continue;
                    foreach (var go in region.objects) Destroy(go);
                    region.objects.Clear();
                    region.pending.Clear();
                    waiting.Remove(region);
                }
        }
        requestBlock();
    }

    /// <summary>
    /// Asks for the regions of the block round the player that show nothing. One asked for less than a second
    /// ago waits for its second, and is asked then: walking back and forth over a border leaves no region bare.
    /// </summary>
    private void requestBlock()
    {
        if (client.State == ClientState.Disconnected) return;
        var here = NetworkRegions.region;
        float now = Time.RealtimeSinceStartup;
        for (int x = here.x - 1; x <= here.x + 1; x++)
            for (int y = here.y - 1; y <= here.y + 1; y++)
            {
                if (!inRegions(x, y)) continue;
                var region = regions[x, y];
                if (region.shows) continue;
                if (now - region.lastRequest <= REQUEST_INTERVAL)
                {
                    retryAt = MathF.Min(retryAt, region.lastRequest + REQUEST_INTERVAL + 0.01f);
                    continue;
                }
                region.lastRequest = now;
                if (NetworkManager.isMaster) askAllItems(client.LocalPlayer, x, y);
                else view?.Call(nameof(askAllItems), RpcTarget.MasterClient, client.LocalPlayer, x, y);
            }
    }

    // ---- the region calls --------------------------------------------------------------------------------------

    /// <summary>
    /// Master: how often one peer may ask for one region. A client asks a region at most once a second; the burst
    /// leaves room for the jitter between its sends, and nothing faster gets a region's list out of the master.
    /// </summary>
    public static readonly AskLimit<int> regionAsks = new(1f / REQUEST_INTERVAL, 2f);

    [RemoteCallable]
    public void askAllItems(NetPlayer player, int x, int y, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !NetworkTrust.namesSender(player, info, nameof(askAllItems))) return;
        // Only the regions a player can see from where it stands, and only at a client's own pace.
        if (!inRegions(x, y) || !NetworkReach.nearRegion(player, x, y, nameof(askAllItems))) return;
        if (!regionAsks.allow(info.Sender, x * NetworkRegions.REGION_Y + y, nameof(askAllItems))) return;
        askAllItems(player, x, y);
    }

    /// <summary>Master: sends one region's items to a player, id and position each.</summary>
    public void askAllItems(NetPlayer player, int x, int y)
    {
        if (!inRegions(x, y)) return;
        foreach (var item in regions[x, y].items)
        {
            if (player.IsLocal) createItemNotRPC(item.getId(), item.position);
            else view?.Call(nameof(createItem), player, item.getId(), item.position);
        }
    }

    [RemoteCallable]
    public void createItem(int id, Vector3 position, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(createItem))) createItemNotRPC(id, position);
    }

    [RemoteCallable]
    public void testItem(int id, int x, int y, Vector3 position, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(testItem))) showIfNear(id, x, y, position);
    }

    [RemoteCallable]
    public void destroyItem(Vector3 position, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(destroyItem))) destroyItem(position);
    }

    /// <summary>
    /// Removes the item at the position: the master's record, and the object on every peer. The master takes
    /// its record out at once and tells the others, so two quick requests can never both find it.
    /// </summary>
    public static WorldItem? destroyItem(Vector3 position)
    {
        Log.Debug(LOG, "Destroying in area " + position);
        var record = NetworkManager.isMaster ? removeRecord(position) : null;
        removeObject(position);
        return record;
    }

    /// <summary>Master: removes an item everywhere.</summary>
    private static WorldItem? destroyEverywhere(Vector3 position)
    {
        var record = destroyItem(position);
        instance?.view?.Call(nameof(destroyItem), RpcTarget.Others, position);
        return record;
    }

    /// <summary>
    /// Master, never called by the game: takes every item off the map and fills the loot points once again.
    /// </summary>
    public static void reset()
    {
        for (int x = 0; x < NetworkRegions.REGION_X; x++)
            for (int y = 0; y < NetworkRegions.REGION_Y; y++)
                foreach (var position in regions[x, y].items.Select(i => i.position).ToArray())
                    destroyEverywhere(position);
        float threshold = lootThreshold(ServerConfig.mode <= 1 ? 0 : ServerConfig.mode);
        foreach (var point in lootPoints())
        {
            if (!(GameRandom.Value > threshold)) continue;
            int id = LootTables.getLootItem(point.GameObject.Name);
            if (ItemWeights.getWeight(id) == Inventory.NO_ITEM_WEIGHT) continue;
            int kind = ItemCategory.getCategory(id);
            if (kind == 10) spawnItem(id, GameRandom.Range(1, MagazineCapacity.getMagazineCapacity(id) + 1), point.Position);
            else if (kind == 25) spawnShells(id, point.Position);
            else spawnItem(id, MagazineCapacity.getMagazineCapacity(id), point.Position);
        }
    }

    /// <summary>One to three shells scattered round a point; the bound is drawn afresh before every shell.</summary>
    private static void spawnShells(int id, Vector3 at)
    {
        int made = 0;
        while (made < GameRandom.Range(1, 4))
        {
            spawnItem(id, MagazineCapacity.getMagazineCapacity(id), at + shellOffset());
            made++;
        }
    }

    private static Vector3 shellOffset() => new(GameRandom.Range(-0.5f, 0.5f), 0f, GameRandom.Range(-0.5f, 0.5f));

    internal static void resetStatics()
    {
        instance = null;
        model = null;
        regions = newRegions();
        waiting.Clear();
        dropQueue.Clear();
        regionAsks.clear();
        createBudget = 48;
    }
}
