using System.Numerics;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

public partial class Vehicle
{
    public const string LIGHT_SMOKE = "lightSmoke";
    public const string DARK_SMOKE = "darkSmoke";
    public const string FIRE = "fire";
    public const string BOMB_EFFECT = "Effects/bomb";
    public const string BOMB_SOUND = "Sounds/Projectiles/bomb";

    /// <summary>At this health or below a vehicle is wrecked; a repair must lift it above <see cref="REPAIRED"/>.</summary>
    public const int WRECK_HEALTH = 9;
    public const int REPAIRED = 29;

    /// <summary>At this health or below the engine gives no power and the keys do nothing.</summary>
    public const int DEAD_ENGINE = 4;

    public const float EXPLODE_DELAY = 10f;
    public const float EXPLOSION_RADIUS = 10f;
    public const int EXPLOSION_DAMAGE = 70;

    /// <summary>The blast is heard this far off, twice as far as most sounds.</summary>
    public const float EXPLOSION_HEARING = 64f;

    /// <summary>A unit of fuel burns every this many seconds of driving.</summary>
    public const float BURN_PERIOD = 3f;

    /// <summary>The height under which the vehicle counts as sunk: a metre under the water.</summary>
    public static float waterLine => Ocean.level - 1f;

    // ---- the master's entry points ---------------------------------------------------------------------------------

    /// <summary>
    /// Master: the one way anything hurts a vehicle (guns, melee weapons, tools, creatures, explosions). Health falls
    /// to no less than 0 and every peer is told; an exploded vehicle takes no more.
    /// </summary>
    public void damage(int amount)
    {
        if (!active || !isMaster || exploded || amount <= 0) return;
        int h = Math.Max(0, health - amount);
        toAll(nameof(tellHealth), () => tellHealth_Pizza(h), h);
    }

    /// <summary>Master: takes fuel out (driving, the fuel can's siphon).</summary>
    public void burn(int amount)
    {
        if (!active || !isMaster || amount < 0) return;
        int f = Math.Max(0, fuel - amount);
        toAll(nameof(tellFuel), () => tellFuel_Pizza(f), f);
    }

    /// <summary>Master: pours fuel in, up to the tank's size (the fuel can).</summary>
    public void fill(int amount)
    {
        if (!active || !isMaster || amount < 0) return;
        int f = Math.Min(maxFuel, fuel + amount);
        toAll(nameof(tellFuel), () => tellFuel_Pizza(f), f);
    }

    /// <summary>Master: repairs (the blowtorch); a wreck repaired above 29 is whole again.</summary>
    public void heal(int amount)
    {
        if (!active || !isMaster || exploded || amount < 0) return;
        int h = Math.Min(maxHealth, health + amount);
        if (wrecked && h > REPAIRED)
        {
            wrecked = false;
            toAll(nameof(tellWrecked), () => tellWrecked_Pizza(false), false);
        }
        toAll(nameof(tellHealth), () => tellHealth_Pizza(h), h);
    }

    // ---- the master's half of the frame ------------------------------------------------------------------------------

    private void conditionStep()
    {
        float height = Transform.Position.Y;
        bool sunk = height < waterLine;
        if (sunk && health != maxHealth) toAll(nameof(tellHealth), () => tellHealth_Pizza(maxHealth), maxHealth);
        if (wrecked || exploded)
        {
            if (headlights) toAll(nameof(tellHeadlights), () => tellHeadlights(false), false);
            if (sirens) toAll(nameof(tellSirens), () => tellSirens(false), false);
        }
        if (wrecked)
        {
            if (now - lastWrecked > EXPLODE_DELAY && !exploded && !sunk) explode();
        }
        else
        {
            if (sunk || health <= WRECK_HEALTH)
            {
                wrecked = true;
                toAll(nameof(tellWrecked), () => tellWrecked_Pizza(true), true);
            }
            if (wrecked)
            {
                ejectAll();
                lastWrecked = now;
            }
            else if (running && now - lastBurnTime > BURN_PERIOD && fuel > 0)
            {
                lastBurnTime = now;
                drivenSinceBurn = 0f;
                burn(1);
                if (fuel == 0)
                {
                    toAll(nameof(tellHeadlights), () => tellHeadlights(false), false);
                    toAll(nameof(tellSirens), () => tellSirens(false), false);
                }
            }
        }
        if (!running) lastBurnTime = now + 1f;
        // While its driver owns to a speed, that speed is what burns: the way counts only while it claims to stand.
        if (lastSpeed != 0) drivenSinceBurn = 0f;
    }

    /// <summary>Whether the engine runs: its driver says it moves, or its reports moved it along the road.</summary>
    private bool running => lastSpeed != 0 || drivenSinceBurn > BURN_DISTANCE;

