using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Scenes;

/// <summary>
/// Every scene of the build at window shapes from 5:4 to 3:1: whatever the player can see of the
/// UI lies whole inside the picture the letterbox leaves uncovered.
/// </summary>
public class ScreenShapeTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 1000, 800 }, { 900, 700 }, { 1024, 768 }, { 1280, 720 }, { 1920, 1080 }, { 1800, 600 }, { 1280, 600 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_scene_shows_its_ui_whole_inside_the_picture(int w, int h)
    {
        var outside = new List<string>();
        foreach (var scene in GameScenes.BuildOrder)
        {
            var g = new GameTestHost(width: w, height: h);
            g.Load(scene);
            if (scene == SceneNames.MainMenu)
            {
                g.Frames(101);
                g.Seconds(4.2f); // the start-up curtain has brought the login panel and gone again
                outside.AddRange(Outside(g, "the login panel"));
                g.Click("GuestButton");
                g.RunUntil(() => g.Ui.IsVisible("MainMenuPanel"));
                g.Seconds(2f); // the guest curtain has gone; the loading chip stays on
                Assert.True(g.Ui.IsVisible("LoadingPanelTIP"));
                outside.AddRange(Outside(g, "the main-menu panel"));
                // Each pop-up as it shows once open.
                foreach (var pop in g.Engine.FindComponents<playPanelTransition>())
                {
                    pop.Owner.LocalScale = Vector3.One;
                    outside.AddRange(Outside(g, pop.Owner.Name));
                    pop.Owner.LocalScale = Vector3.Zero;
                }
            }
            else
            {
                g.Seconds(1f);
                outside.AddRange(Outside(g, scene));
            }
        }
        Assert.True(outside.Count == 0, $"{w}x{h}:\n" + string.Join("\n", outside));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_start_up_curtain_covers_the_whole_picture_and_then_leaves_all_of_it(int w, int h)
    {
        var g = new GameTestHost(width: w, height: h);
        g.Load(SceneNames.MainMenu);
        var picture = PictureFit.Middle(new Vector2(w, h), LetterboxEffect.PictureAspect);
        var curtain = g.Find("Canvas/Curtain").Require<UiElement>();
        Assert.True(curtain.ScreenBounds().XMax <= picture.X + 0.5f, $"{w}x{h}: the resting curtain shows at {curtain.ScreenBounds()}");

        g.Frames(101);   // the bar is full and the curtain starts
        g.Seconds(1.5f); // slid in, holding
        var b = curtain.ScreenBounds();
        Assert.True(b.X <= picture.X + 0.5f && b.Y <= picture.Y + 0.5f && b.XMax >= picture.XMax - 0.5f && b.YMax >= picture.YMax - 0.5f,
            $"{w}x{h}: the curtain at {b} leaves part of {picture} uncovered");
        Assert.Same(curtain.Owner, g.Ui.ObjectAt(picture.Center)); // it takes the clicks too

        g.Seconds(2.7f); // slid out again
        Assert.True(curtain.ScreenBounds().XMax <= picture.X + 0.5f, $"{w}x{h}: the curtain stays at {curtain.ScreenBounds()}");
        Assert.True(g.Ui.IsVisible("LoginPanel"));
    }

    private static IEnumerable<string> Outside(GameTestHost g, string where)
    {
        var screen = new Vector2(g.Engine.Screen.Width, g.Engine.Screen.Height);
        var picture = PictureFit.Middle(screen, LetterboxEffect.PictureAspect);
        foreach (var el in g.Engine.FindComponents<UiElement>())
        {
            if (el.Get<UiGraphic>() is null || !g.Ui.IsVisible(el.Owner)) continue;
            var b = el.ScreenBounds();
            // Full-picture layers (backgrounds, dimmers, the curtain) cover it by design.
            if (b.Width >= picture.Width - 1 && b.Height >= picture.Height - 1) continue;
            if (b.X < picture.X - 1 || b.Y < picture.Y - 1 || b.XMax > picture.XMax + 1 || b.YMax > picture.YMax + 1)
                yield return $"{where}: {Path(el.Owner)} at {b} is not inside {picture}";
        }
        // The slime, where a level has one, stands inside the picture too, on ground that shows.
        if (g.Engine.FindObject("Player") is { } player && WorldCamera.Main(g.Engine) is { } camera)
        {
            var feet = camera.WorldToScreen(player.Position);
            var below = camera.WorldToScreen(player.Position - new Vector3(0, 0.4f, 0));
            if (!picture.Contains(feet) || !picture.Contains(below))
                yield return $"{where}: the slime's feet at {feet} (ground under them at {below}) are not inside {picture}";
        }
    }

    private static string Path(SceneObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
