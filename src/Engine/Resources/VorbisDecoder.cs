using NVorbis;

namespace Velmarsh.Engine.Resources;

/// <summary>Reads Ogg Vorbis files (the first logical stream); samples are floats in -1..1.</summary>
public static class VorbisDecoder
{
    /// <summary>Whether the bytes start like an Ogg file.</summary>
    public static bool LooksLikeOgg(ReadOnlySpan<byte> head) => head.Length >= 4 && head[..4].SequenceEqual("OggS"u8);

    /// <summary>Decodes a whole Ogg Vorbis file; none with a reason when it cannot be read.</summary>
    public static AudioClip? Decode(byte[] data, out string? error)
    {
        using var reader = Open(() => new MemoryStream(data, writable: false), out error);
        if (reader == null) return null;
        return new AudioClip(ReadAll(reader), reader.Channels, reader.Frequency);
    }

    /// <summary>
    /// A streamed clip over an Ogg Vorbis file: only the headers are read now; every voice decodes
    /// the file as it plays. None with a reason when the file cannot be read.
    /// </summary>
    public static AudioClip? Stream(string file, out string? error)
    {
        Func<System.IO.Stream> open = () => new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 16 * 1024);
        using var probe = Open(open, out error);
        if (probe == null) return null;
        return AudioClip.Streamed(() => Open(open, out var e) ?? throw new InvalidDataException(e), probe.Channels, probe.Frequency, probe.FrameCount);
    }

    /// <summary>Length in seconds of an Ogg Vorbis file, from its headers; none when it cannot be read.</summary>
    public static double? Duration(string file)
    {
        using var probe = Open(() => File.OpenRead(file), out _);
        return probe == null ? null : probe.FrameCount / (double)probe.Frequency;
    }

    private static VorbisSampleReader? Open(Func<System.IO.Stream> open, out string? error) =>
        OpenVorbis(open, out error) is { } reader ? new VorbisSampleReader(open, reader) : null;

    private static VorbisReader? OpenVorbis(Func<System.IO.Stream> open, out string? error)
    {
        error = null;
        System.IO.Stream? stream = null;
        try
        {
            stream = open();
            var head = new byte[4];
            var n = stream.Read(head, 0, 4);
            if (!LooksLikeOgg(head.AsSpan(0, n))) { error = "not an Ogg file"; stream.Dispose(); return null; }
            if (OggHeaders.FindDamage(stream) is { } damage) { error = damage; stream.Dispose(); return null; }
            stream.Position = 0;
            var reader = new VorbisReader(stream, closeOnDispose: true);
            if (reader.Channels <= 0 || reader.SampleRate <= 0)
            {
                reader.Dispose();
                error = "no Vorbis stream";
                return null;
            }
            return reader;
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            stream?.Dispose();
            error = "not a readable Ogg Vorbis file (" + e.Message + ")";
            return null;
        }
    }

    // The decoder meets a damaged file with exceptions of many kinds; all of them mean "cannot read".
    private static bool IsDecodeFailure(Exception e) => e is not OutOfMemoryException;

    private static float[] ReadAll(VorbisSampleReader reader)
    {
        // The length comes from the file's last page: a damaged one may claim anything.
        var all = new List<float>((int)Math.Min(1 << 20, reader.FrameCount * reader.Channels));
        var block = new float[4096 * reader.Channels];
        int n;
        while ((n = reader.Read(block)) > 0) all.AddRange(block.AsSpan(0, n));
        return all.ToArray();
    }

    /// <summary>
    /// Decodes from the start. A seek decodes up to the frame (from a fresh decoder when it goes
    /// back): the decoder's own seek lands some hundred frames off and fails at frame 0.
    /// </summary>
    private sealed class VorbisSampleReader(Func<System.IO.Stream> open, VorbisReader first) : IAudioSampleReader
    {
        private VorbisReader? _reader = first;
        private long _position;
        private float[]? _skip;

        public int Channels { get; } = first.Channels;
        public int Frequency { get; } = first.SampleRate;
        public long FrameCount { get; } = Math.Max(0, first.TotalSamples);

        public long Position
        {
            get => _position;
            set
            {
                var target = Math.Clamp(value, 0, FrameCount);
                if (target < _position)
                {
                    _reader?.Dispose();
                    _reader = OpenVorbis(open, out _);
                    _position = 0;
                }
                _skip ??= new float[1024 * Channels];
                while (_position < target)
                {
                    var want = (int)Math.Min(_skip.Length / Channels, target - _position) * Channels;
                    if (Read(_skip.AsSpan(0, want)) == 0) break;
                }
            }
        }

        public int Read(Span<float> samples)
        {
            var whole = samples.Length / Channels * Channels;
            if (whole == 0 || _reader == null) return 0;
            try
            {
                var n = _reader.ReadSamples(samples[..whole]) / Channels * Channels;
                _position += n / Channels;
                return n;
            }
            catch (Exception e) when (IsDecodeFailure(e))
            {
                return 0; // a damaged page ends the clip there
            }
        }

        public void Dispose() => _reader?.Dispose();
    }
}
