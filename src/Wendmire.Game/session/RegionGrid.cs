namespace Wendmire.Game;

/// <summary>A fresh per-region table over the map's region grid, indexed [region x, region y].</summary>
public static class RegionGrid
{
    public static T[,] create<T>() where T : new()
    {
        var grid = new T[NetworkRegions.REGION_X, NetworkRegions.REGION_Y];
        for (int x = 0; x < NetworkRegions.REGION_X; x++)
            for (int y = 0; y < NetworkRegions.REGION_Y; y++)
                grid[x, y] = new T();
        return grid;
    }
}
