using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

public class NavigationTests
{
    /// <summary>A flat 64 m square of ground at height 5, with its corner at (-32, 0, -32).</summary>
    private static Terrain Flat(PhysicsScene s, Func<float, float, float>? heightAt = null) =>
        s.Terrain(new Vector3(-32, 0, -32), new Vector3(64, 20, 64), 65, heightAt ?? ((_, _) => 5f));

    private static NavBakeSettings Settings(float water = float.NegativeInfinity) => new() { WaterLevel = water };

    private static bool Inside(Vector3 p, Vector3 centre, Vector3 half) =>
        MathF.Abs(p.X - centre.X) < half.X && MathF.Abs(p.Z - centre.Z) < half.Z;

    /// <summary>Every point of the corner line, sampled every 10 cm, from a start.</summary>
    internal static IEnumerable<Vector3> Along(Vector3 from, IReadOnlyList<Vector3> corners)
    {
        var prev = from;
        foreach (var c in corners)
        {
            int n = (int)MathF.Ceiling(Vector3.Distance(prev, c) / 0.1f);
            for (int i = 0; i <= n; i++) yield return Vector3.Lerp(prev, c, n == 0 ? 1 : i / (float)n);
            prev = c;
        }
    }

    [Fact]
    public void A_path_goes_round_a_house_and_never_through_it()
    {
        using var s = new PhysicsScene();
        Flat(s);
        var house = new Vector3(0, 8, 0);
        var size = new Vector3(10, 6, 10);
        s.Box("house", house, size, layer: 18);
        var grid = s.Host.Runtime.Navigation.Bake(Settings());
        Assert.False(grid.IsWalkable(new Vector3(0, 5, 0)));

        var from = new Vector3(0, 5, -15);
        var to = new Vector3(0, 5, 15);
        var path = new NavPath();
        Assert.True(s.Host.Runtime.Navigation.CalculatePath(from, to, path));
        Assert.True(path.Corners.Count >= 2, "a way round has corners");
        // Nothing of the line comes into the walls or within the body's radius of them.
        Assert.DoesNotContain(Along(from, path.Corners), p => Inside(p, house, size / 2 + new Vector3(0.45f)));
        float length = path.Length(from);
        Assert.InRange(length, 30f, 40f);
        Assert.Equal(to.X, path.Corners[^1].X, 3);
        Assert.Equal(to.Z, path.Corners[^1].Z, 3);
    }

    [Theory]
    // Standing in the row of cells beside a wall's line, off their centres toward the wall, well before the wall.
    [InlineData(4.15f, -7.5f, 0f, 9f)]
    [InlineData(-4.2f, -7.3f, 0f, 9f)]
    [InlineData(-7.4f, 4.1f, 9f, 0f)]
    public void A_walk_that_starts_off_its_cells_centre_beside_a_wall_s_line_keeps_its_body_off_the_wall(float x, float z, float toX, float toZ)
    {
        using var s = new PhysicsScene();
        Flat(s);
        var house = new Vector3(0, 8, 0);
        var size = new Vector3(8, 6, 8);
        s.Box("house", house, size, layer: 18);
        // A body a little slimmer than a cell's half: the cells along the walls are walkable at their centres only.
        s.Host.Runtime.Navigation.Bake(new NavBakeSettings { AgentRadius = 0.45f });

        var from = new Vector3(x, 5, z);
        var path = new NavPath();
        Assert.True(s.Host.Runtime.Navigation.CalculatePath(from, new Vector3(toX, 5, toZ), path));
        Assert.DoesNotContain(Along(from, path.Corners), p => Inside(p, house, size / 2 + new Vector3(0.4f)));
        // It steps onto the way round, not back: no longer than from its cell's centre.
        Assert.InRange(path.Length(from), 0f, path.Length(new Vector3(MathF.Floor(x) + 0.5f, 5, MathF.Floor(z) + 0.5f)) + 0.5f);
    }

