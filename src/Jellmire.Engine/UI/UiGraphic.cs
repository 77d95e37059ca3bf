using System.Numerics;

namespace Jellmire.Engine.UI;

/// <summary>
/// Something drawn on a canvas: an image or a text label. Turning the component off
/// (<see cref="Component.Enabled"/>) hides the drawing without deactivating the object.
/// </summary>
public abstract class UiGraphic : Component
{
    [SceneField] private Color color = Color.White;

    /// <summary>Takes part in hit-testing: the top-most target under a pointer receives (or swallows) its events.</summary>
    public bool RaycastTarget = true;

    public Color Color { get => color; set => color = value; }

    /// <summary>Tint a button applies on top of the colour (its state tint); white when no button drives it.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour the renderer uses: colour × state tint, with any rendered alpha applied.</summary>
    public virtual Color DrawColor => color * StateTint;

    public UiElement Element => Owner.Get<UiElement>() ?? throw new MissingComponentException(nameof(UiElement), Owner.Name);

    internal override void OnAttachedInternal() => UiSystem.For(Owner.Engine);

    /// <summary>Adds what this graphic draws to the list (in canvas-local units of its element).</summary>
    internal abstract void Build(UiDrawItem item);

    private UiDrawItem? item;

    /// <summary>This graphic's draw item, emptied for this frame's drawing (one kept item, so frames do not allocate).</summary>
    internal UiDrawItem ItemForFrame(in Matrix4x4 localToScreen, Rect? clip)
    {
        var it = item ??= new UiDrawItem { Source = this };
        it.LocalToScreen = localToScreen;
        it.Clip = clip;
        it.Sprite = null;
        it.Caret = null;
        it.Quads.Clear();
        it.Runs.Clear();
        return it;
    }
}

/// <summary>A component whose object's children are drawn and hit only inside its element's rect.</summary>
internal interface IClipsChildren
{
    bool ClipsNow { get; }
}

public enum UiDrawKind { Quads, Text }

/// <summary>One textured rectangle: a rect in the element's local space and the sprite pixels it shows.</summary>
public readonly record struct UiQuad(Rect Local, Rect SourcePixels);

/// <summary>
/// A piece of text in one style, placed in the element's local space (top-left of its line box).
/// <see cref="Width"/> is what layout measured for it, in the same units.
/// </summary>
public readonly record struct TextRun(string Text, Vector2 TopLeft, float FontSize, Color Color, bool Bold, bool Italic, float Width);

/// <summary>
/// What the host draws for one graphic: quads of a sprite (or plain colour when the sprite is
/// null) or text runs, through the element's local-to-screen matrix, clipped to a screen rect.
/// </summary>
public sealed class UiDrawItem
{
    public required UiGraphic Source { get; init; }
    public UiDrawKind Kind { get; internal set; }

    /// <summary>Local units → screen pixels (origin bottom-left, y up); row vectors.</summary>
    public Matrix4x4 LocalToScreen { get; internal set; }

    /// <summary>Screen-pixel clip rect (scroll areas, input fields), or null.</summary>
    public Rect? Clip { get; internal set; }

    public Sprite? Sprite { get; internal set; }
    public Color Color { get; internal set; }
    public List<UiQuad> Quads { get; } = [];
    public List<TextRun> Runs { get; } = [];

    /// <summary>Text caret, as a local rect, when an input field has focus and the caret is showing.</summary>
    public Rect? Caret { get; internal set; }

    /// <summary>Screen rotation in degrees (counter-clockwise) and scale of the element, for hosts that draw text.</summary>
    public float RotationDegrees => MathF.Atan2(LocalToScreen.M12, LocalToScreen.M11) * VectorMath.RadToDeg;
    public float ScaleY => new Vector2(LocalToScreen.M21, LocalToScreen.M22).Length();
    public float ScaleX => new Vector2(LocalToScreen.M11, LocalToScreen.M12).Length();

    public Vector2 ToScreen(Vector2 local)
    {
        var v = Vector3.Transform(new Vector3(local, 0), LocalToScreen);
        return new Vector2(v.X, v.Y);
    }
}
