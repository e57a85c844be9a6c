/*
 * Covers the region grid laid over the map, the layers held by the physics masks, and the
 * component that announces when the local avatar changes region. The tracker tests start the
 * component first, then set Player.model and step the clock, recording what listeners see through
 * NetworkEvents. The current and last region are static, so they outlive an avatar and are reset
 * when a new component starts.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.Game.Tests;

public class SessionRegionTests : SessionTestBase
{
    /// <summary>
    /// Regions are 64 m wide, 32 to a side, starting at -1024: the index is (x + 1024) / 64 rounded
    /// down and held within 0 to 31. So 0 gives 16, -0.01 gives 15, and 5000 gives 94, held to 31.
    /// NaN has to end at 0, as it cannot be ordered against the limits.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 16, 16)]
    [InlineData(-1024f, -1024f, 0, 0)]
    [InlineData(1023.9f, 1023.9f, 31, 31)]
    [InlineData(5000f, -5000f, 31, 0)]
    [InlineData(-1030f, 0f, 0, 16)]
    [InlineData(-1024f + 63.9f, 0f, 0, 16)]
    [InlineData(-1024f + 64f, 0f, 1, 16)]
    [InlineData(-0.01f, -0.01f, 15, 15)]
    [InlineData(1024f, 1024f, 31, 31)]          // the far edge is outside the grid: the last row
    [InlineData(-1100f, 2000f, 0, 31)]          // beyond the near edge truncation alone would give -1
    [InlineData(float.NaN, float.NaN, 0, 0)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, 31, 0)]
    [InlineData(float.MaxValue, float.MinValue, 31, 0)]
    public void Positions_map_to_their_region_and_beyond_the_edges_to_the_edge(float x, float z, int rx, int rz)
    {
        Assert.Equal(new GridPoint(rx, rz), NetworkRegions.getRegion(new Vector3(x, 123f, z)));
    }

    [Fact]
    public void Height_plays_no_part()
    {
        Assert.Equal(NetworkRegions.getRegion(new Vector3(10, -500, 70)), NetworkRegions.getRegion(new Vector3(10, 9000, 70)));
    }

    [Theory]
    [InlineData(LayerMasks.WEAPON_MASK, new[] { 0, 3, 5, 6, 7, 9, 11, 13, 14, 15, 16, 17, 18, 19, 25, 30, 31 })]
    [InlineData(LayerMasks.INTERACT_MASK, new[] { 0, 3, 5, 6, 7, 9, 11, 12, 13, 14, 15, 16, 17, 18, 19, 25, 30, 31 })]
    [InlineData(LayerMasks.PLACE_MASK, new[] { 0, 3, 5, 6, 7, 11, 13, 16, 18, 19, 25, 30, 31 })]
    [InlineData(LayerMasks.PLACE_BLOCK_MASK, new[] { 0, 3, 5, 6, 7, 11, 13, 15, 16, 18, 19, 25, 30, 31 })]
    [InlineData(LayerMasks.DROP_MASK, new[] { 0, 3, 5, 6, 7, 11, 16, 18, 19, 25, 30, 31 })]
    [InlineData(LayerMasks.LINE_MASK, new[] { 0, 3, 5, 6, 7, 11, 13, 18, 19, 25, 30, 31 })]
    [InlineData(LayerMasks.CREATURE_MASK, new[] { 15, 16 })]
    [InlineData(LayerMasks.EXPLOSION_MASK, new[] { 8, 9, 14, 15, 16, 17 })]
    [InlineData(LayerMasks.structureMask, new[] { 16 })]
    public void Each_mask_holds_exactly_its_layers(int mask, int[] layers)
    {
        // Compared with != 0 and not > 0 because layer 31 is the sign bit of the int.
        // CREATURE_MASK, for example, is (1 << 15) + (1 << 16) = 98304, which yields layers 15 and
        // 16.
        Assert.Equal(layers, Enumerable.Range(0, 32).Where(l => (mask & (1 << l)) != 0));
    }

    /// <summary>
    /// Both statics are read inside the callback, so each pair shows what a listener finds at the
    /// moment of the announcement, not what they hold later.
    /// </summary>
    private readonly List<(GridPoint Entered, GridPoint Left)> announced = new();

    /// <summary>
    /// The component starts before the avatar exists, so its reset of the statics is over and the
    /// one-second wait is counted from the avatar's appearance.
    /// </summary>
    private GameObject TrackedAvatar(Vector3 at)
    {
        new GameObject("regions").AddComponent<NetworkRegions>();
        NetworkEvents.addRegionChanged(() => announced.Add((NetworkRegions.region, NetworkRegions.lastRegion)));
        Host.StepFrame(); // the component starts
        var avatar = GameObject.Create("avatar", at, Quaternion.Identity);
        Player.model = avatar;
        return avatar;
    }

    [Fact]
    public void The_first_region_is_announced_a_second_after_the_avatar_appears()
    {
        TrackedAvatar(new Vector3(100, 0, -300));
        // The checks at 0.95 s and 1.15 s bracket the one-second wait and leave room for the frame
        // on which it ends.
        Host.StepSeconds(0.95);
        Assert.Empty(announced);
        Host.StepSeconds(0.2);
        // 100 lies in column 1124 / 64 = 17 and -300 in row 724 / 64 = 11. Invalid as the region
        // left marks a first announcement.
        Assert.Equal(new[] { (new GridPoint(17, 11), GridPoint.Invalid) }, announced);
        Host.StepSeconds(1);
        Assert.Single(announced);
    }

    [Fact]
    public void Crossing_a_region_edge_announces_once_with_the_region_left()
    {
        // 0.1 m short of the edge between columns 0 and 1; the move below ends 0.1 m past it,
        // while z = 0 stays in row 16.
        var avatar = TrackedAvatar(new Vector3(-1024f + 63.9f, 0, 0));
        Host.StepSeconds(1.5);
        announced.Clear();

        avatar.Transform.Position = new Vector3(-1024f + 64.1f, 0, 0);
        Host.StepFrames(10);
        Assert.Equal(new[] { (new GridPoint(1, 16), new GridPoint(0, 16)) }, announced);
    }

    [Fact]
    public void A_new_avatar_waits_its_second_again_and_a_new_map_starts_over()
    {
        var avatar = TrackedAvatar(new Vector3(0, 0, 0));
        Host.StepSeconds(1.5);
        Assert.Single(announced);

        // Death and respawn elsewhere: while there is no avatar, nothing is tracked.
        EngineObject.Destroy(avatar);
        // Gives the tracker frames without an avatar, so that the next one counts as new and its
        // wait begins again.
        Host.StepFrames(2);
        Player.model = GameObject.Create("avatar", new Vector3(500, 0, 500), Quaternion.Identity);
        Host.StepSeconds(0.9);
        Assert.Single(announced);
        Host.StepSeconds(0.2);
        // 500 falls in 1524 / 64 = 23. The region left is still (16, 16), because losing the
        // avatar does not clear the statics.
        Assert.Equal((new GridPoint(23, 23), new GridPoint(16, 16)), announced[^1]);

        // The next map's component starts the statics over, so its first region is announced as a first.
        Player.model = null;
        new GameObject("regions").AddComponent<NetworkRegions>();
        Host.StepFrame();
        Assert.Equal(GridPoint.Zero, NetworkRegions.region);
        Assert.Equal(GridPoint.Invalid, NetworkRegions.lastRegion);
    }

    [Fact]
    public void Every_map_the_session_loads_carries_one_region_tracker()
    {
        foreach (var map in new[] { "pei", "arena" })
            Host.Runtime.Scenes.Register(map, (Scene _) =>
            {
                var root = new GameObject(map);
                new GameObject("players").Transform.SetParent(root.Transform, false);
            });
        SessionScenes.install(Host.Runtime.Scenes);

        foreach (var map in new[] { "pei", "arena" })
        {
            Host.Runtime.Scenes.LoadScene(map);
            Host.StepFrames(2);
            // The search covers the whole runtime, so on the second map it also proves that the
            // first map's tracker went with its scene.
            var tracker = Assert.Single(EngineObject.FindObjectsOfType<NetworkRegions>());
            Assert.Equal(map, tracker.Transform.Parent?.Name);
        }
    }
}
