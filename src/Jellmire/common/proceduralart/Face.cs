/*
 * Paints eyes, cheeks and mouths onto a canvas the caller supplies, building each part from shapes
 * and filling them in order, so that later fills cover earlier ones. Eyes calls Eye once on each
 * side of a centre line and mirrors the right one; Cheeks and Mouth are called separately with
 * positions of their own. Offsets scale with size, so the same drawing serves small sprites and
 * large icons. The y axis points down, and arc angles run clockwise from the right, which makes
 * 270 straight up. The class keeps no state between calls.
 */
using Jellmire.Engine;

namespace Jellmire.Common.ProceduralArt;

/// <summary>The shared cute face: glossy eyes, small mouth, blushing cheeks. Used by slimes, enemies and emotes.</summary>
public static class Face
{
    /// <summary>One eye centred at (x, y); size is the eye's half height.</summary>
    public static void Eye(ArtCanvas c, float x, float y, float size, EyeLook look, Color ink, bool mirror = false)
    {
        // The eye is narrower than it is tall: size 14 gives half axes of about 10.1 and 14.
        float rx = size * 0.72f, ry = size;
        // Strokes never get thinner than 2.4 px, so small eyes stay readable; the floor takes over
        // below a size of about 5.7.
        float line = MathF.Max(2.4f, size * 0.42f);
        switch (look)
        {
            case EyeLook.Open:
            case EyeLook.LookUp:
            {
                var eye = Sdf.Ellipse(x, y, rx, ry);
                c.Fill(eye, ink);
                // A lighter crescent low in the eye reads as a reflection of the ground.
                c.Fill(eye & Sdf.Ellipse(x, y + ry * 0.62f, rx * 0.8f, ry * 0.45f), ink.Lighter(0.28f));
                // LookUp moves just the two highlights, by 15% of the half height. The eye itself
                // stays where it is.
                float up = look == EyeLook.LookUp ? -ry * 0.15f : 0f;
                // Flipping the sign puts the large highlight on the outer side of both eyes.
                float side = mirror ? -1f : 1f;
                c.Fill(Sdf.Circle(x - rx * 0.28f * side, y - ry * 0.36f + up, rx * 0.46f), Palette.White);
                c.Fill(Sdf.Circle(x + rx * 0.34f * side, y + ry * 0.34f + up, rx * 0.2f), Palette.White.WithAlpha(0.9f));
                break;
            }
            case EyeLook.Happy:
                // The arc is centred below the eye and sweeps over its top, giving an arch; Closed
                // does the reverse and sags. Both are symmetric, so mirror changes nothing in
                // them.
                c.Fill(Sdf.Arc(x, y + size * 0.45f, size * 0.72f, 200, 340, line), ink);
                break;
            case EyeLook.Closed:
                c.Fill(Sdf.Arc(x, y - size * 0.55f, size * 0.7f, 25, 155, line), ink);
                break;
            case EyeLook.Squint:
            {
                // ">" on the left, "<" on the right: both point at the nose.
                float side = mirror ? -1f : 1f;
                c.Fill(Sdf.Capsule(x - rx * 0.9f * side, y - size * 0.45f, x + rx * 0.6f * side, y, line * 0.5f)
                     | Sdf.Capsule(x - rx * 0.9f * side, y + size * 0.45f, x + rx * 0.6f * side, y, line * 0.5f), ink);
                break;
            }
            case EyeLook.Cross:
            {
                float a = size * 0.6f;
                c.Fill(Sdf.Capsule(x - a, y - a, x + a, y + a, line * 0.5f) | Sdf.Capsule(x - a, y + a, x + a, y - a, line * 0.5f), ink);
                break;
            }
            case EyeLook.Heart:
            {
                var heart = HeartShape(x, y, size * 1.05f);
                // The grown copy goes first, so an ink rim is left once the gradient covers the
                // middle.
                c.Fill(heart.Grow(line * 0.35f), ink);
                c.Fill(heart, Paint.Vertical(y - size, y + size, Palette.Heart.Lighter(0.25f), Palette.Heart));
                c.Fill(Sdf.Ellipse(x - size * 0.42f, y - size * 0.4f, size * 0.22f, size * 0.15f).Rotate(-35, x - size * 0.42f, y - size * 0.4f), Palette.White.WithAlpha(0.9f));
                break;
            }
            case EyeLook.Angry:
            {
                // An open eye with its top cut by a lid that slants down towards the nose, and a brow above.
                float side = mirror ? -1f : 1f;
                var eye = Sdf.Ellipse(x, y, rx, ry);
                // Both branches name the line's ends from left to right, because its direction
                // decides which side is kept. Swapping the ends to mirror the lid would keep the
                // top of the eye instead.
                var lid = mirror
                    ? Sdf.HalfPlane(x - rx * 2, y - ry * 0.05f, x + rx * 2, y - ry * 0.9f)
                    : Sdf.HalfPlane(x - rx * 2, y - ry * 0.9f, x + rx * 2, y - ry * 0.05f);
                var shown = eye & lid;
                c.Fill(shown, ink);
                // Cutting the highlight with the shown part keeps white from spilling over the
                // lid.
                c.Fill(Sdf.Circle(x - rx * 0.15f * side, y + ry * 0.25f, rx * 0.34f) & shown, Palette.White);
                c.Fill(Sdf.Capsule(x - rx * 1.2f * side, y - ry * 1.15f, x + rx * 1.0f * side, y - ry * 0.45f, line * 0.55f), ink);
                break;
            }
        }
    }

