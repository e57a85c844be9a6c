using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The master's copy of a gun on the shooter's avatar: the attachment, loading, fire-mode and light requests, and
/// every reported shot, checked against the gun's rounds in the master's own inventory record before its damage.
/// </summary>
public partial class Gun
{
    /// <summary>Metres a reported target may stand beyond the gun's reach: the shooter's lag and the target's.</summary>
    public const float REACH_MARGIN = 8f;

    /// <summary>Shots a gun may report at once after a lull, however quick it fires: a burst bunched by the network.</summary>
    public const float SHOT_BURST = 3f;

    public const float STAB_REACH = 5f;

    private Player? shooter => GetComponent<Player>();
    private Inventory? shooterBag => GetComponent<Inventory>();
    private bool shooterDead => GetComponent<Life>() is not { dead: false };

    /// <summary>The hands of this avatar on the master, where its paces and owed arrows live.</summary>
    private Equipment? hands => GetComponent<Equipment>();

    /// <summary>This avatar is the master's own player, whose calls come straight from its own gun.</summary>
    private bool mastersOwn => Player.model is { } own && ReferenceEquals(own, GameObject);

    /// <summary>The gun this avatar holds as the master knows it: the one its held-item check accepted.</summary>
    private int shooterGun => mastersOwn ? Equipment.id : serverId;

    private string shooterName => shooter?.owner?.name ?? GameObject.Name;

    /// <summary>Master: a request of this avatar's owner on this avatar, from a holder who is alive.</summary>
    private bool fromShooter(RemoteCallInfo info, string call)
    {
        if (!NetworkManager.isMaster || retired) return false;
        if (!info.Sender.IsMasterClient && !NetworkTrust.fromOwner(shooter?.network, info, call)) return false;
        return true;
    }

    /// <summary>A cell of the master's record of this inventory that holds the gun its check accepted; false with a debug line otherwise.</summary>
    private bool gunCell(int x, int y, string call, out ItemStack cell, out GunState state)
    {
        cell = default;
        state = GunState.empty;
        if (shooterBag is not { } bag || !bag.inGrid(x, y))
        {
            Log.Debug(LOG, $"\"{call}\" names cell ({x}, {y}) outside {shooterName}'s grid; ignored");
            return false;
        }
        cell = bag.items[x, y];
        if (!mastersOwn && (cell.getId() != serverId || serverCell != new GridPoint(x, y)))
        {
            Log.Debug(LOG, $"\"{call}\" names cell ({x}, {y}) of {shooterName}, which is not the gun in hand; ignored");
            return false;
        }
        if (ItemCategory.getCategory(cell.getId()) != 7 || !GunState.tryParse(cell.getState(), out state))
        {
            Log.Debug(LOG, $"\"{call}\": cell ({x}, {y}) of {shooterName} holds no readable gun; ignored");
            return false;
        }
        return true;
    }

    private void write(int x, int y, GunState state)
    {
        var bag = shooterBag!;
        bag.items[x, y].setState(state.ToString());
    }

    /// <summary>Tells the owner to show the gun afresh ("attach"), or does it here for the master's own player.</summary>
    private void tellAttach()
    {
        if (mastersOwn) attach();
        else if (shooter is { view: { } view, network: { } owner }) view.Call(nameof(attach), owner);
    }

    private void tellReload()
    {
        if (mastersOwn) reload();
        else if (shooter is { view: { } view, network: { } owner }) view.Call(nameof(reload), owner);
    }