    [Theory]
    [InlineData(-20f, false)] // out in the sea, far from the beach
    [InlineData(10f, true)]  // dry land
    [InlineData(-1.5f, true)] // the shallows, within wading depth
    public void A_path_ends_only_on_walkable_ground_so_none_leads_into_the_sea(float x, bool found)
    {
        using var s = new PhysicsScene();
        // Land east of x = 0 at height 5, a beach sloping west down to a sea bed 3 m under the water at 4.
        Flat(s, (ox, _) => ox - 32 >= 0 ? 5f : MathF.Max(1f, 5f + (ox - 32) * 0.5f));
        var grid = s.Host.Runtime.Navigation.Bake(Settings(water: 4f));
        var path = new NavPath();
        Assert.Equal(found, s.Host.Runtime.Navigation.CalculatePath(new Vector3(20, 5, 0), new Vector3(x, 3, 0), path));
        if (!found) Assert.Empty(path.Corners);
        Assert.False(grid.IsWalkable(new Vector3(-20, 1, 0)));
    }

    [Theory]
    [InlineData(0.2f, true)]  // about 11 degrees
    [InlineData(0.7f, true)]  // about 35 degrees
    [InlineData(1.0f, false)] // 45 degrees
    [InlineData(2.0f, false)] // about 63 degrees
    public void Ground_steeper_than_the_slope_limit_is_not_walkable(float rise, bool walkable)
    {
        using var s = new PhysicsScene();
        s.Terrain(new Vector3(-32, 0, -32), new Vector3(64, 200, 64), 65, (ox, _) => ox * rise);
        var grid = s.Host.Runtime.Navigation.Bake(new NavBakeSettings { MaxSlope = 40, Area = Bounds.FromMinMax(new(-20, -10, -20), new(20, 50, 20)) });
        Assert.Equal(walkable, grid.IsWalkable(new Vector3(0, 0, 0)));
        Assert.Equal(walkable ? grid.Width * grid.Depth : 0, grid.WalkableCount);
    }

    [Fact]
    public void An_agent_walks_there_and_stops_at_its_stopping_distance()
    {
        using var s = new PhysicsScene();
        Flat(s);
        s.Box("wall", new Vector3(0, 7, 0), new Vector3(20, 4, 1));
        s.Host.Runtime.Navigation.Bake(Settings());
        var go = GameObject.Create("walker", new Vector3(0, 5, -10), Quaternion.Identity);
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = 4;
        agent.Acceleration = 64;
        agent.AngularSpeed = 720;
        agent.StoppingDistance = 1;
        var target = new Vector3(0, 5, 10);
        Assert.True(agent.SetDestination(target));
        for (int i = 0; i < 60 * 20; i++) agent.Step(1 / 60f);
        var end = go.Transform.Position;
        float left = agent.RemainingDistance;
        Assert.InRange(left, 0.9f, 1.1f);
        Assert.True(agent.Velocity.Length() < 0.01f, "it came to rest");
        Assert.True(end.Z > 8, $"it went round the wall to the far side, got to {end}");
        Assert.Equal(5f, end.Y, 2);
        // Facing the way it walked: yaw near 0 (toward +z) at the end of a walk north.
        Assert.InRange(MathF.Abs(VectorMath.ToEuler(go.Transform.Rotation).Y - 180f), 90f, 180f);
    }

    [Fact]
    public void A_link_joins_two_parted_grounds_and_waits_until_its_driver_completes_it()
    {
        using var s = new PhysicsScene();
        // A trench 4 m wide and 6 m deep parts the ground along z = 0 everywhere.
        Flat(s, (_, oz) => MathF.Abs(oz - 32) < 2 ? -1f : 5f);
        var nav = s.Host.Runtime.Navigation;
        nav.Bake(Settings());
        var from = new Vector3(0, 5, -10);
        var to = new Vector3(4, 5, 10);
        Assert.False(nav.CalculatePath(from, to, new NavPath()), "no way across without the link");

        var link = nav.AddLink(new Vector3(0, 5, -3), new Vector3(0, 5, 3));
        var path = new NavPath();
        Assert.True(nav.CalculatePath(from, to, path));
        int at = path.Links.IndexOf(link);
        Assert.True(at >= 0, "the walk goes by the link");
        Assert.Equal(link.Start, path.Corners[at]);
        Assert.Equal(link.End, path.Corners[at + 1]);

        var go = GameObject.Create("jumper", from, Quaternion.Identity);
        var agent = go.AddComponent<NavAgent>();
        agent.AutoTraverseOffMeshLink = false;
        agent.Speed = 5;
        agent.Acceleration = 64;
        agent.SetDestination(to);
        for (int i = 0; i < 600 && !agent.IsOnOffMeshLink; i++) agent.Step(1 / 60f);
        Assert.True(agent.IsOnOffMeshLink);
        Assert.Equal(link.Start, agent.LinkStart);
        Assert.Equal(link.End, agent.LinkEnd);
        var waiting = go.Transform.Position;
        for (int i = 0; i < 60; i++) agent.Step(1 / 60f);
        Assert.Equal(waiting, go.Transform.Position);

        go.Transform.Position = agent.LinkEnd;
        agent.CompleteOffMeshLink();
        Assert.False(agent.IsOnOffMeshLink);
        for (int i = 0; i < 600; i++) agent.Step(1 / 60f);
        Assert.True(Vector3.Distance(go.Transform.Position, to) < 0.3f, $"it walked on to the end, got to {go.Transform.Position}");
    }

