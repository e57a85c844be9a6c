using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The avatar's vitals. On the master it runs the survival rules of every avatar (hunger, thirst, illness,
/// bleeding, bones, regeneration and the food, drink, medicine buffers) and tells each change to the owner; on the
/// owner it holds what the HUD shows and runs stamina, which never travels. All damage enters through
/// <see cref="damage"/> on the master.
/// </summary>
public partial class Life : Behaviour
{
    private const string LOG = "Life";

    public const int MAX = 100;

    /// <summary>A timer at never: no rule fires from it.</summary>
    public const float NEVER = float.MaxValue;

    public const string ILLNESS = "You succumbed to illness.";
    public const string STARVED = "You starved to death.";
    public const string DEHYDRATED = "You dehydrated to death.";
    public const string BLED = "You bled to death.";

    public const string BLEED_EFFECT = "Effects/bleed";
    public const string BONES_SOUND = "Sounds/Life/bones";

    /// <summary>Hits above this start bleeding.</summary>
    public const int BLEED_HIT = 20;

    /// <summary>Hits above this flash the master's own screen.</summary>
    public const int FLASH_HIT = 3;

    /// <summary>A received health this far below the shown one flashes the owner's screen.</summary>
    public const int FLASH_DROP = 5;

    public const float BUFFER_STEP = 0.2f;
    public const float STAMINA_REST = 5f;
    public const float BLEED_STOP = 60f;
    public const float BONES_MEND = 120f;

    /// <summary>Within this many seconds of death, in a PvP room of several players, a bed is refused.</summary>
    public const float BED_WAIT = 20f;

    // Held wrapped by the value protector, so a memory scanner finds no plain 100.
    private int healthStored = ValueProtector.wrap(MAX);
    private int foodStored = ValueProtector.wrap(MAX);
    private int waterStored = ValueProtector.wrap(MAX);
    private int staminaStored = ValueProtector.wrap(MAX);
    private int sicknessStored = ValueProtector.wrap(MAX);

    public int health { get => ValueProtector.unwrap(healthStored); set => healthStored = ValueProtector.wrap(value); }
    public int food { get => ValueProtector.unwrap(foodStored); set => foodStored = ValueProtector.wrap(value); }
    public int water { get => ValueProtector.unwrap(waterStored); set => waterStored = ValueProtector.wrap(value); }
    public int stamina { get => ValueProtector.unwrap(staminaStored); set => staminaStored = ValueProtector.wrap(value); }
    public int sickness { get => ValueProtector.unwrap(sicknessStored); set => sicknessStored = ValueProtector.wrap(value); }

    public bool bleeding;
    public bool bones;
    public bool dead;
    public string death = "";

    public float illnessTimer = NEVER, hungerTimer = NEVER, starvationTimer = NEVER, thirstTimer = NEVER,
        dehydrationTimer = NEVER, bleedTimer = NEVER, regenerationTimer = NEVER, bleedingSince = NEVER, bonesSince = NEVER;
    public float bleedEffectTimer, staminaTimer, lastExhaust, diedAt;
    public int pendingFood, pendingWater, pendingHealth, pendingSickness, pendingStamina;
    public float pendingFoodTimer, pendingWaterTimer, pendingHealthTimer, pendingSicknessTimer, pendingStaminaTimer;

    /// <summary>The vitals have been loaded; nothing is saved before.</summary>
    public bool loaded;

    private Player? avatarValue;
    private Skills? skillsValue;

    // Looked up on first use: the avatar's components are added one after another, the skills after the life.
    private Player? avatar => avatarValue ??= GetComponent<Player>();
    private Skills? skills => skillsValue ??= GetComponent<Skills>();

    private static NetClient client => NetworkManager.client;

    protected override void Start()
    {
        if (isLocal) load();
    }

    /// <summary>The avatar is this peer's own (an avatar outside the network counts as one: the tests, the tutorial).</summary>
    public bool isLocal => avatar is null || avatar.view is null || avatar.isMine;

