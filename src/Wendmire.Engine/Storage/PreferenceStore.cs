using System.Globalization;
using System.Text;

namespace Wendmire.Engine;

/// <summary>
/// Int, float and string values by key, kept in one text file. The file is read on first use; changes stay in
/// memory until a flush writes them (<see cref="Flush"/>, <see cref="Save"/>, or the runtime's
/// <see cref="StorageWriter"/>, which writes a snapshot off the main thread).
/// </summary>
/// <remarks>
/// A save writes a temporary file beside the real one, forces it to disk and renames it over the old file, so a
/// crash at any point leaves either the old file or the new one, never a mix. The file holds printable ASCII only
/// and is decoded strictly: a line with any other byte, a malformed line or a cut-off last line is skipped with a
/// warning, every well-formed line is kept, and the damaged original is first copied aside under a name of its
/// own (".corrupt-1", ".corrupt-2"...), so no damaged copy replaces another. A file that cannot be read at all, or
/// whose damaged original cannot be copied aside, is never written over: the session's changes stay in memory,
/// and the log says so once. Numbers are written and read in the invariant culture.
/// <para>File layout: a comment header, then one line per key, sorted by key: a type letter (i, f, s), a space,
/// the escaped key, '=', the escaped value. See <see cref="PreferenceText"/> for the escaping.</para>
/// </remarks>
public sealed class PreferenceStore
{
    private const string LogCategory = "Preferences";
    private const string DefaultHeader = "# wendmire preferences 1";

    private readonly object gate = new();
    private readonly object writeGate = new();
    private readonly string header;
    private Dictionary<string, Entry>? entries;
    private bool dirty;

    /// <summary>Bumped whenever any store has something new to write, so the writer skips its look when nothing did.</summary>
    internal static int Changes;

    private void MarkDirty()
    {
        dirty = true;
        Interlocked.Increment(ref Changes);
    }
    private string? keepOffReason;
    private long snapshotsTaken;
    private long newestWritten;
    private bool keepOffLogged;

    public PreferenceStore(string filePath) : this(filePath, DefaultHeader) { }

    /// <summary>A store whose file starts with <paramref name="header"/> (a comment line, "# ...").</summary>
    public PreferenceStore(string filePath, string header)
    {
        FilePath = Path.GetFullPath(filePath);
        this.header = header.StartsWith('#') ? header : "# " + header;
    }

    public string FilePath { get; }

    /// <summary>True while there are changes that no save has written yet.</summary>
    public bool IsDirty
    {
        get { lock (gate) return dirty; }
    }

    /// <summary>
    /// True when the file on disk could not be read whole and is kept as it is: nothing this session changes
    /// is written over it.
    /// </summary>
    public bool IsWriteProtected
    {
        get
        {
            lock (gate)
            {
                Loaded();
                return keepOffReason is not null;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, EntryKind.Int, out var e) ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, EntryKind.Float, out var e) ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, EntryKind.String, out var e) ? e.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(EntryKind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(EntryKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(EntryKind.String, 0, 0, value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return Loaded().ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (Loaded().Remove(key)) MarkDirty();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            var map = Loaded();
            if (map.Count == 0) return;
            map.Clear();
            MarkDirty();
        }
    }

    /// <summary>Writes the file now if anything changed since the last save.</summary>
    public void Flush()
    {
        if (TakeSnapshot() is { } snapshot) Write(snapshot);
    }

    /// <summary>Writes the file now. False (with a log line) if it could not be written; the changes stay pending.</summary>
    public bool Save()
    {
        Snapshot? snapshot;
        lock (gate)
        {
            MarkDirty();
            snapshot = TakeSnapshotLocked();
        }
        return snapshot is null || Write(snapshot);
    }

    /// <summary>
    /// The store's content as of now if anything changed since the last one, marking the store clean; null when
    /// there is nothing to write. Cheap: a copy of references, taken on the caller's thread.
    /// </summary>
    internal Snapshot? TakeSnapshot()
    {
        lock (gate) return TakeSnapshotLocked();
    }

    private Snapshot? TakeSnapshotLocked()
    {
        var map = Loaded();
        if (!dirty) return null;
        dirty = false;
        return new Snapshot(++snapshotsTaken, map.ToArray());
    }

    /// <summary>
    /// Writes a snapshot atomically; any thread. Writes are serialised, and a snapshot older than one already
    /// written is dropped, so the file never goes back in time whichever thread writes first. On failure the
    /// store is marked dirty again, so the next flush retries with what is current.
    /// </summary>
    internal bool Write(Snapshot snapshot)
    {
        lock (writeGate)
        {
            if (snapshot.Sequence <= newestWritten) return true;
            string? refused;
            lock (gate) refused = keepOffReason;
            if (refused is not null)
            {
                lock (gate)
                {
                    MarkDirty();
                    if (!keepOffLogged)
                    {
                        keepOffLogged = true;
                        Log.Warn(LogCategory, $"{FilePath} is kept as it is ({refused}); this session's changes stay in memory only");
                    }
                }
                return false;
            }
            if (WriteFile(snapshot))
            {
                newestWritten = snapshot.Sequence;
                return true;
            }
            lock (gate) MarkDirty();
            return false;
        }
    }

    private bool TryGet(string key, EntryKind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // A value of another type reads as absent: settings code asks for what it wrote.
            return Loaded().TryGetValue(key, out entry) && entry.Kind == kind;
        }
    }

