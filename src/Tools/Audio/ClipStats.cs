namespace Velmarsh.Tools.Audio;

/// <summary>What the audio tool reports of a clip, in place of listening to it: loudness, peak and (for loops) the seam.</summary>
public readonly record struct ClipStats(double Seconds, double PeakDb, double RmsDb, double? SeamJump)
{
    public static ClipStats Of(float[] s, bool loop)
    {
        double sum = 0, peak = 0;
        foreach (float v in s) { sum += v * (double)v; peak = Math.Max(peak, Math.Abs(v)); }
        return new ClipStats(s.Length / (double)Synth.Rate, Db(peak), Db(Math.Sqrt(sum / Math.Max(1, s.Length))),
            loop && s.Length > 1 ? Math.Abs(s[0] - s[^1]) : null);
    }

    private static double Db(double v) => v > 0 ? 20 * Math.Log10(v) : double.NegativeInfinity;

    public override string ToString() =>
        FormattableString.Invariant($"{Seconds,6:F2} s  peak {PeakDb,6:F1} dBFS  rms {RmsDb,6:F1} dBFS") +
        (SeamJump is { } jump ? FormattableString.Invariant($"  seam step {jump:F4}") : "");
}
