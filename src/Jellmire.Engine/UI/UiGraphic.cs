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
