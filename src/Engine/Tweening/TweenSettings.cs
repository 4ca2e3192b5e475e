namespace Velmarsh.Engine.Tweening;

/// <summary>Fluent settings of a tween (they return the tween itself, sequences as sequences).</summary>
public static class TweenSettings
{
    /// <summary>Waits <paramref name="seconds"/> before starting.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (tween.Parent != null)
        {
            // The sequence's length was fixed when the tween joined it.
            Diagnostics.Log.Warning("The delay of a tween inside a sequence is fixed when it is added.");
            return tween;
        }
        if (tween.ElapsedPrecise <= 0) tween.Delay = Math.Max(0, seconds);
        return tween;
    }

    /// <summary>Sets the easing curve.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Makes the end value an offset from the start value (or absolute again).</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.IsRelative = relative;
        return tween;
    }

    /// <summary>Whether the tween is released on completion.</summary>
    public static T SetAutoRelease<T>(this T tween, bool autoRelease) where T : Tween
    {
        tween.AutoRelease = autoRelease;
        return tween;
    }

    /// <summary>Sets the target: when it is a destroyed object or component, the tween is killed.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Adds a completion callback (callbacks run in the order added).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(callback);
        tween.AddCompletion(callback);
        return tween;
    }
}
