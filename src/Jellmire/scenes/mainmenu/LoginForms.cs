/*
 * Builds the login card with its sign-in form, sign-up form, guest button and recovery form, and
 * returns the pieces the account manager drives. Each input pushes its text into SignInUI or
 * SignUpUI as it changes, and the real buttons then call that form's submit method. Every submit
 * button has an inert twin in the same place for the time a request is running. A TabController
 * gets both tab buttons and both form blocks to switch between. The guest button leaves here
 * unbound, and AccountSetup connects it to the account manager.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes.MainMenu;

/// <summary>The login panel: the two tabs with the sign-in and sign-up forms, and the guest button.</summary>
internal static class LoginForms
{
    /// <summary>What the account manager needs of the login panel.</summary>
    public sealed record Parts(
        SceneObject Panel, SceneObject Card, SceneObject SignInPanel, SceneObject SignUpPanel,
        TextLabel SignInOutput, TextLabel SignUpOutput,
        SceneObject RealSignIn, SceneObject FakeSignIn, SceneObject RealSignUp, SceneObject FakeSignUp,
        UiButton Guest);

    public static Parts Build(SceneBuilder b, SceneObject canvas, SceneStyle style)
    {
        var panel = SceneStyle.Group(canvas, "LoginPanel");
        // Only the outer panel starts hidden. The card inside stays on, so showing the panel is
        // enough to bring up the form.
        panel.SetActive(false);
        // The lower part of the card (below the guest button) is kept for the recovery form.
        var card = style.Card(panel, "Card", new Vector2(940, 870));
        style.Title(card.Owner, "Heading", "Welcome to Jellmire", new Vector2(900, 70), 52, SceneStyle.Ink, new Vector2(0, 378));
        style.Text(card.Owner, "Subheading", "Sign in to keep your slimes, coins and friends.", new Vector2(900, 40), 28, SceneStyle.InkSoft, new Vector2(0, 328));

        var tab1 = TabButton(card.Owner, style, "SignInTab", "Sign In", new Vector2(-185, 258));
        var tab2 = TabButton(card.Owner, style, "SignUpTab", "Sign Up", new Vector2(185, 258));

        var signInBlock = style.Block(card.Owner, "SignInPanel", new Vector2(860, 400), Color.White, new Vector2(0, 20));
        var signInForm = signInBlock.Owner.Add<SignInUI>();
        // The form is never asked to read the input; it knows only what these change events have
        // sent it. A field left unbound would therefore not reach SignIn.
        Field(signInBlock.Owner, style, "SignInUsername", "User name", 130).TextChanged.Bind(signInForm, nameof(SignInUI.UpdateUsername));
        var inPass = Field(signInBlock.Owner, style, "SignInPassword", "Password", 45);
        inPass.Masked = true;
        inPass.TextChanged.Bind(signInForm, nameof(SignInUI.UpdatePassword));
        var realIn = style.Button(signInBlock.Owner, "SignInButton", "Sign in", new Vector2(420, 86), SceneStyle.Mint, new Vector2(0, -55));
        realIn.Clicked.Bind(signInForm, nameof(SignInUI.SignIn));
        // Takes the very spot of the real button, so just one of the two should be active at a
        // time.
        var fakeIn = FakeButton(signInBlock.Owner, style, "SignInButtonWaiting", "Signing in...", new Vector2(0, -55));
        var inOut = style.Text(signInBlock.Owner, "SignInOutputText", "", new Vector2(800, 44), 30, SceneStyle.Coral, new Vector2(0, -140));

        var signUpBlock = style.Block(card.Owner, "SignUpPanel", new Vector2(860, 400), Color.White, new Vector2(0, 20));
        var signUpForm = signUpBlock.Owner.Add<SignUpUI>();
        // The four fields step down by 66 (158, 92, 26, -40). At 60 high each, that leaves 6
        // between them, so another field would not fit without moving the button.
        Field(signUpBlock.Owner, style, "SignUpUsername", "User name", 158).TextChanged.Bind(signUpForm, nameof(SignUpUI.UpdateUsername));
        Field(signUpBlock.Owner, style, "SignUpEmail", "E-mail address", 92).TextChanged.Bind(signUpForm, nameof(SignUpUI.UpdateEmailAddress));
        var upPass = Field(signUpBlock.Owner, style, "SignUpPassword", "Password", 26);
        upPass.Masked = true;
        upPass.TextChanged.Bind(signUpForm, nameof(SignUpUI.UpdatePassword));
        Field(signUpBlock.Owner, style, "SignUpPhone", "Phone number", -40).TextChanged.Bind(signUpForm, nameof(SignUpUI.UpdatePhoneNumber));
        var realUp = style.Button(signUpBlock.Owner, "SignUpButton", "Create account", new Vector2(420, 76), SceneStyle.Sky, new Vector2(0, -116), fontSize: 34);
        realUp.Clicked.Bind(signUpForm, nameof(SignUpUI.CreateAccount));
        var fakeUp = FakeButton(signUpBlock.Owner, style, "SignUpButtonWaiting", "Creating...", new Vector2(0, -116));
        var upOut = style.Text(signUpBlock.Owner, "SignUpOutputText", "", new Vector2(800, 36), 26, SceneStyle.Coral, new Vector2(0, -170));
        // Both blocks have the same size and place on the card, so one must be off. This makes
        // sign-in the form seen first.
        signUpBlock.Owner.SetActive(false);

        var guest = style.IconButton(card.Owner, "GuestButton", "Continue as guest", ArtNames.IconPlay, new Vector2(520, 80), SceneStyle.Grape,
            new Vector2(0, -232), fontSize: 32);
        // Comes after the forms and the guest button so that its layer is a later child of the
        // card and covers them when opened. The result can be dropped, as the component lives on
        // the card.
        RecoveryForm.Build(b, card.Owner, style);

        // The controller has its own object outside the panel, so hiding the panel or either form
        // does not switch it off.
        var tabs = b.Object("LoginTabs").Add<TabController>();
        tabs.tabButton1 = tab1;
        tabs.tabButton2 = tab2;
        tabs.panel1 = signInBlock.Owner;
        tabs.panel2 = signUpBlock.Owner;

        // The submit buttons go out as scene objects, because they are swapped by switching them
        // on and off. The guest button goes out as a button, because its click is still to be
        // bound.
        return new Parts(panel, card.Owner, signInBlock.Owner, signUpBlock.Owner, inOut, upOut,
            realIn.Owner, fakeIn, realUp.Owner, fakeUp, guest);
    }

    /// <summary>
    /// The y offset is measured from the middle of the parent block. The input is returned so the
    /// caller can bind its changes and, for passwords, mask it.
    /// </summary>
    private static TextInput Field(SceneObject parent, SceneStyle style, string name, string placeholder, float y)
    {
        return parent.AddInput<TextInput>(name, placeholder, new Vector2(700, 60), SceneStyle.Cream, style.Art(ArtNames.UiInput), 32,
            SceneStyle.Ink, new Vector2(0, y));
    }

    // Shown in place of the real button while a sign-in or sign-up is on its way; takes no clicks.
    private static SceneObject FakeButton(SceneObject parent, SceneStyle style, string name, string text, Vector2 at)
    {
        var b = style.Button(parent, name, text, new Vector2(420, 80), SceneStyle.InkSoft, at, fontSize: 32);
        // Greyed text alone would not stop a second submit; the button must also refuse clicks
        // while it covers for the real one.
        b.Interactable = false;
        b.Owner.SetActive(false);
        return b.Owner;
    }

    private static UiButton TabButton(SceneObject parent, SceneStyle style, string name, string text, Vector2 at)
    {
        // The tab's colour is its image's colour (set by the tabs); the light sprite keeps it soft.
        var b = parent.AddButton(name, "", new Vector2(340, 80), Color.White, style.Art(ArtNames.UiTab), 38, SceneStyle.Ink, at);
        // Zero size is fine here, since the stretch on the next line makes it fill the tab.
        var sheen = b.Owner.AddImage("Sheen", Vector2.Zero, Color.White.WithAlpha(0.55f), style.Art(ArtNames.UiTab), ImageMode.Sliced);
        sheen.Element.Stretch();
        // The sheen covers the whole tab, so it must let clicks through to the button beneath.
        sheen.RaycastTarget = false;
        // Added after the sheen, so the text lies above it and is not washed out. That is also why
        // the button was made with empty text.
        style.Title(b.Owner, "Label", text, new Vector2(300, 70), 38, SceneStyle.Ink, new Vector2(0, 2));
        return b;
    }
}
