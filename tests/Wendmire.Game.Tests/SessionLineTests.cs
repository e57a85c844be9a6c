/*
 * Asks two static queries about a scene built from real colliders: whether the segment between two
 * points is free of sight-blocking bodies, and whether a point has a burning campfire in reach.
 * The Wall and Campfire helpers place the objects, and the query follows at once with no frame
 * stepped in between, so it has to see colliders created in the same frame.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.Game.Tests;

public class SessionLineTests : SessionTestBase
{
    private static readonly Vector3 From = new(0, 1, 0);
    private static readonly Vector3 To = new(10, 1, 0);

    /// <summary>
    /// The box is thin along x and 4 wide in y and z, so one centred at (5, 1, 0) stands across the
    /// line, while one at z = 6 keeps clear of it.
    /// </summary>
    private static GameObject Wall(int layer, Vector3 at, bool trigger = false)
    {
        var go = GameObject.Create("wall", at, Quaternion.Identity);
        go.Layer = layer;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 4f, 4f);
        box.IsTrigger = trigger;
        return go;
    }

    [Theory]
    [InlineData(0, false)]     // the world
    [InlineData(11, false)]
    [InlineData(13, false)]
    [InlineData(31, false)]
    [InlineData(9, true)]      // another player does not block sight
    [InlineData(15, true)]     // nor a placed barricade
    [InlineData(16, true)]     // nor a structure
    [InlineData(2, true)]
    public void A_body_between_the_points_blocks_the_line_only_on_a_sight_layer(int layer, bool clear)
    {
        Wall(layer, new Vector3(5, 1, 0));
        // Asked from both ends, because the answer must not depend on which end the ray starts
        // from.
        Assert.Equal(clear, LayerMasks.isLineClear(From, To));
        Assert.Equal(clear, LayerMasks.isLineClear(To, From));
    }

    [Fact]
    public void Bodies_beside_or_beyond_the_segment_and_triggers_do_not_block_it()
    {
        Wall(0, new Vector3(5, 1, 6));
        Wall(0, new Vector3(14, 1, 0));
        Wall(0, new Vector3(-3, 1, 0));
        Wall(0, new Vector3(5, 1, 0), trigger: true);
        Assert.True(LayerMasks.isLineClear(From, To));
        // A segment of zero length has no direction, and it must still read as clear.
        Assert.True(LayerMasks.isLineClear(From, From));
    }

    /// <summary>
    /// The collider and the burning state sit on the child, but the parent's name tells what was
    /// placed: with "16012" the same burning child does not count.
    /// </summary>
    private static GameObject Campfire(Vector3 at, bool lit, string parentName = "16013", int layer = 15)
    {
        var parent = GameObject.Create(parentName, at, Quaternion.Identity);
        var fire = GameObject.Create("model", at, Quaternion.Identity, parent.Transform);
        fire.Layer = layer;
        // With an 8 m search sphere, the case at 8.4 m passes and the one at 9.0 m fails, so this
        // collider's default radius has to be at least 0.4 and below 1.
        fire.AddComponent<SphereCollider>();
        fire.AddComponent<Campfire>().state = lit;
        return fire;
    }

    [Theory]
    [InlineData(true, "16013", 15, 7.0f, true)]
    [InlineData(true, "16013", 15, 8.4f, true)]     // the fire's collider reaches into the 8 m sphere
    [InlineData(true, "16013", 15, 9.0f, false)]
    [InlineData(false, "16013", 15, 2f, false)]     // out
    [InlineData(true, "16012", 15, 2f, false)]      // burning, but not a campfire
    [InlineData(true, "16013", 16, 2f, false)]      // not on the placed-objects layer
    public void Crafting_finds_a_lit_campfire_within_eight_metres(bool lit, string parent, int layer, float distance, bool near)
    {
        Campfire(new Vector3(distance, 0, 0), lit, parent, layer);
        Assert.Equal(near, FireCheck.isNearFire(Vector3.Zero));
    }
}
