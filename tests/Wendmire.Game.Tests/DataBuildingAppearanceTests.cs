/*
 * Pins the values that the static data tables return for structures, barricades, crops,
 * appearance, animations, models, sounds and chat icons. Theory rows pass an id or index to the
 * lookups and compare the answers with literals, and include ids outside a table to fix its
 * fallback. The only state changed is the three DataLinks readers, which one barricade test
 * replaces and puts back, and the test after it needs them put back. A deliberate change to a
 * table must be matched by its row here.
 */
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

public class DataStructureTests
{
    /// <summary>
    /// Each structure row sets exactly one of the seven flags, so an id belongs to one group: 17011
    /// is a pillar, while 17001 needs pillars. The last two ids, 16000 and 17022, fix the fallback
    /// of health 0 with no flag set.
    /// </summary>
    [Theory]
    // id, health, foundation, floor, pillar, post, needs pillars, needs posts, roof
    [InlineData(17000, 700, true, false, false, false, false, false, false)]
    [InlineData(17001, 500, false, false, false, false, true, false, false)]
    [InlineData(17003, 500, false, false, false, true, false, false, false)]
    [InlineData(17005, 500, false, true, false, false, false, false, false)]
    [InlineData(17006, 500, true, false, false, false, false, false, false)]
    [InlineData(17008, 500, false, true, false, false, false, false, false)]
    [InlineData(17009, 100, false, false, false, false, false, false, true)]
    [InlineData(17011, 500, false, false, true, false, false, false, false)]
    [InlineData(17012, 500, false, false, false, false, false, true, false)]
    [InlineData(17013, 800, false, false, false, false, false, true, false)]
    [InlineData(17014, 900, false, false, true, false, false, false, false)]
    [InlineData(17015, 1100, false, false, false, false, true, false, false)]
    [InlineData(17018, 900, false, false, false, true, false, false, false)]
    [InlineData(17019, 500, true, false, false, false, false, false, false)]
    [InlineData(17020, 500, false, false, false, false, true, false, false)]
    [InlineData(17021, 900, false, false, false, false, true, false, false)]
    [InlineData(16000, 0, false, false, false, false, false, false, false)]
    [InlineData(17022, 0, false, false, false, false, false, false, false)]
    public void StructureGroupsAndHealth(int id, int health, bool foundation, bool floor, bool pillar, bool post,
        bool needsPillars, bool needsPosts, bool roof)
    {
        Assert.Equal(health, StructureStats.getHealth(id));
        // Comparing the flags as one tuple makes a failure show the whole row, so an id that moved
        // to another group is visible at once.
        Assert.Equal((foundation, floor, pillar, post, needsPillars, needsPosts, roof),
            (StructureStats.isFoundation(id), StructureStats.isFloor(id), StructureStats.isPillar(id),
                StructureStats.isPost(id), StructureStats.needsPillars(id), StructureStats.needsPosts(id),
                StructureStats.isRoof(id)));
        // Holds for the fallback ids as well as the structures, unlike barricades, where some rows
        // expect 180.
        Assert.Equal(0, StructureStats.getRotationOffset(id));
    }
}

