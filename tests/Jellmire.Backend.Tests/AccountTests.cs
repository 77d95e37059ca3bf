/*
 * Runs the same account checks against two stores: the tests sit in the abstract base, and the
 * nested classes inherit them and choose the store by what they hand to the constructor. xUnit
 * builds a new instance for each test case, so a case gets its own TestBackend and disposes it at
 * the end. Most calls go through b.Client, with b.Ok unwrapping an expected reply and b.Fails an
 * expected error. The client stays signed in between calls, so tests drop its credentials before a
 * sign-in that has to stand on its own. The player counts rely on a backend that starts without
 * accounts.
 */
using System.Text.RegularExpressions;

namespace Jellmire.Backend.Tests;

/// <summary>Accounts and sign-ins, on both stores: the embedded service and the shared server.</summary>
public abstract class AccountTests : IDisposable
{
    private readonly TestBackend b;

    /// <summary>
    /// Being private, this constructor lets only the nested classes derive, so a further store has
    /// to be added inside this class.
    /// </summary>
    private AccountTests(PostgresServers? servers)
    {
        b = new TestBackend(servers: servers);
    }

    public sealed class OnEmbedded : AccountTests
    {
        public OnEmbedded() : base(null) { }

        /// <summary>
        /// Declared in the nested class, so it runs for the embedded store only. It reads the
        /// service's own hash counter instead of measuring time, which keeps the result independent
        /// of machine speed.
        /// </summary>
        [Fact]
        public void The_unknown_name_decoy_hash_is_made_when_the_service_starts_so_a_first_sign_in_costs_what_later_ones_do()
        {
            using var service = b.OpenService();
            Assert.Equal(1, service.PasswordHashesComputed); // the decoy, before any request

            // Returns how far one sign-in moved the counter. Taking the difference leaves out the
            // start-up hash and whatever ran between measurements, and the assert inside makes
            // sure that a refused sign-in was measured.
            long Cost(Func<ServiceResult<SignInResult>> signIn)
            {
                var before = service.PasswordHashesComputed;
                Assert.Equal(BackendErrorCode.InvalidCredentials, signIn().Error!.Error);
                return service.PasswordHashesComputed - before;
            }

            var title = b.Client.TitleId;
            var firstUnknown = Cost(() => service.LoginWithPlayFab(title, new UserNameSignInRequest { Username = "Nobody", Password = "secret1" }));
            var laterUnknown = Cost(() => service.LoginWithPlayFab(title, new UserNameSignInRequest { Username = "Noone", Password = "secret1" }));
            var unknownMail = Cost(() => service.LoginWithEmailAddress(title, new EmailSignInRequest { Email = "nobody@example.com", Password = "secret1" }));
            // Registers outside Cost, so whatever this adds to the counter is not charged to the
            // wrong-password sign-in that follows.
            Assert.True(service.RegisterPlayFabUser(title, new RegistrationRequest { Username = "Slimy", Email = "slimy@example.com", Password = "secret1" }).Succeeded);
            var wrongPassword = Cost(() => service.LoginWithPlayFab(title, new UserNameSignInRequest { Username = "Slimy", Password = "secret2" }));

            // One hash per refusal, whether or not the account exists. The first unknown name
            // moves the counter from 1 to 2; a decoy made on demand would add a second hash there
            // and give 2 instead of 1.
            Assert.Equal([1L, 1L, 1L, 1L], new[] { firstUnknown, laterUnknown, unknownMail, wrongPassword });
        }
    }

    /// <summary>
    /// Tests of one xUnit collection do not run in parallel with each other, and xUnit supplies the
    /// servers object to the constructor.
    /// </summary>
    [Collection(OnPostgres.Name)]
    public sealed class OnServer(PostgresServers servers) : AccountTests(servers);

    public void Dispose() => b.Dispose();

