using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>
/// The structure templates as the building rules, the store and the movement meet them: the "model" part's tag,
/// layer and axes, what the rules' probes find at each kind's probe points, and a climber and a walker going up a
/// built ladder and a built ramp onto the floor above, watched by the master's checks.
/// </summary>
public class WorldStructureModelTests : SessionTestBase
{
    public WorldStructureModelTests()
    {
        OfflineRoom();
        GamePrefabs.registerAll(Host.Runtime.Resources);
    }

    public static TheoryData<int> ids()
    {
        var all = new TheoryData<int>();
        for (int id = StructureModels.FIRST; id <= StructureModels.LAST; id++) all.Add(id);
        return all;
    }

    private GameObject Build(int id, Vector3 at, float yaw = 0f)
    {
        var root = Host.Runtime.Resources.Instantiate(StructureModels.FOLDER + id.ToString(CultureInfo.InvariantCulture), at, VectorMath.Euler(0f, yaw, 0f));
        root.Name = id.ToString(CultureInfo.InvariantCulture);
        Physics.SyncTransforms();
        return root;
    }

    /// <summary>The rules' probe: a 0.1 m sphere against the structures' layer.</summary>
    private static bool Occupied(Vector3 at) =>
        Physics.OverlapSphere(at, 0.1f, LayerMasks.structureMask, TriggerInteraction.Collide).Length > 0;

    private static List<Collider> CollidersUnder(Transform t)
    {
        var found = new List<Collider>(t.GameObject.GetComponents<Collider>());
        foreach (var c in t.Children) found.AddRange(CollidersUnder(c));
        return found;
    }

    [Theory]
    [MemberData(nameof(ids))]
    public void Every_structure_has_a_model_part_the_rules_can_read(int id)
    {
        foreach (float yaw in (float[])[0f, 37f, 90f])
        {
            var root = Build(id, new Vector3(10f, 2f, -4f), yaw);
            var model = root.Transform.Find(StructureModels.MODEL)!;
            Assert.NotNull(model);
            Assert.Equal("Structure", model.GameObject.Tag);
            Assert.Equal(LayerMasks.structureMask, 1 << model.GameObject.Layer);
            Assert.Equal(root.Transform.Position, model.Position);
            // Up and right both lie flat, along the sides of the cell the root's yaw turns.
            Assert.Equal(0f, model.Up.Y, 4);
            Assert.Equal(0f, model.Right.Y, 4);
            Assert.Equal(0f, Vector3.Dot(model.Up, root.Transform.Forward) - 1f, 4);
            Assert.Equal(0f, Vector3.Dot(model.Right, root.Transform.Right) - 1f, 4);
            Assert.Equal(id == StructureModels.LADDER_ID ? "Structure" : GameObject.Untagged, root.Tag);

            var colliders = CollidersUnder(root.Transform);
            Assert.NotEmpty(colliders);
            foreach (var c in colliders)
            {
                Assert.Contains(c.MaterialName, SurfaceNames.all);
                // Every collider on the model itself but the ladder's climbing volume.
                if (c.GameObject.Name == StructureModels.LADDER) Assert.Equal(LevelLayers.CLIMB, c.GameObject.Layer);
                else Assert.Same(model.GameObject, c.GameObject);
            }
            var renderer = model.GameObject.GetComponent<MeshRenderer>()!;
            Assert.NotNull(renderer.Mesh);
            Assert.True(renderer.CastShadows);
            Assert.Equal(StructureModels.hasNav(id), root.Transform.Find(StructureModels.NAV) is not null);
            EngineObject.Destroy(root);
            Host.StepFrame();
        }
    }

