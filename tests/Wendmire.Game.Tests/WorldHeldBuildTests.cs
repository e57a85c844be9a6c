using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Tests;

/// <summary>
/// Building from a stack in the hands of the master's own player: the master takes the unit out as it builds, and
/// what is left of the stack comes up in the hands again.
/// </summary>
public class WorldHeldBuildTests : HeldAvatarTestBase
{
    public WorldHeldBuildTests() : base(4, 1, 50_000)
    {
        new GameObject("barricades").AddComponent<SpawnBarricades>().onReady();
        new GameObject("structures").AddComponent<SpawnStructures>().onReady();
        // Open grass under the avatar, above the sea, which the foundation and the seed both take.
        var ground = new GameObject(Content.LevelNames.GROUND);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        ground.Transform.Position = new Vector3(0f, 999.5f, 0f);
        Physics.SyncTransforms();
        var camera = Camera.Main!.Transform;
        camera.GetComponent<Look>()!.Enabled = false;
        camera.Rotation = VectorMath.LookRotation(Vector3.Normalize(new Vector3(0f, -1.6f, 3f)));
    }

    public static TheoryData<int, Type> Tools => new()
    {
        { 16019, typeof(Barricade) },   // a crate
        { 22000, typeof(Plant) },       // a seed
        { 17000, typeof(Structure) },   // a foundation
    };

    [Theory]
    [MemberData(nameof(Tools))]
    public void Building_from_a_stack_of_two_leaves_the_last_one_in_hand(int id, Type tool)
    {
        bag.items[0, 0] = new ItemStack(id, 2, "");
        bag.weight += Inventory.cellWeight(id, 2);
        Equipment.lastEquipAttempt = float.MinValue;
        Equipment.equip(0, 0);
        Seconds(Viewmodel.length("equip") + 0.2f);
        Assert.IsType(tool, Equipment.useable);

        Equipment.useable!.startPrimary();
        Assert.True(Equipment.busy, Interact.hint);
        Seconds(Viewmodel.length("use") + 0.2f);

        int built = SpawnBarricades.allRecords().Count() + SpawnStructures.structures.Count;
        Assert.Equal(1, built);
        Assert.Equal(1, bag.items[0, 0].getAmount());
        Assert.Equal((id, new GridPoint(0, 0)), (Equipment.id, Equipment.equipped));
        Assert.IsType(tool, Equipment.useable);
    }
}
