using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Engine.Tweening;

/// <summary>
/// Tweens on one timeline: <see cref="Append"/> adds at the end, <see cref="Join"/> at the start of
/// the last added part, <see cref="Insert"/> at a given time; intervals and callbacks fill the
/// timeline. Parts start (capture their start values) when the timeline reaches them, and complete
/// in time order even when one frame passes several of them. The sequence completes after its
/// last part. Parts are filled in before the sequence first runs.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(double Start, Tween Part)> _parts = new();
    private double _lastStart;
    private double _position;

    internal Sequence() => Ease = Ease.Linear;

    /// <summary>The parts with their start times on the timeline.</summary>
    public IReadOnlyList<(double Start, Tween Part)> Parts => _parts;

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert((float)Duration, tween);

    /// <summary>Adds a tween that starts with the part added last.</summary>
    public Sequence Join(Tween tween) => InsertAt(_lastStart, tween);

    /// <summary>Adds a tween at <paramref name="time"/> seconds from the sequence's start.</summary>
    public Sequence Insert(float time, Tween tween) => InsertAt(Math.Max(0, time), tween);

    /// <summary>Adds a wait at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanChange()) return this;
        _lastStart = Duration;
        Duration += Math.Max(0, seconds);
        return this;
    }

    /// <summary>Adds a wait at the start, moving every part later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CanChange()) return this;
        var d = Math.Max(0, seconds);
        for (var i = 0; i < _parts.Count; i++) _parts[i] = (_parts[i].Start + d, _parts[i].Part);
        _lastStart += d;
        Duration += d;
        return this;
    }

    /// <summary>Adds a callback at the end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Adds a callback at <paramref name="time"/> seconds from the sequence's start.</summary>
    public Sequence InsertCallback(float time, Action callback) => Insert(time, new CallbackTween(callback));

    private Sequence InsertAt(double time, Tween tween)
    {
        if (!CanChange()) return this;
        if (tween == this || tween.Parent != null || tween.IsKilled || tween.ElapsedPrecise > 0)
        {
            Log.Error("A tween that is part of a sequence, killed or already running cannot be added to a sequence.");
            return this;
        }
        tween.Parent = this;
        tween.Runner?.Remove(tween);
        _parts.Add((time, tween));
        _lastStart = time;
        Duration = Math.Max(Duration, (float)(time + tween.TotalDuration));
        return this;
    }

    private bool CanChange()
    {
        if (ElapsedPrecise <= 0 && !IsKilled && !IsComplete) return true;
        Log.Error("A sequence cannot be changed once it has started.");
        return false;
    }

    internal override bool TargetGone
    {
        get
        {
            if (IsDestroyed(Target)) return true;
            foreach (var (_, part) in _parts)
                if (!part.IsComplete && !part.IsKilled && part.TargetGone) return true;
            return false;
        }
    }

    private protected override void Begin() { }

    private protected override void Update(double local)
    {
        // Step through every part boundary passed in this move so parts start and end in time order.
        var boundaries = new SortedSet<double>();
        foreach (var (start, part) in _parts)
        {
            if (start > _position && start < local) boundaries.Add(start);
            var end = start + part.TotalDuration;
            if (end > _position && end < local) boundaries.Add(end);
        }
        boundaries.Add(local);
        foreach (var b in boundaries)
            foreach (var (start, part) in _parts.ToArray())
                if (start <= b + TimeEpsilon && !part.IsComplete && !part.IsKilled) part.GoTo(b - start);
        _position = local;
    }

    private protected override void RewindValues()
    {
        for (var i = _parts.Count - 1; i >= 0; i--) _parts[i].Part.Rewind();
        _position = 0;
    }
}
