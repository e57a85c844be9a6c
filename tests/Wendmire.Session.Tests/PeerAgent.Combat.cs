/*
 * Hands out items, aims the camera, uses what is held, and reads the results of combat. To attack,
 * a test aims with LookAt or LookAtPoint and then starts or releases the held item, which works
 * from the peer's own static Equipment. Inventory helpers find the actor's avatar on this peer and
 * throw if it has no inventory.
 */
using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;

namespace Wendmire.Session.Tests;

public sealed partial class PeerAgent
{
    public void GiveItem(int actor, int id, int amount, string state)
    {
        var bag = avatarOf(actor)?.GetComponent<Inventory>() ?? throw new InvalidOperationException($"no inventory of actor {actor}");
        // A nonzero result counts as no room, so a test never goes on with an item that was not
        // fully placed.
        if (bag.addItem(new WorldItem(id, amount, state, Vector3.Zero)) != 0) throw new InvalidOperationException($"no room for {id} with actor {actor}");
    }

    /// <summary>
    /// A dash means an empty cell; otherwise the id, amount and state follow, separated by spaces.
    /// </summary>
    public string CellOnMaster(int actor, int x, int y)
    {
        var bag = avatarOf(actor)?.GetComponent<Inventory>() ?? throw new InvalidOperationException($"no inventory of actor {actor}");
        var c = bag.items[x, y];
        return c.isEmpty ? "-" : string.Create(CultureInfo.InvariantCulture, $"{c.getId()} {c.getAmount()} {c.getState()}");
    }

    private static Transform eye()
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("no camera");
        // The test turns the eye itself: the look must not turn it back.
        if (camera.GetComponent<Look>() is { } look) look.Enabled = false;
        return camera.Transform;
    }

    /// <summary>
    /// Tries the known body part paths, takes the bone whose own name matches, and aims at the
    /// centre of its capsule in world space. The aim is worked out once, so it must be repeated
    /// after the avatar or the eye moves.
    /// </summary>
    public void LookAt(int actor, string part)
    {
        var avatar = avatarOf(actor) ?? throw new InvalidOperationException($"no avatar of actor {actor}");
        var character = avatar.Transform.Find(AvatarBody.THIRD_CHARACTER) ?? throw new InvalidOperationException($"no body of actor {actor} here");
        var bone = HitZones.humanoidParts.Select(p => character.Find(p.path)).FirstOrDefault(b => b?.Name == part)
                   ?? throw new InvalidOperationException($"no {part} on actor {actor}");
        var capsule = bone.GetComponent<CapsuleCollider>()!;
        var middle = bone.TransformPoint(capsule.Center);
        LookAtPoint(middle.X, middle.Y, middle.Z);
    }

    public void LookAtPoint(float x, float y, float z)
    {
        var t = eye();
        // The direction is target minus eye: from (0, 2, 0) to (0, 2, 10) it is (0, 0, 1). The
        // point must differ from the eye's place, since a zero vector has no direction.
        t.Rotation = VectorMath.LookRotation(Vector3.Normalize(new Vector3(x, y, z) - t.Position));
    }

    public void ReleaseHeld() => Equipment.useable?.stopPrimary();

    public void UseHeldSecondary() => Equipment.useable?.startSecondary();

    public string HeldLamp(int actor)
    {
        var avatar = avatarOf(actor);
        // The peer's own held model is in Equipment, while another actor's hangs on its visible
        // body under the name "modelItem". An item without a light, or no item, gives an empty
        // text and not "dark".
        GameObject? held = avatar is not null && avatar.isMine
            ? Equipment.model
            : avatar?.GetComponent<Clothes>()?.character?.attached.FirstOrDefault(g => g.Name == "modelItem");
        var light = held?.Transform.Find(HeldModels.MODEL + "/light_0")?.GetComponent<Light>();
        return light is null ? "" : light.Enabled ? "lit" : "dark";
    }

    public int ResourceHealth(int index) => SpawnResources.health[index];

    /// <summary>
    /// Projectiles marked for destruction no longer count, and without a container the answer is 0.
    /// </summary>
    public int Projectiles => SpawnProjectiles.model is { } m
        ? m.Transform.Children.Count(c => c.Name == "projectile" && !c.GameObject.IsPendingDestroy)
        : 0;
}

public sealed partial class PeerAgent
{
    /// <summary>
    /// The projectile service has no avatar to go through, so its view is found by its fixed id.
    /// </summary>
    public void CallProjectiles(string method, int actor, object[] args) =>
        send(NetworkManager.client.FindView(NetworkViews.PROJECTILES) ?? throw new InvalidOperationException("no projectile service"), method, actor, args);
}
