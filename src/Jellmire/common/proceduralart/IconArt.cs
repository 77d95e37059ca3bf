/*
 * Paints the coloured icons, emotes and count-down digits, each on a new canvas handed to the
 * caller. A method builds shapes in canvas pixels, with y pointing down, and passes the main ones
 * to Glyph, which adds outline, gradient, shade and gloss from a Tone; small details are filled
 * directly. Order matters within a method, since later fills cover earlier ones and hide the
 * joins. Emotes start with EmoteFace and take their features from Face. The tones are the only
 * shared state and are read-only, so the public methods can be called in any order.
 */
using Jellmire.Engine;

namespace Jellmire.Common.ProceduralArt;

/// <summary>
/// Icons, 128 px, coloured. Chunky shapes, a heavy outline and one highlight each, so they
/// still read at 32 px.
/// </summary>
public static class IconArt
{
    /// <summary>
    /// Light and Base make the fill, Shade the dark edge and Deep the outline. All four have the
    /// same type, so a swapped pair still compiles.
    /// </summary>
    private sealed record Tone(Color Light, Color Base, Color Shade, Color Deep);

    private static readonly Tone Gold = new(Palette.GoldLight, Palette.Gold, Palette.GoldShade, Palette.GoldDeep);
    private static readonly Tone Fizz = new(Palette.FizzLight, Palette.Fizz, Palette.FizzShade, Palette.FizzDeep);
    /// <summary>
    /// Where the palette has no ready variant, Lighter and Darker derive one from the base colour,
    /// here by 0.35 and 0.25.
    /// </summary>
    private static readonly Tone Red = new(Palette.Heart.Lighter(0.35f), Palette.Heart, Palette.Heart.Darker(0.25f), Palette.HeartDeep);
    private static readonly Tone Coral = new(Palette.Coral.Lighter(0.35f), Palette.Coral, Palette.Coral.Darker(0.25f), Palette.CoralDeep);
    private static readonly Tone Green = new(Palette.PibboLight, Palette.Pibbo, Palette.PibboShade, Palette.PibboDeep);
    private static readonly Tone Blue = new(Palette.Sky.Lighter(0.45f), Palette.Sky, Palette.Sky.Darker(0.2f), Palette.SkyDeep);
    private static readonly Tone Violet = new(Palette.QuartzelLight, Palette.Violet, Palette.QuartzelShade, Palette.QuartzelDeep);
    private static readonly Tone Steel = new(Palette.Metal, Palette.Steel, Palette.Steel.Darker(0.2f), Palette.SteelDeep);
    private static readonly Tone Paper = new(Palette.White, Palette.Cream, Palette.CreamShade, Palette.Ink);
    private static readonly Tone Teal = new(Palette.Mint.Lighter(0.3f), Palette.Teal, Palette.Teal.Darker(0.2f), Palette.PibboDeep);
    private static readonly Tone Sunny = new(Palette.Sun.Lighter(0.45f), Palette.Sun, Palette.GoldShade, Palette.SunDeep);
    private static readonly Tone Wood = new(Palette.WoodLight, Palette.Wood, Palette.WoodShade, Palette.WoodDeep);

    /// <summary>
    /// GameArt lists the icons as 128 by 128 and throws when a painted canvas differs, so change
    /// both places together.
    /// </summary>
    private static ArtCanvas New() => new(128, 128);

