using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Desktop.Fixture;

/// <summary>The form's sign-in button: shows who signed in and lights the status dot.</summary>
public sealed class SignInForm : Component
{
    public TextInput? Email;
    public TextLabel? Status;
    public UiImage? Light;

    public void SignIn()
    {
        var who = Email?.Text.Trim() ?? "";
        Status!.Text = who.Length == 0 ? "Enter your email first" : $"Welcome back, {who}!";
        Light!.Color = who.Length == 0 ? Color.FromHex("#FF5D73") : Color.FromHex("#3DBE7A");
        Engine.FindObject("Pibbo")?.Get<TriggerAnimator>()?.SetTrigger("Play");
    }
}
