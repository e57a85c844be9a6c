using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// A lamp that also strikes a weak blow. Whether it shines lives in its cell's state text ("b" lit, "d" dark), so
/// it stays as it was left when put away, dropped or saved; only the master flips it.
/// </summary>
public class Flashlight : MeleeTool
{
    public const string ON = "b", OFF = "d";

    public bool lightOn;

    protected override bool hasStrong => false;
    protected override bool hitsPlaced => false;
    protected override bool hitsVehicles => false;
    protected override string verb => "You were wacked in the ";

    public static bool isFlashlight(int id) => id is 8001 or 8008;

    public override void equip()
    {
        base.equip();
        sync();
    }

    public override void startSecondary()
    {
        var at = Equipment.equipped;
        if (NetworkManager.isMaster) toggleFlashlight(at.x, at.y);
        else GetComponent<Player>()?.view?.Call(nameof(toggleFlashlight), RpcTarget.MasterClient, at.x, at.y);
        NetworkSounds.askSound("Sounds/General/firemode", Player.model?.Transform.Position ?? Transform.Position, 0.1f, GameRandom.Range(0.9f, 1.1f), 1f);
    }

    [RemoteCallable]
    public void toggleFlashlight(int x, int y, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || retired) return;
        if (!info.Sender.IsMasterClient && !NetworkTrust.fromOwner(GetComponent<Player>()?.network, info, nameof(toggleFlashlight))) return;
        // The lamp switched is the one in hand, not any other the bag holds.
        if (!info.Sender.IsMasterClient && serverCell != new GridPoint(x, y))
        {
            Log.Debug("Melee", $"\"{nameof(toggleFlashlight)}\" from {info.Sender} names cell ({x}, {y}), not the lamp in hand; ignored");
            return;
        }
        toggleFlashlight(x, y);
    }

    /// <summary>Master: flips the lamp of a cell, a flashlight's only: any other item there keeps its state.</summary>
    public void toggleFlashlight(int x, int y)
    {
        if (GetComponent<Life>() is { dead: true } || GetComponent<Inventory>() is not { } bag || !bag.inGrid(x, y)) return;
        if (!isFlashlight(bag.items[x, y].getId())) return;
        bag.items[x, y].setState(bag.items[x, y].getState() == ON ? OFF : ON);
        bag.syncItem(x, y);
        if (Player.model is { } own && ReferenceEquals(own, GameObject)) sync();
        else if (GetComponent<Player>() is { view: { } view, network: { } owner }) view.Call(nameof(sync), owner);
    }

    [RemoteCallable]
    public void sync(RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(sync)) && ReferenceEquals(Equipment.useable, this)) sync();
    }

    /// <summary>The held lamp shows the cell's state, and every peer is told it with the held item.</summary>
    public void sync()
    {
        var at = Equipment.equipped;
        lightOn = Player.inventory is { } bag && bag.inGrid(at.x, at.y) && bag.items[at.x, at.y].getState() == ON;
        setLamps(Equipment.model, lightOn);
        Player.clothes?.changeItem(Equipment.id, lightOn ? ON : OFF);
    }

    /// <summary>Switches "light_0" and "light_1" under a held lamp's "model".</summary>
    public static void setLamps(GameObject? held, bool on)
    {
        var body = held?.Transform.Find(HeldModels.MODEL);
        if (body is null) return;
        foreach (string name in (string[])["light_0", "light_1"])
            if (body.Find(name)?.GetComponent<Light>() is { } light) light.Enabled = on;
    }

    public override float playerDamage(float limbFactor, int d, float mine, float theirs, float armour, float strong) =>
        limbFactor * d * armour * (1f + 0.4f * mine) * (1f - 0.4f * theirs);
}