    [Fact]
    public void Copies_of_one_piece_share_its_meshes_and_materials()
    {
        var a = Build(17015, Vector3.Zero).Transform.Find(StructureModels.MODEL)!.GameObject.GetComponent<MeshRenderer>()!;
        var b = Build(17015, new Vector3(6f, 0f, 0f), 90f).Transform.Find(StructureModels.MODEL)!.GameObject.GetComponent<MeshRenderer>()!;
        var c = Build(17016, new Vector3(12f, 0f, 0f)).Transform.Find(StructureModels.MODEL)!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Same(a.Mesh, b.Mesh);
        Assert.Same(a.Material, b.Material);
        Assert.NotSame(a.Mesh, c.Mesh);
        Assert.Same(a.Material, c.Material);
        // The drawn wall stands where its collider does: upright, 3 m tall, along the root's x.
        var bounds = a.WorldBounds;
        Assert.Equal(0f, bounds.Min.Y, 2);
        Assert.Equal(3f, bounds.Max.Y, 1);
        Assert.InRange(bounds.Size.X, 5.5f, 5.8f);
        Assert.InRange(bounds.Size.Z, 0.2f, 0.4f);
    }

    [Theory]
    [MemberData(nameof(ids))]
    public void Every_piece_stays_cheap_to_draw_and_lighter_far_off(int id)
    {
        var model = Build(id, Vector3.Zero).Transform.Find(StructureModels.MODEL)!;
        foreach (var renderer in model.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            var near = renderer.Mesh!;
            Assert.InRange(near.TriangleCount, 12, 1000);
            if (renderer.Lod is not { } lod) continue;
            Assert.Same(near, lod.Meshes[0]);
            var far = lod.Meshes[^1]!;
            Assert.InRange(far.TriangleCount, 12, Math.Min(200, near.TriangleCount / 2));
            // The far mesh covers the same piece.
            Assert.True(Vector3.Distance(near.Bounds.Size, far.Bounds.Size) < 0.1f, $"near {near.Bounds.Size}, far {far.Bounds.Size}");
        }
    }

