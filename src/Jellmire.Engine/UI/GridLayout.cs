/*
 * Measures and places active children in equal cells. MeasureContent sizes the block from the
 * child count and ColumnCount; Arrange gets that size through ContentSize, aligns the block inside
 * the padding and places each child by its index. Both take the column count from the width less
 * horizontal padding, so they must stay in step.
 */
using System.Numerics;

namespace Jellmire.Engine.UI;

/// <summary>
/// Children in equal cells, row by row from the top-left. <see cref="Columns"/> fixes the number
/// of columns; 0 fits as many as the width allows.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    [SceneField] private Vector2 cellSize = new(100, 100);
    [SceneField] private Vector2 cellSpacing = new(10, 10);
    [SceneField] private int columns;

    public Vector2 CellSize { get => cellSize; set { cellSize = value; Changed(); } }

    /// <summary>Gap between cells; x between columns, y between rows.</summary>
    public Vector2 CellSpacing { get => cellSpacing; set { cellSpacing = value; Changed(); } }

    public int Columns { get => columns; set { columns = value; Changed(); } }

    private int LaidOutCount()
    {
        var n = 0;
        for (var i = 0; i < ChildSlots; i++)
            if (LaidOutChild(i) is not null) n++;
        return n;
    }

    private int ColumnCount(float innerWidth, int n)
    {
        if (Columns > 0) return Columns;
        // A row has one gap fewer than cells, so one gap is added to the width: 320 with cells of
        // 100 and gaps of 10 gives 330 / 110 = 3. The 1e-4 keeps float rounding from dropping a
        // column that just fits.
        var fit = (int)MathF.Floor((innerWidth + CellSpacing.X) / (CellSize.X + CellSpacing.X) + 1e-4f);
        // At least 1, because callers divide by the result.
        return Math.Max(1, Math.Min(fit, Math.Max(n, 1)));
    }

    protected override Vector2 MeasureContent(Vector2 ownSize)
    {
        var n = LaidOutCount();
        var cols = ColumnCount(ownSize.X - Padding.Left - Padding.Right, n);
        // Rounds up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
        var rows = n == 0 ? 0 : (n + cols - 1) / cols;
        // A fixed column count can exceed the children; empty columns add no width.
        var usedCols = Math.Min(cols, n);
        var w = usedCols * CellSize.X + Math.Max(0, usedCols - 1) * CellSpacing.X;
        var h = rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y;
        return new Vector2(w + Padding.Left + Padding.Right, h + Padding.Top + Padding.Bottom);
    }

    /// <summary>
    /// Width stays as given because it decides the column count.
    /// </summary>
    internal override Vector2 FittedSize(Vector2 ownSize) => FitToContent ? ownSize with { Y = ContentSize(ownSize).Y } : ownSize;

    internal override void Arrange(UiElement self)
    {
        var r = self.LocalRect;
        var inner = new Vector2(r.Width - Padding.Left - Padding.Right, r.Height - Padding.Top - Padding.Bottom);
        var cols = ColumnCount(inner.X, LaidOutCount());
        var content = ContentSize(r.Size) - new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
        var off = AlignOffset(inner, content);
        var i = 0;
        for (var k = 0; k < ChildSlots; k++)
        {
            if (LaidOutChild(k) is not { } kid) continue;
            var col = i % cols;
            var row = i / cols;
            var tl = new Vector2(r.X + Padding.Left + off.X + col * (CellSize.X + CellSpacing.X),
                                 r.YMax - Padding.Top - off.Y - row * (CellSize.Y + CellSpacing.Y));
            PlaceTopLeft(self, kid, tl, CellSize, setSize: true);
            // Counts placed children only, so skipped ones leave no empty cell.
            i++;
        }
    }
}
