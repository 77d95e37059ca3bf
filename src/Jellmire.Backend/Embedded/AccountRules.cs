/*
 * Checks field values without keeping any state: each check returns null for an acceptable value,
 * or the message for the first rule it breaks. RequestChecks turns those messages into
 * registration errors and applies the key, value and purchase limits itself. The key methods do no
 * checking and throw on null, so the checks come first.
 */
using System.Net.Mail;

namespace Jellmire.Backend.Embedded;

/// <summary>What the embedded service accepts for names, addresses, passwords, keys and values.</summary>
public static class AccountRules
{
    public const int MinUsernameLength = 3;
    public const int MaxUsernameLength = 20;
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 100;
    public const int MaxEmailLength = 254;
    public const int MaxCustomIdLength = 100;
    public const int MaxDataKeyLength = 64;
    public const int MaxDataValueLength = 10_000;
    public const int MaxKeysPerWrite = 100;
    public const int MaxPurchaseIdLength = 100;

    /// <summary>3 to 20 ASCII letters or digits; ASCII keeps "unique ignoring case" unambiguous.</summary>
    public static string? UsernameProblem(string? username)
    {
        if (string.IsNullOrEmpty(username)) return "A user name is needed.";
        if (username.Length < MinUsernameLength || username.Length > MaxUsernameLength || !username.All(char.IsAsciiLetterOrDigit))
            return $"A user name is {MinUsernameLength} to {MaxUsernameLength} letters or digits (A-Z, a-z, 0-9).";
        return null;
    }

    /// <summary>
    /// Length counts UTF-16 units, so an emoji outside the basic plane counts as two; 6 and 100 are
    /// both accepted, and blanks count too.
    /// </summary>
    public static string? PasswordProblem(string? password)
    {
        if (string.IsNullOrEmpty(password)) return "A password is needed.";
        if (password.Length < MinPasswordLength) return $"A password needs at least {MinPasswordLength} characters.";
        if (password.Length > MaxPasswordLength) return $"A password may have at most {MaxPasswordLength} characters.";
        return null;
    }

    /// <summary>A plain address (local@domain.tld), taken exactly as typed: blanks are not trimmed away.</summary>
    public static string? EmailProblem(string? email)
    {
        if (string.IsNullOrEmpty(email)) return "An e-mail address is needed.";
        if (email.Length > MaxEmailLength || email.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)) || !RequestText.IsValid(email))
            return "That is not a valid e-mail address.";
        if (!MailAddress.TryCreate(email, out var parsed) || parsed.Address != email || !string.IsNullOrEmpty(parsed.DisplayName))
            return "That is not a valid e-mail address.";
        var at = email.LastIndexOf('@');
        var domain = email[(at + 1)..];
        // The shortest domain that passes is like "a.b"; "localhost" fails for want of a dot, and
        // "a..b" for its empty label.
        if (at <= 0 || domain.Length < 3 || !domain.Contains('.') || domain.StartsWith('.') || domain.EndsWith('.') || domain.Contains(".."))
            return "That is not a valid e-mail address.";
        return null;
    }

    /// <summary>Keys for uniqueness: letter case is ignored for user names and addresses.</summary>
    public static string UsernameKey(string username) => username.ToUpperInvariant();

    /// <summary>
    /// Invariant casing gives the same key under every culture; Turkish rules would lower "I" to a
    /// dotless letter.
    /// </summary>
    public static string EmailKey(string email) => email.ToLowerInvariant();
}
