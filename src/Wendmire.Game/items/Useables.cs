using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// A use that takes one "use" clip: the hands are busy from the press until the clip has played out, then the
/// item's completion runs once. Put away before then, nothing happens.
/// </summary>
public abstract class TimedUse : Useable
{
    public float useStart = float.MaxValue;
    public bool done;

    protected static float now => Time.RealtimeSinceStartup;

    public override void equip() => Viewmodel.play("equip");

    public override void startPrimary() => begin("use");

    protected void begin(string clip)
    {
        Equipment.busy = true;
        useStart = now;
        Viewmodel.play(clip);
    }

    /// <summary>The use's clip has played out.</summary>
    protected bool over(string clip) => now - useStart > Viewmodel.length(clip);

    public override void tick()
    {
        if (done || !over("use")) return;
        done = true;
        complete();
    }

    protected abstract void complete();

    /// <summary>Where a held item's sound is heard: half a metre before the eyes.</summary>
    protected static Vector3 mouth => Camera.Main is { } c ? c.Transform.Position + c.Transform.Forward * 0.5f : Player.model?.Transform.Position ?? Vector3.Zero;

    protected static void useSound(int id) =>
        NetworkSounds.askSound("Sounds/Items/" + ItemSounds.getBaseId(id) + "/use", mouth, 0.5f, GameRandom.Range(0.9f, 1.1f), 1f);

    /// <summary>The master runs a call on its own copy; any other peer sends it to the master on the avatar's view.</summary>
    protected void toMaster(string call, Action here, params object[] args)
    {
        if (NetworkManager.isMaster) here();
        else GetComponent<Player>()?.view?.Call(call, RpcTarget.MasterClient, args);
    }

    /// <summary>Master: a call of the holder, received on the holder's avatar, from a living holder.</summary>
    protected bool fromHolder(RemoteCallInfo info, string call)
    {
        if (!NetworkManager.isMaster || retired) return false;
        if (!info.Sender.IsMasterClient && !NetworkTrust.fromOwner(GetComponent<Player>()?.network, info, call)) return false;
        return GetComponent<Life>() is not { dead: true };
    }

    /// <summary>
    /// Master: a timed use of a client's cell counts only for the cell in hand (the one the held-item check accepted,
    /// still holding that item), and no sooner than half its clip after the holder's last; the pace is the
    /// avatar's. False with a debug line otherwise. The master's own player is its own judge.
    /// </summary>
    protected bool heldUse(int x, int y, string clip, RemoteCallInfo info, string call)
    {
        if (info.Sender.IsMasterClient) return true;
        if (serverCell != new GridPoint(x, y) || GetComponent<Inventory>() is not { } bag || !bag.inGrid(x, y) || bag.items[x, y].getId() != serverId)
        {
            Log.Debug("Useable", $"\"{call}\" from {info.Sender} names cell ({x}, {y}), which is not the one in hand; ignored");
            return false;
        }
        float length = Content.ArmClips.length(EquipAnimations.getModelId(serverId), clip);
        if (GetComponent<Equipment>() is { } hands && hands.uses.take(now, length * 0.5f, HandPace.stallBurst(length, 1f))) return true;
        Log.Debug("Useable", $"\"{call}\" from {info.Sender} comes faster than a hand uses it; ignored");
        return false;
    }
}

/// <summary>A garment: worn when it is put away after its use has played out.</summary>
public abstract class Wearable : TimedUse
{
    public bool used;

    protected override void complete()
    {
        used = true;
        Equipment.use();
    }

    public override void dequip()
    {
        if (used && Player.clothes is { } clothes) wear(clothes, Equipment.id);
    }

    protected abstract void wear(Clothes clothes, int id);
}

public class Pants : Wearable
{
    protected override void wear(Clothes clothes, int id) => clothes.changePants(id);
}

public class Shirt : Wearable
{
    protected override void wear(Clothes clothes, int id) => clothes.changeShirt(id);
}

public class Hat : Wearable
{
    protected override void wear(Clothes clothes, int id) => clothes.changeHat(id);
}

public class Vest : Wearable
{
    protected override void wear(Clothes clothes, int id) => clothes.changeVest(id);
}

public class Backpack : Wearable
{
    protected override void wear(Clothes clothes, int id) => clothes.changeBackpack(id);
}

/// <summary>The red envelope: opened like pants put on.</summary>
public class Envelope : Wearable
{
    protected override void wear(Clothes clothes, int id) => clothes.changePants(id);
}

/// <summary>Binoculars: the secondary input looks through them, 10 degrees narrower.</summary>
public class Optic : Useable
{
    public override void equip() => Viewmodel.play("equip");

