namespace Jellmire.Backend;

/// <summary>
/// The service behind the client: one synchronous method per operation, called off the main
/// thread. Methods answer with a result or an error and do not throw for anything a caller can
/// cause. Calls for a player carry the session ticket that a sign-in handed out.
/// </summary>
public interface IBackendService
{
    ServiceResult<SignInResult> LoginWithPlayFab(string titleId, UserNameSignInRequest request);
    ServiceResult<SignInResult> LoginWithEmailAddress(string titleId, EmailSignInRequest request);
    ServiceResult<SignInResult> LoginWithCustomID(string titleId, DeviceSignInRequest request);
    ServiceResult<SignInResult> RegisterPlayFabUser(string titleId, RegistrationRequest request);

    ServiceResult<AccountInfoReply> GetAccountInfo(string sessionTicket, AccountInfoRequest request);
    ServiceResult<UserDataReply> GetUserData(string sessionTicket, UserDataRequest request);
    ServiceResult<DataWriteReply> UpdateUserData(string sessionTicket, UserDataWriteRequest request);
    ServiceResult<InventoryReply> GetUserInventory(string sessionTicket, InventoryRequest request);
    ServiceResult<CurrencyChangeReply> AddUserVirtualCurrency(string sessionTicket, CurrencyChangeRequest request);
    ServiceResult<CurrencyChangeReply> SubtractUserVirtualCurrency(string sessionTicket, CurrencyChangeRequest request);
    ServiceResult<FriendAddedReply> AddFriend(string sessionTicket, FriendAddRequest request);
    ServiceResult<FriendsListReply> GetFriendsList(string sessionTicket, FriendsListRequest request);

    ServiceResult<RecoveryMailReply> SendAccountRecoveryEmail(RecoveryMailRequest request);

    /// <summary>Ends the session: afterwards every request with this ticket fails with NotAuthenticated.</summary>
    ServiceResult<SignOutReply> SignOut(string sessionTicket);
}
