/*
 * Covers how player and world saves are stored: the book and key of each kind, the version pieces
 * in front of the text, the cases where a stored value is refused, and when it reaches the disk.
 * Save and Load turn a kind's name into the matching SaveStorage call, so one test can run through
 * them all, and Stored reads the raw value behind them. ServerConfig.map is shared state: it
 * selects the book and key of the per-map kinds and has to be the same for a save and its load.
 * The disk tests depend on a frame's end to start a write and on Restart to read the files again.
 */
using Microsoft.Extensions.Logging;
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.Game.Tests;

public class SessionSaveStorageTests : SessionTestBase
{
    /// <summary>
    /// The id contains '_', the character that ends the pieces of a stored value. That is harmless
    /// to the layout because the id goes into the key and not into the value.
    /// </summary>
    private const string Id = "Offline_4f2a9c";

    private static readonly string[] kinds =
        ["inventory", "clothes", "life", "skills", "reputation", "position", "barricades", "structures", "vehicles"];

    public static TheoryData<string> Kinds => new(kinds);
    public static TheoryData<string> PerMapKinds => new("position", "barricades", "structures", "vehicles");

    /// <summary>
    /// Structures and vehicles take no id, since they belong to the map. Barricades are kept by
    /// region, and the 3 and 12 here must match those in Load and Expected. An unknown kind throws,
    /// so a misspelt name cannot pass as an empty save.
    /// </summary>
    private static void Save(string kind, string text)
    {
        switch (kind)
        {
            case "inventory": SaveStorage.saveInventory(Id, text); break;
            case "clothes": SaveStorage.saveClothes(Id, text); break;
            case "life": SaveStorage.saveLife(Id, text); break;
            case "skills": SaveStorage.saveSkills(Id, text); break;
            case "reputation": SaveStorage.saveReputation(Id, text); break;
            case "position": SaveStorage.savePosition(Id, text); break;
            case "barricades": SaveStorage.saveBarricades(3, 12, text); break;
            case "structures": SaveStorage.saveStructures(text); break;
            case "vehicles": SaveStorage.saveVehicles(text); break;
            default: throw new ArgumentException(kind);
        }
    }

