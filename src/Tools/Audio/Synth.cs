namespace Velmarsh.Tools.Audio;

/// <summary>Small synthesis pieces: envelopes, seeded noise, a state-variable filter.</summary>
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
    public static void Fade(float[] s, float seconds)
    {
        int n = Math.Min(s.Length / 2, (int)(seconds * Rate));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            s[i] *= g;
            s[^(i + 1)] *= g;
        }
    }
}
