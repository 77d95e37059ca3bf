/*
 * Paints the slimes by filling shapes onto an ArtCanvas, back to front, so the order of the fills
 * is the depth order. World, Portrait, OverHead and DrawAt each settle a Body (centre line, feet,
 * width, height) and hand it to DrawSlime, which runs the shared sequence: silhouette, things
 * behind it, outline, body paint, surface details, gloss, face, then extras on top. Nearly all
 * positions are fractions of the Body, so squashing or moving it carries the details along. No
 * state is kept between calls; the canvas passed along is what changes.
 */
using Jellmire.Engine;

namespace Jellmire.Common.ProceduralArt;

/// <summary>
/// The four playable slimes. Each is drawn in a 128-unit box with its feet on the ground line;
/// the same code paints the 128 px world sprites and the 256 px portraits.
/// </summary>
public static class SlimeArt
{
    /// <summary>
    /// Y grows downwards, so 123 leaves 5 units under the feet in the 128-unit box for the outline,
    /// which is drawn outside the silhouette.
    /// </summary>
    private const float Ground = 123f;
    private const float Centre = 64f;

    /// <summary>
    /// Light, Base and Shade run through the body gradient from lit to unlit; Deep is kept for
    /// outlines and brows.
    /// </summary>
    private sealed record Colours(Color Light, Color Base, Color Shade, Color Deep);

    /// <summary>
    /// The last arm takes Quartzel and any value not listed. A new kind needs its own arm here and
    /// in Pose and Silhouette, where the fallback is Pibbo's build instead.
    /// </summary>
    private static Colours Of(SlimeKind kind) => kind switch
    {
        SlimeKind.Pibbo => new(Palette.PibboLight, Palette.Pibbo, Palette.PibboShade, Palette.PibboDeep),
        SlimeKind.Magma => new(Palette.MagmaLight, Palette.Magma, Palette.MagmaShade, Palette.MagmaDeep),
        SlimeKind.Bubble => new(Palette.BubbleLight, Palette.Bubble, Palette.BubbleShade, Palette.BubbleDeep),
        _ => new(Palette.QuartzelLight, Palette.Quartzel, Palette.QuartzelShade, Palette.QuartzelDeep),
    };

    /// <summary>Where the body sits: width and height around the centre line, feet on the ground.</summary>
    private readonly record struct Body(float Cx, float Base, float W, float H)
    {
        /// <summary>
        /// The smaller y of the two ends. It marks the nominal height only: Magma's curl, the
        /// sprout and the crystals rise above it.
        /// </summary>
        public float Top => Base - H;
        /// <summary>
        /// Turns a fraction of the height into a y: 0 is the feet, 1 is Top. With Base 123 and H
        /// 80, Fy(0.5) is 83.
        /// </summary>
        public float Fy(float t) => Base - H * t;
    }

    /// <summary>
    /// Scales the kind's resting size by the pose while the feet stay on Ground, so a stretch grows
    /// upwards only. Pibbo jumping is 94 * 0.84 = 78.96 wide and 80 * 1.16 = 92.8 high, which puts
    /// Top at 30.2. Idle, Wink and Happy keep the resting size.
    /// </summary>
    private static Body Pose(SlimeKind kind, SlimePose pose)
    {
        float w = kind switch { SlimeKind.Quartzel => 98, SlimeKind.Bubble => 88, SlimeKind.Magma => 96, _ => 94 };
        float h = kind switch { SlimeKind.Quartzel => 74, SlimeKind.Bubble => 80, SlimeKind.Magma => 78, _ => 80 };
        (float sw, float sh) = pose switch
        {
            SlimePose.Squash => (1.09f, 0.88f),
            SlimePose.Rise => (0.97f, 1.04f),
            SlimePose.Stretch => (0.92f, 1.10f),
            SlimePose.Jump => (0.84f, 1.16f),
            SlimePose.Death => (1.12f, 0.5f),
            _ => (1f, 1f),
        };
        return new Body(Centre, Ground, w * sw, h * sh);
    }

    // ------------------------------------------------------------------ sprites

    public static ArtCanvas World(SlimeKind kind, SlimePose pose)
    {
        var c = new ArtCanvas(128, 128);
        DrawSlime(c, kind, pose, Pose(kind, pose));
        return c;
    }

