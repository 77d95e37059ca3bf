namespace Jellmire.Desktop.Tests;

/// <summary>
/// The draw order handed to the GL: fewer batches, and every pair of draws that can share a pixel
/// still in the order it was queued (with blending, that order is what the pixel shows).
/// </summary>
public class DrawBatcherTests
{
    private static PixelBox Box(int x, int y, int w = 10, int h = 10) => new(x, y, x + w, y + h);

    // A draw as texture, state, x, y, width, height; no size reaches everywhere.
    public static TheoryData<string, int[][], int[], int> Cases => new()
    {
        // Two buttons, each with its label: the buttons go together, then the labels.
        { "apart", [[1, 0, 0, 0, 10, 10], [2, 0, 2, 2, 4, 4], [1, 0, 50, 0, 10, 10], [2, 0, 52, 2, 4, 4]], [0, 2, 1, 3], 2 },
        // The second button covers the first one's label: nothing moves.
        { "covering", [[1, 0, 0, 0, 10, 10], [2, 0, 2, 2, 4, 4], [1, 0, 4, 4, 10, 10]], [0, 1, 2], 3 },
        // Boxes that only touch share no pixel.
        { "touching", [[1, 0, 0, 0, 10, 10], [2, 0, 10, 0, 10, 10], [1, 0, 20, 0, 10, 10]], [0, 2, 1], 2 },
        // Another scissor box or shader is another batch even with the same texture.
        { "states", [[1, 0, 0, 0, 10, 10], [1, 1, 20, 0, 10, 10], [1, 0, 40, 0, 10, 10], [1, 1, 60, 0, 10, 10]], [0, 2, 1, 3], 2 },
        // A draw joins the latest batch it can reach, not an earlier one.
        { "latest", [[1, 0, 0, 0, 10, 10], [2, 0, 0, 0, 10, 10], [1, 0, 0, 0, 10, 10], [3, 0, 40, 0, 10, 10], [1, 0, 80, 0, 10, 10]], [0, 1, 2, 4, 3], 4 },
        // A draw that could reach anywhere stays where it was queued.
        { "everywhere", [[1, 0, 0, 0, 10, 10], [2, 0], [1, 0, 80, 0, 10, 10]], [0, 1, 2], 3 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Draws_of_a_texture_and_state_go_together_unless_a_draw_between_shares_pixels(string name, int[][] draws, int[] order, int batches)
    {
        var b = new DrawBatcher();
        foreach (var d in draws) b.Add((uint)d[0], d[1], d.Length > 2 ? Box(d[2], d[3], d[4], d[5]) : PixelBox.Everywhere);
        Assert.True(order.SequenceEqual(b.Order()), $"{name}: {string.Join(",", b.Order())}");
        Assert.Equal(batches, b.Batches);
    }

    [Fact]
    public void Random_screens_keep_every_overlapping_pair_in_order_and_every_draw_once()
    {
        var random = new Random(21);
        for (var screen = 0; screen < 300; screen++)
        {
            var draws = new (uint Texture, int State, PixelBox Reach)[random.Next(1, 120)];
            for (var i = 0; i < draws.Length; i++)
                draws[i] = ((uint)random.Next(1, 6), random.Next(0, 2), Box(random.Next(0, 200), random.Next(0, 120), random.Next(1, 60), random.Next(1, 40)));
            var b = new DrawBatcher();
            foreach (var d in draws) b.Add(d.Texture, d.State, d.Reach);
            var order = b.Order();

            Assert.Equal(Enumerable.Range(0, draws.Length), order.Order());
            var at = new int[draws.Length];
            for (var i = 0; i < order.Count; i++) at[order[i]] = i;
            for (var i = 0; i < draws.Length; i++)
                for (var j = i + 1; j < draws.Length; j++)
                    if (draws[i].Reach.Overlaps(draws[j].Reach))
                        Assert.True(at[i] < at[j], $"screen {screen}: draws {i} and {j} share pixels but swapped");
            // Every change of texture or state in the handed-over order starts a batch.
            var changes = 1 + order.Zip(order.Skip(1)).Count(p => (draws[p.First].Texture, draws[p.First].State) != (draws[p.Second].Texture, draws[p.Second].State));
            Assert.True(changes <= b.Batches, $"screen {screen}: {changes} changes in {b.Batches} batches");
        }
    }

    [Fact]
    public void A_cleared_batcher_starts_numbering_again()
    {
        var b = new DrawBatcher();
        b.Add(1, 0, Box(0, 0));
        b.Add(2, 0, Box(0, 0));
        b.Clear();
        Assert.Equal(0, b.Add(2, 0, Box(0, 0)));
        Assert.Equal([0], b.Order());
    }

    // Corners as min x, min y, max x, max y; the pixels reached as x0, y0, x1, y1 (none: everywhere).
    public static TheoryData<string, float[], int[]> Reaches => new()
    {
        // A pixel is drawn when its centre is inside: the box takes the pixels whose centres the corners span.
        { "whole pixels", [10, 20, 30, 40], [10, 20, 30, 40] },
        { "fractions", [10.25f, 20.75f, 29.5f, 39.01f], [10, 21, 30, 39] },
        // A centre just past an edge may still be drawn after the GL's rounding.
        { "near centres", [10.55f, 20.45f, 30.45f, 40.55f], [10, 20, 31, 41] },
        // Slid out up to the window's left edge: wholly left of its first column.
        { "up to the window's left edge", [-1280, 0, 0, 720], [-1280, 0, 0, 720] },
        { "a line", [5, 5, 5, 30], [5, 5, 5, 30] },
        { "not a number", [float.NaN, 0, 10, 10], [] },
        { "far away", [-1e30f, 0, 1e30f, 10], [-(1 << 24), 0, (1 << 24) + 1, 10] },
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void A_shape_reaches_the_pixels_around_its_corners(string name, float[] corners, int[] pixels)
    {
        var want = pixels.Length == 0 ? PixelBox.Everywhere : new PixelBox(pixels[0], pixels[1], pixels[2], pixels[3]);
        Assert.True(want == PixelBox.Around(corners[0], corners[1], corners[2], corners[3]), name);
    }
}
