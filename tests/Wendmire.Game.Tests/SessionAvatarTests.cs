/*
 * Checks the rules for an avatar on the network: its action codes and clips, the master's kicks
 * for speed, noclip and teleport, how copies follow their owner, and the saved position text. Pure
 * rules are called as static methods with table rows. Rules with state run on a real object:
 * Avatar builds a Player with a remote owner, and Copy builds on it to add the
 * NetworkInterpolation the master measures. Those checks remember earlier calls, so the order of
 * the calls within a test is part of what it proves, and kicks are read back as messages through
 * Kicks.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Tests;

/// <summary>The avatar's codes and clips, the master's checks, and the place a player is saved at and starts from.</summary>
public class SessionAvatarTests : SessionTestBase
{
    /// <summary>
    /// The first rows switch off one leading condition after another, so they pin the order:
    /// seated, dead, bag, climbing, swimming, and only then the held item. Item 7014 shows it
    /// twice, giving 6 while swimming and 9 on land. With no condition set, -1 gives 0 while 0
    /// gives 1, so an empty hand and item 0 are different cases.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool, int, int> Actions => new()
    {
        // seated, dead, bag open, climbing, swimming, held -> action
        { true, true, true, true, true, 7001, 7 },
        { false, true, true, true, true, 7001, 4 },
        { false, false, true, true, true, 7001, 2 },
        { false, false, false, true, false, 7001, 5 },
        { false, false, false, false, true, 7014, 6 },
        { false, false, false, false, false, -1, 0 },
        { false, false, false, false, false, 0, 1 },
        { false, false, false, false, false, 7004, 9 },
        { false, false, false, false, false, 7014, 9 },
        { false, false, false, false, false, 7002, 3 },
        { false, false, false, false, false, 8001, 8 },
        { false, false, false, false, false, 8008, 8 },
        { false, false, false, false, false, 8002, 1 },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void The_action_code_takes_the_first_condition_that_holds(bool seated, bool dead, bool bag, bool climbing, bool swimming, int held, int action) =>
        Assert.Equal(action, Player.computeAction(seated, dead, bag, climbing, swimming, held));

    [Theory]
    [InlineData(0.9f, 19f, 0, 1)]
    [InlineData(-0.9f, -19f, 0, -1)]
    [InlineData(15f, 85f, 15, 8)]
    [InlineData(-14.99f, 9.99f, -14, 0)]
    public void Lean_and_pitch_go_on_the_wire_truncated_toward_zero(float lean, float pitch, int leanCode, int angleCode)
    {
        // Lean is cut to whole degrees toward zero: -14.99 becomes -14, where rounding down would
        // give -15.
        Assert.Equal(leanCode, Player.leanCode(lean));
        // Pitch is sent in tens of degrees: 85 becomes 8 and -19 becomes -1, where rounding down
        // would give -2.
        Assert.Equal(angleCode, Player.angleCode(pitch));
    }

    /// <summary>
    /// The action picks the last part of the clip name, the stance (0 stand, 1 crouch, 2 prone) the
    /// first and the moving flag the middle. Sitting, climbing and swimming give names without the
    /// stance. Actions 4 and 2 at stance 0 yield null, no loop at all, yet action 2 at stance 2 has
    /// the loop "bag".
    /// </summary>
    [Theory]
    [InlineData(7, 2, true, "sat")]
    [InlineData(4, 0, false, null)]
    [InlineData(2, 2, false, "bag")]
    [InlineData(2, 0, true, null)]
    [InlineData(5, 1, true, "ladderMoveBasic")]
    [InlineData(6, 2, false, "swimIdleBasic")]
    [InlineData(0, 1, false, "crouchIdleBasic")]
    [InlineData(9, 2, true, "proneMoveBow")]
    [InlineData(3, 0, true, "standMoveGun")]
    [InlineData(8, 1, true, "crouchMoveFlashlight")]
    [InlineData(1, 2, false, "proneIdleItem")]
    public void A_pose_chooses_its_loop_clip(int action, int stance, bool moving, string? clip) =>
        Assert.Equal(clip, Player.loopClip(action, stance, moving));

    /// <summary>
    /// The result pairs a one-shot clip with a loop. For action 4 the shot comes when the action or
    /// the stance differs from the last one, so a change from stance 0 to 1 while dead gives "dead"
    /// again, but a flipped moving flag gives null for both. For action 0 the loop is returned even
    /// if action and stance are unchanged, because the moving flag alone decides between move and
    /// idle.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, 0, 0, null, "standMoveBasic")]
    [InlineData(4, 0, false, 0, 0, "dead", "")]
    [InlineData(4, 0, true, 4, 0, null, null)]
    [InlineData(4, 1, false, 4, 0, "dead", "")]
    [InlineData(2, 0, true, 2, 0, null, null)]
    [InlineData(0, 0, false, 4, 0, null, "standIdleBasic")]
    public void A_remote_body_falls_dead_once_and_not_again_when_only_its_moving_flag_flips(
        int action, int stance, bool moving, int lastAction, int lastStance, string? shot, string? loop) =>
        Assert.Equal((shot, loop), Player.remoteChange(action, stance, moving, lastAction, lastStance));

    /// <summary>
    /// The name matters to callers, since the kick messages they compare contain it. The owner is a
    /// remote player, not the local one.
    /// </summary>
    private Player Avatar(string name = "Ann")
    {
        OfflineRoom();
        var player = new GameObject(name).AddComponent<Player>();
        player.network = Remote(5);
        return player;
    }

    [Fact]
    public void Speed_packets_closer_than_four_seconds_on_average_kick_at_the_fourth_and_the_window_starts_again()
    {
        var player = Avatar();
        player.lastPacket = 100;
        // The gaps, counted from lastPacket at 100, are 5 s each, so the window of four closes at
        // an average of 5 without a kick. Select is lazy: the packets are counted while
        // Assert.Equal walks the sequence, and walking it twice would count them twice.
        Assert.Equal([false, false, false, false], new[] { 105.0, 110, 115, 120 }.Select(player.countSpeedPacket));
        // Four gaps of 3 s average 3, under the limit of 4. The first three still return false
        // because the verdict falls only on the fourth packet.
        Assert.Equal([false, false, false, true], new[] { 123.0, 126, 129, 132 }.Select(player.countSpeedPacket));
        Assert.Equal(["Kicking Ann for speedhacks."], Kicks());
        // A new window: one slow packet does not undo three quick ones, and a late burst is averaged with the rest.
        Assert.Equal([false, false, false, false], new[] { 142.0, 145, 148, 151 }.Select(player.countSpeedPacket));
        // The gaps 10, 3, 3 and 3 add up to 19, an average of 4.75, so the one kick is still the
        // earlier one.
        Assert.Single(Kicks());
    }

    [Fact]
    public void The_prediction_follows_a_steady_heading_and_drops_to_zero_after_two_still_samples()
    {
        var player = Avatar();
        player.Transform.Position = Vector3.Zero;
        player.predict();
        player.Transform.Position = new Vector3(2, 0, 0);
        player.predict();
        // One step of 2 m is not yet a steady heading, so nothing is predicted.
        Assert.Equal(Vector3.Zero, player.prediction);
        player.Transform.Position = new Vector3(4, 0, 0);
        player.predict();
        // A second step in the same direction confirms the heading and gives a lead of 1.5 m.
        Assert.Equal(new Vector3(1.5f, 0, 0), player.prediction);
        player.predict();
        // One still sample keeps the prediction, so a single repeated position does not cancel it.
        Assert.Equal(new Vector3(1.5f, 0, 0), player.prediction);
        player.predict();
        // The second still sample in a row clears it.
        Assert.Equal(Vector3.Zero, player.prediction);
    }

    [Theory]
    [InlineData(-2.5f, true, 4f)]     // 1.5 m under the ground (-1 without terrain): ground + 5
    [InlineData(-1.9f, true, 7.4f)]   // within a metre of the ground but over 3 m under the water: water + 5
    [InlineData(-0.5f, false, -0.5f)]
    [InlineData(30f, false, 30f)]
    public void An_avatar_under_the_ground_or_deep_under_water_is_lifted_and_kicked(float y, bool kicked, float after)
    {
        var player = Avatar();
        // With water at 2.4, a height of -1.9 is 4.3 m deep and is lifted to 7.4, while -0.5 is
        // 2.9 m deep and stays. At -2.5 both rules apply and the ground rule wins: the result is
        // 4, not 7.4.
        Ocean.level = 2.4f;
        player.Transform.Position = new Vector3(5, y, 6);
        Assert.Equal(kicked, player.checkNoclip());
        // Only the height changes; x and z stay where the avatar was.
        Assert.Equal(new Vector3(5, after, 6), player.Transform.Position);
        Assert.Equal(kicked ? ["Kicking Ann for noclip."] : [], Kicks());
    }

    /// <summary>An avatar copy under the level's "models", as the master holds it.</summary>
    private NetworkInterpolation Copy(string tag = "Enemy")
    {
        // Avatar gives the copy its Player and its owner; the tag decides whether reports are
        // measured at all, which is why it is a parameter.
        var player = Avatar();
        var models = new GameObject("models");
        player.Transform.SetParent(models.Transform, false);
        player.GameObject.Tag = tag;
        var copy = player.GameObject.AddComponent<NetworkInterpolation>();
        copy.owner = player.network;
        // The clock moves off zero, which the check reads as "never received".
        Host.StepFrames(2);
        return copy;
    }

    /// <summary>
    /// The rows bracket three limits. On the flat, 40 m in 3.2 s (12.5 m/s) passes and 45 m (14.1
    /// m/s) does not; the diagonal of 30 and 30 is 42.4 m long, 13.3 m/s, and is kicked for its
    /// length, not for either axis. Falling passes at 11.6 m/s and fails at 14.5. Rising is held
    /// much tighter: 4.7 m/s passes and 5.6 fails. The last row stays under 3 s, so it is never
    /// judged.
    /// </summary>
    public static TheoryData<Vector3, float, bool> Journeys => new()
    {
        // where the reports go in 8 steps after the first, the time they take, kicked
        { new Vector3(45, 0, 0), 3.2f, true },
        { new Vector3(0, 0, 40), 3.2f, false },
        { new Vector3(30, 0, 30), 3.2f, true },
        { new Vector3(0, -45, 0), 3.1f, true },
        { new Vector3(0, -36, 0), 3.1f, false },
        { new Vector3(0, 18, 0), 3.2f, true },
        { new Vector3(0, 15, 0), 3.2f, false },
        { new Vector3(20, 0, 0), 2.9f, false },
    };

    [Theory]
    [MemberData(nameof(Journeys))]
    public void The_master_kicks_reports_faster_than_walking_driving_or_falling(Vector3 way, float seconds, bool kicked)
    {
        var copy = Copy();
        var start = new Vector3(100, 50, 100);
        copy.report(start, 10f);
        // Seven steps of a 3.2 s journey add up to 2.8 s and the eighth passes 3 s, so the verdict
        // falls on the last report and the sums can be checked right after it.
        for (int i = 1; i <= 8; i++) copy.report(start + way * (i / 8f), 10f + seconds * i / 8f);
        Assert.Equal(kicked ? ["Kicking Ann for suspected teleport."] : [], Kicks());
        // Judged or kicked, a stretch over 3 s starts the measure afresh; a shorter one is still adding up.
        Assert.Equal(seconds > 3f, copy.elapsedSum == 0f);
    }

    [Fact]
    public void A_report_of_the_origin_before_each_real_one_does_not_reset_the_measure()
    {
        var copy = Copy();
        var start = new Vector3(100, 1, 100);
        copy.report(start, 10f);
        // 425 m/s, each real report led by one of (0, 0, 0): the origin is a place, so the way there counts too.
        for (int i = 1; i <= 16; i++)
        {
            copy.report(Vector3.Zero, 10f + i * 0.25f - 0.01f);
            copy.report(start + new Vector3(i * 106f, 0, 0), 10f + i * 0.25f);
        }
        // The reports span 4 s and pass the 3 s mark once; what is left is too short for a second
        // verdict, hence exactly one kick.
        Assert.Equal(["Kicking Ann for suspected teleport."], Kicks());
    }

    [Fact]
    public void The_first_report_and_the_first_after_a_placement_only_set_the_reference()
    {
        // The tag "Player" is measured just as the default "Enemy" is.
        var copy = Copy("Player");
        copy.report(new Vector3(1, 1, 1), 5f);
        // The first report has nothing to be compared with, so it adds no distance.
        Assert.Equal(0f, copy.distanceSum);
        copy.report(new Vector3(1, 1, 4), 6f);
        Assert.Equal(3f, copy.distanceSum);

        // Placed far away by the master: the next report counts from the placed spot, not from the last report.
        copy.place(new Vector3(500, 1, 500), Quaternion.Identity);
        Assert.Equal(new Vector3(500, 1, 500), copy.Transform.Position);
        // Placing also clears the sum, so the 3 m from before do not count toward the next
        // verdict.
        Assert.Equal(0f, copy.distanceSum);
        // The time is given relative to lastReceiveTime, so the step lasts 1 s whatever clock
        // value the placement left. Measured from the last report instead of the placed spot, the
        // distance would be about 705 m, not 2.
        copy.checkTeleport(new Vector3(500, 1, 502), copy.lastReceiveTime + 1f);
        Assert.Equal(2f, copy.distanceSum);

        // Not an avatar (no avatar tag): nothing is measured.
        var box = Copy("Untagged");
        box.report(new Vector3(1, 1, 1), 5f);
        box.report(new Vector3(900, 1, 1), 5.5f);
        // The box went 899 m in half a second, and still nothing was added.
        Assert.Equal(0f, box.distanceSum);
        Assert.Empty(Kicks());
    }

    [Fact]
    public void A_copy_rests_within_a_step_of_its_target_and_otherwise_closes_four_times_the_step_of_the_gap()
    {
        var copy = Copy();
        copy.Transform.Position = Vector3.Zero;
        // The gap is 0.31 m long, but no single axis exceeds 0.2, so the copy rests: the test is
        // per axis and the limit itself still counts as close. The 4.5 degrees of yaw are likewise
        // within the 5 degree step.
        copy.targetPosition = new Vector3(0.15f, -0.2f, 0.19f);
        copy.targetRotation = VectorMath.Euler(0, 4.5f, 0);
        copy.stepCopy(0.02f);
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
        Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);

        copy.targetPosition = new Vector3(10, 0, 0);
        copy.stepCopy(0.02f);
        // Four times 0.02 is 0.08 of the 10 m gap, which makes 0.8 m.
        Assert.Equal(0.8f, copy.Transform.Position.X, 1e-4f);

        copy.targetPosition = copy.Transform.Position;
        copy.targetRotation = VectorMath.Euler(0, 90, 0);
        // At a step of 0.25 the share is 4 × 0.25 = 1, so the whole turn is made in one call.
        copy.stepCopy(0.25f);
        Assert.Equal(90f, VectorMath.ToEuler(copy.Transform.Rotation).Y, 0.5f);
    }

    /// <summary>
    /// The axes are compared one by one: 0.15 on all three is 0.26 m in length and is not sent. The
    /// limit is exclusive, so exactly 0.2 is not sent, and the sign of the move does not matter.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0.15f, 0.15f, false)]
    [InlineData(0.25f, 0f, 0f, true)]
    [InlineData(0f, -0.21f, 0f, true)]
    [InlineData(0f, 0f, 0.2f, false)]
    public void The_owner_sends_a_position_only_when_one_axis_moved_more_than_a_fifth_of_a_metre(float x, float y, float z, bool sent) =>
        Assert.Equal(sent, NetworkInterpolation.movedMoreThan(new Vector3(x, y, z), Vector3.Zero, NetworkInterpolation.POSITION_STEP));

    [Fact]
    public void Far_players_hear_of_an_owner_every_third_send_and_the_near_ones_and_the_master_every_send()
    {
        // Distance is taken on the flat: "near" is 56.6 m away there but 102 m with its height,
        // and "far" is 61 m away. A player whose position is unknown counts as near, and the
        // master hears each send although it is some 700 m off.
        var from = new Vector3(100, 5, 100);
        (string, Vector3?, bool)[] everyoneNear = [("near", new Vector3(140, 90, 140), false), ("unknown", null, false)];
        (string, Vector3?, bool)[] withFar = [.. everyoneNear, ("far", new Vector3(100, 5, 161), false), ("master", new Vector3(-400, 5, -400), true)];
        var heard = new Dictionary<string, int>();
        var near = new List<string>();
        const int ticks = 30;
        for (int tick = 1; tick <= ticks; tick++)
        {
            // Nobody far: every send goes out once, to everybody.
            Assert.False(NetworkInterpolation.toNearOnly(from, tick, everyoneNear, near));
            // True means this send goes only to the names in the list, which is read only in that
            // case; false means it goes to everybody.
            bool nearOnly = NetworkInterpolation.toNearOnly(from, tick, withFar, near);
            foreach (var (who, _, _) in withFar)
                if (!nearOnly || near.Contains(who)) heard[who] = heard.GetValueOrDefault(who) + 1;
        }
        Assert.Equal(ticks, heard["near"]);
        Assert.Equal(ticks, heard["unknown"]);
        Assert.Equal(ticks, heard["master"]);
        // Ticks 1 to 30 hold ten full sends, the only ones that reach the far player.
        Assert.Equal(ticks / NetworkInterpolation.FAR_EVERY, heard["far"]);
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(6f, true)]
    [InlineData(-2f, true)]   // 358 against 0: the angles are compared as plain numbers
    public void The_owner_sends_a_rotation_when_an_angle_differs_by_more_than_five_degrees(float yaw, bool sent) =>
        Assert.Equal(sent, NetworkInterpolation.turnedMoreThan(VectorMath.Euler(0, yaw, 0), Quaternion.Identity, NetworkInterpolation.ANGLE_STEP));

    /// <summary>
    /// A text is whole when it has four fields, each closed by a semicolon, and a readable yaw;
    /// "1;2;3;4" fails for its missing last semicolon. Bad coordinates do not make it fail: one
    /// unreadable or NaN value replaces all three with (0, 100, 0), and the yaw is kept. A text
    /// that fails gives that same place with yaw 0.
    /// </summary>
    public static TheoryData<string, bool, Vector3, float> PositionTexts => new()
    {
        { "12.34;5;-7.891;270;", true, new Vector3(12.34f, 5f, -7.891f), 270f },
        { "x;y;z;90;", true, new Vector3(0, 100, 0), 90f },
        { "1;NaN;3;90;", true, new Vector3(0, 100, 0), 90f },
        { "", false, new Vector3(0, 100, 0), 0f },
        { "1;2;", false, new Vector3(0, 100, 0), 0f },
        { "1;2;3;north;", false, new Vector3(0, 100, 0), 0f },
        { "1;2;3;4", false, new Vector3(0, 100, 0), 0f },
    };

    [Theory]
    [MemberData(nameof(PositionTexts))]
    public void A_saved_position_is_read_when_whole_and_otherwise_the_place_is_chosen_afresh(string text, bool whole, Vector3 position, float yaw)
    {
        // Saves use a point as decimal mark, so reading them must not depend on the current
        // culture.
        UseAwkwardCulture();
        Assert.Equal(whole, SpawnPlayers.parsePosition(text, out var p, out float y));
        Assert.Equal(position, p);
        Assert.Equal(yaw, y);
    }

    /// <summary>
    /// Rounding goes down, not toward zero: -7.891 becomes -7.9 and -0.001 becomes -0.01. Yaw is
    /// brought into 0 to 359 first, so -90 is written as 270. The last two rows guard a round trip:
    /// a float can lie a hair below its decimal, and a bare floor would then lose a hundredth with
    /// each save and load.
    /// </summary>
    [Theory]
    [InlineData(12.34f, 6f, -7.891f, 270f, "12.34;6;-7.9;270;")]
    [InlineData(-0.001f, 0.999f, 100f, -90f, "-0.01;0.99;100;270;")]
    [InlineData(1f, 2f, 3f, 359.9f, "1;2;3;359;")]
    [InlineData(70.8f, 11.49f, 17.46f, 0f, "70.8;11.49;17.46;0;")]  // read back from a save, written the same again
    [InlineData(-204.1f, -3.3f, -0.07f, 0f, "-204.1;-3.3;-0.07;0;")]  // below zero too
    public void The_position_text_rounds_down_to_hundredths_and_whole_degrees(float x, float y, float z, float yaw, string text)
    {
        UseAwkwardCulture();
        Assert.Equal(text, Player.positionText(new Vector3(x, y, z), yaw));
    }

    [Fact]
    public void A_yaw_read_back_from_the_avatar_keeps_its_whole_degrees_and_the_dead_have_no_place()
    {
        var player = Avatar();
        player.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), VectorMath.Euler(0, 270, 0));
        var life = player.GameObject.AddComponent<Life>();
        // No collider lies under the avatar here, so its own height is written. The yaw has been
        // through a quaternion, where 270 can come back slightly less, and must not be cut to 269.
        Assert.Equal("1;2;3;270;", player.saveAllOrientation());
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(40, 1, 50);
        player.vehicle = car;
        // In a vehicle the place is the vehicle's, but the yaw is still the avatar's: the car
        // itself is not turned.
        Assert.Equal("40;1;50;270;", player.saveAllOrientation());
        life.dead = true;
        // Death wins over the vehicle. parsePosition reports an empty text as not whole, so the
        // next start gets a fresh place.
        Assert.Equal("", player.saveAllOrientation());
    }

    [Theory]
    [InlineData(5.08f)] // at rest on the controller's skin
    [InlineData(5.9f)] // still falling from where it was put, 1 m above the place
    [InlineData(5f)]
    public void An_avatar_is_saved_on_the_floor_under_it_so_rejoining_never_raises_it(float height)
    {
        var player = Avatar();
        var floor = new GameObject("floor");
        // The box is 1 m thick around 4.5, so its top is at 5, the height expected for all three
        // rows.
        floor.Transform.Position = new Vector3(0, 4.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        // Another player's body between the avatar and the floor is no floor to come back on.
        var other = new GameObject("other") { Layer = Player.LAYER_ENEMY };
        // This body reaches up to 5.6 right at the avatar's spot; if its layer were not skipped,
        // the row at 5.9 would be saved standing on it.
        other.Transform.Position = new Vector3(1, 5.3f, 2);
        other.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.6f, 0.5f);
        var control = player.GameObject.AddComponent<CharacterController>();
        control.Height = 2f;
        // Half of the height of 2 as centre puts the controller's feet at the transform's own
        // position.
        control.Center = new Vector3(0, 1, 0);
        player.Transform.SetPositionAndRotation(new Vector3(1, height, 2), VectorMath.Euler(0, 90, 0));
        // The transforms were just moved, so physics has to take them over before the search for
        // the floor can find the boxes where they now are.
        Physics.SyncTransforms();

        Assert.Equal("1;5;2;90;", player.saveAllOrientation());
    }

    [Fact]
    public void The_bed_search_takes_the_first_claimed_bed_in_region_order_and_nothing_but_beds()
    {
        // The static field and the local name share one array, so clearing a region below changes
        // what findBed sees.
        var regions = SpawnBarricades.regions = SpawnBarricades.newRegions();
        BarricadeRecord Add(int x, int y, int id, string state)
        {
            // The state text of a bed holds the id of the player who claimed it, which is what
            // findBed compares.
            var r = new BarricadeRecord(id, 100, state, new Vector3(x, 0, y), Vector3.Zero);
            regions[x, y].barricades.Add(r);
            return r;
        }
        // Id 16001 carries the right state but is no bed, and the bed at (0, 3) is claimed by
        // another, so both must be passed over.
        Add(0, 0, 16001, "77");
        Add(0, 3, 16011, "12");
        var second = Add(1, 0, 16012, "77");
        // Added after the bed at (1, 0) yet expected first: the search runs through all y of x = 0
        // before x = 1, whatever the order of adding. Within a region the earlier record wins.
        var first = Add(0, 9, 16011, "77");
        Add(0, 9, 16012, "77");
        Assert.Same(first, SpawnPlayers.findBed("77"));
        regions[0, 9].barricades.Clear();
        Assert.Same(second, SpawnPlayers.findBed("77"));
        Assert.Null(SpawnPlayers.findBed("99"));
    }
}
