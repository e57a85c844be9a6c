using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The item in the local player's hands: taken from an inventory cell, shown on the first-person arms, driven by
/// the primary and secondary inputs through its <see cref="Useable"/>, used up or put away; bare fists punch when
/// nothing is held. On the master the same component checks what each client claims to hold, keeps a copy of the
/// held item's behaviour on that client's avatar for its calls, and settles fist hits.
/// </summary>
public partial class Equipment : Behaviour, INetworkCreated
{
    private const string LOG = "Equipment";

    /// <summary>Real seconds between two equip attempts, so a held key does not toggle the item every frame.</summary>
    public const float EQUIP_GAP = 0.2f;

    /// <summary>Game seconds between two polls of the hot keys.</summary>
    public const float HOTKEY_GAP = 0.1f;

    /// <summary>The hot keys 1 to 6 take the top row of the inventory.</summary>
    public const int HOTKEYS = 6;

    public const float PUNCH_RANGE = 2f;

    /// <summary>Seconds short of a punch clip's length at which the swing counts as over, against float rounding.</summary>
    private const float SWING_END_SLACK = 1e-4f;
    public const float PUNCH_REACH = 3f;

    /// <summary>The inventory cell of the held item; Invalid when nothing is held.</summary>
    public static GridPoint equipped = GridPoint.Invalid;

    /// <summary>The held item's id; -1 when none.</summary>
    public static int id = -1;

    /// <summary>The held item's behaviour on the local avatar; none when nothing is held.</summary>
    public static Useable? useable;

    /// <summary>The held item's first-person model; none when nothing is held.</summary>
    public static GameObject? model;

    /// <summary>An action of the held item runs that must not be cut short: no equip and no input meanwhile.</summary>
    public static bool busy;

    /// <summary>False from an equip until the arms' "equip" clip has played out.</summary>
    public static bool setup = true;

    /// <summary>The held item's tick runs each frame.</summary>
    public static bool ticking;

    public static float lastEquipAttempt = float.MinValue;
    public static bool shown;
    public static float equipStart = float.MinValue;

    // The fists of this avatar.
    private bool punchRequested;
    private bool punchRight;
    private float punchStart;
    private bool punchPending;
    private float lastHotkeyCheck;
    private int hotkeys;

    private NetView? view;
    private NetPlayer? network;
    private bool mine = true;

    /// <summary>A build click made while the piece was still being taken in hand.</summary>
    public static bool buildAsked;

    internal static void resetStatics()
    {
        buildAsked = false;
        equipped = GridPoint.Invalid;
        id = -1;
        useable = null;
        model = null;
        busy = false;
        setup = true;
        ticking = false;
        lastEquipAttempt = float.MinValue;
        shown = false;
        equipStart = float.MinValue;
        punches.clear();
    }

    public void onNetworkCreated(NetworkBinding binding)
    {
        view = binding.view;
        network = binding.owner;
        mine = binding.isMine;
    }

    private static float now => Time.RealtimeSinceStartup;
    private static Inventory? inventory => Player.inventory;
    private static bool dead => Player.life is { dead: true };
    private static bool blocked => Movement.isSwimming || Movement.isClimbing || Movement.isDriving;

    protected override void Start()
    {
        if (!mine) return;
        equipped = GridPoint.Invalid;
        useable = null;
        model = null;
        id = -1;
        busy = false;
        ticking = false;
        lastEquipAttempt = float.MinValue;
        setup = true;
        shown = true;
        // The fists are free from the start: the first punch waits for no earlier one.
        punchStart = float.MinValue / 2f;
    }

    // ---- the local player's hands ------------------------------------------------------------------------------

