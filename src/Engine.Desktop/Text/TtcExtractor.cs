using System.Buffers.Binary;

namespace Velmarsh.Engine.Desktop.Text;

/// <summary>
/// Turns one face of a font collection (<c>.ttc</c>/<c>.otc</c>) into a standalone sfnt file.
/// The glyph rasteriser opens single fonts only, so the chosen face's table directory and
/// tables are copied into a new file with the table offsets rewritten.
/// </summary>
public static class TtcExtractor
{
    private const uint CollectionTag = 0x74746366; // 'ttcf'
    private const uint HeadTag = 0x68656164;       // 'head'
    private const int OffsetTableSize = 12;
    private const int TableRecordSize = 16;

    /// <summary>True when <paramref name="data"/> starts with a font-collection header.</summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>Number of faces in a collection; 1 for a plain font file.</summary>
    /// <exception cref="InvalidDataException">The header is cut short.</exception>
    public static int FaceCount(ReadOnlySpan<byte> data)
    {
        if (!IsCollection(data)) return 1;
        uint count = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (count == 0 || 12 + 4L * count > data.Length)
            throw new InvalidDataException($"font collection declares {count} faces but is {data.Length} bytes long");
        return (int)count;
    }

    /// <summary>
    /// Returns face <paramref name="faceIndex"/> as a standalone sfnt. A plain font file is
    /// returned unchanged for index 0.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">No face with that index.</exception>
    /// <exception cref="InvalidDataException">The collection or the face's directory is malformed.</exception>
    public static byte[] ExtractFace(ReadOnlySpan<byte> data, int faceIndex)
    {
        int count = FaceCount(data);
        if (faceIndex < 0 || faceIndex >= count)
            throw new ArgumentOutOfRangeException(nameof(faceIndex), faceIndex, $"the font has {count} face(s)");
        if (!IsCollection(data)) return data.ToArray();

        int dir = CheckedOffset(data, BinaryPrimitives.ReadUInt32BigEndian(data[(12 + 4 * faceIndex)..]), OffsetTableSize, "face directory");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(data[(dir + 4)..]);
        CheckedOffset(data, (uint)dir, OffsetTableSize + TableRecordSize * numTables, "table records");

        int headerSize = OffsetTableSize + TableRecordSize * numTables;
        var records = new (uint Tag, uint Sum, int Offset, int Length)[numTables];
        long total = headerSize;
        for (int i = 0; i < numTables; i++)
        {
            var rec = data[(dir + OffsetTableSize + TableRecordSize * i)..];
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(rec);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            int offset = CheckedOffset(data, BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), length, TagName(tag));
            records[i] = (tag, BinaryPrimitives.ReadUInt32BigEndian(rec[4..]), offset, (int)length);
            total += Align4(length);
        }
        if (total > int.MaxValue) throw new InvalidDataException("face is too large");

        var output = new byte[total];
        // sfnt version, table count, search range, entry selector and range shift stay as they were.
        data.Slice(dir, OffsetTableSize).CopyTo(output);
        int cursor = headerSize;
        int headOffset = -1;
        for (int i = 0; i < numTables; i++)
        {
            var (tag, sum, offset, length) = records[i];
            var rec = output.AsSpan(OffsetTableSize + TableRecordSize * i);
            BinaryPrimitives.WriteUInt32BigEndian(rec, tag);
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], sum);
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)cursor);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)length);
            data.Slice(offset, length).CopyTo(output.AsSpan(cursor));
            if (tag == HeadTag && length >= 12) headOffset = cursor;
            cursor += (int)Align4((uint)length);
        }

        // A standalone font's head table carries the whole-file checksum adjustment.
        if (headOffset >= 0)
        {
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(headOffset + 8), 0);
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(headOffset + 8), 0xB1B0AFBAu - Checksum(output));
        }
        return output;
    }

    /// <summary>The sfnt checksum: the sum of big-endian 32-bit words, the tail padded with zeros.</summary>
    public static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        int i = 0;
        for (; i + 4 <= data.Length; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(data[i..]);
        if (i < data.Length)
        {
            Span<byte> tail = stackalloc byte[4];
            tail.Clear();
            data[i..].CopyTo(tail);
            sum += BinaryPrimitives.ReadUInt32BigEndian(tail);
        }
        return sum;
    }

    private static long Align4(uint length) => (length + 3L) & ~3L;

    private static int CheckedOffset(ReadOnlySpan<byte> data, uint offset, long length, string what)
    {
        if (offset + (long)length > data.Length)
            throw new InvalidDataException($"{what} at {offset} (+{length}) lies outside the {data.Length}-byte font file");
        return (int)offset;
    }

    private static string TagName(uint tag) =>
        new(new[] { (char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF) });
}
