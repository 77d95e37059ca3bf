using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes.MainMenu;

/// <summary>The account manager on its root object, with every reference the account screen needs.</summary>
internal static class AccountSetup
{
    public static AccountManager Build(SceneBuilder b, SceneObject canvas, SceneStyle style, LoginForms.Parts login, SceneObject menu,
        ProfilePanel.Parts profile, ShopPanel.Parts shop, DailyRewardManager rewards, TransitionToMainMenu toMenu, UiElement curtain)
    {
        // Switched on by the guest path and left on: a quiet chip low on the left, above the bottom bar
        // and clear of the mascot and the play card.
        var tip = style.Card(canvas, "LoadingPanelTIP", new Vector2(260, 70), new Vector2(450, 125), SceneStyle.Night.WithAlpha(0.8f), new Vector2(0, 0));
        tip.RaycastTarget = false;
        var tipText = style.RichText(tip.Owner, "LoadingText", "", new Vector2(220, 50), 28, SceneStyle.Cream);
        tip.Owner.SetActive(false);

        var manager = b.Object("AccountManager").Add<AccountManager>();
        manager.transitionToMainMenu = toMenu;
        manager.dailyRewardManager = rewards;
        manager.mainMenuPanel = menu;
        // The card, not the whole panel: the curtains own the panel, and the card being on at scene
        // start must not show the form over the start-up bar.
        manager.loginPanel = login.Card;
        manager.signInPanel = login.SignInPanel;
        manager.signUpPanel = login.SignUpPanel;
        manager.realSignInButton = login.RealSignIn;
        manager.fakeSignInButton = login.FakeSignIn;
        manager.realSignUpButton = login.RealSignUp;
        manager.fakeSignUpButton = login.FakeSignUp;
        manager.SignInOutputText = login.SignInOutput;
        manager.SignUpOutputText = login.SignUpOutput;
        manager.usernameText = profile.Name;
        manager.gelcoinValueText = profile.Balance;
        manager.playerFriendCode = profile.FriendCode;
        manager.profileName = profile.ProfileName;
        manager.partyTitle = profile.PartyTitle;
        manager.partyFriendCode = profile.PartyFriendCode;
        manager.loadingPanelTIP = tip.Owner;
        manager.loadingPanelTIP_Text = tipText;
        manager.panel = curtain;
        manager.TransitionPanel = curtain.Owner;
        ShopPanel.Connect(shop, manager);

        var adder = b.Object("PibboAdder").Add<PibboAdder>();
        adder.AccountManager = manager;
        manager.pibboAdder = adder;

        var order = b.Object("SlimeOrder");
        var orderManager = order.Add<SlimeOrderManager>();
        var orderAtStart = order.Add<OrderSlimes>();
        orderAtStart.slimeOrderManager = orderManager;
        orderAtStart.slimeGroup = shop.SlimeGroup;
        manager.slimeOrderManager = orderManager;

        login.Guest.Clicked.Bind(manager, nameof(AccountManager.ContinueAsGuest));
        profile.Shop.Clicked.Bind(shop.Popper, nameof(playPanelTransition.Open));
        profile.SignOut.Clicked.Bind(manager, nameof(AccountManager.TriggerSignOut));
        profile.Delete.Clicked.Bind(manager, nameof(AccountManager.DeleteAccount));
        profile.ResetPassword.Clicked.Bind(manager, nameof(AccountManager.ResetPassword));
        return manager;
    }
}
