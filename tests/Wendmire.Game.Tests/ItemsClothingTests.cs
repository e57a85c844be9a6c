/*
 * Tests clothing from three sides: how a Character attaches models and paints its texture, how
 * Clothes saves, loads, receives and drops garments, and how Equipment on the master judges a
 * client's claim about its hands. The constructor opens an offline room and registers the
 * templates, which the dressed body test needs for its corpse. The other tests build bare objects
 * holding just the components they use. Garments are item ids, with -1 for none, and an id is
 * accepted only in the slot of its own kind.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game.Tests;

/// <summary>The dressed body, the clothes' save text and wire checks, and the master's check of what a client holds.</summary>
public class ItemsClothingTests : SessionTestBase
{
    public ItemsClothingTests()
    {
        OfflineRoom();
        // Body() loads the corpse template through Resources, so the templates have to be
        // registered before a test asks for one.
        GamePrefabs.registerAll(Host.Runtime.Resources);
    }

    /// <summary>
    /// Gives an undressed figure to work on: the caller sets ids on the returned Character and then
    /// calls wear() to make them visible.
    /// </summary>
    private static Character Body()
    {
        var corpse = EngineObject.Instantiate(Resources.Load<Prefab>(SpawnPlayers.CORPSE)!, Vector3.Zero, Quaternion.Identity);
        return corpse.GetComponent<Character>()!;
    }

    /// <summary>
    /// Climbs from the object's parent and puts each name in front, leaving out both the object and
    /// the root. The result has the form of the AvatarBones paths, such as parent/child, and is
    /// empty for a direct child of the root.
    /// </summary>
    private static string PathOf(GameObject go, Transform root)
    {
        var names = new List<string>();
        for (var t = go.Transform.Parent; t is not null && t != root; t = t.Parent) names.Insert(0, t.Name);
        return string.Join("/", names);
    }

    [Fact]
    public void A_dressed_body_carries_one_of_each_model_where_it_belongs_and_a_painted_texture()
    {
        var body = Body();
        (body.face, body.shirt, body.pants, body.hat, body.hair, body.backpack, body.vest, body.item, body.skinColor, body.hairColor) =
            (6005, 4003, 5003, 2, 1006, 2004, 3001, 7004, 2, 4);
        body.wear();
        // Worn twice on purpose: the second call has to replace the first one's models. A doubled
        // model would make ToDictionary below throw on the repeated name.
        body.wear();
        var figure = body.Transform.Find(AvatarBody.CHARACTER)!;
        var worn = body.attached.ToDictionary(g => g.Name, g => PathOf(g, figure));
        Assert.Equal(new Dictionary<string, string>
        {
            ["modelHat"] = AvatarBones.NECK,
            ["modelHair"] = AvatarBones.NECK,   // long hair shows under a hat that hides only short hair
            ["modelBackpack"] = AvatarBones.SPINE,
            ["modelVest"] = AvatarBones.SPINE,
            ["modelItem"] = AvatarBones.LEFT_HAND, // the bow sits in the left hand
        }, worn);
        Host.StepFrame();
        // Counts in the hierarchy itself, inactive objects included, so a model dropped from the
        // attached list but left on the body is found too. The length test skips an object named
        // just "model".
        Assert.Equal(5, figure.GetComponentsInChildren<Transform>(true).Count(t => t.Name.StartsWith("model", StringComparison.Ordinal) && t.Name.Length > 5));

        var t = body.texture!;
        var skin = SkinColors.getColor(2).ToColor32();
        var face = Resources.Load<Texture2D>(BodyTexture.FACES + "6005")!;
        var shirt = Resources.Load<Texture2D>(BodyTexture.SHIRTS + "4003")!;
        var pants = Resources.Load<Texture2D>(BodyTexture.PANTS + "5003")!;
        // Shirt and pants are painted at the same coordinates as in their own textures. The face
        // is smaller and is shifted by FACE_X and FACE_Y.
        Assert.Equal(shirt.GetPixel(3, 40), t.GetPixel(3, 40));
        Assert.Equal(pants.GetPixel(50, 10), t.GetPixel(50, 10));
        // The face's white shows the skin beneath; its features are painted.
        Assert.True(BodyTexture.isWhite(face.GetPixel(0, 15)));
        Assert.Equal(skin, t.GetPixel(BodyTexture.FACE_X, BodyTexture.FACE_Y + 15));
        // Finds the first painted pixel of the face, column by column, so the test needs no fixed
        // feature position. First() throws if the face is wholly white.
        var (fx, fy) = (from x in Enumerable.Range(0, BodyTexture.FACE_SIZE) from y in Enumerable.Range(0, BodyTexture.FACE_SIZE)
                        where !BodyTexture.isWhite(face.GetPixel(x, y)) select (x, y)).First();
        Assert.Equal(face.GetPixel(fx, fy), t.GetPixel(BodyTexture.FACE_X + fx, BodyTexture.FACE_Y + fy));

        // Undressed, the models go and the body is skin wherever no face feature is.
        (body.shirt, body.pants, body.hat, body.hair, body.backpack, body.vest, body.item) = (-1, -1, -1, -1, -1, -1, -1);
        // The face id stays set, so this pixel is chosen outside it: (3, 40) showed the shirt
        // before and must now show skin. The texture is read from the body again because t was
        // taken before this call.
        body.wear();
        Assert.Empty(body.attached);
        Assert.Equal(skin, body.texture!.GetPixel(3, 40));
    }

    /// <summary>
    /// Hiding depends on the pair, not on the hat alone: hat 2 hides hair 1001 but not 1006, while
    /// hat 11 hides 1006. With hat -1 there is nothing to hide it.
    /// </summary>
    [Theory]
    // hat, hair -> shows
    [InlineData(-1, 1001, true)]
    [InlineData(2, 1001, false)]
    [InlineData(2, 1006, true)]
    [InlineData(11, 1006, false)]
    [InlineData(0, 1001, true)]
    [InlineData(10, 1006, true)]
    public void Hats_hide_the_hair_they_cover(int hat, int hair, bool shows) => Assert.Equal(shows, Character.hairShows(hat, hair));

    /// <summary>
    /// The order is shirt, pants, hat, backpack, vest, each closed by a semicolon. In the last row
    /// 5003 is pants in the shirt's place and 2004 a backpack in the vest's, so both become -1,
    /// while the text keeps its five places.
    /// </summary>
    [Theory]
    [InlineData("4003;5003;2;2004;3001;", "4003;5003;2;2004;3001;")]
    [InlineData("-1;-1;-1;-1;-1;", "-1;-1;-1;-1;-1;")]
    // garments of the wrong kind or no item at all are left off
    [InlineData("5003;4003;7000;99999;2004;", "-1;-1;-1;-1;-1;")]
    public void The_clothes_text_keeps_the_five_garments(string text, string saved)
    {
        var clothes = new GameObject("avatar").AddComponent<Clothes>();
        clothes.loadAllClothingFromSerial(text);
        Assert.Equal(saved, clothes.serialClothes());
    }

    /// <summary>
    /// In the gold row the hat is 0, a real item id, so only -1 may be read as an empty slot.
    /// </summary>
    [Theory]
    [InlineData(0, "-1;-1;-1;-1;-1;")]
    [InlineData(Clothes.GOLD, "4000;5000;0;-1;-1;")]
    public void A_new_character_wears_the_outfit_of_gold_mode_only(int mode, string saved)
    {
        ServerConfig.mode = mode;
        var clothes = new GameObject("avatar").AddComponent<Clothes>();
        clothes.loadAllClothingFromSerial("");
        Assert.Equal(saved, clothes.serialClothes());
        var life = clothes.GameObject.AddComponent<Life>();
        // Life joins the object only now, so the save above ran without one. Once it says dead,
        // the save is an empty text and not five times -1, even for the gold outfit.
        life.dead = true;
        Assert.Equal("", clothes.serialClothes());
    }

    [Fact]
    public void The_masters_own_ask_for_all_clothes_is_answered_on_the_master()
    {
        // Called again after the constructor for the client it returns, whose own player is both
        // the one asking and the sender of the call.
        var client = OfflineRoom();
        var clothes = new GameObject("avatar").AddComponent<Clothes>();
        var body = new GameObject("body").AddComponent<Character>();
        clothes.character = body;
        clothes.shirt = 4003;
        clothes.hat = 5;
        clothes.askAllClothes(client.LocalPlayer, new RemoteCallInfo(client.LocalPlayer, null!, 0));
        // The ids were set on the Clothes, and the body must have them after the ask: the master
        // gets its answer although no other machine takes part.
        Assert.Equal((4003, 5), (body.shirt, body.hat));
    }

    [Fact]
    public void Looks_from_the_wire_are_clamped_to_their_tables()
    {
        var clothes = new GameObject("avatar").AddComponent<Clothes>();
        // Wrong ids fall back by slot: face 1234 becomes the default face, while the shirt id
        // given as pants, hair 999 and item -7 become -1. Colours are indexes and go to the
        // nearest end: skin 500 to the last, hair colour -3 to 0.
        clothes.tellAllClothes(1234, 4003, 4003, 5, 999, 2004, 3001, -7, "", 500, -3, true);
        Assert.Equal((PlayerSettings.DEFAULT_FACE, 4003, -1, 5, -1, 2004, 3001, -1), (clothes.face, clothes.shirt, clothes.pants, clothes.hat, clothes.hair, clothes.backpack, clothes.vest, clothes.item));
        Assert.Equal((SkinColors.colors.Length - 1, 0), (clothes.skinColor, clothes.hairColor));
        // Carries only face, hair and the two colours. The colour limits are tried at the opposite
        // ends this time: skin -1 gives 0 and hair colour 99 the last one.
        clothes.tellAllCustom(6013, 1012, -1, 99, false);
        Assert.Equal((6013, 1012, 0, HairColors.colors.Length - 1), (clothes.face, clothes.hair, clothes.skinColor, clothes.hairColor));
    }

    [Fact]
    public void Death_drops_every_garment_and_leaves_the_body_bare()
    {
        var clothes = new GameObject("avatar").AddComponent<Clothes>();
        clothes.loadAllClothingFromSerial("4003;5003;2;2004;3001;");
        clothes.drop();
        Assert.Equal("-1;-1;-1;-1;-1;", clothes.serialClothes());
        // Gathers the items of the whole region grid, so the test does not depend on which region
        // the drop lands in. Ids are sorted because the drop order does not matter, and the exact
        // comparison also catches a garment dropped twice.
        var ground = Enumerable.Range(0, NetworkRegions.REGION_X).SelectMany(x => Enumerable.Range(0, NetworkRegions.REGION_Y).Select(y => SpawnItems.regions[x, y]))
            .SelectMany(r => r.items).Select(i => i.getId()).OrderBy(i => i);
        Assert.Equal([2, 2004, 3001, 4003, 5003], ground);
    }

    /// <summary>
    /// The bag is 4 by 1 with only 14021 in its first cell. Claiming 7000 there contradicts the
    /// cell and is kicked. The row of -1 means empty hands: it removes the Medicine without a kick,
    /// whereas (7, 0) leaves it in place.
    /// </summary>
    [Theory]
    // client's claim (x, y, id) -> kicked, behaviour the master keeps for it
    [InlineData(0, 0, 14021, false, typeof(Consumeable))]
    [InlineData(0, 0, 7000, true, typeof(Medicine))]
    [InlineData(3, 0, 14021, true, typeof(Medicine))]   // an empty cell claimed as food
    [InlineData(7, 0, 14021, false, typeof(Medicine))]  // outside the grid: no kick and no change
    [InlineData(-1, -1, -1, false, null)]
    public void The_master_checks_what_a_client_says_it_holds(int x, int y, int id, bool kicked, Type? kept)
    {
        var ann = Remote(5);
        // The user list ties the network player to the name Ann, which the kick text must use
        // instead of the object's name.
        NetworkUserList.users.Add(new NetworkUser("Ann", "", "", "ann-id", 0, ann));
        // The avatar's object still carries an old name: the kick names who sent the claim.
        var avatar = new GameObject("somebody");
        var bag = avatar.AddComponent<Inventory>();
        bag.resize(4, 1, 5000);
        bag.items[0, 0] = new ItemStack(14021, 2, "");
        // Stands for what the hands held before the claim, so a refused claim can be told from an
        // accepted one by its staying.
        avatar.AddComponent<Medicine>();
        var hands = avatar.AddComponent<Equipment>();
        // Makes Ann the owner of these hands. The field is not public and nothing here spawns the
        // avatar over the network, so the test sets it by reflection.
        typeof(Equipment).GetField("network", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(hands, ann);

        // Someone else's claim on Ann's avatar is not even read.
        hands.equipServer(0, 0, 7000, new RemoteCallInfo(Remote(6), null!, 0));
        Host.StepFrame();
        // Ann is kicked for this same claim in the second row, so an empty list shows that the
        // sender was turned away first.
        Assert.Empty(Kicks());

        hands.equipServer(x, y, id, new RemoteCallInfo(ann, null!, 0));
        Host.StepFrame();
        Assert.Equal(kicked ? ["Kicking Ann for hacking items."] : [], Kicks());
        // Read after a frame has run. Compares the exact type, and gives null when no Useable is
        // left on the avatar.
        Assert.Equal(kept, avatar.GetComponent<Useable>()?.GetType());
    }
}
