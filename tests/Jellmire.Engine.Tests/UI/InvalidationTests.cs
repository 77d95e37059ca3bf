/*
 * Checks when the UI lays itself out again, by changing a small scene and looking at what was
 * recomputed. The column tests build a Menu, two rows in a panel beside an unrelated panel. Some
 * put a row at an absurd position and see whether a frame moves it back; others watch PassStamp,
 * or the first read after a setter, to see when layout ran. Named theory cases go through a
 * switch, so the name in the data and the case label must match. Further tests use scenes of their
 * own for nested columns, a grid and text, where LaidOutLines or a recording measurer shows
 * repeated work.
 */
using System.Numerics;
using Jellmire.Engine.UI;

namespace Jellmire.Engine.Tests.UI;

/// <summary>
/// The UI lays out again only what a change touches. A row of a column is moved by hand: a
/// change that touches its place puts it back at the next frame, anything else leaves it where
/// it was put (nothing recomputed it).
/// </summary>
public class InvalidationTests
{
    /// <summary>
    /// Panel's column places A and B, while Other is a sibling of Panel with its own label and
    /// badge, so a change under Other has no path to B's place. The expected numbers below rest on
    /// a 1920 x 1080 screen, where Panel spans x 660-1260 and y 340-740.
    /// </summary>
    private sealed class Menu
    {
        public readonly UiTestScene S = new();
        public readonly UiElement Panel, A, B, Other;
        public readonly ColumnLayout Column;
        public readonly TextLabel Label;
        public readonly UiImage Badge;

        public Menu()
        {
            Panel = S.Canvas.AddImage("Panel", new Vector2(600, 400), Color.White).Element;
            Column = Panel.Owner.Add<ColumnLayout>();
            Column.Spacing = 10;
            // The column places its rows from the panel's top-left corner, so A's centre is at
            // (760, 715) and B's at (760, 655), which is 740 - 50 - 10 - 25.
            A = Panel.Owner.AddImage("A", new Vector2(200, 50), Color.White).Element;
            B = Panel.Owner.AddImage("B", new Vector2(200, 50), Color.White).Element;
            Other = S.Canvas.AddImage("Other", new Vector2(300, 100), Color.White, at: new Vector2(0, -400)).Element;
            Label = Other.Owner.AddLabel("Caption", "Hello there", new Vector2(280, 80), fontSize: 24);
            Badge = Other.Owner.AddImage("Badge", new Vector2(20, 20), Color.Red, at: new Vector2(120, 30));
            // Settles the first layout, so that a later pass is due to the change under test and
            // not to building the scene.
            S.Frame();
        }

        /// <summary>
        /// A place that no layout of this scene gives B, so a B found elsewhere after the frame
        /// must have been placed anew.
        /// </summary>
        public static readonly Vector3 ByHand = new(-5000, -5000, 0);

        /// <summary>Moves B by hand, applies the change, and runs a frame with its drawing.</summary>
        public bool BPutBackAfter(Action<Menu> change)
        {
            // Writing LocalPosition does not itself ask for a layout, as the "nothing" case shows.
            // It has to come before the change, or it would overwrite what the change did.
            B.Owner.LocalPosition = ByHand;
            change(this);
            S.Frame();
            // The draw list is built as well, so that a layout done only for drawing is noticed
            // too.
            S.Engine.Ui.BuildDrawList();
            return B.Owner.LocalPosition != ByHand;
        }
    }

    public static TheoryData<string> Touching =>
    [
        "the panel's size", "the panel's anchors", "the panel's pivot", "B's own anchors", "B's size",
        "a new row", "B moved to another parent", "A hidden", "A shown again", "the column's spacing",
        "the column switched off", "the screen size", "the canvas's reference size",
    ];

