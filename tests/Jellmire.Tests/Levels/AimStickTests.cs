/*
 * Drags a simulated pointer over the aim sticks and checks that the values they report agree with
 * the knob and bar they draw. The tests on real levels go through LevelKit, and both stick types
 * share one table of offsets. The other tests build a small scene by hand for a base or knob the
 * levels don't offer, and run frames after a pointer step before they read the result. A drag
 * needs a press on the base first.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Levels;

/// <summary>The two aim sticks: values, knob and aiming bar (a canvas at scale 1 unless said).</summary>
public class AimStickTests
{
    // Pointer offset from the base's centre in pixels (the bases are 300 across, half-size 150).
    public static TheoryData<float, float, float, float> Offsets => new()
    {
        { 0, 0, 0, 0 },                // on the centre
        { 75, 0, 0.5f, 0 },            // inside
        { 150, 0, 1, 0 },              // on the edge
        { 300, 0, 1, 0 },              // beyond: clamped
        { 0, 150, 0, 1 },
        { -400, 0, -1, 0 },
        { 0, -90, 0, -0.6f },
        { 300, 300, 0.70710677f, 0.70710677f },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void NewJoystick_maps_the_press_into_the_unit_circle_and_moves_its_knob(float dx, float dy, float vx, float vy)
    {
        var l = new LevelKit("Level 1");
        var stick = l.Component<NewJoystick>();
        var knob = l.Find("AimStick").GetChild(0).Require<UiElement>();
        l.PressAt(l.CenterOf("AimStick"));
        // The drag starts from a press on the centre, so an offset outside the base, such as 300,
        // still belongs to this stick.
        l.MoveTo(l.CenterOf("AimStick") + new Vector2(dx, dy));
        Assert.Equal(vx, stick.Horizontal(), 3);
        Assert.Equal(vy, stick.Vertical(), 3);
        // The knob stands at 150 times the value. For (300, 300) that is about 106.1 on each axis,
        // which is on the circle and not in the square's corner.
        Assert.Equal(150 * vx, knob.AnchoredPosition.X, 1);
        Assert.Equal(150 * vy, knob.AnchoredPosition.Y, 1);

        l.ReleaseAt(l.CenterOf("AimStick") + new Vector2(dx, dy));
        // Letting go outside the base must still reset the stick, and to exactly zero, so there is
        // no tolerance here.
        Assert.Equal(0f, stick.Horizontal());
        Assert.Equal(0f, stick.Vertical());
        Assert.Equal(Vector2.Zero, knob.AnchoredPosition);
    }

    [Theory]
    [MemberData(nameof(Offsets))]
    public void AimingJoystick_gives_the_same_values_and_stretches_and_turns_its_bar(float dx, float dy, float vx, float vy)
    {
        var l = new LevelKit("Level 2");
        var stick = l.Component<AimingJoystick>();
        var bar = l.Find("AimBar").Require<UiElement>();
        l.PressAt(l.CenterOf("AimStick"));
        l.MoveTo(l.CenterOf("AimStick") + new Vector2(dx, dy));
        var v = stick.GetInputVector();
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        Assert.Equal(150 * vx, l.Find("AimStick").GetChild(0).Require<UiElement>().AnchoredPosition.X, 1);
        // The bar is 200 wide at full aim: an offset of 75 gives a vector of length 0.5 and a bar
        // of 100.
        Assert.Equal(v.Length() * 200f, bar.Width, 1);
        // Atan2(0, 0) is 0, so the centre row expects a bar without a turn.
        var turn = MathF.Atan2(vy, vx) * VectorMath.RadToDeg;
        Assert.Equal(0f, Turn(turn - bar.Owner.RotationZ), 1);

        l.ReleaseAt(l.CenterOf("AimStick") + new Vector2(dx, dy));
        Assert.Equal(Vector2.Zero, stick.GetInputVector());
        Assert.Equal(0f, bar.Width);
        Assert.Equal(0f, Turn(turn - bar.Owner.RotationZ), 1); // the bar keeps its last turn
    }

    // The size of a turn, so that 180 and -180 compare equal.
    internal static float Turn(float degrees) => MathF.Abs(MathF.IEEERemainder(degrees, 360f));

    [Theory]
    [InlineData(1, 0, 0f)]
    [InlineData(0, 1, 90f)]
    [InlineData(-1, 0, 180f)]
    [InlineData(0, -1, -90f)]
    public void The_aiming_bar_points_along_the_drag(int x, int y, float turn)
    {
        var l = new LevelKit("Level 2");
        var c = l.CenterOf("AimStick");
        // Pressing at (10, 10) aims at 45 degrees first, so the row for 0 degrees also needs the
        // drag to turn the bar.
        l.PressAt(c + new Vector2(10, 10));
        // 200 pixels lie beyond the half-size of 150, so the vector is clamped to length 1 and the
        // bar reaches its full 200.
        l.MoveTo(c + new Vector2(x, y) * 200);
        Assert.Equal(0f, Turn(turn - l.Find("AimBar").RotationZ), 1);
        Assert.Equal(200f, l.Find("AimBar").Require<UiElement>().Width, 1);
    }

    [Fact]
    public void AimingJoystick_measures_pixels_against_canvas_units_so_a_scaled_canvas_reaches_full_aim_early()
    {
        // At 1280 x 720 the canvas is drawn at 2/3: 100 pixels are 150 canvas units but count as 100.
        var l = new LevelKit("Level 2", width: 1280, height: 720);
        var stick = l.Component<AimingJoystick>();
        l.PressAt(l.CenterOf("AimStick") + new Vector2(100, 0));
        // 100 pixels over the half-size of 150 units give 0.667. Converted to canvas units first,
        // the same press would be 150 / 150 and give 1.
        Assert.Equal(100f / 150f, stick.GetInputVector().X, 3);
        // 150 pixels are 225 canvas units, well outside the drawn base, yet they are exactly what
        // full aim takes.
        l.MoveTo(l.CenterOf("AimStick") + new Vector2(150, 0));
        Assert.Equal(1f, stick.GetInputVector().X, 3);
        Assert.Equal(150f, l.Find("AimStick").GetChild(0).Require<UiElement>().AnchoredPosition.X, 1); // drawn at the base's edge
    }

    [Fact]
    public void On_a_wide_base_each_axis_is_scaled_by_its_own_half_size()
    {
        NewJoystick stick = null!;
        var host = ShellTestKit.Host().WithScene("Stick", b =>
        {
            var canvas = b.Canvas();
            var bas = canvas.AddImage("Base", new Vector2(300, 150), Color.White);
            // The knob takes no pointer hits, so they go to the base that carries the stick.
            bas.Owner.AddImage("Knob", new Vector2(40, 40), Color.White).RaycastTarget = false;
            stick = bas.Owner.Add<NewJoystick>();
        });
        host.Load("Stick");
        host.Frame();
        var ui = host.Engine.Ui.Driver;
        var c = ui.CenterOf(ui.Require("Base"));
        // The half-sizes are 150 and 75, so 75 / 150 and 37.5 / 75 both give 0.5. Using 150 for
        // both axes would give 0.25 vertically.
        ui.PressAt(c + new Vector2(75, 37.5f));
        host.Frame();
        Assert.Equal(0.5f, stick.Horizontal(), 3);
        Assert.Equal(0.5f, stick.Vertical(), 3);
        ui.MoveTo(c + new Vector2(0, 75));
        host.Frame();
        Assert.Equal(1f, stick.Vertical(), 3);
        Assert.Equal(75f, ui.Require("Canvas/Base/Knob").Require<UiElement>().AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_stick_without_a_knob_child_says_so_once_and_does_nothing()
    {
        AimingJoystick stick = null!;
        var host = ShellTestKit.Host().WithScene("Stick", b =>
        {
            var canvas = b.Canvas();
            var bar = canvas.AddImage("Bar", new Vector2(0, 10), Color.White);
            var bas = canvas.AddImage("Base", new Vector2(300, 300), Color.White);
            stick = bas.Owner.Add<AimingJoystick>();
            // The bar is set, which leaves the knob as the one missing part the error has to name.
            stick.aimingPanel = bar.Element;
        });
        host.Load("Stick");
        host.Frames(3);
        var ui = host.Engine.Ui.Driver;
        ui.PressAt(ui.CenterOf(ui.Require("Base")) + new Vector2(100, 0));
        // Frames run before and after the press, so an error repeated per frame or per press would
        // lengthen the list compared below.
        host.Frames(3);
        Assert.Equal(Vector2.Zero, stick.GetInputVector());
        var errors = host.Log.Lines(LogLevel.Error);
        Assert.Equal(["AimingJoystick on object 'Base': 'handle' (a first child element) is not set; it stays idle."], errors);
    }

    [Theory]
    [InlineData(nameof(AimingJoystick))]
    [InlineData(nameof(NewJoystick))]
    public void A_stick_without_a_child_logs_one_error_and_keeps_the_knob_the_scene_gave_it(string kind)
    {
        Component stick = null!;
        UiElement sceneKnob = null!;
        var host = ShellTestKit.Host().WithScene("Stick", b =>
        {
            var canvas = b.Canvas();
            var bar = canvas.AddImage("Bar", new Vector2(0, 10), Color.White);
            // The knob is a sibling of the base and not its child, so the stick can only get it
            // from the field set here.
            var knob = canvas.AddImage("Knob", new Vector2(40, 40), Color.White);
            knob.RaycastTarget = false;
            sceneKnob = knob.Element;
            var bas = canvas.AddImage("Base", new Vector2(300, 300), Color.White);
            if (kind == nameof(AimingJoystick))
            {
                var aim = bas.Owner.Add<AimingJoystick>();
                (aim.aimingPanel, aim.handle) = (bar.Element, sceneKnob);
                stick = aim;
            }
            else
            {
                var plain = bas.Owner.Add<NewJoystick>();
                plain.handle = sceneKnob;
                stick = plain;
            }
        });
        host.Load("Stick");
        host.Frames(3);
        Assert.Equal([$"{kind} on object 'Base': it has no child to take 'handle' from, so 'handle' keeps the scene's UiElement."],
            host.Log.Lines(LogLevel.Error));
        // The same instance is expected: failing to find a child must not clear or replace the
        // field.
        Assert.Same(sceneKnob, stick is AimingJoystick a ? a.handle : ((NewJoystick)stick).handle);

        var ui = host.Engine.Ui.Driver;
        ui.PressAt(ui.CenterOf(ui.Require("Canvas/Base")) + new Vector2(75, 0));
        host.Frame();
        // The stick still works after the error: 75 of 150 is a value of 0.5, which puts the knob
        // at 75.
        Assert.Equal(75f, sceneKnob.AnchoredPosition.X, 1);
        Assert.Single(host.Log.Lines(LogLevel.Error));
    }
}
