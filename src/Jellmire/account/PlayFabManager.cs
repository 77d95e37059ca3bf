using System.Globalization;
using Jellmire.Backend;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Account;

/// <summary>
/// The earlier login panel: signs the device in at scene start; its buttons sign in by e-mail,
/// register by e-mail and ask for the password-reset mail. Each outcome is one line of text.
/// Every success replaces the player the whole game acts for.
/// </summary>
public sealed class PlayFabManager : Component
{
    public TextLabel messageText = null!;
    public TextInput emailInput = null!;
    public TextInput passwordInput = null!;
    public RichTextLabel gelcoinValueText = null!;
    public RichTextLabel gelcoinxShopValue = null!;
    public RichTextLabel? usernameText;

    /// <summary>The title the reset request names; the panel's own setting, apart from the client's.</summary>
    public string titleId = BackendSettings.DefaultTitleId;

    private BackendClient Backend => Engine.Services.Get<BackendClient>();

    protected override void OnStart() => Login();

    private void Login() => Backend.LoginWithCustomID(
        new DeviceSignInRequest { CustomId = Engine.Device.UniqueIdentifier, CreateAccount = true }, OnSuccess, OnError);

    private void OnSuccess(SignInReply? result) => Log.Info("Successful login/account create");

    public void LoginButton() => Backend.LoginWithEmailAddress(
        new EmailSignInRequest { Email = emailInput.Text, Password = passwordInput.Text }, OnLoginSuccess, OnError);

    private void OnLoginSuccess(SignInReply? result)
    {
        messageText.Text = "Succesfully Logged In";
        Log.Info("Successful login/account create");
        GetVirtualCurrencies();
    }

    public void RegisterButton()
    {
        if (passwordInput.Text.Length < 6)
        {
            messageText.Text = "Password too Short!";
            return;
        }
        Backend.RegisterPlayFabUser(new RegistrationRequest
        {
            Email = emailInput.Text, Password = passwordInput.Text, RequireBothUsernameAndEmail = false,
        }, OnRegisterSuccess, OnError);
    }

    private void OnRegisterSuccess(SignInReply? result) => messageText.Text = "Register and Logged in! :)";

    public void ResetPasswordButton() => Backend.SendAccountRecoveryEmail(
        new RecoveryMailRequest { Email = emailInput.Text, TitleId = titleId }, OnPasswordReset, OnError);

    private void OnPasswordReset(RecoveryMailReply? result) => messageText.Text = "Password reset mail sent!";

    public void GetVirtualCurrencies() => Backend.GetUserInventory(new InventoryRequest(), OnGetUserInventorySuccess, OnError);

    private void OnGetUserInventorySuccess(InventoryReply? result)
    {
        // A reply without a "GX" balance leaves the labels as they are rather than showing a made-up number.
        if (result?.VirtualCurrency is not { } balances || !balances.TryGetValue("GX", out var gelcoin)) return;
        var text = gelcoin.ToString(CultureInfo.InvariantCulture);
        gelcoinValueText.Text = text;
        gelcoinxShopValue.Text = text;
    }

    private void OnError(BackendError error)
    {
        Log.Info("Error while logging/creating account");
        Log.Info(error.GenerateErrorReport());
        messageText.Text = "Error";
    }
}
