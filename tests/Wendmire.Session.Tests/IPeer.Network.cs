namespace Wendmire.Session.Tests;

public partial interface IPeer
{
    /// <summary>
    /// Network-instantiates any path as a hostile peer would: the local game's own refusal is stepped around, so
    /// only the other peers' checks stand in the way.
    /// </summary>
    void InstantiateAnything(string path);

    /// <summary>The connection ends as when the game dies: no leave is said and nothing is kept first.</summary>
    void DropConnection();

    /// <summary>The networked objects this peer built, as "owner path".</summary>
    string[] NetworkObjectPaths { get; }

    /// <summary>Announces this id on joining instead of its own, as a hostile game would.</summary>
    void ClaimId(string id);

    /// <summary>Real seconds of trying before the service counts as unreachable (the game's 15 is long for a test).</summary>
    float ServiceWait { set; }
}