    /// <summary>The shop card's picture: the slime on a soft round spotlight with sparkles.</summary>
    public static ArtCanvas Portrait(SlimeKind kind)
    {
        // Two pixels per unit, so the 256-pixel canvas is still addressed as a 128-unit box and
        // the drawing code needs no second set of numbers.
        var c = new ArtCanvas(256, 256, 2f);
        var col = Of(kind);
        c.Fill(Sdf.Circle(64, 64, 60), Paint.Radial(52, 48, 72, (0, col.Light.Lighter(0.55f)), (0.7f, col.Light.Lighter(0.2f)), (1, col.Light)));
        c.Fill(Sdf.Circle(64, 64, 60).Ring(3), col.Light.Darker(0.08f).WithAlpha(0.8f));
        c.Fill(Sdf.Ellipse(64, 110, 40, 6), Palette.ShadowInk.WithAlpha(0.18f), soft: 6);
        var idle = Pose(kind, SlimePose.Idle);
        // Feet go to the middle of the shadow ellipse at y 110. Top and Fy are computed from Base
        // and H on each read, so they follow the changed values without further work.
        DrawSlime(c, kind, SlimePose.Idle, idle with { Base = 110, W = idle.W * 0.9f, H = idle.H * 0.9f });
        Sparkle(c, 104, 26, 7, Palette.White);
        Sparkle(c, 20, 40, 4.5f, Palette.White);
        Sparkle(c, 110, 92, 3.5f, Palette.White.WithAlpha(0.85f));
        return c;
    }

    /// <summary>The equipped look shown above the player: the slime, big and clean, with a soft shadow.</summary>
    public static ArtCanvas OverHead(SlimeKind kind)
    {
        var c = new ArtCanvas(256, 256, 2f);
        // Painted before the slime so that the body covers its upper part. It reaches y 127 before
        // softening, while the feet are lifted to 119, so a rim of it shows below them.
        c.Fill(Sdf.Ellipse(64, 121, 44, 6), Palette.ShadowInk.WithAlpha(0.22f), soft: 6);
        DrawSlime(c, kind, SlimePose.Idle, Pose(kind, SlimePose.Idle) with { Base = 119 });
        return c;
    }

    /// <summary>A slime at any size and place (units of the canvas), for logos and menus.</summary>
    public static void DrawAt(ArtCanvas c, SlimeKind kind, SlimePose pose, float cx, float feetY, float width, float height) =>
        DrawSlime(c, kind, pose, new Body(cx, feetY, width, height));

    // ------------------------------------------------------------------ painting

    private static void DrawSlime(ArtCanvas c, SlimeKind kind, SlimePose pose, Body b)
    {
        var col = Of(kind);
        // Deep is left unfaded, so the outline of a dead slime stays as strong as that of a living
        // one.
        if (pose == SlimePose.Death)
            col = new(Faded(col.Light), Faded(col.Base), Faded(col.Shade), col.Deep);

        // Baked once because the same silhouette is then reused by the outline, the body paint,
        // the surface details and the gloss.
        var body = c.Bake(Silhouette(kind, b, pose));

        // Things that grow out of the top sit behind the body, so its outline tucks them in.
        if (pose != SlimePose.Death)
        {
            if (kind == SlimeKind.Pibbo) Sprout(c, b);
            if (kind == SlimeKind.Quartzel) Crystals(c, b);
        }

        // The grown shape is filled whole and the body painted over it, which leaves just the rim
        // visible. Bubble's body is translucent, so there Deep also shows through and darkens the
        // inside.
        c.Fill(body.Grow(LineWeights.Outline), col.Deep);

        if (kind == SlimeKind.Bubble) PaintBubbleBody(c, body, b, col);
        else PaintSolidBody(c, body, b, col);

        // Cracks and facets go on before the gloss and face, so neither the highlight nor the eyes
        // are crossed by them. Cracks are drawn in death too, but cooled.
        if (kind == SlimeKind.Magma) Cracks(c, body, b, pose);
        if (kind == SlimeKind.Quartzel) Facets(c, body, b);

        Gloss(c, body, b, kind);
        PaintFace(c, kind, pose, b, col);

        // From here on the extras may lie outside the silhouette, so they come last and are not
        // clipped to the body.
        if (kind == SlimeKind.Magma && pose != SlimePose.Death) Embers(c, b);
        if (pose == SlimePose.Jump) Droplets(c, b, col);
        if (pose == SlimePose.Death) Splats(c, b, col);
        if (pose == SlimePose.Wink) Sparkle(c, b.Cx + b.W * 0.44f, b.Fy(0.92f), 6.5f, Palette.White);
    }

