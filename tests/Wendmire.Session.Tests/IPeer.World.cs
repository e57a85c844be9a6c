namespace Wendmire.Session.Tests;

/// <summary>The world of a peer: its sounds, its trees and rocks, and its day.</summary>
public partial interface IPeer
{
    /// <summary>Asks for a sound at a place as any game code does.</summary>
    void AskSound(string path, float x, float y, float z);

    /// <summary>Sound paths this peer has started, oldest first.</summary>
    string[] HeardSounds { get; }

    /// <summary>Master: a blow on a tree or rock slot.</summary>
    void Chop(int index, int damage);

    /// <summary>What stands in each resource slot: the model's name, or "stump".</summary>
    string[] Slots { get; }

    /// <summary>The day fraction this peer's clock stands at now.</summary>
    float DayNow { get; }

    /// <summary>Calls a method on the map's resource view: to one actor, or to every other peer with actor 0.</summary>
    void CallResources(string method, int actor, object[] args);
}
