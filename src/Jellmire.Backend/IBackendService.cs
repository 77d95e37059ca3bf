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

/// <summary>A sign-in: the reply for the game and the session the client keeps to itself.</summary>
public sealed class SignInResult
{
    public SignInResult(SignInReply reply, string sessionTicket, string playerId)
    {
        Reply = reply;
        SessionTicket = sessionTicket;
        PlayerId = playerId;
    }

    public SignInReply Reply { get; }

    /// <summary>A random bearer secret: never log it, show it or store it in the clear.</summary>
    public string SessionTicket { get; }

    public string PlayerId { get; }

    public override string ToString() => $"SignInResult({PlayerId})";
}

/// <summary>Either a value or an error.</summary>
public readonly struct ServiceResult<T> where T : class
{
    private ServiceResult(T? value, BackendError? error)
    {
        Value = value;
        Error = error;
    }

    public T? Value { get; }
    public BackendError? Error { get; }
    public bool Succeeded => Error is null;

    public static ServiceResult<T> Ok(T value) => new(value ?? throw new ArgumentNullException(nameof(value)), null);

    public static ServiceResult<T> Fail(BackendError error) => new(null, error ?? throw new ArgumentNullException(nameof(error)));

    public static ServiceResult<T> Fail(BackendErrorCode code, string message, ErrorDetailMap? details = null) =>
        new(null, new BackendError(code, message, details));
}
