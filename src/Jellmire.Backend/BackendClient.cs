using Jellmire.Backend.Embedded;
using Jellmire.Backend.Http;

namespace Jellmire.Backend;

/// <summary>
/// The game's one backend client. Every call returns at once; later exactly one of its two
/// callbacks runs on the main thread, in a later frame (never inside the call). A callback that
/// throws is caught and written to the debug log at error level.
///
/// The client holds one signed-in player for the whole app. A successful sign-in or
/// registration replaces it when its reply arrives, before the success callback runs; a failure
/// leaves it; only <see cref="ForgetAllCredentials"/> drops it (and ends the session in the
/// service). Each request acts for the player signed in when it is sent; one given
/// <c>asPlayer</c> acts only for that player, and is refused through its error callback
/// (NotAuthenticated) when someone else or nobody is signed in. Other calls that need a player
/// throw <see cref="NotSignedInException"/> when nobody is signed in, and then send nothing.
/// </summary>
public sealed class BackendClient : IDisposable
{
    private readonly MainThreadQueue mainThread;
    private readonly DebugLog log;
    private readonly IBackendService service;
    private readonly IBackendTransport transport;
    private readonly IDisposable? ownedService;
    private readonly IDisposable? ownedTransport;
    private Session? session;

    private sealed record Session(string Ticket, string PlayerId);

    public BackendClient(MainThreadQueue mainThread, DebugLog log, BackendSettings? settings = null)
    {
        this.mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        Settings = settings ?? new BackendSettings();

        if (Settings.Service is { } given) service = given;
        else if (!string.IsNullOrWhiteSpace(Settings.ServerAddress))
        {
            var remote = new HttpBackendService(Settings.ServerAddress);
            service = remote;
            ownedService = remote;
        }
        else
        {
            var s = Settings;
            var lazy = new LazyService(() => new SqliteBackendService(s.ResolveDatabasePath(), s, PostInfo));
            service = lazy;
            ownedService = lazy;
        }

        if (Settings.Transport is { } t) transport = t;
        else
        {
            var worker = new BackgroundTransport(mainThread);
            transport = worker;
            ownedTransport = worker;
        }
    }

    public BackendSettings Settings { get; }

    public string TitleId => Settings.TitleId;

    /// <summary>True while the client holds a signed-in player.</summary>
    public bool IsClientLoggedIn() => session is not null;

    /// <summary>The signed-in player's id, or null.</summary>
    public string? SignedInPlayerId => session?.PlayerId;

    /// <summary>
    /// Drops the signed-in player and ends that session in the service, after the requests
    /// already sent (their replies are still delivered). A failure to end it is logged only.
    /// </summary>
    public void ForgetAllCredentials()
    {
        if (session is not { } ended) return;
        session = null;
        Dispatch<SignOutReply>(nameof(IBackendService.SignOut), new SignOutRequest(), ended.PlayerId,
            () => Plain(service.SignOut(ended.Ticket)), _ => { },
            error => log.Info("The backend session could not be ended: " + error.GenerateErrorReport()));
    }

    /// <summary>What the sign-out sends: nothing but the session, which the client keeps.</summary>
    public sealed class SignOutRequest
    {
    }

    // Only for tests that prove the ticket never reaches the disk or the log.
    internal string? SessionTicketForTests => session?.Ticket;

    // ---- sign-in and registration (no player needed) ----

    public void LoginWithPlayFab(UserNameSignInRequest request, Action<SignInReply?> onSuccess, Action<BackendError> onError)
    {
        var title = TitleId;
        SendSignIn(nameof(LoginWithPlayFab), request, r => r.Copy(), r => service.LoginWithPlayFab(title, r), onSuccess, onError);
    }

    public void LoginWithEmailAddress(EmailSignInRequest request, Action<SignInReply?> onSuccess, Action<BackendError> onError)
    {
        var title = TitleId;
        SendSignIn(nameof(LoginWithEmailAddress), request, r => r.Copy(), r => service.LoginWithEmailAddress(title, r), onSuccess, onError);
    }

    public void LoginWithCustomID(DeviceSignInRequest request, Action<SignInReply?> onSuccess, Action<BackendError> onError)
    {
        var title = TitleId;
        SendSignIn(nameof(LoginWithCustomID), request, r => r.Copy(), r => service.LoginWithCustomID(title, r), onSuccess, onError);
    }

