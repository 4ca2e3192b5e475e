namespace Velmarsh.Engine.Tweening;

/// <summary>How a tween's progress maps to its value (f(0) = 0, f(1) = 1).</summary>
public enum Ease
{
    /// <summary>f(t) = t.</summary>
    Linear,
    /// <summary>f(t) = t².</summary>
    InQuad,
    /// <summary>f(t) = 1 − (1 − t)²; the default.</summary>
    OutQuad,
    /// <summary>Quadratic in, then out.</summary>
    InOutQuad,
    /// <summary>f(t) = 1 − (1 − t)³.</summary>
    OutCubic,
    /// <summary>Overshoots the end a little, then settles.</summary>
    OutBack,
    /// <summary>Sine in, then out.</summary>
    InOutSine,
}

/// <summary>The easing curves.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>The eased fraction for progress <paramref name="t"/> (0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.OutBack:
                var u = t - 1;
                return 1 + (BackOvershoot + 1) * u * u * u + BackOvershoot * u * u;
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }
}
