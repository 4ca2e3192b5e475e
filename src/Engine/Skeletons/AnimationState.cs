namespace Velmarsh.Engine.Skeletons;

/// <summary>
/// Plays animations of one skeleton file on numbered tracks (higher tracks apply later, over lower
/// ones). A track plays one <see cref="TrackEntry"/> at a time; a new animation set on it replaces
/// the current one, blending in over the mix time of the two; animations queued after it start
/// when it ends (plus a delay). <see cref="Update"/> advances time and raises completions;
/// <see cref="Apply"/> poses a skeleton.
/// </summary>
/// <remarks>
/// Applying never resets what the animations do not key: a property keeps the last value any
/// animation gave it. Reset the skeleton to its setup pose to start clean.
/// </remarks>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> _tracks = new();
    private readonly Dictionary<(string From, string To), float> _mixes = new();

    /// <summary>Creates a state for animations of <paramref name="data"/>.</summary>
    public AnimationState(SkeletonData data) => Data = data;

    /// <summary>Where the animations come from.</summary>
    public SkeletonData Data { get; }

    /// <summary>Mix time in seconds between two animations without one of their own (0: switch at once).</summary>
    public float DefaultMix { get; set; }

    /// <summary>The tracks (an empty track is none).</summary>
    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    /// <summary>Raised for every completion on any track, after the entry's own listeners.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>
    /// Whether something is still moving: a track waits to start, mixes, loops, has not finished
    /// its animation, or has one queued.
    /// </summary>
    public bool IsAnimating
    {
        get
        {
            foreach (var e in _tracks)
                if (e != null && (e.TrackTime < 0 || e.MixingFrom != null || e.Loop || !e.IsComplete || e.Next != null)) return true;
            return false;
        }
    }

    /// <summary>Sets the mix time from one animation to another (by name).</summary>
    public void SetMix(string from, string to, float seconds)
    {
        Find(from); Find(to);
        _mixes[(from, to)] = MathF.Max(0, seconds);
    }

    /// <summary>The mix time from one animation to another.</summary>
    public float GetMix(SkeletonAnimation from, SkeletonAnimation to) => _mixes.TryGetValue((from.Name, to.Name), out var m) ? m : DefaultMix;

    /// <summary>The entry playing on a track, or none.</summary>
    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>
    /// Plays the animation of a name on a track from its start, replacing what plays there (and
    /// dropping what was queued). Throws <see cref="ArgumentException"/> for a name the skeleton lacks.
    /// </summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        var animation = Find(name);
        var entry = new TrackEntry(track, animation, loop);
        var current = Ensure(track);
        if (current != null)
        {
            var mix = GetMix(current.Animation, animation);
            if (mix > 0 && current.TrackTime >= 0)
            {
                entry.MixDuration = mix;
                entry.MixingFrom = current;
            }
            current.MixingFrom = null;
            current.Next = null;
        }
        _tracks[track] = entry;
        return entry;
    }

    /// <summary>
    /// Queues the animation of a name on a track: it starts <paramref name="delay"/> seconds after
    /// the first play of the last animation queued there ends (on an empty track, after
    /// <paramref name="delay"/> seconds). Throws <see cref="ArgumentException"/> for a name the skeleton lacks.
    /// </summary>
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay)
    {
        var animation = Find(name);
        var entry = new TrackEntry(track, animation, loop) { Delay = MathF.Max(0, delay) };
        var last = Ensure(track);
        if (last == null)
        {
            entry.TrackTime = -entry.Delay;
            _tracks[track] = entry;
            return entry;
        }
        while (last.Next != null) last = last.Next;
        entry.MixDuration = GetMix(last.Animation, animation);
        last.Next = entry;
        return entry;
    }

    /// <summary>Empties a track (no completion is raised).</summary>
    public void ClearTrack(int track)
    {
        if (track >= 0 && track < _tracks.Count) _tracks[track] = null;
    }

    /// <summary>Empties every track.</summary>
    public void ClearTracks() => _tracks.Clear();

    /// <summary>
    /// Advances every track by <paramref name="delta"/> seconds: raises completions (the entry's
    /// listeners, then <see cref="Complete"/>), ends finished mixes and starts queued entries whose
    /// time has come. A listener may set or queue animations.
    /// </summary>
    public void Update(float delta)
    {
        if (delta < 0) delta = 0;
        for (var i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry == null) continue;
            if (entry.MixingFrom is { } from)
            {
                from.AdvanceQuietly(delta);
                entry.MixTime += delta;
                if (entry.MixTime >= entry.MixDuration) entry.MixingFrom = null;
            }
            if (entry.Advance(delta) && !Raise(i, entry)) continue;
            while (entry.Next is { } next && entry.TrackTime >= entry.NextStart)
            {
                var over = entry.TrackTime - entry.NextStart;
                entry.Next = null;
                if (next.MixDuration > 0)
                {
                    next.MixingFrom = entry;
                    entry.MixingFrom = null;
                    next.MixTime = MathF.Min(over, next.MixDuration);
                    if (next.MixTime >= next.MixDuration) next.MixingFrom = null;
                }
                _tracks[i] = next;
                next.TrackTime = 0;
                if ((next.Advance(over) || next.CompletesAtOnce()) && !Raise(i, next)) break;
                entry = next;
            }
        }
    }

    // Raises a completion; false when a listener replaced the track's entry (stop handling it).
    private bool Raise(int track, TrackEntry entry)
    {
        entry.RaiseComplete();
        Diagnostics.Listeners.InvokeEach(Complete, entry, e => $"A skeleton animation's completion listener failed: {e}");
        return track < _tracks.Count && ReferenceEquals(_tracks[track], entry);
    }

    /// <summary>
    /// Poses a skeleton from every track, lowest first, and places its bones. While an entry mixes
    /// in, what it keys starts from the setup pose under the animation it leaves, and moves towards
    /// its own pose by the share of the mix done.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        if (!ReferenceEquals(skeleton.Data, Data)) throw new ArgumentException("the skeleton is not made from this state's skeleton file", nameof(skeleton));
        for (var i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry == null || entry.TrackTime < 0) continue;
            if (entry.MixingFrom is { } from)
            {
                var timelines = entry.Animation.Timelines;
                for (var t = 0; t < timelines.Count; t++) timelines[t].ResetToSetup(skeleton);
                from.Animation.Apply(skeleton, from.TrackTime, from.Loop);
            }
            entry.Animation.Apply(skeleton, entry.TrackTime, entry.Loop, entry.MixWeight);
        }
        skeleton.UpdateWorldTransform();
    }

    private SkeletonAnimation Find(string name) =>
        Data.FindAnimation(name ?? "") ?? throw new ArgumentException($"the skeleton '{Data.Name}' has no animation '{name}'", nameof(name));

    private TrackEntry? Ensure(int track)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track), "tracks are numbered from 0");
        while (_tracks.Count <= track) _tracks.Add(null);
        return _tracks[track];
    }
}
