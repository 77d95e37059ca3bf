/*
 * Builds the main menu's shop card entirely in code and wires its buttons to the components that
 * act on them. Build makes the card, its header and three tabs, then runs Entry once for each row
 * of Offers; a priced slime also gets a seller component on the shared logic object. The result
 * comes back as Parts, which Connect needs later to join the sellers and controls to the account
 * manager. Until Connect has run, the sellers built here have no account manager.
 */
using System.Globalization;
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes.MainMenu;

/// <summary>
/// The slime shop: a pop-up card over the main menu with the slime group (one entry per slime,
/// named after it), each with its buy button, equip button and not-owned cover. The shop sits
/// on the canvas itself, active from the start at zero scale, so its offers start with the scene.
/// </summary>
internal static class ShopPanel
{
    /// <summary>An offer: the slime, its picture, and its price (no currency for the free starter).</summary>
    public sealed record Offer(string Slime, string Portrait, string? Currency, int Cost);

    /// <summary>
    /// The order here is the left-to-right order of the entries. Connect looks up these four slimes
    /// by name, so dropping one makes it throw KeyNotFoundException, while a fifth would get an
    /// entry and perhaps a seller but no manager fields until Connect is extended.
    /// </summary>
    public static readonly IReadOnlyList<Offer> Offers =
    [
        new(SlimeNames.Magma, ArtNames.MagmaPortrait, CurrencyCodes.Gelcoin, 500),
        new(SlimeNames.Bubble, ArtNames.BubblePortrait, CurrencyCodes.Gelcoin, 200),
        new(SlimeNames.Quartzel, ArtNames.QuartzelPortrait, CurrencyCodes.Fizzlets, 15),
        new(SlimeNames.Pibbo, ArtNames.PibboPortrait, null, 0),
    ];

    /// <summary>One slime's three controls, as the account manager switches them.</summary>
    public sealed record Controls(SceneObject Buy, SceneObject Equip, SceneObject NotOwned);

    /// <summary>
    /// Slimes covers every offer, but Sellers leaves out those without a currency: the present
    /// table gives four sets of controls and three sellers.
    /// </summary>
    public sealed record Parts(SceneObject Shop, SceneObject SlimeGroup, RichTextLabel Balance,
        IReadOnlyDictionary<string, Controls> Slimes, IReadOnlyList<SlimeOffer> Sellers, playPanelTransition Popper);

