using System.Buffers.Binary;
using System.Text;

namespace Velmarsh.Engine.Desktop.Text;

/// <summary>
/// Reads the few things the font chain needs to know about a face without loading it into the
/// rasteriser: where its table directory is, its name, and whether it has a glyph for a character.
/// Works on plain sfnt files and on faces inside a collection alike.
/// </summary>
public static class SfntReader
{
    private const uint NameTag = 0x6E616D65; // 'name'
    private const uint CmapTag = 0x636D6170; // 'cmap'

    /// <summary>Offset of a face's table directory: 0 for a plain font, read from the header for a collection.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No face with that index.</exception>
    /// <exception cref="InvalidDataException">The file is cut short.</exception>
    public static int FaceDirectory(ReadOnlySpan<byte> data, int faceIndex)
    {
        int count = TtcExtractor.FaceCount(data);
        if (faceIndex < 0 || faceIndex >= count)
            throw new ArgumentOutOfRangeException(nameof(faceIndex), faceIndex, $"the font has {count} face(s)");
        if (!TtcExtractor.IsCollection(data)) return 0;
        uint dir = BinaryPrimitives.ReadUInt32BigEndian(data[(12 + 4 * faceIndex)..]);
        if (dir + 12L > data.Length) throw new InvalidDataException("face directory lies outside the file");
        return (int)dir;
    }

    /// <summary>Finds a table of the face whose directory starts at <paramref name="dir"/>.</summary>
    public static bool TryFindTable(ReadOnlySpan<byte> data, int dir, string tag, out int offset, out int length)
        => TryFindTable(data, dir, TagValue(tag), out offset, out length);

    /// <summary>
    /// The face's full name (name id 4), else its family name (id 1); null when the face has
    /// no readable name.
    /// </summary>
    public static string? FaceName(ReadOnlySpan<byte> data, int dir)
    {
        if (!TryFindTable(data, dir, NameTag, out int table, out int length) || length < 6) return null;
        var name = data.Slice(table, length);
        int count = BinaryPrimitives.ReadUInt16BigEndian(name[2..]);
        int strings = BinaryPrimitives.ReadUInt16BigEndian(name[4..]);
        string? family = null;
        foreach (int wanted in new[] { 4, 1 })
        {
            for (int i = 0; i < count && 6 + 12 * (i + 1) <= name.Length; i++)
            {
                var rec = name[(6 + 12 * i)..];
                int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
                int id = BinaryPrimitives.ReadUInt16BigEndian(rec[6..]);
                int len = BinaryPrimitives.ReadUInt16BigEndian(rec[8..]);
                int off = strings + BinaryPrimitives.ReadUInt16BigEndian(rec[10..]);
                if (id != wanted || off + len > name.Length) continue;
                var bytes = name.Slice(off, len);
                // Windows and Unicode platforms store UTF-16BE; Macintosh Roman is close enough to ASCII for names.
                if (platform is 0 or 3) return Encoding.BigEndianUnicode.GetString(bytes);
                family ??= Encoding.Latin1.GetString(bytes);
            }
            if (family != null) return family;
        }
        return null;
    }

