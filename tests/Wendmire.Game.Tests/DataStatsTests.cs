/*
 * Pins the combat and survival numbers: guns, sights, melee weapons, explosives, food, drink and
 * medicine. Each theory row holds one item and is compared with several single-value lookups, so a
 * row reads like a line of the game's table. Ids outside a table fix the neutral answers a caller
 * gets for the wrong kind of item. Recoil and kick-back are random, so they are compared with the
 * same draws taken from a mirror generator seeded alongside GameRandom.
 */
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

public class DataGunStatsTests
{
    /// <summary>
    /// An id that is no gun gives zeros, but a recoil factor of 1 and true for cocking, so neither
    /// of those two tells whether the id is a gun. The fire modes are separate flags: 7012 has only
    /// mode 2, and 7017 has all three. Floats are compared exactly.
    /// </summary>
    [Theory]
    // gun, damage, max distance, fire interval, spread, recoil factor, modes 0/1/2, cocks, equip type
    [InlineData(7000, 81, 400f, 0.24f, 10f, 0.5f, true, true, false, true, 0)]
    [InlineData(7002, 20, 20f, 0.6f, 30f, 0.9f, false, true, false, false, 0)]
    [InlineData(7003, 90, 300f, 0.6f, 20f, 0.5f, false, true, false, true, 1)]
    [InlineData(7004, 70, 150f, 0.2f, 10f, 0.01f, false, true, false, false, 2)]
    [InlineData(7006, 35, 100f, 0.2f, 5f, 1f, true, true, false, true, 0)]
    [InlineData(7008, 81, 400f, 0.15f, 10f, 0.5f, true, true, true, true, 0)]
    [InlineData(7009, 81, 400f, 0.15f, 15f, 0.5f, false, true, true, true, 0)]
    [InlineData(7011, 115, 400f, 0.2f, 30f, 0.01f, false, true, false, true, 1)]
    [InlineData(7012, 31, 200f, 0.1f, 10f, 0.3f, false, false, true, true, 0)]
    [InlineData(7016, 16, 15f, 0.6f, 30f, 0.9f, false, true, false, false, 1)]
    [InlineData(7017, 36, 250f, 0.08571429f, 8f, 0.3f, true, true, true, true, 0)]
    [InlineData(7018, 67, 60f, 0.2f, 15f, 0.5f, true, true, false, true, 0)]
    // not guns
    [InlineData(6999, 0, 0f, 0f, 0f, 1f, false, false, false, true, 0)]
    [InlineData(7019, 0, 0f, 0f, 0f, 1f, false, false, false, true, 0)]
    [InlineData(-1, 0, 0f, 0f, 0f, 1f, false, false, false, true, 0)]
    public void GunRows(int gun, int damage, float distance, float interval, float spread, float recoil, bool mode0,
        bool mode1, bool mode2, bool cocks, int equip)
    {
        Assert.Equal(damage, GunStats.getDamage(gun));
        Assert.Equal(distance, GunStats.getMaxDistance(gun));
        Assert.Equal(interval, GunStats.getFireInterval(gun));
        Assert.Equal(spread, GunStats.getSpreadPerShot(gun));
        Assert.Equal(recoil, GunStats.getRecoilFactor(gun));
        Assert.Equal((mode0, mode1, mode2), (GunStats.hasFireMode0(gun), GunStats.hasFireMode1(gun), GunStats.hasFireMode2(gun)));
        Assert.Equal(cocks, GunStats.needsCocking(gun));
        Assert.Equal(equip, GunStats.getEquipType(gun));
    }

    /// <summary>
    /// The search covers only the gun ids 7000 to 7018, because any other id would count as needing
    /// to be cocked. These six are also the guns with a fixed capacity in AmmoStats.
    /// </summary>
    [Fact]
    public void SixGunsNeedNoCocking() =>
        Assert.Equal([7002, 7004, 7005, 7007, 7014, 7016], Enumerable.Range(7000, 19).Where(g => !GunStats.needsCocking(g)));

    /// <summary>
    /// Some Y bounds run from high to low, as -0.3 to -0.5 for 7012. They are written in the
    /// table's order because the expected value comes from the same Range call with the same
    /// arguments.
    /// </summary>
    [Theory]
    // gun, recoil X bounds, recoil Y bounds (as the row stands: some high first), kick-back bounds
    [InlineData(7000, -0.05f, 0.05f, -0.5f, 0.5f, 15f, 18f)]
    [InlineData(7009, -0.06f, 0.06f, -0.25f, -0.1f, 17f, 20f)]
    [InlineData(7012, -0.15f, 0.15f, -0.3f, -0.5f, 6f, 9f)]
    [InlineData(7013, -0.6f, 0.6f, 5.4f, 5.6f, 33f, 36f)]
    [InlineData(7017, -0.1f, 0.1f, -0.8f, -1f, 5f, 8f)]
    public void RecoilAndKickAreFreshDrawsBetweenTheBounds(int gun, float x1, float x2, float y1, float y2, float k1, float k2)
    {
        for (int seed = 0; seed < 30; seed++)
        {
            var mirror = Draws.seeded(seed);
            // Each getter makes one draw and the mirror makes the matching one beside it. Calling
            // a getter again without a mirror draw would put the two out of step for the rest of
            // the pass.
            Assert.Equal(mirror.Range(x1, x2), GunStats.getRandomRecoilX(gun));
            Assert.Equal(mirror.Range(y1, y2), GunStats.getRandomRecoilY(gun));
            Assert.Equal(mirror.Range(k1, k2), GunStats.getRandomKickBack(gun));
        }
        Draws.seeded(5);
        // InRange needs the lower bound first, so the pair is sorted here, unlike in the exact
        // comparison above.
        for (int i = 0; i < 200; i++)
            Assert.InRange(GunStats.getRandomRecoilY(gun), MathF.Min(y1, y2), MathF.Max(y1, y2));
    }

