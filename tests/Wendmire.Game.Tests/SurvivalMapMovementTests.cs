/*
 * Walks a keyboard-driven avatar over the built maps and collects the complaints of the teleport
 * and noclip checks. The nested Walker owns the avatar and a second object that stands for the
 * master's copy; its Frame steps the host and reports the avatar's place to that copy. The tests
 * pick start points from the map's ladders, terrain, spawn points, fences and buildings, hold
 * keys, and then look at where the walker ended and at its kicks. Movement, stance and ocean level
 * are static, so one walker must be disposed before the next is made.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>
/// Honest movement by keys on the real maps: every ladder climbed at a sprint, the deepest water swum, a sprint
/// from every spawn point, each watched by the master's copy as its teleport and noclip checks watch a player.
/// </summary>
public class SurvivalMapMovementTests(BuiltScenes built) : IClassFixture<BuiltScenes>
{
    /// <summary>
    /// One avatar and its watcher on a map. Kicks are gathered in a list instead of asserted at
    /// once, so a test can first say what went wrong with the walk itself.
    /// </summary>
    private sealed class Walker : IDisposable
    {
        private readonly BuiltScene map;
        private readonly GameObject watchRoot;
        private readonly NetworkInterpolation watch;
        private readonly Player copy;
        /// <summary>
        /// Real time before which no new report is sent. It starts at zero, so the first Frame
        /// reports at once and gives the checks a first position.
        /// </summary>
        private float nextReport;
        public readonly GameObject avatar;
        public readonly Life life;
        public readonly List<string> kicks = new();

        /// <summary>
        /// Clears the static state a previous walker left behind before any component is added,
        /// then steps one frame so that the new components have run once before keys are pressed.
        /// </summary>
        public Walker(BuiltScene map, Vector3 at, float yaw)
        {
            this.map = map;
            Movement.resetStatics();
            Stance.resetStatics();
            Footsteps.resetStatics();
            Player.spawned = float.MinValue;
            ControlsVisible.flag = true;
            Ocean.level = MapLimits.SEA_LEVEL;
            avatar = new GameObject("walker") { Tag = Player.TAG_PLAYER };
            avatar.Transform.SetPositionAndRotation(at, VectorMath.Euler(0, yaw, 0));
            avatar.AddComponent<CharacterController>();
            life = avatar.AddComponent<Life>();
            avatar.AddComponent<Skills>();
            avatar.AddComponent<Movement>();
            avatar.AddComponent<Stance>();
            avatar.AddComponent<Footsteps>();
            watchRoot = new GameObject(SpawnPlayers.MODELS);
            var master = new GameObject("copy") { Tag = Player.TAG_ENEMY };
            master.Transform.SetParent(watchRoot.Transform, false);
            copy = master.AddComponent<Player>();
            watch = master.AddComponent<NetworkInterpolation>();
            map.host.StepFrame();
        }

        public Vector3 At => avatar.Transform.Position;

        public void Hold(bool down, params KeyCode[] keys)
        {
            foreach (var k in keys) map.host.Runtime.Input.SetKey(k, down);
        }

        /// <summary>
        /// The teleport check comes before receive, because it has to measure the new place against
        /// the earlier report. The copy is moved only after that, and checkNoclip then judges the
        /// step it has just made.
        /// </summary>
        public void Frame()
        {
            map.host.StepFrame();
            float now = Time.RealtimeSinceStartup;
            if (now < nextReport) return;
            nextReport = now + 0.2f;
            if (watch.checkTeleport(At, now)) kicks.Add($"teleport at {At}");
            watch.receive(At, now);
            copy.Transform.Position = At;
            if (copy.checkNoclip()) kicks.Add($"noclip at {At}");
        }

        /// <summary>
        /// Counts frames at 60 a second and cuts off any fraction: 3.5 s is 210 frames.
        /// </summary>
        public void Seconds(float s)
        {
            for (int i = 0; i < (int)(s * 60); i++) Frame();
        }

        /// <summary>
        /// The host and its input outlive the walker, so keys still held would drive the next one.
        /// The last frame lets the host run once without this avatar before another is placed.
        /// </summary>
        public void Dispose()
        {
            Hold(false, KeyCode.W, KeyCode.LeftShift);
            EngineObject.Destroy(avatar);
            EngineObject.Destroy(watchRoot);
            map.host.StepFrame();
        }
    }

    /// <summary>
    /// Guards the climbing test below, which loops over the ladders of a map and would pass without
    /// checking anything if no map had one.
    /// </summary>
    [Fact]
    public void The_maps_have_ladders_to_climb()
    {
        int total = ContentScenes.maps.Sum(m => built[m.name].environment(LevelNames.LADDERS).Count);
        Assert.True(total > 0);
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void Every_ladder_climbs_at_a_sprint_to_its_top_without_a_kick(string name)
    {
        var map = built[name];
        foreach (var ladder in map.environment(LevelNames.LADDERS))
        {
            float height = LevelBuild.ladderHeight(ladder.GameObject);
            var forward = Vector3.Normalize(ladder.Forward with { Y = 0 });
            // The climber stands before the ladder and faces it.
            using var walker = new Walker(map, ladder.Position + forward * 0.45f + new Vector3(0, 0.05f, 0), ladder.EulerAngles.Y + 180f);
            walker.Hold(true, KeyCode.W, KeyCode.LeftShift);
            bool climbed = false;
            float top = ladder.Position.Y + height;
            // Gives up after 600 frames, which is 10 s. It ends sooner once the walker has
            // climbed, has left the ladder and stands on ground; without the climbed flag it would
            // stop on the ground before the ladder.
            for (int i = 0; i < 600 && !(climbed && Movement.isGrounded && !Movement.isClimbing); i++)
            {
                walker.Frame();
                // Keeps the fact that a climb happened, as isClimbing is false again at the top.
                climbed |= Movement.isClimbing;
            }
            walker.Hold(false, KeyCode.W, KeyCode.LeftShift);
            // Time with no keys held, in which a climber who missed the platform would drop, and
            // so fail the height or the bones check.
            walker.Seconds(3.5f);
            Assert.True(climbed, $"{name}: {ladder.Name} at {ladder.Position} was never climbed");
            Assert.True(walker.At.Y > top - 0.6f, $"{name}: the climber of the ladder at {ladder.Position} stopped at {walker.At}, the top is {top}");
            Assert.False(walker.life.bones);
            Assert.Empty(walker.kicks);
        }
    }

    [Theory]
    [MemberData(nameof(ContentCases.playable), MemberType = typeof(ContentCases))]
    public void The_deepest_water_is_swum_with_the_eyes_above_it_without_a_kick(string name)
    {
        var map = built[name];
        var terrain = map.terrain;
        // Half the side of the searched square, kept 20 m inside the playable edge.
        float half = LevelBuild.playableHalf(terrain.Data!.Size.X) - 20f;
        var centre = terrain.Position + new Vector3(terrain.Data.Size.X / 2, 0, terrain.Data.Size.Z / 2);
        var deepest = centre;
        float lowest = float.MaxValue;
        for (float x = -half; x <= half; x += 8f)
            for (float z = -half; z <= half; z += 8f)
            {
                var p = centre + new Vector3(x, 0, z);
                float h = terrain.SampleHeight(p);
                // The ray comes down from 60 m above the terrain's base and ends 0.2 m short of
                // the bottom: for a height of 5 it is 54.8 m long. Whatever it hits therefore lies
                // over the bottom, and such a place is passed over. The height is compared first,
                // so rays are cast only for new lowest points.
                if (h < lowest && !Physics.Raycast(p + new Vector3(0, 60, 0), -Vector3.UnitY, out var hit, 60f - h - 0.2f))
                {
                    lowest = h;
                    deepest = p with { Y = h };
                }
            }
        // If no open place was found, lowest is still float.MaxValue and the test ends here too.
        if (lowest > MapLimits.SEA_LEVEL - Movement.SWIM_DEPTH - 0.3f) return; // a map without deep water
        using var walker = new Walker(map, deepest + new Vector3(0, 0.1f, 0), 0f);
        // Three seconds without keys let the body rise from the bottom and settle at its floating
        // height.
        walker.Seconds(3f);
        Assert.True(Movement.isSwimming);
        Assert.True(walker.At.Y + Look.eyeHeight(false, Stance.STANDING) > Ocean.level, $"{name}: eyes under water at {walker.At}");
        walker.Hold(true, KeyCode.W, KeyCode.LeftShift);
        walker.Seconds(4f);
        Assert.Empty(walker.kicks);
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void A_sprint_from_every_spawn_point_trips_no_check(string name)
    {
        var map = built[name];
        foreach (var point in map.points(LevelNames.PLAYERS))
        {
            // Starts a metre above the spawn point and turned a quarter from its facing. How far
            // the sprint gets does not matter, since walls may stop it; only the checks are
            // judged.
            using var walker = new Walker(map, point.Position + new Vector3(0, 1, 0), point.EulerAngles.Y + 90f);
            walker.Hold(true, KeyCode.W, KeyCode.LeftShift);
            walker.Seconds(5f);
            Assert.Empty(walker.kicks);
        }
    }

    /// <summary>Every object of this name anywhere on the map.</summary>
    private static List<Transform> named(BuiltScene map, string name)
    {
        // Visits the whole tree from the root down, parents before children, and compares the full
        // name exactly.
        var found = new List<Transform>();
        void walk(Transform t)
        {
            if (t.GameObject.Name == name) found.Add(t);
            foreach (var c in t.Children) walk(c);
        }
        walk(map.root.Transform);
        return found;
    }

    /// <summary>
    /// Walks for four seconds from <paramref name="outside"/> straight at <paramref name="target"/>; the distance
    /// it went past the target's plane along <paramref name="normal"/> (negative: it stayed on its side).
    /// </summary>
    private static float walkInto(BuiltScene map, Vector3 outside, Vector3 target, Vector3 normal)
    {
        var toward = target - outside;
        // Yaw is zero along +z and grows toward +x, hence X before Z: a target straight along +x
        // gives 90 degrees.
        float yaw = MathF.Atan2(toward.X, toward.Z) * (180f / MathF.PI);
        using var walker = new Walker(map, outside, yaw);
        walker.Hold(true, KeyCode.W);
        walker.Seconds(4f);
        // The normal points from the target toward the start. A walker still 3 m outside gives -3,
        // and one that got 0.5 m beyond the plane gives 0.5.
        return -Vector3.Dot(walker.At - target, normal);
    }

    [Theory]
    [MemberData(nameof(ContentCases.maps), MemberType = typeof(ContentCases))]
    public void No_one_walks_through_a_fence_or_a_buildings_side_wall(string name)
    {
        var map = built[name];
        var through = new List<string>();
        foreach (var fence in named(map, "fence"))
        {
            // Across the fence is the object's own x axis.
            var across = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, Matrix4x4.CreateFromQuaternion(fence.Rotation)));
            var middle = fence.Position;
            float ground = Ground.height(middle.X + across.X * 3, 500, middle.Z + across.Z * 3);
            var start = new Vector3(middle.X + across.X * 3, ground + 1f, middle.Z + across.Z * 3);
            if (start.Y < Ocean.level) continue;
            // The target takes the start's height, so the walk is aimed level. The 0.2 m allowed
            // below leaves room for contact with the fence.
            float past = walkInto(map, start, new Vector3(middle.X, start.Y, middle.Z), across);
            if (past > 0.2f) through.Add($"fence at {middle} ({past:0.0} m past)");
        }
        foreach (var building in map.find(LevelNames.ENVIRONMENT + "/" + LevelNames.BUILDINGS).Children)
        {
            // The side walls stand at the building's widest collider faces across its own x axis; they have no door.
            // Towers stand on open legs: walking under them is what they are for.
            if (building.GameObject.Name is "watchTower" or "waterTower" or "lookout") continue;
            var boxes = building.GameObject.GetComponents<BoxCollider>();
            if (boxes.Length == 0) continue;
            // The farthest reach of any box from the building's own middle, used for both sides. A
            // box centred at x = -1 with a width of 4 reaches 3.
            float half = boxes.Max(c => MathF.Abs(c.Center.X) + c.Size.X / 2);
            foreach (float side in (float[])[1f, -1f])
            {
                var across = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX * side, Matrix4x4.CreateFromQuaternion(building.Rotation)));
                var wall = building.Position + across * half;
                var outside = wall + across * 3f;
                float ground = Ground.height(outside.X, 500, outside.Z);
                var start = new Vector3(outside.X, ground + 1f, outside.Z);
                // Skips sides that start under water or where the ground differs by more than 1.5
                // m from the building's base, as a level walk there might not meet the wall.
                if (start.Y < Ocean.level || MathF.Abs(ground - building.Position.Y) > 1.5f) continue;
                float past = walkInto(map, start, new Vector3(building.Position.X, start.Y, building.Position.Z), across);
                // Here the distance is measured from the building's middle, so its wall lies at
                // -half. With half = 5, stopping at the wall gives about -5, while -4.5 is above
                // the limit of -4.8 and is reported as 0.5 m past.
                if (past > -half + 0.2f) through.Add($"{building.GameObject.Name} at {building.Position} ({past + half:0.0} m past its wall)");
            }
        }
        // Failures are collected first, so one run names every place on the map that let the
        // walker in.
        Assert.True(through.Count == 0, string.Join("\n", through));
    }
}