    /// <summary>Paints a shape in the icon style: outline, top-lit fill, shaded lower right, optional gloss.</summary>
    private static void Glyph(ArtCanvas c, SdfShape shape, Tone t, bool gloss = true, bool outline = true)
    {
        var s = c.Bake(shape);
        var b = shape.Bounds;
        // The outline is a larger copy painted first; the fill then covers all but its rim. It
        // reaches beyond the shape, so leave room for it at the canvas edge.
        if (outline) c.Fill(s.Grow(LineWeights.IconOutline), t.Deep);
        // Light fades into Base over the top 45% of the height, and Base holds from there down.
        c.Fill(s, Paint.Vertical(b.MinY, b.MaxY, (0, t.Light), (0.45f, t.Base), (1, t.Base)));
        // Taking away a copy moved 5 px left and 6 px up leaves a sliver along the lower right
        // edges. The cut with s keeps that sliver inside the shape.
        c.Fill(s.Subtract(s.Move(-5, -6)) & s, t.Shade.WithAlpha(0.75f), soft: 4);
        if (gloss)
        {
            // The gloss is placed by the bounds, not by the shape, so on a ring or a cross the
            // point may miss the shape; callers can pass gloss: false. In an 84 by 60 box it lies
            // 23.5 px in and 13.2 px down, with radii of 8.1 and 5.4.
            float gx = b.MinX + (b.MaxX - b.MinX) * 0.28f, gy = b.MinY + (b.MaxY - b.MinY) * 0.22f;
            float r = MathF.Max(3f, MathF.Min(b.MaxX - b.MinX, b.MaxY - b.MinY) * 0.09f);
            c.Highlight(s, gx, gy, r * 1.5f, r, alpha: 0.8f);
        }
    }

    // ------------------------------------------------------------------ currencies

    public static ArtCanvas Gelcoin()
    {
        var c = New();
        var coin = Sdf.Circle(64, 64, 52);
        Glyph(c, coin, Gold, gloss: false);
        var face = Sdf.Circle(64, 64, 39);
        // Dark at the top and light below, the opposite of Glyph, so the face looks sunk inside
        // the 13 px rim. 25 and 103 are 64 minus and plus the radius 39.
        c.Fill(face, Paint.Vertical(25, 103, Palette.GoldShade, Palette.Gold));
        c.Fill(face.Ring(3), Palette.GoldShade.Darker(0.2f).WithAlpha(0.6f));
        // The slime mark: a G drawn as an arc with a bar, dripping at the bottom.
        var g = Sdf.Arc(64, 64, 20, 35, 325, 9) | Sdf.Capsule(66, 64, 84, 64, 4.5f) | Sdf.Capsule(84, 64, 84, 74, 4.5f)
              | Sdf.Cone(55, 82, 54, 94, 4.5f, 3f);
        // The arc leaves a 70 degree gap on the right, from 325 round to 35, where the bar goes.
        // Arc takes the full stroke width and Capsule half of it, hence 9 beside 4.5.
        c.Fill(g.Grow(2.5f), Palette.GoldDeep);
        c.Fill(g, Paint.Vertical(40, 96, Palette.White, Palette.GoldLight));
        // Radius 46 puts this glint on the rim, between the face at 39 and the edge at 52; 200 to
        // 250 degrees is the upper left.
        c.Fill(Sdf.Arc(64, 64, 46, 200, 250, 4), Palette.White.WithAlpha(0.8f));
        return c;
    }

    public static ArtCanvas Fizzlet()
    {
        var c = New();
        // A circle blends into a cone that narrows from radius 24 to 3 at the top, which gives the
        // drop its pointed tip.
        var drop = Sdf.Circle(60, 76, 38).SmoothUnion(Sdf.Cone(60, 60, 60, 12, 24, 3), 14);
        Glyph(c, drop, Fizz, gloss: false);
        // Glyph does not return its baked shape, so the drop is baked again to cut the details
        // below to it.
        var s = c.Bake(drop);
        // Facets: the left half pale, a bright edge down the middle.
        c.Fill(s & Sdf.Polygon(0, 0, 60, 0, 60, 128, 0, 128), Palette.FizzLight.WithAlpha(0.45f));
        c.Fill(Sdf.Capsule(46, 52, 40, 86, 4) & s, Palette.White.WithAlpha(0.85f));
        // Fizz rising out of it.
        foreach (var (x, y, r) in new[] { (96f, 40f, 7f), (106f, 20f, 4.5f), (88f, 16f, 3f) })
        {
            var bub = Sdf.Circle(x, y, r);
            // The bubbles skip Glyph, so each gets its outline here from a copy grown by 3.2 px.
            c.Fill(bub.Grow(3.2f), Palette.FizzDeep);
            c.Fill(bub, Palette.FizzLight);
            c.Fill(Sdf.Circle(x - r * 0.35f, y - r * 0.35f, r * 0.35f), Palette.White);
        }
        return c;
    }

