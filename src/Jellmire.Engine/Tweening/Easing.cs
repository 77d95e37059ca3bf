/*
 * Turns a tween's elapsed fraction into its eased one; BackIn dips to about −0.088 at t = 0.5.
 */
namespace Jellmire.Engine.Tweening;

public static class Easing
{
    public const float BackOvershoot = 1.70158f;

    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.QuadIn => t * t,
        Ease.QuadOut => t * (2f - t),
        Ease.BackIn => t * t * ((BackOvershoot + 1f) * t - BackOvershoot),
        _ => t,
    };
}
