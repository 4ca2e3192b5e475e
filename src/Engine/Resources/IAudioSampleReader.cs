namespace Velmarsh.Engine.Resources;

/// <summary>
/// Reads a clip's samples a block at a time (interleaved floats in -1..1), so long clips such as
/// music are decoded while they play instead of all at once. Each playing voice opens its own.
/// </summary>
public interface IAudioSampleReader : IDisposable
{
    /// <summary>Channel count.</summary>
    int Channels { get; }

    /// <summary>Samples per second per channel.</summary>
    int Frequency { get; }

    /// <summary>Length in frames (one sample per channel).</summary>
    long FrameCount { get; }

    /// <summary>The next frame <see cref="Read"/> returns; setting it seeks (clamped to the clip).</summary>
    long Position { get; set; }

    /// <summary>
    /// Fills <paramref name="samples"/> with the next whole frames; returns the number of samples
    /// written (a multiple of <see cref="Channels"/>), 0 at the end.
    /// </summary>
    int Read(Span<float> samples);
}

/// <summary>A reader over samples held in memory.</summary>
internal sealed class MemorySampleReader(float[] samples, int channels, int frequency) : IAudioSampleReader
{
    private long _position;

    public int Channels => channels;
    public int Frequency => frequency;
    public long FrameCount => samples.Length / channels;

    public long Position
    {
        get => _position;
        set => _position = Math.Clamp(value, 0, FrameCount);
    }

    public int Read(Span<float> buffer)
    {
        var frames = (int)Math.Min(buffer.Length / channels, FrameCount - _position);
        if (frames <= 0) return 0;
        samples.AsSpan((int)(_position * channels), frames * channels).CopyTo(buffer);
        _position += frames;
        return frames * channels;
    }

    public void Dispose() { }
}
