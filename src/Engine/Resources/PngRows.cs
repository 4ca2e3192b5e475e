using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velmarsh.Engine.Resources;

/// <summary>Receives decoded rows: <paramref name="rgba"/> holds <paramref name="count"/> RGBA8 rows from row <paramref name="first"/> down.</summary>
public delegate void RowBand(int first, int count, ReadOnlySpan<byte> rgba);

/// <summary>
/// Decodes the common kind of PNG (8 bits per channel, grey, grey + alpha, RGB or RGBA, not
/// interlaced) a band of rows at a time, so a full-screen image never needs a whole decoded copy:
/// memory is two rows and one band. Other PNGs are left to the general decoder.
/// </summary>
internal static class PngRows
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Whether <paramref name="png"/> is a PNG this decoder streams.</summary>
    public static bool CanStream(byte[] png) => Header(png) is { } h && h.Channels > 0;

    /// <summary>Decodes the rows in bands of about <paramref name="bandBytes"/> bytes.</summary>
    /// <exception cref="InvalidDataException">The image data is damaged or cut short.</exception>
    public static void Decode(byte[] png, int bandBytes, RowBand band)
    {
        var h = Header(png) ?? throw new InvalidDataException("not a PNG this decoder reads");
        int width = h.Width, height = h.Height, channels = h.Channels;
        var stride = width * channels;
        var rgbaRow = width * 4;
        var rows = Math.Clamp(bandBytes / rgbaRow, 1, height);
        var outBand = new byte[rows * rgbaRow];
        var previous = new byte[stride];
        var current = new byte[stride];
        using var data = new ZLibStream(new IdatStream(png), CompressionMode.Decompress);
        var inBand = 0;
        for (var y = 0; y < height; y++)
        {
            var filter = data.ReadByte();
            if (filter < 0) throw new InvalidDataException("the image data is cut short");
            data.ReadExactly(current);
            Unfilter(filter, current, previous, channels);
            Expand(current, outBand.AsSpan(inBand * rgbaRow, rgbaRow), channels);
            (previous, current) = (current, previous);
            if (++inBand == rows || y == height - 1)
            {
                band(y + 1 - inBand, inBand, outBand.AsSpan(0, inBand * rgbaRow));
                inBand = 0;
            }
        }
    }

    private readonly record struct PngHeader(int Width, int Height, int Channels);

    // Channels is 0 for a PNG this decoder does not stream.
    private static PngHeader? Header(byte[] png)
    {
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(Signature) || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8)) return null;
        var width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        byte depth = png[24], colour = png[25], interlace = png[28];
        if (width <= 0 || height <= 0 || width > 1 << 14 || height > 1 << 14) return null;
        var channels = depth != 8 || interlace != 0 ? 0 : colour switch { 0 => 1, 4 => 2, 2 => 3, 6 => 4, _ => 0 };
        // A transparency chunk on grey or RGB names a colour key: left to the general decoder.
        if (channels is 1 or 3 && HasChunk(png, "tRNS"u8)) channels = 0;
        return new PngHeader(width, height, channels);
    }

    private static bool HasChunk(byte[] png, ReadOnlySpan<byte> type)
    {
        for (var at = 8; at + 8 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (length < 0) return false;
            var t = png.AsSpan(at + 4, 4);
            if (t.SequenceEqual(type)) return true;
            if (t.SequenceEqual("IDAT"u8)) return false; // ancillary chunks that matter come first
            at += 12 + length;
        }
        return false;
    }

    // Written over references: the per-byte loops are most of the decoding time.
    private static void Unfilter(int filter, Span<byte> row, ReadOnlySpan<byte> up, int bpp)
    {
        var n = row.Length;
        ref var r = ref MemoryMarshal.GetReference(row);
        ref var u = ref MemoryMarshal.GetReference(up);
        switch (filter)
        {
            case 0: break;
            case 1: for (var i = bpp; i < n; i++) Unsafe.Add(ref r, i) += Unsafe.Add(ref r, i - bpp); break;
            case 2: for (var i = 0; i < n; i++) Unsafe.Add(ref r, i) += Unsafe.Add(ref u, i); break;
            case 3:
                for (var i = 0; i < bpp; i++) Unsafe.Add(ref r, i) += (byte)(Unsafe.Add(ref u, i) >> 1);
                for (var i = bpp; i < n; i++) Unsafe.Add(ref r, i) += (byte)((Unsafe.Add(ref r, i - bpp) + Unsafe.Add(ref u, i)) >> 1);
                break;
            case 4:
                for (var i = 0; i < bpp; i++) Unsafe.Add(ref r, i) += Unsafe.Add(ref u, i); // no left neighbours: the one above wins
                for (var i = bpp; i < n; i++)
                {
                    int a = Unsafe.Add(ref r, i - bpp), b = Unsafe.Add(ref u, i), c = Unsafe.Add(ref u, i - bpp);
                    int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - c - c);
                    Unsafe.Add(ref r, i) += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new InvalidDataException($"unknown row filter {filter}");
        }
    }

    private static void Expand(ReadOnlySpan<byte> row, Span<byte> rgba, int channels)
    {
        switch (channels)
        {
            case 4: row.CopyTo(rgba); break;
            case 3:
                for (int i = 0, o = 0; i < row.Length; i += 3, o += 4) { rgba[o] = row[i]; rgba[o + 1] = row[i + 1]; rgba[o + 2] = row[i + 2]; rgba[o + 3] = 255; }
                break;
            case 2:
                for (int i = 0, o = 0; i < row.Length; i += 2, o += 4) { rgba[o] = rgba[o + 1] = rgba[o + 2] = row[i]; rgba[o + 3] = row[i + 1]; }
                break;
            default:
                for (int i = 0, o = 0; i < row.Length; i++, o += 4) { rgba[o] = rgba[o + 1] = rgba[o + 2] = row[i]; rgba[o + 3] = 255; }
                break;
        }
    }

    /// <summary>The concatenated data of the IDAT chunks, read in place.</summary>
    private sealed class IdatStream(byte[] png) : Stream
    {
        private int _at = 8, _left;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_left == 0)
            {
                if (_at + 8 > png.Length) return 0;
                var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(_at));
                var type = png.AsSpan(_at + 4, 4);
                if (length < 0 || _at + 12L + length > png.Length) throw new InvalidDataException("the image data is cut short");
                if (type.SequenceEqual("IEND"u8)) return 0;
                _at += 8;
                if (type.SequenceEqual("IDAT"u8) && length > 0) _left = length;
                else _at += length + 4;
            }
            var n = Math.Min(_left, buffer.Length);
            png.AsSpan(_at, n).CopyTo(buffer);
            _at += n; _left -= n;
            if (_left == 0) _at += 4; // the chunk's CRC
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
