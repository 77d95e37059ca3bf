/*
 * Lays out an account panel and a card of carried texts, and wires their controls to the
 * components that do the work. GameScenes registers Build under Name; Build makes one style and
 * one canvas and passes both to BuildPanel and BuildCarrier, which fill the two halves of the
 * screen. BuildMenuLink and BuildLevelCard instead add to scenes built elsewhere, so they take
 * that scene's menu panel or Frame. Each builder creates its controls first, because the
 * components are then handed references to them. The class has no mutable state of its own: what
 * passes between scenes goes through the live LogindontDestroy.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes;

/// <summary>
/// The earlier login panel, in a scene of its own (reached from "Level1"): its start signs the
/// device in, which would replace a player signed in on the main menu, so it stays out of "MainMenu".
/// Also the login-data carriers, and the card in "Level1" that shows what they carried.
/// </summary>
internal static class EarlierLoginScene
{
    /// <summary>
    /// The key that GameScenes registers and lists in its build order, and that both ways in load
    /// by, so all of them must use this constant rather than a copied string.
    /// </summary>
    public const string Name = "EarlierLogin";

    /// <summary>
    /// Runs as the scene's registered build step. The canvas has to exist before either card, since
    /// both hang from it.
    /// </summary>
    public static void Build(SceneBuilder b)
    {
        var e = b.Engine;
        var style = new SceneStyle(e);
        MainMenuScene.Backdrop(b, style);

        var canvas = SceneStyle.Canvas(e);
        BuildPanel(b, canvas, style);
        BuildCarrier(b, canvas, style);

        var nav = b.Object("Navigation");
        var home = nav.Add<ReloadScene>();
        // Anchored to the bottom left corner, with "MeadowButton" anchored to the bottom right.
        // Both keep the same margin of 50: here 230 - 360 / 2, there 280 - 460 / 2. A change of
        // width needs a matching change of x.
        var menu = style.IconButton(canvas, "MainMenuButton", "Main Menu", ArtNames.IconHome, new Vector2(360, 100), SceneStyle.Grape,
            new Vector2(230, 160), anchor: new Vector2(0, 0));
        menu.Clicked.Bind(home, nameof(ReloadScene.reloadScene));
        var back = style.IconButton(canvas, "MeadowButton", "Back to the meadow", ArtNames.IconBack, new Vector2(460, 100), SceneStyle.Sky,
            new Vector2(-280, 160), anchor: new Vector2(1, 0), fontSize: 30);
        // Loads by scene name at the click, whereas the menu button leaves its destination to
        // ReloadScene.
        back.Clicked.AddListener(() => e.Scenes.Load(SceneNames.Level1));

        var screen = b.Object("Screen");
        screen.Add<LetterboxEffect>();
        screen.Add<AutoRotate>();
    }

    private static void BuildPanel(SceneBuilder b, SceneObject canvas, SceneStyle style)
    {
        // Positions below are offsets from the card's middle, so y may run from 390 down to -390
        // before a control leaves the card.
        var card = style.Card(canvas, "EarlierLoginCard", new Vector2(820, 780), new Vector2(-450, 60)).Owner;
        style.Title(card, "Heading", "Earlier login", new Vector2(760, 80), 58, SceneStyle.Ink, new Vector2(0, 320));
        style.Text(card, "Subheading", "This device is signed in as it opens. Sign in by e-mail, register, or reset a password.",
            new Vector2(740, 90), 28, SceneStyle.InkSoft, new Vector2(0, 245)).Wrap = true;

        var email = card.AddTextInput("EmailInput", "E-mail", new Vector2(640, 76), Color.White, style.Art(ArtNames.UiInput), 32, new Vector2(0, 150));
        email.CharacterLimit = 254;
        var password = card.AddTextInput("PasswordInput", "Password (6 or more characters)", new Vector2(640, 76), Color.White,
            style.Art(ArtNames.UiInput), 32, new Vector2(0, 55));
        password.Masked = true;
        // Caps the length only; the 6 in the placeholder is plain text and sets no limit on this
        // input.
        password.CharacterLimit = 128;

        // The two buttons span -315 to -15 and 15 to 315, which leaves a gap of 30 and lines their
        // outer edges up with the 630 wide reset button beneath.
        var login = style.Button(card, "LoginButton", "Log in", new Vector2(300, 90), SceneStyle.Mint, new Vector2(-165, -50), fontSize: 36);
        var register = style.Button(card, "RegisterButton", "Register", new Vector2(300, 90), SceneStyle.Sky, new Vector2(165, -50), fontSize: 36);
        var reset = style.Button(card, "ResetPasswordButton", "Send password reset mail", new Vector2(630, 80), SceneStyle.Grape,
            new Vector2(0, -150), fontSize: 30);
        var message = style.Title(card, "MessageText", "", new Vector2(740, 56), 36, SceneStyle.MintDeep, new Vector2(0, -230));

        // The captions and values are children of this block and placed from its middle, so they
        // move with it. The last value ends at 290 + 60 = 350, exactly the block's right edge:
        // there is no room to widen it without shifting the others.
        var balance = style.Block(card, "Balances", new Vector2(700, 80), SceneStyle.CreamShade, new Vector2(0, -320));
        style.Icon(balance.Owner, "Icon", ArtNames.IconGelcoin, 56, new Vector2(-310, 0));
        style.Text(balance.Owner, "Caption", "Gelcoin", new Vector2(150, 50), 30, SceneStyle.InkSoft, new Vector2(-195, 0), TextAlign.Left);
        // Both values read "-" until something writes to them.
        var gelcoin = style.RichText(balance.Owner, "GelcoinValue", "-", new Vector2(150, 50), 34, SceneStyle.Ink, new Vector2(-40, 0), TextAlign.Left);
        style.Text(balance.Owner, "ShopCaption", "In the shop", new Vector2(170, 50), 30, SceneStyle.InkSoft, new Vector2(110, 0), TextAlign.Left);
        var shop = style.RichText(balance.Owner, "GelcoinShopValue", "-", new Vector2(120, 50), 34, SceneStyle.Ink, new Vector2(290, 0), TextAlign.Left);

        // The component finds nothing by name here: it works on the five references set below. The
        // buttons are bound by method name, and nameof keeps those names in step when a method is
        // renamed.
        var panel = b.Object("EarlierLogin").Add<PlayFabManager>();
        panel.messageText = message;
        panel.emailInput = email;
        panel.passwordInput = password;
        panel.gelcoinValueText = gelcoin;
        panel.gelcoinxShopValue = shop;
        login.Clicked.Bind(panel, nameof(PlayFabManager.LoginButton));
        register.Clicked.Bind(panel, nameof(PlayFabManager.RegisterButton));
        reset.Clicked.Bind(panel, nameof(PlayFabManager.ResetPasswordButton));
    }

    private static void BuildCarrier(SceneBuilder b, SceneObject canvas, SceneStyle style)
    {
        // Spans 50 to 810 across, while the login card spans -860 to -40, so widening either one
        // eats into the 90 between them.
        var card = style.Card(canvas, "CarrierCard", new Vector2(760, 520), new Vector2(430, 40)).Owner;
        style.Title(card, "Heading", "Take it to the meadow", new Vector2(700, 80), 48, SceneStyle.Ink, new Vector2(0, 190));
        style.Text(card, "Subheading", "Each button carries one text to \"Level1\".", new Vector2(700, 50), 28, SceneStyle.InkSoft, new Vector2(0, 125));
        var email = card.AddTextInput("CarryEmailInput", "E-mail", new Vector2(640, 76), Color.White, style.Art(ArtNames.UiInput), 32, new Vector2(0, 50));
        email.CharacterLimit = 254;
        var carryEmail = style.Button(card, "CarryEmailButton", "Carry e-mail", new Vector2(400, 80), SceneStyle.Mint, new Vector2(0, -35), fontSize: 32);
        var password = card.AddTextInput("CarryPasswordInput", "Password", new Vector2(640, 76), Color.White, style.Art(ArtNames.UiInput), 32,
            new Vector2(0, -125));
        password.Masked = true;
        password.CharacterLimit = 128;
        var carryPassword = style.Button(card, "CarryPasswordButton", "Carry password", new Vector2(400, 80), SceneStyle.Mint, new Vector2(0, -210), fontSize: 32);

        var carrier = b.Object("LoginCarrier").Add<LogindontDestroy>();
        carrier.Email = email;
        carrier.Password = password;
        // The buttons go to the carrier kept from the first visit: a later visit's own carrier removes itself.
        var engine = b.Engine;
        // The carrier is looked up at each click, not once during the build, so the local one
        // above is not captured. With no live carrier the click does nothing.
        carryEmail.Clicked.AddListener(() => LogindontDestroy.Live(engine)?.SetEmail());
        carryPassword.Clicked.AddListener(() => LogindontDestroy.Live(engine)?.SetPassword());
    }

    /// <summary>The main menu's way in: a button in the menu's right-hand column that opens this scene.</summary>
    public static void BuildMenuLink(SceneBuilder b, SceneObject menuPanel, SceneStyle style)
    {
        // Takes slot 3 of the menu's column; another entry given the same slot would land on top
        // of it.
        var link = style.IconButton(MenuPopup.Column(menuPanel), "EarlierLoginLink", "Earlier login", ArtNames.IconLink, new Vector2(330, 90),
            SceneStyle.InkSoft, MenuPopup.SlotAt(3), fontSize: 30);
        var engine = b.Engine;
        link.Clicked.AddListener(() => engine.Scenes.Load(Name));
    }

    /// <summary>The card in "Level1": what the carriers brought, and the way to the earlier login.</summary>
    public static void BuildLevelCard(SceneBuilder b, LevelScene.Frame frame)
    {
        var style = frame.Style;
        // Anchored to the middle of the left side: 330 - 580 / 2 leaves 40 between the card and
        // the screen's edge.
        var card = style.Card(frame.Canvas, "CarriedLoginCard", new Vector2(580, 360), new Vector2(330, 40), SceneStyle.Cream.WithAlpha(0.94f),
            anchor: new Vector2(0, 0.5f)).Owner;
        style.Title(card, "Heading", "Carried login", new Vector2(520, 56), 38, SceneStyle.Ink, new Vector2(0, 135));
        style.Text(card, "EmailCaption", "E-mail", new Vector2(150, 44), 26, SceneStyle.InkSoft, new Vector2(-190, 80), TextAlign.Left);
        var shownEmail = style.Title(card, "CarriedEmail", "", new Vector2(370, 44), 28, SceneStyle.Ink, new Vector2(80, 80), TextAlign.Left);
        style.Text(card, "PasswordCaption", "Password", new Vector2(150, 44), 26, SceneStyle.InkSoft, new Vector2(-190, 35), TextAlign.Left);
        var shownPassword = style.Title(card, "CarriedPassword", "", new Vector2(370, 44), 28, SceneStyle.Ink, new Vector2(80, 35), TextAlign.Left);
        // With wrapping off a long address stays on one line in its 370 wide box, and the text
        // size has to adapt instead.
        shownEmail.AutoSize = true;
        shownEmail.Wrap = false;

        // The two inputs share one row, -255 to -5 and 5 to 255, inside the card's half width of
        // 290.
        var email = card.AddTextInput("BackEmailInput", "E-mail", new Vector2(250, 62), Color.White, style.Art(ArtNames.UiInput), 24, new Vector2(-130, -35));
        var password = card.AddTextInput("BackPasswordInput", "Password", new Vector2(250, 62), Color.White, style.Art(ArtNames.UiInput), 24,
            new Vector2(130, -35));
        password.Masked = true;
        var open = style.IconButton(card, "EarlierLoginButton", "Earlier login", ArtNames.IconBack, new Vector2(360, 80), SceneStyle.Grape,
            new Vector2(0, -125), fontSize: 30);
        open.Clicked.AddListener(() => b.Engine.Scenes.Load(Name));

        // Both components sit on one object and have fields of the same names, but they take
        // different controls: Scene2 gets the two labels that display text, Backtoscene1 the two
        // inputs the player types in.
        var carried = b.Object("CarriedLogin");
        var shown = carried.Add<Scene2>();
        shown.EmailInput = shownEmail;
        shown.PasswordInput = shownPassword;
        var back = carried.Add<Backtoscene1>();
        back.EmailInput = email;
        back.PasswordInput = password;
    }
}
