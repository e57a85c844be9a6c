using System.Buffers.Binary;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// Font file bytes in the form the glyph rasteriser reads: a single TrueType or OpenType font. A collection
/// (.ttc, as most CJK fonts ship) is cut down to its first font.
/// </summary>
internal static class FontFile
{
    private const int MaxTables = 512;

    /// <summary>Reads a font file; null with a log line if it cannot be used.</summary>
    public static FontData? Load(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            if (IsCollection(data)) data = ExtractFromCollection(data, 0);
            var (unitsPerEm, ascent, descent) = VerticalMetrics(data);
            return new FontData(path, data, unitsPerEm, ascent, descent);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warn("Fonts", $"Cannot use the font '{path}': {e.Message}");
            return null;
        }
    }

    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[0] == (byte)'t' && data[1] == (byte)'t' && data[2] == (byte)'c' && data[3] == (byte)'f';

    /// <summary>
    /// Builds a standalone font from font <paramref name="index"/> of a collection: its table directory with
    /// offsets rewritten, followed by copies of its tables.
    /// </summary>
    public static byte[] ExtractFromCollection(byte[] data, int index)
    {
        uint count = ReadU32(data, 8);
        if (index < 0 || index >= count) throw new InvalidDataException($"the collection has no font {index}");
        int font = checked((int)ReadU32(data, 12 + 4 * index));
        int tables = ReadU16(data, font + 4);
        if (tables is 0 or > MaxTables) throw new InvalidDataException($"font {index} lists {tables} tables");

        int headerSize = 12 + 16 * tables;
        var records = new (int Offset, int Length)[tables];
        long total = headerSize;
        for (int i = 0; i < tables; i++)
        {
            int rec = font + 12 + 16 * i;
            int offset = checked((int)ReadU32(data, rec + 8));
            int length = checked((int)ReadU32(data, rec + 12));
            if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new InvalidDataException("a table runs past the end of the file");
            records[i] = (offset, length);
            total += (length + 3) & ~3;
        }

        var output = new byte[total];
        Array.Copy(data, font, output, 0, headerSize);
        int at = headerSize;
        for (int i = 0; i < tables; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + 16 * i + 8), (uint)at);
            Array.Copy(data, records[i].Offset, output, at, records[i].Length);
            at += (records[i].Length + 3) & ~3;
        }
        return output;
    }

    /// <summary>Units per em (from 'head') and the ascent and descent the rasteriser sizes glyphs by (from 'hhea').</summary>
    public static (int UnitsPerEm, int Ascent, int Descent) VerticalMetrics(byte[] font)
    {
        int head = FindTable(font, "head"), hhea = FindTable(font, "hhea");
        int unitsPerEm = ReadU16(font, head + 18);
        int ascent = (short)ReadU16(font, hhea + 4), descent = (short)ReadU16(font, hhea + 6);
        if (unitsPerEm == 0 || ascent - descent <= 0) throw new InvalidDataException("the font's size metrics are empty");
        return (unitsPerEm, ascent, descent);
    }

    private static int FindTable(byte[] font, string tag)
    {
        uint wanted = (uint)tag[0] << 24 | (uint)tag[1] << 16 | (uint)tag[2] << 8 | tag[3];
        int tables = ReadU16(font, 4);
        for (int i = 0; i < Math.Min(tables, MaxTables); i++)
        {
            int rec = 12 + 16 * i;
            if (ReadU32(font, rec) == wanted) return checked((int)ReadU32(font, rec + 8));
        }
        throw new InvalidDataException($"the font has no '{tag}' table");
    }

    private static uint ReadU32(byte[] d, int at)
    {
        if (at < 0 || at + 4 > d.Length) throw new InvalidDataException("the font file is cut short");
        return BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
    }

    private static int ReadU16(byte[] d, int at)
    {
        if (at < 0 || at + 2 > d.Length) throw new InvalidDataException("the font file is cut short");
        return BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));
    }
}

/// <summary>A loaded font file and the metrics needed to put glyphs of different fonts on one baseline at one size.</summary>
internal sealed record FontData(string Path, byte[] Bytes, int UnitsPerEm, int Ascent, int Descent)
{
    /// <summary>The em as a fraction of the height the rasteriser is asked for (which spans ascent to descent).</summary>
    public float EmFraction => (float)UnitsPerEm / (Ascent - Descent);

    /// <summary>Where the baseline sits, as a fraction of that height from the top.</summary>
    public float AscentFraction => (float)Ascent / (Ascent - Descent);
}
