/*
 * Checks the structure store and the placement rules without a built level. The store tests pass
 * text or records straight to SpawnStructures and read back its shared structures list. The
 * placement tests build a bare root and part with Built, wrap a chosen point and normal with Aim,
 * and hand both to StructureRules.judge. Its last argument is a predicate from FreeExcept, so
 * occupied space comes from listed points and not from physics. Each verdict is then read for ok,
 * position, rotation or hint.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>
/// The structure store's save text and damage, and the placement rules of each kind against the structures they
/// are aimed at, with the probes answered from a table of what stands where.
/// </summary>
public class WorldStructureTests : SessionTestBase
{
    public WorldStructureTests()
    {
        OfflineRoom();
        // The expected save texts write decimals with a point, so they match only while the
        // store's reading and writing of numbers ignore the culture set here.
        UseAwkwardCulture();
    }

    /// <summary>
    /// Flooring goes towards minus infinity, not towards zero: 12.349 becomes 12.34, but -4.001
    /// becomes -4.01 and -0.001 becomes -0.01. Serializing the parsed record must give the same
    /// text again, so that repeated saves and loads don't creep a centimetre downwards each time.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 30.25f, -4.5f, "17000:700::12.5:30.25:-4.5:90:;")]
    [InlineData(12.349f, -4.001f, 7f, "17000:700::12.34:-4.01:7:90:;")]
    [InlineData(-4.01f, 0.999f, -0.001f, "17000:700::-4.01:0.99:-0.01:90:;")]
    public void The_save_text_floors_each_coordinate_to_the_centimetre(float x, float y, float z, string text)
    {
        var record = new StructureRecord(17000, 700, "", new Vector3(x, y, z), 90);
        Assert.Equal(text, SpawnStructures.serialize([record]));
        var back = Assert.Single(SpawnStructures.parse(text));
        Assert.Equal((17000, 700, 90), (back.id, back.health, back.rotation));
        Assert.Equal(text, SpawnStructures.serialize([back]));
    }

    [Fact]
    public void A_record_that_does_not_read_is_skipped_and_the_rest_load()
    {
        // Five of the seven records must drop out: an unknown id, a health that is not a number, a
        // NaN coordinate, a coordinate of 1e9, and one with an empty rotation. The good ones stand
        // first and last, so a bad record must not end the reading.
        string text = "17000:700::1:2:3:0:;" + "99999:700::1:2:3:0:;" + "17001:x::1:2:3:0:;" + "17003:500::NaN:2:3:0:;"
            + "17004:500::1e9:2:3:0:;" + "17001:500::4:5:6:;" + "17001:500::4:5:6:-90:;";
        var records = SpawnStructures.parse(text);
        Assert.Equal([17000, 17001], records.Select(r => r.id));
        // A negative rotation is brought into the full circle on reading: -90 + 360 = 270.
        Assert.Equal(270, records[1].rotation);
        Assert.Empty(SpawnStructures.parse(""));
        Assert.Equal("", SpawnStructures.serialize([]));
    }

    [Fact]
    public void A_structure_at_a_place_that_is_no_number_is_never_built_taken_or_saved()
    {
        var avatar = new GameObject("avatar");
        var bag = avatar.AddComponent<Inventory>();
        bag.resize(4, 1, 50_000);
        bag.items[0, 0] = new ItemStack(17000, 2, "");
        var hands = avatar.AddComponent<Structure>();
        // One NaN coordinate is enough to spoil the whole position; the other two are ordinary
        // numbers.
        var nowhere = new Vector3(1f, float.NaN, 3f);

        // Both ways in are tried, the player's request and the direct placement. Neither may add a
        // record, and the refused request must leave the stack of two untouched.
        hands.askBuild(0, 0, nowhere, 0, "");
        SpawnStructures.placeStructure(17000, nowhere, 0, "");
        Assert.Empty(SpawnStructures.structures);
        Assert.Equal(2, bag.items[0, 0].getAmount());

        // The bad record comes first in the list, and the text must equal that of the good one
        // alone: it is left out without stopping the save.
        var good = new StructureRecord(17000, 700, "", new Vector3(1f, 2f, 3f), 0);
        Assert.Equal(SpawnStructures.serialize([good]), SpawnStructures.serialize([new StructureRecord(17001, 500, "", nowhere, 0), good]));
    }

    [Fact]
    public void A_structure_falls_when_its_health_reaches_nothing_and_a_hit_beside_it_finds_nothing()
    {
        var a = new Vector3(0, 5, 0);
        var b = new Vector3(6, 5, 0);
        var c = new Vector3(12, 5, 0);
        foreach (var at in (Vector3[])[a, b, c]) SpawnStructures.structures.Add(new StructureRecord(17001, 500, "", at, 0));
        // Damage finds its target by position. 500 - 499 leaves 1, the hit a millimetre to the
        // side changes nothing, and the last point removes the record.
        SpawnStructures.damage(b, 499);
        Assert.Equal(1, SpawnStructures.structures[1].health);
        SpawnStructures.damage(b + new Vector3(0.001f, 0, 0), 5);
        Assert.Equal(1, SpawnStructures.structures[1].health);
        SpawnStructures.damage(b, 1);
        // The one in the middle goes; its neighbours keep their places, whatever the order of the list.
        Assert.Equal([a, c], SpawnStructures.structures.Select(r => r.position));
        // Damage far above the remaining 500 removes the record just as an exact hit does.
        SpawnStructures.damage(c, 10000);
        Assert.Equal([a], SpawnStructures.structures.Select(r => r.position));
    }

    // ---- placement -------------------------------------------------------------------------------------------

    /// <summary>A built structure as the rules see it: a root named by its id, turned by its yaw, with its part "model" whose up and right lie flat.</summary>
    private static GameObject Built(int id, Vector3 at, float yaw = 0f)
    {
        var root = new GameObject(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        root.Transform.Position = at;
        root.Transform.Rotation = VectorMath.Euler(0f, yaw, 0f);
        var part = new GameObject("model") { Tag = SpawnStructures.TAG, Layer = SpawnStructures.LAYER };
        part.Transform.SetParent(root.Transform, false);
        // The quarter turn about x lays the part's up along the root's forward and keeps its right
        // along the root's x. Callers get the part, so they step along the cell with its Up and
        // Right and reach the root's rotation through Parent.
        part.Transform.LocalRotation = VectorMath.Euler(90f, 0f, 0f);
        part.AddComponent<BoxCollider>();
        return part;
    }

    /// <summary>
    /// No ray is cast: point and normal are taken as given, so a test can aim at an edge or an
    /// underside directly.
    /// </summary>
    private static RaycastHit Aim(GameObject part, Vector3 point, Vector3 normal) =>
        new() { Collider = part.GetComponent<Collider>(), Point = point, Normal = normal, Distance = 3f };

    /// <summary>The probes' answers: a point is taken when it lies within 0.3 m of one of these.</summary>
    private static Func<Vector3, bool> FreeExcept(params Vector3[] taken) => p => !taken.Any(t => Vector3.Distance(t, p) < 0.3f);

    [Fact]
    public void A_foundation_aimed_near_an_edge_of_another_extends_it_and_falls_through_to_no_edges_when_taken()
    {
        // With no yaw the part's up is +z, so the aimed edge is (0, 5, 3) and the new foundation's
        // centre (0, 5, 6).
        var floor = Built(17000, new Vector3(0, 5, 0));
        var u = floor.Transform.Up;
        var edge = floor.Transform.Position + u * 3f + Vector3.UnitY * 0f;
        var verdict = StructureRules.judge(17000, Aim(floor, edge, Vector3.UnitY), 0f, -100f, FreeExcept());
        Assert.True(verdict.ok);
        Assert.Equal(floor.Transform.Position + u * 6f, verdict.position);
        Assert.Equal(floor.Transform.Parent!.Rotation, verdict.rotation);

        // The neighbour cell is probed half a metre below its floor, here at (0, 4.5, 6).
        var taken = FreeExcept(floor.Transform.Position + u * 6f + new Vector3(0, -0.5f, 0));
        Assert.Equal(StructureRules.NO_EDGES, StructureRules.judge(17000, Aim(floor, edge, Vector3.UnitY), 0f, -100f, taken).hint);
        Assert.Equal(StructureRules.TOO_STEEP, StructureRules.judge(17000, Aim(floor, edge, Vector3.UnitX), 0f, -100f, FreeExcept()).hint);
        // Only the fourth argument differs from the accepted case: 10 lies above the floor at y 5,
        // where -100 lies far below it.
        Assert.Equal(StructureRules.NOT_WATERPROOF, StructureRules.judge(17000, Aim(floor, edge, Vector3.UnitY), 0f, 10f, FreeExcept()).hint);
    }

    [Fact]
    public void A_platform_goes_up_a_storey_only_on_four_pillars_and_turns_twice_the_builder_s_yaw()
    {
        var floor = Built(17000, new Vector3(0, 5, 0));
        var p = floor.Transform.Position;
        var u = floor.Transform.Up;
        var r = floor.Transform.Right;
        // Every neighbour cell taken: the platform must go up or fail.
        var around = new[] { u, -u, r, -r }.Select(d => p + 6f * d + new Vector3(0, -0.5f, 0)).ToArray();
        // Pillars are looked for at half their height, 1.5 m above the floor's corners, such as
        // (3, 6.5, 3).
        var corners = new[] { p + 3 * u + 3 * r, p + 3 * u - 3 * r, p - 3 * u + 3 * r, p - 3 * u - 3 * r }.Select(c => c + new Vector3(0, 1.5f, 0)).ToArray();
        var hit = Aim(floor, p + u * 3f, Vector3.UnitY);
        Assert.Equal(StructureRules.NO_SUPPORTS, StructureRules.judge(17004, hit, 0f, -100f, FreeExcept([.. around, .. corners.Take(3)])).hint);
        var up = StructureRules.judge(17004, hit, 45f, -100f, FreeExcept([.. around, .. corners]));
        Assert.True(up.ok);
        Assert.Equal(p + new Vector3(0, 3, 0), up.position);
        // A yaw of 45 doubled is 90, which carries the x axis onto z and leaves X at 0; an
        // undoubled turn would leave about 0.71.
        var turned = Vector3.Transform(Vector3.UnitX, up.rotation!.Value);
        Assert.Equal(0f, turned.X, 3);
    }

    [Theory]
    [InlineData(17003, true)]
    [InlineData(17003, false)]
    [InlineData(17011, true)]
    public void Pillars_and_posts_take_the_corner_near_the_aim(int id, bool fromAbove)
    {
        var floor = Built(17004, new Vector3(10, 8, 10));
        var p = floor.Transform.Position;
        // The corner is (13, 8, 13) and the aim 0.2 m off it, yet the verdict must give the exact
        // corner. Aimed at from below, a pillar hangs a storey down at y 5.
        var corner = p + 3 * floor.Transform.Up + 3 * floor.Transform.Right;
        var verdict = StructureRules.judge(id, Aim(floor, corner + new Vector3(0.2f, 0, 0), fromAbove ? Vector3.UnitY : -Vector3.UnitY), 0f, -100f, FreeExcept());
        Assert.True(verdict.ok);
        bool hangs = id == 17003 && !fromAbove;
        Assert.Equal(hangs ? corner + new Vector3(0, -3, 0) : corner, verdict.position);
        Assert.Equal(StructureRules.NO_CORNERS,
            StructureRules.judge(id, Aim(floor, p, Vector3.UnitY), 0f, -100f, FreeExcept()).hint);
    }

    [Fact]
    public void A_wall_needs_pillars_at_both_ends_of_the_edge_and_turns_on_the_side_edges()
    {
        var floor = Built(17000, new Vector3(0, 5, 0), yaw: 30f);
        var p = floor.Transform.Position;
        var u = floor.Transform.Up;
        var r = floor.Transform.Right;
        var lift = new Vector3(0, 1.5f, 0);
        var front = p + 3 * u;
        // One pillar, at the right end only, is not enough.
        Assert.Equal(StructureRules.NO_PILLARS,
            StructureRules.judge(17001, Aim(floor, front, Vector3.UnitY), 0f, -100f, FreeExcept(front + 3 * r + lift)).hint);
        var wall = StructureRules.judge(17001, Aim(floor, front, Vector3.UnitY), 0f, -100f, FreeExcept(front + 3 * r + lift, front - 3 * r + lift));
        Assert.True(wall.ok);
        Assert.Equal(front, wall.position);
        Assert.Equal(floor.Transform.Parent!.Rotation, wall.rotation);

        var side = p + 3 * r;
        var sideWall = StructureRules.judge(17001, Aim(floor, side, Vector3.UnitY), 0f, -100f, FreeExcept(side + 3 * u + lift, side - 3 * u + lift));
        Assert.True(sideWall.ok);
        // The dot of two unit quaternions is the cosine of half the angle between them: 0.7071
        // gives 45 degrees, doubled to 90. The clamp keeps rounding from pushing Acos out of its
        // domain. The sign matters: the same rotation with its quaternion negated would read as
        // 270.
        float angle = MathF.Acos(Math.Clamp(Quaternion.Dot(floor.Transform.Parent!.Rotation, sideWall.rotation!.Value), -1f, 1f)) * 2f * 180f / MathF.PI;
        Assert.Equal(90f, angle, 1);

        // A rampart asks for posts, a metre lower.
        var low = new Vector3(0, 0.5f, 0);
        Assert.True(StructureRules.judge(17012, Aim(floor, front, Vector3.UnitY), 0f, -100f, FreeExcept(front + 3 * r + low, front - 3 * r + low)).ok);
        Assert.Equal(StructureRules.NO_POSTS, StructureRules.judge(17012, Aim(floor, front, Vector3.UnitY), 0f, -100f, FreeExcept()).hint);
    }

    [Fact]
    public void Walls_pillars_and_floors_need_a_foundation_or_platform_and_a_ladder_stacks_while_there_is_room()
    {
        var ground = new GameObject(LevelNames.GROUND);
        ground.AddComponent<BoxCollider>();
        var onGround = Aim(ground, new Vector3(3, 1, 3), Vector3.UnitY);
        foreach (int id in (int[])[17004, 17003, 17011, 17001, 17012])
            Assert.Equal(StructureRules.NO_BASE, StructureRules.judge(id, onGround, 0f, -100f, FreeExcept()).hint);
        var foundation = StructureRules.judge(17000, onGround, 0f, -100f, FreeExcept());
        Assert.True(foundation.ok);
        // A foundation on the ground stands 0.3 m above the aimed point: 1 + 0.3.
        Assert.Equal(new Vector3(3, 1.3f, 3), foundation.position);
        Assert.True(StructureRules.judge(17009, onGround, 0f, -100f, FreeExcept()).ok);

        var ladder = Built(17009, new Vector3(0, 2, 0));
        // Built tags only the part; a ladder's root carries the tag as well, so it is set here.
        ladder.Transform.Parent!.GameObject.Tag = SpawnStructures.TAG;
        var onLadder = Aim(ladder, new Vector3(0, 3, 0), Vector3.UnitZ);
        var next = StructureRules.judge(17009, onLadder, 0f, -100f, FreeExcept());
        Assert.True(next.ok);
        // The next section stands a storey above the ladder's root, 2 + 3 = 5, not above the aimed
        // point at y 3. Its space is probed at mid-height, 5 + 1.5 = 6.5.
        Assert.Equal(new Vector3(0, 5, 0), next.position);
        Assert.Equal(StructureRules.NO_SPACE, StructureRules.judge(17009, onLadder, 0f, -100f, FreeExcept(new Vector3(0, 6.5f, 0))).hint);
    }
}
