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
    [SceneField] private Padding padding;
    [SceneField] private float spacing;
    [SceneField] private BlockAlign alignment = BlockAlign.TopLeft;
    [SceneField] private bool fitToContent;

    public Padding Padding { get => padding; set { padding = value; Changed(); } }
    public float Spacing { get => spacing; set { spacing = value; Changed(); } }
    public BlockAlign Alignment { get => alignment; set { alignment = value; Changed(); } }

    /// <summary>Resize the container's own rect to hold its content (height for columns and grids, width for rows).</summary>
    public bool FitToContent { get => fitToContent; set { fitToContent = value; Changed(); } }

    private UiSystem? ui;
    private int measuredPass;
    private Vector2 measuredFor, measured;

    internal UiSystem Ui => ui ??= UiSystem.For(Owner.Engine);

    internal override void OnAttachedInternal() => ui = UiSystem.For(Owner.Engine);

    protected internal override void OnEnabled() => Ui.MarkDirty(Owner);
    protected internal override void OnDisabled() => Ui.MarkDirty(Owner);

    /// <summary>A setting changed: arranged again at the next layout pass.</summary>
    protected void Changed()
    {
        if (Owner is not null && !Owner.IsTemplate) Ui.MarkDirty(Owner);
    }

    /// <summary>Re-arranges now (otherwise it happens at the next layout pass).</summary>
    public void Relayout() => Ui.LayoutNow(Owner);

    /// <summary>The children it places: active ones with a rect, in child order.</summary>
    protected UiElement? LaidOutChild(int index)
    {
        var c = Owner.Children[index];
        return c.ActiveSelf ? c.Get<UiElement>() : null;
    }

    protected int ChildSlots => Owner.ChildCount;

    /// <summary>The content's size, padding included. Within one layout pass each size is measured once.</summary>
    internal Vector2 ContentSize(Vector2 ownSize)
    {
        var inPass = Ui.InLayout;
        if (inPass && measuredPass == Ui.PassStamp && measuredFor == ownSize) return measured;
        var m = MeasureContent(ownSize);
        if (inPass)
        {
            measuredPass = Ui.PassStamp;
            measuredFor = ownSize;
            measured = m;
        }
        return m;
    }

    protected abstract Vector2 MeasureContent(Vector2 ownSize);

    /// <summary>The own size after fitting (unchanged on axes the container does not fit).</summary>
    internal abstract Vector2 FittedSize(Vector2 ownSize);

    internal abstract void Arrange(UiElement self);

    /// <summary>
    /// A child's size inside this container at its current size, as the child's own container would
    /// make it. Only asked while this container is arranging, so the child (active itself) is shown.
    /// </summary>
    protected static Vector2 PreferredSize(UiElement child, Vector2 ownSize)
    {
        var s = child.SizeWithin(ownSize);
        if (child.Get<LayoutGroup>() is { FitToContent: true, Enabled: true } g) return g.FittedSize(s);
        return s;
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
        var fit = (int)MathF.Floor((innerWidth + CellSpacing.X) / (CellSize.X + CellSpacing.X) + 1e-4f);
        return Math.Max(1, Math.Min(fit, Math.Max(n, 1)));
    }

    protected override Vector2 MeasureContent(Vector2 ownSize)
    {
        var n = LaidOutCount();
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
            i++;
        }
    }
}
