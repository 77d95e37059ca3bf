/*
 * Checks how text and sprites are broken into drawable pieces: styled spans, wrapped and aligned
 * runs, a shrunken font and nine-slice quads. Layout is read straight from the draw list without
 * running a frame. Expected positions are measured from the element's centre with y growing
 * upwards.
 */
using System.Numerics;
using Jellmire.Engine.UI;

namespace Jellmire.Engine.Tests.UI;

public class TextTests
{
    [Fact]
    public void Rich_text_reads_the_simple_tags_and_leaves_everything_else_as_text()
    {
        // Nested tags combine into one span, so "10" carries both colour and size. The unknown tag
        // and the lone "<" stay in the text and share the last span; index 2 is the plain " of ".
        var spans = RichText.Parse("Wave <b>3</b> of <color=#FF000080><size=20>10</size></color> <u>x</u> a<b", 32, Color.White, false, false);
        Assert.Equal("Wave ", spans[0].Text);
        Assert.Equal(("3", true), (spans[1].Text, spans[1].Bold));
        Assert.Equal(("10", 20f), (spans[3].Text, spans[3].FontSize));
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), spans[3].Color);
        Assert.Equal(" <u>x</u> a<b", spans[4].Text);
        Assert.Equal("Loading...", RichText.Strip("Loading..."));
    }

    [Fact]
    public void Labels_wrap_inside_their_width_and_align()
    {
        var s = new UiTestScene();
        // The default measurer: 0.55 × size per character, lines 1.2 × size.
        var label = s.Canvas.AddLabel("Tip", "aaaa bbbb cccc", new Vector2(90, 200), fontSize: 20, align: TextAlign.Right);
        label.VAlign = TextVAlign.Top;
        var item = s.Engine.Ui.BuildDrawList().Single();
        Assert.Equal(["aaaa ", "bbbb ", "cccc"], item.Runs.Select(r => r.Text));
        Assert.Equal(100f, item.Runs[0].TopLeft.Y, 3); // top of the rect
        // One line below the top: 100 - 24 = 76. For the right-aligned x, the edge is at 45 and
        // four letters take 44, leaving 1.
        Assert.Equal(76f, item.Runs[1].TopLeft.Y, 3);
        Assert.Equal(45f - 44f, item.Runs[2].TopLeft.X, 3); // right-aligned
        Assert.Equal(45f - 44f, item.Runs[0].TopLeft.X, 3); // its trailing space does not count
    }

    [Fact]
    public void Auto_size_shrinks_the_font_until_the_text_fits()
    {
        var s = new UiTestScene();
        var label = s.Canvas.AddLabel("Name", "Quartzel the Magnificent", new Vector2(200, 40), fontSize: 40);
        // Without wrapping, all 24 characters must fit on one line. At size 40 they need 528
        // units, so the font has to drop to about 15 to fit 200.
        label.Wrap = false;
        label.AutoSize = true;
        var size = label.EffectiveFontSize;
        Assert.True(size < 40 && size >= label.MinFontSize);
        Assert.True(new SimpleTextMeasurer().Width(label.Text, size, false) <= 200);
    }

    [Fact]
    public void Nine_slices_keep_their_borders_and_stretch_the_middle()
    {
        var s = new UiTestScene();
        var sprite = new Sprite("panel", 30, 30, new byte[30 * 30 * 4], border: new SliceBorder(10, 10, 10, 10));
        s.Canvas.AddImage("Panel", new Vector2(300, 100), Color.White, sprite, ImageMode.Sliced);
        var quads = s.Engine.Ui.BuildDrawList().Single().Quads;
        Assert.Equal(9, quads.Count);
        // Local y grows upwards while source rows count from the top, so the bottom-left corner
        // reads from row 20. Corners keep their 10 by 10 size; the middle grows to 300 - 20 by 100
        // - 20.
        Assert.Contains(quads, q => q.Local == new Rect(-150, -50, 10, 10) && q.SourcePixels == new Rect(0, 20, 10, 10)); // bottom-left
        Assert.Contains(quads, q => q.Local == new Rect(-140, -40, 280, 80) && q.SourcePixels == new Rect(10, 10, 10, 10)); // middle
    }
}
