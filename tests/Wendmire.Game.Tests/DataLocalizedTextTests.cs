/*
 * Pins how the language code is chosen and how the text table is filled from it. A stored
 * preference comes first, then the device culture, with EN as the last resort; the first read of
 * LocalizedText settles the code and fills one column. After that, changing the preference has no
 * effect, and assigning languageCode moves only the item lookups. LanguageScope.fill supplies both
 * inputs, and replacing a DataLinks hook matters only before that first read. The column tests
 * copy whole languages into dictionaries so that they can be compared key by key.
 */
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

public class DataLanguageChoiceTests
{
    /// <summary>
    /// Only null counts as unset, so a stored "" stays "" even on a Russian device. The culture
    /// counts by its language: all four Chinese cultures give CN and both Portuguese ones PT, while
    /// German and the empty culture name end at EN.
    /// </summary>
    [Theory]
    // no stored language: the device's interface culture decides
    [InlineData(null, "zh-Hant", "CN")]
    [InlineData(null, "zh-TW", "CN")]
    [InlineData(null, "zh-CN", "CN")]
    [InlineData(null, "zh-Hans", "CN")]
    [InlineData(null, "ru-RU", "RU")]
    [InlineData(null, "uk-UA", "UA")]
    [InlineData(null, "es-MX", "ES")]
    [InlineData(null, "pt-BR", "PT")]
    [InlineData(null, "pt-PT", "PT")]
    [InlineData(null, "de-DE", "EN")]
    [InlineData(null, "en-GB", "EN")]
    [InlineData(null, "", "EN")]
    // a stored language wins over the device, whatever it holds
    [InlineData("UA", "ru-RU", "UA")]
    [InlineData("EN", "zh-CN", "EN")]
    [InlineData("ru", "ru-RU", "ru")]
    [InlineData("", "ru-RU", "")]
    public void StoredCodeWinsElseTheSystemLanguageDecides(string? stored, string culture, string code)
    {
        using var _ = LanguageScope.fill(stored, culture);
        Assert.Equal(code, LocalizedText.languageCode);
    }

    [Fact]
    public void DerivedCodeIsNeverWrittenBackToThePreferences()
    {
        var asked = new List<string>();
        using var _ = LanguageScope.fill(null, "zh-Hant");
        // The recorder can replace the hook after fill because the table waits for the first read.
        // Returning null keeps the choice with the culture.
        DataLinks.readLanguagePreference = key =>
        {
            asked.Add(key);
            return null;
        };
        Assert.Equal("CN", LocalizedText.languageCode);
        Assert.Equal("取消", LocalizedText.cancelButton);
        // One entry although two properties were read: the second was served from the filled table
        // without asking for the preference again.
        Assert.Equal(["GAME_LANGUAGE"], asked);
    }

    [Theory]
    [InlineData("EN", "Cancel", "Sorry: Server Full")]
    [InlineData("RU", "Отмена", "Сожалею: Сервер полный")]
    [InlineData("CN", "取消", "抱歉：服务器已满！")]
    [InlineData("UA", "Скасувати", "Жаль: Сервер повний")]
    [InlineData("ES", "Cancelar", "Lo siento: el servidor está lleno")]
    [InlineData("PT", "Cancelar", "Desculpe: Servidor está cheio")]
    public void EachCodeFillsItsColumn(string code, string cancel, string serverFull)
    {
        using var _ = LanguageScope.fill(code);
        Assert.Equal(cancel, LocalizedText.cancelButton);
        Assert.Equal(serverFull, LocalizedText.errorServerFull);
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("DE")]
    [InlineData("")]
    [InlineData(" EN")]
    public void UnknownStoredCodeEmptiesEveryTextButKeepsTheSpecialEntries(string stored)
    {
        // The Russian culture is there to show that an unknown stored code is not rescued by the
        // device, even where "ru" differs from a known code only in case.
        using var _ = LanguageScope.fill(stored, "ru-RU");
        // No column matches, so the texts stay empty and do not fall back to English, unlike the
        // item names below.
        foreach (TextKey key in Enum.GetValues<TextKey>()) Assert.Equal("", LocalizedText.get(key));
        Assert.Equal(stored, LocalizedText.languageCode);
        Assert.Equal("Wendmire", LocalizedText.titleText);
        Assert.False(string.IsNullOrEmpty(LocalizedText.versionText));
        // item lookups still answer, with empty fallbacks for ids that are no item
        Assert.Equal("Fancy Shades", ItemNames.getName(0));
        Assert.Equal("", ItemNames.getName(-1));
    }

