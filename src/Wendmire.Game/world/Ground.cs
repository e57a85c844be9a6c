using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>Terrain queries of the loaded map.</summary>
public static partial class Ground
{
    /// <summary>
    /// The terrain height under a point, measured from the terrain's own base (every map's base is at height 0);
    /// -1 when the map has no terrain.
    /// </summary>
    public static float height(float x, float y, float z)
    {
        var terrain = Terrain.Active;
        return terrain is null ? -1f : terrain.SampleHeightAboveBase(new Vector3(x, y, z));
    }

    /// <summary>Index of the terrain texture layer that weighs most at a point; 0 without terrain.</summary>
    public static int material(float x, float y, float z) => Terrain.Active?.GetDominantLayer(new Vector3(x, y, z)) ?? 0;
}

public static partial class Ground
{
    /// <summary>
    /// Clears grass and every other detail in a square of <paramref name="size"/> detail cells round a point
    /// (structures clear 5). Each load of a map builds its terrain afresh, so what is cleared lasts the session only.
    /// </summary>
    public static void clear(float x, float y, float z, int size) => Terrain.Active?.ClearDetails(new Vector3(x, y, z), size);
}
