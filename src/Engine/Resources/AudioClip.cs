namespace Velmarsh.Engine.Resources;

/// <summary>
/// Sound samples: interleaved floats in -1..1, held in memory, or — for a streamed clip (long
/// music) — read from the content file by a fresh <see cref="IAudioSampleReader"/> for each voice.
/// </summary>
public sealed class AudioClip : Asset
{
    private readonly Func<IAudioSampleReader>? _open;

    /// <summary>Creates a clip held in memory.</summary>
    public AudioClip(float[] samples, int channels, int frequency)
    {
        Samples = samples; Channels = Math.Max(1, channels); Frequency = Math.Max(1, frequency);
        FrameCount = Samples.Length / Channels;
    }

    private AudioClip(Func<IAudioSampleReader> open, int channels, int frequency, long frames)
    {
        _open = open;
        Samples = Array.Empty<float>();
        Channels = Math.Max(1, channels); Frequency = Math.Max(1, frequency);
        FrameCount = Math.Max(0, frames);
    }

    /// <summary>Creates a streamed clip: <paramref name="open"/> opens a reader at the first frame.</summary>
    public static AudioClip Streamed(Func<IAudioSampleReader> open, int channels, int frequency, long frames) =>
        new(open ?? throw new ArgumentNullException(nameof(open)), channels, frequency, frames);

    /// <summary>True when the samples are read from the file while playing; <see cref="Samples"/> is then empty.</summary>
    public bool IsStreamed => _open != null;

    /// <summary>Interleaved samples (empty for a streamed clip).</summary>
    public float[] Samples { get; }

    /// <summary>Channel count.</summary>
    public int Channels { get; }

    /// <summary>Samples per second per channel.</summary>
    public int Frequency { get; }

    /// <summary>Length in frames.</summary>
    public long FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)Frequency;

    /// <summary>A new reader at the first frame (the caller disposes it).</summary>
    public IAudioSampleReader OpenReader() => _open?.Invoke() ?? new MemorySampleReader(Samples, Channels, Frequency);

    /// <summary>Every sample: the held ones, or a streamed clip read through once.</summary>
    public float[] ReadAllSamples()
    {
        if (!IsStreamed) return Samples;
        using var reader = OpenReader();
        // Read until the reader ends: a damaged file's stated length is not trusted for the buffer.
        var all = new List<float>((int)Math.Clamp(FrameCount * Channels, 0, 1 << 22));
        var block = new float[4096 * Channels];
        int n;
        while ((n = reader.Read(block)) > 0) all.AddRange(block.AsSpan(0, n));
        return all.ToArray();
    }
}
