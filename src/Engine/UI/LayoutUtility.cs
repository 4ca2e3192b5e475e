using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

/// <summary>Reads the layout sizes of an object from its layout elements (a <see cref="LayoutElement"/> wins over others).</summary>
public static class LayoutUtility
{
    /// <summary>Minimum size along an axis (0 = width, 1 = height).</summary>
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, e => axis == 0 ? e.MinWidth : e.MinHeight, 0);

    /// <summary>Preferred size along an axis (never below the minimum).</summary>
    public static float GetPreferredSize(RectTransform rt, int axis) =>
        MathF.Max(GetMinSize(rt, axis), Get(rt, e => axis == 0 ? e.PreferredWidth : e.PreferredHeight, 0));

    /// <summary>Flexible size along an axis.</summary>
    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, e => axis == 0 ? e.FlexibleWidth : e.FlexibleHeight, 0);

    /// <summary>Whether layout groups skip an object.</summary>
    public static bool IgnoresLayout(RectTransform rt) =>
        rt.SceneObject.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true };

    private static float Get(RectTransform rt, Func<ILayoutElement, float> pick, float fallback)
    {
        var best = -1f;
        var overridden = false;
        foreach (var c in rt.SceneObject.Components)
        {
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            var v = pick(e);
            if (v < 0) continue;
            if (c is LayoutElement) { if (!overridden) best = v; else best = MathF.Max(best, v); overridden = true; }
            else if (!overridden) best = MathF.Max(best, v);
        }
        return best < 0 ? fallback : best;
    }
}
