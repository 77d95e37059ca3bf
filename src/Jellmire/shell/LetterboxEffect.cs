/*
 * Works out the edge bars from the screen size at start and again every frame, so a resized window
 * is followed, and OnGui paints them. Bars come in equal pairs and only one pair can have any
 * size, which is why OnGui tests a single bar of each.
 */
using Jellmire.Engine;

namespace Jellmire.Shell;

/// <summary>Opaque bars over the picture's edges so the uncovered middle is 32:15.</summary>
public sealed class LetterboxEffect : Component
{
    /// <summary>The uncovered middle's width-to-height ratio; canvases and cameras keep their picture in it.</summary>
    public const float PictureAspect = 32f / 15f;

    public Color letterboxColor = new(0, 0, 0, 1);
    private float targetAspect = PictureAspect;
    private Rect topBar, bottomBar, leftBar, rightBar;

    internal (Rect Top, Rect Bottom, Rect Left, Rect Right) Bars => (topBar, bottomBar, leftBar, rightBar);

    protected override void OnStart() => UpdateLetterbox();

    protected override void OnFrame() => UpdateLetterbox();

    private void UpdateLetterbox()
    {
        int w = Screen.Width, h = Screen.Height;
        // Below 1 the screen is narrower than the target and needs bars at top and bottom; above 1
        // it needs them at the sides.
        var s = (float)w / h / targetAspect;
        if (s < 1f)
        {
            // At 1920 by 1080, s is 0.833 and each bar 90, leaving 1920 by 900.
            var bar = (1f - s) * 0.5f * h;
            topBar = new Rect(0, 0, w, bar);
            bottomBar = new Rect(0, h - bar, w, bar);
            leftBar = rightBar = new Rect(0, 0, 0, 0);
        }
        else
        {
            // At 2560 by 1080, s is 1.111 and each bar 128, leaving 2304 by 1080.
            var bar = (1f - 1f / s) * 0.5f * w;
            topBar = bottomBar = new Rect(0, 0, 0, 0);
            leftBar = new Rect(0, 0, bar, h);
            rightBar = new Rect(w - bar, 0, bar, h);
        }
    }

    protected override void OnGui()
    {
        Gui.Color = letterboxColor;
        if (topBar.Height > 0)
        {
            Gui.DrawTexture(topBar, GuiTexture.White);
            Gui.DrawTexture(bottomBar, GuiTexture.White);
        }
        if (leftBar.Width > 0)
        {
            Gui.DrawTexture(leftBar, GuiTexture.White);
            Gui.DrawTexture(rightBar, GuiTexture.White);
        }
    }
}
