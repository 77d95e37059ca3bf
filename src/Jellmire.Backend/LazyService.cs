namespace Jellmire.Backend;

/// <summary>
/// Opens the embedded service on first use, on the worker, so a database that cannot be opened
/// becomes an error callback instead of a crash at start-up. A failed open is tried again on the
/// next request.
/// </summary>
internal sealed class LazyService : IBackendService, IDisposable
{
    private readonly Func<IBackendService> open;
    /// <summary>
    /// Guards inner and disposed, which are read and written only while it is held.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Null both before the first successful open and after Dispose; disposed tells the two apart.
    /// </summary>
    private IBackendService? inner;
    private bool disposed;

    public LazyService(Func<IBackendService> open) => this.open = open;

    private ServiceResult<T> With<T>(Func<IBackendService, ServiceResult<T>> call) where T : class
    {
        IBackendService svc;
        lock (gate)
        {
            // Must come before the null test: Dispose clears inner, so without this check a late
            // request would open the database anew.
            if (disposed)
                return ServiceResult<T>.Fail(BackendErrorCode.ServiceUnavailable, "The backend has been shut down.");
            if (inner is null)
            {
                // Runs under the gate, so simultaneous first requests wait and share one instance.
                // A throw leaves inner null, which is what lets the next request retry.
                try { inner = open(); }
                catch (Exception ex)
                {
                    return ServiceResult<T>.Fail(BackendErrorCode.ServiceUnavailable,
                        "The local backend could not open its database (" + ex.GetType().Name + ": " + ex.Message + ").");
                }
            }
            svc = inner;
        }
        // Outside the gate, so a slow operation does not hold up other requests; an exception
        // thrown here is not caught and reaches the caller.
        return call(svc);
    }

    public ServiceResult<SignInResult> LoginWithPlayFab(string titleId, UserNameSignInRequest request) => With(s => s.LoginWithPlayFab(titleId, request));
    public ServiceResult<SignInResult> LoginWithEmailAddress(string titleId, EmailSignInRequest request) => With(s => s.LoginWithEmailAddress(titleId, request));
    public ServiceResult<SignInResult> LoginWithCustomID(string titleId, DeviceSignInRequest request) => With(s => s.LoginWithCustomID(titleId, request));
    public ServiceResult<SignInResult> RegisterPlayFabUser(string titleId, RegistrationRequest request) => With(s => s.RegisterPlayFabUser(titleId, request));
    public ServiceResult<AccountInfoReply> GetAccountInfo(string sessionTicket, AccountInfoRequest request) => With(s => s.GetAccountInfo(sessionTicket, request));
    public ServiceResult<UserDataReply> GetUserData(string sessionTicket, UserDataRequest request) => With(s => s.GetUserData(sessionTicket, request));
    public ServiceResult<DataWriteReply> UpdateUserData(string sessionTicket, UserDataWriteRequest request) => With(s => s.UpdateUserData(sessionTicket, request));
    public ServiceResult<InventoryReply> GetUserInventory(string sessionTicket, InventoryRequest request) => With(s => s.GetUserInventory(sessionTicket, request));
    public ServiceResult<CurrencyChangeReply> AddUserVirtualCurrency(string sessionTicket, CurrencyChangeRequest request) => With(s => s.AddUserVirtualCurrency(sessionTicket, request));
    public ServiceResult<CurrencyChangeReply> SubtractUserVirtualCurrency(string sessionTicket, CurrencyChangeRequest request) => With(s => s.SubtractUserVirtualCurrency(sessionTicket, request));
    public ServiceResult<FriendAddedReply> AddFriend(string sessionTicket, FriendAddRequest request) => With(s => s.AddFriend(sessionTicket, request));
    public ServiceResult<FriendsListReply> GetFriendsList(string sessionTicket, FriendsListRequest request) => With(s => s.GetFriendsList(sessionTicket, request));
    public ServiceResult<RecoveryMailReply> SendAccountRecoveryEmail(RecoveryMailRequest request) => With(s => s.SendAccountRecoveryEmail(request));
    public ServiceResult<SignOutReply> SignOut(string sessionTicket) => With(s => s.SignOut(sessionTicket));

    /// <summary>
    /// Clearing inner under the gate makes a second Dispose find null and do nothing. If no request
    /// ever opened the service, there is nothing to close.
    /// </summary>
    public void Dispose()
    {
        IBackendService? toClose;
        lock (gate)
        {
            disposed = true;
            toClose = inner;
            inner = null;
        }
        (toClose as IDisposable)?.Dispose();
    }
}