    public static Parts Build(SceneBuilder b, SceneObject canvas, SceneStyle style)
    {
        var shop = style.Card(canvas, "ShopPanel", new Vector2(1560, 880), new Vector2(0, 0)); // inside the 32:15 middle
        // The transition scales the object it sits on, so it has to be on the card itself for the
        // whole shop to open and close.
        var popper = shop.Owner.Add<playPanelTransition>();
        style.Icon(shop.Owner, "Bag", ArtNames.IconShopBag, 90, new Vector2(-660, 380));
        style.Title(shop.Owner, "Heading", "Slime shop", new Vector2(500, 80), 56, SceneStyle.Ink, new Vector2(-345, 380), TextAlign.Left);
        var close = style.RoundIcon(shop.Owner, "CloseButton", ArtNames.IconClose, 96, SceneStyle.Coral, new Vector2(-70, -70), new Vector2(1, 1));
        close.Clicked.Bind(popper, nameof(playPanelTransition.Close));

        var wallet = style.Block(shop.Owner, "Wallet", new Vector2(300, 90), SceneStyle.CreamShade, new Vector2(440, 380));
        style.Icon(wallet.Owner, "Icon", ArtNames.IconGelcoin, 64, new Vector2(-95, 2));
        // This label becomes the manager's gelcoinShopValue in Connect; the "0" only fills it
        // until something writes a balance.
        var balance = style.RichText(wallet.Owner, "Balance", "0", new Vector2(180, 60), 42, SceneStyle.Ink, new Vector2(40, 2), TextAlign.Left);

        // The three tabs are all made this same 1480 by 650 size, so they lie over one another and
        // their active state alone decides which is seen.
        var tabArea = shop.Owner.AddElement("TabArea", new Vector2(1480, 650), new Vector2(0, -95));
        var slimesTab = tabArea.Owner.AddElement("SlimesTab", new Vector2(1480, 650));
        var group = slimesTab.Owner.AddElement("SlimeGroup", new Vector2(1440, 620), new Vector2(0, 0));
        // Four entries of 330 with three gaps of 28 take 1404 of the group's 1440 width. A fifth
        // would need 1762, so adding an offer means resizing the entries or the group.
        var row = group.Owner.Add<RowLayout>();
        row.Spacing = 28;
        row.Alignment = BlockAlign.Center;

        // Sellers, search and tab controller live on this object rather than on a tab, because
        // tabs are switched inactive when hidden.
        var logic = b.Object("Shop");
        var slimes = new Dictionary<string, Controls>();
        var sellers = new List<SlimeOffer>();
        foreach (var offer in Offers)
        {
            var (controls, seller) = Entry(group.Owner, logic, style, offer);
            // A slime listed twice in Offers would keep only its last controls here, yet both of
            // its sellers would still be added below.
            slimes[offer.Slime] = controls;
            if (seller is not null) sellers.Add(seller);
        }

        var coinsTab = CoinsTab(tabArea.Owner, style);
        var searchTab = SearchTab(b, tabArea.Owner, logic, style);
        // The controller must exist before the tab buttons, since their clicks are bound to it.
        // Panel, button and ShowTab numbers must stay in step: 1 is Slimes, 2 is Coins, 3 is
        // Search.
        var tabs = logic.Add<SHopTabCOntroller>();
        (tabs.tabPanel1, tabs.tabPanel2, tabs.tabPanel3) = (slimesTab.Owner, coinsTab, searchTab);
        tabs.tab1button = ShopTab(shop.Owner, style, "SlimesTabButton", "Slimes", -330, selected: true, tabs, nameof(SHopTabCOntroller.ShowTab1));
        tabs.tab2button = ShopTab(shop.Owner, style, "CoinsTabButton", "Coins", 0, selected: false, tabs, nameof(SHopTabCOntroller.ShowTab2));
        tabs.tab3button = ShopTab(shop.Owner, style, "SearchTabButton", "Search", 330, selected: false, tabs, nameof(SHopTabCOntroller.ShowTab3));
        return new Parts(shop.Owner, group.Owner, balance, slimes, sellers, popper);
    }

    // The first tab is shown at start; nothing chooses a tab until one is pressed.
    private static SceneObject ShopTab(SceneObject shop, SceneStyle style, string name, string text, float x, bool selected,
        SHopTabCOntroller tabs, string show)
    {
        // The selected flag picks only the starting colour. It has to agree with the tab that was
        // left active, which is Slimes because the other two hide themselves as they are built.
        var b = shop.AddButton(name, "", new Vector2(300, 74), selected ? SHopTabCOntroller.SelectedColor : SHopTabCOntroller.NormalColor,
            style.Art(ArtNames.UiTab), at: new Vector2(x, 288));
        style.Title(b.Owner, "Label", text, new Vector2(280, 60), 36, SceneStyle.Ink, new Vector2(0, 2));
        b.Clicked.Bind(tabs, show);
        return b.Owner;
    }

    private static SceneObject CoinsTab(SceneObject area, SceneStyle style)
    {
        var tab = area.AddElement("CoinsTab", new Vector2(1480, 650)).Owner;
        // The two blocks are 210 high and their positions 250 apart (140 and -110), which leaves a
        // gap of 40.
        Coin(tab, style, "Gelcoin", ArtNames.IconGelcoin, "Gelcoin", "Every new player starts with some. Pick up cherries in the levels for more.", 140);
        Coin(tab, style, "Fizzlets", ArtNames.IconFizzlet, "Fizzlets", "The rarer coin. A few come with every new account.", -110);
        tab.SetActive(false);
        return tab;
    }

    private static void Coin(SceneObject tab, SceneStyle style, string name, string icon, string title, string body, float y)
    {
        var block = style.Block(tab, name, new Vector2(1100, 210), Color.White, new Vector2(0, y));
        style.Icon(block.Owner, "Icon", icon, 140, new Vector2(-450, 0));
        style.Title(block.Owner, "Title", title, new Vector2(800, 64), 46, SceneStyle.Ink, new Vector2(80, 45), TextAlign.Left);
        style.Text(block.Owner, "Body", body, new Vector2(800, 90), 32, SceneStyle.InkSoft, new Vector2(80, -35), TextAlign.Left).Wrap = true;
    }