    [Fact]
    public void The_bake_is_the_same_whatever_order_the_scene_was_made_in_and_is_cached()
    {
        ulong Bake(bool reversed, string? key)
        {
            using var s = new PhysicsScene();
            Flat(s, (x, z) => 5 + MathF.Sin(x * 0.2f) + MathF.Cos(z * 0.3f));
            var boxes = Enumerable.Range(0, 12).Select(i => new Vector3(-25 + i * 4.3f, 6, (i * 7) % 40 - 20)).ToList();
            if (reversed) boxes.Reverse();
            foreach (var b in boxes) s.Box("rock", b, new Vector3(2.2f, 3, 1.4f), VectorMath.Euler(0, b.X * 10, 0));
            s.Add<SphereCollider>("tree", new Vector3(3, 6, 3), c => c.Radius = 1);
            return s.Host.Runtime.Navigation.Bake(Settings(), key).Digest();
        }

        NavWorld.ClearCache();
        ulong a = Bake(false, null), b = Bake(true, null);
        Assert.Equal(a, b);
        int bakes = NavWorld.Bakes;
        Assert.Equal(a, Bake(false, "test-map"));
        int hits = NavWorld.CacheHits;
        Assert.Equal(a, Bake(true, "test-map"));
        Assert.Equal(hits + 1, NavWorld.CacheHits);
        Assert.Equal(bakes + 1, NavWorld.Bakes);
    }

    [Fact]
    public void A_placed_nav_child_carves_the_grid_and_its_removal_frees_it_again()
    {
        using var s = new PhysicsScene();
        Flat(s);
        var nav = s.Host.Runtime.Navigation;
        var grid = nav.Bake(Settings());
        var spot = new Vector3(5, 5, 5);
        Assert.True(grid.IsWalkable(spot));

        var placed = PlaceBarricade(spot);
        s.Host.StepFrame();
        nav.FlushRefresh();
        Assert.False(grid.IsWalkable(spot));
        Assert.True(grid.IsWalkable(spot + new Vector3(0, 0, 3)));

        EngineObject.Destroy(placed);
        s.Host.StepFrame();
        nav.FlushRefresh();
        Assert.True(grid.IsWalkable(spot));
    }

    /// <summary>A barricade's "nav" child: a trigger on a layer the bake ignores, so only its name makes it count.</summary>
    private static GameObject PlaceBarricade(Vector3 spot)
    {
        var placed = GameObject.Create("16003", spot, Quaternion.Identity);
        var child = new GameObject("nav") { Layer = 2 };
        child.Transform.SetParent(placed.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 0.5f);
        child.GetComponent<BoxCollider>()!.IsTrigger = true;
        child.AddComponent<NavObstacle>();
        return placed;
    }

    [Fact]
    public void Obstacles_placed_apart_are_each_carved_and_the_regions_numbered_once_for_all()
    {
        using var s = new PhysicsScene();
        Flat(s);
        var nav = s.Host.Runtime.Navigation;
        var grid = nav.Bake(Settings());
        var spots = new[] { new Vector3(-20, 5, -20), new Vector3(20, 5, -20), new Vector3(0, 5, 20) };
        foreach (var spot in spots) PlaceBarricade(spot);
        s.Host.StepFrame();
        int labels = grid.Labels;
        nav.FlushRefresh();
        Assert.All(spots, spot => Assert.False(grid.IsWalkable(spot)));
        Assert.True(grid.IsWalkable(Vector3.Zero));
        Assert.Equal(labels + 1, grid.Labels);
    }

