using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Account;

/// <summary>Fills two fields from the registered <see cref="Scene2"/>; the password field is masked.</summary>
public sealed class Backtoscene1 : Component
{
    public TextInput EmailInput = null!;
    public TextInput PasswordInput = null!;

    protected override void OnCreate()
    {
        if (Scene2.Live(Engine) is not { } shown) return;
        EmailInput.Text = shown.EmailInput.Text;
        PasswordInput.Masked = true;
        PasswordInput.Text = shown.CarriedPassword;
    }
}
