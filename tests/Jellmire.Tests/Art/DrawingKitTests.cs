/*
 * Checks the drawing kit from the bottom up: the signed distances of shapes, how shapes combine,
 * how a canvas turns distances into coverage and bytes, and how paints choose a colour. A distance
 * is negative inside a shape, 0 on its edge and positive outside, in canvas units. The expected
 * values can be worked out by hand, apart from the baked shape, which is compared with its source
 * at random points.
 */
using System.Numerics;
using Jellmire.Common.ProceduralArt.Kit;
using Jellmire.Engine;

namespace Jellmire.Tests.Art;

public class DrawingKitTests
{
    /// <summary>
    /// Some rows worked out: the box point (23, 14) is 3 past the right side and 4 past the bottom,
    /// so 5 from the corner. The triangle point (10, 10) is 10 / √2 from the slanted side. The arc
    /// point (-10, 0) is nearest to the arc's end at (0, 10), 14.142 away, less half the thickness.
    /// </summary>
    [Theory]
    // circle at (10, 10) radius 5
    [InlineData("circle", 10, 10, -5)]
    [InlineData("circle", 18, 10, 3)]
    [InlineData("circle", 10, 4, 1)]
    // box from (0, 0) size 20 x 10, square corners
    [InlineData("box", 10, 5, -5)]
    [InlineData("box", 25, 5, 5)]
    [InlineData("box", 23, 14, 5)]
    // capsule from (0, 0) to (10, 0), radius 2
    [InlineData("capsule", 5, 0, -2)]
    [InlineData("capsule", 5, 5, 3)]
    [InlineData("capsule", 13, 4, 3)]
    // ellipse at (0, 0), radii 10 and 5: exact on the axes
    [InlineData("ellipse", 12, 0, 2)]
    [InlineData("ellipse", 0, -5, 0)]
    // triangle (0, 0) (10, 0) (0, 10)
    [InlineData("triangle", 1, 1, -1)]
    [InlineData("triangle", 5, -3, 3)]
    [InlineData("triangle", 10, 10, 7.0710678)]
    // arc of radius 10 round (0, 0), from 0 to 90 degrees (down and right), 2 thick
    [InlineData("arc", 0, 10, -1)]
    [InlineData("arc", -10, 0, 13.142135)]
    public void Shapes_give_their_signed_distance(string kind, float x, float y, double expected)
    {
        // The last arm takes every other name, so a new kind needs its own arm or it will be
        // measured as an arc.
        SdfShape s = kind switch
        {
            "circle" => Sdf.Circle(10, 10, 5),
            "box" => Sdf.Box(0, 0, 20, 10),
            "capsule" => Sdf.Capsule(0, 0, 10, 0, 2),
            "ellipse" => Sdf.Ellipse(0, 0, 10, 5),
            "triangle" => Sdf.Polygon(0, 0, 10, 0, 0, 10),
            _ => Sdf.Arc(0, 0, 10, 0, 90, 2),
        };
        Assert.Equal(expected, s.Distance(new Vector2(x, y)), 3);
    }

    [Fact]
    public void Combining_grows_and_moves_shapes()
    {
        var a = Sdf.Circle(0, 0, 5);
        var b = Sdf.Circle(8, 0, 5);
        var p = new Vector2(4, 0);
        // The point is 1 inside both circles. A union takes the smaller distance, -1, an
        // intersection the larger, also -1, and a difference the larger of a and b negated, which
        // is 1.
        Assert.Equal(-1, (a | b).Distance(p), 3);
        Assert.Equal(1, (a - b).Distance(p), 3);
        Assert.Equal(-1, (a & b).Distance(p), 3);
        Assert.True(a.SmoothUnion(b, 6).Distance(p) < (a | b).Distance(p), "a smooth union fills the gap between its parts");
        Assert.Equal(-3, a.Grow(2).Distance(new Vector2(4, 0)), 3);
        Assert.Equal(-5, a.Move(3, 4).Distance(new Vector2(3, 4)), 3);
        // The ring is centred on the old edge with half its thickness on each side, so a circle of
        // radius 5 gets a ring from 4 to 6.
        Assert.Equal(0, a.Ring(2).Distance(new Vector2(6, 0)), 3);
        Assert.Equal(-10, a.Scale(2, 0, 0).Distance(Vector2.Zero), 3);
    }

    [Fact]
    public void Edges_get_one_pixel_of_anti_aliasing()
    {
        var c = new ArtCanvas(20, 20);
        // The right edge falls at 5 + 10.5 = 15.5, the middle of pixel 15.
        c.Fill(Sdf.Box(5, 5, 10.5f, 10), Palette.White);
        Assert.Equal(1f, c[10, 10].A, 3);          // inside
        Assert.Equal(0f, c[2, 10].A, 3);           // outside
        Assert.Equal(0.5f, c[15, 10].A, 2);        // the edge cuts this pixel in half
    }

