namespace Jellmire.Backend;

// Every reply field may be missing: callers check for null, and the test harness can send
// replies without their object or map to prove that they do.

/// <summary>A successful sign-in or registration. The session itself stays inside the client.</summary>
public sealed class SignInReply
{
    /// <summary>The signed-in player's id (the friend code).</summary>
    public string? PlayFabId { get; init; }

    /// <summary>True when this request created the account.</summary>
    public bool NewlyCreated { get; init; }
}

public sealed class AccountDetails
{
    /// <summary>The player's id: 16 upper-case hex digits, shown to players as the friend code.</summary>
    public string? PlayFabId { get; init; }

    /// <summary>The user name; empty for accounts made by e-mail only or by device.</summary>
    public string? Username { get; init; }

    public DateTime? Created { get; init; }
}

public sealed class AccountInfoReply : IReplyWithMap
{
    public AccountDetails? AccountInfo { get; init; }

    object IReplyWithMap.WithoutMap() => new AccountInfoReply();
}

/// <summary>One stored data entry.</summary>
public sealed class UserDataEntry
{
    /// <summary>The stored text; "" is a present, empty entry.</summary>
    public string? Value { get; init; }

    public DateTime? LastUpdated { get; init; }

    /// <summary>1 after the key's first write, one more on each later write; a versioned write states it.</summary>
    public long Version { get; init; }
}

public sealed class UserDataReply : IReplyWithMap
{
    /// <summary>Key to entry; keys compare by exact text.</summary>
    public Dictionary<string, UserDataEntry>? Data { get; init; }

    object IReplyWithMap.WithoutMap() => new UserDataReply();
}

public sealed class DataWriteReply
{
}

public sealed class InventoryReply : IReplyWithMap
{
    /// <summary>Currency code to balance.</summary>
    public Dictionary<string, int>? VirtualCurrency { get; init; }

    object IReplyWithMap.WithoutMap() => new InventoryReply();
}

public sealed class CurrencyChangeReply
{
    public string? Currency { get; init; }
    public int NewBalance { get; init; }

    /// <summary>Signed change: positive for an add, negative for a subtract.</summary>
    public int Change { get; init; }
}

public sealed class FriendAddedReply
{
}

public sealed class FriendEntry
{
    public string? FriendPlayFabId { get; init; }

    /// <summary>The friend's user name; empty when the friend's account has none.</summary>
    public string? Username { get; init; }
}

public sealed class FriendsListReply : IReplyWithMap
{
    /// <summary>Friends in the order they were added.</summary>
    public List<FriendEntry>? Friends { get; init; }

    object IReplyWithMap.WithoutMap() => new FriendsListReply();
}

public sealed class RecoveryMailReply
{
}

public sealed class SignOutReply
{
}
