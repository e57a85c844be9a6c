namespace Wendmire.Session.Tests;

/// <summary>The vitals of the avatars on a peer, and the hands that hurt and revive them.</summary>
public partial interface IPeer
{
    /// <summary>An actor's vitals as this peer holds them: "health food water sickness bleeding bones dead cause"; empty without the avatar.</summary>
    string Vitals(int actor);

    /// <summary>Master: hurts an actor's avatar, as a weapon or a creature would.</summary>
    void Damage(int actor, int amount, string cause);

    /// <summary>Master: an actor's avatar goes hungry by this much.</summary>
    void Starve(int actor, int amount);

    /// <summary>The respawn panel's buttons on this peer: at a spawn point, or at a bed.</summary>
    void Respawn(bool bed);

    /// <summary>The look of each corpse here: "face hair skin hairColour".</summary>
    string[] CorpseLooks { get; }

    /// <summary>The character window's choices, before the avatar is made.</summary>
    void SetLook(int face, int hair, int skinColor, int hairColor);
}
