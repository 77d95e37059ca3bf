using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Jellmire.Backend.Http;

/// <summary>
/// The service on a shared server, reached over HTTP(S). Runs on the client's worker like the
/// embedded one: each call blocks until the answer or the timeout. A server that cannot be
/// reached, or answers with something that is not ours, is an error naming the address.
/// </summary>
public sealed class HttpBackendService : IBackendService, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient? http;
    private readonly string address;
    private readonly string? addressProblem;
    private readonly TimeSpan timeout;

    public HttpBackendService(string address, TimeSpan? timeout = null)
    {
        this.address = address ?? "";
        this.timeout = timeout ?? DefaultTimeout;
        if (!Uri.TryCreate(this.address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            addressProblem = $"The server address \"{this.address}\" is not an http:// or https:// address.";
            return;
        }
        http = new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = this.timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2), // a moved server name is looked up again
        })
        {
            BaseAddress = new Uri(uri.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/"),
            Timeout = this.timeout,
        };
    }

    /// <summary>The address as given.</summary>
    public string Address => address;

    public ServiceResult<SignInResult> LoginWithPlayFab(string titleId, UserNameSignInRequest request) => SignIn(nameof(LoginWithPlayFab), titleId, request);
    public ServiceResult<SignInResult> LoginWithEmailAddress(string titleId, EmailSignInRequest request) => SignIn(nameof(LoginWithEmailAddress), titleId, request);
    public ServiceResult<SignInResult> LoginWithCustomID(string titleId, DeviceSignInRequest request) => SignIn(nameof(LoginWithCustomID), titleId, request);
    public ServiceResult<SignInResult> RegisterPlayFabUser(string titleId, RegistrationRequest request) => SignIn(nameof(RegisterPlayFabUser), titleId, request);

    public ServiceResult<AccountInfoReply> GetAccountInfo(string sessionTicket, AccountInfoRequest request) => Post<AccountInfoReply>(nameof(GetAccountInfo), request, sessionTicket);
    public ServiceResult<UserDataReply> GetUserData(string sessionTicket, UserDataRequest request) => Post<UserDataReply>(nameof(GetUserData), request, sessionTicket);
    public ServiceResult<DataWriteReply> UpdateUserData(string sessionTicket, UserDataWriteRequest request) => Post<DataWriteReply>(nameof(UpdateUserData), request, sessionTicket);
    public ServiceResult<InventoryReply> GetUserInventory(string sessionTicket, InventoryRequest request) => Post<InventoryReply>(nameof(GetUserInventory), request, sessionTicket);
    public ServiceResult<CurrencyChangeReply> AddUserVirtualCurrency(string sessionTicket, CurrencyChangeRequest request) => Post<CurrencyChangeReply>(nameof(AddUserVirtualCurrency), request, sessionTicket);
    public ServiceResult<CurrencyChangeReply> SubtractUserVirtualCurrency(string sessionTicket, CurrencyChangeRequest request) => Post<CurrencyChangeReply>(nameof(SubtractUserVirtualCurrency), request, sessionTicket);
    public ServiceResult<FriendAddedReply> AddFriend(string sessionTicket, FriendAddRequest request) => Post<FriendAddedReply>(nameof(AddFriend), request, sessionTicket);
    public ServiceResult<FriendsListReply> GetFriendsList(string sessionTicket, FriendsListRequest request) => Post<FriendsListReply>(nameof(GetFriendsList), request, sessionTicket);
    public ServiceResult<RecoveryMailReply> SendAccountRecoveryEmail(RecoveryMailRequest request) => Post<RecoveryMailReply>(nameof(SendAccountRecoveryEmail), request);

    public ServiceResult<SignOutReply> SignOut(string sessionTicket) => Post<SignOutReply>(WireProtocol.SignOutOperation, new { }, sessionTicket);

    private ServiceResult<SignInResult> SignIn(string operation, string titleId, object request) =>
        Post<SignInResult>(operation, request, title: titleId);

    private ServiceResult<T> Post<T>(string operation, object? request, string? ticket = null, string? title = null) where T : class
    {
        if (http is null) return ServiceResult<T>.Fail(BackendErrorCode.ServiceUnavailable, addressProblem!);
        if (request is null) return ServiceResult<T>.Fail(BackendErrorCode.InvalidRequest, "The request is missing.");
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, WireProtocol.RoutePrefix.TrimStart('/') + operation)
            {
                Content = new StringContent(JsonSerializer.Serialize(request, request.GetType(), WireProtocol.Json), Encoding.UTF8, "application/json"),
            };
            if (ticket is not null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
            if (title is not null) message.Headers.Add(WireProtocol.TitleHeader, title);
            using var response = http.Send(message, HttpCompletionOption.ResponseContentRead);
            using var body = response.Content.ReadAsStream();
            if (response.IsSuccessStatusCode)
            {
                var reply = JsonSerializer.Deserialize<T>(body, WireProtocol.Json);
                return reply is null ? Unexpected<T>("an empty reply") : ServiceResult<T>.Ok(reply);
            }
            WireError? error = null;
            try { error = JsonSerializer.Deserialize<WireError>(body, WireProtocol.Json); }
            catch (JsonException) { }
            return error is { Error: > 0 }
                ? ServiceResult<T>.Fail(error.ToError())
                : Unexpected<T>($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        catch (TaskCanceledException)
        {
            return ServiceResult<T>.Fail(BackendErrorCode.ServiceUnavailable,
                $"The server at {address} did not answer within {timeout.TotalSeconds:0} seconds.");
        }
        catch (HttpRequestException ex)
        {
            return ServiceResult<T>.Fail(BackendErrorCode.ServiceUnavailable, $"The server at {address} could not be reached ({ex.Message}).");
        }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
        {
            return Unexpected<T>("a reply that could not be read");
        }
    }

    private ServiceResult<T> Unexpected<T>(string what) where T : class =>
        ServiceResult<T>.Fail(BackendErrorCode.ServiceUnavailable, $"The server at {address} answered with {what}.");

    public void Dispose() => http?.Dispose();
}