    // ------------------------------------------------------------------ navigation and controls

    public static ArtCanvas Home()
    {
        var c = New();
        var walls = Sdf.RoundBox(28, 58, 72, 52, 8);
        var roof = Sdf.RoundPolygon(6, 12, 66, 64, 16, 116, 66);
        var chimney = Sdf.RoundBox(82, 22, 14, 30, 3);
        // Painted from back to front: the roof comes last and covers the chimney's foot and the
        // top of the walls.
        Glyph(c, chimney, Coral, gloss: false);
        Glyph(c, walls, Paper, gloss: false);
        Glyph(c, roof, Coral);
        // The door ends at y 110, level with the foot of the walls (58 + 52).
        var door = Sdf.RoundBox(54, 78, 20, 32, 9, 9, 2, 2);
        c.Fill(door, Paint.Vertical(78, 110, Palette.Teal.Lighter(0.2f), Palette.Teal));
        c.Fill(door.Ring(2.5f), Palette.Ink.WithAlpha(0.8f));
        return c;
    }

    public static ArtCanvas Pause()
    {
        var c = New();
        // As one shape, the two bars share a single gradient and one gloss, which lands on the
        // left bar.
        Glyph(c, Sdf.RoundBox(30, 22, 24, 84, 10) | Sdf.RoundBox(74, 22, 24, 84, 10), Sunny);
        return c;
    }

    public static ArtCanvas Play()
    {
        var c = New();
        Glyph(c, Sdf.RoundPolygon(12, 30, 14, 110, 64, 30, 114), Green);
        return c;
    }

    public static ArtCanvas Restart()
    {
        var c = New();
        // The arc sweeps 295 degrees and ends near (55, 33). The triangle sits over that end and
        // points right, so the arrow turns clockwise.
        var arrow = Sdf.Arc(64, 68, 36, -40, 255, 17) | Sdf.RoundPolygon(3, 50, 12, 82, 33, 50, 54);
        Glyph(c, arrow, Blue, gloss: false);
        return c;
    }

    public static ArtCanvas Gear()
    {
        var c = New();
        SdfShape gear = Sdf.Circle(64, 64, 38);
        // Each tooth is made at the top and turned about the centre; eight steps of 45 degrees
        // close the circle. A tooth's foot at y 38 lies well inside the disc, whose top is at 26,
        // so no gap shows.
        for (int i = 0; i < 8; i++)
            gear = gear | Sdf.RoundBox(55, 8, 18, 30, 5).Rotate(i * 45, 64, 64);
        // The hole is cut before Glyph runs, so its middle stays unpainted while the outline grows
        // inwards around it.
        gear = gear - Sdf.Circle(64, 64, 15);
        Glyph(c, gear, Steel);
        return c;
    }

    public static ArtCanvas Close()
    {
        var c = New();
        Glyph(c, Sdf.Capsule(32, 32, 96, 96, 13) | Sdf.Capsule(32, 96, 96, 32, 13), Red, gloss: false);
        return c;
    }

    public static ArtCanvas Back()
    {
        var c = New();
        // The shaft starts at x 48, inside the head that ends at 62, so the union shows no seam.
        Glyph(c, Sdf.Capsule(48, 64, 104, 64, 13) | Sdf.RoundPolygon(6, 14, 64, 62, 20, 62, 108), Blue, gloss: false);
        return c;
    }

    public static ArtCanvas Lock()
    {
        var c = New();
        // The legs carry on from the ends of the half circle: 38 and 90 are 64 minus and plus the
        // radius 26, and 6.5 is half the stroke of 13.
        var shackle = Sdf.Arc(64, 52, 26, 180, 360, 13) | Sdf.Capsule(38, 52, 38, 64, 6.5f) | Sdf.Capsule(90, 52, 90, 64, 6.5f);
        Glyph(c, shackle, Steel, gloss: false);
        // Painted after the shackle, so the body, whose top is at y 58, hides the leg ends at 64.
        Glyph(c, Sdf.RoundBox(22, 58, 84, 60, 14), Gold);
        var hole = Sdf.Circle(64, 82, 8).SmoothUnion(Sdf.Cone(64, 84, 64, 100, 5, 4), 3);
        c.Fill(hole, Palette.GoldDeep);
        return c;
    }

