using System.Numerics;

namespace Jellmire.Engine.UI;

/// <summary>Where a block of content sits inside a larger rect.</summary>
public enum BlockAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>Inner margins of a container, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>
/// A container that places the UI elements of its children, in child order. Inactive children
/// are skipped. Moving a child to the first place moves it first on screen. The container sets
/// the children's anchors and anchored positions (and sizes, where it controls them), so code
/// should not move those children itself.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding;
    public float Spacing;
    public BlockAlign Alignment = BlockAlign.TopLeft;

    /// <summary>Resize the container's own rect to hold its content (height for columns and grids, width for rows).</summary>
    public bool FitToContent;

    internal override void OnAttachedInternal() => UiSystem.For(Owner.Engine);

    protected internal override void OnEnabled() => UiSystem.For(Engine).MarkDirty();
    protected internal override void OnDisabled() => UiSystem.For(Engine).MarkDirty();

    /// <summary>Re-arranges now (otherwise it happens at the next layout pass).</summary>
    public void Relayout() => UiSystem.For(Engine).LayoutTree(Owner);

    protected IEnumerable<UiElement> LaidOutChildren()
    {
        foreach (var c in Owner.Children)
            if (c.ActiveSelf && c.Get<UiElement>() is { } e) yield return e;
    }

    /// <summary>The content's size, padding included.</summary>
    internal abstract Vector2 ContentSize(Vector2 ownSize);

    /// <summary>The own size after fitting (unchanged on axes the container does not fit).</summary>
    internal abstract Vector2 FittedSize(Vector2 ownSize);

    internal abstract void Arrange(UiElement self);

    /// <summary>A child's size as its own container would make it, for nested fitting containers.</summary>
    protected static Vector2 PreferredSize(UiElement child)
    {
        if (child.Get<LayoutGroup>() is { FitToContent: true } g && g.IsActiveAndEnabled) return g.FittedSize(child.Size);
        return child.Size;
    }

    /// <summary>Places a child so that its rect's top-left corner lands at a point of the parent's local space.</summary>
    protected static void PlaceTopLeft(UiElement self, UiElement child, Vector2 topLeft, Vector2 size, bool setSize)
    {
        var pr = self.LocalRect;
        var anchorPoint = new Vector2(pr.X, pr.YMax);
        var pv = child.Pivot;
        var pivotPos = new Vector2(topLeft.X + pv.X * size.X, topLeft.Y - (1 - pv.Y) * size.Y);
        child.SetByLayout(new Vector2(0, 1), pivotPos - anchorPoint, setSize ? size : null);
    }

    /// <summary>Offset of a block of content inside the inner area, by the alignment.</summary>
    protected Vector2 AlignOffset(Vector2 inner, Vector2 content)
    {
        var free = inner - content;
        var fx = Alignment switch
        {
            BlockAlign.Top or BlockAlign.Center or BlockAlign.Bottom => 0.5f,
            BlockAlign.TopRight or BlockAlign.Right or BlockAlign.BottomRight => 1f,
            _ => 0f,
        };
        var fy = Alignment switch
        {
            BlockAlign.Left or BlockAlign.Center or BlockAlign.Right => 0.5f,
            BlockAlign.BottomLeft or BlockAlign.Bottom or BlockAlign.BottomRight => 1f,
            _ => 0f,
        };
        return new Vector2(free.X * fx, free.Y * fy); // y measured downward from the top
    }
}

/// <summary>Stacks children on one line, left to right (a row) or top to bottom (a column).</summary>
public abstract class StackLayout : LayoutGroup
{
    /// <summary>Stretch every child across the container's cross axis (full height for rows, full width for columns).</summary>
    public bool FillCrossAxis;

    protected abstract bool Vertical { get; }

    internal override Vector2 ContentSize(Vector2 ownSize)
    {
        float main = 0, cross = 0;
        var n = 0;
        foreach (var c in LaidOutChildren())
        {
            var s = PreferredSize(c);
            main += Vertical ? s.Y : s.X;
            cross = Math.Max(cross, Vertical ? s.X : s.Y);
            n++;
        }
        if (n > 1) main += Spacing * (n - 1);
        return Vertical
            ? new Vector2(cross + Padding.Left + Padding.Right, main + Padding.Top + Padding.Bottom)
            : new Vector2(main + Padding.Left + Padding.Right, cross + Padding.Top + Padding.Bottom);
    }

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
        var content = ContentSize(r.Size) - new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
        if (FillCrossAxis) content = Vertical ? content with { X = inner.X } : content with { Y = inner.Y };
        var off = AlignOffset(inner, content);
        var x = r.X + Padding.Left + off.X;
        var top = r.YMax - Padding.Top - off.Y;
        foreach (var c in LaidOutChildren())
        {
            var s = PreferredSize(c);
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

/// <summary>Children side by side, left to right.</summary>
public sealed class RowLayout : StackLayout
{
    protected override bool Vertical => false;
}

/// <summary>Children one under the other, top to bottom.</summary>
public sealed class ColumnLayout : StackLayout
{
    protected override bool Vertical => true;
}

/// <summary>
/// Children in equal cells, row by row from the top-left. <see cref="Columns"/> fixes the number
/// of columns; 0 fits as many as the width allows.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);

    /// <summary>Gap between cells; x between columns, y between rows.</summary>
    public Vector2 CellSpacing = new(10, 10);

    public int Columns;

    private int ColumnCount(float innerWidth, int n)
    {
        if (Columns > 0) return Columns;
        var fit = (int)MathF.Floor((innerWidth + CellSpacing.X) / (CellSize.X + CellSpacing.X) + 1e-4f);
        return Math.Max(1, Math.Min(fit, Math.Max(n, 1)));
    }

    internal override Vector2 ContentSize(Vector2 ownSize)
    {
        var n = LaidOutChildren().Count();
        var cols = ColumnCount(ownSize.X - Padding.Left - Padding.Right, n);
        var rows = n == 0 ? 0 : (n + cols - 1) / cols;
        var usedCols = Math.Min(cols, n);
        var w = usedCols * CellSize.X + Math.Max(0, usedCols - 1) * CellSpacing.X;
        var h = rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y;
        return new Vector2(w + Padding.Left + Padding.Right, h + Padding.Top + Padding.Bottom);
    }

    internal override Vector2 FittedSize(Vector2 ownSize) => FitToContent ? ownSize with { Y = ContentSize(ownSize).Y } : ownSize;

    internal override void Arrange(UiElement self)
    {
        var r = self.LocalRect;
        var inner = new Vector2(r.Width - Padding.Left - Padding.Right, r.Height - Padding.Top - Padding.Bottom);
        var kids = LaidOutChildren().ToList();
        var cols = ColumnCount(inner.X, kids.Count);
        var content = ContentSize(r.Size) - new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
        var off = AlignOffset(inner, content);
        for (var i = 0; i < kids.Count; i++)
        {
            var col = i % cols;
            var row = i / cols;
            var tl = new Vector2(r.X + Padding.Left + off.X + col * (CellSize.X + CellSpacing.X),
                                 r.YMax - Padding.Top - off.Y - row * (CellSize.Y + CellSpacing.Y));
            PlaceTopLeft(self, kids[i], tl, CellSize, setSize: true);
        }
    }
}
