using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// What every held thing that strikes shares: on the owner the swing (one per press, its hit halfway through the
/// clip) or the continuous action (every 0.1 s while held), the ray from the eye, the surface's answer, and the
/// call naming what was hit; on the master the check of that call against what the holder really holds and
/// where it really stands, and the damage. The six tools differ only in the table of what they hit and how.
/// </summary>
public abstract class MeleeTool : Useable
{
    private const string LOG = "Melee";

    /// <summary>Reach on players (the blowtorch's is longer), on barricades and structures, and the lag margin on top.</summary>
    public const float PLAYER_REACH = 3f, REPAIR_REACH = 10f, PLACED_REACH = 5f, REACH_MARGIN = 1f;

    public bool inUse;
    public bool swinging;
    public float lastUse = float.MinValue;
    public bool strongRequested;
    public bool strongSwing;

    public static RaycastHit hit;

    internal static void resetStatics() => hit = default;

    /// <summary>The tool swings once per press; false for the ones that act while the primary is held.</summary>
    protected virtual bool swings => true;

    /// <summary>The tool has a strong swing on the secondary action.</summary>
    protected virtual bool hasStrong => true;

    /// <summary>The verb of the hit message, before the limb.</summary>
    protected virtual string verb => "You were chopped in the ";

    protected static float now => Time.RealtimeSinceStartup;
    private static int held => Equipment.id;

    // ---- the owner --------------------------------------------------------------------------------------------

    public override void equip() => Viewmodel.play("equip");

    public override void startPrimary()
    {
        if (!swings)
        {
            inUse = true;
            Viewmodel.play("start");
            return;
        }
        if (inUse) return;
        strongRequested = false;
        inUse = true;
    }

    public override void startSecondary()
    {
        if (!swings || !hasStrong || inUse) return;
        strongRequested = true;
        inUse = true;
    }

    public override void stopPrimary()
    {
        if (swings) return;
        inUse = false;
        Viewmodel.play("stop");
    }

    /// <summary>Stamina a strong swing costs: less the more enduring the player.</summary>
    public static int strongCost(float endurance) => 10 - (int)(10f * endurance);

    private string clip(bool strong) => strong && hasStrong ? "swingStrong" : "swingWeak";

    public override void tick()
    {
        if (!swings)
        {
            if (!inUse || now - lastUse <= 0.1f) return;
            lastUse = now;
            shake();
            strike();
            return;
        }
        if (swinging && now - lastUse > 0.5f * Viewmodel.length(clip(strongSwing)))
        {
            swinging = false;
            strike();
        }
        if (!inUse) return;
        int cost = strongCost(Player.skills?.endurance ?? 0f);
        bool canStart = (!strongRequested || (Player.life?.stamina ?? 0) >= cost)
            && now - lastUse > Viewmodel.length(clip(strongSwing)) && mayStart();
        inUse = false;
        if (!canStart) return;
        if (strongRequested) Player.life?.exhaust(cost);
        strongSwing = strongRequested && hasStrong;
        lastUse = now;
        swinging = true;
        Viewmodel.play(clip(strongSwing));
        switch (Stance.state)
        {
            case Stance.STANDING: Player.play("standMelee"); break;
            case Stance.CROUCHING: Player.play("crouchMelee"); break;
            case Stance.PRONE: Player.play("proneMelee"); break;
        }
    }

    /// <summary>Whether a swing may start now (the plain weapons cannot be swung from a seat).</summary>
    protected virtual bool mayStart() => true;

    /// <summary>The view shakes while a motor tool runs.</summary>
    protected virtual void shake() { }

    /// <summary>The hit moment: the swing's sound, the ray, the surface's answer, and the call for what was hit.</summary>
    private void strike()
    {
        if (Camera.Main is not { } camera) return;
        var t = camera.Transform;
        NetworkSounds.askSound("Sounds/Items/" + ItemSounds.getBaseId(held).ToString(CultureInfo.InvariantCulture) + "/use",
            t.Position + t.Forward * 0.5f, 0.25f, GameRandom.Range(0.9f, 1.1f), 1f);
        if (!Physics.Raycast(new Ray(t.Position - t.Forward * 0.5f, t.Forward), out hit, MeleeStats.getRange(held) + 0.5f, LayerMasks.attack,
                TriggerInteraction.Collide) || hit.Collider is null) return;
        feedback(hit);
        route(hit);
    }

