/*
 * Configures the web host, brings the database schema up to date and maps the HTTP routes onto one
 * PostgresBackendService. Requests pass the middleware in the order it is added, then reach Map,
 * which parses the body, takes the ticket from the header, calls a handler and writes its result
 * or error as JSON. SignIn and ForPlayer are thin layers over Map: the first adds the two attempt
 * limits, the second passes the ticket to the store. Build returns the app without starting it;
 * the caller runs it.
 */
using System.Text.Json;
using System.Threading.RateLimiting;
using Jellmire.Backend;
using Jellmire.Backend.Http;
using Jellmire.Server.Store;
using Microsoft.AspNetCore.HttpLogging;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Npgsql;

namespace Jellmire.Server;

/// <summary>
/// The shared server: one POST endpoint per backend operation, JSON in and out, on the
/// PostgreSQL store. Processes keep nothing of their own, so any number can serve one database.
/// </summary>
public static class ServerApp
{
    /// <summary>
    /// Ties the policy registered in Build to the endpoints that require it; an endpoint naming an
    /// unregistered policy fails when it is requested.
    /// </summary>
    private const string SignInPolicy = "sign-in";

    /// <summary>Builds the app from appsettings.json, the environment and <paramref name="args"/>, and brings the schema up to date.</summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? adjust = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        // Runs before any setting is read or service registered, so configuration added here is
        // seen below and services added here win over the TryAdd calls.
        adjust?.Invoke(builder);

        // Both option classes bind the same section, each taking the keys that match its own
        // properties. With no such section Get returns null and the defaults apply.
        var storeOptions = builder.Configuration.GetSection("Jellmire").Get<StoreOptions>() ?? new StoreOptions();
        var serverOptions = builder.Configuration.GetSection("Jellmire").Get<ServerOptions>() ?? new ServerOptions();
        var connection = builder.Configuration.GetConnectionString("Jellmire");
        // Stops before anything is built. Program recognises this exception by its source
        // assembly, prints the message and exits with code 2.
        if (string.IsNullOrWhiteSpace(connection))
            throw new InvalidOperationException("No database is set: give ConnectionStrings:Jellmire (for example --ConnectionStrings:Jellmire=\"Host=...;Database=...\").");

