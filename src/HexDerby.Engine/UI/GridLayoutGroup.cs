using System.Numerics;

namespace HexDerby.Engine.UI;

/// <summary>Places its children in equal cells, row by row from the top left; the block of cells is aligned by the child alignment.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100f, 100f);
    private int constraintCount = 2;

    public Vector2 CellSize
    {
        get => cellSize;
        set
        {
            if (!(value.X >= 0f) || !(value.Y >= 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Cell size cannot be negative.");
            }
            cellSize = value;
        }
    }

    /// <summary>Gaps between columns (x) and rows (y).</summary>
    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>Columns or rows for the fixed constraints; at least 1.</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            constraintCount = value;
        }
    }

    /// <summary>The number of columns for <paramref name="childCount"/> children in a group of <paramref name="size"/>.</summary>
    public int ColumnsFor(int childCount, Vector2 size)
    {
        if (childCount <= 0)
        {
            return 0;
        }
        int columns = Constraint switch
        {
            GridConstraint.FixedColumnCount => constraintCount,
            GridConstraint.FixedRowCount => (childCount + constraintCount - 1) / constraintCount,
            GridConstraint.Flexible => Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 1e-3f) / MathF.Max(1e-3f, cellSize.X + Spacing.X))),
            _ => throw new ArgumentOutOfRangeException(nameof(Constraint), Constraint, null),
        };
        return Math.Clamp(columns, 1, childCount);
    }

    private protected override void ArrangeChildren(Vector2 size, UiSystem ui)
    {
        int n = children.Count;
        int columns = ColumnsFor(n, size);
        int rows = (n + columns - 1) / columns;
        float blockWidth = columns * cellSize.X + (columns - 1) * Spacing.X;
        float blockHeight = rows * cellSize.Y + (rows - 1) * Spacing.Y;
        float left = Padding.Left + (size.X - Padding.Horizontal - blockWidth) * BoxAlignmentFractions.Horizontal(ChildAlignment);
        float top = Padding.Top + (size.Y - Padding.Vertical - blockHeight) * BoxAlignmentFractions.FromTop(ChildAlignment);
        for (int i = 0; i < n; i++)
        {
            int column = i % columns;
            int row = i / columns;
            children[i].SetPlacementFromParentTopLeft(
                left + column * (cellSize.X + Spacing.X),
                top + row * (cellSize.Y + Spacing.Y),
                cellSize.X,
                cellSize.Y);
        }
    }
}
