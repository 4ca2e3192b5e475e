/*
 * Sizes a grid from its child count and puts each child in an equal cell, one axis at a time. The
 * Calculate methods turn the count into columns or rows and store totals through SetTotals. The
 * SetLayout methods share Place, which works out the columns again from the count or the current
 * rect, not from those totals. Under the flexible constraint the row count depends on the rect's
 * width, so the width must be settled before the vertical steps run.
 */
using System.Numerics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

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
            // Rounds up so that a part-filled column still counts: 7 children in 3 rows need 3
            // columns.
            case GridConstraint.FixedRowCount: minCols = prefCols = (int)Math.Ceiling(n / (double)_count); break;
            // Asks for a roughly square grid but accepts a single column: 10 children prefer 4
            // columns.
            default: minCols = 1; prefCols = (int)Math.Ceiling(Math.Sqrt(n)); break;
        }
        // Each column brings a cell and a gap, and the gap after the last one is taken off: 3
        // columns of 100 with spacing 10 give 320 plus padding.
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
        // One spacing is added because the last column has no gap after it: an inner width of 320
        // with cell 100 and spacing 10 gives 330 / 110 = 3. The 0.001 keeps float rounding from
        // losing a column that fits exactly.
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
        // Limits columns to the child count, so alignment works on the cells in use and not on
        // empty columns.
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