        // Reading a body past this size throws inside Map's deserialization, where it becomes a
        // 413 reply.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = serverOptions.MaxRequestBodyBytes);
        // Registered through a factory, so the container creates the data source on first request
        // and disposes it with the app.
        builder.Services.AddSingleton(_ => Db.Source(connection));
        builder.Services.AddSingleton(storeOptions);
        builder.Services.AddSingleton(serverOptions);
        // Tests put their own clock and hashing queue first.
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.TryAddSingleton(_ => new PasswordHashQueue(storeOptions.PasswordHashWorkers, storeOptions.PasswordHashQueueLength));
        // The logger is looked up when a line is written, not when the service is constructed.
        builder.Services.AddSingleton(sp => new PostgresBackendService(sp.GetRequiredService<NpgsqlDataSource>(), storeOptions,
            sp.GetRequiredService<PasswordHashQueue>(), sp.GetRequiredService<TimeProvider>(), text => sp.GetRequiredService<ILogger<PostgresBackendService>>().LogInformation("{Text}", text)));
        builder.Services.AddSingleton(new NameLimiter(serverOptions.SignInsPerMinutePerName));
        // One line per request, without headers or bodies: no ticket, password or address reaches the log.
        builder.Services.AddHttpLogging(o =>
        {
            o.LoggingFields = HttpLoggingFields.RequestMethod | HttpLoggingFields.RequestPath | HttpLoggingFields.ResponseStatusCode | HttpLoggingFields.Duration;
            o.CombineLogs = true;
        });
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Gives a rejected request the same JSON error shape as other failures, so clients
            // need only one error parser.
            o.OnRejected = (ctx, token) => new ValueTask(WriteError(ctx.HttpContext, TooMany("this address")));
            // Endpoints under this policy draw on one count per address. With the default of 60,
            // the 61st attempt in a window is rejected at once, since no queue is configured; the
            // count starts afresh with the next window.
            o.AddPolicy(SignInPolicy, ctx => RateLimitPartition.GetFixedWindowLimiter(
                ctx.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = serverOptions.SignInsPerMinutePerAddress, Window = TimeSpan.FromMinutes(1) }));
        });

        var app = builder.Build();
        // Finishes before Build returns, so no request meets an outdated schema; if it throws, the
        // server does not start.
        SchemaMigrator.Apply(app.Services.GetRequiredService<NpgsqlDataSource>());

        // Must come before the rate limiter: that partitions by RemoteIpAddress, which behind a
        // proxy would otherwise be the proxy's own, putting all clients into one count.
        if (serverOptions.BehindProxy)
            app.UseForwardedHeaders(new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto });
        // Placed outside the rate limiter, so requests it rejects are logged too, with their 429
        // status.
        app.UseHttpLogging();
        app.UseRateLimiter();

        app.MapGet("/health", async (NpgsqlDataSource db) =>
        {
            try
            {
                // Opening a pooled connection may not touch the network, so a query is run to
                // prove that the database answers.
                await using var c = await db.OpenConnectionAsync();
                await using var cmd = new NpgsqlCommand("SELECT 1;", c);
                await cmd.ExecuteScalarAsync();
                return Results.Text("ok");
            }
            catch (Exception ex) when (ex is NpgsqlException or TimeoutException or InvalidOperationException)
            {
                db.Clear(); // the next look opens fresh connections
                return Results.Text("database unavailable", statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });

        // Resolved once here; the method groups below stay bound to this one instance for the
        // app's lifetime.
        var store = app.Services.GetRequiredService<PostgresBackendService>();
        SignIn<UserNameSignInRequest>(app, nameof(IBackendService.LoginWithPlayFab), r => r.Username, store.LoginWithPlayFabAsync);
        SignIn<EmailSignInRequest>(app, nameof(IBackendService.LoginWithEmailAddress), r => r.Email, store.LoginWithEmailAddressAsync);
        SignIn<DeviceSignInRequest>(app, nameof(IBackendService.LoginWithCustomID), r => r.CustomId,
            (title, r) => Task.FromResult(store.LoginWithCustomID(title, r)));
        // A registration without a user name is counted under its e-mail address. The name limiter
        // is shared between operations, so registering "Ann" and signing in as "ann" use up the
        // same allowance.
        SignIn<RegistrationRequest>(app, nameof(IBackendService.RegisterPlayFabUser), r => r.Username ?? r.Email, store.RegisterPlayFabUserAsync);
        // Mapped directly because its reply is not a SignInResult; the address policy is therefore
        // attached here by hand.
        Map<RecoveryMailRequest, RecoveryMailReply>(app, nameof(IBackendService.SendAccountRecoveryEmail),
            (_, _, r) => Task.FromResult(store.SendAccountRecoveryEmail(r))).RequireRateLimiting(SignInPolicy);

        ForPlayer<AccountInfoRequest, AccountInfoReply>(app, nameof(IBackendService.GetAccountInfo), store.GetAccountInfo);
        ForPlayer<UserDataRequest, UserDataReply>(app, nameof(IBackendService.GetUserData), store.GetUserData);
        ForPlayer<UserDataWriteRequest, DataWriteReply>(app, nameof(IBackendService.UpdateUserData), store.UpdateUserData);
        ForPlayer<InventoryRequest, InventoryReply>(app, nameof(IBackendService.GetUserInventory), store.GetUserInventory);
        ForPlayer<CurrencyChangeRequest, CurrencyChangeReply>(app, nameof(IBackendService.AddUserVirtualCurrency), store.AddUserVirtualCurrency);
        ForPlayer<CurrencyChangeRequest, CurrencyChangeReply>(app, nameof(IBackendService.SubtractUserVirtualCurrency), store.SubtractUserVirtualCurrency);
        ForPlayer<FriendAddRequest, FriendAddedReply>(app, nameof(IBackendService.AddFriend), store.AddFriend);
        ForPlayer<FriendsListRequest, FriendsListReply>(app, nameof(IBackendService.GetFriendsList), store.GetFriendsList);
        // The body's content is ignored, but Map still parses it, so the client must send a JSON
        // object such as {}.
        ForPlayer<SignOutBody, SignOutReply>(app, WireProtocol.SignOutOperation, (ticket, _) => store.SignOut(ticket));
        return app;
    }

    // Sign-ins that hash a password await it: the request's thread goes back to the pool meanwhile.
    private static void SignIn<TReq>(WebApplication app, string operation, Func<TReq, string?> name,
        Func<string, TReq, Task<ServiceResult<SignInResult>>> call) where TReq : class =>
        Map<TReq, SignInResult>(app, operation, (ctx, _, r) =>
        {
            // Runs after the address limit and the body parsing, since it needs the name from the
            // request, and before the store call, so a refused attempt costs no password hashing.
            var limiter = ctx.RequestServices.GetRequiredService<NameLimiter>();
            if (!limiter.Allow(name(r))) return Task.FromResult(ServiceResult<SignInResult>.Fail(TooMany("this account")));
            return call(ctx.Request.Headers[WireProtocol.TitleHeader].ToString(), r);
        }).RequireRateLimiting(SignInPolicy);

    // The ticket comes only from the Authorization header: a request acts for its ticket's player, never for a named one.
    private static void ForPlayer<TReq, TReply>(WebApplication app, string operation, Func<string, TReq, ServiceResult<TReply>> call)
        where TReq : class where TReply : class =>
        Map<TReq, TReply>(app, operation, (_, ticket, r) => Task.FromResult(call(ticket, r)));

    /// <summary>
    /// The shared path of the POST endpoints. Each failure writes its error and returns, so exactly
    /// one response is written. The convention builder is returned so callers can attach a rate
    /// limit.
    /// </summary>
    private static IEndpointConventionBuilder Map<TReq, TReply>(WebApplication app, string operation, Func<HttpContext, string, TReq, Task<ServiceResult<TReply>>> handle)
        where TReq : class where TReply : class =>
        app.MapPost(WireProtocol.RoutePrefix + operation, async ctx =>
        {
            TReq? request;
            // An empty body also ends in JsonException. Cancellation through RequestAborted is not
            // caught here, so it leaves the handler.
            try { request = await JsonSerializer.DeserializeAsync<TReq>(ctx.Request.Body, WireProtocol.Json, ctx.RequestAborted); }
            catch (JsonException)
            {
                await WriteError(ctx, new BackendError(BackendErrorCode.InvalidRequest, "The request is not valid JSON for " + operation + "."));
                return;
            }
            catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                // The status is passed explicitly because the InvalidRequest code alone would give
                // whatever StatusFor maps it to, not 413.
                await WriteError(ctx, new BackendError(BackendErrorCode.InvalidRequest, "The request is larger than the server takes."), ex.StatusCode);
                return;
            }
            // The JSON literal null parses without error yet yields no object, so it needs its own
            // check.
            if (request is null)
            {
                await WriteError(ctx, new BackendError(BackendErrorCode.InvalidRequest, "The request is missing."));
                return;
            }
            var auth = ctx.Request.Headers.Authorization.ToString();
            // "Bearer abc" gives "abc"; a missing header or another scheme gives an empty ticket,
            // which is still handed on, leaving the handler to judge it.
            var ticket = auth.StartsWith("Bearer ", StringComparison.Ordinal) ? auth["Bearer ".Length..] : "";
            var result = await handle(ctx, ticket, request);
            if (!result.Succeeded)
            {
                await WriteError(ctx, result.Error!);
                return;
            }
            // The status stays at the default 200. Headers go out with the first body bytes, so
            // the content type is set before serializing.
            ctx.Response.ContentType = "application/json";
            await JsonSerializer.SerializeAsync(ctx.Response.Body, result.Value!, WireProtocol.Json, ctx.RequestAborted);
        });

    private static BackendError TooMany(string who) =>
        new(BackendErrorCode.TooManyRequests, $"Too many sign-in attempts for {who}; wait a minute and try again.");

    /// <summary>
    /// Call only while the response has not started, as status and headers are fixed after that.
    /// Without an explicit status, it is derived from the error code.
    /// </summary>
    private static Task WriteError(HttpContext ctx, BackendError error, int? status = null)
    {
        ctx.Response.StatusCode = status ?? (int)WireProtocol.StatusFor(error.Error);
        ctx.Response.ContentType = "application/json";
        return JsonSerializer.SerializeAsync(ctx.Response.Body, WireError.From(error), WireProtocol.Json);
    }
}
