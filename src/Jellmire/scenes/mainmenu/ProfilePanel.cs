/*
 * Lays out the player's side of the main menu: name and balance cards along the top, a column of
 * buttons on the left, and a profile pop-up. The labels hold placeholder text and go back in
 * Parts, from which AccountSetup passes them to the account manager to fill in. The pop-up opens
 * and closes through a playPanelTransition bound here. The shop, sign-out, delete and reset
 * buttons do nothing until AccountSetup binds them.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes.MainMenu;

/// <summary>
/// The main menu's account side: the top bar with name, friend code and Gelcoin balance, the
/// left column (shop, profile, sign out, delete account), and the profile pop-up with the party view.
/// </summary>
internal static class ProfilePanel
{
    /// <summary>
    /// Name and ProfileName are separate labels, one on the top bar and one in the pop-up, as are
    /// the two friend codes. Whoever changes the player's name or code has to write to each of
    /// them. The profile button is left out because its click is fully handled in Build.
    /// </summary>
    public sealed record Parts(
        RichTextLabel Name, RichTextLabel FriendCode, RichTextLabel Balance,
        RichTextLabel ProfileName, RichTextLabel PartyTitle, RichTextLabel PartyFriendCode,
        UiButton Shop, UiButton SignOut, UiButton Delete, UiButton ResetPassword);

    public static Parts Build(SceneObject menu, SceneStyle style)
    {
        // Top bar: who is playing and what they hold.
        var card = style.Card(menu, "ProfileCard", new Vector2(560, 150), new Vector2(330, -185), anchor: new Vector2(0, 1));
        style.Icon(card.Owner, "Avatar", ArtNames.PibboOverHead, 120, new Vector2(-200, 4));
        // "Guest", "-" and "0" are what the player sees until the account manager writes real
        // values.
        var name = style.RichText(card.Owner, "PlayerName", "Guest", new Vector2(380, 60), 44, SceneStyle.Ink, new Vector2(60, 25), TextAlign.Left);
        name.Bold = true;
        Fit(name);
        style.Text(card.Owner, "FriendCodeCaption", "Friend code:", new Vector2(170, 44), 26, SceneStyle.InkSoft, new Vector2(-45, -30), TextAlign.Left);
        var code = style.RichText(card.Owner, "FriendCode", "-", new Vector2(250, 44), 26, SceneStyle.Ink, new Vector2(150, -30), TextAlign.Left);
        Fit(code);

        // Anchored to the top left like the name card, which ends at 330 + 280 = 610. This one
        // starts at 800 - 150 = 650, leaving 40 between them; widening either card means moving
        // this one.
        var coins = style.Card(menu, "GelcoinCard", new Vector2(300, 110), new Vector2(800, -185), anchor: new Vector2(0, 1));
        style.Icon(coins.Owner, "Icon", ArtNames.IconGelcoin, 76, new Vector2(-95, 3));
        var balance = style.RichText(coins.Owner, "Balance", "0", new Vector2(180, 60), 46, SceneStyle.Ink, new Vector2(40, 3), TextAlign.Left);
        balance.Bold = true;

        // Left column; the right side of the menu is kept for the equip, rewards and friends buttons.
        var left = new Vector2(0, 0.5f);
        // Rows sit at 150, 30 and -90, so buttons 100 high have gaps of 20. The delete button is
        // only 90 high, hence its step of 115 to keep the same gap.
        var shop = style.IconButton(menu, "ShopButton", "Shop", ArtNames.IconShopBag, new Vector2(330, 100), SceneStyle.Sun, new Vector2(215, 150), anchor: left);
        var profileButton = style.IconButton(menu, "ProfileButton", "Profile", ArtNames.IconFriend, new Vector2(330, 100), SceneStyle.Sky, new Vector2(215, 30), anchor: left);
        var signOut = style.IconButton(menu, "SignOutButton", "Sign out", ArtNames.IconBack, new Vector2(330, 100), SceneStyle.Grape, new Vector2(215, -90), anchor: left);
        var delete = style.IconButton(menu, "DeleteAccountButton", "Delete account", ArtNames.IconClose, new Vector2(330, 90), SceneStyle.Coral,
            new Vector2(215, -205), fontSize: 28, anchor: left);

        // Built after the cards and the column so that it comes later among the menu's children
        // and lies over them. Nothing here switches it off; showing and hiding are left to its
        // playPanelTransition.
        var pop = style.Card(menu, "ProfilePopup", new Vector2(760, 560), new Vector2(0, -50));
        var popper = pop.Owner.Add<playPanelTransition>();
        profileButton.Clicked.Bind(popper, nameof(playPanelTransition.Open));
        var close = style.RoundIcon(pop.Owner, "CloseButton", ArtNames.IconClose, 90, SceneStyle.Coral, new Vector2(-65, -65), new Vector2(1, 1));
        close.Clicked.Bind(popper, nameof(playPanelTransition.Close));
        style.Title(pop.Owner, "Heading", "Profile", new Vector2(600, 70), 52, SceneStyle.Ink, new Vector2(0, 200));
        var profileName = style.RichText(pop.Owner, "ProfileName", "Guest", new Vector2(640, 60), 44, SceneStyle.Ink, new Vector2(0, 110));
        profileName.Bold = true;
        Fit(profileName);
        // The party view sits inside the pop-up, so it opens and closes with it and needs no
        // switch of its own.
        var party = style.Block(pop.Owner, "PartyView", new Vector2(640, 200), SceneStyle.CreamShade, new Vector2(0, -40));
        style.Text(party.Owner, "Caption", "Party leader", new Vector2(600, 40), 26, SceneStyle.InkSoft, new Vector2(0, 65));
        var partyTitle = style.RichText(party.Owner, "PartyTitle", "Guest", new Vector2(600, 56), 38, SceneStyle.Ink, new Vector2(0, 15));
        var partyCode = style.RichText(party.Owner, "PartyFriendCode", "-", new Vector2(600, 44), 28, SceneStyle.InkSoft, new Vector2(0, -50));
        // Placed at the foot of the pop-up, below the party view, which ends at -40 - 100 = -140.
        // The button's top edge is at -210 + 40 = -170.
        var reset = style.Button(pop.Owner, "ResetPasswordButton", "Reset password", new Vector2(360, 80), SceneStyle.InkSoft, new Vector2(0, -210), fontSize: 30);

        Fit(partyTitle);
        return new Parts(name, code, balance, profileName, partyTitle, partyCode, shop, signOut, delete, reset);
    }

    // Names run up to twenty characters: shrink rather than spill out of the card.
    private static void Fit(RichTextLabel label)
    {
        // Wrapping has to be off, or a long name could break onto a second line instead of
        // shrinking to fit the first.
        label.Wrap = false;
        label.AutoSize = true;
        // The floor keeps small text readable: the player name may go from 44 down to 18, but no
        // further.
        label.MinFontSize = 18;
    }
}