    [Fact]
    public void Registration_signs_the_player_in_and_name_and_email_sign_ins_find_the_same_account()
    {
        var reply = b.Ok<SignInReply>((ok, err) => b.Client.RegisterPlayFabUser(new RegistrationRequest
        {
            Username = "Slimy", Email = "slimy@example.com", Password = "secret1", RequireBothUsernameAndEmail = true,
        }, ok, err));
        var id = reply.PlayFabId!;
        // Ids are 16 upper-case hexadecimal digits; the lookup test further down depends on this
        // when it sends an id in lower case.
        Assert.Matches(new Regex("^[0-9A-F]{16}$"), id);
        Assert.True(reply.NewlyCreated);
        Assert.True(b.Client.IsClientLoggedIn());
        Assert.Equal(id, b.Client.SignedInPlayerId);

        // Without this the signed-in checks below could be met by the session that registration
        // left behind.
        b.Client.ForgetAllCredentials();
        var byName = b.Ok<SignInReply>((ok, err) => b.Client.LoginWithPlayFab(new UserNameSignInRequest { Username = "sLIMY", Password = "secret1" }, ok, err));
        Assert.Equal(id, byName.PlayFabId);
        Assert.False(byName.NewlyCreated);

        b.Client.ForgetAllCredentials();
        // Differs from the registered address in the case of both the local part and the domain,
        // and must still reach the same id.
        var byMail = b.Ok<SignInReply>((ok, err) => b.Client.LoginWithEmailAddress(new EmailSignInRequest { Email = "Slimy@Example.COM", Password = "secret1" }, ok, err));
        Assert.Equal(id, byMail.PlayFabId);
        Assert.Equal(id, b.Client.SignedInPlayerId);

        var info = b.Ok<AccountInfoReply>((ok, err) => b.Client.GetAccountInfo(new AccountInfoRequest(), ok, err)).AccountInfo!;
        Assert.Equal(id, info.PlayFabId);
        // The name comes back as registered, although the sign-in by name spelled it sLIMY.
        Assert.Equal("Slimy", info.Username);
    }

    [Fact]
    public void Device_sign_in_creates_an_account_on_first_use_and_finds_it_afterwards()
    {
        // Goes through b.Ok, so it suits sign-ins that must succeed; the refused one at the end of
        // the test calls b.Fails itself.
        SignInReply Device(string customId, bool create) =>
            b.Ok<SignInReply>((ok, err) => b.Client.LoginWithCustomID(new DeviceSignInRequest { CustomId = customId, CreateAccount = create }, ok, err));

        var first = Device("device-1", create: true);
        Assert.True(first.NewlyCreated);
        var again = Device("device-1", create: true);
        Assert.Equal(first.PlayFabId, again.PlayFabId);
        Assert.False(again.NewlyCreated);
        // With creation turned off, a known device still gets its account: the flag matters only
        // when the id is unknown.
        Assert.Equal(first.PlayFabId, Device("device-1", create: false).PlayFabId);
        Assert.NotEqual(first.PlayFabId, Device("device-2", create: true).PlayFabId);

        // The request names no id, so it asks about the signed-in player, by now the new account
        // of device-2. That account has an empty name, not null, and the starting balance.
        var info = b.Ok<AccountInfoReply>((ok, err) => b.Client.GetAccountInfo(new AccountInfoRequest(), ok, err)).AccountInfo!;
        Assert.Equal("", info.Username);
        Assert.Equal(250, b.Balances()["GX"]);

        var unknown = b.Fails<SignInReply>((ok, err) => b.Client.LoginWithCustomID(new DeviceSignInRequest { CustomId = "device-3", CreateAccount = false }, ok, err));
        Assert.Equal(BackendErrorCode.AccountNotFound, unknown.Error);
    }

    [Fact]
    public void Email_only_registration_makes_accounts_without_a_user_name()
    {
        // Two accounts without a name must not clash with each other, so a missing name may not
        // count as a taken one.
        var first = b.Register(null, "one@example.com", both: false);
        var second = b.Register(null, "two@example.com", both: false);
        Assert.NotEqual(first, second);
        // The second registration signed its own player in, so this reads the second account.
        Assert.Equal("", b.Ok<AccountInfoReply>((ok, err) => b.Client.GetAccountInfo(new AccountInfoRequest(), ok, err)).AccountInfo!.Username);

        b.Client.ForgetAllCredentials();
        var back = b.Ok<SignInReply>((ok, err) => b.Client.LoginWithEmailAddress(new EmailSignInRequest { Email = "one@example.com", Password = "secret1" }, ok, err));
        Assert.Equal(first, back.PlayFabId);
    }

