namespace Velmarsh.Tools.Audio;

/// <summary>Small synthesis pieces: envelopes, seeded noise, levels, and adding into a looping buffer.</summary>
public static class Synth
{
    public const float Rate = WavWriter.SampleRate;

    public static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * Rate)];

    public static float Time(int i) => i / Rate;

    /// <summary>A linear attack of <paramref name="attack"/> seconds, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static float Pluck(float t, float attack, float tau) =>
        t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>White noise in [-1, 1] from a fixed seed.</summary>
    public static float[] Noise(int length, int seed)
    {
        var rnd = new Random(seed);
        var n = new float[length];
        for (int i = 0; i < n.Length; i++) n[i] = (float)(rnd.NextDouble() * 2 - 1);
        return n;
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalise(float[] s, float peak)
    {
        float max = s.Max(MathF.Abs);
        if (max > 0) for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
    }

    /// <summary>Short fades at both ends so a one-shot sound starts and stops without a click.</summary>
    public static void Fade(float[] s, float seconds) => Fade(s, seconds, seconds);

    /// <summary>A fade-in of <paramref name="fadeIn"/> and a fade-out of <paramref name="fadeOut"/> seconds.</summary>
    public static void Fade(float[] s, float fadeIn, float fadeOut)
    {
        int n = Math.Min(s.Length / 2, (int)(fadeIn * Rate));
        for (int i = 0; i < n; i++) s[i] *= i / (float)n;
        n = Math.Min(s.Length / 2, (int)(fadeOut * Rate));
        for (int i = 0; i < n; i++) s[^(i + 1)] *= i / (float)n;
    }

    /// <summary>Adds <paramref name="sound"/> into a looping buffer from <paramref name="start"/> on, wrapping past its end.</summary>
    public static void AddLooped(float[] loop, int start, ReadOnlySpan<float> sound, float level)
    {
        int at = ((start % loop.Length) + loop.Length) % loop.Length;
        foreach (float v in sound)
        {
            loop[at] += v * level;
            if (++at == loop.Length) at = 0;
        }
    }

    /// <summary>Scales the buffer towards an RMS of <paramref name="rms"/>, but never past a peak of <paramref name="peak"/>.</summary>
    public static void Level(float[] s, float rms, float peak)
    {
        double sum = 0;
        float max = 0;
        foreach (float v in s) { sum += v * (double)v; max = Math.Max(max, MathF.Abs(v)); }
        if (max == 0) return;
        float gain = Math.Min(rms / (float)Math.Sqrt(sum / s.Length), peak / max);
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
    }

    /// <summary>Takes out the offset a lopsided sound leaves (a gentle high-pass near 14 Hz).</summary>
    public static void BlockDc(float[] s)
    {
        float previous = 0, y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            y = s[i] - previous + 0.998f * y;
            previous = s[i];
            s[i] = y;
        }
    }

    /// <summary>A seed from a name that is the same in every process (string hash codes are not).</summary>
    public static int StableHash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text) h = (h ^ c) * 16777619;
        return (int)(h & 0x3fffffff);
    }
}
