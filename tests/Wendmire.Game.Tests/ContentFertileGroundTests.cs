using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>Where seeds grow on each map: fertile terrain above the sea and flat enough to plant on.</summary>
[Collection(ContentCollection.NAME)]
public class ContentFertileGroundTests(BuiltScenes built)
{
    /// <summary>Samples every few metres over a map's terrain: where the planting rule would accept the ground.</summary>
    private static (int fertile, int farmland, int land) survey(float step)
    {
        var terrain = Terrain.Active!;
        var size = terrain.Data!.Size;
        int fertile = 0, farmland = 0, land = 0;
        for (float x = step / 2; x < size.X; x += step)
            for (float z = step / 2; z < size.Z; z += step)
            {
                var at = terrain.Position + new Vector3(x, 0, z);
                at.Y = terrain.SampleHeight(at);
                if (at.Y <= MapLimits.SEA_LEVEL) continue;
                land++;
                int layer = Ground.material(at.X, at.Y, at.Z);
                if (!TerrainLayers.isFertile(layer)) continue;
                fertile++;
                if (layer == TerrainLayers.FARMLAND) farmland++;
            }
        return (fertile, farmland, land);
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void Every_map_has_ground_a_seed_grows_on(string name)
    {
        _ = built[name];
        var (fertile, farmland, land) = survey(8f);
        Assert.True(land > 0, "the map has land");
        // At least a field's worth (each sample stands for 64 square metres), and the farms' own fields among it.
        Assert.True(fertile >= 10, $"{fertile} fertile samples of {land} on land");
        Assert.True(farmland > 0, $"no farmland on {name}");
    }
}