    /// <summary>
    /// Moves the colour 35% of the way to stone grey, enough to look lifeless while the kind can
    /// still be told by its hue.
    /// </summary>
    private static Color Faded(Color c) => Color.Lerp(c, Palette.Stone, 0.35f);

    /// <summary>
    /// Builds the outline from overlapping parts merged with SmoothUnion, whose last number is the
    /// width of the blend in units. Part sizes follow W and H, but blend widths do not, so a very
    /// small body looks rounder at the joins.
    /// </summary>
    private static SdfShape Silhouette(SlimeKind kind, Body b, SlimePose pose)
    {
        float cx = b.Cx, w = b.W, h = b.H;
        switch (kind)
        {
            case SlimeKind.Bubble:
            {
                // A water drop: a round belly drawn up into a soft point that curls to one side.
                var belly = Sdf.Ellipse(cx, b.Fy(0.4f), w * 0.5f, h * 0.42f);
                // Starts at 0.3 of the height and is 0.3 high, so it ends exactly at Base and
                // gives the round belly a flat footing.
                var foot = Sdf.RoundBox(cx - w * 0.48f, b.Fy(0.3f), w * 0.96f, h * 0.3f, 6, 6, h * 0.14f, h * 0.14f);
                // The upper end has radius 3 and its centre 3.5 below Top, so the point stops half
                // a unit short of Top. The 0.03 shift in x makes the lean.
                var tip = Sdf.Cone(cx, b.Fy(0.52f), cx + w * 0.03f, b.Top + 3.5f, w * 0.3f, 3f);
                return belly.SmoothUnion(foot, 10).SmoothUnion(tip, 16);
            }
            case SlimeKind.Quartzel:
            {
                // Broad and steady, nearly a rounded block: the crystal slime's calm build.
                var block = Sdf.RoundBox(cx - w / 2, b.Top + h * 0.08f, w, h * 0.92f, h * 0.5f, h * 0.5f, h * 0.2f, h * 0.2f);
                // Centre at 0.62 plus half-height 0.38 makes 1, so the crown touches Top, while
                // the block starts 0.08 lower and forms the shoulders.
                var crown = Sdf.Ellipse(cx, b.Fy(0.62f), w * 0.42f, h * 0.38f);
                return block.SmoothUnion(crown, 12);
            }
            case SlimeKind.Magma:
            {
                // Lumpy, with a flame-like curl on top: molten and restless.
                var dome = Sdf.Ellipse(cx, b.Fy(0.5f), w * 0.44f, h * 0.5f);
                var foot = Sdf.RoundBox(cx - w / 2, b.Fy(0.42f), w, h * 0.42f, h * 0.22f, h * 0.22f, h * 0.16f, h * 0.16f);
                var s = dome.SmoothUnion(foot, 14);
                // The two curls are left out in death, when the body has slumped to half its
                // height.
                if (pose != SlimePose.Death)
                {
                    // This curl ends above Top. At H 78 its centre is 12.5 units higher and its
                    // radius adds 3, so an idle Magma with Top at 45 reaches about y 29.5. Making
                    // the body taller uses up that headroom in the canvas.
                    s = s.SmoothUnion(Sdf.Cone(cx - w * 0.05f, b.Fy(0.8f), cx + w * 0.14f, b.Top - h * 0.16f, w * 0.16f, 3f), 10);
                    s = s.SmoothUnion(Sdf.Cone(cx - w * 0.24f, b.Fy(0.72f), cx - w * 0.3f, b.Top - h * 0.02f, w * 0.1f, 2.5f), 8);
                }
                // A lump that bulges past the right side: on a 96 by 78 body it reaches 54.5 units
                // from the centre line, against a half-width of 48.
                s = s.SmoothUnion(Sdf.Circle(cx + w * 0.43f, b.Fy(0.2f), h * 0.17f), 8);
                return s;
            }
            default:
            {
                // Pibbo: a plain round gumdrop, the friendliest shape there is.
                var dome = Sdf.Ellipse(cx, b.Fy(0.46f), w * 0.475f, h * 0.54f);
                // The foot supplies the full width and flat bottom; the narrower dome, with 0.46 +
                // 0.54 = 1, supplies the top that the sprout is anchored to.
                var foot = Sdf.RoundBox(cx - w / 2, b.Fy(0.38f), w, h * 0.38f, h * 0.2f, h * 0.2f, h * 0.16f, h * 0.16f);
                return dome.SmoothUnion(foot, 14);
            }
        }
    }

