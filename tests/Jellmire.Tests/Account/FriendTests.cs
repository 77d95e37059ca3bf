/*
 * Plays the friends window as a signed-in player: adding by code, refreshing the list, pressing an
 * entry's button, and meeting errors. TwoPlayers prepares the accounts and opens the window,
 * TypeCode fills the field and Entries reads the names on the rows. An add sets off a chain of
 * replies: the add's answer, then the list, then a name lookup for the rows. The frame counts step
 * through that chain, so two frames after a press a row shows the id and two frames later the
 * name. Changing how many replies the chain has, or their timing, shifts these counts.
 */
using Jellmire.Backend;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Account;

/// <summary>The friends window in the real main menu, with two accounts on the embedded service.</summary>
public class FriendTests
{
    /// <summary>
    /// Bubbly registers first and Pibbo1 second, which leaves Pibbo1 signed in and the returned
    /// code belonging to somebody else. The sent list is cleared once the window is open, so its
    /// own loading is not counted.
    /// </summary>
    private static (GameTestHost G, string FriendCode) TwoPlayers()
    {
        var g = new GameTestHost();
        var code = g.Register("Bubbly");
        g.Register("Pibbo1");
        g.OpenMenu();
        g.Open("FriendsButton");
        g.Harness.ClearSent();
        return (g, code);
    }

    /// <summary>
    /// Enters the code through the clicked field as a player does. Tests that need to replace an
    /// earlier code set the field's Text instead, because the field keeps its content after an add.
    /// </summary>
    private static void TypeCode(GameTestHost g, string code)
    {
        g.Click("FriendCodeInput");
        g.Ui.Type(code);
        g.Frame();
    }

    /// <summary>
    /// Skips destroyed rows, so an entry counts as gone as soon as it is destroyed, even while it
    /// is still among the children.
    /// </summary>
    private static string[] Entries(GameTestHost g) =>
        [.. g.Find("Entries").Children.Where(c => !c.IsDestroyed).Select(c => c.FindChild("FriendNameText")!.Require<TextLabel>().Text)];

    [Fact]
    public void A_friend_added_by_code_appears_with_the_friend_s_name()
    {
        var (g, code) = TwoPlayers();
        TypeCode(g, code);
        g.Click("AddFriendButton");
        Assert.Equal(code, Assert.Single(g.Sent<FriendAddRequest>(nameof(BackendClient.AddFriend))).FriendPlayFabId);
        g.Frames(2); // the add answers, then the list
        Assert.Equal("Request sent successfully.", g.Ui.TextOf("FriendResultText"));
        Assert.Equal([code], Entries(g)); // the id, until the name lookup answers
        g.Frames(2);
        Assert.Equal(["Bubbly"], Entries(g));
        Assert.Equal(code, g.Find("FriendCodeInput").Require<RichTextInput>().Text); // the field is not cleared
    }

    [Fact]
    public void Enter_in_the_field_sends_the_code_too()
    {
        var (g, code) = TwoPlayers();
        TypeCode(g, code);
        g.Ui.PressKey(Key.Enter);
        g.Frame();
        Assert.Single(g.Sent<FriendAddRequest>(nameof(BackendClient.AddFriend)));
        g.Frames(4);
        Assert.Equal(["Bubbly"], Entries(g));
    }

    [Fact]
    public void An_unknown_code_says_the_player_does_not_exist_and_leaves_the_list()
    {
        var (g, code) = TwoPlayers();
        TypeCode(g, code);
        g.Click("AddFriendButton");
        g.Frames(4);
        // Replaces the first code, which is still in the field. Bubbly is already listed, so the
        // test can tell that the failed add leaves the list alone.
        g.Find("FriendCodeInput").Require<RichTextInput>().Text = "0123456789ABCDEF";
        g.Click("AddFriendButton");
        g.Frames(4);
        Assert.Equal("Player does not exist.", g.Ui.TextOf("FriendResultText"));
        Assert.Equal(["Bubbly"], Entries(g));
    }

