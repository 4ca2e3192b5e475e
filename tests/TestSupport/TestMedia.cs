/*
 * Builds PNG and WAV files in memory, byte by byte, so tests can feed decoders input whose exact
 * content they know. Both PNG methods lay out rows as a filter byte plus samples, compress them,
 * and wrap the result with Chunk, which adds the length and the Crc32 checksum. Png writes plain
 * rows, while FilteredPng goes through the PNG row filters. Wav is separate and can write either
 * the plain or the extensible header.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Velmarsh.TestSupport;

/// <summary>Small encoders for test images and sounds.</summary>
public static class TestMedia
{
    /// <summary>An RGBA PNG; <paramref name="pixel"/>(x, y) with y from the top.</summary>
    public static byte[] Png(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < h; y++)
        {
            raw.WriteByte(0); // no filter
            for (var x = 0; x < w; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write(new[] { r, g, b, a });
            }
        }
        var idat = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so idat may be read only
        // after this statement; leaveOpen keeps idat usable.
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        // The last three bytes stay zero: standard compression, standard filtering and no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>An 8-bit PNG of a colour type (0 grey, 2 RGB, 4 grey + alpha, 6 RGBA) whose row y is written with filter y % 5; <paramref name="sample"/>(x, y, channel).</summary>
    public static byte[] FilteredPng(int w, int h, byte colourType, int channels, Func<int, int, int, byte> sample)
    {
        var stride = w * channels;
        var raw = new MemoryStream();
        var up = new byte[stride];
        for (var y = 0; y < h; y++)
        {
            var row = new byte[stride];
            // Maps a byte index to a pixel and channel: with 3 channels, byte 7 is channel 1 of x
            // = 2.
            for (var i = 0; i < stride; i++) row[i] = sample(i / channels, y, i % channels);
            // Rows cycle through none, Sub, Up, Average and Paeth, so a picture needs at least 5
            // rows to exercise them all.
            var filter = y % 5;
            raw.WriteByte((byte)filter);
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are the same channel of the pixel to the left, above, and above
                // left. Those outside the picture count as 0.
                int a = i >= channels ? row[i - channels] : 0, b = up[i], c = i >= channels ? up[i - channels] : 0;
                var predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The difference wraps modulo 256: sample 5 with prediction 10 is stored as 251,
                // and the decoder gets 251 + 10 = 261, which wraps back to 5.
                raw.WriteByte((byte)(row[i] - predicted));
            }
            // Prediction works on unfiltered samples, so the row itself is kept and not the bytes
            // just written.
            up = row;
        }
        var idat = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = colourType;
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The checksum covers the type and the data, but the length written above counts the data
        // alone.
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        s.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG defines it: low bit first, starting from all ones and inverted at the
    /// end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>A WAV file with a format tag (1 = PCM, 3 = float), the raw sample bytes and an extra chunk before the data.</summary>
    public static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] samples, bool extensible = false)
    {
        var fmt = new MemoryStream();
        var w = new BinaryWriter(fmt);
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write(channels);
        w.Write(rate);
        // Bytes per second, then bytes per sample frame: 44100 Hz stereo at 16 bits gives 176400
        // and 4.
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write(bits);
        if (extensible)
        {
            // The 22 counts the extension bytes that follow: 2 for valid bits, 4 for the speaker
            // mask and 16 for the GUID. The whole fmt chunk grows from 16 to 40 bytes.
            w.Write((ushort)22); w.Write(bits); w.Write(0u);
            w.Write(format); w.Write(new byte[14]); // the sub-format GUID starts with the format tag
        }
        var file = new MemoryStream();
        var f = new BinaryWriter(file);
        f.Write("RIFF"u8.ToArray()); f.Write(0); f.Write("WAVE"u8.ToArray());
        f.Write("fmt "u8.ToArray()); f.Write((int)fmt.Length); f.Write(fmt.ToArray());
        // A reader must skip 4 bytes here although the size says 3, or it will miss the data
        // chunk.
        f.Write("LIST"u8.ToArray()); f.Write(3); f.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        f.Write("data"u8.ToArray()); f.Write(samples.Length); f.Write(samples);
        var bytes = file.ToArray();
        // The RIFF size leaves out its own 8-byte header and is known only now, so it replaces the
        // 0 written earlier.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
