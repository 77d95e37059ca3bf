/*
 * Builds the window for adding friends by code and listing them, and hands its controls to a
 * FriendSystem. MenuPopup makes the opener and the card, and Build fills the card with a code
 * field, an add button, a result line and a scrolling list. The list rows come from templates, one
 * of which EntryTemplate lays out here. Pressing Enter in the field goes through the button's
 * click event, so both ways of adding take the same path.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes.MainMenu;

/// <summary>The main menu's friends window: add by friend code, and the list of friends.</summary>
internal static class FriendsPanel
{
    public static FriendSystem Build(SceneBuilder b, SceneObject menuPanel, SceneStyle style)
    {
        // Slot 2 puts the opener at 240 - 2 * 145 = -50, the third row of the right-hand column.
        var popup = MenuPopup.Build(menuPanel, style, "Friends", "Friends", "Friends", ArtNames.IconFriend, 2, SceneStyle.Mint,
            new Vector2(960, 780));
        var card = popup.Card.Owner;
        var friends = card.Add<FriendSystem>();

        style.Text(card, "Hint", "Type a friend's code and press Enter.", new Vector2(860, 44), 30, SceneStyle.InkSoft, new Vector2(0, 250));
        var field = card.AddRichTextInput("FriendCodeInput", "Friend code", new Vector2(620, 80), Color.White, style.Art(ArtNames.UiInput),
            34, new Vector2(-130, 175));
        field.CharacterLimit = 64;
        var enter = style.IconButton(card, "AddFriendButton", "Add", ArtNames.IconAddFriend, new Vector2(220, 80), SceneStyle.Mint, new Vector2(320, 175));
        // Enter in the field does what the button does.
        field.Submitted.AddListener(_ => enter.Clicked.Invoke());
        var result = style.RichText(card, "FriendResultText", "", new Vector2(860, 44), 28, SceneStyle.InkSoft, new Vector2(0, 110));

        var view = style.Block(card, "FriendList", new Vector2(860, 420), SceneStyle.CreamShade, new Vector2(0, -150));
        var scroll = view.Owner.Add<ScrollArea>();
        // Starts with no height and is pinned by its top edge, so it grows downwards as the column
        // fits itself to its rows. Three rows of 96 with gaps of 12 take 312 of the 420 in view.
        var content = view.Owner.AddElement("Entries", new Vector2(820, 0), anchor: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1));
        content.AnchoredY = -15;
        var column = content.Owner.Add<ColumnLayout>();
        column.Spacing = 12;
        column.FitToContent = true;
        scroll.Content = content;

        friends.playerCodeInputField = field;
        friends.enterButton = enter;
        friends.resultText = result;
        // The two containers differ: this one is the fixed, scrolling view, while the next is the
        // column inside it that stacks its children.
        friends.friendListContainer = view.Owner;
        friends.friendRequestContainer = content.Owner;
        friends.friendTemplate = b.Template("FriendTemplate");
        friends.friendRequestTemplate = EntryTemplate(b, style);
        return friends;
    }

    private static SceneObject EntryTemplate(SceneBuilder b, SceneStyle style)
    {
        // The child names are worth keeping in step with FriendSystem, which receives only the row
        // object and no references to its parts.
        var entry = style.BlockTemplate(b, "FriendEntry", new Vector2(820, 96));
        style.Icon(entry, "Avatar", ArtNames.IconFriend, 64, new Vector2(-360, 0));
        style.Title(entry, "FriendNameText", "", new Vector2(520, 60), 36, SceneStyle.Ink, new Vector2(-50, 0), TextAlign.Left);
        style.IconButton(entry, "AcceptButton", "Add again", ArtNames.IconCheck, new Vector2(200, 70), SceneStyle.Sky, new Vector2(290, 0), fontSize: 26);
        return entry;
    }
}
