using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>A fire anyone lights and puts out; lit, it is the fire that recipes ask for.</summary>
public class Campfire : PlacedInteractable
{
    public const string FIRE = "fire";
    public const string SMOKE = "smoke";

    /// <summary>The fire burns.</summary>
    public bool state;

    protected override void Start() => InteractionInterface.requestCampfire(address);

    public override string hint() => state ? "Extinguish" : "Light";

    public override void trigger() => InteractionInterface.sendCampfire(address);

    public void setState(bool lit)
    {
        if (lit == state) return;
        state = lit;
        if (GetComponent<AudioSource>() is { } crackle)
        {
            if (lit) crackle.Play();
            else crackle.Stop();
        }
        var fire = BarricadeParts.find(Transform, FIRE);
        if (fire?.GetComponent<Light>() is { } light) light.Enabled = lit;
        play(fire, lit);
        play(BarricadeParts.find(Transform, SMOKE), lit);
    }

    private static void play(Transform? part, bool on)
    {
        if (part?.GetComponent<ParticleEmitter>() is not { } particles) return;
        if (on) particles.Play();
        else particles.Stop();
    }
}

/// <summary>
/// A growing crop. Each peer judges ripeness from its copy of the planting time and its own world clock; the master
/// alone decides a harvest, with its own clock and record.
/// </summary>
public class Harvest : PlacedInteractable
{
    /// <summary>Until the master answers, a crop counts as planted at the end of time and is never ripe.</summary>
    public const long UNKNOWN = int.MaxValue;

    public const float CHECK_EVERY = 3f;

    /// <summary>The planting time, whole seconds of the world clock.</summary>
    public long state = UNKNOWN;

    public bool ripe;

    /// <summary>The ripe look of a crop: "Models/Barricades/&lt;crop id&gt;/matPlant".</summary>
    public static string ripeMaterial(int id) => "Models/Barricades/" + id.ToString(CultureInfo.InvariantCulture) + "/matPlant";

    protected override void Start()
    {
        InteractionInterface.requestHarvest(address);
        InvokeRepeating(nameof(grow), GameRandom.Range(1f, 2f), CHECK_EVERY);
    }

    public override string hint() => ripe ? "Harvest" : "";

    public override void trigger() => InteractionInterface.sendHarvest(address);

    public void setState(long planted)
    {
        if (planted == state) return;
        state = planted;
        grow();
    }

    /// <summary>Strictly older than its grow time: a crop exactly as old is not ripe yet. In 64 bits, as the far times would wrap.</summary>
    public static bool isRipe(long planted, long now, int id) => now - planted > CropTable.growTime(id);

    public void grow()
    {
        if (ripe || !isRipe(state, ServerClock.getTime(), barricadeId)) return;
        ripe = true;
        if (GetComponent<MeshRenderer>() is { } renderer && Resources.Load<Material>(ripeMaterial(barricadeId)) is { } look)
            renderer.Material = look;
    }
}

/// <summary>The calls of campfires and crops.</summary>
public partial class InteractionInterface
{
    private const string LOG = "InteractionInterface";

    public const string HARVEST_SOUND = "Sounds/Barricades/harvest";

    /// <summary>How far back a dose of fertilizer moves a crop's planting time, in seconds.</summary>
    public const int FERTILIZER_SECONDS = 1000;

    // ---- campfires ---------------------------------------------------------------------------------------------

    public static void requestCampfire(Vector3 position) =>
        pull(nameof(askCampfireState), position, (p, asker) => tool?.askCampfireState(p, asker));

    public static void sendCampfire(Vector3 position) => act(nameof(askCampfire), () => tool?.askCampfire(position), position);

    [RemoteCallable]
    public void askCampfireState(Vector3 position, NetPlayer asker, RemoteCallInfo info)
    {
        if (pullFrom(asker, position, info, nameof(askCampfireState))) askCampfireState(position, asker);
    }

    public void askCampfireState(Vector3 position, NetPlayer asker) =>
        pullSwitch(position, asker, BarricadeKind.Campfire, nameof(tellCampfireState), applyCampfireState);

    [RemoteCallable]
    public void askCampfire(Vector3 position, RemoteCallInfo info)
    {
        if (useFrom(position, info, nameof(askCampfire))) askCampfire(position);
    }

