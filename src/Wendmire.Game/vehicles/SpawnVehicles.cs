using System.Globalization;
using System.Numerics;
using System.Text;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The map's vehicles. When the level is ready the master fills the map's vehicle slots: first with the vehicles
/// saved for this map, the rest with new ones at random spawn points whose names decide the kind, and writes the
/// save text back at once. New vehicles get random health, fuel and paint.
/// </summary>
public partial class SpawnVehicles : Behaviour
{
    private const string LOG = "SpawnVehicles";

    public const string PREFAB_FOLDER = "Prefabs/Vehicles/";

    /// <summary>The level's "vehicles" object, holding "spawns" and "models".</summary>
    public static GameObject? model;

    /// <summary>Master: the vehicles it made this session, in slot order.</summary>
    public static List<GameObject> models = new();

    /// <summary>Every vehicle name the spawn points can yield.</summary>
    public static readonly string[] NAMES =
        ["car_0", "car_1", "truck_0", "van_0", "policeCar_0", "fireTruck_0", "humvee_0", "humvee_1", "apc_0", "apc_1", "medic_0"];

    /// <summary>Where live vehicles are filed; none before the level is ready.</summary>
    public static Transform? models_container => model?.Transform.Find(LevelNames.MODELS);

    /// <summary>Whether the master has filled the slots this session: until then nothing may be written.</summary>
    internal static bool spawned;

    /// <summary>Each vehicle's last record written, kept for a save that finds its pose unsound.</summary>
    private static Dictionary<GameObject, string> lastRecords = new();

    internal static void resetStatics()
    {
        model = null;
        models = new List<GameObject>();
        lastRecords = new Dictionary<GameObject, string>();
        spawned = false;
    }

