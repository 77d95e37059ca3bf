/*
 * Checks the painted sprite set against its catalog and against what drawing code needs from it:
 * sizes, pivots, borders, clear corners, tintable greys, seamless tiles and repeatable painting.
 * The PaintedSet fixture is made once and shared by the tests of the class, so they must only read
 * its pixels. Theories fed by Names run once per sprite name, so a new name in ArtNames.All is
 * covered without a new test. Tests that need a second painting or a changed entry call
 * GameArt.Make themselves.
 */
using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Tests.Art;

public class ArtSetTests(PaintedSet set) : IClassFixture<PaintedSet>
{
    public static TheoryData<string> Names => [.. ArtNames.All];

    private static ArtEntry Entry(string name) => GameArt.Catalog.Single(e => e.Name == name);

    /// <summary>
    /// Pixels are RGBA, four bytes each, row by row from the top, with alpha last. In a sprite 4
    /// wide, pixel (1, 2) has its alpha at (2 * 4 + 1) * 4 + 3 = 39.
    /// </summary>
    private static byte Alpha(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];

    [Fact]
    public void The_catalog_and_the_names_class_list_the_same_sprites_once_each()
    {
        // Needed besides the comparisons below, which would still pass if both lists held the same
        // name twice.
        Assert.Equal(ArtNames.All.Count, ArtNames.All.Distinct().Count());
        // Sorting both sides leaves the order of the lists free. Ordinal comparison keeps the sort
        // the same under any culture.
        Assert.Equal(ArtNames.All.OrderBy(n => n, StringComparer.Ordinal), GameArt.Catalog.Select(e => e.Name).OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal(ArtNames.All.OrderBy(n => n, StringComparer.Ordinal), set.Library.Names.OrderBy(n => n, StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sprite_loads_at_its_size_with_something_drawn_and_clear_corners(string name)
    {
        var s = set[name];
        var e = Entry(name);
        Assert.Equal(name, s.Name);
        Assert.Equal((e.Width, e.Height), (s.Width, s.Height));
        Assert.Equal(e.PixelsPerUnit, s.PixelsPerUnit);
        Assert.Equal(e.Pivot, s.Pivot);
        Assert.Equal(e.Border, s.Border);

        int seen = 0;
        // Starts at the first alpha byte and steps a pixel at a time. Pixels under 64, about a
        // quarter opaque, do not count, so a faint haze alone is still blank.
        for (int i = 3; i < s.Pixels.Length; i += 4) if (s.Pixels[i] >= 64) seen++;
        Assert.True(seen > 0, $"{name} is blank");

        int[] corners = [Alpha(s, 0, 0), Alpha(s, s.Width - 1, 0), Alpha(s, 0, s.Height - 1), Alpha(s, s.Width - 1, s.Height - 1)];
        // An entry that fills its frame must be opaque in all four corners, and other sprites must
        // be clear there. Those in ReachesAnEdge are not checked, so a new sprite that touches a
        // corner has to be added to that set.
        if (e.FillsFrame) Assert.All(corners, a => Assert.Equal(255, a));
        else if (!ReachesAnEdge.Contains(name)) Assert.All(corners, a => Assert.Equal(0, a));
    }

    // Tiles, layers and the tab run to the sprite's edges on purpose, yet are not full rectangles.
    private static readonly HashSet<string> ReachesAnEdge = [ArtNames.GroundTile, ArtNames.HillsLayer, ArtNames.Curtain, ArtNames.UiTab];

    [Theory]
    [MemberData(nameof(Names))]
    public void Nine_slice_borders_lie_inside_the_sprite(string name)
    {
        var s = set[name];
        var b = s.Border;
        Assert.True(b.Left >= 0 && b.Right >= 0 && b.Top >= 0 && b.Bottom >= 0);
        // Strictly less, so at least one column is left to stretch: borders of 5 and 5 in a sprite
        // 10 wide would fail.
        Assert.True(b.Left + b.Right < s.Width, $"{name}: left + right border must leave a middle");
        Assert.True(b.Top + b.Bottom < s.Height, $"{name}: top + bottom border must leave a middle");
    }

    [Theory]
    [InlineData(ArtNames.PibboOverHead, "pibboOverHead", 256, 256)]
    [InlineData(ArtNames.MagmaOverHead, "MagmaOverHead", 256, 256)]
    [InlineData(ArtNames.BubbleOverHead, "BubbleOverHead", 256, 256)]
    [InlineData(ArtNames.QuartzelOverHead, "QuartzelOverHead", 256, 256)]
    [InlineData(ArtNames.PibboPortrait, "PibboPortrait", 256, 256)]
    [InlineData(ArtNames.White, "White", 4, 4)]
    [InlineData(ArtNames.Curtain, "Curtain", 640, 300)]
    public void Names_the_game_code_relies_on_exist_at_their_size(string constant, string resourceName, int w, int h)
    {
        // Pins the text of the constant, letter case included: pibboOverHead starts with a small
        // letter while its siblings do not.
        Assert.Equal(resourceName, constant);
        var s = set.Library.Load(resourceName);
        Assert.NotNull(s);
        Assert.Equal((w, h), (s.Width, s.Height));
    }

    [Fact]
    public void World_characters_stand_on_their_feet_at_128_pixels_per_unit()
    {
        foreach (var slime in ArtNames.Slimes)
            foreach (var name in new[] { slime.Idle, slime.Jump, slime.Wink, slime.Death }.Concat(slime.IdleFrames))
            {
                var s = set[name];
                Assert.Equal(128f, s.PixelsPerUnit);
                // Halfway across and at the bottom, so a character placed at a ground position
                // stands on it.
                Assert.Equal(new Vector2(0.5f, 0f), s.Pivot);
                Assert.Equal(new Vector2(1f, 1f), s.WorldSize);
                // Something stands on the bottom rows (within the outline's reach of the edge).
                bool touches = Enumerable.Range(0, s.Width).Any(x => Alpha(s, x, s.Height - 6) == 255);
                Assert.True(touches, $"{name} floats above its pivot");
            }
    }

    [Fact]
    public void The_white_sprite_is_plain_opaque_white()
    {
        // Goes through bytes rather than pixels, so alpha is held to 255 along with the colours.
        Assert.All(set[ArtNames.White].Pixels, b => Assert.Equal(255, b));
    }

    [Theory]
    [InlineData(ArtNames.UiPanel)]
    [InlineData(ArtNames.UiPanelShadow)]
    [InlineData(ArtNames.UiButton)]
    [InlineData(ArtNames.UiButtonPressed)]
    [InlineData(ArtNames.UiPill)]
    [InlineData(ArtNames.UiTab)]
    [InlineData(ArtNames.UiInput)]
    [InlineData(ArtNames.UiSliderTrack)]
    [InlineData(ArtNames.UiSliderFill)]
    [InlineData(ArtNames.UiSliderHandle)]
    [InlineData(ArtNames.UiRoundButton)]
    [InlineData(ArtNames.UiCheckBox)]
    [InlineData(ArtNames.UiProgressFrame)]
    [InlineData(ArtNames.UiProgressFill)]
    [InlineData(ArtNames.AimDot)]
    public void Tintable_pieces_are_light_and_nearly_grey(string name)
    {
        var s = set[name];
        double light = 0, weight = 0;
        for (int i = 0; i < s.Pixels.Length; i += 4)
        {
            int a = s.Pixels[i + 3];
            // Soft edges and shadows are left out, and only nearly opaque pixels are judged.
            if (a < 250) continue;
            int r = s.Pixels[i], g = s.Pixels[i + 1], b = s.Pixels[i + 2];
            // The gap between the strongest and weakest channel measures how coloured a pixel is:
            // (250, 240, 215) gives 35 and passes, (255, 240, 210) gives 45 and fails.
            Assert.True(Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 40, $"{name} has a coloured pixel ({r},{g},{b})");
            light += (r + g + b) / 3.0;
            weight++;
        }
        // The mean brightness of the judged pixels, out of 255. If none was opaque enough this is
        // 0 / 0, which is NaN, and the comparison is false, so such a sprite fails as well.
        Assert.True(light / weight > 200, $"{name} is too dark to tint well");
    }

    [Theory]
    [InlineData(ArtNames.GroundTile, false)]
    [InlineData(ArtNames.DirtTile, true)]
    [InlineData(ArtNames.HillsLayer, false)]
    public void Tiles_meet_their_neighbours_without_a_seam(string name, bool alsoVertically)
    {
        var s = set[name];
        // Across the seam (last column to first) the picture should change no more than it does
        // between two neighbouring columns inside the tile.
        double Step(Func<int, (int x0, int y0, int x1, int y1)> pair, int count)
        {
            double sum = 0;
            for (int i = 0; i < count; i++)
            {
                var (x0, y0, x1, y1) = pair(i);
                int a = (y0 * s.Width + x0) * 4, b = (y1 * s.Width + x1) * 4;
                for (int k = 0; k < 4; k++) sum += Math.Abs(s.Pixels[a + k] - s.Pixels[b + k]);
            }
            return sum / count;
        }
        double seam = Step(y => (s.Width - 1, y, 0, y), s.Height);
        double inside = Step(y => (s.Width / 2 - 1, y, s.Width / 2, y), s.Height);
        // The allowance grows with the tile's own detail: an inside step of 10 permits a seam of
        // 24. The added 4 is about one level per channel, so that a flat tile with an inside step
        // of 0 does not fail over rounding.
        Assert.True(seam <= inside * 2 + 4, $"{name}: seam step {seam:0.0} vs inside {inside:0.0}");
        if (alsoVertically)
        {
            double vseam = Step(x => (x, s.Height - 1, x, 0), s.Width);
            double vinside = Step(x => (x, s.Height / 2 - 1, x, s.Height / 2), s.Width);
            Assert.True(vseam <= vinside * 2 + 4, $"{name}: vertical seam step {vseam:0.0} vs inside {vinside:0.0}");
        }
    }

    [Fact]
    public void Painting_the_set_again_gives_the_same_bytes()
    {
        // Compares with the fixture's earlier painting, so a painter must not draw on the clock or
        // on an unseeded random source.
        foreach (var e in GameArt.Catalog)
            Assert.True(GameArt.Make(e).Pixels.AsSpan().SequenceEqual(set[e.Name].Pixels), $"{e.Name} changed between two paintings");
    }

    [Fact]
    public void Each_slime_looks_different_from_the_others()
    {
        var idles = ArtNames.Slimes.Select(s => set[s.Idle]).ToArray();
        // Starting j after i compares each pair once and never a picture with itself.
        for (int i = 0; i < idles.Length; i++)
            for (int j = i + 1; j < idles.Length; j++)
                Assert.False(idles[i].Pixels.AsSpan().SequenceEqual(idles[j].Pixels), $"{idles[i].Name} and {idles[j].Name} are the same picture");
        foreach (var slime in ArtNames.Slimes)
        {
            // Idle is in the same list as IdleFrames, so none of the idle frames may be a copy of
            // the idle picture.
            var frames = new[] { slime.Idle, slime.Jump, slime.Wink, slime.Death }.Concat(slime.IdleFrames).Select(n => set[n].Pixels).ToArray();
            for (int i = 0; i < frames.Length; i++)
                for (int j = i + 1; j < frames.Length; j++)
                    Assert.False(frames[i].AsSpan().SequenceEqual(frames[j]), $"two frames of {slime.SlimeName} are the same");
        }
    }

    [Theory]
    [InlineData("Pibbo", ArtNames.PibboOverHead)]
    [InlineData("pibbo", ArtNames.PibboOverHead)]
    [InlineData("Magma", ArtNames.MagmaOverHead)]
    [InlineData("Bubble", ArtNames.BubbleOverHead)]
    [InlineData("Quartzel", ArtNames.QuartzelOverHead)]
    [InlineData("Quarzel", ArtNames.QuartzelOverHead)]
    [InlineData("Nobody", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Slimes_are_found_by_either_spelling(string? slimeName, string? overHead)
    {
        // An unknown, empty or null name finds no slime, and the ?. then gives the null that those
        // rows expect. Letter case is ignored, as the pibbo row shows.
        Assert.Equal(overHead, ArtNames.FindSlime(slimeName)?.OverHead);
    }

    [Fact]
    public void A_sprite_painted_at_the_wrong_size_is_refused()
    {
        // The copy made by with leaves the catalog's entry alone. Its painter still draws at the
        // usual size, which no longer agrees with the declared width.
        var entry = Entry(ArtNames.Cherry) with { Width = 97 };
        var ex = Assert.Throws<InvalidOperationException>(() => GameArt.Make(entry));
        Assert.Contains("Cherry", ex.Message);
    }
}
