using System.Numerics;

namespace Jellmire.Engine.UI;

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
