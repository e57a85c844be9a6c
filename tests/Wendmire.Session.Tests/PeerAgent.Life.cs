using System.Globalization;
using Wendmire.Game;

namespace Wendmire.Session.Tests;

public sealed partial class PeerAgent
{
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
}