    private void explode()
    {
        exploded = true;
        toAll(nameof(tellExploded), () => tellExploded_Pizza(true), true);
        VehicleHooks.explode(Transform.Position + roof, EXPLOSION_RADIUS, EXPLOSION_DAMAGE);
        NetworkEffects.askEffect(BOMB_EFFECT, targetPosition, VectorMath.Euler(-90, 0, 0), -1f);
        NetworkSounds.askSoundMax(BOMB_SOUND, targetPosition, 1f, GameRandom.Range(0.95f, 1.05f), 4f, EXPLOSION_HEARING);
        if (body is { IsKinematic: false } b)
        {
            throwUp(b, 20, GameRandom.Range(-20, 20));
        }
    }

    /// <summary>
    /// An upward throw and a roll about the world's x axis, as a body of unit mass would take the impulses: every
    /// template throws alike, whatever it weighs.
    /// </summary>
    public static void throwUp(Rigidbody body, float up, float roll)
    {
        body.AddForce(new Vector3(0, up * body.Mass, 0), ForceMode.Impulse);
        body.AddTorque(new Vector3(roll * body.Mass, 0, 0), ForceMode.Impulse);
    }

    // ---- the receivers -------------------------------------------------------------------------------------------

    [RemoteCallable]
    public void tellHealth(int value, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellHealth))) tellHealth_Pizza(Math.Clamp(value, 0, maxHealth));
    }

    [RemoteCallable]
    public void tellFuel(int value, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellFuel))) tellFuel_Pizza(Math.Clamp(value, 0, maxFuel));
    }

    [RemoteCallable]
    public void tellWrecked(bool value, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellWrecked))) tellWrecked_Pizza(value);
    }

    [RemoteCallable]
    public void tellExploded(bool value, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellExploded))) tellExploded_Pizza(value);
    }

    [RemoteCallable]
    public void tellColor(float r, float g, float b, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(tellColor)) || !active) return;
        if (GetComponent<Painter>() is { } painter)
            painter.paint(new Color(Math.Clamp(float.IsFinite(r) ? r : 0, 0, 1), Math.Clamp(float.IsFinite(g) ? g : 0, 0, 1), Math.Clamp(float.IsFinite(b) ? b : 0, 0, 1), 1f));
    }

    /// <summary>Health as the master set it, shown as smoke and fire.</summary>
    public void tellHealth_Pizza(int h)
    {
        if (!active) return;
        health = h;
        particles(LIGHT_SMOKE, h <= 59);
        particles(DARK_SMOKE, h <= 29);
        var fire = Transform.Find(FIRE);
        particles(FIRE, h < 10);
        if (fire?.GetComponent<AudioSource>() is { } crackle)
        {
            if (h >= 10) crackle.Stop();
            else if (!crackle.IsPlaying) crackle.Play();
        }
        if (fire?.GetComponent<Light>() is { } glow) glow.Enabled = h < 10;
    }

    private void particles(string child, bool on)
    {
        if (Transform.Find(child)?.GetComponent<ParticleEmitter>() is not { } emitter) return;
        if (!on) emitter.Stop();
        else if (!emitter.IsPlaying) emitter.Play();
    }

    /// <summary>Fuel as the master set it, shown on the seated player's fuel box.</summary>
    public void tellFuel_Pizza(int f)
    {
        if (!active) return;
        fuel = f;
        showFuel();
    }

    private void showFuel()
    {
        if (fuelLabel is not null) fuelLabel.text = fuelText(fuel, maxFuel);
        if (fuelBar is not null) fuelBar.size = new SleekCoord(fuelBarWidth(fuel, maxFuel), 20, 0, 0);
    }

    /// <summary>The fuel box's text: whole per cent, the sign straight after.</summary>
    public static string fuelText(int fuel, int maxFuel) => (maxFuel > 0 ? (int)MathF.Floor(fuel / (float)maxFuel * 100f) : 0) + "%";

    /// <summary>The fuel bar's width in pixels: 90 when full.</summary>
    public static int fuelBarWidth(int fuel, int maxFuel) => maxFuel > 0 ? (int)(fuel / (float)maxFuel * 90f) : 0;

    public void tellWrecked_Pizza(bool w)
    {
        if (active) wrecked = w;
    }

    /// <summary>An exploded vehicle is charred grey; there is no coming back.</summary>
    public void tellExploded_Pizza(bool e)
    {
        if (!active) return;
        exploded = e;
        if (!e) return;
        var charred = new Color(GameRandom.Range(0.2f, 0.3f), GameRandom.Range(0.2f, 0.3f), GameRandom.Range(0.2f, 0.3f), 1f);
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.Material is null || renderer.GameObject.Name is LIGHT_SMOKE or DARK_SMOKE or FIRE) continue;
            renderer.Material = renderer.Material.Copy();
            renderer.Material.Color = charred;
        }
    }
}
