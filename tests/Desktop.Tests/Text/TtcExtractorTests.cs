/*
 * Checks that a face taken out of a font collection is a complete font of its own: same tables,
 * matching checksums, its own name, and widths that FontStashSharp can measure. Collections are
 * built by FontFixtures or read from an installed font, and damaged ones must fail with
 * InvalidDataException. AssertValidStandaloneSfnt holds the structural checks that the table tests
 * share, and Measure runs a font through a FontSystem for the tests that need real glyphs.
 */
using Xunit;
using System.Buffers.Binary;
using FontStashSharp;
using Velmarsh.Engine.Desktop.Text;

namespace Velmarsh.Desktop.Tests.Text;

public class TtcExtractorTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Extracted_face_of_synthetic_collection_has_the_original_tables(int face)
    {
        var original = FontFixtures.DejaVu;
        // Face 1 is the same font again, so its tables sit at other offsets than face 0's.
        var collection = FontFixtures.BuildCollection(original, original);

        var extracted = TtcExtractor.ExtractFace(collection, face);

        Assert.False(TtcExtractor.IsCollection(extracted));
        // The 12-byte header holds the table count and the search fields derived from it, so it
        // must match when the face keeps the same number of tables.
        Assert.Equal(original.AsSpan(0, 12).ToArray(), extracted.AsSpan(0, 12).ToArray());
        var want = FontFixtures.Tables(original);
        var got = FontFixtures.Tables(extracted);
        // Tags are sorted on both sides, so the comparison does not depend on the order in which
        // the tables are listed.
        Assert.Equal(want.Keys.Order(), got.Keys.Order());
        foreach (var (tag, bytes) in want)
        {
            // The head table stores an adjustment computed over the whole file, which may change
            // with the layout, so that field is left out of the comparison.
            if (tag == "head") Assert.Equal(FontFixtures.WithoutAdjustment(bytes), FontFixtures.WithoutAdjustment(got[tag]));
            else Assert.True(bytes.AsSpan().SequenceEqual(got[tag]), $"table {tag} differs");
        }
        AssertValidStandaloneSfnt(extracted);
    }

    [Fact]
    public void Extracted_face_of_installed_collection_is_a_valid_sfnt_with_its_own_name()
    {
        // Falls back to a collection built here when the machine has none installed.
        string? path = FontFixtures.InstalledCollection;
        var collection = path != null ? File.ReadAllBytes(path) : FontFixtures.BuildCollection(FontFixtures.DejaVu, FontFixtures.DejaVu);
        int faces = TtcExtractor.FaceCount(collection);
        // The built fallback has two faces, which makes this index 1; a collection with a single
        // face gives 0.
        int last = faces - 1;

        var extracted = TtcExtractor.ExtractFace(collection, last);

        AssertValidStandaloneSfnt(extracted);
        Assert.Equal(SfntReader.FaceName(collection, SfntReader.FaceDirectory(collection, last)), SfntReader.FaceName(extracted, 0));
        // Every table of the face is copied byte for byte.
        int dir = SfntReader.FaceDirectory(collection, last);
        // The head table is skipped because its adjustment belongs to the file around it and need
        // not equal the one stored in the collection.
        foreach (var (tag, bytes) in FontFixtures.Tables(extracted).Where(t => t.Key != "head"))
        {
            Assert.True(SfntReader.TryFindTable(collection, dir, tag, out int off, out int len));
            Assert.True(collection.AsSpan(off, len).SequenceEqual(bytes), $"table {tag} differs");
        }
    }

    [Fact]
    public void Noto_cjk_simplified_face_extracts_and_rasterises()
    {
        const string noto = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
        if (!File.Exists(noto)) return; // the CFF case needs the real font; the synthetic cases above always run
        var collection = File.ReadAllBytes(noto);

        var face = TtcExtractor.ExtractFace(collection, 2);

        Assert.Equal("Noto Sans CJK SC", SfntReader.FaceName(face, 0));
        // Tags are four bytes long, so the trailing space is part of this one.
        Assert.True(SfntReader.TryFindTable(face, 0, "CFF ", out _, out _));
        Assert.True(Measure(face, "案件") > 0);
    }

    [Fact]
    public void Font_stash_accepts_an_extracted_face()
    {
        var face = TtcExtractor.ExtractFace(FontFixtures.BuildCollection(FontFixtures.DejaVu), 0);
        float plain = Measure(FontFixtures.DejaVu, "Case 12");

        Assert.True(plain > 0);
        // Exact float equality is intended: identical glyph metrics must give an identical width.
        Assert.Equal(plain, Measure(face, "Case 12"));
    }

    [Fact]
    public void Plain_font_is_returned_unchanged()
    {
        var font = FontFixtures.DejaVu;
        Assert.Equal(1, TtcExtractor.FaceCount(font));
        Assert.Equal(font, TtcExtractor.ExtractFace(font, 0));
        // A plain font counts as one face, so index 0 is its single valid index.
        Assert.Throws<ArgumentOutOfRangeException>(() => TtcExtractor.ExtractFace(font, 1));
    }

    /// <summary>
    /// In a collection the face count is at byte 8 and the four-byte face offsets start at byte 12.
    /// Cutting at 14 therefore splits the first offset, and a count of 0x10000000 would need 1 GiB
    /// of offsets.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Malformed => new()
    {
        { "cut inside the face offsets", c => c[..14] },
        { "cut inside the table directory", c => c[..40] },
        { "cut inside the tables", c => c[..(c.Length / 2)] },
        { "declares more faces than it holds", c => { var x = (byte[])c.Clone(); BinaryPrimitives.WriteUInt32BigEndian(x.AsSpan(8), 0x1000_0000); return x; } },
        { "face offset past the end", c => { var x = (byte[])c.Clone(); BinaryPrimitives.WriteUInt32BigEndian(x.AsSpan(12), (uint)c.Length); return x; } },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_collection_is_rejected(string what, Func<byte[], byte[]> damage)
    {
        var broken = damage(FontFixtures.BuildCollection(FontFixtures.DejaVu));
        // Recording the exception instead of using Assert.Throws lets the failure message name the
        // damage case and the type that was thrown, if any.
        var e = Record.Exception(() => TtcExtractor.ExtractFace(broken, 0));
        Assert.True(e is InvalidDataException, $"{what}: got {e?.GetType().Name ?? "no exception"}");
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Face_index_outside_the_collection_is_rejected(int index)
    {
        // Two faces make 0 and 1 valid, so the cases test just below and just above the range.
        var collection = FontFixtures.BuildCollection(FontFixtures.DejaVu, FontFixtures.DejaVu);
        Assert.Throws<ArgumentOutOfRangeException>(() => TtcExtractor.ExtractFace(collection, index));
    }

    private static float Measure(byte[] font, string text)
    {
        // Measuring needs glyph metrics only, no graphics device.
        using var system = new FontSystem();
        system.AddFont(font);
        return system.GetFont(32).MeasureString(text).X;
    }

    private static void AssertValidStandaloneSfnt(byte[] sfnt)
    {
        var tables = FontFixtures.Tables(sfnt);
        Assert.Contains("head", tables.Keys);
        Assert.Contains("cmap", tables.Keys);
        int count = BinaryPrimitives.ReadUInt16BigEndian(sfnt.AsSpan(4));
        for (int t = 0; t < count; t++)
        {
            var rec = sfnt.AsSpan(12 + 16 * t);
            string tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            // By the sfnt rules the directory checksum of head is computed with its adjustment
            // taken as zero, so a sum over the stored bytes would not match.
            if (tag == "head") continue;
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(rec[4..]), TtcExtractor.Checksum(tables[tag]));
        }
        // With the head adjustment in place the whole file sums to the sfnt magic number.
        Assert.Equal(0xB1B0AFBAu, TtcExtractor.Checksum(sfnt));
    }
}
