/*
 * Checks how balances start, change and refuse to change, with the same tests inherited by one
 * nested class per store. The constructor registers Slimy, which also signs the client in, so a
 * test starts from GX 250 and FZ 20. Add and Subtract go through that client and hand back the
 * reply or the error unchecked. Tests that need other starting balances make a second backend with
 * b.With, and the threaded test calls the service directly with a session ticket.
 */
namespace Jellmire.Backend.Tests;

/// <summary>Balances, on both stores: the embedded service and the shared server.</summary>
public abstract class CurrencyTests : IDisposable
{
    private readonly TestBackend b;

    private CurrencyTests(PostgresServers? servers)
    {
        b = new TestBackend(servers: servers);
        b.Register("Slimy", "slimy@example.com");
    }

    public sealed class OnEmbedded() : CurrencyTests(null);

    [Collection(OnPostgres.Name)]
    public sealed class OnServer(PostgresServers servers) : CurrencyTests(servers);

    public void Dispose() => b.Dispose();

    /// <summary>
    /// Uses b.Call, which gives back the answer either way, so one helper serves both accepted and
    /// refused changes.
    /// </summary>
    private Answer<CurrencyChangeReply> Add(string? code, int amount) =>
        b.Call<CurrencyChangeReply>((ok, err) => b.Client.AddUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = code, Amount = amount }, ok, err));

    private Answer<CurrencyChangeReply> Subtract(string? code, int amount) =>
        b.Call<CurrencyChangeReply>((ok, err) => b.Client.SubtractUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = code, Amount = amount }, ok, err));

    [Fact]
    public void A_new_account_starts_with_the_configured_balances()
    {
        Assert.Equal(new Dictionary<string, int> { ["GX"] = 250, ["FZ"] = 20 }, b.Balances());

        // Starting balances come from the settings. A currency that starts at 0 is still listed.
        using var other = b.With(TestBackend.Quick(new Dictionary<string, int> { ["GX"] = 5, ["FZ"] = 0 }));
        other.Register("Other", "other@example.com");
        Assert.Equal(new Dictionary<string, int> { ["GX"] = 5, ["FZ"] = 0 }, other.Balances());
    }

    [Fact]
    public void Adds_and_subtracts_move_the_balance_and_report_it()
    {
        // Zero is a valid amount. The three adds sum to 3, which gives the 253 checked at the end.
        foreach (var amount in new[] { 0, 1, 2 }) Assert.True(Add("GX", amount).Succeeded);
        var spend = Subtract("FZ", 20);
        Assert.True(spend.Succeeded);
        Assert.Equal(0, spend.Reply!.NewBalance);
        Assert.Equal(-20, spend.Reply.Change);
        Assert.Equal("FZ", spend.Reply.Currency);

        // Taking 0 from a balance of 0 succeeds, since nothing is overdrawn.
        var zero = Subtract("FZ", 0);
        Assert.True(zero.Succeeded);
        Assert.Equal(new Dictionary<string, int> { ["GX"] = 253, ["FZ"] = 0 }, b.Balances());
    }

    [Fact]
    public void An_over_spend_is_refused_and_the_balance_stays()
    {
        // One more than the balance of 250. The message must state what is there, and spending
        // exactly 250 afterwards must work.
        var refused = Subtract("GX", 251);
        Assert.Equal(BackendErrorCode.InsufficientFunds, refused.Error!.Error);
        Assert.Contains("250", refused.Error.ErrorMessage);
        Assert.Equal(250, b.Balances()["GX"]);
        Assert.True(Subtract("GX", 250).Succeeded);
        Assert.Equal(0, b.Balances()["GX"]);
        Assert.Equal(BackendErrorCode.InsufficientFunds, Subtract("GX", 1).Error!.Error);
    }

    /// <summary>
    /// The flag picks Add (true) or Subtract (false). int.MinValue is included because its negation
    /// does not fit an int. Codes are case-sensitive: gx is unknown although GX exists.
    /// </summary>
    public static TheoryData<bool, string?, int, BackendErrorCode> BadChanges => new()
    {
        { true, "GX", -1, BackendErrorCode.InvalidAmount },
        { false, "GX", -5, BackendErrorCode.InvalidAmount },
        { false, "GX", int.MinValue, BackendErrorCode.InvalidAmount },
        { true, "gx", 1, BackendErrorCode.UnknownCurrency },
        { false, "XX", 1, BackendErrorCode.UnknownCurrency },
        { true, null, 1, BackendErrorCode.UnknownCurrency },
        { true, "", 1, BackendErrorCode.UnknownCurrency },
    };

    [Theory]
    [MemberData(nameof(BadChanges))]
    public void Bad_amounts_and_unknown_currencies_are_refused_without_a_change(bool add, string? code, int amount, BackendErrorCode expected)
    {
        var answer = add ? Add(code, amount) : Subtract(code, amount);
        Assert.Equal(expected, answer.Error!.Error);
        Assert.Equal(new Dictionary<string, int> { ["GX"] = 250, ["FZ"] = 20 }, b.Balances());
    }

    [Fact]
    public void A_balance_cannot_grow_past_the_integer_limit()
    {
        // Starts at 2,147,483,646. Adding 2 would pass int.MaxValue and is refused; adding 1 then
        // lands exactly on it, which also shows that the refusal changed nothing.
        using var rich = b.With(TestBackend.Quick(new Dictionary<string, int> { ["GX"] = int.MaxValue - 1, ["FZ"] = 0 }));
        rich.Register("Rich", "rich@example.com");
        // Spelled out because Add is tied to b and would change Slimy's balance instead.
        var over = rich.Call<CurrencyChangeReply>((ok, err) => rich.Client.AddUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = 2 }, ok, err));
        Assert.Equal(BackendErrorCode.BalanceLimitExceeded, over.Error!.Error);
        var up = rich.Call<CurrencyChangeReply>((ok, err) => rich.Client.AddUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = 1 }, ok, err));
        Assert.Equal(int.MaxValue, up.Reply!.NewBalance);
    }

    [Fact]
    public void Many_overlapping_subtracts_on_threads_never_take_the_balance_below_zero()
    {
        var signIn = b.Service.LoginWithPlayFab(b.Settings.TitleId, new UserNameSignInRequest { Username = "Slimy", Password = "secret1" });
        var ticket = signIn.Value!.SessionTicket;
        const int threads = 12;
        var results = new ServiceResult<CurrencyChangeReply>[threads];
        // Holds the threads until all 12 have arrived, so that their subtracts overlap.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Each thread writes its own slot, so the array needs no lock; it is read after the
            // joins.
            results[i] = b.Service.SubtractUserVirtualCurrency(ticket, new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = 100 });
        })).ToArray();
        foreach (var t in workers) t.Start();
        // The time limit turns a deadlock into a failed test instead of a hanging run.
        foreach (var t in workers) Assert.True(t.Join(TimeSpan.FromSeconds(60)));

        // 250 covers two subtracts of 100 and leaves 50, so the other ten must be refused for lack
        // of funds. A lost update would show as more successes or a different rest.
        Assert.Equal(2, results.Count(r => r.Succeeded));
        Assert.All(results.Where(r => !r.Succeeded), r => Assert.Equal(BackendErrorCode.InsufficientFunds, r.Error!.Error));
        Assert.Equal(50, b.Balances()["GX"]);
    }
}