    public void RegisterPlayFabUser(RegistrationRequest request, Action<SignInReply?> onSuccess, Action<BackendError> onError)
    {
        var title = TitleId;
        SendSignIn(nameof(RegisterPlayFabUser), request, r => r.Copy(), r => service.RegisterPlayFabUser(title, r), onSuccess, onError);
    }

    public void SendAccountRecoveryEmail(RecoveryMailRequest request, Action<RecoveryMailReply?> onSuccess, Action<BackendError> onError)
    {
        Check(request, onSuccess, onError);
        var copy = request.Copy();
        Dispatch(nameof(SendAccountRecoveryEmail), copy, null,
            () => Plain(service.SendAccountRecoveryEmail(copy)), onSuccess, onError);
    }

    // ---- calls for the signed-in player ----

    public void GetAccountInfo(AccountInfoRequest request, Action<AccountInfoReply?> onSuccess, Action<BackendError> onError,
        string? asPlayer = null) =>
        SendForPlayer(nameof(GetAccountInfo), request, r => r.Copy(), static (s, t, r) => s.GetAccountInfo(t, r), onSuccess, onError, asPlayer);

    public void GetUserData(UserDataRequest request, Action<UserDataReply?> onSuccess, Action<BackendError> onError,
        string? asPlayer = null) =>
        SendForPlayer(nameof(GetUserData), request, r => r.Copy(), static (s, t, r) => s.GetUserData(t, r), onSuccess, onError, asPlayer);

    public void UpdateUserData(UserDataWriteRequest request, Action<DataWriteReply?> onSuccess, Action<BackendError> onError,
        string? asPlayer = null) =>
        SendForPlayer(nameof(UpdateUserData), request, r => r.Copy(), static (s, t, r) => s.UpdateUserData(t, r), onSuccess, onError, asPlayer);

    public void GetUserInventory(InventoryRequest request, Action<InventoryReply?> onSuccess, Action<BackendError> onError,
        string? asPlayer = null) =>
        SendForPlayer(nameof(GetUserInventory), request, r => r.Copy(), static (s, t, r) => s.GetUserInventory(t, r), onSuccess, onError, asPlayer);

    public void AddUserVirtualCurrency(CurrencyChangeRequest request, Action<CurrencyChangeReply?> onSuccess, Action<BackendError> onError,
        string? asPlayer = null) =>
        SendForPlayer(nameof(AddUserVirtualCurrency), request, r => r.Copy(), static (s, t, r) => s.AddUserVirtualCurrency(t, r), onSuccess, onError, asPlayer);

    public void SubtractUserVirtualCurrency(CurrencyChangeRequest request, Action<CurrencyChangeReply?> onSuccess, Action<BackendError> onError,
        string? asPlayer = null) =>
        SendForPlayer(nameof(SubtractUserVirtualCurrency), request, r => r.Copy(), static (s, t, r) => s.SubtractUserVirtualCurrency(t, r), onSuccess, onError, asPlayer);

    public void AddFriend(FriendAddRequest request, Action<FriendAddedReply?> onSuccess, Action<BackendError> onError,
        string? asPlayer = null) =>
        SendForPlayer(nameof(AddFriend), request, r => r.Copy(), static (s, t, r) => s.AddFriend(t, r), onSuccess, onError, asPlayer);

    public void GetFriendsList(FriendsListRequest request, Action<FriendsListReply?> onSuccess, Action<BackendError> onError,
        string? asPlayer = null) =>
        SendForPlayer(nameof(GetFriendsList), request, r => r.Copy(), static (s, t, r) => s.GetFriendsList(t, r), onSuccess, onError, asPlayer);

    // ---- plumbing ----

    private static void Check(object request, Delegate onSuccess, Delegate onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
    }

    private void SendSignIn<TReq>(string operation, TReq request, Func<TReq, TReq> copy,
        Func<TReq, ServiceResult<SignInResult>> call, Action<SignInReply?> onSuccess, Action<BackendError> onError)
        where TReq : class
    {
        Check(request, onSuccess, onError);
        var snapshot = copy(request);
        Dispatch(operation, snapshot, null, () =>
        {
            var result = call(snapshot);
            return result.Succeeded
                ? BackendOutcome.Success(result.Value!.Reply, result.Value)
                : BackendOutcome.Failure(result.Error!);
        }, onSuccess, onError);
    }