    /// <summary>
    /// The closing comparison shows that none of the three calls moved the generator on, so asking
    /// about an item that is no gun leaves later random results unchanged.
    /// </summary>
    [Fact]
    public void NoGunGivesZeroRecoilWithoutADraw()
    {
        var mirror = Draws.seeded(3);
        Assert.Equal(0f, GunStats.getRandomRecoilX(8000));
        Assert.Equal(0f, GunStats.getRandomRecoilY(-1));
        Assert.Equal(0f, GunStats.getRandomKickBack(7019));
        Assert.Equal(mirror.Value, GameRandom.Value);
    }

    /// <summary>
    /// The fallback is 1, not 0, so an ordinary round still counts as one projectile.
    /// </summary>
    [Theory]
    [InlineData(25000, 12)]
    [InlineData(25002, 1)]
    [InlineData(10000, 1)]
    [InlineData(-1, 1)]
    public void OnlyBuckshotSpreadsIntoPellets(int ammo, int pellets) => Assert.Equal(pellets, GunStats.getPellets(ammo));

    /// <summary>
    /// getRange returns the field of view, with 90 as the unmagnified value and the fallback. The
    /// narrower ones are 90 divided by a whole number: 90 / 12 = 7.5, 90 / 6 = 15, 90 / 20 = 4.5.
    /// Zoom does not determine it: 20 goes with all three of these, and 10 occurs with a plain 90.
    /// </summary>
    [Theory]
    [InlineData(9000, 10f, 90f)]
    [InlineData(9001, 0f, 90f)]
    [InlineData(9002, 20f, 7.5f)]
    [InlineData(9003, 10f, 90f)]
    [InlineData(9004, 20f, 15f)]
    [InlineData(9005, 0f, 90f)]
    [InlineData(9009, 20f, 4.5f)]
    [InlineData(9010, 10f, 10f)]
    [InlineData(9011, 0f, 90f)]
    [InlineData(9012, 10f, 12.857142f)]
    [InlineData(9013, 0f, 90f)]
    [InlineData(7000, 0f, 90f)]
    public void SightZoomAndFieldOfView(int sight, float zoom, float fov)
    {
        Assert.Equal(zoom, GunStats.getSightZoom(sight));
        Assert.Equal(fov, GunStats.getRange(sight));
    }
}

public class DataMeleeAndExplosiveTests
{
    /// <summary>
    /// Reach does not follow from damage: 8012 and 8016 both do 50 but reach 1.5 and 1.75. Kind 21
    /// items also work as weak weapons. A gun gives 0 here because its damage comes from GunStats,
    /// so the caller must choose the table by kind.
    /// </summary>
    [Theory]
    [InlineData(8013, 100, 2f)]
    [InlineData(8009, 70, 2f)]
    [InlineData(8000, 60, 2f)]
    [InlineData(8015, 60, 2f)]
    [InlineData(8012, 50, 1.5f)]
    [InlineData(8016, 50, 1.75f)]
    [InlineData(8006, 45, 2f)]
    [InlineData(8003, 40, 1.5f)]
    [InlineData(8019, 35, 1.5f)]
    [InlineData(8010, 30, 1.75f)]
    [InlineData(8018, 25, 1.75f)]
    [InlineData(8017, 15, 1.75f)]
    [InlineData(8008, 10, 1.5f)]
    [InlineData(21001, 8, 2f)]
    [InlineData(21000, 4, 1.5f)]
    [InlineData(20000, 0, 0f)]
    [InlineData(7000, 0, 0f)]
    public void MeleeDamageAndReach(int id, int damage, float reach)
    {
        Assert.Equal(damage, MeleeStats.getDamage(id));
        Assert.Equal(reach, MeleeStats.getRange(id));
    }

    /// <summary>
    /// Explosives come from two kinds, 16 and 23, and are matched by id: the neighbours 16018 and
    /// 23008 give no blast. A wider radius does not mean more damage, as 16016 (6, 80) and 16017
    /// (4, 150) show.
    /// </summary>
    [Theory]
    [InlineData(16015, 12f, 300)]
    [InlineData(16016, 6f, 80)]
    [InlineData(16017, 4f, 150)]
    [InlineData(23007, 8f, 80)]
    [InlineData(16018, 0f, 0)]
    [InlineData(23008, 0f, 0)]
    public void ExplosiveBlast(int id, float radius, int damage)
    {
        Assert.Equal(radius, ExplosiveStats.getRange(id));
        Assert.Equal(damage, ExplosiveStats.getDamage(id));
    }
}

