/*
 * Checks that preferences and save books survive on disk: exact round trips, damaged or unreadable
 * files, failed writes and the hand-over to a background writer. TempFolderTest gives a test its
 * folder path; PreferenceStoreTests and SaveStoreTests build on it. The usual path is to change a
 * store, call Save or Flush, then open a second store on the same file, so that what is read has
 * really been through the disk. Entries are text lines made of a type letter, a space, key=value
 * and a newline. Several tests write such lines by hand, so a change of format must be made here
 * too.
 */
using System.Globalization;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

/// <summary>Each test gets its own folder under the system temp path, removed afterwards.</summary>
public abstract class TempFolderTest : IDisposable
{
    /// <summary>
    /// Works out a path but creates nothing, as some tests assert that the folder or file is still
    /// missing. xUnit builds a new instance for each test case, so no two cases share a folder.
    /// </summary>
    protected TempFolderTest()
    {
        Folder = Path.Combine(Path.GetTempPath(), "wendmire-test-" + Guid.NewGuid().ToString("N"));
    }

    protected string Folder { get; }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        // A test that never wrote anything has no folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}

public class PreferenceStoreTests : TempFolderTest
{
    /// <summary>
    /// The extra prefs level does not exist at first either, so a store has to create missing
    /// parent folders when it writes.
    /// </summary>
    private string FilePath => Path.Combine(Folder, "prefs", "preferences.txt");

    /// <summary>
    /// A new store shares nothing with an earlier one but the file, so reading through it tests
    /// what was written and not what is in memory.
    /// </summary>
    private PreferenceStore Open() => new(FilePath);

    // Each case carries its index: lone surrogates would otherwise give two cases the same display name.
    public static TheoryData<int, string> AwkwardStrings
    {
        get
        {
            // The list mixes lone surrogate halves, which a UTF-8 encoder would replace, control
            // characters, and signs the file format uses itself: the equals sign, hash, backslash
            // and line breaks.
            string[] texts =
            [
                "",
                "\uD800",
                "\uDC00",
                "a\uDFFF\uD83Db",
                "\U0001F600",
                "\0",
                "\0\u0001\u001F\u007F\u0080\uFFFE\uFFFF",
                ":",
                ";",
                "_",
                "=",
                "a=b=c",
                "#not a comment",
                "line1\nline2\r\n\tend",
                "\\u0041 and \\ and \\\\",
                "日本語のテキスト",
                "Ёжик в тумане",
                " padded ",
            ];
            var data = new TheoryData<int, string>();
            for (int i = 0; i < texts.Length; i++) data.Add(i, texts[i]);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(AwkwardStrings))]
    public void Awkward_strings_survive_a_save_and_reload_as_keys_and_values(int index, string text)
    {
        var store = Open();
        store.SetString("value", text);
        // The key position is the harder one: in a=b=c an unescaped equals sign would end the key
        // too early.
        store.SetString(text, "as key");
        store.SetInt("case", index);
        store.SetInt(text + "#int", 5);
        Assert.True(store.Save());

        // Only printable ASCII reaches the disk, so no decoder can alter a unit.
        Assert.All(File.ReadAllBytes(FilePath), b => Assert.True(b == '\n' || (b >= 0x20 && b <= 0x7E)));

        var reloaded = Open();
        Assert.Equal(text, reloaded.GetString("value"), StringComparer.Ordinal);
        Assert.Equal("as key", reloaded.GetString(text));
        Assert.Equal(5, reloaded.GetInt(text + "#int"));
    }

    [Fact]
    public void The_users_own_folder_is_the_same_whatever_data_folder_a_run_was_given()
    {
        string given = Path.Combine(Path.GetTempPath(), "given-" + Guid.NewGuid().ToString("N"));
        var run = new EngineOptions { DataDirectory = given };
        Assert.Equal(Path.GetFullPath(given), run.ResolveDataDirectory());
        Assert.Equal(new EngineOptions().ResolveUserDataDirectory(), run.ResolveUserDataDirectory());
        Assert.NotEqual(run.ResolveDataDirectory(), run.ResolveUserDataDirectory());
        Assert.EndsWith("wendmire", run.ResolveUserDataDirectory(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_frame_s_flush_writes_each_change_even_after_frames_that_found_nothing_to_write()
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = Folder, StorageFlushSeconds = 0 });
        var prefs = host.Runtime.Preferences;
        var save = host.Runtime.Saves.Book("world");
        // Waits for the background writer before reading, or the check would race with it. A
        // missing file reads as empty text, so the Contains assertion fails with a clear message
        // instead of an exception.
        string Written(string path) { host.Runtime.Storage.WaitForWrites(); return File.Exists(path) ? File.ReadAllText(path) : ""; }
        string prefsFile = host.Runtime.Options.ResolvePreferencesPath(), saveFile = Path.Combine(host.Runtime.Options.ResolveSavesFolder(), "world.txt");
        // Rounds 1 and 3 change the preferences and round 2 the save book, so a change in one
        // store follows idle frames and a write of the other.
        for (int round = 1; round <= 3; round++)
        {
            host.StepFrames(5);
            // One change in a frame after frames that had none, in one store and then the other.
            if (round % 2 == 1) prefs.SetInt("round", round);
            else save.SetInt("round", round);
            host.StepFrame();
            Assert.Contains($"round={round}", Written(round % 2 == 1 ? prefsFile : saveFile));
        }
    }

