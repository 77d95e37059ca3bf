/*
 * Joins two tab buttons to two panels: OnStart paints the tabs and hooks up the clicks, and each
 * click sends its tab number to OnTabSelected, which sets both colours and both panels.
 */
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Shell;

/// <summary>The login panel's two tabs: the selected tab's image is coloured and its panel shown.</summary>
public sealed class TabController : Component
{
    public UiButton tabButton1 = null!;
    public UiButton tabButton2 = null!;
    public SceneObject panel1 = null!;
    public SceneObject panel2 = null!;
    private Color selectedColor = new(0, 1, 0, 1);
    private Color unselectedColor = new(0, 1, 1, 1);

    protected override void OnStart()
    {
        // Only the colours are set here; which panel shows before the first click is left as the
        // scene has it.
        ImageOf(tabButton1).Color = selectedColor;
        ImageOf(tabButton2).Color = unselectedColor;
        tabButton1.Clicked.AddListener(() => OnTabSelected(1));
        tabButton2.Clicked.AddListener(() => OnTabSelected(2));
    }

    /// <summary>
    /// The coloured image has to sit on the same object as the button.
    /// </summary>
    private static UiImage ImageOf(UiButton b) => b.Owner.Require<UiImage>();

    private void OnTabSelected(int tabIndex)
    {
        // Both cases set all four states, so clicking the selected tab again changes nothing. Any
        // other number is ignored.
        switch (tabIndex)
        {
            case 2:
                ImageOf(tabButton1).Color = unselectedColor;
                ImageOf(tabButton2).Color = selectedColor;
                panel1.SetActive(false);
                panel2.SetActive(true);
                break;
            case 1:
                ImageOf(tabButton1).Color = selectedColor;
                ImageOf(tabButton2).Color = unselectedColor;
                panel1.SetActive(true);
                panel2.SetActive(false);
                break;
        }
    }
}