    [Theory]
    [MemberData(nameof(Touching))]
    public void A_change_that_touches_the_row_lays_it_out_again(string change)
    {
        var m = new Menu();
        // A has to be hidden and settled beforehand, so that showing it is a real change and the
        // only one measured.
        if (change == "A shown again")
        {
            m.A.Owner.SetActive(false);
            m.S.Frame();
        }
        Assert.True(m.BPutBackAfter(x =>
        {
            // A name without a case here leaves B where it was put, so the assertion fails with
            // that name as its message.
            switch (change)
            {
                case "the panel's size": x.Panel.SetSize(640, 400); break;
                case "the panel's anchors": x.Panel.AnchorAt(new Vector2(0.4f, 0.5f)); break;
                case "the panel's pivot": x.Panel.Pivot = new Vector2(0, 1); break;
                case "B's own anchors": x.B.AnchorAt(new Vector2(1, 1)); break;
                case "B's size": x.B.SetSize(180, 60); break;
                case "a new row": x.Panel.Owner.AddImage("C", new Vector2(200, 50), Color.White); break;
                case "B moved to another parent": x.B.Owner.SetParent(x.Other.Owner, keepWorld: false); break;
                case "A hidden": x.A.Owner.SetActive(false); break;
                case "A shown again": x.A.Owner.SetActive(true); break;
                case "the column's spacing": x.Column.Spacing = 30; break;
                // With the column off, B is no longer arranged as a row. It is placed from its own
                // anchors and this offset, which also differs from ByHand.
                case "the column switched off": x.Column.Enabled = false; x.B.AnchoredPosition = new Vector2(3, 4); break;
                case "the screen size": x.S.Engine.Screen.Resize(1280, 720); break;
                case "the canvas's reference size": x.S.Canvas.Require<UiCanvas>().ReferenceWidth = 1280; break;
            }
        }), change);
    }

    public static TheoryData<string> NotTouching =>
    [
        "nothing", "a click on the row", "the other panel moved", "the panel itself moved", "a label's text",
        "an image's colour and sprite", "the other panel's size", "a row of a hidden copy",
    ];

    [Theory]
    [MemberData(nameof(NotTouching))]
    public void Anything_else_leaves_the_row_alone(string change)
    {
        var m = new Menu();
        Assert.False(m.BPutBackAfter(x =>
        {
            // "nothing" has no case and only runs the frame. A new name needs a case of its own,
            // because without one it would pass in the same way.
            switch (change)
            {
                case "a click on the row": x.S.Driver.ClickAt(x.S.Center); break;
                case "the other panel moved": x.Other.AnchoredPosition = new Vector2(50, -380); break;
                case "the panel itself moved": x.Panel.AnchoredPosition = new Vector2(40, 0); break; // its rows move with it
                case "a label's text": x.Label.Text = "Goodbye"; break;
                case "an image's colour and sprite":
                    x.Badge.Color = Color.Black;
                    x.Badge.Sprite = new Sprite("dot", 2, 2, new byte[16]);
                    break;
                case "the other panel's size": x.Other.SetSize(320, 120); break;
                case "a row of a hidden copy":
                    // The hidden element is a child of the canvas, not of Panel, and it is
                    // switched off before its row is added and resized, so the column that holds B
                    // gains no row.
                    var hidden = x.S.Canvas.AddElement("Hidden", new Vector2(100, 100));
                    hidden.Owner.SetActive(false);
                    hidden.Owner.AddElement("Row", new Vector2(10, 10)).SetSize(20, 20);
                    break;
            }
        }), change);
    }

    // Changes a setter makes without a frame after it; each is read back through every reader below.
    public static TheoryData<string> SetThenRead =>
    [
        "the panel moved", "the panel's size", "the panel's pivot", "the panel stretched", "B's size", "A hidden",
        "a new row first", "B moved to another parent", "the column's padding", "the canvas's reference size", "the screen size",
    ];

    /// <summary>
    /// Applies one named change and runs no frame, so the caller's next read is the first thing
    /// that can ask for a layout. An unknown name does nothing, which the caller catches because no
    /// reader then sees a difference.
    /// </summary>
    private static void Make(Menu x, string change)
    {
        switch (change)
        {
            case "the panel moved": x.Panel.AnchoredPosition = new Vector2(40, 25); break;
            case "the panel's size": x.Panel.SetSize(640, 420); break;
            case "the panel's pivot": x.Panel.Pivot = new Vector2(0, 1); break;
            case "the panel stretched": x.Panel.Stretch(100); break;
            case "B's size": x.B.SetWidth(150); break;
            case "A hidden": x.A.Owner.SetActive(false); break;
            // C goes above A, so B drops by C's 80 and one gap of 10: its centre moves from y 655
            // to 565.
            case "a new row first": x.Panel.Owner.AddImage("C", new Vector2(200, 80), Color.White).Owner.MoveToFirst(); break;
            case "B moved to another parent": x.B.Owner.SetParent(x.Other.Owner, keepWorld: false); break;
            case "the column's padding": x.Column.Padding = Padding.All(12); break;
            case "the canvas's reference size": x.S.Canvas.Require<UiCanvas>().ReferenceWidth = 1280; break;
            case "the screen size": x.S.Engine.Screen.Resize(1280, 720); break;
        }
    }

