/*
 * Checks that a 32:15 picture lands on the same centred part of the window whether a canvas places
 * it or a camera shows it. PictureFit.Middle gives the expected rectangle, the largest of that
 * shape that fits the window; the first test holds it against fixed numbers, and the others build
 * on it. The canvas tests compare element bounds with it, also straight after a resize with no
 * frame between, and the camera test projects world points onto its corners.
 */
using System.Numerics;
using Jellmire.Engine.UI;

namespace Jellmire.Engine.Tests.UI;

/// <summary>A canvas and a camera that keep a 32:15 picture in the screen's middle at every window shape.</summary>
public class PictureFitTests
{
    /// <summary>
    /// At 1920 wide this is 900 high, so a reference canvas of 1080 has a band of 90 above and
    /// below the picture.
    /// </summary>
    private const float Aspect = 32f / 15f;

    // Window, then the uncovered middle (x, y, w, h; pixels from the bottom-left).
    public static TheoryData<int, int, float, float, float, float> Shapes => new()
    {
        { 1280, 720, 0, 60, 1280, 600 },     // 16:9: bars above and below
        { 1920, 1080, 0, 90, 1920, 900 },
        { 1000, 800, 0, 165.625f, 1000, 468.75f }, // 5:4
        { 1024, 768, 0, 144, 1024, 480 },    // 4:3
        { 1800, 600, 260, 0, 1280, 600 },    // 3:1: bars at the sides
        { 1280, 600, 0, 0, 1280, 600 },      // exactly 32:15
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_canvas_frame_puts_the_reference_middle_on_the_screen_middle(int w, int h, float mx, float my, float mw, float mh)
    {
        var host = new HeadlessHost(w, h);
        var canvas = host.Engine.AddCanvas("Canvas", 1920, 1080, matchHeight: 1f, pictureAspect: Aspect);
        var c = canvas.Require<UiCanvas>();
        // A window narrower than 32:15 is limited by its width: 1000 / (32 / 15) = 468.75 high,
        // with (800 - 468.75) / 2 = 165.625 below. A wider one is limited by its height: 600 x 32
        // / 15 = 1280 wide, with (1800 - 1280) / 2 = 260 at the left.
        var m = PictureFit.Middle(new Vector2(w, h), Aspect);
        Assert.Equal(mx, m.X, 0.01f);
        Assert.Equal(my, m.Y, 0.01f);
        Assert.Equal(mw, m.Width, 0.01f);
        Assert.Equal(mh, m.Height, 0.01f);
        // The canvas keeps its reference size at each shape and only its scale changes. At 1800 x
        // 600 the scale is 2/3, which makes it 1280 x 720, so 60 pixels at the top and at the
        // bottom lie outside the window.
        Assert.Equal(new Vector2(1920, 1080), c.Size);

        // Corners of the reference 1920 x 900 middle, as a layout would anchor them.
        var topLeft = canvas.AddElement("TopLeft", new Vector2(100, 100), new Vector2(50, -140), anchor: new Vector2(0, 1));
        // The offsets lead to the elements' centres: 50 is half the size, and 140 is the 90 band
        // plus 50, so the outer edges touch the picture's corners.
        var bottomRight = canvas.AddElement("BottomRight", new Vector2(100, 100), new Vector2(-50, 140), anchor: new Vector2(1, 0));
        var tl = topLeft.ScreenBounds();
        var br = bottomRight.ScreenBounds();
        var s = mw / 1920f;
        // The whole number 4 means decimal places, while the float arguments around it are
        // tolerances in pixels.
        Assert.Equal(s, c.ScaleFactor, 4);
        Assert.Equal(mx, tl.X, 0.02f);
        Assert.Equal(my + mh, tl.YMax, 0.02f);
        Assert.Equal(mx + mw, br.XMax, 0.02f);
        Assert.Equal(my, br.Y, 0.02f);

        // A press at a control's centre reaches that control.
        Assert.True(bottomRight.ContainsScreenPoint(br.Center));
        Assert.False(bottomRight.ContainsScreenPoint(br.Center + new Vector2(br.Width, 0)));
    }

    [Fact]
    public void A_resized_window_moves_the_frame_at_once_and_a_stretched_curtain_keeps_covering_the_middle()
    {
        var host = new HeadlessHost(1280, 720);
        var canvas = host.Engine.AddCanvas("Canvas", 1920, 1080, matchHeight: 1f, pictureAspect: Aspect);
        var curtain = canvas.AddFill("Curtain");
        // The rest position, one curtain width to the left. It is in canvas units, which a resize
        // leaves alone, so an offset set at one shape still holds at the next.
        curtain.AnchoredX = -curtain.Width;
        Assert.True(curtain.ScreenBounds().XMax <= 0.01f);

        foreach (var (w, h) in new[] { (1800, 600), (1000, 800), (900, 700), (1920, 1080) })
        {
            // The curtain enters each resize at rest and no frame follows, so the first read of
            // its bounds must already use the new window.
            host.Engine.Screen.Resize(w, h);
            var middle = PictureFit.Middle(new Vector2(w, h), Aspect);
            // Resting: the curtain's right edge is at the middle's left edge or further left.
            Assert.True(curtain.ScreenBounds().XMax <= middle.X + 0.01f, $"{w}x{h}: curtain peeks in at rest");
            curtain.AnchoredX = 0;
            var b = curtain.ScreenBounds();
            Assert.True(b.X <= middle.X + 0.01f && b.XMax >= middle.XMax - 0.01f && b.Y <= middle.Y + 0.01f && b.YMax >= middle.YMax - 0.01f,
                $"{w}x{h}: curtain {b} does not cover the middle {middle}");
            curtain.AnchoredX = -curtain.Width;
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 800)]
    [InlineData(1800, 600)]
    [InlineData(1024, 768)]
    public void The_camera_shows_the_same_world_in_the_middle_at_every_shape(int w, int h)
    {
        var host = new HeadlessHost(w, h);
        var cam = host.Engine.CreateObject("Camera");
        cam.Position = new Vector3(0, 0, -10);
        var c = cam.Add<WorldCamera>();
        c.HalfHeight = 5f;
        c.PictureAspect = Aspect;

        // A 16:9 view 10 high is 17.78 wide; its 32:15 middle is 17.78 x 8.33 world units.
        var halfWidth = 5f * 16f / 9f;
        var halfPicture = halfWidth / Aspect;
        var middle = PictureFit.Middle(new Vector2(w, h), Aspect);
        // Opposite corners of the picture at z 0, about 8.89 and 4.17 units from the centre, have
        // to land on the middle's lower left and upper right.
        var left = c.WorldToScreen(new Vector3(-halfWidth, -halfPicture, 0));
        var right = c.WorldToScreen(new Vector3(halfWidth, halfPicture, 0));
        Assert.Equal(middle.X, left.X, 0.02f);
        Assert.Equal(middle.Y, left.Y, 0.02f);
        Assert.Equal(middle.XMax, right.X, 0.02f);
        Assert.Equal(middle.YMax, right.Y, 0.02f);
        // ViewSize covers the whole window, not only the middle: 1800 x 600 at 1280 / 17.78 = 72
        // pixels a unit is 25 x 8.33 units.
        Assert.Equal(new Vector2(w, h) / c.PixelsPerUnit, c.ViewSize);
    }
}