    /// <summary>
    /// Lights the body from the upper left. The shade is the body minus a copy moved up and left,
    /// which leaves a crescent along the lower right side.
    /// </summary>
    private static void PaintSolidBody(ArtCanvas c, SdfShape body, Body b, Colours col)
    {
        // The gradient's centre sits up and left of the middle: for an idle Pibbo at (45.2, 60.6)
        // with radius 89.3, so the far lower right falls in the shade tones.
        c.Fill(body, Paint.Radial(b.Cx - b.W * 0.2f, b.Fy(0.78f), b.W * 0.95f,
            (0, col.Light), (0.42f, col.Base), (0.85f, col.Shade), (1, col.Shade.Darker(0.12f))));
        // Shade the side away from the light, softly.
        c.Fill(body.Subtract(body.Move(-7, -9)) & body, col.Shade.Darker(0.15f).WithAlpha(0.55f), soft: 7);
        // Light bouncing back off the ground.
        c.Fill(body & Sdf.Ellipse(b.Cx - b.W * 0.05f, b.Base - 2, b.W * 0.36f, 5), col.Light.WithAlpha(0.35f), soft: 5);
    }

    /// <summary>
    /// Paints translucent layers over the Deep fill already on the canvas, so the result depends on
    /// that fill having been made first.
    /// </summary>
    private static void PaintBubbleBody(ArtCanvas c, SdfShape body, Body b, Colours col)
    {
        // See-through: paler and more transparent in the middle, denser towards the rim.
        c.Fill(body, Paint.Radial(b.Cx - b.W * 0.12f, b.Fy(0.52f), b.W * 0.62f,
            (0, col.Light.WithAlpha(0.72f)), (0.55f, col.Base.WithAlpha(0.8f)), (1, col.Shade.WithAlpha(0.95f))));
        c.Fill(body.Subtract(body.Move(-6, -8)) & body, col.Shade.WithAlpha(0.55f), soft: 6);
        // The body minus itself shrunk by 5 leaves a band 5 units wide along the rim.
        c.Fill(body.Subtract(body.Grow(-5)), col.Light.WithAlpha(0.35f), soft: 4);
        // Bubbles floating inside.
        Bubble(c, b.Cx + b.W * 0.26f, b.Fy(0.28f), 6, col);
        Bubble(c, b.Cx + b.W * 0.16f, b.Fy(0.12f), 3.5f, col);
        Bubble(c, b.Cx - b.W * 0.3f, b.Fy(0.2f), 4.2f, col);
        Bubble(c, b.Cx + b.W * 0.31f, b.Fy(0.55f), 2.6f, col);
    }

    private static void Bubble(ArtCanvas c, float x, float y, float r, Colours col)
    {
        c.Fill(Sdf.Circle(x, y, r), col.Light.WithAlpha(0.35f));
        // The ring is 0.28 of the radius but at least 1.3 units, so small bubbles keep a visible
        // wall: radius 6 gives 1.68, while 2.6 would give 0.73 and is raised to 1.3.
        c.Fill(Sdf.Circle(x, y, r).Ring(MathF.Max(1.3f, r * 0.28f)), Palette.White.WithAlpha(0.75f));
        c.Fill(Sdf.Circle(x - r * 0.35f, y - r * 0.35f, r * 0.28f), Palette.White.WithAlpha(0.95f));
    }

    private static void Gloss(ArtCanvas c, SdfShape body, Body b, SlimeKind kind)
    {
        float hx = b.Cx - b.W * 0.25f, hy = b.Fy(kind == SlimeKind.Quartzel ? 0.7f : 0.74f);
        // Shrunk by 4 so that the white marks clipped to it cannot touch the outline.
        var inside = body.Grow(-4);
        if (kind == SlimeKind.Bubble)
        {
            // Bubble gets a curved streak and a dot in place of the oval highlight, then returns
            // early.
            c.Fill(Sdf.Arc(b.Cx - b.W * 0.02f, b.Fy(0.44f), b.W * 0.34f, 200, 245, 5.5f) & inside, Palette.White.WithAlpha(0.9f));
            c.Fill(Sdf.Circle(b.Cx - b.W * 0.2f, b.Fy(0.82f), 2.8f) & inside, Palette.White.WithAlpha(0.95f));
            return;
        }
        c.Highlight(body, hx, hy, b.W * 0.1f, b.H * 0.075f, -38, 0.88f, 4);
        c.Fill(Sdf.Circle(hx + b.W * 0.12f, hy - b.H * 0.06f, 2.6f) & inside, Palette.White.WithAlpha(0.9f));
    }

