using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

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