    public static ArtCanvas Check()
    {
        var c = New();
        // Both strokes share the point (52, 94), where their round ends form the corner.
        Glyph(c, Sdf.Capsule(24, 66, 52, 94, 13) | Sdf.Capsule(52, 94, 104, 36, 13), Green, gloss: false);
        return c;
    }

    public static ArtCanvas Star()
    {
        var c = New();
        // Growing by 6 rounds the sharp tips and adds to the star's reach, so allow for it when
        // changing the 50.
        Glyph(c, Sdf.Star(64, 68, 50, 23, 5).Grow(6), Gold);
        return c;
    }

    // ------------------------------------------------------------------ people and social

    private static SdfShape Person(float x, float y, float s)
    {
        // (x, y) is the lowest point of the head, and s scales the whole figure. With y 60 and s
        // 1.2 the head reaches up to 12 and the body down to about 103.
        var head = Sdf.Circle(x, y - 20 * s, 20 * s);
        // The box keeps the upper half of the ellipse, which makes shoulders with a flat base; the
        // Grow below rounds the corners.
        var body = Sdf.Ellipse(x, y + 34 * s, 36 * s, 30 * s) & Sdf.Box(x - 40 * s, y + 4 * s, 80 * s, 30 * s);
        return head | body.Grow(2 * s);
    }

    public static ArtCanvas Friend()
    {
        var c = New();
        Glyph(c, Person(64, 60, 1.2f), Teal);
        return c;
    }

    public static ArtCanvas AddFriend()
    {
        var c = New();
        Glyph(c, Person(54, 62, 1.1f), Teal);
        var plus = Sdf.Circle(98, 94, 22);
        // The badge comes after the person so that its outline cuts cleanly into the shoulder.
        Glyph(c, plus, Green, gloss: false);
        c.Fill(Sdf.Capsule(86, 94, 110, 94, 4.5f) | Sdf.Capsule(98, 82, 98, 106, 4.5f), Palette.White);
        return c;
    }

    public static ArtCanvas Gift()
    {
        var c = New();
        var bowL = Sdf.Ellipse(48, 30, 18, 12).Rotate(25, 48, 30);
        var bowR = Sdf.Ellipse(80, 30, 18, 12).Rotate(-25, 80, 30);
        Glyph(c, bowL | bowR, Gold, gloss: false);
        Glyph(c, Sdf.RoundBox(20, 58, 88, 58, 10), Coral);
        Glyph(c, Sdf.RoundBox(14, 40, 100, 26, 8), Coral);
        // The ribbon is cut to the box and lid, whose numbers are repeated here. Move either one
        // and this line has to follow.
        c.Fill((Sdf.Box(56, 40, 16, 76) & (Sdf.RoundBox(20, 58, 88, 58, 10) | Sdf.RoundBox(14, 40, 100, 26, 8))), Paint.Vertical(40, 116, Palette.GoldLight, Palette.Gold));
        c.Fill(Sdf.Circle(64, 38, 9), Palette.GoldShade);
        return c;
    }

    public static ArtCanvas Calendar()
    {
        var c = New();
        var page = Sdf.RoundBox(16, 22, 96, 92, 14);
        Glyph(c, page, Paper, gloss: false);
        // Cutting the band out of the page keeps the page's rounded top corners.
        var top = page & Sdf.Box(0, 0, 128, 48);
        c.Fill(top, Paint.Vertical(22, 48, Palette.Coral.Lighter(0.2f), Palette.Coral));
        // Covers the lower edge of the coloured band, which ends at y 48, and is cut to the page
        // as well.
        c.Fill(Sdf.Box(16, 46, 96, 3.5f) & page, Palette.CoralDeep.WithAlpha(0.8f));
        foreach (float x in new[] { 42f, 86f })
        {
            var ring = Sdf.RoundBox(x - 5, 10, 10, 26, 5);
            c.Fill(ring.Grow(3.5f), Palette.Ink);
            c.Fill(ring, Palette.Metal);
        }
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
            {
                // Cell centres fall at x 34, 54, 74, 94 and y 64, 80, 96. With the 12 px cells the
                // grid spans 28 to 100, centred on 64.
                float x = 34 + col * 20, y = 64 + row * 16;
                // One cell is marked as the chosen day: row 1, column 2, centred at (74, 80).
                c.Fill(Sdf.RoundBox(x - 6, y - 5, 12, 10, 3), row == 1 && col == 2 ? Palette.Coral : Palette.CreamShade.Darker(0.15f));
            }
        return c;
    }