    [Fact]
    public void A_crowd_sent_to_one_point_stays_apart()
    {
        using var s = new PhysicsScene();
        Flat(s);
        s.Host.Runtime.Navigation.Bake(Settings());
        var agents = new List<NavAgent>();
        for (int i = 0; i < 24; i++)
        {
            var go = GameObject.Create("z", new Vector3(-20 + (i % 6) * 2, 5, -20 + (i / 6) * 2), Quaternion.Identity);
            var a = go.AddComponent<NavAgent>();
            a.Speed = 5;
            a.Acceleration = 64;
            a.StoppingDistance = 1;
            a.Radius = 0.5f;
            agents.Add(a);
        }
        foreach (var a in agents) a.SetDestination(new Vector3(10, 5, 10));
        s.Host.StepFrames(60 * 15);
        float closest = float.MaxValue;
        for (int i = 0; i < agents.Count; i++)
        for (int j = i + 1; j < agents.Count; j++)
        {
            var d = agents[i].Transform.Position - agents[j].Transform.Position;
            closest = MathF.Min(closest, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
        }
        Assert.True(closest > 0.6f, $"two agents merged: {closest} m apart");
        Assert.All(agents, a => Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(10, 5, 10)) < 6, "the crowd gathered at the point"));
    }

    [Fact]
    public void Every_two_places_the_ground_joins_get_a_walkable_path_among_scattered_rocks()
    {
        using var s = new PhysicsScene();
        Flat(s);
        var random = new Random(5);
        for (int i = 0; i < 160; i++)
            s.Box("rock", new Vector3(random.Next(-30, 30) + 0.5f, 6, random.Next(-30, 30) + 0.5f), new Vector3(random.Next(1, 5), 2, random.Next(1, 5)));
        var nav = s.Host.Runtime.Navigation;
        var grid = nav.Bake(Settings());
        var path = new NavPath();
        int tried = 0;
        for (int i = 0; i < 400; i++)
        {
            var a = new Vector3(random.Next(-31, 31) + 0.5f, 5, random.Next(-31, 31) + 0.5f);
            var b = new Vector3(random.Next(-31, 31) + 0.5f, 5, random.Next(-31, 31) + 0.5f);
            if (!grid.TryCell(a, out int ca) || !grid.TryCell(b, out int cb) || !grid.IsWalkable(ca) || !grid.IsWalkable(cb)) continue;
            tried++;
            Assert.Equal(grid.Connected(ca, cb), nav.CalculatePath(a, b, path));
            if (!path.Found) continue;
            var prev = a;
            foreach (var c in path.Corners)
            {
                Assert.True(grid.LineWalkable(prev, c), $"a run from {prev} to {c} crosses a rock, on the way from {a} to {b} by {string.Join(" ", path.Corners)}; side cells {grid.IsWalkable(new Vector3(prev.X, 5, c.Z))} {grid.IsWalkable(new Vector3(c.X, 5, prev.Z))}");
                prev = c;
            }
        }
        Assert.True(tried > 100, $"only {tried} pairs on open ground");
    }
}

/// <summary>The agents' searches shared out over frames, each frame within its share.</summary>
public class NavigationSearchShareTests
{
    /// <summary>Flat ground with three walls across it, their gaps at alternate ends: the way through snakes.</summary>
    private static NavWorld Snake(PhysicsScene s)
    {
        s.Terrain(new Vector3(-32, 0, -32), new Vector3(64, 20, 64), 65, (_, _) => 5f);
        s.Box("wall", new Vector3(-6, 7, -10), new Vector3(52, 4, 1));
        s.Box("wall", new Vector3(6, 7, 0), new Vector3(52, 4, 1));
        s.Box("wall", new Vector3(-6, 7, 10), new Vector3(52, 4, 1));
        var nav = s.Host.Runtime.Navigation;
        nav.Bake(new NavBakeSettings { WaterLevel = float.NegativeInfinity });
        return nav;
    }

    private static NavAgent Walker(Vector3 at)
    {
        var agent = GameObject.Create("walker", at, Quaternion.Identity).AddComponent<NavAgent>();
        agent.Avoidance = false;
        return agent;
    }

