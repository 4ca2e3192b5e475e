namespace Velmarsh.Tools.Audio;

/// <summary>The interface sounds: short, dry and quiet enough to play on every press.</summary>
public static class Sounds
{
    /// <summary>A dry, woody tick (40 ms) for buttons.</summary>
    public static float[] Click()
    {
        var s = Synth.Buffer(0.04f);
        var noise = Synth.Noise(s.Length, 11);
        var filter = new StateVariableFilter(1.2f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float body = MathF.Sin(MathF.Tau * 1650 * t) * Synth.Pluck(t, 0.0008f, 0.006f);
            float knock = MathF.Sin(MathF.Tau * 420 * t) * Synth.Pluck(t, 0.0005f, 0.012f) * 0.6f;
            float tick = filter.Step(noise[i], 3500).Band * Synth.Pluck(t, 0.0002f, 0.002f);
            s[i] = body * 0.5f + knock + tick * 0.8f;
        }
        Synth.Normalise(s, 0.55f);
        Synth.Fade(s, 0.002f);
        return s;
    }

    /// <summary>A soft two-note chime, a fifth up (0.6 s), for confirming.</summary>
    public static float[] Confirm()
    {
        var s = Synth.Buffer(0.6f);
        var notes = new[] { (Start: 0f, Freq: 587.33f), (Start: 0.09f, Freq: 880f) }; // D5, A5
        float smooth = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i), v = 0;
            foreach (var (start, freq) in notes)
            {
                float lt = t - start;
                if (lt < 0) continue;
                float env = Synth.Pluck(lt, 0.006f, 0.16f);
                v += env * (MathF.Sin(MathF.Tau * freq * lt) + 0.25f * MathF.Sin(MathF.Tau * 2 * freq * lt) + 0.08f * MathF.Sin(MathF.Tau * 3.01f * freq * lt));
            }
            smooth += (v - smooth) * 0.35f; // take the edge off the harmonics
            s[i] = smooth;
        }
        Synth.Normalise(s, 0.45f);
        Synth.Fade(s, 0.004f);
        return s;
    }

    /// <summary>Paper sliding and flipping over (0.55 s): swept band-passed noise with a flutter.</summary>
    public static float[] PageTurn()
    {
        var s = Synth.Buffer(0.55f);
        var noise = Synth.Noise(s.Length, 23);
        var filter = new StateVariableFilter(0.9f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i), u = t / 0.55f;
            float env = MathF.Sin(MathF.PI * MathF.Pow(u, 0.7f)) * (0.75f + 0.25f * MathF.Sin(MathF.Tau * 23 * t));
            float snap = Synth.Pluck(t - 0.36f, 0.004f, 0.03f) * 1.6f; // the page landing
            float cutoff = 900 + 3800 * MathF.Sin(MathF.PI * u);
            s[i] = filter.Step(noise[i], cutoff).Band * (env + snap);
        }
        Synth.Normalise(s, 0.4f);
        Synth.Fade(s, 0.005f);
        return s;
    }
}