    [Fact]
    public void Over_is_premultiplied_and_the_bytes_come_out_straight()
    {
        var c = new ArtCanvas(1, 1);
        // The box reaches well past the single pixel, so coverage is full and no edge smoothing
        // enters the sums.
        c.Fill(Sdf.Box(-1, -1, 3, 3), new Color(0, 0, 1, 1));
        c.Fill(Sdf.Box(-1, -1, 3, 3), new Color(1, 0, 0, 0.5f));
        // Half red over solid blue: red 1 * 0.5, blue 1 * (1 - 0.5), alpha 0.5 + 1 * 0.5 = 1. The
        // canvas holds colour already multiplied by alpha.
        Assert.Equal(new Rgba(0.5f, 0, 0.5f, 1), c[0, 0]);

        var glass = new ArtCanvas(1, 1);
        glass.Fill(Sdf.Box(-1, -1, 3, 3), new Color(1, 0.5f, 0, 0.5f));
        glass.Fill(Sdf.Box(-1, -1, 3, 3), new Color(1, 0.5f, 0, 0.5f));
        // Two half layers of the same colour: alpha 0.75, colour unchanged once un-premultiplied.
        Assert.Equal(new byte[] { 255, 128, 0, 191 }, glass.ToBytes());
    }

    [Fact]
    public void Scaled_canvases_draw_the_same_picture_at_more_pixels()
    {
        var small = new ArtCanvas(16, 16);
        // Shapes keep their 16 x 16 coordinates while the indexer counts real pixels, so pixel 24
        // lies at 12.25 units, inside the circle, and pixel 30 at 15.25, outside it.
        var big = new ArtCanvas(32, 32, 2f);
        foreach (var c in new[] { small, big }) c.Fill(Sdf.Circle(8, 8, 5), Palette.White);
        Assert.Equal(small[8, 8].A, big[16, 16].A, 3);
        Assert.Equal(0f, big[30, 16].A, 3);
        Assert.Equal(1f, big[24, 16].A, 3);
    }

    [Fact]
    public void A_baked_shape_matches_the_shape_it_was_made_from()
    {
        var c = new ArtCanvas(64, 64);
        var blob = Sdf.Blob(8, (20, 30, 12), (40, 28, 14), (32, 44, 9));
        var baked = c.Bake(blob);
        // A fixed seed gives the same points on each run, so a failure can be repeated.
        var rng = new Random(3);
        for (int i = 0; i < 500; i++)
        {
            var p = new Vector2((float)rng.NextDouble() * 64, (float)rng.NextDouble() * 64);
            float d = blob.Distance(p), error = MathF.Abs(d - baked.Distance(p));
            // Close to the edge, where anti-aliasing reads it, it must be within a tenth of a pixel.
            if (MathF.Abs(d) < 2) Assert.True(error < 0.1f, $"error {error} at {p}");
            else if (MathF.Abs(d) < 6) Assert.True(error < 0.25f, $"error {error} at {p}");
        }
        // Far outside its grid it still answers, from the shape itself.
        Assert.Equal(blob.Distance(new Vector2(500, 500)), baked.Distance(new Vector2(500, 500)), 3);
    }

    [Fact]
    public void Gradients_run_between_their_stops()
    {
        var p = Paint.Vertical(0, 10, Color.Black, Color.White);
        // Outside the stops the end colours hold. Between them only y matters here: 5 of 10 is
        // halfway, whatever x is.
        Assert.Equal(0f, p.At(new Vector2(0, -5)).R, 3);
        Assert.Equal(1f, p.At(new Vector2(0, 15)).R, 3);
        Assert.Equal(0.5f, p.At(new Vector2(3, 5)).R, 2);
        var radial = Paint.Radial(0, 0, 10, (0, Color.White), (1, Color.Black));
        Assert.True(radial.At(new Vector2(2, 0)).R > radial.At(new Vector2(8, 0)).R);
    }

    [Fact]
    public void Transparent_pixels_take_the_colour_of_painted_neighbours()
    {
        // So a tinted, filtered edge fades out in its own colour rather than through black.
        var c = new ArtCanvas(8, 1);
        // Covers pixels 0 and 1 of the row. Pixel 2, at bytes 8 to 11, is the first clear one and
        // takes 0.2, 0.6 and 1 times 255.
        c.Fill(Sdf.Box(-1, -1, 3, 3), new Color(0.2f, 0.6f, 1f, 1f));
        var bytes = c.ToBytes();
        Assert.Equal(new byte[] { 51, 153, 255, 0 }, bytes[8..12]);   // just past the edge: colour, no alpha
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, bytes[20..24]);       // far away: untouched
    }

    [Fact]
    public void Tiled_noise_repeats_across_its_width()
    {
        var p = Paint.Noisy(Color.White, Color.Black, 10, 1, 4, tileWidth: 64);
        // The two points are exactly one tile width apart, 65 - 1 = 64, and are compared on ten
        // rows.
        for (float y = 0; y < 64; y += 7)
            Assert.Equal(p.At(new Vector2(1, y)).R, p.At(new Vector2(65, y)).R, 4);
    }
}
