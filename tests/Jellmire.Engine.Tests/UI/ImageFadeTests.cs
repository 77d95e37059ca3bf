/*
 * Checks how an image's cross-fade alpha moves over frames and how it combines with the image's
 * own colour when drawn. Every test starts from a fresh headless engine with one opaque white
 * image, begins fades with CrossFadeAlpha and steps frames of 0.02 s, so the expected alphas
 * follow from frame counts. SplashRoutine makes the same calls from a routine, as a component on
 * the image's own object.
 */
using System.Collections;
using System.Numerics;
using Jellmire.Engine.UI;

namespace Jellmire.Engine.Tests.UI;

public class ImageFadeTests
{
    private static (HeadlessHost host, UiImage image) Splash()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var img = host.Engine.AddCanvas("Canvas").AddImage("Splash", new Vector2(400, 400), Color.White);
        return (host, img);
    }

    [Fact]
    public void The_fade_is_linear_in_scaled_time_and_reaches_its_target_at_its_duration()
    {
        var (host, img) = Splash();
        img.CrossFadeAlpha(0f, 0f);
        Assert.Equal(0f, img.RenderedAlpha);
        Assert.Equal(0f, img.DrawColor.A); // invisible at once although the colour is opaque
        Assert.Equal(1f, img.Color.A);

        img.CrossFadeAlpha(1f, 1.5f);
        host.Frames(25); // 0.5 s
        // The fade starts from the 0 set above, so 0.5 s of 1.5 s gives 1/3.
        Assert.Equal(1f / 3f, img.RenderedAlpha, 3);
        host.Frames(50); // 1.5 s
        Assert.Equal(1f, img.RenderedAlpha, 5);
        Assert.False(img.IsFading);
    }

    [Fact]
    public void The_fade_halts_while_the_time_scale_is_zero()
    {
        var (host, img) = Splash();
        img.CrossFadeAlpha(0f, 0f);
        img.CrossFadeAlpha(1f, 1f);
        host.Frames(25);
        host.Engine.Time.TimeScale = 0f;
        // Half of the 1 s fade has run by now; these 200 frames must add nothing, or alpha would
        // have reached 1.
        host.Frames(200);
        Assert.Equal(0.5f, img.RenderedAlpha, 3);
        host.Engine.Time.TimeScale = 1f;
        host.Frames(25);
        Assert.Equal(1f, img.RenderedAlpha, 5);
    }

    private sealed class SplashRoutine : Component
    {
        public UiImage Image = null!;
        /// <summary>
        /// -1 marks a value not sampled yet, since 0 is itself an expected alpha.
        /// </summary>
        public float AlphaInFirstFrame = -1, AlphaAtLoad = -1;
        protected internal override void OnStart() => StartRoutine(Run());
        protected internal override void OnLateFrame()
        {
            if (AlphaInFirstFrame < 0) AlphaInFirstFrame = Image.DrawColor.A;
        }
        private IEnumerator Run()
        {
            Image.CrossFadeAlpha(0f, 0f);
            Image.CrossFadeAlpha(1f, 1.5f);
            yield return Wait.Seconds(2f);
            Image.CrossFadeAlpha(0f, 2.5f);
            yield return Wait.Seconds(1f);
            AlphaAtLoad = Image.RenderedAlpha;
        }
    }

    [Fact]
    public void A_splash_fade_in_hold_and_fade_out_is_at_about_sixty_percent_when_the_next_scene_loads()
    {
        var (host, img) = Splash();
        var r = img.Owner.Add<SplashRoutine>();
        // Assigned after Add, so this relies on OnStart running no earlier than the first frame.
        r.Image = img;
        host.RunUntil(() => r.AlphaAtLoad >= 0, 400);
        Assert.Equal(0f, r.AlphaInFirstFrame);
        // The fade-out has run 1 s of its 2.5 s: 1 - 1/2.5 = 0.6. One frame is worth 0.008, so the
        // margin of 0.02 allows for about two frames.
        Assert.InRange(r.AlphaAtLoad, 0.58f, 0.62f);
    }

    [Fact]
    public void Rendered_alpha_is_drawn_on_top_of_the_colour()
    {
        var (host, img) = Splash();
        img.Color = new Color(1, 0, 0, 0.5f);
        img.CrossFadeAlpha(0.5f, 0f);
        var item = host.Engine.Ui.BuildDrawList().Single();
        // Colour alpha 0.5 times rendered alpha 0.5 gives 0.25.
        Assert.Equal(new Color(1, 0, 0, 0.25f), item.Color);
        img.Enabled = false;
        Assert.Empty(host.Engine.Ui.BuildDrawList());
        Assert.True(img.Owner.ActiveSelf);
    }
}