    private static string Load(string kind) => kind switch
    {
        "inventory" => SaveStorage.loadInventory(Id),
        "clothes" => SaveStorage.loadClothes(Id),
        "life" => SaveStorage.loadLife(Id),
        "skills" => SaveStorage.loadSkills(Id),
        "reputation" => SaveStorage.loadReputation(Id),
        "position" => SaveStorage.loadPosition(Id),
        "barricades" => SaveStorage.loadBarricades(3, 12),
        "structures" => SaveStorage.loadStructures(),
        "vehicles" => SaveStorage.loadVehicles(),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Uses the map that is current when it is called, so a test must not change ServerConfig.map
    /// between saving and looking at the stored value.
    /// </summary>
    private static string Book(string kind) =>
        kind is "position" or "barricades" or "structures" or "vehicles" ? SaveStorage.mapBook(ServerConfig.map) : SaveStorage.CHARACTERS_BOOK;

    /// <summary>
    /// Reads past SaveStorage, so the version pieces and the wrapped text can be compared exactly
    /// as written.
    /// </summary>
    private static string Stored(string kind, string key) => Saves.GetString(Book(kind), key);

    /// <summary>The key and the version pieces the kind writes on map 2 (whose data version is 1).</summary>
    private static (string Key, string Versions) Expected(string kind) => kind switch
    {
        "inventory" => ("inventory_" + Id, "0_8_"),
        "clothes" => ("clothes_" + Id, "0_7_"),
        "life" => ("life_" + Id, "0_6_"),
        "skills" => ("skills_" + Id, "0_0_"),
        "reputation" => ("reputation_" + Id, "0_1_"),
        "position" => ("position_" + Id + "_2", "0_5_1_"),
        "barricades" => ("barricades_3_12_2", "0_3_1_"),
        "structures" => ("structures_2", "0_2_1_"),
        "vehicles" => ("vehicles_2", "0_5_1_"),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_is_kept_under_its_key_with_its_versions(string kind)
    {
        UseAwkwardCulture();
        ServerConfig.map = 2;
        // Holds all three separators and a lone surrogate: written unwrapped, the '_' would add a
        // piece to the record.
        const string text = "16001:1.5:-3:a_b;c:\uD800:;";
        Save(kind, text);

        var (key, versions) = Expected(kind);
        // A character record has three pieces, as in "0_8_" + text + "_". A per-map record has
        // four, with the map's data version third.
        Assert.Equal(versions + ValueProtector.wrap(text) + "_", Stored(kind, key), StringComparer.Ordinal);
        Assert.Equal(text, Load(kind), StringComparer.Ordinal);
    }

    [Fact]
    public void An_empty_position_keeps_its_layout_and_reads_as_empty()
    {
        SaveStorage.savePosition(Id, "");
        // On map 1 the data version is 0, and the fourth piece is empty but still has its closing
        // '_', so the record is complete and not damaged.
        Assert.Equal("0_5_0__", Stored("position", "position_" + Id + "_1"));
        Assert.Equal("", SaveStorage.loadPosition(Id));
    }

    [Fact]
    public void A_negative_global_version_is_written_with_an_ascii_minus()
    {
        // Some cultures write the minus as another character, so the number must be formatted
        // without regard to the current culture.
        UseAwkwardCulture();
        SaveVersion.version = -1;
        SaveStorage.saveSkills(Id, "x");
        Assert.StartsWith("-1_0_", Stored("skills", "skills_" + Id));
        Assert.Equal("x", SaveStorage.loadSkills(Id));
    }

    /// <summary>
    /// Versions are compared as text: "08" and "+8" would both parse to 8, yet they are refused.
    /// </summary>
    [Theory]
    [InlineData("0_7_{0}_")]    // an older inventory format
    [InlineData("1_8_{0}_")]    // another global version
    [InlineData("0_08_{0}_")]   // a leading zero is not the same version
    [InlineData("00_8_{0}_")]
    [InlineData("0_+8_{0}_")]
    public void A_value_of_another_version_reads_as_empty(string layout)
    {
        Saves.SetString(SaveStorage.CHARACTERS_BOOK, "inventory_" + Id, string.Format(layout, ValueProtector.wrap("kept")));
        Assert.Equal("", SaveStorage.loadInventory(Id));
        // Another version is an expected case and leaves no warning, unlike a damaged value.
        Assert.DoesNotContain(LogLines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Raising_a_maps_data_version_retires_its_world_and_positions_but_not_the_characters()
    {
        foreach (var kind in kinds) Save(kind, kind + " text");
        // This is the game's own static array and not a copy, so the finally block must restore it
        // or later tests would see map 1 with a raised version.
        int[] versions = MapNames.dataVersions;
        int before = versions[1];
        versions[1] = before + 1;
        try
        {
            foreach (var kind in kinds)
            {
                bool perMap = kind is "position" or "barricades" or "structures" or "vehicles";
                // The stored position begins "0_5_0_" while the load now expects "0_5_1_".
                // Character records hold no data version and stay readable.
                Assert.Equal(perMap ? "" : kind + " text", Load(kind));
            }
        }
        finally
        {
            versions[1] = before;
        }
        // With the old version back the text is readable again, so a refused value is left in the
        // store and not deleted.
        Assert.Equal("position text", Load("position"));
    }

    /// <summary>
    /// The maps that keep saves are 1 to 3, so -1 and 4 test both sides of the range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(4)]
    public void Nothing_is_kept_for_the_tutorial_or_an_unknown_map(int map)
    {
        ServerConfig.map = map;
        foreach (var kind in kinds) Save(kind, "text");
        // A frame's end is what writes the store, so without this step the missing directory would
        // prove nothing.
        Host.StepFrame();
        Assert.False(Directory.Exists(Path.Combine(DataDir, "saves")), "a save reached the store");

        // Even a valid value left under the map's key is not read.
        ServerConfig.map = 1;
        SaveStorage.saveInventory(Id, "text");
        SaveStorage.savePosition(Id, "text");
        ServerConfig.map = map;
        // The inventory's key does not name the map, so an empty result here must come from a
        // check of the map and not from a missing key.
        foreach (var kind in kinds) Assert.Equal("", Load(kind));
    }

    [Fact]
    public void One_player_has_a_position_per_map_and_one_character()
    {
        SaveStorage.savePosition(Id, "on one");
        SaveStorage.saveInventory(Id, "bag");
        ServerConfig.map = 2;
        SaveStorage.savePosition(Id, "on two");

        Assert.Equal("on two", SaveStorage.loadPosition(Id));
        Assert.Equal("bag", SaveStorage.loadInventory(Id));
        ServerConfig.map = 1;
        Assert.Equal("on one", SaveStorage.loadPosition(Id));
        Assert.True(Saves.HasKey(SaveStorage.mapBook(1), "position_" + Id + "_1"));
        Assert.True(Saves.HasKey(SaveStorage.mapBook(2), "position_" + Id + "_2"));
        Assert.True(Saves.HasKey(SaveStorage.CHARACTERS_BOOK, "inventory_" + Id));
    }

    /// <summary>
    /// An inventory needs exactly three ended pieces. "0_8_" has two, "0_8_abc" also has two
    /// because its tail is not ended, "0_8_a_b_" has four and "garbage" none. "0_8_`9_" has the
    /// right count, but its text does not unwrap.
    /// </summary>
    [Theory]
    [InlineData("0_8_")]             // fewer pieces than the layout
    [InlineData("0_8_abc")]          // cut short: the guarded text has lost its end
    [InlineData("0_8_a_b_")]         // more pieces than any wrap can make
    [InlineData("0_8_`9_")]          // a broken escape in the guarded text
    [InlineData("garbage")]
    public void A_damaged_value_reads_as_empty_with_a_log_line(string stored)
    {
        Saves.SetString(SaveStorage.CHARACTERS_BOOK, "inventory_" + Id, stored);
        Assert.Equal("", SaveStorage.loadInventory(Id));
        Assert.Contains(LogLines, l => l.Level == LogLevel.Warning && l.Category == "SaveStorage");
    }

    [Fact]
    public void Every_code_unit_of_a_save_survives_a_restart()
    {
        var all = new char[65536];
        for (int i = 0; i < all.Length; i++) all[i] = (char)i;
        string text = new(all);
        SaveStorage.saveInventory(Id, text);
        // Structures go to the map's book and the inventory to the characters book, so both files
        // are tested.
        SaveStorage.saveStructures(text);
        Host.StepFrame(); // the frame's end writes the store

        Restart();
        Assert.Equal(text, SaveStorage.loadInventory(Id), StringComparer.Ordinal);
        Assert.Equal(text, SaveStorage.loadStructures(), StringComparer.Ordinal);
    }

    [Fact]
    public void A_crash_while_the_store_is_written_keeps_the_last_saved_values()
    {
        SaveStorage.saveLife(Id, "100:100:100:");
        Host.StepFrame();
        // The first save must be on disk before the crash is staged, or there would be nothing to
        // fall back on.
        Host.Runtime.Storage.WaitForWrites();

        // A later write died halfway: its temporary file is torn and was never renamed over the store.
        SaveStorage.saveLife(Id, "0:0:0:");
        File.WriteAllText(CharactersFile + ".tmp", "# wendmire saves 1\ns life_Offl");
        // No frame has ended since the second save, so it exists only in memory and is lost. The
        // torn temporary file must not be taken for the store.
        Restart(crashed: true);

        Assert.Equal("100:100:100:", SaveStorage.loadLife(Id));
    }

    private string CharactersFile => Host.Runtime.Saves.FilePathOf(SaveStorage.CHARACTERS_BOOK);

    /// <summary>
    /// Opens a separate store on the file, so the answer comes from the disk and not from the
    /// values the running game holds in memory.
    /// </summary>
    private string OnDisk(string key)
    {
        Host.Runtime.Storage.WaitForWrites();
        return new PreferenceStore(CharactersFile).GetString(key);
    }

    [Fact]
    public void Saves_reach_the_disk_at_most_once_per_interval_and_at_once_when_flushed()
    {
        string key = "skills_" + Id;
        SaveStorage.saveSkills(Id, "first");
        // No write has gone before, so the first save is written at the end of its frame without
        // waiting for the interval.
        Host.StepFrame();
        Assert.Contains(ValueProtector.wrap("first"), OnDisk(key));

        // Saves within the interval wait for it, however many frames change them.
        SaveStorage.saveSkills(Id, "second");
        Host.StepFrames(10);
        Assert.Contains(ValueProtector.wrap("first"), OnDisk(key));
        Host.StepSeconds(Host.Runtime.Storage.Interval);
        Assert.Contains(ValueProtector.wrap("second"), OnDisk(key));

        SaveStorage.saveSkills(Id, "third");
        SaveStorage.flushNow();
        // Reads the file without OnDisk's wait, so flushNow must have finished the write before it
        // returned.
        Assert.Contains(ValueProtector.wrap("third"), new PreferenceStore(CharactersFile).GetString(key));
    }

    [Fact]
    public void A_save_kept_in_the_preferences_by_an_older_game_moves_to_the_save_store()
    {
        // The preferences use the same keys and layout as the save store, so a value can move over
        // unchanged.
        Preferences.SetString("inventory_" + Id, "0_8_" + ValueProtector.wrap("old bag") + "_");
        Preferences.SetString("position_" + Id + "_1", "0_5_0_" + ValueProtector.wrap("1;2;3;90;") + "_");

        // Loading is what triggers the move. The loads after Restart then have to find the value
        // in the save store, as the preference keys are gone.
        Assert.Equal("old bag", SaveStorage.loadInventory(Id));
        Assert.Equal("1;2;3;90;", SaveStorage.loadPosition(Id));
        Assert.False(Preferences.HasKey("inventory_" + Id));
        Restart();
        Assert.Equal("old bag", SaveStorage.loadInventory(Id));
        Assert.False(Preferences.HasKey("position_" + Id + "_1"));
        Assert.Equal("1;2;3;90;", SaveStorage.loadPosition(Id));
    }

    [Fact]
    public void A_save_in_the_preferences_stays_there_while_its_book_cannot_be_written()
    {
        // Something that is no file sits where the characters book belongs: the book is never written this session.
        Directory.CreateDirectory(CharactersFile);
        string key = "inventory_" + Id;
        Preferences.SetString(key, "0_8_" + ValueProtector.wrap("old bag") + "_");

        Assert.Equal("old bag", SaveStorage.loadInventory(Id));
        // The new text cannot reach the disk and is gone after Restart. What must survive is the
        // older copy in the preferences.
        SaveStorage.saveInventory(Id, "new bag");
        Restart();

        Assert.True(Preferences.HasKey(key), "the only copy on disk was dropped");
        // With the obstacle gone, the load finds no book and takes the value from the preferences
        // again.
        Directory.Delete(CharactersFile);
        Assert.Equal("old bag", SaveStorage.loadInventory(Id));
    }
}
