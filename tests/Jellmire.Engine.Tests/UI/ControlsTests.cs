/*
 * Drives the joystick, slider and position tween through a test scene and checks the values they
 * report and where their parts end up. Pointer input goes through the scene's driver in pixels,
 * and a frame is run before the results of that input are read. Values set directly on a slider
 * are read back without a frame.
 */
using System.Numerics;
using Jellmire.Engine.UI;

namespace Jellmire.Engine.Tests.UI;

public class ControlsTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]        // the centre
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(0f, -100f, 0f, -1f)]    // the edge
    [InlineData(400f, 0f, 1f, 0f)]      // beyond the base: length exactly 1
    [InlineData(300f, 300f, 0.70710677f, 0.70710677f)]
    public void The_fixed_joystick_reports_the_offset_over_the_radius_clamped_to_the_unit_circle(float dx, float dy, float h, float v)
    {
        var s = new UiTestScene(960, 540); // a scaled canvas: the value does not depend on the scale
        var stick = s.Canvas.AddJoystick("Stick", 400, Color.White, Color.White);
        var centre = s.Driver.CenterOf(stick.Owner);
        // Pointer positions are in pixels but the stick's size is in canvas units, so every offset
        // is multiplied by this.
        var px = s.Canvas.Require<UiCanvas>().ScaleFactor; // canvas unit → pixels

        // Pressing off centre shows that the value is measured from the stick's centre and not
        // from where the press began.
        s.Driver.PressAt(centre + new Vector2(10, 10) * px);
        // The radius is 200 units, and the factor 2 lets 100 in the table stand for it: 50 becomes
        // 100 / 200 = 0.5. For (300, 300) the offset is 3 in each direction, which is scaled back
        // to length 1, or 0.707 each.
        s.Driver.MoveTo(centre + new Vector2(dx, dy) * 2 * px);
        s.Frame();
        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
        Assert.Equal(h * 200, stick.Knob!.AnchoredPosition.X, 3);
        Assert.Equal(v * 200, stick.Knob.AnchoredPosition.Y, 3);

        s.Driver.ReleaseAt(centre + new Vector2(dx, dy) * 2 * px);
        s.Frame();
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(Vector2.Zero, stick.Knob.AnchoredPosition);
        Assert.Equal(centre, s.Driver.CenterOf(stick.Owner)); // fixed in place
    }

    [Fact]
    public void A_press_alone_sets_the_joystick_value()
    {
        var s = new UiTestScene();
        var stick = s.Canvas.AddJoystick("Stick", 200, Color.White, Color.White);
        // Size 200 means radius 100, so 50 to the left gives -0.5.
        s.Driver.PressAt(s.Driver.CenterOf(stick.Owner) + new Vector2(-50, 0));
        s.Frame();
        Assert.Equal(-0.5f, stick.Horizontal, 4);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.0099994f, 1f)]
    [InlineData(-3f, 0f)]
    public void A_slider_value_is_clamped_to_its_range(float set, float expected)
    {
        var s = new UiTestScene();
        var slider = s.Canvas.AddSlider("Loading", new Vector2(800, 30), Color.Black, Color.Green, Color.White);
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected * 800, slider.Fill!.Width, 2);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_unless_it_is_not_interactable()
    {
        var s = new UiTestScene();
        var slider = s.Canvas.AddSlider("Volume", new Vector2(800, 30), Color.Black, Color.Green, Color.White);
        var seen = new List<float>();
        slider.ValueChanged.AddListener(seen.Add);
        s.Driver.Drag(s.Center, s.Center + new Vector2(200, 0), steps: 1);
        s.Frame();
        Assert.Equal(0.75f, slider.Value, 4);
        // The press at the middle reports 0.5, and the single move of 200 out of 800 adds 0.25.
        Assert.Equal([0.5f, 0.75f], seen);

        slider.Interactable = false;
        // This drag would end at the left edge, value 0, if the slider took it.
        s.Driver.Drag(s.Center, s.Center + new Vector2(-400, 0), steps: 1);
        s.Frame();
        Assert.Equal(0.75f, slider.Value, 4);
    }

    [Fact]
    public void Moving_anchored_x_with_ease_runs_in_scaled_time()
    {
        var s = new UiTestScene();
        var curtain = s.Canvas.AddFill("Curtain");
        curtain.AnchoredX = -1920;
        s.Engine.Tweens.MoveAnchoredX(curtain, 0, 1f, Ease.QuadOut);
        s.Host.RunFor(0.5f);
        // QuadOut leaves (1 - t) squared of the way to go, so at half time a quarter remains:
        // -480.
        Assert.Equal(-1920 * 0.25f, curtain.AnchoredX, 0);
        Assert.Equal(-1920 * 0.25f, curtain.WorldCorners()[0].X, 0);
        // Brings the total to 1.1 s, past the tween's end, where the value must be exactly 0 with
        // no overshoot.
        s.Host.RunFor(0.6f);
        Assert.Equal(0f, curtain.AnchoredX);
    }
}
