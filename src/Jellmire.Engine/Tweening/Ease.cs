namespace Jellmire.Engine.Tweening;

public enum Ease
{
    Linear,
    /// <summary>Covered fraction t².</summary>
    QuadIn,
    /// <summary>Covered fraction t(2 − t).</summary>
    QuadOut,
    /// <summary>Covered fraction t²((s + 1)t − s) with s = 1.70158: pulls back, then goes.</summary>
    BackIn,
}
