/*
 * Covers the synchronous resource store: finding a file from a type and an extensionless path,
 * decoding it and caching the result. Each test writes small files into its own content folder and
 * loads them through that folder's store. Failures come in two kinds: a missing asset is a silent
 * null, while a refused path or a broken file is null plus a logged error. Image data is laid out
 * from the top left, but rectangles, borders and alpha lookups count y from the bottom, so several
 * expected values are flipped.
 */
using System.Numerics;
using System.Text;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;

namespace Velmarsh.Engine.Tests.Resources;

public class ResourceStoreTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Text_prefers_json_then_txt_strips_the_byte_order_mark_and_falls_back_to_other_extensions()
    {
        // Both a .json and a .txt exist under one name, so the result shows which is preferred.
        // The .json starts with a byte order mark that must not reach the text.
        _content.Write("Jsons/Table.txt", "txt").Write("Jsons/Table.json", "\uFEFF{\"a\":\"中文\"}")
            .Write("Jsons/InfoOne.dat", "cipher").Write("Art/Panel.png", TestMedia.Png(1, 1, (_, _) => (0, 0, 0, 255)));

        var table = _content.Store.Load<TextAsset>("Jsons/Table")!;
        Assert.Equal("{\"a\":\"中文\"}", table.Text);
        Assert.Equal("Table", table.Name);
        Assert.Equal("Jsons/Table", table.Path);
        Assert.Equal("cipher", _content.Store.Load<TextAsset>("Jsons/InfoOne")!.Text);
        Assert.Null(_content.Store.Load<TextAsset>("Art/Panel")); // an image is not text
    }

    [Fact]
    public void Missing_assets_are_none_without_an_error()
    {
        using var log = new CapturingLogSink();
        Assert.Null(_content.Store.Load<TextAsset>("Jsons/Nothing"));
        Assert.Null(_content.Store.Load<Sprite>("Art/Nothing"));
        Assert.Null(_content.Store.Load<AudioClip>("Nope/Deeper/Nothing"));
        // An empty path counts as missing, not as an error.
        Assert.Null(_content.Store.Load<TextAsset>(""));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The cases climb out directly, climb out through a subfolder, start at a root or a drive, and
    /// use a backslash. In "Jsons/../../secret" the first ".." only returns to the content folder
    /// and the second one leaves it.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Jsons/../../secret")]
    [InlineData("/etc/hostname")]
    [InlineData("C:/Windows/win")]
    [InlineData("..\\secret")]
    public void Paths_that_leave_the_content_folder_are_refused_with_an_error(string path)
    {
        // Puts a real file just outside the content folder, so "../secret" would find something if
        // it were followed. A null then means refusal and not a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_content.Root)!, "secret.json"), "{}");
        using var log = new CapturingLogSink();

        Assert.Null(_content.Store.Load<TextAsset>(path));

        Assert.Contains(log.Errors, e => e.Contains(path) && e.Contains("content folder"));
    }

    [Fact]
    public void Assets_are_cached_by_type_and_path()
    {
        _content.Write("Art/Panel.png", TestMedia.Png(2, 2, (_, _) => (1, 2, 3, 4)));
        var store = _content.Store;

        // The doubled slash is normalised before the cache lookup, so both spellings reach one
        // entry.
        Assert.Same(store.Load<Sprite>("Art/Panel"), store.Load<Sprite>("Art//Panel"));
        // A sprite takes its texture from the same cache, so loading the texture directly does not
        // decode a second copy.
        Assert.Same(store.Load<Texture>("Art/Panel"), store.Load<Sprite>("Art/Panel")!.Texture);
        Assert.True(store.IsCached<Sprite>("Art/Panel"));
        store.ClearCache();
        Assert.False(store.IsCached<Sprite>("Art/Panel"));
    }

    [Fact]
    public void Sprite_reads_the_png_rows_top_first_and_its_slice_file()
    {
        // 2 x 2: the top row opaque, the bottom row transparent.
        _content.Write("Art/Panel.png", TestMedia.Png(2, 2, (_, y) => (255, 0, 0, (byte)(y == 0 ? 255 : 0))))
            .Write("Art/Panel.slice.json", "{\"left\":1,\"top\":2,\"right\":3,\"bottom\":4,\"pivot\":[0,1]}");

        var sprite = _content.Store.Load<Sprite>("Art/Panel")!;

        Assert.Equal(new Rect(0, 0, 2, 2), sprite.Rect);
        Assert.Equal(new Vector4(1, 4, 3, 2), sprite.Border); // left, bottom, right, top
        Assert.Equal(new Vector2(0, 1), sprite.Pivot);
        // GetAlphaAt takes fractions of the sprite with y going up, so 0.9 lands in the opaque top
        // row of the image.
        Assert.Equal(1f, sprite.GetAlphaAt(0.5f, 0.9f)); // upper half
        Assert.Equal(0f, sprite.GetAlphaAt(0.5f, 0.1f));
    }

    [Fact]
    public void Atlas_and_sheet_cut_frames_given_from_the_image_top_left()
    {
        // 4 x 2 image; frame "b" is the right half's top row.
        var png = TestMedia.Png(4, 2, (x, y) => (0, 0, 0, (byte)(x >= 2 && y == 0 ? 255 : 0)));
        // The atlas description sits beside an image of the same name, while the sheet names its
        // image itself. The sheet lists index 1 before index 0 on purpose, to tell index order
        // from file order.
        _content.Write("Art/Icons.png", png)
            .Write("Art/Icons.atlas.json", "{\"frames\":[{\"name\":\"a\",\"x\":0,\"y\":0,\"w\":2,\"h\":2},{\"name\":\"b\",\"x\":2,\"y\":0,\"w\":2,\"h\":1,\"border\":{\"left\":1}}]}")
            .Write("Art/sheet_img.png", png)
            .Write("Art/Digits.json", "{\"image\":\"sheet_img.png\",\"frames\":[{\"index\":1,\"name\":\"one\",\"x\":2,\"y\":0,\"w\":2,\"h\":2},{\"index\":0,\"name\":\"zero\",\"x\":0,\"y\":0,\"w\":2,\"h\":2}]}");

        var atlas = _content.Store.Load<SpriteAtlas>("Art/Icons")!;
        var b = atlas.GetSprite("b")!;
        // The frame's y is flipped against the image height: 2 - 0 - 1 = 1, the upper row when
        // counted from the bottom.
        Assert.Equal(new Rect(2, 1, 2, 1), b.Rect);
        Assert.Equal(1f, b.GetAlphaAt(0.5f, 0.5f));
        // Sides left out of the border are zero.
        Assert.Equal(new Vector4(1, 0, 0, 0), b.Border);
        Assert.Null(atlas.GetSprite("c"));

        var sheet = _content.Store.Load<SpriteSheet>("Art/Digits")!;
        Assert.Equal(new[] { "zero", "one" }, sheet.Sprites.Select(s => s.Name)); // by index, not file order
        Assert.Equal(new Rect(2, 0, 2, 2), sheet.Get(1)!.Rect);
        // An unknown index gives null, as an unknown name does in an atlas.
        Assert.Null(sheet.Get(5));
    }

    [Fact]
    public void Broken_files_are_none_with_an_error_naming_the_path()
    {
        // The first two files cannot be decoded. Art/Out has a valid image, but its frame starts
        // at 1 and is 2 wide, so it ends at 3 in an image only 2 wide, and the whole atlas is
        // rejected.
        _content.Write("Art/Bad.png", Encoding.ASCII.GetBytes("not a png"))
            .Write("Audio/Bad.wav", Encoding.ASCII.GetBytes("RIFF0000WAVEjunk"))
            .Write("Art/Out.png", TestMedia.Png(2, 2, (_, _) => (0, 0, 0, 0)))
            .Write("Art/Out.atlas.json", "{\"frames\":[{\"name\":\"a\",\"x\":1,\"y\":1,\"w\":2,\"h\":2}]}");
        using var log = new CapturingLogSink();

        Assert.Null(_content.Store.Load<Sprite>("Art/Bad"));
        Assert.Null(_content.Store.Load<AudioClip>("Audio/Bad"));
        Assert.Null(_content.Store.Load<SpriteAtlas>("Art/Out"));

        Assert.Contains(log.Errors, e => e.Contains("Art/Bad"));
        Assert.Contains(log.Errors, e => e.Contains("Audio/Bad"));
        Assert.Contains(log.Errors, e => e.Contains("Art/Out") && e.Contains("outside"));
    }

    /// <summary>
    /// Each row holds format, channels, bits, raw little-endian bytes and expected floats. Format 1
    /// is integer PCM and 3 is floating point. Integers are divided by half their range: 8-bit data
    /// is unsigned around 128, so 255 gives 127/128, and the 24-bit bytes 00 00 C0 are -4194304,
    /// which gives -0.5. In the truncated row a frame takes 4 bytes, so 6 bytes leave one frame.
    /// </summary>
    public static TheoryData<ushort, ushort, ushort, byte[], float[]> WavCases => new()
    {
        { 1, 1, 8, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 127 / 128f } },
        { 1, 2, 16, new byte[] { 0x00, 0x80, 0xFF, 0x7F, 0x00, 0x40, 0, 0 }, new[] { -1f, 32767 / 32768f, 0.5f, 0f } },
        { 1, 1, 24, new byte[] { 0x00, 0x00, 0x80, 0xFF, 0xFF, 0x7F, 0x00, 0x00, 0xC0 }, new[] { -1f, 8388607 / 8388608f, -0.5f } },
        { 1, 1, 32, new byte[] { 0, 0, 0, 0x40, 0, 0, 0, 0x80 }, new[] { 0.5f, -1f } },
        { 3, 1, 32, BitConverter.GetBytes(0.25f).Concat(BitConverter.GetBytes(-0.75f)).ToArray(), new[] { 0.25f, -0.75f } },
        { 3, 1, 64, BitConverter.GetBytes(0.125), new[] { 0.125f } },
        // A truncated last frame is dropped.
        { 1, 2, 16, new byte[] { 0, 0x40, 0, 0xC0, 0, 0x40 }, new[] { 0.5f, -0.5f } },
    };

    [Theory]
    [MemberData(nameof(WavCases))]
    public void Wav_samples_become_floats(ushort format, ushort channels, ushort bits, byte[] data, float[] expected)
    {
        // Runs each case with the plain and the extensible form of the WAV header, which must
        // decode alike.
        foreach (var extensible in new[] { false, true })
        {
            _content.Write("Audio/click.wav", TestMedia.Wav(format, channels, 22050, bits, data, extensible));
            // Both passes write to the same path, so without clearing the cache the second would
            // get the clip of the first.
            _content.Store.ClearCache();

            var clip = _content.Store.Load<AudioClip>("Audio/click")!;

            Assert.Equal(channels, clip.Channels);
            Assert.Equal(22050, clip.Frequency);
            Assert.Equal(expected, clip.Samples, new FloatEquality(1e-6f));
        }
    }

    [Fact]
    public void Fonts_are_their_file_bytes()
    {
        // Three arbitrary bytes are enough because the loader hands the data on without parsing it
        // as a font.
        _content.Write("Fonts/Body.otf", new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, _content.Store.Load<FontAsset>("Fonts/Body")!.Data);
    }

    [Fact]
    public void Loaders_can_be_registered_for_other_asset_types()
    {
        // Registration is static, so it is not tied to this test's store. The loader receives the
        // extensionless path and TryRead adds the extension; returning null means no such asset.
        ResourceStore.RegisterLoader((store, path) => store.TryRead(path, out var b, ".skel") ? new CustomAsset(b.Length) : null);
        _content.Write("Skeletons/hero.skel", new byte[7]);

        Assert.Equal(7, _content.Store.Load<CustomAsset>("Skeletons/hero")!.Size);
        // The loader passes only a size to the asset, so the path must have been filled in by the
        // store.
        Assert.Equal("Skeletons/hero", _content.Store.Load<CustomAsset>("Skeletons/hero")!.Path);
    }

    private sealed class CustomAsset(int size) : Asset
    {
        public int Size { get; } = size;
    }

    private sealed class FloatEquality(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which no hash of
        /// the value itself could guarantee, so a constant is used.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
