namespace Wendmire.Session.Tests;

/// <summary>The clothes, the hands and the crafting of a peer.</summary>
public partial interface IPeer
{
    /// <summary>The local player puts on (or with -1 takes off) a garment: "shirt", "pants", "hat", "vest" or "backpack".</summary>
    void Wear(string slot, int id);

    /// <summary>The local player puts on the garment of an inventory cell as a player does: in hand, used, put away.</summary>
    void WearCarried(int x, int y);

    /// <summary>
    /// How an actor's avatar looks here: "shirt pants hat backpack vest item" as its body was dressed, then the
    /// names of the models hung on it; the local player's own from its clothes, which it has no body for.
    /// </summary>
    string Dressed(int actor);

    /// <summary>The local player asks to craft from cells of its inventory (x = -1: no cell).</summary>
    void Craft(int ax, int ay, int bx, int by, int tx, int ty, int mode, bool all);

    /// <summary>The local player takes a cell in hand, as a hot key does.</summary>
    void Equip(int x, int y);

    /// <summary>The held item is in hand and ready for its use (its equip clip has played out).</summary>
    bool HandsReady { get; }

    /// <summary>The local player uses the held item, as the primary input does.</summary>
    void UseHeld();

    /// <summary>The behaviour the master keeps on an actor's avatar for what that actor holds; empty for none.</summary>
    string HeldOnMaster(int actor);
}
