namespace Velmarsh.Tools.Audio.Music;

/// <summary>A voice of the music: renders one note as samples that start at the note's onset.</summary>
public interface IInstrument
{
    /// <summary>The samples of a note of <paramref name="seconds"/> (it may ring on past them).</summary>
    float[] Play(double freq, double seconds, double? slideFrom, int seed);
}

/// <summary>
/// A plucked string (zither or lute): stretched harmonics from the pluck point, the higher ones
/// dying sooner, a short noise scrape, a slide into the note and a pressed-string vibrato on long
/// notes. Long notes on the lute are played as a tremolo of quick plucks.
/// </summary>
public sealed class PluckedString(double pluckPoint, double sustain, double brightness, double ring, bool tremolo = false) : IInstrument
{
    /// <summary>A long-ringing zither: plucked near a fifth of the string, warm, with a pressed vibrato.</summary>
    public static PluckedString Zither { get; } = new(0.2, 2.4, 0.35, 1.6);

    /// <summary>A bright, short lute; notes of a beat and a half or more are a tremolo.</summary>
    public static PluckedString Lute { get; } = new(0.12, 0.8, 0.55, 0.5, tremolo: true);

    private const double TremoloRate = 12; // plucks per second
    private const double TremoloFrom = 0.9; // seconds: shorter notes are a single pluck

    public float[] Play(double freq, double seconds, double? slideFrom, int seed)
    {
        if (!tremolo || seconds < TremoloFrom) return Pluck(freq, seconds, slideFrom, seed, vibrato: seconds > 1.2);
        var s = new float[(int)((seconds + ring + 0.4) * Synth.Rate)];
        int count = (int)(seconds * TremoloRate);
        for (int k = 0; k < count; k++)
        {
            // Swells in and eases off over the note, the way a tremolo breathes.
            double u = k / (double)Math.Max(1, count - 1);
            float velocity = (float)(0.45 + 0.35 * Math.Sin(Math.PI * u) + (k % 2 == 0 ? 0.08 : 0));
            bool last = k == count - 1;
            var p = Pluck(freq, last ? 0.3 : 1 / TremoloRate, k == 0 ? slideFrom : null, seed + k, vibrato: false);
            int at = (int)(k / TremoloRate * Synth.Rate);
            for (int i = 0; i < p.Length && at + i < s.Length; i++) s[at + i] += p[i] * velocity;
        }
        return s;
    }

    private float[] Pluck(double freq, double seconds, double? slideFrom, int seed, bool vibrato)
    {
        double off = seconds + ring, release = 0.25;
        var s = new float[(int)((off + release) * Synth.Rate)];
        double tau0 = sustain * Math.Pow(220 / freq, 0.35);
        int harmonics = Math.Clamp((int)(7000 / freq), 1, 14);
        var amp = new double[harmonics];
        var tau = new double[harmonics];
        var stretch = new double[harmonics];
        for (int n = 1; n <= harmonics; n++)
        {
            amp[n - 1] = Math.Abs(Math.Sin(n * Math.PI * pluckPoint)) / Math.Pow(n, 1.6 - brightness);
            tau[n - 1] = tau0 / (1 + 0.45 * (n - 1));
            stretch[n - 1] = n * Math.Sqrt(1 + 0.00035 * n * n);
        }
        var noise = Synth.Noise(Math.Min(s.Length, (int)(0.012 * Synth.Rate)), seed);
        var scrape = new StateVariableFilter(1.5f);
        double phase = 0, slideTime = 0.09;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            double f = freq;
            if (slideFrom is { } from && t < slideTime) f = from * Math.Pow(freq / from, Smooth(t / slideTime));
            if (vibrato && t > 0.35) f *= 1 + 0.0045 * Math.Min(1, (t - 0.35) / 0.5) * Math.Sin(Math.Tau * 5.2 * (t - 0.35));
            phase += Math.Tau * f / Synth.Rate;
            double v = 0;
            for (int n = 0; n < harmonics; n++) v += amp[n] * Math.Exp(-t / tau[n]) * Math.Sin(stretch[n] * phase);
            double env = Math.Min(1, t / 0.0015) * (t < off ? 1 : Math.Max(0, 1 - (t - off) / release));
            double click = i < noise.Length ? scrape.Step(noise[i], 3200).Band * Math.Exp(-t / 0.003) * 0.25 : 0;
            s[i] = (float)((v + click) * env);
        }
        return s;
    }

    private static double Smooth(double u) => u * u * (3 - 2 * u);
}

/// <summary>An end-blown flute: a breathy, nearly pure tone with a slow attack and a delayed vibrato.</summary>
public sealed class Flute : IInstrument
{
    public static Flute Instance { get; } = new();