    /// <summary>Master: anyone lights a cold fire and puts out a burning one.</summary>
    public void askCampfire(Vector3 position) => flipSwitch(position, BarricadeKind.Campfire, nameof(tellCampfireState), applyCampfireState);

    [RemoteCallable]
    public void tellCampfireState(Vector3 position, bool lit, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellCampfireState))) applyCampfireState(position, lit);
    }

    private static void applyCampfireState(Vector3 position, bool lit) => at<Campfire>(position)?.setState(lit);

    // ---- crops -------------------------------------------------------------------------------------------------

    public static void requestHarvest(Vector3 position) =>
        pull(nameof(askHarvestState), position, (p, asker) => tool?.askHarvestState(p, asker));

    public static void sendHarvest(Vector3 position) => act(nameof(askHarvest), () => tool?.askHarvest(position), position);

    public static void sendFertilize(Vector3 position) => act(nameof(askFertilize), () => tool?.askFertilize(position), position);

    /// <summary>
    /// Master: the planting time of the crop record at the position. A text that is not a whole number, or one outside
    /// what the wire's 32 bits carry, ends the request: nothing is answered or changed.
    /// </summary>
    private static BarricadeRecord? crop(Vector3 position, out int planted)
    {
        planted = 0;
        if (record(position, BarricadeKind.Crop) is not { } r) return null;
        if (int.TryParse(r.state, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out planted)) return r;
        Log.Debug(LOG, $"crop {r.id} holds \"{r.state}\", not a planting time; ignored");
        return null;
    }

    [RemoteCallable]
    public void askHarvestState(Vector3 position, NetPlayer asker, RemoteCallInfo info)
    {
        if (pullFrom(asker, position, info, nameof(askHarvestState))) askHarvestState(position, asker);
    }

    public void askHarvestState(Vector3 position, NetPlayer asker)
    {
        if (crop(position, out int planted) is null) return;
        reply(asker, nameof(tellHarvestState), () => applyHarvestState(position, planted), position, planted);
    }

    [RemoteCallable]
    public void askHarvest(Vector3 position, RemoteCallInfo info)
    {
        if (useFrom(position, info, nameof(askHarvest))) askHarvest(position);
    }

    /// <summary>
    /// Master: a ripe crop by its own clock gives one of its produce and is gone. Whoever asks second finds no record,
    /// so two hands on one crop still take it once.
    /// </summary>
    public void askHarvest(Vector3 position)
    {
        if (crop(position, out int planted) is not { } r || !Harvest.isRipe(planted, ServerClock.getTime(), r.id)) return;
        sound(HARVEST_SOUND, position);
        if (CropTable.produceOf(r.id) is int produce and >= 0) SpawnItems.dropItem(produce, position);
        SpawnBarricades.remove(position);
    }

    /// <summary>
    /// Master: a client doses a crop. The dose comes out of the master's record of the fertilizer in the sender's
    /// hands, one per use clip, before the crop grows; with none in hand nothing happens.
    /// </summary>
    [RemoteCallable]
    public void askFertilize(Vector3 position, RemoteCallInfo info)
    {
        if (!useFrom(position, info, nameof(askFertilize)) || crop(position, out _) is null) return;
        if (Fertilizer.takeDose(info.Sender)) askFertilize(position);
    }

    /// <summary>Master: the crop counts as planted a while earlier; doses add up, ripe or not.</summary>
    public void askFertilize(Vector3 position)
    {
        if (crop(position, out int planted) is not { } r) return;
        // Kept within what the wire's 32 bits carry; no honest crop gets near.
        int earlier = (int)Math.Max(int.MinValue, (long)planted - FERTILIZER_SECONDS);
        r.state = earlier.ToString(CultureInfo.InvariantCulture);
        broadcast(nameof(tellHarvestState), () => applyHarvestState(position, earlier), position, earlier);
    }

    [RemoteCallable]
    public void tellHarvestState(Vector3 position, int planted, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellHarvestState))) applyHarvestState(position, planted);
    }

    private static void applyHarvestState(Vector3 position, int planted) => at<Harvest>(position)?.setState(planted);
}
