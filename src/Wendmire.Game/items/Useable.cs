using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// What a held item does. <see cref="Equipment"/> adds a fresh one to the avatar when the item is taken in hand
/// and is the only caller of these; each does nothing here.
/// </summary>
public class Useable : Behaviour
{
    /// <summary>Master: the item id its held-item check accepted for this avatar, and its cell; -1 and Invalid on the holder's own peer.</summary>
    public int serverId = -1;
    public GridPoint serverCell = GridPoint.Invalid;

    /// <summary>Master: another copy took this one's place in the holder's hands; it acts on no call until it is gone.</summary>
    public bool retired;

    public virtual void startSecondary() { }
    public virtual void dequip() { }
    public virtual void stopPrimary() { }
    public virtual void tick() { }
    public virtual void startPrimary() { }
    public virtual void stopSecondary() { }
    public virtual void equip() { }

    /// <summary>
    /// The behaviour an item holds as: the clothes, the viewers and the consumables by kind; the red envelope
    /// (5021) opens as an envelope though it is filed with the pants. Kinds whose behaviour comes later hold as a
    /// plain item.
    /// </summary>
    public static Type kindOf(int id)
    {
        if (id == Clothes.ENVELOPE) return typeof(Envelope);
        if (id == Gas.ID) return typeof(Gas);
        if (id == Jack.ID) return typeof(Jack);
        switch (id)
        {
            case 8000 or 8009: return typeof(Axe);
            case 8002: return typeof(Pick);
            case 8001 or 8008: return typeof(Flashlight);
            case 21001: return typeof(Chainsaw);
            case 21000: return typeof(Repair);
        }
        return ItemCategory.getCategory(id) switch
        {
            0 => typeof(Hat),
            2 => typeof(Backpack),
            3 => typeof(Vest),
            4 => typeof(Shirt),
            5 => typeof(Pants),
            7 => typeof(Gun),
            8 => typeof(Melee),
            17 => typeof(Structure),
            23 => typeof(Throw),
            13 => typeof(Medicine),
            16 => typeof(Barricade),
            22 => typeof(Plant),
            27 => typeof(Fertilizer),
            14 or 15 => typeof(Consumeable),
            24 => typeof(Optic),
            26 => typeof(Refillable),
            28 => typeof(Chart),
            _ => typeof(Useable),
        };
    }
}
