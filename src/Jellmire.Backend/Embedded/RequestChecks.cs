namespace Jellmire.Backend.Embedded;

/// <summary>
/// The checks and texts every backend store gives alike (the embedded one and the shared
/// server's), so the two answer a bad request with the same code, message and details.
/// </summary>
public static class RequestChecks
{
    /// <summary>True when the registration makes an account with a user name.</summary>
    public static bool WantsName(RegistrationRequest request) =>
        request.RequireBothUsernameAndEmail || !string.IsNullOrEmpty(request.Username);

    /// <summary>What is wrong with a registration's fields, or null; the first problem gives the code.</summary>
    public static BackendError? Registration(RegistrationRequest request)
    {
        var details = new ErrorDetailMap();
        BackendErrorCode? first = null;
        string? firstMessage = null;
        void Problem(string field, BackendErrorCode code, string? problem)
        {
            if (problem is null) return;
            details.Add(field, problem);
            if (first is null) { first = code; firstMessage = problem; }
        }

        Problem("Email", BackendErrorCode.InvalidEmailAddress, AccountRules.EmailProblem(request.Email));
        if (WantsName(request)) Problem("Username", BackendErrorCode.InvalidUsername, AccountRules.UsernameProblem(request.Username));
        Problem("Password", BackendErrorCode.InvalidPassword, AccountRules.PasswordProblem(request.Password));
        return first is { } code ? new BackendError(code, firstMessage!, details) : null;
    }

    /// <summary>What is wrong with a data write's map, keys, values or stated versions, or null.</summary>
    public static BackendError? DataWrite(UserDataWriteRequest? request)
    {
        if (request?.Data is not { } data) return new BackendError(BackendErrorCode.InvalidRequest, "The write carries no Data map.");
        if (data.Count > AccountRules.MaxKeysPerWrite)
            return new BackendError(BackendErrorCode.TooManyDataKeys,
                $"One write may carry at most {AccountRules.MaxKeysPerWrite} keys; this one has {data.Count}.");

        var details = new ErrorDetailMap();
        BackendErrorCode? code = null;
        foreach (var (key, value) in data)
        {
            if (string.IsNullOrEmpty(key) || key.Length > AccountRules.MaxDataKeyLength)
            {
                details.Add("Keys", $"\"{Shorten(key)}\" is not 1 to {AccountRules.MaxDataKeyLength} characters");
                code ??= BackendErrorCode.InvalidDataKey;
            }
            else if (value is not null && value.Length > AccountRules.MaxDataValueLength)
            {
                details.Add("Values", $"\"{key}\" has {value.Length} characters, more than {AccountRules.MaxDataValueLength}");
                code ??= BackendErrorCode.DataValueTooLong;
            }
        }
        foreach (var (key, version) in request.ExpectedVersions ?? [])
        {
            if (string.IsNullOrEmpty(key) || key.Length > AccountRules.MaxDataKeyLength || !RequestText.IsValid(key))
            {
                details.Add("ExpectedVersions", $"\"{Shorten(key)}\" is not a data key");
                code ??= BackendErrorCode.InvalidDataKey;
            }
            else if (version < 0)
            {
                details.Add("ExpectedVersions", $"\"{key}\" has the version {version}, below 0");
                code ??= BackendErrorCode.InvalidRequest;
            }
        }
        return code is not { } c0 ? null : new BackendError(c0, c0 switch
        {
            BackendErrorCode.InvalidDataKey => $"Data keys are 1 to {AccountRules.MaxDataKeyLength} characters; nothing was written.",
            BackendErrorCode.DataValueTooLong => $"Data values are at most {AccountRules.MaxDataValueLength} characters; nothing was written.",
            _ => "A stated version is below 0; nothing was written.",
        }, details);
    }

    /// <summary>What is wrong with a purchase's key, item or id, or null. The item joins a record of names split at ",".</summary>
    public static BackendError? Purchase(CurrencyChangeRequest request)
    {
        var key = request.PurchaseKey;
        if (string.IsNullOrEmpty(key) || key.Length > AccountRules.MaxDataKeyLength)
            return new BackendError(BackendErrorCode.InvalidDataKey,
                $"A purchase names the record's key, 1 to {AccountRules.MaxDataKeyLength} characters; nothing was charged.",
                new ErrorDetailMap { ["PurchaseKey"] = ["missing or too long"] });
        var item = request.PurchaseItem!;
        if (item.Length == 0 || item.Contains(',', StringComparison.Ordinal))
            return new BackendError(BackendErrorCode.InvalidRequest, "A purchased item is a name without \",\"; nothing was charged.");
        if (request.PurchaseId is { } id && (id.Length == 0 || id.Length > AccountRules.MaxPurchaseIdLength))
            return new BackendError(BackendErrorCode.InvalidRequest, $"A purchase id is 1 to {AccountRules.MaxPurchaseIdLength} characters; nothing was charged.");
        return null;
    }

    /// <summary>The recovery mail for an account: it names the way in that the account has.</summary>
    public static string RecoveryMailBody(string playerId, string username)
    {
        var who = username.Length > 0 ? $"the account \"{username}\"" : "your account";
        // The login card takes only a user name; only the earlier login takes the address.
        var how = username.Length > 0
            ? $"""
              If that was you, sign in on the login card with the account's user name, "{username}", and your password.
              The "Earlier login" on the main menu takes this e-mail address and your password instead.
              """
            : """
              If that was you, sign in through the "Earlier login" on the main menu with this e-mail address and your password.
              This account has no user name, so the login card cannot sign it in.
              """;
        return $"""
            Hello,

            someone asked to recover {who} in Jellmire (friend code {playerId}).
            {how}
            If it was not you, you can ignore this message: nothing has been changed.
            """;
    }

    /// <summary>At most 24 characters of a text, for messages that quote input.</summary>
    public static string Shorten(string? text) => text is null ? "" : text.Length <= 24 ? text : text[..24] + "...";
}
