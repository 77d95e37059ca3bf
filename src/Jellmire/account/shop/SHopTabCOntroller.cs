/*
 * Switches between three panels by resetting all of them and then selecting one. No selection is
 * stored or made at start, so the scene's own state stands until one of the public methods is
 * called.
 */
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Account.Shop;

/// <summary>The shop's three tabs: one panel shown, its tab button coloured as selected.</summary>
public sealed class SHopTabCOntroller : Component
{
    public SceneObject tab1button = null!;
    public SceneObject tab2button = null!;
    public SceneObject tab3button = null!;
    public SceneObject tabPanel1 = null!;
    public SceneObject tabPanel2 = null!;
    public SceneObject tabPanel3 = null!;

    /// <summary>
    /// Channels run from 0 to 1: this is 76, 255, 174 out of 255, and the selected colour is 0,
    /// 238, 77.
    /// </summary>
    internal static readonly Color NormalColor = new(0.29803923f, 1f, 0.68235296f, 1f);
    internal static readonly Color SelectedColor = new(0f, 0.93333334f, 0.3019608f, 1f);

    public void HideAllTabs()
    {
        tabPanel1.SetActive(false);
        tabPanel2.SetActive(false);
        tabPanel3.SetActive(false);
        ImageOf(tab1button).Color = NormalColor;
        ImageOf(tab2button).Color = NormalColor;
        ImageOf(tab3button).Color = NormalColor;
    }

    public void ShowTab1() => Show(tabPanel1, tab1button);

    public void ShowTab2() => Show(tabPanel2, tab2button);

    public void ShowTab3() => Show(tabPanel3, tab3button);

    private void Show(SceneObject panel, SceneObject button)
    {
        // The reset must come first, since it would otherwise hide the chosen panel and undo its
        // button's colour.
        HideAllTabs();
        panel.SetActive(true);
        ImageOf(button).Color = SelectedColor;
    }

    private static UiImage ImageOf(SceneObject tab) => tab.Require<UiButton>().TargetImage!;
}