    public float[] Play(double freq, double seconds, double? slideFrom, int seed)
    {
        double attack = 0.14, release = 0.35;
        var s = new float[(int)((seconds + release) * Synth.Rate)];
        var noise = Synth.Noise(s.Length, seed);
        var breath = new StateVariableFilter(5f);
        var hiss = new StateVariableFilter(0.7f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            double f = freq;
            if (slideFrom is { } from && t < 0.14) f = from * Math.Pow(freq / from, t / 0.14);
            if (t > 0.4) f *= 1 + 0.005 * Math.Min(1, (t - 0.4) / 0.6) * Math.Sin(Math.Tau * 4.8 * (t - 0.4));
            phase += Math.Tau * f / Synth.Rate;
            double env = Math.Min(1, t / attack) * (t < seconds ? 1 : Math.Max(0, 1 - (t - seconds) / release));
            env *= 1 - 0.12 * Math.Exp(-t / 0.3) * Math.Sin(Math.Tau * 3 * t); // the breath settling
            double tone = Math.Sin(phase) + 0.2 * Math.Sin(2 * phase) + 0.07 * Math.Sin(3 * phase) + 0.025 * Math.Sin(4 * phase);
            double air = breath.Step(noise[i], (float)f).Band * 0.35 + hiss.Step(noise[i], 5000).Band * 0.02;
            double chiff = Math.Exp(-t / 0.05) * 0.4; // the air before the tone speaks
            s[i] = (float)(env * (tone * (1 - chiff * 0.5) + air * (1 + chiff * 3)));
        }
        return s;
    }
}

/// <summary>A soft pad: three slightly detuned voices of mellow harmonics, swelling in and out.</summary>
public sealed class Pad(double attack = 1.6, double release = 2.2) : IInstrument
{
    public static Pad Instance { get; } = new();

    private static readonly double[] Detune = { 0.9965, 1.0, 1.0042 };

    public float[] Play(double freq, double seconds, double? slideFrom, int seed)
    {
        var s = new float[(int)((seconds + release) * Synth.Rate)];
        int harmonics = Math.Clamp((int)(2500 / freq), 1, 6);
        var rnd = new Random(seed);
        var start = Detune.Select(_ => rnd.NextDouble() * Math.Tau).ToArray();
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            double env = Smooth(Math.Min(1, t / attack)) * (t < seconds ? 1 : Smooth(Math.Max(0, 1 - (t - seconds) / release)));
            double v = 0;
            for (int d = 0; d < Detune.Length; d++)
            {
                double phase = Math.Tau * freq * Detune[d] * t + start[d];
                for (int n = 1; n <= harmonics; n++) v += Math.Sin(n * phase) / (n * n * 1.3);
            }
            s[i] = (float)(env * v / Detune.Length);
        }
        return s;
    }

    private static double Smooth(double u) => u * u * (3 - 2 * u);
}

/// <summary>A small struck bowl or bell: inharmonic partials with long, unequal decays.</summary>
public sealed class Bell : IInstrument
{
    public static Bell Instance { get; } = new();

    private static readonly (double Ratio, double Level, double Tau)[] Partials =
        { (1, 1, 3.2), (2.32, 0.5, 1.8), (4.25, 0.28, 0.9), (6.63, 0.14, 0.45), (9.38, 0.06, 0.25) };

    public float[] Play(double freq, double seconds, double? slideFrom, int seed)
    {
        var s = new float[(int)(Math.Max(seconds, 4.5) * Synth.Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Synth.Rate, v = 0;
            foreach (var (ratio, level, tau) in Partials)
                v += level * Math.Exp(-t / tau) * Math.Sin(Math.Tau * freq * ratio * t * (1 + 0.0008 * Math.Sin(Math.Tau * 0.7 * t)));
            double fade = Math.Min(1, (s.Length - i) / (0.3 * Synth.Rate));
            s[i] = (float)(v * Math.Min(1, t / 0.002) * fade);
        }
        return s;
    }
}

/// <summary>A low barrel drum: a thump whose pitch drops, with a soft skin slap. The note's pitch is ignored.</summary>
public sealed class Drum(double high = 95, double low = 52, double decay = 0.42) : IInstrument
{
    public static Drum Low { get; } = new();

    public float[] Play(double freq, double seconds, double? slideFrom, int seed)
    {
        var s = new float[(int)((decay * 6) * Synth.Rate)];
        var noise = Synth.Noise(s.Length, seed);
        var skin = new StateVariableFilter(0.8f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            phase += Math.Tau * (low + (high - low) * Math.Exp(-t / 0.035)) / Synth.Rate;
            double body = Math.Sin(phase) * Math.Exp(-t / decay);
            double slap = skin.Step(noise[i], 700).Low * Math.Exp(-t / 0.012) * 0.9;
            s[i] = (float)((body + slap) * Math.Min(1, t / 0.002));
        }
        return s;
    }
}

/// <summary>A hollow wooden block: two short resonances, pitched from the note (an octave and a half above it).</summary>
public sealed class WoodBlock : IInstrument
{
    public static WoodBlock Instance { get; } = new();

    public float[] Play(double freq, double seconds, double? slideFrom, int seed)
    {
        var s = new float[(int)(0.18 * Synth.Rate)];
        double f = freq * 3;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            double v = Math.Sin(Math.Tau * f * t) * Math.Exp(-t / 0.028) + 0.45 * Math.Sin(Math.Tau * f * 2.71 * t) * Math.Exp(-t / 0.012);
            s[i] = (float)(v * Math.Min(1, t / 0.0008));
        }
        return s;
    }
}
