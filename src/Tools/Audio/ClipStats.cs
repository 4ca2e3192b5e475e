namespace Velmarsh.Tools.Audio;

/// <summary>What the audio tool reports of a clip, in place of listening to it: loudness, peak and (for loops) the seam.</summary>
public readonly record struct ClipStats(double Seconds, double PeakDb, double RmsDb, double? Seam)
{
    private const int SeamWindow = 441; // 10 ms each side

    public static ClipStats Of(float[] s, bool loop)
    {
        double sum = 0, peak = 0;
        foreach (float v in s) { sum += v * (double)v; peak = Math.Max(peak, Math.Abs(v)); }
        return new ClipStats(s.Length / (double)Synth.Rate, Db(peak), Db(Math.Sqrt(sum / Math.Max(1, s.Length))), loop ? SeamRoughness(s) : null);
    }

    /// <summary>
    /// How much rougher the loop's seam is than the sound around it: the step from the last sample to
    /// the first, and the change of slope there, against the largest of each within 10 ms either side.
    /// Up to 1 the end flows into the start; a loop cut mid-wave or missing a tail is far above it.
    /// </summary>
    public static double SeamRoughness(float[] s)
    {
        int n = s.Length;
        if (n < 4 * SeamWindow) throw new ArgumentException("too short a loop to judge its seam", nameof(s));
        float At(int i) => s[((i % n) + n) % n];
        float Step(int i) => At(i + 1) - At(i);
        float Bend(int i) => Step(i) - Step(i - 1);
        double localStep = 1e-9, localBend = 1e-9;
        for (int i = -SeamWindow; i < SeamWindow; i++)
        {
            if (i is -1 or 0 or 1) continue; // steps and bends that touch the seam
            localStep = Math.Max(localStep, Math.Abs(Step(i)));
            localBend = Math.Max(localBend, Math.Abs(Bend(i)));
        }
        double seamStep = Math.Abs(Step(-1)), seamBend = Math.Max(Math.Abs(Bend(-1)), Math.Abs(Bend(0)));
        return Math.Max(seamStep / localStep, seamBend / localBend);
    }

    private static double Db(double v) => v > 0 ? 20 * Math.Log10(v) : double.NegativeInfinity;

    public override string ToString() =>
        FormattableString.Invariant($"{Seconds,6:F2} s  peak {PeakDb,6:F1} dBFS  rms {RmsDb,6:F1} dBFS") +
        (Seam is { } seam ? FormattableString.Invariant($"  seam {seam:F2}") : "");
}
