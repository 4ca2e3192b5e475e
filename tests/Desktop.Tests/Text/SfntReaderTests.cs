/*
 * Checks SfntReader.IsWellFormedFont against the DejaVu fixture and against damaged variants of
 * it, where each case supplies a delegate that turns the good bytes into the input under test.
 */
using System.Buffers.Binary;
using Velmarsh.Engine.Desktop.Text;

namespace Velmarsh.Desktop.Tests.Text;

public class SfntReaderTests
{
    public static TheoryData<string, Func<byte[], byte[]>, bool> Cases => new()
    {
        { "a real font", f => f, true },
        { "twelve bytes of nothing", _ => [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12], false },
        { "cut short after its directory", f => f[..(12 + 16 * TableCount(f))], false },
        { "a table pointing past the end", f => WithTableOffset(f, 0, (uint)f.Length), false },
        { "a collection, not a plain font", f => FontFixtures.BuildCollection(f), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_font_whose_tables_lie_inside_the_file_reaches_the_rasteriser(string what, Func<byte[], byte[]> make, bool wellFormed)
    {
        Assert.True(File.Exists(FontFixtures.DejaVuPath), "the Latin test font is installed");
        Assert.True(wellFormed == SfntReader.IsWellFormedFont(make(FontFixtures.DejaVu)), what);
    }

    private static int TableCount(byte[] font) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));

    private static byte[] WithTableOffset(byte[] font, int table, uint offset)
    {
        var copy = (byte[])font.Clone();
        // Table records follow the 12-byte header at 16 bytes each, with the offset field 8 bytes
        // into a record, so table 0 is patched at byte 20. An offset equal to the file length
        // leaves no room for even one byte.
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(12 + 16 * table + 8), offset);
        return copy;
    }
}
