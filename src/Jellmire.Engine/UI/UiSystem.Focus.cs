/*
 * Sends keyboard input to the single field held in Focused. SetFocus swaps that field and tells
 * the old one before the new one, while Typed and KeyPressed reach it only through EditableFocus.
 * A field that is disabled or not interactable can therefore stay focused yet receive nothing.
 * Exceptions thrown by a field are logged here and do not reach the caller.
 */
namespace Jellmire.Engine.UI;

// Keyboard focus and text.
public sealed partial class UiSystem
{
    /// <summary>Gives a field keyboard focus (null takes it away).</summary>
    public void SetFocus(TextInputBase? field)
    {
        if (ReferenceEquals(Focused, field)) return;
        var old = Focused;
        // Assigned before the callbacks, so they already see the new focus, and setting the same
        // field again from inside one returns at once.
        Focused = field;
        if (old is not null && !old.IsDestroyed)
        {
            try { old.OnFocusChanged(false); }
            catch (Exception ex) { engine.Log.Exception(ex, $"focus change of {old.DescribeForErrors()}"); }
        }
        if (field is not null)
        {
            try { field.OnFocusChanged(true); }
            catch (Exception ex) { engine.Log.Exception(ex, $"focus change of {field.DescribeForErrors()}"); }
        }
    }

    private TextInputBase? EditableFocus =>
        Focused is { IsDestroyed: false, IsActiveAndEnabled: true, Interactable: true } f ? f : null;

    private void Typed(string text, bool control)
    {
        if (EditableFocus is not { } f || control) return;
        try { f.Insert(text); }
        catch (Exception ex) { engine.Log.Exception(ex, $"typing into {f.DescribeForErrors()}"); }
    }

    private void KeyPressed(Key key, bool control, bool shift)
    {
        if (EditableFocus is not { } f) return;
        if (key == Key.Tab)
        {
            var fields = FocusableFields().Where(x => ReferenceEquals(CanvasOf(x), CanvasOf(f))).ToList();
            var i = fields.IndexOf(f);
            // Wraps both ways: with 3 fields, Shift+Tab on index 0 gives (0 + 2) % 3 = 2.
            if (fields.Count > 1 && i >= 0)
                SetFocus(fields[(i + (shift ? fields.Count - 1 : 1)) % fields.Count]);
            return;
        }
        string? clip = null;
        // A failed clipboard read leaves clip null, and the key still reaches the field.
        if (key == Key.V && control)
        {
            try { clip = Clipboard.GetText(); }
            catch (Exception ex) { engine.Log.Exception(ex, "reading the clipboard"); }
        }
        try { f.HandleKey(key, control, clip, t => Clipboard.SetText(t)); }
        catch (Exception ex) { engine.Log.Exception(ex, $"key {key} in {f.DescribeForErrors()}"); }
    }

    private static UiCanvas? CanvasOf(Component c) => c.Owner.Get<UiElement>()?.Canvas;
}
