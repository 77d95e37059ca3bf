/*
 * Checks how a scrolling column copes with hundreds of entries: how often it arranges them, where
 * they end up, and which are drawn and clickable. The list tests share EntryList, a 400 high
 * viewport over a column that grows with its content, filled with entries 40 high at a step of 50.
 * CountingColumn counts the arranging, and the tests subtract the count taken beforehand, because
 * building the fixture has already run a frame. Each makes or destroys entries, runs a frame, then
 * looks at corners, the draw list or a hit. One further test uses a parent without a layout, whose
 * children need no arranging.
 */
using System.Numerics;
using Jellmire.Engine.UI;

namespace Jellmire.Engine.Tests.UI;

/// <summary>
/// A long list built, filled and emptied in one frame is arranged once, not once per entry, and
/// ends up exactly where entry-by-entry arranging would put it.
/// </summary>
public class LongListTests
{
    /// <summary>A column that counts how often it arranges its children.</summary>
    private sealed class CountingColumn : StackLayout
    {
        public int Arranged;
        protected override bool Vertical => true;

        internal override void Arrange(UiElement self)
        {
            // Counted on entry, so a call to Arrange counts whether or not it moves a child.
            Arranged++;
            base.Arrange(self);
        }
    }

    /// <summary>
    /// View is the viewport with the ScrollArea, Content the tall element under it that carries the
    /// column, and Template the entry to copy. No entries are added here, so the column starts
    /// empty.
    /// </summary>
    private sealed class EntryList
    {
        public readonly UiTestScene S = new();
        public readonly UiElement Content;
        public readonly CountingColumn Column;
        public readonly SceneObject Template;

        public EntryList()
        {
            var view = S.Canvas.AddImage("View", new Vector2(800, 400), Color.White);
            view.Owner.Add<ScrollArea>();
            // Anchor and pivot at the top centre hold Content's upper edge at the viewport's upper
            // edge, so it grows downwards from height 0 as the column fits it to its rows.
            Content = view.Owner.AddElement("Entries", new Vector2(760, 0), anchor: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1));
            Column = Content.Owner.Add<CountingColumn>();
            Column.Spacing = 10;
            Column.FitToContent = true;
            // The template is not put under Content, so it never counts as a row itself.
            Template = S.Engine.CreateTemplate("Entry");
            Template.Add<UiElement>().SizeOffset = new Vector2(760, 40);
            Template.AddLabel("Name", "", new Vector2(500, 30));
            Template.AddButton("Accept", "Add again", new Vector2(150, 30), at: new Vector2(300, 0));
            S.Frame();
        }

        /// <summary>Copies of the template named "Friend 0" on, one per entry.</summary>
        public List<SceneObject> Fill(int count) => [.. Enumerable.Range(0, count).Select(i =>
        {
            // The collection expression runs the whole query at once, so the copies exist when
            // Fill returns. Arranging them is left to the caller's next frame.
            var e = S.Engine.CopyUnder(Template, Content.Owner);
            e.FindChild("Name")!.Require<TextLabel>().Text = "Friend " + i;
            return e;
        })];

