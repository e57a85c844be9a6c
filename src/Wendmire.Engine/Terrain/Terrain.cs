using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// A heightfield terrain placed at its object's position (its corner; rotation and scale are ignored). Answers
/// height, normal, dominant texture layer and detail clearing in world coordinates. Collision comes from a
/// <see cref="TerrainCollider"/> on the same object, which reads this terrain's data.
/// </summary>
public sealed class Terrain : Behaviour
{
    private TerrainData? data;

    /// <summary>The data drawn and queried. Put a <see cref="TerrainData.Clone"/> here to change it at run time only.</summary>
    public TerrainData? Data
    {
        get => data;
        set
        {
            data = value;
            GetComponent<TerrainCollider>()?.DataChanged();
        }
    }

    /// <summary>Detail (grass) drawing settings for the renderer.</summary>
    public float DetailObjectDensity { get; set; } = 1f;
    public float DetailObjectDistance { get; set; } = 80f;
    public float WavingGrassAmount { get; set; } = 0.5f;

    /// <summary>World position of the terrain's corner (its base height is Position.Y).</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>The terrain enabled most recently, or none.</summary>
    public static Terrain? Active
    {
        get
        {
            var list = EngineRuntime.Current.Physics.terrains;
            return list.Count == 0 ? null : list[^1];
        }
    }

    /// <summary>Every enabled terrain, in the order they were enabled.</summary>
    public static IReadOnlyList<Terrain> ActiveTerrains => EngineRuntime.Current.Physics.terrains;

    /// <summary>
    /// World height of the surface under <paramref name="worldPosition"/> of whichever enabled terrain covers that
    /// point (the latest enabled wins where they overlap), or -1 when no terrain covers it.
    /// </summary>
    public static float SampleHeightOrMinusOne(Vector3 worldPosition)
    {
        var list = EngineRuntime.Current.Physics.terrains;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Covers(worldPosition)) return list[i].SampleHeight(worldPosition);
        return -1f;
    }

    /// <summary>True when the point's x and z lie on this terrain's footprint.</summary>
    public bool Covers(Vector3 worldPosition)
    {
        if (data is null) return false;
        var p = worldPosition - Position;
        return p.X >= 0 && p.Z >= 0 && p.X <= data.Size.X && p.Z <= data.Size.Z;
    }

    /// <summary>World y of the surface under a point (clamped to the terrain's edges); the base height without data.</summary>
    public float SampleHeight(Vector3 worldPosition) => Position.Y + SampleHeightAboveBase(worldPosition);

    /// <summary>World y of the surface at world (x, z).</summary>
    public float GetHeight(float x, float z) => SampleHeight(new Vector3(x, 0, z));

    /// <summary>Height of the surface above the terrain's own base, as a map's ground query measures it.</summary>
    public float SampleHeightAboveBase(Vector3 worldPosition)
    {
        if (data is null) return 0;
        var p = worldPosition - Position;
        return data.SampleHeight(p.X, p.Z);
    }

    /// <summary>Upward unit normal of the surface under a point.</summary>
    public Vector3 GetNormal(Vector3 worldPosition)
    {
        if (data is null) return VectorMath.Up;
        var p = worldPosition - Position;
        return data.SampleNormal(p.X, p.Z);
    }

    /// <summary>Alphamap cell under a point: the offset from the corner over the size times the map size, truncated toward zero.</summary>
    public (int X, int Z) AlphamapCell(Vector3 worldPosition)
    {
        if (data is null) return (0, 0);
        var p = worldPosition - Position;
        return ((int)(p.X / data.Size.X * data.AlphamapWidth), (int)(p.Z / data.Size.Z * data.AlphamapHeight));
    }

    /// <summary>Index of the texture layer with the greatest weight at the point (ties: the lower index; off the map: 0).</summary>
    public int GetDominantLayer(Vector3 worldPosition)
    {
        if (data is null) return 0;
        var (x, z) = AlphamapCell(worldPosition);
        return data.GetDominantLayer(x, z);
    }

    /// <summary>
    /// Zeroes every detail layer in a size x size block of detail cells around a point: the block's corner is the
    /// point's cell minus size / 2 (integer division) on each axis, so an even size reaches one cell further back.
    /// </summary>
    public void ClearDetails(Vector3 worldPosition, int size)
    {
        if (data is null || size <= 0) return;
        var p = worldPosition - Position;
        int cx = (int)(p.X / data.Size.X * data.DetailWidth) - size / 2;
        int cz = (int)(p.Z / data.Size.Z * data.DetailHeight) - size / 2;
        data.ClearDetailBlock(cx, cz, size);
    }

    protected internal override void OnEnable() => GameObject.Runtime.Physics.AddTerrain(this);

    protected internal override void OnDisable() => GameObject.Runtime.Physics.RemoveTerrain(this);
}
