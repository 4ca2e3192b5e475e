/*
 * Splits a signal into low, band and high parts, one sample per Step, carrying state between
 * calls, so each signal needs its own instance.
 */
namespace Velmarsh.Tools.Audio;

/// <summary>Chamberlin state-variable filter; cutoff may change per sample (sweeps).</summary>
public sealed class StateVariableFilter(float q = 0.7f)
{
    private float _low, _band;

    public (float Low, float Band, float High) Step(float input, float cutoff)
    {
        // The cap keeps f at most 1, as 2 * sin(π/6) = 1.
        float f = 2 * MathF.Sin(MathF.PI * Math.Min(cutoff, Synth.Rate / 6) / Synth.Rate);
        float high = input - _low - _band / q;
        _band += f * high;
        _low += f * _band;
        return (_low, _band, high);
    }
}
