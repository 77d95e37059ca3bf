/*
 * Tests text input fields: focus, typing, caret keys, pasting, masking, clipping and the events
 * raised on change, submit and end of editing. Field builds the usual scene with one field and a
 * list of its changes, while tests that need other controls build their own. Keyboard input goes
 * to the focused field, so a test clicks it or calls Focus before typing. Several keys may be sent
 * before one Frame, and they take effect in the order sent.
 */
using System.Numerics;
using Jellmire.Engine.UI;

namespace Jellmire.Engine.Tests.UI;

public class TextInputTests
{
    /// <summary>
    /// The listener is attached before the test does anything, so a text assigned as set-up is
    /// recorded too and must be cleared if it should not count. The placeholder does not count as
    /// text: the field starts empty.
    /// </summary>
    private static (UiTestScene s, T field, List<string> changes) Field<T>() where T : TextInputBase, new()
    {
        var s = new UiTestScene();
        var field = s.Canvas.AddInput<T>("Search", "Search…", new Vector2(500, 60));
        var changes = new List<string>();
        field.TextChanged.AddListener(changes.Add);
        return (s, field, changes);
    }

    /// <summary>
    /// Each Type call carries one character here, which gives one change per character. A longer
    /// string typed in one call arrives as a single change, as the password test shows.
    /// </summary>
    [Fact]
    public void Typing_into_a_clicked_field_raises_one_change_per_character_and_per_deletion()
    {
        var (s, field, changes) = Field<RichTextInput>();
        s.Driver.Type("ignored"); // no focus yet
        s.Frame();
        Assert.Equal("", field.Text);

        s.Driver.Click(field.Owner);
        s.Driver.Type("a");
        s.Driver.Type("b");
        s.Driver.PressKey(Key.Backspace);
        s.Driver.Type("c");
        s.Frame();

        Assert.True(field.IsFocused);
        Assert.Equal("ac", field.Text);
        Assert.Equal(["a", "ab", "a", "ac"], changes);
        Assert.Equal("ac", s.Driver.TextOf(field.Owner));
    }

    /// <summary>
    /// A key pressed twice in one frame must act twice: Backspace at 4 turns slim into sl, Delete
    /// at 0 leaves im, and Left moves the caret from 4 to 2. Reading the keys only as down or up
    /// once per frame would lose the second press.
    /// </summary>
    [Theory]
    [InlineData(Key.Backspace, 4, "slim", "sl")]
    [InlineData(Key.Delete, 0, "slim", "im")]
    [InlineData(Key.Left, 4, "slim", "slim")]
    public void Every_editing_key_press_within_one_frame_counts(Key key, int caretAt, string text, string after)
    {
        var (s, field, _) = Field<TextInput>();
        s.Driver.Click(field.Owner);
        s.Frame();
        field.Text = text;
        s.Driver.PressKey(Key.End);
        // Walks the caret back from the end: no steps for a caret at 4, four steps for 0.
        for (var i = text.Length; i > caretAt; i--) s.Driver.PressKey(Key.Left);
        s.Frame();
        // Two presses a few milliseconds apart: both fall into one frame.
        s.Driver.PressKey(key);
        s.Driver.PressKey(key);
        s.Frame();
        Assert.Equal(after, field.Text);
        if (key == Key.Left) Assert.Equal(2, field.CaretPosition);
    }

    public static TheoryData<string, bool> FieldKinds() => new()
    {
        { nameof(TextInput), false }, { nameof(TextInput), true }, { nameof(RichTextInput), false },
    };

