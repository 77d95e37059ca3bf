/*
 * Pins down how the client tracks the signed-in player and which calls need one. The theories feed
 * each operation name from PlayerCalls through SendPlayerCall, once with nobody signed in and once
 * with a player. The remaining tests cover when a sign-in takes effect, what failures and
 * forgotten credentials change, and whose data a delayed request touches. Replies arrive only when
 * engine frames are stepped, so the tests can inspect the client between sending a call and
 * receiving its answer.
 */
namespace Jellmire.Backend.Tests;

public sealed class SignedInPlayerTests : IDisposable
{
    private readonly TestBackend b = new();

    public void Dispose() => b.Dispose();

    /// <summary>Each call that acts for a player, sent with callbacks that count.</summary>
    public static TheoryData<string> PlayerCalls => new()
    {
        nameof(BackendClient.GetAccountInfo), nameof(BackendClient.GetUserData), nameof(BackendClient.UpdateUserData),
        nameof(BackendClient.GetUserInventory), nameof(BackendClient.AddUserVirtualCurrency),
        nameof(BackendClient.SubtractUserVirtualCurrency), nameof(BackendClient.AddFriend), nameof(BackendClient.GetFriendsList),
    };

    /// <summary>
    /// Turns an operation name into the real call with a minimal request. Success and error go to
    /// separate callbacks, but the theories count both alike, so it does not matter whether the
    /// service accepts the request, for instance the made-up friend id.
    /// </summary>
    private static void SendPlayerCall(BackendClient c, string operation, Action ok, Action<BackendError> err)
    {
        switch (operation)
        {
            case nameof(BackendClient.GetAccountInfo): c.GetAccountInfo(new AccountInfoRequest(), _ => ok(), err); break;
            case nameof(BackendClient.GetUserData): c.GetUserData(new UserDataRequest(), _ => ok(), err); break;
            case nameof(BackendClient.UpdateUserData): c.UpdateUserData(new UserDataWriteRequest { Data = new() { ["k"] = "v" } }, _ => ok(), err); break;
            case nameof(BackendClient.GetUserInventory): c.GetUserInventory(new InventoryRequest(), _ => ok(), err); break;
            case nameof(BackendClient.AddUserVirtualCurrency): c.AddUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = 1 }, _ => ok(), err); break;
            case nameof(BackendClient.SubtractUserVirtualCurrency): c.SubtractUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = "GX", Amount = 1 }, _ => ok(), err); break;
            case nameof(BackendClient.AddFriend): c.AddFriend(new FriendAddRequest { FriendPlayFabId = "0123456789ABCDEF" }, _ => ok(), err); break;
            case nameof(BackendClient.GetFriendsList): c.GetFriendsList(new FriendsListRequest(), _ => ok(), err); break;
            // A name added to PlayerCalls without a case here fails both theories, since
            // Assert.Throws accepts only the exact exception type.
            default: throw new ArgumentOutOfRangeException(nameof(operation));
        }
    }

    [Theory]
    [MemberData(nameof(PlayerCalls))]
    public void A_call_for_a_player_is_refused_by_an_exception_when_nobody_is_signed_in(string operation)
    {
        // The account exists and was signed in a moment ago, so the refusal can come only from the
        // forgotten credentials.
        b.Register("Slimy", "slimy@example.com");
        b.Client.ForgetAllCredentials();
        // Drops the registration from the record, so that the check for an empty list sees just
        // the call under test.
        b.Harness.ClearSent();
        var callbacks = 0;

        // The refusal has to leave the call itself as an exception; either callback would raise
        // the counter.
        var ex = Assert.Throws<NotSignedInException>(() => SendPlayerCall(b.Client, operation, () => callbacks++, _ => callbacks++));

        Assert.Equal(operation, ex.Operation);
        Assert.Contains(operation, ex.Message);
        Assert.Empty(b.Harness.Sent);
        // Steps frames after the exception so that a callback queued by mistake would get its
        // chance to run.
        b.Host.Frames(5);
        Assert.Equal(0, callbacks);
    }

    [Theory]
    [MemberData(nameof(PlayerCalls))]
    public void The_same_call_is_sent_once_a_player_is_signed_in(string operation)
    {
        var id = b.Register("Slimy", "slimy@example.com");
        b.Harness.ClearSent();
        var callbacks = 0;
        SendPlayerCall(b.Client, operation, () => callbacks++, _ => callbacks++);
        b.Host.Frames(3);
        Assert.Equal(1, callbacks);
        // Single also proves that the call went out once, and ActsFor that it carried the
        // registered player's id.
        Assert.Equal(id, Assert.Single(b.Harness.Sent).ActsFor);
    }

    [Fact]
    public void Sign_ins_registration_and_the_recovery_mail_need_nobody_signed_in()
    {
        var answers = 0;
        // Taking object lets one method serve as both the success and the error callback of each
        // call, whatever its reply type.
        void Count(object? _) => answers++;
        b.Client.LoginWithPlayFab(new UserNameSignInRequest { Username = "x", Password = "y" }, Count, Count);
        b.Client.LoginWithEmailAddress(new EmailSignInRequest { Email = "x@example.com", Password = "y" }, Count, Count);
        b.Client.LoginWithCustomID(new DeviceSignInRequest { CustomId = "dev", CreateAccount = false }, Count, Count);
        // Has no address or password. An error answer is as good as a success here, since the test
        // asks only that each of the five calls is sent and answered rather than thrown back.
        b.Client.RegisterPlayFabUser(new RegistrationRequest { Username = "x" }, Count, Count);
        b.Client.SendAccountRecoveryEmail(new RecoveryMailRequest { Email = "x@example.com", TitleId = b.Client.TitleId }, Count, Count);
        b.Host.Frames(3);
        Assert.Equal(5, answers);
    }

    [Fact]
    public void The_player_is_set_before_the_sign_in_success_callback_runs()
    {
        // Starts as null so that a callback that never ran fails the check below, as Assert.True
        // does not accept null.
        bool? signedInInCallback = null;
        string? idInCallback = null;
        SignInReply? reply = null;
        b.Client.RegisterPlayFabUser(new RegistrationRequest { Username = "Slimy", Email = "s@example.com", Password = "secret1" }, r =>
        {
            reply = r;
            signedInInCallback = b.Client.IsClientLoggedIn();
            idInCallback = b.Client.SignedInPlayerId;
        }, e => Assert.Fail(e.GenerateErrorReport()));
        // Sending alone signs nobody in; the state changes when the frame delivers the reply.
        Assert.False(b.Client.IsClientLoggedIn());
        b.Host.Frame();
        Assert.True(signedInInCallback);
        Assert.Equal(reply!.PlayFabId, idInCallback);
    }

    [Fact]
    public void A_failed_sign_in_keeps_the_earlier_player_and_a_later_success_replaces_it()
    {
        var first = b.Register("First", "first@example.com");
        var second = b.Register("Second", "second@example.com");
        // Registering also signs in, so the second registration has replaced the first player.
        Assert.Equal(second, b.Client.SignedInPlayerId);

        // Three ways to fail: a wrong password, a user name already taken, and an unknown device
        // that may not create an account.
        b.Fails<SignInReply>((ok, err) => b.Client.LoginWithPlayFab(new UserNameSignInRequest { Username = "First", Password = "wrong!" }, ok, err));
        b.Fails<SignInReply>((ok, err) => b.Client.RegisterPlayFabUser(new RegistrationRequest { Username = "First", Email = "x@example.com", Password = "secret1" }, ok, err));
        b.Fails<SignInReply>((ok, err) => b.Client.LoginWithCustomID(new DeviceSignInRequest { CustomId = "nobody", CreateAccount = false }, ok, err));
        Assert.Equal(second, b.Client.SignedInPlayerId);

        // Written as the second player. Its absence after the switch shows that requests really
        // use the new session and that more than the id property has changed.
        b.WriteData(("Who", "second"));
        Assert.Equal(first, b.SignIn("First"));
        Assert.DoesNotContain("Who", b.ReadData().Keys);
    }

    [Fact]
    public void Forgetting_the_credentials_drops_the_player_but_replies_in_flight_still_arrive()
    {
        b.Register("Slimy", "slimy@example.com");
        UserDataReply? late = null;
        // Sent while signed in and still unanswered when the credentials are dropped.
        b.Client.GetUserData(new UserDataRequest(), r => late = r, e => Assert.Fail(e.GenerateErrorReport()));

        b.Client.ForgetAllCredentials();
        Assert.False(b.Client.IsClientLoggedIn());
        Assert.Null(b.Client.SignedInPlayerId);
        Assert.Throws<NotSignedInException>(() => b.Client.GetUserData(new UserDataRequest(), _ => { }, _ => { }));

        b.Host.Frame();
        Assert.NotNull(late);
        // The late data reply reaches its callback but must not bring the player back.
        Assert.False(b.Client.IsClientLoggedIn());
    }

    [Fact]
    public void A_sign_in_reply_that_arrives_after_a_forget_still_signs_in()
    {
        b.Register("Slimy", "slimy@example.com");
        b.Client.ForgetAllCredentials();
        b.Client.LoginWithPlayFab(new UserNameSignInRequest { Username = "Slimy", Password = "secret1" }, _ => { }, _ => { });
        // Forgetting clears the present state and cancels nothing, so the sign-in still on its way
        // sets the player when it lands. Code that must stay signed out has to reckon with that.
        b.Client.ForgetAllCredentials();
        b.Host.Frame();
        Assert.True(b.Client.IsClientLoggedIn());
    }

    [Fact]
    public void A_request_acts_for_the_player_signed_in_when_it_was_sent()
    {
        var a = b.Register("Alpha", "alpha@example.com");
        var bravo = b.Register("Bravo", "bravo@example.com");
        // Bravo registered last and is the current player, so Alpha has to sign in again before
        // sending the write.
        b.SignIn("Alpha");

        // Alpha's write lands only after Bravo's sign-in has answered.
        b.Harness.Timing = ServiceTiming.AtDelivery;
        // Delays only the write. The sign-in sent after it is answered in the first frame, while
        // the write is still under way.
        b.Harness.SetLatency(nameof(BackendClient.UpdateUserData), 4);
        var written = false;
        b.Client.UpdateUserData(new UserDataWriteRequest { Data = new() { ["Who"] = "alpha" } }, _ => written = true, e => Assert.Fail(e.GenerateErrorReport()));
        b.Client.LoginWithPlayFab(new UserNameSignInRequest { Username = "Bravo", Password = "secret1" }, _ => { }, e => Assert.Fail(e.GenerateErrorReport()));

        b.Host.Frame();
        Assert.Equal(bravo, b.Client.SignedInPlayerId);
        Assert.False(written);
        b.Host.RunUntil(() => written, 10);

        // The registrations and sign-ins are in the record too, hence the filter by operation.
        Assert.Equal(a, b.Harness.Sent.Single(s => s.Operation == nameof(BackendClient.UpdateUserData)).ActsFor);
        b.Harness.Timing = ServiceTiming.AtSend;
        // Read as Bravo: the write ran while Bravo was signed in, yet must not have reached
        // Bravo's data.
        Assert.DoesNotContain("Who", b.ReadData().Keys);
        b.SignIn("Alpha");
        Assert.Equal("alpha", b.ReadData()["Who"].Value);
    }
}
