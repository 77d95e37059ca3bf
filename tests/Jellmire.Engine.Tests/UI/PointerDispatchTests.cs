/*
 * Tests how pointer presses, moves and releases reach UI elements: which element is hit, which
 * handler receives the event, and when a button turns a press and a release into a click. A test
 * builds a UiTestScene, places buttons or images on its canvas, feeds input through the scene's
 * Driver and runs Frame before it reads the result. The canvas has scale 1, so offsets from the
 * screen centre can be read as pixels. Outcomes come from counters in listeners, or from a
 * PointerProbe that logs the events reaching its object.
 */
using System.Numerics;
using Jellmire.Engine.UI;

namespace Jellmire.Engine.Tests.UI;

public class PointerDispatchTests
{
    /// <summary>
    /// The buttons are 200 by 80 by default, so Under spans x from -100 to 100 around the centre
    /// and Over spans -50 to 150. An offset of 10 lies in both, -80 in Under alone. Comparing both
    /// counters as a pair also catches a click that is delivered twice or to both buttons.
    /// </summary>
    [Fact]
    public void A_click_reaches_only_the_topmost_interactable_button_under_the_pointer()
    {
        var s = new UiTestScene();
        var under = s.Button("Under", Vector2.Zero);
        var over = s.Button("Over", new Vector2(50, 0)); // later sibling: drawn on top, overlapping
        int underClicks = 0, overClicks = 0;
        under.Clicked.AddListener(() => underClicks++);
        over.Clicked.AddListener(() => overClicks++);

        s.Driver.ClickAt(s.Center + new Vector2(10, 0)); // inside both
        s.Frame();
        Assert.Equal((0, 1), (underClicks, overClicks));

        s.Driver.ClickAt(s.Center + new Vector2(-80, 0)); // only the lower one
        s.Frame();
        Assert.Equal((1, 1), (underClicks, overClicks));
    }

    /// <summary>
    /// A z scale of 0 makes the panel's full 3D transform impossible to invert, so a hit test
    /// relying on that inverse would lose the panel and let the click fall through to Under. With x
    /// and y still at 1 the button keeps its normal area and must win.
    /// </summary>
    [Fact]
    public void A_panel_popped_to_a_flat_z_scale_still_takes_clicks_on_top_of_what_is_under_it()
    {
        var s = new UiTestScene();
        var under = s.Button("Under", Vector2.Zero);
        var panel = s.Canvas.AddElement("Pop", new Vector2(600, 400));
        var over = s.Button("Over", Vector2.Zero, parent: panel.Owner);
        panel.Owner.LocalScale = new Vector3(1, 1, 0); // the pop-in panel's open size
        int underClicks = 0, overClicks = 0;
        under.Clicked.AddListener(() => underClicks++);
        over.Clicked.AddListener(() => overClicks++);

        s.Driver.ClickAt(s.Center);
        s.Frame();
        Assert.Equal((0, 1), (underClicks, overClicks));

        // With x and y at 0 as well, the child button has no area left although it is still
        // active, so the same click now lands on Under.
        panel.Owner.LocalScale = Vector3.Zero; // shut: nothing of it can be hit
        s.Driver.ClickAt(s.Center);
        s.Frame();
        Assert.Equal((1, 1), (underClicks, overClicks));
    }

    /// <summary>
    /// Each case starts from a button that would take the click and changes one thing. The switch
    /// has no default branch, so a new InlineData text also needs its own case, or the button stays
    /// clickable and the test fails.
    /// </summary>
    [Theory]
    [InlineData("not interactable")]
    [InlineData("component off")]
    [InlineData("curtain on top")]
    [InlineData("released elsewhere")]
    public void No_click_is_delivered(string situation)
    {
        var s = new UiTestScene();
        var button = s.Button("Play", Vector2.Zero);
        var other = s.Button("Other", new Vector2(0, 300));
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        var releasePoint = s.Center;
        switch (situation)
        {
            case "not interactable": button.Interactable = false; break;
            case "component off": button.Enabled = false; break;
            case "curtain on top":
                // Added after the buttons, so it lies above them, and stretched over the canvas in
                // spite of its zero size. Nothing listens on it, yet as a raycast target it still
                // takes the press.
                var curtain = s.Canvas.AddImage("Curtain", Vector2.Zero, Color.Black);
                curtain.Element.Stretch();
                break;
            // The press lands on Play and the release on Other, 300 units away; a click needs both
            // on the same button.
            case "released elsewhere": releasePoint = s.Driver.CenterOf(other.Owner); break;
        }

        s.Driver.PressAt(s.Center);
        s.Driver.ReleaseAt(releasePoint);
        s.Frame();

        Assert.Equal(0, clicks);
        // A covered button counts as visible too, so this only rules out that the click was lost
        // because the button was hidden.
        Assert.True(s.Driver.IsVisible(button.Owner)); // still shown in every case
    }

