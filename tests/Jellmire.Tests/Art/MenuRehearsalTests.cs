using Jellmire.Engine;

namespace Jellmire.Tests.Art;

/// <summary>The menu is built once for practice while the splash shows; the real game must not notice.</summary>
public class MenuRehearsalTests
{
    [Fact]
    public void A_rehearsal_builds_the_whole_menu_on_the_real_pictures_and_leaves_the_real_engine_alone()
    {
        var g = new Jellmire.Tests.Scenes.GameTestHost();
        g.Load("Splash");
        g.Frames(3);
        var roots = g.Engine.Roots.ToArray();

        Engine.Engine scratch = null!;
        var t = new Thread(() => scratch = GameSetup.RehearseMenu(g.Engine));
        t.Start();
        t.Join();

        // The menu really was built and started over there, on the very sprites the game uses...
        Assert.Equal(Jellmire.Common.SceneNames.MainMenu, scratch.Scenes.ActiveName);
        Assert.NotNull(scratch.Ui.Driver.Find("LoginPanel"));
        Assert.Same(g.Engine.Sprites.Load(ArtNames.UiButton), scratch.Sprites.Load(ArtNames.UiButton));
        // ...with only the refusals a menu start meets while nobody is signed in (no call went anywhere).
        Assert.DoesNotContain(scratch.Log.Lines(LogLevel.Error), l => !l.StartsWith("NotSignedInException:", StringComparison.Ordinal));

        // ...and the game goes on as it was.
        Assert.Equal(roots, g.Engine.Roots.ToArray());
        Assert.Empty(g.UnexpectedErrors());
        g.Seconds(6);
        Assert.Equal(Jellmire.Common.SceneNames.MainMenu, g.Scene);
        Assert.Empty(g.UnexpectedErrors());
    }
}
