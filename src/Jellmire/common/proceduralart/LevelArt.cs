/*
 * Builds the level's pictures in code, from distance shapes filled in layers. Each public method
 * makes its own ArtCanvas, paints it back to front and returns it; a later fill covers an earlier
 * one, so the order of the lines is part of the picture. Pebbles and Cloud instead paint onto the
 * canvas they are handed. No state is kept between calls, and scattered details come from fixed
 * seeds. An outline is usually the shape grown by a few units in a deep colour, with the shape
 * itself filled on top. Y runs downwards, so a negative Move goes up.
 */
using Jellmire.Engine;

namespace Jellmire.Common.ProceduralArt;

/// <summary>Level pieces: ground, platforms, obstacles, traps, pickups, shots and backdrops.</summary>
public static class LevelArt
{
    // ------------------------------------------------------------------ ground

    private static Paint DirtPaint(float top, float bottom, int seed, float tile) =>
        Paint.Noisy(Paint.Vertical(top, bottom, Palette.Dirt, Palette.DirtShade), Palette.DirtShade.Darker(0.15f), 14, 0.7f, seed, tileWidth: tile);

    // Pebbles scattered over a tile; each is drawn again one tile over, so they wrap across edges.
    private static void Pebbles(ArtCanvas c, int seed, float minY, float maxY, int count, bool wrapY)
    {
        // The stream is read in a fixed order per pebble: x, y, radius, tilt. Adding or reordering
        // a draw changes that pebble and the ones after it.
        var rng = new Noise.Stream(seed);
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(0, 128), y = rng.Range(minY, maxY);
            float r = rng.Range(3.5f, 7f), tilt = rng.Range(-30, 30);
            // With wrapY a pebble is drawn nine times, otherwise three. At x = 125 and r = 6 an
            // untilted pebble reaches 133.1, past the right edge, and its copy at x = -3 paints
            // the missing part, up to 5.1, on the left. One tile of offset is enough, because the
            // widest pebble is under 11 units from centre to rim.
            foreach (float ox in new[] { -128f, 0f, 128f })
                foreach (float oy in wrapY ? new[] { -128f, 0f, 128f } : [0f])
                {
                    var p = Sdf.Ellipse(x + ox, y + oy, r * 1.35f, r).Rotate(tilt, x + ox, y + oy);
                    c.Fill(p.Grow(1.5f), Palette.DirtDeep.WithAlpha(0.45f));
                    c.Fill(p, Paint.Vertical(y + oy - r, y + oy + r, Palette.DirtLight.Lighter(0.2f), Palette.DirtLight.Darker(0.1f)));
                }
        }
    }

    /// <summary>A ground tile with a grass top; the left and right edges meet seamlessly.</summary>
    public static ArtCanvas GroundTile()
    {
        var c = new ArtCanvas(128, 128);
        // The box runs 2 units past the left, right and bottom edges, so its own soft border falls
        // outside the canvas and shows no line where tiles meet.
        c.Fill(Sdf.Box(-2, 28, 132, 102), DirtPaint(28, 128, 5, 128));
        // Height does not wrap here. Centres stay between 62 and 118, low enough to clear the
        // grass and high enough to keep a whole pebble above the bottom edge.
        Pebbles(c, 11, 62, 118, 5, wrapY: false);

        // Grass cap with round lobes hanging over the earth; lobes every 32 px so the tile wraps.
        float Top(float x) => 18 - 2.2f * MathF.Sin(x / 128f * MathF.Tau * 2);
        // Tufts first, so the grass's own edge covers their roots.
        foreach (float x in new[] { 22f, 78f, 108f })
        {
            // Top makes two whole waves over 128 units, so it gives 18 at both edges. The roots
            // sit 3 below that line: at x = 22 the surface is about 16.2 and t about 19.2, which
            // lets the later grass fill hide them.
            float t = Top(x) + 3;
            var tuft = Sdf.RoundPolygon(0.8f, x - 10, t, x - 10, t - 13, x - 3, t)
                     | Sdf.RoundPolygon(0.8f, x - 4, t, x + 1, t - 19, x + 4, t)
                     | Sdf.RoundPolygon(0.8f, x + 2, t, x + 11, t - 12, x + 8, t);
            c.Fill(tuft.Grow(2.5f), Palette.GrassDeep);
            c.Fill(tuft, Paint.Vertical(t - 19, t - 4, Palette.GrassLight.Lighter(0.25f), Palette.GrassLight));
        }
        SdfShape grass = Sdf.Below(Top, -4, 132, 42);
        // Lobe centres run from -16 to 144. The two outside the tile repeat the ones at 112 and
        // 16, so the smooth blend near each edge has the same neighbours as on the opposite side.
        for (int i = -1; i <= 4; i++)
            grass = grass.SmoothUnion(Sdf.Circle(i * 32 + 16, 42, 11), 6);
        // Bake only after the last lobe has joined, since the outline, body and shading below all
        // work from this result.
        grass = c.Bake(grass);
        c.Fill(grass.Grow(LineWeights.Outline), Palette.GrassDeep);
        c.Fill(grass, Paint.Vertical(12, 54, (0, Palette.GrassLight), (0.35f, Palette.Grass), (1, Palette.GrassShade)));
        // Taking away a copy moved up by 5 leaves a strip along the underside: a lobe ends at 53,
        // its copy at 48, so 48 to 53 is shaded.
        c.Fill(grass.Subtract(grass.Move(0, -5)) & grass, Palette.GrassShade.Darker(0.1f).WithAlpha(0.6f), soft: 3);
        c.Fill(Sdf.Below(x => Top(x) + 4.5f, -4, 132, 15 + 2.2f * 2) & grass, Palette.GrassLight.Lighter(0.35f).WithAlpha(0.7f));
        return c;
    }

    /// <summary>Plain earth that tiles in both directions.</summary>
    public static ArtCanvas DirtTile()
    {
        var c = new ArtCanvas(128, 128);
        c.Fill(Sdf.Box(-2, -2, 132, 132), Paint.Noisy(Palette.Dirt, Palette.DirtShade, 14, 0.75f, 5, tileWidth: 128));
        // Pebble centres cover the full height here and wrapY is on, so stones cut by the top or
        // bottom edge continue on the other side, as they do left and right.
        Pebbles(c, 23, 0, 128, 6, wrapY: true);
        return c;
    }

    /// <summary>A floating grassy island, 2 units wide; its middle stretches (nine-slice), the rounded ends keep.</summary>
    public static ArtCanvas FloatingPlatform()
    {
        var c = new ArtCanvas(256, 96);
        // The middle is the same in every column, so stretching it leaves no seam.
        var earth = Sdf.RoundBox(8, 26, 240, 54, 4, 4, 40, 40);
        earth = c.Bake(earth);
        var grass = c.Bake(Sdf.RoundBox(4, 14, 248, 26, 13));
        // Earth and grass are joined before growing, which gives one outline round the whole
        // island and no dark line between them yet.
        c.Fill((earth | grass).Grow(LineWeights.Outline), Palette.DirtDeep);
        c.Fill(earth, Paint.Vertical(26, 86, Palette.Dirt, Palette.DirtShade.Darker(0.1f)));
        c.Fill(earth.Subtract(earth.Move(0, -6)) & earth, Palette.DirtDeep.WithAlpha(0.35f), soft: 5);
        // The stones keep to the ends. The inner ones stop at about x = 52.6 and start again at
        // about 203.4, so slice margins must be at least 53 or a stone will stretch.
        foreach (var (x, y, r) in new[] { (34f, 54f, 5f), (220f, 52f, 4.5f), (48f, 68f, 3.5f), (208f, 66f, 3.5f) })
            c.Fill(Sdf.Ellipse(x, y, r * 1.3f, r), Palette.DirtLight);
        // Repaints the rim of the grass in green over the brown outline. The lip ends at 40 and
        // its 5-unit rim would reach 45; the box stops it at 44.
        c.Fill(grass.Grow(LineWeights.Outline) & Sdf.Box(0, 0, 256, 44), Palette.GrassDeep);
        c.Fill(grass, Paint.Vertical(14, 40, (0, Palette.GrassLight), (0.45f, Palette.Grass), (1, Palette.GrassShade)));
        c.Fill(Sdf.RoundBox(14, 17, 228, 5, 2.5f), Palette.GrassLight.Lighter(0.4f).WithAlpha(0.8f));
        return c;
    }

    // ------------------------------------------------------------------ obstacles and traps

    public static ArtCanvas Crate()
    {
        var c = new ArtCanvas(128, 128);
        // The box spans 10 to 118 across and 12 to 122 down. With the 5-unit outline it reaches
        // 127, so there is one unit left before the canvas would cut it.
        var box = Sdf.RoundBox(10, 12, 108, 110, 10);
        c.Fill(box.Grow(LineWeights.Outline), Palette.WoodDeep);
        c.Fill(box, Paint.Noisy(Paint.Vertical(12, 122, Palette.Wood, Palette.WoodShade), Palette.WoodShade, 6, 0.5f, 9, stretchX: 5));
        // Frame and a diagonal brace, each a lighter plank with a dark edge.
        var inner = Sdf.RoundBox(28, 30, 72, 74, 4);
        // The capsule is clipped to the opening grown by 4, so the plank's ends lap a little onto
        // the frame instead of showing round caps.
        var brace = Sdf.Capsule(34, 98, 94, 36, 9) & inner.Grow(4);
        c.Fill(inner.Grow(2.5f), Palette.WoodDeep.WithAlpha(0.7f));
        c.Fill(inner, Paint.Vertical(30, 104, Palette.WoodShade, Palette.WoodShade.Darker(0.2f)));
        // The brace's dark edge is held to the opening itself, and must come before the brace,
        // which covers all but its 2.5-unit rim.
        c.Fill(brace.Grow(2.5f) & inner, Palette.WoodDeep.WithAlpha(0.7f));
        c.Fill(brace, Paint.Vertical(30, 104, Palette.WoodLight, Palette.Wood));
        // The box minus itself shrunk by 3 is a thin inner rim; cutting it at y = 50 lights only
        // the top and the upper sides.
        c.Fill(box.Subtract(box.Grow(-3)) & Sdf.Box(0, 0, 128, 50), Palette.WoodLight.WithAlpha(0.7f));
        foreach (var (x, y) in new[] { (20f, 22f), (108f, 22f), (20f, 112f), (108f, 112f) })
        {
            c.Fill(Sdf.Circle(x, y, 4.2f), Palette.MetalShade.Darker(0.3f));
            c.Fill(Sdf.Circle(x - 0.6f, y - 0.6f, 2.8f), Palette.Metal);
        }
        return c;
    }

    /// <summary>
    /// The body is one rounded polygon, and the facets are rough polygons clipped to it with &amp;,
    /// so their outer corners may overrun freely. Move a body corner and the facets still end at
    /// the rock's edge, but the unclipped crack must be checked by hand.
    /// </summary>
    public static ArtCanvas Rock()
    {
        var c = new ArtCanvas(128, 128);
        var rock = c.Bake(Sdf.RoundPolygon(16, 8, 122, 12, 74, 36, 32, 80, 22, 114, 50, 122, 122));
        c.Fill(rock.Grow(LineWeights.Outline), Palette.StoneDeep);
        c.Fill(rock, Paint.Radial(44, 44, 100, (0, Palette.StoneLight), (0.5f, Palette.Stone), (1, Palette.StoneShade)));
        // Facets: a darker plane on the right, a pale one top left.
        c.Fill(Sdf.Polygon(70, 60, 126, 64, 126, 126, 60, 126) & rock, Palette.StoneShade.WithAlpha(0.55f));
        c.Fill(Sdf.Polygon(18, 66, 40, 34, 70, 60) & rock, Palette.StoneLight.Lighter(0.3f).WithAlpha(0.5f));
        c.Fill(Sdf.Capsule(70, 62, 58, 100, 1.6f) | Sdf.Capsule(58, 100, 64, 118, 1.2f), Palette.StoneDeep.WithAlpha(0.5f));
        // Moss on the top.
        var moss = Sdf.Blob(6, (38, 30, 11), (56, 24, 12), (74, 28, 10), (86, 26, 6)) & rock.Grow(2);
        // The moss was clipped to the rock grown by 2, so it creeps over the inner 2 units of the
        // outline and leaves the outer 3 visible.
        c.Fill(moss, Paint.Vertical(14, 40, Palette.GrassLight, Palette.Grass));
        c.Fill(Sdf.Ellipse(36, 44, 7, 4).Rotate(-30, 36, 44) & rock, Palette.White.WithAlpha(0.6f));
        return c;
    }

    /// <summary>
    /// The spikes are built twice: first joined with the bar for one shared outline, then one by
    /// one for their lit and dark sides. Both loops must use the same x step and corners, or the
    /// faces slip out of the outline.
    /// </summary>
    public static ArtCanvas Spikes()
    {
        var c = new ArtCanvas(128, 64);
        var baseBar = Sdf.RoundBox(6, 46, 116, 14, 5);
        SdfShape? spikes = null;
        for (int i = 0; i < 4; i++)
        {
            float x = 22 + i * 28;
            var s = Sdf.RoundPolygon(1.5f, x - 12, 50, x, 8, x + 12, 50);
            spikes = spikes is null ? s : spikes | s;
        }
        // The outline is 4 here rather than 5 because the bar ends at y = 60 and the canvas at 64.
        // The loop has run four times by now, so spikes is not null.
        c.Fill((spikes! | baseBar).Grow(LineWeights.Outline - 1), Palette.SteelDeep);
        for (int i = 0; i < 4; i++)
        {
            float x = 22 + i * 28;
            var s = Sdf.RoundPolygon(1.5f, x - 12, 50, x, 8, x + 12, 50);
            c.Fill(s, Palette.MetalShade);
            // The box covers x - 14 to x, so just the left half turns bright and the darker fill
            // stays visible on the right.
            c.Fill(s & Sdf.Box(x - 14, 0, 14, 60), Paint.Vertical(8, 50, Palette.White, Palette.Metal));
            c.Fill(Sdf.Capsule(x - 3, 22, x - 7, 40, 1.3f), Palette.White);
        }
        // Painted after the spikes, so the bar hides their feet, which reach down to y = 50.
        c.Fill(baseBar, Paint.Vertical(46, 60, Palette.Stone, Palette.StoneShade));
        c.Fill(Sdf.RoundBox(10, 48, 108, 3, 1.5f), Palette.StoneLight.WithAlpha(0.9f));
        return c;
    }

    // ------------------------------------------------------------------ pickups and shots

    public static ArtCanvas Cherry()
    {
        var c = new ArtCanvas(96, 96);
        var stems = Sdf.Arc(58, 62, 36, 196, 268, 4) | Sdf.Arc(84, 52, 30, 196, 250, 4);
        var leaf = Sdf.Ellipse(66, 20, 14, 6.5f).Rotate(-25, 66, 20);
        c.Fill((stems | leaf).Grow(3.5f), Palette.LeafDeep);
        c.Fill(stems, Palette.Stem);
        c.Fill(leaf, Paint.Linear(54, 14, 78, 26, (0, Palette.Leaf.Lighter(0.3f)), (1, Palette.Leaf)));
        c.Fill(Sdf.Capsule(56, 22, 76, 17, 0.9f), Palette.LeafDeep.WithAlpha(0.5f));
        foreach (var (x, y) in new[] { (28f, 64f), (60f, 70f) })
        {
            // A small circle 12 above the centre, blended in by 8, raises a shoulder for the stem.
            // The two berries overlap, as their centres are about 32.6 apart and their radii add
            // up to 36, so the second lies in front.
            var berry = Sdf.Circle(x, y, 18).SmoothUnion(Sdf.Circle(x, y - 12, 6), 8);
            c.Fill(berry.Grow(LineWeights.Outline - 1), Palette.CherryDeep);
            c.Fill(berry, Paint.Radial(x - 6, y - 8, 28, (0, Palette.CherryLight), (0.45f, Palette.Cherry), (1, Palette.Cherry.Darker(0.35f))));
            c.Fill(Sdf.Ellipse(x - 7, y - 5, 5.5f, 3.5f).Rotate(-40, x - 7, y - 5), Palette.White.WithAlpha(0.95f));
            c.Fill(Sdf.Circle(x + 7, y + 8, 2), Palette.White.WithAlpha(0.6f));
        }
        return c;
    }

    /// <summary>The slime's shot: a glowing goo orb.</summary>
    public static ArtCanvas GooShot()
    {
        var c = new ArtCanvas(48, 48);
        // The halo goes down first and is wider than the orb with its rim (20 against 14.5), so a
        // band of glow stays visible around it.
        c.Fill(Sdf.Circle(24, 24, 20), Palette.Mint.WithAlpha(0.45f), soft: 10);
        var orb = Sdf.Circle(24, 24, 12);
        c.Fill(orb.Grow(2.5f), Palette.PibboShade);
        c.Fill(orb, Paint.Radial(20, 19, 16, (0, Palette.White), (0.35f, Palette.PibboLight), (1, Palette.Pibbo)));
        c.Fill(Sdf.Ellipse(19, 18, 4, 2.6f).Rotate(-40, 19, 18), Palette.White);
        return c;
    }

    /// <summary>One dot of the aiming line: white, so code can tint it.</summary>
    public static ArtCanvas AimDot()
    {
        var c = new ArtCanvas(24, 24);
        c.Fill(Sdf.Circle(12, 12, 10), Palette.ShadowInk.WithAlpha(0.25f), soft: 3);
        c.Fill(Sdf.Circle(12, 12, 7.5f), Palette.White);
        return c;
    }

    /// <summary>A stepping stone that marks a waypoint of an enemy path.</summary>
    public static ArtCanvas PathMarker()
    {
        var c = new ArtCanvas(48, 48);
        var stone = Sdf.Ellipse(24, 26, 19, 15);
        c.Fill(stone.Grow(3), Palette.StoneDeep.WithAlpha(0.8f));
        c.Fill(stone, Paint.Vertical(11, 41, Palette.StoneLight, Palette.Stone));
        c.Fill(Sdf.Ellipse(24, 25, 8, 6), Palette.Coral);
        c.Fill(Sdf.Ellipse(24, 25, 8, 6).Ring(2), Palette.CoralDeep.WithAlpha(0.8f));
        c.Fill(Sdf.Circle(21, 23, 2), Palette.White.WithAlpha(0.9f));
        return c;
    }

    /// <summary>The goal: a pole with a slime-green pennant, on a grassy mound.</summary>
    public static ArtCanvas GoalFlag()
    {
        var c = new ArtCanvas(128, 256);
        var pole = Sdf.RoundBox(40, 28, 10, 212, 5);
        var knob = Sdf.Circle(45, 24, 9);
        var flag = Sdf.RoundPolygon(4, 48, 38, 116, 56, 110, 78, 118, 102, 48, 96);
        // The mound reaches y = 258 on a canvas 256 high, so its bottom is cut flat. It is painted
        // before the pole, whose foot at 240 stands in front of it.
        var mound = Sdf.Ellipse(45, 246, 36, 12);
        c.Fill(mound.Grow(LineWeights.Outline), Palette.GrassDeep);
        c.Fill(mound, Paint.Vertical(234, 258, Palette.GrassLight, Palette.Grass));
        c.Fill((pole | knob | flag).Grow(LineWeights.Outline), Palette.WoodDeep);
        c.Fill(pole, Paint.Linear(40, 0, 50, 0, (0, Palette.WoodLight), (1, Palette.WoodShade)));
        c.Fill(flag, Paint.Linear(48, 38, 118, 100, (0, Palette.PibboLight), (0.5f, Palette.Pibbo), (1, Palette.PibboShade)));
        c.Fill(flag.Subtract(flag.Move(0, -6)) & flag, Palette.PibboShade.WithAlpha(0.6f), soft: 4);
        // A drop emblem on the pennant.
        var drop = Sdf.Circle(80, 72, 10).SmoothUnion(Sdf.Cone(80, 68, 80, 54, 6, 1.5f), 6);
        c.Fill(drop, Palette.White.WithAlpha(0.95f));
        c.Fill(Sdf.Circle(77, 71, 2.5f), Palette.Pibbo);
        // The knob comes after the pole because it covers the pole's rounded top, which starts at
        // y = 28 inside the knob.
        c.Fill(knob, Paint.Radial(42, 20, 12, (0, Palette.GoldLight), (1, Palette.Gold)));
        c.Fill(Sdf.Circle(42, 21, 2.6f), Palette.White);
        return c;
    }

    public static ArtCanvas GroundShadow()
    {
        var c = new ArtCanvas(128, 32);
        c.Fill(Sdf.Ellipse(64, 16, 52, 10), Palette.ShadowInk.WithAlpha(0.35f), soft: 10);
        return c;
    }

    // ------------------------------------------------------------------ backdrops

    public static ArtCanvas SkyBackground()
    {
        var c = new ArtCanvas(512, 288);
        c.Fill(Sdf.Box(-2, -2, 516, 292), Paint.Vertical(0, 288, (0, Palette.SkyTop), (0.6f, Palette.SkyMid), (1, Palette.SkyLow)));
        c.Fill(Sdf.Circle(420, 60, 110), Palette.Sun.Lighter(0.75f).WithAlpha(0.4f), soft: 110);
        c.Fill(Sdf.Circle(420, 60, 30), Palette.Sun.Lighter(0.5f).WithAlpha(0.9f), soft: 6);
        Cloud(c, 90, 70, 1.1f);
        Cloud(c, 290, 40, 0.75f);
        Cloud(c, 470, 150, 0.9f);
        Cloud(c, 200, 170, 0.6f);
        return c;
    }

    private static void Cloud(ArtCanvas c, float x, float y, float s)
    {
        // Every offset and radius is multiplied by s, so a cloud keeps its form at any size. The
        // box cuts the lobes at y + 20 * s for a flat base: with y = 70 and s = 1.1 that is 92.
        var cloud = c.Bake(Sdf.Blob(10 * s, (x - 34 * s, y + 6 * s, 18 * s), (x - 8 * s, y - 8 * s, 26 * s), (x + 22 * s, y - 2 * s, 20 * s), (x + 44 * s, y + 8 * s, 13 * s))
            & Sdf.Box(x - 80 * s, y - 60 * s, 160 * s, 80 * s));
        c.Fill(cloud.Move(0, 6 * s), Palette.SkyTop.WithAlpha(0.25f), soft: 8);
        c.Fill(cloud, Paint.Vertical(y - 34 * s, y + 20 * s, Palette.Cloud, Palette.SkyMid.Lighter(0.5f)));
    }

    /// <summary>Two bands of rolling hills; the layer repeats across its width.</summary>
    public static ArtCanvas HillsLayer()
    {
        var c = new ArtCanvas(512, 192);
        const float W = 512;
        // Both ridges add sines with a whole number of waves over W, so heights at x = 0 and x =
        // 512 agree. A fractional count would leave a step at the seam.
        float Far(float x) => 70 - 26 * MathF.Sin(x / W * MathF.Tau * 2 + 0.6f) - 12 * MathF.Sin(x / W * MathF.Tau * 3 + 2f);
        float Near(float x) => 124 - 20 * MathF.Sin(x / W * MathF.Tau * 3 + 1.3f) - 8 * MathF.Sin(x / W * MathF.Tau * 5);
        var far = c.Bake(Sdf.Below(Far, -4, W + 4, 196));
        var near = c.Bake(Sdf.Below(Near, -4, W + 4, 196));
        c.Fill(far, Paint.Vertical(30, 192, Palette.HillFar.Lighter(0.2f), Palette.HillFar));
        // The copy is moved down, so what remains is the top 8 units: a pale rim along the ridge.
        c.Fill(far.Subtract(far.Move(0, 8)), Palette.White.WithAlpha(0.25f), soft: 6);
        // Round bushes along the near ridge, placed by whole fractions of the width so they wrap.
        for (int i = 0; i < 6; i++)
        {
            float x = (i + 0.3f) * W / 6;
            foreach (float ox in new[] { -W, 0, W })
            {
                // Near is read at x, not x + ox: the ridge repeats every W, so the height is the
                // same for the shifted copies.
                var bush = Sdf.Blob(6, (x + ox - 10, Near(x) + 4, 12), (x + ox + 6, Near(x) - 2, 15), (x + ox + 20, Near(x) + 6, 10));
                c.Fill(bush, Paint.Vertical(Near(x) - 18, Near(x) + 14, Palette.HillNear.Lighter(0.25f), Palette.HillNear.Darker(0.1f)));
            }
        }
        // Filled after the bushes, so the hill buries their lower parts and they seem to grow from
        // behind the ridge.
        c.Fill(near, Paint.Vertical(90, 192, Palette.HillNear, Palette.GrassShade));
        c.Fill(near.Subtract(near.Move(0, 6)), Palette.GrassLight.WithAlpha(0.45f), soft: 4);
        return c;
    }
}