    /// <summary>
    /// The glass covers the button just as the curtain does in No_click_is_delivered. With
    /// RaycastTarget off the hit search goes on to the button below.
    /// </summary>
    [Fact]
    public void A_curtain_that_is_not_a_raycast_target_lets_the_click_through()
    {
        var s = new UiTestScene();
        var button = s.Button("Play", Vector2.Zero);
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        var glass = s.Canvas.AddImage("Glass", Vector2.Zero, Color.Clear);
        glass.Element.Stretch();
        glass.RaycastTarget = false;

        s.Driver.Click(button.Owner);
        s.Frame();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The first click reaches both subscribers and the second only the bound method, hence 2 and
    /// 1. The clicks also address the button once by bare name and once by path, and both must
    /// resolve to the same object.
    /// </summary>
    [Fact]
    public void Scene_bound_calls_and_code_listeners_both_run_and_a_removed_listener_does_not()
    {
        var s = new UiTestScene();
        var button = s.Button("Go", Vector2.Zero);
        var target = s.Canvas.Add<ClickCounter>();
        button.Clicked.Bind(target, nameof(ClickCounter.Count));
        var code = 0;
        // Kept in a variable because removal needs an equal delegate; writing the lambda a second
        // time would create a different one.
        Action listener = () => code++;
        button.Clicked.AddListener(listener);

        s.Driver.Click("Go");
        s.Frame();
        button.Clicked.RemoveListener(listener);
        s.Driver.Click("Canvas/Go");
        s.Frame();

        Assert.Equal(2, target.Clicks);
        Assert.Equal(1, code);
    }

    /// <summary>
    /// Follows one button through Pressed, Highlighted and Disabled. Released must be raised before
    /// Clicked, which the order of the log checks.
    /// </summary>
    [Fact]
    public void Press_and_release_events_and_the_state_tint_on_the_target_image()
    {
        var s = new UiTestScene();
        var button = s.Button("Go", Vector2.Zero);
        button.PressedTint = new Color(0.5f, 0.5f, 0.5f);
        var image = button.Owner.Require<UiImage>();
        image.Color = new Color(1f, 0.5f, 0.2f);
        var log = new List<string>();
        button.Pressed.AddListener(() => log.Add("press"));
        button.Released.AddListener(() => log.Add("release"));
        button.Clicked.AddListener(() => log.Add("click"));

        s.Driver.Press(button.Owner);
        s.Frame();
        Assert.Equal(ButtonState.Pressed, button.State);
        Assert.Equal(new Color(0.5f, 0.25f, 0.1f), image.DrawColor); // tint multiplies the image colour

        s.Driver.ReleaseAt(s.Center);
        s.Frame();
        Assert.Equal(["press", "release", "click"], log);
        Assert.Equal(ButtonState.Highlighted, button.State); // the mouse is still over it

        // The pointer has not moved away, so Disabled has to take precedence over Highlighted, and
        // the disabled tint replaces the earlier one.
        button.Interactable = false;
        s.Frame();
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.Equal(image.Color * button.DisabledTint, image.DrawColor);
    }

    /// <summary>
    /// The press ties the pointer to the pad until the release, so the element passed on the way
    /// receives nothing. The two moves give two drags, and the release at a new point gives a
    /// third.
    /// </summary>
    [Fact]
    public void Drag_and_up_go_to_the_pressed_element_even_outside_its_rect()
    {
        var s = new UiTestScene();
        var pad = s.Canvas.AddImage("Pad", new Vector2(100, 100), Color.White);
        var probe = pad.Owner.Add<PointerProbe>();
        var otherProbe = s.Canvas.AddImage("Other", new Vector2(100, 100), Color.White, at: new Vector2(400, 0)).Owner.Add<PointerProbe>();

        s.Driver.PressAt(s.Center);
        s.Driver.MoveTo(s.Center + new Vector2(400, 0)); // over the other element
        s.Driver.MoveTo(s.Center + new Vector2(900, 500)); // off both
        s.Driver.ReleaseAt(s.Center + new Vector2(400, 0));
        s.Frame();

        // The release point differs from the last move, so a last drag comes before the up.
        Assert.Equal(["down0", "drag0", "drag0", "drag0", "up0"], probe.Events);
        Assert.Empty(otherProbe.Events);
        // Entry 2 is the second move, from offset (400, 0) to (900, 500). Its Delta of (500, 500)
        // is measured from the previous position; measured from the press it would be (900, 500).
        Assert.Equal(new Vector2(500, 500), probe.Infos[2].Delta);
        Assert.Equal(s.Center + new Vector2(900, 500), probe.Infos[2].Position);
        Assert.Null(probe.Infos[0].PressCamera);
        // Entry 4 is the up event. The pad receives it, but ObjectUnderPointer names the element
        // at the release point.
        Assert.Equal(otherProbe.Owner, probe.Infos[4].ObjectUnderPointer);
    }

    /// <summary>
    /// The pointers are interleaved: 1 presses first, yet 2 moves and lifts first. A single shared
    /// pressed target would mix the two logs up. Each release is at the pointer's last position, so
    /// no further drag comes before the up.
    /// </summary>
    [Fact]
    public void Two_pointers_at_once_each_keep_their_own_target()
    {
        var s = new UiTestScene();
        var left = s.Canvas.AddImage("Left", new Vector2(200, 200), Color.White, at: new Vector2(-500, 0)).Owner.Add<PointerProbe>();
        var right = s.Canvas.AddImage("Right", new Vector2(200, 200), Color.White, at: new Vector2(500, 0)).Owner.Add<PointerProbe>();

        s.Driver.PressAt(s.Center + new Vector2(-500, 0), pointerId: 1);
        s.Driver.PressAt(s.Center + new Vector2(500, 0), pointerId: 2);
        s.Driver.MoveTo(s.Center + new Vector2(520, 10), pointerId: 2);
        s.Driver.MoveTo(s.Center + new Vector2(-480, 0), pointerId: 1);
        s.Frame();
        s.Driver.ReleaseAt(s.Center + new Vector2(520, 10), pointerId: 2);
        s.Frame();
        s.Driver.ReleaseAt(s.Center + new Vector2(-480, 0), pointerId: 1);
        s.Frame();

        Assert.Equal(["down1", "drag1", "up1"], left.Events);
        Assert.Equal(["down2", "drag2", "up2"], right.Events);
    }

    /// <summary>
    /// The icon is hit first but has no handler, so the search climbs to its parent panel.
    /// PressedObject still names the icon, the element that was really hit.
    /// </summary>
    [Fact]
    public void The_handler_is_found_on_the_hit_element_or_up_its_parents()
    {
        var s = new UiTestScene();
        var panel = s.Canvas.AddImage("Panel", new Vector2(400, 400), Color.White);
        var probe = panel.Owner.Add<PointerProbe>();
        var icon = panel.Owner.AddImage("Icon", new Vector2(50, 50), Color.Red); // a raycast target without a handler

        s.Driver.Click(icon.Owner);
        s.Frame();
        Assert.Equal(["down0", "up0"], probe.Events);
        Assert.Equal(icon.Owner, probe.Infos[0].PressedObject);
    }

    /// <summary>
    /// Turned by 90 degrees, the 400 by 40 bar reaches 20 units to each side and 200 up and down,
    /// so (0, 150) hits and (150, 0) misses.
    /// </summary>
    [Fact]
    public void Hits_follow_rotation_and_scale_and_skip_hidden_elements()
    {
        var s = new UiTestScene();
        var bar = s.Canvas.AddImage("Bar", new Vector2(400, 40), Color.White);
        var probe = bar.Owner.Add<PointerProbe>();
        bar.Owner.RotationZ = 90; // now tall and thin

        s.Driver.ClickAt(s.Center + new Vector2(0, 150));
        s.Driver.ClickAt(s.Center + new Vector2(150, 0)); // where it was before turning
        s.Frame();
        Assert.Equal(["down0", "up0"], probe.Events);

        // Clears the labels only. Infos keeps its entries, so indexes in the two lists no longer
        // match from here on.
        probe.Events.Clear();
        bar.Owner.LocalScale = Vector3.Zero; // a pop-in panel before it grows
        s.Driver.ClickAt(s.Center);
        s.Frame();
        // Undoes the previous way of hiding, so that the next click tests Enabled alone; the same
        // is done before SetActive below. The frame after each click lets it be handled before the
        // state changes again.
        bar.Owner.LocalScale = Vector3.One;
        bar.Enabled = false; // drawing off: no longer a target
        s.Driver.ClickAt(s.Center);
        s.Frame();
        bar.Enabled = true;
        bar.Owner.SetActive(false);
        s.Driver.ClickAt(s.Center);
        s.Frame();
        Assert.Empty(probe.Events);
    }

    /// <summary>
    /// Both images cover the centre. The later canvas wins until the first one gets SortOrder 5.
    /// The draw list runs from bottom to top, so B before A means that A is drawn last, in
    /// agreement with the hit.
    /// </summary>
    [Fact]
    public void Later_canvases_and_higher_sort_orders_draw_and_hit_on_top()
    {
        var s = new UiTestScene();
        var first = s.Canvas.AddImage("A", new Vector2(300, 300), Color.White).Owner.Add<PointerProbe>();
        var second = s.Engine.AddCanvas("Canvas2").AddImage("B", new Vector2(300, 300), Color.White).Owner.Add<PointerProbe>();
        s.Driver.ClickAt(s.Center);
        s.Frame();
        Assert.Equal(["down0", "up0"], second.Events);
        Assert.Empty(first.Events);

        s.Canvas.Require<UiCanvas>().SortOrder = 5;
        s.Driver.ClickAt(s.Center);
        s.Frame();
        Assert.Contains("down0", first.Events);
        var order = s.Engine.Ui.BuildDrawList().Select(i => i.Source.Owner.Name).ToList();
        Assert.Equal(["B", "A"], order);
    }

    /// <summary>
    /// The release is at the screen corner, far outside the 150 by 150 image, and Up must still
    /// arrive; otherwise the recorder would go on holding after the finger is lifted.
    /// </summary>
    [Fact]
    public void Pointer_bindings_call_scene_bound_methods_on_down_and_up()
    {
        var s = new UiTestScene();
        var move = s.Canvas.AddImage("Left", new Vector2(150, 150), Color.White);
        var bindings = move.Owner.Add<PointerEventBindings>();
        var mover = s.Canvas.Add<HoldRecorder>();
        bindings.Down.Bind(mover, nameof(HoldRecorder.Begin));
        bindings.Up.Bind(mover, nameof(HoldRecorder.End));

        s.Driver.Press(move.Owner);
        s.Frame();
        Assert.True(mover.Holding);
        s.Driver.ReleaseAt(Vector2.Zero);
        s.Frame();
        Assert.False(mover.Holding);
        Assert.Equal(2, mover.Calls);
    }

    /// <summary>
    /// The throwing listener is registered first, so a count of 1 in the second shows that the
    /// exception stops neither the remaining listeners nor Frame. Its message ends up in the error
    /// log.
    /// </summary>
    [Fact]
    public void A_handler_that_throws_is_logged_and_the_frame_goes_on()
    {
        var s = new UiTestScene();
        var b = s.Button("Boom", Vector2.Zero);
        b.Clicked.AddListener(() => throw new InvalidOperationException("kaput"));
        var after = 0;
        b.Clicked.AddListener(() => after++);
        s.Driver.Click(b.Owner);
        s.Frame();
        Assert.Equal(1, after);
        Assert.Contains(s.Engine.Log.Lines(LogLevel.Error), l => l.Contains("kaput"));
    }
}
