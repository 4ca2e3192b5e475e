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

/// <summary>Shared placement of a row or a column of children.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth, _controlHeight, _expandWidth = true, _expandHeight = true;

    /// <summary>Space between children.</summary>
    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }
    /// <summary>The group sets children's widths (from their layout sizes).</summary>
    public bool SizeChildWidth { get => _controlWidth; set => Set(ref _controlWidth, value); }
    /// <summary>The group sets children's heights.</summary>
    public bool SizeChildHeight { get => _controlHeight; set => Set(ref _controlHeight, value); }
    /// <summary>Children share extra width.</summary>
    public bool ExpandChildWidth { get => _expandWidth; set => Set(ref _expandWidth, value); }
    /// <summary>Children share extra height.</summary>
    public bool ExpandChildHeight { get => _expandHeight; set => Set(ref _expandHeight, value); }

    /// <summary>True for a column.</summary>
    protected abstract bool IsVertical { get; }

    /// <inheritdoc />
    public override void CalculateLayoutInputHorizontal() => CalcAlongAxis(0);
    /// <inheritdoc />
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);
    /// <inheritdoc />
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    /// <inheritdoc />
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var expand = axis == 0 ? _expandWidth : _expandHeight;
        if (!control)
        {
            min = axis == 0 ? child.Rect.Width : child.Rect.Height;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    private void CalcAlongAxis(int axis)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        var alongOther = IsVertical ^ (axis == 1);
        var children = RectChildren();
        foreach (var child in children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            if (alongOther)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOther && children.Count > 0) { totalMin -= _spacing; totalPreferred -= _spacing; }
        SetTotals(axis, totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var rect = RectTransform.Rect;
        var size = axis == 0 ? rect.Width : rect.Height;
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var alignment = AlignmentOnAxis(axis);
        var alongOther = IsVertical ^ (axis == 1);
        var children = RectChildren();
        if (alongOther)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            foreach (var child in children)
            {
                ChildSizes(child, axis, out var min, out var preferred, out var flexible);
                var required = Math.Clamp(inner, min, flexible > 0 ? MathF.Max(min, size) : preferred);
                var start = StartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    var own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }
        var pos = axis == 0 ? (float)Padding.Left : Padding.Top;
        var flexMultiplier = 0f;
        var surplus = size - Total(1, axis);
        if (surplus > 0)
        {
            if (Total(2, axis) == 0) pos = StartOffset(axis, Total(1, axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else flexMultiplier = surplus / Total(2, axis);
        }
        var lerp = 0f;
        if (Total(0, axis) != Total(1, axis)) lerp = Math.Clamp((size - Total(0, axis)) / (Total(1, axis) - Total(0, axis)), 0, 1);
        foreach (var child in children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * lerp + flexible * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                var own = axis == 0 ? child.Rect.Width : child.Rect.Height;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            pos += childSize + _spacing;
        }
    }
}

/// <summary>Places children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <inheritdoc />
    protected override bool IsVertical => true;
}

/// <summary>Places children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <inheritdoc />
    protected override bool IsVertical => false;
}

/// <summary>How a grid decides its column count.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    /// <summary>Exactly <see cref="GridLayoutGroup.ConstraintCount"/> columns.</summary>
    FixedColumnCount,
    /// <summary>Exactly <see cref="GridLayoutGroup.ConstraintCount"/> rows.</summary>
    FixedRowCount,
}

/// <summary>Places children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cell = new(100, 100);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _count = 2;

    /// <summary>Size of every cell.</summary>
    public Vector2 CellSize { get => _cell; set => Set(ref _cell, value); }
    /// <summary>Space between cells (x between columns, y between rows).</summary>
    public Vector2 Spacing { get => _spacing; set => Set(ref _spacing, value); }
    /// <summary>Column count rule.</summary>
    public GridConstraint Constraint { get => _constraint; set => Set(ref _constraint, value); }
    /// <summary>Columns or rows for a fixed constraint (at least 1).</summary>
    public int ConstraintCount { get => _count; set => Set(ref _count, Math.Max(1, value)); }

    /// <inheritdoc />
    public override void CalculateLayoutInputHorizontal()
    {
        var n = RectChildren().Count;
        int minCols, prefCols;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount: minCols = prefCols = _count; break;
            case GridConstraint.FixedRowCount: minCols = prefCols = (int)Math.Ceiling(n / (double)_count); break;
            default: minCols = 1; prefCols = (int)Math.Ceiling(Math.Sqrt(n)); break;
        }
        SetTotals(0, Padding.Horizontal + (_cell.X + _spacing.X) * minCols - _spacing.X,
            Padding.Horizontal + (_cell.X + _spacing.X) * prefCols - _spacing.X, -1);
    }

    /// <inheritdoc />
    public override void CalculateLayoutInputVertical()
    {
        var n = RectChildren().Count;
        int rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount: rows = (int)Math.Ceiling(n / (double)_count); break;
            case GridConstraint.FixedRowCount: rows = _count; break;
            default: rows = (int)Math.Ceiling(n / (double)FittingColumns()); break;
        }
        var h = Padding.Vertical + (_cell.Y + _spacing.Y) * rows - _spacing.Y;
        SetTotals(1, h, h, -1);
    }

    /// <inheritdoc />
    public override void SetLayoutHorizontal() => Place(0);
    /// <inheritdoc />
    public override void SetLayoutVertical() => Place(1);

    private int FittingColumns()
    {
        var width = RectTransform.Rect.Width;
        return Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cell.X + _spacing.X)));
    }

    private void Place(int axis)
    {
        var children = RectChildren();
        var n = children.Count;
        if (n == 0) return;
        int cols;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount: cols = _count; break;
            case GridConstraint.FixedRowCount: cols = (int)Math.Ceiling(n / (double)_count); break;
            default: cols = FittingColumns(); break;
        }
        cols = Math.Clamp(cols, 1, n);
        var rows = (int)Math.Ceiling(n / (double)cols);
        var required = new Vector2(cols * _cell.X + (cols - 1) * _spacing.X, rows * _cell.Y + (rows - 1) * _spacing.Y);
        var start = axis == 0 ? StartOffset(0, required.X) : StartOffset(1, required.Y);
        for (var i = 0; i < n; i++)
        {
            var x = i % cols; var y = i / cols;
            if (axis == 0) SetChildAlongAxis(children[i], 0, start + (_cell.X + _spacing.X) * x, _cell.X);
            else SetChildAlongAxis(children[i], 1, start + (_cell.Y + _spacing.Y) * y, _cell.Y);
        }
    }
}