    private float survivalist => skills?.survivalist ?? 0f;
    private float immunity => skills?.immunity ?? 0f;
    private float endurance => skills?.endurance ?? 0f;

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        if (NetworkManager.isMaster || avatar?.view is null) masterRules(now);
        if (isLocal) ownerRules(now);
    }

    // ---- the master's rules ------------------------------------------------------------------------------------

    /// <summary>One frame of the survival rules, in their order; the master runs it for every avatar.</summary>
    public void masterRules(float now)
    {
        // The dead neither starve nor bleed: a wound ticking on would rewrite the cause of death with its own.
        if (dead) return;
        float s = survivalist;
        if (sickness == 0 && due(ref illnessTimer, now, 0.5f, 0.5f)) damage(1, ILLNESS);
        if (due(ref hungerTimer, now, 20f, 20f + 10f * s)) starve(1);
        if (food == 0 && due(ref starvationTimer, now, 0.5f, s + 0.5f)) damage(1, STARVED);
        if (due(ref thirstTimer, now, 17f, 17f + 10f * s)) dehydrate(1);
        if (water == 0 && due(ref dehydrationTimer, now, 0.5f, s + 0.5f)) damage(1, DEHYDRATED);
        if (bleeding)
        {
            if (due(ref bleedTimer, now, 1f, 1f)) damage(1, BLED);
            if (due(ref bleedEffectTimer, now, 2f, 2f))
                NetworkEffects.askEffect(BLEED_EFFECT, Transform.Position + Vector3.UnitY, Quaternion.Identity, 16f);
            if (ServerConfig.mode != 2 && now - bleedingSince > BLEED_STOP) heal(0, true, false);
        }
        if (bones && ServerConfig.mode != 2 && now - bonesSince > BONES_MEND) heal(0, false, true);
        float im = immunity;
        if (now - regenerationTimer > 2f && health <= 99 && food > 95 && water > 95 && sickness > 80 && sickness > 95f - 15f * im
            && now - regenerationTimer > 5f - 3f * im)
        {
            regenerationTimer = now;
            heal(1, false, false);
        }
        if (bufferDue(pendingFood, ref pendingFoodTimer, now)) tellOwner(nameof(tellFood), food = bufferStep(food, ref pendingFood));
        if (bufferDue(pendingWater, ref pendingWaterTimer, now)) tellOwner(nameof(tellWater), water = bufferStep(water, ref pendingWater));
        if (bufferDue(pendingHealth, ref pendingHealthTimer, now)) tellOwner(nameof(tellHealth), health = bufferStep(health, ref pendingHealth));
        if (bufferDue(pendingSickness, ref pendingSicknessTimer, now))
            tellOwner(nameof(tellSickness), sickness = bufferStep(sickness, ref pendingSickness));
    }

    /// <summary>More than both periods since the timer: it is reset to now and the rule fires.</summary>
    private static bool due(ref float timer, float now, float period, float skilled)
    {
        if (!(now - timer > period && now - timer > skilled)) return false;
        timer = now;
        return true;
    }

    private static bool bufferDue(int pending, ref float timer, float now) => pending > 0 && due(ref timer, now, BUFFER_STEP, BUFFER_STEP);

    /// <summary>One buffer step: the vital rises by one; past the top it stops there and the rest is dropped.</summary>
    private static int bufferStep(int value, ref int pending)
    {
        value++;
        pending--;
        if (value > MAX)
        {
            value = MAX;
            pending = 0;
        }
        return value;
    }

    /// <summary>The owner's frame: the stamina buffer and stamina coming back by itself.</summary>
    public void ownerRules(float now)
    {
        if (bufferDue(pendingStamina, ref pendingStaminaTimer, now))
        {
            stamina = bufferStep(stamina, ref pendingStamina);
            HUDGame.updateStamina();
        }
        if (now - lastExhaust > STAMINA_REST && stamina <= 99 && now - staminaTimer > BUFFER_STEP)
        {
            staminaTimer = now;
            stamina++;
            HUDGame.updateStamina();
        }
    }

    // ---- actions ------------------------------------------------------------------------------------------------

    private static float now => Time.RealtimeSinceStartup;

    public void eat(int amount)
    {
        pendingFood += amount;
        hungerTimer = starvationTimer = now;
    }

    public void drink(int amount)
    {
        pendingWater += amount;
        thirstTimer = dehydrationTimer = now;
    }

    public void heal(int amount, bool stopBleeding, bool fixBones)
    {
        if (amount == 0 && !stopBleeding && !fixBones) return;
        pendingHealth += amount;
        if (stopBleeding && bleeding)
        {
            bleedingSince = NEVER;
            bleeding = false;
            tellOwner(nameof(tellBleeding), false);
        }
        if (fixBones && bones)
        {
            bonesSince = NEVER;
            bones = false;
            tellOwner(nameof(tellBones), false);
        }
        bleedTimer = now;
    }

    public void disinfect(int amount)
    {
        pendingSickness += amount;
        illnessTimer = now;
    }

    public void rest(int amount) => pendingStamina += amount;

    public void exhaust(int amount)
    {
        if (amount == 0) return;
        lastExhaust = now;
        stamina = Math.Max(0, stamina - amount);
        HUDGame.updateStamina();
    }

    public void infect(int amount)
    {
        if (amount == 0) return;
        sickness = Math.Max(0, sickness - (int)(amount * (1f - 0.5f * immunity)));
        tellOwner(nameof(tellSickness), sickness);
    }

    public void starve(int amount)
    {
        if (amount == 0) return;
        food = Math.Max(0, food - amount);
        tellOwner(nameof(tellFood), food);
    }

    public void dehydrate(int amount)
    {
        if (amount == 0) return;
        water = Math.Max(0, water - amount);
        tellOwner(nameof(tellWater), water);
    }

    // ---- damage, bones, death -------------------------------------------------------------------------------------

    /// <summary>Master: every hurt from every source. Health falls; at zero the player dies of this cause.</summary>
    public void damage(int amount, string cause)
    {
        if (amount == 0) return;
        if (amount > FLASH_HIT && isLocal) flash();
        health = Math.Max(0, health - amount);
        death = cause;
        if (health < 1)
        {
            health = 0;
            die();
        }
        tellOwner(nameof(tellHealth), health);
        if (amount > BLEED_HIT)
        {
            bleeding = true;
            bleedingSince = now;
            tellOwner(nameof(tellBleeding), true);
        }
        regenerationTimer = now;
    }

    private static void flash()
    {
        HUDGame.lastFlash = Time.RealtimeSinceStartup;
        Look.swayRoll += GameRandom.Range(-10, 10);
    }

    /// <summary>Breaks the bones: on the master at once, elsewhere through it.</summary>
    public void sendBones()
    {
        if (NetworkManager.isMaster || avatar?.view is null) startBones();
        else avatar.view.Call(nameof(startBones), RpcTarget.MasterClient);
    }

    [RemoteCallable]
    public void startBones(RemoteCallInfo info)
    {
        if (NetworkManager.isMaster && fromOwner(info, nameof(startBones))) startBones();
    }

    public void startBones()
    {
        if (bones) return;
        bones = true;
        bonesSince = now;
        tellOwner(nameof(tellBones), true);
        NetworkSounds.askSound(BONES_SOUND, Transform.Position, 0.5f, GameRandom.Range(0.9f, 1.1f), 1f);
    }

    private void die()
    {
        if (dead) return;
        diedAt = now;
        dead = true;
        // A death in the log with its cause: a session's log otherwise tells a player killed from one who quit.
        Log.Info(LOG, $"{avatar?.network?.NickName ?? "A player"} died: {death}");
        if (avatar is { vehicle: { } car })
        {
            var seat = car.GetComponent<Vehicle>();
            var exit = seat?.getPosition() ?? car.Transform.Position + new Vector3(0, 2, 0);
            if (avatar.network is { } player) seat?.eject(player);
            avatar.vehicle = null;
            Transform.Position = exit;
        }
        var inventory = GetComponent<Inventory>();
        inventory?.drop();
        GetComponent<Clothes>()?.drop();
        inventory?.saveAllItems();
        GetComponent<Clothes>()?.saveAllClothing();
        skills?.saveAllKnowledge();
        saveAllVitality();
        tellOwner(nameof(tellDead), true, death);
    }

    // ---- respawn ------------------------------------------------------------------------------------------------

    /// <summary>Owner: asks to come back, at a bed when <paramref name="bed"/> and allowed.</summary>
    public void respawn(bool bed)
    {
        if (NetworkManager.isMaster || avatar?.view is null) askRespawn(bed);
        else avatar.view.Call(nameof(askRespawn), RpcTarget.MasterClient, bed);
    }

    [RemoteCallable]
    public void askRespawn(bool bed, RemoteCallInfo info)
    {
        if (NetworkManager.isMaster && fromOwner(info, nameof(askRespawn))) askRespawn(bed);
    }

    public void askRespawn(bool bed)
    {
        if (!dead) return;
        leaveCorpse();
        health = food = water = sickness = MAX;
        bleedingSince = bonesSince = NEVER;
        bleeding = bones = dead = false;
        death = "";
        pendingFood = pendingWater = pendingHealth = pendingSickness = 0;
        GetComponent<Inventory>()?.load();
        GetComponent<Clothes>()?.load();
        skills?.load();
        load();
        if (avatar?.owner is { } user) user.spawnTime = now;
        bool useBed = bed && !refusesBed(now - diedAt, NetworkUserList.users.Count, ServerConfig.pvp);
        var point = avatar?.network is { } player ? SpawnPlayers.getSpawnPoint(player, useBed) : null;
        var position = point?.Position ?? Transform.Position;
        var rotation = VectorMath.Euler(0, (point?.EulerAngles.Y ?? 0f) + 90f, 0);
        if (GetComponent<NetworkInterpolation>() is { } sync)
        {
            avatar?.view?.Call(nameof(NetworkInterpolation.tellStatePosition), RpcTarget.Others, position, rotation);
            sync.place(position, rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(position, rotation);
        }
    }

    /// <summary>A bed is refused only all three together: died less than 20 s ago, others online, and PvP on.</summary>
    public static bool refusesBed(float sinceDeath, int users, bool pvp) => sinceDeath < BED_WAIT && users > 1 && pvp;

    // ---- loading and saving -------------------------------------------------------------------------------------

    private string ownerId => avatar?.owner?.id ?? PlayerSettings.userId;

    /// <summary>The owner at creation, the master on respawn: brings the stored vitals to the master.</summary>
    public void load()
    {
        if (NetworkManager.isMaster || avatar?.view is null)
        {
            loadAllVitalityFromSerial(SaveStorage.loadLife(ownerId));
            return;
        }
        if (ServerConfig.clientSaves)
            avatar.view.Call(nameof(loadAllVitalityFromSerial), RpcTarget.MasterClient, SaveStorage.loadLife(PlayerSettings.userId));
        else avatar.view.Call(nameof(loadAllVitality), RpcTarget.MasterClient);
    }

    /// <summary>
    /// An owner's load is taken once, before the vitals are loaded: later, a reload would be a free heal. The
    /// master reloads by itself on respawn.
    /// </summary>
    private bool takesLoad(RemoteCallInfo info, string call)
    {
        if (!NetworkManager.isMaster || !fromOwner(info, call)) return false;
        if (!loaded) return true;
        Log.Debug(LOG, $"\"{call}\" from {info.Sender} ignored: the vitals are loaded");
        return false;
    }

    [RemoteCallable]
    public void loadAllVitality(RemoteCallInfo info)
    {
        if (!takesLoad(info, nameof(loadAllVitality))) return;
        loadAllVitalityFromSerial(avatar?.owner is { } user ? SaveStorage.loadLife(user.id) : "");
    }

    [RemoteCallable]
    public void loadAllVitalityFromSerial(string text, RemoteCallInfo info)
    {
        if (!takesLoad(info, nameof(loadAllVitalityFromSerial))) return;
        if (!ServerConfig.clientSaves)
        {
            Log.Debug(LOG, $"\"{nameof(loadAllVitalityFromSerial)}\" from {info.Sender} ignored: the master keeps the characters");
            return;
        }
        loadAllVitalityFromSerial(text);
    }

    /// <summary>The vitals a life text holds, clamped; none when the text is not a whole record.</summary>
    public static (int health, int food, int water, int sickness, bool bleeding, bool bones)? parseVitality(string text)
    {
        if (!StringSplitter.trySplit(text, ';', out var pieces) || pieces.Length < 6) return null;
        var numbers = new int[4];
        for (int i = 0; i < 4; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return null;
            numbers[i] = Math.Clamp(n, 0, MAX);
        }
        return (numbers[0], numbers[1], numbers[2], numbers[3], pieces[4] == "t", pieces[5] == "t");
    }

    /// <summary>Master: applies a life text (the empty one, or one that is not a whole record, is a new character).</summary>
    public void loadAllVitalityFromSerial(string text)
    {
        var values = text.Length == 0 ? null : parseVitality(text);
        if (text.Length > 0 && values is null) Log.Warn(LOG, "A saved life is not a whole record; starting with full vitals.");
        float t = now;
        if (values is { } v)
        {
            (int h, int f, int w, int s, bool bl, bool bo) = v;
            health = h;
            food = f;
            water = w;
            sickness = s;
            bleeding = bl;
            bones = bo;
            bleedingSince = bl ? t : NEVER;
            bonesSince = bo ? t : NEVER;
        }
        else
        {
            health = food = water = sickness = MAX;
            bleeding = bones = false;
            bleedingSince = bonesSince = NEVER;
        }
        dead = false;
        death = "";
        tellOwner(nameof(tellAllLife), health, food, water, sickness, bleeding, bones);
        illnessTimer = hungerTimer = starvationTimer = thirstTimer = dehydrationTimer = bleedTimer = t + 1f;
        loaded = true;
        if (!isLocal) tellOwner(nameof(tellLoadedLife), true);
    }

    /// <summary>The life save text: four numbers and two flags, each ended by ';'; the dead have none.</summary>
    public string serialVitality() => dead
        ? ""
        : string.Create(CultureInfo.InvariantCulture, $"{health};{food};{water};{sickness};{(bleeding ? "t" : "f")};{(bones ? "t" : "f")};");

    public void saveAllVitality()
    {
        if (!loaded) return;
        SaveStorage.saveLife(ownerId, serialVitality());
    }

    // ---- what the master tells the owner ------------------------------------------------------------------------

    /// <summary>To the owner: here when the avatar is this peer's own, else through the network to that player alone.</summary>
    private void tellOwner(string call, params object[] args)
    {
        if (isLocal)
        {
            applyLocal(call, args);
            return;
        }
        if (avatar?.network is { } player) avatar.view!.Call(call, player, args);
    }

    private void applyLocal(string call, object[] a)
    {
        switch (call)
        {
            case nameof(tellHealth): applyHealth((int)a[0]); break;
            case nameof(tellFood): HUDGame.updateFood(); break;
            case nameof(tellWater): HUDGame.updateWater(); break;
            case nameof(tellSickness): HUDGame.updateSickness(); break;
            case nameof(tellBleeding): HUDGame.updateBleeding(); break;
            case nameof(tellBones): HUDGame.updateBones(); break;
            case nameof(tellDead): tellDead_Pizza((bool)a[0], (string)a[1]); break;
            case nameof(tellAllLife): tellAllLife_Pizza((int)a[0], (int)a[1], (int)a[2], (int)a[3], (bool)a[4], (bool)a[5]); break;
        }
    }

    private bool fromOwner(RemoteCallInfo info, string call) => NetworkTrust.fromOwner(avatar?.network, info, call);

    private static bool fromMaster(RemoteCallInfo info, string call) => NetworkTrust.fromMaster(info, call);

    /// <summary>The owner's side of a new health: a drop of more than five flashes the screen.</summary>
    public void applyHealth(int value)
    {
        if (value < health - FLASH_DROP) flash();
        health = value;
        HUDGame.updateHealth();
    }

    [RemoteCallable]
    public void tellHealth(int value, RemoteCallInfo info)
    {
        if (fromMaster(info, nameof(tellHealth))) applyHealth(Math.Clamp(value, 0, MAX));
    }

    [RemoteCallable]
    public void tellFood(int value, RemoteCallInfo info)
    {
        if (!fromMaster(info, nameof(tellFood))) return;
        food = Math.Clamp(value, 0, MAX);
        HUDGame.updateFood();
    }

    [RemoteCallable]
    public void tellWater(int value, RemoteCallInfo info)
    {
        if (!fromMaster(info, nameof(tellWater))) return;
        water = Math.Clamp(value, 0, MAX);
        HUDGame.updateWater();
    }

    [RemoteCallable]
    public void tellSickness(int value, RemoteCallInfo info)
    {
        if (!fromMaster(info, nameof(tellSickness))) return;
        sickness = Math.Clamp(value, 0, MAX);
        HUDGame.updateSickness();
    }

    [RemoteCallable]
    public void tellBleeding(bool value, RemoteCallInfo info)
    {
        if (!fromMaster(info, nameof(tellBleeding))) return;
        bleeding = value;
        HUDGame.updateBleeding();
    }

    [RemoteCallable]
    public void tellBones(bool value, RemoteCallInfo info)
    {
        if (!fromMaster(info, nameof(tellBones))) return;
        bones = value;
        HUDGame.updateBones();
    }

    [RemoteCallable]
    public void tellDead(bool value, string cause, RemoteCallInfo info)
    {
        if (fromMaster(info, nameof(tellDead))) tellDead_Pizza(value, cause);
    }

    public void tellDead_Pizza(bool value, string cause)
    {
        death = cause;
        dead = value;
        HUDGame.updateDead();
    }

    [RemoteCallable]
    public void tellAllLife(int health, int food, int water, int sickness, bool bleeding, bool bones, RemoteCallInfo info)
    {
        if (fromMaster(info, nameof(tellAllLife)))
            tellAllLife_Pizza(Math.Clamp(health, 0, MAX), Math.Clamp(food, 0, MAX), Math.Clamp(water, 0, MAX), Math.Clamp(sickness, 0, MAX), bleeding, bones);
    }

    public void tellAllLife_Pizza(int health, int food, int water, int sickness, bool bleeding, bool bones)
    {
        this.health = health;
        this.food = food;
        this.water = water;
        this.sickness = sickness;
        this.bleeding = bleeding;
        this.bones = bones;
        dead = false;
        death = "";
        stamina = MAX;
        HUDGame.updateHealth();
        HUDGame.updateFood();
        HUDGame.updateWater();
        HUDGame.updateSickness();
        HUDGame.updateBleeding();
        HUDGame.updateBones();
        HUDGame.updateDead();
        HUDGame.updateStamina();
    }

    [RemoteCallable]
    public void tellLoadedLife(bool value, RemoteCallInfo info)
    {
        if (fromMaster(info, nameof(tellLoadedLife))) loaded = value;
    }

    /// <summary>On the master, an avatar that goes while its player lies dead leaves its corpse.</summary>
    protected override void OnDestroy()
    {
        if (!dead || !NetworkManager.isMaster || avatar?.view is null) return;
        leaveCorpse();
    }

    /// <summary>
    /// The body left where the avatar stands, with the look of its clothing record: the record is what every peer
    /// agrees on, where the shown body may be the local player's hidden one.
    /// </summary>
    private void leaveCorpse()
    {
        var clothes = GetComponent<Clothes>();
        SpawnPlayers.die(Transform.Position, (int)Transform.EulerAngles.Y, clothes?.face ?? PlayerSettings.DEFAULT_FACE,
            clothes?.hair ?? -1, clothes?.skinColor ?? 0, clothes?.hairColor ?? 0);
    }
}
