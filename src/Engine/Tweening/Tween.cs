using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Tweening;

/// <summary>
/// Something that changes over engine time: a value tween or a <see cref="Sequence"/>. A tween
/// made by the factories (<see cref="Tweens"/>, the transform and colour extensions) plays from the
/// frame after the one it was made in; it waits its start delay, captures its start value, runs for
/// its duration with its easing (ease-out quadratic by default) and then completes: the end value
/// is set exactly and the completion callbacks run in the order they were added. With
/// <see cref="AutoRelease"/> (the default) it is then released and cannot be played again. A tween
/// whose target object or component was destroyed is killed without callbacks.
/// </summary>
public abstract class Tween
{
    /// <summary>Slack for time sums of float frame steps (50 × 0.02 s must reach 1 s).</summary>
    internal const double TimeEpsilon = 1e-5;

    private List<Action>? _onComplete;
    private bool _started;

    /// <summary>What the tween animates (a transform, a component, any object), or none.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds from the start (after the delay) to the end.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds waited before the start.</summary>
    public float Delay { get; internal set; }

    /// <summary>The easing curve (ignored by sequences, which run their parts on their own curves).</summary>
    public Ease Ease { get; internal set; } = Ease.OutQuad;

    /// <summary>Whether the end value is an offset from the start value instead of an absolute value.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>Released (killed) on completion; true by default.</summary>
    public bool AutoRelease { get; set; } = true;

    /// <summary>Paused: time does not advance.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True once the end was reached.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once killed or released; such a tween does nothing any more.</summary>
    public bool IsKilled { get; private set; }

    /// <summary>Running: not paused, not complete, not killed.</summary>
    public bool IsPlaying => !IsKilled && !IsPaused && !IsComplete;

    /// <summary>Seconds run so far, the delay included.</summary>
    public float Elapsed => (float)ElapsedPrecise;

    /// <summary>Delay plus duration.</summary>
    public float TotalDuration => Delay + Duration;

    /// <summary>The sequence this tween is part of, or none.</summary>
    public Sequence? Parent { get; internal set; }

    internal double ElapsedPrecise;
    internal TweenRunner? Runner;
    internal long StartFrame;

    /// <summary>Resumes a paused tween.</summary>
    public Tween Play()
    {
        IsPaused = false;
        return this;
    }

    /// <summary>Stops time for the tween until <see cref="Play"/>.</summary>
    public Tween Pause()
    {
        if (!IsKilled) IsPaused = true;
        return this;
    }

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to the end: end
    /// values are set and completion callbacks run.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete) GoTo(TotalDuration + TimeEpsilon);
        IsKilled = true;
    }

    /// <summary>
    /// Plays a tween that is not released (<see cref="AutoRelease"/> off) again from its start:
    /// values go back to where they started and time starts over in the next frame.
    /// </summary>
    public void Restart()
    {
        if (IsKilled || Parent != null) return;
        Rewind();
        IsPaused = false;
        Runner?.Add(this);
    }

    internal void AddCompletion(Action callback) => (_onComplete ??= new List<Action>()).Add(callback);

    /// <summary>Moves to <paramref name="time"/> seconds on the tween's own timeline (delay included).</summary>
    internal void GoTo(double time)
    {
        if (IsKilled || IsComplete) return;
        ElapsedPrecise = time;
        if (time + TimeEpsilon < Delay) return;
        if (!_started)
        {
            _started = true;
            Begin();
        }
        var local = Math.Max(0, time - Delay);
        if (local + TimeEpsilon >= Duration)
        {
            Update(Duration);
            Complete();
        }
        else Update(local);
    }

    private void Complete()
    {
        IsComplete = true;
        if (_onComplete != null)
            foreach (var callback in _onComplete.ToArray())
            {
                try { callback(); }
                catch (Exception e) { Log.Exception(e); }
            }
        if (Parent == null && AutoRelease) IsKilled = true;
    }

    /// <summary>Back to the state before the first step; values that were set go back to their start.</summary>
    internal void Rewind()
    {
        if (_started) RewindValues();
        _started = false;
        IsComplete = false;
        ElapsedPrecise = 0;
    }

    /// <summary>Killed without callbacks (its target is gone, or it failed).</summary>
    internal void KillSilently() => IsKilled = true;

    /// <summary>True when the target (or a part's target) is a destroyed object or component.</summary>
    internal virtual bool TargetGone => IsDestroyed(Target);

    internal static bool IsDestroyed(object? target) => target switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    /// <summary>Called once when the delay has passed: capture start values.</summary>
    private protected abstract void Begin();

    /// <summary>Sets the state at <paramref name="local"/> seconds after the start (0..Duration).</summary>
    private protected abstract void Update(double local);

    /// <summary>Puts back the values captured at the start.</summary>
    private protected abstract void RewindValues();
}

/// <summary>A zero-length tween that runs a callback when reached (sequence callbacks, delayed calls).</summary>
internal sealed class CallbackTween : Tween
{
    public CallbackTween(Action callback) => AddCompletion(callback);
    private protected override void Begin() { }
    private protected override void Update(double local) { }
    private protected override void RewindValues() { }
}
