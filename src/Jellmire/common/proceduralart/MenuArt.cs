using Jellmire.Engine;

namespace Jellmire.Common.ProceduralArt;

/// <summary>The splash picture, the title backdrop and the bits that drift across menus.</summary>
public static class MenuArt
{
    /// <summary>
    /// A big happy slime in front of a dripping goo crest, with an empty ribbon across the
    /// bottom: the game's name is written on the ribbon by the text renderer.
    /// </summary>
    public static ArtCanvas SplashLogo()
    {
        var c = new ArtCanvas(512, 512, 4f);

        // The crest: a scalloped goo badge, dripping down both sides.
        const float cx = 64, cy = 50, r = 36;
        SdfShape crest = Sdf.Circle(cx, cy, r);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12 - MathF.PI / 2;
            crest = crest.SmoothUnion(Sdf.Circle(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, 7.5f), 5);
        }
        (float X, float Top, float Len, float W)[] drips = [(23, 60, 34, 4.5f), (35, 76, 14, 3.6f), (93, 76, 16, 3.6f), (105, 60, 30, 5f)];
        foreach (var (x, top, len, w) in drips)
            crest = crest.SmoothUnion(Sdf.Cone(x, top, x, top + len - w, w * 0.7f, w) | Sdf.Circle(x, top + len - w, w), 3);
        crest = c.Bake(crest);
        c.Fill(crest.Move(0, 3), Palette.ShadowInk.WithAlpha(0.25f), soft: 5);
        c.Fill(crest.Grow(LineWeights.Outline), Palette.PibboDeep);
        c.Fill(crest, Paint.Radial(48, 26, 90, (0, Palette.Mint.Lighter(0.25f)), (0.55f, Palette.Teal), (1, Palette.PibboDeep.Lighter(0.25f))));
        c.Fill(crest.Subtract(crest.Move(-5, -6)) & crest, Palette.PibboDeep.WithAlpha(0.45f), soft: 5);
        c.Fill(Sdf.Circle(cx, cy, r - 7), Palette.Mint.Lighter(0.5f).WithAlpha(0.2f));
        c.Fill(Sdf.Arc(cx, cy, r - 3, 200, 250, 4), Palette.White.WithAlpha(0.75f));
        foreach (var (x, top, len, w) in drips)
            c.Fill(Sdf.Circle(x - w * 0.3f, top + len - w * 0.25f, w * 0.3f), Palette.White.WithAlpha(0.8f));

        // The hero of it all.
        SlimeArt.DrawAt(c, SlimeKind.Pibbo, SlimePose.Happy, 64, 97, 50, 43);

        // The ribbon: tails folded behind, then the band.
        var tailL = Sdf.RoundPolygon(1.5f, 3, 100, 20, 98, 20, 118, 3, 121, 10, 110);
        var tailR = Sdf.RoundPolygon(1.5f, 125, 100, 108, 98, 108, 118, 125, 121, 118, 110);
        c.Fill((tailL | tailR).Grow(LineWeights.Outline - 1), Palette.GoldDeep);
        c.Fill(tailL | tailR, Palette.CreamShade.Darker(0.1f));
        var band = Sdf.RoundBox(14, 100, 100, 20, 5);
        c.Fill(band.Grow(LineWeights.Outline - 1), Palette.GoldDeep);
        c.Fill(band, Paint.Vertical(100, 120, Palette.Cream, Palette.CreamShade));
        c.Fill(Sdf.RoundBox(17, 102, 94, 2.5f, 1.2f), Palette.White.WithAlpha(0.9f));

        SlimeArt.Sparkle(c, 112, 12, 6, Palette.White);
        SlimeArt.Sparkle(c, 14, 24, 5, Palette.White);
        SlimeArt.Sparkle(c, 118, 52, 3.5f, Palette.Sun);
        return c;
    }

    /// <summary>The menus' backdrop: a soft mint-to-teal sky with big blurry goo blobs.</summary>
    public static ArtCanvas TitleBackdrop()
    {
        var c = new ArtCanvas(512, 288);
        c.Fill(Sdf.Box(-2, -2, 516, 292), Paint.Linear(0, 0, 300, 420, (0, Palette.Mint.Lighter(0.35f)), (0.55f, Palette.Teal), (1, Palette.SkyDeep)));
        c.Fill(Sdf.Circle(80, 40, 160), Palette.White.WithAlpha(0.25f), soft: 160);
        var rng = new Noise.Stream(5);
        for (int i = 0; i < 9; i++)
        {
            float x = rng.Range(0, 512), y = rng.Range(0, 288), r = rng.Range(24, 70);
            c.Fill(Sdf.Circle(x, y, r), Palette.White.WithAlpha(rng.Range(0.06f, 0.14f)), soft: r * 0.5f);
        }
        for (int i = 0; i < 6; i++)
            SlimeArt.Sparkle(c, rng.Range(20, 492), rng.Range(20, 268), rng.Range(3, 6), Palette.White.WithAlpha(0.6f));
        return c;
    }

    /// <summary>A faint slime drop for the diagonal scrolling background.</summary>
    public static ArtCanvas ScrollDrop()
    {
        var c = new ArtCanvas(64, 64);
        var drop = Sdf.Circle(32, 38, 16).SmoothUnion(Sdf.Cone(32, 32, 32, 8, 10, 2), 8);
        c.Fill(drop, Palette.White.WithAlpha(0.55f));
        c.Fill(drop.Subtract(drop.Move(-3, -4)) & drop, Palette.White.WithAlpha(0.25f), soft: 3);
        c.Fill(Sdf.Ellipse(26, 34, 4, 2.6f).Rotate(-40, 26, 34), Palette.White.WithAlpha(0.9f));
        return c;
    }

    public static ArtCanvas ScrollSparkle()
    {
        var c = new ArtCanvas(64, 64);
        SlimeArt.Sparkle(c, 32, 32, 24, Palette.White.WithAlpha(0.8f));
        return c;
    }
}
