using System.Text;

namespace Jellmire.Backend;

/// <summary>
/// Why a backend request failed. Printed by name in the game's logs, so names are part of the
/// contract; the numbers stay fixed once shipped.
/// </summary>
public enum BackendErrorCode
{
    /// <summary>The request itself is incomplete (a missing field or map).</summary>
    InvalidRequest = 1000,

    /// <summary>No account matches: an unknown player id, device id or e-mail address.</summary>
    AccountNotFound = 1001,

    /// <summary>The service could not be reached or could not finish the request.</summary>
    ServiceUnavailable = 1002,

    /// <summary>The title identifier is missing or is not the one this service serves.</summary>
    InvalidTitleId = 1003,

    InvalidEmailAddress = 1004,
    InvalidUsername = 1005,
    InvalidPassword = 1006,
    UsernameNotAvailable = 1007,
    EmailAddressNotAvailable = 1008,

    /// <summary>Wrong user name, e-mail address or password; one answer for all of them.</summary>
    InvalidCredentials = 1009,

    /// <summary>The session the request carries is not known to the service (after a restart, a sign-out or its expiry).</summary>
    NotAuthenticated = 1010,

    InvalidDataKey = 1011,
    DataValueTooLong = 1012,
    InvalidAmount = 1013,
    InsufficientFunds = 1014,
    UnknownCurrency = 1015,
    CannotAddSelfAsFriend = 1016,
    FriendAlreadyAdded = 1017,
    InvalidCustomId = 1018,
    BalanceLimitExceeded = 1019,
    TooManyDataKeys = 1020,

    /// <summary>A purchase of an item the record already holds; nothing was charged.</summary>
    ItemAlreadyOwned = 1021,

    /// <summary>A versioned write whose stated version is no longer the key's; nothing was written.</summary>
    DataVersionConflict = 1022,

    /// <summary>A currency add is larger than one add may be, or past the player's hourly total.</summary>
    CurrencyAddLimitExceeded = 1023,

    /// <summary>Too many requests of this kind from this address or for this account; wait and retry.</summary>
    TooManyRequests = 1024,
}

/// <summary>Error details: a field or topic to the problems found with it, printed as "key: v1, v2; key2: v3".</summary>
public sealed class ErrorDetailMap : Dictionary<string, List<string>>
{
    public ErrorDetailMap() : base(StringComparer.Ordinal) { }

    public void Add(string key, string problem)
    {
        if (!TryGetValue(key, out var list)) this[key] = list = [];
        list.Add(problem);
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (key, values) in this)
        {
            if (sb.Length > 0) sb.Append("; ");
            sb.Append(key).Append(": ").Append(string.Join(", ", values ?? []));
        }
        return sb.ToString();
    }
}

/// <summary>The record an error callback receives.</summary>
public sealed class BackendError
{
    public BackendError(BackendErrorCode error, string errorMessage, ErrorDetailMap? errorDetails = null, string? operation = null)
    {
        Error = error;
        ErrorMessage = errorMessage ?? "";
        ErrorDetails = errorDetails;
        Operation = operation;
    }

    public BackendErrorCode Error { get; }

    public string ErrorMessage { get; }

    /// <summary>Field or topic to its problems; null when there are none.</summary>
    public ErrorDetailMap? ErrorDetails { get; }

    /// <summary>The operation that failed (for example "GetUserData"), when known.</summary>
    public string? Operation { get; }

    /// <summary>The details as one line ("key: v1, v2; key2: v3"), or "" when there are none.</summary>
    public string DetailsText => ErrorDetails?.ToString() ?? "";

    /// <summary>A readable one-line report: operation, code name and number, message and details.</summary>
    public string GenerateErrorReport()
    {
        var sb = new StringBuilder();
        if (!string.IsNullOrEmpty(Operation)) sb.Append(Operation).Append(" failed with ");
        sb.Append(Error).Append(" (").Append((int)Error).Append("): ").Append(ErrorMessage);
        var details = DetailsText;
        if (details.Length > 0) sb.Append(" [").Append(details).Append(']');
        return sb.ToString();
    }

    public override string ToString() => GenerateErrorReport();

    internal BackendError ForOperation(string operation) =>
        Operation == operation ? this : new BackendError(Error, ErrorMessage, ErrorDetails, operation);
}
