/*
 * Pins the item catalogue and the lookups keyed by item id: the kind derived from an id,
 * membership, names and descriptions. The name and description tests open a language through
 * LanguageScope.fill and then usually assign LocalizedText.languageCode, so the filled language
 * and the language of a lookup can differ inside one test. Names and descriptions follow the code
 * at each lookup, whereas the missing-name text stays with the filled language. The code is static
 * state shared by these lookups, so it is set again before each comparison between languages.
 */
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

public class DataCatalogueTests
{
    /// <summary>
    /// Division drops the fraction instead of flooring: -999 gives 0 and -1001 gives -1, where a
    /// floor would give -1 and -2. Kind 0 therefore spans -999 to 999, and a kind alone can't show
    /// that an id exists; isItem has to answer that.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(999, 0)]
    [InlineData(1000, 1)]
    [InlineData(7018, 7)]
    [InlineData(30001, 30)]
    [InlineData(-1000, -1)]
    [InlineData(-1001, -1)]
    [InlineData(-999, 0)]
    public void KindIsTheIdOverAThousandTruncatedTowardZero(int id, int kind) =>
        Assert.Equal(kind, ItemCategory.getCategory(id));

    [Fact]
    public void CatalogueHoldsThe320IdsRunningWithoutGapsFromEachKindsFirstId()
    {
        Assert.Equal(320, ItemCatalogue.ids.Length);
        // A repeated id would still count towards the 320, so uniqueness is checked apart from the
        // length.
        Assert.Equal(ItemCatalogue.ids.Distinct().Count(), ItemCatalogue.ids.Length);
        // GroupBy keeps catalogue order within a group, so comparing with Range checks order as
        // well as gaps: three ids of kind 5 would have to read 5000, 5001, 5002.
        foreach (var kind in ItemCatalogue.ids.GroupBy(ItemCategory.getCategory))
            Assert.Equal(Enumerable.Range(kind.Key * 1000, kind.Count()), kind);
        // Distinct yields kinds as they first appear, so this list also fixes the order of the
        // kinds in the catalogue. Kinds 1 and 6 are missing because hair styles and faces take
        // their ids from those thousands without being items.
        Assert.Equal([0, 2, 3, 4, 5, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28],
            ItemCatalogue.ids.Select(ItemCategory.getCategory).Distinct());
    }

    /// <summary>
    /// The rows sit on both sides of where a kind's run ends: 19 is the last id of kind 0, and
    /// 24000 is the sole id of kind 24, since 24001 fails and runs have no gaps. The two int
    /// extremes must answer false rather than throw.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(19, true)]
    [InlineData(20, false)]
    [InlineData(-1, false)]
    [InlineData(1000, false)]
    [InlineData(5021, true)]
    [InlineData(6001, false)]
    [InlineData(24000, true)]
    [InlineData(24001, false)]
    [InlineData(28000, true)]
    [InlineData(30000, false)]
    [InlineData(30001, false)]
    [InlineData(int.MaxValue, false)]
    [InlineData(int.MinValue, false)]
    public void IsItemKnowsTheCatalogue(int id, bool item) => Assert.Equal(item, ItemCatalogue.isItem(id));
}

public class DataItemNameTests
{
    /// <summary>
    /// Ids 4 and 6 both read "Fire Helmet", so a name does not identify an item and can't be turned
    /// back into an id.
    /// </summary>
    [Theory]
    [InlineData("EN", 0, "Fancy Shades")]
    [InlineData("RU", 0, "Клевые очки")]
    [InlineData("UA", 0, "Кльові окуляри")]
    [InlineData("CN", 0, "太阳眼镜")]
    [InlineData("EN", 10, "Bandana")]
    [InlineData("CN", 10, "面罩")]
    [InlineData("RU", 7000, "Swissgewehr")]
    [InlineData("CN", 7000, "斯维戈尔")]
    [InlineData("EN", 7009, "Zubeknakov")]
    [InlineData("RU", 7009, "АКМ")]
    [InlineData("UA", 7009, "АКМ")]
    [InlineData("CN", 7009, "AK47 步枪")]
    [InlineData("RU", 13001, "Тряпка")]
    [InlineData("UA", 13001, "ганчірка")]
    [InlineData("CN", 13001, "破布条")]
    [InlineData("UA", 16015, "MOAB")]
    [InlineData("CN", 16015, "C4炸药")]
    // every code that is not RU, UA or CN, compared exactly, reads English
    [InlineData("ES", 7009, "Zubeknakov")]
    [InlineData("PT", 7009, "Zubeknakov")]
    [InlineData("ru", 7009, "Zubeknakov")]
    [InlineData("", 7009, "Zubeknakov")]
    [InlineData("EN", 4, "Fire Helmet")]
    [InlineData("EN", 6, "Fire Helmet")]
    [InlineData("EN", 5021, "Red envelope")]
    [InlineData("EN", 28000, "PEI Map")]
    public void NameFollowsTheLanguageCodeOfEachLookup(string code, int id, string name)
    {
        // The scope starts in English and the code is switched afterwards, which shows that a name
        // comes from the code at the lookup and not from the filled language.
        using var _ = LanguageScope.fill("EN");
        LocalizedText.languageCode = code;
        Assert.Equal(name, ItemNames.getName(id));
    }

