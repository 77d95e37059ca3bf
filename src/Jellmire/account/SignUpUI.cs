/*
 * Keeps the latest text given to each Update method until CreateAccount passes all four to the
 * account manager.
 */
using Jellmire.Engine;

namespace Jellmire.Account;

/// <summary>The sign-up form.</summary>
public sealed class SignUpUI : Component
{
    private string username = null!;
    private string password = null!;
    private string emailAddress = null!;
    private string phoneNumber = null!;

    public void UpdateUsername(string text) => username = text;

    public void UpdatePassword(string text) => password = text;

    public void UpdateEmailAddress(string text) => emailAddress = text;

    public void UpdatePhoneNumber(string text) => phoneNumber = text;

    /// <summary>
    /// The e-mail goes before the password; all four are strings, so the compiler cannot catch a
    /// swap.
    /// </summary>
    public void CreateAccount() => AccountManager.Instance!.CreateAccount(username, emailAddress, password, phoneNumber);
}
