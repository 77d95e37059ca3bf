/*
 * Paints the enemies and their death puff, each call on a new canvas for one animation frame. The
 * painters share a method: build shapes, fill a grown copy in a dark colour as the outline, then
 * lay colour, shade, highlight and face over it. Later fills cover earlier ones, so the order of
 * the calls decides what lies in front. Y grows downwards, so subtracting moves a part up.
 * GameArt.Make throws if a canvas differs from the size in its art entry, so the two must change
 * together.
 */
using Jellmire.Engine;

namespace Jellmire.Common.ProceduralArt;

/// <summary>The things that get in the slime's way. They face right; code flips them.</summary>
public static class EnemyArt
{
    // ------------------------------------------------------------------ waypoint walker

    /// <summary>The thornbug: a grumpy round beetle with a row of thorns on its shell.</summary>
    public static ArtCanvas Thornbug(int frame)
    {
        var c = new ArtCanvas(128, 128);
        // The second pose sits 2.5 pixels higher. Shell and face both add bob, while the feet hang
        // from ground and stay down.
        float bob = frame == 0 ? 0 : -2.5f;
        float ground = 123;

        // Feet first: they tuck under the body.
        float[] feet = frame == 0 ? [30, 62, 92] : [38, 70, 86];
        // Runs parallel to feet, one lift per foot: the middle foot is up in frame 0, the outer
        // two in the other pose.
        float[] lift = frame == 0 ? [0, -3, 0] : [-3, 0, -3];
        for (int i = 0; i < feet.Length; i++)
        {
            var foot = Sdf.Ellipse(feet[i], ground - 5 + lift[i], 9, 6);
            // The grown copy must go first; the foot drawn over it leaves just a dark rim.
            c.Fill(foot.Grow(LineWeights.Outline), Palette.ShellDeep);
            c.Fill(foot, Palette.ShellDeep.Lighter(0.25f));
        }

        float cx = 60, cy = 86 + bob;
        // The box cuts the ellipse 26 below its centre instead of 36, giving a flat belly at y =
        // 112 in frame 0, with the feet showing beneath.
        var shell = c.Bake(Sdf.Ellipse(cx, cy, 46, 36) & Sdf.Box(0, 0, 128, cy + 26));
        var thorns = Thorns(cx, cy, 46, 36, [-150, -122, -94, -66, -38]);
        // Growing shell and thorns as one shape gives them a common outline.
        c.Fill((shell | thorns).Grow(LineWeights.Outline), Palette.ShellDeep);
        c.Fill(thorns, Paint.Vertical(cy - 56, cy - 20, Palette.Thorn, Palette.Thorn.Darker(0.2f)));
        c.Fill(shell, Paint.Radial(cx - 16, cy - 22, 70, (0, Palette.ShellLight), (0.5f, Palette.Shell), (1, Palette.Shell.Darker(0.3f))));
        // Taking away a copy moved up and left leaves a crescent at the lower right, the side away
        // from the highlight.
        c.Fill(shell.Subtract(shell.Move(-6, -8)) & shell, Palette.Shell.Darker(0.35f).WithAlpha(0.5f), soft: 6);
        // Spots on the shell.
        c.Fill(Sdf.Circle(cx - 22, cy + 4, 6) | Sdf.Circle(cx - 8, cy + 14, 4) | Sdf.Circle(cx + 2, cy - 16, 5), Palette.ShellLight.WithAlpha(0.55f));
        c.Fill(Sdf.Ellipse(cx - 20, cy - 20, 9, 5).Rotate(-30, cx - 20, cy - 20), Palette.White.WithAlpha(0.85f));

        // The face peeks out of the front of the shell.
        float fx = 86, fy = 92 + bob;
        Face.Eye(c, fx - 9, fy, 8, EyeLook.Angry, Palette.Ink);
        Face.Eye(c, fx + 11, fy, 8, EyeLook.Angry, Palette.Ink, mirror: true);
        Face.Mouth(c, fx + 2, fy + 15, 6, MouthLook.Frown, Palette.Ink);
        return c;
    }

