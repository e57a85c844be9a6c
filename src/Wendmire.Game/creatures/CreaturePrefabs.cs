using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game;

/// <summary>
/// The creature templates: a body from the content, and on it the behaviour with its kind's values, the place
/// sync, and the clip driver on "model". Every template is a network template only the master creates.
/// </summary>
public static class CreaturePrefabs
{
    /// <summary>A kind's template values.</summary>
    public sealed record Kind(int maxHealth, int speed, int xp, string loot, int minDrops, int maxDrops, float chanceDrop);

    public static readonly IReadOnlyDictionary<string, Kind> kinds = new Dictionary<string, Kind>(StringComparer.Ordinal)
    {
        ["civilianZombie"] = new(100, 5, 10, "civilian", 0, 2, 0.3f),
        ["farmerZombie"] = new(100, 5, 10, "farm", 0, 2, 0.3f),
        ["firemanZombie"] = new(120, 5, 15, "fire", 0, 2, 0.3f),
        ["policeZombie"] = new(120, 5, 15, "police", 0, 2, 0.3f),
        ["militaryZombie"] = new(150, 6, 20, "military", 0, 2, 0.4f),
        ["deer"] = new(60, 8, 5, "deer", 1, 2, 0f),
        ["pig"] = new(80, 6, 5, "pig", 1, 2, 0f),
    };

    /// <summary>Creatures farther than this from the camera are not posed.</summary>
    public const float CULL_DISTANCE = 160f;

    /// <summary>
    /// Past this a creature's limbs move on every fourth frame: a body there stands some twenty pixels tall, its
    /// limbs a few pixels long and drawn in its few pieces, and a town's crowd is mostly this far off.
    /// </summary>
    public const float QUARTER_RATE_DISTANCE = CreatureBodies.FEW_PIECES_REACH;

    public static void registerAll(ResourceRegistry resources)
    {
        CreatureSounds.registerAll(resources);
        foreach (var path in SpawnAnimals.templates)
        {
            string name = path[SpawnAnimals.PREFIX.Length..];
            int cut = name.LastIndexOf('_');
            string kind = cut < 0 ? name : name[..cut];
            int variant = cut < 0 ? 0 : int.Parse(name[(cut + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            resources.RegisterPrefab(path, root => build(root, kind, variant));
        }
    }

    private static void build(GameObject root, string kind, int variant)
    {
        bool animal = kind is "deer" or "pig";
        var character = animal ? CreatureBodies.buildAnimal(root, kind == "deer") : CreatureBodies.buildZombie(root, kind, variant);
        var clips = character.GameObject.AddComponent<Animation>();
        // Out of anyone's sight a creature's bones stay put: a host's distant crowd, or a dedicated host's whole one.
        clips.CullDistance = CULL_DISTANCE;
        // Where the bodies turn to their far boxes, their limbs move on every other frame.
        clips.HalfRateDistance = CreatureBodies.FAR_REACH;
        clips.QuarterRateDistance = QUARTER_RATE_DISTANCE;
        if (animal) CreatureClips.addAnimal(clips, kind == "deer");
        else CreatureClips.addZombie(clips);
        character.Parent!.GameObject.AddComponent<Animifier>();
        AI ai = animal ? root.AddComponent<Animal>() : root.AddComponent<Zombie>();
        var k = kinds[kind];
        ai.maxHealth = k.maxHealth;
        ai.speed = k.speed;
        ai.xp = k.xp;
        ai.loot = k.loot;
        ai.minDrops = k.minDrops;
        ai.maxDrops = k.maxDrops;
        ai.chanceDrop = k.chanceDrop;
        root.AddComponent<CreatureSync>();
        // The bones are filed for hits only when a shot, a blow, a blast or a body could reach them: a horde
        // walking where no one aims costs the physics nothing.
        root.AddComponent<ColliderGroup>().Radius = BODY_REACH;
    }

    /// <summary>How far from its feet any bone of a creature reaches, with room to spare.</summary>
    public const float BODY_REACH = 3f;
}
