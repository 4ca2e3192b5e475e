using System.Numerics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Text;

namespace Velmarsh.Engine.UI;

/// <summary>
/// Base of components that place their active children (those not ignoring layout). A group is a
/// layout element itself: its sizes are what its children need plus padding.
/// </summary>
[NeedsComponent(typeof(RectTransform))]
public abstract class LayoutGroup : Component, ILayoutElement
{
    private RectOffset _padding = new();
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private readonly Vector2[] _totals = new Vector2[3]; // min, preferred, flexible; X = width, Y = height

    /// <summary>Space kept free inside the rect.</summary>
    public RectOffset Padding { get => _padding; set => Set(ref _padding, value ?? new RectOffset()); }

    /// <summary>Where children sit when they do not fill the rect.</summary>
    public TextAnchor ChildAnchor { get => _alignment; set => Set(ref _alignment, value); }

    /// <summary>The group's rect.</summary>
    public RectTransform RectTransform => SceneObject.RectTransform!;

    /// <inheritdoc />
    public float MinWidth => _totals[0].X;
    /// <inheritdoc />
    public float PreferredWidth => _totals[1].X;
    /// <inheritdoc />
    public float FlexibleWidth => _totals[2].X;
    /// <inheritdoc />
    public float MinHeight => _totals[0].Y;
    /// <inheritdoc />
    public float PreferredHeight => _totals[1].Y;
    /// <inheritdoc />
    public float FlexibleHeight => _totals[2].Y;

    /// <summary>Gathers the children's widths.</summary>
    public abstract void CalculateLayoutInputHorizontal();
    /// <summary>Gathers the children's heights.</summary>
    public abstract void CalculateLayoutInputVertical();
    /// <summary>Places children horizontally.</summary>
    public abstract void SetLayoutHorizontal();
    /// <summary>Places children vertically.</summary>
    public abstract void SetLayoutVertical();

    /// <summary>Active children with rect transforms that take part in layout.</summary>
    protected List<RectTransform> RectChildren()
    {
        var list = new List<RectTransform>();
        foreach (var c in Transform.Children)
            if (c is RectTransform r && r.SceneObject.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(r)) list.Add(r);
        return list;
    }

    /// <summary>Stores the group's sizes along an axis.</summary>
    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        if (axis == 0) { _totals[0].X = min; _totals[1].X = preferred; _totals[2].X = flexible; }
        else { _totals[0].Y = min; _totals[1].Y = preferred; _totals[2].Y = flexible; }
    }

    /// <summary>The group's size along an axis (0 = min, 1 = preferred, 2 = flexible).</summary>
    protected float Total(int kind, int axis) => axis == 0 ? _totals[kind].X : _totals[kind].Y;

    /// <summary>Fraction (0, 0.5, 1) of free space put before the children along an axis.</summary>
    protected float AlignmentOnAxis(int axis)
    {
        var (h, v) = TextLayout.Split(_alignment);
        return (axis == 0 ? h : v) * 0.5f;
    }

    /// <summary>Offset from the left/top edge where children needing <paramref name="requiredWithoutPadding"/> start.</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        var required = requiredWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>
    /// Places a child along an axis: anchored at the parent's top-left, <paramref name="pos"/> from the
    /// left (axis 0) or top (axis 1) edge, with a size when given. Writes only changed values.
    /// </summary>
    public static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        var aMin = child.AnchorMin; var aMax = child.AnchorMax;
        if (axis == 0) { aMin.X = 0; aMax.X = 0; } else { aMin.Y = 1; aMax.Y = 1; }
        if (child.AnchorMin != aMin) child.AnchorMin = aMin;
        if (child.AnchorMax != aMax) child.AnchorMax = aMax;
        var s = size ?? (axis == 0 ? child.Rect.Width : child.Rect.Height);
        if (size is { } sz)
        {
            var d = child.SizeDelta;
            if (axis == 0) d.X = sz; else d.Y = sz;
            if (child.SizeDelta != d) child.SizeDelta = d;
        }
        var p = child.AnchoredPosition;
        if (axis == 0) p.X = pos + s * child.Pivot.X; else p.Y = -pos - s * (1 - child.Pivot.Y);
        if (child.AnchoredPosition != p) child.AnchoredPosition = p;
    }

    /// <summary>Sets a rect's size along an axis keeping its anchors (writes only a changed value).</summary>
    public static void SetSizeAlongAxis(RectTransform rt, int axis, float size)
    {
        var parent = rt.ParentSize;
        var d = rt.SizeDelta;
        if (axis == 0) d.X = size - (rt.AnchorMax.X - rt.AnchorMin.X) * parent.X;
        else d.Y = size - (rt.AnchorMax.Y - rt.AnchorMin.Y) * parent.Y;
        if (rt.SizeDelta != d) rt.SizeDelta = d;
    }

    /// <summary>Sets a field and marks layout and redraw.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (SceneObject != null) { SceneObject.World.MarkVisualChange(); LayoutUpdater.MarkDirty(SceneObject.World); }
    }

    /// <inheritdoc />
    protected internal override void OnEnabled() => LayoutUpdater.Register(this);
    /// <inheritdoc />
    protected internal override void OnDisabled() => LayoutUpdater.Unregister(this);
}