    private static SdfShape Thorns(float cx, float cy, float rx, float ry, float[] degrees)
    {
        // Starts as null and takes the first thorn as it is, so degrees must hold at least one
        // angle or the result is null.
        SdfShape? s = null;
        foreach (var d in degrees)
        {
            float a = d * MathF.PI / 180f;
            // The base sits at 0.86 of the radius, inside the shell, so no gap shows. Straight up
            // (-90) with cy 86 and ry 36, it is at about y = 55 and the tip, 17 beyond the rim, at
            // y = 33.
            float bx = cx + MathF.Cos(a) * rx * 0.86f, by = cy + MathF.Sin(a) * ry * 0.86f;
            float tx = cx + MathF.Cos(a) * (rx + 17), ty = cy + MathF.Sin(a) * (ry + 17);
            var t = Sdf.Cone(bx, by, tx, ty, 9, 1.5f);
            s = s is null ? t : s | t;
        }
        return s!;
    }

    // ------------------------------------------------------------------ chaser

    /// <summary>The chaser: a big horned goo brute. Frames 0 and 1 run, 2 jumps.</summary>
    public static ArtCanvas Chaser(int frame)
    {
        var c = new ArtCanvas(160, 160);
        bool jump = frame == 2;
        float ground = 155;
        // The jump is narrower and taller than the run; the two running frames differ by 4 pixels
        // in height.
        float w = jump ? 104 : 122, h = jump ? 106 : (frame == 0 ? 100 : 96);
        float cx = 78, baseY = jump ? ground - 14 : ground - 8;
        // Used both as the body's turn in degrees and, further down, as a sideways shift of the
        // face in pixels.
        float lean = jump ? 0 : 7;

        if (!jump)
        {
            // Dust kicked up behind.
            float dx = frame == 0 ? 0 : 6;
            foreach (var (x, y, r) in new[] { (16 + dx, ground - 10, 8f), (6 + dx, ground - 20, 5f), (26 - dx, ground - 4, 5f) })
            {
                c.Fill(Sdf.Circle(x, y, r).Grow(3), Palette.StoneShade.WithAlpha(0.55f));
                c.Fill(Sdf.Circle(x, y, r), Palette.Cream.WithAlpha(0.9f));
            }
        }

        // Feet.
        (float x, float y)[] feet = jump ? [(cx - 26, baseY + 6), (cx + 26, baseY + 6)]
            : frame == 0 ? [(cx - 34, ground - 8), (cx + 28, ground - 14)] : [(cx - 22, ground - 14), (cx + 36, ground - 8)];
        // While running, one foot is 6 pixels higher than the other, and the frames swap which
        // one.
        foreach (var (x, y) in feet)
        {
            var foot = Sdf.Ellipse(x, y, 15, 9);
            c.Fill(foot.Grow(LineWeights.Outline), Palette.ChaserDeep);
            c.Fill(foot, Palette.ChaserShade);
        }

        var dome = Sdf.Ellipse(cx, baseY - h * 0.5f, w * 0.46f, h * 0.52f);
        var foot2 = Sdf.RoundBox(cx - w / 2, baseY - h * 0.42f, w, h * 0.42f, 24, 24, 18, 18);
        var body = dome.SmoothUnion(foot2, 16);
        var hornL = Sdf.Cone(cx - w * 0.26f, baseY - h * 0.86f, cx - w * 0.42f, baseY - h * 1.16f, 9, 2.5f);
        var hornR = Sdf.Cone(cx + w * 0.22f, baseY - h * 0.88f, cx + w * 0.36f, baseY - h * 1.18f, 9, 2.5f);
        var horns = hornL | hornR;
        body = c.Bake(body.Rotate(lean, cx, baseY));
        // Same angle and pivot as the body, or the horns would come away from the head.
        horns = horns.Rotate(lean, cx, baseY);

        c.Fill((body | horns).Grow(LineWeights.Outline), Palette.ChaserDeep);
        c.Fill(horns, Paint.Vertical(baseY - h * 1.2f, baseY - h * 0.8f, Palette.Horn, Palette.Horn.Darker(0.25f)));
        c.Fill(body, Paint.Radial(cx - w * 0.2f, baseY - h * 0.8f, w, (0, Palette.ChaserLight), (0.45f, Palette.Chaser), (1, Palette.ChaserShade.Darker(0.2f))));
        c.Fill(body.Subtract(body.Move(-8, -10)) & body, Palette.ChaserShade.Darker(0.3f).WithAlpha(0.55f), soft: 8);
        float hx = cx - w * 0.22f, hy = baseY - h * 0.72f;
        c.Fill(Sdf.Ellipse(hx, hy, 12, 7).Rotate(-35, hx, hy) & body.Grow(-4), Palette.White.WithAlpha(0.85f));

        // The face sits forward, the way it is running.
        float fx = cx + 10 + lean, fy = baseY - h * 0.5f;
        Face.Eye(c, fx - 18, fy, 11, EyeLook.Angry, Palette.Ink);
        Face.Eye(c, fx + 16, fy, 11, EyeLook.Angry, Palette.Ink, mirror: true);
        // The cut at fy + 18 gives the mouth a straight top edge, from which the teeth hang. The
        // jump replaces it with a round mouth and so skips the teeth.
        var mouth = (Sdf.Ellipse(fx, fy + 26, 20, 12) & Sdf.Box(fx - 22, fy + 18, 44, 30)).Grow(1);
        if (jump) mouth = Sdf.Ellipse(fx, fy + 24, 12, 10);
        c.Fill(mouth, Palette.Mouth);
        c.Fill(mouth & Sdf.Ellipse(fx, fy + 38, 12, 7), Palette.Tongue);
        if (!jump)
            c.Fill(Sdf.RoundPolygon(0.8f, fx - 14, fy + 18, fx - 6, fy + 18, fx - 10, fy + 27)
                 | Sdf.RoundPolygon(0.8f, fx + 6, fy + 18, fx + 14, fy + 18, fx + 10, fy + 27), Palette.White);
        return c;
    }

