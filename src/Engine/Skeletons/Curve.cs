namespace Velmarsh.Engine.Skeletons;

/// <summary>How a keyframe's value moves towards the next keyframe's.</summary>
public enum CurveKind
{
    /// <summary>At an even pace.</summary>
    Linear,
    /// <summary>Holds the value until the next keyframe, then jumps.</summary>
    Stepped,
    /// <summary>Along a cubic Bézier from (0, 0) to (1, 1) through two control points (time, progress).</summary>
    Bezier,
}

/// <summary>
/// The curve from one keyframe to the next: maps the fraction of time elapsed between them to the
/// fraction of the value change applied.
/// </summary>
public readonly struct Curve
{
    /// <summary>The linear curve.</summary>
    public static Curve Linear => default;

    /// <summary>The stepped curve.</summary>
    public static Curve Stepped => new(CurveKind.Stepped, 0, 0, 1, 1);

    /// <summary>A Bézier curve through control points (<paramref name="x1"/>, <paramref name="y1"/>) and (<paramref name="x2"/>, <paramref name="y2"/>); times are clamped to 0..1.</summary>
    public static Curve Bezier(float x1, float y1, float x2, float y2) => new(CurveKind.Bezier, x1, y1, x2, y2);

    private Curve(CurveKind kind, float x1, float y1, float x2, float y2)
    {
        Kind = kind;
        X1 = Math.Clamp(x1, 0, 1); Y1 = y1; X2 = Math.Clamp(x2, 0, 1); Y2 = y2;
    }

    /// <summary>The kind of curve.</summary>
    public CurveKind Kind { get; }

    /// <summary>First control point's time.</summary>
    public float X1 { get; }
    /// <summary>First control point's progress.</summary>
    public float Y1 { get; }
    /// <summary>Second control point's time.</summary>
    public float X2 { get; }
    /// <summary>Second control point's progress.</summary>
    public float Y2 { get; }

    /// <summary>Progress (0 at the keyframe, 1 at the next; a Bézier may overshoot) at a fraction of the time between them.</summary>
    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (Kind)
        {
            case CurveKind.Stepped: return t >= 1f ? 1f : 0f;
            case CurveKind.Bezier: return Component(Solve(t), Y1, Y2);
            default: return t;
        }
    }

    // The Bézier parameter s where x(s) = t: Newton steps from s = t, bisection where the slope is flat.
    // x(s) rises monotonically because both control times lie in 0..1.
    private float Solve(float t)
    {
        var s = t;
        for (var k = 0; k < 8; k++)
        {
            var x = Component(s, X1, X2) - t;
            if (MathF.Abs(x) < 1e-6f) return s;
            var dx = Derivative(s, X1, X2);
            if (dx < 1e-4f) return Bisect(t);
            s = Math.Clamp(s - x / dx, 0f, 1f);
        }
        return MathF.Abs(Component(s, X1, X2) - t) < 1e-4f ? s : Bisect(t);
    }

    private float Bisect(float t)
    {
        float lo = 0, hi = 1, mid = t;
        for (var k = 0; k < 24; k++)
        {
            mid = (lo + hi) / 2;
            if (Component(mid, X1, X2) < t) lo = mid; else hi = mid;
        }
        return mid;
    }

    // One coordinate of the cubic Bézier with end points 0 and 1 and control values c1, c2.
    private static float Component(float s, float c1, float c2)
    {
        var u = 1 - s;
        return 3 * u * u * s * c1 + 3 * u * s * s * c2 + s * s * s;
    }

    private static float Derivative(float s, float c1, float c2)
    {
        var u = 1 - s;
        return 3 * u * u * c1 + 6 * u * s * (c2 - c1) + 3 * s * s * (1 - c2);
    }
}
