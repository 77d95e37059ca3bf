using System.Numerics;

namespace Jellmire.Engine.UI;

/// <summary>
/// Shorthands for building UI in code. Each adds a child object with a rect and the parts it
/// needs, and returns the main component; its <c>Owner</c> is the new object. Sizes and
/// positions are in canvas units; anchors default to the parent's centre.
/// </summary>
/// <example>
/// <code>
/// var canvas = engine.AddCanvas("Menu");
/// var panel = canvas.AddImage("Panel", new(600, 400), Color.FromHex("#2B3A55"), panelSprite, ImageMode.Sliced);
/// var title = panel.Owner.AddLabel("Title", "Sign in", new(560, 60), fontSize: 44, at: new(0, 150));
/// var email = panel.Owner.AddTextInput("Email", "Email", new(500, 64), at: new(0, 40));
/// var go = panel.Owner.AddButton("SignIn", "Sign in", new(300, 70), at: new(0, -120));
/// go.Clicked.AddListener(() => ...);
/// </code>
/// </example>
public static class UiKit
{
    /// <summary>
    /// A top-level canvas object scaled from a reference resolution. With a
    /// <paramref name="pictureAspect"/> it keeps the whole reference area in view, fitted to that
    /// picture in the screen's middle (<see cref="CanvasScaling.FitPicture"/>).
    /// </summary>
    public static SceneObject AddCanvas(this Engine engine, string name, float referenceWidth = 1920, float referenceHeight = 1080,
                                        float matchHeight = 0.5f, int sortOrder = 0, float? pictureAspect = null)
    {
        var o = engine.CreateObject(name);
        o.Layer = Layers.Ui;
        var c = o.Add<UiCanvas>();
        c.ReferenceWidth = referenceWidth;
        c.ReferenceHeight = referenceHeight;
        c.MatchHeight = matchHeight;
        c.SortOrder = sortOrder;
        if (pictureAspect is { } aspect)
        {
            c.PictureAspect = aspect;
            c.Scaling = CanvasScaling.FitPicture;
        }
        return o;
    }

    /// <summary>An empty rect: a group to hold other elements.</summary>
    public static UiElement AddElement(this SceneObject parent, string name, Vector2 size, Vector2? at = null, Vector2? anchor = null, Vector2? pivot = null)
    {
        var o = parent.Engine.CreateObject(name, parent);
        o.Layer = Layers.Ui;
        var e = o.Add<UiElement>();
        if (anchor is { } a) e.AnchorAt(a);
        if (pivot is { } p) e.Pivot = p;
        e.SizeOffset = size;
        e.AnchoredPosition = at ?? Vector2.Zero;
        return e;
    }

    /// <summary>A rect stretched over its whole parent, with an inset.</summary>
    public static UiElement AddFill(this SceneObject parent, string name, float inset = 0)
    {
        var e = parent.AddElement(name, Vector2.Zero);
        e.Stretch(inset);
        return e;
    }

    public static UiImage AddImage(this SceneObject parent, string name, Vector2 size, Color color, Sprite? sprite = null,
                                   ImageMode mode = ImageMode.Simple, Vector2? at = null, Vector2? anchor = null, Vector2? pivot = null)
    {
        var e = parent.AddElement(name, size, at, anchor, pivot);
        var img = e.Owner.Add<UiImage>();
        img.Color = color;
        img.Sprite = sprite;
        img.Mode = mode;
        return img;
    }

    /// <summary>A plain text label.</summary>
    public static TextLabel AddLabel(this SceneObject parent, string name, string text, Vector2 size, float fontSize = 32,
                                     Color? color = null, TextAlign align = TextAlign.Center, Vector2? at = null, Vector2? anchor = null)
    {
        var e = parent.AddElement(name, size, at, anchor);
        var l = e.Owner.Add<TextLabel>();
        Setup(l, text, fontSize, color, align);
        return l;
    }

    /// <summary>A rich-text label (inline tags).</summary>
    public static RichTextLabel AddRichLabel(this SceneObject parent, string name, string text, Vector2 size, float fontSize = 32,
                                             Color? color = null, TextAlign align = TextAlign.Center, Vector2? at = null, Vector2? anchor = null)
    {
        var e = parent.AddElement(name, size, at, anchor);
        var l = e.Owner.Add<RichTextLabel>();
        Setup(l, text, fontSize, color, align);
        return l;
    }

    private static void Setup(TextLabelBase l, string text, float fontSize, Color? color, TextAlign align)
    {
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color ?? Color.White;
        l.Align = align;
        l.VAlign = TextVAlign.Middle;
    }