public class DataBarricadeTests
{
    /// <summary>
    /// The rows for 17000 and -1 fix the fallback for ids that are not barricades: health 0, yet
    /// solid, crate width 2 and the wood effect and sound. Callers therefore can't tell an unknown
    /// id by its solidity or effect. Id 17000 has health 700 in StructureStats but 0 here, so the
    /// two tables must be asked separately.
    /// </summary>
    [Theory]
    // id, health, trap damage, rotation, solid, slope ok, wall mounted, aligns, power, crate width, effect, sound
    [InlineData(16000, 200, 0, 0, true, false, false, false, false, 2, "Effects/debrisWood", "Sounds/Barricades/debrisWood")]
    [InlineData(16001, 600, 0, 180, true, false, false, false, false, 2, "Effects/debrisMetal", "Sounds/Barricades/debrisMetal")]
    [InlineData(16002, 200, 0, 0, true, false, false, false, true, 2, "Effects/debrisWood", "Sounds/Barricades/debrisWood")]
    [InlineData(16004, 150, 80, 0, false, true, false, false, false, 2, "Effects/debrisMetal", "Sounds/Barricades/debrisMetal")]
    [InlineData(16006, 1, 60, 0, false, false, false, false, false, 2, "Effects/debrisMetal", "Sounds/Barricades/debrisMetal")]
    [InlineData(16008, 20, 0, 0, false, true, true, false, false, 2, "Effects/debrisWood", "Sounds/Barricades/debrisWood")]
    [InlineData(16009, 450, 50, 0, false, false, false, false, true, 2, "Effects/debrisMetal", "Sounds/Barricades/debrisMetal")]
    [InlineData(16011, 50, 0, 0, true, false, false, false, false, 2, "Effects/debrisCloth", "Sounds/Barricades/debrisWood")]
    [InlineData(16014, 600, 0, 180, true, true, false, true, false, 2, "Effects/debrisMetal", "Sounds/Barricades/debrisMetal")]
    [InlineData(16015, 1, 0, 0, true, true, true, false, false, 2, "Effects/debrisMetal", "Sounds/Barricades/debrisMetal")]
    [InlineData(16021, 600, 150, 0, false, false, false, false, true, 2, "Effects/debrisMetal", "Sounds/Barricades/debrisMetal")]
    [InlineData(16024, 300, 0, 180, true, true, false, true, false, 2, "Effects/debrisWood", "Sounds/Barricades/debrisWood")]
    [InlineData(16025, 500, 0, 0, true, false, false, false, false, 3, "Effects/debrisWood", "Sounds/Barricades/debrisWood")]
    [InlineData(16026, 100, 0, 0, true, true, true, false, false, 2, "Effects/debrisWood", "Sounds/Barricades/debrisWood")]
    [InlineData(16028, 400, 0, 0, true, false, false, false, false, 2, "Effects/debrisMetal", "Sounds/Barricades/debrisMetal")]
    [InlineData(22003, 1, 0, 0, true, false, false, false, false, 2, "Effects/debrisPlant", "Sounds/Barricades/debrisPlant")]
    [InlineData(17000, 0, 0, 0, true, false, false, false, false, 2, "Effects/debrisWood", "Sounds/Barricades/debrisWood")]
    [InlineData(-1, 0, 0, 0, true, false, false, false, false, 2, "Effects/debrisWood", "Sounds/Barricades/debrisWood")]
    public void BarricadeRows(int id, int health, int damage, int rotation, bool solid, bool slope, bool wall, bool aligns,
        bool power, int crateWidth, string effect, string sound)
    {
        Assert.Equal((health, damage, rotation, crateWidth), (BarricadeInfo.getHealth(id), BarricadeInfo.getDamage(id),
            BarricadeInfo.getRotationOffset(id), BarricadeInfo.getCrateWidth(id)));
        // In these rows a wall-mounted or surface-aligned object also accepts any slope, as 16008
        // and 16014 do, but the reverse fails: 16004 accepts slopes and has neither other flag.
        Assert.Equal((solid, slope, wall, aligns, power), (BarricadeInfo.isSolid(id), BarricadeInfo.anySlope(id),
            BarricadeInfo.isWallMounted(id), BarricadeInfo.alignsToSurface(id), BarricadeInfo.needsPower(id)));
        // Effect and sound are checked separately because one can't be derived from the other:
        // 16011 breaks with the cloth effect but the wood sound.
        Assert.Equal(effect, BarricadeInfo.getDestroyEffect(id));
        Assert.Equal(sound, BarricadeInfo.getDestroySound(id));
    }

    [Fact]
    public void TenPlacedObjectsAreNotSolidAndTwoAreFences()
    {
        // Covers 16000 to 16028 and 22000 to 22004, 34 ids in ascending order. The expected lists
        // must be ascending too, since sequences are compared element by element.
        var ids = Enumerable.Range(16000, 29).Concat(Enumerable.Range(22000, 5)).ToArray();
        Assert.Equal([16003, 16004, 16005, 16006, 16008, 16009, 16016, 16017, 16020, 16021],
            ids.Where(id => !BarricadeInfo.isSolid(id)));
        // Both fences also stand in the list of non-solid ids above.
        Assert.Equal([16020, 16021], ids.Where(BarricadeInfo.isFence));
        Assert.Equal([16025], ids.Where(id => BarricadeInfo.getCrateWidth(id) != 2));
    }