    protected virtual void feedback(RaycastHit at)
    {
        var target = at.Collider!.GameObject;
        var (effect, sound) = Equipment.impact(at.Point.Y < Ocean.level, target.Name, at.Collider.MaterialName);
        if (sound is not null)
        {
            if (this is Axe && effect == "Effects/cloth") sound = "Sounds/Impacts/rock";
            NetworkSounds.askSound(sound, at.Point, 0.5f, GameRandom.Range(0.9f, 1.1f), 0.25f);
            NetworkEffects.askEffect(effect!, at.Point + at.Normal * 0.05f, VectorMath.LookRotation(at.Normal), -1f);
        }
        if (leavesMark && (target.Name == "ground" || target.Tag is "Prop" or "World" or "Environment" or "Global"))
        {
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, GameRandom.Range(0, 360) * MathF.PI / 180f);
            NetworkEffects.askEffect("Effects/hole", at.Point + at.Normal * GameRandom.Range(0.04f, 0.06f), VectorMath.LookRotation(at.Normal) * roll, 20f);
        }
    }

    /// <summary>The swing leaves a mark on the world's surfaces (the motor tools do not).</summary>
    protected virtual bool leavesMark => swings;

    /// <summary>Which kinds of target the tool hits, by the collider's tag.</summary>
    protected virtual bool hitsResources => false;
    protected virtual bool resourceIsRock => false;
    protected virtual bool hitsPlaced => true;
    protected virtual bool hitsVehicles => true;

    private void route(RaycastHit at)
    {
        var target = at.Collider!.GameObject;
        bool strong = strongSwing;
        switch (target.Tag)
        {
            case "Resource":
                if (!hitsResources || (resourceIndex(target) ?? CombatTargets.resourceIndex(at.Collider)) is not int index || index < 0) return;
                if (CombatTargets.isRock(index, target) != resourceIsRock) return;
                HUDGame.lastHitmarker = now;
                send(nameof(swingResource), () => swingResource(index, strong), index, strong);
                return;
            case "Barricade" or "Structure":
            {
                if (!hitsPlaced) return;
                HUDGame.lastStructmarker = now;
                var p = target.Transform.Parent?.Position ?? target.Transform.Position;
                if (target.Tag == "Barricade") send(nameof(swingBarricade), () => swingBarricade(p, strong), p, strong);
                else send(nameof(swingStructure), () => swingStructure(p, strong), p, strong);
                return;
            }
            case Player.TAG_ENEMY:
            {
                if (!ServerConfig.pvp) return;
                if (HitZones.getOwner(target)?.GetComponent<Player>() is not { } victim || victim.action == 4 || victim.owner is not { } user) return;
                if (PlayerSettings.clan.Length > 0 && PlayerSettings.clanHash == user.clan) return;
                int limb = HitZones.getLimb(target);
                HUDGame.lastHitmarker = now;
                send(nameof(swingPlayer), () => swingPlayer(user.id, limb, strong), user.id, limb, strong);
                return;
            }
            case "Animal":
            {
                if (HitZones.getOwner(target) is not { } creature || CombatTargets.livingCreatureView(creature) is not int id) return;
                int limb = HitZones.getLimb(target);
                HUDGame.lastHitmarker = now;
                send(nameof(swingAnimal), () => swingAnimal(id, limb, strong), id, limb, strong);
                return;
            }
            case "Vehicle":
                if (!hitsVehicles || vehicleTarget(target) is not int vehicle) return;
                HUDGame.lastHitmarker = now;
                send(nameof(swingVehicle), () => swingVehicle(vehicle, strong), vehicle, strong);
                return;
        }
    }

    /// <summary>The view id of a hit vehicle this tool acts on: one with health left in a PvP room.</summary>
    protected virtual int? vehicleTarget(GameObject part) => ServerConfig.pvp ? CombatTargets.intactVehicleView(part) : null;

    /// <summary>A tree's or rock's slot: the number after the first "_" of its parent's name ("resource_12").</summary>
    public static int? resourceIndex(GameObject part)
    {
        string name = part.Transform.Parent?.Name ?? "";
        int cut = name.IndexOf('_');
        return cut >= 0 && int.TryParse(name.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index) ? index : null;
    }

    /// <summary>The strong flag travels only for the tools that have a strong swing.</summary>
    private void send(string call, Action here, params object[] args)
    {
        if (NetworkManager.isMaster)
        {
            here();
            return;
        }
        if (!hasStrong) args = args[..^1];
        GetComponent<Player>()?.view?.Call(call, RpcTarget.MasterClient, args);
    }

    // ---- the master ---------------------------------------------------------------------------------------

    /// <summary>Hits one holder may report at once after a lull, however quick the tool: two swings bunched by the network.</summary>
    public const float HIT_BURST = 2f;

    private Player? attacker => GetComponent<Player>();
    private bool attackerDead => GetComponent<Life>() is not { dead: false };
    private bool mastersOwn => Player.model is { } own && ReferenceEquals(own, GameObject);
    private int tool => mastersOwn ? Equipment.id : serverId;
    private string attackerName => attacker?.owner?.name ?? GameObject.Name;

    /// <summary>
    /// A hit call from this avatar's owner may go on: the attacker lives, still holds the tool the master's check
    /// accepted, and hits no faster than the tool strikes: one swing a weak swing's clip (the quickest a swing
    /// starts again), or one blow each 0.1 s of a motor tool, with a second's worth saved for a network stall.
    /// The pace is the avatar's: a re-equip gives no fresh allowance.
    /// </summary>
    private bool fromAttacker(RemoteCallInfo info, string call, bool strong = false)
    {
        if (!NetworkManager.isMaster || retired) return false;
        if (!info.Sender.IsMasterClient && !NetworkTrust.fromOwner(attacker?.network, info, call)) return false;
        if (attackerDead) return false;
        if (GetComponent<Inventory>() is not { } bag || !bag.inGrid(serverCell.x, serverCell.y) || bag.items[serverCell.x, serverCell.y].getId() != serverId)
        {
            Log.Debug(LOG, $"\"{call}\" from {attackerName}, who no longer holds the tool; ignored");
            return false;
        }
        if (GetComponent<Equipment>() is not { } hands || !strikeAllowed(hands.strikes, strong))
        {
            Log.Debug(LOG, $"\"{call}\" from {attackerName} comes faster than the tool strikes; ignored");
            return false;
        }
        return true;
    }

    /// <summary>The master's pace of one holder's hits: a token every <paramref name="interval"/> seconds, a stall's worth saved.</summary>
    internal static bool hitAllowed(HandPace pace, float t, float interval, float cost = 1f, float burst = 0f)
    {
        interval = Math.Max(0.05f, interval);
        return pace.take(t, interval, Math.Max(burst, HandPace.stallBurst(interval, HIT_BURST)), cost);
    }

    /// <summary>
    /// A swing takes as long as its clip: a strong blow costs its longer clip in weak swings, so a holder who calls
    /// every blow strong lands them no faster than strong swings play. The burst holds a stall's worth of either.
    /// </summary>
    private bool strikeAllowed(HandPace pace, bool strong)
    {
        if (!swings) return hitAllowed(pace, now, 0.1f);
        float weak = Math.Max(0.05f, ArmLength("swingWeak"));
        if (!(strong && hasStrong)) return hitAllowed(pace, now, weak);
        float cost = Math.Max(1f, ArmLength("swingStrong") / weak);
        return hitAllowed(pace, now, weak, cost, HandPace.stallBurst(weak * cost, HIT_BURST) * cost);
    }

    private float ArmLength(string clip) => Content.ArmClips.length(EquipAnimations.getModelId(serverId), clip);

    private bool within(Vector3 target, float reach, string call)
    {
        if (Vector3.Distance(Transform.Position, target) < reach + REACH_MARGIN) return true;
        Log.Debug(LOG, $"\"{call}\" from {attackerName} names a target out of reach; ignored");
        return false;
    }

    private float strongFactor(bool strong) => hasStrong && strong ? 1.5f : 1f;
    private float warrior => GetComponent<Skills>()?.warrior ?? 0f;
    private int damageBase => MeleeStats.getDamage(tool);

    [RemoteCallable]
    public void swingPlayer(string userId, int limb, bool strong, RemoteCallInfo info)
    {
        if (fromAttacker(info, nameof(swingPlayer), strong)) swingPlayer(userId, limb, strong);
    }

    [RemoteCallable]
    public void swingPlayer(string userId, int limb, RemoteCallInfo info)
    {
        if (fromAttacker(info, nameof(swingPlayer))) swingPlayer(userId, limb, false);
    }

    public void swingPlayer(string userId, int limb, bool strong)
    {
        if (attackerDead || !ServerConfig.pvp) return;
        if (NetworkUserList.findUserByID(userId) is not { avatar: { } avatar } victim || ReferenceEquals(avatar, GameObject)) return;
        if (avatar.GetComponent<Life>() is not { dead: false } life) return;
        if (attacker?.owner is { clan.Length: > 0 } me && victim.clan == me.clan) return;
        float reach = this is Repair ? REPAIR_REACH : PLAYER_REACH;
        // The reach is strict: 2.99 m hits, 3 m does not. Both ends are the master's own copies of the avatars, so no
        // lag margin: that is only for a place one end claims.
        if (Vector3.Distance(avatar.Transform.Position, Transform.Position) >= reach)
        {
            Log.Debug(LOG, $"\"{nameof(swingPlayer)}\" from {attackerName} names a player out of reach; ignored");
            return;
        }
        float theirs = avatar.GetComponent<Skills>()?.warrior ?? 0f;
        float amount = playerDamage(LimbDamage.getPlayerFactor(limb), damageBase, warrior, theirs, Equipment.armour(avatar.GetComponent<Clothes>(), limb), strongFactor(strong));
        string name = ItemNames.getName(tool);
        if (this is Repair) name = name.ToLowerInvariant();
        life.damage((int)amount, $"{verb}{LimbDamage.limbName(limb)} with the {name} by {attackerName}!");
        if (life.dead && now - victim.spawnTime > ReputationRank.graceTime)
        {
            if (attacker?.network is { } p) NetworkHandler.offsetReputation(p, victim.reputation < 0 ? 1 : -1);
            tellOwner(KillNotices.PLAYER);
        }
    }

    /// <summary>The damage of a blow on a player before truncation; the flashlight's order of factors differs, to the same value up to rounding.</summary>
    public virtual float playerDamage(float limbFactor, int d, float mine, float theirs, float armour, float strong) =>
        strong * (limbFactor * d * (1f + 0.4f * mine) * (1f - 0.4f * theirs) * armour);

    [RemoteCallable]
    public void swingAnimal(int viewId, int limb, bool strong, RemoteCallInfo info)
    {
        if (fromAttacker(info, nameof(swingAnimal), strong)) swingAnimal(viewId, limb, strong);
    }

    [RemoteCallable]
    public void swingAnimal(int viewId, int limb, RemoteCallInfo info)
    {
        if (fromAttacker(info, nameof(swingAnimal))) swingAnimal(viewId, limb, false);
    }

    public void swingAnimal(int viewId, int limb, bool strong)
    {
        if (attackerDead || CombatTargets.creature(viewId) is not { } creature) return;
        if (!mastersOwn && !within(creature.Transform.Position, MeleeStats.getRange(serverId) + 0.5f, nameof(swingAnimal))) return;
        float amount = strongFactor(strong) * (LimbDamage.getAnimalFactor(limb) * ((1f + 0.4f * warrior) * damageBase));
        if (!CombatTargets.damageCreature(creature, (int)amount, out int xp, out bool zombie)) return;
        GetComponent<Skills>()?.learn(GameRandom.Range(xp - 1, xp + 2));
        tellOwner(zombie ? KillNotices.ZOMBIE : KillNotices.ANIMAL);
    }

    [RemoteCallable]
    public void swingVehicle(int viewId, bool strong, RemoteCallInfo info)
    {
        if (fromAttacker(info, nameof(swingVehicle), strong)) swingVehicle(viewId, strong);
    }

    [RemoteCallable]
    public void swingVehicle(int viewId, RemoteCallInfo info)
    {
        if (fromAttacker(info, nameof(swingVehicle))) swingVehicle(viewId, false);
    }

    public virtual void swingVehicle(int viewId, bool strong)
    {
        if (attackerDead || !ServerConfig.pvp || !hitsVehicles || CombatTargets.vehicle(viewId) is not { } vehicle) return;
        if (!mastersOwn && !within(vehicle.Transform.Position, PLACED_REACH, nameof(swingVehicle))) return;
        CombatTargets.damageVehicle(viewId, (int)(strongFactor(strong) * ((1f + 0.4f * warrior) * damageBase * 0.2f)));
    }

    [RemoteCallable]
    public void swingBarricade(Vector3 position, bool strong, RemoteCallInfo info)
    {
        if (fromAttacker(info, nameof(swingBarricade), strong)) swingBarricade(position, strong);
    }

    [RemoteCallable]
    public void swingBarricade(Vector3 position, RemoteCallInfo info)
    {
        if (fromAttacker(info, nameof(swingBarricade))) swingBarricade(position, false);
    }

    public void swingBarricade(Vector3 position, bool strong)
    {
        if (placedAmount(position, strong) is int amount) CombatTargets.damageBarricade(position, amount);
    }

    [RemoteCallable]
    public void swingStructure(Vector3 position, bool strong, RemoteCallInfo info)
    {
        if (fromAttacker(info, nameof(swingStructure), strong)) swingStructure(position, strong);
    }

    [RemoteCallable]
    public void swingStructure(Vector3 position, RemoteCallInfo info)
    {
        if (fromAttacker(info, nameof(swingStructure))) swingStructure(position, false);
    }

    public void swingStructure(Vector3 position, bool strong)
    {
        if (placedAmount(position, strong) is int amount) CombatTargets.damageStructure(position, amount);
    }

    private int? placedAmount(Vector3 position, bool strong)
    {
        if (attackerDead || !hitsPlaced || !float.IsFinite(position.X + position.Y + position.Z)) return null;
        if (Vector3.Distance(Transform.Position, position) >= PLACED_REACH) return null;
        return (int)(strongFactor(strong) * ((1f + 0.4f * warrior) * damageBase * 0.25f));
    }

    [RemoteCallable]
    public void swingResource(int index, bool strong, RemoteCallInfo info)
    {
        if (fromAttacker(info, nameof(swingResource), strong)) swingResource(index, strong);
    }

    [RemoteCallable]
    public void swingResource(int index, RemoteCallInfo info)
    {
        if (fromAttacker(info, nameof(swingResource))) swingResource(index, false);
    }

    public void swingResource(int index, bool strong)
    {
        if (attackerDead || !hitsResources || CombatTargets.resource(index) is not { } resource) return;
        if (CombatTargets.isRock(index, resource) != resourceIsRock) return;
        if (!mastersOwn && !within(resource.Transform.Position, MeleeStats.getRange(serverId) + 1.5f, nameof(swingResource))) return;
        CombatTargets.chop(index, resourceAmount(strong, GetComponent<Skills>()?.miner ?? 0f), GameObject);
    }

    /// <summary>How much one blow takes off a tree or rock.</summary>
    public virtual int resourceAmount(bool strong, float miner) => (int)((strong ? 15f : 10f) * (1f + 0.5f * miner));

    protected void tellOwner(string call) => KillNotices.tell(GameObject, call);
}