    public static ArtCanvas ShopBag()
    {
        var c = New();
        var handle = Sdf.Arc(64, 46, 22, 180, 360, 8);
        Glyph(c, handle, Violet, gloss: false);
        var bag = Sdf.RoundPolygon(10, 18, 40, 110, 40, 118, 118, 10, 118);
        // The bag's top edge at y 40 lies above the handle's ends at 46, so painting it second
        // hides them.
        Glyph(c, bag, Violet);
        var drop = Sdf.Circle(64, 86, 13).SmoothUnion(Sdf.Cone(64, 80, 64, 62, 8, 2), 6);
        c.Fill(drop.Grow(3), Palette.QuartzelDeep);
        c.Fill(drop, Paint.Vertical(62, 99, Palette.PibboLight, Palette.Pibbo));
        c.Fill(Sdf.Circle(60, 84, 3), Palette.White);
        return c;
    }

    public static ArtCanvas Search()
    {
        var c = New();
        var handle = Sdf.Capsule(80, 80, 110, 110, 11);
        Glyph(c, handle, Wood, gloss: false);
        var rim = Sdf.Circle(54, 54, 38).Ring(14);
        // The pane and its glint go in before the rim, which then covers the pane's edge. The pane
        // is slightly see-through, and the handle starts under the rim.
        c.Fill(Sdf.Circle(54, 54, 32), Palette.FizzLight.WithAlpha(0.85f));
        c.Fill(Sdf.Arc(54, 54, 22, 195, 260, 6), Palette.White);
        Glyph(c, rim, Steel, gloss: false);
        return c;
    }

    public static ArtCanvas Trophy()
    {
        var c = New();
        // 450 is 90 plus a full turn. Keeping the end above the start makes the sweep pass through
        // the right side, as the mirror of the left handle.
        var handles = Sdf.Arc(30, 44, 16, 90, 270, 9) | Sdf.Arc(98, 44, 16, 270, 450, 9);
        Glyph(c, handles, Gold, gloss: false);
        var cup = Sdf.Ellipse(64, 36, 38, 50) & Sdf.Box(20, 16, 88, 52);
        var stem = Sdf.RoundPolygon(3, 56, 80, 72, 80, 76, 98, 52, 98);
        var foot = Sdf.RoundBox(34, 96, 60, 18, 6);
        Glyph(c, cup.Grow(2) | stem | foot, Gold);
        c.Fill(Sdf.Star(64, 48, 13, 5.5f, 5), Palette.White.WithAlpha(0.9f));
        return c;
    }

    public static ArtCanvas Heart()
    {
        var c = New();
        // Size 50 puts the sides of the heart at about x 15 and 113, which leaves room for the
        // outline.
        Glyph(c, Face.HeartShape(64, 66, 50), Red);
        return c;
    }

    public static ArtCanvas Music()
    {
        var c = New();
        var heads = Sdf.Ellipse(40, 96, 17, 13).Rotate(-20, 40, 96) | Sdf.Ellipse(94, 84, 17, 13).Rotate(-20, 94, 84);
        var stems = Sdf.Box(47, 28, 10, 68) | Sdf.Box(101, 16, 10, 68);
        var beam = Sdf.Polygon(47, 24, 111, 10, 111, 32, 47, 46);
        // Joining the parts first gives one outline around the whole note, with no lines where
        // stems meet heads and beam.
        Glyph(c, heads | stems | beam, Violet);
        return c;
    }