        /// <summary>
        /// Corner 1 lies on the upper edge and y grows upwards, so an entry further down the list
        /// has a smaller value.
        /// </summary>
        public float Top(SceneObject entry) => entry.Require<UiElement>().WorldCorners()[1].Y;
    }

    public static TheoryData<string> Builds => ["copies of a template", "objects made one by one"];

    [Theory]
    [MemberData(nameof(Builds))]
    public void Five_hundred_entries_made_in_one_frame_are_arranged_once_in_child_order(string how)
    {
        var l = new EntryList();
        var before = l.Column.Arranged;
        var entries = new List<SceneObject>();
        for (var i = 0; i < 500; i++)
        {
            if (how == "copies of a template")
            {
                var e = l.S.Engine.CopyUnder(l.Template, l.Content.Owner);
                e.FindChild("Name")!.Require<TextLabel>().Text = "Friend " + i;
                entries.Add(e);
            }
            else entries.Add(l.Content.Owner.AddElement("Entry" + i, new Vector2(760, 40)).Owner);
        }
        l.S.Frame();
        l.S.Engine.Ui.BuildDrawList();
        // Arranging once per entry would give about 500 here. The range leaves room for a few
        // passes in the frame but asks for at least one, so a column that did no work fails too.
        Assert.InRange(l.Column.Arranged - before, 1, 3);

        var top = l.Content.WorldCorners()[1].Y;
        // One step is 40 of entry and 10 of spacing, so entry 499 starts 24950 below the top and
        // the fitted height is 24990.
        for (var i = 0; i < entries.Count; i++) Assert.Equal(top - i * 50, l.Top(entries[i]), 2);
        Assert.Equal(500 * 40 + 499 * 10, l.Content.Height, 2); // the column fitted all of them
    }

    [Fact]
    public void Emptying_a_long_list_and_refilling_it_in_one_frame_keeps_only_the_new_entries_in_order()
    {
        var l = new EntryList();
        var old = Enumerable.Range(0, 400).Select(_ => l.S.Engine.CopyUnder(l.Template, l.Content.Owner)).ToList();
        l.S.Frame();

        var before = l.Column.Arranged;
        // The children are copied to an array first, since destroyed entries leave the very list
        // being walked.
        foreach (var e in l.Content.Owner.Children.ToArray()) l.S.Engine.Destroy(e);
        // No frame runs between destroying and refilling, so the same few passes have to drop 400
        // entries and place 300.
        var fresh = Enumerable.Range(0, 300).Select(_ => l.S.Engine.CopyUnder(l.Template, l.Content.Owner)).ToList();
        l.S.Frame();
        l.S.Engine.Ui.BuildDrawList();

        Assert.InRange(l.Column.Arranged - before, 1, 3);
        Assert.Equal(fresh, l.Content.Owner.Children);
        Assert.All(old, e => Assert.True(e.IsDestroyed && e.Parent is null));
        // The last of the 300 starts 299 x 50 = 14950 below the top, as if the old entries had not
        // been there.
        Assert.Equal(l.Content.WorldCorners()[1].Y - 299 * 50, l.Top(fresh[^1]), 2);
        Assert.Equal(300 * 40 + 299 * 10, l.Content.Height, 2);

        // A button that went with its entry no longer takes clicks; the new ones do.
        var clicks = 0;
        fresh[0].FindChild("Accept")!.Require<UiButton>().Clicked.AddListener(() => clicks++);
        l.S.Driver.Click(fresh[0].FindChild("Accept")!);
        l.S.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Only_entries_inside_the_scroll_viewport_are_drawn_and_scrolling_brings_the_others()
    {
        var l = new EntryList();
        var entries = l.Fill(500);
        l.S.Frame();
        // A function and not a stored list, so that each call builds the draw list anew and sees
        // the scrolling done in between.
        string[] Drawn() => [.. l.S.Engine.Ui.BuildDrawList().Where(d => d.Source is TextLabel).Select(d => ((TextLabel)d.Source).Text)];

        var shown = Drawn();
        Assert.Contains("Friend 0", shown);
        Assert.Contains("Friend 7", shown); // 400 high: entries 0-7 reach into the viewport
        // Entry 9 spans 450-490, clearly below the viewport's edge at 400. Entry 8 starts exactly
        // on that edge and is not asserted either way.
        Assert.DoesNotContain("Friend 9", shown);
        Assert.DoesNotContain("Friend 499", shown);

        var scroll = l.Content.Owner.Parent!.Require<ScrollArea>();
        // The content is 24990 high, 24590 more than the viewport, so the far end shows the last
        // entry and leaves entry 0 far above.
        scroll.Offset = scroll.MaxOffset;
        l.S.Frame();
        shown = Drawn();
        Assert.Contains("Friend 499", shown);
        Assert.DoesNotContain("Friend 0", shown);
    }

    public static TheoryData<string> ReachesOut =>
        ["moved by its anchors", "scaled", "resized", "turned", "a new child", "put under it"];

    /// <summary>
    /// Entries below the viewport are passed over whole while all of them keeps inside their rect;
    /// once something under one reaches into the viewport (however it got there), it is drawn and
    /// takes clicks again.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReachesOut))]
    public void Something_that_reaches_out_of_an_entry_below_the_viewport_is_drawn_and_hit(string how)
    {
        var l = new EntryList();
        var entries = l.Fill(40);
        l.S.Frame();
        var entry = entries[10]; // 500-540 below the top of a 400 high viewport
        var accept = entry.FindChild("Accept")!;
        var name = entry.FindChild("Name")!.Require<TextLabel>();
        var drawn = l.S.Engine.Ui.BuildDrawList().Select(d => d.Source).ToList();
        Assert.DoesNotContain(accept.Require<UiImage>(), drawn);
        Assert.Equal(1, entry.reach); // known to keep inside, so the walks pass over it

        UiGraphic reaching;
        // Measured down from the viewport's top, the entry's centre is at 520 and the viewport
        // ends at 400. The button moved up by 300 covers 205-235; scaled by 20, or with a part 600
        // high, the range is 220-820; the 500 wide label turned upright covers 270-770. Each
        // therefore reaches in while the entry itself stays at 500-540.
        switch (how)
        {
            case "moved by its anchors":
                accept.Require<UiElement>().AnchoredPosition += new Vector2(0, 300);
                reaching = accept.Require<UiImage>();
                break;
            case "scaled":
                accept.LocalScale = new Vector3(1, 20, 1);
                reaching = accept.Require<UiImage>();
                break;
            case "resized":
                accept.Require<UiElement>().SizeOffset = new Vector2(150, 600);
                reaching = accept.Require<UiImage>();
                break;
            case "turned":
                name.Owner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                reaching = name;
                break;
            case "a new child":
                reaching = entry.AddImage("Tall", new Vector2(100, 600), Color.White);
                break;
            default:
                var loose = l.S.Canvas.AddImage("Loose", new Vector2(100, 600), Color.White);
                // With keepWorld false Loose keeps its zero offset and centres on the entry. Kept
                // at its world place it would stay in the middle of the canvas, inside the
                // viewport from the start.
                loose.Owner.SetParent(entry, keepWorld: false);
                reaching = loose;
                break;
        }
        l.S.Frame();
        drawn = [.. l.S.Engine.Ui.BuildDrawList().Select(d => d.Source)];
        Assert.Contains(reaching, drawn);
        // Entry 20, at 1000-1040, was not changed and must still be passed over.
        Assert.DoesNotContain(entries[20].FindChild("Accept")!.Require<UiImage>(), drawn);

        // The turned label is not an image, so that case is checked for drawing only.
        if (reaching is UiImage img)
        {
            // A point inside the viewport that only the reaching part covers, right of the other entries' buttons.
            var bounds = img.Owner.Require<UiElement>().ScreenBounds();
            var view = l.Content.Owner.Parent!.Require<UiElement>().ScreenBounds();
            // Five below the lower of the two upper edges: 210 from the viewport's top for the
            // moved button, 225 for the 600 high parts. In the button cases entry 4's own button
            // (205-235) lies at that point too, so the later entry has to win the hit.
            var y = MathF.Min(bounds.YMax, view.YMax) - 5;
            Assert.True(y > view.Y && y > bounds.Y);
            var hit = l.S.Engine.Ui.HitTest(new Vector2(bounds.Center.X, y));
            Assert.Same(img.Owner, hit);
        }
    }

    [Fact]
    public void A_child_added_under_a_plain_parent_is_placed_at_once_and_a_sibling_leaving_moves_nobody()
    {
        var s = new UiTestScene();
        var panel = s.Canvas.AddElement("Panel", new Vector2(600, 400));
        var a = panel.Owner.AddElement("A", new Vector2(100, 100), at: new Vector2(-200, 0));
        var template = s.Engine.CreateTemplate("B");
        // Panel has no layout component, so a copy is placed from its own anchors alone: (150, 50)
        // from the panel's centre.
        template.Add<UiElement>().AnchoredPosition = new Vector2(150, 50);
        var b = s.Engine.CopyUnder(template, panel.Owner);
        Assert.Equal(new Vector3(150, 50, 0), b.LocalPosition); // no frame needed

        // In a column the rows after A would close the gap it leaves. Here B's place does not
        // depend on its siblings, so it has to stay.
        s.Engine.Destroy(a.Owner);
        s.Frame();
        Assert.Equal([b], panel.Owner.Children);
        Assert.Equal(new Vector3(150, 50, 0), b.LocalPosition);
    }
}