/// <summary>Knives, bats, hammers and the rest: no swing from a seat.</summary>
public class Melee : MeleeTool
{
    protected override bool mayStart() => Movement.vehicle is null;
}

/// <summary>Fells trees; cloth sounds like rock under it.</summary>
public class Axe : MeleeTool
{
    protected override bool hitsResources => true;
}

/// <summary>Breaks rocks.</summary>
public class Pick : MeleeTool
{
    protected override bool hitsResources => true;
    protected override bool resourceIsRock => true;
}

/// <summary>Cuts trees while held, shaking the view; leaves no mark.</summary>
public class Chainsaw : MeleeTool
{
    protected override bool swings => false;
    protected override bool hasStrong => false;
    protected override bool hitsResources => true;

    protected override void shake()
    {
        Viewmodel.offset_x = GameRandom.Range(-0.02f, 0.02f);
        Viewmodel.offset_y = GameRandom.Range(-0.02f, 0.02f);
        Viewmodel.offset_z = GameRandom.Range(-0.02f, 0.02f);
    }

    public override int resourceAmount(bool strong, float miner) => 3;
}

/// <summary>The blowtorch: mends vehicles while held, burns whoever stands in its flame.</summary>
public class Repair : MeleeTool
{
    protected override bool swings => false;
    protected override bool hasStrong => false;
    protected override bool hitsPlaced => false;
    protected override string verb => "You were burned in the ";

    public override void startPrimary()
    {
        base.startPrimary();
        flame(true);
    }

    public override void stopPrimary()
    {
        base.stopPrimary();
        flame(false);
    }

    public override void dequip() => flame(false);

    private static void flame(bool on)
    {
        if (Equipment.model?.Transform.Find("bluefire")?.GetComponent<ParticleEmitter>() is not { } fire) return;
        if (on) fire.Play();
        else fire.Stop();
    }

    protected override void feedback(RaycastHit at) =>
        NetworkEffects.askEffect("Effects/repair", at.Point + at.Normal * 0.05f, VectorMath.LookRotation(at.Normal), -1f);

    protected override int? vehicleTarget(GameObject part) => CombatTargets.damagedVehicleView(part);

    public override void swingVehicle(int viewId, bool strong)
    {
        if (GetComponent<Life>() is not { dead: false } || CombatTargets.vehicle(viewId) is not { } vehicle) return;
        if (Vector3.Distance(vehicle.Transform.Position, Transform.Position) >= REPAIR_REACH + REACH_MARGIN) return;
        CombatTargets.healVehicle(viewId, 1);
    }
}
