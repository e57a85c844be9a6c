using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game;

public partial class Equipment
{
    /// <summary>
    /// Master: takes the item in hand for this game only (measuring, looking at it): one already in the bag, else
    /// one lent into a free cell, which the save leaves out. Null when it is in hand, else the one line that says
    /// why it cannot be; nothing of the player's is moved or lost either way.
    /// </summary>
    public static string? holdLent(Inventory bag, int id)
    {
        if (!ItemCatalogue.isItem(id)) return $"Cannot hold item {id}: there is no such item.";
        if (!Holdable.isHoldable(id)) return $"Cannot hold item {id}: it is not taken in hand.";
        var at = bag.search(id);
        if (at == GridPoint.Invalid)
        {
            var item = new WorldItem(id, MagazineCapacity.getMagazineCapacity(id), ItemStates.getDefaultState(id), Vector3.Zero);
            switch (bag.hasSpace(item))
            {
                case 1: return $"Cannot hold item {id}: the inventory has no free cell for it.";
                case 2: return $"Cannot hold item {id}: it is too heavy for what the inventory carries.";
            }
            if (bag.addItem(item) != 0) return $"Cannot hold item {id}: the inventory has no room for it.";
            bag.lent.Add(id);
            at = bag.search(id);
        }
        lastEquipAttempt = float.MinValue;
        equip(at.x, at.y);
        return equipped == at ? null : $"Cannot hold item {id}: the hands are not free now.";
    }
}
