namespace Velmarsh.Engine.Skeletons;

/// <summary>
/// A timeline of numbers: <see cref="Channels"/> values per keyframe, and per keyframe the curve
/// that leads to the next one.
/// </summary>
public abstract class CurveTimeline : Timeline
{
    /// <summary>Creates a timeline; <paramref name="values"/> holds <paramref name="channels"/> numbers per keyframe.</summary>
    protected CurveTimeline(float[] times, int channels, float[] values, Curve[] curves) : base(times)
    {
        if (values.Length != times.Length * channels) throw new ArgumentException("one set of values per keyframe", nameof(values));
        if (curves.Length != times.Length) throw new ArgumentException("one curve per keyframe", nameof(curves));
        Channels = channels;
        Values = values;
        Curves = curves;
    }

    /// <summary>Numbers per keyframe.</summary>
    public int Channels { get; }

    /// <summary>Values, keyframe by keyframe.</summary>
    public float[] Values { get; }

    /// <summary>Curve from each keyframe to the next (the last one's is unused).</summary>
    public Curve[] Curves { get; }

    /// <summary>
    /// Fills <paramref name="into"/> with the values at a time: the first keyframe's before it, the
    /// last one's after it, else the two keyframes around it joined by the first one's curve.
    /// </summary>
    protected void Sample(float time, Span<float> into)
    {
        var frame = Math.Max(FrameAt(time), 0);
        var at = frame * Channels;
        if (frame == Times.Length - 1 || time <= Times[frame])
        {
            for (var c = 0; c < Channels; c++) into[c] = Values[at + c];
            return;
        }
        var t0 = Times[frame];
        var progress = Curves[frame].Evaluate((time - t0) / (Times[frame + 1] - t0));
        for (var c = 0; c < Channels; c++)
        {
            var a = Values[at + c];
            into[c] = a + (Values[at + Channels + c] - a) * progress;
        }
    }
}
