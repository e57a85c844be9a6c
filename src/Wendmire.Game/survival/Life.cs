using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The avatar's vitals. For now only health and death: damage takes health on the master, and at zero the player
/// is dead with the cause of the last blow.
/// </summary>
public partial class Life : Behaviour
{
    public const int MAX = 100;

    public int health = MAX;

    /// <summary>The player is dead and waits to respawn.</summary>
    public bool dead;

    /// <summary>The cause of the last death.</summary>
    public string death = "";

    /// <summary>Master only: takes health; at zero the player dies of this cause. A dead player does not die again.</summary>
    public void damage(int amount, string cause)
    {
        if (!NetworkManager.isMaster || dead) return;
        health = Math.Clamp(health - amount, 0, MAX);
        if (health > 0) return;
        dead = true;
        death = cause;
    }

    public void saveAllVitality() { }
}

/// <summary>The avatar's skills. For now every skill stays at its start, so its save writes nothing.</summary>
public partial class Skills : Behaviour
{
    public void saveAllKnowledge() { }
}
