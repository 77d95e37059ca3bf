/*
 * Adds friends by id and rebuilds the visible list from the backend's reply. A typed code and an
 * entry's accept button both go through AddFriendByCode, and a successful add requests the list
 * again, so new friends appear through that refresh. Each list reply replaces all entries, then
 * each entry asks separately for its friend's name. Add failures go to the result label; list and
 * name failures go to the log.
 */
using Jellmire.Backend;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Account.Friends;

/// <summary>
/// The friends panel: a typed friend code (another player's id) is added to the signed-in
/// player's friends, and the list shows one entry per friend with the friend's name.
/// </summary>
public sealed class FriendSystem : Component
{
    public RichTextInput playerCodeInputField = null!;
    public UiButton enterButton = null!;
    public SceneObject friendTemplate = null!;
    public SceneObject friendListContainer = null!;
    public SceneObject friendRequestTemplate = null!;
    public SceneObject friendRequestContainer = null!;
    public RichTextLabel resultText = null!;

    private BackendClient Backend => Engine.Services.Get<BackendClient>();

    protected override void OnStart()
    {
        // Error reports can quote what was typed: show them as text, never as markup.
        resultText.ReadTags = false;
        enterButton.Clicked.AddListener(OnAddFriendButtonClicked);
        GetFriendRequests();
    }

    private void OnAddFriendButtonClicked()
    {
        var code = playerCodeInputField.Text;
        if (string.IsNullOrEmpty(code)) return;
        AddFriendByCode(code);
    }

    private void AddFriendByCode(string friendCode) =>
        Backend.AddFriend(new FriendAddRequest { FriendPlayFabId = friendCode }, OnFriendAdded, OnAddFriendError);

    private void OnFriendAdded(FriendAddedReply? result)
    {
        resultText.Text = "Request sent successfully.";
        GetFriendRequests();
    }

    private void OnAddFriendError(BackendError error) =>
        resultText.Text = error.Error == BackendErrorCode.AccountNotFound
            ? "Player does not exist."
            : "Error while adding friend: " + error.GenerateErrorReport();

    private void GetFriendRequests() => Backend.GetFriendsList(new FriendsListRequest(), OnGetFriendsList, OnError);

    /// <summary>
    /// Rebuilds the whole list instead of merging, so entries from an earlier reply don't pile up.
    /// Three friends cost one list request plus three name requests.
    /// </summary>
    private void OnGetFriendsList(FriendsListReply? result)
    {
        // The children are copied to an array first, so the loop doesn't walk a collection that
        // Destroy may change.
        foreach (var child in friendRequestContainer.Children.ToArray()) Destroy(child);
        // A null reply or null list counts as empty and leaves the container cleared.
        foreach (var friend in result?.Friends ?? [])
            CreateFriendRequestEntry(friend?.FriendPlayFabId ?? "");
    }

    private void CreateFriendRequestEntry(string friendPlayFabId)
    {
        // The template must have children named "FriendNameText" and "AcceptButton"; the lookups
        // below rely on both.
        var entry = CopyUnder(friendRequestTemplate, friendRequestContainer);
        var nameText = entry.FindChild("FriendNameText")!.Require<TextLabel>();
        var acceptButton = entry.FindChild("AcceptButton")!.Require<UiButton>();
        // The id stands in as the name until the account reply arrives, and stays if that request
        // fails.
        nameText.Text = friendPlayFabId;
        // The callback captures this entry's own label, so replies may arrive in any order and
        // still fill the right one.
        Backend.GetAccountInfo(new AccountInfoRequest { PlayFabId = friendPlayFabId }, info =>
        {
            // The entry may have gone with a later refresh or its own button.
            if (nameText == null) return;
            nameText.Text = info?.AccountInfo?.Username ?? "";
        }, OnError);
        acceptButton.Clicked.AddListener(() => AcceptFriendRequest(friendPlayFabId, entry));
    }

    private void AcceptFriendRequest(string friendPlayFabId, SceneObject friendRequestObject)
    {
        // The add is sent before the entry is removed; its reply uses only the panel's own
        // members, not the entry.
        AddFriendByCode(friendPlayFabId);
        Destroy(friendRequestObject);
    }

    private void OnError(BackendError error) => Log.Error("Error: " + error.GenerateErrorReport());
}
