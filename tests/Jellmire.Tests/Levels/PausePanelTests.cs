/*
 * Pauses each level and hit-tests the centre of its active controls, expecting the pause panel or
 * something inside it to answer. Two frames run first so that controls added by the level's
 * components are there. The panel must also be the canvas's last child.
 */
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Levels;

/// <summary>While paused, the pause panel takes every press aimed at the level's own controls.</summary>
[Collection(PracticeLevelCollection.Name)]
public class PausePanelTests
{
    [Theory]
    [InlineData("Level 1")]
    [InlineData("Level 2")]
    [InlineData("Level1Adventure")]
    [InlineData("Level1Test")]
    [InlineData("Level1")]
    [InlineData("Level 3")]
    public void The_shown_pause_panel_lies_over_every_control_either_side_of_the_level_added(string scene)
    {
        var run = LevelKit.AtLoad(scene, 1f / 60f);
        run.Game.Frames(2);
        run.ClickPause();
        var panel = run.Find("PausePanel");
        var canvas = run.Find("Canvas");
        Assert.Same(panel, canvas.Children[^1]);

        var controls = canvas.Children.Where(c => c != panel && c.ActiveInHierarchy && c.Get<UiElement>() is not null).ToArray();
        // With no controls the loop below would pass without testing anything.
        Assert.NotEmpty(controls);
        foreach (var control in controls)
        {
            var hit = run.Game.Ui.ObjectAt(run.Game.Ui.CenterOf(control));
            Assert.True(hit is not null && IsWithin(hit, panel), $"'{control.Name}' is not covered by the pause panel in {scene}");
        }
    }

    /// <summary>
    /// Climbs the parents starting with the object itself, so a hit on the panel counts too.
    /// </summary>
    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
