namespace Jellmire.Backend;

// Requests are copied when they are sent, so a caller that changes its object afterwards does
// not change what the service receives (and the worker thread never reads a live object).

/// <summary>Sign-in by user name and password (`LoginWithPlayFab`). The title comes from the client's settings.</summary>
public sealed class UserNameSignInRequest
{
    public string? Username { get; set; }
    public string? Password { get; set; }

    internal UserNameSignInRequest Copy() => new() { Username = Username, Password = Password };
}

/// <summary>Sign-in by e-mail address and password (`LoginWithEmailAddress`).</summary>
public sealed class EmailSignInRequest
{
    public string? Email { get; set; }
    public string? Password { get; set; }

    internal EmailSignInRequest Copy() => new() { Email = Email, Password = Password };
}

/// <summary>Sign-in by a device identifier (`LoginWithCustomID`).</summary>
public sealed class DeviceSignInRequest
{
    public string? CustomId { get; set; }

    /// <summary>Create an account when no account knows this identifier yet.</summary>
    public bool CreateAccount { get; set; }

    internal DeviceSignInRequest Copy() => new() { CustomId = CustomId, CreateAccount = CreateAccount };
}

/// <summary>A new account (`RegisterPlayFabUser`). Success signs the new player in.</summary>
public sealed class RegistrationRequest
{
    public string? Username { get; set; }
    public string? Email { get; set; }
    public string? Password { get; set; }

    /// <summary>True: user name and e-mail are both needed. False: the e-mail is enough.</summary>
    public bool RequireBothUsernameAndEmail { get; set; } = true;

    internal RegistrationRequest Copy() => new()
    {
        Username = Username, Email = Email, Password = Password, RequireBothUsernameAndEmail = RequireBothUsernameAndEmail,
    };
}

/// <summary>Account information (`GetAccountInfo`): the signed-in player's own, or another player's by id.</summary>
public sealed class AccountInfoRequest
{
    /// <summary>The player to look up; null for the signed-in player.</summary>
    public string? PlayFabId { get; set; }

    internal AccountInfoRequest Copy() => new() { PlayFabId = PlayFabId };
}

/// <summary>All of the signed-in player's data (`GetUserData`).</summary>
public sealed class UserDataRequest
{
    internal UserDataRequest Copy() => new();
}

/// <summary>
/// A write of the signed-in player's data (`UpdateUserData`). Only the keys sent change; the
/// empty text is stored as a present entry; a null value removes its entry.
/// </summary>
public sealed class UserDataWriteRequest
{
    public Dictionary<string, string?>? Data { get; set; }

    /// <summary>
    /// Optional: for each key listed, the version the writer read (0: the key must not exist yet).
    /// When any listed key has moved on, the whole write is refused with
    /// <see cref="BackendErrorCode.DataVersionConflict"/> and nothing is applied.
    /// </summary>
    public Dictionary<string, long>? ExpectedVersions { get; set; }

    internal UserDataWriteRequest Copy() => new()
    {
        Data = Data is null ? null : new Dictionary<string, string?>(Data, Data.Comparer),
        ExpectedVersions = ExpectedVersions is null ? null : new Dictionary<string, long>(ExpectedVersions, ExpectedVersions.Comparer),
    };
}

/// <summary>The signed-in player's currency balances (`GetUserInventory`).</summary>
public sealed class InventoryRequest
{
    internal InventoryRequest Copy() => new();
}

/// <summary>An add or subtract of one currency (`AddUserVirtualCurrency`, `SubtractUserVirtualCurrency`).</summary>
public sealed class CurrencyChangeRequest
{
    /// <summary>The currency code, "GX" or "FZ".</summary>
    public string? VirtualCurrency { get; set; }

    /// <summary>How much to add or subtract; 0 or more.</summary>
    public int Amount { get; set; }

    // A purchase (read by the subtract only): with PurchaseItem set, the charge and the item's
    // append to the record under PurchaseKey happen in one transaction, and a repeat of the same
    // PurchaseId answers as the first did without charging again.

    /// <summary>The data key of the record the item goes into, e.g. "SlimeInventory".</summary>
    public string? PurchaseKey { get; set; }

    /// <summary>The item bought, e.g. a slime's name; the subtract is refused when the record already holds it.</summary>
    public string? PurchaseItem { get; set; }

    /// <summary>A random id the purchaser makes per press, so a retry after a lost reply charges once.</summary>
    public string? PurchaseId { get; set; }

    internal CurrencyChangeRequest Copy() => new()
    {
        VirtualCurrency = VirtualCurrency, Amount = Amount, PurchaseKey = PurchaseKey, PurchaseItem = PurchaseItem, PurchaseId = PurchaseId,
    };
}

/// <summary>Adds a player to the signed-in player's friends (`AddFriend`), one way.</summary>
public sealed class FriendAddRequest
{
    public string? FriendPlayFabId { get; set; }

    internal FriendAddRequest Copy() => new() { FriendPlayFabId = FriendPlayFabId };
}

/// <summary>The signed-in player's friends (`GetFriendsList`).</summary>
public sealed class FriendsListRequest
{
    internal FriendsListRequest Copy() => new();
}

/// <summary>Asks for the account-recovery mail (`SendAccountRecoveryEmail`); needs nobody signed in.</summary>
public sealed class RecoveryMailRequest
{
    public string? Email { get; set; }
    public string? TitleId { get; set; }

    internal RecoveryMailRequest Copy() => new() { Email = Email, TitleId = TitleId };
}