    [Fact]
    public void An_empty_code_sends_nothing_and_a_spaced_one_goes_as_typed()
    {
        var (g, code) = TwoPlayers();
        // An empty field stops before any request and leaves the result text empty too. The second
        // half shows that nothing is trimmed: the leading space reaches the request.
        g.Click("AddFriendButton");
        Assert.Empty(g.Harness.SentRequests<object>(nameof(BackendClient.AddFriend)));
        Assert.Equal("", g.Ui.TextOf("FriendResultText"));
        TypeCode(g, " " + code);
        g.Click("AddFriendButton");
        Assert.Equal(" " + code, Assert.Single(g.Sent<FriendAddRequest>(nameof(BackendClient.AddFriend))).FriendPlayFabId);
    }

    [Fact]
    public void Any_other_error_shows_its_report()
    {
        var (g, code) = TwoPlayers();
        // An unknown player has a message of its own; other codes get the prefix plus the error's
        // report. The failed add brings no row either.
        g.Harness.ForceError(nameof(BackendClient.AddFriend), BackendErrorCode.ServiceUnavailable, "down for a nap", times: 1);
        TypeCode(g, code);
        g.Click("AddFriendButton");
        g.Frames(2);
        Assert.Equal("Error while adding friend: AddFriend failed with ServiceUnavailable (1002): down for a nap", g.Ui.TextOf("FriendResultText"));
        Assert.Empty(Entries(g));
    }

    public static TheoryData<string> OddCodes =>
    [
        "'; DELETE FROM friends; --",
        "\"quoted\", with, commas",
        "<b>bold</b><color=#FF0000>red",
        new string('A', 64),
    ];

    [Theory]
    [MemberData(nameof(OddCodes))]
    public void Odd_codes_are_refused_as_plain_text_and_change_nothing(string odd)
    {
        // A real friend is added first, so a list that an odd code emptied or extended would show.
        var (g, code) = TwoPlayers();
        TypeCode(g, code);
        g.Click("AddFriendButton");
        g.Frames(4);
        var field = g.Find("FriendCodeInput").Require<RichTextInput>();
        field.Text = odd;
        g.Click("AddFriendButton");
        g.Frames(4);
        var result = g.Find("FriendResultText").Require<RichTextLabel>();
        // Either refusal will do, as an unknown player or as an invalid request. The text is
        // passed as the failure message so that a third outcome can be read from the test report.
        Assert.True(result.Text is "Player does not exist." || result.Text.StartsWith("Error while adding friend: ", StringComparison.Ordinal), result.Text);
        Assert.Equal(result.Text, result.VisibleText); // never read as markup
        Assert.Equal(["Bubbly"], Entries(g));
        Assert.Empty(g.UnexpectedErrors());
    }

    [Fact]
    public void An_entry_s_button_re_adds_that_friend_and_removes_the_entry_at_once()
    {
        var (g, code) = TwoPlayers();
        TypeCode(g, code);
        g.Click("AddFriendButton");
        g.Frames(4);
        // Clears the first add from the list, so the single request found below is the one from
        // the entry's button.
        g.Harness.ClearSent();
        g.Click("AcceptButton");
        // Checked before the frames for the reply, so the row goes with the press and not with the
        // answer.
        Assert.Empty(Entries(g));
        Assert.Equal(code, Assert.Single(g.Sent<FriendAddRequest>(nameof(BackendClient.AddFriend))).FriendPlayFabId);
        g.Frames(4);
        Assert.NotEqual("", g.Ui.TextOf("FriendResultText"));
    }