    private static void PaintFace(ArtCanvas c, SlimeKind kind, SlimePose pose, Body b, Colours col)
    {
        float eyeY = pose == SlimePose.Death ? b.Fy(0.5f) : b.Fy(kind == SlimeKind.Bubble ? 0.42f : 0.45f);
        // Eye spacing stops growing at a width of 104, so a squashed Quartzel, 106.8 wide, keeps
        // its eyes 19.24 from the centre instead of drifting apart.
        float dx = MathF.Min(b.W, 104) * 0.185f;
        // Fixed in units, not scaled by the body. A slime drawn small through DrawAt therefore has
        // relatively larger eyes.
        float size = 9.6f;
        if (pose == SlimePose.Jump) eyeY -= 3;
        var ink = Palette.Ink;

        (EyeLook l, EyeLook r, MouthLook m) = pose switch
        {
            SlimePose.Jump => (EyeLook.LookUp, EyeLook.LookUp, MouthLook.Oh),
            SlimePose.Wink => (EyeLook.Open, EyeLook.Happy, MouthLook.OpenSmile),
            SlimePose.Death => (EyeLook.Cross, EyeLook.Cross, MouthLook.Wavy),
            SlimePose.Squash => (EyeLook.Open, EyeLook.Open, MouthLook.OpenSmile),
            SlimePose.Happy => (EyeLook.Happy, EyeLook.Happy, MouthLook.OpenSmile),
            _ => (EyeLook.Open, EyeLook.Open, kind == SlimeKind.Magma ? MouthLook.Fang : MouthLook.Smile),
        };
        // Overrides the open smile chosen above, so Magma shows its fang when squashed as well as
        // at rest.
        if (pose == SlimePose.Squash && kind == SlimeKind.Magma) m = MouthLook.Fang;
        // The body is half as high in death, so the face shrinks to fit. This must come before the
        // calls below, which place cheeks, eyes and mouth from size and dx.
        if (pose == SlimePose.Death) { size = 6.5f; dx = b.W * 0.15f; }

        Face.Cheeks(c, b.Cx, eyeY + size * 0.95f, dx + size * 1.05f, 6.5f, pose == SlimePose.Death ? 0.3f : 0.7f);
        Face.Eyes(c, b.Cx, eyeY, dx, size, l, r, ink);
        // Each brow's outer end is 2.5 units higher than its inner end, so the pair slopes down
        // towards the middle.
        if (kind == SlimeKind.Magma && pose != SlimePose.Death)
        {
            // Little determined brows: the hot-headed one.
            c.Fill(Sdf.Capsule(b.Cx - dx - 6, eyeY - size - 5, b.Cx - dx + 4, eyeY - size - 2.5f, 1.8f)
                 | Sdf.Capsule(b.Cx + dx + 6, eyeY - size - 5, b.Cx + dx - 4, eyeY - size - 2.5f, 1.8f), col.Deep);
        }
        Face.Mouth(c, b.Cx, eyeY + size + 3.5f, m == MouthLook.Smile ? 5.5f : 6.2f, m, ink);
    }

    // ------------------------------------------------------------------ per-slime details