    /// <summary>Takes the item of an inventory cell in hand, or puts it away when it is the one held.</summary>
    public static void equip(int x, int y)
    {
        if (dead || busy || !setup) return;
        if (now - lastEquipAttempt <= EQUIP_GAP) return;
        if (blocked) return;
        lastEquipAttempt = now;
        if (x == equipped.x && (x < 0 || y == equipped.y))
        {
            dequip();
            return;
        }
        if (x < 0 || inventory is not { } bag || !bag.inGrid(x, y))
        {
            dequip();
            return;
        }
        var cell = bag.items[x, y];
        if (cell.isEmpty || !Holdable.isHoldable(cell.getId()))
        {
            dequip();
            return;
        }
        dequip();
        equipped = new GridPoint(x, y);
        id = cell.getId();
        Player.clothes?.changeItem(id, cell.getState());

        if (Resources.Load<Prefab>(HeldModels.VIEWMODELS + "/" + name(id)) is { } prefab && Viewmodel.model is { } arms)
        {
            model = Instantiate(prefab, Vector3.Zero, Quaternion.Identity, hand(arms.Transform, id));
            model.Name = name(id);
            model.Transform.LocalPosition = Vector3.Zero;
            model.Transform.LocalRotation = Quaternion.Identity;
            model.Transform.LocalScale = Vector3.One;
            if (model.GetComponent<Useable>() is { } copy)
            {
                if (Player.model is { } avatar) useable = (Useable)avatar.AddComponent(copy.GetType());
                Destroy(copy);
            }
            addClips(id);
            if (model.Transform.Find(HeldModels.MODEL)?.GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
        }
        equipStart = now;
        setup = false;
        shown = false;
        if (!NetworkManager.isMaster) Player.model?.GetComponent<Equipment>()?.view?.Call(nameof(equipServer), RpcTarget.MasterClient, x, y, id);
    }

    private static string name(int item) => item.ToString(CultureInfo.InvariantCulture);

    /// <summary>The hand a held item hangs from: the left for the bows, the right for everything else.</summary>
    public static Transform hand(Transform arms, int item)
    {
        string side = Character.leftHanded(item) ? AvatarBones.VIEW_LEFT : AvatarBones.VIEW_RIGHT;
        return arms.Find(side + "/" + AvatarBody.GRIP) ?? arms.Find(side) ?? arms;
    }

    /// <summary>The arm clips of the item's kind, copied onto the arms.</summary>
    private static void addClips(int item)
    {
        if (Viewmodel.clips is not { } arms) return;
        string path = HeldModels.ARM_CLIPS + "/" + name(EquipAnimations.getModelId(item)) + "/" + HeldModels.MODEL;
        if (Resources.Load<Prefab>(path) is not { } prefab) return;
        var source = Instantiate(prefab, Vector3.Zero, Quaternion.Identity);
        if (source.GetComponent<Animation>() is { } anim)
            foreach (string clip in EquipAnimations.getAnimations(item))
                if (anim.GetClip(clip) is { } c) arms.AddClip(c);
        DestroyImmediate(source);
    }

    /// <summary>Puts the held item away (also when nothing is held).</summary>
    public static void dequip()
    {
        ticking = false;
        buildAsked = false;
        equipStart = float.MinValue;
        if (useable is not null)
        {
            if (EngineObject.IsAlive(useable)) useable.dequip();
            if (Viewmodel.clips is { } arms)
                foreach (string clip in EquipAnimations.getAnimations(id)) arms.RemoveClip(clip);
            if (EngineObject.IsAlive(useable)) Destroy(useable);
            useable = null;
        }
        if (model is not null)
        {
            if (EngineObject.IsAlive(model))
            {
                model.Transform.SetParent(null, false);
                Destroy(model);
            }
            model = null;
        }
        equipped = GridPoint.Invalid;
        id = -1;
        busy = false;
        setup = true;
        Player.clothes?.changeItem(-1, "");
        if (!NetworkManager.isMaster) Player.model?.GetComponent<Equipment>()?.view?.Call(nameof(equipServer), RpcTarget.MasterClient, -1, -1, -1);
    }

    /// <summary>Uses up one unit of the held item; the next of a stack is taken in hand again.</summary>
    public static void use()
    {
        if (dead || inventory is not { } bag) return;
        var at = equipped;
        bool more = bag.inGrid(at.x, at.y) && ItemStacking.isStackable(id) && bag.items[at.x, at.y].getAmount() > 1;
        bag.sendUseItem(at.x, at.y);
        dequip();
        if (!more) return;
        // The equip gap and the held state must not refuse the next unit.
        lastEquipAttempt = float.MinValue;
        equip(at.x, at.y);
    }

    /// <summary>
    /// Empties the hands after something held went to the master to be used up there, and takes the next of its
    /// stack up again when one is left (the master's answer corrects the count).
    /// </summary>
    public static void releaseAndRetake(GridPoint cell) => releaseAndRetake(cell, moreThanOne(cell));

    /// <summary>
    /// As above, with the count taken before the request went out: on the master the request takes its unit out at
    /// once, so counting afterwards would miss the last one of a stack of two.
    /// </summary>
    public static void releaseAndRetake(GridPoint cell, bool more)
    {
        dequip();
        if (!more) return;
        lastEquipAttempt = float.MinValue;
        equip(cell.x, cell.y);
    }

    /// <summary>Whether the cell holds more than the one unit about to be used.</summary>
    public static bool moreThanOne(GridPoint cell) =>
        inventory is { } bag && bag.inGrid(cell.x, cell.y) && bag.items[cell.x, cell.y].getAmount() > 1;

    /// <summary>Throws the whole held cell away and empties the hands.</summary>
    public static void delete()
    {
        if (dead || inventory is not { } bag) return;
        bag.sendDeleteItem(equipped.x, equipped.y);
        dequip();
    }

    protected override void Update()
    {
        if (!mine || Player.model is null || !ReferenceEquals(Player.model, GameObject)) return;
        if (model is not null && (dead || blocked)) dequip();
        if (model is not null)
        {
            if (!shown)
            {
                shown = true;
                if (EngineObject.IsAlive(model) && model.Transform.Find(HeldModels.MODEL)?.GetComponent<MeshRenderer>() is { } r) r.Enabled = true;
                useable?.equip();
                ticking = true;
            }
            else if (ticking)
            {
                if (setup) useable?.tick();
                else if (Viewmodel.length("equip") < now - equipStart) setup = true;
            }
            if (InputButtons.getButtonDown(InputSettings.drop))
            {
                var at = equipped;
                dequip();
                SpawnItems.dropItem(at.x, at.y, InputButtons.getButton(InputSettings.other));
            }
            else if (InputButtons.getButtonDown(InputSettings.item))
            {
                dequip();
            }
        }
        if (ControlsVisible.flag && !dead) readInput();
        float sinceStart = now - punchStart;
        float punch = Viewmodel.length("punchRight");
        if (punchPending && sinceStart > punch / 2f) punchTest();
        // The swing is over on the frame its clip ends: the clock's float rounding must not decide whether a press
        // made just then is a new punch or one dropped during the last.
        if (punchRequested && sinceStart >= punch - SWING_END_SLACK) startPunch();
        else if (punchRequested && !punchPending) punchRequested = false;
    }

    private void readInput()
    {
        // A key goes down on one frame only; it waits here for the next poll, which a frame between polls would
        // otherwise never see.
        for (int k = 0; k < HOTKEYS; k++)
            if (InputButtons.getButtonDown((int)KeyCode.Alpha1 + k)) hotkeys |= 1 << k;
        float game = Time.Now;
        if (!busy && game - lastHotkeyCheck > HOTKEY_GAP)
        {
            lastHotkeyCheck = game;
            int pressed = hotkeys;
            hotkeys = 0;
            for (int k = 0; k < HOTKEYS; k++)
                if ((pressed & (1 << k)) != 0) equip(k, 0);
        }
        if (busy || !setup)
        {
            // A build asked for while the piece is still coming up is kept for when it is in hand, not dropped
            // without a word.
            if (!setup && useable is Barricade or Structure && InputButtons.getButtonDown(InputSettings.shoot)) buildAsked = true;
            return;
        }
        if (useable is not null)
        {
            bool asked = buildAsked;
            buildAsked = false;
            if (InputButtons.getButtonDown(InputSettings.shoot) || asked) useable.startPrimary();
            else if (InputButtons.getButtonUp(InputSettings.shoot)) useable.stopPrimary();
            // The primary may have used the item up.
            if (useable is null) return;
            if (InputButtons.getButtonDown(InputSettings.aim)) useable.startSecondary();
            else if (InputButtons.getButtonUp(InputSettings.aim)) useable.stopSecondary();
        }
        else if (model is null && !Movement.isSwimming && !Movement.isClimbing && Movement.vehicle is null && Stance.state != Stance.PRONE)
        {
            if (punchRequested) return;
            if (InputButtons.getButtonDown(InputSettings.shoot)) requestPunch(false);
            else if (InputButtons.getButtonDown(InputSettings.aim)) requestPunch(true);
        }
    }

    /// <summary>A punch waits to start: the right fist (secondary) or the left (primary).</summary>
    public void requestPunch(bool right)
    {
        punchRight = right;
        punchRequested = true;
    }

    private void startPunch()
    {
        punchRequested = false;
        punchStart = now;
        punchPending = true;
        Viewmodel.play(punchRight ? "punchRight" : "punchLeft");
        string side = punchRight ? "PunchRight" : "PunchLeft";
        if (Stance.state == Stance.STANDING) Player.play("stand" + side);
        else if (Stance.state == Stance.CROUCHING) Player.play("crouch" + side);
    }

    /// <summary>The fist's ray at half the punch: impact effects, then a hit on a player for the master to settle.</summary>
    private void punchTest()
    {
        punchPending = false;
        if (Camera.Main is not { } camera) return;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        NetworkSounds.askSound("Sounds/Items/8001/use", eye + forward * 0.5f, 0.25f, GameRandom.Range(0.9f, 1.1f), 1f);
        if (!Physics.Raycast(new Ray(eye - forward * 0.5f, forward), out var hit, PUNCH_RANGE, LayerMasks.WEAPON_MASK, TriggerInteraction.Collide) || hit.Collider is null) return;
        var (effect, sound) = impact(hit.Point.Y < Ocean.level, hit.Collider.GameObject.Name, hit.Collider.MaterialName);
        if (sound is not null)
        {
            NetworkSounds.askSound(sound, hit.Point, 0.5f, GameRandom.Range(0.9f, 1.1f), 0.25f);
            NetworkEffects.askEffect(effect!, hit.Point + hit.Normal * 0.05f, VectorMath.LookRotation(hit.Normal), -1f);
        }
        var target = hit.Collider.GameObject;
        if (target.Tag == "Animal")
        {
            punchCreature(target);
            return;
        }
        if (target.Tag != Player.TAG_ENEMY || !ServerConfig.pvp) return;
        int limb = HitZones.getLimb(target);
        if (limb < 0) return;
        if (HitZones.getOwner(target)?.GetComponent<Player>() is not { } victim || victim.action == 4 || victim.owner is not { } user) return;
        if (PlayerSettings.clan.Length > 0 && user.clan == PlayerSettings.clanHash) return;
        HUDGame.lastHitmarker = now;
        if (NetworkManager.isMaster) punchPlayer(user.id, limb);
        else view?.Call(nameof(punchPlayer), RpcTarget.MasterClient, user.id, limb);
    }

    /// <summary>A fist on a living creature's body part: the master hears of it with the limb.</summary>
    private void punchCreature(GameObject part)
    {
        if (HitZones.getOwner(part) is not { } creature || CombatTargets.livingCreatureView(creature) is not int viewId) return;
        int limb = HitZones.getLimb(part);
        HUDGame.lastHitmarker = now;
        if (NetworkManager.isMaster) punchAnimal(viewId, limb);
        else view?.Call(nameof(punchAnimal), RpcTarget.MasterClient, viewId, limb);
    }

    /// <summary>The effect and sound of a fist's impact on a surface; none for a surface that makes neither.</summary>
    public static (string? effect, string? sound) impact(bool underwater, string objectName, string? material)
    {
        if (underwater) return ("Effects/bubbles", "Sounds/Impacts/rock");
        if (objectName == "ground") return ("Effects/rock", "Sounds/Impacts/rock");
        return material?.ToLowerInvariant() switch
        {
            "rock (instance)" or "ground (instance)" => ("Effects/rock", "Sounds/Impacts/rock"),
            "cloth (instance)" => ("Effects/cloth", "Sounds/Impacts/concrete"),
            "wood (instance)" => ("Effects/splinters", "Sounds/Impacts/wood"),
            "tile (instance)" => ("Effects/tile", "Sounds/Impacts/concrete"),
            "concrete (instance)" => ("Effects/concrete", "Sounds/Impacts/concrete"),
            "metal (instance)" or "iron (instance)" => ("Effects/sparks", "Sounds/Impacts/metal"),
            "flesh (instance)" => ("Effects/flesh", "Sounds/Impacts/flesh"),
            _ => (null, null),
        };
    }

    // ---- the master ------------------------------------------------------------------------------------------

    private bool fromOwner(RemoteCallInfo info, string call) =>
        NetworkManager.isMaster && (info.Sender.IsMasterClient || NetworkTrust.fromOwner(network, info, call));

    /// <summary>Master: a client says what it now holds; a claim its inventory does not back gets it kicked.</summary>
    [RemoteCallable]
    public void equipServer(int x, int y, int item, RemoteCallInfo info)
    {
        if (!fromOwner(info, nameof(equipServer))) return;
        var bag = GetComponent<Inventory>();
        bool none = x == -1 && item == -1;
        if (!none)
        {
            if (bag is null || !bag.inGrid(x, y))
            {
                Log.Debug(LOG, $"\"{nameof(equipServer)}\" from {info.Sender} names cell ({x}, {y}) outside the grid; ignored");
                return;
            }
            if (bag.items[x, y].getId() != item)
            {
                string who = NetworkUserList.findUser(info.Sender)?.name ?? info.Sender.ToString();
                RoomControl.kickPlayer(info.Sender, $"Kicking {who} for hacking items.");
                return;
            }
        }
        accept(x, y, item);
        // The view follows the avatar's behaviours by itself: the copy made here takes its holder's calls, and only it.
        retireHeld();
        if (none) return;
        if (Resources.Load<Prefab>(HeldModels.VIEWMODELS + "/" + name(item)) is not { } prefab) return;
        var probe = Instantiate(prefab, Vector3.Zero, Quaternion.Identity);
        if (probe.GetComponent<Useable>() is { } kind && GameObject.AddComponent(kind.GetType()) is Useable copy)
        {
            copy.serverId = item;
            copy.serverCell = new GridPoint(x, y);
        }
        DestroyImmediate(probe);
    }

    /// <summary>Master: a fist hit of this avatar's player on another player.</summary>
    [RemoteCallable]
    public void punchPlayer(string userId, int limb, RemoteCallInfo info)
    {
        if (fromOwner(info, nameof(punchPlayer)) && punchAllowed(info)) punchPlayer(userId, limb);
    }

    public void punchPlayer(string userId, int limb)
    {
        var puncher = GetComponent<Player>();
        if (GetComponent<Life>() is not { dead: false } || !ServerConfig.pvp) return;
        if (NetworkUserList.findUserByID(userId) is not { avatar: { } avatar } target || ReferenceEquals(avatar, GameObject)) return;
        if (avatar.GetComponent<Life>() is not { dead: false } life) return;
        if (puncher?.owner is { clan.Length: > 0 } me && target.clan == me.clan) return;
        if (Vector3.Distance(avatar.Transform.Position, Transform.Position) >= PUNCH_REACH) return;
        float mine = GetComponent<Skills>()?.warrior ?? 0f, theirs = avatar.GetComponent<Skills>()?.warrior ?? 0f;
        float damage = LimbDamage.getPlayerFactor(limb) * 8f * (1f + 0.4f * mine) * (1f - 0.4f * theirs);
        damage *= armour(avatar.GetComponent<Clothes>(), limb);
        string by = puncher?.owner?.name ?? "";
        life.damage((int)damage, $"You were punched in the {LimbDamage.limbName(limb)} by {by}!");
        if (life.dead && now - target.spawnTime > ReputationRank.graceTime && puncher?.network is { } p)
            NetworkHandler.offsetReputation(p, target.reputation < 0 ? 1 : -1);
    }

    /// <summary>Master: a fist hit of this avatar's player on a creature.</summary>
    [RemoteCallable]
    public void punchAnimal(int viewId, int limb, RemoteCallInfo info)
    {
        if (!fromOwner(info, nameof(punchAnimal)) || !punchAllowed(info)) return;
        // The creature must stand where a fist reaches from where the master has the puncher, with the lag's margin.
        if (CombatTargets.creature(viewId) is { } creature && Vector3.Distance(creature.Transform.Position, Transform.Position) >= ANIMAL_PUNCH_REACH)
        {
            Log.Debug(LOG, $"\"{nameof(punchAnimal)}\" from {info.Sender} names a creature out of reach; ignored");
            return;
        }
        punchAnimal(viewId, limb);
    }

    /// <summary>Metres from the puncher to a creature's root that a fist's ray (2 m from behind the eye) reaches, with a margin for the lag and the body.</summary>
    public const float ANIMAL_PUNCH_REACH = PUNCH_RANGE + 0.5f + MeleeTool.REACH_MARGIN;

    public void punchAnimal(int viewId, int limb)
    {
        if (GetComponent<Life>() is not { dead: false } || CombatTargets.creature(viewId) is not { } creature) return;
        float mine = GetComponent<Skills>()?.warrior ?? 0f;
        float damage = LimbDamage.getAnimalFactor(limb) * (1f + 0.4f * mine) * 14f;
        if (CombatTargets.damageCreature(creature, (int)damage, out _, out _)) GetComponent<Skills>()?.learn(GameRandom.Range(2, 4));
    }

    /// <summary>The damage factor of what is worn over a limb: pants on the legs, the shirt on arms and chest, the hat on the head, the vest on the chest.</summary>
    public static float armour(Clothes? worn, int limb)
    {
        if (worn is null) return 1f;
        float f = 1f;
        if (limb is 0 or 1 && worn.pants != -1) f *= ClothingTable.damageFactor(worn.pants);
        if (limb is 2 or 3 or 5 && worn.shirt != -1) f *= ClothingTable.damageFactor(worn.shirt);
        if (limb == 4 && worn.hat != -1) f *= ClothingTable.damageFactor(worn.hat);
        if (limb == 5 && worn.vest != -1) f *= ClothingTable.damageFactor(worn.vest);
        return f;
    }
}
