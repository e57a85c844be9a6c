/*
 * Checks barricades from saved text to standing object by calling the game's own types on a
 * headless host. The text and rule tests pass plain values to BarricadeSave, OwnerText and
 * BarricadePlacement and need no room. The store tests first call OfflineRoom, then ready a
 * SpawnBarricades, and only then place, damage, remove or save. Tests with a builder also list him
 * in NetworkUserList and give an avatar an Inventory and a Barricade. Much of the state is static
 * (PlayerSettings, ServerConfig, Equipment, Player, the store), so a test sets what it relies on
 * before the call that reads it.
 */
using System.Numerics;
using Quaternion = System.Numerics.Quaternion;
using Microsoft.Extensions.Logging;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>
/// The barricade store's save text, its records on the master (place, damage, destroy, save and load), the owner
/// texts and access rules of doors, locked crates and beds, and the placing rules.
/// </summary>
public class WorldBarricadeTests : SessionTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the prefabs are registered on that case's
    /// own host before its body runs. Instantiating an item or creating a ghost by prefab path
    /// depends on this.
    /// </summary>
    public WorldBarricadeTests() => GamePrefabs.registerAll(Host.Runtime.Resources);

    // ---- the save text -----------------------------------------------------------------------------------------

    [Theory]
    // x, y, z as placed -> as saved (floored to two decimals toward negative infinity, general format)
    [InlineData(10.005f, -3.333f, 1.239f, "10:-3.34:1.23:")]
    [InlineData(-0.004f, 120f, 2.5f, "-0.01:120:2.5:")]
    [InlineData(0.29f, -1000.5f, 1023.99f, "0.29:-1000.5:1023.99:")]
    public void A_record_is_saved_with_its_coordinates_floored_to_two_decimals_whatever_the_locale(float x, float y, float z, string saved)
    {
        // The culture has to change before the first write, or the formatting and parsing below
        // would run under the machine's own locale and prove nothing about others.
        UseAwkwardCulture();
        var record = new BarricadeRecord(16019, 250, "state", new Vector3(x, y, z), new Vector3(0f, 90.129f, -0.001f));
        string text = BarricadeSave.write([record]);
        // Nine fields, each closed by ':', and then ';' to close the record. Flooring moves
        // negatives away from zero: -3.333 becomes -3.34 and the rotation's -0.001 becomes -0.01,
        // while 90.129 drops to 90.12.
        Assert.Equal("16019:250:state:" + saved + "0:90.12:-0.01:;", text);

        var back = Assert.Single(BarricadeSave.read(text, "test"));
        Assert.Equal((16019, 250, "state"), (back.id, back.health, back.state));
        // The loaded value equals the floored one, not the value placed. Flooring must also be
        // stable: 0.29f is stored slightly below 0.29 and still has to stay 0.29, or a barricade
        // would creep by a hundredth with every save and load.
        Assert.Equal(BarricadeSave.floor2(x), back.position.X);
        Assert.Equal(BarricadeSave.floor2(z), back.position.Z);
        // A loaded record saves to the same text again.
        Assert.Equal(text, BarricadeSave.write([back]));
    }

    [Fact]
    public void Every_coordinate_in_the_world_is_written_as_the_general_format_writes_it()
    {
        // The fixed seed gives the same 5000 values on every run, so a failure can be repeated.
        var random = new Random(28);
        for (int i = 0; i < 5000; i++)
        {
            // Values span -100000 to 100000, and every third is divided by 1000 to fall within
            // -100 to 100, so both long whole parts and small numbers are tried.
            float v = (float)(random.NextDouble() * 2e5 - 1e5) / (i % 3 == 0 ? 1000f : 1f);
            var record = new BarricadeRecord(16000, 1, "", new Vector3(v, 0f, 0f), Vector3.Zero);
            // Piece 3 is x, after id, health and state; the empty state still takes up piece 2.
            string written = BarricadeSave.write([record]).Split(':')[3];
            // Seven significant digits are enough for five before the point and two after it, so
            // G7 loses nothing in this range. Negative zero is the one difference allowed: the
            // format gives "-0" where the save writes "0".
            string general = BarricadeSave.floor2(v).ToString("G7", System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(general == "-0" ? "0" : general, written);
        }
    }

    /// <summary>
    /// The second argument is a fragment of the expected warning, and an empty one marks a record
    /// that must load. Id 15999 is refused while 16000 passes, and a health of zero is refused just
    /// like one that is not a number. NaN is a value a float parser can accept, so it needs a
    /// refusal of its own.
    /// </summary>
    [Theory]
    [InlineData("16000:200::1:2:3:0:0:0:;", "")]                       // a whole good record
    [InlineData("16000:200::1:2:3:0:0:;", "fields")]                    // a field short
    [InlineData("15999:200::1:2:3:0:0:0:;", "no barricade id")]         // not a barricade
    [InlineData("16000:lots::1:2:3:0:0:0:;", "no health")]
    [InlineData("16000:0::1:2:3:0:0:0:;", "no health")]
    [InlineData("16000:200::NaN:2:3:0:0:0:;", "coordinate")]
    [InlineData("16000:200::1,5:2:3:0:0:0:;", "coordinate")]            // a comma decimal from another locale's build
    [InlineData("16000:200::1e9:2:3:0:0:0:;", "coordinate")]
    public void A_bad_record_is_skipped_with_a_log_line_and_the_rest_still_loads(string bad, string why)
    {
        // The tested record sits between two good ones, so the count shows that reading picks up
        // again after the bad one's ';'. The two good records are identical and both count: the
        // reader does not merge duplicates.
        string good = "16019:300::4:5:6:0:0:0:;";
        var loaded = BarricadeSave.read(good + bad + good, "test");
        int expected = why == "" ? 3 : 2;
        Assert.Equal(expected, loaded.Count);
        if (why != "") Assert.Contains(LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains(why, StringComparison.Ordinal));
    }

    [Fact]
    public void Saved_health_never_exceeds_a_fresh_barricades_and_a_cut_tail_is_dropped()
    {
        // The first record claims 999 health and is cut down to what getHealth gives for its id.
        // The second breaks off after its y with no closing ';', and must vanish without taking
        // the first along.
        var loaded = BarricadeSave.read("16008:999::1:2:3:0:0:0:;16008:5::1:2:", "test");
        var note = Assert.Single(loaded);
        Assert.Equal(BarricadeInfo.getHealth(16008), note.health);
    }

    [Fact]
    public void A_note_with_the_saves_own_separators_comes_back_from_the_save_as_written()
    {
        const string text = "meet at 12:30; bring_ammo `now`\nand \u00e9\u4e2d";
        // Wrapping has to remove three characters: ':' parts the fields of a record, ';' ends it,
        // and '_' parts the pieces of an owner text. Any of them left in a state would shift
        // whatever is read after it.
        string stored = ValueProtector.wrap(text);
        Assert.DoesNotContain(':', stored);
        Assert.DoesNotContain(';', stored);
        Assert.DoesNotContain('_', stored);
        var record = new BarricadeRecord(16008, 20, stored, new Vector3(1, 2, 3), Vector3.Zero);
        // The reader hands back the state still wrapped; the player's text appears only after
        // unwrap.
        var back = Assert.Single(BarricadeSave.read(BarricadeSave.write([record]), "test"));
        Assert.Equal(text, ValueProtector.unwrap(back.state));
    }

    // ---- owners and access ---------------------------------------------------------------------------------------

    [Theory]
    [InlineData("u1_c1_t_", true, "u1", "c1", "t")]
    [InlineData("u1__f_", true, "u1", "", "f")]
    [InlineData("Offline_dev_42__x_", true, "Offline_dev_42", "", "x")]   // a guest's id holds '_'
    [InlineData("u1_c1_", false, "", "", "")]                           // too few pieces
    [InlineData("u1_c1_t", false, "", "", "")]                          // the last piece unterminated
    public void An_owner_text_is_read_from_its_end(string text, bool ok, string owner, string clan, string last)
    {
        // Taking "Offline_dev_42__x_" from the right, the final '_' closes the text, "x" is the
        // last piece, the empty piece before it is the clan, and all that remains is the owner,
        // underscores included. A failed read gives three empty strings, not the pieces found so
        // far.
        Assert.Equal(ok, OwnerText.tryRead(text, out string o, out string c, out string l));
        Assert.Equal((owner, clan, last), (o, c, l));
        if (ok) Assert.Equal(text, OwnerText.write(o, c, l));
    }

    /// <summary>
    /// Either the id or the clan may match, but an empty string matches nothing. Without that rule
    /// two clanless players would open each other's doors, because their empty clans are equal.
    /// </summary>
    [Theory]
    // owner, owner's clan, player, player's clan -> admitted
    [InlineData("u1", "wolves", "u1", "", true)]          // the owner, whatever clan he has now
    [InlineData("u1", "wolves", "u2", "wolves", true)]    // a clan mate
    [InlineData("u1", "wolves", "u2", "bears", false)]    // a stranger
    [InlineData("u1", "", "u2", "", false)]               // two clanless players share nothing
    [InlineData("", "", "", "", false)]                   // an unknown owner admits nobody
    [InlineData("Offline_d", "", "Offline_d", "", true)]
    public void Doors_and_locked_crates_admit_the_owner_and_the_owners_clan(string owner, string clan, string id, string userClan, bool admitted) =>
        Assert.Equal(admitted, OwnerText.admits(owner, clan, id, userClan));

    [Fact]
    public void The_hints_of_a_door_and_a_bed_follow_the_local_profile()
    {
        // The hints compare an owner with these two statics at the moment hint() is called, so
        // changing the profile later in the test changes the answer without touching the door.
        PlayerSettings.userId = "me";
        PlayerSettings.clanHash = "";
        var door = new GameObject("16001").AddComponent<Door>();
        door.setOwner("me", "");
        Assert.Equal("Open", door.hint());
        door.state = true;
        Assert.Equal("Close", door.hint());
        door.setOwner("other", "");
        Assert.Equal("", door.hint());
        // Sharing a clan is enough for a hint on someone else's door. It reads "Close" because the
        // door has stayed open since its state was set above.
        PlayerSettings.clanHash = "abc";
        door.setOwner("other", "abc");
        Assert.Equal("Close", door.hint());

        // A bed knows three cases: an empty state may be claimed, the player's own id may be given
        // up, and another's id offers nothing.
        var bed = new GameObject("16011").AddComponent<Bed>();
        Assert.Equal("Claim", bed.hint());
        bed.setState("me");
        Assert.Equal("Unclaim", bed.hint());
        bed.setState("other");
        Assert.Equal("", bed.hint());
    }

    [Fact]
    public void An_items_highlight_is_made_once_per_look_and_taken_off_when_the_camera_leaves()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        var item = Resources.Instantiate("Prefabs/Items/13000", new Vector3(1f, 0f, 0f), Quaternion.Identity).GetComponent<Item>()!;
        Host.StepFrame();
        var renderer = item.GameObject.GetComponentInChildren<MeshRenderer>()!;
        // The material instance itself is kept, because the last check wants this very object back
        // and not a look-alike.
        var plain = renderer.Material;
        item.viewCamera = camera;
        item.updateHighlight();
        var lit = renderer.Material;
        Assert.NotSame(plain, lit);
        Assert.Equal(ShaderKind.Unlit, lit!.Shader);
        // A second update during the same look must reuse the lit material. Making another would
        // leave one behind per frame and could take the lit one for the plain one to restore.
        item.updateHighlight();
        Assert.Same(lit, renderer.Material);
        // The item stands at x = 1, so this puts the camera 9 m away from it.
        camera.Transform.Position = new Vector3(10f, 0f, 0f);
        item.updateHighlight();
        Assert.Same(plain, renderer.Material);
    }

    // ---- placement rules -----------------------------------------------------------------------------------------

    [Theory]
    // id, normal's up part, height of the point, crowded -> hint
    [InlineData(16001, 1f, 5f, false, "")]
    [InlineData(16001, 0.4f, 5f, false, "Too Steep")]
    [InlineData(16004, 0.4f, 5f, true, "")]                 // barbed wire takes any slope and skips the space test
    [InlineData(16001, 1f, 0f, false, "Not Waterproof")]    // exactly at the sea's level
    [InlineData(16004, 1f, -1f, false, "Not Waterproof")]
    [InlineData(16019, 1f, 5f, true, "No Space")]
    [InlineData(16008, 0f, 5f, true, "")]                   // a note on a wall
    [InlineData(16008, 0f, -0.5f, false, "Not Waterproof")]
    [InlineData(22000, 0.6f, 5f, false, "")]
    [InlineData(16019, 1f, float.NaN, false, "Cannot Reach")]  // a hit that is no number is no place
    [InlineData(16004, float.NaN, 5f, false, "Cannot Reach")]
    public void The_placing_rules_by_kind_and_ground(int id, float up, float height, bool crowded, string hint)
    {
        // Builds a unit normal with the wanted up part: up = 0.6 gives x = 0.8. Max keeps rounding
        // from putting a negative under the root, and it passes NaN through, so the NaN case
        // really reaches judge as a NaN normal.
        var normal = Vector3.Normalize(new Vector3(MathF.Sqrt(MathF.Max(0f, 1f - up * up)), up, 0f));
        // The sea level (0) and the answer to the space test are passed in, so the rules run
        // without a physics world.
        Assert.Equal(hint, BarricadePlacement.judge(id, new Vector3(1f, height, 1f), normal, 0f, (_, _) => crowded));
    }

    [Fact]
    public void The_space_test_reaches_a_beam_two_metres_up_but_not_one_higher()
    {
        // The beam is 0.2 m thick. Centred at 2.0 it spans 1.9 to 2.1 m and blocks; centred at 2.2
        // it starts at 2.1 m and does not. The sea is put at -10 so that ground at height 0 is not
        // refused as wet first.
        var beam = new GameObject("beam") { Layer = 0 };
        var box = beam.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 0.2f, 4f);
        beam.Transform.Position = new Vector3(0f, 1.9f + 0.1f, 0f);
        // A moved transform must be handed to physics before a query, or the space test would
        // still see the beam at its former place. The same holds after the second move.
        Physics.SyncTransforms();
        Assert.Equal("No Space", BarricadePlacement.judge(16000, Vector3.Zero, Vector3.UnitY, -10f, BarricadePlacement.occupiedInWorld));
        beam.Transform.Position = new Vector3(0f, 2.2f, 0f);
        Physics.SyncTransforms();
        Assert.Equal("", BarricadePlacement.judge(16000, Vector3.Zero, Vector3.UnitY, -10f, BarricadePlacement.occupiedInWorld));
    }

    [Fact]
    public void A_wall_mounted_ghost_faces_out_of_its_wall()
    {
        // The models of wall-hung things grow out of their wall along their own up.
        var normal = new Vector3(0f, 0f, -1f);
        // The holder's yaw of 30 must not pull the model's up away from the wall's normal. The
        // comparison has a tolerance because rotating by a quaternion rounds.
        var turn = BarricadePlacement.target(16008, normal, 30f, 0);
        Assert.True(Vector3.Distance(normal, Vector3.Transform(Vector3.UnitY, turn)) < 1e-4f);
        // What stands on the ground turns with the holder and the extra yaw only.
        var upright = BarricadePlacement.target(16019, normal, 30f, 45);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, upright)) < 1e-4f);
    }

    [Fact]
    public void The_ghost_keeps_only_what_shows_and_changes_its_tint_with_the_verdict()
    {
        var ghost = PlacementGhost.create(SpawnBarricades.PREFAB_FOLDER + "16002", Quaternion.Identity)!;
        // Called before the checks so that the electricity sign has to obey them too.
        ghost.showElectricity();
        // A collider left on the ghost could count as an obstacle at the very spot it previews,
        // and an interactable could be used before anything is built.
        Assert.Empty(ghost.root.GetComponentsInChildren<Collider>(true));
        Assert.Empty(ghost.root.GetComponentsInChildren<Interactable>(true));
        Assert.Null(ghost.root.Transform.Find("nav"));
        Assert.All(ghost.root.GetComponentsInChildren<Transform>(true), t => Assert.Equal(Physics.IgnoreRaycastLayer, t.GameObject.Layer));
        var model = ghost.root.Transform.Find("model")!.GetComponent<MeshRenderer>()!;
        var sign = ghost.root.Transform.Find("model/electricity")!.GetComponentInChildren<MeshRenderer>()!;
        // Remembered to show that the verdict's tint goes to the model only. good() and bad() swap
        // the model's material and set placeable together, while the sign keeps its own look.
        var signLook = sign.Material;
        Assert.False(model.CastShadows);

        ghost.bad();
        Assert.Equal(("bad", false), (model.Material!.Name, ghost.placeable));
        ghost.good();
        Assert.Equal(("good", true), (model.Material!.Name, ghost.placeable));
        Assert.Same(signLook, sign.Material);
    }

    /// <summary>A crate in the hands of the local master, the eye 1.7 m above ground whose top is at 5 m.</summary>
    private (Barricade hands, Inventory bag, GameObject eye) CrateInHandOverGround()
    {
        // The order matters: the room supplies the local player, the user entry ties "me-id" to
        // him, and the store must be ready before anything is built. equip() comes last, since it
        // makes the ghost from the equipment set up here.
        OfflineRoom();
        NetworkUserList.users.Add(new NetworkUser("Me", "", "", "me-id", 0, NetworkManager.client.LocalPlayer));
        new GameObject("store").AddComponent<SpawnBarricades>().onReady();
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        ground.Transform.Position = new Vector3(0f, 4.5f, 0f);   // its top at 5 m, above the sea
        var eye = new GameObject("camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 6.7f, 0f);
        var avatar = new GameObject("avatar");
        var bag = avatar.AddComponent<Inventory>();
        bag.resize(4, 1, 50_000);
        bag.items[0, 0] = new ItemStack(16019, 1, "");
        Player.model = avatar;
        Player.inventory = bag;
        // The held id and the grid cell must name the same stack, here the single crate put in
        // cell (0, 0), because the build takes its unit from that cell.
        Equipment.id = 16019;
        Equipment.equipped = new GridPoint(0, 0);
        var hands = avatar.AddComponent<Barricade>();
        Physics.SyncTransforms();
        hands.equip();
        return (hands, bag, eye);
    }

    [Fact]
    public void The_held_barricade_follows_the_view_says_why_it_cannot_stand_and_builds_where_the_ghost_stood()
    {
        // The use runs in steps: tick() moves the ghost and writes the hint, startPrimary() fixes
        // the place and sets busy, and a later tick() builds.
        var (hands, bag, eye) = CrateInHandOverGround();
        Assert.Equal("help", hands.ghost!.root.Name);

        // Into the sky: nothing within 5 m.
        eye.Transform.Rotation = VectorMath.Euler(-30f, 0f, 0f);
        hands.tick();
        Assert.Equal(("Cannot Reach", false), (Interact.hint, hands.placeable));
        // Starting without a valid place must be ignored; a busy flag set here would show a use
        // begun with nowhere to build.
        hands.startPrimary();
        Assert.False(Equipment.busy);

        // Down at the ground 3 m ahead: it may stand there.
        eye.Transform.Rotation = VectorMath.LookRotation(new Vector3(0f, -1.7f, 3f));
        // From the eye at 6.7 m this direction meets the ground's top at y = 5, z = 3, about 3.4 m
        // away and so within the 5 m reach.
        hands.tick();
        Assert.Equal(("", true), (Interact.hint, hands.placeable));
        var spot = hands.ghost.position;
        Assert.Equal(5f, spot.Y, 3);
        Assert.Equal(3f, spot.Z, 2);

        // Started, the ghost stays put while the view moves on, and the build takes the place it had.
        hands.startPrimary();
        Assert.True(Equipment.busy);
        // The new view would meet the ground at (1, 5, 1), so a build that followed the view would
        // fail the comparison with spot.
        eye.Transform.Rotation = VectorMath.LookRotation(new Vector3(1f, -1.7f, 1f));
        Host.StepFrame();
        hands.tick();
        var crate = Assert.Single(SpawnBarricades.allRecords());
        Assert.Equal(spot, crate.position);
        // The crate was the only unit in its cell, so building it empties the cell and leaves
        // nothing in hand.
        Assert.True(bag.items[0, 0].isEmpty);
        Assert.Null(Equipment.useable);
    }

    [Fact]
    public void A_build_takes_its_unit_out_on_the_master_and_a_door_must_name_its_builder()
    {
        var client = OfflineRoom();
        // A door's owner text is checked against this entry for the asking player: both the id
        // "me-id" and the clan "clan" must agree.
        NetworkUserList.users.Add(new NetworkUser("Me", "", "clan", "me-id", 0, client.LocalPlayer));
        new GameObject("store").AddComponent<SpawnBarricades>().onReady();
        var avatar = new GameObject("avatar");
        var bag = avatar.AddComponent<Inventory>();
        bag.resize(4, 1, 50_000);
        bag.items[0, 0] = new ItemStack(16001, 2, "");
        bag.items[1, 0] = new ItemStack(14021, 1, "");
        var hands = avatar.AddComponent<Barricade>();

        // Four asks that must be refused, checked together afterwards: no record may appear and
        // the stack of two must stay whole, so a refusal has to come before the unit is taken.
        hands.askBuild(0, 0, Here, Vector3.Zero, "someone_clan_f_");
        hands.askBuild(0, 0, Here, Vector3.Zero, "me-id__f_");        // the clan is part of the owner too
        hands.askBuild(1, 0, Here, Vector3.Zero, "");                 // food is no barricade
        hands.askBuild(3, 0, Here, Vector3.Zero, "");                 // an empty cell
        Assert.Empty(SpawnBarricades.allRecords());
        Assert.Equal(2, bag.items[0, 0].getAmount());

        // The owner part agrees, so the door is built and the stack goes from 2 to 1. The "t" sent
        // at the end is stored as "f".
        hands.askBuild(0, 0, Here, new Vector3(0, 90, 0), "me-id_clan_t_");
        var door = Assert.Single(SpawnBarricades.allRecords());
        Assert.Equal((16001, "me-id_clan_f_", 600), (door.id, door.state, door.health));   // it starts closed whatever was sent
        Assert.Equal(1, bag.items[0, 0].getAmount());
    }

    [Fact]
    public void Nothing_is_built_taken_or_saved_at_a_place_that_is_no_number()
    {
        ServerConfig.map = 1;
        var client = OfflineRoom();
        NetworkUserList.users.Add(new NetworkUser("Me", "", "", "me-id", 0, client.LocalPlayer));
        new GameObject("store").AddComponent<SpawnBarricades>().onReady();
        var avatar = new GameObject("avatar");
        var bag = avatar.AddComponent<Inventory>();
        bag.resize(4, 1, 50_000);
        bag.items[0, 0] = new ItemStack(16019, 2, "");
        var hands = avatar.AddComponent<Barricade>();
        // Comparisons with NaN come out false, so a record kept at such a place could not be found
        // again by its position.
        var nowhere = new Vector3(float.NaN, float.NaN, float.NaN);

        hands.askBuild(0, 0, nowhere, Vector3.Zero, "");
        hands.askBuild(0, 0, Here, new Vector3(0f, float.PositiveInfinity, 0f), "");
        // This call goes to the store directly, without askBuild, so the store has to refuse the
        // place itself.
        Assert.Null(SpawnBarricades.placeBarricade(16019, nowhere, Vector3.Zero, ""));
        Assert.Empty(SpawnBarricades.allRecords());
        Assert.Equal(2, bag.items[0, 0].getAmount());

        // A record that got to no place anyway is left out of the save, and its neighbours still save.
        var good = new BarricadeRecord(16000, 200, "", Here, Vector3.Zero);
        // The bad record is written first, so a writer that gave up on meeting it would lose the
        // good one and fail the comparison.
        var bad = new BarricadeRecord(16019, 300, "", nowhere, Vector3.Zero);
        Assert.Equal(BarricadeSave.write([good]), BarricadeSave.write([bad, good]));
        Assert.Contains(LogLines, l => l.Message.Contains("not saved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_held_barricade_whose_place_went_bad_during_the_use_builds_nothing_and_says_why()
    {
        var (hands, bag, eye) = CrateInHandOverGround();
        eye.Transform.Rotation = VectorMath.LookRotation(new Vector3(0f, -1.7f, 3f));
        hands.tick();
        hands.startPrimary();
        Assert.True(Equipment.busy);

        // The place goes bad while the hand moves (the world takes no pose that is no number, so it is told so).
        hands.ghost!.bad();
        // The use began with a valid place, so only a second look at the verdict when it ends can
        // stop the build. Giving up must also clear busy and keep the unit, or the player would be
        // stuck with his hands full or lose the crate.
        Host.StepFrame();
        hands.tick();
        Assert.Empty(SpawnBarricades.allRecords());
        Assert.Equal(1, bag.items[0, 0].getAmount());
        Assert.False(Equipment.busy);
        Assert.Equal("Cannot Reach", Interact.hint);
    }

    // ---- the store on the master ---------------------------------------------------------------------------------

    private static readonly Vector3 Here = new(10f, 3f, 20f);

    [Fact]
    public void Damage_that_leaves_exactly_no_health_breaks_the_barricade_and_a_crate_spills_what_it_held()
    {
        OfflineRoom();
        new GameObject("store").AddComponent<SpawnBarricades>().onReady();
        // A fresh crate has 300 health, so 299 leaves 1 and damage returns false; the last point
        // brings it to 0 and returns true. True means that this hit broke it.
        var crate = SpawnBarricades.placeBarricade(16019, Here, Vector3.Zero, "")!;
        var grid = CrateStore.emptyGrid(16019);
        grid[1, 0] = new ItemStack(13000, 3, "");   // a stack: three separate items
        grid[0, 1] = new ItemStack(10000, 12, "");  // a magazine: one item with its rounds
        CrateStore.store(crate, grid);
        Assert.NotNull(SpawnBarricades.findObject(Here));

        Assert.False(SpawnBarricades.damage(Here, 299));
        Assert.Equal(1, crate.health);
        Assert.True(SpawnBarricades.damage(Here, 1));
        Assert.Null(SpawnBarricades.findRecord(Here));
        // The record is gone as soon as damage returns; the object is looked for only after a
        // frame has passed.
        Host.StepFrame();
        Assert.Null(SpawnBarricades.findObject(Here));
        // Sorted by id and then amount, so the check does not depend on the order in which the
        // items were dropped.
        var dropped = SpawnItems.getItems(Here, 3f).Select(i => (i.getId(), i.getAmount())).OrderBy(i => i).ToArray();
        Assert.Equal([(10000, 12), (13000, 1), (13000, 1), (13000, 1)], dropped);

        // Nothing stands there now: more damage and a removal do nothing.
        Assert.False(SpawnBarricades.damage(Here, 50));
        SpawnBarricades.remove(Here);
    }

    [Fact]
    public void The_world_save_keeps_each_region_and_a_region_emptied_since_the_load_clears_its_save()
    {
        ServerConfig.map = 1;
        OfflineRoom();
        new GameObject("store").AddComponent<SpawnBarricades>().onReady();
        // Far enough from Here to lie in another region, so this one can be emptied while the
        // other keeps its barricades.
        var far = new Vector3(-700f, 1f, 600f);
        SpawnBarricades.placeBarricade(16000, Here, new Vector3(0, 45, 0), "");
        SpawnBarricades.placeBarricade(16011, Here + Vector3.UnitX, Vector3.Zero, "me");
        SpawnBarricades.placeBarricade(16022, far, Vector3.Zero, "f");
        saveAll();

        // Stands in for a restart: the records in memory are forgotten, and whatever the new store
        // holds after onReady() was read from the save.
        SpawnBarricades.resetStatics();
        new GameObject("store").AddComponent<SpawnBarricades>().onReady();
        Assert.Equal(3, SpawnBarricades.allRecords().Count());
        Assert.Equal("me", SpawnBarricades.findRecord(Here + Vector3.UnitX)!.state);
        Assert.Equal(45f, SpawnBarricades.findRecord(Here)!.rotation.Y);
        Assert.Equal("me", SpawnPlayers.findBed("me")?.state);

        // The emptied region must be saved as an empty text. If saving skipped regions without
        // barricades, the old text would remain and the removed one would return with the next
        // load.
        SpawnBarricades.remove(far);
        saveAll();
        SpawnBarricades.resetStatics();
        new GameObject("store").AddComponent<SpawnBarricades>().onReady();
        Assert.Equal(2, SpawnBarricades.allRecords().Count());
        var region = NetworkRegions.getRegion(far);
        Assert.Equal("", SaveStorage.loadBarricades(region.x, region.y));
    }

    private static void saveAll()
    {
        // Walks the whole grid, bare regions included, because each region has its own save and an
        // emptied one is only cleared by being saved again.
        for (int x = 0; x < NetworkRegions.REGION_X; x++)
            for (int y = 0; y < NetworkRegions.REGION_Y; y++) SpawnBarricades.save(x, y);
    }

    [Fact]
    public void Lookups_find_the_first_of_two_barricades_at_one_place_and_only_within_the_centres_region()
    {
        OfflineRoom();
        new GameObject("store").AddComponent<SpawnBarricades>().onReady();
        var first = SpawnBarricades.placeBarricade(16000, Here, Vector3.Zero, "");
        // Floats near 10 lie about 0.00000095 apart, so these offsets move x by one and two steps.
        // No two of the positions are equal: the lookup has to match by closeness, and then return
        // the barricade placed first.
        SpawnBarricades.placeBarricade(16018, Here + new Vector3(0.000001f, 0, 0), Vector3.Zero, "");
        Assert.Same(first, SpawnBarricades.findRecord(Here + new Vector3(0.000002f, 0, 0)));
        Assert.Equal(2, SpawnBarricades.getBarricades(Here, 1f).Length);
        // A region edge lies at x = 0: a barricade just over it is not found from this side.
        SpawnBarricades.placeBarricade(16000, new Vector3(0.1f, 3f, 20f), Vector3.Zero, "");
        // The two points are only 0.2 m apart, well inside the radius of 1, so it is the region
        // and not the distance that leaves the barricade out.
        Assert.Empty(SpawnBarricades.getBarricades(new Vector3(-0.1f, 3f, 20f), 1f));
        Assert.True(BarricadeRegion.isNearRegion(4, 0) && !BarricadeRegion.isNearRegion(5, 0) && BarricadeRegion.isNearRegion(-4, 0));
    }

    [Fact]
    public void A_region_that_stays_bare_is_asked_again_at_doubling_waits_and_then_left_until_the_next_region_change()
    {
        // Each wait carries an extra 0.01 s, and time moves in steps of 0.25. After the ask at 0.5
        // the next is due at 1.51 and so falls at 1.75; two seconds on, 3.76 becomes 4, and 4 s
        // later 8.01 becomes 8.25.
        var region = new BarricadeRegion();
        var asked = new List<float>();
        for (float t = 0.5f; t < 120f; t += 0.25f)
            if (region.askNow(t, out _)) asked.Add(t);
        // The first ask, then five more after 1, 2, 4, 8 and 16 s: an ask the master refused is not the last word.
        Assert.Equal([0.5f, 1.75f, 4f, 8.25f, 16.5f, 32.75f], asked);
        // After six asks the region gives up, and float.MaxValue as the next time tells the caller
        // that no later moment will do.
        Assert.False(region.askNow(500f, out float later));
        Assert.Equal(float.MaxValue, later);

        // A new region: the next ask waits only for the last one's second.
        region.asks = 0;
        Assert.True(region.askNow(500f, out _));
        // The ask at 500 started the waits afresh at one second, so the next is due at 501.01 and
        // half a second is too soon.
        Assert.False(region.askNow(500.5f, out later));
        Assert.Equal(501.01f, later, 3);
    }
}
