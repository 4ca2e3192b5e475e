namespace Velmarsh.Engine.Resources;

/// <summary>Sound samples: interleaved floats in -1..1.</summary>
public sealed class AudioClip : Asset
{
    /// <summary>Creates a clip.</summary>
    public AudioClip(float[] samples, int channels, int frequency)
    {
        Samples = samples; Channels = Math.Max(1, channels); Frequency = Math.Max(1, frequency);
    }

    /// <summary>Interleaved samples.</summary>
    public float[] Samples { get; }

    /// <summary>Channel count.</summary>
    public int Channels { get; }

    /// <summary>Samples per second per channel.</summary>
    public int Frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)(Channels * Frequency);
}
