/*
 * Draws simple shapes on small canvases and reads single pixels back to check how layers, erasing,
 * shadows, outlines, highlights and clipping combine. A pixel is sampled at its centre, so pixel
 * 20 stands for 20.5 in shape coordinates.
 */
using Jellmire.Common.ProceduralArt.Kit;
using Jellmire.Engine;

namespace Jellmire.Tests.Art;

public class CompositingTests
{
    [Fact]
    public void Layers_erasing_shadows_and_outlines_combine_as_expected()
    {
        var c = new ArtCanvas(40, 40);
        var layer = c.Layer();
        layer.Fill(Sdf.Box(0, 0, 40, 40), new Color(1, 1, 1, 1));
        c.Draw(layer, opacity: 0.5f);
        Assert.Equal(0.5f, c[20, 20].A, 3);

        // Covers the left half only, so x = 5 is emptied and x = 30 keeps its half opacity.
        c.Erase(Sdf.Box(0, 0, 20, 40));
        Assert.Equal(0f, c[5, 20].A, 3);
        Assert.Equal(0.5f, c[30, 20].A, 3);

        var s = new ArtCanvas(40, 40);
        // The offset moves the shadow's centre to (20, 24) and its lower edge to y = 32. Row 33 is
        // then about 1.5 past the edge, inside the blur.
        s.Shadow(Sdf.Circle(20, 20, 8), Color.Black, blur: 8, dx: 0, dy: 4);
        // Soft: solid under the middle, fading out with distance, none far away.
        Assert.True(s[20, 24].A > 0.95f);
        Assert.True(s[20, 33].A is > 0.05f and < 0.95f);
        Assert.Equal(0f, s[20, 3].A, 3);

        var o = new ArtCanvas(40, 40);
        o.Outline(Sdf.Circle(20, 20, 10), Color.Black, 3);
        Assert.Equal(0f, o[20, 20].A, 3);      // inside stays empty
        Assert.Equal(1f, o[20, 8].A, 3);       // 11.5 out from the centre: within the band
        Assert.Equal(0f, o[20, 4].A, 3);       // beyond it
    }

    [Fact]
    public void Highlights_stay_inside_the_shape_they_light()
    {
        var c = new ArtCanvas(40, 40);
        var body = Sdf.Circle(20, 20, 10);
        c.Highlight(body, 12, 12, 10, 6);
        // Includes the outermost 1.5 pixels of the body as well as everything outside it, so a
        // highlight that touched the rim would fail.
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 40; x++)
                if (body.Distance(new(x + 0.5f, y + 0.5f)) > -1.5f) Assert.Equal(0f, c[x, y].A, 3);
        Assert.True(c[15, 15].A > 0.5f);
    }

    [Fact]
    public void Clipping_keeps_only_what_lies_inside()
    {
        var c = new ArtCanvas(20, 20);
        c.Fill(Sdf.Box(0, 0, 20, 20), Color.White);
        c.ClipTo(Sdf.Box(0, 0, 10, 20));
        Assert.Equal(1f, c[4, 4].A, 3);
        Assert.Equal(0f, c[15, 4].A, 3);
    }
}
