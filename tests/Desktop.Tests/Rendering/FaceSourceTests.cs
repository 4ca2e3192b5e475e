/*
 * Holds FaceSource, which reads glyphs straight from font bytes, to the results of
 * StbTrueTypeSharpLoader on the same bytes. The comparison walks sizes, then characters, and goes
 * from line metrics to glyph ids, boxes, kerning and pixels, each needing the one before. Equality
 * is exact, with no tolerance. A second test covers input that must be refused with an exception.
 */
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Velmarsh.Desktop.Tests.Text;
using Velmarsh.Engine.Desktop.Rendering;

namespace Velmarsh.Desktop.Tests.Rendering;

public sealed class FaceSourceTests
{
    public static TheoryData<string> Fonts => new() { FontFixtures.DejaVuPath, FontFixtures.DroidPath };

    // Glyphs read in place must measure and rasterise exactly as the text library's own loader
    // does: layout, the content check's text fit and the drawn pixels all rest on these figures.
    [SkippableTheory]
    [MemberData(nameof(Fonts))]
    public void A_face_read_in_place_measures_and_rasterises_as_the_text_library_does(string path)
    {
        Skip.IfNot(File.Exists(path), $"{path} is not installed");
        var bytes = File.ReadAllBytes(path);
        var reference = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(bytes);
        using var face = new FaceSource(bytes);
        foreach (var size in new[] { 9f, 13.5f, 24f, 37.3f, 96f })
        {
            reference.GetMetricsForSize(size, out var a, out var d, out var l);
            face.GetMetricsForSize(size, out var a2, out var d2, out var l2);
            Assert.Equal((a, d, l), (a2, d2, l2));
            int? previous = null;
            foreach (var c in "AVa g,Wo.雾沼镇灯？—“")
            {
                var id = reference.GetGlyphId(c);
                Assert.Equal(id, face.GetGlyphId(c));
                // Both sides agree that the font lacks this character, so there is nothing to
                // measure; previous keeps the last glyph found, and the next kerning pair spans
                // the gap.
                if (id is not { } g) continue;
                reference.GetGlyphMetrics(g, size, out var adv, out var x0, out var y0, out var x1, out var y1);
                face.GetGlyphMetrics(g, size, out var adv2, out var u0, out var v0, out var u1, out var v1);
                Assert.Equal((adv, x0, y0, x1, y1), (adv2, u0, v0, u1, v1));
                if (previous is { } p) Assert.Equal(reference.GetGlyphKernAdvance(p, g, size), face.GetGlyphKernAdvance(p, g, size));
                previous = g;
                // The 3 spare bytes per row and the 5 leading bytes are compared too, so a wrong
                // start, stride or overrun shows. A 10 by 12 glyph gets stride 13 and 5 + 156 =
                // 161 bytes.
                int w = x1 - x0, h = y1 - y0, stride = w + 3;
                if (w <= 0 || h <= 0) continue;
                byte[] expected = new byte[5 + stride * h], drawn = new byte[5 + stride * h];
                reference.RasterizeGlyphBitmap(g, size, expected, 5, w, h, stride);
                face.RasterizeGlyphBitmap(g, size, drawn, 5, w, h, stride);
                Assert.Equal(expected, drawn);
            }
        }
    }

    [Fact]
    public void Bytes_the_rasteriser_cannot_read_are_refused_and_a_bitmap_past_its_buffer_is_not_written()
    {
        Assert.Throws<InvalidDataException>(() => new FaceSource(new byte[64]));
        if (!File.Exists(FontFixtures.DejaVuPath)) return;
        using var face = new FaceSource(FontFixtures.DejaVu);
        var id = face.GetGlyphId('A')!.Value;
        // Twenty rows of 20 bytes from offset 10 need 410 bytes, and the buffer has 100.
        Assert.Throws<ArgumentOutOfRangeException>(() => face.RasterizeGlyphBitmap(id, 24, new byte[100], 10, 20, 20, 20));
    }
}
