using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>
/// How a held item sits in the first-person hands: both hands on it where it takes two, the free arm coming up
/// from below the view rather than across it, a gun raised to the eye lying along the line of sight, and what is
/// carried to be built kept below the crosshair.
/// </summary>
public class ItemsHeldPoseTests : HeldAvatarTestBase
{
    private const int RIFLE = 7000, PISTOL = 7001, AXE = 8000, COT = 16012, GENERATOR = 16007;

    public ItemsHeldPoseTests() : base(5, 2, 50000) { }

    private Camera Eye => Look.view ?? Camera.Main!;

    private GameObject Hold(int id)
    {
        Movement.isGrounded = true;
        bag.items[0, 0] = new ItemStack(id, 1, ItemStates.getDefaultState(id));
        Equipment.lastEquipAttempt = float.MinValue;
        Equipment.equip(0, 0);
        Seconds(Viewmodel.length("equip") + 0.3f);
        return Equipment.model!;
    }

    private static Transform Arm(string path) => Viewmodel.model!.Transform.Find(path)!;

    [Theory]
    [InlineData(RIFLE, false)]
    [InlineData(RIFLE, true)]
    [InlineData(PISTOL, false)]
    [InlineData(AXE, false)]
    [InlineData(COT, false)]
    [InlineData(GENERATOR, false)]
    public void The_free_hand_holds_the_item_and_its_arm_comes_up_from_below_the_view(int id, bool aimed)
    {
        var item = Hold(id);
        if (aimed)
        {
            Equipment.useable!.startSecondary();
            Seconds(Viewmodel.length("startAim") + 0.5f);
            Assert.True(Gun.aiming);
        }
        var second = item.Transform.Find(HeldModels.MODEL + "/" + Viewmodel.SUPPORT);
        Assert.NotNull(second);
        var left = Arm(AvatarBones.VIEW_LEFT);
        var palm = left.Find(AvatarBody.GRIP)!;
        Assert.InRange(Vector3.Distance(palm.Position, second!.Position), 0f, 0.01f);
        // The forearm's near end is low in the view and not at the eye: an arm stretched across the picture starts
        // at its side, close enough to fill it.
        var elbow = Eye.WorldToViewportPoint(left.Position);
        Assert.True(elbow.Y > 0.6f && elbow.Z > 0.3f, $"the free elbow shows at {elbow}");
    }

    [Fact]
    public void A_gun_raised_to_the_eye_lies_along_the_line_of_sight_and_lowered_points_a_little_in_again()
    {
        var gun = Hold(RIFLE);
        float Off() => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(gun.Transform.Forward), Eye.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
        float hip = Off();
        Assert.True(hip is > 3f and < 15f, $"at the hip the gun is {hip} degrees off the view, aiming {Gun.aiming}, arm {Arm(AvatarBones.VIEW_RIGHT).LocalEulerAngles}");
        Equipment.useable!.startSecondary();
        Seconds(Viewmodel.AIM_TURN + 0.5f);
        Assert.InRange(Off(), 0f, 1f);
        if (InputSettings.aimToggle) Equipment.useable!.startSecondary();
        else Equipment.useable!.stopSecondary();
        Seconds(Viewmodel.AIM_TURN + 0.5f);
        Assert.False(Gun.aiming);
        Assert.InRange(Off(), hip - 0.5f, hip + 0.5f);
    }

    [Theory]
    [InlineData(COT)]
    [InlineData(GENERATOR)]
    public void Something_carried_to_be_built_stays_below_the_crosshair(int id)
    {
        var item = Hold(id);
        var r = item.Transform.Find(HeldModels.MODEL)!.GetComponent<MeshRenderer>()!;
        var b = r.Mesh!.Bounds;
        var top = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            top = MathF.Min(top, Eye.WorldToViewportPoint(r.Transform.TransformPoint(corner)).Y);
        }
        Assert.True(top > 0.55f, $"its top shows at {top} of the view's height");
    }

    [Fact]
    public void A_one_handed_item_frees_the_other_arm_back_to_its_rest()
    {
        Hold(AXE);
        var left = Arm(AvatarBones.VIEW_LEFT);
        Assert.NotEqual(AvatarClips.viewArmRest(-1), left.LocalPosition);
        bag.items[1, 0] = new ItemStack(14021, 1, "");
        Equipment.lastEquipAttempt = float.MinValue;
        Equipment.equip(1, 0);
        Seconds(Viewmodel.length("equip") + 0.3f);
        Assert.Equal(AvatarClips.viewArmRest(-1), left.LocalPosition);
    }
}

/// <summary>An item in hand for one game only: taken from the bag or lent into it, left out of the save, refused in one line.</summary>
public class ItemsLentTests : HeldAvatarTestBase
{
    private const int AXE = 8000, FOOD = 14021;

    public ItemsLentTests() : base(2, 1, 50000) { }

    private string Saved => bag.serialize();

    [Fact]
    public void A_lent_item_is_in_hand_but_not_in_the_save()
    {
        Assert.Null(Equipment.holdLent(bag, AXE));
        Assert.Equal(new GridPoint(0, 0), Equipment.equipped);
        Assert.Equal(AXE, bag.items[0, 0].getId());
        Assert.DoesNotContain($"{AXE}:", Saved);
    }

    [Fact]
    public void One_of_the_player_s_own_is_held_as_it_is_and_kept_in_the_save()
    {
        bag.items[1, 0] = new ItemStack(AXE, 1, "");
        Assert.Null(Equipment.holdLent(bag, AXE));
        Assert.Equal(new GridPoint(1, 0), Equipment.equipped);
        Assert.Empty(bag.lent);
        Assert.Contains($"{AXE}:1:", Saved);
    }

    [Theory]
    [InlineData(AXE, "Cannot hold item 8000: the inventory has no free cell for it.")]
    [InlineData(99999, "Cannot hold item 99999: there is no such item.")]
    [InlineData(9001, "Cannot hold item 9001: it is not taken in hand.")]
    public void What_cannot_be_held_is_refused_in_one_line_and_the_bag_is_left_as_it_was(int id, string line)
    {
        bag.items[0, 0] = new ItemStack(FOOD, 1, "");
        bag.items[1, 0] = new ItemStack(FOOD, 1, "");
        string before = Saved;
        Assert.Equal(line, Equipment.holdLent(bag, id));
        Assert.Equal(before, Saved);
        Assert.Equal(GridPoint.Invalid, Equipment.equipped);
        Assert.Empty(bag.lent);
    }
}

/// <summary>A build click made while the piece is still being taken in hand.</summary>
public class ItemsBuildClickTests : HeldAvatarTestBase
{
    public ItemsBuildClickTests() : base(2, 1, 50000) { }

    [Theory]
    [InlineData(16019)]
    [InlineData(17000)]
    public void A_click_while_the_piece_comes_up_is_answered_once_it_is_in_hand(int id)
    {
        InputButtons.touchInput = true;
        bag.items[0, 0] = new ItemStack(id, 1, "");
        Equipment.lastEquipAttempt = float.MinValue;
        Equipment.equip(0, 0);
        Seconds(0.1f);
        Assert.False(Equipment.setup);
        HUDGame.lastError = float.MaxValue;
        InputButtons.pressButton(InputSettings.shoot);
        Seconds(Viewmodel.length("equip") + 0.3f);
        Assert.True(Equipment.setup);
        // Nothing stands before the eye up here, so the answer is the refusal that says why.
        Assert.NotEqual(float.MaxValue, HUDGame.lastError);
        Assert.False(Equipment.buildAsked);
    }
}
