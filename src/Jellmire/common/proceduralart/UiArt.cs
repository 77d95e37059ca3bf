/*
 * Paints each UI piece on a new canvas by stacking fills from back to front: usually an edge or
 * lip, then a face, then thin lines of light and shade. The lines come from one trick used
 * throughout: a shape minus a moved copy of itself leaves a crescent on the side it moved away
 * from. The methods share no state and can be called in any order. Curtain differs in using slime
 * colours and a seeded random edge.
 */
using Jellmire.Engine;

namespace Jellmire.Common.ProceduralArt;

/// <summary>
/// The UI kit: white and light-grey pieces that code tints, each with its nine-slice border
/// given where it is registered. The greys make a tinted piece show its own darker edge and lip.
/// </summary>
public static class UiArt
{
    /// <summary>
    /// The gradient runs between canvas y positions, so callers pass where their face really begins
    /// and ends.
    /// </summary>
    private static Paint Face(float top, float bottom) => Paint.Vertical(top, bottom, Palette.UiFace, Palette.UiFaceLow);

    // A soft shade just inside the top edge, as if the surface were pressed in.
    private static void InnerShadow(ArtCanvas c, SdfShape well, float depth = 4)
    {
        // Moving the copy down leaves a strip of the given depth under the top edge; the blur
        // grows with it, 3.2 for a depth of 4.
        c.Fill(well.Subtract(well.Move(0, depth)) & well, Palette.UiLip.WithAlpha(0.45f), soft: depth * 0.8f);
    }

    public static ArtCanvas Panel()
    {
        var c = new ArtCanvas(96, 96);
        // Half a unit is left free on each side so the smoothed edge is not cut off by the canvas.
        var outer = Sdf.RoundBox(0.5f, 0.5f, 95, 95, 28);
        // Inset by 2 with the radius also 2 smaller (28 to 26), which keeps the rim equally wide
        // around the corners.
        var inner = Sdf.RoundBox(2.5f, 2.5f, 91, 91, 26);
        c.Fill(outer, Palette.UiEdge);
        c.Fill(inner, Face(0, 96));
        c.Fill(inner.Subtract(inner.Move(0, -4)) & inner, Palette.UiEdge.WithAlpha(0.6f), soft: 3);
        return c;
    }

    public static ArtCanvas PanelWithShadow()
    {
        var c = new ArtCanvas(128, 128);
        // Leaves 14 units at the sides and 18 below, as the soft shadow is moved down by 6 and
        // needs the room.
        var outer = Sdf.RoundBox(14, 10, 100, 100, 28);
        c.Fill(outer.Move(0, 6), Palette.ShadowInk.WithAlpha(0.3f), soft: 14);
        c.Fill(outer, Palette.UiEdge);
        var inner = outer.Grow(-2);
        c.Fill(inner, Face(10, 110));
        c.Fill(inner.Subtract(inner.Move(0, -4)) & inner, Palette.UiEdge.WithAlpha(0.6f), soft: 3);
        return c;
    }

    /// <summary>A button face on a darker lip; pressed, the face sinks onto the lip.</summary>
    public static ArtCanvas Button(int width, float radius, bool pressed)
    {
        var c = new ArtCanvas(width, 72);
        // Raised, the face ends at 62.5 and the lip at 71, so 8.5 units of lip show; pressed, 3.5
        // remain. The lip itself never moves.
        float sink = pressed ? 5 : 0;
        var lip = Sdf.RoundBox(0.5f, 7, width - 1, 64, radius);
        var face = Sdf.RoundBox(0.5f, 0.5f + sink, width - 1, 62, radius);
        c.Fill(lip, Palette.UiLip);
        c.Fill(face, Face(sink, 62 + sink));
        // A thin bright line along the top edge and a faint one above the lip.
        c.Fill(face.Subtract(face.Move(0, 2.5f)) & face, Palette.White);
        c.Fill(face.Subtract(face.Move(0, -3)) & face, Palette.UiEdge.WithAlpha(0.7f));
        return c;
    }

