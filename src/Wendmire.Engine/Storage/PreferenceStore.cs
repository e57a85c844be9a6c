using System.Globalization;
using System.Text;

namespace Wendmire.Engine;

/// <summary>
/// Int, float and string values by key, kept in one text file. The file is read on first use; changes stay in
/// memory until <see cref="Flush"/> (the runtime calls it at the end of each frame and on quit) or <see cref="Save"/>.
/// </summary>
/// <remarks>
/// A save writes a temporary file beside the real one, forces it to disk and renames it over the old file, so a
/// crash at any point leaves either the old file or the new one, never a mix. A damaged file is read line by line:
/// every well-formed line is kept, the rest are skipped with a warning, and the damaged original is copied aside
/// (".corrupt") before the next save replaces it. Numbers are written and read in the invariant culture.
/// <para>File layout: a comment header, then one line per key, sorted by key: a type letter (i, f, s), a space,
/// the escaped key, '=', the escaped value. See <see cref="PreferenceText"/> for the escaping.</para>
/// </remarks>
public sealed class PreferenceStore
{
    private const string LogCategory = "Preferences";
    private const string Header = "# wendmire preferences 1";

    private readonly object gate = new();
    private Dictionary<string, Entry>? entries;
    private bool dirty;

    public PreferenceStore(string filePath) => FilePath = Path.GetFullPath(filePath);

    public string FilePath { get; }

    /// <summary>True while there are changes that no save has written yet.</summary>
    public bool IsDirty
    {
        get { lock (gate) return dirty; }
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
            if (Loaded().Remove(key)) dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            var map = Loaded();
            if (map.Count == 0) return;
            map.Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the file if anything changed since the last save.</summary>
    public void Flush()
    {
        lock (gate)
        {
            if (dirty) WriteLocked();
        }
    }

    /// <summary>Writes the file now. False (with a log line) if it could not be written; the changes stay pending.</summary>
    public bool Save()
    {
        lock (gate) return WriteLocked();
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
            dirty = true;
        }
    }

    private Dictionary<string, Entry> Loaded() => entries ??= Load();

    private Dictionary<string, Entry> Load()
    {
        var map = new Dictionary<string, Entry>(StringComparer.Ordinal);
        string text;
        try
        {
            if (!File.Exists(FilePath)) return map;
            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(LogCategory, $"could not read {FilePath}: {ex.Message}; starting with no preferences");
            return map;
        }

        int bad = 0, lineNumber = 0, start = 0;
        while (start < text.Length)
        {
            int end = text.IndexOf('\n', start);
            lineNumber++;
            if (end < 0)
            {
                // No terminator: the write that made this line was cut short, so its value may be cut too.
                bad++;
                Log.Warn(LogCategory, $"{FilePath}: line {lineNumber} is incomplete; skipped");
                break;
            }
            var line = text.AsSpan(start, end - start).TrimEnd('\r');
            start = end + 1;
            if (line.IsEmpty || line[0] == '#') continue;
            if (ParseLine(line) is { } parsed) map[parsed.Key] = parsed.Value;
            else
            {
                bad++;
                Log.Warn(LogCategory, $"{FilePath}: line {lineNumber} is malformed; skipped");
            }
        }

        if (bad > 0) KeepDamagedCopy();
        return map;
    }

    private void KeepDamagedCopy()
    {
        try
        {
            File.Copy(FilePath, FilePath + ".corrupt", overwrite: true);
            Log.Warn(LogCategory, $"kept the damaged file as {FilePath}.corrupt");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn(LogCategory, $"could not keep a copy of the damaged file: {ex.Message}");
        }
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

    private bool WriteLocked()
    {
        var map = Loaded();
        var sb = new StringBuilder(Header).Append('\n');
        foreach (var (key, e) in map.OrderBy(p => p.Key, StringComparer.Ordinal))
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
            dirty = false;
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

    private enum EntryKind : byte { Int, Float, String }

    private readonly record struct Entry(EntryKind Kind, int Int, float Float, string? String)
    {
        // Bit equality, so NaN equals itself and -0 differs from 0: a set that changes nothing stays clean.
        public bool SameAs(Entry o) => Kind == o.Kind && Int == o.Int
            && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(o.Float)
            && string.Equals(String, o.String, StringComparison.Ordinal);
    }
}