    // ------------------------------------------------------------------ flier

    /// <summary>The buzzer: a round striped flier for the waves. Frames flap its wings.</summary>
    public static ArtCanvas Buzzer(int frame)
    {
        var c = new ArtCanvas(128, 128);
        float cx = 62, cy = 70 + (frame == 0 ? 0 : 3);
        var body = c.Bake(Sdf.Ellipse(cx, cy, 36, 32));
        var sting = Sdf.Cone(cx - 30, cy + 6, cx - 48, cy + 12, 7, 1.5f);
        // Swings both wings by different shares: -30 turns the back one to -48 degrees and the
        // front one to -25, while 110 gives 36 and 45.
        float up = frame == 0 ? -30 : 110;
        var wingBack = Sdf.Ellipse(cx - 12, cy - 38, 11, 20).Rotate(-30 + up * 0.6f, cx - 6, cy - 22);
        var wingFront = Sdf.Ellipse(cx + 2, cy - 42, 12, 21).Rotate(-10 + up * 0.5f, cx, cy - 24);

        // The back wing is filled before the body and the front wing after it, which puts the body
        // between them.
        c.Fill(wingBack.Grow(3.5f), Palette.BuzzerDeep.WithAlpha(0.9f));
        c.Fill(wingBack, Palette.Wing.WithAlpha(0.8f));
        c.Fill((body | sting).Grow(LineWeights.Outline), Palette.BuzzerDeep);
        c.Fill(sting, Palette.BuzzerDeep.Lighter(0.2f));
        c.Fill(body, Paint.Radial(cx - 12, cy - 14, 52, (0, Palette.Buzzer.Lighter(0.4f)), (0.5f, Palette.Buzzer), (1, Palette.BuzzerShade)));
        // Stripes, clipped to the body.
        c.Fill((Sdf.Capsule(cx - 12, cy - 40, cx - 20, cy + 40, 5.5f) | Sdf.Capsule(cx + 4, cy - 40, cx - 4, cy + 40, 5f)) & body,
               Palette.BuzzerDeep.Lighter(0.15f));
        c.Fill(body.Subtract(body.Move(-6, -7)) & body, Palette.BuzzerShade.Darker(0.2f).WithAlpha(0.5f), soft: 6);
        c.Fill(Sdf.Ellipse(cx - 14, cy - 16, 8, 5).Rotate(-35, cx - 14, cy - 16) & body, Palette.White.WithAlpha(0.85f));
        c.Fill(wingFront.Grow(3.5f), Palette.BuzzerDeep);
        c.Fill(wingFront, Paint.Vertical(cy - 62, cy - 14, Palette.White.WithAlpha(0.95f), Palette.Wing.WithAlpha(0.75f)));
        // Repeats wingFront's angle and pivot so that the line stays on the wing; change them
        // together.
        c.Fill(Sdf.Capsule(cx + 1, cy - 32, cx + 3, cy - 54, 1.3f).Rotate(-10 + up * 0.5f, cx, cy - 24), Palette.Sky.WithAlpha(0.5f));

        float fx = cx + 16, fy = cy + 2;
        Face.Eye(c, fx - 8, fy, 7.5f, EyeLook.Angry, Palette.Ink);
        Face.Eye(c, fx + 10, fy, 7.5f, EyeLook.Angry, Palette.Ink, mirror: true);
        Face.Mouth(c, fx + 1, fy + 13, 4.5f, MouthLook.Frown, Palette.Ink);
        // Antennae.
        c.Fill(Sdf.Arc(fx + 14, fy - 36, 14, 150, 230, 3) | Sdf.Circle(fx + 2, fy - 47, 4.5f), Palette.BuzzerDeep);
        return c;
    }

