using Jellmire.Engine;

namespace Jellmire.Account;

/// <summary>The sign-in form: what was typed goes to the account manager.</summary>
public sealed class SignInUI : Component
{
    private string username = null!;
    private string password = null!;

    public void UpdateUsername(string text) => username = text;

    public void UpdatePassword(string text) => password = text;

    public void SignIn() => AccountManager.Instance!.SignIn(username, password);
}
