using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Tests;

/// <summary>
/// What a reported shot or stab does on the master: by the limb and the mode's column, through the victim's clothes,
/// ten times over with the slug, and scaled down for vehicles and barricades.
/// </summary>
public class CombatDamageTests : HeldAvatarTestBase
{
    private const int REVOLVER = 7001, SHOTGUN = 7002, SLUG = 25002, BUCKSHOT = 25000;

    public CombatDamageTests() : base(5, 2, 50000) => ServerConfig.pvp = true;

    private Gun Hold(int id, string state)
    {
        bag.items[0, 0] = new ItemStack(id, 1, state);
        Equipment.lastEquipAttempt = float.MinValue;
        Equipment.equip(0, 0);
        Seconds(Viewmodel.length("equip") + 0.1f);
        return Assert.IsType<Gun>(Equipment.useable);
    }

    public static TheoryData<int, int, int, int, int, int, int, int> Hits => new()
    {
        // mode, limb, shirt, vest, hat, pants, ammunition -> health lost (revolver 34, shotgun 20)
        { 0, 5, -1, -1, -1, -1, 10001, 20 },      // 34 x 0.6
        { 0, 5, 7, 3001, -1, -1, 10001, 13 },     // and x 0.8 (shirt) x 0.8 (vest)
        { 2, 5, -1, -1, -1, -1, 10001, 32 },      // Hardcore's column: 34 x 0.95
        { 0, 4, -1, -1, 3, -1, 10001, 33 },       // 34 x 1.05 x 0.95 (hat)
        { 2, 0, -1, -1, -1, 4003, 10001, 8 },     // 34 x 0.25 x 0.95 (pants)
        { 0, 3, 3000, 3001, 3, 4003, 10001, 8 },  // 34 x 0.3 x 0.85: the shoulder takes only the shirt
        { 0, 0, -1, -1, -1, -1, SLUG, 20 },       // 20 x 0.1 x 10
        { 0, 2, -1, -1, -1, -1, BUCKSHOT, 2 },    // 20 x 0.1, a pellet of twelve
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_gun_hit_hurts_by_the_limb_the_mode_and_the_clothes_and_the_slug_ten_times(int mode, int limb, int shirt, int vest, int hat, int pants, int ammunition, int lost)
    {
        ServerConfig.mode = mode;
        int gun = ammunition / 1000 == 25 ? SHOTGUN : REVOLVER;
        var shots = Hold(gun, $"6_{ammunition}_-1_-1_-1_1_y_");
        var (victim, user) = Victim(5f);
        var worn = victim.GetComponent<Clothes>()!;
        (worn.shirt, worn.vest, worn.hat, worn.pants) = (shirt, vest, hat, pants);
        shots.shootPlayer(0, 0, user.id, limb);
        Assert.Equal(100 - lost, victim.health);
    }

    [Theory]
    // mode, limb -> a zombie's health lost to a revolver's 34: the creatures' columns, Hardcore's the lower
    [InlineData(0, 4, 52)]   // 34 x 1.55
    [InlineData(2, 4, 34)]   // 34 x 1.0
    [InlineData(3, 5, 20)]   // 34 x 0.6
    [InlineData(2, 5, 17)]   // 34 x 0.5
    [InlineData(1, 1, 13)]   // 34 x 0.4
    [InlineData(2, 0, 3)]    // 34 x 0.1
    [InlineData(2, -1, 34)]  // no limb: the whole shot
    public void A_shot_creature_is_hurt_by_its_limb_in_the_creatures_column_of_the_mode(int mode, int limb, int lost)
    {
        ServerConfig.mode = mode;
        var shots = Hold(REVOLVER, "6_10001_-1_-1_-1_1_y_");
        var zombie = ((GameObject)NetworkManager.client.Instantiate("Prefabs/Game/civilianZombie_0", avatar.Transform.Position + new Vector3(5, 0, 0), Quaternion.Identity)!.Root!).GetComponent<Zombie>()!;
        Seconds(0.05f);
        int health = zombie.health;
        shots.shootAnimal(0, 0, zombie.view!.ViewId, limb);
        Assert.Equal(health - lost, zombie.health);
    }

    [Theory]
    [InlineData(BUCKSHOT, 8, 10)]   // 20 x 0.4 and 20 x 0.5
    [InlineData(SLUG, 80, 100)]     // ten times that
    public void Vehicles_take_four_tenths_and_barricades_half_of_a_shot(int ammunition, int vehicleLost, int barricadeLost)
    {
        var shots = Hold(SHOTGUN, $"6_{ammunition}_-1_-1_-1_1_y_");
        new GameObject("barricades").AddComponent<SpawnBarricades>().onReady();
        var at = avatar.Transform.Position + new Vector3(4, 0, 0);
        var wall = SpawnBarricades.placeBarricade(16019, at, Vector3.Zero, "")!;
        int wallHealth = wall.health;
        var car = ((GameObject)NetworkManager.client.Instantiate("Prefabs/Vehicles/car_0", at + new Vector3(0, 0, 6), Quaternion.Identity)!.Root!).GetComponent<Vehicle>()!;
        Seconds(0.05f);
        int carHealth = car.health;
        shots.shootVehicle(0, 0, car.netView!.ViewId);
        shots.shootBarricade(0, 0, at);
        Assert.Equal(carHealth - vehicleLost, car.health);
        Assert.Equal(wallHealth - barricadeLost, SpawnBarricades.findRecord(at)?.health ?? 0);
    }

    [Theory]
    // limb, the stabber's warrior skill, the victim's, vest -> health lost
    [InlineData(5, 0f, 0f, -1, 30)]      // 0.6 x 50
    [InlineData(5, 1f, 0f, 3001, 33)]    // x 1.4 x 0.8
    [InlineData(4, 0.5f, 1f, -1, 37)]    // 1.05 x 50 x 1.2 x 0.6
    public void A_bayonet_stabs_by_the_limb_and_both_fighters_skill_and_only_within_five_metres(int limb, float mine, float theirs, int vest, int lost)
    {
        var shots = Hold(REVOLVER, "6_10001_-1_11005_-1_1_y_");
        var (victim, user) = Victim(4.9f);
        victim.GetComponent<Clothes>()!.vest = vest;
        Player.skills!.skills[Skills.WARRIOR].setLevel((int)(mine * Player.skills.skills[Skills.WARRIOR].maxLevel));
        var theirSkills = victim.GetComponent<Skills>()!;
        theirSkills.skills[Skills.WARRIOR].setLevel((int)(theirs * theirSkills.skills[Skills.WARRIOR].maxLevel));
        shots.stabPlayer(user.id, limb);
        Assert.Equal(100 - lost, victim.health);

        var (far, farUser) = Victim(5f);
        shots.stabPlayer(farUser.id, limb);
        Assert.Equal(100, far.health);
    }
}
