using Xunit;
using System.Buffers.Binary;

namespace Velmarsh.Desktop.Tests.Text;

/// <summary>Real font files of this machine and collections built from them.</summary>
internal static class FontFixtures
{
    public const string DejaVuPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public static byte[] DejaVu => File.ReadAllBytes(DejaVuPath);

    /// <summary>A plain CJK font of this machine (the setup script installs it), or none.</summary>
    public const string DroidPath = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    /// <summary>The first font collection installed here, if any.</summary>
    public static string? InstalledCollection =>
        new[] { "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc" }
            .FirstOrDefault(File.Exists);

    /// <summary>
    /// Wraps plain sfnt files into one collection: a 'ttcf' header, then each font's table
    /// directory and tables, with the offsets rewritten to count from the start of the collection.
    /// Tables are placed after all directories, as real collections do.
    /// </summary>
    public static byte[] BuildCollection(params byte[][] fonts)
    {
        int header = 12 + 4 * fonts.Length;
        var dirSizes = fonts.Select(f => 12 + 16 * BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4))).ToArray();
        int dataStart = header + dirSizes.Sum();
        var output = new MemoryStream();
        var dirs = new byte[fonts.Length][];
        var tableBlobs = new List<byte[]>();
        int cursor = dataStart;
        for (int f = 0; f < fonts.Length; f++)
        {
            var font = fonts[f];
            dirs[f] = font.AsSpan(0, dirSizes[f]).ToArray();
            int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
            for (int t = 0; t < count; t++)
            {
                var rec = dirs[f].AsSpan(12 + 16 * t);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                int length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
                var blob = new byte[(length + 3) & ~3];
                font.AsSpan(offset, length).CopyTo(blob);
                tableBlobs.Add(blob);
                BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)cursor);
                cursor += blob.Length;
            }
        }
        var head = new byte[header];
        BinaryPrimitives.WriteUInt32BigEndian(head, 0x74746366);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(4), 1);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8), (uint)fonts.Length);
        int dirAt = header;
        for (int f = 0; f < fonts.Length; f++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12 + 4 * f), (uint)dirAt);
            dirAt += dirSizes[f];
        }
        output.Write(head);
        foreach (var d in dirs) output.Write(d);
        foreach (var b in tableBlobs) output.Write(b);
        return output.ToArray();
    }

    /// <summary>
    /// A copy of a plain sfnt whose only name is <paramref name="fullName"/> (Windows platform, full
    /// name and family), so a test font can pass for another family.
    /// </summary>
    public static byte[] Renamed(byte[] sfnt, string fullName)
    {
        var tables = Tables(sfnt);
        var text = System.Text.Encoding.BigEndianUnicode.GetBytes(fullName);
        var name = new byte[6 + 2 * 12 + text.Length];
        BinaryPrimitives.WriteUInt16BigEndian(name.AsSpan(2), 2);
        BinaryPrimitives.WriteUInt16BigEndian(name.AsSpan(4), 6 + 2 * 12);
        foreach (var (record, id) in new[] { (0, 1), (1, 4) })
        {
            var rec = name.AsSpan(6 + 12 * record);
            BinaryPrimitives.WriteUInt16BigEndian(rec, 3);
            BinaryPrimitives.WriteUInt16BigEndian(rec[2..], 1);
            BinaryPrimitives.WriteUInt16BigEndian(rec[4..], 0x409);
            BinaryPrimitives.WriteUInt16BigEndian(rec[6..], (ushort)id);
            BinaryPrimitives.WriteUInt16BigEndian(rec[8..], (ushort)text.Length);
        }
        text.CopyTo(name.AsSpan(6 + 2 * 12));
        tables["name"] = name;
        return BuildFont(sfnt.AsSpan(0, 4).ToArray(), tables);
    }

    // A plain sfnt of the given tables, in tag order, each on a 4-byte boundary (checksums left 0).
    private static byte[] BuildFont(byte[] version, Dictionary<string, byte[]> tables)
    {
        var tags = tables.Keys.OrderBy(t => t, StringComparer.Ordinal).ToArray();
        int cursor = 12 + 16 * tags.Length;
        var output = new byte[cursor + tags.Sum(t => (tables[t].Length + 3) & ~3)];
        version.CopyTo(output, 0);
        BinaryPrimitives.WriteUInt16BigEndian(output.AsSpan(4), (ushort)tags.Length);
        for (int i = 0; i < tags.Length; i++)
        {
            var rec = output.AsSpan(12 + 16 * i);
            System.Text.Encoding.ASCII.GetBytes(tags[i]).CopyTo(rec);
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)cursor);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)tables[tags[i]].Length);
            tables[tags[i]].CopyTo(output, cursor);
            cursor += (tables[tags[i]].Length + 3) & ~3;
        }
        return output;
    }

    /// <summary>The tables of a plain sfnt by tag.</summary>
    public static Dictionary<string, byte[]> Tables(byte[] sfnt)
    {
        var tables = new Dictionary<string, byte[]>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(sfnt.AsSpan(4));
        for (int t = 0; t < count; t++)
        {
            var rec = sfnt.AsSpan(12 + 16 * t);
            string tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            Assert.True(offset % 4 == 0, $"table {tag} is not 4-byte aligned");
            Assert.True(offset + length <= sfnt.Length, $"table {tag} runs past the end");
            tables[tag] = sfnt.AsSpan(offset, length).ToArray();
        }
        return tables;
    }

    /// <summary>A head table with its whole-file checksum adjustment zeroed, for comparing.</summary>
    public static byte[] WithoutAdjustment(byte[] head)
    {
        var copy = (byte[])head.Clone();
        copy.AsSpan(8, 4).Clear();
        return copy;
    }
}