    public override void startSecondary()
    {
        Viewmodel.play("startLook");
        HUDGame.binoculars = true;
        Look.fov = GameSettings.fov - 90f + 80f;
    }

    public override void stopSecondary()
    {
        Viewmodel.play("stopLook");
        HUDGame.binoculars = false;
        Look.fov = 0f;
    }

    public override void dequip()
    {
        HUDGame.binoculars = false;
        Look.fov = 0f;
    }
}

/// <summary>The map sheet: a dot on it follows the player.</summary>
public class Chart : Useable
{
    /// <summary>Metres of the world per sheet unit: the sheet's 0.3125 spans 1024 m.</summary>
    public const float SCALE = 0.3125f / 1024f;

    public Transform? locator;

    public override void equip()
    {
        Viewmodel.play("equip");
        locator = Equipment.model?.Transform.Find(Content.HeldModels.MODEL + "/player");
        if (locator?.Parent?.Find(Content.HeldModels.PAPER)?.GetComponent<MeshRenderer>()?.Material is { } paper) paper.MainTexture = Content.MapSheet.current(Ocean.level);
        if (PlayerSettings.arm && locator?.Parent is { } sheet) sheet.LocalScale = new Vector3(1, -1, 1);
    }

    protected override void Update()
    {
        if (locator is null || !EngineObject.IsAlive(locator) || Player.model is not { } avatar) return;
        locator.LocalPosition = dot(avatar.Transform.Position);
    }

    /// <summary>Where the dot sits on the sheet for a place in the world: world z across, world x up.</summary>
    public static Vector3 dot(Vector3 world) => new(world.Z * SCALE, world.X * SCALE, 0.01f);
}

/// <summary>Bandages, pills and kits: health, bleeding, bones and sickness on the master, rest and painkiller here.</summary>
public class Medicine : TimedUse
{
    public override void startPrimary()
    {
        useSound(Equipment.id);
        begin("use");
    }

    protected override void complete()
    {
        int id = Equipment.id;
        toMaster(nameof(askHeal), () => heal(id));
        Player.life?.rest(MedicineStats.getRest(id));
        HUDGame.pain += MedicineStats.getDuration(id);
        Equipment.use();
    }

    /// <summary>Master: the holder's medicine acts once the master has taken the unit out of its inventory.</summary>
    [RemoteCallable]
    public void askHeal(RemoteCallInfo info)
    {
        if (fromHolder(info, nameof(askHeal))) GetComponent<Equipment>()?.arm(isMedicine, heal, info.Sender, nameof(askHeal));
    }

    public static bool isMedicine(int item) => ItemCategory.getCategory(item) == 13;

    /// <summary>Master: a unit of the medicine acts on the holder.</summary>
    public void heal(int item)
    {
        if (GetComponent<Life>() is not { dead: false } life) return;
        if (!isMedicine(item)) return;
        life.heal(MedicineStats.getHealth(item), MedicineStats.stopsBleeding(item), MedicineStats.mendsBones(item));
        life.disinfect(MedicineStats.getInfection(item));
    }
}

/// <summary>Food and drink: eaten on the master from what the holder shows in hand.</summary>
public class Consumeable : TimedUse
{
    public bool soundPlayed;

    /// <summary>Food this infectious earns the strong-stomach achievement.</summary>
    public const int GUTS = 20;

    public override void tick()
    {
        if (!done && !soundPlayed && now - useStart > Viewmodel.length("use") / 10f)
        {
            soundPlayed = true;
            useSound(Equipment.id);
        }
        base.tick();
    }

    protected override void complete()
    {
        int id = Equipment.id;
        toMaster(nameof(askConsume), () => consume(id));
        Player.life?.rest(ConsumableStats.getRest(id));
        HUDGame.drug += ConsumableStats.getDrug(id);
        if (ConsumableStats.getInfection(id) >= GUTS) HUDGame.setAchievement("trueguts", "Textures/Icons/experience");
        Equipment.use();
    }

    /// <summary>Master: the holder's food acts once the master has taken the unit out of its inventory.</summary>
    [RemoteCallable]
    public void askConsume(RemoteCallInfo info)
    {
        if (fromHolder(info, nameof(askConsume))) GetComponent<Equipment>()?.arm(isFood, consume, info.Sender, nameof(askConsume));
    }

    public static bool isFood(int item) => ItemCategory.getCategory(item) is 14 or 15;

