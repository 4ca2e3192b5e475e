using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Tweening;

/// <summary>
/// Advances a world's tweens by the frame delta, in the frame phase (after components' frame
/// updates and routines). Get it with <c>world.GetOrAddSystem&lt;TweenRunner&gt;()</c>; the tween
/// factories do. A frame in which a tween ran (its delay included) is marked as changed, so a
/// window that draws only on change keeps drawing while something animates and stops after.
/// </summary>
public sealed class TweenRunner : IEngineSystem
{
    private readonly List<Tween> _tweens = new();
    private World? _world;

    /// <summary>Tweens playing, paused or waiting to start (not their parts).</summary>
    public int Count => _tweens.Count(t => !t.IsKilled && !t.IsComplete);

    /// <summary>Whether a tween of this runner animates a target.</summary>
    public bool IsTweening(object target) => _tweens.Any(t => !t.IsKilled && !t.IsComplete && Targets(t, target));

    /// <summary>Kills every tween of a target (also sequences with a part on it); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in _tweens.ToArray())
            if (!t.IsKilled && Targets(t, target)) { t.Kill(complete); n++; }
        return n;
    }

    /// <summary>Takes a tween on; it starts counting time in the next frame.</summary>
    internal void Add(Tween tween)
    {
        tween.Runner = this;
        tween.StartFrame = (_world ?? World.CurrentOrNull)?.Time.FrameCount ?? 0;
        if (!_tweens.Contains(tween)) _tweens.Add(tween);
    }

    internal void Remove(Tween tween) => _tweens.Remove(tween);

    /// <inheritdoc />
    public void OnFrame(World world)
    {
        _world = world;
        if (_tweens.Count == 0) return;
        var dt = world.Time.FrameDelta;
        var frame = world.Time.FrameCount;
        var ran = false;
        foreach (var t in _tweens.ToArray())
        {
            if (t.IsKilled || t.IsComplete || t.Parent != null) { _tweens.Remove(t); continue; }
            if (t.IsPaused || t.StartFrame >= frame) continue;
            if (t.TargetGone) { t.KillSilently(); _tweens.Remove(t); continue; }
            ran = true;
            try { t.GoTo(t.ElapsedPrecise + dt); }
            catch (Exception e)
            {
                Log.Exception(e);
                t.KillSilently();
            }
            if (t.IsKilled || t.IsComplete) _tweens.Remove(t);
        }
        if (ran) world.MarkVisualChange();
    }

    private static bool Targets(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || t is Sequence s && s.Parts.Any(p => Targets(p.Part, target));
}