    /// <summary>A probe point in the piece's frame and whether the rules' probe finds the piece there.</summary>
    public static readonly TheoryData<int, float, float, float, bool> probes = new()
    {
        // Foundations: the block under the floor; nothing above it or a cell away.
        { 17000, 0f, -0.5f, 0f, true }, { 17006, 0f, -0.5f, 0f, true }, { 17019, 0f, -0.5f, 0f, true },
        { 17000, 2.9f, -0.5f, -2.9f, true }, { 17000, 0f, 0.5f, 0f, false }, { 17000, 6f, -0.5f, 0f, false },
        { 17000, 0f, -1.5f, 0f, false },
        // The dock's piles reach down into the water.
        { 17019, 0f, -3f, 0f, true }, { 17019, 2.7f, -4.5f, 2.7f, true }, { 17019, 1.4f, -3f, 1.4f, false },
        // Platforms fill 0.6 m under their floor, the hole too but at its opening.
        { 17004, 0f, -0.5f, 0f, true }, { 17005, 0f, -0.5f, 0f, true }, { 17007, 0f, -0.5f, 0f, true }, { 17008, 0f, -0.5f, 0f, true },
        { 17004, -2.9f, -0.5f, 2.9f, true }, { 17004, 0f, 0.5f, 0f, false }, { 17004, 0f, -1.5f, 0f, false },
        { 17008, 0f, -0.5f, 1.5f, false }, { 17008, 0f, -0.3f, 1.5f, false }, { 17008, 0f, -0.5f, -1.5f, true },
        // The ramp: its slope runs a storey up from -z to +z.
        { 17005, 0f, 2.95f, 2.9f, true }, { 17005, 0f, 0.05f, -2.9f, true }, { 17005, 0f, 1.55f, 0f, true }, { 17005, 0f, 2.5f, -2f, false },
        // Pillars a storey tall, posts a metre.
        { 17003, 0f, 1.5f, 0f, true }, { 17018, 0f, 1.5f, 0f, true }, { 17003, 0f, 2.9f, 0f, true }, { 17003, 0f, 4.5f, 0f, false },
        { 17003, 0.4f, 1.5f, 0f, false },
        { 17011, 0f, 0.5f, 0f, true }, { 17014, 0f, 0.5f, 0f, true }, { 17011, 0f, 1.5f, 0f, false }, { 17014, 0f, 1.5f, 0f, false },
        // Walls at their middle, openings or not; through an opening's lower part nothing.
        { 17001, 0f, 1.5f, 0f, true }, { 17002, 0f, 1.5f, 0f, true }, { 17010, 0f, 1.5f, 0f, true }, { 17020, 0f, 1.5f, 0f, true },
        { 17015, 0f, 1.5f, 0f, true }, { 17016, 0f, 1.5f, 0f, true }, { 17017, 0f, 1.5f, 0f, true }, { 17021, 0f, 1.5f, 0f, true },
        { 17001, 2.7f, 2.9f, 0f, true }, { 17001, 0f, 1.5f, 0.4f, false }, { 17001, 0f, 4.5f, 0f, false },
        { 17002, 0f, 0.6f, 0f, false }, { 17016, 0f, 0.6f, 0f, false }, { 17020, 1.6f, 0.6f, 0f, false }, { 17021, -1.6f, 2.2f, 0f, false },
        { 17002, 0.9f, 0.6f, 0f, true }, { 17020, 2.4f, 0.6f, 0f, true }, { 17002, 0f, 2.6f, 0f, true },
        { 17010, 0f, 0.5f, 0f, true }, { 17017, 0f, 0.5f, 0f, true }, { 17010, 0.5f, 1.3f, 0f, false }, { 17010, 0f, 2.6f, 0f, true },
        // The wall's ends leave the corner to the pillar.
        { 17001, 3f, 1.5f, 0f, false }, { 17015, -3f, 1.5f, 0f, false },
        // Ramparts: a metre high.
        { 17012, 0f, 0.5f, 0f, true }, { 17013, 0f, 0.5f, 0f, true }, { 17012, 0f, 1.5f, 0f, false }, { 17013, 2.6f, 0.5f, 0f, true },
        // The ladder: a storey of rails; the next section's probe is free.
        { 17009, 0f, 1.5f, 0f, true }, { 17009, 0f, 2.9f, 0f, true }, { 17009, 0f, 4.5f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(probes))]
    public void The_rules_probes_find_each_piece_where_it_stands(int id, float x, float y, float z, bool occupied)
    {
        var at = new Vector3(30f, 5f, -20f);
        foreach (float yaw in (float[])[0f, 90f, 215f])
        {
            var root = Build(id, at, yaw);
            var point = at + Vector3.Transform(new Vector3(x, y, z), VectorMath.Euler(0f, yaw, 0f));
            Assert.True(occupied == Occupied(point), $"{id} turned {yaw}: the probe at ({x}, {y}, {z}) should be {(occupied ? "occupied" : "free")}");
            EngineObject.Destroy(root);
            Host.StepFrame();
        }
    }