public class DataConsumableAndMedicineTests
{
    /// <summary>
    /// One item can change several vitals at once. Recipe row 84 turns 14013 into 14012 over a
    /// fire, which raises food from 10 to 35, adds 25 rest and takes the infection from 30 to 0.
    /// Medicine such as 13000 gives zeros here because it has its own table.
    /// </summary>
    [Theory]
    // id, food, water, drug, rest, infection added
    [InlineData(14000, 50, 0, 0, 0, 0)]
    [InlineData(14001, 15, 0, 0, 50, 0)]
    [InlineData(14003, 10, 0, 0, 0, 10)]
    [InlineData(14011, 12, 0, 0, 0, 15)]
    [InlineData(14012, 35, 0, 0, 25, 0)]
    [InlineData(14013, 10, 0, 0, 0, 30)]
    [InlineData(14014, 30, 20, 0, 0, 0)]
    [InlineData(14022, 80, 80, 0, 0, 0)]
    [InlineData(14023, 10, 0, 0, 10, 0)]
    [InlineData(14024, 40, 0, 0, 0, 0)]
    [InlineData(14025, 10, 5, 0, 0, 30)]
    [InlineData(14026, 10, 5, 60, 0, 0)]
    [InlineData(14027, 10, 5, 0, 25, 0)]
    [InlineData(14028, 10, 5, 60, 50, 0)]
    [InlineData(14029, 10, 5, 0, 0, 0)]
    [InlineData(14030, 10, 5, 60, 0, 20)]
    [InlineData(14031, 10, 20, 0, 0, 0)]
    [InlineData(14032, 30, 0, 0, 20, 0)]
    [InlineData(14033, 8, 0, 0, 0, 10)]
    [InlineData(15000, 0, 50, 0, 0, 0)]
    [InlineData(15003, 0, 60, 0, 0, 0)]
    [InlineData(15004, 0, 40, 0, 40, 0)]
    [InlineData(15005, 0, 35, 0, 0, 30)]
    [InlineData(15006, 0, 35, 0, 10, 30)]
    [InlineData(15007, 0, 35, 0, 0, 20)]
    [InlineData(15009, 0, 50, 0, 0, 0)]
    [InlineData(26000, 0, 25, 0, 0, 0)]
    [InlineData(13000, 0, 0, 0, 0, 0)]
    [InlineData(14034, 0, 0, 0, 0, 0)]
    [InlineData(13999, 0, 0, 0, 0, 0)]
    public void ConsumableVitals(int id, int food, int water, int drug, int rest, int infection)
    {
        Assert.Equal((food, water, drug, rest, infection),
            (ConsumableStats.getFood(id), ConsumableStats.getWater(id), ConsumableStats.getDrug(id),
                ConsumableStats.getRest(id), ConsumableStats.getInfection(id)));
    }

    /// <summary>
    /// Infection here is the amount cured, while ConsumableStats.getInfection is the amount added,
    /// so the two need opposite signs when applied. Mending bones and stopping bleeding are
    /// independent: 13001 does only the second, 13002 only the first. Ids outside 13000 to 13018
    /// have no effect at all.
    /// </summary>
    [Theory]
    // id, health, infection cured, rest, duration, mends bones, stops bleeding
    [InlineData(13000, 50, 20, 0, 120, true, true)]
    [InlineData(13001, 5, 0, 0, 0, false, true)]
    [InlineData(13002, 10, 0, 0, 0, true, false)]
    [InlineData(13003, 0, 15, 0, 0, false, false)]
    [InlineData(13005, 30, 0, 0, 120, false, false)]
    [InlineData(13006, 20, 5, 0, 0, false, true)]
    [InlineData(13007, 100, 0, 0, 0, false, false)]
    [InlineData(13009, 10, 0, 100, 0, false, false)]
    [InlineData(13010, 10, 0, 0, 120, true, false)]
    [InlineData(13013, 5, 25, 0, 0, false, false)]
    [InlineData(13014, 20, 0, 40, 0, false, false)]
    [InlineData(13015, 20, 0, 0, 200, false, false)]
    [InlineData(13017, 0, 5, 0, 0, false, false)]
    [InlineData(13018, 10, 50, 0, 0, false, false)]
    [InlineData(12999, 0, 0, 0, 0, false, false)]
    [InlineData(13019, 0, 0, 0, 0, false, false)]
    [InlineData(-1, 0, 0, 0, 0, false, false)]
    public void MedicineEffects(int id, int health, int infection, int rest, int duration, bool bones, bool bleeding)
    {
        Assert.Equal((health, infection, rest, duration, bones, bleeding),
            (MedicineStats.getHealth(id), MedicineStats.getInfection(id), MedicineStats.getRest(id),
                MedicineStats.getDuration(id), MedicineStats.mendsBones(id), MedicineStats.stopsBleeding(id)));
    }
}
