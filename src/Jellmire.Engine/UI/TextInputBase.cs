using System.Globalization;
using System.Text;

namespace Jellmire.Engine.UI;

/// <summary>
/// What both input field kinds share. A click gives the field keyboard focus; typed text goes
/// in at the caret, Backspace and Delete remove, Left/Right/Home/End move the caret, Ctrl+V
/// pastes from the host's clipboard, Enter submits, Tab moves to the next field of the same canvas.
/// Every change of the text, also one made by code, raises <see cref="TextChanged"/> once.
/// The field shows its text (masked for passwords) in <see cref="TextDisplay"/> and shows
/// <see cref="Placeholder"/> while it is empty. What is drawn under the field is clipped to its
/// rect, and a text wider than the field slides sideways to keep the caret in view.
/// </summary>
public abstract class TextInputBase : Component, IPointerDownHandler, IClipsChildren
{
    bool IClipsChildren.ClipsNow => true;

    [SceneField] private string text = "";

    /// <summary>The label that shows what was typed.</summary>
    public TextLabelBase? TextDisplay;

    /// <summary>Shown while the field is empty (for example "Email").</summary>
    public TextLabelBase? Placeholder;

    /// <summary>Shows every character as <see cref="MaskCharacter"/> (passwords).</summary>
    public bool Masked;
    public char MaskCharacter = '*';

    /// <summary>At most this many characters; 0 means no limit.</summary>
    public int CharacterLimit;

    public bool Interactable = true;

    /// <summary>The new text after every change.</summary>
    public SceneEvent<string> TextChanged = new();

    /// <summary>Enter was pressed; hands the text.</summary>
    public SceneEvent<string> Submitted = new();

    /// <summary>The field lost focus; hands the text.</summary>
    public SceneEvent<string> EditEnded = new();

    private int caret;

    internal override void OnAttachedInternal() => UiSystem.For(Owner.Engine);

    protected internal override void OnStart() => RefreshDisplay();

    protected internal override void OnDisabled()
    {
        if (IsFocused) UiSystem.For(Engine).SetFocus(null);
    }

    /// <summary>The current text. Setting it from code raises <see cref="TextChanged"/> when it differs.</summary>
    public string Text
    {
        get => text;
        set => Replace(value ?? "", Limit(value ?? "").Length);
    }

    /// <summary>Sets the text without raising <see cref="TextChanged"/>.</summary>
    public void SetTextQuietly(string value)
    {
        text = Limit(value ?? "");
        caret = text.Length;
        RefreshDisplay();
    }

    public bool IsFocused => UiSystem.For(Engine).Focused == this;

    public int CaretPosition => caret;

    public void Focus() => UiSystem.For(Engine).SetFocus(this);

    public void OnPointerDown(PointerEventInfo e)
    {
        if (Interactable) UiSystem.For(Engine).SetFocus(this);
    }

    internal void OnFocusChanged(bool focused)
    {
        if (focused) caret = text.Length;
        RefreshDisplay();
        if (!focused) EditEnded.Invoke(text);
    }

    private string Limit(string s)
    {
        if (CharacterLimit <= 0 || s.Length <= CharacterLimit) return s;
        return s[..CharacterLimit];
    }

    private void Replace(string newText, int newCaret)
    {
        newText = Limit(newText);
        var changed = newText != text;
        text = newText;
        caret = Math.Clamp(newCaret, 0, text.Length);
        RefreshDisplay();
        if (changed) TextChanged.Invoke(text);
    }

    /// <summary>Inserts typed or pasted text at the caret (single line: line breaks and control characters are dropped).</summary>
    public void Insert(string typed)
    {
        var sb = new StringBuilder();
        foreach (var ch in typed)
            if (!char.IsControl(ch)) sb.Append(ch);
        if (sb.Length == 0) return;
        var room = CharacterLimit > 0 ? Math.Max(0, CharacterLimit - text.Length) : int.MaxValue;
        var add = sb.ToString();
        if (add.Length > room) add = add[..room];
        if (add.Length == 0) return;
        Replace(text.Insert(caret, add), caret + add.Length);
    }

    internal void HandleKey(Key key, bool control, string? clipboardText, Action<string>? copy)
    {
        switch (key)
        {
            case Key.Backspace when caret > 0:
            {
                var start = PreviousBoundary(caret);
                Replace(text.Remove(start, caret - start), start);
                break;
            }
            case Key.Delete when caret < text.Length:
            {
                var end = NextBoundary(caret);
                Replace(text.Remove(caret, end - caret), caret);
                break;
            }
            case Key.Left: caret = PreviousBoundary(caret); RefreshDisplay(); break;
            case Key.Right: caret = NextBoundary(caret); RefreshDisplay(); break;
            case Key.Home: caret = 0; RefreshDisplay(); break;
            case Key.End: caret = text.Length; RefreshDisplay(); break;
            case Key.Enter or Key.KeypadEnter: Submitted.Invoke(text); break;
            case Key.V when control:
                if (!string.IsNullOrEmpty(clipboardText)) Insert(clipboardText);
                break;
            case Key.C when control:
                if (!Masked) copy?.Invoke(text); // never copy a password out
                break;
        }
    }

    private int PreviousBoundary(int i)
    {
        if (i <= 0) return 0;
        var starts = StringInfo.ParseCombiningCharacters(text);
        var prev = 0;
        foreach (var s in starts)
        {
            if (s >= i) break;
            prev = s;
        }
        return prev;
    }

    private int NextBoundary(int i)
    {
        foreach (var s in StringInfo.ParseCombiningCharacters(text))
            if (s > i) return s;
        return text.Length;
    }

    /// <summary>What the field shows: the text, or the mask for passwords.</summary>
    public string ShownText => Masked ? new string(MaskCharacter, new StringInfo(text).LengthInTextElements) : text;

    internal void RefreshDisplay()
    {
        if (TextDisplay is { } d && !d.IsDestroyed)
        {
            if (d is RichTextLabel rich) rich.ReadTags = false; // typed angle brackets stay text
            d.Text = ShownText;
            d.FollowsCaret = true;
            d.CaretIndex = IsFocused && Owner is not null ? ShownCaret() : -1;
        }
        if (Placeholder is { } p && !p.IsDestroyed) p.Enabled = text.Length == 0;
    }

    private int ShownCaret() => Masked ? new StringInfo(text[..caret]).LengthInTextElements : caret;
}
