using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>The master tells a killer of the kill: on its avatar, to its owner alone, or at once for the master's own player.</summary>
public static class KillNotices
{
    public const string PLAYER = "killedPlayer", ZOMBIE = "killedZombie", ANIMAL = "killedAnimal";

    public static void tell(GameObject attacker, string call)
    {
        if (Player.model is { } own && ReferenceEquals(own, attacker))
        {
            Player.killed(call);
            return;
        }
        if (attacker.GetComponent<Player>() is { view: { } view, network: { } owner }) view.Call(call, owner);
    }
}

public partial class Player
{
    /// <summary>The hook of a kill notice by its name.</summary>
    public static void killed(string call)
    {
        switch (call)
        {
            case KillNotices.PLAYER: killedPlayer(); break;
            case KillNotices.ZOMBIE: killedZombie(); break;
            default: killedAnimal(); break;
        }
    }

    [RemoteCallable]
    public void killedPlayer(RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, KillNotices.PLAYER)) killedPlayer();
    }

    [RemoteCallable]
    public void killedZombie(RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, KillNotices.ZOMBIE)) killedZombie();
    }

    [RemoteCallable]
    public void killedAnimal(RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, KillNotices.ANIMAL)) killedAnimal();
    }
}
