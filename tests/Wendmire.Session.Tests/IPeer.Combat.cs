namespace Wendmire.Session.Tests;

/// <summary>The weapons of a peer: where its eye looks, what its hands hold, and the master's records behind them.</summary>
public partial interface IPeer
{
    /// <summary>Master: puts an item into an actor's inventory record (the first cell it fits), sent to its owner.</summary>
    void GiveItem(int actor, int id, int amount, string state);

    /// <summary>Master: an actor's inventory cell as the master keeps it, "id amount state"; "-" when empty.</summary>
    string CellOnMaster(int actor, int x, int y);

    /// <summary>The local eye looks at a body part of an actor's avatar as this peer shows it ("spine", "neck"…).</summary>
    void LookAt(int actor, string part);

    /// <summary>The local eye looks at a place.</summary>
    void LookAtPoint(float x, float y, float z);

    /// <summary>The held item's primary input goes up, as letting go of the trigger does.</summary>
    void ReleaseHeld();

    /// <summary>The held item's secondary input goes down (aim, strong swing, the lamp's switch).</summary>
    void UseHeldSecondary();

    /// <summary>The lamp in an actor's hand as this peer shows it: "lit", "dark", or empty when it shows none.</summary>
    string HeldLamp(int actor);

    /// <summary>Master: the health left in a tree's or rock's slot.</summary>
    int ResourceHealth(int index);

    /// <summary>Thrown things in flight here.</summary>
    int Projectiles { get; }
}

public partial interface IPeer
{
    /// <summary>Calls a method on the map's projectile service, to one actor or (0) to every other peer.</summary>
    void CallProjectiles(string method, int actor, object[] args);
}