    public static ArtCanvas Tab()
    {
        var c = new ArtCanvas(128, 64);
        // Taller than the canvas on purpose: the bottom edge falls at 70.5, outside the 64 units,
        // so the tab has no lower rim and stays open towards what it stands on.
        var tab = Sdf.RoundBox(0.5f, 0.5f, 127, 70, 22, 22, 0, 0);
        c.Fill(tab, Palette.UiEdge);
        c.Fill(tab.Grow(-2.5f), Face(0, 64));
        return c;
    }

    public static ArtCanvas Input()
    {
        var c = new ArtCanvas(128, 64);
        var outer = Sdf.RoundBox(0.5f, 0.5f, 127, 63, 18);
        var well = outer.Grow(-3);
        c.Fill(outer, Palette.UiEdge);
        c.Fill(well, Palette.White);
        InnerShadow(c, well);
        return c;
    }

    public static ArtCanvas SliderTrack()
    {
        var c = new ArtCanvas(128, 32);
        var track = Sdf.RoundBox(0.5f, 4, 127, 24, 12);
        c.Fill(track, Palette.UiWell);
        InnerShadow(c, track, 5);
        return c;
    }

    public static ArtCanvas SliderFill()
    {
        var c = new ArtCanvas(128, 32);
        var fill = Sdf.RoundBox(0.5f, 4, 127, 24, 12);
        c.Fill(fill, Face(4, 28));
        // Here the copy moves up, so the strip lies along the bottom edge.
        c.Fill(fill.Subtract(fill.Move(0, -4)) & fill, Palette.UiEdge);
        c.Fill(Sdf.RoundBox(8, 8, 112, 4, 2), Palette.White);
        return c;
    }

    public static ArtCanvas SliderHandle()
    {
        var c = new ArtCanvas(64, 64);
        c.Fill(Sdf.Circle(32, 36, 26), Palette.ShadowInk.WithAlpha(0.25f), soft: 6);
        c.Fill(Sdf.Circle(32, 34, 26), Palette.UiLip);
        var face = Sdf.Circle(32, 29, 26);
        // The range is the circle's own extent, 29 - 26 to 29 + 26.
        c.Fill(face, Face(3, 55));
        c.Fill(face.Ring(2), Palette.UiEdge);
        c.Fill(Sdf.Circle(32, 29, 9), Palette.UiWell);
        InnerShadow(c, Sdf.Circle(32, 29, 9), 3);
        return c;
    }

    public static ArtCanvas RoundButton()
    {
        var c = new ArtCanvas(128, 128);
        // Centred 8 units lower than the face of equal radius, so the lip shows as a crescent
        // beneath it.
        c.Fill(Sdf.Circle(64, 70, 57), Palette.UiLip);
        var face = Sdf.Circle(64, 62, 57);
        c.Fill(face, Face(5, 119));
        c.Fill(face.Subtract(face.Move(0, 3)) & face, Palette.White);
        c.Fill(face.Subtract(face.Move(0, -4)) & face, Palette.UiEdge.WithAlpha(0.8f));
        return c;
    }

    public static ArtCanvas CheckBox(bool ticked)
    {
        var c = new ArtCanvas(64, 64);
        var outer = Sdf.RoundBox(2, 2, 60, 60, 16);
        var well = outer.Grow(-4);
        c.Fill(outer, Palette.UiEdge);
        c.Fill(well, Palette.White);
        InnerShadow(c, well);
        if (ticked)
        {
            // Both strokes share the point (27, 43), and their round ends close the corner.
            var tick = Sdf.Capsule(17, 33, 27, 43, 4.5f) | Sdf.Capsule(27, 43, 47, 20, 4.5f);
            c.Fill(tick, Palette.Ink);
        }
        return c;
    }

