using System.Numerics;

namespace Jellmire.Engine.Rendering;

/// <summary>
/// Draws a sprite in the world at its object's place: the sprite's pivot on the object's
/// position, its size in world units (pixels / pixels per unit) times the object's scale,
/// turned with the object. Lower sorting orders draw first.
/// </summary>
public sealed class SpriteView : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;
    public int SortingOrder;

    /// <summary>The material slot; null draws the plain sprite.</summary>
    public RenderMaterial? Material;

    private readonly ShaderValues overrides = new();

    /// <summary>Copies this renderer's property overrides into a block (the block's old values are dropped).</summary>
    public void ReadProperties(ShaderValues into) => into.CopyFrom(overrides);

    /// <summary>Replaces this renderer's property overrides with the block's values.</summary>
    public void WriteProperties(ShaderValues from) => overrides.CopyFrom(from);

    /// <summary>The overrides the host applies on top of the material.</summary>
    public ShaderValues Overrides => overrides;

    /// <summary>The four world corners (bottom-left, top-left, top-right, bottom-right), or null without a sprite.</summary>
    public Vector3[]? WorldCorners()
    {
        if (Sprite is not { } s) return null;
        var size = s.WorldSize;
        var min = -s.Pivot * size;
        var m = Owner.LocalToWorld;
        return
        [
            Vector3.Transform(new Vector3(min.X, min.Y, 0), m),
            Vector3.Transform(new Vector3(min.X, min.Y + size.Y, 0), m),
            Vector3.Transform(new Vector3(min.X + size.X, min.Y + size.Y, 0), m),
            Vector3.Transform(new Vector3(min.X + size.X, min.Y, 0), m),
        ];
    }

    /// <summary>
    /// Shown sprite renderers in drawing order: by sorting order, then hierarchy order. The list is
    /// the engine's own, kept between calls: read it, never change it, and copy it to keep it.
    /// </summary>
    public static List<SpriteView> InDrawOrder(Engine engine) => engine.SpriteOrder.Current();
}