    public static ArtCanvas Link()
    {
        var c = New();
        var a = Sdf.RoundBox(10, 44, 66, 40, 20).Ring(12).Rotate(-40, 43, 64);
        var b = Sdf.RoundBox(52, 44, 66, 40, 20).Ring(12).Rotate(-40, 85, 64);
        Glyph(c, a, Blue, gloss: false);
        // The second link covers the first wherever they cross. The repaint below is limited to
        // the lower left, so elsewhere this one stays on top, and that makes the weave.
        Glyph(c, b, Blue, gloss: false);
        // Put the first link back over the second where they cross, so they look linked.
        c.Fill(a & Sdf.Box(0, 60, 64, 68), Paint.Vertical(30, 100, Palette.Sky.Lighter(0.3f), Palette.Sky));
        return c;
    }

    public static ArtCanvas Wifi()
    {
        var c = New();
        // Three arcs share the dot's centre, with radii 28 px apart (22, 50, 78). 225 to 315 is a
        // quarter turn centred on straight up.
        var waves = Sdf.Arc(64, 104, 78, 225, 315, 13) | Sdf.Arc(64, 104, 50, 225, 315, 13) | Sdf.Arc(64, 104, 22, 225, 315, 13);
        Glyph(c, waves | Sdf.Circle(64, 104, 9), Green, gloss: false);
        return c;
    }

    public static ArtCanvas Logout()
    {
        var c = New();
        var door = Sdf.RoundBox(14, 16, 58, 98, 10);
        Glyph(c, door, Wood, gloss: false);
        c.Fill(Sdf.RoundBox(24, 26, 38, 78, 5), Palette.Night.Lighter(0.15f));
        c.Fill(Sdf.Circle(54, 68, 4), Palette.Gold);
        // The arrow is last, so it lies over door and frame; its shaft starts inside the dark
        // opening.
        Glyph(c, Sdf.Capsule(52, 66, 92, 66, 10) | Sdf.RoundPolygon(5, 86, 36, 120, 66, 86, 96), Coral, gloss: false);
        return c;
    }

    public static ArtCanvas Trash()
    {
        var c = New();
        var bin = Sdf.RoundPolygon(8, 24, 40, 104, 40, 96, 118, 32, 118);
        var lid = Sdf.RoundBox(16, 24, 96, 16, 7) | Sdf.RoundBox(50, 12, 28, 16, 6);
        Glyph(c, bin, Steel);
        // The lid follows the bin and covers its upper rim and outline.
        Glyph(c, lid, Steel, gloss: false);
        // The grooves lean with the tapering sides: the outer ones move 1.6 px inwards on the way
        // down (48 to 49.6, 80 to 78.4), and the middle one stays upright.
        foreach (float x in new[] { 48f, 64f, 80f })
            c.Fill(Sdf.Capsule(x, 56, x - (x - 64) * 0.1f, 102, 3.5f), Palette.SteelDeep.WithAlpha(0.55f));
        return c;
    }

    // ------------------------------------------------------------------ count-down

    /// <summary>A chunky count-down digit (1, 2 or 3) for the level intro, drawn as shapes.</summary>
    public static ArtCanvas Digit(int n)
    {
        // The digits need a taller canvas than New gives, and GameArt lists them as 128 by 160.
        var c = new ArtCanvas(128, 160);
        // Half the stroke width: capsules take r and arcs r * 2, so straight and curved parts come
        // out equally thick.
        const float r = 13;
        // Strokes are made to meet: in the 2, the arc ends at 390 degrees, about (88, 74), where
        // the diagonal starts. Numbers other than 1 and 2 are drawn as a 3.
        SdfShape digit = n switch
        {
            1 => Sdf.Capsule(68, 28, 68, 130, r) | Sdf.Capsule(68, 30, 42, 52, r - 1),
            2 => Sdf.Arc(64, 60, 28, 190, 390, r * 2) | Sdf.Capsule(88, 74, 38, 130, r) | Sdf.Capsule(38, 130, 94, 130, r),
            _ => Sdf.Arc(62, 56, 24, 200, 450, r * 2) | Sdf.Arc(62, 104, 27, 270, 515, r * 2) | Sdf.Capsule(54, 80, 62, 80, r),
        };
        var tone = n switch { 1 => Green, 2 => Gold, _ => Coral };
        // The shadow is grown by the outline width and moved 6 px down, so it shows below the
        // outline. It has to come before Glyph, or it would darken the digit.
        c.Fill(digit.Move(0, 6).Grow(LineWeights.IconOutline), Palette.ShadowInk.WithAlpha(0.3f), soft: 6);
        Glyph(c, digit, tone);
        return c;
    }

