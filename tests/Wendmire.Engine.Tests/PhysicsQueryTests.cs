/*
 * Checks the static Physics queries (rays, lines, sphere casts and overlaps) against distances and
 * normals worked out by hand, and against a brute-force pass over the colliders. Each test opens a
 * PhysicsScene first, because the queries take no world argument and answer from the running host,
 * then places shapes and queries them, mostly without stepping a frame in between. Most rays leave
 * the origin along +z, so an expected distance is the z of the near surface. Disposing the scene
 * at the end of a test keeps its colliders out of the next.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

public class PhysicsQueryTests
{
    private static readonly Vector3 Forward = new(0, 0, 1);

    /// <summary>
    /// The first value of each row is both the test's label and the key that Build switches on, so
    /// the two lists must change together; a name without a case throws there. Distances are the
    /// shape's centre minus its half extent along z, for example 5 - 1 = 4 for the sphere.
    /// </summary>
    public static TheoryData<string, float, Vector3> ShapeCases => new()
    {
        // shape, expected distance along +z from the origin, expected normal
        { "sphere r1 at z5", 4f, -Forward },
        { "box 2 at z5", 4f, -Forward },
        { "box 1x4x1 turned 90 about x at z5", 3f, -Forward },
        { "box 1 scaled 6 on z at z10", 7f, -Forward },
        { "box 2 turned 45 about y at z5, hit off-centre", 5f - MathF.Sqrt(2f) + 0.5f, Vector3.Normalize(new Vector3(1, 0, -1)) },
        { "capsule along z, height 4 r0.5 at z10", 8f, -Forward },
        { "upright capsule r0.5 at z10", 9.5f, -Forward },
        { "mesh quad facing -z at z6", 6f, -Forward },
    };

    private static void Build(PhysicsScene s, string shape)
    {
        switch (shape)
        {
            case "sphere r1 at z5": s.Sphere("s", new Vector3(0, 0, 5), 1); break;
            case "box 2 at z5": s.Box("b", new Vector3(0, 0, 5), new Vector3(2)); break;
            // The quarter turn about x lays the side of length 4 along z, so the near face is at 5
            // - 4 / 2 = 3.
            case "box 1x4x1 turned 90 about x at z5": s.Box("b", new Vector3(0, 0, 5), new Vector3(1, 4, 1), VectorMath.Euler(90, 0, 0)); break;
            // Scale stretches the unit box to 6 along z, which puts the near face at 10 - 3 = 7.
            case "box 1 scaled 6 on z at z10": s.Box("b", new Vector3(0, 0, 10), Vector3.One, scale: new Vector3(1, 1, 6)); break;
            // Seen from above the box is a diamond whose near corner lies at x = -0.5, z = 5 - √2.
            // The ray at x = 0 passes 0.5 to the right of that corner, where the 45 degree face
            // has receded by the same 0.5, giving about 4.086 and a normal halfway between +x and
            // -z.
            case "box 2 turned 45 about y at z5, hit off-centre": s.Box("b", new Vector3(-0.5f, 0, 5), new Vector3(2), VectorMath.Euler(0, 45, 0)); break;
            case "capsule along z, height 4 r0.5 at z10":
                // Height includes the round caps: the near tip is at 10 - 4 / 2 = 8, not a radius
                // further out.
                s.Add<CapsuleCollider>("c", new Vector3(0, 0, 10), c => { c.Direction = CapsuleDirection.Z; c.Height = 4; c.Radius = 0.5f; });
                break;
            // No setup is passed, so the expected 9.5 rests on the component's default direction
            // and a default radius of 0.5.
            case "upright capsule r0.5 at z10": s.Add<CapsuleCollider>("c", new Vector3(0, 0, 10)); break;
            case "mesh quad facing -z at z6":
                // The ray along the z axis crosses the diagonal that both triangles share, so a
                // hit exactly on an edge has to count.
                s.Add<MeshCollider>("m", new Vector3(0, 0, 6), m => m.SetMesh(
                    new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) },
                    // (v1 - v0) x (v2 - v0) = (2,0,0) x (2,2,0) = (0,0,4): faces +z, so wind the other way to face -z
                    new[] { 0, 2, 1, 0, 3, 2 }));
                break;
            default: throw new ArgumentException(shape);
        }
    }

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void RayHitsEachShapeAtItsSurface(string shape, float distance, Vector3 normal)
    {
        using var s = new PhysicsScene();
        Build(s, shape);
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit), shape);
        Assert.Equal(distance, hit.Distance, 3);
        // Comparing the length of the difference checks all three components at once, to three
        // decimals.
        Assert.Equal(0, Vector3.Distance(normal, hit.Normal), 3);
        Assert.Equal(0, Vector3.Distance(hit.Point, Forward * distance), 3);
        Assert.NotNull(hit.Collider);
        Assert.Same(hit.Collider!.Transform, hit.Transform);
        // Short of the surface, nothing.
        Assert.False(Physics.Raycast(Vector3.Zero, Forward, out _, distance - 0.01f));
    }

    /// <summary>
    /// The ground is flat at y = 3, so a ray down from y = 10 travels 7, while one going up from y
    /// = 1 meets the surface from beneath and must pass through.
    /// </summary>
    [Fact]
    public void RayHitsTerrainFromAboveOnly()
    {
        using var s = new PhysicsScene();
        s.Terrain(new Vector3(-50, 0, -50), new Vector3(100, 20, 100), 33, (_, _) => 3f);
        Assert.True(Physics.Raycast(new Vector3(5, 10, 5), -VectorMath.Up, out var hit));
        Assert.Equal(7f, hit.Distance, 3);
        Assert.Equal(0, Vector3.Distance(VectorMath.Up, hit.Normal), 4);
        Assert.Equal("ground", hit.Collider!.MaterialName);
        Assert.False(Physics.Raycast(new Vector3(5, 1, 5), VectorMath.Up, out _));
        // A long shallow ray across many cells still finds the ground.
        Assert.True(Physics.Raycast(new Vector3(-45, 4, -45), Vector3.Normalize(new Vector3(1, -0.02f, 1)), out hit));
        // The ray starts 1 above the ground and drops 0.02 for each unit of x and z, so it lands
        // after 50 units of each, near (5, 3, 5).
        Assert.Equal(3f, hit.Point.Y, 3);
    }

    [Fact]
    public void MeshBackFacesAreHitOnlyWhenTwoSided()
    {
        using var s = new PhysicsScene();
        var m = s.Add<MeshCollider>("m", new Vector3(0, 0, 6), m => m.SetMesh(
            new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0) }, new[] { 0, 2, 1 }));
        // The triangle faces -z, and this ray comes from z = 12 towards -z, so it meets the back.
        // The point (0.5, -0.5) is well inside the triangle, so a miss can only come from the
        // facing.
        Assert.False(Physics.Raycast(new Vector3(0.5f, -0.5f, 12), -Forward, out _));
        m.TwoSided = true;
        Assert.True(Physics.Raycast(new Vector3(0.5f, -0.5f, 12), -Forward, out var hit));
        Assert.Equal(6f, hit.Distance, 3);
        // The normal of a back face hit is turned towards the ray's origin, here +z, although the
        // winding faces -z.
        Assert.Equal(1f, hit.Normal.Z, 3);
    }

    [Fact]
    public void RayStartingInsideAShapeIgnoresItAndFindsTheNextOne()
    {
        using var s = new PhysicsScene();
        // The ray starts at the centre of this capsule, as a query made from a character's own
        // position would. The capsule must not be reported, not even at distance 0.
        s.Add<CapsuleCollider>("me", Vector3.Zero);
        s.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit));
        Assert.Equal("wall", hit.Collider!.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void NearestAndAllHitsAreSortedByDistance()
    {
        using var s = new PhysicsScene();
        // Created far to near so creation order cannot stand in for distance.
        s.Box("far", new Vector3(0, 0, 30), Vector3.One);
        s.Box("mid", new Vector3(0, 0, 20), Vector3.One);
        s.Box("near", new Vector3(0, 0, 10), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit));
        Assert.Equal("near", hit.Collider!.Name);
        Assert.Equal(new[] { "near", "mid", "far" }, Physics.RaycastAll(Vector3.Zero, Forward).Select(h => h.Collider!.Name));
        // The near faces are at 9.5, 19.5 and 29.5, so a limit of 25 drops only the last box.
        Assert.Equal(new[] { "near", "mid" }, Physics.RaycastAll(Vector3.Zero, Forward, 25f).Select(h => h.Collider!.Name));
        var buffer = new RaycastHit[2];
        // Three boxes are in line but the buffer holds two: the count stops at the buffer's
        // length, and the entries kept are the nearest, in order.
        Assert.Equal(2, Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Forward), buffer));
        Assert.Equal("mid", buffer[1].Collider!.Name);
    }

    /// <summary>
    /// Each value is one reason for a query to leave out the front box.
    /// </summary>
    public enum Blocker { OtherLayer, Trigger, Disabled, Inactive, IgnoreRaycastLayer, Destroyed }

    [Theory]
    [InlineData(Blocker.OtherLayer)]
    [InlineData(Blocker.Trigger)]
    [InlineData(Blocker.Disabled)]
    [InlineData(Blocker.Inactive)]
    [InlineData(Blocker.IgnoreRaycastLayer)]
    [InlineData(Blocker.Destroyed)]
    public void FilteredCollidersAreSeenThrough(Blocker kind)
    {
        using var s = new PhysicsScene();
        // Layer 8 sets the front box apart from the back one on layer 0, so a mask of 1 << 0
        // removes the front alone.
        var front = s.Box("front", new Vector3(0, 0, 5), new Vector3(2), layer: 8);
        s.Box("back", new Vector3(0, 0, 10), new Vector3(2));
        int mask = Physics.DefaultRaycastLayers;
        switch (kind)
        {
            case Blocker.OtherLayer: mask = 1 << 0; break;
            case Blocker.Trigger: front.IsTrigger = true; break;
            case Blocker.Disabled: front.Enabled = false; break;
            case Blocker.Inactive: front.GameObject.SetActive(false); break;
            case Blocker.IgnoreRaycastLayer: front.GameObject.Layer = Physics.IgnoreRaycastLayer; break;
            case Blocker.Destroyed:
                EngineObject.Destroy(front.GameObject);
                // The frame step lets Destroy take effect before the query; DestroyImmediate is
                // used elsewhere without one.
                s.Host.StepFrame();
                break;
        }
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit, 100f, mask));
        Assert.Equal("back", hit.Collider!.Name);
        // The overlap query has to apply the same filters as the ray, even with its sphere centred
        // inside the front box.
        Assert.DoesNotContain(Physics.OverlapSphere(new Vector3(0, 0, 5), 0.5f, mask), c => c.Name == "front");
    }

    [Fact]
    public void TriggersAreHitWhenAskedAndColliderComesBackWhenReenabled()
    {
        using var s = new PhysicsScene();
        var front = s.Box("front", new Vector3(0, 0, 5), new Vector3(2));
        front.IsTrigger = true;
        // With no trigger argument a ray skips triggers; the next call asks for them and finds the
        // same box.
        Assert.False(Physics.Raycast(Vector3.Zero, Forward, out _));
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit, triggers: TriggerInteraction.Collide));
        Assert.Same(front, hit.Collider);
        front.IsTrigger = false;
        front.GameObject.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Forward, out _));
        // Switching the object off and on again must register its collider anew without a frame
        // step.
        front.GameObject.SetActive(true);
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out _));
    }

    /// <summary>
    /// No frame is stepped anywhere in this test, so each query has to pick up pending changes of
    /// pose, parent or size by itself.
    /// </summary>
    [Fact]
    public void QueriesSeePosesSetJustBefore()
    {
        using var s = new PhysicsScene();
        var box = s.Box("b", new Vector3(0, 0, 5), Vector3.One);
        box.Transform.Position = new Vector3(300, 0, 0);
        Assert.False(Physics.Raycast(Vector3.Zero, Forward, out _));
        Assert.True(Physics.Raycast(new Vector3(300, 0, -5), Forward, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        // A parent move carries the child's collider along.
        var parent = new GameObject("parent");
        // The true argument keeps the world pose, so the box stays at (300, 0, 0) and the parent's
        // move then lifts it to y = 50.
        box.Transform.SetParent(parent.Transform, true);
        parent.Transform.Position = new Vector3(0, 50, 0);
        Assert.True(Physics.Raycast(new Vector3(300, 50, -5), Forward, out _));
        // A size change must refresh the collider as a move does: with a depth of 5 the near face
        // is at z = -2.5, which is 2.5 from the ray's start at -5.
        box.Size = new Vector3(1, 1, 5);
        Assert.True(Physics.Raycast(new Vector3(300, 50, -5), Forward, out hit));
        Assert.Equal(2.5f, hit.Distance, 3);
    }

    [Fact]
    public void QueriesSeeEveryMoveBetweenThemIncludingOnesMadeWhileAColliderSatOut()
    {
        using var s = new PhysicsScene();
        var root = new GameObject("root");
        var middle = new GameObject("middle");
        // With false the local pose is kept, so the box two levels down sits exactly at the root's
        // position, and only the root is moved below.
        middle.Transform.SetParent(root.Transform, false);
        var box = s.Box("b", Vector3.Zero, Vector3.One);
        box.Transform.SetParent(middle.Transform, false);
        var other = s.Sphere("other", new Vector3(0, 0, 40), 0.5f);
        // A move of the grandparent between each query, with an unrelated collider moved in between too.
        for (int i = 1; i <= 5; i++)
        {
            root.Transform.Position = new Vector3(0, 10 * i, 5);
            other.Transform.Position = new Vector3(0, -10 * i, 40);
            Assert.True(Physics.Raycast(new Vector3(0, 10 * i, 0), Forward, out var hit), $"move {i}");
            Assert.Same(box, hit.Collider);
            // The steps of 10 are far larger than the unit box, so the ray at the previous height
            // hits only if a stale pose was kept. The other collider moves downwards to stay clear
            // of these rays.
            Assert.False(Physics.Raycast(new Vector3(0, 10 * (i - 1), 0), Forward, out _), $"old place {i}");
        }
        // Moved while disabled, and moved again once back in the same frame: found only where it stands last.
        box.Enabled = false;
        root.Transform.Position = new Vector3(0, 200, 5);
        box.Enabled = true;
        root.Transform.Position = new Vector3(0, 300, 5);
        // The height of 200 was set only while the box was disabled and must leave no trace
        // behind.
        Assert.False(Physics.Raycast(new Vector3(0, 200, 0), Forward, out _));
        Assert.True(Physics.Raycast(new Vector3(0, 300, 0), Forward, out _));
        // The loop's last pass left the sphere at y = -10 * 5 = -50, and the box's later moves
        // must not have disturbed it.
        Assert.True(Physics.Raycast(new Vector3(0, -50, 0), Forward, out var far));
        Assert.Same(other, far.Collider);
    }

    [Fact]
    public void LinesFromOnePointAmongGatheredBlockersAgreeWithLinecasts()
    {
        using var s = new PhysicsScene();
        // The height function takes offsets from the corner at -64, so x > 70 means a hill 6 high
        // from about world x = 6 eastwards.
        s.Terrain(new Vector3(-64, 0, -64), new Vector3(128, 10, 128), 33, (x, z) => x > 70 ? 6f : 0f);
        s.Box("wall", new Vector3(3, 1, 0), new Vector3(0.3f, 4, 4));
        s.Box("other layer", new Vector3(-3, 1, 0), new Vector3(0.3f, 4, 4), layer: 5);
        s.Add<BoxCollider>("trigger", new Vector3(0, 1, 3), b => { b.Size = new Vector3(4, 4, 0.3f); b.IsTrigger = true; });
        s.Sphere("ball", new Vector3(0, 1, -3), 0.5f);
        var from = new Vector3(0, 1, 0);
        var blockers = new List<Collider>();
        // Gathers once around the point what could block a line from it, so that many lines can be
        // tested against one list. The range of 20 must cover every target: the longest line below
        // is 16 across and 2 up, about 16.1. Layer and trigger filtering happens here, since
        // LineBlocked takes no mask.
        Physics.LineBlockers(from, 20f, ~(1 << 5), blockers);
        Assert.DoesNotContain(blockers, c => c.Name is "other layer" or "trigger");
        int blocked = 0;
        for (int i = 0; i < 72; i++)
        {
            // A fan of lines round the point at three lengths and two heights, some into the hill to the east.
            float a = i * 5f * MathF.PI / 180f, length = 2f + i % 3 * 7f, y = i % 2 == 0 ? 1f : 3f;
            var to = new Vector3(MathF.Cos(a) * length, y, MathF.Sin(a) * length);
            bool expected = Physics.Linecast(from, to, ~(1 << 5));
            // A full Linecast with the same mask is the reference, so the test needs no hand-made
            // answer for each line.
            Assert.Equal(expected, Physics.LineBlocked(blockers, from, to));
            if (expected) blocked++;
        }
        // Guards against a hollow agreement in which all 72 lines, or none of them, are blocked.
        Assert.InRange(blocked, 5, 60);
        // A line of zero length is never blocked.
        Assert.False(Physics.LineBlocked(blockers, from, from));
    }

    [Fact]
    public void OverlapSphereCountsAnythingReachingInAndOrdersByCreation()
    {
        using var s = new PhysicsScene();
        var far = s.Box("corner-reaches-in", new Vector3(2.2f, 0, 2.2f), new Vector3(2)); // nearest corner at (1.2, 1.2): 1.70 from the centre
        var near = s.Sphere("touching", new Vector3(-3, 0, 0), 1); // surface exactly 2 from the centre
        // The surface is 3.1 - 1 = 2.1 away, just past the radius of 2.
        s.Sphere("outside", new Vector3(0, 0, -3.1f), 1);
        // The capsule's centre line is 1.9 up and its radius 0.2, so its underside is 1.7 from the
        // centre.
        s.Add<CapsuleCollider>("lying capsule", new Vector3(0, 1.9f, 0), c => { c.Direction = CapsuleDirection.X; c.Height = 10; c.Radius = 0.2f; });
        s.Box("other layer", Vector3.Zero, Vector3.One, layer: 5);
        var found = Physics.OverlapSphere(Vector3.Zero, 2f, ~(1 << 5));
        // Sorted by distance, "touching" at 2.0 would come last; its place in the middle shows
        // that the order is that of creation. It also shows that a surface exactly at the radius
        // counts as inside.
        Assert.Equal(new[] { "corner-reaches-in", "touching", "lying capsule" }, found.Select(c => c.Name));
        Assert.Same(far, found[0]);
        Assert.Same(near, found[1]);
        Assert.True(Physics.CheckSphere(Vector3.Zero, 2f, 1 << 5));
        // The nearest collider is "outside", whose centre is 2.4 away and surface 1.4, so a radius
        // of 1.3 falls short.
        Assert.False(Physics.CheckSphere(new Vector3(0, 0, -5.5f), 1.3f));
        var buffer = new Collider[2];
        // Four colliders match without the mask, yet the count stops at the buffer's length.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, buffer));
    }

    [Fact]
    public void OverlapSphereReachesTerrainAndRotatedBoxes()
    {
        using var s = new PhysicsScene();
        // The ground climbs 0.1 per metre of x. At world x = 10 the offset from the corner is 60,
        // so the height there is about 6.
        s.Terrain(new Vector3(-50, 0, -50), new Vector3(100, 20, 100), 33, (x, _) => x * 0.1f);
        float ground = Terrain.SampleHeightOrMinusOne(new Vector3(10, 0, 10));
        // On a slope the nearest ground is slightly closer than straight down: 0.9 above is about
        // 0.896 away and 1.2 above about 1.194, either side of the radius of 1.
        Assert.Single(Physics.OverlapSphere(new Vector3(10, ground + 0.9f, 10), 1f));
        Assert.Empty(Physics.OverlapSphere(new Vector3(10, ground + 1.2f, 10), 1f));
        // A thin plank turned 45 degrees: its bounds hold the centre, the plank itself does not come near.
        s.Box("plank", new Vector3(100, 50, 100), new Vector3(10, 0.1f, 0.1f), VectorMath.Euler(0, 45, 0));
        Assert.Empty(Physics.OverlapSphere(new Vector3(102, 50, 102), 0.5f));
        // The turned plank runs from its centre towards +x and -z, so it passes through (102, 98)
        // and misses (102, 102) by about 2.8.
        Assert.Single(Physics.OverlapSphere(new Vector3(102, 50, 98), 0.5f));
    }

    [Fact]
    public void LinecastFindsWhatLiesBetweenTwoPoints()
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector3(0, 1, 5), new Vector3(4, 2, 0.2f), layer: 11);
        s.Box("other player", new Vector3(0, 1, 3), new Vector3(1, 2, 1), layer: 9);
        const int lineMask = unchecked((int)0xC20C28E9); // no layer 9
        // The line runs through the box on layer 9 at z = 3 first, so reaching the wall proves
        // that the mask was applied.
        Assert.True(Physics.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, 10), out var hit, lineMask));
        Assert.Equal("wall", hit.Collider!.Name);
        // The wall's near face is at z = 4.9, so this line ends 0.1 short of it.
        Assert.False(Physics.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, 4.8f), lineMask));
        // This line climbs 0.3 per unit of z and is at about 2.47 when it reaches the wall, whose
        // top is at 2.
        Assert.False(Physics.Linecast(new Vector3(0, 1, 0), new Vector3(0, 4, 10), lineMask));
        Assert.False(Physics.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, 0)));
    }

    [Fact]
    public void SphereCastStopsWhereTheSphereTouches()
    {
        using var s = new PhysicsScene();
        // The pole's left side is at x = 0.35: beside a ray at x = 0, but within reach of a sphere
        // of radius 0.5.
        s.Box("pole", new Vector3(0.4f, 0, 10), new Vector3(0.1f, 4, 0.1f));
        s.Box("wall", new Vector3(0, 0, 20), new Vector3(4, 4, 1));
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var rayHit));
        Assert.Equal("wall", rayHit.Collider!.Name);
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Forward, out var hit));
        Assert.Equal("pole", hit.Collider!.Name);
        // The sphere's surface meets the pole's near-left edge at (0.35, 9.95).
        float expected = 9.95f - MathF.Sqrt(0.25f - 0.35f * 0.35f);
        // The distance is how far the sphere's centre has travelled, not the depth of the contact
        // point: 9.95 - √(0.25 - 0.1225) is about 9.593.
        Assert.Equal(expected, hit.Distance, 2);
        Assert.True(Physics.SphereCast(new Vector3(-2, 0, 0), 0.5f, Forward, out hit));
        Assert.Equal("wall", hit.Collider!.Name);
        // From x = -2 the sphere clears the pole and meets the wall's face at 19.5 with its centre
        // 0.5 before it.
        Assert.Equal(19f, hit.Distance, 2);
        Assert.Equal(-1f, hit.Normal.Z, 2);
        // Against round shapes and terrain.
        s.Sphere("ball", new Vector3(50, 0, 10), 1);
        Assert.True(Physics.SphereCast(new Vector3(50, 0, 0), 0.5f, Forward, out hit));
        // The centres are 10 apart and touch at 1 + 0.5, leaving 8.5 of travel.
        Assert.Equal(8.5f, hit.Distance, 3);
        s.Terrain(new Vector3(100, 0, 0), new Vector3(50, 10, 50), 17, (_, _) => 2f);
        Assert.True(Physics.SphereCast(new Vector3(120, 10, 20), 0.5f, -VectorMath.Up, out hit));
        // Falls from 10 until the centre is 0.5 above ground of height 2.
        Assert.Equal(7.5f, hit.Distance, 2);
    }

    [Fact]
    public void SpatialHashAgreesWithTestingEveryCollider()
    {
        using var s = new PhysicsScene();
        // A fixed seed repeats the same scene and queries on each run, so the ray number in a
        // failure message can be followed up.
        var rng = new Random(7);
        var all = new List<Collider>();
        for (int i = 0; i < 600; i++)
        {
            var p = new Vector3(rng.NextSingle() * 200 - 100, rng.NextSingle() * 40 - 20, rng.NextSingle() * 200 - 100);
            all.Add(i % 3 == 0
                ? s.Sphere("s" + i, p, 0.2f + rng.NextSingle() * 3)
                : s.Box("b" + i, p, new Vector3(0.2f + rng.NextSingle() * 6, 0.2f + rng.NextSingle() * 6, 0.2f + rng.NextSingle() * 30),
                    VectorMath.Euler(rng.NextSingle() * 360, rng.NextSingle() * 360, 0)));
        }
        // One huge floor lives outside the grid cells.
        all.Add(s.Box("floor", new Vector3(0, -30, 0), new Vector3(400, 1, 400)));
        for (int i = 0; i < 300; i++)
        {
            // Starting points reach 150 out while the scattered shapes are centred within 100, so
            // some queries begin outside the populated area.
            var o = new Vector3(rng.NextSingle() * 300 - 150, rng.NextSingle() * 60 - 30, rng.NextSingle() * 300 - 150);
            var d = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
            float max = i % 2 == 0 ? float.PositiveInfinity : rng.NextSingle() * 80;
            Collider? best = null;
            float bestT = float.PositiveInfinity;
            // The reference answer asks each collider directly and keeps the nearest hit, without
            // the world's search structure.
            foreach (var c in all)
                if (c.Raycast(new Ray(o, d), out var h, max) && h.Distance < bestT)
                {
                    bestT = h.Distance;
                    best = c;
                }
            bool found = Physics.Raycast(o, d, out var hit, max);
            Assert.True(best is not null == found, $"ray {i} from {o} along {d} max {max}: expected {best?.Name} at {bestT}, got {hit.Collider?.Name}");
            if (found) Assert.Equal(bestT, hit.Distance, 3);

            float r = rng.NextSingle() * 10;
            // Measures from each collider's closest point, with the radius itself included. Both
            // sides are sorted by name because only membership is compared here.
            var expected = all.Where(c => Vector3.Distance(c.ClosestPoint(o), o) <= r).Select(c => c.Name).OrderBy(n => n).ToArray();
            Assert.Equal(expected, Physics.OverlapSphere(o, r).Select(c => c.Name).OrderBy(n => n).ToArray());
        }
    }

    [Fact]
    public void CopiesOfAnObjectCollideOnTheirOwn()
    {
        using var s = new PhysicsScene();
        var original = s.Box("crate", new Vector3(0, 0, 5), Vector3.One);
        original.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var copy = EngineObject.Instantiate(original.GameObject, new Vector3(0, 0, 10), Quaternion.Identity);
        var hits = Physics.RaycastAll(Vector3.Zero, Forward);
        Assert.Equal(2, hits.Length);
        // The second hit is the copy at z = 10, and it has to carry the copy's own body rather
        // than the original's.
        Assert.Same(copy.GetComponent<Rigidbody>(), hits[1].Rigidbody);
        EngineObject.DestroyImmediate(original.GameObject);
        Assert.True(Physics.Raycast(Vector3.Zero, Forward, out var hit));
        // Only the copy is left, with its near face at 10 - 0.5; destroying the original must not
        // take the copy's collider along.
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    [Fact]
    public void NonsenseQueriesAnswerNothing()
    {
        using var s = new PhysicsScene();
        // The box stands in the way of a well-formed query, so the empty answers below come from
        // the bad input and not from an empty scene.
        s.Box("b", new Vector3(0, 0, 5), Vector3.One);
        // A zero direction, a NaN origin or radius and a negative length give false or an empty
        // array, not an exception.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0, 0), Forward, out _));
        Assert.False(Physics.Raycast(Vector3.Zero, Forward, out _, -1f));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 5), float.NaN));
        Assert.Empty(Physics.RaycastAll(Vector3.Zero, Vector3.Zero));
    }
}
