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
