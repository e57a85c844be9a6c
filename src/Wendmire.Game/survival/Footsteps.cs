using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game;

/// <summary>
/// The local player's ground probe and steps. Each frame it finds what is under the feet (movement reads it for
/// slopes and jumps) and, at the rhythm of the movement speed, plays a step chosen by the surface: a built
/// object's physics material, the terrain's texture layer on this map, water or a ladder.
/// </summary>
public partial class Footsteps : Behaviour
{
    public const string PREFIX = "Sounds/Footsteps/";
    public const string SWIM = PREFIX + "swim";
    public const string SPLASH = PREFIX + "splash";

    /// <summary>The scene object under the player, or none; and the probe's hit, with the ground normal.</summary>
    public static GameObject? ground;
    public static RaycastHit hit;
    public static float lastStep = float.MinValue;

    /// <summary>Each surface's sound prefix and number of variants.</summary>
    public static readonly (string prefix, int variants) ROAD = (PREFIX + "road_", 3), STONE = (PREFIX + "stone_", 3),
        METAL = (PREFIX + "metal_", 2), TILE = (PREFIX + "tile_", 3), WOOD = (PREFIX + "wood_", 6),
        GRAVEL = (PREFIX + "gravel_", 3), GRASS = (PREFIX + "grass_", 3), SAND = (PREFIX + "sand_", 2);

    /// <summary>Every step sound a surface can make, for the content that makes them.</summary>
    public static readonly (string prefix, int variants)[] SURFACES = [ROAD, STONE, METAL, TILE, WOOD, GRAVEL, GRASS, SAND];

    private static Dictionary<string, int>? materials;
    private static readonly (string prefix, int variants)[] MATERIAL_SOUNDS = [ROAD, STONE, ROAD, METAL, STONE, TILE, WOOD, GRAVEL];

    private int lastVariant = -1;

    internal static void resetStatics()
    {
        ground = null;
        hit = default;
        lastStep = float.MinValue;
    }

    protected override void Start()
    {
        ground = null;
        lastStep = float.MinValue;
    }

    /// <summary>The surface number of a physics material name (as the engine names its instances), or -1.</summary>
    public static int surfaceOf(string materialName)
    {
        materials ??= SurfaceNames.all.Select((name, i) => (name, i)).ToDictionary(p => p.name, p => p.i);
        return materials.TryGetValue(materialName.ToLowerInvariant(), out int n) ? n : -1;
    }

    /// <summary>The step sound of a physics material, or none.</summary>
    public static (string prefix, int variants)? materialSound(string materialName) =>
        surfaceOf(materialName) is >= 0 and var n ? MATERIAL_SOUNDS[n] : null;

    /// <summary>The step sound of a terrain layer on a map, or none (other maps' terrain is silent).</summary>
    public static (string prefix, int variants)? terrainSound(int map, int layer)
    {
        if (map is 1 or 2)
            return layer switch
            {
                0 or 7 or 8 or 9 => GRASS,
                1 or 3 or 10 => SAND,
                2 => STONE,
                4 or 6 => ROAD,
                5 => GRAVEL,
                _ => null,
            };
        if (map == 3)
            return layer switch
            {
                0 => GRASS,
                1 or 3 => SAND,
                2 => STONE,
                4 or 6 => ROAD,
                5 or 7 => GRAVEL,
                _ => null,
            };
        return null;
    }

    /// <summary>A random variant from 0 to <paramref name="count"/>, both included, kept as the last one.</summary>
    public int getFootstep(int count) => lastVariant = GameRandom.Range(0, count + 1);

    /// <summary>Volume of a step: quieter crouched, silent at the top of sneakybeaky.</summary>
    public static float volume(float sneakybeaky, int stance) => (1f - sneakybeaky) * (stance == Stance.CROUCHING ? 0.07f : 0.15f);

    protected override void Update()
    {
        probe(Transform.Position);
        float now = Time.RealtimeSinceStartup;
        if (now - lastStep <= 1.5f / Movement.speed || !Movement.isMoving || Movement.isDriving || Stance.state == Stance.PRONE) return;
        bool onGround = ground is not null && Movement.isGrounded && ground.Name != "land";
        if (!onGround && !Movement.isClimbing && !Movement.isSwimming) return;
        string? sound = choose(Transform.Position);
        lastStep = now;
        if (sound is null) return;
        float sneaky = GetComponent<Skills>()?.sneakybeaky ?? 0f;
        NetworkSounds.askSound(sound, Transform.Position, volume(sneaky, Stance.state), GameRandom.Range(0.8f, 1.2f), 1f);
    }

    /// <summary>What is under the feet: a metre down from half a metre above them.</summary>
    public static void probe(Vector3 feet)
    {
        ground = Physics.Raycast(feet + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out hit, 1f) ? hit.GameObject : null;
    }

    /// <summary>The step sound for where the player is now, or none.</summary>
    public static string? choose(Vector3 position)
    {
        if (Movement.isSwimming) return SWIM;
        if (position.Y < Ocean.level) return SPLASH;
        (string prefix, int variants)? surface = Movement.isClimbing ? WOOD
            : ground?.Name == LevelNames.GROUND ? terrainSound(ServerConfig.map, Ground.material(position.X, position.Y, position.Z))
            : hit.Collider is { } c ? materialSound(c.MaterialName) : null;
        return surface is { } s ? s.prefix + GameRandom.Range(0, s.variants) : null;
    }
}

/// <summary>A trigger in the level that grants an achievement when the local player walks in.</summary>
public abstract class AchievementZone : Behaviour
{
    public const string ICON = "Textures/Icons/experience";

    public abstract string title { get; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Player.TAG_PLAYER)) return;
        Log.Debug("Achievement", title);
        HUDGame.setAchievement(title, ICON);
    }

    /// <summary>Puts the zone's achievement on a trigger the level built, by the trigger's name.</summary>
    public static void attach(GameObject zone)
    {
        switch (zone.Name)
        {
            case LevelNames.ZONE_GRADUATE: zone.AddComponent<Graduate>(); break;
            case LevelNames.ZONE_CHESS: zone.AddComponent<Chess>(); break;
            case LevelNames.ZONE_BRIDGE: zone.AddComponent<ABridgeTooFar>(); break;
            case LevelNames.ZONE_SUN: zone.AddComponent<ADayInTheSun>(); break;
        }
    }
}

public sealed class Graduate : AchievementZone
{
    public override string title => "Graduate";
}

public sealed class Chess : AchievementZone
{
    public override string title => "Chess";
}

public sealed class ABridgeTooFar : AchievementZone
{
    public override string title => "A Bridge Too Far";
}
