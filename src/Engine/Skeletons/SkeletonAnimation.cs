namespace Velmarsh.Engine.Skeletons;

/// <summary>A named animation of a skeleton file: timelines over <see cref="Duration"/> seconds.</summary>
public sealed class SkeletonAnimation
{
    /// <summary>Creates an animation; its duration is the given one or, when less, the last keyframe's time.</summary>
    public SkeletonAnimation(string name, IReadOnlyList<Timeline> timelines, float duration = 0)
    {
        Name = name;
        Timelines = timelines;
        var end = 0f;
        foreach (var t in timelines) end = MathF.Max(end, t.End);
        Duration = MathF.Max(duration, end);
    }

    /// <summary>Name the animation is played by.</summary>
    public string Name { get; }

    /// <summary>Length of one play in seconds.</summary>
    public float Duration { get; }

    /// <summary>The timelines.</summary>
    public IReadOnlyList<Timeline> Timelines { get; }

    /// <summary>
    /// Poses the skeleton at a time of the animation (wrapped into one play when looping, else held
    /// at the end), moving every keyed property towards it by <paramref name="weight"/>.
    /// </summary>
    public void Apply(Skeleton skeleton, float time, bool loop, float weight = 1f)
    {
        time = LocalTime(time, loop);
        for (var i = 0; i < Timelines.Count; i++) Timelines[i].Apply(skeleton, time, weight);
    }

    /// <summary>The time within one play that a track time shows.</summary>
    public float LocalTime(float time, bool loop)
    {
        if (time <= 0 || Duration <= 0) return 0;
        return loop ? time % Duration : MathF.Min(time, Duration);
    }
}
