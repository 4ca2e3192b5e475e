/*
 * Lays children out one after another along a line and aligns each one separately across it, with
 * the same code for rows and columns. The Calculate methods gather minimum, preferred and flexible
 * sizes into totals for an axis. The SetLayout methods then divide the real rect using those
 * totals, so along the line an axis must be calculated before it is placed. Both steps read child
 * sizes through ChildSizes, which keeps the totals and the placement consistent.
 */
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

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
        // A child the group does not size counts with its present rect size as both minimum and
        // preferred.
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
        // Gives even an inflexible child a share of the surplus. Without size control this widens
        // only the child's slot.
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    private void CalcAlongAxis(int axis)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True when the axis runs across the line: the height of a row or the width of a column.
        var alongOther = IsVertical ^ (axis == 1);
        var children = RectChildren();
        foreach (var child in children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            if (alongOther)
            {
                // Across the line the largest child decides the total; along it the sizes add up.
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
        // The loop adds a gap after every child, so the last one is taken off; with no children
        // there is none to remove.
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
                // A flexible child fills the inner space, while others stop at their preferred
                // size: inner 200, minimum 50 and preferred 120 give 120, or 200 when flexible.
                var required = Math.Clamp(inner, min, flexible > 0 ? MathF.Max(min, size) : preferred);
                var start = StartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    // The child keeps its own size and shifts within its slot: a child of 60 in a
                    // slot of 100 at alignment 0.5 moves by 20.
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
            // With no flexible child the whole line is aligned in the spare space; padding is
            // taken off because the total includes it. Otherwise the surplus is shared by weight:
            // 60 over weights 1 and 2 gives a multiplier of 20, so they gain 20 and 40.
            if (Total(2, axis) == 0) pos = StartOffset(axis, Total(1, axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else flexMultiplier = surplus / Total(2, axis);
        }
        var lerp = 0f;
        // Between the two totals every child grows by the same fraction: totals 100 and 200 in a
        // size of 150 give 0.5, so a child with minimum 20 and preferred 60 gets 40. Equal totals
        // would divide by zero.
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
            // Advances by the slot, not the child's own size, so a child shifted inside its slot
            // does not move the next one.
            pos += childSize + _spacing;
        }
    }
}