    private void Set(string key, Entry value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            var map = Loaded();
            if (map.TryGetValue(key, out var old) && old.SameAs(value)) return;
            map[key] = value;
            MarkDirty();
        }
    }

    private Dictionary<string, Entry> Loaded() => entries ??= Load();

    private Dictionary<string, Entry> Load()
    {
        var map = new Dictionary<string, Entry>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            // Something that is there but is no file (a folder in its place) is unreadable, not absent.
            if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return map;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogCategory, $"could not read {FilePath}: {ex.Message}; starting empty and leaving the file untouched");
            keepOffReason = "it could not be read";
            return map;
        }

        int bad = 0, lineNumber = 0, start = 0;
        while (start < bytes.Length)
        {
            int end = Array.IndexOf(bytes, (byte)'\n', start);
            lineNumber++;
            if (end < 0)
            {
                // No terminator: the write that made this line was cut short, so its value may be cut too.
                bad++;
                Log.Warn(LogCategory, $"{FilePath}: line {lineNumber} is incomplete; skipped");
                break;
            }
            var raw = bytes.AsSpan(start, end - start);
            start = end + 1;
            if (raw.Length > 0 && raw[^1] == '\r') raw = raw[..^1];
            if (raw.IsEmpty) continue;
            if (!IsPrintableAscii(raw))
            {
                // The writer only ever writes printable ASCII: any other byte is damage, not text to guess at.
                bad++;
                Log.Warn(LogCategory, $"{FilePath}: line {lineNumber} holds bytes the store never writes; skipped");
                continue;
            }
            string line = Encoding.ASCII.GetString(raw);
            if (line[0] == '#') continue;
            if (ParseLine(line) is { } parsed) map[parsed.Key] = parsed.Value;
            else
            {
                bad++;
                Log.Warn(LogCategory, $"{FilePath}: line {lineNumber} is malformed; skipped");
            }
        }

        if (bad > 0 && !KeepDamagedCopy()) keepOffReason = "it is damaged and no copy of it could be kept";
        return map;
    }

    private static bool IsPrintableAscii(ReadOnlySpan<byte> line)
    {
        foreach (byte b in line)
            if (b < 0x20 || b > 0x7E) return false;
        return true;
    }

    /// <summary>Copies the damaged file to the first free ".corrupt-N" name; false if no copy could be made.</summary>
    private bool KeepDamagedCopy()
    {
        try
        {
            for (int n = 1; n < 10000; n++)
            {
                string copy = FilePath + ".corrupt-" + n.ToString(CultureInfo.InvariantCulture);
                if (File.Exists(copy)) continue;
                File.Copy(FilePath, copy, overwrite: false);
                Log.Warn(LogCategory, $"kept the damaged file as {copy}");
                return true;
            }
            Log.Warn(LogCategory, $"too many damaged copies of {FilePath} are kept already");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn(LogCategory, $"could not keep a copy of the damaged file: {ex.Message}");
        }
        return false;
    }

    private static KeyValuePair<string, Entry>? ParseLine(ReadOnlySpan<char> line)
    {
        if (line.Length < 3 || line[1] != ' ') return null;
        int eq = line.IndexOf('=');
        if (eq < 2) return null;
        string? key = PreferenceText.Unescape(line[2..eq]);
        var raw = line[(eq + 1)..];
        if (key is null) return null;
        const NumberStyles numberStyle = NumberStyles.Float;
        switch (line[0])
        {
            case 'i' when int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i):
                return new(key, new Entry(EntryKind.Int, i, 0, null));
            case 'f' when float.TryParse(raw, numberStyle, CultureInfo.InvariantCulture, out float f):
                return new(key, new Entry(EntryKind.Float, 0, f, null));
            case 's' when PreferenceText.Unescape(raw) is { } s:
                return new(key, new Entry(EntryKind.String, 0, 0, s));
            default:
                return null;
        }
    }

    private bool WriteFile(Snapshot snapshot)
    {
        var sb = new StringBuilder(header).Append('\n');
        Array.Sort(snapshot.Entries, static (x, y) => string.CompareOrdinal(x.Key, y.Key));
        foreach (var (key, e) in snapshot.Entries)
        {
            sb.Append(e.Kind switch { EntryKind.Int => 'i', EntryKind.Float => 'f', _ => 's' }).Append(' ');
            PreferenceText.Escape(sb, key, isKey: true);
            sb.Append('=');
            switch (e.Kind)
            {
                case EntryKind.Int: sb.Append(e.Int.ToString(CultureInfo.InvariantCulture)); break;
                case EntryKind.Float: sb.Append(e.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                default: PreferenceText.Escape(sb, e.String!, isKey: false); break;
            }
            sb.Append('\n');
        }

        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.ASCII.GetBytes(sb.ToString()));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogCategory, $"could not write {FilePath}: {ex.Message}; changes kept in memory");
            TryDelete(temp);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A store's content at one moment, to be written on any thread.</summary>
    internal sealed class Snapshot(long sequence, KeyValuePair<string, Entry>[] entries)
    {
        public long Sequence { get; } = sequence;
        public KeyValuePair<string, Entry>[] Entries { get; } = entries;
    }

    internal enum EntryKind : byte { Int, Float, String }

    internal readonly record struct Entry(EntryKind Kind, int Int, float Float, string? String)
    {
        // Bit equality, so NaN equals itself and -0 differs from 0: a set that changes nothing stays clean.
        public bool SameAs(Entry o) => Kind == o.Kind && Int == o.Int
            && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(o.Float)
            && string.Equals(String, o.String, StringComparison.Ordinal);
    }
}
