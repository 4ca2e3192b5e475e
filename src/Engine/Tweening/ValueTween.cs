/*
 * Moves a property from the value it holds when the tween begins to an end value, through
 * delegates given at construction. Begin fills both endpoints, so it must run before Update or
 * RewindValues.
 */
namespace Velmarsh.Engine.Tweening;

/// <summary>A tween from the current value of a property to an end value.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T> _add;
    private T _from = default!;
    private T _to = default!;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T> add)
    {
        _getter = getter; _setter = setter; EndValue = end; _lerp = lerp; _add = add;
        Duration = Math.Max(0, duration);
    }

    /// <summary>The end value (an offset when relative).</summary>
    public T EndValue { get; }

    private protected override void Begin()
    {
        _from = _getter();
        _to = IsRelative ? _add(_from, EndValue) : EndValue;
    }

    private protected override void Update(double local)
    {
        // A zero duration gives t = 1 at once and avoids the division.
        var t = Duration <= 0 ? 1f : (float)Math.Clamp(local / Duration, 0, 1);
        // Writes the exact end value, free of easing or rounding error.
        _setter(t >= 1f ? _to : _lerp(_from, _to, Easing.Evaluate(Ease, t)));
    }

    private protected override void RewindValues() => _setter(_from);
}
