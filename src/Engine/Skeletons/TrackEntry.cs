namespace Velmarsh.Engine.Skeletons;

/// <summary>
/// One animation played on a track of an <see cref="AnimationState"/>: its time, whether it loops,
/// how long it mixes in from the animation before it, and the next animation queued after it.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, SkeletonAnimation animation, bool loop)
    {
        Track = track;
        Animation = animation;
        Loop = loop;
    }

    /// <summary>Index of the track.</summary>
    public int Track { get; }

    /// <summary>The animation played.</summary>
    public SkeletonAnimation Animation { get; }

    /// <summary>Whether it starts again after each play.</summary>
    public bool Loop { get; set; }

    /// <summary>
    /// Seconds played. Setting it moves the animation (0: back to its start; plays already completed
    /// are counted again from there).
    /// </summary>
    public float TrackTime
    {
        get => _trackTime;
        set { _trackTime = value; _completedPlays = Plays(value); }
    }

    /// <summary>For a queued entry: seconds after the end of the previous entry's first play at which this one starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds over which this entry blends in from the one it replaced (0: at once).</summary>
    public float MixDuration { get; set; }

    /// <summary>Seconds of the blend done so far.</summary>
    public float MixTime { get; internal set; }

    /// <summary>The entry this one is blending in from, or none.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The entry queued to follow this one, or none.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>Whether a non-looping entry has reached its end.</summary>
    public bool IsComplete => !Loop && _completedPlays > 0;

    /// <summary>
    /// Raised when a play of the animation ends: once for an entry played once, at the end of every
    /// play for a looping one. Listeners run one by one; one that fails is logged.
    /// </summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Weight of this entry while it mixes in (1 once the mix is over).</summary>
    public float MixWeight => MixingFrom == null || MixDuration <= 0 ? 1f : MathF.Min(1f, MixTime / MixDuration);

    private float _trackTime;
    private int _completedPlays;

    // Plays finished by a track time: a zero-length animation is finished as soon as it starts.
    private int Plays(float time)
    {
        var d = Animation.Duration;
        if (d <= 0) return time >= 0 ? 1 : 0;
        if (time < d) return 0;
        return Loop ? (int)MathF.Min(time / d, int.MaxValue) : 1;
    }

    // Advances the time; true when a play ended in this step (the caller raises Complete).
    internal bool Advance(float delta)
    {
        _trackTime += delta;
        var plays = Plays(_trackTime);
        if (plays <= _completedPlays) return false;
        _completedPlays = plays;
        return true;
    }

    // Moves the time of an entry that is mixing out; it raises nothing any more.
    internal void AdvanceQuietly(float delta) => _trackTime += delta;

    // A zero-length entry completes as soon as it plays, even if no time has passed.
    internal bool CompletesAtOnce() => Advance(0);

    internal void RaiseComplete() => Diagnostics.Listeners.InvokeEach(Complete, this, e => $"A skeleton animation's completion listener failed: {e}");

    /// <summary>Track time at which the queued <see cref="Next"/> entry takes over.</summary>
    internal float NextStart => Animation.Duration + (Next?.Delay ?? 0);
}
