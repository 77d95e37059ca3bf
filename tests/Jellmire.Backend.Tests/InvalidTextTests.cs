/*
 * Sends text with a lone surrogate through many request fields and checks for a clear error,
 * unchanged tables and an unchanged session. Requests names each case with its expected operation
 * and code, Request turns the name into a call on the client, and Stored takes a snapshot of the
 * database before and after it. Further tests call the service directly, show that whole pairs are
 * kept and told apart, and try the text check on short patterns.
 */
using Jellmire.Backend.Embedded;

namespace Jellmire.Backend.Tests;

/// <summary>Text with half a surrogate pair is refused by every request, before anything is stored or hashed.</summary>
public sealed class InvalidTextTests : IDisposable
{
    private const string High = "\uD83D"; // first half of a pair, alone
    private const string Low = "\uDE00";  // second half, alone
    private readonly TestBackend b = new();
    /// <summary>
    /// Code of the registered player, used to build broken ids and to check afterwards who is
    /// signed in.
    /// </summary>
    private readonly string me;

    public InvalidTextTests()
    {
        me = b.Register("Slimy", "slimy@example.com");
        // Gives the snapshots some player data to lose, so an unwanted overwrite of this key would
        // show.
        b.WriteData(("SlimeInventory", "Pibbo"));
    }

    public void Dispose() => b.Dispose();

    /// <summary>
    /// Wraps a typed client call so that its reply is passed on as a plain object. Operations with
    /// different reply types can then share one delegate type and stand in a single switch.
    /// </summary>
    private static Action<Action<object?>, Action<BackendError>> Send<T>(Action<Action<T?>, Action<BackendError>> send) where T : class =>
        (ok, err) => send(r => ok(r), err);