    /// <summary>
    /// The ids miss in different ways: 20 and 999 lie past the end of kind 0, 1000 and 6000 belong
    /// to kinds without items, and 24001 is one past a kind that holds a single id.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(20)]
    [InlineData(999)]
    [InlineData(1000)]
    [InlineData(1006)]
    [InlineData(6000)]
    [InlineData(24001)]
    [InlineData(30000)]
    [InlineData(30001)]
    public void IdOutsideTheCatalogueGivesTheMissingNameTextOfTheFilledLanguage(int id)
    {
        // Block-form using ends the English scope before the Russian one opens; two using
        // declarations would keep both open until the end of the method.
        using (LanguageScope.fill("EN"))
            Assert.Equal("Sorry: Missing Name", ItemNames.getName(id));
        using (LanguageScope.fill("RU"))
        {
            // the fallback stays in the filled language even when the names switch to another set
            LocalizedText.languageCode = "CN";
            Assert.Equal("Сожалею: Отсутствует имя", ItemNames.getName(id));
        }
    }

    [Fact]
    public void ChangingTheCodeSwitchesNamesAtTheNextLookup()
    {
        using var _ = LanguageScope.fill("EN");
        Assert.Equal("Axe", ItemNames.getName(8000));
        LocalizedText.languageCode = "UA";
        Assert.Equal("Сокира", ItemNames.getName(8000));
        // Item names have no Spanish set, unlike the interface texts, so ES gives the English word
        // rather than keeping the Ukrainian one from the lookup before.
        LocalizedText.languageCode = "ES";
        Assert.Equal("Axe", ItemNames.getName(8000));
    }