    /// <summary>
    /// The rows show four shapes of state. Some ids join user, clan and a third field with
    /// underscores, where the third field is "f" for 16001 and empty for 16023. Others hold a bare
    /// "f", crops 22000 and 22004 hold the world clock as text, and the remaining ids, unknown ones
    /// included, give an empty string.
    /// </summary>
    [Theory]
    [InlineData(16001, "u42_Wolves_f_")]
    [InlineData(16014, "u42_Wolves_f_")]
    [InlineData(16028, "u42_Wolves_f_")]
    [InlineData(16023, "u42_Wolves__")]
    [InlineData(16025, "u42_Wolves__")]
    [InlineData(16002, "f")]
    [InlineData(16007, "f")]
    [InlineData(16013, "f")]
    [InlineData(16022, "f")]
    [InlineData(16024, "f")]
    [InlineData(16026, "f")]
    [InlineData(16027, "f")]
    [InlineData(16008, "")]
    [InlineData(16000, "")]
    [InlineData(22000, "123456")]
    [InlineData(22004, "123456")]
    [InlineData(22005, "")]
    [InlineData(-1, "")]
    public void DefaultStateOfAPlacedObject(int id, string state)
    {
        try
        {
            // The readers are static delegates shared by the whole process, so they are set just
            // before the lookup. Fixed values make the expected text exact: 16001 gives u42,
            // Wolves and f, each followed by an underscore.
            DataLinks.readUserId = () => "u42";
            DataLinks.readClan = () => "Wolves";
            DataLinks.readWorldClock = () => 123456;
            Assert.Equal(state, BarricadeInfo.getDefaultState(id));
        }
        finally
        {
            // Runs even when the assertion fails, so a failing row can't leak u42 or Wolves into
            // later tests. The next test expects a state with neither name in it.
            DataLinks.readUserId = () => "";
            DataLinks.readClan = () => "";
            DataLinks.readWorldClock = () => -1;
        }
    }

    /// <summary>
    /// With both names empty, the three underscores and the "f" remain, so the fields keep their
    /// positions when the text is split. xUnit runs the tests of one class one after another, so
    /// this can't overlap the rows above that replace the readers.
    /// </summary>
    [Fact]
    public void LockableStateWithoutAProfileStillHasItsSeparators() =>
        Assert.Equal("__f_", BarricadeInfo.getDefaultState(16001));

    /// <summary>
    /// Ids 22005 and 14002 are not crops and fix the fallback: a growth time of 0 and a produce id
    /// of -1. The second shows that a produce id is not itself accepted as a crop.
    /// </summary>
    [Theory]
    [InlineData(22000, 800, 14002)]
    [InlineData(22001, 700, 14004)]
    [InlineData(22002, 900, 14006)]
    [InlineData(22003, 700, 14008)]
    [InlineData(22004, 800, 14010)]
    [InlineData(22005, 0, -1)]
    [InlineData(14002, 0, -1)]
    public void CropGrowthAndProduce(int crop, int seconds, int produce)
    {
        Assert.Equal(seconds, CropTable.growTime(crop));
        Assert.Equal(produce, CropTable.produceOf(crop));
        // Produce ids advance by two per crop: 2 * 22000 - 29998 = 14002, and 22001 gives 14004.
        // The guard skips ids without produce, as the formula would give 14012 for 22005.
        if (produce != -1) Assert.Equal(2 * crop - 29998, produce);
    }
}

public class DataAppearanceTests
{
    /// <summary>
    /// Each row holds an index, then hair and skin components from 0 to 255. Dividing by 255f gives
    /// the fraction expected in the table, so 154 becomes about 0.604.
    /// </summary>
    [Theory]
    [InlineData(0, 25, 25, 25, 222, 213, 199)]
    [InlineData(2, 65, 57, 52, 191, 177, 158)]
    [InlineData(9, 154, 7, 7, 174, 27, 27)]
    [InlineData(17, 176, 109, 13, 196, 129, 33)]
    public void ColoursAreFractionsOf255WithFullAlpha(int index, int hr, int hg, int hb, int sr, int sg, int sb)
    {
        Assert.Equal(new Color(hr / 255f, hg / 255f, hb / 255f, 1f), HairColors.getColor(index));
        Assert.Equal(new Color(sr / 255f, sg / 255f, sb / 255f, 1f), SkinColors.getColor(index));
    }