    [Fact]
    public void Numbers_round_trip_exactly()
    {
        float[] floats = [0.1f, -0f, float.Epsilon, float.MaxValue, float.MinValue, float.NaN, float.PositiveInfinity, 1e-20f, 90f];
        int[] ints = [int.MinValue, -1, 0, int.MaxValue];
        var store = Open();
        for (int i = 0; i < floats.Length; i++) store.SetFloat("f" + i, floats[i]);
        for (int i = 0; i < ints.Length; i++) store.SetInt("i" + i, ints[i]);
        store.Save();

        var reloaded = Open();
        // Bits are compared because equality is too loose here: -0 equals 0, so a lost sign would
        // go unnoticed.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reloaded.GetFloat("f" + i)));
        for (int i = 0; i < ints.Length; i++)
            Assert.Equal(ints[i], reloaded.GetInt("i" + i));
    }

    [Fact]
    public void Numbers_are_culture_invariant_under_a_comma_decimal_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var store = Open();
            store.SetFloat("gameSettings_FOV", 72.5f);
            store.SetInt("thousands", 1234567);
            store.Save();
            string file = File.ReadAllText(FilePath);
            Assert.Contains("f gameSettings_FOV=72.5\n", file);
            Assert.Contains("i thousands=1234567\n", file);
            // The read also runs under the German culture, where a culture-aware parse takes the
            // point for a group separator and would make 72.5 into 725.
            Assert.Equal(72.5f, Open().GetFloat("gameSettings_FOV"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Reads_of_another_type_or_a_missing_key_give_the_default()
    {
        var store = Open();
        store.SetString("name", "12");
        store.SetInt("count", 3);
        store.SetFloat("ratio", 0.5f);

        // The text 12 would parse as a number, but the stored type decides: there is no
        // conversion, and the caller's default comes back.
        Assert.Equal(-1, store.GetInt("name", -1));
        Assert.Equal(7f, store.GetFloat("count", 7f));
        Assert.Equal("none", store.GetString("ratio", "none"));
        Assert.Equal(9, store.GetInt("missing", 9));
        Assert.Equal("", store.GetString("missing"));

        // Writing another type replaces the value, it does not sit beside it.
        store.SetInt("name", 4);
        Assert.Equal(4, store.GetInt("name"));
        Assert.Equal("x", store.GetString("name", "x"));
    }

    [Fact]
    public void Delete_and_delete_all_persist()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.DeleteKey("b");
        store.Save();
        Assert.True(Open().HasKey("a"));
        Assert.False(Open().HasKey("b"));

        store.DeleteAll();
        // Flush skips a store without changes, so this works only if DeleteAll marks the store as
        // changed.
        store.Flush();
        var reloaded = Open();
        Assert.False(reloaded.HasKey("a"));
        Assert.False(reloaded.HasKey("c"));
    }

    [Fact]
    public void Flush_writes_only_when_something_changed()
    {
        var store = Open();
        Assert.Equal(0, store.GetInt("x"));
        store.Flush();
        Assert.False(File.Exists(FilePath)); // nothing changed, nothing written, folder not even made

        store.SetInt("x", 1);
        Assert.True(store.IsDirty);
        store.Flush(); // creates the missing folder
        Assert.False(store.IsDirty);
        DateTime written = File.GetLastWriteTimeUtc(FilePath);

        // Moving the file's time back an hour makes a needless rewrite visible; two quick writes
        // could otherwise carry the same time stamp.
        File.SetLastWriteTimeUtc(FilePath, written.AddHours(-1));
        store.SetInt("x", 1); // same value: still clean
        Assert.False(store.IsDirty);
        store.Flush();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(FilePath));

        store.SetFloat("nan", float.NaN);
        store.Flush();
        // NaN is not equal to itself under ==, so a plain comparison would see a change here and
        // rewrite the file after every such set.
        store.SetFloat("nan", float.NaN);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void The_file_is_read_lazily_on_first_use()
    {
        var writer = Open();
        writer.SetString("k", "first");
        writer.Save();

        var reader = Open(); // opened, not yet used
        writer.SetString("k", "second");
        writer.Save();
        // A store that read its file when constructed would still answer "first" here.
        Assert.Equal("second", reader.GetString("k"));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_value()
    {
        var store = Open();
        store.SetString("save", "old");
        store.Save();

        // The process died after writing the temporary file and before renaming it.
        File.WriteAllText(FilePath + ".tmp", "# wendmire preferences 1\ns save=new\ns other=");

        var reloaded = Open();
        Assert.Equal("old", reloaded.GetString("save"));
        reloaded.SetString("save", "newer");
        Assert.True(reloaded.Save()); // the leftover temporary file is simply replaced
        Assert.Equal("newer", Open().GetString("save"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_write_that_fails_midway_keeps_the_old_file_and_the_pending_change()
    {
        var store = Open();
        store.SetString("save", "old");
        store.Save();

        // A directory where the temporary file must go makes the write fail before the old file is touched.
        Directory.CreateDirectory(FilePath + ".tmp");
        store.SetString("save", "new");
        Assert.False(store.Save());
        // The failed save returns false and leaves the store dirty, which is what makes the later
        // Flush try again once the obstacle is gone.
        Assert.True(store.IsDirty);
        Assert.Equal("old", Open().GetString("save"));

        Directory.Delete(FilePath + ".tmp");
        store.Flush();
        Assert.Equal("new", Open().GetString("save"));
    }

    [Fact]
    public void A_snapshot_written_late_never_takes_the_file_back_in_time()
    {
        var store = Open();
        store.SetString("k", "older");
        // The snapshot keeps the older value although the store moves on. TakeSnapshot may return
        // null, and the ! relies on the change made just above.
        var older = store.TakeSnapshot()!; // handed to the background writer, which has not run yet
        store.SetString("k", "newer");
        Assert.True(store.Save());

        // This write comes last but carries older data, so the store has to recognise that
        // something newer is already on disk and drop it.
        store.Write(older);

        Assert.Equal("newer", Open().GetString("k"));
    }

    [Fact]
    public void A_truncated_file_keeps_its_complete_lines()
    {
        var store = Open();
        store.SetString("a", "alpha");
        store.SetInt("b", 123456);
        store.SetString("c", "gamma");
        store.Save();

        string text = File.ReadAllText(FilePath);
        // Cuts after "i b=123", in the middle of the number and before its newline. What is left
        // would parse as a valid int, so the missing newline is the sign that the line is
        // incomplete.
        int cut = text.IndexOf("i b=123456\n", StringComparison.Ordinal) + "i b=123".Length;
        File.WriteAllText(FilePath, text[..cut]);

        var reloaded = Open();
        Assert.Equal("alpha", reloaded.GetString("a"));
        Assert.False(reloaded.HasKey("b")); // a cut number must not read as 123
        Assert.False(reloaded.HasKey("c"));
        Assert.True(File.Exists(FilePath + ".corrupt-1"));
    }

    [Theory]
    [InlineData("s k=\\u12")]     // escape cut short
    [InlineData("s k=\\q")]       // unknown escape
    [InlineData("s k=end\\")]     // dangling backslash
    [InlineData("i k=12.5")]      // not an int
    [InlineData("f k=1,5")]       // comma decimal
    [InlineData("x k=1")]         // unknown type
    [InlineData("s no separator")]
    [InlineData("sk=1")]
    public void Malformed_lines_are_skipped_and_the_rest_is_read(string badLine)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // The bad line sits between two good ones, so a reader that gave up at the first error
        // would lose the second. There is no header line either, and the good entries must still
        // load.
        File.WriteAllText(FilePath, $"s before=1\n{badLine}\ns after=2\n");

        var store = Open();
        Assert.Equal("1", store.GetString("before"));
        Assert.Equal("2", store.GetString("after"));
        Assert.False(store.HasKey("k"));
    }

    [Fact]
    public void Facade_uses_the_runtime_data_folder()
    {
        // Building the runtime comes first: the static Preferences calls after it act on this
        // runtime's store, as the path check shows.
        var runtime = new EngineRuntime(new EngineOptions { DataDirectory = Folder });
        Preferences.SetString("email", "a@b.c");
        Preferences.Flush();
        Assert.Equal(Path.Combine(Folder, "preferences.txt"), runtime.Preferences.FilePath);
        Assert.Equal("a@b.c", new PreferenceStore(runtime.Preferences.FilePath).GetString("email"));
    }

    /// <summary>
    /// Puts exact bytes in the store's file with no text encoding in between, and returns them
    /// joined so that a test can compare a kept copy byte for byte.
    /// </summary>
    private byte[] WriteRaw(params byte[][] lines)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var bytes = lines.SelectMany(l => l).ToArray();
        File.WriteAllBytes(FilePath, bytes);
        return bytes;
    }

    private static byte[] Ascii(string s) => System.Text.Encoding.ASCII.GetBytes(s);

    [Fact]
    public void A_line_with_a_byte_the_store_never_writes_is_damage_and_the_original_bytes_are_kept()
    {
        var original = WriteRaw(Ascii("s a=1\n"), [(byte)'s', (byte)' ', (byte)'b', (byte)'=', 0xC3, 0x28, (byte)'\n'], Ascii("s c=3\n"));

        var store = Open();
        Assert.Equal("1", store.GetString("a"));
        Assert.False(store.HasKey("b")); // never a U+FFFD stand-in that a save would write back
        Assert.Equal("3", store.GetString("c"));
        Assert.Equal(original, File.ReadAllBytes(FilePath + ".corrupt-1"));
        // The original was copied aside, so saving may go on. Where that copy fails, the store
        // refuses to save instead.
        Assert.False(store.IsWriteProtected);
    }

    [Fact]
    public void Every_damaged_load_keeps_its_own_copy()
    {
        var first = WriteRaw(Ascii("s a=1\ns cut"));
        // The read matters though its result is dropped: loading is lazy, and without a first use
        // no damage would be found and no copy made.
        _ = Open().GetString("a");
        var second = WriteRaw(Ascii("s a=2\nnot a line\n"));
        _ = Open().GetString("a");

        Assert.Equal(first, File.ReadAllBytes(FilePath + ".corrupt-1"));
        // The second copy takes the next number, so the evidence of the first damage is not
        // replaced.
        Assert.Equal(second, File.ReadAllBytes(FilePath + ".corrupt-2"));
    }

    [Fact]
    public void A_store_that_cannot_be_read_is_never_written_over()
    {
        // A folder where the file should be cannot be read, as a file the user may not read cannot.
        Directory.CreateDirectory(FilePath);
        var store = Open();
        store.SetString("email", "a@b.c");

        // SetString was the first use and so triggered the failed load. From then on Save returns
        // false and Flush writes nothing, while reads and changes work in memory.
        Assert.True(store.IsWriteProtected);
        Assert.False(store.Save());
        store.Flush();
        Assert.Equal("a@b.c", store.GetString("email")); // the session goes on with its changes in memory
        Assert.True(Directory.Exists(FilePath));
    }

    [Fact]
    public void A_damaged_store_whose_copy_cannot_be_kept_is_never_written_over()
    {
        var original = WriteRaw(Ascii("s a=1\nbroken\n"));
        Directory.CreateDirectory(FilePath + ".corrupt-1"); // in the copy's way

        var store = Open();
        store.SetString("a", "2");
        // Saving would destroy the last trace of the damaged line, so without a kept copy the file
        // must stay byte for byte as it was.
        Assert.False(store.Save());
        Assert.Equal(original, File.ReadAllBytes(FilePath));
    }
}

public class SaveStoreTests : TempFolderTest
{
    /// <summary>
    /// Capitals and underscores are refused along with path separators, while names such as map-1,
    /// characters and world are accepted elsewhere in these tests.
    /// </summary>
    [Theory]
    [InlineData("../preferences")]
    [InlineData("Map-1")]
    [InlineData("map_1")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_book_name_that_is_not_a_plain_file_name_is_refused(string book)
    {
        var saves = new SaveStore(Folder);
        Assert.Throws<ArgumentException>(() => saves.SetString(book, "k", "v"));
        // The name is refused at the set call, before a folder is made or a path such as
        // ../preferences can lead out of the saves folder.
        Assert.False(Directory.Exists(Folder));
    }

    [Fact]
    public void Each_book_is_its_own_file_and_the_writer_puts_them_on_disk_in_the_background()
    {
        var runtime = new EngineRuntime(new EngineOptions { DataDirectory = Folder });
        Saves.SetString("map-1", "structures_1", "a");
        Saves.SetString("characters", "life_x", "b");
        // No Save or Flush is called: one frame is enough to hand the changes to the background
        // writer, and the wait after it lets the files be read.
        runtime.Step(1.0 / 60);
        runtime.Storage.WaitForWrites();

        Assert.Equal("a", new PreferenceStore(runtime.Saves.FilePathOf("map-1")).GetString("structures_1"));
        Assert.Equal("b", new PreferenceStore(runtime.Saves.FilePathOf("characters")).GetString("life_x"));
        Assert.False(new PreferenceStore(runtime.Saves.FilePathOf("map-1")).HasKey("life_x"));
        // The preferences were not changed, so saving books must not create their file as a side
        // effect.
        Assert.False(File.Exists(runtime.Preferences.FilePath));
    }
}