    private static void Sprout(ArtCanvas c, Body b)
    {
        // The anchor lies 4 units inside the body, which is painted afterwards and hides the
        // stem's foot. The sprout keeps its size in every pose and only moves with Top.
        float x = b.Cx + 2, y = b.Top + 4;
        var stem = Sdf.Arc(x + 9, y - 2, 9, 150, 200, 3.4f);
        var leftLeaf = Sdf.Ellipse(x - 8, y - 12, 9, 5).Rotate(25, x - 8, y - 12);
        var rightLeaf = Sdf.Ellipse(x + 9, y - 16, 10, 5.5f).Rotate(-30, x + 9, y - 16);
        // Joined so that one outline runs around all three parts, and no part's outline is painted
        // over its neighbour.
        var all = stem | leftLeaf | rightLeaf;
        c.Fill(all.Grow(LineWeights.Outline * 0.8f), Palette.LeafDeep);
        c.Fill(stem, Palette.Leaf.Darker(0.1f));
        c.Fill(leftLeaf, Paint.Linear(x - 16, y - 16, x, y - 8, (0, Palette.Leaf.Lighter(0.35f)), (1, Palette.Leaf.Darker(0.08f))));
        c.Fill(rightLeaf, Paint.Linear(x, y - 22, x + 18, y - 10, (0, Palette.Leaf.Lighter(0.4f)), (1, Palette.Leaf)));
        c.Fill(Sdf.Capsule(x + 3, y - 13, x + 14, y - 19, 0.9f), Palette.LeafDeep.WithAlpha(0.45f));
    }

    private static void Crystals(ArtCanvas c, Body b)
    {
        // The tall middle shard comes first so the side shards overlap it. Those stand deeper
        // below Top because the body curves away there, and their feet must stay hidden behind it.
        Crystal(c, b.Cx - 4, b.Top + 12, 11, 34, -4);
        Crystal(c, b.Cx - 27, b.Top + 20, 8, 22, -24);
        Crystal(c, b.Cx + 22, b.Top + 18, 8.5f, 25, 20);
    }

    // A hexagonal shard standing on (x, y), lit on its left face.
    private static void Crystal(ArtCanvas c, float x, float y, float halfWidth, float height, float degrees)
    {
        float w = halfWidth, top = y - height;
        // Five points: a foot 6 units below y, two shoulders and the tip. Turning about (x, y)
        // leans the shard without shifting where it stands.
        var shard = Sdf.RoundPolygon(1.2f,
            x - w, y + 6, x - w, top + w * 1.1f, x, top, x + w, top + w * 1.1f, x + w, y + 6).Rotate(degrees, x, y);
        shard = c.Bake(shard, LineWeights.Outline + 2);
        // Drawn 2 units larger than the shard and clipped to it later. It needs the same rotation,
        // or the ridge between the faces would leave the shard's axis.
        var leftFace = Sdf.Polygon(x - w - 2, y + 8, x - w - 2, top + w * 1.1f, x, top - 2, x, y + 8).Rotate(degrees, x, y);
        c.Fill(shard.Grow(LineWeights.Outline), Palette.QuartzelDeep);
        c.Fill(shard, Paint.Vertical(top, y, Palette.Quartzel.Lighter(0.15f), Palette.QuartzelShade));
        c.Fill(shard & leftFace, Paint.Vertical(top, y, Palette.Crystal, Palette.QuartzelLight));
        c.Fill(Sdf.Capsule(x - w * 0.45f, top + w * 1.3f, x - w * 0.45f, y - 2, 1.3f).Rotate(degrees, x, y) & shard, Palette.White.WithAlpha(0.8f));
    }

    private static void Facets(ArtCanvas c, SdfShape body, Body b)
    {
        // A few pale planes on the body hint that it is crystal all through.
        var inside = body.Grow(-3);
        c.Fill(Sdf.Polygon(b.Cx + b.W * 0.18f, b.Fy(0.15f), b.Cx + b.W * 0.44f, b.Fy(0.48f), b.Cx + b.W * 0.5f, b.Fy(0.1f)) & inside,
            Palette.QuartzelShade.Darker(0.1f).WithAlpha(0.35f));
        c.Fill(Sdf.Polygon(b.Cx - b.W * 0.46f, b.Fy(0.2f), b.Cx - b.W * 0.3f, b.Fy(0.05f), b.Cx - b.W * 0.5f, b.Fy(0.02f)) & inside,
            Palette.QuartzelLight.WithAlpha(0.35f));
    }