    public static ArtCanvas ProgressFrame()
    {
        var c = new ArtCanvas(128, 40);
        // A radius of half the height makes full round ends; the well below does the same with 14
        // for 28.
        var outer = Sdf.RoundBox(0.5f, 0.5f, 127, 39, 19.5f);
        var well = Sdf.RoundBox(6, 6, 116, 28, 14);
        c.Fill(outer, Face(0, 40));
        c.Fill(outer.Ring(1.5f), Palette.UiEdge);
        c.Fill(well, Palette.UiWell);
        InnerShadow(c, well, 5);
        return c;
    }

    public static ArtCanvas ProgressFill()
    {
        var c = new ArtCanvas(128, 28);
        var bar = Sdf.RoundBox(0.5f, 0.5f, 127, 27, 13.5f);
        c.Fill(bar, Face(0, 28));
        c.Fill(bar.Subtract(bar.Move(0, -5)) & bar, Palette.UiEdge);
        c.Fill(Sdf.RoundBox(9, 4, 110, 5, 2.5f), Palette.White);
        return c;
    }

    public static ArtCanvas White()
    {
        var c = new ArtCanvas(4, 4);
        // Reaches one unit past each side, so smoothing cannot leave the border pixels partly
        // transparent.
        c.Fill(Sdf.Box(-1, -1, 6, 6), Palette.White);
        return c;
    }

    /// <summary>
    /// The scene-change curtain: slime green with soft diagonal stripes and a wobbly, dripping
    /// leading edge on the right (it slides in from the left). 32:15, stretched over the screen.
    /// </summary>
    public static ArtCanvas Curtain()
    {
        var c = new ArtCanvas(640, 300);
        const float edge = 598;
        // Runs from -10 to 598 across and beyond the canvas at the top, bottom and left, so the
        // outline shows only along the right edge.
        SdfShape goo = Sdf.Box(-10, -10, edge + 10, 320);
        // The fixed seed gives the same edge on each call. Adding or reordering draws changes
        // every later bump.
        var rng = new Noise.Stream(77);
        // Nine bumps 40 apart run from about -10 to 310, covering the full height of 300 even when
        // shifted by up to 6.
        for (int i = 0; i < 9; i++)
        {
            float y = -10 + i * 40 + rng.Range(-6, 6);
            goo = goo.SmoothUnion(Sdf.Circle(edge + rng.Range(-4, 8), y, rng.Range(16, 24)), 14);
        }
        // Drips running out from the edge.
        foreach (var (y, len) in new[] { (46f, 20f), (150f, 30f), (236f, 16f) })
            goo = goo.SmoothUnion(Sdf.Cone(edge + 8, y, edge + len + 8, y + 6, 11, 8), 10);
        goo = c.Bake(goo);
        c.Fill(goo.Grow(LineWeights.Outline), Palette.PibboDeep);
        c.Fill(goo, Paint.Stripes(Paint.Linear(0, 0, 640, 300, (0, Palette.Pibbo), (1, Palette.PibboShade)),
                                  Palette.PibboLight.WithAlpha(0.18f), 56, 24, -45));
        c.Fill(goo.Subtract(goo.Move(-10, 0)) & goo, Palette.PibboShade.Darker(0.1f).WithAlpha(0.6f), soft: 8);
        // The box limits this light to x 558 and beyond, near the leading edge.
        c.Fill(goo.Subtract(goo.Move(5, 0)) & goo & Sdf.Box(edge - 40, 0, 100, 300), Palette.PibboLight.WithAlpha(0.5f), soft: 3);
        foreach (var (x, y, r) in new[] { (520f, 60f, 7f), (548f, 210f, 5f), (470f, 250f, 4f), (560f, 120f, 3.5f) })
        {
            c.Fill(Sdf.Circle(x, y, r).Ring(1.8f), Palette.PibboLight.WithAlpha(0.7f));
            c.Fill(Sdf.Circle(x - r * 0.35f, y - r * 0.35f, r * 0.3f), Palette.White.WithAlpha(0.85f));
        }
        return c;
    }
}
