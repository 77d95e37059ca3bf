/*
 * Covers the tab controller twice, alone in a small scene built by TabsScene and through the
 * buttons of the real shop, and then that shop's search box. The small scene lets panel flags and
 * button colours be compared exactly. The search tests start from AtSearch, type into the clicked
 * box, run a couple of frames and read the listed names with Results. Searching needs no sign-in,
 * so they enter as a guest.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Account;

/// <summary>The shop's tabs and its search box.</summary>
public class ShopTabsAndSearchTests
{
    /// <summary>
    /// The scene has to be registered before it can be loaded by name, and the controller is then
    /// fetched from the loaded scene. The tests call its methods directly, so no clicks are
    /// involved.
    /// </summary>
    private static (HeadlessHost Host, SHopTabCOntroller Tabs) TabsScene()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Tabs", b =>
        {
            var canvas = b.Engine.AddCanvas("Canvas");
            var tabs = b.Object("Tabs").Add<SHopTabCOntroller>();
            tabs.tab1button = canvas.AddButton("T1", "1", new Vector2(50, 50), Color.White).Owner;
            tabs.tab2button = canvas.AddButton("T2", "2", new Vector2(50, 50), Color.White).Owner;
            tabs.tab3button = canvas.AddButton("T3", "3", new Vector2(50, 50), Color.White).Owner;
            tabs.tabPanel1 = canvas.AddElement("P1", new Vector2(10, 10)).Owner;
            tabs.tabPanel2 = canvas.AddElement("P2", new Vector2(10, 10)).Owner;
            tabs.tabPanel3 = canvas.AddElement("P3", new Vector2(10, 10)).Owner;
        });
        host.Load("Tabs");
        return (host, host.Engine.FindComponent<SHopTabCOntroller>()!);
    }

    private static (bool, bool, bool) Panels(SHopTabCOntroller t) => (t.tabPanel1.ActiveSelf, t.tabPanel2.ActiveSelf, t.tabPanel3.ActiveSelf);

    private static (Color, Color, Color) Colours(SHopTabCOntroller t) =>
        (t.tab1button.Require<UiImage>().Color, t.tab2button.Require<UiImage>().Color, t.tab3button.Require<UiImage>().Color);

    [Fact]
    public void One_tab_is_shown_and_marked_at_a_time()
    {
        var (_, t) = TabsScene();
        // n is the colour of an unselected tab button and s that of the selected one. The buttons
        // start white, so finding n on the third one shows that unselected buttons are painted
        // too.
        var (n, s) = (new Color(76 / 255f, 1, 174 / 255f, 1), new Color(0, 238 / 255f, 77 / 255f, 1));
        t.ShowTab1();
        t.ShowTab2();
        Assert.Equal((false, true, false), Panels(t));
        Assert.Equal((n, s, n), Colours(t));
        t.ShowTab3();
        // Showing the open tab again must leave it open, not toggle it off.
        t.ShowTab3();
        Assert.Equal((false, false, true), Panels(t));
        Assert.Equal((n, n, s), Colours(t));
        t.HideAllTabs();
        Assert.Equal((false, false, false), Panels(t));
        Assert.Equal((n, n, n), Colours(t));
    }

    [Fact]
    public void The_shops_tab_buttons_switch_its_panels()
    {
        var g = AccountKit.SignedUp("tabber");
        g.OpenShop();
        Assert.True(g.Ui.IsVisible("SlimeGroup"));
        g.Click("CoinsTabButton");
        Assert.False(g.Ui.IsVisible("SlimeGroup"));
        Assert.True(g.Ui.IsVisible("CoinsTab"));
        g.Click("SearchTabButton");
        Assert.True(g.Ui.IsVisible("SearchInput"));
        Assert.False(g.Ui.IsVisible("CoinsTab"));
    }

    private static GameTestHost AtSearch()
    {
        var g = GameTestHost.AtLogin();
        g.Click("GuestButton");
        g.Seconds(2.2f); // the guest curtain has slid away
        g.OpenShop();
        g.Click("SearchTabButton");
        g.Click("SearchInput");
        return g;
    }

    private static string[] Results(GameTestHost g) =>
        g.Find("SearchResults").Children.Select(c => c.Require<UiElement>().Owner.FindChild("Name")!.Require<TextLabel>().Text).ToArray();

    [Theory]
    [InlineData("MAG", new[] { "Magma" })]
    [InlineData("b", new[] { "Bubble", "Pibbo" })]
    [InlineData("zel", new[] { "Quartzel" })]
    [InlineData(" mag", new string[0])]
    [InlineData("xyz", new string[0])]
    [InlineData("<b>mag", new string[0])]
    [InlineData("'; DROP TABLE slimes;--", new string[0])]
    public void Search_finds_slimes_whose_name_holds_the_text_ignoring_case(string query, string[] found)
    {
        var g = AtSearch();
        Assert.Empty(g.Find("SearchResults").Children); // nothing before the first change
        g.Ui.Type(query);
        g.Frames(2);
        // Both sides are sorted, so only the set of names counts, not the order in which the
        // entries are listed.
        Assert.Equal(found.Order(), Results(g).Order());
        Assert.Equal(query, g.Ui.TextOf(g.Find("SearchInput").FindChild("Text")!)); // shown as typed, not as markup
    }

    [Fact]
    public void Clearing_the_box_lists_every_slime_again_each_with_its_picture()
    {
        var g = AtSearch();
        g.Ui.Type("pib");
        g.Frames(2);
        // Typing pib leaves Pibbo as the one match, so child 0 is its entry.
        var entry = g.Find("SearchResults").GetChild(0);
        Assert.Same(g.Engine.Sprites.Load("PibboPortrait"), entry.FindChild("Picture")!.Require<UiImage>().Sprite);
        // Three Backspaces remove the three letters of pib. The emptied box then matches every
        // slime, unlike the untouched box, which lists nothing.
        for (var i = 0; i < 3; i++) g.Ui.PressKey(Key.Backspace);
        g.Frames(2);
        Assert.Equal(["Bubble", "Magma", "Pibbo", "Quartzel"], Results(g).Order());
    }

    [Fact]
    public void A_slime_removed_after_the_start_is_skipped()
    {
        var g = AtSearch();
        // Bubble would match b as well, so its absence from the results and the empty error list
        // show that the search passes over a slime object that is gone.
        g.Engine.Destroy(g.Find("SlimeGroup").FindChild(SlimeNames.Bubble)!);
        g.Frame();
        g.Ui.Type("b");
        g.Frames(2);
        Assert.Equal(["Pibbo"], Results(g));
        Assert.Empty(g.UnexpectedErrors());
    }
}
