using System.Numerics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

/// <summary>Overrides the sizes layout groups see for this object (negative = not set).</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    private float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    private bool _ignore;

    /// <summary>Layout groups skip this object.</summary>
    public bool IgnoreLayout { get => _ignore; set => Set(ref _ignore, value); }
    /// <inheritdoc />
    public float MinWidth { get => _minW; set => Set(ref _minW, value); }
    /// <inheritdoc />
    public float MinHeight { get => _minH; set => Set(ref _minH, value); }
    /// <inheritdoc />
    public float PreferredWidth { get => _prefW; set => Set(ref _prefW, value); }
    /// <inheritdoc />
    public float PreferredHeight { get => _prefH; set => Set(ref _prefH, value); }
    /// <inheritdoc />
    public float FlexibleWidth { get => _flexW; set => Set(ref _flexW, value); }
    /// <inheritdoc />
    public float FlexibleHeight { get => _flexH; set => Set(ref _flexH, value); }

    private void Set<T>(ref T f, T v)
    {
        if (EqualityComparer<T>.Default.Equals(f, v)) return;
        f = v;
        if (SceneObject != null) { SceneObject.World.MarkVisualChange(); LayoutUpdater.MarkDirty(SceneObject.World); }
    }
}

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

/// <summary>Space kept free inside a layout group's rect.</summary>
public sealed record RectOffset(int Left = 0, int Right = 0, int Top = 0, int Bottom = 0)
{
    /// <summary>Left + right.</summary>
    public int Horizontal => Left + Right;
    /// <summary>Top + bottom.</summary>
    public int Vertical => Top + Bottom;
}

/// <summary>How a content size fitter sizes its object along an axis.</summary>
public enum FitMode
{
    /// <summary>Leaves the size alone.</summary>
    Unconstrained,
    /// <summary>The minimum size.</summary>
    MinSize,
    /// <summary>The preferred size.</summary>
    PreferredSize,
}

/// <summary>Sizes its own object to the object's minimum or preferred size (text, layout group content).</summary>
public sealed class SizeToContent : Component
{
    private FitMode _h, _v;

    /// <summary>Fit of the width.</summary>
    public FitMode HorizontalFit { get => _h; set { if (_h == value) return; _h = value; Dirty(); } }

    /// <summary>Fit of the height.</summary>
    public FitMode VerticalFit { get => _v; set { if (_v == value) return; _v = value; Dirty(); } }

    internal void SetLayoutHorizontal() => Fit(0, _h);
    internal void SetLayoutVertical() => Fit(1, _v);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || SceneObject.RectTransform is not { } rt) return;
        if (SceneObject.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g)
        {
            if (axis == 0) g.CalculateLayoutInputHorizontal(); else g.CalculateLayoutInputVertical();
        }
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        LayoutGroup.SetSizeAlongAxis(rt, axis, size);
    }

    private void Dirty() { if (SceneObject != null) { SceneObject.World.MarkVisualChange(); LayoutUpdater.MarkDirty(SceneObject.World); } }

    /// <inheritdoc />
    protected internal override void OnEnabled() => LayoutUpdater.Register(this);
    /// <inheritdoc />
    protected internal override void OnDisabled() => LayoutUpdater.Unregister(this);
}
