namespace Velmarsh.Tools.Audio;

/// <summary>
/// A room made of damped feedback combs in parallel and all-passes in series. <see cref="Loop"/>
/// runs it over a looping buffer in steady state: a first pass only fills the room, so the tail of
/// the buffer's end rings on into its start.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombDelays = { 1557, 1617, 1491, 1422, 1277, 1356, 1188, 1116 };
    private static readonly int[] AllPassDelays = { 556, 441, 341, 225 };

    private readonly float[][] _combs;
    private readonly float[] _combLow;
    private readonly int[] _combAt;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassAt;
    private readonly float _feedback, _damp;

    /// <param name="size">Scales the delays (1 is a small hall).</param>
    /// <param name="feedback">Comb feedback: the length of the tail.</param>
    /// <param name="damp">How much the tail darkens as it dies (0..1).</param>
    public Reverb(float size = 1.4f, float feedback = 0.85f, float damp = 0.35f)
    {
        _combs = CombDelays.Select(d => new float[(int)(d * size)]).ToArray();
        _combLow = new float[_combs.Length];
        _combAt = new int[_combs.Length];
        _allPasses = AllPassDelays.Select(d => new float[(int)(d * size)]).ToArray();
        _allPassAt = new int[_allPasses.Length];
        _feedback = feedback;
        _damp = damp;
    }

    public float Step(float input)
    {
        float sum = 0;
        for (int c = 0; c < _combs.Length; c++)
        {
            var line = _combs[c];
            float out_ = line[_combAt[c]];
            _combLow[c] = out_ * (1 - _damp) + _combLow[c] * _damp;
            line[_combAt[c]] = input + _combLow[c] * _feedback;
            if (++_combAt[c] == line.Length) _combAt[c] = 0;
            sum += out_;
        }
        float v = sum / _combs.Length;
        for (int a = 0; a < _allPasses.Length; a++)
        {
            var line = _allPasses[a];
            float delayed = line[_allPassAt[a]];
            line[_allPassAt[a]] = v + delayed * 0.5f;
            v = delayed - v * 0.5f;
            if (++_allPassAt[a] == line.Length) _allPassAt[a] = 0;
        }
        return v;
    }

    /// <summary>The room's answer to a buffer that repeats for ever (the buffer is left as it is).</summary>
    public float[] Loop(float[] input)
    {
        var wet = new float[input.Length];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < input.Length; i++) wet[i] = Step(input[i]);
        return wet;
    }
}