    [RemoteCallable]
    public void attach(RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(attach)) && ReferenceEquals(Equipment.useable, this)) attach();
    }

    [RemoteCallable]
    public void reload(RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(reload)) && ReferenceEquals(Equipment.useable, this)) reload();
    }

    // ---- attachments ---------------------------------------------------------------------------------------

    [RemoteCallable]
    public void setSight(int x, int y, int cx, int cy, RemoteCallInfo info)
    {
        if (fromShooter(info, nameof(setSight))) setSight(x, y, cx, cy);
    }

    [RemoteCallable]
    public void setTactical(int x, int y, int cx, int cy, RemoteCallInfo info)
    {
        if (fromShooter(info, nameof(setTactical))) setTactical(x, y, cx, cy);
    }

    [RemoteCallable]
    public void setBarrel(int x, int y, int cx, int cy, RemoteCallInfo info)
    {
        if (fromShooter(info, nameof(setBarrel))) setBarrel(x, y, cx, cy);
    }

    public void setSight(int x, int y, int cx, int cy) => setSlot(x, y, cx, cy, 9, nameof(setSight));
    public void setTactical(int x, int y, int cx, int cy) => setSlot(x, y, cx, cy, 11, nameof(setTactical));
    public void setBarrel(int x, int y, int cx, int cy) => setSlot(x, y, cx, cy, 12, nameof(setBarrel));

    /// <summary>Takes off the fitted attachment of a slot (given back), then fits the one of cell (cx, cy) when it is of the slot's kind.</summary>
    private void setSlot(int x, int y, int cx, int cy, int kind, string call)
    {
        if (shooterDead || !gunCell(x, y, call, out _, out var state)) return;
        var bag = shooterBag!;
        if (cx != -1 && !bag.inGrid(cx, cy)) return;
        var read = state;
        if (state.slot(kind) != GunState.NONE)
        {
            int removed = state.slot(kind);
            state = state.withSlot(kind, GunState.NONE);
            write(x, y, state);
            bag.tryAddItem(removed, 1);
        }
        if (cx != -1)
        {
            var candidate = bag.items[cx, cy];
            if (!candidate.isEmpty && ItemCategory.getCategory(candidate.getId()) == kind)
            {
                write(x, y, read.withSlot(kind, candidate.getId()));
                bag.deleteItem(cx, cy);
            }
            bag.syncItem(x, y);
            bag.syncItem(cx, cy);
        }
        else bag.syncItem(x, y);
        tellAttach();
    }

    // ---- loading -------------------------------------------------------------------------------------------

    [RemoteCallable]
    public void setMagazine(int x, int y, int cx, int cy, RemoteCallInfo info)
    {
        if (fromShooter(info, nameof(setMagazine))) setMagazine(x, y, cx, cy);
    }

    public void setMagazine(int x, int y, int cx, int cy)
    {
        if (shooterDead || !gunCell(x, y, nameof(setMagazine), out var gunItem, out var state)) return;
        var bag = shooterBag!;
        int gun = gunItem.getId();
        if (cx == -1)
        {
            if (state.magazine != GunState.NONE) unload(bag, ref state, x, y);
            bag.syncItem(x, y);
            tellReload();
            tellAttach();
            return;
        }
        if (!bag.inGrid(cx, cy)) return;
        var source = bag.items[cx, cy];
        int r = state.rounds, m = state.magazine;
        if (m != GunState.NONE && r >= AmmoStats.getCapacity(gun, m) && source.getId() == m && source.getAmount() == r + 1) return;
        int id = source.getId();
        // Only what the gun takes, and only where it holds a round: a forged call loads no slug into a rifle.
        if (!source.isEmpty && (!AmmoStats.getGunCompatible(gun, id) || AmmoStats.getCapacity(gun, id) < 1))
        {
            Log.Debug(LOG, $"\"{nameof(setMagazine)}\" from {shooterName} loads {id}, which gun {gun} does not take; ignored");
            return;
        }
        switch (source.isEmpty ? -1 : ItemCategory.getCategory(id))
        {
            case 10:
            {
                int loaded = Math.Min(source.getAmount() - 1, AmmoStats.getCapacity(gun, id));
                // The old magazine comes back first, into the first free cell (or at the feet when there is none),
                // and only then does the new one leave its cell.
                if (m != GunState.NONE) unload(bag, ref state, x, y);
                bag.deleteItem(cx, cy);
                state = state with { rounds = loaded, magazine = id };
                write(x, y, state);
                break;
            }
            case 25 when id == m:
                if (r >= AmmoStats.getCapacity(gun, id)) break;
                state = state with { rounds = r + 1 };
                write(x, y, state);
                bag.useItem(cx, cy);
                break;
            case 25:
                if (m != GunState.NONE && r > 0) bag.tryAddItem(m, r, "");
                state = state with { rounds = 1, magazine = id };
                write(x, y, state);
                bag.useItem(cx, cy);
                break;
        }
        bag.syncItem(x, y);
        bag.syncItem(cx, cy);
        tellReload();
        tellAttach();
    }

    /// <summary>
    /// Empties the gun: loose rounds back as one stack, a magazine back as one magazine holding what was left in it
    /// (an empty one falls at the player's feet).
    /// </summary>
    private void unload(Inventory bag, ref GunState state, int x, int y)
    {
        int r = state.rounds, m = state.magazine;
        state = state with { rounds = 0, magazine = GunState.NONE };
        write(x, y, state);
        if (ItemCategory.getCategory(m) == 25)
        {
            if (r > 0) bag.tryAddItem(m, r, "");
        }
        else if (r >= 1) bag.tryAddItem(m, r + 1, ItemStates.getDefaultState(m));
        else SpawnItems.drop(m, 1, "", Transform.Position);
    }

    [RemoteCallable]
    public void setFiremode(int x, int y, int mode, RemoteCallInfo info)
    {
        if (!fromShooter(info, nameof(setFiremode))) return;
        // Only a mode the gun in hand has: a forged one would be kept in its state and in the save.
        if (!hasMode(shooterGun, mode))
        {
            Log.Debug(LOG, $"\"{nameof(setFiremode)}\" from {shooterName} asks mode {mode}, which gun {shooterGun} lacks; ignored");
            return;
        }
        setFiremode(x, y, mode);
    }

    public static bool hasMode(int gun, int mode) => mode switch
    {
        0 => GunStats.hasFireMode0(gun),
        1 => GunStats.hasFireMode1(gun),
        2 => GunStats.hasFireMode2(gun),
        _ => false,
    };

    public void setFiremode(int x, int y, int mode)
    {
        if (shooterDead || !gunCell(x, y, nameof(setFiremode), out _, out var state)) return;
        write(x, y, state with { firemode = mode });
        shooterBag!.syncItem(x, y);
        tellAttach();
    }

    [RemoteCallable]
    public void setOn(int x, int y, bool on, RemoteCallInfo info)
    {
        if (fromShooter(info, nameof(setOn))) setOn(x, y, on);
    }

    public void setOn(int x, int y, bool on)
    {
        if (shooterDead || !gunCell(x, y, nameof(setOn), out _, out var state)) return;
        write(x, y, state with { on = on });
        shooterBag!.syncItem(x, y);
        tellAttach();
    }

    // ---- shots ---------------------------------------------------------------------------------------------

    /// <summary>
    /// The ammunition check behind every reported projectile: a many-projectile shell is counted once per
    /// shell, anything else per call; the round comes out of the master's own record. False when none is left.
    /// </summary>
    public bool shoot(int x, int y)
    {
        if (!gunCell(x, y, nameof(shoot), out _, out var state)) return false;
        if (ItemCategory.getCategory(state.magazine) == 25 && hands is { } h)
        {
            // Counted with the avatar: a re-equip does not start a shell's pellets again for free.
            h.pellets++;
            if (h.pellets < GunStats.getPellets(state.magazine)) return true;
            h.pellets = 0;
        }
        if (state.rounds < 1) return false;
        write(x, y, state with { rounds = state.rounds - 1 });
        if (state.magazine == ARROW) owe(hands);
        shooterBag!.syncItem(x, y);
        tellAttach();
        return true;
    }

    /// <summary>
    /// A shot call may go on: from a living shooter, for the gun really held, no faster than the gun fires over
    /// a second, so the shots a network stall bunched all pass while a flood does not; the rounds in the master's
    /// record bound the rest. A many-projectile shell spends one shot per shell. The pace is the avatar's.
    /// </summary>
    private bool shotAllowed(int x, int y, string call)
    {
        if (shooterDead) return false;
        if (!gunCell(x, y, call, out _, out var state)) return false;
        if (mastersOwn) return true;
        int pellets = Math.Max(1, GunStats.getPellets(state.magazine));
        float interval = Math.Max(0.05f, GunStats.getFireInterval(serverId));
        float cost = 1f / pellets;
        if (hands is not { } h || !h.shots.take(now, interval, HandPace.stallBurst(interval, SHOT_BURST), cost))
        {
            Log.Debug(LOG, $"\"{call}\" from {shooterName} comes faster than gun {serverId} fires; ignored");
            return false;
        }
        return true;
    }

    /// <summary>The spent check failed: the shooter is kicked with the room told why; the master's own player cannot be.</summary>
    private void cheated()
    {
        if (mastersOwn || shooter?.network is not { } who) return;
        RoomControl.kickPlayer(who, $"Kicking {shooterName} for cheating their ammo.");
    }

    /// <summary>A target this far from the shooter is within what the held gun reaches (plus the lag margin).</summary>
    private bool withinReach(Vector3 target, float reach, string call)
    {
        if (Vector3.Distance(Transform.Position, target) <= reach + REACH_MARGIN) return true;
        Log.Debug(LOG, $"\"{call}\" from {shooterName} names a target beyond the gun's reach; ignored");
        return false;
    }

    private float gunReach => GunStats.getMaxDistance(shooterGun);

    /// <summary>Multiplies by ten for the single-projectile shell, read after the round was spent.</summary>
    private float shellFactor(int x, int y) =>
        shooterBag is { } bag && bag.inGrid(x, y) && GunState.tryParse(bag.items[x, y].getState(), out var s) && s.magazine == 25002 ? 10f : 1f;

    [RemoteCallable]
    public void shootPlayer(int x, int y, string userId, int limb, RemoteCallInfo info)
    {
        if (fromShooter(info, nameof(shootPlayer))) shootPlayer(x, y, userId, limb);
    }

    public void shootPlayer(int x, int y, string userId, int limb)
    {
        if (shooterDead || !ServerConfig.pvp) return;
        var victim = NetworkUserList.findUserByID(userId);
        // A target that is not there or out of reach is dropped before the round is counted: no honest shot names it.
        if (victim?.avatar is { } far && !ReferenceEquals(far, GameObject) && !withinReach(far.Transform.Position, gunReach, nameof(shootPlayer))) return;
        if (!shotAllowed(x, y, nameof(shootPlayer))) return;
        if (!shoot(x, y))
        {
            cheated();
            return;
        }
        if (hurtablePlayer(victim) is not { } life) return;
        float damage = GunStats.getDamage(shooterGun) * LimbDamage.getPlayerFactor(limb) * shellFactor(x, y);
        damage *= Equipment.armour(victim!.avatar!.GetComponent<Clothes>(), limb);
        life.damage((int)damage, $"You were shot in the {LimbDamage.limbName(limb)} with the {ItemNames.getName(shooterGun)} by {shooterName}!");
        killAccounting(victim, life);
    }

    /// <summary>A victim's life when the shooter may hurt it: there, not the shooter, alive, not of the shooter's clan.</summary>
    private Life? hurtablePlayer(NetworkUser? victim)
    {
        if (victim?.avatar is not { } avatar || ReferenceEquals(avatar, GameObject)) return null;
        if (avatar.GetComponent<Life>() is not { dead: false } life) return null;
        if (shooter?.owner is { clan.Length: > 0 } me && victim.clan == me.clan) return null;
        return life;
    }

    private void killAccounting(NetworkUser victim, Life life)
    {
        if (!life.dead || now - victim.spawnTime <= ReputationRank.graceTime) return;
        if (shooter?.network is { } p) NetworkHandler.offsetReputation(p, victim.reputation < 0 ? 1 : -1);
        tellOwner(KillNotices.PLAYER);
    }

    [RemoteCallable]
    public void shootAnimal(int x, int y, int viewId, int limb, RemoteCallInfo info)
    {
        if (fromShooter(info, nameof(shootAnimal))) shootAnimal(x, y, viewId, limb);
    }

    public void shootAnimal(int x, int y, int viewId, int limb)
    {
        if (shooterDead) return;
        var creature = CombatTargets.creature(viewId);
        if (creature is not null && !withinReach(creature.Transform.Position, gunReach, nameof(shootAnimal))) return;
        if (!shotAllowed(x, y, nameof(shootAnimal))) return;
        if (!shoot(x, y))
        {
            cheated();
            return;
        }
        if (creature is null) return;
        float damage = GunStats.getDamage(shooterGun) * LimbDamage.getAnimalFactor(limb) * shellFactor(x, y);
        if (CombatTargets.damageCreature(creature, (int)damage, out int xp, out bool zombie)) creatureKilled(xp, zombie, xp - 1, xp + 2);
    }

    private void creatureKilled(int xp, bool zombie, int low, int highExclusive)
    {
        GetComponent<Skills>()?.learn(GameRandom.Range(low, highExclusive));
        tellOwner(zombie ? KillNotices.ZOMBIE : KillNotices.ANIMAL);
    }

    [RemoteCallable]
    public void shootVehicle(int x, int y, int viewId, RemoteCallInfo info)
    {
        if (fromShooter(info, nameof(shootVehicle))) shootVehicle(x, y, viewId);
    }

    public void shootVehicle(int x, int y, int viewId)
    {
        if (shooterDead || !ServerConfig.pvp) return;
        var target = CombatTargets.vehicle(viewId);
        if (target is not null && !withinReach(target.Transform.Position, gunReach, nameof(shootVehicle))) return;
        if (!shotAllowed(x, y, nameof(shootVehicle))) return;
        if (!shoot(x, y))
        {
            cheated();
            return;
        }
        if (target is null) return;
        CombatTargets.damageVehicle(viewId, (int)(GunStats.getDamage(shooterGun) * 0.4f * shellFactor(x, y)));
    }

    [RemoteCallable]
    public void shootBarricade(int x, int y, Vector3 position, RemoteCallInfo info)
    {
        if (fromShooter(info, nameof(shootBarricade))) shootBarricade(x, y, position);
    }

    public void shootBarricade(int x, int y, Vector3 position) => shootPlaced(x, y, position, nameof(shootBarricade), CombatTargets.damageBarricade);

    [RemoteCallable]
    public void shootStructure(int x, int y, Vector3 position, RemoteCallInfo info)
    {
        if (fromShooter(info, nameof(shootStructure))) shootStructure(x, y, position);
    }

    public void shootStructure(int x, int y, Vector3 position) => shootPlaced(x, y, position, nameof(shootStructure), CombatTargets.damageStructure);

    private void shootPlaced(int x, int y, Vector3 position, string call, Action<Vector3, int> damage)
    {
        if (shooterDead || !float.IsFinite(position.X + position.Y + position.Z)) return;
        if (!withinReach(position, gunReach, call) || !shotAllowed(x, y, call)) return;
        if (!shoot(x, y))
        {
            cheated();
            return;
        }
        damage(position, (int)(GunStats.getDamage(shooterGun) * 0.5f * shellFactor(x, y)));
    }

    [RemoteCallable]
    public void shootNothing(int x, int y, RemoteCallInfo info)
    {
        if (fromShooter(info, nameof(shootNothing))) shootNothing(x, y);
    }

    public void shootNothing(int x, int y)
    {
        if (shooterDead || !shotAllowed(x, y, nameof(shootNothing))) return;
        if (!shoot(x, y)) cheated();
    }

    [RemoteCallable]
    public void landArrow(Vector3 point, RemoteCallInfo info)
    {
        if (fromShooter(info, nameof(landArrow))) landArrow(point);
    }

    /// <summary>The bows' ammunition: an arrow spent is one that may land.</summary>
    public const int ARROW = 25001;

    /// <summary>Seconds an arrow the master counted may take to land: far longer than any flight within a bow's reach.</summary>
    public const float ARROW_FLIGHT = 5f;

    /// <summary>Arrows owed at most: no honest bow has more in flight.</summary>
    public const int MAX_OWED_ARROWS = 8;

    private static void owe(Equipment? h)
    {
        if (h is null) return;
        if (h.owedArrows.Count >= MAX_OWED_ARROWS) h.owedArrows.Dequeue();
        h.owedArrows.Enqueue(now);
    }

    /// <summary>
    /// An arrow lies where it landed: only one the master counted as shot from the bow a moment before (once per
    /// arrow spent), within the bow's reach.
    /// </summary>
    public void landArrow(Vector3 point)
    {
        if (!float.IsFinite(point.X + point.Y + point.Z) || !withinReach(point, gunReach, nameof(landArrow))) return;
        if (!AmmoStats.getGunCompatible(shooterGun, ARROW) || hands is not { } h) return;
        while (h.owedArrows.Count > 0 && now - h.owedArrows.Peek() > ARROW_FLIGHT) h.owedArrows.Dequeue();
        if (!h.owedArrows.TryDequeue(out _))
        {
            Log.Debug(LOG, $"\"{nameof(landArrow)}\" from {shooterName} lands an arrow no shot spent; ignored");
            return;
        }
        SpawnItems.spawnItem(ARROW, 1, point);
    }

    [RemoteCallable]
    public void stabPlayer(string userId, int limb, RemoteCallInfo info)
    {
        if (fromShooter(info, nameof(stabPlayer))) stabPlayer(userId, limb);
    }

    public void stabPlayer(string userId, int limb)
    {
        if (shooterDead || !ServerConfig.pvp || !bayonetFitted()) return;
        var victim = NetworkUserList.findUserByID(userId);
        if (hurtablePlayer(victim) is not { } life) return;
        if (Vector3.Distance(victim!.avatar!.Transform.Position, Transform.Position) >= STAB_REACH) return;
        float mine = GetComponent<Skills>()?.warrior ?? 0f, theirs = victim.avatar.GetComponent<Skills>()?.warrior ?? 0f;
        float damage = LimbDamage.getPlayerFactor(limb) * 50f * (1f + 0.4f * mine) * (1f - 0.4f * theirs);
        damage *= Equipment.armour(victim.avatar.GetComponent<Clothes>(), limb);
        life.damage((int)damage, $"You were stabbed in the {LimbDamage.limbName(limb)} by {shooterName}!");
        killAccounting(victim, life);
    }

    [RemoteCallable]
    public void stabAnimal(int viewId, int limb, RemoteCallInfo info)
    {
        if (fromShooter(info, nameof(stabAnimal))) stabAnimal(viewId, limb);
    }

    public void stabAnimal(int viewId, int limb)
    {
        if (shooterDead || !bayonetFitted() || CombatTargets.creature(viewId) is not { } creature) return;
        // The creature is the master's own and the avatar the master's copy of it: the lag margin of a melee blow,
        // not the gun's for a target far down its line.
        if (Vector3.Distance(Transform.Position, creature.Transform.Position) >= STAB_REACH + MeleeTool.REACH_MARGIN)
        {
            Log.Debug(LOG, $"\"{nameof(stabAnimal)}\" from {shooterName} names a creature out of a bayonet's reach; ignored");
            return;
        }
        float warrior = GetComponent<Skills>()?.warrior ?? 0f;
        float damage = LimbDamage.getAnimalFactor(limb) * (1f + 0.4f * warrior) * 50f;
        if (CombatTargets.damageCreature(creature, (int)damage, out _, out bool zombie)) creatureKilled(0, zombie, 2, 4);
    }

    /// <summary>The held gun carries a bayonet in the master's record, and stabs come no faster than the thrust allows.</summary>
    private bool bayonetFitted()
    {
        if (mastersOwn) return true;
        if (!gunCell(serverCell.x, serverCell.y, "stab", out _, out var s) || s.tactical != 11005) return false;
        return hands is { } h && h.stabs.take(now, STAB_GAP, HandPace.stallBurst(STAB_GAP, 2f));
    }

    /// <summary>Seconds a bayonet's thrust takes at the quickest.</summary>
    public const float STAB_GAP = 0.25f;

    private void tellOwner(string call) => KillNotices.tell(GameObject, call);
}
