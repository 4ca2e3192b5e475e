using System.Numerics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Tweening;

/// <summary>Making tweens and sequences in the current world.</summary>
public static class Tweens
{
    /// <summary>The current world's tween runner.</summary>
    public static TweenRunner Runner => World.Current.GetOrAddSystem<TweenRunner>();

    /// <summary>A new, playing, empty sequence.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Tweens a float from its current value (read through <paramref name="getter"/>) to <paramref name="endValue"/>.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new ValueTween<float>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => a + b));

    /// <summary>Tweens a two-component vector.</summary>
    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new ValueTween<Vector2>(getter, setter, endValue, duration, Vector2.Lerp, static (a, b) => a + b));

    /// <summary>Tweens a three-component vector.</summary>
    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new ValueTween<Vector3>(getter, setter, endValue, duration, Vector3.Lerp, static (a, b) => a + b));

    /// <summary>Tweens a colour (all four channels).</summary>
    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new ValueTween<Color>(getter, setter, endValue, duration, Mathematics.Color.Lerp,
            static (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A)));

    /// <summary>Tweens a rotation along the shortest arc.</summary>
    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Register(new ValueTween<Quaternion>(getter, setter, endValue, duration, Quaternion.Slerp, static (a, b) => b * a));

    /// <summary>Tweens a colour through getter and setter delegates (a graphic's colour, for one).</summary>
    public static ValueTween<Color> Color(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        To(getter, setter, endValue, duration);

    /// <summary>Tweens only the alpha of a colour reached through getter and setter delegates.</summary>
    public static ValueTween<float> Alpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        To(() => getter().A, a => setter(getter() with { A = a }), endAlpha, duration);

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds of engine time.</summary>
    public static Tween DelayedCall(float delay, Action callback) => Register(new CallbackTween(callback) { Delay = Math.Max(0, delay) });

    /// <summary>Kills the tweens of a target in the current world; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);

    /// <summary>Whether a target is being tweened in the current world.</summary>
    public static bool IsTweening(object target) => Runner.IsTweening(target);

    internal static T Register<T>(T tween) where T : Tween
    {
        Runner.Add(tween);
        return tween;
    }
}