    /// <summary>
    /// Compares three things in screen units: the field's box, which clips; the label's inner box,
    /// in which the caret must stay; and the ink, from the first run's left edge to the last run's
    /// right edge.
    /// </summary>
    [Theory]
    [MemberData(nameof(FieldKinds))]
    public void A_text_longer_than_its_field_is_clipped_to_the_field_and_slides_to_keep_the_caret_in_view(string kind, bool masked)
    {
        var s = new UiTestScene();
        TextInputBase field = kind == nameof(TextInput)
            ? s.Canvas.AddInput<TextInput>("Name", "User name", new Vector2(500, 60))
            : s.Canvas.AddInput<RichTextInput>("Name", "User name", new Vector2(500, 60));
        field.Masked = masked;
        var box = field.Owner.Require<UiElement>().ScreenBounds();
        var label = field.TextDisplay!;
        var inner = label.Element.ScreenBounds();
        // Built anew on each call, since an item taken before a frame does not show the later
        // slide. Single also requires that the label yields exactly one item.
        UiDrawItem Drawn() => s.Engine.Ui.BuildDrawList().Single(i => i.Source == label);
        (float Left, float Right) Ink(UiDrawItem item) =>
            (item.ToScreen(item.Runs[0].TopLeft).X, item.ToScreen(item.Runs[^1].TopLeft).X + item.Runs[^1].Width);
        // Usable only while the field has focus; without it Caret is null and Value throws.
        float CaretX(UiDrawItem item) => item.ToScreen(item.Caret!.Value.Min).X;

        s.Driver.Click(field.Owner);
        s.Driver.Type(string.Concat(Enumerable.Repeat("slime<b>", 40))); // 320 characters
        s.Frame();
        var item = Drawn();
        Assert.Equal(box, item.Clip);
        Assert.InRange(CaretX(item), inner.X, inner.XMax);
        var (left, right) = Ink(item);
        Assert.True(left < box.X - 1000f, $"the text starts at {left}: it was not slid");
        Assert.InRange(right, inner.XMax - 20f, inner.XMax); // the end, where the caret is, shows

        // Back to the start: the view follows the caret, and only as far as it must.
        s.Driver.PressKey(Key.Home);
        s.Frame();
        item = Drawn();
        Assert.Equal(inner.X, Ink(item).Left, 2);
        Assert.Equal(inner.X, CaretX(item), 2);
        // Three steps from the start leave the caret inside the visible part, so the view must not
        // move.
        for (var i = 0; i < 3; i++) s.Driver.PressKey(Key.Right);
        s.Frame();
        Assert.Equal(inner.X, Ink(Drawn()).Left, 2);

        // Deleting from the end brings the text back in from the left, until it fits and stands as aligned.
        s.Driver.PressKey(Key.End);
        // 280 characters remain, still wider than the field, so the end has to stay at the right
        // edge. The 270 deletions after that leave 10, which fit, and the text stands at the left
        // again.
        for (var i = 0; i < 40; i++) s.Driver.PressKey(Key.Backspace);
        s.Frame();
        Assert.InRange(Ink(Drawn()).Right, inner.XMax - 20f, inner.XMax);
        for (var i = 0; i < 270; i++) s.Driver.PressKey(Key.Backspace);
        s.Frame();
        Assert.Equal(inner.X, Ink(Drawn()).Left, 2);

        // Without focus a long text shows its start.
        s.Driver.Type(new string('x', 300));
        // The point lies off the field, so the click takes the focus away while the caret is at
        // the end of 310 characters.
        s.Driver.ClickAt(new Vector2(5, 5));
        s.Frame();
        item = Drawn();
        Assert.False(field.IsFocused);
        Assert.Null(item.Caret);
        Assert.Equal(inner.X, Ink(item).Left, 2);
        Assert.Equal(box, item.Clip);
    }

    /// <summary>
    /// Three assignments give two changes: the repeated text is silent, while emptying the field
    /// counts as a change.
    /// </summary>
    [Fact]
    public void Setting_the_text_in_code_raises_the_change_once_and_not_for_the_same_text()
    {
        var (s, field, changes) = Field<TextInput>();
        field.Text = "slime@example.com";
        field.Text = "slime@example.com";
        field.Text = "";
        s.Frame();
        Assert.Equal(["slime@example.com", ""], changes);
    }

    /// <summary>
    /// Enter must neither add a line break nor raise a further change; it only passes the current
    /// text to Submitted.
    /// </summary>
    [Fact]
    public void Paste_inserts_the_clipboard_as_one_change_and_enter_submits()
    {
        var (s, field, changes) = Field<TextInput>();
        ((MemoryClipboard)s.Engine.Ui.Clipboard).Text = "Quartzel\n";
        var submitted = new List<string>();
        field.Submitted.AddListener(submitted.Add);

        s.Driver.Click(field.Owner);
        s.Driver.Paste();
        s.Driver.PressKey(Key.Enter);
        s.Frame();

        Assert.Equal(["Quartzel"], changes); // the line break is dropped
        Assert.Equal(["Quartzel"], submitted);
    }

