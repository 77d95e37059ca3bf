using System.Numerics;
using Jellmire.Account;
using Jellmire.Art;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes;

/// <summary>The login card's account-recovery form, on a strip under the card.</summary>
internal static class RecoveryForm
{
    public static PlayFabRecoveryEmail Build(SceneBuilder b, SceneObject loginCard, Style style)
    {
        var strip = style.Card(loginCard, "RecoveryForm", new Vector2(920, 130), new Vector2(0, -80), Style.Cream.WithAlpha(0.96f),
            anchor: new Vector2(0.5f, 0));
        var field = strip.Owner.AddTextInput("RecoveryEmailInput", "Forgot your password? Your e-mail", new Vector2(560, 62), Color.White,
            style.Art(ArtNames.UiInput), 28, new Vector2(-150, 22));
        field.CharacterLimit = 254;
        var send = style.Button(strip.Owner, "RecoveryButton", "Send mail", new Vector2(250, 62), Style.Sky, new Vector2(280, 22), fontSize: 30);
        var message = style.Text(strip.Owner, "RecoveryMessageText", "", new Vector2(880, 40), 24, Style.InkSoft, new Vector2(0, -38));
        message.AutoSize = true;
        message.MinFontSize = 14;
        message.Wrap = false;

        var form = strip.Owner.Add<PlayFabRecoveryEmail>();
        form.emailInputField = field;
        form.sendButton = send;
        form.messageText = message;
        return form;
    }
}
