/*
 * Builds the splash picture and leaves the rest to components: ScnenLoader is given the logo and
 * the name of the scene to load next, and two AlphaFollowers tie the title and tagline to the
 * logo. The logo is thus the one source of the fade.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes;

/// <summary>The first scene: the logo fades in and out, then the main menu loads.</summary>
internal static class SplashScene
{
    public static void Build(SceneBuilder b)
    {
        var e = b.Engine;
        var style = new SceneStyle(e);
        SceneStyle.Camera(b, SceneStyle.Night);

        var canvas = SceneStyle.Canvas(e);
        var back = canvas.AddImage("Background", Vector2.Zero, SceneStyle.Night);
        back.Element.Stretch();
        var logo = canvas.AddImage("SplashImage", new Vector2(640, 640), Color.White, style.Art(ArtNames.SplashLogo), at: new Vector2(0, 80));
        // The title is a child of the canvas, not of the logo, so the logo's own height of 80 is
        // added in: 80 - 0.36 * 640 + 5 is about -145.
        logo.PreserveAspect = true;
        // The name goes on the logo's ribbon, 0.36 of its height below its centre.
        var title = style.Title(canvas, "Title", "Jellmire", new Vector2(460, 90), 76, SceneStyle.Ink, at: new Vector2(0, 80 - 0.36f * 640 + 5));
        var tag = style.Text(canvas, "Tagline", "a slime's adventure", new Vector2(1000, 60), 42, SceneStyle.Mint, at: new Vector2(0, -330));
        var follow1 = b.Object("TitleFade").Add<AlphaFollower>();
        follow1.source = logo; follow1.target = title;
        var follow2 = b.Object("TaglineFade").Add<AlphaFollower>();
        follow2.source = logo; follow2.target = tag;

        var loader = b.Object("SplashLoader").Add<ScnenLoader>();
        loader.splashImage = logo;
        loader.loadLevel = SceneNames.MainMenu;

        var screen = b.Object("Screen");
        screen.Add<LetterboxEffect>();
        screen.Add<AutoRotate>();
    }
}