    /// <summary>Master: food, water and sickness of one unit eaten by the holder.</summary>
    public void consume(int item)
    {
        if (GetComponent<Life>() is not { dead: false } life) return;
        if (!isFood(item)) return;
        life.eat(ConsumableStats.getFood(item));
        life.drink(ConsumableStats.getWater(item));
        life.infect(ConsumableStats.getInfection(item));
    }
}

/// <summary>The canteen: drunk while full, filled at water or a well while empty; it is never used up.</summary>
public class Refillable : TimedUse
{
    public const int CANTEEN = 26000;
    public const string FULL = "f", EMPTY = "e";
    public const float REACH = 5f;
    public const int WATER_MASK = unchecked((int)0xFE3FEAF9);
    public const string WELL = "well_0";

    public bool drinking;

    private static string heldState =>
        Player.inventory is { } bag && bag.inGrid(Equipment.equipped.x, Equipment.equipped.y)
            ? bag.items[Equipment.equipped.x, Equipment.equipped.y].getState() : "";

    public override void tick()
    {
        Interact.hint = heldState == FULL ? "Full" : "Empty";
        if (done || useStart == float.MaxValue || !over(drinking ? "drink" : "use")) return;
        done = true;
        var at = Equipment.equipped;
        if (drinking) toMaster(nameof(useSelf), () => useSelf(at.x, at.y), at.x, at.y);
        else toMaster(nameof(useRefill), () => useRefill(at.x, at.y), at.x, at.y);
        Equipment.dequip();
    }

    protected override void complete() { }

    public override void startPrimary()
    {
        string clip;
        if (heldState == FULL)
        {
            drinking = true;
            useSound(Equipment.id);
            clip = "drink";
        }
        else
        {
            if (Camera.Main is not { } camera) return;
            var eye = camera.Transform.Position;
            var forward = camera.Transform.Forward;
            if (!Physics.Raycast(new Ray(eye - forward * 0.5f, forward), out var hit, REACH, WATER_MASK) || hit.Collider is null) return;
            if (!atWater(hit.Point.Y, hit.Collider.GameObject.Name)) return;
            drinking = false;
            clip = "use";
        }
        begin(clip);
    }

    /// <summary>A canteen fills under the sea's level or at a well.</summary>
    public static bool atWater(float height, string objectName) => height < Ocean.level || objectName == WELL;

    public override void dequip() => Interact.hint = "";

    [RemoteCallable]
    public void useSelf(int x, int y, RemoteCallInfo info)
    {
        if (fromHolder(info, nameof(useSelf)) && heldUse(x, y, "drink", info, nameof(useSelf))) useSelf(x, y);
    }

    [RemoteCallable]
    public void useRefill(int x, int y, RemoteCallInfo info)
    {
        if (!fromHolder(info, nameof(useRefill)) || !heldUse(x, y, "use", info, nameof(useRefill))) return;
        if (!atWaterOnMaster())
        {
            Log.Debug("Useable", $"\"{nameof(useRefill)}\" from {info.Sender} far from any water; ignored");
            return;
        }
        useRefill(x, y);
    }

    /// <summary>
    /// Master: the holder stands where a canteen fills: its eye within the canteen's reach (and the lag margin) of the
    /// sea's level, or of a well.
    /// </summary>
    private bool atWaterOnMaster()
    {
        var eye = Transform.Position + Vector3.UnitY * NetworkReach.EYE_HEIGHT;
        float reach = REACH + NetworkReach.LAG_MARGIN;
        if (eye.Y - Ocean.level <= reach) return true;
        foreach (var c in Physics.OverlapSphere(eye, reach, Physics.AllLayers, TriggerInteraction.Collide))
            if (c.GameObject.Name == WELL) return true;
        return false;
    }

    /// <summary>Master: a drink from a full canteen in the holder's cell empties it.</summary>
    public void useSelf(int x, int y)
    {
        if (GetComponent<Life>() is not { dead: false } life || GetComponent<Inventory>() is not { } bag || !bag.inGrid(x, y)) return;
        ref var cell = ref bag.items[x, y];
        if (cell.getId() != CANTEEN || cell.getState() != FULL) return;
        life.drink(ConsumableStats.getWater(CANTEEN));
        cell.setState(EMPTY);
        bag.syncItem(x, y);
    }

    /// <summary>Master: an empty canteen in the holder's cell is full again.</summary>
    public void useRefill(int x, int y)
    {
        if (GetComponent<Life>() is { dead: true } || GetComponent<Inventory>() is not { } bag || !bag.inGrid(x, y)) return;
        ref var cell = ref bag.items[x, y];
        if (cell.getId() != CANTEEN || cell.getState() != EMPTY) return;
        cell.setState(FULL);
        bag.syncItem(x, y);
    }
}