    private static void Cracks(ArtCanvas c, SdfShape body, Body b, SlimePose pose)
    {
        var inside = body.Grow(-4.5f);
        // The crack points were laid out for a 96 by 78 body, with y counted up from the feet.
        // Scaling by W / 96 and H / 78 keeps them in place in other poses.
        float x = b.Cx, s = b.W / 96f;
        // Takes x, y pairs and joins neighbouring points with tapering segments. It needs at least
        // two points, as fewer add no segment and the result would be null.
        SdfShape Path(params float[] pts)
        {
            SdfShape? p = null;
            // Steps one point at a time while a following point exists. Eight numbers give three
            // segments, with radii going 2.6, 1.97, 1.33, 0.7, each starting as wide as the last
            // one ended.
            for (int i = 0; i + 3 < pts.Length; i += 2)
            {
                // Wide where the crack opens at the edge, thinning inwards.
                float t0 = (float)i / (pts.Length - 2), t1 = (float)(i + 2) / (pts.Length - 2);
                var seg = Sdf.Cone(x + pts[i] * s, b.Base - pts[i + 1] * b.H / 78f, x + pts[i + 2] * s, b.Base - pts[i + 3] * b.H / 78f,
                                   2.6f - 1.9f * t0, 2.6f - 1.9f * t1);
                p = p is null ? seg : p | seg;
            }
            return p!;
        }
        // The second path starts on a point of the first and so forks from it. The outer ends at
        // -50 and 50 lie past the half-width of 48, so the cracks run right up to the clipped
        // edge.
        var cracks = Path(-50, 16, -39, 21, -33, 15, -25, 17)
                   | Path(-39, 21, -37, 29)
                   | Path(50, 38, 41, 33, 41, 25, 34, 21)
                   | Path(2, 0, 7, 8, 15, 7);
        cracks = c.Bake(cracks, 6);
        float glow = pose == SlimePose.Death ? 0.25f : 0.6f;
        // The glow goes under the crack itself; both are clipped to the shrunken body so the
        // outline stays unbroken.
        c.Fill(cracks.Grow(3.5f) & inside, Palette.Ember.WithAlpha(glow), soft: 6);
        c.Fill(cracks & inside, pose == SlimePose.Death ? Palette.MagmaShade : Palette.Lava);
    }

    private static void Embers(ArtCanvas c, Body b)
    {
        (float x, float y, float r)[] dots = [(b.Cx + b.W * 0.45f, b.Top - 2, 2.6f), (b.Cx - b.W * 0.48f, b.Top + 6, 2f), (b.Cx + b.W * 0.32f, b.Top - 13, 1.6f)];
        foreach (var (x, y, r) in dots)
        {
            // Halo, core and glint scale from one radius: r 2.6 gives a halo of 6.76 and a glint
            // of 1.17.
            c.Fill(Sdf.Circle(x, y, r * 2.6f), Palette.Ember.WithAlpha(0.45f), soft: r * 2.2f);
            c.Fill(Sdf.Circle(x, y, r), Palette.Lava);
            c.Fill(Sdf.Circle(x - r * 0.3f, y - r * 0.3f, r * 0.45f), Palette.White);
        }
    }

    private static void Droplets(ArtCanvas c, Body b, Colours col)
    {
        foreach (var (x, y, r) in new[] { (b.Cx - b.W * 0.3f, b.Base + 1.5f, 2.6f), (b.Cx + b.W * 0.34f, b.Base - 1.5f, 2f) })
        {
            // Thin at the top and round at the bottom, with the tail 2.4 radii long.
            var d = Sdf.Cone(x, y - r * 2.4f, x, y, 0.6f, r);
            c.Fill(d.Grow(2), col.Deep);
            c.Fill(d, col.Base);
        }
    }

    private static void Splats(ArtCanvas c, Body b, Colours col)
    {
        foreach (var (x, r) in new[] { (b.Cx - b.W * 0.5f - 3f, 3.6f), (b.Cx + b.W * 0.5f + 3.5f, 3f) })
        {
            // The bottom falls 0.15 r below Base, about half a unit for r 3.6, so the splat seems
            // to lie on the ground beside the body.
            var s = Sdf.Ellipse(x, b.Base - r * 0.6f, r * 1.4f, r * 0.75f);
            c.Fill(s.Grow(3), col.Deep);
            c.Fill(s, col.Base);
            c.Fill(Sdf.Circle(x - r * 0.4f, b.Base - r, r * 0.3f), Palette.White.WithAlpha(0.8f));
        }
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Sparkle(ArtCanvas c, float x, float y, float r, Color colour)
    {
        var star = Sdf.Star(x, y, r, r * 0.28f, 4).Grow(r * 0.06f);
        // The halo's opacity follows the colour's own, so a faint sparkle fades as a whole: alpha
        // 0.85 gives a halo of about 0.3.
        c.Fill(Sdf.Circle(x, y, r * 0.9f), colour.WithAlpha(colour.A * 0.35f), soft: r);
        c.Fill(star, colour);
    }
}
