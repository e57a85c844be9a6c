/*
 * Dresses, equips and crafts for the peer's own avatar, and reads what an actor wears or holds as
 * this peer knows it. The own side goes through the static Player and Equipment members, the
 * reading side through the components of the actor's avatar. WearCarried builds on Equip, which
 * must have put the garment in hand first.
 */
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.Session.Tests;

public sealed partial class PeerAgent
{
    public void Wear(string slot, int id)
    {
        var clothes = Player.clothes ?? throw new InvalidOperationException("no own clothes");
        switch (slot)
        {
            case "shirt": clothes.changeShirt(id); break;
            case "pants": clothes.changePants(id); break;
            case "hat": clothes.changeHat(id); break;
            case "vest": clothes.changeVest(id); break;
            case "backpack": clothes.changeBackpack(id); break;
            default: throw new ArgumentException(slot);
        }
    }

    public void WearCarried(int x, int y)
    {
        Equip(x, y);
        // Equip returns nothing, so a refused or wrong item is noticed here, by what is in hand.
        if (Equipment.useable is not Wearable garment) throw new InvalidOperationException($"no garment in hand from cell ({x}, {y})");
        // Its use clip has played out: putting it away now puts it on.
        garment.used = true;
        Equipment.use();
    }

    /// <summary>
    /// Reads the visible body where the avatar has one, adding the names of its attached models in
    /// sorted order. Otherwise it falls back to the values in Clothes, which have no such list.
    /// </summary>
    public string Dressed(int actor)
    {
        if (avatarOf(actor) is not { } p) return "";
        if (p.GetComponent<Clothes>() is { character: { } body })
            return $"{body.shirt} {body.pants} {body.hat} {body.backpack} {body.vest} {body.item} " + string.Join(",", body.attached.Select(g => g.Name).OrderBy(n => n));
        var c = p.GetComponent<Clothes>()!;
        return $"{c.shirt} {c.pants} {c.hat} {c.backpack} {c.vest} {c.item}";
    }

    public void Craft(int ax, int ay, int bx, int by, int tx, int ty, int mode, bool all) =>
        (Player.inventory ?? throw new InvalidOperationException("no own inventory")).sendCraft(ax, ay, bx, by, tx, ty, mode, all);

    public void Equip(int x, int y)
    {
        // Puts the last attempt far in the past, so the time since it cannot hold this one back.
        Equipment.lastEquipAttempt = float.MinValue;
        Equipment.equip(x, y);
    }

    /// <summary>
    /// Tests wait for this before using an item: something must be in hand, set up and ticking,
    /// with no action still running.
    /// </summary>
    public bool HandsReady => Equipment.useable is not null && Equipment.setup && Equipment.ticking && !Equipment.busy;

    public void UseHeld() => Equipment.useable?.startPrimary();

    public string HeldOnMaster(int actor) => avatarOf(actor)?.GetComponent<Useable>()?.GetType().Name ?? "";
}