    private static SceneObject SearchTab(SceneBuilder b, SceneObject area, SceneObject logic, SceneStyle style)
    {
        var tab = area.AddElement("SearchTab", new Vector2(1480, 650)).Owner;
        style.Icon(tab, "SearchIcon", ArtNames.IconSearch, 70, new Vector2(-420, 255));
        var box = tab.AddInput<RichTextInput>("SearchInput", "Search slimes", new Vector2(760, 70), SceneStyle.Cream, style.Art(ArtNames.UiInput),
            34, SceneStyle.Ink, new Vector2(0, 255));
        box.CharacterLimit = 40;
        var results = tab.AddElement("SearchResults", new Vector2(1300, 470), new Vector2(0, -55)).Owner;
        // Four cells of 260 with three gaps of 30 take 1130 of the 1300 width; a fifth result
        // starts a new row.
        var grid = results.Add<GridLayout>();
        grid.CellSize = new Vector2(260, 300);
        grid.CellSpacing = new Vector2(30, 20);
        grid.Columns = 4;
        grid.Alignment = BlockAlign.Top;

        var search = logic.Add<SearchInShopSystem>();
        search.searchInputField = box;
        search.spawnPoint = results;
        search.slimeEntryTemplate = ResultTemplate(b, style);
        tab.SetActive(false);
        return tab;
    }

    // A found slime: its picture and its name, filled in by the search for each match.
    private static SceneObject ResultTemplate(SceneBuilder b, SceneStyle style)
    {
        // The size equals the results grid's CellSize, so change the two together.
        var t = style.BlockTemplate(b, "SearchResultEntry", new Vector2(260, 300));
        style.Icon(t, "Picture", ArtNames.PibboPortrait, 190, new Vector2(0, 30));
        style.Title(t, "Name", "", new Vector2(240, 56), 38, SceneStyle.Ink, new Vector2(0, -110));
        return t;
    }

