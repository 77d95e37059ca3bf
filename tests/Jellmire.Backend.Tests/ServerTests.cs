/*
 * Tests the shared server over real HTTP, with PostgreSQL behind it. Most tests call Start, which
 * launches a server on a fresh or given database and returns a client for it; passing one server's
 * connection string to a second Start puts two servers on the same data. Sessions, balances and
 * records must then agree between them, also under races. Other tests lower a limit, fill the
 * hashing queue or cut off the database, and check that the caller gets a definite error. Servers
 * and clients are listed in owned and closed when the test ends.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Jellmire.Backend.Http;
using Jellmire.Engine;
using Jellmire.Server.Store;
using Jellmire.TestSupport;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Jellmire.Backend.Tests;

/// <summary>What only the shared server has: several processes on one database, sessions in rows, limits, its transport.</summary>
[Collection(OnPostgres.Name)]
public sealed class ServerTests(PostgresServers servers) : IDisposable
{
    private const string Title = BackendSettings.DefaultTitleId;
    /// <summary>
    /// Each server is added before its client, and disposal runs backwards, so a client closes
    /// before the server it talks to.
    /// </summary>
    private readonly List<IDisposable> owned = [];

    public void Dispose()
    {
        // Called as a static method because List's own Reverse would reverse the list in place and
        // return nothing to loop over.
        foreach (var d in Enumerable.Reverse(owned)) d.Dispose();
    }

    /// <summary>
    /// With a connection string in "on", the server joins that database; with null it gets a new
    /// one. The string comes back through "database" so that a second server can be started on it.
    /// </summary>
    private HttpBackendService Start(out string database, IReadOnlyDictionary<string, string?>? extra = null, TimeProvider? clock = null, string? on = null,
        Action<WebApplicationBuilder>? adjust = null)
    {
        var (http, server) = servers.Start(TestBackend.Quick(), extra, on, b =>
        {
            // Added after the clock from the client settings. When a service is registered twice,
            // the container resolves the last one, so this clock wins.
            if (clock is not null) b.Services.AddSingleton(clock);
            adjust?.Invoke(b);
        });
        owned.Add(server);
        owned.Add(http);
        database = server.ConnectionString;
        return http;
    }

    private HttpBackendService Start(IReadOnlyDictionary<string, string?>? extra = null, TimeProvider? clock = null) => Start(out _, extra, clock);

    /// <summary>
    /// The e-mail address is derived from the name, so several players can register on one database
    /// without a clash.
    /// </summary>
    private static string Register(IBackendService s, string name) =>
        s.RegisterPlayFabUser(Title, new RegistrationRequest { Username = name, Email = name + "@example.com", Password = "secret1" }).Value!.SessionTicket;

    private static int Gelcoin(IBackendService s, string ticket) => s.GetUserInventory(ticket, new InventoryRequest()).Value!.VirtualCurrency!["GX"];

    private static CurrencyChangeRequest Buy(string item, int price, string? id) =>
        new() { VirtualCurrency = "GX", Amount = price, PurchaseKey = "SlimeInventory", PurchaseItem = item, PurchaseId = id };

    /// <summary>
    /// Null means that the key was never written, which is not the same as an empty record.
    /// </summary>
    private static string? Record(IBackendService s, string ticket) =>
        s.GetUserData(ticket, new UserDataRequest()).Value!.Data!.GetValueOrDefault("SlimeInventory")?.Value;

    [Fact]
    public void A_session_from_one_process_works_on_another_and_a_sign_out_on_either_ends_it_on_both()
    {
        var one = Start(out var db);
        var two = Start(out _, on: db);
        var ticket = Register(one, "Slimy");

        // The second server never saw the sign-up, so it can accept the ticket only by finding the
        // session in the shared database.
        Assert.Equal(250, Gelcoin(two, ticket));
        Assert.True(two.SignOut(ticket).Succeeded);
        foreach (var s in new[] { one, two })
            Assert.Equal(BackendErrorCode.NotAuthenticated, s.GetUserInventory(ticket, new InventoryRequest()).Error!.Error);
        // Signing out a session that has already ended is refused, not quietly accepted.
        Assert.Equal(BackendErrorCode.NotAuthenticated, one.SignOut(ticket).Error!.Error);
    }

    [Theory]
    [InlineData("")]                                  // no ticket at all
    [InlineData("0000000000000000-00")]               // a made-up ticket
    [InlineData("OTHER")]                             // another player's id with a random tail
    public void Only_a_ticket_the_server_handed_out_acts_for_a_player(string forged)
    {
        var s = Start();
        var victim = s.RegisterPlayFabUser(Title, new RegistrationRequest { Username = "Victim", Email = "v@example.com", Password = "secret1" }).Value!;
        // This row must be built at run time because the player id is new each time. The id part
        // is genuine and only the tail is wrong, so a server that trusted the id alone would fail
        // here.
        var ticket = forged == "OTHER" ? victim.PlayerId + "-" + new string('A', 64) : forged;

        var spend = s.SubtractUserVirtualCurrency(ticket, new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = 100 });
        // Had this write gone through, the record would be empty instead of null, so the last
        // check can tell the two apart.
        var write = s.UpdateUserData(ticket, new UserDataWriteRequest { Data = new() { ["SlimeInventory"] = "" } });

        Assert.Equal(BackendErrorCode.NotAuthenticated, spend.Error!.Error);
        Assert.Equal(BackendErrorCode.NotAuthenticated, write.Error!.Error);
        Assert.Equal(250, Gelcoin(s, victim.SessionTicket));
        Assert.Null(Record(s, victim.SessionTicket));
    }

    [Fact]
    public void A_purchase_charges_and_records_once_a_retry_repeats_the_first_answer_and_an_owned_item_costs_nothing()
    {
        var s = Start();
        var t = Register(s, "Slimy");
        s.UpdateUserData(t, new UserDataWriteRequest { Data = new() { ["SlimeInventory"] = "Pibbo" } });

        var first = s.SubtractUserVirtualCurrency(t, Buy("Bubble", 200, "press-1"));
        var retry = s.SubtractUserVirtualCurrency(t, Buy("Bubble", 200, "press-1"));
        // A new id and another case: ownership ignores case, so "bubble" is already owned.
        var again = s.SubtractUserVirtualCurrency(t, Buy("bubble", 200, "press-2"));

        Assert.Equal((50, -200), (first.Value!.NewBalance, first.Value.Change));
        Assert.Equal((50, -200, "GX"), (retry.Value!.NewBalance, retry.Value.Change, retry.Value.Currency));
        Assert.Equal(BackendErrorCode.ItemAlreadyOwned, again.Error!.Error);
        Assert.Equal(50, Gelcoin(s, t));
        Assert.Equal("Pibbo,Bubble", Record(s, t));
        // Version 1 is the seeding and version 2 the purchase; neither the retry nor the refused
        // purchase wrote anything.
        Assert.Equal(2, s.GetUserData(t, new UserDataRequest()).Value!.Data!["SlimeInventory"].Version);

        // Only 50 is left against a price of 500.
        var poor = s.SubtractUserVirtualCurrency(t, Buy("Magma", 500, "press-3"));
        Assert.Equal(BackendErrorCode.InsufficientFunds, poor.Error!.Error);
        Assert.Equal("Pibbo,Bubble", Record(s, t));
    }

    [Fact]
    public void Racing_purchases_of_one_item_on_two_processes_charge_once_and_record_it_once()
    {
        var one = Start(out var db);
        var two = Start(out _, on: db);
        var t = Register(one, "Slimy");
        var results = new ServiceResult<CurrencyChangeReply>[8];
        // Even calls go to one server and odd calls to the other. Each has its own purchase id, so
        // none is a retry, and all eight would cost only 80 of the 250, so nothing but ownership
        // can stop the losers.
        Parallel.For(0, results.Length, i => results[i] = (i % 2 == 0 ? one : two).SubtractUserVirtualCurrency(t, Buy("Bubble", 10, "press-" + i)));

        Assert.Single(results, r => r.Succeeded);
        Assert.All(results.Where(r => !r.Succeeded), r => Assert.Equal(BackendErrorCode.ItemAlreadyOwned, r.Error!.Error));
        // One charge of 10 from 250.
        Assert.Equal(240, Gelcoin(one, t));
        Assert.Equal("Bubble", Record(two, t));
    }

    [Fact]
    public void Read_modify_write_adds_from_two_processes_lose_nothing_when_they_state_the_version_they_read()
    {
        var one = Start(out var db);
        var two = Start(out _, on: db);
        var t = Register(one, "Slimy");
        var names = Enumerable.Range(0, 16).Select(i => "Slime" + i).ToArray();
        var conflicts = 0;
        Parallel.ForEach(names, name =>
        {
            // .NET varies string hash codes from run to run, so the split between the servers
            // varies too; the result must hold for any split.
            var s = name.GetHashCode() % 2 == 0 ? one : two;
            while (true)
            {
                // Read, append, then write with the version just read. A missing entry counts as
                // version 0, so only one of the first writers can create the record.
                var entry = s.GetUserData(t, new UserDataRequest()).Value!.Data!.GetValueOrDefault("SlimeInventory");
                var value = string.IsNullOrEmpty(entry?.Value) ? name : entry.Value + "," + name;
                var write = s.UpdateUserData(t, new UserDataWriteRequest
                {
                    Data = new() { ["SlimeInventory"] = value }, ExpectedVersions = new() { ["SlimeInventory"] = entry?.Version ?? 0 },
                });
                if (write.Succeeded) return;
                // A conflict is the only refusal allowed. It means another writer came first, so
                // the loop reads again and retries.
                Assert.Equal(BackendErrorCode.DataVersionConflict, write.Error!.Error);
                Interlocked.Increment(ref conflicts);
            }
        });

        var stored = one.GetUserData(t, new UserDataRequest()).Value!.Data!["SlimeInventory"];
        // Sorted on both sides, because the order of the names depends on who won each round.
        Assert.Equal(names.Order(), stored.Value!.Split(',').Order());
        // Each successful write adds one, so 16 names end at version 16.
        Assert.Equal(names.Length, stored.Version);
    }

    [Fact]
    public void A_stale_version_refuses_the_whole_write_and_0_means_the_key_must_not_exist()
    {
        var s = Start();
        var t = Register(s, "Slimy");
        // Writes two keys but states a version for only one, so a refusal over SlimeInventory can
        // be seen to hold back Other as well.
        UserDataWriteRequest Write(string value, long version) => new()
        {
            Data = new() { ["SlimeInventory"] = value, ["Other"] = value }, ExpectedVersions = new() { ["SlimeInventory"] = version },
        };

        Assert.True(s.UpdateUserData(t, Write("Pibbo", 0)).Succeeded);
        // The first write created the key at version 1, so stating 0 again claims that it does not
        // exist.
        var stale = s.UpdateUserData(t, Write("Magma", 0));
        Assert.Equal(BackendErrorCode.DataVersionConflict, stale.Error!.Error);
        // Pins the number as well as the name, so renumbering the enum fails here.
        Assert.Equal(1022, (int)stale.Error.Error);
        Assert.Equal("Pibbo", s.GetUserData(t, new UserDataRequest()).Value!.Data!["Other"].Value);
        Assert.True(s.UpdateUserData(t, Write("Magma", 1)).Succeeded);
        Assert.Equal(2, s.GetUserData(t, new UserDataRequest()).Value!.Data!["SlimeInventory"].Version);
    }

    [Fact]
    public void Currency_adds_are_bounded_per_add_and_per_hour_and_the_next_hour_allows_more()
    {
        // Ten past the hour, so that 50 minutes later is exactly 13:00.
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 1, 12, 10, 0, TimeSpan.Zero));
        var s = Start(new Dictionary<string, string?> { ["Jellmire:MaxAddAmount"] = "10", ["Jellmire:MaxAddTotalPerHour"] = "25" }, clock);
        var t = Register(s, "Slimy");
        CurrencyChangeRequest Add(int n) => new() { VirtualCurrency = "GX", Amount = n };

        // 11 is over the limit of 10 for a single add, whatever the hourly total.
        var big = s.AddUserVirtualCurrency(t, Add(11));
        Assert.Equal((BackendErrorCode.CurrencyAddLimitExceeded, 1023), (big.Error!.Error, (int)big.Error.Error));
        Assert.True(s.AddUserVirtualCurrency(t, Add(10)).Succeeded);
        Assert.True(s.AddUserVirtualCurrency(t, Add(10)).Succeeded);
        // 10 + 10 + 6 = 26 would pass the hourly 25. The refused add does not count, so the 5 that
        // follows lands exactly on the limit and is allowed: 250 + 25 = 275.
        Assert.Equal(BackendErrorCode.CurrencyAddLimitExceeded, s.AddUserVirtualCurrency(t, Add(6)).Error!.Error);
        Assert.True(s.AddUserVirtualCurrency(t, Add(5)).Succeeded);
        Assert.Equal(275, Gelcoin(s, t));

        // Less than an hour has passed since the earlier adds, yet the allowance is new: totals
        // follow the clock hour, not a sliding 60 minutes.
        clock.Now += TimeSpan.FromMinutes(50);
        Assert.True(s.AddUserVirtualCurrency(t, Add(10)).Succeeded);
        Assert.Equal(285, Gelcoin(s, t));
    }

    [Theory]
    [InlineData("name")]
    [InlineData("address")]
    public void Sign_ins_past_the_limit_get_429_and_TooManyRequests(string per)
    {
        // The limit not under test is set to 1000, far above the five attempts, so only the other
        // can refuse.
        var s = Start(new Dictionary<string, string?>
        {
            ["Jellmire:SignInsPerMinutePerName"] = per == "name" ? "3" : "1000",
            ["Jellmire:SignInsPerMinutePerAddress"] = per == "address" ? "3" : "1000",
        });
        // The name case repeats one name. The address case changes the name each time, leaving the
        // shared loopback address as the only thing in common. No account exists, so failed
        // attempts count too.
        var answers = Enumerable.Range(0, 5).Select(i => s.LoginWithPlayFab(Title,
            new UserNameSignInRequest { Username = per == "name" ? "Slimy" : "Slimy" + i, Password = "wrong1" }).Error!.Error).ToArray();

        Assert.Equal([BackendErrorCode.InvalidCredentials, BackendErrorCode.InvalidCredentials, BackendErrorCode.InvalidCredentials,
            BackendErrorCode.TooManyRequests, BackendErrorCode.TooManyRequests], answers);
    }

    /// <summary>
    /// Routes that need a password hash. An unknown name is among them, as it too must be refused
    /// when the queue is full.
    /// </summary>
    public enum SignInKind { UserName, EmailAddress, UnknownName, SignUp }

    [Theory]
    [InlineData(SignInKind.UserName)]
    [InlineData(SignInKind.EmailAddress)]
    [InlineData(SignInKind.UnknownName)]
    [InlineData(SignInKind.SignUp)]
    public async Task A_full_hashing_queue_refuses_a_sign_in_at_once_with_TooManyRequests_and_a_later_one_succeeds(SignInKind kind)
    {
        using var hashing = new PasswordHashQueue(workers: 1, queueLength: 1);
        // The server gets this very queue object, so the test can fill it from outside.
        var s = Start(out _, adjust: b => b.Services.AddSingleton(hashing));
        // Registered before the queue is filled, because a sign-up needs a hash as well.
        Register(s, "Slimy");
        // The number keeps the two sign-ups apart, so the later one cannot fail on a name already
        // taken.
        ServiceResult<SignInResult> SignIn(int n) => kind switch
        {
            SignInKind.UserName => s.LoginWithPlayFab(Title, new UserNameSignInRequest { Username = "Slimy", Password = "secret1" }),
            SignInKind.EmailAddress => s.LoginWithEmailAddress(Title, new EmailSignInRequest { Email = "Slimy@example.com", Password = "secret1" }),
            SignInKind.UnknownName => s.LoginWithPlayFab(Title, new UserNameSignInRequest { Username = "Nobody", Password = "secret1" }),
            _ => s.RegisterPlayFabUser(Title, new RegistrationRequest { Username = "Slime" + n, Email = $"slime{n}@example.com", Password = "secret1" }),
        };

        // The one hashing thread held, and the one place in its queue taken.
        using var release = new ManualResetEventSlim();
        var busy = new TaskCompletionSource();
        // The job signals that it has started, then holds the only worker. The 30 second limit
        // stops it from holding on forever if the test fails before the release.
        var held = hashing.TryRun(() => { busy.SetResult(); return release.Wait(TimeSpan.FromSeconds(30)); })!;
        // Without this wait the first job might still sit in the queue's single place, leaving no
        // room for the second.
        await busy.Task;
        var queued = hashing.TryRun(() => true)!;
        // Answered while the hash it would need is still out of reach: a wait would end in the client's timeout instead.
        var refused = SignIn(1);
        release.Set();
        Assert.True(await held);
        Assert.True(await queued);

        Assert.Equal(BackendErrorCode.TooManyRequests, refused.Error!.Error);
        var later = SignIn(2);
        // An unknown name can never sign in, so reaching InvalidCredentials is its sign that the
        // queue has room again.
        if (kind == SignInKind.UnknownName) Assert.Equal(BackendErrorCode.InvalidCredentials, later.Error!.Error);
        else Assert.True(later.Succeeded, later.Error?.GenerateErrorReport());
    }

    [Fact]
    public void A_client_given_a_server_address_sends_every_request_there_and_opens_no_database()
    {
        var http = Start();
        var address = http.Address;
        // The folder is never created, so any attempt to use an embedded database would show up as
        // a file or an error.
        var file = Path.Combine(Path.GetTempPath(), "jellmire-unused-" + Guid.NewGuid().ToString("N"), "backend.db");
        var host = new HeadlessHost();
        using var client = new BackendClient(host.Engine.MainThread, host.Log, new BackendSettings
        {
            ServerAddress = address, DatabasePath = file, Transport = new BackendTestHarness(host.Engine),
        });
        SignInReply? signedUp = null;
        client.RegisterPlayFabUser(new RegistrationRequest { Username = "Slimy", Email = "slimy@example.com", Password = "secret1" },
            r => signedUp = r, e => Assert.Fail(e.GenerateErrorReport()));
        // Callbacks are delivered while the host runs, not during the request, so the reply is
        // still missing here.
        Assert.Null(signedUp); // never inside the call
        host.RunUntil(() => signedUp is not null, 10);
        InventoryReply? balances = null;
        client.GetUserInventory(new InventoryRequest(), r => balances = r, e => Assert.Fail(e.GenerateErrorReport()));
        host.RunUntil(() => balances is not null, 10);

        Assert.True(client.IsClientLoggedIn());
        Assert.Equal(signedUp!.PlayFabId, client.SignedInPlayerId);
        Assert.Equal(250, balances!.VirtualCurrency!["GX"]);
        // Asks the server directly with the client's ticket, which proves that the account lives
        // there.
        Assert.True(http.GetAccountInfo(client.SessionTicketForTests!, new AccountInfoRequest()).Succeeded);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void An_unreachable_or_silent_server_is_an_error_naming_its_address_not_a_hang()
    {
        using var closed = new TcpListener(IPAddress.Loopback, 0);
        // The system completes connections to a listening port even though nothing here accepts
        // them, so the request connects and then waits for an answer until the 300 ms timeout.
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        using var silent = new HttpBackendService($"http://127.0.0.1:{port}", TimeSpan.FromMilliseconds(300));
        var quiet = silent.GetUserData("t", new UserDataRequest()).Error!;
        // With the listener gone the same port refuses connections, which gives the second kind of
        // failure.
        closed.Stop();
        using var refused = new HttpBackendService($"http://127.0.0.1:{port}");
        var gone = refused.LoginWithPlayFab(Title, new UserNameSignInRequest { Username = "Slimy", Password = "secret1" }).Error!;
        // An unsupported scheme does not throw in the constructor; it comes back as an error from
        // the first call.
        using var bad = new HttpBackendService("ftp://example.com");

        Assert.All(new[] { quiet, gone, bad.GetUserData("t", new UserDataRequest()).Error! }, e => Assert.Equal(BackendErrorCode.ServiceUnavailable, e.Error));
        Assert.Contains($"127.0.0.1:{port}", quiet.ErrorMessage);
        Assert.Contains($"127.0.0.1:{port}", gone.ErrorMessage);
    }

    [Fact]
    public async Task Oversized_or_malformed_bodies_are_refused_with_an_error_record()
    {
        // This server only supplies a migrated database; the requests go to the second one, whose
        // body limit is 1000 bytes.
        Start(out var db);
        using var server = new RunningServer(db, new Dictionary<string, string?> { ["Jellmire:MaxRequestBodyBytes"] = "1000" });
        using var http = new HttpClient { BaseAddress = new Uri(server.Address) };
        // A plain HttpClient can send bodies that the typed requests would never produce.
        Task<HttpResponseMessage> Post(string body) => http.PostAsync("/api/GetUserData", new StringContent(body, Encoding.UTF8, "application/json"));

        // 5000 letters and 8 characters of JSON around them make 5008 bytes, well over the limit.
        var big = await Post("{\"x\":\"" + new string('a', 5000) + "\"}");
        var broken = await Post("{not json");
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, broken.StatusCode);
        // Matched as raw text, so both the property name and the number are pinned as they appear
        // in the response.
        Assert.Contains("\"Error\":1000", await broken.Content.ReadAsStringAsync());
    }

    [Fact]
    public void The_server_refuses_a_database_with_a_newer_schema_than_it_knows()
    {
        var db = servers.NewDatabase();
        // Records a version one above the latest known, as a later server's migration would.
        using (var source = NpgsqlDataSource.Create(db))
        using (var cmd = source.CreateCommand($"INSERT INTO schema_migrations (version) VALUES ({SchemaMigrator.LatestVersion + 1});"))
            cmd.ExecuteNonQuery();
        // The refusal comes at startup, before any request could touch the unknown schema.
        var refused = Assert.Throws<InvalidOperationException>(() => new RunningServer(db));
        Assert.Contains("newer server", refused.Message);
    }

    [Fact]
    public void Request_logs_are_one_line_each_and_carry_no_password_ticket_or_address()
    {
        var lines = new List<string>();
        // Raises HTTP request logging to Information so that there are request lines to check; the
        // added provider collects them in the list.
        var (http, server) = servers.Start(TestBackend.Quick(), new Dictionary<string, string?> { ["Logging:LogLevel:Microsoft.AspNetCore.HttpLogging"] = "Information" },
            adjust: b => b.Logging.AddProvider(new ListLogger(lines)));
        owned.Add(server);
        owned.Add(http);
        var ticket = http.RegisterPlayFabUser(Title, new RegistrationRequest { Username = "Slimy", Email = "slimy@example.com", Password = "hunter22" }).Value!.SessionTicket;
        http.GetUserData(ticket, new UserDataRequest());
        http.SendAccountRecoveryEmail(new RecoveryMailRequest { Email = "slimy@example.com", TitleId = Title });

        string[] text;
        // Server threads may still be adding lines, so the copy takes the same lock that
        // ListLogger uses.
        lock (lines) text = [.. lines];
        Assert.Contains(text, l => l.Contains("/api/GetUserData") && l.Contains("200"));
        Assert.All(text, l => Assert.DoesNotContain("hunter22", l));
        // Skips the 16 character player id and the dash. The id may appear in a log; the tail
        // after it is the secret.
        Assert.All(text, l => Assert.DoesNotContain(ticket[17..], l));
        Assert.All(text, l => Assert.DoesNotContain("slimy@example.com", l));
    }

    [Fact]
    public async Task A_database_gone_silent_gives_ServiceUnavailable_inside_the_client_timeout_and_is_served_again_when_back()
    {
        // The server reaches the database through this relay, so the test can silence the
        // connection while the shared cluster keeps running.
        using var relay = new DatabaseRelay(servers.Cluster.Port);
        // The connection string sets no timeouts: the server's own short ones apply.
        var through = new NpgsqlConnectionStringBuilder(servers.NewDatabase()) { Port = relay.Port };
        through.Remove("Timeout");
        through.Remove("Command Timeout");
        var s = Start(out _, on: through.ConnectionString);
        // Done before the silence, so the server already holds a connection that will go quiet and
        // the ticket is valid.
        var ticket = Register(s, "Slimy");
        // Given the backend client's own timeout, so a health answer that came later than that
        // would throw here.
        using var health = new HttpClient { BaseAddress = new Uri(s.Address), Timeout = HttpBackendService.DefaultTimeout };

        relay.Silent = true;
        ServiceResult<InventoryReply>[] answers;
        HttpStatusCode down;
        try
        {
            // Pooled connections that went silent, and new ones that are never answered: both end inside the client's timeout.
            var calls = Enumerable.Range(0, 2).Select(_ => Task.Run(() => s.GetUserInventory(ticket, new InventoryRequest()))).ToArray();
            // Asked while the two inventory calls are still under way, so all three meet the
            // silent database together.
            down = (await health.GetAsync("/health")).StatusCode;
            answers = await Task.WhenAll(calls);
        }
        finally { relay.Silent = false; }

        Assert.Equal(HttpStatusCode.ServiceUnavailable, down);
        Assert.All(answers, a =>
        {
            Assert.Equal(BackendErrorCode.ServiceUnavailable, a.Error!.Error);
            Assert.Contains("could not read or write its database", a.Error.ErrorMessage); // the server's answer, not the client's timeout
        });
        // The same server process answers again without a restart, so no dead connection may be
        // left in its way.
        Assert.Equal(HttpStatusCode.OK, (await health.GetAsync("/health")).StatusCode);
        Assert.Equal(250, Gelcoin(s, ticket));
    }

    [Fact]
    public async Task Health_answers_while_the_database_is_up_and_again_after_it_restarts()
    {
        Start(out var db);
        using var server = new RunningServer(db);
        using var http = new HttpClient { BaseAddress = new Uri(server.Address) };
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
        // Other tests share this cluster, so it is started again in the finally block even when
        // the check fails.
        servers.Cluster.Stop();
        try { Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync("/health")).StatusCode); }
        finally { servers.Cluster.Start(); }
        // The server was not restarted, so it must replace the connections that the cluster's stop
        // broke.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
    }
}
