using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes.MainMenu;

/// <summary>
/// The login card's account-recovery form: a "Forgot your password?" link at the bottom of the
/// card opens the form over the card (the card has no room of its own for it).
/// </summary>
internal static class RecoveryForm
{
    public static PlayFabRecoveryEmail Build(SceneBuilder b, SceneObject loginCard, SceneStyle style)
    {
        var link = loginCard.AddImage("ForgotPasswordLink", new Vector2(460, 36), Color.White.WithAlpha(0f), at: new Vector2(0, 95),
            anchor: new Vector2(0.5f, 0));
        var linkButton = link.Owner.Add<UiButton>();
        linkButton.TargetImage = link;
        style.Text(link.Owner, "Label", "Forgot your password?", new Vector2(460, 36), 26, SceneStyle.Sky);

        var layer = SceneStyle.Group(loginCard, "RecoveryLayer");
        var dim = layer.AddImage("Dim", Vector2.Zero, SceneStyle.Cream.WithAlpha(0.75f), style.Art(ArtNames.UiPanel), ImageMode.Sliced);
        dim.Element.Stretch();
        var form = style.Card(layer, "RecoveryForm", new Vector2(820, 420), new Vector2(0, -40)).Owner;
        style.Title(form, "Heading", "Recover your account", new Vector2(700, 70), 46, SceneStyle.Ink, new Vector2(0, 150));
        style.Text(form, "Hint", "We'll mail the address you signed up with.", new Vector2(700, 44), 28, SceneStyle.InkSoft, new Vector2(0, 95));
        var field = form.AddTextInput("RecoveryEmailInput", "E-mail", new Vector2(700, 74), Color.White, style.Art(ArtNames.UiInput), 32,
            new Vector2(0, 15));
        field.CharacterLimit = 254;
        var send = style.Button(form, "RecoveryButton", "Send mail", new Vector2(320, 84), SceneStyle.Sky, new Vector2(0, -80), fontSize: 34);
        var message = style.Text(form, "RecoveryMessageText", "", new Vector2(760, 70), 26, SceneStyle.InkSoft, new Vector2(0, -165));
        message.Wrap = true;
        var close = style.RoundIcon(form, "CloseButton", ArtNames.IconClose, 80, SceneStyle.Coral, new Vector2(-55, -55), new Vector2(1, 1));
        layer.SetActive(false);
        linkButton.Clicked.AddListener(() => layer.SetActive(true));
        close.Clicked.AddListener(() => layer.SetActive(false));

        // On the card, not the hidden layer: the form is ready (its button hooked) from the card's first showing.
        var recovery = loginCard.Add<PlayFabRecoveryEmail>();
        recovery.emailInputField = field;
        recovery.sendButton = send;
        recovery.messageText = message;
        return recovery;
    }
}