    /// <summary>
    /// True when <paramref name="data"/> is a plain font whose table directory lies inside the
    /// file and which has the tables a rasteriser reads (character map, header, metrics, glyph
    /// outlines), every one of them inside the file. The rasteriser trusts the offsets it reads, so
    /// anything else must not reach it.
    /// </summary>
    public static bool IsWellFormedFont(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || TtcExtractor.IsCollection(data)) return false;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) return false; // 1.0, 'OTTO', 'true'
        int count = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (count == 0 || 12 + 16L * count > data.Length) return false;
        for (int i = 0; i < count; i++)
        {
            var rec = data[(12 + 16 * i)..];
            if (BinaryPrimitives.ReadUInt32BigEndian(rec[8..]) + (long)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]) > data.Length) return false;
        }
        foreach (var tag in RequiredTables)
            if (!TryFindTable(data, 0, TagValue(tag), out _, out var length) || length == 0) return false;
        bool outlines = (TryFindTable(data, 0, TagValue("glyf"), out _, out _) && TryFindTable(data, 0, TagValue("loca"), out _, out _))
            || TryFindTable(data, 0, TagValue("CFF "), out _, out _);
        return outlines;
    }

    private static readonly string[] RequiredTables = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>True when the face's Unicode character map gives a glyph for <paramref name="codepoint"/>.</summary>
    public static bool HasGlyph(ReadOnlySpan<byte> data, int dir, int codepoint)
    {
        if (!TryFindTable(data, dir, CmapTag, out int table, out int length) || length < 4) return false;
        var cmap = data.Slice(table, length);
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        for (int i = 0; i < count && 4 + 8 * (i + 1) <= cmap.Length; i++)
        {
            var rec = cmap[(4 + 8 * i)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            uint off = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || off + 4L > cmap.Length) continue;
            var sub = cmap[(int)off..];
            int format = BinaryPrimitives.ReadUInt16BigEndian(sub);
            if ((format == 4 && Format4Maps(sub, codepoint)) || (format == 12 && Format12Maps(sub, codepoint)))
                return true;
        }
        return false;
    }

    private static bool Format4Maps(ReadOnlySpan<byte> sub, int cp)
    {
        if (cp > 0xFFFF || sub.Length < 14) return false;
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]);
        int ends = 14, starts = 16 + segX2, deltas = 16 + 2 * segX2, ranges = 16 + 3 * segX2;
        if (ranges + segX2 > sub.Length) return false;
        for (int s = 0; s < segX2; s += 2)
        {
            if (BinaryPrimitives.ReadUInt16BigEndian(sub[(ends + s)..]) < cp) continue;
            int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(starts + s)..]);
            if (start > cp) return false;
            int delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltas + s)..]);
            int range = BinaryPrimitives.ReadUInt16BigEndian(sub[(ranges + s)..]);
            if (range == 0) return ((cp + delta) & 0xFFFF) != 0;
            int at = ranges + s + range + 2 * (cp - start);
            return at + 2 <= sub.Length && BinaryPrimitives.ReadUInt16BigEndian(sub[at..]) != 0;
        }
        return false;
    }

    private static bool Format12Maps(ReadOnlySpan<byte> sub, int cp)
    {
        if (sub.Length < 16) return false;
        long groups = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
        for (long g = 0; g < groups && 16 + 12 * (g + 1) <= sub.Length; g++)
        {
            var grp = sub[(int)(16 + 12 * g)..];
            uint start = BinaryPrimitives.ReadUInt32BigEndian(grp);
            uint end = BinaryPrimitives.ReadUInt32BigEndian(grp[4..]);
            if (cp >= start && cp <= end)
                return BinaryPrimitives.ReadUInt32BigEndian(grp[8..]) + (uint)(cp - start) != 0;
        }
        return false;
    }

    private static bool TryFindTable(ReadOnlySpan<byte> data, int dir, uint tag, out int offset, out int length)
    {
        offset = length = 0;
        if (dir < 0 || dir + 12 > data.Length) return false;
        int count = BinaryPrimitives.ReadUInt16BigEndian(data[(dir + 4)..]);
        for (int i = 0; i < count; i++)
        {
            int rec = dir + 12 + 16 * i;
            if (rec + 16 > data.Length) return false;
            if (BinaryPrimitives.ReadUInt32BigEndian(data[rec..]) != tag) continue;
            uint off = BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 8)..]);
            uint len = BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 12)..]);
            if (off + (long)len > data.Length) return false;
            offset = (int)off;
            length = (int)len;
            return true;
        }
        return false;
    }

    private static uint TagValue(string tag)
    {
        if (tag.Length != 4) throw new ArgumentException("a table tag has four characters", nameof(tag));
        return (uint)tag[0] << 24 | (uint)tag[1] << 16 | (uint)tag[2] << 8 | tag[3];
    }
}
