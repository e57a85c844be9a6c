/*
 * Plays clips on a small skeleton (body, skeleton, then arm and leg) and reads the bones' local
 * pose back after stepping the engine by hand. The constructor builds the skeleton afresh for each
 * test, and clips find their bones by a path from the body, such as "skeleton/arm", so the object
 * names matter. Turn and Hold make the clips, Advance moves the time on, and Yaw and Near read and
 * compare the result. A clip's pose shows only after a frame has been stepped, so each test starts
 * a clip, steps, and then asserts.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

/// <summary>Writes into a bone in Update and reads it back in LateUpdate, to see what the clips did in between.</summary>
public class PoseProbe : Behaviour
{
    /// <summary>
    /// While this is null both callbacks do nothing, so a probe can be added first and given its
    /// bone afterwards.
    /// </summary>
    public Transform? Bone;
    public Quaternion Seen;
    /// <summary>
    /// In degrees, written over the bone's whole rotation on each Update. A clip that poses the
    /// bone must replace it before LateUpdate.
    /// </summary>
    public Vector3 UpdateEuler;
    public float LateYaw;

    protected internal override void Update()
    {
        if (Bone is not null) Bone.LocalRotation = VectorMath.Euler(UpdateEuler);
    }

    protected internal override void LateUpdate()
    {
        if (Bone is null) return;
        // Read before the extra yaw goes on, so Seen holds what the clips left: with a clip at 30
        // and LateYaw 10, Seen is 30 while the bone ends the frame at 40.
        Seen = Bone.LocalRotation;
        Bone.LocalRotation *= VectorMath.Euler(0, LateYaw, 0);
    }
}

public class AnimationTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the fixture is up before the first
    /// GameObject is made.
    /// </summary>
    private readonly EngineFixture f = new();
    private readonly GameObject body;
    private readonly Transform arm;
    private readonly Transform leg;
    private readonly Animation anim;

    /// <summary>
    /// The player sits on the body, two levels above the bones it moves. The leg is there to show
    /// whether a clip touches a bone it has no track for.
    /// </summary>
    public AnimationTests()
    {
        body = new GameObject("body");
        var skeleton = new GameObject("skeleton");
        skeleton.Transform.SetParent(body.Transform, false);
        arm = new GameObject("arm").Transform;
        arm.SetParent(skeleton.Transform, false);
        leg = new GameObject("leg").Transform;
        leg.SetParent(skeleton.Transform, false);
        anim = body.AddComponent<Animation>();
    }

    public void Dispose() => f.Dispose();

    /// <summary>Game time in frames short enough for the clock to take whole.</summary>
    private void Advance(float seconds)
    {
        // Frames are at most about 0.1 s: 0.25 s becomes three of 0.083 s, and 0.05 s still takes
        // one. The 1e-4 keeps a quotient that rounding pushed just above a whole number from
        // costing an extra frame, so Advance(0.1f) is exactly one frame, which the frame-counting
        // tests rely on.
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / 0.1f - 1e-4f));
        f.Host.StepFrames(frames, seconds / frames);
    }

    /// <summary>
    /// The angle to identity has no sign, so the sign comes from Y * W, which is the same for q and
    /// -q. The tiny addend makes a zero product count as positive; without it a half turn, where W
    /// is 0, would read as 0. Only meaningful for a bone turned about Y alone.
    /// </summary>
    private static float Yaw(Transform t) => VectorMath.Angle(Quaternion.Identity, t.LocalRotation) * MathF.Sign(t.LocalRotation.Y * t.LocalRotation.W + 1e-9f);

    /// <summary>
    /// A NaN fails too, since its comparison with the tolerance is false.
    /// </summary>
    private static void Near(float expected, float actual, float tol = 0.05f) =>
        Assert.True(MathF.Abs(expected - actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>A clip turning the arm from 0 to 90 degrees of yaw and sliding it up 1 m, over 0.5..1.5 s.</summary>
    private static AnimationClip Turn(string name, WrapMode wrap, float length = 2f) =>
        new AnimationClip(name, length, wrap)
            .Rotate("skeleton/arm", (1.5f, new Vector3(0, 90, 0)), (0.5f, Vector3.Zero)) // given out of order on purpose
            .Move("skeleton/arm", (0.5f, Vector3.Zero), (1.5f, new Vector3(0, 1, 0)));

    /// <summary>
    /// One key at time 0 for each track makes the pose constant, so a test can expect the same yaw
    /// and position however far the clock has run.
    /// </summary>
    private static AnimationClip Hold(string name, string path, float yaw, Vector3 position, float length = 1f, WrapMode wrap = WrapMode.Loop) =>
        new AnimationClip(name, length, wrap).Rotate(path, (0, new Vector3(0, yaw, 0))).Move(path, (0, position));

    [Fact]
    public void A_culled_player_keeps_its_clocks_but_poses_nothing_until_a_camera_comes_near()
    {
        anim.AddClip(Turn("turn", WrapMode.ClampForever));
        anim.CullDistance = 20;
        anim.Play("turn");
        // Ten frames pass with no camera in the scene, which counts as culled just as being out of
        // reach does.
        Advance(1.0f);
        Assert.True(anim.Culled, "no camera: nobody sees it");
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);

        var eye = new GameObject("eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 0, 30);
        Advance(0.1f);
        Assert.True(anim.Culled, "the camera is too far");
        eye.Transform.Position = new Vector3(0, 0, 10);
        // With the 1.0 s and 0.1 s before it this makes 1.25 s. Had the clock stopped while
        // culled, the clip would stand at 0.15 s, before its first key, and the yaw would be 0.
        Advance(0.15f);
        Assert.False(anim.Culled);
        // The clip ran on all along: it shows where 1.25 s puts it.
        Near(67.5f, Yaw(arm), 0.5f);
    }

    [Fact]
    public void A_far_player_poses_every_other_frame_on_its_clips_own_clock_and_every_frame_near()
    {
        anim.AddClip(Turn("turn", WrapMode.Loop));
        anim.HalfRateDistance = 20;
        var eye = EyeAt(30);
        anim.Play("turn");
        // Stops on the first key, where the yaw is still 0. From here each posed frame turns the
        // arm by at least 9 degrees, so an unchanged yaw can only mean a rest.
        Advance(0.5f);
        // Each frame either leaves the pose or shows where the clock is; never two frames in a row alike.
        float t = 0.5f, last = Yaw(arm);
        int rests = 0;
        bool restedLast = false;
        // Nine frames take the clock from 0.6 to 1.4 s, all between the keys at 0.5 and 1.5 s,
        // where the yaw is 90 * (t - 0.5): 45 degrees at 1.0 s.
        for (int i = 0; i < 9; i++)
        {
            f.Host.StepFrames(1, 0.1f);
            t += 0.1f;
            bool rested = MathF.Abs(Yaw(arm) - last) < 1e-3f;
            Assert.Equal(rested, anim.Rested);
            if (rested) Assert.False(restedLast, $"rested twice in a row at {t} s");
            else Near(90 * (t - 0.5f), Yaw(arm), 0.5f);
            rests += rested ? 1 : 0;
            restedLast = rested;
            last = Yaw(arm);
        }
        // Strict alternation over nine frames gives four or five rests, depending on whether the
        // first one poses.
        Assert.InRange(rests, 4, 5);
        // Near, every frame poses.
        eye.Transform.Position = new Vector3(0, 0, 10);
        // The clock is now at or past the last key and the yaw stays at 90, so it can't show
        // whether a frame posed; the player's own flag has to.
        for (int i = 0; i < 4; i++)
        {
            Advance(0.1f);
            Assert.False(anim.Rested);
        }
    }

    [Fact]
    public void A_player_watched_through_a_narrow_view_poses_as_if_seen_from_nearer()
    {
        anim.AddClip(Turn("turn", WrapMode.Loop));
        anim.CullDistance = 160;
        anim.HalfRateDistance = 40;
        var eye = EyeAt(200);
        var main = eye.GetComponent<Camera>()!;
        main.FieldOfView = 60f;
        anim.Play("turn");
        Advance(0.5f);
        Assert.True(anim.Culled, "at 200 m the wide view does not pose it");

        // Binoculars: at 10 degrees it shows as large as from 200 m * tan 5 / tan 30, some 30 m off.
        main.FieldOfView = 10f;
        // More than one frame, because at half rate a single frame might happen to be one that
        // poses. The 30 m it seems to be off is inside both the 160 m cull and the 40 m half-rate
        // distance.
        for (int i = 0; i < 3; i++)
        {
            Advance(0.1f);
            Assert.False(anim.Culled);
            Assert.False(anim.Rested, "nearer than its half rate as it is seen");
        }

        // A scope's own view into a texture magnifies too, while it draws; put away (a clip of centimetres) it does not.
        main.FieldOfView = 60f;
        var scope = new GameObject("scope").AddComponent<Camera>();
        scope.TargetTexture = new RenderTexture(256, 256);
        scope.FieldOfView = 4.5f;
        // Only this far plane differs between the two scope checks, so it alone decides whether
        // the scope's view counts.
        scope.FarClipPlane = 0.17f;
        Advance(0.1f);
        Assert.True(anim.Culled, "a scope put away");
        scope.FarClipPlane = 8192f;
        Advance(0.1f);
        Assert.False(anim.Culled, "through the scope");
    }

    /// <summary>The main camera, that far along z from the animated body.</summary>
    private static GameObject EyeAt(float z)
    {
        var eye = new GameObject("eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 0, z);
        return eye;
    }

    [Fact]
    public void A_farther_player_poses_every_fourth_frame_on_its_clips_own_clock()
    {
        anim.AddClip(Turn("turn", WrapMode.Loop));
        anim.HalfRateDistance = 20;
        anim.QuarterRateDistance = 40;
        var eye = EyeAt(50);
        anim.Play("turn");
        Advance(0.5f);
        float t = 0.5f, last = Yaw(arm);
        int poses = 0, restsInARow = 0;
        // Eight frames are two whole rounds of four, so exactly two pose wherever in the round the
        // loop starts. They end at 1.3 s, still on the slope between the keys, where a pose always
        // changes the yaw.
        for (int i = 0; i < 8; i++)
        {
            f.Host.StepFrames(1, 0.1f);
            t += 0.1f;
            bool rested = MathF.Abs(Yaw(arm) - last) < 1e-3f;
            Assert.Equal(rested, anim.Rested);
            restsInARow = rested ? restsInARow + 1 : 0;
            Assert.True(restsInARow <= 3, $"rested {restsInARow} frames in a row at {t} s");
            if (!rested)
            {
                Near(90 * (t - 0.5f), Yaw(arm), 0.5f);
                poses++;
            }
            last = Yaw(arm);
        }
        Assert.Equal(2, poses);
        // Between the two reaches it is back to every other frame.
        eye.Transform.Position = new Vector3(0, 0, 30);
        // At 30 m the body is past the half-rate distance of 20 but inside the quarter-rate one of
        // 40. Each pass is a single 0.05 s frame, and the first also compares with the last frame
        // stepped at the quarter rate.
        for (int i = 0; i < 4; i++)
        {
            bool restedBefore = anim.Rested;
            Advance(0.05f);
            Assert.False(restedBefore && anim.Rested, "rested twice in a row between the reaches");
        }
    }

    [Fact]
    public void A_far_clip_played_once_shows_its_last_frame_whichever_frame_it_ends_on()
    {
        var eye = new GameObject("eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 0, 30);
        anim.HalfRateDistance = 20;
        anim.AddClip(new AnimationClip("once", 1f, WrapMode.Once).Rotate("skeleton/arm", (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0))));
        // Started on two frames in turn, one of the two runs ends on a frame it would rest on.
        for (int offset = 0; offset < 2; offset++)
        {
            // Put back so that the 90 degrees of the first run can't pass for the result of the
            // second.
            arm.LocalRotation = Quaternion.Identity;
            f.Host.StepFrames(1 + offset, 0.1f);
            anim.Play("once");
            // 1.3 s, past the clip's 1 s, so it has ended and let go by the time the arm is read.
            f.Host.StepFrames(13, 0.1f);
            Assert.False(anim.IsPlaying("once"));
            Near(90f, Yaw(arm), 0.5f);
        }
    }

    [Theory]
    [InlineData(WrapMode.ClampForever, 0.25f, 0f)]   // before the first key: held at it
    [InlineData(WrapMode.ClampForever, 1.0f, 45f)]   // halfway between the keys
    [InlineData(WrapMode.ClampForever, 1.25f, 67.5f)]
    [InlineData(WrapMode.ClampForever, 1.9f, 90f)]   // after the last key: held at it
    [InlineData(WrapMode.ClampForever, 3.5f, 90f)]   // past the clip's end: the last frame stays
    [InlineData(WrapMode.Loop, 3.0f, 45f)]           // a second lap, 1 s in
    [InlineData(WrapMode.Loop, 2.25f, 0f)]
    public void Keys_interpolate_and_hold_outside_their_range(WrapMode wrap, float at, float expectedYaw)
    {
        anim.AddClip(Turn("turn", wrap));
        Assert.True(anim.Play("turn"));
        Advance(at);
        Near(expectedYaw, Yaw(arm), 0.1f);
        // Both tracks have their keys at 0.5 and 1.5 s, so the height in metres is the same
        // fraction as the yaw of 90: at 1.25 s, 67.5 degrees and 0.75 m.
        Near(expectedYaw / 90f, arm.LocalPosition.Y, 0.002f);
        // Holds for the 3.5 s row as well: a ClampForever clip counts as playing past its end,
        // unlike a Once clip.
        Assert.True(anim.IsPlaying("turn"));
        Assert.Equal(Quaternion.Identity, leg.LocalRotation); // a bone no clip touches is left alone
    }

    [Fact]
    public void Play_goes_on_while_a_clip_plays_and_restarts_a_once_clip_that_ended()
    {
        anim.AddClip(Turn("walk", WrapMode.Loop));
        anim.AddClip(Turn("punch", WrapMode.Once));
        anim.Play("walk");
        Advance(1.0f);
        anim.Play("walk");
        Advance(0.25f);
        Near(67.5f, Yaw(arm), 0.1f); // 1.25 s in: not rewound

        // A plain Play stops the other clip at once, with no fade between them.
        anim.Play("punch");
        Assert.False(anim.IsPlaying("walk"));
        Assert.Equal("punch", anim.Current);
        Advance(1.0f);
        // Halfway through the clip, so it must go on: 1.0 + 0.5 s reaches the last key at 90
        // degrees, while a rewind would stand at 0.5 s with a yaw of 0.
        anim.Play("punch");
        Advance(0.5f);
        Assert.True(anim.IsPlaying("punch"));
        Near(90f, Yaw(arm), 0.1f);

        Advance(0.6f); // past its 2 s: it stops and lets go, the arm keeps the last frame
        Assert.False(anim.IsPlaying("punch"));
        Assert.False(anim.isPlaying);
        Assert.Null(anim.Current);
        Near(90f, Yaw(arm), 0.1f);
        // If the ended clip still wrote to the arm, this reset would be gone after the next frame.
        arm.LocalRotation = Quaternion.Identity;
        Advance(0.1f);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);

        anim.Play("punch");
        Assert.True(anim.IsPlaying("punch"));
        Advance(1.0f);
        Near(45f, Yaw(arm), 0.1f); // from the start again
    }

    [Fact]
    public void CrossFade_blends_halfway_at_half_the_fade_while_the_old_clip_advances()
    {
        // "slide" moves the arm along x with time; "turned" holds it turned at the origin.
        anim.AddClip(new AnimationClip("slide", 4, WrapMode.ClampForever)
            .Rotate("skeleton/arm", (0, Vector3.Zero))
            .Move("skeleton/arm", (0, Vector3.Zero), (4, new Vector3(4, 0, 0))));
        anim.AddClip(Hold("turned", "skeleton/arm", 90, Vector3.Zero));
        anim.Play("slide");
        Advance(0.5f);
        Assert.True(anim.CrossFade("turned", 1f));
        // Until the fade is over, Current names the clip being left, not the target.
        Assert.Equal("slide", anim.Current);
        Advance(0.25f);
        Assert.True(anim.CrossFade("turned", 1f)); // already the target: the fade goes on, not over
        Advance(0.25f);

        // 0.5 s into a 1 s fade both clips weigh one half, so the yaw is midway between 0 and 90.
        Near(45f, Yaw(arm), 0.2f);
        Near(0.5f, arm.LocalPosition.X, 0.01f); // half of "slide" at 1 s; had it stood still it would be 0.25
        Assert.True(anim.IsPlaying("slide"));

        // 1.1 s into the fade, past its end: the old clip is dropped and the target takes over as
        // Current.
        Advance(0.6f);
        Near(90f, Yaw(arm), 0.1f);
        Assert.Equal(0f, arm.LocalPosition.X, 3);
        Assert.False(anim.IsPlaying("slide"));
        Assert.Equal("turned", anim.Current);
    }

    [Fact]
    public void CrossFade_from_rest_starts_from_the_pose_the_bone_has()
    {
        arm.LocalRotation = VectorMath.Euler(0, 40, 0);
        anim.AddClip(Hold("turned", "skeleton/arm", 90, Vector3.Zero));
        anim.CrossFade("turned", 1f);
        Advance(0.1f);
        float early = Yaw(arm);
        // A tenth of the way from 40 to 90 is about 45. A fade that began at zero would show about
        // 9, and one that snapped would show 90, so both fall outside the range.
        Assert.InRange(early, 40.5f, 60f);
        Advance(1.0f);
        Near(90f, Yaw(arm), 0.1f);
    }

    [Fact]
    public void A_late_callback_sees_this_frames_pose_and_can_add_to_it()
    {
        anim.AddClip(Hold("turned", "skeleton/arm", 30, Vector3.Zero));
        var probe = body.AddComponent<PoseProbe>();
        probe.Bone = arm;
        probe.UpdateEuler = new Vector3(0, 170, 0);
        probe.LateYaw = 10;
        anim.Play("turned");
        // Each frame runs in the order Update (170), clip (30), LateUpdate (+10). Ending at 40
        // after three frames, not 60, shows that the clip sets the bone anew each frame and the
        // late yaw doesn't pile up.
        f.Host.StepFrames(3);
        Near(30f, VectorMath.Angle(Quaternion.Identity, probe.Seen), 0.05f);
        Near(40f, Yaw(arm), 0.05f);

        anim.Speed = 0; // a paused player still holds its pose against Update
        f.Host.StepFrame();
        Near(30f, VectorMath.Angle(Quaternion.Identity, probe.Seen), 0.05f);
    }

    [Fact]
    public void Missing_clips_change_nothing_and_a_missing_bone_is_skipped_and_logged_once()
    {
        // The log event is shared by the whole process, so a unique clip name lets the handler
        // pick out this test's own warnings.
        string name = "ghostly-" + Guid.NewGuid().ToString("N");
        var warnings = new List<string>();
        void OnLine(LogLevel level, string _, string message)
        {
            if (level == LogLevel.Warning && message.Contains(name)) warnings.Add(message);
        }
        Log.LineWritten += OnLine;
        try
        {
            // Hold gives the missing bone two tracks, a turn and a move, and the arm track shows
            // that the rest of the clip still plays. Two tracks over five frames must still give
            // one warning.
            anim.AddClip(Hold(name, "skeleton/ghost", 50, Vector3.One).Rotate("skeleton/arm", (0, new Vector3(0, 20, 0))));
            anim.Play(name);
            f.Host.StepFrames(5);
            Near(20f, Yaw(arm), 0.05f);
            Assert.Single(warnings);
            Assert.Contains("skeleton/ghost", warnings[0]);

            Assert.False(anim.Play("nope"));
            Assert.False(anim.CrossFade("nope", 0.3f));
            Assert.False(anim.IsPlaying("nope"));
            Assert.Equal(0f, anim.Length("nope"));
            Assert.Null(anim.GetClip("nope"));
            Assert.False(anim.RemoveClip("nope"));
            Assert.Equal(name, anim.Current);
        }
        finally
        {
            // Must run even when an assert throws, or the handler would stay on the shared event
            // for later tests.
            Log.LineWritten -= OnLine;
        }
    }

    [Fact]
    public void A_destroyed_bone_is_found_again_under_its_path()
    {
        anim.AddClip(Hold("turned", "skeleton/arm", 60, Vector3.Zero));
        anim.Play("turned");
        f.Host.StepFrame();
        EngineObject.Destroy(arm.GameObject);
        // No replacement exists yet, so the player has to get through this frame and still look
        // the path up again later.
        f.Host.StepFrame();
        var fresh = new GameObject("arm").Transform;
        fresh.SetParent(body.Transform.Find("skeleton"), false);
        f.Host.StepFrame();
        Near(60f, Yaw(fresh), 0.05f);
    }

    [Fact]
    public void Clips_added_removed_or_replaced_take_effect_on_the_next_frame()
    {
        var clip = Hold("pose", "skeleton/arm", 10, Vector3.Zero);
        anim.AddClip(clip);
        anim.Play("pose");
        f.Host.StepFrame();
        // The clip is changed after the player took it and while it plays, so the player must
        // notice a new track and find the leg for it.
        clip.Rotate("skeleton/leg", (0, new Vector3(0, 25, 0)));
        f.Host.StepFrame();
        Near(25f, Yaw(leg), 0.05f);

        anim.AddClip(Hold("pose", "skeleton/arm", 70, Vector3.Zero)); // replaced while playing: it goes on with the new keys
        f.Host.StepFrame();
        Near(70f, Yaw(arm), 0.05f);
        Assert.True(anim.IsPlaying("pose"));

        Assert.True(anim.RemoveClip("pose"));
        Assert.False(anim.Has("pose"));
        // Removing a clip that is playing also stops it: the reset arm stays as it is on the next
        // frame.
        arm.LocalRotation = Quaternion.Identity;
        f.Host.StepFrame();
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
    }

    [Fact]
    public void A_copied_body_plays_on_its_own_bones()
    {
        anim.AddClip(Hold("turned", "skeleton/arm", 80, Vector3.Zero));
        var copy = EngineObject.Instantiate(body);
        // Only the copy is started. Had it kept the original's bones, the original arm would turn
        // and the copy's would stay at identity.
        copy.GetComponent<Animation>()!.Play("turned");
        f.Host.StepFrame();
        Near(80f, Yaw(copy.Transform.Find("skeleton/arm")!), 0.05f);
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
        Assert.False(anim.IsPlaying("turned"));
    }

    [Fact]
    public void An_inactive_body_is_not_sampled()
    {
        anim.AddClip(Hold("turned", "skeleton/arm", 80, Vector3.Zero));
        anim.Play("turned");
        body.SetActive(false);
        f.Host.StepFrame();
        Assert.Equal(Quaternion.Identity, arm.LocalRotation);
        // Nothing calls Play again, so the clip must still be playing after the pause.
        body.SetActive(true);
        f.Host.StepFrame();
        Near(80f, Yaw(arm), 0.05f);
    }
}
