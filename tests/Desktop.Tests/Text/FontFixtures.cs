using Xunit;
using System.Buffers.Binary;

namespace Velmarsh.Desktop.Tests.Text;

/// <summary>Real font files of this machine and collections built from them.</summary>
internal static class FontFixtures
{
    public const string DejaVuPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public static byte[] DejaVu => File.ReadAllBytes(DejaVuPath);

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
