using System.Numerics;

namespace Jellmire.Engine.UI;

/// <summary>
/// The root of a screen-space UI. It covers the whole screen (or, fitting a picture, the reference
/// area placed over the screen's middle) and scales its children from a reference resolution: canvas units × <see cref="ScaleFactor"/> = pixels. The layout keeps the
/// canvas object at its rect's bottom-left corner on screen (the origin, but for
/// <see cref="CanvasScaling.FitPicture"/>) with local scale s, so every UI element's world
/// position is its screen point in pixels (origin bottom-left, y up). Canvases draw in root order
/// (later on top) unless their <see cref="SortOrder"/> says otherwise.
/// </summary>
public sealed class UiCanvas : Component
{
    [SceneField] private float referenceWidth = 1920f;
    [SceneField] private float referenceHeight = 1080f;
    [SceneField] private float matchHeight = 0.5f;
    [SceneField] private CanvasScaling scaling = CanvasScaling.WithScreen;
    [SceneField] private float fixedScale = 1f;
    [SceneField] private float pictureAspect;

    /// <summary>Higher sort orders draw later (on top); equal orders keep root order.</summary>
    public int SortOrder;

    public float ReferenceWidth { get => referenceWidth; set { referenceWidth = value; Changed(); } }
    public float ReferenceHeight { get => referenceHeight; set { referenceHeight = value; Changed(); } }

    /// <summary>0 follows the width ratio, 1 the height ratio; values between blend them (in log space).</summary>
    public float MatchHeight { get => matchHeight; set { matchHeight = Math.Clamp(value, 0f, 1f); Changed(); } }

    public CanvasScaling Scaling { get => scaling; set { scaling = value; Changed(); } }
    public float FixedScale { get => fixedScale; set { fixedScale = value; Changed(); } }

    /// <summary>The width-to-height ratio of the picture that <see cref="CanvasScaling.FitPicture"/> keeps in view (0 leaves the canvas scaling with the screen).</summary>
    public float PictureAspect { get => pictureAspect; set { pictureAspect = value; Changed(); } }

    private Vector2 Reference => new(referenceWidth, referenceHeight);
    private Vector2 ScreenSize => new(Engine.Screen.Width, Engine.Screen.Height);
    private bool FitsPicture => scaling == CanvasScaling.FitPicture && pictureAspect > 0 && referenceWidth > 0 && referenceHeight > 0;

    /// <summary>Canvas units × this = pixels. Always computed from the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (scaling == CanvasScaling.Fixed) return fixedScale > 0 ? fixedScale : 1f;
            if (FitsPicture) return PictureFit.Scale(Reference, ScreenSize, pictureAspect);
            var screen = Engine.Screen;
            if (referenceWidth <= 0 || referenceHeight <= 0) return 1f;
            var lw = MathF.Log2(screen.Width / referenceWidth);
            var lh = MathF.Log2(screen.Height / referenceHeight);
            return MathF.Pow(2f, lw + (lh - lw) * matchHeight);
        }
    }

    /// <summary>The canvas rect's size in canvas units: the screen's, or the reference area when it fits the picture.</summary>
    public Vector2 Size
    {
        get
        {
            if (FitsPicture) return Reference;
            var s = ScaleFactor;
            return new Vector2(Engine.Screen.Width / s, Engine.Screen.Height / s);
        }
    }

    /// <summary>The canvas's own rect in its local space: from the origin (bottom-left) to <see cref="Size"/>.</summary>
    public Rect LocalRect => new(0, 0, Size.X, Size.Y);

    /// <summary>Where the canvas rect's bottom-left corner is on screen, in pixels.</summary>
    public Vector2 ScreenOrigin
    {
        get
        {
            if (!FitsPicture) return Vector2.Zero;
            // The reference area's picture lands exactly on the screen's.
            var s = ScaleFactor;
            return PictureFit.Middle(ScreenSize, pictureAspect).Center - PictureFit.Middle(Reference, pictureAspect).Center * s;
        }
    }

    internal override void OnAttachedInternal() => UiSystem.For(Owner.Engine);

    private void Changed()
    {
        if (Owner is null || Owner.IsTemplate) return;
        UiSystem.For(Engine).MarkDirty(Owner);
    }

    internal void ApplyPlacement()
    {
        var s = ScaleFactor;
        var p = Owner.PlacedLocalPosition;
        var at = ScreenOrigin;
        Owner.LocalPosition = new Vector3(at.X, at.Y, p.Z);
        Owner.LocalRotation = Quaternion.Identity;
        Owner.LocalScale = new Vector3(s, s, 1f);
    }
}