    private void SendForPlayer<TReq, TReply>(string operation, TReq request, Func<TReq, TReq> copy,
        Func<IBackendService, string, TReq, ServiceResult<TReply>> call, Action<TReply?> onSuccess, Action<BackendError> onError, string? asPlayer)
        where TReq : class where TReply : class
    {
        Check(request, onSuccess, onError);
        var snapshot = copy(request);
        // A request named for a player who is no longer the signed-in one reaches nobody: it
        // must not act for whoever signed in since.
        if (asPlayer is not null && session?.PlayerId != asPlayer)
        {
            var gone = new BackendError(BackendErrorCode.NotAuthenticated,
                $"Player {asPlayer} is no longer signed in; the request was not sent.");
            Dispatch(operation, snapshot, asPlayer, () => BackendOutcome.Failure(gone), onSuccess, onError);
            return;
        }
        // Captured now: the request acts for whoever is signed in at the moment it is sent.
        var current = session ?? throw new NotSignedInException(operation);
        transport.Send(new PlayerCall<TReq, TReply>(this, operation, snapshot, current, call, onSuccess, onError));
    }

    private static BackendOutcome Plain<T>(ServiceResult<T> result) where T : class =>
        result.Succeeded ? BackendOutcome.Success(result.Value) : BackendOutcome.Failure(result.Error!);

    private void Dispatch<TReply>(string operation, object request, string? actsFor, Func<BackendOutcome> work,
        Action<TReply?> onSuccess, Action<BackendError> onError) where TReply : class =>
        transport.Send(new OtherCall<TReply>(this, operation, request, actsFor, work, onSuccess, onError));

    /// <summary>A call and the two callbacks it answers one of.</summary>
    private abstract class Call<TReply> : BackendCall where TReply : class
    {
        private readonly Action<TReply?> onSuccess;
        private readonly Action<BackendError> onError;

        protected Call(BackendClient client, string operation, object request, string? actsFor, Action<TReply?> onSuccess,
            Action<BackendError> onError) : base(operation, request, actsFor)
        {
            Client = client;
            this.onSuccess = onSuccess;
            this.onError = onError;
        }

        protected BackendClient Client { get; }

        private protected sealed override void Complete(BackendOutcome outcome) => Client.Complete(Operation, outcome, onSuccess, onError);
    }

    /// <summary>
    /// A call for the signed-in player: the service's operation with the session's ticket, carried
    /// by the call itself. Lists send many of these at once, so they make no closure of their own.
    /// </summary>
    private sealed class PlayerCall<TReq, TReply>(BackendClient client, string operation, TReq request, Session session,
        Func<IBackendService, string, TReq, ServiceResult<TReply>> call, Action<TReply?> onSuccess, Action<BackendError> onError)
        : Call<TReply>(client, operation, request, session.PlayerId, onSuccess, onError) where TReq : class where TReply : class
    {
        private protected override BackendOutcome Work() => Plain(call(Client.service, session.Ticket, (TReq)Request));
    }

    /// <summary>Sign-ins, the sign-out, the recovery mail and refusals: work given as it is.</summary>
    private sealed class OtherCall<TReply>(BackendClient client, string operation, object request, string? actsFor, Func<BackendOutcome> work,
        Action<TReply?> onSuccess, Action<BackendError> onError)
        : Call<TReply>(client, operation, request, actsFor, onSuccess, onError) where TReply : class
    {
        private protected override BackendOutcome Work() => work();
    }

    private void Complete<TReply>(string operation, BackendOutcome outcome, Action<TReply?> onSuccess, Action<BackendError> onError)
        where TReply : class
    {
        if (!outcome.Succeeded)
        {
            Answer(onError, outcome.Error!.ForOperation(operation), operation, "error");
            return;
        }

        if (outcome.Reply is not null and not TReply)
        {
            var wrong = new BackendError(BackendErrorCode.ServiceUnavailable,
                $"The backend answered with {outcome.Reply.GetType().Name} where {typeof(TReply).Name} was expected.", null, operation);
            Answer(onError, wrong, operation, "error");
            return;
        }

        if (outcome.SignIn is { } granted) session = new Session(granted.SessionTicket, granted.PlayerId);
        Answer(onSuccess, (TReply?)outcome.Reply, operation, "success");
    }

    private void Answer<T>(Action<T> callback, T value, string operation, string kind)
    {
        try { callback(value); }
        catch (Exception ex) { log.Exception(ex, $"{kind} callback of {operation}"); }
    }

    // The service may log from its worker; the debug log is written on the main thread.
    private void PostInfo(string text) => mainThread.Post(() => log.Info(text));

    /// <summary>Stops the worker (after it has finished what was sent) and closes what the client opened itself.</summary>
    public void Dispose()
    {
        ownedTransport?.Dispose();
        ownedService?.Dispose();
    }
}
