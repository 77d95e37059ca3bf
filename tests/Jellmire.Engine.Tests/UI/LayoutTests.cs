/*
 * Checks the geometry of UI elements: the canvas scale factor, the conversion of screen points to
 * local ones, stretched and resized rects, and the column, grid and scroll layouts. Each test
 * builds its own scene or host, changes it through elements or layout components and reads back
 * corners, sizes or offsets. World corners come as 0 bottom left, 1 top left and 2 top right, with
 * y pointing up, so a higher element has the larger y. Some reads follow a change directly, others
 * only after a frame.
 */
using System.Numerics;
using Jellmire.Engine.UI;

namespace Jellmire.Engine.Tests.UI;

public class LayoutTests
{
    [Fact]
    public void Screen_to_local_on_a_scaled_canvas_is_relative_to_the_pivot_in_canvas_units()
    {
        // 960 x 540 screen on a 1920 x 1080 reference: s = 0.5.
        var s = new UiTestScene(960, 540);
        Assert.Equal(0.5f, s.Canvas.Require<UiCanvas>().ScaleFactor, 4);
        var el = s.Canvas.AddElement("Stick", new Vector2(200, 100), at: new Vector2(-400, -200), anchor: new Vector2(0.5f, 0.5f), pivot: new Vector2(0, 0));

        // The pivot (bottom-left corner) sits at canvas (960 - 400, 540 - 200) = pixels (280, 170).
        Assert.Equal(new Vector3(280, 170, 0), el.Owner.Position);
        Assert.True(el.TryScreenToLocal(new Vector2(280 + 50, 170 + 25), null, out var local));
        // 50 by 25 pixels divided by the scale of 0.5 give 100 by 50 canvas units.
        Assert.Equal(100f, local.X, 3);
        Assert.Equal(50f, local.Y, 3);

        var corners = el.WorldCorners();
        Assert.Equal(new Vector3(280, 170, 0), corners[0]);
        // 200 x 100 units are 100 x 50 pixels, added to the pivot at (280, 170).
        Assert.Equal(new Vector3(380, 220, 0), corners[2]);
    }

    [Fact]
    public void Screen_to_local_follows_turn_and_scale_and_fails_on_a_flattened_element()
    {
        var s = new UiTestScene();
        var el = s.Canvas.AddElement("Knob", new Vector2(100, 100));
        el.Owner.RotationZ = 90;
        el.Owner.LocalScale = new Vector3(2, 2, 1);

        Assert.True(el.TryScreenToLocal(s.Center + new Vector2(0, 40), null, out var local));
        Assert.Equal(20f, local.X, 3); // screen up is local +x after a quarter turn, halved by the scale
        Assert.Equal(0f, local.Y, 3);

        // With x and y scaled to 0 the whole element falls on one point, so no local point can be
        // worked out and the call reports failure.
        el.Owner.LocalScale = new Vector3(0, 0, 1);
        Assert.False(el.TryScreenToLocal(s.Center, null, out _));
    }

    [Fact]
    public void Stretched_rects_follow_the_screen_size_at_once()
    {
        var s = new UiTestScene(1920, 1080);
        var curtain = s.Canvas.AddFill("Curtain");
        Assert.Equal(1920f, curtain.Width, 3);

        s.Engine.Screen.Resize(1080, 1920); // turned to portrait
        var canvas = s.Canvas.Require<UiCanvas>();
        // No frame has run since the resize. The resize also changes the scale factor, so the
        // width in canvas units is the pixel width divided by the new factor.
        Assert.Equal(1080f / canvas.ScaleFactor, curtain.Width, 2);
        Assert.Equal(1080f, curtain.ScreenBounds().Width, 2);
        Assert.Equal(1920f, curtain.ScreenBounds().Height, 2);
    }

    /// <summary>
    /// A match of 0 takes the width ratio and 1 the height ratio: 1920 x 540 gives 1920/1920 = 1 or
    /// 540/1080 = 0.5. Where both ratios agree, match makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    [InlineData(1920, 540, 0f, 1f)]
    [InlineData(1920, 540, 1f, 0.5f)]
    public void The_scale_factor_blends_width_and_height_ratios(int w, int h, float match, float expected)
    {
        var host = new HeadlessHost(w, h);
        var c = host.Engine.AddCanvas("C", 1920, 1080, match).Require<UiCanvas>();
        Assert.Equal(expected, c.ScaleFactor, 4);
    }

    [Fact]
    public void Setting_the_size_keeps_the_height_or_sets_both()
    {
        var s = new UiTestScene();
        var bar = s.Canvas.AddElement("Bar", new Vector2(10, 30), pivot: new Vector2(0, 0.5f));
        bar.SetWidth(150);
        Assert.Equal(new Vector2(150, 30), bar.Size);
        bar.SetSize(10, 70);
        Assert.Equal(new Vector2(10, 70), bar.Size);
        // The pivot lies on the left edge, so that edge has to stay put while the width goes from
        // 10 to 300.
        var x0 = bar.WorldCorners()[0].X;
        bar.SetWidth(300); // grows from its pivot end
        Assert.Equal(x0, bar.WorldCorners()[0].X, 3);
    }