    [Fact]
    public void LanguageChangeDuringARunReachesItemNamesAtOnceButNotTheTexts()
    {
        using var _ = LanguageScope.fill("RU");
        Assert.Equal("Отмена", LocalizedText.cancelButton);
        // The assignment leaves the filled table alone, so the button stays Russian instead of
        // turning into "Cancelar". Item lookups read the code each time and, having no Spanish
        // set, answer in English.
        LocalizedText.languageCode = "ES";
        Assert.Equal("ES", LocalizedText.languageCode);
        Assert.Equal("Отмена", LocalizedText.cancelButton);
        Assert.Equal("Axe", ItemNames.getName(8000));
        Assert.Equal("Chambered in NATO ammunition.", ItemDescriptions.getDescription(7000, ""));
    }

    [Fact]
    public void TableFillsOnceOnTheFirstRead()
    {
        using var _ = LanguageScope.fill("PT");
        Assert.Equal("Cancelar", LocalizedText.cancelButton);
        // A second read of the preference would now give RU, so the PT results below show that
        // neither the code nor the texts are derived again.
        DataLinks.readLanguagePreference = _ => "RU";
        Assert.Equal("PT", LocalizedText.languageCode);
        Assert.Equal("Cancelar", LocalizedText.cancelButton);
    }

    [Fact]
    public void FailingLinksFallBackInsteadOfBreakingTheFill()
    {
        using var _ = LanguageScope.fill(null);
        // Both sources throw, and neither exception may reach whoever reads a text: the code ends
        // at EN and the English column is filled as usual.
        DataLinks.readLanguagePreference = _ => throw new InvalidOperationException("store gone");
        DataLinks.readSystemCulture = () => throw new InvalidOperationException("no culture");
        Assert.Equal("EN", LocalizedText.languageCode);
        Assert.Equal("Cancel", LocalizedText.cancelButton);
    }

    [Theory]
    [InlineData("EN")]
    [InlineData("RU")]
    [InlineData("CN")]
    [InlineData("ES")]
    public void VersionAndTitleAreTheSameInEveryLanguage(string code)
    {
        string version;
        // The version is read under a scope of its own, which ends before the next begins.
        // Comparing with it rather than a literal keeps the test valid when the version changes.
        using (LanguageScope.fill("EN")) version = LocalizedText.versionText;
        using var _ = LanguageScope.fill(code);
        Assert.Equal(version, LocalizedText.versionText);
        Assert.Equal("Wendmire", LocalizedText.titleText);
    }

    [Fact]
    public void VersionCanBeSetByTheSession()
    {
        using var _ = LanguageScope.fill("EN");
        // Nothing has been read yet at this point, so a fill set off by this assignment or by the
        // read after it must not overwrite the new value.
        LocalizedText.versionText = "2.4.1";
        Assert.Equal("2.4.1", LocalizedText.versionText);
    }