    // Each one the first read after the change: the rects, the corners and the plain transform reads.
    private static readonly (string Name, Func<Menu, object> Read)[] Readers =
    [
        ("B's world position", x => x.B.Owner.Position),
        ("B's local position", x => x.B.Owner.LocalPosition),
        ("B's size", x => x.B.Size),
        ("the panel's local rect", x => x.Panel.LocalRect),
        ("B's corners", x => string.Join(";", x.B.WorldCorners())),
        ("B's screen bounds", x => x.B.ScreenBounds()),
        ("B's centre", x => x.B.ScreenCenter()),
        ("the canvas's scale", x => x.S.Canvas.LocalScale),
    ];

    [Theory]
    [MemberData(nameof(SetThenRead))]
    public void A_read_straight_after_a_set_sees_what_the_next_frame_lays_out(string change)
    {
        var changed = false;
        // Each reader gets a fresh Menu, because a read may lay the tree out, and a second reader
        // on the same Menu would then see a result it had not asked for itself.
        foreach (var (name, read) in Readers)
        {
            var m = new Menu();
            var before = read(m);
            Make(m, change);
            // Read before any frame. The values are compared with Equals, which is why the corners
            // reader joins its points into text: that compares coordinates, not collection
            // objects.
            var straight = read(m);
            m.S.Frame();
            Assert.True(Equals(read(m), straight), $"{change}: {name} read {straight} before the frame, {read(m)} after it");
            // A change need not show in each reader: moving the panel leaves B's size at 200 x 50.
            // One differing reader is enough, and it keeps a change without effect from passing.
            changed |= !Equals(before, straight);
        }
        Assert.True(changed, $"{change} changed nothing the readers see");
    }

    [Fact]
    public void Setters_made_one_after_another_are_laid_out_once_and_a_read_lays_out_only_what_it_stands_on()
    {
        var m = new Menu();
        var ui = m.S.Engine.Ui;
        // Kept for comparison only, since building the Menu has already run a frame.
        var passes = ui.PassStamp;
        m.Panel.SetSize(640, 420);
        m.Panel.Pivot = new Vector2(0, 1);
        m.Panel.AnchorAt(new Vector2(0.25f, 0.75f));
        m.Panel.AnchoredPosition = new Vector2(10, -10);
        m.Column.Spacing = 20;
        m.Column.Padding = Padding.All(5);
        m.A.SetSize(220, 40);
        m.B.SetSize(180, 60);
        // These rows follow B in child order, so they add work for the layout without altering B's
        // expected place.
        for (var i = 0; i < 20; i++) m.Panel.Owner.AddImage($"Row{i}", new Vector2(100, 10), Color.White);
        m.Other.AnchoredPosition = new Vector2(0, -300);
        Assert.Equal(passes, ui.PassStamp); // nothing laid out yet

        Assert.Equal(new Vector2(300, 100), m.Other.Size); // another part of the tree: still nothing laid out
        Assert.Equal(passes, ui.PassStamp);

        // The panel's top-left corner: (0.25, 0.75) of the screen, moved by (10, -10); B under A, padding and spacing.
        Assert.Equal(new Vector3(480 + 10 + 5 + 90, 810 - 10 - 5 - 40 - 20 - 30, 0), m.B.Owner.Position);
        Assert.Equal(passes + 1, ui.PassStamp);
        // The stamp rose by one for the whole run of setters and the twenty new rows. A frame and
        // a draw list after that must not raise it further.
        m.S.Frame();
        m.S.Engine.Ui.BuildDrawList();
        Assert.Equal(passes + 1, ui.PassStamp); // the frame found nothing left to lay out
        Assert.Equal(new Vector3(960, 540 - 300, 0), m.Other.Owner.Position);
    }