    /// <summary>Both eyes, mirrored about cx at distance dx.</summary>
    public static void Eyes(ArtCanvas c, float cx, float y, float dx, float size, EyeLook left, EyeLook right, Color ink)
    {
        // dx runs from the centre line to one eye, so the eyes stand 2 * dx apart.
        Eye(c, cx - dx, y, size, left, ink);
        Eye(c, cx + dx, y, size, right, ink, mirror: true);
    }

    public static void Cheeks(ArtCanvas c, float cx, float y, float dx, float size, float alpha = 0.55f)
    {
        // The wide soft edge lets the blush fade into the colour beneath, so the body must be
        // filled before this is called.
        c.Fill(Sdf.Ellipse(cx - dx, y, size, size * 0.6f), Palette.Blush.WithAlpha(alpha), soft: size * 0.5f);
        c.Fill(Sdf.Ellipse(cx + dx, y, size, size * 0.6f), Palette.Blush.WithAlpha(alpha), soft: size * 0.5f);
    }

    /// <summary>A mouth centred at (x, y); size is about its half width.</summary>
    public static void Mouth(ArtCanvas c, float x, float y, float size, MouthLook look, Color ink)
    {
        float line = MathF.Max(2.2f, size * 0.38f);
        switch (look)
        {
            case MouthLook.Smile:
                c.Fill(Sdf.Arc(x, y - size * 0.55f, size, 35, 145, line), ink);
                break;
            case MouthLook.Flat:
                c.Fill(Sdf.Capsule(x - size * 0.6f, y, x + size * 0.6f, y, line * 0.5f), ink);
                break;
            case MouthLook.Frown:
                c.Fill(Sdf.Arc(x, y + size * 0.75f, size * 0.85f, 215, 325, line), ink);
                break;
            case MouthLook.Wavy:
            {
                // Three half circles with centres 2r apart meet end to end at y: arch, dip, arch.
                // At size 10, r is 3.2 and the line reaches 9.6 px to each side.
                float r = size * 0.32f;
                c.Fill(Sdf.Arc(x - r * 2, y, r, 180, 360, line * 0.8f) | Sdf.Arc(x, y, r, 0, 180, line * 0.8f)
                     | Sdf.Arc(x + r * 2, y, r, 180, 360, line * 0.8f), ink);
                break;
            }
            case MouthLook.Oh:
            {
                var o = Sdf.Ellipse(x, y + size * 0.2f, size * 0.48f, size * 0.6f);
                c.Fill(o, Palette.Mouth);
                c.Fill(o & Sdf.Ellipse(x, y + size * 0.75f, size * 0.4f, size * 0.3f), Palette.Tongue);
                break;
            }
            case MouthLook.OpenSmile:
            case MouthLook.Fang:
            case MouthLook.Grin:
            {
                float w = look == MouthLook.Grin ? size * 1.25f : size;
                float h = look == MouthLook.Grin ? size * 1.1f : size * 0.8f;
                // The box keeps the ellipse's lower half, which gives a flat top at y; its 1 px
                // margins stop the other sides from shaving the curve. Growing afterwards rounds
                // the corners.
                var m = (Sdf.Ellipse(x, y, w, h) & Sdf.Box(x - w - 1, y, w * 2 + 2, h + 1)).Grow(size * 0.12f);
                c.Fill(m, Palette.Mouth);
                c.Fill(m & Sdf.Ellipse(x, y + h * 0.95f, w * 0.62f, h * 0.5f), Palette.Tongue);
                if (look == MouthLook.Fang)
                    c.Fill(Sdf.RoundPolygon(0.8f, x + w * 0.2f, y - 0.5f, x + w * 0.62f, y - 0.5f, x + w * 0.42f, y + h * 0.55f), Palette.White);
                // Teeth go over the tongue and are cut to the mouth. The strip starts 2 px above y
                // to cover the grown edge, which rises 1.92 px at size 16.
                if (look == MouthLook.Grin)
                    c.Fill(m & Sdf.Box(x - w, y - 2, w * 2, h * 0.32f + 2), Palette.White);
                break;
            }
        }
    }

    /// <summary>
    /// Two overlapping circles make the lobes and a rounded triangle the tip; the smooth union
    /// softens the joins. Size is close to the half width: at 50 the lobes have radius 26, sit 23
    /// px off centre and so reach 49 px out.
    /// </summary>
    public static SdfShape HeartShape(float cx, float cy, float size)
    {
        float r = size * 0.52f;
        var lobes = Sdf.Circle(cx - size * 0.46f, cy - size * 0.22f, r) | Sdf.Circle(cx + size * 0.46f, cy - size * 0.22f, r);
        var point = Sdf.RoundPolygon(size * 0.12f, cx - size * 0.96f, cy - size * 0.08f, cx + size * 0.96f, cy - size * 0.08f, cx, cy + size * 0.95f);
        return lobes.SmoothUnion(point, size * 0.12f);
    }
}