    /// <summary>
    /// Each row spoils one field and keeps the others valid, so the expected code can come from
    /// that field alone. The lengths lie just outside the limits: 2 and 21 characters for names, 5
    /// and 101 for passwords. The rows with false show that an empty address or a missing password
    /// is refused even when name and email are not both required.
    /// </summary>
    public static TheoryData<string?, string?, string?, bool, BackendErrorCode> BadRegistrations => new()
    {
        { "ab", "a@example.com", "secret1", true, BackendErrorCode.InvalidUsername },
        { new string('a', 21), "a@example.com", "secret1", true, BackendErrorCode.InvalidUsername },
        { "two words", "a@example.com", "secret1", true, BackendErrorCode.InvalidUsername },
        { "Slimé", "a@example.com", "secret1", true, BackendErrorCode.InvalidUsername },
        { null, "a@example.com", "secret1", true, BackendErrorCode.InvalidUsername },
        { "Slimy", null, "secret1", true, BackendErrorCode.InvalidEmailAddress },
        { "Slimy", "", "secret1", false, BackendErrorCode.InvalidEmailAddress },
        { "Slimy", " ", "secret1", true, BackendErrorCode.InvalidEmailAddress },
        { "Slimy", "no-at-sign", "secret1", true, BackendErrorCode.InvalidEmailAddress },
        { "Slimy", "a@b", "secret1", true, BackendErrorCode.InvalidEmailAddress },
        { "Slimy", "a@@example.com", "secret1", true, BackendErrorCode.InvalidEmailAddress },
        { "Slimy", " a@example.com", "secret1", true, BackendErrorCode.InvalidEmailAddress },
        { "Slimy", "Slimy <a@example.com>", "secret1", true, BackendErrorCode.InvalidEmailAddress },
        { "Slimy", "a@example.com", "12345", true, BackendErrorCode.InvalidPassword },
        { "Slimy", "a@example.com", new string('p', 101), true, BackendErrorCode.InvalidPassword },
        { "Slimy", "a@example.com", null, false, BackendErrorCode.InvalidPassword },
    };

    [Theory]
    [MemberData(nameof(BadRegistrations))]
    public void Registration_refuses_bad_input_and_creates_nothing(string? username, string? email, string? password, bool both, BackendErrorCode expected)
    {
        var error = b.Fails<SignInReply>((ok, err) => b.Client.RegisterPlayFabUser(new RegistrationRequest
        {
            Username = username, Email = email, Password = password, RequireBothUsernameAndEmail = both,
        }, ok, err));
        Assert.Equal(expected, error.Error);
        Assert.False(string.IsNullOrWhiteSpace(error.ErrorMessage));
        Assert.NotNull(error.ErrorDetails);
        Assert.False(b.Client.IsClientLoggedIn());
        // Nothing is registered earlier in this test, so a count of 0 proves that the refused
        // request left no player behind.
        Assert.Equal(0L, CountPlayers());
    }

    /// <summary>
    /// The accepted ends of the ranges that BadRegistrations oversteps: a name of 3 with a password
    /// of 6, then a name of 1 + 19 = 20 with a password of 100.
    /// </summary>
    public static TheoryData<string, string> BoundaryRegistrations => new()
    {
        { "abc", "secret" },
        { "A" + new string('9', 19), new string('p', 100) },
    };

    [Theory]
    [MemberData(nameof(BoundaryRegistrations))]
    public void Registration_accepts_the_boundary_lengths(string username, string password)
    {
        var id = b.Register(username, "edge@example.com", password);
        b.Client.ForgetAllCredentials();
        // Signing in again shows that the longest name and password also work after they were
        // stored, not just that registration let them through.
        Assert.Equal(id, b.SignIn(username, password));
    }

    [Fact]
    public void Taken_names_and_addresses_are_refused_whatever_their_letter_case()
    {
        var first = b.Register("Slimy", "slimy@example.com");

        // The address is new, so only the name can be the cause of the refusal; the next request
        // turns this round with a new name and a taken address.
        var name = b.Fails<SignInReply>((ok, err) => b.Client.RegisterPlayFabUser(new RegistrationRequest
        {
            Username = "SLIMY", Email = "other@example.com", Password = "secret1",
        }, ok, err));
        Assert.Equal(BackendErrorCode.UsernameNotAvailable, name.Error);

        var mail = b.Fails<SignInReply>((ok, err) => b.Client.RegisterPlayFabUser(new RegistrationRequest
        {
            Username = "Other", Email = "SLIMY@example.com", Password = "secret1",
        }, ok, err));
        Assert.Equal(BackendErrorCode.EmailAddressNotAvailable, mail.Error);

        // A refused registration leaves the earlier session in place and adds no player.
        Assert.Equal(first, b.Client.SignedInPlayerId);
        Assert.Equal(1L, CountPlayers());
    }