    /// <summary>
    /// An index below the range gives the first entry and one above it gives the last, so -1 reads
    /// entry 0 and 18 reads entry 17. The extreme int values check that the clamping doesn't
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(18, 17)]
    [InlineData(int.MaxValue, 17)]
    public void IndicesFromTheWireClampToTheTable(int index, int clamped)
    {
        // Expected values are read from the tables themselves, so this checks only the clamping
        // and survives a change of colour. One clamped index serves all three tables, which
        // therefore need the same length.
        Assert.Equal(HairColors.colors[clamped], HairColors.getColor(index));
        Assert.Equal(SkinColors.colors[clamped], SkinColors.getColor(index));
        Assert.Equal(FaceTable.faceIds[clamped], FaceTable.getFace(index));
    }

    [Fact]
    public void TablesHoldEighteenEntries()
    {
        Assert.Equal(18, HairColors.colors.Length);
        Assert.Equal(18, SkinColors.colors.Length);
        // Position matters here: the index selects the face, so index 0 gives 6001 and index 9
        // gives 6000. Reordering the table would change the face behind an existing index.
        Assert.Equal([6001, 6014, 6010, 6004, 6015, 6005, 6002, 6008, 6009, 6000, 6006, 6003, 6007, 6017, 6012, 6013, 6011, 6016],
            FaceTable.faceIds.ToArray());
        // Sorted, the ids must be exactly 6000 to 6017, which rules out duplicates and gaps.
        Assert.Equal(Enumerable.Range(6000, 18), FaceTable.faceIds.Order());
    }

    /// <summary>
    /// Clip order is part of the check. Id -1 gets the same "equip" and "use" pair as 13000, so an
    /// unknown id still has clips to play.
    /// </summary>
    [Theory]
    [InlineData(7000, new[] { "equip", "shootHip", "startAim", "shootAim", "stopAim", "reload", "cock", "startSprint", "stopSprint", "startAttach", "stopAttach" })]
    [InlineData(8001, new[] { "equip", "swingWeak", "swingStrong" })]
    [InlineData(21000, new[] { "equip", "start", "stop" })]
    [InlineData(24000, new[] { "equip", "startLook", "stopLook" })]
    [InlineData(26000, new[] { "equip", "use", "drink" })]
    [InlineData(28000, new[] { "equip" })]
    [InlineData(13000, new[] { "equip", "use" })]
    [InlineData(-1, new[] { "equip", "use" })]
    public void AnimationsByKind(int id, string[] clips) => Assert.Equal(clips, EquipAnimations.getAnimations(id).ToArray());

    [Fact]
    public void AnimationListIsTheSameArrayOnEveryCall()
    {
        var a = EquipAnimations.getAnimations(7000);
        var b = EquipAnimations.getAnimations(7018);
        // This compares identity, not contents: two separate arrays with equal clips would fail.
        // Ids 7000 and 7018 must share one stored list, so no call may build a new one.
        Assert.True(a == b);
    }

    /// <summary>
    /// Several items can share one model, and the model may lie in another id range: 17014 and
    /// 16002 both give 17003. Other ids, such as 7009 and -1, return themselves.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(1, 1)]
    [InlineData(3005, 2000)]
    [InlineData(4020, 4000)]
    [InlineData(5021, 5000)]
    [InlineData(8014, 8000)]
    [InlineData(8017, 8003)]
    [InlineData(14001, 14001)]
    [InlineData(15001, 14000)]
    [InlineData(13016, 14001)]
    [InlineData(15008, 14001)]
    [InlineData(17014, 17003)]
    [InlineData(16002, 17003)]
    [InlineData(17021, 16000)]
    [InlineData(17003, 17003)]
    [InlineData(22002, 16003)]
    [InlineData(23006, 23000)]
    [InlineData(23008, 23007)]
    [InlineData(7009, 7009)]
    [InlineData(9004, 9004)]
    [InlineData(-1, -1)]
    public void ModelIdOfAnItem(int id, int model) => Assert.Equal(model, EquipAnimations.getModelId(id));

    /// <summary>
    /// Sound ids are grouped independently of model ids, so neither lookup can replace the other:
    /// 15001 keeps its own id here but uses model 14000. Id 16015 gives -1 instead of its own id,
    /// so a caller must be ready for a negative result.
    /// </summary>
    [Theory]
    [InlineData(7014, 7004)]
    [InlineData(7013, 7013)]
    [InlineData(8018, 8000)]
    [InlineData(8015, 8001)]
    [InlineData(13018, 13000)]
    [InlineData(14001, 14000)]
    [InlineData(14031, 14002)]
    [InlineData(14033, 14004)]
    [InlineData(13011, 14004)]
    [InlineData(26000, 15000)]
    [InlineData(15001, 15001)]
    [InlineData(17010, 16000)]
    [InlineData(16028, 16007)]
    [InlineData(16017, 16016)]
    [InlineData(22003, 22000)]
    [InlineData(16015, -1)]
    [InlineData(16008, 16008)]
    public void SoundFolderOfAnItem(int id, int baseId) => Assert.Equal(baseId, ItemSounds.getBaseId(id));

    /// <summary>
    /// Channels 0 to 3 have an icon path. The numbers just outside, 4 and -1, give an empty string
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "Textures/Icons/global")]
    [InlineData(1, "Textures/Icons/local")]
    [InlineData(2, "Textures/Icons/clan")]
    [InlineData(3, "Textures/Icons/alert")]
    [InlineData(4, "")]
    [InlineData(-1, "")]
    public void ChatChannelIcons(int channel, string icon) => Assert.Equal(icon, ChatIcons.getIcon(channel));
}