    /// <summary>
    /// Makes one slime's block and returns the controls the manager needs, plus its seller, or null
    /// for an offer without a currency.
    /// </summary>
    private static (Controls, SlimeOffer?) Entry(SceneObject group, SceneObject logic, SceneStyle style, Offer offer)
    {
        var name = offer.Slime;
        var entry = style.Block(group, name, new Vector2(330, 600), Color.White);
        entry.Owner.Tag = Tags.Searchable;
        var picture = style.Icon(entry.Owner, "Picture", offer.Portrait, 230, new Vector2(0, 150));
        // The cover is a child of the picture and takes its size from Stretch, hence the zero
        // size. The lock is a child of the cover, so switching the cover off removes both.
        var cover = picture.Owner.AddImage(name + "NotOwnedCover", Vector2.Zero, SceneStyle.Night.WithAlpha(0.55f), style.Art(ArtNames.UiPanel), ImageMode.Sliced);
        cover.Element.Stretch(-6);
        cover.RaycastTarget = false;
        style.Icon(cover.Owner, "Lock", ArtNames.IconLock, 80);
        style.Title(entry.Owner, "Name", name, new Vector2(300, 60), 44, SceneStyle.Ink, new Vector2(0, 0));

        var owned = style.Block(entry.Owner, name + "OwnedBadge", new Vector2(200, 50), SceneStyle.MintDeep, new Vector2(0, -55));
        style.Title(owned.Owner, "Label", "Owned", new Vector2(180, 44), 30, Color.White, new Vector2(0, 2));

        // A missing currency makes an offer free, not a zero cost: an offer of 0 Gelcoin would
        // still show a price and get a seller.
        var free = offer.Currency is null;
        var buy = style.Button(entry.Owner, name + "BuyButton", free ? "Starter" : "", new Vector2(260, 86),
            free ? SceneStyle.InkSoft : SceneStyle.Sun, new Vector2(0, -150));
        // The price rides on the buy button, so an owned slime (buy button hidden) shows none.
        var price = buy.Owner.AddElement(name + "PriceTag", new Vector2(240, 70), new Vector2(0, 3));
        if (!free)
        {
            // Any currency other than Fizzlets is shown as Gelcoin here and gets a SlimePurchase
            // below, so a new currency needs a case in both places.
            style.Icon(price.Owner, "Icon", offer.Currency == CurrencyCodes.Fizzlets ? ArtNames.IconFizzlet : ArtNames.IconGelcoin, 52, new Vector2(-80, 0));
            style.Title(price.Owner, "Cost", offer.Cost.ToString(CultureInfo.InvariantCulture), new Vector2(150, 60), 40,
                Color.White, new Vector2(40, 0), TextAlign.Left);
        }
        // Equip has the same place and size as the buy button, so only one of them should be
        // active at a time; the entry starts with buy showing.
        var equip = style.Button(entry.Owner, name + "EquipButton", "Equip", new Vector2(260, 86), SceneStyle.Mint, new Vector2(0, -150));
        equip.Owner.SetActive(false);

        var success = style.Block(entry.Owner, name + "SuccessPanel", new Vector2(300, 48), SceneStyle.Mint.WithAlpha(0.9f), new Vector2(0, -232));
        style.Text(success.Owner, "Label", "Bought!", new Vector2(280, 42), 28, Color.White, new Vector2(0, 2));
        var error = style.RichText(entry.Owner, name + "ErrorText", "", new Vector2(310, 40), 26, SceneStyle.Coral, new Vector2(0, -272));

        SlimeOffer? seller = null;
        if (free) buy.Interactable = false; // the starter is given, never sold
        else
        {
            // The logic object ends up with several sellers (two SlimePurchase, one
            // FizzletsPurchaser), so a seller is told apart by the references set here, not by its
            // type.
            seller = offer.Currency == CurrencyCodes.Fizzlets ? logic.Add<FizzletsPurchaser>() : logic.Add<SlimePurchase>();
            // Despite its name, this field takes the entry of whichever slime is being built; for
            // Bubble it is Bubble's block.
            seller.magma = entry.Owner;
            seller.purchaseButton = buy;
            seller.slimeName = name;
            seller.cost = offer.Cost;
            // The owned badge goes in here, and the price tag goes into coveredShopPanel.
            seller.coveredSlimePanel = owned.Owner;
            seller.successPanel = success.Owner;
            seller.coveredShopPanel = price.Owner;
            seller.errorText = error;
            buy.Clicked.Bind(seller, nameof(SlimeOffer.PurchaseSlime));
        }
        // The starter has no seller to look after its badge and success panel, so they are hidden
        // here. The error line starts as empty text and needs no hiding.
        if (free)
        {
            owned.Owner.SetActive(false);
            success.Owner.SetActive(false);
        }
        return (new Controls(buy.Owner, equip.Owner, cover.Owner), seller);
    }

    /// <summary>Gives every offer its account manager and hands the manager the shop's controls.</summary>
    public static void Connect(Parts shop, AccountManager manager)
    {
        // Sets the one seller field that Entry leaves open, so this must run before a purchase can
        // go through.
        foreach (var s in shop.Sellers) s.accountManager = manager;
        manager.slimeGroup = shop.SlimeGroup;
        manager.gelcoinShopValue = shop.Balance;
        var c = shop.Slimes;
        (manager.magmaButton, manager.magmaEquipButton, manager.magmaNotOwnedPanel) = (c[SlimeNames.Magma].Buy, c[SlimeNames.Magma].Equip, c[SlimeNames.Magma].NotOwned);
        (manager.bubbleButton, manager.bubbleEquipButton, manager.bubbleNotOwnedPanel) = (c[SlimeNames.Bubble].Buy, c[SlimeNames.Bubble].Equip, c[SlimeNames.Bubble].NotOwned);
        (manager.quartzelButton, manager.quartzelEquipButton, manager.quartzelNotOwnedPanel) = (c[SlimeNames.Quartzel].Buy, c[SlimeNames.Quartzel].Equip, c[SlimeNames.Quartzel].NotOwned);
        (manager.pibboButton, manager.pibboEquipButton, manager.pibboNotOwnedPanel) = (c[SlimeNames.Pibbo].Buy, c[SlimeNames.Pibbo].Equip, c[SlimeNames.Pibbo].NotOwned);
    }
}
