using Velmarsh.App;

namespace Velmarsh.Desktop.Tests.App;

public sealed class PngCheckTests
{
    private static readonly byte[] Panel = File.ReadAllBytes(Path.Combine(RepoPaths.Content, "Art", "panel.png"));

    public static TheoryData<string, string?> Cases => new()
    {
        { "whole", null },
        { "cut in the last chunk", "cut short" },
        { "cut after the signature", "cut short" },
        { "a byte of the second chunk changed", "damaged at byte 33" },
        { "not a picture", "not a PNG file" },
        { "no header first", "no image header" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_picture_file_is_whole_only_with_every_chunk_and_checksum_in_place(string change, string? problem)
    {
        var png = Changed(change);
        Assert.Equal(problem, PngCheck.Problem(new MemoryStream(png)));
        // The same answer when the file arrives a few bytes at a time.
        Assert.Equal(problem, PngCheck.Problem(new TrickleStream(png)));
    }

    private static byte[] Changed(string change)
    {
        var png = (byte[])Panel.Clone();
        switch (change)
        {
            case "whole": return png;
            case "cut in the last chunk": return png[..^6];
            case "cut after the signature": return png[..8];
            case "a byte of the second chunk changed": png[8 + 25 + 9] ^= 0x5A; return png; // the chunk after the 25-byte header chunk
            case "not a picture": return "GIF89a, not a PNG at all"u8.ToArray();
            case "no header first": return [.. png[..8], .. png[33..]]; // the header chunk left out, the rest intact
            default: throw new ArgumentException(change);
        }
    }

    // Gives at most 7 bytes a read, like a pipe or a slow disk.
    private sealed class TrickleStream(byte[] data) : MemoryStream(data)
    {
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, 7));
        public override int Read(Span<byte> buffer) => base.Read(buffer[..Math.Min(buffer.Length, 7)]);
    }
}