    [Fact]
    public void Input_and_the_draw_list_see_the_layout_the_setters_asked_for_without_a_read_between()
    {
        var m = new Menu();
        // The probe records the pointer events that reach B, which shows whether the hit test used
        // the new layout.
        var probe = m.B.Owner.Add<PointerProbe>();
        var old = new Vector2(760, 655); // B under A in the panel's column, the panel in the middle
        Assert.Equal(m.B.Owner, m.S.Driver.ObjectAt(old));

        // The panel moves right and up, and with A hidden B is the first row: its centre goes to (1060, 915).
        m.Panel.AnchoredPosition = new Vector2(300, 200);
        m.A.Owner.SetActive(false);
        // No position is read between the setters and this frame, so the input path itself must
        // bring the layout up to date. The panel's top-left corner is now (960, 940), and B's
        // centre lies half a row in: 960 + 100, 940 - 25.
        m.S.Engine.Input.QueuePointerDown(0, new Vector2(1060, 915)); // the frame's first hit test
        m.S.Engine.Input.QueuePointerUp(0, new Vector2(1060, 915));
        m.S.Frame();
        Assert.Equal(["down0", "up0"], probe.Events);

        m.B.SetSize(100, 20); // grows from its top-left corner: its centre goes to (1010, 930)
        // Again nothing is read between the setter and the draw list. The quad's centre goes
        // through ToScreen, so the place actually drawn is compared: 960 + 50, 940 - 10.
        var item = m.S.Engine.Ui.BuildDrawList().Single(i => ReferenceEquals(i.Source.Owner, m.B.Owner));
        Assert.Equal(new Vector2(1010, 930), item.ToScreen(item.Quads.Single().Local.Center));
        // The panel now starts at x 960, so (760, 655) lies outside it and the probe must stay at
        // its two earlier events.
        m.S.Driver.ClickAt(old);
        m.S.Frame();
        Assert.Equal(2, probe.Events.Count); // nothing is at B's old place any more
    }

    [Fact]
    public void Moving_a_panel_keeps_its_rows_in_its_own_space_and_moves_them_on_screen()
    {
        var m = new Menu();
        var before = m.B.ScreenCenter();
        // B's centre goes from (760, 655) to (800, 680), and the hit test has to agree with the
        // position read.
        m.Panel.AnchoredPosition = new Vector2(40, 25);
        Assert.Equal(before + new Vector2(40, 25), m.B.ScreenCenter());
        Assert.Equal(m.B.Owner, m.S.Driver.ObjectAt(before + new Vector2(40, 25)));
    }

