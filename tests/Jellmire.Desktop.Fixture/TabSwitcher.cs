/*
 * Wires each button at start to show the panel at its own index, then opens panel 0.
 */
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Desktop.Fixture;

/// <summary>Toggle-like tabs: one panel shown, its button highlighted.</summary>
public sealed class TabSwitcher : Component
{
    public List<UiButton> Buttons = [];
    public List<SceneObject> Panels = [];
    public Color Selected = Color.FromHex("#FFC857");
    public Color Unselected = Color.FromHex("#5B6B86");

    protected override void OnStart()
    {
        for (var i = 0; i < Buttons.Count; i++)
        {
            // A copy for each turn: lambdas capturing i itself would all see its final value,
            // Buttons.Count.
            var index = i;
            Buttons[i].Clicked.AddListener(() => Show(index));
        }
        Show(0);
    }

    /// <summary>
    /// Panels and buttons pair by index, so every panel needs a button.
    /// </summary>
    public void Show(int index)
    {
        for (var i = 0; i < Panels.Count; i++)
        {
            Panels[i].SetActive(i == index);
            Buttons[i].Owner.Require<UiImage>().Color = i == index ? Selected : Unselected;
        }
    }
}
