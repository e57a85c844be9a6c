using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The placed barricades, kept per region of the region grid.</summary>
public partial class SpawnBarricades : Behaviour
{
    /// <summary>Indexed [region x, region y].</summary>
    public static BarricadeRegion[,] regions = newRegions();

    public static BarricadeRegion[,] newRegions() => RegionGrid.create<BarricadeRegion>();

    /// <summary>Writes one region's barricades to the save store; nothing is written until their save text exists.</summary>
    public static void save(int x, int y) => _ = (x, y);

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics() => regions = newRegions();
}

/// <summary>One region's barricades.</summary>
public sealed class BarricadeRegion
{
    /// <summary>The records, in placement and load order (master only).</summary>
    public readonly List<BarricadeRecord> barricades = new();

    /// <summary>The barricade objects of this region that exist on this peer.</summary>
    public readonly List<GameObject> models = new();

    /// <summary>Real time this peer last asked the master for the region.</summary>
    public float lastAsk;

    /// <summary>The master found a saved text for this region when the map was ready.</summary>
    public bool loaded;
}

/// <summary>One placed barricade.</summary>
public sealed class BarricadeRecord
{
    public BarricadeRecord(int id, int health, string state, Vector3 position, Vector3 rotation)
    {
        this.id = id;
        this.health = health;
        this.state = state;
        this.position = position;
        this.rotation = rotation;
    }

    public int id;
    public int health;

    /// <summary>Kind-specific state; a claimed bed holds its claimer's user id.</summary>
    public string state;

    public Vector3 position;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;
}