    [Fact]
    public void Nested_fitting_columns_all_follow_a_change_of_the_innermost_row_at_once()
    {
        var s = new UiTestScene();
        var parent = s.Canvas;
        var columns = new List<UiElement>();
        for (var i = 0; i < 4; i++)
        {
            // Each column hangs inside the one before it, below that one's bar. It starts with
            // height 0 and takes its height from its children, so a change of the leaf has to
            // climb four levels.
            var col = parent.AddElement($"Column{i}", new Vector2(500, 0), anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
            var layout = col.Owner.Add<ColumnLayout>();
            layout.FitToContent = true;
            layout.Spacing = 5;
            col.Owner.AddImage($"Bar{i}", new Vector2(400, 10), Color.White);
            columns.Add(col);
            parent = col.Owner;
        }
        var leaf = parent.AddImage("Leaf", new Vector2(400, 10), Color.White).Element;
        s.Frame();
        // Innermost: bar 10 + 5 + leaf 10; each level out adds its bar and a gap.
        Assert.Equal([70f, 55f, 40f, 25f], columns.Select(c => c.Height));

        // No frame follows, so reading Height must itself carry the extra 20 outwards: 10 + 5 + 30
        // = 45 innermost, then 60, 75 and 90.
        leaf.SetHeight(30);
        Assert.Equal([90f, 75f, 60f, 45f], columns.Select(c => c.Height));
        // Corner 0 lies on the lower edge, so this compares the leaf's bottom with that of the
        // outermost column, to 3 decimal places.
        Assert.Equal(columns[0].WorldCorners()[0].Y, leaf.WorldCorners()[0].Y, 3); // the leaf ends every column
    }

    [Fact]
    public void A_grid_whose_height_follows_the_width_a_column_gives_it_settles_in_one_frame()
    {
        var s = new UiTestScene();
        var list = s.Canvas.AddElement("List", new Vector2(430, 0), anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        var col = list.Owner.Add<ColumnLayout>();
        col.FitToContent = true;
        col.FillCrossAxis = true;
        // The shelf starts 100 wide, where one cell fits and six items would need 6 x 100 + 5 x 10
        // = 650. The column then widens it to 430, so the grid's height depends on the width the
        // column sets, and the column's own height depends on the grid's.
        var shelf = list.Owner.AddElement("Shelf", new Vector2(100, 0));
        var grid = shelf.Owner.Add<GridLayout>();
        grid.FitToContent = true;
        grid.CellSize = new Vector2(100, 100);
        grid.CellSpacing = new Vector2(10, 10);
        for (var i = 0; i < 6; i++) shelf.Owner.AddElement($"Item{i}", Vector2.Zero);
        s.Frame();

        // 430 across holds 3 cells a row (at 100 it held 1): two rows.
        Assert.Equal(new Vector2(430, 210), shelf.Size);
        // Two rows of 100 and one gap of 10 make 210. The shelf is the list's only child, so the
        // list must end at the same height and not at one fitted to the narrower shelf.
        Assert.Equal(210f, list.Height, 3);
    }

    [Fact]
    public void Text_is_broken_into_lines_again_only_when_its_text_size_or_width_changes()
    {
        var s = new UiTestScene();
        var label = s.Canvas.AddLabel("Tip", "aaaa bbbb cccc", new Vector2(200, 200), fontSize: 20);
        s.Engine.Ui.BuildDrawList();
        // Compared by reference below: the same object means the lines were kept, another one
        // means the text was broken again.
        var lines = label.LaidOutLines;
        Assert.NotNull(lines);

        // Colour, alignment, position and an equal string have no bearing on where lines break, so
        // the kept lines must survive both a frame and a draw list.
        label.Color = Color.Red;
        label.Align = TextAlign.Right;
        label.Element.AnchoredPosition = new Vector2(30, 30);
        label.Text = "aaaa " + "bbbb cccc"; // equal text
        s.Frame();
        s.Engine.Ui.BuildDrawList();
        Assert.Same(lines, label.LaidOutLines);

        // The changes pile up on one label. Each is compared with the lines left by the one before
        // it, which is why lines is renewed on each turn.
        foreach (var change in new Action[]
                 {
                     () => label.Text = "aaaa bbbb",
                     () => label.FontSize = 24,
                     () => label.Element.SetWidth(90),
                     () => label.Bold = true,
                     () => label.Wrap = false,
                 })
        {
            change();
            var runs = s.Engine.Ui.BuildDrawList().Single().Runs;
            Assert.NotSame(lines, label.LaidOutLines);
            lines = label.LaidOutLines;
            // The runs put end to end must give the whole visible text, so a line break may not
            // lose a space.
            Assert.Equal(label.VisibleText, string.Concat(runs.Select(r => r.Text)));
        }
        Assert.Equal(["aaaa bbbb"], s.Engine.Ui.BuildDrawList().Single().Runs.Select(r => r.Text)); // no wrap any more
    }

    /// <summary>
    /// Notes the text of each Width call and hands the work to a SimpleTextMeasurer, so the layout
    /// gets ordinary widths. LineHeight calls are passed on without being noted.
    /// </summary>
    private sealed class RecordingMeasurer : ITextMeasurer
    {
        public readonly List<string> Measured = [];
        private readonly SimpleTextMeasurer inner = new();

        public float Width(string text, float fontSize, bool bold)
        {
            Measured.Add(text);
            return inner.Width(text, fontSize, bold);
        }

        public float LineHeight(float fontSize) => inner.LineHeight(fontSize);
    }

    [Fact]
    public void Each_piece_of_text_is_measured_once_and_runs_carry_the_width_layout_measured()
    {
        var s = new UiTestScene();
        var m = new RecordingMeasurer();
        // Set before the label is made, so that no measuring of its text goes unrecorded.
        s.Engine.Ui.TextMeasurer = m;
        var label = s.Canvas.AddRichLabel("Wave", "Wave <b>3</b> of 10", new Vector2(400, 60), fontSize: 20);
        var runs = s.Engine.Ui.BuildDrawList().Single().Runs;
        // Distinct keeps the first of each text, so the two sequences are equal only if no text
        // was measured twice.
        Assert.Equal(m.Measured.Distinct(), m.Measured);
        foreach (var r in runs) Assert.Equal(new SimpleTextMeasurer().Width(r.Text, r.FontSize, r.Bold), r.Width, 4);

        m.Measured.Clear();
        s.Frame();
        label.Text = "Wave <b>3</b> of 12"; // only what is new is measured
        s.Engine.Ui.BuildDrawList();
        // The opening piece is the same as in the earlier text, so its width must come from what
        // was measured before the list was cleared.
        Assert.DoesNotContain("Wave ", m.Measured);
        Assert.Contains(" of 12", m.Measured);
    }
}