    [Fact]
    public void A_built_storey_answers_the_rules_as_a_house_does()
    {
        // A foundation, pillars at its four corners, walls on its four edges, a floor a storey up.
        Build(17000, Vector3.Zero, 30f);
        var turn = VectorMath.Euler(0f, 30f, 0f);
        Vector3 p(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), turn);
        foreach (var (cx, cz) in ((float, float)[])[(3, 3), (3, -3), (-3, 3), (-3, -3)]) Build(17003, p(cx, 0, cz), 30f);
        Build(17001, p(0, 0, 3), 30f);
        Build(17002, p(0, 0, -3), 30f);
        Build(17010, p(3, 0, 0), 120f);
        Build(17015, p(-3, 0, 0), 120f);
        foreach (var (cx, cz) in ((float, float)[])[(3, 3), (3, -3), (-3, 3), (-3, -3)])
            Assert.True(Occupied(p(cx, 1.5f, cz)), $"the pillar at ({cx}, {cz})");
        Assert.True(Occupied(p(0, 1.5f, 3)) && Occupied(p(0, 1.5f, -3)) && Occupied(p(3, 1.5f, 0)) && Occupied(p(-3, 1.5f, 0)));
        // The storey above is still free for a floor on the four pillars, and the cells round the foundation for more.
        Assert.False(Occupied(p(0, 3f, 0)));
        foreach (var (dx, dz) in ((float, float)[])[(6, 0), (-6, 0), (0, 6), (0, -6)]) Assert.False(Occupied(p(dx, -0.5f, dz)));
        Build(17004, p(0, 3, 0), 30f);
        Assert.True(Occupied(p(0, 2.5f, 0)));
        // Pillars hang under the floor's corners only where none stands, and stand on it where the storey above is empty.
        Assert.True(Occupied(p(3, 1.5f, 3)));
        Assert.False(Occupied(p(3, 4.5f, 3)));
    }

    [Fact]
    public void The_ladder_carries_its_climbing_volume_under_its_model()
    {
        var root = Build(17009, new Vector3(0f, 0f, 0f));
        var climb = root.Transform.Find(StructureModels.MODEL + "/" + StructureModels.LADDER)!;
        Assert.NotNull(climb);
        Assert.Equal(LevelLayers.CLIMB, climb.GameObject.Layer);
        Assert.NotEqual("Structure", climb.GameObject.Tag);
        // The movement's climbing ray, from a climber before the ladder facing it, from the foot to the top.
        for (float y = 0.1f; y <= 2.6f; y += 0.5f)
            Assert.True(Physics.Raycast(new Vector3(0f, y + 0.5f, -0.5f), Vector3.UnitZ, 0.5f, 1 << LevelLayers.CLIMB), $"at {y}");
        // The building ray finds the rails, not the volume (the climbing layer is not in its mask).
        Assert.True(Physics.Raycast(new Vector3(0f, 1.5f, -2f), Vector3.UnitZ, out var hit, 3f, LayerMasks.barricadeRayMask));
        Assert.Equal(StructureModels.MODEL, hit.Collider!.GameObject.Name);
    }

    [Fact]
    public void Breaking_and_building_have_their_sounds()
    {
        var resources = Host.Runtime.Resources;
        Assert.NotNull(resources.Load<AudioClip>("Sounds/Barricades/debrisWood"));
        for (int id = StructureModels.FIRST; id <= StructureModels.LAST; id++)
        {
            var held = resources.Load<AudioClip>(HandSounds.ITEMS + ItemSounds.getBaseId(id).ToString(CultureInfo.InvariantCulture) + "/use");
            Assert.NotNull(held);
        }
        var build = HandSounds.useSound("17000/use")!;
        Assert.NotNull(build);
        Assert.True(build.Length > 1f, $"{build.Length} s");
    }

    // ---- honest movement on a built house ----

    private sealed class Walker
    {
        private readonly HeadlessHost host;
        private readonly NetworkInterpolation watch;
        private readonly Player copy;
        private float nextReport;
        public readonly GameObject avatar;
        public readonly List<string> kicks = new();

        public Walker(HeadlessHost host, Vector3 at, float yaw)
        {
            this.host = host;
            Movement.resetStatics();
            Stance.resetStatics();
            Footsteps.resetStatics();
            ControlsVisible.flag = true;
            Ocean.level = -50f;
            avatar = new GameObject("avatar") { Tag = Player.TAG_PLAYER };
            avatar.Transform.SetPositionAndRotation(at, VectorMath.Euler(0f, yaw, 0f));
            avatar.AddComponent<CharacterController>();
            avatar.AddComponent<Life>();
            avatar.AddComponent<Skills>();
            avatar.AddComponent<Movement>();
            avatar.AddComponent<Stance>();
            avatar.AddComponent<Footsteps>();
            var models = new GameObject(SpawnPlayers.MODELS);
            var master = new GameObject("Ann") { Tag = Player.TAG_ENEMY };
            master.Transform.SetParent(models.Transform, false);
            copy = master.AddComponent<Player>();
            copy.network = Remote(5);
            watch = master.AddComponent<NetworkInterpolation>();
            watch.owner = copy.network;
            host.StepFrames(30);
        }

        public Vector3 At => avatar.Transform.Position;

        public void Hold(bool down, params KeyCode[] keys)
        {
            foreach (var k in keys) host.Runtime.Input.SetKey(k, down);
        }

        public void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                host.StepFrame();
                float now = Time.RealtimeSinceStartup;
                if (now < nextReport) continue;
                nextReport = now + 0.2f;
                if (watch.checkTeleport(At, now)) kicks.Add($"teleport at {At}");
                watch.receive(At, now);
                copy.Transform.Position = At;
                if (copy.checkNoclip()) kicks.Add($"noclip at {At}");
            }
        }
    }

    private static void Ground()
    {
        var go = new GameObject("ground");
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
    }

    [Fact]
    public void A_ladder_built_against_a_floor_climbs_onto_it()
    {
        Ground();
        Build(17004, new Vector3(0f, 3f, 0f));
        // Against the floor's -z edge, facing it as the building ghost faces away from its builder.
        Build(17009, new Vector3(0f, 0f, -3.1f));
        var walker = new Walker(Host, new Vector3(0f, 0.05f, -3.7f), 0f);
        walker.Hold(true, KeyCode.W);
        bool climbed = false;
        for (int i = 0; i < 600 && !(climbed && Movement.isGrounded && !Movement.isClimbing && walker.At.Z > -2.5f); i++)
        {
            walker.Frames(1);
            climbed |= Movement.isClimbing;
        }
        walker.Hold(false, KeyCode.W);
        walker.Frames(60);
        Assert.True(climbed);
        Assert.Equal(3f, walker.At.Y, 0);
        Assert.True(walker.At.Z > -3f, $"stopped at {walker.At}");
        Assert.Empty(walker.kicks);
        Assert.Empty(Kicks());
    }

    [Fact]
    public void A_ramp_built_beside_a_floor_walks_up_onto_it()
    {
        Ground();
        // The ramp rises from the ground (its foot 0.3 m up, as foundations stand) to a floor a storey up beyond it.
        Build(17005, new Vector3(0f, 0.3f, 0f));
        Build(17004, new Vector3(0f, 3.3f, 6f));
        var walker = new Walker(Host, new Vector3(0f, 0.05f, -5f), 0f);
        walker.Hold(true, KeyCode.W, KeyCode.LeftShift);
        for (int i = 0; i < 360 && walker.At.Z < 5f; i++) walker.Frames(1);
        walker.Hold(false, KeyCode.W, KeyCode.LeftShift);
        walker.Frames(60);
        Assert.True(walker.At.Z >= 5f, $"stopped at {walker.At}");
        Assert.Equal(3.3f, walker.At.Y, 0);
        Assert.Empty(walker.kicks);
        Assert.Empty(Kicks());
    }

    [Theory]
    [InlineData(17001, false)]
    [InlineData(17002, true)]
    [InlineData(17010, false)]
    [InlineData(17015, false)]
    [InlineData(17016, true)]
    [InlineData(17020, true)]
    [InlineData(17021, true)]
    [InlineData(17012, false)]
    public void Doorways_and_garages_are_walked_through_and_the_rest_stop_the_walker(int id, bool through)
    {
        Ground();
        Build(id, Vector3.Zero);
        var walker = new Walker(Host, new Vector3(0f, 0.05f, -2f), 0f);
        walker.Hold(true, KeyCode.W);
        walker.Frames(120);
        walker.Hold(false, KeyCode.W);
        Assert.True(through == walker.At.Z > 0.5f, $"{id}: the walker stopped at {walker.At}");
        Assert.Empty(walker.kicks);
    }
}