    /// <summary>
    /// Six of the eight typed characters fit, so hunter is kept. The mask has one star per kept
    /// character and affects the display only.
    /// </summary>
    [Fact]
    public void A_password_is_masked_on_screen_but_its_text_is_kept_and_the_limit_holds()
    {
        var (s, field, changes) = Field<TextInput>();
        field.Masked = true;
        field.CharacterLimit = 6;
        field.Focus();
        s.Driver.Type("hunter22");
        s.Frame();

        Assert.Equal("hunter", field.Text);
        Assert.Equal("******", field.TextDisplay!.Text);
        Assert.Equal("******", s.Driver.TextOf(field.Owner));
        Assert.Single(changes);
    }

    [Fact]
    public void The_placeholder_shows_only_while_empty()
    {
        var (s, field, _) = Field<TextInput>();
        s.Frame();
        Assert.True(field.Placeholder!.Enabled);
        Assert.Equal("Search…", s.Driver.TextOf(field.Owner));
        field.Text = "x";
        // Read without running a frame: the placeholder must go off within the assignment itself.
        Assert.False(field.Placeholder.Enabled);
    }

    /// <summary>
    /// The Tab and the text after it are sent before the frame runs, so focus has to move while the
    /// input is being worked through. Moving it at the end of the frame would put secret into the
    /// first field.
    /// </summary>
    [Fact]
    public void Tab_moves_focus_to_the_next_field_and_a_click_elsewhere_ends_editing()
    {
        var s = new UiTestScene();
        var email = s.Canvas.AddTextInput("Email", "Email", new Vector2(500, 60), at: new Vector2(0, 100));
        var password = s.Canvas.AddTextInput("Password", "Password", new Vector2(500, 60), at: new Vector2(0, 0));
        var ended = new List<string>();
        password.EditEnded.AddListener(ended.Add);

        s.Driver.Click(email.Owner);
        s.Driver.Type("me@example.com");
        s.Driver.PressKey(Key.Tab);
        s.Driver.Type("secret");
        s.Frame();
        Assert.Equal(("me@example.com", "secret"), (email.Text, password.Text));
        Assert.True(password.IsFocused);

        s.Driver.ClickAt(new Vector2(5, 5)); // empty canvas
        s.Driver.Type("lost");
        s.Frame();
        Assert.Null(s.Engine.Ui.Focused);
        // Exactly one entry, with the final text: losing focus ends the edit once, and the typing
        // after it reaches no field.
        Assert.Equal(["secret"], ended);
        Assert.Equal("secret", password.Text);
    }

    /// <summary>
    /// Focus leaves the caret at the end, at 4. Two steps left give 2, where i makes slime; End and
    /// Backspace give slim; Home and Delete give lim.
    /// </summary>
    [Fact]
    public void The_caret_moves_and_edits_in_the_middle()
    {
        var (s, field, changes) = Field<TextInput>();
        field.Text = "slme";
        changes.Clear();
        field.Focus();
        s.Driver.PressKey(Key.Left);
        s.Driver.PressKey(Key.Left);
        s.Driver.Type("i");
        s.Driver.PressKey(Key.End);
        s.Driver.PressKey(Key.Backspace);
        s.Driver.PressKey(Key.Home);
        s.Driver.PressKey(Key.Delete);
        s.Frame();
        Assert.Equal("lim", field.Text);
        Assert.Equal(["slime", "slim", "lim"], changes);
    }

    /// <summary>
    /// Get also finds a component by its base type, so the plain and rich kinds must be siblings
    /// under TextInputBase. If one derived from the other, a lookup for the parent kind would
    /// return the wrong field.
    /// </summary>
    [Fact]
    public void The_two_field_kinds_and_two_label_kinds_are_told_apart_by_lookup()
    {
        var s = new UiTestScene();
        var rich = s.Canvas.AddRichTextInput("Code", "Friend code", new Vector2(400, 60));
        var plain = s.Canvas.AddTextInput("Email", "Email", new Vector2(400, 60));
        Assert.Null(rich.Owner.Get<TextInput>());
        Assert.Null(plain.Owner.Get<RichTextInput>());
        Assert.NotNull(rich.Owner.Get<TextInputBase>());
        var richLabel = s.Canvas.AddRichLabel("Wave", "<b>Wave</b> 3", new Vector2(300, 50));
        Assert.Null(richLabel.Owner.Get<TextLabel>());
        Assert.Equal("Wave 3", s.Driver.TextOf(richLabel.Owner));
    }
}
