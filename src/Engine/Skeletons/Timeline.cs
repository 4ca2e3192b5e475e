namespace Velmarsh.Engine.Skeletons;

/// <summary>
/// Keyframes of one property of one bone or slot. Applying a timeline at a time moves the
/// property from its current value towards the keyed value by a weight (1 = all the way), so a
/// track mixing from one animation to another blends them.
/// </summary>
public abstract class Timeline
{
    /// <summary>Creates a timeline of keyframe times (ascending).</summary>
    protected Timeline(float[] times)
    {
        if (times.Length == 0) throw new ArgumentException("a timeline needs at least one keyframe", nameof(times));
        Times = times;
    }

    /// <summary>Keyframe times in seconds, ascending.</summary>
    public float[] Times { get; }

    /// <summary>Time of the last keyframe.</summary>
    public float End => Times[^1];

    /// <summary>Moves the property towards its value at <paramref name="time"/> by <paramref name="weight"/> (0..1).</summary>
    public abstract void Apply(Skeleton skeleton, float time, float weight);

    /// <summary>Puts the property back to its setup value (before an animation mixes in over another).</summary>
    public abstract void ResetToSetup(Skeleton skeleton);

    /// <summary>Index of the last keyframe at or before <paramref name="time"/>, or -1 before the first.</summary>
    protected int FrameAt(float time)
    {
        var times = Times;
        if (time < times[0]) return -1;
        if (time >= times[^1]) return times.Length - 1;
        int lo = 0, hi = times.Length - 1; // times[lo] <= time < times[hi]
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        return lo;
    }
}
