/*
 * Builds player and corpse bodies through AvatarBody and checks them from outside: which paths
 * exist, where the drawn vertices end up, which mesh a distance yields and which materials take
 * paint. Most tests start from player(), which returns a fresh body with its views asleep unless
 * the third-person one is asked for; clips() then fetches the Animation on its character. The
 * tests that judge a pose play a clip, step the inherited Host and only then read transforms,
 * since the pose depends on the frames stepped. Bone paths and clip names are spelled out by hand
 * here, so a rename in the body's own tables makes a test fail.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>The player and corpse bodies: the paths the game finds them by, their shape standing and lying, their paint.</summary>
public class ContentAvatarTests : SessionTestBase
{
    /// <summary>
    /// Paths are relative to the player's root. Transform.Find has to reach them while the views
    /// are still inactive, because the path test never wakes them.
    /// </summary>
    private static readonly string[] playerPaths =
    [
        "firstPerson", "firstPerson/camera", "firstPerson/camera/viewcamera", "firstPerson/camera/scopecamera",
        "firstPerson/camera/viewmodel", "firstPerson/camera/viewmodel/model", "thirdPerson", "thirdPerson/character",
        "thirdPerson/character/model", "nav",
    ];

    /// <summary>
    /// Relative to the character node, so a player needs the prefix "thirdPerson/character/" and a
    /// corpse only "character/". The order matters: the mirroring test takes the left hand as entry
    /// 3.
    /// </summary>
    private static readonly string[] bonePaths =
    [
        "skeleton", "skeleton/spine", "skeleton/spine/neck",
        "skeleton/spine/leftShoulder/leftArmUpper/leftArmLower/leftHand",
        "skeleton/spine/rightShoulder/rightArmUpper/rightArmLower/rightHand",
        "skeleton/leftLegUpper/leftLegLower/leftFoot", "skeleton/rightLegUpper/rightLegLower/rightFoot",
    ];

    /// <summary>Every clip the game asks a third-person body for.</summary>
    public static IEnumerable<string> bodyClips()
    {
        // Five item kinds times three postures times idle and move give 30 names, such as
        // "crouchMoveGun". With the 6 and the 12 below, that makes 48.
        foreach (var x in (string[])["Basic", "Bow", "Gun", "Flashlight", "Item"])
            foreach (var p in (string[])["stand", "crouch", "prone"])
            {
                yield return p + "Idle" + x;
                yield return p + "Move" + x;
            }
        // These six have no variant per item. They are absent from oneShots, so the clip test
        // expects them to loop.
        foreach (var c in (string[])["sat", "bag", "ladderIdleBasic", "ladderMoveBasic", "swimIdleBasic", "swimMoveBasic"])
            yield return c;
        // The same twelve names as in oneShots. A name added here alone would be expected to loop,
        // so both lists change together.
        foreach (var c in (string[])["dead", "punchLeft", "punchRight", "swingWeapon", "swingTool", "use", "equip", "take", "wave", "point", "salute", "surrender"])
            yield return c;
    }

    /// <summary>
    /// The clips that must play once and stop; whatever else bodyClips yields must loop.
    /// </summary>
    private static readonly string[] oneShots =
        ["dead", "punchLeft", "punchRight", "swingWeapon", "swingTool", "use", "equip", "take", "wave", "point", "salute", "surrender"];

    /// <summary>
    /// Builds a new body on each call, so a test may paint or pose it without touching another
    /// test's. Tests that play a third-person clip pass true, because no clip runs under a sleeping
    /// view.
    /// </summary>
    private static GameObject player(bool thirdPerson = false)
    {
        var root = new GameObject("player");
        AvatarBody.buildPlayer(root);
        if (thirdPerson) root.Transform.Find(AvatarBody.THIRD_PERSON)!.GameObject.SetActive(true);
        return root;
    }

    /// <summary>
    /// Works on a sleeping body too, which lets the first test ask whether its clip player is idle.
    /// </summary>
    private static Animation clips(GameObject body) => body.Transform.Find(AvatarBody.THIRD_CHARACTER)!.GetComponent<Animation>()!;

    /// <summary>The lowest and highest points of every part drawn below <paramref name="under"/>, vertex by vertex.</summary>
    private static (float Low, float High) heights(Transform under)
    {
        // The extremes start reversed so that the first vertex replaces both. If nothing is drawn,
        // low stays above high and the callers' range checks fail rather than pass unnoticed.
        float low = float.MaxValue, high = float.MinValue;
        foreach (var r in under.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            // Vertices are carried to world space one by one because the world-aligned box of a
            // tilted limb would reach lower and higher than the limb itself.
            var m = r.Transform.LocalToWorldMatrix;
            foreach (var v in r.Mesh!.Vertices)
            {
                float y = Vector3.Transform(v, m).Y;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }
        return (low, high);
    }

    [Fact]
    public void A_player_body_has_every_path_the_game_finds_with_its_views_asleep()
    {
        var root = player();
        Assert.All(playerPaths, p => Assert.NotNull(root.Transform.Find(p)));
        // The bones are checked on the third-person character, the part that body clips move.
        Assert.All(bonePaths, p => Assert.NotNull(root.Transform.Find("thirdPerson/character/" + p)));
        Assert.NotNull(root.Transform.Find(AvatarBody.SPINE));
        Assert.NotNull(root.Transform.Find(AvatarBody.CAMERA));
        Assert.All((string[])["firstPerson", "thirdPerson", "nav"], p => Assert.False(root.Transform.Find(p)!.GameObject.ActiveSelf));

        var camera = root.Transform.Find(AvatarBody.CAMERA)!;
        Assert.Equal(Camera.MainCameraTag, camera.Tag);
        // The eye height is measured from FEET, not from the root, so the expected local height is
        // FEET plus 1.75, compared to four decimals.
        Assert.Equal(AvatarBody.FEET + 1.75f, camera.LocalPosition.Y, 4);
        var main = camera.GetComponent<Camera>()!;
        Assert.Equal((0.05f, 2000f, 70f), (main.NearClipPlane, main.FarClipPlane, main.FieldOfView));
        Assert.NotNull(camera.GetComponent<AudioListener>());
        var view = camera.Find("viewcamera")!.GetComponent<Camera>()!;
        // Comparing a tuple shows all three settings at once when one of them is off.
        Assert.Equal((false, 1f, 70f), (view.Enabled, view.Depth, view.FieldOfView));
        Assert.False(camera.Find("scopecamera")!.GetComponent<Camera>()!.Enabled);

        Assert.Single(root.Components); // the transform: the game adds the controller and the rest

        // Nothing under the sleeping views woke up: no camera took over and no clip player runs.
        Host.StepFrame();
        Assert.Null(Camera.Main);
        Assert.False(clips(root).isPlaying);
    }

    [Fact]
    public void The_bodies_carry_every_clip_the_game_plays()
    {
        var anim = clips(player());
        // The clip's name is passed as the message, so a failure says which clip is missing.
        Assert.All(bodyClips(), c => Assert.True(anim.Has(c), c));
        // Sorting both sides compares content without order. Unlike the Has check above, it also
        // fails on a surplus or doubled name.
        Assert.Equal(bodyClips().Order(), AvatarClips.names.Order());
        Assert.All(oneShots, c => Assert.Equal(WrapMode.Once, anim.GetClip(c)!.Wrap));
        // The remaining 36 clips, 48 less the 12 one-shots, are the ones that must loop.
        Assert.All(bodyClips().Except(oneShots), c => Assert.Equal(WrapMode.Loop, anim.GetClip(c)!.Wrap));
        Assert.All(oneShots, c => Assert.InRange(anim.Length(c), 0.4f, 1.3f));

        // The first-person hands have their own Animation with shorter names, "standIdle" where
        // the body has "standIdleBasic".
        var view = player().Transform.Find(AvatarBody.VIEWMODEL)!.GetComponent<Animation>()!;
        Assert.All((string[])["standIdle", "standMove", "take", "punchLeft", "punchRight", "use", "equip"], c => Assert.True(view.Has(c), c));
    }

    [Fact]
    public void Every_clip_finds_all_its_bones()
    {
        var warnings = new List<string>();
        // Both views are woken, since this test plays clips on the body and on the first-person
        // hands.
        var root = player(thirdPerson: true);
        root.Transform.Find(AvatarBody.FIRST_PERSON)!.GameObject.SetActive(true);
        var anim = clips(root);
        var view = root.Transform.Find(AvatarBody.VIEWMODEL)!.GetComponent<Animation>()!;
        // One frame per clip is enough to have it applied to the bones once. The clips run one
        // after the other on the same body.
        foreach (var c in AvatarClips.names)
        {
            anim.Play(c);
            Host.StepFrame();
        }
        foreach (var c in AvatarClips.firstPersonNames)
        {
            view.Play(c);
            Host.StepFrame();
        }
        // The result is read from the log: a single line at Warning or above fails the test,
        // including one logged while the body was built.
        Assert.DoesNotContain(LogLines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning);
    }

    /// <summary>
    /// Each row gives the clip, the seconds to play it, the range for the lowest vertex and the
    /// range for the highest. After 0.4 s of "crouchIdleBasic", for instance, the lowest must lie
    /// between -0.05 and 0.05 and the highest between 1.0 and 1.40.
    /// </summary>
    [Theory]
    [InlineData("standIdleBasic", 0.4f, -0.02f, 0.02f, 1.75f, 1.85f)]   // on its feet, the head 1.8 m up
    [InlineData("standMoveBasic", 0.1f, -0.03f, 0.04f, 1.70f, 1.85f)]    // mid-stride, a foot still on the ground
    [InlineData("standMoveBasic", 0.6f, -0.03f, 0.04f, 1.70f, 1.85f)]
    [InlineData("standIdleGun", 0.4f, -0.02f, 0.02f, 1.75f, 1.85f)]
    [InlineData("crouchIdleBasic", 0.4f, -0.05f, 0.05f, 1.0f, 1.40f)]   // feet down, head lowered
    [InlineData("crouchMoveGun", 0.3f, -0.06f, 0.06f, 1.0f, 1.40f)]
    [InlineData("proneIdleBasic", 0.4f, -0.06f, 0.10f, 0.25f, 0.70f)]  // flat on the ground
    [InlineData("proneMoveGun", 0.7f, -0.08f, 0.10f, 0.25f, 0.70f)]
    [InlineData("proneIdleGun", 0.4f, -0.06f, 0.10f, 0.25f, 0.70f)]
    [InlineData("proneMoveBasic", 0.3f, -0.08f, 0.10f, 0.25f, 0.70f)]
    [InlineData("crouchMoveBasic", 0.6f, -0.06f, 0.06f, 1.0f, 1.40f)]
    [InlineData("standMoveGun", 0.35f, -0.03f, 0.04f, 1.70f, 1.85f)]
    [InlineData("sat", 0.4f, -0.05f, 0.05f, 1.20f, 1.50f)]
    public void Postures_keep_the_body_on_the_ground(string clip, float at, float lowMin, float lowMax, float highMin, float highMax)
    {
        var root = player(thirdPerson: true);
        clips(root).Play(clip);
        // The body is new for each row, so this time counts from the start of the clip.
        Host.StepSeconds(at);
        // Only the third-person view is measured; the first-person hands hang on another branch
        // and would falsify the heights.
        var (low, high) = heights(root.Transform.Find(AvatarBody.THIRD_PERSON)!);
        Assert.InRange(low, lowMin, lowMax);
        Assert.InRange(high, highMin, highMax);
    }

    [Fact]
    public void A_corpse_lies_on_its_back_on_the_ground_as_the_dead_clip_ends()
    {
        var corpse = new GameObject("corpse");
        AvatarBody.buildCorpse(corpse);
        // A corpse has no thirdPerson level: the same bones hang directly below its character
        // node.
        Assert.All(bonePaths, p => Assert.NotNull(corpse.Transform.Find("character/" + p)));
        Assert.NotNull(corpse.Transform.Find("character/model")!.GetComponent<MeshRenderer>());
        var (low, high) = heights(corpse.Transform);
        Assert.InRange(low, -0.05f, 0.02f);
        // A top of at most 0.5 shows that the body lies down, as a standing one reaches about 1.8.
        Assert.InRange(high, 0.15f, 0.5f);
        var nose = corpse.Transform.Find("character/skeleton/spine/neck/head/nose")!;
        var skull = corpse.Transform.Find("character/skeleton/spine/neck/head/skull")!;
        // With the body flat, a nose higher than the middle of the skull means it lies on its back
        // and not on its face.
        Assert.True(nose.Position.Y > skull.Position.Y, "the face looks up");

        // The player's dying clip ends in the same pose.
        var root = player(thirdPerson: true);
        clips(root).Play("dead");
        Host.StepSeconds(1.2f);
        var spine = root.Transform.Find(AvatarBody.SPINE)!;
        var lying = corpse.Transform.Find("character/" + AvatarBones.SPINE)!;
        // The corpse stands at the world origin with the ground at its own zero, while a player's
        // feet are FEET above its root. Taking off the root's position and FEET brings both spines
        // into the same frame before comparing.
        Assert.True(Vector3.Distance(spine.Position - root.Transform.Position + new Vector3(0, -AvatarBody.FEET, 0), lying.Position) < 0.01f);
        Assert.True(VectorMath.Angle(spine.Rotation, lying.Rotation) < 0.5f);
    }

    [Fact]
    public void Far_off_a_body_keeps_its_parts_with_fewer_faces_drops_its_eyes_and_nose_and_is_whole_again_near()
    {
        var body = player(thirdPerson: true).Transform.Find(AvatarBody.THIRD_PERSON)!;
        var parts = body.GameObject.GetComponentsInChildren<MeshRenderer>();
        // A part that is not drawn at the distance has no mesh there and counts as zero triangles.
        int Triangles(float distance) => parts.Sum(r => r.MeshAt(distance)?.TriangleCount ?? 0);
        MeshRenderer Part(string path) => body.Find("character/skeleton/" + path)!.GetComponent<MeshRenderer>()!;
        var skull = Part("spine/neck/head/skull");
        var eye = Part("spine/neck/head/" + AvatarBody.EYES + "L");

        // Distances 0.1 short of and 0.1 past each reach are used, so the tests hold whatever
        // value the reach has and do not depend on the exact border.
        int near = Triangles(AvatarBody.FAR_REACH - 0.1f);
        Assert.Equal(parts.Sum(r => r.Mesh!.TriangleCount), near);
        // At least one triangle must remain, and at most a third of the near count: of 3000 near,
        // no more than 1000 far.
        Assert.InRange(Triangles(AvatarBody.FAR_REACH + 0.1f), 1, near / 3);
        // The same parts stand far off, each as big as near, but for the eyes and the nose past their reach.
        Assert.Equal(skull.Mesh!.Bounds.Size.X, skull.MeshAt(AvatarBody.FAR_REACH + 0.1f)!.Bounds.Size.X, 2);
        Assert.NotNull(eye.MeshAt(AvatarBody.DETAIL_REACH - 0.1f));
        Assert.Null(eye.MeshAt(AvatarBody.DETAIL_REACH + 0.1f));
        // The 3 are the two eyes and the nose. Counting from what is drawn at distance 0 keeps
        // this true when other parts are added to the body.
        Assert.Equal(parts.Count(r => r.MeshAt(0) is not null) - 3, parts.Count(r => r.MeshAt(AvatarBody.DETAIL_REACH + 0.1f) is not null));
        // Asked again after the far distances, the near count must come back in full: the choice
        // of mesh follows the distance alone.
        Assert.Equal(near, Triangles(0));
        // Farther still every part but the skin core inside the hips is an eight-cornered box, no bigger than the
        // part and not much smaller, for a fraction of the faces.
        const float boxedAt = AvatarBody.BOXED_REACH + 0.1f;
        // Parts without a mesh at this distance are filtered out first, so the checks below can
        // rely on one being there.
        var boxed = parts.Where(r => r.MeshAt(boxedAt) is not null).ToList();
        Assert.Equal(parts.Count(r => r.MeshAt(AvatarBody.DETAIL_REACH + 0.1f) is not null) - 1, boxed.Count);
        Assert.All(boxed, r =>
        {
            var m = r.MeshAt(boxedAt)!;
            Assert.Equal(8, m.VertexCount);
            // The sizes are divided axis by axis. With the smallest ratio at least 0.7 and the
            // largest at most 1.001, all three axes are bounded: a part 0.4 wide needs a box
            // between 0.28 and about 0.4, the last thousandth allowing for rounding.
            var ratio = m.Bounds.Size / r.Mesh!.Bounds.Size;
            Assert.InRange(MathF.Min(ratio.X, MathF.Min(ratio.Y, ratio.Z)), 0.7f, 1f);
            Assert.InRange(MathF.Max(ratio.X, MathF.Max(ratio.Y, ratio.Z)), 0.7f, 1.001f);
        });
        // A quarter of the far count, itself at most a third of the near one, leaves no more than
        // a twelfth of the near triangles.
        Assert.InRange(Triangles(boxedAt), 1, Triangles(AvatarBody.FAR_REACH + 0.1f) / 4);
    }

    [Fact]
    public void Painting_colours_all_of_the_skin_of_one_body_and_its_hair()
    {
        var root = player();
        // The second body is never painted; it shows whether two bodies share a skin material.
        var other = player();
        var skin = root.Transform.Find(AvatarBody.MODEL)!.GetComponent<MeshRenderer>()!.Material!;
        string[] skinParts =
        [
            "thirdPerson/character/skeleton/spine/neck/head/skull",
            "thirdPerson/character/skeleton/spine/leftShoulder/leftArmUpper/leftArmLower/leftHand/palm",
            "thirdPerson/character/skeleton/spine/rightShoulder/rightArmUpper/rightArmLower/rightHand/palm",
            "firstPerson/camera/viewmodel/model/leftArm/hand", "firstPerson/camera/viewmodel/model/rightArm/forearm",
        ];
        // The same material object is required, not just an equal colour, because a change of
        // colour on one material then reaches the skull, palms and first-person arms together.
        Assert.All(skinParts, p => Assert.Same(skin, root.Transform.Find(p)!.GetComponent<MeshRenderer>()!.Material));
        var shirt = root.Transform.Find("thirdPerson/character/skeleton/spine/torso")!.GetComponent<MeshRenderer>()!.Material!;
        // Read before painting, to compare with afterwards.
        var shirtColor = shirt.Color;

        var tone = SkinColors.getColor(5);
        var hair = HairColors.getColor(9);
        AvatarBody.paint(root, tone, hair, 3);
        Assert.Equal(tone, skin.Color);
        Assert.Equal(hair, root.Transform.Find("thirdPerson/character/skeleton/spine/neck/head/hair")!.GetComponent<MeshRenderer>()!.Material!.Color);
        Assert.Equal(shirtColor, shirt.Color);
        // This tells the bodies apart only while the unpainted skin differs from tone 5; another
        // default colour could make it fail without any sharing.
        Assert.NotEqual(tone, other.Transform.Find(AvatarBody.MODEL)!.GetComponent<MeshRenderer>()!.Material!.Color);

        // A corpse takes paint through the same call, though its model sits at another path.
        var corpse = new GameObject("corpse");
        AvatarBody.buildCorpse(corpse);
        AvatarBody.paint(corpse, tone, hair, -7); // a face index from a peer out of any range
        Assert.Equal(tone, corpse.Transform.Find("character/model")!.GetComponent<MeshRenderer>()!.Material!.Color);

        // An object that is no body must not make paint throw; it leaves a log line quoting the
        // object's name.
        AvatarBody.paint(new GameObject("crate"), tone, hair, 0);
        Assert.Contains(LogLines, l => l.Message.Contains("'crate'"));
    }

    [Fact]
    public void Wearing_the_left_arm_mirrors_the_hands_but_keeps_the_face_ahead()
    {
        var root = player(thirdPerson: true);
        var third = root.Transform.Find(AvatarBody.THIRD_PERSON)!;
        var character = third.GameObject.AddComponent<Character>();
        character.skinColor = 4;
        character.hairColor = 12;
        // Entry 3 of bonePaths ends in leftHand.
        var leftHand = root.Transform.Find("thirdPerson/character/" + bonePaths[3])!;
        var head = root.Transform.Find("thirdPerson/character/skeleton/spine/neck/head")!;
        var nose = head.Find("nose")!;
        // Fields on Character take effect on the body only through wear(), so each change below is
        // followed by a call.
        character.wear();
        // Unmirrored, the left hand is on the negative X side and the face looks along positive Z;
        // the checks after the flip are read against this.
        Assert.True(leftHand.Position.X < -0.1f);
        Assert.Equal(SkinColors.getColor(4), root.Transform.Find(AvatarBody.MODEL)!.GetComponent<MeshRenderer>()!.Material!.Color);
        Assert.Equal(HairColors.getColor(12), head.Find("hair")!.GetComponent<MeshRenderer>()!.Material!.Color);

        character.arm = true;
        character.wear();
        // The scale flips the character's local Z, while the next two checks read world positions.
        // They are needed because the scale alone would not show whether the face had been turned
        // backwards along with the hands.
        Assert.Equal(new Vector3(1, 1, -1), third.Find(AvatarBody.CHARACTER)!.LocalScale);
        Assert.True(leftHand.Position.X > 0.1f, "the left hand is on the right");
        Assert.True(nose.Position.Z > head.Position.Z + 0.05f, "the face still looks ahead");

        character.arm = false;
        character.wear();
        // Clearing the flag brings back a scale of one, so repeated calls to wear() do not pile up
        // flips.
        Assert.Equal(Vector3.One, third.Find(AvatarBody.CHARACTER)!.LocalScale);
    }
}
