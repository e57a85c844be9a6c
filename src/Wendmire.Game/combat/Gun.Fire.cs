/*
 * Fires the held gun on its owner's side and tells the master what was hit. fire checks whether a
 * shot may go, lowers the local round count and calls projectile once per pellet; each casts a ray
 * into the shared hit field, shows the effects and passes the result to report, which picks one
 * call by the target's tag. Misses are reported as well, because the master takes pellets and
 * rounds off its own record from these calls. Damage is worked out there, not here. stab follows a
 * similar path for the bayonet but spends no ammunition.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

public partial class Gun
{
    /// <summary>
    /// Measured from half a unit behind the camera, so a thrust reaches 1.5 ahead of it. The master
    /// allows a longer distance, STAB_REACH, as positions differ between peers.
    /// </summary>
    public const float STAB_RANGE = 2f;

    /// <summary>The trigger is held: a shot when the gun may fire and its interval has passed.</summary>
    private void fire()
    {
        // The trigger is not released here, so a gun of type 2 shoots as soon as aiming begins
        // with the button still down.
        if (equipType == 2 && !aiming) return;
        if (sprinting || reloading || cocking || attachMenuOpen || firemode == 0)
        {
            // Dropping the trigger means that firing does not start by itself when the sprint,
            // reload or menu ends; it takes a new press.
            triggerHeld = false;
            return;
        }
        if (now - lastFire <= GunStats.getFireInterval(held)) return;
        // Stamped before the ammunition check, so an empty gun's click is paced like a shot.
        lastFire = now;
        if (firemode == 1) triggerHeld = false;
        if (rounds < 1 || magazine == -1)
        {
            triggerHeld = false;
            if (equipType != 2) click();
            return;
        }
        // Only the local count, lowered at once for the HUD. The master takes the round from its
        // own record when the projectile is reported.
        rounds--;
        int pellets = GunStats.getPellets(magazine);
        for (int i = 0; i < pellets; i++) projectile();
        // Raised after the loop, so all pellets of one shot share the same spread and only later
        // shots suffer from it.
        spread += GunStats.getSpreadPerShot(held);

        float marksman = Player.skills?.marksman ?? 0f;
        float yaw = GunStats.getRandomRecoilY(held) * recoilYawFactor * (1f - 0.25f * marksman);
        // With a kick of 4, a pitch factor of 0.5 and marksman at 1, the pitch is -4 * 0.5 * 0.75
        // = -1.5; lying prone with 11004 makes it -0.375.
        float pitch = -GunStats.getRandomKickBack(held) * recoilPitchFactor * (1f - 0.25f * marksman);
        if (tactical == 11004 && Stance.state == Stance.PRONE)
        {
            yaw *= 0.25f;
            pitch *= 0.25f;
        }
        Look.recoil(yaw, pitch);
        if (equipType != 2) Viewmodel.play(aiming ? "shootAim" : "shootHip");

        var at = playerPosition;
        var pitchShot = GameRandom.Range(0.95f, 1.05f);
        // The barrel is tested before the ammunition. 12002 attracts within 8 and an ordinary shot
        // within 64, while 12000 and the ammunition 25001 or 10012 attract nothing here.
        if (barrel == 12002)
        {
            CombatTargets.attract(at, 8f);
            NetworkSounds.askSound("Sounds/General/sneakybeaky", at, 1f, pitchShot, 1f);
        }
        else if (barrel == 12000) NetworkSounds.askSound("Sounds/General/silencer", at, 1f, pitchShot, 1f);
        else if (magazine is 25001 or 10012) NetworkSounds.askSound("Sounds/Items/" + soundFolder + "/shoot", at, 1f, pitchShot, 1f);
        else
        {
            CombatTargets.attract(at, 64f);
            CombatTargets.loudSound("Sounds/Items/" + soundFolder + "/shoot", at, 1f, pitchShot, 16f, 1024f);
        }
        if (barrelMount is not null && barrel != 12001)
            NetworkEffects.askEffect("Effects/muzzle", barrelMount.Position, Quaternion.Identity, -1f);
        if (ejectPoint is not null)
        {
            NetworkEffects.askEffect("Effects/bullet", ejectPoint.Position, ejectPoint.Rotation, -1f);
            NetworkSounds.askSound("Sounds/General/casing", at, 0.1f, GameRandom.Range(0.9f, 1.1f), 1f);
        }
        // Both types end their aim after a shot. Type 1 then cocks, which blocks fire until that
        // is done; type 2 is blocked by the first check until the player aims again.
        if (equipType == 1)
        {
            aiming = Movement.aiming = false;
            HUDGame.crosshair = true;
            beginCock();
        }
        else if (equipType == 2) stopAim();
    }

    /// <summary>The direction of one projectile: ten forward, pushed right and up by two spread draws scaled by the spread.</summary>
    public static Vector3 shotDirection(Vector3 forward, Vector3 right, Vector3 up, float o1, float o2, float s) =>
        Vector3.Normalize(forward * 10f + right * o1 * s + up * o2 * s);

    /// <summary>How far a shot strays: the spread, the gun's factors, and the marksman's steadiness (twice as much when aiming).</summary>
    public static float shotSpread(float spread, float factor, bool aimed, float aimFactor, float marksman) =>
        aimed ? spread * factor * aimFactor * (1f - marksman) : spread * factor * (1f - 0.5f * marksman);

    private void projectile()
    {
        if (Camera.Main is not { } camera) return;
        var t = camera.Transform;
        float marksman = Player.skills?.marksman ?? 0f;
        // A spread of 2 with factor 0.9 and marksman 0.5 gives 2 * 0.9 * 0.75 = 1.35 from the hip;
        // aimed, with an aim factor of 0.5, it gives 0.45.
        float s = shotSpread(spread, spreadFactor, aiming, GunStats.getRecoilFactor(held), marksman);
        // Two separate draws, one sideways and one upwards. Since forward counts ten, a draw of 1
        // at a spread of 1 turns the shot by about 5.7 degrees.
        var direction = shotDirection(t.Forward, t.Right, t.Up, GunStats.getRandomRecoilX(held), GunStats.getRandomRecoilX(held), s);
        // The ray starts behind the eye so that a surface right against the camera is still
        // struck.
        var origin = t.Position - t.Forward * 0.5f;
        // Writes the shared hit field, which the next pellet overwrites, so everything that needs
        // this result must use it before projectile returns.
        bool found = Physics.Raycast(new Ray(origin, direction), out hit, GunStats.getMaxDistance(held), LayerMasks.attack, TriggerInteraction.Collide)
            && hit.Collider is not null;
        float distance = found ? Vector3.Distance(origin, hit.Point) : 0f;

        if (magazine == 25001) flyArrow(origin, direction, found);
        else if (barrelMount is not null)
        {
            bool tracer = AmmoStats.getTracer(magazine);
            // The streak lasts as long as its flight: over 60 units 0.2 for a tracer and 0.15
            // otherwise. A miss has no end point and gets 4.
            float life = !found ? 4f : distance / (tracer ? 300f : 400f);
            NetworkEffects.askEffect(tracer ? "Effects/tracerRed" : "Effects/tracer", origin, VectorMath.LookRotation(direction), life);
        }
        var at = Equipment.equipped;
        if (!found)
        {
            send(nameof(shootNothing), () => shootNothing(at.x, at.y), at.x, at.y);
            return;
        }
        if (AmmoStats.getTracer(magazine))
            NetworkEffects.askEffect("Effects/sparksRed", hit.Point + hit.Normal * 0.05f, VectorMath.LookRotation(hit.Normal), -1f);
        impactAndHole(hit, holeOnGlobal: true);
        report(hit);
    }

    /// <summary>The surface's impact effect and sound, and a bullet hole where the surface is the world's.</summary>
    private static void impactAndHole(RaycastHit at, bool holeOnGlobal)
    {
        var target = at.Collider!.GameObject;
        var (effect, sound) = Equipment.impact(at.Point.Y < Ocean.level, target.Name, at.Collider.MaterialName);
        // The effect is used only along with a sound, so Equipment.impact has to return both or
        // neither.
        if (sound is not null)
        {
            NetworkSounds.askSound(sound, at.Point, 0.5f, GameRandom.Range(0.9f, 1.1f), 0.25f);
            NetworkEffects.askEffect(effect!, at.Point + at.Normal * 0.05f, VectorMath.LookRotation(at.Normal), -1f);
        }
        string tag = target.Tag;
        // A target tagged "Global" takes a hole from a shot but not from a stab, which passes
        // false.
        if (target.Name == "ground" || tag is "Prop" or "World" or "Environment" || (holeOnGlobal && tag == "Global"))
        {
            // The roll is applied before the turn towards the surface, so the hole spins about its
            // own axis and still lies flat. The varying offset keeps overlapping holes at
            // different depths.
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, GameRandom.Range(0f, 360f) * MathF.PI / 180f);
            NetworkEffects.askEffect("Effects/hole", at.Point + at.Normal * GameRandom.Range(0.04f, 0.06f),
                VectorMath.LookRotation(at.Normal) * roll, 20f);
        }
    }

    /// <summary>What the projectile hit, named in one call to the master.</summary>
    private void report(RaycastHit at)
    {
        var cell = Equipment.equipped;
        int x = cell.x, y = cell.y;
        var target = at.Collider!.GameObject;
        switch (target.Tag)
        {
            case "Barricade":
            {
                HUDGame.lastStructmarker = now;
                // The master finds a placed piece by position, so the parent's is sent when the
                // collider is a child of it.
                var p = target.Transform.Parent?.Position ?? target.Transform.Position;
                send(nameof(shootBarricade), () => shootBarricade(x, y, p), x, y, p);
                return;
            }
            case "Structure":
            {
                HUDGame.lastStructmarker = now;
                var p = target.Transform.Parent?.Position ?? target.Transform.Position;
                send(nameof(shootStructure), () => shootStructure(x, y, p), x, y, p);
                return;
            }
            case Player.TAG_ENEMY when ServerConfig.pvp:
            {
                int limb = HitZones.getLimb(target);
                if (limb == -1) return;
                // A body that may not be shot, such as a clan mate's, is reported as nothing hit,
                // so the round is still counted.
                if (victimOf(target) is { } user)
                {
                    HUDGame.lastHitmarker = now;
                    send(nameof(shootPlayer), () => shootPlayer(x, y, user.id, limb), x, y, user.id, limb);
                }
                else send(nameof(shootNothing), () => shootNothing(x, y), x, y);
                return;
            }
            // An enemy player gets here only with pvp off, as the case above takes the rest; it
            // breaks out to the shootNothing call below.
            case "Animal" or Player.TAG_ENEMY:
                if (target.Tag == "Animal")
                {
                    int limb = HitZones.getLimb(target);
                    if (HitZones.getOwner(target) is { } creature && CombatTargets.livingCreatureView(creature) is int id)
                    {
                        HUDGame.lastHitmarker = now;
                        send(nameof(shootAnimal), () => shootAnimal(x, y, id, limb), x, y, id, limb);
                        CombatTargets.alertCreature(creature, playerPosition);
                        return;
                    }
                    send(nameof(shootNothing), () => shootNothing(x, y), x, y);
                    return;
                }
                break;
            case "Vehicle" when ServerConfig.pvp && CombatTargets.intactVehicleView(target) is int vehicle:
                HUDGame.lastHitmarker = now;
                send(nameof(shootVehicle), () => shootVehicle(x, y, vehicle), x, y, vehicle);
                return;
        }
        // Reached by the tags without a case and by vehicles that fail their condition.
        send(nameof(shootNothing), () => shootNothing(x, y), x, y);
        if (magazine == 25001)
        {
            var point = at.Point;
            // Must follow shootNothing: the master lets an arrow land only if a counted shot has
            // put it on the owed list, and each landing uses up one entry.
            send(nameof(landArrow), () => landArrow(point), point);
        }
    }

    /// <summary>The user of a hit body that may be shot: alive, and not of the local player's clan.</summary>
    private static NetworkUser? victimOf(GameObject part)
    {
        if (HitZones.getOwner(part)?.GetComponent<Player>() is not { } victim || victim.action == 4 || victim.owner is not { } user) return null;
        // A player without a clan has no clan mates, so the comparison is skipped when the local
        // clan is empty.
        if (PlayerSettings.clan.Length > 0 && user.clan == PlayerSettings.clanHash) return null;
        return user;
    }

    private void flyArrow(Vector3 origin, Vector3 direction, bool found)
    {
        if (magazineModel is null) return;
        if (magazineModel.Transform.Find(Content.HeldModels.MODEL)?.GetComponent<MeshRenderer>() is { } inner) inner.Enabled = false;
        if (Resources.Load<Prefab>("Prefabs/Projectiles/25001") is not { } prefab) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var start = magazineModel.Transform.Position;
        // One streak is kept at a time; a new arrow removes the one before.
        if (streak is not null) Destroy(streak);
        streak = Instantiate(prefab, start, magazineModel.Transform.Rotation, NetworkEffects.model?.Transform);
        streak.Name = "streak";
        streakStart = start;
        streakTime = now;
        if (found)
        {
            streak.Transform.Rotation = VectorMath.LookRotation(hit.Point - origin) * turn;
            streakEnd = hit.Point;
            // A hit and a miss fly at the same speed of 25: a target 50 away is reached in 2, and
            // a miss covers its 100 units in 4.
            streakLife = Vector3.Distance(origin, hit.Point) / 25f;
        }
        else
        {
            streak.Transform.Rotation = VectorMath.LookRotation(direction) * turn;
            streakEnd = origin + direction * 100f;
            streakLife = 4f;
        }
        Destroy(streak, streakLife);
    }

    /// <summary>The bayonet: a short thrust along the view, no ammunition.</summary>
    private void stab()
    {
        // Stamped first, so a thrust that meets nothing counts as one too.
        lastStab = now;
        Viewmodel.offset_z = 0.5f;
        if (Camera.Main is not { } camera) return;
        var t = camera.Transform;
        NetworkSounds.askSound("Sounds/Items/8001/use", t.Position + t.Forward * 0.5f, 0.25f, GameRandom.Range(0.9f, 1.1f), 1f);
        // A thrust into the air sends no call, unlike a missed shot, since there is no round to
        // count.
        if (!Physics.Raycast(new Ray(t.Position - t.Forward * 0.5f, t.Forward), out var thrust, STAB_RANGE, LayerMasks.attack, TriggerInteraction.Collide)
            || thrust.Collider is null) return;
        impactAndHole(thrust, holeOnGlobal: false);
        var target = thrust.Collider.GameObject;
        if (target.Tag == Player.TAG_ENEMY && ServerConfig.pvp)
        {
            int limb = HitZones.getLimb(target);
            if (limb == -1 || victimOf(target) is not { } user) return;
            HUDGame.lastHitmarker = now;
            // No cell is sent, as the master looks for the bayonet in the cell it already holds
            // for this gun.
            send(nameof(stabPlayer), () => stabPlayer(user.id, limb), user.id, limb);
        }
        else if (target.Tag == "Animal" && HitZones.getOwner(target) is { } creature && CombatTargets.livingCreatureView(creature) is int id)
        {
            int limb = HitZones.getLimb(target);
            HUDGame.lastHitmarker = now;
            send(nameof(stabAnimal), () => stabAnimal(id, limb), id, limb);
        }
    }

    /// <summary>A hit call to the master: direct when this peer is the master, on the avatar's view otherwise.</summary>
    private void send(string call, Action here, params object[] args) => toMaster(call, here, args);
}
