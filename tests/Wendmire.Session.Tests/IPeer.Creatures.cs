namespace Wendmire.Session.Tests;

/// <summary>The creatures of a peer, and the hands a test makes, hurts and calls them with.</summary>
public partial interface IPeer
{
    /// <summary>Master: flat ground under the test map's floor, and the walkable grid baked on it.</summary>
    void AddCreatureGround();

    /// <summary>Master: a spawn point under the map's "animals/spawns".</summary>
    void AddCreaturePoint(string name, float x, float y, float z);

    /// <summary>Master: a creature made over the network from its template.</summary>
    void SpawnCreature(string path, float x, float y, float z);

    /// <summary>The creatures this peer holds, by view id: "view name x,y,z agro search moving dead health" (health on the master).</summary>
    string[] Creatures { get; }

    /// <summary>Master: the creature of a view stands where it is from now on, walking nowhere, whatever scares it.</summary>
    void HoldCreature(int view);

    /// <summary>Master: damage to the creature of a view.</summary>
    void HurtCreature(int view, int amount);

    /// <summary>Calls a method on a creature's view, with the network player of <paramref name="named"/> put in at <paramref name="at"/>.</summary>
    void CallCreatureNaming(int view, string method, int actor, object[] args, int at, int named);
}
