using System.Numerics;

namespace Jellmire.Engine.UI;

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

    /// <summary>A setting changed: arranged again at the next layout pass (or the first read of a rect it places).</summary>
    protected void Changed()
    {
        if (Owner is not null && !Owner.IsTemplate) Ui.MarkDirty(Owner);
    }

    /// <summary>Re-arranges now (otherwise it happens at the next layout pass).</summary>
    public void Relayout()
    {
        Ui.MarkDirty(Owner);
        Ui.Settle(Owner);
    }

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
