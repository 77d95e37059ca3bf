/*
 * Lays children out along one main axis, which Vertical selects, so rows and columns share the
 * code. MeasureContent sums the main sizes and takes the largest cross size. Arrange aligns the
 * whole block inside the padding, then walks the slots, moving a cursor by each child's size plus
 * Spacing. Y points up, so a column advances by subtracting.
 */
using System.Numerics;

namespace Jellmire.Engine.UI;

/// <summary>Stacks children on one line, left to right (a row) or top to bottom (a column).</summary>
public abstract class StackLayout : LayoutGroup
{
    [SceneField] private bool fillCrossAxis;

    /// <summary>Stretch every child across the container's cross axis (full height for rows, full width for columns).</summary>
    public bool FillCrossAxis { get => fillCrossAxis; set { fillCrossAxis = value; Changed(); } }

    protected abstract bool Vertical { get; }

    protected override Vector2 MeasureContent(Vector2 ownSize)
    {
        float main = 0, cross = 0;
        var n = 0;
        for (var i = 0; i < ChildSlots; i++)
        {
            if (LaidOutChild(i) is not { } c) continue;
            var s = PreferredSize(c, ownSize);
            main += Vertical ? s.Y : s.X;
            cross = Math.Max(cross, Vertical ? s.X : s.Y);
            n++;
        }
        // Gaps lie only between children, so a single child adds none. A row of widths 30 and 50
        // with Spacing 10 and side paddings of 5 measures 30 + 50 + 10 + 5 + 5 = 100.
        if (n > 1) main += Spacing * (n - 1);
        return Vertical
            ? new Vector2(cross + Padding.Left + Padding.Right, main + Padding.Top + Padding.Bottom)
            : new Vector2(main + Padding.Left + Padding.Right, cross + Padding.Top + Padding.Bottom);
    }

    /// <summary>
    /// Only the main axis follows the content; the cross size stays as given.
    /// </summary>
    internal override Vector2 FittedSize(Vector2 ownSize)
    {
        if (!FitToContent) return ownSize;
        var c = ContentSize(ownSize);
        return Vertical ? ownSize with { Y = c.Y } : ownSize with { X = c.X };
    }

    internal override void Arrange(UiElement self)
    {
        var r = self.LocalRect;
        var inner = new Vector2(r.Width - Padding.Left - Padding.Right, r.Height - Padding.Top - Padding.Bottom);
        // Padding comes off because inner excludes it too, and AlignOffset takes both.
        var content = ContentSize(r.Size) - new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
        // Stretched children span the inner cross size, so the block must as well; the per-child
        // cross shift below then becomes 0.
        if (FillCrossAxis) content = Vertical ? content with { X = inner.X } : content with { Y = inner.Y };
        var off = AlignOffset(inner, content);
        var x = r.X + Padding.Left + off.X;
        var top = r.YMax - Padding.Top - off.Y;
        for (var i = 0; i < ChildSlots; i++)
        {
            if (LaidOutChild(i) is not { } c) continue;
            var s = PreferredSize(c, r.Size);
            if (FillCrossAxis) s = Vertical ? s with { X = inner.X } : s with { Y = inner.Y };
            if (Vertical)
            {
                // Cross-axis alignment of a narrower child inside the column.
                var cx = x + (content.X - s.X) * CrossFraction();
                PlaceTopLeft(self, c, new Vector2(cx, top), s, setSize: true);
                top -= s.Y + Spacing;
            }
            else
            {
                var cy = top - (content.Y - s.Y) * CrossFraction();
                PlaceTopLeft(self, c, new Vector2(x, cy), s, setSize: true);
                x += s.X + Spacing;
            }
        }
    }

    /// <summary>
    /// Share of the spare cross space put before a child, counted from the left in a column and
    /// from the top in a row. In a block 100 wide, a centred child of 60 shifts by (100 - 60) * 0.5
    /// = 20.
    /// </summary>
    private float CrossFraction() => Vertical
        ? Alignment switch
        {
            BlockAlign.Top or BlockAlign.Center or BlockAlign.Bottom => 0.5f,
            BlockAlign.TopRight or BlockAlign.Right or BlockAlign.BottomRight => 1f,
            _ => 0f,
        }
        : Alignment switch
        {
            BlockAlign.Left or BlockAlign.Center or BlockAlign.Right => 0.5f,
            BlockAlign.BottomLeft or BlockAlign.Bottom or BlockAlign.BottomRight => 1f,
            _ => 0f,
        };
}
