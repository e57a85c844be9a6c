/*
 * Reads and changes the Life component of an actor's avatar, and sets or lists character looks,
 * through the game's own calls. An actor without an avatar or Life gives an empty text from Vitals
 * and makes Damage and Starve do nothing.
 */
using System.Globalization;
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.Session.Tests;

public sealed partial class PeerAgent
{
    /// <summary>
    /// TrimEnd drops the blank that would end the text when death is empty.
    /// </summary>
    public string Vitals(int actor) => avatarOf(actor)?.GetComponent<Life>() is { } l
        ? string.Create(CultureInfo.InvariantCulture, $"{l.health} {l.food} {l.water} {l.sickness} {l.bleeding} {l.bones} {l.dead} {l.death}").TrimEnd()
        : "";

    public void Damage(int actor, int amount, string cause) => avatarOf(actor)?.GetComponent<Life>()?.damage(amount, cause);

    public void Starve(int actor, int amount) => avatarOf(actor)?.GetComponent<Life>()?.starve(amount);

    public void Respawn(bool bed)
    {
        if (bed) HUDGame.usedBed();
        else HUDGame.usedRespawn();
    }

    /// <summary>
    /// Corpses already marked for destruction are skipped, since they can still be found.
    /// </summary>
    public string[] CorpseLooks => EngineObject.FindObjectsOfType<Character>()
        .Where(c => c.GameObject.Name == "corpse" && !c.GameObject.IsPendingDestroy)
        .Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.face} {c.hair} {c.skinColor} {c.hairColor}"))
        .ToArray();

    public void SetLook(int face, int hair, int skinColor, int hairColor) =>
        (PlayerSettings.face, PlayerSettings.hair, PlayerSettings.skinColor, PlayerSettings.hairColor) = (face, hair, skinColor, hairColor);
}
