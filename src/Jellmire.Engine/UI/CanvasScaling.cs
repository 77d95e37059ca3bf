namespace Jellmire.Engine.UI;

/// <summary>How a canvas turns its reference resolution into a scale factor.</summary>
public enum CanvasScaling
{
    /// <summary>Scale with the screen: a blend of width and height ratios (see <see cref="UiCanvas.MatchHeight"/>).</summary>
    WithScreen,
    /// <summary>A fixed scale factor (<see cref="UiCanvas.FixedScale"/>) whatever the screen size.</summary>
    Fixed,
    /// <summary>
    /// The reference area kept whole and centred, scaled so the picture of
    /// <see cref="UiCanvas.PictureAspect"/> in its middle fills the picture in the screen's middle
    /// (see <see cref="PictureFit"/>). The canvas rect is then the reference area, not the screen.
    /// </summary>
    FitPicture,
}