    /// <summary>A button with a background image and a centred plain label child named "Label".</summary>
    public static UiButton AddButton(this SceneObject parent, string name, string text, Vector2 size, Color? color = null,
                                     Sprite? sprite = null, float fontSize = 32, Color? textColor = null, Vector2? at = null, Vector2? anchor = null)
    {
        var img = parent.AddImage(name, size, color ?? Color.White, sprite, sprite is { Border.IsEmpty: false } ? ImageMode.Sliced : ImageMode.Simple, at, anchor);
        var b = img.Owner.Add<UiButton>();
        b.TargetImage = img;
        if (text.Length > 0)
        {
            var label = img.Owner.AddLabel("Label", text, Vector2.Zero, fontSize, textColor ?? Color.White);
            label.Element.Stretch(8);
        }
        return b;
    }

    /// <summary>An input field: background image, a "Text" label and a "Placeholder" label.</summary>
    public static T AddInput<T>(this SceneObject parent, string name, string placeholder, Vector2 size, Color? background = null,
                                Sprite? sprite = null, float fontSize = 30, Color? textColor = null, Vector2? at = null, Vector2? anchor = null)
        where T : TextInputBase, new()
    {
        var img = parent.AddImage(name, size, background ?? Color.White, sprite, sprite is { Border.IsEmpty: false } ? ImageMode.Sliced : ImageMode.Simple, at, anchor);
        var field = img.Owner.Add<T>();
        var tc = textColor ?? Color.FromBytes(40, 40, 50);
        TextLabelBase ph = typeof(T) == typeof(RichTextInput)
            ? img.Owner.AddRichLabel("Placeholder", placeholder, Vector2.Zero, fontSize, tc.WithAlpha(0.45f), TextAlign.Left)
            : img.Owner.AddLabel("Placeholder", placeholder, Vector2.Zero, fontSize, tc.WithAlpha(0.45f), TextAlign.Left);
        ph.Element.Stretch(14);
        ph.Wrap = false;
        TextLabelBase txt = typeof(T) == typeof(RichTextInput)
            ? img.Owner.AddRichLabel("Text", "", Vector2.Zero, fontSize, tc, TextAlign.Left)
            : img.Owner.AddLabel("Text", "", Vector2.Zero, fontSize, tc, TextAlign.Left);
        txt.Element.Stretch(14);
        txt.Wrap = false;
        field.TextDisplay = txt;
        field.Placeholder = ph;
        field.RefreshDisplay();
        return field;
    }

    public static TextInput AddTextInput(this SceneObject parent, string name, string placeholder, Vector2 size, Color? background = null,
                                         Sprite? sprite = null, float fontSize = 30, Vector2? at = null) =>
        parent.AddInput<TextInput>(name, placeholder, size, background, sprite, fontSize, at: at);

    public static RichTextInput AddRichTextInput(this SceneObject parent, string name, string placeholder, Vector2 size, Color? background = null,
                                                 Sprite? sprite = null, float fontSize = 30, Vector2? at = null) =>
        parent.AddInput<RichTextInput>(name, placeholder, size, background, sprite, fontSize, at: at);

    /// <summary>A horizontal slider: track image, a "Fill" image and a round "Handle" image.</summary>
    public static UiSlider AddSlider(this SceneObject parent, string name, Vector2 size, Color track, Color fill, Color handle,
                                     Sprite? trackSprite = null, Sprite? handleSprite = null, Vector2? at = null)
    {
        var t = parent.AddImage(name, size, track, trackSprite, trackSprite is { Border.IsEmpty: false } ? ImageMode.Sliced : ImageMode.Simple, at);
        var slider = t.Owner.Add<UiSlider>();
        var f = t.Owner.AddImage("Fill", Vector2.Zero, fill, trackSprite, trackSprite is { Border.IsEmpty: false } ? ImageMode.Sliced : ImageMode.Simple);
        f.RaycastTarget = false;
        var h = t.Owner.AddImage("Handle", new Vector2(size.Y * 1.6f, size.Y * 1.6f), handle, handleSprite);
        h.PreserveAspect = true;
        slider.Fill = f.Element;
        slider.Handle = h.Element;
        slider.SetValueQuietly(slider.Value);
        return slider;
    }

    /// <summary>The fixed joystick: a round base and a knob child anchored at its centre.</summary>
    public static FixedJoystick AddJoystick(this SceneObject parent, string name, float diameter, Color baseColor, Color knobColor,
                                            Sprite? circle = null, Vector2? at = null, Vector2? anchor = null)
    {
        var b = parent.AddImage(name, new Vector2(diameter, diameter), baseColor, circle, at: at, anchor: anchor);
        var knob = b.Owner.AddImage("Knob", new Vector2(diameter * 0.45f, diameter * 0.45f), knobColor, circle);
        knob.RaycastTarget = false;
        var j = b.Owner.Add<FixedJoystick>();
        j.Knob = knob.Element;
        return j;
    }
}