    /// <summary>
    /// Key names match exactly, including case. "0" is listed because enum parsing would normally
    /// accept a number as a key; here it must give an empty text, as must an empty or null name,
    /// without throwing.
    /// </summary>
    [Theory]
    [InlineData("cancelButton", "Cancel")]
    [InlineData("mapLabel", "Map: ")]
    [InlineData("CancelButton", "")]
    [InlineData("0", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void EntriesCanBeReadByKeyName(string? key, string text)
    {
        using var _ = LanguageScope.fill("EN");
        Assert.Equal(text, LocalizedText.get(key));
    }
}

public class DataTextColumnTests
{
    /// <summary>
    /// A new language column is covered by the test that uses this list only once its code is added
    /// here.
    /// </summary>
    public static TheoryData<string> Codes => new() { "EN", "RU", "CN", "UA", "ES", "PT" };

    /// <summary>
    /// Gives one language as a finished copy. ToDictionary reads all the texts before the scope
    /// ends, so the result outlives it, and several languages can be held together although the
    /// table is filled with one at a time.
    /// </summary>
    private static Dictionary<TextKey, string> column(string code)
    {
        using var _ = LanguageScope.fill(code);
        return Enum.GetValues<TextKey>().ToDictionary(k => k, LocalizedText.get);
    }

    [Fact]
    public void TableHas264KeysNumberedFromZero()
    {
        var keys = Enum.GetValues<TextKey>();
        Assert.Equal(264, keys.Length);
        // The values must be exactly 0 to 263, so a gap or two keys with one number fail.
        // GetValues sorts by value, so the order in which the keys are declared is not checked.
        // Adding a key means raising both numbers here.
        Assert.Equal(Enumerable.Range(0, 264), keys.Select(k => (int)k));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void EveryKeyHasATextAndOnlyTheMapLabelEndsInABlank(string code)
    {
        foreach (var (key, text) in column(code))
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"{code} {key}");
            Assert.DoesNotContain("TODO", text, StringComparison.Ordinal);
            Assert.False(text.StartsWith(' '), $"{code} {key}");
            bool trailing = text != text.TrimEnd();
            // The equality works both ways: a stray blank on any other text fails, and so does a
            // lost blank on the map label. UA and PT are excepted because their label ends at the
            // colon.
            Assert.Equal(key == TextKey.mapLabel && code is not ("UA" or "PT"), trailing);
        }
    }

    [Theory]
    [InlineData("EN", "Map: ")]
    [InlineData("RU", "Карта: ")]
    [InlineData("CN", "地图: ")]
    [InlineData("UA", "Карта:")]
    [InlineData("ES", "Mapa: ")]
    [InlineData("PT", "Mapa:")]
    public void MapLabelKeepsEachLanguagesSpacing(string code, string label) =>
        Assert.Equal(label, column(code)[TextKey.mapLabel]);

    /// <summary>
    /// The HUD and IP rows read the same in all six languages, so an equal text there is expected
    /// and no sign of a missing translation.
    /// </summary>
    [Theory]
    [InlineData(TextKey.errorServerFull, "Sorry: Server Full", "Сожалею: Сервер полный", "抱歉：服务器已满！", "Жаль: Сервер повний", "Lo siento: el servidor está lleno", "Desculpe: Servidor está cheio")]
    [InlineData(TextKey.errorMissingName, "Sorry: Missing Name", "Сожалею: Отсутствует имя", "抱歉：你没有玩家姓名！", "Жаль: Немає імені", "Lo siento: falta el nombre", "Desculpe: Falta o nome")]
    [InlineData(TextKey.connectingInfo, "Connecting...", "Подключение...", "连接中...", "Підключення...", "Conectando...", "Conectando...")]
    [InlineData(TextKey.itemAdded, "Item Added", "Предмет добавлен", "物品已拾取", "Предмет доданий", "Artículo agregado", "Item adicionado")]
    [InlineData(TextKey.firemodeSafety, "Safety", "Предохранитель", "安全模式", "Запобіжник", "Seguridad", "Segurança")]
    [InlineData(TextKey.bindHud, "HUD", "HUD", "HUD", "HUD", "HUD", "HUD")]
    [InlineData(TextKey.ipLabel, "IP", "IP", "IP", "IP", "IP", "IP")]
    public void RowsInEveryColumn(TextKey key, string en, string ru, string cn, string ua, string es, string pt)
    {
        Assert.Equal(en, column("EN")[key]);
        Assert.Equal(ru, column("RU")[key]);
        Assert.Equal(cn, column("CN")[key]);
        Assert.Equal(ua, column("UA")[key]);
        Assert.Equal(es, column("ES")[key]);
        Assert.Equal(pt, column("PT")[key]);
    }

    [Theory]
    [InlineData("RU", "Сожалею: ")]
    [InlineData("CN", "抱歉：")]
    [InlineData("UA", "Жаль: ")]
    [InlineData("ES", "Lo siento: ")]
    [InlineData("PT", "Desculpe: ")]
    public void EveryMessageOpensWithItsLanguagesSorry(string code, string sorry)
    {
        var english = column("EN");
        // The English column decides which keys are messages, and those keys are then looked up in
        // the other language.
        var messages = english.Where(e => e.Value.StartsWith("Sorry: ")).Select(e => e.Key).ToArray();
        // Fixing the number keeps the loop below from passing on an empty selection; a new message
        // has to raise it.
        Assert.Equal(17, messages.Length);
        var texts = column(code);
        foreach (var key in messages)
        {
            Assert.StartsWith(sorry, texts[key]);
            // The opening alone is not enough; some text must follow it.
            Assert.True(texts[key].Length > sorry.Length, $"{code} {key}");
            if (code == "CN")
            {
                // Chinese messages use full-width punctuation throughout, as in 抱歉：服务器已满！, so the
                // ASCII colon and exclamation mark are ruled out.
                Assert.EndsWith("！", texts[key]);
                Assert.DoesNotContain(':', texts[key]);
                Assert.DoesNotContain('!', texts[key]);
            }
        }
        // The rule also holds in reverse: a text that is no message in English must not open with
        // the apology in the other language.
        foreach (var key in english.Keys.Except(messages)) Assert.False(texts[key].StartsWith(sorry), $"{code} {key}");
    }

    [Theory]
    [InlineData("RU", new[] { TextKey.bindHud, TextKey.ipLabel })]
    [InlineData("UA", new[] { TextKey.bindHud, TextKey.ipLabel })]
    [InlineData("CN", new[] { TextKey.bindHud, TextKey.ipLabel, TextKey.endButton })]
    [InlineData("ES", new[] { TextKey.bindHud, TextKey.ipLabel, TextKey.filterPvp, TextKey.optionPvp, TextKey.filterPve,
        TextKey.optionPve, TextKey.filterModeNormal, TextKey.modeNormal, TextKey.tutorialButton, TextKey.unitsImperial,
        TextKey.firemodeSemi, TextKey.chatGlobal, TextKey.chatLocal })]
    [InlineData("PT", new[] { TextKey.bindHud, TextKey.ipLabel, TextKey.filterPvp, TextKey.optionPvp, TextKey.filterPve,
        TextKey.optionPve, TextKey.filterModeNormal, TextKey.modeNormal, TextKey.tutorialButton, TextKey.unitsImperial,
        TextKey.firemodeSemi, TextKey.chatGlobal, TextKey.chatLocal, TextKey.filterModeHardcore, TextKey.modeHardcore })]
    public void ColumnsRepeatTheEnglishTextOnlyWhereTheLanguageSharesTheWord(string code, TextKey[] shared)
    {
        var english = column("EN");
        var texts = column(code);
        // Both sides are sorted by key number, so the order in the attribute is free. An
        // untranslated copy of an English text shows up as an extra key, and a word the language
        // really shares must be listed above.
        var same = english.Keys.Where(k => texts[k] == english[k]).OrderBy(k => k);
        Assert.Equal(shared.OrderBy(k => k), same);
    }

    [Fact]
    public void KeysThatShareAnEnglishTextAreStillSeparateEntries()
    {
        var english = column("EN");
        Assert.Equal("Play", english[TextKey.playButton]);
        Assert.Equal("Play", english[TextKey.startSingleplayerButton]);
        Assert.Equal("Password", english[TextKey.passwordLabel]);
        Assert.Equal("Password", english[TextKey.accountPasswordLabel]);
        Assert.Equal(column("RU")[TextKey.filterNoSync], column("RU")[TextKey.optionNoSync]);
        // Each of these 16 texts belongs to exactly two keys, which leaves 248 distinct texts for
        // 264 keys, so a text can't be used to find its key. A third key with one of them, or a
        // new pair, fails below.
        string[] doubled =
        [
            "Play", "Connect", "Host", "PvP", "PvE", "Normal", "Easy", "Hardcore", "Gold", "Dedicated", "Standard",
            "No Sync", "Sync", "Server Name", "Password", "Sorry: Server Full",
        ];
        var repeated = english.GroupBy(e => e.Value).Where(g => g.Count() > 1).ToArray();
        Assert.All(repeated, g => Assert.Equal(2, g.Count()));
        Assert.Equal(doubled.Order(), repeated.Select(g => g.Key).Order());
    }
}
