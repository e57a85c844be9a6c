/*
 * Checks built map scenes against the static water, ground and season queries. Each scene is
 * fetched by map name from the shared scenes fixture. Ocean and Ground are then asked without
 * being told which scene is meant, so the lookup has to come before them. The tint and season
 * tests need no scene and compare pure results with tables.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>The water's level and tint, the ground queries and the trees and rocks on every map, and seasonal objects.</summary>
[Collection(ContentCollection.NAME)]
public class WorldWaterGroundTests(BuiltScenes scenes)
{
    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void Every_map_has_its_water_level_and_answers_height_and_texture_at_its_spawns(string map)
    {
        var s = scenes[map];
        Assert.Equal(MapLimits.SEA_LEVEL, Ocean.level);
        foreach (var spawn in s.points(LevelNames.PLAYERS))
        {
            var p = spawn.Position;
            float h = Ground.height(p.X, p.Y, p.Z);
            Assert.InRange(h, Ocean.level, PeiMap.SIZE);
            Assert.Equal(s.terrain.SampleHeightAboveBase(p), h);
            // With four layers the index must lie in 0 to 3; a terrain without layers must answer
            // 0, as the upper bound never drops below that.
            Assert.InRange(Ground.material(p.X, p.Y, p.Z), 0, Math.Max(0, s.terrain.Data!.LayerCount - 1));
        }
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void Every_map_stands_its_trees_and_rocks_in_numbered_slots_with_effects_and_stumps(string map)
    {
        var s = scenes[map];
        // The carrier's presence stands for the whole registration, so prefabs are registered only
        // where it is missing. The Contains checks below depend on this.
        if (!s.host.Runtime.Resources.Contains(NetworkSounds.CARRIER)) GamePrefabs.registerAll(s.host.Runtime.Resources);
        var slots = s.find(LevelNames.RESOURCES).Children;
        Assert.NotEmpty(slots);
        for (int i = 0; i < slots.Count; i++)
        {
            Assert.Equal(LevelNames.RESOURCE_SLOT + i, slots[i].Name);
            string kind = slots[i].GetChild(0).Name;
            Assert.True(s.host.Runtime.Resources.Contains("Effects/" + kind), kind);
            Assert.True(s.host.Runtime.Resources.Contains("Prefabs/Environment/" + kind + "Stump"), kind);
        }
    }

    /// <summary>
    /// Foam is a quarter of the tint in each row. The ramp runs across the day's wrap: 0.25 at
    /// 0.975, 0.5 at 0 and 0.75 at 0.025.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.125f)]
    [InlineData(0.3f, 1f, 0.25f)]
    [InlineData(0.6f, 0.5f, 0.125f)]
    [InlineData(0.65f, 0f, 0f)]
    [InlineData(0.8f, 0f, 0f)]
    [InlineData(0.975f, 0.25f, 0.0625f)]
    [InlineData(0.025f, 0.75f, 0.1875f)]
    public void The_water_is_tinted_halfway_at_sunrise_and_sunset(float day, float towardsDay, float foam)
    {
        var (t, f) = Ocean.tintAt(day);
        Assert.Equal(towardsDay, t, 3);
        Assert.Equal(foam, f, 4);
    }

    [Fact]
    public void Ground_clear_zeroes_the_block_round_the_point()
    {
        var t = scenes[PeiMap.NAME].terrain;
        var data = t.Data!;
        var p = t.Position + new Vector3(data.Size.X / 2 + 3.3f, 0, data.Size.Z / 2 - 7.1f);
        Ground.clear(p.X, p.Y, p.Z, 5);
        // The world position becomes a share of the terrain's size, then a detail cell, with the
        // fraction cut off. The loops cover the 5 by 5 cells round it in each layer.
        int cx = (int)((p.X - t.Position.X) / data.Size.X * data.DetailWidth), cz = (int)((p.Z - t.Position.Z) / data.Size.Z * data.DetailHeight);
        for (int layer = 0; layer < data.DetailLayerCount; layer++)
            for (int dz = -2; dz <= 2; dz++)
                for (int dx = -2; dx <= 2; dx++)
                    Assert.Equal(0, data.GetDetail(layer, cx + dx, cz + dz));
    }

    /// <summary>
    /// The bounds passed are 24 and 27, and both are exclusive: noon on the 25th and 26th shows,
    /// the 24th and 27th do not. Language counts only when regional is true.
    /// </summary>
    [Theory]
    [InlineData(true, "en", "en", 25, 12, true)]
    [InlineData(true, "en", "en", 26, 12, true)]
    [InlineData(true, "en", "en", 24, 12, false)]
    [InlineData(true, "en", "en", 27, 12, false)]
    [InlineData(true, "en", "en", 25, 11, false)]
    [InlineData(true, "ru", "en", 25, 12, false)]
    [InlineData(false, "ru", "en", 25, 12, true)]
    public void A_seasonal_object_shows_only_between_its_days_and_for_its_language(bool regional, string language, string region, int day, int month, bool shows)
    {
        Assert.Equal(shows, ShowOnlyForRegion.shows(regional, region, 24, 27, 12, language, new DateTime(2026, month, day, 12, 0, 0, DateTimeKind.Utc)));
    }
}
