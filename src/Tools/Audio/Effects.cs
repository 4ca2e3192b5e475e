using Velmarsh.Tools.Audio.Music;

namespace Velmarsh.Tools.Audio;

/// <summary>The story's sound effects: short one-shots built from filtered noise and a few resonances.</summary>
public static class Effects
{
    /// <summary>Four slow steps on wet flagstones (2.6 s): a heel-and-sole knock and a small splash each.</summary>
    public static float[] FootstepsStone()
    {
        var s = Synth.Buffer(2.6f);
        var noise = Synth.Noise(s.Length, 51);
        var knock = new StateVariableFilter(1.1f);
        var splash = new StateVariableFilter(0.9f);
        float[] steps = { 0.08f, 0.7f, 1.33f, 1.95f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i), hit = 0, wet = 0;
            for (int k = 0; k < steps.Length; k++)
            {
                float u = t - steps[k], weight = k % 2 == 0 ? 1f : 0.8f;
                hit += weight * (Synth.Pluck(u, 0.002f, 0.018f) + 0.7f * Synth.Pluck(u - 0.045f, 0.002f, 0.025f)); // heel, then sole
                wet += weight * Synth.Pluck(u - 0.05f, 0.01f, 0.07f);
            }
            float body = knock.Step(noise[i], 260).Band * hit * 1.4f;
            float water = splash.Step(noise[i], 3800 + 1500 * MathF.Sin(97 * t)).Band * wet * 0.35f;
            s[i] = body + water;
        }
        return Finish(s, 0.7f);
    }

    /// <summary>An old wooden door (2.2 s): the hinge creaks open, then the door knocks shut against its frame.</summary>
    public static float[] Door()
    {
        var s = Synth.Buffer(2.2f);
        var noise = Synth.Noise(s.Length, 53);
        var wood1 = new StateVariableFilter(9f);
        var wood2 = new StateVariableFilter(7f);
        var thud = new StateVariableFilter(1.2f);
        double next = 0.05;
        float pulse = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            // The hinge sticks and slips: a train of tiny impulses whose rate rises and falls.
            if (t < 1.3f && t >= next)
            {
                pulse = 1;
                next = t + 1 / (38 + 55 * MathF.Sin(MathF.PI * t / 1.3f) + 8 * noise[i]);
            }
            float creakEnv = t < 1.3f ? MathF.Sin(MathF.PI * t / 1.3f) : 0;
            float creak = pulse * creakEnv;
            pulse *= 0.2f;
            float body = wood1.Step(creak, 720).Band + 0.7f * wood2.Step(creak, 1290).Band;
            float shut = Synth.Pluck(t - 1.55f, 0.003f, 0.09f);
            float knock = thud.Step(noise[i], 180).Low * shut * 3f + MathF.Sin(MathF.Tau * 95 * t) * shut * 0.5f;
            s[i] = body * 0.6f + knock;
        }
        return Finish(s, 0.7f);
    }

    /// <summary>Water lapping at stone steps (4 s): slow swells of dark noise with small bubbles.</summary>
    public static float[] WaterLap()
    {
        var s = Synth.Buffer(4f);
        var noise = Synth.Noise(s.Length, 57);
        var low = new StateVariableFilter(0.7f);
        var rnd = new Random(59);
        var bubbles = Enumerable.Range(0, 26).Select(_ => (At: (float)rnd.NextDouble() * 3.6f, Freq: 500 + (float)rnd.NextDouble() * 900)).ToArray();
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float swell = 0.25f + 0.75f * MathF.Pow(MathF.Sin(MathF.PI * t / 1.35f) * 0.5f + 0.5f, 3);
            float lap = low.Step(noise[i], 350 + 450 * swell).Low * swell;
            float pop = 0;
            foreach (var (at, freq) in bubbles)
            {
                float u = t - at;
                if (u is < 0 or > 0.06f) continue;
                pop += MathF.Sin(MathF.Tau * freq * (1 + 6 * u) * u) * Synth.Pluck(u, 0.002f, 0.012f) * 0.25f; // a bubble's pitch rises
            }
            s[i] = lap + pop;
        }
        return Finish(s, 0.55f, fade: 0.3f);
    }

    /// <summary>An oil lamp lit (2 s): a match struck and catching, the wick taking the flame, the glass set back on.</summary>
    public static float[] LampLight()
    {
        var s = Synth.Buffer(2f);
        var noise = Synth.Noise(s.Length, 61);
        var scratch = new StateVariableFilter(0.8f);
        var flame = new StateVariableFilter(0.6f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            float strike = t is > 0.05f and < 0.2f ? MathF.Sin(MathF.PI * (t - 0.05f) / 0.15f) : 0;
            float flare = Synth.Pluck(t - 0.2f, 0.02f, 0.25f);
            float burn = t > 0.25f ? 0.35f * MathF.Min(1, (t - 0.25f) / 0.4f) * (1 + 0.3f * MathF.Sin(MathF.Tau * 7 * t)) : 0;
            float air = scratch.Step(noise[i], 4200).Band * strike * 0.9f;
            float fire = flame.Step(noise[i], 380 + 600 * flare).Band * (flare * 1.6f + burn);
            float u = t - 1.45f; // the glass chimney
            float clink = (MathF.Sin(MathF.Tau * 2350 * u) + 0.6f * MathF.Sin(MathF.Tau * 3710 * u)) * Synth.Pluck(u, 0.001f, 0.05f) * 0.25f;
            s[i] = air + fire + clink;
        }
        return Finish(s, 0.6f, fade: 0.15f);
    }

    /// <summary>Two seconds of a wall clock's tick-tock (a tick every half second); it loops without a seam.</summary>
    public static float[] ClockTick()
    {
        var s = Synth.Buffer(2f);
        var room = new Reverb(0.6f, 0.7f, 0.5f);
        var dry = new float[s.Length];
        for (int k = 0; k < 4; k++)
        {
            var tick = WoodBlock.Instance.Play(k % 2 == 0 ? 820 : 690, 0.1, null, k);
            Synth.AddLooped(dry, (int)((0.05 + 0.5 * k) * Synth.Rate), tick, 1);
        }
        var wet = room.Loop(dry);
        for (int i = 0; i < s.Length; i++) s[i] = dry[i] + wet[i] * 0.6f;
        Synth.Normalise(s, 0.5f);
        return s;
    }

    /// <summary>Distant thunder for a reveal (4.5 s): a crack, then a rolling rumble that dies away.</summary>
    public static float[] Thunder()
    {
        var s = Synth.Buffer(4.5f);
        var noise = Synth.Noise(s.Length, 67);
        var crack = new StateVariableFilter(0.7f);
        var rumble = new StateVariableFilter(0.9f);
        var roll = new StateVariableFilter(0.6f);
        var slow = Synth.Noise(s.Length, 71);
        float wobble = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            wobble += (slow[i] - wobble) * 0.0009f; // the roll's uneven pulses
            float env = Synth.Pluck(t - 0.03f, 0.08f, 1.2f);
            float c = crack.Step(noise[i], 1800).Band * Synth.Pluck(t, 0.004f, 0.09f);
            float r = rumble.Step(noise[i], 90).Low * env * (0.6f + 14 * MathF.Abs(wobble));
            float body = roll.Step(noise[i], 260).Low * env * 0.6f;
            s[i] = c * 0.7f + r + body;
        }
        return Finish(s, 0.7f, fade: 0.4f);
    }

    /// <summary>A reveal's heartbeat (2.8 s): two heavy beats over a low swell that bends down.</summary>
    public static float[] Heartbeat()
    {
        var s = Synth.Buffer(2.8f);
        var beat = new Drum(70, 42, 0.2).Play(0, 0.3, null, 73);
        foreach (float at in new[] { 0.1f, 0.38f, 1.15f, 1.43f })
            Add(s, at, beat, at is 0.38f or 1.43f ? 0.6f : 1f); // lub, dub
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Time(i);
            phase += Math.Tau * 65.4 * (1 - 0.06 * t / 2.8) / Synth.Rate;
            s[i] += (float)(Math.Sin(phase) + 0.3 * Math.Sin(2.02 * phase)) * 0.18f * MathF.Sin(MathF.PI * t / 2.8f);
        }
        return Finish(s, 0.7f, fade: 0.05f);
    }

    /// <summary>A sting for a discovery (3 s): a lute's fast strum down a chord, a struck bowl and a low drum.</summary>
    public static float[] Reveal()
    {
        var s = Synth.Buffer(3f);
        double key = 155.56;
        int[] semis = { 21, 16, 12, 9, 4 }; // down a pentatonic chord from high to low
        for (int k = 0; k < semis.Length; k++)
        {
            var pluck = PluckedString.Lute.Play(key * Math.Pow(2, semis[k] / 12.0), 0.6, null, 75 + k);
            Add(s, 0.05f + 0.025f * k, pluck, 0.5f);
        }
        Add(s, 0.05f, Bell.Instance.Play(key * 4, 3, null, 0), 0.3f);
        Add(s, 0.05f, Drum.Low.Play(0, 0.5, null, 79), 0.9f);
        var wet = new Reverb(1.2f, 0.8f, 0.4f);
        for (int i = 0; i < s.Length; i++) s[i] += wet.Step(s[i]) * 0.8f;
        return Finish(s, 0.7f, fade: 0.3f);
    }

    private static void Add(float[] s, float at, float[] sound, float level)
    {
        int start = (int)(at * Synth.Rate);
        for (int i = 0; i < sound.Length && start + i < s.Length; i++) s[start + i] += sound[i] * level;
    }

    private static float[] Finish(float[] s, float peak, float fade = 0.01f)
    {
        Synth.BlockDc(s);
        Synth.Normalise(s, peak);
        Synth.Fade(s, 0.003f, fade);
        return s;
    }
}