    [Fact]
    public void A_long_way_round_is_searched_over_frames_within_each_frames_share_and_comes_out_whole()
    {
        using var s = new PhysicsScene();
        var nav = Snake(s);
        var from = new Vector3(-20, 5, -20);
        var to = new Vector3(-20, 5, 20);
        var whole = new NavPath();
        Assert.True(nav.CalculatePath(from, to, whole, NavAgent.DefaultSearchBudget));
        Assert.True(nav.LastExpanded > 40, $"the snake takes {nav.LastExpanded} jump points");

        nav.SearchesPerFrame = 10;
        var agent = Walker(from);
        Assert.True(agent.SetDestination(to));
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);
        int frames = 0;
        while (agent.PathPending && frames < 200)
        {
            Assert.InRange(nav.SearchedThisFrame, 0, nav.SearchesPerFrame);
            s.Host.StepFrames(1);
            frames++;
        }
        Assert.False(agent.PathPending);
        Assert.True(frames > 3, $"done in {frames} frames");
        Assert.True(agent.HasPath);
        // It stood still while it waited, so it walks the way the search in one go lays.
        Assert.Equal(whole.Corners, agent.Corners);
    }

    [Fact]
    public void A_crowd_that_asks_at_once_is_served_in_turn_and_an_obstacle_placed_meanwhile_is_gone_round()
    {
        using var s = new PhysicsScene();
        var nav = Snake(s);
        nav.SearchesPerFrame = 25;
        var agents = Enumerable.Range(0, 8).Select(i => Walker(new Vector3(-24 + i, 5, -20))).ToList();
        foreach (var a in agents) a.SetDestination(new Vector3(-20, 5, 20));
        Assert.True(nav.WaitingSearches > 1);
        // A crate lands in the last gap while they wait: every way laid afterwards goes round it.
        var crate = new Vector3(26, 7, 10);
        var size = new Vector3(6, 4, 3);
        s.Box("crate", crate, size);
        nav.Refresh(Bounds.FromMinMax(crate - size / 2, crate + size / 2));
        for (int frame = 0; frame < 400 && nav.WaitingSearches > 0; frame++)
        {
            s.Host.StepFrames(1);
            Assert.InRange(nav.SearchedThisFrame, 0, nav.SearchesPerFrame);
        }
        Assert.Equal(0, nav.WaitingSearches);
        Assert.All(agents, a => Assert.True(a.HasPath));
        Assert.All(agents, a => Assert.DoesNotContain(NavigationTests.Along(a.Transform.Position, a.Corners),
            p => MathF.Abs(p.X - crate.X) < size.X / 2 && MathF.Abs(p.Z - crate.Z) < size.Z / 2));
    }

    /// <summary>The far end of the snake's way, in the corridor past its last wall.</summary>
    private static readonly Vector3 TopCorner = new(-20, 5, 20);

    /// <summary>Every run of a walk stays on walkable cells, and the walk ends at the point.</summary>
    private static void Sound(NavGrid grid, Vector3 from, IReadOnlyList<Vector3> corners, Vector3 to)
    {
        Assert.NotEmpty(corners);
        var prev = from;
        foreach (var c in corners)
        {
            Assert.True(grid.LineWalkable(prev, c), $"a run from {prev} to {c} leaves the walkable cells, on the way from {from}");
            prev = c;
        }
        Assert.True(NavPath.Flat(corners[^1] - to) < 1e-3f, $"the walk from {from} ends at {corners[^1]}");
    }

    [Fact]
    public void A_crowd_drawn_to_one_point_walks_down_one_search_grown_from_it_round_a_crate_that_landed_meanwhile()
    {
        using var s = new PhysicsScene();
        var (nav, grid, to) = (Snake(s), s.Host.Runtime.Navigation.Grid!, TopCorner);
        var places = new[]
        {
            new Vector3(-24, 5, -20), new Vector3(0, 5, -24), new Vector3(24, 5, -18), new Vector3(-28, 5, -5),
            new Vector3(10, 5, -4), new Vector3(28, 5, 4), new Vector3(-10, 5, 6), new Vector3(4, 5, 24),
        };
        var alone = places.Select(p =>
        {
            var path = new NavPath();
            Assert.True(nav.CalculatePath(p, to, path, NavAgent.DefaultSearchBudget));
            return path.Length(p);
        }).ToArray();
        nav.SearchesPerFrame = 100;
        // Asked for by more walkers than the tree's cells are worth in searches of this snake.
        Assert.True(nav.ShareSearchesTo(to, 60, 500));
        // It grows from the next frame on; who asks in the frame it was asked for searches on its own.
        var early = Walker(new Vector3(-24, 5, -18));
        early.SetDestination(to);
        s.Host.StepFrames(1);
        var agents = places.Select(Walker).ToList();
        foreach (var a in agents) a.SetDestination(to);
        // Two frames' shares grow the search over the point's corridor and through the gap below it.
        s.Host.StepFrames(2);
        Assert.All(agents.Take(7), a => Assert.True(a.PathPending));
        // A crate lands in that gap while the search grows: every way laid goes round it.
        var crate = new Vector3(26, 7, 10);
        var size = new Vector3(6, 4, 3);
        s.Box("crate", crate, size);
        nav.Refresh(Bounds.FromMinMax(crate - size / 2, crate + size / 2));
        int frames = 2;
        var laid = new HashSet<int>();
        var laidIn = new HashSet<int>();
        while (nav.WaitingSearches > 0 && frames < 400)
        {
            s.Host.StepFrames(1);
            frames++;
            Assert.InRange(nav.SearchedThisFrame, 0, nav.SearchesPerFrame);
            // The last stands in the point's own corridor and walks straight there without a search.
            for (int i = 0; i < agents.Count - 1; i++)
                if (!agents[i].PathPending && laid.Add(i))
                {
                    Assert.True(frames > 3, $"the walk of {places[i]} was laid in frame {frames}, before the search could have grown");
                    laidIn.Add(frames);
                }
        }
        Assert.Equal(0, nav.WaitingSearches);
        // All down the one tree, in the frame it was grown, not each in its turn.
        Assert.Single(laidIn);
        Sound(grid, early.Transform.Position, early.Corners, to);
        for (int i = 0; i < agents.Count; i++)
        {
            var from = agents[i].Transform.Position;
            Sound(grid, from, agents[i].Corners, to);
            Assert.DoesNotContain(NavigationTests.Along(from, agents[i].Corners),
                p => MathF.Abs(p.X - crate.X) < size.X / 2 && MathF.Abs(p.Z - crate.Z) < size.Z / 2);
            // As short as each one's own search found, give or take the pulling.
            Assert.True(NavPath.Flat(from - places[i]) < 0.5f, $"{places[i]} walked off to {from} while it waited");
            Assert.InRange(PathLength(from, agents[i].Corners), 0, alone[i] * 1.1f + 2f);
        }
        // Once grown, the next ask is laid at once.
        var late = Walker(new Vector3(12, 5, -22));
        late.SetDestination(to);
        Assert.False(late.PathPending);
        Sound(grid, late.Transform.Position, late.Corners, to);
    }

    private static float PathLength(Vector3 from, IReadOnlyList<Vector3> corners)
    {
        float sum = 0;
        foreach (var c in corners)
        {
            sum += NavPath.Flat(c - from);
            from = c;
        }
        return sum;
    }

    [Fact]
    public void One_whose_place_lies_off_the_shared_search_and_one_by_a_link_still_get_there_by_their_own()
    {
        using var s = new PhysicsScene();
        var (nav, grid, to) = (Snake(s), s.Host.Runtime.Navigation.Grid!, TopCorner);
        // One walker never makes a tree worth its cells.
        Assert.True(nav.CalculatePath(new Vector3(-24, 5, -20), to, new NavPath(), NavAgent.DefaultSearchBudget));
        Assert.False(nav.ShareSearchesTo(to, 60, 1));
        Assert.Equal(0, nav.SharedTrees);
        // The search reaches 8 m about the point: a walker three corridors down is off it.
        Assert.True(nav.ShareSearchesTo(to, 8, 500));
        Assert.Equal(1, nav.SharedTrees);
        s.Host.StepFrames(1);
        var far = Walker(new Vector3(-24, 5, -20));
        far.SetDestination(to);
        var near = Walker(new Vector3(-16, 5, 16));
        near.SetDestination(to);
        s.Host.StepFrames(60);
        Assert.Equal(0, nav.WaitingSearches);
        Sound(grid, far.Transform.Position, far.Corners, to);
        Sound(grid, near.Transform.Position, near.Corners, to);
        Assert.True(PathLength(far.Transform.Position, far.Corners) > 100, "the far one snakes through the gaps");

        // Where a link leaves a cell of the square, nothing is shared: the searches follow links, a tree does not.
        nav.Use(grid);
        nav.AddLink(new Vector3(20, 5, 15), new Vector3(20, 5, -15));
        Assert.False(nav.ShareSearchesTo(to, 60, 500));
        Assert.Equal(0, nav.SharedTrees);
    }
}