    [Theory]
    [InlineData("EN")]
    [InlineData("RU")]
    [InlineData("UA")]
    [InlineData("CN")]
    public void EveryCatalogueIdHasARealNameInEverySet(string code)
    {
        using var _ = LanguageScope.fill("EN");
        LocalizedText.languageCode = code;
        foreach (int id in ItemCatalogue.ids)
        {
            string name = ItemNames.getName(id);
            Assert.False(string.IsNullOrWhiteSpace(name), $"{code} {id}");
            // The English text is the right one to compare for each code, because the scope was
            // filled in English and the fallback does not follow the later switch.
            Assert.NotEqual("Sorry: Missing Name", name);
            Assert.Equal(name.Trim(), name);
            Assert.DoesNotContain("TODO", name, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("RU")]
    [InlineData("UA")]
    [InlineData("CN")]
    public void OtherSetsTranslateRatherThanCopyTheEnglishName(string code)
    {
        using var _ = LanguageScope.fill("EN");
        // ToDictionary runs at once, so the English names are captured before the code changes. A
        // lazy query would be evaluated after the switch and compare the other set with itself.
        var english = ItemCatalogue.ids.ToDictionary(id => id, ItemNames.getName);
        LocalizedText.languageCode = code;
        // Latin brand words may stay as they are (the rifle and the charge keep theirs in Cyrillic sets).
        var kept = ItemCatalogue.ids.Where(id => ItemNames.getName(id) == english[id]).ToArray();
        // Listed in catalogue order, because the sequences are compared element by element and
        // Where keeps the order of ids. The Chinese set translates even these two.
        int[] allowed = code == "CN" ? [] : [7000, 16015];
        Assert.Equal(allowed, kept);
    }
}

public class DataItemDescriptionTests
{
    /// <summary>
    /// A container is full only when its state is exactly "f"; "F", "ff", "x", an empty state and
    /// null all give the empty text. Other items ignore the state, even a long one such as the
    /// rifle's in the row for 7000.
    /// </summary>
    [Theory]
    [InlineData("EN", 20000, "f", "Full of useful gasoline.")]
    [InlineData("EN", 20000, "F", "Empty of gasoline. Needs refilling.")]
    [InlineData("EN", 20000, "ff", "Empty of gasoline. Needs refilling.")]
    [InlineData("EN", 20000, "", "Empty of gasoline. Needs refilling.")]
    [InlineData("EN", 20000, null, "Empty of gasoline. Needs refilling.")]
    [InlineData("RU", 20000, "f", "Полный полезного бензина.")]
    [InlineData("RU", 20000, "x", "Пустой бензин. Требуется дозаправка.")]
    [InlineData("CN", 20000, "f", "满满一桶有用的燃油.")]
    [InlineData("CN", 20000, null, "空的油罐 需要填入燃油.")]
    [InlineData("EN", 26000, "f", "Full refillable water bottle.")]
    [InlineData("EN", 26000, "b", "Empty refillable water bottle.")]
    [InlineData("RU", 26000, "f", "Полная многоразовая бутылка для воды.")]
    [InlineData("RU", 26000, "", "Пустая многоразовая бутылка для воды.")]
    [InlineData("CN", 26000, "f", "装满了珍贵液体的瓶子.")]
    [InlineData("CN", 26000, "F", "空空如也的水瓶.")]
    [InlineData("EN", 0, "f", "Sleek stylish sun protection.")]
    [InlineData("RU", 0, null, "Изящная стильная защита от солнца.")]
    [InlineData("CN", 0, "", "沐浴阳光的好伙伴.")]
    [InlineData("EN", 7000, "30_10000_-1_-1_9001_0_y_", "Chambered in NATO ammunition.")]
    [InlineData("RU", 7000, null, "Под патроны НАТО.")]
    [InlineData("CN", 7000, null, "装载 NATO 弹夹.")]
    [InlineData("EN", 10000, null, "30 round military grade magazine.")]
    [InlineData("RU", 10000, null, "Магазин военного образца на 30 патронов.")]
    [InlineData("CN", 10000, null, "填装 30 发军用弹药的弹夹.")]
    [InlineData("EN", 16011, null, "Cloth bag to set a respawn point.")]
    [InlineData("RU", 16011, null, "Тканевый мешок для установки точки возрождения.")]
    [InlineData("CN", 16011, null, "睡袋,可以用来布置出生点.")]
    [InlineData("EN", 25000, null, "12 pellets per shot wide spread shell.")]
    [InlineData("RU", 25000, null, "12 пуль на выстрел с широкой оболочкой.")]
    [InlineData("CN", 25000, null, "拥有12个弹片的弹药.")]
    [InlineData("EN", 25002, null, "1 slug per shot small spread shell.")]
    [InlineData("EN", 9001, null, "Civilian rail mounted guide.")]
    [InlineData("EN", 9005, null, "Civilian rail mounted guide.")]
    // Ukrainian players read English descriptions, as do every other code than CN and RU
    [InlineData("UA", 0, null, "Sleek stylish sun protection.")]
    [InlineData("ES", 26000, "f", "Full refillable water bottle.")]
    [InlineData("cn", 0, null, "Sleek stylish sun protection.")]
    public void DescriptionFollowsLanguageAndContainerState(string code, int id, string? state, string text)
    {
        using var _ = LanguageScope.fill("EN");
        LocalizedText.languageCode = code;
        Assert.Equal(text, ItemDescriptions.getDescription(id, state));
    }

    /// <summary>
    /// The lookup passes "f" to show that a full state does not rescue an unknown id: 20002 shares
    /// its kind with the container 20000 and still gets the missing text.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(20)]
    [InlineData(1006)]
    [InlineData(6999)]
    [InlineData(20002)]
    [InlineData(30000)]
    [InlineData(30001)]
    public void IdOutsideTheCatalogueGivesTheMissingDescriptionText(int id)
    {
        using var _ = LanguageScope.fill("EN");
        Assert.Equal("Sorry: Missing Description", ItemDescriptions.getDescription(id, "f"));
    }

    [Theory]
    [InlineData("EN")]
    [InlineData("RU")]
    [InlineData("CN")]
    public void EveryCatalogueIdIsDescribedAndOnlyTheContainersReadTheirState(string code)
    {
        using var _ = LanguageScope.fill("EN");
        LocalizedText.languageCode = code;
        foreach (int id in ItemCatalogue.ids)
        {
            string plain = ItemDescriptions.getDescription(id, null);
            Assert.False(string.IsNullOrWhiteSpace(plain), $"{code} {id}");
            Assert.NotEqual("Sorry: Missing Description", plain);
            string full = ItemDescriptions.getDescription(id, "f");
            // The null state is the baseline, which for the two containers is their empty text. A
            // new container that reads its state must be added to this pattern, or its full text
            // fails the equality below.
            if (id is 20000 or 26000) Assert.NotEqual(plain, full);
            else Assert.Equal(plain, full);
        }
    }

    /// <summary>
    /// Sharing can cross kinds, as with 4020 and 5020, and must hold in all three description sets,
    /// so rewording one id of a pair in one language breaks it.
    /// </summary>
    [Theory]
    [InlineData(4, 6)]
    [InlineData(4020, 5020)]
    [InlineData(17006, 17007)]
    [InlineData(9001, 9013)]
    public void SomeIdsShareOneDescription(int a, int b)
    {
        using var _ = LanguageScope.fill("EN");
        foreach (string code in new[] { "EN", "RU", "CN" })
        {
            LocalizedText.languageCode = code;
            Assert.Equal(ItemDescriptions.getDescription(a, ""), ItemDescriptions.getDescription(b, ""));
        }
    }

    /// <summary>
    /// The equal names are checked in English only, while the descriptions must differ in each of
    /// the three sets, since they are what tells the two items apart.
    /// </summary>
    [Theory]
    [InlineData(4003, 4004)]
    [InlineData(5003, 5004)]
    [InlineData(4005, 4006)]
    [InlineData(5005, 5006)]
    public void PairsSharingANameAreToldApartByTheirDescription(int a, int b)
    {
        using var _ = LanguageScope.fill("EN");
        Assert.Equal(ItemNames.getName(a), ItemNames.getName(b));
        foreach (string code in new[] { "EN", "RU", "CN" })
        {
            LocalizedText.languageCode = code;
            Assert.NotEqual(ItemDescriptions.getDescription(a, ""), ItemDescriptions.getDescription(b, ""));
        }
    }
}
