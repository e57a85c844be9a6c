namespace Wendmire.Session.Tests;

/// <summary>The ground items and the inventory of a peer, and the hands a test uses them with.</summary>
public partial interface IPeer
{
    /// <summary>Master: a fresh item lying at a place, shown to the peers near it.</summary>
    void SpawnItem(int id, int amount, float x, float y, float z);

    /// <summary>The item objects this peer shows, as "id x,y,z" (two decimals), in region and list order.</summary>
    string[] ShownItems { get; }

    /// <summary>Master: the records lying on the map, as "id amount x,y,z".</summary>
    string[] GroundItems { get; }

    /// <summary>Looks at the item shown nearest to a place and uses it, as the interaction probe does.</summary>
    void PickUp(float x, float y, float z);

    /// <summary>The local player's inventory: "WxH capacity weight" then one "id x amount" or "-" per cell, rows outer.</summary>
    string[] OwnInventory { get; }

    /// <summary>Drops from a cell of the local player's inventory, as the drop key does.</summary>
    void DropCell(int x, int y, bool all);

    /// <summary>Calls a method on the map's item view, with the network player of <paramref name="named"/> put in at <paramref name="at"/>.</summary>
    void CallItemsNaming(string method, int actor, object[] args, int at, int named);

    /// <summary>Runs this peer alone through that much game time, in quarter-second frames.</summary>
    void Advance(float seconds);
}
