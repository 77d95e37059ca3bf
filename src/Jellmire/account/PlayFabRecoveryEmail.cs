using Jellmire.Backend;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Account;

/// <summary>
/// The account-recovery form: an e-mail field, a send button and one line of feedback. Needs
/// nobody signed in. The backend answers known and unknown addresses alike.
/// </summary>
public sealed class PlayFabRecoveryEmail : Component
{
    public TextInput emailInputField = null!;
    public UiButton sendButton = null!;
    public TextLabel messageText = null!;

    private BackendClient Backend => Engine.Services.Get<BackendClient>();

    protected override void OnStart() => sendButton.Clicked.AddListener(OnSendButtonClicked);

    private void OnSendButtonClicked()
    {
        var email = emailInputField.Text;
        if (string.IsNullOrEmpty(email))
        {
            messageText.Text = "Please enter a valid email address.";
            return;
        }
        SendRecoveryEmail(email);
    }

    private void SendRecoveryEmail(string email) =>
        Backend.SendAccountRecoveryEmail(new RecoveryMailRequest { Email = email, TitleId = Backend.TitleId }, OnRecoveryEmailSent, OnError);

    private void OnRecoveryEmailSent(RecoveryMailReply? result) =>
        messageText.Text = "Recovery email sent successfully. Please check your email.";

    private void OnError(BackendError error) => messageText.Text = "Error sending recovery email: " + error.ErrorMessage;
}
