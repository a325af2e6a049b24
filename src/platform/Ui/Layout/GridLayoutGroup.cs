/*
 * Works out a grid's size and child positions one axis at a time from the child list, the settings
 * and the rectangle. Calculate turns a column or row count into minimum and preferred sizes, and
 * Arrange recomputes the counts and hands each child its offset and cell size. In flexible mode
 * both read the rectangle's current width, so the width has to be settled before the vertical
 * pass. Property setters call SetDirty only when a value really changes.
 */
using System.Numerics;

namespace Vorlek.Platform.Ui;

/// <summary>
/// The numeric order matters: Arrange reads an odd value as right and a value of 2 or more as
/// lower.
/// </summary>
public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Lays its children out in cells of one size, filling rows (or columns) from a start corner. The number of
/// columns follows from the width when flexible, or is fixed by the constraint.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    Vector2 _cellSize = new(100, 100), _spacing;
    GridCorner _startCorner;
    GridAxis _startAxis;
    GridConstraint _constraint;
    int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { if (_cellSize != value) { _cellSize = value; SetDirty(); } } }
    public Vector2 Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; SetDirty(); } } }
    public GridCorner StartCorner { get => _startCorner; set { if (_startCorner != value) { _startCorner = value; SetDirty(); } } }
    /// <summary>Horizontal fills a row before starting the next; vertical fills columns.</summary>
    public GridAxis StartAxis { get => _startAxis; set { if (_startAxis != value) { _startAxis = value; SetDirty(); } } }
    public GridConstraint Constraint { get => _constraint; set { if (_constraint != value) { _constraint = value; SetDirty(); } } }
    /// <summary>Columns (or rows) for a fixed constraint; at least 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        // Clamped before the comparison, so setting 0 when the count is already 1 marks nothing
        // dirty.
        set { value = Math.Max(1, value); if (_constraintCount != value) { _constraintCount = value; SetDirty(); } }
    }

    public override bool ControlsChildSize(int axis) => true;

    protected override LayoutSizes Calculate(int axis)
    {
        int n = _children.Count;
        float pad = PaddingOnAxis(axis);
        float cell = Axis(_cellSize, axis), gap = Axis(_spacing, axis);
        int minCount, prefCount;
        if (axis == 0)
        {
            switch (_constraint)
            {
                case GridConstraint.FixedColumnCount: minCount = prefCount = _constraintCount; break;
                case GridConstraint.FixedRowCount: minCount = prefCount = CeilDiv(n, _constraintCount); break;
                // Flexible width can shrink to one column but prefers a roughly square grid: 7
                // children ask for 3 columns.
                default: minCount = 1; prefCount = (int)MathF.Ceiling(MathF.Sqrt(n)); break;
            }
        }
        else
        {
            switch (_constraint)
            {
                case GridConstraint.FixedColumnCount: minCount = CeilDiv(n, _constraintCount); break;
                case GridConstraint.FixedRowCount: minCount = _constraintCount; break;
                default: minCount = CeilDiv(n, FlexibleCount(0)); break;
            }
            prefCount = minCount;
        }
        // Each cell brings a gap and the last gap is taken off: padding 20, cell 100, gap 10 and 3
        // cells give 20 + 330 - 10 = 340.
        float min = pad + (cell + gap) * minCount - gap;
        float pref = pad + (cell + gap) * prefCount - gap;
        return new LayoutSizes(min, MathF.Max(min, pref), 0);
    }

    /// <summary>
    /// Rounds up, so 7 children in threes need 3 lines. The sum is done in long because
    /// FlexibleCount can return int.MaxValue, which would overflow an int.
    /// </summary>
    static int CeilDiv(int a, int b) => b <= 0 ? a : (int)(((long)a + b - 1) / b);

    /// <summary>How many cells fit across the rectangle on an axis (at least 1).</summary>
    int FlexibleCount(int axis)
    {
        float step = Axis(_cellSize, axis) + Axis(_spacing, axis);
        if (step <= 0) return int.MaxValue;
        // One extra gap is added because n cells have only n - 1 gaps: width 320, cell 100, gap 10
        // and no padding give 330 / 110 = 3. The small addition keeps float rounding from losing a
        // cell that fits exactly.
        float room = Axis(Rect!.Size, axis) - PaddingOnAxis(axis) + Axis(_spacing, axis) + 0.001f;
        return Math.Max(1, (int)MathF.Floor(room / step));
    }

    protected override void Arrange(int axis)
    {
        int n = _children.Count;
        // The clamps below use n as their upper bound, and Math.Clamp throws when that is under 1.
        if (n == 0) return;
        int countX, countY;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount: countX = _constraintCount; countY = CeilDiv(n, countX); break;
            case GridConstraint.FixedRowCount: countY = _constraintCount; countX = CeilDiv(n, countY); break;
            default: countX = FlexibleCount(0); countY = FlexibleCount(1); break;
        }
        int perMainAxis, actualX, actualY;
        if (_startAxis == GridAxis.Horizontal)
        {
            perMainAxis = countX;
            // Counts only the cells in use, so 2 children in 5 columns are aligned as a block 2
            // wide; perMainAxis stays 5 for the index arithmetic.
            actualX = Math.Clamp(countX, 1, n);
            actualY = Math.Clamp(countY, 1, CeilDiv(n, perMainAxis));
        }
        else
        {
            perMainAxis = countY;
            actualY = Math.Clamp(countY, 1, n);
            actualX = Math.Clamp(countX, 1, CeilDiv(n, perMainAxis));
        }
        int actual = axis == 0 ? actualX : actualY;
        float cell = Axis(_cellSize, axis), gap = Axis(_spacing, axis);
        float start = StartOffset(axis, actual * cell + (actual - 1) * gap);
        bool flip = axis == 0 ? ((int)_startCorner % 2 == 1) : ((int)_startCorner / 2 == 1);
        for (int i = 0; i < n; i++)
        {
            int px, py;
            // With 3 per row, child 4 lands in column 1, row 1.
            if (_startAxis == GridAxis.Horizontal) { px = i % perMainAxis; py = i / perMainAxis; }
            else { px = i / perMainAxis; py = i % perMainAxis; }
            int p = axis == 0 ? px : py;
            // Mirrors the position within the used block: of 3 columns, 0 becomes 2.
            if (flip) p = actual - 1 - p;
            SetChildAlongAxis(_children[i], axis, start + (cell + gap) * p, cell);
        }
    }
}
