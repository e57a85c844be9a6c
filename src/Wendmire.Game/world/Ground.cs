namespace Wendmire.Game;

/// <summary>Terrain queries of the loaded map.</summary>
public static partial class Ground
{
    /// <summary>The terrain height under a point; -1 when the map has no terrain (none is wired up yet).</summary>
    public static float height(float x, float y, float z)
    {
        _ = (x, y, z);
        return -1f;
    }

    /// <summary>Index of the terrain texture layer that weighs most at a point; 0 without terrain.</summary>
    public static int material(float x, float y, float z)
    {
        _ = (x, y, z);
        return 0;
    }
}
