/*
 * Feeds key and pointer events into the engine's input and checks the flags and axes that come
 * out. Queued events take effect when a frame runs, so the tests queue, run a frame and then read.
 * Reader samples from inside the frame, while the other tests read after it. The last two tests
 * also work on the static button and layer tables, which all hosts share.
 */
using System.Numerics;
using Jellmire.Engine.UI;

namespace Jellmire.Engine.Tests.UI;

public class InputStateTests
{
    /// <summary>Reads the flags in its per-frame step, as game code does.</summary>
    private sealed class Reader : Component
    {
        public readonly List<(bool down, bool held, bool up)> Seen = [];
        /// <summary>
        /// Takes one sample per frame. The down flag is asked for by number and the others by Key;
        /// the expected sequence holds only if both mean the same key.
        /// </summary>
        protected internal override void OnFrame() =>
            Seen.Add((Engine.Input.KeyWentDown(32), Engine.Input.KeyHeld(Key.Space), Engine.Input.KeyWentUp(Key.Space)));
    }

    [Fact]
    public void This_frame_flags_hold_for_every_reader_only_in_the_frame_of_the_change()
    {
        var host = new HeadlessHost();
        var first = host.Engine.CreateObject("A").Add<Reader>();
        var second = host.Engine.CreateObject("B").Add<Reader>();
        var input = host.Engine.Input;

        host.Frame();
        input.QueueKeyDown(Key.Space);
        host.Frame();
        host.Frame(); // still held
        input.QueueKeyUp(Key.Space);
        host.Frame();
        host.Frame();

        (bool, bool, bool)[] expected = [(false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false)];
        // One entry per frame: idle, pressed, held, released, idle. Comparing both readers shows
        // that reading a flag does not use it up for the next one.
        Assert.Equal(expected, first.Seen);
        Assert.Equal(expected, second.Seen);
    }

    [Fact]
    public void A_tap_within_one_frame_still_went_down_and_up_in_that_frame()
    {
        var host = new HeadlessHost();
        // Down and up both arrive before the frame, so the two change flags are set together while
        // held already shows the released end state.
        host.Engine.Ui.Driver.PressKey(Key.Space);
        host.Frame();
        Assert.True(host.Engine.Input.KeyWentDown(Key.Space));
        Assert.True(host.Engine.Input.KeyWentUp(Key.Space));
        Assert.False(host.Engine.Input.KeyHeld(Key.Space));
        host.Frame();
        Assert.False(host.Engine.Input.KeyWentDown(Key.Space));
    }

    /// <summary>
    /// Opposite keys cancel even across the two sets, as Left and D give -1 + 1 = 0. A diagonal
    /// stays at 1 and 1 instead of being shortened to about 0.71 each.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.Left, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.Right }, 1f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.S, Key.Up }, 0f, 0f)]
    public void Axes_are_raw_and_not_normalised_together(Key[] held, float h, float v)
    {
        var host = new HeadlessHost();
        foreach (var k in held) host.Engine.Input.QueueKeyDown(k);
        host.Frame();
        Assert.Equal(h, host.Engine.Input.GetAxis("Horizontal"));
        Assert.Equal(v, host.Engine.Input.GetAxis("Vertical"));
    }

    [Theory]
    [InlineData("ctrl")]
    [InlineData("mouse")]
    public void Fire1_is_left_control_or_the_left_mouse_button(string source)
    {
        var host = new HeadlessHost();
        var input = host.Engine.Input;
        void Press() { if (source == "ctrl") input.QueueKeyDown(Key.LeftControl); else input.QueuePointerDown(0, new Vector2(5, 5)); }
        void Release() { if (source == "ctrl") input.QueueKeyUp(Key.LeftControl); else input.QueuePointerUp(0, new Vector2(5, 5)); }

        Press();
        host.Frame();
        Assert.Equal((true, true, false), (input.ButtonWentDown("Fire1"), input.ButtonHeld("Fire1"), input.ButtonWentUp("Fire1")));
        // Nothing new is queued, so the went-down flag clears while held stays.
        host.Frame();
        Assert.Equal((false, true, false), (input.ButtonWentDown("Fire1"), input.ButtonHeld("Fire1"), input.ButtonWentUp("Fire1")));
        Release();
        host.Frame();
        Assert.Equal((false, false, true), (input.ButtonWentDown("Fire1"), input.ButtonHeld("Fire1"), input.ButtonWentUp("Fire1")));
    }

    [Fact]
    public void Unknown_axis_and_button_names_are_errors()
    {
        var input = new HeadlessHost().Engine.Input;
        // A name that was never declared must throw, since a silent 0 or false would look like an
        // idle control.
        Assert.Throws<ArgumentException>(() => input.GetAxis("Jump"));
        Assert.Throws<ArgumentException>(() => input.ButtonHeld("Fire2"));
    }

    [Fact]
    public void A_declared_button_reads_only_its_own_keys_and_a_second_declaration_replaces_the_first()
    {
        // The declaration outlives this test, so it uses a name of its own and leaves Fire1 alone.
        InputMap.DeclareButton("TestDash", [Key.E]);
        var host = new HeadlessHost();
        var input = host.Engine.Input;
        input.QueuePointerDown(0, new Vector2(5, 5));
        host.Frame();
        Assert.False(input.ButtonHeld("TestDash")); // no mouse for this one
        input.QueueKeyDown(Key.E);
        host.Frame();
        Assert.True(input.ButtonHeld("TestDash"));
        // The pointer has been down since the first frame, so the new mouse binding reads as held
        // at once but not as newly pressed.
        InputMap.DeclareButton("TestDash", [Key.Q], mouse: true);
        host.Frame();
        Assert.Equal((true, false), (input.ButtonHeld("TestDash"), input.ButtonWentDown("TestDash"))); // the mouse, held since before
    }

    [Theory]
    [InlineData("")]
    [InlineData("Ground,Default")]
    [InlineData("Default,Ground,Ground")]
    [InlineData("Default,")]
    public void A_layer_table_without_Default_first_or_with_repeated_or_empty_names_is_refused_and_the_old_one_stays(string table)
    {
        // Splitting an empty string would give one empty name, so the table with no names at all
        // needs its own branch.
        string[] names = table == "" ? [] : table.Split(',');
        Assert.Throws<ArgumentException>(() => Layers.Declare(names));
        // The table is shared, and other tests rely on the numbers in TestLayers, so a refused
        // declaration must leave every entry as it was.
        Assert.Equal(TestLayers.Ground, Layers.NameToLayer("Ground"));
        Assert.Equal("Pickup", Layers.LayerToName(TestLayers.Pickup));
    }
}
