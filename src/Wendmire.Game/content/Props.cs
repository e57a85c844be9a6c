/*
 * Builds the level's small scenery out of boxes, cylinders and cones, with colliders where a thing
 * should stop the player. A typical method makes one GameObject through prop, or through b.place
 * when it needs its own footprint, then adds parts in that object's local space, where y = 0 is
 * the ground or deck height it was placed at. Fences and crop rows instead put their visible
 * pieces into b.batch in world space, so those pieces need the full world rotation. Angles are yaw
 * in degrees, with 0 looking along +Z and 90 along +X, and a Vector2 holds world X and Z. Ground
 * heights are read once, during the call, so the terrain must have its final shape before these
 * methods run.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The small things that make a place: fences, power poles, benches, a chess table, crates, wrecks, containers,
/// campfires, targets, golf flags, crop rows, and the bridge and pier. Solid ones collide on the props layer
/// (the bridge and pier with the buildings); all are drawn through the static batch.
/// </summary>
public static class Props
{
    private static readonly Color wood = new(0.45f, 0.34f, 0.24f);
    private static readonly Color grey = new(0.55f, 0.55f, 0.55f);

    /// <summary>
    /// Places an object on a nominal 1 m square footprint (0.5 is a half extent), whatever size its
    /// parts turn out to be. A null y means the ground height at the centre, while a given y is
    /// taken as it is. The layer also picks the parent: PROPS goes under b.props, any other value
    /// under b.buildings.
    /// </summary>
    private static GameObject prop(LevelBuild b, string name, float x, float z, float yaw, float? y = null, int layer = LevelLayers.PROPS) =>
        b.place(name, new Footprint(x, z, 0.5f, 0.5f, yaw), y ?? b.groundAt(x, z), layer == LevelLayers.PROPS ? b.props : b.buildings, layer);

    /// <summary>A post-and-rail fence along the points, each stretch solid; <paramref name="gaps"/> leaves stretches open.</summary>
    public static void fence(LevelBuild b, IReadOnlyList<Vector2> points, float height = 1.2f, Color? color = null, params int[] gaps)
    {
        var c = color ?? wood;
        for (int i = 1; i < points.Count; i++)
        {
            // A gap is the index of a stretch, not of a point: 0 is the stretch from points[0] to
            // points[1], so gaps = {1} leaves open the one from points[1] to points[2].
            if (Array.IndexOf(gaps, i - 1) >= 0) continue;
            var a = points[i - 1];
            var e = points[i];
            float len = Vector2.Distance(a, e);
            // Pieces are at most 2.5 m long: a 6 m stretch gives ceil(2.4) = 3 pieces of 2 m. The
            // floor of 1 keeps the divisions below valid when two points coincide.
            int posts = Math.Max(1, (int)MathF.Ceiling(len / 2.5f));
            // One object carries the colliders of the whole stretch, at the mean of its end
            // heights. Its yaw comes from atan2(dx, dz), so a stretch running along +X gets 90 and
            // the object's local Z lies along the fence.
            var go = b.place("fence", new Footprint((a.X + e.X) / 2, (a.Y + e.Y) / 2, 0.1f, len / 2,
                MathF.Atan2(e.X - a.X, e.Y - a.Y) * (180f / MathF.PI)), (b.groundAt(a.X, a.Y) + b.groundAt(e.X, e.Y)) / 2, b.props, LevelLayers.PROPS);
            // Each pass sets the post at the start of its piece and the rails up to the next one.
            // The post at the far end of the stretch is left to the following stretch, which
            // begins on the same point.
            for (int k = 0; k < posts; k++)
            {
                var p = Vector2.Lerp(a, e, k / (float)posts);
                // Where a building stands on the line, its walls close the yard; a fence would run through it.
                var next = Vector2.Lerp(a, e, (k + 1) / (float)posts);
                // The piece's midpoint decides for all of it: post, rails and collider are dropped
                // together, so no invisible wall is left behind.
                if (b.onLot((p.X + next.X) / 2, (p.Y + next.Y) / 2)) continue;
                float y = b.groundAt(p.X, p.Y);
                // The post is 0.2 m longer than the fence is high and its centre sits 0.1 m lower,
                // so it runs from 0.2 m under the ground to exactly the fence height.
                var post = LevelBuild.frame(b.props, new Vector3(p.X, y + height / 2 - 0.1f, p.Y));
                b.batch.At(b.materials.planks, post.Translation).box(post, new Vector3(0.12f, height + 0.2f, 0.12f), c);
                var q = Vector2.Lerp(a, e, (k + 1) / (float)posts);
                float yq = b.groundAt(q.X, q.Y);
                float segment = Vector2.Distance(p, q);
                float yaw = MathF.Atan2(q.X - p.X, q.Y - p.Y) * (180f / MathF.PI);
                // Negative because a positive pitch tips +Z downwards. Ground that climbs 1 m over
                // a 2 m piece gives about -26.6 degrees, which lifts the far end of the rail.
                float pitch = -MathF.Atan2(yq - y, segment) * (180f / MathF.PI);
                var mid = (p + q) / 2;
                var rot = VectorMath.Euler(pitch, yaw, 0);
                // Two rails, at 45% and 90% of the height: 0.54 m and 1.08 m for the default 1.2 m
                // fence.
                foreach (float rail in (float[])[height * 0.45f, height * 0.9f])
                {
                    var m = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(mid.X, (y + yq) / 2 + rail, mid.Y);
                    b.batch.At(b.materials.planks, m.Translation).box(m, new Vector3(0.06f, 0.1f, segment), c);
                }
                // Solid post to post, following the ground: one box for a whole side on a slope would leave the
                // ground of its middle above or below it.
                var local = go.Transform.InverseTransformPoint(new Vector3(mid.X, (y + yq) / 2 + height / 2, mid.Y));
                // Only the pitch is passed, since the stretch's object already has the yaw; adding
                // it here would turn the box twice. The extra 1.5 m reaches 0.75 m past the fence
                // at top and bottom, and the extra 0.12 m, a post's width, makes neighbouring
                // boxes overlap.
                b.collider(go, local, new Vector3(0.15f, height + 1.5f, segment + 0.12f), SurfaceNames.WOOD, VectorMath.Euler(pitch, 0, 0));
            }
        }
    }

    /// <summary>Wooden power poles along a road, <paramref name="offset"/> metres to its right, every <paramref name="spacing"/>.</summary>
    public static void powerPoles(LevelBuild b, Road road, float spacing = 45f, float offset = 7f, Func<Vector2, bool>? skip = null)
    {
        // Starts half a spacing in, so a 100 m road with the default 45 m gets poles at 22.5 and
        // 67.5. Spacing must be above zero, or s would not reach the end of the road.
        for (float s = spacing / 2; s < road.length; s += spacing)
        {
            var (p, yaw) = road.at(s);
            float r = yaw * (MathF.PI / 180f);
            // The road's heading is (sin r, cos r), and this is that heading turned a quarter to
            // the right: yaw 0 heads along +Z and gives +X.
            var side = new Vector2(MathF.Cos(r), -MathF.Sin(r));
            // The offset counts from the edge of the road, not from its middle. A 6 m road with
            // the default 7 m puts the pole 10 m from the centre line.
            var at = p + side * (road.width / 2 + offset);
            // The test gets the pole's world X and Z. A refused pole leaves its place empty and
            // the others keep their spacing.
            if (skip?.Invoke(at) == true) continue;
            var go = prop(b, "pole", at.X, at.Y, yaw);
            // The cylinder grows upwards from its frame: starting 0.5 m underground it ends at 9
            // m, the top of the collider below, and no crack shows at its foot on sloping ground.
            b.draw(go, b.materials.planks, Vector3.Zero).cylinder(LevelBuild.frame(go.Transform, new Vector3(0, -0.5f, 0)), 0.16f, 9.5f, 6, wood, caps: false, topRadius: 0.12f);
            b.box(go, b.materials.planks, new Vector3(0, 8.3f, 0), new Vector3(2.2f, 0.14f, 0.14f), wood, null);
            b.collider(go, new Vector3(0, 4.5f, 0), new Vector3(0.35f, 9f, 0.35f), SurfaceNames.WOOD);
        }
    }

    /// <summary>
    /// Street lamps along a stretch of road, on alternate sides: a post with a head that the day cycle lights
    /// for the night.
    /// </summary>
    public static void streetLamps(LevelBuild b, Road road, float from, float to, float spacing = 32f, float offset = 2f)
    {
        var metal = new Color(0.25f, 0.27f, 0.28f);
        int n = 0;
        // The stretch is clipped to the road and its end is exclusive: 0 to 100 at 32 m gives
        // lamps at 0, 32, 64 and 96. n advances with s and starts at 0 in every call, so each
        // stretch begins on the right-hand side.
        for (float s = Math.Max(0, from); s < Math.Min(to, road.length); s += spacing, n++)
        {
            var (p, yaw) = road.at(s);
            float r = yaw * (MathF.PI / 180f);
            var side = new Vector2(MathF.Cos(r), -MathF.Sin(r)) * (n % 2 == 0 ? 1 : -1);
            var at = p + side * (road.width / 2 + offset);
            var go = prop(b, "lamp", at.X, at.Y, yaw);
            b.draw(go, b.materials.metal, Vector3.Zero).cylinder(LevelBuild.frame(go.Transform, new Vector3(0, -0.3f, 0)), 0.08f, 5.1f, 6, metal, caps: false, topRadius: 0.06f);
            b.box(go, b.materials.metal, new Vector3(0, 4.85f, 0), new Vector3(0.5f, 0.18f, 0.5f), metal, null);
            b.box(go, b.materials.glass, new Vector3(0, 4.72f, 0), new Vector3(0.36f, 0.1f, 0.36f), new Color(1f, 0.92f, 0.7f), null);
            b.collider(go, new Vector3(0, 2.5f, 0), new Vector3(0.2f, 5f, 0.2f), SurfaceNames.METAL);
            // An empty holder for whatever shines at night: switching this one object on or off
            // takes the bulb below it along.
            var glow = new GameObject("light") { Layer = go.Layer };
            glow.Transform.SetParent(go.Transform, false);
            glow.Transform.LocalPosition = new Vector3(0, 4.5f, 0);
            // The glow is the lit head alone: a software rasteriser pays for a point light over every surface it
            // reaches, and a street of them would cost the night its frame.
            var head = new GameObject("bulb") { Layer = go.Layer };
            head.Transform.SetParent(glow.Transform, false);
            // Puts the bulb's centre at 4.66 m, so it spans 4.60 to 4.72. It is wider than the
            // glass and hangs 7 cm below it, which keeps the lit face from being hidden inside the
            // lamp's own head.
            head.Transform.LocalPosition = new Vector3(0, 0.16f, 0);
            var hr = head.AddComponent<MeshRenderer>();
            hr.Mesh = MeshFactory.Box(new Vector3(0.4f, 0.12f, 0.4f));
            hr.Material = lampLit;
            hr.CastShadows = false;
            // The lamp starts dark. The holder and its bulb are complete before NightLamp is added
            // to the post.
            glow.SetActive(false);
            go.AddComponent<NightLamp>();
        }
    }

    /// <summary>
    /// One material shared by all the bulbs, so changing it at run time changes every street lamp
    /// at once. Being unlit, it keeps its colour in the dark.
    /// </summary>
    private static readonly Material lampLit = new(ShaderKind.Unlit, new Color(1f, 0.9f, 0.65f), "lamp");


    /// <summary>A boombox left on the ground, playing its tunes to whoever comes within a few metres.</summary>
    public static GameObject boombox(LevelBuild b, float x, float z, float yaw, float? y = null)
    {
        var go = prop(b, "boombox", x, z, yaw, y);
        var body = new Color(0.16f, 0.16f, 0.18f);
        b.box(go, b.materials.plain, new Vector3(0, 0.16f, 0), new Vector3(0.6f, 0.32f, 0.18f), body, SurfaceNames.METAL);
        // The two speakers: a quarter turn about X points each cylinder's axis along -Z, and z =
        // -0.09 is the face of the 0.18 m deep body, so they stand 2 cm out of its front.
        foreach (float side in (float[])[-0.17f, 0.17f])
            b.draw(go, b.materials.plain, Vector3.Zero).cylinder(
                LevelBuild.frame(go.Transform, new Vector3(side, 0.15f, -0.09f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2)),
                0.09f, 0.02f, 10, new Color(0.45f, 0.45f, 0.48f));
        b.box(go, b.materials.plain, new Vector3(0, 0.36f, 0), new Vector3(0.5f, 0.03f, 0.03f), new Color(0.6f, 0.6f, 0.62f), null);
        var speaker = go.AddComponent<AudioSource>();
        // The source makes no sound by itself on creation. It is fully set up before the boombox
        // component joins it on the same object.
        speaker.PlayOnAwake = false;
        speaker.SpatialBlend = 1f;
        speaker.Rolloff = AudioRolloff.Linear;
        speaker.MinDistance = 2f;
        speaker.MaxDistance = 14f;
        speaker.Volume = 0.6f;
        go.AddComponent<Wendmire.Game.boombox>();
        return go;
    }

    /// <summary>
    /// The back rest sits at z = -0.2, so whoever sits here looks along local +Z, and yaw is the
    /// direction of their view.
    /// </summary>
    public static void bench(LevelBuild b, float x, float z, float yaw)
    {
        var go = prop(b, "bench", x, z, yaw);
        b.box(go, b.materials.planks, new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.45f), wood, SurfaceNames.WOOD);
        b.box(go, b.materials.planks, new Vector3(0, 0.8f, -0.2f), new Vector3(1.8f, 0.4f, 0.06f), wood, null);
        b.box(go, b.materials.metal, new Vector3(-0.75f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.4f), grey, null);
        b.box(go, b.materials.metal, new Vector3(0.75f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.4f), grey, null);
    }

    /// <summary>A stone table with a chessboard top, and two stools.</summary>
    public static void chessTable(LevelBuild b, float x, float z)
    {
        var go = prop(b, "chessTable", x, z, 0);
        b.box(go, b.materials.concrete, new Vector3(0, 0.36f, 0), new Vector3(0.4f, 0.72f, 0.4f), grey, SurfaceNames.CONCRETE);
        b.box(go, b.materials.concrete, new Vector3(0, 0.75f, 0), new Vector3(1f, 0.06f, 1f), new Color(0.7f, 0.7f, 0.68f), SurfaceNames.CONCRETE);
        const float sq = 0.1f;
        // Subtracting 3.5 centres the eight squares: their middles run from -0.35 to 0.35 on the 1
        // m top. At y = 0.785 and 0.01 thick they lie exactly on the table top, which ends at
        // 0.78. An even i + j is a light square, so (0, 0) is light.
        for (int i = 0; i < 8; i++)
            for (int j = 0; j < 8; j++)
                b.box(go, b.materials.plain, new Vector3((i - 3.5f) * sq, 0.785f, (j - 3.5f) * sq), new Vector3(sq, 0.01f, sq),
                    (i + j) % 2 == 0 ? new Color(0.92f, 0.9f, 0.85f) : new Color(0.15f, 0.13f, 0.12f), null);
        foreach (float d in (float[])[-0.9f, 0.9f])
            b.box(go, b.materials.concrete, new Vector3(0, 0.22f, d), new Vector3(0.35f, 0.45f, 0.35f), grey, SurfaceNames.CONCRETE);
    }

    /// <summary>
    /// Stacks crates three to a row, the second row on top of the first; the pattern has six
    /// distinct places. Each crate takes two numbers from rng, first its size and then its turn, so
    /// changing the count or the order of draws shifts everything later drawn from the same rng.
    /// </summary>
    public static void crates(LevelBuild b, float x, float z, float yaw, int count, MapRandom rng)
    {
        var go = prop(b, "crates", x, z, yaw);
        for (int i = 0; i < count; i++)
        {
            float s = rng.range(0.7f, 1.1f);
            // With s = 0.8, crate 4 lands at x = 0.05, y = 0.4 + 1.05 = 1.45 and z = 0.2. Half the
            // size is added so that a crate rests on its underside, and the 1.15 m step leaves
            // room for the largest, 1.1 m wide.
            var p = new Vector3((i % 3) * 1.15f - 1.1f, s / 2 + (i >= 3 ? 1.05f : 0), (i / 3 % 2) * 0.2f);
            b.box(go, b.materials.planks, p, new Vector3(s), new Color(0.62f, 0.48f, 0.3f), SurfaceNames.WOOD,
                VectorMath.Euler(0, rng.range(-12f, 12f), 0));
        }
    }

    /// <summary>A burnt-out car: body, cabin and four dark wheels.</summary>
    public static void carWreck(LevelBuild b, float x, float z, float yaw, Color paint)
    {
        var go = prop(b, "wreck", x, z, yaw);
        var rust = Color.Lerp(paint, new Color(0.35f, 0.22f, 0.15f), 0.45f);
        b.box(go, b.materials.metal, new Vector3(0, 0.75f, 0), new Vector3(1.8f, 0.7f, 4.2f), rust, SurfaceNames.METAL);
        b.box(go, b.materials.metal, new Vector3(0, 1.35f, -0.3f), new Vector3(1.6f, 0.6f, 2.0f), rust.dim(0.9f), SurfaceNames.METAL);
        b.box(go, b.materials.glass, new Vector3(0, 1.36f, 0.72f), new Vector3(1.5f, 0.5f, 0.04f), new Color(0.15f, 0.16f, 0.18f), null,
            VectorMath.Euler(-25, 0, 0));
        // A turn of 90 about Z lays the cylinder on its side as a wheel. Its axis is 0.38 m up,
        // equal to its radius, so the tyre just touches the ground.
        foreach (var (wx, wz) in new[] { (-0.9f, 1.3f), (0.9f, 1.3f), (-0.9f, -1.3f), (0.9f, -1.3f) })
            b.draw(go, b.materials.plain, Vector3.Zero).cylinder(LevelBuild.frame(go.Transform, new Vector3(wx - 0.12f * MathF.Sign(wx), 0.38f, wz),
                VectorMath.Euler(0, 0, 90)), 0.38f, 0.25f, 10, new Color(0.1f, 0.1f, 0.1f));
    }

    /// <summary>A shipping container, solid.</summary>
    public static void shippingContainer(LevelBuild b, float x, float z, float yaw, Color paint, float y = float.NaN)
    {
        // NaN stands for "no height given" and becomes null, which makes prop use the ground. A
        // given y is the container's underside, so one stacked on another takes the lower one's y
        // plus 2.6.
        var go = prop(b, "container", x, z, yaw, float.IsNaN(y) ? null : y);
        b.box(go, b.materials.metal, new Vector3(0, 1.3f, 0), new Vector3(2.4f, 2.6f, 6f), paint, SurfaceNames.METAL);
    }

    /// <summary>A ring of stones with logs, and three log seats round it.</summary>
    public static void campfire(LevelBuild b, float x, float z, MapRandom rng)
    {
        var go = prop(b, "campfire", x, z, rng.range(0f, 360f));
        for (int i = 0; i < 8; i++)
        {
            // Eight stones, 45 degrees apart, on a circle of 0.6 m; 57.3 is the rounded number of
            // degrees in a radian.
            float a = i * MathF.Tau / 8;
            b.box(go, b.materials.concrete, new Vector3(MathF.Cos(a) * 0.6f, 0.08f, MathF.Sin(a) * 0.6f), new Vector3(0.3f, 0.2f, 0.25f),
                new Color(0.45f, 0.44f, 0.42f), null, VectorMath.Euler(0, a * 57.3f, 0));
        }
        b.box(go, b.materials.plain, new Vector3(0, 0.1f, 0), new Vector3(0.7f, 0.12f, 0.15f), new Color(0.15f, 0.1f, 0.08f), null, VectorMath.Euler(0, 30, 0));
        b.box(go, b.materials.plain, new Vector3(0, 0.14f, 0), new Vector3(0.7f, 0.12f, 0.15f), new Color(0.2f, 0.12f, 0.08f), null, VectorMath.Euler(0, -40, 0));
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3 + 0.4f;
            // Each seat's long side is X, and this turn sets it across the line to the fire. The
            // angle is negated because a yaw turns +X towards -Z while a runs from +X towards +Z:
            // a = 0.4 rad gives about 67 degrees.
            b.box(go, b.materials.planks, new Vector3(MathF.Cos(a) * 2f, 0.22f, MathF.Sin(a) * 2f), new Vector3(1.6f, 0.4f, 0.4f), wood, SurfaceNames.WOOD,
                VectorMath.Euler(0, -a * 57.3f + 90, 0));
        }
    }

    /// <summary>A plywood target on two posts, for the testing range.</summary>
    public static void target(LevelBuild b, float x, float z, float yaw)
    {
        var go = prop(b, "target", x, z, yaw);
        b.box(go, b.materials.planks, new Vector3(-0.7f, 0.9f, 0), new Vector3(0.1f, 1.8f, 0.1f), wood, null);
        b.box(go, b.materials.planks, new Vector3(0.7f, 0.9f, 0), new Vector3(0.1f, 1.8f, 0.1f), wood, null);
        // Board, red square and white centre are layered towards +Z, with front faces at 0.085,
        // 0.11 and 0.125, so none flickers through another. The target therefore faces along its
        // yaw.
        b.box(go, b.materials.planks, new Vector3(0, 1.3f, 0.06f), new Vector3(1.5f, 1.3f, 0.05f), new Color(0.85f, 0.8f, 0.68f), SurfaceNames.WOOD);
        b.box(go, b.materials.plain, new Vector3(0, 1.3f, 0.1f), new Vector3(0.7f, 0.7f, 0.02f), new Color(0.75f, 0.15f, 0.12f), null);
        b.box(go, b.materials.plain, new Vector3(0, 1.3f, 0.115f), new Vector3(0.25f, 0.25f, 0.02f), new Color(0.95f, 0.95f, 0.9f), null);
    }

    /// <summary>A flag on a pole (a golf green).</summary>
    public static void flag(LevelBuild b, float x, float z, Color cloth)
    {
        var go = prop(b, "flag", x, z, 0);
        b.box(go, b.materials.plain, new Vector3(0, 1.2f, 0), new Vector3(0.04f, 2.4f, 0.04f), new Color(0.9f, 0.9f, 0.9f), null);
        b.box(go, b.materials.plain, new Vector3(0.28f, 2.15f, 0), new Vector3(0.55f, 0.35f, 0.02f), cloth, null);
    }

    /// <summary>A crashed helicopter: fuselage on its side, tail boom, a broken rotor.</summary>
    public static void helicopterWreck(LevelBuild b, float x, float z, float yaw)
    {
        var go = prop(b, "helicopter", x, z, yaw);
        var paint = new Color(0.3f, 0.34f, 0.26f);
        // Fuselage, tail boom and windscreen share the same roll of 18 degrees; change it in all
        // three or the wreck comes apart.
        b.box(go, b.materials.metal, new Vector3(0, 1.2f, 0), new Vector3(2.6f, 2.2f, 5.5f), paint, SurfaceNames.METAL, VectorMath.Euler(0, 0, 18));
        b.box(go, b.materials.metal, new Vector3(0.4f, 1.2f, -5.2f), new Vector3(0.6f, 0.6f, 5f), paint.dim(0.9f), SurfaceNames.METAL, VectorMath.Euler(6, 8, 18));
        b.box(go, b.materials.glass, new Vector3(0.15f, 1.5f, 2.78f), new Vector3(2f, 1.2f, 0.05f), new Color(0.15f, 0.18f, 0.2f), null, VectorMath.Euler(0, 0, 18));
        b.box(go, b.materials.metal, new Vector3(2.5f, 0.12f, 1.5f), new Vector3(0.3f, 0.05f, 6f), new Color(0.2f, 0.2f, 0.2f), null, VectorMath.Euler(0, 35, 0));
        b.box(go, b.materials.metal, new Vector3(-2.2f, 0.1f, -1f), new Vector3(0.3f, 0.05f, 5f), new Color(0.2f, 0.2f, 0.2f), null, VectorMath.Euler(0, -60, 0));
    }

    /// <summary>Low green rows over a field, following the ground; drawn only.</summary>
    public static void cropRows(LevelBuild b, Footprint field, float spacing, Color leaf)
    {
        // Rows run along the field's depth, the first half a spacing in from the edge: a half
        // width of 5 with spacing 2 gives rows at -4, -2, 0, 2 and 4. Spacing must be above zero
        // for the loop to end.
        for (float lx = -field.halfWidth + spacing / 2; lx < field.halfWidth; lx += spacing)
        {
            for (float lz = -field.halfDepth; lz < field.halfDepth - 0.1f; lz += 8f)
            {
                // Rows are cut into pieces of up to 8 m, each level and set at the ground height
                // under its own middle, which is how a row follows a slope. A half depth of 10
                // gives pieces of 8, 8 and 4 m.
                float len = MathF.Min(8f, field.halfDepth - lz);
                var c = field.toWorld(lx, lz + len / 2);
                var m = Matrix4x4.CreateFromQuaternion(field.rotation) * Matrix4x4.CreateTranslation(c.X, b.groundAt(c.X, c.Y) + 0.12f, c.Y);
                // The underside is left out because it lies about 5 cm below the ground, and 0.3 m
                // is kept free between pieces.
                b.batch.At(b.materials.plain, m.Translation).box(m, new Vector3(0.55f, 0.35f, len - 0.3f), leaf, bottom: false);
            }
        }
    }

    /// <summary>
    /// A road bridge over the stretch of <paramref name="road"/> between two distances: a deck at the road's bed
    /// height, rails, piers down to the ground. Returns the deck's centre.
    /// </summary>
    public static Vector3 bridge(LevelBuild b, Road road, float from, float to)
    {
        var (a, _) = road.at(from);
        var (e, _) = road.at(to);
        float ha = road.heightAt(from), he = road.heightAt(to);
        // One metre is added at each end so the deck overlaps the road. The bridge is a straight
        // line between the two points, whatever the road does between them.
        float len = Vector2.Distance(a, e) + 2f;
        var mid = (a + e) / 2;
        float yaw = MathF.Atan2(e.X - a.X, e.Y - a.Y) * (180f / MathF.PI);
        // The deck is level, at the higher of the two ends, and its object is placed at that
        // height: local y = 0 is the top of the slab.
        float deck = MathF.Max(ha, he);
        var go = b.place("bridge", new Footprint(mid.X, mid.Y, road.width / 2 + 0.5f, len / 2, yaw), deck, b.buildings, LevelLayers.BUILDINGS);
        var concrete = new Color(0.68f, 0.67f, 0.64f);
        b.box(go, b.materials.concrete, new Vector3(0, -0.25f, 0), new Vector3(road.width + 1f, 0.5f, len), concrete, SurfaceNames.CONCRETE);
        b.box(go, b.materials.plain, new Vector3(0, 0.01f, 0), new Vector3(road.width - 0.6f, 0.02f, len), new Color(0.22f, 0.22f, 0.23f), null);
        foreach (int s in (int[])[-1, 1])
        {
            b.box(go, b.materials.concrete, new Vector3(s * (road.width / 2 + 0.35f), 0.5f, 0), new Vector3(0.3f, 1f, len), concrete, SurfaceNames.CONCRETE);
        }
        // Piers start 6 m in from one end and stand 10 m apart, ending at least 4 m before the
        // other: a 32 m deck gets them at -10, 0 and 10.
        for (float z = -len / 2 + 6; z < len / 2 - 4; z += 10)
        {
            var foot = go.Transform.TransformPoint(new Vector3(0, 0, z));
            float ground = b.groundAt(foot.X, foot.Z);
            // Comes to deck minus ground. With the deck at 5 and the ground at 1 it is 4, and the
            // pier spans local -0.25 to -4.25: a quarter metre up into the slab and as much into
            // the ground. Where the ground is within 0.6 m of the deck there is no pier.
            float high = deck - 0.5f - ground + 0.5f;
            if (high > 0.6f) b.box(go, b.materials.concrete, new Vector3(0, -0.5f - high / 2 + 0.25f, z), new Vector3(road.width * 0.7f, high, 1.2f), concrete.dim(0.9f), SurfaceNames.CONCRETE);
        }
        return new Vector3(mid.X, deck, mid.Y);
    }

    /// <summary>A wooden pier from <paramref name="start"/> out along <paramref name="yaw"/>, its deck above the water.</summary>
    public static GameObject pier(LevelBuild b, Vector2 start, float yaw, float length, float width = 3f)
    {
        float r = yaw * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Sin(r), MathF.Cos(r));
        // Start is the middle of the near end, while the footprint wants the centre, so it moves
        // half the length along the heading.
        var mid = start + dir * (length / 2);
        float deck = MapLimits.SEA_LEVEL + 1.3f;
        var go = b.place("pier", new Footprint(mid.X, mid.Y, width / 2, length / 2, yaw), deck, b.buildings, LevelLayers.BUILDINGS);
        b.box(go, b.materials.planks, new Vector3(0, -0.1f, 0), new Vector3(width, 0.2f, length), new Color(0.55f, 0.44f, 0.32f), SurfaceNames.WOOD);
        for (float z = -length / 2 + 1; z <= length / 2; z += 4)
            foreach (int s in (int[])[-1, 1])
            {
                var foot = go.Transform.TransformPoint(new Vector3(s * (width / 2 - 0.15f), 0, z));
                float ground = b.groundAt(foot.X, foot.Z);
                // Posts reach from the ground to 0.4 m above the deck: with the ground 3 m below,
                // high is 3.4 and the post spans local -3 to 0.4. Each post measures the ground at
                // its own foot, so lengths follow the sea bed.
                float high = deck - ground + 0.4f;
                b.box(go, b.materials.planks, new Vector3(s * (width / 2 - 0.15f), -high / 2 + 0.4f, z), new Vector3(0.25f, high, 0.25f), wood, SurfaceNames.WOOD);
            }
        return go;
    }

    /// <summary>A lighthouse: a white tower with a red band and a lantern.</summary>
    public static GameObject lighthouse(LevelBuild b, float x, float z)
    {
        var go = prop(b, "lighthouse", x, z, 0, layer: LevelLayers.BUILDINGS);
        var white = new Color(0.94f, 0.94f, 0.92f);
        var red = new Color(0.75f, 0.15f, 0.12f);
        // Three sections stack without caps, each beginning where the last ends (8, 11 and 15 m)
        // and with its top radius, so the tower tapers smoothly. Changing one height or radius
        // means changing its neighbour and the lantern above.
        b.draw(go, b.materials.plaster, Vector3.Zero).cylinder(LevelBuild.frame(go.Transform, new Vector3(0, -0.5f, 0)), 2.4f, 8.5f, 18, white, caps: false, topRadius: 2.0f);
        b.draw(go, b.materials.plaster, Vector3.Zero).cylinder(LevelBuild.frame(go.Transform, new Vector3(0, 8f, 0)), 2.0f, 3f, 18, red, caps: false, topRadius: 1.85f);
        b.draw(go, b.materials.plaster, Vector3.Zero).cylinder(LevelBuild.frame(go.Transform, new Vector3(0, 11f, 0)), 1.85f, 4f, 18, white, caps: false, topRadius: 1.6f);
        b.draw(go, b.materials.glass, Vector3.Zero).cylinder(LevelBuild.frame(go.Transform, new Vector3(0, 15f, 0)), 1.3f, 1.8f, 12, new Color(0.85f, 0.8f, 0.5f));
        b.draw(go, b.materials.metal, Vector3.Zero).cone(LevelBuild.frame(go.Transform, new Vector3(0, 16.8f, 0)), 1.6f, 1.3f, 12, red.dim(0.8f));
        b.box(go, b.materials.metal, new Vector3(0, 15f, 0), new Vector3(3.6f, 0.15f, 3.6f), new Color(0.2f, 0.2f, 0.2f), null);
        // A single upright box stands in for the round tower, 4 m wide and from 0.5 m underground
        // to 15.5 m.
        b.collider(go, new Vector3(0, 7.5f, 0), new Vector3(4f, 16f, 4f), SurfaceNames.CONCRETE);
        return go;
    }
}
