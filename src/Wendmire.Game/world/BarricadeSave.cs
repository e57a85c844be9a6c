using System.Globalization;
using System.Numerics;
using System.Text;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// The saved text of one region's barricades: per record its id, health, state, position and rotation, each field
/// ended by ':' and the record by ';'. Numbers are written and read in the invariant culture on every device, so a
/// world saved under one locale loads under any other.
/// </summary>
public static class BarricadeSave
{
    private const string LOG = "SpawnBarricades";
    private const int FIELDS = 9;

    /// <summary>No placed object stands further out than this; anything beyond is a damaged record.</summary>
    public const float WORLD_LIMIT = 100_000f;

    public static string write(IReadOnlyList<BarricadeRecord> records)
    {
        var text = new StringBuilder(records.Count * 48);
        foreach (var r in records)
        {
            // A record at no place would not read back, and would hide its whole region's next read behind a warning.
            if (!WorldCalls.finite(r.position) || !WorldCalls.finite(r.rotation))
            {
                Log.Warn(LOG, $"barricade {r.id} at a place that is no number is not saved");
                continue;
            }
            append(text, r);
        }
        return text.ToString();
    }

    public static void append(StringBuilder text, BarricadeRecord r)
    {
        text.Append(r.id.ToString(CultureInfo.InvariantCulture)).Append(':');
        text.Append(r.health.ToString(CultureInfo.InvariantCulture)).Append(':');
        text.Append(r.state).Append(':');
        number(text, r.position.X);
        number(text, r.position.Y);
        number(text, r.position.Z);
        number(text, r.rotation.X);
        number(text, r.rotation.Y);
        number(text, r.rotation.Z);
        text.Append(';');
    }

    /// <summary>
    /// Writes a coordinate cut to two decimals, as the general format writes it ("2.5", "-0.01", "120"). Within the
    /// world's limits the hundredths are a whole number a float holds exactly, so it is written digit by digit: a
    /// world save writes tens of thousands of these.
    /// </summary>
    private static void number(StringBuilder text, float v)
    {
        float hundredths = MathF.Floor(v * 100f);
        if (!(MathF.Abs(hundredths) < 1e7f))
        {
            text.Append(floor2(v).ToString("G7", CultureInfo.InvariantCulture)).Append(':');
            return;
        }
        long n = (long)hundredths;
        if (n < 0)
        {
            text.Append('-');
            n = -n;
        }
        Span<char> digits = stackalloc char[24];
        (n / 100).TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        text.Append(digits[..written]);
        long cents = n % 100;
        if (cents != 0)
        {
            text.Append('.').Append((char)('0' + cents / 10));
            if (cents % 10 != 0) text.Append((char)('0' + cents % 10));
        }
        text.Append(':');
    }

    /// <summary>
    /// A coordinate cut to two decimals toward negative infinity, in single precision as the objects hold it: 1.239
    /// gives 1.23, -0.004 gives -0.01, 10.005 gives 10. A cut value cuts to itself, so saving twice changes nothing.
    /// </summary>
    public static float floor2(float v) => MathF.Floor(v * 100f) / 100f;

    /// <summary>
    /// The records of a saved text, in order. A record that does not parse, names no barricade, or holds numbers out
    /// of range is skipped with a log line; the others still load. A cut-off tail is ignored the same way.
    /// </summary>
    public static List<BarricadeRecord> read(string text, string where)
    {
        var records = new List<BarricadeRecord>();
        if (text.Length == 0) return records;
        if (!StringSplitter.trySplit(text, ';', out var entries))
            Log.Warn(LOG, $"barricades of {where} end in an unfinished record; it is skipped");
        foreach (string entry in entries)
        {
            if (tryParse(entry, out var record, out string why)) records.Add(record!);
            else Log.Warn(LOG, $"a barricade record of {where} is skipped: {why}");
        }
        return records;
    }

    public static bool tryParse(string entry, out BarricadeRecord? record, out string why)
    {
        record = null;
        if (!StringSplitter.trySplit(entry, ':', out var f) || f.Length != FIELDS)
        {
            why = $"{f.Length} fields instead of {FIELDS}";
            return false;
        }
        if (!int.TryParse(f[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id) || !BarricadeInfo.isBarricade(id))
        {
            why = "no barricade id";
            return false;
        }
        if (!int.TryParse(f[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int health) || health < 1)
        {
            why = "no health";
            return false;
        }
        // A crop is its planting time: one that is no whole number would never ripen nor answer.
        if (BarricadeInfo.getKind(id) == BarricadeKind.Crop && !int.TryParse(f[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
        {
            why = "a crop without a planting time";
            return false;
        }
        var v = new float[6];
        for (int i = 0; i < 6; i++)
            if (!float.TryParse(f[3 + i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i])
                || MathF.Abs(v[i]) > WORLD_LIMIT)
            {
                why = "a coordinate that is no number in range";
                return false;
            }
        // Health never grows past what a fresh one has: a save cannot make a wall stronger than it is built.
        int full = BarricadeInfo.getHealth(id);
        record = new BarricadeRecord(id, full > 0 ? Math.Min(health, full) : health, f[2], new Vector3(v[0], v[1], v[2]), new Vector3(v[3], v[4], v[5]));
        why = "";
        return true;
    }
}
