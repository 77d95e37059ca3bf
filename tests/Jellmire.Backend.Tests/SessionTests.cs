/*
 * Runs the same session checks on two stores: the abstract base holds the facts, and the two
 * nested classes pass either null or the server fixture to the constructor, which builds a
 * TestBackend from it. The backend gets the test's own clock, so a session ages when a test adds
 * time to it. Each test registers its player first, then works through the client or, with a saved
 * ticket, calls the service directly.
 */
using Jellmire.Backend.Embedded;

namespace Jellmire.Backend.Tests;

/// <summary>A clock that moves only when a test moves it.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>Sign-out and session expiry, on both stores: the embedded service and the shared server.</summary>
public abstract class SessionTests : IDisposable
{
    private readonly ManualClock clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly TestBackend b;

    /// <summary>
    /// Being private, it lets only the nested classes derive, so the facts run once per store
    /// listed here.
    /// </summary>
    private SessionTests(PostgresServers? servers)
    {
        var quick = TestBackend.Quick();
        b = new TestBackend(new BackendSettings { PasswordIterations = quick.PasswordIterations, StartingBalances = quick.StartingBalances, Clock = clock },
            servers: servers);
    }

    public sealed class OnEmbedded() : SessionTests(null);

    [Collection(OnPostgres.Name)]
    public sealed class OnServer(PostgresServers servers) : SessionTests(servers);

    public void Dispose() => b.Dispose();

    [Fact]
    public void Sign_out_ends_the_session_in_the_service_after_what_was_sent_before_it()
    {
        b.Register("Slimy", "slimy@example.com");
        // Saved now, because the client forgets it at sign-out and the direct service calls below
        // still need it.
        var ticket = b.Client.SessionTicketForTests!;
        var answers = new List<string>();
        b.Client.AddUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = 5 }, _ => answers.Add("added"), e => answers.Add(e.Error.ToString()));
        b.Client.ForgetAllCredentials();
        b.Host.Frames(5);

        Assert.Equal(["added"], answers);
        var after = b.Service.GetUserInventory(ticket, new InventoryRequest());
        Assert.Equal(BackendErrorCode.NotAuthenticated, after.Error!.Error);
        Assert.Equal(BackendErrorCode.NotAuthenticated, b.Service.SignOut(ticket).Error!.Error);

        b.SignIn("Slimy");
        // The starting 250 plus the 5 sent before sign-out, so that change reached the store.
        Assert.Equal(255, b.Balances()["GX"]);
    }

    [Fact]
    public void A_session_ends_a_day_after_its_sign_in_on_the_clock_the_service_is_given()
    {
        b.Register("Slimy", "slimy@example.com");
        var ticket = b.Client.SessionTicketForTests!;
        // One second short of the lifetime still works. The next step lands exactly on the limit,
        // which already counts as expired, and the read in between did not extend the session.
        clock.Now += SqliteBackendService.SessionLifetime - TimeSpan.FromSeconds(1);
        Assert.True(b.Service.GetUserData(ticket, new UserDataRequest()).Succeeded);
        clock.Now += TimeSpan.FromSeconds(1);
        var expired = b.Service.GetUserData(ticket, new UserDataRequest());
        Assert.Equal(BackendErrorCode.NotAuthenticated, expired.Error!.Error);
        Assert.Contains("expired", expired.Error.ErrorMessage);
    }

    [Fact]
    public void A_request_named_for_a_player_reaches_nobody_once_another_has_signed_in()
    {
        var first = b.Register("Slimy", "slimy@example.com");
        b.Register("Other", "other@example.com");
        // The client is signed in as Other here, while asPlayer still names Slimy.
        var error = b.Fails<CurrencyChangeReply>((ok, err) =>
            b.Client.SubtractUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = 100 }, ok, err, asPlayer: first));
        Assert.Equal(BackendErrorCode.NotAuthenticated, error.Error);
        Assert.Equal(250, b.Balances()["GX"]); // the one signed in now was not charged
        b.Client.ForgetAllCredentials();
        Assert.Equal(BackendErrorCode.NotAuthenticated, b.Fails<InventoryReply>((ok, err) =>
            b.Client.GetUserInventory(new InventoryRequest(), ok, err, asPlayer: first)).Error);
    }
}
