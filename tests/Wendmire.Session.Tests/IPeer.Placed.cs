namespace Wendmire.Session.Tests;

/// <summary>The placed objects of a peer (barricades, doors, beds, crates, notes) and the hands that use them.</summary>
public partial interface IPeer
{
    /// <summary>Master: places a barricade as a placing tool would; a crate's or note's plain state is protected first when asked.</summary>
    void PlaceBarricade(int id, float x, float y, float z, string state, bool protectState);

    /// <summary>Builds the barricade in hand at a place, as its placing tool asks when the use clip has played.</summary>
    void BuildHeld(float x, float y, float z);

    /// <summary>Master: wears down the barricade at a place, as a weapon would.</summary>
    void DamageBarricade(float x, float y, float z, int amount);

    /// <summary>Master: the health left in the record at a place; 0 without one.</summary>
    int BarricadeHealth(float x, float y, float z);

    /// <summary>The barricade objects this peer shows, as "id x,y,z" (two decimals).</summary>
    string[] ShownBarricades { get; }

    /// <summary>Master: the records, as "id x,y,z state" (a crate's or note's state unprotected).</summary>
    string[] BarricadeRecords { get; }

    /// <summary>
    /// What the object at a place shows this peer: "hint|state", the state as its component holds it (a crate's cells,
    /// a note's text; a lamp's "switch powered lit", a crop's "planted ripe"); empty without one.
    /// </summary>
    string Placed(float x, float y, float z);

    /// <summary>Uses the object at a place, as the interact key does (whatever its hint says).</summary>
    void Use(float x, float y, float z);

    /// <summary>Takes from a crate cell, or puts an inventory cell into one, as the storage panel does.</summary>
    void CrateTake(float x, float y, float z, int row, int column, bool all);
    void CratePut(float x, float y, float z, int fromX, int fromY, int row, int column, bool all);

    /// <summary>Writes a note as its writer's Write button does.</summary>
    void WriteNote(float x, float y, float z, string text);

    /// <summary>Calls a method on the map's interaction hub, with the network player of <paramref name="named"/> put in at <paramref name="at"/> (-1: none).</summary>
    void CallHub(string method, int actor, object[] args, int at, int named);
}
