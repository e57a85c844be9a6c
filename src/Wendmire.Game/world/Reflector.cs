using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game;

/// <summary>
/// The reflection nodes of the loaded level (the children of its "cubemaps" object, in order), found once per
/// level. A map places this component to build the list, and it goes once it has.
/// </summary>
public partial class Reflector : Behaviour
{
    /// <summary>The level the list was built for.</summary>
    public static string level = "";

    public static Transform[]? cubemaps;

    protected override void Awake()
    {
        build();
        Destroy(this);
    }

    /// <summary>Builds the node list, unless it was built for this level already.</summary>
    public static void build()
    {
        string name = EngineRuntime.Current.Scenes.ActiveScene.Name;
        if (level == name && cubemaps is not null) return;
        level = name;
        var nodes = SpawnPlayers.levelChild(LevelNames.CUBEMAPS)?.Transform;
        cubemaps = nodes is null ? [] : nodes.Children.ToArray();
    }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        level = "";
        cubemaps = null;
    }
}

/// <summary>
/// Gives a shiny object the reflection of the node nearest to it (the first one on equal distances) and its
/// tints, then goes. Only a material of the reflective kind takes them.
/// </summary>
public partial class Reflective : Behaviour
{
    public const string SHADER = "Reflective Fancy/Specular";
    public static readonly Color REFLECTION = new(127 / 255f, 127 / 255f, 127 / 255f, 1f);
    public static readonly Color SPECULAR = new(75 / 255f, 75 / 255f, 75 / 255f, 1f);
    public const float SHINE = 0.5f;

    /// <summary>The node the object took its reflection from, or -1.</summary>
    public int closest = -1;

    protected override void Awake()
    {
        closest = nearest(Transform.Position);
        if (closest >= 0 && GetComponent<MeshRenderer>()?.Material is { } m)
        {
            if (m.Name == SHADER)
            {
                m.SetTexture(Material.CubeProperty, reflection(Reflector.level, closest));
                m.SetColor("_ReflectColor", REFLECTION);
                m.SetColor("_SpecColor", SPECULAR);
                m.SetFloat("_Shininess", SHINE);
            }
            else Log.Debug("Reflective", $"Missing reflection shader. ({GameObject.Name})");
        }
        Destroy(this);
    }

    /// <summary>The reflection a level's node holds, or none when the level has no image for it.</summary>
    public static Cubemap? reflection(string level, int node)
    {
        string path = $"Cubemaps/{level}/Node_{node.ToString(System.Globalization.CultureInfo.InvariantCulture)}/reflection";
        return Resources.Contains(path) ? Resources.Load<Cubemap>(path) : null;
    }

    /// <summary>The index of the level's node nearest to a point (the first on equal distances), or -1 without nodes.</summary>
    public static int nearest(System.Numerics.Vector3 at)
    {
        Reflector.build();
        int best = -1;
        float distance = float.MaxValue;
        var nodes = Reflector.cubemaps!;
        for (int i = 0; i < nodes.Length; i++)
        {
            float offset = System.Numerics.Vector3.Distance(nodes[i].Position, at);
            if (distance > offset)
            {
                distance = offset;
                best = i;
            }
        }
        return best;
    }
}
