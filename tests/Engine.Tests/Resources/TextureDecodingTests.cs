/*
 * Compares the engine's PNG decoding with StbImageSharp as the reference, and pins down when a
 * texture holds its pixels in memory. Decode only prepares a texture; ReadRows then decodes it in
 * bands and passes them to a callback, as an upload would. Reading Pixels decodes the full image
 * and keeps it, whereas alpha lookups must work without that. Rows arrive top first, but GetAlpha
 * counts y from the bottom.
 */
using System.Buffers.Binary;
using System.Text;
using StbImageSharp;
using Velmarsh.Engine.Resources;

namespace Velmarsh.Engine.Tests.Resources;

public class TextureDecodingTests
{
    // Row y uses filter y % 5, so every filter meets every neighbour (and the first row meets a zero row above).
    public static TheoryData<byte, int> Kinds => new() { { 6, 4 }, { 2, 3 }, { 4, 2 }, { 0, 1 } };

    /// <summary>
    /// The cases pair a PNG colour type with its channel count: RGBA 4, RGB 3, grey with alpha 2,
    /// grey 1. The output is RGBA for each of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Streamed_rows_match_the_general_decoder_for_every_filter_and_colour_type(byte colourType, int channels)
    {
        // Eleven rows take each of the five filters through at least two rows. The formula
        // overflows a byte on purpose, so neighbouring values jump and a wrong predictor shows up.
        var png = TestMedia.FilteredPng(13, 11, colourType, channels, (x, y, c) => (byte)(x * 37 + y * 91 + c * 53 + x * y));
        var expected = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha).Data;

        Assert.True(PngRows.CanStream(png));
        var texture = ImageAssets.Decode(png);
        var banded = new byte[expected.Length];
        var bands = 0;
        // The byte budget is exactly three rows of 13 RGBA pixels, 156 bytes, so the bands have 3,
        // 3, 3 and 2 rows. The callback copies its span because it places each band by its first
        // row.
        texture.ReadRows(13 * 4 * 3, (first, count, rgba) => { Assert.Equal(count * 13 * 4, rgba.Length); rgba.CopyTo(banded.AsSpan(first * 13 * 4)); bands++; });

        Assert.Equal(expected, banded);
        Assert.Equal(4, bands); // 11 rows in bands of 3
        Assert.Equal(expected, texture.Pixels);
    }

    [Fact]
    public void The_game_art_decodes_as_the_general_decoder_decodes_it()
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repo.Root, "content", "Art"), "*.png"))
        {
            var png = File.ReadAllBytes(file);
            Assert.Equal(ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha).Data, ImageAssets.Decode(png).Pixels);
        }
    }

    [Fact]
    public void An_uploaded_image_keeps_only_its_alpha_and_hit_tests_as_before()
    {
        // Left half transparent, right half half-opaque, top-right pixel opaque.
        var png = TestMedia.Png(4, 2, (x, y) => (200, 10, 10, (byte)(x < 2 ? 0 : x == 3 && y == 0 ? 255 : 128)));
        var texture = ImageAssets.Decode(png);
        Assert.False(texture.HasPixels); // nothing decoded before it is needed

        // Stands in for an upload. The budget of 65536 bytes far exceeds the 32 bytes of this
        // image.
        texture.ReadRows(1 << 16, (_, _, _) => { });

        Assert.False(texture.HasPixels);
        Assert.Equal(0f, texture.GetAlpha(0, 1));
        // y = 1 is the top row of this two-row image, where x = 2 is half-opaque and x = 3 is the
        // opaque pixel.
        Assert.Equal(128 / 255f, texture.GetAlpha(2, 1));
        Assert.Equal(1f, texture.GetAlpha(3, 1)); // y from the bottom
        Assert.Equal(0f, texture.GetAlpha(4, 0)); // outside
        Assert.Equal(ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha).Data, texture.Pixels); // decoded again on request
    }

    [Fact]
    public void Pixels_someone_edits_are_kept_through_later_uploads()
    {
        var texture = ImageAssets.Decode(TestMedia.Png(2, 2, (_, _) => (0, 0, 0, 255)));
        // Index 3 is the alpha byte of the first RGBA pixel. Taking Pixels makes the texture hold
        // an array that the caller may edit.
        texture.Pixels[3] = 0; // top-left pixel made transparent without telling anyone yet
        // The rows must come from the edited array; decoding the file again would bring back 255.
        texture.ReadRows(1 << 16, (_, _, rgba) => Assert.Equal(0, rgba[3]));
        texture.MarkChanged();
        texture.ReadRows(1 << 16, (_, _, _) => { });

        // The array has to stay after the upload, because the file can no longer reproduce the
        // edited pixels.
        Assert.True(texture.HasPixels);
        Assert.Equal(0f, texture.GetAlpha(0, 1));
        Assert.Equal(1f, texture.GetAlpha(1, 1));
    }

    [Fact]
    public void An_opaque_image_answers_hit_tests_before_any_upload_without_keeping_pixels()
    {
        var texture = ImageAssets.Decode(TestMedia.Png(3, 3, (_, _) => (9, 9, 9, 255)));
        // Asked before ReadRows has run, so the alpha cannot come from an earlier upload.
        Assert.Equal(1f, texture.GetAlpha(1, 1));
        Assert.False(texture.HasPixels);
    }

    [Fact]
    public void Damaged_image_data_fails_when_read_with_a_decoding_error()
    {
        var png = TestMedia.Png(8, 8, (x, y) => ((byte)x, (byte)y, 0, 255));
        var idat = FindChunk(png, "IDAT");
        var cut = png.Take(idat + 8 + 6).Concat(png.Skip(png.Length - 12)).ToArray(); // IDAT cut after 6 bytes, then IEND
        // Patches the chunk's length field to match the six bytes kept, so the damage lies in the
        // compressed data running short.
        BinaryPrimitives.WriteInt32BigEndian(cut.AsSpan(idat), 6);
        // Decode itself must not throw here; the error appears only when the rows are read.
        var texture = ImageAssets.Decode(cut);
        Assert.ThrowsAny<InvalidDataException>(() => texture.ReadRows(1 << 16, (_, _, _) => { }));
    }

    /// <summary>
    /// Returns the offset of the chunk's length field, with the type 4 and the data 8 bytes further
    /// on. The walk starts after the 8-byte signature and steps over length, type, data and
    /// checksum, 12 bytes plus the data. The chunk must exist, since the loop has no other normal
    /// end.
    /// </summary>
    private static int FindChunk(byte[] png, string type)
    {
        for (var at = 8; ; at += 12 + BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at)))
            if (Encoding.ASCII.GetString(png, at + 4, 4) == type) return at;
    }
}