    [Fact]
    public void A_column_places_children_in_child_order_and_moving_one_first_moves_it_on_screen()
    {
        var s = new UiTestScene();
        var list = s.Canvas.AddElement("List", new Vector2(400, 600));
        var col = list.Owner.Add<ColumnLayout>();
        col.Spacing = 10;
        var a = list.Owner.AddElement("A", new Vector2(400, 100));
        var b = list.Owner.AddElement("B", new Vector2(400, 100));
        var c = list.Owner.AddElement("C", new Vector2(400, 100));
        float Top(UiElement e) => e.WorldCorners()[1].Y;

        Assert.True(Top(a) > Top(b) && Top(b) > Top(c));
        Assert.Equal(list.WorldCorners()[1].Y, Top(a), 3); // the first child starts at the top

        c.Owner.MoveToFirst();
        Assert.Equal(list.WorldCorners()[1].Y, Top(c), 3);
        Assert.True(Top(c) > Top(a) && Top(a) > Top(b));

        a.Owner.SetActive(false); // skipped: B moves up under C
        s.Frame();
        // 110 is C's height of 100 plus the spacing of 10.
        Assert.Equal(Top(c) - 110, Top(b), 3);
    }

    [Fact]
    public void Copies_added_under_a_grid_are_placed_at_once_and_removal_closes_the_gap()
    {
        var s = new UiTestScene();
        var shop = s.Canvas.AddElement("Shop", new Vector2(340, 800), anchor: new Vector2(0.5f, 0.5f));
        var grid = shop.Owner.Add<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        grid.CellSpacing = new Vector2(20, 20);
        var template = s.Engine.CreateTemplate("Entry");
        template.Add<UiElement>();

        // ToList runs the copying once; the lazy query would make new copies each time it was
        // enumerated.
        var copies = Enumerable.Range(0, 4).Select(_ => s.Engine.CopyUnder(template, shop.Owner).Require<UiElement>()).ToList();
        // Three columns fit in 340: the fourth wraps to the second row, left.
        var left = shop.WorldCorners()[1].X;
        var top = shop.WorldCorners()[1].Y;
        Assert.Equal(new Vector2(left, top), TopLeft(copies[0]));
        // Cells repeat every 100 + 20 = 120, so the third column starts 240 to the right and the
        // second row 120 down. Three cells and two gaps, 300 + 40, fill the 340 exactly.
        Assert.Equal(new Vector2(left + 240, top), TopLeft(copies[2]));
        Assert.Equal(new Vector2(left, top - 120), TopLeft(copies[3]));
        // The size comes from CellSize; the template is given none.
        Assert.Equal(new Vector2(100, 100), copies[3].Size);

        s.Engine.Destroy(copies[0].Owner);
        s.Frame();
        Assert.Equal(new Vector2(left, top), TopLeft(copies[1]));

        static Vector2 TopLeft(UiElement e) => new(e.WorldCorners()[1].X, e.WorldCorners()[1].Y);
    }

    [Fact]
    public void A_fitting_column_in_a_scroll_area_scrolls_between_its_ends()
    {
        var s = new UiTestScene();
        var view = s.Canvas.AddImage("Friends", new Vector2(400, 300), Color.White);
        var area = view.Owner.Add<ScrollArea>();
        var content = view.Owner.AddElement("Content", new Vector2(400, 0), anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        var col = content.Owner.Add<ColumnLayout>();
        col.FitToContent = true;
        for (var i = 0; i < 10; i++) content.Owner.AddImage($"Row{i}", new Vector2(400, 50), Color.White);
        s.Frame();

        Assert.Equal(500f, content.Height, 3);
        // Ten rows of 50 in a view 300 high leave 500 - 300 = 200 to scroll.
        Assert.Equal(200f, area.MaxOffset, 3);
        var row0 = s.Engine.FindObject("Row0")!;
        Assert.True(s.Driver.IsOnScreen(row0));

        s.Driver.Drag(s.Center, s.Center + new Vector2(0, 1000)); // far past the end
        s.Frame();
        // The drag of 1000 is clamped to the maximum of 200. With the centre at y 540 the view's
        // top edge is at 690, and Row0 now spans 840 to 890, so the point at 860 lies on it but
        // outside the view.
        Assert.Equal(200f, area.Offset, 3);
        // The first rows are now above the viewport: clicks there do not reach them.
        Assert.Null(s.Driver.ObjectAt(new Vector2(s.Center.X, 860)));
        Assert.False(s.Driver.IsVisible(row0) && s.Driver.ObjectAt(s.Driver.CenterOf(row0)) == row0);

        s.Driver.Scroll(s.Center, 1);
        s.Frame();
        // One scroll step goes back 60 towards the start: 200 - 60 = 140.
        Assert.Equal(140f, area.Offset, 3);
    }
}
