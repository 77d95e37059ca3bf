/*
 * Wraps another backend service and passes each call straight through, apart from the subtract,
 * whose request is rebuilt before it goes on. The wrapper keeps no state of its own, so replies,
 * errors and stored data are those of the inner service. A shop test puts it in place through the
 * reach argument of InShop, which makes the game send its own inventory write after paying.
 */
using Jellmire.Backend;

namespace Jellmire.Tests.Account;

/// <summary>
/// A service of the older kind: it reads no purchase fields, so a subtract only subtracts and the
/// game's own add (and its refund) carry the slime.
/// </summary>
internal sealed class ServiceWithoutPurchases(IBackendService inner) : IBackendService
{
    public ServiceResult<SignInResult> LoginWithPlayFab(string titleId, UserNameSignInRequest request) => inner.LoginWithPlayFab(titleId, request);
    public ServiceResult<SignInResult> LoginWithEmailAddress(string titleId, EmailSignInRequest request) => inner.LoginWithEmailAddress(titleId, request);
    public ServiceResult<SignInResult> LoginWithCustomID(string titleId, DeviceSignInRequest request) => inner.LoginWithCustomID(titleId, request);
    public ServiceResult<SignInResult> RegisterPlayFabUser(string titleId, RegistrationRequest request) => inner.RegisterPlayFabUser(titleId, request);
    public ServiceResult<AccountInfoReply> GetAccountInfo(string sessionTicket, AccountInfoRequest request) => inner.GetAccountInfo(sessionTicket, request);
    public ServiceResult<UserDataReply> GetUserData(string sessionTicket, UserDataRequest request) => inner.GetUserData(sessionTicket, request);
    public ServiceResult<DataWriteReply> UpdateUserData(string sessionTicket, UserDataWriteRequest request) => inner.UpdateUserData(sessionTicket, request);
    public ServiceResult<InventoryReply> GetUserInventory(string sessionTicket, InventoryRequest request) => inner.GetUserInventory(sessionTicket, request);
    public ServiceResult<CurrencyChangeReply> AddUserVirtualCurrency(string sessionTicket, CurrencyChangeRequest request) => inner.AddUserVirtualCurrency(sessionTicket, request);

    /// <summary>
    /// The request is copied by hand with only its currency and amount, so whatever else the caller
    /// set on it never reaches the inner service. Passing the request itself on would let the inner
    /// service handle the slime along with the payment, and the game's own add and refund would no
    /// longer be exercised.
    /// </summary>
    public ServiceResult<CurrencyChangeReply> SubtractUserVirtualCurrency(string sessionTicket, CurrencyChangeRequest request) =>
        inner.SubtractUserVirtualCurrency(sessionTicket, new CurrencyChangeRequest { VirtualCurrency = request.VirtualCurrency, Amount = request.Amount });

    public ServiceResult<FriendAddedReply> AddFriend(string sessionTicket, FriendAddRequest request) => inner.AddFriend(sessionTicket, request);
    public ServiceResult<FriendsListReply> GetFriendsList(string sessionTicket, FriendsListRequest request) => inner.GetFriendsList(sessionTicket, request);
    public ServiceResult<RecoveryMailReply> SendAccountRecoveryEmail(RecoveryMailRequest request) => inner.SendAccountRecoveryEmail(request);
    public ServiceResult<SignOutReply> SignOut(string sessionTicket) => inner.SignOut(sessionTicket);
}