    private static bool isFinitePose(Transform t)
    {
        var p = t.Position;
        var q = t.Rotation;
        return float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) &&
               float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    }

    protected override void Awake()
    {
        // Until this map's slots are filled, nothing of an earlier map's vehicles may be written over its save.
        spawned = false;
        NetworkEvents.addReady(onReady);
    }

    protected override void OnDestroy() => spawned = false;

    public void onReady()
    {
        if (IsDestroyed) return;
        Log.Debug(LOG, "Ready to spawn car");
        model = SpawnPlayers.levelChild(LevelNames.VEHICLES);
        if (!NetworkManager.isMaster) return;
        Log.Debug(LOG, "Car script knows that this is master");
        models = new List<GameObject>();
        lastRecords = new Dictionary<GameObject, string>();
        spawned = false;
        int limit = LootTables.getVehicleLimit();
        if (limit < 1) return;
        var points = new List<Transform>();
        if (model?.Transform.Find(LevelNames.SPAWNS) is { } spawns)
            for (int i = 0; i < spawns.ChildCount; i++) points.Add(spawns.GetChild(i));
        fill(limit, SaveStorage.loadVehicles(), points, new RandomDraw());
        spawned = true;
        Log.Debug(LOG, "Car fully added");
        save();
    }

    /// <summary>Random values for the spawner; tests give a seeded one.</summary>
    public class RandomDraw
    {
        public virtual float value() => GameRandom.Value;
        public virtual int range(int min, int maxExclusive) => GameRandom.Range(min, maxExclusive);
    }

    /// <summary>
    /// Fills the slots: saved records first, then new vehicles at random points. A slot whose record cannot be read,
    /// whose name has no template, or for which no point is left, stays empty and the rest go on.
    /// </summary>
    public static void fill(int limit, string saved, List<Transform> points, RandomDraw random)
    {
        var records = saved.Split(';');
        var free = new List<Transform>(points);
        var parsed = new Record?[limit];
        for (int slot = 0; slot < limit; slot++)
        {
            string record = slot < records.Length - 1 ? records[slot] : "";
            if (record.Length == 0) continue;
            parsed[slot] = parseRecord(record);
            if (parsed[slot] is null) Log.Warn(LOG, $"saved vehicle {slot} could not be read; its slot stays empty");
        }
        // A vehicle saved at the origin with no turn at all is one whose pose was lost (an older build wrote a pose
        // that was not a number as zeros): it goes back to a spawn point of its kind rather than into a pile at the
        // map's centre. The points those take are taken before any new vehicle draws one.
        for (int slot = 0; slot < limit; slot++)
        {
            if (parsed[slot] is not { } r || !isLostPose(r)) continue;
            if (takePointFor(r.name, free, random) is not { } point)
            {
                Log.Warn(LOG, $"saved vehicle {slot} ({r.name}) had lost its place and no spawn point is left; its slot stays empty");
                parsed[slot] = null;
                continue;
            }
            Log.Info(LOG, $"saved vehicle {slot} ({r.name}) had lost its place; it goes back to a spawn point");
            parsed[slot] = r with { position = point.Position, rotation = point.Rotation * VectorMath.Euler(-90, 0, 0) };
        }
        for (int slot = 0; slot < limit; slot++)
        {
            string record = slot < records.Length - 1 ? records[slot] : "";
            if (record.Length > 0)
            {
                if (parsed[slot] is { } r) create(r.name, r.health, r.fuel, r.position + new Vector3(0, 0.1f, 0), r.rotation, r.color);
                continue;
            }
            if (free.Count == 0) continue;
            int index = random.range(0, free.Count);
            var point = free[index];
            free.RemoveAt(index);
            if (vehicleFor(point.GameObject.Name, random.value(), random.value() < 0.5f ? 0 : 1) is { } name)
                create(name, point.Position + new Vector3(0, 0.1f, 0), point.Rotation * VectorMath.Euler(-90, 0, 0), random);
        }
    }

    /// <summary>A record whose place and turn are all exactly zero: what a pose that was not a number was saved as.</summary>
    public static bool isLostPose(Record r) =>
        r.position == Vector3.Zero && MathF.Abs(r.rotation.X) < 1e-6f && MathF.Abs(r.rotation.Y) < 1e-6f && MathF.Abs(r.rotation.Z) < 1e-6f;

    /// <summary>Takes a free spawn point that can yield this vehicle (any free one when none can), or none.</summary>
    private static Transform? takePointFor(string name, List<Transform> free, RandomDraw random)
    {
        var fits = new List<int>();
        for (int i = 0; i < free.Count; i++)
            if (pointYields(free[i].GameObject.Name, name)) fits.Add(i);
        if (free.Count == 0) return null;
        int index = fits.Count > 0 ? fits[random.range(0, fits.Count)] : random.range(0, free.Count);
        var point = free[index];
        free.RemoveAt(index);
        return point;
    }

    private static bool pointYields(string point, string name)
    {
        foreach (float u in (ReadOnlySpan<float>)[0.1f, 0.5f, 0.95f])
            for (int n = 0; n < 2; n++)
                if (vehicleFor(point, u, n) == name) return true;
        return false;
    }

    /// <summary>The vehicle a spawn point yields for a draw u (0 to 1) and a coin n (0 or 1); none for an unknown point.</summary>
    public static string? vehicleFor(string point, float u, int n) => point switch
    {
        "civilianCar" => u > 0.66f ? "truck_0" : u > 0.33f ? "car_" + n : "van_0",
        "policeCar" => "policeCar_0",
        "fireCar" => "fireTruck_0",
        "militaryCar" => u <= 0.9f ? "humvee_" + n : "apc_" + n,
        "medicalCar" => "medic_0",
        _ => null,
    };

    /// <summary>Master: a new vehicle with rolled condition and paint.</summary>
    public static GameObject? create(string name, Vector3 position, Quaternion rotation, RandomDraw? random = null)
    {
        random ??= new RandomDraw();
        if (instantiate(name, position, rotation) is not { } go) return null;
        var vehicle = go.GetComponent<Vehicle>()!;
        if (DataLinks.readMapIndex() == 0)
        {
            vehicle.health = vehicle.maxHealth;
            vehicle.fuel = vehicle.maxFuel;
        }
        else
        {
            (vehicle.health, vehicle.fuel) = rollCondition(vehicle.maxHealth, vehicle.maxFuel, random.value(), random.value(), random);
        }
        if (go.GetComponent<Painter>() is { } painter) painter.color = new Color(random.value(), random.value(), random.value(), 1f);
        models.Add(go);
        return go;
    }

    /// <summary>A new vehicle's health and fuel from two draws v and w.</summary>
    public static (int health, int fuel) rollCondition(int maxHealth, int maxFuel, float v, float w, RandomDraw random)
    {
        int health = v > 0.95f ? 10 : v > 0.8f ? 25 : v > 0.5f ? 50 : maxHealth;
        int fuel = w > 0.95f ? maxFuel : w > 0.7f ? 0 : random.range((int)(maxFuel * 0.05f), (int)(maxFuel * 0.2f));
        return (health, fuel);
    }

    /// <summary>Master: a saved vehicle as it was.</summary>
    public static GameObject? create(string name, int health, int fuel, Vector3 position, Quaternion rotation, Color color)
    {
        if (instantiate(name, position, rotation) is not { } go) return null;
        var vehicle = go.GetComponent<Vehicle>()!;
        vehicle.health = Math.Clamp(health, 0, vehicle.maxHealth);
        vehicle.fuel = Math.Clamp(fuel, 0, vehicle.maxFuel);
        if (go.GetComponent<Painter>() is { } painter) painter.color = color;
        models.Add(go);
        return go;
    }

    private static GameObject? instantiate(string name, Vector3 position, Quaternion rotation)
    {
        string path = PREFAB_FOLDER + name;
        if (!ResourceRegistry.IsSafePath(path) || !Resources.Contains(path))
        {
            Log.Warn(LOG, $"no vehicle is called \"{(name.Length > 40 ? name[..40] : name)}\"; its slot stays empty");
            return null;
        }
        GameObject? go;
        var client = NetworkManager.client;
        if (client.InRoom) go = client.Instantiate(path, position, rotation)?.Root as GameObject;
        else go = Resources.Instantiate(path, position, rotation);
        if (go is null || go.GetComponent<Vehicle>() is null) return null;
        go.Name = name;
        return go;
    }

    /// <summary>Master: writes every vehicle that is neither blown up nor sunk.</summary>
    public static void save()
    {
        // Before the slots are filled there is nothing to write, and an empty text would wipe the saved vehicles.
        if (!spawned || !NetworkManager.isMaster) return;
        var text = new StringBuilder();
        foreach (var go in models)
        {
            if (!EngineObject.IsAlive(go) || go.GetComponent<Vehicle>() is not { } v) continue;
            if (v.exploded || go.Transform.Position.Y < Ocean.level - 1f) continue;
            // A pose that is not a number is never written: the vehicle keeps the record of its last sound pose.
            if (!isFinitePose(go.Transform))
            {
                if (lastRecords.TryGetValue(go, out var kept)) text.Append(kept);
                Log.Warn(LOG, $"{go.Name} has a pose that is not a number; its last sound record is kept");
                continue;
            }
            string line = record(v);
            lastRecords[go] = line;
            text.Append(line);
        }
        string saved = text.ToString();
        Log.Debug(LOG, "Saved: " + saved);
        SaveStorage.saveVehicles(saved);
    }

    // ---- the save text ------------------------------------------------------------------------------------------------

    /// <summary>A saved vehicle as the save text holds it.</summary>
    public readonly record struct Record(string name, int health, int fuel, Vector3 position, Quaternion rotation, Color color);

    /// <summary>One vehicle's record: name:health:fuel:x:y:z:rx:ry:rz:r:g:b: and the closing ";".</summary>
    public static string record(Vehicle v)
    {
        var painter = v.GetComponent<Painter>();
        return record(v.GameObject.Name, v.health, v.fuel, v.Transform.Position, VectorMath.ToEuler(v.Transform.Rotation), painter?.color);
    }

    public static string record(string name, int health, int fuel, Vector3 position, Vector3 euler, Color? paint)
    {
        var b = new StringBuilder();
        void field(string s) => b.Append(s).Append(':');
        field(name);
        field(health.ToString(CultureInfo.InvariantCulture));
        field(fuel.ToString(CultureInfo.InvariantCulture));
        field(floor2(position.X));
        field(floor2(position.Y));
        field(floor2(position.Z));
        field(wholeDegrees(euler.X));
        field(wholeDegrees(euler.Y));
        field(wholeDegrees(euler.Z));
        field(paint is { } c ? floor2(c.R) : "0");
        field(paint is { } g ? floor2(g.G) : "0");
        field(paint is { } p ? floor2(p.B) : "0");
        return b.Append(';').ToString();
    }

    /// <summary>
    /// An angle in whole degrees, truncated. A whole angle read back from a rotation comes out a hair below itself
    /// (203 as 202.99997); without the slack, each save would turn the vehicle a degree.
    /// </summary>
    public static string wholeDegrees(float angle)
    {
        if (!float.IsFinite(angle)) return "0";
        int whole = (int)(angle + MathF.CopySign(ANGLE_SLACK, angle)) % 360;
        return whole.ToString(CultureInfo.InvariantCulture);
    }

    private const float ANGLE_SLACK = 0.001f;

    /// <summary>A number floored to hundredths, written with the invariant culture.</summary>
    public static string floor2(float value)
    {
        // Through the float's own seven digits, so 0.9 is floored as 0.9 and not as the 0.8999999 it is stored as.
        if (!float.IsFinite(value) || MathF.Abs(value) > 1e9f) return "0";
        return ((double)(Math.Floor((decimal)value * 100m) / 100m)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A record read back (without its ";"), or none when it is not one: a missing field, a number that does not
    /// parse or lies out of range, a name with no template. The numbers are read with the invariant culture.
    /// </summary>
    public static Record? parseRecord(string text)
    {
        var f = text.Split(':');
        if (f.Length < 12) return null;
        string name = f[0];
        if (Array.IndexOf(NAMES, name) < 0) return null;
        if (!int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int health) ||
            !int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int fuel)) return null;
        var n = new float[9];
        for (int i = 0; i < 9; i++)
        {
            if (!float.TryParse(f[3 + i], NumberStyles.Float, CultureInfo.InvariantCulture, out n[i]) || !float.IsFinite(n[i])) return null;
        }
        if (health < 0 || fuel < 0) return null;
        var position = new Vector3(n[0], n[1], n[2]);
        if (MathF.Abs(position.X) > 1e5f || MathF.Abs(position.Y) > 1e5f || MathF.Abs(position.Z) > 1e5f) return null;
        var rotation = VectorMath.Euler(n[3], n[4], n[5]);
        var color = new Color(Math.Clamp(n[6], 0, 1), Math.Clamp(n[7], 0, 1), Math.Clamp(n[8], 0, 1), 1f);
        return new Record(name, health, fuel, position, rotation, color);
    }
}