    // ------------------------------------------------------------------ emotes

    private static void EmoteFace(ArtCanvas c, Tone t)
    {
        // Call this before painting features, since the disc would cover them. The general gloss
        // is off because the next line places a tilted one by hand.
        Glyph(c, Sdf.Circle(64, 66, 54), t, gloss: false);
        c.Fill(Sdf.Ellipse(40, 38, 12, 7).Rotate(-35, 40, 38), Palette.White.WithAlpha(0.8f));
    }

    public static ArtCanvas EmoteHeartEyes()
    {
        var c = New();
        EmoteFace(c, Sunny);
        // The eyes land at x 42 and 86. For hearts, ink colours the rim and not the fill.
        Face.Eyes(c, 64, 58, 22, 14, EyeLook.Heart, EyeLook.Heart, Palette.Ink);
        Face.Mouth(c, 64, 86, 13, MouthLook.OpenSmile, Palette.Ink);
        return c;
    }

    public static ArtCanvas EmoteLaugh()
    {
        var c = New();
        EmoteFace(c, Sunny);
        // Eyes mirrors the right one, which turns the pair into > and <.
        Face.Eyes(c, 64, 56, 22, 12, EyeLook.Squint, EyeLook.Squint, Palette.Ink);
        Face.Mouth(c, 64, 76, 16, MouthLook.Grin, Palette.Ink);
        foreach (var x in new[] { 20f, 108f })
        {
            // A circle with a short cone on top makes each tear, at 44 px either side of the
            // centre.
            var tear = Sdf.Circle(x, 66, 7).SmoothUnion(Sdf.Cone(x, 62, x, 50, 4, 1), 4);
            c.Fill(tear.Grow(3), Palette.FizzDeep);
            c.Fill(tear, Palette.FizzLight);
        }
        return c;
    }

    public static ArtCanvas EmoteAngry()
    {
        var c = New();
        EmoteFace(c, Coral);
        // Mirroring matters for this look: lids and brows have to slant down towards the middle
        // from both sides.
        Face.Eyes(c, 64, 64, 22, 12, EyeLook.Angry, EyeLook.Angry, Palette.Ink);
        Face.Mouth(c, 64, 92, 13, MouthLook.Frown, Palette.Ink);
        // The cross-shaped vein mark of a temper.
        var vein = Sdf.Arc(92, 26, 11, 100, 170, 4.5f) | Sdf.Arc(105, 26, 11, 10, 80, 4.5f) | Sdf.Arc(92, 39, 11, 190, 260, 4.5f) | Sdf.Arc(105, 39, 11, 280, 350, 4.5f);
        // The white copy goes under the mark and sets it off from the face and its dark outline.
        c.Fill(vein.Grow(3), Palette.White);
        c.Fill(vein, Palette.HeartDeep);
        return c;
    }

    public static ArtCanvas EmoteWink()
    {
        var c = New();
        EmoteFace(c, Sunny);
        // Eyes takes a single y, so the two are painted one by one: the winking eye sits 2 px
        // lower than the open one.
        Face.Eye(c, 42, 60, 13, EyeLook.Open, Palette.Ink);
        Face.Eye(c, 86, 62, 13, EyeLook.Happy, Palette.Ink, mirror: true);
        // Centred at x 28 and 100, further out than the eyes, and a little stronger than the
        // default alpha of 0.55.
        Face.Cheeks(c, 64, 80, 36, 9, 0.7f);
        Face.Mouth(c, 64, 88, 12, MouthLook.OpenSmile, Palette.Ink);
        SlimeArt.Sparkle(c, 110, 30, 10, Palette.White);
        return c;
    }
}