    [Fact]
    public void A_wrong_user_name_and_a_wrong_password_get_the_same_answer()
    {
        b.Register("Slimy", "slimy@example.com");
        b.Client.ForgetAllCredentials();

        // These two return the error instead of checking it, so the test can compare answers with
        // one another.
        BackendError ByName(string user, string pw) =>
            b.Fails<SignInReply>((ok, err) => b.Client.LoginWithPlayFab(new UserNameSignInRequest { Username = user, Password = pw }, ok, err));
        BackendError ByMail(string mail, string pw) =>
            b.Fails<SignInReply>((ok, err) => b.Client.LoginWithEmailAddress(new EmailSignInRequest { Email = mail, Password = pw }, ok, err));

        var unknownName = ByName("Nobody", "secret1");
        var wrongPassword = ByName("Slimy", "secret2");
        var emptyPassword = ByName("Slimy", "");
        foreach (var e in new[] { unknownName, wrongPassword, emptyPassword })
        {
            Assert.Equal(BackendErrorCode.InvalidCredentials, e.Error);
            // Comparing against the unknown-name answer fixes no wording: the text may change as
            // long as it stays the same for all three causes.
            Assert.Equal(unknownName.ErrorMessage, e.ErrorMessage);
        }

        var unknownMail = ByMail("nobody@example.com", "secret1");
        var wrongMailPassword = ByMail("slimy@example.com", "secret2");
        Assert.Equal(BackendErrorCode.InvalidCredentials, unknownMail.Error);
        // Email answers are compared with each other and not with those for names, so the two
        // kinds of sign-in may word theirs differently.
        Assert.Equal(unknownMail.ErrorMessage, wrongMailPassword.ErrorMessage);
        Assert.False(b.Client.IsClientLoggedIn());
    }

    [Fact]
    public void Account_information_by_id_gives_the_name_and_an_unknown_id_gives_AccountNotFound()
    {
        var named = b.Register("Bubbly", "bubbly@example.com");
        var nameless = b.Register(null, "quiet@example.com", both: false);
        // Registered last, so this player is signed in and the lookups below are for other
        // people's accounts.
        b.Register("Asker", "asker@example.com");

        AccountInfoReply Look(string id) =>
            b.Ok<AccountInfoReply>((ok, err) => b.Client.GetAccountInfo(new AccountInfoRequest { PlayFabId = id }, ok, err));

        Assert.Equal("Bubbly", Look(named).AccountInfo!.Username);
        // An id sent in lower case finds the account, and the reply carries the upper-case form.
        Assert.Equal(named, Look(named.ToLowerInvariant()).AccountInfo!.PlayFabId);
        Assert.Equal("", Look(nameless).AccountInfo!.Username);

        var missing = b.Fails<AccountInfoReply>((ok, err) => b.Client.GetAccountInfo(new AccountInfoRequest { PlayFabId = "0000000000000000" }, ok, err));
        Assert.Equal(BackendErrorCode.AccountNotFound, missing.Error);
        // Pins the number as well as the name, so renumbering the enum fails here.
        Assert.Equal(1001, (int)missing.Error);
    }

    [Fact]
    public void A_client_of_another_title_cannot_register_or_sign_in()
    {
        b.Register("Slimy", "slimy@example.com");
        // Shares the service and its accounts with b.Client, so the title is what sets this client
        // apart. The sign-in below uses a name and password that are correct for that account.
        using var stranger = b.Harness.CreateClient(b.Service, titleId: "OTHERGAME");

        var answers = new List<BackendError>();
        // Successes are dropped and errors collected, so a call that wrongly succeeds shows up as
        // a count below 3.
        stranger.LoginWithPlayFab(new UserNameSignInRequest { Username = "Slimy", Password = "secret1" }, _ => { }, answers.Add);
        stranger.RegisterPlayFabUser(new RegistrationRequest { Username = "Newbie", Email = "n@example.com", Password = "secret1" }, _ => { }, answers.Add);
        stranger.LoginWithCustomID(new DeviceSignInRequest { CustomId = "d", CreateAccount = true }, _ => { }, answers.Add);
        // These calls bypass b.Ok and b.Fails, so the test itself has to let the host run frames
        // before it looks at the answers.
        b.Host.Frames(2);

        Assert.Equal(3, answers.Count);
        Assert.All(answers, e => Assert.Equal(BackendErrorCode.InvalidTitleId, e.Error));
        Assert.False(stranger.IsClientLoggedIn());
        // Slimy alone: neither the registration nor the device sign-in with creation turned on
        // made a player.
        Assert.Equal(1L, CountPlayers());
    }

    private long CountPlayers() => b.CountPlayers();
}