    /// <summary>
    /// Returns a delegate, and nothing is sent until it is called. Each case breaks one text and
    /// keeps the others well formed, so the error must come from that text. The "data key" case
    /// also carries a good entry, Coins, which must not be stored when its neighbour is refused.
    /// </summary>
    private Action<Action<object?>, Action<BackendError>> Request(string kind) => kind switch
    {
        "name sign-in, name" => Send<SignInReply>((ok, err) => b.Client.LoginWithPlayFab(new UserNameSignInRequest { Username = "Sli" + High, Password = "secret1" }, ok, err)),
        "name sign-in, password" => Send<SignInReply>((ok, err) => b.Client.LoginWithPlayFab(new UserNameSignInRequest { Username = "Slimy", Password = "secret1" + High }, ok, err)),
        "e-mail sign-in, address" => Send<SignInReply>((ok, err) => b.Client.LoginWithEmailAddress(new EmailSignInRequest { Email = "sl" + Low + "imy@example.com", Password = "secret1" }, ok, err)),
        "e-mail sign-in, password" => Send<SignInReply>((ok, err) => b.Client.LoginWithEmailAddress(new EmailSignInRequest { Email = "slimy@example.com", Password = Low + "secret1" }, ok, err)),
        "device sign-in" => Send<SignInReply>((ok, err) => b.Client.LoginWithCustomID(new DeviceSignInRequest { CustomId = "device-" + High, CreateAccount = true }, ok, err)),
        "registration, name" => Send<SignInReply>((ok, err) => b.Client.RegisterPlayFabUser(new RegistrationRequest { Username = "Gl" + Low + "op", Email = "glop@example.com", Password = "secret1" }, ok, err)),
        "registration, password" => Send<SignInReply>((ok, err) => b.Client.RegisterPlayFabUser(new RegistrationRequest { Username = "Glop", Email = "glop@example.com", Password = "secret" + High + "1" }, ok, err)),
        "recovery mail" => Send<RecoveryMailReply>((ok, err) => b.Client.SendAccountRecoveryEmail(new RecoveryMailRequest { Email = "slimy@example.com" + High, TitleId = b.Client.TitleId }, ok, err)),
        "account info" => Send<AccountInfoReply>((ok, err) => b.Client.GetAccountInfo(new AccountInfoRequest { PlayFabId = me + Low }, ok, err)),
        "data key" => Send<DataWriteReply>((ok, err) => b.Client.UpdateUserData(new UserDataWriteRequest { Data = new() { ["Level" + High] = "2", ["Coins"] = "5" } }, ok, err)),
        "data value" => Send<DataWriteReply>((ok, err) => b.Client.UpdateUserData(new UserDataWriteRequest { Data = new() { ["SlimeInventory"] = "Pibbo," + Low } }, ok, err)),
        "currency add" => Send<CurrencyChangeReply>((ok, err) => b.Client.AddUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = "G" + High, Amount = 5 }, ok, err)),
        "currency subtract" => Send<CurrencyChangeReply>((ok, err) => b.Client.SubtractUserVirtualCurrency(new CurrencyChangeRequest { VirtualCurrency = Low + "GX", Amount = 5 }, ok, err)),
        "friend" => Send<FriendAddedReply>((ok, err) => b.Client.AddFriend(new FriendAddRequest { FriendPlayFabId = High + me }, ok, err)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// The first text must match an arm of Request, or that method throws. Names, passwords, e-mail
    /// addresses, device ids and data keys have codes of their own, while player codes, currency
    /// codes and data values are reported as InvalidRequest.
    /// </summary>
    public static TheoryData<string, string, BackendErrorCode> Requests => new()
    {
        { "name sign-in, name", "LoginWithPlayFab", BackendErrorCode.InvalidUsername },
        { "name sign-in, password", "LoginWithPlayFab", BackendErrorCode.InvalidPassword },
        { "e-mail sign-in, address", "LoginWithEmailAddress", BackendErrorCode.InvalidEmailAddress },
        { "e-mail sign-in, password", "LoginWithEmailAddress", BackendErrorCode.InvalidPassword },
        { "device sign-in", "LoginWithCustomID", BackendErrorCode.InvalidCustomId },
        { "registration, name", "RegisterPlayFabUser", BackendErrorCode.InvalidUsername },
        { "registration, password", "RegisterPlayFabUser", BackendErrorCode.InvalidPassword },
        { "recovery mail", "SendAccountRecoveryEmail", BackendErrorCode.InvalidEmailAddress },
        { "account info", "GetAccountInfo", BackendErrorCode.InvalidRequest },
        { "data key", "UpdateUserData", BackendErrorCode.InvalidDataKey },
        { "data value", "UpdateUserData", BackendErrorCode.InvalidRequest },
        { "currency add", "AddUserVirtualCurrency", BackendErrorCode.InvalidRequest },
        { "currency subtract", "SubtractUserVirtualCurrency", BackendErrorCode.InvalidRequest },
        { "friend", "AddFriend", BackendErrorCode.InvalidRequest },
    };

    /// <summary>Everything the service keeps, so a test can see that a refused request changed nothing.</summary>
    private string Stored()
    {
        // Reads through a separate read-only connection, so the snapshot does not depend on what
        // the client or service reports.
        using var c = Db.Open(b.DatabasePath);
        // Gives one line for each table, its name followed by the rows. Sorting by the first two
        // columns keeps the text comparable between two calls, and a table without rows still
        // leaves its label.
        return string.Join("\n", new[] { "players", "device_ids", "user_data", "balances", "friends", "outbox" }
            .Select(t => t + ": " + string.Join(" | ", Db.Rows(c, $"SELECT * FROM {t} ORDER BY 1, 2;").Select(r => string.Join(",", r)))));
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void Every_request_refuses_half_a_surrogate_pair_with_a_clear_error_and_changes_nothing(string kind, string operation, BackendErrorCode code)
    {
        // Taken after the constructor's registration and write, so the later comparison covers
        // only what this one request did.
        var before = Stored();
        var answer = b.Call<object>((ok, err) => Request(kind)(ok, err));

        Assert.False(answer.Succeeded, $"{kind} was accepted");
        Assert.Equal(code, answer.Error!.Error);
        // The error has to name the operation that was called, even though the text was refused
        // before the request did any work.
        Assert.Equal(operation, answer.Error.Operation);
        Assert.Contains("not valid text", answer.Error.ErrorMessage);
        Assert.Contains("not valid text", answer.Error.DetailsText);
        Assert.Equal(before, Stored());
        // Some cases are sign-ins or registrations. When refused, they must leave Slimy signed in
        // and not end or replace the session.
        Assert.Equal(me, b.Client.SignedInPlayerId);
    }

    [Fact]
    public void The_service_itself_refuses_such_text_instead_of_throwing()
    {
        var title = b.Client.TitleId;
        // Calls the service without the client in between, so a check made only in the client
        // would not be enough. The refusal must come back as an error value, since an exception
        // would fail the test.
        var password = b.Service.LoginWithPlayFab(title, new UserNameSignInRequest { Username = "Slimy", Password = "secret1" + High });
        Assert.Equal(BackendErrorCode.InvalidPassword, password.Error!.Error);

        var register = b.Service.RegisterPlayFabUser(title, new RegistrationRequest { Username = "Glop", Email = "glop@example.com", Password = Low + "secret1" });
        Assert.Equal(BackendErrorCode.InvalidPassword, register.Error!.Error);

        // Both would be stored as the same replacement character, and so as one account.
        foreach (var half in new[] { High, Low })
            Assert.Equal(BackendErrorCode.InvalidCustomId,
                b.Service.LoginWithCustomID(title, new DeviceSignInRequest { CustomId = "device-" + half, CreateAccount = true }).Error!.Error);

        // This call needs no session ticket, and the broken address is refused although the title
        // is right.
        var recovery = b.Service.SendAccountRecoveryEmail(new RecoveryMailRequest { Email = "slimy" + High + "@example.com", TitleId = title });
        Assert.Equal(BackendErrorCode.InvalidEmailAddress, recovery.Error!.Error);
    }

    [Fact]
    public void Whole_surrogate_pairs_are_ordinary_text_and_come_back_unchanged()
    {
        const string slime = "\U0001F7E2 slime \U0001F600";
        // The two keys differ only in the second half of their last pair: U+1F600 is D83D DE00 and
        // U+1F601 is D83D DE01. Code that cut or replaced single halves could merge them into one
        // entry.
        b.WriteData(("Mood" + "\U0001F600", slime), ("Mood" + "\U0001F601", "other"));
        var data = b.ReadData();
        Assert.Equal(slime, data["Mood\U0001F600"].Value);
        Assert.Equal("other", data["Mood\U0001F601"].Value);

        var first = b.Ok<SignInReply>((ok, err) => b.Client.LoginWithCustomID(new DeviceSignInRequest { CustomId = "device-\U0001F600", CreateAccount = true }, ok, err));
        // This device id also differs from the first in one half only. If the two were stored
        // alike, this sign-in would find the first account instead of creating its own.
        var second = b.Ok<SignInReply>((ok, err) => b.Client.LoginWithCustomID(new DeviceSignInRequest { CustomId = "device-\U0001F601", CreateAccount = true }, ok, err));
        Assert.NotEqual(first.PlayFabId, second.PlayFabId);
    }

    // Written as a pattern, since attribute texts cannot hold half a pair: H and L are lone
    // halves, E is a whole pair, anything else stands for itself.
    [Theory]
    [InlineData("", true)]
    [InlineData("Pibbo", true)]
    [InlineData("E", true)]
    [InlineData("aEbE", true)]
    [InlineData("H", false)]
    [InlineData("L", false)]
    [InlineData("EH", false)]
    [InlineData("LH", false)]
    [InlineData("aHb", false)]
    [InlineData("aLEb", false)]
    public void Only_whole_surrogate_pairs_are_valid_text(string pattern, bool valid)
    {
        // Expands the pattern letter by letter. "EH" becomes D83D DE00 D83D, a whole pair and then
        // a lone half, so it is invalid. "LH" has both halves in the wrong order and is invalid
        // too, and in "aLEb" the later whole pair does not make up for the lone half.
        var text = string.Concat(pattern.Select(c => c switch { 'H' => High, 'L' => Low, 'E' => "\U0001F600", _ => c.ToString() }));
        Assert.Equal(valid, RequestText.IsValid(text));
    }
}