    // ------------------------------------------------------------------ death puff

    /// <summary>A puff of goo smoke, three frames from burst to gone.</summary>
    public static ArtCanvas Puff(int frame)
    {
        var c = new ArtCanvas(128, 128);
        // Made anew in each call with the same number. Every blob draws angle, distance and size
        // in that order, so reordering the draws changes the picture.
        var rng = new Noise.Stream(41);
        // From frame to frame the blobs move outwards, shrink and fade.
        float spread = frame switch { 0 => 18, 1 => 30, _ => 40 };
        float size = frame switch { 0 => 20, 1 => 17, _ => 10 };
        float alpha = frame switch { 0 => 1f, 1 => 0.9f, _ => 0.6f };
        int count = frame == 0 ? 5 : 7;
        SdfShape? cloud = null;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count + rng.Range(-0.3f, 0.3f);
            float d = spread * rng.Range(0.75f, 1.05f);
            float r = size * rng.Range(0.75f, 1.15f);
            var blob = Sdf.Circle(64 + MathF.Cos(a) * d, 64 + MathF.Sin(a) * d, r);
            // The first two frames melt the blobs together; the last uses a plain union, so they
            // keep their round edges.
            cloud = cloud is null ? blob : frame == 2 ? cloud | blob : cloud.SmoothUnion(blob, 8);
        }
        // Fills the middle of the burst, which the later frames leave to the ring alone.
        if (frame == 0) cloud = cloud!.SmoothUnion(Sdf.Circle(64, 64, 22), 8);
        var puff = c.Bake(cloud!);
        c.Fill(puff.Grow(4), Palette.InkSoft.WithAlpha(0.6f * alpha));
        c.Fill(puff, Paint.Radial(54, 50, 60, (0, Palette.White), (1, Palette.QuartzelLight)), opacity: alpha);
        c.Fill(puff.Subtract(puff.Move(-4, -5)) & puff, Palette.Quartzel.WithAlpha(0.35f * alpha), soft: 4);
        if (frame < 2)
        {
            // Follows the spread: at (96, 40) with size 8 in frame 0, then (108, 28) with size 6.
            SlimeArt.Sparkle(c, 64 + spread + 14, 64 - spread - 6, 8 - frame * 2, Palette.Sun);
            SlimeArt.Sparkle(c, 64 - spread - 12, 64 + spread, 6, Palette.White);
        }
        else
        {
            SlimeArt.Sparkle(c, 110, 22, 5, Palette.Sun.WithAlpha(0.8f));
        }
        return c;
    }
}
