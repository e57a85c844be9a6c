namespace Wendmire.Session.Tests;

/// <summary>The structures of a peer.</summary>
public partial interface IPeer
{
    /// <summary>The structure objects this peer shows, as "id x,y,z" (two decimals).</summary>
    string[] ShownStructures { get; }

    /// <summary>Master: the records, as "id x,y,z yaw health".</summary>
    string[] StructureRecords { get; }

    /// <summary>Master: wears down the structure at a place, as a weapon would.</summary>
    void DamageStructure(float x, float y, float z, int amount);
}

public partial interface IPeer
{
    /// <summary>Calls a method on the map's structure service, to one actor or (0) to every other peer.</summary>
    void CallStructures(string method, int actor, object[] args);
}
