/*
 * Finds the samples in a WAV file and turns them into floats, either all at once or block by
 * block. ReadLayout walks the chunks and has Check approve the format, giving a WavLayout that the
 * rest of the code relies on. Decode applies it to a file held in memory, while WavStreamReader
 * applies it to an open file, and both pass stored bytes through Convert. The stream reader keeps
 * its frame position and the file's offset in step, so reads continue where the last one ended.
 */
using System.Buffers.Binary;

namespace Velmarsh.Engine.Resources;

/// <summary>
/// Reads RIFF/WAVE files: integer PCM of 8 (unsigned), 16, 24 or 32 bits and IEEE float of 32 or
/// 64 bits, any channel count (also the extensible header). Samples become floats in -1..1.
/// </summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>Where the samples of a WAV file lie and how they are stored.</summary>
    internal readonly record struct WavLayout(bool IsFloat, int Bits, int Channels, int Rate, long DataOffset, long DataLength)
    {
        /// <summary>
        /// One sample for every channel: 16-bit stereo gives 16 / 8 * 2 = 4. FrameCount divides by
        /// this, so a layout needs the non-zero channels and whole-byte sizes that Check enforces.
        /// </summary>
        public int FrameBytes => Bits / 8 * Channels;
        public long FrameCount => DataLength / FrameBytes; // a truncated last frame is dropped
    }

    /// <summary>Decodes a WAV file; none with a reason when the data is not a WAV it can read.</summary>
    public static AudioClip? Decode(ReadOnlySpan<byte> data, out string? error)
    {
        // Passing the data's own length as the file length caps DataLength to bytes that are
        // present, which keeps the slice below in range.
        if (ReadLayout(data, data.Length, out error) is not { } layout) return null;
        var pcm = data.Slice((int)layout.DataOffset, (int)(layout.FrameCount * layout.FrameBytes));
        var samples = new float[layout.FrameCount * layout.Channels];
        Convert(pcm, layout, samples);
        return new AudioClip(samples, layout.Channels, layout.Rate);
    }

    /// <summary>
    /// Reads the header of a WAV file (its first bytes in <paramref name="head"/>, its whole length in
    /// <paramref name="fileLength"/>): where the samples are and how they are stored.
    /// </summary>
    internal static WavLayout? ReadLayout(ReadOnlySpan<byte> head, long fileLength, out string? error)
    {
        error = null;
        if (head.Length < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return null;
        }
        ushort format = 0, channels = 0, bits = 0;
        var rate = 0;
        var haveFormat = false;
        long pos = 12;
        // A chunk header takes 8 bytes: a four-byte id and a little-endian size. Only headers
        // inside the head are seen, so a data chunk that starts beyond it is reported as missing.
        while (pos + 8 <= Math.Min(head.Length, fileLength))
        {
            var id = head.Slice((int)pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(head.Slice((int)pos + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) { error = "data chunk before the format chunk"; return null; }
                // A declared size may exceed what the file holds: 5000 bytes claimed at offset 44
                // of a 1044-byte file become 1000.
                var length = Math.Min(size, fileLength - body);
                return Check(format, channels, rate, bits, body, length, out error);
            }
            var available = (int)Math.Min(size, (uint)Math.Max(0, head.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) { error = "format chunk too short"; return null; }
                var f = head.Slice((int)body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible header stores the real format tag in the first two bytes of its
                // sub-format, at offset 24. If the chunk is too short for that, the extensible tag
                // stays and Check rejects it.
                if (format == FormatExtensible && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            // A chunk of 5 bytes is skipped as 6. Stopping at the file's end lets an oversized
            // chunk finish the loop.
            pos = body + Math.Min(size + (size & 1), fileLength - body); // chunks are padded to even sizes
        }
        error = haveFormat ? "no data chunk" : "no format chunk";
        return null;
    }

    private static WavLayout? Check(ushort format, ushort channels, int rate, ushort bits, long offset, long length, out string? error)
    {
        error = null;
        if (channels == 0 || rate <= 0) { error = "bad channel count or sample rate"; return null; }
        var isFloat = format == FormatFloat;
        if (!isFloat && format != FormatPcm) { error = $"unsupported sample format {format}"; return null; }
        if (isFloat ? bits is not (32 or 64) : bits is not (8 or 16 or 24 or 32)) { error = $"unsupported sample size {bits} bits"; return null; }
        return new WavLayout(isFloat, bits, channels, rate, offset, Math.Max(0, length));
    }

    /// <summary>Converts whole frames of stored samples into floats.</summary>
    internal static void Convert(ReadOnlySpan<byte> pcm, in WavLayout layout, Span<float> samples)
    {
        var bytesPerSample = layout.Bits / 8;
        // The shorter side decides, so any surplus room in the output is left untouched.
        var count = Math.Min(samples.Length, pcm.Length / bytesPerSample);
        for (var i = 0; i < count; i++)
        {
            var s = pcm.Slice(i * bytesPerSample, bytesPerSample);
            // Integers are divided by 2^(bits-1), so the lowest 16-bit value, -32768, becomes
            // exactly -1. Eight-bit samples are centred on 128 first. The 24-bit case fills the
            // top three bytes of an int, then shifts right so the sign is carried down. Float
            // samples are neither scaled nor clamped.
            samples[i] = (layout.IsFloat, layout.Bits) switch
            {
                (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                (false, 8) => (s[0] - 128) / 128f,
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (false, 24) => ((s[2] << 24 | s[1] << 16 | s[0] << 8) >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
    }
}

/// <summary>Reads the samples of a WAV file from disk a block at a time.</summary>
internal sealed class WavStreamReader : IAudioSampleReader
{
    private readonly FileStream _file;
    private readonly WavDecoder.WavLayout _layout;
    /// <summary>
    /// Grows to the largest block requested and is then reused between reads.
    /// </summary>
    private byte[] _bytes = Array.Empty<byte>();
    /// <summary>
    /// Counted in frames, not in bytes or single samples.
    /// </summary>
    private long _position;

    public WavStreamReader(string path, WavDecoder.WavLayout layout)
    {
        _file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 16 * 1024);
        _layout = layout;
        _file.Position = layout.DataOffset;
    }

    public int Channels => _layout.Channels;
    public int Frequency => _layout.Rate;
    public long FrameCount => _layout.FrameCount;

    public long Position
    {
        get => _position;
        set
        {
            // FrameCount itself is allowed and means the end, where Read returns 0. With data at
            // offset 44 and 4-byte frames, frame 100 seeks to byte 444.
            _position = Math.Clamp(value, 0, FrameCount);
            _file.Position = _layout.DataOffset + _position * _layout.FrameBytes;
        }
    }

    public int Read(Span<float> samples)
    {
        // Limiting to the frames left keeps chunks stored after the samples from being read as
        // sound.
        var frames = (int)Math.Min(samples.Length / Channels, FrameCount - _position);
        if (frames <= 0) return 0;
        var need = frames * _layout.FrameBytes;
        if (_bytes.Length < need) _bytes = new byte[need];
        var got = 0;
        // A file read may return fewer bytes than asked for before the end, so it repeats until
        // the block is full or nothing more comes.
        while (got < need)
        {
            var n = _file.Read(_bytes, got, need - got);
            if (n == 0) break;
            got += n;
        }
        // If the file ends early, only the complete frames received are converted and counted.
        frames = got / _layout.FrameBytes;
        WavDecoder.Convert(_bytes.AsSpan(0, frames * _layout.FrameBytes), _layout, samples[..(frames * Channels)]);
        _position += frames;
        return frames * Channels;
    }

    public void Dispose() => _file.Dispose();
}