    [Fact]
    public void A_long_list_refreshed_over_an_old_one_shows_every_friend_in_order_one_under_the_other()
    {
        var (g, code) = TwoPlayers();
        // Rows 0, 3, 6 and so on carry Bubbly's code, 100 of the 300; row 1 has
        // "0000000000000001". Mixing a repeated friend with unknown ids shows whether each
        // looked-up name lands on its own row.
        var ids = Enumerable.Range(0, 300).Select(i => i % 3 == 0 ? code : $"{i:X16}").ToList(); // unknown ids keep their id
        g.Harness.RewriteReply(nameof(BackendClient.GetFriendsList),
            _ => new FriendsListReply { Friends = [.. ids.Select(id => new FriendEntry { FriendPlayFabId = id })] });
        TypeCode(g, code);
        g.Click("AddFriendButton");
        g.Frames(4);
        g.Click("AddFriendButton"); // a second refresh replaces the first list whole
        g.Frames(4);

        var entries = g.Find("Entries").Children;
        // Counts the raw children, destroyed or not, so rows left over from the first refresh
        // would make this 600 instead of 300.
        Assert.Equal(ids.Count, entries.Count);
        Assert.Equal(ids.Select(id => id == code ? "Bubbly" : id), Entries(g));
        // Takes the top edge of each row. Y grows upwards, so a lower row has the smaller value
        // and the step is positive; equal steps throughout mean no gaps and no overlaps.
        var tops = entries.Select(e => e.Require<UiElement>().WorldCorners()[1].Y).ToList();
        var step = tops[0] - tops[1];
        Assert.True(step > 0);
        for (var i = 1; i < tops.Count; i++) Assert.Equal(step, tops[i - 1] - tops[i], 2);
        Assert.Equal(g.Find("Entries").Require<UiElement>().WorldCorners()[1].Y, tops[0], 2); // the first at the top
    }

    [Fact]
    public void A_friend_without_a_user_name_ends_with_an_empty_label()
    {
        var g = new GameTestHost();
        g.Engine.Device.OverrideUniqueIdentifier("device-of-a-friend");
        // An account made by a device sign-in has no user name. Its id has to be taken here,
        // before registering Pibbo1 changes who is signed in.
        var code = g.Ok<SignInReply>((ok, err) => g.Backend.LoginWithCustomID(
            new DeviceSignInRequest { CustomId = "device-of-a-friend", CreateAccount = true }, ok, err)).PlayFabId!;
        g.Register("Pibbo1");
        // Added straight through the backend before the menu opens, so the window's first load
        // already lists this friend. The missing name then replaces the id with an empty text.
        g.Ok<FriendAddedReply>((ok, err) => g.Backend.AddFriend(new FriendAddRequest { FriendPlayFabId = code }, ok, err));
        g.OpenMenu();
        g.Open("FriendsButton");
        g.Frames(4);
        Assert.Equal([""], Entries(g));
    }

    [Fact]
    public void A_name_that_answers_after_its_entry_went_changes_nothing()
    {
        var (g, code) = TwoPlayers();
        // The name lookup now takes five frames. After three the row still shows its id, the press
        // removes it, and the ten frames that follow let the name arrive for a row that no longer
        // exists.
        g.Harness.SetLatency(nameof(BackendClient.GetAccountInfo), 5);
        TypeCode(g, code);
        g.Click("AddFriendButton");
        g.Frames(3);
        Assert.Equal([code], Entries(g));
        g.Click("AcceptButton");
        g.Frames(10);
        Assert.Empty(g.UnexpectedErrors());
    }

    [Fact]
    public void Nobody_signed_in_the_start_ends_at_the_refused_list_and_a_press_changes_nothing()
    {
        var g = new GameTestHost();
        g.OpenMenu();
        g.Open("FriendsButton");
        Assert.NotNull(g.Engine.FindComponent<FriendSystem>());
        TypeCode(g, "0123456789ABCDEF");
        g.Click("AddFriendButton");
        g.Frames(2);
        // With nobody signed in, neither the window's list nor the press gets as far as a sent
        // request, and the result text stays empty.
        Assert.Empty(g.Harness.Sent);
        Assert.Equal("", g.Ui.TextOf("FriendResultText"));
    }
}
