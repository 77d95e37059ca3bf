namespace Jellmire.Engine.UI;

/// <summary>
/// A picture on a canvas: a sprite (or none, for a plain colour rectangle) tinted by its colour.
/// Besides the colour it has a rendered alpha that only the renderer applies, with a linear
/// cross-fade in scaled game time (it halts while the time scale is 0).
/// </summary>
public sealed class UiImage : UiGraphic
{
    public Sprite? Sprite;
    public ImageMode Mode = ImageMode.Simple;

    /// <summary>Keep the sprite's aspect ratio, centred in the rect.</summary>
    public bool PreserveAspect;

    /// <summary>For sliced images: sprite pixels per canvas unit of border (2 draws borders at half size).</summary>
    public float SliceScale = 1f;

    private float renderedAlpha = 1f;
    private float fadeFrom, fadeTo, fadeDuration, fadeElapsed;
    private long fadeStartFrame = -1;
    private bool fading;

    /// <summary>The alpha the renderer multiplies in, separate from <see cref="UiGraphic.Color"/>.</summary>
    public float RenderedAlpha => renderedAlpha;

    public bool IsFading => fading;

    public override Color DrawColor
    {
        get
        {
            var c = base.DrawColor;
            return c with { A = c.A * renderedAlpha };
        }
    }

    /// <summary>
    /// Fades the rendered alpha linearly from its current value to a target over a duration in
    /// scaled seconds, counted from the next frame; 0 or less sets it at once. A new fade replaces
    /// a running one.
    /// </summary>
    public void CrossFadeAlpha(float targetAlpha, float duration)
    {
        targetAlpha = Math.Clamp(targetAlpha, 0f, 1f);
        if (duration <= 0f)
        {
            renderedAlpha = targetAlpha;
            fading = false;
            return;
        }
        fadeFrom = renderedAlpha;
        fadeTo = targetAlpha;
        fadeDuration = duration;
        fadeElapsed = 0f;
        fadeStartFrame = Engine.Time.FrameCount;
        fading = true;
        UiSystem.For(Engine).TrackFade(this);
    }

    /// <summary>Advances the fade by one frame; false once it is done.</summary>
    internal bool AdvanceFade()
    {
        if (!fading) return false;
        if (Engine.Time.FrameCount == fadeStartFrame) return true; // started during this frame's work
        fadeElapsed += Engine.Time.FrameTime;
        if (fadeElapsed + 1e-6f >= fadeDuration)
        {
            renderedAlpha = fadeTo;
            fading = false;
            return false;
        }
        renderedAlpha = fadeFrom + (fadeTo - fadeFrom) * (fadeElapsed / fadeDuration);
        return true;
    }

    internal override void Build(UiDrawItem item)
    {
        item.Kind = UiDrawKind.Quads;
        item.Sprite = Sprite;
        item.Color = DrawColor;
        var r = Element.LocalRect;
        if (Sprite is not { } s)
        {
            item.Quads.Add(new UiQuad(r, new Rect(0, 0, 1, 1)));
            return;
        }
        var full = new Rect(0, 0, s.Width, s.Height);
        if (Mode == ImageMode.Sliced && !s.Border.IsEmpty)
        {
            AddSliced(item, r, s);
            return;
        }
        if (PreserveAspect && s.Width > 0 && s.Height > 0 && r.Width > 0 && r.Height > 0)
        {
            var aspect = (float)s.Width / s.Height;
            var w = r.Width;
            var h = w / aspect;
            if (h > r.Height) { h = r.Height; w = h * aspect; }
            r = new Rect(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
        item.Quads.Add(new UiQuad(r, full));
    }

    private void AddSliced(UiDrawItem item, Rect r, Sprite s)
    {
        var b = s.Border;
        var k = SliceScale > 0 ? 1f / SliceScale : 1f;
        float l = b.Left * k, rr = b.Right * k, bt = b.Bottom * k, t = b.Top * k;
        // Shrink the borders evenly when the rect is smaller than they are.
        if (l + rr > r.Width && l + rr > 0) { var f = r.Width / (l + rr); l *= f; rr *= f; }
        if (bt + t > r.Height && bt + t > 0) { var f = r.Height / (bt + t); bt *= f; t *= f; }
        Span<float> xs = [r.X, r.X + l, r.XMax - rr, r.XMax];
        Span<float> ys = [r.Y, r.Y + bt, r.YMax - t, r.YMax];
        // Source columns in pixels from the left; rows from the top of the picture.
        Span<float> sx = [0, b.Left, s.Width - b.Right, s.Width];
        Span<float> syTop = [s.Height, s.Height - b.Bottom, b.Top, 0]; // matching ys (bottom → top)
        for (var yi = 0; yi < 3; yi++)
        for (var xi = 0; xi < 3; xi++)
        {
            var local = new Rect(xs[xi], ys[yi], xs[xi + 1] - xs[xi], ys[yi + 1] - ys[yi]);
            if (local.Width <= 0 || local.Height <= 0) continue;
            var src = new Rect(sx[xi], syTop[yi + 1], sx[xi + 1] - sx[xi], syTop[yi] - syTop[yi + 1]);
            if (src.Width <= 0 || src.Height <= 0) continue;
            item.Quads.Add(new UiQuad(local, src));
        }
    }
}
